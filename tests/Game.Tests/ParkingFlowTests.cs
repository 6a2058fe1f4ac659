/*
 * Plays parking levels through ParkingRun and checks the panels, the bus and the stored coins
 * after each event. A test picks a level and a starting balance, causes something by touching a
 * zone, crashing, clicking a handler or raising a flag, then steps simulated time and looks at the
 * result. Much of the run's state is static (Parkingg.counterr and Coinss, the flags of GamePlay
 * and ParkPoint1, LevelSelection1.LevelNo), so tests write it only after creating their
 * ParkingRun. Delays are mostly tested from both sides, once just before they end and once just
 * after.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>The level run of a parking level: set-up, the continue offer, fail, booking, pause and the panel buttons.</summary>
public class ParkingFlowTests
{
    /// <summary>
    /// The angle in degrees between two rotations. The absolute value is needed because q and -q
    /// are the same rotation, and the clamp because rounding can push the dot product past 1, where
    /// Acos gives NaN. Example: no turn against a quarter turn has a dot product of about 0.707,
    /// whose Acos is 45 degrees, doubled to 90.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * MathX.Rad2Deg;

    [Fact]
    public void Choosing_a_level_switches_on_its_root_only_and_puts_the_bus_at_the_start()
    {
        var run = new ParkingRun(14, stillFirstFrame: true);
        for (int level = 1; level <= 20; level++) Assert.Equal(level == 14, run.GamePlay.LevelRoot(level)!.ActiveSelf);
        Assert.Equal("14", run.GamePlay.lvlText.Text);
        // Compared without tolerance, so the bus must still stand exactly where the set-up put it.
        Assert.Equal(new Vector3(-159.85f, -5.06f, -100.6296f), run.Bus.Transform.Position);
        Assert.True(Angle(MathX.Euler(-4.187f, 88.705f, 1.993f), run.Bus.Transform.Rotation) < 0.01f);
        // Only the chosen bus is out, and the controls drive it.
        Assert.Single(run.GamePlay.Bus, b => b.ActiveSelf);
        Assert.Same(run.Vehicle, run.Harness.Script<BusBay.Engine.Driving.DrivingControls>().Vehicle);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_chosen_track_plays_unless_music_is_off(bool musicOff, bool plays)
    {
        // A stored 1 means music off; with nothing stored the music plays.
        var run = new ParkingRun(2, store: s => { if (musicOff) s.SetInt(Keys.Music, 1); });
        // Counts the playing tracks, so two at once would fail too.
        Assert.Equal(plays ? 1 : 0, run.GamePlay.music.Count(m => m.IsPlaying));
    }

    [Fact]
    public void The_first_and_second_contact_offer_a_continue_and_the_third_fails_the_level_once()
    {
        // Two continues at 50 coins each must be affordable here: 200 - 2 * 50 leaves the 100
        // checked after the loop.
        var run = new ParkingRun(5, frameTime: 1f / 30f, store: s => s.SetInt(Keys.TotalScore, 200));
        // Without a checkpoint behind it, a paid continue reloads the level instead of moving the
        // bus, which would set the contact count back to 0.
        run.Touch(run.Gate(1));
        for (int contact = 1; contact <= 2; contact++)
        {
            run.CrashIntoFence();
            Assert.Equal(contact, Parkingg.counterr);
            Assert.True(run.GamePlay.Coin_Info_Panel.ActiveSelf);
            Assert.False(run.GamePlay.vehicleButtons.ActiveSelf);
            // The bus is frozen while the offer is open and freed again once the continue is paid.
            Assert.True(run.Body.IsKinematic);
            Assert.False(run.GamePlay.Planee.ActiveSelf);
            run.Click("CheckPoints.Spent_Coins");
            Assert.False(run.GamePlay.Coin_Info_Panel.ActiveSelf);
            Assert.True(run.GamePlay.vehicleButtons.ActiveSelf);
            Assert.False(run.Body.IsKinematic);
            Assert.True(run.GamePlay.Planee.ActiveSelf);
            run.Harness.Step(2);
        }
        Assert.Equal(100, run.Harness.Stored(Keys.TotalScore));

        run.CrashIntoFence();
        Assert.Equal(3, Parkingg.counterr);
        run.Harness.Step();
        Assert.False(run.GamePlay.Coin_Info_Panel.ActiveSelf);
        Assert.False(run.GamePlay.vehicleButtons.ActiveSelf);
        Assert.True(run.GamePlay.LoadingAd.ActiveSelf);
        // The fail panel is due about one second after the third contact: still closed at 0.9 s,
        // open by 1.1 s.
        run.Harness.Seconds(0.9f);
        Assert.False(run.GamePlay.failPanel.ActiveSelf);
        run.Harness.Seconds(0.2f);
        Assert.True(run.GamePlay.failPanel.ActiveSelf);
        Assert.False(run.GamePlay.LoadingAd.ActiveSelf);
        // The count stays above two, so the fail flag is raised again every frame; the fail sequence runs once.
        run.Harness.Seconds(3f);
        Assert.True(GamePlay.isFailed);
        Assert.Equal(1, run.App.Log.Count("1"));
        // "Failed" is logged for each of the three contacts, while the "1" of the fail sequence
        // appears once.
        Assert.Equal(3, run.App.Log.Count("Failed"));
    }

    [Theory]
    [InlineData("ParkPoint")]
    [InlineData("CompAd")]
    public void A_completion_is_booked_once_whichever_flag_comes_first(string first)
    {
        var run = new ParkingRun(14, frameTime: 1f / 30f, store: s => s.SetInt(Keys.TotalScore, 100));
        // Set after the level has loaded, because loading sets the collected coins to 0. Booking
        // adds them to the stored 100, which makes 130.
        Parkingg.Coinss = 30;
        if (first == "ParkPoint")
        {
            // The bus rolls into the final spot: the bus's zone script books in that very frame.
            run.ParkInBay();
            Assert.True(run.Harness.Logged("parked"));
            Assert.True(run.Harness.Logged("I Am Inn"));
            Assert.Equal(130, run.Harness.Stored(Keys.TotalScore));
            Assert.Equal(1, run.Harness.Stored("lvl14"));
            Assert.Equal("30", run.GamePlay.coins.Text);
        }
        else
        {
            // Only the spot's own flag: the complete sequence books when it ends, 4 s later.
            ParkPoint1.isCollided1 = true;
            run.Harness.Step();
            run.Harness.Seconds(3.8f);
            Assert.Equal(100, run.Harness.Stored(Keys.TotalScore));
            Assert.False(run.GamePlay.completePanel.ActiveSelf);
            run.Harness.Seconds(0.4f);
            Assert.True(run.GamePlay.completePanel.ActiveSelf);
            Assert.Equal(130, run.Harness.Stored(Keys.TotalScore));
            Assert.Equal(1, run.Harness.Stored("lvl14"));
        }
        Assert.True(run.Body.IsKinematic);

        // The other flag, and rolling into the spot again, book nothing more.
        run.Harness.Seconds(4.5f);
        // Takes the bus 30 m out of the bay and lets two frames pass, so that parking again is a
        // new entry into the zone.
        run.Bus.Transform.Position += new Vector3(0f, 0f, 30f);
        run.Harness.Step(2);
        run.ParkInBay();
        run.Harness.Seconds(5f);
        // Booking the same 30 coins a second time would show here as 160.
        Assert.Equal(130, run.Harness.Stored(Keys.TotalScore));
        Assert.True(run.GamePlay.completePanel.ActiveSelf);
    }

    [Fact]
    public void A_fail_and_a_booking_in_one_frame_book_and_never_fail()
    {
        var run = new ParkingRun(9, store: s => s.SetInt(Keys.TotalScore, 5));
        Parkingg.Coinss = 20;
        // Both flags go up before the same step, so one frame sees them together and has to
        // choose. The booking wins: 5 + 20 = 25.
        GamePlay.isFailed = true;
        GamePlay.dropBool = true;
        run.Harness.Step();
        Assert.Equal(25, run.Harness.Stored(Keys.TotalScore));
        Assert.Equal(1, run.Harness.Stored("lvl9"));
        // Long enough for a fail sequence, which needs about a second, to have shown its panel if
        // it had started.
        run.Harness.Seconds(3f);
        Assert.False(run.GamePlay.failPanel.ActiveSelf);
        Assert.False(run.Harness.Logged("1"));
    }

    [Fact]
    public void After_the_fail_sequence_started_the_parking_spot_completes_but_books_nothing()
    {
        var run = new ParkingRun(6, frameTime: 1f / 30f, store: s => s.SetInt(Keys.TotalScore, 0));
        run.CrashIntoFence();
        run.Click("CheckPoints.Ok");
        run.Harness.Seconds(1.5f);
        Assert.True(run.GamePlay.failPanel.ActiveSelf);
        // Coins are waiting to be booked, so a booking after the fail would turn the stored 0 into
        // 40.
        Parkingg.Coinss = 40;
        run.ParkInBay();
        run.Harness.Seconds(4.5f);
        Assert.True(run.GamePlay.completePanel.ActiveSelf);
        Assert.Equal(0, run.Harness.Stored(Keys.TotalScore));
        Assert.Equal(0, run.Harness.Stored("lvl6"));
    }

    [Theory]
    [InlineData(7, 8, "ParkingLevels")]
    [InlineData(20, 20, "LevelSelection")]
    public void Next_goes_on_to_the_next_level_or_back_to_the_list_after_the_last(int level, int then, string scene)
    {
        var run = new ParkingRun(level);
        run.GamePlay.complete();
        run.Harness.Step();
        // A move from one parking level to the next loads the same scene again, so the load count
        // tells what the scene's name cannot.
        int loads = run.App.Scenes.LoadCount;
        // The press does not step by itself, so exactly one frame has run when the level number
        // and the loading panel are checked.
        run.Harness.Press("GamePlay.Next", step: false);
        run.Harness.Step();
        Assert.Equal(then, LevelSelection1.LevelNo);
        if (scene == "ParkingLevels")
        {
            Assert.True(run.GamePlay.Loadinggggg.ActiveSelf);
            Assert.Equal(loads, run.App.Scenes.LoadCount);
            run.Harness.Seconds(1.1f);
            Assert.Equal(loads + 1, run.App.Scenes.LoadCount);
            Assert.True(run.GamePlay.LevelRoot(8)!.ActiveSelf);
            Assert.False(run.GamePlay.LevelRoot(7)!.ActiveSelf);
            Assert.Equal("8", run.GamePlay.lvlText.Text);
        }
        else
        {
            // The way back to the list has no loading wait; one more frame brings the new scene.
            run.Harness.Step();
            Assert.Equal(scene, run.Scene.Name);
        }
    }

    [Fact]
    public void Pausing_while_the_complete_sequence_waits_stretches_the_rest_of_its_wait_until_resume()
    {
        var run = new ParkingRun(11, frameTime: 1f / 30f);
        ParkPoint1.isCollided1 = true;
        run.Harness.Step();
        run.Harness.Seconds(1f);
        run.GamePlay.Pause();
        // Pausing is not instant: the sequence goes on at full speed until the panel opens and the
        // clock slows.
        run.Harness.Seconds(1.3f);
        Assert.True(run.GamePlay.pausePanel.ActiveSelf);
        Assert.Equal(0.01f, run.App.Clock.TimeScale);
        // 1.7 s of the complete sequence's wait were left: at a hundredth of the speed a minute uses 0.6 s of it.
        run.Harness.Seconds(60f);
        Assert.False(run.GamePlay.completePanel.ActiveSelf);
        run.Click("GamePlay.Resume");
        Assert.Equal(1f, run.App.Clock.TimeScale);
        // After the slow minute about 1.7 - 0.6 = 1.1 s are left, so 0.95 s falls short of the end
        // and 0.35 s more passes it.
        run.Harness.Seconds(0.95f);
        Assert.False(run.GamePlay.completePanel.ActiveSelf);
        run.Harness.Seconds(0.35f);
        Assert.True(run.GamePlay.completePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void A_continue_needs_fifty_coins(int balance, bool respawns)
    {
        var run = new ParkingRun(4, frameTime: 1f / 30f, store: s => s.SetInt(Keys.TotalScore, balance));
        // Two gates make checkpoint 2 the last one, the pose looked up in RespawnPoses.At(4, 2)
        // below.
        run.Touch(run.Gate(1));
        run.Touch(run.Gate(2));
        run.CrashIntoFence();
        run.Click("CheckPoints.Spent_Coins");
        Assert.False(run.GamePlay.Coin_Info_Panel.ActiveSelf);
        // 50 coins are spent down to 0, while a balance of 49 is refused and left untouched.
        Assert.Equal(respawns ? 0 : 49, run.Harness.Stored(Keys.TotalScore));
        Assert.Equal(!respawns, run.Harness.Object("UnSufficent_Coins").ActiveSelf);
        Assert.Equal(respawns, !run.Body.IsKinematic);
        Assert.Equal(respawns, run.Bus.Transform.Position == RespawnPoses.At(4, 2).Position);
        Assert.Equal(respawns, run.Harness.Logged("_GamePlay Resett"));
    }

    /// <summary>
    /// The expected poses are written out as numbers instead of being read from RespawnPoses, so a
    /// changed entry in that table is noticed here.
    /// </summary>
    [Theory]
    [InlineData(3, -0.03f, -6.59f, -117.16f, -0.056f, 176.891f, -1.633f)]
    [InlineData(13, 94f, -11.31f, -134f, 0f, 174.654f, 0f)]
    public void A_paid_continue_puts_the_bus_at_its_levels_pose_for_the_last_checkpoint(int level, float x, float y, float z,
        float ex, float ey, float ez)
    {
        var run = new ParkingRun(level, frameTime: 1f / 30f, store: s => s.SetInt(Keys.TotalScore, 50));
        run.Touch(run.Gate(1));
        run.Touch(run.Gate(2));
        run.CrashIntoFence();
        run.Click("CheckPoints.Spent_Coins");
        Assert.Equal(new Vector3(x, y, z), run.Bus.Transform.Position);
        Assert.True(Angle(MathX.Euler(ex, ey, ez), run.Bus.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_paid_continue_before_any_checkpoint_costs_fifty_and_restarts_the_level()
    {
        var run = new ParkingRun(10, store: s => s.SetInt(Keys.TotalScore, 80));
        run.CrashIntoFence();
        int loads = run.App.Scenes.LoadCount;
        run.Click("CheckPoints.Spent_Coins");
        Assert.Equal(30, run.Harness.Stored(Keys.TotalScore));
        Assert.True(run.GamePlay.Loadinggggg.ActiveSelf);
        run.Harness.Seconds(1.1f);
        Assert.Equal(loads + 1, run.App.Scenes.LoadCount);
        // The reload clears the contact count, whereas a respawn at a checkpoint keeps it.
        Assert.Equal(0, Parkingg.counterr);
        // Only X is compared, within 1, because the bus has been simulated since the reload.
        Assert.Equal(RespawnPoses.Initial.Position.X, run.Bus.Transform.Position.X, 1f);
    }

    [Theory]
    [InlineData("CheckPoints.Ok", "3", 100)]
    [InlineData("CheckPoints.Ok1", "2", 10)]
    public void Declining_fails_the_level_a_second_after(string handler, string line, int balance)
    {
        var run = new ParkingRun(12, frameTime: 1f / 30f, store: s => s.SetInt(Keys.TotalScore, balance));
        run.CrashIntoFence();
        // Ok1 answers the notice about too few coins, which opens only after trying to pay, here
        // with 10 of the 50 needed. Ok turns down the offer itself, even with 100 in hand.
        if (handler == "CheckPoints.Ok1") run.Click("CheckPoints.Spent_Coins");
        run.Click(handler);
        Assert.True(run.Harness.Logged(line));
        Assert.False(run.Harness.Object("UnSufficent_Coins").ActiveSelf);
        Assert.False(run.GamePlay.Coin_Info_Panel.ActiveSelf);
        Assert.False(run.GamePlay.vehicleButtons.ActiveSelf);
        run.Harness.Seconds(0.9f);
        Assert.False(run.GamePlay.failPanel.ActiveSelf);
        run.Harness.Seconds(0.3f);
        Assert.True(run.GamePlay.failPanel.ActiveSelf);
        Assert.Equal(balance, run.Harness.Stored(Keys.TotalScore));
    }

    [Fact]
    public void The_camera_button_cycles_one_camera_at_a_time()
    {
        var run = new ParkingRun(1);
        var cams = run.GamePlay.cameras;
        Assert.Equal(new[] { true, false, false }, cams.Select(c => c.ActiveSelf));
        // From camera 0 the presses lead to 1, 2 and back to 0, so the key tapped after the loop
        // must give 1 again.
        foreach (int expected in new[] { 1, 2, 0 })
        {
            run.Harness.Press("GamePlay.Camera");
            Assert.Equal(expected, run.GamePlay.ActiveCameraIndex);
            Assert.Single(cams, c => c.ActiveSelf);
            Assert.True(cams[expected].ActiveSelf);
            Assert.Same(cams[expected], run.Scene.RenderCamera!.Owner);
        }
        // C works as the button.
        run.App.Input.TapAction(GameAction.Camera);
        run.Harness.Step();
        Assert.Equal(1, run.GamePlay.ActiveCameraIndex);
    }

    [Fact]
    public void Escape_pauses_while_driving_and_resumes_on_the_pause_panel()
    {
        var run = new ParkingRun(2, frameTime: 1f / 30f);
        run.App.Input.TapAction(GameAction.Pause); // Esc, unless the player bound Pause elsewhere
        run.Harness.Step();
        Assert.False(run.GamePlay.vehicleButtons.ActiveSelf);
        run.Harness.Seconds(1.3f);
        Assert.True(run.GamePlay.pausePanel.ActiveSelf);
        Assert.Equal(0.01f, run.App.Clock.TimeScale);
        // Sends the Escape key itself, not the Pause action used above. Resuming takes a single
        // step, although the clock still runs at a hundredth of its speed.
        run.App.Input.TapKey(Key.Escape);
        run.Harness.Step();
        Assert.False(run.GamePlay.pausePanel.ActiveSelf);
        Assert.Equal(1f, run.App.Clock.TimeScale);
        Assert.True(run.GamePlay.vehicleButtons.ActiveSelf);
    }

    [Fact]
    public void Replay_reloads_the_same_level_a_second_later_without_the_coins_collected()
    {
        var run = new ParkingRun(3, store: s => s.SetInt(Keys.TotalScore, 70));
        Parkingg.Coinss = 30;
        run.GamePlay.Pause();
        run.Harness.Seconds(1.3f);
        run.Click("GamePlay.Replay");
        // Full speed must be back before the reload's wait, since one second on the paused clock
        // would take about 100.
        Assert.Equal(1f, run.App.Clock.TimeScale);
        run.Harness.Seconds(1.1f);
        Assert.True(run.GamePlay.LevelRoot(3)!.ActiveSelf);
        Assert.Equal(0, Parkingg.Coinss);
        Assert.Equal(70, run.Harness.Stored(Keys.TotalScore));
    }

    [Theory]
    [InlineData("GamePlay.Home", "Splash")]
    [InlineData("GamePlay.Levels", "LevelSelection")]
    public void The_panel_buttons_leave_for_the_splash_or_the_level_list(string handler, string scene)
    {
        var run = new ParkingRun(15);
        // Opens the panel directly, which spares the test a crash and the fail sequence.
        run.GamePlay.failPanel.SetActive(true);
        run.Harness.Press(handler);
        run.Harness.Step();
        Assert.Equal(scene, run.Scene.Name);
    }

    [Fact]
    public void Coins_and_checkpoints_are_counted_by_the_bus()
    {
        var run = new ParkingRun(1);
        // The list is fixed before any coin is touched: touching destroys a coin, and a lazy query
        // would look through the zones again afterwards.
        var coins = run.Zones("Coin").Take(3).ToList();
        foreach (var coin in coins) run.Touch(coin);
        run.Harness.Step();
        // Each coin is worth 10, so three make 30.
        Assert.Equal(30, Parkingg.Coinss);
        Assert.Equal("30", run.Harness.Text("CoinsTxt"));
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
        Assert.Equal(3, run.Harness.Object("CoinSound").GetComponent<BusBay.Engine.Audio.AudioSource>()!.PlayCount);

        run.Touch(run.Gate(3));
        run.Touch(run.Gate(1));
        // The counter holds the number of the gate touched last: after gates 3 and 1 it is 1,
        // neither the highest number nor the two touches.
        Assert.Equal(1, Parkingg.counterCheckPoint);
    }
}
