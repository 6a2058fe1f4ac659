namespace BusBay.Engine.Driving;

/// <summary>What the bus is told on one physics step, once the player's pedals, keys, gamepad and buttons are
/// merged: the pedals 0 to 1, the steering −1 (full left) to 1 (full right) as a share of the lock allowed at the
/// bus's speed, and the handbrake.</summary>
public struct DrivingCommand
{
    public float Throttle;
    public float Brake;
    public float Steer;
    public bool Handbrake;

    public DrivingCommand(float throttle, float brake, float steer, bool handbrake)
    {
        Throttle = throttle;
        Brake = brake;
        Steer = steer;
        Handbrake = handbrake;
    }
}

/// <summary>
/// A driver's aid between the player's inputs and the bus (cruise control, assisted steering): on every physics step
/// that the driving controls feed the bus, it sees the merged command and may change it before the bus gets it. It
/// is not asked while the autopilot has the controls, nor while the controls are hidden.
/// </summary>
public interface IDrivingAid
{
    void Adjust(ref DrivingCommand command, VehicleController vehicle, float dt);
}
