/*
 * Makes scripts throw at a chosen point and checks where the exception ends up: as error entries
 * in the app's log, or at the caller of Step once RethrowScriptErrors is set. Faulty compares its
 * Where string with the name each callback passes to Fail, so one class serves nearly the whole
 * theory; only "motion" fails through the body's IBodyMotion instead. A Recorder in the same scene
 * shows that other scripts keep getting frames.
 */
using System.Collections;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;

namespace BusBay.Engine.Tests;

public class ScriptErrorTests
{
    private sealed class Faulty : Script
    {
        /// <summary>
        /// Empty matches no callback name, so a Faulty stays quiet until a test sets this.
        /// </summary>
        public string Where = "";
        private void Fail(string where)
        {
            if (Where == where) throw new InvalidOperationException($"broken {where}");
        }

        protected override void OnCreated() => Fail("created");
        protected override void OnFirstFrame()
        {
            // These two only schedule the failure; it is thrown later, when the routine resumes or
            // the 0.05 s delay runs out.
            if (Where == "routine") StartRoutine(Broken());
            if (Where == "call") CallLater(nameof(Broken2), 0.05f);
            Fail("first");
        }

        protected override void OnFrame() => Fail("frame");
        protected override void OnPhysicsStep() => Fail("physics");
        protected override void OnAfterFrame() => Fail("after");
        protected override void OnTriggerEntered(Collider other) => Fail("trigger");

        private IEnumerator Broken()
        {
            // Without this pause the throw would come on the routine's first advance and not on a
            // resume.
            yield return null;
            Fail("routine");
        }

        private void Broken2() => Fail("call");
    }

    private sealed class Motion : IBodyMotion
    {
        public void Integrate(float dt) => throw new InvalidOperationException("broken motion");
    }

    [Theory]
    [InlineData("created")]
    [InlineData("first")]
    [InlineData("frame")]
    [InlineData("physics")]
    [InlineData("after")]
    [InlineData("trigger")]
    [InlineData("routine")]
    [InlineData("call")]
    [InlineData("motion")]
    public void A_script_that_throws_is_logged_and_the_other_scripts_go_on(string where)
    {
        Recorder? healthy = null;
        var h = TestWorld.Run(s =>
        {
            // Neither object is given a position, so the bus overlaps the larger trigger box,
            // which the "trigger" case needs.
            var zone = s.CreateObject("Zone");
            zone.IsStatic = true;
            TestWorld.Box(zone, new Vector3(4f), trigger: true);
            var bus = s.CreateObject("Bus");
            var body = bus.AddComponent<RigidBody>();
            if (where == "motion") body.Motion = new Motion();
            TestWorld.Box(bus, Vector3.One);
            bus.AddComponent<Faulty>().Where = where;
            healthy = TestWorld.Add<Recorder>(s, "healthy");
        });
        h.Step(10);
        var errors = h.App.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains($"broken {where}", e));
        // A callback may throw on each step, so the counter is compared with the number of log
        // entries and not with 1.
        Assert.Equal(errors.Count, h.App.ScriptErrors);
        Assert.True(healthy!.Events.Count(e => e == "frame") >= 10);
    }

    [Fact]
    public void Tests_can_ask_for_script_failures_to_be_thrown()
    {
        var h = TestWorld.Run(s => TestWorld.Add<Faulty>(s, "f"));
        // Set only after the world has run with a harmless Faulty, so the next Step is where the
        // exception must surface.
        h.App.RethrowScriptErrors = true;
        h.Scene.Find("f")!.GetComponent<Faulty>()!.Where = "frame";
        var e = Assert.Throws<InvalidOperationException>(() => h.Step());
        Assert.Equal("broken frame", e.Message);
    }
}
