using System.Diagnostics;
using System.Numerics;
using BusBay.Desktop.Rendering;
using BusBay.Desktop.Ui;
using BusBay.Engine.Core;
using BusBay.Game.State;
using Raylib_cs;

namespace BusBay.Desktop;

/// <summary>Runs the game: headless (fixed steps, no window) or in a window with rendering, sound and input.</summary>
public static unsafe class GameHost
{
    public const float HeadlessStep = 1f / 60f;

    /// <summary>The least time between two interstitial cards in the window, seconds.</summary>
    public const double InterstitialGapSeconds = 180;

    /// <summary>How long an interstitial card stays up at most, seconds (any key or a click closes it sooner).</summary>
    public const double InterstitialSeconds = 5;

    /// <summary>Runs frames without a window until the frame count is reached or the game quits.</summary>
    public static int RunHeadless(App app, DesktopPlatform platform, LaunchOptions options)
    {
        app.Ads.AutoCloseInterstitials = true;
        long frames = 0;
        while (!app.QuitRequested && !platform.QuitRequested && (options.Frames is not int n || frames < n))
        {
            app.Step(HeadlessStep);
            frames++;
        }
        return 0;
    }

    /// <summary>Whether a window can be opened: always on Windows and macOS, on Linux when X11 or Wayland is there.</summary>
    public static bool DisplayAvailable() =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The window library cannot recover from a missing display: says so before trying.</summary>
    public static int NoDisplay(Log log)
    {
        log.Error("There is no display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set); run with --headless, or under xvfb-run.");
        return 1;
    }

    /// <summary>The window's icon: the game's yellow badge with a bus, drawn at start.</summary>
    private static void SetIcon()
    {
        var image = Raylib.GenImageColor(64, 64, new Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref image, 32, 32, 31, new Color(224, 142, 11, 255));
        Raylib.ImageDrawCircle(ref image, 32, 32, 28, new Color(255, 182, 39, 255));
        var white = new Color(255, 255, 255, 255);
        var ink = new Color(27, 36, 48, 255);
        Raylib.ImageDrawRectangle(ref image, 14, 18, 36, 24, white);
        Raylib.ImageDrawRectangle(ref image, 17, 21, 30, 9, ink);
        Raylib.ImageDrawRectangle(ref image, 14, 42, 36, 4, white);
        Raylib.ImageDrawCircle(ref image, 22, 46, 4, ink);
        Raylib.ImageDrawCircle(ref image, 42, 46, 4, ink);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Opens the window and runs the game in it.</summary>
    public static int RunWindow(App app, DesktopPlatform platform, LaunchOptions options, string dataDir, Log log) =>
        RunWindow(Task.FromResult(new StartingGame(app, platform, null)), options, dataDir, log);

    /// <summary>Opens the window and runs the game in it; the game is still being set up on another thread while
    /// the window opens, and its first scene may still be building.</summary>
    public static int RunWindow(Task<StartingGame> starting, LaunchOptions options, string dataDir, Log log)
    {
        if (!DisplayAvailable()) return NoDisplay(log);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // What needs no window is made on other threads while the window opens on this one: the sound device, the
        // cloud texture's pixels and the fonts' atlases.
        var audio = new TaskCompletionSource<RaylibAudioDevice>();
        var parts = new Thread(() =>
        {
            SkyPass.PrepareNoise();
            Fonts.Prepare();
            try
            {
                audio.SetResult(new RaylibAudioDevice());
            }
            catch (Exception e)
            {
                audio.SetException(e);
            }
        })
        { IsBackground = true, Name = "Window parts" };
        parts.Start();
        var audioDevice = audio.Task;
        // The display must take a connection before the window library asks for one (see DisplayHold).
        using (var display = DisplayHold.Open(TimeSpan.FromSeconds(5), out var refused))
        {
            if (display is null)
            {
                log.Error($"The window could not be opened: {refused}.");
                audioDevice.GetAwaiter().GetResult().Dispose();
                return 1;
            }
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, "Bus Bay");
        }
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened (is there a display?).");
            audioDevice.GetAwaiter().GetResult().Dispose();
            return 1;
        }
        Raylib.SetWindowMinSize(WindowPlace.MinWidth, WindowPlace.MinHeight);
        SetIcon();
        Raylib.SetExitKey(KeyboardKey.Null);

