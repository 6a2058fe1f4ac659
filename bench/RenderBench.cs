using System.Diagnostics;
using System.Numerics;
using BusBay.Desktop;
using BusBay.Desktop.Rendering;
using BusBay.Desktop.Ui;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.Storage;
using BusBay.Game;
using BusBay.Game.Content;
using Raylib_cs;
using Material = BusBay.Engine.Rendering.Material;
using Mesh = BusBay.Engine.Rendering.Mesh;

namespace BusBay.Bench;

/// <summary>
/// Frame times in a 1280 × 720 window with vsync off: 1,000 lit meshes drawn by the game's renderer (one call
/// each, instanced, and merged as static scenery), the same meshes drawn by plain Raylib calls one by one, an
/// empty frame, and the game's UI canvas on top.
/// </summary>
public static unsafe class RenderBench
{
    public const int Width = 1280;
    public const int Height = 720;
    public const int Meshes = 1000;
    private const int Warmup = 90;
    private const int Measured = 400;

    /// <summary>Opens the window and draws the real game's first frame; returns the time since the process started.</summary>
    public static double StartupToFirstFrame(Log log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Bus Bay bench");
        Raylib.SetTargetFPS(0);
        var app = BusBayGame.Create(SavedSettings.InMemory(), null, log);
        app.Start(0);
        using (var session = new WindowSession(app, log, audio: false))
        {
            session.Frame(1f / 60f);
            Raylib.EndDrawing();
        }
        return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    public static Dictionary<string, object> Run(Log log)
    {
        var result = new Dictionary<string, object>
        {
            ["window"] = $"{Width}x{Height}",
            ["vsync"] = false,
            ["meshes"] = Meshes,
        };

        result["empty_frame_ms"] = Measure(() => { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.SkyBlue); Raylib.EndDrawing(); });

        // The same thousand objects three ways through the game's renderer.
        var dynamicApp = SceneApp(log, isStatic: false, withUi: false);
        using (var s = new WindowSession(dynamicApp, log, audio: false))
        {
            s.Scene.Instancing = false;
            s.Scene.MergeStatic = false;
            result["ours_one_call_each_ms"] = MeasureSession(s, dynamicApp, ui: false, out var calls);
            result["ours_one_call_each_draw_calls"] = calls;
            s.Scene.Instancing = true;
            result["ours_instanced_ms"] = MeasureSession(s, dynamicApp, ui: false, out calls);
            result["ours_instanced_draw_calls"] = calls;
        }
        var staticApp = SceneApp(log, isStatic: true, withUi: true);
        using (var s = new WindowSession(staticApp, log, audio: false))
        {
            result["ours_static_merged_ms"] = MeasureSession(s, staticApp, ui: false, out var calls);
            result["ours_static_merged_draw_calls"] = calls;
            result["ours_static_merged_with_ui_ms"] = MeasureSession(s, staticApp, ui: true, out _);
            result["ui_elements"] = s.Ui.ElementsDrawn;
        }
        // The whole picture as in a level: merged scenery, the sky behind it and the UI on top.
        var fullApp = SceneApp(log, isStatic: true, withUi: true, sky: true);
        using (var s = new WindowSession(fullApp, log, audio: false))
            result["ours_static_merged_with_sky_and_ui_ms"] = MeasureSession(s, fullApp, ui: true, out _);
        var uiApp = SceneApp(log, isStatic: false, withUi: true);
        using (var s = new WindowSession(uiApp, log, audio: false))
        {
            s.Scene.Instancing = false;
            s.Scene.MergeStatic = false;
            result["ours_one_call_each_with_ui_ms"] = MeasureSession(s, uiApp, ui: true, out _);
        }

        // Where the time goes: the sky alone, the UI alone (and its CPU part).
        var skyApp = BusBayGame.Create(SavedSettings.InMemory(), null, log);
        skyApp.Scenes.Add("Sky", scene =>
        {
            scene.Skybox = Skies.Day();
            scene.CreateObject("Camera", new Vector3(0, 2, 0)).AddComponent(new Camera());
        });
        skyApp.Start("Sky");
        using (var s = new WindowSession(skyApp, log, audio: false))
            result["sky_only_ms"] = MeasureSession(s, skyApp, ui: false, out _);
        var uiOnly = BusBayGame.Create(SavedSettings.InMemory(), null, log);
        uiOnly.Scenes.Add("Ui", scene => BuildUi(scene));
        uiOnly.Start("Ui");
        using (var s = new WindowSession(uiOnly, log, audio: false))
        {
            result["ui_only_ms"] = MeasureSession(s, uiOnly, ui: true, out _);
            var scene = uiOnly.Scenes.Active!;
            var watch = new Stopwatch();
            var cpu = new double[200];
            for (int i = 0; i < cpu.Length; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.DarkGray);
                watch.Restart();
                s.Ui.Draw(uiOnly, scene);
                Rlgl.DrawRenderBatchActive();
                cpu[i] = watch.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
            }
            Array.Sort(cpu);
            result["ui_submit_ms_median"] = Round(cpu[cpu.Length / 2]);
        }

