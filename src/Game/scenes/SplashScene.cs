using System.Collections;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Menus;

namespace BusBay.Game.Scenes;

/// <summary>The splash: a bus on the road at sunrise, the game's name, and a bar that fills while it waits.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        MenuBackdrop.Build(scene, MenuView.Splash);
        scene.BuildProgress?.Invoke(0.8f);

        var canvas = UiKit.Canvas(scene);
        MenuUi.Vignette(canvas);
        UiKit.Label(canvas, "Title", "BUS BAY", new Vector2(620f, 320f), new Vector2(1100f, 220f), 200f, Palette.Accent);
        UiKit.Label(canvas, "Tagline", "DRIVE  ·  PARK  ·  ARRIVE", new Vector2(620f, 460f), new Vector2(1100f, 70f), 48f, Palette.Text);
        var underline = UiKit.Element(canvas, "Underline", new Vector2(620f, 410f), new Vector2(640f, 10f));
        underline.AddComponent(new Image { Color = Palette.Accent, CornerRadius = 5f });

        UiKit.Label(canvas, "Status", "Starting the engine…", new Vector2(960f, 910f), new Vector2(900f, 56f), 36f, Palette.Text.WithAlpha(0.9f));
        var track = UiKit.Element(canvas, "BarTrack", new Vector2(960f, 970f), new Vector2(900f, 26f));
        track.AddComponent(new Image { Color = new Rgba(0f, 0f, 0f, 0.45f), CornerRadius = 13f, BorderColor = new Rgba(1f, 1f, 1f, 0.2f), BorderWidth = 2f });
        var barObj = UiKit.Element(canvas, "Bar", new Vector2(960f, 970f), new Vector2(900f, 26f));
        var bar = barObj.AddComponent(new Image { Color = Palette.Accent, GradientBottom = Palette.AccentDark, CornerRadius = 13f, FillMode = FillMode.Horizontal, FillAmount = 0f });

        var splash = scene.CreateObject("Splash");
        splash.AddComponent<Loading>();
        splash.AddComponent<SplashSkip>();
        splash.AddComponent(new SplashBar { bar = bar, Duration = 6f });
        splash.AddComponent<SplashPrefetch>();
    }
}

/// <summary>The splash is the game's wait: once it is up and drawn, the slow content of the scenes after it starts
/// being made on other threads (see <see cref="Prefetch.AfterSplash"/>).</summary>
public sealed class SplashPrefetch : Script
{
    /// <summary>Seconds after the splash appears; its own first frames are on screen by then.</summary>
    public const float Delay = 0.5f;

    // A routine rather than a call by name: the splash's first frame is on the way to the window's first picture,
    // and looking a method up by its name is the slowest thing that frame would do.
    protected override void OnFirstFrame() => StartRoutine(AfterDelay());

    private IEnumerator AfterDelay()
    {
        yield return Wait.For(Delay);
        MakeAhead();
    }

    public void MakeAhead() => Prefetch.AfterSplash();
}
