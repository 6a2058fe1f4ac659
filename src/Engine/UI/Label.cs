using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; } = true;
    /// <summary>A soft dark shadow under the text, for text over the 3D view.</summary>
    public bool Shadow { get; set; } = true;
}
