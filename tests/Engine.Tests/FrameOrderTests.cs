using System.Collections;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;

namespace BusBay.Engine.Tests;

public class FrameOrderTests
{
    private sealed class Recorder : Script
    {
        public readonly List<string> Events = new();
        protected override void OnCreated() => Events.Add("created");
        protected override void OnFirstFrame() => Events.Add("first");
        protected override void OnFrame() => Events.Add("frame");
        protected override void OnPhysicsStep() => Events.Add("physics");
        protected override void OnAfterFrame() => Events.Add("after");
        public void Later() => Events.Add("later");

        public IEnumerator Waiter()
        {
            Events.Add("routine-start");
            yield return Wait.For(0.05f);
            Events.Add("routine-end");
        }
    }

    private static (Harness, Recorder) Make()
    {
        Recorder? rec = null;
        var app = new App(SavedSettings.InMemory());
        app.Scenes.Add("A", s => rec = s.CreateObject("r").AddComponent<Recorder>());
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
        rec.CallLater(nameof(Recorder.Later), 0f);
        rec.StartRoutine(nameof(Recorder.Waiter));
        h.Step();
        Assert.Equal(new[] { "routine-start", "physics", "frame", "later", "after" }, rec.Events);
    }
}
