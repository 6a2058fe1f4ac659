namespace BusBay.Desktop;

/// <summary>Where the game keeps the player's saves and screenshots.</summary>
public static class DataFolders
{
    public const string AppFolder = "BusBay";

    /// <summary>The per-user data folder: on Linux the XDG data home ($XDG_DATA_HOME/BusBay, else
    /// ~/.local/share/BusBay); on Windows and macOS the platform's per-user application-data folder.</summary>
    public static string Default() => Default(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>The same, with the environment and the system given (tests).</summary>
    public static string Default(Func<string, string?> env, bool xdg)
    {
        if (xdg)
        {
            var xdgHome = env("XDG_DATA_HOME");
            // The XDG rules say a relative path is invalid and must be ignored.
            if (!string.IsNullOrWhiteSpace(xdgHome) && Path.IsPathRooted(xdgHome)) return Path.Combine(xdgHome, AppFolder);
            var home = env("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolder);
        }
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            appData = Path.Combine(home, "Library", "Application Support");
        }
        return Path.Combine(appData, AppFolder);
    }
}
