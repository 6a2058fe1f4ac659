using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Route;

/// <summary>A camera that follows the bus from a fixed angle: high above and behind it, or from its side.</summary>
public sealed class RouteViewCamera : Script
{
    /// <summary>Where the camera sits, in the bus's own axes (x right, y up, z forward), looking at the bus.</summary>
    public Vector3 offset = new(0f, 24f, -16f);
    /// <summary>Where it looks, in the bus's own axes.</summary>
    public Vector3 lookAt = new(0f, 0f, 6f);
    /// <summary>How quickly it catches up with the bus, per second.</summary>
    public float follow = 4f;

    public Transform? Target { get; set; }

    private long _lastFrame = -10;

    public void Snap()
    {
        if (Target is null) return;
        Transform.Position = Desired(Target, out var look);
        Transform.LookAt(look);
    }

    protected override void OnAfterFrame()
    {
        if (Target is null) return;
        // Switched on again after a while: start from the right place instead of flying in from the old one.
        long frame = Clock.FrameCount;
        bool resumed = frame > _lastFrame + 1;
        _lastFrame = frame;
        if (resumed)
        {
            Snap();
            return;
        }
        var desired = Desired(Target, out var look);
        float k = MathX.Clamp01(Clock.FrameTime * follow);
        Transform.Position = Vector3.Lerp(Transform.Position, desired, k);
        Transform.LookAt(look);
    }

    private Vector3 Desired(Transform target, out Vector3 look)
    {
        // Follow the heading only, so the view does not tip on slopes.
        float yaw = MathX.Yaw(target.Forward);
        var q = MathX.Euler(0f, yaw, 0f);
        look = target.Position + Vector3.Transform(lookAt, q);
        return target.Position + Vector3.Transform(offset, q);
    }
}
