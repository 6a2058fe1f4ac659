using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.UI;

namespace BusBay.Engine.Driving;

/// <summary>Which steering controls the on-screen set shows: left/right buttons or a steering wheel.</summary>
public enum MobileControllerMode { TouchButtons, SteeringWheel }

/// <summary>
/// The on-screen set of six driving controls, shown and hidden as one object (this script sits on that object).
/// <para>
/// The process-wide <see cref="Mode"/> picks touch buttons (left/right shown and read, wheel hidden) or the
/// steering wheel (wheel shown, dragged round to turn up to a full lock and springing back when let go; left/right
/// hidden). Each control is held while a finger or the mouse is down on it, several at once; a control whose
/// <see cref="DrivingButton.Held"/> flag is set from code stays held until a release on it clears the flag.
/// </para>
/// <para>
/// The player's bound keys (by default W/S or arrows, A/D or arrows, space for the handbrake), gamepad and the autopilot's
/// <see cref="Assist"/> feed the same inputs in both modes. Pedals and the steer buttons rise to full over a short
/// time. The steer keys wind the wheel on at a rate and let it come back when released (<see cref="KeySteer"/>, the
/// same for the keyboard and for an assist that steers by keys); the gamepad's stick and the on-screen wheel set the
/// steering directly. The merged inputs are written to <see cref="Vehicle"/> on every physics step, in one place
/// (<see cref="Apply"/>): that is where every pedal and steering command reaches the bus. While the set is hidden the
/// bus gets no input at all.
/// </para>
/// </summary>
public sealed class DrivingControls : Script
{
    private static MobileControllerMode _mode = MobileControllerMode.SteeringWheel;

    private float _wheelAngle;
    private int _wheelTouch = -1;
    private float _wheelLastTouchAngle;
    private MobileControllerMode _shownMode;
    private bool _shownOnce;
    private readonly DrivingButton?[] _all = new DrivingButton?[6];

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

    /// <summary>The vehicle these controls drive. With <see cref="FollowPlayerTag"/>, a vehicle that is not set or
    /// not active is replaced by the vehicle of the active object tagged "Player" (the bus the level chose).</summary>
    public VehicleController? Vehicle { get; set; }

    public bool FollowPlayerTag { get; set; } = true;

    /// <summary>The autopilot's hands on the controls.</summary>
    public DriveAssist Assist { get; } = new();

    /// <summary>The player's driving aids, which may change the merged command before the bus gets it (not while the
    /// autopilot drives).</summary>
    public IDrivingAid? Aid { get; set; }

    /// <summary>Pedal rise per second while held, and fall per second once let go.</summary>
    public float PedalRise { get; set; } = 5f;
    public float PedalFall { get; set; } = 8f;

    /// <summary>Steering from the on-screen steer buttons: how fast it turns in, and how fast it centres, per second.</summary>
    public float SteerRise { get; set; } = 2.5f;
    public float SteerCentre { get; set; } = 4f;

    /// <summary>The wheel as the steer keys wind it (the keyboard's and the assist's <see cref="DriveAssist.SteerKeys"/>).</summary>
    public KeySteering KeySteer { get; } = new();

    /// <summary>How far the on-screen wheel turns each way for a full lock, degrees.</summary>
    public float WheelMaxAngle { get; set; } = 270f;

    /// <summary>How fast the on-screen wheel springs back when let go, degrees per second.</summary>
    public float WheelReturnRate { get; set; } = 720f;

    /// <summary>The on-screen wheel's turn in degrees (clockwise positive), as drawn.</summary>
    public float WheelAngle => _wheelAngle;

