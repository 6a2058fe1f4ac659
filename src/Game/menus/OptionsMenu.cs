using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.UI;
using BusBay.Game.State;

namespace BusBay.Game.Menus;

/// <summary>
/// The desktop game's settings screen, opened from the main menu's settings: the player's keys and gamepad controls
/// for every action, the gamepad's and mouse's feel, the volumes, the picture and the mirrors. Every change is saved
/// at once. A binding is changed by pressing its cell and then the new key (or gamepad control); Esc (or B at a key's
/// cell) leaves it as it was, Backspace or Delete clears it, and after six seconds it gives up. What became of the change is said on the screen's status line.
/// </summary>
public sealed class OptionsMenu : Script
{
    /// <summary>How long a cell waits for a key or gamepad control before it gives up.</summary>
    public const float CaptureSeconds = 6f;

    public SceneObject Screen = null!;
    /// <summary>The main menu's settings panel, which this screen is opened from and goes back to.</summary>
    public SceneObject SettingsPanel = null!;
    /// <summary>One page per tab: controls, gamepad and mouse, sound, picture, accessibility.</summary>
    public SceneObject[] Pages = null!;
    /// <summary>The mark under the tab whose page is shown.</summary>
    public SceneObject[] TabMarks = null!;
    public Label Status = null!;
    /// <summary>Shown with the pages that hold controls.</summary>
    public SceneObject ResetButton = null!;
    /// <summary>Beside the reset button where that shows, in the middle elsewhere.</summary>
    public SceneObject BackButton = null!;
    /// <summary>The keys' cells' texts: action × 2 slots.</summary>
    public Label[] KeyTexts = null!;
    /// <summary>The gamepad cells' texts, one per action.</summary>
    public Label[] PadTexts = null!;
    /// <summary>Whether a gamepad is plugged in.</summary>
    public Label PadState = null!;
    /// <summary>The settings with steppers, and the labels that show their values.</summary>
    public OptionSetting[] Options = null!;
    public Label[] OptionTexts = null!;
    /// <summary>The name of the tab shown, where the tabs do not fit on a line and a step back and on goes through them.</summary>
    public Label TabName = null!;
    public string[] TabNames = Array.Empty<string>();
    /// <summary>Called when another tab is shown: its page is laid out for the room.</summary>
    public Action? PageShown;

    private int _page;
    private int[] _shown = Array.Empty<int>();
    private GameAction _capAction;
    private int _capSlot = -2; // −2 not waiting, −1 the gamepad cell, 0 or 1 a key slot
    private bool _capArmed;
    private float _capLeft;
    private bool _padShown, _padShownOnce;

    public int Page => _page;

    /// <summary>Whether a cell is waiting for a key or gamepad control.</summary>
    public bool Capturing => _capSlot > -2;

    protected override void OnFirstFrame()
    {
        Screen.SetActive(false);
        RefreshAll();
    }

    public void Open()
    {
        SettingsPanel.SetActive(false);
        Screen.SetActive(true);
        ShowPage(0);
        Status.Text = "";
        RefreshAll();
    }

    public void Back()
    {
        EndCapture();
        Screen.SetActive(false);
        SettingsPanel.SetActive(true);
    }

    public void ShowPage(int page)
    {
        EndCapture();
        int shown = Math.Clamp(page, 0, Pages.Length - 1);
        // What the status line said was about the tab being left ("Press a key for …", a swap): it goes with it.
        if (shown != _page) Status.Text = "";
        _page = shown;
        for (int i = 0; i < Pages.Length; i++)
        {
            Pages[i].SetActive(i == _page);
            TabMarks[i].SetActive(i == _page);
        }
        bool reset = _page <= 1;
        ResetButton.SetActive(reset);
        var at = BackButton.Transform.LocalPosition;
        BackButton.Transform.LocalPosition = at with { X = reset ? -230f : 0f };
        if (_page < TabNames.Length) TabName.Text = TabNames[_page];
        PageShown?.Invoke();
    }

    /// <summary>The tab before the one shown (from the first, the last).</summary>
    public void PreviousTab() => ShowPage((_page + Pages.Length - 1) % Pages.Length);

    /// <summary>The tab after the one shown (from the last, the first).</summary>
    public void NextTab() => ShowPage((_page + 1) % Pages.Length);

    /// <summary>Steps a setting to its next (+1) or previous (−1) value, saving it and applying the controls' feel.</summary>
    public void StepOption(int index, int direction)
    {
        var setting = Options[index];
        int at = setting.IndexOf(setting.Read(Store));
        int next = Math.Clamp(at + Math.Sign(direction), 0, setting.Values.Length - 1);
        if (next == at) return;
        setting.Write(Store, setting.Values[next]);
        ApplyFeel();
        ShowChangedOptions();
    }

    /// <summary>Waits for the key to bind to a slot of an action.</summary>
    public void StartKey(GameAction action, int slot) => BeginCapture(action, slot,
        "Press a key for " + InputBindings.ActionName(action) + "  ·  Esc: no change  ·  Backspace: no key");

    /// <summary>Waits for the gamepad control to bind to an action.</summary>
    public void StartPad(GameAction action) => BeginCapture(action, -1,
        "Press a gamepad button, trigger or stick for " + InputBindings.ActionName(action) + "  ·  Esc: no change  ·  Backspace: none");

