/*
 * Exercises the main menu: how it shows stored settings, how its buttons and Esc switch between
 * the menu, settings and exit panels, and what quitting, the links, the banners and the click
 * sound do. Most tests load the scene over a seeded in-memory store, press buttons by handler name
 * and compare the MainMenu script's objects with the stored keys. Tests that leave the game or
 * open pages pass in a RecordingPlatform, which notes the requests so they can be checked. A
 * button has to be on a visible panel to be pressed, so the order of presses matters.
 */
using BusBay.Engine.Ads;
using BusBay.Engine.Core;
using BusBay.Engine.Testing;
using BusBay.Game.Menus;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

public class MenuMainMenuTests
{
    /// <summary>
    /// Values go into the store before the scene loads, because the menu shows its settings from
    /// the first frame.
    /// </summary>
    private static Harness Menu(params (string, int)[] stored)
    {
        var h = MenuFixtures.Game(MenuFixtures.Store(stored));
        h.Load(BuildList.MainMenu);
        return h;
    }

    private static bool Shown(Harness h, Func<MainMenu, SceneObject> face) => face(h.Script<MainMenu>()).ActiveSelf;

    /// <summary>
    /// The first two rows must agree: a key that was never stored acts like 0, which means music
    /// on, steering and left side.
    /// </summary>
    [Theory]
    // music, control, side (-1: never stored) → music plays, steering, touch, left, right
    [InlineData(-1, -1, -1, true, true, false, true, false)] // first launch
    [InlineData(0, 0, 0, true, true, false, true, false)]
    [InlineData(1, 1, 1, false, false, true, false, true)]
    [InlineData(5, 0, 0, false, true, false, true, false)]  // any music value but 0 is off
    [InlineData(0, 0, 7, true, true, false, false, true)]   // any side but 0 is right
    public void The_first_frame_shows_the_stored_settings(int music, int control, int side, bool plays, bool steering, bool touch, bool left, bool right)
    {
        var stored = new List<(string, int)>();
        // A negative value leaves the key out of the store altogether, which is not the same as
        // storing -1.
        if (music >= 0) stored.Add((Keys.Music, music));
        if (control >= 0) stored.Add((Keys.Control, control));
        if (side >= 0) stored.Add((Keys.ControlSide, side));
        var h = Menu(stored.ToArray());
        var menu = h.Script<MainMenu>();

        Assert.Equal(plays, menu.music.IsPlaying);
        // The object named off is visible while the music plays and on while it is silent: each
        // offers the change and does not tell the state.
        Assert.Equal(plays, menu.off.ActiveSelf);
        Assert.Equal(!plays, menu.on.ActiveSelf);
        Assert.Equal(steering, menu.steeringPng.ActiveSelf);
        Assert.Equal(touch, menu.touchPng.ActiveSelf);
        Assert.Equal(left, menu.leftPng.ActiveSelf);
        Assert.Equal(right, menu.rightPng.ActiveSelf);
        Assert.Equal(1f, h.App.Clock.TimeScale);
    }

    [Fact]
    public void An_unknown_control_type_leaves_both_highlights_as_the_scene_has_them_until_a_button_stores_one()
    {
        // A separate copy of the scene is built without being loaded, to read the highlights as
        // the scene itself sets them. Comparing with these keeps the test valid if the scene's
        // initial highlights change.
        var built = MenuFixtures.Game().App.Scenes.Build(1);
        var scene = built.FindComponents<MainMenu>().Single();
        bool steering = scene.steeringPng.ActiveSelf, touch = scene.touchPng.ActiveSelf;

        // 2 is neither steering (0) nor touch (1), so the menu has no highlight to choose and must
        // leave both alone.
        var h = Menu((Keys.Control, 2));
        var menu = h.Script<MainMenu>();
        Assert.Equal(steering, menu.steeringPng.ActiveSelf);
        Assert.Equal(touch, menu.touchPng.ActiveSelf);

        // Pressing Button stores 1 and switches to touch; Steer below stores 0 and switches back.
        // Either press replaces the unknown value and sets both highlights.
        h.Press("MainMenu.Settings").Press("MainMenu.Button");
        Assert.Equal(1, h.Stored(Keys.Control));
        Assert.True(menu.touchPng.ActiveSelf);
        Assert.False(menu.steeringPng.ActiveSelf);
        h.Press("MainMenu.Steer");
        Assert.Equal(0, h.Stored(Keys.Control));
        Assert.True(menu.steeringPng.ActiveSelf);
        Assert.False(menu.touchPng.ActiveSelf);
    }

