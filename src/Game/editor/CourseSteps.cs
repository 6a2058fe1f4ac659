/*
 * Supplies the route editor with what it needs to list, show and edit the steps of a course. New
 * makes a starting step for a kind, which Insert can put into a plan. Fields describes a step's
 * editable values as getter and setter pairs, and a setter returns a changed copy of the step,
 * which Replace can put back at its index. At goes the other way, from the path in a refusal to
 * the step's index and the field's key. Nothing here alters a step or plan it is given: each edit
 * hands back a plan, so the caller must keep the returned one.
 */
using System.Globalization;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>
/// The steps of a route's course as the editor offers them: the kinds one can add (each with a step to start from),
/// what a step says in the list, its fields with their ranges (named as the file names them, so a refusal of
/// <c>course[7].radius</c> finds its row), and the edits of the list itself: add, remove, move, change.
/// </summary>
public static class CourseSteps
{
    /// <summary>The kinds of step in the order the add menu offers them, by the file's names.</summary>
    public static readonly string[] Kinds =
    {
        LevelFormat.Straight, LevelFormat.Turn, LevelFormat.Coins, LevelFormat.Checkpoint, LevelFormat.Stop, LevelFormat.Hazard,
        LevelFormat.SideRoad, LevelFormat.Oncoming, LevelFormat.Following, LevelFormat.Finish, LevelFormat.Crossing,
        LevelFormat.Roundabout, LevelFormat.Bridge, LevelFormat.Station, LevelFormat.Mark,
    };

    /// <summary>What a kind is called on the screen.</summary>
    public static string KindName(string kind) => kind switch
    {
        LevelFormat.SideRoad => "Side road",
        LevelFormat.Oncoming => "Oncoming traffic",
        LevelFormat.Following => "Traffic ahead",
        _ => RouteFields.Words(kind),
    };

