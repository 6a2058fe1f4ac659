using BusBay.Engine.Core;

namespace BusBay.Engine.UI;

/// <summary>
/// Marks the root of a user interface. UI is laid out on a 1920 × 1080 reference canvas (origin top-left,
/// y down); an element's transform position is its centre on that canvas. The host scales the canvas
/// uniformly to fit the window.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Canvases with a higher order are drawn later, on top.</summary>
    public int SortOrder { get; set; }
}
