/*
 * Kills a level-saving child process at random moments and checks that the level file on disk is
 * still whole. Several lanes run side by side, each with its own folder and random seed. A lane
 * repeats rounds of RunAndKill, which starts the saver, waits for its first save and then kills
 * it; the lane loads the file and compares it with the last save number the child printed. The
 * number found on disk becomes the starting seed of the next round. The lanes' totals are summed
 * at the end, to show that saves went through and that some kills landed in the middle of a write.
 */
using System.Diagnostics;
using System.Text;
using BusBay.Engine.Storage;
using BusBay.Game.Content;
using Xunit.Abstractions;
using Saver = BusBay.LevelSaver.Program;

namespace BusBay.Game.Tests;

/// <summary>
/// A child process saves one level file again and again as the editor saves it and is killed (SIGKILL) at a random
/// moment, again and again. After every kill the file must be whole: the loader reads it, and it is the last save
/// the child saw done or the one it was making. What a cut-short save left beside it goes with the next save.
/// </summary>
public class EditorSaveKillTests(ITestOutputHelper output)
{
    private const int Lanes = 4;
    private const int KillsPerLane = 15;

    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_the_old_file_whole()
    {
        var clock = Stopwatch.StartNew();
        var lanes = new Task<(int Saves, int Leftovers)>[Lanes];
        for (int i = 0; i < Lanes; i++)
        {
            int seed = 20270105 + i;
            // A lane spends its time blocked on child processes and sleeps, so it asks for a
            // thread of its own rather than holding one of the pool's.
            lanes[i] = Task.Factory.StartNew(() => Lane(seed), TaskCreationOptions.LongRunning);
        }
        int saves = 0, leftovers = 0;
        foreach (var (s, l) in await Task.WhenAll(lanes))
        {
            saves += s;
            leftovers += l;
        }
        output.WriteLine($"{Lanes * KillsPerLane} kills, {saves} saves done, {leftovers} kills left a save's temporary file, {clock.Elapsed.TotalSeconds:F1} s");
        Assert.True(saves > Lanes * KillsPerLane, $"the children saved only {saves} times");
        Assert.True(leftovers > 0, "no kill came while a save was being written");
    }

    private static (int Saves, int Leftovers) Lane(int laneSeed)
    {
        string folder = Path.Combine(Path.GetTempPath(), "busbay-tests", "editor-kills-" + Guid.NewGuid().ToString("N"), "levels");
        var rng = new Random(laneSeed);
        int known = 0, leftovers = 0, saves = 0;
        try
        {
            for (int round = 0; round < KillsPerLane; round++)
            {
                // The delay of 0 to 79 ms is counted from the first printed save, so the kills
                // fall at different points of the saver's cycle.
                var (acked, stderr) = RunAndKill(folder, known, rng.Next(0, 80));
                saves += acked.Count;
                // With nothing printed this round, the file must still hold what the last round
                // found; 0 means no save is known yet.
                int last = acked.Count > 0 ? acked[^1] : known;
                string file = Path.Combine(folder, Saver.FileName);
                if (last == 0 && !File.Exists(file)) continue;
                var load = LevelFiles.ReadFile(file);
                Assert.True(load.Ok, $"round {round}: {load.Problem}; {stderr}");
                int seed = load.Level!.Parking!.Seed;
                // The kill can come after the new file is in place but before its number is
                // printed in full. With 7 printed last, the file may hold 7 or 8.
                Assert.True(seed == last || seed == last + 1, $"round {round}: the file holds save {seed}, the last one done was {last}");
                Assert.Equal(LevelWriter.Canonical(Saver.Level(seed)), LevelWriter.Canonical(load.Level));
                Assert.Equal(Encoding.UTF8.GetString(LevelWriter.Write(Saver.Level(seed))), File.ReadAllText(file));
                // Nothing but the file and what one cut-short save left (a temporary file, never a second level file).
                var others = Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Where(n => n != Saver.FileName).ToList();
                Assert.True(others.All(n => n!.StartsWith(Saver.FileName + FolderFile.TempMark, StringComparison.Ordinal)) && others.Count <= 1,
                    $"round {round}: the folder holds {string.Join(", ", others)}");
                leftovers += others.Count;
                known = seed;
            }
            return (saves, leftovers);
        }
        finally
        {
            try { Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Starts a saver from <paramref name="seed"/>, lets it save for a while (at least once), kills it; the
    /// saves it printed in full.</summary>
    private static (List<int> Acked, string Stderr) RunAndKill(string folder, int seed, int ms)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BusBay.LevelSaver.dll"));
        psi.ArgumentList.Add(folder);
        psi.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("The saver did not start.");
        var text = new StringBuilder();
        using var firstAck = new ManualResetEventSlim(false);
        var reader = Task.Run(() =>
        {
            var buffer = new char[4096];
            int n;
            while ((n = child.StandardOutput.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (text)
                {
                    text.Append(buffer, 0, n);
                    // Split gives one piece more than there are newlines, so more than 2 pieces
                    // means two whole lines: "start" and the first save's number.
                    if (text.ToString().Split('\n').Length > 2) firstAck.Set();
                }
            }
            // Also set when the output ends, so a child that exits early wakes the waiter at once
            // instead of after 30 seconds.
            firstAck.Set();
        });
        // Read alongside the output, because a full error pipe would block the child.
        var errors = child.StandardError.ReadToEndAsync();
        if (!firstAck.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("The saver saved nothing.");
        if (ms > 0) Thread.Sleep(ms);
        try { child.Kill(); }
        catch (InvalidOperationException) { }
        child.WaitForExit();
        // The reader stops when the pipe closes, so waiting here collects what the child wrote
        // just before the kill.
        reader.Wait();
        string all;
        lock (text) all = text.ToString();
        var lines = all.Split('\n');
        var acked = new List<int>();
        // The piece after the last newline is left out, since the kill may have cut it short:
        // "start\n7\n8\n1" gives 7 and 8, not 1.
        for (int i = 0; i < lines.Length - 1; i++)
            if (lines[i] != "start") acked.Add(int.Parse(lines[i], System.Globalization.CultureInfo.InvariantCulture));
        return (acked, errors.Result);
    }

    private static string DotnetHost()
    {
        // The first candidate that exists wins; a bare "dotnet" leaves the search to the system's
        // path.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
