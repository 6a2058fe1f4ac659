using System.Diagnostics;
using System.Numerics;
using BusBay.Bench.Interop;
using BusBay.Desktop;
using BusBay.Desktop.Rendering;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using Raylib_cs;
using Mesh = BusBay.Engine.Rendering.Mesh;

namespace BusBay.Bench;

/// <summary>
/// Frame times in a window (1280 × 720 unless asked otherwise) with vsync off: every scene of the build list as the
/// game runs it (step, draw, present), plain Raylib drawing the heaviest scene's meshes one call each, and a frame
/// that only clears.
/// </summary>
public sealed unsafe class RenderBench
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The window's size now (the probe and the tour draw at it too).</summary>
    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Triangles between the renderer's hand-overs to the driver, when the command line sets it (--flush N,
    /// 0 for none), to weigh them; otherwise the game's own.</summary>
    public static int? TrianglesPerFlush { get; set; }

    /// <summary>The size asked for on the command line, for the windows the bench opens.</summary>
    public static (int Width, int Height) Size
    {
        get => (Width, Height);
        set => (Width, Height) = value;
    }
    private const int Warmup = 90;
    private const int Measured = 240;

    private readonly Log _log;
    private string _heaviest = "";
    private int _heaviestMeshes = -1;

    /// <summary>Per scene: draw calls, triangles, UI elements, the part of the frame before presenting.</summary>
    public Dictionary<string, object> Detail { get; } = new();

    public RenderBench(Log log, int width = DefaultWidth, int height = DefaultHeight)
    {
        _log = log;
        Width = width;
        Height = height;
        // A session per scene in one process: rasterise the fonts once.
        BusBay.Desktop.Ui.UiRenderer.KeepFontAtlases = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Bus Bay bench");
        Raylib.SetTargetFPS(0);
    }

    /// <summary>Makes the window <paramref name="width"/> × <paramref name="height"/> and waits until it is.</summary>
    public bool Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 120 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
        return Width == width && Height == height;
    }

    /// <summary>Parses "WxH" (e.g. 1920x1080).</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
               && width is >= 160 and <= 16_384 && height is >= 120 and <= 16_384;
    }

    public void Close() => Raylib.CloseWindow();

    /// <summary>Every scene as the game runs it, the level scenes driven by their autopilot, with the render scale
    /// of the player's setting <paramref name="renderScale"/> (0 = auto, the game's default; 50–100 = fixed). On auto
    /// the lowest scale it chose while measured is reported too.</summary>
    public Dictionary<string, object> Scenes(List<string> names, int renderScale = 0, string detailSuffix = "")
    {
        var result = new Dictionary<string, object>();
        foreach (var name in names)
        {
            var app = SceneBench.NewApp(name, _log);
            app.Store.SetInt(BusBay.Game.State.PictureSettings.RenderScaleKey, renderScale);
            using var s = new WindowSession(app, _log, audio: false);
            if (TrianglesPerFlush is int flush) s.Scene.TrianglesPerFlush = flush;
            for (int i = 0; i < Warmup; i++) { s.Frame(1f / 60f); s.Present(); }
            s.Governor.ResetLowest();
            var times = new double[Measured];
            var cpu = new double[Measured];
            var split = new double[6, Measured];
            float lowest = s.RenderScale;
            var scales = new double[Measured];
            int paints = s.Ui.PicturePaints;
            for (int i = 0; i < Measured; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                s.Frame(1f / 60f);
                cpu[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                s.Present();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                lowest = MathF.Min(lowest, s.RenderScale);
                scales[i] = s.RenderScale;
                var f = s.Split;
                split[0, i] = f.StepMs; split[1, i] = f.WorldMs; split[2, i] = f.StretchMs;
                split[3, i] = f.InsetsMs; split[4, i] = f.InterfaceMs; split[5, i] = f.PresentMs;
            }
            Array.Sort(times);
            Array.Sort(cpu);
            Array.Sort(scales);
            var figures = new Dictionary<string, object>
            {
                ["ms_median"] = Round(times[Measured / 2]),
                ["ms_p95"] = Round(times[(int)(Measured * 0.95)]),
            };
            if (renderScale == 0) figures["render_scale_min"] = Math.Round(lowest, 2);
            result[name] = figures;
            var scene = app.Scenes.Active;
            int meshes = scene is null ? 0 : CollectMeshes(scene).Count;
            if (meshes > _heaviestMeshes) { _heaviestMeshes = meshes; _heaviest = name; }
            Detail[name + detailSuffix] = new Dictionary<string, object>
            {
                ["ms_max"] = Round(times[^1]),
                // The scale most frames were drawn at, and the highest (on auto they move; fixed, they are one).
                ["render_scale_median"] = Math.Round(scales[Measured / 2], 2),
                ["render_scale_max"] = Math.Round(scales[^1], 2),
                ["before_present_median_ms"] = Round(cpu[Measured / 2]),
                ["split_median_ms"] = SplitMedians(split),
                ["draw_calls"] = s.Scene.Stats.DrawCalls,
                ["static_batches"] = s.Scene.Stats.StaticBatches,
                ["triangles"] = s.Scene.Stats.Triangles,
                ["culled"] = s.Scene.Stats.Culled,
                ["draws_lit_per_pixel"] = s.Scene.Stats.PixelLitDraws,
                ["draws_with_cut"] = s.Scene.Stats.CutDraws,
                ["flushes"] = s.Scene.Stats.Flushes,
                ["inset_draw_calls"] = s.Insets.DrawCalls,
                ["inset_triangles"] = s.Insets.Triangles,
                ["ui_elements"] = s.Ui.ElementsDrawn,
                ["ui_elements_from_kept_picture"] = s.Ui.DrawnFromPicture,
                ["ui_picture_paints"] = s.Ui.PicturePaints - paints,
                ["mesh_renderers"] = meshes,
                ["active_scene_at_end"] = scene?.Name ?? "",
            };
        }
        return result;
    }

    /// <summary>
    /// What the wing mirrors cost: the level scenes run with the mirrors on, then off (the saved switch the player
    /// sets), then with no inset at all (no map either), in alternating blocks of frames so a change in the machine's
    /// load falls on all three alike, at the full render scale. Frame time medians in ms, and the insets drawn per
    /// frame.
    /// </summary>
    public Dictionary<string, object> Mirrors(List<string> names)
    {
        const string key = BusBay.Game.Aids.DriverAids.MirrorsOffKey;
        Variant[] modes =
        [
            new("on", static _ => { }, static _ => { }),
            new("off", static s => s.App.Store.SetInt(key, 1), static s => s.App.Store.SetInt(key, 0)),
            new("none", static s => { s.App.Store.SetInt(key, 1); s.Insets.Enabled = false; },
                static s => { s.App.Store.SetInt(key, 0); s.Insets.Enabled = true; }),
        ];
        var result = new Dictionary<string, object>();
        foreach (var name in names)
        {
            // At a fixed full scale: the automatic one would answer the mirrors' cost by drawing fewer pixels.
            var w = Alternate(name, 100, modes, block: 40, blocks: 6);
            double mOn = Median(w[0].Times), mOff = Median(w[1].Times), mNone = Median(w[2].Times);
            result[name] = new Dictionary<string, object>
            {
                ["mirrors_on_ms_median"] = Round(mOn),
                ["mirrors_off_ms_median"] = Round(mOff),
                ["no_insets_ms_median"] = Round(mNone),
                ["mirrors_cost_ms"] = Round(mOn - mOff),
                ["insets_drawn_mirrors_on"] = w[0].InsetsDrawn,
                ["insets_drawn_mirrors_off"] = w[1].InsetsDrawn,
            };
        }
        return result;
    }

    /// <summary>A change to how a session draws, weighed against the others by <see cref="Weigh"/>.</summary>
    public sealed record Variant(string Name, Action<WindowSession> Apply, Action<WindowSession> Undo);

    /// <summary>
    /// What parts of the frame cost, or what a change buys: the scenes at a fixed render scale drawn with each
    /// variant in turn, in alternating blocks of frames so a change in the machine's load falls on every variant
    /// alike. Frame time medians in ms, and the main view's hand-overs to the driver.
    /// </summary>
    public Dictionary<string, object> Weigh(List<string> names, int renderScale, IReadOnlyList<Variant> variants)
    {
        var result = new Dictionary<string, object>();
        foreach (var name in names)
        {
            var w = Alternate(name, renderScale, variants, block: 30, blocks: 8);
            var figures = new Dictionary<string, object>();
            for (int v = 0; v < variants.Count; v++)
            {
                figures[variants[v].Name + "_ms_median"] = Round(Median(w[v].Times));
                figures[variants[v].Name + "_flushes"] = w[v].Flushes;
            }
            result[name] = figures;
        }
        return result;
    }

    /// <summary>What one variant's frames took, and what the last of them handed over and drew of the insets.</summary>
    private sealed record Weighed(List<double> Times, int Flushes, int InsetsDrawn);

    /// <summary>One scene at a fixed render scale drawn with each variant in turn, <paramref name="blocks"/> times
    /// over, <paramref name="block"/> frames at a time (after a frame for the change to take effect), the order of
    /// the variants turned round every other time.</summary>
    private Weighed[] Alternate(string name, int renderScale, IReadOnlyList<Variant> variants, int block, int blocks)
    {
        var app = SceneBench.NewApp(name, _log);
        app.Store.SetInt(BusBay.Game.State.PictureSettings.RenderScaleKey, renderScale);
        using var s = new WindowSession(app, _log, audio: false);
        for (int i = 0; i < Warmup; i++) { s.Frame(1f / 60f); s.Present(); }
        var times = variants.Select(_ => new List<double>()).ToArray();
        var flushes = new int[variants.Count];
        var drawn = new int[variants.Count];
        for (int b = 0; b < blocks; b++)
        {
            // Every other round goes through the variants backwards: whatever favours the first block of a round
            // (the autopilot's course, the insets' turns) falls on each variant alike.
            for (int k = 0; k < variants.Count; k++)
            {
                int v = b % 2 == 0 ? k : variants.Count - 1 - k;
                variants[v].Apply(s);
                s.Frame(1f / 60f);
                s.Present();
                for (int i = 0; i < block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    s.Frame(1f / 60f);
                    s.Present();
                    times[v].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    flushes[v] = s.Scene.Stats.Flushes;
                    drawn[v] = Math.Max(drawn[v], s.Insets.Drawn);
                }
                variants[v].Undo(s);
            }
        }
        return variants.Select((_, v) => new Weighed(times[v], flushes[v], drawn[v])).ToArray();
    }

    /// <summary>The median of each part of the frame (see <see cref="FrameSplit"/>).</summary>
    private static Dictionary<string, object> SplitMedians(double[,] split)
    {
        string[] names = ["step", "world", "stretch", "insets", "interface", "present"];
        var result = new Dictionary<string, object>();
        var row = new double[split.GetLength(1)];
        for (int p = 0; p < names.Length; p++)
        {
            for (int i = 0; i < row.Length; i++) row[i] = split[p, i];
            Array.Sort(row);
            result[names[p]] = Round(row[row.Length / 2]);
        }
        return result;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values[values.Count / 2];
    }

    /// <summary>A frame that only clears the screen and presents it.</summary>
    public Dictionary<string, object> EmptyFrame()
    {
        var times = Measure(static () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.SkyBlue); Raylib.EndDrawing(); });
        return new Dictionary<string, object> { ["ms_median"] = times.Median, ["ms_p95"] = times.P95 };
    }

    /// <summary>The heaviest scene (most mesh renderers) drawn by plain Raylib: every mesh uploaded once as it is,
    /// one DrawMesh call per renderer with the default material, from the scene's camera.</summary>
    public Dictionary<string, object> RawBaseline()
    {
        var app = SceneBench.NewApp(_heaviest, _log);
        using (var s = new WindowSession(app, _log, audio: false))
            for (int i = 0; i < Warmup; i++) { s.Frame(1f / 60f); s.Present(); }
        var scene = app.Scenes.Active!;
        var renderers = CollectMeshes(scene);
        var uploaded = new Dictionary<Mesh, Raylib_cs.Mesh>();
        var meshes = new Raylib_cs.Mesh[renderers.Count];
        var transforms = new Matrix4x4[renderers.Count];
        long triangles = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mesh = renderers[i].Mesh!;
            if (!uploaded.TryGetValue(mesh, out var gpu)) uploaded[mesh] = gpu = Upload(mesh);
            meshes[i] = gpu;
            triangles += mesh.Indices.Length / 3;
            // The display's frame is the game's with z mirrored; Raylib's matrices are for column vectors.
            var world = SceneRenderer.Mirror * renderers[i].Owner.Transform.WorldMatrix * SceneRenderer.Mirror;
            transforms[i] = Matrix4x4.Transpose(world);
        }
        var cam = scene.RenderCamera!;
        var pos = cam.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        var up = Vector3.Transform(MathX.Up, cam.Transform.Rotation);
        static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
        var camera = new Camera3D(M(pos), M(pos + forward), M(up), cam.FieldOfView, CameraProjection.Perspective);
        var material = Raylib.LoadMaterialDefault();
        var times = Measure(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < meshes.Length; i++) Raylib.DrawMesh(meshes[i], material, transforms[i]);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        });
        if (Environment.GetEnvironmentVariable("BUSBAY_BENCH_RAW_SHOT") is { Length: > 0 } shot)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < meshes.Length; i++) Raylib.DrawMesh(meshes[i], material, transforms[i]);
            Raylib.EndMode3D();
            Screenshots.SaveCurrent(shot, _log);
            Raylib.EndDrawing();
        }
        foreach (var m in uploaded.Values) Raylib.UnloadMesh(m);
        return new Dictionary<string, object>
        {
            ["ms_median"] = times.Median,
            ["ms_p95"] = times.P95,
            ["scene"] = _heaviest,
            ["draw_calls"] = meshes.Length,
            ["distinct_meshes"] = uploaded.Count,
            ["triangles"] = triangles,
        };
    }

    /// <summary>The scene's drawn meshes: renderers active in the hierarchy with a mesh and a non-sky material.</summary>
    private static List<MeshRenderer> CollectMeshes(Scene scene)
    {
        var list = new List<MeshRenderer>();
        foreach (var o in scene.AllObjects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is MeshRenderer { Enabled: true, Mesh: { } m } r && m.Indices.Length > 0 && r.DrawnMaterial.Kind != MaterialKind.Sky)
                    list.Add(r);
        }
        return list;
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

    private static (double Median, double P95) Measure(Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        var times = new double[Measured * 2];
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return (Round(times[times.Length / 2]), Round(times[(int)(times.Length * 0.95)]));
    }

    private static double Round(double v) => Math.Round(v, 3);
}

