using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Content;

namespace BusBay.Game.Route;

/// <summary>
/// One car or van of a route's traffic: where it is on its lane's path, how fast it goes and how fast it likes
/// to go, and the trigger on its body that fails the bus's run when the bus touches it (once: it goes inactive when
/// it fires, like every fail zone). <see cref="RouteTraffic"/> drives every car of the level in one step.
/// </summary>
public sealed class TrafficCar : Script
{
    public TrafficKind kind;
    /// <summary>The trigger on the car's body, tagged as a fail zone.</summary>
    public SceneObject bumper = null!;
    /// <summary>The speed the driver likes, m/s.</summary>
    public float cruise = 9f;
    public float halfLength = 2.1f;
    public float halfWidth = 0.95f;

    /// <summary>The path of the car's lane.</summary>
    public TrafficPath Path { get; internal set; } = null!;

    /// <summary>Distance along <see cref="Path"/>, metres.</summary>
    public float S { get; internal set; }

    /// <summary>Speed along the path, m/s (never negative: traffic does not back up).</summary>
    public float Speed { get; internal set; }

    /// <summary>Off the road: it reached the end of its lane and waits out of sight to come in again at the start.</summary>
    public bool Parked { get; internal set; }

    /// <summary>The give-way line the car has come to a full stop at (an index into the path's lines), or -1.</summary>
    internal int StoppedAt = -1;

    /// <summary>Seconds since the car last moved, for the queue's look.</summary>
    public float Waiting { get; internal set; }

    /// <summary>The car's heading, degrees.</summary>
    public float Yaw { get; internal set; }

    /// <summary>Whether <paramref name="point"/> lies within <paramref name="margin"/> metres of the car's body, on the ground.</summary>
    public bool Covers(Vector3 point, float margin) => Covers(point, margin, 0f, 0f);

    /// <summary>Whether <paramref name="point"/> lies within <paramref name="margin"/> metres of the car's body at any
    /// moment while it drives on straight ahead from <paramref name="from"/> to <paramref name="to"/> metres further.</summary>
    public bool Covers(Vector3 point, float margin, float from, float to)
    {
        var p = Transform.Position;
        float r = Yaw * MathX.Deg2Rad;
        float sin = MathF.Sin(r), cos = MathF.Cos(r);
        float dx = point.X - p.X, dz = point.Z - p.Z;
        float along = dx * sin + dz * cos;
        float side = dx * cos - dz * sin;
        if (MathF.Abs(side) > halfWidth + margin) return false;
        // The point's place along the car runs from along - from to along - to as the car drives on.
        float reach = halfLength + margin;
        return along - from >= -reach && along - to <= reach;
    }
}
