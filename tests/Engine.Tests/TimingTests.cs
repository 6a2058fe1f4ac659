/*
 * Checks how the engine's clock, delayed calls and routines behave under time scaling, using an
 * app that a harness steps with a chosen frame time, so results are exact frame counts rather than
 * wall-clock measurements. Small nested scripts record clock values from inside their callbacks,
 * and the tests compare those records after stepping. Loading a scene already runs one frame, so
 * first-frame callbacks have happened before a test body takes its first step, and that frame
 * counts in the expected numbers.
 */
using System.Collections;
using BusBay.Engine.Core;

namespace BusBay.Engine.Tests;

public class TimingTests
{
    /// <summary>
    /// Start and end values are stamped by its own methods, so a test measures the span the script
    /// saw. Waiting and Later write the same end fields, so use only one of them per instance in a
    /// test.
    /// </summary>
    private sealed class Timed : Script
    {
        public float Scale = 1f;
        public float WaitSeconds;
        /// <summary>
        /// The -1 means "not finished yet"; the wait test steps until RealAtEnd is no longer
        /// negative.
        /// </summary>
        public double RealAtStart, RealAtEnd = -1;
        public long FrameAtStart, FrameAtEnd = -1;
        public readonly List<long> Frames = new();
        public int LaterCalls;

        protected override void OnFirstFrame()
        {
            // Runs during the loading frame, so the scale is in force before a test starts a
            // routine or schedules a call.
            Clock.TimeScale = Scale;
        }

        public IEnumerator Waiting()
        {
            RealAtStart = Clock.RealTime;
            FrameAtStart = Clock.FrameCount;
            yield return Wait.For(WaitSeconds);
            RealAtEnd = Clock.RealTime;
            FrameAtEnd = Clock.FrameCount;
        }

        public IEnumerator Stepping()
        {
            Frames.Add(Clock.FrameCount);
            yield return null;
            Frames.Add(Clock.FrameCount);
            yield return null;
            Frames.Add(Clock.FrameCount);
            yield return Wait.For(0.1f);
            Frames.Add(Clock.FrameCount);
        }

        public void Later()
        {
            LaterCalls++;
            RealAtEnd = Clock.RealTime;
            FrameAtEnd = Clock.FrameCount;
        }
    }

    /// <summary>
    /// Expected real time is the wait divided by the scale: 1.2 / 0.01 = 120 s and 4 / 0.5 = 8 s. A
    /// zero wait still costs one frame, 1/60 s.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.01f, 120.0)]
    [InlineData(1.2f, 1f, 1.2)]
    [InlineData(4f, 0.5f, 8.0)]
    [InlineData(0f, 1f, 1 / 60.0)]
    public void A_wait_counts_scaled_seconds(float wait, float scale, double expectedRealSeconds)
    {
        var h = TestWorld.Run(s =>
        {
            var t = TestWorld.Add<Timed>(s, "t");
            t.Scale = scale;
            t.WaitSeconds = wait;
        }, 1f / 60f);
        var t = h.Scene.Find("t")!.GetComponent<Timed>()!;
        t.StartRoutine(nameof(Timed.Waiting));
        Assert.True(h.StepUntil(() => t.RealAtEnd >= 0, (float)expectedRealSeconds + 1f));
        // A wait can only end on a frame boundary, so one frame of error is allowed, plus a little
        // for rounding.
        Assert.Equal(expectedRealSeconds, t.RealAtEnd - t.RealAtStart, 1.0 / 60 + 1e-6);
    }

    /// <summary>
    /// Frames are delay / scale * 60, for example 2.5 / 0.5 * 60 = 300.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 1f, 60)]
    [InlineData(2.5f, 0.5f, 300)]
    [InlineData(0f, 1f, 0)]
    public void A_delayed_call_runs_once_after_its_delay_in_scaled_time(float delay, float scale, int expectedFrames)
    {
        var h = TestWorld.Run(s => TestWorld.Add<Timed>(s, "t").Scale = scale, 1f / 60f);
        var t = h.Scene.Find("t")!.GetComponent<Timed>()!;
        // Scheduler is added after the loading frame, so its first-frame callback, which makes the
        // call, runs in the next frame.
        long scheduledIn = h.App.Clock.FrameCount + 1;
        // Scheduled from inside a frame, as the game does (a handler or a script step).
        h.Scene.Find("t")!.AddComponent<Scheduler>().Delay = delay;
        // The 30 extra frames give a wrongly repeated call time to show up in LaterCalls.
        h.Step(expectedFrames + 30);
        Assert.Equal(1, t.LaterCalls);
        Assert.InRange(t.FrameAtEnd - scheduledIn, expectedFrames - 1, expectedFrames + 1);
        Assert.False(t.IsCallPending(nameof(Timed.Later)));
    }

