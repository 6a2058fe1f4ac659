using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game;
using BusBay.Game.State;
using Raylib_cs;

namespace BusBay.Desktop.Tests;

/// <summary>The player's picture settings as the window shows them: render scale, field of view, fog.</summary>
public class PictureSettingsTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public PictureSettingsTests(WindowFixture window) => _window = window;

    /// <summary>
    /// The callback fills the store before the app is created, so the game starts with those
    /// settings in place. A test that changes a setting during play writes to app.Store instead.
    /// </summary>
    private App Showcase(Action<SavedSettings>? settings = null)
    {
        _window.EnsureOpen();
        var store = SavedSettings.InMemory();
        settings?.Invoke(store);
        var app = BusBayGame.Create(store);
        app.Ads.AutoCloseInterstitials = true;
        app.Start("Showcase");
        return app;
    }

    /// <summary>
    /// Counts pixels close to the title's yellow in the top third of the picture. A small tolerance
    /// such as 10 leaves out the blended edges of letters, so only solid colour counts.
    /// </summary>
    private static int Title(Picture p, int tolerance) =>
        p.Count(c => Picture.Near(c, 255, 182, 39, tolerance), 0, 0, p.Width, p.Height / 3);

    /// <summary>
    /// A pixel counts as different only beyond a tolerance of 12, so slight shifts in shade are
    /// ignored.
    /// </summary>
    private static int Differing(Picture a, Picture b) => a.Differing(b, 12, out _);

    [DisplayFact]
    public void A_lower_render_scale_draws_the_world_smaller_and_stretches_it_while_the_interface_stays_sharp()
    {
        var full = Showcase();
        using var fullSession = new WindowSession(full, full.Log, audio: false);
        var sharp = Renderer.Run(fullSession, 20);
        // A World width of 0 means that no separate world picture is kept, which is the case at
        // full scale.
        Assert.Equal(0, fullSession.World.Width);

        var low = Showcase(s => s.SetInt(PictureSettings.RenderScaleKey, 60));
        using var session = new WindowSession(low, low.Log, audio: false);
        var p = Renderer.Run(session, 20);
        Assert.Equal(0.6f, session.RenderScale, 3);
        // The setting is a percentage: 60 of the 960 × 540 window gives 576 × 324.
        Assert.Equal((576, 324), (session.World.Width, session.World.Height));
        // The world still fills the window: sky at the top corners, grass at the bottom ones.
        Assert.True(p.At(10, 10).B > p.At(10, 10).R + 40);
        // Had the smaller picture been copied without stretching, some corners would not show the
        // world, so opposite ends of the window are probed.
        Assert.True(p.At(p.Width - 10, p.Height - 10).G > p.At(p.Width - 10, p.Height - 10).R);
        Assert.True(p.DistinctColors() > 100);
        // The title is drawn at the window's resolution: as many solid title pixels as at full scale.
        int solid = Title(p, 10), solidFull = Title(sharp, 10);
        Assert.True(solidFull > 500);
        // A title drawn into the small picture and stretched would have blurred edges and fewer
        // solid pixels; 5% either way is allowed.
        Assert.InRange(solid, solidFull * 0.95, solidFull * 1.05);
    }

    /// <summary>
    /// One session runs throughout, and a single frame after each write must be enough for the new
    /// scale to take effect. Half of 960 gives a World width of 480, and going back to 100 must
    /// bring it to 0 again.
    /// </summary>
    [DisplayFact]
    public void A_change_of_render_scale_during_play_shows_in_the_next_frame_and_full_scale_lets_the_picture_go()
    {
        var app = Showcase();
        using var session = new WindowSession(app, app.Log, audio: false);
        Renderer.Run(session, 5);
        app.Store.SetInt(PictureSettings.RenderScaleKey, 50);
        Renderer.Run(session, 1);
        Assert.Equal(WindowFixture.Width / 2, session.World.Width);
        app.Store.SetInt(PictureSettings.RenderScaleKey, 100);
        Renderer.Run(session, 1);
        Assert.Equal(0, session.World.Width);
        Assert.Equal(1f, session.RenderScale, 3);
    }

    [DisplayFact]
    public void The_field_of_view_offset_widens_the_view_without_touching_the_cameras_own()
    {
        var app = Showcase();
        using var session = new WindowSession(app, app.Log, audio: false);
        var neutral = Renderer.Run(session, 10);
        var camera = app.Scenes.Active!.RenderCamera!;
        float own = camera.FieldOfView;
        // The offset is stored encoded, with 0 standing for neutral, so a value in degrees has to
        // go through EncodeFovOffset first.
        app.Store.SetInt(PictureSettings.FovOffsetKey, PictureSettings.EncodeFovOffset(15));
        var wide = Renderer.Run(session, 1);
        // The offset may only affect how the frame is drawn. Were it written into the camera, the
        // game's own field of view would be changed by a display setting.
        Assert.Equal(own, camera.FieldOfView);
        Assert.True(Differing(neutral, wide) > neutral.Pixels.Length / 20, "A wider view should show a different picture.");
        // Back to neutral: the same picture as before.
        app.Store.SetInt(PictureSettings.FovOffsetKey, 0);
        var again = Renderer.Run(session, 1);
        // Up to one pixel in 200 may differ, since the game has run two more frames since the
        // neutral picture; the wide view had to change more than one in 20.
        Assert.True(Differing(neutral, again) < neutral.Pixels.Length / 200);
    }

    [DisplayFact]
    public void Fog_off_and_draw_distance_change_the_far_world_but_not_the_scenes_own_fog()
    {
        var app = Showcase();
        using var session = new WindowSession(app, app.Log, audio: false);
        var fog = Renderer.Run(session, 10);
        // The scene's fog distances are noted before any setting changes, to be compared at the
        // end.
        var lighting = app.Scenes.Active!.Lighting;
        (float start, float end) = (lighting.FogStart, lighting.FogEnd);
        app.Store.SetInt(PictureSettings.FogOffKey, 1);
        var clear = Renderer.Run(session, 1);
        Assert.False(session.Scene.Fog);
        Assert.True(Differing(fog, clear) > 0, "Without fog the far world should look different.");
        // Fog has to be on again before the draw distance is changed, as that setting shows
        // through where the fog lies.
        app.Store.SetInt(PictureSettings.FogOffKey, 0);
        app.Store.SetInt(PictureSettings.DrawDistanceKey, 1);
        var near = Renderer.Run(session, 1);
        Assert.True(Differing(fog, near) > 0, "A nearer fog should show.");
        Assert.Equal((start, end), (lighting.FogStart, lighting.FogEnd));
    }

    [DisplayTheory]
    [InlineData(0)]     // auto
    [InlineData(70)]
    public void A_steady_frame_at_a_lowered_scale_allocates_nothing(int scale)
    {
        var app = Showcase(s => s.SetInt(PictureSettings.RenderScaleKey, scale));
        using var session = new WindowSession(app, app.Log, audio: false);
        // Frame and Present are called directly because Renderer.Run hands back a picture, which
        // would itself allocate. Unlike a drawing-only loop, this also measures the game's own
        // update. The first 30 frames let buffers and caches fill before counting starts.
        for (int i = 0; i < 30; i++) { session.Frame(1f / 60f); session.Present(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { session.Frame(1f / 60f); session.Present(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>The window as the player left it, read back by a new run of the game on the same data folder.</summary>
public class WindowPlaceTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public WindowPlaceTests(WindowFixture window) => _window = window;

    /// <summary>Runs the game for a few frames on a data folder holding <paramref name="values"/> and returns the size
    /// of its last frame's picture.</summary>
    private static (int W, int H) Run(Dictionary<string, int> values, params string[] extra)
    {
        var dir = Path.Combine(Path.GetTempPath(), "busbay-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            // The store holds the folder while it is open: let go of it before the game starts on the folder.
            using (var store = SavedSettings.Open(dir, new Log()))
                foreach (var (key, value) in values) store.SetInt(key, value);
            var file = Path.Combine(dir, "frame.png");
            var (code, _, stderr) = Child.Run(Child.Patience,
                [.. new[] { "--scene", "Showcase", "--frames", "5", "--screenshot", file, "--data-dir", dir }, .. extra]);
            Assert.True(code == 0, stderr);
            var bytes = File.ReadAllBytes(file);
            return (bytes[16] << 24 | bytes[17] << 16 | bytes[18] << 8 | bytes[19], bytes[20] << 24 | bytes[21] << 16 | bytes[22] << 8 | bytes[23]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each Run has a data folder of its own, so the second run starts from the recorded 800 × 450
    /// again and not from anything the first one left behind.
    /// </summary>
    [DisplayFact]
    public void The_recorded_size_comes_back_unless_the_command_line_gives_one()
    {
        var recorded = new Dictionary<string, int> { [WindowPlace.WidthKey] = 800, [WindowPlace.HeightKey] = 450 };
        Assert.Equal((800, 450), Run(recorded));
        Assert.Equal((640, 360), Run(recorded, "--width", "640", "--height", "360"));
    }

    [DisplayFact]
    public void A_recorded_size_larger_than_the_screen_falls_back_to_one_that_fits()
    {
        // The game's window belongs to the child process; this one is opened only because raylib
        // needs a window before it can be asked about the monitor.
        _window.EnsureOpen();
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var recorded = new Dictionary<string, int> { [WindowPlace.WidthKey] = mw + 500, [WindowPlace.HeightKey] = mh + 300 };
        var (w, h) = Run(recorded);
        // The expected size comes from the same FitSize rule, so the next check makes sure
        // separately that the result fits the screen.
        Assert.Equal(WindowPlace.FitSize(mw + 500, mh + 300, mw, mh), (w, h));
        Assert.True(w <= mw && h <= mh, $"{w}x{h} on a {mw}x{mh} screen");
    }

    [DisplayTheory]
    [InlineData(1, 30)]     // 30 a second
    [InlineData(0, 60)]     // the default, 60
    public void The_frame_cap_holds_the_window_to_its_frames_a_second(int stored, int perSecond)
    {
        var dir = Path.Combine(Path.GetTempPath(), "busbay-cap-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            using (var store = SavedSettings.Open(dir, new Log()))
            {
                store.SetInt(PictureSettings.FrameCapKey, stored);
                store.SetInt(PictureSettings.VsyncOffKey, 1);
            }
            const int frames = 61;
            var (code, _, stderr) = Child.Run(Child.Patience, "--scene", "Showcase", "--frames", frames.ToString(), "--data-dir", dir);
            // The run is over by now: however late this process saw it end, that only adds to the time measured.
            var ended = DateTime.Now;
            Assert.True(code == 0, stderr);
            // When the first frame was shown, as the game itself wrote it down at that moment.
            var line = File.ReadLines(Assert.Single(Directory.GetFiles(Path.Combine(dir, "logs"), "busbay-*.log")))
                .First(l => l.Contains(" First frame presented ", StringComparison.Ordinal));
            var first = DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
            // The frames after the first take at least their share of a second each (never less; a busy machine may
            // make them longer).
            double least = (frames - 1) / (double)perSecond * 0.95, took = (ended - first).TotalSeconds;
            Assert.True(took >= least, $"{frames - 1} frames in {took:0.00} s under a cap of {perSecond}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
