using System.Diagnostics;
using BusBay.Desktop;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game;
using BusBay.Game.Scenes;

namespace BusBay.Bench;

/// <summary>Scene build times and the simulation cost of every scene of the build list, headless.</summary>
public static class SceneBench
{
    /// <summary>A fresh game started on <paramref name="name"/>, as the desktop host starts it with
    /// <c>--scene NAME --demo</c>: the level scenes are driven by their autopilot.</summary>
    /// <remarks>A level scene may name its level after an at sign, as <c>--level</c> does: <c>RouteLevels@14</c> is the
    /// route of index 14 (route 15), <c>ParkingLevels@8</c> parking level 8.</remarks>
    public static App NewApp(string name, Log log)
    {
        var app = BusBayGame.Create(SavedSettings.InMemory(), null, log);
        app.Ads.AutoCloseInterstitials = true;
        var options = Options(name);
        BusBay.Desktop.Program.Apply(app, options);
        app.Start(options.Scene!);
        return app;
    }

    public static LaunchOptions Options(string name)
    {
        int at = name.IndexOf('@');
        string scene = at < 0 ? name : name[..at];
        int level = scene == BuildList.RouteLevels ? 0 : 1;
        if (at >= 0 && !int.TryParse(name[(at + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out level))
            throw new ArgumentException($"\"{name}\": the level after @ must be a number.");
        return new() { Scene = scene, Level = level, Demo = true };
    }

    /// <summary>What recording the run costs: the same drive again with the recorder off, side by side with it on (a
    /// second run with it on as well, so the difference can be told from the noise between two runs).</summary>
    private static void Recording(string name, Log log, Dictionary<string, object> row, FrameCost on)
    {
        FrameCost Run(bool recording)
        {
            var app = NewApp(name, log);
            app.Options().NoRecording = !recording;
            return FrameCost.Measure(app, 1f / 60f, warmupFrames: 600, frames: 1200, settle: TimeSpan.FromMilliseconds(300));
        }
        var off = Run(false);
        var again = Run(true);
        var offAgain = Run(false);
        double onMedian = Math.Min(on.MedianMicroseconds, again.MedianMicroseconds);
        double offMedian = Math.Min(off.MedianMicroseconds, offAgain.MedianMicroseconds);
        row["recording_on_us_per_frame_median"] = new[] { Math.Round(on.MedianMicroseconds, 1), Math.Round(again.MedianMicroseconds, 1) };
        row["recording_off_us_per_frame_median"] = new[] { Math.Round(off.MedianMicroseconds, 1), Math.Round(offAgain.MedianMicroseconds, 1) };
        row["recording_cost_us_per_frame"] = Math.Round(onMedian - offMedian, 1);
        row["recording_off_alloc_bytes_per_frame"] = Math.Round(Math.Max(off.AllocatedBytesPerFrame, offAgain.AllocatedBytesPerFrame), 2);

        // And with a ghost on the road: the autopilot's own run of the level, driven once to make it.
        var (level, ghost) = RecordOnce(name, log);
        if (ghost is not null)
        {
            BusBay.Game.Replays.ReplayServices.MemorySeed = n => n == BusBay.Game.Replays.ReplayStore.GhostName(level) ? ghost : null;
            try
            {
                var app = NewApp(name, log);
                var withGhost = FrameCost.Measure(app, 1f / 60f, warmupFrames: 600, frames: 1200, settle: TimeSpan.FromMilliseconds(300));
                bool shown = app.Scenes.Active!.FindComponents<BusBay.Game.Replays.GhostRun>().Any(g => g.Model is not null);
                row["ghost_on_us_per_frame_median"] = Math.Round(withGhost.MedianMicroseconds, 1);
                row["ghost_on_alloc_bytes_per_frame"] = Math.Round(withGhost.AllocatedBytesPerFrame, 2);
                row["ghost_shown"] = shown;
            }
            finally
            {
                BusBay.Game.Replays.ReplayServices.MemorySeed = null;
            }
        }
        row["recording_on_alloc_bytes_per_frame"] = Math.Round(Math.Max(on.AllocatedBytesPerFrame, again.AllocatedBytesPerFrame), 2);
    }

    /// <summary>The replay file of one run of the level by its autopilot (null when it did not finish in ten minutes).</summary>
    private static (BusBay.Game.Replays.LevelId, byte[]?) RecordOnce(string name, Log log)
    {
        var app = NewApp(name, log);
        app.Step(1f / 60f);
        var recorder = app.Scenes.Active!.FindComponents<BusBay.Game.Replays.RunRecorder>().First();
        for (int i = 0; i < 36_000 && recorder.Finished is null; i++)
        {
            app.Step(1f / 60f);
            if (recorder.HasFinishedRun && recorder.Finished is null) Thread.Sleep(1);
        }
        return (recorder.level, recorder.Finished is { } run ? BusBay.Game.Replays.ReplayFormat.Write(run) : null);
    }

    /// <summary>How long each builder takes: the first time in this process (<paramref name="warm"/>: the second).</summary>
    public static Dictionary<string, object> BuildTimes(List<string> scenes, Log log, out Dictionary<string, object> warm)
    {
        var cold = new Dictionary<string, object>();
        warm = new Dictionary<string, object>();
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var name in scenes)
            {
                var app = BusBayGame.Create(SavedSettings.InMemory(), null, log);
                BusBay.Desktop.Program.Apply(app, Options(name));
                int index = app.Scenes.IndexOf(name);
                var watch = Stopwatch.StartNew();
                app.Scenes.Build(index);
                double ms = Math.Round(watch.Elapsed.TotalMilliseconds, 1);
                (pass == 0 ? cold : warm)[name] = ms;
            }
        }
        return cold;
    }

    /// <summary>Median microseconds and managed bytes allocated per steady frame of each scene at 60 frames a
    /// second (the splash is measured before it moves on to the menu).</summary>
    public static Dictionary<string, object> Simulation(List<string> scenes, Log log)
    {
        var result = new Dictionary<string, object>();
        foreach (var name in scenes)
        {
            bool splash = name == BuildList.Splash;
            var app = NewApp(name, log);
            var cost = FrameCost.Measure(app, 1f / 60f, warmupFrames: splash ? 60 : 600, frames: splash ? 240 : 1200, settle: TimeSpan.FromMilliseconds(300));
            var row = new Dictionary<string, object>
            {
                ["us_per_frame_median"] = Math.Round(cost.MedianMicroseconds, 1),
                ["alloc_bytes_per_frame"] = Math.Round(cost.AllocatedBytesPerFrame, 2),
                ["us_per_frame_p95"] = Math.Round(cost.P95Microseconds, 1),
                ["active_scene_at_end"] = app.Scenes.Active?.Name ?? "",
            };
            if (Options(name).Scene is BuildList.ParkingLevels or BuildList.RouteLevels) Recording(name, log, row, cost);
            result[name] = row;
        }
        return result;
    }
}
