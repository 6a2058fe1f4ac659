/*
 * Decides whether a level may be built and driven, and reports the first broken rule as a path
 * into the level plus a sentence. Check picks CheckParking or CheckRoute by the level's kind; both
 * test single values and text first, so the costly road laying only meets values already in range.
 * Helpers signal a fault by throwing the private Broken, which Check turns into a returned
 * LevelFault. CourseFault returns its fault instead, and CheckCourse rethrows it so that both
 * styles end in Check. The shared state is two lazily computed coin maxima, read only when a
 * player's level is checked.
 */
using System.Globalization;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Parking;

namespace BusBay.Game.Content;

/// <summary>A rule a level breaks: where (a path into the file, as <c>course[7].radius</c>) and what.</summary>
public readonly record struct LevelFault(string Path, string Rule)
{
    /// <summary>
    /// With an empty path the rule stands alone, so no stray colon leads the message; otherwise the
    /// two join as "course[7].radius: ...".
    /// </summary>
    public override string ToString() => Path.Length == 0 ? Rule : Path + ": " + Rule;
}

/// <summary>
/// The rules a level must keep to be built and driven: every number finite and in its range, the poses inside the
/// world, a course that makes a drivable road (no crossing itself, no bend tighter than the bus turns, a finish),
/// and no more than the game can build. The same rules hold for the game's own levels and the players'; players'
/// levels also may not hold more coins than the richest of the game's own of their kind.
/// </summary>
public static class LevelRules
{
    /// <summary>The tightest bend a bus takes.</summary>
    public const float BusTurn = 12f;

    /// <summary>The steepest climb a bus takes, rise over run.</summary>
    public const float Steepest = 0.15f;

    /// <summary>How far from the middle of the world a parking level's poses may lie, across and up or down.</summary>
    public const float WorldHalf = 1500f, WorldHeight = 200f;

    /// <summary>
    /// Text compares these with string.Length, which counts UTF-16 units, so a character outside
    /// the basic plane uses up two.
    /// </summary>
    public const int MaxTitle = 40, MaxSubtitle = 80, MaxAuthor = 40;

    /// <summary>The most steps a course has and the longest road it draws.</summary>
    public const int MaxSteps = 400;
    /// <summary>
    /// CheckRoute adds up the length step by step and compares it with this before anything is
    /// drawn, so an overlong course is refused without laying it.
    /// </summary>
    public const float MaxCourse = 6000f;

    /// <summary>How far ahead of the pen a step may place something.</summary>
    public const float MaxAhead = 2000f;

    /// <summary>The most cars of all the lanes of a route together.</summary>
    public const int MaxCars = 80;

    /// <summary>A number's allowed values, with the unit and why the ends are where they are (for the messages).</summary>
    public readonly record struct Limits(float Min, float Max, string Unit, string WhyMin, string WhyMax)
    {
        /// <summary>
        /// The reasons are printed straight after the limit's amount, as in "radius 10 m is below
        /// the 12 m the bus can turn", so a new one must read on from a number. This form fills in
        /// stock wording.
        /// </summary>
        public Limits(float min, float max, string unit) : this(min, max, unit, "the least the game allows", "the most the game allows") { }
    }

    // Parking levels.
    public static readonly Limits ParkingRoadWidth = new(9f, 16f, "m", "the narrowest road the game lays for a bus", "the widest road the game lays");
    public static readonly Limits TurnRadius = new(BusTurn, 60f, "m", "the bus can turn", "the widest bend the road search lays");
    public static readonly Limits BayWidth = new(3.2f, 6f, "m", "a bus fits in", "the widest bay the car park has");
    public static readonly Limits BayOffset = new(-5f, 5f, "m");
    public static readonly Limits TopSpeed = new(4f, 16f, "m/s");
    public static readonly Limits ParkingObstacles = new(0f, 3f, "", "none", "the road takes");
    /// <summary>
    /// Bounds the poses only. The road between them may bow out further, and CheckParkingRoad gives
    /// it 300 m more across and 50 m more in height.
    /// </summary>
    public static readonly Limits Across = new(-WorldHalf, WorldHalf, "m", "the world reaches", "the world reaches");
    public static readonly Limits Height = new(-WorldHeight, WorldHeight, "m", "the world reaches", "the world reaches");
    public static readonly Limits Tilt = new(-30f, 30f, "°", "a bus stands on", "a bus stands on");
    /// <summary>
    /// Two full turns either way are allowed, so a heading need not be brought into one turn before
    /// it is stored.
    /// </summary>
    public static readonly Limits Heading = new(-720f, 720f, "°");
    /// <summary>
    /// As a float, int.MaxValue rounds up to 2147483648, and so does the largest seed when it is
    /// compared, so in effect only negative seeds are refused.
    /// </summary>
    public static readonly Limits Seed = new(0f, int.MaxValue, "");

