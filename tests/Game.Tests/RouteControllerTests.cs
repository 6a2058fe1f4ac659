/*
 * Each test builds its own RouteFixture, which writes the saved settings to an in-memory store,
 * sets the static LevelSelection2.LevelNo and Store.counter, and only then loads the route scene.
 * The tests act on GamePlayNew through its bound buttons, direct calls, tapped input or by putting
 * the bus in a zone, then step frames and check panels, stored values, the bus's body and the
 * current scene. Timed steps are awaited with Until, which fails the test when its limit passes.
 * RouteFixture.Gp is taken once at construction, so after a reload the tests must look the
 * controller up again.
 */
using System.Numerics;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Input;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Route;
using BusBay.Game.Scenes;

namespace BusBay.Game.Tests;

/// <summary>The route level controller: what it puts out, its panels and their timing, the paid continue, the
/// camera switch and the buttons that leave the level.</summary>
public class RouteControllerTests
{
    /// <summary>
    /// Levels are counted from zero in code and from one on screen, so index 4 must read "5". The
    /// rows vary the bus apart from the level to show that the two choices do not mix.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "1")]
    [InlineData(4, 2, "5")]
    [InlineData(9, 5, "10")]
    public void Puts_out_the_chosen_level_and_bus_only(int level, int bus, string label)
    {
        var f = new RouteFixture(level, bus);
        for (int i = 0; i < f.Gp.Level.Length; i++) Assert.Equal(i == level, f.Gp.Level[i].ActiveSelf);
        for (int i = 0; i < f.Gp.Player.Length; i++) Assert.Equal(i == bus, f.Gp.Player[i].ActiveSelf);
        Assert.True(f.Gp.plane.ActiveSelf);
        Assert.Equal(label, f.H.Text("LevelNumber"));
        Assert.Contains(f.Scene().Skybox, f.Gp.Sky);
        // The bus and the respawn marker stand at the one start place of every level.
        Assert.Equal(RouteLevelsScene.StartPosition, f.Gp.temp.Transform.Position);
        // The bus has a live body that physics may move, so it is allowed 5 cm, while the marker
        // must match exactly.
        Assert.True(Vector3.Distance(RouteLevelsScene.StartPosition, f.Bus.Transform.Position) < 0.05f);
        Assert.False(f.Body.IsKinematic);
        Assert.True(f.H.App.Ads.TopLeft);
        Assert.False(f.H.App.Ads.TopRight);
    }

    /// <summary>
    /// A stored side of 1 means left, and a stored control of 0 means the steering wheel. The first
    /// row therefore starts with the wheel on the left, and one press must store 1 and change the
    /// mode.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, MobileControllerMode.SteeringWheel)]
    [InlineData(0, 1, false, MobileControllerMode.TouchButtons)]
    public void The_driving_controls_take_the_stored_side_and_type_and_the_button_switches_the_type(int side, int control, bool left, MobileControllerMode mode)
    {
        var f = new RouteFixture(0, controlSide: side, control: control);
        var anchor = left ? f.Gp.raceLeftSide : f.Gp.raceRightSide;
        Assert.Equal(anchor.Transform.Position, f.Gp.btnRace.Transform.Position);
        Assert.Equal((left ? f.Gp.steeringLeftSide : f.Gp.steeringRightSide).Transform.Position, f.Gp.btnSteering.Transform.Position);
        Assert.Equal(mode, DrivingControls.Mode);
        // The position is kept from before the press to prove that changing the type leaves the
        // side alone.
        var before = f.Gp.btnRace.Transform.Position;
        f.H.Press("GamePlayNew.ControlChange");
        Assert.Equal(control == 0 ? 1 : 0, f.H.Stored("Control"));
        Assert.NotEqual(mode, DrivingControls.Mode);
        Assert.Equal(before, f.Gp.btnRace.Transform.Position);
    }

