using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Engine.Testing;
using BusBay.Game.Content;
using BusBay.Game.Props;

namespace BusBay.Game.Tests;

public class PropsFactoryTests
{
    /// <summary>Every factory once, under a level root that is itself moved and turned, so placement is local.</summary>
    private static void BuildYard(Scene s)
    {
        var level = s.CreateObject("Level", new Vector3(100f, 0f, -50f));
        level.Transform.Rotation = MathX.Euler(0f, 30f, 0f);
        level.IsStatic = true;
        AnimatedProps.Windmill(level, new Vector3(-40f, 0f, 30f), 180f);
        AnimatedProps.WindTurbine(level, new Vector3(-60f, 0f, 60f), 170f);
        AnimatedProps.Fan(level, new Vector3(20f, 3f, 40f), 0f);
        AnimatedProps.WorkshopSign(level, new Vector3(28f, 0f, 40f), 0f);
        AnimatedProps.RotatingSign(level, new Vector3(10f, 0f, 20f), 0f);
        AnimatedProps.RoofSign(level, new Vector3(30f, 8f, 60f), 0f);
        AnimatedProps.Balloon(level, new Vector3(-20f, 30f, 80f));
        AnimatedProps.CarLift(level, new Vector3(40f, 0f, 20f), 90f);
        AnimatedProps.Tram(level, new Vector3(-30f, 0f, -30f), new Vector3(-30f, 0f, 10f));
        AnimatedProps.SlidingGate(level, new Vector3(50f, 0f, -20f), 0f);
        AnimatedProps.PendulumGantry(level, new Vector3(0f, 0f, -40f), 0f);
        AnimatedProps.TyreStand(level, new Vector3(14f, 0f, 44f), 0f);
    }

    [Theory]
    [InlineData("Windmill/Sails", true)]
    [InlineData("WindTurbine/Rotor", true)]
    [InlineData("Fan/Blades", true)]
    [InlineData("WorkshopSign/Cog", true)]
    [InlineData("RotatingSign/Board", true)]
    [InlineData("RoofSign/Star", true)]
    [InlineData("Balloon", false)]
    [InlineData("CarLift/Platform", false)]
    [InlineData("Tram/TramCar", false)]
    [InlineData("SlidingGate/GatePanel", false)]
    [InlineData("PendulumGantry/SwingPlate0", true)]
    [InlineData("TyreStand/Tyre", true)]
    public void Each_placed_prop_moves_its_moving_part_and_keeps_its_frame_still(string part, bool turns)
    {
        var h = PropsFixture.Run(BuildYard);
        var level = h.Object("Level");
        var obj = level.Find(part) ?? throw new InvalidOperationException($"no {part}");
        // The first path segment is the prop's frame: "Windmill" for "Windmill/Sails". For
        // "Balloon" the frame is the moving part itself, so the stillness checks below are
        // skipped.
        var root = level.Find(part.Split('/')[0])!;
        var (rootPos, rootRot) = (root.Transform.Position, root.Transform.Rotation);
        var (pos, rot) = (obj.Transform.Position, obj.Transform.Rotation);
        // A pendulum waits up to 1.2 s before it starts and then eases into its swing: give it longer. A swinging
        // part passes back through where it started, so the furthest it got is what counts, not where it ends.
        float seconds = part.Contains("SwingPlate") ? 3f : 1.5f, turned = 0f, moved = 0f;
        for (float t = 0f; t < seconds; t += 0.1f)
        {
            h.Seconds(0.1f);
            turned = MathF.Max(turned, PropsFixture.AngleBetween(rot, obj.Transform.Rotation));
            moved = MathF.Max(moved, Vector3.Distance(pos, obj.Transform.Position));
        }
        if (turns) Assert.True(turned > 1f, $"{part} did not turn");
        else Assert.True(moved > 1f, $"{part} did not move");
        // The level is static, yet the moving part must not be.
        Assert.False(obj.IsStatic);
        if (root != obj)
        {
            Assert.True(root.IsStatic);
            Assert.Equal(rootPos, root.Transform.Position);
            Assert.Equal(rootRot, root.Transform.Rotation);
        }
        Assert.Equal(0, h.App.ScriptErrors);
    }

    [Fact]
    public void Placement_is_in_the_parent_space_and_turned_by_the_yaw()
    {
        var h = PropsFixture.Run(BuildYard);
        var level = h.Object("Level").Transform;
        var sign = h.Object("RotatingSign").Transform;
        // The expected place goes through the level's transform, so a prop put at raw world
        // coordinates would fail.
        Assert.True(Vector3.Distance(level.TransformPoint(new Vector3(10f, 0f, 20f)), sign.Position) < 1e-3f);
        var mill = h.Object("Windmill").Transform;
        // Yaw 180 under a level turned by 30: the sails face world yaw 210.
        Assert.Equal(MathX.Wrap180(210f), MathX.Wrap180(MathX.Yaw(mill.Forward)), 2);
    }

