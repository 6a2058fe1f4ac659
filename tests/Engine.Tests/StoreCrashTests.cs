using System.Diagnostics;
using System.Text;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;

namespace BusBay.Engine.Tests;

/// <summary>
/// A child process writes the store as fast as it can and is killed (SIGKILL) at a random moment, again and again.
/// After every kill the store must load cleanly and hold the last value the child saw acknowledged, or the one it
/// was writing at that moment.
/// </summary>
public class StoreCrashTests
{
    private const int Kills = 200;

    [Fact]
    public void The_store_survives_being_killed_mid_write_200_times()
    {
        using var dir = new TempFolder();
        var rng = new Random(20240611);
        int known = 0;
        int killedWhileWriting = 0;
        var clock = Stopwatch.StartNew();
        for (int round = 0; round < Kills; round++)
        {
            // Most kills come while the child is writing; one in four may also land while it is still starting up.
            bool early = round % 4 == 3;
            var (acked, started, stderr) = RunAndKill(dir.Path, rng.Next(0, 25), early);
            Assert.True(started == known, $"round {round}: the child started from {started}, the store held {known}; {stderr}");
            int last = acked.Count > 0 ? acked[^1] : known;
            if (acked.Count > 0) killedWhileWriting++;

            var log = new Log();
            var store = SavedSettings.Open(dir.Path, log);
            Assert.True(log.Entries.Count == 0, $"round {round}: loading logged \"{string.Join(" | ", log.Lines)}\"");
            Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
            Assert.NotNull(store.FilePath);
            int value = store.GetInt(StoreWriter.Program.Key);
            Assert.True(value == last || value == last + 1,
                $"round {round}: the store holds {value}, the last acknowledged value was {last}");
            if (value > 0) Assert.Equal(value * 31, store.GetInt("Filler" + (value % 7)));
            known = value;
        }
        Assert.True(killedWhileWriting > Kills / 2, $"only {killedWhileWriting} of {Kills} kills came while the child was writing");
        Assert.True(known > Kills, $"the children wrote only {known} values");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"the crash test took {clock.Elapsed}");
    }

    /// <summary>Starts the writer, lets it run for about <paramref name="ms"/> milliseconds after it has opened the store
    /// (<paramref name="early"/>) or after its first acknowledged write, kills it, and returns the values it printed on
    /// complete lines.</summary>
    private static (List<int> Acked, int Started, string Stderr) RunAndKill(string folder, int ms, bool early)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BusBay.StoreWriter.dll"));
        psi.ArgumentList.Add(folder);
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("The writer did not start.");
        var text = new StringBuilder();
        using var firstLine = new ManualResetEventSlim(false);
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
                    int lines = 0;
                    for (int i = 0; i < text.Length && lines < 2; i++)
                        if (text[i] == '\n') lines++;
                    if (lines >= 1) firstLine.Set();
                    if (lines >= 2) firstAck.Set();
                }
            }
            firstLine.Set();
            firstAck.Set();
        });
        var errors = child.StandardError.ReadToEndAsync();
        if (!(early ? firstLine : firstAck).Wait(TimeSpan.FromSeconds(20))) throw new TimeoutException("The writer printed nothing.");
        if (ms > 0) Thread.Sleep(ms);
        try { child.Kill(); } // SIGKILL
        catch (InvalidOperationException) { }
        child.WaitForExit();
        reader.Wait();
        string all;
        lock (text) all = text.ToString();
        // Only lines that end in a newline were printed in full; a line cut off by the kill does not count.
        var lines = all.Split('\n');
        var acked = new List<int>();
        int started = -1;
        for (int i = 0; i < lines.Length - 1; i++)
        {
            if (lines[i].StartsWith("start ", StringComparison.Ordinal)) started = int.Parse(lines[i][6..]);
            else acked.Add(int.Parse(lines[i]));
        }
        return (acked, started, errors.Result);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
