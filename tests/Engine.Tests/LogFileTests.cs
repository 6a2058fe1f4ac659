using BusBay.Engine.Core;

namespace BusBay.Engine.Tests;

public class LogFileTests
{
    /// <summary>How long a test waits for something that takes microseconds when all is well: only a hang runs out
    /// of it, never a slow or busy machine.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    private static string Logs(TempFolder dir) => Path.Combine(dir.Path, LogFile.FolderName);

    /// <summary>Closes the file once its writer has written everything, however long a busy machine makes that take
    /// (the game's own <see cref="LogFile.Dispose"/> gives up on a stuck writer after a moment).</summary>
    private static void CloseWritten(LogFile file) => Assert.True(file.Close(Timeout.InfiniteTimeSpan));

    [Fact]
    public void A_session_writes_its_lines_to_a_file_of_its_own_in_logs()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var file = LogFile.Open(dir.Path, out var problem);
        Assert.Null(problem);
        log.Sink = e => file!.Write(e);
        log.Info("Opened https://busbay.example/");
        log.Error("Saving failed\n(forged line)");
        Assert.NotNull(file);
        CloseWritten(file);
        Assert.StartsWith(Logs(dir), file.Path);
        var lines = File.ReadAllLines(file.Path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" Opened https://busbay.example/", lines[0]);
        // A line stays one line: what it carries from outside cannot start another.
        Assert.EndsWith(" Error: Saving failed\\n(forged line)", lines[1]);
    }

    [Fact]
    public void The_last_five_sessions_are_kept_and_only_the_games_own_files_are_removed()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(Logs(dir));
        File.WriteAllText(Path.Combine(Logs(dir), "notes.txt"), "mine");
        using var outside = new TempFolder();
        File.WriteAllText(outside.File("victim"), "precious");
        // Sorted first of all, but a link: never the game's to delete.
        File.CreateSymbolicLink(Path.Combine(Logs(dir), "busbay-00000000-000000-1.log"), outside.File("victim"));
        var start = new DateTime(2026, 12, 1, 10, 0, 0);
        var made = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            var file = LogFile.Open(dir.Path, out _, now: start.AddMinutes(i))!;
            file.Write(new LogEntry(LogLevel.Info, $"session {i}"));
            CloseWritten(file);
            made.Add(file.Path);
        }
        var left = LogFile.Sessions(Logs(dir));
        Assert.Equal(made.Skip(3), left);
        Assert.Contains("session 7", File.ReadAllText(made[^1]));
        Assert.True(File.Exists(Path.Combine(Logs(dir), "notes.txt")));
        Assert.Equal("precious", File.ReadAllText(outside.File("victim")));
    }

    [Fact]
    public void When_the_clock_goes_back_the_oldest_sessions_go_and_not_the_newest()
    {
        using var dir = new TempFolder();
        // Five sessions played before the clocks went back an hour (or the player moved west), each written when
        // its name says.
        var summer = new DateTime(2026, 10, 25, 10, 0, 0);
        var before = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var file = LogFile.Open(dir.Path, out _, now: summer.AddMinutes(i))!;
            file.Write(new LogEntry(LogLevel.Info, $"before {i}"));
            CloseWritten(file);
            File.SetLastWriteTimeUtc(file.Path, DateTime.UtcNow.AddHours(i - 6));
            before.Add(file.Path);
        }
        // Two sessions after it, whose names now sort before all the others.
        var first = LogFile.Open(dir.Path, out _, now: summer.AddHours(-1))!;
        first.Write(new LogEntry(LogLevel.Info, "after 0"));
        CloseWritten(first);
        File.SetLastWriteTimeUtc(first.Path, DateTime.UtcNow.AddMinutes(-30));
        var second = LogFile.Open(dir.Path, out _, now: summer.AddHours(-1).AddMinutes(1))!;
        second.Dispose();

        var left = LogFile.Sessions(Logs(dir)).Select(Path.GetFileName);
        Assert.Equal(before.Skip(2).Append(first.Path).Append(second.Path).Select(Path.GetFileName), left);
    }

    [Fact]
    public void A_session_still_running_keeps_its_file_however_old()
    {
        // The cache folder's logs are shared by the copies of the game on other data folders that cannot log in
        // their own: one may still be writing its file.
        using var dir = new TempFolder();
        var running = LogFile.Open(dir.Path, out _, now: new DateTime(2026, 1, 1, 8, 0, 0))!;
        running.Write(new LogEntry(LogLevel.Info, "still here"));
        // Its line written (however long the writer takes), it was last written three days ago.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!File.ReadAllText(running.Path).Contains("still here", StringComparison.Ordinal))
        {
            Assert.True(waited.Elapsed < Patience, "the writer never wrote the line");
            Thread.Sleep(5);
        }
        File.SetLastWriteTimeUtc(running.Path, DateTime.UtcNow.AddDays(-3));
        for (int i = 0; i < 6; i++) LogFile.Open(dir.Path, out _, now: new DateTime(2026, 1, 2, 8, i, 0))!.Dispose();
        running.Write(new LogEntry(LogLevel.Info, "the last line"));
        CloseWritten(running);
        var left = LogFile.Sessions(Logs(dir));
        Assert.Contains(running.Path, left);
        Assert.Contains("the last line", File.ReadAllText(running.Path));
        Assert.Equal(LogFile.Kept + 1, left.Count);
    }

    [Fact]
    public void A_file_stops_at_its_cap_with_one_line_that_says_so()
    {
        using var dir = new TempFolder();
        var file = LogFile.Open(dir.Path, out _, maxBytes: 10_000)!;
        for (int i = 0; i < 1000; i++) file.Write(new LogEntry(LogLevel.Warning, $"line {i} of a chatty session"));
        CloseWritten(file);
        var bytes = new FileInfo(file.Path).Length;
        Assert.InRange(bytes, 9_000, 10_200);
        var lines = File.ReadAllLines(file.Path);
        Assert.StartsWith("The log reached 10000 bytes", lines[^1]);
        Assert.Single(lines, l => l.StartsWith("The log reached", StringComparison.Ordinal));
    }

    [Fact]
    public void Writing_never_waits_for_the_disk_and_a_flood_is_counted_not_lost_silently()
    {
        using var disk = new StuckDisk();
        var file = LogFile.OnStream("stuck.log", disk);
        var entry = new LogEntry(LogLevel.Info, "a line the frame writes");
        const int flood = LogFile.QueueLength + 500;
        try
        {
            // The writer takes the first line and sticks on the disk with it.
            file.Write(entry);
            Assert.True(disk.Stuck.Wait(Patience), "the writer never wrote");
            // The queue fills up and every line after that is counted: the frame never waits for the disk.
            var frame = new Thread(() =>
            {
                for (int i = 0; i < flood; i++) file.Write(entry);
            }) { IsBackground = true };
            frame.Start();
            Assert.True(frame.Join(Patience), "writing a line waited for a disk that does not move");
            Assert.Equal(flood - LogFile.QueueLength, file.Dropped);
        }
        finally
        {
            disk.Move();
        }
        CloseWritten(file);
        var lines = disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int written = lines.Count(l => l.EndsWith(" a line the frame writes", StringComparison.Ordinal));
        Assert.Equal(1 + LogFile.QueueLength, written);
        Assert.Equal(1 + flood, written + file.Dropped);
        Assert.Single(lines, l => l.EndsWith($" Warning: {file.Dropped} log lines came faster than they could be written and are missing here.",
            StringComparison.Ordinal));
    }

    /// <summary>A disk that takes the first write and holds it until <see cref="Move"/>.</summary>
    private sealed class StuckDisk : Stream
    {
        private readonly MemoryStream _written = new();
        private readonly ManualResetEventSlim _moving = new(false);

        /// <summary>Set once a write is held.</summary>
        public ManualResetEventSlim Stuck { get; } = new(false);

        public string Text
        {
            get
            {
                lock (_written) return System.Text.Encoding.UTF8.GetString(_written.ToArray());
            }
        }

        public void Move() => _moving.Set();

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Stuck.Set();
            _moving.Wait();
            lock (_written) _written.Write(buffer);
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Flush() { }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData("link")]
    [InlineData("file")]
    public void A_logs_entry_that_is_not_a_folder_of_the_games_own_is_not_written_into(string what)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        if (what == "link") Directory.CreateSymbolicLink(Logs(dir), outside.Path);
        else File.WriteAllText(Logs(dir), "a file");
        Assert.Null(LogFile.Open(dir.Path, out var problem));
        Assert.NotNull(problem);
        // Decisive for the link case: following the link would have created a log file in the
        // outside folder.
        Assert.Empty(Directory.GetFileSystemEntries(outside.Path));
    }

    [Fact]
    public void The_log_keeps_a_bounded_tail_in_memory()
    {
        var log = new Log { Capacity = 100 };
        for (int i = 0; i < 1000; i++) log.Info($"line {i}");
        // The range allows trimming in blocks, down to half the capacity at a time, as long as the
        // newest entry stays.
        Assert.InRange(log.Entries.Count, 50, 100);
        Assert.Equal("line 999", log.Entries[^1].Text);
    }
}

