using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Route;
using BusBay.Game.Scenes;
using BusBay.Game.State;
using Xunit.Abstractions;

namespace BusBay.Game.Tests;

/// <summary>
/// Every screen laid out at the six window sizes players use (16:9 small and large, 4:3, a small 4:3, 21:9 and
/// portrait) and at every text size: nothing is drawn outside the window, no two controls that can be pressed
/// overlap, and the text of the screens that flow with the window is never smaller than can be read.
/// </summary>
public class LayoutTests
{
    private readonly ITestOutputHelper _out;

    public LayoutTests(ITestOutputHelper output) => _out = output;

    public static readonly (int W, int H)[] Sizes = { (1280, 720), (1920, 1080), (1024, 768), (800, 600), (2560, 1080), (1080, 1920) };

    /// <summary>The least size, in window pixels, of the text of a flowing screen.</summary>
    public const float ReadablePixels = 10f;

    /// <summary>A screen: the scene, the level it needs, and how it is brought up once the scene is live.</summary>
    private sealed record Screen(string Scene, int Level = 0, Action<Harness>? Open = null, Func<Harness, bool>? Up = null);

    private static readonly Dictionary<string, Screen> Screens = new()
    {
        ["splash"] = new(BuildList.Splash),
        ["menu"] = new(BuildList.MainMenu),
        ["settings"] = new(BuildList.MainMenu, Open: h => h.Press("MainMenu.Settings")),
        ["game-settings-controls"] = new(BuildList.MainMenu, Open: h => OpenOptions(h, 0)),
        ["game-settings-gamepad"] = new(BuildList.MainMenu, Open: h => OpenOptions(h, 1)),
        ["game-settings-sound"] = new(BuildList.MainMenu, Open: h => OpenOptions(h, 2)),
        ["game-settings-picture"] = new(BuildList.MainMenu, Open: h => OpenOptions(h, 3)),
        ["game-settings-accessibility"] = new(BuildList.MainMenu, Open: h => OpenOptions(h, 4)),
        ["exit"] = new(BuildList.MainMenu, Open: h => h.Press("MainMenu.Exit")),
        ["garage"] = new(BuildList.Garage),
        ["modes"] = new(BuildList.ModeSelection),
        ["how-to-play"] = new(BuildList.ModeSelection, Open: h => h.Press("Modess.Mode1")),
        ["parking-list"] = new(BuildList.LevelSelection),
        ["route-list"] = new(BuildList.LevelSelection2),
        ["parking-drive"] = new(BuildList.ParkingLevels, 1),
        ["parking-pause"] = new(BuildList.ParkingLevels, 1, h => h.Script<GamePlay>().Pause(), h => h.Script<GamePlay>().pausePanel.ActiveSelf),
        ["parking-crash"] = new(BuildList.ParkingLevels, 1, _ => { Parkingg.counterr = 1; Parkingg.mybool = true; }, h => h.IsActive("Coin_Info_Panel")),
        ["parking-no-coins"] = new(BuildList.ParkingLevels, 1, h =>
        {
            Parkingg.counterr = 1;
            Parkingg.mybool = true;
            h.Step(2);
            h.Press("CheckPoints.Spent_Coins");
        }, h => h.IsActive("UnSufficent_Coins")),
        ["parking-fail"] = new(BuildList.ParkingLevels, 1, _ => GamePlay.isFailed = true, h => h.Script<GamePlay>().failPanel.ActiveSelf),
        ["parking-complete"] = new(BuildList.ParkingLevels, 1, _ => ParkPoint1.isCollided1 = true, h => h.Script<GamePlay>().completePanel.ActiveSelf),
        ["route-drive"] = new(BuildList.RouteLevels),
        ["route-pause"] = new(BuildList.RouteLevels, 0, h => h.Script<GamePlayNew>().GamePause(), h => h.Script<GamePlayNew>().pausePanel.ActiveSelf),
        ["route-fail"] = new(BuildList.RouteLevels, 0, h => h.Script<GamePlayNew>().GameFail(), h => h.Script<GamePlayNew>().failPanel.ActiveSelf),
        ["route-chance"] = new(BuildList.RouteLevels, 0, h => h.Script<GamePlayNew>().chancePanel.SetActive(true), h => h.Script<GamePlayNew>().chancePanel.ActiveSelf),
        ["route-no-coins"] = new(BuildList.RouteLevels, 0, h =>
        {
            h.Script<GamePlayNew>().chancePanel.SetActive(true);
            h.Step();
            h.Press("GamePlayNew.ResetPosition");
        }, h => h.Script<GamePlayNew>().lessCoinsPanel.ActiveSelf),
        ["route-complete"] = new(BuildList.RouteLevels, 0, h => h.Script<GamePlayNew>().GameComplete(), h => h.Script<GamePlayNew>().completePanel.ActiveSelf),
    };

    private static void OpenOptions(Harness h, int page)
    {
        h.Press("MainMenu.Settings");
        h.Press("OptionsMenu.Open");
        h.Press("OptionsMenu.ShowPage(" + page + ")");
    }

