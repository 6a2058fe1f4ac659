using BusBay.Game.State;

namespace BusBay.Game.Parking;

/// <summary>The parking level controller.</summary>
public sealed class GamePlay : ControlLayout
{
    public static bool dropBool;
    public static bool isFailed;
    public static int currentCoins;
}
