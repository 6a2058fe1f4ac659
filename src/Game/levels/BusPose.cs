using System.Numerics;

namespace BusBay.Game.Parking;

/// <summary>A place and heading for the bus: a world position and Euler angles in degrees (used as given).</summary>
public readonly record struct BusPose(Vector3 Position, Vector3 Euler);
