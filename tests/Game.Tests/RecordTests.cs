/*
 * Pins down how a finished run becomes a kept record: contacts, seconds and par go into
 * LevelRecords.Book, which stores stars and a time in tenths of a second that the panel and the
 * level lists read back. The first tests call LevelRecords directly on in-memory stores or a
 * temporary folder. The later ones play whole runs through ParkingRun and RouteFixture, or load
 * the list scenes over a prepared store, and then look at the stored keys. Tests that store
 * anything build their own store, run or fixture first, so they set up what they read.
 */
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>Stars and best times: the rule, the keys they are kept in, when a run books them, and where they show.</summary>
public class RecordTests
{
    /// <summary>
    /// The costs do not add up: one contact gives 2 stars both at 10 s and at 99 s against a par of
    /// 60 s, so in these rows being over par takes a star from a clean run but not from one that
    /// already lost a star to a contact.
    /// </summary>
    [Theory]
    [InlineData(0, 50.0, 60.0, 3)]
    [InlineData(0, 60.0, 60.0, 3)]  // exactly on par
    [InlineData(0, 60.1, 60.0, 2)]  // over par
    [InlineData(1, 10.0, 60.0, 2)]  // one contact, fast
    [InlineData(1, 99.0, 60.0, 2)]
    [InlineData(2, 10.0, 60.0, 1)]
    [InlineData(0, 500.0, double.PositiveInfinity, 3)] // no par known: time costs nothing
    public void Stars_follow_contacts_and_par(int contacts, double seconds, double par, int stars) =>
        Assert.Equal(stars, LevelRecords.Stars(contacts, seconds, par));

    [Fact]
    public void The_keys_are_named_after_the_level_keys()
    {
        // The flag picks the mode: false gives the parking prefix "lvl", true the route prefix
        // "lv". The two differ by one letter, so a changed prefix could file one mode's records
        // under the other's; the number is the level's own, counted from 1.
        Assert.Equal("Stars_lvl3", LevelRecords.StarsKey(false, 3));
        Assert.Equal("Time_lvl3", LevelRecords.TimeKey(false, 3));
        Assert.Equal("Stars_lv2", LevelRecords.StarsKey(true, 2));
        Assert.Equal("Time_lv2", LevelRecords.TimeKey(true, 2));
        Assert.Equal("Best_lv2", LevelRecords.OldBestKey(true, 2));
    }

    [Fact]
    public void A_time_kept_by_an_older_save_from_the_load_is_left_as_it_is_and_not_shown()
    {
        // Older saves kept the time from the level's load in "Best_": a different measure, so it is neither read
        // (the lists show no time) nor written again, and the new time goes in its own key.
        var store = SavedSettings.InMemory();
        store.SetInt("Best_lvl3", 412);
        store.SetInt("Stars_lvl3", 2);
        Assert.Equal(0, LevelRecords.BestTenths(store, false, 3));
        var r = LevelRecords.Book(store, false, 3, contacts: 0, seconds: 70, parSeconds: 90);
        // 70 s is a new best although 412 tenths is less, because Book compares with "Time_lvl3",
        // which is still absent here. Clean and under the par of 90 s, the run also lifts the
        // stored 2 stars to 3.
        Assert.True(r.NewBest);
        Assert.Equal(700, store.GetInt("Time_lvl3"));
        Assert.Equal(412, store.GetInt("Best_lvl3"));
        Assert.Equal(3, store.GetInt("Stars_lvl3"));
    }

    [Fact]
    public void Booking_keeps_the_better_stars_and_the_better_time_apart()
    {
        var store = SavedSettings.InMemory();
        var first = LevelRecords.Book(store, false, 3, contacts: 1, seconds: 70.04, parSeconds: 90);
        // The values are this run's stars and tenths, then the best stars and tenths after
        // booking, then whether the time is a new best. 70.04 s is 700.4 tenths and is kept as
        // 700.
        Assert.Equal(new RunRecord(2, 700, 2, 700, true), first);
        // Slower but clean: more stars, the time stays.
        var second = LevelRecords.Book(store, false, 3, contacts: 0, seconds: 80, parSeconds: 90);
        Assert.Equal(new RunRecord(3, 800, 3, 700, false), second);
        // Faster with contacts: fewer stars this run, the best stars stay, the time improves.
        var third = LevelRecords.Book(store, false, 3, contacts: 2, seconds: 65.55, parSeconds: 90);
        // 65.55 s is kept as 656, so tenths are rounded, not cut off. The run's own 1 star stands
        // beside the best 3, which shows that the two bests are judged separately and may come
        // from different runs.
        Assert.Equal(new RunRecord(1, 656, 3, 656, true), third);
        Assert.Equal(3, store.GetInt("Stars_lvl3"));
        Assert.Equal(656, store.GetInt("Time_lvl3"));
        // Other levels and the existing keys are untouched.
        Assert.Equal(0, store.GetInt("Stars_lv3"));
        // Booking a record does not mark the level as completed; that flag is a key of its own.
        Assert.Equal(0, store.GetInt("lvl3"));
    }

