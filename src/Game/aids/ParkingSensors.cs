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
        var up = Vector3.Transform(Vector3.UnitY, bus.Rotation);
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
            if (!Nearest(busQuad, other, out var onBus, out var onOther, out float gap)) continue;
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
            // Which segment: the end of the bus by the point's place along it, the side by its place across.
            var local = new Vector2(onBus.X - centre.X, onBus.Y - centre.Z);
            float along = local.X * fwd.X + local.Y * fwd.Z;
            float across = local.X * right.X + local.Y * right.Z;
            int side = across < -bus.Width / 6f ? 0 : across > bus.Width / 6f ? 2 : 1;
            int segment = (along >= 0f ? 0 : 3) + side;
            if (gap < reading[segment]) reading[segment] = gap;
        }
    }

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
