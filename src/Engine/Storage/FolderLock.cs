using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using BusBay.Engine.Interop;
using Microsoft.Win32.SafeHandles;

namespace BusBay.Engine.Storage;

/// <summary>What became of an attempt to lock a data folder.</summary>
public enum FolderLockState
{
    /// <summary>This process holds the folder.</summary>
    Held,

    /// <summary>Another running copy of the game holds it.</summary>
    InUse,

    /// <summary>The lock could not be taken (the folder cannot be made or opened, the lock file cannot be opened or
    /// made, something that is not a lock stands at its name and cannot be moved): progress must not be saved in the
    /// folder, since another copy could be writing there unseen.</summary>
    Unavailable,

    /// <summary>The folder's file system takes no locks at all: nothing can hold it, and saves go on without a lock
    /// as they did before there were locks.</summary>
    NotSupported,
}

/// <summary>
/// The advisory lock on a data folder, held while the game runs so that a second copy on the same folder cannot
/// write over the first one's progress. On Linux the folder itself is locked first: whoever holds it is the only
/// copy that looks at DATA_DIR/busbay.lock, moves aside what is not a lock file there (a link, a pipe, a folder),
/// and locks the lock file too, which older builds of the game lock alone. Two copies starting together therefore
/// never move each other's lock away: the one that comes second finds the folder held. Where the folder cannot be
/// locked (some network file systems), the lock file alone is locked and nothing at its name is moved.
/// One process holds a folder once however many stores it opens on it; the lock goes when the last of them lets
/// go, or with the process.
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
        public SafeFileHandle? FolderHandle;
        public int Users;
    }

    private readonly record struct Outcome(FolderLockState State, string? Problem = null, string? Fix = null, int? Holder = null,
        SafeFileHandle? Handle = null, SafeFileHandle? FolderHandle = null, string? Note = null);

    private FolderLock(Shared? shared, Outcome outcome)
    {
        _shared = shared;
        State = outcome.State;
        Problem = outcome.Problem;
        Fix = outcome.Fix;
        HolderProcess = outcome.Holder;
        Note = outcome.Note;
    }

    public FolderLockState State { get; }

    /// <summary>Why the lock is not held (null when it is): a sentence for the log and the player, naming the folder
    /// or the file and what is wrong with it.</summary>
    public string? Problem { get; }

    /// <summary>What the player can do about <see cref="Problem"/>, when there is something ("remove it: ...").</summary>
    public string? Fix { get; }

    /// <summary>The process id the other copy wrote into the lock file, when it is known.</summary>
    public int? HolderProcess { get; }

    /// <summary>What taking the lock cleaned up, for the log (null when nothing): something that was not a lock file
    /// stood at its name and was moved aside.</summary>
    public string? Note { get; }

    /// <summary>Locks <paramref name="folder"/> (made when missing) for this process without waiting.</summary>
    public static FolderLock Acquire(string folder)
    {
        folder = Path.GetFullPath(folder);
        lock (Held)
        {
            if (Held.TryGetValue(folder, out var shared))
            {
                shared.Users++;
                return new FolderLock(shared, new Outcome(FolderLockState.Held));
            }
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return new FolderLock(null, new Outcome(FolderLockState.Unavailable, $"the data folder {folder} cannot be made ({Reason(e)})"));
            }
            var outcome = Posix.Available ? LockLinux(folder) : LockManaged(folder);
            if (outcome.Handle is null) return new FolderLock(null, outcome);
            shared = new Shared { Folder = folder, Handle = outcome.Handle, FolderHandle = outcome.FolderHandle, Users = 1 };
            Held[folder] = shared;
            return new FolderLock(shared, outcome);
        }
    }

    /// <summary>Whether this process holds <paramref name="folder"/>.</summary>
    public static bool IsHeld(string folder)
    {
        lock (Held) return Held.ContainsKey(Path.GetFullPath(folder));
    }

    private static string Reason(Exception e) => e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.', ' ');

    internal static string ErrorText(int errno) => Marshal.GetPInvokeErrorMessage(errno).TrimEnd('.', ' ').ToLowerInvariant();

    private static Outcome InUse(int? holder) =>
        new(FolderLockState.InUse, "another copy of the game is using the folder", null, holder);

    private static Outcome LockLinux(string folder)
    {
        string path = Path.Combine(folder, FileName);
        int dfd = Posix.Open(folder, Posix.O_RDONLY | Posix.O_DIRECTORY | Posix.O_CLOEXEC, out int errno);
        SafeFileHandle? folderHandle = dfd < 0 ? null : Posix.Handle(dfd);
        bool folderLocked = folderHandle is not null && Posix.TryLock(folderHandle, out errno);
        if (!folderLocked && folderHandle is not null)
        {
            folderHandle.Dispose();
            folderHandle = null;
            if (errno == Posix.EWOULDBLOCK) return InUse(ReadHolder(path));
        }
        // A folder that cannot be opened or does not lock: the lock file alone is locked below, as older builds do.
        var outcome = LockFile(folder, path, folderLocked);
        if (outcome.Handle is null) folderHandle?.Dispose();
        else outcome = outcome with { FolderHandle = folderHandle };
        return outcome;
    }

    /// <summary>Opens and locks busbay.lock. With the folder locked no other copy is doing the same, so what stands
    /// at the name and is not a plain file cannot be another copy's lock: it is moved aside.</summary>
    private static Outcome LockFile(string folder, string path, bool folderLocked)
    {
        string? note = null;
        var found = Posix.Lstat(path);
        if (found.Kind is not (Posix.Kind.Missing or Posix.Kind.Regular))
        {
            string what = Describe(found.Kind);
            if (!folderLocked)
                return new Outcome(FolderLockState.Unavailable, $"{what} stands at {FileName} in {folder}, where the game keeps its lock",
                    MoveAway(path));
            if (!MoveAside(path, out string moved, out int moveErrno))
                return new Outcome(FolderLockState.Unavailable,
                    $"{what} stands at {FileName} in {folder}, where the game keeps its lock, and it cannot be moved ({ErrorText(moveErrno)})",
                    MoveAway(path));
            note = $"{Capital(what)} stood at {FileName} in {folder}, where the game keeps its lock; moved it to {Path.GetFileName(moved)}.";
        }
        // Never through a link, never waiting on a pipe: whatever appeared at the name meanwhile (an older build may
        // have put it there) is not opened.
        int fd = Posix.Open(path, Posix.O_RDWR | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK | Posix.O_CLOEXEC, out int errno);
        if (fd < 0)
        {
            if (errno is Posix.EACCES or Posix.EPERM or Posix.EROFS)
            {
                string owner = OwnerOf(path);
                bool missing = Posix.Lstat(path).Kind == Posix.Kind.Missing;
                return missing
                    ? new Outcome(FolderLockState.Unavailable, $"the lock file {FileName} cannot be made in {folder} ({ErrorText(errno)})")
                    : new Outcome(FolderLockState.Unavailable, $"the lock file {path} cannot be opened ({ErrorText(errno)}{owner})",
                        $"remove it, for example: sudo rm \"{path}\"");
            }
            return new Outcome(FolderLockState.Unavailable, $"the lock file {path} cannot be opened ({ErrorText(errno)})", MoveAway(path));
        }
        var handle = Posix.Handle(fd);
        var kind = Posix.Fstat(handle).Kind;
        if (kind != Posix.Kind.Regular)
        {
            handle.Dispose();
            return new Outcome(FolderLockState.Unavailable, $"{Describe(kind)} stands at {FileName} in {folder}, where the game keeps its lock",
                MoveAway(path));
        }
        if (!Posix.TryLock(handle, out errno))
        {
            if (errno == Posix.EWOULDBLOCK)
            {
                int? holder = ReadHolder(handle);
                handle.Dispose();
                return InUse(holder);
            }
            if (!folderLocked)
            {
                // A file system without locks: nothing to hold, so go on as before locks were there.
                handle.Dispose();
                return new Outcome(FolderLockState.NotSupported, $"the folder {folder} cannot be locked ({ErrorText(errno)})");
            }
            // The folder's own lock keeps other copies of this build out.
        }
        WriteHolder(handle);
        return new Outcome(FolderLockState.Held, Handle: handle, Note: note);
    }

    /// <summary>What to do with something in the lock's place that the game could not move itself.</summary>
    private static string MoveAway(string path) => $"move it out of the way, for example: mv \"{path}\" \"{path}.old\"";

    private static string Capital(string s) => char.ToUpperInvariant(s[0]) + s[1..];

    private static string OwnerOf(string path)
    {
        var status = Posix.Lstat(path);
        if (status.Kind == Posix.Kind.Missing || status.Owner == Posix.EffectiveUser) return "";
        return $"; it belongs to {Posix.UserName(status.Owner)}";
    }

    /// <summary>What an entry of a folder is, for a message: "a link", "a named pipe", ...</summary>
    internal static string Describe(Posix.Kind kind) => kind switch
    {
        Posix.Kind.Directory => "a folder",
        Posix.Kind.Link => "a link",
        Posix.Kind.Fifo => "a named pipe",
        Posix.Kind.CharDevice or Posix.Kind.BlockDevice => "a device",
        Posix.Kind.Socket => "a socket",
        Posix.Kind.Regular => "a file",
        _ => "something that is not a file",
    };

    private static bool MoveAside(string path, out string moved, out int errno)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; ; i++)
        {
            moved = i == 0 ? $"{path}.damaged-{stamp}-{pid}" : $"{path}.damaged-{stamp}-{pid}-{i}";
            if (Posix.RenameNew(path, moved, out errno)) return true;
            if (errno != Posix.EEXIST || i >= 16) return false;
        }
    }

    private static Outcome LockManaged(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.LinkTarget is not null)
            {
                string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                File.Move(path, $"{path}.damaged-{stamp}-{Environment.ProcessId}");
            }
            if (Directory.Exists(path))
                return new Outcome(FolderLockState.Unavailable, $"a folder stands at {FileName} in {folder}, where the game keeps its lock", "remove it");
            var handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            WriteHolder(handle);
            return new Outcome(FolderLockState.Held, Handle: handle);
        }
        catch (IOException) when (File.Exists(path))
        {
            return InUse(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Outcome(FolderLockState.Unavailable, $"the lock file {path} cannot be opened ({Reason(e)})", "delete it");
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

    /// <summary>The process id in the lock file at <paramref name="path"/>, read without following a link or waiting
    /// on a pipe (the copy that holds the folder may not have made the file yet).</summary>
    private static int? ReadHolder(string path)
    {
        int fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_NOFOLLOW | Posix.O_NONBLOCK | Posix.O_CLOEXEC, out _);
        if (fd < 0) return null;
        using var handle = Posix.Handle(fd);
        return Posix.Fstat(handle).Kind == Posix.Kind.Regular ? ReadHolder(handle) : null;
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
            _shared.FolderHandle?.Dispose();
        }
    }
}
