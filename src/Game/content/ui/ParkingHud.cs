using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Menus;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>The screens of a parking level: what the scene builder binds to the level's scripts.</summary>
public sealed class ParkingHud
{
    public required SceneObject Canvas { get; init; }
    public required DrivingHud Driving { get; init; }
    /// <summary>The buttons and labels shown while driving (camera, sky, controls, level, coins).</summary>
    public required SceneObject Controls { get; init; }
    public required Label LevelText { get; init; }
    public required Label CoinText { get; init; }
    public required SceneObject PauseButton { get; init; }
    public required SceneObject CameraButton { get; init; }
    public required SceneObject SkyButton { get; init; }
    public required SceneObject ControlButton { get; init; }
    public required SceneObject PausePanel { get; init; }
    public required SceneObject FailPanel { get; init; }
    public required SceneObject CompletePanel { get; init; }
    public required RecordPanel Record { get; init; }
    public required Label EarnedCoins { get; init; }
    public required SceneObject OfferPanel { get; init; }
    public required SceneObject NoCoinsPanel { get; init; }
    public required SceneObject LoadingAd { get; init; }
    public required Label AdTip { get; init; }
    public required SceneObject Reloading { get; init; }
    public required SceneObject LevelHint { get; init; }
    /// <summary>The level line on the loading screen.</summary>
    public required Label ReloadLevel { get; init; }
    /// <summary>The tip line on the loading screen.</summary>
    public required Label ReloadTip { get; init; }
    /// <summary>The level line on the pause card.</summary>
    public required Label PauseLevel { get; init; }
    public required Label LevelHintText { get; init; }
    public required SceneObject TipBanner { get; init; }
    public required Label TipText { get; init; }

    /// <summary>Handlers for the buttons, by their bound names ("GamePlay.Pause" and so on).</summary>
    public sealed class Handlers
    {
        public required Action Pause, Resume, Replay, Next, Levels, Home, Camera, ChangeSkybox, ControlChange, SpentCoins, Ok, Ok1;
    }

    private static readonly Vector2 Centre = new(960f, 540f);

    /// <summary>A button shown while driving: worked by its bound action (if any) and the pointer, never by the
    /// keyboard's or gamepad's focus, since there the arrows, the stick and A drive the bus.</summary>
    internal static void DrivingTime(SceneObject button, GameAction? action)
    {
        var b = button.GetComponent<Button>()!;
        b.Focusable = false;
        b.ShortcutAction = action;
    }

    /// <summary>Where the level chip stands at the top; the coin chip is next to it. Left of them is the room of the
    /// tip banner the levels show in the top-left corner.</summary>
    public const float LevelChipX = 990f;

