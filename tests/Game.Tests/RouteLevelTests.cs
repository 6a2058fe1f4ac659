/*
 * Builds routes through RouteFixture and checks them both driven and standing still. In the driven
 * tests a RouteAutopilot is attached to the GameController object and the fixture steps the game
 * until a panel appears or a checkpoint is reached; the outcome is then read from scene objects,
 * on-screen texts and stored values. The standing tests walk the built scene instead: zone groups
 * and tags, colliders, script fields and button handlers. One test needs no scene and compares the
 * route plans in LevelCatalog. Each test makes its own fixture, so no route state passes from one
 * to another.
 */
using System.Reflection;
using BusBay.Engine.Core;
using BusBay.Engine.UI;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Route;
using BusBay.Game.Scenes;

namespace BusBay.Game.Tests;

/// <summary>Every route level is complete and can be driven from the start to the finish.</summary>
public class RouteLevelTests
{
    /// <summary>
    /// Yields zero-based route indexes, one per test case, so a route added to the catalog is
    /// covered without touching the tests. Stored unlock keys count from one instead: index 0
    /// unlocks "lv1".
    /// </summary>
    public static IEnumerable<object[]> Levels() => Enumerable.Range(0, LevelCatalog.Game.RouteCount).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_drives_the_level_to_the_finish_collecting_every_coin_and_touching_no_fail_zone(int level)
    {
        // The modulo hands the bus models out in turn over the routes. The 25 starting coins make
        // the final total show that earnings are added to the balance and do not replace it.
        var f = new RouteFixture(level, bus: level % BusModels.Count, coins: 25);
        var coins = f.Zones("Coins");
        // Both coin lists and the fail zones are gathered before the drive, because the checks
        // afterwards ask what became of these same objects. Inactive coins are included since a
        // hidden one may be revealed and collected on the way.
        var everyCoin = new List<SceneObject>(); // the course's coins and those that roadside reveals bring out
        f.H.Scene.FindAllWithTag("Coin", everyCoin, includeInactive: true);
        var fails = new List<SceneObject>();
        f.H.Scene.FindAllWithTag("Failed", fails);
        var pilot = f.H.Object("GameController").AddComponent(new RouteAutopilot { controller = f.Gp });

        // Waits for any of the three ways a run can stop, so a failed drive ends here at once and
        // the next assertion can report where the bus stood.
        f.Until(() => f.Gp.completePanel.ActiveSelf || f.Gp.chancePanel.ActiveSelf || f.Gp.failPanel.ActiveSelf, 240f);

        Assert.True(f.Gp.completePanel.ActiveSelf, $"Stopped at {f.Bus.Transform.Position} with the chance panel {(f.Gp.chancePanel.ActiveSelf ? "up" : "down")}.");
        Assert.True(pilot.Finished);
        Assert.All(fails, z => Assert.True(z.ActiveSelf, $"{z.Name} was touched."));
        Assert.All(coins, c => Assert.True(c.IsDestroyed, $"The coin at {c.Transform.Position} was missed."));
        // A coin is worth 10, and revealed coins count only if they were picked up. With 30
        // destroyed coins, earned is 300 and the store must hold 325.
        int earned = everyCoin.Count(c => c.IsDestroyed) * 10;
        // Only a lower bound: the course's own coins must all be collected, while the revealed
        // ones may add to them.
        Assert.True(earned >= coins.Count * 10);
        Assert.Equal(earned.ToString(), f.H.Text("Coins"));
        Assert.Equal(earned.ToString(), f.H.Text("CompCoins"));
        Assert.Equal(25 + earned, f.H.Stored("TotalScore"));
        Assert.Equal(1, f.H.Stored("lv" + (level + 1)));
        // Touching a stop marker destroys it, so an empty group shows that the bus passed through
        // each one.
        Assert.Empty(f.Zones("BusStops"));
        Assert.True(f.Finish.GetChild(0).ActiveSelf);
        Assert.Equal(0, f.H.App.ScriptErrors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_has_its_zones_and_only_the_chosen_one_is_out(int level)
    {
        var f = new RouteFixture(level);
        var root = f.LevelRoot;
        Assert.Equal(LevelCatalog.Game.Routes[level].Title, f.H.Text("LevelTitle"));
        Assert.NotEmpty(f.Zones("Coins"));
        Assert.NotEmpty(f.Zones("Checkpoints"));
        Assert.NotEmpty(f.Zones("BusStops"));
        Assert.True(f.Zones("FailZones").Count >= 2);
        Assert.All(f.Zones("Coins"), z => Assert.Equal("Coin", z.Tag));
        Assert.All(f.Zones("Checkpoints"), z => Assert.Equal("Check1", z.Tag));
        Assert.All(f.Zones("FailZones"), z => Assert.Equal("Failed", z.Tag));
        Assert.All(f.Zones("BusStops"), z => Assert.Equal("Stop", z.Tag));
        Assert.Equal("Finish", f.Finish.Tag);
        Assert.False(f.Finish.GetChild(0).ActiveSelf);
        // Zones are triggers, roads are solid, and all of it stays where it was built, but for the traffic: a car's
        // body is a fail zone that drives along its lane.
        var colliders = new List<BusBay.Engine.Physics.BoxCollider>();
        // Sorts the colliders into moving traffic, which must be a non-static fail trigger, and
        // everything else, which must be static.
        root.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            // A car is recognised from its collider's parent, as the collider sits on the bumper
            // object below it. The loop then moves on, because the static check further down would
            // reject a moving body.
            if (c.Owner.Parent?.GetComponent<TrafficCar>() is { } car)
            {
                Assert.Same(car.bumper, c.Owner);
                Assert.True(c.IsTrigger && c.Owner.Tag == "Failed" && !c.Owner.IsStatic);
                continue;
            }
            bool zone = c.Owner.Tag is "Coin" or "Check1" or "Failed" or "Stop" or "Finish";
            // These props react to the bus without carrying a zone tag, so they are known by their
            // component.
            bool propTrigger = c.Owner.GetComponent<BusBay.Game.Props.CamActive>() is not null
                               || c.Owner.GetComponent<BusBay.Game.Props.Chk_Lights>() is not null
                               || c.Owner.GetComponent<BusBay.Game.Props.Coins_Generate>() is not null;
            // Comparing for equality checks both directions: a solid coin fails, and so does a
            // road that the bus would fall through.
            Assert.Equal(zone || propTrigger, c.IsTrigger);
            Assert.True(c.Owner.IsStatic, $"{c.Owner.Name} is not static.");
        }
        foreach (var other in f.Gp.Level)
            if (other != root) Assert.False(other.ActiveInHierarchy);
    }

    [Fact]
    public void Only_the_chosen_level_is_built_with_the_scene_and_another_builds_itself_when_switched_on()
    {
        // The fixture chooses route 1, so route 3 is still a bare object with no children and no
        // RouteLevel component until it is switched on.
        var f = new RouteFixture(1);
        var other = f.Gp.Level[3];
        Assert.Equal(0, other.ChildCount);
        Assert.Null(other.GetComponent<RouteLevel>());

        other.SetActive(true);
        f.H.Step(2);

        var level = other.GetComponent<RouteLevel>();
        Assert.NotNull(level);
        Assert.Equal(LevelCatalog.Game.Routes[3].Title, level.title);
        Assert.NotEmpty(level.driveLine);
        foreach (var group in new[] { "Coins", "Checkpoints", "FailZones", "BusStops" })
            Assert.True(other.Find(group)!.ChildCount > 0, $"{group} is empty.");
        Assert.Equal("Finish", other.Find("Finish")!.Tag);
        Assert.True(other.Find("Coins")!.GetChild(0).ActiveInHierarchy);
        // Switching it off and on again builds nothing twice.
        int children = other.ChildCount;
        other.SetActive(false);
        other.SetActive(true);
        Assert.Equal(children, other.ChildCount);
        Assert.Equal(0, f.H.App.ScriptErrors);
    }

    [Fact]
    public void Steady_frames_of_a_drive_allocate_nothing_even_as_coins_are_picked_up()
    {
        var f = new RouteFixture(0);
        f.H.Object("GameController").AddComponent(new RouteAutopilot { controller = f.Gp });
        // Past the first checkpoint every kind of zone has been met once and the caches have grown.
        f.Until(() => f.Gp.temp.Transform.Position != RouteLevelsScene.StartPosition, 90f);
        // The wait above ends when the respawn marker leaves the start position, which happens at
        // the first checkpoint. Sixty more steps keep that event out of the measured frames.
        f.H.Step(60);
        string coinsBefore = f.H.Text("Coins");
        // No warm-up is asked for because the drive so far has served as one. The 900 frames at a
        // sixtieth of a second cover 15 seconds of driving.
        var cost = BusBay.Engine.Testing.FrameCost.Measure(f.App, 1f / 60f, warmupFrames: 0, frames: 900);
        // The counter rises by 10 a coin: going from "40" to "110" means 7 coins. Without at least
        // one pickup, zero allocation would prove nothing about collecting.
        int picked = (int.Parse(f.H.Text("Coins")) - int.Parse(coinsBefore)) / 10;
        Assert.True(picked > 0, "no coin was picked up while measuring");
        Assert.Equal(0L, cost.AllocatedBytes);
        Assert.False(f.Gp.completePanel.ActiveSelf || f.Gp.chancePanel.ActiveSelf);
    }

    [Fact]
    public void Later_levels_are_longer_or_tighter_and_give_fewer_chances()
    {
        var plans = LevelCatalog.Game.Routes;
        Assert.True(plans.Count >= 10);
        // Neighbouring routes may give equal chances but never more than the one before; the next
        // check demands a real drop between the first and the last.
        for (int i = 1; i < plans.Count; i++) Assert.True(plans[i].Chances <= plans[i - 1].Chances);
        Assert.True(plans[0].Chances > plans[^1].Chances);
        var first = plans[0].Layout();
        var last = plans[^1].Layout();
        // Closed side roads count as hazards here. If the first route has 4 in all, the last needs
        // at least 9.
        Assert.True(last.Hazards.Count + last.SideRoads.Count(s => s.Closed) > 2 * (first.Hazards.Count + first.SideRoads.Count(s => s.Closed)));
    }

    [Fact]
    public void The_scene_sets_every_field_and_binds_every_button()
    {
        var f = new RouteFixture(5);
        var missing = new List<string>();
        foreach (var script in f.H.Scene.FindComponents<Script>())
        {
            foreach (var field in script.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Value types cannot be null and strings may be left unset, so only other
                // reference fields are examined. Gaps are collected in a list so that one failure
                // names all of them.
                if (field.FieldType.IsValueType || field.FieldType == typeof(string)) continue;
                var value = field.GetValue(script);
                if (value is null) missing.Add($"{script.GetType().Name}.{field.Name} on {script.Owner.Name}");
                else if (value is Array a)
                {
                    // An empty array counts as unset, as does a null element in a filled one.
                    if (a.Length == 0) missing.Add($"{script.GetType().Name}.{field.Name} (empty) on {script.Owner.Name}");
                    foreach (var e in a) if (e is null) missing.Add($"{script.GetType().Name}.{field.Name}[] on {script.Owner.Name}");
                }
            }
        }
        Assert.Empty(missing);
        foreach (var b in f.H.Scene.FindComponents<Button>())
        {
            Assert.NotEmpty(b.Handlers);
            // The controller's buttons, the back-to-the-road button of its own script and the cruise control's chip.
            Assert.All(b.Handlers, h => Assert.True(h.Name.StartsWith("GamePlayNew.") || h.Name is "BackToRoad.Rescue" or "DrivingAidsLayer.ToggleCruise", h.Name));
        }
        // The loop over existing buttons cannot notice a button that is absent, so each controller
        // action is also looked up by name.
        foreach (var name in new[] { "Replay", "Next", "Home", "GoToLevels", "Resume", "GamePause", "ChangeCam", "ControlChange", "ResetPosition", "NotNow" })
            Assert.NotEmpty(f.H.ButtonsBoundTo("GamePlayNew." + name));
        foreach (var panel in new[] { f.Gp.failPanel, f.Gp.pausePanel, f.Gp.completePanel, f.Gp.chancePanel, f.Gp.lessCoinsPanel, f.Gp.adLoading, f.Gp.loadingPanel })
            Assert.False(panel.ActiveSelf);
        // Buses and levels must match the catalogs one for one in number.
        Assert.Equal(BusModels.Count, f.Gp.Player.Length);
        Assert.Equal(LevelCatalog.Game.RouteCount, f.Gp.Level.Length);
        Assert.Equal(3, f.Gp.Cam.Length);
        Assert.All(f.Gp.Player, b => Assert.Equal("Player", b.Tag));
    }
}
