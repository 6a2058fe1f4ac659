using System.Numerics;
using BusBay.Engine.Input;
using Raylib_cs;
using Key = BusBay.Engine.Input.Key;

namespace BusBay.Desktop;

/// <summary>Reads the window's mouse, keyboard, touch points and first gamepad into the game's input each frame.</summary>
public sealed class InputFeeder
{
    private static readonly (Key Key, KeyboardKey Raw, KeyboardKey Alt)[] KeyMap =
    {
        (Key.W, KeyboardKey.W, KeyboardKey.Null), (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null), (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.Q, KeyboardKey.Q, KeyboardKey.Null), (Key.E, KeyboardKey.E, KeyboardKey.Null),
        (Key.C, KeyboardKey.C, KeyboardKey.Null), (Key.R, KeyboardKey.R, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null), (Key.M, KeyboardKey.M, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null), (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null), (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null), (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter), (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null), (Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
        (Key.F1, KeyboardKey.F1, KeyboardKey.Null), (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
        (Key.F12, KeyboardKey.F12, KeyboardKey.Null),
    };

    private const int MaxTouches = 10;

    private readonly Touch[][] _touchArrays;
    private readonly int[] _prevIds = new int[MaxTouches];
    private readonly Vector2[] _prevPos = new Vector2[MaxTouches];
    private int _prevCount;
    private readonly int[] _ids = new int[MaxTouches];
    private readonly Vector2[] _pos = new Vector2[MaxTouches];

    private readonly BindingFeeder _bindings = new();
    private readonly WindowKeys _windowKeys = new();

    /// <summary>The gamepad read: the window's first gamepad unless a test plugs in a stand-in.</summary>
    public IGamepad Gamepad { get; set; } = new WindowGamepad();

    private bool _dismissHeld;

    /// <summary>Whether A or B of the gamepad went down this frame: they close a full-window card as a click or Esc
    /// does. Call once a frame.</summary>
    public bool GamepadDismissPressed()
    {
        bool down = Gamepad.Connected && (Gamepad.Read(PadControl.A) >= 0.5f || Gamepad.Read(PadControl.B) >= 0.5f);
        bool pressed = down && !_dismissHeld;
        _dismissHeld = down;
        return pressed;
    }

    /// <summary>Whether A or B is down (as of the last <see cref="GamepadDismissPressed"/>): the press that closed a
    /// card is kept from the game until it is let go.</summary>
    public bool GamepadDismissHeld => _dismissHeld;

    public InputFeeder()
    {
        _touchArrays = new Touch[MaxTouches * 2 + 1][];
        for (int i = 0; i < _touchArrays.Length; i++) _touchArrays[i] = new Touch[i];
    }

    /// <summary>Feeds one frame. While <paramref name="blocked"/> (an interstitial card is open) the game sees
    /// no pointer, touches or keys.</summary>
    public void Feed(InputState input, bool blocked)
    {
        var mouse = Raylib.GetMousePosition();
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetPointer(mouse, left && !blocked);
        input.SetOtherButtons(!blocked && Raylib.IsMouseButtonDown(MouseButton.Right), !blocked && Raylib.IsMouseButtonDown(MouseButton.Middle));

        foreach (var (key, raw, alt) in KeyMap)
        {
            bool down = !blocked && (Raylib.IsKeyDown(raw) || (alt != KeyboardKey.Null && Raylib.IsKeyDown(alt)));
            input.SetKey(key, down);
            // A held Up, Down or Tab steps the focus on as the keyboard repeats it (Left and Right press the garage's
            // arrows, once a press as ever).
            if (!blocked && key is Key.Up or Key.Down or Key.Tab && Raylib.IsKeyPressedRepeat(raw))
                input.TapKey(key);
        }

        // The actions through the player's bindings, the gamepad (read afresh every frame, so one plugged in or pulled
        // out during play is picked up or let go at once) and the mouse's free look.
        _bindings.Feed(input, _windowKeys, Gamepad, blocked, Raylib.GetFrameTime());
        // The text typed (the window's own keyboard layout and composition), for the screens' text fields.
        int typed;
        while ((typed = Raylib.GetCharPressed()) != 0)
            if (!blocked) input.QueueTyped(typed);
        var delta = blocked ? Vector2.Zero : Raylib.GetMouseDelta();
        BindingFeeder.FeedMouse(input, delta, blocked ? 0f : Raylib.GetMouseWheelMove());

        FeedTouches(input, blocked, mouse, left);
    }

    private void FeedTouches(InputState input, bool blocked, Vector2 mouse, bool mouseDown)
    {
        int count = blocked ? 0 : Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            // On systems without touch screens the window reports the held mouse as touch point 0; the mouse
            // already reaches the game as the pointer (and as touch 0), so that one is not a real finger.
            if (count == 1 && mouseDown && Vector2.DistanceSquared(p, mouse) < 4f) continue;
            _ids[n] = Raylib.GetTouchPointId(i);
            _pos[n] = p;
            n++;
        }
        if (n == 0 && _prevCount == 0) return;

        // Fingers now down, then fingers that were down last frame and are gone.
        int ended = 0;
        for (int k = 0; k < _prevCount; k++)
            if (IndexOf(_ids, n, _prevIds[k]) < 0) ended++;
        var touches = _touchArrays[n + ended];
        int t = 0;
        for (int i = 0; i < n; i++)
        {
            int before = IndexOf(_prevIds, _prevCount, _ids[i]);
            if (before < 0)
            {
                touches[t++] = new Touch(_ids[i], _pos[i], Vector2.Zero, TouchPhase.Began);
                continue;
            }
            var d = _pos[i] - _prevPos[before];
            touches[t++] = new Touch(_ids[i], _pos[i], d, d.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary);
        }
        for (int k = 0; k < _prevCount; k++)
            if (IndexOf(_ids, n, _prevIds[k]) < 0)
                touches[t++] = new Touch(_prevIds[k], _prevPos[k], Vector2.Zero, blocked ? TouchPhase.Canceled : TouchPhase.Ended);
        input.SetTouches(touches);

        Array.Copy(_ids, _prevIds, n);
        Array.Copy(_pos, _prevPos, n);
        _prevCount = n;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++)
            if (ids[i] == id) return i;
        return -1;
    }

