using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;

namespace BusBay.Bench;

/// <summary>
/// <c>--difficulty</c>: how hard every level is for a beginner. A <see cref="NoviceDriver"/> drives each parking and
/// route level with 20 seeds (each seed its own mistakes); per level it tells the share of runs finished with no fail
/// contact (<c>clean</c>), the share finished at all with continues paid (<c>finished</c>), the median time of the
/// finished runs and where the contacts happened. Levels are numbered as the player sees them (route 1 is index 0).
/// The game keeps its state in shared fields, so each level runs in a child process of its own, several at once.
/// <para>Options: <c>--seeds N</c>, <c>--jobs J</c>, then optionally <c>parking</c> or <c>route</c> and level numbers.</para>
/// </summary>
public static class DifficultyBench
{
    public const string Mode = "--difficulty";
    public const string ChildMode = "--difficulty-run";

    public static int Run(string[] args)
    {
        int seeds = 20;
        int jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        string? only = null;
        var levels = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seeds") seeds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--jobs") jobs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] is "parking" or "route") only = args[i];
            else levels.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        }
        var work = new List<(string Kind, int Level)>();
        if (only != "route")
            for (int l = 1; l <= LevelCatalog.Game.ParkingCount; l++)
                if (levels.Count == 0 || only is null || levels.Contains(l)) work.Add(("parking", l));
        if (only != "parking")
            for (int l = 1; l <= LevelCatalog.Game.RouteCount; l++)
                if (levels.Count == 0 || only is null || levels.Contains(l)) work.Add(("route", l));

        var results = new JsonObject[work.Count];
        var watch = Stopwatch.StartNew();
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            results[i] = Child(work[i].Kind, work[i].Level, seeds);
        });
        var parking = new JsonObject();
        var route = new JsonObject();
        for (int i = 0; i < work.Count; i++)
            (work[i].Kind == "parking" ? parking : route)[work[i].Level.ToString(CultureInfo.InvariantCulture)] = results[i];
        var all = new JsonObject
        {
            ["parking"] = parking,
            ["route"] = route,
            ["seeds"] = seeds,
            ["wall_s"] = Math.Round(watch.Elapsed.TotalSeconds, 1),
        };
        Console.WriteLine(all.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        return 0;
    }

    private static JsonObject Child(string kind, int level, int seeds)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            psi.ArgumentList.Add(typeof(DifficultyBench).Assembly.Location);
        psi.ArgumentList.Add(ChildMode);
        psi.ArgumentList.Add(kind);
        psi.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(seeds.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) return new JsonObject { ["error"] = $"exit {p.ExitCode}: {errors.Result.Trim()}" };
        return (JsonObject)JsonNode.Parse(output.Trim().Split('\n')[^1])!;
    }

    /// <summary>The child: drives one level with every seed and prints its line of the table.</summary>
    public static int RunChild(string[] args)
    {
        string kind = args[0];
        int level = int.Parse(args[1], CultureInfo.InvariantCulture);
        int seeds = int.Parse(args[2], CultureInfo.InvariantCulture);
        var runs = new List<NoviceRunResult>();
        for (int seed = 1; seed <= seeds; seed++)
            runs.Add(kind == "parking" ? NoviceTrial.Parking(level, seed) : NoviceTrial.Route(level - 1, seed));
        Console.WriteLine(Summary(runs, kind == "parking" ? ParkingSections(level) : null).ToJsonString());
        return 0;
    }

    /// <summary>Where along a parking level's course each stretch begins: the start, the three checkpoints and the
    /// car park's entry, in metres.</summary>
    private static float[] ParkingSections(int level)
    {
        var layout = LevelCatalog.Game.ParkingLayout(level);
        var course = layout.Course;
        var s = new float[course.Count];
        for (int i = 1; i < s.Length; i++)
        {
            var d = course[i].Position - course[i - 1].Position;
            s[i] = s[i - 1] + MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        var starts = new float[5];
        for (int p = 1; p <= 3; p++) starts[p] = s[Math.Clamp(layout.CourseAtPose[p], 0, s.Length - 1)];
        // The car park: where the course comes within the lot's depth of the bay.
        var entry = layout.Road[layout.Poses[4]].Position;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < course.Count; i++)
        {
            var d = course[i].Position - entry;
            float d2 = d.X * d.X + d.Z * d.Z;
            if (d2 < best && s[i] >= starts[3]) { best = d2; nearest = i; }
        }
        starts[4] = s[nearest];
        return starts;
    }

    private static readonly string[] SectionNames = { "start to checkpoint 1", "checkpoint 1 to 2", "checkpoint 2 to 3", "checkpoint 3 to the car park", "car park" };

    public static JsonObject Summary(IReadOnlyList<NoviceRunResult> runs, float[]? sections = null)
    {
        int clean = 0, finished = 0;
        var times = new List<double>();
        var bins = new SortedDictionary<int, (int Contacts, float X, float Z)>();
        var what = new Dictionary<int, Dictionary<string, int>>();
        foreach (var r in runs)
        {
            if (r.Clean) clean++;
            if (r.Finished)
            {
                finished++;
                times.Add(r.Seconds);
            }
            for (int c = 0; c < r.Places.Count; c++)
            {
                var place = r.Places[c];
                int bin = (int)(place.X / 15f);
                if (!what.TryGetValue(bin, out var kinds)) what[bin] = kinds = new Dictionary<string, int>();
                string kind = c < r.Kinds.Count ? r.Kinds[c] : "?";
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                bins.TryGetValue(bin, out var b);
                bins[bin] = (b.Contacts + 1, b.Contacts == 0 ? place.Y : b.X, b.Contacts == 0 ? place.Z : b.Z);
            }
        }
        times.Sort();
        var places = new JsonArray();
        foreach (var (bin, b) in bins.OrderByDescending(kv => kv.Value.Contacts).Take(6))
        {
            string? where = null;
            if (sections is not null)
                for (int k = sections.Length - 1; k >= 0; k--)
                    if (bin * 15 + 7.5f >= sections[k]) { where = SectionNames[k]; break; }
            places.Add(new JsonObject
            {
                ["at_m"] = bin * 15,
                ["where"] = where,
                ["what"] = what[bin].OrderByDescending(k => k.Value).First().Key,
                ["x"] = Math.Round(b.X, 1),
                ["z"] = Math.Round(b.Z, 1),
                ["contacts"] = b.Contacts,
            });
        }
        return new JsonObject
        {
            ["clean"] = Math.Round(clean / (double)runs.Count, 2),
            ["finished"] = Math.Round(finished / (double)runs.Count, 2),
            ["median_s"] = times.Count == 0 ? null : Math.Round(times[times.Count / 2], 1),
            ["fail_places"] = places,
        };
    }
}