    /// <summary>
    /// Needs a Timed on the same object. Delay is set right after the component is added, before
    /// its first frame reads it.
    /// </summary>
    private sealed class Scheduler : Script
    {
        public float Delay;
        protected override void OnFirstFrame() => GetComponent<Timed>()!.CallLater(nameof(Timed.Later), Delay);
    }

    [Fact]
    public void Cancelling_all_calls_of_one_script_leaves_the_calls_of_others()
    {
        var h = TestWorld.Run(s =>
        {
            TestWorld.Add<Timed>(s, "a");
            TestWorld.Add<Timed>(s, "b");
        });
        var a = h.Scene.Find("a")!.GetComponent<Timed>()!;
        var b = h.Scene.Find("b")!.GetComponent<Timed>()!;
        a.CallLater(nameof(Timed.Later), 0.1f);
        // Two pending calls of the same method show that cancelling removes both, not just one.
        a.CallLater(nameof(Timed.Later), 0.3f);
        b.CallLater(nameof(Timed.Later), 0.2f);
        Assert.True(a.IsCallPending(nameof(Timed.Later)));
        a.CancelCalls();
        Assert.False(a.IsCallPending(nameof(Timed.Later)));
        Assert.True(b.IsCallPending(nameof(Timed.Later)));
        // One second is past the longest delay, 0.3 s, so a surviving call of a would have run.
        h.Seconds(1f);
        Assert.Equal(0, a.LaterCalls);
        Assert.Equal(1, b.LaterCalls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_runs_at_once_up_to_its_first_yield_and_null_means_the_next_frame(bool byName)
    {
        var h = TestWorld.Run(s => TestWorld.Add<Timed>(s, "t"), 0.02f);
        var t = h.Scene.Find("t")!.GetComponent<Timed>()!;
        long now = h.App.Clock.FrameCount;
        var routine = byName ? t.StartRoutine(nameof(Timed.Stepping)) : t.StartRoutine(t.Stepping());
        // No step has been taken since the routine started, so this entry must come from
        // StartRoutine itself.
        Assert.Equal(new[] { now }, t.Frames);
        h.Step(10);
        // Next frame, the one after, then 0.1 s = 5 frames of 0.02 s later.
        Assert.Equal(new[] { now, now + 1, now + 2, now + 7 }, t.Frames);
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// Asks again in every frame for a method that cannot be used. After is raised last, so it
    /// counts only frames in which the request returned without throwing.
    /// </summary>
    private sealed class Careless : Script
    {
        public string Call = "";
        public string Routine = "";
        public int After;

        protected override void OnFrame()
        {
            if (Call.Length > 0) CallLater(Call, 0f);
            if (Routine.Length > 0) StartRoutine(Routine);
            After++;
        }

        /// <summary>
        /// Each of these exists but has the wrong shape: a return value, a parameter, or no
        /// enumerator to run.
        /// </summary>
        private int NotAnAction() => 1;
        public void NeedsArgument(int x) { }
        private void NotARoutine() { }
    }

    [Theory]
    [InlineData("Nowhere", "")]
    [InlineData("NotAnAction", "")]
    [InlineData("NeedsArgument", "")]
    [InlineData("", "Nowhere")]
    [InlineData("", "NotARoutine")]
    public void A_delayed_call_or_routine_of_a_missing_method_is_one_clear_log_line_and_the_game_goes_on(string call, string routine)
    {
        var h = TestWorld.Run(s =>
        {
            var c = TestWorld.Add<Careless>(s, "c");
            c.Call = call;
            c.Routine = routine;
        });
        var c = h.Scene.Find("c")!.GetComponent<Careless>()!;
        h.Step(3);
        string name = call.Length > 0 ? call : routine;
        var lines = h.App.Log.Lines.Where(l => l.Contains(name + "()")).ToList();
        // The loading frame plus three steps make four.
        Assert.Equal(4, lines.Count); // one per frame in which it was asked for
        Assert.Contains("Careless on 'c'", lines[0]);
        Assert.Equal(4, c.After); // the script's step went on past the bad call
        // A rejected request must leave nothing queued.
        Assert.Equal(0, h.Scene.Routines.Count);
        Assert.Equal(0, h.Scene.Calls.Count);

        // With this switch on, the same bad request leaves Step as an exception instead of ending
        // as a log line.
        h.App.RethrowScriptErrors = true;
        Assert.Throws<InvalidOperationException>(() => h.Step());
    }

    [Fact]
    public void Frame_time_follows_the_time_scale_is_capped_and_is_the_fixed_step_inside_a_physics_step()
    {
        var seen = new List<(bool physics, float dt)>();
        var h = TestWorld.Run(s => TestWorld.Add<Probe>(s, "p").Seen = seen, 0.05f);
        var clock = h.App.Clock;
        clock.TimeScale = 0.5f;
        // Drops what was recorded during the loading frame, which ran at full scale.
        seen.Clear();
        h.Step();
        // 0.05 s at scale 0.5 gives 0.025 s, while the real frame time stays unscaled.
        Assert.Equal(0.025f, clock.FrameTime, 5);
        Assert.Equal(0.05f, clock.RealFrameTime, 5);
        Assert.Contains((true, 0.02f), seen);
        Assert.Contains((false, 0.025f), seen);

        clock.TimeScale = 1f;
        h.FrameTime = 2f; // a long stall
        seen.Clear();
        h.Step();
        Assert.Equal(Clock.MaxRealFrameTime, clock.RealFrameTime, 5);
        // At most a few physics steps, and the rest of the stall is dropped rather than caught up later.
        Assert.Equal(Math.Min(clock.MaxStepsPerFrame, (int)(Clock.MaxRealFrameTime / 0.02f)), seen.Count(e => e.physics));
        h.FrameTime = 0.02f;
        seen.Clear();
        h.Step();
        // A 0.02 s frame has room for one fixed step; time carried over from the stall would show
        // as more.
        Assert.Equal(1, seen.Count(e => e.physics));
    }

    /// <summary>
    /// Reads the same clock property in both callbacks, so the flag tells which value belongs to a
    /// physics step.
    /// </summary>
    private sealed class Probe : Script
    {
        public List<(bool, float)> Seen = null!;
        protected override void OnPhysicsStep() => Seen.Add((true, Clock.FrameTime));
        protected override void OnFrame() => Seen.Add((false, Clock.FrameTime));
    }

    [Fact]
    public void The_smoothed_frame_time_follows_changes_gradually()
    {
        var h = TestWorld.Run(_ => { }, 1f / 60f);
        h.Step(200);
        Assert.Equal(1f / 60f, h.App.Clock.SmoothedFrameTime, 4);
        h.FrameTime = 1f / 20f;
        h.Step();
        float one = h.App.Clock.SmoothedFrameTime;
        // After one longer frame the value must have moved by at least 0.001 s yet still be 0.01 s
        // or more short of the new 0.05 s.
        Assert.InRange(one, 1f / 60f + 0.001f, 1f / 20f - 0.01f);
        h.Step(100);
        Assert.Equal(1f / 20f, h.App.Clock.SmoothedFrameTime, 4);
        h.App.Clock.TimeScale = 0f;
        h.Step(100);
        // Smoothing follows scaled time, so a stopped clock brings it down to zero.
        Assert.Equal(0f, h.App.Clock.SmoothedFrameTime, 4);
    }

    [Fact]
    public void Game_time_counts_scaled_time_and_goes_on_across_scene_loads()
    {
        var app = TestWorld.App(("A", _ => { }), ("B", _ => { }));
        var h = new Testing.Harness(app, 0.1f);
        h.Load("A");
        h.Step(9);
        // Loading runs one frame and Step nine: 10 * 0.1 = 1.0 s.
        Assert.Equal(1.0, app.Clock.GameTime, 5);
        app.Clock.TimeScale = 0.5f;
        h.Load("B");
        h.Step(9);
        // Scene B adds ten frames at half scale, 10 * 0.05 = 0.5 s, on top of the 1.0 s from A.
        Assert.Equal(1.5, app.Clock.GameTime, 5);
    }
}
