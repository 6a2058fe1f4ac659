/*
 * Runs the game in a real window and checks the small extra views through pixels read back and
 * draw counters. Both tests take their App from NewApp, which opens the window they share before
 * the game is created. The first builds a scene whose main camera sees nothing, so red or blue on
 * screen can only come from the inset. The second plays a real parking level and checks how often
 * its views are drawn and that repeated drawing allocates nothing.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.Storage;
using BusBay.Game;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using Raylib_cs;
using Material = BusBay.Engine.Rendering.Material;

namespace BusBay.Desktop.Tests;

/// <summary>The small extra views (mirrors, reversing camera, map) as the host draws them.</summary>
public class InsetViewTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public InsetViewTests(WindowFixture window) => _window = window;

    /// <summary>
    /// In-memory settings keep a player's saved choices out of the picture, and interstitials close
    /// by themselves so that no card covers the pixels the tests count.
    /// </summary>
    private App NewApp()
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Ads.AutoCloseInterstitials = true;
        return app;
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_inset_shows_the_world_from_its_pose_in_its_box_mirrored_when_it_says_so(bool mirrored)
    {
        var app = NewApp();
        app.Scenes.Add("Inset", scene =>
        {
            // Black fog that starts at 500, far beyond the shapes at a distance of 10, leaves
            // their red and blue unmixed for the colour counts.
            scene.Lighting.FogColor = Rgba.Black;
            scene.Lighting.FogStart = 500f;
            scene.Lighting.FogEnd = 1000f;
            // The picture's camera looks away from everything.
            var cam = scene.CreateObject("Camera", new Vector3(0f, 0f, -50f));
            cam.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
            cam.AddComponent(new Camera { Background = Rgba.Black });
            var b = new MeshBuilder();
            // The inset's object stays at the origin looking along +z, so this quad at x 1 to 4
            // and the line at x −3 fall on opposite sides of the box's middle. Mirroring has to
            // swap both.
            b.Quad(new Vector3(1, -1, 10), new Vector3(1, 1, 10), new Vector3(4, 1, 10), new Vector3(4, -1, 10), new Rgba(1, 0, 0));
            scene.CreateObject("Quad").AddComponent(new MeshRenderer { Mesh = b.Build("probe"), SharedMaterial = new Material("probe", Rgba.White, MaterialKind.Unlit) });
            var inset = scene.CreateObject("Inset").AddComponent(new InsetView
            {
                Shown = true, Center = new Vector2(480f, 270f), Size = new Vector2(640f, 360f), PixelHeight = 180, FieldOfView = 60f,
                Mirrored = mirrored,
            });
            // A line on the left, over the picture.
            inset.AddLine(new Vector3(-3f, -1.5f, 10f), new Vector3(-3f, 1.5f, 10f), new Rgba(0f, 0f, 1f), 8f);
        });
        app.Start("Inset");
        var p = Renderer.Run(app, 3);
        // The box is 80…400 × 45…225 on the 960 × 540 window.
        int redLeft = p.Count(c => Picture.Near(c, 255, 0, 0, 60), 80, 45, 240, 225);
        // The box's middle is at x = 240, halfway between 80 and 400, so each colour is counted
        // once per half.
        int redRight = p.Count(c => Picture.Near(c, 255, 0, 0, 60), 240, 45, 400, 225);
        int blueLeft = p.Count(c => Picture.Near(c, 0, 0, 255, 80), 80, 45, 240, 225);
        int blueRight = p.Count(c => Picture.Near(c, 0, 0, 255, 80), 240, 45, 400, 225);
        // Counting starts 20 pixels past the box's right edge; red here would mean that the inset
        // spilled out or the main camera saw the quad.
        int redOutside = p.Count(c => Picture.Near(c, 255, 0, 0, 60), 420, 0, p.Width, p.Height);
        Assert.Equal(0, redOutside);
        if (mirrored)
        {
            Assert.True(redLeft > 300 && redRight == 0, $"red {redLeft} left, {redRight} right");
            Assert.True(blueRight > 40 && blueLeft == 0, $"blue {blueLeft} left, {blueRight} right");
        }
        else
        {
            Assert.True(redRight > 300 && redLeft == 0, $"red {redLeft} left, {redRight} right");
            Assert.True(blueLeft > 40 && blueRight == 0, $"blue {blueLeft} left, {blueRight} right");
        }
    }

    [DisplayFact]
    public void A_parking_level_draws_its_map_and_mirrors_and_a_steady_frame_with_them_allocates_nothing()
    {
        var app = NewApp();
        Program.Apply(app, new LaunchOptions { Scene = "ParkingLevels", Level = 1 });
        app.Start("ParkingLevels");
        using var session = new WindowSession(app, app.Log, audio: false);
        Renderer.Run(session, 40);
        // The mirrors take turns and the map comes every fourth frame: over four frames each mirror is drawn twice
        // and the map once.
        int drawn = 0, calls = 0;
        // The counters are read after each single frame and summed: two mirrors drawn twice and
        // one map make 2 × 2 + 1 = 5.
        for (int i = 0; i < 4; i++)
        {
            Renderer.Run(session, 1);
            drawn += session.Insets.Drawn;
            calls += session.Insets.DrawCalls;
        }
        Assert.Equal(5, drawn);
        Assert.True(calls > 10);
        var scene = app.Scenes.Active!;
        // From here the drawing steps are called by hand, without advancing the game, so the count
        // covers drawing alone. The 40 frames and the four above have already done the first-use
        // work, which may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            Raylib.BeginDrawing();
            session.Scene.Draw(scene, WindowFixture.Width, WindowFixture.Height);
            session.Insets.Render(session.Scene, scene);
            session.Insets.Present(app.Ui);
            session.Ui.Draw(app, scene);
            Raylib.EndDrawing();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
