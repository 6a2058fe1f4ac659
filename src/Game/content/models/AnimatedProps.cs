using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Props;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// Places the scenery props that move or react: each factory builds one prop under <c>parent</c>, at a
/// position given in the parent's own space and turned by <c>yaw</c> degrees (0 faces the parent's +z), attaches
/// the script that drives it, and returns the prop's root object. The fixed parts are marked static and carry
/// solid colliders where a bus could run into them; the moving parts are not static and have no colliders.
/// Call these from scene builders (they touch no shared state, so they are safe on the loading thread).
/// </summary>
public static class AnimatedProps
{
    // ================= ambient motion =================

    /// <summary>A farm windmill, 13 m tall, whose four sails turn about their hub (<see cref="RotateObject1"/>,
    /// <paramref name="sailSpeed"/> degrees per second; negative turns them clockwise as seen from the front). The
    /// sails face +z of the prop; keep 5 m clear around the tower.</summary>
    public static SceneObject Windmill(SceneObject parent, Vector3 position, float yaw, float sailSpeed = -30f)
    {
        var root = Root(parent, "Windmill", position, yaw);
        Draw(root, PropsMeshes.WindmillTower);
        Solid(root, new Vector3(0f, 5f, 0f), new Vector3(6.4f, 10f, 6.4f));
        var rotor = Part(root, "Sails", new Vector3(0f, 10.7f, 4.0f));
        Draw(rotor, PropsMeshes.WindmillRotor);
        rotor.AddComponent(new RotateObject1 { speed = sailSpeed });
        return root;
    }

    /// <summary>A wind turbine, 31 m to the hub with 13 m blades, turned by a <see cref="Rotator"/> about the hub axis at
    /// <paramref name="rotorSpeed"/> degrees per second. The rotor faces +z of the prop. Best seen from afar.</summary>
    public static SceneObject WindTurbine(SceneObject parent, Vector3 position, float yaw, float rotorSpeed = 40f)
    {
        var root = Root(parent, "WindTurbine", position, yaw);
        Draw(root, PropsMeshes.TurbineTower);
        Solid(root, new Vector3(0f, 15f, 0f), new Vector3(2f, 30f, 2f));
        var rotor = Part(root, "Rotor", new Vector3(0f, 30.7f, 2.9f));
        Draw(rotor, PropsMeshes.TurbineRotor);
        rotor.AddComponent(new Rotator { speedZ = rotorSpeed });
        return root;
    }

    /// <summary>A square ventilation fan, 2.8 m across, on a concrete backing, its blades spinning at 80 degrees per
    /// second (<see cref="RotateAnObj"/>). <paramref name="position"/> is the fan's centre; mount it on a wall,
    /// front (+z) outwards.</summary>
    public static SceneObject Fan(SceneObject parent, Vector3 position, float yaw)
    {
        var root = Root(parent, "Fan", position, yaw);
        Draw(root, PropsMeshes.FanHousing);
        var rotor = Part(root, "Blades", Vector3.Zero);
        // The blades turn about the rotor's own x axis, which points out of the fan's front.
        rotor.Transform.LocalRotation = MathX.Euler(0f, -90f, 0f);
        Draw(rotor, PropsMeshes.FanRotor);
        rotor.AddComponent<RotateAnObj>();
        return root;
    }

    /// <summary>A workshop board on two legs with a yellow cog turning slowly in front of it at 20 degrees per second
    /// (<see cref="RotateObject"/>). It faces +z; 3.8 m wide, 5.3 m tall.</summary>
    public static SceneObject WorkshopSign(SceneObject parent, Vector3 position, float yaw)
    {
        var root = Root(parent, "WorkshopSign", position, yaw);
        Draw(root, PropsMeshes.WorkshopBoard);
        Solid(root, new Vector3(0f, 1.5f, -0.2f), new Vector3(3.6f, 3f, 0.4f));
        var cog = Part(root, "Cog", new Vector3(0f, 4.0f, 0.05f));
        Draw(cog, PropsMeshes.WorkshopCog);
        cog.AddComponent<RotateObject>();
        return root;
    }

