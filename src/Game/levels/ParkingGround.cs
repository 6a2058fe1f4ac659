using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>
/// The ground of a parking level: a height field that hugs the road and the car park (a little below them, so they
/// sit on embankments and in cuttings), rolls into hills away from them, and falls away under bridges. Also answers
/// where there is room for scenery.
/// </summary>
public sealed class ParkingGround
{
    private const float Step = 8f;
    private const float Cell = 16f;
    private readonly float _x0, _z0;
    private readonly int _nx, _nz;
    private readonly float[] _h;
    /// <summary>Per 2 × 2 block of cells (by its lower corner's row and column halved): drawn as one coarse cell.</summary>
    private readonly bool[] _coarse;
    private readonly int _bx, _bz;
    private readonly Dictionary<long, List<(Vector3 P, float Half, float S)>> _near = new();
    private readonly ParkingTheme _theme;

    public ParkingGround(ParkingLevelLayout layout, ParkingTheme theme)
    {
        _theme = theme;
        float roadHalf = layout.RoadWidth * 0.5f + ParkingRoad.Shoulder + 0.6f;
        foreach (var r in layout.Road) AddNear(r.Position, roadHalf, r.S);
        var lot = layout.Lot;
        for (float x = lot.MinX; x <= lot.MaxX + 0.01f; x += 4f)
            for (float z = 0f; z <= lot.Depth + 0.01f; z += 4f)
                AddNear(lot.World(x, z), 3f, float.NaN);

        const float margin = 150f;
        _x0 = layout.BoundsMin.X - margin;
        _z0 = layout.BoundsMin.Z - margin;
        _nx = (int)MathF.Ceiling((layout.BoundsMax.X + margin - _x0) / Step) + 1;
        _nz = (int)MathF.Ceiling((layout.BoundsMax.Z + margin - _z0) / Step) + 1;
        _h = new float[_nx * _nz];
        float mean = 0f;
        foreach (var r in layout.Road) mean += r.Position.Y;
        mean /= layout.Road.Length;
        Base = MathF.Min(mean - 1.5f, layout.Lot.Origin.Y - 1f);
        // Each point only reads what was gathered above, so the rows are worked out side by side.
        var hills = new bool[_nx * _nz];
        Parallel.For(0, _nz, j =>
        {
            for (int i = 0; i < _nx; i++) _h[j * _nx + i] = Compute(_x0 + i * Step, _z0 + j * Step, out hills[j * _nx + i]);
        });
        _bx = (_nx - 1) / 2;
        _bz = (_nz - 1) / 2;
        _coarse = new bool[_bx * _bz];
        Coarsen(hills);
    }

    /// <summary>
    /// Far from the road and the car park the ground is rolling hills alone, and nobody drives there: each 2 × 2 block
    /// of cells that lies wholly in them is drawn as one cell of twice the size. Its inner points are moved onto that
    /// cell's two triangles (a few centimetres on such slow hills), so the heights the scenery stands on are the ones
    /// drawn, and the finer neighbours meet its edges without a gap.
    /// </summary>
    private void Coarsen(bool[] hills)
    {
        for (int bj = 0; bj < _bz; bj++)
            for (int bi = 0; bi < _bx; bi++)
            {
                int i = bi * 2, j = bj * 2;
                bool all = true;
                for (int dj = 0; dj <= 2 && all; dj++)
                    for (int di = 0; di <= 2 && all; di++)
                        all = hills[(j + dj) * _nx + i + di];
                if (!all) continue;
                _coarse[bj * _bx + bi] = true;
                float h00 = At(i, j), h20 = At(i + 2, j), h02 = At(i, j + 2), h22 = At(i + 2, j + 2);
                Set(i + 1, j, (h00 + h20) * 0.5f);
                Set(i + 1, j + 2, (h02 + h22) * 0.5f);
                Set(i, j + 1, (h00 + h02) * 0.5f);
                Set(i + 2, j + 1, (h20 + h22) * 0.5f);
                // On the diagonal that splits the coarse cell, as the fine cells split theirs.
                Set(i + 1, j + 1, (h00 + h22) * 0.5f);
            }
    }

    private float At(int i, int j) => _h[j * _nx + i];

    private void Set(int i, int j, float h) => _h[j * _nx + i] = h;

    public float Base { get; }

    public float MinX => _x0;
    public float MinZ => _z0;
    public float MaxX => _x0 + (_nx - 1) * Step;
    public float MaxZ => _z0 + (_nz - 1) * Step;

