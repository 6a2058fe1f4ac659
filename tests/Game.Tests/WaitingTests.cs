using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game.Menus;
using BusBay.Game.Scenes;
using BusBay.Game.Content;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>Less waiting, and nothing that looks broken: the splash skip, the capped cards, the loading spinner, locked
/// levels that say what opens them, links that say where they went, the route pause line, controls at the edges.</summary>
public class WaitingTests
{
    /// <summary>
    /// Leaves the game one step into the splash, so the seconds in the callers count from its
    /// start. The assertion keeps a test from passing on the wrong scene.
    /// </summary>
    private static Harness OnTheSplash()
    {
        var h = MenuFixtures.Game();
        h.App.Start(0);
        h.Step();
        Assert.Equal(BuildList.Splash, h.Scene.Name);
        return h;
    }

    [Fact]
    public void With_no_input_the_splash_opens_the_menu_after_six_seconds_as_before()
    {
        var h = OnTheSplash();
        // Taken once the splash itself is loaded, so opening the menu should add exactly one.
        int loads = h.App.Scenes.LoadCount;
        h.Seconds(5.9f);
        Assert.Equal(BuildList.Splash, h.Scene.Name);
        // With the 5.9 s above, this puts the change between 5.9 and about 6.2 s.
        Assert.True(h.StepUntil(() => h.Scene.Name == BuildList.MainMenu, 0.3f));
        // Time for a second, unwanted load to show up in the count.
        h.Seconds(2f);
        Assert.Equal(loads + 1, h.App.Scenes.LoadCount);
    }

    [Fact]
    public void A_press_in_the_first_second_does_not_skip_the_splash()
    {
        var h = OnTheSplash();
        // Half of the first second, so both the key and the click below fall in the time when
        // input is ignored.
        h.Seconds(0.5f);
        h.HoldKey(Key.Space);
        h.Click(new Vector2(960f, 540f));
        h.Step(3);
        Assert.Equal(BuildList.Splash, h.Scene.Name);
    }

    [Theory]
    [InlineData(Key.Escape)] // the menu's exit shortcut
    [InlineData(Key.Enter)]  // the menu's play shortcut
    [InlineData(Key.W)]
    public void A_key_after_the_first_second_opens_the_menu_once_and_does_not_reach_it(Key key)
    {
        var h = OnTheSplash();
        int loads = h.App.Scenes.LoadCount;
        h.Seconds(1.2f);
        h.HoldKey(key, 6); // held as a person holds a key, across the change of scene
        Assert.Equal(BuildList.MainMenu, h.Scene.Name);
        h.Seconds(6f); // past the splash's own six seconds
        Assert.Equal(BuildList.MainMenu, h.Scene.Name);
        Assert.Equal(loads + 1, h.App.Scenes.LoadCount);
        // Matters for the Escape case: had the held key carried over into the menu, its exit panel
        // would be open.
        Assert.False(h.IsActive("ExitPanel"));
    }

    [Fact]
    public void A_click_skips_the_splash_and_is_no_click_on_the_menu_under_it()
    {
        var h = OnTheSplash();
        h.Seconds(1.5f);
        // Where the menu's Play button will be: pressed on the splash, let go on the menu.
        h.Click(new Vector2(440f, 520f));
        // Gives a stray click time to act; if the release had pressed Play, the scene would no
        // longer be the menu.
        h.Step(5);
        Assert.Equal(BuildList.MainMenu, h.Scene.Name);
    }

    [Fact]
    public void A_skip_just_before_the_timer_still_loads_the_menu_once()
    {
        var h = OnTheSplash();
        int loads = h.App.Scenes.LoadCount;
        // The key goes down just before the six seconds are up, so the skip and the timer fall due
        // almost together and must still lead to one load.
        h.Seconds(5.95f);
        h.HoldKey(Key.A, 3);
        h.Seconds(2f);
        Assert.Equal(BuildList.MainMenu, h.Scene.Name);
        Assert.Equal(loads + 1, h.App.Scenes.LoadCount);
    }

    [Fact]
    public void A_pause_shows_no_card_and_a_fail_within_three_minutes_of_the_last_card_shows_none()
    {
        var run = new ParkingRun(2, frameTime: 1f / 30f);
        var ads = run.App.Ads;
        ads.CardGapSeconds = 180;
        run.Harness.Seconds(1f);
        run.Click("GamePlay.Pause");
        run.Harness.Seconds(2f);
        Assert.True(run.GamePlay.pausePanel.ActiveSelf);
        // InterstitialsShown counts the calls and CardsShown the cards that really appeared. The
        // pause raises the first alone, the first fail raises both to 2 and 1, and the second fail
        // gives 3 and 1.
        Assert.Equal(1, ads.InterstitialsShown); // the call is made, as always
        Assert.Equal(0, ads.CardsShown);
        run.Click("GamePlay.Resume");

        // The first fail shows its card; a replay and a second fail a minute later show none.
        run.Touch(run.Gate(1));
        run.CrashIntoFence();
        run.Click("CheckPoints.Ok");
        run.Harness.Seconds(1.5f);
        Assert.True(run.GamePlay.failPanel.ActiveSelf);
        Assert.Equal(2, ads.InterstitialsShown);
        Assert.Equal(1, ads.CardsShown);
        // About a minute between the fails, well inside the 180 s gap set above.
        run.Harness.Seconds(60f);
        run.Click("GamePlay.Replay");
        run.Harness.Seconds(2f);
        Assert.False(ads.OnPause);
        run.Touch(run.Gate(1));
        run.CrashIntoFence();
        run.Click("CheckPoints.Ok");
        run.Harness.Seconds(1.5f);
        Assert.Equal(3, ads.InterstitialsShown);
        Assert.Equal(1, ads.CardsShown);
    }

