/*
 * Builds bus models as meshes by calling BusKit with hand-placed measurements. A recipe first sets
 * the kit's dimensions, then adds stations in rising z, then doors, then calls Body, and after
 * that lays on windows, stripes, lamps and roof parts. The order matters: Body lofts through the
 * stations present at that moment, and WindowBand and Stripe leave gaps just for doors already
 * registered. Flat fittings overlap on a face and are layered by their proud distance, not by call
 * order, so the larger value shows. Paint takes the body colour, Trim keeps its own colours and
 * Glow holds what is drawn unlit.
 */
using System.Numerics;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>The six buses of the fleet, each drawn by its own recipe on a <see cref="BusKit"/>.</summary>
internal static class BusDesigns
{
    private static readonly Rgba Cream = Rgba.Hex("#F3E6C4");
    private static readonly Rgba SoftWhite = Rgba.Hex("#F4F6F8");
    private static readonly Rgba RoofGrey = Rgba.Hex("#D9DDE2");
    /// <summary>
    /// Used for the two lettered boards of the school bus. The shell itself goes into Paint with
    /// white vertices, so its colour is not chosen here.
    /// </summary>
    private static readonly Rgba SchoolYellow = Rgba.Hex("#F7B500");

    /// <summary>The low-floor city bus: flat front, two double doors, a roof pod, the route on the display.</summary>
    public static BusKit City()
    {
        // The kit's defaults apply: rear face at z = -3, front face at z = 9, axles at 0 and 6.
        // The first and last stations must sit at Rear and Front, because FrontRect and RearRect
        // place their panels at those fields and not at the stations.
        var k = new BusKit();
        const float H = 3.15f;
        k.Station(-3f, H - 0.2f, 1.21f, 0.24f);
        k.Station(-2.78f, H, 1.25f, 0.3f);
        k.Station(8.72f, H, 1.25f, 0.3f);
        // The lower top and the bevel set how much flat face remains for the display. At y = 2.96
        // the bevel has taken 0.17 off the 1.22 half width, leaving 1.05, so the display board,
        // 0.98 to each side, still fits.
        k.Station(9f, H - 0.12f, 1.22f, 0.24f);
        // The door must clear the front wheel arch, which spans 6 ± 0.72 and so ends at z = 6.72.
        // Nothing checks this: Door draws wherever it is told.
        k.Door(1, 6.95f, 8.3f, 2.7f);
        k.Door(1, 2.0f, 3.35f, 2.7f);
        k.Body();
        // Door gaps are widened by 0.04, so the right side splits into -2.55 to 1.96, 3.39 to 6.91
        // and 8.34 to 8.6. Each span gets its own pillar count: the last is 0.26 long, which
        // rounds to zero panes of 1.3 and is raised to one. The left side has no doors and gets
        // nine panes.
        k.WindowBand(1.34f, 2.74f, -2.55f, 8.6f, 1.3f);
        // Starts at 1.14, just above ArchTop (1.12), so the wheel arches do not interrupt it. The
        // strip on the next line starts at 0.36 and is cut around both wheels.
        k.Stripe(1.14f, 1.26f, -2.75f, 8.7f, SoftWhite);
        k.Stripe(0.36f, 0.5f, -2.75f, 8.7f, BusKit.Plastic);
        // SideText does not avoid doors or arches, so its z is picked by hand for each side. On
        // the right, 4.3 lies between the middle door (ends at 3.35) and the front arch (starts at
        // 5.28); on the left, 3.0 is halfway between the axles.
        k.SideText(1, "CITY LINE", 4.3f, 0.8f, 0.2f, SoftWhite);
        k.SideText(-1, "CITY LINE", 3.0f, 0.8f, 0.2f, SoftWhite);
        // Wheelchair sign on the middle door.
        k.SideRect(1, 0.04f, 2.82f, 3.06f, 1.5f, 1.74f, Rgba.Hex("#1F5FBF"));
        k.SideRect(1, 0.046f, 2.87f, 3.01f, 1.55f, 1.69f, SoftWhite);

        // Front: windscreen, display, lamps, bumper.
        k.FrontRect(0.012f, -1.17f, 1.17f, 1.16f, 2.64f, BusKit.Rubber);
        // The glass is smaller than the rubber behind it and stands 0.01 further out, which leaves
        // the rubber visible as a frame: 0.07 at the sides and 0.06 below. The other windows on
        // the end faces are layered the same way.
        k.FrontRect(0.022f, -1.1f, 1.1f, 1.22f, 2.3f, BusKit.Glass);
        k.FrontRect(0.022f, -1.1f, 1.1f, 2.3f, 2.58f, BusKit.GlassSheen);
        k.FrontRect(0.02f, -0.98f, 0.98f, 2.68f, 2.96f, BusKit.Rubber);
        // FrontText writes into Glow by default, so the route is drawn unlit. Its dots end 0.034
        // out from the face, clear of the board at 0.02.
        k.FrontText("42 CENTRAL", 2.82f, 0.17f, BusKit.Display);
        Wipers(k, k.Front + 0.03f, 1.28f, 0.62f);
        Headlamps(k, 0.56f, 0.92f);
        k.FrontRect(0.02f, -0.42f, 0.42f, 0.62f, 0.86f, BusKit.Plastic);
        // Bars 0.03 high repeat every 0.07, from 0.66 to 0.83, and so stay inside the dark panel
        // at 0.62 to 0.86.
        for (int i = 0; i < 3; i++) k.FrontRect(0.03f, -0.36f, 0.36f, 0.66f + i * 0.07f, 0.69f + i * 0.07f, BusKit.Chrome);
        k.Bumper(1, 0.3f, 0.54f, 1.23f, BusKit.Plastic, BusKit.PlateWhite);
        k.ArmMirrors(H - 0.3f, 2.4f);

        // Rear: window, engine grille, lamps, display.
        k.RearRect(0.012f, -1.06f, 1.06f, 1.88f, 2.8f, BusKit.Rubber);
        k.RearRect(0.022f, -1f, 1f, 1.94f, 2.56f, BusKit.Glass);
        k.RearRect(0.022f, -1f, 1f, 2.56f, 2.74f, BusKit.GlassSheen);
        EngineGrille(k, 0.66f, 1.42f, 0.8f);
        TailLamps(k, 0.6f, 1.5f);
        k.RearRect(0.02f, -0.5f, 0.5f, 2.84f, 3.02f, BusKit.Rubber);
        k.RearText("42", 2.93f, 0.12f, BusKit.Display);
        k.Bumper(-1, 0.3f, 0.54f, 1.23f, BusKit.Plastic, BusKit.PlateYellow);

        // Roof: the air-conditioning pod and marker lamps.
        k.Trim.RoundedBox(new Vector3(0, H + 0.13f, 2.4f), new Vector3(1.9f, 0.26f, 3.8f), 0.35f, RoofGrey);
        // The slats sink 0.005 into the top of the pod, which is at H + 0.26, and rise 0.015 above
        // it, so no two faces share a plane.
        for (int i = 0; i < 4; i++) k.Trim.Box(new Vector3(0, H + 0.265f, 1.0f + i * 0.9f), new Vector3(1.3f, 0.02f, 0.5f), BusKit.Plastic);
        RoofMarkers(k, H, k.Front - 0.08f, 0.9f);
        return k;
    }

