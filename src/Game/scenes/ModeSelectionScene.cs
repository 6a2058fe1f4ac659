using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using static BusBay.Game.Content.MenuUi;
using BusBay.Game.State;

namespace BusBay.Game.Scenes;

/// <summary>The mode selection: two large mode cards, a how-to-play page, the advertised games and back to the garage.</summary>
public static class ModeSelectionScene
{
    public static void Build(Scene scene)
    {
        MenuBackdrop.Build(scene, MenuView.ModeSelection);
        scene.BuildProgress?.Invoke(0.7f);

        var modes = scene.CreateObject("ModeSelection").AddComponent<ModeSelection>();
        var panels = scene.CreateObject("Modess").AddComponent<Modess>();
        modes.music = Music(scene);

        var canvas = UiKit.Canvas(scene);
        Vignette(canvas);
        Header(canvas, "CHOOSE A MODE", "Where will you drive today?");
        BackButton(canvas, "GARAGE", "ModeSelection.Back", modes.Back).GetComponent<Button>()!.Shortcut = Key.Escape;

        var modesPanel = Layer(canvas, "ModesPanel");
        var catalog = scene.Catalog();
        string parkingCount = catalog.ParkingCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string routeCount = catalog.RouteCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The cards: the two modes and the player's own levels, laid out from this list.
        var cards = new List<SceneObject>
        {
            ModeCard(modesPanel, "ParkingMode", P(330f, 612f), "PARKING", parkingCount + " levels  ·  park in the marked bay", MenuIcons.ParkingPicture(),
                Icons.Parking(), "ModeSelection.Mode1", modes.Mode1),
            ModeCard(modesPanel, "RouteMode", P(960f, 612f), "CITY ROUTES", routeCount + " routes  ·  coins, stops and a finish", MenuIcons.RoutePicture(),
                Icons.Route(Palette.SkyDark), "ModeSelection.Mode2", modes.Mode2),
            ModeCard(modesPanel, "MyLevelsMode", P(1590f, 612f), "MY LEVELS", "levels of your own, from files", MyLevelsPicture(),
                MenuIcons.Grid(Palette.SkyDark), "ModeSelection.MyLevels", modes.MyLevels),
        };
        // Enter plays the first mode: the screen's main choice.
        cards[0].GetComponent<Button>()!.IsDefault = true;
        UiKit.Button(modesPanel, "HowToPlay", "HOW TO PLAY", P(960f, 1000f), new Vector2(420f, 92f), ButtonStyle.Secondary,
            "Modess.Mode1", panels.Mode1, MenuIcons.Help(), 36f);
        UiKit.Button(modesPanel, "MoreGames", "MORE GAMES", P(1700f, 1000f), new Vector2(380f, 92f), ButtonStyle.Light,
            "ModeSelection.Ad", () => modes.Ad(scene.Settings().AdUrl), MenuIcons.Grid(), 36f);
        panels.ModesPanel = modesPanel;
        panels.LevelsPanel = HowToPlay(canvas, panels);

        modes.loading = LoadingOverlay(canvas, "Loading", "BACK TO THE GARAGE", 1, LoadingBar.None).Root;
        // The loading screen has a tip of its own: while it is up the window's banners show none.
        canvas.AddComponent(new TipWatch { cards = new[] { canvas.Find("Loading")! } });
        // The cards are laid out from their list: a mode added to it takes its place in the grid.
        canvas.AddComponent(new UiZoom { target = canvas, layout = view => Layout(canvas, view, cards) });
    }

    /// <summary>Width and height of a mode card (with its picture, and without), and the gaps between cards across and
    /// down.</summary>
    private static readonly Vector2 CardSize = new(CardWidth, 620f), CompactSize = new(420f, 210f), CardGap = new(50f, 40f);

    /// <summary>The number of columns that shows <paramref name="n"/> cards largest in the room, and their scale.</summary>
    private static (int Columns, float Scale) Grid(int n, Vector2 card, ViewBox room)
    {
        int bestCols = 1;
        float best = 0f;
        for (int cols = 1; cols <= n; cols++)
        {
            int rows = (n + cols - 1) / cols;
            var size = new Vector2(cols * card.X + (cols - 1) * CardGap.X, rows * card.Y + (rows - 1) * CardGap.Y);
            float s = Flow.Shrink(size, room.Size);
            if (s > best + 1e-3f) { best = s; bestCols = cols; }
        }
        return (bestCols, best);
    }

    /// <summary>A card with its picture (as built) or without: then smaller, its title and line (on two lines where
    /// it needs them) in the middle.</summary>
    private static void Compact(SceneObject card, bool compact)
    {
        var size = compact ? CompactSize : CardSize;
        card.GetComponent<UiRect>()!.Size = size;
        card.Find("PictureFrame")?.SetActive(!compact);
        card.Find("Picture")?.SetActive(!compact);
        void At(string name, float x, float full, float small, Vector2 box)
        {
            if (card.Find(name) is not { } o) return;
            o.Transform.LocalPosition = new Vector3(x, compact ? small : full, 0f);
            if (box != Vector2.Zero) o.GetComponent<UiRect>()!.Size = box;
        }
        float corner = size.X * 0.5f - 42f;
        At("Badge", -corner, -240f, -62f, Vector2.Zero);
        At("Go", corner, -240f, -62f, Vector2.Zero);
        At("Title", 0f, 170f, 4f, new Vector2(size.X - 40f, 80f));
        if (card.Find("Title")?.GetComponent<Label>() is { } title) title.FontSize = compact ? 48f : 64f;
        At("Text", 0f, 236f, 66f, compact ? new Vector2(size.X - 16f, 76f) : new Vector2(size.X - 16f, 44f));
    }