/// <summary>Where a scene's frame goes: the whole frame, without the sky, without the UI, the UI alone.</summary>
public static class RenderProbe
{
    public static int Run(string[] names, bool cpuOnly)
    {
        var log = new Log();
        var bench = new RenderBench(log, RenderBench.Width, RenderBench.Height);
        var result = new Dictionary<string, object>();
        foreach (var name in names)
        {
            var app = SceneBench.NewApp(name, log);
            app.Store.SetInt(BusBay.Game.State.PictureSettings.RenderScaleKey, 100);
            using var s = new WindowSession(app, log, audio: false);
            for (int i = 0; i < 90; i++) { s.Frame(1f / 60f); s.Present(); }
            var scene = app.Scenes.Active!;
            double Part(bool sky, bool world, bool ui)
            {
                s.Scene.DrawSky = sky;
                var t = new double[150];
                for (int i = 0; i < t.Length; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    if (world) s.Scene.Draw(scene, RenderBench.Width, RenderBench.Height); else Raylib.ClearBackground(Color.SkyBlue);
                    if (ui) s.Ui.Draw(app, scene);
                    Raylib.EndDrawing();
                    t[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                s.Scene.DrawSky = true;
                Array.Sort(t);
                return Math.Round(t[t.Length / 2], 2);
            }
            // Processor time rather than the clock: the drawing thread's own and the whole process's (the software
            // rasteriser's threads too), per frame. Far less swayed by other work on the machine than frame times.
            (double Thread, double Process) Cpu(bool world = true, bool ui = true, bool sky = true)
            {
                s.Scene.DrawSky = sky;
                const int n = 150;
                double th0 = CpuClock.ThreadMs(), pr0 = CpuClock.ProcessMs();
                for (int i = 0; i < n; i++)
                {
                    Raylib.BeginDrawing();
                    if (world) s.Scene.Draw(scene, RenderBench.Width, RenderBench.Height); else Raylib.ClearBackground(Color.SkyBlue);
                    if (ui) s.Ui.Draw(app, scene);
                    Raylib.EndDrawing();
                }
                s.Scene.DrawSky = true;
                return (Math.Round((CpuClock.ThreadMs() - th0) / n, 2), Math.Round((CpuClock.ProcessMs() - pr0) / n, 2));
            }
            var cpu = Cpu();
            if (cpuOnly)
            {
                result[name] = new Dictionary<string, object>
                {
                    ["cpu_thread_ms"] = cpu.Thread, ["cpu_process_ms"] = cpu.Process, ["triangles"] = s.Scene.Stats.Triangles,
                    ["ui_elements"] = s.Ui.ElementsDrawn, ["ui_from_picture"] = s.Ui.DrawnFromPicture,
                    ["world_only"] = Cpu(ui: false).ToString(), ["world_no_sky"] = Cpu(ui: false, sky: false).ToString(),
                    ["ui_only"] = Cpu(world: false).ToString(), ["clear_only"] = Cpu(world: false, ui: false).ToString(),
                };
                continue;
            }
            result[name] = new Dictionary<string, object>
            {
                ["cpu_thread_ms"] = cpu.Thread,
                ["cpu_process_ms"] = cpu.Process,
                ["full"] = Part(true, true, true),
                ["no_sky"] = Part(false, true, true),
                ["no_ui"] = Part(true, true, false),
                ["world_no_sky_no_ui"] = Part(false, true, false),
                ["ui_only"] = Part(true, false, true),
                ["clear_only"] = Part(true, false, false),
                ["ui_cpu_ms"] = UiCpu(),
                ["full_ui_direct"] = Direct(),
                ["triangles"] = s.Scene.Stats.Triangles,
                ["full_no_fog_cull"] = NoFogCull(),
                ["triangles_no_fog_cull"] = s.Scene.Stats.Triangles,
            };
            double Direct()
            {
                s.Ui.KeepStill = false;
                double v = Part(true, true, true);
                s.Ui.KeepStill = true;
                return v;
            }
            double NoFogCull()
            {
                s.Scene.FogCulling = false;
                double v = Part(true, true, true);
                s.Scene.FogCulling = true;
                return v;
            }
            double UiCpu()
            {
                var t = new double[150];
                for (int i = 0; i < t.Length; i++)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.SkyBlue);
                    long t0 = Stopwatch.GetTimestamp();
                    s.Ui.Draw(app, scene);
                    t[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    Raylib.EndDrawing();
                }
                Array.Sort(t);
                return Math.Round(t[t.Length / 2], 2);
            }
        }
        bench.Close();
        Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(result));
        return 0;
    }
}

