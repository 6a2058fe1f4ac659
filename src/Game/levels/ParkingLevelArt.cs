using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>
/// The drawn parts of a parking level, merged into a few meshes: the ground, the road with its markings and
/// barriers, the checkpoint gates, the car park with its bays and parked vehicles, and the scenery. Made when a
/// level is first played and kept for the next builds of the scene until another level is played.
/// </summary>
public sealed class ParkingLevelArt
{
    public required (string Name, Mesh Mesh, Material Material)[] Meshes { get; init; }

    public required ParkingGround Ground { get; init; }

    /// <summary>Boxes around the buildings and trees (which are only drawn): what the view cameras keep out of.</summary>
    public required LevelBox[] Bulk { get; init; }

    /// <summary>How many levels' art is kept: the level being played, so a replay costs nothing. Keeping all twenty
    /// would hold well over a hundred megabytes.</summary>
    private const int Kept = 1;

    private static readonly object Gate = new();
    private static readonly List<(ParkingLevelLayout Layout, Aids.AidColours Colours, Lazy<ParkingLevelArt> Art)> Recent = new();

    /// <summary>The level's art in the aids' colours the player chose (the gates and the bay's pad); with none given,
    /// whatever art of the level is kept (for what does not depend on them, such as the ground), else the game's own.</summary>
    public static ParkingLevelArt Get(ParkingLevelLayout layout, Aids.AidColours? colours = null)
    {
        Lazy<ParkingLevelArt> art;
        lock (Gate)
        {
            int i = Recent.FindIndex(r => r.Layout == layout && (colours is null || r.Colours == colours));
            var chosen = colours ?? (i >= 0 ? Recent[i].Colours : Aids.AidColours.Normal);
            if (i >= 0)
            {
                art = Recent[i].Art;
                Recent.RemoveAt(i);
            }
            else
            {
                art = new Lazy<ParkingLevelArt>(() => Make(layout, chosen), LazyThreadSafetyMode.ExecutionAndPublication);
            }
            Recent.Insert(0, (layout, chosen, art));
            if (Recent.Count > Kept) Recent.RemoveAt(Recent.Count - 1);
        }
        return art.Value;
    }

    private static ParkingLevelArt Make(ParkingLevelLayout layout, Aids.AidColours colours)
    {
        var theme = ParkingThemes.Of(layout.Theme);
        var ground = new ParkingGround(layout, theme);
        var rng = new Random(layout.Row.Seed * 7919);

        // The ground and the road only read the layout and the ground, so they are drawn on another thread while
        // the car park and the scenery (which share one random sequence, in this order) are drawn here.
        var terrain = new MeshBuilder();
        var road = new MeshBuilder();
        var roadWork = Task.Run(() =>
        {
            ground.Draw(terrain);
            DrawRoad(road, layout, theme, ground);
            DrawBarriers(road, layout);
            DrawGates(road, layout, colours);
            DrawObstacles(road, layout);
        });

        var park = new MeshBuilder();
        DrawCarPark(park, layout, theme, ground, rng, colours);

        var scenery = new MeshBuilder();
        var bulk = new List<LevelBox>();
        ParkingScenery.Draw(scenery, layout, theme, ground, rng, bulk);
        roadWork.GetAwaiter().GetResult();

        var meshes = new List<(string, Mesh, Material)>
        {
            ("Ground", terrain.Build($"parking{layout.Level}-ground"), Materials.Standard),
            ("Road", road.Build($"parking{layout.Level}-road"), Materials.Standard),
            ("CarParkLook", park.Build($"parking{layout.Level}-carpark"), Materials.Standard),
        };
        if (!scenery.IsEmpty) meshes.Add(("Scenery", scenery.Build($"parking{layout.Level}-scenery"), Materials.Standard));
        return new ParkingLevelArt { Meshes = meshes.ToArray(), Ground = ground, Bulk = bulk.ToArray() };
    }

    // ---------------------------------------------------------------- road

    private static void Edges(in RoadSample r, float offset, out Vector3 left, out Vector3 right)
    {
        var d = r.Direction;
        MeshBuilder.RibbonEdges(r.Position, new Vector3(d.X, 0f, d.Y), offset * 2f, r.Bank, out left, out right);
    }

