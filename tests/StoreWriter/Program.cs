using BusBay.Engine.Core;
using BusBay.Engine.Storage;

namespace BusBay.StoreWriter;

/// <summary>
/// Writes the saved settings in a loop until it is killed, for the crash tests of the store. Each value is printed
/// only after the write has returned, so every printed value is one the store has acknowledged as saved.
/// Usage: BusBay.StoreWriter DATA_DIR            (a counter, one write at a time)
///        BusBay.StoreWriter DATA_DIR --levels   (level completions as the game books them: the coins and the
///                                                level's key in one frame; waits while another copy holds the folder)
///        BusBay.StoreWriter DATA_DIR --probe    (opens the store once and prints what it found)
///        BusBay.StoreWriter DATA_DIR --once TAG (books one completion, "done-TAG" and its coins, and prints "saved";
///                                                or prints "memory" and the notice when the store is not saved;
///                                                then holds the folder until its input closes)
/// </summary>
public static class Program
{
    public const string Key = "Counter";
    public const string Coins = "TotalScore";
    public const int CoinsPerLevel = 10;

    public static string LevelKey(int n) => "lv" + n;

    public static int Main(string[] args)
    {
        bool once = args.Length == 3 && args[1] == "--once";
        if (!once && (args.Length is < 1 or > 2 || args.Length == 2 && args[1] is not ("--levels" or "--probe")))
        {
            Console.Error.WriteLine("usage: BusBay.StoreWriter DATA_DIR [--levels | --probe | --once TAG]");
            return 2;
        }
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        if (once) return Once(args[0], args[2], output);
        if (args.Length == 1) return Counter(args[0], output);
        return args[1] == "--levels" ? Levels(args[0], output) : Probe(args[0], output);
    }

    private static int Counter(string folder, StreamWriter output)
    {
        var log = new Log();
        log.Sink = e => Console.Error.WriteLine(e.Text);
        var store = SavedSettings.Open(folder, log);
        if (store.FilePath is null) return 3;
        int value = store.GetInt(Key);
        output.WriteLine($"start {value}");
        while (true)
        {
            value++;
            // Other keys change too, so the file's length varies from write to write.
            store.SetInt("Filler" + (value % 7), value * 31);
            store.SetInt(Key, value);
            output.WriteLine(value);
        }
    }

    /// <summary>Opens the store once and tells what it found: where it saves, the coins, the notice, the log.</summary>
    private static int Probe(string folder, StreamWriter output)
    {
        var log = new Log();
        using var store = SavedSettings.Open(folder, log);
        output.WriteLine($"file {store.FilePath ?? "none"}");
        output.WriteLine($"coins {store.GetInt(Coins)}");
        output.WriteLine($"notice {store.Notice?.Title ?? "none"}");
        output.WriteLine($"detail {store.Notice?.Detail ?? "none"}");
        foreach (var e in log.Entries) output.WriteLine($"log {e.Level} {e.Text}");
        return 0;
    }

    public static string DoneKey(string tag) => "done-" + tag;

    private static int Once(string folder, string tag, StreamWriter output)
    {
        var log = new Log();
        log.Sink = e => Console.Error.WriteLine(e.Text);
        using var store = SavedSettings.Open(folder, log);
        if (store.FilePath is null) output.WriteLine($"memory {store.Notice?.Title} | {store.Notice?.Detail}");
        else
        {
            store.BeginBatch();
            store.SetInt(Coins, store.GetInt(Coins) + CoinsPerLevel);
            store.SetInt(DoneKey(tag), 1);
            store.EndBatch();
            output.WriteLine("saved");
        }
        // The folder stays held while the test starts the other copy and reads what both said.
        Console.In.ReadToEnd();
        return store.FilePath is null ? 3 : 0;
    }

    private static int Levels(string folder, StreamWriter output)
    {
        // A second copy finds the folder held and keeps out of it; this one waits until the first is gone, then starts
        // from what is on disk by then.
        SavedSettings store;
        while (true)
        {
            store = SavedSettings.Open(folder, new Log());
            if (store.FilePath is not null) break;
            store.Dispose();
            Thread.Sleep(5);
        }
        int level = 0;
        while (store.GetInt(LevelKey(level + 1)) == 1) level++;
        output.WriteLine($"start {level}");
        while (true)
        {
            level++;
            // One frame of a completion: the coins booked, then the level's key, saved when the frame ends.
            store.BeginBatch();
            store.SetInt(Coins, store.GetInt(Coins) + CoinsPerLevel);
            store.SetInt(LevelKey(level), 1);
            store.EndBatch();
            output.WriteLine(level);
        }
    }
}