    private void AddNear(Vector3 p, float half, float s)
    {
        long key = GridKey.Of(p.X, p.Z, Cell);
        if (!_near.TryGetValue(key, out var list)) _near[key] = list = new();
        list.Add((p, half, s));
    }


    private float Noise(float x, float z)
    {
        float n = MathF.Sin(x * 0.019f + 1.3f) * MathF.Sin(z * 0.023f + 0.4f)
                  + 0.55f * MathF.Sin(x * 0.041f - z * 0.033f + 2.1f)
                  + 0.3f * MathF.Sin(x * 0.083f + 0.7f) * MathF.Cos(z * 0.071f - 1.1f);
        return n;
    }

    /// <summary>The ground's height at a point of the field; <paramref name="hills"/> says it is the far hills alone,
    /// untouched by the road and the car park.</summary>
    private float Compute(float x, float z, out bool hills)
    {
        float sw = 0f, sh = 0f, dmin = float.MaxValue, cap = float.MaxValue;
        int cx = (int)MathF.Floor(x / Cell), cz = (int)MathF.Floor(z / Cell);
        const int reach = 6;
        for (int a = cx - reach; a <= cx + reach; a++)
            for (int b = cz - reach; b <= cz + reach; b++)
            {
                if (!_near.TryGetValue(GridKey.Of(a, b), out var list)) continue;
                foreach (var (p, half, _) in list)
                {
                    float dx = p.X - x, dz = p.Z - z;
                    float d = MathF.Sqrt(dx * dx + dz * dz);
                    float e = MathF.Max(0f, d - half);
                    float w = 1f / ((e * e + 4f) * (e * e + 4f));
                    sw += w;
                    sh += w * p.Y;
                    if (e < dmin) dmin = e;
                    if (d < half + 3f) cap = MathF.Min(cap, p.Y - 0.45f - MathF.Max(0f, d - half) * 0.05f);
                }
            }
        float far = Base + Noise(x, z) * 7f * _theme.Hills + MathF.Max(0f, Noise(z * 0.5f, x * 0.5f)) * 6f * _theme.Hills;
        float h;
        if (sw <= 0f) h = far;
        else
        {
            float near = sh / sw - 0.35f;
            float t = Smooth(18f, 95f, dmin);
            h = near + (far - near) * t;
        }
        hills = dmin >= 95f && cap == float.MaxValue;
        return MathF.Min(h, cap);
    }

