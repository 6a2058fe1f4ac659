using BusBay.Game.Content;
using BusBay.Game.Menus;

namespace BusBay.Game.Parking;

/// <summary>
/// What a run of the parking scene plays: the game's level <see cref="LevelSelection1.LevelNo"/> when the scene plays
/// that number (1 to 20, as far as the catalogue has rows), or nothing (a run without a level). The controller, the
/// aids and the autopilot all ask here, so they agree.
/// </summary>
public static class ParkingPlay
{
    /// <summary>The layout of the level this run plays, or null for a run without a level.</summary>
    public static ParkingLevelLayout? Layout(LevelCatalog catalog)
    {
        int level = LevelSelection1.LevelNo;
        return catalog.PlaysParkingLevel(level) ? catalog.ParkingLayout(level) : null;
    }
}
