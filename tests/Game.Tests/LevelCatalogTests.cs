/*
 * Checks the rules that the level catalogue keeps for its rows and the layouts made from them.
 * Parking levels are looked up by a number from 1, routes by an index from 0, and requests outside
 * those ranges throw. Adding a level yields a new catalogue and leaves the existing one and its
 * layouts alone. A last test goes through the theme enums, so a new theme value is covered as soon
 * as it is declared.
 */
using BusBay.Game.Content;
using BusBay.Game.Parking;

namespace BusBay.Game.Tests;

public class LevelCatalogTests
{
    [Fact]
    public void The_game_has_the_twenty_parking_levels_the_mode_offers_numbered_in_order()
    {
        var rows = LevelCatalog.Game.Parking;
        Assert.Equal(ParkingLevels.Playable, rows.Count);
        for (int i = 0; i < rows.Count; i++) Assert.Equal(i + 1, rows[i].Number);
        Assert.True(ParkingLevels.Tiles > ParkingLevels.Playable);
    }

    [Fact]
    public void A_parking_level_added_to_a_copy_gets_a_layout_and_leaves_every_other_level_as_it_was()
    {
        var game = LevelCatalog.Game;
        var last = game.Parking[^1];
        // A harder twin of the last level: the same poses, another seed.
        var row = last with { Number = last.Number + 1, Seed = 77, RoadWidth = last.RoadWidth - 0.2f, BayWidth = last.BayWidth - 0.05f };
        // The new row must carry the next number, here 21 after 20, because rows are accepted only
        // in order.
        var copy = game.WithParkingLevel(row);
        Assert.Equal(game.ParkingCount + 1, copy.ParkingCount);
        Assert.Equal(ParkingLevels.Playable, game.ParkingCount);

        var added = copy.ParkingLayout(row.Number);
        Assert.Equal(row.RoadWidth, added.RoadWidth);
        Assert.Equal(row.BayWidth, added.Lot.BayWidth);
        Assert.True(added.Lot.Reverse);
        Assert.NotEmpty(added.Course);
        // The levels before it are the game's own (their roads, zones and poses do not depend on how many levels there are).
        for (int level = 1; level <= game.ParkingCount; level++) Assert.Same(game.ParkingLayout(level), copy.ParkingLayout(level));
        // The check above compares references; this catalogue is made from the 21 rows through the
        // constructor, and its layouts are compared value by value.
        var fresh = new LevelCatalog(copy.Parking, copy.Routes);
        for (int level = 1; level <= game.ParkingCount; level++)
        {
            var a = game.ParkingLayout(level);
            var b = fresh.ParkingLayout(level);
            Assert.Equal(a.Road, b.Road);
            Assert.Equal(a.Poses, b.Poses);
            Assert.Equal(a.EdgeZones, b.EdgeZones);
            Assert.Equal(a.LotZones, b.LotZones);
            Assert.Equal(a.Obstacles, b.Obstacles);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void A_level_outside_the_catalogue_is_refused_with_its_range(int level)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => LevelCatalog.Game.ParkingLayout(level));
        Assert.Contains("Parking levels run from 1 to 20.", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => RespawnPoses.At(level, 1));
        // Routes count from 0, so RouteCount itself is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelCatalog.Game.Route(LevelCatalog.Game.RouteCount));
    }

    [Fact]
    public void Rows_out_of_order_are_refused()
    {
        // The swap works on a list of its own, so the shared catalogue keeps its order for the
        // other tests.
        var rows = new List<ParkingLevelRow>(LevelCatalog.Game.Parking);
        (rows[0], rows[1]) = (rows[1], rows[0]);
        Assert.Throws<ArgumentException>(() => new LevelCatalog(rows, LevelCatalog.Game.Routes));
    }

    [Fact]
    public void Every_theme_has_a_look_of_its_own()
    {
        foreach (var theme in Enum.GetValues<RouteTheme>())
        {
            var style = RouteStyles.Of(theme);
            // A theme that fell back on another theme's style would fail here.
            Assert.Equal(theme, style.Theme);
            Assert.NotEmpty(style.Skies());
        }
        var parking = Enum.GetValues<LevelTheme>().Select(ParkingThemes.Of).ToList();
        // Distinct drops equal entries, so two themes that share one look make the counts differ.
        Assert.Equal(parking.Count, parking.Distinct().Count());
    }
}
