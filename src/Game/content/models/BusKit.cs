using System.Numerics;
using BusBay.Engine.Rendering;
using BusBay.Engine.Core;

namespace BusBay.Game.Content;

/// <summary>One cross-section of a bus body: at <paramref name="Z"/> the roof is at <paramref name="Top"/>, the body
/// is 2 × <paramref name="HalfWidth"/> wide and its roof edges are cut by <paramref name="Bevel"/>.</summary>
internal readonly record struct BusStation(float Z, float Top, float HalfWidth, float Bevel);

/// <summary>A loft section: a body cross-section from <see cref="Y0"/> to <see cref="Y1"/>.</summary>
internal readonly record struct BusSection(float Z, float Y0, float Y1, float HalfWidth, float Bevel);

/// <summary>
/// The workshop that builds one bus model: a body lofted through stations along the bus (its paint), the
/// fittings (glass, rubber, chrome, livery) and the lamps, each into its own mesh. The bus faces +z with its rear
/// axle at z = 0; x runs to the right, y up, the ground is y = 0.
/// </summary>
internal sealed class BusKit
{
    public static readonly Rgba Glass = Rgba.Hex("#1D2E42");
    public static readonly Rgba GlassSheen = Rgba.Hex("#456A8E");
    public static readonly Rgba Rubber = Rgba.Hex("#1B1E23");
    public static readonly Rgba Plastic = Rgba.Hex("#3B4048");
    public static readonly Rgba Chrome = Rgba.Hex("#CBD1D8");
    public static readonly Rgba Well = Rgba.Hex("#101215");
    public static readonly Rgba Amber = Rgba.Hex("#FFA726");
    public static readonly Rgba Display = Rgba.Hex("#FFB02E");
    public static readonly Rgba PlateWhite = Rgba.Hex("#F1F1E9");
    public static readonly Rgba PlateYellow = Rgba.Hex("#F6CF3A");

    /// <summary>The painted body; its vertices are white so the paint material alone gives the colour.</summary>
    public readonly MeshBuilder Paint = new();
    /// <summary>Everything that keeps its colour when the bus is repainted.</summary>
    public readonly MeshBuilder Trim = new();
    /// <summary>Lamps and displays, drawn unlit.</summary>
    public readonly MeshBuilder Glow = new();

    public float HalfWidth = 1.25f;
    /// <summary>Bottom of the body sides.</summary>
    public float Floor = 0.34f;
    /// <summary>Top of the wheel arches: below it the sides are cut away around the wheels.</summary>
    public float ArchTop = 1.12f;
    /// <summary>Half the length of a wheel arch opening.</summary>
    public float ArchHalf = 0.72f;
    public float WheelRadius = 0.5f;
    public float Wheelbase = 6f;
    public float Rear = -3f;
    public float Front = 9f;

    public readonly List<BusStation> Stations = new();
    private readonly List<(int Side, float Z0, float Z1, float Top)> _doors = new();

    public float WheelX => HalfWidth - 0.17f;

    public void Station(float z, float top, float halfWidth, float bevel) => Stations.Add(new BusStation(z, top, halfWidth, bevel));

    /// <summary>The body's cross-section at <paramref name="z"/>, between the stations.</summary>
    public BusStation At(float z)
    {
        var s = Stations;
        if (z <= s[0].Z) return s[0] with { Z = z };
        for (int i = 1; i < s.Count; i++)
        {
            if (z > s[i].Z) continue;
            float t = (z - s[i - 1].Z) / MathF.Max(1e-5f, s[i].Z - s[i - 1].Z);
            return new BusStation(z, Lerp(s[i - 1].Top, s[i].Top, t), Lerp(s[i - 1].HalfWidth, s[i].HalfWidth, t), Lerp(s[i - 1].Bevel, s[i].Bevel, t));
        }
        return s[^1] with { Z = z };
    }

    /// <summary>Registers a door opening on one side (+1 right, -1 left) up to <paramref name="top"/>; stripes and
    /// window bands below its top leave it free.</summary>
    public void DoorOpening(int side, float z0, float z1, float top = 99f) => _doors.Add((side, z0, z1, top));

    // ---- The body --------------------------------------------------------------------------------------------

