using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Route;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>
/// The level scenes follow the catalogue: one with a 21st parking row and a 16th route loads at every level number.
/// The parking scene keeps the mode's range (levels 1 to 20 play and book "lvl" + N; any other number is a run without
/// a level that books nothing), and the 16th route plays to its finish with the autopilot and books "lv16".
/// </summary>
public class CatalogueWiringTests
{
    private static LevelCatalog Bigger()
    {
        var game = LevelCatalog.Game;
        var last = game.Parking[^1];
        var row = last with { Number = last.Number + 1, Seed = 77 };
        var route = new RouteLevelPlan("Depot Loop", "Once round the block", RouteTheme.Town, 8f, RoadLook.Pavement, 3, 11f, new CourseStep[]
        {
            new CourseStep.Straight(RouteLevelPlan.StartS),
            new CourseStep.Coins(40, 4), new CourseStep.Straight(120),
            new CourseStep.Turn(90, 24),
            new CourseStep.Stop(30), new CourseStep.Straight(90),
            new CourseStep.Turn(-90, 24),
            new CourseStep.Checkpoint(20), new CourseStep.Coins(50, 3), new CourseStep.Straight(110),
            new CourseStep.Finish(40),
            new CourseStep.Straight(40 + 80),
        }, Seed: 16);
        Assert.Null(LevelFiles.Check(LevelFile.Of(route), "Depot Loop"));
        return game.WithParkingLevel(row).WithRoute(route);
    }

    /// <summary>A game on <paramref name="catalog"/> (which starts its shared fields afresh), the level chosen, the scene loaded.</summary>
    private static Harness Load(LevelCatalog catalog, string scene, Action choose)
    {
        var app = BusBayGame.Create(SavedSettings.InMemory(), seed: 99, catalog: catalog);
        app.RethrowScriptErrors = true;
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        choose();
        Store.counter = 0;
        return new Harness(app).Load(scene);
    }

    [Fact]
    public void Every_parking_number_loads_and_only_the_mode_range_plays_and_books()
    {
        var catalog = Bigger();
        Assert.Equal(21, catalog.ParkingCount);
        foreach (int level in new[] { 0, 1, 2, 7, 19, 20, 21, 22, -1 })
        {
            var h = Load(catalog, BuildList.ParkingLevels, () => LevelSelection1.LevelNo = level);
            var gp = h.Script<GamePlay>();
            Assert.Equal(21, gp.levelRoots.Length);
            Assert.Same(gp.lv1, gp.LevelRoot(1));
            Assert.Same(gp.lv20, gp.LevelRoot(20));
            Assert.Equal("lv21", gp.LevelRoot(21)!.Name);
            h.Step(2);
            bool plays = level is >= 1 and <= 20;
            for (int n = 1; n <= 21; n++) Assert.Equal(plays && n == level, gp.LevelRoot(n)!.ActiveSelf);
            // The booking: a level of the range books its key; any other number books none.
            GamePlay.dropBool = true;
            h.Step(2);
            for (int n = 1; n <= 22; n++) Assert.Equal(plays && n == level ? 1 : 0, h.Stored(Keys.ParkingLevel(n)));
            Assert.Equal(plays ? 1 : 0, h.Stored(LevelRecords.StarsKey(false, level)) > 0 ? 1 : 0);
            Assert.Equal(0, h.App.ScriptErrors);
        }
    }

    [Fact]
    public void Every_route_loads_and_the_sixteenth_is_driven_to_its_finish_and_books_lv16()
    {
        var catalog = Bigger();
        Assert.Equal(16, catalog.RouteCount);
        for (int index = 0; index < catalog.RouteCount; index++)
        {
            int chosen = index;
            var h = Load(catalog, BuildList.RouteLevels, () => LevelSelection2.LevelNo = chosen);
            var gp = h.Script<GamePlayNew>();
            Assert.Equal(16, gp.Level.Length);
            h.Step(2);
            for (int i = 0; i < gp.Level.Length; i++) Assert.Equal(i == index, gp.Level[i].ActiveSelf);
            Assert.Equal(catalog.Routes[index].Title, h.Text("LevelTitle"));
            if (index < catalog.RouteCount - 1) continue;

            var fails = new List<SceneObject>();
            h.Scene.FindAllWithTag("Failed", fails);
            var pilot = h.Object("GameController").AddComponent(new RouteAutopilot { controller = gp });
            h.StepUntil(() => gp.completePanel.ActiveSelf || gp.chancePanel.ActiveSelf || gp.failPanel.ActiveSelf, 180f);
            Assert.True(gp.completePanel.ActiveSelf, $"stopped at {gp.ActiveBus.Transform.Position}");
            Assert.True(pilot.Finished);
            Assert.All(fails, z => Assert.True(z.ActiveSelf, $"{z.Name} was touched"));
            Assert.Equal(1, h.Stored("lv16"));
            Assert.Equal(0, h.Stored("lv15"));
            Assert.True(h.Stored(LevelRecords.StarsKey(true, 16)) >= 1);
        }
    }
}
