using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Desktop.Rendering;

/// <summary>What the lit shader needs once per view: the sun, the sky, the fog, the nearest point lights, the cone.</summary>
internal sealed class FrameLighting
{
    public Matrix4x4 ViewProjection;
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
    public Vector3 SunColor;
    public Vector3 SkyAmbient, GroundAmbient, FogColor, CameraPosition;
    public Vector2 FogRange;
    public SeeThrough SeeThrough;
    public int PointCount;
    public readonly Vector4[] PointPositions = new Vector4[Shaders.MaxPointLights];
    public readonly Vector3[] PointColors = new Vector3[Shaders.MaxPointLights];

    /// <summary>Takes the scene's first sun (or a plain light from above without one) and the point lights nearest
    /// <paramref name="camPos"/>, as many as the shader has room for.</summary>
    public void TakeLights(IReadOnlyList<Light> lights, Vector3 camPos, float sunStrength, List<Light> points)
    {
        Light? sun = null;
        points.Clear();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            if (l.Kind == LightKind.Sun) { sun ??= l; continue; }
            points.Add(l);
        }
        if (sun is not null)
        {
            var dir = sun.Transform.Forward;
            SunDirection = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : -MathX.Up;
            SunColor = SceneRenderer.V(sun.Color) * (sun.Intensity * sunStrength);
        }
        else
        {
            SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
            SunColor = new Vector3(0.55f);
        }

        int count = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var l = points[i];
            var p = l.Transform.Position;
            float d = Vector3.DistanceSquared(p, camPos) - l.Range * l.Range;
            int slot = count < Shaders.MaxPointLights ? count++ : -1;
            if (slot < 0)
            {
                // Replace the farthest one if this is nearer.
                int far = 0;
                float farD = float.MinValue;
                for (int k = 0; k < count; k++)
                {
                    var q = PointPositions[k];
                    float dk = Vector3.DistanceSquared(new Vector3(q.X, q.Y, q.Z), camPos) - q.W * q.W;
                    if (dk > farD) { farD = dk; far = k; }
                }
                if (d >= farD) continue;
                slot = far;
            }
            PointPositions[slot] = new Vector4(p, MathF.Max(l.Range, 0.1f));
            PointColors[slot] = SceneRenderer.V(l.Color) * l.Intensity;
        }
        PointCount = count;
    }

    /// <summary>Whether one of the view's point lights reaches into the sphere at <paramref name="center"/>.</summary>
    public bool PointLightReaches(Vector3 center, float radius)
    {
        for (int i = 0; i < PointCount; i++)
        {
            var p = PointPositions[i];
            float reach = radius + p.W;
            if (Vector3.DistanceSquared(center, new Vector3(p.X, p.Y, p.Z)) < reach * reach) return true;
        }
        return false;
    }

    /// <summary>Whether one of the view's point lights reaches into the box from <paramref name="min"/> to
    /// <paramref name="max"/>.</summary>
    public bool PointLightReaches(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < PointCount; i++)
        {
            var p = PointPositions[i];
            var at = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.DistanceSquared(at, Vector3.Clamp(at, min, max)) < p.W * p.W) return true;
        }
        return false;
    }

    /// <summary>Whether a sphere comes within the widest radius of a see-through cone's axis (a capsule round it), or
    /// into its band over the road.</summary>
    public static bool NearCone(in SeeThrough c, Vector3 center, float radius) => NearAxis(c, center, radius) || NearBand(c, center, radius);

    private static bool NearBand(in SeeThrough c, Vector3 center, float radius)
    {
        float floor = c.OverLowUntil > 0f ? MathF.Min(c.OverFloor, MathF.Min(c.FloorFrom, c.FloorTo) + c.OverLowClearance) : c.OverFloor;
        if (!c.Over || center.Y + radius <= floor || center.Y - radius >= c.OverTop) return false;
        float rx = center.X - c.OverFrom.X, rz = center.Z - c.OverFrom.Y;
        float along = rx * c.OverDir.X + rz * c.OverDir.Y;
        float side = rx * c.OverDir.Y - rz * c.OverDir.X;
        return along > c.OverStart - radius && along < c.OverEnd + radius && MathF.Abs(side) < c.OverHalfWidth + radius;
    }

    private static bool NearAxis(in SeeThrough c, Vector3 center, float radius)
    {
        var axis = c.To - c.From;
        float lengthSquared = axis.LengthSquared();
        float t = lengthSquared > 1e-8f ? Math.Clamp(Vector3.Dot(center - c.From, axis) / lengthSquared, 0f, 1f) : 0f;
        float reach = radius + MathF.Max(c.NearRadius, c.FarRadius);
        return Vector3.DistanceSquared(center, c.From + axis * t) < reach * reach;
    }
}
