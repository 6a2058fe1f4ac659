using System.Globalization;

namespace BusBay.Game.State;

/// <summary>What things cost in coins, and the prices as the screens write them.</summary>
public static class Prices
{
    /// <summary>A continue from the last checkpoint, in the parking levels and on the routes alike.</summary>
    public const int Continue = 50;

    public static readonly string ContinueText = Continue.ToString(CultureInfo.InvariantCulture);
}
