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

    private static int Title(Picture p, int tolerance) =>
        p.Count(c => Picture.Near(c, 255, 182, 39, tolerance), 0, 0, p.Width, p.Height / 3);

    private static int Differing(Picture a, Picture b)
    {
        int n = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
            if (!Picture.Near(a.Pixels[i], b.Pixels[i].R, b.Pixels[i].G, b.Pixels[i].B, 12)) n++;
        return n;
    }

    [DisplayFact]
    public void A_lower_render_scale_draws_the_world_smaller_and_stretches_it_while_the_interface_stays_sharp()
    {
        var full = Showcase();
        using var fullSession = new WindowSession(full, full.Log, audio: false);
        var sharp = Renderer.Run(fullSession, 20);
        Assert.Equal(0, fullSession.World.Width);

        var low = Showcase(s => s.SetInt(PictureSettings.RenderScaleKey, 60));
        using var session = new WindowSession(low, low.Log, audio: false);
        var p = Renderer.Run(session, 20);
        Assert.Equal(0.6f, session.RenderScale, 3);
        Assert.Equal((576, 324), (session.World.Width, session.World.Height));
        // The world still fills the window: sky at the top corners, grass at the bottom ones.
        Assert.True(p.At(10, 10).B > p.At(10, 10).R + 40);
        Assert.True(p.At(p.Width - 10, p.Height - 10).G > p.At(p.Width - 10, p.Height - 10).R);
        Assert.True(p.DistinctColors() > 100);
        // The title is drawn at the window's resolution: as many solid title pixels as at full scale.
        int solid = Title(p, 10), solidFull = Title(sharp, 10);
        Assert.True(solidFull > 500);
        Assert.InRange(solid, solidFull * 0.95, solidFull * 1.05);
    }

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
        app.Store.SetInt(PictureSettings.FovOffsetKey, PictureSettings.EncodeFovOffset(15));
        var wide = Renderer.Run(session, 1);
        Assert.Equal(own, camera.FieldOfView);
        Assert.True(Differing(neutral, wide) > neutral.Pixels.Length / 20, "A wider view should show a different picture.");
        // Back to neutral: the same picture as before.
        app.Store.SetInt(PictureSettings.FovOffsetKey, 0);
        var again = Renderer.Run(session, 1);
        Assert.True(Differing(neutral, again) < neutral.Pixels.Length / 200);
    }

    [DisplayFact]
    public void Fog_off_and_draw_distance_change_the_far_world_but_not_the_scenes_own_fog()
    {
        var app = Showcase();
        using var session = new WindowSession(app, app.Log, audio: false);
        var fog = Renderer.Run(session, 10);
        var lighting = app.Scenes.Active!.Lighting;
        (float start, float end) = (lighting.FogStart, lighting.FogEnd);
        app.Store.SetInt(PictureSettings.FogOffKey, 1);
        var clear = Renderer.Run(session, 1);
        Assert.False(session.Scene.Fog);
        Assert.True(Differing(fog, clear) > 0, "Without fog the far world should look different.");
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
        for (int i = 0; i < 30; i++) { session.Frame(1f / 60f); session.Present(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { session.Frame(1f / 60f); session.Present(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
