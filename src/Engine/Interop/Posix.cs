using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace BusBay.Engine.Interop;

/// <summary>
/// The few C library calls the store needs on Linux to open its files safely: an open that does not follow a
/// link and does not wait on a pipe (also one inside an open folder), the type and owner of a file, an advisory lock,
/// a rename that never replaces what is at the new name. Elsewhere the store uses the runtime's own file calls.
/// </summary>
/// <remarks>
/// Every call here is guarded, and none of them throws for a missing library or function:
/// <list type="bullet">
/// <item>Linux with the GNU C library (2.28 or later): <see cref="Available"/> is true and every call is made.</item>
/// <item>Linux with musl: the same where musl has <c>statx</c> (1.2.5 or later); an older musl, or any C library
/// that lacks one of the calls, leaves <see cref="Available"/> false, and the store takes the runtime's calls as it
/// does on Windows. <see cref="RenameNew"/> works without <c>renameat2</c> (see there).</item>
/// <item>Windows and macOS: <see cref="Available"/> is false, nothing is bound, and the calls give the failures
/// their own comments name (none of the store's paths asks for them there). Only <see cref="FlushFolder"/> is made
/// on macOS (and FreeBSD) too.</item>
/// </list>
/// </remarks>
internal static class Posix
{
    /// <summary>Whether the calls below are there to be made: Linux, with a C library that has every one of them
    /// (checked once, by binding them all, without calling any). False on Windows and macOS, and on a C library
    /// that lacks one (musl before 1.2.5 has no <c>statx</c>): the store then uses the runtime's file calls.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && Binds(typeof(Native));

    public const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;

    /// <summary>Not the same number on every processor.</summary>
    public static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>Not the same number on every processor either.</summary>
    public static int O_DIRECTORY => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;

    public const int EPERM = 1, ENOENT = 2, ENOTDIR = 20, EACCES = 13, EEXIST = 17, EISDIR = 21, EWOULDBLOCK = 11, ELOOP = 40, ENXIO = 6,
        EINVAL = 22, EROFS = 30, ENOSYS = 38;

    /// <summary>The user number no user has (the kernel's "no user"): the owner of what could not be asked about.</summary>
    public const uint NoUser = uint.MaxValue;

    public enum Kind { Missing, Regular, Directory, Link, Fifo, CharDevice, BlockDevice, Socket, Unknown }

    public readonly record struct Status(Kind Kind, uint Owner);

    private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1, STATX_MODE = 2, STATX_UID = 8;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const uint RENAME_NOREPLACE = 1;

    /// <summary>What could not be asked: neither missing nor anything a caller would take for its own file.</summary>
    private static readonly Status NotAsked = new(Kind.Unknown, NoUser);