    /// <summary>A new step of <paramref name="kind"/> to start from; a mark takes a name the course has not got.</summary>
    public static CourseStep New(string kind, IReadOnlyList<CourseStep> course) => kind switch
    {
        LevelFormat.Straight => new CourseStep.Straight(60f),
        LevelFormat.Turn => new CourseStep.Turn(90f, 25f),
        LevelFormat.Coins => new CourseStep.Coins(20f, 4),
        LevelFormat.Checkpoint => new CourseStep.Checkpoint(20f),
        LevelFormat.Stop => new CourseStep.Stop(30f),
        LevelFormat.Hazard => new CourseStep.Hazard(HazardKind.RoadWorks, 45f, 16f, RouteSide.Right),
        LevelFormat.SideRoad => new CourseStep.SideRoad(40f, RouteSide.Left, 45f),
        LevelFormat.Oncoming => new CourseStep.Traffic(true, CoursePlace.FromStart(60f), CoursePlace.FromEnd(-40f), 4, 0, 8f),
        LevelFormat.Following => new CourseStep.Traffic(false, CoursePlace.FromStart(60f), CoursePlace.FromEnd(-40f), 3, 0, 7f),
        LevelFormat.Finish => new CourseStep.Finish(40f),
        LevelFormat.Crossing => new CourseStep.Crossing(40f, 3, 7f),
        LevelFormat.Roundabout => new CourseStep.Roundabout(20f, 3, 6f),
        LevelFormat.Bridge => new CourseStep.Bridge(30f, 60f),
        LevelFormat.Station => new CourseStep.Station(30f, 2),
        LevelFormat.Mark => new CourseStep.Mark(FreeMark(course)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a kind of step."),
    };

    /// <summary>
    /// Counts up from mark1 and takes the first name not in use, so a gap is filled: with mark1 and
    /// mark3 in the course the new mark is mark2. The comparison is case-sensitive, so a mark
    /// called Mark1 does not take mark1.
    /// </summary>
    private static string FreeMark(IReadOnlyList<CourseStep> course)
    {
        var names = Marks(course);
        // Needs no upper bound: a course with k marks can block at most k names, so one of the
        // first k + 1 is free.
        for (int n = 1; ; n++)
        {
            // The invariant culture keeps the digits the same on every machine, as the name
            // becomes part of the level and is matched as text.
            string name = "mark" + n.ToString(CultureInfo.InvariantCulture);
            if (!names.Contains(name)) return name;
        }
    }

    /// <summary>The names of the course's marks, in order.</summary>
    public static List<string> Marks(IReadOnlyList<CourseStep> course)
    {
        // A fresh list on each call, in course order and with repeated names kept. A mark's
        // position in it is what the place choices of a lane of traffic are built on.
        var marks = new List<string>();
        foreach (var s in course)
            if (s is CourseStep.Mark m) marks.Add(m.Name);
        return marks;
    }

    /// <summary>
    /// At most one decimal, with a trailing zero dropped: 60 gives "60 m" and 12.34 gives "12.3 m".
    /// This is for reading only, as the rounded text does not hold the exact value.
    /// </summary>
    private static string M(float v) => v.ToString("0.#", CultureInfo.InvariantCulture) + " m";

    /// <summary>
    /// Anything other than Left reads as right, which agrees with SideIndex.
    /// </summary>
    private static string Side(RouteSide s) => s == RouteSide.Left ? "left" : "right";

    /// <summary>
    /// Writes a place as its anchor and a signed distance: 60 past the start gives "start +60", and
    /// 40 before the end gives "end -40". Only the plus is added by hand, because a negative number
    /// brings its own minus. Named marks are quoted, so a mark's name cannot be confused with the
    /// words start and end.
    /// </summary>
    private static string Place(CoursePlace p) =>
        (p.Mark == CoursePlace.Start ? "start" : p.Mark == CoursePlace.End ? "end" : "\"" + p.Mark + "\"")
        + (p.Metres >= 0f ? " +" : " ") + p.Metres.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>What a step says in the list ("Turn 90° right · r 25 m").</summary>
    public static string Describe(CourseStep step) => step switch
    {
        CourseStep.Straight s => "Straight " + M(s.Length) + (s.Rise != 0f ? (s.Rise > 0f ? " up " : " down ") + M(MathF.Abs(s.Rise)) : ""),
        CourseStep.Turn t => "Turn " + MathF.Abs(t.Angle).ToString("0.#", CultureInfo.InvariantCulture) + "° " + (t.Angle >= 0f ? "right" : "left")
            + " · r " + M(t.Radius),
        CourseStep.Coins c => "Coins ×" + c.Count.ToString(CultureInfo.InvariantCulture) + " at +" + M(c.Ahead),
        CourseStep.Checkpoint c => "Checkpoint at +" + M(c.Ahead),
        CourseStep.Stop c => "Stop at +" + M(c.Ahead),
        CourseStep.Finish f => "Finish at +" + M(f.Ahead),
        CourseStep.Hazard h => RouteFields.Words(LevelFormat.NameOf(LevelFormat.Hazards, h.Kind)) + " " + Side(h.Side) + ", " + M(h.Length) + " at +" + M(h.Ahead),
        CourseStep.SideRoad r => "Side road " + Side(r.Side) + (r.Closed ? " (closed)" : "") + " at +" + M(r.Ahead),
        CourseStep.Mark m => "Mark \"" + m.Name + "\"",
        CourseStep.Traffic t => (t.Oncoming ? "Oncoming " : "Traffic ahead ") + (t.Cars + t.Vans).ToString(CultureInfo.InvariantCulture)
            + " · " + Place(t.From) + " → " + Place(t.To),
        CourseStep.Crossing x => "Crossing at +" + M(x.Ahead) + " · " + x.Cars.ToString(CultureInfo.InvariantCulture) + " cars",
        CourseStep.Roundabout r => "Roundabout r " + M(r.Radius) + " · " + r.Cars.ToString(CultureInfo.InvariantCulture) + " cars",
        CourseStep.Bridge b => "Bridge " + M(b.Length) + " at +" + M(b.Ahead),
        CourseStep.Station s => "Station, " + s.Bays.ToString(CultureInfo.InvariantCulture) + " bays at +" + M(s.Ahead),
        _ => LevelFormat.StepName(step),
    };

    /// <summary>
    /// Shares one key, range and help text among the step kinds that have a distance ahead, so they
    /// cannot drift apart. The caller passes the getter and setter because each kind reads and
    /// copies its own type.
    /// </summary>
    private static EditorField<CourseStep> Ahead<T>(Func<T, float> get, Func<T, float, T> set) where T : CourseStep => Num<T>("ahead", "Ahead",
        "m", LevelRules.Ahead, 5f, 1, "How far past the pen's place it lies.", get, set);

    /// <summary>
    /// Builds a number field for steps of type T. The key must be the name the file uses, since
    /// that is how a refused path is matched to its row. A field for a whole number passes 0
    /// decimals and casts to int in its setter, which drops any fraction: 3.9 becomes 3.
    /// </summary>
    private static EditorField<CourseStep> Num<T>(string key, string label, string unit, LevelRules.Limits limits, float step, int decimals,
        string help, Func<T, float> get, Func<T, float, T> set) where T : CourseStep => new()
    {
        // The upper limit is cut to 99999 when the rule's own is higher; the lower one is taken as
        // it is. The casts to T mean a field works only on the kind of step it was made for, and
        // throws on another, so fields must be fetched again when a different kind of step is
        // shown. The setter does not check the range itself.
        Key = key, Label = label, Unit = unit, Min = limits.Min, Max = MathF.Min(limits.Max, 99999f), Step = step, Decimals = decimals, Help = help,
        Get = s => get((T)s), Set = (s, v) => set((T)s, v),
    };

    /// <summary>
    /// Builds a field that picks from a list. Its value is the index of the choice, carried as a
    /// number like any other field's, so the order of the choices must match what the getter
    /// returns and the setter expects.
    /// </summary>
    private static EditorField<CourseStep> Choice<T>(string key, string label, string[] choices, string help,
        Func<T, int> get, Func<T, int, T> set) where T : CourseStep => new()
    {
        // The highest value is the last index, so two choices give a maximum of 1. The cast to int
        // turns the field's number back into an index.
        Key = key, Label = label, Choices = choices, Max = choices.Length - 1, Help = help,
        Get = s => get((T)s), Set = (s, v) => set((T)s, (int)v),
    };

    /// <summary>
    /// The order is tied to SideIndex and SideOf: 0 is left and 1 is right. Reordering the words
    /// alone would make the panel set the opposite side.
    /// </summary>
    private static readonly string[] Sides = { "Left", "Right" };
    /// <summary>
    /// Index 1 must stay the yes, because the setter for a closed side road tests for 1.
    /// </summary>
    private static readonly string[] YesNo = { "No", "Yes" };
    /// <summary>
    /// The names must run in the order of LevelFormat.Hazards, since the hazard setter uses the
    /// chosen index to look up the kind in that table.
    /// </summary>
    private static readonly string[] HazardNames = RouteFields.Names(LevelFormat.Hazards);
    /// <summary>
    /// Shared by straights and bends. It bounds only the climb in metres; the 15 % named in the
    /// straight's help depends on the length as well (9 m over a 60 m straight), so a fixed range
    /// cannot express it.
    /// </summary>
    private static readonly LevelRules.Limits Rise = new(-300f, 300f, "m");

    /// <summary>
    /// The inverse of SideOf; change the two together, or a side would read back as the other after
    /// an edit.
    /// </summary>
    private static int SideIndex(RouteSide s) => s == RouteSide.Left ? 0 : 1;

    private static RouteSide SideOf(int i) => i == 0 ? RouteSide.Left : RouteSide.Right;

    /// <summary>The fields of <paramref name="step"/> in the order the panel shows them; a lane of traffic's ends choose
    /// among the start, the end and the course's <paramref name="marks"/>.</summary>
    public static IReadOnlyList<EditorField<CourseStep>> Fields(CourseStep step, IReadOnlyList<string> marks) => step switch
    {
        CourseStep.Straight => new[]
        {
            Num<CourseStep.Straight>("length", "Length", "m", LevelRules.Length, 5f, 1, "How long the straight is.", s => s.Length, (s, v) => s with { Length = v }),
            Num<CourseStep.Straight>("rise", "Climb", "m", Rise, 1f, 1, "How far the road climbs over it (below 0: falls); at most 15 %.", s => s.Rise, (s, v) => s with { Rise = v }),
        },
        CourseStep.Turn => new[]
        {
            Num<CourseStep.Turn>("angle", "Angle", "°", LevelRules.Angle, 15f, 1, "How far the bend turns: right above 0, left below.", s => s.Angle, (s, v) => s with { Angle = v }),
            Num<CourseStep.Turn>("radius", "Radius", "m", LevelRules.Radius, 1f, 1, "How wide the bend is; the bus turns at 12 m and wider.", s => s.Radius, (s, v) => s with { Radius = v }),
            Num<CourseStep.Turn>("rise", "Climb", "m", Rise, 1f, 1, "How far the road climbs over the bend (below 0: falls).", s => s.Rise, (s, v) => s with { Rise = v }),
        },
        CourseStep.Coins => new[]
        {
            Ahead<CourseStep.Coins>(s => s.Ahead, (s, v) => s with { Ahead = v }),
            Num<CourseStep.Coins>("count", "Coins", "", LevelRules.CoinCount, 1f, 0, "How many coins in the row.", s => s.Count, (s, v) => s with { Count = (int)v }),
            Num<CourseStep.Coins>("spacing", "Spacing", "m", LevelRules.Spacing, 1f, 0, "How far apart the coins are.", s => s.Spacing, (s, v) => s with { Spacing = v }),
        },
        CourseStep.Checkpoint => new[] { Ahead<CourseStep.Checkpoint>(s => s.Ahead, (s, v) => s with { Ahead = v }) },
        CourseStep.Stop => new[] { Ahead<CourseStep.Stop>(s => s.Ahead, (s, v) => s with { Ahead = v }) },
        CourseStep.Finish => new[] { Ahead<CourseStep.Finish>(s => s.Ahead, (s, v) => s with { Ahead = v }) },
        CourseStep.Hazard => new[]
        {
            Choice<CourseStep.Hazard>("kind", "Hazard", HazardNames, "What stands in the way.", s => RouteFields.Index(LevelFormat.Hazards, s.Kind),
                (s, v) => s with { Kind = LevelFormat.Hazards[v].Value }),
            Ahead<CourseStep.Hazard>(s => s.Ahead, (s, v) => s with { Ahead = v }),
            Num<CourseStep.Hazard>("length", "Length", "m", LevelRules.HazardLength, 5f, 0, "How long it is.", s => s.Length, (s, v) => s with { Length = v }),
            Choice<CourseStep.Hazard>("side", "Side", Sides, "Which side of the road.", s => SideIndex(s.Side), (s, v) => s with { Side = SideOf(v) }),
        },
        CourseStep.SideRoad => new[]
        {
            Ahead<CourseStep.SideRoad>(s => s.Ahead, (s, v) => s with { Ahead = v }),
            Choice<CourseStep.SideRoad>("side", "Side", Sides, "Which side it leaves on.", s => SideIndex(s.Side), (s, v) => s with { Side = SideOf(v) }),
            Num<CourseStep.SideRoad>("length", "Length", "m", LevelRules.SideLength, 5f, 0, "How far it runs.", s => s.Length, (s, v) => s with { Length = v }),
            Choice<CourseStep.SideRoad>("closed", "Closed", YesNo, "A barrier closes it (a fail zone behind).", s => s.Closed ? 1 : 0, (s, v) => s with { Closed = v == 1 }),
            Num<CourseStep.SideRoad>("angle", "Angle", "°", LevelRules.SideAngle, 5f, 0, "The angle it leaves at.", s => s.Angle, (s, v) => s with { Angle = v }),
        },
        CourseStep.Traffic => TrafficFields(marks),
        CourseStep.Crossing => new[]
        {
            Ahead<CourseStep.Crossing>(s => s.Ahead, (s, v) => s with { Ahead = v }),
            Num<CourseStep.Crossing>("cars", "Cars", "", LevelRules.CrossingCars, 1f, 0, "Cars crossing the course there.", s => s.Cars, (s, v) => s with { Cars = (int)v }),
            Num<CourseStep.Crossing>("speed", "Speed", "m/s", LevelRules.CarSpeed, 0.5f, 1, "How fast they drive.", s => s.Speed, (s, v) => s with { Speed = v }),
        },
        CourseStep.Roundabout => new[]
        {
            Num<CourseStep.Roundabout>("radius", "Radius", "m", LevelRules.RingRadius, 1f, 0, "The roundabout's radius.", s => s.Radius, (s, v) => s with { Radius = v }),
            Num<CourseStep.Roundabout>("cars", "Cars", "", LevelRules.RingCars, 1f, 0, "Cars going round.", s => s.Cars, (s, v) => s with { Cars = (int)v }),
            Num<CourseStep.Roundabout>("speed", "Speed", "m/s", LevelRules.CarSpeed, 0.5f, 1, "How fast they drive.", s => s.Speed, (s, v) => s with { Speed = v }),
        },
        CourseStep.Bridge => new[]
        {
            Ahead<CourseStep.Bridge>(s => s.Ahead, (s, v) => s with { Ahead = v }),
            Num<CourseStep.Bridge>("length", "Length", "m", LevelRules.BridgeLength, 5f, 0, "How long the bridge is.", s => s.Length, (s, v) => s with { Length = v }),
        },
        CourseStep.Station => new[]
        {
            Ahead<CourseStep.Station>(s => s.Ahead, (s, v) => s with { Ahead = v }),
            Num<CourseStep.Station>("bays", "Bays", "", LevelRules.Bays, 1f, 0, "Bus bays at the station.", s => s.Bays, (s, v) => s with { Bays = (int)v }),
        },
        _ => Array.Empty<EditorField<CourseStep>>(),
    };

    /// <summary>
    /// Built apart from the other kinds because its place choices depend on the course's marks. The
    /// getters and setters hold on to the marks list and look into it when called, so it must not
    /// change while these fields are in use; after a mark is added, renamed or removed, ask for the
    /// fields again.
    /// </summary>
    private static EditorField<CourseStep>[] TrafficFields(IReadOnlyList<string> marks)
    {
        // Two fixed entries come first, then the marks, so mark i sits at i + 2. With marks "a"
        // and "b" the list is the start, the end, "a", "b", and "b" is choice 3. Of and MarkOf
        // below rely on this same shift.
        var places = new string[marks.Count + 2];
        places[0] = "The start";
        places[1] = "The end";
        for (int i = 0; i < marks.Count; i++) places[i + 2] = "\"" + marks[i] + "\"";
        // Turns a place into its choice. If two marks share a name the first is shown, whichever
        // was picked, as a place stores the name and not the position.
        int Of(CoursePlace p) => p.Mark == CoursePlace.Start ? 0 : p.Mark == CoursePlace.End ? 1 : Math.Max(0, IndexOf(marks, p.Mark) + 2);
        // Turns a choice back into the name a place stores: 0 and 1 give the start and end names,
        // and 2 gives the first mark.
        string MarkOf(int i) => i == 0 ? CoursePlace.Start : i == 1 ? CoursePlace.End : marks[i - 2];
        // Each end of the lane is one value edited through two rows, so every setter copies the
        // place and changes just its half. Moving an end at "end -40" to mark1 gives "mark1 -40",
        // with the distance kept.
        return new[]
        {
            Choice<CourseStep.Traffic>("oncoming", "Lane", new[] { "Going ahead", "Oncoming" }, "The bus's lane (going its way) or the other.",
                s => s.Oncoming ? 1 : 0, (s, v) => s with { Oncoming = v == 1 }),
            Choice<CourseStep.Traffic>("fromMark", "From", places, "Where the lane of cars begins: the start, the end or a mark.",
                s => Of(s.From), (s, v) => s with { From = s.From with { Mark = MarkOf(v) } }),
            Num<CourseStep.Traffic>("from", "From + m", "m", LevelRules.Place, 10f, 0, "Metres past that place (below 0: before it).",
                s => s.From.Metres, (s, v) => s with { From = s.From with { Metres = v } }),
            Choice<CourseStep.Traffic>("toMark", "To", places, "Where the lane of cars ends.", s => Of(s.To), (s, v) => s with { To = s.To with { Mark = MarkOf(v) } }),
            Num<CourseStep.Traffic>("to", "To + m", "m", LevelRules.Place, 10f, 0, "Metres past that place (below 0: before it).",
                s => s.To.Metres, (s, v) => s with { To = s.To with { Metres = v } }),
            Num<CourseStep.Traffic>("cars", "Cars", "", LevelRules.LaneCars, 1f, 0, "Cars in the lane.", s => s.Cars, (s, v) => s with { Cars = (int)v }),
            Num<CourseStep.Traffic>("vans", "Vans", "", LevelRules.LaneVans, 1f, 0, "Vans in the lane.", s => s.Vans, (s, v) => s with { Vans = (int)v }),
            Num<CourseStep.Traffic>("speed", "Speed", "m/s", LevelRules.CarSpeed, 0.5f, 1, "How fast they drive.", s => s.Speed, (s, v) => s with { Speed = v }),
        };
    }

    /// <summary>
    /// The read-only list interface has no search of its own. Finds the first exact, case-sensitive
    /// match, or -1.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return -1;
    }

