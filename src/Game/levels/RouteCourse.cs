using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Content;

public enum RouteSide { Left = -1, Right = 1 }

public enum HazardKind
{
    /// <summary>Road works closing one lane: cones, barriers, a digger.</summary>
    RoadWorks,
    /// <summary>A barrier reaching into one lane (a chicane when they alternate).</summary>
    Barrier,
    /// <summary>A broken-down lorry with warning triangles in one lane.</summary>
    BrokenDown,
    /// <summary>Fallen rocks over one lane (mountain roads).</summary>
    Rockfall,
    /// <summary>The edge of a quay or the sea: a strip beyond the kerb.</summary>
    WaterEdge,
    /// <summary>A drop beside the road behind a low rail.</summary>
    CliffEdge,
}

/// <summary>A row of coins along the drive line.</summary>
public readonly record struct CoinRow(float S, int Count, float Spacing);

/// <summary>Something that fails the run when touched. Lane hazards cover one lane from <see cref="S"/> for
/// <see cref="Length"/> metres; edge hazards run beside the road on <see cref="Side"/>.</summary>
public readonly record struct Hazard(HazardKind Kind, float S, float Length, RouteSide Side)
{
    public bool InLane => Kind is HazardKind.RoadWorks or HazardKind.Barrier or HazardKind.BrokenDown or HazardKind.Rockfall;
}

/// <summary>A side road joining the course; a closed one carries a fail zone behind its barrier.</summary>
public readonly record struct SideRoad(float S, RouteSide Side, float Length, bool Closed, float Angle = 90f);

/// <summary>
/// The centre line of one route course, sampled every <see cref="Step"/> metres, with what lies along it:
/// coins, checkpoints, stops, hazards and side roads, each placed by its distance from the start. Made with a
/// pen that goes straight or turns along arcs, climbing or falling as it goes.
/// </summary>
public sealed class RouteCourse
{
    public const float Step = 2f;
    private const float Sub = 0.25f;

    private readonly List<Vector3> _points = new();
    private readonly List<float> _yaws = new();
    private Vector3 _pos;
    private float _yaw;
    private float _travel;
    private float _sinceSample;

    public RouteCourse(Vector3 start, float roadWidth, float yaw = 0f)
    {
        _pos = start;
        _yaw = yaw;
        RoadWidth = roadWidth;
        _points.Add(start);
        _yaws.Add(yaw);
    }

    public float RoadWidth { get; }

    public float HalfWidth => RoadWidth * 0.5f;

    /// <summary>The middle of the right-hand lane, from the centre line.</summary>
    public float LaneOffset => RoadWidth * 0.25f;

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Heading at each sample, degrees (0 = +z, 90 = +x).</summary>
    public IReadOnlyList<float> Yaws => _yaws;

    public float Length => (_points.Count - 1) * Step;

    /// <summary>Distance travelled so far by the pen.</summary>
    public float Here => _travel;

    public float HeadingHere => _yaw;

    public List<CoinRow> Coins { get; } = new();
    public List<float> Checkpoints { get; } = new();
    public List<float> Stops { get; } = new();
    public List<Hazard> Hazards { get; } = new();
    public List<SideRoad> SideRoads { get; } = new();

    /// <summary>Where the bus starts (the scene's start place) and where the finish line lies.</summary>
    public float StartS { get; set; }
    public float FinishS { get; set; }

    /// <summary>Lateral offset of the drive line from the centre, per sample (+ right); made by <see cref="PlanDriveLine"/>.</summary>
    public float[] DriveOffsets { get; private set; } = Array.Empty<float>();

    // ---- the pen ----

    public RouteCourse Straight(float length, float rise = 0f) => Move(length, 0f, rise);

    /// <summary>An arc turning by <paramref name="degrees"/> (positive to the right) with the given radius.</summary>
    public RouteCourse Turn(float degrees, float radius, float rise = 0f) =>
        Move(MathF.Abs(degrees) * MathX.Deg2Rad * radius, degrees, rise);

