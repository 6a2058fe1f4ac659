using System.Globalization;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;

namespace BusBay.Game.State;

/// <summary>
/// Says which coins are which on the continue offer while it is up: the coins this run has picked up (booked only
/// when the level is finished) and, beside the continue's price, the balance a continue is paid from. A balance
/// under the price is written in the warning colour; the continue stays as pressable as ever (pressed without enough
/// coins it opens the not-enough-coins panel). It works after the frame's routines, so a card put up by one shows
/// its numbers from its first frame; the texts are made again only when the numbers change.
/// </summary>
public sealed class CoinBalance : Script
{
    /// <summary>The card whose texts these are: they are kept only while it shows.</summary>
    public SceneObject card = null!;
    /// <summary>"Coins this run: 30 · yours when you park".</summary>
    public Label runLine = null!;
    /// <summary>The balance beside the continue's price: the number alone.</summary>
    public Label balance = null!;
    /// <summary>The coins this run has picked up so far.</summary>
    public Func<int> runCoins = () => 0;
    /// <summary>When the run's coins are booked, as the line ends: "when you park", "at the finish".</summary>
    public string bookedWhen = "when you finish";

    public static readonly Rgba Enough = Content.Palette.Coin;
    public static readonly Rgba Short = Rgba.Hex("#FF8A80");

    private int _balance = int.MinValue, _run = int.MinValue;

    protected override void OnAfterFrame()
    {
        if (!card.ActiveInHierarchy) return;
        int total = Store.GetInt(Keys.TotalScore);
        int run = runCoins();
        if (total == _balance && run == _run) return;
        _balance = total;
        _run = run;
        runLine.Text = "Coins this run: " + Number(run) + "  ·  yours " + bookedWhen;
        balance.Text = Number(total);
        balance.Color = total >= Prices.Continue ? Enough : Short;
    }

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
