using BusBay.Engine.Core;
using BusBay.Game.Scenes;

namespace BusBay.Game.Menus;

/// <summary>
/// Lets the player skip the splash: once it has been up for <see cref="After"/> seconds, a click or a key opens the
/// main menu at once. The press is taken by the splash and does not reach the menu; the splash's own timer still
/// opens the menu at six seconds when nothing is pressed, and a skip in the same frame as the timer loads it once.
/// </summary>
public sealed class SplashSkip : Script
{
    public const float After = 1f;

    private double _start;
    private bool _skipped;

    protected override void OnFirstFrame() => _start = Clock.GameTime;

    protected override void OnFrame()
    {
        if (_skipped || Clock.GameTime - _start < After || !Input.AnyPressed) return;
        _skipped = true;
        Input.ClaimPointer();
        Scenes.Load(BuildList.MainMenu);
    }
}
