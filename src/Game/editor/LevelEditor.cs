using System.Globalization;
using System.Numerics;
using System.Text;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>
/// The level editor's screen: the plan of the level seen from above (the level itself, built as the level scene
/// builds it, under handles for its checkpoints and car park), the panel of the level's settings, the history, and
/// the keys, mouse and gamepad that work them. The road is laid by a <see cref="RoadWorker"/> off the frame, and the
/// plan shows it when it is ready (an "updating" mark meanwhile); a handle the road cannot pass turns red with the
/// reason. The level and its history live in the app's <see cref="EditorSession"/>.
/// </summary>
public sealed class LevelEditor : Script
{
    // ---------------------------------------------------------------- set in the scene

    /// <summary>The camera that looks down on the plan.</summary>
    public Camera view = null!;
    /// <summary>Under which the level is built (again after every change of its road).</summary>
    public SceneObject level = null!;
    /// <summary>The handles' looks: start, checkpoints 1 to 3, car park (in <see cref="ParkingHandle"/> order from Start).</summary>
    public HandleLook[] handles = Array.Empty<HandleLook>();
    /// <summary>The grid's lines: <see cref="verticalLines"/> upright ones, then the level ones.</summary>
    public Image[] gridLines = Array.Empty<Image>();
    public int verticalLines;
    /// <summary>The rows of the level's settings (<see cref="ParkingFields.All"/> in order).</summary>
    public EditorRow[] rows = Array.Empty<EditorRow>();
    /// <summary>The rows of the name, the author and the description.</summary>
    public EditorRow[] texts = Array.Empty<EditorRow>();
    /// <summary>The panel of the selected handle, its title and its rows: x, z, height, heading.</summary>
    public SceneObject selectedPanel = null!;
    public Label selectedTitle = null!;
    public Label selectedNote = null!;
    public EditorRow[] placeRows = Array.Empty<EditorRow>();
    public Button autoBay = null!;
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

    /// <summary>The width of the panel on the right, on the canvas: the plan's free part ends there.</summary>
    public const float PanelLeft = 1440f;
    public const float TopBarBottom = 100f;
    public const float BottomBarTop = 900f;

    /// <summary>The scene the editor's Back and Leave go to.</summary>
    public string backScene = "ModeSelection";

    // ---------------------------------------------------------------- state

    private enum KeysGo { Map, Panel, Typing }

    private enum DragKind { None, Move, Turn, Pan }

    private EditorSession _session = null!;
    private EditorView _view = new();
    private RoadWorker? _worker;
    private ParkingLevelLayout? _laid;
    private SceneObject? _built;
    private LevelProblem? _problem;
    private ParkingLevelRow? _requestedRow;
    private int _requested = -1;
    private bool _requestedFull;
    private SceneObject? _preview;
    private KeysGo _keys = KeysGo.Map;
    private KeysGo _before = KeysGo.Map;
    private DragKind _drag;
    private ParkingHandle _dragHandle;
    private Vector2 _dragOffset;
    private Vector2 _dragFrom;
    private Vector2 _panFrom;
    private int _dragCount;
    private bool _dragMoved;

    /// <summary>How far (window pixels) a press must move before it drags.</summary>
    private const float DragStart = 4f;
    private bool _rightPan;
    private bool _rightBefore;
    private bool _fitted;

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

    private LevelCheck? _check;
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
    private ParkingHandle _shownSelected = (ParkingHandle)(-1);
    private bool _shownSnap;
    private LevelProblem? _shownProblem;
    private bool _shownUpdating;
    private KeysGo _shownKeys;

    /// <summary>The road laid for the level as it stands now, or the last one laid (null before the first).</summary>
    public ParkingLevelLayout? Laid => _laid;

    /// <summary>What stops the road of the level as it stands now, or null.</summary>
    public LevelProblem? Problem => _problem;

    /// <summary>Whether the road of the current level is still being laid.</summary>
    public bool Updating => _worker is not null && (_worker.Busy || _requested != _session.History.Version && RowChanged);

    public EditorSession Session => _session;

    /// <summary>Whether a save is being made.</summary>
    public bool Saving => _save is not null;

    public EditorView View => _view;

    /// <summary>How long putting the last road into the plan took on the frame (its scene objects), in milliseconds.</summary>
    public double LastBuildMilliseconds { get; private set; }

    /// <summary>How long the last road took to lay (the search alone), in milliseconds.</summary>
    public double LastLayMilliseconds { get; private set; }

    private ParkingLevelRow Row => _session.Level.Parking!;

    private bool RowChanged => !Equals(_requestedRow, Row);

    protected override void OnFirstFrame()
    {
        _session = EditorSession.Of(App);
        _worker = new RoadWorker();
        if (_session.View is { } v)
        {
            _view.Center = v.Center;
            _view.HalfHeight = v.HalfHeight;
            _fitted = true;
        }
        UpdateView();
        RequestRoad();
        Refresh(true);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        _worker?.Dispose();
        _worker = null;
        _check?.Dispose();
        _check = null;
        if (_session is not null) _session.View = (_view.Center, _view.HalfHeight);
        if (Owner.Scene.App is { } app) app.Ui.KeysTaken = false;
    }

