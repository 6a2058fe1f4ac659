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

/// <summary>Builds the desktop settings screen: five tabs (controls, gamepad and mouse, sound, picture, accessibility)
/// over one panel, a status line and the way back; every button bound to the <see cref="OptionsMenu"/> script. Where
/// the window holds the panel as designed it is shown so; elsewhere (a large text size, a small or narrow window) it is
/// laid out anew for the room at full size, in pages of rows.</summary>
public static class OptionsScreen
{
    private static readonly string[] TabNames = { "CONTROLS", "STEERING & MOUSE", "SOUND", "PICTURE", "ACCESSIBILITY" };

    /// <summary>The ACCESSIBILITY tab's settings, in the order the tab shows them, each with a line on what it does.</summary>
    private static readonly (OptionSetting Setting, string Note)[] Accessibility =
    {
        (DesktopOptions.TextSize, "The menus, panels and cards, larger; they are laid out anew at once."),
        (DesktopOptions.AidPalette, "Sensors, reversing lines, arrow, gates and bay in colours kept apart by every kind of colour blindness."),
        (DesktopOptions.SpeedMph, "The speed readout and the cruise control."),
        (DesktopOptions.FreeLookToggle, "Held: look while the key is down.  On / off: one press looks, the next comes back."),
        (DesktopOptions.AssistSteer, "Keeps the bus on the road through bends while you set the speed. Runs with it keep their stars apart."),
    };

    /// <summary>The panel as designed.</summary>
    public static readonly Vector2 PanelSize = new(1780f, 950f);

    /// <summary>Builds the screen; returns its layout, for the menu's zoom to run in the room the window gives.</summary>
    public static Action<ViewBox> Build(SceneObject canvas, OptionsMenu menu, SceneObject settingsPanel)
    {
        var layer = Layer(canvas, "OptionsScreen");
        UiKit.Overlay(layer, "Dim", new Rgba(0.04f, 0.06f, 0.09f, 0.7f));
        var panel = UiKit.Panel(layer, "Panel", new Vector2(0f, 50f), PanelSize, Palette.PanelDark, 44f);
        UiKit.Picture(panel, "Icon", Icons.Gear(Palette.Accent), new Vector2(-290f, -410f), new Vector2(72f, 72f));
        UiKit.Label(panel, "Title", "GAME SETTINGS", new Vector2(40f, -410f), new Vector2(620f, 90f), 64f, Palette.Accent);
        var screen = new Pieces { Panel = panel, Menu = menu };

        // Tabs, each with the mark under it that shows while its page is up.
        var marks = new SceneObject[TabNames.Length];
        screen.Tabs = new SceneObject[TabNames.Length];
        const float tabPitch = 1650f / 5f, tabWidth = tabPitch - 16f;
        for (int i = 0; i < TabNames.Length; i++)
        {
            int page = i;
            float x = (i - (TabNames.Length - 1) * 0.5f) * tabPitch;
            var tab = screen.Tabs[i] = UiKit.Button(panel, "Tab" + i, TabNames[i], new Vector2(x, -330f), new Vector2(tabWidth, 76f), ButtonStyle.Dark,
                "OptionsMenu.ShowPage(" + i + ")", () => menu.ShowPage(page), null, 28f);
            var mark = UiKit.Element(tab, "TabMark" + i, new Vector2(0f, 46f), new Vector2(tabWidth * 0.75f, 8f));
            mark.AddComponent(new Image { Color = Palette.Accent, CornerRadius = 4f });
            marks[i] = mark;
        }
        // Where the five tabs do not fit on a line: a step back and on through them, with the one shown between.
        screen.TabBack = UiKit.IconButton(panel, "TabBack", GarageIcons.ChevronLeft(), new Vector2(-300f, -330f), 56f, ButtonStyle.Dark,
            "OptionsMenu.PreviousTab", menu.PreviousTab);
        screen.TabOn = UiKit.IconButton(panel, "TabOn", GarageIcons.ChevronRight(), new Vector2(300f, -330f), 56f, ButtonStyle.Dark,
            "OptionsMenu.NextTab", menu.NextTab);
        menu.TabName = UiKit.Label(panel, "TabName", TabNames[0], new Vector2(0f, -330f), new Vector2(480f, 56f), 30f, Palette.Accent, shadow: false);
        menu.TabNames = TabNames;

        var options = new List<OptionSetting>();
        var optionTexts = new List<Label>();
        var pages = new SceneObject[TabNames.Length];
        for (int i = 0; i < pages.Length; i++) screen.Blocks[i] = new List<Block>();
        pages[0] = ControlsPage(panel, menu, screen);
        pages[1] = Page(panel, "GamepadPage");
        menu.PadState = UiKit.Label(pages[1], "PadState", "", new Vector2(0f, -225f), new Vector2(1200f, 60f), 36f, Palette.Muted, shadow: false);
        screen.Line(1, menu.PadState.Owner, 30f);
        Rows(pages[1], menu, options, optionTexts, -150f, 90f, DesktopOptions.KeySteer,
            DesktopOptions.PadDeadZone, DesktopOptions.PadSteer, DesktopOptions.MouseSens, DesktopOptions.MouseInvert);
        pages[2] = Page(panel, "SoundPage");
        Rows(pages[2], menu, options, optionTexts, -200f, 110f, DesktopOptions.VolMusic, DesktopOptions.VolEffects, DesktopOptions.VolInterface);
        screen.Line(2, UiKit.Label(pages[2], "MusicNote", "Music on or off is the MUSIC switch of the main menu's settings.", new Vector2(0f, 170f),
            new Vector2(1400f, 50f), 30f, Palette.Muted, shadow: false).Owner, 28f);
        pages[3] = Page(panel, "PicturePage");
        Rows(pages[3], menu, options, optionTexts, -236f, 54f, DesktopOptions.Fullscreen, DesktopOptions.VsyncOff, DesktopOptions.FrameCap,
            DesktopOptions.FovOffset, DesktopOptions.FogOff, DesktopOptions.DrawDistance, DesktopOptions.RenderScale);
        var aids = UiKit.Label(pages[3], "AidsCaption", "DRIVER'S AIDS", new Vector2(-400f, 136f), new Vector2(400f, 40f), 26f, Palette.Accent, TextAlign.Left, shadow: false);
        screen.Line(3, aids.Owner, 26f);
        Rows(pages[3], menu, options, optionTexts, 178f, 54f, DesktopOptions.MirrorsOff, DesktopOptions.GhostOff, DesktopOptions.ParGhost);
        pages[4] = AccessibilityPage(panel, menu, options, optionTexts, screen);
        for (int i = 1; i < pages.Length; i++) screen.RowsOf(i, pages[i]);

        menu.Status = UiKit.Label(panel, "Status", "", new Vector2(0f, 326f), new Vector2(1660f, 50f), 30f, Palette.Accent, shadow: false);
        menu.BackButton = UiKit.Button(panel, "Back", "BACK", new Vector2(-230f, 405f), new Vector2(380f, 84f), ButtonStyle.Primary, "OptionsMenu.Back", menu.Back, Icons.Back(), 42f);
        menu.BackButton.GetComponent<Button>()!.Shortcut = Key.Escape;
        menu.ResetButton = UiKit.Button(panel, "Reset", "Reset to defaults", new Vector2(230f, 405f), new Vector2(440f, 84f), ButtonStyle.Dark,
            "OptionsMenu.ResetToDefaults", menu.ResetToDefaults, Icons.Replay(), 36f);

        // The pages of rows, where the room holds fewer than a tab has.
        var pager = screen.Pager = panel.AddComponent(new ListPages { arrowsTurn = false });
        pager.previousButton = UiKit.Button(panel, "PreviousRows", "", new Vector2(560f, 405f), new Vector2(72f, 60f), ButtonStyle.Dark,
            "ListPages.PreviousPage", pager.PreviousPage, GarageIcons.ChevronLeft());
        pager.nextButton = UiKit.Button(panel, "NextRows", "", new Vector2(760f, 405f), new Vector2(72f, 60f), ButtonStyle.Dark,
            "ListPages.NextPage", pager.NextPage, GarageIcons.ChevronRight());
        pager.pageLabel = UiKit.Label(panel, "RowsPage", "", new Vector2(660f, 405f), new Vector2(110f, 44f), 28f, Palette.Text.WithAlpha(0.8f), shadow: false);
        pager.Arrange(System.Array.Empty<SceneObject>(), System.Array.Empty<int>());

        menu.Screen = layer;
        menu.SettingsPanel = settingsPanel;
        menu.Pages = pages;
        menu.TabMarks = marks;
        menu.Options = options.ToArray();
        menu.OptionTexts = optionTexts.ToArray();
        screen.Remember();
        layer.SetActive(false);
        return view => Layout(layer, screen, view);
    }

