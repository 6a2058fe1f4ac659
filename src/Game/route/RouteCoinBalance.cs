using System.Globalization;
using BusBay.Engine.Core;
using BusBay.Engine.UI;
using BusBay.Game.State;

namespace BusBay.Game.Route;

/// <summary>
/// Sits on the continue offer and shows the player's coin balance on it while it is up, so the player knows whether
/// a continue is affordable before pressing it. The text is made again only when the balance changes.
/// </summary>
public sealed class RouteCoinBalance : Script
{
    public Label balance = null!;

    private int _shown = int.MinValue;

    protected override void OnFirstFrame() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        int coins = Store.GetInt(Keys.TotalScore);
        if (coins == _shown) return;
        _shown = coins;
        balance.Text = "You have " + coins.ToString(CultureInfo.InvariantCulture) + (coins == 1 ? " coin" : " coins");
    }
}
