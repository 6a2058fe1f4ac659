using Microsoft.Win32.SafeHandles;

namespace BusBay.Engine.Storage;

/// <summary>What a bounded read of a file found.</summary>
public enum SafeReadResult { Ok, Missing, Refused }

/// <summary>What stands at a folder's path.</summary>
public enum FolderKind { Missing, Plain, NotPlain }

/// <summary>
/// Reading and writing the game's own files that players may also hand it (replays): a read never follows a link,
/// never waits on a pipe or a device and never takes more than a given size, whatever the file claims; a write goes
/// to a new temporary file beside the target and is renamed over it, so the target is whole at every moment and a
/// link standing at its name is replaced, never written through.
/// </summary>
public static class SafeFile
{
    /// <summary>Reads at most <paramref name="maxBytes"/> bytes; a larger file, a link, a folder, a pipe or a device is
    /// refused with the reason in <paramref name="problem"/>.</summary>
    public static SafeReadResult Read(string path, long maxBytes, out byte[]? bytes, out string problem)
    {
        bytes = null;
        problem = "";
        try
        {
            if (Posix.Available)
            {
                int fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_CLOEXEC | Posix.O_NOFOLLOW, out int errno);
                if (fd < 0)
                {
                    var kind = Posix.Lstat(path).Kind;
                    if (kind == Posix.Kind.Missing) { problem = "there is no such file"; return SafeReadResult.Missing; }
                    problem = errno switch
                    {
                        Posix.ELOOP => "it is a link; replays are never read through links",
                        Posix.EACCES or Posix.EPERM => "permission denied",
                        _ => Describe(kind, errno),
                    };
                    return SafeReadResult.Refused;
                }
                using var handle = Posix.Handle(fd);
                var type = Posix.Fstat(handle).Kind;
                if (type != Posix.Kind.Regular) { problem = Describe(type, 0); return SafeReadResult.Refused; }
                return Bounded(handle, maxBytes, out bytes, out problem);
            }
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) { problem = "it is a link; replays are never read through links"; return SafeReadResult.Refused; }
            if (Directory.Exists(path)) { problem = "it is a folder, not a file"; return SafeReadResult.Refused; }
            if (!info.Exists) { problem = "there is no such file"; return SafeReadResult.Missing; }
            using var h = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Bounded(h, maxBytes, out bytes, out problem);
        }
        catch (UnauthorizedAccessException) { problem = "permission denied"; return SafeReadResult.Refused; }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            problem = "it cannot be read: " + e.Message.TrimEnd('.');
            return SafeReadResult.Refused;
        }
    }

    private static string Describe(Posix.Kind kind, int errno) => kind switch
    {
        Posix.Kind.Directory => "it is a folder, not a file",
        Posix.Kind.Link => "it is a link; replays are never read through links",
        Posix.Kind.Fifo => "it is a named pipe, not a file",
        Posix.Kind.CharDevice or Posix.Kind.BlockDevice => "it is a device, not a file",
        Posix.Kind.Socket => "it is a socket, not a file",
        Posix.Kind.Regular => $"it cannot be opened (error {errno})",
        _ => "it is not a plain file",
    };

    private static SafeReadResult Bounded(SafeFileHandle handle, long maxBytes, out byte[]? bytes, out string problem)
    {
        bytes = null;
        problem = "";
        long claimed = RandomAccess.GetLength(handle);
        if (claimed > maxBytes) { problem = $"it is {claimed} bytes, more than the {maxBytes} allowed"; return SafeReadResult.Refused; }
        var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(claimed + 1, 4096))];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n <= 0) break;
            total += n;
            if (total == buffer.Length && buffer.Length <= maxBytes) Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
        }
        if (total > maxBytes) { problem = $"it is more than the {maxBytes} bytes allowed"; return SafeReadResult.Refused; }
        bytes = buffer.AsSpan(0, total).ToArray();
        return SafeReadResult.Ok;
    }

    /// <summary>What stands at <paramref name="path"/>: nothing, a plain folder, or something else (a link, even one
    /// to a folder, a file, a pipe).</summary>
    public static FolderKind Folder(string path)
    {
        if (Posix.Available)
        {
            return Posix.Lstat(path).Kind switch
            {
                Posix.Kind.Missing => FolderKind.Missing,
                Posix.Kind.Directory => FolderKind.Plain,
                _ => FolderKind.NotPlain,
            };
        }
        var info = new DirectoryInfo(path);
        if (info.LinkTarget is not null) return FolderKind.NotPlain;
        if (info.Exists) return FolderKind.Plain;
        return File.Exists(path) ? FolderKind.NotPlain : FolderKind.Missing;
    }

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="name"/> in <paramref name="folder"/>: a new temporary
    /// file of its own, flushed, then renamed over the name. False, with the reason, when it could not be written
    /// (nothing is left behind).</summary>
    public static bool Write(string folder, string name, ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        string? temp = null;
        try
        {
            string target = Path.Combine(folder, name);
            for (int attempt = 0; ; attempt++)
            {
                string candidate = target + ".tmp-" + Random.Shared.NextInt64().ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
                try
                {
                    // CreateNew: an entry already there by that name, a link included, is never opened.
                    using var fs = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None);
                    temp = candidate;
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                    break;
                }
                catch (IOException) when (attempt < 4 && Path.Exists(candidate) && temp is null)
                {
                    // Taken by chance: another name.
                }
            }
            File.Move(temp, target, overwrite: true);
            temp = null;
            Posix.FlushFolder(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message.TrimEnd('.');
            if (temp is not null)
            {
                try { File.Delete(temp); }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            }
            return false;
        }
    }

    /// <summary>Whether the entry at <paramref name="path"/> is a plain file (not a link, folder, pipe or device).</summary>
    public static bool IsPlainFile(string path)
    {
        if (Posix.Available) return Posix.Lstat(path).Kind == Posix.Kind.Regular;
        var info = new FileInfo(path);
        return info.LinkTarget is null && info.Exists;
    }
}