    /// <summary>Whether the road's shoulder edges run straight (within 2 cm) from sample <paramref name="from"/> to
    /// <paramref name="to"/>: then everything laid across the road between them does too.</summary>
    private static bool RunsStraight(RoadSample[] road, int from, int to, float offset)
    {
        Edges(road[from], offset, out var l0, out var r0);
        Edges(road[to], offset, out var l1, out var r1);
        for (int k = from + 1; k < to; k++)
        {
            Edges(road[k], offset, out var l, out var r);
            if (OffLine(l, l0, l1) > 0.02f || OffLine(r, r0, r1) > 0.02f) return false;
        }
        return true;
    }

    private static float OffLine(Vector3 p, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float len2 = d.LengthSquared();
        if (len2 < 1e-8f) return Vector3.Distance(p, a);
        float t = Vector3.Dot(p - a, d) / len2;
        return Vector3.Distance(p, a + d * t);
    }

    private static void DrawRoad(MeshBuilder b, ParkingLevelLayout layout, ParkingTheme theme, ParkingGround ground)
    {
        var road = layout.Road;
        float w = layout.RoadWidth;
        float half = w * 0.5f;
        float shoulder = half + ParkingRoad.Shoulder;
        var up = new Vector3(0f, 0.02f, 0f);
        var up2 = new Vector3(0f, 0.035f, 0f);
        // The surface, shoulders, walls and edge lines go in pieces: one per colour band (six samples), or shorter
        // where the road bends, so a straight stretch is a few quads rather than a few per sample.
        int i = 1;
        while (i < road.Length)
        {
            int band = i / 6;
            int j = i;
            while (j + 1 < road.Length && (j + 1) / 6 == band && RunsStraight(road, i - 1, j + 1, shoulder)) j++;
            var a = road[i - 1];
            var c = road[j];
            Edges(a, half, out var al, out var ar);
            Edges(c, half, out var cl, out var cr);
            var asphalt = band % 2 == 0 ? theme.Asphalt : theme.Asphalt.Scaled(0.97f);
            b.Quad(al, cl, cr, ar, asphalt);
            Edges(a, shoulder, out var sl0, out var sr0);
            Edges(c, shoulder, out var sl1, out var sr1);
            b.Quad(sl0, sl1, cl, al, theme.Shoulder);
            b.Quad(ar, cr, sr1, sr0, theme.Shoulder);
            // The sides go down as an embankment wall; the underside shows on bridges.
            var drop = new Vector3(0f, -ParkingRoad.SlabThickness - 1.8f, 0f);
            b.Quad(sl0 + drop, sl1 + drop, sl1, sl0, theme.Wall);
            b.Quad(sr0, sr1, sr1 + drop, sr0 + drop, theme.Wall);
            var under = new Vector3(0f, -ParkingRoad.SlabThickness, 0f);
            b.Quad(sr0 + under, sr1 + under, sl1 + under, sl0 + under, theme.Wall.Scaled(0.7f));
            // Edge lines.
            Edges(a, half - 0.3f, out var e0l, out var e0r);
            Edges(c, half - 0.3f, out var e1l, out var e1r);
            Edges(a, half - 0.52f, out var f0l, out var f0r);
            Edges(c, half - 0.52f, out var f1l, out var f1r);
            b.Quad(e0l + up, e1l + up, f1l + up, f0l + up, Palette.RoadLine);
            b.Quad(f0r + up, f1r + up, e1r + up, e0r + up, Palette.RoadLine);
            // Dashed centre line, a dash where the sample before says so.
            for (int k = i; k <= j; k++)
            {
                var d0 = road[k - 1];
                if (((int)MathF.Floor(d0.S / 3f) & 1) != 0) continue;
                Edges(d0, 0.1f, out var m0l, out var m0r);
                Edges(road[k], 0.1f, out var m1l, out var m1r);
                b.Quad(m0l + up2, m1l + up2, m1r + up2, m0r + up2, Palette.RoadYellow);
            }
            i = j + 1;
        }
        // Bridge pillars where the ground falls away under the road.
        for (int n = 0; n < road.Length; n += 9)
        {
            var r = road[n];
            foreach (float s in new[] { -1f, 1f })
            {
                var p = r.Position + r.Side * (half - 0.8f) * s;
                float g = ground.Height(p.X, p.Z);
                float top = p.Y - ParkingRoad.SlabThickness;
                if (top - g < 2.5f) continue;
                if (ground.OtherRoadBelow(p, r.S)) continue;
                b.Box(new Vector3(p.X, (top + g) * 0.5f - 0.5f, p.Z), new Vector3(1.1f, top - g + 1f, 1.1f), theme.Wall.Scaled(0.9f));
            }
        }
    }