        StartingGame started;
        try
        {
            started = starting.GetAwaiter().GetResult();
        }
        catch
        {
            // The game could not be set up: the caller reports why, with the window and the sound closed.
            audioDevice.GetAwaiter().GetResult().Dispose();
            Raylib.CloseWindow();
            throw;
        }
        var (app, platform, firstScene) = started;
        // A player in the window sees at most one "While you wait" card in three minutes, and it goes by itself.
        app.Ads.CardGapSeconds = InterstitialGapSeconds;
        app.Ads.CardSeconds = InterstitialSeconds;
        var keeper = new WindowKeeper(app.Store, options.VSync);
        keeper.Restore(options);
        using var window = new WindowSession(app, log, new AudioPlayer(audioDevice.GetAwaiter().GetResult(), log))
        {
            // A picture asked for on the command line is of the scene itself, not of it coming up.
            FadeInFirstScene = options.Screenshot is null,
        };
        if (firstScene is not null)
        {
            // The first frame shows the first scene: wait for its build. A build that failed is tried again the
            // usual way, on this thread, which reports what went wrong.
            firstScene.WaitUntilBuilt(Timeout.InfiniteTimeSpan);
            if (firstScene.Failed) app.Scenes.Load(firstScene.BuildIndex);
        }
        long frame = 0;
        bool screenshotRequested = false;
        while (true)
        {
            bool closing = Raylib.WindowShouldClose() || app.QuitRequested || platform.QuitRequested;
            // A picture was asked for: the frame drawn as the window closes is the last one, and it is saved.
            if (closing && options.Screenshot is null) break;
            bool last = closing || options.Frames is int n && frame + 1 >= n;
            long frameStart = Stopwatch.GetTimestamp();
            keeper.Update(Raylib.IsKeyPressed(KeyboardKey.F11));
            if (keeper.TakeNotice() is { } notice)
            {
                log.Warning(notice);
                window.Toast.Show(notice, 6f);
            }
            window.VsyncActive = keeper.Vsync;
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) screenshotRequested = true;

            float dt = frame == 0 ? HeadlessStep : Raylib.GetFrameTime();
            window.Frame(dt);

            if (screenshotRequested)
            {
                screenshotRequested = false;
                var png = Screenshots.CapturePng(log);
                string shown = "Screenshot not saved: the picture could not be read from the screen.";
                var file = png is null ? null : ScreenshotFile.Write(dataDir, DateTime.Now, png, out shown);
                if (file is not null) log.Info($"Screenshot saved to {file}");
                else log.Error(shown);
                window.Toast.Show(shown, file is null ? 5f : 2f);
            }
            if (last && options.Screenshot is not null) Screenshots.SaveCurrent(options.Screenshot, log);
            window.Present();
            if (frame == 0)
            {
                using var me = Process.GetCurrentProcess();
                log.Info($"First frame presented {(DateTime.Now - me.StartTime).TotalMilliseconds:0} ms after start.");
            }
            // The first frame is shown as soon as it can be; the cap holds the ones after it.
            else WaitForFrameCap(window.Picture.FrameRateLimit, frameStart);
            frame++;
            if (last) break;
        }
        keeper.Record();
        window.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Holds the frame until its share of a second under the frame cap is over (no cap: no wait). The
    /// wait is kept out of the frame's own time, which the automatic render scale weighs.</summary>
    private static void WaitForFrameCap(int framesPerSecond, long frameStart)
    {
        if (framesPerSecond <= 0) return;
        double left = 1.0 / framesPerSecond - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0) Raylib.WaitTime(left);
    }
}

/// <summary>The game as the window finds it once it is open: the app, the platform, and the load of its first
/// scene (null when the scene is to be built by the first frame).</summary>
public sealed record StartingGame(App App, DesktopPlatform Platform, SceneLoad? FirstScene);