    /// <summary>The screen in the room the window gives it: the frame at the top, the mode cards in the grid (of as
    /// many columns as make them largest) that fills the room between the frame and the buttons at the foot, and
    /// the page and the loading screen in the middle.</summary>
    private static void Layout(SceneObject canvas, ViewBox view, List<SceneObject> cards)
    {
        float top = PlaceFrame(canvas, view);
        var panel = canvas.Find("ModesPanel")!;
        var how = panel.Find("HowToPlay")!;
        var more = panel.Find("MoreGames")!;
        // The two buttons at the foot: how to play in the middle and the games at the right where there is room,
        // else side by side in the middle.
        float footY = view.Bottom - 80f;
        if (view.Width >= 1300f)
        {
            Flow.Place(how, canvas, new Vector2(view.Center.X, footY));
            Flow.Place(more, canvas, new Vector2(view.Right - 220f, footY));
        }
        else
        {
            float sf = Flow.Shrink(new Vector2(840f, 92f), new Vector2(view.Width - 60f, 92f));
            Flow.Place(how, canvas, new Vector2(view.Center.X - 220f * sf, footY), sf);
            Flow.Place(more, canvas, new Vector2(view.Center.X + 220f * sf, footY), sf);
        }
        var room = new ViewBox(new Vector2(view.Left + 40f, top), new Vector2(view.Right - 40f, footY - 46f - 24f), view.Zoom);
        int n = cards.Count;
        var (columns, best) = Grid(n, CardSize, room);
        // Where the room is too short for the cards with their pictures, they go without them and stay large.
        bool compact = best < 0.7f;
        var cardSize = CardSize;
        if (compact)
        {
            cardSize = CompactSize;
            (columns, best) = Grid(n, cardSize, room);
        }
        foreach (var card in cards) Compact(card, compact);
        int lines = (n + columns - 1) / columns;
        var pitch = (cardSize + CardGap) * best;
        for (int i = 0; i < n; i++)
        {
            int col = i % columns, row = i / columns;
            int inRow = Math.Min(columns, n - row * columns);
            var at = room.Center + new Vector2((col - (inRow - 1) * 0.5f) * pitch.X, (row - (lines - 1) * 0.5f) * pitch.Y);
            Flow.Place(cards[i], canvas, at, best);
        }
        var page = canvas.Find("LevelsPanel")!;
        CoverView(page.Find("Dim")!, view, 1f);
        PlaceCard(page.Find("Panel")!, canvas, view, new Vector2(1560f, 680f), Vector2.Zero);
        PlaceOverlay(canvas.Find("Loading")!, canvas, view, new Vector2(1320f, 800f), new Vector2(0f, 35f));
    }

    private const float CardWidth = 600f;

    /// <summary>The picture of the player's levels: a sheet of level tiles with a pencil.</summary>
    private static Sprite MyLevelsPicture() => new("my-levels",
        SpriteShape.Rect(0f, 0f, 1f, 1f, 0.12f, Palette.Sky.Scaled(0.7f)),
        SpriteShape.Rect(0.14f, 0.16f, 0.2f, 0.2f, 0.05f, Palette.Accent),
        SpriteShape.Rect(0.4f, 0.16f, 0.2f, 0.2f, 0.05f, Palette.PanelLight),
        SpriteShape.Rect(0.66f, 0.16f, 0.2f, 0.2f, 0.05f, Palette.PanelLight),
        SpriteShape.Rect(0.14f, 0.42f, 0.2f, 0.2f, 0.05f, Palette.PanelLight),
        SpriteShape.Rect(0.4f, 0.42f, 0.2f, 0.2f, 0.05f, Palette.Go),
        SpriteShape.Rect(0.66f, 0.42f, 0.2f, 0.2f, 0.05f, Palette.PanelLight),
        SpriteShape.Rect(0.14f, 0.68f, 0.46f, 0.16f, 0.05f, Palette.PanelLight),
        SpriteShape.Tri(new Vector2(0.66f, 0.84f), new Vector2(0.9f, 0.6f), new Vector2(0.86f, 0.86f), Palette.Coin));

