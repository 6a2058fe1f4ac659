using BusBay.Desktop;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Route;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Desktop.Tests;

/// <summary>A level added to a copy of the level catalogue is a level of the game run on that copy: the route list
/// shows it, the command line accepts it, the autopilot drives it, and no other level changes.</summary>
public class CatalogueTests
{
    private const string Title = "Depot Loop";

    /// <summary>A short route: out of the depot, round two corners, past a stop and a checkpoint to the finish.</summary>
    private static RouteLevelPlan DepotLoop() => new(Title, "Once round the block", RouteTheme.Town, 8f, RoadLook.Pavement, 3, 11f, new CourseStep[]
    {
        new CourseStep.Straight(RouteLevelPlan.StartS),
        new CourseStep.Coins(40, 4), new CourseStep.Straight(120),
        new CourseStep.Turn(90, 24),
        new CourseStep.Stop(30), new CourseStep.Straight(90),
        new CourseStep.Turn(-90, 24),
        new CourseStep.Checkpoint(20), new CourseStep.Coins(50, 3), new CourseStep.Straight(110),
        new CourseStep.Finish(40),
        new CourseStep.Straight(40 + 80),
    });

    private static App NewGame(LevelCatalog catalog)
    {
        var app = BusBayGame.Create(SavedSettings.InMemory(), seed: 1234, catalog: catalog);
        app.RethrowScriptErrors = true;
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        return app;
    }

    [Fact]
    public void A_route_added_to_a_copy_of_the_catalogue_is_listed_chosen_on_the_command_line_and_driven_by_the_autopilot()
    {
        var game = LevelCatalog.Game;
        int gameRoutes = game.RouteCount;
        var copy = game.WithRoute(DepotLoop());
        int added = copy.RouteCount - 1;
        Assert.Equal(gameRoutes + 1, copy.RouteCount);
        Assert.Equal(gameRoutes, game.RouteCount);

        // The route list of a game on the copy has a card for it, locked until the route before it is finished.
        var list = new Harness(NewGame(copy)).Load(BuildList.LevelSelection2);
        Assert.Contains(list.Scene.FindComponents<Label>(), l => l.Text == Title);
        Assert.Equal(copy.RouteCount, list.ButtonsBoundTo("LevelSelection2.SelectLevel").Count());
        Assert.Equal(copy.RouteCount - 1, list.Script<LevelSelection2>().UnlockButtons.Count);
        var locks = list.Script<LockedTiles>();
        Assert.NotNull(locks.covers[copy.RouteCount]);
        Assert.Equal($"Finish route {added} first", locks.messages[copy.RouteCount]);
        var modes = new Harness(NewGame(copy)).Load(BuildList.ModeSelection);
        Assert.Contains(modes.Scene.FindComponents<Label>(), l => l.Text == copy.RouteCount + " routes  ·  coins, stops and a finish");

        // The command line takes its number on the copy, and only there.
        var choose = new LaunchOptions { Scene = BuildList.RouteLevels, Level = added };
        Assert.True(Program.CheckChoices(choose, copy, out var error), error);
        Assert.False(Program.CheckChoices(choose, game, out error));
        Assert.Equal($"--level must be between 0 and {gameRoutes - 1} for the route levels (got {added}).", error);
        Assert.False(Program.CheckChoices(new LaunchOptions { Scene = BuildList.RouteLevels, Level = added + 1 }, copy, out error));
        Assert.Equal($"--level must be between 0 and {added} for the route levels (got {added + 1}).", error);

        // Chosen from the command line, the autopilot drives it to the finish without touching a fail zone.
        var app = NewGame(copy);
        Program.Apply(app, choose);
        Store.counter = 0;
        var h = new Harness(app).Load(BuildList.RouteLevels);
        var gp = h.Script<GamePlayNew>();
        Assert.Equal(copy.RouteCount, gp.Level.Length);
        Assert.Equal(Title, h.Text("LevelTitle"));
        var fails = new List<SceneObject>();
        h.Scene.FindAllWithTag("Failed", fails);
        var pilot = h.Object("GameController").AddComponent(new RouteAutopilot { controller = gp });
        h.StepUntil(() => gp.completePanel.ActiveSelf || gp.chancePanel.ActiveSelf || gp.failPanel.ActiveSelf, 180f);
        Assert.True(gp.completePanel.ActiveSelf, $"stopped at {gp.ActiveBus.Transform.Position}");
        Assert.True(pilot.Finished);
        Assert.All(fails, z => Assert.True(z.ActiveSelf, $"{z.Name} was touched"));
        Assert.Equal(1, h.Stored(Keys.RouteLevel(added + 1)));
    }

    [Fact]
    public void Adding_a_route_changes_no_other_level()
    {
        var game = LevelCatalog.Game;
        var copy = game.WithRoute(DepotLoop());
        for (int i = 0; i < game.RouteCount; i++)
        {
            Assert.Same(game.Routes[i], copy.Routes[i]);
            var a = game.Routes[i].Layout();
            var b = copy.Routes[i].Layout();
            Assert.Equal(a.Points, b.Points);
            Assert.Equal(a.Checkpoints, b.Checkpoints);
            Assert.Equal(a.Hazards, b.Hazards);
            Assert.Equal(a.Coins, b.Coins);
            Assert.Equal(a.DriveOffsets, b.DriveOffsets);
        }
        // The last of the game's routes, built in a game on the copy, is the same object for object.
        int last = game.RouteCount - 1;
        Assert.Equal(Built(game, last), Built(copy, last));
        for (int level = 1; level <= game.ParkingCount; level++) Assert.Same(game.ParkingLayout(level), copy.ParkingLayout(level));
    }

    /// <summary>Every object under the chosen route's root: its path, place, and the size of its drawn mesh.</summary>
    private static List<string> Built(LevelCatalog catalog, int route)
    {
        var app = NewGame(catalog);
        LevelSelection2.LevelNo = route;
        Store.counter = 0;
        var h = new Harness(app).Load(BuildList.RouteLevels);
        var root = h.Script<GamePlayNew>().Level[route];
        var lines = new List<string>();
        void Walk(SceneObject o, string path)
        {
            var mesh = o.GetComponent<MeshRenderer>()?.Mesh;
            lines.Add($"{path} {o.Tag} {o.Transform.LocalPosition:R} {o.Transform.LocalRotation:R} {mesh?.VertexCount}");
            foreach (var c in o.Children) Walk(c, path + "/" + c.Name);
        }
        Walk(root, root.Name);
        return lines;
    }
}
