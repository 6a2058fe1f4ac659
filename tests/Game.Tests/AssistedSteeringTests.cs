using System.Numerics;
using BusBay.Engine.Input;
using BusBay.Engine.Storage;
using BusBay.Game.Aids;
using BusBay.Game.Content;
using BusBay.Game.Parking;
using BusBay.Game.State;
using Xunit;

namespace BusBay.Game.Tests;

/// <summary>
/// Assisted steering: with the setting on and the player doing nothing but setting a speed (the cruise control, so
/// no key is held at all), the bus keeps to the autopilot's line through every bend of a level's road without
/// touching anything, and hands the wheel over at the car park. The player's own steering wins at once, and the
/// assist takes the wheel back gently. Runs finished with it keep their stars and time apart.
/// </summary>
public class AssistedSteeringTests
{
    private static DrivingAidsLayer Layer(ParkingRun run) => run.Harness.Script<DrivingAidsLayer>();

    private static void Press(ParkingRun run, GameAction action)
    {
        run.App.Input.SetAction(action, true);
        run.Harness.Step(4);
        run.App.Input.SetAction(action, false);
        run.Harness.Step(4);
    }

    private static float Distance(Vector2 p, IReadOnlyList<Vector3> line)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = new Vector2(line[i].X, line[i].Z);
            var b = new Vector2(line[i + 1].X, line[i + 1].Z);
            var ab = b - a;
            float u = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * u));
        }
        return best;
    }

    /// <summary>Drives the level's road at a cruise speed of <paramref name="presses"/> + 1 steps, nothing held; returns
    /// the worst distance from the line on the bends, the worst anywhere, and whether anything was touched.</summary>
    private static (float Bends, float Worst, bool Touched, bool HandedOver) Cruise(ParkingRun run, int presses)
    {
        var layer = Layer(run);
        var line = AssistLines.Parking(run.Layout);
        var road = run.Layout.Road;
        int from = run.Layout.Poses[0];
        run.Harness.Seconds(0.3f);
        run.App.Input.TapAction(GameAction.Cruise);
        run.Harness.Step();
        for (int i = 0; i < presses; i++) Press(run, GameAction.Accelerate);
        float bends = 0f, worst = 0f;
        bool touched = false;
        float limit = run.Layout.RoadLength / (layer.Cruise.Target * 0.8f) + 20f;
        int frames = (int)(limit / run.Harness.FrameTime);
        for (int f = 0; f < frames; f++)
        {
            run.Harness.Step();
            if (Parkingg.counterr > 0 || run.GamePlay.Coin_Info_Panel.ActiveSelf) { touched = true; break; }
            if (layer.Assist.State == AssistState.Done)
            {
                // Handed over where the road meets the car park, not short of it.
                var end = line[^1];
                Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(run.Bus.Transform.Position.X, run.Bus.Transform.Position.Z)) < 6f);
                return (bends, worst, false, true);
            }
            var p = run.Bus.Transform.Position;
            float d = Distance(new Vector2(p.X, p.Z), line);
            worst = MathF.Max(worst, d);
            // On a bend: the road's nearest sample curves more tightly than 60 m.
            int near = Math.Clamp(from + Array.FindIndex(line, q => Vector3.DistanceSquared(q, p) < 9f), from, road.Length - 1);
            if (MathF.Abs(road[near].Curvature) > 1f / 60f) bends = MathF.Max(bends, d);
        }
        return (bends, worst, touched, false);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(20)]
    public void With_only_a_speed_set_the_bus_keeps_the_line_through_every_bend_and_hands_over_at_the_car_park(int level)
    {
        var run = new ParkingRun(level, store: s => s.SetInt(OptionKeys.AssistSteer, 1));
        var (bends, worst, touched, handedOver) = Cruise(run, 2);
        Assert.False(touched, $"level {level}: the bus touched a fail zone (worst {worst:0.00} m off the line)");
        Assert.True(handedOver, $"level {level}: the assist never reached the car park");
        Assert.True(bends < 1.0f, $"level {level}: {bends:0.00} m off the line in a bend");
        Assert.True(worst < 1.5f, $"level {level}: {worst:0.00} m off the line");
        Assert.True(Layer(run).AssistedThisRun);
        Assert.Equal("ASSIST: YOUR TURN", Layer(run).assistText.Text);
        // The cruise control drops to a walking pace as the player takes the wheel in the car park.
        Assert.True(Layer(run).Cruise.On);
        Assert.Equal(CruiseControl.Step, Layer(run).Cruise.Target * 3.6f, 0.01f);
    }

    /// <summary>The same drive with the assist off leaves the road at the first bend: it is the assist that steers.</summary>
    [Fact]
    public void Without_it_the_same_drive_leaves_the_road()
    {
        var run = new ParkingRun(3);
        var (_, _, touched, _) = Cruise(run, 2);
        Assert.True(touched);
        Assert.False(Layer(run).assistChip.ActiveSelf);
        Assert.False(Layer(run).AssistedThisRun);
    }

    [Fact]
    public void The_player_s_steering_wins_and_the_assist_takes_the_wheel_back_gently()
    {
        var run = new ParkingRun(3, store: s => s.SetInt(OptionKeys.AssistSteer, 1));
        var layer = Layer(run);
        var controls = run.GamePlay.vehicleButtons.GetComponent<BusBay.Engine.Driving.DrivingControls>()!;
        run.Harness.Seconds(0.3f);
        run.App.Input.TapAction(GameAction.Cruise);
        run.Harness.Step();
        Press(run, GameAction.Accelerate);
        run.Harness.Seconds(3f);
        Assert.Equal(AssistState.Steering, layer.Assist.State);
        Assert.Equal("ASSIST ON", layer.assistText.Text);

        // The key winds the wheel on over a second or more at speed.
        run.App.Input.SetAction(GameAction.SteerLeft, true);
        run.Harness.Seconds(1.4f);
        Assert.Equal(AssistState.Yielding, layer.Assist.State);
        Assert.True(controls.SteerInput < -0.2f, $"the player steers left and the bus is told {controls.SteerInput:0.00}");
        run.App.Input.SetAction(GameAction.SteerLeft, false);
        float off = layer.Assist.CrossTrack;
        Assert.True(off > 0.25f, $"a left turn took the bus only {off:0.00} m off the line");

        // Back within two seconds, without a jerk of the wheel, and back on the line a few seconds on.
        float biggestJump = 0f, last = controls.SteerInput;
        // (The key's wheel comes back to the middle at its own rate first: the player is still steering until it has.)
        for (int i = 0; i < 100; i++)
        {
            run.Harness.Step();
            biggestJump = MathF.Max(biggestJump, MathF.Abs(controls.SteerInput - last));
            last = controls.SteerInput;
        }
        Assert.True(layer.Assist.State == AssistState.Steering, $"{layer.Assist.State}, {layer.Assist.CrossTrack:0.00} m off");
        Assert.True(biggestJump < 0.25f, $"the wheel jumped by {biggestJump:0.00} in a frame");
        run.Harness.Seconds(6f);
        Assert.True(layer.Assist.CrossTrack < 0.5f, $"still {layer.Assist.CrossTrack:0.00} m off the line");
        Assert.Equal(0, Parkingg.counterr);
    }

    [Fact]
    public void Backing_up_is_the_player_s()
    {
        var run = new ParkingRun(3, store: s => s.SetInt(OptionKeys.AssistSteer, 1));
        var layer = Layer(run);
        var controls = run.GamePlay.vehicleButtons.GetComponent<BusBay.Engine.Driving.DrivingControls>()!;
        run.Harness.Seconds(0.3f);
        run.App.Input.SetAction(GameAction.Brake, true);
        Assert.True(run.RunUntil(() => run.Vehicle.Speed < -0.5f, 8f));
        run.Harness.Seconds(0.5f);
        run.App.Input.SetAction(GameAction.Brake, false);
        Assert.Equal(AssistState.Away, layer.Assist.State);
        Assert.Equal(0f, controls.SteerInput);
    }

    [Fact]
    public void Assisted_records_are_kept_apart_and_the_plain_ones_untouched()
    {
        var store = SavedSettings.InMemory();
        store.SetInt("Stars_lvl3", 2);
        store.SetInt("Time_lvl3", 900);
        var r = LevelRecords.Book(store, false, 3, 0, 50.0, 60.0, assisted: true);
        Assert.Equal(new RunRecord(3, 500, 3, 500, true, true), r);
        Assert.Equal((3, 500), (store.GetInt("AssistedStars_lvl3"), store.GetInt("AssistedTime_lvl3")));
        Assert.Equal((2, 900), (store.GetInt("Stars_lvl3"), store.GetInt("Time_lvl3")));
        // A later plain run compares with the plain record only.
        var plain = LevelRecords.Book(store, false, 3, 0, 70.0, 60.0);
        Assert.Equal(new RunRecord(2, 700, 2, 700, true), plain);
        Assert.Equal(500, store.GetInt("AssistedTime_lvl3"));
        Assert.Equal("AssistedStars_lv2", LevelRecords.StarsKey(true, 2, assisted: true));
        Assert.Equal("AssistedTime_lv2", LevelRecords.TimeKey(true, 2, assisted: true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_parked_run_with_the_assist_books_its_own_keys_and_the_panel_says_so(bool assisted)
    {
        var run = new ParkingRun(4, frameTime: 1f / 30f, store: s => s.SetInt(OptionKeys.AssistSteer, assisted ? 1 : 0));
        run.Harness.Seconds(2f);
        run.ParkInBay();
        Assert.True(run.RunUntil(() => run.GamePlay.completePanel.ActiveSelf, 12f));
        string with = assisted ? "Assisted" : "", without = assisted ? "" : "Assisted";
        Assert.Equal(3, run.Harness.Stored(with + "Stars_lvl4"));
        Assert.True(run.Harness.Stored(with + "Time_lvl4") > 0);
        Assert.Equal(0, run.Harness.Stored(without + "Stars_lvl4"));
        Assert.Equal(0, run.Harness.Stored(without + "Time_lvl4"));
        Assert.Equal(assisted, run.GamePlay.record.assisted!.ActiveInHierarchy);
        Assert.Equal(assisted, run.GamePlay.record.Shown!.Value.Assisted);
    }

    [Fact]
    public void A_route_finished_with_the_assist_books_its_own_keys()
    {
        var f = new RouteFixture(1);
        f.App.Store.SetInt(OptionKeys.AssistSteer, 1);
        f.H.Seconds(1f);
        f.DriveInto(f.Finish);
        Assert.True(f.H.Stored("AssistedStars_lv2") > 0);
        Assert.Equal(0, f.H.Stored("Stars_lv2"));
        Assert.True(f.Gp.record.Shown!.Value.Assisted);
    }

    /// <summary>A route's drive line keeps to the lane, through the stop markers and round the fail zones: with a speed
    /// set and nothing held, the bus reaches the finish with every chance left.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_route_driven_with_only_a_speed_set_reaches_the_finish_untouched(int level)
    {
        var f = new RouteFixture(level);
        f.App.Store.SetInt(OptionKeys.AssistSteer, 1);
        f.H.Seconds(1f);
        f.App.Input.TapAction(GameAction.Cruise);
        f.H.Step();
        for (int i = 0; i < 3; i++)
        {
            f.App.Input.SetAction(GameAction.Accelerate, true);
            f.H.Step(4);
            f.App.Input.SetAction(GameAction.Accelerate, false);
            f.H.Step(4);
        }
        bool finished = f.H.StepUntil(() => f.Handler.Finished || f.Gp.chancePanel.ActiveSelf || f.Gp.failPanel.ActiveSelf, 400f);
        Assert.True(finished, "the bus never got to the finish");
        Assert.True(f.Handler.Finished, $"route {level + 1}: the bus touched a fail zone on the way");
    }

    /// <summary>The aids run every frame: a steady frame with the cruise control holding, the assist steering, the
    /// sensors and the bay guide at work allocates nothing.</summary>
    [Fact]
    public void A_steady_assisted_frame_allocates_nothing()
    {
        var run = new ParkingRun(3, store: s => s.SetInt(OptionKeys.AssistSteer, 1));
        run.Harness.Seconds(0.3f);
        run.App.Input.TapAction(GameAction.Cruise);
        run.Harness.Step();
        Press(run, GameAction.Accelerate);
        run.Harness.Seconds(6f);
        Assert.Equal(AssistState.Steering, Layer(run).Assist.State);
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Harness.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes in 120 frames");
    }

    /// <summary>A paid continue puts the bus back at its checkpoint: the cruise control has let go (the panel was up)
    /// and the assist finds the line again from there and steers.</summary>
    [Fact]
    public void After_a_continue_the_assist_picks_the_line_up_again()
    {
        var run = new ParkingRun(3, store: s =>
        {
            s.SetInt(OptionKeys.AssistSteer, 1);
            s.SetInt(Keys.TotalScore, 100);
        });
        var layer = Layer(run);
        run.Harness.Seconds(0.3f);
        run.App.Input.TapAction(GameAction.Cruise);
        run.Harness.Step();
        run.Harness.Seconds(2f);
        run.Touch(run.Gate(1));
        run.Harness.Seconds(0.5f);
        run.CrashIntoFence();
        Assert.True(run.GamePlay.Coin_Info_Panel.ActiveSelf);
        Assert.False(layer.Cruise.On);
        run.Click("CheckPoints.Spent_Coins");
        run.Harness.Seconds(1f);
        Assert.False(layer.Cruise.On);
        run.App.Input.TapAction(GameAction.Cruise);
        run.Harness.Step();
        Press(run, GameAction.Accelerate);
        run.Harness.Seconds(3f);
        Assert.True(layer.Assist.State == AssistState.Steering && layer.Assist.CrossTrack < 1f,
            $"{layer.Assist.State}, {layer.Assist.CrossTrack:0.00} m off the line after the continue");
        Assert.Equal(1, Parkingg.counterr);
    }
}
