using BusBay.Engine.Interop;

namespace BusBay.Engine.Storage;

/// <summary>
/// Reads files that come from outside the game (a player's levels): only a plain file, never through a link, never
/// waiting on a pipe or a device, and never more than a limit — a larger file is refused from its size alone, before
/// any of it is read. Every problem comes back as a short text that says what the entry is or why it cannot be read.
/// </summary>
public static class OutsideFile
{
    /// <summary>What stands at a path, the entry itself (a link is a link, whatever it leads to).</summary>
    public enum EntryKind { Missing, File, Folder, Link, Other }

    public static EntryKind KindOf(string path)
    {
        if (Posix.Available)
        {
            return Posix.Lstat(path).Kind switch
            {
                Posix.Kind.Missing => EntryKind.Missing,
                Posix.Kind.Regular => EntryKind.File,
                Posix.Kind.Directory => EntryKind.Folder,
                Posix.Kind.Link => EntryKind.Link,
                _ => EntryKind.Other,
            };
        }
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) return EntryKind.Link;
            if (Directory.Exists(path)) return EntryKind.Folder;
            return info.Exists ? EntryKind.File : EntryKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return EntryKind.Other;
        }
    }

    /// <summary>Makes the folder <paramref name="path"/> when it is missing; true when a plain folder (not a link) stands
    /// there now, else false and what stands there instead.</summary>
    public static bool EnsureFolder(string path, out string problem)
    {
        problem = "";
        try
        {
            var kind = KindOf(path);
            if (kind == EntryKind.Missing)
            {
                Directory.CreateDirectory(path);
                kind = KindOf(path);
            }
            if (kind == EntryKind.Folder) return true;
            problem = kind == EntryKind.Link ? "it is a link, not a folder" : "something other than a folder stands there";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "it cannot be made (" + (e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.')) + ")";
        }
        return false;
    }

    /// <summary>Reads the file at <paramref name="path"/> if it is a plain file of at most <paramref name="maxBytes"/>;
    /// otherwise null and what is wrong (a file too large is "more than the N bytes <paramref name="what"/> can be").</summary>
    public static byte[]? Read(string path, int maxBytes, out string problem, string what = "the file")
    {
        problem = "";
        try
        {
            return Posix.Available ? ReadPosix(path, maxBytes, what, out problem) : ReadManaged(path, maxBytes, what, out problem);
        }
        catch (UnauthorizedAccessException)
        {
            problem = "the game may not read it (permission denied)";
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            problem = "it cannot be read (" + e.Message.TrimEnd('.') + ")";
        }
        return null;
    }

    private static string Describe(Posix.Kind kind) => kind switch
    {
        Posix.Kind.Directory => "it is a folder, not a file",
        Posix.Kind.Fifo => "it is a named pipe, not a file",
        Posix.Kind.CharDevice or Posix.Kind.BlockDevice => "it is a device, not a file",
        Posix.Kind.Socket => "it is a socket, not a file",
        Posix.Kind.Link => "it is a link; levels are read only from plain files",
        Posix.Kind.Missing => "there is no file there",
        _ => "it is not a plain file",
    };

    private static byte[]? ReadPosix(string path, int maxBytes, string what, out string problem)
    {
        problem = "";
        // Look first: a link, a pipe or a device is refused without opening it.
        var before = Posix.Lstat(path).Kind;
        if (before != Posix.Kind.Regular)
        {
            problem = Describe(before);
            return null;
        }
        // And open without following a link or waiting, in case something else stands there by now.
        int fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_CLOEXEC | Posix.O_NOFOLLOW, out int errno);
        if (fd < 0)
        {
            problem = errno switch
            {
                Posix.EACCES or Posix.EPERM => "the game may not read it (permission denied)",
                Posix.ELOOP => Describe(Posix.Kind.Link),
                Posix.ENOENT or Posix.ENOTDIR => Describe(Posix.Kind.Missing),
                Posix.ENXIO => Describe(Posix.Lstat(path).Kind),
                _ => $"it cannot be opened (error {errno})",
            };
            return null;
        }
        using var handle = Posix.Handle(fd);
        var kind = Posix.Fstat(handle).Kind;
        if (kind != Posix.Kind.Regular)
        {
            problem = Describe(kind);
            return null;
        }
        return ReadBounded(handle, maxBytes, what, out problem);
    }

    private static byte[]? ReadManaged(string path, int maxBytes, string what, out string problem)
    {
        problem = "";
        var kind = KindOf(path);
        if (kind != EntryKind.File)
        {
            problem = kind switch
            {
                EntryKind.Folder => Describe(Posix.Kind.Directory),
                EntryKind.Link => Describe(Posix.Kind.Link),
                EntryKind.Missing => Describe(Posix.Kind.Missing),
                _ => Describe(Posix.Kind.Unknown),
            };
            return null;
        }
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadBounded(handle, maxBytes, what, out problem);
    }

    private static byte[]? ReadBounded(Microsoft.Win32.SafeHandles.SafeFileHandle handle, int maxBytes, string what, out string problem)
    {
        problem = "";
        long claimed = RandomAccess.GetLength(handle);
        if (claimed > maxBytes)
        {
            problem = $"the file is {claimed} bytes, more than the {maxBytes} {what} can be";
            return null;
        }
        // At most one byte more than the limit, whatever length the file claimed (it may grow while it is read).
        var buffer = new byte[Math.Min((long)maxBytes + 1, Math.Max(claimed + 1, 4096))];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n <= 0) break;
            total += n;
            if (total == buffer.Length && buffer.Length <= maxBytes) Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, buffer.Length * 2L));
        }
        if (total > maxBytes)
        {
            problem = $"the file is more than the {maxBytes} bytes {what} can be";
            return null;
        }
        return buffer.AsSpan(0, total).ToArray();
    }
}
