/*
 * Builds the scene shown behind a menu in one pass: fixed scenery, four buses, then sky, sun,
 * camera and moving props. The scenery methods append shapes to one shared MeshBuilder, which
 * becomes a mesh once the last of them has run. The menu view decides which bus is on show, where
 * it stands, the light and the camera path, while the scenery is the same for every view. The
 * order matters: the bus must be posed before the camera's focus is taken from it, and the sun
 * must exist before the sky turn is attached to it. The ground's top is y = 0, +z leads from the
 * road to the depot and -z to the town.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Props;

namespace BusBay.Game.Content;

/// <summary>Which menu the backdrop stands behind: each one looks at the depot from its own place and time of day.</summary>
public enum MenuView { Splash, MainMenu, ModeSelection, ParkingList, RouteList }

/// <summary>
/// The 3D world behind the menus: the Bus Bay depot by a town road, with a bus on show under a slowly moving camera.
/// The scenery is merged into one mesh; only the buses are separate objects.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Builds the world, the buses, sky, sun and camera for one menu. Returns the backdrop's root.</summary>
    public static SceneObject Build(Scene scene, MenuView view)
    {
        var root = scene.CreateObject("Backdrop");
        var scenery = root.CreateChild("Scenery");
        scenery.IsStatic = true;

        var b = new MeshBuilder();
        // The fixed seed gives the same town, trees and hills on every build. Town, Trees and
        // Hills draw from this one sequence in turn, so adding, removing or reordering a draw
        // changes everything random that comes after it.
        var rng = new Random(2024);
        Ground(b);
        Road(b);
        Depot(b);
        Office(b);
        ParkingLot(b);
        Town(b, rng);
        BusStop(b, new Vector3(30f, 0f, -6.6f));
        Lamps(b);
        Trees(b, rng);
        Hills(b, rng);
        // The mesh is built after the last scenery call, since it takes in what the builder holds
        // by then. One mesh under one shared material works because the colours are given per
        // shape.
        var renderer = scenery.AddComponent(new MeshRenderer { Mesh = b.Build("menu-depot"), SharedMaterial = Materials.Standard });
        _ = renderer;

        // Splash and the main menu show bus 0. The other views take the garage's value, clamped to
        // the model range so that an out-of-range number still gives a bus instead of an exception
        // from BusModels.
        var buses = root.CreateChild("Buses");
        // Once a bus has been chosen in the garage, the screens after it show that bus; the one it replaces on
        // show rests under the shed in its place.
        int chosen = view is MenuView.ModeSelection or MenuView.ParkingList or MenuView.RouteList
            ? Math.Clamp(Store.counter, 0, BusModels.Count - 1) : 0;
        // Buses resting under the shed, for life.
        PlaceBus(scene, buses, chosen == 1 ? 0 : 1, new Vector3(-12.5f, 0f, 34f), 0f);
        // Bus 0 fills the place of the bus that is on show, so no model appears twice. With chosen
        // = 2 the shed holds 1, 0 and 3; with chosen = 4 it holds 1, 2 and 3 and nothing is
        // swapped.
        PlaceBus(scene, buses, chosen == 2 ? 0 : 2, new Vector3(-2.5f, 0f, 34f), 0f);
        PlaceBus(scene, buses, chosen == 3 ? 0 : 3, new Vector3(12.5f, 0f, 34f), 0f);

        var pose = HeroPose(view);
        var hero = PlaceBus(scene, buses, chosen, pose.Position, pose.Yaw);
        hero.Name = "MenuBus";
        // A bus has its origin at the rear axle and faces +z, so this point is 3 m ahead of that
        // axle and 1.5 m up, within the bus rather than at its tail. It is taken after the pose is
        // set: on the main menu, z = 20.2 with a yaw of 180 gives a focus at z = 17.2.
        var focus = hero.Transform.TransformPoint(new Vector3(0f, 1.5f, 3f));

        SkyAndSun(scene, view);
        Camera(scene, view, hero, focus);
        var props = root.CreateChild("AnimatedProps");
        props.IsStatic = true;
        // The height is the top of the office roof slab (7.2 + 0.2), and x and z are the office's
        // centre. Moving or resizing the office in Office means changing this too.
        AnimatedProps.RoofSign(props, new Vector3(-34f, 7.4f, 20f), 180f);
        AnimatedProps.RotatingSign(props, new Vector3(36f, 0f, -9f), 0f);
        AnimatedProps.Balloon(props, new Vector3(40f, 34f, 95f));
        AnimatedProps.Balloon(props, new Vector3(-70f, 42f, 120f), 70f);
        AnimatedProps.Windmill(props, new Vector3(-95f, 0f, 85f), 150f);
        AnimatedProps.WindTurbine(props, new Vector3(120f, 0f, 160f), 215f);
        AnimatedProps.WindTurbine(props, new Vector3(160f, 0f, 120f), 235f, 34f);
        // Finds the sun by the name SkyAndSun gave it, so that call has to come first and the name
        // has to match.
        AnimatedProps.AddSkyTurn(scene.Find("Sun")!, 1f);
        return root;
    }

    /// <summary>
    /// Position is where the rear axle goes, not the middle of the bus, and yaw is in degrees.
    /// </summary>
    private static SceneObject PlaceBus(Scene scene, SceneObject parent, int index, Vector3 position, float yaw)
    {
        // The cap keeps the fixed shed indices valid if there are fewer models: with three models,
        // index 3 becomes 2. It does not cover negative numbers, which BusModels.Build rejects.
        var bus = BusModels.Build(scene, Math.Min(index, BusModels.Count - 1), parent);
        bus.Transform.Position = position;
        bus.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        return bus;
    }

    /// <summary>
    /// At z = -2.5 the bus is in the middle of the lane on the town side, as the road runs from z =
    /// -5 to 5, and a yaw of 90 points it along the road. At x = 7.5 it is centred in the green
    /// practice bay, facing the road at 180 and the shed at 0. The last arm serves RouteList.
    /// </summary>
    private static (Vector3 Position, float Yaw) HeroPose(MenuView view) => view switch
    {
        MenuView.Splash => (new Vector3(-40f, 0f, -2.5f), 90f),
        MenuView.MainMenu => (new Vector3(7.5f, 0f, 20.2f), 180f),
        MenuView.ModeSelection => (new Vector3(20f, 0f, -2.5f), 90f),
        MenuView.ParkingList => (new Vector3(7.5f, 0f, 13.5f), 0f),
        _ => (new Vector3(-30f, 0f, -2.5f), 90f),
    };

    /// <summary>
    /// Must run once per build, before the sky turn looks up "Sun". The ambient colours are set for
    /// Splash alone; the other views keep the values the scene's lighting already has.
    /// </summary>
    private static void SkyAndSun(Scene scene, MenuView view)
    {
        var sun = scene.CreateObject("Sun");
        var light = sun.AddComponent(new Light { Kind = LightKind.Sun });
        var lighting = scene.Lighting;
        switch (view)
        {
            case MenuView.Splash:
                scene.Skybox = Skies.Sunset();
                sun.Transform.Rotation = MathX.Euler(14f, -60f, 0f);
                light.Color = Rgba.Hex("#FFC48A");
                light.Intensity = 1.15f;
                lighting.SkyAmbient = Rgba.Hex("#8C8FB8");
                lighting.GroundAmbient = Rgba.Hex("#6A4E48");
                lighting.FogColor = Rgba.Hex("#E8A27E");
                // Fog distances are in metres. In each view the end lies between 360 and 430,
                // short of the ground slab's edge at 450 from the origin, so the hills at 300 to
                // 380 fade and the edge of the world does not show.
                lighting.FogStart = 60f;
                lighting.FogEnd = 360f;
                break;
            case MenuView.RouteList:
                scene.Skybox = Skies.Morning();
                sun.Transform.Rotation = MathX.Euler(28f, 120f, 0f);
                light.Color = Rgba.Hex("#FFE6C4");
                light.Intensity = 1.1f;
                lighting.FogColor = Rgba.Hex("#F1E6D2");
                lighting.FogStart = 70f;
                lighting.FogEnd = 400f;
                break;
            // Covers MainMenu, ModeSelection and ParkingList, which share the daytime look. The
            // sun's heading is the one difference: 20 degrees for ParkingList and -35 for the
            // other two.
            default:
                scene.Skybox = Skies.Day();
                sun.Transform.Rotation = MathX.Euler(48f, view == MenuView.ParkingList ? 20f : -35f, 0f);
                light.Color = new Rgba(1f, 0.96f, 0.88f);
                light.Intensity = 1.1f;
                lighting.FogColor = Rgba.Hex("#C6E2F7");
                lighting.FogStart = 90f;
                lighting.FogEnd = 430f;
                break;
        }
    }

    /// <summary>
    /// Needs the bus already placed, as focus is a world point worked out from its pose. One of two
    /// controllers is attached: CameraScript for the main menu, MenuCamera for the rest.
    /// </summary>
    private static void Camera(Scene scene, MenuView view, SceneObject hero, Vector3 focus)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent(new Camera { FieldOfView = 42f, Far = 900f });
        if (view == MenuView.MainMenu)
        {
            // The main menu's camera circles the bus on show, and a finger dragged across the depot swings it round.
            hero.Tag = Tags.Player;
            // Replaces the 42 degrees set above, so this view starts at the zoomed-out end of the
            // orbit's range.
            camera.FieldOfView = OrbitStep.ZoomedOut;
            // No MenuCamera component is added on this path, so its static helper is used to give
            // the camera a starting pose around the focus.
            MenuCamera.PlaceAround(cam.Transform, focus, 18f, 3.4f, 118f, 5f);
            cam.AddComponent(new CameraScript { cameraRotateSpeed = 1.6f, vehicleRoot = hero.Transform });
            return;
        }
        // Orbits the focus by default; the switch below sets the path for each view and may move
        // the centre.
        var motion = cam.AddComponent(new MenuCamera { Center = focus });
        switch (view)
        {
            case MenuView.Splash:
                motion.Radius = 21f; motion.Height = 0.4f; motion.StartAngle = 74f; motion.Sweep = 5f; motion.Speed = 22f; motion.ScreenShift = 5.5f;
                break;
            case MenuView.ModeSelection:
                motion.Radius = 22f; motion.Height = 4.5f; motion.StartAngle = 200f; motion.Sweep = 25f; motion.Speed = 6f;
                break;
            case MenuView.ParkingList:
                // Shifts the centre 4 m to the side and 4 m towards the shed, so the high, wide
                // view takes in the yard and not just the bus.
                motion.Center = focus + new Vector3(-4f, 0f, 4f);
                motion.Radius = 30f; motion.Height = 15f; motion.StartAngle = 180f; motion.Sweep = 30f; motion.Speed = 5f;
                break;
            // RouteList arrives here; MainMenu has already returned above.
            default:
                motion.Radius = 20f; motion.Height = 3.5f; motion.StartAngle = 60f; motion.Sweep = 20f; motion.Speed = 6f;
                break;
        }
    }

    // ---- Scenery -----------------------------------------------------------------------------------------------

    private static void Ground(MeshBuilder b)
    {
        // The slab is 1 m thick and centred at -0.5, which puts its top at y = 0, where the buses'
        // wheels stand.
        b.Box(new Vector3(0f, -0.5f, 0f), new Vector3(900f, 1f, 900f), Palette.Grass);
        // Darker patches of meadow break up the green.
        for (int i = 0; i < 14; i++)
        {
            // A step of 2.4 radians is about 137.5 degrees, so successive patches land well apart
            // around the circle instead of lining up, while the distance grows with i.
            float a = i * 2.4f;
            var p = new Vector3(MathF.Cos(a) * (90f + i * 12f), 0.01f, MathF.Sin(a) * (80f + i * 9f));
            // Drops patches that would fall by the depot and road. For i = 1 the centre is near
            // (-75, 60), inside both limits, so it is skipped; i = 0 at (90, 0) stays.
            if (MathF.Abs(p.Z) < 70f && MathF.Abs(p.X) < 80f) continue;
            b.Cylinder(p, 18f + i % 4 * 6f, 0.02f, 9, Palette.GrassDark);
        }
    }

    private static void Road(MeshBuilder b)
    {
        const float length = 700f;
        // The asphalt's top is at 0.06. The markings are centred at 0.065 and 0.01 thick, so their
        // tops stand at 0.07 and do not share a plane with the road, which would flicker.
        b.Box(new Vector3(0f, 0.03f, 0f), new Vector3(length, 0.06f, 10f), Palette.Asphalt);
        b.Box(new Vector3(0f, 0.065f, 4.6f), new Vector3(length, 0.01f, 0.18f), Palette.RoadLine);
        b.Box(new Vector3(0f, 0.065f, -4.6f), new Vector3(length, 0.01f, 0.18f), Palette.RoadLine);
        // Dashes are 4 m long and start every 8 m, leaving gaps of 4 m.
        for (float x = -length / 2f + 3f; x < length / 2f; x += 8f)
            b.Box(new Vector3(x, 0.065f, 0f), new Vector3(4f, 0.01f, 0.16f), Palette.RoadYellow);
        // Pavements with kerbs; the north one opens for the depot's gate.
        foreach (float side in new[] { 1f, -1f })
        {
            // The pavement is 3.2 m wide, so a centre line at 6.6 puts its inner edge at 5.0,
            // flush with the edge of the 10 m road.
            float z = side * 6.6f;
            if (side > 0f)
            {
                Pavement(b, -length / 2f, -9f, z);
                Pavement(b, 9f, length / 2f, z);
                // Fills the 18 m gap left between the two pavement pieces with a low strip, its
                // top at 0.07 instead of 0.18, so the gateway has no step.
                b.Box(new Vector3(0f, 0.035f, z), new Vector3(18f, 0.07f, 3.2f), Palette.AsphaltDark);
            }
            else
            {
                Pavement(b, -length / 2f, length / 2f, z);
            }
        }
        // A zebra crossing near the stop.
        for (int i = 0; i < 7; i++)
            b.Box(new Vector3(44f, 0.066f, -3.9f + i * 1.3f), new Vector3(4f, 0.01f, 0.65f), Palette.RoadLine);
    }

    /// <summary>
    /// x0 must be less than x1, as the difference is used as the length. z is the centre line, and
    /// its sign tells which side of the road this is.
    /// </summary>
    private static void Pavement(MeshBuilder b, float x0, float x1, float z)
    {
        b.Box(new Vector3((x0 + x1) * 0.5f, 0.09f, z), new Vector3(x1 - x0, 0.18f, 3.2f), Palette.Concrete);
        // Moves the kerb from the centre line towards the road: z = 6.6 gives 5.05 and z = -6.6
        // gives -5.05. It stands 0.02 above the paving, so the two tops do not coincide.
        b.Box(new Vector3((x0 + x1) * 0.5f, 0.1f, z - MathF.Sign(z) * 1.55f), new Vector3(x1 - x0, 0.2f, 0.22f), Palette.Curb);
    }

    private static void Depot(MeshBuilder b)
    {
        // The yard.
        b.Box(new Vector3(0f, 0.025f, 36f), new Vector3(96f, 0.05f, 56f), Palette.AsphaltDark);
        // Bays under the shed, with their lines and numbers of paint.
        for (int i = 0; i <= 6; i++)
            b.Box(new Vector3(-17.5f + i * 5f, 0.055f, 40f), new Vector3(0.16f, 0.01f, 16f), Palette.RoadLine);
        // Joins the seven bay lines at their front ends: they run from z = 32 to 48 and from x =
        // -17.5 to 17.5.
        b.Box(new Vector3(0f, 0.055f, 32f), new Vector3(35f, 0.01f, 0.16f), Palette.RoadYellow);

        var steel = Rgba.Hex("#5E6B7A");
        var wall = Rgba.Hex("#D8CFC0");
        // Pillars, roof and a bright fascia.
        for (int i = 0; i <= 5; i++)
        {
            // Six pillars 7 m apart span -17.5 to 17.5. They are 7 m tall, which meets the
            // underside of the roof slab (7.25 - 0.25).
            float x = -17.5f + i * 7f;
            b.Box(new Vector3(x, 3.5f, 29.5f), new Vector3(0.5f, 7f, 0.5f), steel);
        }
        b.Box(new Vector3(0f, 7.25f, 39.5f), new Vector3(40f, 0.5f, 22f), Rgba.Hex("#8C97A3"));
        b.Wedge(new Vector3(0f, 8.2f, 39.5f), new Vector3(40f, 1.4f, 22f), 0.2f, Rgba.Hex("#A7B1BC"));
        b.Box(new Vector3(0f, 6.6f, 28.4f), new Vector3(40.4f, 1.8f, 0.4f), Palette.Accent);
        b.Box(new Vector3(0f, 6.1f, 28.15f), new Vector3(40.4f, 0.35f, 0.1f), Palette.SkyDark);
        // The sign on the fascia: a blue board with a bus drawn on it.
        b.Box(new Vector3(0f, 6.65f, 28.1f), new Vector3(9f, 1.5f, 0.12f), Palette.SkyDark);
        // The road is towards smaller z, so each layer of the sign sits a little nearer to it:
        // board at 28.1, bus body at 28, windows and wheels at 27.95. Equal depths would hide the
        // details inside the board.
        b.Box(new Vector3(-0.2f, 6.7f, 28f), new Vector3(4.4f, 0.8f, 0.08f), Palette.Accent);
        b.Box(new Vector3(-0.2f, 6.85f, 27.95f), new Vector3(3.4f, 0.3f, 0.05f), Palette.Glass);
        // A cylinder stands along y by default; turning it 90 degrees about x makes the wheel a
        // disc that faces the road.
        b.Cylinder(new Vector3(-1.5f, 6.25f, 27.95f), 0.22f, 0.06f, 10, Palette.Tyre, MathX.Euler(90f, 0f, 0f));
        b.Cylinder(new Vector3(1.1f, 6.25f, 27.95f), 0.22f, 0.06f, 10, Palette.Tyre, MathX.Euler(90f, 0f, 0f));
        // Back wall with a row of high windows, and the side walls.
        b.Box(new Vector3(0f, 3.75f, 50.75f), new Vector3(40f, 7.5f, 0.5f), wall);
        for (int i = 0; i < 8; i++)
            b.Box(new Vector3(-17.5f + i * 5f, 5.4f, 50.45f), new Vector3(3.2f, 1.2f, 0.12f), Palette.GlassLight);
        foreach (float x in new[] { -20f, 20f })
            b.Box(new Vector3(x, 3.75f, 42f), new Vector3(0.5f, 7.5f, 17.5f), wall);
        // A wash bay, tyres and oil drums along the side.
        b.Box(new Vector3(30f, 2.5f, 42f), new Vector3(8f, 5f, 14f), Rgba.Hex("#A8DADC"));
        b.Box(new Vector3(30f, 2.2f, 34.9f), new Vector3(6f, 4.4f, 0.2f), Palette.Glass);
        b.Box(new Vector3(30f, 5.2f, 42f), new Vector3(8.4f, 0.4f, 14.4f), Palette.BarrierWhite);
        for (int i = 0; i < 4; i++)
        {
            // The drums alternate between two columns 0.9 m apart while z advances by 0.8, giving
            // a staggered group that stands on the ground.
            b.Cylinder(new Vector3(24.5f + (i % 2) * 0.9f, 0.45f, 47f + i * 0.8f), 0.35f, 0.9f, 10, i % 2 == 0 ? Palette.Stop : Palette.SkyDark);
            // The tyres are stacked: each is 0.38 thick and raised by 0.4, so a thin gap separates
            // them.
            b.Cylinder(new Vector3(-23f, 0.2f + i * 0.4f, 46f), 0.55f, 0.38f, 12, Palette.Tyre);
        }
        // Fence around the yard.
        for (float x = -48f; x <= 48f; x += 3f)
            b.Box(new Vector3(x, 1f, 63.8f), new Vector3(0.12f, 2f, 0.12f), Palette.Metal);
        b.Box(new Vector3(0f, 1.8f, 63.8f), new Vector3(96f, 0.08f, 0.08f), Palette.Metal);
        b.Box(new Vector3(0f, 0.9f, 63.8f), new Vector3(96f, 0.08f, 0.08f), Palette.Metal);
        foreach (float x in new[] { -48f, 48f })
        {
            for (float z = 9f; z <= 63f; z += 3f)
                b.Box(new Vector3(x, 1f, z), new Vector3(0.12f, 2f, 0.12f), Palette.Metal);
            // Centred at 36.4 and 55 m long, the rails run from z = 8.9 to 63.9 and so cover the
            // posts from 9 to 63 and meet the back fence.
            b.Box(new Vector3(x, 1.8f, 36.4f), new Vector3(0.08f, 0.08f, 55f), Palette.Metal);
            b.Box(new Vector3(x, 0.9f, 36.4f), new Vector3(0.08f, 0.08f, 55f), Palette.Metal);
        }
        // Gate posts with red and white barrier arm.
        foreach (float x in new[] { -9.5f, 9.5f })
            b.Box(new Vector3(x, 0.6f, 8.6f), new Vector3(0.35f, 1.2f, 0.35f), Palette.Barrier);
        // The barrier arm stands open.
        for (int i = 0; i < 6; i++)
            b.Box(new Vector3(-9.5f, 1.6f + i * 1f, 8.6f), new Vector3(0.14f, 1f, 0.14f), i % 2 == 0 ? Palette.Barrier : Palette.BarrierWhite);
    }

    private static void Office(MeshBuilder b)
    {
        // The ground point under the building's centre; the parts below are offsets from it. Build
        // places the roof sign by the same x and z.
        var c = new Vector3(-34f, 0f, 20f);
        var facade = Palette.Facades[0];
        b.Box(c + new Vector3(0f, 3.5f, 0f), new Vector3(14f, 7f, 9f), facade);
        b.Box(c + new Vector3(0f, 7.2f, 0f), new Vector3(14.6f, 0.4f, 9.6f), Palette.BarrierWhite);
        for (int floor = 0; floor < 2; floor++)
            for (int i = 0; i < 5; i++)
            {
                // Leaves out the middle window on the ground floor, where the offset is -5.2 + 2 *
                // 2.6 = 0, to make room for the door added below.
                if (floor == 0 && i == 2) continue;
                b.Box(c + new Vector3(-5.2f + i * 2.6f, 1.9f + floor * 3.2f, -4.55f), new Vector3(1.7f, 1.5f, 0.12f), Palette.Glass);
            }
        b.Box(c + new Vector3(0f, 1.3f, -4.6f), new Vector3(1.8f, 2.6f, 0.14f), Palette.SkyDark);
        b.Box(c + new Vector3(0f, 2.8f, -5.3f), new Vector3(3.2f, 0.2f, 1.6f), Palette.Accent);
        // A flag pole in front.
        b.Cylinder(c + new Vector3(9f, 4.5f, -5f), 0.08f, 9f, 6, Palette.Metal);
        b.Box(c + new Vector3(9.9f, 8.2f, -5f), new Vector3(1.8f, 1.1f, 0.05f), Palette.Accent);
    }

    private static void ParkingLot(MeshBuilder b)
    {
        // Practice bays in front of the shed: five bays, the middle-right one the target.
        for (int i = 0; i <= 5; i++)
            b.Box(new Vector3(-5f + i * 5f, 0.056f, 17f), new Vector3(0.16f, 0.01f, 13f), Palette.RoadLine);
        // The third of the five bays, between the lines at x = 5 and 10. HeroPose parks the bus at
        // this same x, so the two must move together. The heights 0.056, 0.057 and 0.058 keep the
        // overlapping paint layers from sharing a plane.
        b.Box(new Vector3(7.5f, 0.057f, 17f), new Vector3(4.6f, 0.01f, 12.8f), Palette.Go.WithAlpha(1f).Scaled(0.75f));
        b.Box(new Vector3(7.5f, 0.058f, 23.2f), new Vector3(4.8f, 0.01f, 0.3f), Palette.RoadYellow);
        b.Box(new Vector3(7.5f, 0.058f, 10.8f), new Vector3(4.8f, 0.01f, 0.3f), Palette.RoadYellow);
        // Cones along the bay and barriers at the end.
        for (int i = 0; i < 4; i++)
        {
            foreach (float x in new[] { 5f, 10f })
            {
                // Four cones stand on each of the bay's two lines, at z = 11.5, 15.1, 18.7 and
                // 22.3.
                var p = new Vector3(x, 0.06f, 11.5f + i * 3.6f);
                b.Box(p + new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.06f, 0.5f), Palette.Cone);
                b.Cone(p + new Vector3(0f, 0.06f, 0f), 0.2f, 0.7f, 8, Palette.Cone);
                b.Cylinder(p + new Vector3(0f, 0.42f, 0f), 0.13f, 0.1f, 8, Palette.BarrierWhite);
            }
        }
        // Five blocks 1 m wide, centred from 5.5 to 9.5, form one striped beam across the whole
        // bay from x = 5 to 10.
        for (int i = 0; i < 5; i++)
            b.Box(new Vector3(5.5f + i * 1f, 0.55f, 24f), new Vector3(1f, 0.35f, 0.3f), i % 2 == 0 ? Palette.Barrier : Palette.BarrierWhite);
        foreach (float x in new[] { 5.2f, 9.8f })
            b.Box(new Vector3(x, 0.35f, 24f), new Vector3(0.25f, 0.7f, 0.25f), Palette.Metal);
    }

    private static void Town(MeshBuilder b, Random rng)
    {
        // The left edge of the next plot. Each round moves it on by the building's width plus a
        // random gap, so buildings in a row do not overlap.
        float x = -190f;
        int n = 0;
        while (x < 190f)
        {
            float width = 11f + (float)rng.NextDouble() * 8f;
            // Buildings across from the depot, within 60 m of the centre, are 7 to 19 m tall;
            // further out they reach 29 m.
            float height = 7f + (float)rng.NextDouble() * (MathF.Abs(x) < 60f ? 12f : 22f);
            float depth = 10f + (float)rng.NextDouble() * 6f;
            var color = Palette.Facades[n % Palette.Facades.Length];
            // Leaves a gap for the bus stop at x = 30 by skipping a building whose centre is
            // within 9 m of it. The plot is still passed over. Setting z to -11 minus half the
            // depth lines up the fronts at z = -11 whatever the depth.
            if (MathF.Abs(x + width * 0.5f - 30f) > 9f) Building(b, new Vector3(x + width * 0.5f, 0f, -11f - depth * 0.5f), width, height, depth, color, rng);
            x += width + 2f + (float)rng.NextDouble() * 4f;
            n++;
        }
        // A second row further back, taller, to fill the skyline.
        x = -220f;
        while (x < 220f)
        {
            float width = 14f + (float)rng.NextDouble() * 10f;
            float height = 18f + (float)rng.NextDouble() * 26f;
            var color = Palette.Facades[(n * 3) % Palette.Facades.Length].Scaled(0.92f);
            // The fronts lie between z = -37 and -45, clear of the first row, whose backs reach
            // -27 at most.
            Building(b, new Vector3(x + width * 0.5f, 0f, -44f - (float)rng.NextDouble() * 8f), width, height, 14f, color, rng);
            x += width + 6f + (float)rng.NextDouble() * 8f;
            n++;
        }
    }

    /// <summary>
    /// baseCenter is the middle of the footprint at ground level. The number of draws depends on
    /// the size, through the windows, so a changed width or height also alters later buildings and
    /// trees.
    /// </summary>
    private static void Building(MeshBuilder b, Vector3 baseCenter, float width, float height, float depth, Rgba color, Random rng)
    {
        b.Box(baseCenter + new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, depth), color);
        // Roof edge and a plant room.
        b.Box(baseCenter + new Vector3(0f, height + 0.25f, 0f), new Vector3(width + 0.4f, 0.5f, depth + 0.4f), color.Scaled(0.8f));
        if (rng.Next(2) == 0)
            b.Box(baseCenter + new Vector3(width * 0.2f, height + 1.1f, 0f), new Vector3(width * 0.3f, 1.6f, depth * 0.4f), Palette.Concrete);
        // Windows on the side that faces the road.
        int columns = Math.Max(2, (int)(width / 3f));
        // Storeys are 3.2 m apart with 2 m kept free. A height of 15 gives (15 - 2) / 3.2 = 4.06,
        // so 4 rows, at 3.2, 6.4, 9.6 and 12.8.
        int rows = Math.Max(1, (int)((height - 2f) / 3.2f));
        // The wall facing the road is on the +z side; the extra 0.06 holds the panes in front of
        // it.
        float front = baseCenter.Z + depth * 0.5f + 0.06f;
        for (int r = 0; r < rows; r++)
        {
            float y = 3.2f + r * 3.2f;
            if (y > height - 1f) break;
            for (int c = 0; c < columns; c++)
            {
                // Centres each pane in its column. A width of 14 with 4 columns gives offsets of
                // -5.25, -1.75, 1.75 and 5.25 from the middle.
                float wx = baseCenter.X - width * 0.5f + (c + 0.5f) * width / columns;
                bool lit = rng.Next(7) == 0;
                b.PaneZ(new Vector3(wx, y, front), new Vector2(width / columns * 0.55f, 1.6f), lit ? Palette.GlassLight : Palette.Glass);
            }
        }
        // A shop front with an awning at street level.
        b.Box(new Vector3(baseCenter.X, 1.3f, front), new Vector3(width * 0.7f, 2.2f, 0.14f), Palette.GlassLight);
        b.Box(new Vector3(baseCenter.X, 2.7f, front + 0.7f), new Vector3(width * 0.76f, 0.2f, 1.4f), rng.Next(2) == 0 ? Palette.Stop : Palette.Go);
    }

    /// <summary>
    /// The point at is on the ground in the middle of the shelter, which has its back panel towards
    /// the town and is open to the road on +z.
    /// </summary>
    private static void BusStop(MeshBuilder b, Vector3 at)
    {
        b.Box(at + new Vector3(0f, 2.7f, -0.4f), new Vector3(4.6f, 0.16f, 1.8f), Palette.SkyDark);
        b.Box(at + new Vector3(0f, 1.45f, -1.2f), new Vector3(4.4f, 2.3f, 0.06f), Palette.GlassLight);
        foreach (float x in new[] { -2.2f, 2.2f })
            b.Box(at + new Vector3(x, 1.35f, -1.2f), new Vector3(0.12f, 2.7f, 0.12f), Palette.Metal);
        b.Box(at + new Vector3(0f, 0.6f, -0.8f), new Vector3(3f, 0.1f, 0.5f), Palette.Trunk);
        // The stop sign: a pole with a round blue plate.
        b.Cylinder(at + new Vector3(3.2f, 1.5f, 0.6f), 0.06f, 3f, 6, Palette.Metal);
        b.Cylinder(at + new Vector3(3.2f, 3f, 0.6f), 0.45f, 0.06f, 14, Palette.SkyDark, MathX.Euler(90f, 0f, 0f), Palette.SkyDark);
        b.Box(at + new Vector3(3.2f, 3f, 0.66f), new Vector3(0.5f, 0.16f, 0.02f), Palette.Accent);
    }

    private static void Lamps(MeshBuilder b)
    {
        for (float x = -180f; x <= 180f; x += 24f)
        {
            foreach (float side in new[] { 1f, -1f })
            {
                // The town side is shifted by half the 24 m spacing, so lamps on the two sides
                // alternate.
                float px = x + (side > 0f ? 0f : 12f);
                if (side > 0f && MathF.Abs(px) < 52f) continue; // the depot's frontage stays open
                var foot = new Vector3(px, 0f, side * 7.6f);
                b.Cylinder(foot + new Vector3(0f, 3.6f, 0f), 0.09f, 7.2f, 6, Palette.Metal);
                // The arm and lamp head reach from the post towards the road, so their offset
                // takes the opposite sign to the side.
                b.Box(foot + new Vector3(0f, 7.15f, -side * 0.9f), new Vector3(0.12f, 0.12f, 1.8f), Palette.Metal);
                b.Box(foot + new Vector3(0f, 7.05f, -side * 1.7f), new Vector3(0.35f, 0.16f, 0.7f), Palette.Headlight);
            }
        }
    }

    private static void Trees(MeshBuilder b, Random rng)
    {
        // A row along the town side of the road, and clumps around the depot.
        for (float x = -170f; x <= 170f; x += 14f)
        {
            // The test is on x before the 6 m shift used for planting: x = 26 is skipped, which
            // would have put a tree at 32, in front of the shelter.
            if (MathF.Abs(x - 30f) < 5f || MathF.Abs(x - 44f) < 4f) continue;
            // The base is at 0.18, the top of the pavement these trees stand on.
            Tree(b, new Vector3(x + 6f, 0.18f, -7.8f), 0.8f + (float)rng.NextDouble() * 0.3f, rng.Next(3));
        }
        for (int i = 0; i < 90; i++)
        {
            float x = -160f + (float)rng.NextDouble() * 320f;
            float z = 12f + (float)rng.NextDouble() * 140f;
            // Keeps the yard clear. A rejected try is not repeated, so fewer than 90 trees may be
            // planted.
            if (MathF.Abs(x) < 52f && z < 68f) continue;
            Tree(b, new Vector3(x, 0f, z), 0.9f + (float)rng.NextDouble() * 0.8f, rng.Next(3));
        }
        for (int i = 0; i < 6; i++) Tree(b, new Vector3(-44f + i * 2.6f, 0.05f, 12f), 0.7f, 2);
    }

    /// <summary>
    /// The point at is the foot of the trunk, and all sizes grow with scale. Crowns start below the
    /// trunk's top at 2.4 * scale, so no gap shows between them.
    /// </summary>
    private static void Tree(MeshBuilder b, Vector3 at, float scale, int kind)
    {
        b.Cylinder(at + new Vector3(0f, 1.2f * scale, 0f), 0.22f * scale, 2.4f * scale, 6, Palette.Trunk);
        switch (kind)
        {
            case 0:
                b.Cone(at + new Vector3(0f, 1.6f * scale, 0f), 2f * scale, 3.4f * scale, 7, Palette.Leaf);
                b.Cone(at + new Vector3(0f, 3.4f * scale, 0f), 1.5f * scale, 2.8f * scale, 7, Palette.Leaf.Scaled(1.08f));
                break;
            case 1:
                b.Sphere(at + new Vector3(0f, 3.6f * scale, 0f), 2.1f * scale, Palette.LeafLight, 4, 7);
                break;
            default:
                b.Sphere(at + new Vector3(0f, 3.2f * scale, 0f), 1.7f * scale, Palette.Leaf, 4, 7);
                b.Sphere(at + new Vector3(0.9f * scale, 4.1f * scale, 0.3f * scale), 1.2f * scale, Palette.LeafLight, 4, 6);
                break;
        }
    }

    private static void Hills(MeshBuilder b, Random rng)
    {
        for (int i = 0; i < 18; i++)
        {
            // Hills are 20 degrees apart with up to 0.2 radians (about 11.5 degrees) of random
            // shift, so the ring closes without hills changing places.
            float a = i / 18f * MathF.Tau + (float)rng.NextDouble() * 0.2f;
            float r = 300f + (float)rng.NextDouble() * 80f;
            var at = new Vector3(MathF.Sin(a) * r, -4f, MathF.Cos(a) * r);
            float size = 50f + (float)rng.NextDouble() * 50f;
            // Flattens and widens the sphere, whose centre is sunk 4 m so that a low dome shows. A
            // radius of 80 with a height factor of 0.5 rises 80 * 0.5 - 4 = 36 m.
            b.Push(at, Quaternion.Identity, new Vector3(1.4f, 0.45f + (float)rng.NextDouble() * 0.25f, 1f));
            b.Sphere(Vector3.Zero, size, i % 2 == 0 ? Palette.GrassDark : Palette.Leaf, 5, 10);
            // Must match the Push above, or the next hill would be placed inside this one's
            // transform.
            b.Pop();
        }
    }
}