    /// <summary>
    /// A page is an empty group of no size at the panel's centre, so positions on it are the same
    /// as positions on the panel, and switching it hides all its contents.
    /// </summary>
    private static SceneObject Page(SceneObject panel, string name) => UiKit.Element(panel, name, Vector2.Zero, Vector2.Zero);

    /// <summary>The interface's text size and the aids that make driving easier to see, hear and hold (the colours, the
    /// speed's unit, how the free-look key works, the assisted steering), each with a line on what it does.</summary>
    private static SceneObject AccessibilityPage(SceneObject panel, OptionsMenu menu, List<OptionSetting> options, List<Label> texts, Pieces screen)
    {
        var page = Page(panel, "AccessibilityPage");
        const float top = -226f, pitch = 104f;
        Rows(page, menu, options, texts, top, pitch, Accessibility.Select(a => a.Setting).ToArray());
        for (int i = 0; i < Accessibility.Length; i++)
        {
            // The line on what a setting does goes with its row.
            var row = page.Find(Accessibility[i].Setting.Key + "Row")!;
            UiKit.Label(row, "Note" + i, Accessibility[i].Note, new Vector2(0f, top + i * pitch + 50f), new Vector2(1500f, 34f), 25f, Palette.Muted, shadow: false);
        }
        var cruise = UiKit.Label(page, "CruiseNote", "CRUISE CONTROL (its key is on CONTROLS) holds the speed, or sets off slowly; the accelerator adds 5,"
            + " the brake lets go.", new Vector2(0f, top + Accessibility.Length * pitch + 30f), new Vector2(1660f, 34f), 26f, Palette.Text, shadow: false);
        screen.Later(4, cruise.Owner, 26f);
        return page;
    }