    protected override void OnFrame()
    {
        _view.Screen = App.Ui.ScreenSize;
        TakeRoad();
        RequestRoad();
        if (checkCard.ActiveSelf) CheckKeys();
        else if (confirmLeave.ActiveSelf) ConfirmKeys();
        else if (_keys == KeysGo.Typing) TypingKeys();
        else
        {
            CommonKeys();
            if (_keys == KeysGo.Map) MapKeys();
            else PanelKeys();
        }
        if (!checkCard.ActiveSelf) Pointer();
        UpdateCheck();
        UpdateSave();
        App.Ui.KeysTaken = _keys != KeysGo.Panel && !checkCard.ActiveSelf;
        UpdateView();
        Overlay();
        Refresh(false);
        Tooltip();
    }

    // ---------------------------------------------------------------- the road

    private void RequestRoad()
    {
        if (_worker is null) return;
        // While a handle is dragged (or moved by a held key) the plan shows the quick picture of the road; the whole
        // level follows when the drag ends.
        bool quick = Quick;
        if (!RowChanged && (quick || _requestedFull)) return;
        _requestedRow = Row;
        _requested = _session.History.Version;
        _requestedFull = !quick;
        _worker.Request(Row, _requested, full: !quick);
    }

    /// <summary>A handle is being dragged, or moved by a key held down.</summary>
    private bool Quick => Clock.RealTime - _lastQuick < QuickFor;

    /// <summary>How long (s) after a handle last moved by a drag or a held key the plan keeps to the quick picture.</summary>
    private const double QuickFor = 0.3;

    /// <summary>Moves handle <paramref name="h"/> to <paramref name="place"/> as a drag does (one step of the history
    /// with the rest of the drag numbered <paramref name="drag"/>; the plan shows the quick picture meanwhile).</summary>
    public void DragTo(ParkingHandle h, Vector2 place, int drag)
    {
        _lastQuick = Clock.RealTime;
        Edit(ParkingEdits.Move(Row, h, place, _session.Snap, _laid), "move " + ParkingEdits.Name(h), "drag-" + drag.ToString(CultureInfo.InvariantCulture));
    }

