/*
 * Brings up one named screen per test case and measures it at each window size and text size
 * without loading it again. The test sets the level number, loads the scene, runs the screen's
 * Open action and waits for its Up condition, then calls Check once per combination. Check holds
 * labels, images and sliders against the window's edges and pressable buttons against each other,
 * adds what it finds to a shared list and returns the smallest flowing text. It leaves the path of
 * that text in the static Smallest, which must be read before the next call. Problems are gathered
 * and reported together at the end.
 */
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

    /// <summary>
    /// Six windows at four text sizes make 24 layouts for each screen. Only the first has a width
    /// of 1280, and the test relies on that to pick out the layout whose text sizes it compares.
    /// </summary>
    public static readonly (int W, int H)[] Sizes = { (1280, 720), (1920, 1080), (1024, 768), (800, 600), (2560, 1080), (1080, 1920) };

    /// <summary>The least size, in window pixels, of the text of a flowing screen.</summary>
    public const float ReadablePixels = 10f;

    /// <summary>A screen: the scene, the level it needs, and how it is brought up once the scene is live.</summary>
    private sealed record Screen(string Scene, int Level = 0, Action<Harness>? Open = null, Func<Harness, bool>? Up = null);

    /// <summary>
    /// The keys are the names of the test cases and also the keys of GrowsLess, so a screen renamed
    /// here must be renamed there. An entry without an Up condition gets only a fixed number of
    /// steps to appear.
    /// </summary>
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
            // The crash card has to be raised first, as its button is what leads to the card for
            // too few coins. The two steps give it time to come up before the press.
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
            // The panel is switched on directly, and one step passes before its button is pressed.
            // The press then has to end in the panel for too few coins.
            h.Script<GamePlayNew>().chancePanel.SetActive(true);
            h.Step();
            h.Press("GamePlayNew.ResetPosition");
        }, h => h.Script<GamePlayNew>().lessCoinsPanel.ActiveSelf),
        ["route-complete"] = new(BuildList.RouteLevels, 0, h => h.Script<GamePlayNew>().GameComplete(), h => h.Script<GamePlayNew>().completePanel.ActiveSelf),
    };

    /// <summary>
    /// The presses must come in this order, since each one opens what holds the next control. The
    /// page goes into the control's name: page 3 presses "OptionsMenu.ShowPage(3)". The table uses
    /// pages 0 to 4.
    /// </summary>
    private static void OpenOptions(Harness h, int page)
    {
        h.Press("MainMenu.Settings");
        h.Press("OptionsMenu.Open");
        h.Press("OptionsMenu.ShowPage(" + page + ")");
    }

    /// <summary>
    /// Only the name is handed to the test, which looks the record up again, so a failing case is
    /// shown by a readable word.
    /// </summary>
    public static IEnumerable<object[]> Names => Screens.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Names))]
    public void The_screen_fits_every_window_and_text_size_with_no_overlapping_controls(string name)
    {
        var screen = Screens[name];
        var h = MenuFixtures.Game();
        // The level number is static and is set before Load, so that the scene is built for the
        // wanted level.
        if (screen.Scene == BuildList.ParkingLevels) LevelSelection1.LevelNo = screen.Level;
        if (screen.Scene == BuildList.RouteLevels) LevelSelection2.LevelNo = screen.Level;
        h.Load(screen.Scene);
        h.Step(3);
        screen.Open?.Invoke(h);
        if (screen.Up is { } up) Assert.True(h.StepUntil(() => up(h), 8f), $"{name} did not come up");
        h.Step(2);
        // Opening the screen must not have led to another scene, or the layouts would be measured
        // on the wrong one. The same check is made again after the last layout.
        Assert.Equal(screen.Scene, h.Scene.Name);

        var problems = new List<string>();
        // The smallest text at 1280 × 720, at each text size.
        var least = new float[TextSizes.Scales.Length];
        // Runs beside least, with the same text size index in both. The loop below fills indexes 0
        // to 3, so a further scale would keep a least of 0 and be reported as too small.
        var smallest = new string?[TextSizes.Scales.Length];
        foreach (var (w, hh) in Sizes)
        foreach (int text in new[] { 0, 1, 2, 3 })
        {
            h.App.Ui.ScreenSize = new Vector2(w, hh);
            h.App.Store.SetInt(OptionKeys.TextSize, text);
            // The new window and text size take effect as the scene steps, so measuring at once
            // would read the layout before.
            h.Step(2);
            float px = Check(h, $"{w}x{hh} at {TextSizes.Scales[text] * 100:0} %", problems);
            if (w == 1280)
            {
                least[text] = px;
                // Taken straight after Check, because the next call may overwrite it.
                smallest[text] = Smallest;
            }
        }
        // The largest float is what Check returns when it met no flowing label; such a screen has
        // no text to compare.
        if (least[0] < float.MaxValue)
        {
            _out.WriteLine($"{name}: smallest flowing text at 1280x720: " + string.Join(", ",
                least.Select((px, i) => $"{px:0.0} px at {TextSizes.Scales[i] * 100:0} % ({px / least[0]:0.00}x, {smallest[i]})")));
            // The text size makes the screen's smallest text as much larger as it says (but for a rounding), or, where
            // the screen cannot hold that much, at least no smaller than at 100 %.
            bool less = GrowsLess.TryGetValue(name, out var why);
            // Index 0 is the 100 % the others are measured against, so the loop starts at 1.
            for (int i = 1; i < least.Length; i++)
            {
                // At a scale of 2 and 12 px at 100 %, the text must reach 12 * 1.94 - 0.05 = 23.23
                // px. A screen listed in GrowsLess need only reach 12 - 0.05 = 11.95 px.
                float want = less ? 1f : TextSizes.Scales[i] * 0.97f;
                if (least[i] < least[0] * want - 0.05f)
                    problems.Add($"1280x720 at {TextSizes.Scales[i] * 100:0} %: the smallest text is {least[i]:0.0} px, "
                                 + $"{least[i] / least[0]:0.00} times its {least[0]:0.0} px at 100 %" + (less ? " (smaller: " + why + ")" : ""));
            }
        }
        // The count in the message takes in repeats, while the lines under it are distinct and
        // stop at 200.
        Assert.True(problems.Count == 0, $"{name}: {problems.Count} problems:\n" + string.Join("\n", problems.Distinct().Take(200)));
        Assert.Equal(screen.Scene, h.Scene.Name);
    }

    /// <summary>The screens whose smallest text grows less than the text size asks at 1280 × 720, and why: their
    /// layout as designed cannot hold that much in the room the window gives (960 × 540 units at 200 %, less the
    /// banner's), so they are made smaller to fit. They still must never be smaller than at 100 %.</summary>
    private static readonly Dictionary<string, string> GrowsLess = new()
    {
        ["menu"] = "the card of PLAY, SETTINGS, EXIT and the three links (620 x 620) stands beside the game's name in a room 415 high",
        ["settings"] = "the music, controls and side choices with their two buttons (a card 1240 x 780) in a room 900 x 410",
        ["exit"] = "the dialog (960 x 520) in a room 900 x 410",
        ["garage"] = "the bus keeps the middle of the view; the panels at the sides and the foot are made smaller to leave it room",
        ["modes"] = "three mode cards and the buttons at the foot share 137 units of height under the frame; without their pictures the cards stay 1.3 times larger",
        ["how-to-play"] = "the page's two columns of four lines and its button (1560 x 680) in a room 900 x 410",
        ["parking-pause"] = "the card and the line of keys under it in the room under the banners (960 x 440)",
        ["route-pause"] = "the card and the line of keys under it in the room under the banners (960 x 440)",
        ["parking-fail"] = "the card as built, its buttons beside its text, in the room under the banners (960 x 440)",
        ["route-fail"] = "the card as built, its buttons beside its text, in the room under the banners (960 x 440)",
        ["parking-complete"] = "the card's stars, coins, times and four buttons (760 high) in the room under the banners (960 x 440)",
        ["route-complete"] = "the card's stars, coins, times and four buttons (760 high) in the room under the banners (960 x 440)",
        ["parking-crash"] = "the card with the balance beside the continue's price in the room under the banners (960 x 440)",
        ["route-chance"] = "the card with the balance beside the continue's price in the room under the banners (960 x 440)",
        ["parking-no-coins"] = "the card as built in the room under the banners (960 x 440)",
        ["route-no-coins"] = "the card as built in the room under the banners (960 x 440)",
    };

    /// <summary>The text that was smallest in the last layout checked.</summary>
    [ThreadStatic] private static string? Smallest;

    /// <summary>Checks one layout; returns the smallest flowing text's size in pixels.</summary>
    private static float Check(Harness h, string where, List<string> problems)
    {
        var ui = h.App.Ui;
        var scene = h.Scene;
        var window = ui.ScreenSize;
        // Labels at or below the target of a UiZoom have their text size measured; other labels
        // are only held against the window's edges.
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
                // A button counts only if a hit at its centre finds that very button. One covered
                // by a dialog is left out, so it is not reported as overlapping the dialog's own
                // buttons.
                if (b.CanPress && ReferenceEquals(ui.HitTest(scene, rect.Center), b)) reachable.Add((b, min, max));
                continue;
            }
            // An empty label or a fully transparent image may lie anywhere, as nobody sees it.
            if (!Drawn(c)) continue;
            // What spans the whole window one way is a backdrop: a dim, a band of the vignette.
            if ((min.X <= 0f && max.X >= window.X) || (min.Y <= 0f && max.Y >= window.Y)) continue;
            // One pixel of slack allows for rounding: in a window 1280 wide a right edge at 1280.8
            // passes and one at 1281.5 is reported.
            if (min.X < -1f || min.Y < -1f || max.X > window.X + 1f || max.Y > window.Y + 1f)
                problems.Add($"{where}: {Path(o)} is outside the window ({min.X:0},{min.Y:0} – {max.X:0},{max.Y:0})");
            if (c is Label label && Flows(o, flowing))
            {
                // The scale covers the parents' scaling too, and its sign is dropped so that a
                // mirrored object still gives a positive size. A font size of 24 at a scale of
                // 0.75 and a UI scale of 0.5 gives 9 px, which is reported.
                float px = label.FontSize * MathF.Abs(o.Transform.LossyScale.Y) * ui.Scale;
                // Must stand before least is lowered; after it px could not be smaller and the
                // path would not be kept.
                if (px < least) Smallest = Path(o);
                least = MathF.Min(least, px);
                if (px < ReadablePixels) problems.Add($"{where}: {Path(o)} \"{label.Text}\" is {px:0.0} px");
            }
        }
        // Starting j after i looks at each pair once and does not hold a button against itself.
        for (int i = 0; i < reachable.Count; i++)
        for (int j = i + 1; j < reachable.Count; j++)
        {
            var (a, amin, amax) = reachable[i];
            var (b, bmin, bmax) = reachable[j];
            // A button inside another is meant to lie over it.
            if (Related(a.Owner, b.Owner)) continue;
            // The shared width is the nearer right edge less the farther left edge: spans 100 to
            // 200 and 190 to 300 share 10, and spans that are apart give a negative number. Both
            // axes must share more than a pixel, so buttons that merely touch pass.
            float ox = MathF.Min(amax.X, bmax.X) - MathF.Max(amin.X, bmin.X);
            float oy = MathF.Min(amax.Y, bmax.Y) - MathF.Max(amin.Y, bmin.Y);
            if (ox > 1f && oy > 1f) problems.Add($"{where}: {Path(a.Owner)} and {Path(b.Owner)} overlap");
        }
        // A screen with nothing to press would trap the player, and would also pass the overlap
        // check with no pairs. Only the splash screen may have none.
        if (reachable.Count == 0 && scene.Name != BuildList.Splash) problems.Add($"{where}: no control can be pressed");
        return least;
    }

    /// <summary>
    /// Turns two opposite corners into window pixels. The callers take Min to be the smaller on
    /// both axes.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(UiSystem ui, UiRect rect)
    {
        var half = rect.ScaledSize * 0.5f;
        return (ui.ToScreen(rect.Center - half), ui.ToScreen(rect.Center + half));
    }

    /// <summary>
    /// An image with a sprite counts whatever its colour, and one without needs a visible fill or
    /// border. Kinds that are not named count as not drawn; buttons are dealt with before this is
    /// asked.
    /// </summary>
    private static bool Drawn(Component c) => c switch
    {
        Label l => !string.IsNullOrEmpty(l.Text) && l.Color.A > 0.01f,
        Image i => i.Sprite is not null || i.Color.A > 0.01f || (i.BorderWidth > 0f && i.BorderColor.A > 0.01f),
        Slider => true,
        _ => false,
    };

    /// <summary>
    /// Starts at the object itself, so a label that is itself the target of a zoom counts as
    /// flowing.
    /// </summary>
    private static bool Flows(SceneObject o, HashSet<SceneObject> flowing)
    {
        for (var at = o; at is not null; at = at.Parent)
            if (flowing.Contains(at)) return true;
        return false;
    }

    /// <summary>
    /// True only when one object is an ancestor of the other, at any depth. Siblings are not
    /// related, so two buttons side by side in one card are still held against each other.
    /// </summary>
    private static bool Related(SceneObject a, SceneObject b)
    {
        for (var at = a.Parent; at is not null; at = at.Parent) if (ReferenceEquals(at, b)) return true;
        for (var at = b.Parent; at is not null; at = at.Parent) if (ReferenceEquals(at, a)) return true;
        return false;
    }

    /// <summary>
    /// Gathers at most four names from the object upwards and turns them round, so A/B/C/D/E is
    /// reported as B/C/D/E.
    /// </summary>
    private static string Path(SceneObject o)
    {
        var parts = new List<string>();
        for (var at = o; at is not null && parts.Count < 4; at = at.Parent) parts.Add(at.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