    /// <summary>The table of bindings: for every action its name, two keys and a gamepad control, each a cell to press.
    /// Each action's keys are a row, and its gamepad control another, so a narrow room can show them on pages of their own.</summary>
    private static SceneObject ControlsPage(SceneObject panel, OptionsMenu menu, Pieces screen)
    {
        var page = Page(panel, "ControlsPage");
        const float nameX = -560f, key1X = -110f, key2X = 195f, padX = 545f, top = -214f, pitch = 44f;
        screen.Heads = new[]
        {
            Header(page, "ACTION", nameX, TextAlign.Left), Header(page, "KEY", key1X, TextAlign.Center),
            Header(page, "OTHER KEY", key2X, TextAlign.Center), Header(page, "GAMEPAD", padX, TextAlign.Center),
        };
        var keyTexts = new Label[InputBindings.ActionCount * InputBindings.KeySlots];
        var padTexts = new Label[InputBindings.ActionCount];
        screen.KeyRows = new SceneObject[InputBindings.ActionCount];
        screen.PadRows = new SceneObject[InputBindings.ActionCount];
        for (int a = 0; a < InputBindings.ActionCount; a++)
        {
            var action = (GameAction)a;
            float y = top + a * pitch;
            var keys = screen.KeyRows[a] = page.CreateChild("Keys" + a);
            var pads = screen.PadRows[a] = page.CreateChild("PadRow" + a);
            if (a % 2 == 0)
            {
                var stripe = UiKit.Element(keys, "Stripe" + a, new Vector2(0f, y), new Vector2(1660f, pitch));
                stripe.AddComponent(new Image { Color = new Rgba(1f, 1f, 1f, 0.045f), CornerRadius = 12f });
            }
            string name = InputBindings.ActionName(action).ToUpperInvariant();
            UiKit.Label(keys, "Name" + a, name, new Vector2(nameX + 40f, y), new Vector2(480f, 40f), 28f, Palette.Text, TextAlign.Left, shadow: false);
            for (int s = 0; s < InputBindings.KeySlots; s++)
            {
                int slot = s;
                var cell = UiKit.Button(keys, "Key" + a + "_" + s, "—", new Vector2(s == 0 ? key1X : key2X, y), new Vector2(280f, 42f),
                    ButtonStyle.Dark, "OptionsMenu.StartKey(" + action + "," + s + ")", () => menu.StartKey(action, slot), null, 26f);
                keyTexts[a * InputBindings.KeySlots + s] = cell.GetComponentInChildren<Label>()!;
            }
            // The action's name again, for its gamepad row on a page of its own.
            UiKit.Label(pads, "PadName" + a, name, new Vector2(nameX + 40f, y), new Vector2(480f, 40f), 28f, Palette.Text, TextAlign.Left, shadow: false)
                .Owner.SetActive(false);
            var padCell = UiKit.Button(pads, "Pad" + a, "—", new Vector2(padX, y), new Vector2(380f, 42f), ButtonStyle.Dark,
                "OptionsMenu.StartPad(" + action + ")", () => menu.StartPad(action), null, 26f);
            padTexts[a] = padCell.GetComponentInChildren<Label>()!;
        }
        menu.KeyTexts = keyTexts;
        menu.PadTexts = padTexts;
        return page;
    }

    private static Label Header(SceneObject page, string text, float x, TextAlign align) =>
        UiKit.Label(page, "Head" + text, text, new Vector2(align == TextAlign.Left ? x + 40f : x, -256f), new Vector2(align == TextAlign.Left ? 480f : 300f, 36f),
            24f, Palette.Muted, align, shadow: false);

    /// <summary>Rows of settings: the name, then a value between a step back and a step on; each row's pieces under an
    /// object of its own (the setting's key and "Row").</summary>
    private static void Rows(SceneObject page, OptionsMenu menu, List<OptionSetting> options, List<Label> texts, float top, float pitch,
        params OptionSetting[] settings)
    {
        float h = MathF.Min(pitch - 10f, 72f);
        for (int i = 0; i < settings.Length; i++)
        {
            var setting = settings[i];
            int index = options.Count;
            float y = top + i * pitch;
            var row = page.CreateChild(setting.Key + "Row");
            UiKit.Label(row, setting.Key + "Label", setting.Label, new Vector2(-320f, y), new Vector2(560f, h), MathF.Min(h * 0.55f, 36f),
                Palette.Text, TextAlign.Left, shadow: false);
            UiKit.IconButton(row, setting.Key + "Down", GarageIcons.ChevronLeft(), new Vector2(130f, y), h, ButtonStyle.Dark,
                "OptionsMenu.StepOption(" + setting.Key + ",-1)", () => menu.StepOption(index, -1));
            var field = UiKit.Panel(row, setting.Key + "Field", new Vector2(360f, y), new Vector2(340f, h), new Rgba(0f, 0f, 0f, 0.25f), h * 0.5f, false);
            var text = UiKit.Label(field, "Value", "", Vector2.Zero, new Vector2(320f, h), MathF.Min(h * 0.55f, 34f), Palette.Accent, shadow: false);
            UiKit.IconButton(row, setting.Key + "Up", GarageIcons.ChevronRight(), new Vector2(590f, y), h, ButtonStyle.Dark,
                "OptionsMenu.StepOption(" + setting.Key + ",+1)", () => menu.StepOption(index, 1));
            options.Add(setting);
            texts.Add(text);
        }
    }