    [Theory]
    [InlineData("P", "PausePanel")]
    [InlineData("F", "FailPanel")]
    [InlineData("C", "CompletePanel")]
    public void Panels_come_after_two_seconds_of_overlay_and_half_a_second_after_the_interstitial(string action, string panel)
    {
        var f = new RouteFixture(3);
        var ads = f.H.App.Ads;
        switch (action)
        {
            // The press runs no frame of its own, so t0 below is read at the same point as after
            // the direct calls.
            case "P": f.H.Press("GamePlayNew.GamePause", step: false); break;
            case "F": f.Gp.GameFail(); break;
            default: f.Gp.GameComplete(); break;
        }
        double t0 = f.Now;
        f.H.Step();
        Assert.True(f.Gp.adLoading.ActiveSelf);
        Assert.False(f.Gp.Track.IsPlaying);

        // Until counts from its own start, which is one frame after t0, so the range of 1.95 to
        // 2.1 needs a little room around the two seconds.
        double shown = t0 + f.Until(() => ads.InterstitialsShown == 1, 3f);
        Assert.InRange(shown - t0, 1.95, 2.1);
        Assert.True(ads.TopRight);
        Assert.True(f.Gp.adLoading.ActiveSelf);
        Assert.False(f.H.IsActive(panel));
        // Level index 3 would unlock index 4, stored as "lv4". It must still be 0 here even for a
        // completion, because the panel is not up yet.
        Assert.Equal(0, f.H.Stored("lv4"));

        double up = shown + f.Until(() => f.H.IsActive(panel), 1f);
        Assert.InRange(up - shown, 0.45, 0.6);
        Assert.False(f.Gp.adLoading.ActiveSelf);
        // Only the completion unlocks the next level, and only once its panel is up.
        Assert.Equal(action == "C" ? 1 : 0, f.H.Stored("lv4"));
    }

    /// <summary>
    /// The freeze comes from the kinematic body alone. TimeScale stays at 1, so the overlay and
    /// panel timing goes on while the bus stands still.
    /// </summary>
    [Fact]
    public void Pause_freezes_the_bus_without_slowing_time_and_resume_lets_it_go()
    {
        var f = new RouteFixture(0);
        f.H.Press("GamePlayNew.GamePause");
        Assert.True(f.Body.IsKinematic);
        Assert.Equal(1f, f.H.App.Clock.TimeScale);
        f.Until(() => f.Gp.pausePanel.ActiveSelf, 3f);

        f.H.Press("GamePlayNew.Resume");
        Assert.False(f.Body.IsKinematic);
        Assert.False(f.Gp.pausePanel.ActiveSelf);
        Assert.False(f.H.App.Ads.TopRight);
        Assert.True(f.Gp.Track.IsPlaying);
    }

    /// <summary>
    /// Only 0 plays music. The row with 7 shows that any silent value need not be exactly 1. Resume
    /// must go by the setting again instead of simply starting the track.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    public void Music_follows_the_setting_at_the_start_and_after_resume(int setting, bool plays)
    {
        var f = new RouteFixture(1, music: setting);
        Assert.Equal(plays, f.Gp.Track.IsPlaying);
        foreach (var other in f.Gp.music)
            if (other != f.Gp.Track) Assert.False(other.IsPlaying);
        f.H.Press("GamePlayNew.GamePause");
        f.Until(() => f.Gp.pausePanel.ActiveSelf, 3f);
        Assert.False(f.Gp.Track.IsPlaying);
        f.H.Press("GamePlayNew.Resume");
        Assert.Equal(plays, f.Gp.Track.IsPlaying);
    }

    /// <summary>
    /// Three cameras wrap from index 2 back to 0, and a first press that gives 1 shows that the
    /// level starts on camera 0.
    /// </summary>
    [Fact]
    public void The_camera_button_cycles_one_two_zero_and_one_camera_stays_on()
    {
        var f = new RouteFixture(2);
        var seen = new List<int>();
        for (int press = 0; press < 4; press++)
        {
            f.H.Press("GamePlayNew.ChangeCam");
            int active = -1;
            for (int i = 0; i < f.Gp.Cam.Length; i++)
            {
                if (!f.Gp.Cam[i].ActiveSelf) continue;
                // A second active camera finds the index already set and fails here. With no
                // active camera the index stays -1 and the lookup after the loop throws.
                Assert.Equal(-1, active);
                active = i;
            }
            seen.Add(active);
            Assert.Equal(f.Gp.Cam[active].GetComponent<BusBay.Engine.Rendering.Camera>(), f.Scene().RenderCamera);
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);

        // The last press left camera 1 on. With a single entry in the array the index has to wrap
        // to 0, and the one camera must not be switched off as the "previous" one.
        var only = f.Gp.Cam[1];
        f.Gp.Cam = new[] { only };
        f.Gp.ChangeCam();
        Assert.True(only.ActiveSelf);
        Assert.Equal(0, f.Gp.CameraIndex);
    }

    [Fact]
    public void The_c_key_switches_the_camera_and_escape_pauses()
    {
        var f = new RouteFixture(0);
        // A tap is only queued input; the controller reacts in the frame stepped after it.
        f.H.App.Input.TapAction(GameAction.Camera);
        f.H.Step();
        Assert.True(f.Gp.Cam[1].ActiveSelf);
        f.H.App.Input.TapAction(GameAction.Pause);
        f.H.Step();
        Assert.True(f.Body.IsKinematic);
        Assert.True(f.Gp.adLoading.ActiveSelf);
    }

