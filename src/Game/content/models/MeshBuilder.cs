using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>
/// Builds flat-shaded low-poly meshes: boxes, rounded boxes, cylinders, wedges, cones, spheres and ribbons,
/// each in a colour, placed through an optional transform. Static scenery of one material goes into one
/// builder so it draws as one mesh.
/// </summary>
public sealed class MeshBuilder
{
    // Triangles are kept in blocks small enough to be short-lived garbage once the mesh is built: growing one big
    // list per vertex stream instead left several large copies of every level's scenery behind each build.
    private const int BlockSize = 1024;
    private readonly List<Tri[]> _blocks = new();
    private int _count;
    private Matrix4x4 _matrix = Matrix4x4.Identity;
    private readonly Stack<Matrix4x4> _stack = new();

    private struct Tri
    {
        public Vector3 A, B, C, Normal;
        public Rgba Color;
    }

    public int VertexCount => _count * 3;

    public bool IsEmpty => _count == 0;

    /// <summary>Places what follows by translation, rotation and scale, until <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Vector3 translation, Quaternion rotation, Vector3? scale = null)
    {
        _stack.Push(_matrix);
        var m = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
        _matrix = m * _matrix;
        return this;
    }

    public MeshBuilder Push(Vector3 translation, float yawDegrees = 0f) => Push(translation, MathX.Euler(0f, yawDegrees, 0f));

    public MeshBuilder Pop()
    {
        _matrix = _stack.Pop();
        return this;
    }

