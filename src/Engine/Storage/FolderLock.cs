using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace BusBay.Engine.Storage;

/// <summary>What became of an attempt to lock a data folder.</summary>
public enum FolderLockState
{
    /// <summary>This process holds the folder.</summary>
    Held,

    /// <summary>Another running copy of the game holds it.</summary>
    InUse,

    /// <summary>The lock file could not be made (the folder cannot be written, or does not lock): nothing holds it.</summary>
    Unavailable,
}

/// <summary>
/// The advisory lock on a data folder (DATA_DIR/busbay.lock), held while the game runs so that a second copy on the
/// same folder cannot write over the first one's progress. One process holds a folder once however many stores it
/// opens on it; the lock goes when the last of them lets go, or with the process.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "busbay.lock";

    private static readonly Dictionary<string, Shared> Held = new(StringComparer.Ordinal);
    private readonly Shared? _shared;
    private bool _disposed;

    private sealed class Shared
    {
        public required string Folder;
        public required SafeFileHandle Handle;
        public int Users;
    }

    private FolderLock(Shared? shared, FolderLockState state, string? problem, int? holder)
    {
        _shared = shared;
        State = state;
        Problem = problem;
        HolderProcess = holder;
    }

    public FolderLockState State { get; }

    /// <summary>Why the lock is not held (null when it is).</summary>
    public string? Problem { get; }

    /// <summary>The process id the other copy wrote into the lock file, when it is known.</summary>
    public int? HolderProcess { get; }

    /// <summary>Locks <paramref name="folder"/> (made when missing) for this process without waiting.</summary>
    public static FolderLock Acquire(string folder)
    {
        folder = Path.GetFullPath(folder);
        lock (Held)
        {
            if (Held.TryGetValue(folder, out var shared))
            {
                shared.Users++;
                return new FolderLock(shared, FolderLockState.Held, null, null);
            }
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return new FolderLock(null, FolderLockState.Unavailable, e.Message, null);
            }
            string path = Path.Combine(folder, FileName);
            var (handle, state, problem, holder) = Posix.Available ? OpenLinux(path) : OpenManaged(path);
            if (handle is null) return new FolderLock(null, state, problem, holder);
            shared = new Shared { Folder = folder, Handle = handle, Users = 1 };
            Held[folder] = shared;
            return new FolderLock(shared, FolderLockState.Held, null, null);
        }
    }

    /// <summary>Whether this process holds <paramref name="folder"/>.</summary>
    public static bool IsHeld(string folder)
    {
        lock (Held) return Held.ContainsKey(Path.GetFullPath(folder));
    }

    private static (SafeFileHandle?, FolderLockState, string?, int?) OpenLinux(string path)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            // Never through a link, never waiting on a pipe someone put there; what is not a plain file is moved aside
            // once and the lock file made anew.
            int fd = Posix.Open(path, Posix.O_RDWR | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK | Posix.O_CLOEXEC, out int errno);
            if (fd < 0)
            {
                if ((errno is Posix.ELOOP or Posix.EISDIR or Posix.ENXIO) && attempt == 0 && MoveAside(path)) continue;
                return (null, FolderLockState.Unavailable, $"the lock file {FileName} cannot be opened (error {errno})", null);
            }
            var handle = Posix.Handle(fd);
            if (Posix.Fstat(handle).Kind != Posix.Kind.Regular)
            {
                handle.Dispose();
                if (attempt == 0 && MoveAside(path)) continue;
                return (null, FolderLockState.Unavailable, $"{FileName} is not a plain file", null);
            }
            if (!Posix.TryLock(handle, out errno))
            {
                if (errno == Posix.EWOULDBLOCK)
                {
                    int? holder = ReadHolder(handle);
                    handle.Dispose();
                    return (null, FolderLockState.InUse, "another copy of the game is using the folder", holder);
                }
                // A file system without locks: nothing to hold, so go on as before locks were there.
                handle.Dispose();
                return (null, FolderLockState.Unavailable, $"the folder cannot be locked (error {errno})", null);
            }
            WriteHolder(handle);
            return (handle, FolderLockState.Held, null, null);
        }
        return (null, FolderLockState.Unavailable, $"{FileName} cannot be made", null);
    }

    private static (SafeFileHandle?, FolderLockState, string?, int?) OpenManaged(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.LinkTarget is not null) MoveAside(path);
            var handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            WriteHolder(handle);
            return (handle, FolderLockState.Held, null, null);
        }
        catch (IOException e) when (File.Exists(path))
        {
            return (null, FolderLockState.InUse, e.Message, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, FolderLockState.Unavailable, e.Message, null);
        }
    }

    private static bool MoveAside(string path)
    {
        try
        {
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            File.Move(path, $"{path}.damaged-{stamp}-{Environment.ProcessId}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void WriteHolder(SafeFileHandle handle)
    {
        try
        {
            var text = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            RandomAccess.SetLength(handle, 0);
            RandomAccess.Write(handle, text, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The process id is only for the message a second copy shows.
        }
    }

    private static int? ReadHolder(SafeFileHandle handle)
    {
        try
        {
            var buffer = new byte[16];
            int n = RandomAccess.Read(handle, buffer, 0);
            return int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Lets go of this hold; the folder is free once every hold of this process has let go.</summary>
    public void Dispose()
    {
        if (_disposed || _shared is null) return;
        _disposed = true;
        lock (Held)
        {
            if (--_shared.Users > 0) return;
            Held.Remove(_shared.Folder);
            _shared.Handle.Dispose();
        }
    }
}