    /// <summary>The window's keyboard by key code (the codes are the window's own).</summary>
    private sealed class WindowKeys : IKeySource
    {
        public bool IsDown(int code) => Raylib.IsKeyDown((KeyboardKey)code);

        public int NextPressed() => Raylib.GetKeyPressed();
    }

    /// <summary>The window's first gamepad. Triggers rest at −1 and read +1 fully pressed; a stick's y is down-positive.</summary>
    private sealed class WindowGamepad : IGamepad
    {
        public bool Connected => Raylib.IsGamepadAvailable(0);

        public float Read(PadControl c) => c switch
        {
            PadControl.A => Button(GamepadButton.RightFaceDown),
            PadControl.B => Button(GamepadButton.RightFaceRight),
            PadControl.X => Button(GamepadButton.RightFaceLeft),
            PadControl.Y => Button(GamepadButton.RightFaceUp),
            PadControl.LeftBumper => Button(GamepadButton.LeftTrigger1),
            PadControl.RightBumper => Button(GamepadButton.RightTrigger1),
            PadControl.Back => Button(GamepadButton.MiddleLeft),
            PadControl.Start => Button(GamepadButton.MiddleRight),
            PadControl.LeftStickPress => Button(GamepadButton.LeftThumb),
            PadControl.RightStickPress => Button(GamepadButton.RightThumb),
            PadControl.DpadUp => Button(GamepadButton.LeftFaceUp),
            PadControl.DpadDown => Button(GamepadButton.LeftFaceDown),
            PadControl.DpadLeft => Button(GamepadButton.LeftFaceLeft),
            PadControl.DpadRight => Button(GamepadButton.LeftFaceRight),
            PadControl.LeftTrigger => (Axis(GamepadAxis.LeftTrigger) + 1f) * 0.5f,
            PadControl.RightTrigger => (Axis(GamepadAxis.RightTrigger) + 1f) * 0.5f,
            PadControl.LeftStickLeft => -Axis(GamepadAxis.LeftX),
            PadControl.LeftStickRight => Axis(GamepadAxis.LeftX),
            PadControl.LeftStickUp => -Axis(GamepadAxis.LeftY),
            PadControl.LeftStickDown => Axis(GamepadAxis.LeftY),
            PadControl.RightStickLeft => -Axis(GamepadAxis.RightX),
            PadControl.RightStickRight => Axis(GamepadAxis.RightX),
            PadControl.RightStickUp => -Axis(GamepadAxis.RightY),
            PadControl.RightStickDown => Axis(GamepadAxis.RightY),
            _ => 0f,
        };

        private static float Button(GamepadButton b) => Raylib.IsGamepadButtonDown(0, b) ? 1f : 0f;

        private static float Axis(GamepadAxis a) => Raylib.GetGamepadAxisMovement(0, a);
    }
}