/// <summary><c>--scales SCENE...</c>: each scene drawn as the game draws it at fixed render scales from 100 % down to
/// 50 %: the median frame and the processor time of the whole process per frame (the rasteriser's threads too), which
/// a busy machine sways far less than the clock.</summary>
public static class ScaleProbe
{
    private static readonly int[] Percents = { 100, 90, 80, 70, 60, 50 };

    public static int Run(string[] names)
    {
        var log = new Log();
        var bench = new RenderBench(log, RenderBench.Width, RenderBench.Height);
        var result = new Dictionary<string, object>();
        foreach (var name in names)
        {
            var app = SceneBench.NewApp(name, log);
            using var s = new WindowSession(app, log, audio: false);
            var rows = new Dictionary<string, object>();
            foreach (int percent in Percents)
            {
                app.Store.SetInt(BusBay.Game.State.PictureSettings.RenderScaleKey, percent);
                for (int i = 0; i < 40; i++) { s.Frame(1f / 60f); s.Present(); }
                const int n = 120;
                var t = new double[n];
                double pr0 = CpuClock.ProcessMs();
                for (int i = 0; i < n; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    s.Frame(1f / 60f);
                    s.Present();
                    t[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                double cpu = (CpuClock.ProcessMs() - pr0) / n;
                Array.Sort(t);
                rows[percent + "%"] = new Dictionary<string, object> { ["ms_median"] = Math.Round(t[n / 2], 2), ["cpu_process_ms"] = Math.Round(cpu, 2) };
            }
            result[name] = rows;
        }
        bench.Close();
        Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(result));
        return 0;
    }
}
