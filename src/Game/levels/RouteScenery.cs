/*
 * Turns simple boxes, cylinders, cones, spheres and flat faces into static route scenery by
 * appending them to mesh builders that the caller owns. A piece with a yaw usually pushes its
 * position and heading on the builder, draws around a local origin, then pops; round pieces mostly
 * add their position to each part instead. Pieces that take a RouteMeshes split their parts
 * between its Solid and Glow builders, and each builder needs its own matching push and pop.
 * Variation comes from the caller's random generator, so the order and number of draws decide how
 * everything after them looks. Drawing gives no collision: Solid and Ground are the methods that
 * add box colliders.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>
/// Low-poly scenery pieces for the route levels, drawn into a level's merged meshes. Each piece is built in its
/// own frame: origin on the ground, local -z facing the road (so a piece beside the road turns by
/// road yaw + side × 90°).
/// </summary>
public static class RouteScenery
{
    public static readonly Rgba Roof = Rgba.Hex("#8C4A3C");
    public static readonly Rgba RoofGrey = Rgba.Hex("#5A6270");
    public static readonly Rgba Window = Palette.Glass;
    public static readonly Rgba WindowLit = Rgba.Hex("#FFD98A");
    public static readonly Rgba Stone = Rgba.Hex("#A39E93");
    public static readonly Rgba RockGrey = Rgba.Hex("#8A8376");
    public static readonly Rgba Snow = Rgba.Hex("#F3F6F8");
    public static readonly Rgba Pine = Rgba.Hex("#2F6B3A");
    public static readonly Rgba Wheat = Rgba.Hex("#E2C25A");
    public static readonly Rgba Hay = Rgba.Hex("#D9B457");

    /// <summary>
    /// Takes one draw from the shared generator. Adding, removing or reordering calls changes the
    /// look of all later scenery built from the same seed.
    /// </summary>
    private static float R(System.Random rng) => (float)rng.NextDouble();

    /// <summary>
    /// Scales one draw linearly from a towards b: for 3 to 4.2, a draw of 0.5 gives 3.6.
    /// </summary>
    private static float R(System.Random rng, float a, float b) => a + (b - a) * (float)rng.NextDouble();

    /// <summary>An upright prism over a convex polygon given clockwise seen from above (x right, z forward).</summary>
    public static void Prism(MeshBuilder b, ReadOnlySpan<Vector2> poly, float y0, float y1, Rgba color)
    {
        // Both caps are fans from the first corner, which is why the polygon must be convex. Five
        // corners give three triangles per cap; fewer than three corners give no caps.
        for (int i = 1; i < poly.Length - 1; i++)
        {
            b.Triangle(P(poly[0], y1), P(poly[i], y1), P(poly[i + 1], y1), color);
            // The last two corners are swapped against the top cap, so this face points down
            // instead of up.
            b.Triangle(P(poly[0], y0), P(poly[i + 1], y0), P(poly[i], y0), color.Scaled(0.8f));
        }
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            // The modulo joins the last corner back to the first, closing the ring of side walls.
            var q = poly[(i + 1) % poly.Length];
            b.Quad(P(p, y0), P(q, y0), P(q, y1), P(p, y1), color.Scaled(0.92f));
        }
        // The polygon's Y is the ground plane's Z; height comes in separately.
        static Vector3 P(Vector2 v, float y) => new(v.X, y, v.Y);
    }

    /// <summary>A gable roof over a w × d footprint, ridge along z, from <paramref name="y"/> up by <paramref name="h"/>.</summary>
    public static void Gable(MeshBuilder b, Vector3 c, float w, float d, float h, Rgba color)
    {
        // The given point is the middle of the footprint at eaves height, not the ridge. Callers
        // pass the top of their walls as Y and a footprint slightly larger than the building to
        // get an overhang.
        float x0 = c.X - w * 0.5f, x1 = c.X + w * 0.5f, z0 = c.Z - d * 0.5f, z1 = c.Z + d * 0.5f, y = c.Y, top = c.Y + h;
        var l0 = new Vector3(x0, y, z0); var l1 = new Vector3(x0, y, z1);
        var r0 = new Vector3(x1, y, z0); var r1 = new Vector3(x1, y, z1);
        var t0 = new Vector3(c.X, top, z0); var t1 = new Vector3(c.X, top, z1);
        // Two slopes and two end triangles make the roof, each pair in its own shade. The
        // underside stays open, so the roof has to sit on a closed box.
        b.Quad(l0, l1, t1, t0, color);
        b.Quad(t0, t1, r1, r0, color.Scaled(0.9f));
        b.Triangle(l1, r1, t1, color.Scaled(0.85f));
        b.Triangle(r0, l0, t0, color.Scaled(0.85f));
    }

    /// <summary>Windows on the four walls of a box building, floor by floor.</summary>
    private static void Windows(MeshBuilder b, float w, float d, float y0, int floors, float floorH, Rgba glass, float spacing = 2.8f, bool skipGround = false)
    {
        // With the ground floor skipped, a one-storey building gets no windows from here.
        for (int f = skipGround ? 1 : 0; f < floors; f++)
        {
            // The centre sits at 55% of the storey and the pane fills 45% of it. For a 3.2 storey
            // the pane runs from 1.04 to 2.48 above that floor.
            float y = y0 + f * floorH + floorH * 0.55f;
            float wh = floorH * 0.45f;
            // The division is truncated but never falls below one window. A wall 10 wide at 2.8
            // spacing gives 3.57, so three windows.
            int nx = Math.Max(1, (int)(w / spacing));
            for (int i = 0; i < nx; i++)
            {
                // The wall is cut into equal bays with a window in the middle of each: 10 wide
                // with three windows puts them at about -3.33, 0 and 3.33.
                float x = -w * 0.5f + (i + 0.5f) * w / nx;
                // Capping the width at 55% of the bay keeps wall visible between neighbouring
                // windows when the bays are narrow.
                float ww = MathF.Min(1.4f, w / nx * 0.55f);
                // Panes stand 0.03 outside the wall so the two surfaces don't flicker through each
                // other. The corner order runs the other way on the opposite wall, so each pane
                // faces outwards.
                b.Quad(new(x - ww / 2, y - wh / 2, -d / 2 - 0.03f), new(x - ww / 2, y + wh / 2, -d / 2 - 0.03f), new(x + ww / 2, y + wh / 2, -d / 2 - 0.03f), new(x + ww / 2, y - wh / 2, -d / 2 - 0.03f), glass);
                b.Quad(new(x + ww / 2, y - wh / 2, d / 2 + 0.03f), new(x + ww / 2, y + wh / 2, d / 2 + 0.03f), new(x - ww / 2, y + wh / 2, d / 2 + 0.03f), new(x - ww / 2, y - wh / 2, d / 2 + 0.03f), glass);
            }
            int nz = Math.Max(1, (int)(d / spacing));
            for (int i = 0; i < nz; i++)
            {
                float z = -d * 0.5f + (i + 0.5f) * d / nz;
                float ww = MathF.Min(1.4f, d / nz * 0.55f);
                b.Quad(new(-w / 2 - 0.03f, y - wh / 2, z + ww / 2), new(-w / 2 - 0.03f, y + wh / 2, z + ww / 2), new(-w / 2 - 0.03f, y + wh / 2, z - ww / 2), new(-w / 2 - 0.03f, y - wh / 2, z - ww / 2), glass);
                b.Quad(new(w / 2 + 0.03f, y - wh / 2, z - ww / 2), new(w / 2 + 0.03f, y + wh / 2, z - ww / 2), new(w / 2 + 0.03f, y + wh / 2, z + ww / 2), new(w / 2 + 0.03f, y - wh / 2, z + ww / 2), glass);
            }
        }
    }

    /// <summary>A window, door or sign set a few centimetres proud of a wall facing <paramref name="facing"/> z (+1 or
    /// −1): drawn as its face alone, since its thin edges never show.</summary>
    private static void WallPane(MeshBuilder b, float x, float y, float z, float width, float height, float facing, Rgba color) =>
        b.Pane(new Vector3(x, y, z), new Vector3(facing * width * 0.5f, 0f, 0f), new Vector3(0f, height * 0.5f, 0f), color);

    /// <summary>A town building: floors of windows, a shop front with an awning facing the road, a flat roof with a parapet.</summary>
    public static void Building(RouteMeshes m, Vector3 at, float yaw, float w, float d, int floors, Rgba facade, System.Random rng, bool night = false)
    {
        var b = m.Solid;
        // The storey height also goes to Windows below; both must use the same value or the rows
        // drift away from the walls' real height.
        float fh = 3.2f, h = floors * fh;
        b.Push(at, yaw);
        b.Box(new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), facade);
        b.Box(new Vector3(0f, h + 0.3f, 0f), new Vector3(w + 0.3f, 0.6f, d + 0.3f), facade.Scaled(0.8f));
        b.Box(new Vector3(0f, h + 0.05f, 0f), new Vector3(w - 0.6f, 0.1f, d - 0.6f), RoofGrey);
        // The width test comes first, so a narrow building takes no draw here, while a wider one
        // takes one, or three when it gets the roof box. Changing a width across 6 therefore also
        // changes later random choices.
        if (w > 6f && R(rng) < 0.6f) b.Box(new Vector3(R(rng, -w * 0.25f, w * 0.25f), h + 0.9f, R(rng, -d * 0.2f, d * 0.2f)), new Vector3(2f, 1.4f, 2f), Palette.Metal);
        // Shop front: a wide window and a door, under a coloured awning.
        WallPane(b, 0f, 1.5f, -d * 0.5f - 0.05f, w * 0.8f, 2.2f, -1f, Palette.GlassLight);
        // The door lies within the span of the shop window, so it is set 0.03 further out to stay
        // in front of it.
        WallPane(b, w * 0.3f, 1.2f, -d * 0.5f - 0.08f, 1.1f, 2.3f, -1f, Palette.Trunk);
        var awning = Palette.Facades[rng.Next(Palette.Facades.Length)].Scaled(0.85f);
        // At 1.4 deep and centred 0.7 out, the awning reaches back to the wall; the 12° tilt
        // slopes it.
        b.Box(new Vector3(0f, 2.95f, -d * 0.5f - 0.7f), new Vector3(w * 0.85f, 0.12f, 1.4f), MathX.Euler(-12f, 0f, 0f), awning);
        b.Pop();
        // By day the windows go to the same builder as the walls, so the first frame has to be
        // popped before this one is pushed. At night they go to the Glow builder, which has not
        // seen the earlier push.
        var wb = night ? m.Glow : b;
        wb.Push(at, yaw);
        Windows(wb, w, d, 0f, floors, fh, night ? WindowLit : Window, skipGround: true);
        wb.Pop();
    }

    /// <summary>A tall city tower with bands of glass; at night its windows glow.</summary>
    public static void Tower(RouteMeshes m, Vector3 at, float yaw, float w, float d, int floors, Rgba facade, bool night, System.Random rng)
    {
        var b = m.Solid;
        float fh = 3.4f, h = floors * fh;
        b.Push(at, yaw);
        b.Box(new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), facade);
        b.Box(new Vector3(0f, h + 1.2f, 0f), new Vector3(w * 0.6f, 2.4f, d * 0.6f), facade.Scaled(0.75f));
        // The mast runs from h + 2 to h + 8, and its foot is buried in the roof block that ends at
        // h + 2.4.
        if (R(rng) < 0.5f) b.Cylinder(new Vector3(0f, h + 5f, 0f), 0.15f, 6f, 6, Palette.Metal);
        WallPane(b, 0f, 2f, -d * 0.5f - 0.06f, w * 0.7f, 3.2f, -1f, Palette.GlassLight);
        b.Pop();
        var wb = night ? m.Glow : b;
        wb.Push(at, yaw);
        var lit = night ? WindowLit : Palette.GlassLight.Scaled(0.8f);
        // Starts above the ground floor, where the tall lobby pane already sits.
        for (int f = 1; f < floors; f++)
        {
            // About 18% of the floors stay dark at night and show bare facade. By day the draw is
            // not taken at all, so day and night versions move the generator by different amounts.
            if (night && R(rng) < 0.18f) continue;
            // The band reaches 0.8 above and below mid-storey: floor 1 is centred at 5.1 and runs
            // from 4.3 to 5.9. It also stops 0.4 short of each corner.
            float y = f * fh + fh * 0.5f;
            var col = night ? Rgba.Lerp(lit, Rgba.Hex("#BFE4FF"), R(rng) * 0.5f) : lit;
            // One continuous band of glass per floor and face.
            wb.Quad(new(-w / 2 + 0.4f, y - 0.8f, -d / 2 - 0.03f), new(-w / 2 + 0.4f, y + 0.8f, -d / 2 - 0.03f), new(w / 2 - 0.4f, y + 0.8f, -d / 2 - 0.03f), new(w / 2 - 0.4f, y - 0.8f, -d / 2 - 0.03f), col);
            wb.Quad(new(w / 2 - 0.4f, y - 0.8f, d / 2 + 0.03f), new(w / 2 - 0.4f, y + 0.8f, d / 2 + 0.03f), new(-w / 2 + 0.4f, y + 0.8f, d / 2 + 0.03f), new(-w / 2 + 0.4f, y - 0.8f, d / 2 + 0.03f), col);
            wb.Quad(new(-w / 2 - 0.03f, y - 0.8f, d / 2 - 0.4f), new(-w / 2 - 0.03f, y + 0.8f, d / 2 - 0.4f), new(-w / 2 - 0.03f, y + 0.8f, -d / 2 + 0.4f), new(-w / 2 - 0.03f, y - 0.8f, -d / 2 + 0.4f), col);
            wb.Quad(new(w / 2 + 0.03f, y - 0.8f, -d / 2 + 0.4f), new(w / 2 + 0.03f, y + 0.8f, -d / 2 + 0.4f), new(w / 2 + 0.03f, y + 0.8f, d / 2 - 0.4f), new(w / 2 + 0.03f, y - 0.8f, d / 2 - 0.4f), col);
        }
        wb.Pop();
        // Drawn after the pop in the caller's coordinates. The light is on the vertical axis, so
        // the yaw would not move it.
        if (night) m.Glow.Sphere(at + new Vector3(0f, h + 8.2f, 0f), 0.35f, Palette.Stop, 2, 4);
    }

    /// <summary>A cottage: walls, a pitched roof, door, windows and a chimney.</summary>
    public static void House(MeshBuilder b, Vector3 at, float yaw, float w, float d, Rgba walls, Rgba roof, System.Random rng)
    {
        float h = R(rng, 3f, 4.2f);
        b.Push(at, yaw);
        b.Box(new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), walls);
        // The footprint grows by 0.6, giving 0.3 of overhang on every side, and the ridge rises by
        // 45% of the wall width.
        Gable(b, new Vector3(0f, h, 0f), w + 0.6f, d + 0.6f, w * 0.45f, roof);
        // The chimney's foot is sunk into the slope. For a house 8 wide it starts at h + 1.6,
        // while the roof under its outer edge is at about h + 1.67.
        b.Box(new Vector3(w * 0.25f, h + w * 0.3f, d * 0.2f), new Vector3(0.6f, 1.6f, 0.6f), Stone);
        WallPane(b, 0f, 1.05f, -d * 0.5f - 0.06f, 0.9f, 2.1f, -1f, Palette.Trunk);
        // The windows flank the central door at the front and repeat on the back wall, where the
        // facing flips to +1 so the pane looks outwards.
        foreach (float x in new[] { -w * 0.3f, w * 0.3f })
        {
            WallPane(b, x, h * 0.55f, -d * 0.5f - 0.06f, 0.9f, 0.9f, -1f, Window);
            WallPane(b, x, h * 0.55f, d * 0.5f + 0.06f, 0.9f, 0.9f, 1f, Window);
        }
        b.Pop();
    }

    /// <summary>
    /// A wide shed whose roof rises by only 12% of its width. All doors are on the local -z wall,
    /// so the yaw decides which way the loading side looks.
    /// </summary>
    public static void Warehouse(MeshBuilder b, Vector3 at, float yaw, float w, float d, float h, Rgba walls)
    {
        b.Push(at, yaw);
        b.Box(new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), walls);
        Gable(b, new Vector3(0f, h, 0f), w + 0.4f, d + 0.4f, w * 0.12f, RoofGrey);
        // One door per full 8 of width, and at least one: 20 wide gives two, centred at -5 and 5.
        // As each door is 4 wide, bays of 8 or more leave at least 4 between them.
        int doors = Math.Max(1, (int)(w / 8f));
        for (int i = 0; i < doors; i++)
        {
            float x = -w * 0.5f + (i + 0.5f) * w / doors;
            WallPane(b, x, 2.2f, -d * 0.5f - 0.06f, 4f, 4.4f, -1f, Palette.Metal.Scaled(0.85f));
            // Six slats from 0.5 to 4.0 high lie just in front of the 4.4 high door, whose face is
            // at 0.06.
            for (int r = 0; r < 6; r++) b.Box(new Vector3(x, 0.5f + r * 0.7f, -d * 0.5f - 0.08f), new Vector3(4f, 0.06f, 0.04f), Palette.Metal.Scaled(0.7f));
        }
        // The strip is placed by wall height but the doors are a fixed 4.4 high, so it clears them
        // only when h is above about 6.
        WallPane(b, 0f, h * 0.78f, -d * 0.5f - 0.06f, w * 0.8f, 0.6f, -1f, Palette.GlassLight);
        b.Pop();
    }

    /// <summary>
    /// Needs no yaw or pushed frame, as every offset is added to the position directly. It takes
    /// one random draw, for the leaf colour.
    /// </summary>
    public static void RoundTree(MeshBuilder b, Vector3 at, float scale, System.Random rng)
    {
        float h = 2.2f * scale;
        b.Cylinder(at + new Vector3(0f, h * 0.5f, 0f), 0.22f * scale, h, 5, Palette.Trunk);
        var leaf = Rgba.Lerp(Palette.Leaf, Palette.LeafLight, R(rng));
        // The crown overlaps the trunk so no gap shows: at scale 1 the trunk ends at 2.2 and this
        // sphere reaches down to 1.7.
        b.Sphere(at + new Vector3(0f, h + 1.1f * scale, 0f), 1.6f * scale, leaf, 3, 6);
        b.Sphere(at + new Vector3(0.5f * scale, h + 1.9f * scale, 0.2f * scale), 1.05f * scale, leaf.Scaled(1.08f), 3, 5);
    }

    public static void Conifer(MeshBuilder b, Vector3 at, float scale, System.Random rng, bool snowy = false)
    {
        b.Cylinder(at + new Vector3(0f, 0.6f * scale, 0f), 0.2f * scale, 1.2f * scale, 5, Palette.Trunk);
        var leaf = Rgba.Lerp(Pine, Palette.Leaf, R(rng) * 0.5f);
        // The tiers are 1.3 apart but 2.2 tall, so each one hides the tip of the one below. Their
        // radii shrink from 1.7 to 1.28 and 0.86, and snow colours the top tier alone.
        for (int i = 0; i < 3; i++)
            b.Cone(at + new Vector3(0f, (1f + i * 1.3f) * scale, 0f), (1.7f - i * 0.42f) * scale, 2.2f * scale, 7, i == 2 && snowy ? Snow : leaf);
    }

    public static void Palm(MeshBuilder b, Vector3 at, float scale, System.Random rng)
    {
        // A single draw sets the whole bend; the sideways part is half of the forward part.
        float lean = R(rng, -12f, 12f);
        var top = at;
        // Each piece starts where the last one ended and tilts a little more: a lean of 10° gives
        // 0, 2, 4, 6 and 8°. Pieces are 1.25 long but advance by 1.2, which covers the joints.
        // Afterwards the running point is where the fronds attach.
        for (int i = 0; i < 5; i++)
        {
            var q = MathX.Euler(lean * i / 5f, 0f, lean * 0.5f * i / 5f);
            var seg = Vector3.Transform(new Vector3(0f, 1.2f * scale, 0f), q);
            b.Cylinder(top + seg * 0.5f, (0.22f - i * 0.02f) * scale, 1.25f * scale, 6, Rgba.Hex("#9C7A52"), q);
            top += seg;
        }
        for (int i = 0; i < 7; i++)
        {
            // Fronds are about 51.4° apart with up to 20° of jitter, so neighbours keep at least
            // 31° between them and never swap places.
            float a = i * 360f / 7f + R(rng) * 20f;
            var q = MathX.Euler(28f, a, 0f);
            // The centre is pushed out by half the frond's length, so the inner end stays at the
            // trunk top while the rest droops outwards.
            b.Box(top + Vector3.Transform(new Vector3(0f, -0.2f, 1.3f * scale), q), new Vector3(0.7f * scale, 0.08f, 2.6f * scale), q, Rgba.Lerp(Palette.Leaf, Palette.LeafLight, R(rng)));
        }
        b.Sphere(top, 0.35f * scale, Palette.Trunk, 2, 5);
    }

    /// <summary>
    /// The sphere's lower part is below the ground: at scale 1 it goes down 0.4 and stands 1.4
    /// high.
    /// </summary>
    public static void Bush(MeshBuilder b, Vector3 at, float scale, System.Random rng) =>
        b.Sphere(at + new Vector3(0f, 0.5f * scale, 0f), 0.9f * scale, Rgba.Lerp(Palette.Leaf, Palette.GrassDark, R(rng)), 3, 6);

    /// <summary>
    /// Scale is the sphere's radius, not the visible height. At scale 1 the rock sinks 0.7 into the
    /// ground and shows 1.3 above it.
    /// </summary>
    public static void Rock(MeshBuilder b, Vector3 at, float scale, System.Random rng, bool snowy = false)
    {
        var col = RockGrey.Scaled(R(rng, 0.85f, 1.1f));
        b.Sphere(at + new Vector3(0f, 0.3f * scale, 0f), scale, col, 3, 5);
        // The cap is smaller but sits higher, so it tops out at 1.35 times the scale against the
        // rock's 1.3 and shows as a patch on top.
        if (snowy) b.Sphere(at + new Vector3(0f, 0.75f * scale, 0f), scale * 0.6f, Snow, 2, 5);
    }

    /// <summary>A street lamp leaning over the road: local -z points at the road.</summary>
    public static void Lamp(RouteMeshes m, Vector3 at, float yaw)
    {
        var b = m.Solid;
        b.Push(at, yaw);
        b.Cylinder(new Vector3(0f, 3f, 0f), 0.09f, 6f, 6, Palette.Ink.Scaled(1.6f));
        b.Box(new Vector3(0f, 5.95f, -0.8f), new Vector3(0.1f, 0.1f, 1.7f), Palette.Ink.Scaled(1.6f));
        b.Box(new Vector3(0f, 5.85f, -1.6f), new Vector3(0.5f, 0.18f, 0.8f), Palette.Ink.Scaled(1.4f));
        b.Pop();
        m.Glow.Push(at, yaw);
        // The bright panel pokes out under the lamp head: the head ends at 5.76 and the panel
        // reaches down to 5.715. It needs the same position and yaw as the Solid parts to stay
        // lined up.
        m.Glow.Box(new Vector3(0f, 5.74f, -1.6f), new Vector3(0.4f, 0.05f, 0.7f), Palette.Headlight);
        m.Glow.Pop();
    }

    public static void Car(MeshBuilder b, Vector3 at, float yaw, Rgba color)
    {
        b.Push(at, yaw);
        b.Box(new Vector3(0f, 0.65f, 0f), new Vector3(1.8f, 0.7f, 4.2f), color);
        b.Box(new Vector3(0f, 1.25f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), color.Scaled(0.95f));
        // The glass block is wider than the cabin by 0.02 per side but shorter and lower, so it
        // appears as side windows and stays hidden at the front, rear and roof.
        b.Box(new Vector3(0f, 1.25f, -0.2f), new Vector3(1.64f, 0.4f, 1.9f), Window);
        // Wheel centres are one radius, 0.33, above the ground so the tyres touch it. The 90° roll
        // lays the cylinder's axis across the car.
        foreach (float z in new[] { -1.35f, 1.35f })
            foreach (float x in new[] { -0.85f, 0.85f })
                b.Cylinder(new Vector3(x, 0.33f, z), 0.33f, 0.25f, 8, Palette.Tyre, MathX.Euler(0f, 0f, 90f), Palette.Hub);
        b.Pop();
    }

    public static void Container(MeshBuilder b, Vector3 at, float yaw, Rgba color)
    {
        b.Push(at, yaw);
        b.Box(new Vector3(0f, 1.3f, 0f), new Vector3(2.44f, 2.6f, 6.06f), color);
        // Ten ribs, 0.6 apart from -2.7 to 2.7, stand 0.03 out from the side wall at 1.22; the
        // next loop mirrors them.
        for (int i = 0; i < 10; i++) b.Box(new Vector3(-1.23f, 1.3f, -2.7f + i * 0.6f), new Vector3(0.04f, 2.4f, 0.12f), color.Scaled(0.82f));
        for (int i = 0; i < 10; i++) b.Box(new Vector3(1.23f, 1.3f, -2.7f + i * 0.6f), new Vector3(0.04f, 2.4f, 0.12f), color.Scaled(0.82f));
        b.Pop();
    }

    public static void Crane(MeshBuilder b, Vector3 at, float yaw)
    {
        var col = Rgba.Hex("#E4572E");
        b.Push(at, yaw);
        foreach (float x in new[] { -5f, 5f })
            foreach (float z in new[] { -4f, 4f })
                b.Box(new Vector3(x, 9f, z), new Vector3(0.8f, 18f, 0.8f), col);
        b.Box(new Vector3(0f, 18f, 0f), new Vector3(11f, 1.2f, 9f), col.Scaled(0.9f));
        // The boom is off-centre, running from -12 to 32 along local z, so the long arm points
        // towards +z. Choose the yaw with that in mind.
        b.Box(new Vector3(0f, 19.2f, 10f), new Vector3(1.4f, 1.4f, 44f), col);
        b.Box(new Vector3(0f, 20.5f, -2f), new Vector3(3f, 2f, 3f), Palette.BarrierWhite);
        // The cable spans 9 to 19, ending inside the boom above and inside the load below. Moving
        // any of the three means adjusting the others.
        b.Box(new Vector3(0f, 14f, 22f), new Vector3(0.1f, 10f, 0.1f), Palette.Ink);
        b.Box(new Vector3(0f, 8.8f, 22f), new Vector3(2.6f, 0.6f, 6f), Palette.Accent);
        b.Pop();
    }

    /// <summary>
    /// Beam, deck and cabin lengths scale with the length, but the heights are fixed, so a longer
    /// boat looks flatter.
    /// </summary>
    public static void Boat(MeshBuilder b, Vector3 at, float yaw, float length, Rgba hull)
    {
        b.Push(at, yaw);
        b.Wedge(new Vector3(0f, 0.6f, 0f), new Vector3(length * 0.3f, 2.2f, length), 1.4f, hull);
        b.Box(new Vector3(0f, 1.75f, -length * 0.1f), new Vector3(length * 0.28f, 0.1f, length * 0.9f), Palette.BarrierWhite);
        b.Box(new Vector3(0f, 2.8f, -length * 0.2f), new Vector3(length * 0.2f, 2f, length * 0.3f), Palette.BarrierWhite);
        // The cabin's +z wall is at -0.05 of the length; the thin pane straddles it and stands out
        // by 0.015.
        b.Box(new Vector3(0f, 3f, -length * 0.05f - 0.01f), new Vector3(length * 0.18f, 0.6f, 0.05f), Window);
        b.Cylinder(new Vector3(0f, 4.6f, -length * 0.2f), 0.3f, 1.8f, 8, Palette.Stop);
        b.Pop();
    }

    public static void Tank(MeshBuilder b, Vector3 at, float radius, float height, Rgba color)
    {
        b.Cylinder(at + new Vector3(0f, height * 0.5f, 0f), radius, height, 16, color);
        b.Cone(at + new Vector3(0f, height, 0f), radius * 1.02f, radius * 0.35f, 16, color.Scaled(0.9f));
        // Hoops sit at a quarter, half and three quarters of the height, 0.05 wider than the shell
        // so they show.
        for (int i = 1; i < 4; i++) b.Cylinder(at + new Vector3(0f, height * i / 4f, 0f), radius + 0.05f, 0.15f, 16, color.Scaled(0.8f));
    }

    public static void Chimney(MeshBuilder b, Vector3 at, float height)
    {
        int bands = 6;
        // Equal bands are stacked by their centres: a height of 30 gives bands of 5 centred at
        // 2.5, 7.5 and so on up to 27.5. The radius steps from 1.3 down to 0.9 and the colours
        // alternate.
        for (int i = 0; i < bands; i++)
            b.Cylinder(at + new Vector3(0f, height * (i + 0.5f) / bands, 0f), 1.3f - i * 0.08f, height / bands, 10, i % 2 == 0 ? Palette.Barrier : Palette.BarrierWhite);
    }

    public static void Hangar(MeshBuilder b, Vector3 at, float yaw, float w, float d)
    {
        b.Push(at, yaw);
        // Tips the upright cylinder so its axis runs along z. The hangar's height is therefore
        // half its width.
        var arch = MathX.Euler(90f, 0f, 0f);
        // Half a cylinder shows above the ground; the lower half sits under it.
        b.Cylinder(new Vector3(0f, 0f, 0f), w * 0.5f, d, 14, Palette.Metal.Scaled(1.05f), arch, Palette.Metal.Scaled(0.8f));
        // The door's upper corners stay within the arch: they are about 0.46w from its centre,
        // against a radius of 0.5w.
        b.Box(new Vector3(0f, w * 0.18f, -d * 0.5f - 0.05f), new Vector3(w * 0.6f, w * 0.34f, 0.06f), Palette.Ink.Scaled(1.5f));
        b.Pop();
    }

    /// <summary>
    /// The nose points to local +z, with the tail fin at -14.5 and the single front wheel at 11, so
    /// the yaw has to turn +z in the direction the plane should face.
    /// </summary>
    public static void Plane(MeshBuilder b, Vector3 at, float yaw, Rgba livery)
    {
        b.Push(at, yaw);
        var along = MathX.Euler(90f, 0f, 0f);
        b.Cylinder(new Vector3(0f, 3f, 0f), 2f, 30f, 12, Palette.BarrierWhite, along, Palette.BarrierWhite);
        // Spheres of the fuselage's own radius, centred on its two ends, round off the nose and
        // tail.
        b.Sphere(new Vector3(0f, 3f, 15f), 2f, Palette.BarrierWhite, 4, 10);
        b.Sphere(new Vector3(0f, 3f, -15f), 2f, Palette.BarrierWhite, 4, 10);
        b.Box(new Vector3(0f, 2.4f, 1f), new Vector3(34f, 0.4f, 5f), Palette.Metal.Scaled(1.1f));
        b.Box(new Vector3(0f, 3.2f, -14f), new Vector3(11f, 0.3f, 2.6f), Palette.Metal.Scaled(1.1f));
        b.Box(new Vector3(0f, 6.5f, -14.5f), new Vector3(0.4f, 6f, 3.6f), livery);
        // The stripe is 4.05 wide against a fuselage 4 across, so it comes through the skin along
        // both sides.
        b.Box(new Vector3(0f, 3.6f, 0f), new Vector3(4.05f, 0.5f, 28f), livery);
        foreach (float x in new[] { -7f, 7f })
            b.Cylinder(new Vector3(x, 1.6f, 2.6f), 0.9f, 3.2f, 10, Palette.Metal, along, Palette.Ink);
        foreach (float x in new[] { -2.5f, 2.5f })
            b.Cylinder(new Vector3(x, 0.5f, 0f), 0.5f, 0.4f, 8, Palette.Tyre, MathX.Euler(0f, 0f, 90f));
        b.Cylinder(new Vector3(0f, 0.5f, 11f), 0.45f, 0.35f, 8, Palette.Tyre, MathX.Euler(0f, 0f, 90f));
        b.Pop();
    }

    public static void ControlTower(RouteMeshes m, Vector3 at)
    {
        var b = m.Solid;
        // The parts are stacked by height: shaft to 28, glass from 28 to 31, roof slab to 31.6,
        // then the mast up to 35.5 with the light at its tip. Changing one height means shifting
        // everything above it.
        b.Cylinder(at + new Vector3(0f, 14f, 0f), 2.2f, 28f, 12, Palette.Concrete);
        b.Cylinder(at + new Vector3(0f, 29.5f, 0f), 4.6f, 3f, 12, Palette.GlassLight);
        b.Cylinder(at + new Vector3(0f, 31.3f, 0f), 5f, 0.6f, 12, Palette.Concrete.Scaled(0.9f));
        b.Cylinder(at + new Vector3(0f, 27.8f, 0f), 4.8f, 0.5f, 12, Palette.Concrete.Scaled(0.9f));
        b.Cylinder(at + new Vector3(0f, 33.5f, 0f), 0.12f, 4f, 6, Palette.Metal);
        m.Glow.Sphere(at + new Vector3(0f, 35.6f, 0f), 0.3f, Palette.Stop, 2, 4);
    }

    public static void Lighthouse(RouteMeshes m, Vector3 at)
    {
        var b = m.Solid;
        // Six bands, each 4 tall, reach 24, where the gallery begins; it ends at 25, the glowing
        // lamp fills 25 to 27 and the roof cone starts at 27.
        for (int i = 0; i < 6; i++)
            b.Cylinder(at + new Vector3(0f, 2f + i * 4f, 0f), 2.6f - i * 0.22f, 4f, 12, i % 2 == 0 ? Palette.BarrierWhite : Palette.Barrier);
        b.Cylinder(at + new Vector3(0f, 24.5f, 0f), 1.9f, 1f, 12, Palette.Ink);
        m.Glow.Cylinder(at + new Vector3(0f, 26f, 0f), 1.3f, 2f, 10, Palette.Headlight);
        b.Cone(at + new Vector3(0f, 27f, 0f), 1.8f, 1.8f, 10, Palette.Barrier);
        b.Cylinder(at + new Vector3(0f, 0.5f, 0f), 4f, 1f, 12, Stone);
    }

    public static void Church(MeshBuilder b, Vector3 at, float yaw)
    {
        b.Push(at, yaw);
        b.Box(new Vector3(0f, 3.5f, 3f), new Vector3(8f, 7f, 16f), Stone.Scaled(1.08f));
        Gable(b, new Vector3(0f, 7f, 3f), 8.8f, 16.6f, 4.5f, RoofGrey);
        // The tower spans -8.7 to -4.3 in z and the nave begins at -5, so the two overlap and
        // leave no gap.
        b.Box(new Vector3(0f, 7f, -6.5f), new Vector3(4.4f, 14f, 4.4f), Stone);
        b.Cone(new Vector3(0f, 14f, -6.5f), 3.2f, 9f, 4, RoofGrey);
        b.Box(new Vector3(0f, 10.5f, -8.75f), new Vector3(1.4f, 1.4f, 0.05f), Palette.PanelLight);
        b.Box(new Vector3(0f, 1.6f, -8.75f), new Vector3(1.6f, 3.2f, 0.06f), Palette.Trunk);
        for (int i = 0; i < 4; i++)
        {
            b.Box(new Vector3(-4.04f, 4f, -1f + i * 3.5f), new Vector3(0.05f, 2.6f, 1.1f), Window);
            b.Box(new Vector3(4.04f, 4f, -1f + i * 3.5f), new Vector3(0.05f, 2.6f, 1.1f), Window);
        }
        b.Pop();
    }

    public static void WindTurbine(MeshBuilder b, Vector3 at, float yaw, float turn)
    {
        b.Cylinder(at + new Vector3(0f, 15f, 0f), 0.9f, 30f, 10, Palette.BarrierWhite);
        // The origin moves up to the hub, so the blades below can turn about zero. The mast is
        // drawn before this because it stands on the ground.
        b.Push(at + new Vector3(0f, 30f, 0f), yaw);
        b.Box(new Vector3(0f, 0f, 0.6f), new Vector3(1.4f, 1.4f, 3.2f), Palette.BarrierWhite);
        for (int i = 0; i < 3; i++)
        {
            // The turn is in degrees about the local z axis: 30 puts the blades at 30, 150 and
            // 270.
            var q = MathX.Euler(0f, 0f, turn + i * 120f);
            // Half the blade's 13 length is rotated along with it, keeping the root at the hub.
            // The fixed -1.1 holds the blades in front of the housing, which ends at -1.
            b.Box(new Vector3(0f, 0f, -1.1f) + Vector3.Transform(new Vector3(0f, 6.5f, 0f), q), new Vector3(0.7f, 13f, 0.2f), q, Palette.BarrierWhite);
        }
        b.Pop();
    }

    /// <summary>
    /// The 90° roll puts the bale on its curved side, resting on the ground because its centre is
    /// one radius up. The yaw goes into the same rotation, so no frame is pushed.
    /// </summary>
    public static void HayBale(MeshBuilder b, Vector3 at, float yaw) =>
        b.Cylinder(at + new Vector3(0f, 0.75f, 0f), 0.75f, 1.2f, 10, Hay, MathX.Euler(0f, yaw, 90f), Hay.Scaled(1.1f));

    public static void Barn(MeshBuilder b, Vector3 at, float yaw)
    {
        b.Push(at, yaw);
        b.Box(new Vector3(0f, 2.6f, 0f), new Vector3(8f, 5.2f, 12f), Rgba.Hex("#B23A2E"));
        Gable(b, new Vector3(0f, 5.2f, 0f), 8.8f, 12.4f, 3.4f, RoofGrey);
        b.Box(new Vector3(0f, 2f, -6.03f), new Vector3(3.4f, 4f, 0.06f), Palette.BarrierWhite);
        // The red panel is smaller than the white one and lies further out, leaving a 0.2 white
        // border as a door frame.
        b.Box(new Vector3(0f, 2f, -6.06f), new Vector3(3f, 3.6f, 0.05f), Rgba.Hex("#8E2A21"));
        b.Pop();
    }

    public static void BeachHut(MeshBuilder b, Vector3 at, float yaw, Rgba color)
    {
        b.Push(at, yaw);
        b.Box(new Vector3(0f, 1.3f, 0f), new Vector3(2.4f, 2.6f, 2.6f), color);
        Gable(b, new Vector3(0f, 2.6f, 0f), 2.8f, 3f, 1.2f, Palette.BarrierWhite);
        b.Box(new Vector3(0f, 1.1f, -1.33f), new Vector3(1f, 2f, 0.05f), Palette.BarrierWhite);
        b.Pop();
    }

    public static void Billboard(RouteMeshes m, Vector3 at, float yaw, Rgba color, bool glow)
    {
        m.Solid.Push(at, yaw);
        m.Solid.Box(new Vector3(-2.5f, 3f, 0f), new Vector3(0.3f, 6f, 0.3f), Palette.Metal);
        m.Solid.Box(new Vector3(2.5f, 3f, 0f), new Vector3(0.3f, 6f, 0.3f), Palette.Metal);
        m.Solid.Box(new Vector3(0f, 6.6f, 0.1f), new Vector3(7.4f, 3.4f, 0.25f), Palette.Ink);
        m.Solid.Pop();
        // The posts and backing stay in Solid; the face alone can glow. Without glow this is the
        // same builder as above, hence the pop before this push.
        var b = glow ? m.Glow : m.Solid;
        b.Push(at, yaw);
        // The layers step towards -z: the backing ends at -0.025, the coloured face at -0.075 and
        // the lettering at -0.11, so each covers the one behind.
        b.Box(new Vector3(0f, 6.6f, -0.05f), new Vector3(7f, 3f, 0.05f), color);
        b.Box(new Vector3(-1.5f, 6.9f, -0.09f), new Vector3(3f, 0.6f, 0.04f), Rgba.White);
        b.Box(new Vector3(-1f, 6.1f, -0.09f), new Vector3(4f, 0.35f, 0.04f), Rgba.White.Scaled(0.9f));
        b.Sphere(new Vector3(2.2f, 6.6f, -0.1f), 0.9f, Palette.Coin, 2, 6);
        b.Pop();
    }

    public static void TrafficLight(RouteMeshes m, Vector3 at, float yaw)
    {
        m.Solid.Push(at, yaw);
        m.Solid.Cylinder(new Vector3(0f, 1.8f, 0f), 0.08f, 3.6f, 6, Palette.Ink.Scaled(1.5f));
        m.Solid.Box(new Vector3(0f, 3.9f, 0f), new Vector3(0.4f, 1.1f, 0.35f), Palette.Ink);
        m.Solid.Pop();
        m.Glow.Push(at, yaw);
        // The upper two lamps are drawn at half brightness and the lowest at full, so the signal
        // always shows Go. Nothing here switches it.
        m.Glow.Sphere(new Vector3(0f, 4.25f, -0.19f), 0.12f, Palette.Stop.Scaled(0.5f), 2, 5);
        m.Glow.Sphere(new Vector3(0f, 3.9f, -0.19f), 0.12f, Palette.Accent.Scaled(0.5f), 2, 5);
        m.Glow.Sphere(new Vector3(0f, 3.55f, -0.19f), 0.12f, Palette.Go, 2, 5);
        m.Glow.Pop();
    }

    /// <summary>A solid box collider for a piece of scenery the bus must not drive through.</summary>
    public static void Solid(SceneObject parent, Vector3 at, float yaw, Vector3 size, float lift = 0f)
    {
        var o = parent.CreateChild("Block");
        o.IsStatic = true;
        // The given point is the bottom of the box, so the centre is raised by half the height: a
        // block 4 high with no lift is centred 2 above it. Pass the position and yaw used for
        // drawing to keep collider and mesh aligned.
        o.Transform.Position = at + new Vector3(0f, size.Y * 0.5f + lift, 0f);
        o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        o.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>Flat ground with a solid top just under the road surface.</summary>
    public static void Ground(RouteMeshes m, SceneObject parent, Vector3 min, Vector3 max, Rgba color, float y = -0.02f)
    {
        var b = m.Solid;
        // Only X and Z of the two corners count; the height comes from y. The minimum must be the
        // smaller corner on both axes, because the collider's size is their difference.
        var a = new Vector3(min.X, y, min.Z);
        var c = new Vector3(max.X, y, max.Z);
        b.Quad(a, new Vector3(a.X, y, c.Z), c, new Vector3(c.X, y, a.Z), color);
        var o = parent.CreateChild("Ground");
        o.IsStatic = true;
        // The collider is 1 thick and centred 0.5 below the surface, so its top matches the drawn
        // ground: y = -0.02 gives a box from -1.02 to -0.02.
        o.Transform.Position = new Vector3((a.X + c.X) * 0.5f, y - 0.5f, (a.Z + c.Z) * 0.5f);
        o.AddComponent(new BoxCollider { Size = new Vector3(c.X - a.X, 1f, c.Z - a.Z) });
    }

    /// <summary>A flat coloured patch lying on the ground (fields, lawns, car parks).</summary>
    public static void Patch(MeshBuilder b, Vector3 center, float yaw, float w, float d, Rgba color, float lift = 0.005f)
    {
        // The small lift keeps the patch from flickering against a surface at the same height.
        // Overlapping patches need different lifts for the same reason.
        b.Push(center + new Vector3(0f, lift, 0f), yaw);
        b.Quad(new(-w / 2, 0f, -d / 2), new(-w / 2, 0f, d / 2), new(w / 2, 0f, d / 2), new(w / 2, 0f, -d / 2), color);
        b.Pop();
    }

    /// <summary>A low-poly mountain far from the road, for the skyline.</summary>
    public static void Mountain(MeshBuilder b, Vector3 at, float radius, float height, System.Random rng, bool snow)
    {
        int n = 7;
        var rim = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // Corners are about 0.9 radians apart and jitter by at most 0.4, so they stay in order
            // around the rim and the faces do not cross.
            float a = i * MathF.Tau / n + R(rng) * 0.4f;
            rim[i] = at + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius * R(rng, 0.75f, 1.15f);
        }
        var peak = at + new Vector3(R(rng, -0.15f, 0.15f) * radius, height, R(rng, -0.15f, 0.15f) * radius);
        // Drawn even when there is no snow, so the flag does not alter the random sequence; every
        // mountain takes 17 draws.
        var rock = RockGrey.Scaled(R(rng, 0.75f, 0.95f));
        for (int i = 0; i < n; i++)
        {
            var p = rim[i];
            var q = rim[(i + 1) % n];
            if (snow)
            {
                // The snow line lies 62% of the way up each edge: at height 100 it starts 62 above
                // the base. Neighbouring faces work out the same point from their shared rim
                // corner, so no seam opens.
                var pm = Vector3.Lerp(p, peak, 0.62f);
                var qm = Vector3.Lerp(q, peak, 0.62f);
                b.Quad(p, pm, qm, q, rock);
                b.Triangle(pm, peak, qm, Snow);
            }
            else
            {
                b.Triangle(p, peak, q, Rgba.Lerp(Palette.GrassDark, rock, 0.35f));
            }
        }
    }
}
