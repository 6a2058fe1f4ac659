using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Menus;

namespace BusBay.Game.Tests;

/// <summary>The game app for menu tests, stepped at 20 frames a second so waits of seconds stay short.</summary>
internal static class MenuFixtures
{
    public const float FrameTime = 0.05f;

    public static Harness Game(SavedSettings? store = null, IPlatform? platform = null, BackgroundLoadMode mode = BackgroundLoadMode.Inline,
        GameSettings? settings = null, LevelCatalog? catalog = null)
    {
        var app = BusBayGame.Create(store ?? SavedSettings.InMemory(), platform, settings: settings, catalog: catalog);
        app.RethrowScriptErrors = true;
        app.Scenes.Mode = mode;
        return new Harness(app, FrameTime);
    }

    public static SavedSettings Store(params (string Key, int Value)[] values)
    {
        var store = SavedSettings.InMemory();
        foreach (var (k, v) in values) store.SetInt(k, v);
        return store;
    }

    /// <summary>Steps one frame at a time until the app has started a background load; returns the frames stepped.</summary>
    public static int FramesUntilBackgroundLoad(Harness h, int maxFrames)
    {
        for (int frames = 1; frames <= maxFrames; frames++)
        {
            h.Step();
            if (h.App.Scenes.CurrentBackgroundLoad is not null) return frames;
        }
        return -1;
    }
}

/// <summary>
/// A two-scene app around one loading overlay: "List" holds the overlay (shown from the start) and "Target" is the
/// scene it loads. Background loads are driven by hand; the target's builder sets the progress the load reports,
/// so the loader's very first pass already sees it.
/// </summary>
internal sealed class LoaderFixture
{
    private LoaderFixture(Harness h) => H = h;

    public Harness H { get; }
    public LoadingScreen Loader { get; private set; } = null!;
    public LoadingOverlayParts Parts { get; private set; } = null!;

    public SceneLoad? Load => H.App.Scenes.CurrentBackgroundLoad;

    public float Bar => Parts.Slider?.Value ?? Parts.Fill!.FillAmount;

    public static LoaderFixture Create(bool slider, float firstProgress, bool failBuild = false)
    {
        var app = new App(SavedSettings.InMemory());
        app.Scenes.Mode = BackgroundLoadMode.Manual;
        var f = new LoaderFixture(new Harness(app, MenuFixtures.FrameTime));
        app.Scenes.Add("List", scene =>
        {
            var canvas = UiKit.Canvas(scene);
            var parts = MenuUi.LoadingOverlay(canvas, "Loading", "LOADING", 0, slider ? LoadingBar.Slider : LoadingBar.Fill);
            LoadingScreen loader = slider
                ? parts.Root.AddComponent(new Loading1 { loadingImg = parts.Slider!, precentage_lbl = parts.Percentage, SceneName = "Target" })
                : parts.Root.AddComponent(new Loadingg { loadingImg = parts.Fill!, precentage_lbl = parts.Percentage, SceneName = "Target" });
            parts.Root.SetActive(true);
            f.Parts = parts;
            f.Loader = loader;
        });
        app.Scenes.Add("Target", scene =>
        {
            app.Scenes.CurrentBackgroundLoad!.ManualProgress = firstProgress;
            if (failBuild) throw new InvalidOperationException("the level data is damaged");
            scene.CreateObject("TargetMarker");
        });
        f.H.Load("List");
        return f;
    }

    /// <summary>Steps until the loader has made its first pass (the frame in which it starts the load).</summary>
    public LoaderFixture UntilLoadStarts()
    {
        int frames = MenuFixtures.FramesUntilBackgroundLoad(H, 200);
        Assert.True(frames > 0, "the loader never started a background load");
        return this;
    }
}