    // Routes.
    public static readonly Limits RouteRoad = new(6f, 12f, "m", "the narrowest road a bus drives", "the widest road the game lays");
    public static readonly Limits Chances = new(0f, 5f, "");
    public static readonly Limits Length = new(0.5f, 2000f, "m", "the shortest piece of road the pen draws", "the longest piece of road the pen draws");
    /// <summary>
    /// The range includes zero, but CheckRoute separately refuses a turn of less than 1° either
    /// way.
    /// </summary>
    public static readonly Limits Angle = new(-180f, 180f, "°", "one bend turns", "one bend turns");
    public static readonly Limits Radius = new(BusTurn, 1000f, "m", "the bus can turn", "the widest bend the pen draws");
    /// <summary>
    /// The least is zero, so a step can place things at the pen or beyond it, not on road behind
    /// it.
    /// </summary>
    public static readonly Limits Ahead = new(0f, MaxAhead, "m", "the pen's place", "the pen reaches ahead");
    public static readonly Limits CoinCount = new(1f, 20f, "", "a row holds", "a row holds");
    public static readonly Limits Spacing = new(2f, 50f, "m");
    public static readonly Limits HazardLength = new(1f, 500f, "m");
    public static readonly Limits SideLength = new(10f, 200f, "m");
    public static readonly Limits SideAngle = new(45f, 135f, "°", "a side road leaves at", "a side road leaves at");
    public static readonly Limits LaneCars = new(0f, 20f, "");
    public static readonly Limits LaneVans = new(0f, 10f, "");
    public static readonly Limits CarSpeed = new(3f, 15f, "m/s");
    public static readonly Limits CrossingCars = new(0f, 12f, "");
    public static readonly Limits RingRadius = new(BusTurn, 40f, "m", "the bus can turn", "the widest roundabout the game builds");
    public static readonly Limits RingCars = new(0f, 10f, "");
    public static readonly Limits BridgeLength = new(10f, 200f, "m");
    public static readonly Limits Bays = new(1f, 6f, "", "a station has", "a station has");
    /// <summary>
    /// Negative metres are allowed because a lane's end is given as a mark plus metres and may lie
    /// before its mark. CourseFault later checks where on the course the end really falls.
    /// </summary>
    public static readonly Limits Place = new(-MaxCourse, MaxCourse, "m");

    /// <summary>The richest of the game's own levels of each kind: a player's level may hold no more coins.</summary>
    public static int MostCoins(LevelKind kind) => kind == LevelKind.Parking ? MostParkingCoins.Value : MostRouteCoins.Value;

