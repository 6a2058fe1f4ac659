using BusBay.Desktop;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Route;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Bench;

/// <summary>
/// <c>--shots DIR [--sizes WxH,...] [--text 0,3]</c>: pictures of every screen the player reads (the menus, the
/// settings, How to Play, the lists, the garage, a driving screen with its pause, crash, fail and complete panels) at
/// each window size and text size, saved as DIR/WxH-T-screen.png, to be looked at one by one (or as a montage).
/// </summary>
public static class ShotsBench
{
    public const string Mode = "--shots";

    private static readonly string[] DefaultSizes = { "1280x720", "1920x1080", "1024x768", "800x600", "2560x1080", "1080x1920" };

    /// <summary>One picture: the scene, what is done to it once it is up, and how long to wait after.</summary>
    private sealed record Shot(string Name, string Scene, int Level, Action<App>? Then = null, float Seconds = 1.5f);

    private static T Find<T>(App app) where T : class => app.Scenes.Active!.FindComponents<T>().First();

    private static readonly Shot[] Shots =
    {
        new("splash", BuildList.Splash, 0, Seconds: 1.2f),
        new("menu", BuildList.MainMenu, 0),
        new("settings", BuildList.MainMenu, 0, a => Find<MainMenu>(a).Settings()),
        new("game-settings", BuildList.MainMenu, 0, a => { Find<MainMenu>(a).Settings(); Find<OptionsMenu>(a).Open(); }),
        new("game-settings-gamepad", BuildList.MainMenu, 0, a => { Find<MainMenu>(a).Settings(); var o = Find<OptionsMenu>(a); o.Open(); o.ShowPage(1); }),
        new("game-settings-sound", BuildList.MainMenu, 0, a => { Find<MainMenu>(a).Settings(); var o = Find<OptionsMenu>(a); o.Open(); o.ShowPage(2); }),
        new("game-settings-picture", BuildList.MainMenu, 0, a => { Find<MainMenu>(a).Settings(); var o = Find<OptionsMenu>(a); o.Open(); o.ShowPage(3); }),
        new("accessibility", BuildList.MainMenu, 0, a => { Find<MainMenu>(a).Settings(); var o = Find<OptionsMenu>(a); o.Open(); o.ShowPage(4); }),
        new("exit", BuildList.MainMenu, 0, a => Find<MainMenu>(a).Exit()),
        new("garage", BuildList.Garage, 0),
        new("modes", BuildList.ModeSelection, 0),
        new("how-to-play", BuildList.ModeSelection, 0, a => Find<Modess>(a).Mode1()),
        new("parking-list", BuildList.LevelSelection, 0),
        new("route-list", BuildList.LevelSelection2, 0),
        new("parking-drive", BuildList.ParkingLevels, 1, Seconds: 3f),
        new("parking-pause", BuildList.ParkingLevels, 1, a => Find<GamePlay>(a).Pause(), 3f),
        new("parking-crash", BuildList.ParkingLevels, 1, _ => { Parkingg.Coinss = 30; Parkingg.counterr = 1; Parkingg.mybool = true; }, 1.5f),
        new("parking-fail", BuildList.ParkingLevels, 1, _ => GamePlay.isFailed = true, 3f),
        new("parking-complete", BuildList.ParkingLevels, 1, _ => ParkPoint1.isCollided1 = true, 5.5f),
        new("route-drive", BuildList.RouteLevels, 0, Seconds: 3f),
        new("route-pause", BuildList.RouteLevels, 0, a => Find<GamePlayNew>(a).GamePause(), 3.5f),
        new("route-complete", BuildList.RouteLevels, 0, a => Find<GamePlayNew>(a).GameComplete(), 3.5f),
    };

    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("--shots needs a folder to save the pictures in.");
            return 2;
        }
        string dir = Path.GetFullPath(args[0]);
        var sizes = DefaultSizes;
        var texts = new[] { 0, 3 };
        string? only = null;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--sizes") sizes = args[i + 1].Split(',');
            else if (args[i] == "--text") texts = args[i + 1].Split(',').Select(int.Parse).ToArray();
            else if (args[i] == "--only") only = args[i + 1];
        }
        Directory.CreateDirectory(dir);
        var log = new Log();
        var windows = new List<(string Name, int W, int H)>();
        foreach (var size in sizes)
        {
            if (RenderBench.TryParseSize(size, out int w, out int h)) windows.Add((size, w, h));
            else Console.Error.WriteLine($"\"{size}\" is not a window size such as 1280x720.");
        }
        if (windows.Count == 0) return 2;
        var bench = new RenderBench(log, windows[0].W, windows[0].H);
        // Each screen is brought up once and then shown at every window size and text size, as a player resizing the
        // window or changing the text size would see it.
        foreach (var shot in Shots)
        {
            if (only is not null && !shot.Name.Contains(only, StringComparison.Ordinal)) continue;
            var store = SavedSettings.InMemory();
            store.SetInt(OptionKeys.TextSize, texts[0]);
            var app = BusBayGame.Create(store, null, log);
            app.Ads.AutoCloseInterstitials = true;
            if (shot.Scene == BuildList.ParkingLevels) LevelSelection1.LevelNo = shot.Level;
            if (shot.Scene == BuildList.RouteLevels) LevelSelection2.LevelNo = shot.Level;
            app.Start(shot.Scene);
            using var s = new WindowSession(app, log, audio: false);
            for (int i = 0; i < 20; i++) { s.Frame(1f / 60f); s.Present(); }
            shot.Then?.Invoke(app);
            int frames = (int)(shot.Seconds * 60f);
            for (int i = 0; i < frames; i++) { s.Frame(1f / 60f); s.Present(); }
            foreach (var (name, w, h) in windows)
            {
                if (!bench.Resize(w, h))
                {
                    Console.Error.WriteLine($"The window could not be made {name} (is the screen large enough?).");
                    continue;
                }
                foreach (int text in texts)
                {
                    store.SetInt(OptionKeys.TextSize, text);
                    string file = Path.Combine(dir, $"{name}-{TextSizes.Scales[text] * 100:0}-{shot.Name}.png");
                    // A few frames for the layout and the kept picture of the interface to settle.
                    for (int i = 0; i < 6; i++)
                    {
                        s.Frame(1f / 60f);
                        if (i == 5) Screenshots.SaveCurrent(file, log);
                        s.Present();
                    }
                    Console.WriteLine(file);
                }
            }
        }
        bench.Close();
        return 0;
    }
}