    // ---------------------------------------------------------------- edits of the list

    /// <summary>The plan with <paramref name="step"/> put in at <paramref name="index"/> (0 to the course's length).</summary>
    public static RouteLevelPlan Insert(RouteLevelPlan plan, int index, CourseStep step)
    {
        // Works on a copy, as the edits below do too, so whoever still holds the old plan, such as
        // an undo history, sees it unchanged.
        var list = plan.Course.ToList();
        // An index outside the course is pulled to the nearest end instead of throwing: -1 puts
        // the step first, and the course's length or more puts it last.
        list.Insert(Math.Clamp(index, 0, list.Count), step);
        return plan with { Course = list };
    }

    /// <summary>The plan without step <paramref name="index"/>.</summary>
    public static RouteLevelPlan Remove(RouteLevelPlan plan, int index)
    {
        // Hands back the very same plan when the index names no step, for instance -1 for no
        // selection. The edit history counts a change to an equal level as no step, so this adds
        // nothing to undo.
        if (index < 0 || index >= plan.Course.Count) return plan;
        var list = plan.Course.ToList();
        list.RemoveAt(index);
        return plan with { Course = list };
    }

    /// <summary>The plan with step <paramref name="index"/> moved by <paramref name="by"/> places (kept inside the course).</summary>
    public static RouteLevelPlan Move(RouteLevelPlan plan, int index, int by)
    {
        // The target stops at the ends: in a course of 5 steps, moving step 3 by 4 lands on 4, and
        // moving step 4 by 1 stays on 4, which the next check treats as no change.
        int to = Math.Clamp(index + by, 0, plan.Course.Count - 1);
        if (index < 0 || index >= plan.Course.Count || to == index) return plan;
        var list = plan.Course.ToList();
        var step = list[index];
        list.RemoveAt(index);
        // The target needs no shift after the removal, because it is the index the step has in the
        // finished list. Moving A by 2 in A, B, C leaves B, C, then inserts at 2 to give B, C, A.
        list.Insert(to, step);
        return plan with { Course = list };
    }