    public void ResetToDefaults()
    {
        EndCapture();
        Input.Bindings.ResetToDefaults();
        ControlOptions.Save(Store, Input.Bindings);
        RefreshAll();
        Say("The controls are back to their defaults.");
    }

    protected override void OnFrame()
    {
        if (Input.GamepadConnected != _padShown || !_padShownOnce)
        {
            _padShown = Input.GamepadConnected;
            _padShownOnce = true;
            PadState.Text = _padShown ? "GAMEPAD CONNECTED" : "NO GAMEPAD CONNECTED";
        }
        // A setting changed elsewhere while the screen is up (F11 flips fullscreen) shows at once.
        if (Screen.ActiveSelf) ShowChangedOptions();
        if (!Capturing) return;
        // The press that opened the cell is not its answer.
        if (!_capArmed)
        {
            _capArmed = true;
            return;
        }
        _capLeft -= Clock.FrameTime;
        int code = Input.KeyCodePressed;
        var pad = Input.PadPressed;
        // Esc, or the gamepad's B at a key's cell (a key is not a gamepad control), leaves the cell as it was.
        if (code == KeyCodes.Escape || (_capSlot >= 0 && pad == PadControl.B) || _capLeft <= 0f)
        {
            EndCapture();
            Say("No change.");
            return;
        }
        BindResult result;
        if (code is KeyCodes.Backspace or KeyCodes.Delete)
            result = _capSlot >= 0 ? Input.Bindings.BindKey(_capAction, _capSlot, 0) : Input.Bindings.BindPad(_capAction, PadControl.None);
        else if (_capSlot >= 0 && code != 0) result = Input.Bindings.BindKey(_capAction, _capSlot, code);
        else if (_capSlot == -1 && pad != PadControl.None) result = Input.Bindings.BindPad(_capAction, pad);
        else return;
        EndCapture();
        if (result.Changed) ControlOptions.Save(Store, Input.Bindings);
        Say(result.Message, result.Warning);
    }

    /// <summary>Puts a line on the status line: a warning (an action left with no key) in the warning colour.</summary>
    private void Say(string text, bool warning = false)
    {
        Status.Text = text;
        Status.Color = warning ? WarningText : Content.Palette.Accent;
    }

    private static readonly Engine.Rendering.Rgba WarningText = Engine.Rendering.Rgba.Hex("#FF8A80");

    /// <summary>Whether the status line says a warning now.</summary>
    public bool Warns => Status.Color == WarningText;

    protected override void OnActivationChanged(bool active)
    {
        base.OnActivationChanged(active);
        if (!active) EndCapture();
    }

    private void BeginCapture(GameAction action, int slot, string prompt)
    {
        EndCapture();
        _capAction = action;
        _capSlot = slot;
        _capArmed = false;
        _capLeft = CaptureSeconds;
        App.Ui.KeysTaken = true;
        var cell = Cell(action, slot);
        cell.Text = slot >= 0 ? "PRESS A KEY…" : "PRESS A BUTTON…";
        cell.Color = Content.Palette.Accent;
        Say(prompt);
    }

    private void EndCapture()
    {
        if (!Capturing) return;
        _capSlot = -2;
        App.Ui.KeysTaken = false;
        RefreshBindings();
    }

    private Label Cell(GameAction action, int slot) => slot >= 0 ? KeyTexts[(int)action * InputBindings.KeySlots + slot] : PadTexts[(int)action];

    private void RefreshAll()
    {
        RefreshBindings();
        if (_shown.Length != Options.Length) _shown = new int[Options.Length];
        for (int i = 0; i < Options.Length; i++)
        {
            _shown[i] = Options[i].IndexOf(Options[i].Read(Store));
            OptionTexts[i].Text = Options[i].Texts[_shown[i]];
        }
    }

    private void ShowChangedOptions()
    {
        for (int i = 0; i < _shown.Length; i++)
        {
            int at = Options[i].IndexOf(Options[i].Read(Store));
            if (at == _shown[i]) continue;
            _shown[i] = at;
            OptionTexts[i].Text = Options[i].Texts[at];
        }
    }

    private void RefreshBindings()
    {
        var b = Input.Bindings;
        for (int a = 0; a < InputBindings.ActionCount; a++)
        {
            for (int s = 0; s < InputBindings.KeySlots; s++) Show(KeyTexts[a * InputBindings.KeySlots + s], KeyCodes.Name(b.Key((GameAction)a, s)));
            Show(PadTexts[a], PadControls.Name(b.Pad((GameAction)a)));
        }
    }

    private static void Show(Label cell, string text)
    {
        cell.Text = text;
        cell.Color = CellText;
    }

    private static readonly Engine.Rendering.Rgba CellText = Content.UiKit.Colors(Content.ButtonStyle.Dark).Text;

    // The gamepad's and mouse's feel live in the bindings the host reads every frame.
    private void ApplyFeel()
    {
        var b = Input.Bindings;
        b.DeadZone = DesktopOptions.PadDeadZone.Read(Store) / 100f;
        b.PadSteer = DesktopOptions.PadSteer.Read(Store) / 100f;
        b.MouseSensitivity = DesktopOptions.MouseSens.Read(Store) / 100f;
        b.KeySteerQuickness = DesktopOptions.KeySteerQuickness(DesktopOptions.KeySteer.Read(Store));
        b.MouseInvert = DesktopOptions.MouseInvert.Read(Store) == 1;
    }
}
