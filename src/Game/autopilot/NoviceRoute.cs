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

    private Vector3[] _line = Array.Empty<Vector3>();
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
        var level = controller.Level[LevelSelection2.LevelNo].GetComponent<RouteLevel>();
        var bus = controller.ActiveBus;
        var controls = bus.GetComponent<RouteBusLink>()?.controls;
        _handler = bus.GetComponent<PlayerControllerNew>();
        if (level is null || controls is null || level.driveLine.Length < 2) return;
        _line = level.driveLine;
        _bus = bus.Transform;
        // The vehicles on the road are what a driver sees ahead and keeps clear of.
        var traffic = new List<Transform>();
        foreach (var car in Scene.FindComponents<TrafficCar>()) traffic.Add(car.Transform);
        Driver = Owner.AddComponent(new NoviceDriver { Controls = controls, CruiseSpeed = level.topSpeed * 0.85f, Traffic = traffic });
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
        _waypoints.Clear();
        _waypoints.Add(new DriveWaypoint(pos, 1f));
        for (int i = from; i < _line.Length; i++) _waypoints.Add(new DriveWaypoint(_line[i], 1f));
        if (_waypoints.Count >= 2) Driver!.Follow(_waypoints);
    }
}