/// <summary>
/// Everything a window frame needs: the renderers, the ad overlay, input and sound. <see cref="Frame"/> feeds
/// input, steps the game and draws, leaving the frame open so a screenshot can read it before it is shown.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private readonly App _app;
    private readonly InputFeeder _input = new();

    /// <summary>What reads the keyboard, mouse and gamepad into the game (a test can plug a stand-in gamepad into it).</summary>
    public InputFeeder Input => _input;
    private readonly AudioPlayer? _audio;
    private bool _disposed;
    private bool _swallow;

    public WindowSession(App app, Log log, bool audio) : this(app, log, audio ? new AudioPlayer(log) : null) { }

    /// <param name="audio">The sound player (its device may have been opened on another thread); null for none.</param>
    public WindowSession(App app, Log log, AudioPlayer? audio)
    {
        _app = app;
        Ui = new UiRenderer(log);
        Ads = new AdOverlay(Ui) { Bindings = app.Input.Bindings };
        Notices = new NoticeOverlay(Ui);
        FileNotices = new NoticeOverlay(Ui);
        Toast = new ToastOverlay(Ui);
        _audio = audio;
    }

    /// <summary>The game the session draws.</summary>
    public App App => _app;

    /// <summary>The world's renderer, made when it first draws (a first scene's first frame draws no world).</summary>
    public SceneRenderer Scene => _scene ??= new SceneRenderer();

    private SceneRenderer? _scene;

    /// <summary>Whether the world's renderer has been made (the first frame of a fade-in does without it).</summary>
    public bool HasSceneRenderer => _scene is not null;

    public UiRenderer Ui { get; }
    public AdOverlay Ads { get; }

    /// <summary>The window's own notices (a screenshot saved), over everything.</summary>
    public ToastOverlay Toast { get; }

    /// <summary>Where the world goes when it is drawn below the window's resolution.</summary>
    public WorldTarget World => _world;

    private readonly WorldTarget _world = new();

    /// <summary>Chooses the world's scale while the player's render scale is "auto".</summary>
    public RenderScaleGovernor Governor { get; } = new();

    /// <summary>The player's picture settings as read for the frame being drawn.</summary>
    public PictureSettings Picture { get; private set; } = PictureSettings.Default;

    /// <summary>The scale the world was drawn at in the last frame (1 = the window's resolution).</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>Whether the window waits for the display's refresh (the host says; frames then last whole refreshes).</summary>
    public bool VsyncActive { get; set; }

    private long _frameStart;
    /// <summary>Tells the player when their progress is not being saved.</summary>
    public NoticeOverlay Notices { get; }

    /// <summary>What the game says about its other files (replays).</summary>
    public NoticeOverlay FileNotices { get; }

    /// <summary>Where there is no world to show: no scene yet, or the first scene coming up.</summary>
    public static readonly Color Ink = new(27, 36, 48, 255);

    /// <summary>How long the first scene's world takes to come up from the ink.</summary>
    public const float FadeInSeconds = 0.4f;

    /// <summary>The first scene the window shows comes up interface first: its first frame is its interface on
    /// the ink, so the window shows something as soon as it can; the next frame puts the world's meshes on the
    /// graphics card still hidden by the ink, which then clears over <see cref="FadeInSeconds"/>. Later scenes
    /// are drawn whole from their first frame.</summary>
    public bool FadeInFirstScene { get; init; }

    private Scene? _firstScene;
    private int _firstSceneFrames;
    private float _veil = 1f;

    private Scene? _settling;
    private int _settleFrames;

    /// <summary>Frames after a scene switch before the memory the old scene (and the new one's building) left is
    /// given back; by then the old scene's uploads are freed too.</summary>
    private const int SettleFrames = 3;

    /// <summary>A few frames into a new scene, one compacting collection that hands what the switch freed back to
    /// the system: building a level leaves tens of megabytes of the old scene and of working arrays behind, which the
    /// collector would otherwise keep for later.</summary>
    private void GiveBackAfterSwitch(Scene? scene)
    {
        if (scene is null) return;
        if (!ReferenceEquals(scene, _settling))
        {
            _settling = scene;
            _settleFrames = SettleFrames;
            return;
        }
        if (_settleFrames > 0 && --_settleFrames == 0)
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.GiveBack();
        }
    }

    /// <summary>Feeds input, runs one game frame, draws it; the caller ends the frame (Raylib.EndDrawing).</summary>
    public void Frame(float dt)
    {
        _frameStart = Stopwatch.GetTimestamp();
        Split = default;
        var app = _app;
        ReadSettings(app);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // A minimised window reports no size; the interface keeps its last one.
        if (w > 0 && h > 0) app.Ui.ScreenSize = new Vector2(w, h);

        bool clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool padDismiss = _input.GamepadDismissPressed();
        bool wasOpen = app.Ads.InterstitialOpen;
        // Any key closes the card, as a click or the gamepad's A or B does.
        if (wasOpen) AdOverlay.HandleInput(app.Ads, clicked, padDismiss || AnyKey(pressed: true));
        // While the card is open nothing reaches the game, nor does the click or key that closed it, until released.
        if (wasOpen) _swallow = true;
        if (_swallow && !Raylib.IsMouseButtonDown(MouseButton.Left) && !AnyKey(pressed: false) && !_input.GamepadDismissHeld
            && !app.Ads.InterstitialOpen)
            _swallow = false;
        bool blocked = _swallow || app.Ads.InterstitialOpen;
        app.Ui.Captured = blocked;
        _input.Feed(app.Input, blocked);

        app.Step(dt);
        _audio?.Update(app.Scenes.Active);
        GiveBackAfterSwitch(app.Scenes.Active);
        long mark = Stopwatch.GetTimestamp();
        Split.StepMs = Ms(_frameStart, mark);

        Raylib.BeginDrawing();
        var scene = app.Scenes.Active;
        bool fading = scene is not null && FadingIn(scene);
        if (scene is null)
        {
            ClearToInk();
        }
        else if (fading && _firstSceneFrames == 0)
        {
            // The fade's first frame is the ink alone, shown as soon as it can be: the world's renderer, whose
            // programs take a while to build, is made by the frame after it.
            _firstSceneFrames++;
            ClearToInk();
            Ui.Draw(app, scene);
        }
        else
        {
            var world = Scene;
            world.FovOffset = Picture.FovOffset;
            world.Fog = Picture.Fog;
            world.DistanceFactor = Picture.DistanceFactor;
            // The insets' pictures first: the software rasteriser fills them while the world's draws are made.
            if (!fading) Insets.Render(world, scene);
            Split.InsetsMs = Lap(ref mark);
            var (ww, wh) = _world.Begin(w, h, RenderScale);
            if (fading) DrawFadingWorld(scene, ww, wh, dt);
            else world.Draw(scene, ww, wh);
            Split.WorldMs = Lap(ref mark);
            _world.End(w, h);
            Split.StretchMs = Lap(ref mark);
            if (!fading) Insets.Present(app.Ui);
            Split.InsetsMs += Lap(ref mark);
            Ui.Draw(app, scene);
        }
        Ads.Draw(app.Ads, app.Ui, dt, banners: app.Scenes.Active?.Name != BusBay.Game.Scenes.BuildList.Splash, scene: app.Scenes.Active,
            textScale: BusBay.Game.State.TextSizes.Read(app.Store));
        Notices.Draw(app.Store, app.Ui, dt);
        if (!Notices.Showing && app.Services.Get<BusBay.Engine.Core.Notices>() is { } notices) FileNotices.Draw(notices.Count, notices.Latest, app.Ui, dt);
        Toast.Draw(app.Ui, dt);
        app.Ui.Captured = app.Ads.InterstitialOpen;
        Split.InterfaceMs = Lap(ref mark);
    }

    /// <summary>Whether any key went down this frame (<paramref name="pressed"/>) or is down now, read without taking
    /// it from the queue the game's own key reading uses.</summary>
    private static bool AnyKey(bool pressed)
    {
        for (int code = (int)KeyboardKey.Space; code <= (int)KeyboardKey.KeyboardMenu; code++)
        {
            var key = (KeyboardKey)code;
            if (pressed ? Raylib.IsKeyPressed(key) : Raylib.IsKeyDown(key)) return true;
        }
        return false;
    }

    /// <summary>Where the last frame's time went, for the benchmark.</summary>
    public FrameSplit Split;

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static double Lap(ref long mark)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Ms(mark, now);
        mark = now;
        return ms;
    }

    /// <summary>The player's sound and picture settings, read from the store every frame so a change made on the
    /// settings screen shows at once (a handful of look-ups; nothing is allocated).</summary>
    private void ReadSettings(App app)
    {
        var store = app.Store;
        var picture = PictureSettings.Read(store);
        if (picture.AutoScale && !Picture.AutoScale) Governor.Reset();
        Picture = picture;
        RenderScale = picture.AutoScale ? Governor.Scale : picture.RenderScale / 100f;
        if (_audio is null) return;
        _audio.MusicVolume = SoundSettings.Gain(store, SoundSettings.VolMusic);
        _audio.EffectsVolume = SoundSettings.Gain(store, SoundSettings.VolEffects);
        _audio.InterfaceVolume = SoundSettings.Gain(store, SoundSettings.VolInterface);
    }

    /// <summary>The time one frame may take: the frame cap's period, or a 60th of a second without a cap.</summary>
    public double FrameBudgetMs => 1000.0 / (Picture.FrameRateLimit > 0 ? Picture.FrameRateLimit : 60);

    /// <summary>Shows the frame <see cref="Frame"/> drew, and lets the automatic render scale weigh how long it took.</summary>
    public void Present()
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        Split.PresentMs = Ms(start, Stopwatch.GetTimestamp());
        if (!Picture.AutoScale) return;
        Governor.Update(Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds, FrameBudgetMs, VsyncActive);
    }

    /// <summary>The mirrors, the reversing camera and the map, drawn over the world and under the interface.</summary>
    public InsetViews Insets { get; } = new();

    /// <summary>A frame without the world: the ink alone.</summary>
    private static void ClearToInk() => Raylib.ClearBackground(Ink);

    private bool FadingIn(Scene scene)
    {
        if (!FadeInFirstScene || _veil <= 0f) return false;
        _firstScene ??= scene;
        if (ReferenceEquals(scene, _firstScene)) return true;
        _veil = 0f;
        return false;
    }

    private void DrawFadingWorld(Scene scene, int w, int h, float dt)
    {
        // Its first frame, the ink alone, was drawn without the world's renderer.
        int frame = _firstSceneFrames++;
        Scene.Draw(scene, w, h);
        if (frame >= 2) _veil = MathF.Max(0f, _veil - dt / FadeInSeconds);
        if (_veil <= 0f) return;
        Raylib.DrawRectangle(0, 0, w, h, new Color(Ink.R, Ink.G, Ink.B, (byte)MathF.Round(_veil * 255f)));
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio?.Dispose();
        Ui.Dispose();
        _world.Dispose();
        Insets.Dispose();
        _scene?.Dispose();
    }
}

/// <summary>Saves what is on screen as a PNG. The drawn frame is read back before it is shown.</summary>
public static unsafe class Screenshots
{
    /// <summary>Saves the frame to the file the command line named (made anew, or replaced).</summary>
    public static bool SaveCurrent(string path, Log log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
            var png = CapturePng(log);
            if (png is null) return false;
            File.WriteAllBytes(full, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The frame drawn so far as the bytes of a PNG file; null (logged) when it cannot be read or encoded.</summary>
    public static byte[]? CapturePng(Log log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The screen's alpha is whatever blending left there; a picture of it is opaque.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0)
            {
                log.Error("The screenshot could not be encoded as a PNG.");
                return null;
            }
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>One frame's time by part, in milliseconds: the game's step, the world's draw calls, stretching the world's
/// picture over the window (which waits for it to be drawn), the insets, the interface and overlays, presenting.</summary>
public struct FrameSplit
{
    public double StepMs, WorldMs, StretchMs, InsetsMs, InterfaceMs, PresentMs;
}
