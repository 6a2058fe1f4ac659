/*
 * Pins down the order in which the engine runs script callbacks, triggers, clicks, delayed calls,
 * routines and destructions within a frame. Small scripts append a word to a list whenever they
 * are called, and the tests compare that list with the expected sequence. Loading a scene already
 * produces events, so a test clears the list or holds recording back with a flag before the frame
 * it examines. Another group of cases brings a script to life in different ways and checks that
 * its set-up callbacks still run once and first.
 */
using System.Collections;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;

namespace BusBay.Engine.Tests;

public class FrameOrderTests
{
    private sealed class OrderRecorder : Script
    {
        public readonly List<string> Events = new();
        protected override void OnCreated() => Events.Add("created");
        protected override void OnFirstFrame() => Events.Add("first");
        protected override void OnFrame() => Events.Add("frame");
        protected override void OnPhysicsStep() => Events.Add("physics");
        protected override void OnAfterFrame() => Events.Add("after");
        public void Later() => Events.Add("later");

        /// <summary>
        /// The 0.05 s wait is longer than one 0.02 s frame, so a single step must show
        /// "routine-start" without "routine-end".
        /// </summary>
        public IEnumerator Waiter()
        {
            Events.Add("routine-start");
            yield return Wait.For(0.05f);
            Events.Add("routine-end");
        }
    }

    /// <summary>
    /// The scene callback runs during Load, so `rec` is set only after it. Load also completes one
    /// whole frame, which is why the recorder comes back with a full set of events.
    /// </summary>
    private static (Harness, OrderRecorder) Make()
    {
        OrderRecorder? rec = null;
        var app = new App(SavedSettings.InMemory());
        app.Scenes.Add("A", s => rec = s.CreateObject("r").AddComponent<OrderRecorder>());
        var h = new Harness(app, 0.02f);
        h.Load("A");
        return (h, rec!);
    }

    [Fact]
    public void A_frame_runs_its_steps_in_order_and_the_first_frame_set_up_once()
    {
        var (h, rec) = Make();
        Assert.Equal(new[] { "created", "first", "physics", "frame", "after" }, rec.Events);
        rec.Events.Clear();
        // Neither call is expected to act alike: the zero delay still waits until after the next
        // "frame", while the routine runs to its first yield before the physics step.
        rec.CallLater(nameof(OrderRecorder.Later), 0f);
        rec.StartRoutine(nameof(OrderRecorder.Waiter));
        h.Step();
        Assert.Equal(new[] { "routine-start", "physics", "frame", "later", "after" }, rec.Events);
    }

    /// <summary>Every stage of one frame writes into one list; the frame must visit them in the engine's order.</summary>
    private sealed class Stages : Script
    {
        public List<string> Trace = null!;
        public SceneObject Body = null!;
        public SceneObject Doomed = null!;
        /// <summary>
        /// Two phases. Arm alone makes the end of a frame schedule the delayed call and the
        /// routine; Go then turns on tracing for the next frame. Go also blocks a second
        /// scheduling, since Arm stays true.
        /// </summary>
        public bool Arm, Go;

        /// <summary>
        /// Moves the body from x = 50 to the centre of the trigger zone, so the overlap begins in
        /// this very step and "trigger" must follow "physics" in the same frame.
        /// </summary>
        protected override void OnPhysicsStep()
        {
            if (!Go) return;
            Trace.Add("physics");
            Body.Transform.Position = Vector3.Zero; // into the trigger
        }

        protected override void OnTriggerEntered(Collider other)
        {
            if (Go) Trace.Add("trigger");
        }

        protected override void OnFrame()
        {
            if (!Go) return;
            Trace.Add("frame");
            // Destroy only marks the object: IsDestroyed must still be false on the next line and
            // in OnAfterFrame, and true once the frame is over.
            Doomed.Destroy();
            Trace.Add(Doomed.IsDestroyed ? "destroyed-at-once" : "still-there");
        }

        protected override void OnAfterFrame()
        {
            if (Arm && !Go)
            {
                // Scheduled at the end of the previous frame, so both are due in the next one.
                CallLater(nameof(Later), 0f);
                StartRoutine(Next());
                return;
            }
            if (Go) Trace.Add(Doomed.IsDestroyed ? "after-destroyed" : "after");
        }

        public void Later() => Trace.Add("delayed");

        /// <summary>
        /// Starting it runs to the yield in the arming frame; the null yield resumes it one frame
        /// later, inside the traced frame.
        /// </summary>
        private IEnumerator Next()
        {
            yield return null;
            Trace.Add("routine");
        }
    }

    [Fact]
    public void One_frame_visits_physics_triggers_ui_frame_calls_routines_after_frame_and_destructions_in_that_order()
    {
        var log = new List<string>();
        Stages? stages = null;
        SceneObject? doomed = null;
        var h = TestWorld.Run(s =>
        {
            var zone = s.CreateObject("Zone");
            zone.IsStatic = true;
            TestWorld.Box(zone, new Vector3(2f), trigger: true);
            var body = s.CreateObject("Bus", new Vector3(50f, 0f, 0f));
            body.AddComponent<RigidBody>();
            TestWorld.Box(body, Vector3.One);
            stages = body.AddComponent<Stages>();
            stages.Trace = log;
            stages.Body = body;
            doomed = s.CreateObject("Doomed");
            stages.Doomed = doomed;
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = canvas.CreateChild("Button", new Vector3(100f, 100f, 0f));
            button.AddComponent<UiRect>().Size = new Vector2(50f, 50f);
            button.AddComponent<Button>().OnClick("Test.Click", () => log.Add("click"));
        });
        var screen = h.App.Ui.ToScreen(new Vector2(100f, 100f));
        // The pointer goes down in the arming frame and up in the traced one. A click counts on
        // release, so it lands between "trigger" and "frame" of the frame under test.
        h.App.Input.SetPointer(screen, true);
        stages!.Arm = true;
        h.Step();
        h.App.Input.SetPointer(screen, false);
        stages.Go = true;
        h.Step();
        Assert.Equal(new[] { "physics", "trigger", "click", "frame", "still-there", "delayed", "routine", "after" }, log);
        // The trace ended with "after", not "after-destroyed", so the destruction took place after
        // the last callback but before Step returned.
        Assert.True(doomed!.IsDestroyed);
    }

