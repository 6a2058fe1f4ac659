using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

public static class ParkingDesert
{
    /// <summary>Desert: sand and red rock, palms and cacti, few trees, wide hills under a pale haze.</summary>
    public static readonly ParkingTheme Look = new(
        Rgba.Hex("#E2C68E"), Rgba.Hex("#D2AE72"), Rgba.Hex("#B88B5C"), Rgba.Hex("#54504C"), Rgba.Hex("#D9C7A2"),
        Rgba.Hex("#C7A679"), Rgba.Hex("#8C6A46"),
        new[] { Rgba.Hex("#6E9A45"), Rgba.Hex("#8AA84E") }, 0.35f, 0.45f, true, false, true,
        Rgba.Hex("#F0E2C8"), 1.1f,
        Turbines: 1, Windmill: false, Balloons: 1, Heights: 3);
}
