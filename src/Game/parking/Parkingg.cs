using BusBay.Engine.Core;

namespace BusBay.Game.Parking;

/// <summary>The bus's zone handler in parking levels.</summary>
public sealed class Parkingg : Script
{
    public static int counterr;
    public static bool mybool;
    public static int counterCheckPoint;
    public static int Coinss;
}
