/*
 * Drives the parking level list and the route list through a headless harness and checks which
 * entries a stored game opens, what choosing one sets and how the pages turn. Most tests seed a
 * store with key/value pairs, load one list scene on it, act by press, click, key or wheel, and
 * then read the scene, the store or the static LevelNo fields. Seeding has to come before the
 * load, because the lists take their locks, ticks, music and starting page from what is there when
 * they open. LevelNo counts from 1 in the parking list and from 0 in the route list.
 */
using BusBay.Engine.Core;
using BusBay.Engine.Testing;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

public class MenuLevelSelectionTests
{
    /// <summary>
    /// With no arguments the store is empty, which stands for a first run.
    /// </summary>
    private static Harness Parking(params (string, int)[] stored)
    {
        var h = MenuFixtures.Game(MenuFixtures.Store(stored));
        h.Load(BuildList.LevelSelection);
        return h;
    }

    private static Harness Route(params (string, int)[] stored)
    {
        var h = MenuFixtures.Game(MenuFixtures.Store(stored));
        h.Load(BuildList.LevelSelection2);
        return h;
    }

    /// <summary>The parking levels a player can press: a tile whose button is not covered by its lock.</summary>
    private static int[] OpenParkingLevels(Harness h)
    {
        // Asks the UI what a click at the tile's centre would land on, so a lock drawn over the
        // button counts as closed without any lock being looked up by name. The result is
        // ascending, which the exact array comparisons rely on.
        var open = new List<int>();
        for (int n = 1; n <= ParkingLevels.Tiles; n++)
        {
            // Tile names carry two digits: 7 gives "Level07".
            var tile = h.Scene.Find("Level" + n.ToString("00"));
            if (tile is null) continue;
            var center = tile.GetComponent<BusBay.Engine.UI.UiRect>()!.Center;
            if (h.App.Ui.HitTest(h.Scene, center) == tile.GetComponent<BusBay.Engine.UI.Button>()) open.Add(n);
        }
        return open.ToArray();
    }

    /// <summary>
    /// Level n+1 opens when the key of level n reads exactly 1. In the last row lvl1 and lvl2 open
    /// 2 and 3, while the -1 in lvl3 leaves 4 shut. Level 1 has no predecessor, so it is in every
    /// expected list.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { 1 })]                       // first run: only level 1
    [InlineData(new[] { "lvl5=1" }, new[] { 1, 6 })]                // opens 6 only, not 2 … 5
    [InlineData(new[] { "lvl5=2" }, new[] { 1 })]                   // 2 is not "completed"
    [InlineData(new[] { "lvl20=1" }, new[] { 1 })]                  // the last level opens nothing
    [InlineData(new[] { "lvl1=1", "lvl2=1", "lvl3=-1" }, new[] { 1, 2, 3 })]
    public void The_parking_list_opens_a_level_only_after_its_predecessor_is_completed(string[] keys, int[] open)
    {
        var h = Parking(keys.Select(Parse).ToArray());
        Assert.Equal(open, OpenParkingLevels(h));
    }

    [Fact]
    public void With_every_level_completed_levels_21_to_30_stay_locked()
    {
        // Completing level 20 would open 21 by the predecessor rule alone; the test shows that the
        // rule stops at 20.
        var h = Parking(Enumerable.Range(1, 20).Select(n => (Keys.ParkingLevel(n), 1)).ToArray());
        Assert.Equal(Enumerable.Range(1, 20), OpenParkingLevels(h));
        var list = h.Script<LevelSelection1>();
        foreach (var cover in new[] { list.l21, list.l22, list.l25, list.l30 })
            Assert.True(cover.ActiveInHierarchy);
    }

    [Fact]
    public void Choosing_parking_level_7_sets_the_shared_level_stores_it_and_opens_the_overlay()
    {
        // Level 6 is the only key needed, since a level looks just at the one before it.
        var h = Parking((Keys.ParkingLevel(6), 1));
        h.Press("LevelSelection1.Level07");
        Assert.Equal(7, LevelSelection1.LevelNo);
        Assert.Equal(7, h.Stored(Keys.Number));
        Assert.False(h.IsActive("LevelsPanel"));
        Assert.True(h.IsActive("Loading"));
        Assert.Equal(BuildList.LevelSelection, h.Scene.Name); // the overlay loads the level, not the list
    }

    [Fact]
    public void A_locked_parking_level_cannot_be_pressed()
    {
        var h = Parking();
        // Press refuses a covered button by throwing, and the message names the covering object,
        // so the test proves that l7 is what blocks the press.
        var error = Assert.Throws<InvalidOperationException>(() => h.Press("LevelSelection1.Level07"));
        Assert.Contains("covered by 'l7'", error.Message);
        Assert.Equal(0, LevelSelection1.LevelNo);
    }

