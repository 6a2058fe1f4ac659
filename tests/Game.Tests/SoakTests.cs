using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using Xunit.Abstractions;

namespace BusBay.Game.Tests;

/// <summary>
/// A long session in one app: the autopilot plays 200 level runs of both modes in a row — clean runs, replays, next
/// levels, paid continues, declined offers, third strikes, pauses, trips back to the level lists and home — with the
/// settings kept in a real file. Nothing may throw or log an error, the file must read back whole with the values the
/// game holds, and the managed memory after the last run must be no more than 10 MB above that after the first (less
/// is no fault: what the first run left behind may well be let go later).
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_hundred_level_runs_in_one_app_break_nothing_keep_the_settings_file_whole_and_do_not_grow()
    {
        var dir = Directory.CreateTempSubdirectory("busbay-soak-");
        try
        {
            var soak = new SoakRun(dir.FullName, seed: 2024, output);
            soak.Play(200);

            long first = soak.MemoryAfterRun[1], last = soak.MemoryAfterRun[200];
            output.WriteLine($"managed memory after run 1: {first / 1048576.0:F1} MB, after run 200: {last / 1048576.0:F1} MB, " +
                             $"difference {(last - first) / 1048576.0:+0.0;-0.0} MB");
            Assert.True(last - first <= 10L * 1024 * 1024,
                $"Managed memory went from {first / 1048576.0:F1} MB after run 1 to {last / 1048576.0:F1} MB after run 200.");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
