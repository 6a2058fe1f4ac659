using BusBay.Desktop.Interop;

namespace BusBay.Desktop;

/// <summary>
/// Makes sure the X display takes a connection before the window library is asked for a window. An X server with no
/// client left resets itself, and for a moment refuses connections; the window library does not survive being refused
/// (it goes on to draw with no graphics context and the process dies of a segmentation fault). So the display is
/// opened here first, tried again for a while when it refuses, and held open until the window has its own connection,
/// so the server cannot reset in between.
/// </summary>
public sealed class DisplayHold : IDisposable
{
    private IntPtr _display;

    private DisplayHold(IntPtr display) => _display = display;

    /// <summary>A hold that holds nothing: no X display is used here (Windows, macOS, Wayland), or it cannot be asked.</summary>
    public static DisplayHold None { get; } = new(IntPtr.Zero);

    /// <summary>Whether a connection is held.</summary>
    public bool Holding => _display != IntPtr.Zero;

    /// <summary>Opens the X display named by DISPLAY, trying again for up to <paramref name="patience"/>; null, with
    /// the reason, when it keeps refusing.</summary>
    public static DisplayHold? Open(TimeSpan patience, out string? problem) =>
        Open(Environment.GetEnvironmentVariable("DISPLAY"), patience, out problem);

    /// <summary>The same for the display <paramref name="name"/>.</summary>
    public static DisplayHold? Open(string? name, TimeSpan patience, out string? problem)
    {
        problem = null;
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(name)) return None;
        // No X library to ask: the window library will say for itself what it finds.
        if (!Xlib.Present) return None;
        var until = DateTime.UtcNow + patience;
        int tries = 0;
        while (true)
        {
            IntPtr display = Xlib.OpenDisplay(name);
            tries++;
            if (display != IntPtr.Zero) return new DisplayHold(display);
            if (DateTime.UtcNow >= until)
            {
                problem = $"the X display {name} refused {tries} connections in {patience.TotalSeconds:0.#} s";
                return null;
            }
            Thread.Sleep(50);
        }
    }

    private static DisplayHold? _forProcess;

    /// <summary>Keeps one connection open for the rest of the process, so the server never resets under it (tests
    /// that open and close many windows in one process).</summary>
    public static bool KeepForProcess(TimeSpan patience, out string? problem)
    {
        problem = null;
        if (_forProcess is not null) return true;
        _forProcess = Open(patience, out problem);
        return _forProcess is not null;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        Xlib.CloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
