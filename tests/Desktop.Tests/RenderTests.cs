/*
 * Runs whole scenes of the game in a real window and judges the result by the picture that comes
 * back and by the renderer's own counts. Each test opens the window through the fixture its class
 * shares, registers or picks a scene on an app, starts it, and has Renderer.Run draw some frames
 * and hand back the last state as a Picture. A test that needs the counts, or several pictures of
 * one running app, creates a WindowSession after the start and passes that to Renderer.Run
 * instead. Pixel checks use counts and tolerances, so shading and soft edges don't upset them; the
 * renderer's counts are compared exactly where the scene fixes them.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.Storage;
using BusBay.Game;
using BusBay.Game.Content;
using Raylib_cs;
using Material = BusBay.Engine.Rendering.Material;

namespace BusBay.Desktop.Tests;

/// <summary>
/// These tests cover the renderer, the ad overlay and the screenshot option. The xUnit class
/// fixture gives them one window in common, while each test builds its own app, so no scene or
/// setting carries over between them.
/// </summary>
public class RenderTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public RenderTests(WindowFixture window) => _window = window;

    /// <summary>
    /// xUnit reads this by name through MemberData and wants one object array per case, so each
    /// scene name becomes a test of its own and a failure names the scene.
    /// </summary>
    public static IEnumerable<object[]> SceneNames() => Program.SceneNames().Select(n => new object[] { n });

    /// <summary>
    /// The window has to be open before anything is drawn, so it comes first here. Settings are
    /// kept in memory, and interstitials close by themselves, since an open one would cover the
    /// scene a test wants to look at. A test about the interstitial must switch that off again.
    /// </summary>
    private App NewApp()
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Ads.AutoCloseInterstitials = true;
        return app;
    }

    [DisplayTheory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_renders_something(string name)
    {
        var app = NewApp();
        // The launch options go in before the start, so the scene is built with the chosen level
        // already in place. RouteLevels gets level 0, the other scenes level 1.
        Program.Apply(app, new LaunchOptions { Scene = name, Level = name == "RouteLevels" ? 0 : 1 });
        app.Start(name);
        var picture = Renderer.Run(app, 45);
        Assert.NotNull(app.Scenes.Active);
        // A window that was only cleared has a single colour, so more than twelve means something
        // was drawn over it. The script error count is only reported in the message; it does not
        // fail the test.
        int colors = picture.DistinctColors();
        Assert.True(colors > 12, $"Scene {name} looks blank: {colors} distinct colours. Script errors: {app.ScriptErrors}.");
    }

    [DisplayFact]
    public void The_showcase_shows_sky_ground_and_text()
    {
        var app = NewApp();
        app.Start("Showcase");
        var p = Renderer.Run(app, 20);
        Assert.True(p.DistinctColors() > 100, "The showcase should be shaded, not flat.");
        // The sky at the top corners is blue; the ground at the bottom corners is green.
        var sky = p.At(10, 10);
        // Pixel rows count from the top, so (10, 10) is the top left and Height - 10 is near the
        // bottom. The margin of 40 keeps a grey or white corner, where blue and red are about
        // equal, from passing as sky.
        Assert.True(sky.B > sky.R + 40, $"Top left should be sky, is {sky.R},{sky.G},{sky.B}.");
        var ground = p.At(10, p.Height - 10);
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"Bottom left should be grass, is {ground.R},{ground.G},{ground.B}.");
        // The yellow title is drawn over the top third.
        int title = p.Count(c => Picture.Near(c, 255, 182, 39, 40), 0, 0, p.Width, p.Height / 3);
        // Counting over the top third, not probing one pixel, keeps this independent of where
        // exactly the letters fall.
        Assert.True(title > 500, $"The title should be drawn ({title} title-coloured pixels).");
        // In the shipped font, not the built-in pixel one.
        Assert.DoesNotContain(app.Log.Entries, e => e.Text.StartsWith("Font "));
    }

    [DisplayFact]
    public void Left_and_right_and_front_faces_come_out_as_in_the_game_world()
    {
        var app = NewApp();
        app.Scenes.Add("Probe", scene =>
        {
            var cam = scene.CreateObject("Camera", Vector3.Zero);
            cam.AddComponent(new Camera { FieldOfView = 60f, Background = Rgba.Black });
            // Unlit, so that the vertex colours reach the screen without shading and the tight
            // limits of 200 and 40 below can hold.
            var flat = new Material("probe", Rgba.White, MaterialKind.Unlit);
            // The order of the corners decides which side is the front. Seen from the camera, with
            // +x to the right, the red and blue quads run clockwise from their lower left corner.
            // The green one starts at its lower right and runs anticlockwise, so it shows its
            // back.
            var b = new MeshBuilder();
            // Facing the camera (normal −z), on the right (+x): seen.
            b.Quad(new Vector3(1, -1, 10), new Vector3(1, 1, 10), new Vector3(4, 1, 10), new Vector3(4, -1, 10), new Rgba(1, 0, 0));
            // Facing away from the camera, on the left: culled.
            b.Quad(new Vector3(-1, -1, 10), new Vector3(-1, 1, 10), new Vector3(-4, 1, 10), new Vector3(-4, -1, 10), new Rgba(0, 1, 0));
            // Facing the camera, on the left, below: seen.
            b.Quad(new Vector3(-4, -4, 10), new Vector3(-4, -2, 10), new Vector3(-1, -2, 10), new Vector3(-1, -4, 10), new Rgba(0, 0, 1));
            var obj = scene.CreateObject("Quads");
            obj.AddComponent(new MeshRenderer { Mesh = b.Build("probe"), SharedMaterial = flat });
        });
        app.Start("Probe");
        var p = Renderer.Run(app, 3);
        int w = p.Width, h = p.Height;
        bool Red(Color c) => c.R > 200 && c.G < 40 && c.B < 40;
        bool Green(Color c) => c.G > 200 && c.R < 40 && c.B < 40;
        bool Blue(Color c) => c.B > 200 && c.R < 40 && c.G < 40;
        Assert.True(p.Count(Red, w / 2, 0, w, h) > 1000, "The +x quad should be on the right.");
        // Together with the check before it this catches a mirrored picture: red has to be in the
        // right half and nowhere in the left.
        Assert.Equal(0, p.Count(Red, 0, 0, w / 2, h));
        Assert.True(p.Count(Blue, 0, h / 2, w / 2, h) > 1000, "The low left quad should be at the bottom left.");
        // Searched over the whole picture, because a green quad that was both mirrored and not
        // culled would turn up on the other side.
        Assert.Equal(0, p.Count(Green));
    }

    /// <summary>A wall between the camera and a red box hides the box; with the camera's see-through cone on the wall
    /// (merged static scenery) is left out where the cone passes, the box marked to be drawn whole stays whole inside
    /// the cone, and the wall outside the cone is still drawn.</summary>
    [DisplayFact]
    public void The_see_through_cone_leaves_out_what_stands_between_camera_and_bus_and_nothing_else()
    {
        var app = NewApp();
        // Filled in when the scene is built, so it may only be used after the start. The test
        // needs it later to switch the cone on in the running scene.
        Camera? camera = null;
        app.Scenes.Add("Cone", scene =>
        {
            var cam = scene.CreateObject("Camera", new Vector3(0f, 2f, -20f));
            camera = cam.AddComponent(new Camera { FieldOfView = 60f, Background = Rgba.Black });
            var flat = new Material("flat", Rgba.White, MaterialKind.Unlit);
            var wallMesh = new MeshBuilder();
            wallMesh.Box(Vector3.Zero, new Vector3(30f, 12f, 0.5f), new Rgba(0f, 1f, 0f));
            // The wall: merged static scenery (two pieces, so they batch).
            var level = scene.CreateObject("Level");
            level.IsStatic = true;
            // The mesh is 30 wide and scaled to half, so each piece is 15 wide. Centred at x =
            // -7.5 and 7.5 they cover -15 to 0 and 0 to 15 and meet without a gap, right in front
            // of the box.
            for (int i = 0; i < 2; i++)
            {
                var w = level.CreateChild("Wall" + i, new Vector3(i == 0 ? -7.5f : 7.5f, 2f, -10f));
                w.IsStatic = true;
                w.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
                w.AddComponent(new MeshRenderer { Mesh = wallMesh.Build("wall"), SharedMaterial = flat });
            }
            var boxMesh = new MeshBuilder();
            boxMesh.Box(Vector3.Zero, new Vector3(2f, 2f, 2f), new Rgba(1f, 0f, 0f));
            var box = scene.CreateObject("Bus", new Vector3(0f, 2f, 0f));
            // NeverSeeThrough is what keeps the box whole: it stands at the far end of the cone
            // and would otherwise be a candidate for being left out too.
            box.AddComponent(new MeshRenderer { Mesh = boxMesh.Build("bus"), SharedMaterial = flat, NeverSeeThrough = true });
        });
        app.Start("Cone");
        using var session = new WindowSession(app, app.Log, audio: false);
        bool Red(Color c) => c.R > 200 && c.G < 40 && c.B < 40;
        bool Green(Color c) => c.G > 200 && c.R < 40 && c.B < 40;
        var hidden = Renderer.Run(session, 3);
        // The baseline: without a cone not one red pixel may show, or the count further down would
        // prove nothing about the cone.
        Assert.Equal(0, hidden.Count(Red));

        // The cone runs from the camera to the middle of the box. The box's front corners are
        // about 1.41 off that axis at a distance of 19, so their lines of sight cross the wall, 10
        // away, about 0.74 off the axis. That is inside even the near radius of 1, so the opening
        // is wide enough for the entire front face.
        camera!.SeeThrough = new SeeThrough
        {
            Active = true, From = new Vector3(0f, 2f, -20f), To = new Vector3(0f, 2f, 0f),
            NearRadius = 1f, FarRadius = 3f, StopShort = 0.5f, FloorFrom = -10f, FloorTo = -10f,
        };
        // The same session goes on, so the only thing that changed between the two pictures is the
        // cone.
        var seen = Renderer.Run(session, 2);
        int w = seen.Width, h = seen.Height;
        Assert.True(seen.Count(Red) > 500, "the box shows through the wall");
        // The box is whole: its middle and its edges are red, though they lie inside the cone.
        Assert.True(Red(seen.At(w / 2, h / 2)));
        Assert.True(seen.Count(Green) > w * h / 4, "the wall outside the cone is drawn");
        // A point far to the left at middle height, well away from the axis, where the wall must
        // still be solid.
        Assert.True(Green(seen.At(w / 10, h / 2)));
    }

    [DisplayFact]
    public void Static_scenery_in_one_ground_cell_draws_in_one_call_per_material_and_follows_activation()
    {
        var app = NewApp();
        // Kept outside the builder so the test can switch the second row off after the scene has
        // been drawn and batched.
        SceneObject? row = null;
        app.Scenes.Add("Batch", scene =>
        {
            var cam = scene.CreateObject("Camera", new Vector3(20, 6, -20));
            cam.Transform.LookAt(new Vector3(20, 0, 10));
            cam.AddComponent(new Camera());
            var root = scene.CreateObject("Level");
            root.IsStatic = true;
            var cube = new MeshBuilder();
            cube.Box(Vector3.Zero, Vector3.One, Palette.Facades[1]);
            var mesh = cube.Build("cube");
            // Two rows of thirty unit cubes at x = 5 to 34, one at z = 5 and one at z = 10, all
            // sharing a mesh and a material. The expected single batch depends on these positions:
            // spread the cubes further and they may fall into more than one ground cell.
            for (int i = 0; i < 60; i++)
            {
                // The first thirty cubes hang directly under the root. The row object is created
                // once, at i = 30, and reused for the rest, so switching it off hides exactly half
                // of the cubes.
                var parent = i < 30 ? root : (row ??= StaticChild(root, "Row"));
                var o = parent.CreateChild("Cube" + i, new Vector3(5 + i % 30, 0.5f, i < 30 ? 5 : 10));
                o.IsStatic = true;
                o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = Materials.Standard });
            }
            scene.CreateObject("Sun").AddComponent(new Light { Kind = LightKind.Sun });
        });
        app.Start("Batch");
        using var session = new WindowSession(app, app.Log, audio: false);
        var before = Renderer.Run(session, 3);
        Assert.Equal(1, session.Scene.Stats.StaticBatches);
        Assert.Equal(1, session.Scene.Stats.DrawCalls);

        // Only the parent is switched off. The cubes below it must vanish from the merged geometry
        // while the other row still takes its one draw call.
        row!.SetActive(false);
        var after = Renderer.Run(session, 2);
        Assert.Equal(1, session.Scene.Stats.DrawCalls);
        // Tests the hue, not an exact colour, because the cubes are lit and their faces differ in
        // brightness. The floor of 120 on red keeps dark pixels out.
        int orange(Picture p) => p.Count(c => c.R > c.B + 60 && c.R > 120);
        Assert.True(orange(after) < orange(before), "The hidden row should no longer be drawn.");
        // Guards against the whole batch disappearing along with the row, which the comparison
        // before it would accept.
        Assert.True(orange(after) > 0);
    }

    /// <summary>
    /// Creates the child and marks it static in one expression, so it can stand on the right of the
    /// ??= in the loop.
    /// </summary>
    private static SceneObject StaticChild(SceneObject parent, string name)
    {
        var c = parent.CreateChild(name);
        c.IsStatic = true;
        return c;
    }

    /// <summary>
    /// The cones are not marked static, so merging scenery cannot explain a single draw call; it
    /// has to come from drawing copies of one mesh and material together.
    /// </summary>
    [DisplayFact]
    public void Repeated_moving_props_are_drawn_instanced()
    {
        var app = NewApp();
        app.Scenes.Add("Props", scene =>
        {
            var cam = scene.CreateObject("Camera", new Vector3(0, 8, -20));
            cam.Transform.LookAt(new Vector3(0, 0, 8));
            cam.AddComponent(new Camera());
            var cone = new MeshBuilder();
            cone.Cone(Vector3.Zero, 0.4f, 1f, 10, Palette.Cone);
            var mesh = cone.Build("cone");
            for (int i = 0; i < 40; i++)
            {
                // Ten cones to a row, four rows. For i = 23 the remainder 3 gives x = -10 + 3 * 2
                // = -4, and the whole division 23 / 10 = 2 gives z = 6.
                var o = scene.CreateObject("Cone" + i, new Vector3(-10 + i % 10 * 2, 0, i / 10 * 3));
                o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = Materials.Standard });
            }
        });
        app.Start("Props");
        using var session = new WindowSession(app, app.Log, audio: false);
        var p = Renderer.Run(session, 3);
        Assert.Equal(1, session.Scene.Stats.DrawCalls);
        // The tolerance of 90 is wide because lighting darkens the cones' colour on some sides.
        // The count shows that the single call really draws them.
        Assert.True(p.Count(c => Picture.Near(c, 255, 122, 26, 90)) > 500, "The cones should be seen.");
    }

    [DisplayFact]
    public void A_steady_frame_of_the_host_allocates_nothing()
    {
        var app = NewApp();
        app.Start("Showcase");
        using var session = new WindowSession(app, app.Log, audio: false);
        // All three banners are up, so that the overlay has its full work to do in the frames that
        // are measured.
        app.Ads.ShowBannerTopLeft();
        app.Ads.ShowBannerTopRight();
        app.Ads.ShowAdaptiveBanner();
        // Warm-up: whatever is allocated once, such as caches and buffers filled on first use,
        // must be over before counting starts. The single Feed further down does the same for the
        // input feeder.
        Renderer.Run(session, 30);
        var scene = app.Scenes.Active!;
        var feeder = new InputFeeder();
        feeder.Feed(app.Input, blocked: false);
        // This counter covers the current thread only, so everything measured has to run right
        // here; work moved to another thread would go unnoticed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Blocked in frames 0, 20 and 40 and open in between, so going into and out of the
            // blocked state is measured as well as the steady case.
            feeder.Feed(app.Input, blocked: i % 20 == 0);
            // The frame is put together by hand, without advancing the game, so only the host's
            // drawing and input feeding are counted. The order matters for the picture: the world,
            // then the interface, then the ads on top.
            Raylib.BeginDrawing();
            session.Scene.Draw(scene, WindowFixture.Width, WindowFixture.Height);
            session.Ui.Draw(app, scene);
            session.Ads.Draw(app.Ads, app.Ui, 1f / 60f);
            Raylib.EndDrawing();
        }
        // Taken before the assertion, because the assertion may allocate itself. The limit is
        // exact, so a single small object in any of the sixty frames fails the test.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [DisplayFact]
    public void An_open_interstitial_covers_the_window_and_captures_the_pointer()
    {
        var app = NewApp();
        // NewApp switched automatic closing on; here the ad has to stay open until the test closes
        // it.
        app.Ads.AutoCloseInterstitials = false;
        app.Start("Showcase");
        var p = Renderer.Run(app, 5, _ => app.Ads.ShowInterstitial());
        Assert.True(app.Ads.InterstitialOpen);
        Assert.True(app.Ui.Captured);
        // The middle of the window shows the card's light paper, the corners the dimmed game.
        var mid = p.At(p.Width / 2, (int)(p.Height * 0.72));
        Assert.True(mid.R > 200 && mid.G > 190, $"The card should be in the middle, found {mid.R},{mid.G},{mid.B}.");
        var corner = p.At(4, p.Height - 4);
        Assert.True(corner.R < 60 && corner.G < 80, $"The game behind should be dimmed, found {corner.R},{corner.G},{corner.B}.");

        // The result says whether the ad is still open after the input. A click closes it and
        // gives false, no input leaves it open and gives true, and a key closes it like a click.
        // It has to be shown again in between because the first click has already closed it.
        Assert.False(BusBay.Desktop.Ui.AdOverlay.HandleInput(app.Ads, clicked: true, key: false));
        Assert.False(app.Ads.InterstitialOpen);
        app.Ads.ShowInterstitial();
        Assert.True(BusBay.Desktop.Ui.AdOverlay.HandleInput(app.Ads, clicked: false, key: false));
        Assert.False(BusBay.Desktop.Ui.AdOverlay.HandleInput(app.Ads, clicked: false, key: true));
    }

    [DisplayFact]
    public void The_screenshot_option_writes_a_picture_of_the_window_size()
    {
        // The picture goes into a folder that the test does not create, so the program has to make
        // it. Fresh GUIDs keep test runs that overlap out of each other's files.
        var file = Path.Combine(Path.GetTempPath(), "busbay-shot-" + Guid.NewGuid().ToString("N"), "frame.png");
        var dir = Path.Combine(Path.GetTempPath(), "busbay-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Runs the program as a separate process through its real command line, with a data
            // folder of its own. A failing exit code reports what the child wrote to its error
            // stream.
            var (code, _, stderr) = Child.Run(Child.Patience, "--scene", "Showcase", "--frames", "10", "--screenshot", file,
                "--width", "640", "--height", "360", "--data-dir", dir);
            Assert.True(code == 0, stderr);
            var bytes = File.ReadAllBytes(file);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // PNG stores its numbers with the highest byte first, so the width is put together by
            // hand: 640 arrives as 0, 0, 2, 128, and 2 << 8 | 128 is 640 again. Reading the header
            // avoids decoding the picture.
            int width = bytes[16] << 24 | bytes[17] << 16 | bytes[18] << 8 | bytes[19];
            int height = bytes[20] << 24 | bytes[21] << 16 | bytes[22] << 8 | bytes[23];
            Assert.Equal((640, 360), (width, height));
            // Opaque: colour type 2 (RGB), whatever alpha the blending left on the screen.
            Assert.Equal(2, bytes[25]);
        }
        finally
        {
            // Runs after a failed assertion too. The folders are checked first because a child
            // that failed early may have created neither.
            if (Directory.Exists(Path.GetDirectoryName(file))) Directory.Delete(Path.GetDirectoryName(file)!, true);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}


/// <summary>
/// Looks at the drawn shapes of the interface: where their colour must be, and where no trace of
/// them or their shadows may be.
/// </summary>
public class InterfaceLookTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public InterfaceLookTests(WindowFixture window) => _window = window;

    [DisplayFact]
    public void Pills_circles_and_their_shadows_stay_within_their_soft_edge()
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Scenes.Add("Pills", scene =>
        {
            scene.CreateObject("Camera").AddComponent(new Camera { Background = Rgba.White });
            var canvas = UiKit.Canvas(scene);
            // A pill (its straight sides have no length at the ends) and a circle, both with shadows.
            UiKit.Panel(canvas, "Pill", new Vector2(700, 540), new Vector2(600, 110), Palette.Ink, 55f);
            // In both shapes the corner radius is half the height, 55 of 110 for the pill and 100
            // of 200 here. The circle is the extreme case, with no straight side left in either
            // direction.
            UiKit.Panel(canvas, "Dot", new Vector2(1400, 540), new Vector2(200, 200), Palette.Ink, 100f);
        });
        app.Start("Pills");
        var p = Renderer.Run(app, 3);
        // Positions are given on a canvas 1920 units wide and turned into pixels by this factor.
        // In a window 1280 wide it would be 2/3, so y = 540 lands on row 360.
        float scale = p.Width / 1920f;
        // Well beyond the ends of the pill and the sides of the circle, at their middle height, is plain white.
        int y = (int)(540 * scale);
        bool White(Color c) => c.R > 245 && c.G > 245 && c.B > 245;
        // The pill reaches from x = 400 to 1000 and the circle from 1300 to 1500, so these
        // columns, at 340, 1060, 1240 and 1560, each lie 60 units outside an edge.
        foreach (float x in new[] { 700 - 300 - 60f, 700 + 300 + 60f, 1400 - 100 - 60f, 1400 + 100 + 60f })
        {
            int px = (int)(x * scale);
            // A narrow, tall block around the middle height, not a single pixel, so that a faint
            // streak running out from the shape's end is caught even if it is a few rows off.
            int dirty = p.Count(c => !White(c), px - 2, y - 40, px + 3, y + 40);
            Assert.True(dirty == 0, $"Beside the shapes at x = {x} (reference) the background should be clean; {dirty} pixels are not.");
        }
        // The circle spans y = 440 to 640. The rows tested are 380, which is 60 units above it,
        // and 710, which is 70 below.
        foreach (float yy in new[] { 540 - 100 - 60f, 540 + 100 + 70f })
        {
            int py = (int)(yy * scale), px = (int)(1400 * scale);
            int dirty = p.Count(c => !White(c), px - 40, py - 2, px + 40, py + 3);
            Assert.True(dirty == 0, $"Above and below the circle at y = {yy} (reference) the background should be clean; {dirty} pixels are not.");
        }
        // The shapes themselves are drawn.
        Assert.True(Picture.Near(p.At((int)(700 * scale), y), 27, 36, 48, 30));
        // Without these last checks an empty canvas would pass, as it is white everywhere.
        Assert.True(Picture.Near(p.At((int)(1400 * scale), y), 27, 36, 48, 30));
    }
}

/// <summary>
/// Checks that culling works within one big static mesh, which as a whole is always partly in view.
/// </summary>
public class StaticCellTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public StaticCellTests(WindowFixture window) => _window = window;

    [DisplayFact]
    public void A_large_static_mesh_is_cut_into_cells_and_what_lies_behind_the_camera_is_not_drawn()
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Scenes.Add("Long", scene =>
        {
            var cam = scene.CreateObject("Camera", new Vector3(0, 3, 0));
            // The far limit is well beyond the end of the road at 600 m, so distance cannot be
            // what leaves cells out; only the direction of view can.
            cam.AddComponent(new Camera { Far = 2000f });
            // One road mesh running 600 m ahead and 600 m behind the camera.
            var b = new MeshBuilder();
            // 240 boxes, each 5 m long and touching the next: i = -120 is centred at -597.5 and i
            // = 119 at 597.5, so the road runs from -600 to 600 with the camera over its middle.
            for (int i = -120; i < 120; i++) b.Box(new Vector3(0, -0.1f, i * 5f + 2.5f), new Vector3(8f, 0.2f, 5f), Palette.Asphalt);
            var road = scene.CreateObject("Road");
            road.IsStatic = true;
            road.AddComponent(new MeshRenderer { Mesh = b.Build("road"), SharedMaterial = Materials.Standard });
        });
        app.Start("Long");
        using var session = new WindowSession(app, app.Log, audio: false);
        Renderer.Run(session, 3);
        var stats = session.Scene.Stats;
        // Cutting into cells doesn't raise this count: one mesh with one material stays one batch,
        // and the cells show up in the culled count.
        Assert.Equal(1, stats.StaticBatches);
        Assert.True(stats.Culled >= 10, $"The cells behind the camera should be culled ({stats.Culled} were).");
        // A box has 12 triangles, so the whole road has 2880 and half of it 1440. The limit of
        // 2016 leaves room for cells that reach past the camera and are drawn whole.
        Assert.True(stats.Triangles < 240 * 12 * 0.7, $"About half the road should be drawn, {stats.Triangles} triangles were.");
        Assert.True(stats.Triangles > 0);
    }
}

/// <summary>
/// Follows a storage notice from the failing store to the card on the screen and away again.
/// </summary>
public class NoticeLookTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public NoticeLookTests(WindowFixture window) => _window = window;

    [DisplayFact]
    public void A_store_that_cannot_save_shows_its_notice_once_under_the_top_counters_and_it_goes()
    {
        _window.EnsureOpen();
        var dir = Path.Combine(Path.GetTempPath(), "busbay-notice-" + Guid.NewGuid().ToString("N"));
        // A plain file takes the path where the data folder should go, so the folder cannot be
        // created there. That brings about the failure without touching permissions.
        File.WriteAllText(dir, "a file where the data folder should be");
        try
        {
            var store = BusBay.Engine.Storage.SavedSettings.Open(dir, new BusBay.Engine.Core.Log());
            Assert.NotNull(store.Notice);
            // The app is built directly on the failing store with one nearly empty scene, so
            // nothing else on the screen can be mistaken for the card.
            var app = new BusBay.Engine.Core.App(store);
            app.Scenes.Add("Empty", s => s.CreateObject("nothing"));
            app.Start("Empty");
            using var session = new WindowSession(app, app.Log, audio: false);
            var shown = Renderer.Run(session, 3);
            Assert.True(session.Notices.Showing);
            // The card is dark with an amber edge, under the counters at the top, clear of the very top (the counters
            // and banners) and of the driving controls in the lower half.
            static bool Card(Color c) => Picture.Near(c, 43, 27, 20, 10);
            // The card must lie between an eighth and half of the height and fill at least a
            // fortieth of the window. The tight tolerance of 10 suits a flat colour and keeps
            // other dark pixels out of the count.
            int card = shown.Count(Card, 0, shown.Height / 8, shown.Width, shown.Height / 2);
            Assert.True(card > shown.Width * shown.Height / 40, $"only {card} pixels of the card");
            Assert.Equal(0, shown.Count(Card, 0, 0, shown.Width, shown.Height / 10));
            Assert.Equal(0, shown.Count(Card, 0, shown.Height / 2, shown.Width, shown.Height));
            Assert.True(shown.Count(c => Picture.Near(c, 255, 182, 39, 40), 0, shown.Height / 8, shown.Width, shown.Height / 2) > 40, "no amber mark or edge");
            // Gone after its time, and not shown again for the same notice.
            var later = Renderer.Run(session, 2, s => s.Notices.Update(store, BusBay.Desktop.Ui.NoticeOverlay.ShowSeconds + 1f));
            Assert.False(session.Notices.Showing);
            Assert.Equal(0, later.Count(Card));
        }
        finally
        {
            // The path holds a file, not a folder, so it is deleted as one. The session is
            // disposed on leaving the try block, before this runs.
            File.Delete(dir);
        }
    }
}

/// <summary>
/// Compares the two ways of lighting: where they must agree, and where only lighting per pixel is
/// right.
/// </summary>
public class LightingTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public LightingTests(WindowFixture window) => _window = window;

    /// <summary>A sunlit scene of flat-shaded meshes comes out the same lit per vertex as lit per pixel; only the
    /// rounding of the colours in between may differ.</summary>
    [DisplayFact]
    public void Sunlight_per_vertex_gives_the_picture_of_lighting_per_pixel()
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Ads.AutoCloseInterstitials = true;
        // The test ground holds still when the game's time does (the menus' backdrops move on real time).
        app.Start("TestGround");
        using var session = new WindowSession(app, app.Log, audio: false);
        // Game time stops before the first picture, so both pictures show the same moment and
        // differ only in the lighting. The thirty frames after it let the view settle.
        app.Clock.TimeScale = 0f;
        Renderer.Run(session, 30);
        var perVertex = Renderer.Run(session, 1);
        // Without this check and its counterpart below, both pictures could come from the same
        // path and the comparison would pass without testing anything.
        Assert.True(session.Scene.Stats.LitPerVertex, "a view without point lights is lit per vertex");
        session.Scene.PerVertexLighting = false;
        var perPixel = Renderer.Run(session, 1);
        Assert.False(session.Scene.Stats.LitPerVertex);

        long total = 0;
        int far = 0;
        for (int i = 0; i < perVertex.Pixels.Length; i++)
        {
            var a = perVertex.Pixels[i];
            var b = perPixel.Pixels[i];
            // The difference of a pixel is that of its worst channel: (100, 120, 90) against (103,
            // 118, 90) counts as 3. Alpha is left out.
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            total += d;
            if (d > 8) far++;
        }
        double mean = total / (double)perVertex.Pixels.Length;
        Assert.True(mean < 1.0, $"mean difference {mean:F2}");
        // The mean alone would hide a small patch that is badly wrong, so at most one pixel in two
        // hundred may be off by more than 8.
        Assert.True(far < perVertex.Pixels.Length / 200, $"{far} pixels differ by more than 8");
    }

    /// <summary>A lamp over the middle of one large ground quad: its light falls off across the face, which only
    /// lighting per pixel shows, so a view with a point light in reach is lit per pixel.</summary>
    [DisplayFact]
    public void A_point_light_in_the_middle_of_a_large_face_lights_its_middle()
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Scenes.Add("Lamp", scene =>
        {
            var cam = scene.CreateObject("Camera", new Vector3(0f, 30f, 0f));
            // A quarter turn about x swings the view from +z to straight down, so the camera looks
            // at the ground right below it and the lamp's spot falls in the middle of the picture.
            cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            cam.AddComponent(new Camera { FieldOfView = 60f, Background = Rgba.Black, Far = 100f });
            // Everything but the lamp is kept out of the way: the ambient light is weak and equal
            // from above and below, the fog starts beyond the camera's far limit of 100, and the
            // sun has no intensity.
            scene.Lighting.SkyAmbient = scene.Lighting.GroundAmbient = new Rgba(0.1f, 0.1f, 0.1f);
            scene.Lighting.FogStart = 500f;
            scene.Lighting.FogEnd = 600f;
            var sun = scene.CreateObject("Sun");
            sun.AddComponent(new Light { Kind = LightKind.Sun, Color = Rgba.White, Intensity = 0f });
            var b = new MeshBuilder();
            // The corners are about 57 from the lamp, far beyond its range of 12. Lit at its
            // corners only, the whole quad would stay dark, so a bright middle proves that the
            // light is worked out per pixel.
            b.Quad(new Vector3(-40f, 0f, -40f), new Vector3(-40f, 0f, 40f), new Vector3(40f, 0f, 40f), new Vector3(40f, 0f, -40f), Rgba.White);
            scene.CreateObject("Ground").AddComponent(new MeshRenderer { Mesh = b.Build("ground"), SharedMaterial = new Material("ground", Rgba.White) });
            scene.CreateObject("Lamp", new Vector3(0f, 3f, 0f)).AddComponent(new Light { Kind = LightKind.Point, Color = Rgba.White, Intensity = 2f, Range = 12f });
        });
        app.Start("Lamp");
        using var session = new WindowSession(app, app.Log, audio: false);
        var p = Renderer.Run(session, 3);
        Assert.False(session.Scene.Stats.LitPerVertex);
        var middle = p.At(p.Width / 2, p.Height / 2);
        var edge = p.At(p.Width / 2, 4);
        // Comparing the two spots, instead of asking for a fixed brightness, shows the falloff and
        // leaves the exact strength of the lamp open.
        Assert.True(middle.R > edge.R + 60, $"the middle ({middle.R}) is lit, the edge ({edge.R}) is not");
    }
}

/// <summary>
/// Follows meshes across a change of scene by way of the data the host attaches to them.
/// </summary>
public class UploadTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public UploadTests(WindowFixture window) => _window = window;

    /// <summary>At a scene switch the old scene's own meshes leave the driver before the new scene's go up, and a
    /// mesh both scenes draw (a bus, a prop) stays up and is not sent again.</summary>
    [DisplayFact]
    public void A_new_scene_lets_go_of_the_old_scenes_meshes_and_keeps_the_shared_ones()
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        var shared = new MeshBuilder();
        shared.Box(Vector3.Zero, Vector3.One, new Rgba(1f, 0f, 0f));
        // The meshes are built outside the scenes, so both scenes refer to the very same object. A
        // mesh built anew in each scene would be a different one and would have to be sent again.
        var sharedMesh = shared.Build("shared");
        var own = new MeshBuilder();
        own.Box(Vector3.Zero, Vector3.One, new Rgba(0f, 1f, 0f));
        var firstOnly = own.Build("first-only");
        var material = new Material("flat", Rgba.White, MaterialKind.Unlit);
        // Builds either scene: both have the camera and the shared cube, and a null extra leaves
        // out the second cube, so the scenes differ only in that mesh.
        void Scene(Scene scene, BusBay.Engine.Rendering.Mesh? extra)
        {
            scene.CreateObject("Camera", new Vector3(0f, 0f, -6f)).AddComponent(new Camera { FieldOfView = 60f });
            scene.CreateObject("Shared", new Vector3(-1f, 0f, 0f)).AddComponent(new MeshRenderer { Mesh = sharedMesh, SharedMaterial = material });
            if (extra is not null)
                scene.CreateObject("Own", new Vector3(1f, 0f, 0f)).AddComponent(new MeshRenderer { Mesh = extra, SharedMaterial = material });
        }
        app.Scenes.Add("First", s => Scene(s, firstOnly));
        app.Scenes.Add("Second", s => Scene(s, null));
        app.Start("First");
        using var session = new WindowSession(app, app.Log, audio: false);
        Renderer.Run(session, 2);
        // HostData is set once the mesh has been drawn. The reference is kept to compare with
        // after the switch.
        var sharedCopy = sharedMesh.HostData;
        Assert.NotNull(sharedCopy);
        Assert.NotNull(firstOnly.HostData);

        app.Scenes.Load("Second");
        // One frame only: it must already bring the new scene and drop the old mesh. With more
        // frames, an upload made during the switch could be gone from the count read at the end.
        Renderer.Run(session, 1);
        Assert.Equal("Second", app.Scenes.Active!.Name);
        Assert.Null(firstOnly.HostData);
        // The same object is required, not just any data: had the mesh been released and sent
        // again, HostData would be filled but with a new object.
        Assert.Same(sharedCopy, sharedMesh.HostData);
        Assert.Equal(0, session.Scene.Stats.Uploads);
    }
}