    /// <summary>
    /// Cover i hides route i+2, because route 1 has no cover. With lv2=1 the second cover goes and
    /// route 3 opens, though route 2 stays covered.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { true, true, true })]
    [InlineData(new[] { "lv1=1" }, new[] { false, true, true })]     // route 1 done: route 2 opens
    [InlineData(new[] { "lv1=2" }, new[] { true, true, true })]
    [InlineData(new[] { "lv2=1" }, new[] { true, false, true })]
    public void The_route_list_removes_entry_i_once_route_i_plus_1_is_completed(string[] keys, bool[] firstCovers)
    {
        var h = Route(keys.Select(Parse).ToArray());
        var covers = h.Script<LevelSelection2>().UnlockButtons;
        Assert.Equal(BusBay.Game.Content.LevelCatalog.Game.RouteCount - 1, covers.Count);
        Assert.Equal(firstCovers, covers.Take(3).Select(c => c.ActiveSelf).ToArray());
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(10, 9)]
    public void A_route_button_chooses_its_route_index(int route, int index)
    {
        // Completing routes 1 to 9 opens 2 to 10, so every card in the rows is free to click, and
        // all ten are on the first page.
        var h = Route(Enumerable.Range(1, 9).Select(n => (Keys.RouteLevel(n), 1)).ToArray());
        // A click at the card's centre goes to whatever lies on top there, so it would also fail
        // if a cover were still in the way.
        h.Click(h.Component<BusBay.Engine.UI.UiRect>("Route" + route).Center);
        Assert.Equal(index, LevelSelection2.LevelNo);
        Assert.True(h.IsActive("Loading"));
        Assert.False(h.IsActive("LevelsPanel"));
    }

    [Fact]
    public void A_locked_route_is_not_chosen_by_a_click()
    {
        var h = Route();
        // LevelNo is static and could hold another test's choice. Route 2 would set it to 1, so a
        // 0 afterwards means the click chose nothing.
        LevelSelection2.LevelNo = 0;
        h.Click(h.Component<BusBay.Engine.UI.UiRect>("Route2").Center);
        Assert.Equal(0, LevelSelection2.LevelNo);
        Assert.False(h.IsActive("Loading"));
    }

    [Theory]
    [InlineData(BuildList.LevelSelection, "LevelSelection1.Back")]
    [InlineData(BuildList.LevelSelection2, "LevelSelection2.Back")]
    public void Back_returns_to_the_mode_selection(string list, string back)
    {
        var h = MenuFixtures.Game();
        h.Load(list);
        h.Press(back).Step();
        Assert.Equal(BuildList.ModeSelection, h.Scene.Name);
    }

    /// <summary>
    /// Music plays when the stored value is 0; both 1 and 3 keep it silent.
    /// </summary>
    [Theory]
    [InlineData(BuildList.LevelSelection, 0, true)]
    [InlineData(BuildList.LevelSelection, 1, false)]
    [InlineData(BuildList.LevelSelection2, 0, true)]
    [InlineData(BuildList.LevelSelection2, 3, false)]
    public void A_list_sets_its_music_and_banners_when_it_opens(string list, int music, bool plays)
    {
        var h = MenuFixtures.Game(MenuFixtures.Store((Keys.Music, music)));
        // A slowed clock and a banner already showing give the list something to undo; from a
        // fresh state the checks on both could pass without the list doing anything.
        h.App.Clock.TimeScale = 0.01f;
        h.App.Ads.ShowBannerTopLeft();
        // Cleared before the load, so that the record holds only the list's own calls, compared
        // below in order.
        h.App.Ads.ClearRecord();
        h.Load(list);
        var source = h.Component<BusBay.Engine.Audio.AudioSource>("Music");
        Assert.Equal(plays, source.IsPlaying);
        Assert.Equal(new[] { "HideAllBanners", "ShowAdaptiveBanner" }, h.App.Ads.Calls);
        Assert.Equal(1f, h.App.Clock.TimeScale);
    }

    [Fact]
    public void The_lists_tick_exactly_the_levels_whose_key_reads_one()
    {
        // The 2 in lvl4 and the 0 in lv3 are the near misses: a key that exists but does not read
        // 1 earns no tick.
        var parking = Parking(("lvl1", 1), ("lvl3", 1), ("lvl4", 2), ("lvl20", 1));
        var ticked = Enumerable.Range(1, LevelCatalog.Game.ParkingCount)
            .Where(n => parking.Object("Level" + n.ToString("00")).Find("Done")!.ActiveInHierarchy).ToArray();
        Assert.Equal(new[] { 1, 3, 20 }, ticked);

        var route = Route(("lv2", 1), ("lv3", 0));
        var routes = Enumerable.Range(1, LevelCatalog.Game.RouteCount).Where(n => route.Object("Route" + n).Find("Done")!.ActiveInHierarchy).ToArray();
        Assert.Equal(new[] { 2 }, routes);
    }

