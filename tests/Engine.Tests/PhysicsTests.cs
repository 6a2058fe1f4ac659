/*
 * Checks the physics world through the enter and leave events scripts receive when a trigger box
 * meets a body, and through line casts and box queries. Event tests build a scene, move objects by
 * setting Transform.Position, advance frames with Step and compare the trace the Recorder
 * components write. Query tests take a fixed layout from Ground and ask its PhysicsWorld directly,
 * without stepping. The expected numbers rest on box sizes being full edge lengths centred on the
 * object.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Testing;

namespace BusBay.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// The callback given to TestWorld.Run fills in the objects and Run's result becomes H, so the
    /// null! fields hold real values once Make returns. All three recorders write to the one Trace,
    /// which therefore shows order across objects.
    /// </summary>
    private sealed class Course
    {
        public Harness H = null!;
        public SceneObject Bus = null!, Zone = null!, Other = null!;
        public List<string> Trace = new();
    }

    /// <summary>A bus (a body with a solid box) far from a static trigger zone; a second body that carries a trigger.</summary>
    private static Course Make()
    {
        var c = new Course();
        c.H = TestWorld.Run(s =>
        {
            // Covers z 18 to 22. The bus, 6 long at the origin, covers z -3 to 3, so nothing
            // touches until a test moves something.
            c.Zone = s.CreateObject("Zone", new Vector3(0f, 0f, 20f));
            c.Zone.IsStatic = true;
            TestWorld.Box(c.Zone, new Vector3(4f, 2f, 4f), trigger: true);
            var zr = c.Zone.AddComponent<Recorder>();
            zr.Events = c.Trace;
            zr.Label = "zone";
            // Scenery: a solid static wall that is no trigger; solid against solid reports nothing.
            var wall = s.CreateObject("Wall", new Vector3(0f, 0f, -20f));
            wall.IsStatic = true;
            TestWorld.Box(wall, new Vector3(4f));

            c.Bus = s.CreateObject("Bus");
            c.Bus.AddComponent<RigidBody>();
            TestWorld.Box(c.Bus, new Vector3(2f, 2f, 6f));
            var br = c.Bus.AddComponent<Recorder>();
            br.Events = c.Trace;
            br.Label = "bus";

            c.Other = s.CreateObject("Other", new Vector3(60f, 0f, 0f));
            c.Other.AddComponent<RigidBody>();
            TestWorld.Box(c.Other, new Vector3(2f), trigger: true);
            var or = c.Other.AddComponent<Recorder>();
            or.Events = c.Trace;
            or.Label = "other";
        });
        // Drops what the recorders wrote while the scene came up, so tests see only what their own
        // moves cause.
        c.Trace.Clear();
        return c;
    }

    /// <summary>
    /// Recorders also log other callbacks such as "frame", so this keeps the trigger entries in
    /// written order. It matches substrings: object names in these scenes must not contain either
    /// word.
    /// </summary>
    private static List<string> Triggers(Course c) => c.Trace.Where(e => e.Contains("enter") || e.Contains("leave")).ToList();

    /// <summary>
    /// A bus centred at z 17 covers 14 to 20 and so reaches into the zone; at 21 it covers 18 to
    /// 24, and at 40 it is clear. Three steps give one pair of enters, so events mark a change and
    /// are not repeated per frame.
    /// </summary>
    [Fact]
    public void A_body_entering_and_leaving_a_static_trigger_is_told_on_both_sides_once()
    {
        var c = Make();
        c.Bus.Transform.Position = new Vector3(0f, 0f, 17f); // the bus's nose is in the zone
        c.H.Step(3);
        Assert.Equal(new[] { "zone:enter Bus", "bus:enter Zone" }, Triggers(c));
        c.Trace.Clear();
        c.Bus.Transform.Position = new Vector3(0f, 0f, 21f);
        c.H.Step(3);
        Assert.Empty(Triggers(c)); // still inside
        c.Bus.Transform.Position = new Vector3(0f, 0f, 40f);
        c.H.Step();
        Assert.Equal(new[] { "zone:leave Bus", "bus:leave Zone" }, Triggers(c));

        c.Trace.Clear();
        // The boxes do overlap, z -23 to -17 against -22 to -18; nothing is reported because
        // neither is a trigger.
        c.Bus.Transform.Position = new Vector3(0f, 0f, -20f); // into the solid wall
        c.H.Step(2);
        Assert.Empty(Triggers(c));
    }

    [Fact]
    public void Two_bodies_overlapping_report_when_one_carries_a_trigger()
    {
        var c = Make();
        // Covers x 0 to 2 against the bus's -1 to 1.
        c.Other.Transform.Position = new Vector3(1f, 0f, 0f);
        c.H.Step();
        Assert.Equal(2, Triggers(c).Count);
        Assert.Contains("bus:enter Other", Triggers(c));
        Assert.Contains("other:enter Bus", Triggers(c));
        c.Trace.Clear();
        c.Other.Transform.Position = new Vector3(60f, 0f, 0f);
        c.H.Step();
        // Sorted, so the test does not fix which of the two bodies is told first.
        Assert.Equal(new[] { "bus:leave Other", "other:leave Bus" }, Triggers(c).OrderBy(x => x));
    }

    [Theory]
    [InlineData("bus")]
    [InlineData("zone")]
    [InlineData("collider")]
    public void A_deactivated_object_forgets_its_overlaps_without_a_leave_and_coming_back_inside_enters_again(string what)
    {
        var c = Make();
        c.Bus.Transform.Position = new Vector3(0f, 0f, 20f);
        c.H.Step();
        c.Trace.Clear();
        Action<bool> set = what switch
        {
            "bus" => on => c.Bus.SetActive(on),
            "zone" => on => c.Zone.SetActive(on),
            _ => on => c.Bus.GetComponent<BoxCollider>()!.Enabled = on,
        };
        set(false);
        // Read before any step: switching off has to drop the pair itself, not wait for the next
        // frame.
        Assert.Equal(0, c.H.Scene.Physics.OverlapCount);
        c.H.Step(3);
        Assert.Empty(Triggers(c));
        set(true);
        c.H.Step();
        Assert.Equal(new[] { "zone:enter Bus", "bus:enter Zone" }, Triggers(c));
    }

    [Fact]
    public void A_destroyed_body_leaves_without_a_leave()
    {
        var c = Make();
        c.Bus.Transform.Position = new Vector3(0f, 0f, 20f);
        c.H.Step();
        c.Trace.Clear();
        c.Bus.Destroy();
        // Destroying takes effect at the end of a frame, so the scene must step before the count
        // is read.
        c.H.Step(3);
        Assert.Empty(Triggers(c));
        Assert.Equal(0, c.H.Scene.Physics.OverlapCount);
    }

    /// <summary>
    /// Coins stand 10 apart with unit boxes, so the bus meets one at a time. Each is removed after
    /// its pick-up while those not yet reached must still report, which fails if removing one
    /// static collider loses or mixes up another.
    /// </summary>
    [Fact]
    public void Picking_up_a_static_trigger_among_many_keeps_the_others_working()
    {
        var trace = new List<string>();
        SceneObject? bus = null;
        var h = TestWorld.Run(s =>
        {
            for (int i = 0; i < 50; i++)
            {
                var coin = s.CreateObject($"Coin{i}", new Vector3(0f, 0f, i * 10f));
                coin.IsStatic = true;
                TestWorld.Box(coin, Vector3.One, trigger: true);
            }
            bus = s.CreateObject("Bus", new Vector3(0f, 0f, -5f));
            bus.AddComponent<RigidBody>();
            TestWorld.Box(bus, Vector3.One);
            bus.AddComponent<Recorder>().Events = trace;
        });
        for (int i = 0; i < 50; i++)
        {
            bus!.Transform.Position = new Vector3(0f, 0f, i * 10f);
            h.Step();
            Assert.Contains($"enter Coin{i}", trace);
            h.Scene.Find($"Coin{i}")!.Destroy(); // gone at the end of this frame
            h.Step();
        }
        Assert.Equal(50, trace.Count(e => e.StartsWith("enter")));
        Assert.DoesNotContain(trace, e => e.StartsWith("leave"));
    }

    /// <summary>
    /// Layout behind the expected distances: on the line x = z = 0 the ground's top is at y 0, the
    /// marker covers 1.5 to 2.5 and the bus 3 to 5. The block covers 149 to 151 in x and z. The
    /// bus's body is handed out so a cast can ignore it.
    /// </summary>
    private static PhysicsWorld Ground(out RigidBody body)
    {
        RigidBody? b = null;
        var h = TestWorld.Run(s =>
        {
            var ground = s.CreateObject("Ground", new Vector3(0f, -0.5f, 0f));
            ground.IsStatic = true;
            TestWorld.Box(ground, new Vector3(400f, 1f, 400f));
            var marker = s.CreateObject("Marker", new Vector3(0f, 2f, 0f));
            marker.IsStatic = true;
            TestWorld.Box(marker, new Vector3(1f), trigger: true);
            var block = s.CreateObject("Block", new Vector3(150f, 1f, 150f));
            block.IsStatic = true;
            TestWorld.Box(block, new Vector3(2f));
            var ramp = s.CreateObject("Ramp", new Vector3(-50f, 0f, 0f));
            ramp.IsStatic = true;
            // Turned 45° about z, the 2 by 2 section stands on an edge, its top at √2, about
            // 1.414; a cast from y 10 hits it after about 8.586.
            ramp.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
            TestWorld.Box(ramp, new Vector3(2f, 2f, 2f));
            var bus = s.CreateObject("Bus", new Vector3(0f, 4f, 0f));
            b = bus.AddComponent<RigidBody>();
            TestWorld.Box(bus, new Vector3(2f));
        });
        body = b!;
        return h.Scene.Physics;
    }

    public static TheoryData<Vector3, Vector3, bool, float, string> Casts => new()
    {
        // from, to, ignore the bus's own body, expected distance (-1 = no hit), expected collider
        { new(0f, 10f, 0f), new(0f, -10f, 0f), true, 10f, "Ground" },        // passes the trigger marker and the ignored bus
        { new(0f, 10f, 0f), new(0f, -10f, 0f), false, 5f, "Bus" },           // the bus's box top is at y = 5
        { new(0f, 10f, 0f), new(0f, 3f, 0f), true, -1f, "" },                // ends above the ground
        { new(5f, -0.25f, 5f), new(5f, -5f, 5f), true, -1f, "" },             // starts inside the ground
        { new(0f, 1f, 150f), new(300f, 1f, 150f), true, 149f, "Block" },     // a long line across many cells
        { new(-50f, 10f, 0f), new(-50f, -10f, 0f), true, 10f - MathF.Sqrt(2f), "Ramp" }, // a box turned 45° shows its edge
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_line_cast_reports_the_nearest_solid_it_enters_and_the_distance(Vector3 from, Vector3 to, bool ignoreBus, float distance, string name)
    {
        var world = Ground(out var bus);
        bool hit = world.LineCast(from, to, out var h, ignoreBus ? bus : null);
        // The expected distance doubles as the flag: -1 means no hit, and then there is no
        // collider to check.
        Assert.Equal(distance >= 0f, hit);
        if (!hit) return;
        Assert.Equal(name, h.Collider.Owner.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(from + Vector3.Normalize(to - from) * distance, h.Point);
    }

    [Fact]
    public void A_line_cast_can_include_triggers_and_reports_the_face_normal()
    {
        var world = Ground(out var bus);
        Assert.True(world.LineCast(new Vector3(0f, 10f, 0f), new Vector3(0f, -10f, 0f), out var h, bus, includeTriggers: true));
        // The marker's top is at 2.5, so 10 - 2.5 = 7.5, nearer than the ground.
        Assert.Equal(("Marker", 7.5f), (h.Collider.Owner.Name, h.Distance));
        Assert.True(world.LineCast(new Vector3(10f, 10f, 10f), new Vector3(10f, -10f, 10f), out h, bus));
        Assert.Equal(MathX.Up, h.Normal);
    }

    [Fact]
    public void A_box_query_finds_what_overlaps_and_leaves_out_triggers_unless_asked()
    {
        var world = Ground(out _);
        var found = new List<Collider>();
        // Fits between the ground's top at y 0 and the bus's base at 3, so the trigger is the only
        // candidate.
        var box = new Obb(new Vector3(0f, 2f, 0f), Quaternion.Identity, new Vector3(0.6f));
        world.QueryBox(box, found);
        Assert.Empty(found);
        world.QueryBox(box, found, includeTriggers: true);
        Assert.Equal(new[] { "Marker" }, found.Select(c => c.Owner.Name));
        found.Clear();
        // Centred at y 0, where the ground's top meets the block's base, so a turned box must find
        // both.
        world.QueryBox(new Obb(new Vector3(150f, 0f, 150f), MathX.Euler(0f, 45f, 0f), new Vector3(1f)), found);
        Assert.Equal(new[] { "Block", "Ground" }, found.Select(c => c.Owner.Name).OrderBy(n => n));
    }

    /// <summary>
    /// Hides static colliders through their parent or through their own Enabled flag. Casts must
    /// follow a change at once, without a step; enter events are checked after the next step.
    /// </summary>
    [Theory]
    [InlineData("level")]
    [InlineData("collider")]
    public void Static_scenery_shown_after_the_scene_went_live_is_hit_and_hidden_again_is_not(string how)
    {
        SceneObject? level = null;
        RigidBody? body = null;
        var trace = new List<string>();
        var h = TestWorld.Run(s =>
        {
            level = s.CreateObject("Level 2");
            var floor = level.CreateChild("Floor", new Vector3(0f, -0.5f, 0f));
            floor.IsStatic = true;
            TestWorld.Box(floor, new Vector3(40f, 1f, 40f));
            var coin = level.CreateChild("Coin", new Vector3(0f, 1f, 0f));
            coin.IsStatic = true;
            TestWorld.Box(coin, Vector3.One, trigger: true);
            var bus = s.CreateObject("Bus", new Vector3(0f, 1f, 0f));
            body = bus.AddComponent<RigidBody>();
            TestWorld.Box(bus, Vector3.One);
            bus.AddComponent<Recorder>().Events = trace;
            if (how == "level") level.SetActive(false);
            else foreach (var c in new[] { floor, coin }) c.GetComponent<BoxCollider>()!.Enabled = false;
        });
        var world = h.Scene.Physics;
        // A name that Find no longer knows is skipped, which the coin needs once it has been
        // destroyed.
        void Show(bool on)
        {
            if (how == "level") level!.SetActive(on);
            else foreach (var name in new[] { "Floor", "Coin" }) if (h.Scene.Find(name) is { } o) o.GetComponent<BoxCollider>()!.Enabled = on;
        }
        // At x = z = 5 the line passes clear of the coin and the bus, so only the floor can be
        // hit.
        bool Hit() => world.LineCast(new Vector3(5f, 5f, 5f), new Vector3(5f, -5f, 5f), out _, body);
        h.Step(2);
        Assert.False(Hit());
        Assert.DoesNotContain(trace, e => e.StartsWith("enter"));

        Show(true);
        Assert.True(Hit());
        h.Step();
        Assert.Contains("enter Coin", trace);

        Show(false);
        Assert.False(Hit());
        h.Scene.Find("Coin")!.Destroy(); // destroyed while hidden
        h.Step();
        Show(true);
        Assert.True(Hit());
        trace.Clear();
        // The bus still stands where the coin was, so an enter here would mean the destroyed
        // trigger came back with the floor.
        h.Step(2);
        Assert.DoesNotContain(trace, e => e.StartsWith("enter"));
    }
}