    private static void DrawBarriers(MeshBuilder b, ParkingLevelLayout layout)
    {
        int i = 0;
        foreach (var z in layout.EdgeZones)
        {
            bool red = (i++ / 2) % 2 == 0;
            var c = z.Center - new Vector3(0f, 0.2f, 0f);
            var size = new Vector3(MathF.Min(0.5f, z.Size.X), 0.9f, MathF.Max(0.4f, z.Size.Z - 0.15f));
            if (z.Size.X > 1f) size = new Vector3(z.Size.X, 0.9f, 0.45f);
            b.Box(c, size, z.Rotation, red ? Palette.Barrier : Palette.BarrierWhite);
            b.Box(c + new Vector3(0f, 0.5f, 0f), new Vector3(size.X * 0.6f, 0.12f, size.Z), z.Rotation, Palette.Metal);
        }
    }

    private static void DrawGates(MeshBuilder b, ParkingLevelLayout layout, Aids.AidColours colours)
    {
        float half = layout.RoadWidth * 0.5f + 1.2f;
        for (int c = 0; c < 3; c++)
        {
            var r = layout.Road[layout.Poses[c + 1]];
            var rot = MathX.Euler(0f, r.Yaw, 0f);
            var baseP = r.Position;
            var side = r.Side;
            var colour = c == 2 ? colours.LastGoal : colours.Goal;
            foreach (float s in new[] { -1f, 1f })
            {
                var p = baseP + side * half * s;
                b.Box(p + new Vector3(0f, 3f, 0f), new Vector3(0.5f, 6f, 0.5f), rot, Palette.Metal);
                b.Box(p + new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0.5f, 0.9f), rot, Palette.Concrete);
            }
            // The banner: a checkered band across the road, with the checkpoint's number of marks.
            var top = baseP + new Vector3(0f, 5.9f, 0f);
            b.Box(top, new Vector3(half * 2f + 0.5f, 0.9f, 0.3f), rot, colour);
            int squares = 12;
            for (int k = 0; k < squares; k++)
            {
                float x = -half + (k + 0.5f) * (half * 2f / squares);
                var p = top + side * x + new Vector3(0f, ((k & 1) == 0 ? 0.22f : -0.22f), 0f);
                var fwd = new Vector3(r.Direction.X, 0f, r.Direction.Y);
                b.Box(p - fwd * 0.17f, new Vector3(half * 2f / squares, 0.44f, 0.05f), rot, Palette.Ink);
                b.Box(p + fwd * 0.17f, new Vector3(half * 2f / squares, 0.44f, 0.05f), rot, Palette.Ink);
            }
            for (int k = 0; k <= c; k++)
            {
                var p = top + new Vector3(0f, 0.95f, 0f) + side * ((k - c * 0.5f) * 0.9f);
                b.Box(p, new Vector3(0.6f, 0.6f, 0.35f), rot, Palette.PanelLight);
            }
        }
    }

    /// <summary>Roadworks (striped barriers, cones, a sign and a mound) or a broken-down van behind its cones.</summary>
    private static void DrawObstacles(MeshBuilder b, ParkingLevelLayout layout)
    {
        var orange = Palette.Cone;
        foreach (var o in layout.RoadObstacles)
        {
            var z = o.Zone;
            var rot = z.Rotation;
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var baseC = z.Center - new Vector3(0f, z.Size.Y * 0.5f, 0f);
            float halfL = z.Size.Z * 0.5f, halfW = z.Size.X * 0.5f;
            var inward = right * -o.Side;
            void Cone(Vector3 at)
            {
                b.Cylinder(at + new Vector3(0f, 0.04f, 0f), 0.27f, 0.08f, 8, orange.Scaled(0.6f));
                b.Cone(at + new Vector3(0f, 0.08f, 0f), 0.22f, 0.8f, 8, orange);
                b.Cylinder(at + new Vector3(0f, 0.48f, 0f), 0.13f, 0.12f, 8, Palette.BarrierWhite);
            }
            // Cones along the open face and round the ends.
            for (float u = -halfL; u <= halfL + 0.01f; u += 1.8f) Cone(baseC + fwd * u + inward * (halfW - 0.3f));
            Cone(baseC - fwd * (halfL - 0.2f));
            Cone(baseC + fwd * (halfL - 0.2f));
            if (o.Kind == 0)
            {
                // Striped barriers inside the cones, a mound of earth, a sign facing the traffic.
                for (int k = 0; k < 4; k++)
                {
                    var at = baseC + inward * (halfW - 1.0f) + fwd * (-halfL + 1.8f + k * (z.Size.Z - 3.6f) / 3f);
                    b.Box(at + new Vector3(0f, 0.45f, 0f), new Vector3(0.35f, 0.9f, 2.2f), rot, k % 2 == 0 ? orange : Palette.BarrierWhite);
                    b.Box(at + new Vector3(0f, 0.95f, 0f), new Vector3(0.12f, 0.12f, 2.3f), rot, Palette.Metal);
                }
                var mound = baseC - inward * 0.2f;
                b.Sphere(mound + new Vector3(0f, -0.2f, 0f), 1.4f, Palette.Dirt, 4, 7);
                b.Box(mound + fwd * 2.5f + new Vector3(0f, 0.25f, 0f), new Vector3(1.2f, 0.5f, 1.8f), rot, Palette.Dirt.Scaled(0.85f));
                var sign = baseC - fwd * (halfL + 1.2f) + inward * (halfW - 0.8f);
                b.Box(sign + new Vector3(0f, 0.8f, 0f), new Vector3(0.08f, 1.6f, 0.08f), rot, Palette.Metal);
                var top = sign + new Vector3(0f, 1.9f, 0f) - fwd * 0.05f;
                var l = top + right * -0.55f - new Vector3(0f, 0.45f, 0f);
                var rr = top + right * 0.55f - new Vector3(0f, 0.45f, 0f);
                var peak = top + new Vector3(0f, 0.5f, 0f);
                b.Triangle(rr, peak, l, Palette.Stop);
                b.Triangle(l, peak, rr, Palette.Stop);
                b.Triangle(rr * 0.85f + l * 0.15f + new Vector3(0f, 0.1f, 0f) - fwd * 0.02f + (peak - top) * 0f, peak - new Vector3(0f, 0.18f, 0f) - fwd * 0.02f,
                    l * 0.85f + rr * 0.15f + new Vector3(0f, 0.1f, 0f) - fwd * 0.02f, Palette.PanelLight);
            }
            else
            {
                // A van that broke down at the roadside, its bonnet up, a warning triangle behind it.
                var at = baseC + inward * (halfW - 1.55f - 0.3f) - fwd * 1.5f;
                ParkingScenery.Vehicle(b, at, MathX.Yaw(fwd), 1, Palette.Facades[(int)(o.S) % Palette.Facades.Length], 1.9f);
                b.Box(at + fwd * 3.1f + new Vector3(0f, 1.75f, 0f), new Vector3(1.7f, 0.08f, 0.9f), MathX.Euler(-35f, MathX.Yaw(fwd), 0f), Palette.Metal);
                var tri = baseC - fwd * (halfL - 0.8f) + inward * (halfW - 1.4f);
                b.Triangle(tri + right * -0.35f, tri + new Vector3(0f, 0.6f, 0f), tri + right * 0.35f, Palette.Stop);
                b.Triangle(tri + right * 0.35f, tri + new Vector3(0f, 0.6f, 0f), tri + right * -0.35f, Palette.Stop);
            }
        }
    }

    // ---------------------------------------------------------------- car park

    private static void DrawCarPark(MeshBuilder b, ParkingLevelLayout layout, ParkingTheme theme, ParkingGround ground, Random rng,
        Aids.AidColours colours)
    {
        var lot = layout.Lot;
        var rot = lot.Rotation;
        float x0 = lot.MinX - 0.6f, x1 = lot.MaxX + 0.6f, z0 = -0.4f, z1 = lot.Depth + 0.6f;
        var lift = 0.015f;
        b.Quad(lot.World(x0, z0, lift), lot.World(x0, z1, lift), lot.World(x1, z1, lift), lot.World(x1, z0, lift), theme.Asphalt.Scaled(0.92f));
        // Sides of the deck and its underside.
        float depth = -ParkingRoad.SlabThickness - 1.8f;
        b.Quad(lot.World(x0, z0, depth), lot.World(x0, z1, depth), lot.World(x0, z1, lift), lot.World(x0, z0, lift), theme.Wall);
        b.Quad(lot.World(x1, z0, lift), lot.World(x1, z1, lift), lot.World(x1, z1, depth), lot.World(x1, z0, depth), theme.Wall);
        b.Quad(lot.World(x0, z1, lift), lot.World(x0, z1, depth), lot.World(x1, z1, depth), lot.World(x1, z1, lift), theme.Wall);
        b.Quad(lot.World(x1, z0, lift), lot.World(x1, z0, depth), lot.World(x0, z0, depth), lot.World(x0, z0, lift), theme.Wall);

        float bw = lot.BayWidth;
        float mouth = lot.BayMouth, end = mouth + lot.BayDepth;
        void Line(float ax, float az, float bx, float bz, float width, Rgba colour, float h = 0.03f)
        {
            var a = lot.World(ax, az, h);
            var c = lot.World(bx, bz, h);
            var dir = c - a;
            dir.Y = 0f;
            if (dir.LengthSquared() < 1e-6f) return;
            dir = Vector3.Normalize(dir);
            var side = new Vector3(dir.Z, 0f, -dir.X) * (width * 0.5f);
            b.Quad(a - side, c - side, c + side, a + side, colour);
        }
        // Bay lines: every bay of the row, the target in yellow.
        foreach (float x in lot.BayXs)
        {
            bool target = MathF.Abs(x - lot.TargetX) < 0.1f;
            var colour = target ? Palette.RoadYellow : Palette.RoadLine;
            Line(x - bw * 0.5f, mouth, x - bw * 0.5f, end, 0.16f, colour, target ? 0.04f : 0.03f);
            Line(x + bw * 0.5f, mouth, x + bw * 0.5f, end, 0.16f, colour, target ? 0.04f : 0.03f);
            Line(x - bw * 0.5f, end, x + bw * 0.5f, end, 0.16f, colour, target ? 0.04f : 0.03f);
        }
        // The target bay: a green pad at its end and arrows pointing in.
        float tx = lot.TargetX;
        var pad = colours.Goal.WithAlpha(1f);
        b.Quad(lot.World(tx - bw * 0.5f + 0.2f, end - 2.2f, 0.035f), lot.World(tx - bw * 0.5f + 0.2f, end - 0.2f, 0.035f),
            lot.World(tx + bw * 0.5f - 0.2f, end - 0.2f, 0.035f), lot.World(tx + bw * 0.5f - 0.2f, end - 2.2f, 0.035f), pad);
        for (int k = 0; k < 3; k++)
        {
            float z = mouth + 2.5f + k * 3f;
            var tip = lot.World(tx, z + 1.2f, 0.04f);
            var l = lot.World(tx - 0.8f, z, 0.04f);
            var r = lot.World(tx + 0.8f, z, 0.04f);
            b.Triangle(l, tip, r, Palette.RoadYellow);
        }
        // A big P on the ground by the entry.
        float px = lot.Reverse ? -lot.Side * 4.5f : (lot.TargetX > 0f ? -4.5f : 4.5f);
        Line(px - 0.8f, 6f, px - 0.8f, 10f, 0.45f, Palette.RoadLine);
        Line(px - 0.8f, 10f, px + 0.7f, 10f, 0.45f, Palette.RoadLine);
        Line(px + 0.7f, 10f, px + 0.7f, 8f, 0.45f, Palette.RoadLine);
        Line(px + 0.7f, 8f, px - 0.8f, 8f, 0.45f, Palette.RoadLine);

        // Cars along the sides, each in its painted bay.
        foreach (var (at, yaw, kind) in lot.ParkedCars)
        {
            var colour = Palette.Facades[rng.Next(Palette.Facades.Length)];
            ParkingScenery.Vehicle(b, lot.World(at.X, at.Y), lot.Yaw + yaw, kind, colour, 1.9f);
            float x0l = at.X - 2.6f, x1l = at.X + 2.6f;
            Line(x0l, at.Y - 1.4f, x1l, at.Y - 1.4f, 0.12f, Palette.RoadLine);
            Line(x0l, at.Y + 1.4f, x1l, at.Y + 1.4f, 0.12f, Palette.RoadLine);
        }
        // Planted islands: a kerb, grass, a couple of trees and a lamp.
        foreach (var (min, max) in lot.Islands)
        {
            float cx = (min.X + max.X) * 0.5f, cz = (min.Y + max.Y) * 0.5f;
            float w = max.X - min.X, d = max.Y - min.Y;
            b.Box(lot.World(cx, cz, 0.12f), new Vector3(w, 0.26f, d), rot, Palette.Curb);
            b.Box(lot.World(cx, cz, 0.2f), new Vector3(w - 0.5f, 0.2f, d - 0.5f), rot, theme.Grass);
            var leaf = theme.Leaves[0];
            ParkingScenery.Tree(b, lot.World(cx - w * 0.25f, cz, 0.3f), 0.9f, leaf, theme);
            ParkingScenery.Tree(b, lot.World(cx + w * 0.25f, cz - d * 0.1f, 0.3f), 0.75f, theme.Leaves[theme.Leaves.Length - 1], theme);
            ParkingScenery.Lamp(b, lot.World(cx, cz + d * 0.3f, 0.3f), 5.5f);
        }
        // Arrows on the ground along the way in.
        for (int k = 0; k < 2; k++)
        {
            float z = 4f + k * 6f;
            var tip = lot.World(0f, z + 1.6f, 0.04f);
            var l = lot.World(-0.9f, z, 0.04f);
            var r = lot.World(0.9f, z, 0.04f);
            b.Triangle(l, tip, r, Palette.RoadLine);
            Line(0f, z - 2f, 0f, z, 0.5f, Palette.RoadLine, 0.04f);
        }
        // Pillars where the deck stands above the ground.
        for (float x = x0 + 1f; x <= x1 - 0.9f; x += MathF.Max(8f, (x1 - x0 - 2f) / 5f))
            for (float z = 1f; z <= z1 - 0.9f; z += MathF.Max(8f, (z1 - 2f) / 5f))
            {
                var p = lot.World(x, z);
                float g = ground.Height(p.X, p.Z);
                float top = p.Y - ParkingRoad.SlabThickness;
                if (top - g < 2.5f) continue;
                b.Box(new Vector3(p.X, (top + g) * 0.5f - 0.5f, p.Z), new Vector3(1.2f, top - g + 1f, 1.2f), theme.Wall.Scaled(0.9f));
            }

        // Parked vehicles in the other bays.
        foreach (float x in lot.BayXs)
        {
            if (MathF.Abs(x - lot.TargetX) < 0.1f) continue;
            int kind = rng.Next(4);
            var colour = Palette.Facades[rng.Next(Palette.Facades.Length)];
            var at = lot.World(x, mouth + 7.2f);
            float yaw = lot.Yaw + (rng.Next(2) == 0 ? 0f : 180f);
            ParkingScenery.Vehicle(b, at, yaw, kind, colour, MathF.Min(2.4f, bw - 0.8f));
        }
        // Fence around the park.
        foreach (var zone in layout.LotZones)
        {
            if (zone.Size.Y < 1.25f || zone.Size.Y > 1.35f) continue;
            var c = zone.Center - new Vector3(0f, 0.15f, 0f);
            b.Box(c, new Vector3(zone.Size.X, 1.0f, zone.Size.Z), zone.Rotation, theme.Fence);
            b.Box(c + new Vector3(0f, 0.55f, 0f), new Vector3(zone.Size.X + 0.05f, 0.1f, zone.Size.Z + 0.05f), zone.Rotation, Palette.Metal);
        }
        // Cones along the target bay's sides, a striped barrier at its end.
        foreach (float s in new[] { -1f, 1f })
        {
            float x = tx + s * (bw * 0.5f + 0.25f);
            for (float z = mouth; z <= end + 0.01f; z += 1.55f)
            {
                var p = lot.World(x, z);
                b.Cylinder(p + new Vector3(0f, 0.04f, 0f), 0.25f, 0.08f, 8, Palette.Cone.Scaled(0.6f));
                b.Cone(p + new Vector3(0f, 0.08f, 0f), 0.2f, 0.75f, 8, Palette.Cone);
                b.Cylinder(p + new Vector3(0f, 0.45f, 0f), 0.125f, 0.12f, 8, Palette.BarrierWhite);
            }
        }
        for (int k = 0; k < 6; k++)
        {
            float x = tx - (bw + 0.9f) * 0.5f + (k + 0.5f) * (bw + 0.9f) / 6f;
            b.Box(lot.World(x, end + 0.3f, 0.6f), new Vector3((bw + 0.9f) / 6f, 0.9f, 0.45f), rot, k % 2 == 0 ? Palette.Barrier : Palette.BarrierWhite);
        }
        // A sign at the entry.
        var signAt = lot.World(lot.Reverse ? -lot.Side * (lot.EntryWidth * 0.5f + 2f) : -(lot.EntryWidth * 0.5f + 2f), 1.5f);
        b.Box(signAt + new Vector3(0f, 1.6f, 0f), new Vector3(0.18f, 3.2f, 0.18f), rot, Palette.Metal);
        b.Box(signAt + new Vector3(0f, 3.4f, 0f), new Vector3(1.5f, 1.5f, 0.12f), rot, Palette.SkyDark);
        var face = signAt + new Vector3(0f, 3.4f, 0f) - new Vector3(RoadPlanner.Dir(lot.Yaw).X, 0f, RoadPlanner.Dir(lot.Yaw).Y) * 0.08f;
        var sideV = new Vector3(RoadPlanner.Dir(lot.Yaw).Y, 0f, -RoadPlanner.Dir(lot.Yaw).X);
        b.Box(face - sideV * 0.25f, new Vector3(0.2f, 1.0f, 0.05f), rot, Palette.Text);
        b.Box(face + new Vector3(0f, 0.33f, 0f), new Vector3(0.65f, 0.2f, 0.05f), rot, Palette.Text);
        b.Box(face + new Vector3(0f, 0.0f, 0f), new Vector3(0.65f, 0.2f, 0.05f), rot, Palette.Text);
        b.Box(face + sideV * 0.22f + new Vector3(0f, 0.17f, 0f), new Vector3(0.2f, 0.5f, 0.05f), rot, Palette.Text);
    }
}

