using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Physics;
using BusBay.Game.Aids;
using BusBay.Game.Content;
using BusBay.Game.State;
using Xunit;

namespace BusBay.Game.Tests;

/// <summary>The cruise control: a way to drive with no pedal held. It holds the speed it was set to, is raised by a
/// press of the accelerator, and lets go on the brake, its key, a wall, a panel and when backing up.</summary>
public class CruiseControlTests
{
    private static DrivingAidsLayer Layer(ParkingRun run) => run.Harness.Script<DrivingAidsLayer>();

    private static void Tap(ParkingRun run, GameAction action)
    {
        run.App.Input.TapAction(action);
        run.Harness.Step();
    }

    /// <summary>A quick press of a key as a person makes it: down for a few frames, then up for a few.</summary>
    private static void Press(ParkingRun run, GameAction action)
    {
        run.App.Input.SetAction(action, true);
        run.Harness.Step(4);
        run.App.Input.SetAction(action, false);
        run.Harness.Step(4);
    }

    private static (float Min, float Max) SpeedOver(ParkingRun run, float seconds)
    {
        float min = float.MaxValue, max = float.MinValue;
        int frames = (int)(seconds / run.Harness.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            run.Harness.Step();
            min = MathF.Min(min, run.Vehicle.SpeedKmh);
            max = MathF.Max(max, run.Vehicle.SpeedKmh);
        }
        return (min, max);
    }

    [Fact]
    public void Its_key_holds_the_speed_with_no_pedal_down_and_the_brake_lets_go()
    {
        var run = new ParkingRun(1);
        run.Harness.Seconds(0.3f);
        var layer = Layer(run);
        Assert.Equal(DrivingAidsLayer.CruiseOffText, layer.cruiseText.Text);
        run.App.Input.SetAction(GameAction.Accelerate, true);
        run.Harness.Seconds(4f);
        run.App.Input.SetAction(GameAction.Accelerate, false);
        float set = run.Vehicle.SpeedKmh;
        Tap(run, GameAction.Cruise);
        Assert.True(layer.Cruise.On);
        Assert.Equal(set, layer.Cruise.Target * 3.6f, 1f);
        Assert.Same(CueAudio.CruiseOn, layer.cues.Clip);
        Assert.True(layer.cues.IsPlaying);
        Assert.Equal(DrivingAidsLayer.CruiseText(AidTexts.Whole(layer.Cruise.Target * 3.6f, false), false), layer.cruiseText.Text);

        // Nothing held: the speed stays where it was set.
        var (min, max) = SpeedOver(run, 6f);
        Assert.InRange(min, set - 1.5f, set + 1.5f);
        Assert.InRange(max, set - 1.5f, set + 1.5f);
        // The pedal shows what the bus is told.
        Assert.True(run.GamePlay.vehicleButtons.GetComponent<BusBay.Engine.Driving.DrivingControls>()!.ThrottleInput > 0f);

        // A touch of the brake lets go, with its cue and its chip, and the bus rolls to a halt.
        run.App.Input.SetAction(GameAction.Brake, true);
        run.Harness.Step(3);
        run.App.Input.SetAction(GameAction.Brake, false);
        Assert.False(layer.Cruise.On);
        Assert.Same(CueAudio.CruiseOff, layer.cues.Clip);
        Assert.Equal(DrivingAidsLayer.CruiseOffText, layer.cruiseText.Text);
        float after = run.Vehicle.SpeedKmh;
        run.Harness.Seconds(3f);
        Assert.True(run.Vehicle.SpeedKmh < after - 3f, $"the bus kept {run.Vehicle.SpeedKmh:0.0} km/h after letting go at {after:0.0}");
    }

    /// <summary>From a standstill the key sets off at a walking pace, and each press of the accelerator (a tap, not a
    /// hold) raises the speed by a step of the unit shown: a drive with nothing held at all.</summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.609344f)]
    public void From_a_standstill_presses_alone_drive_the_bus(bool mph, float kmhPerUnit)
    {
        var run = new ParkingRun(1, store: s => s.SetInt(OptionKeys.SpeedMph, mph ? 1 : 0));
        run.Harness.Seconds(0.3f);
        var layer = Layer(run);
        Tap(run, GameAction.Cruise);
        Assert.Equal(CruiseControl.Step * kmhPerUnit, layer.Cruise.Target * 3.6f, 0.01f);
        run.Harness.Seconds(5f);
        Assert.Equal(CruiseControl.Step * kmhPerUnit, run.Vehicle.SpeedKmh, 1f);
        for (int i = 0; i < 3; i++) Press(run, GameAction.Accelerate);
        float expectKmh = 20f * kmhPerUnit;
        Assert.True(MathF.Abs(expectKmh - layer.Cruise.Target * 3.6f) < 0.05f, $"holds {layer.Cruise.Target * 3.6f:0.00} km/h after three presses");
        Assert.EndsWith(mph ? "20 mph" : "20 km/h", layer.cruiseText.Text);
        run.Harness.Seconds(mph ? 12f : 8f);
        Assert.Equal(expectKmh, run.Vehicle.SpeedKmh, 1.5f);
    }

