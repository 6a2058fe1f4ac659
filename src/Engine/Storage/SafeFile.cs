using BusBay.Engine.Interop;

namespace BusBay.Engine.Storage;

/// <summary>What a bounded read of a file found.</summary>
public enum SafeReadResult { Ok, Missing, Refused }

/// <summary>What stands at a folder's path.</summary>
public enum FolderKind { Missing, Plain, NotPlain }

/// <summary>
/// Reading and writing the game's own files that players may also hand it (replays): a read never follows a link,
/// never waits on a pipe or a device and never takes more than a given size, whatever the file claims (it is
/// <see cref="OutsideFile"/>'s, with a missing file told apart); a write goes
/// to a new temporary file beside the target and is renamed over it, so the target is whole at every moment and a
/// link standing at its name is replaced, never written through.
/// </summary>
public static class SafeFile
{
    /// <summary>Reads at most <paramref name="maxBytes"/> bytes (see <see cref="OutsideFile"/>); a larger file, a link, a
    /// folder, a pipe or a device is refused with the reason in <paramref name="problem"/>.</summary>
    public static SafeReadResult Read(string path, long maxBytes, out byte[]? bytes, out string problem)
    {
        bytes = null;
        switch (OutsideFile.KindOf(path))
        {
            case OutsideFile.EntryKind.Missing:
                problem = "there is no such file";
                return SafeReadResult.Missing;
            case OutsideFile.EntryKind.Link:
                problem = "it is a link; replays are never read through links";
                return SafeReadResult.Refused;
        }
        bytes = OutsideFile.Read(path, (int)Math.Min(maxBytes, int.MaxValue - 1), out problem);
        return bytes is null ? SafeReadResult.Refused : SafeReadResult.Ok;
    }

    /// <summary>What stands at <paramref name="path"/>: nothing, a plain folder, or something else (a link, even one
    /// to a folder, a file, a pipe).</summary>
    public static FolderKind Folder(string path) => OutsideFile.KindOf(path) switch
    {
        OutsideFile.EntryKind.Missing => FolderKind.Missing,
        OutsideFile.EntryKind.Folder => FolderKind.Plain,
        _ => FolderKind.NotPlain,
    };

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
    public static bool IsPlainFile(string path) => OutsideFile.KindOf(path) == OutsideFile.EntryKind.File;
}
