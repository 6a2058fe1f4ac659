namespace BusBay.Desktop;

/// <summary>Where the game keeps the player's saves and screenshots, and where its log goes when they cannot take it.</summary>
public static class DataFolders
{
    public const string AppFolder = "BusBay";

    /// <summary>The per-user data folder: on Linux the XDG data home ($XDG_DATA_HOME/BusBay, else
    /// ~/.local/share/BusBay); on Windows and macOS the platform's per-user application-data folder.</summary>
    public static string Default() => Default(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>The same, with the environment and the system given (tests).</summary>
    public static string Default(Func<string, string?> env, bool xdg)
    {
        if (xdg) return Xdg(env, "XDG_DATA_HOME", ".local", "share");
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            appData = Path.Combine(home, "Library", "Application Support");
        }
        return Path.Combine(appData, AppFolder);
    }

    /// <summary>Where the log goes when the data folder cannot take it (the folder cannot be locked or written): the
    /// per-user cache folder, $XDG_CACHE_HOME/BusBay (else ~/.cache/BusBay) on Linux, ~/Library/Caches/BusBay on
    /// macOS, %LOCALAPPDATA%\BusBay on Windows. The log files go in its logs folder.</summary>
    public static string LogFallback() => LogFallback(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>The same, with the environment and the system given (tests).</summary>
    public static string LogFallback(Func<string, string?> env, bool xdg)
    {
        if (xdg) return Xdg(env, "XDG_CACHE_HOME", ".cache");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches", AppFolder);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), AppFolder);
    }

    /// <summary>The game's folder in an XDG base folder: the variable's folder, else the given one in the home folder.</summary>
    private static string Xdg(Func<string, string?> env, string variable, params string[] inHome)
    {
        var set = env(variable);
        // The XDG rules say a relative path is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(set) && Path.IsPathRooted(set)) return Path.Combine(set, AppFolder);
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine([home, .. inHome, AppFolder]);
    }
}
