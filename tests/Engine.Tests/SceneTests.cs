/*
 * Checks the life of scenes, objects and scripts by running small apps frame by frame. An app gets
 * a list of scene names with builder functions, a Harness steps it, and nested scripts record what
 * reaches them in lists and counters that the tests read between steps. Order matters: a requested
 * scene comes in at the start of a later frame, and Destroy takes hold when the frame ends, so
 * assertions sit just before or after the step concerned.
 */
using System.Collections;
using BusBay.Engine.Core;
using BusBay.Engine.Testing;

namespace BusBay.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Keeps three kinds of work going at once, frame steps, a delayed call and an endless routine,
    /// so that a scene change has each of them to end.
    /// </summary>
    private sealed class Busy : Script
    {
        public List<string> Trace = null!;
        protected override void OnFirstFrame()
        {
            CallLater(nameof(Later), 0.5f);
            StartRoutine(Loop());
        }

        protected override void OnFrame() => Trace.Add("frame");
        public void Later() => Trace.Add("later");

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait.For(0.1f);
                Trace.Add("routine");
            }
        }
    }

    [Fact]
    public void A_scene_load_ends_the_old_scenes_scripts_delayed_calls_and_routines()
    {
        var trace = new List<string>();
        var app = TestWorld.App(("Old", s => TestWorld.Add<Busy>(s, "busy").Trace = trace), ("New", s => TestWorld.Add<Recorder>(s, "new")));
        var h = new Harness(app, 0.02f);
        h.Load("Old");
        // A quarter of a second is enough for the routine's 0.1 s waits to pass, but not for the
        // 0.5 s delayed call, which is therefore still pending when the scene changes.
        h.Seconds(0.25f);
        Assert.Contains("routine", trace);
        var old = h.Scene;
        app.Scenes.Load("New");
        Assert.Same(old, app.Scenes.Active); // the load takes effect at the start of the next frame
        h.Step();
        Assert.Equal("New", h.Scene.Name);
        trace.Clear();
        // Two seconds would be long enough for the delayed call and about twenty rounds of the
        // routine, had either outlived its scene.
        h.Seconds(2f);
        Assert.Empty(trace);
        Assert.Equal(0, old.Calls.Count);
        Assert.Equal(0, old.Routines.Count);
        Assert.False(old.IsLive);
        Assert.Contains("frame", h.Scene.Find("new")!.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void Scenes_load_by_name_or_build_index_and_report_the_active_build_index()
    {
        var app = TestWorld.App(("Splash", _ => { }), ("Menu", _ => { }), ("Level", _ => { }));
        var h = new Harness(app);
        // No scene is active before the app starts, which the index reports as -1; Start followed
        // by a step then brings in the first scene of the list.
        Assert.Equal(-1, app.Scenes.ActiveBuildIndex);
        app.Start();
        h.Step();
        Assert.Equal(("Splash", 0), (h.Scene.Name, app.Scenes.ActiveBuildIndex));
        app.Scenes.Load(2);
        h.Step();
        Assert.Equal(("Level", 2), (h.Scene.Name, app.Scenes.ActiveBuildIndex));
        app.Scenes.Load("Menu");
        h.Step();
        Assert.Equal(("Menu", 1), (h.Scene.Name, app.Scenes.ActiveBuildIndex));
        // Reloading the scene by its own index builds it afresh.
        var before = h.Scene;
        app.Scenes.Load(app.Scenes.ActiveBuildIndex);
        h.Step();
        Assert.NotSame(before, h.Scene);

        // Neither request can be met: the name is unknown and the list has only indexes 0 to 2.
        // Both are logged and the active scene stays.
        app.Scenes.Load("Nowhere");
        app.Scenes.Load(7);
        h.Step();
        Assert.Equal("Menu", h.Scene.Name);
        Assert.Contains(app.Log.Lines, l => l.Contains("\"Nowhere\" is not in the build list"));
        Assert.Contains(app.Log.Lines, l => l.Contains("no scene with build index 7"));
    }

    /// <summary>Polls a background load the way the game's loading screens do.</summary>
    private sealed class Loader : Script
    {
        /// <summary>
        /// Null until the script's first frame. The test reads it straight after h.Load, which
        /// therefore has to run a frame of this scene.
        /// </summary>
        public SceneLoad? Load;
        public readonly List<float> Progress = new();
        public bool Allow;

        protected override void OnFrame()
        {
            Load ??= Scenes.LoadInBackground("Level");
            Progress.Add(Load!.Progress);
            Assert.False(Load.IsDone); // while this scene runs, the load is not done
            if (Allow) Load.AllowActivation = true;
        }
    }

    [Theory]
    [InlineData(BackgroundLoadMode.Worker)]
    [InlineData(BackgroundLoadMode.Inline)]
    public void A_background_load_rises_to_exactly_0_9_holds_there_and_is_done_only_once_the_new_scene_is_in(BackgroundLoadMode mode)
    {
        // Only the Worker branch below opens the gate, so for Inline it starts open; otherwise the
        // builder would sit at its wait until patience ran out.
        using var gate = new ManualResetEventSlim(mode == BackgroundLoadMode.Inline);
        using var halfway = new ManualResetEventSlim(false);
        // Waits between the two threads: only a hang runs out of them, never a slow or busy machine.
        var patience = TimeSpan.FromMinutes(1);
        int builtOn = -1;
        var app = TestWorld.App(
            ("Menu", s => TestWorld.Add<Loader>(s, "loader")),
            ("Level", s =>
            {
                builtOn = Environment.CurrentManagedThreadId;
                for (int i = 0; i < 300; i++) s.CreateObject($"thing {i}");
                // Reports half done before stopping at the gate, so the worker case can look at
                // progress in the middle of a build.
                s.BuildProgress?.Invoke(0.5f);
                halfway.Set();
                gate.Wait(patience);
                TestWorld.Add<Recorder>(s, "level script");
            }));
        app.Scenes.Mode = mode;
        var h = new Harness(app, 1f / 60f);
        h.Load("Menu");
        var loader = h.Scene.Find("loader")!.GetComponent<Loader>()!;
        var load = loader.Load!;
        if (mode == BackgroundLoadMode.Worker)
        {
            // The wait also makes sure builtOn has been written before it is compared.
            Assert.True(halfway.Wait(patience));
            h.Step(5);
            Assert.All(loader.Progress, p => Assert.True(p < 0.9f));
            Assert.NotEqual(Environment.CurrentManagedThreadId, builtOn);
            gate.Set();
        }
        Assert.True(load.WaitUntilBuilt(patience));
        Assert.True(load.IsBuilt);
        // One step lets the loader see the finished build; the thirty after it are the samples
        // that must all read exactly 0.9.
        h.Step();
        h.Step(30); // held: stays at 0.9 and the menu keeps running
        Assert.Equal("Menu", h.Scene.Name);
        Assert.False(load.IsDone);
        Assert.Equal(0.9f, loader.Progress[^1]);
        for (int i = 1; i < loader.Progress.Count; i++) Assert.True(loader.Progress[i] >= loader.Progress[i - 1]);
        Assert.All(loader.Progress, p => Assert.True(p <= 0.9f));
        Assert.All(loader.Progress.TakeLast(30), p => Assert.Equal(0.9f, p));

        // Activation takes two steps: in the first the loader's OnFrame grants it while Menu is
        // still active, and in the second Level replaces Menu and the load turns done with
        // progress 1.
        loader.Allow = true;
        h.Step();
        Assert.True(load.AllowActivation);
        Assert.False(load.IsDone);
        Assert.Equal("Menu", h.Scene.Name);
        h.Step();
        Assert.Equal("Level", h.Scene.Name);
        Assert.Equal(1, app.Scenes.ActiveBuildIndex);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Contains("first", h.Scene.Find("level script")!.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void A_background_build_that_fails_is_logged_and_never_reports_done()
    {
        var app = TestWorld.App(("Menu", _ => { }), ("Level", _ => throw new InvalidOperationException("no road")));
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        var h = new Harness(app);
        h.Load("Menu");
        var load = app.Scenes.LoadInBackground("Level")!;
        // Activation is granted in advance, so it is the failed build that keeps Menu active and
        // not a missing permission.
        load.AllowActivation = true;
        h.Step(3);
        Assert.True(load.Failed);
        Assert.False(load.IsDone);
        Assert.Equal("Menu", h.Scene.Name);
        // Three frames have run, yet the failure is logged once, with the scene's name and the
        // exception's message.
        Assert.Single(app.Log.Lines, l => l.Contains("\"Level\"") && l.Contains("no road"));
        Assert.Null(app.Scenes.LoadInBackground("Nowhere"));
    }

    [Fact]
    public void The_loading_priority_and_the_release_of_unused_assets_can_be_asked_for()
    {
        var app = TestWorld.App(("Menu", _ => { }));
        int released = 0;
        app.AssetsReleaseRequested += () => released++;
        app.Scenes.BackgroundPriority = LoadingPriority.High;
        Assert.Equal(LoadingPriority.High, app.Scenes.BackgroundPriority);
        app.Scenes.ReleaseUnusedAssets();
        // Counter and event each reach one without a frame being stepped.
        Assert.Equal((1, 1), (app.Scenes.ReleaseRequests, released));
    }

    private sealed class Destroyer : Script
    {
        public SceneObject? Target;
        public bool SeenAfter;
        public int Frame;
        protected override void OnFrame()
        {
            // By the second frame the victims have been through OnFirstFrame, so their calls and
            // routines exist when the target is destroyed.
            if (++Frame == 2) Target!.Destroy();
        }

        protected override void OnAfterFrame()
        {
            // Runs in the same frame as the Destroy call and records whether the target can still
            // be found by its tag; later frames leave the result alone.
            if (Frame == 2) SeenAfter = !Target!.IsDestroyed && Target.Scene.FindWithTag("Coin") == Target;
        }
    }

    private sealed class Victim : Script
    {
        public int Frames, Calls, RoutineSteps;
        protected override void OnFirstFrame()
        {
            CallLater(nameof(Later), 0.5f);
            StartRoutine(Loop());
        }

        protected override void OnFrame() => Frames++;
        public void Later() => Calls++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                RoutineSteps++;
            }
        }
    }

    [Fact]
    public void Destroying_takes_effect_at_the_end_of_the_frame_and_ends_the_objects_scripts_calls_and_routines()
    {
        Destroyer? d = null;
        var h = TestWorld.Run(s =>
        {
            var coin = s.CreateObject("Coin");
            coin.Tag = "Coin";
            coin.AddComponent<Victim>();
            coin.CreateChild("Sparkle").AddComponent<Victim>();
            d = TestWorld.Add<Destroyer>(s, "d");
            d.Target = coin;
        });
        var coin = d!.Target!;
        var victim = coin.GetComponent<Victim>()!;
        h.Step();
        Assert.True(d.SeenAfter); // still there for the rest of the frame
        Assert.True(coin.IsDestroyed);
        Assert.True(coin.GetChild(0).IsDestroyed);
        Assert.Null(h.Scene.FindWithTag("Coin"));
        Assert.Null(h.Scene.Find("Coin"));
        Assert.Null(h.Scene.Find("Sparkle"));
        Assert.DoesNotContain(coin, h.Scene.Roots);
        int frames = victim.Frames, steps = victim.RoutineSteps;
        h.Seconds(1f);
        // One second would pass the 0.5 s of the delayed call, so Calls at 0 shows it was dropped.
        // The scene's own counts below cover the child's script as well.
        Assert.Equal((frames, steps, 0), (victim.Frames, victim.RoutineSteps, victim.Calls));
        Assert.Equal(0, h.Scene.Routines.Count);
        Assert.Equal(0, h.Scene.Calls.Count);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines_and_its_frame_steps()
    {
        var h = TestWorld.Run(s => s.CreateObject("Panel").AddComponent<Victim>());
        var panel = h.Scene.Find("Panel")!;
        var victim = panel.GetComponent<Victim>()!;
        h.Step(3);
        Assert.True(victim.RoutineSteps > 0);
        panel.SetActive(false);
        int frames = victim.Frames, steps = victim.RoutineSteps;
        h.Step(5);
        Assert.Equal((frames, steps), (victim.Frames, victim.RoutineSteps));
        Assert.Equal(0, h.Scene.Routines.Count);
        // If OnFirstFrame ran again on reactivation it would start a new routine, so the unchanged
        // RoutineSteps also shows that it does not.
        panel.SetActive(true);
        h.Step(2);
        Assert.Equal(frames + 2, victim.Frames); // steps again, but the routine stays ended
        Assert.Equal(steps, victim.RoutineSteps);
    }

    [Fact]
    public void A_destroyed_object_under_an_inactive_parent_does_not_come_alive()
    {
        SceneObject? child = null;
        var h = TestWorld.Run(s =>
        {
            var panel = s.CreateObject("Panel");
            child = panel.CreateChild("Child");
            child.AddComponent<Recorder>();
            // Switched off while the scene is being built, so the child's Recorder has had no
            // frame before Destroy is called.
            panel.SetActive(false);
        });
        child!.Destroy();
        h.Step(3);
        Assert.True(child.IsDestroyed);
        Assert.Empty(child.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void Objects_are_found_by_tag_only_while_active()
    {
        var h = TestWorld.Run(s =>
        {
            s.CreateObject("Hidden").Tag = "Player";
            s.CreateObject("Shown").Tag = "Player";
            s.Find("Hidden")!.SetActive(false);
        });
        // Both objects carry the tag and Hidden was created first, but the inactive one is passed
        // over. No step is run from here on: changes of activity and tag count at once in the next
        // lookup.
        Assert.Equal("Shown", h.Scene.FindWithTag("Player")!.Name);
        h.Scene.Find("Shown")!.SetActive(false);
        Assert.Null(h.Scene.FindWithTag("Player"));
        h.Scene.Find("Hidden")!.SetActive(true);
        Assert.Equal("Hidden", h.Scene.FindWithTag("Player")!.Name);
        h.Scene.Find("Hidden")!.Tag = "Untagged";
        Assert.Null(h.Scene.FindWithTag("Player"));
    }
}
