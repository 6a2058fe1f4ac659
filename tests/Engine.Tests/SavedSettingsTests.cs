/*
 * Checks the settings store against real files in a temporary folder: what a save writes, what a
 * start reads, and what becomes of damage, interrupted saves and unusable folders. Each SetInt
 * that changes a value saves at once: the new content goes to settings.json and the previous file
 * becomes settings.json.bak. Tests therefore check persistence by opening a second store on the
 * same folder. Damaged builds bad content by name, and a theory crosses it with the states of the
 * backup. Errors picks out the log lines that tests count.
 */
using System.Text;
using System.Text.Json;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;

namespace BusBay.Engine.Tests;

public class SavedSettingsTests
{
    private const string Good = "{\"format\": 1, \"values\": {\"TotalScore\": 120, \"lvl1\": 1}}";
    private const string GoodBackup = "{\"format\": 1, \"values\": {\"TotalScore\": 70}}";

    /// <summary>
    /// Keeps every level but Info, which is wider than the check for LogLevel.Error alone in the
    /// crash test.
    /// </summary>
    private static List<string> Errors(Log log) => log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text).ToList();

    [Fact]
    public void A_write_survives_a_new_store_on_the_same_folder_in_the_documented_format()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = SavedSettings.Open(dir.Path, log);
        Assert.Equal(dir.File("settings.json"), store.FilePath);
        store.SetInt("TotalScore", 250);
        store.SetInt("Bus3", 1);
        store.SetInt("TotalScore", 200);

        // Nothing is flushed or closed in between: SetInt itself must have put the values on disk.
        var again = SavedSettings.Open(dir.Path, log);
        Assert.Equal(200, again.GetInt("TotalScore"));
        Assert.Equal(1, again.GetInt("Bus3"));
        Assert.Empty(Errors(log));

        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.File("settings.json")));
        Assert.Equal(1, doc.RootElement.GetProperty("format").GetInt32());
        Assert.Equal(200, doc.RootElement.GetProperty("values").GetProperty("TotalScore").GetInt32());
        // The file before the last write is kept as the backup.
        using var bak = JsonDocument.Parse(File.ReadAllBytes(dir.File("settings.json.bak")));
        // The three saves end with a score of 200; the one before held 250, so that is what the
        // backup has.
        Assert.Equal(250, bak.RootElement.GetProperty("values").GetProperty("TotalScore").GetInt32());
        Assert.False(File.Exists(dir.File("settings.json.tmp")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_are_case_sensitive_missing_keys_read_0_and_values_are_32_bit(bool onDisk)
    {
        using var dir = new TempFolder();
        var store = onDisk ? SavedSettings.Open(dir.Path, new Log()) : SavedSettings.InMemory();
        store.SetInt("Music", 1);
        store.SetInt("music", 5);
        store.SetInt("Low", int.MinValue);
        store.SetInt("High", int.MaxValue);
        // Reopening makes the disk case read its values back from JSON; an in-memory store has
        // nothing to reopen.
        if (onDisk) store = SavedSettings.Open(dir.Path, new Log());
        Assert.Equal((1, 5, 0), (store.GetInt("Music"), store.GetInt("music"), store.GetInt("MUSIC")));
        Assert.Equal((int.MinValue, int.MaxValue), (store.GetInt("Low"), store.GetInt("High")));
        Assert.Equal(0, store.GetInt("lv17"));
        Assert.Throws<ArgumentException>(() => store.SetInt("", 1));
        Assert.Throws<ArgumentException>(() => store.SetInt(new string('k', SavedSettings.MaxKeyLength + 1), 1));
    }

    /// <summary>
    /// The backup serves as the witness. After 1 and then 0 it holds 1; had the repeated 0 been
    /// saved, the file holding 0 would have become the backup and the text would differ.
    /// </summary>
    [Fact]
    public void Writing_the_value_a_key_already_holds_writes_nothing()
    {
        using var dir = new TempFolder();
        var store = SavedSettings.Open(dir.Path, new Log());
        store.SetInt("Music", 1);
        store.SetInt("Music", 0);
        string backup = File.ReadAllText(dir.File("settings.json.bak"));
        store.SetInt("Music", 0);
        Assert.Equal(backup, File.ReadAllText(dir.File("settings.json.bak")));
    }

    /// <summary>
    /// The second string is a fragment the log line must contain, so it ties each kind of damage to
    /// its own reason and not just to a failure.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        // name, what the log line must say about it
        { "empty", "empty" },
        { "truncated", "not valid JSON" },
        { "not json", "not valid JSON" },
        { "binary garbage", "not valid" },
        { "10 MB", "bytes" },
        { "text value", "not a 32-bit integer" },
        { "fraction value", "not a 32-bit integer" },
        { "bool value", "not a 32-bit integer" },
        { "object value", "not a 32-bit integer" },
        { "10000-character key", "10000 characters" },
        { "value above 32 bits", "not a 32-bit integer" },
        { "value below 32 bits", "not a 32-bit integer" },
        { "array", "not a JSON object" },
        { "no format", "\"format\"" },
        { "format 2", "\"format\"" },
        { "values not an object", "\"values\"" },
        { "too deep", "not valid JSON" },
    };

    /// <summary>
    /// The 10 MB file is valid JSON padded with 10,485,760 spaces, so only its size can refuse it.
    /// 4294967296 is 2^32, which cut to 32 bits would read as 0, and -2147483649 is one below
    /// int.MinValue. The garbage bytes come from a formula and lie between 3 and 253, so runs
    /// repeat exactly. The nested arrays are balanced and reach depth 52 with the two outer
    /// objects, yet must be reported as not valid JSON.
    /// </summary>
    private static byte[] Damaged(string kind) => kind switch
    {
        "empty" => Array.Empty<byte>(),
        "truncated" => Encoding.UTF8.GetBytes(Good[..(Good.Length / 2)]),
        "not json" => Encoding.UTF8.GetBytes("TotalScore=120\nlvl1=1\n"),
        "binary garbage" => Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251 + 3)).ToArray(),
        "10 MB" => Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"a\": 1" + new string(' ', 10 << 20) + "}}"),
        "text value" => Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"TotalScore\": \"120\"}}"),
        "fraction value" => Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"TotalScore\": 1.5}}"),
        "bool value" => Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"Music\": true}}"),
        "object value" => Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"Music\": {\"on\": 1}}}"),
        "10000-character key" => Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"" + new string('k', 10_000) + "\": 1}}"),
        "value above 32 bits" => Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"TotalScore\": 4294967296}}"),
        "value below 32 bits" => Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"TotalScore\": -2147483649}}"),
        "array" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
        "no format" => Encoding.UTF8.GetBytes("{\"values\": {\"TotalScore\": 1}}"),
        "format 2" => Encoding.UTF8.GetBytes("{\"format\": 2, \"values\": {\"TotalScore\": 1}}"),
        "values not an object" => Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": [1]}"),
        "too deep" => Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"a\": " + new string('[', 50) + new string(']', 50) + "}}"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public enum Backup { Good, Missing, Damaged }

    /// <summary>
    /// Crosses 17 kinds of damage with three backup states, giving 51 cases. A row added to Damage
    /// needs its arm in Damaged, or the switch throws.
    /// </summary>
    public static IEnumerable<object[]> DamageWithBackups()
    {
        foreach (var row in Damage)
            foreach (var b in Enum.GetValues<Backup>())
                yield return new[] { row[0], row[1], b };
    }

    [Theory]
    [MemberData(nameof(DamageWithBackups))]
    public void A_damaged_file_is_reported_in_one_line_moved_aside_untouched_and_the_backup_or_nothing_is_used(string kind, string says, Backup backup)
    {
        using var dir = new TempFolder();
        var bytes = Damaged(kind);
        File.WriteAllBytes(dir.File("settings.json"), bytes);
        // The damaged backup is cut off in the middle of a name. For Missing the good bytes are
        // prepared but not written.
        var backupBytes = backup == Backup.Damaged ? Encoding.UTF8.GetBytes("{\"format\": 1, \"val") : Encoding.UTF8.GetBytes(GoodBackup);
        if (backup != Backup.Missing) File.WriteAllBytes(dir.File("settings.json.bak"), backupBytes);

        var log = new Log();
        var store = SavedSettings.Open(dir.Path, log);

        var lines = Errors(log);
        // Also holds when the backup is damaged too: both failures share the one line.
        Assert.Single(lines);
        Assert.Contains(dir.File("settings.json"), lines[0]);
        Assert.Contains(says, lines[0]);
        // The cap matters for the 10000-character key, which must be described by its length and
        // not quoted whole.
        Assert.True(lines[0].Length < 600, "the line stays readable");
        Assert.Equal(backup == Backup.Good ? 70 : 0, store.GetInt("TotalScore"));

        // This pattern does not match settings.json.bak.damaged-*, so the two kinds of moved file
        // are counted apart.
        var moved = Directory.GetFiles(dir.Path, "settings.json.damaged-*");
        Assert.Single(moved);
        Assert.Equal(bytes, File.ReadAllBytes(moved[0]));
        if (backup == Backup.Damaged)
        {
            var movedBackup = Directory.GetFiles(dir.Path, "settings.json.bak.damaged-*");
            Assert.Single(movedBackup);
            Assert.Equal(backupBytes, File.ReadAllBytes(movedBackup[0]));
        }

        // The game starts and goes on saving; the damaged copies are never written over.
        var app = new App(store);
        app.Scenes.Add("Menu", s => s.CreateObject("menu"));
        var h = new Harness(app).Load("Menu");
        h.Step(5);
        store.SetInt("TotalScore", 5);
        // A second save turns the first into the backup, so both ordinary names are in use again
        // when the moved copy is compared.
        store.SetInt("TotalScore", 6);
        Assert.Equal(6, SavedSettings.Open(dir.Path, new Log()).GetInt("TotalScore"));
        Assert.Equal(bytes, File.ReadAllBytes(moved[0]));
    }

    /// <summary>
    /// The first start moves its file away, so the second finds a new one. The two moved names must
    /// differ even though the starts follow at once; a clash would lose one of the texts. Sorting
    /// is needed because GetFiles promises no order.
    /// </summary>
    [Fact]
    public void Two_damaged_starts_in_a_row_keep_both_damaged_files()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), "first");
        SavedSettings.Open(dir.Path, new Log());
        File.WriteAllText(dir.File("settings.json"), "second");
        SavedSettings.Open(dir.Path, new Log());
        var kept = Directory.GetFiles(dir.Path, "settings.json.damaged-*").Select(File.ReadAllText).OrderBy(t => t);
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    public enum Crash { TempWrittenNotRenamed, TempHalfWritten, BackupUnlinkedBeforeRename, OnlyTheBackupLeft }

    /// <summary>
    /// At the break settings.json holds 150, the backup 100 and the unfinished save 999, so the
    /// value read back names its source. 150 must win: the temporary file is not taken as settings,
    /// even when whole.
    /// </summary>
    [Theory]
    [InlineData(Crash.TempWrittenNotRenamed)]
    [InlineData(Crash.TempHalfWritten)]
    [InlineData(Crash.BackupUnlinkedBeforeRename)]
    [InlineData(Crash.OnlyTheBackupLeft)]
    public void A_crash_in_the_middle_of_a_save_leaves_the_old_values_readable(Crash crash)
    {
        using var dir = new TempFolder();
        var store = SavedSettings.Open(dir.Path, new Log());
        store.SetInt("TotalScore", 100);
        store.SetInt("TotalScore", 150);
        // The next save, of 999, stops part way: these are the states a save passes through.
        var next = Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {\"TotalScore\": 999}}");
        switch (crash)
        {
            case Crash.TempWrittenNotRenamed:
                File.WriteAllBytes(dir.File("settings.json.tmp"), next);
                break;
            case Crash.TempHalfWritten:
                // The first ten bytes end at the colon after "format", so this is not valid JSON.
                File.WriteAllBytes(dir.File("settings.json.tmp"), next[..10]);
                break;
            case Crash.BackupUnlinkedBeforeRename:
                File.WriteAllBytes(dir.File("settings.json.tmp"), next);
                File.Delete(dir.File("settings.json.bak"));
                break;
            case Crash.OnlyTheBackupLeft: // a file removed by hand: the backup holds the values but one
                // Moves the 150 file over the backup of 100, so here 150 can only come from the
                // backup.
                File.Move(dir.File("settings.json"), dir.File("settings.json.bak"), overwrite: true);
                break;
        }
        var log = new Log();
        var reopened = SavedSettings.Open(dir.Path, log);
        Assert.Equal(150, reopened.GetInt("TotalScore"));
        // Only the Error level is ruled out; entries of other levels may appear.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // The wildcard covers both file names: a leftover temporary file is not treated as damage.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
        reopened.SetInt("TotalScore", 160);
        Assert.Equal(160, SavedSettings.Open(dir.Path, new Log()).GetInt("TotalScore"));
    }

    /// <summary>
    /// A regular file stands where a folder is needed, so creating the folder fails without any
    /// change of permissions. The store has to fall back to memory and show this by a null
    /// FilePath.
    /// </summary>
    [Theory]
    [InlineData("file/sub")]   // the data folder would have to be made inside a regular file
    [InlineData("file")]       // the data folder is a regular file
    public void An_unwritable_data_folder_is_one_log_line_and_the_store_runs_in_memory(string under)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("file"), "not a folder");
        var folder = Path.Combine(dir.Path, under);
        var log = new Log();
        var store = SavedSettings.Open(folder, log);
        var lines = Errors(log);
        Assert.Single(lines);
        Assert.Contains(Path.GetFullPath(folder), lines[0]);
        Assert.Contains("memory", lines[0]);
        Assert.Null(store.FilePath);
        store.SetInt("TotalScore", 40);
        Assert.Equal(40, store.GetInt("TotalScore"));
        // Still one line after a SetInt: the failure is reported on opening and not again for each
        // save.
        Assert.Single(Errors(log));
        Assert.Equal("not a folder", File.ReadAllText(dir.File("file")));
    }
}