    [Fact]
    public void Holding_the_accelerator_drives_faster_and_the_speed_reached_is_held()
    {
        var run = new ParkingRun(1);
        run.Harness.Seconds(0.3f);
        var layer = Layer(run);
        Tap(run, GameAction.Cruise);
        run.Harness.Seconds(2f);
        run.App.Input.SetAction(GameAction.Accelerate, true);
        run.Harness.Seconds(3f);
        run.App.Input.SetAction(GameAction.Accelerate, false);
        float reached = run.Vehicle.SpeedKmh;
        Assert.True(reached > 15f);
        Assert.Equal(reached, layer.Cruise.Target * 3.6f, 1f);
        var (min, max) = SpeedOver(run, 4f);
        Assert.True(min > reached - 1.5f && max < reached + 1.5f, $"held {reached:0.0} km/h between {min:0.0} and {max:0.0}");
    }

    [Fact]
    public void It_lets_go_on_its_key_the_handbrake_and_a_panel_and_will_not_hold_a_reverse()
    {
        var run = new ParkingRun(1);
        run.Harness.Seconds(0.3f);
        var layer = Layer(run);
        Tap(run, GameAction.Cruise);
        run.Harness.Seconds(1f);
        Tap(run, GameAction.Cruise);
        Assert.False(layer.Cruise.On);

        Tap(run, GameAction.Cruise);
        run.App.Input.SetAction(GameAction.Handbrake, true);
        run.Harness.Step(2);
        run.App.Input.SetAction(GameAction.Handbrake, false);
        Assert.False(layer.Cruise.On);

        Tap(run, GameAction.Cruise);
        Assert.True(layer.Cruise.On);
        run.Click("GamePlay.Pause");
        Assert.True(run.RunUntil(() => run.GamePlay.pausePanel.ActiveSelf, 3f));
        Assert.False(layer.Cruise.On);
        run.Click("GamePlay.Resume");
        run.Harness.Seconds(1f);
        Assert.False(layer.Cruise.On);

        // Backing up: the key does not switch it on, and the chip says why for a moment.
        run.App.Input.SetAction(GameAction.Brake, true);
        Assert.True(run.RunUntil(() => run.Vehicle.Speed < -0.5f, 8f));
        Tap(run, GameAction.Cruise);
        run.App.Input.SetAction(GameAction.Brake, false);
        Assert.False(layer.Cruise.On);
        Assert.Equal(DrivingAidsLayer.CruiseForwardsOnly, layer.cruiseText.Text);
        Assert.Same(CueAudio.Refused, layer.cues.Clip);
        run.Harness.Seconds(DrivingAidsLayer.NoteSeconds + 0.2f);
        Assert.Equal(DrivingAidsLayer.CruiseOffText, layer.cruiseText.Text);
    }

    [Fact]
    public void A_wall_ahead_stops_the_bus_and_the_cruise_control_lets_go()
    {
        var run = new ParkingRun(1);
        run.Harness.Seconds(0.3f);
        var layer = Layer(run);
        var t = run.Bus.Transform;
        var ahead = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        ahead.Y = 0f;
        ahead = Vector3.Normalize(ahead);
        var wall = run.Scene.CreateObject("TestWall", t.Position + ahead * (run.Vehicle.Length - run.Vehicle.RearOverhang + 6f) + new Vector3(0f, 1.5f, 0f));
        wall.Transform.Rotation = MathX.Euler(0f, MathX.Yaw(ahead), 0f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(8f, 3f, 0.5f) });
        Tap(run, GameAction.Cruise);
        Assert.True(run.RunUntil(() => !layer.Cruise.On, 12f), "the cruise control kept pushing into the wall");
        run.Harness.Seconds(2f);
        Assert.True(run.Vehicle.SpeedKmh < 0.5f);
    }

    /// <summary>The chip on the screen works as the key, for a player with a mouse or a finger only.</summary>
    [Fact]
    public void The_chip_is_a_button_for_the_same()
    {
        var run = new ParkingRun(1);
        run.Harness.Seconds(0.3f);
        var layer = Layer(run);
        run.Click("DrivingAidsLayer.ToggleCruise");
        run.Harness.Step();
        Assert.True(layer.Cruise.On);
        run.Click("DrivingAidsLayer.ToggleCruise");
        run.Harness.Step();
        Assert.False(layer.Cruise.On);
    }
}
