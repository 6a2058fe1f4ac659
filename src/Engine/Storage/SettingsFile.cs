using System.Globalization;
using System.Text.Json;
using BusBay.Engine.Interop;

namespace BusBay.Engine.Storage;

/// <summary>
/// The settings file, DATA_DIR/settings.json: {"format": 1, "values": {"KEY": INT, ...}}. A save writes a new
/// temporary file of its own (created exclusively, never through a link) and flushes it to disk, then swaps it in
/// with one atomic rename while the file it replaces becomes settings.json.bak, and finally flushes the folder.
/// settings.json itself is never missing or half written, so a crash at any moment leaves either the old or the new
/// values readable. Everything is written while this process holds the folder's lock (<see cref="FolderLock"/>), and
/// nothing is written that a start would refuse to read: values that take more than <see cref="MaxBytes"/> are not
/// saved, and the last good file stays.
/// </summary>
internal sealed class SettingsFile : IDisposable
{
    public const string FileName = "settings.json";
    public const int Format = 1;
    public const long MaxBytes = 1 << 20;
    public const int MaxKeyLength = 256;

    /// <summary>The temporary files of a save start with this; older builds used it alone as the name.</summary>
    public const string TempPrefix = FileName + ".tmp";

    /// <summary>The write test older builds made at every start.</summary>
    public const string OldWriteTest = ".write-test";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    private readonly Core.Log _log;
    private bool _saveFailedReported;
    private FolderLock? _lock;
    private readonly string? _logFolder;

    /// <param name="logFolder">Where this session's log is written when that is not the data folder (the player is
    /// told with every notice, as it is the file to send); null when it is the data folder's.</param>
    public SettingsFile(string folder, Core.Log log, string? logFolder = null)
    {
        Folder = System.IO.Path.GetFullPath(folder);
        Path = System.IO.Path.Combine(Folder, FileName);
        _log = log;
        _logFolder = logFolder;
    }

    public string Folder { get; }
    public string Path { get; }
    public string BackupPath => Path + ".bak";
    public bool Writable { get; private set; } = true;

    /// <summary>What the player is told about the store, when something keeps it from saving (null when all is well).</summary>
    public StoreNotice? Notice { get; private set; }

    /// <summary>Goes up by one whenever <see cref="Notice"/> is set, so a host shows each notice once.</summary>
    public int NoticeCount { get; private set; }

