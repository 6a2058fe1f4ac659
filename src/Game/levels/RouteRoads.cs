using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>How the edges of a road look.</summary>
public enum RoadLook
{
    /// <summary>Raised kerbs and pavements (towns and cities).</summary>
    Pavement,
    /// <summary>Gravel shoulders and grass verges (country, hills, mountains).</summary>
    Shoulder,
    /// <summary>Concrete aprons (harbour, airport, industry).</summary>
    Apron,
}

/// <summary>
/// The meshes of one level root, one builder per material. A builder that grows past what one draw call can
/// index is closed and a new one started, so no mesh passes 60,000 vertices.
/// </summary>
public sealed class RouteMeshes
{
    private const int MaxVertices = 60_000;
    private readonly List<(Mesh Mesh, Material Material)> _done = new();
    private readonly string _name;
    private int _parts;

    public RouteMeshes(string name) => _name = name;

    public MeshBuilder Solid { get; private set; } = new();
    public MeshBuilder Glow { get; private set; } = new();
    public MeshBuilder Water { get; private set; } = new();

    /// <summary>Call between pieces of scenery: closes builders that have grown large.</summary>
    public void Check()
    {
        if (Solid.VertexCount > MaxVertices) { Close(Solid, Materials.Standard); Solid = new MeshBuilder(); }
        if (Glow.VertexCount > MaxVertices) { Close(Glow, Materials.Glow); Glow = new MeshBuilder(); }
        if (Water.VertexCount > MaxVertices) { Close(Water, Materials.Water); Water = new MeshBuilder(); }
    }

    private void Close(MeshBuilder b, Material m)
    {
        if (b.IsEmpty) return;
        _done.Add((b.Build($"{_name}-{_parts++}"), m));
    }

    /// <summary>Adds the finished meshes to <paramref name="root"/> as static renderers.</summary>
    public void Finish(SceneObject root)
    {
        Close(Solid, Materials.Standard);
        Close(Glow, Materials.Glow);
        Close(Water, Materials.Water);
        Solid = new MeshBuilder();
        Glow = new MeshBuilder();
        Water = new MeshBuilder();
        for (int i = 0; i < _done.Count; i++)
        {
            var obj = root.CreateChild($"Scenery{i}");
            obj.IsStatic = true;
            obj.AddComponent(new MeshRenderer { Mesh = _done[i].Mesh, SharedMaterial = _done[i].Material });
        }
        _done.Clear();
    }
}

/// <summary>Where the roads of a level lie, so scenery keeps off them: sample points with their half widths in a grid.</summary>
public sealed class RoadMap
{
    private const float Cell = 16f;
    private readonly Dictionary<long, List<Vector4>> _cells = new();

    public void Add(Vector3 point, float halfWidth)
    {
        var key = GridKey.Of(point.X, point.Z, Cell);
        if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Vector4>();
        list.Add(new Vector4(point.X, point.Y, point.Z, halfWidth));
    }

    public void AddCourse(RouteCourse course, float extra)
    {
        for (int i = 0; i < course.Points.Count; i++) Add(course.Points[i], course.HalfWidth + extra);
    }

    /// <summary>Whether a circle of <paramref name="radius"/> at (x, z) stays clear of every road by <paramref name="gap"/>.</summary>
    public bool IsClear(float x, float z, float radius, float gap = 0.5f)
    {
        int reach = (int)MathF.Ceiling((radius + gap + 20f) / Cell);
        int cx = (int)MathF.Floor(x / Cell), cz = (int)MathF.Floor(z / Cell);
        for (int i = cx - reach; i <= cx + reach; i++)
            for (int j = cz - reach; j <= cz + reach; j++)
            {
                if (!_cells.TryGetValue(GridKey.Of(i, j), out var list)) continue;
                foreach (var p in list)
                {
                    float dx = p.X - x, dz = p.Z - z;
                    float min = p.W + radius + gap;
                    if (dx * dx + dz * dz < min * min) return false;
                }
            }
        return true;
    }

