using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;

namespace BusBay.Game.Props;

/// <summary>
/// The view for lining up: high above the bus and a little behind it, looking down, far enough away that the whole
/// bus and <see cref="Margin"/> metres of road all round it are in the picture whatever the window's shape. It turns
/// with the bus's heading (the bus points up the screen) and follows it smoothly. Near the goal (the bay, once the
/// checkpoints are behind) it widens to take the goal in too. When scenery stands between it and the bus it climbs
/// along its line of sight until the view is clear, so it never sits inside a hill, a tree or a house.
/// </summary>
public sealed class BirdsEyeCamera : Script
{
    /// <summary>Road shown round the bus, metres.</summary>
    public float Margin = 13f;
    /// <summary>How steeply it looks down, degrees below the horizon.</summary>
    public float Pitch = 64f;
    /// <summary>Within this distance of the goal the view widens to show the goal as well, metres.</summary>
    public float WidenWithin = 55f;
    /// <summary>How much room the goal itself takes (a bay is about 14 m long), metres from its centre.</summary>
    public float GoalRadius = 9f;
    /// <summary>How quickly the camera catches up with the bus, per second.</summary>
    public float FollowRate = 5f;
    /// <summary>How quickly it turns after the bus's heading, per second.</summary>
    public float SwingRate = 2.2f;
    /// <summary>A jump of the bus longer than this in one frame (a respawn) makes the view cut, metres.</summary>
    public float SnapDistance = 8f;

    /// <summary>The longest way up the view climbs to get clear of scenery, metres along its line.</summary>
    public const float MaxClimb = 40f;

    private readonly SightLine _sight = new();
    private ParkingSight? _parkingScenery;
    private Camera? _camera;
    private VehicleController? _vehicle;
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _focus;
    private float _distance;
    private Vector3 _lastBus;
    private long _lastFrame = -10;
    private long _lookAgain;

    /// <summary>The bus the view looks at.</summary>
    public Transform? Target
    {
        get => _sight.Target;
        set
        {
            _sight.Target = value;
            _vehicle = value?.Owner.GetComponent<VehicleController>();
            _lastFrame = -10;
        }
    }

    /// <summary>Where the goal is when there is one to take in (the scene's link keeps it current), else null.</summary>
    public Func<Vector3?>? Goal { get; set; }

    /// <summary>Drawn scenery without colliders that the view keeps out of (a route level's), if the level has any;
    /// a parking level's is found by itself.</summary>
    public ISightScenery? Scenery
    {
        get => _sight.Scenery;
        set => _sight.Scenery = value;
    }

    /// <summary>How far the camera stands from the point it looks at now, metres.</summary>
    public float Distance => _distance;

    /// <summary>Puts the camera in its place at once.</summary>
    public void Snap()
    {
        _lastFrame = -10;
        Place(0f);
    }

    protected override void OnAfterFrame() => Place(Clock.FrameTime);

    private void Place(float dt)
    {
        var target = Target;
        if (target is null || target.Owner.IsDestroyed) return;
        _camera ??= GetComponent<Camera>();
        // The parking level being played: the first level built, or another after a level change (looked for now and
        // then, not every frame: route levels have none).
        if ((_parkingScenery is null || !_parkingScenery.Owner.ActiveInHierarchy) && Clock.FrameCount >= _lookAgain)
        {
            _lookAgain = Clock.FrameCount + 30;
            if (Scene.FindWithTag(ParkingSight.Tag)?.GetComponent<ParkingSight>() is { } found)
            {
                _parkingScenery = found;
                _sight.Scenery = found;
            }
        }

        long frame = Clock.FrameCount;
        var bus = target.Position;
        bool cut = frame > _lastFrame + 1 || Vector3.DistanceSquared(bus, _lastBus) > SnapDistance * SnapDistance;
        _lastFrame = frame;
        _lastBus = bus;

        var fwd = target.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : _heading;
        if (cut) _heading = fwd;
        else
        {
            var h = Vector3.Lerp(_heading, fwd, 1f - MathF.Exp(-SwingRate * dt));
            // Turned right round: swing by the side.
            if (h.LengthSquared() < 1e-4f) h = Vector3.Cross(MathX.Up, _heading);
            _heading = Vector3.Normalize(h);
        }

        // The bus's middle and how far its corners reach from it.
        float length = _vehicle?.Length ?? 12f, width = _vehicle?.Width ?? 2.55f, height = _vehicle?.Height ?? 3.2f;
        float rear = _vehicle?.RearOverhang ?? 3f;
        var middle = bus + fwd * (length * 0.5f - rear) + MathX.Up * (height * 0.5f);
        float reach = 0.5f * MathF.Sqrt(length * length + width * width + height * height);
        var focus = middle;
        float radius = reach + Margin;
        if (Goal?.Invoke() is { } goal)
        {
            var flat = goal - middle;
            flat.Y = 0f;
            float apart = flat.Length();
            if (apart < WidenWithin && apart > 1e-3f)
            {
                // Centre between the bus and the goal, wide enough for both.
                float both = (apart + reach + GoalRadius) * 0.5f + 3f;
                if (both > radius)
                {
                    focus = middle + flat / apart * (both - reach - 3f);
                    radius = both;
                }
            }
        }
        // A ball of that radius round the focus fits the picture: the narrower half-angle of the view sets the distance.
        float fov = (_camera?.FieldOfView ?? 55f) * MathX.Deg2Rad;
        float half = MathF.Min(fov * 0.5f, MathF.Atan(MathF.Tan(fov * 0.5f) * MinAspect));
        float distance = radius / MathF.Sin(half);

        if (cut)
        {
            _focus = focus;
            _distance = distance;
        }
        else
        {
            float k = 1f - MathF.Exp(-FollowRate * dt);
            _focus = Vector3.Lerp(_focus, focus, k);
            // Widening goes quickly, so the goal comes into the picture before the bus reaches it.
            _distance += (distance - _distance) * (distance > _distance ? 1f - MathF.Exp(-FollowRate * 2f * dt) : k);
        }

        float pitch = Pitch * MathX.Deg2Rad;
        var back = -_heading * MathF.Cos(pitch) + MathX.Up * MathF.Sin(pitch);
        float d = Climb(middle, _focus, back, _distance);
        Transform.Position = _focus + back * d;
        Transform.LookAt(_focus);
    }

    /// <summary>The narrowest window the view is framed for (4:3 and wider keep the vertical angle as the limit).</summary>
    public const float MinAspect = 4f / 3f;

    /// <summary>How far along its line the camera stands: its distance, or further up where something is in the way.</summary>
    private float Climb(Vector3 middle, Vector3 focus, Vector3 back, float distance)
    {
        var physics = Scene.Physics;
        var eye = middle + MathX.Up * 1.2f;
        for (float d = distance; d <= distance + MaxClimb; d += 8f)
        {
            var at = focus + back * d;
            if (!_sight.Line(physics, eye, at, out _) && _sight.Clear(physics, eye, at, 1.5f)) return d;
        }
        return distance + MaxClimb;
    }
}
