/*
 * Finds the button that encloses an element and recolours the element by that button's state. Of
 * walks up the parents and copies the flags into a snapshot, Face and Child read only that
 * snapshot, and SameAs compares two of them.
 */
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;

namespace BusBay.Desktop.Ui;

/// <summary>How the button an element belongs to (itself or an ancestor) changes its look.</summary>
internal readonly struct ButtonLook
{
    public readonly Button? Button;
    public readonly bool Hover, Pressed, Disabled, Focused;

    private ButtonLook(Button? button, bool hover, bool pressed, bool disabled, bool focused)
    {
        Button = button;
        // Focus sets Hover too, so Face brightens a focused button whatever its State.
        Hover = hover || focused;
        Pressed = pressed;
        Disabled = disabled;
        Focused = focused;
    }

    public bool SameAs(in ButtonLook o) =>
        ReferenceEquals(Button, o.Button) && Hover == o.Hover && Pressed == o.Pressed && Disabled == o.Disabled
        && Focused == o.Focused;

    public static ButtonLook Of(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Button b) continue;
                return new ButtonLook(b, b.State == ButtonState.Hover, b.State == ButtonState.Pressed, !b.Enabled, b.Focused);
            }
            // Checked after the components, so a button on the canvas object itself still counts
            // but one above it doesn't.
            if (o.GetComponent<Canvas>() is not null) break;
        }
        // With no button all flags are false, so Face and Child return colours unchanged.
        return default;
    }

    /// <summary>The button's own face: brighter on hover, darker when pressed, grey when disabled.</summary>
    public Rgba Face(Rgba c)
    {
        if (Disabled) return Grey(c);
        if (Pressed) return new Rgba(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, c.A);
        // Moves each channel 16% of the way to 1: 0.5 becomes 0.58.
        if (Hover) return new Rgba(c.R + (1f - c.R) * 0.16f, c.G + (1f - c.G) * 0.16f, c.B + (1f - c.B) * 0.16f, c.A);
        return c;
    }

    /// <summary>Anything inside the button (its text and icon).</summary>
    public Rgba Child(Rgba c) => Disabled ? Grey(c) : c;

    private static Rgba Grey(Rgba c)
    {
        float l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        // Squeezes brightness 0..1 into 0.35..0.75, so black turns mid-grey.
        float g = 0.35f + l * 0.4f;
        return new Rgba(g, g, g, c.A * 0.8f);
    }
}
