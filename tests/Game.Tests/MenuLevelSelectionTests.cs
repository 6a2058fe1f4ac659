using BusBay.Engine.Core;
using BusBay.Engine.Testing;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

public class MenuLevelSelectionTests
{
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
        var open = new List<int>();
        for (int n = 1; n <= ParkingLevels.Tiles; n++)
        {
            var tile = h.Scene.Find("Level" + n.ToString("00"));
            if (tile is null) continue;
            var center = tile.GetComponent<BusBay.Engine.UI.UiRect>()!.Center;
            if (h.App.Ui.HitTest(h.Scene, center) == tile.GetComponent<BusBay.Engine.UI.Button>()) open.Add(n);
        }
        return open.ToArray();
    }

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
        var h = Parking(Enumerable.Range(1, 20).Select(n => (Keys.ParkingLevel(n), 1)).ToArray());
        Assert.Equal(Enumerable.Range(1, 20), OpenParkingLevels(h));
        var list = h.Script<LevelSelection1>();
        foreach (var cover in new[] { list.l21, list.l22, list.l25, list.l30 })
            Assert.True(cover.ActiveInHierarchy);
    }

    [Fact]
    public void Choosing_parking_level_7_sets_the_shared_level_stores_it_and_opens_the_overlay()
    {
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
        var error = Assert.Throws<InvalidOperationException>(() => h.Press("LevelSelection1.Level07"));
        Assert.Contains("covered by 'l7'", error.Message);
        Assert.Equal(0, LevelSelection1.LevelNo);
    }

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
        var h = Route(Enumerable.Range(1, 9).Select(n => (Keys.RouteLevel(n), 1)).ToArray());
        h.Click(h.Component<BusBay.Engine.UI.UiRect>("Route" + route).Center);
        Assert.Equal(index, LevelSelection2.LevelNo);
        Assert.True(h.IsActive("Loading"));
        Assert.False(h.IsActive("LevelsPanel"));
    }

    [Fact]
    public void A_locked_route_is_not_chosen_by_a_click()
    {
        var h = Route();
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

    [Theory]
    [InlineData(BuildList.LevelSelection, 0, true)]
    [InlineData(BuildList.LevelSelection, 1, false)]
    [InlineData(BuildList.LevelSelection2, 0, true)]
    [InlineData(BuildList.LevelSelection2, 3, false)]
    public void A_list_sets_its_music_and_banners_when_it_opens(string list, int music, bool plays)
    {
        var h = MenuFixtures.Game(MenuFixtures.Store((Keys.Music, music)));
        h.App.Clock.TimeScale = 0.01f;
        h.App.Ads.ShowBannerTopLeft();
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
        var parking = Parking(("lvl1", 1), ("lvl3", 1), ("lvl4", 2), ("lvl20", 1));
        var ticked = Enumerable.Range(1, LevelCatalog.Game.ParkingCount)
            .Where(n => parking.Object("Level" + n.ToString("00")).Find("Done")!.ActiveInHierarchy).ToArray();
        Assert.Equal(new[] { 1, 3, 20 }, ticked);

        var route = Route(("lv2", 1), ("lv3", 0));
        var routes = Enumerable.Range(1, LevelCatalog.Game.RouteCount).Where(n => route.Object("Route" + n).Find("Done")!.ActiveInHierarchy).ToArray();
        Assert.Equal(new[] { 2 }, routes);
    }

    private static (string, int) Parse(string entry)
    {
        var parts = entry.Split('=');
        return (parts[0], int.Parse(parts[1]));
    }
}