    /// <summary>
    /// Stars count from 1 to 3 and times from 1 to MaxTenths. Anything outside reads as 0, no
    /// record, and is not pulled to the nearest limit: 4 stars read as 0, not 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-1, -50, 0, 0)]
    [InlineData(4, 0, 0, 0)]
    [InlineData(3, LevelRecords.MaxTenths + 1, 3, 0)]
    [InlineData(2, 1, 2, 1)]
    public void A_damaged_or_absent_key_reads_as_no_record(int stars, int best, int readStars, int readBest)
    {
        var store = SavedSettings.InMemory();
        // A zero in the row stands for an absent key, so nothing is written for it.
        if (stars != 0) store.SetInt("Stars_lv2", stars);
        if (best != 0) store.SetInt("Time_lv2", best);
        Assert.Equal(readStars, LevelRecords.BestStars(store, true, 2));
        Assert.Equal(readBest, LevelRecords.BestTenths(store, true, 2));
        // A damaged time is replaced by the next run's.
        var r = LevelRecords.Book(store, true, 2, 0, 12.3, 100);
        // 12.3 s becomes 123 tenths and wins when the stored time reads as no record. Against the
        // valid 1 tenth of the last row it loses, and the old best stays.
        Assert.Equal(readBest == 0 ? 123 : 1, r.BestTenths);
        Assert.Equal(readBest == 0, r.NewBest);
    }

    /// <summary>
    /// Zero means no record, so the result is held at 1 or more: 0.04 s would round to 0 and is
    /// kept as 1. NaN and times too long to keep become MaxTenths, the slowest value, so a broken
    /// clock cannot set a best time.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.04, 1)]
    [InlineData(12.349, 123)]
    [InlineData(double.NaN, LevelRecords.MaxTenths)]
    [InlineData(1e12, LevelRecords.MaxTenths)]
    public void A_time_is_kept_in_tenths_and_never_as_no_record(double seconds, int tenths) =>
        Assert.Equal(tenths, LevelRecords.ToTenths(seconds));

    /// <summary>
    /// Minutes are not padded but seconds have two digits: 7245 tenths are 12 times 600 with 45
    /// left over, which reads "12:04.5".
    /// </summary>
    [Theory]
    [InlineData(1, "0:00.1")]
    [InlineData(585, "0:58.5")]
    [InlineData(7245, "12:04.5")]
    public void Times_read_as_minutes_seconds_and_tenths(int tenths, string text) => Assert.Equal(text, LevelRecords.Format(tenths));