    /// <summary>A large card that is one button: a picture, the mode's name and what it is about.</summary>
    private static SceneObject ModeCard(SceneObject parent, string name, Vector2 at, string title, string text, Sprite picture, Sprite badge,
        string handler, Action action)
    {
        var card = UiKit.Element(parent, name, at, new Vector2(CardWidth, 620f));
        card.AddComponent(new Image
        {
            Color = Palette.PanelLight,
            GradientBottom = Rgba.Hex("#E4DCCB"),
            CornerRadius = 44f,
            DropShadow = true,
            BorderColor = Palette.Accent,
            BorderWidth = 6f,
        });
        card.AddComponent(new Button()).OnClick(handler, action);
        var frame = UiKit.Element(card, "PictureFrame", new Vector2(0f, -84f), new Vector2(392f, 392f));
        frame.AddComponent(new Image { Color = Palette.Ink, CornerRadius = 30f });
        UiKit.Picture(card, "Picture", picture, new Vector2(0f, -84f), new Vector2(372f, 372f));
        float corner = CardWidth * 0.5f - 42f;
        UiKit.Picture(card, "Badge", badge, new Vector2(-corner, -240f), new Vector2(84f, 84f));
        UiKit.Label(card, "Title", title, new Vector2(0f, 170f), new Vector2(CardWidth - 40f, 80f), 64f, Palette.TextDark, shadow: false);
        UiKit.Label(card, "Text", text, new Vector2(0f, 236f), new Vector2(CardWidth - 16f, 44f), 30f, Palette.Ink.WithAlpha(0.75f), shadow: false);
        var go = UiKit.Element(card, "Go", new Vector2(corner, -240f), new Vector2(92f, 92f));
        go.AddComponent(new Image { Color = Palette.Go, GradientBottom = Palette.GoDark, CornerRadius = 46f, BorderColor = new Rgba(1f, 1f, 1f, 0.3f), BorderWidth = 3f });
        UiKit.Picture(go, "Icon", Icons.Play(), Vector2.Zero, new Vector2(54f, 54f));
        return card;
    }

    /// <summary>The page that explains both modes (the levels panel of the screen).</summary>
    private static SceneObject HowToPlay(SceneObject canvas, Modess panels)
    {
        var layer = Layer(canvas, "LevelsPanel");
        // The page covers the whole screen while it is up: neither the pointer nor the focus reaches the buttons
        // behind it (the garage button at the top would otherwise take the focus and leave the screen).
        UiKit.Overlay(layer, "Dim", new Rgba(0.04f, 0.06f, 0.09f, 0.55f));
        var panel = UiKit.Panel(layer, "Panel", P(960f, 635f), new Vector2(1560f, 680f), Palette.PanelDark, 44f);
        UiKit.Label(panel, "Title", "HOW TO PLAY", new Vector2(0f, -270f), new Vector2(900f, 90f), 68f, Palette.Accent);
        Column(panel, "Parking", -380f, Icons.Parking(), "PARKING", new[]
        {
            "Drive past the checkpoints",
            "Stop inside the glowing bay",
            "Red zones cost a life, three fail",
            "Finish a level to open the next",
        });
        Column(panel, "Route", 380f, Icons.Route(), "CITY ROUTES", new[]
        {
            "Follow the road to the finish",
            "Collect coins on the way",
            "Checkpoints save your place",
            "Continue for " + Prices.ContinueText + " coins after a crash",
        });
        UiKit.Label(panel, "Controls", "Steer with the wheel or the arrow buttons  ·  change them in Settings", new Vector2(0f, 180f),
            new Vector2(1400f, 50f), 30f, Palette.Text.WithAlpha(0.75f), shadow: false);
        // Esc closes the page (it is drawn over the back button, so it takes the key first).
        var gotIt = UiKit.Button(panel, "GotIt", "GOT IT", new Vector2(0f, 265f), new Vector2(360f, 100f), ButtonStyle.Go, "Modess.ModeBack", panels.ModeBack, Icons.Check(), 44f)
            .GetComponent<Button>()!;
        gotIt.Shortcut = Key.Escape;
        gotIt.IsDefault = true;
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// Lays out one half of the page around the centre x. The name is put before each child's name,
    /// so the two columns under the same panel do not share names, as in ParkingDot0 and RouteDot0.
    /// </summary>
    private static void Column(SceneObject panel, string name, float x, Sprite icon, string title, string[] lines)
    {
        UiKit.Picture(panel, name + "Icon", icon, new Vector2(x - 265f, -165f), new Vector2(84f, 84f));
        UiKit.Label(panel, name + "Title", title, new Vector2(x + 10f, -165f), new Vector2(420f, 70f), 50f, Palette.Text, TextAlign.Left, shadow: false);
        // Lines are 62 apart, so four end at -80 + 3 * 62 + 28 = 134, above the controls note,
        // which starts at 155. A fifth would run into it.
        for (int i = 0; i < lines.Length; i++)
        {
            var dot = UiKit.Element(panel, name + "Dot" + i, new Vector2(x - 290f, -80f + i * 62f), new Vector2(18f, 18f));
            dot.AddComponent(new Image { Color = Palette.Accent, CornerRadius = 9f });
            // The 600 wide label starts at x - 270, just right of the dot. For the columns at -380
            // and 380 the texts cover -650 to -50 and 110 to 710, so they stay apart.
            UiKit.Label(panel, name + "Line" + i, lines[i], new Vector2(x + 30f, -80f + i * 62f), new Vector2(600f, 56f), 32f,
                Palette.Text.WithAlpha(0.9f), TextAlign.Left, shadow: false);
        }
    }
}
