/*
 * Plays complete parking and route levels with an autopilot and checks afterwards what the props
 * did on the way. Each test takes a level, uses the props already under its root or places them
 * itself, and collects the prop scripts before driving. It then steps frames until the stored
 * result of that level turns to 1 or the time limit runs out, and reads the collected scripts to
 * see that they fired.
 */
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;
using BusBay.Game.Props;

namespace BusBay.Game.Tests;

/// <summary>The autopilot drives whole levels with the props in place: nothing of theirs blocks the way, the cut-ins
/// come and go, and the light swaps happen on the way.</summary>
public class PropsLevelDriveTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(20)]
    public void A_parking_level_with_its_props_can_be_driven_to_the_end(int level)
    {
        var run = new ParkingRun(level);
        // Props are placed here just when the root has none yet; placing them again would double
        // them.
        var props = run.LevelRoot.Find("AnimatedProps") ?? PropsPlacement.Parking(run.LevelRoot, run.Layout);
        var swaps = new List<Chk_Lights>();
        props.GetComponentsInChildren(swaps);
        var highs = swaps.ConvertAll(s => s.High!);
        var cuts = new List<CamActive>();
        props.GetComponentsInChildren(cuts);
        Assert.True(props.ChildCount > 0);
        run.StartAutopilot();
        bool cutSeen = false;
        bool done = run.Harness.StepUntil(() =>
        {
            // Latched frame by frame, as a cut-in can be over before the level is finished. The
            // cut-in object must be active and its camera must be the one the scene renders with;
            // one such frame from one cut-in is enough.
            foreach (var c in cuts) cutSeen |= c.Cam!.ActiveSelf && run.Scene.RenderCamera == c.Cam.GetComponent<Camera>();
            return run.Harness.Stored("lvl" + level) == 1;
        }, 300f);
        var hits = string.Join(", ", run.Blocking().ConvertAll(c => c.Owner.Parent?.Name + "/" + c.Owner.Name));
        Assert.True(done, $"level {level} was not completed with its props in place; bus at {run.Bus.Transform.Position}, touching {hits}; log: {string.Join(" | ", run.App.Log.Lines.TakeLast(8))}");
        Assert.All(highs, h => Assert.True(h.ActiveInHierarchy, "a light swap did not happen"));
        if (cuts.Count > 0) Assert.True(cutSeen, "the cut-in never showed");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void A_route_level_with_its_props_can_be_driven_to_the_finish(int index)
    {
        var app = BusBayGame.Create(Engine.Storage.SavedSettings.InMemory(), seed: 7);
        app.RethrowScriptErrors = true;
        app.Scenes.Mode = Engine.Core.BackgroundLoadMode.Inline;
        Menus.LevelSelection2.LevelNo = index;
        var h = new Engine.Testing.Harness(app);
        h.Load("RouteLevels");
        // The index counts from 0, but the level objects and stored keys count from 1: index 0 is
        // Level1 and is finished once lv1 holds 1.
        var root = h.Scene.FindPath($"RouteLevels/Level{index + 1}")!;
        var plan = LevelCatalog.Game.Routes[index];
        var props = root.Find("AnimatedProps");
        // With BUSBAY_NO_PROPS set to 1 nothing is placed here. If the level has no props of its
        // own, the list of reveals then stays empty and its check passes, so the drive alone is
        // tested.
        if (props is null && Environment.GetEnvironmentVariable("BUSBAY_NO_PROPS") != "1")
        {
            var course = plan.Layout();
            var map = new RoadMap();
            map.AddCourse(course, RouteRoads.EdgeWidth(plan.Look));
            props = PropsPlacement.Route(root, plan, course, map);
        }
        var controller = h.Object("GameController");
        controller.AddComponent(new Autopilot.RouteAutopilot { controller = controller.GetComponent<Route.GamePlayNew>()! });
        var reveals = new List<Coins_Generate>();
        props?.GetComponentsInChildren(reveals);
        bool done = h.StepUntil(() => h.Stored("lv" + (index + 1)) == 1, 400f);
        Assert.True(done, $"{plan.Title} was not finished with its props in place; log: {string.Join(" | ", app.Log.Lines.TakeLast(6))}");
        Assert.All(reveals, r => Assert.True(r.CoinsGroup!.ActiveSelf, "a coin group was never revealed"));
    }
}