    /// <summary>Whether a rectangle (a building's footprint) turned by <paramref name="yaw"/> keeps <paramref name="gap"/>
    /// clear of every road and every piece already placed: tested at points a metre and a half apart over it.</summary>
    public bool IsClearRect(Vector3 centre, float yaw, float w, float d, float gap)
    {
        var (ax, az) = Axes(yaw);
        int nx = Math.Max(1, (int)MathF.Ceiling(w / 1.5f)), nz = Math.Max(1, (int)MathF.Ceiling(d / 1.5f));
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= nz; j++)
            {
                var p = centre + ax * (w * (i / (float)nx - 0.5f)) + az * (d * (j / (float)nz - 0.5f));
                if (!IsClear(p.X, p.Z, 0.2f, gap)) return false;
            }
        return true;
    }

    /// <summary>Marks a rectangle as taken (circles along its length).</summary>
    public void AddRect(Vector3 centre, float yaw, float w, float d)
    {
        var (ax, az) = Axes(yaw);
        float small = MathF.Min(w, d) * 0.5f;
        bool alongX = w >= d;
        float len = alongX ? w : d;
        int n = Math.Max(1, (int)MathF.Ceiling(len / small));
        for (int i = 0; i < n; i++)
        {
            float t = len * ((i + 0.5f) / n - 0.5f);
            Add(centre + (alongX ? ax : az) * t, small * 1.15f);
        }
    }

    /// <summary>The height of the nearest road point within <paramref name="within"/> metres, and how far it is.</summary>
    public bool Nearest(float x, float z, float within, out float height, out float distance)
    {
        height = 0f;
        distance = float.MaxValue;
        int reach = (int)MathF.Ceiling(within / Cell);
        int cx = (int)MathF.Floor(x / Cell), cz = (int)MathF.Floor(z / Cell);
        for (int i = cx - reach; i <= cx + reach; i++)
            for (int j = cz - reach; j <= cz + reach; j++)
            {
                if (!_cells.TryGetValue(GridKey.Of(i, j), out var list)) continue;
                foreach (var p in list)
                {
                    float dx = p.X - x, dz = p.Z - z;
                    float d = MathF.Sqrt(dx * dx + dz * dz) - p.W;
                    if (d < distance)
                    {
                        distance = d;
                        height = p.Y;
                    }
                }
            }
        return distance <= within;
    }



    /// <summary>The ground axes of something turned by <paramref name="yaw"/> degrees: its width (x) and depth (z) directions.</summary>
    private static (Vector3 X, Vector3 Z) Axes(float yaw)
    {
        float r = yaw * MathX.Deg2Rad;
        return (new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r)), new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)));
    }
}

/// <summary>
/// Lays roads along courses: the asphalt, edge lines, dashed centre line, kerbs and pavements or shoulders,
/// junction mouths for side roads, and thin solid slabs under the surface that the buses drive on.
/// </summary>
public static class RouteRoads
{
    public const float SurfaceLift = 0.03f;

    /// <summary>Builds a course's road (and its side roads) into the meshes and adds its slabs under <paramref name="root"/>.</summary>
    public static void Build(RouteCourse course, RoadLook look, RouteMeshes m, SceneObject root, RoadMap map, bool centreLine = true)
    {
        var slabs = root.CreateChild("RoadSlabs");
        slabs.IsStatic = true;
        float edge = EdgeWidth(look);

        // Gaps in kerbs and lines where side roads join.
        var gaps = new List<(float S0, float S1, RouteSide Side)>();
        foreach (var sr in course.SideRoads) gaps.Add((sr.S - 6.5f, sr.S + 6.5f, sr.Side));

        Surface(course, m.Solid, 0f, course.Length, course.HalfWidth, look);
        Lines(course, m.Solid, gaps, centreLine);
        Edges(course, m.Solid, gaps, look, edge);
        Slabs(course, slabs, course.HalfWidth + edge + 0.5f);
        map.AddCourse(course, edge);

        foreach (var sr in course.SideRoads)
        {
            var side = SideCourse(course, sr);
            Surface(side, m.Solid, 0f, side.Length, side.HalfWidth, look);
            Lines(side, m.Solid, new List<(float, float, RouteSide)> { (-1f, 5f, RouteSide.Left), (-1f, 5f, RouteSide.Right) }, false, startAt: 5f);
            Edges(side, m.Solid, new List<(float, float, RouteSide)> { (-1f, 4.5f, RouteSide.Left), (-1f, 4.5f, RouteSide.Right) }, look, edge);
            Slabs(side, slabs, side.HalfWidth + edge);
            map.AddCourse(side, edge);
        }
    }

    /// <summary>The course of a side road: it leaves the main road's edge at the junction and runs straight out.</summary>
    public static RouteCourse SideCourse(RouteCourse main, SideRoad sr)
    {
        main.Frame(sr.S, out var c, out _, out var r);
        float yaw = main.YawAt(sr.S) + (int)sr.Side * sr.Angle;
        var start = c + r * ((int)sr.Side * (main.HalfWidth - 1.5f));
        var side = new RouteCourse(start, 6.5f, yaw);
        side.Straight(sr.Length + 1.5f);
        return side;
    }

