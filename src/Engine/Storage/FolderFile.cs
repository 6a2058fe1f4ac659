using BusBay.Engine.Interop;

namespace BusBay.Engine.Storage;

/// <summary>
/// Writes a whole file into a folder of the game's own inside the data folder (the players' levels) the way the
/// saves are written: the bytes go into a new temporary file of the folder's (made exclusively, so nothing already at
/// its name, a link included, is opened), are flushed to disk, and the file is then renamed to its name in one step.
/// A file at that name stays whole until the rename and is never written through; a new file never takes the name of
/// one already there.
/// </summary>
public static class FolderFile
{
    /// <summary>What temporary files of a write are called after the file's name.</summary>
    public const string TempMark = ".tmp-";

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="fileName"/> in the folder <paramref name="folderName"/>
    /// of <paramref name="dataFolder"/> (made when missing; a link or anything else at its name is not used). With <paramref name="replace"/> a file already there is replaced (as a whole, in
    /// one rename); without, a name already taken fails with <paramref name="taken"/> set. False, with what went wrong
    /// in <paramref name="problem"/> (naming the file), when nothing was written.</summary>
    public static bool Write(string dataFolder, string folderName, string fileName, byte[] bytes, bool replace, out string path, out string? problem, out bool taken)
    {
        path = "";
        taken = false;
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName.Contains(TempMark, StringComparison.Ordinal))
        {
            problem = $"\"{fileName}\" is not a plain file name";
            return false;
        }
        RemoveLeftovers(dataFolder, folderName, fileName);
        using var stream = NewFile.Create(dataFolder, folderName,
            _ => fileName + TempMark + Random.Shared.NextInt64().ToString("x16", System.Globalization.CultureInfo.InvariantCulture),
            out string temp, out problem);
        if (stream is null) return false;
        string folder = Path.GetDirectoryName(temp)!;
        string target = Path.Combine(folder, fileName);
        path = target;
        try
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            stream.Dispose();
            if (Directory.Exists(target) && !IsLink(target))
            {
                TryDelete(temp);
                problem = $"{fileName} in {folder} is a folder, not a level file: nothing was written";
                return false;
            }
            if (replace) File.Move(temp, target, overwrite: true);
            else if (!MoveToNewName(temp, target))
            {
                TryDelete(temp);
                taken = true;
                problem = $"{fileName} in {folder} is taken";
                return false;
            }
            Posix.FlushFolder(folder);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            problem = $"{fileName} in {folder} could not be written ({(e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.', ' '))}); the file there is as it was";
            return false;
        }
    }

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/> only if nothing is at <paramref name="to"/>.</summary>
    private static bool MoveToNewName(string from, string to)
    {
        if (Posix.Available)
        {
            if (Posix.RenameNew(from, to, out int errno)) return true;
            if (errno == Posix.EEXIST) return false;
            throw new IOException($"renaming failed ({FolderLock.ErrorText(errno)})");
        }
        if (Path.Exists(to) || IsLink(to)) return false;
        try
        {
            File.Move(from, to, overwrite: false);
            return true;
        }
        catch (IOException) when (Path.Exists(to))
        {
            return false;
        }
    }

    /// <summary>Removes what a write of the same file left behind when it was cut short (the game was killed).</summary>
    private static void RemoveLeftovers(string dataFolder, string folderName, string fileName)
    {
        try
        {
            string folder = Path.Combine(dataFolder, folderName);
            if (!Directory.Exists(folder) || IsLink(folder)) return;
            foreach (var f in Directory.EnumerateFiles(folder, fileName + TempMark + "*")) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
