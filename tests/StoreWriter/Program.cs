using BusBay.Engine.Core;
using BusBay.Engine.Storage;

namespace BusBay.StoreWriter;

/// <summary>
/// Writes the saved settings in a loop until it is killed, for the crash test of the store. Each value is printed
/// only after the write has returned, so every printed value is one the store has acknowledged as saved.
/// Usage: BusBay.StoreWriter DATA_DIR
/// </summary>
public static class Program
{
    public const string Key = "Counter";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: BusBay.StoreWriter DATA_DIR");
            return 2;
        }
        var log = new Log();
        log.Sink = e => Console.Error.WriteLine(e.Text);
        var store = SavedSettings.Open(args[0], log);
        if (store.FilePath is null) return 3;
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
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
}
