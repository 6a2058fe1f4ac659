using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>The game's own tips that the advertising banner at the top of the window shows in turn.</summary>
public static class BannerTips
{
    public static readonly string[] All =
    {
        "Tip: to reverse, stop, let go of the brake and press it again",
        "Tip: the handbrake (Space) swings the tail round tight bends",
        "Tip: press C to change the camera view",
        "Tip: coins are added to your balance when you finish the level",
        "Tip: a continue puts you back at the last checkpoint for " + Prices.ContinueText + " coins",
        "Tip: new buses wait in the garage \u2014 save up your coins",
        "Tip: choose buttons or the steering wheel in the settings",
        "Tip: slow down before the bay and line up straight",
    };
}
