using System.Numerics;

namespace BusBay.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen: its position and movement since the last frame, in window pixels.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

public enum Key
{
    None, W, A, S, D, Q, E, C, R, P, M, Up, Down, Left, Right, Space, Escape, Enter, Backspace, Tab,
    LeftShift, F1, F11, F12,
}

/// <summary>What a driver can do, whatever key or gamepad button the player has bound to it. The host feeds the
/// held state of each from the bindings in force; scripts read the action, never a key, for these.</summary>
public enum GameAction
{
    Accelerate, Brake, SteerLeft, SteerRight, Handbrake, Camera, Pause, Horn, BackToRoad, Mirrors, FreeLook, Cruise,
}

/// <summary>
/// What the player is doing this frame: touches, the pointer (mouse), keys, axes and the gamepad. The host
/// (or a test) writes the raw state before each frame; edges (pressed this frame, released this frame) are
/// worked out at the start of the frame. Without real touches, a held mouse button counts as touch 0.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    private readonly bool[] _keysBefore = new bool[(int)Key.F12 + 1];
    private readonly bool[] _keysPressedQueued = new bool[(int)Key.F12 + 1];
    private readonly bool[] _keysDown = new bool[(int)Key.F12 + 1];
    private const int ActionCount = (int)GameAction.Cruise + 1;
    private readonly bool[] _actions = new bool[ActionCount];
    private readonly bool[] _actionsBefore = new bool[ActionCount];
    private readonly bool[] _actionsPressedQueued = new bool[ActionCount];
    private readonly bool[] _actionsDown = new bool[ActionCount];
    private readonly List<Touch> _rawTouches = new();
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private bool _pointerHeld, _pointerHeldBefore;
    private bool _pointerPressQueued;
    private Vector2 _pointerBefore;
    private bool _synthTouchActive;
    private int _keyCodeQueued;
    private PadControl _padQueued;

    public bool MouseAsTouch { get; set; } = true;

    // ---- raw state, written by the host or a test ----

    public Vector2 PointerPosition { get; set; }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !_pointerHeld) _pointerPressQueued = true;
        _pointerHeld = held;
    }

    public void SetKey(Key key, bool held)
    {
        if (held && !_keys[(int)key]) _keysPressedQueued[(int)key] = true;
        _keys[(int)key] = held;
    }

    /// <summary>Presses and releases a key within one frame (the press is still seen).</summary>
    public void TapKey(Key key) => _keysPressedQueued[(int)key] = true;

    public void SetAction(GameAction action, bool held)
    {
        if (held && !_actions[(int)action]) _actionsPressedQueued[(int)action] = true;
        _actions[(int)action] = held;
    }

    /// <summary>Presses and releases an action within one frame (the press is still seen).</summary>
    public void TapAction(GameAction action) => _actionsPressedQueued[(int)action] = true;

    public void SetAxis(string name, float value) => _axes[name] = float.IsFinite(value) ? value : 0f;

    /// <summary>Replaces the real touches (an empty call lifts every finger).</summary>
    public void SetTouches(params Touch[] touches)
    {
        _rawTouches.Clear();
        _rawTouches.AddRange(touches);
    }

    public void ClearTouches() => _rawTouches.Clear();

    /// <summary>Adds one real touch for the next frame (a host feeding touches without building an array).</summary>
    public void AddTouch(Touch touch) => _rawTouches.Add(touch);

    /// <summary>The player's bindings and the feel of the gamepad and mouse; the host feeds actions from them.</summary>
    public InputBindings Bindings { get; set; } = new();

    /// <summary>Queues the code (<see cref="KeyCodes"/>) of a key pressed since the last frame; the first one queued is
    /// <see cref="KeyCodePressed"/> next frame (what a screen waiting for a key to bind reads).</summary>
    public void QueueKeyCode(int code)
    {
        if (_keyCodeQueued == 0) _keyCodeQueued = code;
    }

    /// <summary>Queues a gamepad control that was pressed since the last frame (the first one counts).</summary>
    public void QueuePadControl(PadControl control)
    {
        if (_padQueued == PadControl.None) _padQueued = control;
    }

    /// <summary>Whether a gamepad is plugged in (the host asks every frame).</summary>
    public bool GamepadConnected { get; set; }

    public float GamepadSteer { get; set; }
    public float GamepadThrottle { get; set; }
    public float GamepadBrake { get; set; }
    public bool GamepadHandbrake { get; set; }

    // ---- what scripts read ----

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public IReadOnlyList<Touch> Touches => _touches;

    public bool PointerHeld => _pointerHeld;

    /// <summary>The press now held began on the interface (a button, a panel, an on-screen driving control), so it
    /// is not a press on the world: cameras that orbit under a held pointer leave it alone.</summary>
    public bool PointerOnInterface { get; private set; }

    /// <summary>Marks the current press as taken by the interface (the UI and the driving controls call it).</summary>
    public void ClaimPointer()
    {
        if (_pointerHeld || PointerPressed) PointerOnInterface = true;
    }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>"Mouse X", "Mouse Y", "Mouse ScrollWheel", or any axis a host feeds.</summary>
    public float Axis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    public bool KeyHeld(Key key) => _keys[(int)key];

    public bool KeyPressed(Key key) => _keysDown[(int)key];

    public bool ActionHeld(GameAction action) => _actions[(int)action];

    public bool ActionPressed(GameAction action) => _actionsDown[(int)action];

    /// <summary>The key code pressed this frame (the first, if several), or 0.</summary>
    public int KeyCodePressed { get; private set; }

    /// <summary>The gamepad control pressed this frame (the first, if several), or none.</summary>
    public PadControl PadPressed { get; private set; }

    /// <summary>Whether anything was pressed this frame (used by screens that wait for any input).</summary>
    public bool AnyPressed { get; private set; }

    internal void BeginFrame()
    {
        AnyPressed = false;
        for (int i = 0; i < _keys.Length; i++)
        {
            _keysDown[i] = (_keys[i] && !_keysBefore[i]) || _keysPressedQueued[i];
            AnyPressed |= _keysDown[i];
            _keysPressedQueued[i] = false;
        }
        for (int i = 0; i < _actions.Length; i++)
        {
            _actionsDown[i] = (_actions[i] && !_actionsBefore[i]) || _actionsPressedQueued[i];
            AnyPressed |= _actionsDown[i];
            _actionsPressedQueued[i] = false;
        }
        KeyCodePressed = _keyCodeQueued;
        _keyCodeQueued = 0;
        PadPressed = _padQueued;
        _padQueued = PadControl.None;
        AnyPressed |= PadPressed != PadControl.None;
        PointerPressed = (_pointerHeld && !_pointerHeldBefore) || _pointerPressQueued;
        if (PointerPressed || !_pointerHeld) PointerOnInterface = false;
        PointerReleased = !_pointerHeld && (_pointerHeldBefore || (_pointerPressQueued && !_pointerHeld));
        _pointerPressQueued = false;
        AnyPressed |= PointerPressed;
        PointerDelta = PointerPosition - _pointerBefore;

        _touches.Clear();
        if (_rawTouches.Count > 0)
        {
            _touches.AddRange(_rawTouches);
            // Movement is reported once: a finger that does not move again is resting next frame.
            for (int i = 0; i < _rawTouches.Count; i++)
            {
                var t = _rawTouches[i];
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { _rawTouches.RemoveAt(i--); continue; }
                _rawTouches[i] = t with { Phase = TouchPhase.Stationary, Delta = Vector2.Zero };
            }
            _synthTouchActive = false;
        }
        else if (MouseAsTouch)
        {
            if (PointerPressed)
            {
                // A click pressed and let go within one frame still ends, in the next frame.
                _touches.Add(new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began));
                _synthTouchActive = true;
            }
            else if (_pointerHeld && _synthTouchActive)
            {
                var phase = PointerDelta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
                _touches.Add(new Touch(0, PointerPosition, PointerDelta, phase));
            }
            else if (_synthTouchActive)
            {
                _touches.Add(new Touch(0, PointerPosition, PointerDelta, TouchPhase.Ended));
                _synthTouchActive = false;
            }
        }
    }

    internal void EndFrame()
    {
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_actions, _actionsBefore, _actions.Length);
        _pointerHeldBefore = _pointerHeld;
        _pointerBefore = PointerPosition;
    }
}
