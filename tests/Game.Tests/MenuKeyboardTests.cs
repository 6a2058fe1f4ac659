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
        Assert.Equal(page, h.Script<ListPages>().Page);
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

    /// <summary>A level list at 200 % text in a 1280 × 720 window, where its tiles come in pages of full size.</summary>
    private static Harness LargeText(string scene, params (string Key, int Value)[] stored)
    {
        var h = MenuFixtures.Game(MenuFixtures.Store(stored.Append((OptionKeys.TextSize, 3)).ToArray()));
        h.App.Ui.ScreenSize = new System.Numerics.Vector2(1280f, 720f);
        h.Load(scene);
        h.Step(2);
        return h;
    }

    private static (string, int)[] Completed(Func<int, string> key, int count) => Enumerable.Range(1, count).Select(n => (key(n), 1)).ToArray();

    [Theory]
    [InlineData(false, 12, 13)]  // parking levels 1-12 done, 12 played last: 13, on a later page
    [InlineData(true, 9, 10)]    // routes 1-9 done, 9 played last: route 10
    public void In_pages_enter_plays_on_from_the_level_played_last_on_the_page_it_opens_at(bool route, int done, int expected)
    {
        var stored = Completed(route ? Keys.RouteLevel : Keys.ParkingLevel, done).Append((route ? Keys.LastRoute : Keys.LastParking, done)).ToArray();
        var h = LargeText(route ? BuildList.LevelSelection2 : BuildList.LevelSelection, stored);
        var pager = h.Script<ListPages>();
        Assert.True(pager.PageCount > 2, "at 200 % the list should be in pages");
        Assert.Equal(pager.PageOf(expected - 1), pager.Page);
        Assert.NotEqual(0, pager.Page);
        Assert.True(h.IsActive(route ? "Route" + expected : "Level" + expected.ToString("00")));
        Tap(h, Key.Enter);
        Assert.True(h.IsActive("Loading"));
        if (route) Assert.Equal(expected - 1, LevelSelection2.LevelNo);
        else
        {
            Assert.Equal(expected, LevelSelection1.LevelNo);
            Assert.Equal(expected, h.Stored(Keys.Number));
        }
    }

    [Fact]
    public void In_pages_the_arrows_walk_a_row_and_turn_the_page_at_its_ends_taking_the_focus_along()
    {
        // Levels 1-20 open: Enter's choice is level 20, the last of its row.
        var h = LargeText(BuildList.LevelSelection, Completed(Keys.ParkingLevel, 19));
        var pager = h.Script<ListPages>();
        int page = pager.PageOf(19);
        Assert.Equal(page, pager.Page);
        Tap(h, Key.Down);
        Assert.Equal("Level20", Focused(h));
        // Past the row's end: the next page, on its first tile of the same row (21, a level to come, under its lock).
        Tap(h, Key.Right);
        Assert.Equal(page + 1, pager.Page);
        Assert.Equal("l21", Focused(h));
        Assert.False(h.IsActive("Level20"));
        // Back past the row's start: the page before, on its last tile of that row.
        Tap(h, Key.Left);
        Assert.Equal(page, pager.Page);
        Assert.Equal("Level20", Focused(h));
        // Inside a row the arrows only move the focus.
        Tap(h, Key.Left);
        Assert.Equal(page, pager.Page);
        Assert.Equal("Level19", Focused(h));
        // The wheel turns the page too.
        h.App.Input.SetAxis("Mouse ScrollWheel", -0.1f);
        h.Step();
        h.App.Input.SetAxis("Mouse ScrollWheel", 0f);
        h.Step();
        Assert.Equal(page + 1, pager.Page);
        Assert.True(h.IsActive("l25") || h.IsActive("Tile25"));
    }
}
