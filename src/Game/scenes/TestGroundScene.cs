/*
 * Builds a drivable test yard in code: scenery, ramp, walls, bus, chase camera, HUD and demo
 * route. Drawing and collision are kept apart: shapes go into two shared mesh builders, while box
 * colliders are separate children of one static world object, so moving an obstacle means changing
 * both. Build fills the builders, partly through the ramp and wall helpers, and turns them into
 * meshes only after the last shape is in. It then creates the bus, whose controller the HUD and
 * the director use, and hands the director the route made by Lap. The route and the ramp share the
 * RampX constant, but the route's z values are written out by hand.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;

namespace BusBay.Game.Scenes;

/// <summary>
/// A driving yard for trying the bus: a marked asphalt pad with a lane of cones, a 20 % ramp up to a deck and
/// down again, concrete walls and a thin fence to drive against, trees around, the chase camera and the driving
/// controls. With the demo option the autopilot drives laps of it.
/// </summary>
public static class TestGroundScene
{
    /// <summary>The ramp deck: 20 % up over 15 m to 3 m, a 20 m deck, and down again, along x = 30.</summary>
    public const float RampX = 30f, RampStartZ = 10f, RampRun = 15f, DeckLength = 20f, DeckHeight = 3f;

    public static void Build(Scene scene)
    {
        scene.Skybox = Skies.Day();
        scene.Lighting.FogStart = 120f;
        scene.Lighting.FogEnd = 520f;

        var world = scene.CreateObject("World");
        world.IsStatic = true;
        var ground = new MeshBuilder();
        var props = new MeshBuilder();

        // Grass all round, an asphalt pad with painted bays and lines.
        ground.Box(new Vector3(0f, -0.5f, 40f), new Vector3(420f, 1f, 420f), Palette.Grass);
        // The box is 1 m thick and centred at -0.5, so its top is exactly y = 0, the level the
        // other pieces are measured from. The asphalt and paint above it are drawn only and have
        // no collider.
        Solid(world, "GroundCollider", new Vector3(0f, -0.5f, 40f), new Vector3(420f, 1f, 420f));
        // Each layer sits slightly higher so that the faces do not flicker against each other:
        // asphalt ends at y = 0.02, and the paint centred at 0.025 ends at 0.03.
        ground.Box(new Vector3(10f, 0.01f, 40f), new Vector3(110f, 0.02f, 150f), Palette.Asphalt);
        for (int i = 0; i < 10; i++)
            ground.Box(new Vector3(0f, 0.025f, 14f + i * 6f), new Vector3(0.25f, 0.01f, 3f), Palette.RoadLine);
        // Six lines at z = 5 to 30 mark off five bays, each 5 m wide; the long line after the loop
        // closes their far ends at x = -37.
        for (int i = 0; i < 6; i++)
        {
            // Parking bays on the left of the pad.
            float z = 5f + i * 5f;
            ground.Box(new Vector3(-30f, 0.025f, z), new Vector3(14f, 0.01f, 0.2f), Palette.RoadYellow);
        }
        ground.Box(new Vector3(-37f, 0.025f, 17.5f), new Vector3(0.2f, 0.01f, 25f), Palette.RoadYellow);
        ground.Box(new Vector3(-44.5f, 0.03f, 40f), new Vector3(0.5f, 0.02f, 150f), Palette.RoadLine);
        ground.Box(new Vector3(64.5f, 0.03f, 40f), new Vector3(0.5f, 0.02f, 150f), Palette.RoadLine);

        BuildRamp(world, ground);
        BuildWalls(world, ground);

        // A lane of cones ahead of the start.
        for (int i = 0; i < 10; i++)
        {
            float z = 16f + i * 6f;
            foreach (float x in new[] { -3.6f, 3.6f })
            {
                Cone(props, new Vector3(x, 0f, z));
                // The collider is static and has no body of its own, so a cone is a fixed
                // obstacle. With centres at ±3.6 and boxes 0.5 wide, the lane is 6.7 m clear.
                Solid(world, "Cone", new Vector3(x, 0.4f, z), new Vector3(0.5f, 0.8f, 0.5f));
            }
        }

        // Trees and lamp posts around the yard.
        var rng = new Random(7);
        // The seed is fixed, so the trees stand in the same places on each run. Each tree draws
        // twice, distance and then size; another draw in this loop would shift the trees that
        // follow.
        for (int i = 0; i < 60; i++)
        {
            float a = i / 60f * MathF.Tau;
            float r = 95f + (float)rng.NextDouble() * 60f;
            // An oval ring round the pad's middle (10, 40), stretched by 1.1 along z. The pad's
            // corners lie at about 88 on the scale of r, so the smallest r of 95 keeps trunks off
            // the asphalt. Trees get no collider.
            var p = new Vector3(10f + MathF.Cos(a) * r, 0f, 40f + MathF.Sin(a) * r * 1.1f);
            float s = 0.8f + (float)rng.NextDouble() * 0.7f;
            props.Cylinder(p + new Vector3(0f, 1.2f * s, 0f), 0.3f * s, 2.4f * s, 6, Palette.Trunk);
            props.Cone(p + new Vector3(0f, 2f * s, 0f), 2.2f * s, 5.5f * s, 7, i % 3 == 0 ? Palette.LeafLight : Palette.Leaf);
        }
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector3(-48f, 0f, -20f + i * 25f);
            props.Cylinder(p + new Vector3(0f, 3.5f, 0f), 0.15f, 7f, 6, Palette.Metal);
            props.Box(p + new Vector3(0.9f, 7f, 0f), new Vector3(1.8f, 0.2f, 0.5f), Palette.Metal);
            props.Box(p + new Vector3(1.5f, 6.85f, 0f), new Vector3(0.7f, 0.12f, 0.4f), Palette.Headlight);
        }
        // A depot shed at the back.
        props.Box(new Vector3(-20f, 4f, 135f), new Vector3(40f, 8f, 16f), Palette.Facades[4]);
        props.Box(new Vector3(-20f, 8.4f, 135f), new Vector3(41f, 0.8f, 17f), Palette.Facades[2]);
        // The doors are 0.1 thick and centred at z = 126.95, so their backs touch the shed's front
        // face at 127 and they stand just proud of it.
        for (int i = 0; i < 4; i++) props.Box(new Vector3(-35f + i * 10f, 2.6f, 126.95f), new Vector3(7f, 5.2f, 0.1f), Palette.Metal);
        Solid(world, "Shed", new Vector3(-20f, 4f, 135f), new Vector3(40f, 8f, 16f));

        // Shapes must be in the builders before this point, including those from BuildRamp and
        // BuildWalls.
        ShowcaseScene.AddMesh(world, "Ground", ground.Build("testground-ground"));
        ShowcaseScene.AddMesh(world, "Props", props.Build("testground-props"));

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(48f, -35f, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Sun, Color = new Rgba(1f, 0.96f, 0.88f), Intensity = 1.1f });

        // The bus, the camera that follows it, and its controls.
        var bus = BusModels.Build(scene, 0);
        bus.Tag = Tags.Player;
        bus.AddComponent<RigidBody>();
        var vehicle = bus.AddComponent<VehicleController>();
        // The model number must match the one passed to BusModels.Build, or the wheels and
        // collider will not fit the drawn bus.
        var size = BusModels.Dimensions(0);
        vehicle.SetSize(size.Length, size.Width, size.Height, size.Wheelbase, size.RearOverhang, size.WheelRadius);
        // The box runs from 0.3 above the bus's origin up to its full height, leaving clearance
        // under the floor. Along z it reaches from -RearOverhang to Length - RearOverhang, because
        // the origin lies one rear overhang ahead of the tail.
        bus.AddComponent(new BoxCollider
        {
            Center = new Vector3(0f, size.Height * 0.5f + 0.15f, size.Length * 0.5f - size.RearOverhang),
            Size = new Vector3(size.Width, size.Height - 0.3f, size.Length),
        });

        var cam = scene.CreateObject("VehicleCamera", new Vector3(0f, 5.5f, -13f));
        cam.Tag = Tags.MainCamera;
        cam.AddComponent(new Camera { FieldOfView = 55f, Far = 900f });
        cam.AddComponent(new ChaseCamera { Target = bus.Transform });

        var canvas = UiKit.Canvas(scene);
        var hud = DrivingHud.Build(canvas, vehicle);
        var pilot = scene.CreateObject("Autopilot").AddComponent<PathFollower>();
        // The autopilot is given the HUD's own controls object, so it and the on-screen controls
        // act on the same one.
        pilot.Controls = hud.Controls;

        var gauge = UiKit.Panel(canvas, "SpeedPanel", new Vector2(960f, 1022f), new Vector2(250f, 78f), blocksPointer: false, radius: 39f);
        var speed = UiKit.Label(gauge, "Speed", "0 km/h", Vector2.Zero, new Vector2(230f, 70f), 46f);
        UiKit.Label(canvas, "Title", "TEST GROUND", new Vector2(960f, 58f), new Vector2(600f, 60f), 40f, Palette.Accent);

        var director = scene.CreateObject("TestGround").AddComponent<DriveTestGround>();
        hud.Wire(director);
        director.bus = vehicle;
        director.speedLabel = speed;
        director.pilot = pilot;
        // The route is made whether or not the demo option is set; the flag is passed separately.
        director.demoLap = Lap(laps: 20);
        director.demo = scene.Options().Demo;
        UiKit.IconButton(canvas, "ControlSwitch", Icons.Swap(), new Vector2(1846f, 200f), 96f, ButtonStyle.Dark,
            "DriveTestGround.ControlChange", director.ControlChange);
    }

    /// <summary>The demo lap: up the cone lane, round to the right, over the ramp deck and back, repeated.</summary>
    public static List<DriveWaypoint> Lap(int laps)
    {
        var lap = new List<DriveWaypoint>();
        const float fast = 32f, ramp = 22f, bend = 24f;
        for (int i = 0; i <= 15; i++) lap.Add(DriveWaypoint.Kmh(new Vector3(0f, 0f, i * 5f), fast));
        for (int i = 1; i <= 12; i++)
        {
            // Half circle about (15, 75), from the lane at x = 0 to the ramp line at x = 30; i = 6
            // gives (15, 90). It starts at i = 1 because i = 0 would repeat the straight's last
            // point.
            float a = MathF.PI - i / 12f * MathF.PI;
            lap.Add(DriveWaypoint.Kmh(new Vector3(15f + 15f * MathF.Cos(a), 0f, 75f + 15f * MathF.Sin(a)), bend));
        }
        // Runs towards -z from 70 to -10, so the bus climbs the slab named RampDown first. The
        // points keep y = 0 even where the deck is 3 m up.
        for (int i = 1; i <= 17; i++) lap.Add(DriveWaypoint.Kmh(new Vector3(RampX, 0f, 75f - i * 5f), ramp));
        for (int i = 1; i <= 12; i++)
        {
            // Negative angles swing this half circle through (15, -25) and back to x = 0 at z =
            // -10.
            float a = -i / 12f * MathF.PI;
            lap.Add(DriveWaypoint.Kmh(new Vector3(15f + 15f * MathF.Cos(a), 0f, -10f + 15f * MathF.Sin(a)), bend));
        }
        lap.Add(DriveWaypoint.Kmh(new Vector3(0f, 0f, -5f), fast));
        // A lap has 58 points, so 20 laps give 1161 with the closing one. Zero laps leave only
        // that closing point; a negative count throws here.
        var course = new List<DriveWaypoint>(lap.Count * laps + 1);
        for (int n = 0; n < laps; n++) course.AddRange(lap);
        // Ends at the start point with a low speed, set directly rather than through Kmh.
        course.Add(lap[0] with { Speed = 2f });
        return course;
    }

    private static void BuildRamp(SceneObject world, MeshBuilder ground)
    {
        float grade = DeckHeight / RampRun;
        // A rise of 3 over 15 gives about 11.3 degrees. The slab needs the sloping length, about
        // 15.3, to cover the full 15 m of ground.
        float angle = MathF.Atan(grade) * MathX.Rad2Deg;
        float slope = MathF.Sqrt(RampRun * RampRun + DeckHeight * DeckHeight);
        const float width = 9f, thickness = 0.6f;
        float deckStart = RampStartZ + RampRun, deckEnd = deckStart + DeckLength;

        // Up along +z, the deck, down along +z: three slabs whose top faces meet at the edges.
        Slab(world, ground, new Vector3(RampX, 0f, RampStartZ), -angle, slope, width, thickness, "RampUp");
        // Starts where the climbing slab's top face ends, at y = 3 and z = 25; the next slab takes
        // over at z = 45 and meets the ground at z = 60.
        Slab(world, ground, new Vector3(RampX, DeckHeight, deckStart), 0f, DeckLength, width, thickness, "Deck");
        Slab(world, ground, new Vector3(RampX, DeckHeight, deckEnd), angle, slope, width, thickness, "RampDown");
        // The deck stands on a block; the slopes have kerbs of yellow and black.
        ground.Box(new Vector3(RampX, (DeckHeight - thickness) * 0.5f, (deckStart + deckEnd) * 0.5f), new Vector3(width - 0.2f, DeckHeight - thickness, DeckLength), Palette.Concrete);
        // Fills the space under the deck up to the slab's underside at 2.4, so nothing can drive
        // beneath it. It is 0.1 narrower on each side, which keeps its faces off the deck's.
        Solid(world, "DeckBlock", new Vector3(RampX, (DeckHeight - thickness) * 0.5f, (deckStart + deckEnd) * 0.5f), new Vector3(width - 0.2f, DeckHeight - thickness, DeckLength));
        for (int side = -1; side <= 1; side += 2)
        {
            // Puts the kerb's inner face on the slab's edge, 4.5 from the middle, so the full 9 m
            // stays drivable. The kerbs run along the deck only, not the slopes.
            float x = RampX + side * (width * 0.5f + 0.2f);
            for (int i = 0; i < 10; i++)
            {
                var colour = i % 2 == 0 ? Palette.RoadYellow : Palette.Ink;
                ground.Box(new Vector3(x, DeckHeight + 0.3f, deckStart + (i + 0.5f) * DeckLength / 10f), new Vector3(0.4f, 0.6f, DeckLength / 10f), colour);
            }
            // One collider per side spans the ten painted blocks.
            Solid(world, "DeckKerb", new Vector3(x, DeckHeight + 0.3f, (deckStart + deckEnd) * 0.5f), new Vector3(0.4f, 0.6f, DeckLength));
        }
    }

    /// <summary>A slab whose top face starts at <paramref name="topStart"/> and runs along +z, pitched by <paramref name="pitch"/> degrees (negative climbs).</summary>
    private static void Slab(SceneObject world, MeshBuilder ground, Vector3 topStart, float pitch, float length, float width, float thickness, string name)
    {
        var rot = MathX.Euler(pitch, 0f, 0f);
        var up = Vector3.Transform(MathX.Up, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        // Goes half the length along the slab and half the thickness down its own tilted axis, so
        // the top face, not the middle, starts at topStart. For the deck this gives (30, 2.7, 35).
        var centre = topStart + fwd * (length * 0.5f) - up * (thickness * 0.5f);
        ground.Box(centre, new Vector3(width, thickness, length), rot, Palette.AsphaltDark);
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -1f : 1f) * (width * 0.5f - 0.35f);
            ground.Box(centre + up * (thickness * 0.5f + 0.01f) + Vector3.Transform(new Vector3(x, 0f, 0f), rot), new Vector3(0.25f, 0.02f, length), rot, Palette.RoadLine);
        }
        // Uses the same centre, size and rotation as the drawn box, so the wheels meet the surface
        // that is seen.
        Solid(world, name, centre, new Vector3(width, thickness, length), rot);
    }

    private static void BuildWalls(SceneObject world, MeshBuilder ground)
    {
        // A long concrete wall on the left of the cone lane, and a thin fence across the far end.
        var wall = new Vector3(-16f, 1.2f, 45f);
        var wallSize = new Vector3(1f, 2.4f, 50f);
        ground.Box(wall, wallSize, Palette.Concrete);
        ground.Box(wall + new Vector3(0f, 1.25f, 0f), new Vector3(1.1f, 0.1f, 50.1f), Palette.Curb);
        Solid(world, "Wall", wall, wallSize);

        var fence = new Vector3(10f, 1f, 108f);
        var fenceSize = new Vector3(80f, 2f, 0.2f);
        // Sixteen 5 m panels fill the 80 m fence exactly, the first centred 37.5 left of the
        // middle; a single collider covers them.
        for (int i = 0; i < 16; i++)
            ground.Box(fence + new Vector3(-37.5f + i * 5f, 0f, 0f), new Vector3(5f, 2f, 0.2f), i % 2 == 0 ? Palette.Barrier : Palette.BarrierWhite);
        Solid(world, "Fence", fence, fenceSize);

        // Barrier blocks along the right edge of the pad.
        for (int i = 0; i < 8; i++)
        {
            // Blocks 4 m long every 14 m leave gaps of 10 m.
            var p = new Vector3(56f, 0.5f, 0f + i * 14f);
            ground.Box(p, new Vector3(1f, 1f, 4f), i % 2 == 0 ? Palette.Barrier : Palette.BarrierWhite);
            Solid(world, "Barrier", p, new Vector3(1f, 1f, 4f));
        }
    }

    /// <summary>
    /// Draws only, with p on the ground; the caller adds the collider.
    /// </summary>
    private static void Cone(MeshBuilder b, Vector3 p)
    {
        b.Box(p + new Vector3(0f, 0.03f, 0f), new Vector3(0.6f, 0.06f, 0.6f), Palette.Cone.Scaled(0.8f));
        b.Cone(p + new Vector3(0f, 0.06f, 0f), 0.26f, 0.72f, 10, Palette.Cone);
        // The band's radius of 0.15 is just over the cone's at the band's lower edge, about 0.148,
        // so it shows all round.
        b.Cylinder(p + new Vector3(0f, 0.42f, 0f), 0.15f, 0.1f, 10, Palette.BarrierWhite);
    }

    /// <summary>
    /// Adds an invisible box collider. The world object is created without a position, so centre is
    /// given in yard coordinates; without a rotation the box stays aligned to the axes.
    /// </summary>
    private static void Solid(SceneObject world, string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var o = world.CreateChild(name, centre);
        o.IsStatic = true;
        if (rotation is { } r) o.Transform.Rotation = r;
        o.AddComponent(new BoxCollider { Size = size });
    }
}
