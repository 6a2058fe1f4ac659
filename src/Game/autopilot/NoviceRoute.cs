using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Game.Menus;
using BusBay.Game.Route;

namespace BusBay.Game.Autopilot;

/// <summary>
/// Puts a <see cref="NoviceDriver"/> at the wheel of the current route level: it drives the level's line as a
/// beginner would, at a little under the speed the course is meant for, picks the line up again where a paid continue
/// put the bus, and lets go at the finish (whose held brake stops the bus).
/// </summary>
public sealed class NoviceRoute : Script
{
    public GamePlayNew controller = null!;

    /// <summary>The seed of this driver's mistakes.</summary>
    public int seed = 1;

    /// <summary>Braking planned to stop behind a car in the way, m/s², and the room a beginner leaves, m.</summary>
    private const float TrafficBrake = 1.8f, TrafficGap = 6f;

    private Vector3[] _line = Array.Empty<Vector3>();
    private RouteTraffic? _traffic;
    private int _near;
    private float _halfWidth;
    private Transform? _bus;
    private PlayerControllerNew? _handler;
    private readonly List<DriveWaypoint> _waypoints = new();
    private Vector3 _last;
    private bool _started;

    public NoviceDriver? Driver { get; private set; }

    /// <summary>The line being driven.</summary>
    public IReadOnlyList<Vector3> Line => _line;

    protected override void OnFirstFrame() => Begin();

    private void Begin()
    {
        if (_started) return;
        _started = true;
        var level = controller.PlayedLevel;
        var bus = controller.ActiveBus;
        var controls = bus.GetComponent<RouteBusLink>()?.controls;
        _handler = bus.GetComponent<PlayerControllerNew>();
        if (level is null || controls is null || level.driveLine.Length < 2) return;
        _line = level.driveLine;
        _bus = bus.Transform;
        _traffic = level.Owner.Find("Traffic")?.GetComponent<RouteTraffic>();
        _halfWidth = (bus.GetComponent<VehicleController>()?.Width ?? 2.5f) * 0.5f + 0.45f;
        Driver = Owner.AddComponent(new NoviceDriver
        {
            Controls = controls,
            CruiseSpeed = level.topSpeed * 0.85f,
            // It looks through the chase view.
            View = Scene.Find("VehicleCamera")?.GetComponent<Engine.Rendering.Camera>(),
        });
        Driver.Seed(seed);
        Restart();
    }

    protected override void OnFrame()
    {
        if (!_started) Begin();
        if (_bus is null || Driver is null) return;
        if (_handler is not null && _handler.Finished)
        {
            if (Driver.IsFollowing) Driver.Stop();
            return;
        }
        var pos = _bus.Position;
        if (Vector3.Distance(pos, _last) > 6f) Restart();
        _last = pos;
        if (_traffic is not null)
        {
            // A car standing or crossing in the way ahead: brake to stop short of it, and wait while it is there.
            int a = Math.Max(0, _near - 2), b = Math.Min(_line.Length - 1, _near + 12);
            float best = float.MaxValue;
            for (int i = a; i <= b; i++)
            {
                float d = Vector3.DistanceSquared(_line[i], pos);
                if (d < best) { best = d; _near = i; }
            }
            float gap = _traffic.ClearAhead(_line, _near, 32f, _halfWidth);
            Driver.SpeedLimit = gap == float.MaxValue ? float.PositiveInfinity : MathF.Sqrt(2f * TrafficBrake * MathF.Max(0f, gap - TrafficGap));
        }
    }

    private void Restart()
    {
        var pos = _bus!.Position;
        _last = pos;
        var fwd = _bus.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        // The nearest point of the line ahead of the bus.
        int from = 0;
        float best = float.MaxValue;
        for (int i = 0; i < _line.Length; i++)
        {
            var off = _line[i] - pos;
            off.Y = 0f;
            if (Vector3.Dot(off, fwd) < 1f) continue;
            float d = off.LengthSquared();
            if (d < best)
            {
                best = d;
                from = i;
            }
        }
        _near = from;
        _waypoints.Clear();
        _waypoints.Add(new DriveWaypoint(pos, 1f));
        for (int i = from; i < _line.Length; i++) _waypoints.Add(new DriveWaypoint(_line[i], 1f));
        if (_waypoints.Count >= 2) Driver!.Follow(_waypoints);
    }
}
