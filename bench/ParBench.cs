/*
 * Run lists the levels and starts one child process for each through Child, which launches this
 * same program again with ChildMode. There RunChild drives the level once per bus and prints the
 * times as one line of comma-separated tenths of a second, which Child parses back into a row.
 * Once every row is in, Run prints the table and compares each time with the one ParTimes holds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.State;

namespace BusBay.Bench;

/// <summary>
/// <c>--par</c>: times the autopilot on every level with every bus and prints the par table's rows anew (to paste
/// into ParTimes), then one JSON object with the levels whose time in the table is off by more than 3 % ("stale").
/// Each level runs in a child process of its own (the game's state is shared fields), several at once.
/// </summary>
public static class ParBench
{
    public const string Mode = "--par";
    public const string ChildMode = "--par-run";
    /// <summary>
    /// A share of the table's time: for 40 s kept, 41 s passes and 41.5 s is stale.
    /// </summary>
    public const double Tolerance = 0.03;

    public static int Run(string[] args)
    {
        int jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--jobs") jobs = int.Parse(args[++i], CultureInfo.InvariantCulture);
        // Rows are printed in this order, so levels must go in ascending for a row's position to
        // match its number.
        var work = new List<(bool Route, int Number)>();
        for (int l = 1; l <= LevelCatalog.Game.ParkingCount; l++) work.Add((false, l));
        for (int l = 1; l <= LevelCatalog.Game.RouteCount; l++) work.Add((true, l));
        var rows = new int[work.Count][];
        // Each task writes only its own slot, so no lock is needed and finishing order doesn't
        // matter. A child that fails throws here, before anything is printed.
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i => rows[i] = Child(work[i].Route, work[i].Number));

        var stale = new JsonArray();
        var text = new StringBuilder();
        for (int pass = 0; pass < 2; pass++)
        {
            text.AppendLine(pass == 0 ? "    public static readonly int[][] Parking =" : "    public static readonly int[][] Route =");
            text.AppendLine("    {");
            for (int i = 0; i < work.Count; i++)
            {
                if (work[i].Route != (pass == 1)) continue;
                text.Append("        new[] { ").Append(string.Join(", ", rows[i])).Append(" }, // ")
                    .Append(work[i].Route ? "route " : "level ").AppendLine(work[i].Number.ToString(CultureInfo.InvariantCulture));
                for (int bus = 0; bus < rows[i].Length; bus++)
                {
                    double kept = ParTimes.AutopilotSeconds(work[i].Route, work[i].Number, bus);
                    double now = rows[i][bus] / 10.0;
                    // A missing table time (0 or less) is stale whatever was measured. A run that
                    // now gives 0 differs by the whole kept time, so it is listed too.
                    if (kept <= 0 || Math.Abs(now - kept) > kept * Tolerance)
                        stale.Add(new JsonObject { ["kind"] = work[i].Route ? "route" : "parking", ["number"] = work[i].Number, ["bus"] = bus, ["table_s"] = kept, ["now_s"] = now });
                }
            }
            text.AppendLine("    };");
        }
        Console.Write(text.ToString());
        Console.WriteLine(new JsonObject { ["par_stale"] = stale }.ToJsonString());
        return 0;
    }

    private static int[] Child(bool route, int number)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(ParBench).Assembly.Location);
        psi.ArgumentList.Add(ChildMode);
        psi.ArgumentList.Add(route ? "route" : "parking");
        psi.ArgumentList.Add(number.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        // Drained alongside standard output: a child blocked on a full error pipe would never end
        // the read below.
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"par run {(route ? "route" : "parking")} {number}: {errors.Result}");
        // Only the last line is the result, so anything the child printed before it is ignored.
        return output.Trim().Split('\n')[^1].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
    }

    public static int RunChild(string[] args)
    {
        bool route = args[0] == "route";
        int number = int.Parse(args[1], CultureInfo.InvariantCulture);
        var tenths = new int[BusModels.Count];
        for (int bus = 0; bus < tenths.Length; bus++)
        {
            // Routes are indexed from 0 here but parking levels from 1, so route 1 is passed as 0.
            double s = route ? ParTrial.Route(number - 1, bus) : ParTrial.Parking(number, bus);
            tenths[bus] = s > 0 ? LevelRecords.ToTenths(s) : 0;
        }
        Console.WriteLine(string.Join(",", tenths));
        return 0;
    }
}
