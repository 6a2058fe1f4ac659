using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.State;

namespace BusBay.Game.Parking;

/// <summary>
/// What a run of the parking scene plays: a player's parking level when one is chosen (<see cref="MyLevelsList.Chosen"/>),
/// else the game's level <see cref="LevelSelection1.LevelNo"/> when the scene plays that number (1 to 20, as far as
/// the catalogue has rows), else nothing (a run without a level). The controller, the aids and the autopilot all ask
/// here, so they agree.
/// </summary>
public static class ParkingPlay
{
    /// <summary>The player's parking level this run plays, or null when it plays one of the game's.</summary>
    public static PlayerLevel? Mine => MyLevelsList.Chosen is { Kind: LevelKind.Parking } mine ? mine : null;

    /// <summary>The layout of the level this run plays, or null for a run without a level.</summary>
    public static ParkingLevelLayout? Layout(LevelCatalog catalog)
    {
        if (Mine is { } mine) return mine.ParkingLayout;
        int level = LevelSelection1.LevelNo;
        return catalog.PlaysParkingLevel(level) ? catalog.ParkingLayout(level) : null;
    }

    /// <summary>The row of the level this run plays (its poses and choices), or null.</summary>
    public static ParkingLevelRow? Row(LevelCatalog catalog)
    {
        if (Mine is { } mine) return mine.Parking;
        int level = LevelSelection1.LevelNo;
        return catalog.PlaysParkingLevel(level) ? catalog.ParkingLevel(level) : null;
    }
}
