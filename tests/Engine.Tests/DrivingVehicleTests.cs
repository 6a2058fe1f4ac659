/*
 * Tests the driving model of VehicleController without on-screen controls: turning circle, speed
 * limits, brake and reverse rules, walls, slopes, falling, freezing and wheel movement.
 * DrivingWorld.Make sets up a world with a bus, and Drive runs it for a number of steps with fixed
 * pedals, calling a sampler after steps where one is given. A step is 0.02 s, so 100 steps are two
 * seconds. The bus's origin lies at ground level under the rear axle with +z forward, and the
 * expected positions rest on that. FitCircle supports the steering test by recovering a circle
 * from sampled points.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;

namespace BusBay.Engine.Tests;

public class DrivingVehicleTests
{
    /// <summary>
    /// Turns km/h into m/s when multiplied: 59 km/h is about 16.4 m/s.
    /// </summary>
    private const float Kmh = 1f / 3.6f;

    [Theory]
    [InlineData(1f, 2.5f)]
    [InlineData(-1f, 2.5f)]
    [InlineData(1f, 8f)]
    public void At_full_lock_the_rear_axle_runs_on_a_circle_of_wheelbase_over_tan_lock(float steer, float speed)
    {
        var w = DrivingWorld.Make();
        // Run without sampling first, so that speed and steer angle have settled. Points from the
        // turn-in would lie on a tightening curve and spoil the fitted circle.
        w.Cruise(250, speed, steer);
        var rear = new List<Vector2>();
        var front = new List<Vector2>();
        float lockSeen = w.Bus.SteerAngle;
        w.Cruise(700, speed, steer, () =>
        {
            var p = w.Pos;
            rear.Add(new Vector2(p.X, p.Z));
            // The front axle is one wheelbase ahead of the origin, which itself marks the rear
            // axle.
            var f = w.T.TransformPoint(new Vector3(0f, 0f, w.Bus.Wheelbase));
            front.Add(new Vector2(f.X, f.Z));
        });

        Assert.Equal(w.Bus.SteerLockAt(w.Bus.Speed) * steer, w.Bus.SteerAngle, 1f);
        // Makes sure the bus really steers: near zero lock the expected radius would grow without
        // limit.
        Assert.True(MathF.Abs(lockSeen) > 5f);
        // Geometry of a vehicle whose rear wheels do not steer. With a 6 m wheelbase, a lock of 30
        // degrees would give 6 / 0.577 = 10.4 m for the rear axle and, by Pythagoras, the root of
        // 10.4² + 6² = 12 m for the front. The 36 further down is that wheelbase squared.
        float expected = w.Bus.Wheelbase / MathF.Tan(MathF.Abs(w.Bus.SteerAngle) * MathX.Deg2Rad);
        var (centre, radius) = FitCircle(rear);
        Assert.InRange(radius, expected * 0.95f, expected * 1.05f);
        // The rear cuts inside the front's path: the front axle runs on a wider circle about the same centre.
        float frontRadius = front.Average(p => Vector2.Distance(p, centre));
        Assert.True(frontRadius > radius + 0.5f, $"front {frontRadius} rear {radius}");
        Assert.InRange(frontRadius, MathF.Sqrt(expected * expected + 36f) * 0.95f, MathF.Sqrt(expected * expected + 36f) * 1.05f);
        // Steering right turns clockwise seen from above: the heading's yaw grows.
        var d0 = rear[1] - rear[0];
        // Two short chords ten steps apart give the direction of travel at two moments, and the
        // sign of their cross product gives the sense of the turn. Y holds world z here: going
        // from (0, 1) to (1, 0), from +z towards +x, yields +1, a right turn.
        var d1 = rear[11] - rear[10];
        float turn = d0.Y * d1.X - d0.X * d1.Y;
        Assert.Equal(steer > 0f, turn > 0f);
    }

    [Fact]
    public void The_lock_shrinks_with_speed()
    {
        var w = DrivingWorld.Make();
        var v = w.Bus;
        Assert.Equal(v.MaxSteerAngle, v.SteerLockAt(0f), 3);
        Assert.True(v.SteerLockAt(5f) < v.SteerLockAt(1f));
        Assert.True(v.SteerLockAt(v.MaxForwardSpeed) < v.MaxSteerAngle * 0.3f);
        // 100 m/s is far beyond top speed, so this checks the floor: the lock never falls below
        // MinSteerAngle.
        Assert.True(v.SteerLockAt(100f) >= v.MinSteerAngle);
    }

    [Fact]
    public void It_reaches_about_60_kmh_rolls_on_with_no_pedal_and_the_handbrake_stops_it()
    {
        // Far back on the ground: it takes a good 300 m to reach 60 km/h.
        var w = DrivingWorld.Make(start: new Vector3(0f, 0f, -380f));
        w.Drive(1500, throttle: 1f);
        // The narrow upper bound treats 60 km/h as a limit, with 0.01 left for rounding.
        Assert.InRange(w.Bus.SpeedKmh, 57f, 60.01f);
        float before = w.Bus.Speed;
        w.Drive(100);
        // Two seconds with no pedal at 60 km/h lose only a few km/h: a heavy bus rolls on.
        Assert.InRange(w.Bus.Speed, before - 3f, before - 0.5f);
        w.Drive(250, handbrake: true);
        // Compared with exactly zero: the bus must come to rest, not creep towards it.
        Assert.Equal(0f, w.Bus.Speed);
    }

    [Fact]
    public void A_brake_held_on_from_moving_stops_the_bus_and_holds_it_and_only_a_fresh_press_backs_it_up()
    {
        var w = DrivingWorld.Make();
        w.Drive(400, throttle: 1f);
        Assert.True(w.Bus.Speed > 6f);
        var speeds = new List<float>();
        w.Drive(800, brake: 1f, each: () => speeds.Add(w.Bus.Speed));
        // FindIndex gives -1 when the bus never stops, which the next assertion catches. It looks
        // for an exact 0, so braking has to end there and not hover around it.
        int firstStop = speeds.FindIndex(s => s == 0f);
        Assert.True(firstStop > 0, "the brake stops the bus");
        // The speed may only fall, with 0.0001 allowed for rounding, and may never go below zero,
        // which would mean the held brake had begun to reverse.
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1] + 1e-4f && speeds[i] >= 0f);
        Assert.False(w.Bus.InReverse, "a brake held on from moving never turns into reverse");

        // Let go, and press again while it stands: now it backs up, at walking pace.
        w.Drive(5);
        Assert.False(w.Bus.InReverse);
        w.Drive(1, brake: 1f);
        Assert.True(w.Bus.InReverse, "a fresh press at a standstill puts it into reverse");
        w.Drive(400, brake: 1f);
        Assert.True(w.Bus.IsReversing);
        // Speed is negative in reverse, so the lower bound is the limit itself and the upper one
        // allows up to 0.5 km/h less.
        Assert.InRange(w.Bus.SpeedKmh, -w.Bus.MaxReverseSpeed * 3.6f - 0.01f, -w.Bus.MaxReverseSpeed * 3.6f + 0.5f);
        Assert.True(w.Bus.MaxReverseSpeed * 3.6f <= 8f);

        // The accelerator while reversing brakes to a stop, then drives forwards and the gear is drive again.
        w.Drive(150, throttle: 1f);
        Assert.True(w.Bus.Speed > 0.5f);
        Assert.False(w.Bus.InReverse);
    }

    [Theory]
    // A press that begins while the bus still rolls, however slowly, only brakes.
    [InlineData(0.5f, false, false)]
    // The same press begun once it stands backs it up.
    [InlineData(0f, false, true)]
    // The handbrake on: the brake only holds.
    [InlineData(0f, true, false)]
    public void Reverse_takes_a_brake_pressed_while_the_bus_stands(float rollingAt, bool handbrake, bool reverses)
    {
        var w = DrivingWorld.Make();
        if (rollingAt > 0f)
        {
            while (w.Bus.Speed < rollingAt) w.Drive(1, throttle: 1f);
            // One step with no pedal, so that the throttle is off before the brake goes on and the
            // bus is still rolling.
            w.Drive(1);
        }
        w.Drive(300, brake: 1f, handbrake: handbrake);
        // The brake stays pressed from the previous call while the handbrake comes off. In the
        // last case this shows that releasing the handbrake does not turn a held press into a
        // fresh one.
        w.Drive(200, brake: 1f);
        Assert.Equal(reverses, w.Bus.InReverse);
        Assert.Equal(reverses, w.Bus.Speed < -0.5f);
    }

    [Fact]
    public void The_handbrake_holds_the_bus_without_reversing()
    {
        var w = DrivingWorld.Make();
        w.Drive(100, throttle: 1f);
        w.Drive(300, brake: 1f, handbrake: true);
        Assert.Equal(0f, w.Bus.Speed);
        var p = w.Pos;
        w.Drive(100, throttle: 1f, handbrake: true);
        // An exact comparison: under full throttle the handbrake must allow no movement at all,
        // not even a slow creep.
        Assert.Equal(p, w.Pos);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1.0f)]
    public void From_top_speed_it_stops_at_a_wall_without_passing_it(float thickness)
    {
        const float wallFace = 330f;
        // The centre is set back by half the thickness, which keeps the near face at z = 330 in
        // both cases. At 60 km/h the bus covers about 0.33 m a step, more than the 0.2 m wall is
        // thick, so looking for overlap only at the end of a step could miss it.
        var w = DrivingWorld.Make(s => DrivingWorld.Box(s, "Wall", new Vector3(0f, 1.5f, wallFace + thickness * 0.5f), new Vector3(10f, 3f, thickness)));
        float top = 0f, frontMax = float.MinValue;
        w.Drive(1800, throttle: 1f, each: () =>
        {
            top = MathF.Max(top, w.Bus.Speed);
            // The front end lies Length minus RearOverhang ahead of the origin. The maximum over
            // the whole run is kept, so passing the wall for a single step would show even if the
            // bus was pushed back afterwards.
            frontMax = MathF.Max(frontMax, w.T.TransformPoint(new Vector3(0f, 0f, w.Bus.Length - w.Bus.RearOverhang)).Z);
        });
        Assert.True(top > 59f * Kmh, $"top speed {top * 3.6f} km/h");
        Assert.InRange(frontMax, wallFace - 0.2f, wallFace + 0.02f);
        Assert.Equal(0f, w.Bus.Speed, 2);
        Assert.True(w.Bus.IsTouchingWall);
        Assert.Equal("Wall", w.Bus.LastContact?.Owner.Name);
        // It can back away again.
        w.Drive(600, brake: 1f);
        // Pos is the rear axle, which stands one front length from the wall after the stop. To
        // pass this line the bus has to back up by roughly its rear overhang plus 1 m.
        Assert.True(w.Pos.Z < wallFace - w.Bus.Length - 1f);
    }

    [Fact]
    public void A_glancing_wall_slows_the_bus_and_it_slides_along()
    {
        // A long wall along +z just right of a bus heading slightly into it.
        var w = DrivingWorld.Make(s => DrivingWorld.Box(s, "Side", new Vector3(4f, 1.5f, 100f), new Vector3(1f, 3f, 200f)), yaw: 5f);
        w.Drive(1000, throttle: 1f);
        Assert.True(w.Bus.Speed > 1f);
        Assert.True(w.Pos.Z > 60f);
        var box = w.T.TransformPoint(new Vector3(1.25f, 1f, 9f));
        // The corner is 1.25 m to the right of the middle and 9 m ahead of the rear axle, and it
        // may pass the face at 3.5 by no more than 2 cm.
        Assert.True(box.X <= 3.52f, $"front right corner at x = {box.X}");
    }

    [Fact]
    public void Triggers_low_slabs_and_slab_joints_do_not_block()
    {
        var w = DrivingWorld.Make(s =>
        {
            // The zone is 10 m wide and lies across the way. A trigger must neither stop the bus
            // nor be recorded as a contact, which the last assertion covers.
            DrivingWorld.Box(s, "Zone", new Vector3(0f, 1.5f, 40f), new Vector3(10f, 3f, 2f), trigger: true);
            // A road of thin slabs laid on the ground, each a little higher than the last at the joints.
            for (int i = 0; i < 10; i++)
                DrivingWorld.Box(s, "Slab" + i, new Vector3(0f, 0.1f + i * 0.02f, 60f + i * 6f), new Vector3(9f, 0.2f, 6f));
        });
        w.Drive(900, throttle: 1f);
        Assert.True(w.Pos.Z > 150f, $"stopped at z = {w.Pos.Z}");
        // The slabs join end to end from z = 57 to 117, with tops rising from 0.2 m to 0.38 m.
        // Getting past them is not enough: no slab edge may count as a wall hit on the way.
        Assert.False(w.Bus.LastContact is not null, $"touched {w.Bus.LastContact?.Owner.Name}");
    }

    [Fact]
    public void It_climbs_a_20_percent_ramp_with_the_right_pitch_and_height()
    {
        const float start = 30f, length = 60f;
        var w = DrivingWorld.Make(s => DrivingWorld.Ramp(s, start, 0.2f, length));
        float expectPitch = MathF.Atan(0.2f) * MathX.Rad2Deg;
        float worst = 0f;
        int samples = 0;
        // The ramp's length is measured along the slope, so its end in z needs the cosine: 30 + 60
        // × cos 11.3° is about 88.8.
        float end = start + length * MathF.Cos(MathF.Atan(0.2f));
        w.Drive(1200, throttle: 1f, each: () =>
        {
            var p = w.Pos;
            // Both axles on the slope, away from its ends.
            if (p.Z < start + 2f || p.Z + w.Bus.Wheelbase > end - 2f) return;
            samples++;
            // The surface rises 0.2 m per metre of z, so with the rear axle at z = 50 the height
            // should be 4 m.
            worst = MathF.Max(worst, MathF.Abs(p.Y - (p.Z - start) * 0.2f));
            Assert.Equal(expectPitch, w.Bus.Pitch, 0.6f);
            var frontAxle = w.T.TransformPoint(new Vector3(0f, 0f, w.Bus.Wheelbase));
            Assert.Equal((frontAxle.Z - start) * 0.2f, frontAxle.Y, 0.06f);
        });
        // The checks in the sampler run only on the slope. A bus that never got there would pass
        // them all with a worst error of 0, so the number of samples is checked too.
        Assert.True(samples > 50, $"only {samples} samples on the slope");
        Assert.True(worst < 0.05f, $"rear axle off the surface by {worst} m");
        Assert.True(w.Bus.IsGrounded);
    }

    [Fact]
    public void It_falls_where_there_is_no_ground_and_lands()
    {
        var w = DrivingWorld.Make(start: new Vector3(0f, 6f, 0f));
        // After ten steps, 0.2 s, the bus has dropped only a little from 6 m and must still count
        // as airborne.
        w.Drive(10);
        Assert.False(w.Bus.IsGrounded);
        Assert.True(w.Pos.Y < 6f);
        w.Drive(100);
        Assert.True(w.Bus.IsGrounded);
        // The origin is at wheel contact height, so a bus standing on flat ground has y = 0.
        Assert.Equal(0f, w.Pos.Y, 3);
    }

    [Fact]
    public void A_frozen_bus_does_not_move_under_full_throttle_and_drives_again_after_release()
    {
        var w = DrivingWorld.Make();
        w.Drive(300, throttle: 1f);
        Assert.True(w.Bus.Speed > 5f);
        w.Bus.Body.IsKinematic = true;
        // Read before any step: freezing the body drops the speed at once rather than keeping it
        // for later.
        Assert.Equal(0f, w.Bus.Speed);
        var held = w.Pos;
        var rot = w.T.Rotation;
        w.Drive(120, throttle: 1f, steer: 1f);
        Assert.Equal(held, w.Pos);
        Assert.Equal(rot, w.T.Rotation);
        Assert.Equal(0f, w.Bus.Speed);

        w.Bus.Body.IsKinematic = false;
        w.Drive(1, throttle: 1f);
        // The bus was above 5 m/s before the freeze. At most 0.2 after one step shows that it
        // starts again from rest.
        Assert.InRange(w.Bus.Speed, 0.0001f, 0.2f);
        w.Drive(250, throttle: 1f);
        Assert.True(Vector3.Distance(held, w.Pos) > 5f);
    }

    [Fact]
    public void A_bus_put_somewhere_else_starts_there_from_rest()
    {
        var w = DrivingWorld.Make();
        w.Drive(150, throttle: 1f);
        // The bus is moved from outside while driving. The next step must take the new place as a
        // fresh start, without carrying the old speed along the new heading.
        w.T.SetPositionAndRotation(new Vector3(50f, 0f, -50f), MathX.Euler(0f, 90f, 0f));
        w.Drive(1);
        Assert.True(w.Bus.Speed < 0.2f);
        Assert.Equal(50f, w.Pos.X, 1);
        Assert.Equal(90f, MathX.Yaw(w.T.Forward), 1);
    }

    [Fact]
    public void A_bus_frozen_put_on_a_ramp_and_released_sits_on_the_slope_at_once()
    {
        var w = DrivingWorld.Make(s => DrivingWorld.Ramp(s, 30f, 0.2f, 60f));
        w.Drive(20);
        w.Bus.Body.IsKinematic = true;
        // At z = 45 the slope is 15 × 0.2 = 3 m high, so the rear axle is already at the right
        // height but the bus is level. One step after the release has to supply the 11.3 degrees
        // of pitch.
        w.T.SetPositionAndRotation(new Vector3(0f, 3f, 45f), Quaternion.Identity);
        w.Bus.Body.IsKinematic = false;
        w.Drive(1, handbrake: true);
        Assert.Equal(MathF.Atan(0.2f) * MathX.Rad2Deg, w.Bus.Pitch, 0.3f);
        Assert.Equal(15f * 0.2f, w.Pos.Y, 0.03f);
        // Standing on the slope with the handbrake off and no pedal, it stays put.
        w.Drive(100);
        Assert.Equal(45f, w.Pos.Z, 0.05f);
    }

    [Fact]
    public void The_wheels_spin_with_speed_and_the_front_ones_steer()
    {
        var app = DrivingWorld.Make(s =>
        {
        });
        // A model with wheels: build a second bus carrying the four wheel objects.
        var scene = app.H.Scene;
        var bus = scene.CreateObject("WheeledBus", new Vector3(20f, 0f, 0f));
        foreach (var (name, x, z) in new[] { ("WheelFL", -1.05f, 6f), ("WheelFR", 1.05f, 6f), ("WheelRL", -1.05f, 0f), ("WheelRR", 1.05f, 0f) })
            bus.CreateChild(name, new Vector3(x, 0.5f, z));
        bus.AddComponent<RigidBody>();
        var v = bus.AddComponent<VehicleController>();
        // These steps bypass Drive, so the pedals and the steering are set again before each one.
        for (int i = 0; i < 60; i++)
        {
            v.Throttle = 1f;
            v.Steer = 1f;
            app.H.Step();
        }
        var fl = bus.Find("WheelFL")!.Transform;
        var rl = bus.Find("WheelRL")!.Transform;
        // Front wheel: its axle (x) turned about the vertical by the steer angle.
        var axle = Vector3.Transform(Vector3.UnitX, fl.LocalRotation);
        // Turning the x axis by a yaw of s gives (cos s, 0, -sin s), so negating z brings back s
        // with its sign: 30 degrees to the right gives (0.87, 0, -0.5) and reads as 30. Rolling
        // about its own axle does not move the axle, so the wheel's spin does not disturb this.
        float steerSeen = MathF.Atan2(-axle.Z, axle.X) * MathX.Rad2Deg;
        Assert.Equal(v.SteerAngle, steerSeen, 1f);
        Assert.True(v.SteerAngle > 10f);
        // Rear wheel: axle stays along x, the wheel has turned about it.
        var rearAxle = Vector3.Transform(Vector3.UnitX, rl.LocalRotation);
        Assert.Equal(1f, rearAxle.X, 3);
        Assert.NotEqual(Quaternion.Identity, rl.LocalRotation);
        Assert.True(v.WheelSpin != 0f);
    }

    /// <summary>Least-squares circle through points.</summary>
    internal static (Vector2 Centre, float Radius) FitCircle(IReadOnlyList<Vector2> pts)
    {
        // Fits x² + y² + Dx + Ey + F = 0, which is linear in D, E and F, with z standing for x² +
        // y². The sums contain cubes of coordinates, so they are kept in double. The points must
        // include at least three that are not on one line; otherwise the system has no single
        // solution and the divisions below break down.
        double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0, sxz = 0, syz = 0, sz = 0;
        int n = pts.Count;
        foreach (var p in pts)
        {
            double x = p.X, y = p.Y, z = x * x + y * y;
            sx += x; sy += y; sxx += x * x; syy += y * y; sxy += x * y; sxz += x * z; syz += y * z; sz += z;
        }
        // Solve [sxx sxy sx; sxy syy sy; sx sy n] [D E F]' = -[sxz syz sz]'
        double[,] a = { { sxx, sxy, sx, -sxz }, { sxy, syy, sy, -syz }, { sx, sy, n, -sz } };
        for (int c = 0; c < 3; c++)
        {
            int piv = c;
            // Picks the row with the largest entry in this column as pivot, which avoids dividing
            // by zero or by a tiny number. The swap includes the right-hand side in column 3.
            for (int r = c + 1; r < 3; r++) if (Math.Abs(a[r, c]) > Math.Abs(a[piv, c])) piv = r;
            for (int k = 0; k < 4; k++) (a[c, k], a[piv, k]) = (a[piv, k], a[c, k]);
            // Clears the column above the pivot as well as below it. Only the diagonal is left at
            // the end, and each unknown then takes a single division.
            for (int r = 0; r < 3; r++)
            {
                if (r == c) continue;
                double f = a[r, c] / a[c, c];
                for (int k = 0; k < 4; k++) a[r, k] -= f * a[c, k];
            }
        }
        double d = a[0, 3] / a[0, 0], e = a[1, 3] / a[1, 1], ff = a[2, 3] / a[2, 2];
        // Completing the square gives the centre (-D/2, -E/2) and a squared radius of D²/4 + E²/4
        // - F. For D = -6, E = 0, F = 5 that is centre (3, 0) and radius √(9 - 5) = 2.
        var centre = new Vector2((float)(-d / 2), (float)(-e / 2));
        return (centre, (float)Math.Sqrt(d * d / 4 + e * e / 4 - ff));
    }
}
