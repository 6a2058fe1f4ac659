using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// The one place of a level's driving screen where tips come up: the top-left corner, where the window's tip banner
/// would otherwise stand, clear of the road ahead (in the middle) and of the reversing camera (under the chips). A
/// card there is as tall as its text needs at the player's text size; it may reach down over the map while it is up,
/// never right of <see cref="RightEdge"/>, where the reversing camera begins.
/// </summary>
public static class TipSlot
{
    /// <summary>The canvas point the slot grows from (its cards' top-left corner in a 16:9 window).</summary>
    public static readonly Vector2 Corner = new(24f, 20f);

    /// <summary>How far right a card reaches, in canvas units: left of the reversing camera and the chips.</summary>
    public const float RightEdge = 620f;

    public const float TextSize = 30f;
    private const float Pad = 18f, IconRoom = 70f;

    /// <summary>The slot: an empty piece at the corner that a zoom scales and lays out.</summary>
    public static UiZoom Build(SceneObject canvas)
    {
        var slot = UiKit.Element(canvas, "TipSlot", Corner, Vector2.Zero);
        return UiZoom.On(canvas, slot, view => Layout(slot, view), Corner);
    }

    /// <summary>A card of the slot, with an icon at its left when given; it starts hidden.</summary>
    public static (SceneObject Card, Label Text) Card(UiZoom zoom, string name, Rgba color, Rgba ink, Sprite? icon)
    {
        var slot = zoom.target;
        var card = UiKit.Panel(slot, name, new Vector2(300f, 50f), new Vector2(596f, 100f), color, 30f, false);
        if (icon is not null) UiKit.Picture(card, "Icon", icon, new Vector2(-260f, 0f), new Vector2(48f, 48f));
        var text = UiKit.Label(card, "Text", "", Vector2.Zero, new Vector2(500f, 80f), TextSize, ink, TextAlign.Left, shadow: false);
        card.SetActive(false);
        // A new text sizes the card again.
        zoom.Watch = zoom.Watch.Append(text).ToArray();
        return (card, text);
    }

    /// <summary>In a portrait window: how far down the chips at the top of the window (and a route's name under them)
    /// reach, and where the buttons down the right edge begin, in canvas units from the window's top and the canvas's
    /// left.</summary>
    public const float PortraitTop = 185f, PortraitRight = 1764f;

    /// <summary>Sizes every card of the slot to its text and puts it in the window's top-left corner (in a portrait
    /// window, under the chips at the top, as wide as the room left of the buttons down the right edge, where a corner
    /// beside the chips would hold a dozen letters to a line).</summary>
    public static void Layout(SceneObject slot, ViewBox view)
    {
        float k = MathF.Max(view.Zoom, 0.01f);
        // The corner of the window, in the slot's units; the slot itself stands at the canvas's corner.
        float left = view.Left + Corner.X / k, top = view.Top + Corner.Y / k;
        float right = (RightEdge - Corner.X) / k;
        if (view.Portrait)
        {
            top = view.Top + PortraitTop / k;
            right = (PortraitRight - Corner.X) / k;
        }
        for (int i = 0; i < slot.ChildCount; i++)
        {
            var card = slot.GetChild(i);
            var label = card.Find("Text")?.GetComponent<Label>();
            if (label is null) continue;
            bool icon = card.Find("Icon") is not null;
            float textLeft = icon ? IconRoom : Pad;
            float width = MathF.Max(200f, right - left);
            // In a landscape window a tip short enough for the band above the map takes the band's width, up to the
            // level chip; a longer one the column left of the reversing camera, reaching down over the map.
            if (!view.Portrait)
            {
                float band = MathF.Max(200f, (BandRight - Corner.X) / k - left);
                if (top + Height(LinesFor(label.Text, band - textLeft - Pad)) <= view.Top + BandBottom / k) width = band;
            }
            float textWidth = width - textLeft - Pad;
            int lines = LinesFor(label.Text, textWidth);
            float height = Height(lines);
            card.GetComponent<UiRect>()!.Size = new Vector2(width, height);
            card.Transform.LocalPosition = new Vector3(left + width * 0.5f, top + height * 0.5f, 0f);
            label.Owner.GetComponent<UiRect>()!.Size = new Vector2(textWidth, height - Pad);
            label.Owner.Transform.LocalPosition = new Vector3(-width * 0.5f + textLeft + textWidth * 0.5f, 0f, 0f);
            if (card.Find("Icon") is { } pic) pic.Transform.LocalPosition = new Vector3(-width * 0.5f + IconRoom * 0.5f + 4f, 0f, 0f);
        }
    }

    /// <summary>The band above the map in a landscape window: how far right (left of the level chip) and down (to the
    /// map's top) it reaches, in canvas units from the canvas's left and the window's top.</summary>
    public const float BandRight = 855f, BandBottom = 131f;

    /// <summary>The height of a card of <paramref name="lines"/> lines.</summary>
    private static float Height(int lines) => lines * TextSize * 1.18f + Pad * 1.6f;

    /// <summary>How many lines a text takes at the slot's size in <paramref name="width"/> units (an estimate that errs
    /// towards one line more).</summary>
    public static int LinesFor(string text, float width) => Flow.Lines(text, TextSize, width);
}
