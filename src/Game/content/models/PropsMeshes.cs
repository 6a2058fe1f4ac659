/*
 * Builds the meshes of a game's moving scenery out of boxes, cylinders and flat faces, entirely in
 * code. Reading a mesh property runs its builder on first use: the builder fills a fresh
 * MeshBuilder, often through the shared shape helpers such as Frustum, Blade and Disc, and ends
 * with Build and a name. Props that move are split into a fixed mesh and a moving one, the moving
 * one modelled around its pivot so that the caller only has to place and turn it. The track, the
 * gate frame and the gantry depend on sizes, so their builders are public and make a new mesh on
 * each call.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>
/// Meshes of the animated scenery props, built once on first use and shared by every scene (they are never
/// changed after they are built). Each is modelled around its object's origin, front towards +z, in metres.
/// </summary>
public static class PropsMeshes
{
    /// <summary>
    /// Each Lazy holds only a reference to its builder, so nothing is built when the class is
    /// initialised. With this constructor, Lazy runs the builder once even if several threads ask
    /// at the same time, and an exception thrown by a builder is kept and thrown again on later
    /// reads.
    /// </summary>
    private static readonly Lazy<Mesh> windmillTower = new(BuildWindmillTower);
    private static readonly Lazy<Mesh> windmillRotor = new(BuildWindmillRotor);
    private static readonly Lazy<Mesh> turbineTower = new(BuildTurbineTower);
    private static readonly Lazy<Mesh> turbineRotor = new(BuildTurbineRotor);
    private static readonly Lazy<Mesh> fanHousing = new(BuildFanHousing);
    private static readonly Lazy<Mesh> fanRotor = new(BuildFanRotor);
    private static readonly Lazy<Mesh> signPole = new(BuildSignPole);
    private static readonly Lazy<Mesh> signBoard = new(BuildSignBoard);
    private static readonly Lazy<Mesh> roofSignMount = new(BuildRoofSignMount);
    private static readonly Lazy<Mesh> roofSignStar = new(BuildRoofSignStar);
    private static readonly Lazy<Mesh> workshopBoard = new(BuildWorkshopBoard);
    private static readonly Lazy<Mesh> workshopCog = new(BuildWorkshopCog);
    private static readonly Lazy<Mesh> balloon = new(BuildBalloon);
    private static readonly Lazy<Mesh> liftShaft = new(BuildLiftShaft);
    private static readonly Lazy<Mesh> liftPlatform = new(BuildLiftPlatform);
    private static readonly Lazy<Mesh> tram = new(BuildTram);
    private static readonly Lazy<Mesh> gatePanel = new(BuildGatePanel);
    private static readonly Lazy<Mesh> swingPlate = new(BuildSwingPlate);
    private static readonly Lazy<Mesh> tyreStand = new(BuildTyreStand);
    private static readonly Lazy<Mesh> tyre = new(BuildTyre);
    private static readonly Lazy<Mesh> coin = new(BuildCoin);

    /// <summary>Coins glow a little of their own, so they catch the eye in shade too.</summary>
    public static readonly Material CoinMaterial = new("coin", Rgba.White) { Emission = new Rgba(0.30f, 0.22f, 0.02f) };

    /// <summary>The glow of a lamp of a dim light set.</summary>
    public static readonly Rgba DimLamp = new(0.55f, 0.38f, 0.18f);

    /// <summary>The glow of a lamp of a bright light set.</summary>
    public static readonly Rgba BrightLamp = Palette.Headlight;

    /// <summary>
    /// Static fields are set in the order they are written, so Steel and Shadow get their values
    /// after the Lazy fields above. That works because the builders run later, on first use; a mesh
    /// built directly in one of those field initialisers would still see the default colour here.
    /// </summary>
    private static readonly Rgba Steel = Palette.Metal.Scaled(0.7f);
    private static readonly Rgba Shadow = Palette.Ink;

    /// <summary>
    /// The first read pays for the whole build on the calling thread; later reads hand back the
    /// same instance, so a change made to it would show up wherever it is drawn.
    /// </summary>
    public static Mesh WindmillTower => windmillTower.Value;
    public static Mesh WindmillRotor => windmillRotor.Value;
    public static Mesh TurbineTower => turbineTower.Value;
    public static Mesh TurbineRotor => turbineRotor.Value;
    public static Mesh FanHousing => fanHousing.Value;
    public static Mesh FanRotor => fanRotor.Value;
    public static Mesh SignPole => signPole.Value;
    public static Mesh SignBoard => signBoard.Value;
    public static Mesh RoofSignMount => roofSignMount.Value;
    public static Mesh RoofSignStar => roofSignStar.Value;
    public static Mesh WorkshopBoard => workshopBoard.Value;
    public static Mesh WorkshopCog => workshopCog.Value;
    public static Mesh Balloon => balloon.Value;
    public static Mesh LiftShaft => liftShaft.Value;
    public static Mesh LiftPlatform => liftPlatform.Value;
    public static Mesh Tram => tram.Value;
    public static Mesh GatePanel => gatePanel.Value;
    public static Mesh SwingPlate => swingPlate.Value;
    public static Mesh TyreStand => tyreStand.Value;
    public static Mesh Tyre => tyre.Value;
    public static Mesh Coin => coin.Value;

    // ---------- shapes the props share ----------

    /// <summary>A cone cut flat: radius <paramref name="r0"/> at the base, <paramref name="r1"/> at the top, with a top cap.</summary>
    public static void Frustum(MeshBuilder b, Vector3 baseCenter, float r0, float r1, float height, int segments, Rgba color)
    {
        // There is no bottom cap, so the base has to stand on the ground or inside another shape.
        // Corner 0 lies on +x and corners run towards +z, which with 8 segments puts a corner, not
        // a flat side, on +z.
        var top = baseCenter + new Vector3(0f, height, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            // The corners run anticlockwise seen from outside, so the face normal points outwards;
            // the cap triangle below goes centre, d1, d0 for the same reason and faces up.
            // Swapping d0 and d1 would turn the faces inside out.
            b.Quad(baseCenter + d1 * r0, baseCenter + d0 * r0, top + d0 * r1, top + d1 * r1, color);
            b.Triangle(top, top + d1 * r1, top + d0 * r1, color);
        }
    }

    /// <summary>A square beam from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void Strut(MeshBuilder mb, Vector3 a, Vector3 b, float thickness, Rgba color)
    {
        var d = b - a;
        float len = d.Length();
        // Ends that practically coincide give no direction, and dividing by the length would yield
        // NaN, so nothing is drawn.
        if (len < 1e-5f) return;
        var dir = d / len;
        // The box is modelled along y, so it has to be turned from up to dir, about the axis at
        // right angles to both. For a vertical beam that cross product vanishes and can't be
        // normalised: an upward beam then needs no turn, and a downward one gets half a turn about
        // x.
        var axis = Vector3.Cross(MathX.Up, dir);
        Quaternion rot;
        if (axis.LengthSquared() < 1e-10f) rot = dir.Y > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        else rot = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(MathX.Up, dir), -1f, 1f)));
        mb.Box((a + b) * 0.5f, new Vector3(thickness, len, thickness), rot, color);
    }

    /// <summary>A flat blade along +y in the x-y plane, from <paramref name="from"/> to <paramref name="to"/> out from
    /// the centre, tapering from <paramref name="rootWidth"/> to <paramref name="tipWidth"/>.</summary>
    public static void Blade(MeshBuilder b, float from, float to, float rootWidth, float tipWidth, float thickness, Rgba color)
    {
        // Widths and thickness are halved because the blade is centred on the y axis and on z = 0.
        // The a corners form the root end and the c corners the tip, both numbered in the same
        // order round the blade, so each side face joins equal numbers. The darker edges and root
        // make the thin shape readable.
        float t = thickness * 0.5f, w0 = rootWidth * 0.5f, w1 = tipWidth * 0.5f;
        Vector3 P(float x, float y, float z) => new(x, y, z);
        var a0 = P(-w0, from, -t); var a1 = P(w0, from, -t); var a2 = P(w0, from, t); var a3 = P(-w0, from, t);
        var c0 = P(-w1, to, -t); var c1 = P(w1, to, -t); var c2 = P(w1, to, t); var c3 = P(-w1, to, t);
        b.Quad(a3, a2, c2, c3, color);               // front (+z)
        b.Quad(a1, a0, c0, c1, color);               // back
        b.Quad(a2, a1, c1, c2, color.Scaled(0.9f));  // right
        b.Quad(a0, a3, c3, c0, color.Scaled(0.9f));  // left
        b.Quad(c3, c2, c1, c0, color);               // tip
        b.Quad(a0, a1, a2, a3, color.Scaled(0.8f));  // root
    }

    /// <summary>A ring in the x-y plane (axis z) made of <paramref name="segments"/> straight pieces.</summary>
    public static void Ring(MeshBuilder b, Vector3 center, float radius, float thickness, float depth, int segments, Rgba color)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = center + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * radius;
            var p1 = center + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * radius;
            // Each piece spans the chord between two corners plus a little extra, to close the
            // wedge that opens on the outside where two pieces meet. That wedge needs thickness *
            // tan(pi / segments), so 0.6 is enough from 6 segments up. For radius 1.08, thickness
            // 0.1 and 16 segments, the chord is about 0.42 and the piece about 0.48 long.
            float len = Vector3.Distance(p0, p1) + thickness * 0.6f;
            // The piece is long in x, and its tangent is at right angles to the direction of its
            // middle, hence the 90 degrees added to the mean angle.
            float ang = (a0 + a1) * 0.5f;
            b.Box((p0 + p1) * 0.5f, new Vector3(len, thickness, depth), MathX.Euler(0f, 0f, ang * MathX.Rad2Deg + 90f), color);
        }
    }

    /// <summary>A cylinder whose axis runs along z (wheels, discs, coins seen from the front).</summary>
    public static void Disc(MeshBuilder b, Vector3 center, float radius, float depth, int segments, Rgba color, Rgba? face = null) =>
        b.Cylinder(center, radius, depth, segments, color, MathX.Euler(90f, 0f, 0f), face);

    /// <summary>A bus pictogram on a sign face: body, windows cut out in <paramref name="window"/>, two wheels. It sits
    /// just in front of <paramref name="center"/> and faces +z (side 1) or -z (side -1).</summary>
    public static void BusPictogram(MeshBuilder b, Vector3 center, float size, Rgba color, Rgba window, int side = 1)
    {
        // The depth offsets stay fixed in metres while the rest scales with size. The body reaches
        // from 0.01 to 0.04 in front of center and the windows from 0.035 to 0.065, so they lie
        // over the body without sharing a plane. The windows only look cut out if the caller
        // passes the colour of the face behind the bus.
        float s = size, dz = side * 0.025f;
        b.Box(center + new Vector3(0f, 0.06f * s, dz), new Vector3(1.5f * s, 0.62f * s, 0.03f), color);
        // Multiplying x by side mirrors the picture for the back face, so the bus points to the
        // viewer's right from both sides.
        b.Box(center + new Vector3(0.62f * s * side, 0.0f, dz), new Vector3(0.26f * s, 0.5f * s, 0.03f), color);
        for (int i = 0; i < 4; i++)
            b.Box(center + new Vector3((-0.55f + i * 0.3f) * s * side, 0.18f * s, dz * 2f), new Vector3(0.22f * s, 0.2f * s, 0.03f), window);
        b.Box(center + new Vector3(0.66f * s * side, 0.18f * s, dz * 2f), new Vector3(0.14f * s, 0.2f * s, 0.03f), window);
        for (int i = -1; i <= 1; i += 2)
            Disc(b, center + new Vector3(i * 0.45f * s, -0.28f * s, dz * 2f), 0.14f * s, 0.04f, 10, color);
    }

    // ---------- windmill ----------

    private static Mesh BuildWindmillTower()
    {
        // The tower stacks from the ground up: a plinth to 1.0, the tapering body to 10.2 and a
        // cap from 10.1, which overlaps the body by 0.1 so that no gap shows. The cap's lower
        // radius of 2.5 overhangs the body's 2.1.
        var b = new MeshBuilder();
        Frustum(b, Vector3.Zero, 3.5f, 3.3f, 1.0f, 8, Palette.Concrete);
        Frustum(b, new Vector3(0f, 1f, 0f), 3.1f, 2.1f, 9.2f, 8, Palette.Facades[7]);
        b.Cylinder(new Vector3(0f, 4.2f, 0f), 3.7f, 0.25f, 8, Palette.Trunk);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            b.Box(new Vector3(MathF.Cos(a) * 3.55f, 4.8f, MathF.Sin(a) * 3.55f), new Vector3(0.1f, 1.0f, 0.1f), Palette.Trunk);
        }
        b.Cylinder(new Vector3(0f, 5.3f, 0f), 3.6f, 0.1f, 8, Palette.Trunk);
        Frustum(b, new Vector3(0f, 10.1f, 0f), 2.5f, 0.05f, 3.0f, 8, Palette.Barrier);
        b.Box(new Vector3(0f, 2.0f, 2.95f), new Vector3(1.2f, 2.0f, 0.3f), Palette.Trunk);
        b.Box(new Vector3(0f, 3.1f, 2.95f), new Vector3(1.4f, 0.2f, 0.35f), Palette.Barrier);
        // The z values follow the sloping wall, whose radius at height y is 3.1 - (y - 1) / 9.2.
        // That gives 2.49 at 6.6 and 2.27 at 8.6, so each window sits half sunk in the wall. A
        // change to the body's taper means working these out again, along with the door's 2.95.
        foreach (var (y, z) in new[] { (6.6f, 2.5f), (8.6f, 2.25f) })
        {
            b.Box(new Vector3(0f, y, z), new Vector3(0.8f, 0.9f, 0.2f), Palette.Glass);
            b.Box(new Vector3(0f, y, z + 0.02f), new Vector3(0.08f, 0.9f, 0.2f), Palette.BarrierWhite);
        }
        // The shaft ends at z = 4.0 at a height of 10.7. The rotor mesh has its hub at its own
        // origin, so it has to be placed near that point to look attached.
        b.Box(new Vector3(0f, 10.7f, 2.5f), new Vector3(0.7f, 0.7f, 3.0f), Palette.Trunk);
        return b.Build("windmill-tower");
    }

    private static Mesh BuildWindmillRotor()
    {
        var b = new MeshBuilder();
        Disc(b, Vector3.Zero, 0.5f, 0.9f, 10, Palette.Metal);
        for (int i = 0; i < 4; i++)
        {
            // Each sail is modelled upright and turned into place by the pushed rotation. Every
            // Push needs its Pop before the next turn of the loop, because pushed transforms
            // combine and the angles would otherwise add up.
            b.Push(Vector3.Zero, MathX.Euler(0f, 0f, i * 90f + 10f));
            b.Box(new Vector3(0f, 3.9f, 0.1f), new Vector3(0.24f, 7.8f, 0.24f), Palette.Trunk);
            // The cloth lies only on the +x side of the spar, from x = 0.13 to 1.43, and the laths
            // at 2.2, 3.8, 5.4 and 7.0 cross it slightly in front. The sail is therefore lopsided,
            // as on a real windmill.
            b.Box(new Vector3(0.78f, 4.6f, 0.05f), new Vector3(1.3f, 5.6f, 0.06f), Palette.Sand);
            for (int k = 0; k < 4; k++)
                b.Box(new Vector3(0.78f, 2.2f + k * 1.6f, 0.12f), new Vector3(1.42f, 0.09f, 0.08f), Palette.Trunk);
            b.Box(new Vector3(1.45f, 4.6f, 0.12f), new Vector3(0.08f, 5.6f, 0.08f), Palette.Trunk);
            b.Pop();
        }
        return b.Build("windmill-rotor");
    }

    // ---------- wind turbine ----------

    private static Mesh BuildTurbineTower()
    {
        // The housing on top spans heights 29.95 to 31.45, so it swallows the mast's open joint at
        // 30.2. The coloured band has radius 0.93, just over the mast's 0.9 at the bottom, so that
        // it shows outside the mast.
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, 0.2f, 0f), 2.2f, 0.4f, 12, Palette.Concrete);
        Frustum(b, new Vector3(0f, 0.4f, 0f), 0.9f, 0.42f, 29.8f, 12, Palette.BarrierWhite);
        b.Cylinder(new Vector3(0f, 1.5f, 0f), 0.93f, 1.6f, 12, Palette.Go);
        b.RoundedBox(new Vector3(0f, 30.7f, 0.5f), new Vector3(1.5f, 1.5f, 4.4f), 0.45f, Palette.BarrierWhite);
        return b.Build("turbine-tower");
    }

    private static Mesh BuildTurbineRotor()
    {
        var b = new MeshBuilder();
        Disc(b, Vector3.Zero, 0.62f, 0.9f, 12, Palette.BarrierWhite);
        // The hub disc is 0.9 deep around the origin, so its front face is at z = 0.45; the nose
        // cone starts there, turned from +y to point along +z.
        b.Push(new Vector3(0f, 0f, 0.45f), MathX.Euler(90f, 0f, 0f));
        b.Cone(Vector3.Zero, 0.62f, 0.9f, 12, Palette.BarrierWhite);
        b.Pop();
        for (int i = 0; i < 3; i++)
        {
            // The order matters: the inner rotation first pitches the blade 12 degrees about its
            // own length, then the outer one swings it to 0, 120 or 240 degrees. Exchanged, the
            // pitch would be about the rotor's upright axis instead of each blade's own.
            b.Push(Vector3.Zero, MathX.Euler(0f, 0f, i * 120f));
            b.Push(Vector3.Zero, MathX.Euler(0f, 12f, 0f));
            // The root starts at 0.4, inside the hub of radius 0.62, so it never shows. The tip
            // piece takes over at 11.6 with the same width of 0.35, so the outline runs on without
            // a step, up to a rotor radius of 13.
            Blade(b, 0.4f, 11.6f, 1.1f, 0.35f, 0.22f, Palette.BarrierWhite);
            Blade(b, 11.6f, 13f, 0.35f, 0.18f, 0.2f, Palette.Barrier);
            b.Pop();
            b.Pop();
        }
        return b.Build("turbine-rotor");
    }

    // ---------- ventilation fan ----------

    private static Mesh BuildFanHousing()
    {
        // The housing opens towards +z. A dark disc at the back, whose front is at z = -0.275, and
        // the grille, whose back is at 0.34, leave the space in which a rotor can turn.
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0f, -0.55f), new Vector3(2.8f, 2.8f, 0.3f), Palette.Concrete);
        b.Box(new Vector3(0f, 1.25f, 0f), new Vector3(2.6f, 0.18f, 0.8f), Steel);
        b.Box(new Vector3(0f, -1.25f, 0f), new Vector3(2.6f, 0.18f, 0.8f), Steel);
        b.Box(new Vector3(-1.25f, 0f, 0f), new Vector3(0.18f, 2.6f, 0.8f), Steel);
        b.Box(new Vector3(1.25f, 0f, 0f), new Vector3(0.18f, 2.6f, 0.8f), Steel);
        Ring(b, Vector3.Zero, 1.08f, 0.1f, 0.7f, 16, Palette.Metal);
        Disc(b, new Vector3(0f, 0f, -0.3f), 1.05f, 0.05f, 16, Shadow);
        for (int i = -3; i <= 3; i++)
            b.Box(new Vector3(0f, i * 0.3f, 0.36f), new Vector3(2.2f, 0.04f, 0.04f), Palette.Metal.Scaled(0.85f));
        b.Box(new Vector3(0f, 0f, 0.36f), new Vector3(0.04f, 2.2f, 0.04f), Palette.Metal.Scaled(0.85f));
        return b.Build("fan-housing");
    }

    /// <summary>Blades in the rotor's y-z plane: the rotor turns about its own x axis.</summary>
    private static Mesh BuildFanRotor()
    {
        // The axis here is x while the housing opens along z, so the rotor needs a quarter turn
        // about y to sit in it. It then takes up 0.15 to each side along the axis, and its blades
        // reach about 0.97 out, inside the ring's inner edge of about 1.01.
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.2f, 0.3f, 10, Palette.Metal, MathX.Euler(0f, 0f, 90f));
        for (int i = 0; i < 5; i++)
        {
            b.Push(Vector3.Zero, MathX.Euler(i * 72f, 0f, 0f));
            // The box's own rotation of 28 degrees about y pitches the blade, and the pushed
            // rotation then carries it round the x axis in steps of 72 degrees.
            b.Box(new Vector3(0f, 0.55f, 0f), new Vector3(0.05f, 0.8f, 0.36f), MathX.Euler(0f, 28f, 0f), Palette.Accent);
            b.Pop();
        }
        return b.Build("fan-rotor");
    }

    // ---------- rotating roadside sign ----------

    private static Mesh BuildSignPole()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, 0.12f, 0f), 0.55f, 0.24f, 10, Palette.Concrete);
        b.Cylinder(new Vector3(0f, 2.7f, 0f), 0.13f, 5.2f, 8, Palette.Metal);
        b.Cylinder(new Vector3(0f, 5.35f, 0f), 0.2f, 0.2f, 8, Steel);
        return b.Build("sign-pole");
    }

    private static Mesh BuildSignBoard()
    {
        // The origin is at the bottom edge of the board, where the short sleeve sits, so turning
        // about y spins it on the pole. The blue panel is smaller than the white one but 0.04
        // deeper, which leaves a white border on both faces.
        var b = new MeshBuilder();
        b.RoundedBox(new Vector3(0f, 0.9f, 0f), new Vector3(3.4f, 1.8f, 0.22f), 0.06f, Palette.BarrierWhite);
        b.RoundedBox(new Vector3(0f, 0.9f, 0f), new Vector3(3.15f, 1.55f, 0.26f), 0.05f, Palette.SkyDark);
        // The centres are at plus and minus 0.13, half the inner panel's depth of 0.26, so each
        // bus starts right on its face. Changing that depth means moving both.
        BusPictogram(b, new Vector3(0f, 0.95f, 0.13f), 1.35f, Palette.BarrierWhite, Palette.SkyDark, 1);
        BusPictogram(b, new Vector3(0f, 0.95f, -0.13f), 1.35f, Palette.BarrierWhite, Palette.SkyDark, -1);
        b.Cylinder(new Vector3(0f, 0.05f, 0f), 0.16f, 0.3f, 8, Steel);
        return b.Build("sign-board");
    }

    // ---------- spinning roof sign ----------

    private static Mesh BuildRoofSignMount()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.2f, 0f), new Vector3(1.4f, 0.4f, 1.0f), Palette.Concrete);
        b.Cylinder(new Vector3(0f, 1.4f, -0.2f), 0.16f, 2.2f, 8, Palette.Metal);
        Disc(b, new Vector3(0f, 2.6f, -0.15f), 0.3f, 0.3f, 8, Steel);
        return b.Build("roof-sign-mount");
    }

    private static Mesh BuildRoofSignStar()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 12; i++)
        {
            b.Push(Vector3.Zero, MathX.Euler(0f, 0f, i * 30f));
            // Long and short rays alternate, 2.3 and 1.8, and so do their colours; the count must
            // stay even for the pattern to close. They start at 1.0, hidden inside the 1.25 disc.
            Blade(b, 1.0f, i % 2 == 0 ? 2.3f : 1.8f, 0.7f, 0.06f, 0.16f, i % 2 == 0 ? Palette.Accent : Palette.Stop);
            b.Pop();
        }
        Disc(b, Vector3.Zero, 1.25f, 0.26f, 20, Palette.Stop);
        Disc(b, Vector3.Zero, 1.0f, 0.36f, 20, Palette.BarrierWhite);
        BusPictogram(b, new Vector3(0f, 0f, 0.185f), 0.95f, Palette.Ink, Palette.BarrierWhite, 1);
        BusPictogram(b, new Vector3(0f, 0f, -0.185f), 0.95f, Palette.Ink, Palette.BarrierWhite, -1);
        return b.Build("roof-sign-star");
    }

    // ---------- workshop sign with a turning cog ----------

    private static Mesh BuildWorkshopBoard()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-1.6f, 1.5f, -0.2f), new Vector3(0.2f, 3.0f, 0.2f), Palette.Metal);
        b.Box(new Vector3(1.6f, 1.5f, -0.2f), new Vector3(0.2f, 3.0f, 0.2f), Palette.Metal);
        b.RoundedBox(new Vector3(0f, 4.0f, -0.2f), new Vector3(3.8f, 2.6f, 0.2f), 0.05f, Palette.Ink);
        b.Box(new Vector3(0f, 2.85f, -0.08f), new Vector3(3.6f, 0.12f, 0.06f), Palette.Accent);
        b.Box(new Vector3(0f, 5.15f, -0.08f), new Vector3(3.6f, 0.12f, 0.06f), Palette.Accent);
        return b.Build("workshop-board");
    }

    private static Mesh BuildWorkshopCog()
    {
        // The teeth span 0.77 to 1.13 from the centre, so they are rooted inside the 0.85 disc and
        // no gap appears between its straight segments.
        var b = new MeshBuilder();
        Disc(b, Vector3.Zero, 0.85f, 0.18f, 20, Palette.Accent);
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f;
            b.Push(Vector3.Zero, MathX.Euler(0f, 0f, a));
            b.Box(new Vector3(0f, 0.95f, 0f), new Vector3(0.32f, 0.36f, 0.18f), Palette.Accent);
            b.Pop();
        }
        // The hub and the five dots are set 0.03 forward and reach z = 0.13 against the cog's
        // 0.09. At the back they end at -0.07, inside the cog, so only the front carries the
        // detail.
        Disc(b, new Vector3(0f, 0f, 0.03f), 0.32f, 0.2f, 12, Palette.Ink);
        for (int i = 0; i < 5; i++)
        {
            b.Push(Vector3.Zero, MathX.Euler(0f, 0f, i * 72f));
            Disc(b, new Vector3(0f, 0.58f, 0.03f), 0.12f, 0.2f, 8, Palette.AccentDark);
            b.Pop();
        }
        return b.Build("workshop-cog");
    }

    // ---------- balloon ----------

    private static Mesh BuildBalloon()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.5f, 0f), new Vector3(1.3f, 1.0f, 1.3f), Palette.Trunk);
        b.Box(new Vector3(0f, 1.02f, 0f), new Vector3(1.4f, 0.08f, 1.4f), Palette.Trunk.Scaled(0.8f));
        b.Box(new Vector3(0f, 1.55f, 0f), new Vector3(0.5f, 0.3f, 0.5f), Palette.Metal);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                Strut(b, new Vector3(sx * 0.6f, 1.0f, sz * 0.6f), new Vector3(sx * 0.85f, 2.35f, sz * 0.85f), 0.05f, Palette.Ink);
        Frustum(b, new Vector3(0f, 2.3f, 0f), 1.0f, 1.55f, 0.9f, 12, Palette.Stop);
        // The envelope: a sphere stretched upwards, in gores of alternating colour.
        const int rings = 9, segments = 14;
        var centre = new Vector3(0f, 6.2f, 0f);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float p0 = MathF.Tau * s / segments, p1 = MathF.Tau * (s + 1) / segments;
                Vector3 P(float t, float p)
                {
                    // t runs from 0 at the top to pi at the bottom. Past 0.55 pi the radius is
                    // drawn in further, evenly down to a factor of 0.45 at the bottom, which turns
                    // the ellipsoid into a pear shape. At t = 8/9 pi the factor is about 0.59, and
                    // the radius about 0.72 instead of 1.23.
                    float squeeze = t > MathF.PI * 0.55f ? 1f - 0.55f * (t - MathF.PI * 0.55f) / (MathF.PI * 0.45f) : 1f;
                    return centre + new Vector3(MathF.Sin(t) * MathF.Cos(p) * 3.6f * squeeze, MathF.Cos(t) * 4.0f, MathF.Sin(t) * MathF.Sin(p) * 3.6f * squeeze);
                }
                var color = s % 2 == 0 ? Palette.Stop : (r == 2 || r == 3 ? Palette.Accent : Palette.BarrierWhite);
                var a = P(t0, p0); var bb = P(t0, p1); var c = P(t1, p1); var d = P(t1, p0);
                // In the top ring a and bb are the same point, the pole, so a quad would have an
                // edge without length; one triangle covers the patch.
                if (r == 0) b.Triangle(a, c, d, color);
                else b.Quad(a, bb, c, d, color);
            }
        }
        return b.Build("balloon");
    }

    // ---------- car-park lift ----------

    private static Mesh BuildLiftShaft()
    {
        var b = new MeshBuilder();
        // hx and hz are half the distances between the middles of the corner posts. The posts are
        // 0.3 thick, so the free space inside is 4.3 by 6.3, which leaves the 4.2 by 6.2 platform
        // 0.05 on each side.
        const float h = 12.5f, hx = 2.3f, hz = 3.3f;
        b.Box(new Vector3(0f, 0.1f, 0f), new Vector3(hx * 2f + 0.8f, 0.2f, hz * 2f + 0.8f), Palette.Concrete);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.Box(new Vector3(sx * hx, h * 0.5f, sz * hz), new Vector3(0.3f, h, 0.3f), Palette.Accent);
        // The cross beams repeat every 2.5, up to and including 12.5; the steps are exact in
        // floating point, so the last one is not lost. The +z side gets neither beams nor braces
        // and stays open as the entrance.
        for (float y = 2.5f; y <= h; y += 2.5f)
        {
            b.Box(new Vector3(0f, y, -hz), new Vector3(hx * 2f, 0.18f, 0.18f), Palette.AccentDark);
            b.Box(new Vector3(-hx, y, 0f), new Vector3(0.18f, 0.18f, hz * 2f), Palette.AccentDark);
            b.Box(new Vector3(hx, y, 0f), new Vector3(0.18f, 0.18f, hz * 2f), Palette.AccentDark);
        }
        // Stopping below h - 1 gives five bays, starting at 0 to 10, so no brace climbs above the
        // roof.
        for (float y = 0f; y < h - 1f; y += 2.5f)
        {
            Strut(b, new Vector3(-hx, y + 0.1f, -hz), new Vector3(hx, y + 2.5f, -hz), 0.1f, Palette.AccentDark);
            Strut(b, new Vector3(-hx, y + 0.1f, -hz), new Vector3(-hx, y + 2.5f, hz), 0.1f, Palette.AccentDark);
            Strut(b, new Vector3(hx, y + 0.1f, hz), new Vector3(hx, y + 2.5f, -hz), 0.1f, Palette.AccentDark);
        }
        b.Box(new Vector3(0f, h + 0.3f, 0f), new Vector3(hx * 2f + 0.6f, 0.6f, hz * 2f + 0.6f), Palette.Ink);
        b.Box(new Vector3(0f, h + 0.9f, -hz + 0.5f), new Vector3(1.6f, 0.8f, 1.0f), Palette.Metal);
        return b.Build("lift-shaft");
    }

    private static Mesh BuildLiftPlatform()
    {
        // The top surface lies at y = 0, so the mesh's position is directly the height of the
        // floor. The car's wheels have their centres at 0.35, equal to their radius, and so just
        // touch it.
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, -0.15f, 0f), new Vector3(4.2f, 0.3f, 6.2f), Steel);
        b.Box(new Vector3(0f, 0.02f, 2.9f), new Vector3(4.2f, 0.06f, 0.3f), Palette.Accent);
        b.Box(new Vector3(0f, 0.02f, -2.9f), new Vector3(4.2f, 0.06f, 0.3f), Palette.Accent);
        // A small car parked on it.
        var paint = Palette.Facades[4];
        b.RoundedBox(new Vector3(0f, 0.75f, 0f), new Vector3(1.8f, 0.8f, 4.0f), 0.25f, paint);
        b.RoundedBox(new Vector3(0f, 1.45f, -0.2f), new Vector3(1.6f, 0.65f, 2.2f), 0.25f, Palette.Glass);
        b.Box(new Vector3(0f, 1.8f, -0.2f), new Vector3(1.5f, 0.08f, 2.0f), paint);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.Cylinder(new Vector3(sx * 0.85f, 0.35f, sz * 1.3f), 0.35f, 0.3f, 10, Palette.Tyre, MathX.Euler(0f, 0f, 90f), Palette.Hub);
        return b.Build("lift-platform");
    }

    // ---------- tram ----------

    private static Mesh BuildTram()
    {
        var b = new MeshBuilder();
        const float len = 11f;
        // The layers grow wider step by step, 2.5, 2.54, 2.56 and 2.6, so the skirt, the glass
        // band and the pillars each show outside the one before rather than flickering in the same
        // plane.
        b.RoundedBox(new Vector3(0f, 1.95f, 0f), new Vector3(2.5f, 2.9f, len), 0.55f, Palette.BarrierWhite);
        b.RoundedBox(new Vector3(0f, 1.0f, 0f), new Vector3(2.54f, 1.0f, len + 0.04f), 0.57f, Palette.Stop);
        b.RoundedBox(new Vector3(0f, 2.45f, 0f), new Vector3(2.56f, 1.0f, len - 1.2f), 0.5f, Palette.Glass);
        for (int i = -3; i <= 3; i++)
            b.Box(new Vector3(0f, 2.45f, i * 1.45f), new Vector3(2.6f, 1.0f, 0.14f), Palette.BarrierWhite);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(0f, 2.4f, side * (len * 0.5f - 0.05f)), new Vector3(1.9f, 1.1f, 0.14f), Palette.Glass);
            // The front is +z, so the end there gets headlights and the other tail lights.
            b.Box(new Vector3(-0.75f, 1.05f, side * (len * 0.5f + 0.02f)), new Vector3(0.32f, 0.2f, 0.06f), side > 0 ? Palette.Headlight : Palette.TailLight);
            b.Box(new Vector3(0.75f, 1.05f, side * (len * 0.5f + 0.02f)), new Vector3(0.32f, 0.2f, 0.06f), side > 0 ? Palette.Headlight : Palette.TailLight);
            b.Box(new Vector3(0f, 0.35f, side * 3.4f), new Vector3(2.0f, 0.55f, 2.6f), Palette.Tyre);
            // The doors are only on the +x side and fit between the pillars at 1.45 and 2.9, with
            // z from 1.6 to 2.8.
            b.Box(new Vector3(1.28f, 1.7f, side * 2.2f), new Vector3(0.04f, 2.0f, 1.2f), Palette.Glass.Scaled(0.8f));
        }
        b.Box(new Vector3(0f, 3.45f, 0f), new Vector3(2.1f, 0.16f, len - 1.5f), Palette.Metal);
        b.Box(new Vector3(0f, 3.65f, 0f), new Vector3(1.2f, 0.25f, 1.6f), Steel);
        Strut(b, new Vector3(0f, 3.75f, -0.6f), new Vector3(0f, 4.7f, 0.3f), 0.07f, Palette.Ink);
        Strut(b, new Vector3(0f, 4.7f, 0.3f), new Vector3(0f, 5.4f, -0.5f), 0.07f, Palette.Ink);
        b.Box(new Vector3(0f, 5.42f, -0.5f), new Vector3(1.6f, 0.06f, 0.12f), Palette.Ink);
        return b.Build("tram");
    }

    /// <summary>Rails, sleepers and a gravel bed along +z from the origin, <paramref name="length"/> long.</summary>
    public static Mesh BuildTrack(float length)
    {
        var b = new MeshBuilder();
        // Rails and sleepers run 5.5 past both ends, which is half the tram's length of 11: a tram
        // whose origin travels from 0 to length stays on the rails. The bed goes on to 6, and the
        // buffers stand at 6.2.
        float half = length * 0.5f;
        b.Box(new Vector3(0f, 0.05f, half), new Vector3(3.4f, 0.1f, length + 12f), Palette.Dirt);
        for (float z = -5.5f; z <= length + 5.5f; z += 0.9f)
            b.Box(new Vector3(0f, 0.14f, z), new Vector3(2.4f, 0.08f, 0.26f), Palette.Trunk);
        for (int side = -1; side <= 1; side += 2)
            b.Box(new Vector3(side * 0.72f, 0.24f, half), new Vector3(0.1f, 0.14f, length + 11f), Palette.Metal);
        for (int end = 0; end <= 1; end++)
        {
            float z = end == 0 ? -6.2f : length + 6.2f;
            b.Box(new Vector3(0f, 0.55f, z), new Vector3(2.6f, 0.5f, 0.5f), Palette.Stop);
            b.Box(new Vector3(0f, 0.55f, z), new Vector3(2.62f, 0.16f, 0.52f), Palette.BarrierWhite);
        }
        // The length is rounded to one decimal in the name, so 40.02 and 40.04 both give
        // "track-40"; the name is a label and no unique key.
        return b.Build($"track-{length:0.#}");
    }

    // ---------- sliding gate ----------

    private static Mesh BuildGatePanel()
    {
        var b = new MeshBuilder();
        const float w = 6f, h = 1.9f;
        b.Box(new Vector3(0f, 0.3f, 0f), new Vector3(w, 0.14f, 0.14f), Palette.Accent);
        b.Box(new Vector3(0f, h, 0f), new Vector3(w, 0.14f, 0.14f), Palette.Accent);
        b.Box(new Vector3(-w * 0.5f, (h + 0.3f) * 0.5f, 0f), new Vector3(0.16f, h - 0.2f, 0.16f), Palette.Accent);
        b.Box(new Vector3(w * 0.5f, (h + 0.3f) * 0.5f, 0f), new Vector3(0.16f, h - 0.2f, 0.16f), Palette.Accent);
        // The bars stand at -2.6 to 2.6 in steps of 0.4, 14 in all. The limit of 2.8 lies halfway
        // between the last bar and the next step, so rounding in the running sum can't add or drop
        // one.
        for (float x = -w * 0.5f + 0.4f; x < w * 0.5f - 0.2f; x += 0.4f)
            b.Box(new Vector3(x, (h + 0.3f) * 0.5f, 0f), new Vector3(0.05f, h - 0.3f, 0.05f), Palette.Metal);
        Strut(b, new Vector3(-w * 0.5f, 0.35f, 0f), new Vector3(w * 0.5f, h - 0.05f, 0f), 0.1f, Palette.AccentDark);
        for (int i = 0; i < 6; i++)
            b.Box(new Vector3(-w * 0.5f + 0.5f + i * 1.0f, 1.1f, 0.09f), new Vector3(0.5f, 0.3f, 0.03f), i % 2 == 0 ? Palette.Stop : Palette.BarrierWhite);
        b.Cylinder(new Vector3(-w * 0.5f + 0.6f, 0.12f, 0f), 0.12f, 0.1f, 8, Palette.Tyre, MathX.Euler(0f, 0f, 90f));
        b.Cylinder(new Vector3(w * 0.5f - 0.6f, 0.12f, 0f), 0.12f, 0.1f, 8, Palette.Tyre, MathX.Euler(0f, 0f, 90f));
        return b.Build("gate-panel");
    }

    /// <summary>The posts, ground rail and the fence that the open gate slides along, for a gate <paramref name="width"/> wide.</summary>
    public static Mesh BuildGateFrame(float width)
    {
        var b = new MeshBuilder();
        // The gate closes the gap around the origin and opens towards -x, so the rail covers twice
        // the width. For a width of 6 it runs from -9.5 to 3.5, with posts at 3.25, -3.25 and
        // -9.6.
        b.Box(new Vector3(-width * 0.5f, 0.02f, 0f), new Vector3(width * 2f + 1f, 0.04f, 0.3f), Palette.Concrete);
        foreach (float x in new[] { width * 0.5f + 0.25f, -width * 0.5f - 0.25f, -width * 1.5f - 0.6f })
        {
            b.Box(new Vector3(x, 1.2f, 0f), new Vector3(0.4f, 2.4f, 0.4f), Palette.Concrete);
            b.Box(new Vector3(x, 2.45f, 0f), new Vector3(0.5f, 0.1f, 0.5f), Palette.Metal);
        }
        b.Box(new Vector3(width * 0.5f + 0.25f, 1.8f, 0.21f), new Vector3(0.2f, 0.2f, 0.02f), Palette.Stop);
        // The fence stands 0.35 behind the gate's plane, which leaves the panel free to slide in
        // front of it.
        for (float x = -width * 1.5f - 0.4f; x < -width * 0.5f - 0.4f; x += 0.35f)
            b.Box(new Vector3(x, 1.0f, -0.35f), new Vector3(0.04f, 2.0f, 0.04f), Palette.Metal.Scaled(0.8f));
        b.Box(new Vector3(-width, 1.95f, -0.35f), new Vector3(width, 0.08f, 0.08f), Palette.Metal.Scaled(0.8f));
        b.Box(new Vector3(-width, 0.1f, -0.35f), new Vector3(width, 0.08f, 0.08f), Palette.Metal.Scaled(0.8f));
        return b.Build($"gate-frame-{width:0.#}");
    }

    // ---------- swinging warning plates on a height-limit gantry ----------

    /// <summary>A warning plate hanging from its hinge at the origin: two chains and a round plate below.</summary>
    private static Mesh BuildSwingPlate()
    {
        var b = new MeshBuilder();
        // The hinge pin lies along x, so turning the mesh about x swings the plate towards and
        // away from the viewer. Every part hangs below y = 0 apart from the pin itself.
        b.Cylinder(Vector3.Zero, 0.07f, 0.9f, 6, Steel, MathX.Euler(0f, 0f, 90f));
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < 4; k++)
                b.Box(new Vector3(side * 0.3f, -0.12f - k * 0.16f, 0f), new Vector3(0.05f, 0.14f, k % 2 == 0 ? 0.05f : 0.02f), Palette.Metal);
        var c = new Vector3(0f, -1.25f, 0f);
        Disc(b, c, 0.56f, 0.06f, 20, Palette.Stop);
        Disc(b, c, 0.44f, 0.08f, 20, Palette.BarrierWhite);
        BusPictogram(b, c + new Vector3(0f, 0f, 0.035f), 0.42f, Palette.Ink, Palette.BarrierWhite, 1);
        BusPictogram(b, c - new Vector3(0f, 0f, 0.035f), 0.42f, Palette.Ink, Palette.BarrierWhite, -1);
        return b.Build("swing-plate");
    }

    /// <summary>Two posts and a striped crossbar <paramref name="span"/> wide with its top at <paramref name="height"/>.</summary>
    public static Mesh BuildGantry(float span, float height)
    {
        var b = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * span * 0.5f;
            // Footings and posts reach 1 m below the road's level, for ground a little lower beside it.
            b.Box(new Vector3(x, -0.35f, 0f), new Vector3(0.9f, 1.3f, 0.9f), Palette.Concrete);
            // The post is height + 1 tall and centred at (height - 1) / 2, so it runs from -1 to
            // exactly height.
            b.Box(new Vector3(x, (height - 1f) * 0.5f, 0f), new Vector3(0.36f, height + 1f, 0.36f), Palette.Metal);
        }
        // The bar is 0.5 tall, so its centre lies 0.25 under the top, and the free height below it
        // is height - 0.5.
        float y = height - 0.25f;
        // Stripes are about 0.8 wide, but there are at least four, and the width is then stretched
        // to fill the span exactly. A span of 10 gives 12 stripes of 0.83; a span of 2 gives 4 of
        // 0.5.
        int stripes = Math.Max(4, (int)(span / 0.8f));
        float w = span / stripes;
        for (int i = 0; i < stripes; i++)
            b.Box(new Vector3(-span * 0.5f + w * (i + 0.5f), y, 0f), new Vector3(w, 0.5f, 0.4f), i % 2 == 0 ? Palette.Accent : Palette.Ink);
        return b.Build($"gantry-{span:0.#}-{height:0.#}");
    }

    // ---------- tyre on a display stand ----------

    private static Mesh BuildTyreStand()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.06f, 0f), new Vector3(1.7f, 0.12f, 0.9f), Steel);
        for (int side = -1; side <= 1; side += 2)
            Strut(b, new Vector3(side * 0.45f, 0.1f, -0.3f), new Vector3(side * 0.12f, 0.95f, -0.3f), 0.08f, Palette.Metal);
        // The block's front is at z = -0.225, and the tyre's axle reaches 0.23 back from its
        // centre, so a tyre placed at (0, 0.95, 0) looks mounted on it.
        b.Box(new Vector3(0f, 0.95f, -0.3f), new Vector3(0.2f, 0.2f, 0.15f), Palette.Metal);
        b.Box(new Vector3(0f, 0.2f, 0.47f), new Vector3(1.2f, 0.22f, 0.04f), Palette.Accent);
        return b.Build("tyre-stand");
    }

    /// <summary>A tyre with its axle along z, so turning it about its own z axis rolls it.</summary>
    private static Mesh BuildTyre()
    {
        var b = new MeshBuilder();
        // Each smaller disc is deeper than the one around it, 0.38, 0.4 and 0.46, so hub and axle
        // stand out on both faces.
        Disc(b, Vector3.Zero, 0.62f, 0.38f, 24, Palette.Tyre);
        Disc(b, Vector3.Zero, 0.38f, 0.4f, 18, Palette.Hub);
        Disc(b, Vector3.Zero, 0.12f, 0.46f, 10, Palette.Metal);
        for (int i = 0; i < 5; i++)
        {
            b.Push(Vector3.Zero, MathX.Euler(0f, 0f, i * 72f));
            b.Box(new Vector3(0f, 0.23f, 0f), new Vector3(0.1f, 0.22f, 0.44f), Palette.Metal.Scaled(0.85f));
            // These lighter marks and the spokes break up the round shape; without them the
            // rolling would hardly be visible.
            b.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.14f, 0.08f, 0.4f), Palette.Tyre.Scaled(1.6f));
            b.Pop();
        }
        return b.Build("tyre");
    }

    // ---------- coin ----------

    private static Mesh BuildCoin()
    {
        var b = new MeshBuilder();
        Disc(b, Vector3.Zero, 0.55f, 0.14f, 20, Palette.AccentDark, Palette.Coin);
        Disc(b, Vector3.Zero, 0.4f, 0.18f, 16, Palette.Coin, Rgba.Lerp(Palette.Coin, Palette.Headlight, 0.5f));
        for (int side = -1; side <= 1; side += 2)
        {
            // The star's blades are the same front and back, so the second face needs only a shift
            // and no turn. At 0.1, with a thickness of 0.03, they reach from 0.085 to 0.115 and
            // are thus sunk slightly into the inner disc, whose face is at 0.09.
            b.Push(new Vector3(0f, 0f, side * 0.1f), Quaternion.Identity);
            for (int i = 0; i < 5; i++)
            {
                b.Push(Vector3.Zero, MathX.Euler(0f, 0f, i * 72f));
                Blade(b, 0f, 0.27f, 0.16f, 0.02f, 0.03f, Palette.AccentDark);
                b.Pop();
            }
            b.Pop();
        }
        return b.Build("coin");
    }
}
