using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;

namespace BusBay.Game.Menus;

/// <summary>
/// A ring of dots with a bright one running round it, so a screen that waits shows it is alive even while its bar
/// stands still. It counts real time, so it keeps turning whatever the game's time scale is.
/// </summary>
public sealed class Spinner : Script
{
    public Image[] dots = Array.Empty<Image>();
    public Rgba color = Rgba.White;
    /// <summary>Turns per second.</summary>
    public float speed = 1.1f;

    /// <summary>The dot that is brightest now.</summary>
    public int Lead { get; private set; }

    protected override void OnFrame()
    {
        int n = dots.Length;
        if (n == 0) return;
        double turns = Clock.RealTime * speed;
        float at = (float)(turns - Math.Floor(turns)) * n;
        Lead = (int)at % n;
        for (int i = 0; i < n; i++)
        {
            // How far behind the lead this dot is, in dots: the trail fades behind it.
            float behind = at - i;
            if (behind < 0f) behind += n;
            dots[i].Color = color.WithAlpha(MathF.Max(0.18f, 1f - behind / n * 1.1f));
        }
    }
}
