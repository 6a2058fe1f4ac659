using BusBay.Engine.Core;

namespace BusBay.Engine.Driving;

/// <summary>
/// Steering from keys that are only up or down: while a steer key is held the wheel winds on at a steady rate, as a
/// bus driver winds a big wheel hand over hand, and when it is let go the wheel comes back to the middle at a rate of
/// its own. So a short tap is a small correction and holding the key long enough gives a full lock. The wheel winds
/// more slowly as the bus goes faster (a small turn of the wheel does more at speed). Pressing the other key winds it
/// back through the middle at the winding and the centring rates together.
/// <para>
/// The value is a fraction of the lock the bus allows at its speed, -1 (full left) to 1 (full right), the same scale
/// as a stick or the on-screen wheel.
/// </para>
/// </summary>
public sealed class KeySteering
{
    /// <summary>Seconds from the middle to a full lock with a key held, standing still.</summary>
    public float FullLockSeconds { get; set; } = 1f;

    /// <summary>Seconds from a full lock back to the middle once the key is let go.</summary>
    public float CentreSeconds { get; set; } = 0.75f;

    /// <summary>The speed (m/s) at which the wheel winds on half as fast as standing still.</summary>
    public float HalfRateSpeed { get; set; } = 14f;

    /// <summary>The player's choice of how quick the keys steer: 1 as it comes, below 1 slower, above 1 quicker.</summary>
    public float Quickness { get; set; } = 1f;

    /// <summary>The wheel's position, -1 to 1.</summary>
    public float Value { get; private set; }

    /// <summary>How fast the wheel winds on with a key held at a speed, lock fractions per second.</summary>
    public float WindRate(float speed)
    {
        float q = float.IsFinite(Quickness) && Quickness > 0f ? Quickness : 1f;
        float s = float.IsFinite(speed) ? MathF.Abs(speed) : 0f;
        return q / MathF.Max(0.05f, FullLockSeconds) / (1f + s / MathF.Max(0.1f, HalfRateSpeed));
    }

    /// <summary>How fast the wheel comes back with no key held, lock fractions per second.</summary>
    public float CentreRate
    {
        get
        {
            float q = float.IsFinite(Quickness) && Quickness > 0f ? Quickness : 1f;
            return q / MathF.Max(0.05f, CentreSeconds);
        }
    }

    /// <summary>One step with the keys as they are: <paramref name="direction"/> -1 (left held), 0 (none, or both),
    /// 1 (right held); <paramref name="speed"/> the bus's speed in m/s. Returns the new <see cref="Value"/>.</summary>
    public float Step(int direction, float speed, float dt)
    {
        if (!(dt > 0f)) return Value;
        int d = Math.Sign(direction);
        float v = Value;
        if (d == 0) v = MathX.MoveTowards(v, 0f, CentreRate * dt);
        else
        {
            // Winding back through the middle is the wheel coming back and being wound the other way at once.
            bool back = v != 0f && MathF.Sign(v) != d;
            float rate = WindRate(speed) + (back ? CentreRate : 0f);
            v = MathX.MoveTowards(v, d, rate * dt);
        }
        Value = Math.Clamp(v, -1f, 1f);
        return Value;
    }

    /// <summary>Back to the middle at once (the controls were hidden, the bus was put somewhere else).</summary>
    public void Reset() => Value = 0f;
}
