/*
 * Checks that the autopilot's test drive of a parking level or a bus route ends in the right
 * report: finished in about the par table's time, or unfinished with the obstacle, place or step
 * named. The failing cases change copies of the game's rows and plans, so the tables they come
 * from stay as they were. Most tests run a check directly and read the report it returns; one also
 * starts a level check as an object, waits for it and then reads its report. That test fills the
 * game's static fields beforehand to show that a drive leaves them alone.
 */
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
        // Levels count from 1 and the rows from 0, so level 8 is row 7.
        var report = LevelCheck.Run(ParkingLevels.Rows[level - 1], CancellationToken.None);
        Assert.True(report.Finished, report.Summary);
        // The table holds tenths of a second: an entry of 300 would mean 30.0 s and let the drive
        // take 29.65 to 30.35 s.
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
        // Near is the checkpoint the bus was heading for, so a touch between 1 and 2 gives Check2.
        Assert.Equal(ParkingHandle.Check2, report.Near);
        Assert.NotNull(report.Where);
        Assert.InRange(report.Seconds, 1f, 60f);
    }

    [Fact]
    public void A_level_whose_road_cannot_be_laid_is_not_driven()
    {
        var row = ParkingLevels.Rows[0];
        // The two checkpoints end up 5 m apart along x with the same z, well under the required 30
        // m.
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
        // Distinct non-zero values, so a drive that wrote its own level number or counter here
        // would show in the asserts below.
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

        // The token is already cancelled when the run begins; the result must be the shared
        // Cancelled instance, not merely an equal report.
        var cancelled = LevelCheck.Run(ParkingLevels.Rows[11], new CancellationToken(canceled: true));
        Assert.Same(CheckReport.Cancelled, cancelled);
        SharedFields.Reset();
    }
}

/// <summary>The editor's check of a route: the autopilot drives it in a world of its own, as it drives the route scene.</summary>
public class RouteCheckTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(14)]
    public void The_check_drives_a_game_route_in_the_time_the_par_table_has_for_the_autopilot(int index)
    {
        var report = RouteCheck.Run(LevelCatalog.Game.Route(index), CancellationToken.None);
        Assert.True(report.Finished, report.Summary);
        // Routes count from 0 in the catalog and the table alike, unlike the level numbers above.
        double autopilot = ParTimes.Route[index][0] / 10.0;
        Assert.InRange(report.Seconds, autopilot - 1.0, autopilot + 1.0);
    }

    [Fact]
    public void A_route_the_autopilot_cannot_drive_says_what_it_touched_and_which_step_it_is()
    {
        // The quay's edge along the right of a narrow road from just past the start: the bus's lane runs over it.
        var plan = LevelCatalog.Game.Route(0);
        var course = plan.Course.ToList();
        // Inserted at index 1, so Step is 1 while the summary, which counts from 1, says step 2.
        course.Insert(1, new CourseStep.Hazard(HazardKind.WaterEdge, 10f, 120f, RouteSide.Right));
        var report = RouteCheck.Run(plan with { Course = course, RoadWidth = 6f }, CancellationToken.None);
        Assert.False(report.Finished);
        Assert.StartsWith("Touched the water edge near step 2 (hazard) after ", report.Summary);
        Assert.Equal(1, report.Step);
        Assert.NotNull(report.Where);
    }

    [Fact]
    public void A_route_the_loader_refuses_is_not_driven_and_names_the_step()
    {
        var plan = LevelCatalog.Game.Route(0);
        // FindIndex gives −1 when nothing matches, so this test needs route 0 to contain a turn.
        int turn = plan.Course.ToList().FindIndex(s => s is CourseStep.Turn);
        var tight = CourseSteps.Replace(plan, turn, ((CourseStep.Turn)plan.Course[turn]) with { Radius = 4f });
        var report = RouteCheck.Run(tight, CancellationToken.None);
        Assert.False(report.Finished);
        Assert.Equal(turn, report.Step);
        Assert.Contains("12 m", report.Summary);
    }
}
