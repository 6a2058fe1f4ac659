using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.Content;

/// <summary>The "MY LEVELS" button that the pause, fail and complete panels of a player's own level carry, back to
/// the list of the player's levels: the panel's card grows by a row, half up and half down, and takes it at its foot.</summary>
public static class MyLevelsButton
{
    private const float Extra = 120f;

    /// <summary>Adds the button to the card of the panel <paramref name="screen"/> (a screen with a child "Card").</summary>
    public static SceneObject AddTo(SceneObject screen, string handlerName, Action handler)
    {
        var card = screen.Find("Card") ?? throw new ArgumentException($"The panel {screen.Name} has no card.", nameof(screen));
        var rect = card.GetComponent<UiRect>()!;
        // The card grows about its middle; what is on it keeps its place under the card's top (the ribbon).
        rect.Size += new Vector2(0f, Extra);
        foreach (var child in card.Children) child.Transform.LocalPosition -= new Vector3(0f, Extra * 0.5f, 0f);
        float bottom = card.Transform.LocalPosition.Y + rect.Size.Y * 0.5f;
        // A line under the card (the keys of the pause panel) moves down with its foot.
        if (screen.Find("KeysHelp") is { } help && help.Transform.LocalPosition.Y < bottom + 34f)
            help.Transform.LocalPosition = new Vector3(help.Transform.LocalPosition.X, bottom + 34f, 0f);
        float y = rect.Size.Y * 0.5f - Extra * 0.5f - 14f;
        return UiKit.Button(card, "MyLevels", "MY LEVELS", new Vector2(0f, y), new Vector2(420f, 96f), ButtonStyle.Secondary,
            handlerName, handler, MenuIcons.Grid(), 38f);
    }
}
