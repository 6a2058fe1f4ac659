using BusBay.Engine.Testing;

namespace BusBay.Game.Tests;

/// <summary>Waiting for what the game does on threads of its own (reading a replay): frames are run until it has come,
/// for at most some seconds of real time, however fast the frames go.</summary>
internal static class BackgroundWork
{
    public static bool Until(Harness h, Func<bool> condition, double seconds = 15)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            h.Step();
            Thread.Sleep(1);
        }
        return true;
    }
}
