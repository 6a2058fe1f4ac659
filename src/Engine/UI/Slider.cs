/*
 * Keeps a slider's value within its range and gives it as a fraction; the clamp runs only when
 * Value is set, against the Min and Max of that moment.
 */
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Engine.UI;

/// <summary>A horizontal bar whose value runs from <see cref="Min"/> to <see cref="Max"/>.</summary>
public sealed class Slider : Component
{
    private float _value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set => _value = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Min;
    }

    public Rgba TrackColor { get; set; } = new(0.1f, 0.12f, 0.16f, 0.85f);
    public Rgba FillColor { get; set; } = new(0.98f, 0.72f, 0.16f);

    /// <summary>
    /// Min 2, Max 6 and value 3 give 0.25; an empty range gives 0 instead of dividing by zero.
    /// </summary>
    public float Normalized => Max > Min ? (_value - Min) / (Max - Min) : 0f;
}
