/*
 * Sends a bus along courses with a path follower that is handed the HUD's controls, and checks
 * that it arrives, keeps to the line, backs up where told and gives up at a wall. Make builds a
 * one-scene app with ground, bus, HUD and pilot; a test then calls Follow and steps until its
 * condition holds. Checks on the journey itself sit inside that condition, so they run again on
 * each step.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;

namespace BusBay.Game.Tests;

/// <summary>The autopilot drives a bus through the HUD's driving controls along courses.</summary>
public class DrivingHudAutopilotTests
{
    private sealed record World(Harness H, VehicleController Bus, DrivingHud Hud, PathFollower Pilot);

    /// <summary>
    /// Scenery is added after the ground and before the bus, and so is in place when driving
    /// starts.
    /// </summary>
    private static World Make(Action<Scene>? scenery = null)
    {
        // The control mode is static and outlives an app, so one chosen by another test would
        // otherwise carry over.
        DrivingControls.ResetMode();
        var app = new App(SavedSettings.InMemory());
        // An exception in a script then fails the test.
        app.RethrowScriptErrors = true;
        // Filled in by the scene's builder, which runs when the harness loads the course; hence
        // the null-forgiving marks at the return.
        VehicleController? bus = null;
        DrivingHud? hud = null;
        PathFollower? pilot = null;
        app.Scenes.Add("Course", s =>
        {
            var g = s.CreateObject("Ground");
            g.IsStatic = true;
            // 1 m thick and centred at −0.5, so its top is at y = 0.
            g.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 0f), Size = new Vector3(600f, 1f, 600f) });
            scenery?.Invoke(s);
            var obj = BusModels.Build(s, 0);
            obj.Tag = "Player";
            obj.AddComponent<RigidBody>();
            bus = obj.AddComponent<VehicleController>();
            // Reaches from z = −3 to z = 9 and from 0.3 m to 3.3 m up, clear of the ground. The
            // wall test takes its nose position, z = 9, from here.
            obj.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.8f, 3f), Size = new Vector3(2.5f, 3f, 12f) });
            var canvas = UiKit.Canvas(s);
            hud = DrivingHud.Build(canvas, bus);
            pilot = s.CreateObject("Autopilot").AddComponent<PathFollower>();
            pilot.Controls = hud.Controls;
        });
        var h = new Harness(app, 1f / 60f);
        h.Load("Course");
        return new World(h, bus!, hud!, pilot!);
    }

    /// <summary>An S-bend 160 m long: right, then left, at 30 km/h.</summary>
    private static List<DriveWaypoint> SBend(float kmh = 30f)
    {
        var course = new List<DriveWaypoint>();
        // 41 points, 4 m apart in z: x swings to +14 at z = 40, to −14 at z = 120 and is back at 0
        // at z = 160.
        for (int i = 0; i <= 40; i++)
        {
            float z = i * 4f;
            course.Add(DriveWaypoint.Kmh(new Vector3(14f * MathF.Sin(z / 160f * MathF.Tau), 0f, z), kmh));
        }
        return course;
    }

    [Fact]
    public void It_drives_an_S_bend_to_its_end_and_stops_there()
    {
        var w = Make();
        var course = SBend();
        w.Pilot.Follow(course);
        float worstOffCourse = 0f, fastest = 0f;
        var last = w.Bus.Transform.Position;
        bool arrived = w.H.StepUntil(() =>
        {
            var p = w.Bus.Transform.Position;
            // The bus is only ever driven: no jump between frames beyond what its speed allows.
            Assert.True(Vector3.Distance(p, last) < 17f / 60f * 2f + 0.05f);
            last = p;
            // The first 30 m and last 4 m are left out, so only the steady part of the drive is
            // held to the 0.5 m limit.
            if (w.Pilot.DistanceAlong > 30f && w.Pilot.DistanceAlong < w.Pilot.Length - 4f)
                worstOffCourse = MathF.Max(worstOffCourse, w.Pilot.CrossTrackError);
            fastest = MathF.Max(fastest, w.Bus.Speed);
            return w.Pilot.Arrived;
        }, 60f);

        Console.WriteLine($"S-bend: {w.H.App.Clock.GameTime:0.0} s, off course {worstOffCourse:0.00} m, fastest {fastest * 3.6f:0.0} km/h, end {w.Bus.Transform.Position}");
        Assert.True(arrived, $"progress {w.Pilot.Progress:0.00}, stuck {w.Pilot.Stuck}, at {w.Bus.Transform.Position}");
        var end = course[^1].Position;
        // Only the ground distance counts; height is left out.
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(last.X, last.Z)) < 1.2f);
        Assert.True(worstOffCourse < 0.5f, $"off the course by {worstOffCourse:0.00} m");
        // The course asks for 30 km/h: the bus must get near it and may pass it by 3 at most.
        Assert.InRange(fastest * 3.6f, 20f, 33f);
        Assert.Equal(1f, w.Pilot.Progress);
        // A further second shows that it stays put after arriving.
        w.H.Seconds(1f);
        Assert.Equal(0f, w.Bus.Speed);
        Assert.True(w.Bus.Handbrake);
    }

    [Fact]
    public void It_backs_into_a_bay_after_stopping_at_a_change_of_direction()
    {
        var w = Make();
        var course = new List<DriveWaypoint>();
        for (int i = 0; i <= 8; i++) course.Add(DriveWaypoint.Kmh(new Vector3(0f, 0f, i * 5f), 20f));
        // Then back up, curving off to the right into a bay.
        for (int i = 1; i <= 6; i++)
        {
            // A quarter circle of radius 16 around (16, 40): it leaves (0, 40), where the forward
            // part ended, and finishes at (16, 24).
            float a = i / 6f * MathF.PI * 0.5f;
            course.Add(DriveWaypoint.Kmh(new Vector3(16f - 16f * MathF.Cos(a), 0f, 40f - 16f * MathF.Sin(a)), 8f, reverse: true));
        }
        w.Pilot.Follow(course);
        // The course is split where the direction changes: leg 0 forwards, leg 1 backwards.
        Assert.Equal(2, w.Pilot.LegCount);
        bool reversed = false;
        bool arrived = w.H.StepUntil(() =>
        {
            if (w.Bus.Speed < -0.5f)
            {
                reversed = true;
                // Backing up belongs to the second leg; on the first it would be a failure.
                Assert.Equal(1, w.Pilot.Leg);
            }
            return w.Pilot.Arrived;
        }, 60f);
        Assert.True(arrived, $"leg {w.Pilot.Leg}, progress {w.Pilot.Progress:0.00}, stuck {w.Pilot.Stuck}, at {w.Bus.Transform.Position}");
        Console.WriteLine($"Bay: {w.H.App.Clock.GameTime:0.0} s, end {w.Bus.Transform.Position} yaw {MathX.Yaw(w.Bus.Transform.Forward):0}");
        // Shows that the leg check above really ran.
        Assert.True(reversed);
        var end = course[^1].Position;
        var p = w.Bus.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(p.X, p.Z)) < 1.2f, $"ended at {p}, aimed for {end}");
    }

    [Fact]
    public void A_wall_across_the_course_leaves_it_stuck_not_through()
    {
        var w = Make(s =>
        {
            var wall = s.CreateObject("Wall", new Vector3(0f, 1.5f, 60f));
            wall.IsStatic = true;
            // 60 m wide, so the 14 m swing of the bend cannot lead around it.
            wall.AddComponent(new BoxCollider { Size = new Vector3(60f, 3f, 0.5f) });
        });
        w.Pilot.Follow(SBend());
        bool stuck = w.H.StepUntil(() => w.Pilot.Stuck, 40f);
        Assert.True(stuck);
        Assert.False(w.Pilot.Arrived);
        // The wall's near face is at z = 59.75; the bus's nose may press 5 cm into it, no more.
        Assert.True(w.Bus.Transform.TransformPoint(new Vector3(0f, 0f, 9f)).Z < 59.8f);
        w.Pilot.Stop();
        // Steps for the released pedals to reach the vehicle.
        w.H.Step(2);
        Assert.Equal(0f, w.Bus.Throttle);
    }
}
