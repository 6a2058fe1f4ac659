using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// Lays out the panels of the level scenes in the room the window gives them at the player's text size: the pause,
/// fail and complete cards in the middle, the cards that follow a crash at the left (so the bus and what it hit stay
/// in view), each with its title ribbon, made smaller only where the room is smaller; the dim behind over the whole
/// window.
/// </summary>
public static class PanelFlow
{
    /// <summary>How far a card's title ribbon stands above the card.</summary>
    public const float RibbonRoom = 70f;

    /// <summary>The room the window's tip banners take at the top, in canvas units at the window's own scale.</summary>
    public const float BannerRoom = 100f;

    /// <summary>Lays out a panel made of a dim and a "Card" under it (in the dim's own units, its middle at 0, 0).</summary>
    /// <param name="footRoom">Room kept free under the card (for a line of keys at the foot of the screen).</param>
    public static void Card(SceneObject panel, ViewBox view, bool side, float footRoom = 0f)
    {
        MenuUi.CoverView(panel, view, 1f);
        if (panel.Find("Card") is not { } card) return;
        var size = Flow.SizeOf(card);
        var whole = view.Inset(30f, 20f);
        // The tip banners the window draws in the top corners (at the window's own scale) keep their room.
        float banners = view.Top + BannerRoom / MathF.Max(view.Zoom, 1f);
        var room = new ViewBox(new Vector2(whole.Left, MathF.Max(whole.Top, banners)), whole.Max - new Vector2(0f, footRoom), view.Zoom);
        float s = Flow.Shrink(new Vector2(size.X, size.Y + RibbonRoom), room.Size);
        float x = side && !view.Portrait ? view.Left + 60f + size.X * 0.5f * s : room.Center.X;
        // The ribbon's room above the card: the card's middle stands half of it lower than the room's. In the middle of
        // the whole window where that keeps clear of the banners and of the foot's room.
        float lift = RibbonRoom * 0.5f * s - 5f * s;
        float y = whole.Center.Y + lift;
        float half = size.Y * 0.5f * s;
        if (y + half > room.Bottom || y - half - RibbonRoom * s < room.Top) y = room.Center.Y + lift;
        card.Transform.LocalScale = new Vector3(s, s, 1f);
        card.Transform.LocalPosition = new Vector3(x, y, 0f);
    }

    /// <summary>The line of keys along the foot of the pause screen: across the room, near its bottom.</summary>
    public static void FootLine(SceneObject line, ViewBox view)
    {
        var rect = line.GetComponent<Engine.UI.UiRect>()!;
        rect.Size = new Vector2(view.Width - 80f, rect.Size.Y);
        line.Transform.LocalPosition = new Vector3(view.Center.X, view.Bottom - 82f, 0f);
    }

    /// <summary>Puts a zoom on <paramref name="host"/> for a panel that stands in the middle of the canvas.</summary>
    public static UiZoom Follow(SceneObject host, SceneObject panel, Action<ViewBox> layout) =>
        UiZoom.On(host, panel, layout, new Vector2(panel.Transform.Position.X, panel.Transform.Position.Y));
}