    // ---- Laying the screen out ----

    /// <summary>What a tab's page is made of, top to bottom: rows of settings (with the line on what each does), lines of
    /// text, and the table of bindings.</summary>
    private enum BlockKind { Line, Setting, Keys, Pad }

    private sealed class Block
    {
        public required SceneObject Item;
        public BlockKind Kind;
        /// <summary>The size a line's text is set at on a page laid out anew.</summary>
        public float Font;
        public int Action;
    }

    /// <summary>The screen's pieces the layout moves, and how each stood as built.</summary>
    private sealed class Pieces
    {
        public SceneObject Panel = null!;
        public OptionsMenu Menu = null!;
        public SceneObject[] Tabs = null!;
        public SceneObject TabBack = null!, TabOn = null!;
        public Label[] Heads = null!;
        public SceneObject[] KeyRows = null!, PadRows = null!;
        public ListPages Pager = null!;
        public readonly List<Block>[] Blocks = new List<Block>[TabNames.Length];
        private readonly List<(SceneObject Item, int Tab, float Font)> _later = new();
        private readonly List<(SceneObject Piece, Vector3 At, Vector3 Scale, Vector2 Size, float Font, float Radius)> _rest = new();

        public void Line(int tab, SceneObject item, float font) => Blocks[tab].Add(new Block { Item = item, Kind = BlockKind.Line, Font = font });

        /// <summary>A line that comes after the tab's rows.</summary>
        public void Later(int tab, SceneObject item, float font) => _later.Add((item, tab, font));

        /// <summary>Adds the rows of settings a tab's page holds, in their order, and the lines that come after them.</summary>
        public void RowsOf(int tab, SceneObject page)
        {
            var rows = new List<(SceneObject Row, float Y, int Order)>();
            for (int i = 0; i < page.ChildCount; i++)
            {
                var child = page.GetChild(i);
                if (!child.Name.EndsWith("Row", StringComparison.Ordinal)) continue;
                rows.Add((child, child.GetChild(0).Transform.LocalPosition.Y, i));
            }
            // A line placed among the rows as built (the picture's caption over the driver's aids) keeps its place.
            var lines = Blocks[tab].ToList();
            Blocks[tab].Clear();
            var all = rows.Select(r => (Y: r.Y, Block: new Block { Item = r.Row, Kind = BlockKind.Setting }))
                .Concat(lines.Select(l => (Y: l.Item.Transform.LocalPosition.Y, Block: l)))
                .OrderBy(e => e.Y).Select(e => e.Block);
            Blocks[tab].AddRange(all);
            foreach (var (item, t, font) in _later)
                if (t == tab) Blocks[tab].Add(new Block { Item = item, Kind = BlockKind.Line, Font = font });
        }

        /// <summary>Keeps how every piece of the panel stood as built, to show it so again where it fits.</summary>
        public void Remember()
        {
            for (int a = 0; a < KeyRows.Length; a++)
            {
                Blocks[0].Add(new Block { Item = KeyRows[a], Kind = BlockKind.Keys, Action = a });
                Blocks[0].Add(new Block { Item = PadRows[a], Kind = BlockKind.Pad, Action = a });
            }
            Walk(Panel);
        }

        private void Walk(SceneObject obj)
        {
            for (int i = 0; i < obj.ChildCount; i++)
            {
                var c = obj.GetChild(i);
                var t = c.Transform;
                _rest.Add((c, t.LocalPosition, t.LocalScale, c.GetComponent<UiRect>()?.Size ?? Vector2.Zero, c.GetComponent<Label>()?.FontSize ?? 0f,
                    c.GetComponent<Image>()?.CornerRadius ?? 0f));
                Walk(c);
            }
        }

        /// <summary>Puts every piece back as built.</summary>
        public void Restore()
        {
            foreach (var (piece, at, scale, size, font, radius) in _rest)
            {
                piece.Transform.LocalPosition = at;
                piece.Transform.LocalScale = scale;
                if (piece.GetComponent<UiRect>() is { } rect) rect.Size = size;
                if (piece.GetComponent<Label>() is { } label) label.FontSize = font;
                if (piece.GetComponent<Image>() is { } image) image.CornerRadius = radius;
            }
        }
    }

    /// <summary>The sizes of a page laid out anew: a row's height and the gap under it, a cell's, the least a text is set at.</summary>
    private const float RowHeight = 56f, RowGap = 10f, CellHeight = 46f, CellPitch = 52f, TextFont = 28f, CellFont = 24f, Margin = 20f;

    private static void Layout(SceneObject layer, Pieces screen, ViewBox view)
    {
        var panel = screen.Panel;
        CoverView(layer.Find("Dim")!, view, 1f);
        var menu = screen.Menu;
        int tab = Math.Clamp(menu.Page, 0, TabNames.Length - 1);
        // The panel as designed where the room holds it whole; a room too small for it gets the screen laid out anew.
        var room = view.Inset(20f);
        float top = MathF.Max(room.Top, view.Top + PanelFlow.BannerRoom);
        var box = new ViewBox(new Vector2(room.Left, top), room.Max, view.Zoom);
        screen.Restore();
        var canvas = layer.Parent!;
        if (Flow.Shrink(PanelSize, box.Size) >= 0.985f)
        {
            AsDesigned(screen, tab);
            Flow.Fit(panel, canvas, box, PanelSize, new Vector2(0f, 50f));
            return;
        }
        // In portrait the panel takes the window's height, as far as its rows need.
        var size = Vector2.Min(box.Size, view.Portrait ? new Vector2(PanelSize.X, 1700f) : PanelSize);
        panel.GetComponent<UiRect>()!.Size = size;
        Flow.Place(panel, canvas, box.Center);
        Anew(screen, tab, size);
    }

