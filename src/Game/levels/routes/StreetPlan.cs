using System.Numerics;
using System.Runtime.CompilerServices;

namespace BusBay.Game.Content;

/// <summary>
/// What the streets of a route hold beyond its course: lanes of traffic on the road and on the side roads, the
/// junctions where cars give way to the bus, a roundabout, a narrow bridge, a bus station, and rain. A route's
/// drawing declares them on its course (<see cref="On"/>) as its pen goes; the level builder reads them back
/// (<see cref="Of"/>) and turns the declarations into paths once the course is complete.
/// </summary>
public sealed class StreetPlan
{
    private static readonly ConditionalWeakTable<RouteCourse, StreetPlan> Plans = new();

    private readonly RouteCourse _c;
    private readonly List<MainLane> _main = new();
    private readonly List<(float S, int Cars, float Speed)> _crossings = new();
    private readonly List<(int Ring, int Cars, float Speed)> _ringTraffic = new();
    private List<TrafficLane>? _lanes;
    private List<TrafficJunction>? _junctions;

    private StreetPlan(RouteCourse course) => _c = course;

    /// <summary>The plan of <paramref name="course"/>, made on first use.</summary>
    public static StreetPlan On(RouteCourse course) => Plans.GetValue(course, c => new StreetPlan(c));

    /// <summary>The plan a course's drawing declared, or null for a course without traffic.</summary>
    public static StreetPlan? Of(RouteCourse course) => Plans.TryGetValue(course, out var p) ? p : null;

    /// <summary>Fixes where the cars start, so a run and a test repeat.</summary>
    public int Seed { get; set; } = 1;

    public bool Rain { get; set; }

    public List<Roundabout> Roundabouts { get; } = new();
    public List<NarrowBridge> Bridges { get; } = new();
    public List<BayStation> Stations { get; } = new();

    private readonly record struct MainLane(float From, float To, bool Oncoming, int Cars, int Vans, float Speed);

    // ---- declarations (ahead = metres past the pen, like the course's own) ----

    /// <summary>Oncoming traffic in the left-hand lane, driving from <paramref name="to"/> back to <paramref name="from"/>.</summary>
    public StreetPlan Oncoming(float from, float to, int cars, int vans, float speed)
    {
        _main.Add(new MainLane(from, to, true, cars, vans, speed));
        return this;
    }

    /// <summary>Traffic going the bus's way in the right-hand lane, from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public StreetPlan Ahead(float from, float to, int cars, int vans, float speed)
    {
        _main.Add(new MainLane(from, to, false, cars, vans, speed));
        return this;
    }

    /// <summary>Cross traffic at the crossroads whose side roads join at <paramref name="s"/> (one on each side).</summary>
    public StreetPlan Crossing(float s, int cars, float speed)
    {
        _crossings.Add((s, cars, speed));
        return this;
    }

    /// <summary>Starts a roundabout at the pen: the course then bears right, goes a quarter round the island to the
    /// left and bears right again, leaving on its old heading. Returns the course for the drawing to go on with.</summary>
    public RouteCourse Roundabout(float radius, int cars, float speed)
    {
        _c.Turn(45f, 16f);
        float entry = _c.Here;
        var start = _c.At(entry, 0f);
        float yaw = _c.HeadingHere;
        float r = yaw * MathF.PI / 180f;
        var left = new Vector3(-MathF.Cos(r), 0f, MathF.Sin(r));
        var centre = start + left * radius;
        _c.Turn(-90f, radius);
        float exit = _c.Here;
        _c.Turn(45f, 16f);
        Roundabouts.Add(new Roundabout(entry, exit, centre, radius, start, yaw));
        if (cars > 0) _ringTraffic.Add((Roundabouts.Count - 1, cars, speed));
        return _c;
    }

    public StreetPlan Bridge(float ahead, float length)
    {
        Bridges.Add(new NarrowBridge(_c.Here + ahead, _c.Here + ahead + length));
        return this;
    }

    public StreetPlan Station(float ahead, int bays)
    {
        Stations.Add(new BayStation(_c.Here + ahead, bays));
        return this;
    }

    // ---- read back ----

    /// <summary>The lanes of traffic, made once the course is complete.</summary>
    public IReadOnlyList<TrafficLane> Lanes
    {
        get { Make(); return _lanes!; }
    }

    public IReadOnlyList<TrafficJunction> Junctions
    {
        get { Make(); return _junctions!; }
    }

    /// <summary>The ring of a roundabout as a course of its own, turning left once round the island.</summary>
    public RouteCourse Ring(Roundabout rb)
    {
        var ring = new RouteCourse(rb.RingStart, _c.RoadWidth, rb.RingYaw);
        ring.Turn(-360f, rb.Radius);
        return ring;
    }

    /// <summary>How far right of the centre line oncoming traffic runs at <paramref name="s"/>: its own lane, or the
    /// one lane of a narrow bridge, with a smooth change of lane on the way on and off.</summary>
    private float OncomingOffset(float s)
    {
        // Oncoming drivers keep to the outside of their lane, clear of a bus's nose swinging out in a bend.
        float home = -(_c.HalfWidth - 1.2f), deck = _c.LaneOffset;
        foreach (var b in Bridges)
        {
            if (s >= b.S0 && s <= b.S1) return deck;
            if (s > b.S0 - BridgeShift && s < b.S0) return Blend(home, deck, (s - (b.S0 - BridgeShift)) / BridgeShift);
            if (s > b.S1 && s < b.S1 + BridgeShift) return Blend(deck, home, (s - b.S1) / BridgeShift);
        }
        return home;
    }