    /// <summary>The minibus: a short van-bodied bus with a bonnet, a raked windscreen and one sliding door.</summary>
    public static BusKit Mini()
    {
        // The dimensions are set in the initializer because the kit reads them at each call;
        // changing one later would leave earlier parts in their old places. With these values the
        // arches span z -0.6 to 0.6 and 3.8 to 5.0.
        var k = new BusKit
        {
            HalfWidth = 1.1f, Floor = 0.3f, ArchTop = 0.98f, ArchHalf = 0.6f, WheelRadius = 0.42f,
            Wheelbase = 4.4f, Rear = -1.55f, Front = 6.3f,
        };
        const float H = 2.7f;
        k.Station(-1.55f, H - 0.25f, 1.05f, 0.25f);
        k.Station(-1.35f, H, 1.1f, 0.3f);
        k.Station(4.25f, H, 1.1f, 0.3f);
        // This station and the one before it form the raked windscreen; the next two shape the
        // bonnet. The SlopePanel calls below repeat the same end points, (4.25, H) and (5.25,
        // 1.5), so move both together or the glass will leave the body.
        k.Station(5.25f, 1.5f, 1.08f, 0.2f);
        k.Station(6.05f, 1.28f, 1.04f, 0.16f);
        k.Station(6.3f, 1.1f, 0.98f, 0.1f);
        // With glazedLow off, the glass starts halfway up the door: its bottom is 0.36, its top
        // 2.38, so the window begins at 1.37 and the part below stays body-coloured.
        k.Door(1, 1.25f, 2.45f, 2.38f, glazedLow: false, leaves: 1);
        k.Body();
        k.WindowBand(1.45f, 2.38f, -1.2f, 4.2f, 1.1f);
        // Cab side windows under the raked windscreen.
        for (int side = -1; side <= 1; side += 2)
        {
            var win = new Vector2[4];
            // The points are (z, y) and must form a convex outline, as SidePoly expects. The upper
            // edge follows the falling roof: the bevel begins at about y = 2.32 at z = 4.32 and
            // 1.69 at z = 4.9, and the glass stays under it at 2.28 and 1.6.
            win[0] = new(4.32f, 1.45f); win[1] = new(4.9f, 1.45f); win[2] = new(4.9f, 1.6f); win[3] = new(4.32f, 2.28f);
            // The body narrows from 1.1 to 1.08 along the windscreen, so the glass is placed from
            // a half width in between instead of the kit's HalfWidth.
            k.SidePoly(side, 0.016f, win, BusKit.Glass, halfWidth: 1.09f);
            k.SideLine(side, 0.024f, new(3.75f, 0.45f), new(3.75f, 2.4f), 0.03f, BusKit.Rubber);
            k.SideRect(side, 0.03f, 3.45f, 3.62f, 1.18f, 1.24f, BusKit.Chrome);
        }
        k.Stripe(1.08f, 1.2f, -1.35f, 4.3f, SoftWhite);
        k.Stripe(1.24f, 1.3f, -1.35f, 4.3f, Rgba.Hex("#1F7A4D"));
        k.SideText(1, "HOPPER", 3.15f, 0.7f, 0.2f, SoftWhite);
        k.SideText(-1, "HOPPER", 2.2f, 0.7f, 0.2f, SoftWhite);

        // Front: windscreen on the slope, display strip, lamps on the nose.
        k.SlopePanel(4.25f, H, 5.25f, 1.5f, 0.86f, 0.012f, 0.03f, BusKit.Rubber);
        k.SlopePanel(4.25f, H, 5.25f, 1.5f, 0.8f, 0.022f, 0.1f, BusKit.Glass);
        // The strip must lie on the windscreen's own slope to stay flush. It drops 0.3 over 0.25
        // of z, the same 1.2 per unit as the full panel from 2.7 to 1.5.
        k.SlopePanel(4.25f, H, 4.5f, H - 0.3f, 0.8f, 0.03f, 0.02f, BusKit.Rubber);
        // The three zeros are not used, because Wipers takes its position from the slope when one
        // is given.
        Wipers(k, 0f, 0f, 0f, slope: (5.1f, 1.62f));
        k.FrontPair(0.015f, 0.5f, 0.92f, 0.6f, 0.9f, BusKit.Rubber);
        k.FrontPair(0.025f, 0.56f, 0.8f, 0.64f, 0.86f, Palette.Headlight, k.Glow);
        k.FrontPair(0.025f, 0.82f, 0.9f, 0.64f, 0.86f, BusKit.Amber, k.Glow);
        k.FrontRect(0.02f, -0.4f, 0.4f, 0.6f, 0.9f, BusKit.Plastic);
        for (int i = 0; i < 3; i++) k.FrontRect(0.03f, -0.34f, 0.34f, 0.65f + i * 0.08f, 0.68f + i * 0.08f, BusKit.Chrome);
        k.Bumper(1, 0.28f, 0.54f, 1.02f, BusKit.Plastic, BusKit.PlateWhite);
        k.PostMirrors(5.05f, 1.8f, 1.08f);

        // Rear: window, lamps, the twin doors' seam.
        k.RearRect(0.012f, -0.86f, 0.86f, 1.46f, 2.34f, BusKit.Rubber);
        k.RearRect(0.022f, -0.8f, 0.8f, 1.52f, 2.1f, BusKit.Glass);
        k.RearRect(0.022f, -0.8f, 0.8f, 2.1f, 2.28f, BusKit.GlassSheen);
        // The seam stands 0.03 out so that it also shows across the glass, which ends at 0.022.
        k.RearRect(0.03f, -0.015f, 0.015f, 0.56f, 2.34f, BusKit.Rubber);
        k.RearPair(0.02f, 0.84f, 1.02f, 0.8f, 1.62f, BusKit.Rubber);
        k.RearPair(0.03f, 0.87f, 0.99f, 1.05f, 1.58f, Palette.TailLight, k.Glow);
        k.RearPair(0.03f, 0.87f, 0.99f, 0.84f, 1.0f, BusKit.Amber, k.Glow);
        k.Bumper(-1, 0.28f, 0.54f, 1.02f, BusKit.Plastic, BusKit.PlateYellow);

        // Roof rails.
        for (int side = -1; side <= 1; side += 2)
        {
            BusKit.Bar(k.Trim, new Vector3(side * 0.7f, H + 0.08f, -1.1f), new Vector3(side * 0.7f, H + 0.08f, 4.0f), 0.05f, BusKit.Chrome);
            // Posts stand at z = -1.0, 1.45 and 3.9, within the rail's ends, and fill the 0.08
            // between roof and rail centre.
            for (int i = 0; i < 3; i++)
                k.Trim.Box(new Vector3(side * 0.7f, H + 0.04f, -1.0f + i * 2.45f), new Vector3(0.06f, 0.08f, 0.1f), BusKit.Rubber);
        }
        return k;
    }

