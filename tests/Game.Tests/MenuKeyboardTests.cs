using BusBay.Engine.Input;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game.Menus;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>What Enter, the arrows and Esc do on the menus before the mouse is touched: each screen's Enter presses its
/// main choice, and no overlay lets the focus reach a button behind it.</summary>
public class MenuKeyboardTests
{
    private static void Tap(Harness h, Key key, int frames = 1)
    {
        h.App.Input.TapKey(key);
        h.Step(frames);
    }

    private static string? Focused(Harness h) => h.App.Ui.Focused?.Owner.Name;

    [Fact]
    public void Enter_on_the_mode_selection_plays_the_first_mode_and_the_first_arrow_shows_the_focus_on_it()
    {
        var h = MenuFixtures.Game();
        h.Load(BuildList.ModeSelection);
        Tap(h, Key.Down);
        Assert.Equal("ParkingMode", Focused(h));

        var again = MenuFixtures.Game();
        again.Load(BuildList.ModeSelection);
        Tap(again, Key.Enter, 2);
        Assert.Equal(BuildList.LevelSelection, again.Scene.Name);
    }

    [Theory]
    [InlineData(new string[0], 0, 1)]                                  // first run: level 1
    [InlineData(new[] { "lvl1", "lvl2", "lvl3", "lvl4", "lvl5" }, 0, 6)] // nothing played yet: the highest open
    [InlineData(new[] { "lvl1", "lvl2", "lvl3", "lvl4", "lvl5" }, 3, 4)] // level 3 was completed since: the next
    [InlineData(new[] { "lvl1", "lvl2" }, 3, 3)]                         // level 3 played, not completed: again
    [InlineData(new[] { "lvl1", "lvl2", "lvl3", "lvl4", "lvl5" }, 20, 20)]
    public void Enter_on_the_parking_list_plays_on_from_the_level_played_last(string[] completed, int lastPlayed, int expected)
    {
        var stored = completed.Select(k => (k, 1)).ToList();
        if (lastPlayed > 0) stored.Add((Keys.LastParking, lastPlayed));
        // Level 20 counts as open here only because the test opens it.
        if (lastPlayed == 20) stored.Add((Keys.ParkingLevel(19), 1));
        var h = MenuFixtures.Game(MenuFixtures.Store(stored.ToArray()));
        h.Load(BuildList.LevelSelection);
        Tap(h, Key.Enter);
        Assert.Equal(expected, LevelSelection1.LevelNo);
        Assert.True(h.IsActive("Loading"));
        Assert.Equal(expected, h.Stored(Keys.Number)); // the tile's own operation ran
    }

    [Fact]
    public void A_level_played_last_that_is_locked_now_gives_the_list_no_main_choice()
    {
        var h = MenuFixtures.Game(MenuFixtures.Store((Keys.LastParking, 7)));
        h.Load(BuildList.LevelSelection);
        Tap(h, Key.Enter);
        Assert.False(h.IsActive("Loading"));
        Assert.Equal(BuildList.LevelSelection, h.Scene.Name); // not back to the modes either
        Assert.NotNull(Focused(h));
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]      // first run: the first route
    [InlineData(10, 10, 10, 1)]   // route 10 done and played last: route 11, on the second page
    [InlineData(4, 3, 2, 0)]      // route 3 played last and not completed
    public void Enter_on_the_route_list_plays_on_from_the_route_played_last_on_its_page(int completed, int lastPlayed, int index, int page)
    {
        var stored = Enumerable.Range(1, completed).Select(n => (Keys.RouteLevel(n), 1)).ToList();
        if (lastPlayed > 0) stored.Add((Keys.LastRoute, lastPlayed));
        if (completed == 4) stored.Remove((Keys.RouteLevel(3), 1));
        var h = MenuFixtures.Game(MenuFixtures.Store(stored.ToArray()));
        h.Load(BuildList.LevelSelection2);
        Assert.Equal(page, h.Script<RouteListPages>().Page);
        Tap(h, Key.Enter);
        Assert.Equal(index, LevelSelection2.LevelNo);
        Assert.True(h.IsActive("Loading"));
    }

    [Fact]
    public void A_level_run_keeps_which_level_was_played_for_the_lists()
    {
        var parking = new ParkingRun(4);
        Assert.Equal(4, parking.App.Store.GetInt(Keys.LastParking));
        var route = new RouteFixture(2);
        Assert.Equal(3, route.H.Stored(Keys.LastRoute));
    }

    [Fact]
    public void How_to_play_keeps_the_focus_on_its_own_button_and_enter_closes_it()
    {
        var h = MenuFixtures.Game();
        h.Load(BuildList.ModeSelection);
        h.Press("Modess.Mode1");
        Assert.True(h.IsActive("LevelsPanel"));
        foreach (var key in new[] { Key.Down, Key.Up, Key.Left, Key.Up, Key.Tab, Key.Tab, Key.Right, Key.Up })
        {
            Tap(h, key);
            Assert.Equal("GotIt", Focused(h));
        }
        Assert.IsType<Image>(h.App.Ui.HitTest(h.Scene, h.Component<UiRect>("Back").Center)); // the garage button is covered
        Tap(h, Key.Enter);
        Assert.False(h.IsActive("LevelsPanel"));
        Assert.Equal(BuildList.ModeSelection, h.Scene.Name);
    }

    [Fact]
    public void The_exit_dialog_opens_on_no_so_esc_then_enter_keeps_playing()
    {
        var h = MenuFixtures.Game();
        h.Load(BuildList.MainMenu);
        Tap(h, Key.Escape);
        Assert.True(h.IsActive("ExitPanel"));
        Tap(h, Key.Enter);
        Assert.False(h.IsActive("ExitPanel"));
        Assert.True(h.IsActive("MainMenuPanel"));
        Assert.False(h.App.QuitRequested);

        // With the focus shown on EXIT, the dialog takes it onto NO.
        Tap(h, Key.Down);
        for (int i = 0; i < 6 && Focused(h) != "Exit"; i++) Tap(h, Key.Down);
        Assert.Equal("Exit", Focused(h));
        Tap(h, Key.Enter, 2);
        Assert.True(h.IsActive("ExitPanel"));
        Assert.Equal("No", Focused(h));
        Tap(h, Key.Enter);
        Assert.False(h.App.QuitRequested);
        Assert.True(h.IsActive("MainMenuPanel"));
    }
}