    /// <summary>The screen as designed: every row of the tab on its one page, the tabs on a line.</summary>
    private static void AsDesigned(Pieces screen, int tab)
    {
        foreach (var t in screen.Tabs) t.SetActive(true);
        screen.TabBack.SetActive(false);
        screen.TabOn.SetActive(false);
        screen.Menu.TabName.Owner.SetActive(false);
        screen.Panel.Find("Title")!.SetActive(true);
        screen.Panel.Find("Icon")!.SetActive(true);
        foreach (var head in screen.Heads) head.Owner.SetActive(true);
        for (int a = 0; a < screen.PadRows.Length; a++) screen.PadRows[a].Find("PadName" + a)!.SetActive(false);
        var items = screen.Blocks[tab].Select(b => b.Item).ToArray();
        screen.Pager.Turned = null;
        screen.Pager.Arrange(items, new int[items.Length]);
        // The way back beside the reset where that shows, in the middle elsewhere.
        var back = screen.Menu.BackButton.Transform;
        back.LocalPosition = back.LocalPosition with { X = screen.Menu.ResetButton.ActiveSelf ? -230f : 0f };
    }

    /// <summary>
    /// The screen laid out anew in a panel of <paramref name="size"/>: the tabs on a line at the top (or, where they do
    /// not fit, a step back and on through them with the tab's name between), the tab's page under them in pages of
    /// rows, and at the foot the way back, the reset (on the two tabs of controls) and the page's arrows. Every text is
    /// at least the size it has as designed, or 28 where it is larger; the table of bindings shows its four columns
    /// where they fit, else the keys and the gamepad controls on pages of their own, each row under the columns' heads
    /// (or, while it has something to say, the status line).
    /// </summary>
    private static void Anew(Pieces screen, int tab, Vector2 size)
    {
        var panel = screen.Panel;
        var menu = screen.Menu;
        float left = -size.X * 0.5f + Margin, right = size.X * 0.5f - Margin, width = right - left;
        float y = -size.Y * 0.5f + Margin;
        panel.Find("Title")!.SetActive(false);
        panel.Find("Icon")!.SetActive(false);

        // The tabs: on one line where their names fit at their size, else the step through them.
        var widths = TabNames.Select(n => TabWidth(n, false)).ToArray();
        float line = widths.Sum() + (widths.Length - 1) * 8f;
        float tabHeight = RowHeight;
        if (line > width)
        {
            // A name of two words on two lines, in a taller tab.
            widths = TabNames.Select(n => TabWidth(n, true)).ToArray();
            line = widths.Sum() + (widths.Length - 1) * 8f;
            tabHeight = 68f;
        }
        bool tabsFit = line <= width;
        if (!tabsFit) tabHeight = RowHeight;
        foreach (var t in screen.Tabs) t.SetActive(tabsFit);
        screen.TabBack.SetActive(!tabsFit);
        screen.TabOn.SetActive(!tabsFit);
        menu.TabName.Owner.SetActive(!tabsFit);
        float rowY = y + tabHeight * 0.5f;
        if (tabsFit)
        {
            float k = width / line, x = left;
            for (int i = 0; i < screen.Tabs.Length; i++)
            {
                float w = widths[i] * MathF.Min(k, 1.4f);
                var tabButton = screen.Tabs[i];
                Flow.Resize(tabButton, new Vector2(w, tabHeight));
                tabButton.Transform.LocalPosition = new Vector3(x + w * 0.5f + (width - Widths(widths, k)) * 0.5f, rowY, 0f);
                tabButton.Find("TabMark" + i)!.Transform.LocalPosition = new Vector3(0f, tabHeight * 0.5f + 2f, 0f);
                tabButton.Find("TabMark" + i)!.GetComponent<UiRect>()!.Size = new Vector2(w * 0.75f, 6f);
                x += w + 8f;
            }
        }
        else
        {
            screen.TabBack.Transform.LocalPosition = new Vector3(-170f - 40f, rowY, 0f);
            screen.TabOn.Transform.LocalPosition = new Vector3(170f + 40f, rowY, 0f);
            menu.TabName.Owner.Transform.LocalPosition = new Vector3(0f, rowY, 0f);
            menu.TabName.Owner.GetComponent<UiRect>()!.Size = new Vector2(340f, RowHeight);
        }
        y += tabHeight + 14f;

        // The foot: the way back, the reset, the arrows of the pages; the arrows on a line of their own where the three
        // do not fit on one.
        bool reset = menu.ResetButton.ActiveSelf;
        var backSize = new Vector2(190f, RowHeight);
        var resetSize = new Vector2(350f, RowHeight);
        const float pagerWidth = 250f;
        float footWidth = backSize.X + (reset ? resetSize.X + 16f : 0f) + 16f + pagerWidth;
        bool pagerAbove = footWidth > width;
        float footY = size.Y * 0.5f - Margin - RowHeight * 0.5f;
        Flow.Resize(menu.BackButton, backSize);
        Font(menu.BackButton, 30f);
        menu.BackButton.Transform.LocalPosition = new Vector3(left + backSize.X * 0.5f, footY, 0f);
        Flow.Resize(menu.ResetButton, resetSize);
        Font(menu.ResetButton, TextFont);
        menu.ResetButton.Transform.LocalPosition = new Vector3(left + backSize.X + 16f + resetSize.X * 0.5f, footY, 0f);
        float pagerY = pagerAbove ? footY - RowHeight - 10f : footY;
        float pagerX = right - pagerWidth * 0.5f;
        PlacePager(screen.Pager, pagerX, pagerY);
        float bottom = (pagerAbove ? pagerY : footY) - RowHeight * 0.5f - 12f;

        // The status line: over the table of bindings in place of its heads, on the gamepad's tab a line of its own.
        var status = menu.Status;
        status.FontSize = TextFont;
        status.Owner.GetComponent<UiRect>()!.Size = new Vector2(width, 40f);
        if (tab != 0)
        {
            // Where the reset's news is said (and anything else, should it be), a line over the foot.
            if (tab == 1 || status.Text.Length > 0) bottom -= 44f;
            status.Owner.Transform.LocalPosition = new Vector3(0f, bottom + 24f, 0f);
        }

        var blocks = screen.Blocks[tab];
        float room = bottom - y;
        var items = blocks.Select(b => b.Item).ToArray();
        var pageOf = new int[items.Length];
        if (tab == 0) LayTable(screen, blocks, pageOf, left, width, y, room);
        else LayRows(blocks, pageOf, left, width, y, room);
        screen.Pager.Turned = tab == 0 ? page => ShowHeads(screen, blocks, pageOf, page) : null;
        screen.Pager.Arrange(items, pageOf);
    }

