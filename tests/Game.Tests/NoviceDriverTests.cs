using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Game.Autopilot;

namespace BusBay.Game.Tests;

/// <summary>The novice driver meets what a player meets: it steers with the keys through the controls' own key
/// steering, reacts 0.3 to 0.4 s late, and knows only the road the chase view shows.</summary>
public class NoviceDriverTests
{
    private static (ParkingRun Run, NoviceDriver Driver) Start(int seed)
    {
        var run = new ParkingRun(1, frameTime: 1f / 30f);
        run.Harness.Object("GameManager").AddComponent(new NoviceParking { seed = seed });
        run.Harness.Step(2);
        var driver = run.Harness.Object("GameManager").GetComponent<NoviceDriver>()!;
        return (run, driver);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void It_steers_by_keys_only_and_reacts_late(int seed)
    {
        var (run, driver) = Start(seed);
        Assert.InRange(driver.ReactionTime, 0.3f, 0.4f);
        var controls = driver.Controls!;
        bool steered = false;
        for (int i = 0; i < 900; i++)
        {
            run.Harness.Step();
            // No stick, no wheel, no direct steering: what reaches the bus is what the key steering wound.
            Assert.Equal(0f, controls.Assist.Steer);
            Assert.Equal(controls.KeySteer.Value, controls.SteerInput, 4);
            steered |= MathF.Abs(controls.SteerInput) > 0.3f;
        }
        Assert.True(steered, "it turned the wheel on the way");
    }

    [Fact]
    public void It_slows_for_road_it_cannot_see()
    {
        // The same driver on the same road, once seeing it and once with the view turned away from the road.
        static float TopSpeed(bool blindfold)
        {
            var (run, driver) = Start(3);
            var view = run.Harness.Object("ChaseCamera");
            float top = 0f;
            for (int i = 0; i < 600; i++)
            {
                if (blindfold) driver.View = view.GetComponent<Camera>() is { } c ? Turned(run, c) : null;
                run.Harness.Step();
                top = MathF.Max(top, run.Vehicle.Speed);
            }
            return top;
        }
        float seeing = TopSpeed(false), blind = TopSpeed(true);
        Assert.True(blind < seeing - 1f, $"blind {blind:0.0} m/s, seeing {seeing:0.0} m/s");
    }

    /// <summary>A camera of its own looking straight up from the chase camera's place: no road in its picture.</summary>
    private static Camera Turned(ParkingRun run, Camera chase)
    {
        var o = run.Scene.Find("BlindView") ?? run.Scene.CreateObject("BlindView");
        var c = o.GetComponent<Camera>() ?? o.AddComponent(new Camera { FieldOfView = chase.FieldOfView });
        o.SetActive(true);
        c.Enabled = false;
        o.Transform.SetPositionAndRotation(chase.Transform.Position, MathX.Euler(-89f, 0f, 0f));
        return c;
    }
}
