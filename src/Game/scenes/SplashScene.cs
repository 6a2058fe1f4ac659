using System.Collections;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.State;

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

        canvas.AddComponent(new UiZoom { target = canvas, layout = view => Layout(canvas, view) });

        var splash = scene.CreateObject("Splash");
        splash.AddComponent<Loading>();
        splash.AddComponent<SplashSkip>();
        splash.AddComponent(new SplashBar { bar = bar, Duration = 6f });
        splash.AddComponent<SplashPrefetch>();
    }

    /// <summary>The name at the left (in the middle in portrait), made smaller where the room is narrower than it,
    /// and the status line and bar at the foot.</summary>
    private static void Layout(SceneObject canvas, ViewBox view)
    {
        MenuUi.PlaceVignette(canvas, view);
        // The name's block: 1100 wide, from the name's top (110 above its middle) to the line's foot (175 below).
        float s = Flow.Shrink(new Vector2(1100f + 140f, 285f), new Vector2(view.Width - 30f, view.Height * 0.55f));
        float x = view.Portrait ? view.Center.X : view.Left + 70f * s + 550f * s;
        float y = view.Portrait ? view.Center.Y - 200f : MathF.Max(view.Top + 40f + 110f * s, view.Center.Y - 220f * s);
        Flow.Place(canvas.Find("Title")!, canvas, new Vector2(x, y), s);
        Flow.Place(canvas.Find("Underline")!, canvas, new Vector2(x, y + 90f * s), s);
        Flow.Place(canvas.Find("Tagline")!, canvas, new Vector2(x, y + 140f * s), s);
        float b = Flow.Shrink(new Vector2(900f, 100f), new Vector2(view.Width - 60f, 100f));
        Flow.Place(canvas.Find("Status")!, canvas, new Vector2(view.Center.X, view.Bottom - 170f * b), b);
        Flow.Place(canvas.Find("BarTrack")!, canvas, new Vector2(view.Center.X, view.Bottom - 110f * b), b);
        Flow.Place(canvas.Find("Bar")!, canvas, new Vector2(view.Center.X, view.Bottom - 110f * b), b);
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
