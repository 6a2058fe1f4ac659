using System.Numerics;
using BusBay.Game.Content;

namespace BusBay.Game.Parking;

/// <summary>A place and heading for the bus: a world position and Euler angles in degrees (used as given).</summary>
public readonly record struct BusPose(Vector3 Position, Vector3 Euler);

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
