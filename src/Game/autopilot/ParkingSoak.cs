using System.Diagnostics;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.State;

namespace BusBay.Game.Autopilot;

/// <summary>What a headless drive of a parking level cost: per-frame simulation time and allocations.</summary>
public readonly record struct ParkingSoakResult(int Level, int Frames, double MedianMicroseconds, double P95Microseconds,
    double AllocatedBytesPerFrame, bool Parked, double BuildMilliseconds);

/// <summary>
/// Drives parking levels headless with the autopilot at the host's fixed 1/60 s step and measures every frame, for
/// the benchmarks and soak runs. The first seconds are left out of the figures (they pay for warming up).
/// </summary>
public static class ParkingSoak
{
    public static ParkingSoakResult Run(int level, int frames = 3600, int warmUpFrames = 120, int bus = 0)
    {
        var app = BusBayGame.Create(SavedSettings.InMemory(), seed: level);
        LevelSelection1.LevelNo = level;
        Store.counter = bus;
        GameOptions.Demo = true;
        try
        {
            var build = Stopwatch.StartNew();
            app.Start("ParkingLevels");
            app.Step(1f / 60f);
            build.Stop();
            for (int i = 0; i < warmUpFrames; i++) app.Step(1f / 60f);
            var times = new double[frames];
            var watch = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                watch.Restart();
                app.Step(1f / 60f);
                times[i] = watch.Elapsed.TotalMilliseconds * 1000.0;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            bool parked = app.Store.GetInt(Keys.ParkingLevel(level)) == 1;
            return new ParkingSoakResult(level, frames, times[frames / 2], times[(int)(frames * 0.95)],
                allocated / (double)frames, parked, build.Elapsed.TotalMilliseconds);
        }
        finally
        {
            GameOptions.Demo = false;
        }
    }
}
