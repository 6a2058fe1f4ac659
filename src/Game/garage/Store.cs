using BusBay.Engine.Core;

namespace BusBay.Game.Garage;

/// <summary>The bus store of the garage.</summary>
public sealed class Store : Script
{
    /// <summary>The bus on display, and after Select the bus the player drives.</summary>
    public static int counter;

    /// <summary>The coin total as last read from the saved settings.</summary>
    public static int totalCoins;
}
