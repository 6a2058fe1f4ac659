using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Route;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// The interface of the route level scene: the driving screen (level number and name, coins, pause, camera and
/// control-type buttons, the driving controls), the five panels and the two overlays, every button bound to the
/// level controller.
/// </summary>
public sealed class RouteHud
{
    public required DrivingHud Driving { get; init; }
    public required SceneObject DrivingButtons { get; init; }
    public required Label LevelNo { get; init; }
    public required Label Title { get; init; }
    public required Label Coins { get; init; }
    public required Label CompCoins { get; init; }
    public required SceneObject FailPanel { get; init; }
    public required SceneObject PausePanel { get; init; }
    public required SceneObject CompletePanel { get; init; }
    public required SceneObject ChancePanel { get; init; }
    public required SceneObject LessCoinsPanel { get; init; }
    public required SceneObject AdLoading { get; init; }
    public required SceneObject LoadingPanel { get; init; }

    /// <summary>
    /// Makes a new array on each read, so changing the returned array does not alter the HUD. A new
    /// full-screen cover has to be added here by hand.
    /// </summary>
    public SceneObject[] Covers => new[] { FailPanel, PausePanel, CompletePanel, ChancePanel, LessCoinsPanel, AdLoading, LoadingPanel };

    /// <summary>
    /// The same list without AdLoading and LoadingPanel, which are waiting screens with no buttons
    /// added here.
    /// </summary>
    public SceneObject[] Panels => new[] { FailPanel, PausePanel, CompletePanel, ChancePanel, LessCoinsPanel };

