using BusBay.Game.Content;

namespace BusBay.Game.State;

/// <summary>
/// A level of the player's own, read from a file and chosen to be played. Its records live in keys of its own made
/// from the hash of its content ("u" + 8 hex digits: completed; "Stars_u…", "Time_u…"), so editing the file starts
/// fresh records and two files with the same level share them; it never touches a key of the game's own levels.
/// </summary>
public sealed class PlayerLevel
{
    private readonly Lazy<ParkingLevelLayout>? _layout;

    public PlayerLevel(string fileName, LevelFile level, string hash, ParkingLevelLayout? layout = null)
    {
        FileName = fileName;
        Level = level;
        Hash = hash;
        if (level.Parking is { } row)
            _layout = layout is not null
                ? new Lazy<ParkingLevelLayout>(layout)
                : new Lazy<ParkingLevelLayout>(() => ParkingLayouts.Generate(row), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The level a loaded file holds, or null for a refused file.</summary>
    public static PlayerLevel? From(LevelLoad load) =>
        load.Level is { } level ? new PlayerLevel(load.Name, level, load.Hash, load.Layout) : null;

    public string FileName { get; }

    public LevelFile Level { get; }

    public string Hash { get; }

    public LevelKind Kind => Level.Kind;

    public string Title => Level.Title;

    /// <summary>The level's own completion key, "u" and its hash; its stars and best time are kept under
    /// "Stars_" and "Time_" followed by it, as the game's own levels' are under theirs.</summary>
    public string RecordKey => KeyOf(Hash);

    public static string KeyOf(string hash) => "u" + hash;

    public ParkingLevelRow? Parking => Level.Parking;

    public RouteLevelPlan? Route => Level.Route;

    /// <summary>A parking level's layout, worked out once (on the thread that first asks).</summary>
    public ParkingLevelLayout ParkingLayout => _layout?.Value ?? throw new InvalidOperationException("A route has no parking layout.");

    /// <summary>The par time in seconds: one and a half times what the autopilot would take, as the road's length
    /// at the level's top speed tells it (with the allowance the game's own levels need for their bends and bay).</summary>
    public double ParSeconds()
    {
        if (Parking is { } row)
        {
            var course = ParkingLayout.Course;
            double length = 0;
            for (int i = 1; i < course.Count; i++) length += System.Numerics.Vector3.Distance(course[i].Position, course[i - 1].Position);
            return ParTimes.Factor * ParkingAllowance * length / row.TopSpeed;
        }
        var plan = Route!;
        var c = plan.Layout();
        return ParTimes.Factor * RouteAllowance * (c.FinishS - RouteLevelPlan.StartS) / plan.TopSpeed;
    }

    /// <summary>How much longer than length over top speed the autopilot takes, at most, on the game's own levels
    /// (bench --par): 1.8 on the parking levels (slowing for bends, reversing into the bay), 1.25 on the routes.</summary>
    private const double ParkingAllowance = 1.8, RouteAllowance = 1.25;
}
