/*
 * Drives the autopilot over the route levels with real physics and watches for scenery that gets
 * in the way. The first test runs a whole level per catalogue index and times how long the bus
 * pushes without moving. The second follows one level through the side camera and samples the line
 * from bus to camera. Both add the autopilot to the GameController object before any time passes.
 */
using BusBay.Engine.Driving;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;

namespace BusBay.Game.Tests;

/// <summary>The roadside scenery of the routes is solid, and it stands clear of a bus that keeps to its lane.</summary>
public class RouteSceneryClearanceTests
{
    public static IEnumerable<object[]> Levels() => Enumerable.Range(0, LevelCatalog.Game.RouteCount).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_full_length_bus_driven_along_the_route_is_never_held_up_by_a_tree_or_a_lamp_post(int level)
    {
        var f = new RouteFixture(level, bus: 0);
        f.H.Object("GameController").AddComponent(new RouteAutopilot { controller = f.Gp });
        var vehicle = f.Bus.GetComponent<VehicleController>()!;
        float stuck = 0f, longest = 0f;
        // Any of the three panels ends the wait, but only the complete panel passes the assertion
        // after it. The pushing time restarts at zero whenever the bus moves or eases off, so
        // longest holds the worst single standstill, not the sum.
        f.Until(() =>
        {
            // Pushing on the accelerator without moving: something solid is in the way.
            if (vehicle.Throttle > 0.5f && MathF.Abs(vehicle.Speed) < 0.3f) stuck += f.H.FrameTime;
            else stuck = 0f;
            longest = MathF.Max(longest, stuck);
            return f.Gp.completePanel.ActiveSelf || f.Gp.chancePanel.ActiveSelf || f.Gp.failPanel.ActiveSelf;
        }, 240f);
        Assert.True(f.Gp.completePanel.ActiveSelf);
        Assert.True(longest < 2f, $"The bus stood pushing against something for {longest:0.0} s.");
    }

    [Fact]
    public void The_side_view_keeps_a_clear_sight_of_the_bus_through_a_village_of_houses()
    {
        var f = new RouteFixture(3);
        f.H.Object("GameController").AddComponent(new RouteAutopilot { controller = f.Gp });
        f.H.Press("GamePlayNew.ChangeCam");
        f.H.Press("GamePlayNew.ChangeCam");
        var side = f.H.Object("SideCamera");
        Assert.True(side.ActiveSelf);
        var body = f.Bus.GetComponent<BusBay.Engine.Physics.RigidBody>();
        int samples = 0, blocked = 0;
        for (int i = 0; i < 120; i++)
        {
            f.H.Seconds(0.5f);
            var bus = f.Bus.Transform;
            var from = bus.Position + new System.Numerics.Vector3(0f, 2f, 0f) + bus.Forward * 3f;
            samples++;
            // A wall counts unless the view's see-through cone leaves it out of the picture.
            var cone = side.GetComponent<BusBay.Engine.Rendering.Camera>()!.SeeThrough;
            if (f.H.Scene.Physics.LineCast(from, side.Transform.Position, out var hit, body) && !cone.Contains(hit.Point)) blocked++;
        }
        // With 120 samples half a second apart, integer division allows 6 blocked ones.
        Assert.True(blocked <= samples / 20, $"A wall stood between the side view and the bus {blocked} times in {samples}.");
    }
}
