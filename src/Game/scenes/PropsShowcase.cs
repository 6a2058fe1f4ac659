using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Props;

namespace BusBay.Game.Content;

/// <summary>
/// Two small scenes that show the animated props at work. <see cref="Build"/>: a bus drives round a loop road
/// past every moving prop, through a coin reveal, a tunnel and a depot whose lights swap, and a camera cut-in at
/// the far bend, with the chase camera following it (hold the mouse button to look around). <see cref="BuildOrbit"/>:
/// a bus on a showroom turntable under the garage's touch-orbit camera, with display wheels turning.
/// </summary>
public static class PropsShowcase
{
    private const float TurnRadius = 32f;
    private const float StraightHalf = 45f;

    /// <summary>The loop the bus drives, counter-clockwise seen from above: north along x = +32, round the far bend,
    /// south along x = -32 and round the near bend.</summary>
    public static Vector3[] LoopPath()
    {
        var points = new List<Vector3>();
        for (float z = -StraightHalf; z < StraightHalf; z += 5f) points.Add(new Vector3(TurnRadius, 0f, z));
        for (int i = 0; i < 18; i++)
        {
            float a = i * MathF.PI / 18f;
            points.Add(new Vector3(TurnRadius * MathF.Cos(a), 0f, StraightHalf + TurnRadius * MathF.Sin(a)));
        }
        for (float z = StraightHalf; z > -StraightHalf; z -= 5f) points.Add(new Vector3(-TurnRadius, 0f, z));
        for (int i = 0; i < 18; i++)
        {
            float a = MathF.PI + i * MathF.PI / 18f;
            points.Add(new Vector3(TurnRadius * MathF.Cos(a), 0f, -StraightHalf + TurnRadius * MathF.Sin(a)));
        }
        return points.ToArray();
    }

    public static void Build(Scene scene) => Build(scene, 0f);

    /// <summary>The showcase with the bus starting <paramref name="startDistance"/> metres along the loop (the cut-in
    /// bend is 140 m on, the coins 193 m, the tunnel 221 m).</summary>
    public static void Build(Scene scene, float startDistance)
    {
        var path = LoopPath();
        var world = scene.CreateObject("PropsWorld");
        world.IsStatic = true;
        var sun = SkyAndSun(scene, Skies.Day());
        // Sunlight from the west, so the faces turned to the road on the east side are lit.
        sun.Transform.Rotation = MathX.Euler(46f, 145f, 0f);
        AnimatedProps.AddSkyTurn(sun, 1.5f);
        Ground(world, path);

        // The course: coins before the tunnel, the tunnel, a cut-in at the far bend, swinging plates and the depot.
        AnimatedProps.CoinReveal(world, new Vector3(-TurnRadius, 0f, 42f), 180f, new Vector3(9f, 4f, 3f), AnimatedProps.CoinRow(5, 4f, 4f));
        AnimatedProps.Tunnel(world, new Vector3(-TurnRadius, 0f, -2f), 180f, 32f, 11f);
        AnimatedProps.PendulumGantry(world, new Vector3(TurnRadius, 0f, -24f), 0f, 13f, 3);
        AnimatedProps.Depot(world, new Vector3(TurnRadius, 0f, 12f), 0f, 24f, 11f);
        AnimatedProps.RotatingSign(world, new Vector3(TurnRadius + 10f, 0f, -38f), 0f);

        // The scenery around it.
        AnimatedProps.Windmill(world, new Vector3(-78f, 0f, 60f), 90f);
        AnimatedProps.WindTurbine(world, new Vector3(-150f, 0f, 150f), 150f);
        AnimatedProps.WindTurbine(world, new Vector3(-95f, 0f, 185f), 165f, 34f);
        AnimatedProps.WindTurbine(world, new Vector3(150f, 0f, 175f), 205f, 46f);
        AnimatedProps.Balloon(world, new Vector3(64f, 30f, 78f));
        AnimatedProps.Balloon(world, new Vector3(-36f, 38f, 132f), 60f);
        AnimatedProps.CarLift(world, new Vector3(64f, 0f, 18f), -90f);
        AnimatedProps.Tram(world, new Vector3(-66f, 0f, -62f), new Vector3(-66f, 0f, 24f));
        AnimatedProps.SlidingGate(world, new Vector3(52f, 0f, -20f), -90f);
        Workshop(world, new Vector3(62f, 0f, -52f));
        Town(world);

        var bus = DisplayBus(scene, 0);
        var dims = BusModels.Dimensions(0);
        bus.AddComponent(new ShowcaseDrive { path = path, speed = 11f, wheelRadius = dims.WheelRadius, startDistance = startDistance });
        var look = bus.CreateChild("LookPoint", new Vector3(0f, 1.8f, dims.Length * 0.5f - dims.RearOverhang));

        var rig = scene.CreateObject("ChaseRig", new Vector3(TurnRadius, 6f, -60f));
        rig.Tag = Tags.MainCamera;
        rig.AddComponent(new Camera { FieldOfView = 55f, Far = 900f });
        rig.AddComponent(new ChaseCamera());
        AnimatedProps.AddFreeLook(rig, look.Transform);

        AnimatedProps.CutIn(world, new Vector3(0f, 0f, StraightHalf + TurnRadius), 90f, new Vector3(9f, 5f, 6f), rig,
            new Vector3(-24f, 3.6f, StraightHalf + TurnRadius + 15f), new Vector3(2f, 1.4f, StraightHalf + TurnRadius - 2f), 36f);
    }

