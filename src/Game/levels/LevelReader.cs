/*
 * Turns the JSON bytes of a level file into a LevelFile, or into the first LevelFault met on the
 * way. Read checks the size and the encoding, parses the bytes, and hands the root to Level, which
 * settles the version and the kind before Parking or Route takes the fields. Each object goes
 * through Fields, which checks its names once and then gives out typed values; Route also calls
 * Step for every entry of the course. Helpers report a fault by throwing the private Refused
 * exception, which Read turns back into its out parameter, so reading stops at the first fault.
 * Paths are built up on the way down, so that a message can name the exact place.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using BusBay.Game.Parking;

namespace BusBay.Game.Content;

/// <summary>
/// Reads the text of a level file into a <see cref="LevelFile"/>: the format version first (a newer one is refused
/// with that reason), then every field of its kind, each of the type the format gives it. A field the format does
/// not have, a field given twice or one missing is refused, naming it by its path (<c>course[7].radius</c>). What
/// the values mean (ranges, the road they make) is for <see cref="LevelRules"/>.
/// </summary>
public static class LevelReader
{
    /// <summary>Reads <paramref name="bytes"/>; the level, or null and the first fault.</summary>
    public static LevelFile? Read(ReadOnlySpan<byte> bytes, out LevelFault fault)
    {
        // On success the fault stays at its default value, so a caller tells success from failure
        // by whether the level is null.
        fault = default;
        // The size is tested first, before the bytes are scanned, copied or parsed, so the work on
        // an oversized input stays small.
        if (bytes.Length > LevelFormat.MaxBytes)
        {
            fault = new LevelFault("", $"the file is {bytes.Length} bytes, more than the {LevelFormat.MaxBytes} a level file can be");
            return null;
        }
        if (bytes.StartsWith("\xEF\xBB\xBF"u8)) bytes = bytes[3..];
        // Testing the whole encoding here means that a later failure to make text from a name or
        // value comes from an escape in the JSON and not from raw bytes. The messages of the two
        // catch blocks for InvalidOperationException rest on that.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            fault = new LevelFault("", $"the file is not UTF-8 text (a broken character at byte {FirstBadByte(bytes)})");
            return null;
        }
        JsonDocument doc;
        try
        {
            // A JsonDocument keeps the memory it parses, which a span cannot provide, hence the
            // copy. The depth limit of 4 is just reached by a parking file: the root object is 1,
            // the respawn list 2, a pose 3 and its position list 4. A route needs 3: root, course,
            // step.
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = LevelFormat.MaxDepth });
        }
        catch (JsonException e)
        {
            fault = new LevelFault("", Syntax(e));
            return null;
        }
        // JsonElement values are only views into the document and stop working once it is
        // disposed. The level must therefore be complete, holding plain strings and numbers but no
        // elements, before this block ends.
        using (doc)
        {
            try
            {
                return Level(doc.RootElement);
            }
            catch (Refused r)
            {
                // Every fault thrown below Level, however deep, arrives here with its path already
                // filled in.
                fault = r.Fault;
                return null;
            }
            catch (InvalidOperationException)
            {
                // A name with half a character (an unpaired \ud800 escape): the reader cannot make text of it.
                fault = new LevelFault("", "the file holds a broken character (an unpaired \\u escape) in a field's name");
                return null;
            }
        }
    }

    /// <summary>
    /// Gives the zero-based offset, in bytes, of the character that fails to decode. For the bytes
    /// 61 FF the first step consumes one byte, the second fails, and the result is 1; a valid
    /// two-byte character would move the offset on by 2. A sequence cut short at the end also
    /// counts as bad, because its status is not Done.
    /// </summary>
    private static long FirstBadByte(ReadOnlySpan<byte> bytes)
    {
        // Count the valid characters up to the first bad one.
        int at = 0;
        while (at < bytes.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out int used);
            if (status != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    private static string Syntax(JsonException e)
    {
        string where = e.LineNumber is long line ? $" (line {line + 1}" + (e.BytePositionInLine is long col ? $", column {col + 1})" : ")") : "";
        string msg = e.Message;
        // The parser throws the same exception type for bad syntax and for too much depth, so only
        // the message text tells them apart. If that wording does not match, the file is still
        // refused, with the general sentence below.
        if (msg.Contains("maximum configured depth", StringComparison.Ordinal))
            return $"the file nests deeper than the {LevelFormat.MaxDepth} levels a level file has{where}";
        return "the file is not valid JSON" + where;
    }

    /// <summary>
    /// Carries a LevelFault up through the nested readers, so they can return plain values instead
    /// of passing a fault along. It is private and must not leave Read, whose callers expect a null
    /// level and not an exception.
    /// </summary>
    private sealed class Refused(LevelFault fault) : Exception(fault.ToString())
    {
        public LevelFault Fault { get; } = fault;
    }

    /// <summary>
    /// Only builds the exception; the caller has to write throw in front of it. That also lets it
    /// stand in switch arms and lets the compiler see that the path ends there.
    /// </summary>
    private static Refused Fault(string path, string rule) => new(new LevelFault(path, rule));

    /// <summary>
    /// Fields of the root have an empty parent path and so get no leading dot: "" and "title" give
    /// "title", while "course[7]" and "radius" give "course[7].radius".
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>
    /// Indexes count from zero, so "course[7]" is the eighth step.
    /// </summary>
    private static string Index(string path, int i) => path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>The fields of one object, checked for names the format does not know and for names given twice.</summary>
    private sealed class Fields
    {
        /// <summary>
        /// Holds the values by exact name, so "Title" is not "title" and is refused as an unknown
        /// field.
        /// </summary>
        private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
        private readonly string _path;

        /// <summary>
        /// The known names must include every name the caller asks for later, and also those it has
        /// read beforehand, such as "format", "kind" or "step", because the whole object is walked
        /// here. A name left out of the list would make any file that uses it be refused.
        /// </summary>
        public Fields(JsonElement e, string path, string what, params string[] known)
        {
            _path = path;
            if (e.ValueKind != JsonValueKind.Object) throw Fault(path, $"{what} must be an object {{ ... }}, not {Kind(e)}");
            foreach (var p in e.EnumerateObject())
            {
                if (Array.IndexOf(known, p.Name) < 0)
                    throw Fault(Join(path, Printable(p.Name)), $"{what} has no field \"{Printable(p.Name)}\" (its fields: {string.Join(", ", known)})");
                // JsonDocument accepts repeated names, so the repeat has to be caught here. The
                // name needs no escaping in the message, since by now it equals one of the known
                // names.
                if (!_values.TryAdd(p.Name, p.Value)) throw Fault(Join(path, p.Name), $"the field \"{p.Name}\" is given twice");
            }
        }

        /// <summary>
        /// A field given as null counts as present. Its fallback is then not used, and the type
        /// check refuses it: "rise": null is a fault, while leaving rise out is not.
        /// </summary>
        public bool Has(string name) => _values.ContainsKey(name);

        private JsonElement Get(string name)
        {
            if (!_values.TryGetValue(name, out var v)) throw Fault(Join(_path, name), $"the field \"{name}\" is missing");
            return v;
        }

        /// <summary>
        /// Without a fallback the field is required, and Get reports it as missing. A fallback
        /// replaces only an absent field, never one of the wrong type. The other typed readers with
        /// a fallback follow the same rule.
        /// </summary>
        public float Number(string name, float? fallback = null)
        {
            if (fallback is float f && !Has(name)) return f;
            return ReadNumber(Get(name), Join(_path, name));
        }

        public int Whole(string name, int? fallback = null)
        {
            if (fallback is int f && !Has(name)) return f;
            var e = Get(name);
            string path = Join(_path, name);
            if (e.ValueKind != JsonValueKind.Number) throw Fault(path, $"{name} must be a whole number, not {Kind(e)}");
            // Takes plain integers directly. Numbers written with a fraction or an exponent fail
            // here and get a second try as a double.
            if (e.TryGetInt32(out int v)) return v;
            string raw = e.GetRawText();
            // 3.0 is a whole number too; 3.5 and 1e12 are not ones the format takes.
            if (e.TryGetDouble(out double d) && d == Math.Floor(d))
            {
                // The range is tested before the cast because a double outside the range of int
                // has no defined int value. 1e2 comes through here as 100; 3000000000 is whole but
                // above int.MaxValue, so the next line refuses it, and -3000000000 gets the same
                // message.
                if (d >= int.MinValue && d <= int.MaxValue) return (int)d;
                throw Fault(path, $"{name} {Clip(raw)} is too large a number");
            }
            throw Fault(path, $"{name} must be a whole number, not {Clip(raw)}");
        }

        public bool Flag(string name, bool? fallback = null)
        {
            if (fallback is bool f && !Has(name)) return f;
            var e = Get(name);
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fault(Join(_path, name), $"{name} must be true or false, not {Kind(e)}"),
            };
        }

        /// <summary>
        /// Returns the text with its escapes resolved. An empty text is accepted, and no length is
        /// checked here.
        /// </summary>
        public string Text(string name, string? fallback = null)
        {
            if (fallback is not null && !Has(name)) return fallback;
            var e = Get(name);
            if (e.ValueKind != JsonValueKind.String) throw Fault(Join(_path, name), $"{name} must be a text in quotes, not {Kind(e)}");
            return String(e, Join(_path, name));
        }

        /// <summary>
        /// The struct constraint makes the fallback a real nullable, so "no fallback" differs from
        /// a fallback of 0. The firstObstacle field depends on this: its values are ints, and
        /// leaving it out gives 0, the value of "roadWorks". Names match exactly, including case.
        /// </summary>
        public T Choice<T>(string name, (string Name, T Value)[] table, T? fallback = null) where T : struct
        {
            if (fallback is T f && !Has(name)) return f;
            var e = Get(name);
            string path = Join(_path, name);
            if (e.ValueKind == JsonValueKind.String)
            {
                string text = String(e, path);
                foreach (var (n, v) in table)
                    if (n == text) return v;
                throw Fault(path, $"{name} \"{Printable(text)}\" is not one of {Names(table)}");
            }
            throw Fault(path, $"{name} must be one of {Names(table)}, not {Kind(e)}");
        }

        /// <summary>
        /// Checks only that the value is a list. Its length and its items are for the caller, and
        /// there is no fallback, so a list field is required.
        /// </summary>
        public JsonElement List(string name)
        {
            var e = Get(name);
            if (e.ValueKind != JsonValueKind.Array) throw Fault(Join(_path, name), $"{name} must be a list [ ... ], not {Kind(e)}");
            return e;
        }

        public string PathOf(string name) => Join(_path, name);
    }

    /// <summary>The text of a string value; one with half a character (an unpaired \ud800 escape) is refused.</summary>
    private static string String(JsonElement e, string path)
    {
        // Callers check that the value is a string first, so GetString cannot return null here.
        // Catching the failure at this point lets the fault name the field; Read's own catch has
        // no path to give.
        try
        {
            return e.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw Fault(path, "the text holds a broken character (an unpaired \\u escape)");
        }
    }

    private static string Names<T>((string Name, T Value)[] table)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < table.Length; i++)
        {
            // Puts "or" before the last name and commas between the others, so the looks read
            // "pavement", "shoulder" or "apron", and a table of two has just the "or".
            if (i > 0) sb.Append(i == table.Length - 1 ? " or " : ", ");
            sb.Append('"').Append(table[i].Name).Append('"');
        }
        return sb.ToString();
    }

    private static float ReadNumber(JsonElement e, string path)
    {
        // Takes the last part of the path as the name for the message: "course[7].radius" gives
        // "radius" and "respawn[0].position[1]" gives "position[1]". Without a dot, LastIndexOf
        // gives -1 and the whole path is kept.
        string name = path[(path.LastIndexOf('.') + 1)..];
        if (e.ValueKind != JsonValueKind.Number) throw Fault(path, $"{name} must be a number, not {Kind(e)}");
        // Parsing can succeed and still give infinity: 1e39 is valid JSON but beyond the largest
        // float. The test for a finite value is what refuses it.
        string raw = e.GetRawText();
        // The text itself, rounded once to the nearest float: what the file says is what the game uses.
        if (!float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Fault(path, $"{name} {Clip(raw)} is not a finite number");
        return v;
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// A JSON number may have any number of digits, so raw text is cut to its first 24 characters
    /// before it goes into a message.
    /// </summary>
    private static string Clip(string raw) => raw.Length > 24 ? raw[..24] + "..." : raw;

    /// <summary>A name from the file as a message shows it: short, its control characters escaped.</summary>
    private static string Printable(string name) => Engine.Core.Printable.Of(name.Length > 40 ? name[..40] + "..." : name);

    // ---------------------------------------------------------------- the level

    private static LevelFile Level(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fault("", $"a level file holds one object {{ ... }}, not {Kind(root)}");
        // The version before anything else: a newer file may have fields this game has never heard of.
        JsonElement? format = null;
        // Looks for the field by hand because Fields would refuse a newer file for an unknown name
        // before its version could be reported. Only the first "format" is taken; a second one is
        // caught when Parking or Route builds its Fields.
        foreach (var p in root.EnumerateObject())
            if (p.Name == "format") { format = p.Value; break; }
        if (format is not { } f) throw Fault("format", $"the file has no format version (a level file starts with \"format\": {LevelFormat.Version})");
        // This is stricter than Fields.Whole: 1.0 is refused here, as are 0 and negative numbers.
        if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out int version) || version < 1)
            throw Fault("format", $"format must be a version number such as {LevelFormat.Version}, not {Clip(f.GetRawText())}");
        if (version > LevelFormat.Version)
            throw Fault("format", $"the file is format {version}, made by a newer version of the game; this version reads format {LevelFormat.Version}");
        JsonElement? kind = null;
        foreach (var p in root.EnumerateObject())
            if (p.Name == "kind") { kind = p.Value; break; }
        if (kind is not { } k) throw Fault("kind", "the field \"kind\" is missing (\"parking\" or \"route\")");
        // A kind that is not a string becomes an empty text, which fails the next test; the
        // message then names the type that was found instead of a value.
        string kindName = k.ValueKind == JsonValueKind.String ? String(k, "kind") : "";
        if (kindName is not ("parking" or "route"))
            throw Fault("kind", $"kind must be \"parking\" or \"route\", not {(k.ValueKind == JsonValueKind.String ? "\"" + Printable(kindName) + "\"" : Kind(k))}");
        return kindName == "parking" ? LevelFile.Of(Parking(root)) : LevelFile.Of(Route(root));
    }

    private static ParkingLevelRow Parking(JsonElement root)
    {
        var f = new Fields(root, "", "a parking level", "format", "kind", "title", "author", "theme", "reverseIn", "roadWidth",
            "turnRadius", "bayWidth", "bayOffset", "topSpeed", "obstacles", "firstObstacle", "seed", "depot", "cutIn", "respawn");
        // Fields are read in a fixed order, so when several are missing or wrong, the earliest in
        // this sequence is the one reported, wherever it stands in the file. Unknown and repeated
        // names have already been refused above.
        string title = f.Text("title");
        string author = f.Text("author", "");
        var theme = f.Choice("theme", LevelFormat.ParkingThemes);
        bool reverse = f.Flag("reverseIn");
        float road = f.Number("roadWidth");
        float turn = f.Number("turnRadius");
        float bay = f.Number("bayWidth");
        float offset = f.Number("bayOffset", 0f);
        float speed = f.Number("topSpeed");
        int obstacles = f.Whole("obstacles", 0);
        int first = f.Choice("firstObstacle", LevelFormat.Obstacles, 0);
        int seed = f.Whole("seed");
        bool depot = f.Flag("depot", false);
        bool cutIn = f.Flag("cutIn", false);
        var list = f.List("respawn");
        string at = f.PathOf("respawn");
        // The count must be settled before the loop, which writes into an array of exactly three
        // poses and would otherwise run past its end or leave poses unset.
        if (list.GetArrayLength() != 3)
            throw Fault(at, $"respawn must hold the three poses a continue puts the bus at (after Check1, Check2 and Check3), not {list.GetArrayLength()}");
        var poses = new BusPose[3];
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            string p = Index(at, i);
            var pose = new Fields(e, p, "a pose", "position", "rotation");
            poses[i++] = new BusPose(Triple(pose.List("position"), pose.PathOf("position")), Triple(pose.List("rotation"), pose.PathOf("rotation")));
        }
        return new ParkingLevelRow(0, theme, reverse, road, turn, bay, offset, speed, obstacles, first, seed, depot, cutIn,
            poses[0], poses[1], poses[2], title, author);
    }

    private static Vector3 Triple(JsonElement list, string path)
    {
        // The count is checked before the numbers, so a list of four is refused for its length
        // even if an item is also wrong. A bad third item of the second pose's position is
        // reported at "respawn[1].position[2]".
        if (list.GetArrayLength() != 3) throw Fault(path, $"{path[(path.LastIndexOf('.') + 1)..]} must hold three numbers [x, y, z], not {list.GetArrayLength()}");
        var v = new float[3];
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            v[i] = ReadNumber(e, Index(path, i));
            i++;
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    private static RouteLevelPlan Route(JsonElement root)
    {
        var f = new Fields(root, "", "a route", "format", "kind", "title", "subtitle", "author", "theme", "look", "roadWidth",
            "chances", "topSpeed", "seed", "trafficSeed", "rain", "course");
        string title = f.Text("title");
        string subtitle = f.Text("subtitle", "");
        string author = f.Text("author", "");
        var theme = f.Choice("theme", LevelFormat.RouteThemes);
        var look = f.Choice("look", LevelFormat.Looks);
        float road = f.Number("roadWidth");
        int chances = f.Whole("chances");
        float speed = f.Number("topSpeed");
        int seed = f.Whole("seed");
        int trafficSeed = f.Whole("trafficSeed", 1);
        bool rain = f.Flag("rain", false);
        var list = f.List("course");
        // The limit is applied before any step is read, so a course that is too long costs no step
        // objects and is reported as such, not by a fault inside one of its steps.
        if (list.GetArrayLength() > LevelRules.MaxSteps)
            throw Fault("course", $"the course has {list.GetArrayLength()} steps, more than the {LevelRules.MaxSteps} the game builds");
        var steps = new List<CourseStep>(list.GetArrayLength());
        int i = 0;
        foreach (var e in list.EnumerateArray()) steps.Add(Step(e, Index("course", i++)));
        return new RouteLevelPlan(title, subtitle, theme, road, look, chances, speed, steps, seed, trafficSeed, rain, author);
    }

    /// <summary>
    /// The fields allowed for each step, used both by Step to check a file and by FieldsOf, which
    /// throws for a name that is not a key here. A new step needs an entry here, a case in Step,
    /// and its name in LevelFormat.Steps and StepName. Each entry lists "step" itself, because
    /// Fields walks the whole object.
    /// </summary>
    private static readonly Dictionary<string, string[]> StepFields = new(StringComparer.Ordinal)
    {
        [LevelFormat.Straight] = new[] { "step", "length", "rise" },
        [LevelFormat.Turn] = new[] { "step", "angle", "radius", "rise" },
        [LevelFormat.Coins] = new[] { "step", "ahead", "count", "spacing" },
        [LevelFormat.Checkpoint] = new[] { "step", "ahead" },
        [LevelFormat.Stop] = new[] { "step", "ahead" },
        [LevelFormat.Hazard] = new[] { "step", "kind", "ahead", "length", "side" },
        [LevelFormat.SideRoad] = new[] { "step", "ahead", "side", "length", "closed", "angle" },
        [LevelFormat.Finish] = new[] { "step", "ahead" },
        [LevelFormat.Mark] = new[] { "step", "name" },
        [LevelFormat.Oncoming] = new[] { "step", "from", "fromMark", "to", "toMark", "cars", "vans", "speed" },
        [LevelFormat.Following] = new[] { "step", "from", "fromMark", "to", "toMark", "cars", "vans", "speed" },
        [LevelFormat.Crossing] = new[] { "step", "ahead", "cars", "speed" },
        [LevelFormat.Roundabout] = new[] { "step", "radius", "cars", "speed" },
        [LevelFormat.Bridge] = new[] { "step", "ahead", "length" },
        [LevelFormat.Station] = new[] { "step", "ahead", "bays" },
    };

    /// <summary>The fields a step of the kind <paramref name="step"/> has.</summary>
    public static IReadOnlyList<string> FieldsOf(string step) => StepFields[step];

    private static CourseStep Step(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fault(path, $"a step must be an object {{ \"step\": ... }}, not {Kind(e)}");
        JsonElement? name = null;
        // The step's name decides which fields are allowed, so it is found before Fields is built.
        // It may stand anywhere in the object.
        foreach (var p in e.EnumerateObject())
            if (p.Name == "step") { name = p.Value; break; }
        if (name is not { } n) throw Fault(Join(path, "step"), "the step does not say what it is (\"step\": \"straight\", \"turn\", ...)");
        // A name that is not a string becomes an empty text, which is no key of StepFields; the
        // refusal then shows the raw JSON instead.
        string kind = n.ValueKind == JsonValueKind.String ? String(n, Join(path, "step")) : "";
        if (!StepFields.TryGetValue(kind, out var known))
            throw Fault(Join(path, "step"), $"\"{Printable(n.ValueKind == JsonValueKind.String ? kind : n.GetRawText())}\" is not a step of a course (the steps: {string.Join(", ", LevelFormat.Steps)})");
        var f = new Fields(e, path, "a " + kind + " step", known);
        // The lookup above lets only keys of StepFields through, and each of them but the station
        // has its own case, so the default means a station. A key added without a case would be
        // read as one.
        switch (kind)
        {
            case LevelFormat.Straight: return new CourseStep.Straight(f.Number("length"), f.Number("rise", 0f));
            case LevelFormat.Turn: return new CourseStep.Turn(f.Number("angle"), f.Number("radius"), f.Number("rise", 0f));
            case LevelFormat.Coins: return new CourseStep.Coins(f.Number("ahead"), f.Whole("count"), f.Number("spacing", 7f));
            case LevelFormat.Checkpoint: return new CourseStep.Checkpoint(f.Number("ahead"));
            case LevelFormat.Stop: return new CourseStep.Stop(f.Number("ahead"));
            case LevelFormat.Hazard:
                return new CourseStep.Hazard(f.Choice("kind", LevelFormat.Hazards), f.Number("ahead"), f.Number("length"), f.Choice("side", LevelFormat.Sides));
            case LevelFormat.SideRoad:
                return new CourseStep.SideRoad(f.Number("ahead"), f.Choice("side", LevelFormat.Sides), f.Number("length"), f.Flag("closed", false), f.Number("angle", 90f));
            case LevelFormat.Finish: return new CourseStep.Finish(f.Number("ahead"));
            case LevelFormat.Mark: return new CourseStep.Mark(f.Text("name"));
            case LevelFormat.Oncoming or LevelFormat.Following:
                // Oncoming and following traffic share one type and differ only in the flag.
                // Leaving out a mark gives CoursePlace.Start, but "from" and "to" are required
                // either way. Whether a named mark exists in the course is not checked here.
                return new CourseStep.Traffic(kind == LevelFormat.Oncoming,
                    new CoursePlace(f.Text("fromMark", CoursePlace.Start), f.Number("from")),
                    new CoursePlace(f.Text("toMark", CoursePlace.Start), f.Number("to")),
                    f.Whole("cars"), f.Whole("vans", 0), f.Number("speed"));
            case LevelFormat.Crossing: return new CourseStep.Crossing(f.Number("ahead"), f.Whole("cars"), f.Number("speed"));
            case LevelFormat.Roundabout: return new CourseStep.Roundabout(f.Number("radius"), f.Whole("cars"), f.Number("speed"));
            case LevelFormat.Bridge: return new CourseStep.Bridge(f.Number("ahead"), f.Number("length"));
            default: return new CourseStep.Station(f.Number("ahead"), f.Whole("bays"));
        }
    }
}