    /// <summary>A roadside bus sign on a 5 m pole, the board turning about the pole at 60 degrees per second
    /// (<see cref="Move"/>). Bus pictograms on both faces.</summary>
    public static SceneObject RotatingSign(SceneObject parent, Vector3 position, float yaw)
    {
        var root = Root(parent, "RotatingSign", position, yaw);
        Draw(root, PropsMeshes.SignPole);
        Solid(root, new Vector3(0f, 2.7f, 0f), new Vector3(0.5f, 5.4f, 0.5f));
        var board = Part(root, "Board", new Vector3(0f, 5.4f, 0f));
        Draw(board, PropsMeshes.SignBoard);
        board.AddComponent<Move>();
        return root;
    }

    /// <summary>A star-burst sign for a roof, 4.6 m across on a short mount, spinning in its own plane at 60 degrees
    /// per second (<see cref="Rotation"/>). Put it on a roof top at <paramref name="position"/>; it faces +z.</summary>
    public static SceneObject RoofSign(SceneObject parent, Vector3 position, float yaw)
    {
        var root = Root(parent, "RoofSign", position, yaw);
        Draw(root, PropsMeshes.RoofSignMount);
        var star = Part(root, "Star", new Vector3(0f, 2.6f, 0.15f));
        Draw(star, PropsMeshes.RoofSignStar);
        star.AddComponent<Rotation>();
        return root;
    }

    /// <summary>A striped hot-air balloon, about 12 m tall, bobbing from <paramref name="position"/> (its basket's
    /// lowest point at the top of the travel) 7 m down and back at 5 m/s (<see cref="UpDownObject1"/>). Keep it
    /// 10 m or more above anything below it.</summary>
    public static SceneObject Balloon(SceneObject parent, Vector3 position, float yaw = 0f)
    {
        var root = parent.CreateChild("Balloon", position);
        root.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        Draw(root, PropsMeshes.Balloon);
        root.AddComponent<UpDownObject1>();
        return root;
    }

    /// <summary>A car-park lift: an open yellow shaft 13 m tall, 5 m × 7 m, whose platform carries a car 9 m down
    /// and back up at 5 m/s, stepped with the physics (<see cref="UpDownObject"/>). The shaft is solid.</summary>
    public static SceneObject CarLift(SceneObject parent, Vector3 position, float yaw)
    {
        var root = Root(parent, "CarLift", position, yaw);
        Draw(root, PropsMeshes.LiftShaft);
        Solid(root, new Vector3(0f, 6.5f, 0f), new Vector3(5f, 13f, 7f));
        var platform = Part(root, "Platform", new Vector3(0f, 9.6f, 0f));
        Draw(platform, PropsMeshes.LiftPlatform);
        platform.AddComponent<UpDownObject>();
        return root;
    }

    /// <summary>
    /// A tram shuttling on its own straight track between <paramref name="from"/> and <paramref name="to"/> (points in
    /// the parent's space; the track is level, at the height of <paramref name="from"/>) at <paramref name="speed"/> m/s (<see cref="MoveTwoPoints"/>); it turns to
    /// face the other end at each arrival. The track runs 6 m past both ends, with buffers. The tram has no collider:
    /// lay the track beside the course, not across it.
    /// </summary>
    public static SceneObject Tram(SceneObject parent, Vector3 from, Vector3 to, float speed = 6f)
    {
        var flat = to - from;
        flat.Y = 0f;
        float length = MathF.Max(flat.Length(), 1f);
        var root = Root(parent, "Tram", from, MathX.Yaw(flat));
        Draw(root, PropsMeshes.BuildTrack(length));
        var car = Part(root, "TramCar", Vector3.Zero);
        Draw(car, PropsMeshes.Tram);
        // The end points start on the car; the shuttle detaches them when it starts, so they stay put.
        var far = car.CreateChild("TramEndFar", new Vector3(0f, 0f, length));
        var near = car.CreateChild("TramEndNear", Vector3.Zero);
        car.AddComponent(new MoveTwoPoints { target1 = far.Transform, target2 = near.Transform, speed = speed, lookAtTarget = true });
        return root;
    }