    public static ParkingHud Build(Scene scene, Handlers on)
    {
        var canvas = UiKit.Canvas(scene, "Canvas");
        var driving = DrivingHud.Build(canvas);

        // While driving: level and coins at the top (right of the tip banner in the top-left corner), view buttons
        // down the right edge, pause in the corner.
        var controls = UiKit.Element(canvas, "Controlss", Vector2.Zero, Vector2.Zero);
        var levelChip = UiKit.Panel(controls, "LevelChip", new Vector2(LevelChipX, 70f), new Vector2(250f, 96f), Palette.PanelDark, 48f, false);
        UiKit.Label(levelChip, "Caption", "LEVEL", new Vector2(-52f, 0f), new Vector2(120f, 60f), 30f, Palette.Muted);
        var levelText = UiKit.Label(levelChip, "LevelText", "1", new Vector2(62f, 0f), new Vector2(110f, 80f), 56f, Palette.Accent);
        var coinChip = UiKit.Panel(controls, "CoinChip", new Vector2(LevelChipX + 280f, 70f), new Vector2(250f, 96f), Palette.PanelDark, 48f, false);
        UiKit.Picture(coinChip, "CoinIcon", Icons.Coin(), new Vector2(-78f, 0f), new Vector2(66f, 66f));
        var coinText = UiKit.Label(coinChip, "CoinsTxt", "0", new Vector2(30f, -10f), new Vector2(160f, 66f), 52f, Palette.Coin);
        // These are the run's coins, not the balance: they are booked when the bus is parked.
        UiKit.Label(coinChip, "Caption", "THIS RUN", new Vector2(30f, 30f), new Vector2(160f, 26f), 20f, Palette.Muted);
        var cameraButton = UiKit.IconButton(controls, "CameraButton", Icons.Camera(), new Vector2(1840f, 230f), 110f, ButtonStyle.Dark, "GamePlay.Camera", on.Camera);
        DrivingTime(cameraButton, GameAction.Camera);
        var skyButton = UiKit.IconButton(controls, "SkyButton", Icons.Sun(), new Vector2(1840f, 360f), 110f, ButtonStyle.Dark, "GamePlay.ChangeSkybox", on.ChangeSkybox);
        var controlButton = UiKit.IconButton(controls, "ControlButton", Icons.Swap(), new Vector2(1840f, 490f), 110f, ButtonStyle.Dark, "GamePlay.ControlChange", on.ControlChange);
        DrivingTime(skyButton, null);
        DrivingTime(controlButton, null);
        // Pause lives with the driving controls, so it is hidden whenever they are (a panel is up or coming).
        var pauseButton = UiKit.IconButton(driving.Root, "PauseButton", Icons.Pause(), new Vector2(1840f, 90f), 120f, ButtonStyle.Primary, "GamePlay.Pause", on.Pause);
        DrivingTime(pauseButton, GameAction.Pause);
        driving.EdgeItems.AddRange(new[] { pauseButton, cameraButton, skyButton, controlButton });
        canvas.AddComponent(new HudChips { drivingControls = driving.Root, chips = new[] { levelChip, coinChip } });
        // The chips keep to the top of a window taller than 16:9, side by side round the middle as they are.
        canvas.AddComponent(new EdgeAnchors { items = new[] { levelChip, coinChip }, edges = new[] { -1, -1 }, Sides = new[] { 0, 0 } });

        // The level's hint at the start and level 1's tips (once per install) come up in the tip corner, one at a
        // time, clear of the road ahead and of the reversing camera.
        var slot = TipSlot.Build(canvas);
        var (hint, hintText) = TipSlot.Card(slot, "Loadinggg", Palette.PanelDark, Palette.Text, MenuIcons.Help(Palette.Accent));
        hint.GetComponent<Image>()!.BorderColor = Palette.Accent;
        var (tipBanner, tipText) = TipSlot.Card(slot, "TipBanner", Palette.Accent, Palette.TextDark, MenuIcons.Help(Palette.TextDark));

        // Panels.
        var pause = Screen(canvas, "PausePanel", "PAUSED", Palette.Sky, Icons.Pause(), new Vector2(860f, 720f));
        MenuUi.KeysHelp(pause);
        var pauseLevel = UiKit.Label(Card(pause), "Level", "", new Vector2(0f, -200f), new Vector2(700f, 60f), 40f, Palette.Muted);
        var resume = UiKit.Button(Card(pause), "Resume", "RESUME", new Vector2(0f, -70f), new Vector2(560f, 120f), ButtonStyle.Go, "GamePlay.Resume", on.Resume, Icons.Play());
        resume.GetComponent<Button>()!.Shortcut = Key.Escape;
        resume.GetComponent<Button>()!.ShortcutAction = GameAction.Pause;
        UiKit.Button(Card(pause), "Replay", "RESTART", new Vector2(0f, 80f), new Vector2(560f, 110f), ButtonStyle.Secondary, "GamePlay.Replay", on.Replay, Icons.Replay());
        UiKit.Button(Card(pause), "Levels", "LEVELS", new Vector2(-145f, 220f), new Vector2(270f, 100f), ButtonStyle.Dark, "GamePlay.Levels", on.Levels, MenuList(), 40f);
        UiKit.Button(Card(pause), "Home", "HOME", new Vector2(145f, 220f), new Vector2(270f, 100f), ButtonStyle.Dark, "GamePlay.Home", on.Home, Icons.Home(), 40f);

        // The panels that follow a crash stand at the left of the screen over a light dim, so the bus and what it
        // hit stay in view in the middle.
        var fail = Screen(canvas, "FailPanel", "LEVEL FAILED", Palette.Stop, Icons.Close(), new Vector2(SideWidth, 560f), side: true);
        UiKit.Label(Card(fail), "Message", "The bus touched a barrier. Try again!", new Vector2(0f, -135f), new Vector2(SideText, 60f), 36f, Palette.Text);
        UiKit.Button(Card(fail), "Replay", "TRY AGAIN", new Vector2(0f, 0f), new Vector2(560f, 120f), ButtonStyle.Primary, "GamePlay.Replay", on.Replay, Icons.Replay());
        UiKit.Button(Card(fail), "Levels", "LEVELS", new Vector2(-145f, 150f), new Vector2(270f, 100f), ButtonStyle.Dark, "GamePlay.Levels", on.Levels, MenuList(), 40f);
        UiKit.Button(Card(fail), "Home", "HOME", new Vector2(145f, 150f), new Vector2(270f, 100f), ButtonStyle.Dark, "GamePlay.Home", on.Home, Icons.Home(), 40f);

        var done = Screen(canvas, "CompletePanel", "PARKED!", Palette.Go, Icons.Check(), new Vector2(900f, 760f));
        var card = Card(done);
        var stars = new Image[3];
        for (int k = 0; k < 3; k++)
            stars[k] = UiKit.Picture(card, "Star" + k, Icons.Star(), new Vector2(-130f + k * 130f, -170f + (k == 1 ? -22f : 0f)), new Vector2(k == 1 ? 130f : 104f, k == 1 ? 130f : 104f));
        var record = RecordViews.CompletePanel(card, stars);
        UiKit.Label(card, "Caption", "COINS EARNED", new Vector2(0f, -48f), new Vector2(600f, 50f), 34f, Palette.Muted);
        UiKit.Picture(card, "CoinIcon", Icons.Coin(), new Vector2(-90f, 30f), new Vector2(86f, 86f));
        var earned = UiKit.Label(card, "Coins", "0", new Vector2(40f, 30f), new Vector2(220f, 100f), 84f, Palette.Coin);
        UiKit.Button(card, "Next", "NEXT LEVEL", new Vector2(0f, 160f), new Vector2(580f, 120f), ButtonStyle.Go, "GamePlay.Next", on.Next, Icons.Next());
        UiKit.Button(card, "Replay", "REPLAY", new Vector2(-200f, 290f), new Vector2(260f, 96f), ButtonStyle.Secondary, "GamePlay.Replay", on.Replay, Icons.Replay(), 36f);
        UiKit.Button(card, "Levels", "LEVELS", new Vector2(70f, 290f), new Vector2(250f, 96f), ButtonStyle.Dark, "GamePlay.Levels", on.Levels, MenuList(), 36f);
        UiKit.IconButton(card, "Home", Icons.Home(), new Vector2(290f, 290f), 96f, ButtonStyle.Dark, "GamePlay.Home", on.Home);

        var offer = Screen(canvas, "Coin_Info_Panel", "CRASH!", Palette.Accent, Icons.Close(Palette.TextDark), new Vector2(SideWidth, 580f), side: true);
        OfferCards.Offer(Card(offer), SideText, "Continue from your last checkpoint?",
            new OfferCards.Choice("Pay", "CheckPoints.Spent_Coins", on.SpentCoins), new OfferCards.Choice("Decline", "CheckPoints.Ok", on.Ok),
            () => Parking.Parkingg.Coinss, "when you park");

        var broke = Screen(canvas, "UnSufficent_Coins", "NOT ENOUGH COINS", Palette.Stop, Icons.Coin(), new Vector2(SideWidth, 520f), side: true);
        OfferCards.NotEnough(Card(broke), SideText, "Park the bus and collect coins to earn more.", new OfferCards.Choice("Ok", "CheckPoints.Ok1", on.Ok1));

        // The advertisement card shown while an advertisement is prepared.
        // Larger than the canvas, so the dim covers a window of any shape (the canvas is shown whole, with room beside it).
        var ad = UiKit.Element(canvas, "LoadingAd", Centre, FullWindow);
        ad.AddComponent(new Image { Color = Rgba.Hex("#0B1118E6"), CornerRadius = 0f, BlocksPointer = true });
        var adCard = UiKit.Panel(ad, "Card", Vector2.Zero, new Vector2(1000f, 520f), Palette.PanelLight, 40f);
        var badge = UiKit.Panel(adCard, "Badge", new Vector2(-390f, -210f), new Vector2(150f, 52f), Palette.Accent, 18f, false);
        UiKit.Label(badge, "Text", "AD", Vector2.Zero, new Vector2(140f, 48f), 30f, Palette.TextDark, shadow: false);
        UiKit.Picture(adCard, "Bus", Icons.Bus(), new Vector2(0f, -80f), new Vector2(230f, 230f));
        UiKit.Label(adCard, "Title", "BUS BAY", new Vector2(0f, 70f), new Vector2(900f, 80f), 64f, Palette.TextDark, shadow: false);
        var tip = UiKit.Label(adCard, "Tip", "", new Vector2(0f, 150f), new Vector2(940f, 60f), 32f, Palette.Ink, shadow: false);
        UiKit.Label(adCard, "Wait", "One moment...", new Vector2(0f, 210f), new Vector2(600f, 40f), 26f, Palette.Muted, shadow: false);
        ad.SetActive(false);

        // The loading screen of a restart or the next level looks like the menus' loading screens; its second line
        // names the level that is coming.
        var reloadParts = MenuUi.LoadingOverlay(canvas, "Loadinggggg", "LOADING…", 5, LoadingBar.None);
        var reload = reloadParts.Root;
        var reloadLevel = reloadParts.Percentage;
        reloadLevel.Text = "";
        reloadLevel.FontSize = 54f;
        reloadLevel.Color = Palette.Accent;

        // The panels and cards follow the window's shape and the text size; the driving screen keeps its design.
        void Panel(SceneObject panel, bool side, float foot = 0f) => PanelFlow.Follow(canvas, panel, v => PanelFlow.Card(panel, v, side, foot));
        var keysHelp = pause.Find("KeysHelp")!;
        PanelFlow.Follow(canvas, pause, v =>
        {
            PanelFlow.Card(pause, v, false, 110f);
            PanelFlow.FootLine(keysHelp, v);
        });
        Panel(fail, true);
        Panel(done, false);
        Panel(offer, true);
        Panel(broke, true);
        Panel(ad, false);
        PanelFlow.Follow(canvas, reload, v => MenuUi.PlaceOverlay(reload, reload, v, MenuUi.LoadingContentSize, new Vector2(0f, 35f)));

        return new ParkingHud
        {
            Canvas = canvas,
            Driving = driving,
            Controls = controls,
            LevelText = levelText,
            CoinText = coinText,
            PauseButton = pauseButton,
            CameraButton = cameraButton,
            SkyButton = skyButton,
            ControlButton = controlButton,
            PausePanel = pause,
            FailPanel = fail,
            CompletePanel = done,
            Record = record,
            EarnedCoins = earned,
            OfferPanel = offer,
            NoCoinsPanel = broke,
            LoadingAd = ad,
            AdTip = tip,
            Reloading = reload,
            LevelHint = hint,
            LevelHintText = hintText,
            TipBanner = tipBanner,
            TipText = tipText,
            PauseLevel = pauseLevel,
            ReloadLevel = reloadLevel,
            ReloadTip = reload.FindDeep("TipText")!.GetComponent<Label>()!,
        };
    }

