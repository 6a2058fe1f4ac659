using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game;
using BusBay.Game.Content;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Scenes;

namespace BusBay.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        NativeHeap.Configure();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The whole start-up, with the console given (tests call it directly).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            stderr.WriteLine($"Bus Bay: {error}");
            stderr.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (!CheckChoices(options, out error))
        {
            stderr.WriteLine($"Bus Bay: {error}");
            stderr.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }

        string dataDir;
        try
        {
            dataDir = options.DataDir is { } d ? Path.GetFullPath(d) : DataFolders.Default();
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            stderr.WriteLine($"Bus Bay: --data-dir \"{Printable.Short(options.DataDir)}\" is not a usable folder ({Printable.Short(e.Message)}).");
            return ExitUsage;
        }

        // One copy of the game per data folder, for as long as it runs: a second one would write over the first one's
        // progress with its own older view of it.
        using var folder = FolderLock.Acquire(dataDir);
        if (folder.State == FolderLockState.InUse)
        {
            string who = folder.HolderProcess is int pid ? $" (process {pid})" : "";
            stderr.WriteLine($"Bus Bay: the game is already running with the data folder {Printable.Short(dataDir)}{who}.");
            stderr.WriteLine("Close that copy first, or start this one with another --data-dir.");
            return ExitUsage;
        }

        LogFile? file = null;
        var log = new Log
        {
            Sink = e =>
            {
                string text = Printable.Of(e.Text);
                (e.Level == LogLevel.Info ? stdout : stderr).WriteLine(e.Level == LogLevel.Info ? text : $"{e.Level}: {text}");
                file?.Write(e);
            },
        };
        // The log goes in the data folder while this copy holds it; else (it cannot be locked or written) in the
        // per-user cache folder, which the window's notices name.
        string? why = folder.Problem;
        if (folder.State is FolderLockState.Held or FolderLockState.NotSupported) file = LogFile.Open(dataDir, out why);
        string? logElsewhere = null;
        if (file is null)
        {
            file = LogFile.Open(DataFolders.LogFallback(), out var problem);
            if (file is null) log.Warning($"The log is not written to a file ({why}; {problem}).");
            else
            {
                logElsewhere = Path.GetDirectoryName(file.Path);
                log.Warning($"This session's log is written to {file.Path}, since the data folder cannot take it ({why}).");
            }
        }
        if (folder.Note is not null) log.Warning(folder.Note);
        try
        {
            return Start(options, dataDir, log, logElsewhere);
        }
        catch (Exception e)
        {
            log.Error($"Bus Bay stopped: {e.GetType().Name}: {e.Message}");
            stderr.WriteLine(e.StackTrace);
            return ExitFailure;
        }
        finally
        {
            file?.Dispose();
        }
    }

    private static int Start(LaunchOptions options, string dataDir, Log log, string? logElsewhere)
    {
        if (options.Headless)
        {
            var (app, platform) = CreateGame(options, dataDir, log, logElsewhere);
            if (options.Scene is { } scene) app.Start(scene);
            else app.Start(0);
            int code = GameHost.RunHeadless(app, platform, options);
            app.Store.Dispose();
            return code;
        }

        if (!GameHost.DisplayAvailable()) return GameHost.NoDisplay(log);

        // The window has to be opened on this thread, and that takes a while: meanwhile another thread sets the game
        // up and starts building its first scene (and one more makes the window's own parts, see GameHost.RunWindow).
        // Plain threads: the thread pool would take a while to start up on this one.
        var starting = new TaskCompletionSource<StartingGame>();
        var setup = new Thread(() =>
        {
            try
            {
                var (app, platform) = CreateGame(options, dataDir, log, logElsewhere);
                int first = options.Scene is { } name ? app.Scenes.IndexOf(name) : 0;
                var load = app.Scenes.LoadInBackground(app.Scenes.BuildList[first].Name);
                if (load is not null) load.AllowActivation = true;
                starting.SetResult(new StartingGame(app, platform, load));
            }
            catch (Exception e)
            {
                starting.SetException(e);
            }
        })
        { IsBackground = true, Name = "Game set-up" };
        setup.Start();
        int result = GameHost.RunWindow(starting.Task, options, dataDir, log);
        // Whatever the last frames held back is saved, and the folder let go.
        if (starting.Task.IsCompletedSuccessfully) starting.Task.Result.App.Store.Dispose();
        return result;
    }

    /// <summary>The game with its saved settings and the desktop platform, the command line's choices applied.</summary>
    private static (App, DesktopPlatform) CreateGame(LaunchOptions options, string dataDir, Log log, string? logElsewhere)
    {
        var settings = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, GameSettings.FileName), log);
        var store = SavedSettings.Open(dataDir, log, logElsewhere);
        var platform = new DesktopPlatform(() => settings.ApplicationId, log);
        var app = BusBayGame.Create(store, platform, log, settings: settings);
        Apply(app, options);
        return (app, platform);
    }

    /// <summary>Fills the shared choices from the command line (after the game reset them, before the first frame).</summary>
    public static void Apply(App app, LaunchOptions options)
    {
        if (options.Level is int level)
        {
            if (options.Scene == BuildList.ParkingLevels) LevelSelection1.LevelNo = level;
            else if (options.Scene == BuildList.RouteLevels) LevelSelection2.LevelNo = level;
            else
            {
                LevelSelection1.LevelNo = level;
                LevelSelection2.LevelNo = level;
            }
        }
        if (options.Bus is int bus) Store.counter = bus;
        if (options.Demo) app.Options().Demo = true;
    }

    /// <summary>The names of the build list, in order.</summary>
    public static List<string> SceneNames()
    {
        var probe = new App(SavedSettings.InMemory());
        BuildList.Register(probe.Scenes);
        var names = new List<string>();
        foreach (var e in probe.Scenes.BuildList) names.Add(e.Name);
        return names;
    }

    /// <summary>Checks the scene name and the level and bus numbers against the game.</summary>
    public static bool CheckChoices(LaunchOptions options, out string? error) => CheckChoices(options, LevelCatalog.Game, out error);

    /// <summary>Checks the scene name and the level and bus numbers against the game with the levels of <paramref name="catalog"/>.</summary>
    public static bool CheckChoices(LaunchOptions options, LevelCatalog catalog, out string? error)
    {
        error = null;
        if (options.Scene is { } name)
        {
            var names = SceneNames();
            if (!names.Contains(name))
            {
                error = $"There is no scene \"{Printable.Short(name)}\". Scenes: {string.Join(", ", names)}.";
                return false;
            }
        }
        if (options.Level is int level && options.Scene == BuildList.ParkingLevels && !catalog.PlaysParkingLevel(level))
        {
            error = $"--level must be between 1 and {Math.Min(ParkingLevels.Playable, catalog.ParkingCount)} for the parking levels (got {level}).";
            return false;
        }
        if (options.Level is int route && options.Scene == BuildList.RouteLevels && !catalog.HasRoute(route))
        {
            error = $"--level must be between 0 and {catalog.RouteCount - 1} for the route levels (got {route}).";
            return false;
        }
        if (options.Bus is int bus && (bus < 0 || bus >= BusModels.Count))
        {
            error = $"--bus must be between 0 and {BusModels.Count - 1} (got {bus}).";
            return false;
        }
        return true;
    }
}
