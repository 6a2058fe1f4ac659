namespace BusBay.Engine.Input;

public enum BindOutcome { Bound, Unchanged, Swapped, Refused }

/// <summary>What became of a change of binding, with the words to show the player. <see cref="Other"/> is the action
/// that gave up the key or button (when swapped) or would have lost it (when refused).</summary>
/// <see cref="Warning"/>: the change went through but left an action with no key at all (only its gamepad control works
/// it), which the screen says in its warning colour.
public readonly record struct BindResult(BindOutcome Outcome, string Message, GameAction? Other = null, bool Warning = false)
{
    public bool Changed => Outcome is BindOutcome.Bound or BindOutcome.Swapped;
}

/// <summary>
/// The player's controls: for every action two keys and one gamepad control, and the feel of the gamepad and the
/// mouse. A key or gamepad control belongs to one action at a time; binding it elsewhere swaps it with what that
/// slot held, or is refused when the other action would be left with nothing to press. The host reads these every
/// frame; <see cref="Version"/> rises with every change.
/// </summary>
public sealed class InputBindings
{
    public const int ActionCount = (int)GameAction.Cruise + 1;
    public const int KeySlots = 2;

    public const float DefaultDeadZone = 0.15f, MaxDeadZone = 0.5f;
    public const float DefaultSensitivity = 1f;
    public const float MinPadSteer = 0.25f, MaxPadSteer = 2f;
    public const float MinMouse = 0.25f, MaxMouse = 3f;

    private static readonly int[] DefaultKeys =
    {
        KeyCodes.W, KeyCodes.Up,          // Accelerate
        KeyCodes.S, KeyCodes.Down,        // Brake
        KeyCodes.A, KeyCodes.Left,        // SteerLeft
        KeyCodes.D, KeyCodes.Right,       // SteerRight
        KeyCodes.Space, 0,                // Handbrake
        KeyCodes.C, 0,                    // Camera
        KeyCodes.Escape, 0,               // Pause
        KeyCodes.H, 0,                    // Horn
        KeyCodes.R, 0,                    // BackToRoad
        KeyCodes.M, 0,                    // Mirrors
        KeyCodes.LeftAlt, 0,              // FreeLook
        KeyCodes.Q, 0,                    // Cruise
    };

    private static readonly PadControl[] DefaultPads =
    {
        PadControl.RightTrigger, PadControl.LeftTrigger, PadControl.LeftStickLeft, PadControl.LeftStickRight,
        PadControl.A, PadControl.Y, PadControl.Start, PadControl.X, PadControl.Back, PadControl.RightBumper,
        PadControl.LeftBumper, PadControl.DpadUp,
    };

    private static readonly string[] ActionNames =
    {
        "Accelerate", "Brake / reverse", "Steer left", "Steer right", "Handbrake", "Camera", "Pause", "Horn",
        "Back to the road", "Mirrors", "Free look", "Cruise control",
    };

    private readonly int[] _keys = new int[ActionCount * KeySlots];
    private readonly PadControl[] _pads = new PadControl[ActionCount];
    private float _deadZone = DefaultDeadZone, _padSteer = DefaultSensitivity, _mouse = DefaultSensitivity, _keySteer = DefaultSensitivity;
    private bool _mouseInvert;

    public InputBindings() => ResetToDefaults();

    public int Version { get; private set; }

    public static string ActionName(GameAction action) => ActionNames[(int)action];

    public static int DefaultKey(GameAction action, int slot) => DefaultKeys[(int)action * KeySlots + slot];

    public static PadControl DefaultPad(GameAction action) => DefaultPads[(int)action];

    public int Key(GameAction action, int slot) => _keys[(int)action * KeySlots + slot];

    public PadControl Pad(GameAction action) => _pads[(int)action];

    /// <summary>Dead zone of the sticks, 0 to 0.5 of their travel.</summary>
    public float DeadZone
    {
        get => _deadZone;
        set => Set(ref _deadZone, float.IsFinite(value) ? Math.Clamp(value, 0f, MaxDeadZone) : DefaultDeadZone);
    }

    /// <summary>Steering from the stick: 1 is linear; above 1 the stick turns harder for a small push, below 1 softer.
    /// A full push is always a full lock.</summary>
    public float PadSteer
    {
        get => _padSteer;
        set => Set(ref _padSteer, float.IsFinite(value) ? Math.Clamp(value, MinPadSteer, MaxPadSteer) : DefaultSensitivity);
    }

