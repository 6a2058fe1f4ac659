using BusBay.Engine.Interop;

namespace BusBay.Engine.Storage;

/// <summary>
/// New files in a folder of the game's own inside the data folder (its screenshots), made the way the saves make
/// theirs: the folder must be a plain folder, made when missing (a link or anything else at its name is not used), and
/// each file is created new and exclusively, so an entry already at its name (a link, a pipe) is never opened, let
/// alone written through.
/// </summary>
public static class NewFile
{
    /// <summary>Creates the first free name of <paramref name="name"/>(0), (1), ... in <paramref name="parent"/>/
    /// <paramref name="folderName"/>, trying at most <paramref name="tries"/> names. The stream and its path, or null
    /// with what is wrong in <paramref name="problem"/>, which names the folder ("screenshots in DIR is a link, ...").</summary>
    public static FileStream? Create(string parent, string folderName, Func<int, string> name, out string path, out string? problem, int tries = 16)
    {
        path = "";
        problem = null;
        string folder;
        try
        {
            parent = Path.GetFullPath(parent);
            folder = Path.Combine(parent, folderName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"{parent} is not a usable folder ({e.Message.TrimEnd('.', ' ')})";
            return null;
        }
        string where = $"{folderName} in {parent}";
        try
        {
            return Posix.Available
                ? CreateLinux(folder, where, name, tries, out path, out problem)
                : CreateManaged(folder, where, name, tries, out path, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"{where} cannot be written ({(e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.', ' '))})";
            return null;
        }
    }

    private static FileStream? CreateLinux(string folder, string where, Func<int, string> name, int tries, out string path, out string? problem)
    {
        path = "";
        var kind = Posix.Lstat(folder).Kind;
        if (kind == Posix.Kind.Missing) Directory.CreateDirectory(folder);
        else if (kind != Posix.Kind.Directory)
        {
            problem = $"{where} is {FolderLock.Describe(kind)}, not a folder of the game's own";
            return null;
        }
        // Opened without following a link, so what the file goes into is the folder just looked at.
        int dfd = Posix.Open(folder, Posix.O_RDONLY | Posix.O_DIRECTORY | Posix.O_NOFOLLOW | Posix.O_CLOEXEC, out int errno);
        if (dfd < 0)
        {
            problem = errno is Posix.ELOOP or Posix.ENOTDIR
                ? $"{where} is not a folder of the game's own"
                : $"{where} cannot be opened ({FolderLock.ErrorText(errno)})";
            return null;
        }
        using var dir = Posix.Handle(dfd);
        for (int n = 0; n < tries; n++)
        {
            string file = name(n);
            int fd = Posix.OpenIn(dir, file, Posix.O_WRONLY | Posix.O_CREAT | Posix.O_EXCL | Posix.O_NOFOLLOW | Posix.O_CLOEXEC, out errno);
            if (fd >= 0)
            {
                problem = null;
                path = Path.Combine(folder, file);
                return new FileStream(Posix.Handle(fd), FileAccess.Write, 1);
            }
            if (errno != Posix.EEXIST)
            {
                problem = $"{where} cannot be written ({FolderLock.ErrorText(errno)})";
                return null;
            }
        }
        problem = $"{where} has no free name left for {name(0)}";
        return null;
    }

    private static FileStream? CreateManaged(string folder, string where, Func<int, string> name, int tries, out string path, out string? problem)
    {
        path = "";
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is not null || File.Exists(folder))
        {
            problem = $"{where} is {(info.LinkTarget is not null ? "a link" : "a file")}, not a folder of the game's own";
            return null;
        }
        Directory.CreateDirectory(folder);
        for (int n = 0; n < tries; n++)
        {
            string file = Path.Combine(folder, name(n));
            try
            {
                // A new file of its own: never one that is there already, a link included.
                var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None);
                problem = null;
                path = file;
                return stream;
            }
            catch (IOException) when (Path.Exists(file) || new FileInfo(file).LinkTarget is not null)
            {
            }
        }
        problem = $"{where} has no free name left for {name(0)}";
        return null;
    }
}
