using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;

namespace BusBay.Bench;

/// <summary>Engine cost per frame of a large synthetic scene: 2,000 scripts, 5,000 static colliders, one moving body
/// with a trigger, a UI under a moving pointer; median and p95 microseconds and allocated bytes per steady frame.</summary>
public static class SimBench
{
    public const int Scripts = 2000;
    public const int StaticColliders = 5000;

    public static Dictionary<string, object> Run()
    {
        var app = new App(SavedSettings.InMemory(), seed: 1);
        app.Scenes.Add(BusyScene.Name, s => BusyScene.Build(s, Scripts, StaticColliders));
        app.Start(BusyScene.Name);
        var pointer = new PointerSweep(app);
        // Warm up until the hot code has been recompiled at full optimisation: batches of frames until a batch is no
        // faster than the one before (at most a few seconds).
        double previous = double.MaxValue;
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(5))
        {
            double median = FrameCost.Measure(app, 1f / 60f, 0, 1000, pointer.Feed).MedianMicroseconds;
            if (median > previous * 0.97 && warm.Elapsed > TimeSpan.FromSeconds(1)) break;
            previous = Math.Min(previous, median);
        }
        var cost = FrameCost.Measure(app, 1f / 60f, warmupFrames: 0, frames: 3000, pointer.Feed);
        var contacts = app.Scenes.Active!.FindWithTag(Tags.Player)!.GetComponent<BusyScene.ContactCounter>()!;
        return new Dictionary<string, object>
        {
            ["scripts"] = Scripts,
            ["static_colliders"] = StaticColliders,
            ["us_per_frame_median"] = Math.Round(cost.MedianMicroseconds, 1),
            ["us_per_frame_p95"] = Math.Round(cost.P95Microseconds, 1),
            ["alloc_bytes_per_frame"] = Math.Round(cost.AllocatedBytesPerFrame, 2),
            ["frames"] = cost.Frames,
            ["trigger_contacts"] = contacts.Entered,
        };
    }

    /// <summary>Moves the pointer over the canvas and presses it now and then, as a player would.</summary>
    private sealed class PointerSweep
    {
        private readonly App _app;

        public PointerSweep(App app) => _app = app;

        public void Feed(int frame)
        {
            float x = frame * 7 % 1920;
            float y = frame * 3 % 1080;
            _app.Input.SetPointer(_app.Ui.ToScreen(new Vector2(x, y)), frame % 90 < 10);
        }
    }
}