    /// <summary>A yard gate, 6 m wide, that slides open along its fence and closes again, over and over, at
    /// <paramref name="speed"/> m/s (<see cref="MoveTwoPoints"/>). <paramref name="position"/> is the middle of the
    /// gateway; the gate opens towards the prop's -x. It has no collider: put it at a yard entrance off the course.</summary>
    public static SceneObject SlidingGate(SceneObject parent, Vector3 position, float yaw, float speed = 1.5f)
    {
        const float width = 6f;
        var root = Root(parent, "SlidingGate", position, yaw);
        Draw(root, PropsMeshes.BuildGateFrame(width));
        Solid(root, new Vector3(-width - 0.2f, 1.2f, -0.2f), new Vector3(width + 1.4f, 2.4f, 0.6f));
        var gate = Part(root, "GatePanel", Vector3.Zero);
        Draw(gate, PropsMeshes.GatePanel);
        var open = gate.CreateChild("GateOpen", new Vector3(-width - 0.3f, 0f, 0f));
        var closed = gate.CreateChild("GateClosed", Vector3.Zero);
        gate.AddComponent(new MoveTwoPoints { target1 = open.Transform, target2 = closed.Transform, speed = speed });
        return root;
    }

    /// <summary>
    /// A height-limit gantry <paramref name="span"/> m wide over a road, its striped bar <paramref name="height"/> m
    /// up, with <paramref name="plates"/> round warning plates hanging from it. Each plate swings (an
    /// <see cref="Animation"/>, disabled at first) and its <see cref="PendulumMotion"/> starts the swing after its own
    /// random wait, so the plates never swing in step. At the default height the plates clear a double-decker.
    /// Make the span wider than the road; the posts are solid.
    /// </summary>
    public static SceneObject PendulumGantry(SceneObject parent, Vector3 position, float yaw, float span = 12f, int plates = 3, float height = 8f)
    {
        plates = Math.Clamp(plates, 1, 12);
        var root = Root(parent, "PendulumGantry", position, yaw);
        Draw(root, PropsMeshes.BuildGantry(span, height));
        for (int side = -1; side <= 1; side += 2)
            Solid(root, new Vector3(side * span * 0.5f, height * 0.5f, 0f), new Vector3(0.9f, height, 0.9f));
        float gap = span / (plates + 1);
        for (int i = 0; i < plates; i++)
        {
            var plate = Part(root, $"SwingPlate{i}", new Vector3(-span * 0.5f + gap * (i + 1), height - 0.5f, 0f));
            Draw(plate, PropsMeshes.SwingPlate);
            plate.AddComponent(new Animation { Enabled = false, Axis = Vector3.UnitX, Amplitude = 16f, Period = 1.8f + 0.15f * (i % 3) });
            plate.AddComponent<PendulumMotion>();
        }
        return root;
    }

    /// <summary>A tyre on a display stand (garages, tyre shops), rolling on the spot by 1 degree every frame
    /// (<see cref="Wheels"/>). It faces +z.</summary>
    public static SceneObject TyreStand(SceneObject parent, Vector3 position, float yaw)
    {
        var root = Root(parent, "TyreStand", position, yaw);
        Draw(root, PropsMeshes.TyreStand);
        var tyre = Part(root, "Tyre", new Vector3(0f, 0.95f, 0f));
        Draw(tyre, PropsMeshes.Tyre);
        tyre.AddComponent<Wheels>();
        return root;
    }

    /// <summary>Turns the wheels of a display bus slowly (<see cref="Wheelss"/>, 0.2 degrees every frame about each
    /// wheel's own x axis): adds the script to the bus model's wheel objects "WheelFL", "WheelFR", "WheelRL" and
    /// "WheelRR". Returns how many wheels it found. For buses on show only, never for a bus that drives.</summary>
    public static int AddDisplayWheels(SceneObject bus)
    {
        int found = 0;
        foreach (var name in WheelNames.All)
        {
            var wheel = bus.Name == name ? bus : bus.FindDeep(name);
            if (wheel is null || wheel.GetComponent<Wheelss>() is not null) continue;
            wheel.AddComponent<Wheelss>();
            found++;
        }
        return found;
    }

    /// <summary>Turns the scene's sky with the game time (<see cref="RotateSky"/>, <paramref name="rotateSpeed"/>
    /// degrees per second). Put it on any object that stays active, such as the level's root or its sun.</summary>
    public static RotateSky AddSkyTurn(SceneObject host, float rotateSpeed = 1f) =>
        host.AddComponent(new RotateSky { RotateSpeed = rotateSpeed });

    // ================= trigger props =================

