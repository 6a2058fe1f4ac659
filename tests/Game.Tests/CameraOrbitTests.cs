/*
 * Steps small scenes frame by frame to pin down how CameraScript, CameraaaRotatee and
 * MouseOrbitImproved move and zoom a camera. Make puts one of the two orbit scripts on a rig near
 * a bus, and FreeLook builds a mouse-driven camera behind a target; both hand back live objects
 * that a test reads after stepping. Input must be set before the step that should see it: a moving
 * touch is supplied again for each frame, while pointer and axis values stay until changed. Many
 * expected values come from easing, where a frame closes a fixed fraction of the gap to a goal,
 * 1/60 for the field of view.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Engine.Testing;
using BusBay.Game.Props;

namespace BusBay.Game.Tests;

public class CameraOrbitTests
{
    /// <summary>
    /// Holds live scene objects, not copies, so Bearing and the fields reflect whatever the last
    /// step did.
    /// </summary>
    private sealed class Orbit
    {
        public required Harness H;
        public required SceneObject Rig;
        public required Camera Main;
        public required SceneObject Bus;

        /// <summary>The rig's bearing around the bus, in degrees.</summary>
        public float Bearing => MathX.Yaw(Rig.Transform.Position - Bus.Transform.Position);

        /// <summary>Runs one frame and returns how far the rig turned around the bus in it.</summary>
        public float Frame()
        {
            // The difference is wrapped because a bearing can jump by 360 between two frames:
            // going from 179.9 to -179.9 is a turn of 0.2 degrees, not -359.8.
            float before = Bearing;
            H.Step();
            return MathX.Wrap180(Bearing - before);
        }

        /// <summary>
        /// Takes effect in the next step. A touch that is not supplied again is reported as
        /// Stationary afterwards, so a test that wants steady movement calls this before every
        /// frame.
        /// </summary>
        public void Touches(params Touch[] touches) => H.App.Input.SetTouches(touches);
    }

    /// <summary>A bus at (5, 0, 3), the rig 10 m south of it looking north-east, and the main camera on the rig
    /// (or on an object of its own).</summary>
    private static Orbit Make(bool rotatee, bool mainCameraOnRig = true, float fov = 60f)
    {
        SceneObject? rig = null, bus = null;
        Camera? main = null;
        // The scene callback fills the three locals above, so the null-forgiving operators in the
        // return rely on it having run by the time Run returns.
        var h = PropsFixture.Run(s =>
        {
            bus = PropsFixture.Bus(s, new Vector3(5f, 0f, 3f));
            rig = s.CreateObject("Rig", new Vector3(5f, 4f, -7f));
            rig.Transform.Rotation = MathX.Euler(0f, 45f, 0f);
            if (mainCameraOnRig)
            {
                rig.Tag = "MainCamera";
                main = rig.AddComponent(new Camera { FieldOfView = fov });
            }
            else main = PropsFixture.MainCamera(s, new Vector3(0f, 30f, 0f), fov);
            // Both scripts are put through the same expectations; the flag only picks which one
            // sits on the rig.
            if (rotatee) rig.AddComponent<CameraaaRotatee>(); else rig.AddComponent<CameraScript>();
        });
        return new Orbit { H = h, Rig = rig!, Main = main!, Bus = bus! };
    }

    private static Touch Finger(float dx, TouchPhase phase = TouchPhase.Moved, int id = 0) =>
        new(id, new Vector2(600f, 400f), new Vector2(dx, 0f), phase);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_finger_the_camera_circles_the_bus_at_a_quarter_degree_per_frame_and_eases_to_60(bool rotatee)
    {
        // Starting at 50 makes the easing of the field of view visible, since the default of Make
        // is already the goal of 60.
        var o = Make(rotatee, fov: 50f);
        float radius = Vector2.Distance(new Vector2(o.Rig.Transform.Position.X, o.Rig.Transform.Position.Z), new Vector2(5f, 3f));
        float first = o.Frame();
        Assert.InRange(first, 0.01f, 0.05f); // the rate builds up from nothing
        // At 1/60 of the gap per frame, the 10 degrees still missing shrink by (59/60)^600 to
        // about 0.0004, well inside the two decimals checked below.
        for (int i = 0; i < 600; i++) o.Frame();
        Assert.Equal(0.25f, o.Frame(), 3);
        Assert.Equal(60f, o.Main.FieldOfView, 2);
        // A circle about the vertical: the same height and radius as placed.
        Assert.Equal(4f, o.Rig.Transform.Position.Y, 3);
        Assert.Equal(radius, Vector2.Distance(new Vector2(o.Rig.Transform.Position.X, o.Rig.Transform.Position.Z), new Vector2(5f, 3f)), 2);
    }

    // A moving finger's horizontal change is clamped to [-2, 2]; the rate eases to the gain (5) times it.
    [Theory]
    [InlineData(false, -40f, -10f)]
    [InlineData(true, -40f, -10f)]
    [InlineData(false, -1f, -5f)]
    [InlineData(true, 1.5f, 7.5f)]
    [InlineData(false, 300f, 10f)]
    public void A_moving_finger_drives_the_turn_rate_towards_five_times_its_clamped_movement(bool rotatee, float dx, float settles)
    {
        var o = Make(rotatee);
        // The twin has the same start state and gets the movement already clamped, so equal first
        // frames show the clamp without needing the easing formula. A dx of 300 must act like 2,
        // for instance.
        var twin = Make(rotatee);
        o.Touches(Finger(dx));
        twin.Touches(Finger(Math.Clamp(dx, -2f, 2f)));
        // One frame: eased from the start rate by 3 × frame time, the same as the clamped movement.
        Assert.Equal(twin.Frame(), o.Frame(), 4);
        // Enough frames for the rate to settle at 5 times the clamped movement: -40 becomes -2 and
        // gives -10 degrees per frame, while -1 is within the range and gives -5.
        for (int i = 0; i < 400; i++)
        {
            o.Touches(Finger(dx));
            o.Frame();
        }
        // The measured frame needs its own moving touch too; without it the finger would count as
        // resting.
        o.Touches(Finger(dx));
        Assert.Equal(settles, o.Frame(), 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_finger_keeps_the_turn_rate_and_the_field_of_view(bool rotatee)
    {
        var o = Make(rotatee);
        // A run of moving frames brings the rate and the zoom away from their idle values, so that
        // there is something to keep.
        for (int i = 0; i < 20; i++)
        {
            o.Touches(Finger(2f));
            o.Frame();
        }
        o.Touches(Finger(2f));
        float rate = o.Frame();
        float fov = o.Main.FieldOfView;
        // Guards the checks that follow: with the field of view still at 60 or a rate near the
        // idle one, a script that wrongly eased back to idle could look as if it held its values.
        Assert.True(fov < 60f && rate > 1f);
        // The finger stays down without moving: the input reports it resting from the next frame on.
        for (int i = 0; i < 30; i++)
        {
            // No touch is set inside this loop, which is what lets the input turn the finger from
            // Moved to Stationary.
            Assert.Equal(rate, o.Frame(), 4);
            Assert.Equal(TouchPhase.Stationary, o.H.App.Input.GetTouch(0).Phase);
            Assert.Equal(fov, o.Main.FieldOfView);
        }
        // Just touched down, or lifting: the same.
        o.Touches(Finger(0f, TouchPhase.Began));
        Assert.Equal(rate, o.Frame(), 4);
        // The 5 of movement must be ignored here, because the phase is Ended and only a Moved
        // finger drives the rate.
        o.Touches(Finger(5f, TouchPhase.Ended));
        Assert.Equal(rate, o.Frame(), 4);
        Assert.Equal(fov, o.Main.FieldOfView);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_fingers_act_like_none(bool rotatee)
    {
        // From 52 the direction of the easing tells the cases apart: no finger leads towards 60, a
        // single moving finger towards 50.
        var two = Make(rotatee, fov: 52f);
        var none = Make(rotatee, fov: 52f);
        for (int i = 0; i < 120; i++)
        {
            // The fingers move in opposite directions and carry different ids, so they count as
            // two separate touches; the other rig gets no touch at all.
            two.Touches(Finger(2f), Finger(-2f, id: 1));
            Assert.Equal(none.Frame(), two.Frame(), 5);
            Assert.Equal(none.Main.FieldOfView, two.Main.FieldOfView, 4);
            // Positions are compared exactly, with no tolerance, so both rigs must go through the
            // same arithmetic.
            Assert.Equal(none.Rig.Transform.Position, two.Rig.Transform.Position);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_zoom_clamps_70_to_60_in_the_first_moved_frame_then_eases_to_50_on_the_main_camera(bool rotatee)
    {
        // The main camera is another object than the rig: the rig zooms it all the same.
        var o = Make(rotatee, mainCameraOnRig: false);
        o.Main.FieldOfView = 70f;
        o.Touches(Finger(1f));
        o.Frame();
        // The clamp comes before the easing: 70 becomes 60, then 1/60 of the way to 50 gives
        // 59.8333. Easing straight from 70 would give 69.6667.
        Assert.Equal(60f + (50f - 60f) / 60f, o.Main.FieldOfView, 4);
        for (int i = 0; i < 600; i++)
        {
            o.Touches(Finger(1f));
            o.Frame();
        }
        Assert.Equal(50f, o.Main.FieldOfView, 2);
        // Without a finger it eases back out, with no clamp: from 70 it comes down towards 60.
        o.H.App.Input.ClearTouches();
        // Set again after the touches are cleared, because a finger left in place would hold the
        // zoom. The next frame must give 70 - 10/60 = 69.8333; a clamp would show as a value of 60
        // or less.
        o.Main.FieldOfView = 70f;
        o.Frame();
        Assert.Equal(70f + (60f - 70f) / 60f, o.Main.FieldOfView, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_CameraaaRotatee_turns_to_face_the_bus(bool rotatee)
    {
        var o = Make(rotatee);
        for (int i = 0; i < 90; i++)
        {
            float bearingBefore = o.Bearing;
            o.H.Step();
            var toBus = Vector3.Normalize(o.Bus.Transform.Position - o.Rig.Transform.Position);
            // The dot product of two unit vectors is 1 only when the rig looks straight at the
            // bus, pitch included, as the rig is 4 units above it.
            float facing = Vector3.Dot(o.Rig.Transform.Forward, toBus);
            if (rotatee) Assert.Equal(1f, facing, 3);
            else
            {
                // Placed facing yaw 45 and turned only by the orbit: its yaw grows with the bearing.
                float yaw = MathX.Wrap180(MathX.Yaw(o.Rig.Transform.Forward));
                // (0, 0, -10) is the flat offset from the bus to the rig at the start, so this is
                // the angle travelled since then. After 10 degrees of orbit the yaw must be 45 +
                // 10 = 55.
                float turned = MathX.Wrap180(o.Bearing - MathX.Yaw(new Vector3(0f, 0f, -10f)));
                Assert.Equal(MathX.Wrap180(45f + turned), yaw, 2);
                // Yaw and bearing grow together, so the rig keeps its starting angle to the bus
                // and the dot product stays near cos 45° × 10 / √116, about 0.66.
                Assert.True(facing < 0.99f);
            }
            // The wrapped difference must be positive in each frame, so the orbit neither stalls
            // nor reverses.
            Assert.True(MathX.Wrap180(o.Bearing - bearingBefore) > 0f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_orbit_follows_the_bus_that_is_active_and_stops_without_one(bool rotatee)
    {
        var o = Make(rotatee);
        // This bus joins after the orbit script is already in the scene and is switched off at
        // once, so the 30 frames below run with only the first bus active.
        SceneObject other = PropsFixture.Bus(o.H.Scene, new Vector3(-30f, 0f, 40f), "Bus2");
        other.SetActive(false);
        o.H.Step(30);
        // The first bus is swapped for another: the camera circles the new one from this frame on.
        o.Bus.SetActive(false);
        other.SetActive(true);
        var before = o.Rig.Transform.Position;
        o.H.Step();
        var centre = other.Transform.Position;
        // Turning about the new centre keeps the distance to it, measured from where the rig stood
        // before the swap. Turning about the old bus would change it.
        float r0 = Vector2.Distance(new Vector2(before.X, before.Z), new Vector2(centre.X, centre.Z));
        float r1 = Vector2.Distance(new Vector2(o.Rig.Transform.Position.X, o.Rig.Transform.Position.Z), new Vector2(centre.X, centre.Z));
        Assert.Equal(r0, r1, 2);
        // Needed beside the radius check, because a rig that had simply stopped would keep its
        // distance as well.
        Assert.NotEqual(before, o.Rig.Transform.Position);
    }

    [Fact]
    public void Without_any_bus_the_camera_stays_put_and_still_eases_its_zoom()
    {
        SceneObject? rig = null;
        Camera? cam = null;
        var h = PropsFixture.Run(s =>
        {
            rig = s.CreateObject("Rig", new Vector3(1f, 2f, 3f));
            rig.Tag = "MainCamera";
            cam = rig.AddComponent(new Camera { FieldOfView = 40f });
            rig.AddComponent<CameraScript>();
            // The second rig carries the other script, so one run covers both; its camera-less
            // object must stay put too.
            var r2 = s.CreateObject("Rig2", new Vector3(9f, 2f, 3f));
            r2.AddComponent<CameraaaRotatee>();
        });
        h.Step(60);
        Assert.Equal(new Vector3(1f, 2f, 3f), rig!.Transform.Position);
        Assert.Equal(new Vector3(9f, 2f, 3f), h.Object("Rig2").Transform.Position);
        // After 60 frames the gap of 20 has shrunk to 20 × (59/60)^60, about 7.3, which puts the
        // zoom near 52.7.
        Assert.True(cam!.FieldOfView > 50f);
    }

    // ---- free look ----

    private static (Harness h, MouseOrbitImproved orbit, SceneObject cam, Camera main) FreeLook(Action<Scene>? extra = null)
    {
        MouseOrbitImproved? orbit = null;
        SceneObject? camObj = null;
        Camera? main = null;
        var h = PropsFixture.Run(s =>
        {
            var target = s.CreateObject("Target", new Vector3(0f, 1f, 0f));
            camObj = s.CreateObject("Free Look", new Vector3(0f, 1f, -5f));
            camObj.Tag = "MainCamera";
            main = camObj.AddComponent(new Camera { FieldOfView = 45f });
            camObj.AddComponent(new RigidBody());
            camObj.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
            orbit = camObj.AddComponent(new MouseOrbitImproved { target = target.Transform });
            extra?.Invoke(s);
        });
        return (h, orbit!, camObj!, main!);
    }

    [Theory]
    [InlineData(-10f, 80f)]
    [InlineData(10f, -20f)]
    public void Free_look_pitch_stops_at_its_limits(float mouseY, float expectedPitch)
    {
        var (h, orbit, cam, _) = FreeLook();
        Assert.True(cam.GetComponent<RigidBody>()!.FreezeRotation);
        // The second argument holds the button down, without which the script does not turn the
        // camera.
        h.App.Input.SetPointer(new Vector2(500f, 300f), true);
        h.App.Input.SetAxis("Mouse Y", mouseY);
        // Twenty frames of a strong axis value push the pitch far past its limit, so the result is
        // the limit itself.
        h.Step(20);
        // Euler angles are read in the 0 to 360 range, so the limit of -20 shows up as 340.
        Assert.Equal(MathX.Wrap360(expectedPitch), cam.Transform.EulerAngles.X, 2);
        Assert.Equal(5f, orbit.distance);
        Assert.Equal(5f, Vector3.Distance(cam.Transform.Position, new Vector3(0f, 1f, 0f)), 3);
        // Height follows from the pitch at distance 5 around a target at height 1: 80 degrees
        // gives about 5.92, and -20 gives about -0.71.
        Assert.Equal(1f + 5f * MathF.Sin(expectedPitch * MathX.Deg2Rad), cam.Transform.Position.Y, 3);
    }

    [Fact]
    public void Free_look_yaws_with_the_pointer_scaled_by_distance_and_zooms_with_the_wheel()
    {
        var (h, orbit, cam, _) = FreeLook();
        h.App.Input.SetPointer(new Vector2(500f, 300f), true);
        h.App.Input.SetAxis("Mouse X", 1f);
        h.Step();
        // 1 × 120 × 5 × 0.01 = 6 degrees of yaw.
        Assert.Equal(6f, cam.Transform.EulerAngles.Y, 3);
        // Axis values persist between steps, so the yaw input is zeroed before the wheel is
        // tested.
        h.App.Input.SetAxis("Mouse X", 0f);
        h.App.Input.SetAxis("Mouse ScrollWheel", -1f);
        h.Step();
        // One wheel unit counts for 5 units of distance, and a negative wheel moves out: 5 + 5 =
        // 10.
        Assert.Equal(10f, orbit.distance);
        // The wheel is still at -1, so three more frames would reach 25 without the upper limit.
        h.Step(3);
        Assert.Equal(15f, orbit.distance); // distanceMax
        // A step of 50 inwards from 15 would go below zero; the lower limit catches it.
        h.App.Input.SetAxis("Mouse ScrollWheel", 10f);
        h.Step();
        Assert.Equal(0.5f, orbit.distance); // distanceMin
    }

    [Fact]
    public void Free_look_pulls_in_to_2_in_front_of_a_wall_3_units_away_and_keeps_that_distance()
    {
        SceneObject? wall = null;
        var (h, orbit, cam, _) = FreeLook(s =>
        {
            // A wall whose near face is 3 units behind the target, between it and the camera.
            wall = s.CreateObject("Wall", new Vector3(0f, 1f, -3.25f));
            wall.IsStatic = true;
            wall.AddComponent(new BoxCollider { Size = new Vector3(6f, 6f, 0.5f) });
        });
        h.App.Input.SetPointer(new Vector2(500f, 300f), true);
        h.Step();
        // The expected 2 is the starting 5 less the 3 units to the wall, not the distance of the
        // wall itself. At 2 the camera is on the target's side of the wall, so the later frames
        // find the line clear and shorten nothing more.
        Assert.Equal(2f, orbit.distance, 3);
        Assert.Equal(new Vector3(0f, 1f, -2f), cam.Transform.Position);
        h.Step(10);
        Assert.Equal(2f, orbit.distance, 3);
        // The wall goes: the shortened distance stays until the wheel changes it.
        wall!.SetActive(false);
        h.Step(10);
        Assert.Equal(2f, orbit.distance, 3);
        // A wheel of -0.2 adds 0.2 × 5 = 1 to the shortened distance, so zooming continues from 2
        // and not from the earlier 5.
        h.App.Input.SetAxis("Mouse ScrollWheel", -0.2f);
        h.Step();
        Assert.Equal(3f, orbit.distance, 3);
    }

    [Fact]
    public void Free_look_with_the_button_up_only_eases_the_zoom_and_without_a_target_does_nothing()
    {
        var (h, orbit, cam, main) = FreeLook();
        // No pointer is set, so the button is up and neither axis may affect the pose.
        h.App.Input.SetAxis("Mouse X", 3f);
        h.App.Input.SetAxis("Mouse ScrollWheel", 1f);
        var pose = (cam.Transform.Position, cam.Transform.Rotation);
        float fov = main.FieldOfView;
        h.Step();
        Assert.Equal(pose, (cam.Transform.Position, cam.Transform.Rotation));
        Assert.Equal(fov + (60f - fov) / 60f, main.FieldOfView, 4);
        // With the button now held, only the missing target can keep the script idle. The zoom
        // must stand still as well, which is why its value is read afresh after the eased frame
        // above.
        orbit.target = null;
        h.App.Input.SetPointer(Vector2.Zero, true);
        fov = main.FieldOfView;
        h.Step(5);
        Assert.Equal(pose, (cam.Transform.Position, cam.Transform.Rotation));
        Assert.Equal(fov, main.FieldOfView);
    }

    [Fact]
    public void Free_look_limits_set_the_wrong_way_round_do_not_break_the_frame()
    {
        var (h, orbit, cam, _) = FreeLook();
        // Both pairs have their minimum above their maximum. Math.Clamp throws for such a range,
        // so the script has to cope with it; the test asks for a finite position and no script
        // errors, not for a particular pose.
        orbit.yMinLimit = 50f;
        orbit.yMaxLimit = 10f;
        orbit.distanceMin = 8f;
        orbit.distanceMax = 2f;
        h.App.Input.SetPointer(Vector2.Zero, true);
        h.Step(3);
        Assert.True(float.IsFinite(cam.Transform.Position.X));
        Assert.Equal(0, h.App.ScriptErrors);
    }
}
