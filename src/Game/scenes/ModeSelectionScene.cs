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
        // Three cards side by side: the two modes and the player's own levels.
        ModeCard(modesPanel, "ParkingMode", P(330f, 612f), "PARKING", parkingCount + " levels  ·  park in the marked bay", MenuIcons.ParkingPicture(),
            Icons.Parking(), "ModeSelection.Mode1", modes.Mode1);
        ModeCard(modesPanel, "RouteMode", P(960f, 612f), "CITY ROUTES", routeCount + " routes  ·  coins, stops and a finish", MenuIcons.RoutePicture(),
            Icons.Route(Palette.SkyDark), "ModeSelection.Mode2", modes.Mode2);
        ModeCard(modesPanel, "MyLevelsMode", P(1590f, 612f), "MY LEVELS", "levels of your own, from files", MyLevelsPicture(),
            MenuIcons.Grid(Palette.SkyDark), "ModeSelection.MyLevels", modes.MyLevels);
        UiKit.Button(modesPanel, "HowToPlay", "HOW TO PLAY", P(960f, 1000f), new Vector2(420f, 92f), ButtonStyle.Secondary,
            "Modess.Mode1", panels.Mode1, MenuIcons.Help(), 36f);
        UiKit.Button(modesPanel, "MoreGames", "MORE GAMES", P(1700f, 1000f), new Vector2(380f, 92f), ButtonStyle.Light,
            "ModeSelection.Ad", () => modes.Ad(scene.Settings().AdUrl), MenuIcons.Grid(), 36f);
        panels.ModesPanel = modesPanel;
        panels.LevelsPanel = HowToPlay(canvas, panels);

        modes.loading = LoadingOverlay(canvas, "Loading", "BACK TO THE GARAGE", 1, LoadingBar.None).Root;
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
    private static void ModeCard(SceneObject parent, string name, Vector2 at, string title, string text, Sprite picture, Sprite badge,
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
    }

    /// <summary>The page that explains both modes (the levels panel of the screen).</summary>
    private static SceneObject HowToPlay(SceneObject canvas, Modess panels)
    {
        var layer = Layer(canvas, "LevelsPanel");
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
        UiKit.Button(panel, "GotIt", "GOT IT", new Vector2(0f, 265f), new Vector2(360f, 100f), ButtonStyle.Go, "Modess.ModeBack", panels.ModeBack, Icons.Check(), 44f)
            .GetComponent<Button>()!.Shortcut = Key.Escape;
        layer.SetActive(false);
        return layer;
    }

    private static void Column(SceneObject panel, string name, float x, Sprite icon, string title, string[] lines)
    {
        UiKit.Picture(panel, name + "Icon", icon, new Vector2(x - 265f, -165f), new Vector2(84f, 84f));
        UiKit.Label(panel, name + "Title", title, new Vector2(x + 10f, -165f), new Vector2(420f, 70f), 50f, Palette.Text, TextAlign.Left, shadow: false);
        for (int i = 0; i < lines.Length; i++)
        {
            var dot = UiKit.Element(panel, name + "Dot" + i, new Vector2(x - 290f, -80f + i * 62f), new Vector2(18f, 18f));
            dot.AddComponent(new Image { Color = Palette.Accent, CornerRadius = 9f });
            UiKit.Label(panel, name + "Line" + i, lines[i], new Vector2(x + 30f, -80f + i * 62f), new Vector2(600f, 56f), 32f,
                Palette.Text.WithAlpha(0.9f), TextAlign.Left, shadow: false);
        }
    }
}
