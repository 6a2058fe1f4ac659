using System.Globalization;
using System.Numerics;
using System.Text;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>A check the editor has started off the frame: how far it has come, and its report once it has ended.</summary>
public interface IEditorCheck : IDisposable
{
    /// <summary>The level it drives (its content: names and notes left out).</summary>
    EditorLevel Content { get; }
    float Progress { get; }
    CheckReport? Report { get; }
    void Cancel();
}

/// <summary>A check's drive on a thread of its own, below the frame's priority: how far along it is, its report once
/// it has ended, and a way to stop it.</summary>
public abstract class CheckThread : IEditorCheck
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Thread _thread;
    private volatile float _progress;
    private volatile CheckReport? _report;

    protected CheckThread(string name, Func<CancellationToken, Action<float>, CheckReport> drive)
    {
        _thread = new Thread(() => _report = drive(_cancel.Token, p => _progress = p))
        {
            IsBackground = true,
            Name = name,
            Priority = ThreadPriority.BelowNormal,
        };
        _thread.Start();
    }

    public abstract EditorLevel Content { get; }

    /// <summary>How far along its course the bus is, 0 to 1.</summary>
    public float Progress => _progress;

    /// <summary>The outcome, once the check has ended (null before).</summary>
    public CheckReport? Report => _report;

    public bool Done => _report is not null;

    public void Cancel() => _cancel.Cancel();

    public bool Wait(TimeSpan timeout) => _thread.Join(timeout);

    public void Dispose() => _cancel.Cancel();
}

/// <summary>
/// What the level editor's screen is for either kind of level: the plan seen from above (pan, zoom, the grid), the
/// history and its keys, the rows that are typed into, saving, the check's card, the status line, the tooltips and
/// leaving. <see cref="LevelEditor"/> (parking levels) and <see cref="RouteEditor"/> (routes) add what is the
/// kind's own: what the plan shows and how it is worked, the panels of settings, the road's or course's worker.
/// The level and its history live in the app's <see cref="EditorSession"/>.
/// </summary>
public abstract class EditorScreen : Script
{
    // ---------------------------------------------------------------- set in the scene

    /// <summary>The camera that looks down on the plan.</summary>
    public Camera view = null!;
    /// <summary>Under which the level is built (again after every change of its road).</summary>
    public SceneObject level = null!;
    /// <summary>The grid's lines: <see cref="verticalLines"/> upright ones, then the level ones.</summary>
    public Image[] gridLines = Array.Empty<Image>();
    public int verticalLines;
    /// <summary>The rows of the name, the author and the description.</summary>
    public EditorRow[] texts = Array.Empty<EditorRow>();
    public Label title = null!;
    public Label status = null!;
    public Label problemText = null!;
    public SceneObject problemPlate = null!;
    public SceneObject updating = null!;
    public Button undoButton = null!;
    public Button redoButton = null!;
    public Label undoText = null!;
    public Label redoText = null!;
    public Label gridText = null!;
    public SceneObject confirmLeave = null!;
    public SceneObject tooltip = null!;
    public Label tooltipText = null!;
    /// <summary>The line under the title: whether the level has been checked, and its time.</summary>
    public Label checkLine = null!;
    /// <summary>The card of a check: its title, the bar and what the check says, cancel while it drives, then OK and
    /// (when it stopped somewhere) SHOW.</summary>
    public SceneObject checkCard = null!;
    public Label checkTitle = null!;
    public Label checkText = null!;
    public Image checkBar = null!;
    public SceneObject checkCancel = null!;
    public SceneObject checkDone = null!;
    public SceneObject checkShow = null!;
    /// <summary>The mark on the plan of where the check stopped.</summary>
    public SceneObject stopMark = null!;
    /// <summary>What each button does and its key, for its tooltip.</summary>
    public Dictionary<Button, string> tips = new();

    /// <summary>Where the panel on the right begins, the top bar ends and the strip above the status line begins, on
    /// the canvas: the plan's free part lies between.</summary>
    public const float PanelLeft = 1440f;
    public const float TopBarBottom = 100f;
    public const float BottomBarTop = 900f;

    /// <summary>The scene the editor's Back and Leave go to.</summary>
    public string backScene = BusBay.Game.Scenes.BuildList.MyLevels;

    // ---------------------------------------------------------------- state

    /// <summary>Where the keys go: the plan, the panels (the interface's focus), or a row being typed into.</summary>
    protected enum KeysGo { Map, Panel, Typing }

    private EditorSession _session = null!;
    private readonly EditorView _view = new();
    protected KeysGo KeysTo { get; set; } = KeysGo.Map;
    private KeysGo _before = KeysGo.Map;
    private bool _fitted;

    // A press on the plan: a drag of something on it, or of the plan itself.
    private bool _pressed;
    private bool _pressTaken;
    private Vector2 _pressFrom;
    private Vector2 _panFrom;
    private int _drags;
    private bool _moved;
    private bool _rightPan;
    private bool _rightBefore;

    /// <summary>How far (window pixels) a press must move before it drags.</summary>
    private const float DragStart = 4f;

    // Typing into a row.
    private EditorRow? _typingRow;
    private readonly StringBuilder _typed = new();
    private EditorLevel? _typingStart;
    private string? _typingProblem;

    // Held keys repeat.
    private float _repeatAt;
    private int _repeatKey;
    // Counts fresh presses: a key held down repeats within one step of the history, a new press makes a new step.
    private int _presses;
    private double _lastQuick = double.NegativeInfinity;

    private IEditorCheck? _check;
    private Task<LevelSave.Outcome>? _save;
    private EditorLevel? _saving;
    private LevelProblem? _saveProblem;
    private EditorLevel? _saveProblemFor;
    private string _message = "";
    private float _messageUntil;
    private Button? _tipFor;
    private float _tipSince;

