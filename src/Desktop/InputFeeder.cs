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

    // The keys each driving action answers to.
    private static readonly (GameAction Action, KeyboardKey Raw, KeyboardKey Alt)[] ActionMap =
    {
        (GameAction.Accelerate, KeyboardKey.W, KeyboardKey.Up), (GameAction.Brake, KeyboardKey.S, KeyboardKey.Down),
        (GameAction.SteerLeft, KeyboardKey.A, KeyboardKey.Left), (GameAction.SteerRight, KeyboardKey.D, KeyboardKey.Right),
        (GameAction.Handbrake, KeyboardKey.Space, KeyboardKey.Null), (GameAction.Camera, KeyboardKey.C, KeyboardKey.Null),
        (GameAction.Pause, KeyboardKey.Escape, KeyboardKey.Null), (GameAction.Horn, KeyboardKey.H, KeyboardKey.Null),
        (GameAction.BackToRoad, KeyboardKey.R, KeyboardKey.Null), (GameAction.Mirrors, KeyboardKey.M, KeyboardKey.Null),
        (GameAction.FreeLook, KeyboardKey.LeftAlt, KeyboardKey.Null),
    };

    private const int MaxTouches = 10;
    private const float StickDeadZone = 0.15f;

    private readonly Touch[][] _touchArrays;
    private readonly int[] _prevIds = new int[MaxTouches];
    private readonly Vector2[] _prevPos = new Vector2[MaxTouches];
    private int _prevCount;
    private readonly int[] _ids = new int[MaxTouches];
    private readonly Vector2[] _pos = new Vector2[MaxTouches];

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

        foreach (var (key, raw, alt) in KeyMap)
        {
            bool down = !blocked && (Raylib.IsKeyDown(raw) || (alt != KeyboardKey.Null && Raylib.IsKeyDown(alt)));
            input.SetKey(key, down);
        }

        foreach (var (action, raw, alt) in ActionMap)
        {
            bool down = !blocked && (Raylib.IsKeyDown(raw) || (alt != KeyboardKey.Null && Raylib.IsKeyDown(alt)));
            input.SetAction(action, down);
        }

        var delta = blocked ? Vector2.Zero : Raylib.GetMouseDelta();
        input.SetAxis("Mouse X", delta.X * 0.1f);
        input.SetAxis("Mouse Y", -delta.Y * 0.1f);
        input.SetAxis("Mouse ScrollWheel", blocked ? 0f : Raylib.GetMouseWheelMove() * 0.1f);

        FeedTouches(input, blocked, mouse, left);
        FeedGamepad(input, blocked);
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

    private static void FeedGamepad(InputState input, bool blocked)
    {
        if (blocked || !Raylib.IsGamepadAvailable(0))
        {
            input.GamepadSteer = input.GamepadThrottle = input.GamepadBrake = 0f;
            input.GamepadHandbrake = false;
            return;
        }
        float steer = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        input.GamepadSteer = MathF.Abs(steer) < StickDeadZone ? 0f : Math.Clamp(steer, -1f, 1f);
        // Triggers rest at −1 and read +1 fully pressed.
        input.GamepadThrottle = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
        input.GamepadBrake = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        input.GamepadHandbrake = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        // Start pauses, as Esc does.
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight)) input.TapKey(Key.Escape);
    }

    private static float Trigger(float raw)
    {
        float v = (raw + 1f) * 0.5f;
        return v < 0.05f ? 0f : Math.Clamp(v, 0f, 1f);
    }
}