    /// <summary>Width of the cards that stand at the side of the screen, and of the text on them.</summary>
    private const float SideWidth = 760f;
    private const float SideText = SideWidth - 60f;

    /// <summary>Where the middle of a side card stands: its left edge 60 from the screen's left edge.</summary>
    private static readonly Vector2 SideCentre = new(60f + SideWidth * 0.5f, 570f);

    /// <summary>The dim behind a side card: light, so the scene stays in view.</summary>
    private static readonly Rgba SideDim = Rgba.Hex("#0D141C55");

    /// <summary>
    /// A full-screen panel: a backdrop that blocks the pointer, and a card with a coloured ribbon and a title. The
    /// card stands in the middle over a dark dim, or at the left over a light one (<paramref name="side"/>).
    /// </summary>
    /// <summary>The size of a dim that covers the window whatever its shape: the canvas is shown whole, so a window of
    /// another shape than 16:9 has room beside or above it.</summary>
    private static readonly Vector2 FullWindow = new(4000f, 3000f);

    private static SceneObject Screen(SceneObject canvas, string name, string title, Rgba accent, Sprite icon, Vector2 size,
        bool side = false)
    {
        var root = UiKit.Element(canvas, name, Centre, FullWindow);
        root.AddComponent(new Image { Color = side ? SideDim : Palette.Overlay, CornerRadius = 0f, BlocksPointer = true });
        var card = UiKit.Panel(root, "Card", side ? SideCentre - Centre : new Vector2(0f, 30f), size, Palette.PanelDark, 40f);
        UiKit.TitleRibbon(card, title, accent, icon, size);
        root.SetActive(false);
        return root;
    }

    private static SceneObject Card(SceneObject screen) => screen.Find("Card")!;

    /// <summary>A list icon for the level-list buttons.</summary>
    private static Sprite MenuList() => new("levels",
        SpriteShape.Rect(0.16f, 0.2f, 0.16f, 0.16f, 0.04f, Rgba.White),
        SpriteShape.Rect(0.4f, 0.22f, 0.46f, 0.12f, 0.04f, Rgba.White),
        SpriteShape.Rect(0.16f, 0.42f, 0.16f, 0.16f, 0.04f, Rgba.White),
        SpriteShape.Rect(0.4f, 0.44f, 0.46f, 0.12f, 0.04f, Rgba.White),
        SpriteShape.Rect(0.16f, 0.64f, 0.16f, 0.16f, 0.04f, Rgba.White),
        SpriteShape.Rect(0.4f, 0.66f, 0.46f, 0.12f, 0.04f, Rgba.White));
}