    // What the labels last showed, so they are set only when it changes.
    private int _shownVersion = -1;
    private int _shownSelection = int.MinValue;
    private bool _shownSnap;
    private LevelProblem? _shownProblem;
    private bool _shownUpdating;
    private KeysGo _shownKeys;

    public EditorSession Session => _session;

    public EditorView View => _view;

    /// <summary>Whether a save is being made.</summary>
    public bool Saving => _save is not null;

    /// <summary>Whether the road or course of the level as it stands is still being laid.</summary>
    public abstract bool Updating { get; }

    /// <summary>What stops the road or course of the level as it stands now, or null.</summary>
    public abstract LevelProblem? Problem { get; }

    /// <summary>The number of the drag going on now (each press on the plan is one).</summary>
    protected int DragNumber => _drags;

    /// <summary>The history's run of the drag going on now: all its moves are one step.</summary>
    protected string DragRun => "drag-" + _drags.ToString(CultureInfo.InvariantCulture);

    /// <summary>The history's run of a key press (and its repeats while held).</summary>
    protected string KeyRun => "keys-" + _presses.ToString(CultureInfo.InvariantCulture);

    protected bool Ctrl => Input.ControlHeld;

    protected bool Shift => Input.KeyHeld(Key.LeftShift);

    // ---------------------------------------------------------------- what each kind adds

    /// <summary>Starts the kind's worker and asks for the first road or course.</summary>
    protected abstract void StartWork();

    protected abstract void StopWork();

    /// <summary>Every frame: takes what the worker has laid into the plan, and asks for what has changed.</summary>
    protected abstract void Work();

    /// <summary>The keys of the plan that are the kind's own (pick, move, turn); Esc and the common keys are done.</summary>
    protected abstract void PlanKeys(float dt);

    /// <summary>Esc on the plan: lets go of what is picked; false when nothing was.</summary>
    protected abstract bool LetGo();

    /// <summary>A press on the plan at <paramref name="canvas"/>: true when it takes hold of something (a handle, a step's
    /// mark) to drag, false to drag the plan.</summary>
    protected abstract bool TakeHold(Vector2 canvas);

    /// <summary>The pointer moved while holding what <see cref="TakeHold"/> took, to <paramref name="ground"/>.</summary>
    protected abstract void HoldTo(Vector2 ground);

    /// <summary>The press ends; <paramref name="dragged"/> when the pointer moved while it lasted.</summary>
    protected abstract void LetGoOfHold(bool dragged, bool held);

    /// <summary>The box of ground the level covers (for FIT).</summary>
    protected abstract (Vector2 Min, Vector2 Max) Bounds();

    /// <summary>The height over which the plan's camera looks down.</summary>
    protected abstract float ViewTop { get; }

    /// <summary>The kind's marks over the plan (handles, steps' marks) for this frame.</summary>
    protected abstract void PlanMarks();

    /// <summary>A number that changes whenever what is picked does (the labels are refreshed then).</summary>
    protected abstract int Selection { get; }

    /// <summary>Sets the kind's labels (the panels' values); called when anything they show may have changed.</summary>
    protected abstract void RefreshKind(LevelProblem? banner);

    /// <summary>What the status line says while the keys are on the plan.</summary>
    protected abstract string PlanHint { get; }

    /// <summary>What a row of the kind's panels holds now, as text to type over.</summary>
    protected abstract string RowText(EditorRow row);

    /// <summary>The longest text a row of the kind's panels takes.</summary>
    protected abstract int RowLength(EditorRow row);

    /// <summary>Puts what is typed into a row of the kind's panels into the level (one step with the rest of the
    /// typing); the reason when it is not a value the row takes.</summary>
    protected abstract string? RowTyped(EditorRow row, string text, string run);

    /// <summary>The row of the kind's panels of a field of the file, or null.</summary>
    protected abstract EditorRow? KindRowOf(string path);

    /// <summary>Picks on the plan what a problem is about; false when it is about a row of the panels.</summary>
    protected abstract bool PickOnPlan(LevelProblem problem);

    /// <summary>Starts a check of the level as it stands (null: it cannot be driven; the reason has been said).</summary>
    protected abstract IEditorCheck? StartCheck();

    /// <summary>Picks what the stretch where a check stopped comes down to.</summary>
    protected abstract void PickStop(CheckReport report);

    /// <summary>A row's value pressed: a choice takes its next value, anything else is typed.</summary>
    public abstract void Press(EditorRow row);

    /// <summary>Where a test drive starts (a parking checkpoint 1 to 3, or how far along a route's course; 0 and null: the
    /// start), and a parking level's layout as laid when it is the level's as it stands.</summary>
    protected abstract (int Checkpoint, float? RouteFrom, ParkingLevelLayout? Layout) DriveFrom();

    /// <summary>What the kind's check says about a level it drove to its end ("parks in", "finishes in").</summary>
    protected abstract string CheckedWords { get; }

    // ---------------------------------------------------------------- the frame

    protected override void OnFirstFrame()
    {
        // Back from a test drive (however it ended), nothing of it is kept.
        TestDrive.Of(App)?.End(App);
        _session = EditorSession.Of(App);
        // The tips' banner would sit on the bar of buttons; the editor shows none.
        Ads.HideAllBanners();
        if (_session.View is { } v)
        {
            _view.Center = v.Center;
            _view.HalfHeight = v.HalfHeight;
            _fitted = true;
        }
        _view.Screen = App.Ui.ScreenSize;
        StartWork();
        UpdateView();
        Refresh(true);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopWork();
        _check?.Dispose();
        _check = null;
        if (_session is not null) _session.View = (_view.Center, _view.HalfHeight);
        if (Owner.Scene.App is { } app) app.Ui.KeysTaken = false;
    }

