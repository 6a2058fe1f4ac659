using System.Diagnostics;
using BusBay.Desktop;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game;
using Raylib_cs;

namespace BusBay.Bench;

/// <summary>
/// Cold starts as child processes: the game's executable to its first presented frame against a bare Raylib
/// program that opens the same window and presents one frame; and the game's own peak memory through its scenes.
/// </summary>
public static class StartupBench
{
    public const string RawWindowMode = "--raw-window";
    public const string TourMode = "--tour";
    public const string FirstFrameLine = "First frame presented";
    private const int Runs = 7;

    /// <summary>The bare program: a window, one cleared frame presented, then closed.</summary>
    public static int RawWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(RenderBench.Width, RenderBench.Height, "Bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.WriteLine(FirstFrameLine);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Median milliseconds from starting the game's executable to its first presented frame.</summary>
    public static double GameStartup() => InDataDir(dir => Median(() => Game("--frames", "1", "--data-dir", dir)));

    /// <summary>Median milliseconds of a headless run of 600 frames, from starting the executable to its exit: its
    /// fixed steps go as fast as the machine can take them, with nothing waited for.</summary>
    public static double Headless600Frames() =>
        InDataDir(dir => Median(() => Game("--headless", "--frames", "600", "--data-dir", dir)));

    /// <summary>Runs the measure with a data folder of its own, removed afterwards.</summary>
    private static double InDataDir(Func<string, double> measure)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "busbay-bench-" + Environment.ProcessId);
        try
        {
            return measure(dataDir);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>Median milliseconds from starting the bare program to its first presented frame.</summary>
    public static double RawStartup() => Median(() => Self(RawWindowMode));

    /// <summary>The game run through every scene of its build list in a window; its peak resident set in MB.</summary>
    public static double TourPeakRss()
    {
        var psi = Self(TourMode);
        psi.RedirectStandardOutput = true;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("peak_rss_mb ", StringComparison.Ordinal))
                return double.Parse(line["peak_rss_mb ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"The tour child exited {p.ExitCode} without reporting its memory.");
    }

    /// <summary>Child mode: every scene in turn in one game, drawn for a few seconds each, then VmHWM.</summary>
    public static int Tour()
    {
        // As the game's own start does.
        BusBay.Desktop.NativeHeap.Configure();
        var log = new Log();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(RenderBench.Width, RenderBench.Height, "Bus Bay tour");
        Raylib.SetTargetFPS(0);
        var app = BusBayGame.Create(SavedSettings.InMemory(), null, log, options: new GameOptions { Demo = true });
        app.Ads.AutoCloseInterstitials = true;
        app.Start(0);
        Stage("window");
        using (var s = new WindowSession(app, log, audio: true))
        {
            if (RenderBench.TrianglesPerFlush is int flush) s.Scene.TrianglesPerFlush = flush;
            foreach (var name in BusBay.Desktop.Program.SceneNames())
            {
                if (name != app.Scenes.Active?.Name) app.Scenes.Load(name);
                for (int i = 0; i < 150; i++) { s.Frame(1f / 60f); s.Present(); }
                Stage(name);
            }
        }
        Raylib.CloseWindow();
        Console.WriteLine($"peak_rss_mb {PeakRssMb().ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>One line of where the memory stands after a stage of the tour: resident now and at its peak, the
    /// managed heap's live size and what the collector has committed, all in MB.</summary>
    private static void Stage(string name)
    {
        var gc = GC.GetGCMemoryInfo();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"stage {name} rss_mb {Status("VmRSS:")} hwm_mb {Status("VmHWM:")} anon_mb {Status("RssAnon:")} file_mb {Status("RssFile:")} gc_heap_mb {Math.Round(gc.HeapSizeBytes / 1048576.0, 1)} gc_committed_mb {Math.Round(gc.TotalCommittedBytes / 1048576.0, 1)} managed_mb {Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1)} allocated_mb {Math.Round(GC.GetTotalAllocatedBytes() / 1048576.0, 1)} gcs {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
    }

    /// <summary>A field of /proc/self/status in MB (0 where there is none).</summary>
    private static double Status(string field)
    {
        if (File.Exists("/proc/self/status"))
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return Math.Round(long.Parse(line[field.Length..].Trim().Split(' ')[0]) / 1024.0, 1);
        return 0;
    }

    /// <summary>This process's peak resident set (VmHWM), in MB.</summary>
    public static double PeakRssMb()
    {
        if (File.Exists("/proc/self/status"))
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return Math.Round(long.Parse(line[6..].Trim().Split(' ')[0]) / 1024.0, 1);
        using var me = Process.GetCurrentProcess();
        return Math.Round(me.PeakWorkingSet64 / (1024.0 * 1024.0), 1);
    }

    private static ProcessStartInfo Self(string mode)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        psi.ArgumentList.Add(mode);
        return psi;
    }

    /// <summary>The game's own executable (built next to the bench), with the given arguments.</summary>
    private static ProcessStartInfo Game(params string[] args)
    {
        string dir = AppContext.BaseDirectory;
        string host = Path.Combine(dir, OperatingSystem.IsWindows() ? "BusBay.exe" : "BusBay");
        var psi = File.Exists(host)
            ? new ProcessStartInfo(host)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(dir, "BusBay.dll") } };
        psi.UseShellExecute = false;
        psi.RedirectStandardError = true;
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs the child <see cref="Runs"/> times; the median time from start to the first-frame line (or
    /// to its exit when it prints none).</summary>
    private static double Median(Func<ProcessStartInfo> make)
    {
        var times = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            var psi = make();
            psi.RedirectStandardOutput = true;
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            double? first = null;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
                if (first is null && line.Contains(FirstFrameLine, StringComparison.Ordinal)) first = watch.Elapsed.TotalMilliseconds;
            p.WaitForExit();
            times[i] = first ?? watch.Elapsed.TotalMilliseconds;
            if (p.ExitCode != 0) throw new InvalidOperationException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} exited {p.ExitCode}.");
        }
        Array.Sort(times);
        return Math.Round(times[Runs / 2], 1);
    }
}
