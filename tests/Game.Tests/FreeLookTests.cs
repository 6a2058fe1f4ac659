using System.Numerics;
using BusBay.Engine.Driving;

namespace BusBay.Game.Tests;

public class FreeLookTests
{
    private static void Drag(RouteFixture f, Vector2 canvasPoint, float mouseX, int frames)
    {
        var input = f.App.Input;
        var screen = f.App.Ui.ToScreen(canvasPoint);
        input.SetPointer(screen, true);
        for (int i = 0; i < frames; i++)
        {
            input.SetAxis("Mouse X", mouseX);
            f.H.Step();
        }
        input.SetAxis("Mouse X", 0f);
        input.SetPointer(screen, false);
        f.H.Step();
    }

    [Fact]
    public void A_drag_on_the_world_turns_the_camera_round_the_bus_and_a_drag_on_a_pedal_does_not()
    {
        var f = new RouteFixture(0);
        f.H.Seconds(1f);
        var camera = f.H.Object("VehicleCamera").Transform;
        var bus = f.Bus.Transform;
        float Bearing() => MathF.Atan2(camera.Position.X - bus.Position.X, camera.Position.Z - bus.Position.Z) * 180f / MathF.PI;

        float before = Bearing();
        Drag(f, new Vector2(960f, 420f), 3f, 20); // an empty stretch of sky and road
        Assert.True(MathF.Abs(BusBay.Engine.Core.MathX.Wrap180(Bearing() - before)) > 20f, "the camera swung round the bus");

        f.H.Seconds(3f); // let go: the chase rig brings the camera back behind the bus
        before = Bearing();
        var accelerator = f.H.Object("Accelerator").GetComponent<BusBay.Engine.UI.UiRect>()!.Center;
        Drag(f, accelerator, 3f, 20);
        Assert.True(MathF.Abs(BusBay.Engine.Core.MathX.Wrap180(Bearing() - before)) < 10f, "pressing the pedal drives, it does not look round");
        // A third of a second on the pedal: a bus is only just pulling away.
        Assert.True(f.Bus.GetComponent<VehicleController>()!.Speed > 0.05f);
    }

    /// <summary>A drag on the world in a parking level orbits the bus as in a route level: 6–15 m from the bus's
    /// middle, above the road, all the way round; the bus's own body never pulls the camera in to its side.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]  // hillsides by the road
    [InlineData(12)]
    public void A_drag_in_a_parking_level_orbits_the_bus_at_a_sensible_distance(int level)
    {
        var run = new ParkingRun(level);
        run.Harness.Seconds(1f);
        var camera = run.Harness.Object("ChaseCamera").Transform;
        var v = run.Vehicle;
        var input = run.App.Input;
        var screen = run.App.Ui.ToScreen(new Vector2(960f, 420f));
        input.SetPointer(screen, true);
        float least = float.MaxValue, most = 0f, lowest = float.MaxValue, turned = 0f;
        var bus = run.Bus.Transform;
        float Bearing() => MathF.Atan2(camera.Position.X - bus.Position.X, camera.Position.Z - bus.Position.Z) * 180f / MathF.PI;
        float last = Bearing();
        for (int i = 0; i < 90; i++)
        {
            input.SetAxis("Mouse X", 2f);
            run.Harness.Step();
            var middle = bus.TransformPoint(new Vector3(0f, v.Height * 0.5f, v.Length * 0.5f - v.RearOverhang));
            float d = Vector3.Distance(camera.Position, middle);
            least = MathF.Min(least, d);
            most = MathF.Max(most, d);
            lowest = MathF.Min(lowest, camera.Position.Y - bus.Position.Y);
            float b = Bearing();
            turned += MathF.Abs(BusBay.Engine.Core.MathX.Wrap180(b - last));
            last = b;
        }
        input.SetAxis("Mouse X", 0f);
        input.SetPointer(screen, false);
        run.Harness.Step();
        Assert.True(turned > 300f, $"the camera went {turned:0} degrees round the bus");
        Assert.InRange(least, 5.9f, 15.1f);
        Assert.InRange(most, 5.9f, 15.1f);
        Assert.True(lowest > 1.5f, $"the camera came down to {lowest:0.00} m over the bus's wheels");
    }