    /// <summary>
    /// A camera cut-in: when the bus drives into a trigger box of <paramref name="size"/> (width, height, depth; its
    /// floor at <paramref name="position"/>), the camera at <paramref name="cameraPosition"/>, looking at
    /// <paramref name="lookAt"/> (both in the parent's space), takes over from the camera on
    /// <paramref name="vehicleCam"/> (the chase-camera rig) for 2 seconds (<see cref="CamActive"/>). The cut-in
    /// camera, "CutInCamera", is a sibling of the box and is inactive until the bus arrives. Works on every pass.
    /// </summary>
    public static SceneObject CutIn(SceneObject parent, Vector3 position, float yaw, Vector3 size, SceneObject vehicleCam,
        Vector3 cameraPosition, Vector3 lookAt, float fieldOfView = 50f)
    {
        var root = Root(parent, "CutIn", position, yaw);
        Trigger(root, new Vector3(0f, size.Y * 0.5f, 0f), size);
        var cam = parent.CreateChild("CutInCamera", cameraPosition);
        cam.Transform.LookAt(parent.Transform.TransformPoint(lookAt));
        cam.AddComponent(new Camera { FieldOfView = fieldOfView, Depth = 10f });
        cam.SetActive(false);
        root.AddComponent(new CamActive { vehicleCam = vehicleCam, Cam = cam });
        return root;
    }

    /// <summary>
    /// Ceiling lamps for a tunnel or a depot, <paramref name="length"/> m long along the prop's z and
    /// <paramref name="width"/> m wide, hung at <paramref name="ceiling"/> m: a dim amber set ("LowLights") burns until
    /// the bus drives past the entrance at the prop's -z end, then a bright set ("HighLights") takes over, once
    /// (<see cref="Chk_Lights"/>; the entrance trigger removes itself). Each set is point lights plus glowing strips.
    /// </summary>
    public static SceneObject LightSwap(SceneObject parent, Vector3 position, float yaw, float length, float width, float ceiling)
    {
        length = MathF.Max(length, 4f);
        width = MathF.Max(width, 3f);
        var root = Root(parent, "LightSwap", position, yaw);
        int lamps = Math.Clamp((int)MathF.Round(length / 8f), 2, 8);
        float gap = length / lamps;
        var housings = new MeshBuilder();
        var dim = new MeshBuilder();
        var bright = new MeshBuilder();
        var low = Part(root, "LowLights", Vector3.Zero, isStatic: true);
        var high = Part(root, "HighLights", Vector3.Zero, isStatic: true);
        for (int i = 0; i < lamps; i++)
        {
            var at = new Vector3(0f, ceiling - 0.25f, -length * 0.5f + gap * (i + 0.5f));
            housings.Push(at, 0f);
            housings.Box(new Vector3(0f, 0.1f, 0f), new Vector3(0.55f, 0.2f, 1.7f), Palette.Ink.Scaled(1.4f));
            housings.Box(new Vector3(0f, 0.2f + 0.125f, 0f), new Vector3(0.06f, 0.25f, 0.06f), Palette.Metal);
            housings.Pop();
            dim.Box(at + new Vector3(0f, -0.02f, 0f), new Vector3(0.4f, 0.06f, 1.5f), PropsMeshes.DimLamp);
            bright.Box(at + new Vector3(0f, -0.02f, 0f), new Vector3(0.4f, 0.06f, 1.5f), PropsMeshes.BrightLamp);
            low.CreateChild($"LowLamp{i}", at + new Vector3(0f, -0.6f, 0f)).AddComponent(new Light
            {
                Kind = LightKind.Point, Color = new Rgba(1f, 0.72f, 0.42f), Intensity = 0.35f, Range = 9f,
            });
            high.CreateChild($"HighLamp{i}", at + new Vector3(0f, -0.6f, 0f)).AddComponent(new Light
            {
                Kind = LightKind.Point, Color = new Rgba(0.92f, 0.96f, 1f), Intensity = 1.25f, Range = 15f,
            });
        }
        Draw(Part(root, "LampHousings", Vector3.Zero, isStatic: true), housings.Build("lamp-housings"));
        Draw(low, dim.Build("lamps-dim"), Materials.Glow);
        Draw(high, bright.Build("lamps-bright"), Materials.Glow);
        high.SetActive(false);
        var entrance = Part(root, "LightSwitch", new Vector3(0f, 0f, -length * 0.5f + 1.5f), isStatic: true);
        Trigger(entrance, new Vector3(0f, 2f, 0f), new Vector3(width, 4f, 3f));
        entrance.AddComponent(new Chk_Lights { Low = low, High = high });
        return root;
    }