    private static float Widths(float[] widths, float k) => widths.Sum(w => w * MathF.Min(k, 1.4f)) + (widths.Length - 1) * 8f;

    /// <summary>How wide a tab is for its name at the tab's size, on one line or (a name of two parts) on two.</summary>
    private static float TabWidth(string name, bool twoLines)
    {
        float one = Flow.TextWidth(name, 28f);
        int space = name.IndexOf(" & ", StringComparison.Ordinal);
        if (twoLines && space > 0) one = MathF.Max(Flow.TextWidth(name[..(space + 2)], 28f), Flow.TextWidth(name[(space + 3)..], 28f));
        return one + 28f;
    }

    private static void Font(SceneObject button, float size)
    {
        if (button.Find("Text")?.GetComponent<Label>() is { } label) label.FontSize = MathF.Min(label.FontSize, size);
    }

    private static void PlacePager(ListPages pager, float x, float y)
    {
        pager.previousButton.Transform.LocalPosition = new Vector3(x - 90f, y, 0f);
        pager.pageLabel.Owner.Transform.LocalPosition = new Vector3(x, y, 0f);
        pager.nextButton.Transform.LocalPosition = new Vector3(x + 90f, y, 0f);
        Flow.Resize(pager.previousButton, new Vector2(64f, RowHeight));
        Flow.Resize(pager.nextButton, new Vector2(64f, RowHeight));
    }

    /// <summary>Rows of settings and lines of text, top to bottom, a new page where the next does not fit.</summary>
    private static void LayRows(List<Block> blocks, int[] pageOf, float left, float width, float top, float room)
    {
        // Where the tab's rows take less than the room, they are made larger, as far as their size as designed.
        float used = Rows(blocks, pageOf, left, width, top, room, 1f);
        if (pageOf.All(p => p == 0) && used < room)
        {
            float comfort = MathF.Min(MostComfort, 1f + (room - used) / MathF.Max(used, 1f) * 0.8f);
            // Only as far as the tab still takes one page.
            if (comfort > 1.02f && (Rows(blocks, pageOf, left, width, top, room, comfort) > room || pageOf.Any(p => p > 0)))
                Rows(blocks, pageOf, left, width, top, room, 1f);
        }
    }

    /// <summary>How much larger rows grow where there is room: to the size of a row's name as designed.</summary>
    private const float MostComfort = 36f / TextFont;

