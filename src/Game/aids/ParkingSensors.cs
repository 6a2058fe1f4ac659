using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;

namespace BusBay.Game.Aids;

/// <summary>How close a sensor segment is: nothing, then green, yellow and red as the gap closes.</summary>
public enum SensorStage
{
    Off = 0,
    Green = 1,
    Yellow = 2,
    Red = 3,
}

/// <summary>
/// The parking sensors' sums. Gaps are measured on the ground between the bus's real footprint (its body box as
/// seen from above) and the footprint of every solid collider or fail zone near it that stands in the way of the
/// body: what the bus drives on (the road, ramps, kerbs lower than its step) and what it passes under (gantries,
/// lamp arms) is no obstacle.
/// </summary>
public static class ParkingSensors
{
    /// <summary>Beyond this gap nothing is reported.</summary>
    public const float Range = 3f;
    /// <summary>Gaps under these turn a segment red, then yellow; the rest of the range is green.</summary>
    public const float RedBelow = 0.5f;
    public const float YellowBelow = 1.2f;
    /// <summary>Inside this gap the beep is one continuous tone.</summary>
    public const float ContinuousBelow = 0.3f;
    /// <summary>The beep's period at the edge of the range and just outside the continuous tone.</summary>
    public const float SlowestPeriod = 1f;
    public const float FastestPeriod = 0.12f;
    /// <summary>The sensors rest above this speed, so they do not nag in traffic.</summary>
    public const float WorkingBelowKmh = 15f;

    public static SensorStage Stage(float gap) =>
        !(gap < Range) ? SensorStage.Off : gap < RedBelow ? SensorStage.Red : gap < YellowBelow ? SensorStage.Yellow : SensorStage.Green;

    /// <summary>Seconds from one beep to the next for a gap: 0 for a continuous tone, infinity for silence.</summary>
    public static float BeepPeriod(float gap)
    {
        if (!(gap < Range)) return float.PositiveInfinity;
        if (gap < ContinuousBelow) return 0f;
        float k = (gap - ContinuousBelow) / (Range - ContinuousBelow);
        return FastestPeriod + (SlowestPeriod - FastestPeriod) * k;
    }

    /// <summary>The bus's body: where it stands, which way it faces and its size; the origin is the rear axle on the
    /// ground.</summary>
    public readonly record struct Body(Vector3 Position, Quaternion Rotation, float Length, float Width, float Height,
        float RearOverhang, float StepHeight);

