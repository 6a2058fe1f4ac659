using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game;

/// <summary>Puts the game together: the app with its build list, the shared fields at their start values.</summary>
public static class BusBayGame
{
    public const string Title = "Bus Bay";

    public static App Create(SavedSettings store, IPlatform? platform = null, Log? log = null, int? seed = null)
    {
        SharedFields.Reset();
        var app = new App(store, platform, log, seed);
        // The player's key and gamepad bindings, as last saved.
        ControlOptions.Load(store, app.Input.Bindings);
        BuildList.Register(app.Scenes);
        return app;
    }
}