    public static IEnumerable<object[]> Names => Screens.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Names))]
    public void The_screen_fits_every_window_and_text_size_with_no_overlapping_controls(string name)
    {
        var screen = Screens[name];
        var h = MenuFixtures.Game();
        if (screen.Scene == BuildList.ParkingLevels) LevelSelection1.LevelNo = screen.Level;
        if (screen.Scene == BuildList.RouteLevels) LevelSelection2.LevelNo = screen.Level;
        h.Load(screen.Scene);
        h.Step(3);
        screen.Open?.Invoke(h);
        if (screen.Up is { } up) Assert.True(h.StepUntil(() => up(h), 8f), $"{name} did not come up");
        h.Step(2);
        Assert.Equal(screen.Scene, h.Scene.Name);

        var problems = new List<string>();
        float smallest = float.MaxValue, plain = float.MaxValue;
        foreach (var (w, hh) in Sizes)
        foreach (int text in new[] { 0, 1, 2, 3 })
        {
            h.App.Ui.ScreenSize = new Vector2(w, hh);
            h.App.Store.SetInt(OptionKeys.TextSize, text);
            h.Step(2);
            float least = Check(h, $"{w}x{hh} at {TextSizes.Scales[text] * 100:0} %", problems);
            if (w == 1280 && text == 3) smallest = least;
            if (w == 1280 && text == 0) plain = least;
        }
        if (smallest < float.MaxValue)
            _out.WriteLine($"{name}: smallest flowing text at 1280x720: {plain:0.0} px at 100 %, {smallest:0.0} px at 200 %");
        Assert.True(problems.Count == 0, $"{name}: {problems.Count} problems:\n" + string.Join("\n", problems.Distinct().Take(200)));
        Assert.Equal(screen.Scene, h.Scene.Name);
    }

    /// <summary>Checks one layout; returns the smallest flowing text's size in pixels.</summary>
    private static float Check(Harness h, string where, List<string> problems)
    {
        var ui = h.App.Ui;
        var scene = h.Scene;
        var window = ui.ScreenSize;
        var flowing = new HashSet<SceneObject>(scene.FindComponents<UiZoom>().Select(z => z.target));
        float least = float.MaxValue;
        var reachable = new List<(Button B, Vector2 Min, Vector2 Max)>();
        foreach (var c in ui.DrawOrder(scene))
        {
            var o = c.Owner;
            if (!o.ActiveInHierarchy || !c.Enabled) continue;
            var rect = o.GetComponent<UiRect>();
            if (rect is null) continue;
            var (min, max) = ScreenRect(ui, rect);
            if (c is Button b)
            {
                if (b.CanPress && ReferenceEquals(ui.HitTest(scene, rect.Center), b)) reachable.Add((b, min, max));
                continue;
            }
            if (!Drawn(c)) continue;
            // What spans the whole window one way is a backdrop: a dim, a band of the vignette.
            if ((min.X <= 0f && max.X >= window.X) || (min.Y <= 0f && max.Y >= window.Y)) continue;
            if (min.X < -1f || min.Y < -1f || max.X > window.X + 1f || max.Y > window.Y + 1f)
                problems.Add($"{where}: {Path(o)} is outside the window ({min.X:0},{min.Y:0} – {max.X:0},{max.Y:0})");
            if (c is Label label && Flows(o, flowing))
            {
                float px = label.FontSize * MathF.Abs(o.Transform.LossyScale.Y) * ui.Scale;
                least = MathF.Min(least, px);
                if (px < ReadablePixels) problems.Add($"{where}: {Path(o)} \"{label.Text}\" is {px:0.0} px");
            }
        }
        for (int i = 0; i < reachable.Count; i++)
        for (int j = i + 1; j < reachable.Count; j++)
        {
            var (a, amin, amax) = reachable[i];
            var (b, bmin, bmax) = reachable[j];
            if (Related(a.Owner, b.Owner)) continue;
            float ox = MathF.Min(amax.X, bmax.X) - MathF.Max(amin.X, bmin.X);
            float oy = MathF.Min(amax.Y, bmax.Y) - MathF.Max(amin.Y, bmin.Y);
            if (ox > 1f && oy > 1f) problems.Add($"{where}: {Path(a.Owner)} and {Path(b.Owner)} overlap");
        }
        if (reachable.Count == 0 && scene.Name != BuildList.Splash) problems.Add($"{where}: no control can be pressed");
        return least;
    }

    private static (Vector2 Min, Vector2 Max) ScreenRect(UiSystem ui, UiRect rect)
    {
        var half = rect.ScaledSize * 0.5f;
        return (ui.ToScreen(rect.Center - half), ui.ToScreen(rect.Center + half));
    }

    private static bool Drawn(Component c) => c switch
    {
        Label l => !string.IsNullOrEmpty(l.Text) && l.Color.A > 0.01f,
        Image i => i.Sprite is not null || i.Color.A > 0.01f || (i.BorderWidth > 0f && i.BorderColor.A > 0.01f),
        Slider => true,
        _ => false,
    };

    private static bool Flows(SceneObject o, HashSet<SceneObject> flowing)
    {
        for (var at = o; at is not null; at = at.Parent)
            if (flowing.Contains(at)) return true;
        return false;
    }

    private static bool Related(SceneObject a, SceneObject b)
    {
        for (var at = a.Parent; at is not null; at = at.Parent) if (ReferenceEquals(at, b)) return true;
        for (var at = b.Parent; at is not null; at = at.Parent) if (ReferenceEquals(at, a)) return true;
        return false;
    }

    private static string Path(SceneObject o)
    {
        var parts = new List<string>();
        for (var at = o; at is not null && parts.Count < 4; at = at.Parent) parts.Add(at.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