    /// <summary>A triangle; its normal follows the winding (clockwise seen from the front, in our left-handed frame).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        a = Vector3.Transform(a, _matrix);
        b = Vector3.Transform(b, _matrix);
        c = Vector3.Transform(c, _matrix);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : MathX.Up;
        int block = _count / BlockSize;
        if (block == _blocks.Count) _blocks.Add(new Tri[BlockSize]);
        _blocks[block][_count % BlockSize] = new Tri { A = a, B = b, C = c, Normal = n, Color = color };
        _count++;
    }

    /// <summary>A quad a-b-c-d in order around its edge.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    public void Box(Vector3 center, Vector3 size, Rgba color) => Box(center, size, Quaternion.Identity, color);

    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Rgba color)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        var p000 = P(-1, -1, -1); var p100 = P(1, -1, -1); var p010 = P(-1, 1, -1); var p110 = P(1, 1, -1);
        var p001 = P(-1, -1, 1); var p101 = P(1, -1, 1); var p011 = P(-1, 1, 1); var p111 = P(1, 1, 1);
        Quad(p010, p011, p111, p110, color);          // top
        Quad(p000, p100, p101, p001, color.Scaled(0.8f)); // bottom
        Quad(p001, p101, p111, p011, color);          // front (+z)
        Quad(p100, p000, p010, p110, color);          // back (-z)
        Quad(p101, p100, p110, p111, color.Scaled(0.95f)); // right (+x)
        Quad(p000, p001, p011, p010, color.Scaled(0.95f)); // left (-x)
    }

    /// <summary>A flat pane facing +z: a window or sign set a little proud of a wall, whose thin edges nobody sees.</summary>
    public void PaneZ(Vector3 center, Vector2 size, Rgba color) =>
        Pane(center, new Vector3(size.X * 0.5f, 0f, 0f), new Vector3(0f, size.Y * 0.5f, 0f), color);

    /// <summary>A flat pane reaching <paramref name="halfRight"/> and <paramref name="halfUp"/> from its centre, facing
    /// along cross(right, up).</summary>
    public void Pane(Vector3 center, Vector3 halfRight, Vector3 halfUp, Rgba color) =>
        Quad(center - halfRight - halfUp, center + halfRight - halfUp, center + halfRight + halfUp, center - halfRight + halfUp, color);

    /// <summary>A box with its vertical edges cut at 45° by <paramref name="bevel"/>, which reads as rounded in low poly.</summary>
    public void RoundedBox(Vector3 center, Vector3 size, float bevel, Rgba color)
    {
        var h = size * 0.5f;
        bevel = Math.Clamp(bevel, 0f, MathF.Min(h.X, h.Z) * 0.95f);
        Span<Vector2> ring = stackalloc Vector2[8];
        ring[0] = new(-h.X + bevel, -h.Z); ring[1] = new(h.X - bevel, -h.Z);
        ring[2] = new(h.X, -h.Z + bevel); ring[3] = new(h.X, h.Z - bevel);
        ring[4] = new(h.X - bevel, h.Z); ring[5] = new(-h.X + bevel, h.Z);
        ring[6] = new(-h.X, h.Z - bevel); ring[7] = new(-h.X, -h.Z + bevel);
        float y0 = center.Y - h.Y, y1 = center.Y + h.Y;
        var c = new Vector3(center.X, 0, center.Z);
        for (int i = 0; i < 8; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % 8];
            Quad(c + new Vector3(b.X, y0, b.Y), c + new Vector3(a.X, y0, a.Y), c + new Vector3(a.X, y1, a.Y), c + new Vector3(b.X, y1, b.Y), color);
        }
        var top = c + new Vector3(0, y1, 0);
        var bottom = c + new Vector3(0, y0, 0);
        for (int i = 0; i < 8; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % 8];
            Triangle(top, c + new Vector3(b.X, y1, b.Y), c + new Vector3(a.X, y1, a.Y), color);
            Triangle(bottom, c + new Vector3(a.X, y0, a.Y), c + new Vector3(b.X, y0, b.Y), color.Scaled(0.8f));
        }
    }

    /// <summary>A cylinder along the y axis (rotate it for wheels), with caps.</summary>
    public void Cylinder(Vector3 center, float radius, float height, int segments, Rgba color, Quaternion? rotation = null, Rgba? capColor = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        float hh = height * 0.5f;
        var cap = capColor ?? color;
        Vector3 P(float angle, float y) => center + Vector3.Transform(new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius), rot);
        var top = center + Vector3.Transform(new Vector3(0, hh, 0), rot);
        var bottom = center + Vector3.Transform(new Vector3(0, -hh, 0), rot);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Quad(P(a1, -hh), P(a0, -hh), P(a0, hh), P(a1, hh), color);
            Triangle(top, P(a1, hh), P(a0, hh), cap);
            Triangle(bottom, P(a0, -hh), P(a1, -hh), cap);
        }
    }

    public void Cone(Vector3 baseCenter, float radius, float height, int segments, Rgba color)
    {
        var tip = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            Triangle(p1, p0, tip, color);
            Triangle(baseCenter, p0, p1, color.Scaled(0.8f));
        }
    }

    /// <summary>A low-poly sphere (an icosphere of one subdivision).</summary>
    public void Sphere(Vector3 center, float radius, Rgba color, int rings = 5, int segments = 8)
    {
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float p0 = MathF.Tau * s / segments, p1 = MathF.Tau * (s + 1) / segments;
                Vector3 P(float t, float p) => center + radius * new Vector3(MathF.Sin(t) * MathF.Cos(p), MathF.Cos(t), MathF.Sin(t) * MathF.Sin(p));
                var a = P(t0, p0); var b = P(t0, p1); var c = P(t1, p1); var d = P(t1, p0);
                if (r == 0) Triangle(a, c, d, color);
                else if (r == rings - 1) Triangle(a, b, d, color);
                else Quad(a, b, c, d, color);
            }
        }
    }

    /// <summary>A wedge: a box whose top slopes from full height at -z to <paramref name="frontHeight"/> at +z.</summary>
    public void Wedge(Vector3 center, Vector3 size, float frontHeight, Rgba color)
    {
        var h = size * 0.5f;
        float y0 = center.Y - h.Y, yb = center.Y + h.Y, yf = y0 + frontHeight;
        float x0 = center.X - h.X, x1 = center.X + h.X, z0 = center.Z - h.Z, z1 = center.Z + h.Z;
        Quad(new(x0, yb, z0), new(x0, yf, z1), new(x1, yf, z1), new(x1, yb, z0), color);
        Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), color.Scaled(0.8f));
        Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, yf, z1), new(x0, yf, z1), color);
        Quad(new(x1, y0, z0), new(x0, y0, z0), new(x0, yb, z0), new(x1, yb, z0), color);
        Quad(new(x1, y0, z1), new(x1, y0, z0), new(x1, yb, z0), new(x1, yf, z1), color.Scaled(0.95f));
        Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, yf, z1), new(x0, yb, z0), color.Scaled(0.95f));
    }

    /// <summary>
    /// A flat strip along a path: at each point the strip spans <paramref name="widths"/> across the direction
    /// of travel, tilted by <paramref name="banks"/> (degrees, positive lifts the left edge). Returns nothing; the
    /// caller keeps the path for colliders.
    /// </summary>
    public void Ribbon(IReadOnlyList<Vector3> points, IReadOnlyList<float> widths, IReadOnlyList<float>? banks, Rgba color, float lift = 0f)
    {
        if (points.Count < 2) return;
        Vector3 prevL = default, prevR = default;
        for (int i = 0; i < points.Count; i++)
        {
            var dir = i == 0 ? points[1] - points[0] : i == points.Count - 1 ? points[i] - points[i - 1] : points[i + 1] - points[i - 1];
            RibbonEdges(points[i], dir, widths[Math.Min(i, widths.Count - 1)], banks is null ? 0f : banks[Math.Min(i, banks.Count - 1)], out var l, out var r);
            l.Y += lift; r.Y += lift;
            if (i > 0) Quad(prevL, l, r, prevR, color);
            prevL = l;
            prevR = r;
        }
    }

    /// <summary>The left and right edge of a ribbon at a point.</summary>
    public static void RibbonEdges(Vector3 point, Vector3 direction, float width, float bankDegrees, out Vector3 left, out Vector3 right)
    {
        var flat = new Vector3(direction.X, 0, direction.Z);
        if (flat.LengthSquared() < 1e-9f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        var side = new Vector3(flat.Z, 0, -flat.X); // points to the right of travel
        float b = bankDegrees * MathX.Deg2Rad;
        var across = side * MathF.Cos(b) - MathX.Up * MathF.Sin(b);
        left = point - across * (width * 0.5f);
        right = point + across * (width * 0.5f);
    }

    public Mesh Build(string name)
    {
        int n = _count * 3;
        var pos = new Vector3[n];
        var nrm = new Vector3[n];
        var col = new Rgba[n];
        var idx = new int[n];
        for (int t = 0; t < _count; t++)
        {
            ref var tri = ref _blocks[t / BlockSize][t % BlockSize];
            int i = t * 3;
            pos[i] = tri.A; pos[i + 1] = tri.B; pos[i + 2] = tri.C;
            nrm[i] = nrm[i + 1] = nrm[i + 2] = tri.Normal;
            col[i] = col[i + 1] = col[i + 2] = tri.Color;
            idx[i] = i; idx[i + 1] = i + 1; idx[i + 2] = i + 2;
        }
        return new Mesh(name, pos, nrm, col, idx);
    }

    public void Clear()
    {
        _blocks.Clear();
        _count = 0;
        _matrix = Matrix4x4.Identity;
        _stack.Clear();
    }
}