        result["raw_one_call_each_ms"] = RawRaylib();

        double raw = Median(result["raw_one_call_each_ms"]);
        result["ratio_one_call_each_to_raw"] = Round(Median(result["ours_one_call_each_ms"]) / raw);
        result["ratio_instanced_to_raw"] = Round(Median(result["ours_instanced_ms"]) / raw);
        result["ratio_static_merged_to_raw"] = Round(Median(result["ours_static_merged_ms"]) / raw);
        return result;
    }

    /// <summary>Every scene of the build list as the game runs it (step and draw), with its draw calls.</summary>
    public static Dictionary<string, object> Scenes(Log log)
    {
        var result = new Dictionary<string, object>();
        foreach (var name in BusBay.Desktop.Program.SceneNames())
        {
            var app = BusBayGame.Create(SavedSettings.InMemory(), null, log);
            app.Ads.AutoCloseInterstitials = true;
            BusBay.Desktop.Program.Apply(new LaunchOptions { Scene = name, Level = name == "RouteLevels" ? 0 : 1 });
            app.Start(name);
            using var s = new WindowSession(app, log, audio: false);
            for (int i = 0; i < 60; i++) { s.Frame(1f / 60f); Raylib.EndDrawing(); }
            var times = new double[180];
            var cpu = new double[180];
            var watch = new Stopwatch();
            for (int i = 0; i < times.Length; i++)
            {
                watch.Restart();
                s.Frame(1f / 60f);
                cpu[i] = watch.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            Array.Sort(cpu);
            result[name] = new Dictionary<string, object>
            {
                ["median_ms"] = Round(times[times.Length / 2]),
                ["p95_ms"] = Round(times[(int)(times.Length * 0.95)]),
                ["before_present_median_ms"] = Round(cpu[cpu.Length / 2]),
                ["draw_calls"] = s.Scene.Stats.DrawCalls,
                ["static_batches"] = s.Scene.Stats.StaticBatches,
                ["triangles"] = s.Scene.Stats.Triangles,
                ["culled"] = s.Scene.Stats.Culled,
                ["ui_elements"] = s.Ui.ElementsDrawn,
            };
        }
        return result;
    }

    public static void Close() => Raylib.CloseWindow();

    private static double Median(object stats) => (double)((Dictionary<string, object>)stats)["median"];

    /// <summary>A scene of <see cref="Meshes"/> lit objects using ten different meshes, all in view, and optionally
    /// a UI canvas of about forty elements.</summary>
    private static App SceneApp(Log log, bool isStatic, bool withUi, bool sky = false)
    {
        var app = BusBayGame.Create(SavedSettings.InMemory(), null, log);
        app.Scenes.Add("Bench", scene => BuildScene(scene, isStatic, withUi, sky));
        app.Start("Bench");
        return app;
    }

    private static readonly Lazy<Mesh[]> BenchMeshes = new(() =>
    {
        var meshes = new Mesh[10];
        for (int i = 0; i < meshes.Length; i++)
        {
            var b = new MeshBuilder();
            var color = Palette.Facades[i % Palette.Facades.Length];
            switch (i % 5)
            {
                case 0: b.Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), color); break;
                case 1: b.Cylinder(new Vector3(0, 0.6f, 0), 0.45f, 1.2f, 12, color); break;
                case 2: b.Cone(Vector3.Zero, 0.5f, 1.4f, 12, color); break;
                case 3: b.Sphere(new Vector3(0, 0.5f, 0), 0.5f, color); break;
                default: b.RoundedBox(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1.4f), 0.2f, color); break;
            }
            meshes[i] = b.Build("bench-" + i);
        }
        return meshes;
    });

    /// <summary>The bench scene; without <paramref name="sky"/> the background is a plain clear, as in the plain
    /// Raylib run, so the two compare like for like.</summary>
    public static void BuildScene(Scene scene, bool isStatic, bool withUi, bool sky)
    {
        if (sky) scene.Skybox = Skies.Day();
        var cam = scene.CreateObject("Main Camera", new Vector3(0, 34, -38));
        cam.Tag = "MainCamera";
        cam.Transform.LookAt(new Vector3(0, 0, 12));
        cam.AddComponent(new Camera { FieldOfView = 60f, Background = new Rgba(0.4f, 0.6f, 0.85f) });
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Sun, Intensity = 1.1f });

        var meshes = BenchMeshes.Value;
        var root = scene.CreateObject("Props");
        root.IsStatic = isStatic;
        var ground = new MeshBuilder();
        ground.Box(new Vector3(0, -0.5f, 10), new Vector3(120, 1, 80), Palette.Grass);
        var g = root.CreateChild("Ground");
        g.IsStatic = isStatic;
        g.AddComponent(new MeshRenderer { Mesh = ground.Build("bench-ground"), SharedMaterial = Materials.Standard });
        for (int i = 0; i < Meshes; i++)
        {
            int x = i % 40, z = i / 40;
            var o = root.CreateChild("Prop" + i, new Vector3(-39 + x * 2f, 0, -8 + z * 1.8f));
            o.IsStatic = isStatic;
            o.Transform.LocalRotation = MathX.Euler(0, i * 37 % 360, 0);
            o.AddComponent(new MeshRenderer { Mesh = meshes[i % meshes.Length], SharedMaterial = Materials.Standard });
        }

        if (withUi) BuildUi(scene);
    }

    /// <summary>A HUD-like canvas of about forty elements: panels, labels, icon buttons, buttons, a slider.</summary>
    public static void BuildUi(Scene scene)
    {
        var canvas = UiKit.Canvas(scene);
        UiKit.Panel(canvas, "Top", new Vector2(960, 70), new Vector2(1860, 110));
        UiKit.Label(canvas, "Coins", "1,250", new Vector2(300, 70), new Vector2(300, 80), 54f, Palette.Coin);
        UiKit.Picture(canvas, "Coin", Icons.Coin(), new Vector2(120, 70), new Vector2(80, 80));
        UiKit.Label(canvas, "Level", "LEVEL 12", new Vector2(960, 70), new Vector2(500, 80), 56f);
        UiKit.IconButton(canvas, "Pause", Icons.Pause(), new Vector2(1820, 70), 96f, ButtonStyle.Dark, "Bench.Pause", static () => { });
        for (int i = 0; i < 8; i++)
        {
            UiKit.Button(canvas, "B" + i, "BUTTON " + (i + 1), new Vector2(260 + i % 4 * 460, 820 + i / 4 * 140), new Vector2(400, 110),
                (ButtonStyle)(i % 6), "Bench.B" + i, static () => { }, i % 2 == 0 ? Icons.Play() : Icons.Gear());
        }
        for (int i = 0; i < 10; i++)
            UiKit.Label(canvas, "L" + i, "Label number " + i, new Vector2(200 + i % 5 * 380, 200 + i / 5 * 60), new Vector2(360, 50), 34f);
        var bar = UiKit.Panel(canvas, "Bar", new Vector2(960, 620), new Vector2(900, 40), Palette.PanelDark, 20f, false);
        bar.AddComponent(new BusBay.Engine.UI.Slider { Value = 0.6f });
    }

    private static Dictionary<string, object> MeasureSession(WindowSession s, App app, bool ui, out int drawCalls)
    {
        var scene = app.Scenes.Active;
        for (int i = 0; scene is null && i < 5; i++)
        {
            s.Frame(1f / 60f);
            Raylib.EndDrawing();
            scene = app.Scenes.Active;
        }
        var live = scene!;
        int calls = 0;
        var stats = Measure(() =>
        {
            Raylib.BeginDrawing();
            s.Scene.Draw(live, Width, Height);
            if (ui) s.Ui.Draw(app, live);
            Raylib.EndDrawing();
            calls = s.Scene.Stats.DrawCalls;
        });
        drawCalls = calls;
        return stats;
    }

    /// <summary>The same thousand objects through plain Raylib: one upload per mesh, one DrawMesh per object.</summary>
    private static Dictionary<string, object> RawRaylib()
    {
        var meshes = BenchMeshes.Value;
        var uploaded = new Raylib_cs.Mesh[meshes.Length];
        for (int i = 0; i < meshes.Length; i++) uploaded[i] = Upload(meshes[i]);
        var material = Raylib.LoadMaterialDefault();
        var transforms = new Matrix4x4[Meshes];
        for (int i = 0; i < Meshes; i++)
        {
            int x = i % 40, z = i / 40;
            // Raylib's frame is the game's with z mirrored; its matrices are for column vectors.
            transforms[i] = Raymath.MatrixMultiply(Raymath.MatrixRotateY(-(i * 37 % 360) * MathX.Deg2Rad),
                Raymath.MatrixTranslate(-39 + x * 2f, 0, -(-8 + z * 1.8f)));
        }
        var camera = new Camera3D(new Vector3(0, 34, 38), new Vector3(0, 0, -12), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var stats = Measure(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < Meshes; i++) Raylib.DrawMesh(uploaded[i % uploaded.Length], material, transforms[i]);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        });
        foreach (var m in uploaded) Raylib.UnloadMesh(m);
        return stats;
    }

    private static Raylib_cs.Mesh Upload(Mesh source)
    {
        int n = source.Indices.Length;
        var mesh = new Raylib_cs.Mesh(n, n / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var v = mesh.VerticesAs<Vector3>();
        var nn = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        for (int i = 0; i < n; i++)
        {
            int k = source.Indices[i];
            var p = source.Positions[k];
            v[i] = new Vector3(p.X, p.Y, -p.Z);
            var q = source.Normals[k];
            nn[i] = new Vector3(q.X, q.Y, -q.Z);
            c[i] = SceneRenderer.ToColor(source.Colors[k]);
        }
        // Mirroring turns the winding around: swap two corners of every triangle.
        for (int i = 0; i + 2 < n; i += 3)
        {
            (v[i + 1], v[i + 2]) = (v[i + 2], v[i + 1]);
            (nn[i + 1], nn[i + 2]) = (nn[i + 2], nn[i + 1]);
            (c[i + 1], c[i + 2]) = (c[i + 2], c[i + 1]);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Dictionary<string, object> Measure(Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        var times = new double[Measured];
        var watch = new Stopwatch();
        for (int i = 0; i < Measured; i++)
        {
            watch.Restart();
            frame();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return new Dictionary<string, object>
        {
            ["median"] = Round(times[Measured / 2]),
            ["p95"] = Round(times[(int)(Measured * 0.95)]),
        };
    }

    private static double Round(double v) => Math.Round(v, 3);
}