    [Fact]
    public void The_tram_shuttles_between_its_ends_and_turns_round_at_each()
    {
        var h = PropsFixture.Run(BuildYard, 0.02f);
        var level = h.Object("Level").Transform;
        var car = h.Object("TramCar").Transform;
        var near = level.TransformPoint(new Vector3(-30f, 0f, -30f));
        var far = level.TransformPoint(new Vector3(-30f, 0f, 10f));
        // The ends are 40 m apart, so at 6 m/s the trip takes 6.67 s, plus 0.2 s of slack. A frame
        // covers 0.12 m at that speed, so coming within 1 mm means the car stops exactly on the
        // end.
        Assert.True(h.StepUntil(() => Vector3.Distance(car.Position, far) < 1e-3f, 40f / 6f + 0.2f));
        // The turn may show one frame after the arrival.
        h.Step();
        Assert.True(Vector3.Dot(car.Forward, Vector3.Normalize(near - far)) > 0.999f, "did not turn round at the far end");
        // The way back has the same time limit, so a wait of more than about 0.2 s at the far end
        // would fail.
        Assert.True(h.StepUntil(() => Vector3.Distance(car.Position, near) < 1e-3f, 40f / 6f + 0.2f));
    }

    [Fact]
    public void The_gantry_plates_start_swinging_at_their_own_moments()
    {
        // Frames of about 4 ms tell apart starts that longer frames would merge into one, and the
        // fixed seed makes the moments repeat.
        var h = PropsFixture.Run(BuildYard, 1f / 240f, seed: 7);
        var anims = new List<Animation>();
        h.Object("PendulumGantry").GetComponentsInChildren(anims);
        Assert.Equal(3, anims.Count);
        Assert.All(anims, a => Assert.False(a.Enabled));
        var started = new double[anims.Count];
        while (h.App.Clock.GameTime < 1.3)
        {
            h.Step();
            // Zero stands for "not started yet", so only the first frame a plate is seen running
            // is kept.
            for (int i = 0; i < anims.Count; i++)
                if (started[i] == 0 && anims[i].Enabled) started[i] = h.App.Clock.GameTime;
        }
        // A plate that never started still holds 0 and falls out of the range.
        Assert.All(started, t => Assert.InRange(t, 0.5, 1.22));
        Assert.Equal(3, started.Distinct().Count());
    }

    private static (Harness h, SceneObject bus, Camera chase) Course(Action<Scene, SceneObject, SceneObject> place)
    {
        // Both are filled inside the build callback, so they can be used only after Run has
        // returned.
        SceneObject? bus = null;
        Camera? chase = null;
        var h = PropsFixture.Run(s =>
        {
            var level = s.CreateObject("Level", new Vector3(0f, 0f, 0f));
            level.IsStatic = true;
            bus = PropsFixture.Bus(s, new Vector3(0f, 0f, -60f));
            var rig = s.CreateObject("ChaseRig", new Vector3(0f, 6f, -75f));
            chase = rig.AddComponent(new Camera());
            place(s, level, rig);
        }, 0.02f);
        return (h, bus!, chase!);
    }

