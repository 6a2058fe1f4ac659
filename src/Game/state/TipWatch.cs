using BusBay.Engine.Core;

namespace BusBay.Game.State;

/// <summary>
/// Keeps <see cref="TipBoard"/> for its scene after every frame: where the player is, whether the first of the
/// scene's cameras (the one behind the bus) is the one in use, and whether any of the scene's own tip-bearing cards is
/// up.
/// </summary>
public sealed class TipWatch : Script
{
    public TipPlace place = TipPlace.Menu;
    /// <summary>The scene's cards that carry a tip of their own (a tip card, a loading screen, an advertisement card).</summary>
    public SceneObject[] cards = System.Array.Empty<SceneObject>();
    /// <summary>The scene's cameras, the one behind the bus first; none in a menu.</summary>
    public SceneObject[] cameras = System.Array.Empty<SceneObject>();

    protected override void OnFirstFrame() => Keep();

    protected override void OnAfterFrame() => Keep();

    private void Keep()
    {
        TipBoard.Scene = Scene;
        TipBoard.Place = place;
        TipBoard.ChaseView = cameras.Length == 0 || cameras[0].ActiveInHierarchy;
        bool up = false;
        for (int i = 0; i < cards.Length && !up; i++) up = cards[i].ActiveInHierarchy;
        TipBoard.CardUp = up;
    }
}
