using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace BusBay.Engine.Core;

/// <summary>
/// The log of one session on disk: DATA_DIR/logs/busbay-YYYYMMDD-HHMMSS-PID.log, the last <see cref="Kept"/> sessions
/// kept. Lines are handed to a background writer through a bounded queue, so writing a line never waits for the disk;
/// when the queue is full the line is counted and the count written later. A file stops growing at
/// <see cref="MaxBytes"/>, with one last line that says so.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FolderName = "logs";
    public const string Prefix = "busbay-";
    public const string Extension = ".log";
    public const int Kept = 5;
    public const long MaxBytes = 4L << 20;
    public const int QueueLength = 4096;

    private readonly BlockingCollection<(DateTime Time, LogEntry Entry)> _queue = new(QueueLength);
    private readonly Stream _stream;
    private readonly Thread _writer;
    private readonly long _maxBytes;
    private int _dropped;
    private long _written;
    private bool _full;
    private bool _disposed;

    private LogFile(string path, Stream stream, long maxBytes)
    {
        Path = path;
        _stream = stream;
        _maxBytes = maxBytes;
        _writer = new Thread(Run) { IsBackground = true, Name = "Log file" };
        _writer.Start();
    }

    /// <summary>The file this session writes.</summary>
    public string Path { get; }

    /// <summary>Lines that found the queue full and were not written.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>Starts this session's file in DATA_DIR/logs, removing the oldest sessions' files so that, with this one,
    /// <see cref="Kept"/> remain. Null, with the reason, when the folder cannot take it.</summary>
    public static LogFile? Open(string dataFolder, out string? problem, long maxBytes = MaxBytes, DateTime? now = null)
    {
        problem = null;
        try
        {
            string folder = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataFolder), FolderName);
            var info = new DirectoryInfo(folder);
            if (info.LinkTarget is not null || File.Exists(folder))
            {
                problem = $"{folder} is not a folder of the game's own";
                return null;
            }
            Directory.CreateDirectory(folder);
            RemoveOldSessions(folder, Kept - 1);
            var time = now ?? DateTime.Now;
            string stamp = time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            for (int n = 0; ; n++)
            {
                string name = n == 0 ? $"{Prefix}{stamp}-{pid}{Extension}" : $"{Prefix}{stamp}-{pid}-{n}{Extension}";
                string path = System.IO.Path.Combine(folder, name);
                try
                {
                    // A new file of its own: never one that is there already, nor a link someone put there.
                    var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
                    return new LogFile(path, stream, maxBytes);
                }
                catch (IOException) when (n < 8 && System.IO.Path.Exists(path))
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A session's log written to <paramref name="stream"/> rather than a file of its own (a test gives it
    /// one that stalls like a slow disk).</summary>
    public static LogFile OnStream(string path, Stream stream, long maxBytes = MaxBytes) => new(path, stream, maxBytes);

    /// <summary>The session files in a logs folder, oldest first: plain files with the names this class gives them.
    /// Their age is the time they were last written, not the local time in their names, which a change of time zone
    /// or of summer time puts out of order.</summary>
    public static List<string> Sessions(string folder)
    {
        var found = new List<(DateTime Written, string Path)>();
        foreach (var path in Directory.EnumerateFiles(folder, Prefix + "*" + Extension))
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) continue;
            if (Interop.Posix.Available && Interop.Posix.Lstat(path).Kind != Interop.Posix.Kind.Regular) continue;
            found.Add((info.LastWriteTimeUtc, path));
        }
        found.Sort((a, b) => a.Written != b.Written ? a.Written.CompareTo(b.Written) : string.CompareOrdinal(a.Path, b.Path));
        return found.ConvertAll(f => f.Path);
    }

    private static void RemoveOldSessions(string folder, int keep)
    {
        var sessions = Sessions(folder);
        for (int i = 0; i < sessions.Count - keep; i++)
        {
            if (StillWritten(sessions[i])) continue;
            try { File.Delete(sessions[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Whether a session's file is still open in a running copy of the game: each keeps its own file open,
    /// shared for reading only, while it writes it, so an open that shares nothing is refused.</summary>
    private static bool StillWritten(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1, FileOptions.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Queues a line for the file; never waits.</summary>
    public void Write(in LogEntry entry)
    {
        if (_disposed || _queue.IsAddingCompleted) return;
        try
        {
            if (!_queue.TryAdd((DateTime.Now, entry))) Interlocked.Increment(ref _dropped);
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            // Closed meanwhile.
        }
    }

    private void Run()
    {
        var text = new StringBuilder(256);
        int reported = 0;
        foreach (var (time, entry) in _queue.GetConsumingEnumerable())
        {
            text.Clear();
            int dropped = Volatile.Read(ref _dropped);
            if (dropped != reported)
            {
                text.Append(time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
                    .Append(" Warning: ").Append(dropped - reported).Append(" log lines came faster than they could be written and are missing here.\n");
                reported = dropped;
            }
            text.Append(time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ')
                .Append(entry.Level == LogLevel.Info ? "" : entry.Level == LogLevel.Warning ? "Warning: " : "Error: ")
                .Append(Printable.Of(entry.Text)).Append('\n');
            Append(text.ToString());
            // Written out whenever the writer catches up, so a crash loses at most what was still queued.
            if (_queue.Count == 0) Flush();
        }
        Flush();
    }

    private void Append(string line)
    {
        if (_full) return;
        var bytes = Encoding.UTF8.GetBytes(line);
        try
        {
            if (_written + bytes.Length > _maxBytes)
            {
                _full = true;
                var last = Encoding.UTF8.GetBytes($"The log reached {_maxBytes} bytes; the rest of this session is not written here.\n");
                _stream.Write(last);
                return;
            }
            _stream.Write(bytes);
            _written += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk ends the file, not the game.
            _full = true;
        }
    }

    private void Flush()
    {
        try { _stream.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { _full = true; }
    }

    /// <summary>Writes what is queued (waiting a moment at most) and closes the file.</summary>
    public void Dispose() => Close(TimeSpan.FromSeconds(2));

    /// <summary>Writes what is queued, waiting at most <paramref name="wait"/> for the writer, and closes the file;
    /// false when the writer was still busy and is left to finish with the process.</summary>
    public bool Close(TimeSpan wait)
    {
        if (_disposed) return !_writer.IsAlive;
        _disposed = true;
        _queue.CompleteAdding();
        // A writer stuck on a slow disk is left to finish with the process.
        if (!_writer.Join(wait)) return false;
        _stream.Dispose();
        _queue.Dispose();
        return true;
    }
}