    /// <summary>A drive-through bus depot: a roof on pillars over a <paramref name="width"/> m wide lane,
    /// <paramref name="length"/> m long along the prop's z, with a <see cref="LightSwap"/> under the roof (dim until
    /// the bus enters at the -z end). The pillars are solid; the lane between them is clear.</summary>
    public static SceneObject Depot(SceneObject parent, Vector3 position, float yaw, float length = 24f, float width = 10f)
    {
        // High enough for a chase camera riding above and behind the bus to stay under the roof.
        const float ceiling = 7.2f;
        var root = Root(parent, "Depot", position, yaw);
        var b = new MeshBuilder();
        float hx = width * 0.5f + 0.5f;
        b.Box(new Vector3(0f, ceiling + 0.25f, 0f), new Vector3(width + 2.4f, 0.5f, length + 1f), Palette.Concrete);
        b.Box(new Vector3(0f, ceiling + 0.6f, 0f), new Vector3(width + 2.2f, 0.2f, length + 0.8f), Palette.Metal);
        for (int end = -1; end <= 1; end += 2)
        {
            float z = end * (length * 0.5f + 0.55f);
            b.Box(new Vector3(0f, ceiling - 0.1f, z), new Vector3(width + 2.4f, 0.9f, 0.2f), Palette.SkyDark);
            int stripes = (int)((width + 2.4f) / 0.9f);
            float w = (width + 2.4f) / stripes;
            for (int i = 0; i < stripes; i++)
                b.Box(new Vector3(-(width + 2.4f) * 0.5f + w * (i + 0.5f), ceiling - 0.7f, z), new Vector3(w, 0.3f, 0.22f), i % 2 == 0 ? Palette.Accent : Palette.Ink);
        }
        int pillars = Math.Max(2, (int)MathF.Round(length / 6f) + 1);
        for (int i = 0; i < pillars; i++)
        {
            float z = -length * 0.5f + length * i / (pillars - 1);
            for (int side = -1; side <= 1; side += 2)
            {
                // Pillars and walls reach a little below the floor, so a dip of the ground beside the lane shows no gap.
                b.Box(new Vector3(side * hx, (ceiling - 1.2f) * 0.5f, z), new Vector3(0.5f, ceiling + 1.2f, 0.5f), Palette.Concrete);
                b.Box(new Vector3(side * hx, -0.1f, z), new Vector3(0.56f, 2.2f, 0.56f), Palette.Accent);
            }
        }
        // A low wall along both sides between the pillars, to read as a building.
        for (int side = -1; side <= 1; side += 2)
            b.Box(new Vector3(side * (hx + 0.1f), 0f, 0f), new Vector3(0.25f, 2.4f, length), Palette.Facades[4]);
        Draw(root, b.Build($"depot-{length:0.#}-{width:0.#}"));
        for (int side = -1; side <= 1; side += 2)
            Solid(Part(root, side < 0 ? "DepotWallLeft" : "DepotWallRight", new Vector3(side * (hx + 0.05f), 0f, 0f), isStatic: true),
                new Vector3(0f, ceiling * 0.5f, 0f), new Vector3(0.6f, ceiling, length + 0.5f));
        LightSwap(root, Vector3.Zero, 0f, length, width, ceiling);
        return root;
    }

