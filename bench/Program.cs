using System.Text.Json;
using BusBay.Engine.Core;

namespace BusBay.Bench;

/// <summary>Runs the benchmarks and prints their results as one JSON object.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var log = new Log();
        var result = new Dictionary<string, object>();
        bool display = !OperatingSystem.IsLinux()
                       || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                       || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (display)
        {
            // First, so it counts from the start of the process to the first drawn frame of the game.
            result["startup_to_first_frame_ms"] = Math.Round(RenderBench.StartupToFirstFrame(log), 1);
            result["render"] = RenderBench.Run(log);
            result["render_scenes"] = RenderBench.Scenes(log);
            RenderBench.Close();
        }
        else
        {
            result["render"] = new Dictionary<string, object> { ["skipped"] = "no display; run under xvfb-run" };
        }
        result["sim_engine"] = SimBench.Run();
        result["vehicle"] = VehicleBench.Run();
        using (var me = System.Diagnostics.Process.GetCurrentProcess())
            result["peak_rss_mb"] = Math.Round(me.PeakWorkingSet64 / (1024.0 * 1024.0), 1);
        Console.WriteLine(JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }
}