    public const float MinKeySteer = 0.25f, MaxKeySteer = 4f;

    /// <summary>How quickly the steer keys wind the wheel on and let it back, 1 as it comes (about a second to a full
    /// lock standing still).</summary>
    public float KeySteerQuickness
    {
        get => _keySteer;
        set => Set(ref _keySteer, float.IsFinite(value) ? Math.Clamp(value, MinKeySteer, MaxKeySteer) : DefaultSensitivity);
    }

    /// <summary>How far the mouse turns the free-look camera, 1 as it comes.</summary>
    public float MouseSensitivity
    {
        get => _mouse;
        set => Set(ref _mouse, float.IsFinite(value) ? Math.Clamp(value, MinMouse, MaxMouse) : DefaultSensitivity);
    }

    /// <summary>Moving the mouse up looks down (and down looks up).</summary>
    public bool MouseInvert
    {
        get => _mouseInvert;
        set
        {
            if (_mouseInvert == value) return;
            _mouseInvert = value;
            Version++;
        }
    }

    public void ResetToDefaults()
    {
        Array.Copy(DefaultKeys, _keys, _keys.Length);
        Array.Copy(DefaultPads, _pads, _pads.Length);
        _deadZone = DefaultDeadZone;
        _padSteer = _mouse = _keySteer = DefaultSensitivity;
        _mouseInvert = false;
        Version++;
    }

    /// <summary>Whether every action has its default keys and gamepad control.</summary>
    public bool AreDefaults()
    {
        for (int i = 0; i < _keys.Length; i++) if (_keys[i] != DefaultKeys[i]) return false;
        for (int i = 0; i < _pads.Length; i++) if (_pads[i] != DefaultPads[i]) return false;
        return true;
    }