    /// <summary>The school bus: a bonnet in front of the cab, painted pillars, black rub rails, the stop arm and
    /// the warning lamps around the "SCHOOL BUS" board.</summary>
    public static BusKit School()
    {
        var k = new BusKit { HalfWidth = 1.22f, Floor = 0.36f, ArchTop = 1.14f };
        const float H = 3.0f;
        // The z of the cab's front edge. The stations, mirrors and windscreen are derived from it,
        // but the doors, stripes and window band use plain numbers that must be moved by hand.
        const float cab = 6.95f;
        k.Station(-3f, H - 0.2f, 1.18f, 0.3f);
        k.Station(-2.8f, H, 1.22f, 0.34f);
        k.Station(cab - 0.2f, H, 1.22f, 0.34f);
        k.Station(cab, H - 0.12f, 1.2f, 0.3f);
        // Only 0.03 ahead of the station before it while the top falls from 2.88 to 1.75, which
        // makes a nearly upright cab front. The stations after it carry the bonnet forward to z =
        // 9.
        k.Station(cab + 0.03f, 1.75f, 0.98f, 0.14f);
        k.Station(8.8f, 1.64f, 0.96f, 0.14f);
        k.Station(9f, 1.45f, 0.92f, 0.12f);
        k.Door(1, 4.2f, 5.15f, 2.6f);
        k.Body();
        // Painted pillars go into the Paint mesh, so they change colour with the body, unlike the
        // rubber pillars of the other buses.
        k.WindowBand(1.62f, 2.5f, -2.6f, 6.8f, 0.86f, 0.12f, paintedPillars: true);
        k.Stripe(0.62f, 0.68f, -2.85f, 6.85f, BusKit.Rubber, 0.03f);
        // The two lower rails start below ArchTop (1.14) and break at the wheel arches; the third,
        // at 1.42, runs over them. All three stop for the door.
        k.Stripe(0.98f, 1.04f, -2.85f, 6.85f, BusKit.Rubber, 0.03f);
        k.Stripe(1.42f, 1.48f, -2.85f, 6.85f, BusKit.Rubber, 0.03f);
        k.SideText(1, "SCHOOL DISTRICT", 1.9f, 1.23f, 0.15f, BusKit.Rubber);
        k.SideText(-1, "SCHOOL DISTRICT", 1.9f, 1.23f, 0.15f, BusKit.Rubber);

        // The stop arm on the driver's side.
        var oct = new Vector2[8];
        for (int pass = 0; pass < 2; pass++)
        {
            float r = pass == 0 ? 0.23f : 0.2f;
            for (int i = 0; i < 8; i++)
            {
                // The half step turns the octagon so that it has flat edges at top and bottom:
                // corners fall at 22.5°, 67.5°, 112.5° and so on, and the pair at 67.5° and 112.5°
                // share one height.
                float a = (i + 0.5f) * MathF.Tau / 8f;
                oct[i] = new Vector2(6.2f + MathF.Cos(a) * r, 1.25f + MathF.Sin(a) * r);
            }
            // The first pass is the larger white plate and the second the coloured one, smaller by
            // 0.03 in radius and 0.01 further out, so a white rim remains.
            k.SidePoly(-1, pass == 0 ? 0.06f : 0.07f, oct, pass == 0 ? SoftWhite : Palette.Stop);
        }
        // SideText adds 0.01 to proud but starts 0.01 inside the body, so the letters end 0.074
        // out, just beyond the plate at 0.07. The resulting depth of 0.08 exceeds ThinLettering,
        // so they are built as whole blocks.
        k.SideText(-1, "STOP", 6.2f, 1.25f, 0.07f, SoftWhite, proud: 0.07f);

        // Cab front: split windscreen, the board with its lamps.
        float face = cab + 0.03f;
        k.FaceRect(face, 1, 0.012f, -1.12f, 1.12f, 1.8f, 2.64f, BusKit.Rubber);
        k.FaceRect(face, 1, 0.022f, -1.06f, 1.06f, 1.86f, 2.4f, BusKit.Glass);
        k.FaceRect(face, 1, 0.022f, -1.06f, 1.06f, 2.4f, 2.58f, BusKit.GlassSheen);
        k.FaceRect(face, 1, 0.03f, -0.03f, 0.03f, 1.86f, 2.58f, BusKit.Rubber);
        // The board covers the rubber of the next line although it is added first, because it
        // stands out 0.025 against 0.02. The rubber remains as a border.
        k.FaceRect(face, 1, 0.025f, -0.76f, 0.76f, 2.66f, 2.9f, SchoolYellow);
        k.FaceRect(face, 1, 0.02f, -0.8f, 0.8f, 2.64f, 2.92f, BusKit.Rubber);
        // Dark lettering goes into Trim instead of the default Glow. It starts at the board's
        // surface, 0.025 out from the cab face.
        k.FrontText("SCHOOL BUS", 2.78f, 0.15f, BusKit.Rubber, k.Trim, z: face + 0.025f, proud: 0.012f);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.94f;
            k.FaceRect(face, 1, 0.04f, x - 0.1f, x + 0.1f, 2.68f, 2.88f, BusKit.Rubber);
            k.FaceRect(face, 1, 0.05f, x - 0.07f, x + 0.07f, 2.71f, 2.85f, side < 0 ? BusKit.Amber : Palette.TailLight, k.Glow);
        }
        Wipers(k, face + 0.03f, 1.9f, 0.5f);

