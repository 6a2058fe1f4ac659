/*
 * Gives the height of the ground at any point and turns a rectangle of it into coloured triangles.
 * The constructor fixes the hill phases from the seed and the base height from the course, and
 * every later height rests on them. Height blends the nearby road heights into the open hills of
 * Natural, then caps the result below the road. Build samples Height on a grid, records the lowest
 * sample and colours each triangle by slope and height.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>
/// The ground of a hilly level: the roads lie on it, and away from them it rises and falls in rolling hills or
/// mountains. Near a road the ground follows the road's height and stays just below its surface.
/// </summary>
public sealed class HillTerrain
{
    private readonly RouteCourse _course;
    private readonly RoadMap _map;
    private readonly float _amplitude;
    private readonly float _phaseA, _phaseB, _phaseC;
    private readonly float _base;

    public HillTerrain(RouteCourse course, RoadMap map, float amplitude, int seed)
    {
        _course = course;
        _map = map;
        _amplitude = amplitude;
        var rng = new System.Random(seed);
        _phaseA = (float)rng.NextDouble() * 6.28f;
        _phaseB = (float)rng.NextDouble() * 6.28f;
        _phaseC = (float)rng.NextDouble() * 6.28f;
        float sum = 0f;
        // The hills swing about the mean height of the course, which must have at least one point
        // because the sum is divided by the count.
        foreach (var p in course.Points) sum += p.Y;
        _base = sum / course.Points.Count;
        Lowest = float.MaxValue;
    }

    /// <summary>
    /// Stays at float.MaxValue until Build has run, and covers only the grid points sampled there.
    /// </summary>
    public float Lowest { get; private set; }

    /// <summary>Above this height the mountain is snow.</summary>
    public float Snowline => _base + _amplitude * 0.55f;

    /// <summary>
    /// The wave weights 0.5, 0.3 and 0.2 add up to 1, so the result stays within one amplitude of
    /// the base.
    /// </summary>
    private float Natural(float x, float z) =>
        _base + _amplitude * (0.5f * MathF.Sin(x * 0.011f + _phaseA) * MathF.Cos(z * 0.009f + _phaseB)
                              + 0.3f * MathF.Sin((x + z) * 0.023f + _phaseC) + 0.2f * MathF.Cos((x - z) * 0.041f + _phaseA));

    public float Height(float x, float z)
    {
        // Blend the heights of nearby road points (nearer ones count more), then ease into open country.
        float wsum = 0f, hsum = 0f, nearest = float.MaxValue, nearestY = 0f;
        var pts = _course.Points;
        for (int i = 0; i < pts.Count; i += 2)
        {
            float dx = pts[i].X - x, dz = pts[i].Z - z;
            float d2 = dx * dx + dz * dz;
            if (d2 > 110f * 110f) continue;
            float w = 1f / (d2 + 25f);
            wsum += w;
            hsum += w * pts[i].Y;
            if (d2 < nearest) { nearest = d2; nearestY = pts[i].Y; }
        }
        float dist = MathF.Sqrt(nearest) - _course.HalfWidth;
        float natural = Natural(x, z);
        if (wsum <= 0f) return natural;
        float road = hsum / wsum;
        // Zero up to 10 m beyond the road's edge and one from 80 m; at 45 m the ground lies
        // halfway between road and hills.
        float t = Smooth((dist - 10f) / 70f);
        float h = road + (natural - road) * t;
        // Never above the road close to it, so the surface shows.
        if (dist < 9f) h = MathF.Min(h, nearestY - 0.3f);
        if (_map.Nearest(x, z, 14f, out var ry, out var rd) && rd < 12f) h = MathF.Min(h, ry - 0.3f);
        return h;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public void Build(RouteMeshes m, Vector3 min, Vector3 max, float cell, bool mountain)
    {
        // Rounded up so the grid reaches max, perhaps passing it: a 95 m span with 10 m cells
        // gives 10 cells and 11 points.
        int nx = (int)MathF.Ceiling((max.X - min.X) / cell), nz = (int)MathF.Ceiling((max.Z - min.Z) / cell);
        var h = new float[nx + 1, nz + 1];
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= nz; j++)
            {
                h[i, j] = Height(min.X + i * cell, min.Z + j * cell);
                Lowest = MathF.Min(Lowest, h[i, j]);
            }
        var grass = Palette.Grass;
        var dark = Palette.GrassDark;
        var rock = RouteScenery.RockGrey;
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < nz; j++)
            {
                var a = new Vector3(min.X + i * cell, h[i, j], min.Z + j * cell);
                var b = new Vector3(a.X, h[i, j + 1], a.Z + cell);
                var c = new Vector3(a.X + cell, h[i + 1, j + 1], a.Z + cell);
                var d = new Vector3(a.X + cell, h[i + 1, j], a.Z);
                // Both corner orders give upward normals, which the slope tests on n.Y in Tri rely
                // on.
                Tri(a, b, c);
                Tri(a, c, d);
            }
            m.Check();
        }

        void Tri(Vector3 p, Vector3 q, Vector3 r)
        {
            var n = Vector3.Normalize(Vector3.Cross(q - p, r - p));
            float y = (p.Y + q.Y + r.Y) / 3f;
            Rgba col;
            // Tested before rock, so snow holds on slopes up to about 53 degrees, while lower
            // ground turns to rock from about 39.
            if (mountain && y > Snowline && n.Y > 0.6f) col = RouteScenery.Snow;
            else if (n.Y < 0.78f) col = rock;
            else col = Rgba.Lerp(grass, dark, 0.5f + 0.5f * MathF.Sin(p.X * 0.05f + p.Z * 0.03f));
            if (mountain && col != RouteScenery.Snow && n.Y >= 0.78f) col = Rgba.Lerp(col, rock, 0.35f);
            m.Solid.Triangle(p, q, r, col);
        }
    }
}
