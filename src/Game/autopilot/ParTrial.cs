using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Route;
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
        var app = BusBayGame.Create(SavedSettings.InMemory(), seed: 7);
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        LevelSelection1.LevelNo = level;
        Store.counter = bus;
        GameOptions.Demo = true;
        try
        {
            var h = new Harness(app, FrameTime);
            h.Load("ParkingLevels");
            var gp = h.Script<GamePlay>();
            bool done = h.StepUntil(() => h.Stored(Keys.ParkingLevel(level)) == 1, limitSeconds);
            return done ? gp.RunSeconds : 0;
        }
        finally
        {
            GameOptions.Demo = false;
        }
    }

    public static double Route(int index, int bus, float limitSeconds = 400f)
    {
        var app = BusBayGame.Create(SavedSettings.InMemory(), seed: 7);
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        LevelSelection2.LevelNo = index;
        Store.counter = bus;
        GameOptions.Demo = true;
        try
        {
            var h = new Harness(app, FrameTime);
            h.Load("RouteLevels");
            var gp = h.Script<GamePlayNew>();
            var handler = gp.ActiveBus.GetComponent<PlayerControllerNew>()!;
            bool done = h.StepUntil(() => handler.Finished, limitSeconds);
            return done ? gp.RunSeconds : 0;
        }
        finally
        {
            GameOptions.Demo = false;
        }
    }
}
