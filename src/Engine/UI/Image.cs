using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Engine.UI;

public enum FillMode { None, Horizontal, Vertical, Radial }

/// <summary>A filled, optionally rounded rectangle, drawn from a sprite when it has one.</summary>
public sealed class Image : Component
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public Rgba BorderColor { get; set; } = Rgba.Clear;
    public float BorderWidth { get; set; }
    public float CornerRadius { get; set; } = 18f;
    /// <summary>A second colour for a top-to-bottom gradient; clear for a flat fill.</summary>
    public Rgba GradientBottom { get; set; } = Rgba.Clear;
    public bool DropShadow { get; set; }
    public FillMode FillMode { get; set; } = FillMode.None;

    /// <summary>How much of the image is shown, 0 (nothing) to 1 (all), when it has a fill mode.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Clicks on this image do not reach what lies beneath it (panels block the screen behind).</summary>
    public bool BlocksPointer { get; set; }
}
