/*
 * Turns a route plan's settings into a table of editor fields, each pairing a getter that reads
 * the plan as a number with a setter that returns a changed copy of the plan. Settings picked from
 * a list travel as positions: `Names` builds the labels from a `LevelFormat` table, `Index` finds
 * the plan's value in that same table, and the setter looks the position up there again. Labels
 * and values therefore stay matched as long as all three use one table in one order.
 */
using System.Globalization;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>The settings of a route the editor's panel offers, in the order it shows them, each with its range (the
/// loader's limits).</summary>
public static class RouteFields
{
    /// <summary>
    /// Static initialisers run in textual order and `All` reads the lengths of both name arrays, so
    /// these must stay above it; below it they would still be null when read.
    /// </summary>
    public static readonly string[] ThemeNames = Names(LevelFormat.RouteThemes);
    public static readonly string[] LookNames = Names(LevelFormat.Looks);

    /// <summary>
    /// Setters receive a float and those for whole numbers cast it, which drops the fraction: 2.9
    /// becomes 2. Rain is instead split at 0.5.
    /// </summary>
    public static readonly IReadOnlyList<EditorField<RouteLevelPlan>> All = new[]
    {
        new EditorField<RouteLevelPlan>
        {
            // The value is a table position, so the maximum is the last index: 5 names give 4. The
            // setter indexes the table unchecked, and a larger value would throw.
            Key = "theme", Label = "Theme", Choices = ThemeNames, Max = ThemeNames.Length - 1,
            ChoicesText = ThemeNames.Length.ToString(CultureInfo.InvariantCulture) + " themes",
            Help = "The streets, country, sky and weather around the road.",
            Get = p => Index(LevelFormat.RouteThemes, p.Theme), Set = (p, v) => p with { Theme = LevelFormat.RouteThemes[(int)v].Value },
        },
        new EditorField<RouteLevelPlan>
        {
            Key = "look", Label = "Road edge", Choices = LookNames, Max = LookNames.Length - 1,
            Help = "Kerbs and pavements, gravel shoulders, or a concrete apron.",
            Get = p => Index(LevelFormat.Looks, p.Look), Set = (p, v) => p with { Look = LevelFormat.Looks[(int)v].Value },
        },
        new EditorField<RouteLevelPlan>
        {
            Key = "roadWidth", Label = "Road width", Unit = "m", Min = LevelRules.RouteRoad.Min, Max = LevelRules.RouteRoad.Max, Step = 0.5f, Decimals = 1,
            Help = "Width of the road, both lanes.",
            Get = p => p.RoadWidth, Set = (p, v) => p with { RoadWidth = v },
        },
        new EditorField<RouteLevelPlan>
        {
            Key = "chances", Label = "Continues", Min = LevelRules.Chances.Min, Max = LevelRules.Chances.Max,
            Help = "How many paid continues the route offers before a touch fails it.",
            Get = p => p.Chances, Set = (p, v) => p with { Chances = (int)v },
        },
        new EditorField<RouteLevelPlan>
        {
            Key = "topSpeed", Label = "Autopilot speed", Unit = "m/s", Min = LevelRules.TopSpeed.Min, Max = LevelRules.TopSpeed.Max, Step = 0.5f, Decimals = 1,
            Help = "How fast the autopilot drives (the check's time, and so the par, follows it).",
            Get = p => p.TopSpeed, Set = (p, v) => p with { TopSpeed = v },
        },
        new EditorField<RouteLevelPlan>
        {
            Key = "rain", Label = "Rain", Choices = new[] { "No", "Yes" }, Max = 1,
            Help = "Wet streets and rain.",
            Get = p => p.Rain ? 1 : 0, Set = (p, v) => p with { Rain = v >= 0.5f },
        },
        new EditorField<RouteLevelPlan>
        {
            Key = "seed", Label = "Dressing seed", Min = 0f, Max = 99999f,
            Help = "Chooses the hazards' props, the finish and the scenery (0: the route's place in the list).",
            Get = p => p.Seed, Set = (p, v) => p with { Seed = (int)v },
        },
        new EditorField<RouteLevelPlan>
        {
            Key = "trafficSeed", Label = "Traffic seed", Min = 0f, Max = 99999f,
            Help = "Where the cars of the streets start.",
            Get = p => p.TrafficSeed, Set = (p, v) => p with { TrafficSeed = (int)v },
        },
    };

    /// <summary>
    /// Matches the key exactly, case included; callers must handle a key that no field has.
    /// </summary>
    public static EditorField<RouteLevelPlan>? Find(string key) => All.FirstOrDefault(f => f.Key == key);

    /// <summary>A table's names as the panel shows them ("nightCity" as "Night city").</summary>
    internal static string[] Names<T>((string Name, T Value)[] table) => table.Select(t => Words(t.Name)).ToArray();

    /// <summary>
    /// Each capital after the first character becomes a space and its lower-case form, so adjacent
    /// capitals split too: "oldTownHD" gives "Old town h d". The first character is handled
    /// separately, so a leading capital gets no space before it.
    /// </summary>
    internal static string Words(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (i == 0) sb.Append(char.ToUpperInvariant(c));
            else if (char.IsUpper(c)) sb.Append(' ').Append(char.ToLowerInvariant(c));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    internal static int Index<T>((string Name, T Value)[] table, T value)
    {
        for (int i = 0; i < table.Length; i++)
            if (EqualityComparer<T>.Default.Equals(table[i].Value, value)) return i;
        // A value missing from the table reads as the first entry; the plan itself keeps its value
        // until a setter runs.
        return 0;
    }
}
