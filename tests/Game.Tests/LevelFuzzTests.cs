/*
 * Runs seeded random damage over one shipped route and checks that the level reader and the route
 * builder cope with it. Each copy is damaged either as bytes or as lines of text, then read and,
 * when it loads, laid out and validated in the same parallel loop. The threads share two counters,
 * a queue of failures and a small set of loaded plans, which are judged only after the loop ends.
 * Up to three of those plans are then built in full in a scene, on the test's own thread.
 */
using System.Collections.Concurrent;
using System.Text;
using BusBay.Engine.Core;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Route;

namespace BusBay.Game.Tests;

/// <summary>
/// Ten thousand damaged copies of a shipped route (the one with the most kinds of steps): every one is either loaded
/// and built without an exception, or refused with a message that names the file. The damage is of two sorts: to the
/// bytes (a byte changed, dropped, doubled, a piece cut out or repeated) and to the values (a number swapped for an
/// awkward one, a step dropped, doubled or moved, a field dropped, a name changed).
/// </summary>
public class LevelFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Copies = 10_000;
    private const string Shipped = "levels/routes/route15.json";

    /// <summary>
    /// These go into the file as raw text, not as parsed values, so spellings such as -0 and 1e39
    /// reach the reader as they stand. Several sit at an edge: 11.99 is just under the 12 m bend
    /// limit, 181 just over the 180° one, 2147483648 one past the largest int, and 1e39 too big for
    /// a float.
    /// </summary>
    private static readonly string[] Numbers =
    {
        "0", "-0", "-1", "1", "0.5", "3", "12", "11.99", "20", "180", "-180", "181", "360", "1e-9", "1e9", "2147483647",
        "2147483648", "-2147483649", "3.4e38", "1e39", "-1e39", "7.0", "6000", "2000", "2001", "400", "1e2", "99999999999999999999",
    };

    private static readonly string[] Words =
    {
        "\"straight\"", "\"turn\"", "\"coins\"", "\"finish\"", "\"mark\"", "\"oncoming\"", "\"crossing\"", "\"roundabout\"",
        "\"bridge\"", "\"station\"", "\"left\"", "\"right\"", "\"end\"", "\"start\"", "\"\"", "true", "false", "null", "[]", "{}",
        "\"nightCity\"", "\"barrier\"", "\"\\u0000\"", "\"\\ud800\"",
    };

    [Fact]
    public void Every_damaged_copy_is_loaded_and_built_or_refused_with_a_message()
    {
        var original = LevelFiles.ShippedBytes(Shipped);
        string text = Encoding.UTF8.GetString(original);
        var lines = text.Split('\n');
        var failures = new ConcurrentQueue<string>();
        int loaded = 0, refused = 0;
        var built = new ConcurrentDictionary<string, RouteLevelPlan>();
        // Math.Max keeps the limit at 1 on a single core, where the division gives 0, a value
        // ParallelOptions refuses.
        Parallel.For(0, Copies, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            // Random must not be shared between threads, and a seed taken from the index makes
            // copy i the same on each run, whichever thread gets it: copy 123 comes from seed
            // 20123.
            var rng = new Random(20_000 + i);
            byte[] copy = i % 3 == 0 ? DamageBytes(original, rng) : Encoding.UTF8.GetBytes(DamageValues(lines, rng));
            try
            {
                var load = LevelFiles.Read(copy, "damaged.json");
                if (!load.Ok)
                {
                    Interlocked.Increment(ref refused);
                    if (string.IsNullOrWhiteSpace(load.Problem) || !load.Problem.StartsWith("damaged.json: ", StringComparison.Ordinal) || load.Problem.Contains('\n'))
                        failures.Enqueue($"copy {i}: refused without a proper message: {load.Problem}");
                    return;
                }
                // Counted before the build, so a copy that throws further down is both loaded and
                // a failure, while one that throws inside Read is in neither count.
                Interlocked.Increment(ref loaded);
                // Loaded: the course lays out, keeps the builder's own checks and makes its traffic.
                var plan = load.Level!.Route!;
                var course = plan.Layout();
                RouteLevelBuilder.Validate(plan, course);
                if (StreetPlan.Of(course) is { } streets)
                {
                    _ = streets.Lanes;
                    _ = streets.Junctions;
                }
                // Count and TryAdd are two steps, so threads passing together can leave slightly
                // more than 40. The hash as key keeps one plan for copies with the same hash.
                if (built.Count < 40) built.TryAdd(load.Hash, plan);
            }
            catch (Exception e)
            {
                // Caught here because an exception leaving the body would stop Parallel.For early;
                // the index in the text is enough to rebuild the copy.
                failures.Enqueue($"copy {i}: {e.GetType().Name}: {e.Message}");
            }
        });
        output.WriteLine($"{loaded} loaded, {refused} refused");
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Take(10)));
        Assert.Equal(Copies, loaded + refused);
        // Both outcomes are common: the damage reaches past the reader into the rules and the builder.
        Assert.True(loaded > Copies / 20, $"only {loaded} copies loaded");
        Assert.True(refused > Copies / 5, $"only {refused} copies refused");

        // A few of the loaded levels, each different, are built whole in a level scene.
        foreach (var (hash, plan) in built.OrderBy(b => b.Key, StringComparer.Ordinal).Take(3))
        {
            var scene = new Scene("Fuzz");
            var label = scene.CreateObject("Title").AddComponent(new Label());
            var level = RouteLevelBuilder.Fill(scene.CreateObject("Level"), 0, plan, true, RouteProps.CoinMesh(), Array.Empty<PlayerControllerNew>(), label, scene.CreateObject("Camera"));
            Assert.NotEmpty(level.driveLine);
        }
    }

    private static byte[] DamageBytes(byte[] original, Random rng)
    {
        var b = new List<byte>(original);
        int n = 1 + rng.Next(3);
        for (int k = 0; k < n && b.Count > 2; k++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(5))
            {
                case 0: b[at] = (byte)rng.Next(256); break;
                case 1: b.RemoveAt(at); break;
                case 2: b.Insert(at, b[at]); break;
                // Min keeps the cut inside the list: at index 90 of 100 bytes no more than 10 go.
                case 3: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(40))); break;
                default:
                    int len = Math.Min(b.Count - at, 1 + rng.Next(60));
                    b.InsertRange(rng.Next(b.Count), b.GetRange(at, len));
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// Works on lines of text, not on a JSON tree, so a result may be invalid JSON as well as a bad
    /// level. Edits build on each other: a later one can hit a line already changed.
    /// </summary>
    private static string DamageValues(string[] original, Random rng)
    {
        var lines = new List<string>(original);
        int n = 1 + rng.Next(3);
        for (int k = 0; k < n; k++)
        {
            int at = rng.Next(lines.Count);
            string line = lines[at];
            switch (rng.Next(6))
            {
                case 0:
                case 1:
                    lines[at] = ReplaceValue(line, rng, Numbers, number: true);
                    break;
                case 2:
                    lines[at] = ReplaceValue(line, rng, Words, number: false);
                    break;
                // On a line that is not a step this becomes a number swap, which leaves lines
                // without a colon, such as a lone bracket, untouched.
                case 3:
                    // A step (or field line) dropped, doubled or moved.
                    if (!line.TrimStart().StartsWith("{ \"step\"", StringComparison.Ordinal)) goto case 0;
                    int what = rng.Next(3);
                    if (what == 0) lines.RemoveAt(at);
                    else if (what == 1) lines.Insert(at, line);
                    else
                    {
                        lines.RemoveAt(at);
                        lines.Insert(Math.Clamp(at + rng.Next(-6, 7), 0, lines.Count), line);
                    }
                    break;
                case 4:
                    lines[at] = DropField(line, rng);
                    break;
                default:
                    // Changes nothing unless the line holds the step name drawn. When it does, the
                    // other fields stay, so the new kind gets the old kind's fields.
                    lines[at] = line.Replace("\"step\": \"" + Pick(rng, "straight", "turn", "coins", "checkpoint", "sideRoad", "stop") + "\"",
                        "\"step\": \"" + Pick(rng, "straight", "turn", "coins", "finish", "crossing", "roundabout", "bridge", "station", "mark") + "\"");
                    break;
            }
        }
        return string.Join('\n', lines);
    }

    private static string Pick(Random rng, params string[] choices) => choices[rng.Next(choices.Length)];

    /// <summary>Replaces the value of one field of the line (after a colon) with one of <paramref name="choices"/>.</summary>
    private static string ReplaceValue(string line, Random rng, string[] choices, bool number)
    {
        // In { "step": "turn", "angle": 90 } the second colon puts c at the 9 and end at the space
        // after the 0, so only 90 is replaced.
        var colons = new List<int>();
        for (int i = 0; i < line.Length; i++)
            if (line[i] == ':') colons.Add(i);
        if (colons.Count == 0) return line;
        int c = colons[rng.Next(colons.Count)] + 1;
        while (c < line.Length && line[c] == ' ') c++;
        int end = c;
        if (end < line.Length && line[end] == '"')
        {
            end++;
            while (end < line.Length && line[end] != '"') end++;
            end = Math.Min(line.Length, end + 1);
        }
        else if (end < line.Length && line[end] == '[')
        {
            while (end < line.Length && line[end] != ']') end++;
            end = Math.Min(line.Length, end + 1);
        }
        else
            while (end < line.Length && line[end] is not (',' or ' ' or '}')) end++;
        string value = choices[rng.Next(choices.Length)];
        // One number in four is drawn from -100 up to 300 instead, with at most three decimals;
        // the invariant culture keeps the point from becoming a comma.
        if (number && rng.Next(4) == 0) value = (rng.NextDouble() * 400 - 100).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        return line[..c] + value + line[end..];
    }

    private static string DropField(string line, Random rng)
    {
        // "name": value, — cut out one field with its comma.
        int start = line.IndexOf(", \"", StringComparison.Ordinal);
        if (start < 0) return line;
        var starts = new List<int>();
        for (int i = start; i >= 0; i = line.IndexOf(", \"", i + 1, StringComparison.Ordinal)) starts.Add(i);
        int s = starts[rng.Next(starts.Count)];
        int e = line.IndexOf(", \"", s + 1, StringComparison.Ordinal);
        // The last field has no separator after it, so it ends at the closing brace. The comma
        // before a field goes with it, which keeps the rest well formed: cutting angle from {
        // "step": "turn", "angle": 90, "radius": 20 } leaves { "step": "turn", "radius": 20 }.
        if (e < 0) e = line.LastIndexOf(" }", StringComparison.Ordinal);
        return e > s ? line[..s] + line[e..] : line;
    }
}