    [Fact]
    public void Records_survive_a_restart_on_the_same_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("busbay-records-");
        try
        {
            var store = SavedSettings.Open(dir.FullName, new Log());
            LevelRecords.Book(store, false, 7, 0, 61.2, 100);
            LevelRecords.Book(store, true, 1, 1, 99.9, 100);
            // The first store is neither saved nor closed by hand, so the records must be readable
            // from the folder as soon as Book returns.
            var again = SavedSettings.Open(dir.FullName, new Log());
            Assert.Equal((3, 612), (LevelRecords.BestStars(again, false, 7), LevelRecords.BestTenths(again, false, 7)));
            Assert.Equal((2, 999), (LevelRecords.BestStars(again, true, 1), LevelRecords.BestTenths(again, true, 1)));
        }
        finally
        {
            // Runs after a failed assertion too, and removes the folder with its contents.
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_parked_run_books_its_stars_in_the_frame_of_the_completion_and_the_panel_shows_them()
    {
        var run = new ParkingRun(4, frameTime: 1f / 30f);
        run.Harness.Seconds(2f);
        run.ParkInBay();
        // No frame is run between the end of this wait and the reads below, so stars booked later
        // than the completion key would fail the test.
        Assert.True(run.RunUntil(() => run.Harness.Stored(Keys.ParkingLevel(4)) == 1, 8f));
        // Booked in the same frame as the completion.
        Assert.Equal(3, run.Harness.Stored("Stars_lvl4"));
        int best = run.Harness.Stored("Time_lvl4");
        // The cast cuts the tenths off while the stored time is rounded, hence the extra 1: 3.27 s
        // is kept as 33, and the limit is 32 + 1.
        Assert.InRange(best, 1, (int)(run.GamePlay.RunSeconds * 10f) + 1);
        Assert.True(run.RunUntil(() => run.GamePlay.completePanel.ActiveSelf, 6f));
        var panel = run.GamePlay.record;
        Assert.Equal(3, panel.Shown!.Value.Stars);
        Assert.True(panel.newBest.ActiveInHierarchy);
        Assert.StartsWith("TIME ", panel.times.Text);
        Assert.Contains("BEST " + LevelRecords.Format(best), panel.times.Text);
    }

    [Fact]
    public void A_contact_costs_a_star()
    {
        // The coins are in the store from the start because the run goes on after its crash
        // through Spent_Coins.
        var run = new ParkingRun(2, frameTime: 1f / 30f, store: s => s.SetInt(Keys.TotalScore, 100));
        run.Touch(run.Gate(1));
        run.CrashIntoFence();
        run.Click("CheckPoints.Spent_Coins");
        run.ParkInBay();
        Assert.True(run.RunUntil(() => run.Harness.Stored(Keys.ParkingLevel(2)) == 1, 8f));
        // One contact gives 2 stars under or over par, so the result does not hang on how long the
        // run took.
        Assert.Equal(2, run.Harness.Stored("Stars_lvl2"));
    }

    [Fact]
    public void A_run_that_failed_and_then_reached_the_spot_records_nothing()
    {
        var run = new ParkingRun(3, frameTime: 1f / 30f);
        run.Touch(run.Gate(1));
        run.CrashIntoFence();
        run.Click("CheckPoints.Ok"); // declines the continue: the level fails
        run.Harness.Seconds(1.5f);
        Assert.True(run.GamePlay.failPanel.ActiveSelf);
        run.ParkInBay();
        // Gives a wrong booking time to happen; checking straight after parking could pass too
        // early.
        run.Harness.Seconds(6f);
        Assert.Equal(0, run.Harness.Stored(Keys.ParkingLevel(3)));
        Assert.Equal(0, run.Harness.Stored("Stars_lvl3"));
        Assert.Equal(0, run.Harness.Stored("Time_lvl3"));
        Assert.Null(run.GamePlay.record.Shown);
    }

    [Fact]
    public void A_route_run_books_its_stars_at_the_finish()
    {
        // The fixture counts routes from 0 and the keys from 1, so index 1 books under "lv2". The
        // check on "Stars_lv1" further down catches a slip between the two.
        var f = new RouteFixture(1, coins: 100);
        f.H.Seconds(1f);
        // Entering a fail zone counts as the run's one contact, which is why the finish gives 2
        // stars.
        f.DriveInto(f.Zones("FailZones")[0]);
        f.H.Press("GamePlayNew.ResetPosition");
        f.DriveInto(f.Finish);
        Assert.Equal(2, f.H.Stored("Stars_lv2"));
        Assert.InRange(f.H.Stored("Time_lv2"), 1, 100);
        Assert.Equal(0, f.H.Stored("Stars_lv1"));
        Assert.Equal(2, f.Gp.record.Shown!.Value.Stars);
        // Driving out of the finish and in again books nothing more.
        f.Leave();
        f.DriveInto(f.Finish);
        Assert.Equal(2, f.H.Stored("Stars_lv2"));
    }

    [Fact]
    public void The_level_lists_show_the_best_stars_and_the_route_cards_the_best_time()
    {
        // Level 1 has a sound record, level 2 an impossible 9 stars and level 3 nothing.
        var h = MenuFixtures.Game(MenuFixtures.Store(("lvl1", 1), ("Stars_lvl1", 2), ("Time_lvl1", 612), ("Stars_lvl2", 9)));
        h.Load(BuildList.LevelSelection);
        var tile1 = h.Object("Level01");
        Assert.True(tile1.Find("Stars")!.ActiveInHierarchy);
        Assert.False(tile1.Find("Caption")!.ActiveInHierarchy);
        var lit = Icons.Star().Shapes[0].Color;
        // Compares with the colour of a fresh star icon, so a new palette does not break the test;
        // two stars light the first two of three.
        Assert.Equal(new[] { true, true, false }, Enumerable.Range(1, 3).Select(k => tile1.Find("Stars/Star" + k)!.GetComponent<Image>()!.Sprite!.Shapes[0].Color == lit));
        // A damaged record and no record both leave the tile as it was.
        foreach (var name in new[] { "Level02", "Level03" })
        {
            Assert.False(h.Object(name).Find("Stars")!.ActiveInHierarchy);
            Assert.True(h.Object(name).Find("Caption")!.ActiveInHierarchy);
        }

        var r = MenuFixtures.Game(MenuFixtures.Store(("lv1", 1), ("Stars_lv1", 3), ("Time_lv1", 1234)));
        r.Load(BuildList.LevelSelection2);
        var card = r.Object("Route1");
        Assert.True(card.Find("Stars")!.ActiveInHierarchy);
        // 1234 tenths are 123.4 s, or 2 minutes and 3.4 s.
        Assert.Equal("2:03.4", card.Find("Best")!.GetComponent<Label>()!.Text);
        Assert.False(r.Object("Route2").Find("Best")!.ActiveInHierarchy);
    }

    /// <summary>The par table is the autopilot's own times: when a level or the autopilot changes, this says the table
    /// is stale (run <c>bench --par</c> and paste what it prints).</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 9)]
    [InlineData(false, 20)]
    [InlineData(true, 1)]
    [InlineData(true, 6)]
    [InlineData(true, 15)]
    public void The_par_table_matches_the_autopilot(bool route, int number)
    {
        // ParTrial.Route takes an index from 0, while ParTrial.Parking and the par table take the
        // level number from 1.
        double now = route ? ParTrial.Route(number - 1, 0) : ParTrial.Parking(number, 0);
        double kept = ParTimes.AutopilotSeconds(route, number, 0);
        Assert.True(now > 0, "the autopilot finished");
        // The margin is 3 percent of the table's time: 1.8 s for a kept 60 s.
        Assert.True(Math.Abs(now - kept) <= kept * 0.03,
            $"{(route ? "Route" : "Parking level")} {number}: the autopilot takes {now:F1} s, the par table says {kept:F1} s. Run bench --par.");
    }

    [Fact]
    public void The_parking_clock_starts_with_the_first_move_not_the_load()
    {
        var run = new ParkingRun(1, frameTime: 1f / 30f);
        var aids = run.Harness.Script<BusBay.Game.Aids.DriverAids>();
        // Reading the tips with the bus standing costs nothing.
        run.Harness.Seconds(6f);
        Assert.Equal(0f, run.GamePlay.RunSeconds);
        Assert.Equal("0:00", aids.timeText.Text);
        run.App.Input.SetAction(BusBay.Engine.Input.GameAction.Accelerate, true);
        run.Harness.Seconds(3f);
        // Letting go of the pedal must not stop the clock either; the checks below read it after
        // this.
        run.App.Input.SetAction(BusBay.Engine.Input.GameAction.Accelerate, false);
        // It started within a few frames of the press (the bus creeps off as the engine comes up).
        Assert.InRange(run.GamePlay.RunSeconds, 2.7f, 3.01f);
        Assert.Equal(run.GamePlay.RunSeconds, aids.Seconds, 0.1f);
        // Standing again does not stop it.
        run.App.Input.SetAction(BusBay.Engine.Input.GameAction.Handbrake, true);
        run.Harness.Seconds(4f);
        // The 3 s of driving and 4 s of standing make 7 s, with the same allowance for the late
        // start as before.
        Assert.InRange(run.GamePlay.RunSeconds, 6.7f, 7.01f);
    }

    [Fact]
    public void The_route_clock_starts_with_the_first_move_not_the_load()
    {
        var f = new RouteFixture(0);
        f.H.Seconds(5f);
        Assert.Equal(0f, f.Gp.RunSeconds);
        f.H.App.Input.SetAction(BusBay.Engine.Input.GameAction.Accelerate, true);
        f.H.Seconds(2f);
        // Had the 5 s of waiting counted, this would read about 7 s.
        Assert.InRange(f.Gp.RunSeconds, 1.7f, 2.01f);
    }

    [Fact]
    public void A_demo_run_records_as_a_players_would()
    {
        var run = new ParkingRun(1, frameTime: 1f / 30f);
        run.StartAutopilot();
        Assert.True(run.RunUntil(() => run.Harness.Stored(Keys.ParkingLevel(1)) == 1, 200f));
        Assert.Equal(3, run.Harness.Stored("Stars_lvl1"));
        // Read straight after the wait, RunSeconds is still the time that was booked, so both must
        // agree to the tenth.
        Assert.Equal(LevelRecords.ToTenths(run.GamePlay.RunSeconds), run.Harness.Stored("Time_lvl1"));
    }
}
