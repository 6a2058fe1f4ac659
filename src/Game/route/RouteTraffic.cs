using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Game.Content;

namespace BusBay.Game.Route;

/// <summary>
/// Drives a route level's traffic, every car in one physics step and always in the same order, so a run repeats.
/// Each driver keeps a safe distance behind whatever is ahead on its lane (the car in front, a give-way line it
/// must wait at, or the bus standing or driving across its path) and eases up to the speed it likes; the bus is
/// never run into, so a bus frozen by a pause or a panel has traffic waiting short of it. At junctions, on the way
/// onto a roundabout and before a narrow bridge cars give way to the bus, and one car at a time holds a junction.
/// A car at the end of an open lane leaves the road and comes in again at the lane's start once the bus is away.
/// </summary>
public sealed class RouteTraffic : Script
{
    /// <summary>Gentle acceleration and comfortable braking, m/s².</summary>
    public const float Accel = 1.6f, ComfortBrake = 2.5f, HardBrake = 9f;
    /// <summary>Time headway (s) and the gap kept when standing (m).</summary>
    public const float Headway = 1.2f, StandGap = 2.2f;
    /// <summary>Metres between a stopped car and the bus, at least.</summary>
    public const float BusMargin = 0.6f;
    private const float Lookout = 45f;

    public TrafficCar[] cars = null!;
    public PlayerControllerNew[] buses = null!;
    /// <summary>The bus's course, a point every <see cref="RouteCourse.Step"/> metres, to tell how far along it the bus is.</summary>
    public Vector3[] course = null!;

    private int _busIndex = -1;
    private VehicleController? _bus;
    private Vector3 _rear, _front, _busForward;
    private float _busHalfWidth;

    /// <summary>The junctions of the level, where cars give way.</summary>
    public TrafficJunction[] Junctions { get; set; } = System.Array.Empty<TrafficJunction>();