    /// <summary>
    /// Counting parking coins needs the layout of each of the game's levels, so the work waits
    /// until a player's level asks. One thread computes while others wait, and an exception from
    /// the factory is kept and thrown again. The factory must not come back to this Value, since
    /// Lazy throws on re-entry: a check made inside ParkingLayout has to pass player as false.
    /// </summary>
    private static readonly Lazy<int> MostParkingCoins = new(() =>
    {
        var game = LevelCatalog.Game;
        int most = 0;
        for (int level = 1; level <= game.ParkingCount; level++) most = Math.Max(most, game.ParkingLayout(level).Coins.Count);
        return most;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Cheaper than the parking count, since a route's coins are written in its steps and nothing
    /// has to be laid.
    /// </summary>
    private static readonly Lazy<int> MostRouteCoins = new(() =>
    {
        int most = 0;
        foreach (var plan in LevelCatalog.Game.Routes) most = Math.Max(most, CoinsOf(plan));
        return most;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>How many coins a route's course lays.</summary>
    public static int CoinsOf(RouteLevelPlan plan)
    {
        // Sums the declared counts, the same sum CheckRoute makes for a player's level, so the
        // limit and the tested value are measured alike.
        int n = 0;
        foreach (var step in plan.Course)
            if (step is CourseStep.Coins c) n += c.Count;
        return n;
    }

    /// <summary>
    /// Checks a level; the first rule it breaks, or null. <paramref name="deep"/> also lays its road (a parking
    /// level's road search takes a few tens of milliseconds) and checks what the road makes; <paramref name="player"/>
    /// also holds it to the game's richest level's coins.
    /// </summary>
    public static LevelFault? Check(LevelFile level, bool deep = true, bool player = true)
    {
        // Only Broken is caught. Any other exception, such as one thrown while the road is laid,
        // goes through to the caller.
        try
        {
            // Parking being set decides the kind, even if Route is set as well. Without it Route
            // must be there, as it is used unchecked.
            if (level.Parking is { } row) CheckParking(row, deep, player);
            else CheckRoute(level.Route!, deep, player);
            return null;
        }
        catch (Broken b)
        {
            return b.Fault;
        }
    }

    /// <summary>Checks a level and lays its road; a parking level's layout comes back for the caller to keep.</summary>
    public static LevelFault? Check(LevelFile level, bool player, out ParkingLevelLayout? layout)
    {
        // Cleared first, so the caller gets null for a route and for a level that breaks a rule; a
        // layout comes back only for a parking level that passed in full.
        layout = null;
        try
        {
            if (level.Parking is { } row) layout = CheckParking(row, true, player);
            else CheckRoute(level.Route!, true, player);
            return null;
        }
        catch (Broken b)
        {
            return b.Fault;
        }
    }

    /// <summary>
    /// Carries a fault from any depth of helper straight up to Check, so the checks between need no
    /// result to pass along.
    /// </summary>
    private sealed class Broken(LevelFault fault) : Exception(fault.ToString())
    {
        public LevelFault Fault { get; } = fault;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers write "throw Fault(...)" and the
    /// compiler knows that the path ends there.
    /// </summary>
    private static Broken Fault(string path, string rule) => new(new LevelFault(path, rule));

    public static string Number(float v)
    {
        // Catches negative zero too, which compares equal to 0 and would otherwise print with a
        // minus sign.
        if (v == 0f) return "0";
        float a = MathF.Abs(v);
        // Everyday sizes get up to three decimals: 12.3456 gives "12.346". Very small or large
        // ones get four significant digits, so 0.0004 stays "0.0004" instead of rounding to "0",
        // and 20000000 gives "2E+07". The invariant culture keeps the decimal point the same on
        // each machine.
        return a >= 0.001f && a < 1e7f ? v.ToString("0.###", CultureInfo.InvariantCulture) : v.ToString("G4", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Counts have no unit and print bare, degrees sit against the number, and other units follow
    /// after a space.
    /// </summary>
    private static string Amount(float v, string unit) => unit.Length == 0 ? Number(v) : unit == "°" ? Number(v) + "°" : Number(v) + " " + unit;

    /// <summary>Checks one number against its limits; the message names the value and the limit it passes.</summary>
    public static void In(string path, string name, float v, Limits l)
    {
        // Has to come before the comparisons: NaN is neither below nor above a limit and would
        // pass both. The limits themselves are allowed values.
        if (!float.IsFinite(v)) throw Fault(path, $"{name} must be a finite number");
        if (v < l.Min) throw Fault(path, $"{name} {Amount(v, l.Unit)} is below the {Amount(l.Min, l.Unit)} {l.WhyMin}");
        if (v > l.Max) throw Fault(path, $"{name} {Amount(v, l.Unit)} is above the {Amount(l.Max, l.Unit)} {l.WhyMax}");
    }

    /// <summary>
    /// Taken for whole numbers, which need no finite test. The value becomes a float for the
    /// comparison, which is exact up to 16777216, far above the count limits used here.
    /// </summary>
    private static void In(string path, string name, int v, Limits l)
    {
        if (v < l.Min) throw Fault(path, $"{name} {Amount(v, l.Unit)} is below the {Amount(l.Min, l.Unit)} {l.WhyMin}");
        if (v > l.Max) throw Fault(path, $"{name} {Amount(v, l.Unit)} is above the {Amount(l.Max, l.Unit)} {l.WhyMax}");
    }

    /// <summary>A name or a line of text: not too long, no control characters, no broken characters.</summary>
    public static void Text(string path, string name, string text, int max, bool needed)
    {
        // Text of only spaces counts as empty. The text itself must not be null, which is why
        // CheckRoute turns a missing mark name into "" before the call.
        if (needed && text.Trim().Length == 0) throw Fault(path, $"the {name} is empty");
        if (text.Length > max) throw Fault(path, $"the {name} is {text.Length} characters long, more than the {max} the list shows");
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // A proper pair is stepped over as one character, so a surrogate that reaches the next
            // test stands alone or in the wrong order.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) throw Fault(path, $"the {name} holds a broken character");
            // IsControl does not cover the characters listed here: the line and paragraph
            // separators, which can break a line, and the direction embeddings, overrides and
            // isolates, which can reorder the text shown around them.
            if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u202A' or '\u202B' or '\u202C' or '\u202D' or '\u202E'
                or '\u2066' or '\u2067' or '\u2068' or '\u2069')
                throw Fault(path, $"the {name} holds a control character (U+{(int)c:X4})");
        }
    }

    private static void Known<T>(string path, string name, T value, (string Name, T Value)[] table) where T : struct
    {
        // The format's own table is the list of allowed values, so a number cast to an enum
        // without an entry there is refused, and a new value passes as soon as the table has it.
        foreach (var (_, v) in table)
            if (EqualityComparer<T>.Default.Equals(v, value)) return;
        throw Fault(path, $"{name} {value} is not one the game has");
    }

    // ---------------------------------------------------------------- parking levels

    private static ParkingLevelLayout? CheckParking(ParkingLevelRow row, bool deep, bool player)
    {
        // From here to the deep test only stored values are looked at. The order matters to what
        // is reported, since the first fault ends the check.
        Text("title", "title", row.Title, MaxTitle, true);
        Text("author", "author", row.Author, MaxAuthor, false);
        Known("theme", "theme", row.Theme, LevelFormat.ParkingThemes);
        In("roadWidth", "road width", row.RoadWidth, ParkingRoadWidth);
        In("turnRadius", "radius", row.TurnRadius, TurnRadius);
        In("bayWidth", "bay width", row.BayWidth, BayWidth);
        In("bayOffset", "bay offset", row.BayOffset, BayOffset);
        if (row.ReversesIn && row.BayOffset != 0f) throw Fault("bayOffset", "a bay the bus reverses into lies straight behind the entry (offset 0)");
        In("topSpeed", "top speed", row.TopSpeed, TopSpeed);
        In("obstacles", "obstacles", row.Obstacles, ParkingObstacles);
        if (row.FirstObstacle is not (0 or 1)) throw Fault("firstObstacle", $"obstacle kind {row.FirstObstacle} is not one the game has");
        In("seed", "seed", row.Seed, Seed);
        // Pose counts from 1 while the path into the level counts from 0, so pose 2 is reported as
        // respawn[1].
        for (int c = 1; c <= 3; c++)
        {
            var pose = row.Pose(c);
            string at = $"respawn[{c - 1}]";
            In(at + ".position[0]", "x", pose.Position.X, Across);
            In(at + ".position[1]", "height", pose.Position.Y, Height);
            In(at + ".position[2]", "z", pose.Position.Z, Across);
            In(at + ".rotation[0]", "pitch", pose.Euler.X, Tilt);
            In(at + ".rotation[1]", "heading", pose.Euler.Y, Heading);
            In(at + ".rotation[2]", "roll", pose.Euler.Z, Tilt);
            // Each pose is measured against the one before it, and the first against the fixed
            // start. Poses that are not neighbours, such as 1 and 3, are not compared here.
            var before = c == 1 ? ParkingLevels.Start : row.Pose(c - 1);
            // Height is left out, so a pose 50 m straight above the one before it is 0 m apart and
            // is refused.
            float apart = Vector2.Distance(new Vector2(before.Position.X, before.Position.Z), new Vector2(pose.Position.X, pose.Position.Z));
            if (apart < 30f)
                throw Fault(at + ".position", $"the pose lies {Number(apart)} m from the {(c == 1 ? "start" : "pose before it")}, closer than the 30 m a bus needs between them");
        }
        // Null here means only that no road was laid, not that a rule was broken; faults are
        // thrown.
        if (!deep) return null;

        ParkingLevelLayout layout;
        try
        {
            layout = ParkingLayouts.Generate(row);
        }
        catch (InvalidOperationException e)
        {
            // An InvalidOperationException from the search is read as "these poses allow no road"
            // and blamed on the poses as a group. Its message goes in brackets, so a final full
            // stop is cut off.
            throw Fault("respawn", "no road can be laid from the start through the three poses to a car park (" + e.Message.TrimEnd('.') + ")");
        }
        CheckParkingRoad(layout);
        if (player)
        {
            // A parking level's coins are known only once its road is laid, so a check that is not
            // deep does not hold it to this limit.
            int most = MostCoins(LevelKind.Parking);
            if (layout.Coins.Count > most)
                throw Fault("respawn", $"the road lays {layout.Coins.Count} coins, more than the {most} of the richest of the game's parking levels");
        }
        return layout;
    }

    /// <summary>What the road search laid: bends a bus takes, climbs it takes, no stretch over another, inside the world.</summary>
    private static void CheckParkingRoad(ParkingLevelLayout layout)
    {
        var road = layout.Road;
        // Names the pose whose leg holds a road sample, where Poses[c] is the sample index of pose
        // c. With Poses[1] at 40 and Poses[2] at 90, sample 60 gives respawn[1]. Samples past the
        // third pose belong to no single one and give "respawn".
        string Leg(int i)
        {
            for (int c = 1; c <= 3; c++)
                if (i <= layout.Poses[c]) return $"respawn[{c - 1}]";
            return "respawn";
        }
        for (int i = 0; i < road.Length; i++)
        {
            var r = road[i];
            if (!float.IsFinite(r.Position.X) || !float.IsFinite(r.Position.Y) || !float.IsFinite(r.Position.Z))
                throw Fault(Leg(i), "the road to this pose leaves the world");
            // Curvature is one over the radius, so 12 m is 0.0833. The small allowance lets an arc
            // laid at exactly 12 m pass despite rounding; it admits about 11.99 m.
            if (MathF.Abs(r.Curvature) > 1f / BusTurn + 1e-4f)
                throw Fault(Leg(i), $"the road to this pose bends at {Number(1f / MathF.Abs(r.Curvature))} m, tighter than the {Number(BusTurn)} m the bus can turn");
            if (MathF.Abs(r.Position.X) > WorldHalf + 300f || MathF.Abs(r.Position.Z) > WorldHalf + 300f || MathF.Abs(r.Position.Y) > WorldHeight + 50f)
                throw Fault(Leg(i), "the road to this pose leaves the world");
        }
        for (int i = 1; i < road.Length; i++)
        {
            // The floor of 1 cm keeps the division from failing when two samples share the same
            // place in plan.
            float run = MathF.Max(0.01f, Vector2.Distance(road[i].Plan, road[i - 1].Plan));
            float grade = MathF.Abs(road[i].Position.Y - road[i - 1].Position.Y) / run;
            // Compares neighbouring samples with 3 points of slack, so a stretch between 15% and
            // 18% passes, while the message quotes the 15%.
            if (grade > Steepest + 0.03f)
                throw Fault(Leg(i), $"the road to this pose climbs {Number(grade * 100f)}%, steeper than the {Number(Steepest * 100f)}% a bus takes");
        }
        // A stretch of road may pass over another (a hairpin that climbs), but not across it on the same level.
        float width = layout.RoadWidth;
        // Height differences of 5 m or more count as passing over. The pattern fails on null, so
        // the fault is thrown only when a pair is found; b is the later sample, and its leg takes
        // the blame.
        if (Crossing(road.Length, i => road[i].Position, ParkingRoad.SampleStep, width, 5f) is (int a, int b))
            throw Fault(Leg(b), $"the road to this pose runs into the road laid {Number((b - a) * ParkingRoad.SampleStep)} m before it");
    }

    /// <summary>Two samples of one road (a sample every <paramref name="step"/> metres) more than a few road widths apart
    /// along it but closer than a road width across, and less than <paramref name="clearance"/> apart in height.</summary>
    private static (int, int)? Crossing(int count, Func<int, Vector3> at, float step, float width, float clearance)
    {
        // Samples are sorted into square cells one road width across, so each is compared with
        // those in the nine cells around it rather than with the whole road.
        float cell = width;
        var grid = new Dictionary<(int, int), List<int>>();
        // Samples close along the road are close in space anyway and must not count. For a width
        // of 10 m and a step of 2 m this is 24 / 2 + 1 = 13, so only samples more than 26 m apart
        // along the road are compared.
        int skip = (int)MathF.Ceiling(2f * (width + 2f) / step) + 1;
        float near = width + 1f;
        for (int i = 0; i < count; i++)
        {
            var p = at(i);
            int cx = (int)MathF.Floor(p.X / cell), cz = (int)MathF.Floor(p.Z / cell);
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!grid.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                    foreach (int j in list)
                    {
                        if (i - j <= skip) continue;
                        var q = at(j);
                        if (MathF.Abs(p.Y - q.Y) >= clearance) continue;
                        float ddx = p.X - q.X, ddz = p.Z - q.Z;
                        // The later sample, i, is the first along the road to meet an older
                        // stretch. The earlier one, j, is whichever the cell scan reaches first,
                        // not always the nearest.
                        if (ddx * ddx + ddz * ddz < near * near) return (j, i);
                    }
                }
            // Added only after its own search, so a sample never meets itself and each j in the
            // lists is smaller than i.
            if (!grid.TryGetValue((cx, cz), out var own)) grid[(cx, cz)] = own = new List<int>();
            own.Add(i);
        }
        return null;
    }

    // ---------------------------------------------------------------- routes

    private static string StepPath(int i) => "course[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Walks the steps once, testing each and adding up length, coins, cars and finishes, then
    /// judges the totals and the lanes' marks. Laying the course comes last, so the pen draws only
    /// steps that have passed.
    /// </summary>
    private static void CheckRoute(RouteLevelPlan plan, bool deep, bool player)
    {
        Text("title", "title", plan.Title, MaxTitle, true);
        Text("subtitle", "subtitle", plan.Subtitle, MaxSubtitle, false);
        Text("author", "author", plan.Author, MaxAuthor, false);
        Known("theme", "theme", plan.Theme, LevelFormat.RouteThemes);
        Known("look", "look", plan.Look, LevelFormat.Looks);
        In("roadWidth", "road width", plan.RoadWidth, RouteRoad);
        In("chances", "chances", plan.Chances, Chances);
        In("topSpeed", "top speed", plan.TopSpeed, TopSpeed);
        In("seed", "seed", plan.Seed, Seed);
        In("trafficSeed", "traffic seed", plan.TrafficSeed, Seed);
        var steps = plan.Course;
        if (steps.Count == 0) throw Fault("course", "the course has no steps");
        if (steps.Count > MaxSteps) throw Fault("course", $"the course has {steps.Count} steps, more than the {MaxSteps} the game builds");

        // Ordinal comparison makes names that differ only in case two separate marks.
        var marks = new HashSet<string>(StringComparer.Ordinal);
        float drawn = 0f;
        int finishes = 0, coins = 0, cars = 0;
        for (int i = 0; i < steps.Count; i++)
        {
            string at = StepPath(i);
            switch (steps[i])
            {
                case null:
                    throw Fault(at, "the step is missing");
                case CourseStep.Straight s:
                    In(at + ".length", "length", s.Length, Length);
                    Climb(at, s.Length, s.Rise);
                    drawn += s.Length;
                    break;
                case CourseStep.Turn t:
                    In(at + ".angle", "angle", t.Angle, Angle);
                    // Without this a turn could draw next to nothing: 0.5° at 12 m is a road of
                    // about 0.1 m.
                    if (MathF.Abs(t.Angle) < 1f) throw Fault(at + ".angle", $"angle {Number(t.Angle)}° is less than the 1° a bend turns (use a straight)");
                    In(at + ".radius", "radius", t.Radius, Radius);
                    // Length of the bend along its arc: 90° at 12 m gives 18.85 m, which in turn
                    // allows a rise of at most 2.83 m.
                    float arc = MathF.Abs(t.Angle) * MathX.Deg2Rad * t.Radius;
                    Climb(at, arc, t.Rise);
                    drawn += arc;
                    break;
                case CourseStep.Coins c:
                    In(at + ".ahead", "ahead", c.Ahead, Ahead);
                    In(at + ".count", "count", c.Count, CoinCount);
                    In(at + ".spacing", "spacing", c.Spacing, Spacing);
                    coins += c.Count;
                    break;
                case CourseStep.Checkpoint c:
                    In(at + ".ahead", "ahead", c.Ahead, Ahead);
                    break;
                case CourseStep.Stop c:
                    In(at + ".ahead", "ahead", c.Ahead, Ahead);
                    break;
                case CourseStep.Finish f:
                    In(at + ".ahead", "ahead", f.Ahead, Ahead);
                    // Tested at once so that the second finish is named; a course without one can
                    // only be known after the loop.
                    if (++finishes > 1) throw Fault(at, "the course has a second finish");
                    break;
                case CourseStep.Hazard h:
                    Known(at + ".kind", "hazard", h.Kind, LevelFormat.Hazards);
                    In(at + ".ahead", "ahead", h.Ahead, Ahead);
                    In(at + ".length", "length", h.Length, HazardLength);
                    Known(at + ".side", "side", h.Side, LevelFormat.Sides);
                    break;
                case CourseStep.SideRoad r:
                    In(at + ".ahead", "ahead", r.Ahead, Ahead);
                    Known(at + ".side", "side", r.Side, LevelFormat.Sides);
                    In(at + ".length", "length", r.Length, SideLength);
                    In(at + ".angle", "angle", r.Angle, SideAngle);
                    break;
                case CourseStep.Mark m:
                    Text(at + ".name", "mark's name", m.Name ?? "", 32, true);
                    // Lanes may refer to these two names without any mark step, so a mark using
                    // one would make such a reference ambiguous.
                    if (m.Name is CoursePlace.Start or CoursePlace.End) throw Fault(at + ".name", $"\"{m.Name}\" is the name of the course's own {m.Name}");
                    if (!marks.Add(m.Name!)) throw Fault(at + ".name", $"the course has a second mark named \"{m.Name}\"");
                    break;
                case CourseStep.Traffic t:
                    In(at + ".from", "from", t.From.Metres, Place);
                    In(at + ".to", "to", t.To.Metres, Place);
                    In(at + ".cars", "cars", t.Cars, LaneCars);
                    In(at + ".vans", "vans", t.Vans, LaneVans);
                    In(at + ".speed", "speed", t.Speed, CarSpeed);
                    cars += t.Cars + t.Vans;
                    break;
                case CourseStep.Crossing x:
                    In(at + ".ahead", "ahead", x.Ahead, Ahead);
                    In(at + ".cars", "cars", x.Cars, CrossingCars);
                    In(at + ".speed", "speed", x.Speed, CarSpeed);
                    cars += x.Cars;
                    break;
                case CourseStep.Roundabout r:
                    In(at + ".radius", "radius", r.Radius, RingRadius);
                    In(at + ".cars", "cars", r.Cars, RingCars);
                    In(at + ".speed", "speed", r.Speed, CarSpeed);
                    // Counts the way through as two 45° arcs of 16 m radius and a quarter of the
                    // ring. A ring of 12 m adds 25.1 + 18.9, about 44 m.
                    drawn += 2f * 45f * MathX.Deg2Rad * 16f + 90f * MathX.Deg2Rad * r.Radius;
                    cars += r.Cars;
                    break;
                case CourseStep.Bridge b:
                    In(at + ".ahead", "ahead", b.Ahead, Ahead);
                    In(at + ".length", "length", b.Length, BridgeLength);
                    break;
                case CourseStep.Station s:
                    In(at + ".ahead", "ahead", s.Ahead, Ahead);
                    In(at + ".bays", "bays", s.Bays, Bays);
                    break;
                default:
                    throw Fault(at, "not a step of the course");
            }
            // Tested after each step, so the fault names the step that takes the course over the
            // limit.
            if (drawn > MaxCourse) throw Fault(at, $"the course is {Number(drawn)} m long here, longer than the {Number(MaxCourse)} m the game builds");
        }
        if (finishes == 0) throw Fault("course", "the course has no finish");
        // Each lane alone may hold 20 cars and 10 vans, so three full lanes make 90 and pass their
        // own limits but fail here.
        if (cars > MaxCars) throw Fault("course", $"the course's streets hold {cars} cars, more than the {MaxCars} the game drives");
        // Needs a second pass because a lane may name a mark that a later step sets. A missing
        // name is looked up as "", which is never in the set since empty mark names are refused
        // above.
        for (int i = 0; i < steps.Count; i++)
            if (steps[i] is CourseStep.Traffic t)
                foreach (var (place, end) in new[] { (t.From, "fromMark"), (t.To, "toMark") })
                    if (place.Mark is not (CoursePlace.Start or CoursePlace.End) && !marks.Contains(place.Mark ?? ""))
                        throw Fault(StepPath(i) + "." + end, $"the course has no mark named \"{place.Mark}\"");
        if (player)
        {
            // Route coins are already summed from the steps, so this limit holds even when the
            // course is not laid.
            int most = MostCoins(LevelKind.Route);
            if (coins > most) throw Fault("course", $"the course lays {coins} coins, more than the {most} of the richest of the game's routes");
        }
        if (deep) CheckCourse(plan);
    }

    /// <summary>
    /// The allowed rise depends on the step's own length, so it cannot be a fixed Limits: 100 m of
    /// road may climb or fall 15 m. The finite test comes first because NaN would slip past the
    /// comparison. The run must already have been checked.
    /// </summary>
    private static void Climb(string at, float run, float rise)
    {
        if (!float.IsFinite(rise)) throw Fault(at + ".rise", "rise must be a finite number");
        if (MathF.Abs(rise) > Steepest * run)
            throw Fault(at + ".rise", $"a rise of {Number(rise)} m over {Number(run)} m is steeper than the {Number(Steepest * 100f)}% a bus climbs");
    }

    /// <summary>Lays the course and checks what it makes.</summary>
    private static void CheckCourse(RouteLevelPlan plan)
    {
        // The road begins StartS metres back along z and a quarter of its width to the side: x is
        // -2 for an 8 m road. The same StartS goes into the course, so position and distance along
        // the road agree.
        var c = new RouteCourse(new Vector3(-plan.RoadWidth * 0.25f, 0f, -RouteLevelPlan.StartS), plan.RoadWidth) { StartS = RouteLevelPlan.StartS };
        // Draw notes here which step made each piece, which lets CourseFault turn a fault in the
        // laid road back into a path to a step.
        var o = new CoursePen.Origins();
        CoursePen.Draw(plan, c, o);
        // Has to come after drawing and before CourseFault, which asks for the drive offset at
        // each coin that lies along a lane hazard.
        c.PlanDriveLine();
        var fault = CourseFault(plan, c, o);
        if (fault is { } f) throw Fault(f.Path, f.Rule);
    }

    /// <summary>What is wrong with a course as drawn, or null: the checks the level builder relies on, naming the step.</summary>
    public static LevelFault? CourseFault(RouteLevelPlan plan, RouteCourse c, CoursePen.Origins o)
    {
        // A step of -1 means that no single step could be found, and the fault is laid on the
        // course as a whole. The lists in o run parallel to those in c, so the same index serves
        // both.
        string At(int step) => step >= 0 ? StepPath(step) : "course";
        float start = RouteLevelPlan.StartS;
        // The start and finish are settled first because the later checks measure against them.
        if (c.Length < start + 1f) return new LevelFault("course", "the course ends before the bus's start");
        string fin = At(o.Finish);
        if (c.FinishS <= start + 100f) return new LevelFault(fin, $"the finish at {Number(c.FinishS)} m is too close to the start (at least {Number(start + 100f)} m)");
        if (c.FinishS + RouteProps.FinishDepth + 20f > c.Length)
            return new LevelFault(fin, $"there is no room to stop after the finish: the road ends {Number(c.Length - c.FinishS)} m past it, the bus needs {Number(RouteProps.FinishDepth + 20f)} m");

        foreach (var p in c.Points)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || MathF.Abs(p.Y) > WorldHeight)
                return new LevelFault("course", "the course climbs or falls out of the world");

        for (int i = 0; i < c.Checkpoints.Count; i++)
        {
            float s = c.Checkpoints[i];
            // Wrapping makes only the direction count, not the turns taken to reach it: 350°
            // becomes -10° and passes.
            float yaw = MathX.Wrap180(c.YawAt(s));
            if (MathF.Abs(yaw) > 20f)
                return new LevelFault(At(o.Checkpoints[i]), $"the checkpoint at {Number(s)} m faces {Number(MathF.Round(yaw))}° away from the start's heading; a continue there would face off the road (at most 20°)");
            if (s < start + 20f || s > c.FinishS) return new LevelFault(At(o.Checkpoints[i]), $"the checkpoint at {Number(s)} m is outside the course (between the start and the finish)");
        }
        for (int r = 0; r < c.Coins.Count; r++)
        {
            var row = c.Coins[r];
            // A row of n coins has n - 1 gaps: 5 coins 4 m apart from 100 m end at 116 m.
            float last = row.S + (row.Count - 1) * row.Spacing;
            if (row.S < start + 10f || last > c.FinishS) return new LevelFault(At(o.Coins[r]), $"the coins from {Number(row.S)} m to {Number(last)} m are outside the course (between the start and the finish)");
            foreach (var h in c.Hazards)
            {
                if (!h.InLane) continue;
                for (int i = 0; i < row.Count; i++)
                {
                    float s = row.S + i * row.Spacing;
                    // Coins up to 1 m before or after the hazard still count as lying along it.
                    if (s < h.S - 1f || s > h.S + h.Length + 1f) continue;
                    // Relies on a side's integer value being the sign of the drive offset on that
                    // side, so renumbering the sides would break the test.
                    if (MathF.Sign(c.DriveOffsetAt(s)) == (int)h.Side)
                        return new LevelFault(At(o.Coins[r]), $"a coin at {Number(s)} m lies in the hazard at {Number(h.S)} m");
                }
            }
        }
        for (int i = 0; i < c.Hazards.Count; i++)
        {
            var h = c.Hazards[i];
            // A lane hazard needs 40 m of road after the start, other hazards only 10 m. The far
            // end must not pass the finish.
            if (h.S < start + (h.InLane ? 40f : 10f) || h.S + h.Length > c.FinishS)
                return new LevelFault(At(o.Hazards[i]), $"the hazard from {Number(h.S)} m to {Number(h.S + h.Length)} m is outside the course ({(h.InLane ? "a lane hazard starts 40 m past the start" : "between the start and the finish")})");
        }
        for (int i = 0; i < c.Stops.Count; i++)
            if (c.Stops[i] < start + 10f || c.Stops[i] > c.FinishS)
                return new LevelFault(At(o.Stops[i]), $"the stop at {Number(c.Stops[i])} m is outside the course (between the start and the finish)");
        // Looser than the pieces above: a side road may join before the start or after the finish,
        // as long as there is road there.
        for (int i = 0; i < c.SideRoads.Count; i++)
            if (c.SideRoads[i].S < 0f || c.SideRoads[i].S > c.Length - 2f)
                return new LevelFault(At(o.SideRoads[i]), $"the side road at {Number(c.SideRoads[i].S)} m joins no part of the road");
        var lanes = c.LaneRequirements();
        for (int i = 1; i < lanes.Count; i++)
        {
            // Neighbouring stretches that ask for the same offset need no lane change, so the gap
            // between them does not matter.
            if (MathF.Abs(lanes[i].Offset - lanes[i - 1].Offset) < 0.01f) continue;
            if (lanes[i].From - lanes[i - 1].To < 28f)
            {
                // A requirement begins LaneClearBefore metres ahead of its hazard, so adding that
                // back gives the hazard's own place, by which its step is looked up. If none
                // matches within 1 cm the fault goes to the course.
                float s = lanes[i].From + RouteCourse.LaneClearBefore;
                int step = -1;
                for (int k = 0; k < c.Hazards.Count; k++)
                    if (MathF.Abs(c.Hazards[k].S - s) < 0.01f) step = o.Hazards[k];
                return new LevelFault(At(step), $"the hazards at {Number(lanes[i - 1].To)} m and {Number(lanes[i].From)} m leave too little room to change lanes (28 m)");
            }
        }

        // The streets: a crossing needs its two side roads, lanes and pieces lie on the course.
        if (StreetPlan.Of(c) is { } streets)
        {
            foreach (var (step, at) in o.Crossings)
            {
                // The step's own distance from the pen serves only the message; the place along
                // the course is at.
                float s = ((CourseStep.Crossing)plan.Course[step]).Ahead;
                bool left = false, right = false;
                foreach (var sr in c.SideRoads)
                {
                    // The side roads come from steps of their own, so they are matched by place,
                    // within half a metre. A closed one does not count, as no cars can come from
                    // it.
                    if (MathF.Abs(sr.S - at) > 0.5f || sr.Closed) continue;
                    if (sr.Side == RouteSide.Left) left = true; else right = true;
                }
                if (!left || !right)
                    return new LevelFault(At(step), $"the crossing {Number(s)} m ahead needs an open side road on each side there");
                if (at < start + 20f || at > c.Length - 20f) return new LevelFault(At(step), "the crossing lies off the course");
            }
            foreach (var (step, from, to) in o.Lanes)
            {
                // These are the ends as placed along the course, with the marks already worked
                // out, so offsets that were fine by themselves can still fail here.
                if (from < 0f || from > c.Length) return new LevelFault(At(step) + ".from", $"the lane starts at {Number(from)} m, off the course (0 to {Number(c.Length)} m)");
                if (to < 0f || to > c.Length) return new LevelFault(At(step) + ".to", $"the lane ends at {Number(to)} m, off the course (0 to {Number(c.Length)} m)");
                // Also catches a lane whose end lies before its start, since the difference is
                // then negative.
                if (to - from < 20f) return new LevelFault(At(step) + ".to", $"the lane from {Number(from)} m to {Number(to)} m is shorter than the 20 m a car drives");
            }
            for (int i = 0; i < streets.Bridges.Count; i++)
            {
                var bridge = streets.Bridges[i];
                if (bridge.S0 < start + 40f || bridge.S1 > c.FinishS)
                    return new LevelFault(At(o.Bridges[i]), $"the bridge from {Number(bridge.S0)} m to {Number(bridge.S1)} m is outside the course (between the start and the finish)");
            }
            for (int i = 0; i < streets.Stations.Count; i++)
            {
                var st = streets.Stations[i];
                // The bays lie one after another, so the station reaches its first bay's start
                // plus the bays times the length of one.
                float end = st.S0 + st.Bays * BayStation.BayLength;
                if (st.S0 < start + 20f || end > c.FinishS) return new LevelFault(At(o.Stations[i]), $"the station from {Number(st.S0)} m to {Number(end)} m is outside the course (between the start and the finish)");
            }
        }

        // The road may not run into itself, nor a side road into the road.
        float width = c.RoadWidth + RouteRoads.EdgeWidth(plan.Look);
        // Heights on a course stay within 200 m either way, so a clearance of 1e6 means height
        // never excuses an overlap, unlike on a parking road. The width takes in the edges that go
        // with the look.
        if (Crossing(c.Points.Count, i => c.Points[i], RouteCourse.Step, width, 1e6f) is (int a, int b))
        {
            // Finds the step whose range of samples holds the later one, so the blame falls on the
            // piece that ran into older road.
            int step = -1;
            foreach (var (s, from, to) in o.Moves)
                if (b >= from && b <= to) { step = s; break; }
            return new LevelFault(At(step), $"the road runs into itself here, over the road laid {Number((b - a) * RouteCourse.Step)} m before");
        }
        for (int i = 0; i < c.SideRoads.Count; i++)
        {
            var sr = c.SideRoads[i];
            var side = RouteRoads.SideCourse(c, sr);
            for (int k = 0; k < c.Points.Count; k++)
            {
                float along = MathF.Abs(k * RouteCourse.Step - sr.S);
                // Road near the junction is close to the side road by nature and is skipped. For a
                // 50 m side road and a width of 10 m, that is all road less than 70 m along from
                // the junction.
                if (along < sr.Length + width * 2f) continue;
                var p = c.Points[k];
                // Starts one road width out, leaving off the piece of the side road that lies on
                // the road it joins.
                for (float d = width; d <= side.Length; d += RouteCourse.Step)
                {
                    var q = side.At(d, 0f);
                    float dx = p.X - q.X, dz = p.Z - q.Z;
                    // Two roads touch when their middles are closer than half of both widths
                    // together: 10 m and 6 m give 8 m. Squares are compared, and height plays no
                    // part.
                    float reach = (width + side.RoadWidth) * 0.5f;
                    if (dx * dx + dz * dz < reach * reach)
                        return new LevelFault(At(o.SideRoads[i]), $"the side road at {Number(sr.S)} m runs into the road at {Number(k * RouteCourse.Step)} m");
                }
            }
        }
        return null;
    }
}
