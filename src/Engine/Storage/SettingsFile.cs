using System.Text;
using System.Text.Json;

namespace BusBay.Engine.Storage;

/// <summary>
/// The settings file, DATA_DIR/settings.json: {"format": 1, "values": {"KEY": INT, ...}}. A save writes a
/// temporary file, flushes it to disk, keeps the current file as settings.json.bak and renames the new file
/// into place, so a crash at any moment leaves either the old or the new values readable.
/// </summary>
internal sealed class SettingsFile
{
    public const string FileName = "settings.json";
    public const int Format = 1;
    public const long MaxBytes = 1 << 20;
    public const int MaxKeyLength = 256;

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
    private string TempPath => Path + ".tmp";
    public bool Writable { get; private set; } = true;

    public Dictionary<string, int> Load()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            ProbeWritable();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Writable = false;
            _log.Error($"Cannot write saved settings in {Folder} ({e.Message}); progress is kept in memory for this session only.");
        }

        if (TryRead(Path, out var values, out var problem)) return values;
        bool mainExisted = File.Exists(Path);
        if (mainExisted)
        {
            string moved = MoveAside(Path);
            if (TryRead(BackupPath, out var backup, out _))
            {
                _log.Error($"Saved settings {Path} are damaged ({problem}); moved the file to {moved} and restored the backup {BackupPath}.");
                if (Writable) Save(backup);
                return backup;
            }
            _log.Error($"Saved settings {Path} are damaged ({problem}); moved the file to {moved} and started with empty settings.");
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
        // No main file: a crash between keeping the backup and renaming the new file leaves only the backup.
        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var backup, out var backupProblem))
            {
                if (Writable) Save(backup);
                return backup;
            }
            string moved = MoveAside(BackupPath);
            _log.Error($"Saved settings backup {BackupPath} is damaged ({backupProblem}); moved it to {moved} and started with empty settings.");
        }
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    public void Save(IReadOnlyDictionary<string, int> values)
    {
        if (!Writable) return;
        try
        {
            var bytes = Serialize(values);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(Path)) File.Move(Path, BackupPath, overwrite: true);
            File.Move(TempPath, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_saveFailedReported) return;
            _saveFailedReported = true;
            _log.Error($"Saving settings to {Path} failed ({e.Message}); changes are kept in memory for this session.");
        }
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("values");
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Reads and checks a settings file; false with the reason when it is missing or damaged.</summary>
    public static bool TryRead(string path, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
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
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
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
            problem = $"it is not valid JSON ({Shorten(e.Message)})";
            return false;
        }
        catch (ArgumentException e)
        {
            problem = $"it is not valid text ({Shorten(e.Message)})";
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
        string target = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{i}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Writable = false;
            return $"nowhere (it could not be moved: {e.Message}; progress is kept in memory)";
        }
    }

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..77] + "...";
}
