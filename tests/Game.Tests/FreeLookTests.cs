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
        Assert.True(f.Bus.GetComponent<VehicleController>()!.Speed > 0.5f);
    }
}