    /// <summary>The painted shell: upper body, the skirts between the wheel arches, the arch corners; and the dark
    /// wheel wells, arch trims and chassis.</summary>
    public void Body()
    {
        var upper = new List<BusSection>();
        foreach (var s in Stations) upper.Add(new BusSection(s.Z, ArchTop, s.Top, s.HalfWidth, s.Bevel));
        Loft(Paint, upper, Rgba.White);

        Skirt(Rear, -ArchHalf);
        Skirt(ArchHalf, Wheelbase - ArchHalf);
        Skirt(Wheelbase + ArchHalf, Front);

        float cornerY = WheelRadius + 0.26f;
        float cornerZ = ArchHalf * 0.5f;
        foreach (float axle in Axles)
        {
            float hw = At(axle).HalfWidth;
            var tri = new Vector2[3];
            tri[0] = new(axle - ArchHalf, ArchTop); tri[1] = new(axle - ArchHalf, cornerY); tri[2] = new(axle - ArchHalf + cornerZ, ArchTop);
            PrismX(Paint, tri, -hw, hw, Rgba.White);
            tri[0] = new(axle + ArchHalf, ArchTop); tri[1] = new(axle + ArchHalf - cornerZ, ArchTop); tri[2] = new(axle + ArchHalf, cornerY);
            PrismX(Paint, tri, -hw, hw, Rgba.White);

            float inner = hw - 0.37f;
            Trim.Box(new Vector3(0, (Floor + ArchTop) * 0.5f, axle), new Vector3(inner * 2f, ArchTop - Floor, ArchHalf * 2f), Well);
            for (int side = -1; side <= 1; side += 2)
            {
                const float t = 0.07f;
                SideLine(side, 0.02f, new(axle - ArchHalf, Floor), new(axle - ArchHalf, cornerY), t, Rubber);
                SideLine(side, 0.02f, new(axle - ArchHalf, cornerY), new(axle - ArchHalf + cornerZ, ArchTop), t, Rubber);
                SideLine(side, 0.02f, new(axle - ArchHalf + cornerZ, ArchTop), new(axle + ArchHalf - cornerZ, ArchTop), t, Rubber);
                SideLine(side, 0.02f, new(axle + ArchHalf - cornerZ, ArchTop), new(axle + ArchHalf, cornerY), t, Rubber);
                SideLine(side, 0.02f, new(axle + ArchHalf, cornerY), new(axle + ArchHalf, Floor), t, Rubber);
            }
        }
        // Chassis and underbody between the wheels, so the bus does not look hollow from low angles.
        float chassis = HalfWidth - 0.42f;
        Trim.Box(new Vector3(0, (0.2f + Floor) * 0.5f + 0.02f, (Rear + Front) * 0.5f), new Vector3(chassis * 2f, Floor - 0.16f, Front - Rear - 1.2f), Well);
    }

    private IEnumerable<float> Axles
    {
        get
        {
            yield return 0f;
            yield return Wheelbase;
        }
    }

    private void Skirt(float z0, float z1)
    {
        var secs = new List<BusSection> { Low(At(z0)) };
        foreach (var s in Stations)
            if (s.Z > z0 + 1e-3f && s.Z < z1 - 1e-3f) secs.Add(Low(s));
        secs.Add(Low(At(z1)));
        Loft(Paint, secs, Rgba.White);
    }

    private BusSection Low(BusStation s) => new(s.Z, Floor, ArchTop, s.HalfWidth, 0.02f);

    // ---- Side fittings ---------------------------------------------------------------------------------------

    /// <summary>Parts of [z0, z1] left free by the doors of a side that reach above <paramref name="y0"/> (and by the
    /// wheel arches when <paramref name="arches"/>).</summary>
    public List<(float A, float B)> FreeSpans(int side, float z0, float z1, bool arches, float y0)
    {
        var spans = new List<(float A, float B)> { (z0, z1) };
        void Cut(float a, float b)
        {
            for (int i = spans.Count - 1; i >= 0; i--)
            {
                var (s0, s1) = spans[i];
                if (b <= s0 || a >= s1) continue;
                spans.RemoveAt(i);
                if (b < s1) spans.Insert(i, (b, s1));
                if (a > s0) spans.Insert(i, (s0, a));
            }
        }
        foreach (var d in _doors)
            if (d.Side == side && y0 < d.Top + 0.04f) Cut(d.Z0 - 0.04f, d.Z1 + 0.04f);
        if (arches)
            foreach (float axle in Axles) Cut(axle - ArchHalf - 0.03f, axle + ArchHalf + 0.03f);
        spans.RemoveAll(s => s.B - s.A < 0.05f);
        return spans;
    }

