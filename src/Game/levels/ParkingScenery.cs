/*
 * Builds the roadside props of a parking level as geometry in a MeshBuilder. Draw goes through
 * lamps, buildings and trees in that order, and each step reads the laid road from the layout and
 * asks the ground for heights and free room. Buildings and trees share one list of taken circles,
 * so a tree gives way to a building placed before it, and both add boxes to the bulk list. They
 * also share one Random, so an extra draw from it anywhere shifts whatever is placed afterwards.
 * Tree, Lamp and Vehicle stand apart from that pass and put a single prop where the caller says.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>The scenery of a parking level: trees, buildings, street lamps and parked vehicles, merged into one mesh.</summary>
public static class ParkingScenery
{
    /// <summary>Draws the scenery; the space each building and tree takes goes into <paramref name="bulk"/> (boxes
    /// around them), so the view cameras can keep out of them.</summary>
    public static void Draw(MeshBuilder b, ParkingLevelLayout layout, ParkingTheme theme, ParkingGround ground, Random rng,
        List<LevelBox>? bulk = null)
    {
        // Lamps use neither the random numbers nor the taken list, so a change to their spacing
        // leaves buildings and trees where they were.
        DrawLamps(b, layout, ground);
        var taken = new List<(Vector2 P, float R)>();
        // A caller that needs no boxes passes nothing; the spare list lets the steps below add to
        // it without a null check.
        bulk ??= new List<LevelBox>();
        // Buildings go first because they need the larger gaps; trees then fill in around the
        // circles left in taken.
        DrawBuildings(b, layout, theme, ground, rng, taken, bulk);
        DrawTrees(b, layout, theme, ground, rng, taken, bulk);
    }

    /// <summary>
    /// True if a circle of radius r at p overlaps none of the taken ones. Circles that just touch
    /// still pass: radii 3 and 5 with centres 8 apart give 64 &lt; 64, which is false. An empty
    /// list leaves any point free.
    /// </summary>
    private static bool Free(List<(Vector2 P, float R)> taken, Vector2 p, float r)
    {
        foreach (var (q, qr) in taken)
            if (Vector2.DistanceSquared(p, q) < (r + qr) * (r + qr)) return false;
        return true;
    }

    /// <summary>
    /// Walks the road in steps of 18 samples, keeping six samples clear of the first pose and of
    /// the road's end, and works out the foot, pole, arm and head of each lamp from the road sample
    /// beside it.
    /// </summary>
    private static void DrawLamps(MeshBuilder b, ParkingLevelLayout layout, ParkingGround ground)
    {
        var road = layout.Road;
        float off = layout.RoadWidth * 0.5f + 1.9f;
        int side = 1;
        for (int i = layout.Poses[0] + 6; i < road.Length - 6; i += 18)
        {
            var r = road[i];
            // Flipped before the checks, so a skipped lamp still uses up its side and the later
            // ones keep theirs.
            side = -side;
            var p = r.Position + r.Side * (off * side);
            if (!NearOwnRoadOnly(layout, p, r.S)) continue;
            if (ground.OtherRoadBelow(p + new Vector3(0f, 1f, 0f), r.S)) continue;
            // With the next line this holds the foot between 0.6 below road level and road level
            // itself. For a road at 10, ground at 4 gives 9.4 and ground at 12 gives 10, so a pole
            // beside a raised road does not reach down to the ground.
            float baseY = MathF.Max(ground.Height(p.X, p.Z), r.Position.Y - 0.6f);
            baseY = MathF.Min(baseY, r.Position.Y);
            var top = new Vector3(p.X, r.Position.Y + 6.2f, p.Z);
            b.Cylinder(new Vector3(p.X, (baseY + top.Y) * 0.5f, p.Z), 0.12f, top.Y - baseY, 6, Palette.Metal);
            // Points from the pole back over the road, whichever side the lamp is on.
            var arm = -r.Side * side;
            // The box gets no rotation, so its length is shared out between X and Z by the arm's
            // direction: an arm along X gives 1.52 by 0.12.
            b.Box(top + arm * 0.7f, new Vector3(0.12f, 0.12f, 0.12f) + new Vector3(MathF.Abs(arm.X) * 1.4f, 0f, MathF.Abs(arm.Z) * 1.4f), Palette.Metal);
            b.Box(top + arm * 1.35f - new Vector3(0f, 0.12f, 0f), new Vector3(0.5f, 0.16f, 0.5f), Palette.Headlight);
        }
    }

    /// <summary>
    /// True if no other stretch of this same road passes close to p, as happens where the road
    /// winds back beside itself; it keeps a lamp from standing on that other stretch.
    /// </summary>
    private static bool NearOwnRoadOnly(ParkingLevelLayout layout, Vector3 p, float s)
    {
        // Half the road, its shoulder and a small margin: a road 8 wide gives 4 + 0.8 + 0.6 = 5.4.
        float half = layout.RoadWidth * 0.5f + ParkingRoad.Shoulder + 0.6f;
        foreach (var r in layout.Road)
        {
            // Samples within 25 along the road belong to the lamp's own stretch and would
            // otherwise reject it on a bend.
            if (MathF.Abs(r.S - s) < 25f) continue;
            if (MathF.Abs(r.Position.Y - p.Y) > 8f) continue;
            float dx = r.Position.X - p.X, dz = r.Position.Z - p.Z;
            if (dx * dx + dz * dz < half * half) return false;
        }
        return true;
    }

    private static void DrawBuildings(MeshBuilder b, ParkingLevelLayout layout, ParkingTheme theme, ParkingGround ground, Random rng,
        List<(Vector2, float)> taken, List<LevelBox> bulk)
    {
        // Scales with road length: 520 with a Buildings factor of 1 gives 20, hence 120 tries.
        // Each try that passes both checks below is drawn.
        int wanted = (int)(layout.RoadLength / 26f * theme.Buildings);
        var road = layout.Road;
        for (int attempt = 0; attempt < wanted * 6 && wanted > 0; attempt++)
        {
            var r = road[rng.Next(layout.Poses[0], road.Length)];
            float w = 8f + (float)rng.NextDouble() * 10f;
            float d = 8f + (float)rng.NextDouble() * 8f;
            float side = rng.Next(2) == 0 ? -1f : 1f;
            // Half the depth is included, so the near wall stands 9 to 23 beyond the road's edge
            // however deep the building is.
            float off = layout.RoadWidth * 0.5f + 9f + d * 0.5f + (float)rng.NextDouble() * 14f;
            var c = r.Position + r.Side * (off * side);
            var c2 = new Vector2(c.X, c.Z);
            // Half the diagonal, so the circle holds the footprint at any yaw: 12 by 16 gives 10.
            float radius = MathF.Sqrt(w * w + d * d) * 0.5f;
            if (ground.Clearance(c.X, c.Z) < radius + 4f) continue;
            if (!Free(taken, c2, radius + 2f)) continue;
            // Takes the lowest of four ground points around the centre, so that on a slope the
            // walls start from the low side.
            float g = MathF.Min(MathF.Min(ground.Height(c.X - w * 0.5f, c.Z), ground.Height(c.X + w * 0.5f, c.Z)),
                MathF.Min(ground.Height(c.X, c.Z - d * 0.5f), ground.Height(c.X, c.Z + d * 0.5f)));
            taken.Add((c2, radius));
            // Heights counts the choices, starting at two floors: 3 gives two, three or four
            // floors, 6.4 to 12.8 high.
            int floors = 2 + rng.Next(ParkingThemes.Of(layout.Theme).Heights);
            float h = floors * 3.2f;
            var rot = MathX.Euler(0f, r.Yaw, 0f);
            // From its foot (a little into the ground) to the top of the roof and what stands on it.
            bulk.Add(new LevelBox(new Vector3(c.X, g + (h + 1.2f) * 0.5f, c.Z), rot, new Vector3(d + 0.4f, h + 3.2f, w + 0.4f)));
            var facade = Palette.Facades[rng.Next(Palette.Facades.Length)];
            // Up to Pop, coordinates are the building's own: X across the road, Z along it, Y up
            // from the foot. The walls reach from 1 below the foot to h.
            b.Push(new Vector3(c.X, g, c.Z), rot);
            b.Box(new Vector3(0f, h * 0.5f - 0.5f, 0f), new Vector3(d, h + 1f, w), facade);
            // Windows in rows on the two long sides, a roof slab and a door.
            for (int f = 0; f < floors; f++)
            {
                float y = 1.9f + f * 3.2f;
                // Windows start 1.6 from one corner and stop short of the other: a wall 8 long
                // gets them at -2.4, 0.2 and 2.8.
                for (float z = -w * 0.5f + 1.6f; z < w * 0.5f - 1f; z += 2.6f)
                {
                    // The first edge vector changes sign between the two walls, which turns each
                    // pane to face outwards; the 0.05 keeps it off the wall's surface.
                    b.Pane(new Vector3(d * 0.5f + 0.05f, y, z), new Vector3(0f, 0f, -0.65f), new Vector3(0f, 0.7f, 0f), Palette.Glass);
                    b.Pane(new Vector3(-d * 0.5f - 0.05f, y, z), new Vector3(0f, 0f, 0.65f), new Vector3(0f, 0.7f, 0f), Palette.Glass);
                }
            }
            b.Box(new Vector3(0f, h + 0.6f, 0f), new Vector3(d + 0.4f, 0.4f, w + 0.4f), facade.Scaled(0.75f));
            // This block ends at h + 2.2, which is also the top of the box added to bulk above; a
            // taller block needs a taller box.
            if (rng.Next(3) == 0) b.Box(new Vector3(0.5f, h + 1.5f, w * 0.2f), new Vector3(2.2f, 1.4f, 2.2f), Palette.Metal);
            b.Pop();
        }
    }

    private static void DrawTrees(MeshBuilder b, ParkingLevelLayout layout, ParkingTheme theme, ParkingGround ground, Random rng,
        List<(Vector2, float)> taken, List<LevelBox> bulk)
    {
        // The fixed 60 is added after scaling, so a Trees factor of 0 still asks for 60. Unlike
        // the buildings, the loop ends once that many are placed, or after four tries for each.
        int wanted = (int)(layout.RoadLength / 3.2f * theme.Trees) + 60;
        float x0 = ground.MinX + 20f, x1 = ground.MaxX - 20f, z0 = ground.MinZ + 20f, z1 = ground.MaxZ - 20f;
        int placed = 0;
        for (int attempt = 0; attempt < wanted * 4 && placed < wanted; attempt++)
        {
            // Most trees near the road, where the player sees them; the rest anywhere.
            Vector2 p;
            if (rng.Next(3) != 0)
            {
                var r = layout.Road[rng.Next(layout.Road.Length)];
                float side = rng.Next(2) == 0 ? -1f : 1f;
                // Multiplying two random numbers crowds the trees towards the road: the extra
                // distance averages 15 of its possible 60.
                float off = layout.RoadWidth * 0.5f + 4.5f + (float)(rng.NextDouble() * rng.NextDouble()) * 60f;
                var q = r.Position + r.Side * (off * side);
                p = new Vector2(q.X, q.Z);
            }
            else
            {
                p = new Vector2(x0 + (float)rng.NextDouble() * (x1 - x0), z0 + (float)rng.NextDouble() * (z1 - z0));
            }
            float size = 0.75f + (float)rng.NextDouble() * 0.7f;
            if (ground.Clearance(p.X, p.Y) < 2.5f + size * 2f) continue;
            // The circle is smaller than a round tree's crown (1.6 against 2.1 times size), so
            // neighbouring crowns may grow into each other.
            if (!Free(taken, p, size * 1.6f)) continue;
            taken.Add((p, size * 1.6f));
            placed++;
            float g = ground.Height(p.X, p.Y);
            var at = new Vector3(p.X, g, p.Y);
            var leaf = theme.Leaves[rng.Next(theme.Leaves.Length)];
            // Tested in order below, so an earlier flag takes the low numbers: with both Cacti and
            // Palms, 0 to 3 is a cactus, 4 and 5 a palm, 6 and 7 a round tree, 8 and 9 a bush.
            int kind = rng.Next(10);
            // How wide and tall each kind stands (half its spread, its height), for the box around it.
            (float Spread, float Top) shape;
            if (theme.Cacti && kind < 4) { Cactus(b, at, size); shape = (0.9f, 3.3f); }
            else if (theme.Palms && kind < 6) { Palm(b, at, size, leaf, rng); shape = (3.1f, 7.6f); }
            else if (theme.Pines && kind < 6) { Pine(b, at, size, leaf); shape = (2.2f, 6.6f); }
            else if (kind < 8) { Round(b, at, size, leaf); shape = (2.4f, 5.9f); }
            else { Bush(b, at, size, leaf); shape = (1.6f, 1.8f); }
            // The shape figures are for size 1 and repeat measures from the tree methods, such as
            // a round tree's 3.8 + 2.1 = 5.9; change both together. The box starts 0.5 below the
            // ground.
            float spread = shape.Spread * size, top = shape.Top * size;
            bulk.Add(new LevelBox(at + new Vector3(0f, top * 0.5f - 0.25f, 0f), Quaternion.Identity, new Vector3(spread * 2f, top + 0.5f, spread * 2f)));
        }
    }

    /// <summary>A tree of the theme's kind (for islands and verges).</summary>
    public static void Tree(MeshBuilder b, Vector3 at, float size, Rgba leaf, ParkingTheme theme)
    {
        // The fixed seed gives each palm drawn here the same turn, so callers need no Random of
        // their own.
        if (theme.Palms) Palm(b, at, size, leaf, new Random(17));
        else if (theme.Pines) Pine(b, at, size, leaf);
        else Round(b, at, size, leaf);
    }

    /// <summary>A street lamp standing at <paramref name="at"/>.</summary>
    public static void Lamp(MeshBuilder b, Vector3 at, float height)
    {
        b.Cylinder(at + new Vector3(0f, height * 0.5f, 0f), 0.12f, height, 6, Palette.Metal);
        b.Box(at + new Vector3(0f, height + 0.05f, 0f), new Vector3(0.7f, 0.16f, 0.7f), Palette.Metal);
        b.Box(at + new Vector3(0f, height - 0.06f, 0f), new Vector3(0.55f, 0.1f, 0.55f), Palette.Headlight);
    }

    private static void Pine(MeshBuilder b, Vector3 at, float s, Rgba leaf)
    {
        b.Cylinder(at + new Vector3(0f, 1.2f * s, 0f), 0.28f * s, 2.4f * s, 6, Palette.Trunk);
        b.Cone(at + new Vector3(0f, 1.6f * s, 0f), 2.2f * s, 3.6f * s, 7, leaf);
        b.Cone(at + new Vector3(0f, 3.4f * s, 0f), 1.6f * s, 3.2f * s, 7, leaf.Scaled(1.08f));
    }

    private static void Round(MeshBuilder b, Vector3 at, float s, Rgba leaf)
    {
        b.Cylinder(at + new Vector3(0f, 1.4f * s, 0f), 0.3f * s, 2.8f * s, 6, Palette.Trunk);
        b.Sphere(at + new Vector3(0f, 3.8f * s, 0f), 2.1f * s, leaf, 4, 7);
        b.Sphere(at + new Vector3(0.9f * s, 3.2f * s, 0.5f * s), 1.3f * s, leaf.Scaled(0.92f), 3, 6);
    }

    /// <summary>
    /// Both spheres are centred lower than their radius, so the bush sinks into the ground and
    /// needs no trunk.
    /// </summary>
    private static void Bush(MeshBuilder b, Vector3 at, float s, Rgba leaf)
    {
        b.Sphere(at + new Vector3(0f, 0.7f * s, 0f), 1.1f * s, leaf.Scaled(0.9f), 3, 6);
        b.Sphere(at + new Vector3(0.8f * s, 0.5f * s, 0.3f * s), 0.8f * s, leaf, 3, 6);
    }

    private static void Palm(MeshBuilder b, Vector3 at, float s, Rgba leaf, Random rng)
    {
        float h = 6.5f * s;
        b.Cylinder(at + new Vector3(0f, h * 0.5f, 0f), 0.25f * s, h, 6, Palette.Trunk.Scaled(1.15f));
        var top = at + new Vector3(0f, h, 0f);
        // Six leaves 60 degrees apart look the same after a 60 degree turn, so a larger range
        // would add nothing.
        float turn = (float)rng.NextDouble() * 60f;
        for (int k = 0; k < 6; k++)
        {
            var rot = MathX.Euler(25f, turn + k * 60f, 0f);
            // The offset is half the leaf's length and turns with it, so the inner end stays at
            // the top of the trunk.
            b.Box(top + Vector3.Transform(new Vector3(0f, 0f, 1.6f * s), rot), new Vector3(0.9f * s, 0.12f, 3.2f * s), rot, leaf);
        }
    }

    private static void Cactus(MeshBuilder b, Vector3 at, float s)
    {
        var green = Rgba.Hex("#5E8F3E");
        b.Cylinder(at + new Vector3(0f, 1.6f * s, 0f), 0.35f * s, 3.2f * s, 7, green);
        b.Cylinder(at + new Vector3(0.6f * s, 1.8f * s, 0f), 0.22f * s, 1.2f * s, 6, green);
        b.Cylinder(at + new Vector3(-0.6f * s, 2.3f * s, 0f), 0.22f * s, 1.0f * s, 6, green);
    }

    /// <summary>A parked vehicle: 0 a car, 1 a van, 2 a bus, 3 a pick-up; its length runs along the yaw.</summary>
    public static void Vehicle(MeshBuilder b, Vector3 at, float yaw, int kind, Rgba colour, float width)
    {
        var rot = MathX.Euler(0f, yaw, 0f);
        b.Push(at, rot);
        // A narrower bay slims the vehicle, but its length stays fixed by kind.
        float w = MathF.Min(width, kind == 2 ? 2.5f : 1.9f);
        switch (kind)
        {
            case 2:
                b.RoundedBox(new Vector3(0f, 1.75f, 0f), new Vector3(w, 2.7f, 10.8f), 0.3f, colour);
                // Slightly wider than the body, so the glass shows 0.02 proud on both sides.
                b.Box(new Vector3(0f, 2.2f, 0f), new Vector3(w + 0.04f, 0.9f, 9.6f), Palette.Glass);
                // Sits on the face at +Z, which makes that end the front.
                b.Box(new Vector3(0f, 2.0f, 5.42f), new Vector3(w - 0.3f, 1.3f, 0.06f), Palette.GlassLight);
                Wheels(b, w, 3.6f, 0.5f);
                Wheels(b, w, -3.6f, 0.5f);
                break;
            case 1:
                b.RoundedBox(new Vector3(0f, 1.3f, 0f), new Vector3(w, 2.0f, 5.2f), 0.25f, colour);
                b.Box(new Vector3(0f, 1.75f, 1.9f), new Vector3(w + 0.04f, 0.7f, 1.1f), Palette.Glass);
                Wheels(b, w, 1.7f, 0.4f);
                Wheels(b, w, -1.7f, 0.4f);
                break;
            case 3:
                b.RoundedBox(new Vector3(0f, 0.85f, 0f), new Vector3(w, 0.9f, 5f), 0.2f, colour);
                b.RoundedBox(new Vector3(0f, 1.65f, 0.6f), new Vector3(w - 0.1f, 0.8f, 2f), 0.2f, colour.Scaled(0.9f));
                b.Box(new Vector3(0f, 1.7f, 0.6f), new Vector3(w, 0.5f, 1.8f), Palette.Glass);
                Wheels(b, w, 1.6f, 0.38f);
                Wheels(b, w, -1.6f, 0.38f);
                break;
            // Kind 0 and any number without a case of its own become a car.
            default:
                b.RoundedBox(new Vector3(0f, 0.75f, 0f), new Vector3(w, 0.8f, 4.3f), 0.3f, colour);
                b.RoundedBox(new Vector3(0f, 1.45f, -0.2f), new Vector3(w - 0.2f, 0.65f, 2.3f), 0.3f, colour.Scaled(0.92f));
                b.Box(new Vector3(0f, 1.45f, -0.2f), new Vector3(w - 0.15f, 0.45f, 2.1f), Palette.Glass);
                Wheels(b, w, 1.35f, 0.35f);
                Wheels(b, w, -1.35f, 0.35f);
                break;
        }
        b.Pop();
    }

    /// <summary>
    /// Adds the two wheels at z. It works in the frame Vehicle has pushed, so it must run before
    /// Pop; using the radius as height rests the wheels on the ground.
    /// </summary>
    private static void Wheels(MeshBuilder b, float width, float z, float radius)
    {
        // Lays the upright cylinder on its side, along X.
        var axle = MathX.Euler(0f, 0f, 90f);
        b.Cylinder(new Vector3(width * 0.5f - 0.1f, radius, z), radius, 0.3f, 8, Palette.Tyre, axle, Palette.Hub);
        b.Cylinder(new Vector3(-width * 0.5f + 0.1f, radius, z), radius, 0.3f, 8, Palette.Tyre, axle, Palette.Hub);
    }
}
