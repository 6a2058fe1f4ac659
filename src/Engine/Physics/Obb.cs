using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Engine.Physics;

/// <summary>An oriented box in world space: centre, three unit axes and half extents along them.</summary>
public struct Obb
{
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;

    public Obb(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(MathX.Up, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Abs(half);
    }

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float HalfOn(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>Half the box's extent projected on a unit direction.</summary>
    public readonly float ProjectedRadius(Vector3 dir) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, dir)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, dir)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, dir));

    public readonly void Bounds(out Vector3 min, out Vector3 max)
    {
        var e = new Vector3(ProjectedRadius(Vector3.UnitX), ProjectedRadius(MathX.Up), ProjectedRadius(Vector3.UnitZ));
        min = Center - e;
        max = Center + e;
    }

    public readonly bool Contains(Vector3 p)
    {
        var d = p - Center;
        return MathF.Abs(Vector3.Dot(d, AxisX)) <= Half.X && MathF.Abs(Vector3.Dot(d, AxisY)) <= Half.Y && MathF.Abs(Vector3.Dot(d, AxisZ)) <= Half.Z;
    }

    /// <summary>Separating-axis test. When the boxes overlap, <paramref name="normal"/> points from
    /// <paramref name="b"/> towards <paramref name="a"/> along the axis of least penetration, and
    /// <paramref name="depth"/> is how far <paramref name="a"/> must move along it to separate.</summary>
    public static bool Overlap(in Obb a, in Obb b, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero;
        depth = float.MaxValue;
        var t = a.Center - b.Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        for (int i = 0; i < 3; i++) axes[n++] = a.Axis(i);
        for (int i = 0; i < 3; i++) axes[n++] = b.Axis(i);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = c.LengthSquared();
                if (len > 1e-8f) axes[n++] = c / MathF.Sqrt(len);
            }
        for (int k = 0; k < n; k++)
        {
            var axis = axes[k];
            float dist = Vector3.Dot(t, axis);
            float overlap = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - MathF.Abs(dist);
            if (overlap < 0f) return false;
            // Prefer face axes slightly over edge axes so resting contacts push out along faces.
            float weighted = k < 6 ? overlap : overlap * 1.05f + 1e-4f;
            if (weighted < depth)
            {
                depth = weighted;
                normal = dist < 0f ? -axis : axis;
            }
        }
        depth = a.ProjectedRadius(normal) + b.ProjectedRadius(normal) - MathF.Abs(Vector3.Dot(t, normal));
        return true;
    }

    public static bool Overlap(in Obb a, in Obb b) => Overlap(a, b, out _, out _);

    /// <summary>Where a segment from <paramref name="from"/> along <paramref name="dir"/> (unit) enters the box,
    /// within <paramref name="maxDistance"/>. A segment that starts inside the box does not hit it.</summary>
    public readonly bool Raycast(Vector3 from, Vector3 dir, float maxDistance, out float distance, out Vector3 hitNormal)
    {
        distance = 0f;
        hitNormal = Vector3.Zero;
        var d = from - Center;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 1f;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float h = HalfOn(i);
            float e = Vector3.Dot(d, axis);
            float f = Vector3.Dot(dir, axis);
            if (MathF.Abs(f) < 1e-9f)
            {
                if (e < -h || e > h) return false;
                continue;
            }
            float t1 = (-h - e) / f, t2 = (h - e) / f;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMin < 0f || tMin > maxDistance || enterAxis < 0) return false;
        distance = tMin;
        hitNormal = Axis(enterAxis) * enterSign;
        return true;
    }
}
