using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Content;

/// <summary>Something standing in from one edge of the road on a straight: its fail zone, what it is (0 roadworks,
/// 1 a broken-down van), which edge (+1 right, -1 left), how far it reaches in from the edge, and its place along the road.</summary>
public readonly record struct RoadObstacle(LevelBox Zone, int Kind, int Side, float Depth, float S, float Length);

/// <summary>One point of the autopilot's course: where the bus's rear axle should pass, in which direction and how fast.</summary>
public readonly record struct CoursePoint(Vector3 Position, bool Reverse, float Speed);

/// <summary>
/// Everything that makes up one parking level, worked out once from the level's poses and kept as plain data: the
/// road's centre line, its solid slabs, the fail zones along its edges and around the bay, the checkpoint gates,
/// the coins, the car park and the autopilot's course.
/// </summary>
public sealed class ParkingLevelLayout
{
    /// <summary>The catalogue row the layout was worked out from.</summary>
    public required ParkingLevelRow Row { get; init; }
    public int Level => Row.Number;
    public LevelTheme Theme => Row.Theme;
    public required float RoadWidth { get; init; }
    public required RoadSample[] Road { get; init; }
    /// <summary>Indices into <see cref="Road"/> of the start, the three checkpoints and the car park entry.</summary>
    public required int[] Poses { get; init; }
    public required ParkingLot Lot { get; init; }
    public required List<LevelBox> Slabs { get; init; }
    public required List<LevelBox> EdgeZones { get; init; }
    /// <summary>Fail zones of the car park: its fence, the parked vehicles, the cones of the target bay and its end.</summary>
    public required List<LevelBox> LotZones { get; init; }
    /// <summary>Where the road narrows: roadworks and broken-down vans standing in from an edge (their fail zones).</summary>
    public required List<LevelBox> Obstacles { get; init; }
    public required List<RoadObstacle> RoadObstacles { get; init; }
    public required LevelBox[] Gates { get; init; }
    public required List<Vector3> Coins { get; init; }
    public required LevelBox ParkingSpot { get; init; }
    public required LevelBox BayArea { get; init; }
    public required List<CoursePoint> Course { get; init; }
    /// <summary>Index into <see cref="Course"/> of the course point at each checkpoint pose (1 to 3; 0 is the start).</summary>
    public required int[] CourseAtPose { get; init; }
    public required float MinY { get; init; }
    public required Vector3 BoundsMin { get; init; }
    public required Vector3 BoundsMax { get; init; }

    /// <summary>Total length of the road from the start to the car park, in metres.</summary>
    public float RoadLength => Road[^1].S - Road[Poses[0]].S;
}