    /// <summary>A band of livery along both sides (or one), broken by doors and, low down, by the wheel arches.</summary>
    public void Stripe(float y0, float y1, float z0, float z1, Rgba color, float proud = 0.012f, int onlySide = 0)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            if (onlySide != 0 && side != onlySide) continue;
            foreach (var (a, b) in FreeSpans(side, z0, z1, y0 < ArchTop, y0))
                SideRect(side, proud, a, b, y0, y1, color);
        }
    }

    /// <summary>The side windows: glass with a sky sheen at the top, a rubber seal and pillars.</summary>
    public void WindowBand(float y0, float y1, float z0, float z1, float pillarStep, float pillarWidth = 0.09f,
        bool paintedPillars = false, int onlySide = 0)
    {
        float sheen = y1 - (y1 - y0) * 0.24f;
        for (int side = -1; side <= 1; side += 2)
        {
            if (onlySide != 0 && side != onlySide) continue;
            foreach (var (a, b) in FreeSpans(side, z0, z1, false, y0))
            {
                SideRect(side, 0.016f, a, b, y0, sheen, Glass);
                SideRect(side, 0.016f, a, b, sheen, y1, GlassSheen);
                SideRect(side, 0.026f, a - 0.02f, b + 0.02f, y0 - 0.05f, y0, Rubber);
                SideRect(side, 0.026f, a - 0.02f, b + 0.02f, y1, y1 + 0.05f, Rubber);
                int count = Math.Max(1, (int)MathF.Round((b - a) / pillarStep));
                for (int i = 0; i <= count; i++)
                {
                    float z = a + (b - a) * i / count;
                    if (paintedPillars)
                        SideRect(side, 0.03f, z - pillarWidth * 0.5f, z + pillarWidth * 0.5f, y0 - 0.05f, y1 + 0.05f, Rgba.White, Paint);
                    else
                        SideRect(side, 0.03f, z - pillarWidth * 0.5f, z + pillarWidth * 0.5f, y0, y1, Rubber);
                }
            }
        }
    }

    /// <summary>A passenger door: two glazed leaves in a dark frame, from the floor to <paramref name="top"/>.</summary>
    public void Door(int side, float z0, float z1, float top, bool glazedLow = true, int leaves = 2)
    {
        DoorOpening(side, z0, z1, top);
        float bottom = Floor + 0.06f;
        float glassBottom = glazedLow ? bottom + 0.12f : (top + bottom) * 0.5f;
        if (glazedLow)
            SideRect(side, 0.02f, z0, z1, bottom, top, Plastic);
        else
        {
            // A panelled door: body-coloured below its window, outlined by its seams.
            SideRect(side, 0.02f, z0, z1, glassBottom - 0.04f, top, Plastic);
            SideLine(side, 0.024f, new(z0, bottom), new(z0, top), 0.03f, Rubber);
            SideLine(side, 0.024f, new(z1, bottom), new(z1, top), 0.03f, Rubber);
            SideLine(side, 0.024f, new(z0, bottom), new(z1, bottom), 0.03f, Rubber);
            SideRect(side, 0.032f, z1 - 0.3f, z1 - 0.1f, glassBottom - 0.2f, glassBottom - 0.14f, Chrome);
        }
        float leaf = (z1 - z0) / leaves;
        for (int i = 0; i < leaves; i++)
        {
            float a = z0 + leaf * i + 0.06f, b = z0 + leaf * (i + 1) - 0.06f;
            float sheen = top - 0.08f - (top - 0.08f - glassBottom) * 0.2f;
            SideRect(side, 0.03f, a, b, glassBottom, sheen, Glass);
            SideRect(side, 0.03f, a, b, sheen, top - 0.08f, GlassSheen);
            SideRect(side, 0.036f, a, b, (glassBottom + top) * 0.5f - 0.025f, (glassBottom + top) * 0.5f + 0.025f, Plastic);
        }
        SideRect(side, 0.04f, z0 - 0.03f, z1 + 0.03f, top - 0.03f, top + 0.04f, Rubber);
        // The step light under the door.
        Glow.Box(new Vector3(side * (HalfWidth + 0.02f), Floor + 0.03f, (z0 + z1) * 0.5f), new Vector3(0.03f, 0.03f, (z1 - z0) * 0.7f), Rgba.Hex("#FFF2C8"));
    }

    /// <summary>A thin rectangle on one side, <paramref name="proud"/> out of the body.</summary>
    public void SideRect(int side, float proud, float z0, float z1, float y0, float y1, Rgba color, MeshBuilder? into = null)
    {
        float xIn = HalfWidth - 0.02f, xOut = HalfWidth + proud;
        float cx = side * (xIn + xOut) * 0.5f;
        (into ?? Trim).Box(new Vector3(cx, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f), new Vector3(xOut - xIn, y1 - y0, z1 - z0), color);
    }

    /// <summary>A convex outline on one side (points as (z, y)), <paramref name="proud"/> out of the body.</summary>
    public void SidePoly(int side, float proud, ReadOnlySpan<Vector2> zy, Rgba color, MeshBuilder? into = null, float? halfWidth = null)
    {
        float hw = halfWidth ?? HalfWidth;
        float xIn = hw - 0.02f, xOut = hw + proud;
        PrismX(into ?? Trim, zy, side * xIn, side * xOut, color);
    }

    /// <summary>A straight line of <paramref name="thickness"/> on one side, from p to q (as (z, y)).</summary>
    public void SideLine(int side, float proud, Vector2 p, Vector2 q, float thickness, Rgba color, MeshBuilder? into = null)
    {
        var d = q - p;
        if (d.LengthSquared() < 1e-8f) return;
        d = Vector2.Normalize(d);
        var n = new Vector2(-d.Y, d.X) * (thickness * 0.5f);
        var ext = d * (thickness * 0.5f);
        var quad = new Vector2[4];
        quad[0] = p - ext - n; quad[1] = q + ext - n; quad[2] = q + ext + n; quad[3] = p - ext + n;
        SidePoly(side, proud, quad, color, into);
    }

    /// <summary>A rectangle on a face across the bus at <paramref name="z"/>, facing forward (<paramref name="facing"/>
    /// = 1) or backward (-1).</summary>
    public void FaceRect(float z, int facing, float proud, float x0, float x1, float y0, float y1, Rgba color, MeshBuilder? into = null)
    {
        float zIn = z - facing * 0.02f, zOut = z + facing * proud;
        (into ?? Trim).Box(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (zIn + zOut) * 0.5f), new Vector3(x1 - x0, y1 - y0, MathF.Abs(zOut - zIn)), color);
    }

    public void FrontRect(float proud, float x0, float x1, float y0, float y1, Rgba color, MeshBuilder? into = null) =>
        FaceRect(Front, 1, proud, x0, x1, y0, y1, color, into);

    public void RearRect(float proud, float x0, float x1, float y0, float y1, Rgba color, MeshBuilder? into = null) =>
        FaceRect(Rear, -1, proud, x0, x1, y0, y1, color, into);

    /// <summary>The same rectangle on the front face at x and mirrored at -x.</summary>
    public void FrontPair(float proud, float x0, float x1, float y0, float y1, Rgba color, MeshBuilder? into = null)
    {
        FrontRect(proud, x0, x1, y0, y1, color, into);
        FrontRect(proud, -x1, -x0, y0, y1, color, into);
    }

    public void RearPair(float proud, float x0, float x1, float y0, float y1, Rgba color, MeshBuilder? into = null)
    {
        RearRect(proud, x0, x1, y0, y1, color, into);
        RearRect(proud, -x1, -x0, y0, y1, color, into);
    }

    /// <summary>A panel laid on the sloping roof between two stations (a raked windscreen), inset at its edges.</summary>
    public void SlopePanel(float zA, float yA, float zB, float yB, float halfWidth, float proud, float inset, Rgba color, MeshBuilder? into = null)
    {
        var a = new Vector3(0, yA, zA);
        var b = new Vector3(0, yB, zB);
        var along = Vector3.Normalize(b - a);
        var n = new Vector3(0, along.Z, -along.Y);
        if (n.Y < 0) n = -n;
        float len = Vector3.Distance(a, b);
        var center = (a + b) * 0.5f + n * (proud * 0.5f - 0.005f);
        Cuboid(into ?? Trim, center, Vector3.UnitX, along, n, new Vector3(halfWidth, len * 0.5f - inset, proud * 0.5f + 0.005f), color);
    }

    /// <summary>A bar of square section from p to q.</summary>
    public static void Bar(MeshBuilder b, Vector3 p, Vector3 q, float thickness, Rgba color)
    {
        var ax = q - p;
        float len = ax.Length();
        if (len < 1e-5f) return;
        ax /= len;
        var helper = MathF.Abs(ax.Y) < 0.9f ? MathX.Up : Vector3.UnitX;
        var ay = Vector3.Normalize(Vector3.Cross(helper, ax));
        var az = Vector3.Cross(ax, ay);
        Cuboid(b, (p + q) * 0.5f, ax, ay, az, new Vector3(len * 0.5f, thickness * 0.5f, thickness * 0.5f), color);
    }

    /// <summary>Mirrors on curved arms that hang ahead of the windscreen, as on city buses and coaches; the arms
    /// start at the front corners of the roof (or at <paramref name="rootZ"/>).</summary>
    public void ArmMirrors(float armTop, float headY, float? rootZ = null, float? headZ = null)
    {
        float rz = rootZ ?? Front - 0.12f;
        float hz = headZ ?? Front + 0.36f;
        for (int side = -1; side <= 1; side += 2)
        {
            var root = new Vector3(side * (HalfWidth - 0.12f), armTop, rz);
            var elbow = new Vector3(side * (HalfWidth + 0.12f), armTop + 0.02f, (rz + hz) * 0.5f + 0.05f);
            var head = new Vector3(side * (HalfWidth + 0.16f), headY, hz);
            Bar(Trim, root, elbow, 0.06f, Rubber);
            Bar(Trim, elbow, head + new Vector3(0, 0.2f, 0), 0.06f, Rubber);
            Trim.Box(head, new Vector3(0.1f, 0.44f, 0.24f), Rubber);
            Trim.Box(head + new Vector3(-side * 0.052f, 0, 0), new Vector3(0.01f, 0.38f, 0.19f), GlassSheen);
        }
    }

    /// <summary>Door mirrors on short arms at the front corners (vans, the school bus).</summary>
    public void PostMirrors(float z, float y, float halfWidth)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var root = new Vector3(side * (halfWidth - 0.02f), y - 0.1f, z);
            var head = new Vector3(side * (halfWidth + 0.26f), y, z + 0.05f);
            Bar(Trim, root, head - new Vector3(side * 0.05f, 0, 0), 0.05f, Rubber);
            Trim.Box(head, new Vector3(0.1f, 0.36f, 0.2f), Rubber);
            Trim.Box(head + new Vector3(0, 0, -0.101f), new Vector3(0.08f, 0.3f, 0.005f), GlassSheen);
        }
    }

    /// <summary>Bumper across the front or the rear, with its number plate.</summary>
    public void Bumper(int facing, float y0, float y1, float halfWidth, Rgba color, Rgba plate)
    {
        float z = facing > 0 ? Front : Rear;
        Trim.Box(new Vector3(0, (y0 + y1) * 0.5f, z + facing * 0.05f), new Vector3(halfWidth * 2f, y1 - y0, 0.18f), color);
        FaceRect(z + facing * 0.14f, facing, 0.012f, -0.27f, 0.27f, (y0 + y1) * 0.5f - 0.07f, (y0 + y1) * 0.5f + 0.07f, plate);
        float py = (y0 + y1) * 0.5f;
        FaceRect(z + facing * 0.152f, facing, 0.006f, -0.22f, -0.2f, py - 0.04f, py + 0.04f, Rubber);
        FaceRect(z + facing * 0.152f, facing, 0.006f, -0.15f, 0.2f, py - 0.025f, py + 0.025f, Rubber);
    }

    /// <summary>Text in a small block font centred on <paramref name="center"/>, running along <paramref name="right"/>
    /// (the reader's right) on a surface facing <paramref name="outward"/>.</summary>
    public static void Text(MeshBuilder b, string text, Vector3 center, Vector3 right, Vector3 outward, float height, Rgba color, float proud = 0.01f)
    {
        float px = height / 5f;
        int columns = 0;
        foreach (char ch in text) columns += BlockFont.Advance(ch);
        if (columns > 0) columns -= 1;
        var up = Vector3.Normalize(Vector3.Cross(right, outward));
        var origin = center - right * (columns * px * 0.5f) + up * (height * 0.5f);
        // Lettering that stands out only a few centimetres shows nothing of its sides: its dots are drawn as their
        // faces alone, a sixth of the triangles of whole blocks.
        bool thin = proud <= ThinLettering;
        int col = 0;
        foreach (char ch in text)
        {
            var rows = BlockFont.Glyph(ch);
            for (int r = 0; r < rows.Length; r++)
                for (int c = 0; c < rows[r].Length; c++)
                {
                    if (rows[r][c] != '#') continue;
                    var p = origin + right * ((col + c + 0.5f) * px) - up * ((r + 0.5f) * px) + outward * (proud * 0.5f);
                    var half = new Vector3(px * 0.46f, px * 0.46f, proud * 0.5f + 0.004f);
                    if (thin) Pip(b, p, right, up, outward, half, color);
                    else Cuboid(b, p, right, up, outward, half, color);
                }
            col += BlockFont.Advance(ch);
        }
    }

    public void FrontText(string text, float y, float height, Rgba color, MeshBuilder? into = null, float? z = null, float proud = 0.03f) =>
        Text(into ?? Glow, text, new Vector3(0, y, z ?? Front), -Vector3.UnitX, Vector3.UnitZ, height, color, proud);

    public void RearText(string text, float y, float height, Rgba color, MeshBuilder? into = null, float proud = 0.03f) =>
        Text(into ?? Glow, text, new Vector3(0, y, Rear), Vector3.UnitX, -Vector3.UnitZ, height, color, proud);

    /// <summary>Text along a side, read as someone standing beside the bus reads it.</summary>
    public void SideText(int side, string text, float z, float y, float height, Rgba color, MeshBuilder? into = null, float proud = 0.025f)
    {
        var outward = new Vector3(side, 0, 0);
        var right = side > 0 ? Vector3.UnitZ : -Vector3.UnitZ;
        Text(into ?? Trim, text, new Vector3(side * (HalfWidth - 0.01f), y, z), right, outward, height, color, proud + 0.01f);
    }

    // ---- Geometry --------------------------------------------------------------------------------------------

    /// <summary>A body lofted through cross-sections ordered by z, closed at both ends.</summary>
    public static void Loft(MeshBuilder b, IReadOnlyList<BusSection> sections, Rgba color)
    {
        Span<Vector3> pa = stackalloc Vector3[6];
        Span<Vector3> pb = stackalloc Vector3[6];
        for (int i = 0; i + 1 < sections.Count; i++)
        {
            Ring(sections[i], pa);
            Ring(sections[i + 1], pb);
            for (int k = 0; k < 6; k++)
            {
                int k1 = (k + 1) % 6;
                if (Vector3.DistanceSquared(pa[k], pa[k1]) < 1e-8f && Vector3.DistanceSquared(pb[k], pb[k1]) < 1e-8f) continue;
                b.Quad(pa[k], pa[k1], pb[k1], pb[k], color);
            }
        }
        Ring(sections[0], pa);
        for (int k = 1; k < 5; k++) b.Triangle(pa[0], pa[k + 1], pa[k], color);
        Ring(sections[^1], pb);
        for (int k = 1; k < 5; k++) b.Triangle(pb[0], pb[k], pb[k + 1], color);
    }

    /// <summary>The six corners of a section, counter-clockwise seen from the front.</summary>
    private static void Ring(BusSection s, Span<Vector3> p)
    {
        float bev = MathF.Max(0.005f, MathF.Min(s.Bevel, MathF.Min(s.HalfWidth, s.Y1 - s.Y0) * 0.9f));
        p[0] = new(-s.HalfWidth, s.Y0, s.Z);
        p[1] = new(s.HalfWidth, s.Y0, s.Z);
        p[2] = new(s.HalfWidth, s.Y1 - bev, s.Z);
        p[3] = new(s.HalfWidth - bev, s.Y1, s.Z);
        p[4] = new(-s.HalfWidth + bev, s.Y1, s.Z);
        p[5] = new(-s.HalfWidth, s.Y1 - bev, s.Z);
    }

    /// <summary>A convex outline in the (z, y) plane extruded across x from <paramref name="x0"/> to <paramref name="x1"/>.</summary>
    public static void PrismX(MeshBuilder b, ReadOnlySpan<Vector2> zy, float x0, float x1, Rgba color)
    {
        int n = zy.Length;
        var c2 = Vector2.Zero;
        for (int i = 0; i < n; i++) c2 += zy[i];
        c2 /= n;
        var inside = new Vector3((x0 + x1) * 0.5f, c2.Y, c2.X);
        for (int i = 0; i < n; i++)
        {
            var p = zy[i];
            var q = zy[(i + 1) % n];
            QuadOut(b, new(x0, p.Y, p.X), new(x0, q.Y, q.X), new(x1, q.Y, q.X), new(x1, p.Y, p.X), inside, color);
        }
        for (int i = 1; i + 1 < n; i++)
        {
            TriOut(b, new(x0, zy[0].Y, zy[0].X), new(x0, zy[i].Y, zy[i].X), new(x0, zy[i + 1].Y, zy[i + 1].X), inside, color);
            TriOut(b, new(x1, zy[0].Y, zy[0].X), new(x1, zy[i].Y, zy[i].X), new(x1, zy[i + 1].Y, zy[i + 1].X), inside, color);
        }
    }

    /// <summary>A box along three orthonormal axes.</summary>
    public static void Cuboid(MeshBuilder b, Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half, Rgba color)
    {
        Vector3 P(float sx, float sy, float sz) => center + ax * (half.X * sx) + ay * (half.Y * sy) + az * (half.Z * sz);
        QuadOut(b, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), center, color);
        QuadOut(b, P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), center, color);
        QuadOut(b, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), center, color.Scaled(0.95f));
        QuadOut(b, P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), center, color.Scaled(0.95f));
        QuadOut(b, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), center, color);
        QuadOut(b, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), center, color.Scaled(0.85f));
    }

    /// <summary>How far lettering may stand out from its surface and still be drawn as flat dots.</summary>
    public const float ThinLettering = 0.04f;

    /// <summary>The outward face of a block (its +z side).</summary>
    private static void Pip(MeshBuilder b, Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half, Rgba color)
    {
        Vector3 P(float sx, float sy) => center + ax * (half.X * sx) + ay * (half.Y * sy) + az * half.Z;
        QuadOut(b, P(-1, -1), P(1, -1), P(1, 1), P(-1, 1), center, color);
    }

    private static void QuadOut(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 inside, Rgba color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-14f) n = Vector3.Cross(p2 - p0, p3 - p0);
        if (n.LengthSquared() < 1e-14f) return;
        var mid = (p0 + p1 + p2 + p3) * 0.25f;
        if (Vector3.Dot(n, mid - inside) >= 0f) b.Quad(p0, p1, p2, p3, color);
        else b.Quad(p3, p2, p1, p0, color);
    }

    private static void TriOut(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 inside, Rgba color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-14f) return;
        var mid = (p0 + p1 + p2) / 3f;
        if (Vector3.Dot(n, mid - inside) >= 0f) b.Triangle(p0, p1, p2, color);
        else b.Triangle(p2, p1, p0, color);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // ---- Wheels ----------------------------------------------------------------------------------------------

    /// <summary>A wheel centred on its hub with its axle along x: tyre, rim with holes and nuts on both faces, so
    /// its turning shows.</summary>
    public static Mesh Wheel(float radius, string name)
    {
        var b = new MeshBuilder();
        var axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        const float width = 0.32f;
        b.Cylinder(Vector3.Zero, radius, width, 18, Palette.Tyre, axis, Rgba.Hex("#2C3036"));
        b.Cylinder(Vector3.Zero, radius * 0.86f, width + 0.004f, 18, Rgba.Hex("#1A1C20"), axis);
        b.Cylinder(Vector3.Zero, radius * 0.64f, width + 0.012f, 14, Palette.Hub, axis);
        b.Cylinder(Vector3.Zero, radius * 0.22f, width + 0.05f, 10, Chrome, axis);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            var up = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, dir));
            Cuboid(b, dir * (radius * 0.46f), Vector3.UnitX, dir, up, new Vector3(width * 0.5f + 0.008f, 0.045f, 0.07f), Rgba.Hex("#5F6670"));
            var nut = new Vector3(0, MathF.Cos(a + 0.5f), MathF.Sin(a + 0.5f)) * (radius * 0.32f);
            b.Box(nut, new Vector3(width + 0.034f, 0.04f, 0.04f), Chrome);
        }
        return b.Build(name);
    }
}
