using BusBay.Engine.Core;

namespace BusBay.Engine.Rendering;

public enum LightKind { Sun, Point }

/// <summary>The sun (a directional light along its object's forward axis) or a point light with a range.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 12f;
}