    /// <summary>Drives the stand-in bus along +z at 10 m/s from where it is to <paramref name="z"/>.</summary>
    private static void DriveTo(Harness h, SceneObject bus, float z, Action? eachFrame = null)
    {
        while (bus.Transform.Position.Z < z)
        {
            // 0.2 m a frame is 10 m/s only with the 0.02 s frames Course sets up. The position is
            // set directly, and the bus may end up to one such step past z.
            bus.Transform.Position += new Vector3(0f, 0f, 0.2f);
            h.Step();
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void A_placed_cut_in_shows_its_camera_for_2_seconds_when_the_bus_drives_through()
    {
        var (h, bus, chase) = Course((s, level, rig) =>
            AnimatedProps.CutIn(level, new Vector3(0f, 0f, 0f), 0f, new Vector3(10f, 5f, 4f), rig,
                new Vector3(12f, 5f, 10f), new Vector3(0f, 1.5f, 0f)));
        var cutCam = h.Object("CutInCamera").GetComponent<Camera>()!;
        Assert.False(cutCam.Owner.ActiveSelf);
        double? shownAt = null, endedAt = null;
        DriveTo(h, bus, 60f, () =>
        {
            if (shownAt is null && h.Scene.RenderCamera == cutCam) shownAt = h.App.Clock.GameTime;
            // The chase camera also renders before the cut-in, so its frames count as the end only
            // once the cut-in has been seen.
            if (shownAt is not null && endedAt is null && h.Scene.RenderCamera == chase) endedAt = h.App.Clock.GameTime;
        });
        Assert.NotNull(shownAt);
        Assert.NotNull(endedAt);
        // With 0.02 s frames this accepts 2.00 s or one frame more, and rejects one frame less.
        Assert.InRange(endedAt!.Value - shownAt!.Value, 1.99, 2.03);
        // The cut-in camera looks at the spot it was aimed at.
        var look = Vector3.Normalize(new Vector3(0f, 1.5f, 0f) - cutCam.Transform.Position);
        Assert.True(Vector3.Dot(cutCam.Transform.Forward, look) > 0.999f);
    }

    [Theory]
    [InlineData("LightSwap")]
    [InlineData("Depot")]
    [InlineData("Tunnel")]
    public void Driving_through_a_light_swap_turns_the_dim_set_off_and_the_bright_set_on_for_good(string kind)
    {
        var (h, bus, _) = Course((s, level, rig) =>
        {
            switch (kind)
            {
                case "LightSwap": AnimatedProps.LightSwap(level, Vector3.Zero, 0f, 30f, 10f, 5.5f); break;
                case "Depot": AnimatedProps.Depot(level, Vector3.Zero, 0f, 30f, 10f); break;
                default: AnimatedProps.Tunnel(level, Vector3.Zero, 0f, 30f, 11f); break;
            }
        });
        // All three props name their light sets alike, which lets one test body serve them.
        var low = h.Object("LowLights");
        var high = h.Object("HighLights");
        Assert.True(low.ActiveInHierarchy);
        Assert.False(high.ActiveInHierarchy);
        var lights = new List<Light>();
        low.GetComponentsInChildren(lights);
        Assert.True(lights.Count >= 2);
        Assert.All(lights, l => Assert.Equal(LightKind.Point, l.Kind));
        var brightLights = new List<Light>();
        high.GetComponentsInChildren(brightLights);
        // Even the weakest bright light must be more than twice as strong as the strongest dim
        // one.
        Assert.True(brightLights.Min(l => l.Intensity) > lights.Max(l => l.Intensity) * 2f);
        DriveTo(h, bus, -10f);
        Assert.False(low.ActiveInHierarchy);
        Assert.True(high.ActiveInHierarchy);
        // With the switch no longer found in the scene, driving on can't swap the sets back.
        Assert.Null(h.Scene.Find("LightSwitch"));
        DriveTo(h, bus, 40f);
        Assert.True(high.ActiveInHierarchy);
        Assert.Equal(0, h.App.ScriptErrors);
    }

    [Fact]
    public void A_placed_coin_reveal_shows_tagged_coin_triggers_the_bus_can_pick_up()
    {
        var pickups = new List<string>();
        var (h, bus, _) = Course((s, level, rig) =>
            AnimatedProps.CoinReveal(level, new Vector3(0f, 0f, -20f), 0f, new Vector3(10f, 4f, 3f), AnimatedProps.CoinRow(5, 4f, 6f)));
        bus.AddComponent(new CoinCounter(pickups));
        var coins = h.Object("Coins");
        Assert.False(coins.ActiveSelf);
        var tagged = new List<SceneObject>();
        // The coins sit under a parent that is still switched off, so a search of active objects
        // alone would miss them.
        h.Scene.FindAllWithTag("Coin", tagged, includeInactive: true);
        Assert.Equal(5, tagged.Count);
        Assert.All(tagged, c => Assert.True(c.GetComponent<BoxCollider>()!.IsTrigger));
        DriveTo(h, bus, -20f);
        Assert.True(coins.ActiveSelf);
        Assert.False(h.Object("CoinTrigger").ActiveSelf);
        DriveTo(h, bus, 20f);
        // Counted by distinct name, so each coin needs a name of its own, and touching one twice
        // doesn't make up for a missed one.
        Assert.Equal(5, pickups.Distinct().Count());
    }

    private sealed class CoinCounter(List<string> seen) : Script
    {
        protected override void OnTriggerEntered(Collider other)
        {
            if (other.Owner.Tag == "Coin") seen.Add(other.Owner.Name);
        }
    }

    [Fact]
    public void Display_wheels_go_on_the_four_named_wheels_once()
    {
        var scene = new Scene("x");
        var bus = scene.CreateObject("Bus");
        var body = bus.CreateChild("Body");
        foreach (var n in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" }) body.CreateChild(n);
        Assert.Equal(4, AnimatedProps.AddDisplayWheels(bus));
        // A second call finds the wheels already fitted and adds none, so calling it again doesn't
        // double the scripts.
        Assert.Equal(0, AnimatedProps.AddDisplayWheels(bus));
        Assert.NotNull(bus.FindDeep("WheelRR")!.GetComponent<Wheelss>());
    }

    [Fact]
    public void The_props_can_be_built_on_several_loading_threads_at_once()
    {
        var errors = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        Parallel.For(0, 8, i =>
        {
            // Each pass has a scene of its own, so only state shared inside the factories could
            // clash. Catching here lets the other yards finish and shows every error together.
            try { BuildYard(new Scene($"yard{i}")); }
            catch (Exception e) { errors.Add(e); }
        });
        Assert.Empty(errors);
    }

    [Fact]
    public void A_steady_frame_of_the_props_allocates_nothing()
    {
        var h = PropsFixture.Run(s =>
        {
            BuildYard(s);
            AnimatedProps.AddSkyTurn(s.CreateObject("SkyHost"), 2f);
            s.Skybox = Skies.Day();
        });
        // Lets the late starters get going first, such as the gantry plates that wait up to 1.2 s,
        // so that their start-up isn't measured.
        h.Seconds(3f);
        // The counter covers the calling thread only, so work done on other threads would not show
        // in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 120 frames");
    }
}
