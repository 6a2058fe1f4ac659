/*
 * Plays the game from its first scene to a running level, going only through button presses and
 * frame steps. A shared helper brings the harness to the mode selection, where the two tests part:
 * one takes the parking mode, the other the route mode. Each then waits for its level scene and
 * checks that the first level and the first bus are active and the others are not.
 */
using BusBay.Engine.Core;
using BusBay.Engine.Testing;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Route;
using BusBay.Game.Scenes;

namespace BusBay.Game.Tests;

/// <summary>The road through the game, played by pressing the buttons a player would press.</summary>
public class FlowTests
{
    private static Harness FromTheSplashToTheModes()
    {
        var h = MenuFixtures.Game();
        h.App.Start(0);
        h.Step();
        Assert.Equal(BuildList.Splash, h.Scene.Name);
        // The splash lasts six seconds, so seven leave a margin without hiding a splash that
        // hangs.
        Assert.True(h.StepUntil(() => h.Scene.Name == BuildList.MainMenu, 7f));

        h.Press("MainMenu.Play").Step();
        Assert.Equal(BuildList.Garage, h.Scene.Name);
        h.Press("Store.Select").Step();
        Assert.Equal(BuildList.ModeSelection, h.Scene.Name);
        return h;
    }

    [Fact]
    public void Splash_to_parking_level_1_with_bus_0()
    {
        var h = FromTheSplashToTheModes();
        h.Press("ModeSelection.Mode1").Step();
        Assert.Equal(BuildList.LevelSelection, h.Scene.Name);

        h.Press("LevelSelection1.Level01");
        // The parking list's loader waits four seconds before it starts loading, hence a longer
        // limit than the route test's two seconds, where the delay is 0.2.
        Assert.True(h.StepUntil(() => h.Scene.Name == BuildList.ParkingLevels, 6f));
        h.Step(5);

        Assert.Equal(1, LevelSelection1.LevelNo);
        Assert.Equal(0, Store.counter);
        var level = h.Script<GamePlay>();
        Assert.True(level.LevelRoot(1)!.ActiveInHierarchy);
        // LevelRoot takes the level's number, counted from 1, while the Bus array counts from 0.
        for (int n = 2; n <= 20; n++) Assert.False(level.LevelRoot(n)!.ActiveInHierarchy);
        Assert.Same(level.Bus[0], level.DrivenBus);
        Assert.True(level.Bus[0].ActiveInHierarchy);
        for (int k = 1; k < level.Bus.Length; k++) Assert.False(level.Bus[k].ActiveInHierarchy);
        Assert.Equal("1", level.lvlText.Text);
        Assert.Equal(0, h.App.ScriptErrors);
    }

    [Fact]
    public void Splash_to_route_level_1_with_bus_0()
    {
        var h = FromTheSplashToTheModes();
        h.Press("ModeSelection.Mode2").Step();
        Assert.Equal(BuildList.LevelSelection2, h.Scene.Name);

        h.Press("LevelSelection2.SelectLevel"); // the first route's button
        Assert.True(h.StepUntil(() => h.Scene.Name == BuildList.RouteLevels, 2f));
        h.Step(5);

        // Routes are chosen by index: the first is 0 here, though its label below reads "1".
        Assert.Equal(0, LevelSelection2.LevelNo);
        Assert.Equal(0, Store.counter);
        var level = h.Script<GamePlayNew>();
        Assert.True(level.Level[0].ActiveInHierarchy);
        for (int i = 1; i < level.Level.Length; i++) Assert.False(level.Level[i].ActiveInHierarchy);
        Assert.Same(level.Player[0], level.ActiveBus);
        Assert.True(level.Player[0].ActiveInHierarchy);
        for (int k = 1; k < level.Player.Length; k++) Assert.False(level.Player[k].ActiveInHierarchy);
        Assert.Equal("1", level.levelNo.Text);
        Assert.Equal(0, h.App.ScriptErrors);
    }
}
