namespace BusBay.Game.Content;

/// <summary>The looks of the parking levels, one file a look.</summary>
public static class ParkingThemes
{
    public static ParkingTheme Of(LevelTheme theme) => theme switch
    {
        LevelTheme.Town => ParkingTown.Look,
        LevelTheme.Park => ParkingPark.Look,
        LevelTheme.Harbour => ParkingHarbour.Look,
        LevelTheme.Autumn => ParkingAutumn.Look,
        LevelTheme.Desert => ParkingDesert.Look,
        _ => ParkingHills.Look,
    };
}
