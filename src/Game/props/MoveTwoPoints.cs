using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>
/// Shuttles its object between two end points at <see cref="speed"/> units per second, starting towards
/// <see cref="target1"/>. The end points are detached from their parents at set-up, so they stay put however
/// their former parents move. With <see cref="lookAtTarget"/> the object turns to face the next end point at each
/// arrival, and only then.
/// </summary>
public sealed class MoveTwoPoints : Script
{
    public Transform? target1;
    public Transform? target2;
    private Transform? target;
    public float speed = 6f;
    public bool lookAtTarget;

    protected override void OnFirstFrame()
    {
        target1?.DetachFromParent();
        target2?.DetachFromParent();
        target = target1;
    }

    protected override void OnFrame()
    {
        if (target is null) return;
        var goal = target.Position;
        var next = MathX.MoveTowards(Transform.Position, goal, speed * Clock.FrameTime);
        Transform.Position = next;
        // Arrival is judged on the position just given, not on the value read back through the parent's
        // transform, whose rounding far from the origin would keep the object from ever arriving.
        if ((next - goal).LengthSquared() < 1e-10f)
        {
            target = target == target1 ? target2 : target1;
            if (lookAtTarget && target is not null) Transform.LookAt(target);
        }
    }
}
