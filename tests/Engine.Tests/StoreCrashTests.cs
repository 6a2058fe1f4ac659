using System.Diagnostics;
using System.Text;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using Xunit.Abstractions;

namespace BusBay.Engine.Tests;

/// <summary>
/// A child process writes the store as fast as it can and is killed (SIGKILL) at a random moment, again and again.
/// After every kill the store must load cleanly and hold the last value the child saw acknowledged, or the one it
/// was writing at that moment. What the checks count is what the children printed, never how fast they ran: the
/// rounds wait for the children's lines, so a slow or busy machine only makes them take longer.
/// </summary>
[Collection(ChildProcessCollection.Name)]
public class StoreCrashTests(ITestOutputHelper output)
{
    private const int Kills = 200;

    /// <summary>How long a round waits for a child's line: only a child that hangs runs out of it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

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
            // Most kills come while the child is writing, after one to four values it printed as saved; one in four
            // may also land while it is still starting up.
            int acks = round % 4 == 3 ? 0 : rng.Next(1, 5);
            var (acked, started, stderr) = RunAndKill(dir.Path, acks, rng.Next(0, 25));
            Assert.True(started == known, $"round {round}: the child started from {started}, the store held {known}; {stderr}");
            int last = acked.Count > 0 ? acked[^1] : known;
            if (acked.Count > 0) killedWhileWriting++;