    /// <summary>The action a key is bound to, or null.</summary>
    public GameAction? ActionOfKey(int code, out int slot)
    {
        slot = -1;
        if (code == 0) return null;
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i] == code) { slot = i % KeySlots; return (GameAction)(i / KeySlots); }
        return null;
    }

    public GameAction? ActionOfPad(PadControl control)
    {
        if (control == PadControl.None) return null;
        for (int i = 0; i < _pads.Length; i++)
            if (_pads[i] == control) return (GameAction)i;
        return null;
    }

    /// <summary>Binds <paramref name="code"/> (0 for none) to a key slot of an action.</summary>
    public BindResult BindKey(GameAction action, int slot, int code)
    {
        if ((uint)slot >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot));
        int at = (int)action * KeySlots + slot;
        string name = ActionName(action);
        if (code != 0 && !KeyCodes.IsKey(code)) return new(BindOutcome.Refused, "That key cannot be used.");
        if (KeyCodes.IsReserved(code))
            return new(BindOutcome.Refused, KeyCodes.Name(code) + (code == KeyCodes.F11 ? " is kept for fullscreen." : " is kept for screenshots."));
        int old = _keys[at];
        if (old == code) return new(BindOutcome.Unchanged, KeyCodes.Name(code) + " is already a key for " + name + ".");
        if (code == 0)
        {
            if (!HasOther(action, slot, checkPad: true))
                return new(BindOutcome.Refused, name + " needs a key or a gamepad control.", action);
            _keys[at] = 0;
            Version++;
            if (!HasOther(action, slot, checkPad: false))
                return new(BindOutcome.Bound, name + " has no key now: only its gamepad control (" + PadControls.Name(_pads[(int)action]) +
                    ") works it.", action, Warning: true);
            return new(BindOutcome.Bound, name + ": key " + (slot + 1) + " cleared.");
        }
        var owner = ActionOfKey(code, out int ownerSlot);
        if (owner is null)
        {
            _keys[at] = code;
            Version++;
            return new(BindOutcome.Bound, name + ": " + KeyCodes.Name(code) + ".");
        }
        int ownerAt = (int)owner.Value * KeySlots + ownerSlot;
        if (owner.Value == action)
        {
            // The key moves from one slot of this action to the other: the two trade places.
            _keys[ownerAt] = old;
            _keys[at] = code;
            Version++;
            return new(BindOutcome.Bound, name + ": " + KeyCodes.Name(code) + ".");
        }
        string otherName = ActionName(owner.Value);
        if (old == 0 && !HasOther(owner.Value, ownerSlot, checkPad: true))
            return new(BindOutcome.Refused, KeyCodes.Name(code) + " is the only control for " + otherName + ": give " + otherName + " another first.", owner.Value);
        _keys[ownerAt] = old;
        _keys[at] = code;
        Version++;
        string moved = KeyCodes.Name(code) + " moved here from " + otherName + ", which ";
        if (old != 0) return new(BindOutcome.Swapped, moved + "now has " + KeyCodes.Name(old) + ".", owner.Value);
        int kept = _keys[(int)owner.Value * KeySlots + (1 - ownerSlot)];
        if (kept != 0) return new(BindOutcome.Swapped, moved + "keeps " + KeyCodes.Name(kept) + ".", owner.Value);
        return new(BindOutcome.Swapped, moved + "has no key now: only its gamepad control (" + PadControls.Name(_pads[(int)owner.Value]) + ") works it.",
            owner.Value, Warning: true);
    }

    /// <summary>Binds a gamepad control (or none) to an action; one already bound elsewhere trades places with this
    /// action's old one.</summary>
    public BindResult BindPad(GameAction action, PadControl control)
    {
        if ((int)control < 0 || (int)control >= PadControls.Count) return new(BindOutcome.Refused, "That gamepad control cannot be used.");
        string name = ActionName(action);
        var old = _pads[(int)action];
        if (old == control) return new(BindOutcome.Unchanged, PadControls.Name(control) + " is already the gamepad control for " + name + ".");
        if (control == PadControl.None)
        {
            if (!HasOther(action, -1, checkPad: false))
                return new(BindOutcome.Refused, name + " needs a key or a gamepad control.", action);
            _pads[(int)action] = PadControl.None;
            Version++;
            return new(BindOutcome.Bound, name + ": gamepad cleared.");
        }
        var owner = ActionOfPad(control);
        if (owner is null)
        {
            _pads[(int)action] = control;
            Version++;
            return new(BindOutcome.Bound, name + ": " + PadControls.Name(control) + ".");
        }
        string otherName = ActionName(owner.Value);
        if (old == PadControl.None && !HasOther(owner.Value, -1, checkPad: false))
            return new(BindOutcome.Refused, PadControls.Name(control) + " is the only control for " + otherName + ": give " + otherName + " another first.", owner.Value);
        _pads[(int)owner.Value] = old;
        _pads[(int)action] = control;
        Version++;
        string now = old == PadControl.None ? "now has no gamepad control." : "now has " + PadControls.Name(old) + ".";
        return new(BindOutcome.Swapped, PadControls.Name(control) + " moved here from " + otherName + ", which " + now, owner.Value);
    }

    /// <summary>Sets a binding as it was saved, without the checks (the store is read once at start).</summary>
    public void Restore(GameAction action, int slot, int code)
    {
        _keys[(int)action * KeySlots + slot] = code;
        Version++;
    }

    public void Restore(GameAction action, PadControl control)
    {
        _pads[(int)action] = control;
        Version++;
    }

    /// <summary>The action's bindings as one line: "W / Up · Right trigger".</summary>
    public string Describe(GameAction action)
    {
        int k1 = Key(action, 0), k2 = Key(action, 1);
        var pad = Pad(action);
        string keys = k1 != 0 && k2 != 0 ? KeyCodes.Name(k1) + " / " + KeyCodes.Name(k2)
            : k1 != 0 ? KeyCodes.Name(k1) : k2 != 0 ? KeyCodes.Name(k2) : "";
        if (pad == PadControl.None) return keys.Length > 0 ? keys : "—";
        return keys.Length > 0 ? keys + "  ·  " + PadControls.Name(pad) : PadControls.Name(pad);
    }

    // Whether the action keeps something to press once its key in `slot` (or, with slot −1, its pad) is gone.
    private bool HasOther(GameAction action, int slot, bool checkPad)
    {
        for (int s = 0; s < KeySlots; s++)
            if (s != slot && _keys[(int)action * KeySlots + s] != 0) return true;
        return checkPad && _pads[(int)action] != PadControl.None;
    }

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        Version++;
    }
}
