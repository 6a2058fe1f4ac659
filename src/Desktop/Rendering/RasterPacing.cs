using System.Runtime.InteropServices;

namespace BusBay.Desktop.Rendering;

/// <summary>
/// Keeps a software rasteriser busy while the frame is still being drawn. Such a driver only starts filling pixels
/// when it is handed the work (at a flush, a change of target, or the end of the frame), and until then its threads
/// wait while the game's thread prepares the geometry; then the game's thread waits while they fill. Handing it the
/// work every few draws lets the two run side by side. A graphics card needs none of this, so it is done only on a
/// driver that names itself a software one.
/// </summary>
public sealed unsafe class RasterPacing
{
    /// <summary>Draws handed over at a time on a software rasteriser (measured at 1080p: every 20 draws took a
    /// parking frame from 18.3 to 15.1 ms, every 12 to 13.7 ms, every 6 no further).</summary>
    public const int SoftwareEvery = 8;

    private const uint GlRenderer = 0x1F01;
    private readonly delegate* unmanaged<void> _flush;
    private int _since;

    /// <summary>The driver's name for itself (empty where it could not be asked).</summary>
    public string Renderer { get; } = "";

    /// <summary>Draws between hand-overs; 0 hands nothing over early.</summary>
    public int Every { get; set; }

    /// <summary>Looks up the driver's entry points; call with the window's drawing context current.</summary>
    public RasterPacing()
    {
        if (!TryOpenGl(out var gl)) return;
        if (NativeLibrary.TryGetExport(gl, "glGetString", out var getString))
        {
            var name = ((delegate* unmanaged<uint, byte*>)getString)(GlRenderer);
            if (name != null) Renderer = Marshal.PtrToStringAnsi((nint)name) ?? "";
        }
        if (NativeLibrary.TryGetExport(gl, "glFlush", out var flush)) _flush = (delegate* unmanaged<void>)flush;
        if (_flush != null && IsSoftware(Renderer)) Every = SoftwareEvery;
    }

    /// <summary>Whether a driver's name is that of a rasteriser that runs on the processor.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>Counts one draw of the 3D pass, and hands the work over when enough have gathered. The pass draws
    /// its vertex arrays straight to the driver, so the library's own batch of 2D shapes holds nothing then; it is
    /// left alone, since drawing it would also unbind the pass's shader.</summary>
    public void Drew()
    {
        if (Every <= 0 || ++_since < Every) return;
        _since = 0;
        _flush();
    }

    private static bool TryOpenGl(out nint handle)
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out handle)) return true;
        handle = 0;
        return false;
    }
}
