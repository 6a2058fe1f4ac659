using System.Collections.Immutable;

namespace BusBay.Engine.Driving;

/// <summary>The names of a bus's four wheel objects, each centred on its hub with the axle along x: the vehicle finds
/// its wheels by these names to turn and steer them, and every bus model names its wheels so.</summary>
public static class WheelNames
{
    public const string FrontLeft = "WheelFL";
    public const string FrontRight = "WheelFR";
    public const string RearLeft = "WheelRL";
    public const string RearRight = "WheelRR";

    /// <summary>All four: the front pair (which steers) first, each pair left then right.</summary>
    public static ImmutableArray<string> All { get; } = [FrontLeft, FrontRight, RearLeft, RearRight];
}