public class PrintableTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("--fly\u001b[31m", "--fly\\e[31m")]
    [InlineData("a\nb\rc\td", "a\\nb\\rc\\td")]
    [InlineData("bell\u0007", "bell\\x07")]
    [InlineData("c1\u009b", "c1\\x9B")]
    [InlineData("rtl\u202Egpj.exe", "rtl\\u202Egpj.exe")]
    [InlineData("iso\u2066late", "iso\\u2066late")]
    [InlineData("zero\u200Bwidth", "zero\\u200Bwidth")]
    [InlineData("bus \U0001F68C ok", "bus \U0001F68C ok")]
    [InlineData("Überlandbus café", "Überlandbus café")]
    public void Text_from_outside_is_printed_with_what_acts_on_a_terminal_escaped(string text, string shown)
    {
        Assert.Equal(shown, Printable.Of(text));
    }

    /// <summary>
    /// Attribute strings are stored as UTF-8, which has no form for half a surrogate pair, so these
    /// inputs are built in code. One is a high half at the end of the text, the other a low half at
    /// its start.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_is_escaped_and_a_pair_is_kept()
    {
        Assert.Equal("lone\\uD800", Printable.Of("lone" + (char)0xD800));
        Assert.Equal("\\uDC00x", Printable.Of((char)0xDC00 + "x"));
    }
}
