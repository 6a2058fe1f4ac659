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
/// over one panel, a status line and the way back; every button bound to the <see cref="OptionsMenu"/> script.</summary>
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

    public static void Build(SceneObject canvas, OptionsMenu menu, SceneObject settingsPanel)
    {
        var layer = Layer(canvas, "OptionsScreen");
        UiKit.Overlay(layer, "Dim", new Rgba(0.04f, 0.06f, 0.09f, 0.7f));
        var panel = UiKit.Panel(layer, "Panel", new Vector2(0f, 50f), new Vector2(1780f, 950f), Palette.PanelDark, 44f);
        UiKit.Picture(panel, "Icon", Icons.Gear(Palette.Accent), new Vector2(-290f, -410f), new Vector2(72f, 72f));
        UiKit.Label(panel, "Title", "GAME SETTINGS", new Vector2(40f, -410f), new Vector2(620f, 90f), 64f, Palette.Accent);

        // Tabs.
        var marks = new SceneObject[TabNames.Length];
        const float tabPitch = 1650f / 5f, tabWidth = tabPitch - 16f;
        for (int i = 0; i < TabNames.Length; i++)
        {
            int page = i;
            float x = (i - (TabNames.Length - 1) * 0.5f) * tabPitch;
            UiKit.Button(panel, "Tab" + i, TabNames[i], new Vector2(x, -330f), new Vector2(tabWidth, 76f), ButtonStyle.Dark,
                "OptionsMenu.ShowPage(" + i + ")", () => menu.ShowPage(page), null, 28f);
            var mark = UiKit.Element(panel, "TabMark" + i, new Vector2(x, -284f), new Vector2(tabWidth * 0.75f, 8f));
            mark.AddComponent(new Image { Color = Palette.Accent, CornerRadius = 4f });
            marks[i] = mark;
        }

        var options = new List<OptionSetting>();
        var optionTexts = new List<Label>();
        var pages = new SceneObject[TabNames.Length];
        pages[0] = ControlsPage(panel, menu);
        pages[1] = Page(panel, "GamepadPage");
        menu.PadState = UiKit.Label(pages[1], "PadState", "", new Vector2(0f, -225f), new Vector2(1200f, 60f), 36f, Palette.Muted, shadow: false);
        Rows(pages[1], menu, options, optionTexts, -150f, 90f, DesktopOptions.KeySteer,
            DesktopOptions.PadDeadZone, DesktopOptions.PadSteer, DesktopOptions.MouseSens, DesktopOptions.MouseInvert);
        pages[2] = Page(panel, "SoundPage");
        Rows(pages[2], menu, options, optionTexts, -200f, 110f, DesktopOptions.VolMusic, DesktopOptions.VolEffects, DesktopOptions.VolInterface);
        UiKit.Label(pages[2], "MusicNote", "Music on or off is the MUSIC switch of the main menu's settings.", new Vector2(0f, 170f),
            new Vector2(1400f, 50f), 30f, Palette.Muted, shadow: false);
        pages[3] = Page(panel, "PicturePage");
        Rows(pages[3], menu, options, optionTexts, -236f, 54f, DesktopOptions.Fullscreen, DesktopOptions.VsyncOff, DesktopOptions.FrameCap,
            DesktopOptions.FovOffset, DesktopOptions.FogOff, DesktopOptions.DrawDistance, DesktopOptions.RenderScale);
        UiKit.Label(pages[3], "AidsCaption", "DRIVER'S AIDS", new Vector2(-400f, 136f), new Vector2(400f, 40f), 26f, Palette.Accent, TextAlign.Left, shadow: false);
        Rows(pages[3], menu, options, optionTexts, 178f, 54f, DesktopOptions.MirrorsOff, DesktopOptions.GhostOff, DesktopOptions.ParGhost);
        pages[4] = AccessibilityPage(panel, menu, options, optionTexts);

        menu.Status = UiKit.Label(panel, "Status", "", new Vector2(0f, 326f), new Vector2(1660f, 50f), 30f, Palette.Accent, shadow: false);
        menu.BackButton = UiKit.Button(panel, "Back", "BACK", new Vector2(-230f, 405f), new Vector2(380f, 84f), ButtonStyle.Primary, "OptionsMenu.Back", menu.Back, Icons.Back(), 42f);
        menu.BackButton.GetComponent<Button>()!.Shortcut = Key.Escape;
        menu.ResetButton = UiKit.Button(panel, "Reset", "Reset to defaults", new Vector2(230f, 405f), new Vector2(440f, 84f), ButtonStyle.Dark,
            "OptionsMenu.ResetToDefaults", menu.ResetToDefaults, Icons.Replay(), 36f);

        menu.Screen = layer;
        menu.SettingsPanel = settingsPanel;
        menu.Pages = pages;
        menu.TabMarks = marks;
        menu.Options = options.ToArray();
        menu.OptionTexts = optionTexts.ToArray();
        layer.SetActive(false);
    }

    private static SceneObject Page(SceneObject panel, string name) => UiKit.Element(panel, name, Vector2.Zero, Vector2.Zero);

    /// <summary>The interface's text size and the aids that make driving easier to see, hear and hold (the colours, the
    /// speed's unit, how the free-look key works, the assisted steering), each with a line on what it does.</summary>
    private static SceneObject AccessibilityPage(SceneObject panel, OptionsMenu menu, List<OptionSetting> options, List<Label> texts)
    {
        var page = Page(panel, "AccessibilityPage");
        const float top = -226f, pitch = 104f;
        Rows(page, menu, options, texts, top, pitch, Accessibility.Select(a => a.Setting).ToArray());
        for (int i = 0; i < Accessibility.Length; i++)
            UiKit.Label(page, "Note" + i, Accessibility[i].Note, new Vector2(0f, top + i * pitch + 50f), new Vector2(1500f, 34f), 25f, Palette.Muted, shadow: false);
        UiKit.Label(page, "CruiseNote", "CRUISE CONTROL (its key is on CONTROLS) holds the speed, or sets off slowly; the accelerator adds 5,"
            + " the brake lets go.", new Vector2(0f, top + Accessibility.Length * pitch + 30f), new Vector2(1660f, 34f), 26f, Palette.Text, shadow: false);
        return page;
    }

    /// <summary>The table of bindings: for every action its name, two keys and a gamepad control, each a cell to press.</summary>
    private static SceneObject ControlsPage(SceneObject panel, OptionsMenu menu)
    {
        var page = Page(panel, "ControlsPage");
        const float nameX = -560f, key1X = -110f, key2X = 195f, padX = 545f, top = -214f, pitch = 44f;
        Header(page, "ACTION", nameX, TextAlign.Left);
        Header(page, "KEY", key1X, TextAlign.Center);
        Header(page, "OTHER KEY", key2X, TextAlign.Center);
        Header(page, "GAMEPAD", padX, TextAlign.Center);
        var keyTexts = new Label[InputBindings.ActionCount * InputBindings.KeySlots];
        var padTexts = new Label[InputBindings.ActionCount];
        for (int a = 0; a < InputBindings.ActionCount; a++)
        {
            var action = (GameAction)a;
            float y = top + a * pitch;
            if (a % 2 == 0)
            {
                var stripe = UiKit.Element(page, "Stripe" + a, new Vector2(0f, y), new Vector2(1660f, pitch));
                stripe.AddComponent(new Image { Color = new Rgba(1f, 1f, 1f, 0.045f), CornerRadius = 12f });
            }
            UiKit.Label(page, "Name" + a, InputBindings.ActionName(action).ToUpperInvariant(), new Vector2(nameX + 40f, y),
                new Vector2(480f, 40f), 28f, Palette.Text, TextAlign.Left, shadow: false);
            for (int s = 0; s < InputBindings.KeySlots; s++)
            {
                int slot = s;
                var cell = UiKit.Button(page, "Key" + a + "_" + s, "—", new Vector2(s == 0 ? key1X : key2X, y), new Vector2(280f, 42f),
                    ButtonStyle.Dark, "OptionsMenu.StartKey(" + action + "," + s + ")", () => menu.StartKey(action, slot), null, 26f);
                keyTexts[a * InputBindings.KeySlots + s] = cell.GetComponentInChildren<Label>()!;
            }
            var padCell = UiKit.Button(page, "Pad" + a, "—", new Vector2(padX, y), new Vector2(380f, 42f), ButtonStyle.Dark,
                "OptionsMenu.StartPad(" + action + ")", () => menu.StartPad(action), null, 26f);
            padTexts[a] = padCell.GetComponentInChildren<Label>()!;
        }
        menu.KeyTexts = keyTexts;
        menu.PadTexts = padTexts;
        return page;
    }

    private static void Header(SceneObject page, string text, float x, TextAlign align) =>
        UiKit.Label(page, "Head" + text, text, new Vector2(align == TextAlign.Left ? x + 40f : x, -256f), new Vector2(align == TextAlign.Left ? 480f : 300f, 36f),
            24f, Palette.Muted, align, shadow: false);

    /// <summary>Rows of settings: the name, then a value between a step back and a step on.</summary>
    private static void Rows(SceneObject page, OptionsMenu menu, List<OptionSetting> options, List<Label> texts, float top, float pitch,
        params OptionSetting[] settings)
    {
        float h = MathF.Min(pitch - 10f, 72f);
        for (int i = 0; i < settings.Length; i++)
        {
            var setting = settings[i];
            int index = options.Count;
            float y = top + i * pitch;
            UiKit.Label(page, setting.Key + "Label", setting.Label, new Vector2(-320f, y), new Vector2(560f, h), MathF.Min(h * 0.55f, 36f),
                Palette.Text, TextAlign.Left, shadow: false);
            UiKit.IconButton(page, setting.Key + "Down", GarageIcons.ChevronLeft(), new Vector2(130f, y), h, ButtonStyle.Dark,
                "OptionsMenu.StepOption(" + setting.Key + ",-1)", () => menu.StepOption(index, -1));
            var field = UiKit.Panel(page, setting.Key + "Field", new Vector2(360f, y), new Vector2(340f, h), new Rgba(0f, 0f, 0f, 0.25f), h * 0.5f, false);
            var text = UiKit.Label(field, "Value", "", Vector2.Zero, new Vector2(320f, h), MathF.Min(h * 0.55f, 34f), Palette.Accent, shadow: false);
            UiKit.IconButton(page, setting.Key + "Up", GarageIcons.ChevronRight(), new Vector2(590f, y), h, ButtonStyle.Dark,
                "OptionsMenu.StepOption(" + setting.Key + ",+1)", () => menu.StepOption(index, 1));
            options.Add(setting);
            texts.Add(text);
        }
    }
}