    protected override void OnFrame()
    {
        _view.Screen = App.Ui.ScreenSize;
        Work();
        if (checkCard.ActiveSelf) CheckKeys();
        else if (confirmLeave.ActiveSelf) ConfirmKeys();
        else if (KeysTo == KeysGo.Typing) TypingKeys();
        // The frame a button gave the keys back to the plan, the key that pressed it (Enter) is not the plan's too.
        else if (_keysBackAt != Clock.FrameCount)
        {
            CommonKeys();
            if (KeysTo == KeysGo.Map) MapKeys();
            else PanelKeys();
        }
        if (!checkCard.ActiveSelf) Pointer();
        UpdateCheck();
        UpdateSave();
        App.Ui.KeysTaken = KeysTo != KeysGo.Panel && !checkCard.ActiveSelf;
        UpdateView();
        PlanMarks();
        DrawGrid();
        StopMark();
        Refresh(false);
        Tooltip();
    }

    /// <summary>The first road or course is in the plan: the level is shown whole, once.</summary>
    protected void FirstShown()
    {
        if (_fitted) return;
        _fitted = true;
        Fit();
    }

    /// <summary>Whether the plan should show the quick picture: something on it is being dragged or moved by a held key.</summary>
    protected bool Quick => Clock.RealTime - _lastQuick < QuickFor;

    /// <summary>How long (s) after something last moved by a drag or a held key the plan keeps to the quick picture.</summary>
    private const double QuickFor = 0.3;

    /// <summary>Notes that something on the plan moved by a drag or a held key.</summary>
    protected void MovedQuickly() => _lastQuick = Clock.RealTime;

    // ---------------------------------------------------------------- keys

    /// <summary>The keys that work wherever the keys are: the history, saving, the check.</summary>
    private void CommonKeys()
    {
        if (Ctrl && Input.KeyCodeDown(KeyCodes.Z))
        {
            if (Shift) Redo(); else Undo();
        }
        else if (Ctrl && Input.KeyCodeDown(KeyCodes.Y)) Redo();
        if (Ctrl && Input.KeyCodeDown(KeyCodes.S)) Save();
        if (Input.PadPressed == PadControl.Back) Undo();
        if (Input.PadPressed == PadControl.Start) Redo();
        if (!Ctrl && KeysTo == KeysGo.Map && Input.KeyCodeDown(KeyCodes.C)) Check();
        if (!Ctrl && KeysTo == KeysGo.Map && Input.KeyCodeDown(KeyCodes.T)) Drive();
    }

    private void MapKeys()
    {
        var input = Input;
        if (input.KeyPressed(Key.Escape))
        {
            if (_pressed) EndPress();
            else if (!LetGo()) Back();
            return;
        }
        if (input.KeyPressed(Key.Tab) || input.PadPressed == PadControl.Y)
        {
            ToPanel();
            return;
        }
        if (Ctrl) return;
        if (input.KeyCodeDown(KeyCodes.G) || input.PadPressed == PadControl.X) Grid();
        if (input.KeyCodeDown(KeyCodes.F) || input.PadPressed == PadControl.RightStickPress) Fit();
        float dt = Clock.RealFrameTime;
        float zoom = 0f;
        if (input.KeyCodeDown(KeyCodes.Equal) || input.KeyCodeDown(KeyCodes.KpAdd) || input.KeyCodeDown(KeyCodes.PageUp)) zoom += 1f;
        if (input.KeyCodeDown(KeyCodes.Minus) || input.KeyCodeDown(KeyCodes.KpSubtract) || input.KeyCodeDown(KeyCodes.PageDown)) zoom -= 1f;
        if (zoom != 0f) _view.Zoom(zoom, _view.Screen * 0.5f);
        // The right stick pans.
        var stick = new Vector2(input.Pad(PadControl.RightStickRight) - input.Pad(PadControl.RightStickLeft),
            input.Pad(PadControl.RightStickDown) - input.Pad(PadControl.RightStickUp));
        if (stick != Vector2.Zero) _view.Drag(-stick * 900f * dt);
        PlanKeys(dt);
    }

    /// <summary>The triggers zoom (when the kind has nothing picked that they turn).</summary>
    protected void TriggerZoom(float dt)
    {
        float zoom = (Input.Pad(PadControl.RightTrigger) - Input.Pad(PadControl.LeftTrigger)) * dt * 3f;
        if (zoom != 0f) _view.Zoom(zoom, _view.Screen * 0.5f);
    }

    /// <summary>The arrows pan the plan (held: at a steady pace; a gamepad's tap: a little).</summary>
    protected void ArrowsPan(float dt)
    {
        var input = Input;
        var pan = Vector2.Zero;
        if (input.KeyHeld(Key.Left)) pan.X -= 1f;
        if (input.KeyHeld(Key.Right)) pan.X += 1f;
        if (input.KeyHeld(Key.Up)) pan.Y -= 1f;
        if (input.KeyHeld(Key.Down)) pan.Y += 1f;
        if (pan != Vector2.Zero)
        {
            _view.Drag(-pan * 700f * dt);
            return;
        }
        if (input.KeyPressed(Key.Left)) pan.X -= 1f;
        if (input.KeyPressed(Key.Right)) pan.X += 1f;
        if (input.KeyPressed(Key.Up)) pan.Y -= 1f;
        if (input.KeyPressed(Key.Down)) pan.Y += 1f;
        if (pan != Vector2.Zero) _view.Drag(-pan * 72f);
    }

    private void PanelKeys()
    {
        var input = Input;
        if (input.KeyPressed(Key.Escape) || input.PadPressed == PadControl.Y)
        {
            ClosePopup();
            ToMap();
            return;
        }
        if (!Ctrl && input.KeyCodeDown(KeyCodes.G) && App.Ui.Focused is null) Grid();
    }

    /// <summary>Closes what the kind has open over its panels (a menu), when it has.</summary>
    protected virtual void ClosePopup() { }

    private void ConfirmKeys()
    {
        if (Input.KeyPressed(Key.Escape)) Stay();
    }

    protected void ToPanel()
    {
        KeysTo = KeysGo.Panel;
        App.Ui.KeysTaken = false;
        // The next frame's Tab shows the focus on the first control.
        Input.TapKey(Key.Tab);
    }