    private const float BridgeShift = 24f;

    private static float Blend(float a, float b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t * t * (3f - 2f * t);
    }

    private void Make()
    {
        if (_lanes is not null) return;
        _lanes = new List<TrafficLane>();
        _junctions = new List<TrafficJunction>();
        var crossingJunctions = new List<int>();
        foreach (var (s, _, _) in _crossings)
        {
            crossingJunctions.Add(_junctions.Count);
            // Cross traffic stays at its line from well before the bus could reach the crossing until its tail is over.
            _junctions.Add(new TrafficJunction(_c.At(s, 0f), s, 70f, 18f));
        }
        var bridgeJunctions = new List<int>();
        foreach (var b in Bridges)
        {
            bridgeJunctions.Add(_junctions.Count);
            // Oncoming cars let the bus over first: none sets out while the bus is on its way to the bridge.
            _junctions.Add(new TrafficJunction(_c.At(b.S1, 0f), b.S1, b.S1 - b.S0 + 250f, BridgeShift + 24f));
        }

        int n = 0;
        foreach (var lane in _main)
        {
            var pts = new List<Vector3>();
            var gws = new List<GiveWay>();
            float len = lane.To - lane.From;
            for (float d = 0f; d <= len + 0.01f; d += RouteCourse.Step)
            {
                float s = lane.Oncoming ? lane.To - d : lane.From + d;
                pts.Add(_c.At(s, lane.Oncoming ? OncomingOffset(s) : _c.LaneOffset));
            }
            float PathS(float courseS) => lane.Oncoming ? lane.To - courseS : courseS - lane.From;
            for (int i = 0; i < _crossings.Count; i++)
            {
                float s = _crossings[i].S;
                if (s <= lane.From + 10f || s >= lane.To - 10f) continue;
                float at = PathS(s);
                gws.Add(new GiveWay(at - 9f, at + 9f, crossingJunctions[i], GiveWayRule.Yield, ForBus: false));
            }
            if (lane.Oncoming)
                for (int i = 0; i < Bridges.Count; i++)
                {
                    var b = Bridges[i];
                    if (b.S1 + BridgeShift + 12f >= lane.To || b.S0 - BridgeShift <= lane.From) continue;
                    gws.Add(new GiveWay(PathS(b.S1 + BridgeShift + 6f), PathS(b.S0 - BridgeShift), bridgeJunctions[i], GiveWayRule.Yield));
                }
            _lanes.Add(new TrafficLane(new TrafficPath($"lane{++n}", pts, false, gws), lane.Cars, lane.Speed, lane.Vans));
        }

        for (int i = 0; i < _crossings.Count; i++)
        {
            var (s, cars, speed) = _crossings[i];
            SideRoad? left = null, right = null;
            foreach (var sr in _c.SideRoads)
            {
                if (MathF.Abs(sr.S - s) > 0.5f || sr.Closed) continue;
                if (sr.Side == RouteSide.Left) left = sr; else right = sr;
            }
            if (left is null || right is null) throw new InvalidOperationException($"The crossing at {s:0} m needs an open side road on each side.");
            var l = RouteRoads.SideCourse(_c, left.Value);
            var r = RouteRoads.SideCourse(_c, right.Value);
            // From the far end of one side road, across the main road, out along the other; and the other way.
            for (int dir = 0; dir < 2; dir++)
            {
                var from = dir == 0 ? l : r;
                var to = dir == 0 ? r : l;
                var pts = new List<Vector3>();
                for (float d = from.Length; d >= 0f; d -= RouteCourse.Step) pts.Add(from.At(d, -from.LaneOffset));
                for (float d = 0f; d <= to.Length + 0.01f; d += RouteCourse.Step) pts.Add(to.At(d, to.LaneOffset));
                float line = from.Length - 4.5f;
                var gw = new GiveWay(line, from.Length + _c.RoadWidth + 6f, crossingJunctions[i], GiveWayRule.Stop);
                _lanes.Add(new TrafficLane(new TrafficPath($"crossing{i + 1}{(dir == 0 ? "a" : "b")}", pts, false, new[] { gw }),
                    (cars + 1 - dir) / 2, speed));
            }
        }

        foreach (var (ring, cars, speed) in _ringTraffic)
        {
            var rb = Roundabouts[ring];
            var course = Ring(rb);
            var pts = new List<Vector3>();
            for (float d = 0f; d < course.Length - 0.5f; d += RouteCourse.Step) pts.Add(course.At(d, course.LaneOffset));
            int j = _junctions.Count;
            // Cars on the ring give way to the bus coming in.
            _junctions.Add(new TrafficJunction(rb.RingStart, rb.EntryS, 45f, rb.ExitS - rb.EntryS + 14f));
            var path = new TrafficPath($"ring{ring + 1}", pts, true, new[] { new GiveWay(course.Length - 10f, 6f, j, GiveWayRule.Yield) });
            _lanes.Add(new TrafficLane(path, cars, speed));
        }
    }
}
