using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Parking;

namespace BusBay.Game.Autopilot;

/// <summary>
/// Drives the current parking level by itself, the way a careful player would: it hands the level's course (along
/// the road, through the checkpoints in order and into the bay, reversing in where the level asks for it) to a
/// <see cref="PathFollower"/>, which works the on-screen controls. It never moves the bus itself. When the bus has
/// been put somewhere else (a paid continue), it picks the course up again from where the bus now stands.
/// </summary>
public sealed class ParkingAutopilot : Script
{
    private GamePlay? _gamePlay;
    private DrivingControls? _controls;
    private Transform? _bus;
    private IReadOnlyList<CoursePoint>? _course;
    private readonly List<DriveWaypoint> _waypoints = new();
    private Vector3 _last;

    /// <summary>The follower that does the driving.</summary>
    public PathFollower? Follower { get; private set; }

    /// <summary>How many times the drive was (re)started: once at the start, once after each respawn.</summary>
    public int Starts { get; private set; }

    protected override void OnFirstFrame() => Bind();

    private bool Bind()
    {
        if (_course is not null) return true;
        foreach (var gp in Scene.FindComponents<GamePlay>()) { _gamePlay = gp; break; }
        foreach (var dc in Scene.FindComponents<DrivingControls>()) { _controls = dc; break; }
        var bus = _gamePlay?.DrivenBus;
        var layout = ParkingPlay.Layout(App.Catalog());
        if (bus is null || _controls is null || layout is null) return false;
        _bus = bus.Transform;
        _course = layout.Course;
        Follower = Owner.GetComponent<PathFollower>() ?? Owner.AddComponent(new PathFollower());
        Follower.Controls = _controls;
        Restart();
        return true;
    }

    protected override void OnFrame()
    {
        if (_course is null && !Bind()) return;
        var pos = _bus!.Position;
        // Put somewhere else (a paid continue): drive on from there.
        if (Vector3.Distance(pos, _last) > 6f) Restart();
        _last = pos;
    }

    private void Restart()
    {
        var course = _course!;
        _last = _bus!.Position;
        CourseAhead(course, _bus, _waypoints);
        if (_waypoints.Count < 2) return;
        ReachIntoTheSpot();
        Follower!.Follow(_waypoints);
        Starts++;
    }

    /// <summary>The course ends where the city bus's nose (or tail, when reversing in) reaches the final spot; a bus
    /// that is shorter ahead of (or behind) its rear axle drives on by the difference so that it reaches it too.</summary>
    private void ReachIntoTheSpot()
    {
        var last = _waypoints[^1];
        var dir = Flat(last.Position - _waypoints[^2].Position);
        var city = BusModels.Dimensions(0);
        var own = BusModels.Dimensions(Math.Clamp(Garage.Store.counter, 0, BusModels.Count - 1));
        float shortfall = last.Reverse
            ? city.RearOverhang - own.RearOverhang
            : (city.Length - city.RearOverhang) - (own.Length - own.RearOverhang);
        if (shortfall > 0f) _waypoints[^1] = last with { Position = last.Position + dir * shortfall };
    }

    /// <summary>Lays into <paramref name="waypoints"/> the course from where the bus stands: its own place, then every
    /// course point from the first one ahead of it on. Returns that point's index.</summary>
    internal static int CourseAhead(IReadOnlyList<CoursePoint> course, Transform bus, List<DriveWaypoint> waypoints)
    {
        var pos = bus.Position;
        int from = Nearest(course, pos, Flat(bus.Forward));
        waypoints.Clear();
        waypoints.Add(new DriveWaypoint(pos, course[from].Speed, course[from].Reverse));
        for (int i = from; i < course.Count; i++)
        {
            var p = course[i];
            waypoints.Add(new DriveWaypoint(p.Position, p.Speed, p.Reverse));
        }
        return from;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    /// <summary>The first course point ahead of the bus: the course point nearest to it (heights count) on a stretch
    /// running the way the bus faces, and then the next one that lies ahead of it.</summary>
    internal static int Nearest(IReadOnlyList<CoursePoint> course, Vector3 pos, Vector3 heading)
    {
        int best = 0;
        float bestScore = float.MaxValue;
        for (int i = 0; i + 1 < course.Count; i++)
        {
            var d = course[i + 1].Position - course[i].Position;
            d.Y = 0f;
            if (d.LengthSquared() < 1e-6f) continue;
            var dir = Vector3.Normalize(d);
            if (course[i + 1].Reverse) dir = -dir;
            if (Vector3.Dot(dir, heading) < 0.3f) continue;
            var off = course[i].Position - pos;
            float score = off.X * off.X + off.Z * off.Z + off.Y * off.Y * 9f;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        // Skip points the bus has already passed (or nearly reached).
        while (best + 1 < course.Count)
        {
            var ahead = course[best].Position - pos;
            ahead.Y = 0f;
            if (Vector3.Dot(ahead, heading) > 2f) break;
            best++;
        }
        return best;
    }
}