            var log = new Log();
            using var store = SavedSettings.Open(dir.Path, log);
            Assert.True(log.Entries.Count == 0, $"round {round}: loading logged \"{string.Join(" | ", log.Lines)}\"");
            Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
            Assert.NotNull(store.FilePath);
            int value = store.GetInt(StoreWriter.Program.Key);
            Assert.True(value == last || value == last + 1,
                $"round {round}: the store holds {value}, the last acknowledged value was {last}");
            if (value > 0) Assert.Equal(value * 31, store.GetInt("Filler" + (value % 7)));
            // Nothing an interrupted save left behind outlives the next start.
            Assert.Empty(Directory.GetFiles(dir.Path, "settings.json.tmp*"));
            known = value;
            // The next child needs the folder: this process lets go of it.
            store.Dispose();
        }
        Assert.True(killedWhileWriting > Kills / 2, $"only {killedWhileWriting} of {Kills} kills came while the child was writing");
        Assert.True(known > Kills, $"the children wrote only {known} values");
        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s, {killedWhileWriting} while writing, {known} values written");
    }

    /// <summary>
    /// Two copies of the game start together on one folder and book level completions (the coins and the level's key in
    /// one frame); at random moments one of them is killed, then the other. Every completion either copy printed as
    /// saved is there afterwards, the coins match the completed levels exactly, and no file is left damaged. In one
    /// round of four the copy that holds the folder goes first and the other is killed only once it has taken over and
    /// printed a completion of its own.
    /// </summary>
    [Fact]
    public void Two_writers_on_one_folder_killed_at_random_lose_no_completion()
    {
        const int rounds = 60;
        using var dir = new TempFolder();
        var rng = new Random(20261225);
        int known = 0;
        int bothWrote = 0;
        var clock = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            using var a = Writer.Start(dir.Path, "--levels");
            using var b = Writer.Start(dir.Path, "--levels");
            // Let one of them book something, then kill one at random; the other may take over before it is killed too.
            var holder = Writer.FirstAck(a, b, Patience);
            Thread.Sleep(rng.Next(0, 20));
            bool takeOver = round % 4 == 0;
            var (one, other) = takeOver ? (holder, holder == a ? b : a) : rng.Next(2) == 0 ? (a, b) : (b, a);
            one.Kill();
            if (takeOver && !other.FirstAcked.Wait(Patience)) throw new TimeoutException("The second copy never took over.");
            Thread.Sleep(rng.Next(0, 60));
            other.Kill();
            if (a.Acked.Count > 0 && b.Acked.Count > 0) bothWrote++;

            foreach (var w in new[] { a, b })
                if (w.Started >= 0) Assert.True(w.Started >= known, $"round {round}: a copy started from {w.Started} levels, the store held {known}; {w.Stderr}");
            int acked = Math.Max(a.Acked.Count > 0 ? a.Acked[^1] : 0, b.Acked.Count > 0 ? b.Acked[^1] : 0);

            var log = new Log();
            using (var store = SavedSettings.Open(dir.Path, log))
            {
                Assert.True(log.Entries.Count == 0, $"round {round}: loading logged \"{string.Join(" | ", log.Lines)}\"");
                Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
                int levels = 0;
                while (store.GetInt(StoreWriter.Program.LevelKey(levels + 1)) == 1) levels++;
                Assert.True(levels >= acked, $"round {round}: {acked} completions were saved, the store holds {levels}");
                // Each copy may have one completion on disk that it had no time to print: the one after its last
                // printed completion, or after the levels it started from.
                int top = Math.Max(Math.Max(acked, known), Math.Max(a.Started, b.Started));
                Assert.True(levels <= top + 1, $"round {round}: the store holds {levels} levels, only {top} were written or found");
                Assert.Equal(0, store.GetInt(StoreWriter.Program.LevelKey(levels + 2)));
                Assert.True(store.GetInt(StoreWriter.Program.Coins) == levels * StoreWriter.Program.CoinsPerLevel,
                    $"round {round}: {store.GetInt(StoreWriter.Program.Coins)} coins for {levels} completed levels");
                known = levels;
            }
        }
        Assert.True(known > rounds, $"the copies booked only {known} completions");
        Assert.True(bothWrote >= rounds / 4, $"the second copy took over from the first in only {bothWrote} rounds");
        output.WriteLine($"{rounds} rounds in {clock.Elapsed.TotalSeconds:F1} s, both copies wrote in {bothWrote}, {known} completions");
    }

    /// <summary>
    /// Something that is not a lock stands at busbay.lock (a link to a file outside, a named pipe, a folder) and two
    /// copies start on the folder at once, each booking one completion. Only one of them may save, and it does; the
    /// other says the folder is in use; whatever stood at the lock's name is moved aside whole, never written through.
    /// </summary>
    [LinuxFilesTheory]
    [InlineData("link")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void Two_copies_starting_over_a_planted_lock_name_never_both_save(string planted)
    {
        const int rounds = 50;
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        string victim = outside.File("victim.txt");
        File.WriteAllText(victim, "precious");
        string lockPath = dir.File(FolderLock.FileName);
        int saved = 0;
        for (int round = 0; round < rounds; round++)
        {
            if (Path.Exists(lockPath)) File.Delete(lockPath);
            switch (planted)
            {
                case "link": File.CreateSymbolicLink(lockPath, victim); break;
                case "fifo":
                    using (var p = Process.Start("mkfifo", new[] { lockPath })) p.WaitForExit();
                    break;
                default:
                    Directory.CreateDirectory(lockPath);
                    File.WriteAllText(Path.Combine(lockPath, "inside.txt"), "kept");
                    break;
            }
            var copies = new[] { Once.Start(dir.Path, $"a{round}"), Once.Start(dir.Path, $"b{round}") };
            var said = copies.Select(c => c.FirstLine()).ToArray();
            foreach (var c in copies) c.Finish();
            string both = $"round {round}: the copies said \"{said[0]}\" and \"{said[1]}\"; {copies[0].Stderr} {copies[1].Stderr}";
            Assert.True(said.Count(l => l == "saved") == 1, both);
            Assert.True(said.Count(l => l.StartsWith("memory ", StringComparison.Ordinal) && l.Contains("Another copy", StringComparison.Ordinal)) == 1, both);
            saved++;

            var log = new Log();
            using var store = SavedSettings.Open(dir.Path, log);
            Assert.True(log.Entries.Count == 0, $"round {round}: loading logged \"{string.Join(" | ", log.Lines)}\"");
            Assert.Equal(saved * StoreWriter.Program.CoinsPerLevel, store.GetInt(StoreWriter.Program.Coins));
            for (int r = 0; r <= round; r++)
                Assert.True(store.GetInt(StoreWriter.Program.DoneKey($"a{r}")) + store.GetInt(StoreWriter.Program.DoneKey($"b{r}")) == 1,
                    $"round {round}: the completion of round {r} is not on disk once");
        }
        Assert.Equal("precious", File.ReadAllText(victim));
        var aside = Directory.GetFileSystemEntries(dir.Path, FolderLock.FileName + ".damaged-*");
        Assert.Equal(rounds, aside.Length);
        if (planted == "folder")
            foreach (var moved in aside) Assert.Equal("kept", File.ReadAllText(Path.Combine(moved, "inside.txt")));
    }

    /// <summary>A child that books one completion and holds the folder until its input is closed.</summary>
    private sealed class Once
    {
        private readonly Process _child;
        private readonly Task<string> _errors;

        private Once(Process child)
        {
            _child = child;
            _errors = child.StandardError.ReadToEndAsync();
        }

        public string Stderr { get; private set; } = "";

        public static Once Start(string folder, string tag)
        {
            var psi = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BusBay.StoreWriter.dll"));
            psi.ArgumentList.Add(folder);
            psi.ArgumentList.Add("--once");
            psi.ArgumentList.Add(tag);
            return new Once(Process.Start(psi) ?? throw new InvalidOperationException("The writer did not start."));
        }

        /// <summary>What the copy said it did with the store ("" when it ended without saying).</summary>
        public string FirstLine() => _child.StandardOutput.ReadLine() ?? "";

        /// <summary>Lets the copy go and waits for it to end.</summary>
        public void Finish()
        {
            _child.StandardInput.Close();
            _child.WaitForExit();
            Stderr = _errors.Result;
            _child.Dispose();
        }
    }

    /// <summary>A writer child whose printed lines are gathered as it runs.</summary>
    private sealed class Writer : IDisposable
    {
        private readonly Process _child;
        private readonly StringBuilder _text = new();
        private readonly Task _reader;
        private readonly Task<string> _errors;
        public readonly ManualResetEventSlim FirstAcked = new(false);

        private Writer(Process child)
        {
            _child = child;
            _reader = Task.Run(() =>
            {
                var buffer = new char[4096];
                int n;
                while ((n = child.StandardOutput.Read(buffer, 0, buffer.Length)) > 0)
                {
                    lock (_text)
                    {
                        _text.Append(buffer, 0, n);
                        int lines = 0;
                        for (int i = 0; i < _text.Length && lines < 2; i++)
                            if (_text[i] == '\n') lines++;
                        if (lines >= 2) FirstAcked.Set();
                    }
                }
                FirstAcked.Set();
            });
            _errors = child.StandardError.ReadToEndAsync();
        }

        public static Writer Start(string folder, string mode)
        {
            var psi = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BusBay.StoreWriter.dll"));
            psi.ArgumentList.Add(folder);
            psi.ArgumentList.Add(mode);
            return new Writer(Process.Start(psi) ?? throw new InvalidOperationException("The writer did not start."));
        }

        /// <summary>Waits until one of the two has printed a completion: the one that holds the folder.</summary>
        public static Writer FirstAck(Writer a, Writer b, TimeSpan timeout)
        {
            int which = WaitHandle.WaitAny(new[] { a.FirstAcked.WaitHandle, b.FirstAcked.WaitHandle }, timeout);
            if (which == WaitHandle.WaitTimeout) throw new TimeoutException("Neither writer printed anything.");
            return which == 0 ? a : b;
        }

        public int Started { get; private set; } = -1;
        public List<int> Acked { get; } = new();
        public string Stderr { get; private set; } = "";

        public void Kill()
        {
            try { _child.Kill(); } // SIGKILL
            catch (InvalidOperationException) { }
            _child.WaitForExit();
            _reader.Wait();
            Stderr = _errors.Result;
            string all;
            lock (_text) all = _text.ToString();
            // Only lines that end in a newline were printed in full; a line cut off by the kill does not count.
            var lines = all.Split('\n');
            for (int i = 0; i < lines.Length - 1; i++)
            {
                if (lines[i].StartsWith("start ", StringComparison.Ordinal)) Started = int.Parse(lines[i][6..]);
                else Acked.Add(int.Parse(lines[i]));
            }
        }

        public void Dispose()
        {
            FirstAcked.Dispose();
            _child.Dispose();
        }
    }

    /// <summary>Starts the writer, waits until it has opened the store and printed <paramref name="acks"/> acknowledged
    /// values, lets it run for about <paramref name="ms"/> milliseconds more, kills it, and returns the values it printed
    /// on complete lines.</summary>
    private static (List<int> Acked, int Started, string Stderr) RunAndKill(string folder, int acks, int ms)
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
        using var printed = new ManualResetEventSlim(false);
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
                    for (int i = 0; i < text.Length && lines <= acks; i++)
                        if (text[i] == '\n') lines++;
                    // The start line, then the acknowledged values.
                    if (lines > acks) printed.Set();
                }
            }
            printed.Set();
        });
        var errors = child.StandardError.ReadToEndAsync();
        if (!printed.Wait(Patience)) throw new TimeoutException($"The writer printed fewer than {acks} values.");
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
