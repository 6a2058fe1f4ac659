using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>Turns its object about its own z axis at 60 degrees per second.</summary>
public sealed class Rotation : Script
{
    protected override void OnFrame() => Transform.Rotate(0f, 0f, 60f * Clock.FrameTime);
}
