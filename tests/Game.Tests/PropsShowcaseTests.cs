using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;
using BusBay.Game.Props;

namespace BusBay.Game.Tests;

public class PropsShowcaseTests
{
    [Fact]
    public void One_lap_of_the_showcase_cuts_in_swaps_both_light_sets_and_picks_up_every_coin_allocating_nothing()
    {
        // A first showcase's lap makes what the process makes only once: run alone, the first light swap (its trigger
        // removing itself) took 176 bytes, and the second swap in the same lap none. The lap measured is a second
        // showcase's, whose own caches start empty.
        var warm = PropsFixture.Run(PropsShowcase.Build, 1f / 30f);
        var warmBus = warm.Object("ShowcaseBus").Transform;
        var warmLast = warmBus.Position;
        for (float gone = 0f; gone < 390f; warmLast = warmBus.Position)
        {
            warm.Step();
            gone += Vector3.Distance(warmLast, warmBus.Position);
        }

        var h = PropsFixture.Run(PropsShowcase.Build, 1f / 30f);
        var cutCam = h.Object("CutInCamera").GetComponent<Camera>()!;
        var chase = h.Object("ChaseRig").GetComponent<Camera>()!;
        var highs = new List<SceneObject>();
        foreach (var o in h.Scene.AllObjects) if (o.Name == "HighLights") highs.Add(o);
        Assert.Equal(2, highs.Count);
        var coins = new List<SceneObject>();
        h.Scene.FindAllWithTag("Coin", coins, includeInactive: true);
        Assert.Equal(5, coins.Count);
        Assert.Same(chase, h.Scene.RenderCamera);

        bool cutSeen = false;
        var bus = h.Object("ShowcaseBus").Transform;
        float travelled = 0f;
        var last = bus.Position;
        // The first seconds fill the scene's caches; from then on the cut-in, the reveal, the light swaps and the
        // pick-ups happen in play and must not allocate.
        h.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (travelled < 390f)
        {
            h.Step();
            travelled += Vector3.Distance(last, bus.Position);
            last = bus.Position;
            cutSeen |= h.Scene.RenderCamera == cutCam;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(cutSeen, "the cut-in camera never drew");
        Assert.Same(chase, h.Scene.RenderCamera);
        Assert.All(highs, o => Assert.True(o.ActiveInHierarchy));
        Assert.All(coins, c => Assert.False(c.ActiveSelf));
        Assert.Equal(0, h.App.ScriptErrors);
        Assert.Equal(0L, allocated);
        // Back where it started after a lap.
        Assert.True(Vector3.Distance(bus.Position, PropsShowcase.LoopPath()[0]) < 12f);
    }

    [Fact]
    public void The_showroom_orbit_circles_the_middle_of_the_bus_with_its_wheels_turning()
    {
        var h = PropsFixture.Run(PropsShowcase.BuildOrbit);
        var cam = h.Object("Main Camera").Transform;
        var pivot = h.Object("DisplayPivot").Transform;
        var wheel = h.Object("ShowcaseBus").FindDeep("WheelFL")!.Transform;
        var wheelStart = wheel.Rotation;
        float r0 = Vector2.Distance(new Vector2(cam.Position.X, cam.Position.Z), new Vector2(pivot.Position.X, pivot.Position.Z));
        h.Seconds(3f);
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(pivot.Position - cam.Position)) > 0.999f);
        Assert.Equal(r0, Vector2.Distance(new Vector2(cam.Position.X, cam.Position.Z), new Vector2(pivot.Position.X, pivot.Position.Z)), 2);
        Assert.True(PropsFixture.AngleBetween(wheelStart, wheel.Rotation) > 10f);
        Assert.NotNull(wheel.Owner.GetComponent<Wheelss>());
    }
}
