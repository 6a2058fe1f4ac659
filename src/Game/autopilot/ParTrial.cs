using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Route;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Autopilot;

/// <summary>
/// Times the autopilot on a level with a bus, headless, the way the game times a player's run (the seconds the bus
/// is free to drive, up to the booked completion): what the par table is made of. Returns 0 when it did not finish.
/// </summary>
public static class ParTrial
{
    public const float FrameTime = 1f / 30f;

    public static double Parking(int level, int bus, float limitSeconds = 400f)
    {
        var h = Start(BuildList.ParkingLevels, level, bus);
        var gp = h.Script<GamePlay>();
        bool done = h.StepUntil(() => h.Stored(Keys.ParkingLevel(level)) == 1, limitSeconds);
        return done ? gp.RunSeconds : 0;
    }

    public static double Route(int index, int bus, float limitSeconds = 400f)
    {
        var h = Start(BuildList.RouteLevels, index, bus);
        var gp = h.Script<GamePlayNew>();
        var handler = gp.ActiveBus.GetComponent<PlayerControllerNew>()!;
        bool done = h.StepUntil(() => handler.Finished, limitSeconds);
        return done ? gp.RunSeconds : 0;
    }

    /// <summary>A fresh game in demo mode (the autopilot drives) on level <paramref name="level"/> of the level scene
    /// <paramref name="scene"/>, with bus <paramref name="bus"/>.</summary>
    private static Harness Start(string scene, int level, int bus)
    {
        var app = BusBayGame.Create(SavedSettings.InMemory(), seed: 7, options: new GameOptions { Demo = true });
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        if (scene == BuildList.ParkingLevels) LevelSelection1.LevelNo = level;
        else LevelSelection2.LevelNo = level;
        Store.counter = bus;
        return new Harness(app, FrameTime).Load(scene);
    }
}