    /// <summary>Lays the rows out at <paramref name="c"/> times their size; returns the height of the tallest page.</summary>
    private static float Rows(List<Block> blocks, int[] pageOf, float left, float width, float top, float room, float c)
    {
        // The name beside its stepper where every name of the tab fits there, else over it.
        float stepper = 2f * RowHeight * c + 16f + FieldWidth(c);
        float nameRoom = width - stepper - 16f;
        bool beside = blocks.Where(b => b.Kind == BlockKind.Setting)
            .All(b => Flow.TextWidth(b.Item.GetChild(0).GetComponent<Label>()!.Text, TextFont * c) <= nameRoom);
        int page = 0, pageStart = 0;
        float y = 0f, tallest = 0f, before = 0f;
        for (int i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            bool setting = block.Kind == BlockKind.Setting;
            float h = setting ? LaySetting(block.Item, left, width, beside, nameRoom, stepper, c) : LayLine(block, width);
            if (y > 0f && y + h > room)
            {
                page++;
                y = 0f;
                // A last line of text never has a page to itself: the row before it goes over with it.
                if (!setting && i - 1 > pageStart && blocks[i - 1].Kind == BlockKind.Setting && blocks.Skip(i).All(b => b.Kind == BlockKind.Line))
                {
                    pageOf[i - 1] = page;
                    blocks[i - 1].Item.Transform.LocalPosition = new Vector3(0f, top, 0f);
                    y = before + RowGap * c;
                    pageStart = i - 1;
                }
                else pageStart = i;
            }
            before = h;
            // A row's pieces stand under its top; a line is its own label, its middle half its height down.
            block.Item.Transform.LocalPosition = setting ? new Vector3(0f, top + y, 0f) : new Vector3(left + width * 0.5f, top + y + h * 0.5f, 0f);
            pageOf[i] = page;
            y += h + RowGap * c;
            tallest = MathF.Max(tallest, y - RowGap * c);
        }
        return tallest;
    }

    /// <summary>The width of a setting's value field, room for its longest value at the size of the row's text.</summary>
    private static float FieldWidth(float c) => MathF.Min(360f, 290f * c);

    /// <summary>Lays a row of a setting out under its top-left corner at (0, 0) of the row, at <paramref name="c"/> times
    /// its size; returns its height.</summary>
    private static float LaySetting(SceneObject row, float left, float width, bool beside, float nameRoom, float stepper, float c)
    {
        float rh = RowHeight * c, fieldWidth = FieldWidth(c);
        var label = row.GetChild(0);
        var down = row.GetChild(1);
        var field = row.GetChild(2);
        var up = row.GetChild(3);
        float right = left + width;
        float nameH = beside ? rh : 40f * c;
        float stepY = beside ? rh * 0.5f : nameH + 4f + rh * 0.5f;
        label.Transform.LocalPosition = new Vector3(left + (beside ? nameRoom : width) * 0.5f, nameH * 0.5f, 0f);
        label.GetComponent<UiRect>()!.Size = new Vector2(beside ? nameRoom : width, nameH);
        label.GetComponent<Label>()!.FontSize = TextFont * c;
        float x = right - stepper;
        Round(down, new Vector2(x + rh * 0.5f, stepY), rh);
        field.Transform.LocalPosition = new Vector3(x + rh + 8f + fieldWidth * 0.5f, stepY, 0f);
        field.GetComponent<UiRect>()!.Size = new Vector2(fieldWidth, rh);
        var value = field.GetChild(0);
        value.GetComponent<UiRect>()!.Size = new Vector2(fieldWidth - 20f, rh);
        value.GetComponent<Label>()!.FontSize = TextFont * c;
        if (field.GetComponent<Image>() is { } face) face.CornerRadius = rh * 0.5f;
        Round(up, new Vector2(right - rh * 0.5f, stepY), rh);
        float h = beside ? rh : nameH + 4f + rh;
        // The line on what the setting does, under it, over as many lines as it takes.
        if (row.ChildCount > 4 && row.GetChild(4).GetComponent<Label>() is { } note)
        {
            int lines = Flow.Lines(note.Text, note.FontSize, width);
            float nh = lines * note.FontSize * 1.2f + 4f;
            note.Owner.Transform.LocalPosition = new Vector3(left + width * 0.5f, h + 2f + nh * 0.5f, 0f);
            note.Owner.GetComponent<UiRect>()!.Size = new Vector2(width, nh);
            h += nh + 2f;
        }
        // The row's pieces stand below its top.
        return h;
    }

    private static void Round(SceneObject button, Vector2 at, float size)
    {
        button.Transform.LocalPosition = new Vector3(at, 0f);
        button.GetComponent<UiRect>()!.Size = new Vector2(size, size);
        if (button.GetComponent<Image>() is { } face) face.CornerRadius = size * 0.5f;
        if (button.Find("Icon") is { } icon) icon.GetComponent<UiRect>()!.Size = new Vector2(size * 0.56f, size * 0.56f);
    }

    /// <summary>A line of text across the page, over as many lines as it takes; its top at the item's place.</summary>
    private static float LayLine(Block block, float width)
    {
        var label = block.Item.GetComponent<Label>()!;
        label.FontSize = MathF.Min(label.FontSize, MathF.Max(block.Font, TextFont));
        int lines = Flow.Lines(label.Text.Length > 0 ? label.Text : "NO GAMEPAD CONNECTED", label.FontSize, width);
        float h = lines * label.FontSize * 1.2f + 6f;
        label.Owner.GetComponent<UiRect>()!.Size = new Vector2(width, h);
        return h;
    }

