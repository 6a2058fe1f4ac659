using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Game.Content;
using BusBay.Game.Props;

namespace BusBay.Game.Route;

/// <summary>
/// A camera that follows the bus from a fixed place in the bus's own axes (the third view of a route level: high
/// behind the bus and off to its right, looking over it along its path to the road ahead, see <see cref="ViewAhead"/>). It keeps out of buildings and other solid scenery: when something stands between it and the bus or right
/// beside it, the view cuts to the bus's other side, or up over the roofs, whichever is clear; only when none is, it
/// comes in closer. It goes back to its own place once that has been clear for a moment.
/// </summary>
public sealed class RouteViewCamera : Script
{
    /// <summary>Where the camera sits, in the bus's own axes (x right, y up, z forward), looking at the bus.</summary>
    public Vector3 offset = new(0f, 24f, -16f);
    /// <summary>Where it looks, in the bus's own axes.</summary>
    public Vector3 lookAt = new(0f, 0f, 6f);
    /// <summary>How quickly it catches up with the bus, per second.</summary>
    public float follow = 4f;
    /// <summary>When above 0, the view looks this far along the bus's path (into a bend as it turns) instead of at
    /// <see cref="lookAt"/>, metres.</summary>
    public float lookAhead;

    /// <summary>The closest the camera comes to the point it looks at when scenery is in the way, metres.</summary>
    public const float MinDistance = 4f;
    /// <summary>How much higher the view over the roofs is, metres.</summary>
    public const float RaisedBy = 7f;
    /// <summary>How long the camera's own place must be clear before the view goes back to it, seconds.</summary>
    public const float ReturnAfter = 1.5f;
    /// <summary>Scenery closer to the camera than this (sideways or up) counts as in the view.</summary>
    public const float Elbow = 2.5f;

    private readonly SightLine _sight = new();
    private readonly ViewPlaces _places = new() { ReturnAfter = ReturnAfter, Elbow = Elbow, MinDistance = MinDistance };
    private readonly Vector3[] _at = new Vector3[4];
    private readonly ViewAhead _ahead = new();
    private VehicleController? _vehicle;
    private long _lastFrame = -10;

    /// <summary>The bus the view looks at.</summary>
    public Transform? Target
    {
        get => _sight.Target;
        set
        {
            _sight.Target = value;
            _vehicle = value?.Owner.GetComponent<VehicleController>();
        }
    }

    /// <summary>Which of the places the view uses now: 0 its own, 1 the other side, 2 its own raised, 3 the other
    /// side raised.</summary>
    public int Place => _places.Place;

    public void Snap()
    {
        if (Target is null) return;
        Transform.Position = Desired(Target, 0f, out var look, out _);
        Transform.LookAt(look);
    }

    protected override void OnAfterFrame()
    {
        if (Target is null) return;
        // Switched on again after a while: start from the right place instead of flying in from the old one.
        long frame = Clock.FrameCount;
        bool resumed = frame > _lastFrame + 1;
        _lastFrame = frame;
        var desired = Desired(Target, Clock.FrameTime, out var look, out bool cut);
        if (resumed || cut)
        {
            Transform.Position = desired;
            Transform.LookAt(look);
            return;
        }
        float k = MathX.Clamp01(Clock.FrameTime * follow);
        var glide = Vector3.Lerp(Transform.Position, desired, k);
        // Gliding after the bus never takes the camera through a building: it goes straight there.
        if (!_sight.Room(Scene.Physics, glide, 0.5f)) glide = desired;
        Transform.Position = glide;
        Transform.LookAt(look);
    }

    private Vector3 Desired(Transform target, float dt, out Vector3 look, out bool cut)
    {
        // Follow the heading only, so the view does not tip on slopes.
        float yaw = MathX.Yaw(target.Forward);
        var q = MathX.Euler(0f, yaw, 0f);
        look = lookAhead > 0f
            ? _ahead.Point(target, _vehicle, yaw, lookAhead, dt) + new Vector3(0f, 1f, 0f)
            : target.Position + Vector3.Transform(lookAt, q);
        // Sight lines start at the top of the bus's middle (a view looking at the bus), or a little above the point
        // looked at, which may lie on the road.
        var eye = lookAhead > 0f ? target.Position + Vector3.Transform(new Vector3(0f, 2.7f, 3f), q) : look + new Vector3(0f, 1.5f, 0f);
        int places = offset.X != 0f ? 4 : 1;
        for (int i = 0; i < places; i++) _at[i] = At(target, q, i);
        return _places.Choose(_sight, Scene.Physics, eye, _at.AsSpan(0, places), dt, out cut);
    }

    private Vector3 At(Transform target, Quaternion q, int place)
    {
        float side = place == 1 || place == 3 ? -1f : 1f;
        var o = new Vector3(offset.X * side, offset.Y + (place >= 2 ? RaisedBy : 0f), offset.Z);
        return target.Position + Vector3.Transform(o, q);
    }
}
