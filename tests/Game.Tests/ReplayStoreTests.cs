/*
 * Exercises ReplayStore against a real folder on disk. Each test gets its own temporary root, and
 * NewStore opens a store on the replays folder under it, sharing the test's log and notices so
 * that what the player is told can be counted. Run makes a header and its matching bytes for Keep;
 * Flush must follow before a test looks at the disk. The remaining tests plant links, oversized
 * files and a pipe to see them refused, and check which of two runs is the better.
 */
using BusBay.Engine.Core;
using BusBay.Game.Content;
using BusBay.Game.Replays;

namespace BusBay.Game.Tests;

/// <summary>The replays folder: written whole and never through a link, bounded to the ghosts and the last runs, and a
/// folder that is not a plain folder is not used (and the player is told).</summary>
public sealed class ReplayStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh name keeps tests that run side by
    /// side out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "busbay-replays-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly Notices _notices = new();

    /// <summary>
    /// Makes the root but not the replays folder in it, so that a test can put a link or a file in
    /// that place first.
    /// </summary>
    public ReplayStoreTests() => Directory.CreateDirectory(_root);

    /// <summary>
    /// A folder that cannot be deleted for an IOException is left behind, so cleaning up does not
    /// fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private string Folder => Path.Combine(_root, ReplayStore.FolderName);

    private ReplayStore NewStore() => new(Folder, _log, _notices, LevelCatalog.Game, new CatalogLevelVersions(LevelCatalog.Game));

    /// <summary>
    /// The header returned is the same one written into the bytes, so what Keep is told agrees with
    /// what Load later reads.
    /// </summary>
    private static (ReplayHeader, byte[]) Run(int stars, int tenths, long at = 1_800_000_000, LevelId? level = null)
    {
        var r = ReplayFileTests.Sample(level: level);
        var header = r.Header with { Stars = stars, Tenths = tenths, RecordedAt = at };
        return (header, ReplayFormat.Write(new Replay(header, r.Frames, r.Events)));
    }

    [Fact]
    public void Runs_are_kept_whole_the_last_twenty_only_and_leave_no_temporary_files()
    {
        var store = NewStore();
        for (int i = 0; i < 26; i++)
        {
            // Each run is a minute younger than the one before and has its own time, 500 to 525
            // tenths, by which it can be recognised afterwards.
            var (h, bytes) = Run(2, 500 + i, at: 1_800_000_000 + i * 60);
            store.Keep(h, bytes, ghost: false, par: false);
        }
        store.Flush();
        var runs = store.Runs();
        Assert.Equal(ReplayStore.KeptRuns, runs.Count);
        // The oldest went first: the newest twenty are left, each one readable.
        Assert.All(runs, name => Assert.NotNull(store.Load(name).Replay));
        // Of 26 runs the first six, 500 to 505, are gone. The check also fixes the order of Runs:
        // oldest first.
        Assert.Equal(506, store.Load(runs[0]).Replay!.Header.Tenths);
        Assert.Equal(525, store.Load(runs[^1]).Replay!.Header.Tenths);
        // Looks for names left over from writing under a temporary name before the rename.
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp-*"));
    }

    [Fact]
    public void A_ghost_file_is_replaced_through_a_rename_never_written_through_a_link()
    {
        var store = NewStore();
        var (h, bytes) = Run(3, 400);
        // The store has written nothing yet, so the folder must be made by hand to hold the link.
        Directory.CreateDirectory(Folder);
        string outside = Path.Combine(_root, "outside.txt");
        File.WriteAllText(outside, "keep me");
        string ghost = Path.Combine(Folder, ReplayStore.GhostName(h.Level));
        File.CreateSymbolicLink(ghost, outside);
        // A link in the ghost's place is not read ...
        var load = store.Load(ReplayStore.GhostName(h.Level));
        Assert.Null(load.Replay);
        Assert.Contains("link", load.Refusal!.Reason);
        // ... and writing the ghost replaces the link itself: the file it led to is untouched.
        store.Keep(h, bytes, ghost: true, par: false);
        store.Flush();
        Assert.Equal("keep me", File.ReadAllText(outside));
        // LinkTarget is null for an ordinary file, which shows that the link was replaced and not
        // followed.
        Assert.Null(new FileInfo(ghost).LinkTarget);
        Assert.Equal(400, store.Load(ReplayStore.GhostName(h.Level)).Replay!.Header.Tenths);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("file")]
    public void A_replays_folder_that_is_not_a_plain_folder_is_not_used_and_the_player_is_told(string what)
    {
        string elsewhere = Path.Combine(_root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // In the link case the folder would seem to work, with the files landing in elsewhere; in
        // the file case no folder can be made at all.
        if (what == "link") Directory.CreateSymbolicLink(Folder, elsewhere);
        else File.WriteAllText(Folder, "not a folder");
        var store = NewStore();
        var (h, bytes) = Run(3, 400);
        store.Keep(h, bytes, ghost: true, par: false);
        store.Flush();
        // Kept for the session, in memory; nothing went through the link.
        Assert.Equal(400, store.Load(ReplayStore.GhostName(h.Level)).Replay!.Header.Tenths);
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        // Keep, Flush and Load all meet the unusable folder, yet the player gets one notice and
        // the log one line.
        Assert.Equal(1, _notices.Count);
        Assert.Contains("Replays are not saved", _notices.Latest!.Title);
        Assert.Single(_log.Entries, e => e.Text.Contains("replays folder", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_ghost_is_refused_once_with_one_log_line_and_one_notice()
    {
        var store = NewStore();
        var (h, bytes) = Run(3, 400);
        store.Keep(h, bytes, ghost: true, par: false);
        store.Flush();
        string path = Path.Combine(Folder, ReplayStore.GhostName(h.Level));
        // Written after Flush, so that the store's own writing cannot replace the damaged file.
        // Cutting 30 bytes takes the checksum and some of the data before it.
        File.WriteAllBytes(path, bytes[..(bytes.Length - 30)]);
        for (int i = 0; i < 3; i++)
        {
            // Each load is refused with the file's name, but the repeats add nothing to the log or
            // the notices.
            var load = store.Load(ReplayStore.GhostName(h.Level));
            Assert.Null(load.Replay);
            Assert.Equal("replays/" + ReplayStore.GhostName(h.Level), load.Refusal!.File);
        }
        Assert.Single(_log.Entries, e => e.Text.StartsWith("Replay refused: replays/ghost-parking-01.bbr", StringComparison.Ordinal));
        Assert.Equal(1, _notices.Count);
    }

    [Fact]
    public void A_file_far_too_large_is_refused_without_being_read()
    {
        Directory.CreateDirectory(Folder);
        string path = Path.Combine(Folder, "huge.bbr");
        // SetLength gives the file its size without the test having to write any content.
        using (var fs = File.Create(path)) fs.SetLength(ReplayFormat.MaxBytes * 4);
        var load = NewStore().LoadFile(path);
        Assert.Null(load.Replay);
        Assert.Contains("more than", load.Refusal!.Reason);
    }

    [LinuxFilesFact]
    public async Task A_named_pipe_is_refused_and_nothing_waits_on_it()
    {
        Directory.CreateDirectory(Folder);
        string path = Path.Combine(Folder, "pipe.bbr");
        using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
        // Opening a pipe for reading can block until something writes to it. Running the load on
        // another thread lets WaitAsync fail the test after five seconds instead of hanging it.
        var load = await Task.Run(() => NewStore().LoadFile(path)).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Contains("pipe", load.Refusal!.Reason);
    }

    [Fact]
    public void The_best_run_becomes_the_ghost_more_stars_first_then_the_shorter_time()
    {
        // Stars decide first, so 90.0 s with three stars beats 30.0 s with two. With equal stars
        // the lower time wins, a tie does not beat, and any run beats having none.
        var three = Run(3, 900).Item1;
        Assert.True(three.Beats(null));
        Assert.True(three.Beats(Run(2, 300).Item1));
        Assert.False(Run(2, 300).Item1.Beats(three));
        Assert.True(Run(3, 800).Item1.Beats(three));
        Assert.False(Run(3, 900).Item1.Beats(three));
    }
}