    private static float Smooth(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The ground's height at a point (bilinear between the field's corners).</summary>
    public float Height(float x, float z)
    {
        float fx = (x - _x0) / Step, fz = (z - _z0) / Step;
        int i = Math.Clamp((int)MathF.Floor(fx), 0, _nx - 2);
        int j = Math.Clamp((int)MathF.Floor(fz), 0, _nz - 2);
        float tx = Math.Clamp(fx - i, 0f, 1f), tz = Math.Clamp(fz - j, 0f, 1f);
        float h00 = _h[j * _nx + i], h10 = _h[j * _nx + i + 1], h01 = _h[(j + 1) * _nx + i], h11 = _h[(j + 1) * _nx + i + 1];
        return (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
    }

    /// <summary>How far a point is (on the map) from the nearest road or car park edge, up to 100 m.</summary>
    public float Clearance(float x, float z)
    {
        float dmin = 100f;
        int cx = (int)MathF.Floor(x / Cell), cz = (int)MathF.Floor(z / Cell);
        for (int a = cx - 6; a <= cx + 6; a++)
            for (int b = cz - 6; b <= cz + 6; b++)
            {
                if (!_near.TryGetValue(GridKey.Of(a, b), out var list)) continue;
                foreach (var (p, half, _) in list)
                {
                    float dx = p.X - x, dz = p.Z - z;
                    float e = MathF.Sqrt(dx * dx + dz * dz) - half;
                    if (e < dmin) dmin = e;
                }
            }
        return MathF.Max(0f, dmin);
    }

    /// <summary>Whether another part of the road runs under a point of the road at distance <paramref name="s"/> along it.</summary>
    public bool OtherRoadBelow(Vector3 p, float s)
    {
        int cx = (int)MathF.Floor(p.X / Cell), cz = (int)MathF.Floor(p.Z / Cell);
        for (int a = cx - 1; a <= cx + 1; a++)
            for (int b = cz - 1; b <= cz + 1; b++)
            {
                if (!_near.TryGetValue(GridKey.Of(a, b), out var list)) continue;
                foreach (var (q, half, qs) in list)
                {
                    if (!float.IsNaN(qs) && MathF.Abs(qs - s) < 30f) continue;
                    if (q.Y > p.Y - 2f) continue;
                    float dx = q.X - p.X, dz = q.Z - p.Z;
                    if (dx * dx + dz * dz < (half + 1.5f) * (half + 1.5f)) return true;
                }
            }
        return false;
    }

    /// <summary>Draws the field, coloured by slope and a little noise, and a coarse ring of land around it out to the
    /// horizon, so no view looks past the edge of the world.</summary>
    public void Draw(MeshBuilder b)
    {
        DrawField(b);
        DrawOuterRing(b);
    }

    private void DrawOuterRing(MeshBuilder b)
    {
        const float cell = 60f, reach = 720f;
        float x0 = MinX - reach, x1 = MaxX + reach, z0 = MinZ - reach, z1 = MaxZ + reach;
        int nx = (int)MathF.Ceiling((x1 - x0) / cell), nz = (int)MathF.Ceiling((z1 - z0) / cell);
        float H(float x, float z)
        {
            // On the fine field's edge use its heights; further out, the same hills, a little lower so seams hide.
            if (x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ) return Height(x, z) - 0.3f;
            return Base + Noise(x, z) * 7f * _theme.Hills + MathF.Max(0f, Noise(z * 0.5f, x * 0.5f)) * 6f * _theme.Hills - 0.6f;
        }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                float ax = x0 + i * cell, az = z0 + j * cell, bx = ax + cell, bz = az + cell;
                // Cells wholly inside the fine field are drawn by it.
                if (ax >= MinX + 1f && bx <= MaxX - 1f && az >= MinZ + 1f && bz <= MaxZ - 1f) continue;
                var p00 = new Vector3(ax, H(ax, az), az);
                var p10 = new Vector3(bx, H(bx, az), az);
                var p01 = new Vector3(ax, H(ax, bz), bz);
                var p11 = new Vector3(bx, H(bx, bz), bz);
                b.Triangle(p00, p01, p11, RingColour(p00, p01, p11));
                b.Triangle(p00, p11, p10, RingColour(p00, p11, p10));
            }
    }

    /// <summary>The far ring is one grass colour, darker on steep sides (its big cells would show as a checkerboard).</summary>
    private Rgba RingColour(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        return Rgba.Lerp(_theme.Grass, _theme.GrassDark, MathX.Clamp01((1f - n.Y) * 6f));
    }

    private void DrawField(MeshBuilder b)
    {
        for (int j = 0; j + 1 < _nz; j++)
            for (int i = 0; i + 1 < _nx; i++)
            {
                int bi = i / 2, bj = j / 2;
                if (bi < _bx && bj < _bz && _coarse[bj * _bx + bi])
                {
                    // A coarse block is drawn once, from its lower corner.
                    if (i % 2 == 0 && j % 2 == 0) DrawCell(b, i, j, 2);
                    continue;
                }
                DrawCell(b, i, j, 1);
            }
    }

    /// <summary>The cell of <paramref name="size"/> × <paramref name="size"/> steps from grid point (i, j): two
    /// triangles split along the diagonal from its lower corner.</summary>
    private void DrawCell(MeshBuilder b, int i, int j, int size)
    {
        float x0 = _x0 + i * Step, z0 = _z0 + j * Step, x1 = x0 + Step * size, z1 = z0 + Step * size;
        var p00 = new Vector3(x0, At(i, j), z0);
        var p10 = new Vector3(x1, At(i + size, j), z0);
        var p01 = new Vector3(x0, At(i, j + size), z1);
        var p11 = new Vector3(x1, At(i + size, j + size), z1);
        b.Triangle(p00, p01, p11, Colour(p00, p01, p11));
        b.Triangle(p00, p11, p10, Colour(p00, p11, p10));
    }

    private Rgba Colour(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        float steep = 1f - MathF.Abs(n.Y);
        var centre = (a + b + c) / 3f;
        float v = Noise(centre.X * 2.3f, centre.Z * 2.3f);
        var grass = v > 0.15f ? _theme.GrassDark : _theme.Grass;
        if (steep > 0.35f) return Rgba.Lerp(grass, _theme.Rock, MathF.Min(1f, (steep - 0.35f) * 3f));
        return grass;
    }
}