        // Bonnet: grille, lamps, the big black bumper.
        k.FrontRect(0.02f, -0.56f, 0.56f, 0.7f, 1.38f, BusKit.Rubber);
        for (int i = 0; i < 5; i++) k.FrontRect(0.035f, -0.5f, 0.5f, 0.76f + i * 0.12f, 0.8f + i * 0.12f, BusKit.Chrome);
        k.FrontPair(0.02f, 0.6f, 0.86f, 0.86f, 1.12f, BusKit.Rubber);
        k.FrontPair(0.03f, 0.64f, 0.82f, 0.9f, 1.08f, Palette.Headlight, k.Glow);
        k.FrontPair(0.03f, 0.66f, 0.8f, 0.72f, 0.8f, BusKit.Amber, k.Glow);
        k.Bumper(1, 0.34f, 0.64f, 1.14f, BusKit.Rubber, BusKit.PlateWhite);
        k.PostMirrors(cab - 0.1f, 2.25f, 1.2f);
        for (int side = -1; side <= 1; side += 2)
        {
            BusKit.Bar(k.Trim, new Vector3(side * 0.9f, 1.62f, 8.7f), new Vector3(side * 1.05f, 1.95f, 8.95f), 0.04f, BusKit.Rubber);
            k.Trim.Box(new Vector3(side * 1.08f, 2.02f, 8.98f), new Vector3(0.16f, 0.16f, 0.12f), BusKit.Rubber);
        }

        // Rear: the emergency door, lamps, the board.
        k.RearRect(0.012f, -0.5f, 0.5f, 0.5f, 2.62f, BusKit.Rubber);
        // Two panes leave x from -0.03 to 0.03 open, and the rubber behind shows there as the
        // centre bar.
        k.RearRect(0.022f, -0.44f, -0.03f, 1.6f, 2.5f, BusKit.Glass);
        k.RearRect(0.022f, 0.03f, 0.44f, 1.6f, 2.5f, BusKit.Glass);
        k.RearRect(0.03f, 0.3f, 0.42f, 1.3f, 1.36f, BusKit.Chrome);
        k.RearPair(0.02f, 0.72f, 1.06f, 0.86f, 1.4f, BusKit.Rubber);
        k.RearPair(0.03f, 0.76f, 1.02f, 1.12f, 1.36f, Palette.TailLight, k.Glow);
        k.RearPair(0.03f, 0.76f, 1.02f, 0.9f, 1.08f, BusKit.Amber, k.Glow);
        k.RearRect(0.02f, -0.64f, 0.64f, 2.66f, 2.9f, SchoolYellow);
        k.RearText("SCHOOL BUS", 2.78f, 0.12f, BusKit.Rubber, k.Trim, proud: 0.03f);
        k.RearPair(0.04f, 0.74f, 0.96f, 2.68f, 2.88f, Palette.TailLight, k.Glow);
        k.Bumper(-1, 0.34f, 0.6f, 1.16f, BusKit.Rubber, BusKit.PlateYellow);

