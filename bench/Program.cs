using System.Text.Json;
using BusBay.Engine.Core;

namespace BusBay.Bench;

/// <summary>
/// Runs the benchmarks and prints their results as one JSON object. Two small modes run as child processes of the
/// full run: <c>--raw-window</c> (a bare window that draws one frame, for the cold start-up baseline) and
/// <c>--tour</c> (the game through all its scenes in a window, printing its peak resident memory).
/// </summary>
public static class Program
{
    public const int LargeWidth = 1920;
    public const int LargeHeight = 1080;
    /// <summary>The scenes with wing mirrors, where their cost is weighed.</summary>
    private static readonly List<string> MirrorScenes = new() { BusBay.Game.Scenes.BuildList.ParkingLevels, BusBay.Game.Scenes.BuildList.RouteLevels };

    /// <summary>Takes "--scale N" (a percent from 50 to 100) out of the arguments into <paramref name="scale"/>, if it
    /// is there; false, with the reason written, when N is not such a percent.</summary>
    private static bool TakeScale(List<string> names, ref int scale)
    {
        int at = names.IndexOf("--scale");
        if (at < 0) return true;
        if (at + 1 >= names.Count || !int.TryParse(names[at + 1], out scale) || scale is < 50 or > 100)
        {
            Console.Error.WriteLine("--scale needs a percent from 50 to 100.");
            return false;
        }
        names.RemoveRange(at, 2);
        return true;
    }

    /// <summary>The changes <c>--weigh</c> can set against each other.</summary>
    private static readonly Dictionary<string, RenderBench.Variant> Variants = new RenderBench.Variant[]
    {
        new("as_is", static _ => { }, static _ => { }),
        // Changes nothing: weighed against as_is, it shows how far two runs of the same frame differ.
        new("same", static _ => { }, static _ => { }),
        new("no_flush", static s => s.Scene.TrianglesPerFlush = 0,
            static s => s.Scene.TrianglesPerFlush = BusBay.Desktop.Rendering.SceneRenderer.DefaultTrianglesPerFlush),
        new("flush_8192", static s => s.Scene.TrianglesPerFlush = 8192,
            static s => s.Scene.TrianglesPerFlush = BusBay.Desktop.Rendering.SceneRenderer.DefaultTrianglesPerFlush),
        new("no_sky", static s => s.Scene.DrawSky = false, static s => s.Scene.DrawSky = true),
        new("no_insets", static s => s.Insets.Enabled = false, static s => s.Insets.Enabled = true),
        new("no_mirrors", static s => s.App.Store.SetInt(BusBay.Game.Aids.DriverAids.MirrorsOffKey, 1),
            static s => s.App.Store.SetInt(BusBay.Game.Aids.DriverAids.MirrorsOffKey, 0)),
        new("ui_direct", static s => s.Ui.KeepStill = false, static s => s.Ui.KeepStill = true),
    }.ToDictionary(v => v.Name);