    [Fact]
    public void Escape_does_not_open_the_pause_panel_over_the_fail_panel()
    {
        var f = new RouteFixture(0);
        f.Gp.GameFail();
        f.Until(() => f.Gp.failPanel.ActiveSelf, 3f);
        f.H.App.Input.TapAction(GameAction.Pause);
        f.H.App.Input.TapKey(Key.Escape);
        f.H.Step(200);
        Assert.False(f.Gp.pausePanel.ActiveSelf);
        Assert.False(f.H.ButtonsBoundTo("GamePlayNew.GamePause").Single().CanPress);
        // The count is still the one from the failure, so the taps did not start a second overlay
        // and interstitial behind the panel.
        Assert.Equal(1, f.H.App.Ads.InterstitialsShown);
    }

    /// <summary>
    /// Exactly 50 coins is enough and leaves 0. With 49 nothing is taken, the bus stays frozen and
    /// the panel for too few coins opens instead.
    /// </summary>
    [Theory]
    [InlineData(50, 0, true)]
    [InlineData(49, 49, false)]
    [InlineData(0, 0, false)]
    public void A_continue_costs_fifty_coins(int coins, int left, bool paid)
    {
        var f = new RouteFixture(2, coins: coins);
        var zone = f.Zones("FailZones")[0];
        f.DriveInto(zone);
        Assert.True(f.Gp.chancePanel.ActiveSelf);
        Assert.True(f.Body.IsKinematic);

        f.H.Press("GamePlayNew.ResetPosition");
        Assert.Equal(left, f.H.Stored("TotalScore"));
        Assert.False(f.Gp.chancePanel.ActiveSelf);
        Assert.True(f.Gp.plane.ActiveSelf);
        Assert.Equal(!paid, f.Gp.lessCoinsPanel.ActiveSelf);
        Assert.Equal(!paid, f.Body.IsKinematic);
        if (paid)
        {
            // No checkpoint passed yet: back to where the respawn marker stands in the scene.
            Assert.True(Vector3.Distance(RouteLevelsScene.StartPosition, f.Bus.Transform.Position) < 0.05f);
            // A dot product near 1 means the same rotation; 0.9999 allows a difference of about
            // 1.6 degrees.
            Assert.True(Quaternion.Dot(f.Gp.temp.Transform.Rotation, f.Bus.Transform.Rotation) > 0.9999f);
        }
    }

    [Fact]
    public void A_continue_after_a_checkpoint_puts_the_bus_on_it_facing_the_start_heading()
    {
        var f = new RouteFixture(2, coins: 120);
        var checkpoint = f.Zones("Checkpoints")[0];
        f.DriveInto(checkpoint);
        Assert.Equal(checkpoint.Transform.Position, f.Gp.temp.Transform.Position);
        // The checkpoint gives the marker its position but not its own rotation, so a continue
        // always faces the start heading.
        Assert.Equal(Quaternion.Identity, f.Gp.temp.Transform.Rotation);

        // A fail zone after that checkpoint.
        var zone = f.Zones("FailZones").First(z => z.Transform.Position.Z > checkpoint.Transform.Position.Z + 20f);
        // The 20 m gap is longer than the bus, so it cannot lie over the checkpoint and the fail
        // zone together.
        f.DriveInto(zone);
        f.H.Press("GamePlayNew.ResetPosition");
        f.H.Step(3);
        // 120 coins less the price of 50.
        Assert.Equal(70, f.H.Stored("TotalScore"));
        Assert.True(Vector3.Distance(checkpoint.Transform.Position, f.Bus.Transform.Position) < 0.3f);
        // Wrapping to the range around zero keeps a heading such as 359.5 degrees, which is only
        // half a degree off, from failing.
        Assert.True(MathF.Abs(MathX.Wrap180(f.Bus.Transform.EulerAngles.Y)) < 1f);
    }

    /// <summary>
    /// The offer can be refused from the chance panel directly or from the panel shown after a
    /// continue that could not be paid. Both must end in the same failure and charge nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Not_now_closes_the_offer_and_fails_the_level(bool shortOfCoins)
    {
        var f = new RouteFixture(2, coins: 500);
        f.DriveInto(f.Zones("FailZones")[0]);
        if (shortOfCoins)
        {
            // The balance is lowered in the store after the level has loaded, so the purchase has
            // to read it at the moment of the press.
            f.H.App.Store.SetInt("TotalScore", 10);
            f.H.Press("GamePlayNew.ResetPosition");
            Assert.True(f.Gp.lessCoinsPanel.ActiveSelf);
        }
        f.H.Press("GamePlayNew.NotNow");
        Assert.False(f.Gp.chancePanel.ActiveSelf);
        Assert.False(f.Gp.lessCoinsPanel.ActiveSelf);
        Assert.True(f.Gp.adLoading.ActiveSelf);
        f.Until(() => f.Gp.failPanel.ActiveSelf, 3f);
        Assert.True(f.Body.IsKinematic);
        Assert.Equal(shortOfCoins ? 10 : 500, f.H.Stored("TotalScore"));
    }

