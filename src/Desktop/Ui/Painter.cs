using System.Numerics;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using Raylib_cs;

namespace BusBay.Desktop.Ui;

/// <summary>How much of a shape a fill mode shows, in the shape's local units.</summary>
internal struct FillClip
{
    public FillMode Mode;
    public float Amount;
    public float X0, Y0, X1, Y1;

    public static readonly FillClip None = new() { Mode = FillMode.None, Amount = 1f };

    public readonly bool ShowsNothing => Mode != FillMode.None && Amount <= 0f;
}

/// <summary>
/// Draws the interface's shapes as triangles through the immediate-mode batch: convex paths (rounded rectangles,
/// circles, triangles, thick lines) with a vertical gradient, a one-pixel soft edge in place of multisampling,
/// soft shadows, borders, rings and arcs, all through a local frame that can be moved, turned and scaled.
/// </summary>
internal sealed class Painter
{
    private const float Feather = 1.1f;

    private readonly UiBatch _batch;

    public Painter(UiBatch batch) => _batch = batch;

    public UiBatch Batch => _batch;

    private Vector2[] _path = new Vector2[256];
    private Vector2[] _work = new Vector2[520];
    private Vector2[] _work2 = new Vector2[520];
    private Vector2[] _screen = new Vector2[520];
    private Vector2[] _outer = new Vector2[520];
    private Color[] _colors = new Color[520];
    private int _count;

    private Vector2 _origin, _ax, _ay;

    /// <summary>Screen pixels per local unit (the larger axis), for segment counts and soft edges.</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>Local (x, y) maps to origin + x·ax + y·ay on the screen (y down).</summary>
    public void SetFrame(Vector2 origin, float rotation, Vector2 pixelsPerUnit)
    {
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        _origin = origin;
        _ax = new Vector2(c, s) * pixelsPerUnit.X;
        _ay = new Vector2(-s, c) * pixelsPerUnit.Y;
        PixelsPerUnit = MathF.Max(MathF.Abs(pixelsPerUnit.X), MathF.Abs(pixelsPerUnit.Y));
        if (PixelsPerUnit < 1e-6f) PixelsPerUnit = 1e-6f;
    }

    public Vector2 ToScreen(Vector2 local) => _origin + local.X * _ax + local.Y * _ay;

    // ---- paths ----

    public void BeginPath() => _count = 0;

    public void Add(Vector2 p)
    {
        // Points that repeat (where a pill's straight side has no length) would give edges without a direction.
        if (_count > 0 && Vector2.DistanceSquared(_path[_count - 1], p) < 1e-8f) return;
        if (_count == _path.Length) Grow();
        _path[_count++] = p;
    }

    /// <summary>Drops a last point that repeats the first.</summary>
    private void ClosePath()
    {
        if (_count > 3 && Vector2.DistanceSquared(_path[_count - 1], _path[0]) < 1e-8f) _count--;
    }