    public static float EdgeWidth(RoadLook look) => look switch
    {
        RoadLook.Pavement => 3.2f,
        RoadLook.Shoulder => 1.6f,
        _ => 2.4f,
    };

    private static void Surface(RouteCourse c, MeshBuilder b, float s0, float s1, float half, RoadLook look)
    {
        var tone = look == RoadLook.Apron ? Palette.Asphalt.Scaled(1.05f) : Palette.Asphalt;
        Strip(c, b, s0, s1, -half, half, SurfaceLift, tone);
    }

    private static void Lines(RouteCourse c, MeshBuilder b, List<(float S0, float S1, RouteSide Side)> gaps, bool centre, float startAt = 0f)
    {
        float half = c.HalfWidth;
        // Edge lines, broken at junctions.
        foreach (var side in new[] { RouteSide.Left, RouteSide.Right })
        {
            float lat = (int)side * (half - 0.35f);
            foreach (var (a, e) in Runs(c, gaps, side, startAt))
                Strip(c, b, a, e, lat - 0.08f, lat + 0.08f, SurfaceLift + 0.012f, Palette.RoadLine);
        }
        if (!centre) return;
        // Dashed centre line: 3 m dashes, 6 m gaps.
        for (float s = startAt + 2f; s + 3f < c.Length; s += 9f)
            Strip(c, b, s, s + 3f, -0.08f, 0.08f, SurfaceLift + 0.012f, Palette.RoadYellow);
    }

    private static void Edges(RouteCourse c, MeshBuilder b, List<(float S0, float S1, RouteSide Side)> gaps, RoadLook look, float width)
    {
        float half = c.HalfWidth;
        foreach (var side in new[] { RouteSide.Left, RouteSide.Right })
        {
            int k = (int)side;
            foreach (var (a, e) in Runs(c, gaps, side, 0f))
            {
                switch (look)
                {
                    case RoadLook.Pavement:
                        // Kerb stone, then the pavement a little lower than the kerb's top.
                        Block(c, b, a, e, k * half, k * (half + 0.3f), 0.16f, Palette.Curb);
                        Block(c, b, a, e, k * (half + 0.3f), k * (half + width), 0.13f, Palette.Concrete);
                        break;
                    case RoadLook.Shoulder:
                        Strip(c, b, a, e, Math.Min(k * half, k * (half + width)), Math.Max(k * half, k * (half + width)), SurfaceLift - 0.01f, Palette.Dirt.Scaled(0.95f));
                        break;
                    default:
                        Block(c, b, a, e, k * half, k * (half + 0.25f), 0.12f, Palette.Curb);
                        Strip(c, b, a, e, Math.Min(k * (half + 0.25f), k * (half + width)), Math.Max(k * (half + 0.25f), k * (half + width)), SurfaceLift + 0.09f, Palette.Concrete.Scaled(0.92f));
                        break;
                }
            }
            // Junction mouths: fill the corner between the two pavements with plain asphalt so nothing floats.
        }
    }

    /// <summary>Stretches of a course on one side that are not interrupted by a junction.</summary>
    private static List<(float, float)> Runs(RouteCourse c, List<(float S0, float S1, RouteSide Side)> gaps, RouteSide side, float startAt)
    {
        var cuts = new List<(float, float)>();
        foreach (var g in gaps)
            if (g.Side == side) cuts.Add((g.S0, g.S1));
        cuts.Sort();
        var runs = new List<(float, float)>();
        float at = startAt;
        foreach (var (a, e) in cuts)
        {
            if (a > at) runs.Add((at, a));
            at = MathF.Max(at, e);
        }
        if (at < c.Length) runs.Add((at, c.Length));
        return runs;
    }

    /// <summary>A flat strip between two lateral offsets (metres right of the centre), lifted above the centre line.</summary>
    public static void Strip(RouteCourse c, MeshBuilder b, float s0, float s1, float lat0, float lat1, float lift, Rgba color)
    {
        if (s1 <= s0) return;
        var breaks = Runs(c, s0, s1, lat0, lat1, lift);
        var pl = c.At(breaks[0], lat0, lift);
        var pr = c.At(breaks[0], lat1, lift);
        for (int i = 1; i < breaks.Count; i++)
        {
            var nl = c.At(breaks[i], lat0, lift);
            var nr = c.At(breaks[i], lat1, lift);
            b.Quad(pl, nl, nr, pr, color);
            pl = nl;
            pr = nr;
        }
    }

    /// <summary>How far a run's edges may stray from its straight chord, metres.</summary>
    private const float RunTolerance = 0.02f;

    /// <summary>Longest run drawn as one piece, metres (long runs would be drawn whole even when mostly off screen).</summary>
    private const float LongestRun = 40f;

