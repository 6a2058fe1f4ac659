using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BusBay.Bench.Interop;

/// <summary>
/// Processor time used so far, in milliseconds: the calling thread's own and the whole process's.
/// <list type="bullet">
/// <item>Linux (the GNU C library or musl alike), macOS and FreeBSD: the C library's clocks, each system with its
/// own numbers for them.</item>
/// <item>Windows: the thread's from the system's thread times, the process's from the runtime.</item>
/// <item>Where a clock cannot be asked (another system, or its call is missing): the process's from the runtime, and
/// the thread's is then the process's as well, which the bench says once on its error output.</item>
/// </list>
/// </summary>
internal static class CpuClock
{
    /// <summary>The clocks' numbers: Linux's, macOS's, FreeBSD's; none elsewhere.</summary>
    private static readonly (int Process, int Thread)? Clocks =
        OperatingSystem.IsLinux() ? (2, 3)
        : OperatingSystem.IsMacOS() ? (12, 16)
        : OperatingSystem.IsFreeBSD() ? (15, 14)
        : null;

    private static bool _clockMissing = Clocks is null;
    private static bool _threadTimesMissing = !OperatingSystem.IsWindows();
    private static bool _told;

    /// <summary>The calling thread's processor time (the process's where the thread's cannot be read).</summary>
    public static double ThreadMs()
    {
        if (TryClock(thread: true, out double ms) || TryThreadTimes(out ms)) return ms;
        if (!_told)
        {
            _told = true;
            Console.Error.WriteLine("cpu: this system's thread clock cannot be read; the thread figures are the whole process's");
        }
        return ProcessMs();
    }

    /// <summary>The whole process's processor time, every thread's together.</summary>
    public static double ProcessMs()
    {
        if (TryClock(thread: false, out double ms)) return ms;
        using var me = Process.GetCurrentProcess();
        return me.TotalProcessorTime.TotalMilliseconds;
    }

    private static bool TryClock(bool thread, out double ms)
    {
        ms = 0;
        if (_clockMissing) return false;
        try
        {
            var (process, threadClock) = Clocks!.Value;
            if (Native.clock_gettime(thread ? threadClock : process, out var t) != 0) return false;
            ms = t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _clockMissing = true;
            return false;
        }
    }

    private static bool TryThreadTimes(out double ms)
    {
        ms = 0;
        if (_threadTimesMissing) return false;
        try
        {
            if (!Native.GetThreadTimes(Native.GetCurrentThread(), out _, out _, out long kernel, out long user)) return false;
            ms = (kernel + user) / 10_000.0;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _threadTimesMissing = true;
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    private static class Native
    {
        [DllImport("libc")]
        public static extern int clock_gettime(int clock, out TimeSpec time);

        [DllImport("kernel32")]
        public static extern IntPtr GetCurrentThread();

        [DllImport("kernel32")]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool GetThreadTimes(IntPtr thread, out long creation, out long exit, out long kernel, out long user);
    }
}