    /// <summary>A played session as the window runs it: cards close by themselves after a few seconds, and four fails
    /// in a row within three minutes, each followed by a replay that loads the level again, show one card.</summary>
    [Fact]
    public void Four_fails_across_level_reloads_within_three_minutes_show_one_card_that_goes_by_itself()
    {
        var f = new RouteFixture(0);
        var ads = f.App.Ads;
        ads.AutoCloseInterstitials = false;
        ads.CardGapSeconds = 180;
        ads.CardSeconds = 5;
        double start = f.App.Clock.RealTime;
        int loads = f.App.Scenes.LoadCount;
        for (int fail = 0; fail < 4; fail++)
        {
            f.H.Seconds(3f);
            f.H.Script<Route.GamePlayNew>().GameFail();
            Assert.True(f.H.StepUntil(() => f.H.Script<Route.GamePlayNew>().failPanel.ActiveSelf, 4f));
            if (fail == 0)
            {
                Assert.True(ads.InterstitialOpen);
                // Nobody touches it: it closes by itself.
                Assert.True(f.H.StepUntil(() => !ads.InterstitialOpen, 5.2f));
            }
            Assert.False(ads.InterstitialOpen);
            f.H.Press("GamePlayNew.Replay");
            Assert.True(f.H.StepUntil(() => f.App.Scenes.LoadCount > loads + fail, 3f));
            f.H.Step(2);
        }
        Assert.True(f.App.Clock.RealTime - start < 180);
        Assert.Equal(4, ads.InterstitialsShown);
        Assert.Equal(1, ads.CardsShown);
    }

    [Fact]
    public void The_parking_loading_overlay_moves_while_its_bar_waits_at_naught()
    {
        var h = MenuFixtures.Game(mode: BackgroundLoadMode.Manual);
        h.Load(BuildList.LevelSelection);
        h.Press("LevelSelection1.Level01");
        var overlay = h.Script<LevelSelection1>().loading;
        var spinner = overlay.FindDeep("Spinner")!.GetComponent<Spinner>()!;
        var slider = overlay.FindDeep("Bar")!.GetComponent<Slider>()!;
        var leads = new HashSet<int>();
        for (int i = 0; i < 60; i++) // three seconds of the four before the load begins
        {
            h.Step();
            leads.Add(spinner.Lead);
            Assert.Equal(0f, slider.Value);
            Assert.Equal("0 %", overlay.FindDeep("Percentage")!.GetComponent<Label>()!.Text);
        }
        Assert.True(leads.Count >= 6, $"the spinner showed {leads.Count} positions");
    }

    [Theory]
    [InlineData(false, "l5", "Finish level 4 first")]
    [InlineData(false, "l2", "Finish level 1 first")]
    [InlineData(false, "l25", "Coming soon")]
    [InlineData(true, "Lock2", "Finish route 1 first")]
    [InlineData(true, "Lock7", "Finish route 6 first")]
    public void A_click_on_a_lock_says_what_opens_it_and_shakes_the_lock(bool route, string cover, string message)
    {
        var h = MenuFixtures.Game();
        h.Load(route ? BuildList.LevelSelection2 : BuildList.LevelSelection);
        var lockObj = h.Object(cover);
        // Remembered before the click, as both the shake and the return to place are judged
        // against it.
        var rest = lockObj.Transform.LocalPosition;
        var at = lockObj.GetComponent<UiRect>()!.Center;
        // Press and release are sent in separate steps so that the interface sees both. ToScreen
        // turns the lock's layout position into the window position the pointer needs.
        h.App.Input.SetPointer(h.App.Ui.ToScreen(at), true);
        h.Step();
        h.App.Input.SetPointer(h.App.Ui.ToScreen(at), false);
        h.Step(2);
        Assert.Equal(message, h.Text("LockMessage"));
        Assert.True(h.IsActive("LockMessage"));
        Assert.False(h.IsActive("Legend"));
        // Has to be read this soon after the click, while the lock is still shaking.
        Assert.NotEqual(rest, lockObj.Transform.LocalPosition);
        h.Seconds(0.5f);
        // Exact equality: the shake must put the lock back where it was, with no drift left over.
        Assert.Equal(rest, lockObj.Transform.LocalPosition);
        h.Seconds(2.5f);
        // Three seconds after the click the message has given its place back to the legend.
        Assert.False(h.IsActive("LockMessage"));
        Assert.True(h.IsActive("Legend"));
        // Still locked: the level behind is not chosen.
        Assert.Equal(route ? BuildList.LevelSelection2 : BuildList.LevelSelection, h.Scene.Name);
        Assert.False(h.Scene.Find("Loading")!.ActiveSelf);
    }

