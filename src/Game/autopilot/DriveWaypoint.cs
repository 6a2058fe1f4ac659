using System.Numerics;

namespace BusBay.Game.Autopilot;

/// <summary>
/// One point of an autopilot course: where the bus's rear axle (the bus object's origin) should pass, the speed
/// to drive on the way to it, and whether that stretch is driven in reverse. Where the direction changes between
/// two stretches the bus stops at the point in between before it sets off the other way; the last point of a course
/// is always a stop.
/// </summary>
/// <param name="Position">World position; only x and z steer the bus, y is for drawing and checks.</param>
/// <param name="Speed">Speed in metres per second on the stretch that ends here (use <see cref="Kmh"/>).</param>
/// <param name="Reverse">The stretch that ends here is driven backwards.</param>
public readonly record struct DriveWaypoint(Vector3 Position, float Speed, bool Reverse = false)
{
    /// <summary>A waypoint with its speed given in kilometres per hour.</summary>
    public static DriveWaypoint Kmh(Vector3 position, float kmh, bool reverse = false) => new(position, kmh / 3.6f, reverse);
}