    public static int Main(string[] args)
    {
        // --size WxH, anywhere: the window size of the render runs (the full run's first pass, --render, --probe).
        int width = RenderBench.DefaultWidth, height = RenderBench.DefaultHeight;
        int at = Array.IndexOf(args, "--size");
        if (at >= 0)
        {
            if (at + 1 >= args.Length || !RenderBench.TryParseSize(args[at + 1], out width, out height))
            {
                Console.Error.WriteLine("--size needs a window size such as 1920x1080.");
                return 2;
            }
            args = [.. args[..at], .. args[(at + 2)..]];
        }
        RenderBench.Size = (width, height);
        // --flush N, anywhere: triangles between the renderer's hand-overs to the driver in the render runs.
        int fl = Array.IndexOf(args, "--flush");
        if (fl >= 0)
        {
            if (fl + 1 >= args.Length || !int.TryParse(args[fl + 1], out int flush) || flush < 0)
            {
                Console.Error.WriteLine("--flush needs a number of triangles (0 for none).");
                return 2;
            }
            RenderBench.TrianglesPerFlush = flush;
            args = [.. args[..fl], .. args[(fl + 2)..]];
        }
        if (args.Length > 0 && args[0] == StartupBench.RawWindowMode) return StartupBench.RawWindow();
        if (args.Length > 0 && args[0] == StartupBench.TourMode) return StartupBench.Tour();
        if (args.Length > 0 && args[0] == VehicleBench.FeelMode)
        {
            Console.WriteLine(JsonSerializer.Serialize(new { vehicle_feel = VehicleBench.Feel() }));
            return 0;
        }
        if (args.Length > 0 && args[0] == ParBench.Mode) return ParBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == ParBench.ChildMode) return ParBench.RunChild(args[1..]);
        if (args.Length > 0 && args[0] == DifficultyBench.Mode) return DifficultyBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == DifficultyBench.ChildMode) return DifficultyBench.RunChild(args[1..]);
        if (args.Length > 0 && args[0] == ShotsBench.Mode) return ShotsBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--probe") return RenderProbe.Run(args[1..], cpuOnly: false);
        if (args.Length > 0 && args[0] == "--cpu") return RenderProbe.Run(args[1..], cpuOnly: true);
        if (args.Length > 0 && args[0] == "--scales") return ScaleProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--meshes") return MeshList.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--census") return Census.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--render")
        {
            var bench = new RenderBench(new Log(), width, height);
            var names = args[1..].ToList();
            // --scale N (50-100) measures that fixed scale instead of auto.
            int fixedScale = 0;
            if (!TakeScale(names, ref fixedScale)) return 2;
            var scenesOnly = bench.Scenes(names, fixedScale);
            var full = bench.Scenes(names, renderScale: 100, detailSuffix: "@100%");
            bench.Close();
            Console.WriteLine(JsonSerializer.Serialize(new { size = $"{width}x{height}", render = scenesOnly, render_full_scale = full, detail = bench.Detail }));
            return 0;
        }
        if (args.Length > 0 && args[0] == "--weigh")
        {
            // --weigh [--scale N] VARIANT,VARIANT,... SCENE...: the variants drawn in alternating blocks.
            var names = args[1..].ToList();
            int scale = 60;
            if (!TakeScale(names, ref scale)) return 2;
            if (names.Count == 0)
            {
                Console.Error.WriteLine($"--weigh needs variants, from: {string.Join(", ", Variants.Keys)}.");
                return 2;
            }
            var chosen = new List<RenderBench.Variant>();
            foreach (var v in names[0].Split(','))
            {
                if (!Variants.TryGetValue(v, out var variant))
                {
                    Console.Error.WriteLine($"No variant \"{v}\"; there are: {string.Join(", ", Variants.Keys)}.");
                    return 2;
                }
                chosen.Add(variant);
            }
            names.RemoveAt(0);
            var bench = new RenderBench(new Log(), width, height);
            var weighed = bench.Weigh(names.Count > 0 ? names : MirrorScenes, scale, chosen);
            bench.Close();
            Console.WriteLine(JsonSerializer.Serialize(new { size = $"{width}x{height}", scale, weighed }));
            return 0;
        }
        if (args.Length > 0 && args[0] == "--mirrors")
        {
            var bench = new RenderBench(new Log(), width, height);
            var mirrors = bench.Mirrors(args.Length > 1 ? args[1..].ToList() : MirrorScenes);
            bench.Close();
            Console.WriteLine(JsonSerializer.Serialize(new { mirrors }));
            return 0;
        }
        if (args.Length > 0 && args[0] == "--recorder")
        {
            Console.WriteLine(JsonSerializer.Serialize(new { recorder = RecorderBench.Run() }));
            return 0;
        }
        if (args.Length > 0 && args[0] == "--builds")
        {
            // Only the scene build times (and how long the level catalogue takes to be read), first in the process
            // and again: a quick way to compare two builds of the game on one machine.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int levels = BusBay.Game.Content.LevelCatalog.Game.ParkingCount + BusBay.Game.Content.LevelCatalog.Game.RouteCount;
            double catalogue = Math.Round(clock.Elapsed.TotalMilliseconds, 1);
            var buildLog = new Log();
            var cold = SceneBench.BuildTimes(BusBay.Desktop.Program.SceneNames(), buildLog, out var again);
            Console.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["catalogue_ms"] = catalogue, ["levels"] = levels, ["scene_build_ms"] = cold, ["scene_build_ms_warm"] = again,
            }, new JsonSerializerOptions { WriteIndented = true }));
            return 0;
        }
        if (args.Length > 0 && args[0] == "--sim")
        {
            Console.WriteLine(JsonSerializer.Serialize(SceneBench.Simulation(args[1..].ToList(), new Log())));
            return 0;
        }

        var log = new Log();
        var result = new Dictionary<string, object>();
        bool display = !OperatingSystem.IsLinux()
                       || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                       || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var scenes = BusBay.Desktop.Program.SceneNames();

        // Build times first, while the process is cold: the first build of each scene is what a player waits for.
        var builds = SceneBench.BuildTimes(scenes, log, out var warmBuilds);
        result["sim"] = SceneBench.Simulation(scenes, log);
        if (display)
        {
            var render = new RenderBench(log, width, height);
            // The first pass at the game's own scale (auto), then the same at the window's full resolution.
            result["render"] = render.Scenes(scenes);
            result["render_full_scale"] = render.Scenes(scenes, renderScale: 100, detailSuffix: "@100%");
            result["raw_baseline"] = render.RawBaseline();
            result["mirrors"] = render.Mirrors(MirrorScenes);
            result["empty_frame"] = render.EmptyFrame();
            string large = $"render_{LargeWidth}x{LargeHeight}";
            if (render.Resize(LargeWidth, LargeHeight))
            {
                result[large] = render.Scenes(scenes, detailSuffix: "@" + LargeWidth);
                result[large + "_full_scale"] = render.Scenes(scenes, renderScale: 100, detailSuffix: "@" + LargeWidth + "@100%");
            }
            else
            {
                result[large] = new Dictionary<string, object> { ["skipped"] = $"the screen holds no {LargeWidth}x{LargeHeight} window (run under xvfb-run -s \"-screen 0 {LargeWidth}x{LargeHeight}x24\")" };
            }
            render.Close();
            // Child processes last, so this process's window is gone while they open theirs.
            result["startup_ms_to_first_frame"] = StartupBench.GameStartup();
            result["raw_startup_ms_to_first_frame"] = StartupBench.RawStartup();
            result["scene_build_ms"] = builds;
            result["peak_rss_mb"] = StartupBench.TourPeakRss();
            result["render_detail"] = render.Detail;
        }
        else
        {
            result["render"] = new Dictionary<string, object> { ["skipped"] = "no display; run under xvfb-run" };
            result["scene_build_ms"] = builds;
        }
        result["scene_build_ms_warm"] = warmBuilds;
        result["headless_600_frames_ms"] = StartupBench.Headless600Frames();
        result["sim_engine"] = SimBench.Run();
        result["recorder"] = RecorderBench.Run();
        result["vehicle"] = VehicleBench.Run();
        result["vehicle_feel"] = VehicleBench.Feel();
        using (var me = System.Diagnostics.Process.GetCurrentProcess())
            result["bench_process_peak_rss_mb"] = Math.Round(me.PeakWorkingSet64 / (1024.0 * 1024.0), 1);
        Console.WriteLine(JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }
}
