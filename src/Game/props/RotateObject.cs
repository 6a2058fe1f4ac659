using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>Turns its object about its own z axis at 20 degrees per second.</summary>
public sealed class RotateObject : Script
{
    protected override void OnFrame() => Transform.Rotate(0f, 0f, 20f * Clock.FrameTime);
}