    /// <summary>The places along the course from <paramref name="s0"/> to <paramref name="s1"/> where a strip between
    /// two lateral offsets must bend: the course's samples, less those where both edges run straight on (within a
    /// couple of centimetres), so a straight stretch is one quad rather than one per sample.</summary>
    private static List<float> Runs(RouteCourse c, float s0, float s1, float lat0, float lat1, float up)
    {
        float step = RouteCourse.Step;
        var samples = new List<float> { s0 };
        for (float s = s0; s < s1 - 1e-3f;)
        {
            s = MathF.Min(s1, (MathF.Floor(s / step) + 1f) * step);
            samples.Add(s);
        }
        var breaks = new List<float> { s0 };
        int start = 0;
        for (int end = 2; end < samples.Count; end++)
        {
            bool straight = samples[end] - samples[start] <= LongestRun
                            && Straight(c, samples, start, end, lat0, up) && Straight(c, samples, start, end, lat1, up);
            if (straight) continue;
            start = end - 1;
            breaks.Add(samples[start]);
        }
        breaks.Add(samples[^1]);
        return breaks;
    }

    private static bool Straight(RouteCourse c, List<float> samples, int start, int end, float lat, float up)
    {
        var a = c.At(samples[start], lat, up);
        var d = c.At(samples[end], lat, up) - a;
        float len2 = d.LengthSquared();
        if (len2 < 1e-8f) return true;
        for (int i = start + 1; i < end; i++)
        {
            var p = c.At(samples[i], lat, up) - a;
            float t = Vector3.Dot(p, d) / len2;
            if ((p - d * t).LengthSquared() > RunTolerance * RunTolerance) return false;
        }
        return true;
    }

    /// <summary>A raised strip (a kerb or a pavement) with its two side faces.</summary>
    public static void Block(RouteCourse c, MeshBuilder b, float s0, float s1, float latA, float latB, float height, Rgba color)
    {
        float lat0 = MathF.Min(latA, latB), lat1 = MathF.Max(latA, latB);
        if (s1 <= s0) return;
        Strip(c, b, s0, s1, lat0, lat1, height, color);
        var breaks = Runs(c, s0, s1, lat0, lat1, height);
        var side = color.Scaled(0.82f);
        for (int i = 0; i + 1 < breaks.Count; i++)
        {
            float s = breaks[i], next = breaks[i + 1];
            // Left face looks left, right face looks right.
            b.Quad(c.At(s, lat0, -0.05f), c.At(next, lat0, -0.05f), c.At(next, lat0, height), c.At(s, lat0, height), side);
            b.Quad(c.At(s, lat1, height), c.At(next, lat1, height), c.At(next, lat1, -0.05f), c.At(s, lat1, -0.05f), side);
        }
        // End caps.
        b.Quad(c.At(s0, lat1, -0.05f), c.At(s0, lat0, -0.05f), c.At(s0, lat0, height), c.At(s0, lat1, height), color.Scaled(0.9f));
        b.Quad(c.At(s1, lat0, -0.05f), c.At(s1, lat1, -0.05f), c.At(s1, lat1, height), c.At(s1, lat0, height), color.Scaled(0.9f));
    }

    /// <summary>Thin solid slabs whose tops are the road surface: one per straight run, short ones through bends.</summary>
    private static void Slabs(RouteCourse c, SceneObject parent, float halfWidth)
    {
        var pts = c.Points;
        int i = 0;
        while (i < pts.Count - 1)
        {
            int j = i + 1;
            var dir0 = pts[i + 1] - pts[i];
            while (j < pts.Count - 1 && (pts[j] - pts[i]).Length() < 40f)
            {
                var d = pts[j + 1] - pts[j];
                if (Vector3.Dot(Vector3.Normalize(d), Vector3.Normalize(dir0)) < 0.99995f) break;
                j++;
            }
            AddSlab(parent, pts[i], pts[j], halfWidth * 2f);
            i = j;
        }
    }

    public static void AddSlab(SceneObject parent, Vector3 a, Vector3 b, float width, float thickness = 0.6f)
    {
        var mid = (a + b) * 0.5f;
        var dir = b - a;
        float len = dir.Length();
        var slab = parent.CreateChild("Slab");
        slab.IsStatic = true;
        slab.Transform.Position = mid;
        slab.Transform.Rotation = MathX.LookRotation(dir);
        // Overlap neighbours a little so bends have no cracks.
        slab.AddComponent(new BoxCollider { Center = new Vector3(0f, -thickness * 0.5f, 0f), Size = new Vector3(width, thickness, len + 1.2f) });
    }
}
