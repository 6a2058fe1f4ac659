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
