/*
 * Loads the game's own test ground with settings kept in memory and checks the demo lap, the
 * switch of controls, the bus sizes and the memory use of a driving frame. With Demo on, the
 * autopilot is already following its course once the scene has loaded; without it the bus stands
 * until someone drives. The harness steps the app, and its lookups by type or name reach the
 * scripts and texts.
 */
using BusBay.Engine.Driving;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Scenes;

namespace BusBay.Game.Tests;

/// <summary>The test ground: its controls, banners, and the demo lap driven by the autopilot.</summary>
public class DrivingHudTestGroundTests
{
    [Fact]
    public void The_autopilot_drives_a_lap_over_the_ramp_deck_through_the_controls()
    {
        var app = BusBayGame.Create(SavedSettings.InMemory(), options: new GameOptions { Demo = true });
        app.RethrowScriptErrors = true;
        var h = new Harness(app);
        h.Load(BuildList.TestGround);
        var pilot = h.Script<PathFollower>();
        var bus = h.Script<VehicleController>();
        Assert.True(pilot.IsFollowing);
        Assert.True(app.Ads.TopLeft && app.Ads.TopRight);

        // One lap is a twentieth of the course's length.
        float lap = pilot.Length / 20f;
        float highest = 0f;
        bool done = h.StepUntil(() =>
        {
            highest = MathF.Max(highest, bus.Transform.Position.Y);
            // Fails at once with the place, instead of running out the 90 s.
            Assert.False(pilot.Stuck, $"stuck at {bus.Transform.Position}");
            return pilot.DistanceAlong > lap;
        }, 90f);
        Assert.True(done, $"only {pilot.DistanceAlong:0} of {lap:0} m, at {bus.Transform.Position}");
        // The highest point must match the deck: lower would mean the ramp was missed, higher that
        // the bus left the surface.
        Assert.InRange(highest, TestGroundScene.DeckHeight - 0.05f, TestGroundScene.DeckHeight + 0.1f);
        Assert.True(bus.IsGrounded);
        Assert.EndsWith(" km/h", h.Text("Speed"));
        Assert.NotEqual("0 km/h", h.Text("Speed"));
        Assert.Equal(0, app.ScriptErrors);
    }

    [Fact]
    public void Without_the_demo_the_bus_waits_for_the_player_and_the_switch_changes_the_controls()
    {
        var app = BusBayGame.Create(SavedSettings.InMemory());
        var h = new Harness(app);
        h.Load(BuildList.TestGround);
        h.Seconds(1f);
        Assert.False(h.Script<PathFollower>().IsFollowing);
        Assert.Equal(0f, h.Script<VehicleController>().Speed);
        Assert.Equal("0 km/h", h.Text("Speed"));
        Assert.True(h.IsActive("SteeringWheel"));
        Assert.False(h.IsActive("SteerLeft"));

        h.Press("DriveTestGround.ControlChange");
        // The switch saves its choice as well as swapping the wheel for the buttons.
        Assert.Equal(1, h.Stored("Control"));
        Assert.Equal(MobileControllerMode.TouchButtons, DrivingControls.Mode);
        Assert.False(h.IsActive("SteeringWheel"));
        Assert.True(h.IsActive("SteerLeft") && h.IsActive("SteerRight"));
    }

    [Fact]
    public void Every_bus_model_makes_a_city_bus_sized_vehicle()
    {
        // Sizes are plain numbers here, so the controller needs no scene.
        var v = new VehicleController();
        for (int i = 0; i < BusModels.Count; i++)
        {
            var d = BusModels.Dimensions(i);
            v.SetSize(d.Length, d.Width, d.Height, d.Wheelbase, d.RearOverhang, d.WheelRadius);
            Assert.True(v.FrontOverhang > 0.5f, $"bus {i}: front overhang {v.FrontOverhang}");
            Assert.InRange(v.Width, 2f, 2.6f);
            Assert.InRange(v.Wheelbase, 3f, 7.5f);
        }
        // A wheelbase of 8 and a rear overhang of 3 make 11 m, more than the 10 m length, which
        // leaves −1 m at the front.
        Assert.Throws<ArgumentException>(() => v.SetSize(10f, 2.5f, 3f, 8f, 3f, 0.5f));
    }

    [Fact]
    public void A_steady_frame_of_driving_allocates_nothing()
    {
        var app = BusBayGame.Create(SavedSettings.InMemory(), options: new GameOptions { Demo = true });
        var h = new Harness(app);
        h.Load(BuildList.TestGround);
        // Gets the bus moving and first-time allocations done before the count.
        h.Seconds(3f);
        // Counts this thread only, the one that runs the steps.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Looked up after the count, so it adds nothing to it; the speed shows that the frames
        // measured were driving ones.
        Assert.True(h.Script<VehicleController>().Speed > 3f);
        Assert.Equal(0, allocated);
    }
}
