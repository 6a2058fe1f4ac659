namespace BusBay.Game.Content;

/// <summary>
/// The route levels, one file a route (src/Game/levels/data/routes), easiest first: wide town streets with three
/// continues, then narrower and longer roads with more in the way, up to a mountain pass and a city at night with one
/// continue; then the routes with traffic, hardest last: a town at rush hour with cross traffic at its crossroads,
/// country roads through roundabouts, a river crossed twice on narrow bridges, a bus station with its bays, and a
/// stormy night in the city with the heaviest traffic.
/// <para>
/// Every course starts with the depot stretch behind the start place and ends with room to stop after the finish.
/// Checkpoints sit on stretches that head the way the start faces, because a continue puts the bus there facing that
/// way.
/// </para>
/// </summary>
public static class RouteLevels
{
    public static IReadOnlyList<RouteLevelPlan> All => LevelCatalog.Game.Routes;

    public static int Count => All.Count;
}
