using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>Turns its object about its own x, y and z axes at the given rates (degrees per second), stepped by the
/// smoothed frame time so a single slow frame does not jerk it.</summary>
public sealed class Rotator : Script
{
    public float speedX;
    public float speedY;
    public float speedZ;

    protected override void OnFrame()
    {
        float s = Clock.SmoothedFrameTime;
        Transform.Rotate(speedX * s, speedY * s, speedZ * s);
    }
}