    /// <summary>How far along its course the bus is, metres (as last worked out).</summary>
    public float BusS => _busIndex < 0 ? 0f : _busIndex * RouteCourse.Step;

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < cars.Length; i++) Place(cars[i]);
    }

    protected override void OnPhysicsStep()
    {
        if (!FindBus()) return;
        float dt = Clock.FrameTime;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (car.Parked) { TryReturn(i, car); continue; }
            Drive(i, car, dt);
        }
    }

    private bool FindBus()
    {
        if (_bus is null)
        {
            if (buses.Length == 0) return false;
            var gp = buses[0].player;
            if (gp is null || gp.Player is null) return false;
            _bus = gp.ActiveBus.GetComponent<VehicleController>();
            if (_bus is null) return false;
        }
        var t = _bus.Transform;
        var fwd = t.Forward;
        fwd.Y = 0f;
        _busForward = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        _rear = t.Position - _busForward * _bus.RearOverhang;
        _front = t.Position + _busForward * (_bus.Length - _bus.RearOverhang);
        _busHalfWidth = _bus.Width * 0.5f;
        TrackBus(t.Position);
        return true;
    }

    /// <summary>Follows the bus along its course, looking near where it was; after a jump (a continue puts it back at a
    /// checkpoint) it looks along the whole course.</summary>
    private void TrackBus(Vector3 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        if (_busIndex >= 0)
        {
            int a = Math.Max(0, _busIndex - 6), b = Math.Min(course.Length - 1, _busIndex + 10);
            for (int i = a; i <= b; i++)
            {
                float d = FlatDistanceSquared(course[i], p);
                if (d < bestD) { bestD = d; best = i; }
            }
        }
        if (best < 0 || bestD > 100f)
        {
            bestD = float.MaxValue;
            for (int i = 0; i < course.Length; i++)
            {
                float d = FlatDistanceSquared(course[i], p);
                if (d < bestD) { bestD = d; best = i; }
            }
        }
        _busIndex = best;
    }

    private void Drive(int index, TrafficCar car, float dt)
    {
        var path = car.Path;
        float v = car.Speed;
        float gap = float.MaxValue, lead = 0f;

        // The car ahead on the same lane.
        for (int j = 0; j < cars.Length; j++)
        {
            var other = cars[j];
            if (j == index || other.Parked || other.Path != path) continue;
            float d = path.Ahead(car.S, other.S);
            if (d <= 0f || (!path.Loop && other.S < car.S)) continue;
            float g = d - car.halfLength - other.halfLength;
            if (g < gap) { gap = g; lead = other.Speed; }
        }

        // Only the first car of a queue may take a junction: the one with nobody between it and the line.
        float clear = gap;
        BusAhead(car, v, ref gap, ref lead);
        GiveWays(index, car, v, clear, ref gap, ref lead);

        // Ease towards the liked speed, and keep a safe distance behind what is ahead.
        float free = v / MathF.Max(car.cruise, 0.5f);
        float a = Accel * (1f - free * free * free * free);
        if (gap < float.MaxValue)
        {
            float want = StandGap + v * Headway + v * (v - lead) / (2f * MathF.Sqrt(Accel * ComfortBrake));
            want = MathF.Max(StandGap, want);
            float ratio = want / MathF.Max(gap, 0.1f);
            a -= Accel * ratio * ratio;
        }
        a = Math.Clamp(a, -HardBrake, Accel);
        v = MathF.Max(0f, v + a * dt);
        float move = v * dt;
        if (gap < float.MaxValue && move > gap - 0.8f)
        {
            // Never closer than this to what is ahead, however late it appeared.
            move = MathF.Max(0f, gap - 0.8f);
            v = MathF.Min(v, move / dt);
        }
        car.Speed = v;
        car.Waiting = v < 0.05f ? car.Waiting + dt : 0f;
        float s = car.S + move;
        if (!path.Loop && s >= path.Length)
        {
            Park(index, car);
            return;
        }
        car.S = path.Wrap(s);
        Place(car);
    }

    /// <summary>The bus across the car's lane ahead: looks along the lane a little further the faster the car goes.</summary>
    private void BusAhead(TrafficCar car, float v, ref float gap, ref float lead)
    {
        float look = MathF.Min(10f + v * 3f, 40f);
        var p = car.Transform.Position;
        float busLength = Vector3.Distance(_rear, _front);
        if (FlatDistanceSquared(p, _rear) > Sq(look + busLength + 4f) && FlatDistanceSquared(p, _front) > Sq(look + busLength + 4f)) return;
        float reach = _busHalfWidth + car.halfWidth + BusMargin;
        var path = car.Path;
        for (float k = 0f; k <= look; k += 1.5f)
        {
            float s = car.S + car.halfLength + k;
            if (!path.Loop && s > path.Length) break;
            path.Sample(s, out var q, out _);
            if (SegmentDistanceSquared(q, _rear, _front) > reach * reach) continue;
            if (k < gap)
            {
                gap = k;
                float r = car.Yaw * MathX.Deg2Rad;
                lead = MathF.Max(0f, _bus!.Speed * (_busForward.X * MathF.Sin(r) + _busForward.Z * MathF.Cos(r)));
            }
            return;
        }
    }

    private void GiveWays(int index, TrafficCar car, float v, float clear, ref float gap, ref float lead)
    {
        var path = car.Path;
        var lines = path.GiveWays;
        float busS = BusS;
        for (int g = 0; g < lines.Count; g++)
        {
            var line = lines[g];
            var junction = Junctions[line.Junction];
            float d = path.Loop ? path.Ahead(car.S, line.S) : line.S - car.S;
            if (d > 0f && d < Lookout)
            {
                float front = d - car.halfLength;
                bool busNear = line.ForBus && junction.BusNear(busS);
                bool canStop = front > v * v / (2f * 4f) + 0.3f;
                if (junction.Holder == index)
                {
                    // Holding it already: still lets the bus go first while there is room to stop, and gives the
                    // junction up meanwhile (the traffic the bus is following may need it).
                    if (!busNear || !canStop) continue;
                    junction.Holder = -1;
                }
                if (front < 0f)
                {
                    // Its nose is over the line: it goes on.
                    if (junction.Holder < 0) junction.Holder = index;
                    continue;
                }
                if (clear < front) continue; // another car is nearer the line; this one follows it
                if (line.Rule == GiveWayRule.Stop && car.StoppedAt != g && front < 3f && v < 0.3f) car.StoppedAt = g;
                bool blocked = busNear || junction.Holder >= 0 || (line.Rule == GiveWayRule.Stop && car.StoppedAt != g);
                if (blocked) Hold(front, ref gap, ref lead);
                else if (front < v * v / (2f * ComfortBrake) + 8f) junction.Holder = index;
            }
            else
            {
                float past = path.Loop ? path.Ahead(line.S, car.S) : car.S - line.S;
                float release = path.Loop ? path.Ahead(line.S, line.ReleaseS) : line.ReleaseS - line.S;
                if (past >= release)
                {
                    if (junction.Holder == index) junction.Holder = -1;
                    if (car.StoppedAt == g) car.StoppedAt = -1;
                }
            }
        }
    }

    /// <summary>Stops the car with its nose just short of a line <paramref name="front"/> metres ahead (its standing gap
    /// is for other cars, not for lines).</summary>
    private static void Hold(float front, ref float gap, ref float lead)
    {
        float g = MathF.Max(0f, front - 0.5f) + StandGap;
        if (g < gap) { gap = g; lead = 0f; }
    }

    private void Park(int index, TrafficCar car)
    {
        for (int j = 0; j < Junctions.Length; j++)
            if (Junctions[j].Holder == index) Junctions[j].Holder = -1;
        car.Parked = true;
        car.Speed = 0f;
        car.StoppedAt = -1;
        car.Owner.SetActive(false);
    }

    /// <summary>A car off the road comes in again at its lane's start when the bus is well away from there and the
    /// start is clear.</summary>
    private void TryReturn(int index, TrafficCar car)
    {
        var path = car.Path;
        var start = path.Points[0];
        if (FlatDistanceSquared(start, _rear) < 55f * 55f || FlatDistanceSquared(start, _front) < 55f * 55f) return;
        for (int j = 0; j < cars.Length; j++)
        {
            var other = cars[j];
            if (j == index || other.Parked || other.Path != path) continue;
            if (other.S < car.halfLength + other.halfLength + 10f) return;
        }
        car.S = 0f;
        car.Speed = car.cruise * 0.5f;
        car.Parked = false;
        car.Owner.SetActive(true);
        Place(car);
    }

    private static void Place(TrafficCar car)
    {
        car.Path.Sample(car.S, out var p, out float yaw);
        car.Yaw = yaw;
        car.Transform.SetPositionAndRotation(p, MathX.Euler(0f, yaw, 0f));
    }

    /// <summary>
    /// How far along <paramref name="line"/> (from the point at <paramref name="from"/> on, measured from the bus's
    /// front) the first car stands in the way of a bus <paramref name="halfWidth"/> metres either side of the line,
    /// looking <paramref name="reach"/> metres ahead; <see cref="float.MaxValue"/> when the way is clear. A car that
    /// is moving counts where it will be while the bus, at its present speed, passes each point (a car crossing the
    /// road ahead is in the way before it gets there).
    /// </summary>
    public float ClearAhead(Vector3[] line, int from, float reach, float halfWidth)
    {
        if (_bus is null) return float.MaxValue;
        float along = 0f;
        Vector3 last = _front;
        bool started = false;
        for (int i = Math.Max(0, from); i < line.Length; i++)
        {
            var p = line[i];
            if (!started)
            {
                if (Vector3.Dot(p - _front, _busForward) < -0.5f) continue;
                started = true;
                along = MathF.Max(0f, Vector3.Dot(p - _front, _busForward));
            }
            else along += MathF.Sqrt(FlatDistanceSquared(p, last));
            last = p;
            if (along > reach) break;
            // When the bus's front reaches the point, and when its tail has passed it.
            float v = MathF.Max(_bus.Speed, 1f);
            float t1 = MathF.Min(along / v, PredictFor), t2 = MathF.Min((along + _bus.Length) / v, PredictFor);
            for (int c = 0; c < cars.Length; c++)
            {
                var car = cars[c];
                if (car.Parked) continue;
                float moves = car.Speed * t2;
                if (FlatDistanceSquared(car.Transform.Position, p) > Sq(8f + moves)) continue;
                if (car.Covers(p, halfWidth, car.Speed * t1, moves)) return along;
            }
        }
        return float.MaxValue;
    }

    private static float Sq(float v) => v * v;

    /// <summary>How far ahead in time a moving car's way is foreseen, seconds.</summary>
    private const float PredictFor = 4f;

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private static float SegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z;
        float len2 = abx * abx + abz * abz;
        float t = len2 < 1e-6f ? 0f : Math.Clamp(((p.X - a.X) * abx + (p.Z - a.Z) * abz) / len2, 0f, 1f);
        float dx = p.X - (a.X + abx * t), dz = p.Z - (a.Z + abz * t);
        return dx * dx + dz * dz;
    }
}
