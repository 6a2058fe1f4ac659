using System.Numerics;

namespace BusBay.Engine.Input;

/// <summary>
/// Turns the keyboard and the gamepad into the game's input through the player's bindings: each action is held while
/// one of its keys (or its gamepad control) is; the pedals and the steering come from the gamepad as analogue values,
/// with the dead zone and the steering feel applied; the gamepad's d-pad and left stick move the interface's focus
/// (as the arrow keys do), A presses (as Enter does) and B goes back (as Esc does). A gamepad that is unplugged lets
/// go of everything at once; one plugged in is read from the next frame. Allocates nothing.
/// </summary>
public sealed class BindingFeeder
{
    /// <summary>A stick pushed this far counts as a press (for focus and for actions bound to a stick direction).</summary>
    public const float PressThreshold = 0.5f;
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    public const float TriggerRest = 0.05f;

    private readonly float[] _pad = new float[PadControls.Count];
    private readonly float[] _padBefore = new float[PadControls.Count];
    private Key _navHeld;
    private float _navTimer;

    /// <summary>Feeds one frame of keys and gamepad. While <paramref name="blocked"/> (a card covers the game) nothing
    /// is held; presses are dropped.</summary>
    public void Feed(InputState input, IKeySource? keys, IGamepad? pad, bool blocked, float frameTime)
    {
        var b = input.Bindings;
        bool connected = pad is not null && pad.Connected;
        input.GamepadConnected = connected;
        ReadPad(pad, connected, b.DeadZone);
        if (blocked)
        {
            // Nothing is held while a card covers the game, and what is still held when it goes is no new press.
            Array.Copy(_pad, _padBefore, _pad.Length);
            Array.Clear(_pad);
            _navHeld = Key.None;
        }

        if (keys is not null)
        {
            int code;
            while ((code = keys.NextPressed()) != 0)
            {
                if (blocked) continue;
                input.QueueKeyCode(code);
                input.TapKeyCode(code);
                // A key pressed and let go between two frames still counts once, as itself and as its action.
                var key = KeyCodes.ToKey(code);
                if (key != Key.None) input.TapKey(key);
                if (b.ActionOfKey(code, out _) is { } tapped) input.TapAction(tapped);
            }
        }
        if (keys is not null)
            for (int code = 1; code < KeyCodes.Count; code++)
                if (KeyCodes.IsKey(code)) input.SetKeyCode(code, !blocked && keys.IsDown(code));
        for (int c = 1; c < PadControls.Count; c++) input.SetPad((PadControl)c, _pad[c]);
        for (int c = 1; c < PadControls.Count && !blocked; c++)
            if (_pad[c] >= PressThreshold && _padBefore[c] < PressThreshold)
            {
                input.QueuePadControl((PadControl)c);
                break;
            }

        for (int a = 0; a < InputBindings.ActionCount; a++)
        {
            var action = (GameAction)a;
            bool held = false;
            if (!blocked && keys is not null)
                for (int s = 0; s < InputBindings.KeySlots && !held; s++)
                {
                    int k = b.Key(action, s);
                    held = k != 0 && keys.IsDown(k);
                }
            // The pedals and the steering take the gamepad's analogue value instead (below).
            if (!IsAnalogue(action)) held |= Pressed(b.Pad(action));
            input.SetAction(action, held);
        }

        input.GamepadThrottle = Value(b.Pad(GameAction.Accelerate));
        input.GamepadBrake = Value(b.Pad(GameAction.Brake));
        input.GamepadSteer = Math.Clamp(Curve(Value(b.Pad(GameAction.SteerRight)), b.PadSteer)
            - Curve(Value(b.Pad(GameAction.SteerLeft)), b.PadSteer), -1f, 1f);
        input.GamepadHandbrake = Pressed(b.Pad(GameAction.Handbrake));

        if (blocked) return;
        FeedMenuKeys(input, frameTime);
        Array.Copy(_pad, _padBefore, _pad.Length);
    }

    /// <summary>Feeds the mouse's movement (window pixels) and wheel as the "Mouse X", "Mouse Y" and
    /// "Mouse ScrollWheel" axes, with the player's free-look sensitivity and invert.</summary>
    public static void FeedMouse(InputState input, Vector2 delta, float wheel)
    {
        var b = input.Bindings;
        float k = 0.1f * b.MouseSensitivity;
        input.SetAxis("Mouse X", delta.X * k);
        input.SetAxis("Mouse Y", (b.MouseInvert ? delta.Y : -delta.Y) * k);
        input.SetAxis("Mouse ScrollWheel", wheel * 0.1f);
    }

    /// <summary>The stick's push after the steering feel: sensitivity s gives push^(1/s), so 1 is linear and a full push
    /// is a full lock whatever the setting.</summary>
    public static float Curve(float push, float sensitivity)
    {
        if (push <= 0f) return 0f;
        if (push >= 1f) return 1f;
        return sensitivity == 1f ? push : MathF.Pow(push, 1f / sensitivity);
    }

    private static bool IsAnalogue(GameAction a) =>
        a is GameAction.Accelerate or GameAction.Brake or GameAction.SteerLeft or GameAction.SteerRight;

    private float Value(PadControl c) => c == PadControl.None ? 0f : _pad[(int)c];

    private bool Pressed(PadControl c) => c != PadControl.None && _pad[(int)c] >= PressThreshold;

    private void ReadPad(IGamepad? pad, bool live, float deadZone)
    {
        _pad[0] = 0f;
        for (int c = 1; c < PadControls.Count; c++)
        {
            float v = live ? pad!.Read((PadControl)c) : 0f;
            v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
            // The sticks never rest quite at the centre: inside the dead zone they read 0, and the rest of the travel
            // is spread over 0..1.
            if (PadControls.IsStick((PadControl)c)) v = v <= deadZone ? 0f : (v - deadZone) / (1f - deadZone);
            // A trigger at rest may read a hair above nothing.
            else if (v < TriggerRest && (PadControl)c is PadControl.LeftTrigger or PadControl.RightTrigger) v = 0f;
            _pad[c] = v;
        }
    }

    private void FeedMenuKeys(InputState input, float frameTime)
    {
        if (_pad[(int)PadControl.A] >= PressThreshold && _padBefore[(int)PadControl.A] < PressThreshold) input.TapKey(Key.Enter);
        if (_pad[(int)PadControl.B] >= PressThreshold && _padBefore[(int)PadControl.B] < PressThreshold) input.TapKey(Key.Escape);

        var dir = Key.None;
        if (Pressed(PadControl.DpadUp) || Pressed(PadControl.LeftStickUp)) dir = Key.Up;
        else if (Pressed(PadControl.DpadDown) || Pressed(PadControl.LeftStickDown)) dir = Key.Down;
        else if (Pressed(PadControl.DpadLeft) || Pressed(PadControl.LeftStickLeft)) dir = Key.Left;
        else if (Pressed(PadControl.DpadRight) || Pressed(PadControl.LeftStickRight)) dir = Key.Right;
        if (dir == Key.None)
        {
            _navHeld = Key.None;
            return;
        }
        if (dir != _navHeld)
        {
            _navHeld = dir;
            _navTimer = RepeatDelay;
            input.TapKey(dir);
            return;
        }
        // Held: the focus steps on, slowly at first, as a held arrow key does.
        _navTimer -= frameTime;
        if (_navTimer <= 0f)
        {
            _navTimer += RepeatEvery;
            input.TapKey(dir);
        }
    }
}