/// <summary>
/// The drawn-only scenery of a parking level that a view camera must keep out of: the ground's hills and the
/// buildings and trees standing on it. It sits on an object tagged <see cref="Tag"/> under the level's root, so a
/// camera finds the one of the level being played.
/// </summary>
public sealed class ParkingSight : Component, ISightScenery, BusBay.Engine.Driving.IDrawnScenery
{
    public const string Tag = "SightScenery";

    /// <summary>How far apart the ground is sampled along a sight line, metres.</summary>
    private const float GroundStep = 1.5f;
    /// <summary>A sight line this close over the ground counts as grazing it.</summary>
    private const float GroundMargin = 0.3f;
    private const float Cell = 24f;

    private readonly ParkingGround _ground;
    private readonly Obb[] _boxes;
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly float _reach;

    public ParkingSight(ParkingGround ground, IReadOnlyList<LevelBox> bulk)
    {
        _ground = ground;
        _boxes = new Obb[bulk.Count];
        float reach = 0f;
        for (int i = 0; i < bulk.Count; i++)
        {
            var b = bulk[i];
            _boxes[i] = new Obb(b.Center, b.Rotation, b.Size * 0.5f);
            float r = MathF.Sqrt(b.Size.X * b.Size.X + b.Size.Z * b.Size.Z) * 0.5f;
            reach = MathF.Max(reach, r);
            int cx = (int)MathF.Floor(b.Center.X / Cell), cz = (int)MathF.Floor(b.Center.Z / Cell);
            long key = GridKey.Of(cx, cz);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>();
            list.Add(i);
        }
        _reach = reach;
    }