    /// <summary>
    /// Each row holds the level played, the scene expected and LevelNo afterwards. The last level
    /// leads to the list and leaves LevelNo unchanged; the others move it up by one.
    /// </summary>
    public static IEnumerable<object[]> NextCases() => new[]
    {
        new object[] { RouteLevels.Count - 1, BuildList.LevelSelection2, RouteLevels.Count - 1 },
        new object[] { 3, BuildList.RouteLevels, 4 },
        new object[] { 9, BuildList.RouteLevels, 10 },
    };

    [Theory]
    [MemberData(nameof(NextCases))]
    public void Next_goes_to_the_list_after_the_last_level_and_reloads_with_the_next_one_otherwise(int level, string scene, int after)
    {
        var f = new RouteFixture(level);
        // The panel is switched on by hand so that its button can be pressed without driving the
        // level.
        f.Gp.completePanel.SetActive(true);
        var before = f.Scene();
        f.H.Press("GamePlayNew.Next");
        Assert.Equal(after, LevelSelection2.LevelNo);
        // The way to the list takes a single frame, without the delayed reload checked below.
        if (scene == BuildList.LevelSelection2)
        {
            f.H.Step();
            Assert.Equal(BuildList.LevelSelection2, f.Scene().Name);
            return;
        }
        Assert.True(f.Gp.loadingPanel.ActiveSelf);
        // The old scene must still be there after 0.85 s and gone after 1.15 s, which brackets a
        // delay of about one second.
        f.H.Seconds(0.85f);
        Assert.Same(before, f.Scene());
        f.H.Seconds(0.3f);
        Assert.NotSame(before, f.Scene());
        Assert.Equal(BuildList.RouteLevels, f.Scene().Name);
        Assert.Equal((after + 1).ToString(), f.H.Text("LevelNumber"));
        // The controller is fetched from the new scene, since f.Gp still refers to the one that
        // was replaced.
        Assert.True(f.H.Script<GamePlayNew>().Level[after].ActiveSelf);
    }

    [Fact]
    public void Replay_reloads_the_same_level_a_second_later_home_goes_to_the_splash_and_levels_to_the_list()
    {
        var f = new RouteFixture(6);
        var before = f.Scene();
        f.Gp.failPanel.SetActive(true);
        f.H.Press("GamePlayNew.Replay");
        Assert.True(f.Gp.loadingPanel.ActiveSelf);
        f.H.Seconds(0.85f);
        Assert.Same(before, f.Scene());
        f.H.Seconds(0.3f);
        Assert.NotSame(before, f.Scene());
        Assert.Equal("7", f.H.Text("LevelNumber"));

        // The reload brought a new controller, so the panel must be switched on through this one
        // and not through f.Gp.
        var gp = f.H.Script<GamePlayNew>();
        gp.failPanel.SetActive(true);
        f.H.Press("GamePlayNew.GoToLevels").Step();
        Assert.Equal(BuildList.LevelSelection2, f.Scene().Name);

        // The first fixture now stands in the level list, so Home is tried from a freshly loaded
        // level.
        var g = new RouteFixture(6);
        g.Gp.pausePanel.SetActive(true);
        g.H.Press("GamePlayNew.Home").Step();
        Assert.Equal(0, g.Scene().BuildIndex);
    }

    [Fact]
    public void The_driving_controls_hide_behind_a_panel_and_come_back_with_the_drive()
    {
        var f = new RouteFixture(0);
        // The race and steering controls are checked through their shared parent object, which is
        // what gets hidden.
        var controls = f.Gp.btnRace.Transform.Parent!.Owner;
        f.H.Press("GamePlayNew.GamePause", step: false);
        f.H.Step();
        Assert.True(f.Gp.adLoading.ActiveSelf);
        Assert.True(controls.ActiveSelf);             // not yet: only the short overlay is up
        f.Until(() => f.H.IsActive("PausePanel"), 3f);
        // The controls are given one frame after the panel appears to follow it.
        f.H.Step();
        Assert.False(controls.ActiveSelf);
        f.H.Press("GamePlayNew.Resume");
        Assert.True(controls.ActiveSelf);
    }
}

/// <summary>
/// Reads the harness's scene anew at each call, so a test can keep the result from before a reload
/// and compare it with the one after.
/// </summary>
internal static class RouteFixtureScene
{
    public static Scene Scene(this RouteFixture f) => f.H.Scene;
}