    /// <summary>What went wrong, without the paths the system's message names (the temporary file of a save means
    /// nothing to the player; the notice names the file and its folder itself).</summary>
    private static string PlainReason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        string text = System.Text.RegularExpressions.Regex.Replace(e.Message, @"\s*:?\s*'[^']*'", "");
        text = text.TrimEnd('.', ' ');
        return text.Length == 0 ? e.GetType().Name : char.ToLowerInvariant(text[0]) + text[1..];
    }

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private void Tell(string title, string detail)
    {
        if (_logFolder is not null) detail += $" This session's log is in {_logFolder}.";
        Notice = new StoreNotice(title, detail);
        NoticeCount++;
    }

    /// <summary>Reads the saved values. Never throws: whatever is wrong is logged and the game starts.</summary>
    public Dictionary<string, int> Load()
    {
        _lock = FolderLock.Acquire(Folder);
        if (_lock.State == FolderLockState.InUse)
        {
            Writable = false;
            string who = _lock.HolderProcess is int pid ? $" (process {pid})" : "";
            _log.Error($"The data folder {Folder} is in use by another copy of the game{who}; this copy keeps its progress in memory and saves nothing.");
            Tell("Progress is not being saved", $"Another copy of Bus Bay is using {Folder}. Close it and start again to save progress.");
            var seen = Read(Path);
            return seen.Result == ReadResult.Ok ? seen.Values : Empty();
        }
        if (_lock.State == FolderLockState.Unavailable)
        {
            // Without the lock another copy could be saving here unseen: nothing is written, and the player is told.
            Writable = false;
            string fix = _lock.Fix is null ? "" : $" To fix it, {_lock.Fix}.";
            _log.Error($"Progress cannot be saved in {Folder}: {_lock.Problem}; this copy keeps its progress in memory and saves nothing.{fix}");
            Tell("Progress is not being saved", $"{Capital(_lock.Problem!)}. Progress is kept until you quit.{fix}");
            var seen = Read(Path);
            return seen.Result == ReadResult.Ok ? seen.Values : Empty();
        }
        if (_lock.Note is not null) _log.Warning(_lock.Note);
        try
        {
            Directory.CreateDirectory(Folder);
            if (_lock.State == FolderLockState.Held) RemoveLeftovers();
            ProbeWritable();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Writable = false;
            _log.Error($"Cannot write saved settings in {Folder} ({e.Message}); progress is kept in memory for this session only.");
            Tell("Progress is not being saved", $"The folder {Folder} cannot be written ({PlainReason(e)}). Progress is kept until you quit.");
        }
        if (Writable && _lock.State == FolderLockState.NotSupported)
            _log.Warning($"The data folder {Folder} cannot be locked ({_lock.Problem}); a second copy of the game on it would not be noticed.");
        try
        {
            return LoadValues();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Writable = false;
            _log.Error($"Saved settings {Path} cannot be read ({e.GetType().Name}: {e.Message}); starting with empty settings kept in memory for this session.");
            Tell("Progress is not being saved", $"The saved progress in {Path} cannot be read. Progress is kept until you quit.");
            return Empty();
        }
    }

    private Dictionary<string, int> LoadValues()
    {
        // The log names the file by its full path once; the files beside it by their names in the same folder.
        string backupName = FileName + ".bak";
        var main = Read(Path);
        if (main.Result == ReadResult.Ok)
        {
            // Every save turns the file it replaces into the backup: something other than a file there would make
            // each save of the session fail.
            var kind = KindOf(BackupPath, out _);
            if (kind is not (Posix.Kind.Missing or Posix.Kind.Regular or Posix.Kind.Link) && Writable)
            {
                string movedBackup = MoveAside(BackupPath);
                _log.Error($"The backup {backupName} of the saved settings {Path} is damaged ({Describe(kind)}); moved it to {movedBackup}.");
            }
            return main.Values;
        }
        if (main.Result == ReadResult.NoPermission) return Unreadable(Path, main.Problem);
        if (main.Result == ReadResult.Damaged)
        {
            string moved = MoveAside(Path);
            var backupRead = Read(BackupPath);
            if (backupRead.Result == ReadResult.Missing)
            {
                _log.Error($"Saved settings {Path} are damaged ({main.Problem}); moved the file to {moved}; there is no backup, so the game starts with empty settings.");
                return Empty();
            }
            if (backupRead.Result == ReadResult.Ok)
            {
                _log.Error($"Saved settings {Path} are damaged ({main.Problem}); moved the file to {moved} and restored the backup {backupName}.");
                if (Writable) Save(backupRead.Values);
                return backupRead.Values;
            }
            if (backupRead.Result == ReadResult.NoPermission)
            {
                _log.Error($"Saved settings {Path} are damaged ({main.Problem}); moved the file to {moved}.");
                return Unreadable(BackupPath, backupRead.Problem);
            }
            string movedBackup = MoveAside(BackupPath);
            _log.Error($"Saved settings {Path} are damaged ({main.Problem}); moved the file to {moved}; the backup {backupName} is damaged too ({backupRead.Problem}) and was moved to {movedBackup}; the game starts with empty settings.");
            return Empty();
        }
        // No main file but a backup: someone removed the file by hand; the backup holds the last values but one.
        var backup = Read(BackupPath);
        switch (backup.Result)
        {
            case ReadResult.Ok:
                _log.Warning($"Saved settings {Path} are missing; restored the backup {backupName}.");
                if (Writable) Save(backup.Values);
                return backup.Values;
            case ReadResult.NoPermission:
                return Unreadable(BackupPath, backup.Problem);
            case ReadResult.Damaged:
                string moved = MoveAside(BackupPath);
                _log.Error($"Saved settings {Path} are missing and the backup {backupName} is damaged ({backup.Problem}); moved the backup to {moved}; the game starts with empty settings.");
                break;
        }
        return Empty();
    }

    /// <summary>A save the player may not read is not damage: it stays where it is, untouched, and this session runs in
    /// memory (from the backup when that can be read) until the player gives the file back.</summary>
    private Dictionary<string, int> Unreadable(string path, string problem)
    {
        Writable = false;
        string owner = Owner(path);
        string fix = OperatingSystem.IsWindows()
            ? "give your user account read and write access to it"
            : $"give it back to your user, for example: sudo chown \"$USER\" \"{path}\"";
        var values = Empty();
        string from = "empty settings";
        if (path == Path)
        {
            var backup = Read(BackupPath);
            if (backup.Result == ReadResult.Ok)
            {
                values = backup.Values;
                from = "the backup's values";
            }
        }
        _log.Error($"Saved settings {path} cannot be read ({problem}{owner}); the file is left as it is and progress is kept in memory for this session, starting from {from}. To fix it, {fix}.");
        Tell("Your saved progress cannot be read", $"{path} is not readable{owner}. Nothing is saved this session. To fix it, {fix}.");
        return values;
    }

    private static string Owner(string path)
    {
        if (!Posix.Available) return "";
        var status = Posix.Lstat(path);
        if (status.Kind == Posix.Kind.Missing || status.Owner == Posix.EffectiveUser) return "";
        return $"; it belongs to {Posix.UserName(status.Owner)}";
    }

    private static Dictionary<string, int> Empty() => new(StringComparer.Ordinal);

    /// <summary>Writes the values durably; false (logged once, and the player told) when the file could not be written.</summary>
    public bool Save(IReadOnlyDictionary<string, int> values)
    {
        if (!Writable) return false;
        var bytes = Serialize(values);
        if (bytes.Length > MaxBytes)
        {
            // The next start would call such a file damaged and go back to the backup: the last good file stays.
            ReportFailure($"Saving settings to {Path} was refused: they take {bytes.Length} bytes, more than the {MaxBytes} a settings file can be; the file on disk is left as it was and changes are kept in memory for this session.",
                $"Your progress takes {bytes.Length} bytes, more than the {MaxBytes} bytes a save can hold, so {FileName} in {Folder} was left as it was. Play on: progress is kept until you quit.");
            return false;
        }
        string? temp = null;
        try
        {
            temp = CreateTemp(out var fs);
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Replace keeps the old file as the backup (a hard link, or a copy where links are not possible) and
            // renames the new file over it in one step, so settings.json is there at every moment.
            if (File.Exists(Path)) File.Replace(temp, Path, BackupPath, ignoreMetadataErrors: true);
            else File.Move(temp, Path, overwrite: true);
            temp = null;
            Posix.FlushFolder(Folder);
            _saveFailedReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            if (temp is not null) TryDelete(temp);
            ReportFailure($"Saving settings to {Path} failed ({e.Message}); changes are kept in memory for this session.",
                $"{FileName} in {Folder} could not be written ({PlainReason(e)}). Play on: progress is kept until you quit, and saving is tried again at the next change.");
            return false;
        }
    }

    /// <summary>Logs a failed save and tells the player, once until a save works again.</summary>
    private void ReportFailure(string line, string detail)
    {
        if (_saveFailedReported) return;
        _saveFailedReported = true;
        _log.Error(line);
        Tell("Saving progress failed", detail);
    }

    /// <summary>A new temporary file beside the settings, made exclusively: an entry already there by that name, a link
    /// included, is never opened.</summary>
    private string CreateTemp(out FileStream stream)
    {
        for (int attempt = 0; ; attempt++)
        {
            string name = $"{Path}.tmp-{Random.Shared.NextInt64():x16}";
            try
            {
                stream = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None);
                return name;
            }
            catch (IOException) when (attempt < 4 && System.IO.Path.Exists(name))
            {
                // Taken by chance: another name.
            }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Whether the folder takes new files: one made the way a save makes its temporary file, then removed.</summary>
    private void ProbeWritable()
    {
        string probe = CreateTemp(out var fs);
        fs.Dispose();
        File.Delete(probe);
    }

    /// <summary>Removes what an interrupted save (or an older build's write test) left behind: only plain files of
    /// this user with the names the game gives them. A folder in their place is moved aside like any damage (a folder
    /// at settings.json or its backup is damage found when they are read).</summary>
    private void RemoveLeftovers()
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(Folder))
        {
            string name = System.IO.Path.GetFileName(entry);
            bool temp = name == TempPrefix || name.StartsWith(TempPrefix + "-", StringComparison.Ordinal) && !name.Contains(".damaged-", StringComparison.Ordinal);
            if (!temp && name != OldWriteTest) continue;
            var kind = KindOf(entry, out bool ours);
            if (kind == Posix.Kind.Regular && ours) TryDelete(entry);
            else if (kind == Posix.Kind.Directory && temp)
            {
                string moved = MoveAside(entry);
                _log.Warning($"A folder stood at {name} in {Folder}; moved it to {moved}.");
            }
        }
    }

    private static Posix.Kind KindOf(string path, out bool ours)
    {
        if (Posix.Available)
        {
            var status = Posix.Lstat(path);
            ours = status.Owner == Posix.EffectiveUser;
            return status.Kind;
        }
        ours = true;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return Posix.Kind.Link;
        if (Directory.Exists(path)) return Posix.Kind.Directory;
        return info.Exists ? Posix.Kind.Regular : Posix.Kind.Missing;
    }

    public enum ReadResult { Ok, Missing, Damaged, NoPermission }

    public readonly record struct ReadOutcome(ReadResult Result, Dictionary<string, int> Values, string Problem);

    public static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        var keys = new string[values.Count];
        int n = 0;
        foreach (var k in values.Keys) keys[n++] = k;
        Array.Sort(keys, StringComparer.Ordinal);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("values");
            foreach (var k in keys) w.WriteNumber(k, values[k]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Reads and checks a settings file. Only a plain file is read (a link to one included), and it is opened
    /// without waiting, so a pipe or a device in its place is damage, not a hang; a file the player may not read is
    /// told apart from a damaged one.</summary>
    public static ReadOutcome Read(string path)
    {
        var result = ReadBytes(path, out var bytes, out var problem);
        if (result != ReadResult.Ok) return new ReadOutcome(result, Empty(), problem);
        return Parse(bytes!, out var values, out problem) ? new ReadOutcome(ReadResult.Ok, values, "") : new ReadOutcome(ReadResult.Damaged, Empty(), problem);
    }

    private static string Describe(Posix.Kind kind) => kind switch
    {
        Posix.Kind.Directory => "a folder stands in the file's place",
        Posix.Kind.Fifo => "it is a named pipe, not a file",
        Posix.Kind.CharDevice or Posix.Kind.BlockDevice => "it is a device, not a file",
        Posix.Kind.Socket => "it is a socket, not a file",
        Posix.Kind.Link => "it is a link that leads nowhere",
        _ => "it is not a plain file",
    };

    private static ReadResult ReadBytes(string path, out byte[]? bytes, out string problem)
    {
        bytes = null;
        problem = "";
        if (!Posix.Available) return ReadBytesManaged(path, out bytes, out problem);
        int fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_CLOEXEC, out int errno);
        if (fd < 0)
        {
            switch (errno)
            {
                case Posix.ENOTDIR:
                    problem = "the file is missing";
                    return ReadResult.Missing;
                case Posix.ENOENT:
                    var kind = Posix.Lstat(path).Kind;
                    if (kind == Posix.Kind.Missing) { problem = "the file is missing"; return ReadResult.Missing; }
                    problem = Describe(kind);
                    return ReadResult.Damaged;
                case Posix.EACCES or Posix.EPERM:
                    problem = "permission denied";
                    return ReadResult.NoPermission;
                case Posix.ENXIO:
                    problem = Describe(Posix.Lstat(path).Kind);
                    return ReadResult.Damaged;
                default:
                    problem = $"it cannot be opened (error {errno})";
                    return ReadResult.Damaged;
            }
        }
        using var handle = Posix.Handle(fd);
        var type = Posix.Fstat(handle).Kind;
        if (type != Posix.Kind.Regular)
        {
            problem = Describe(type);
            return ReadResult.Damaged;
        }
        return ReadBounded(handle, out bytes, out problem);
    }

    private static ReadResult ReadBytesManaged(string path, out byte[]? bytes, out string problem)
    {
        bytes = null;
        problem = "";
        try
        {
            if (Directory.Exists(path)) { problem = Describe(Posix.Kind.Directory); return ReadResult.Damaged; }
            if (!File.Exists(path)) { problem = "the file is missing"; return ReadResult.Missing; }
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReadBounded(handle, out bytes, out problem);
        }
        catch (UnauthorizedAccessException)
        {
            problem = "permission denied";
            return ReadResult.NoPermission;
        }
        catch (IOException e)
        {
            problem = $"it cannot be read: {e.Message}";
            return ReadResult.Damaged;
        }
    }

    /// <summary>Reads at most one byte more than a settings file may hold, whatever length the file claims.</summary>
    private static ReadResult ReadBounded(Microsoft.Win32.SafeHandles.SafeFileHandle handle, out byte[]? bytes, out string problem)
    {
        bytes = null;
        problem = "";
        try
        {
            long claimed = RandomAccess.GetLength(handle);
            if (claimed > MaxBytes) { problem = $"the file is {claimed} bytes, more than the {MaxBytes} a settings file can be"; return ReadResult.Damaged; }
            var buffer = new byte[Math.Min(MaxBytes + 1, Math.Max(claimed + 1, 4096))];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n <= 0) break;
                total += n;
                if (total == buffer.Length && buffer.Length <= MaxBytes) Array.Resize(ref buffer, (int)Math.Min(MaxBytes + 1, buffer.Length * 2L));
            }
            if (total > MaxBytes) { problem = $"the file is more than the {MaxBytes} bytes a settings file can be"; return ReadResult.Damaged; }
            bytes = buffer.AsSpan(0, total).ToArray();
            return ReadResult.Ok;
        }
        catch (UnauthorizedAccessException)
        {
            problem = "permission denied";
            return ReadResult.NoPermission;
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            problem = $"it cannot be read: {e.Message}";
            return ReadResult.Damaged;
        }
    }

    private static bool Parse(byte[] bytes, out Dictionary<string, int> values, out string problem)
    {
        values = Empty();
        problem = "";
        if (bytes.Length == 0) { problem = "the file is empty"; return false; }
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it is not a JSON object"; return false; }
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out int f) || f != Format)
            {
                problem = $"it has no \"format\": {Format}";
                return false;
            }
            if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                problem = "it has no \"values\" object";
                return false;
            }
            foreach (var p in list.EnumerateObject())
            {
                if (p.Name.Length == 0 || p.Name.Length > MaxKeyLength)
                {
                    problem = $"it holds a key of {p.Name.Length} characters (keys are 1 to {MaxKeyLength})";
                    return false;
                }
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                {
                    problem = $"the value of \"{Shorten(p.Name)}\" is not a 32-bit integer";
                    return false;
                }
                values[p.Name] = v;
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON: {Shorten(e.Message)}";
            return false;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            problem = $"it is not valid text: {Shorten(e.Message)}";
            return false;
        }
    }

    private string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int i = 1; System.IO.Path.Exists(target) || IsLink(target); i++) target = $"{path}.damaged-{stamp}-{i}";
        try
        {
            // The entry itself is renamed, whatever it is (a link is moved, not what it leads to).
            if (KindOf(path, out _) == Posix.Kind.Directory) Directory.Move(path, target);
            else File.Move(path, target);
            return System.IO.Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is, and never written over: the store stays in memory.
            Writable = false;
            return $"nowhere (it could not be moved: {e.Message}; it is left as it is and progress is kept in memory)";
        }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    private static string Shorten(string s)
    {
        // Keep the first sentence of a parser's message ("'T' is an invalid start of a value.") and cap it.
        int stop = s.IndexOf(". ", StringComparison.Ordinal);
        if (stop > 0) s = s[..stop];
        s = s.TrimEnd('.', ' ');
        return s.Length <= 80 ? s : s[..77] + "...";
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
