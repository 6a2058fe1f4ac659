using System.Diagnostics;
using BusBay.Engine.Core;

namespace BusBay.Engine.Tests;

public class LogFileTests
{
    private static string Logs(TempFolder dir) => Path.Combine(dir.Path, LogFile.FolderName);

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
        file!.Dispose();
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
            file.Dispose();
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
            file.Dispose();
            File.SetLastWriteTimeUtc(file.Path, DateTime.UtcNow.AddHours(i - 6));
            before.Add(file.Path);
        }
        // Two sessions after it, whose names now sort before all the others.
        var first = LogFile.Open(dir.Path, out _, now: summer.AddHours(-1))!;
        first.Write(new LogEntry(LogLevel.Info, "after 0"));
        first.Dispose();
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
        Thread.Sleep(50);
        File.SetLastWriteTimeUtc(running.Path, DateTime.UtcNow.AddDays(-3));
        for (int i = 0; i < 6; i++) LogFile.Open(dir.Path, out _, now: new DateTime(2026, 1, 2, 8, i, 0))!.Dispose();
        running.Write(new LogEntry(LogLevel.Info, "the last line"));
        running.Dispose();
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
        file.Dispose();
        var bytes = new FileInfo(file.Path).Length;
        Assert.InRange(bytes, 9_000, 10_200);
        var lines = File.ReadAllLines(file.Path);
        Assert.StartsWith("The log reached 10000 bytes", lines[^1]);
        Assert.Single(lines, l => l.StartsWith("The log reached", StringComparison.Ordinal));
    }

    [Fact]
    public void Writing_never_waits_for_the_disk_and_a_flood_is_counted_not_lost_silently()
    {
        using var dir = new TempFolder();
        var file = LogFile.Open(dir.Path, out _)!;
        var entry = new LogEntry(LogLevel.Info, "a line the frame writes");
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 200_000; i++) file.Write(entry);
        watch.Stop();
        file.Dispose();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"200000 lines took {watch.Elapsed} to hand over");
        var lines = File.ReadAllLines(file.Path);
        int written = lines.Count(l => l.EndsWith(" a line the frame writes", StringComparison.Ordinal));
        Assert.Equal(200_000, written + file.Dropped);
        if (file.Dropped > 0) Assert.Contains(lines, l => l.Contains("came faster than they could be written", StringComparison.Ordinal));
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
        Assert.Empty(Directory.GetFileSystemEntries(outside.Path));
    }

    [Fact]
    public void The_log_keeps_a_bounded_tail_in_memory()
    {
        var log = new Log { Capacity = 100 };
        for (int i = 0; i < 1000; i++) log.Info($"line {i}");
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

    [Fact]
    public void A_lone_surrogate_is_escaped_and_a_pair_is_kept()
    {
        Assert.Equal("lone\\uD800", Printable.Of("lone" + (char)0xD800));
        Assert.Equal("\\uDC00x", Printable.Of((char)0xDC00 + "x"));
    }
}
