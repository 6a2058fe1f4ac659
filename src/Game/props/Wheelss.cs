using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>Turns its object about its own x axis by <see cref="speed"/> degrees every frame (display wheels), so it
/// turns faster at a higher frame rate.</summary>
public sealed class Wheelss : Script
{
    public static float speed = 0.2f;

    protected override void OnFirstFrame() => Clock.TimeScale = 1f;

    protected override void OnFrame() => Transform.Rotate(speed, 0f, 0f);
}
