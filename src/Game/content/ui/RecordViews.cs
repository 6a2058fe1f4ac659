using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.UI;
using BusBay.Game.Menus;

namespace BusBay.Game.Content;

/// <summary>The pieces that show stars and best times: on the complete panels and on the level lists.</summary>
public static class RecordViews
{
    /// <summary>Puts the times line under the stars of a complete panel's card and a "NEW BEST" badge beside them.</summary>
    public static RecordPanel CompletePanel(SceneObject card, Image[] stars)
    {
        var times = UiKit.Label(card, "Times", "", new Vector2(0f, -98f), new Vector2(760f, 40f), 28f, Palette.Text.WithAlpha(0.92f), shadow: false);
        var badge = UiKit.Panel(card, "NewBest", new Vector2(285f, -205f), new Vector2(190f, 54f), Palette.Accent, 27f, false);
        UiKit.Label(badge, "Text", "NEW BEST", Vector2.Zero, new Vector2(186f, 48f), 28f, Palette.TextDark, shadow: false);
        // Between the title and the stars: the line of a run the assisted steering helped with.
        var assisted = UiKit.Label(card, "Assisted", "ASSISTED STEERING  ·  STARS KEPT APART", new Vector2(0f, -284f), new Vector2(760f, 36f), 26f,
            Palette.Accent, shadow: false).Owner;
        var panel = card.AddComponent(new RecordPanel { stars = stars, times = times, newBest = badge, assisted = assisted });
        panel.Clear();
        return panel;
    }

    /// <summary>Three small stars in a row, dim until <see cref="RecordMarks"/> lights them.</summary>
    public static Image[] StarRow(SceneObject parent, string name, Vector2 center, float size)
    {
        var row = UiKit.Element(parent, name, center, new Vector2(size * 3.2f, size));
        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
            stars[i] = UiKit.Picture(row, "Star" + (i + 1), null, new Vector2((i - 1) * size * 1.05f, 0f), new Vector2(size, size));
        row.SetActive(false);
        return stars;
    }
}
