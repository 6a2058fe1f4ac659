using System.Runtime.InteropServices;

namespace BusBay.Desktop.Interop;

/// <summary>
/// The X library's connection calls (libX11.so.6), for holding the display open around the window library's own
/// connection.
/// <list type="bullet">
/// <item>Linux and FreeBSD with X (the GNU C library or musl alike): <see cref="Present"/> is true and the calls are
/// made.</item>
/// <item>A machine without the library (Wayland only, no X installed): <see cref="Present"/> is false and no
/// connection is opened: the window library then says for itself what it finds.</item>
/// <item>Windows and macOS: the game never asks (their windows do not go through X); were it asked, the library is
/// not found under that name (macOS's X server ships another), so <see cref="Present"/> is false.</item>
/// </list>
/// </summary>
internal static class Xlib
{
    /// <summary>Whether the X library is there with both calls (bound on first use, none called).</summary>
    public static bool Present { get; } = Bindings.All(typeof(Native));

    /// <summary>Opens a connection to the X display <paramref name="name"/>; zero when the server refuses it, or where
    /// the library is not <see cref="Present"/>.</summary>
    public static IntPtr OpenDisplay(string name) => Present ? Native.XOpenDisplay(name) : IntPtr.Zero;

    /// <summary>Closes a connection <see cref="OpenDisplay"/> opened; nothing for zero.</summary>
    public static void CloseDisplay(IntPtr display)
    {
        if (display != IntPtr.Zero && Present) Native.XCloseDisplay(display);
    }

    private static class Native
    {
        [DllImport("libX11.so.6")]
        public static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(IntPtr display);
    }
}
