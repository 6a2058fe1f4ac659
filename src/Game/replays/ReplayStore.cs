using System.Globalization;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game.Content;

namespace BusBay.Game.Replays;

/// <summary>A replay looked for: found and read, refused (with the reason), or not there.</summary>
public readonly record struct ReplayLoad(Replay? Replay, ReplayRefusal? Refusal)
{
    public bool Missing => Replay is null && Refusal is null;
}

/// <summary>
/// The replays kept in the data folder's <c>replays</c> folder: the ghost of each level (its best run: most stars,
/// then the shortest time), the autopilot's par run of each level and bus, and the last <see cref="KeptRuns"/>
/// finished runs (older ones go first). Files are written as the saves are, a new temporary file renamed over the
/// old one, and read with a size limit and never through a link, always off the frame thread. A <c>replays</c> that
/// is not a plain folder is not used: the player is told, and this session keeps its runs in memory. Without a
/// folder at all (tests) everything stays in memory.
/// </summary>
public sealed class ReplayStore
{
    public const int KeptRuns = 20;
    public const string FolderName = "replays";

    private readonly Dictionary<string, byte[]> _memory = new(StringComparer.Ordinal);
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Log _log;
    private readonly Notices _notices;
    private readonly LevelCatalog _catalog;
    private Task _writes = Task.CompletedTask;
    private bool _folderChecked;
    private bool _folderUsable;
    private int _sequence;

    public ReplayStore(string? folder, Log log, Notices notices, LevelCatalog catalog, ILevelVersions versions)
    {
        Folder = folder;
        _log = log;
        _notices = notices;
        _catalog = catalog;
        Versions = versions;
    }

    /// <summary>The folder the replays go in, or null when they are kept in memory only.</summary>
    public string? Folder { get; }

    public ILevelVersions Versions { get; }

    /// <summary>For a store without a folder: what a name it was never given holds (see <see cref="ReplayServices.MemorySeed"/>).</summary>
    public Func<string, byte[]?>? Seed { get; init; }

    public static string GhostName(LevelId level) => "ghost-" + level.FilePart + ReplayFormat.Extension;

    public static string ParName(LevelId level, int bus) =>
        "par-" + level.FilePart + "-bus" + bus.ToString(CultureInfo.InvariantCulture) + ReplayFormat.Extension;

    private const string RunPrefix = "run-";

    /// <summary>Whether the folder can be used now (made if missing); the first time it cannot, the log and the
    /// player are told.</summary>
    private bool FolderUsable()
    {
        if (Folder is null) return false;
        lock (_gate)
        {
            if (_folderChecked) return _folderUsable;
            _folderChecked = true;
            string? problem = null;
            try
            {
                var kind = SafeFile.Folder(Folder);
                if (kind == FolderKind.Missing)
                {
                    Directory.CreateDirectory(Folder);
                    kind = SafeFile.Folder(Folder);
                }
                if (kind != FolderKind.Plain) problem = "it is not a plain folder (a link or a file stands there)";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message.TrimEnd('.');
            }
            _folderUsable = problem is null;
            if (problem is not null)
            {
                _log.Error($"The replays folder {Folder} is not used: {problem}. Runs are kept in memory until the game closes.");
                _notices.Post("Replays are not saved", $"{Folder}: {problem}. Ghosts and replays of this session are kept until you quit.");
            }
            else RemoveLeftovers();
            return _folderUsable;
        }
    }

