namespace BusBay.Game.Content;

public enum LevelKind { Parking, Route }

/// <summary>One level as a file holds it: a parking level (a <see cref="ParkingLevelRow"/>) or a route (a
/// <see cref="RouteLevelPlan"/>). A parking row read from a file is numbered 0; the catalogue numbers its own rows.</summary>
public sealed class LevelFile
{
    private LevelFile(ParkingLevelRow? parking, RouteLevelPlan? route)
    {
        Parking = parking;
        Route = route;
    }

    public static LevelFile Of(ParkingLevelRow row) => new(row, null);

    public static LevelFile Of(RouteLevelPlan plan) => new(null, plan);

    public ParkingLevelRow? Parking { get; }

    public RouteLevelPlan? Route { get; }

    public LevelKind Kind => Parking is not null ? LevelKind.Parking : LevelKind.Route;

    public string Title => Parking?.Title ?? Route!.Title;

    public string Author => Parking?.Author ?? Route!.Author;
}

/// <summary>
/// The level file format: a small JSON text in UTF-8, its <c>format</c> version first, then its <c>kind</c>
/// ("parking" or "route") and the fields of that kind. The names here are the ones the files use for the game's
/// choices; <see cref="LevelReader"/> reads them, <see cref="LevelWriter"/> writes them and <see cref="LevelRules"/>
/// holds the rules a level must keep.
/// </summary>
public static class LevelFormat
{
    /// <summary>The version this game writes and the newest it reads.</summary>
    public const int Version = 1;

    /// <summary>A level file is never larger than this; a larger one is refused before it is read.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>How deeply a level file nests: the file, a list (the respawn poses), a pose, its three numbers.</summary>
    public const int MaxDepth = 4;

    /// <summary>The extension of level files.</summary>
    public const string Extension = ".json";

    public static readonly (string Name, LevelKind Value)[] Kinds = { ("parking", LevelKind.Parking), ("route", LevelKind.Route) };

    public static readonly (string Name, LevelTheme Value)[] ParkingThemes =
    {
        ("town", LevelTheme.Town), ("park", LevelTheme.Park), ("harbour", LevelTheme.Harbour),
        ("desert", LevelTheme.Desert), ("autumn", LevelTheme.Autumn), ("hills", LevelTheme.Hills),
    };

    public static readonly (string Name, RouteTheme Value)[] RouteThemes =
    {
        ("town", RouteTheme.Town), ("country", RouteTheme.Country), ("harbour", RouteTheme.Harbour),
        ("village", RouteTheme.Village), ("seaside", RouteTheme.Seaside), ("hills", RouteTheme.Hills),
        ("airport", RouteTheme.Airport), ("industrial", RouteTheme.Industrial), ("mountain", RouteTheme.Mountain),
        ("nightCity", RouteTheme.NightCity),
    };

    public static readonly (string Name, RoadLook Value)[] Looks =
    {
        ("pavement", RoadLook.Pavement), ("shoulder", RoadLook.Shoulder), ("apron", RoadLook.Apron),
    };

    /// <summary>What the first obstacle of a parking level is: 0 road works, 1 a broken-down van.</summary>
    public static readonly (string Name, int Value)[] Obstacles = { ("roadWorks", 0), ("van", 1) };

    public static readonly (string Name, HazardKind Value)[] Hazards =
    {
        ("roadWorks", HazardKind.RoadWorks), ("barrier", HazardKind.Barrier), ("brokenDown", HazardKind.BrokenDown),
        ("rockfall", HazardKind.Rockfall), ("waterEdge", HazardKind.WaterEdge), ("cliffEdge", HazardKind.CliffEdge),
    };

    public static readonly (string Name, RouteSide Value)[] Sides = { ("left", RouteSide.Left), ("right", RouteSide.Right) };

    /// <summary>The name a file uses for <paramref name="value"/> of one of the tables above.</summary>
    public static string NameOf<T>((string Name, T Value)[] table, T value)
    {
        foreach (var (name, v) in table)
            if (EqualityComparer<T>.Default.Equals(v, value)) return name;
        throw new ArgumentOutOfRangeException(nameof(value), value, "No name in the level format.");
    }

    // The names of the course's steps.
    public const string Straight = "straight", Turn = "turn", Coins = "coins", Checkpoint = "checkpoint", Stop = "stop",
        Hazard = "hazard", SideRoad = "sideRoad", Finish = "finish", Mark = "mark", Oncoming = "oncoming",
        Following = "following", Crossing = "crossing", Roundabout = "roundabout", Bridge = "bridge", Station = "station";

    public static readonly string[] Steps =
    {
        Straight, Turn, Coins, Checkpoint, Stop, Hazard, SideRoad, Finish, Mark, Oncoming, Following, Crossing, Roundabout,
        Bridge, Station,
    };

    public static string StepName(CourseStep step) => step switch
    {
        CourseStep.Straight => Straight,
        CourseStep.Turn => Turn,
        CourseStep.Coins => Coins,
        CourseStep.Checkpoint => Checkpoint,
        CourseStep.Stop => Stop,
        CourseStep.Hazard => Hazard,
        CourseStep.SideRoad => SideRoad,
        CourseStep.Finish => Finish,
        CourseStep.Mark => Mark,
        CourseStep.Traffic { Oncoming: true } => Oncoming,
        CourseStep.Traffic => Following,
        CourseStep.Crossing => Crossing,
        CourseStep.Roundabout => Roundabout,
        CourseStep.Bridge => Bridge,
        CourseStep.Station => Station,
        _ => throw new ArgumentOutOfRangeException(nameof(step), step, "Not a step of the level format."),
    };
}
