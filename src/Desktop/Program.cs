using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game;
using BusBay.Game.Content;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Replays;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>How long the window that says a copy is already running stays up.</summary>
    public const double SecondCopySeconds = 6;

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

        if (options.LevelFile is not null)
        {
            options = ReadLevelFile(options, out error)!;
            if (error is not null)
            {
                stderr.WriteLine($"Bus Bay: {error}");
                return ExitUsage;
            }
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

        if (options.Replay is { } replayFile)
        {
            // The file is read and checked before the game starts: one that cannot be played stops it here, with the
            // reason (and a line in the log).
            var checkLog = new Log { Sink = e => stderr.WriteLine($"{e.Level}: {Printable.Of(e.Text)}") };
            var catalog = LevelCatalog.Game;
            var reader = new ReplayStore(null, checkLog, new Notices(), catalog, new CatalogLevelVersions(catalog));
            var load = reader.LoadFile(Path.GetFullPath(replayFile));
            if (load.Replay is null)
            {
                stderr.WriteLine($"Bus Bay: the replay cannot be played: {Printable.Of(load.Refusal?.ToString() ?? replayFile)}.");
                return ExitUsage;
            }
            BusBay.Game.State.PlayerLevel? ownLevel = null;
            if (load.Replay.Header.Level is { IsMine: true } own)
            {
                // A run on a level of the player's own plays on that level: its file must be in the levels folder.
                string levels = Path.Combine(dataDir, "levels");
                ownLevel = ReplayViewer.FindOwnLevel(own, levels);
                if (ownLevel is null)
                {
                    string line = $"{Printable.Of(replayFile)}: level: it was driven on a level of your own ({own.Own}) that is not in {Printable.Of(levels)}";
                    checkLog.Warning("Replay refused: " + line + ".");
                    stderr.WriteLine($"Bus Bay: the replay cannot be played: {line}.");
                    return ExitUsage;
                }
            }
            options = options with { ReplayRun = load.Replay, ReplayLevel = ownLevel, Scene = BuildList.ReplayViewer };
        }

        // One copy of the game per data folder, for as long as it runs: a second one would write over the first one's
        // progress with its own older view of it.
        using var folder = FolderLock.Acquire(dataDir);
        if (folder.State == FolderLockState.InUse)
        {
            string who = folder.HolderProcess is int pid ? $" (process {pid})" : "";
            stderr.WriteLine($"Bus Bay: the game is already running with the data folder {Printable.Short(dataDir)}{who}.");
            stderr.WriteLine("Close that copy first, or start this one with another --data-dir.");
            // A player who started it from a file manager has no console to read: the window says it too.
            if (!options.Headless)
                NoticeWindow.Show("Bus Bay is already running", new[]
                {
                    "Another copy of the game is using this data folder" + who + ":",
                    NoticeWindow.Shorten(Printable.Of(dataDir), 60),
                    "Close that copy first, or start this one with another --data-dir.",
                }, SecondCopySeconds);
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
            // The runs finished in the last frames are on disk before the game goes.
            app.Replays().Flush();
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
        if (starting.Task.IsCompletedSuccessfully)
        {
            starting.Task.Result.App.Replays().Flush();
            starting.Task.Result.App.Store.Dispose();
        }
        return result;
    }

    /// <summary>Reads and checks the level file of --level-file (a refused file is an error with the loader's message)
    /// and chooses its mode's scene.</summary>
    public static LaunchOptions? ReadLevelFile(LaunchOptions options, out string? error)
    {
        error = null;
        if (options.Level is not null)
        {
            error = "--level-file plays its own level; it cannot be combined with --level.";
            return null;
        }
        string path;
        try
        {
            path = Path.GetFullPath(options.LevelFile!);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--level-file \"{Printable.Of(options.LevelFile)}\" is not a usable path ({e.Message}).";
            return null;
        }
        var load = LevelFiles.ReadFile(path);
        if (!load.Ok)
        {
            error = load.Problem;
            return null;
        }
        var level = PlayerLevel.From(load)!;
        string scene = level.Kind == LevelKind.Parking ? BuildList.ParkingLevels : BuildList.RouteLevels;
        if (options.Scene is { } asked && asked != scene)
        {
            error = $"--level-file {Printable.Of(load.Name)} is a {(level.Kind == LevelKind.Parking ? "parking level" : "route")}; it plays in {scene}, not {Printable.Of(asked)}.";
            return null;
        }
        return options with { Scene = scene, PlayerLevel = level };
    }

    /// <summary>The game with its saved settings and the desktop platform, the command line's choices applied.</summary>
    private static (App, DesktopPlatform) CreateGame(LaunchOptions options, string dataDir, Log log, string? logElsewhere)
    {
        var settings = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, GameSettings.FileName), log);
        var store = SavedSettings.Open(dataDir, log, logElsewhere);
        var platform = new DesktopPlatform(() => settings.ApplicationId, log);
        var app = BusBayGame.Create(store, platform, log, settings: settings);
        app.UseReplayFolder(Path.Combine(dataDir, ReplayStore.FolderName));
        // A game that is itself making a par run (the autopilot drives it) does not start another.
        if (!(options.Headless && options.Demo)) app.Services.Set<ParRunMaker>(new ChildParRuns(log));
        // The player's own level files live in levels/ in the data folder, made when missing.
        string levels = Path.Combine(dataDir, "levels");
        if (OutsideFile.EnsureFolder(levels, out string problem)) app.Options().LevelsFolder = levels;
        else log.Warning($"The levels folder {Printable.Of(levels)} is not used: {problem}.");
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
        if (options.PlayerLevel is { } mine) MyLevelsList.Chosen = mine;
        if (options.Demo) app.Options().Demo = true;
        if (options.ReplayRun is { } replay) ReplayViewer.Open(replay, BuildList.MainMenu, options.ReplayLevel);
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