    private RouteCourse Move(float length, float turn, float rise)
    {
        if (length <= 0f) return this;
        int n = Math.Max(1, (int)MathF.Ceiling(length / Sub));
        float d = length / n;
        float dyaw = turn / n;
        float dy = rise / n;
        for (int i = 0; i < n; i++)
        {
            float mid = (_yaw + dyaw * 0.5f) * MathX.Deg2Rad;
            _pos += new Vector3(MathF.Sin(mid) * d, dy, MathF.Cos(mid) * d);
            _yaw += dyaw;
            _travel += d;
            _sinceSample += d;
            if (_sinceSample >= Step - 1e-4f)
            {
                // Put the sample exactly one step along, by backing off the overshoot along the heading.
                float over = _sinceSample - Step;
                float y = _yaw * MathX.Deg2Rad;
                var p = _pos - new Vector3(MathF.Sin(y) * over, dy / d * over, MathF.Cos(y) * over);
                _points.Add(p);
                _yaws.Add(_yaw);
                _sinceSample = over;
            }
        }
        return this;
    }

    // ---- what lies along it (ahead = metres past the pen's position) ----

    public RouteCourse CoinsAhead(float ahead, int count, float spacing = 7f)
    {
        Coins.Add(new CoinRow(_travel + ahead, count, spacing));
        return this;
    }

    public RouteCourse CheckpointAhead(float ahead)
    {
        Checkpoints.Add(_travel + ahead);
        return this;
    }

    public RouteCourse StopAhead(float ahead)
    {
        Stops.Add(_travel + ahead);
        return this;
    }

    public RouteCourse HazardAhead(HazardKind kind, float ahead, float length, RouteSide side)
    {
        Hazards.Add(new Hazard(kind, _travel + ahead, length, side));
        return this;
    }

    public RouteCourse SideRoadAhead(float ahead, RouteSide side, float length, bool closed = false, float angle = 90f)
    {
        SideRoads.Add(new SideRoad(_travel + ahead, side, length, closed, angle));
        return this;
    }

    // ---- reading it back ----

    public int IndexAt(float s) => Math.Clamp((int)MathF.Round(s / Step), 0, _points.Count - 1);

    /// <summary>The centre line at distance <paramref name="s"/>, with its heading.</summary>
    public void Frame(float s, out Vector3 center, out Vector3 forward, out Vector3 right)
    {
        float f = Math.Clamp(s / Step, 0f, _points.Count - 1);
        int i = Math.Min((int)f, _points.Count - 2);
        float t = f - i;
        center = Vector3.Lerp(_points[i], _points[i + 1], t);
        float yaw = MathX.Lerp(_yaws[i], _yaws[i + 1], t) * MathX.Deg2Rad;
        forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
    }

    public float YawAt(float s)
    {
        float f = Math.Clamp(s / Step, 0f, _points.Count - 1);
        int i = Math.Min((int)f, _points.Count - 2);
        return MathX.Lerp(_yaws[i], _yaws[i + 1], f - i);
    }

    /// <summary>A point <paramref name="lateral"/> metres right of the centre line (negative: left), lifted by <paramref name="up"/>.</summary>
    public Vector3 At(float s, float lateral, float up = 0f)
    {
        Frame(s, out var c, out _, out var r);
        return c + r * lateral + MathX.Up * up;
    }

    public float DriveOffsetAt(float s)
    {
        if (DriveOffsets.Length == 0) return LaneOffset;
        float f = Math.Clamp(s / Step, 0f, DriveOffsets.Length - 1);
        int i = Math.Min((int)f, DriveOffsets.Length - 2);
        return MathX.Lerp(DriveOffsets[i], DriveOffsets[i + 1], f - i);
    }

    public Vector3 DrivePoint(float s) => At(s, DriveOffsetAt(s));

