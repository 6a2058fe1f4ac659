namespace BusBay.Engine.Storage;

/// <summary>
/// The saved settings: 32-bit integers by case-sensitive key; a key never written reads 0. In memory by
/// default; <see cref="Open"/> backs it with a file whose every write is durable before the call returns, or, inside a
/// batch (<see cref="BeginBatch"/>, the app's frame), durable together with the batch's other writes when it ends.
/// </summary>
public sealed class SavedSettings : IDisposable
{
    /// <summary>The longest key the settings file holds.</summary>
    public const int MaxKeyLength = SettingsFile.MaxKeyLength;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly SettingsFile? _file;
    private readonly SettingsFile? _opened;
    private int _batch;
    private bool _dirty;
    private bool _closed;

    private SavedSettings(SettingsFile? opened, Dictionary<string, int>? initial)
    {
        _opened = opened;
        _file = opened is { Writable: true } ? opened : null;
        if (initial is not null)
            foreach (var (k, v) in initial) _values[k] = v;
    }

    public static SavedSettings InMemory() => new(null, null);

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>, holding the folder's lock until the store is
    /// disposed (or the process ends). A damaged file is reported to the log, moved aside and replaced by its backup or
    /// an empty store; an unwritable folder, an unreadable file or a folder another copy of the game holds leaves the
    /// store in memory, with a <see cref="Notice"/> for the player. <paramref name="logFolder"/> is where the session's
    /// log is written, when that is not the data folder: the notices name it.</summary>
    public static SavedSettings Open(string folder, Core.Log log, string? logFolder = null)
    {
        var file = new SettingsFile(folder, log, logFolder);
        var values = file.Load();
        if (!file.Writable) file.Dispose();
        return new SavedSettings(file, values);
    }

    /// <summary>Where the values are kept, or null when only in memory.</summary>
    public string? FilePath => _file?.Path;

    /// <summary>What keeps the store from saving, for the player (null when nothing does).</summary>
    public StoreNotice? Notice => _opened?.Notice;

    /// <summary>Goes up by one with every new <see cref="Notice"/>.</summary>
    public int NoticeCount => _opened?.NoticeCount ?? 0;

    public int GetInt(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : 0;
    }

    /// <summary>Stores a value; when the store has a file, the value is on disk before this returns, or, inside a
    /// batch, when the batch ends. Writing the value a key already holds changes nothing and writes nothing.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0 || key.Length > MaxKeyLength)
            throw new ArgumentException($"A saved-settings key has 1 to {MaxKeyLength} characters; this one has {key.Length}.", nameof(key));
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            if (_file is null || _closed) return;
            if (_batch > 0) _dirty = true;
            else _file.Save(_values);
        }
    }

    /// <summary>Holds writes back until the matching <see cref="EndBatch"/>, which saves them all at once: values
    /// changed together (a completion's coins and unlock) are never on disk one without the other.</summary>
    public void BeginBatch()
    {
        lock (_gate) _batch++;
    }

    /// <summary>Ends a batch; the outermost one saves what changed in it, in one save.</summary>
    public void EndBatch()
    {
        lock (_gate)
        {
            if (_batch == 0) return;
            if (--_batch > 0 || !_dirty) return;
            _dirty = false;
            if (!_closed) _file?.Save(_values);
        }
    }

    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (_gate) return new Dictionary<string, int>(_values, StringComparer.Ordinal);
    }

    /// <summary>Saves what a batch still holds and lets go of the data folder.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            if (_dirty)
            {
                _dirty = false;
                _file?.Save(_values);
            }
            _opened?.Dispose();
        }
    }
}