    public static RouteHud Build(Scene scene, GamePlayNew gp)
    {
        var hudCanvas = UiKit.Canvas(scene, "HudCanvas", 0);
        var driving = DrivingHud.Build(hudCanvas);

        // Level and coins side by side at the top (right of the tip banner in the top-left corner), the route's name
        // under them, the view buttons down the right edge and pause in the corner: laid out as in the parking levels.
        var pill = UiKit.Panel(hudCanvas, "LevelPill", new Vector2(ParkingHud.LevelChipX, 70f), new Vector2(250f, 96f), Palette.PanelDark, 48f, blocksPointer: false);
        UiKit.Label(pill, "LevelCaption", "LEVEL", new Vector2(-52f, 0f), new Vector2(120f, 60f), 30f, Palette.Muted, TextAlign.Center, shadow: false);
        var levelNo = UiKit.Label(pill, "LevelNumber", "1", new Vector2(62f, 0f), new Vector2(110f, 80f), 56f, Palette.Accent, TextAlign.Center, shadow: false);
        var title = UiKit.Label(hudCanvas, "LevelTitle", "", new Vector2(ParkingHud.LevelChipX + 140f, 150f), new Vector2(700f, 50f), 34f, Palette.Text);

        // Coins collected in this run.
        var coinPill = UiKit.Panel(hudCanvas, "CoinPill", new Vector2(ParkingHud.LevelChipX + 280f, 70f), new Vector2(250f, 96f), Palette.PanelDark, 48f, blocksPointer: false);
        UiKit.Picture(coinPill, "CoinIcon", Icons.Coin(), new Vector2(-78f, 0f), new Vector2(66f, 66f));
        var coins = UiKit.Label(coinPill, "Coins", "0", new Vector2(30f, -10f), new Vector2(160f, 66f), 52f, Palette.Coin, TextAlign.Center, shadow: false);
        // These are the run's coins, not the balance: they are booked at the finish.
        UiKit.Label(coinPill, "Caption", "THIS RUN", new Vector2(30f, 30f), new Vector2(160f, 26f), 20f, Palette.Muted, TextAlign.Center, shadow: false);

        var buttons = UiKit.Element(hudCanvas, "DrivingButtons", Vector2.Zero, Vector2.Zero);
        var pause = UiKit.IconButton(buttons, "PauseButton", Icons.Pause(), new Vector2(1840f, 90f), 120f, ButtonStyle.Primary, "GamePlayNew.GamePause", gp.GamePause);
        ParkingHud.DrivingTime(pause, GameAction.Pause);
        var cam = UiKit.IconButton(buttons, "CameraButton", Icons.Camera(), new Vector2(1840f, 230f), 110f, ButtonStyle.Dark, "GamePlayNew.ChangeCam", gp.ChangeCam);
        ParkingHud.DrivingTime(cam, GameAction.Camera);
        var swap = UiKit.IconButton(buttons, "ControlButton", Icons.Swap(), new Vector2(1840f, 360f), 110f, ButtonStyle.Dark, "GamePlayNew.ControlChange", gp.ControlChange);
        ParkingHud.DrivingTime(swap, null);
        driving.EdgeItems.AddRange(new[] { pause, cam, swap });
        hudCanvas.AddComponent(new HudChips { drivingControls = buttons, chips = new[] { pill, coinPill, title.Owner } });
        // The chips keep to the top of a window taller than 16:9, side by side round the middle as they are.
        hudCanvas.AddComponent(new EdgeAnchors { items = new[] { pill, coinPill, title.Owner }, edges = new[] { -1, -1, -1 }, Sides = new[] { 0, 0, 0 } });

        var panels = UiKit.Canvas(scene, "PanelCanvas", 10);
        var fail = MakeFailPanel(panels, gp);
        var pausePanel = MakePausePanel(panels, gp);
        var complete = MakeCompletePanel(panels, gp, out var compCoins);
        var chance = MakeChancePanel(panels, gp);
        var less = MakeLessCoinsPanel(panels, gp);

        var overlays = UiKit.Canvas(scene, "OverlayCanvas", 20);
        var ad = UiKit.Overlay(overlays, "AdLoading", Rgba.Hex("#0D141CE6"));
        var adContent = UiKit.Element(ad, "Content", Vector2.Zero, new Vector2(1240f, 400f));
        UiKit.Picture(adContent, "Ring", new Sprite("wait-ring", SpriteShape.ArcShape(0.5f, 0.5f, 0.38f, -90f, 200f, 0.12f, Palette.Accent),
            SpriteShape.Ring(0.5f, 0.5f, 0.38f, 0.04f, Palette.Muted.WithAlpha(0.5f))), new Vector2(0f, -60f), new Vector2(140f, 140f));
        UiKit.Label(adContent, "AdText", "Just a moment…", new Vector2(0f, 70f), new Vector2(900f, 70f), 50f);
        UiKit.Label(adContent, "AdHint", "A short message from our sponsors is on its way", new Vector2(0f, 130f), new Vector2(1200f, 50f), 32f, Palette.Muted);
        ad.SetActive(false);

        // The loading screen of a restart or the next route, built like the menus' loading screens.
        var loading = MenuUi.LoadingOverlay(overlays, "LoadingPanel", "LOADING…", 0, LoadingBar.None).Root;

        // The panels and cards follow the window's shape and the text size; the driving screen keeps its design.
        void Panel(SceneObject panel, bool side, float foot = 0f) => PanelFlow.Follow(panels, panel, v => PanelFlow.Card(panel, v, side, foot));
        var keysHelp = pausePanel.Find("KeysHelp")!;
        PanelFlow.Follow(panels, pausePanel, v =>
        {
            PanelFlow.Card(pausePanel, v, false, 110f);
            PanelFlow.FootLine(keysHelp, v);
        });
        Panel(fail, true);
        Panel(complete, false);
        Panel(chance, true);
        Panel(less, true);
        PanelFlow.Follow(overlays, ad, v => MenuUi.PlaceOverlay(ad, ad, v, new Vector2(1240f, 400f), new Vector2(0f, 35f)));
        PanelFlow.Follow(overlays, loading, v => MenuUi.PlaceOverlay(loading, loading, v, MenuUi.LoadingContentSize, new Vector2(0f, 35f)));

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

    /// <summary>Width of the cards that stand at the side of the screen, and of the text on them.</summary>
    private const float SideWidth = 760f;
    /// <summary>
    /// 760 less 60 gives 700, which leaves 30 free on each side of a centred text.
    /// </summary>
    private const float SideText = SideWidth - 60f;

    /// <summary>
    /// A dimmed screen with a card and a coloured ribbon across its top that carries the title and a round badge: the
    /// same panels as the parking levels, so both modes look alike. The card stands in the middle over a dark dim, or
    /// at the left of the screen over a light one (<paramref name="side"/>), which keeps the bus in view.
    /// </summary>
    private static SceneObject Card(SceneObject canvas, string name, string titleText, Rgba accent, Sprite badge, float height,
        out SceneObject card, bool side = false)
    {
        float width = side ? SideWidth : 880f;
        var overlay = UiKit.Overlay(canvas, name, side ? Rgba.Hex("#0D141C55") : Palette.Overlay);
        // Positions are relative to the overlay's centre, which is 960 from the left edge. For a
        // side card 60 + 380 - 960 = -520, so the card's left edge stands 60 from the screen's
        // left.
        var at = side ? new Vector2(60f + width * 0.5f - 960f, 30f) : new Vector2(0f, 30f);
        card = UiKit.Panel(overlay, "Card", at, new Vector2(width, height), Palette.PanelDark, 40f);
        // The ribbon is 120 high and centred 10 below the card's top edge, so it covers the card's
        // first 70. For a height of 560 that ends at y = -210, and content must start below it.
        UiKit.TitleRibbon(card, titleText, accent, badge, new Vector2(width, height), "BadgeIcon");
        // Hidden before the caller fills it; the card is still reachable through the out
        // parameter, and showing the returned overlay shows everything on it.
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Returns the overlay, not the card, so that switching it also switches the dim and the
    /// pointer block. The other Make methods do the same.
    /// </summary>
    private static SceneObject MakeFailPanel(SceneObject canvas, GamePlayNew gp)
    {
        var panel = Card(canvas, "FailPanel", "LEVEL FAILED", Palette.Stop, Icons.Close(), 560f, out var card, side: true);
        UiKit.Label(card, "Message", "Crashed! Mind the road works and barriers.", new Vector2(0f, -135f), new Vector2(SideText, 60f), 32f, Palette.Text);
        UiKit.Button(card, "Replay", "TRY AGAIN", new Vector2(0f, 0f), new Vector2(560f, 120f), ButtonStyle.Primary, "GamePlayNew.Replay", gp.Replay, Icons.Replay());
        // At -145 and 145 with a width of 270, the pair spans -280 to 280 with a gap of 20,
        // matching the 560 of the button above.
        UiKit.Button(card, "Levels", "LEVELS", new Vector2(-145f, 150f), new Vector2(270f, 100f), ButtonStyle.Dark, "GamePlayNew.GoToLevels", gp.GoToLevels, Icons.Route(), 40f);
        UiKit.Button(card, "Home", "HOME", new Vector2(145f, 150f), new Vector2(270f, 100f), ButtonStyle.Dark, "GamePlayNew.Home", gp.Home, Icons.Home(), 40f);
        return panel;
    }

    private static SceneObject MakePausePanel(SceneObject canvas, GamePlayNew gp)
    {
        var panel = Card(canvas, "PausePanel", "PAUSED", Palette.Sky, Icons.Pause(), 720f, out var card);
        // Added to the full-screen overlay instead of the card, so its layout is relative to the
        // screen.
        MenuUi.KeysHelp(panel);
        // Which route this is, where the parking pause panel says which level.
        gp.pauseLevel = UiKit.Label(card, "Level", "", new Vector2(0f, -200f), new Vector2(760f, 60f), 40f, Palette.Muted);
        var resume = UiKit.Button(card, "Resume", "RESUME", new Vector2(0f, -70f), new Vector2(560f, 120f), ButtonStyle.Go, "GamePlayNew.Resume", gp.Resume, Icons.Play());
        // UiKit.Button returns the scene object, and the Button component it adds carries the
        // shortcut. Escape and the pause action both resume from here.
        resume.GetComponent<Button>()!.Shortcut = Key.Escape;
        resume.GetComponent<Button>()!.ShortcutAction = GameAction.Pause;
        UiKit.Button(card, "Replay", "RESTART", new Vector2(0f, 80f), new Vector2(560f, 110f), ButtonStyle.Secondary, "GamePlayNew.Replay", gp.Replay, Icons.Replay());
        UiKit.Button(card, "Levels", "LEVELS", new Vector2(-145f, 220f), new Vector2(270f, 100f), ButtonStyle.Dark, "GamePlayNew.GoToLevels", gp.GoToLevels, Icons.Route(), 40f);
        UiKit.Button(card, "Home", "HOME", new Vector2(145f, 220f), new Vector2(270f, 100f), ButtonStyle.Dark, "GamePlayNew.Home", gp.Home, Icons.Home(), 40f);
        return panel;
    }

    /// <summary>
    /// The stars, times line, badge and coins share the space above the buttons at fixed heights,
    /// so a change to RecordViews.CompletePanel has to be checked against this layout.
    /// </summary>
    private static SceneObject MakeCompletePanel(SceneObject canvas, GamePlayNew gp, out Label compCoins)
    {
        var panel = Card(canvas, "CompletePanel", "ARRIVED!", Palette.Go, Icons.Check(), 760f, out var card);
        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and higher. Centres are 130 apart, so between half-widths
            // of 52 and 65 a gap of 13 remains.
            float size = i == 1 ? 130f : 104f;
            stars[i] = UiKit.Picture(card, $"Star{i + 1}", Icons.Star(), new Vector2((i - 1) * 130f, i == 1 ? -192f : -170f), new Vector2(size, size));
        }
        // The array must be full by now, because CompletePanel hands it to the RecordPanel and
        // calls Clear on it at once.
        gp.record = RecordViews.CompletePanel(card, stars);
        UiKit.Label(card, "EarnedCaption", "COINS EARNED", new Vector2(0f, -48f), new Vector2(600f, 50f), 34f, Palette.Muted);
        UiKit.Picture(card, "EarnedIcon", Icons.Coin(), new Vector2(-90f, 30f), new Vector2(86f, 86f));
        compCoins = UiKit.Label(card, "CompCoins", "0", new Vector2(40f, 30f), new Vector2(220f, 100f), 84f, Palette.Coin);
        UiKit.Button(card, "Next", "NEXT LEVEL", new Vector2(0f, 160f), new Vector2(580f, 120f), ButtonStyle.Go, "GamePlayNew.Next", gp.Next, Icons.Next());
        UiKit.Button(card, "Replay", "REPLAY", new Vector2(-200f, 290f), new Vector2(260f, 96f), ButtonStyle.Secondary, "GamePlayNew.Replay", gp.Replay, Icons.Replay(), 36f);
        UiKit.Button(card, "Levels", "LEVELS", new Vector2(70f, 290f), new Vector2(250f, 96f), ButtonStyle.Dark, "GamePlayNew.GoToLevels", gp.GoToLevels, Icons.Route(), 36f);
        UiKit.IconButton(card, "Home", Icons.Home(), new Vector2(290f, 290f), 96f, ButtonStyle.Dark, "GamePlayNew.Home", gp.Home);
        return panel;
    }

    private static SceneObject MakeChancePanel(SceneObject canvas, GamePlayNew gp)
    {
        var panel = Card(canvas, "ChancePanel", "OOPS!", Palette.Accent, Icons.Close(Palette.TextDark), 580f, out var card, side: true);
        OfferCards.Offer(card, SideText, "Continue from the last checkpoint?",
            new OfferCards.Choice("Continue", "GamePlayNew.ResetPosition", gp.ResetPosition),
            new OfferCards.Choice("NotNow", "GamePlayNew.NotNow", gp.NotNow, Key.Escape),
            () => gp.ActiveBus.GetComponent<PlayerControllerNew>()?.levelCoins ?? 0, "at the finish");
        return panel;
    }

    private static SceneObject MakeLessCoinsPanel(SceneObject canvas, GamePlayNew gp)
    {
        var panel = Card(canvas, "LessCoinsPanel", "NOT ENOUGH COINS", Palette.Stop, Icons.Coin(), 520f, out var card, side: true);
        OfferCards.NotEnough(card, SideText, "Collect coins on the routes to earn more.", new OfferCards.Choice("Ok", "GamePlayNew.NotNow", gp.NotNow, Key.Escape));
        return panel;
    }
}
