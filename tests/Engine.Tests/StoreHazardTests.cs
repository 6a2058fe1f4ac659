/*
 * Prepares a temporary folder, opens the settings store on it and checks the outcome from several
 * sides: the values the store answers, its notice, the log, and the files as read straight from
 * disk. Plant puts something that is no regular file at one of the store's names,
 * HoldAsAnotherCopy takes the folder lock before or after an open, and OpenWithin turns a hang
 * into a failed check. The two tests about file rights collect the same kind of text from a child
 * process or from a store opened here, so one set of checks serves both. Steps that reopen a
 * folder dispose the earlier store first where its lock or its saved file matters.
 */
using System.Diagnostics;
using System.Text;
using System.Runtime.Versioning;
using System.Text.Json;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;

namespace BusBay.Engine.Tests;

/// <summary>
/// The store against what it may meet in a data folder it shares with the world: another copy of the game, links
/// and pipes planted at the names it writes, files the player may not read, folders where files belong, leftovers of
/// interrupted saves; and the frame's writes saved together.
/// </summary>
[Collection(ChildProcessCollection.Name)]
public class StoreHazardTests
{
    /// <summary>
    /// The totals in the main file and the backup differ on purpose: reading 500 shows that
    /// settings.json was loaded, reading 70 that the backup was.
    /// </summary>
    private const string Saved = "{\"format\": 1, \"values\": {\"TotalScore\": 500, \"lvl1\": 1}}";
    private const string SavedBackup = "{\"format\": 1, \"values\": {\"TotalScore\": 70}}";