    /// <summary>Steering from the wheel, -1 (full left) to 1 (full right).</summary>
    public float WheelSteer
    {
        get => WheelMaxAngle > 0f ? _wheelAngle / WheelMaxAngle : 0f;
        set => _wheelAngle = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f) * WheelMaxAngle;
    }

    /// <summary>The merged inputs of the last physics step.</summary>
    public float ThrottleInput { get; private set; }
    public float BrakeInput { get; private set; }
    public float SteerInput { get; private set; }
    public bool HandbrakeInput { get; private set; }

    protected internal override void OnCreated() => ShowMode();

    protected internal override void OnFrame()
    {
        ShowMode();
        HandleTouches();
        if (_wheelTouch < 0 && _wheelAngle != 0f)
        {
            // Spring back: quick at first, then settling.
            float step = (WheelReturnRate + MathF.Abs(_wheelAngle) * 4f) * Clock.FrameTime;
            _wheelAngle = MathX.MoveTowards(_wheelAngle, 0f, step);
        }
        UpdateLooks();
    }

    protected internal override void OnPhysicsStep()
    {
        float dt = Clock.FrameTime;
        bool wheelMode = Mode == MobileControllerMode.SteeringWheel;
        Rise(Accelerator, dt, PedalRise, PedalFall);
        Rise(Brake, dt, PedalRise, PedalFall);
        Rise(Handbrake, dt, PedalRise * 2f, PedalFall);
        Rise(SteerLeft, dt, SteerRise, SteerCentre);
        Rise(SteerRight, dt, SteerRise, SteerCentre);
        if (SteeringWheel is not null) SteeringWheel.Value = MathF.Abs(WheelSteer);

        var input = Input;
        int keys = (int)(Held(input, GameAction.SteerRight) - Held(input, GameAction.SteerLeft));
        if (Assist.Active) keys += Assist.SteerKeys;
        KeySteer.Quickness = input.Bindings.KeySteerQuickness;
        float keySteer = KeySteer.Step(Math.Sign(keys), Vehicle?.Speed ?? 0f, dt);

        float throttle = Max(Accelerator?.Value ?? 0f, Clean01(input.GamepadThrottle), Held(input, GameAction.Accelerate));
        float brake = Max(Brake?.Value ?? 0f, Clean01(input.GamepadBrake), Held(input, GameAction.Brake));
        float steer = keySteer + CleanAxis(input.GamepadSteer);
        if (wheelMode) steer += WheelSteer;
        else steer += (SteerRight?.Value ?? 0f) - (SteerLeft?.Value ?? 0f);
        bool handbrake = (Handbrake?.Value ?? 0f) > 0.5f || input.GamepadHandbrake || input.ActionHeld(GameAction.Handbrake);
        if (Assist.Active)
        {
            throttle = MathF.Max(throttle, Assist.Throttle);
            brake = MathF.Max(brake, Assist.Brake);
            steer += Assist.Steer;
            handbrake |= Assist.Handbrake;
        }

        Apply(throttle, brake, steer, handbrake, dt);
    }

    /// <summary>Where the merged commands reach the bus: pedals 0 to 1, steering -1 to 1 (a fraction of the lock at
    /// the bus's speed), the handbrake on or off; a driving aid (<see cref="Aid"/>) adjusts them on the way.</summary>
    private void Apply(float throttle, float brake, float steer, bool handbrake, float dt)
    {
        ThrottleInput = throttle;
        BrakeInput = brake;
        SteerInput = Math.Clamp(steer, -1f, 1f);
        HandbrakeInput = handbrake;
        if ((Vehicle is null || !Vehicle.Owner.ActiveInHierarchy) && FollowPlayerTag)
        {
            var player = Scene.FindWithTag(Tags.Player)?.GetComponent<VehicleController>();
            if (player is not null) Vehicle = player;
        }
        if (Vehicle is null) return;
        if (Aid is not null && !Assist.Active)
        {
            var command = new DrivingCommand(ThrottleInput, BrakeInput, SteerInput, HandbrakeInput);
            Aid.Adjust(ref command, Vehicle, dt);
            ThrottleInput = Clean01(command.Throttle);
            BrakeInput = Clean01(command.Brake);
            SteerInput = CleanAxis(command.Steer);
            HandbrakeInput = command.Handbrake;
        }
        Vehicle.Throttle = ThrottleInput;
        Vehicle.BrakeInput = BrakeInput;
        // A pedal held down from code (no finger on it) brakes to a stop and holds there.
        Vehicle.HoldOnBrake = Brake is { Held: true, PointerId: < 0 };
        Vehicle.Steer = SteerInput;
        Vehicle.Handbrake = HandbrakeInput;
    }

    protected internal override void OnActivationChanged(bool active)
    {
        base.OnActivationChanged(active);
        if (active) return;
        // Hidden: fingers on the controls no longer count, and the bus is left with no input.
        for (int i = 0; i < Fill(); i++)
        {
            var b = _all[i]!;
            if (b.PointerId >= 0) b.Release();
            b.Value = 0f;
        }
        _wheelTouch = -1;
        _wheelAngle = 0f;
        KeySteer.Reset();
        ThrottleInput = BrakeInput = SteerInput = 0f;
        HandbrakeInput = false;
        if (Vehicle is null) return;
        Vehicle.Throttle = 0f;
        Vehicle.BrakeInput = 0f;
        Vehicle.Steer = 0f;
        Vehicle.Handbrake = false;
    }

    private void ShowMode()
    {
        var mode = Mode;
        if (_shownOnce && mode == _shownMode) return;
        bool wheel = mode == MobileControllerMode.SteeringWheel;
        SteeringWheel?.Owner.SetActive(wheel);
        SteerLeft?.Owner.SetActive(!wheel);
        SteerRight?.Owner.SetActive(!wheel);
        // Fingers on controls that just went away let go; code-held flags stay.
        var hidden = wheel ? SteerLeft : SteeringWheel;
        if (hidden?.PointerId >= 0) hidden.Release();
        if (wheel && SteerRight?.PointerId >= 0) SteerRight.Release();
        if (!wheel) _wheelTouch = -1;
        _shownMode = mode;
        _shownOnce = true;
    }

    private void HandleTouches()
    {
        int n = Fill();
        var touches = Input.Touches;
        var ui = App.Ui;

        // Controls held by a finger that is no longer on the screen let go.
        for (int i = 0; i < n; i++)
        {
            var b = _all[i]!;
            if (b.PointerId < 0) continue;
            bool present = false;
            for (int k = 0; k < touches.Count; k++)
                if (touches[k].Id == b.PointerId) { present = true; break; }
            if (!present) ReleaseControl(b);
        }

        for (int k = 0; k < touches.Count; k++)
        {
            var touch = touches[k];
            var point = ui.ToCanvas(touch.Position);
            var owned = OwnedBy(touch.Id, n);
            switch (touch.Phase)
            {
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (owned is not null) ReleaseControl(owned);
                    break;
                case TouchPhase.Began:
                    if (owned is null && !ui.Captured) Grab(ControlAt(point, n), touch.Id, point);
                    break;
                default:
                    if (owned is null)
                    {
                        // A finger sliding onto a pedal or button presses it (the wheel must be grabbed).
                        if (ui.Captured) break;
                        var under = ControlAt(point, n);
                        if (under is not null && under != SteeringWheel) Grab(under, touch.Id, point);
                    }
                    else if (owned == SteeringWheel) TurnWheel(point);
                    else if (!Inside(owned, point, 1.25f)) ReleaseControl(owned);
                    break;
            }
        }
    }

    private void Grab(DrivingButton? b, int touchId, Vector2 point)
    {
        if (b is null || b.PointerId >= 0) return;
        b.PointerId = touchId;
        if (touchId == 0) Input.ClaimPointer(); // the mouse works the control, not the camera
        b.Held = true;
        if (b == SteeringWheel)
        {
            _wheelTouch = touchId;
            _wheelLastTouchAngle = AngleAround(b, point);
        }
    }

    private void ReleaseControl(DrivingButton b)
    {
        b.Release();
        if (b == SteeringWheel) _wheelTouch = -1;
    }

    private void TurnWheel(Vector2 point)
    {
        var wheel = SteeringWheel!;
        var rect = wheel.Owner.GetComponent<UiRect>();
        var c = rect?.Center ?? Vector2.Zero;
        float radius = (rect?.ScaledSize.X ?? 200f) * 0.5f;
        // Near the hub the angle of the finger means little: wait until it is out on the rim.
        if (Vector2.Distance(point, c) < radius * 0.15f) return;
        float a = AngleAround(wheel, point);
        float delta = MathX.Wrap180(a - _wheelLastTouchAngle);
        _wheelLastTouchAngle = a;
        _wheelAngle = Math.Clamp(_wheelAngle + delta, -WheelMaxAngle, WheelMaxAngle);
    }

    /// <summary>The angle of a point around a control's centre on the canvas, degrees, clockwise from the right.</summary>
    private static float AngleAround(DrivingButton b, Vector2 point)
    {
        var c = b.Owner.GetComponent<UiRect>()?.Center ?? Vector2.Zero;
        var d = point - c;
        return MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
    }

    private DrivingButton? OwnedBy(int touchId, int n)
    {
        for (int i = 0; i < n; i++)
            if (_all[i]!.PointerId == touchId) return _all[i];
        return null;
    }

    /// <summary>The visible control under a canvas point, unless something drawn above it (a panel) is hit first.</summary>
    private DrivingButton? ControlAt(Vector2 point, int n)
    {
        var hit = App.Ui.HitTest(Scene, point);
        if (hit is null) return null;
        for (var o = hit.Owner; o is not null; o = o.Parent)
        {
            for (int i = 0; i < n; i++)
                if (_all[i]!.Owner == o) return _all[i]!.Owner.ActiveInHierarchy ? _all[i] : null;
            if (o == Owner) break;
        }
        return null;
    }

    private static bool Inside(DrivingButton b, Vector2 point, float grow)
    {
        var rect = b.Owner.GetComponent<UiRect>();
        if (rect is null) return false;
        var h = rect.ScaledSize * (0.5f * grow);
        var c = rect.Center;
        return MathF.Abs(point.X - c.X) <= h.X && MathF.Abs(point.Y - c.Y) <= h.Y;
    }

    /// <summary>Each control looks pressed while it is held or its input is applied from any source (keys, gamepad,
    /// autopilot), and the wheel shows the steering, so the player sees what the bus is being told.</summary>
    private void UpdateLooks()
    {
        int n = Fill();
        for (int i = 0; i < n; i++)
        {
            var b = _all[i]!;
            if (b == SteeringWheel) continue;
            float applied = b.Input switch
            {
                DrivingInput.Accelerator => ThrottleInput,
                DrivingInput.Brake => BrakeInput,
                DrivingInput.Handbrake => HandbrakeInput ? 1f : 0f,
                DrivingInput.SteerLeft => -SteerInput,
                DrivingInput.SteerRight => SteerInput,
                _ => 0f,
            };
            b.ShowPressed(b.Held || b.Value > 0.5f || applied > 0.5f);
        }
        if (SteeringWheel is { } wheel)
        {
            wheel.ShowPressed(_wheelTouch >= 0);
            float drawn = _wheelTouch >= 0 ? _wheelAngle : Math.Clamp(SteerInput * WheelMaxAngle, -WheelMaxAngle, WheelMaxAngle);
            if (_wheelTouch < 0 && MathF.Abs(_wheelAngle) > MathF.Abs(drawn)) drawn = _wheelAngle;
            var t = wheel.Transform;
            var want = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, drawn * MathX.Deg2Rad);
            if (t.LocalRotation != want) t.LocalRotation = want;
        }
    }

    private int Fill()
    {
        int n = 0;
        if (Accelerator is not null) _all[n++] = Accelerator;
        if (Brake is not null) _all[n++] = Brake;
        if (Handbrake is not null) _all[n++] = Handbrake;
        if (SteerLeft is not null) _all[n++] = SteerLeft;
        if (SteerRight is not null) _all[n++] = SteerRight;
        if (SteeringWheel is not null) _all[n++] = SteeringWheel;
        return n;
    }

    private static float Held(InputState input, GameAction action) => input.ActionHeld(action) ? 1f : 0f;

    private static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));

    private static float Clean01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static float CleanAxis(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    private static void Rise(DrivingButton? b, float dt, float rise, float fall)
    {
        if (b is null) return;
        b.Value = MathX.MoveTowards(b.Value, b.Held ? 1f : 0f, dt * (b.Held ? rise : fall));
    }
}
