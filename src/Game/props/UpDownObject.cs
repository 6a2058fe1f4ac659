using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>
/// Bobs its object down from its start height by <c>units</c> and back up, at 5 units per second, moving on the
/// physics step (for objects the bus can touch). The travel is along the object's own up axis while the turning
/// points are world heights.
/// </summary>
public sealed class UpDownObject : Script
{
    private float speed;
    private Vector3 direction;
    private float min;
    private float max;
    private float units = 9f;

    protected override void OnFirstFrame()
    {
        max = Transform.Position.Y;
        min = max - units;
        direction = -Vector3.UnitY;
    }

    protected override void OnPhysicsStep()
    {
        speed = 5f;
        Transform.Translate(direction * speed * Clock.FrameTime);
        float height = Transform.Position.Y;
        if (height >= max) direction = -Vector3.UnitY;
        if (height <= min) direction = Vector3.UnitY;
    }
}
