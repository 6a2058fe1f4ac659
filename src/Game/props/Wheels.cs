using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>Turns its object about its own z axis by <see cref="speed"/> degrees every frame (display wheels), so it
/// turns faster at a higher frame rate.</summary>
public sealed class Wheels : Script
{
    public static float speed = 1.0f;

    protected override void OnFirstFrame() => Clock.TimeScale = 1f;

    protected override void OnFrame() => Transform.Rotate(0f, 0f, speed);
}
