using BusBay.Game.Content;
using BusBay.Game.Editor;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>The editor's check: the autopilot drives the level in a world of its own, as it drives the level scene.</summary>
public class EditorCheckTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(20)]
    public void The_check_drives_a_game_level_in_the_time_the_par_table_has_for_the_autopilot(int level)
    {
        var report = LevelCheck.Run(ParkingLevels.Rows[level - 1], CancellationToken.None);
        Assert.True(report.Finished, report.Summary);
        double autopilot = ParTimes.Parking[level - 1][0] / 10.0;
        Assert.InRange(report.Seconds, autopilot - 0.35, autopilot + 0.35);
        Assert.Null(report.Where);
    }

    [Fact]
    public void A_level_the_autopilot_cannot_drive_says_what_it_touched_where_and_after_how_long()
    {
        // A narrow road laid with wide bends at a high speed: the bus runs wide into a barrier before checkpoint 2.
        var row = ParkingLevels.Rows[0] with { RoadWidth = 9f, TurnRadius = 60f, TopSpeed = 16f };
        var report = LevelCheck.Run(row, CancellationToken.None);
        Assert.False(report.Finished);
        Assert.StartsWith("Touched a barrier at the road's edge between checkpoints 1 and 2 after ", report.Summary);
        Assert.Equal(ParkingHandle.Check2, report.Near);
        Assert.NotNull(report.Where);
        Assert.InRange(report.Seconds, 1f, 60f);
    }

    [Fact]
    public void A_level_whose_road_cannot_be_laid_is_not_driven()
    {
        var row = ParkingLevels.Rows[0];
        var tooNear = ParkingEdits.Move(row, ParkingHandle.Check2, new(row.Check1.Position.X + 5f, row.Check1.Position.Z), false, null);
        var report = LevelCheck.Run(tooNear, CancellationToken.None);
        Assert.False(report.Finished);
        Assert.Equal(ParkingHandle.Check2, report.Near);
        Assert.Contains("closer than the 30 m", report.Summary);
    }

    [Fact]
    public void A_check_can_be_cancelled_and_touches_none_of_the_games_shared_fields()
    {
        SharedFields.Reset();
        LevelSelection1.LevelNo = 7;
        LevelSelection2.LevelNo = 3;
        Store.counter = 2;
        var check = new LevelCheck(ParkingLevels.Rows[11]);
        Assert.True(check.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(check.Report!.Finished);
        Assert.Equal(1f, check.Progress, 1);
        Assert.Equal(7, LevelSelection1.LevelNo);
        Assert.Equal(3, LevelSelection2.LevelNo);
        Assert.Equal(2, Store.counter);
        Assert.False(ParkPoint1.isCollided1);
        Assert.False(GamePlay.dropBool);
        Assert.False(GamePlay.isFailed);
        Assert.Equal(0, Parkingg.counterr);
        Assert.Equal(0, Parkingg.counterCheckPoint);
        Assert.Equal(0, Parkingg.Coinss);

        var cancelled = LevelCheck.Run(ParkingLevels.Rows[11], new CancellationToken(canceled: true));
        Assert.Same(CheckReport.Cancelled, cancelled);
        SharedFields.Reset();
    }
}