    private long _keysBackAt = -1;

    protected void ToMap()
    {
        _keysBackAt = Clock.FrameCount;
        KeysTo = KeysGo.Map;
        App.Ui.KeysTaken = true;
    }

    /// <summary>A key pressed this frame, or held long enough to repeat.</summary>
    protected bool Repeats(Key key, int code)
    {
        // A press of its own (the keyboard's, or the gamepad's tap of the key); the window's own repeats of a held key
        // are left to the repeat here.
        if (Input.KeyPressed(key) && (Input.KeyCodeDown(code) || !Input.KeyCodeHeld(code))) return Fresh(code);
        return HeldRepeat(code, Input.KeyHeld(key) || Input.KeyCodeHeld(code));
    }

    protected bool RepeatsCode(int code)
    {
        if (Input.KeyCodeDown(code)) return Fresh(code);
        return HeldRepeat(code, Input.KeyCodeHeld(code));
    }

    protected bool RepeatsPad(PadControl pad)
    {
        int code = 1000 + (int)pad;
        if (Input.PadPressed == pad) return Fresh(code);
        return HeldRepeat(code, Input.Pad(pad) >= BindingFeeder.PressThreshold);
    }

    private bool Fresh(int code)
    {
        _repeatKey = code;
        _repeatAt = (float)Clock.RealTime + 0.4f;
        _presses++;
        return true;
    }

    private bool HeldRepeat(int code, bool held)
    {
        if (_repeatKey != code) return false;
        if (!held)
        {
            _repeatKey = 0;
            return false;
        }
        if (Clock.RealTime < _repeatAt) return false;
        _repeatAt = (float)Clock.RealTime + 0.06f;
        _lastQuick = Clock.RealTime;
        return true;
    }

    // ---------------------------------------------------------------- typing into a row

    /// <summary>Starts typing into <paramref name="row"/>: what it holds is typed over, the level follows as it is typed.</summary>
    protected void StartTyping(EditorRow row)
    {
        if (KeysTo == KeysGo.Typing) CommitTyping();
        _before = KeysTo;
        KeysTo = KeysGo.Typing;
        _typingRow = row;
        _typingStart = _session.Level;
        _typingProblem = null;
        _typed.Clear();
        _typed.Append(CurrentText(row));
        _session.History.CloseRun();
        ShowTyping();
    }

    /// <summary>The row being typed into, or null.</summary>
    protected EditorRow? TypingRow => _typingRow;

