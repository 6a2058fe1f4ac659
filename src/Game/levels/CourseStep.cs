namespace BusBay.Game.Content;

/// <summary>
/// One move of the pen that draws a route course, in the order the course is drawn: the road itself (straights and
/// bends), what lies along it (coins, checkpoints, stops, hazards, side roads, the finish) and its streets (traffic,
/// crossings, roundabouts, bridges, a bus station). Things placed "ahead" lie that many metres past where the pen is
/// when the step comes; a <see cref="Mark"/> names a place of the pen for the traffic's lanes to start or end at.
/// A route's file holds its course as a list of these (see <see cref="LevelFormat"/>).
/// </summary>
public abstract record CourseStep
{
    /// <summary>A straight, climbing (or, negative, falling) by <paramref name="Rise"/> metres over its length.</summary>
    public sealed record Straight(float Length, float Rise = 0f) : CourseStep;

    /// <summary>An arc turning by <paramref name="Angle"/> degrees (positive to the right).</summary>
    public sealed record Turn(float Angle, float Radius, float Rise = 0f) : CourseStep;

    public sealed record Coins(float Ahead, int Count, float Spacing = 7f) : CourseStep;

    public sealed record Checkpoint(float Ahead) : CourseStep;

    public sealed record Stop(float Ahead) : CourseStep;

    public sealed record Hazard(HazardKind Kind, float Ahead, float Length, RouteSide Side) : CourseStep;

    public sealed record SideRoad(float Ahead, RouteSide Side, float Length, bool Closed = false, float Angle = 90f) : CourseStep;

    public sealed record Finish(float Ahead) : CourseStep;

    /// <summary>Names the pen's place here, for the lanes of traffic to refer to.</summary>
    public sealed record Mark(string Name) : CourseStep;

    /// <summary>A lane of traffic on the course: oncoming in the left-hand lane, or going the bus's way in the right-hand one.</summary>
    public sealed record Traffic(bool Oncoming, CoursePlace From, CoursePlace To, int Cars, int Vans, float Speed) : CourseStep;

    /// <summary>Cross traffic at the crossroads whose two open side roads join <paramref name="Ahead"/> metres on.</summary>
    public sealed record Crossing(float Ahead, int Cars, float Speed) : CourseStep;

    /// <summary>A roundabout at the pen: the course bears right, goes a quarter round the island and bears right again.</summary>
    public sealed record Roundabout(float Radius, int Cars, float Speed) : CourseStep;

    /// <summary>A narrow bridge taking the road over water in one lane.</summary>
    public sealed record Bridge(float Ahead, float Length) : CourseStep;

    public sealed record Station(float Ahead, int Bays) : CourseStep;

    /// <summary>Whether the step belongs to the course's streets (which need a street plan).</summary>
    public bool Streets => this is Traffic or Crossing or Roundabout or Bridge or Station;
}

/// <summary>A place on a course for a lane of traffic: <see cref="Metres"/> past a mark (negative: before it). The
/// mark is the course's start (<see cref="Start"/>), its end once drawn (<see cref="End"/>), or a <see cref="CourseStep.Mark"/>.</summary>
public readonly record struct CoursePlace(string Mark, float Metres)
{
    public const string Start = "start";
    public const string End = "end";

    public static CoursePlace FromStart(float metres) => new(Start, metres);

    public static CoursePlace FromEnd(float metres) => new(End, metres);
}
