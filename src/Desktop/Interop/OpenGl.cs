using System.Runtime.InteropServices;

namespace BusBay.Desktop.Interop;

/// <summary>
/// The one call of the graphics driver's library the game makes itself (the window library makes the rest): a flush.
/// It is looked up once, by name, in the library each system ships:
/// <list type="bullet">
/// <item>Windows: opengl32.dll, which every driver's OpenGL goes through.</item>
/// <item>macOS: the OpenGL framework.</item>
/// <item>Linux and FreeBSD (the GNU C library or musl alike): libGL.so.1, else libGL.so.</item>
/// </list>
/// Where none of them is found or has the call, <see cref="CanFlush"/> is false and <see cref="Flush"/> does
/// nothing: the driver still takes the frame's draws in one go when the frame ends.
/// </summary>
internal static unsafe class OpenGl
{
    private static readonly delegate* unmanaged<void> FlushCall = Find("glFlush");

    /// <summary>Whether the driver's flush was found.</summary>
    public static bool CanFlush => FlushCall != null;

    /// <summary>Hands the draws issued so far to the driver; nothing where <see cref="CanFlush"/> is false.</summary>
    public static void Flush()
    {
        if (FlushCall != null) FlushCall();
    }

    private static delegate* unmanaged<void> Find(string function)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var fn))
                return (delegate* unmanaged<void>)fn;
        }
        return null;
    }
}
