using BusBay.Desktop.Interop;

namespace BusBay.Desktop.Rendering;

/// <summary>
/// Hands a view's draws to the graphics driver in parts. A software rasteriser bins every draw of a frame and only
/// starts filling pixels when the frame is flushed; flushing after every few thousand triangles lets its worker
/// threads fill the first part of the world while the game's thread is still issuing the rest. On a graphics card a
/// flush only sends the commands sooner. Where the driver's library cannot be found, nothing is flushed.
/// </summary>
internal sealed class FlushPacer
{
    /// <summary>Triangles issued between flushes by default: small enough that the rasteriser starts early, large
    /// enough that a level's view is handed over in a handful of parts.</summary>
    public const int DefaultTriangles = 4096;

    private int _since;

    /// <summary>Triangles issued between flushes; 0 or less flushes nothing in the middle of a view.</summary>
    public int Triangles { get; set; } = DefaultTriangles;

    /// <summary>Starts a view: what came before it was handed over when its target was bound.</summary>
    public void Begin() => _since = 0;

    /// <summary>Counts a draw's triangles and flushes once enough have been issued since the last flush; says
    /// whether it flushed.</summary>
    public bool Drawn(int triangles)
    {
        if (Triangles <= 0 || !OpenGl.CanFlush) return false;
        _since += triangles;
        if (_since < Triangles) return false;
        _since = 0;
        OpenGl.Flush();
        return true;
    }
}