    public void PathRoundRect(float x0, float y0, float x1, float y1, float radius)
    {
        BeginPath();
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (y1 < y0) (y0, y1) = (y1, y0);
        float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(x1 - x0, y1 - y0) * 0.5f));
        if (r * PixelsPerUnit < 0.75f)
        {
            Add(new Vector2(x0, y0)); Add(new Vector2(x1, y0)); Add(new Vector2(x1, y1)); Add(new Vector2(x0, y1));
            return;
        }
        int seg = Math.Clamp((int)(r * PixelsPerUnit * 0.35f) + 2, 3, 16);
        Corner(x1 - r, y0 + r, r, -90f, seg);
        Corner(x1 - r, y1 - r, r, 0f, seg);
        Corner(x0 + r, y1 - r, r, 90f, seg);
        Corner(x0 + r, y0 + r, r, 180f, seg);
    }

    private void Corner(float cx, float cy, float r, float startDeg, int seg)
    {
        // Quarter turns of a table of unit vectors: (cos, sin) of start + 90°·i/seg.
        var q = Unit(seg * 4);
        int offset = (int)MathF.Round(startDeg / 90f) & 3;
        for (int i = 0; i <= seg; i++)
        {
            var d = q[(offset * seg + i) % (seg * 4)];
            Add(new Vector2(cx + d.X * r, cy + d.Y * r));
        }
    }

    public void PathCircle(float cx, float cy, float r)
    {
        BeginPath();
        int seg = Segments(r);
        var u = Unit(seg);
        for (int i = 0; i < seg; i++) Add(new Vector2(cx + u[i].X * r, cy + u[i].Y * r));
    }

    private readonly Vector2[]?[] _unit = new Vector2[]?[129];

    /// <summary>The n points of a unit circle from angle 0, clockwise on screen (made once per count).</summary>
    private Vector2[] Unit(int n)
    {
        if (n >= _unit.Length) n = _unit.Length - 1;
        var u = _unit[n];
        if (u is not null) return u;
        u = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            u[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        _unit[n] = u;
        return u;
    }

    public void PathTriangle(Vector2 a, Vector2 b, Vector2 c)
    {
        BeginPath();
        Add(a); Add(b); Add(c);
    }

    public void PathLine(Vector2 a, Vector2 b, float thickness)
    {
        BeginPath();
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) / len * (thickness * 0.5f);
        // Round-ish ends: the line runs half its thickness past both points.
        var ext = d / len * (thickness * 0.2f);
        Add(a - ext + n); Add(b + ext + n); Add(b + ext - n); Add(a - ext - n);
    }

    private int Segments(float r) => Math.Clamp((int)(r * PixelsPerUnit * 0.5f) + 8, 12, 96);

    // ---- filling ----

    /// <summary>Fills the current (convex) path with a vertical gradient from <paramref name="top"/> at
    /// <paramref name="yTop"/> to <paramref name="bottom"/> at <paramref name="yBottom"/>, showing the part the clip allows.</summary>
    public void Fill(Color top, Color bottom, float yTop, float yBottom, in FillClip clip, float featherPixels = Feather)
    {
        ClosePath();
        if (_count < 3 || (top.A == 0 && bottom.A == 0) || clip.ShowsNothing) return;
        if (clip.Mode == FillMode.None || clip.Amount >= 1f)
        {
            Emit(_path, _count, top, bottom, yTop, yBottom, featherPixels);
            return;
        }
        switch (clip.Mode)
        {
            case FillMode.Horizontal:
            {
                float x = clip.X0 + (clip.X1 - clip.X0) * clip.Amount;
                int n = ClipHalf(_path, _count, _work, new Vector2(1f, 0f), x); // the left part, up to x
                Emit(_work, n, top, bottom, yTop, yBottom, featherPixels);
                break;
            }
            case FillMode.Vertical:
            {
                float y = clip.Y1 - (clip.Y1 - clip.Y0) * clip.Amount;
                int n = ClipHalf(_path, _count, _work, new Vector2(0f, -1f), -y); // the bottom part, from y down
                Emit(_work, n, top, bottom, yTop, yBottom, featherPixels);
                break;
            }
            case FillMode.Radial:
            {
                var c = new Vector2((clip.X0 + clip.X1) * 0.5f, (clip.Y0 + clip.Y1) * 0.5f);
                float a0 = -MathF.PI * 0.5f;
                float sweep = clip.Amount * MathF.Tau;
                if (sweep > MathF.PI)
                {
                    Wedge(c, a0, MathF.PI, top, bottom, yTop, yBottom, featherPixels);
                    Wedge(c, a0 + MathF.PI, sweep - MathF.PI, top, bottom, yTop, yBottom, featherPixels);
                }
                else
                {
                    Wedge(c, a0, sweep, top, bottom, yTop, yBottom, featherPixels);
                }
                break;
            }
        }
    }

    private void Wedge(Vector2 c, float a0, float sweep, Color top, Color bottom, float yTop, float yBottom, float feather)
    {
        // Points p at angles a0 … a0+sweep (clockwise on screen): cross(s, p−c) ≥ 0 and cross(p−c, e) ≥ 0.
        var s = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        var e = new Vector2(MathF.Cos(a0 + sweep), MathF.Sin(a0 + sweep));
        var n1 = new Vector2(s.Y, -s.X);    // keep n1·(p−c) ≤ 0
        int n = ClipHalf(_path, _count, _work, n1, Vector2.Dot(n1, c));
        if (sweep < MathF.PI - 1e-4f)
        {
            var n2 = new Vector2(-e.Y, e.X);
            n = ClipHalf(_work, n, _work2, n2, Vector2.Dot(n2, c));
            Emit(_work2, n, top, bottom, yTop, yBottom, feather);
        }
        else
        {
            Emit(_work, n, top, bottom, yTop, yBottom, feather);
        }
    }

    /// <summary>Keeps the part of a convex polygon where n·p ≤ d.</summary>
    private int ClipHalf(Vector2[] src, int count, Vector2[] dst, Vector2 n, float d)
    {
        int m = 0;
        for (int i = 0; i < count; i++)
        {
            var a = src[i];
            var b = src[(i + 1) % count];
            float da = Vector2.Dot(n, a) - d;
            float db = Vector2.Dot(n, b) - d;
            if (da <= 0f) dst[m++] = a;
            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
            {
                float t = da / (da - db);
                dst[m++] = a + (b - a) * t;
            }
        }
        return m;
    }

    private void Emit(Vector2[] pts, int count, Color top, Color bottom, float yTop, float yBottom, float feather, bool inside = true)
    {
        if (count < 3) return;
        EnsureScreen(count);
        float span = yBottom - yTop;
        for (int i = 0; i < count; i++)
        {
            _screen[i] = ToScreen(pts[i]);
            float t = span != 0f ? Math.Clamp((pts[i].Y - yTop) / span, 0f, 1f) : 0f;
            _colors[i] = Lerp(top, bottom, t);
        }
        // Outward direction depends on the winding on screen.
        float area = 0f;
        for (int i = 0; i < count; i++)
        {
            var a = _screen[i];
            var b = _screen[(i + 1) % count];
            area += a.X * b.Y - b.X * a.Y;
        }
        float sign = area >= 0f ? 1f : -1f;
        bool soft = feather > 0.05f;
        if (soft) Offsets(count, feather, sign);

        _batch.Reserve(count * 3 + (soft ? count * 6 : 0));
        var c0 = _colors[0];
        var p0 = _screen[0];
        for (int i = 1; inside && i < count - 1; i++)
        {
            V(p0, c0);
            if (sign > 0) { V(_screen[i + 1], _colors[i + 1]); V(_screen[i], _colors[i]); }
            else { V(_screen[i], _colors[i]); V(_screen[i + 1], _colors[i + 1]); }
        }
        if (soft)
        {
            for (int i = 0; i < count; i++)
            {
                int j = (i + 1) % count;
                var ci = _colors[i];
                var cj = _colors[j];
                var ti = ci with { A = 0 };
                var tj = cj with { A = 0 };
                V(_screen[i], ci); V(_outer[i], ti); V(_outer[j], tj);
                V(_screen[i], ci); V(_outer[j], tj); V(_screen[j], cj);
            }
        }
    }

    private void Offsets(int count, float distance, float sign)
    {
        for (int i = 0; i < count; i++)
        {
            var prev = _screen[(i + count - 1) % count];
            var cur = _screen[i];
            var next = _screen[(i + 1) % count];
            var e0 = cur - prev;
            var e1 = next - cur;
            // Outward normals of the two edges (y down: for a clockwise-on-screen polygon (area > 0) outward is (e.y, −e.x)).
            var n0 = Normal(e0, sign);
            var n1 = Normal(e1, sign);
            if (n0 == Vector2.Zero) n0 = n1;
            if (n1 == Vector2.Zero) n1 = n0;
            var n = n0 + n1;
            float len = n.Length();
            if (len < 1e-5f) n = n1;
            else n /= len;
            float cos = MathF.Max(Vector2.Dot(n, n1), 0.35f);
            _outer[i] = cur + n * (distance / cos);
        }
    }

    private static Vector2 Normal(Vector2 e, float sign)
    {
        float len = e.Length();
        if (len < 1e-6f) return Vector2.Zero;
        return new Vector2(e.Y, -e.X) / len * sign;
    }

    // ---- compound shapes ----

    /// <summary>A soft shadow under a rounded rectangle, dropped by <paramref name="drop"/> and fading out over
    /// <paramref name="blur"/> units. Under an opaque shape only the part that shows is drawn (the fading rim):
    /// filling the hidden middle would cost pixels for nothing.</summary>
    public void Shadow(float x0, float y0, float x1, float y1, float radius, float blur, float drop, Color color, bool casterOpaque)
    {
        if (color.A == 0) return;
        float limit = MathF.Min(x1 - x0, y1 - y0) * 0.25f;
        float inset = MathF.Min(casterOpaque ? MathF.Max(blur * 0.3f, drop) : blur * 0.3f, limit);
        bool hidden = casterOpaque && inset >= drop;
        PathRoundRect(x0 + inset, y0 + drop + inset, x1 - inset, y1 + drop - inset, MathF.Max(radius - inset, 0f));
        ClosePath();
        Emit(_path, _count, color, color, 0f, 1f, blur * 1.3f * PixelsPerUnit, inside: !hidden);
    }

    /// <summary>A border of <paramref name="width"/> units just inside a rounded rectangle's edge.</summary>
    public void Border(float x0, float y0, float x1, float y1, float radius, float width, Color color)
    {
        if (color.A == 0 || width <= 0f) return;
        PathRoundRect(x0, y0, x1, y1, radius);
        ClosePath();
        int n = _count;
        EnsureScreen(n);
        for (int i = 0; i < n; i++) _outer[i] = ToScreen(_path[i]);
        // The inner edge: the same corners pulled in by the width (same point count as the outer one).
        float w = width;
        float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(x1 - x0, y1 - y0) * 0.5f));
        float ri = MathF.Max(r - w, 0f);
        float cx0 = x0 + r, cx1 = x1 - r, cy0 = y0 + r, cy1 = y1 - r;
        for (int i = 0; i < n; i++)
        {
            var p = _path[i];
            // Pull each point toward its corner centre (or straight in on a square corner).
            float ccx = Math.Clamp(p.X, cx0, cx1);
            float ccy = Math.Clamp(p.Y, cy0, cy1);
            var c = new Vector2(ccx, ccy);
            var d = p - c;
            float len = d.Length();
            Vector2 inner;
            if (len > 1e-5f && r > 1e-5f) inner = c + d / len * ri;
            else inner = new Vector2(Math.Clamp(p.X, x0 + w, x1 - w), Math.Clamp(p.Y, y0 + w, y1 - w));
            _screen[i] = ToScreen(inner);
        }
        _batch.Reserve(n * 6);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            V(_outer[i], color); V(_outer[j], color); V(_screen[j], color);
            V(_outer[i], color); V(_screen[j], color); V(_screen[i], color);
        }
    }

    /// <summary>A thick arc around (cx, cy) between radii <paramref name="r0"/> and <paramref name="r1"/>, from
    /// angle a0 to a1 in radians (0 = right, growing clockwise on screen).</summary>
    public void Arc(float cx, float cy, float r0, float r1, float a0, float a1, Color color)
    {
        if (color.A == 0 || r1 <= r0) return;
        float sweep = a1 - a0;
        int seg = Math.Max(2, (int)(Segments(r1) * MathF.Abs(sweep) / MathF.Tau) + 1);
        float ppu = PixelsPerUnit;
        float f = Feather / ppu;
        var soft = color with { A = 0 };
        _batch.Reserve(seg * 18);
        for (int i = 0; i < seg; i++)
        {
            float t0 = a0 + sweep * i / seg;
            float t1 = a0 + sweep * (i + 1) / seg;
            var d0 = new Vector2(MathF.Cos(t0), MathF.Sin(t0));
            var d1 = new Vector2(MathF.Cos(t1), MathF.Sin(t1));
            var c = new Vector2(cx, cy);
            Quad(c + d0 * r0, c + d0 * r1, c + d1 * r1, c + d1 * r0, color, color);
            // Soft edges outside and inside.
            Quad(c + d0 * r1, c + d0 * (r1 + f), c + d1 * (r1 + f), c + d1 * r1, color, soft);
            Quad(c + d0 * r0, c + d0 * MathF.Max(r0 - f, 0f), c + d1 * MathF.Max(r0 - f, 0f), c + d1 * r0, color, soft);
        }
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color inner, Color outer)
    {
        // a, d on the first edge (inner colour); b, c on the second (outer colour) for soft strips.
        var sa = ToScreen(a); var sb = ToScreen(b); var sc = ToScreen(c); var sd = ToScreen(d);
        V(sa, inner); V(sb, outer); V(sc, outer);
        V(sa, inner); V(sc, outer); V(sd, inner);
    }

    private void V(Vector2 p, Color c) => _batch.Add(p, c);

    /// <summary>A textured quad (one glyph) from local corner <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Glyph(Vector2 a, Vector2 b, Vector2 uv0, Vector2 uv1, Color color, float source)
    {
        var p00 = ToScreen(a);
        var p10 = ToScreen(new Vector2(b.X, a.Y));
        var p11 = ToScreen(b);
        var p01 = ToScreen(new Vector2(a.X, b.Y));
        _batch.Add(p00, uv0, color, source);
        _batch.Add(p10, new Vector2(uv1.X, uv0.Y), color, source);
        _batch.Add(p11, uv1, color, source);
        _batch.Add(p00, uv0, color, source);
        _batch.Add(p11, uv1, color, source);
        _batch.Add(p01, new Vector2(uv0.X, uv1.Y), color, source);
    }

    public static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
        (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    private void EnsureScreen(int n)
    {
        if (_screen.Length >= n) return;
        int size = Math.Max(n, _screen.Length * 2);
        Array.Resize(ref _screen, size);
        Array.Resize(ref _outer, size);
        Array.Resize(ref _colors, size);
    }

    private void Grow()
    {
        int size = _path.Length * 2;
        Array.Resize(ref _path, size);
        Array.Resize(ref _work, size * 2 + 2);
        Array.Resize(ref _work2, size * 2 + 2);
        EnsureScreen(size * 2 + 2);
    }
}