    /// <summary>The plan with step <paramref name="index"/> made <paramref name="step"/>.</summary>
    public static RouteLevelPlan Replace(RouteLevelPlan plan, int index, CourseStep step)
    {
        // The new step may be of another kind; only the index is checked.
        if (index < 0 || index >= plan.Course.Count) return plan;
        var list = plan.Course.ToList();
        list[index] = step;
        return plan with { Course = list };
    }

    /// <summary>The step and the field of the file a path such as <c>course[7].radius</c> names (-1 and "" when it names none).</summary>
    public static (int Step, string Field) At(string path)
    {
        // Paths to other parts of the level stop here; the match is exact, lower case included.
        if (!path.StartsWith("course[", StringComparison.Ordinal)) return (-1, "");
        int close = path.IndexOf(']');
        // The number starts at 7, just after the opening bracket. Only plain digits pass, so
        // "course[]", "course[-1]" and "course[ 7]" name no step and a returned index is never
        // negative. It is not compared with the course's length, which is left to the caller.
        if (close < 0 || !int.TryParse(path.AsSpan(7, close - 7), NumberStyles.None, CultureInfo.InvariantCulture, out int step)) return (-1, "");
        // Skips the bracket and the one character after it without looking at it: in
        // "course[7].radius" the bracket is at 8 and the field starts at 10. A path that ends at
        // the bracket gives the step with an empty field.
        string field = close + 2 <= path.Length ? path[Math.Min(close + 2, path.Length)..] : "";
        return (step, field);
    }
}