    /// <summary>The table of bindings: its heads (or the status line) at the top of every page, then its rows; four
    /// columns where they fit, else the keys and then the gamepad controls, each on pages of their own.</summary>
    private static void LayTable(Pieces screen, List<Block> blocks, int[] pageOf, float left, float width, float top, float room)
    {
        // The columns: the name (on two lines where it must), the two keys, the gamepad control.
        float name = MathF.Min(320f, width - 3f * 8f - 2f * 180f - 260f);
        bool four = name >= 200f;
        float key = 180f, pad = 260f;
        if (!four)
        {
            name = MathF.Min(320f, width - 2f * 8f - 2f * 190f);
            key = 190f;
            if (name < 200f)
            {
                name = 200f;
                key = (width - name - 16f) * 0.5f;
            }
            pad = MathF.Min(300f, width - name - 8f);
        }
        // Room to spare widens the columns, as far as their width as designed.
        float used = name + 2f * key + (four ? pad : 0f) + (four ? 24f : 16f);
        float spare = MathF.Max(0f, width - used);
        if (spare > 0f)
        {
            float grow = MathF.Min(1f + spare / used, 1.6f);
            name = MathF.Min(480f, name * grow);
            key = MathF.Min(280f, key * grow);
            pad = MathF.Min(380f, pad * grow);
        }
        float nameX = left, key1X = left + name + 8f, key2X = key1X + key + 8f, padX = four ? key2X + key + 8f : key1X;
        var heads = screen.Heads;
        float headY = top + 20f;
        Head(heads[0], nameX + name * 0.5f, headY, name, TextAlign.Left);
        Head(heads[1], key1X + key * 0.5f, headY, key, TextAlign.Center);
        Head(heads[2], key2X + key * 0.5f, headY, key, TextAlign.Center);
        Head(heads[3], padX + pad * 0.5f, headY, pad, TextAlign.Center);
        screen.Menu.Status.Owner.Transform.LocalPosition = new Vector3(left + width * 0.5f, headY, 0f);
        float first = 46f;
        int page = 0;
        float y = first;
        // Four columns: each action's keys and its gamepad control on one line. Else the keys first, then the gamepad's
        // controls beginning a page of their own.
        var order = Enumerable.Range(0, blocks.Count);
        if (!four) order = order.Where(i => blocks[i].Kind == BlockKind.Keys).Concat(order.Where(i => blocks[i].Kind == BlockKind.Pad));
        bool padsBegun = false;
        float lastY = 0f;
        foreach (int i in order.ToList())
        {
            var block = blocks[i];
            int a = block.Action;
            bool padRow = block.Kind == BlockKind.Pad;
            var item = block.Item;
            item.Transform.LocalPosition = Vector3.Zero;
            var padName = item.Find("PadName" + a);
            padName?.SetActive(padRow && !four);
            if (four && padRow)
            {
                // Beside its keys, on their line.
                pageOf[i] = pageOf[i - 1];
                Cell(item.Find("Pad" + a)!, padX + pad * 0.5f, lastY, pad);
                continue;
            }
            if (padRow && !padsBegun)
            {
                padsBegun = true;
                page++;
                y = first;
            }
            else if (y + CellPitch > room && y > first)
            {
                page++;
                y = first;
            }
            float cy = lastY = top + y + CellPitch * 0.5f;
            if (padRow)
            {
                NameCell(padName!, nameX, cy, name);
                Cell(item.Find("Pad" + a)!, padX + pad * 0.5f, cy, pad);
            }
            else
            {
                NameCell(item.Find("Name" + a)!, nameX, cy, name);
                Cell(item.Find("Key" + a + "_0")!, key1X + key * 0.5f, cy, key);
                Cell(item.Find("Key" + a + "_1")!, key2X + key * 0.5f, cy, key);
                if (item.Find("Stripe" + a) is { } stripe)
                {
                    stripe.Transform.LocalPosition = new Vector3(left + width * 0.5f, cy, 0f);
                    stripe.GetComponent<UiRect>()!.Size = new Vector2(width, CellPitch);
                }
            }
            pageOf[i] = page;
            y += CellPitch;
        }
    }

    private static void Head(Label head, float x, float y, float width, TextAlign align)
    {
        head.Owner.Transform.LocalPosition = new Vector3(x, y, 0f);
        head.Owner.GetComponent<UiRect>()!.Size = new Vector2(width, 36f);
        head.FontSize = CellFont;
    }

    private static void NameCell(SceneObject name, float left, float y, float width)
    {
        name.Transform.LocalPosition = new Vector3(left + width * 0.5f, y, 0f);
        name.GetComponent<UiRect>()!.Size = new Vector2(width, CellPitch - 2f);
        name.GetComponent<Label>()!.FontSize = CellFont;
    }

    private static void Cell(SceneObject cell, float x, float y, float width)
    {
        cell.Transform.LocalPosition = new Vector3(x, y, 0f);
        Flow.Resize(cell, new Vector2(width, CellHeight));
        if (cell.Find("Text")?.GetComponent<Label>() is { } text) text.FontSize = CellFont;
    }

    /// <summary>The table's heads over the page shown: the keys' and the gamepad's where the page has them, and none
    /// while the status line says something in their place.</summary>
    private static void ShowHeads(Pieces screen, List<Block> blocks, int[] pageOf, int page)
    {
        bool pads = false, keys = false;
        for (int i = 0; i < blocks.Count; i++)
        {
            if (pageOf[i] != page) continue;
            if (blocks[i].Kind == BlockKind.Pad) pads = true;
            if (blocks[i].Kind == BlockKind.Keys) keys = true;
        }
        bool said = screen.Menu.Status.Text.Length > 0;
        screen.Heads[0].Owner.SetActive(!said);
        screen.Heads[1].Owner.SetActive(!said && keys);
        screen.Heads[2].Owner.SetActive(!said && keys);
        screen.Heads[3].Owner.SetActive(!said && pads);
    }
}