        // Roof hatches.
        for (int i = 0; i < 2; i++) k.Trim.Box(new Vector3(0, H + 0.04f, 0.5f + i * 3.5f), new Vector3(0.8f, 0.08f, 0.8f), Rgba.Hex("#EDEDE6"));
        return k;
    }

    /// <summary>The apron shuttle: low and glassy, doors on both sides, the same face at both ends, a beacon.</summary>
    public static BusKit Shuttle()
    {
        var k = new BusKit { Floor = 0.24f, ArchTop = 1.04f, ArchHalf = 0.7f };
        const float H = 3.05f;
        k.Station(-3f, H - 0.2f, 1.2f, 0.34f);
        k.Station(-2.78f, H, 1.25f, 0.4f);
        k.Station(8.78f, H, 1.25f, 0.4f);
        k.Station(9f, H - 0.2f, 1.2f, 0.34f);
        for (int side = -1; side <= 1; side += 2)
        {
            // The three doors must miss the arches at ±0.7 and 5.3 to 6.7. The nearest edges,
            // -1.05 and 7.0, leave 0.35 and 0.3.
            k.Door(side, -2.45f, -1.05f, 2.72f);
            k.Door(side, 2.3f, 3.7f, 2.72f);
            k.Door(side, 7.0f, 8.4f, 2.72f);
        }
        k.Body();
        k.WindowBand(1.12f, 2.72f, -2.6f, 8.6f, 1.05f, 0.08f);
        // Starts above the door tops plus their margin (2.72 + 0.04 = 2.76), so FreeSpans does not
        // cut it and it runs the whole length.
        k.Stripe(2.8f, 2.9f, -2.7f, 8.7f, SoftWhite);
        // A yellow and black kerb band along the bottom.
        for (int side = -1; side <= 1; side += 2)
            foreach (var (a, b) in k.FreeSpans(side, -2.75f, 8.75f, true, 0.3f))
            {
                k.SideRect(side, 0.012f, a, b, 0.3f, 0.48f, BusKit.Rubber);
                // Divides each free span into equal blocks of at least 0.36 where it is long
                // enough. The span from 0.73 to 2.26 gives 1.53 / 0.36, cut to 4 blocks of about
                // 0.38, and the loop colours blocks 0 and 2. A short span such as -2.75 to -2.49
                // becomes a single coloured block.
                int n = Math.Max(1, (int)((b - a) / 0.36f));
                for (int i = 0; i < n; i += 2)
                    k.SideRect(side, 0.018f, a + (b - a) * i / n, a + (b - a) * (i + 1) / n, 0.32f, 0.46f, Palette.Accent);
            }
        k.SideText(1, "AIRSIDE", 4.3f, 0.78f, 0.22f, SoftWhite);
        k.SideText(-1, "AIRSIDE", 4.3f, 0.78f, 0.22f, SoftWhite);

        // Both ends alike: a deep windscreen, the terminal on the display, lamps low down.
        for (int end = -1; end <= 1; end += 2)
        {
            float z = end > 0 ? k.Front : k.Rear;
            k.FaceRect(z, end, 0.012f, -1.17f, 1.17f, 1.06f, 2.54f, BusKit.Rubber);
            k.FaceRect(z, end, 0.022f, -1.11f, 1.11f, 1.1f, 2.22f, BusKit.Glass);
            k.FaceRect(z, end, 0.022f, -1.11f, 1.11f, 2.22f, 2.5f, BusKit.GlassSheen);
            k.FaceRect(z, end, 0.02f, -0.84f, 0.84f, 2.56f, 2.8f, BusKit.Rubber);
            // Someone facing the front looks towards -z and has -x on the right; at the rear it is
            // +x. Text derives its up direction from this and the outward normal, so without the
            // switch one end would read upside down.
            var right = end > 0 ? -Vector3.UnitX : Vector3.UnitX;
            BusKit.Text(k.Glow, "TERMINAL 2", new Vector3(0, 2.68f, z), right, new Vector3(0, 0, end), 0.15f, BusKit.Display, 0.03f);
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * 0.86f;
                k.FaceRect(z, end, 0.015f, x - 0.26f, x + 0.26f, 0.52f, 0.86f, BusKit.Rubber);
                k.FaceRect(z, end, 0.025f, x - 0.2f, x + 0.02f, 0.57f, 0.81f, end > 0 ? Palette.Headlight : Palette.TailLight, k.Glow);
                k.FaceRect(z, end, 0.025f, x + 0.06f, x + 0.2f, 0.57f, 0.81f, BusKit.Amber, k.Glow);
            }
            k.Bumper(end, 0.22f, 0.46f, 1.22f, BusKit.Plastic, end > 0 ? BusKit.PlateWhite : BusKit.PlateYellow);
        }
        Wipers(k, k.Front + 0.03f, 1.16f, 0.7f);
        k.ArmMirrors(H - 0.34f, 2.3f);

        // Roof: two pods and the amber beacon.
        for (int i = 0; i < 2; i++) k.Trim.RoundedBox(new Vector3(0, H + 0.12f, 0.6f + i * 4.8f), new Vector3(1.7f, 0.24f, 2.4f), 0.3f, RoofGrey);
        k.Trim.Box(new Vector3(0, H + 0.05f, 3.0f), new Vector3(0.3f, 0.1f, 0.3f), BusKit.Rubber);
        // The lamp stands on the dark base, whose top is at H + 0.1, in the gap between the pods,
        // which end at z = 1.8 and start again at 4.2.
        k.Glow.Cylinder(new Vector3(0, H + 0.2f, 3.0f), 0.12f, 0.2f, 10, BusKit.Amber);
        return k;
    }

    /// <summary>The double-decker: two window bands, a cream band between the decks, the display between them.</summary>
    public static BusKit DoubleDecker()
    {
        var k = new BusKit { Front = 8.4f };
        const float H = 4.3f;
        k.Station(-3f, H - 0.2f, 1.21f, 0.36f);
        k.Station(-2.8f, H, 1.25f, 0.42f);
        k.Station(8.15f, H, 1.25f, 0.42f);
        k.Station(8.4f, H - 0.18f, 1.22f, 0.34f);
        // The low door top matters for what lies above: a band is cut when it starts below top +
        // 0.04, here 2.34. The upper windows at 2.8 and the cream band at 2.36 therefore pass over
        // both doors, but a door only 0.03 taller would break the cream band.
        k.Door(1, 6.85f, 8.05f, 2.3f);
        k.Door(1, 2.3f, 3.5f, 2.3f);
        k.Body();
        k.WindowBand(1.32f, 2.26f, -2.5f, 8.05f, 1.2f);
        k.WindowBand(2.8f, 3.84f, -2.6f, 8.1f, 1.2f);
        k.Stripe(2.36f, 2.68f, -2.78f, 8.14f, Cream);
        k.Stripe(1.14f, 1.22f, -2.78f, 8.14f, Cream);
        k.Stripe(0.36f, 0.5f, -2.78f, 8.14f, BusKit.Plastic);
        k.SideText(1, "HARBOUR LINE", 4.4f, 0.8f, 0.15f, Cream);
        k.SideText(-1, "HARBOUR LINE", 2.9f, 0.8f, 0.15f, Cream);

        // Front: lower windscreen, display between the decks, upper front window.
        k.FrontRect(0.012f, -1.17f, 1.17f, 1.16f, 2.3f, BusKit.Rubber);
        k.FrontRect(0.022f, -1.11f, 1.11f, 1.22f, 2.02f, BusKit.Glass);
        k.FrontRect(0.022f, -1.11f, 1.11f, 2.02f, 2.24f, BusKit.GlassSheen);
        k.FrontRect(0.02f, -1.0f, 1.0f, 2.36f, 2.7f, BusKit.Rubber);
        k.FrontText("15 HARBOUR", 2.53f, 0.18f, BusKit.Display);
        k.FrontRect(0.012f, -1.16f, 1.16f, 2.76f, 3.82f, BusKit.Rubber);
        k.FrontRect(0.022f, -1.1f, 1.1f, 2.82f, 3.5f, BusKit.Glass);
        k.FrontRect(0.022f, -1.1f, 1.1f, 3.5f, 3.76f, BusKit.GlassSheen);
        k.FrontRect(0.03f, -0.03f, 0.03f, 2.82f, 3.76f, BusKit.Rubber);
        Wipers(k, k.Front + 0.03f, 1.28f, 0.62f);
        Headlamps(k, 0.56f, 0.92f);
        k.FrontRect(0.02f, -0.42f, 0.42f, 0.62f, 0.86f, BusKit.Plastic);
        k.FrontRect(0.03f, -0.14f, 0.14f, 0.7f, 0.78f, BusKit.Chrome);
        k.Bumper(1, 0.3f, 0.54f, 1.23f, BusKit.Plastic, BusKit.PlateWhite);
        // The arms start between the decks, not at the roof edge, so the mirrors hang beside the
        // lower windscreen.
        k.ArmMirrors(2.5f, 2.05f);

        // Rear: upper window, lamps, grille, route number.
        k.RearRect(0.012f, -1.06f, 1.06f, 2.86f, 3.82f, BusKit.Rubber);
        k.RearRect(0.022f, -1f, 1f, 2.92f, 3.56f, BusKit.Glass);
        k.RearRect(0.022f, -1f, 1f, 3.56f, 3.76f, BusKit.GlassSheen);
        k.RearRect(0.012f, -0.7f, 0.7f, 1.8f, 2.28f, BusKit.Rubber);
        k.RearRect(0.022f, -0.64f, 0.64f, 1.86f, 2.22f, BusKit.Glass);
        EngineGrille(k, 0.66f, 1.42f, 0.8f);
        TailLamps(k, 0.6f, 1.6f);
        k.RearRect(0.02f, -0.4f, 0.4f, 2.4f, 2.64f, BusKit.Rubber);
        k.RearText("15", 2.52f, 0.15f, BusKit.Display);
        k.Bumper(-1, 0.3f, 0.54f, 1.23f, BusKit.Plastic, BusKit.PlateYellow);
        RoofMarkers(k, H, k.Front - 0.1f, 0.85f);
        return k;
    }

    /// <summary>The long-distance coach: high floor, raked windscreen, tinted glass, luggage bays, a single door.</summary>
    public static BusKit Coach()
    {
        var k = new BusKit { Floor = 0.38f, ArchTop = 1.2f };
        const float H = 3.55f;
        k.Station(-3f, H - 0.25f, 1.2f, 0.34f);
        k.Station(-2.75f, H, 1.25f, 0.36f);
        k.Station(7.55f, H, 1.25f, 0.32f);
        k.Station(8.8f, 1.62f, 1.23f, 0.22f);
        k.Station(9f, 1.5f, 1.2f, 0.16f);
        // The single leaf fits between the front arch, which ends at 6.72, and the start of the
        // raked windscreen at 7.55. Its cut reaches 7.54, past the window band's end at 7.52, so
        // no sliver of glass is left ahead of it.
        k.Door(1, 6.78f, 7.5f, 2.78f, leaves: 1);
        k.Body();
        k.WindowBand(1.8f, 3.12f, -2.5f, 7.52f, 1.45f, 0.05f);
        for (int side = -1; side <= 1; side += 2)
        {
            var win = new Vector2[4];
            // As on the minibus, the upper edge stays under the falling roof bevel, which lies at
            // about 3.19 at z = 7.58 and 2.28 at z = 8.2.
            win[0] = new(7.58f, 1.8f); win[1] = new(8.2f, 1.8f); win[2] = new(8.2f, 2.12f); win[3] = new(7.58f, 2.98f);
            k.SidePoly(side, 0.016f, win, BusKit.Glass, halfWidth: 1.245f);
        }
        var violet = Rgba.Hex("#5B3FA8");
        var orange = Rgba.Hex("#FF8A2A");
        k.Stripe(1.3f, 1.44f, -2.7f, 7.9f, violet);
        k.Stripe(1.5f, 1.58f, -2.7f, 7.9f, orange);
        // Swoosh at the rear corner.
        for (int side = -1; side <= 1; side += 2)
        {
            var sw = new Vector2[4];
            // Standing 0.014 out, this covers the ends of both stripes, which stand 0.012 out, so
            // the orange one appears to start at the slanted edge.
            sw[0] = new(-2.7f, 1.3f); sw[1] = new(-1.2f, 1.3f); sw[2] = new(-2.1f, 1.76f); sw[3] = new(-2.7f, 1.76f);
            k.SidePoly(side, 0.014f, sw, violet);
        }
        // Luggage bays and the name on them.
        for (int side = -1; side <= 1; side += 2)
        {
            foreach (var (a, b) in new[] { (0.9f, 3.0f), (3.15f, 5.1f) })
            {
                // Four lines outline a bay. SideLine extends each end by half its thickness, which
                // closes the corners. Both bays must stay between the arches, from 0.72 to 5.28.
                k.SideLine(side, 0.018f, new(a, 0.46f), new(b, 0.46f), 0.025f, BusKit.Plastic);
                k.SideLine(side, 0.018f, new(b, 0.46f), new(b, 1.14f), 0.025f, BusKit.Plastic);
                k.SideLine(side, 0.018f, new(b, 1.14f), new(a, 1.14f), 0.025f, BusKit.Plastic);
                k.SideLine(side, 0.018f, new(a, 1.14f), new(a, 0.46f), 0.025f, BusKit.Plastic);
                k.SideRect(side, 0.03f, (a + b) * 0.5f - 0.12f, (a + b) * 0.5f + 0.12f, 0.5f, 0.55f, BusKit.Chrome);
            }
            k.SideText(side, "BAY EXPRESS", 3.0f, 0.84f, 0.22f, violet);
        }

        // Front: raked windscreen with the display at its top, wide lamp band, grille.
        k.SlopePanel(7.55f, H, 8.8f, 1.62f, 0.98f, 0.012f, 0.04f, BusKit.Rubber);
        k.SlopePanel(7.55f, H, 8.8f, 1.62f, 0.92f, 0.022f, 0.12f, BusKit.Glass);
        // Repeats the direction and normal that SlopePanel works out from the same end points, so
        // the lettering lies in the plane of the windscreen. For this slope, along is about (0,
        // -0.84, 0.54) and n about (0, 0.54, 0.84).
        var along = Vector3.Normalize(new Vector3(0, 1.62f - H, 8.8f - 7.55f));
        var n = new Vector3(0, along.Z, -along.Y);
        if (n.Y < 0) n = -n;
        var top = new Vector3(0, H, 7.55f) + along * 0.36f;
        k.SlopePanel(7.55f, H, top.Z, top.Y + along.Y * 0.1f, 0.92f, 0.03f, 0.02f, BusKit.Rubber);
        // Centred 0.18 down the slope from the roof edge and lifted 0.03 along the normal to clear
        // the dark strip. With -x as the reader's right, the letters' up direction is the way up
        // the slope.
        BusKit.Text(k.Glow, "EXPRESS", new Vector3(0, top.Y, top.Z) - along * 0.18f + n * 0.03f, -Vector3.UnitX, n, 0.14f, BusKit.Display, 0.02f);
        Wipers(k, 0f, 0f, 0f, slope: (8.62f, 1.9f));
        k.FrontRect(0.015f, -1.16f, 1.16f, 0.62f, 0.98f, BusKit.Rubber);
        k.FrontPair(0.025f, 0.74f, 1.1f, 0.68f, 0.92f, Palette.Headlight, k.Glow);
        k.FrontPair(0.025f, 0.5f, 0.7f, 0.7f, 0.9f, Palette.Headlight, k.Glow);
        for (int i = 0; i < 3; i++) k.FrontRect(0.03f, -0.42f, 0.42f, 0.68f + i * 0.09f, 0.72f + i * 0.09f, BusKit.Chrome);
        k.FrontRect(0.03f, -0.16f, 0.16f, 1.1f, 1.3f, BusKit.Chrome);
        k.Bumper(1, 0.34f, 0.6f, 1.22f, BusKit.Plastic, BusKit.PlateWhite);
        // The positions are given because the defaults count from Front: an arm rooted at z = 8.88
        // would start where the body is only about 1.57 high.
        k.ArmMirrors(3.3f, 2.7f, 7.7f, 8.3f);

        // Rear: no window over the engine; tall lamp clusters, louvres, the name.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 1.0f;
            k.RearRect(0.02f, x - 0.16f, x + 0.16f, 0.7f, 2.1f, BusKit.Rubber);
            k.RearRect(0.03f, x - 0.11f, x + 0.11f, 1.6f, 2.04f, Palette.TailLight, k.Glow);
            k.RearRect(0.03f, x - 0.11f, x + 0.11f, 1.2f, 1.52f, BusKit.Amber, k.Glow);
            k.RearRect(0.03f, x - 0.11f, x + 0.11f, 0.76f, 1.12f, Palette.TailLight, k.Glow);
        }
        // The half width of 0.7 keeps the grille clear of the lamp clusters, whose inner edges are
        // at 0.84.
        EngineGrille(k, 0.7f, 1.5f, 0.7f);
        k.RearText("BAY EXPRESS", 2.5f, 0.2f, violet, k.Trim, proud: 0.02f);
        k.RearRect(0.02f, -0.9f, 0.9f, 2.9f, 3.18f, BusKit.Glass);
        k.Bumper(-1, 0.34f, 0.6f, 1.22f, BusKit.Plastic, BusKit.PlateYellow);

        // Roof: hatches and a spoiler at the back.
        for (int i = 0; i < 2; i++) k.Trim.Box(new Vector3(0, H + 0.04f, 0.8f + i * 3.6f), new Vector3(0.7f, 0.08f, 0.7f), RoofGrey);
        k.Trim.Box(new Vector3(0, H + 0.05f, -2.6f), new Vector3(2.2f, 0.1f, 0.35f), BusKit.Plastic);
        return k;
    }

    // ---- Shared fittings -------------------------------------------------------------------------------------

    private static void Headlamps(BusKit k, float y0, float y1)
    {
        k.FrontPair(0.015f, 0.6f, 1.14f, y0, y1, BusKit.Rubber);
        // The lenses are inset 0.06 from the housing above and below, so y1 - y0 must exceed 0.12.
        // They go into Glow while the housing stays in Trim.
        k.FrontPair(0.025f, 0.66f, 0.92f, y0 + 0.06f, y1 - 0.06f, Palette.Headlight, k.Glow);
        k.FrontPair(0.025f, 0.95f, 1.08f, y0 + 0.06f, y1 - 0.06f, BusKit.Amber, k.Glow);
    }

    private static void TailLamps(BusKit k, float y0, float y1)
    {
        k.RearPair(0.02f, 0.92f, 1.16f, y0, y1, BusKit.Rubber);
        // The amber lens takes a fixed 0.2 at the bottom and this one takes the rest. For 0.6 to
        // 1.5 that gives 0.66 to 0.86 and 0.9 to 1.45; the cluster must be taller than 0.35 for
        // anything to remain here.
        k.RearPair(0.03f, 0.96f, 1.12f, y0 + 0.3f, y1 - 0.05f, Palette.TailLight, k.Glow);
        k.RearPair(0.03f, 0.96f, 1.12f, y0 + 0.06f, y0 + 0.26f, BusKit.Amber, k.Glow);
    }

    private static void EngineGrille(BusKit k, float y0, float y1, float halfWidth)
    {
        k.RearRect(0.012f, -halfWidth, halfWidth, y0, y1, BusKit.Plastic);
        // The cast drops the remainder so that the last slat stays inside the panel: 0.66 to 1.42
        // gives 6.33, so 6 slats, the last ending at 1.35. A panel lower than 0.12 gets none.
        int slats = (int)((y1 - y0) / 0.12f);
        for (int i = 0; i < slats; i++)
            k.RearRect(0.024f, -halfWidth + 0.05f, halfWidth - 0.05f, y0 + 0.05f + i * 0.12f, y0 + 0.09f + i * 0.12f, BusKit.Rubber);
    }

    private static void RoofMarkers(BusKit k, float roof, float z, float x)
    {
        // `roof` is the full roof height, while near the front the body already slopes down to its
        // last station; the lamps are centred 0.04 below it.
        for (int side = -1; side <= 1; side += 2)
            k.Glow.Box(new Vector3(side * x, roof - 0.04f, z), new Vector3(0.12f, 0.06f, 0.06f), BusKit.Amber);
    }

    /// <summary>Two wiper blades parked at the foot of the windscreen: on the front face at <paramref name="z"/>, or
    /// on a raked windscreen at the given (z, y).</summary>
    private static void Wipers(BusKit k, float z, float y, float length, (float Z, float Y)? slope = null)
    {
        if (slope is { } s)
        {
            for (int i = 0; i < 2; i++)
            {
                float x = -0.75f + i * 0.8f;
                // The blade climbs 0.12 while moving back 0.08 in z, so that it leans with the
                // windscreen instead of standing upright.
                BusKit.Bar(k.Trim, new Vector3(x, s.Y + 0.02f, s.Z + 0.02f), new Vector3(x + 0.6f, s.Y + 0.14f, s.Z - 0.06f), 0.025f, BusKit.Rubber);
            }
            return;
        }
        for (int i = 0; i < 2; i++)
        {
            float x = -0.95f + i * 1.0f;
            // The factors 0.8 and 0.6 give a blade of exactly `length`, since their squares add up
            // to 1. A length of 0.62 reaches 0.496 sideways and 0.372 up.
            BusKit.Bar(k.Trim, new Vector3(x, y, z), new Vector3(x + length * 0.8f, y + length * 0.6f, z), 0.025f, BusKit.Rubber);
        }
    }
}