    /// <summary>
    /// Leaving the exit question must read the setting again: Exit silences the music in each row,
    /// and No may restart it for a stored 0 but not for 1 or 5.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    public void Exit_then_No_returns_to_the_menu_and_plays_the_music_only_when_it_is_on(int music, bool playsAfter)
    {
        var h = Menu((Keys.Music, music));
        var menu = h.Script<MainMenu>();

        h.Press("MainMenu.Exit");
        Assert.True(h.IsActive("ExitPanel"));
        Assert.False(h.IsActive("MainMenuPanel"));
        Assert.False(menu.music.IsPlaying);

        h.Press("MainMenu.No");
        Assert.False(h.IsActive("ExitPanel"));
        Assert.True(h.IsActive("MainMenuPanel"));
        Assert.Equal(playsAfter, menu.music.IsPlaying);
        Assert.False(h.App.QuitRequested);
    }

    [Fact]
    public void Exit_then_Yes_quits_the_game()
    {
        var platform = new RecordingPlatform();
        var h = MenuFixtures.Game(platform: platform);
        h.Load(BuildList.MainMenu);
        // Yes sits on the exit panel, so Exit has to be pressed first. The request must reach both
        // the app's flag and the platform.
        h.Press("MainMenu.Exit").Press("MainMenu.Yes");
        Assert.True(h.App.QuitRequested);
        Assert.True(platform.QuitRequested);
    }

    [Fact]
    public void Settings_are_stored_when_pressed_and_shown_again_when_the_menu_reopens()
    {
        var h = Menu();
        var menu = h.Script<MainMenu>();
        h.Press("MainMenu.Settings");
        Assert.True(h.IsActive("SettingsPanel"));
        Assert.False(h.IsActive("MainMenuPanel"));
        Assert.True(menu.music.IsPlaying); // opening the settings leaves the music alone

        // Each of these presses writes 1: music off, touch control, right side. They are checked
        // before SettingsBack, which shows that storing does not wait for the panel to close.
        h.Press("MainMenu.MusicOff").Press("MainMenu.Button").Press("MainMenu.RightControl");
        Assert.Equal((1, 1, 1), (h.Stored(Keys.Music), h.Stored(Keys.Control), h.Stored(Keys.ControlSide)));
        Assert.False(menu.music.IsPlaying);
        Assert.True(menu.on.ActiveSelf);
        Assert.False(menu.off.ActiveSelf);
        Assert.True(menu.rightPng.ActiveSelf);
        Assert.False(menu.leftPng.ActiveSelf);

        h.Press("MainMenu.SettingsBack");
        Assert.True(h.IsActive("MainMenuPanel"));
        Assert.False(h.IsActive("SettingsPanel"));
        Assert.Equal(1, h.Stored(Keys.Music));

        // Loading again on the same harness keeps the store but builds a new scene. The script has
        // to be fetched again, since the old reference belongs to the scene that was left.
        h.Load(BuildList.MainMenu);
        menu = h.Script<MainMenu>();
        Assert.False(menu.music.IsPlaying);
        Assert.True(menu.on.ActiveSelf);
        Assert.True(menu.touchPng.ActiveSelf);
        Assert.True(menu.rightPng.ActiveSelf);

        // The way back to 0, where MusicOn must also start the music at once and not just store
        // the value.
        h.Press("MainMenu.Settings").Press("MainMenu.MusicOn").Press("MainMenu.LeftControl");
        Assert.Equal((0, 0), (h.Stored(Keys.Music), h.Stored(Keys.ControlSide)));
        Assert.True(menu.music.IsPlaying);
        Assert.True(menu.off.ActiveSelf);
        Assert.True(menu.leftPng.ActiveSelf);
    }

    [Fact]
    public void Play_shows_the_loading_overlay_and_opens_the_garage()
    {
        var h = Menu();
        h.Press("MainMenu.Play"); // the click: the overlay shows and the garage loads at the start of the next frame
        Assert.True(h.IsActive("Loading"));
        Assert.Equal(BuildList.MainMenu, h.Scene.Name);
        h.Step();
        Assert.Equal(BuildList.Garage, h.Scene.Name);
    }

