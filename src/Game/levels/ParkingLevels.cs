using BusBay.Game.Parking;

namespace BusBay.Game.Content;

/// <summary>
/// The parking levels, one file a level (read into a row each), easiest first: wide roads and forward parking at the start, reversing in
/// from level 8, narrower roads, tighter bends, smaller bays and more obstacles towards level 20. A new level is one
/// more file (with its poses); nothing else derives from the row count but the range of playable levels.
/// <para>
/// The widths are set from how a beginner on a keyboard fares (bench --difficulty drives every level with the novice
/// driver): level 1 has the widest road (14 m) and the shortest, gentlest way its poses allow; the others narrow from 12 m to
/// 10.8 m, not below, because the hairpins of levels 16 to 20 swallowed narrower roads' worth of cut corners; the
/// forward-parking bays of levels 1 to 7 are half a metre wider than they were and level 1's lies straight ahead of
/// the car park's entry.
/// </para>
/// </summary>
public static class ParkingLevels
{
    /// <summary>Parking levels the mode offers: the level list shows them, and Next on the last one goes back to it.</summary>
    public const int Playable = 20;

    /// <summary>Tiles of the parking level list: the playable levels and the ones shown as coming soon.</summary>
    public const int Tiles = 30;

    /// <summary>Where the bus starts in every parking level.</summary>
    public static readonly BusPose Start = new(new(-159.85f, -5.06f, -100.6296f), new(-4.187f, 88.705f, 1.993f));

    /// <summary>The game's parking levels, as their files hold them (src/Game/levels/data/parking).</summary>
    public static IReadOnlyList<ParkingLevelRow> Rows => LevelCatalog.Game.Parking;
}
