using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>Turns its object about its own x axis at 80 degrees per second.</summary>
public sealed class RotateAnObj : Script
{
    protected override void OnFrame() => Transform.Rotate(80f * Clock.FrameTime, 0f, 0f);
}
