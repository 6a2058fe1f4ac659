using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.State;
using static BusBay.Game.Content.MenuUi;

namespace BusBay.Game.Scenes;

/// <summary>The main menu over the depot: play, settings, exit, and the three web links.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        // The music is made on another thread while the menu is built (the splash has usually made it already).
        var warming = new Prefetch().Add(static () => MenuAudio.MenuLoop());
        MenuBackdrop.Build(scene, MenuView.MainMenu);
        scene.BuildProgress?.Invoke(0.7f);

        var menu = scene.CreateObject("MainMenu").AddComponent<MainMenu>();
        var options = scene.CreateObject("OptionsMenu").AddComponent<OptionsMenu>();

        var canvas = UiKit.Canvas(scene);
        Vignette(canvas);

        // Main panel: the name, Play, Settings, Exit and the links.
        var main = Layer(canvas, "MainMenuPanel");
        UiKit.Label(main, "Title", "BUS BAY", P(440f, 250f), new Vector2(760f, 170f), 150f, Palette.Accent);
        UiKit.Label(main, "Tagline", "DRIVE  ·  PARK  ·  ARRIVE", P(440f, 350f), new Vector2(760f, 50f), 36f, Palette.Text);
        var card = UiKit.Panel(main, "Card", P(440f, 720f), new Vector2(620f, 620f), Palette.PanelDark, 40f);
        // Enter plays; Esc works as on any desktop game: on the menu it asks to leave, on a panel it goes back.
        UiKit.Button(card, "Play", "PLAY", new Vector2(0f, -200f), new Vector2(520f, 140f), ButtonStyle.Go, "MainMenu.Play", menu.Play, Icons.Play(), 66f)
            .GetComponent<Button>()!.Shortcut = Key.Enter;
        UiKit.Button(card, "Settings", "SETTINGS", new Vector2(0f, -55f), new Vector2(520f, 100f), ButtonStyle.Secondary, "MainMenu.Settings", menu.Settings, Icons.Gear(), 44f);
        UiKit.Button(card, "Exit", "EXIT", new Vector2(0f, 65f), new Vector2(520f, 100f), ButtonStyle.Danger, "MainMenu.Exit", menu.Exit, MenuIcons.Exit(), 44f)
            .GetComponent<Button>()!.Shortcut = Key.Escape;
        var rule = UiKit.Element(card, "Rule", new Vector2(0f, 131f), new Vector2(480f, 3f));
        rule.AddComponent(new Image { Color = new Rgba(1f, 1f, 1f, 0.12f), CornerRadius = 1.5f });
        Link(card, "RateUs", "RATE US", -180f, Icons.Star(Rgba.White), ButtonStyle.Primary, "MainMenu.RateUs", menu.RateUs);
        Link(card, "More", "MORE GAMES", 0f, MenuIcons.Grid(), ButtonStyle.Light, "MainMenu.More", menu.More);
        Link(card, "Privacy", "PRIVACY", 180f, MenuIcons.Shield(), ButtonStyle.Dark, "MainMenu.PrivacyPolicy", menu.PrivacyPolicy);
        menu.MainMenuPanel = main;
        // Where a link went, beside the card, for a few seconds after its button is pressed.
        var notice = UiKit.Panel(main, "LinkNotice", P(1330f, 990f), new Vector2(1060f, 76f), Palette.PanelDark, 30f, blocksPointer: false);
        var noticeText = UiKit.Label(notice, "Text", "", Vector2.Zero, new Vector2(1020f, 60f), 26f, Palette.Text, shadow: false);
        menu.linkNotice = notice.AddComponent(new LinkNotice { text = noticeText });
        notice.SetActive(false);

        menu.SettingsPanel = SettingsPanel(canvas, menu, options);
        var placeOptions = OptionsScreen.Build(canvas, options, menu.SettingsPanel);
        menu.ExitPanel = ExitPanel(canvas, menu);
        menu.Loading = LoadingOverlay(canvas, "Loading", "OPENING THE GARAGE", 4, LoadingBar.None).Root;
        // The loading screen has a tip of its own: while it is up the window's banners show none.
        canvas.AddComponent(new TipWatch { cards = new[] { canvas.Find("Loading")! } });

        // The settings screen is laid out again for each tab, and where its status line's news takes a place of its own.
        var zoom = canvas.AddComponent(new UiZoom { target = canvas, layout = view => Layout(canvas, view, placeOptions) });
        zoom.Watch = new[] { options.Status };
        options.PageShown = zoom.Invalidate;

        // The music goes in last: it was being made while the rest was built.
        warming.Wait();
        menu.music = Music(scene);
    }

    /// <summary>The menu in the room the window gives it: the name and the card in a column at the left (in a room too
    /// short for the column, the card at the left and the name beside it; in portrait, the two stacked in the
    /// middle), the link notice at the bottom, and the dialogs in the middle, each made smaller only where the room is
    /// smaller than it.</summary>
    private static void Layout(SceneObject canvas, ViewBox view, Action<ViewBox> placeOptions)
    {
        PlaceVignette(canvas, view);
        var main = canvas.Find("MainMenuPanel")!;
        var title = main.Find("Title")!;
        var tagline = main.Find("Tagline")!;
        var card = main.Find("Card")!;
        var notice = main.Find("LinkNotice")!;
        var cardSize = new Vector2(620f, 620f);
        var room = view.Inset(40f);
        if (view.Portrait)
        {
            // The name on top, the card under it, the notice at the bottom.
            float st = Flow.Shrink(new Vector2(760f, 220f), new Vector2(room.Width, room.Width));
            float sc = Flow.Shrink(cardSize, new Vector2(room.Width, room.Height - 220f * st - 140f));
            float h = 220f * st + 40f + cardSize.Y * sc;
            float top = MathF.Max(view.Top + MenuUi.BannerRoom - 15f, view.Center.Y - h * 0.5f);
            Flow.Place(title, canvas, new Vector2(view.Center.X, top + 85f * st), st);
            Flow.Place(tagline, canvas, new Vector2(view.Center.X, top + 185f * st), st);
            Flow.Place(card, canvas, new Vector2(view.Center.X, top + 220f * st + 40f + cardSize.Y * 0.5f * sc), sc);
            Flow.Place(notice, canvas, new Vector2(view.Center.X, view.Bottom - 70f), Flow.Shrink(new Vector2(1060f, 76f), new Vector2(room.Width, 76f)));
        }
        else
        {
            // The column: the name over the card, 865 units from the name's top to the card's foot.
            float column = Flow.Shrink(new Vector2(760f, 865f), new Vector2(room.Width, view.Height - 150f));
            // Under the tip banner the window draws at the top middle.
            float under = view.Top + MenuUi.BannerRoom - 15f;
            float beside = Flow.Shrink(cardSize, new Vector2(room.Width * 0.55f, room.Bottom - under));
            if (column >= beside || column >= 1f)
            {
                float x = view.Left + MathF.Max(60f, 0f) + 380f * column;
                float top = MathF.Max(under, view.Center.Y + 57f - 432.5f * column);
                Flow.Place(title, canvas, new Vector2(x, top + 85f * column), column);
                Flow.Place(tagline, canvas, new Vector2(x, top + 185f * column), column);
                Flow.Place(card, canvas, new Vector2(x, top + 555f * column), column);
            }
            else
            {
                // Too short for the column: the card at the left, as tall as the room allows, the name beside it.
                float cx = room.Left + cardSize.X * 0.5f * beside;
                Flow.Place(card, canvas, new Vector2(cx, MathF.Max(view.Center.Y + 20f, under + cardSize.Y * 0.5f * beside)), beside);
                float left = cx + cardSize.X * 0.5f * beside + 40f;
                float st = Flow.Shrink(new Vector2(760f, 220f), new Vector2(room.Right - left, room.Height));
                float tx = left + 380f * st;
                Flow.Place(title, canvas, new Vector2(tx, view.Center.Y - 120f * st), st);
                Flow.Place(tagline, canvas, new Vector2(tx, view.Center.Y - 20f * st), st);
            }
            // The notice right of the card, at the bottom.
            float cardRight = card.Transform.Position.X + cardSize.X * 0.5f * card.Transform.LocalScale.X;
            float width = MathF.Max(200f, room.Right - cardRight - 40f);
            float sn = Flow.Shrink(new Vector2(1060f, 76f), new Vector2(width, 76f));
            Flow.Place(notice, canvas, new Vector2(room.Right - 530f * sn, view.Bottom - 90f), sn);
        }

        // The panels over the menu.
        var settings = canvas.Find("SettingsPanel")!;
        CoverView(settings.Find("Dim")!, view, 1f);
        PlaceCard(settings.Find("Panel")!, canvas, view, new Vector2(1240f, 780f), Vector2.Zero);
        var exit = canvas.Find("ExitPanel")!;
        CoverView(exit.Find("Dim")!, view, 1f);
        PlaceCard(exit.Find("Panel")!, canvas, view, new Vector2(960f, 520f), Vector2.Zero);
        placeOptions(view);
        PlaceOverlay(canvas.Find("Loading")!, canvas, view, new Vector2(1320f, 800f), new Vector2(0f, 35f));
    }

    /// <summary>
    /// Builds one link column: a square icon button with its caption just below (the icon ends at y
    /// 240, the caption starts at 249). The handler text and the action are passed separately and
    /// nothing here compares them, so change both together when rebinding a link.
    /// </summary>
    private static void Link(SceneObject card, string name, string caption, float x, Sprite icon, ButtonStyle style, string handler, Action action)
    {
        UiKit.IconButton(card, name, icon, new Vector2(x, 192f), 96f, style, handler, action);
        UiKit.Label(card, name + "Caption", caption, new Vector2(x, 264f), new Vector2(180f, 30f), 24f, Palette.Text.WithAlpha(0.85f), shadow: false);
    }

    /// <summary>
    /// Builds the settings layer and hands the parts that change with the player's choices to the
    /// menu script: the two music faces and the four highlight frames. No saved setting is read
    /// here, so the starting look is fixed by the SetActive calls below.
    /// </summary>
    private static SceneObject SettingsPanel(SceneObject canvas, MainMenu menu, OptionsMenu options)
    {
        var layer = Layer(canvas, "SettingsPanel");
        UiKit.Overlay(layer, "Dim", new Rgba(0.04f, 0.06f, 0.09f, 0.55f));
        var panel = UiKit.Panel(layer, "Panel", P(960f, 600f), new Vector2(1240f, 780f), Palette.PanelDark, 44f);
        UiKit.Picture(panel, "Icon", Icons.Gear(Palette.Accent), new Vector2(-230f, -320f), new Vector2(80f, 80f));
        UiKit.Label(panel, "Title", "SETTINGS", new Vector2(40f, -320f), new Vector2(600f, 100f), 76f, Palette.Accent);

        // Music: one switch with two faces; the face shows the current state and pressing it flips it.
        RowLabel(panel, "MusicLabel", "MUSIC", -190f);
        // The field is named after what a press does, not after the caption: menu.off holds the
        // face that reads ON and calls MusicOff, and menu.on holds the one that reads OFF and
        // calls MusicOn.
        menu.off = UiKit.Button(panel, "MusicIsOn", "ON", new Vector2(250f, -190f), new Vector2(700f, 110f), ButtonStyle.Go,
            "MainMenu.MusicOff", menu.MusicOff, MenuIcons.Speaker(true), 44f);
        menu.on = UiKit.Button(panel, "MusicIsOff", "OFF", new Vector2(250f, -190f), new Vector2(700f, 110f), ButtonStyle.Dark,
            "MainMenu.MusicOn", menu.MusicOn, MenuIcons.Speaker(false), 44f);
        // Both faces fill the same rectangle, so only one may be active at a time. The start state
        // is music on.
        menu.on.SetActive(false);

        // Control type.
        RowLabel(panel, "ControlLabel", "CONTROLS", -30f);
        // Two 340 wide buttons centred at 70 and 430 cover -100 to 600 with a gap of 20, the same
        // span as the 700 wide music switch above. The side buttons repeat these positions.
        UiKit.Button(panel, "Steer", "WHEEL", new Vector2(70f, -30f), new Vector2(340f, 110f), ButtonStyle.Dark, "MainMenu.Steer", menu.Steer, Icons.Wheel(), 40f);
        UiKit.Button(panel, "Buttons", "BUTTONS", new Vector2(430f, -30f), new Vector2(340f, 110f), ButtonStyle.Dark, "MainMenu.Button", menu.Button, MenuIcons.TouchButtons(), 40f);
        menu.steeringPng = Highlight(panel, "SteeringHighlight", new Vector2(70f, -30f));
        menu.touchPng = Highlight(panel, "TouchHighlight", new Vector2(430f, -30f));

        // Control side.
        RowLabel(panel, "SideLabel", "STEERING SIDE", 130f);
        UiKit.Button(panel, "Left", "LEFT", new Vector2(70f, 130f), new Vector2(340f, 110f), ButtonStyle.Dark, "MainMenu.LeftControl", menu.LeftControl, MenuIcons.ControlSide(true), 40f);
        UiKit.Button(panel, "Right", "RIGHT", new Vector2(430f, 130f), new Vector2(340f, 110f), ButtonStyle.Dark, "MainMenu.RightControl", menu.RightControl, MenuIcons.ControlSide(false), 40f);
        menu.leftPng = Highlight(panel, "LeftHighlight", new Vector2(70f, 130f));
        menu.rightPng = Highlight(panel, "RightHighlight", new Vector2(430f, 130f));
        // Three frames are switched off and the left one is kept, so the panel starts with LEFT
        // marked and no control type marked.
        menu.steeringPng.SetActive(false);
        menu.touchPng.SetActive(false);
        menu.rightPng.SetActive(false);

        UiKit.Button(panel, "SettingsBack", "BACK", new Vector2(-220f, 300f), new Vector2(380f, 104f), ButtonStyle.Primary, "MainMenu.SettingsBack", menu.SettingsBack, Icons.Back(), 44f)
            .GetComponent<Button>()!.Shortcut = Key.Escape;
        // The desktop game's own settings: keys and gamepad, sound, picture.
        UiKit.Button(panel, "MoreSettings", "MORE", new Vector2(220f, 300f), new Vector2(380f, 104f), ButtonStyle.Secondary, "OptionsMenu.Open", options.Open, Icons.Gear(), 44f);
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// The y is the centre of the row and must equal that of the buttons beside it. The label ends
    /// at -360 + 210 = -150, which leaves 50 before the buttons begin at -100.
    /// </summary>
    private static void RowLabel(SceneObject panel, string name, string text, float y) =>
        UiKit.Label(panel, name, text, new Vector2(-360f, y), new Vector2(420f, 80f), 40f, Palette.Text, TextAlign.Left, shadow: false);

    /// <summary>A frame with a tick that marks the chosen option (it lets clicks through to the button under it).</summary>
    private static SceneObject Highlight(SceneObject panel, string name, Vector2 at)
    {
        // The frame is the 340 by 110 option button plus 12 on each side, so a change of button
        // size has to be repeated here.
        var frame = UiKit.Element(panel, name, at, new Vector2(364f, 134f));
        frame.AddComponent(new Image { Color = Palette.Accent.WithAlpha(0.12f), BorderColor = Palette.Accent, BorderWidth = 7f, CornerRadius = 44f });
        // The badge hangs over the top right corner: the frame's half size is 182 by 67, and the
        // badge reaches 188 across and 80 up. A radius of 28, half its size, makes it a disc.
        var badge = UiKit.Element(frame, "Badge", new Vector2(160f, -52f), new Vector2(56f, 56f));
        badge.AddComponent(new Image { Color = Palette.Accent, CornerRadius = 28f, DropShadow = true });
        UiKit.Picture(badge, "Tick", Icons.Check(Palette.TextDark), Vector2.Zero, new Vector2(40f, 40f));
        return frame;
    }

    private static SceneObject ExitPanel(SceneObject canvas, MainMenu menu)
    {
        var layer = Layer(canvas, "ExitPanel");
        UiKit.Overlay(layer, "Dim", new Rgba(0.04f, 0.06f, 0.09f, 0.6f));
        var panel = UiKit.Panel(layer, "Panel", P(960f, 580f), new Vector2(960f, 520f), Palette.PanelDark, 44f);
        UiKit.Picture(panel, "Icon", MenuIcons.Exit(Palette.Accent), new Vector2(0f, -170f), new Vector2(110f, 110f));
        UiKit.Label(panel, "Title", "LEAVE BUS BAY?", new Vector2(0f, -60f), new Vector2(880f, 90f), 68f, Palette.Text);
        UiKit.Label(panel, "Text", "Your coins and levels are saved. See you on the road!", new Vector2(0f, 20f), new Vector2(860f, 60f), 32f, Palette.Text.WithAlpha(0.8f), shadow: false);
        UiKit.Button(panel, "Yes", "YES", new Vector2(-190f, 150f), new Vector2(320f, 110f), ButtonStyle.Danger, "MainMenu.Yes", menu.Yes, Icons.Check(), 48f);
        // The dialog opens on the choice that keeps playing: Enter (or Esc) there goes back to the menu.
        var no = UiKit.Button(panel, "No", "NO", new Vector2(190f, 150f), new Vector2(320f, 110f), ButtonStyle.Go, "MainMenu.No", menu.No, Icons.Close(), 48f)
            .GetComponent<Button>()!;
        no.Shortcut = Key.Escape;
        no.IsDefault = true;
        layer.SetActive(false);
        return layer;
    }
}
