/*
 * Holds each banner tip's text beside flags for where it suits, and offers the texts and the fit
 * test separately. The two are joined by index: a position in All is the one to pass to Fits,
 * which leaves the matching to TipBoard and answers false for an index outside the table.
 */
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>The game's own tips that the advertising banners show in turn, each with where it fits.</summary>
public static class BannerTips
{
    /// <summary>
    /// Flags joined with | name more than one setting, as the first tip's Menu and ParkingReverse.
    /// </summary>
    private static readonly (string Text, TipFit Fits)[] Tips =
    {
        ("Tip: to reverse, stop, let go of the brake and press it again", TipFit.Menu | TipFit.ParkingReverse),
        ("Tip: the handbrake (Space) swings the tail round tight bends", TipFit.Everywhere),
        ("Tip: press C to change the camera view", TipFit.Everywhere),
        ("Tip: coins are added to your balance when you finish the level", TipFit.Everywhere),
        ("Tip: a continue puts you back at the last checkpoint for " + Prices.ContinueText + " coins", TipFit.Everywhere),
        ("Tip: new buses wait in the garage \u2014 save up your coins", TipFit.Everywhere),
        ("Tip: choose buttons or the steering wheel in the settings", TipFit.Everywhere),
        ("Tip: slow down before the bay and line up straight", TipFit.Menu | TipFit.Parking),
    };

    /// <summary>
    /// Must stay below Tips: static fields initialise in textual order, so above it Select would
    /// get null and throw.
    /// </summary>
    public static readonly string[] All = Tips.Select(t => t.Text).ToArray();

    /// <summary>Whether tip <paramref name="index"/> fits where the player is.</summary>
    public static bool Fits(int index, TipPlace place, bool chaseView) =>
        index >= 0 && index < Tips.Length && TipBoard.Fits(Tips[index].Fits, place, chaseView);
}
