namespace BusBay.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The game's log. Every line is kept in memory (tests read it back) and handed to an optional sink
/// (the desktop host prints to the console).
/// </summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    /// <summary>Receives every line as it is written; the host sets it.</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>Keep at most this many lines in memory; the oldest are dropped first.</summary>
    public int Capacity { get; set; } = 10_000;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        lock (_gate)
        {
            if (_entries.Count >= Capacity) _entries.RemoveRange(0, _entries.Count / 2);
            _entries.Add(entry);
        }
        Sink?.Invoke(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IEnumerable<string> Lines => Entries.Select(e => e.Text);

    public bool Contains(string text) => Entries.Any(e => e.Text == text);

    public int Count(string text) => Entries.Count(e => e.Text == text);

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