    private void TakeRoad()
    {
        if (_worker is null || !_worker.TryTake(out var result)) return;
        LastLayMilliseconds = result.LayMilliseconds;
        _problem = result.Problem;
        if (result.Layout is not null && result.Preview is not null)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            // The quick picture: the road alone, in place of the whole level until the drag ends.
            _built?.SetActive(false);
            _preview?.Destroy();
            _preview = level.CreateChild("QuickRoad");
            _preview.AddComponent(new MeshRenderer { Mesh = result.Preview, SharedMaterial = Materials.Standard, CastsShadow = false });
            _laid = result.Layout;
            LastBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        else if (result.Layout is not null)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            _built?.Destroy();
            _preview?.Destroy();
            _preview = null;
            var root = level.CreateChild("Level");
            ParkingLevelBuilder.BuildLevel(root, result.Layout);
            // The plan is built again after each change: drawn piece by piece, not merged for a scene that stays.
            Unfix(root);
            _built = root;
            _laid = result.Layout;
            LastBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (!_fitted)
            {
                Fit();
                _fitted = true;
            }
        }
        _worker.Consumed();
    }

    private static void Unfix(SceneObject o)
    {
        o.IsStatic = false;
        for (int i = 0; i < o.ChildCount; i++) Unfix(o.GetChild(i));
    }

    // ---------------------------------------------------------------- keys

    private bool Ctrl => Input.ControlHeld;

    private bool Shift => Input.KeyHeld(Key.LeftShift);

    /// <summary>The keys that work wherever the keys are: the history, the grid, leaving.</summary>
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
        if (!Ctrl && _keys == KeysGo.Map && Input.KeyCodeDown(KeyCodes.C)) Check();
    }

    private void MapKeys()
    {
        var input = Input;
        if (input.KeyPressed(Key.Escape))
        {
            if (_drag != DragKind.None) EndDrag();
            else if (_session.Selected != ParkingHandle.None) Select(ParkingHandle.None);
            else Back();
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
        if (input.KeyCodeDown(KeyCodes.D0 + 1)) Select(ParkingHandle.Check1);
        if (input.KeyCodeDown(KeyCodes.D0 + 2)) Select(ParkingHandle.Check2);
        if (input.KeyCodeDown(KeyCodes.D0 + 3)) Select(ParkingHandle.Check3);
        if (input.KeyCodeDown(KeyCodes.P)) Select(ParkingHandle.Bay);
        if (input.KeyCodeDown(KeyCodes.RightBracket) || input.PadPressed == PadControl.RightBumper || input.KeyPressed(Key.Enter)) Cycle(1);
        if (input.KeyCodeDown(KeyCodes.LeftBracket) || input.PadPressed == PadControl.LeftBumper) Cycle(-1);

        float dt = Clock.RealFrameTime;
        // Zoom: +/- (either row), Page Up/Down, the triggers with nothing selected.
        float zoom = 0f;
        if (input.KeyCodeDown(KeyCodes.Equal) || input.KeyCodeDown(KeyCodes.KpAdd) || input.KeyCodeDown(KeyCodes.PageUp)) zoom += 1f;
        if (input.KeyCodeDown(KeyCodes.Minus) || input.KeyCodeDown(KeyCodes.KpSubtract) || input.KeyCodeDown(KeyCodes.PageDown)) zoom -= 1f;
        var selected = _session.Selected;
        bool movable = ParkingEdits.IsCheckpoint(selected) || selected == ParkingHandle.Bay;
        if (!movable) zoom += (input.Pad(PadControl.RightTrigger) - input.Pad(PadControl.LeftTrigger)) * dt * 3f;
        if (zoom != 0f) _view.Zoom(zoom, _view.Screen * 0.5f);

        // The right stick pans.
        var stick = new Vector2(input.Pad(PadControl.RightStickRight) - input.Pad(PadControl.RightStickLeft),
            input.Pad(PadControl.RightStickDown) - input.Pad(PadControl.RightStickUp));
        if (stick != Vector2.Zero) _view.Drag(-stick * 900f * dt);

        if (movable)
        {
            // The arrows (and the left stick, the d-pad) move the selected handle a step a press, repeating while held.
            int dx = 0, dz = 0;
            if (Repeats(Key.Left, KeyCodes.Left)) dx = -1;
            else if (Repeats(Key.Right, KeyCodes.Right)) dx = 1;
            else if (Repeats(Key.Up, KeyCodes.Up)) dz = 1;
            else if (Repeats(Key.Down, KeyCodes.Down)) dz = -1;
            if (dx != 0 || dz != 0)
            {
                float step = (_session.Snap ? ParkingEdits.GridStep : ParkingEdits.FineStep) * (Shift ? 10f : 1f);
                var (place, _) = ParkingEdits.PlaceOf(Row, selected, _laid);
                Edit(ParkingEdits.Move(Row, selected, place + new Vector2(dx, dz) * step, _session.Snap, _laid),
                    "move " + ParkingEdits.Name(selected), "keys-" + _presses.ToString(CultureInfo.InvariantCulture));
            }
            int turn = 0;
            if (RepeatsCode(KeyCodes.Q) || RepeatsPad(PadControl.LeftTrigger)) turn = -1;
            else if (RepeatsCode(KeyCodes.E) || RepeatsPad(PadControl.RightTrigger)) turn = 1;
            if (turn != 0)
            {
                float step = (_session.Snap ? ParkingEdits.TurnStep : ParkingEdits.FineTurn) * (Shift ? 3f : 1f);
                var (_, yaw) = ParkingEdits.PlaceOf(Row, selected, _laid);
                Edit(ParkingEdits.Turn(Row, selected, yaw + turn * step, _session.Snap, _laid),
                    "turn " + ParkingEdits.Name(selected), "keys-" + _presses.ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            // Nothing selected: the arrows pan.
            var pan = Vector2.Zero;
            if (input.KeyHeld(Key.Left)) pan.X -= 1f;
            if (input.KeyHeld(Key.Right)) pan.X += 1f;
            if (input.KeyHeld(Key.Up)) pan.Y -= 1f;
            if (input.KeyHeld(Key.Down)) pan.Y += 1f;
            if (pan == Vector2.Zero)
            {
                // A tap (the gamepad's stick and d-pad tap the arrows) pans a little.
                if (input.KeyPressed(Key.Left)) pan.X -= 0.12f;
                if (input.KeyPressed(Key.Right)) pan.X += 0.12f;
                if (input.KeyPressed(Key.Up)) pan.Y -= 0.12f;
                if (input.KeyPressed(Key.Down)) pan.Y += 0.12f;
                if (pan != Vector2.Zero) _view.Drag(-pan * 600f / MathF.Max(dt, 1e-3f) * dt);
            }
            else _view.Drag(-pan * 700f * dt);
        }
    }

    private void PanelKeys()
    {
        var input = Input;
        if (input.KeyPressed(Key.Escape) || input.PadPressed == PadControl.Y)
        {
            ToMap();
            return;
        }
        if (!Ctrl && input.KeyCodeDown(KeyCodes.G) && App.Ui.Focused is null) Grid();
    }

    private void ConfirmKeys()
    {
        if (Input.KeyPressed(Key.Escape)) Stay();
    }

    private void ToPanel()
    {
        _keys = KeysGo.Panel;
        App.Ui.KeysTaken = false;
        // The next frame's Tab shows the focus on the first control.
        Input.TapKey(Key.Tab);
    }

    private void ToMap()
    {
        _keys = KeysGo.Map;
        App.Ui.KeysTaken = true;
    }

    /// <summary>A key pressed this frame, or held long enough to repeat.</summary>
    private bool Repeats(Key key, int code)
    {
        // A press of its own (the keyboard's, or the gamepad's tap of the key); the window's own repeats of a held key
        // are left to the repeat here.
        if (Input.KeyPressed(key) && (Input.KeyCodeDown(code) || !Input.KeyCodeHeld(code)))
        {
            _repeatKey = code;
            _repeatAt = (float)Clock.RealTime + 0.4f;
            _presses++;
            return true;
        }
        return HeldRepeat(code, Input.KeyHeld(key) || Input.KeyCodeHeld(code));
    }

    private bool RepeatsCode(int code)
    {
        if (Input.KeyCodeDown(code))
        {
            _repeatKey = code;
            _repeatAt = (float)Clock.RealTime + 0.4f;
            _presses++;
            return true;
        }
        return HeldRepeat(code, Input.KeyCodeHeld(code));
    }

    private bool RepeatsPad(PadControl pad)
    {
        int code = 1000 + (int)pad;
        bool held = Input.Pad(pad) >= BindingFeeder.PressThreshold;
        if (Input.PadPressed == pad)
        {
            _repeatKey = code;
            _repeatAt = (float)Clock.RealTime + 0.4f;
            _presses++;
            return true;
        }
        return HeldRepeat(code, held);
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

    private void StartTyping(EditorRow row)
    {
        if (_keys == KeysGo.Typing) CommitTyping();
        _before = _keys == KeysGo.Typing ? _before : _keys;
        _keys = KeysGo.Typing;
        _typingRow = row;
        _typingStart = _session.Level;
        _typingProblem = null;
        _typed.Clear();
        _typed.Append(CurrentText(row));
        _session.History.CloseRun();
        ShowTyping();
    }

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

    /// <summary>What the row holds now, as text to type over.</summary>
    private string CurrentText(EditorRow row)
    {
        int t = Array.IndexOf(texts, row);
        if (t >= 0) return TextOf(_session.Level, t);
        int p = Array.IndexOf(placeRows, row);
        if (p >= 0) return PlaceValue(p).ToString("0.##", CultureInfo.InvariantCulture);
        int f = Array.IndexOf(rows, row);
        var field = ParkingFields.All[f];
        return field.IsChoice ? field.Show(Row) : field.Get(Row).ToString("0.##", CultureInfo.InvariantCulture);
    }

    private int MaxLength(EditorRow row) => Array.IndexOf(texts, row) switch
    {
        0 => EditorLevel.NameLength,
        1 => EditorLevel.AuthorLength,
        2 => EditorLevel.DescriptionLength,
        _ => 12,
    };

    /// <summary>Puts what is typed so far into the level when it reads as a value (the plan follows as it is typed).</summary>
    private void TypedLive()
    {
        var row = _typingRow!;
        string text = _typed.ToString();
        _typingProblem = null;
        int t = Array.IndexOf(texts, row);
        if (t >= 0)
        {
            Edit(WithText(_session.Level, t, Clean(text)), "type the " + TextNames[t], "typing");
        }
        else if (Array.IndexOf(placeRows, row) is var p and >= 0)
        {
            if (TryNumber(text, out float v)) SetPlace(p, v, "typing");
            else _typingProblem = text.Length == 0 ? null : $"\"{text}\" is not a number";
        }
        else
        {
            var field = ParkingFields.All[Array.IndexOf(rows, row)];
            var value = field.Parse(text, out var problem);
            if (value is { } v) Edit(_session.Level with { Parking = field.Set(Row, v) }, "set " + field.Label.ToLowerInvariant(), "typing");
            else _typingProblem = text.Length == 0 ? null : problem;
        }
        ShowTyping();
    }

    private void CommitTyping()
    {
        if (_typingRow is null) return;
        var row = _typingRow;
        _typingRow = null;
        _keys = _before;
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
        _keys = _before;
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
        row.ValueText.Text = _typed + "|";
        row.ValueText.Color = _typingProblem is null ? Palette.Accent : Palette.Stop;
        if (_typingProblem is not null) Say(_typingProblem);
    }

    private static bool TryNumber(string text, out float v) =>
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
        if (_rightPan && _drag == DragKind.None) _view.Drag(input.PointerDelta);
        _rightBefore = other;

        float wheel = input.Axis("Mouse ScrollWheel") * 10f;
        if (wheel != 0f && !OverInterface(canvas) && !confirmLeave.ActiveSelf) _view.Zoom(wheel, input.PointerPosition);

        if (input.PointerPressed && !input.PointerOnInterface && !confirmLeave.ActiveSelf)
        {
            if (_keys == KeysGo.Typing) CommitTyping();
            if (_keys == KeysGo.Panel) ToMap();
            BeginDrag(canvas);
        }
        if (_drag != DragKind.None)
        {
            if (input.PointerHeld) Dragging();
            else EndDrag();
        }
        else if (input.PointerPressed && input.PointerOnInterface && _keys == KeysGo.Typing && App.Ui.Hovered != _typingRow?.Value)
            CommitTyping();
    }

    private void BeginDrag(Vector2 canvas)
    {
        _dragCount++;
        _dragMoved = false;
        _dragFrom = Input.PointerPosition;
        _panFrom = _dragFrom;
        // The selected handle's knob first, then any handle's disc or knob, nearest first.
        var hit = HandleAt(canvas, out bool knob);
        if (hit == ParkingHandle.None)
        {
            _drag = DragKind.Pan;
            return;
        }
        Select(hit);
        if (hit == ParkingHandle.Start)
        {
            _drag = DragKind.Pan;
            Say("The start is the same in every level: it does not move");
            return;
        }
        _dragHandle = hit;
        _drag = knob ? DragKind.Turn : DragKind.Move;
        var (place, _) = ParkingEdits.PlaceOf(Row, hit, _laid);
        _dragOffset = place - _view.ToGround(Input.PointerPosition);
        _session.History.CloseRun();
    }

    private void Dragging()
    {
        // A press that has not moved yet is a click: it selects and changes nothing.
        if (!_dragMoved && Vector2.Distance(Input.PointerPosition, _dragFrom) < DragStart) return;
        _dragMoved = true;
        var ground = _view.ToGround(Input.PointerPosition);
        string run = "drag-" + _dragCount.ToString(CultureInfo.InvariantCulture);
        switch (_drag)
        {
            case DragKind.Pan:
                _view.Drag(Input.PointerPosition - _panFrom);
                _panFrom = Input.PointerPosition;
                break;
            case DragKind.Move:
                DragTo(_dragHandle, ground + _dragOffset, _dragCount);
                break;
            case DragKind.Turn:
                var (place, _) = ParkingEdits.PlaceOf(Row, _dragHandle, _laid);
                var d = ground - place;
                if (d.LengthSquared() < 1e-4f) break;
                float yaw = MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;
                _lastQuick = Clock.RealTime;
                Edit(ParkingEdits.Turn(Row, _dragHandle, yaw, _session.Snap, _laid), "turn " + ParkingEdits.Name(_dragHandle), run);
                break;
        }
    }

    private void EndDrag()
    {
        // A click on open ground (no drag to speak of) lets go of the selection.
        if (_drag == DragKind.Pan && !_dragMoved && _session.Selected != ParkingHandle.Start)
            Select(ParkingHandle.None);
        _drag = DragKind.None;
        _session.History.CloseRun();
    }

    /// <summary>The handle under a canvas point, and whether it is its heading knob.</summary>
    private ParkingHandle HandleAt(Vector2 canvas, out bool knob)
    {
        knob = false;
        var best = ParkingHandle.None;
        float bestD = float.MaxValue;
        for (int i = 0; i < handles.Length; i++)
        {
            var h = ParkingHandle.Start + i;
            var look = handles[i];
            if (!look.Root.ActiveSelf) continue;
            var center = Flat(look.Root.Transform.Position);
            if (h != ParkingHandle.Start)
            {
                float dk = Vector2.Distance(canvas, Flat(look.Knob.Transform.Position));
                // A knob is reached a little more easily: it is small.
                if (dk < KnobReach && dk - 6f < bestD)
                {
                    bestD = dk - 6f;
                    best = h;
                    knob = true;
                }
            }
            float dd = Vector2.Distance(canvas, center);
            if (dd < DiscReach && dd < bestD)
            {
                bestD = dd;
                best = h;
                knob = false;
            }
        }
        return best;
    }

    private const float DiscReach = 34f, KnobReach = 26f;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    // ---------------------------------------------------------------- edits

    /// <summary>Makes the level's parking row <paramref name="row"/>, as one step of the history.</summary>
    private void Edit(ParkingLevelRow row, string what, string? run = null) => Edit(_session.Level with { Parking = row }, what, run);

    private void Edit(EditorLevel level, string what, string? run = null)
    {
        if (_session.History.Apply(level, what, run)) RequestRoad();
    }

    public void Undo()
    {
        if (_keys == KeysGo.Typing) CommitTyping();
        var what = _session.History.UndoName;
        if (_session.History.Undo()) Say("Undone: " + what);
        Refresh(true);
    }

    public void Redo()
    {
        if (_keys == KeysGo.Typing) CommitTyping();
        if (_session.History.Redo()) Say("Redone: " + _session.History.UndoName);
        Refresh(true);
    }

    public void Grid()
    {
        _session.Snap = !_session.Snap;
        Say(_session.Snap ? "Grid on: places snap to whole metres, headings to 15°" : "Grid off: places and headings move freely");
    }

    /// <summary>Shows the whole level in the part of the window the panels leave free.</summary>
    public void Fit()
    {
        Vector2 min, max;
        if (_laid is not null)
        {
            min = new Vector2(_laid.BoundsMin.X, _laid.BoundsMin.Z);
            max = new Vector2(_laid.BoundsMax.X, _laid.BoundsMax.Z);
        }
        else
        {
            min = max = new Vector2(ParkingLevels.Start.Position.X, ParkingLevels.Start.Position.Z);
            foreach (var h in ParkingEdits.Movable)
            {
                var (p, _) = ParkingEdits.PlaceOf(Row, h, null);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        var ui = App.Ui;
        var screen = ui.ScreenSize;
        _view.Screen = screen;
        float left = ui.ToScreen(new Vector2(0f, 0f)).X - ui.EdgeRoom.X * ui.Scale;
        float right = ui.ToScreen(new Vector2(PanelLeft - 20f, 0f)).X;
        float top = ui.ToScreen(new Vector2(0f, TopBarBottom + 20f)).Y;
        float bottom = screen.Y - ui.ToScreen(new Vector2(0f, BottomBarTop - 10f)).Y;
        _view.Fit(min, max, MathF.Max(left, 0f), right, top, MathF.Max(bottom, 0f));
    }

    public void Select(ParkingHandle h)
    {
        _session.Selected = h;
        _session.History.CloseRun();
    }

    /// <summary>Selects the next (or previous) handle that moves.</summary>
    private void Cycle(int step)
    {
        var list = ParkingEdits.Movable;
        int i = Array.IndexOf(list, _session.Selected);
        i = i < 0 ? (step > 0 ? 0 : list.Length - 1) : ((i + step) % list.Length + list.Length) % list.Length;
        Select(list[i]);
    }

    /// <summary>A field's value stepped by a row's − or +.</summary>
    public void Step(int row, int steps)
    {
        var field = ParkingFields.All[row];
        Edit(field.Stepped(Row, steps), "set " + field.Label.ToLowerInvariant());
        _session.History.CloseRun();
        Refresh(true);
    }

    /// <summary>A row's value pressed: a choice takes its next value, anything else is typed.</summary>
    public void Press(EditorRow row)
    {
        int f = Array.IndexOf(rows, row);
        if (f >= 0 && ParkingFields.All[f].IsChoice)
        {
            Step(f, 1);
            return;
        }
        StartTyping(row);
        Refresh(true);
    }

    /// <summary>The selected handle's x, z, height or heading stepped by its row's − or +.</summary>
    public void Nudge(int placeRow, int steps)
    {
        float step = placeRow == 3
            ? (_session.Snap ? ParkingEdits.TurnStep : ParkingEdits.FineTurn)
            : (_session.Snap ? ParkingEdits.GridStep : ParkingEdits.FineStep);
        SetPlace(placeRow, PlaceValue(placeRow) + steps * step, null);
        _session.History.CloseRun();
        Refresh(true);
    }

    /// <summary>Hands the car park's place back to the planner.</summary>
    public void AutoBay()
    {
        Edit(ParkingEdits.AutoBay(Row), "let the planner place the car park");
        Refresh(true);
    }

    private float PlaceValue(int placeRow)
    {
        var h = _session.Selected;
        var (place, yaw) = ParkingEdits.PlaceOf(Row, h, _laid);
        return placeRow switch
        {
            0 => place.X,
            1 => place.Y,
            2 => ParkingEdits.IsCheckpoint(h) ? Row.Pose(ParkingEdits.CheckpointOf(h)).Position.Y : 0f,
            _ => yaw,
        };
    }

    private void SetPlace(int placeRow, float value, string? run)
    {
        var h = _session.Selected;
        if (!ParkingEdits.IsCheckpoint(h) && h != ParkingHandle.Bay) return;
        var (place, _) = ParkingEdits.PlaceOf(Row, h, _laid);
        string name = ParkingEdits.Name(h);
        switch (placeRow)
        {
            case 0: Edit(ParkingEdits.Move(Row, h, new Vector2(Math.Clamp(value, -WorldReach, WorldReach), place.Y), false, _laid), "move " + name, run); break;
            case 1: Edit(ParkingEdits.Move(Row, h, new Vector2(place.X, Math.Clamp(value, -WorldReach, WorldReach)), false, _laid), "move " + name, run); break;
            case 2: Edit(ParkingEdits.Raise(Row, h, Math.Clamp(value, -HeightReach, HeightReach)), "raise " + name, run); break;
            default: Edit(ParkingEdits.Turn(Row, h, value, false, _laid), "turn " + name, run); break;
        }
    }

    /// <summary>How far from the middle of the world a pose may be placed (metres), and how high or low.</summary>
    public const float WorldReach = 1500f, HeightReach = 200f;

    /// <summary>Saves the level into the players' levels folder, off the frame: checked first as the loader checks a
    /// player's file (a level it would refuse is not written; the field at fault is named and picked), then written
    /// whole. A level opened from a file replaces it; a new one, or one of the game's own, takes a new file.</summary>
    public void Save()
    {
        if (_save is not null) return;
        if (_keys == KeysGo.Typing) CommitTyping();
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
            bool checkedOk = _session.Checked is { } c && Equals(c.Row, saved.Parking) && c.Report.Finished;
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

    /// <summary>Picks what a problem is about: the handle on the plan, or the setting in the panel (its value gets the focus).</summary>
    private void PointAt(LevelProblem problem)
    {
        if (problem.Handle != ParkingHandle.None)
        {
            Select(problem.Handle);
            ToMap();
            return;
        }
        var row = RowOf(problem.Path);
        if (row is null) return;
        _keys = KeysGo.Panel;
        App.Ui.KeysTaken = false;
        App.Ui.Focus(row.Value);
    }

    /// <summary>The panel's row of a field of the file, or null.</summary>
    private EditorRow? RowOf(string path)
    {
        switch (path)
        {
            case "title": return texts[0];
            case "author": return texts[1];
            case "description": return texts[2];
        }
        for (int i = 0; i < rows.Length; i++)
            if (ParkingFields.All[i].Key == path) return rows[i];
        return null;
    }

    /// <summary>What the red banner says: what keeps the level from being saved, the road's problem first.</summary>
    private LevelProblem? Shown => _problem ?? (_saveProblem is not null && Equals(_saveProblemFor, _session.Level) ? _saveProblem : null);

    /// <summary>Has the autopilot drive the level as it stands, off the frame: the card shows its progress and what it
    /// found. A level whose road cannot be laid is not driven.</summary>
    public void Check()
    {
        if (_check is not null) return;
        if (_keys == KeysGo.Typing) CommitTyping();
        if (_problem is not null && !Updating)
        {
            Say("The road cannot be laid yet: " + _problem.Reason);
            return;
        }
        _check = new LevelCheck(Row);
        checkCard.SetActive(true);
        checkTitle.Text = "CHECKING";
        checkText.Text = "The autopilot drives the level, from the start to the bay…";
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

    /// <summary>Puts the check's card away and shows where the check stopped, with the handle of that stretch picked.</summary>
    public void ShowStop()
    {
        checkCard.SetActive(false);
        ToMap();
        if (_session.Checked is { Report: { Where: { } where } report })
        {
            _view.Center = new Vector2(where.X, where.Z);
            _view.HalfHeight = MathF.Min(_view.HalfHeight, 60f);
            if (report.Near != ParkingHandle.None) Select(report.Near);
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
        _session.Checked = (check.Row, report);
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

    /// <summary>Leaves the editor; with changes not saved, asks first.</summary>
    public void Back()
    {
        if (_keys == KeysGo.Typing) CommitTyping();
        if (_session.History.Unsaved && _session.History.Version > 0)
        {
            confirmLeave.SetActive(true);
            _keys = KeysGo.Panel;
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

    private void Say(string message)
    {
        _message = message;
        _messageUntil = (float)Clock.RealTime + 4f;
        status.Text = message;
    }

    // ---------------------------------------------------------------- drawing

    private void UpdateView()
    {
        var t = view.Transform;
        float top = _laid is not null ? _laid.BoundsMax.Y + 300f : 400f;
        t.Position = new Vector3(_view.Center.X, top, _view.Center.Y);
        t.Rotation = MathX.Euler(90f, 0f, 0f);
        view.OrthographicSize = _view.HalfHeight;
        view.Far = top + 600f;
    }

    private Vector2 ToCanvas(Vector2 ground) => App.Ui.ToCanvas(_view.ToScreen(ground));

    private void Overlay()
    {
        var ui = App.Ui;
        float canvasPerMetre = 1f / (_view.MetresPerPixel * MathF.Max(ui.Scale, 1e-3f));
        for (int i = 0; i < handles.Length; i++)
        {
            var h = ParkingHandle.Start + i;
            var look = handles[i];
            var (place, yaw) = ParkingEdits.PlaceOf(Row, h, _laid);
            var at = ToCanvas(place);
            look.Root.Transform.Position = new Vector3(at, 0f);
            bool selected = _session.Selected == h;
            bool bad = Shown is { } shownProblem && shownProblem.Handle == h;
            var color = bad ? Palette.Stop : h switch
            {
                ParkingHandle.Start => Palette.Sky,
                ParkingHandle.Bay => Palette.Go,
                _ => Palette.Accent,
            };
            look.Disc.Color = color;
            look.Disc.BorderColor = selected ? Rgba.White : new Rgba(0.1f, 0.12f, 0.16f, 0.9f);
            look.Disc.BorderWidth = selected ? 6f : 3f;
            var dir = new Vector2(MathF.Sin(yaw * MathX.Deg2Rad), -MathF.Cos(yaw * MathX.Deg2Rad));
            float reach = Math.Clamp(8f * canvasPerMetre, 64f, 120f);
            look.Knob.Transform.LocalPosition = new Vector3(dir * reach, 0f);
            look.Stem.Transform.LocalPosition = new Vector3(dir * (reach * 0.5f + 10f), 0f);
            look.Stem.Transform.LocalRotation = MathX.Euler(0f, 0f, yaw - 90f);
            var stem = look.Stem.GetComponent<UiRect>()!;
            stem.Size = new Vector2(reach - 26f, 8f);
            look.Knob.GetComponent<Image>()!.Color = color;
            if (look.ReasonPlate.ActiveSelf != bad) look.ReasonPlate.SetActive(bad);
        }
        Grid(canvasPerMetre);
        // Where the last check stopped, while the level is the one it drove.
        bool stop = _session.CheckOfLevel is { Finished: false, Where: not null };
        if (stopMark.ActiveSelf != stop) stopMark.SetActive(stop);
        if (stop)
        {
            var w = _session.CheckOfLevel!.Where!.Value;
            stopMark.Transform.Position = new Vector3(ToCanvas(new Vector2(w.X, w.Z)), 0f);
        }
    }

    private void Grid(float canvasPerMetre)
    {
        var ui = App.Ui;
        bool on = _session.Snap;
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
        int vi = 0;
        float gx = MathF.Floor(groundTopLeft.X / step) * step;
        for (; vi < verticalLines; vi++, gx += step)
        {
            var line = gridLines[vi];
            float cx = ToCanvas(new Vector2(gx, 0f)).X;
            if (!on || cx > x1)
            {
                line.Owner.SetActive(false);
                continue;
            }
            line.Owner.SetActive(true);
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
                line.Owner.SetActive(false);
                continue;
            }
            line.Owner.SetActive(true);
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
    private void Refresh(bool force)
    {
        var history = _session.History;
        bool updatingNow = Updating;
        if (updating.ActiveSelf != updatingNow) updating.SetActive(updatingNow);
        if (!force && history.Version == _shownVersion && _session.Selected == _shownSelected && _session.Snap == _shownSnap
            && ReferenceEquals(Shown, _shownProblem) && updatingNow == _shownUpdating && _keys == _shownKeys)
        {
            if (_message.Length > 0 && Clock.RealTime > _messageUntil) ShowStatus();
            return;
        }
        _shownVersion = history.Version;
        _shownSelected = _session.Selected;
        _shownSnap = _session.Snap;
        _shownProblem = Shown;
        _shownUpdating = updatingNow;
        _shownKeys = _keys;

        var level = _session.Level;
        title.Text = "PARKING LEVEL  ·  " + (level.Name.Length > 0 ? level.Name : "untitled") + (history.Unsaved ? "  •" : "");
        for (int i = 0; i < rows.Length; i++)
        {
            var field = ParkingFields.All[i];
            var row = rows[i];
            if (row == _typingRow) continue;
            bool applies = field.Applies(level.Parking!);
            row.ValueText.Text = applies ? field.Show(level.Parking!) : "—";
            row.ValueText.Color = Palette.Text;
            row.Name.Color = applies ? Palette.Text : Palette.Muted;
        }
        for (int t = 0; t < texts.Length; t++)
        {
            if (texts[t] == _typingRow) continue;
            string text = TextOf(level, t);
            texts[t].ValueText.Text = text.Length > 0 ? text : "—";
            texts[t].ValueText.Color = text.Length > 0 ? Palette.Text : Palette.Muted;
        }

        var sel = _session.Selected;
        bool movable = ParkingEdits.IsCheckpoint(sel) || sel == ParkingHandle.Bay;
        selectedPanel.SetActive(sel != ParkingHandle.None);
        selectedTitle.Text = ParkingEdits.Name(sel).ToUpperInvariant();
        for (int p = 0; p < placeRows.Length; p++)
        {
            var row = placeRows[p];
            bool shown = movable && (p != 2 || ParkingEdits.IsCheckpoint(sel));
            row.Root.SetActive(shown);
            if (!shown || row == _typingRow) continue;
            float v = PlaceValue(p);
            row.ValueText.Text = p == 3 ? ParkingEdits.Wrap(v).ToString("0.#", CultureInfo.InvariantCulture) + "°" : v.ToString("0.0", CultureInfo.InvariantCulture);
            row.ValueText.Color = Palette.Text;
        }
        autoBay.Owner.SetActive(sel == ParkingHandle.Bay && level.Parking!.Bay is not null);
        selectedNote.Text = sel switch
        {
            ParkingHandle.Start => "The same in every level.",
            ParkingHandle.Bay => level.Parking!.Bay is null ? "Placed by the planner." : "Placed by you.",
            _ => "A continue starts here.",
        };

        undoButton.Enabled = history.CanUndo;
        redoButton.Enabled = history.CanRedo;
        tips[undoButton] = history.UndoName is { } u ? "Undo: " + u + "  (Ctrl+Z)" : "Nothing to undo  (Ctrl+Z)";
        tips[redoButton] = history.RedoName is { } r ? "Redo: " + r + "  (Ctrl+Y)" : "Nothing to redo  (Ctrl+Y)";
        gridText.Text = _session.Snap ? "GRID ON" : "GRID OFF";

        var checkOf = _session.CheckOfLevel;
        checkLine.Text = checkOf is null
            ? (_session.Checked is null ? "Not checked: CHECK has the autopilot drive it" : "Changed since the check: not checked")
            : checkOf.Finished ? "Checked: the autopilot parks in " + checkOf.Seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s"
            : "Not checked: " + checkOf.Summary;
        checkLine.Color = checkOf is { Finished: true } ? Palette.Go : checkOf is null ? Palette.Muted : Palette.Stop;

        var banner = Shown;
        problemPlate.SetActive(banner is not null);
        if (banner is not null)
        {
            problemText.Text = banner.Reason;
            int i = banner.Handle - ParkingHandle.Start;
            if (i >= 0 && i < handles.Length) handles[i].Reason.Text = banner.Reason;
        }
        // The row of a setting at fault is named in red.
        for (int i = 0; i < rows.Length; i++)
            if (banner is not null && ParkingFields.All[i].Key == banner.Path) rows[i].Name.Color = Palette.Stop;
        for (int t = 0; t < texts.Length; t++)
            texts[t].Name.Color = banner is not null && RowOf(banner.Path) == texts[t] ? Palette.Stop : Palette.Text;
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
        var sel = _session.Selected;
        if (_keys == KeysGo.Panel)
        {
            status.Text = "Tab, arrows: from setting to setting  ·  Enter: press  ·  Esc: back to the plan  ·  Ctrl+Z / Ctrl+Y: undo / redo";
            return;
        }
        status.Text = sel == ParkingHandle.None
            ? "Drag a handle to move it, its knob to turn it  ·  Right-drag, arrows: pan  ·  Wheel, + −: zoom  ·  1 2 3 P: pick"
            : "Arrows: move  ·  Q E: turn  ·  Shift: ten steps  ·  G: grid  ·  Esc: let go  ·  Ctrl+Z / Ctrl+Y: undo / redo";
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
                    && tips.TryGetValue(over, out _) && _keys != KeysGo.Typing;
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
        // Below a button of the top bar; left of a row of the panel; above anything else.
        Vector2 at;
        if (c.Y < TopBarBottom) at = new Vector2(c.X, c.Y + size.Y * 0.5f + 40f);
        else if (c.X > PanelLeft) at = new Vector2(PanelLeft - width * 0.5f - 16f, c.Y);
        else at = new Vector2(c.X, c.Y - size.Y * 0.5f - 36f);
        at.X = Math.Clamp(at.X, width * 0.5f + 8f, Canvas.ReferenceWidth - width * 0.5f - 8f);
        tooltip.Transform.Position = new Vector3(at, 0f);
    }
}