    /// <summary>Whether every call of a class of imports can be bound, without calling one.</summary>
    private static bool Binds([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type imports)
    {
        try
        {
            Marshal.PrelinkAll(imports);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The user the game runs as. Where the calls are not <see cref="Available"/> (Windows, macOS, a C
    /// library without them): <see cref="NoUser"/>.</summary>
    public static uint EffectiveUser => Available ? Native.geteuid() : NoUser;

    /// <summary>Opens a file; -1 and the error number when it cannot. Where the calls are not
    /// <see cref="Available"/> (Windows, macOS, a C library without them): -1 with ENOSYS.</summary>
    public static int Open(string path, int flags, out int errno, int mode = 0b110_100_100)
    {
        if (!Available) { errno = ENOSYS; return -1; }
        int fd = Native.open(path, flags, mode);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    public static SafeFileHandle Handle(int fd) => new(new IntPtr(fd), ownsHandle: true);

    /// <summary>Opens a file by its name inside an open folder; -1 and the error number when it cannot. Where the
    /// calls are not <see cref="Available"/> (Windows, macOS, a C library without them): -1 with ENOSYS.</summary>
    public static int OpenIn(SafeFileHandle folder, string name, int flags, out int errno, int mode = 0b110_100_100)
    {
        if (!Available) { errno = ENOSYS; return -1; }
        bool added = false;
        try
        {
            folder.DangerousAddRef(ref added);
            int fd = Native.openat((int)folder.DangerousGetHandle(), name, flags, mode);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            return fd;
        }
        finally
        {
            if (added) folder.DangerousRelease();
        }
    }

    /// <summary>Renames an entry (whatever it is: a link is renamed, not what it leads to) to a name nothing has yet;
    /// false with the error number, EEXIST when something is at the new name. A C library without <c>renameat2</c>
    /// (an older musl or GNU C library) or a file system without its flag: the new name is looked at first, then
    /// renamed. Where the calls are not <see cref="Available"/> (Windows, macOS): false with ENOSYS.</summary>
    public static bool RenameNew(string from, string to, out int errno)
    {
        if (!Available) { errno = ENOSYS; return false; }
        int r;
        try
        {
            r = Optional.renameat2(AT_FDCWD, from, AT_FDCWD, to, RENAME_NOREPLACE);
            errno = r == 0 ? 0 : Marshal.GetLastPInvokeError();
            if (r == 0 || errno is not (ENOSYS or EINVAL)) return r == 0;
        }
        catch (EntryPointNotFoundException)
        {
        }
        if (Lstat(to).Kind != Kind.Missing) { errno = EEXIST; return false; }
        r = Native.rename(from, to);
        errno = r == 0 ? 0 : Marshal.GetLastPInvokeError();
        return r == 0;
    }

    /// <summary>The type and owner of the entry at a path, without following a link there. Where the calls are not
    /// <see cref="Available"/> (Windows, macOS, a C library without them): <see cref="Kind.Unknown"/>, owned by
    /// <see cref="NoUser"/>.</summary>
    public static Status Lstat(string path) => Available ? StatX(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW) : NotAsked;

    /// <summary>The type and owner of an open file. Where the calls are not <see cref="Available"/> (Windows,
    /// macOS, a C library without them): <see cref="Kind.Unknown"/>, owned by <see cref="NoUser"/>.</summary>
    public static Status Fstat(SafeFileHandle handle)
    {
        if (!Available) return NotAsked;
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
        if (Native.statx(dirfd, path, flags, STATX_TYPE | STATX_MODE | STATX_UID, buffer) != 0) return new Status(Kind.Missing, 0);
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

    /// <summary>Takes the exclusive advisory lock of an open file without waiting; false with the error number.
    /// Where the calls are not <see cref="Available"/> (Windows, macOS, a C library without them): false with
    /// ENOSYS.</summary>
    public static bool TryLock(SafeFileHandle handle, out int errno)
    {
        if (!Available) { errno = ENOSYS; return false; }
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int r = Native.flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB);
            errno = r == 0 ? 0 : Marshal.GetLastPInvokeError();
            return r == 0;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>The name of a user, or its number when the system has no name for it. Where the calls are not
    /// <see cref="Available"/> (Windows, macOS, a C library without them), or the C library has no
    /// <c>getpwuid</c>: the number.</summary>
    public static string UserName(uint uid)
    {
        if (Available)
        {
            try
            {
                var entry = Optional.getpwuid(uid);
                if (entry != IntPtr.Zero)
                {
                    var name = Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(entry));
                    if (!string.IsNullOrEmpty(name)) return name;
                }
            }
            catch (EntryPointNotFoundException)
            {
            }
        }
        return "user " + uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Flushes a folder's entries to disk, so a rename survives a power cut as well as a crash. Linux (the
    /// GNU C library or musl), macOS and FreeBSD: through the C library, whether or not the rest is
    /// <see cref="Available"/>. Windows, or no C library to ask: nothing (the rename itself is still atomic).</summary>
    public static void FlushFolder(string folder)
    {
        int closeOnExec = OperatingSystem.IsLinux() ? O_CLOEXEC
            : OperatingSystem.IsMacOS() ? 0x1000000
            : OperatingSystem.IsFreeBSD() ? 0x100000
            : -1;
        if (closeOnExec < 0) return;
        try
        {
            int fd = Native.open(folder, O_RDONLY | closeOnExec, 0);
            if (fd < 0) return;
            Optional.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>The calls <see cref="Available"/> needs, all bound at once to find out.</summary>
    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int openat(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc")]
        public static extern uint geteuid();
    }

    /// <summary>Calls whose absence has a way round where they are made.</summary>
    private static class Optional
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int renameat2(int olddirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, int newdirfd,
            [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath, uint flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern IntPtr getpwuid(uint uid);
    }
}
