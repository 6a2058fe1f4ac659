/*
 * Holds the engine to zero managed allocation in two situations: a long steady run of a busy
 * scene, and the first time a scene shows a hidden group, destroys an object and fires a delayed
 * call. Both tests build an App on in-memory settings with a fixed seed, step it through a
 * warm-up, and only then count bytes. Before comparing the count with zero, each checks that the
 * work really took place and that no script error was counted, since an idle or failing scene
 * could reach zero without proving anything.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;

namespace BusBay.Engine.Tests;

public class AllocationTests
{
    [Fact]
    public void A_steady_frame_of_a_busy_scene_allocates_nothing()
    {
        // 2,000 scripts, 5,000 static colliders, a body sweeping its trigger through them with line casts and box
        // queries, routines that wait, delayed calls that re-schedule, and a UI under a moving, clicking pointer.
        var app = new App(SavedSettings.InMemory(), seed: 1);
        app.Scenes.Add(BusyScene.Name, s => BusyScene.Build(s));
        app.Start(BusyScene.Name);
        // Runs as the per-frame callback of the measurement. The pointer moves 7 by 3 canvas units
        // a frame and wraps at the edges (frame 275 gives x = 1925 % 1920 = 5). It is down for the
        // first 10 frames of each 90, so presses and releases keep coming while bytes are counted.
        void Pointer(int frame) => app.Input.SetPointer(app.Ui.ToScreen(new Vector2(frame * 7 % 1920, frame * 3 % 1080)), frame % 90 < 10);
        var cost = FrameCost.Measure(app, 1f / 60f, warmupFrames: 600, frames: 1200, Pointer);

        var scene = app.Scenes.Active!;
        var bus = scene.FindWithTag("Player")!;
        var contacts = bus.GetComponent<BusyScene.ContactCounter>()!;
        Assert.True(contacts.Entered > 10 && contacts.Left > 10, "the trigger swept through the posts");
        Assert.True(((BusyScene.CircleMotion)bus.GetComponent<Physics.RigidBody>()!.Motion!).Nearby > 0 || contacts.Entered > 0);
        Assert.True(scene.Routines.Count > 0 && scene.Calls.Count > 0);
        Assert.Equal(0, app.ScriptErrors);
        Assert.Equal(0L, cost.AllocatedBytes);
    }
}

public class FirstEventAllocationTests
{
    private sealed class Mover : Script
    {
        /// <summary>
        /// Moves at 6 units a second along X. From x = -10 the bus, one unit to each side, reaches
        /// the near face of the gate at x = -0.5 after 8.5 units, about 1.4 s.
        /// </summary>
        protected override void OnFrame() => Transform.Position += new Vector3(6f * Clock.FrameTime, 0f, 0f);
    }

    /// <summary>The bus drives in: the hidden group shows, the sign is taken down and the show ends later.</summary>
    private sealed class RevealVolume : Script
    {
        public SceneObject Hidden = null!;
        public SceneObject Sign = null!;
        public int Ended;

        /// <summary>
        /// Runs in the warm-up, so the named call is prepared before the bytes are counted.
        /// </summary>
        protected override void OnFirstFrame() => PrepareCall(nameof(End));

        protected override void OnTriggerEntered(Physics.Collider other)
        {
            if (other.Owner.Tag != "Player") return;
            Hidden.SetActive(true);
            CallLater(nameof(End), 0.5f);
            Destroy(Sign);
        }

        public void End() => Ended++;
    }

    [Fact]
    public void The_first_reveal_destruction_and_delayed_call_of_a_scene_allocate_nothing()
    {
        var app = new App(SavedSettings.InMemory(), seed: 1);
        RevealVolume volume = null!;
        SceneObject hidden = null!;
        app.Scenes.Add("Reveal", s =>
        {
            var bus = s.CreateObject("Bus", new Vector3(-10f, 0f, 0f));
            bus.Tag = "Player";
            bus.AddComponent(new Physics.RigidBody { IsKinematic = true });
            bus.AddComponent(new Physics.BoxCollider { Size = new Vector3(2f, 2f, 4f) });
            bus.AddComponent(new Mover());
            // Shown posts crowd the cells the hidden ones share, so showing those needs room made beforehand.
            var world = s.CreateObject("World");
            world.IsStatic = true;
            hidden = s.CreateObject("Hidden", world);
            hidden.IsStatic = true;
            // Switched off before its coins are added, so all forty colliders come into play
            // together when the bus reaches the gate.
            hidden.SetActive(false);
            for (int i = 0; i < 40; i++)
            {
                var shown = s.CreateObject($"Post{i}", new Vector3(20f + i * 0.5f, 0f, 6f), world);
                shown.IsStatic = true;
                shown.AddComponent(new Physics.BoxCollider { Size = Vector3.One });
                var coin = s.CreateObject($"Coin{i}", new Vector3(20f + i * 0.5f, 0f, -6f), hidden);
                coin.IsStatic = true;
                coin.AddComponent(new Physics.BoxCollider { Size = Vector3.One, IsTrigger = true });
            }
            // The bus starts on a line it drives off during the warm-up, so trigger contacts themselves are warm.
            var start = s.CreateObject("StartLine", new Vector3(-10f, 0f, 0f), world);
            start.IsStatic = true;
            start.AddComponent(new Physics.BoxCollider { Size = new Vector3(1f, 4f, 8f), IsTrigger = true });
            var gate = s.CreateObject("Gate", new Vector3(0f, 0f, 0f), world);
            gate.IsStatic = true;
            gate.AddComponent(new Physics.BoxCollider { Size = new Vector3(1f, 4f, 8f), IsTrigger = true });
            var sign = s.CreateObject("Sign", new Vector3(0f, 3f, 0f), gate);
            sign.AddComponent(new Physics.BoxCollider { Size = Vector3.One });
            volume = gate.AddComponent(new RevealVolume { Hidden = hidden, Sign = sign });
        });
        app.Start("Reveal");
        // Half a second takes the bus from x = -10 to about -7: clear of the start line, which
        // ends at -9.5, and still well short of the gate.
        for (int i = 0; i < 30; i++) app.Step(1f / 60f);
        Assert.False(hidden.ActiveSelf);

        // This counter covers the current thread and only grows, so a collection during the run
        // cannot hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Four seconds leave room for the contact and for the call half a second after it. The bus
        // ends near x = 17, short of the coins.
        for (int i = 0; i < 240; i++) app.Step(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(hidden.ActiveInHierarchy, "the bus never reached the volume");
        Assert.True(volume.Sign.IsDestroyed);
        Assert.Equal(1, volume.Ended);
        Assert.Equal(0, app.ScriptErrors);
        Assert.Equal(0L, allocated);
    }
}