    /// <summary>Holding the free-look key swings the camera round the bus with the mouse alone, no button held; let go
    /// and the chase rig brings it back. Behind a panel the key does nothing.</summary>
    [Fact]
    public void The_free_look_key_swings_the_camera_with_the_mouse_and_not_behind_a_panel()
    {
        var f = new RouteFixture(0);
        f.H.Seconds(1f);
        var camera = f.H.Object("VehicleCamera").Transform;
        var bus = f.Bus.Transform;
        float Bearing() => MathF.Atan2(camera.Position.X - bus.Position.X, camera.Position.Z - bus.Position.Z) * 180f / MathF.PI;
        var input = f.App.Input;

        float before = Bearing();
        input.SetAction(BusBay.Engine.Input.GameAction.FreeLook, true);
        for (int i = 0; i < 20; i++) { input.SetAxis("Mouse X", 3f); f.H.Step(); }
        input.SetAxis("Mouse X", 0f);
        Assert.True(MathF.Abs(BusBay.Engine.Core.MathX.Wrap180(Bearing() - before)) > 20f, "the camera swung round the bus");
        input.SetAction(BusBay.Engine.Input.GameAction.FreeLook, false);
        f.H.Seconds(3f);
        Assert.True(MathF.Abs(BusBay.Engine.Core.MathX.Wrap180(Bearing() - before)) < 10f, "the chase rig brought it back");

        // Paused: the driving controls are hidden behind the panel, and the key swings nothing.
        f.H.Press("GamePlayNew.GamePause");
        Assert.True(f.H.StepUntil(() => f.Gp.pausePanel.ActiveSelf, 4f));
        f.H.Seconds(4f); // the chase rig has settled behind the bus
        before = Bearing();
        input.SetAction(BusBay.Engine.Input.GameAction.FreeLook, true);
        for (int i = 0; i < 20; i++) { input.SetAxis("Mouse X", 3f); f.H.Step(); }
        input.SetAxis("Mouse X", 0f);
        input.SetAction(BusBay.Engine.Input.GameAction.FreeLook, false);
        Assert.True(MathF.Abs(BusBay.Engine.Core.MathX.Wrap180(Bearing() - before)) < 5f, "behind the pause panel the key does nothing");
    }

    /// <summary>With the key made a switch, a press turns free look on and it stays on with the key up, so the mouse
    /// alone swings the camera; the next press brings the chase view back, and a panel coming up lets go too.</summary>
    [Fact]
    public void The_free_look_key_as_a_switch_stays_on_until_pressed_again_or_a_panel_comes_up()
    {
        var f = new RouteFixture(0);
        f.App.Store.SetInt(BusBay.Game.State.OptionKeys.FreeLookToggle, 1);
        f.H.Seconds(1f);
        var camera = f.H.Object("VehicleCamera").Transform;
        var bus = f.Bus.Transform;
        var rig = f.H.Object("VehicleCamera").GetComponent<BusBay.Game.Props.FreeLookRig>()!;
        float Bearing() => MathF.Atan2(camera.Position.X - bus.Position.X, camera.Position.Z - bus.Position.Z) * 180f / MathF.PI;
        float Swing(float from) => MathF.Abs(BusBay.Engine.Core.MathX.Wrap180(Bearing() - from));
        var input = f.App.Input;
        void Look()
        {
            for (int i = 0; i < 20; i++) { input.SetAxis("Mouse X", 3f); f.H.Step(); }
            input.SetAxis("Mouse X", 0f);
        }

        float before = Bearing();
        Assert.False(rig.latchedSign!.ActiveSelf);
        input.TapAction(BusBay.Engine.Input.GameAction.FreeLook);
        f.H.Step();
        Assert.True(rig.Latched);
        Assert.True(rig.latchedSign.ActiveInHierarchy, "the screen says free look is on");
        Look();
        f.H.Seconds(2f);
        Assert.True(Swing(before) > 20f, "the camera swung and stayed with the key up");

        input.TapAction(BusBay.Engine.Input.GameAction.FreeLook);
        f.H.Step();
        Assert.False(rig.Latched);
        Assert.False(rig.latchedSign.ActiveSelf);
        f.H.Seconds(3f);
        Assert.True(Swing(before) < 10f, "the second press brought the chase view back");

        input.TapAction(BusBay.Engine.Input.GameAction.FreeLook);
        f.H.Step();
        Assert.True(rig.Latched);
        f.H.Press("GamePlayNew.GamePause");
        Assert.True(f.H.StepUntil(() => f.Gp.pausePanel.ActiveSelf, 4f));
        f.H.Step(2);
        Assert.False(rig.Latched);
    }
}
