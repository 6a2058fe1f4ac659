/*
 * Feeds broken level files to the reader and compares each refusal with an expected message, then
 * checks that harmless differences in a file leave the level's hash alone and that levels changed
 * in memory write and read back. Small helpers parse a shipped file, change its tree and turn it
 * back into bytes. A lazily built table maps a case name to its file and message; the test data
 * lists only the names, and the test looks the rest up. Some messages quote figures from the
 * shipped files, so a change to those levels can call for new figures here.
 */
using System.Text;
using System.Text.Json.Nodes;
using BusBay.Game.Content;

namespace BusBay.Game.Tests;

/// <summary>A level file that breaks a rule is refused with one message that names the file, the field and the
/// rule; and a loaded level is the same level whatever the file's spacing, field order or way of writing a number.</summary>
public class LevelRefusalTests
{
    private const string Town = "levels/routes/route01.json";
    private const string Rush = "levels/routes/route11.json";
    private const string Park = "levels/parking/level01.json";

    /// <summary>
    /// Parses anew on each call, so a case may change its tree freely without touching another
    /// case's.
    /// </summary>
    private static JsonObject Node(string shipped) => JsonNode.Parse(LevelFiles.ShippedBytes(shipped))!.AsObject();

    /// <summary>
    /// ToJsonString writes no space after a colon, unlike the shipped text. Replacements made on
    /// its output must look for "radius":22, those made on the shipped bytes for "chances": 3.
    /// </summary>
    private static byte[] Bytes(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString());

    private static byte[] Edit(string shipped, Action<JsonObject> edit)
    {
        var root = Node(shipped);
        edit(root);
        return Bytes(root);
    }

    private static JsonArray Course(JsonObject root) => root["course"]!.AsArray();

    /// <summary>
    /// First throws when the course has no such step, so a shipped file that loses one stops the
    /// table from being built instead of testing the wrong step.
    /// </summary>
    private static int IndexOf(JsonObject root, string step) =>
        Course(root).Select((s, i) => (s, i)).First(x => (string)x.s!["step"]! == step).i;

    /// <summary>
    /// Gives a new node without a parent on each call; a JsonNode can sit in one tree only, so the
    /// loops that add the same step repeatedly parse it each time.
    /// </summary>
    private static JsonObject Step(string json) => JsonNode.Parse(json)!.AsObject();

    /// <summary>A route of a few steps around the depot, with what a test puts in its course.</summary>
    private static byte[] Route(params string[] steps)
    {
        // The header fields stay those of the shipped town route, so a refusal comes from the
        // course.
        var root = Node(Town);
        var course = new JsonArray();
        // Places in the messages are distances along the course. For the checkpoint that faces
        // away, a 100 m straight, a 90° bend of radius 30 m, which is 30 × π / 2 = 47.124 m long,
        // and 20 m ahead give 167.124 m. For the early finish, 30 m of road and 40 m ahead give 70
        // m.
        foreach (var s in steps) course.Add(Step(s));
        // In the course that runs into itself, three bends of radius 20 m turn the road back on
        // its start: the 300 m straight begins 80 m to the side of the first one, level with its
        // 20 m point, and heads for it, so the two cross. That straight is the seventh step, hence
        // course[6].
        root["course"] = course;
        return Bytes(root);
    }

