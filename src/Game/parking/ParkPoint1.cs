using BusBay.Engine.Core;

namespace BusBay.Game.Parking;

/// <summary>The final parking spot.</summary>
public sealed class ParkPoint1 : Script
{
    public static bool isCollided1;
}
