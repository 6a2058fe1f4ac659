/*
 * Checks how the parking scene is put together, with level 1 loaded headless through ParkingRun
 * for the two wiring tests. The first reads the scripts' public fields by reflection and the
 * buttons' handler lists, the second looks up the objects, tags and counts the controller relies
 * on and switches every level root on in turn. The last test lets time pass on level 2 to see
 * whether the demo option alone makes the bus drive. Each test builds its own run, and the run's
 * constructor sets the static level and bus choice, so nothing carries over from the test before.
 */
using System.Collections;
using System.Reflection;
using BusBay.Engine.Core;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Parking;

namespace BusBay.Game.Tests;

/// <summary>The parking scene sets every field its scripts take from the scene and binds every button.</summary>
public class ParkingSceneWiringTests
{
    [Fact]
    public void Every_scene_set_field_is_filled_and_every_button_is_bound()
    {
        var run = new ParkingRun(1);
        var unset = new List<string>();
        foreach (var script in run.Scene.FindComponents<Script>())
        {
            // The runtime type is used, so inherited public fields are covered too. The namespace
            // must match exactly, which leaves out scripts from elsewhere, such as the autopilot.
            var type = script.GetType();
            if (type.Namespace != typeof(GamePlay).Namespace) continue;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // A value type can't be null, so an unset one can't be told from one set to its
                // default; only references are checked.
                if (field.FieldType.IsValueType) continue;
                var value = field.GetValue(script);
                if (value is null) unset.Add($"{type.Name}.{field.Name} on {script.Owner.Name}");
                else if (value is IList list)
                {
                    // Arrays and lists both arrive here as IList. An empty one counts as unset,
                    // and a gap is reported with its index, so a null third bus reads
                    // "GamePlay.Bus[2] on ...".
                    if (list.Count == 0) unset.Add($"{type.Name}.{field.Name} (empty) on {script.Owner.Name}");
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is null) unset.Add($"{type.Name}.{field.Name}[{i}] on {script.Owner.Name}");
                }
            }
        }
        // Gaps are gathered first and asserted once, so a failure lists them all.
        Assert.Empty(unset);

        var buttons = run.Scene.FindComponents<Button>().ToList();
        Assert.All(buttons, b => Assert.NotEmpty(b.Handlers));
        foreach (var handler in new[]
                 {
                     "GamePlay.Pause", "GamePlay.Resume", "GamePlay.Replay", "GamePlay.Next", "GamePlay.Levels", "GamePlay.Home",
                     "GamePlay.Camera", "GamePlay.ChangeSkybox", "GamePlay.ControlChange", "CheckPoints.Spent_Coins",
                     "CheckPoints.Ok", "CheckPoints.Ok1",
                 })
            Assert.NotEmpty(run.Harness.ButtonsBoundTo(handler));
    }

    [Fact]
    public void The_scene_holds_what_the_controller_needs()
    {
        var run = new ParkingRun(1);
        var gp = run.GamePlay;
        Assert.Equal(BusModels.Count, gp.Bus.Length);
        Assert.All(gp.Bus, b => Assert.Equal("Player", b.Tag));
        // Two levels sharing a root would collapse under Distinct and bring the count below 20.
        Assert.Equal(20, Enumerable.Range(1, 20).Select(gp.LevelRoot).Distinct().Count());
        Assert.Equal(3, gp.cameras.Length);
        Assert.True(gp.Skyboxes.Length >= 3);
        Assert.All(gp.Skyboxes, s => Assert.Equal(BusBay.Engine.Rendering.MaterialKind.Sky, s.Kind));
        Assert.True(gp.music.Length >= 3);
        Assert.Equal(gp.music.Length, gp.music.Select(m => m.Clip).Distinct().Count());
        Assert.All(gp.music, m => Assert.True(m.Loop && m.Clip!.SampleRate == 22050 && m.Clip.Length > 10f));
        var checkPoints = run.Harness.Script<CheckPoints>();
        Assert.Same(gp.Coin_Info_Panel, checkPoints.CheckPoint_Coins_Info_Panel);
        Assert.Same(gp, checkPoints._GamePlay);
        // Every level has its three gates, its final spot (tagged for the bus as well) and coins. Only the chosen level
        // is built with the scene; any other builds itself when its root is first switched on.
        for (int level = 1; level <= 20; level++)
        {
            var root = gp.LevelRoot(level)!;
            // Has to come before SetActive, which builds the level and would make the gates exist
            // for every root.
            Assert.Equal(level == 1, root.Find("Checkpoints") is not null);
            root.SetActive(true);
            for (int c = 1; c <= 3; c++) Assert.Equal("Check" + c, root.Find("Checkpoints/Check" + c)!.Tag);
            var spot = root.Find("CarPark/FinalSpot")!;
            Assert.Equal("ParkPoint", spot.Tag);
            Assert.NotNull(spot.GetComponent<ParkPoint1>());
            Assert.NotNull(root.Find("CarPark/Bay")!.GetComponent<ParkPoint>());
            Assert.True(root.Find("Coins")!.ChildCount >= 6);
            // Puts the root back as it was, so level 1 is again the one switched on.
            root.SetActive(level == 1);
        }
        Assert.Equal(0, run.Harness.App.ScriptErrors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_demo_option_lets_the_autopilot_drive(bool demo)
    {
        var run = new ParkingRun(2, frameTime: 1f / 30f, demo: demo);
        Assert.Equal(demo, run.Scene.FindComponents<BusBay.Game.Autopilot.ParkingAutopilot>().Any());
        var start = run.Bus.Transform.Position;
        run.Harness.Seconds(6f);
        // Straight-line distance: more than 20 m in 6 s takes an average above 3.3 m/s.
        float moved = System.Numerics.Vector3.Distance(start, run.Bus.Transform.Position);
        if (demo) Assert.True(moved > 20f, $"the bus moved only {moved:0.0} m");
        else Assert.True(moved < 0.5f, $"the bus moved {moved:0.0} m by itself");
    }
}