    /// <summary>Metres before a lane hazard by which the bus must be in the other lane (its front reaches ahead of it).</summary>
    public const float LaneClearBefore = 16f;
    /// <summary>Metres past a lane hazard for which the bus stays in the other lane (its tail follows behind).</summary>
    public const float LaneClearAfter = 6f;
    /// <summary>Length of an unhurried change of lane.</summary>
    public const float LaneChange = 40f;

    /// <summary>The stretches in which the bus must keep to one lane to pass the lane hazards: (from, to, offset).</summary>
    public List<(float From, float To, float Offset)> LaneRequirements()
    {
        var req = new List<(float From, float To, float Offset)>();
        foreach (var h in Hazards)
        {
            if (!h.InLane) continue;
            req.Add((h.S - LaneClearBefore, h.S + h.Length + LaneClearAfter, -(int)h.Side * LaneOffset));
        }
        req.Sort((a, b) => a.From.CompareTo(b.From));
        // Join overlapping stretches that want the same lane.
        var merged = new List<(float From, float To, float Offset)>();
        foreach (var r in req)
        {
            if (merged.Count > 0 && r.From <= merged[^1].To && MathF.Abs(merged[^1].Offset - r.Offset) < 0.01f)
                merged[^1] = (merged[^1].From, MathF.Max(merged[^1].To, r.To), r.Offset);
            else merged.Add(r);
        }
        return merged;
    }

    /// <summary>
    /// Works out the line a careful driver takes: the right-hand lane, moving to the other lane in good time
    /// before a hazard that closes the own lane and back after it. Changes of lane take <see cref="LaneChange"/>
    /// metres where there is room and squeeze into the gap between two hazards where there is not.
    /// </summary>
    public void PlanDriveLine()
    {
        float home = LaneOffset;
        var keys = new List<(float S, float D)> { (0f, home) };
        float at = 0f, lane = home;
        foreach (var r in LaneRequirements())
        {
            float gap = r.From - at;
            if (MathF.Abs(lane - r.Offset) < 0.01f && (MathF.Abs(lane - home) < 0.01f || gap < 2f * LaneChange + 10f))
            {
                // Same lane on both sides of the gap: stay in it.
            }
            else if (MathF.Abs(lane - home) < 0.01f || MathF.Abs(r.Offset - home) < 0.01f || gap < 2f * LaneChange + 10f)
            {
                // One change, as late as is comfortable (or across the whole gap when it is short).
                float len = MathF.Min(LaneChange, MathF.Max(gap, 1f));
                keys.Add((r.From - len, lane));
            }
            else
            {
                // Back to the own lane in between.
                keys.Add((at + LaneChange, home));
                keys.Add((r.From - LaneChange, home));
            }
            keys.Add((r.From, r.Offset));
            keys.Add((r.To, r.Offset));
            at = r.To;
            lane = r.Offset;
        }
        if (MathF.Abs(lane - home) > 0.01f) keys.Add((at + LaneChange, home));
        keys.Add((MathF.Max(Length, at + LaneChange) + 1f, home));

        int n = _points.Count;
        var d = new float[n];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            float s = i * Step;
            while (k < keys.Count - 2 && s > keys[k + 1].S) k++;
            var (s0, d0) = keys[k];
            var (s1, d1) = keys[k + 1];
            float t = s1 > s0 ? Math.Clamp((s - s0) / (s1 - s0), 0f, 1f) : 1f;
            d[i] = d0 + (d1 - d0) * t * t * (3f - 2f * t);
        }
        DriveOffsets = d;
    }

    /// <summary>The drive line from <paramref name="from"/> to <paramref name="to"/>, a point every <paramref name="spacing"/> metres.</summary>
    public Vector3[] DriveLine(float from, float to, float spacing = 4f)
    {
        int n = Math.Max(2, (int)MathF.Ceiling((to - from) / spacing) + 1);
        var line = new Vector3[n];
        for (int i = 0; i < n; i++) line[i] = DrivePoint(MathF.Min(from + i * spacing, to));
        return line;
    }
}
