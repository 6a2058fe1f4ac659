using BusBay.Game.Content;
using BusBay.Game.Editor;

namespace BusBay.LevelSaver;

/// <summary>
/// Saves one level file again and again, as the editor saves it, until it is killed, for the crash test of the
/// editor's saves. Each save's number (the level's seed) is printed only after the save has returned, so every
/// printed number is one on disk.
/// Usage: BusBay.LevelSaver LEVELS_FOLDER FIRST_SEED
/// </summary>
public static class Program
{
    public const string FileName = "kill.json";

    /// <summary>The level saved with <paramref name="seed"/>: the first game level, its name and dressing varied so
    /// the file's length changes from save to save.</summary>
    public static LevelFile Level(int seed) => LevelFile.Of(ParkingLevels.Rows[0] with
    {
        Number = 0,
        Title = "Kill " + new string('x', seed % 17),
        Seed = seed,
    }, null, seed % 3 == 0 ? "" : "Saved " + seed + " times over", null);

    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out int seed))
        {
            Console.Error.WriteLine("usage: BusBay.LevelSaver LEVELS_FOLDER FIRST_SEED");
            return 2;
        }
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        output.WriteLine("start");
        while (true)
        {
            seed++;
            var outcome = LevelSave.Save(args[0], Level(seed), FileName);
            if (!outcome.Saved)
            {
                Console.Error.WriteLine(outcome.Problem);
                return 3;
            }
            output.WriteLine(seed);
        }
    }
}
