/*
 * Measures how the moving props behave over exact numbers of frames: turners, bobbers, a shuttle
 * between two points, a rotating sky, pendulums and swinging signs. Most tests build a scene with
 * one prop through PropsFixture.Run, directly or by way of One or Shuttle, then step the harness
 * at a chosen frame time and compare the transform with a computed value. Loading already runs one
 * frame, so the scripts have moved once before a test takes its first reading; several expected
 * numbers depend on that.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.Testing;
using BusBay.Game.Content;
using BusBay.Game.Props;

namespace BusBay.Game.Tests;

public class PropsMotionTests
{
    /// <summary>
    /// Puts one script on a single object and returns both after the load frame. The build callback
    /// runs inside Run, so obj is set by the time it is returned.
    /// </summary>
    private static (Harness h, SceneObject obj) One(Func<SceneObject, Script> attach, float frameTime, Vector3? position = null)
    {
        SceneObject? obj = null;
        var h = PropsFixture.Run(s =>
        {
            obj = s.CreateObject("Prop", position ?? Vector3.Zero);
            attach(obj);
        }, frameTime);
        return (h, obj!);
    }

    // Per-second turners turn by the same angle in a second whatever the frame rate.
    [Theory]
    [InlineData("Move", 0f, 60f, 0f, 30)]
    [InlineData("Move", 0f, 60f, 0f, 60)]
    [InlineData("RotateAnObj", 80f, 0f, 0f, 30)]
    [InlineData("RotateAnObj", 80f, 0f, 0f, 60)]
    [InlineData("RotateObject", 0f, 0f, 20f, 60)]
    [InlineData("Rotation", 0f, 0f, 60f, 30)]
    [InlineData("Rotation", 0f, 0f, 60f, 60)]
    [InlineData("RotateObject1", 0f, 0f, 45f, 30)]
    [InlineData("RotateObject1", 0f, 0f, 45f, 60)]
    public void Per_second_turners_turn_about_their_own_axis_at_their_rate(string script, float ax, float ay, float az, int fps)
    {
        var (h, obj) = One(o => script switch
        {
            "Move" => o.AddComponent<Move>(),
            "RotateAnObj" => o.AddComponent<RotateAnObj>(),
            "RotateObject" => o.AddComponent<RotateObject>(),
            "Rotation" => o.AddComponent<Rotation>(),
            _ => o.AddComponent(new RotateObject1 { speed = 45f }),
        }, 1f / fps);
        // Tilt the object first: the turn must be about its own axis, not the world's.
        var tilt = MathX.Euler(30f, 40f, 0f);
        // Set after loading, this also throws away the turn made in the load frame, so exactly fps
        // frames, or one second, are measured.
        obj.Transform.Rotation = tilt;
        h.Step(fps);
        // Multiplying on the right applies the turn in the object's own axes; the reverse order
        // would turn it about the world's axes and fail for a tilted object.
        var expected = tilt * MathX.Euler(ax, ay, az);
        Assert.True(PropsFixture.AngleBetween(expected, obj.Transform.Rotation) < 0.05f,
            $"{script} at {fps} fps is {PropsFixture.AngleBetween(expected, obj.Transform.Rotation):0.###}° off after one second");
    }

    [Fact]
    public void Rotator_steps_by_the_smoothed_frame_time_so_a_slow_frame_does_not_jerk()
    {
        var (h, obj) = One(o => o.AddComponent(new Rotator { speedY = 90f }), 1f / 60f);
        // Two seconds of even frames let the smoothed frame time settle near 1/60 s before the
        // slow frame comes.
        h.Step(120);
        var before = obj.Transform.Rotation;
        h.FrameTime = 0.3f;
        h.Step();
        float turned = PropsFixture.AngleBetween(before, obj.Transform.Rotation);
        Assert.Equal(90f * h.App.Clock.SmoothedFrameTime, turned, 2);
        // By the raw frame time the turn would be 90 * 0.3 = 27°. It has to stay under half of
        // that, 13.5°, which shows that the smoothing really damps the jump and not just that both
        // sides of the equality agree.
        Assert.True(turned < 90f * 0.3f / 2f, $"a 0.3 s frame turned it by {turned}°");
    }

    // Per-frame turners follow the frame rate; they also put the time scale back to 1.
    [Theory]
    [InlineData(30, false, 30f)]
    [InlineData(60, false, 60f)]
    [InlineData(30, true, 6f)]
    [InlineData(60, true, 12f)]
    public void Display_wheels_turn_a_fixed_step_per_frame(int fps, bool xAxle, float degreesPerSecond)
    {
        SceneObject? wheel = null;
        var h = PropsFixture.Run(s =>
        {
            wheel = s.CreateObject("Wheel");
            if (xAxle) wheel.AddComponent<Wheelss>(); else wheel.AddComponent<Wheels>();
        }, 1f / fps, beforeLoad: app => app.Clock.TimeScale = 0.01f);
        // The clock was slowed to 0.01 before loading, so a value of 1 here means that the wheel
        // script reset it during the load frame.
        Assert.Equal(1f, h.App.Clock.TimeScale);
        var start = wheel!.Transform.Rotation;
        h.Step(fps);
        // The expected angle is the step per frame times fps frames: 1° a frame gives 30° at 30
        // fps and 60° at 60 fps, while the x-axle wheel at 0.2° a frame gives 6° and 12°.
        var expected = start * (xAxle ? MathX.Euler(degreesPerSecond, 0, 0) : MathX.Euler(0, 0, degreesPerSecond));
        Assert.True(PropsFixture.AngleBetween(expected, wheel.Transform.Rotation) < 0.05f);
    }

    // From height 10 the physics-step bobber turns at 1 (9 units down), the every-frame one at 3 (7 units down).
    [Theory]
    [InlineData(false, 1f, 0.1f)]
    [InlineData(true, 3f, 5f / 60f)]
    public void Bobbers_travel_from_their_start_height_down_by_their_range_and_back(bool everyFrame, float low, float step)
    {
        var (h, obj) = One(o => everyFrame ? o.AddComponent<UpDownObject1>() : o.AddComponent<UpDownObject>(),
            1f / 60f, new Vector3(3f, 10f, -2f));
        var heights = new List<float>();
        // Eight seconds are enough for two turns at each end. At 5 units a second the 9-unit leg
        // takes 1.8 s, so the slower bobber turns at about 1.8, 3.6, 5.4 and 7.2 s.
        for (int i = 0; i < 60 * 8; i++)
        {
            h.Step();
            heights.Add(obj.Transform.Position.Y);
        }
        // A physics-step bobber stands still in frames without a step: look at the distinct heights only.
        for (int i = heights.Count - 1; i > 0; i--)
            if (heights[i] == heights[i - 1]) heights.RemoveAt(i);
        var turnsLow = new List<float>();
        var turnsHigh = new List<float>();
        // The first and last heights are left out because a turn can be recognised only with a
        // neighbour on both sides.
        for (int i = 1; i < heights.Count - 1; i++)
        {
            if (heights[i] < heights[i - 1] && heights[i] <= heights[i + 1]) turnsLow.Add(heights[i]);
            if (heights[i] > heights[i - 1] && heights[i] >= heights[i + 1]) turnsHigh.Add(heights[i]);
        }
        Assert.True(turnsLow.Count >= 2 && turnsHigh.Count >= 2, $"{turnsLow.Count} low and {turnsHigh.Count} high turns in 8 s");
        // The bobber reverses after it has passed its limit, so a turn may lie up to one step
        // beyond it but not short of it. For the physics-step bobber, with low 1 and step 0.1,
        // that allows 0.9 to 1.0.
        foreach (var y in turnsLow) Assert.InRange(y, low - step - 1e-3f, low + 1e-3f);
        foreach (var y in turnsHigh) Assert.InRange(y, 10f - 1e-3f, 10f + step + 1e-3f);
        Assert.Equal(new Vector2(3f, -2f), new Vector2(obj.Transform.Position.X, obj.Transform.Position.Z));
    }

    [Fact]
    public void The_physics_step_bobber_moves_only_in_frames_with_a_physics_step()
    {
        // At 100 frames per second every other frame has a 0.02 s physics step.
        var (h, obj) = One(o => o.AddComponent<UpDownObject>(), 0.01f, new Vector3(0f, 10f, 0f));
        int still = 0, moved = 0;
        // Sixty frames of 0.01 s hold about 30 physics steps, or 3 units of travel. The bobber
        // therefore stays well inside its 9-unit range and no turn disturbs the step size.
        for (int i = 0; i < 60; i++)
        {
            float before = obj.Transform.Position.Y;
            h.Step();
            float d = MathF.Abs(obj.Transform.Position.Y - before);
            if (d < 1e-5f) still++;
            else { moved++; Assert.Equal(0.1f, d, 3); }
        }
        // About 30 of each are expected; the limit of 25 leaves room for rounding in how frames
        // and physics steps line up.
        Assert.True(still >= 25 && moved >= 25, $"{still} still and {moved} moving frames");
    }

    /// <summary>
    /// Builds a tram with its two end points 12 units apart and loads it at 0.02 s a frame. Without
    /// an origin the tram has no parent and parentYaw has no effect; with one it hangs under a
    /// turned level root.
    /// </summary>
    private static (Harness h, SceneObject mover, Transform t1, Transform t2) Shuttle(bool lookAtTarget, SceneObject? parentFor = null,
        Vector3? origin = null, float parentYaw = 0f)
    {
        SceneObject? mover = null;
        Transform? t1 = null, t2 = null;
        var o = origin ?? Vector3.Zero;
        var h = PropsFixture.Run(s =>
        {
            SceneObject? parent = null;
            if (origin is not null)
            {
                // A level root turned about a point of its own, the tram far out in the level.
                parent = s.CreateObject("Level", new Vector3(40f, 0f, -25f));
                parent.Transform.Rotation = MathX.Euler(0f, parentYaw, 0f);
            }
            mover = s.CreateObject("Tram", parent);
            mover.Transform.Position = o;
            // The end points ride on the tram until set-up detaches them.
            var end1 = mover.CreateChild("End1");
            // Positions are set in world space, so the leg runs 12 units along the world's x axis
            // however the parent is turned.
            end1.Transform.Position = o + new Vector3(12f, 0f, 0f);
            var end2 = mover.CreateChild("End2");
            end2.Transform.Position = o;
            var shuttle = mover.AddComponent(new MoveTwoPoints { lookAtTarget = lookAtTarget });
            // Both targets are assigned while the scene is still being built, before the load
            // frame in which the tram makes its first move.
            shuttle.target1 = end1.Transform;
            shuttle.target2 = end2.Transform;
            t1 = end1.Transform;
            t2 = end2.Transform;
        }, 0.02f);
        return (h, mover!, t1!, t2!);
    }

    [Fact]
    public void A_shuttle_at_6_takes_2_seconds_per_12_unit_leg_and_faces_the_next_end_only_on_arrival()
    {
        var (h, mover, t1, t2) = Shuttle(lookAtTarget: true);
        var arrivals = new List<(double time, float x)>();
        bool wasAtEnd = false;
        var start = mover.Transform.Rotation;
        // Nine seconds hold four arrivals, at about 2, 4, 6 and 8 s.
        for (int i = 0; i < 50 * 9; i++)
        {
            h.Step();
            float x = mover.Transform.Position.X;
            // The tram starts at x = 0, which is also End2. Ignoring that end for the first frames
            // keeps the start from being counted as an arrival; at 0.12 units a frame the tram has
            // left the tolerance long before.
            bool atEnd = MathF.Abs(x - 12f) < 1e-4f || (i > 5 && MathF.Abs(x) < 1e-4f);
            // Only the change from travelling to being at an end counts, so a tram that rests
            // there for several frames adds one arrival.
            if (atEnd && !wasAtEnd) arrivals.Add((h.App.Clock.GameTime, x));
            wasAtEnd = atEnd;
            // The arrival is recorded above first, so the frame of the first arrival already skips
            // this check and falls under the next one, which expects the turn to have happened.
            if (arrivals.Count == 0)
                Assert.True(PropsFixture.AngleBetween(start, mover.Transform.Rotation) < 1e-3f, "turned before the first arrival");
            if (arrivals.Count == 1 && atEnd)
                Assert.Equal(-1f, mover.Transform.Forward.X, 3); // faces End2, back along -x
        }
        // The end points stayed in the world where they were, though they started as children of the tram.
        Assert.Null(t1.Parent);
        // Had the end points still ridden on the tram, they would have moved along with it and the
        // tram could never have reached them.
        Assert.Equal(new Vector3(12f, 0f, 0f), t1.Position);
        Assert.Equal(Vector3.Zero, t2.Position);
        Assert.True(arrivals.Count >= 4, $"{arrivals.Count} arrivals in 9 s");
        Assert.Equal(12f, arrivals[0].x, 3);
        Assert.Equal(0f, arrivals[1].x, 3);
        // The game time counts the load frame, in which the tram made its first move.
        Assert.InRange(arrivals[0].time, 1.98, 2.02);
        // The limits allow one frame of 0.02 s either way around the 2 s leg.
        for (int i = 1; i < arrivals.Count; i++) Assert.InRange(arrivals[i].time - arrivals[i - 1].time, 1.98, 2.02);
    }

    [Fact]
    public void A_shuttle_without_look_at_target_keeps_its_orientation()
    {
        var (h, mover, _, _) = Shuttle(lookAtTarget: false);
        var start = mover.Transform.Rotation;
        h.Seconds(5f);
        Assert.True(PropsFixture.AngleBetween(start, mover.Transform.Rotation) < 1e-3f);
        // Two legs of 2 s, then 1.02 s (the load frame counts) on the way back to End1.
        Assert.Equal(6.12f, mover.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(-159.85f, 12.5f, 431.3f, 88.7f)]
    [InlineData(-312.4f, 7.3f, 287.9f, 33.3f)]
    [InlineData(245.1f, 0.4f, -377.6f, 201.5f)]
    [InlineData(88.25f, 21.7f, 140.05f, -61f)]
    public void A_shuttle_under_a_turned_parent_far_from_the_origin_keeps_shuttling(float ox, float oy, float oz, float yaw)
    {
        var (h, mover, t1, t2) = Shuttle(lookAtTarget: true, origin: new Vector3(ox, oy, oz), parentYaw: yaw);
        // An exact match cannot be expected here: world positions pass through a turned parent,
        // and near 431 neighbouring floats are already about 0.00003 apart.
        bool Near(Transform t) => Vector3.Distance(mover.Transform.Position, t.Position) < 1e-3f;
        for (int leg = 0; leg < 4; leg++)
        {
            var end = leg % 2 == 0 ? t1 : t2;
            // A leg takes 2 s, so 2.1 s leaves a few spare frames. A tram that misses its end
            // point and hangs there runs into this limit.
            Assert.True(h.StepUntil(() => Near(end), 2.1f), $"leg {leg}: stuck at {mover.Transform.Position}, heading for {end.Position}");
            h.Step();
        }
    }

    [Fact]
    public void The_sky_angle_is_game_time_times_the_rate_also_in_a_scene_loaded_later()
    {
        // PropsFixture.Run does this reset by itself; this test builds its own App with two scenes
        // and has to do it by hand.
        SharedFields_Reset();
        var app = new App(Engine.Storage.SavedSettings.InMemory()) { RethrowScriptErrors = true };
        app.Scenes.Add("Before", s => s.Skybox = Skies.Day());
        Material? sky = null;
        app.Scenes.Add("Later", s =>
        {
            sky = s.Skybox = Skies.Dusk();
            s.CreateObject("Sky").AddComponent(new RotateSky { RotateSpeed = 2f });
        });
        var h = new Harness(app, 0.25f);
        h.Load("Before");
        // The load frame counts too: 1 + 319 frames of 0.25 s make 80 s.
        h.Step(319); // 80 s of game time
        Assert.Equal(80.0, app.Clock.GameTime, 3);
        h.Load("Later");
        h.Step(39); // 90 s
        Assert.Equal(90.0, app.Clock.GameTime, 3);
        // 90 s of game time at 2° a second give 180°. An angle counted from the loading of the
        // second scene would be just 20°, as that scene has run for 10 s.
        Assert.Equal(180f, sky!.GetFloat("_Rotation"), 2);
    }

    private static void SharedFields_Reset() => State.SharedFields.Reset();

    [Fact]
    public void Pendulums_start_swinging_at_independent_moments_between_half_a_second_and_1_2_seconds()
    {
        // Short frames keep the measured start times precise, since a start is noticed only at the
        // end of a frame.
        const float frame = 1f / 240f;
        var pairs = new List<(double, double)>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var anims = new Animation[2];
            var h = PropsFixture.Run(s =>
            {
                for (int i = 0; i < 2; i++)
                {
                    var sign = s.CreateObject($"Sign{i}", new Vector3(i * 4f, 5f, 0f));
                    anims[i] = sign.AddComponent(new Animation { Enabled = false, Amplitude = 20f, Period = 2f });
                    sign.AddComponent<PendulumMotion>();
                }
            }, frame, seed);
            double loadedAt = h.App.Clock.GameTime;
            // The pose that each sign must hold until its animation is switched on.
            var rest = anims.Select(a => a.Owner.Transform.Rotation).ToArray();
            var started = new double[2];
            for (int f = 0; f < 1.4f / frame; f++)
            {
                h.Step();
                for (int i = 0; i < 2; i++)
                {
                    // Zero stands for not started yet, so only the first enabled frame is
                    // recorded, as time since loading. A pendulum that never starts keeps 0 and
                    // fails the range check.
                    if (started[i] == 0 && anims[i].Enabled) started[i] = h.App.Clock.GameTime - loadedAt;
                    if (!anims[i].Enabled) Assert.Equal(rest[i], anims[i].Owner.Transform.Rotation);
                }
            }
            // The slack covers the load frame at the lower end and the rounding up to whole frames
            // at the upper end.
            foreach (var t in started) Assert.InRange(t, 0.5 - frame, 1.2 + 2 * frame);
            pairs.Add((started[0], started[1]));
        }
        // Each pendulum draws its own wait: the pairs differ, and the waits cover the range.
        Assert.True(pairs.Count(p => Math.Abs(p.Item1 - p.Item2) > 0.01) >= 10, string.Join(", ", pairs));
        // The 24 waits from 12 seeds must reach into both ends of the range, which a constant or
        // narrowly spread wait would not do.
        var all = pairs.SelectMany(p => new[] { p.Item1, p.Item2 }).ToList();
        Assert.True(all.Min() < 0.7 && all.Max() > 1.0, string.Join(", ", all));
    }

    [Fact]
    public void A_swing_animation_rocks_about_its_axis_within_its_amplitude_and_holds_still_when_disabled()
    {
        Animation? anim = null;
        var h = PropsFixture.Run(s =>
        {
            var sign = s.CreateObject("Sign", new Vector3(0f, 5f, 0f));
            sign.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
            anim = sign.AddComponent(new Animation { Axis = Vector3.UnitZ, Amplitude = 20f, Period = 2f, BlendIn = 0f });
        }, 1f / 60f);
        // With a yaw of 90° the sign's forward axis points along the world's +x, which is why the
        // loop compares Forward with UnitX.
        var rest = MathX.Euler(0f, 90f, 0f);
        float maxAngle = 0f;
        var angles = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            h.Step();
            var rot = anim!.Owner.Transform.Rotation;
            float a = PropsFixture.AngleBetween(rest, rot);
            maxAngle = MathF.Max(maxAngle, a);
            angles.Add(anim.Angle);
            // The swing stays about the object's own z axis: its forward axis does not move.
            Assert.Equal(1f, Vector3.Dot(anim.Owner.Transform.Forward, Vector3.UnitX), 3);
        }
        // The angle between rotations has no sign, so swings to both sides count. A frame may miss
        // the exact peak, hence 19.5 at the lower end; the upper end leaves only rounding.
        Assert.InRange(maxAngle, 19.5f, 20.01f);
        // One full swing every 2 s: the angle has the same sign and size 2 s apart.
        Assert.Equal(angles[30], angles[150], 1);
        anim!.Enabled = false;
        var held = anim.Owner.Transform.Rotation;
        h.Step(30);
        Assert.Equal(held, anim.Owner.Transform.Rotation);
        Assert.False(anim.IsPlaying);
    }
}
