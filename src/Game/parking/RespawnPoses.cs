using BusBay.Game.Content;

namespace BusBay.Game.Parking;

/// <summary>
/// Where the bus starts in every parking level, and where a paid continue puts it back: one pose per level and
/// checkpoint, as the level rows of the catalogue hold them. The roads of the levels are laid through these poses.
/// </summary>
public static class RespawnPoses
{
    /// <summary>The start of every parking level.</summary>
    public static readonly BusPose Initial = ParkingLevels.Start;

    /// <summary>The respawn pose of the game's <paramref name="level"/> at checkpoint <paramref name="checkpoint"/> (1 to 3).</summary>
    public static BusPose At(int level, int checkpoint) => LevelCatalog.Game.ParkingLevel(level).Pose(checkpoint);
}
