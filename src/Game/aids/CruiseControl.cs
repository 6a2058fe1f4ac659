using BusBay.Engine.Driving;

namespace BusBay.Game.Aids;

/// <summary>What the cruise control did last, for its cue (a sound and the chip on the screen).</summary>
public enum CruiseEvent
{
    None,
    /// <summary>Switched on: it holds the speed it was set to.</summary>
    Set,
    /// <summary>A press of the accelerator raised the speed it holds.</summary>
    Raised,
    /// <summary>Let go: by the brake, the handbrake, its own key, the bus being held up or stopped, a panel.</summary>
    Off,
    /// <summary>Asked to switch on while the bus backs up: it works going forwards only.</summary>
    Refused,
}

/// <summary>
/// Cruise control, a way to drive without holding a pedal: its key sets the speed the bus goes at (from a
/// standstill, a walking pace of one <see cref="Step"/>) and the accelerator is then worked for the player to hold
/// it, up hill and down (a touch of the brakes keeps a bus rolling down a slope from running away). A press of the
/// accelerator raises the speed held by one step, and holding the accelerator drives faster, the speed reached
/// being held once it is let go. It lets go when the player brakes or pulls the handbrake, presses its key again,
/// backs up, or when the bus has been held up (against a wall, or stuck) for a moment.
/// </summary>
public sealed class CruiseControl
{
    /// <summary>How much one press of the accelerator raises the speed, in the unit the readout shows; set from a
    /// standstill or a crawl it holds one step (5 km/h or 5 mph, a walking pace).</summary>
    public const float Step = 5f;
    /// <summary>Brake pedal beyond this lets go (a resting foot or a worn pedal is not a press).</summary>
    public const float BrakeLetsGo = 0.08f;
    /// <summary>The accelerator counts as pressed beyond this.</summary>
    public const float Pressed = 0.5f;
    /// <summary>Held up this long, far under the speed held, it lets go, seconds.</summary>
    public const float HeldUpSeconds = 1.5f;

    private float _integral;
    private float _heldUp;
    private bool _accelerating;

    public bool On { get; private set; }

    /// <summary>The speed held, metres per second.</summary>
    public float Target { get; private set; }

    /// <summary>The last thing it did, until <see cref="TakeEvent"/> reads it.</summary>
    public CruiseEvent Pending { get; private set; }

    /// <summary>The last thing it did, once: <see cref="CruiseEvent.None"/> after.</summary>
    public CruiseEvent TakeEvent()
    {
        var e = Pending;
        Pending = CruiseEvent.None;
        return e;
    }

    /// <summary>Its key: on at the speed the bus goes at now (at least <paramref name="step"/>, m/s), or off.</summary>
    public void Toggle(VehicleController vehicle, float topSpeed, float step)
    {
        if (On)
        {
            Cancel();
            return;
        }
        float v = vehicle.Speed;
        if (v < -0.3f)
        {
            Pending = CruiseEvent.Refused;
            return;
        }
        On = true;
        Target = Math.Clamp(MathF.Max(v, step), 0f, topSpeed);
        _integral = 0.3f;
        _heldUp = 0f;
        _accelerating = false;
        Pending = CruiseEvent.Set;
    }

    /// <summary>Slows what it holds to at most <paramref name="speed"/> (m/s), if it is on.</summary>
    public void Lower(float speed)
    {
        if (On && Target > speed) Target = speed;
    }

    /// <summary>Lets go (a panel came up, the level was reset, the key was pressed again).</summary>
    public void Cancel()
    {
        if (!On) return;
        On = false;
        _integral = 0f;
        Pending = CruiseEvent.Off;
    }

    /// <summary>Works the pedals for one physics step. <paramref name="step"/> is one press's raise in m/s (a
    /// step of the readout's unit).</summary>
    public void Adjust(ref DrivingCommand command, VehicleController vehicle, float dt, float step, float topSpeed)
    {
        bool pressing = command.Throttle > Pressed;
        if (!On)
        {
            _accelerating = pressing;
            return;
        }
        float v = vehicle.Speed;
        if (command.Brake > BrakeLetsGo || command.Handbrake || v < -0.3f || vehicle.Body.IsKinematic)
        {
            Cancel();
            _accelerating = pressing;
            return;
        }
        if (pressing && !_accelerating)
        {
            Target = MathF.Min(topSpeed, Target + step);
            Pending = CruiseEvent.Raised;
        }
        _accelerating = pressing;
        // Driving faster with the accelerator held: the speed reached is the one held afterwards.
        if (pressing) Target = MathF.Min(topSpeed, MathF.Max(Target, v));

        // Held up: far under the speed held for a moment although the accelerator is down (a wall, a kerb too high).
        if (v < Target * 0.4f && v < 1f) _heldUp += dt;
        else _heldUp = 0f;
        if (_heldUp > HeldUpSeconds || (vehicle.IsTouchingWall && v < 0.5f))
        {
            Cancel();
            return;
        }

        float error = Target - v;
        _integral = Math.Clamp(_integral + error * 0.4f * dt, 0f, 1f);
        float throttle = Math.Clamp(error * 0.8f + _integral, 0f, 1f);
        // Over the speed (a heavy bus rolls on, or runs away down a slope): a light touch of the brakes, never more
        // than a fifth of the pedal.
        float brake = error < -0.25f ? Math.Clamp((-error - 0.25f) * 0.3f, 0f, 0.2f) : 0f;
        if (brake > 0f) throttle = 0f;
        command.Throttle = MathF.Max(command.Throttle, throttle);
        command.Brake = MathF.Max(command.Brake, brake);
    }
}
