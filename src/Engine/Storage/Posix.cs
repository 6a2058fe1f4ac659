using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace BusBay.Engine.Storage;

/// <summary>
/// The few C library calls the store needs on Linux to open its files safely: an open that does not follow a
/// link and does not wait on a pipe (also one inside an open folder), the type and owner of a file, an advisory lock,
/// a rename that never replaces what is at the new name. Elsewhere the store uses the runtime's own file calls.
/// </summary>
internal static class Posix
{
    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    public const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;

    /// <summary>Not the same number on every processor.</summary>
    public static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>Not the same number on every processor either.</summary>
    public static int O_DIRECTORY => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;

    public const int EPERM = 1, ENOENT = 2, ENOTDIR = 20, EACCES = 13, EEXIST = 17, EISDIR = 21, EWOULDBLOCK = 11, ELOOP = 40, ENXIO = 6,
        EINVAL = 22, EROFS = 30, ENOSYS = 38;

    public enum Kind { Missing, Regular, Directory, Link, Fifo, CharDevice, BlockDevice, Socket, Unknown }

    public readonly record struct Status(Kind Kind, uint Owner);

    private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1, STATX_MODE = 2, STATX_UID = 8;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const uint RENAME_NOREPLACE = 1;

    private static bool Probe()
    {
        try
        {
            _ = geteuid();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public static uint EffectiveUser => geteuid();

    /// <summary>Opens a file; -1 and the error number when it cannot.</summary>
    public static int Open(string path, int flags, out int errno, int mode = 0b110_100_100)
    {
        int fd = open(path, flags, mode);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    public static SafeFileHandle Handle(int fd) => new(new IntPtr(fd), ownsHandle: true);

    /// <summary>Opens a file by its name inside an open folder; -1 and the error number when it cannot.</summary>
    public static int OpenIn(SafeFileHandle folder, string name, int flags, out int errno, int mode = 0b110_100_100)
    {
        bool added = false;
        try
        {
            folder.DangerousAddRef(ref added);
            int fd = openat((int)folder.DangerousGetHandle(), name, flags, mode);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            return fd;
        }
        finally
        {
            if (added) folder.DangerousRelease();
        }
    }

    /// <summary>Renames an entry (whatever it is: a link is renamed, not what it leads to) to a name nothing has yet;
    /// false with the error number, EEXIST when something is at the new name.</summary>
    public static bool RenameNew(string from, string to, out int errno)
    {
        int r;
        try
        {
            r = renameat2(AT_FDCWD, from, AT_FDCWD, to, RENAME_NOREPLACE);
            errno = r == 0 ? 0 : Marshal.GetLastPInvokeError();
            if (r == 0 || errno is not (ENOSYS or EINVAL)) return r == 0;
        }
        catch (EntryPointNotFoundException)
        {
        }
        // An older C library or a file system without the flag: look first, then rename.
        if (Lstat(to).Kind != Kind.Missing) { errno = EEXIST; return false; }
        r = rename(from, to);
        errno = r == 0 ? 0 : Marshal.GetLastPInvokeError();
        return r == 0;
    }

    /// <summary>The type and owner of the entry at a path, without following a link there.</summary>
    public static Status Lstat(string path) => StatX(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW);

    /// <summary>The type and owner of an open file.</summary>
    public static Status Fstat(SafeFileHandle handle)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return StatX((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static Status StatX(int dirfd, string path, int flags)
    {
        var buffer = new byte[256];
        if (statx(dirfd, path, flags, STATX_TYPE | STATX_MODE | STATX_UID, buffer) != 0) return new Status(Kind.Missing, 0);
        uint uid = BitConverter.ToUInt32(buffer, 20);
        int mode = BitConverter.ToUInt16(buffer, 28);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0xA000 => Kind.Link,
            0x1000 => Kind.Fifo,
            0x2000 => Kind.CharDevice,
            0x6000 => Kind.BlockDevice,
            0xC000 => Kind.Socket,
            _ => Kind.Unknown,
        };
        return new Status(kind, uid);
    }

    /// <summary>Takes the exclusive advisory lock of an open file without waiting; false with the error number.</summary>
    public static bool TryLock(SafeFileHandle handle, out int errno)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int r = flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB);
            errno = r == 0 ? 0 : Marshal.GetLastPInvokeError();
            return r == 0;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>The name of a user, or its number when the system has no name for it.</summary>
    public static string UserName(uint uid)
    {
        try
        {
            var entry = getpwuid(uid);
            if (entry != IntPtr.Zero)
            {
                var name = Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(entry));
                if (!string.IsNullOrEmpty(name)) return name;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return "user " + uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Flushes a folder's entries to disk, so a rename survives a power cut as well as a crash.</summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int fd = open(folder, O_RDONLY | O_CLOEXEC, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rename itself is still atomic.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int openat(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int renameat2(int olddirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, int newdirfd,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath, uint flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc")]
    private static extern IntPtr getpwuid(uint uid);
}
