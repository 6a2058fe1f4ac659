using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.Menus;

/// <summary>Fills the splash screen's bar over the time the splash is shown.</summary>
public sealed class SplashBar : Script
{
    public Image bar = null!;
    /// <summary>Seconds the bar takes to fill (the splash's wait).</summary>
    public float Duration = 6f;

    private double _start;

    protected override void OnFirstFrame()
    {
        _start = Clock.GameTime;
        bar.FillAmount = 0f;
    }

    protected override void OnFrame()
    {
        bar.FillAmount = Duration > 0f ? (float)((Clock.GameTime - _start) / Duration) : 1f;
    }
}