    private void TypingKeys()
    {
        var input = Input;
        var row = _typingRow!;
        bool changed = false;
        foreach (char c in input.Typed)
        {
            if (_typed.Length >= MaxLength(row)) break;
            _typed.Append(c);
            changed = true;
        }
        if (Repeats(Key.Backspace, KeyCodes.Backspace) && _typed.Length > 0)
        {
            // A pair of halves of one character goes as one.
            int cut = _typed.Length >= 2 && char.IsLowSurrogate(_typed[^1]) ? 2 : 1;
            _typed.Length -= cut;
            changed = true;
        }
        if (input.KeyCodeDown(KeyCodes.Delete))
        {
            _typed.Clear();
            changed = true;
        }
        if (changed) TypedLive();
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Tab))
        {
            CommitTyping();
            return;
        }
        if (input.KeyPressed(Key.Escape)) CancelTyping();
    }

    private string CurrentText(EditorRow row)
    {
        int t = Array.IndexOf(texts, row);
        return t >= 0 ? TextOf(_session.Level, t) : RowText(row);
    }

    private int MaxLength(EditorRow row) => Array.IndexOf(texts, row) switch
    {
        0 => EditorLevel.NameLength,
        1 => EditorLevel.AuthorLength,
        2 => EditorLevel.DescriptionLength,
        _ => RowLength(row),
    };

    /// <summary>Puts what is typed so far into the level when it reads as a value (the plan follows as it is typed).</summary>
    private void TypedLive()
    {
        var row = _typingRow!;
        string text = _typed.ToString();
        int t = Array.IndexOf(texts, row);
        if (t >= 0)
        {
            _typingProblem = null;
            Edit(WithText(_session.Level, t, Clean(text)), "type the " + TextNames[t], "typing");
        }
        else
        {
            var problem = RowTyped(row, text, "typing");
            _typingProblem = text.Length == 0 ? null : problem;
        }
        ShowTyping();
    }

    protected void CommitTyping()
    {
        if (_typingRow is null) return;
        var row = _typingRow;
        _typingRow = null;
        KeysTo = _before;
        _session.History.CloseRun();
        if (_typingProblem is not null) Say(_typingProblem + ": kept " + CurrentText(row));
        _typingProblem = null;
        Refresh(true);
    }

    private void CancelTyping()
    {
        if (_typingRow is null) return;
        var start = _typingStart!;
        _typingRow = null;
        KeysTo = _before;
        _typingProblem = null;
        // What the typing changed is taken back as one step.
        if (!Equals(start, _session.Level) && _session.History.CanUndo) _session.History.Undo();
        _session.History.CloseRun();
        Refresh(true);
    }

    private void ShowTyping()
    {
        var row = _typingRow;
        if (row is null) return;
        row.ValueText.Text = OneLine(_typed + "|", fromEnd: true);
        row.ValueText.Color = _typingProblem is null ? Palette.Accent : Palette.Stop;
        if (_typingProblem is not null) Say(_saidOfTyping = _typingProblem);
        // What is typed reads as a value again: what was said against it goes.
        else if (_saidOfTyping is not null && _message == _saidOfTyping)
        {
            _saidOfTyping = null;
            _messageUntil = 0f;
            ShowStatus();
        }
    }

    private string? _saidOfTyping;

    /// <summary>A text as a row shows it: on one line (its spaces do not break), and cut with an ellipsis past
    /// <see cref="RowShows"/> characters (the start of it, or the end while it is typed, where the caret is).</summary>
    protected static string OneLine(string text, bool fromEnd = false)
    {
        if (text.Length > RowShows)
            text = fromEnd ? "…" + text[^(RowShows - 1)..] : text[..(RowShows - 1)] + "…";
        return text.Replace(' ', '\u00A0');
    }

    /// <summary>How many characters of a text a row shows (a longer one shrinks to that, then is cut).</summary>
    protected const int RowShows = 30;

    /// <summary>A number as typed (a comma works as the decimal point).</summary>
    protected static bool TryNumber(string text, out float v) =>
        float.TryParse(text.Trim().Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static readonly string[] TextNames = { "name", "author", "description" };

    private static string TextOf(EditorLevel l, int t) => t switch { 0 => l.Name, 1 => l.Author, _ => l.Description };

    private static EditorLevel WithText(EditorLevel l, int t, string text) => t switch
    {
        0 => l.WithName(text),
        1 => l.WithAuthor(text),
        _ => l with { Description = text },
    };

    /// <summary>Typed text without what a level's name must not hold: control and direction-changing characters.</summary>
    internal static string Clean(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
            if (!char.IsControl(c) && !IsBidi(c)) sb.Append(c);
        return sb.ToString();
    }

    internal static bool IsBidi(char c) => c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C';

    // ---------------------------------------------------------------- pointer

    private Vector2 CanvasPointer => App.Ui.ToCanvas(Input.PointerPosition);

    private bool OverInterface(Vector2 canvas) => App.Ui.HitTest(Scene, canvas) is not null;

    private void Pointer()
    {
        var input = Input;
        var canvas = CanvasPointer;

        // Right or middle drag pans, wherever it started on the plan.
        bool other = input.RightHeld || input.MiddleHeld;
        if (other && !_rightBefore) _rightPan = !OverInterface(canvas) && !confirmLeave.ActiveSelf;
        if (!other) _rightPan = false;
        if (_rightPan && !_pressed) _view.Drag(input.PointerDelta);
        _rightBefore = other;

        float wheel = input.Axis("Mouse ScrollWheel") * 10f;
        if (wheel != 0f && !OverInterface(canvas) && !confirmLeave.ActiveSelf) _view.Zoom(wheel, input.PointerPosition);

        if (input.PointerPressed && !input.PointerOnInterface && !confirmLeave.ActiveSelf)
        {
            if (KeysTo == KeysGo.Typing) CommitTyping();
            if (KeysTo == KeysGo.Panel) ToMap();
            _drags++;
            _pressed = true;
            _moved = false;
            _pressFrom = input.PointerPosition;
            _panFrom = _pressFrom;
            _pressTaken = TakeHold(canvas);
            _session.History.CloseRun();
        }
        if (_pressed)
        {
            if (input.PointerHeld) Pressing();
            else EndPress();
        }
        else if (input.PointerPressed && input.PointerOnInterface && KeysTo == KeysGo.Typing && App.Ui.Hovered != _typingRow?.Value)
            CommitTyping();
    }

    private void Pressing()
    {
        // A press that has not moved yet is a click: it picks and changes nothing.
        if (!_moved && Vector2.Distance(Input.PointerPosition, _pressFrom) < DragStart) return;
        _moved = true;
        if (!_pressTaken)
        {
            _view.Drag(Input.PointerPosition - _panFrom);
            _panFrom = Input.PointerPosition;
            return;
        }
        _lastQuick = Clock.RealTime;
        HoldTo(_view.ToGround(Input.PointerPosition));
    }

    private void EndPress()
    {
        _pressed = false;
        LetGoOfHold(_moved, _pressTaken);
        _session.History.CloseRun();
    }

    // ---------------------------------------------------------------- edits

    /// <summary>Makes <paramref name="level"/> the level, as a step of the history (joining the open run
    /// <paramref name="run"/>); the kind's worker lays what changed.</summary>
    protected void Edit(EditorLevel level, string what, string? run = null) => _session.History.Apply(level, what, run);

    public void Undo()
    {
        if (KeysTo == KeysGo.Typing) CommitTyping();
        var what = _session.History.UndoName;
        if (_session.History.Undo()) Say("Undone: " + what);
        Refresh(true);
    }

    public void Redo()
    {
        if (KeysTo == KeysGo.Typing) CommitTyping();
        if (_session.History.Redo()) Say("Redone: " + _session.History.UndoName);
        Refresh(true);
    }

    /// <summary>The grid and its snapping on or off.</summary>
    public void Grid()
    {
        _session.Snap = !_session.Snap;
        Say(_session.Snap ? "Grid on: places snap to whole metres, headings and bends to 15°" : "Grid off: places and headings move freely");
    }

    /// <summary>Shows the whole level in the part of the window the panels leave free.</summary>
    public void Fit()
    {
        var (min, max) = Bounds();
        var ui = App.Ui;
        var screen = ui.ScreenSize;
        _view.Screen = screen;
        float left = ui.ToScreen(new Vector2(FreeLeft, 0f)).X - (FreeLeft <= 0f ? ui.EdgeRoom.X * ui.Scale : 0f);
        float right = ui.ToScreen(new Vector2(PanelLeft - 20f, 0f)).X;
        float top = ui.ToScreen(new Vector2(0f, TopBarBottom + 20f)).Y;
        float bottom = screen.Y - ui.ToScreen(new Vector2(0f, BottomBarTop - 10f)).Y;
        _view.Fit(min, max, MathF.Max(left, 0f), right, top, MathF.Max(bottom, 0f));
    }

    /// <summary>Where the plan's free part begins on the left, on the canvas (a panel of the kind's may stand there).</summary>
    protected virtual float FreeLeft => 0f;

    /// <summary>Centres the plan on <paramref name="ground"/>, closer in than <paramref name="halfHeight"/> if it was further out.</summary>
    protected void LookAt(Vector2 ground, float halfHeight)
    {
        _view.Center = ground;
        _view.HalfHeight = MathF.Min(_view.HalfHeight, halfHeight);
    }

    // ---------------------------------------------------------------- saving

    /// <summary>Saves the level into the players' levels folder, off the frame: checked first as the loader checks a
    /// player's file (a level it would refuse is not written; the field at fault is named and picked), then written
    /// whole. A level opened from a file replaces it; a new one, or one of the game's own, takes a new file.</summary>
    public void Save()
    {
        if (_save is not null) return;
        if (KeysTo == KeysGo.Typing) CommitTyping();
        if (_session.LevelsFolder is not { } folder)
        {
            Say("Saving needs the game's data folder, and the game is keeping its progress in memory this time");
            return;
        }
        var level = _session.Level;
        var check = _session.CheckOfLevel;
        float? seconds = check is { Finished: true } ? MathF.Round(check.Seconds * 10f) / 10f : null;
        var file = level.File(seconds);
        string? name = _session.FileName;
        _saving = level;
        _saveProblem = null;
        _save = Task.Run(() => LevelSave.Save(folder, file, name));
        Say("Saving…");
        Refresh(true);
    }

    private void UpdateSave()
    {
        if (_save is not { IsCompleted: true } save) return;
        _save = null;
        var saved = _saving!;
        _saving = null;
        if (save.IsFaulted)
        {
            Say("Saving failed: " + save.Exception!.GetBaseException().Message);
            return;
        }
        var outcome = save.Result;
        if (outcome.Saved)
        {
            _session.History.MarkSaved(saved);
            _session.FileName = outcome.FileName;
            bool checkedOk = _session.Checked is { } c && Equals(c.Content, saved.Content) && c.Report.Finished;
            Say("Saved as " + outcome.FileName + " in " + _session.LevelsFolder + (checkedOk ? "" : "  ·  not checked: MY LEVELS says so"));
        }
        else if (outcome.Fault is { } fault)
        {
            _saveProblem = LevelProblem.FromFault(fault);
            _saveProblemFor = saved;
            Say("Not saved: " + _saveProblem.Reason);
            PointAt(_saveProblem);
        }
        else Say("Not saved: " + outcome.Problem);
        Refresh(true);
    }

    /// <summary>Picks what a problem is about: something on the plan, or a row of the panels (its value gets the focus).</summary>
    protected void PointAt(LevelProblem problem)
    {
        if (PickOnPlan(problem))
        {
            ToMap();
            return;
        }
        var row = RowOf(problem.Path);
        if (row is null) return;
        KeysTo = KeysGo.Panel;
        App.Ui.KeysTaken = false;
        App.Ui.Focus(row.Value);
    }

    /// <summary>The row of a field of the file, or null.</summary>
    protected EditorRow? RowOf(string path) => path switch
    {
        "title" => texts[0],
        "author" => texts[1],
        "description" => texts[2],
        _ => KindRowOf(path),
    };

    /// <summary>What the red banner says: what keeps the level from being saved, the road's problem first.</summary>
    protected LevelProblem? Shown => Problem ?? (_saveProblem is not null && Equals(_saveProblemFor, _session.Level) ? _saveProblem : null);

    // ---------------------------------------------------------------- the check

    /// <summary>Has the autopilot drive the level as it stands, off the frame: the card shows its progress and what it
    /// found. A level whose road cannot be laid is not driven.</summary>
    public void Check()
    {
        if (_check is not null) return;
        if (KeysTo == KeysGo.Typing) CommitTyping();
        if (Problem is { } p && !Updating)
        {
            Say("The level cannot be driven yet: " + p.Reason);
            return;
        }
        _check = StartCheck();
        if (_check is null) return;
        checkCard.SetActive(true);
        checkTitle.Text = "CHECKING";
        checkTitle.Color = Palette.Accent;
        checkText.Text = "The autopilot drives the level from the start…";
        checkBar.FillAmount = 0f;
        checkCancel.SetActive(true);
        checkDone.SetActive(false);
        checkShow.SetActive(false);
        App.Ui.KeysTaken = false;
    }

    /// <summary>Stops the check that is driving.</summary>
    public void CancelCheck()
    {
        if (_check is null) return;
        _check.Cancel();
        _check.Dispose();
        _check = null;
        checkCard.SetActive(false);
        Say("Check cancelled");
    }

    /// <summary>Puts the check's card away.</summary>
    public void CloseCheck()
    {
        checkCard.SetActive(false);
        ToMap();
    }

    /// <summary>Puts the check's card away and shows where the check stopped, with what it comes down to picked.</summary>
    public void ShowStop()
    {
        checkCard.SetActive(false);
        ToMap();
        if (_session.Checked is { Report: { Where: { } where } report })
        {
            LookAt(new Vector2(where.X, where.Z), 60f);
            PickStop(report);
        }
    }

    private void CheckKeys()
    {
        if (_check is not null)
        {
            if (Input.KeyPressed(Key.Escape)) CancelCheck();
            return;
        }
        if (Input.KeyPressed(Key.Escape)) CloseCheck();
    }

    private void UpdateCheck()
    {
        var check = _check;
        if (check is null) return;
        checkBar.FillAmount = check.Progress;
        if (check.Report is not { } report) return;
        _check = null;
        check.Dispose();
        if (report == CheckReport.Cancelled) return;
        _session.Checked = (check.Content, report);
        checkBar.FillAmount = report.Finished ? 1f : checkBar.FillAmount;
        checkTitle.Text = report.Finished ? "CHECKED" : "NOT FINISHED";
        checkTitle.Color = report.Finished ? Palette.Go : Palette.Stop;
        checkText.Text = report.Finished
            ? report.Summary + ".  Par, for three stars: " + Par(report).ToString("0.0", CultureInfo.InvariantCulture) + " s."
            : report.Summary + ".  The level can still be saved; MY LEVELS shows it as not checked.";
        checkCancel.SetActive(false);
        checkDone.SetActive(true);
        bool show = !report.Finished && report.Where is not null;
        checkShow.SetActive(show);
        checkDone.Transform.LocalPosition = new Vector3(show ? -170f : 0f, 125f, 0f);
        checkShow.Transform.LocalPosition = new Vector3(170f, 125f, 0f);
        Refresh(true);
    }

    /// <summary>The par time of a checked level: the autopilot's time with the game's margin.</summary>
    public static double Par(CheckReport report) => report.Seconds * BusBay.Game.State.ParTimes.Factor;

    private void StopMark()
    {
        // Where the last check stopped, while the level is the one it drove.
        bool stop = _session.CheckOfLevel is { Finished: false, Where: not null };
        if (stopMark.ActiveSelf != stop) stopMark.SetActive(stop);
        if (!stop) return;
        var w = _session.CheckOfLevel!.Where!.Value;
        stopMark.Transform.Position = new Vector3(ToCanvas(new Vector2(w.X, w.Z)), 0f);
    }

    // ---------------------------------------------------------------- the test drive

    /// <summary>Drives the level as it stands in its level scene, from the start or from the picked checkpoint; nothing
    /// of the drive is saved, and the panels' EDITOR comes back here with the level and its history.</summary>
    public void Drive()
    {
        if (KeysTo == KeysGo.Typing) CommitTyping();
        if (Updating)
        {
            Say("One moment: the level is still being laid");
            return;
        }
        if (Problem is { } p)
        {
            Say("The level cannot be driven yet: " + p.Reason);
            PointAt(p);
            return;
        }
        var (checkpoint, from, layout) = DriveFrom();
        var check = _session.CheckOfLevel;
        float? seconds = check is { Finished: true } ? check.Seconds : null;
        _session.View = (_view.Center, _view.HalfHeight);
        TestDrive.Begin(App, _session.Level.File(seconds), checkpoint, from, layout);
    }

    // ---------------------------------------------------------------- leaving

    /// <summary>Leaves the editor; with changes not saved, asks first.</summary>
    public void Back()
    {
        if (KeysTo == KeysGo.Typing) CommitTyping();
        if (_session.History.Unsaved && _session.History.Version > 0)
        {
            confirmLeave.SetActive(true);
            KeysTo = KeysGo.Panel;
            App.Ui.KeysTaken = false;
            return;
        }
        Leave();
    }

    /// <summary>Leaves the editor without saving: the level and its history are dropped.</summary>
    public void Leave()
    {
        confirmLeave.SetActive(false);
        EditorSession.Start(App, EditorLevel.NewParking());
        _session.View = null;
        Scenes.Load(backScene);
    }

    /// <summary>Stays in the editor (the question about leaving is put away).</summary>
    public void Stay()
    {
        confirmLeave.SetActive(false);
        ToMap();
    }

    /// <summary>Says something on the status line for a few seconds.</summary>
    protected void Say(string message)
    {
        _message = message;
        _messageUntil = (float)Clock.RealTime + 4f;
        status.Text = message;
    }

    // ---------------------------------------------------------------- drawing

    private void UpdateView()
    {
        var t = view.Transform;
        float top = ViewTop;
        t.Position = new Vector3(_view.Center.X, top, _view.Center.Y);
        t.Rotation = MathX.Euler(90f, 0f, 0f);
        view.OrthographicSize = _view.HalfHeight;
        view.Far = top + 600f;
    }

    /// <summary>Where a point of the ground is on the canvas.</summary>
    protected Vector2 ToCanvas(Vector2 ground) => App.Ui.ToCanvas(_view.ToScreen(ground));

    /// <summary>Canvas units a metre of ground spans at the zoom of the moment.</summary>
    protected float CanvasPerMetre => 1f / (_view.MetresPerPixel * MathF.Max(App.Ui.Scale, 1e-3f));

    private void DrawGrid()
    {
        var ui = App.Ui;
        bool on = _session.Snap;
        float canvasPerMetre = CanvasPerMetre;
        // The finest grid whose lines stand at least 24 units apart.
        float step = 1f;
        foreach (float s in GridSteps)
        {
            step = s;
            if (s * canvasPerMetre >= 24f) break;
        }
        var room = ui.EdgeRoom;
        float x0 = -room.X, x1 = Canvas.ReferenceWidth + room.X;
        float y0 = -room.Y, y1 = Canvas.ReferenceHeight + room.Y;
        var groundTopLeft = _view.ToGround(ui.ToScreen(new Vector2(x0, y0)));
        float gx = MathF.Floor(groundTopLeft.X / step) * step;
        for (int vi = 0; vi < verticalLines; vi++, gx += step)
        {
            var line = gridLines[vi];
            float cx = ToCanvas(new Vector2(gx, 0f)).X;
            if (!on || cx > x1)
            {
                if (line.Owner.ActiveSelf) line.Owner.SetActive(false);
                continue;
            }
            if (!line.Owner.ActiveSelf) line.Owner.SetActive(true);
            line.Owner.Transform.Position = new Vector3(cx, (y0 + y1) * 0.5f, 0f);
            line.Owner.GetComponent<UiRect>()!.Size = new Vector2(IsMajor(gx, step) ? 2.5f : 1.2f, y1 - y0);
            line.Color = IsMajor(gx, step) ? MajorLine : MinorLine;
        }
        float gz = MathF.Ceiling(groundTopLeft.Y / step) * step;
        for (int i = verticalLines; i < gridLines.Length; i++, gz -= step)
        {
            var line = gridLines[i];
            float cy = ToCanvas(new Vector2(0f, gz)).Y;
            if (!on || cy > y1)
            {
                if (line.Owner.ActiveSelf) line.Owner.SetActive(false);
                continue;
            }
            if (!line.Owner.ActiveSelf) line.Owner.SetActive(true);
            line.Owner.Transform.Position = new Vector3((x0 + x1) * 0.5f, cy, 0f);
            line.Owner.GetComponent<UiRect>()!.Size = new Vector2(x1 - x0, IsMajor(gz, step) ? 2.5f : 1.2f);
            line.Color = IsMajor(gz, step) ? MajorLine : MinorLine;
        }
    }

    private static readonly float[] GridSteps = { 1f, 2f, 5f, 10f, 20f, 50f, 100f, 200f, 500f };
    private static readonly Rgba MinorLine = new(1f, 1f, 1f, 0.16f);
    private static readonly Rgba MajorLine = new(1f, 1f, 1f, 0.34f);

    private static bool IsMajor(float g, float step) => MathF.Abs(g / (step * 5f) - MathF.Round(g / (step * 5f))) < 1e-3f;

    /// <summary>Sets the labels that say what the level holds, when something they show has changed.</summary>
    protected void Refresh(bool force)
    {
        var history = _session.History;
        bool updatingNow = Updating;
        if (updating.ActiveSelf != updatingNow) updating.SetActive(updatingNow);
        var banner = Shown;
        if (!force && history.Version == _shownVersion && Selection == _shownSelection && _session.Snap == _shownSnap
            && ReferenceEquals(banner, _shownProblem) && updatingNow == _shownUpdating && KeysTo == _shownKeys)
        {
            if (_message.Length > 0 && Clock.RealTime > _messageUntil) ShowStatus();
            return;
        }
        _shownVersion = history.Version;
        _shownSelection = Selection;
        _shownSnap = _session.Snap;
        _shownProblem = banner;
        _shownUpdating = updatingNow;
        _shownKeys = KeysTo;

        var level = _session.Level;
        string kind = level.Kind == LevelKind.Parking ? "PARKING LEVEL" : "ROUTE";
        // On one line however long the name: spaces that do not break, so a long title shrinks rather than wraps
        // onto the status under it.
        title.Text = (kind + "  ·  " + (level.Name.Trim().Length > 0 ? level.Name : "untitled") + (history.Unsaved ? "  •" : ""))
            .Replace(' ', '\u00A0');
        for (int t = 0; t < texts.Length; t++)
        {
            texts[t].Name.Color = banner is not null && RowOf(banner.Path) == texts[t] ? Palette.Stop : Palette.Text;
            if (texts[t] == _typingRow) continue;
            string text = TextOf(level, t);
            texts[t].ValueText.Text = text.Length > 0 ? OneLine(text) : "—";
            texts[t].ValueText.Color = text.Length > 0 ? Palette.Text : Palette.Muted;
        }

        undoButton.Enabled = history.CanUndo;
        redoButton.Enabled = history.CanRedo;
        tips[undoButton] = history.UndoName is { } u ? "Undo: " + u + "  (Ctrl+Z)" : "Nothing to undo  (Ctrl+Z)";
        tips[redoButton] = history.RedoName is { } r ? "Redo: " + r + "  (Ctrl+Y)" : "Nothing to redo  (Ctrl+Y)";
        gridText.Text = _session.Snap ? "GRID ON" : "GRID OFF";

        var checkOf = _session.CheckOfLevel;
        checkLine.Text = checkOf is null
            ? (_session.Checked is null ? "Not checked: CHECK has the autopilot drive it" : "Changed since the check: not checked")
            : checkOf.Finished ? "Checked: the autopilot " + CheckedWords + " " + checkOf.Seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s"
            : "Not checked: " + checkOf.Summary;
        checkLine.Color = checkOf is { Finished: true } ? Palette.Go : checkOf is null ? Palette.Muted : Palette.Stop;

        problemPlate.SetActive(banner is not null);
        if (banner is not null) problemText.Text = banner.Reason;
        RefreshKind(banner);
        ShowStatus();
    }

    private void ShowStatus()
    {
        if (Clock.RealTime <= _messageUntil && _message.Length > 0)
        {
            status.Text = _message;
            return;
        }
        _message = "";
        status.Text = KeysTo == KeysGo.Panel
            ? "Tab, arrows: from setting to setting  ·  Enter: press  ·  Esc: back to the plan  ·  Ctrl+Z / Ctrl+Y: undo / redo"
            : PlanHint;
    }

    private void Tooltip()
    {
        var ui = App.Ui;
        var over = ui.Focused ?? ui.Hovered;
        if (over != _tipFor)
        {
            _tipFor = over;
            _tipSince = (float)Clock.RealTime;
        }
        bool show = over is not null && Clock.RealTime - _tipSince > (ui.Focused is not null ? 0.2f : 0.6f)
                    && tips.TryGetValue(over, out _) && KeysTo != KeysGo.Typing;
        if (tooltip.ActiveSelf != show) tooltip.SetActive(show);
        if (!show) return;
        string text = tips[over!];
        if (tooltipText.Text != text) tooltipText.Text = text;
        var rect = over!.Owner.GetComponent<UiRect>()!;
        var c = rect.Center;
        var size = rect.ScaledSize;
        var plate = tooltip.GetComponent<UiRect>()!;
        float width = Math.Clamp(text.Length * 13f + 40f, 200f, 760f);
        plate.Size = new Vector2(width, 52f);
        tooltipText.Owner.GetComponent<UiRect>()!.Size = new Vector2(width - 24f, 46f);
        // Below a button of the top bar; beside a row of a panel at the side; above anything else.
        Vector2 at;
        if (c.Y < TopBarBottom) at = new Vector2(c.X, c.Y + size.Y * 0.5f + 40f);
        else if (c.X > PanelLeft) at = new Vector2(PanelLeft - width * 0.5f - 16f, c.Y);
        else if (FreeLeft > 0f && c.X < FreeLeft) at = new Vector2(FreeLeft + width * 0.5f + 16f, c.Y);
        else at = new Vector2(c.X, c.Y - size.Y * 0.5f - 36f);
        at.X = Math.Clamp(at.X, width * 0.5f + 8f, Canvas.ReferenceWidth - width * 0.5f - 8f);
        tooltip.Transform.Position = new Vector3(at, 0f);
    }
}
