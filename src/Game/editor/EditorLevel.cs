using BusBay.Engine.Rendering;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>
/// The level being made in the editor, as one value: a parking level's row or a route's plan (each with its name and
/// author) and the line about it. Every edit makes a new value (the history keeps the old ones); two equal values are
/// two equal files.
/// </summary>
public sealed record EditorLevel(ParkingLevelRow? Parking, RouteLevelPlan? Route, string Description = "")
{
    /// <summary>The longest name, author and description a level file takes.</summary>
    public const int NameLength = LevelRules.MaxTitle, AuthorLength = LevelRules.MaxAuthor, DescriptionLength = LevelRules.MaxDescription;

    public LevelKind Kind => Parking is not null ? LevelKind.Parking : LevelKind.Route;

    public string Name => Parking?.Title ?? Route!.Title;

    public string Author => Parking?.Author ?? Route!.Author;

    public EditorLevel WithName(string name) =>
        Parking is not null ? this with { Parking = Parking with { Title = name } } : this with { Route = Route! with { Title = name } };

    public EditorLevel WithAuthor(string author) =>
        Parking is not null ? this with { Parking = Parking with { Author = author } } : this with { Route = Route! with { Author = author } };

    /// <summary>The level without its names and notes: what is driven (a check of it holds while this stays the same).</summary>
    public EditorLevel Content => new EditorLevel(Parking, Route, "").WithName("").WithAuthor("");

    /// <summary>The level as its file holds it, with the check's time when it has one.</summary>
    public LevelFile File(float? checkedSeconds = null) => LevelFile.Of(Parking, Route, Description, checkedSeconds);

    /// <summary>A level as a file held it.</summary>
    public static EditorLevel Of(LevelFile file) => new(file.Parking, file.Route, file.Description);

    /// <summary>A new parking level to start from: the first level's poses and an easy road.</summary>
    public static EditorLevel NewParking() =>
        new(ParkingLevels.Rows[0] with { Number = 0, Seed = 101, Title = "My level", Author = "" }, null);

    /// <summary>A new route to start from: a straight past the depot with coins and a checkpoint, a bend, the finish and
    /// room to stop after it.</summary>
    public static EditorLevel NewRoute() => new(null, new RouteLevelPlan("My route", "", RouteTheme.Town, 8f, RoadLook.Pavement, 2, 11f,
        new CourseStep[]
        {
            new CourseStep.Straight(RouteLevelPlan.StartS),
            new CourseStep.Coins(30f, 4),
            new CourseStep.Checkpoint(90f),
            new CourseStep.Straight(140f),
            new CourseStep.Turn(90f, 25f),
            new CourseStep.Straight(60f),
            new CourseStep.Finish(30f),
            new CourseStep.Straight(180f),
        }, Seed: 101));

    /// <summary>One of the game's own parking levels, as a template: the same level under a name of its own.</summary>
    public static EditorLevel FromGameLevel(ParkingLevelRow row) =>
        new(row with { Number = 0, Title = Copy(row.Title), Author = "" }, null);

    /// <summary>One of the game's own routes, as a template.</summary>
    public static EditorLevel FromGameRoute(RouteLevelPlan plan) => new(null, plan with { Title = Copy(plan.Title), Author = "" });

    private static string Copy(string title)
    {
        string name = title + " copy";
        return name.Length <= NameLength ? name : name[..NameLength];
    }

    // A route's course is a list: two plans are the same when their steps are, one by one.
    public bool Equals(EditorLevel? other) =>
        other is not null && Description == other.Description && Equals(Parking, other.Parking) && SamePlan(Route, other.Route);

    public override int GetHashCode() => HashCode.Combine(Description, Parking, Route?.Title, Route?.Course.Count ?? -1);

    private static bool SamePlan(RouteLevelPlan? a, RouteLevelPlan? b)
    {
        if (a is null || b is null) return a is null && b is null;
        return a.Course.SequenceEqual(b.Course) && (a with { Course = b.Course }) == b;
    }
}
