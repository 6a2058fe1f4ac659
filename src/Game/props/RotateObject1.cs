using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>Turns its object about its own z axis at <see cref="speed"/> degrees per second.</summary>
public sealed class RotateObject1 : Script
{
    public float speed;

    protected override void OnFrame() => Transform.Rotate(0f, 0f, speed * Clock.FrameTime);
}