    /// <summary>
    /// Drops the Info entries, so a test that demands a single problem is not upset by ordinary
    /// progress lines.
    /// </summary>
    private static List<string> Problems(Log log) => log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text).ToList();

    /// <summary>
    /// Reads the file itself rather than asking a store, which would answer from memory even after
    /// a save had failed. A missing TotalScore counts as 0, while a file without "values" makes the
    /// test throw.
    /// </summary>
    private static int Coins(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.GetProperty("values").TryGetProperty("TotalScore", out var v) ? v.GetInt32() : 0;
    }

    /// <summary>
    /// Returns all the saved pairs, so that comparing the whole dictionary also catches a key that
    /// should not be there. A value that is not an integer throws.
    /// </summary>
    private static Dictionary<string, int> Values(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var values = new Dictionary<string, int>();
        foreach (var p in doc.RootElement.GetProperty("values").EnumerateObject()) values[p.Name] = p.Value.GetInt32();
        return values;
    }

    /// <summary>The lock as another process holds it: an open of the lock file of its own, locked exclusively.</summary>
    private static FileStream HoldAsAnotherCopy(string folder) =>
        new(Path.Combine(folder, FolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    /// <summary>
    /// The lock is taken before the store opens, so the store starts as the second copy. A null
    /// FilePath marks a session that saves nothing; the saved 500 is still read, so the player sees
    /// the progress so far.
    /// </summary>
    [Fact]
    public void A_second_copy_on_a_held_folder_writes_nothing_and_says_so()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), Saved);
        using var other = HoldAsAnotherCopy(dir.Path);

        var log = new Log();
        using var second = SavedSettings.Open(dir.Path, log);
        Assert.Null(second.FilePath);
        Assert.Equal(500, second.GetInt("TotalScore"));
        Assert.NotNull(second.Notice);
        Assert.Equal(1, second.NoticeCount);
        var line = Assert.Single(Problems(log));
        Assert.Contains("in use by another copy", line);

        // Pressing a settings button in the second window changes nothing on disk.
        second.SetInt("Music", 1);
        // This would lower the saved total from 500 to 0 if it got through. The whole text of the
        // file is compared afterwards, and a missing backup shows that no save was even begun.
        second.SetInt("TotalScore", 0);
        Assert.Equal(Saved, File.ReadAllText(dir.File("settings.json")));
        Assert.False(File.Exists(dir.File("settings.json.bak")));
    }

    /// <summary>
    /// Stores in one process share the hold on a folder: a second open still gets a FilePath, and
    /// the lock goes with the last store, not with the first one disposed.
    /// </summary>
    [Fact]
    public void A_folder_is_held_while_a_store_is_open_and_free_once_every_store_on_it_is_disposed()
    {
        using var dir = new TempFolder();
        var first = SavedSettings.Open(dir.Path, new Log());
        var again = SavedSettings.Open(dir.Path, new Log());
        Assert.NotNull(again.FilePath);
        Assert.True(FolderLock.IsHeld(dir.Path));
        // Another process cannot take it.
        Assert.Throws<IOException>(() => HoldAsAnotherCopy(dir.Path).Dispose());
        first.Dispose();
        // One of the two stores is still open here, so the folder has to stay held and the write
        // of 5 below has to reach the disk.
        Assert.True(FolderLock.IsHeld(dir.Path));
        again.SetInt("TotalScore", 5);
        again.Dispose();
        Assert.False(FolderLock.IsHeld(dir.Path));
        // Taking the lock and letting it go at once is the check: the open would throw IOException
        // if anything still held the file.
        HoldAsAnotherCopy(dir.Path).Dispose();
        Assert.Equal(5, Coins(dir.File("settings.json")));
    }

    /// <summary>
    /// Each name in turn is a link to a file outside the folder. Opening such a name for writing
    /// would follow the link and overwrite the victim, so its text is the proof that the store
    /// replaced or moved the link instead.
    /// </summary>
    [Theory]
    [InlineData("settings.json.tmp")]
    [InlineData(".write-test")]
    [InlineData("settings.json.bak")]
    [InlineData("busbay.lock")]
    public void A_link_planted_at_a_name_the_store_writes_never_writes_through(string name)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        string victim = outside.File("victim.txt");
        File.WriteAllText(victim, "precious");
        File.WriteAllText(dir.File("settings.json"), Saved);
        File.CreateSymbolicLink(dir.File(name), victim);

        var log = new Log();
        using (var store = SavedSettings.Open(dir.Path, log))
        {
            Assert.NotNull(store.FilePath);
            // Two saves, so that each name is used once as the test planted it and once more as
            // the first save left it.
            store.SetInt("TotalScore", 600);
            store.SetInt("TotalScore", 700);
        }
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(700, Coins(dir.File("settings.json")));
        // Refuses errors only. Entries of other levels may appear, since a link at the lock's name
        // is moved aside and reported.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The first string of each pair must match a case in Plant, which plants nothing for a name it
    /// does not know; the second is looked for in the log line.
    /// </summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        // what stands at the name, and what the log line says about it
        { "fifo", "named pipe" },
        { "link to /dev/zero", "device" },
        { "link to /dev/null", "device" },
        { "folder", "folder" },
        { "link to nothing", "leads nowhere" },
    };

    private static void Plant(string path, string what)
    {
        switch (what)
        {
            case "fifo":
                using (var p = Process.Start("mkfifo", new[] { path })) p.WaitForExit();
                // The exit code of mkfifo is not looked at; this check is what stops a test from
                // going on without its pipe.
                Assert.True(File.Exists(path) || Path.Exists(path), "mkfifo made nothing");
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "folder":
                Directory.CreateDirectory(path);
                // A file inside makes the folder non-empty, so a plain delete of it would fail,
                // and a test can check that the contents moved along with it.
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            // Nothing creates the ".gone" target, so the link itself exists but leads to no file.
            case "link to nothing": File.CreateSymbolicLink(path, path + ".gone"); break;
        }
    }

    /// <summary>
    /// Opening a named pipe for reading can wait for a writer that never comes, and reading
    /// /dev/zero has no end. Running the open on a task turns either into a failed check after the
    /// given seconds instead of a test run that stands still.
    /// </summary>
    private static SavedSettings OpenWithin(string folder, Log log, int seconds = 60)
    {
        var opening = Task.Run(() => SavedSettings.Open(folder, log));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(seconds)), "opening the store hung");
        return opening.Result;
    }

    /// <summary>
    /// Whatever stands at settings.json counts as damage: it gets one problem line that names its
    /// kind, is moved to a ".damaged-" name, and the total of 70 comes from the backup.
    /// </summary>
    [LinuxFilesTheory]
    [MemberData(nameof(NotFiles))]
    public void Something_other_than_a_file_at_the_settings_is_damage_moved_aside_and_the_backup_is_used(string what, string says)
    {
        using var dir = new TempFolder();
        Plant(dir.File("settings.json"), what);
        File.WriteAllText(dir.File("settings.json.bak"), SavedBackup);

        var log = new Log();
        using var store = OpenWithin(dir.Path, log);
        var line = Assert.Single(Problems(log));
        Assert.Contains(says, line);
        Assert.Equal(70, store.GetInt("TotalScore"));
        // Looks for entries of any kind, not just files, because what was moved may be a folder.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "settings.json.damaged-*"));
        // It recovers: the next start is clean.
        store.SetInt("TotalScore", 80);
        // Closes the store before the next open, so that the second one reads what was saved. The
        // using declaration disposes it again at the end of the test, so Dispose has to bear a
        // second call.
        store.Dispose();
        var next = new Log();
        using var again = OpenWithin(dir.Path, next);
        Assert.Empty(Problems(next));
        Assert.Equal(80, again.GetInt("TotalScore"));
    }

    /// <summary>
    /// The second argument is the number of problem lines expected at opening: 1 where the thing
    /// has to be moved aside, 0 where the link can stay until a save replaces it.
    /// </summary>
    [LinuxFilesTheory]
    [InlineData("fifo", 1)]
    [InlineData("folder", 1)]
    [InlineData("link to /dev/zero", 0)] // a save replaces the link itself and never opens it
    public void Something_other_than_a_file_at_the_backup_is_moved_aside_so_saves_work(string what, int lines)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), Saved);
        Plant(dir.File("settings.json.bak"), what);

        var log = new Log();
        using var store = OpenWithin(dir.Path, log);
        Assert.Equal(lines, Problems(log).Count);
        Assert.Equal(500, store.GetInt("TotalScore"));
        store.SetInt("TotalScore", 510);
        Assert.Equal(510, Coins(dir.File("settings.json")));
        // A save turns the previous file into the backup: 510 goes into settings.json and the 500
        // it held moves to the backup's name. That can work only if the planted thing no longer
        // stands in the way.
        Assert.Equal(500, Coins(dir.File("settings.json.bak")));
        Assert.Null(store.Notice);
    }

    /// <summary>
    /// Unlike a lock file that merely cannot be opened, a thing that is no lock file does not cost
    /// the player the session: it is moved aside, a real lock is made, and saving goes on without a
    /// notice.
    /// </summary>
    [LinuxFilesTheory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("link to /dev/null")]
    [InlineData("link to nothing")]
    public void What_is_not_a_lock_file_at_the_lock_name_is_moved_aside_and_the_folder_is_held(string what)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), Saved);
        Plant(dir.File(FolderLock.FileName), what);

        var log = new Log();
        using (var store = OpenWithin(dir.Path, log))
        {
            Assert.NotNull(store.FilePath);
            Assert.Null(store.Notice);
            // Held for real: another copy cannot take it.
            Assert.Throws<IOException>(() => HoldAsAnotherCopy(dir.Path).Dispose());
            store.SetInt("TotalScore", 510);
        }
        var line = Assert.Single(Problems(log));
        Assert.Contains("stood at busbay.lock", line);
        var moved = Assert.Single(Directory.GetFileSystemEntries(dir.Path, "busbay.lock.damaged-*"));
        // The log line has to give the new name as well, so that the player can find what was
        // moved.
        Assert.Contains(Path.GetFileName(moved), line);
        if (what == "folder") Assert.Equal("x", File.ReadAllText(Path.Combine(moved, "inside")));
        Assert.Equal(510, Coins(dir.File("settings.json")));
    }

    [LinuxFilesFact]
    [SupportedOSPlatform("linux")]
    public void A_lock_file_the_player_may_not_open_keeps_the_session_in_memory_and_says_what_to_do()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), Saved);
        string lockFile = dir.File(FolderLock.FileName);
        File.WriteAllText(lockFile, "4242\n");

        string output;
        // Root may open a file whatever its mode bits say, so under root the refusal has to be met
        // by a process of another user. Any other user can simply take the rights away from the
        // file.
        if (Posix_IsRoot())
        {
            // As it happens to a player: one start with raised rights left the lock file to root, and the game now
            // runs as the player (here: nobody), who owns the folder and the save.
            Run("chown", "65534:65534", dir.Path, dir.File("settings.json"));
            // The lock file was left out of the chown above, so it still belongs to root, and mode
            // 600 shuts out everyone else.
            Run("chmod", "600", lockFile);
            output = RunProbeAsNobody(dir.Path);
        }
        else
        {
            File.SetUnixFileMode(lockFile, UnixFileMode.None);
            var log = new Log();
            using var store = SavedSettings.Open(dir.Path, log);
            // Written in the form the checks below read from the probe too: one line each for
            // file, coins, notice and detail, then one line for each log entry.
            output = $"file {store.FilePath ?? "none"}\ncoins {store.GetInt("TotalScore")}\nnotice {store.Notice?.Title ?? "none"}\n"
                + $"detail {store.Notice?.Detail ?? "none"}\n" + string.Concat(log.Entries.Select(e => $"log {e.Level} {e.Text}\n"));
        }
        // Nothing is saved, the progress so far is there, and the window says why and what to do.
        Assert.Contains("file none\n", output);
        Assert.Contains("coins 500\n", output);
        Assert.Contains("notice Progress is not being saved\n", output);
        var detail = output.Split('\n').Single(l => l.StartsWith("detail ", StringComparison.Ordinal));
        Assert.Contains(lockFile, detail);
        Assert.Contains("cannot be opened", detail);
        Assert.Contains($"rm \"{lockFile}\"", detail);
        // The file belongs to root only in the branch that ran the probe; otherwise the owner is
        // the user running the test, and the notice has no such thing to say.
        if (Posix_IsRoot()) Assert.Contains("belongs to root", detail);
        var line = Assert.Single(output.Split('\n'), l => l.StartsWith("log ", StringComparison.Ordinal));
        Assert.Contains("saves nothing", line);
        // The file stays as it is: it may be the lock of a copy that runs with raised rights.
        Assert.True(File.Exists(lockFile));
        Assert.Equal(Saved, File.ReadAllText(dir.File("settings.json")));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.damaged-*"));
    }

    /// <summary>
    /// A regular file stands where a parent folder is needed, so making the data folder fails for
    /// any user, root included, without touching file rights.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_made_keeps_the_session_in_memory_and_the_notice_says_where_the_log_is()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("not-a-folder"), "");
        string data = Path.Combine(dir.Path, "not-a-folder", "data");
        var log = new Log();
        // The log folder is passed only to be quoted: the check below compares the end of the
        // notice with this path.
        using var store = SavedSettings.Open(data, log, logFolder: "/home/p/.cache/BusBay/logs");
        Assert.Null(store.FilePath);
        Assert.Equal("Progress is not being saved", store.Notice?.Title);
        Assert.Contains(data, store.Notice!.Detail);
        Assert.EndsWith("This session's log is in /home/p/.cache/BusBay/logs.", store.Notice.Detail);
        Assert.Contains("saves nothing", Assert.Single(Problems(log)));
        store.SetInt("TotalScore", 5);
        Assert.Equal(5, store.GetInt("TotalScore"));
    }

    [Fact]
    public void A_save_the_next_start_would_refuse_as_too_large_is_not_written()
    {
        using var dir = new TempFolder();
        // A save just under the size a save may have, with no room in it to spare: written without indentation.
        var text = new StringBuilder("{\"format\":1,\"values\":{\"TotalScore\":500");
        // Each round adds 201 characters: 2 for the comma and quote, 6 digits, 190 letters and 3
        // for the closing quote, colon and 1. From the 38 at the start, 5216 rounds give 1048454,
        // the first length not below the limit of 1048276. With the two closing braces the file
        // has 1048456 bytes, 120 under the maximum, so it loads.
        for (int i = 0; text.Length < SettingsFileMaxBytes - 300; i++) text.Append($",\"{i:D6}{new string('k', 190)}\":1");
        text.Append("}}");
        File.WriteAllText(dir.File("settings.json"), text.ToString());
        var before = File.ReadAllBytes(dir.File("settings.json"));

        var log = new Log();
        using (var store = SavedSettings.Open(dir.Path, log))
        {
            Assert.Empty(Problems(log));
            Assert.Equal(500, store.GetInt("TotalScore"));
            // 530 has as many digits as 500, so the value itself adds nothing. The file outgrows
            // the limit through the way the store lays it out: a single extra byte for each of the
            // more than 5000 entries is already more than the 120 to spare.
            store.SetInt("TotalScore", 530);
            Assert.Equal(530, store.GetInt("TotalScore"));
            Assert.Equal("Saving progress failed", store.Notice?.Title);
            Assert.Contains("more than the 1048576 bytes", store.Notice!.Detail);
            Assert.Contains("settings.json", store.Notice.Detail);
            Assert.Single(Problems(log));
        }
        // The last good file stays, and the next start reads it as it is.
        Assert.Equal(before, File.ReadAllBytes(dir.File("settings.json")));
        Assert.Empty(Directory.GetFiles(dir.Path, "settings.json.tmp*"));
        var next = new Log();
        using var again = SavedSettings.Open(dir.Path, next);
        Assert.Empty(Problems(next));
        Assert.Equal(500, again.GetInt("TotalScore"));
    }

    /// <summary>The most bytes a settings file may have.</summary>
    private const int SettingsFileMaxBytes = 1 << 20;

    /// <summary>
    /// Follows the count of notices: the write of 3 fails and raises it to 1, the write of 4 fails
    /// silently, the write of 5 succeeds and ends the run, and the write of 6 fails and raises it
    /// to 2.
    /// </summary>
    [Fact]
    public void A_save_that_fails_mid_session_tells_the_player_once_per_run_of_failures()
    {
        using var dir = new TempFolder();
        var log = new Log();
        using var store = SavedSettings.Open(dir.Path, log);
        store.SetInt("TotalScore", 1);
        store.SetInt("TotalScore", 2);
        Assert.Null(store.Notice);
        // A folder appears where the backup goes: every save now fails.
        File.Delete(dir.File("settings.json.bak"));
        // The backup file has to be deleted first, since a folder cannot be made at a name a file
        // holds.
        Directory.CreateDirectory(dir.File("settings.json.bak"));
        store.SetInt("TotalScore", 3);
        store.SetInt("TotalScore", 4);
        Assert.NotNull(store.Notice);
        Assert.Equal(1, store.NoticeCount);
        // The notice names what the player can look at: the save and its folder, not a temporary file of the moment.
        Assert.Contains($"settings.json in {dir.Path}", store.Notice!.Detail);
        Assert.DoesNotContain(".tmp", store.Notice.Detail);
        Assert.Single(Problems(log));
        // A failed save does not undo the write: the session goes on with 4 while the file on disk
        // stays behind.
        Assert.Equal(4, store.GetInt("TotalScore"));
        Assert.Empty(Directory.GetFiles(dir.Path, "settings.json.tmp*"));
        // It clears; a later failure is told again.
        Directory.Delete(dir.File("settings.json.bak"));
        // This save works again and leaves a regular file as the backup, which has to be deleted
        // below before a folder can take its name.
        store.SetInt("TotalScore", 5);
        Assert.Equal(5, Coins(dir.File("settings.json")));
        Directory.CreateDirectory(dir.File("settings.json.bak.x"));
        File.Delete(dir.File("settings.json.bak"));
        Directory.Move(dir.File("settings.json.bak.x"), dir.File("settings.json.bak"));
        store.SetInt("TotalScore", 6);
        Assert.Equal(2, store.NoticeCount);
    }

    /// <summary>
    /// A file that cannot be read is not treated as damage: it may hold good progress, so it is
    /// neither moved nor replaced. The session starts from the backup's 70 and has no FilePath, as
    /// a save would put that older state over the 500.
    /// </summary>
    [LinuxFilesFact]
    [SupportedOSPlatform("linux")]
    public void A_settings_file_the_player_may_not_read_is_left_alone_and_the_store_runs_in_memory()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), Saved);
        File.WriteAllText(dir.File("settings.json.bak"), SavedBackup);

        string output;
        if (Posix_IsRoot())
        {
            // As it happens to a player: the file belongs to root after one start with raised rights; the game then
            // runs as the player (here: nobody), who owns the folder.
            Run("chown", "65534:65534", dir.Path, dir.File("settings.json.bak"));
            // settings.json is missing from the chown above, so it stays root's, and with mode 600
            // the probe's user can read the backup but not the save.
            Run("chmod", "600", dir.File("settings.json"));
            output = RunProbeAsNobody(dir.Path);
        }
        else
        {
            File.SetUnixFileMode(dir.File("settings.json"), UnixFileMode.None);
            var log = new Log();
            using var store = SavedSettings.Open(dir.Path, log);
            output = $"file {store.FilePath ?? "none"}\ncoins {store.GetInt("TotalScore")}\nnotice {store.Notice?.Title ?? "none"}\n"
                + string.Concat(log.Entries.Select(e => $"log {e.Level} {e.Text}\n"));
        }
        Assert.Contains("file none\n", output);
        // The session starts from the backup it can read, and says what to fix.
        Assert.Contains("coins 70\n", output);
        Assert.Contains("notice Your saved progress cannot be read\n", output);
        var logLines = output.Split('\n').Where(l => l.StartsWith("log ", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(logLines);
        Assert.Contains("permission denied", line);
        Assert.Contains("left as it is", line);
        Assert.Contains("chown", line);
        // Nothing moved, nothing written.
        Assert.Equal(Saved, File.ReadAllText(dir.File("settings.json")));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.damaged-*"));
    }

    /// <summary>
    /// Goes by the account name or the USER variable. The answer picks the branch in the tests
    /// about file rights, where root would otherwise read straight past the mode bits.
    /// </summary>
    private static bool Posix_IsRoot() => Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";

    /// <summary>
    /// Arguments are handed over one by one without a shell, so paths need no quoting. A non-zero
    /// exit fails the test at once, before it can go on with rights that were not set.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static string RunProbeAsNobody(string folder)
    {
        // The probe runs from a copy that nobody may read: the build folder may sit where only root can look.
        using var copy = new TempFolder();
        // The library, the engine it uses and the two json files that the dotnet host reads to
        // start it.
        foreach (var name in new[] { "BusBay.StoreWriter.dll", "BusBay.StoreWriter.deps.json", "BusBay.StoreWriter.runtimeconfig.json", "BusBay.Engine.dll" })
            File.Copy(Path.Combine(AppContext.BaseDirectory, name), copy.File(name));
        // The capital X adds the right to enter folders without making plain files executable.
        Run("chmod", "-R", "a+rX", copy.Path);
        var psi = new ProcessStartInfo("setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // setpriv changes the user and group, drops root's extra groups so that none of their
        // rights remain, and then runs what follows the "--" as the command.
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "--", DotnetHost(),
                     copy.File("BusBay.StoreWriter.dll"), folder, "--probe" })
            psi.ArgumentList.Add(a);
        // The environment is inherited from root, whose home the probe's user may not be able to
        // use. Both variables point to the test folder, which the caller has given to that user.
        psi.Environment["HOME"] = folder;
        psi.Environment["DOTNET_CLI_HOME"] = folder;
        using var p = Process.Start(psi)!;
        // Both outputs are read at the same time: if stdout were read to its end first, a probe
        // that filled the stderr pipe would block, and both sides would wait for each other.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the probe hung");
        Assert.True(p.ExitCode == 0, $"the probe failed ({p.ExitCode}): {stderr.Result}");
        return stdout;
    }

    /// <summary>
    /// Tries the host named by the environment if that file exists, then the program running the
    /// tests if it is itself called dotnet, and last the plain name, which is looked up on the
    /// PATH.
    /// </summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return Process.GetCurrentProcess().MainModule?.FileName is { } me && Path.GetFileNameWithoutExtension(me) == "dotnet" ? me : "dotnet";
    }

    /// <summary>
    /// The names are chosen around the edge of what may be deleted: two temporary saves and the
    /// write test go, while a moved-aside file and a link stay although their names also start with
    /// "settings.json.tmp-".
    /// </summary>
    [Fact]
    public void Leftovers_of_interrupted_saves_are_removed_at_start_and_nothing_else()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), Saved);
        File.WriteAllText(dir.File("settings.json.tmp"), "{\"format\": 1, \"val");
        File.WriteAllText(dir.File("settings.json.tmp-00ff00ff00ff00ff"), "");
        File.WriteAllBytes(dir.File(".write-test"), Array.Empty<byte>());
        File.WriteAllText(dir.File("settings.json.tmp-notes.txt.damaged-20260101-000000"), "kept");
        File.WriteAllText(dir.File("my-notes.txt"), "kept");
        File.WriteAllText(outside.File("victim"), "precious");
        File.CreateSymbolicLink(dir.File("settings.json.tmp-link"), outside.File("victim"));

        var log = new Log();
        using var store = SavedSettings.Open(dir.Path, log);
        // Checks all entries, Info included: clearing leftovers is routine and has to pass without
        // a word in the log.
        Assert.Empty(log.Entries);
        Assert.False(File.Exists(dir.File("settings.json.tmp")));
        Assert.False(File.Exists(dir.File("settings.json.tmp-00ff00ff00ff00ff")));
        Assert.False(File.Exists(dir.File(".write-test")));
        Assert.True(File.Exists(dir.File("settings.json.tmp-notes.txt.damaged-20260101-000000")));
        Assert.True(File.Exists(dir.File("my-notes.txt")));
        // A link is nothing the game made: left as it is, and what it leads to untouched.
        Assert.NotNull(new FileInfo(dir.File("settings.json.tmp-link")).LinkTarget);
        Assert.Equal("precious", File.ReadAllText(outside.File("victim")));
        Assert.Equal(500, store.GetInt("TotalScore"));
    }

    /// <summary>
    /// The lock is taken before the store opens, so cleaning up has to depend on holding the
    /// folder. The same file is removed when no other copy is there.
    /// </summary>
    [Fact]
    public void Leftovers_are_not_touched_while_another_copy_holds_the_folder()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), Saved);
        File.WriteAllText(dir.File("settings.json.tmp-00ff00ff00ff00ff"), "{\"format\": 1, \"val");
        using var other = HoldAsAnotherCopy(dir.Path);
        using var store = SavedSettings.Open(dir.Path, new Log());
        // It may be the other copy's save in flight.
        Assert.True(File.Exists(dir.File("settings.json.tmp-00ff00ff00ff00ff")));
    }

    /// <summary>
    /// Leftover files at this name are deleted, but a folder is moved aside even when it is empty,
    /// and saves work afterwards.
    /// </summary>
    [Fact]
    public void A_folder_at_the_old_temporary_name_is_moved_aside()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("settings.json.tmp"));
        var log = new Log();
        using var store = SavedSettings.Open(dir.Path, log);
        Assert.False(Directory.Exists(dir.File("settings.json.tmp")));
        Assert.Single(Directory.GetDirectories(dir.Path, "settings.json.tmp.damaged-*"));
        store.SetInt("TotalScore", 9);
        Assert.Equal(9, Coins(dir.File("settings.json")));
    }

    /// <summary>
    /// Batches nest: the inner EndBatch leaves the file at 100, and only the outer one writes all
    /// three values.
    /// </summary>
    [Fact]
    public void Writes_in_a_batch_reach_the_disk_together_in_one_save()
    {
        using var dir = new TempFolder();
        using var store = SavedSettings.Open(dir.Path, new Log());
        store.SetInt("TotalScore", 100);
        store.BeginBatch();
        store.SetInt("TotalScore", 130);
        store.SetInt("lvl4", 1);
        // Nothing of the batch is on disk yet.
        Assert.Equal(100, Coins(dir.File("settings.json")));
        store.BeginBatch();
        store.SetInt("Music", 1);
        store.EndBatch();
        Assert.Equal(100, Coins(dir.File("settings.json")));
        store.EndBatch();
        var disk = Values(dir.File("settings.json"));
        Assert.Equal((130, 1, 1), (disk["TotalScore"], disk["lvl4"], disk["Music"]));
        // One save: the backup is the file from before the batch.
        var before = Values(dir.File("settings.json.bak"));
        // The backup tells how many saves there were. Had each write of the batch been saved by
        // itself, the backup would hold 130 rather than just the 100 from before.
        Assert.Equal(new Dictionary<string, int> { ["TotalScore"] = 100 }, before);
        // Outside a batch each write is durable at once, as always.
        store.SetInt("TotalScore", 140);
        Assert.Equal(140, Coins(dir.File("settings.json")));
    }

    /// <summary>
    /// No batch is opened here or in the script, so the single save comes from the way App runs a
    /// frame. A save for each write would leave 70 in the backup in place of 40.
    /// </summary>
    [Fact]
    public void A_frame_that_books_coins_and_an_unlock_saves_them_once_as_the_frame_ends()
    {
        using var dir = new TempFolder();
        using var store = SavedSettings.Open(dir.Path, new Log());
        store.SetInt("TotalScore", 40);
        var app = new App(store);
        app.Scenes.Add("Level", s => s.CreateObject("controller").AddComponent<BookOnce>());
        app.Start("Level");
        app.Step(1f / 60f);
        // A further frame that books nothing must not save again: that would push the file with 70
        // into the backup.
        app.Step(1f / 60f);
        var disk = Values(dir.File("settings.json"));
        Assert.Equal((70, 1), (disk["TotalScore"], disk["lvl2"]));
        Assert.Equal(new Dictionary<string, int> { ["TotalScore"] = 40 }, Values(dir.File("settings.json.bak")));
    }

    private sealed class BookOnce : Script
    {
        private bool _done;

        protected override void OnFrame()
        {
            // OnFrame runs again in later frames; without this flag the second booking would bring
            // the total to 100.
            if (_done) return;
            _done = true;
            Store.SetInt("TotalScore", Store.GetInt("TotalScore") + 30);
            Store.SetInt("lvl2", 1);
        }
    }
}
