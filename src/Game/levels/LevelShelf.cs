using BusBay.Engine.Storage;

namespace BusBay.Game.Content;

/// <summary>
/// The player's folder of level files, read on worker threads: the level files (".json") in name order, the first
/// <see cref="Shown"/> of them read and checked, each either a level or the loader's message. A scan touches no
/// stored key, shared field or scene object: the screen that shows it polls <see cref="Entry"/> and <see cref="Done"/>
/// from its frames. Whatever stands in the folder (huge files, pipes, links, folders named like levels, files the
/// game may not read, thousands of files) gives a line of its own and never holds a frame up.
/// </summary>
public sealed class LevelShelf
{
    /// <summary>How many files the list reads and shows; it says how many more there are.</summary>
    public const int Shown = 200;

    /// <summary>How many names of the folder are looked at, at most (a folder of a million files is not listed whole).</summary>
    public const int MostNames = 100_000;

    private readonly LevelLoad?[] _entries;
    private readonly CancellationTokenSource _stop = new();
    private int _read;
    private volatile bool _done;

    private LevelShelf(string folder, string? problem, List<string> names, int total)
    {
        Folder = folder;
        Problem = problem;
        Names = names;
        Total = total;
        _entries = new LevelLoad?[names.Count];
    }

    /// <summary>The folder scanned.</summary>
    public string Folder { get; }

    /// <summary>What is wrong with the folder itself (not a folder, cannot be listed), or null.</summary>
    public string? Problem { get; }

    /// <summary>The names of the level files read, in order.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>How many level files the folder holds (as far as <see cref="MostNames"/> names).</summary>
    public int Total { get; }

    /// <summary>How many files there are past the ones shown.</summary>
    public int More => Total - Names.Count;

    /// <summary>How many of the files have been read so far.</summary>
    public int Read => Volatile.Read(ref _read);

    public bool Done => _done;

    /// <summary>The file at <paramref name="index"/> as read, or null while it is still being read.</summary>
    public LevelLoad? Entry(int index) => Volatile.Read(ref _entries[index]);

    /// <summary>Stops reading (the screen was left); what was read stays.</summary>
    public void Stop() => _stop.Cancel();

    /// <summary>Starts a scan of <paramref name="folder"/> on worker threads and returns at once. The listing itself is
    /// also done on a worker thread: <see cref="Names"/> is known when the returned task ends.</summary>
    public static Task<LevelShelf> Scan(string folder, int workers = 2) => Task.Run(() =>
    {
        var shelf = List(folder);
        shelf.Start(workers);
        return shelf;
    });

    /// <summary>Lists and reads the folder on this thread (for tests and the command line).</summary>
    public static LevelShelf ScanNow(string folder)
    {
        var shelf = List(folder);
        for (int i = 0; i < shelf._entries.Length; i++) shelf.ReadOne(i);
        shelf._done = true;
        return shelf;
    }

    private static LevelShelf List(string folder)
    {
        var kind = OutsideFile.KindOf(folder);
        if (kind != OutsideFile.EntryKind.Folder)
        {
            string problem = kind switch
            {
                OutsideFile.EntryKind.Missing => "the folder is not there",
                OutsideFile.EntryKind.Link => "it is a link, not a folder; levels are read only from a plain folder",
                _ => "it is not a folder",
            };
            return Finished(new LevelShelf(folder, problem, new List<string>(), 0));
        }
        var names = new List<string>();
        int total = 0;
        try
        {
            int looked = 0;
            foreach (var path in Directory.EnumerateFileSystemEntries(folder))
            {
                if (++looked > MostNames) break;
                string name = Path.GetFileName(path);
                if (!name.EndsWith(LevelFormat.Extension, StringComparison.OrdinalIgnoreCase) || name.StartsWith('.')) continue;
                total++;
                names.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return Finished(new LevelShelf(folder, "the folder cannot be listed (" + (e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.')) + ")",
                new List<string>(), 0));
        }
        names.Sort(StringComparer.OrdinalIgnoreCase);
        if (names.Count > Shown) names.RemoveRange(Shown, names.Count - Shown);
        return new LevelShelf(folder, null, names, total);
    }

    private static LevelShelf Finished(LevelShelf shelf)
    {
        shelf._done = true;
        return shelf;
    }

    private void Start(int workers)
    {
        if (_entries.Length == 0)
        {
            _done = true;
            return;
        }
        int next = -1, left = _entries.Length;
        for (int w = 0; w < Math.Max(1, workers); w++)
        {
            Task.Run(() =>
            {
                int i;
                while (!_stop.IsCancellationRequested && (i = Interlocked.Increment(ref next)) < _entries.Length)
                {
                    ReadOne(i);
                    if (Interlocked.Decrement(ref left) == 0) _done = true;
                }
            });
        }
    }

    private void ReadOne(int i)
    {
        LevelLoad load;
        try
        {
            load = LevelFiles.ReadFile(Path.Combine(Folder, Names[i]));
        }
        catch (Exception e)
        {
            // The loader refuses, it does not throw; should it ever, the file gets a line, not the game.
            load = new LevelLoad(Names[i], null, "", Engine.Core.Printable.Of(Names[i]) + ": the file could not be read (" + e.GetType().Name + ")");
        }
        Volatile.Write(ref _entries[i], load);
        Interlocked.Increment(ref _read);
    }
}
