/*
 * Builds the route level's interface once and hands back references to the parts that change
 * during play. Build fills three canvases, numbered 0, 10 and 20, for the driving screen, the
 * panels and the overlays. Each panel comes from a Make method, which calls Card for the common
 * frame and then adds its own texts and buttons. Buttons call straight into the GamePlayNew passed
 * in, while the labels and panels are reached through the returned object. Panels and overlays
 * start inactive, and nothing here shows them again.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Route;

namespace BusBay.Game.Content;

/// <summary>
/// The interface of the route level scene: the driving screen (level number and name, coins, pause, camera and
/// control-type buttons, the driving controls), the five panels and the two overlays, every button bound to the
/// level controller.
/// </summary>
public sealed class RouteHud
{
    public required DrivingHud Driving { get; init; }
    /// <summary>
    /// Parent of the pause, camera and control-type buttons, so one SetActive call covers the
    /// three; the level and coin pills are outside it.
    /// </summary>
    public required SceneObject DrivingButtons { get; init; }
    public required Label LevelNo { get; init; }
    public required Label Title { get; init; }
    public required Label Coins { get; init; }
    /// <summary>
    /// Sits inside CompletePanel and is separate from Coins on the driving screen, so setting one
    /// leaves the other as it was.
    /// </summary>
    public required Label CompCoins { get; init; }
    public required SceneObject FailPanel { get; init; }
    public required SceneObject PausePanel { get; init; }
    public required SceneObject CompletePanel { get; init; }
    public required SceneObject ChancePanel { get; init; }
    public required SceneObject LessCoinsPanel { get; init; }
    public required SceneObject AdLoading { get; init; }
    public required SceneObject LoadingPanel { get; init; }

    /// <summary>
    /// Everything that can lie over the driving screen, all of it inactive after Build. Each read
    /// allocates a new array, so keep the result if it is needed often. A new panel or overlay has
    /// to be added here as well to be counted as a cover.
    /// </summary>
    public SceneObject[] Covers => new[] { FailPanel, PausePanel, CompletePanel, ChancePanel, LessCoinsPanel, AdLoading, LoadingPanel };

    /// <summary>
    /// The controller must exist before this runs, because its methods are bound to the buttons as
    /// they are created. Build does not give the result to the controller; that is left to the
    /// caller.
    /// </summary>
    public static RouteHud Build(Scene scene, GamePlayNew gp)
    {
        var hudCanvas = UiKit.Canvas(scene, "HudCanvas", 0);
        var driving = DrivingHud.Build(hudCanvas);

        // Level pill at the top centre with the level's name under it.
        var pill = UiKit.Panel(hudCanvas, "LevelPill", new Vector2(960f, 66f), new Vector2(300f, 96f), Palette.PanelDark, 48f, blocksPointer: false);
        // Positions inside the pill are offsets from its centre: the caption sits 48 to the left
        // and the number 72 to the right, which leaves room for both in the 300 width.
        UiKit.Label(pill, "LevelCaption", "LEVEL", new Vector2(-48f, 0f), new Vector2(160f, 60f), 38f, Palette.Muted, TextAlign.Center, shadow: false);
        var levelNo = UiKit.Label(pill, "LevelNumber", "1", new Vector2(72f, -2f), new Vector2(110f, 80f), 64f, Palette.Accent, TextAlign.Center, shadow: false);
        // Empty until a text is set through Title, just as the level number reads 1 and the coin
        // count 0 until they are set.
        var title = UiKit.Label(hudCanvas, "LevelTitle", "", new Vector2(960f, 142f), new Vector2(700f, 50f), 36f, Palette.Text);

        // Coins collected in this run, at the top right.
        var coinPill = UiKit.Panel(hudCanvas, "CoinPill", new Vector2(1560f, 66f), new Vector2(250f, 96f), Palette.PanelDark, 48f, blocksPointer: false);
        UiKit.Picture(coinPill, "CoinIcon", Icons.Coin(), new Vector2(-72f, 0f), new Vector2(70f, 70f));
        var coins = UiKit.Label(coinPill, "Coins", "0", new Vector2(30f, -2f), new Vector2(150f, 80f), 60f, Palette.Text, TextAlign.Center, shadow: false);

        // Placed at the origin with no size, so the buttons under it keep using canvas
        // coordinates, like the pills.
        var buttons = UiKit.Element(hudCanvas, "DrivingButtons", Vector2.Zero, Vector2.Zero);
        var pause = UiKit.IconButton(buttons, "PauseButton", Icons.Pause(), new Vector2(1836f, 66f), 108f, ButtonStyle.Dark, "GamePlayNew.GamePause", gp.GamePause);
        // Resume, NO, THANKS and OK in the panels use Escape too, so keep the shared key in mind
        // when changing which of them can be active together. The lookup relies on IconButton
        // returning an object that carries a Button; without one the build fails here.
        pause.GetComponent<Button>()!.Shortcut = Key.Escape;
        var cam = UiKit.IconButton(buttons, "CameraButton", Icons.Camera(), new Vector2(1836f, 196f), 108f, ButtonStyle.Dark, "GamePlayNew.ChangeCam", gp.ChangeCam);
        cam.GetComponent<Button>()!.Shortcut = Key.C;
        // The three buttons share x = 1836 and step down by 130, which leaves 22 between buttons
        // of 108.
        UiKit.IconButton(buttons, "ControlButton", Icons.Swap(), new Vector2(1836f, 326f), 108f, ButtonStyle.Dark, "GamePlayNew.ControlChange", gp.ControlChange);

        var panels = UiKit.Canvas(scene, "PanelCanvas", 10);
        var fail = MakeFailPanel(panels, gp);
        var pausePanel = MakePausePanel(panels, gp);
        // The coin label is created deep inside the panel, so it comes back through the out
        // parameter rather than by a search by name.
        var complete = MakeCompletePanel(panels, gp, out var compCoins);
        var chance = MakeChancePanel(panels, gp);
        var less = MakeLessCoinsPanel(panels, gp);

        var overlays = UiKit.Canvas(scene, "OverlayCanvas", 20);
        var ad = UiKit.Overlay(overlays, "AdLoading", Rgba.Hex("#0D141CE6"));
        // The arc and the faint full ring have the same centre and radius, so the arc lies exactly
        // on the ring.
        UiKit.Picture(ad, "Ring", new Sprite("wait-ring", SpriteShape.ArcShape(0.5f, 0.5f, 0.38f, -90f, 200f, 0.12f, Palette.Accent),
            SpriteShape.Ring(0.5f, 0.5f, 0.38f, 0.04f, Palette.Muted.WithAlpha(0.5f))), new Vector2(0f, -60f), new Vector2(140f, 140f));
        UiKit.Label(ad, "AdText", "Just a moment…", new Vector2(0f, 70f), new Vector2(900f, 70f), 50f);
        UiKit.Label(ad, "AdHint", "A short message from our sponsors is on its way", new Vector2(0f, 130f), new Vector2(1200f, 50f), 32f, Palette.Muted);
        // Stays hidden until it is activated through AdLoading.
        ad.SetActive(false);

        var loading = UiKit.Overlay(overlays, "LoadingPanel", Rgba.Hex("#14202DFA"));
        UiKit.Picture(loading, "LoadingBus", Icons.Bus(), new Vector2(0f, -90f), new Vector2(220f, 220f));
        UiKit.Label(loading, "LoadingText", "LOADING…", new Vector2(0f, 60f), new Vector2(800f, 90f), 72f, Palette.Accent);
        UiKit.Label(loading, "LoadingTip", "Tip: coins pay for a continue from the last checkpoint", new Vector2(0f, 140f), new Vector2(1300f, 50f), 34f, Palette.Muted);
        loading.SetActive(false);

        return new RouteHud
        {
            Driving = driving,
            DrivingButtons = buttons,
            LevelNo = levelNo,
            Title = title,
            Coins = coins,
            CompCoins = compCoins,
            FailPanel = fail,
            PausePanel = pausePanel,
            CompletePanel = complete,
            ChancePanel = chance,
            LessCoinsPanel = less,
            AdLoading = ad,
            LoadingPanel = loading,
        };
    }

    /// <summary>A dimmed screen with a card in the middle, a round badge on top of the card and a title.</summary>
    private static SceneObject Card(SceneObject canvas, string name, string titleText, Rgba titleColor, Sprite badge, Rgba badgeColor, float height,
        out SceneObject card)
    {
        // The overlay is what gets shown and hidden, and it is the return value; the card is
        // passed out only so that the caller can put its contents on it. Hiding just the card
        // would leave the dimmed screen up.
        var overlay = UiKit.Overlay(canvas, name, Rgba.Hex("#0D141CB0"));
        card = UiKit.Panel(overlay, "Card", new Vector2(0f, 30f), new Vector2(900f, height), Palette.PanelDark, 40f);
        // Centred on the card's top edge, half the height above its middle, so half of the disc
        // stands out over the card. The corner radius of 85 is half of 170, which makes the square
        // a circle.
        var disc = UiKit.Element(card, "Badge", new Vector2(0f, -height * 0.5f), new Vector2(170f, 170f));
        disc.AddComponent(new Image { Color = badgeColor, CornerRadius = 85f, DropShadow = true, BorderColor = Rgba.White.WithAlpha(0.85f), BorderWidth = 6f });
        UiKit.Picture(disc, "BadgeIcon", badge, Vector2.Zero, new Vector2(100f, 100f));
        // Measured from the top edge, so the title keeps its distance from the badge whatever the
        // height: a 560 card puts it at -280 + 150 = -130. Contents are placed from the card's
        // middle instead, so changing a height moves the title relative to them.
        UiKit.Label(card, "Title", titleText, new Vector2(0f, -height * 0.5f + 150f), new Vector2(860f, 90f), 70f, titleColor);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Offers a replay, the level list or home, with no shortcut key, so the player has to pick a
    /// button.
    /// </summary>
    private static SceneObject MakeFailPanel(SceneObject canvas, GamePlayNew gp)
    {
        var panel = Card(canvas, "FailPanel", "LEVEL FAILED", Palette.Stop, Icons.Close(), Palette.Stop, 560f, out var card);
        UiKit.Label(card, "Message", "Keep clear of road works, barriers and the water's edge.", new Vector2(0f, -60f), new Vector2(820f, 60f), 36f, Palette.Muted);
        UiKit.Button(card, "Replay", "TRY AGAIN", new Vector2(0f, 40f), new Vector2(560f, 110f), ButtonStyle.Primary, "GamePlayNew.Replay", gp.Replay, Icons.Replay());
        // This pair is 270 wide at -150 and 150, which leaves a gap of 30 and spans 570, close to
        // the 560 of the button above.
        UiKit.Button(card, "Levels", "LEVELS", new Vector2(-150f, 180f), new Vector2(270f, 100f), ButtonStyle.Secondary, "GamePlayNew.GoToLevels", gp.GoToLevels, Icons.Route(), 40f);
        UiKit.Button(card, "Home", "HOME", new Vector2(150f, 180f), new Vector2(270f, 100f), ButtonStyle.Dark, "GamePlayNew.Home", gp.Home, Icons.Home(), 40f);
        return panel;
    }

    /// <summary>
    /// Taller than the fail card because it holds three rows of buttons; the last one ends at 205 +
    /// 50 = 255, inside the half height of 300.
    /// </summary>
    private static SceneObject MakePausePanel(SceneObject canvas, GamePlayNew gp)
    {
        var panel = Card(canvas, "PausePanel", "PAUSED", Palette.Text, Icons.Pause(), Palette.SkyDark, 600f, out var card);
        var resume = UiKit.Button(card, "Resume", "RESUME", new Vector2(0f, -50f), new Vector2(560f, 110f), ButtonStyle.Go, "GamePlayNew.Resume", gp.Resume, Icons.Play());
        // The key that pauses from the driving screen also resumes from here.
        resume.GetComponent<Button>()!.Shortcut = Key.Escape;
        UiKit.Button(card, "Replay", "RESTART", new Vector2(0f, 80f), new Vector2(560f, 100f), ButtonStyle.Primary, "GamePlayNew.Replay", gp.Replay, Icons.Replay(), 42f);
        UiKit.Button(card, "Levels", "LEVELS", new Vector2(-150f, 205f), new Vector2(270f, 100f), ButtonStyle.Secondary, "GamePlayNew.GoToLevels", gp.GoToLevels, Icons.Route(), 40f);
        UiKit.Button(card, "Home", "HOME", new Vector2(150f, 205f), new Vector2(270f, 100f), ButtonStyle.Dark, "GamePlayNew.Home", gp.Home, Icons.Home(), 40f);
        return panel;
    }

    /// <summary>
    /// Returns the panel and passes out the label for the coins earned, which reads 0 until it is
    /// set.
    /// </summary>
    private static SceneObject MakeCompletePanel(SceneObject canvas, GamePlayNew gp, out Label compCoins)
    {
        var panel = Card(canvas, "CompletePanel", "LEVEL COMPLETE!", Palette.Accent, Icons.Check(), Palette.Go, 700f, out var card);
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and sits 15 higher than its neighbours, which are 130 to
            // either side. All three are drawn on every completion, so they are decoration and not
            // a score.
            float size = i == 1 ? 120f : 96f;
            UiKit.Picture(card, $"Star{i + 1}", Icons.Star(), new Vector2((i - 1) * 130f, i == 1 ? -85f : -70f), new Vector2(size, size));
        }
        var row = UiKit.Panel(card, "Earned", new Vector2(0f, 40f), new Vector2(560f, 90f), Rgba.Hex("#0D141C80"), 45f, blocksPointer: false);
        UiKit.Label(row, "EarnedCaption", "COINS EARNED", new Vector2(-90f, 0f), new Vector2(340f, 70f), 38f, Palette.Muted, TextAlign.Center, shadow: false);
        UiKit.Picture(row, "EarnedIcon", Icons.Coin(), new Vector2(130f, 0f), new Vector2(62f, 62f));
        // A child of the row, so its offset is from the row's centre: 215 with a width of 120 ends
        // at 275, just inside the half width of 280. A wider number box would stick out.
        compCoins = UiKit.Label(row, "CompCoins", "0", new Vector2(215f, -2f), new Vector2(120f, 80f), 56f, Palette.Coin, TextAlign.Center, shadow: false);
        UiKit.Button(card, "Next", "NEXT LEVEL", new Vector2(0f, 160f), new Vector2(560f, 110f), ButtonStyle.Go, "GamePlayNew.Next", gp.Next, Icons.Next());
        // Three buttons share this row, so they are narrower and the last has only an icon. They
        // cover -310 to -70, -60 to 180 and 202 to 298.
        UiKit.Button(card, "Replay", "REPLAY", new Vector2(-190f, 285f), new Vector2(240f, 96f), ButtonStyle.Primary, "GamePlayNew.Replay", gp.Replay, Icons.Replay(), 36f);
        UiKit.Button(card, "Levels", "LEVELS", new Vector2(60f, 285f), new Vector2(240f, 96f), ButtonStyle.Secondary, "GamePlayNew.GoToLevels", gp.GoToLevels, Icons.Route(), 36f);
        UiKit.IconButton(card, "Home", Icons.Home(), new Vector2(250f, 285f), 96f, ButtonStyle.Dark, "GamePlayNew.Home", gp.Home);
        return panel;
    }

    private static SceneObject MakeChancePanel(SceneObject canvas, GamePlayNew gp)
    {
        var panel = Card(canvas, "ChancePanel", "OOPS!", Palette.Accent, Icons.Replay(), Palette.AccentDark, 560f, out var card);
        UiKit.Label(card, "Message", "Continue from the last checkpoint?", new Vector2(0f, -60f), new Vector2(820f, 60f), 40f, Palette.Text);
        var pay = UiKit.Button(card, "Continue", "CONTINUE", new Vector2(0f, 50f), new Vector2(560f, 110f), ButtonStyle.Go, "GamePlayNew.ResetPosition", gp.ResetPosition);
        // The price is a child of the button, so it moves and hides with it. It does not block the
        // pointer, so a press on the price still reaches the button.
        var price = UiKit.Panel(pay, "Price", new Vector2(200f, 0f), new Vector2(130f, 70f), Rgba.Hex("#0D141C60"), 35f, blocksPointer: false);
        UiKit.Picture(price, "PriceIcon", Icons.Coin(), new Vector2(-32f, 0f), new Vector2(48f, 48f));
        // Taken from the controller's constant, so the price on the button follows it; the
        // invariant culture keeps the format the same on every system.
        UiKit.Label(price, "PriceText", GamePlayNew.ContinuePrice.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(22f, 0f), new Vector2(70f, 60f), 36f, Palette.Coin, TextAlign.Center, shadow: false);
        // Shifts the caption left to clear the price, which starts 135 right of the centre. It
        // needs the button to have a child named Text; if that name changes, the build fails here.
        pay.Find("Text")!.Transform.LocalPosition = new Vector3(-60f, 0f, 0f);
        var no = UiKit.Button(card, "NotNow", "NO, THANKS", new Vector2(0f, 180f), new Vector2(400f, 90f), ButtonStyle.Dark, "GamePlayNew.NotNow", gp.NotNow, null, 38f);
        no.GetComponent<Button>()!.Shortcut = Key.Escape;
        return panel;
    }

    /// <summary>
    /// Purely a notice: its single button only dismisses it.
    /// </summary>
    private static SceneObject MakeLessCoinsPanel(SceneObject canvas, GamePlayNew gp)
    {
        var panel = Card(canvas, "LessCoinsPanel", "NOT ENOUGH COINS", Palette.Stop, Icons.Coin(), Palette.PanelDark, 540f, out var card);
        UiKit.Label(card, "Message", "A continue costs 50 coins.", new Vector2(0f, -70f), new Vector2(820f, 60f), 40f, Palette.Text);
        UiKit.Label(card, "Hint", "Collect coins on the routes to earn more.", new Vector2(0f, -10f), new Vector2(840f, 50f), 32f, Palette.Muted);
        // Runs the same NotNow handler as declining a continue, so a change to that handler
        // affects both panels.
        var ok = UiKit.Button(card, "Ok", "OK", new Vector2(0f, 130f), new Vector2(420f, 110f), ButtonStyle.Primary, "GamePlayNew.NotNow", gp.NotNow, Icons.Check());
        ok.GetComponent<Button>()!.Shortcut = Key.Escape;
        return panel;
    }
}
