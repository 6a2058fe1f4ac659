using BusBay.Engine.Driving;

namespace BusBay.Game.State;

/// <summary>
/// A level run's clock: it starts when the bus first moves (not when the level loads, so reading the tips costs
/// nothing) and then counts the time the run is going (the level's controller says when it stands: a panel up, the
/// bus frozen, the run booked).
/// </summary>
public sealed class RunTimer
{
    /// <summary>The bus has moved in this run.</summary>
    public bool Started { get; private set; }

    /// <summary>Seconds counted so far.</summary>
    public float Seconds { get; private set; }

    /// <summary>One frame: <paramref name="counting"/> whether the run is going now, <paramref name="bus"/> the bus.</summary>
    public void Tick(float dt, bool counting, VehicleController? bus)
    {
        if (!Started && bus is not null && MathF.Abs(bus.Speed) > VehicleController.StandingSpeed) Started = true;
        if (Started && counting && dt > 0f) Seconds += dt;
    }

    public void Reset()
    {
        Started = false;
        Seconds = 0f;
    }
}