    /// <summary>A straight road tunnel, <paramref name="length"/> m long along the prop's z over a
    /// <paramref name="width"/> m wide road, 7.5 m high, with portals at both ends and a <see cref="LightSwap"/> inside
    /// (dim until the bus enters at the -z end). The side walls are solid. Grass banks run 14 m out on either side and
    /// 10 m past both ends along the road; lay it over a straight stretch of road.</summary>
    public static SceneObject Tunnel(SceneObject parent, Vector3 position, float yaw, float length = 40f, float width = 11f)
    {
        // Taller than a road tunnel needs, so a chase camera above and behind the bus stays inside.
        const float height = 7.5f;
        var root = Root(parent, "Tunnel", position, yaw);
        var b = new MeshBuilder();
        float hx = width * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * (hx + 0.6f), height * 0.5f, 0f), new Vector3(1.2f, height, length), Palette.Concrete.Scaled(0.72f));
            b.Box(new Vector3(side * (hx + 0.02f), 0.9f, 0f), new Vector3(0.06f, 0.3f, length), Palette.Accent);
            b.Box(new Vector3(side * (hx + 0.02f), 3.2f, 0f), new Vector3(0.05f, 0.12f, length), Palette.BarrierWhite.Scaled(0.8f));
            b.Box(new Vector3(side * (hx - 0.3f), 0.1f, 0f), new Vector3(0.6f, 0.2f, length), Palette.Curb);
            // Chamfers where the walls meet the roof.
            b.Box(new Vector3(side * (hx - 0.4f), height - 0.3f, 0f), new Vector3(1.6f, 0.5f, length), MathX.Euler(0f, 0f, side * -35f), Palette.Concrete.Scaled(0.92f));
        }
        b.Box(new Vector3(0f, height + 0.5f, 0f), new Vector3(width + 2.4f, 1.0f, length), Palette.Concrete.Scaled(0.92f));
        // Earth and grass over the tube, banked down to the ground on both sides, and portals with a hazard band.
        float top = height + 2.2f, half = length * 0.5f - 0.5f, crest = hx + 3f, foot = hx + 14f;
        b.Box(new Vector3(0f, height + 1.6f, 0f), new Vector3(crest * 2f, 1.2f, length - 1f), Palette.GrassDark);
        const float run = 10f;
        for (int side = -1; side <= 1; side += 2)
        {
            // Built for the +x side and mirrored: mirroring flips the winding, so the corners go the other way round.
            Vector3 P(float x, float y, float z) => new(side * x, y, z);
            var c0 = P(crest, top, -half); var c1 = P(crest, top, half);
            var f0 = P(foot, 0f, -half); var f1 = P(foot, 0f, half);
            var e0 = P(crest, 0f, -half - run); var e1 = P(crest, 0f, half + run);
            var w0 = P(crest, 0f, -half); var w1 = P(crest, 0f, half);
            if (side > 0)
            {
                b.Quad(c0, c1, f1, f0, Palette.Grass);
                b.Triangle(c0, f0, e0, Palette.Grass);
                b.Triangle(c1, e1, f1, Palette.Grass);
                b.Triangle(c0, e0, w0, Palette.Concrete);
                b.Triangle(c1, w1, e1, Palette.Concrete);
            }
            else
            {
                b.Quad(c1, c0, f0, f1, Palette.Grass);
                b.Triangle(c0, e0, f0, Palette.Grass);
                b.Triangle(c1, f1, e1, Palette.Grass);
                b.Triangle(c0, w0, e0, Palette.Concrete);
                b.Triangle(c1, e1, w1, Palette.Concrete);
            }
        }
        for (int end = -1; end <= 1; end += 2)
        {
            float z = end * (length * 0.5f + 0.3f);
            b.Box(new Vector3(0f, height + 0.8f, z), new Vector3(width + 6.4f, 1.6f, 0.6f), Palette.Concrete);
            for (int side = -1; side <= 1; side += 2)
                b.Box(new Vector3(side * (hx + 1.6f), (height + 1.6f) * 0.5f, z), new Vector3(3.2f, height + 1.6f, 0.6f), Palette.Concrete);
            int stripes = (int)(width / 0.8f);
            float w = width / stripes;
            for (int i = 0; i < stripes; i++)
                b.Box(new Vector3(-hx + w * (i + 0.5f), height - 0.2f, z + end * 0.02f), new Vector3(w, 0.4f, 0.62f), i % 2 == 0 ? Palette.Accent : Palette.Ink);
        }
        Draw(root, b.Build($"tunnel-{length:0.#}-{width:0.#}"));
        for (int side = -1; side <= 1; side += 2)
            Solid(Part(root, side < 0 ? "TunnelWallLeft" : "TunnelWallRight", new Vector3(side * (hx + 0.6f), 0f, 0f), isStatic: true),
                new Vector3(0f, height * 0.5f, 0f), new Vector3(1.2f, height, length + 1.2f));
        LightSwap(root, Vector3.Zero, 0f, length, width, height - 0.1f);
        return root;
    }

    /// <summary>
    /// A hidden coin group: a trigger box of <paramref name="triggerSize"/> (its floor at <paramref name="position"/>)
    /// that, the first time the bus drives in, switches itself off and shows the coins (<see cref="Coins_Generate"/>).
    /// The coins stand at <paramref name="coins"/> (points in the prop's own space, at road level; see
    /// <see cref="CoinRow"/>), spin, and are tagged "Coin" trigger boxes for the level's coin pick-up.
    /// </summary>
    public static SceneObject CoinReveal(SceneObject parent, Vector3 position, float yaw, Vector3 triggerSize, IReadOnlyList<Vector3> coins)
    {
        var root = CoinReveal(parent, position, yaw, triggerSize, out var group);
        for (int i = 0; i < coins.Count; i++) AddCoin(group, $"Coin{i}", coins[i]);
        return root;
    }

    /// <summary>A coin reveal whose coins the caller makes: <paramref name="coinGroup"/> (inactive, in the prop's space) is
    /// what the trigger shows; put "Coin"-tagged trigger objects in it, such as the level's own coins.</summary>
    public static SceneObject CoinReveal(SceneObject parent, Vector3 position, float yaw, Vector3 triggerSize, out SceneObject coinGroup)
    {
        var root = Root(parent, "CoinReveal", position, yaw);
        var volume = Part(root, "CoinTrigger", Vector3.Zero, isStatic: true);
        Trigger(volume, new Vector3(0f, triggerSize.Y * 0.5f, 0f), triggerSize);
        coinGroup = Part(root, "Coins", Vector3.Zero, isStatic: true);
        coinGroup.SetActive(false);
        volume.AddComponent(new Coins_Generate { CoinsGroup = coinGroup });
        return root;
    }

    /// <summary>One spinning coin: a "Coin"-tagged trigger box 1.6 m across with the coin floating 1.3 m up.</summary>
    public static SceneObject AddCoin(SceneObject parent, string name, Vector3 position)
    {
        var c = parent.CreateChild(name, position);
        c.Tag = ZoneTags.Coin;
        c.IsStatic = true;
        c.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.3f, 0f), Size = new Vector3(1.6f, 1.6f, 1.6f), IsTrigger = true });
        var spin = c.CreateChild("Spin", new Vector3(0f, 1.3f, 0f));
        Draw(spin, PropsMeshes.Coin, PropsMeshes.CoinMaterial);
        spin.AddComponent<Move>();
        return c;
    }

    /// <summary>Points for <paramref name="count"/> coins in a line along +z, <paramref name="spacing"/> m apart, the
    /// first at <paramref name="startZ"/>.</summary>
    public static Vector3[] CoinRow(int count, float spacing = 4f, float startZ = 6f)
    {
        var points = new Vector3[Math.Max(0, count)];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(0f, 0f, startZ + i * spacing);
        return points;
    }

    // ================= cameras =================

    /// <summary>The garage orbit: the camera faces the bus (the object tagged "Player") and circles it, swung by one
    /// finger or the held mouse (<see cref="CameraaaRotatee"/>). <paramref name="bus"/> is the centre until a
    /// "Player" is found. Place the camera at the height and distance it should circle at.</summary>
    public static CameraaaRotatee AddGarageOrbit(SceneObject camera, Transform? bus = null) =>
        camera.AddComponent(new CameraaaRotatee { vehicleRoot = bus });

    /// <summary>
    /// Free look around <paramref name="target"/> (<see cref="MouseOrbitImproved"/>): while the pointer button is held
    /// the pointer swings the camera, the wheel zooms between 6 and 15 m, and walls between the target and the camera
    /// pull it in. Set for a bus: starting <paramref name="distance"/> m out, pitch kept between 5 and 80 degrees so
    /// it stays above the road. The target should be a point over the middle of the bus, not its rear axle.
    /// </summary>
    public static MouseOrbitImproved AddFreeLook(SceneObject camera, Transform target, float distance = 14f) =>
        camera.AddComponent(new MouseOrbitImproved
        {
            target = target,
            distance = Math.Clamp(distance, 6f, 15f),
            distanceMin = 6f,
            distanceMax = 15f,
            yMinLimit = 5f,
        });

    // ================= building blocks =================

    private static SceneObject Root(SceneObject parent, string name, Vector3 position, float yaw)
    {
        var root = parent.CreateChild(name, position);
        root.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        root.IsStatic = true;
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 localPosition, bool isStatic = false)
    {
        var part = parent.CreateChild(name, localPosition);
        part.IsStatic = isStatic;
        return part;
    }

    private static void Draw(SceneObject obj, Mesh mesh, Material? material = null) =>
        obj.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material ?? Materials.Standard });

    private static void Solid(SceneObject obj, Vector3 center, Vector3 size) =>
        obj.AddComponent(new BoxCollider { Center = center, Size = size });

    private static void Trigger(SceneObject obj, Vector3 center, Vector3 size) =>
        obj.AddComponent(new BoxCollider { Center = center, Size = size, IsTrigger = true });
}
