using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;

namespace BusBay.Engine.Driving;

/// <summary>
/// The camera rig that follows the bus: it sits behind and above the bus, swings round after it through the
/// bends (never snapping to its heading), looks a little ahead of it, never dips below the ground and pulls in
/// when a wall, or drawn scenery such as a hillside (<see cref="Scenery"/>), stands between it and the bus. When the bus is put somewhere else (a respawn: a jump of more than
/// <see cref="SnapDistance"/>), the rig cuts straight to its place behind the bus.
/// </summary>
public sealed class ChaseCamera : Script
{
    private Transform? _target;
    private RigidBody? _targetBody;
    private Vector3 _lastTargetPosition;
    private Vector3 _heading = Vector3.UnitZ;
    private bool _placed;

    /// <summary>What the camera follows: the bus's transform.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            if (_target == value) return;
            _target = value;
            _targetBody = value?.Owner.GetComponent<RigidBody>();
            _placed = false;
        }
    }

    /// <summary>Distance behind the bus's rear axle, metres.</summary>
    public float Distance { get; set; } = 15f;
    public float Height { get; set; } = 6.2f;
    /// <summary>The point looked at lies this far ahead of the rear axle.</summary>
    public float LookAhead { get; set; } = 9f;
    public float LookHeight { get; set; } = 1.6f;
    /// <summary>How quickly the camera's position follows (per second).</summary>
    public float FollowRate { get; set; } = 6f;
    /// <summary>How quickly the camera swings round to the bus's heading (per second).</summary>
    public float SwingRate { get; set; } = 2.6f;
    /// <summary>The camera stays at least this high above the ground beneath it.</summary>
    public float MinGroundClearance { get; set; } = 1.2f;
    /// <summary>A jump of the bus longer than this in one frame is a respawn: the camera cuts.</summary>
    public float SnapDistance { get; set; } = 4f;

    /// <summary>Drawn scenery without colliders to keep out of as well (a parking level's hills, trees and houses).</summary>
    public IDrawnScenery? Scenery { get; set; }

    /// <summary>Puts the camera in its place behind the bus at once.</summary>
    public void Snap()
    {
        _placed = false;
        Follow(0f);
    }

    protected internal override void OnFirstFrame() => Snap();

    protected internal override void OnAfterFrame() => Follow(Clock.FrameTime);

    /// <summary>With no target set, follow the active object tagged "Player" (the bus the level chose).</summary>
    public bool FollowPlayerTag { get; set; } = true;

    private void Follow(float dt)
    {
        if ((_target is null || !_target.Owner.ActiveInHierarchy) && FollowPlayerTag)
        {
            var player = Scene.FindWithTag(Tags.Player);
            if (player is not null) Target = player.Transform;
        }
        var target = _target;
        if (target is null || target.Owner.IsDestroyed) return;
        var pos = target.Position;
        var fwd = target.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() < 1e-6f ? _heading : Vector3.Normalize(fwd);

        bool snap = !_placed || Vector3.DistanceSquared(pos, _lastTargetPosition) > SnapDistance * SnapDistance;
        _lastTargetPosition = pos;
        if (snap) _heading = fwd;
        else
        {
            float k = 1f - MathF.Exp(-SwingRate * dt);
            var h = Vector3.Lerp(_heading, fwd, k);
            // Turning right round (a bus facing the camera): swing by the side rather than through the bus.
            if (h.LengthSquared() < 1e-4f) h = Vector3.Cross(MathX.Up, _heading);
            _heading = Vector3.Normalize(h);
        }

        var look = pos + fwd * LookAhead + MathX.Up * LookHeight;
        var desired = pos - _heading * Distance + MathX.Up * Height;
        desired = KeepClear(pos + MathX.Up * LookHeight * 1.5f, desired, pos.Y);

        var t = Transform;
        if (snap) t.Position = desired;
        else
        {
            float k = 1f - MathF.Exp(-FollowRate * dt);
            var p = Vector3.Lerp(t.Position, desired, k);
            p.Y = MathF.Max(p.Y, GroundUnder(p, pos.Y) + MinGroundClearance);
            // Gliding after the bus never takes the camera into a hill: where the glide would, it goes straight there.
            if (Scenery is { } drawn && drawn.Blocks(pos + MathX.Up * LookHeight * 1.5f, p, out _)) p = desired;
            t.Position = p;
        }
        _placed = true;
        t.LookAt(look);
    }

    /// <summary>Keeps the camera out of walls and drawn scenery between it and the bus, and above the ground.</summary>
    private Vector3 KeepClear(Vector3 from, Vector3 desired, float targetY)
    {
        var physics = Scene.Physics;
        if (physics.LineCast(from, desired, out var hit, _targetBody)) desired = PullIn(from, desired, hit.Distance);
        desired.Y = MathF.Max(desired.Y, GroundUnder(desired, targetY) + MinGroundClearance);
        if (Scenery is { } drawn)
        {
            // A hillside in a bend: in along the line, then up over the drawn ground, and in again should that have
            // lifted it into the hill. The line runs from low on the bus, so the road it stands on is in sight too.
            var low = new Vector3(from.X, targetY + 0.8f, from.Z);
            for (int pass = 0; pass < 2; pass++)
            {
                if (drawn.Blocks(low, desired, out float d)) desired = PullIn(low, desired, d);
                float ground = drawn.GroundHeight(desired.X, desired.Z);
                if (float.IsFinite(ground)) desired.Y = MathF.Max(desired.Y, ground + MinGroundClearance + 0.8f);
            }
        }
        return desired;
    }

    private static Vector3 PullIn(Vector3 from, Vector3 to, float hitDistance)
    {
        var dir = to - from;
        float len = dir.Length();
        return len > 1e-3f ? from + dir / len * MathF.Max(2f, hitDistance - 0.5f) : to;
    }

    /// <summary>The ground under a point, looked for from a little above the higher of the point and the bus
    /// (so a bridge far overhead does not count as ground).</summary>
    private float GroundUnder(Vector3 p, float targetY)
    {
        var physics = Scene.Physics;
        var top = new Vector3(p.X, MathF.Max(p.Y, targetY) + 3f, p.Z);
        if (physics.LineCast(top, new Vector3(p.X, top.Y - 80f, p.Z), out var hit, _targetBody)) return hit.Point.Y;
        return float.NegativeInfinity;
    }
}
