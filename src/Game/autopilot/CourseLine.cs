using System.Numerics;

namespace BusBay.Game.Autopilot;

/// <summary>
/// The line a driver follows, on the ground: the course's points, which of them are driven in reverse, how far along
/// each lies, where each leg (a run in one direction) ends, and the driver's place on it. The autopilot and the
/// novice driver both steer along one.
/// </summary>
public sealed class CourseLine
{
    public Vector2[] Points { get; }
    public bool[] Reverse { get; }
    /// <summary>Distance along the course to each point, metres.</summary>
    public float[] Cumulative { get; }
    /// <summary>The index of the last point of each leg; the last leg ends at the last point.</summary>
    public int[] LegEnds { get; }

    /// <summary>The stretch (from point <see cref="Segment"/> to the next) the driver is on.</summary>
    public int Segment { get; set; }
    /// <summary>How far along the course the driver has come, metres; it never goes back.</summary>
    public float Along { get; set; }

    public float Total => Cumulative[^1];

    public static readonly CourseLine Empty = new(new[] { Vector2.Zero }, new[] { false }, new[] { 0f }, new[] { 0 });

    private CourseLine(Vector2[] points, bool[] reverse, float[] cumulative, int[] legEnds)
    {
        Points = points;
        Reverse = reverse;
        Cumulative = cumulative;
        LegEnds = legEnds;
    }

    /// <summary>The line of a course of at least two waypoints at finite places.</summary>
    public static CourseLine From(IReadOnlyList<DriveWaypoint> course)
    {
        ArgumentNullException.ThrowIfNull(course);
        if (course.Count < 2) throw new ArgumentException("A course needs at least two waypoints.", nameof(course));
        int n = course.Count;
        var points = new Vector2[n];
        var reverse = new bool[n];
        var cumulative = new float[n];
        var legEnds = new List<int>();
        for (int i = 0; i < n; i++)
        {
            var w = course[i];
            if (!float.IsFinite(w.Position.X) || !float.IsFinite(w.Position.Z))
                throw new ArgumentException($"Waypoint {i} is not a finite position.", nameof(course));
            points[i] = new Vector2(w.Position.X, w.Position.Z);
            reverse[i] = w.Reverse;
            if (i > 0) cumulative[i] = cumulative[i - 1] + Vector2.Distance(points[i - 1], points[i]);
            // A change of direction after waypoint i makes it the end of a leg.
            if (i > 0 && i < n - 1 && course[i + 1].Reverse != w.Reverse) legEnds.Add(i);
        }
        legEnds.Add(n - 1);
        return new CourseLine(points, reverse, cumulative, legEnds.ToArray());
    }

    /// <summary>Finds the driver's place on the leg near where it was (a few stretches on at most) and returns how far
    /// from the line <paramref name="pos"/> is, metres.</summary>
    public float Project(Vector2 pos, int legStart, int legEnd)
    {
        if (Segment < legStart) Segment = legStart;
        float best = float.MaxValue;
        int bestSegment = Segment;
        float bestAlong = Along;
        int last = Math.Min(legEnd - 1, Segment + 4);
        for (int k = Segment; k <= last; k++)
        {
            var a = Points[k];
            var ab = Points[k + 1] - a;
            float len2 = ab.LengthSquared();
            float u = len2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(pos - a, ab) / len2, 0f, 1f);
            float d = Vector2.DistanceSquared(pos, a + ab * u);
            if (d < best - 1e-6f)
            {
                best = d;
                bestSegment = k;
                bestAlong = Cumulative[k] + MathF.Sqrt(len2) * u;
            }
        }
        Segment = bestSegment;
        Along = MathF.Max(Along, bestAlong);
        return MathF.Sqrt(best);
    }

    /// <summary>The point at a distance along the course, within a leg; beyond the leg's end the line goes on
    /// straight, so the bus aims through the end point rather than turning onto it.</summary>
    public Vector2 PointAt(float s, int legStart, int legEnd)
    {
        for (int k = Math.Max(Segment, legStart); k < legEnd; k++)
        {
            if (s <= Cumulative[k + 1])
            {
                float len = Cumulative[k + 1] - Cumulative[k];
                float u = len < 1e-6f ? 1f : (s - Cumulative[k]) / len;
                return Vector2.Lerp(Points[k], Points[k + 1], u);
            }
        }
        var end = Points[legEnd];
        var dir = end - Points[Math.Max(legStart, legEnd - 1)];
        dir = dir.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(dir);
        return end + dir * (s - Cumulative[legEnd]);
    }

    /// <summary>The rear axle has gone past the end point of the leg (along the last stretch's direction).</summary>
    public bool PassedEnd(Vector2 pos, int legEnd)
    {
        var end = Points[legEnd];
        var dir = end - Points[legEnd - 1];
        if (dir.LengthSquared() < 1e-8f) return false;
        return Vector2.Dot(pos - end, dir) > 0f && Vector2.Distance(pos, end) < 3f;
    }
}