    public ParkingGround Ground => _ground;

    public float GroundHeight(float x, float z) => _ground.Height(x, z);

    public IReadOnlyList<Obb> Boxes => _boxes;


    public bool Blocks(Vector3 from, Vector3 to, out float distance)
    {
        var d = to - from;
        float len = d.Length();
        distance = len;
        if (len < 1e-4f) return false;
        var dir = d / len;
        bool hit = false;
        // The ground: sampled along the line (the line's own ends included).
        int steps = Math.Max(1, (int)MathF.Ceiling(len / GroundStep));
        for (int i = 0; i <= steps; i++)
        {
            float t = len * i / steps;
            var p = from + dir * t;
            if (_ground.Height(p.X, p.Z) > p.Y - GroundMargin)
            {
                distance = t;
                hit = true;
                break;
            }
        }
        // Buildings and trees in the cells the line passes over.
        float minX = MathF.Min(from.X, to.X) - _reach, maxX = MathF.Max(from.X, to.X) + _reach;
        float minZ = MathF.Min(from.Z, to.Z) - _reach, maxZ = MathF.Max(from.Z, to.Z) + _reach;
        int x0 = (int)MathF.Floor(minX / Cell), x1 = (int)MathF.Floor(maxX / Cell);
        int z0 = (int)MathF.Floor(minZ / Cell), z1 = (int)MathF.Floor(maxZ / Cell);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(GridKey.Of(x, z), out var list)) continue;
                for (int k = 0; k < list.Count; k++)
                {
                    ref readonly var box = ref _boxes[list[k]];
                    if (Inside(box, from, 0f))
                    {
                        distance = 0f;
                        return true;
                    }
                    if (box.Raycast(from, dir, distance, out float at, out _))
                    {
                        distance = at;
                        hit = true;
                    }
                }
            }
        return hit;
    }

    public bool Crowds(Vector3 at, float reach)
    {
        // The ground right under the place, or rising beside it.
        if (_ground.Height(at.X, at.Z) > at.Y - reach * 0.5f) return true;
        for (int s = 0; s < 4; s++)
        {
            float dx = s == 0 ? reach : s == 1 ? -reach : 0f;
            float dz = s == 2 ? reach : s == 3 ? -reach : 0f;
            if (_ground.Height(at.X + dx, at.Z + dz) > at.Y - GroundMargin) return true;
        }
        int x0 = (int)MathF.Floor((at.X - reach - _reach) / Cell), x1 = (int)MathF.Floor((at.X + reach + _reach) / Cell);
        int z0 = (int)MathF.Floor((at.Z - reach - _reach) / Cell), z1 = (int)MathF.Floor((at.Z + reach + _reach) / Cell);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(GridKey.Of(x, z), out var list)) continue;
                for (int k = 0; k < list.Count; k++)
                    if (Inside(_boxes[list[k]], at, reach)) return true;
            }
        return false;
    }

    /// <summary>Whether the point lies in the box grown by <paramref name="grow"/> on every side.</summary>
    private static bool Inside(in Obb box, Vector3 p, float grow)
    {
        var rel = p - box.Center;
        for (int i = 0; i < 3; i++)
            if (MathF.Abs(Vector3.Dot(rel, box.Axis(i))) > box.HalfOn(i) + grow) return false;
        return true;
    }
}
