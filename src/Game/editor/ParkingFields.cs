/*
 * Describes each adjustable setting of a parking level as data: a key, a label, a range or list of
 * choices, and a pair of functions that read and write it on a row. Get turns the row's value into
 * a float, whatever its own type, and Set takes a float and gives back a row, so numbers, switches
 * and lists can be handled alike. Set changes the row through `with`, which leaves the row passed
 * in as it was. The functions keep no state and do not clamp to Min and Max, so a value must be
 * brought into range before it reaches Set.
 */
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>The settings of a parking level the editor's panel offers, in the order it shows them, each with its
/// range. The ranges hold the game's own twenty levels and keep a level drivable by the city bus.</summary>
public static class ParkingFields
{
    /// <summary>
    /// Must stay above the table: static fields are initialised in the order they are written, and
    /// the table reads this array's length while it is being built. A name's index also serves as
    /// the theme's number, so the enum's values have to run from 0 without gaps.
    /// </summary>
    public static readonly string[] ThemeNames = Enum.GetNames<LevelTheme>();

    /// <summary>
    /// Whole-number settings are cast with (int), which cuts the fraction: 2.9 obstacles become 2.
    /// Two-way switches split at 0.5 instead. Reversing in and the bay offset are tied: choosing
    /// Reverse sets an offset of 1.5 to 0, the offset's Set then returns the row unchanged, and
    /// going back to Forwards leaves it at 0.
    /// </summary>
    public static readonly IReadOnlyList<EditorField<ParkingLevelRow>> All = new[]
    {
        new EditorField<ParkingLevelRow>
        {
            // Max is the last index, so five names would give 0 to 4. The cast in Set accepts
            // undefined numbers too, which makes this bound matter.
            Key = "theme", Label = "Theme", Choices = ThemeNames, Max = ThemeNames.Length - 1,
            ChoicesText = ThemeNames.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " themes",
            Help = "The ground, scenery and buildings around the road.",
            Get = r => (int)r.Theme, Set = (r, v) => r with { Theme = (LevelTheme)(int)v },
        },
        new EditorField<ParkingLevelRow>
        {
            Key = "reverseIn", Label = "Parking", Choices = new[] { "Forwards", "Reverse" }, Max = 1,
            Help = "Whether the bus drives into the bay or reverses into it.",
            Get = r => r.ReversesIn ? 1 : 0,
            // A bay the bus reverses into lies straight behind the entry: its offset goes with the choice.
            Set = (r, v) => v >= 0.5f ? r with { ReversesIn = true, BayOffset = 0f } : r with { ReversesIn = false },
        },
        new EditorField<ParkingLevelRow>
        {
            Key = "roadWidth", Label = "Road width", Unit = "m", Min = 9f, Max = 16f, Step = 0.1f, Decimals = 1,
            Help = "Width of the road between its edge lines.",
            Get = r => r.RoadWidth, Set = (r, v) => r with { RoadWidth = v },
        },
        new EditorField<ParkingLevelRow>
        {
            Key = "bayWidth", Label = "Bay width", Unit = "m", Min = 3.2f, Max = 6f, Step = 0.05f, Decimals = 2,
            Help = "Width of the target bay between its lines.",
            Get = r => r.BayWidth, Set = (r, v) => r with { BayWidth = v },
        },
        new EditorField<ParkingLevelRow>
        {
            Key = "bayOffset", Label = "Bay offset", Unit = "m", Min = -5f, Max = 5f, Step = 0.1f, Decimals = 1,
            Help = "How far right of the car park's entry the bay lies (parking forwards).",
            Get = r => r.BayOffset, Set = (r, v) => r.ReversesIn ? r : r with { BayOffset = v }, Applies = r => !r.ReversesIn,
        },
        new EditorField<ParkingLevelRow>
        {
            Key = "turnRadius", Label = "Bend radius", Unit = "m", Min = 12f, Max = 60f, Step = 0.5f, Decimals = 1,
            Help = "The radius the road's bends start from; smaller is harder.",
            Get = r => r.TurnRadius, Set = (r, v) => r with { TurnRadius = v },
        },
        new EditorField<ParkingLevelRow>
        {
            Key = "topSpeed", Label = "Autopilot speed", Unit = "m/s", Min = 4f, Max = 16f, Step = 0.5f, Decimals = 1,
            Help = "How fast the autopilot drives the straights (the check's time, and so the par, follows it).",
            Get = r => r.TopSpeed, Set = (r, v) => r with { TopSpeed = v },
        },
        new EditorField<ParkingLevelRow>
        {
            Key = "obstacles", Label = "Obstacles", Min = 0f, Max = 3f,
            Help = "Roadworks or broken-down vans that narrow the road.",
            Get = r => r.Obstacles, Set = (r, v) => r with { Obstacles = (int)v },
        },
        new EditorField<ParkingLevelRow>
        {
            Key = "firstObstacle", Label = "First obstacle", Choices = new[] { "Roadworks", "Van" }, Max = 1,
            Help = "What the first obstacle is; the others alternate.",
            Get = r => r.FirstObstacle, Set = (r, v) => r with { FirstObstacle = (int)v }, Applies = r => r.Obstacles > 0,
        },
        new EditorField<ParkingLevelRow>
        {
            Key = "depot", Label = "Depot", Choices = new[] { "No", "Yes" }, Max = 1,
            Help = "A depot over a straight of the road, its lights coming on as the bus drives in.",
            Get = r => r.Depot ? 1 : 0, Set = (r, v) => r with { Depot = v >= 0.5f },
        },
        new EditorField<ParkingLevelRow>
        {
            Key = "cutIn", Label = "Camera cut-in", Choices = new[] { "No", "Yes" }, Max = 1,
            Help = "A camera over a straight of the middle part that watches the bus drive by.",
            Get = r => r.CutIn ? 1 : 0, Set = (r, v) => r with { CutIn = v >= 0.5f },
        },
        new EditorField<ParkingLevelRow>
        {
            Key = "seed", Label = "Dressing seed", Min = 1f, Max = 99999f,
            Help = "Chooses the parked cars, the obstacles' sides, the scenery and the props.",
            Get = r => r.Seed, Set = (r, v) => r with { Seed = (int)v },
        },
    };

    /// <summary>The field called <paramref name="key"/> in the level file, or null.</summary>
    public static EditorField<ParkingLevelRow>? Find(string key)
    {
        // Keys are compared exactly, case included: "roadWidth" is found, "roadwidth" is not. The
        // first match wins, so a new field needs a key of its own.
        foreach (var f in All)
            if (f.Key == key) return f;
        // Paths of places on the plan, such as "bay" or "respawn[1].position", end here, as they
        // have no entry in the table.
        return null;
    }
}