    /// <summary>
    /// Fills <paramref name="reading"/> from <paramref name="colliders"/> (those near the bus): solid ones not of
    /// <paramref name="own"/>, and triggers tagged <paramref name="failTag"/>.
    /// </summary>
    public static void Measure(in Body bus, IReadOnlyList<Collider> colliders, RigidBody? own, string failTag, ref SensorReading reading)
    {
        reading = SensorReading.Empty;
        var fwd = Flat(Vector3.Transform(Vector3.UnitZ, bus.Rotation));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var up = Vector3.Transform(MathX.Up, bus.Rotation);
        float midZ = bus.Length * 0.5f - bus.RearOverhang;
        var centre = bus.Position + fwd * midZ;
        Span<Vector2> busQuad = stackalloc Vector2[4];
        Quad(new Vector2(centre.X, centre.Z), new Vector2(right.X, right.Z), new Vector2(fwd.X, fwd.Z), bus.Width * 0.5f, bus.Length * 0.5f, busQuad);
        Span<Vector2> other = stackalloc Vector2[4];
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.IsTrigger ? c.Owner.Tag != failTag : own is not null && c.AttachedBody == own) continue;
            var box = c.WorldBox;
            if (!Footprint(box, other, out var n, out float halfUp)) continue;
            if (!Nearest(busQuad, other, out _, out var onOther, out float gap)) continue;
            if (gap >= Range) continue;
            // Is it in the body's way where it comes closest? Its top must stand above the step over the ground the
            // bus stands on, and its bottom below the roof.
            var p = new Vector3(onOther.X, 0f, onOther.Y);
            float ground = PlaneHeight(bus.Position, up, p);
            float top = PlaneHeight(box.Center + n * halfUp, n, p);
            float bottom = PlaneHeight(box.Center - n * halfUp, n, p);
            if (!c.IsTrigger && top < ground + bus.StepHeight) continue;
            if (bottom > ground + bus.Height) continue;
            if (top < ground - 0.5f) continue;
            // Each segment's gap: the front and rear ends in thirds, the corner thirds with the side up to the middle
            // of the bus, so something alongside counts at the nearer end.
            Segments(busQuad, other, ref reading);
        }
    }

    /// <summary>The gaps from an obstacle's footprint to the six pieces of the bus's outline. The bus quad runs
    /// rear left, rear right, front right, front left.</summary>
    private static void Segments(ReadOnlySpan<Vector2> bus, ReadOnlySpan<Vector2> other, ref SensorReading reading)
    {
        var rl = bus[0]; var rr = bus[1]; var fr = bus[2]; var fl = bus[3];
        var midL = (rl + fl) * 0.5f; var midR = (rr + fr) * 0.5f;
        var f1 = Vector2.Lerp(fl, fr, 1f / 3f); var f2 = Vector2.Lerp(fl, fr, 2f / 3f);
        var r1 = Vector2.Lerp(rl, rr, 1f / 3f); var r2 = Vector2.Lerp(rl, rr, 2f / 3f);
        Keep(ref reading, 0, MathF.Min(SegmentGap(fl, f1, other), SegmentGap(midL, fl, other)));
        Keep(ref reading, 1, SegmentGap(f1, f2, other));
        Keep(ref reading, 2, MathF.Min(SegmentGap(f2, fr, other), SegmentGap(fr, midR, other)));
        Keep(ref reading, 3, MathF.Min(SegmentGap(rl, r1, other), SegmentGap(midL, rl, other)));
        Keep(ref reading, 4, SegmentGap(r1, r2, other));
        Keep(ref reading, 5, MathF.Min(SegmentGap(r2, rr, other), SegmentGap(rr, midR, other)));
    }

    private static void Keep(ref SensorReading reading, int segment, float gap)
    {
        if (gap < Range && gap < reading[segment]) reading[segment] = gap;
    }

    /// <summary>The gap between a piece of the outline and a convex quad: 0 where it enters the quad.</summary>
    public static float SegmentGap(Vector2 a, Vector2 b, ReadOnlySpan<Vector2> quad)
    {
        if (Contains(quad, a) || Contains(quad, b)) return 0f;
        float best = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var c = quad[i];
            var d = quad[(i + 1) % 4];
            if (Cross(a, b, c, d)) return 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(Closest(c, d, a), a));
            best = MathF.Min(best, Vector2.DistanceSquared(Closest(c, d, b), b));
            best = MathF.Min(best, Vector2.DistanceSquared(Closest(a, b, c), c));
        }
        return MathF.Sqrt(best);
    }

    private static bool Cross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Side(c, d, a), d2 = Side(c, d, b), d3 = Side(a, b, c), d4 = Side(a, b, d);
        return (d1 > 0f) != (d2 > 0f) && (d3 > 0f) != (d4 > 0f) && d1 != 0f && d2 != 0f && d3 != 0f && d4 != 0f;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>The footprint of a box seen from above (the face across its most upright axis), with that axis
    /// pointing up and the half size along it.</summary>
    private static bool Footprint(in Obb box, Span<Vector2> quad, out Vector3 upAxis, out float halfUp)
    {
        int k = 0;
        float best = -1f;
        for (int i = 0; i < 3; i++)
        {
            float y = MathF.Abs(box.Axis(i).Y);
            if (y > best) { best = y; k = i; }
        }
        upAxis = box.Axis(k);
        if (upAxis.Y < 0f) upAxis = -upAxis;
        halfUp = box.HalfOn(k);
        if (upAxis.Y < 0.3f) return false;
        int a = (k + 1) % 3, b = (k + 2) % 3;
        var ax = box.Axis(a);
        var bx = box.Axis(b);
        Quad(new Vector2(box.Center.X, box.Center.Z), new Vector2(ax.X, ax.Z), new Vector2(bx.X, bx.Z), box.HalfOn(a), box.HalfOn(b), quad);
        return true;
    }

    private static void Quad(Vector2 c, Vector2 u, Vector2 v, float hu, float hv, Span<Vector2> into)
    {
        into[0] = c - u * hu - v * hv;
        into[1] = c + u * hu - v * hv;
        into[2] = c + u * hu + v * hv;
        into[3] = c - u * hu + v * hv;
    }

    /// <summary>Height over <paramref name="p"/> (x, z) of the plane through <paramref name="at"/> across <paramref name="normal"/>.</summary>
    private static float PlaneHeight(Vector3 at, Vector3 normal, Vector3 p)
    {
        if (normal.Y < 1e-3f) return at.Y;
        return at.Y - (normal.X * (p.X - at.X) + normal.Z * (p.Z - at.Z)) / normal.Y;
    }

    /// <summary>The closest points of two convex quads on the ground and the gap between them (0 where they overlap).</summary>
    public static bool Nearest(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, out Vector2 onA, out Vector2 onB, out float gap)
    {
        if (Overlap(a, b))
        {
            // Touching or inside: the nearest corner of either inside the other stands for where.
            onA = onB = Inside(b, a) ?? Inside(a, b) ?? (a[0] + a[2]) * 0.5f;
            gap = 0f;
            return true;
        }
        float best = float.MaxValue;
        onA = onB = default;
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                var q = Closest(b[j], b[(j + 1) % 4], a[i]);
                float d = Vector2.DistanceSquared(q, a[i]);
                if (d < best) { best = d; onA = a[i]; onB = q; }
                var r = Closest(a[j], a[(j + 1) % 4], b[i]);
                d = Vector2.DistanceSquared(r, b[i]);
                if (d < best) { best = d; onA = r; onB = b[i]; }
            }
        }
        gap = MathF.Sqrt(best);
        return float.IsFinite(gap);
    }

    private static Vector2? Inside(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> quad)
    {
        for (int i = 0; i < 4; i++) if (Contains(quad, points[i])) return points[i];
        return null;
    }

    private static bool Contains(ReadOnlySpan<Vector2> quad, Vector2 p)
    {
        float sign = 0f;
        for (int i = 0; i < 4; i++)
        {
            var e = quad[(i + 1) % 4] - quad[i];
            float cross = e.X * (p.Y - quad[i].Y) - e.Y * (p.X - quad[i].X);
            if (cross == 0f) continue;
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return true;
    }

    private static bool Overlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int s = 0; s < 2; s++)
        {
            var p = s == 0 ? a : b;
            for (int i = 0; i < 4; i++)
            {
                var e = p[(i + 1) % 4] - p[i];
                var axis = new Vector2(-e.Y, e.X);
                Project(a, axis, out float a0, out float a1);
                Project(b, axis, out float b0, out float b1);
                if (a1 < b0 || b1 < a0) return false;
            }
        }
        return true;
    }

    private static void Project(ReadOnlySpan<Vector2> q, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float d = Vector2.Dot(q[i], axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    private static Vector2 Closest(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        float t = l < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f);
        return a + ab * t;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l < 1e-6f ? Vector3.UnitZ : v / l;
    }
}
