using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>Turns its object about its own y axis at 60 degrees per second (rotating signs).</summary>
public sealed class Move : Script
{
    protected override void OnFrame() => Transform.Rotate(0f, 60f * Clock.FrameTime, 0f);
}