    /// <summary>
    /// Answers that no address could be opened, which brings out the notice's second wording.
    /// </summary>
    private sealed class NoBrowser : IPlatform
    {
        public string ApplicationId => "com.busbay.game";
        public bool OpenAddress(string address) => false;
        public void Quit() { }
    }

    [Theory]
    [InlineData(true, "Opening in your browser: https://")]
    [InlineData(false, "No browser opened. The page is https://")]
    public void A_link_button_says_where_it_went(bool opens, string start)
    {
        var h = MenuFixtures.Game(platform: opens ? new RecordingPlatform() : new NoBrowser());
        h.Load(BuildList.MainMenu);
        Assert.False(h.IsActive("LinkNotice"));
        h.Press("MainMenu.PrivacyPolicy");
        Assert.True(h.IsActive("LinkNotice"));
        var text = h.Script<LinkNotice>().text.Text;
        // Only the two ends are compared with fixed text and settings, so the page address can
        // change without touching this test.
        Assert.StartsWith(start, text);
        Assert.EndsWith(h.App.Settings().PrivacyPolicyUrl, text);
        // Waits by the notice's own duration plus a small margin, so a change to that constant
        // needs no change here.
        h.Seconds(LinkNotice.Seconds + 0.2f);
        Assert.False(h.IsActive("LinkNotice"));
    }

    [Fact]
    public void The_route_pause_panel_says_which_route_this_is()
    {
        var f = new RouteFixture(2);
        // Level index 2 is shown as route 3, while the title is still looked up with the index.
        Assert.Equal("ROUTE 3 OF " + f.Gp.Level.Length + "  ·  " + RouteLevels.All[2].Title.ToUpperInvariant(), f.Gp.pauseLevel.Text);
    }

    [Theory]
    [InlineData(1024, 768)]  // 4:3
    [InlineData(1680, 1050)] // 16:10
    [InlineData(2560, 1080)] // 21:9
    [InlineData(2560, 800)]  // 32:10
    [InlineData(1280, 720)]  // 16:9: nothing moves
    public void The_driving_controls_keep_to_the_windows_edges_and_corners(int width, int height)
    {
        var run = new ParkingRun(1, frameTime: 1f / 30f);
        var ui = run.App.Ui;
        // The window is resized after the level is built, and the two steps that follow let the
        // layout catch up before anything is measured.
        ui.ScreenSize = new Vector2(width, height);
        run.Harness.Step(2);
        var screen = ui.ScreenSize;
        Rect(run, "Accelerator", out var min, out var max);
        // The accelerator in the bottom-right corner, the steering wheel in the bottom-left, the pause button in the
        // top-right: each within a small margin of the window's edges, whatever its shape.
        float margin = 0.12f * MathF.Min(screen.X, screen.Y);
        // Y grows downwards, so the bottom gap is the height less max.Y. The margin is 12 % of the
        // shorter side, about 92 pixels at 1024 by 768, and the lower bound of zero also fails a
        // control that sticks out of the window.
        Assert.InRange(screen.X - max.X, 0f, margin);
        Assert.InRange(screen.Y - max.Y, 0f, margin);
        Rect(run, "SteeringWheel", out min, out max);
        Assert.InRange(min.X, 0f, margin);
        Assert.InRange(screen.Y - max.Y, 0f, margin);
        Rect(run, "PauseButton", out min, out max);
        Assert.InRange(screen.X - max.X, 0f, margin);
        Assert.InRange(min.Y, 0f, margin);

        // The other side, chosen in the level, goes to the other corners.
        run.App.Store.SetInt(Keys.ControlSide, 1);
        // The choice is stored first and PlaceControls then lays the controls out from it, without
        // reloading the level.
        run.GamePlay.PlaceControls();
        Rect(run, "Accelerator", out min, out _);
        Assert.InRange(min.X, 0f, margin);
    }

    /// <summary>
    /// Takes half the size off the centre and adds it to get two opposite corners, then converts
    /// each to window pixels, the unit of the margins. A centre of (100, 50) and a size of (40, 20)
    /// give (80, 40) and (120, 60) before conversion.
    /// </summary>
    private static void Rect(ParkingRun run, string name, out Vector2 min, out Vector2 max)
    {
        var rect = run.Harness.Object(name).GetComponent<UiRect>()!;
        var ui = run.App.Ui;
        min = ui.ToScreen(rect.Center - rect.Size * 0.5f);
        max = ui.ToScreen(rect.Center + rect.Size * 0.5f);
    }
}
