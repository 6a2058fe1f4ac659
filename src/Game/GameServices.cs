using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game.Content;

namespace BusBay.Game;

/// <summary>What the game keeps on its app: the start options, the shipped configuration and the level catalogue.
/// An app the game did not set up (or a scene outside any app) gets the defaults.</summary>
public static class GameServices
{
    public static GameOptions Options(this App app) => app.Services.Get<GameOptions>() ?? Set(app, new GameOptions());

    public static GameSettings Settings(this App app) => app.Services.Get<GameSettings>() ?? GameSettings.Defaults;

    public static LevelCatalog Catalog(this App app) => app.Services.Get<LevelCatalog>() ?? LevelCatalog.Game;

    /// <summary>The catalogue of the app that builds or runs the scene, or the game's.</summary>
    public static LevelCatalog Catalog(this Scene scene) => Of(scene)?.Get<LevelCatalog>() ?? LevelCatalog.Game;

    /// <summary>The start options of the app that builds or runs the scene (the defaults outside an app).</summary>
    public static GameOptions Options(this Scene scene) => Of(scene)?.Get<GameOptions>() ?? new GameOptions();

    /// <summary>The configuration of the app that builds or runs the scene, or the defaults.</summary>
    public static GameSettings Settings(this Scene scene) => Of(scene)?.Get<GameSettings>() ?? GameSettings.Defaults;

    /// <summary>The saved settings of the app that builds or runs the scene (none outside an app): what a scene's
    /// builder reads the player's choices from (the aids' colours) while the scene is not yet live.</summary>
    public static SavedSettings? Store(this Scene scene) => Of(scene)?.Get<SavedSettings>() ?? scene.App?.Store;

    private static Services? Of(Scene scene) => scene.Services ?? scene.App?.Services;

    private static GameOptions Set(App app, GameOptions options)
    {
        app.Services.Set(options);
        return options;
    }
}
