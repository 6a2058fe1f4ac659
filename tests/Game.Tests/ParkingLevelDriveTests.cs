using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Content;
using BusBay.Game.Parking;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>Every level can be driven: the autopilot, working only the driving controls, gets from the start (or
/// from any checkpoint after a paid continue) into the bay without touching a fail zone.</summary>
public class ParkingLevelDriveTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelCatalog.Game.ParkingCount; level++) data.Add(level);
        return data;
    }

    public static TheoryData<int, int> LevelsAndCheckpoints()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= LevelCatalog.Game.ParkingCount; level++)
            for (int cp = 1; cp <= 3; cp++) data.Add(level, cp);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_drives_from_the_start_into_the_bay(int level)
    {
        var run = new ParkingRun(level, frameTime: 1f / 30f, store: s => s.SetInt(Keys.TotalScore, 20));
        run.StartAutopilot();
        int passed = 0;
        bool parked = run.RunUntil(() =>
        {
            // The checkpoints come in their order.
            if (Parkingg.counterCheckPoint == passed + 1) passed++;
            Assert.InRange(Parkingg.counterCheckPoint, passed, passed);
            return run.Harness.Stored(Keys.ParkingLevel(level)) == 1;
        }, 400f);

        Assert.True(parked, $"Level {level}: the bus did not park (at {run.Bus.Transform.Position}, checkpoint {Parkingg.counterCheckPoint}).");
        Assert.Equal(3, passed);
        Assert.Equal(0, Parkingg.counterr);
        Assert.False(run.Harness.Logged("Failed"));
        int coins = Parkingg.Coinss;
        Assert.True(coins > 0, "the course passes coins");
        Assert.Equal(20 + coins, run.Harness.Stored(Keys.TotalScore));

        // The complete sequence ends on its panel and books nothing more.
        Assert.True(run.RunUntil(() => run.GamePlay.completePanel.ActiveSelf, 6f));
        run.Harness.Seconds(1f);
        Assert.Equal(20 + coins, run.Harness.Stored(Keys.TotalScore));
        Assert.Equal(coins.ToString(), run.GamePlay.coins.Text);
        Assert.True(run.Body.IsKinematic);
        Assert.False(run.GamePlay.failPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1)] // the minibus is shorter ahead of its rear axle than the city bus the courses are laid out for
    [InlineData(4, 1)]
    [InlineData(7, 1)]
    [InlineData(9, 1)] // reversing in
    [InlineData(2, 4)]
    [InlineData(12, 5)]
    public void Every_bus_reaches_the_final_spot(int level, int bus)
    {
        var run = new ParkingRun(level, bus: bus, frameTime: 1f / 30f);
        run.StartAutopilot();
        Assert.True(run.RunUntil(() => run.Harness.Stored(Keys.ParkingLevel(level)) == 1, 400f),
            $"Level {level}, bus {bus}: the bus stopped at {run.Bus.Transform.Position} without parking.");
        Assert.Equal(0, Parkingg.counterr);
    }

    [Theory]
    [MemberData(nameof(LevelsAndCheckpoints))]
    public void After_a_paid_continue_the_bus_stands_on_the_road_and_the_autopilot_finishes(int level, int checkpoint)
    {
        var run = new ParkingRun(level, frameTime: 1f / 30f, store: s => s.SetInt(Keys.TotalScore, 60));
        // Reach the checkpoint, then crash.
        run.Touch(run.Gate(checkpoint));
        Assert.Equal(checkpoint, Parkingg.counterCheckPoint);
        run.CrashIntoFence();
        Assert.Equal(1, Parkingg.counterr);
        Assert.True(run.GamePlay.Coin_Info_Panel.ActiveSelf);

        run.Click("CheckPoints.Spent_Coins");
        Assert.Equal(10, run.Harness.Stored(Keys.TotalScore));
        var pose = RespawnPoses.At(level, checkpoint);
        Assert.Equal(pose.Position, run.Bus.Transform.Position);

        // Standing on the road: a line straight down finds the surface within half a metre.
        var pos = run.Bus.Transform.Position;
        Assert.True(run.Scene.Physics.LineCast(pos + MathX.Up, pos - MathX.Up * 2f, out var hit, run.Body),
            $"Level {level} checkpoint {checkpoint}: no ground under the respawned bus.");
        Assert.Equal(ParkingLevelBuilder.RoadTag, hit.Collider.Owner.Tag);
        Assert.InRange(hit.Distance, 0.5f, 1.5f);
        // ... and inside no solid obstacle and no fail zone.
        Assert.Empty(run.Blocking());
        run.Harness.Step(3);
        Assert.Empty(run.Blocking());
        Assert.Equal(1, Parkingg.counterr);

        run.StartAutopilot();
        bool parked = run.RunUntil(() => run.Harness.Stored(Keys.ParkingLevel(level)) == 1, 400f);
        Assert.True(parked, $"Level {level} from checkpoint {checkpoint}: the bus did not park (at {run.Bus.Transform.Position}).");
        Assert.Equal(1, Parkingg.counterr);
        Assert.Equal(3, Parkingg.counterCheckPoint);
        Assert.Equal(10 + Parkingg.Coinss, run.Harness.Stored(Keys.TotalScore));
    }
}
