using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Game.Menus;
using BusBay.Game.Route;

namespace BusBay.Game.Autopilot;

/// <summary>
/// Drives a route level by itself. It hands the level's drive line, which keeps to the lane, runs through the
/// coins and the stop markers and goes round the fail zones, to a <see cref="PathFollower"/>, which drives
/// through the on-screen driving controls only, with speeds worked out from the bends. When the bus reaches the
/// finish it lets go, so the finish's held brake brings the bus to a stop.
/// </summary>
public sealed class RouteAutopilot : Script
{
    public GamePlayNew controller = null!;

    /// <summary>Sideways acceleration planned for bends, m/s².</summary>
    private const float CornerGrip = 1.8f;
    /// <summary>Deceleration planned ahead of a slower bend, m/s².</summary>
    private const float Deceleration = 1.8f;

    /// <summary>Deceleration planned to stop behind traffic, m/s², and the gap left in front of the bus's nose, m.</summary>
    private const float TrafficBrake = 2.2f, TrafficGap = 4f;
    /// <summary>How far ahead the bus looks for traffic in its way, m, and how much room either side of its line.</summary>
    private const float TrafficReach = 34f;

    private PathFollower? _follower;
    private PlayerControllerNew? _handler;
    private RouteTraffic? _traffic;
    private Vector3[] _line = System.Array.Empty<Vector3>();
    private float _halfWidth;
    private bool _started;

    /// <summary>The follower driving the bus (once started).</summary>
    public PathFollower? Follower => _follower;

    /// <summary>The finish has taken over: the autopilot has let go of the controls for good.</summary>
    public bool Finished { get; private set; }

    protected override void OnFirstFrame() => Begin();

    private void Begin()
    {
        if (_started) return;
        _started = true;
        var level = controller.PlayedLevel;
        var bus = controller.ActiveBus;
        var vehicle = bus.GetComponent<VehicleController>();
        var controls = bus.GetComponent<RouteBusLink>()?.controls;
        _handler = bus.GetComponent<PlayerControllerNew>();
        if (level is null || vehicle is null || controls is null || level.driveLine.Length < 2)
        {
            Log.Warning("The autopilot found no course, bus or driving controls to work with.");
            return;
        }
        _traffic = level.Owner.Find("Traffic")?.GetComponent<RouteTraffic>();
        _line = level.driveLine;
        _halfWidth = vehicle.Width * 0.5f + 0.45f;
        _follower = Owner.AddComponent(new PathFollower { Controls = controls, CornerAcceleration = CornerGrip, PlannedDeceleration = Deceleration });
        _follower.Follow(Course(level.driveLine, level.topSpeed, vehicle));
    }

    /// <summary>The drive line as waypoints, each with the speed its bend allows: no more sideways pull than
    /// <see cref="CornerGrip"/>, and slow enough that the bend needs less than the lock the wheels have at that speed.</summary>
    public static DriveWaypoint[] Course(Vector3[] line, float top, VehicleController vehicle)
    {
        int n = line.Length;
        var v = new float[n];
        for (int i = 0; i < n; i++)
        {
            int a = Math.Max(0, i - 3), b = Math.Min(n - 1, i + 3);
            float limit = top;
            var d0 = Flat(line[i] - line[a]);
            var d1 = Flat(line[b] - line[i]);
            float len = d0.Length() + d1.Length();
            if (d0.LengthSquared() > 1e-4f && d1.LengthSquared() > 1e-4f && len > 0.1f)
            {
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(d0), Vector3.Normalize(d1)), -1f, 1f));
                float curvature = turn / (len * 0.5f);
                if (curvature > 1e-4f)
                {
                    float radius = 1f / curvature;
                    limit = MathF.Min(limit, MathF.Sqrt(CornerGrip * radius));
                    while (limit > 3f && vehicle.TurningRadius(vehicle.SteerLockAt(limit) * 0.75f) > radius) limit -= 0.25f;
                }
            }
            v[i] = MathF.Max(3f, limit);
        }
        for (int i = n - 2; i >= 0; i--)
        {
            float ds = Flat(line[i + 1] - line[i]).Length();
            v[i] = MathF.Min(v[i], MathF.Sqrt(v[i + 1] * v[i + 1] + 2f * Deceleration * ds));
        }
        var course = new DriveWaypoint[n];
        for (int i = 0; i < n; i++) course[i] = new DriveWaypoint(line[i], v[i]);
        return course;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected override void OnPhysicsStep()
    {
        if (!_started) Begin();
        if (Finished || _follower is null || _handler is null) return;
        // The finish holds the brake from here on; the follower must not keep the accelerator down.
        if (_handler.Finished)
        {
            _follower.Stop();
            Finished = true;
            return;
        }
        // Traffic in the way ahead: slow down to stop short of it, and wait while it stands there.
        if (_traffic is not null)
        {
            float gap = _traffic.ClearAhead(_line, _follower.NextWaypoint - 1, TrafficReach, _halfWidth);
            _follower.SpeedLimit = gap == float.MaxValue ? float.PositiveInfinity : MathF.Sqrt(2f * TrafficBrake * MathF.Max(0f, gap - TrafficGap));
        }
    }
}
