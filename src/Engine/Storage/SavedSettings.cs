namespace BusBay.Engine.Storage;

/// <summary>
/// The saved settings: 32-bit integers by case-sensitive key; a key never written reads 0. In memory by
/// default; <see cref="Open"/> backs it with a file whose every write is durable before the call returns.
/// </summary>
public sealed class SavedSettings
{
    /// <summary>The longest key the settings file holds.</summary>
    public const int MaxKeyLength = SettingsFile.MaxKeyLength;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly SettingsFile? _file;

    private SavedSettings(SettingsFile? file, Dictionary<string, int>? initial)
    {
        _file = file;
        if (initial is not null)
            foreach (var (k, v) in initial) _values[k] = v;
    }

    public static SavedSettings InMemory() => new(null, null);

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>. A damaged file is reported to the log, moved
    /// aside and replaced by its backup or an empty store; an unwritable folder leaves the store in memory.</summary>
    public static SavedSettings Open(string folder, Core.Log log)
    {
        var file = new SettingsFile(folder, log);
        var values = file.Load();
        return new SavedSettings(file.Writable ? file : null, values);
    }

    /// <summary>Where the values are kept, or null when only in memory.</summary>
    public string? FilePath => _file?.Path;

    public int GetInt(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : 0;
    }

    /// <summary>Stores a value; when the store has a file, the value is on disk before this returns. Writing the value
    /// a key already holds changes nothing and writes nothing.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0 || key.Length > MaxKeyLength)
            throw new ArgumentException($"A saved-settings key has 1 to {MaxKeyLength} characters; this one has {key.Length}.", nameof(key));
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _file?.Save(_values);
        }
    }

    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (_gate) return new Dictionary<string, int>(_values, StringComparer.Ordinal);
    }
}
