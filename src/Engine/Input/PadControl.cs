namespace BusBay.Engine.Input;

/// <summary>A button of the gamepad, or one direction of a stick, or a trigger: anything an action can be bound to.
/// The face buttons are named by place (A is the bottom one, B the right one, X the left one, Y the top one).</summary>
public enum PadControl
{
    None,
    A, B, X, Y,
    LeftBumper, RightBumper, Back, Start, LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftTrigger, RightTrigger,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
}

/// <summary>Names and kinds of the gamepad's controls.</summary>
public static class PadControls
{
    public const int Count = (int)PadControl.RightStickDown + 1;

    private static readonly string[] Names =
    {
        "—", "A", "B", "X", "Y", "Left bumper", "Right bumper", "Back", "Start", "Left stick press", "Right stick press",
        "D-pad up", "D-pad down", "D-pad left", "D-pad right", "Left trigger", "Right trigger",
        "Left stick left", "Left stick right", "Left stick up", "Left stick down",
        "Right stick left", "Right stick right", "Right stick up", "Right stick down",
    };

    public static string Name(PadControl c) => (int)c >= 0 && (int)c < Count ? Names[(int)c] : "?";

    public static bool IsControl(int value) => value > 0 && value < Count;

    /// <summary>A stick direction (the dead zone applies to it).</summary>
    public static bool IsStick(PadControl c) => c >= PadControl.LeftStickLeft;
}

/// <summary>
/// A gamepad as the game reads it. The host wraps the real first gamepad; tests plug in a stand-in. It may be
/// connected or unplugged at any time: the game asks every frame.
/// </summary>
public interface IGamepad
{
    bool Connected { get; }

    /// <summary>How far the control is pressed, 0 (at rest) to 1: buttons 0 or 1, triggers and each direction of a
    /// stick in between. Reads 0 while not connected.</summary>
    float Read(PadControl control);
}

/// <summary>The keyboard as the game reads it, by <see cref="KeyCodes"/>.</summary>
public interface IKeySource
{
    bool IsDown(int code);

    /// <summary>The next key pressed since the last frame, in order, or 0 once there are no more.</summary>
    int NextPressed();
}
