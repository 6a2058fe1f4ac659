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

    /// <summary>The room the window's tip banners take at the top of a panel's room, in the units of the interface at the
    /// player's text size (the banners are drawn at that scale too): a corner banner of two lines, or the wide one.</summary>
    public const float BannerRoom = 100f;

    /// <summary>Lays out a panel made of a dim and a "Card" under it (in the dim's own units, its middle at 0, 0).</summary>
    /// <param name="footRoom">Room kept free under the card (for a line of keys at the foot of the screen).</param>
    public static void Card(SceneObject panel, ViewBox view, bool side, float footRoom = 0f)
    {
        MenuUi.CoverView(panel, view, 1f);
        if (panel.Find("Card") is not { } card) return;
        var rest = RestOf(card);
        var size = Arrange(card, rest, wide: false);
        var whole = view.Inset(30f, 20f);
        // The tip banners the window draws in the top corners keep their room.
        float banners = view.Top + BannerRoom;
        var room = new ViewBox(new Vector2(whole.Left, MathF.Max(whole.Top, banners)), whole.Max - new Vector2(0f, footRoom), view.Zoom);
        float s = Flow.Shrink(new Vector2(size.X, size.Y + RibbonRoom), room.Size);
        // Too short for the card as built: its buttons go beside what it says, where that shows it larger.
        if (!view.Portrait && s < 0.95f)
        {
            var wide = Arrange(card, rest, wide: true);
            float sw = Flow.Shrink(new Vector2(wide.X, wide.Y + RibbonRoom), room.Size);
            if (sw > s * 1.1f)
            {
                size = wide;
                s = sw;
            }
            else Arrange(card, rest, wide: false);
        }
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

    /// <summary>A card as built: its size and where each of its pieces stood.</summary>
    private sealed class Rest
    {
        public Vector2 Size;
        public (SceneObject Piece, Vector3 At)[] Pieces = Array.Empty<(SceneObject, Vector3)>();
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, Rest> Rests = new();

    private static Rest RestOf(SceneObject card) => Rests.GetValue(card, c =>
    {
        var pieces = new (SceneObject, Vector3)[c.ChildCount];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = (c.GetChild(i), c.GetChild(i).Transform.LocalPosition);
        return new Rest { Size = Flow.SizeOf(c), Pieces = pieces };
    });

    /// <summary>Gap between a wide card's two columns and its edges.</summary>
    private const float WideGap = 60f;

    /// <summary>Arranges a card as built (<paramref name="wide"/> false) or wide: what it says (its labels, pictures, stars)
    /// in a column at the left and its buttons, row by row as built, in a column at the right. Returns its size.</summary>
    private static Vector2 Arrange(SceneObject card, Rest rest, bool wide)
    {
        var rect = card.GetComponent<Engine.UI.UiRect>()!;
        Vector2 info0 = new(float.MaxValue), info1 = new(float.MinValue), keys0 = new(float.MaxValue), keys1 = new(float.MinValue);
        int infos = 0, keys = 0;
        foreach (var (piece, at) in rest.Pieces)
        {
            piece.Transform.LocalPosition = at;
            if (!wide || piece.Name == "Header") continue;
            var half = Flow.SizeOf(piece) * 0.5f;
            var p = new Vector2(at.X, at.Y);
            if (piece.GetComponent<Engine.UI.Button>() is not null)
            {
                keys0 = Vector2.Min(keys0, p - half);
                keys1 = Vector2.Max(keys1, p + half);
                keys++;
            }
            else
            {
                info0 = Vector2.Min(info0, p - half);
                info1 = Vector2.Max(info1, p + half);
                infos++;
            }
        }
        var size = rest.Size;
        if (wide && infos > 0 && keys > 0)
        {
            var info = info1 - info0;
            var buttons = keys1 - keys0;
            // Under the ribbon (which reaches 70 into the card) and above a margin at the foot.
            size = new Vector2(info.X + buttons.X + WideGap * 3f, MathF.Max(info.Y, buttons.Y) + 80f + 50f);
            float middle = (-size.Y * 0.5f + 80f + size.Y * 0.5f - 50f) * 0.5f;
            var infoShift = new Vector2(-size.X * 0.5f + WideGap + info.X * 0.5f, middle) - (info0 + info1) * 0.5f;
            var keyShift = new Vector2(size.X * 0.5f - WideGap - buttons.X * 0.5f, middle) - (keys0 + keys1) * 0.5f;
            foreach (var (piece, at) in rest.Pieces)
            {
                if (piece.Name == "Header") continue;
                var shift = piece.GetComponent<Engine.UI.Button>() is not null ? keyShift : infoShift;
                piece.Transform.LocalPosition = at + new Vector3(shift, 0f);
            }
        }
        rect.Size = size;
        if (card.Find("Header") is { } header)
            header.Transform.LocalPosition = new Vector3(0f, -size.Y * 0.5f + 10f, 0f);
        return size;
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
