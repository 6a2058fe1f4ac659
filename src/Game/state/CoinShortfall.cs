using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.State;

/// <summary>Says on the not-enough-coins card how many coins the player has and how many a continue lacks ("You have
/// 20 coins: 30 short."), kept after the frame's routines while the card shows.</summary>
public sealed class CoinShortfall : Script
{
    public SceneObject card = null!;
    public Label have = null!;

    private int _balance = int.MinValue;

    protected override void OnAfterFrame()
    {
        if (!card.ActiveInHierarchy) return;
        int total = Store.GetInt(Keys.TotalScore);
        if (total == _balance) return;
        _balance = total;
        have.Text = "You have " + CoinBalance.Number(total) + (total == 1 ? " coin" : " coins") +
                    (total < Prices.Continue ? ": " + CoinBalance.Number(Prices.Continue - total) + " short." : ".");
    }
}
