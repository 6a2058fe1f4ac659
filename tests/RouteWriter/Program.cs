using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Route;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.RouteWriter;

/// <summary>
/// Plays route completions on a saved store until it is killed, for the kill tests of the route flow. It runs the
/// real route scene headless: each run starts the first route not yet completed, takes <see cref="CoinsPerRun"/> coins,
/// drives into the finish and waits for the complete panel, then goes on with the next route.
/// Every frame it prints "frame"; in the frame the finish was booked "finished N", and in the frame the complete
/// panel came up "panel N" (N the route's index), each printed after the frame ended, so after what the frame saved.
/// Usage: BusBay.RouteWriter DATA_DIR
/// </summary>
public static class Program
{
    public const int CoinsPerRun = 30;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: BusBay.RouteWriter DATA_DIR");
            return 2;
        }
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        var log = new Log { Sink = e => Console.Error.WriteLine(e.Text) };
        var store = SavedSettings.Open(args[0], log);
        if (store.FilePath is null)
        {
            Console.Error.WriteLine($"The store in {args[0]} is not saved: {store.Notice?.Detail}");
            return 3;
        }
        var app = BusBayGame.Create(store, seed: 1234);
        app.RethrowScriptErrors = true;
        var h = new Harness(app);
        while (true)
        {
            int route = 0;
            while (store.GetInt(Keys.RouteLevel(route + 1)) == 1) route++;
            if (route >= LevelCatalog.Game.RouteCount)
            {
                output.WriteLine("all");
                return 0;
            }
            LevelSelection2.LevelNo = route;
            h.Load(BuildList.RouteLevels);
            output.WriteLine($"start {route}");
            var gp = h.Script<GamePlayNew>();
            var handler = gp.ActiveBus.GetComponent<PlayerControllerNew>()!;
            // The coins the bus picked up on its way.
            handler.levelCoins = CoinsPerRun;
            PutOver(gp.ActiveBus, gp.Level[route].Find("Finish")!);
            bool finished = false;
            while (!gp.completePanel.ActiveSelf)
            {
                h.Step();
                output.WriteLine("frame");
                if (!finished && handler.Finished)
                {
                    finished = true;
                    output.WriteLine($"finished {route}");
                }
            }
            output.WriteLine($"panel {route}");
        }
    }

    /// <summary>Stands the bus with its middle over a zone, facing along it.</summary>
    private static void PutOver(SceneObject bus, SceneObject zone)
    {
        var box = zone.GetComponent<BoxCollider>()!.WorldBox;
        var forward = zone.Transform.Forward;
        forward.Y = 0f;
        forward = Vector3.Normalize(forward);
        var vehicle = bus.GetComponent<VehicleController>()!;
        bus.Transform.Position = new Vector3(box.Center.X, zone.Transform.Position.Y, box.Center.Z)
                                 - forward * (vehicle.Length * 0.5f - vehicle.RearOverhang);
        bus.Transform.Rotation = MathX.LookRotation(forward);
    }
}