    private sealed class Activator : Script
    {
        public SceneObject? Target;
        public Script? EnableTarget;
        /// <summary>
        /// Compared with a counter that is raised first, so 1 means the first OnFrame, and the
        /// default 0 never matches.
        /// </summary>
        public int AtFrame;
        public bool FromFirstFrame;
        private int _frames;

        /// <summary>
        /// Activates the target from inside another script's set-up. With AtFrame at 3 the target
        /// is activated once more later, while already active, and that must not repeat its set-up.
        /// </summary>
        protected override void OnFirstFrame()
        {
            if (FromFirstFrame) Target?.SetActive(true);
        }

        protected override void OnFrame()
        {
            if (++_frames != AtFrame) return;
            Target?.SetActive(true);
            if (EnableTarget is not null) EnableTarget.Enabled = true;
        }
    }

    /// <summary>
    /// The ways a script can come alive. ParentActivated puts the recorder on a child whose parent
    /// is off, so the child's own active flag is never touched.
    /// </summary>
    public enum Late { ActiveAtLoad, ActivatedInAFrame, ActivatedByASetUp, ParentActivated, EnabledInAFrame, AddedInAFrame }

    [Theory]
    [InlineData(Late.ActiveAtLoad)]
    [InlineData(Late.ActivatedInAFrame)]
    [InlineData(Late.ActivatedByASetUp)]
    [InlineData(Late.ParentActivated)]
    [InlineData(Late.EnabledInAFrame)]
    [InlineData(Late.AddedInAFrame)]
    public void The_first_frame_set_up_runs_once_and_before_the_first_frame_step_however_the_script_comes_alive(Late how)
    {
        Recorder? rec = null;
        SceneObject? holder = null;
        var h = TestWorld.Run(s =>
        {
            var act = TestWorld.Add<Activator>(s, "Activator");
            act.AtFrame = 3;
            holder = s.CreateObject("Holder");
            var obj = how == Late.ParentActivated ? holder.CreateChild("Child") : holder;
            if (how != Late.AddedInAFrame) rec = obj.AddComponent<Recorder>();
            switch (how)
            {
                case Late.ActivatedInAFrame: holder.SetActive(false); act.Target = holder; break;
                case Late.ActivatedByASetUp: holder.SetActive(false); act.Target = holder; act.FromFirstFrame = true; break;
                case Late.ParentActivated: holder.SetActive(false); act.Target = holder; break;
                case Late.EnabledInAFrame: rec!.Enabled = false; act.EnableTarget = rec; break;
            }
        });
        if (how == Late.AddedInAFrame)
        {
            // Here the recorder is attached from outside between two steps, so the scene builder
            // leaves `rec` null and it is filled in now.
            h.Step(2);
            rec = holder!.AddComponent<Recorder>();
        }
        // Enough steps for the Activator to reach its third frame and for the recorder to run some
        // frames afterwards.
        h.Step(5);
        // Deactivating and activating again does not repeat the set-ups.
        holder!.SetActive(false);
        h.Step();
        holder.SetActive(true);
        h.Step(2);

        // Keeps only the three kinds that the order rule concerns; physics and other events would
        // break the position checks. More than four entries means creation, set-up and at least
        // three frames.
        var ev = rec!.Events.Where(e => e is "created" or "first" or "frame").ToList();
        Assert.Equal("created", ev[0]);
        Assert.Equal("first", ev[1]);
        Assert.Equal(1, ev.Count(e => e == "created"));
        Assert.Equal(1, ev.Count(e => e == "first"));
        Assert.All(ev.Skip(2), e => Assert.Equal("frame", e));
        Assert.True(ev.Count > 4);
        // Nothing but the creation comes before the set-up, not even a physics step.
        Assert.Equal("first", rec.Events.SkipWhile(e => e == "created").First());
    }

    [Fact]
    public void Scripts_step_in_creation_order_and_an_inactive_or_disabled_script_gets_no_callbacks()
    {
        var log = new List<string>();
        Recorder? off = null, disabled = null;
        var h = TestWorld.Run(s =>
        {
            foreach (var name in new[] { "a", "b", "c" })
            {
                var r = TestWorld.Add<Recorder>(s, name);
                // Swapping in the shared list makes the order across scripts visible; the label
                // tells them apart. The expected list shows that a phase finishes for a, b and c
                // before the next phase starts.
                r.Events = log;
                r.Label = name;
            }
            off = TestWorld.Add<Recorder>(s, "off");
            off.Owner.SetActive(false);
            disabled = TestWorld.Add<Recorder>(s, "disabled");
            disabled.Enabled = false;
        });
        log.Clear();
        h.Step();
        Assert.Equal(new[] { "a:physics", "b:physics", "c:physics", "a:frame", "b:frame", "c:frame", "a:after", "b:after", "c:after" }, log);
        // The two ways of switching off differ. On an inactive object not even OnCreated runs,
        // while a disabled script on an active object is still created and only misses the later
        // callbacks.
        Assert.Empty(off!.Events);
        Assert.Equal(new[] { "created" }, disabled!.Events);
    }
}
