using BusBay.Game.Parking;

namespace BusBay.Game.Content;

/// <summary>
/// One parking level as the catalogue holds it: everything that makes this level differ from the others. The road
/// is laid through the three respawn poses (the start is the same for every level); the widths, the bend radius and
/// the autopilot's top speed set how hard it is; the seed fixes the dressing (parked cars, obstacles' sides, the
/// scenery and the props).
/// </summary>
/// <param name="Number">The level's number, from 1.</param>
/// <param name="Theme">The ground, scenery and mood of its buildings.</param>
/// <param name="ReversesIn">The bus reverses into the bay (otherwise it drives in forwards).</param>
/// <param name="RoadWidth">Width of the road between its edge lines, in metres.</param>
/// <param name="TurnRadius">The bend radius the road search starts from, in metres.</param>
/// <param name="BayWidth">Width of the target bay between its lines, in metres.</param>
/// <param name="BayOffset">How far the target bay sits to the right of the car park entry (forward parking only).</param>
/// <param name="TopSpeed">The autopilot's speed on straights, in metres per second.</param>
/// <param name="Obstacles">How many roadworks or broken-down vans narrow the road (0 to 3).</param>
/// <param name="FirstObstacle">What the first obstacle is (0 roadworks, 1 a van); the others alternate.</param>
/// <param name="Seed">Seeds the level's dressing.</param>
/// <param name="Depot">A depot stands over a straight of the road (its lights come on as the bus drives in).</param>
/// <param name="CutIn">A camera cut-in on a straight of the middle part.</param>
/// <param name="Check1">Where a continue after the zone "Check1" puts the bus.</param>
/// <param name="Check2">... after "Check2".</param>
/// <param name="Check3">... after "Check3".</param>
/// <param name="Title">The level's name (shown in the player's list of levels).</param>
/// <param name="Author">Who made the level.</param>
public sealed record ParkingLevelRow(
    int Number,
    LevelTheme Theme,
    bool ReversesIn,
    float RoadWidth,
    float TurnRadius,
    float BayWidth,
    float BayOffset,
    float TopSpeed,
    int Obstacles,
    int FirstObstacle,
    int Seed,
    bool Depot,
    bool CutIn,
    BusPose Check1,
    BusPose Check2,
    BusPose Check3,
    string Title = "",
    string Author = "")
{
    /// <summary>The respawn pose at checkpoint <paramref name="checkpoint"/> (1 to 3).</summary>
    public BusPose Pose(int checkpoint) => checkpoint switch
    {
        1 => Check1,
        2 => Check2,
        3 => Check3,
        _ => throw new ArgumentOutOfRangeException(nameof(checkpoint), checkpoint, "Checkpoints run from 1 to 3."),
    };
}
