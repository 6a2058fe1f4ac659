namespace BusBay.Game.State;

/// <summary>The tags of the zones the bus drives into, which the zone scripts compare exactly (case-sensitive).
/// Parking levels use the coins, the three checkpoints, the fail zones and the parking target; route levels the
/// coins, their checkpoint (always "Check1"), the fail zones, the stops and the finish.</summary>
public static class ZoneTags
{
    public const string Coin = "Coin";
    public const string Check1 = "Check1";
    public const string Check2 = "Check2";
    public const string Check3 = "Check3";
    public const string ParkPoint = "ParkPoint";
    public const string Failed = "Failed";
    public const string Stop = "Stop";
    public const string Finish = "Finish";
}