    /// <summary>A showroom turntable with a bus on it, circled by the garage's orbit camera.</summary>
    public static void BuildOrbit(Scene scene)
    {
        var world = scene.CreateObject("Showroom");
        world.IsStatic = true;
        var sun = SkyAndSun(scene, Skies.Morning());
        // Light from the open front left, so the back and right walls of the hall are lit.
        sun.Transform.Rotation = MathX.Euler(50f, 60f, 0f);
        AnimatedProps.AddSkyTurn(sun, 1f);
        scene.Lighting.FogStart = 60f;
        scene.Lighting.FogEnd = 300f;

        var b = new MeshBuilder();
        b.Box(new Vector3(0f, -0.5f, 0f), new Vector3(300f, 1f, 300f), Palette.Grass);
        b.Box(new Vector3(0f, 0.01f, 4f), new Vector3(46f, 0.02f, 40f), Palette.Asphalt);
        b.Box(new Vector3(0f, 0.05f, 4f), new Vector3(44f, 0.1f, 38f), Palette.Concrete.Scaled(0.85f));
        for (int i = -4; i <= 4; i++)
            b.Box(new Vector3(i * 4.8f, 0.11f, 4f), new Vector3(0.06f, 0.01f, 38f), Palette.Concrete.Scaled(0.75f));
        b.Cylinder(new Vector3(0f, 0.2f, 0f), 8.2f, 0.3f, 40, Palette.Ink, null, Palette.Metal);
        b.Cylinder(new Vector3(0f, 0.23f, 0f), 7.6f, 0.32f, 40, Palette.Metal, null, Palette.Metal.Scaled(0.9f));
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            b.Box(new Vector3(MathF.Cos(a) * 7.9f, 0.36f, MathF.Sin(a) * 7.9f), new Vector3(0.5f, 0.02f, 0.5f),
                MathX.Euler(0f, -a * MathX.Rad2Deg, 0f), i % 2 == 0 ? Palette.Accent : Palette.Ink);
        }
        // Back and side walls of the hall, a roof beam over the front.
        b.Box(new Vector3(0f, 4f, 23f), new Vector3(46f, 8f, 0.6f), Palette.Facades[7]);
        b.Box(new Vector3(0f, 6.9f, 22.6f), new Vector3(46f, 0.5f, 0.2f), Palette.SkyDark);
        b.Box(new Vector3(0f, 1.0f, 22.6f), new Vector3(46f, 0.3f, 0.2f), Palette.Accent);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * 23f, 4f, 4f), new Vector3(0.6f, 8f, 38f), Palette.Facades[7].Scaled(0.95f));
            b.Box(new Vector3(side * 22.6f, 6.9f, 4f), new Vector3(0.2f, 0.5f, 38f), Palette.SkyDark);
        }
        // An open roof of beams: the sky shows between them.
        for (int i = 0; i < 7; i++)
            b.Box(new Vector3(0f, 8.3f, -14f + i * 6f), new Vector3(47f, 0.5f, 0.5f), Palette.Metal);
        b.Box(new Vector3(0f, 8.7f, 4f), new Vector3(0.5f, 0.3f, 38f), Palette.Metal);
        ShowcaseMesh(world, "ShowroomShell", b.Build("showroom-shell"));

        AnimatedProps.WorkshopSign(world, new Vector3(0f, 0.6f, 22.3f), 180f);
        AnimatedProps.Fan(world, new Vector3(-12f, 5f, 22.4f), 180f);
        AnimatedProps.Fan(world, new Vector3(12f, 5f, 22.4f), 180f);
        AnimatedProps.TyreStand(world, new Vector3(-13f, 0.1f, 12f), 210f);
        AnimatedProps.TyreStand(world, new Vector3(-15f, 0.1f, 8f), 240f);
        AnimatedProps.TyreStand(world, new Vector3(14f, 0.1f, 11f), 150f);
        AnimatedProps.RoofSign(world, new Vector3(0f, 8f, 23f), 180f);

        var lamps = scene.CreateObject("ShowroomLamps", new Vector3(0f, 7.5f, 0f));
        lamps.AddComponent(new Light { Kind = LightKind.Point, Color = new Rgba(1f, 0.95f, 0.85f), Intensity = 1.2f, Range = 18f });

        var bus = DisplayBus(scene, 0);
        var dims = BusModels.Dimensions(0);
        // The orbit centre is the middle of the bus, a little above its floor, so the camera looks at the whole bus.
        var pivot = scene.CreateObject("DisplayPivot", new Vector3(0f, 1.6f, 0f));
        pivot.Tag = Tags.Player;
        bus.Tag = Tags.Untagged;
        bus.Transform.SetParent(pivot.Transform);
        bus.Transform.LocalPosition = new Vector3(0f, -1.2f, -(dims.Length * 0.5f - dims.RearOverhang));
        bus.Transform.LocalRotation = Quaternion.Identity;
        AnimatedProps.AddDisplayWheels(bus);

        var cam = scene.CreateObject("Main Camera", new Vector3(-9f, 3.6f, -12f));
        cam.Tag = Tags.MainCamera;
        cam.AddComponent(new Camera { FieldOfView = 60f, Far = 600f });
        AnimatedProps.AddGarageOrbit(cam, pivot.Transform);
    }

    private static SceneObject SkyAndSun(Scene scene, Material sky)
    {
        scene.Skybox = sky;
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(46f, -35f, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Sun, Color = new Rgba(1f, 0.96f, 0.88f), Intensity = 1.1f });
        scene.Lighting.FogColor = Rgba.Hex("#C6E2F7");
        scene.Lighting.FogStart = 110f;
        scene.Lighting.FogEnd = 480f;
        return sun;
    }

    /// <summary>Bus <paramref name="index"/> as the scene's "Player": a rigid body that only carries trigger contacts
    /// and a box of the bus's size.</summary>
    private static SceneObject DisplayBus(Scene scene, int index)
    {
        var bus = BusModels.Build(scene, index);
        bus.Name = "ShowcaseBus";
        bus.Tag = Tags.Player;
        var d = BusModels.Dimensions(index);
        bus.AddComponent(new RigidBody { IsKinematic = true });
        bus.AddComponent(new BoxCollider
        {
            Center = new Vector3(0f, d.Height * 0.5f + 0.1f, d.Length * 0.5f - d.RearOverhang),
            Size = new Vector3(d.Width, d.Height - 0.2f, d.Length),
        });
        return bus;
    }

    private static void Ground(SceneObject world, Vector3[] path)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, -0.5f, 40f), new Vector3(700f, 1f, 700f), Palette.Grass);
        world.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 40f), Size = new Vector3(700f, 1f, 700f) });
        var loop = new List<Vector3>(path) { path[0] };
        var lifted = new List<Vector3>(loop.Count);
        foreach (var p in loop) lifted.Add(p + new Vector3(0f, 0.03f, 0f));
        b.Ribbon(lifted, new[] { 12.5f }, null, Palette.Curb);
        b.Ribbon(lifted, new[] { 10f }, null, Palette.Asphalt, lift: 0.02f);
        for (int side = -1; side <= 1; side += 2)
        {
            var edge = new List<Vector3>(loop.Count);
            for (int i = 0; i < loop.Count; i++)
            {
                var dir = loop[(i + 1) % loop.Count] - loop[(i + loop.Count - 1) % loop.Count];
                MeshBuilder.RibbonEdges(loop[i], dir, 8.8f, 0f, out var l, out var r);
                edge.Add((side < 0 ? l : r) + new Vector3(0f, 0.07f, 0f));
            }
            edge[^1] = edge[0];
            b.Ribbon(edge, new[] { 0.22f }, null, Palette.RoadLine);
        }
        for (int i = 0; i + 1 < loop.Count; i += 2)
        {
            var a = loop[i] + new Vector3(0f, 0.07f, 0f);
            var c = Vector3.Lerp(a, loop[i + 1] + new Vector3(0f, 0.07f, 0f), 0.6f);
            b.Ribbon(new[] { a, c }, new[] { 0.2f }, null, Palette.RoadYellow);
        }
        // Grass islands inside the loop, with a few trees.
        var rng = new Random(11);
        for (int i = 0; i < 70; i++)
        {
            var p = new Vector3(rng.NextSingle() * 320f - 160f, 0f, rng.NextSingle() * 320f - 120f);
            if (MathF.Abs(MathF.Abs(p.X) - TurnRadius) < 14f && MathF.Abs(p.Z) < StraightHalf + 8f) continue;
            if (DistanceToLoop(p) < 12f || (MathF.Abs(p.X) < TurnRadius - 10f && MathF.Abs(p.Z) < StraightHalf + 15f && i % 3 != 0)) continue;
            if (p.X > 44f && p.X < 80f && p.Z > -70f && p.Z < 30f) continue;
            if (p.X < -56f && p.X > -90f && p.Z > -70f && p.Z < 75f) continue;
            float s = 0.8f + rng.NextSingle() * 0.6f;
            b.Cylinder(p + new Vector3(0f, 1.2f * s, 0f), 0.3f * s, 2.4f * s, 6, Palette.Trunk);
            b.Cone(p + new Vector3(0f, 2f * s, 0f), 2.0f * s, 5f * s, 7, i % 2 == 0 ? Palette.Leaf : Palette.LeafLight);
        }
        ShowcaseMesh(world, "Ground", b.Build("props-ground"));
    }

    private static float DistanceToLoop(Vector3 p)
    {
        float z = Math.Clamp(p.Z, -StraightHalf, StraightHalf);
        if (MathF.Abs(p.Z) <= StraightHalf) return MathF.Abs(MathF.Abs(p.X) - TurnRadius);
        var c = new Vector3(0f, 0f, z);
        return MathF.Abs(Vector3.Distance(new Vector3(p.X, 0f, p.Z), c) - TurnRadius);
    }

    /// <summary>A small workshop by the road with a spinning roof sign, a wall fan, a cog sign and a tyre stand.</summary>
    private static void Workshop(SceneObject world, Vector3 at)
    {
        var b = new MeshBuilder();
        b.Box(at + new Vector3(0f, 3.5f, 0f), new Vector3(14f, 7f, 12f), Palette.Facades[1]);
        b.Box(at + new Vector3(0f, 7.2f, 0f), new Vector3(14.6f, 0.4f, 12.6f), Palette.Concrete);
        b.Box(at + new Vector3(-7.02f, 2.2f, 2.5f), new Vector3(0.1f, 4.4f, 5f), Palette.Metal.Scaled(0.8f));
        for (int i = 0; i < 8; i++)
            b.Box(at + new Vector3(-7.06f, 0.5f + i * 0.52f, 2.5f), new Vector3(0.05f, 0.05f, 5f), Palette.Metal);
        b.Box(at + new Vector3(-7.02f, 5.6f, -2.5f), new Vector3(0.1f, 1.2f, 4f), Palette.Glass);
        ShowcaseMesh(world, "WorkshopShell", b.Build("workshop-shell"));
        world.CreateChild("WorkshopBlock", at).AddComponent(new BoxCollider { Center = new Vector3(0f, 3.5f, 0f), Size = new Vector3(14f, 7f, 12f) });
        AnimatedProps.RoofSign(world, at + new Vector3(0f, 7.4f, 0f), -90f);
        AnimatedProps.Fan(world, at + new Vector3(-7.1f, 4.6f, -2.5f) + new Vector3(0f, -2f, 0f), -90f);
        AnimatedProps.WorkshopSign(world, at + new Vector3(-12f, 0f, -7f), -90f);
        AnimatedProps.TyreStand(world, at + new Vector3(-9f, 0f, 6.5f), -90f);
    }

    /// <summary>A few blocks of town beyond the loop, for a skyline.</summary>
    private static void Town(SceneObject world)
    {
        var b = new MeshBuilder();
        var rng = new Random(5);
        for (int i = 0; i < 16; i++)
        {
            float x = -120f + i * 16f + rng.NextSingle() * 4f;
            float h = 8f + rng.NextSingle() * 18f;
            var c = new Vector3(x, h * 0.5f, 230f + rng.NextSingle() * 20f);
            var color = Palette.Facades[i % Palette.Facades.Length];
            b.Box(c, new Vector3(12f, h, 12f), color);
            for (float y = 3f; y < h - 1f; y += 3f)
                b.Box(new Vector3(x, y, c.Z - 6.02f), new Vector3(10f, 1.2f, 0.05f), Palette.GlassLight);
        }
        ShowcaseMesh(world, "Town", b.Build("props-town"));
    }

    private static void ShowcaseMesh(SceneObject parent, string name, Mesh mesh)
    {
        var obj = parent.CreateChild(name);
        obj.IsStatic = true;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = Materials.Standard });
    }
}
