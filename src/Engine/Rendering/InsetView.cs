using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Engine.Rendering;

/// <summary>What an inset shows: a picture of the world from its pose, or a map looking straight down.</summary>
public enum InsetKind
{
    Picture = 0,
    Map = 1,
}

/// <summary>A line drawn over an inset's picture, between two points of the world.</summary>
public struct InsetLine
{
    public Vector3 From;
    public Vector3 To;
    public Rgba Color;
    /// <summary>Thickness in pixels of the reference screen.</summary>
    public float Width;
}

/// <summary>
/// A small extra view of the world drawn into a box of the screen (the mirrors, the reversing camera, the map).
/// It is not a <see cref="Camera"/>: it never becomes the picture's camera and no camera search finds it. The
/// host draws it from the object's pose while <see cref="Shown"/> is set, cheaply (fewer pixels, a short draw
/// distance, no sky), then the lines and the marker over it.
/// </summary>
public sealed class InsetView : Component
{
    public InsetKind Kind { get; set; }

    /// <summary>Whether the host draws it this frame.</summary>
    public bool Shown { get; set; }

    /// <summary>The box on the reference canvas (1920 × 1080): its centre and size.</summary>
    public Vector2 Center { get; set; }
    public Vector2 Size { get; set; } = new(320f, 180f);

    /// <summary>The window's edges the box keeps to when the window is not 16:9: −1 the left (x) or top (y), 1 the
    /// right or bottom, 0 neither; the box moves out by the room the window has beyond the canvas there.</summary>
    public Vector2 Anchor { get; set; }

    /// <summary>Height of the picture in pixels (its width follows the box).</summary>
    public int PixelHeight { get; set; } = 180;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;
    public float Near { get; set; } = 0.2f;
    public float Far { get; set; } = 150f;

    /// <summary>What the inset looks through, as a camera's <see cref="Camera.SeeThrough"/> (a mirror looking back
    /// along the bus past a hillside right beside it); off unless the game sets it.</summary>
    public SeeThrough SeeThrough;

    /// <summary>The picture is drawn again every this many frames (1: every frame) and shown as last drawn in
    /// between; <see cref="RefreshPhase"/> spreads several insets over different frames. A picture just shown is
    /// drawn at once.</summary>
    public int RefreshEvery { get; set; } = 1;
    public int RefreshPhase { get; set; }

    /// <summary>Shown left-right mirrored, as a mirror or a reversing camera shows it.</summary>
    public bool Mirrored { get; set; }

    /// <summary>Lines over the picture; the first <see cref="LineCount"/> are drawn.</summary>
    public InsetLine[] Lines { get; } = new InsetLine[64];
    public int LineCount { get; set; }

    /// <summary>A marked place (the next checkpoint, the bay, the finish); kept at the edge of the box when it is outside.</summary>
    public bool HasMarker { get; set; }
    public Vector3 Marker { get; set; }
    public Rgba MarkerColor { get; set; } = Rgba.White;

    public void ClearLines() => LineCount = 0;

    public void AddLine(Vector3 from, Vector3 to, Rgba color, float width)
    {
        if (LineCount >= Lines.Length) return;
        Lines[LineCount++] = new InsetLine { From = from, To = to, Color = color, Width = width };
    }
}
