using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game.Content;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game;

/// <summary>Puts the game together: the app with its build list, the shared fields at their start values, and on
/// the app the start options, the configuration and the levels (the game's own unless others are given).</summary>
public static class BusBayGame
{
    public const string Title = "Bus Bay";

    public static App Create(SavedSettings store, IPlatform? platform = null, Log? log = null, int? seed = null,
        GameOptions? options = null, GameSettings? settings = null, LevelCatalog? catalog = null)
    {
        SharedFields.Reset();
        var app = new App(store, platform, log, seed);
        app.Services.Set(options ?? new GameOptions());
        app.Services.Set(settings ?? GameSettings.Defaults);
        app.Services.Set(catalog ?? LevelCatalog.Game);
        app.Services.Set(store);
        // The player's key and gamepad bindings, as last saved.
        ControlOptions.Load(store, app.Input.Bindings);
        BuildList.Register(app.Scenes);
        return app;
    }
}