    /// <summary>The refused files by what is wrong with them (made when asked for, so the test's list holds only names).</summary>
    private static readonly Lazy<Dictionary<string, (byte[] File, string Message)>> Files = new(() =>
    {
        // The indices are looked up in the shipped files, and the same index goes into both the
        // edit and the expected message, so moving a step in a file does not part the two.
        int turn = IndexOf(Node(Town), "turn");
        int finish = IndexOf(Node(Town), "finish");
        int checkpoint = IndexOf(Node(Town), "checkpoint");
        int crossing = IndexOf(Node(Rush), "crossing");
        int lane = IndexOf(Node(Rush), "oncoming");
        // One byte over the limit, all blanks. Blank text is not valid JSON either, so the
        // expected message holds only if the size is checked before the parsing.
        var big = new byte[LevelFormat.MaxBytes + 1];
        Array.Fill(big, (byte)' ');
        var notUtf8 = LevelFiles.ShippedBytes(Town);
        // 0xC3 opens a two-byte UTF-8 character and 0x28 cannot continue it. Take(40) keeps bytes
        // 0 to 39, so the broken character starts at byte 40.
        notUtf8 = notUtf8.Take(40).Concat(new byte[] { 0xC3, 0x28 }).Concat(notUtf8.Skip(40)).ToArray();
        // Totals in the messages are the shipped route's plus what the edit adds. Two steps of 20
        // coins on top of 27 give 67; 400 steps on top of 32 give 432. Four straights of 2000 m
        // follow a course of 1000.496 m, and the third, at index 34, is the first to pass 6000 m,
        // with 7000.496 m. The extra finish goes in at the shipped one's index and pushes that one
        // to finish + 1, where the message points.
        var rows = new Rows
        {
            { "a bend tighter than the bus turns", Edit(Town, r => Course(r)[turn]!["radius"] = 3),
                $"course[{turn}].radius: radius 3 m is below the 12 m the bus can turn" },
            { "a bend of more than a half turn", Edit(Town, r => Course(r)[turn]!["angle"] = 270),
                $"course[{turn}].angle: angle 270° is above the 180° one bend turns" },
            { "a road too narrow", Edit(Town, r => r["roadWidth"] = 3),
                "roadWidth: road width 3 m is below the 6 m the narrowest road a bus drives" },
            { "a speed too high", Edit(Town, r => r["topSpeed"] = 40), "topSpeed: top speed 40 m/s is above the 16 m/s the most the game allows" },
            { "a count below its range", Edit(Town, r => r["chances"] = -1), "chances: chances -1 is below the 0 the least the game allows" },
            { "a number too large for a float", Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(Encoding.UTF8.GetString(LevelFiles.ShippedBytes(Town)), "\"roadWidth\": [0-9.]+", "\"roadWidth\": 1e999")),
                "roadWidth: roadWidth 1e999 is not a finite number" },
            { "NaN, which JSON has no word for", Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(Encoding.UTF8.GetString(LevelFiles.ShippedBytes(Town)), "\"roadWidth\": [0-9.]+", "\"roadWidth\": NaN")),
                "the file is not valid JSON (line 9" },
            { "a pose outside the world", Edit(Park, r => r["respawn"]![1]!["position"]![0] = 5000),
                "respawn[1].position[0]: x 5000 m is above the 1500 m the world reaches" },
            { "a pose tipped over", Edit(Park, r => r["respawn"]![2]!["rotation"]![0] = 80),
                "respawn[2].rotation[0]: pitch 80° is above the 30° a bus stands on" },
            { "two poses on top of each other", Edit(Park, r => r["respawn"]![1]!["position"] = r["respawn"]![0]!["position"]!.DeepClone()),
                "respawn[1].position: the pose lies 0 m from the pose before it, closer than the 30 m a bus needs between them" },
            { "a bay narrower than a bus", Edit(Park, r => r["bayWidth"] = 2), "bayWidth: bay width 2 m is below the 3.2 m a bus fits in" },
            { "poses whose road would gather more coins than any of the game's levels",
                Edit(Park, r =>
                {
                    // The poses stand 500 m apart in a line, inside the 1500 m limit on x and far
                    // over the 30 m spacing, so those two rules pass and the file is refused for
                    // the coins on the long road between them.
                    r["respawn"]![0]!["position"] = new JsonArray(400, -5, -100);
                    r["respawn"]![1]!["position"] = new JsonArray(900, -5, -100);
                    r["respawn"]![2]!["position"] = new JsonArray(1400, -5, -100);
                    // A new array for each pose, since one JsonArray cannot have three parents.
                    foreach (var p in r["respawn"]!.AsArray()) p!["rotation"] = new JsonArray(0, 90, 0);
                }),
                "respawn: the road lays" },
            { "a course that runs into itself",
                Route("""{"step":"straight","length":100}""", """{"step":"turn","angle":90,"radius":20}""", """{"step":"straight","length":60}""",
                    """{"step":"turn","angle":90,"radius":20}""", """{"step":"straight","length":60}""", """{"step":"turn","angle":90,"radius":20}""",
                    """{"step":"straight","length":300}""", """{"step":"finish","ahead":0}""", """{"step":"straight","length":100}"""),
                "course[6]: the road runs into itself here, over the road laid" },
            { "a course with no finish", Edit(Town, r => Course(r).RemoveAt(finish)), "course: the course has no finish" },
            { "a course with two finishes", Edit(Town, r => Course(r).Insert(finish, Step("""{"step":"finish","ahead":10}"""))),
                $"course[{finish + 1}]: the course has a second finish" },
            { "a finish just past the start", Route("""{"step":"straight","length":30}""", """{"step":"finish","ahead":40}""", """{"step":"straight","length":200}"""),
                "course[1]: the finish at 70 m is too close to the start (at least 130 m)" },
            { "no room to stop after the finish", Route("""{"step":"straight","length":300}""", """{"step":"finish","ahead":0}""", """{"step":"straight","length":20}"""),
                "course[1]: there is no room to stop after the finish: the road ends 20 m past it, the bus needs 50 m" },
            { "a checkpoint on a stretch facing away",
                Route("""{"step":"straight","length":100}""", """{"step":"turn","angle":90,"radius":30}""", """{"step":"checkpoint","ahead":20}""",
                    """{"step":"straight","length":300}""", """{"step":"finish","ahead":100}""", """{"step":"straight","length":200}"""),
                "course[2]: the checkpoint at 167.124 m faces 90° away from the start's heading" },
            { "a climb steeper than a bus takes", Edit(Town, r => Course(r)[0]!["rise"] = 30),
                "course[0].rise: a rise of 30 m over 30 m is steeper than the 15% a bus climbs" },
            { "more coins than the richest route", Edit(Town, r => { for (int i = 0; i < 2; i++) Course(r).Insert(1, Step("""{"step":"coins","ahead":20,"count":20}""")); }),
                "course: the course lays 67 coins, more than the 37 of the richest of the game's routes" },
            { "more steps than the game builds", Edit(Town, r => { for (int i = 0; i < 400; i++) Course(r).Add(Step("""{"step":"straight","length":1}""")); }),
                "course: the course has 432 steps, more than the 400 the game builds" },
            { "a course longer than the game builds", Edit(Town, r => { for (int i = 0; i < 4; i++) Course(r).Add(Step("""{"step":"straight","length":2000}""")); }),
                "course[34]: the course is 7000.496 m long here, longer than the 6000 m the game builds" },
            { "a crossing without its side roads", Edit(Rush, r => Course(r).RemoveAt(crossing + 1)),
                $"course[{crossing}]: the crossing 50 m ahead needs an open side road on each side there" },
            { "a lane to a mark the course does not have", Edit(Rush, r => Course(r)[lane]!["toMark"] = "nowhere"),
                $"course[{lane}].toMark: the course has no mark named \"nowhere\"" },
            { "a lane that ends before it starts", Edit(Rush, r => Course(r)[lane]!["from"] = 1065),
                $"course[{lane}].to: the lane from 1065 m to 1060 m is shorter than the 20 m a car drives" },
            { "a file of a newer format", Edit(Town, r => r["format"] = 2),
                "format: the file is format 2, made by a newer version of the game; this version reads format 1" },
            { "a file with no format", Edit(Town, r => r.Remove("format")), "format: the file has no format version" },
            { "a file larger than a level file can be", big, "the file is 262145 bytes, more than the 262144 a level file can be" },
            { "a file nested deeper than the format", Edit(Town, r => Course(r)[0]!["length"] = JsonNode.Parse("""{"a":{"b":1}}""")),
                "the file nests deeper than the 4 levels a level file has" },
            { "a file that is not UTF-8", notUtf8, "the file is not UTF-8 text (a broken character at byte 40)" },
            { "a field the format does not have", Edit(Town, r => Course(r)[turn]!.AsObject().Add("radious", 20)),
                $"course[{turn}].radious: a turn step has no field \"radious\" (its fields: step, angle, radius, rise)" },
            { "a field given twice", Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(LevelFiles.ShippedBytes(Town)).Replace("\"chances\": 3,", "\"chances\": 3, \"chances\": 5,")),
                "chances: the field \"chances\" is given twice" },
            { "a field missing", Edit(Town, r => Course(r)[turn]!.AsObject().Remove("radius")), $"course[{turn}].radius: the field \"radius\" is missing" },
            { "a field of the wrong type", Edit(Town, r => r["roadWidth"] = "wide"), "roadWidth: roadWidth must be a number, not a text" },
            { "a theme the game does not have", Edit(Town, r => r["theme"] = "moon"),
                "theme: theme \"moon\" is not one of \"town\", \"country\"" },
            { "a step the course does not know", Edit(Town, r => Course(r)[turn]!["step"] = "loop"),
                $"course[{turn}].step: \"loop\" is not a step of a course" },
            { "a kind the game does not have", Edit(Town, r => r["kind"] = "race"), "kind: kind must be \"parking\" or \"route\", not \"race\"" },
            { "an empty title", Edit(Town, r => r["title"] = "  "), "title: the title is empty" },
            { "a title with a control character", Edit(Town, r => r["title"] = "Bus\u001b[31mBay"), "title: the title holds a control character (U+001B)" },
            { "two poses where three are needed", Edit(Park, r => r["respawn"]!.AsArray().RemoveAt(2)),
                "respawn: respawn must hold the three poses a continue puts the bus at (after Check1, Check2 and Check3), not 2" },
            { "a list where a level is", Encoding.UTF8.GetBytes("[1, 2, 3]"), "a level file holds one object { ... }, not a list" },
            { "an empty file", Array.Empty<byte>(), "the file is not valid JSON" },
            { "a whole number with a fraction", Edit(Town, r => r["chances"] = 2.5), "chances: chances must be a whole number, not 2.5" },
        };
        // ToDictionary throws on a repeated key, so each case needs a name of its own.
        return rows.ToDictionary(r => r.Item1, r => (r.Item2, r.Item3));
    });

    /// <summary>
    /// A collection initialiser turns each { name, file, message } entry into a call of Add with
    /// three arguments, which List lacks. The inner call passes one tuple and so goes to the list's
    /// own Add.
    /// </summary>
    private sealed class Rows : List<(string, byte[], string)>
    {
        public void Add(string what, byte[] file, string message) => Add((what, file, message));
    }

    public static TheoryData<string> Refused()
    {
        // Reading Files.Value builds the whole table, so an exception in one entry takes down the
        // list of cases, not a single case.
        var data = new TheoryData<string>();
        foreach (var what in Files.Value.Keys) data.Add(what);
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_breaks_a_rule_is_refused_with_one_message_naming_the_field_and_the_rule(string what)
    {
        var (file, message) = Files.Value[what];
        var load = LevelFiles.Read(file, "mine.json");
        Assert.False(load.Ok, what);
        Assert.Null(load.Level);
        // Only the start is compared, so an entry may stop before details it does not pin down, as
        // "respawn: the road lays" does.
        Assert.True(load.Problem!.StartsWith("mine.json: " + message, StringComparison.Ordinal), load.Problem);
        Assert.DoesNotContain('\n', load.Problem!);
    }

    [Fact]
    public void A_level_read_in_any_spelling_is_the_same_level_with_the_same_hash()
    {
        var original = LevelFiles.Read(LevelFiles.ShippedBytes(Rush), "a.json");
        // No spaces, fields turned round, numbers written another way, other names and another author.
        var root = Node(Rush);
        var turned = new JsonObject();
        // DeepClone is needed because a node that still belongs to root cannot be added to another
        // object. Only the top-level fields change order.
        foreach (var (k, v) in root.Reverse().ToList()) turned[k] = v?.DeepClone();
        turned["title"] = "My Rush Hour";
        turned["author"] = "Someone";
        string text = turned.ToJsonString().Replace("\"radius\":22", "\"radius\":22.000").Replace("\"length\":100", "\"length\":1e2");
        // Replace does nothing when its pattern is absent; this makes sure that a length really
        // was respelled.
        Assert.Contains("1e2", text);
        var respelled = LevelFiles.Read(Encoding.UTF8.GetBytes(text), "b.json");
        Assert.True(respelled.Ok, respelled.Problem);
        // Title and author were both changed, so equal hashes show that neither counts.
        Assert.Equal(original.Hash, respelled.Hash);
        Assert.Equal("My Rush Hour", respelled.Level!.Title);

        // What is driven changes the hash: one coin more, one metre more, a lane's car more, a seed.
        foreach (var edit in new Action<JsonObject>[]
                 {
                     r => Course(r)[1]!["count"] = (int)Course(r)[1]!["count"]! + 1,
                     r => Course(r)[2]!["length"] = (float)Course(r)[2]!["length"]! + 1f,
                     r => Course(r)[IndexOf(r, "oncoming")]!["cars"] = 8,
                     r => r["trafficSeed"] = 99,
                     r => r["look"] = "apron",
                 })
        {
            // Each edit starts from the shipped file again, so a changed hash is due to that one
            // edit. The edits by fixed index need step 1 to have a count and step 2 a length.
            var changed = LevelFiles.Read(Edit(Rush, edit), "c.json");
            Assert.True(changed.Ok, changed.Problem);
            Assert.NotEqual(original.Hash, changed.Hash);
        }
    }

    [Fact]
    public void A_level_made_in_memory_is_checked_and_written_so_that_it_reads_back_the_same()
    {
        var game = LevelCatalog.Game.Routes[0];
        // Turn steps get a radius of 25 m, above the 12 m limit, and the other steps pass through
        // as they are. A with expression makes a copy, so the catalogue's own level keeps its
        // values.
        var mine = game with { Title = "Depot Dash", Author = "Me", Chances = 2, Course = game.Course.Select(s => s is CourseStep.Turn t ? t with { Radius = 25 } : s).ToList() };
        var level = LevelFile.Of(mine);
        // Check returns null when it finds nothing wrong, and otherwise the message.
        Assert.Null(LevelFiles.Check(level, "Depot Dash"));
        Assert.True(LevelFiles.TryWrite(level, out var bytes, out var problem), problem);
        var back = LevelFiles.Read(bytes!, "depot.json");
        Assert.True(back.Ok, back.Problem);
        Assert.Equal(LevelWriter.Canonical(level), LevelWriter.Canonical(back.Level!));
        Assert.Equal(LevelFiles.Hash(level), back.Hash);
        Assert.Equal("Depot Dash", back.Level!.Title);

        // A level that breaks a rule is not written: the reader would refuse it.
        var broken = LevelFile.Of(mine with { Course = mine.Course.Select(s => s is CourseStep.Turn t ? t with { Radius = 5 } : s).ToList() });
        Assert.False(LevelFiles.TryWrite(broken, out bytes, out problem));
        Assert.Null(bytes);
        Assert.Contains("radius 5 m is below the 12 m the bus can turn", problem);
        var row = LevelCatalog.Game.Parking[4] with { Number = 0, Title = "Dunes" };
        Assert.Null(LevelFiles.Check(LevelFile.Of(row), "dunes.json"));
        // 1 m is under the 3.2 m a bay needs. The same row passed just before, so the width is the
        // only cause.
        Assert.Contains("bayWidth", LevelFiles.Check(LevelFile.Of(row with { BayWidth = 1f }), "dunes.json"));
    }
}
