using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// The insides of the cards that follow a crash, alike in both level modes: the continue offer, with the run's coins
/// and the balance beside the continue's price, and the not-enough-coins card, which says how many are missing.
/// </summary>
public static class OfferCards
{
    /// <summary>The buttons of an offer card: their object names and the handlers they are bound to.</summary>
    public readonly record struct Choice(string Name, string Handler, Action Action, Key Shortcut = Key.None);

    /// <summary>Fills a continue offer's card (<paramref name="textWidth"/> is the width its lines may take).</summary>
    public static CoinBalance Offer(SceneObject card, float textWidth, string message, Choice pay, Choice decline, Func<int> runCoins,
        string bookedWhen)
    {
        UiKit.Label(card, "Message", message, new Vector2(0f, -150f), new Vector2(textWidth, 60f), 38f, Palette.Text);
        var run = UiKit.Label(card, "RunCoins", "", new Vector2(0f, -95f), new Vector2(textWidth, 50f), 30f, Palette.Muted);
        // The price on the button, the balance it is paid from right beside it.
        UiKit.Button(card, pay.Name, "CONTINUE   " + Prices.ContinueText, new Vector2(-105f, 20f), new Vector2(450f, 124f), ButtonStyle.Primary,
            pay.Handler, pay.Action, Icons.Coin(), 40f);
        var chip = UiKit.Panel(card, "Balance", new Vector2(240f, 20f), new Vector2(200f, 124f), new Rgba(0f, 0f, 0f, 0.25f), 30f, false);
        UiKit.Label(chip, "Caption", "YOU HAVE", new Vector2(0f, -32f), new Vector2(180f, 34f), 24f, Palette.Muted, shadow: false);
        UiKit.Picture(chip, "CoinIcon", Icons.Coin(), new Vector2(-58f, 18f), new Vector2(46f, 46f));
        var balance = UiKit.Label(chip, "Coins", "0", new Vector2(22f, 18f), new Vector2(120f, 56f), 46f, Palette.Coin, shadow: false);
        var no = UiKit.Button(card, decline.Name, "NO THANKS", new Vector2(0f, 160f), new Vector2(420f, 96f), ButtonStyle.Dark,
            decline.Handler, decline.Action, Icons.Close(), 38f);
        no.GetComponent<Button>()!.Shortcut = decline.Shortcut;
        // The numbers are kept from an object that is always on, so the card shows them from its first frame.
        return Host(card).AddComponent(new CoinBalance { card = card, runLine = run, balance = balance, runCoins = runCoins, bookedWhen = bookedWhen });
    }

    /// <summary>Fills the not-enough-coins card: what a continue costs, what the player has, how to earn more, and OK.</summary>
    public static CoinShortfall NotEnough(SceneObject card, float textWidth, string hint, Choice ok)
    {
        UiKit.Label(card, "Message", "A continue costs " + Prices.ContinueText + " coins.", new Vector2(0f, -120f), new Vector2(textWidth, 60f), 40f, Palette.Text);
        var have = UiKit.Label(card, "Have", "", new Vector2(0f, -64f), new Vector2(textWidth, 50f), 32f, CoinBalance.Short);
        UiKit.Label(card, "Hint", hint, new Vector2(0f, -12f), new Vector2(textWidth, 50f), 30f, Palette.Muted);
        var button = UiKit.Button(card, ok.Name, "OK", new Vector2(0f, 110f), new Vector2(420f, 116f), ButtonStyle.Primary, ok.Handler, ok.Action, Icons.Check());
        button.GetComponent<Button>()!.Shortcut = ok.Shortcut;
        return Host(card).AddComponent(new CoinShortfall { card = card, have = have });
    }

    /// <summary>The canvas a card sits on.</summary>
    private static SceneObject Host(SceneObject card)
    {
        var at = card;
        while (at.Parent is { } up) at = up;
        return at;
    }
}