    /// <summary>Removes temporary files an interrupted write left behind (plain files with the names writes give them).</summary>
    private void RemoveLeftovers()
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(Folder!, "*" + ReplayFormat.Extension + ".tmp-*"))
                if (SafeFile.IsPlainFile(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Reads a replay of this store by its name (on the calling thread: call it off the frame thread).</summary>
    public ReplayLoad Load(string name)
    {
        byte[]? bytes;
        string shown = FolderName + "/" + name;
        if (!FolderUsable())
        {
            lock (_gate) _memory.TryGetValue(name, out bytes);
            bytes ??= Folder is null ? Seed?.Invoke(name) : null;
            if (bytes is null) return default;
        }
        else
        {
            var result = SafeFile.Read(Path.Combine(Folder!, name), ReplayFormat.MaxBytes, out bytes, out string problem);
            if (result == SafeReadResult.Missing) return default;
            if (result == SafeReadResult.Refused) return Refuse(new ReplayRefusal(shown, "", problem));
        }
        var replay = ReplayFormat.Read(shown, bytes, _catalog, Versions, out var refusal);
        return replay is null ? Refuse(refusal!) : new ReplayLoad(replay, null);
    }

    /// <summary>Reads a replay on a thread of its own: the shared pool may be busy for seconds making a scene's meshes
    /// and music, and a ghost must not wait behind them.</summary>
    public Task<ReplayLoad> LoadAsync(string name) => OwnThread(() => Load(name));

    /// <summary>Runs work on a thread of its own rather than in the shared pool's queue.</summary>
    public static Task<T> OwnThread<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Reads a replay file from anywhere (one a player was given), with the same checks.</summary>
    public ReplayLoad LoadFile(string path)
    {
        var result = SafeFile.Read(path, ReplayFormat.MaxBytes, out var bytes, out string problem);
        if (result != SafeReadResult.Ok) return Refuse(new ReplayRefusal(path, "", problem));
        var replay = ReplayFormat.Read(path, bytes, _catalog, Versions, out var refusal);
        return replay is null ? Refuse(refusal!) : new ReplayLoad(replay, null);
    }

    private ReplayLoad Refuse(ReplayRefusal refusal)
    {
        string line = refusal.ToString();
        bool first;
        lock (_gate) first = _told.Add(line);
        if (first)
        {
            _log.Warning("Replay refused: " + line + ".");
            _notices.Post("A replay could not be used", line + ".");
        }
        return new ReplayLoad(null, refusal);
    }

    /// <summary>Keeps a finished run: among the last runs, as the level's ghost when <paramref name="ghost"/>, as the
    /// par run of its level and bus when <paramref name="par"/>. Written in the background, one file after another.</summary>
    public Task Keep(ReplayHeader header, byte[] bytes, bool ghost, bool par)
    {
        string stamp = DateTimeOffset.FromUnixTimeSeconds(header.RecordedAt).UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        int seq;
        lock (_gate) seq = _sequence++;
        string run = RunPrefix + stamp + "-" + (seq % 1000).ToString("000", CultureInfo.InvariantCulture) + "-" + header.Level.FilePart + ReplayFormat.Extension;
        lock (_gate)
        {
            _writes = _writes.ContinueWith(_ =>
            {
                Put(run, bytes);
                if (ghost) Put(GhostName(header.Level), bytes);
                if (par) Put(ParName(header.Level, header.Bus), bytes);
                Prune();
            }, CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
            return _writes;
        }
    }

    /// <summary>Takes a par run made elsewhere (by the autopilot in a process of its own): kept only when the reader
    /// takes it as a run of that level and bus; what it read is returned.</summary>
    public ReplayLoad KeepPar(LevelId level, int bus, byte[] bytes)
    {
        string name = ParName(level, bus);
        var replay = ReplayFormat.Read(FolderName + "/" + name, bytes, _catalog, Versions, out var refusal);
        if (replay is null) return Refuse(refusal!);
        if (replay.Header.Level != level || replay.Header.Bus != bus || !replay.Header.Autopilot)
            return Refuse(new ReplayRefusal(FolderName + "/" + name, "level", $"it is a run of {replay.Header.Level.Title} with bus {replay.Header.Bus}, not the par run asked for"));
        Put(name, bytes);
        return new ReplayLoad(replay, null);
    }

    /// <summary>Waits for the writes asked for so far (tests, and the game as it closes).</summary>
    public void Flush()
    {
        while (true)
        {
            Task t;
            lock (_gate) t = _writes;
            try { t.Wait(); }
            catch (AggregateException) { /* a write that failed has said so itself */ }
            lock (_gate) if (ReferenceEquals(t, _writes)) return;
        }
    }

    /// <summary>Counts <paramref name="work"/> (a run being made into a replay, which then asks for its writes) among
    /// what <see cref="Flush"/> waits for.</summary>
    public void Track(Task work)
    {
        lock (_gate) _writes = Task.WhenAll(_writes, work);
    }

    private void Put(string name, byte[] bytes)
    {
        if (!FolderUsable())
        {
            lock (_gate) _memory[name] = bytes;
            return;
        }
        if (!SafeFile.Write(Folder!, name, bytes, out string problem))
        {
            lock (_gate) _memory[name] = bytes;
            bool first;
            lock (_gate) first = _told.Add("write " + name);
            if (first)
            {
                _log.Error($"Saving the replay {FolderName}/{name} failed ({problem}); it is kept until the game closes.");
                _notices.Post("A replay was not saved", $"{FolderName}/{name}: {problem}.");
            }
        }
    }

    /// <summary>The kept runs' names, oldest first.</summary>
    public List<string> Runs()
    {
        var names = new List<string>();
        if (FolderUsable())
        {
            try
            {
                foreach (var path in Directory.EnumerateFiles(Folder!, RunPrefix + "*" + ReplayFormat.Extension))
                    if (SafeFile.IsPlainFile(path)) names.Add(Path.GetFileName(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        lock (_gate)
            foreach (var name in _memory.Keys)
                if (name.StartsWith(RunPrefix, StringComparison.Ordinal) && !names.Contains(name)) names.Add(name);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private void Prune()
    {
        var runs = Runs();
        for (int i = 0; i < runs.Count - KeptRuns; i++)
        {
            lock (_gate) _memory.Remove(runs[i]);
            if (Folder is null || !_folderUsable) continue;
            string path = Path.Combine(Folder, runs[i]);
            try { if (SafeFile.IsPlainFile(path)) File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
