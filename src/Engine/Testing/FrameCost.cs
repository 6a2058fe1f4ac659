using System.Diagnostics;
using BusBay.Engine.Core;

namespace BusBay.Engine.Testing;

/// <summary>What steady frames of a running app cost: time per frame and bytes allocated on the managed heap.</summary>
public readonly record struct FrameCost(double MedianMicroseconds, double P95Microseconds, double AllocatedBytesPerFrame, long AllocatedBytes, int Frames)
{
    /// <summary>Runs <paramref name="warmupFrames"/> frames unmeasured (the scene settles, caches fill, hot code is
    /// compiled), then measures <paramref name="frames"/> frames one by one. Allocations are counted on the calling
    /// thread, which is the thread that runs every frame. <paramref name="beforeFrame"/> may feed input; it is given
    /// the frame's number. <paramref name="settle"/>, when given, pauses the warm-up twice for that long: frames
    /// run headless far faster than the game's sixty a second, so without a pause the runtime's background compiler
    /// has not yet replaced its first quick compilation of the hot code when the measured frames start, though it
    /// has within a second of real play.</summary>
    public static FrameCost Measure(App app, float frameTime, int warmupFrames, int frames, Action<int>? beforeFrame = null,
        TimeSpan settle = default)
    {
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames));
        for (int i = 0; i < warmupFrames; i++)
        {
            // Once after the first half (the compiler starts counting calls) and once at the end (it has compiled them).
            if (settle > TimeSpan.Zero && (i == warmupFrames / 2)) Thread.Sleep(settle);
            beforeFrame?.Invoke(i);
            app.Step(frameTime);
        }
        if (settle > TimeSpan.Zero) Thread.Sleep(settle);
        var ticks = new long[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(warmupFrames + i);
            long t0 = Stopwatch.GetTimestamp();
            app.Step(frameTime);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(ticks);
        double toMicro = 1e6 / Stopwatch.Frequency;
        double median = ticks[frames / 2] * toMicro;
        double p95 = ticks[Math.Min(frames - 1, (int)(frames * 0.95))] * toMicro;
        return new FrameCost(median, p95, allocated / (double)frames, allocated, frames);
    }
}
