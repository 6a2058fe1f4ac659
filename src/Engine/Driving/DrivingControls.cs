using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.UI;

namespace BusBay.Engine.Driving;

/// <summary>Which steering controls the on-screen set shows: left/right buttons or a steering wheel.</summary>
public enum MobileControllerMode { TouchButtons, SteeringWheel }

public enum DrivingInput { Accelerator, Brake, Handbrake, SteerLeft, SteerRight, SteeringWheel }

/// <summary>
/// One on-screen driving control. While <see cref="Held"/> is set its input rises to full and stays there;
/// a release on the control clears it. Code may set it too (the finish of a route level holds the brake).
/// </summary>
public sealed class DrivingButton : Component
{
    public DrivingInput Input { get; set; }

    /// <summary>Pressed: by a finger or the mouse on the control, or set from code.</summary>
    public bool Held { get; set; }

    /// <summary>How far the control's input has risen, 0 to 1; rises while held, falls when let go.</summary>
    public float Value { get; internal set; }
}

/// <summary>
/// The on-screen set of six driving controls, shown and hidden as one object. The process-wide
/// <see cref="Mode"/> picks touch buttons (left/right shown, wheel hidden) or the steering wheel (wheel shown,
/// left/right hidden). Keyboard and gamepad feed the same inputs in both modes.
/// </summary>
public sealed class DrivingControls : Script
{
    private static MobileControllerMode _mode = MobileControllerMode.SteeringWheel;

    /// <summary>The controller mode for the whole process; it keeps its value across scene loads.</summary>
    public static MobileControllerMode Mode
    {
        get => _mode;
        set => _mode = value;
    }

    /// <summary>Sets the process-wide mode (what the level controllers call).</summary>
    public static void SetMobileControllerMode(MobileControllerMode mode) => _mode = mode;

    /// <summary>Puts the mode back to its default (application start).</summary>
    public static void ResetMode() => _mode = MobileControllerMode.SteeringWheel;

    public DrivingButton? Accelerator { get; set; }
    public DrivingButton? Brake { get; set; }
    public DrivingButton? Handbrake { get; set; }
    public DrivingButton? SteerLeft { get; set; }
    public DrivingButton? SteerRight { get; set; }
    public DrivingButton? SteeringWheel { get; set; }

    /// <summary>The vehicle these controls drive.</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>Steering from the wheel, -1 (full left) to 1 (full right).</summary>
    public float WheelSteer { get; set; }

    protected internal override void OnFrame()
    {
        bool wheel = Mode == MobileControllerMode.SteeringWheel;
        SteeringWheel?.Owner.SetActive(wheel);
        SteerLeft?.Owner.SetActive(!wheel);
        SteerRight?.Owner.SetActive(!wheel);
        if (Vehicle is null) return;
        float dt = Clock.FrameTime;
        Rise(Accelerator, dt);
        Rise(Brake, dt);
        Rise(Handbrake, dt);
        Rise(SteerLeft, dt);
        Rise(SteerRight, dt);
        var input = Input;
        float throttle = Math.Max(Accelerator?.Value ?? 0f, Math.Max(input.GamepadThrottle, Keys(input, Key.W, Key.Up)));
        float brake = Math.Max(Brake?.Value ?? 0f, Math.Max(input.GamepadBrake, Keys(input, Key.S, Key.Down)));
        float steer = (SteerRight?.Value ?? 0f) - (SteerLeft?.Value ?? 0f) + (wheel ? WheelSteer : 0f)
                      + input.GamepadSteer + Keys(input, Key.D, Key.Right) - Keys(input, Key.A, Key.Left);
        Vehicle.Throttle = throttle;
        Vehicle.BrakeInput = brake;
        Vehicle.Steer = Math.Clamp(steer, -1f, 1f);
        Vehicle.Handbrake = (Handbrake?.Value ?? 0f) > 0.5f || input.GamepadHandbrake || input.KeyHeld(Key.Space);
    }

    private static float Keys(InputState input, Key a, Key b) => input.KeyHeld(a) || input.KeyHeld(b) ? 1f : 0f;

    private static void Rise(DrivingButton? b, float dt)
    {
        if (b is null) return;
        b.Value = MathX.MoveTowards(b.Value, b.Held ? 1f : 0f, dt * 6f);
    }
}