    [Fact]
    public void The_route_list_holds_every_route_ten_to_a_page_turned_by_the_arrows_the_keys_and_the_wheel()
    {
        var h = Route();
        // Rounds up: 10 routes make one page, 11 make two. The paging steps below need at least
        // two.
        int pages = (RouteLevels.Count + 9) / 10;
        Assert.True(pages >= 2);
        var pager = h.Script<ListPages>();
        Assert.Equal(0, pager.Page);
        Assert.True(h.IsActive("Route10"));
        Assert.False(h.IsActive("Route11"));
        Assert.Equal("1 / " + pages, h.Text("PageNumber"));
        Assert.False(h.IsActive("PreviousPage"));

        h.Press("ListPages.NextPage");
        // The second page ends at route 20, or at the last route when there are fewer.
        Assert.True(h.IsActive("Route11") && h.IsActive("Route" + Math.Min(20, RouteLevels.Count)));
        Assert.False(h.IsActive("Route1"));
        Assert.Equal("2 / " + pages, h.Text("PageNumber"));
        h.HoldKey(BusBay.Engine.Input.Key.Left);
        Assert.Equal(0, pager.Page);
        h.HoldKey(BusBay.Engine.Input.Key.Right);
        Assert.Equal(1, pager.Page);
        // The wheel: towards the player is the next page, away the one before; it never turns past the ends.
        h.App.Input.SetAxis("Mouse ScrollWheel", 0.1f);
        h.Step();
        // Back to rest for a frame, so that the next notch is a separate turn of the wheel.
        h.App.Input.SetAxis("Mouse ScrollWheel", 0f);
        h.Step();
        Assert.Equal(0, pager.Page);
        h.App.Input.SetAxis("Mouse ScrollWheel", 0.1f);
        h.Step();
        Assert.Equal(0, pager.Page);
        h.App.Input.SetAxis("Mouse ScrollWheel", -0.1f);
        // More frames than there are pages to turn, so the pager runs into the last page and has
        // to stay there.
        h.Step(pages + 2);
        h.App.Input.SetAxis("Mouse ScrollWheel", 0f);
        Assert.Equal(pages - 1, pager.Page);
        Assert.False(h.IsActive("NextPage"));
    }

    [Fact]
    public void A_catalogue_of_any_length_gets_as_many_pages_with_its_last_card_on_the_last()
    {
        // Pads the catalogue with copies of the first route up to 27, which gives three pages (27
        // + 9 over 10) and 26 covers. The fixed numbers hold while the game's own catalogue has no
        // more than 27 routes.
        var catalog = LevelCatalog.Game;
        while (catalog.RouteCount < 27) catalog = catalog.WithRoute(RouteLevels.All[0]);
        var h = MenuFixtures.Game(catalog: catalog);
        h.Load(BuildList.LevelSelection2);
        var pager = h.Script<ListPages>();
        Assert.Equal(3, pager.PageCount);
        Assert.Equal(26, h.Script<LevelSelection2>().UnlockButtons.Count);
        Assert.Equal("1 / 3", h.Text("PageNumber"));
        h.Press("ListPages.NextPage").Press("ListPages.NextPage");
        // The third page holds routes 21 to 27, and the last is locked because nothing is stored.
        Assert.True(h.IsActive("Route27") && h.IsActive("Route21") && h.IsActive("Lock27"));
        Assert.False(h.IsActive("Route20"));
        Assert.Equal("3 / 3", h.Text("PageNumber"));
    }

    /// <summary>
    /// With 10 completed, keys 1 to 10 are stored and route 11 is open; with 0 the range is empty
    /// and its lock stays.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(0, true)]
    public void Route_11_opens_once_route_10_is_completed_and_its_card_chooses_index_10(int completed, bool locked)
    {
        var h = Route(Enumerable.Range(1, completed).Select(n => (Keys.RouteLevel(n), 1)).ToArray());
        LevelSelection2.LevelNo = 0;
        // Route 11 is the first card of the second page, so the page must be turned before it can
        // be clicked.
        h.Press("ListPages.NextPage");
        Assert.Equal(locked, h.IsActive("Lock11"));
        h.Click(h.Component<BusBay.Engine.UI.UiRect>("Route11").Center);
        Assert.Equal(locked ? 0 : 10, LevelSelection2.LevelNo);
        Assert.Equal(!locked, h.IsActive("Loading"));
    }

    [Fact]
    public void The_route_list_opens_at_the_page_of_the_route_last_chosen()
    {
        var h = MenuFixtures.Game();
        // Index 12 is route 13, and 12 / 10 puts it on page index 1. It is set before the load
        // because the starting page is picked as the list opens.
        LevelSelection2.LevelNo = 12;
        h.Load(BuildList.LevelSelection2);
        Assert.Equal(1, h.Script<ListPages>().Page);
        Assert.True(h.IsActive("Route13"));
    }

    /// <summary>
    /// Attribute arguments cannot be tuples, so the rows spell each pair as text: "lvl3=-1" becomes
    /// ("lvl3", -1).
    /// </summary>
    private static (string, int) Parse(string entry)
    {
        var parts = entry.Split('=');
        return (parts[0], int.Parse(parts[1]));
    }
}
