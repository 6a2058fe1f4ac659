using System.Diagnostics;
using System.Text;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game.State;
using Xunit.Abstractions;
using Writer = BusBay.RouteWriter.Program;

namespace BusBay.Game.Tests;

/// <summary>
/// The real route scene plays completions on a saved store in a child process, which is killed (SIGKILL) at a
/// random frame of a run, again and again: before the finish, between the finish and the complete panel, as the
/// panel comes up. Whatever the moment, the coins of a completion are never on disk without its unlock (nor its
/// stars), and every finish the child saw saved is there afterwards.
/// </summary>
public class RouteKillTests(ITestOutputHelper output)
{
    private const int Lanes = 4;
    private const int KillsPerLane = 50;

    /// <summary>A run's finish comes in its first frame and its panel 330 frames later; kills are spread a little past.</summary>
    private const int LastKillFrame = 345;

    [Fact]
    public async Task A_route_completion_killed_at_any_frame_keeps_its_coins_and_its_unlock_together()
    {
        var lanes = new Task<Tally>[Lanes];
        for (int i = 0; i < Lanes; i++)
        {
            int seed = 20270101 + i;
            lanes[i] = Task.Factory.StartNew(() => Lane(seed), TaskCreationOptions.LongRunning);
        }
        int kills = 0, inWindow = 0;
        foreach (var tally in await Task.WhenAll(lanes))
        {
            kills += tally.Kills;
            inWindow += tally.BetweenFinishAndPanel;
        }
        output.WriteLine($"{kills} kills, {inWindow} of them between a finish and its panel");
        Assert.Equal(Lanes * KillsPerLane, kills);
        // Most runs are killed while the route waits for its panel: the moment the unlock used to be lost.
        Assert.True(inWindow >= kills / 4, $"only {inWindow} of {kills} kills came between a finish and its panel");
    }

    private readonly record struct Tally(int Kills, int BetweenFinishAndPanel);

    private static Tally Lane(int seed)
    {
        var rng = new Random(seed);
        string folder = Path.Combine(Path.GetTempPath(), "busbay-tests", "route-kills-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int inWindow = 0;
        try
        {
            for (int kill = 0; kill < KillsPerLane; kill++)
            {
                var run = RunAndKill(folder, rng.Next(0, LastKillFrame));
                if (run.All)
                {
                    // Every route is done: start a new player and take this kill again.
                    foreach (var f in Directory.GetFiles(folder, "settings.json*")) File.Delete(f);
                    kill--;
                    continue;
                }
                if (run.InWindow) inWindow++;
                Check(folder, run, kill);
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        return new Tally(KillsPerLane, inWindow);
    }

    /// <summary>Opens what the killed child left and checks it holds every completion whole.</summary>
    private static void Check(string folder, Run run, int kill)
    {
        var log = new Log();
        using var store = SavedSettings.Open(folder, log);
        string where = $"kill {kill} at frame {run.Frames} of route {run.Route}";
        Assert.True(log.Entries.Count == 0, $"{where}: loading logged \"{string.Join(" | ", log.Lines)}\"; the child said {run.Stderr}");
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
        int completed = 0;
        while (store.GetInt(Keys.RouteLevel(completed + 1)) == 1) completed++;
        Assert.Equal(0, store.GetInt(Keys.RouteLevel(completed + 2)));
        int coins = store.GetInt(Keys.TotalScore);
        Assert.True(coins == completed * Writer.CoinsPerRun,
            $"{where}: {coins} coins on disk for {completed} unlocked routes (the child saw {(run.Finished ? "its finish" : "no finish")})");
        for (int n = 1; n <= completed + 1; n++)
            Assert.True(store.GetInt(LevelRecords.StarsKey(true, n)) > 0 == n <= completed, $"{where}: route {n}'s stars and unlock disagree");
        if (run.Finished) Assert.True(completed > run.Route, $"{where}: the finish of route {run.Route + 1} was saved, its unlock is gone");
    }

    private sealed record Run(int Route, int Frames, bool Finished, bool InWindow, bool All, string Stderr);

    /// <summary>Starts the child, kills it once it has printed <paramref name="frames"/> frames of its first run, and
    /// reads what it printed on complete lines.</summary>
    private static Run RunAndKill(string folder, int frames)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BusBay.RouteWriter.dll"));
        psi.ArgumentList.Add(folder);
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("The route writer did not start.");
        var text = new StringBuilder();
        using var reached = new ManualResetEventSlim(false);
        bool counted = false;
        var reader = Task.Run(() =>
        {
            var buffer = new char[4096];
            int n, seen = 0;
            while ((n = child.StandardOutput.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (text) text.Append(buffer, 0, n);
                for (int i = 0; i < n; i++)
                    if (buffer[i] == '\n' && ++seen > frames)
                    {
                        Volatile.Write(ref counted, true);
                        reached.Set();
                    }
            }
            reached.Set();
        });
        var errors = child.StandardError.ReadToEndAsync();
        // No time limit races the child: it stops by itself only when every route is done, or when it fails.
        reached.Wait();
        try { child.Kill(); } // SIGKILL
        catch (InvalidOperationException) { }
        child.WaitForExit();
        reader.Wait();
        string all;
        lock (text) all = text.ToString();
        int route = -1, seenFrames = 0;
        bool finished = false, panel = false, done = false;
        // Only lines that end in a newline were printed in full; a line cut off by the kill does not count.
        var lines = all.Split('\n');
        for (int i = 0; i < lines.Length - 1; i++)
        {
            string line = lines[i];
            if (line == "frame") seenFrames++;
            else if (line == "all") done = true;
            else if (line.StartsWith("start ", StringComparison.Ordinal) && route < 0) route = int.Parse(line[6..]);
            else if (line == $"finished {route}") finished = true;
            else if (line == $"panel {route}") panel = true;
        }
        string stderr = errors.Result;
        Assert.False(!Volatile.Read(ref counted) && !done, $"the route writer stopped by itself ({child.ExitCode}): {stderr}");
        return new Run(route, seenFrames, finished, finished && !panel, done && route < 0, stderr);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return "dotnet";
    }
}
