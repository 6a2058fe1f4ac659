namespace BusBay.Engine.Driving;

/// <summary>
/// A second pair of hands on the driving controls: the autopilot writes here and <see cref="DrivingControls"/>
/// merges it with the player's pedals, keys and gamepad (the larger pedal wins, steering adds up). It never moves
/// the bus itself; while the controls are hidden it has no effect, just as the player's touches have none.
/// </summary>
public sealed class DriveAssist
{
    /// <summary>Whether the assist's values are fed to the bus.</summary>
    public bool Active { get; set; }

    private float _throttle, _brake, _steer;

    /// <summary>0 to 1.</summary>
    public float Throttle { get => _throttle; set => _throttle = Clamp01(value); }

    /// <summary>0 to 1 (held at a standstill it backs the bus up).</summary>
    public float Brake { get => _brake; set => _brake = Clamp01(value); }

    /// <summary>-1 (full left) to 1 (full right), as a fraction of the lock allowed at the bus's speed.</summary>
    public float Steer { get => _steer; set => _steer = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }

    public bool Handbrake { get; set; }

    /// <summary>Steering by keys rather than by <see cref="Steer"/>: -1 the left key held, 1 the right, 0 neither. It
    /// winds the wheel exactly as the keyboard's steer keys do (see <see cref="KeySteering"/>).</summary>
    public int SteerKeys { get => _keys; set => _keys = Math.Sign(value); }

    private int _keys;

    /// <summary>Lets go of everything and stops feeding the bus.</summary>
    public void Clear()
    {
        Active = false;
        _throttle = _brake = _steer = 0f;
        _keys = 0;
        Handbrake = false;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