    [Fact]
    public void The_menu_hides_the_corner_banners_and_shows_the_adaptive_one()
    {
        var h = MenuFixtures.Game();
        h.App.Ads.ShowBannerTopLeft();
        h.App.Ads.ShowBannerTopRight();
        // Both corner banners are up before the menu opens, so hiding them has a visible effect.
        // The record is cleared so that the comparison sees just the menu's calls, in order.
        h.App.Ads.ClearRecord();
        h.Load(BuildList.MainMenu);
        Assert.Equal(new[] { "HideTopLeftBanner", "HideTopRightBanner", "ShowAdaptiveBanner" }, h.App.Ads.Calls);
        Assert.True(h.App.Ads.IsShown(BannerSlot.AdaptiveTop));
        Assert.False(h.App.Ads.IsShown(BannerSlot.TopLeft));
        Assert.False(h.App.Ads.IsShown(BannerSlot.TopRight));
    }

    [Theory]
    [InlineData("MainMenu.RateUs", "https://store.example/store/apps/details?id=org.example.otherbus")]
    [InlineData("MainMenu.More", "https://store.example/store/apps/dev?id=Other+Studio")]
    [InlineData("MainMenu.PrivacyPolicy", "https://other.example/privacy.html")]
    public void The_links_open_the_configured_pages_for_the_running_build(string handler, string address)
    {
        // The expected addresses are put together from these values: the host already ends in a
        // slash, so the path follows without another, and the developer id goes in unchanged, plus
        // sign included.
        var settings = new GameSettings
        {
            StoreHost = "https://store.example/",
            DeveloperId = "Other+Studio",
            PrivacyPolicyUrl = "https://other.example/privacy.html",
        };
        // The application id in the rating address comes from the platform and not from the
        // settings, so a build with another id links to its own page.
        var platform = new RecordingPlatform("org.example.otherbus");
        var h = MenuFixtures.Game(platform: platform, settings: settings);
        h.Load(BuildList.MainMenu);
        h.Press(handler);
        Assert.Equal(new[] { address }, platform.Opened);
    }

    [Fact]
    public void A_privacy_address_that_is_not_a_web_page_is_not_opened_and_is_logged()
    {
        var platform = new RecordingPlatform();
        // This is a well-formed address but with a file scheme, so it has to be turned down for
        // its scheme. The log line must name the address, and the press itself must not throw.
        var h = MenuFixtures.Game(platform: platform, settings: new GameSettings { PrivacyPolicyUrl = "file:///etc/passwd" });
        h.Load(BuildList.MainMenu);
        h.Press("MainMenu.PrivacyPolicy");
        Assert.Empty(platform.Opened);
        Assert.Contains(h.App.Log.Lines, l => l.Contains("file:///etc/passwd"));
    }

    [Fact]
    public void Esc_asks_to_leave_from_the_menu_and_goes_back_from_the_exit_question_and_the_settings()
    {
        var h = Menu();
        var menu = h.Script<MainMenu>();
        // A tap is only queued on the input; the frame that follows lets the menu react to it.
        void Esc() { h.App.Input.TapKey(BusBay.Engine.Input.Key.Escape); h.Step(); }

        // Esc on the menu acts as Exit and on the question as No. From the settings it must go
        // back one level and not raise the question, which the last assertion checks.
        Esc();
        Assert.True(menu.ExitPanel.ActiveSelf);
        Assert.False(menu.MainMenuPanel.ActiveSelf);
        Esc();
        Assert.False(menu.ExitPanel.ActiveSelf);
        Assert.True(menu.MainMenuPanel.ActiveSelf);

        h.Press("MainMenu.Settings");
        Esc();
        Assert.False(menu.SettingsPanel.ActiveSelf);
        Assert.True(menu.MainMenuPanel.ActiveSelf);
        Assert.False(menu.ExitPanel.ActiveSelf);
    }

    [Fact]
    public void A_click_on_a_button_ticks_and_a_click_beside_the_buttons_or_a_drag_off_one_does_not()
    {
        var h = Menu();
        var tick = h.Scene.FindComponents<UiClickSound>().Single().click;
        var settings = h.Component<BusBay.Engine.UI.UiRect>("Settings").Center;

        // This point lies beside the buttons, so the click reaches none of them.
        h.Click(new System.Numerics.Vector2(1500f, 900f));
        Assert.Equal(0, tick.PlayCount);
        // Pressing on Settings and letting go elsewhere is not a click. The count staying at 0
        // shows that the sound belongs to a completed click and not to the press.
        h.Drag(settings, new System.Numerics.Vector2(1500f, 900f), 3);
        Assert.Equal(0, tick.PlayCount);
        h.Click(settings);
        Assert.Equal(1, tick.PlayCount);
        Assert.True(h.Script<MainMenu>().SettingsPanel.ActiveSelf);
    }
}
