using BusBay.Engine.Core;

namespace BusBay.Game.Garage;

/// <summary>Turns the showroom's turntable slowly about the vertical axis.</summary>
public sealed class Turntable : Script
{
    /// <summary>Degrees per second; positive turns clockwise seen from above.</summary>
    public float DegreesPerSecond = 8f;

    protected override void OnFrame() => Transform.Rotate(0f, DegreesPerSecond * Clock.FrameTime, 0f);
}
