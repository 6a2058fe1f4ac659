using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace BusBay.Engine.Storage;

/// <summary>
/// The settings file, DATA_DIR/settings.json: {"format": 1, "values": {"KEY": INT, ...}}. A save writes a
/// temporary file and flushes it to disk, then swaps it in with one atomic rename while the file it replaces
/// becomes settings.json.bak, and finally flushes the folder. settings.json itself is never missing or half
/// written, so a crash at any moment leaves either the old or the new values readable.
/// </summary>
internal sealed class SettingsFile
{
    public const string FileName = "settings.json";
    public const int Format = 1;
    public const long MaxBytes = 1 << 20;
    public const int MaxKeyLength = 256;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    private readonly Core.Log _log;
    private bool _saveFailedReported;

    public SettingsFile(string folder, Core.Log log)
    {
        Folder = System.IO.Path.GetFullPath(folder);
        Path = System.IO.Path.Combine(Folder, FileName);
        _log = log;
    }

    public string Folder { get; }
    public string Path { get; }
    public string BackupPath => Path + ".bak";
    public string TempPath => Path + ".tmp";
    public bool Writable { get; private set; } = true;

    /// <summary>Reads the saved values. Never throws: whatever is wrong is logged and the game starts.</summary>
    public Dictionary<string, int> Load()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            ProbeWritable();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Writable = false;
            _log.Error($"Cannot write saved settings in {Folder} ({e.Message}); progress is kept in memory for this session only.");
        }
        try
        {
            return LoadValues();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Writable = false;
            _log.Error($"Saved settings {Path} cannot be read ({e.GetType().Name}: {e.Message}); starting with empty settings kept in memory for this session.");
            return Empty();
        }
    }

    private Dictionary<string, int> LoadValues()
    {
        // The log names the file by its full path once; the files beside it by their names in the same folder.
        string backupName = FileName + ".bak";
        if (TryRead(Path, out var values, out var problem)) return values;
        if (File.Exists(Path))
        {
            string moved = MoveAside(Path);
            if (!File.Exists(BackupPath))
            {
                _log.Error($"Saved settings {Path} are damaged ({problem}); moved the file to {moved}; there is no backup, so the game starts with empty settings.");
                return Empty();
            }
            if (TryRead(BackupPath, out var backup, out var backupProblem))
            {
                _log.Error($"Saved settings {Path} are damaged ({problem}); moved the file to {moved} and restored the backup {backupName}.");
                if (Writable) Save(backup);
                return backup;
            }
            string movedBackup = MoveAside(BackupPath);
            _log.Error($"Saved settings {Path} are damaged ({problem}); moved the file to {moved}; the backup {backupName} is damaged too ({backupProblem}) and was moved to {movedBackup}; the game starts with empty settings.");
            return Empty();
        }
        // No main file but a backup: someone removed the file by hand; the backup holds the last values but one.
        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var backup, out var backupProblem))
            {
                _log.Warning($"Saved settings {Path} are missing; restored the backup {backupName}.");
                if (Writable) Save(backup);
                return backup;
            }
            string moved = MoveAside(BackupPath);
            _log.Error($"Saved settings {Path} are missing and the backup {backupName} is damaged ({backupProblem}); moved the backup to {moved}; the game starts with empty settings.");
        }
        return Empty();
    }

    private static Dictionary<string, int> Empty() => new(StringComparer.Ordinal);

    /// <summary>Writes the values durably; false (logged once) when the file could not be written.</summary>
    public bool Save(IReadOnlyDictionary<string, int> values)
    {
        if (!Writable) return false;
        try
        {
            var bytes = Serialize(values);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Replace keeps the old file as the backup (a hard link, or a copy where links are not possible) and
            // renames the new file over it in one step, so settings.json is there at every moment.
            if (File.Exists(Path)) File.Replace(TempPath, Path, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, Path, overwrite: true);
            FlushFolder(Folder);
            _saveFailedReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            if (!_saveFailedReported)
            {
                _saveFailedReported = true;
                _log.Error($"Saving settings to {Path} failed ({e.Message}); changes are kept in memory for this session.");
            }
            return false;
        }
    }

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

    /// <summary>Reads and checks a settings file; false with the reason when it is missing or damaged.</summary>
    public static bool TryRead(string path, out Dictionary<string, int> values, out string problem)
    {
        values = Empty();
        problem = "";
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "the file is missing"; return false; }
            if (info.Length > MaxBytes) { problem = $"the file is {info.Length} bytes, more than the {MaxBytes} a settings file can be"; return false; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read: {e.Message}";
            return false;
        }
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

    private void ProbeWritable()
    {
        string probe = System.IO.Path.Combine(Folder, ".write-test");
        File.WriteAllBytes(probe, Encoding.ASCII.GetBytes("ok"));
        File.Delete(probe);
    }

    private string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.damaged-{stamp}-{i}";
        try
        {
            File.Move(path, target);
            return System.IO.Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is, and never written over: the store stays in memory.
            Writable = false;
            return $"nowhere (it could not be moved: {e.Message}; it is left as it is and progress is kept in memory)";
        }
    }

    private static string Shorten(string s)
    {
        // Keep the first sentence of a parser's message ("'T' is an invalid start of a value.") and cap it.
        int stop = s.IndexOf(". ", StringComparison.Ordinal);
        if (stop > 0) s = s[..stop];
        s = s.TrimEnd('.', ' ');
        return s.Length <= 80 ? s : s[..77] + "...";
    }

    /// <summary>Flushes a folder's entries to disk, so a rename survives a power cut as well as a crash.</summary>
    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int fd = Posix.open(folder, 0);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rename itself is still atomic.
        }
    }

    private static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
