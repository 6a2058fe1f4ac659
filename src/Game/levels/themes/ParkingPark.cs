using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

public static class ParkingPark
{
    /// <summary>Park: lush grass, many trees with pines among them, few buildings, wooden fences.</summary>
    public static readonly ParkingTheme Look = new(
        Rgba.Hex("#7CC257"), Rgba.Hex("#5EA540"), Rgba.Hex("#8E9A86"), Rgba.Hex("#505560"), Rgba.Hex("#C4BEB0"),
        Rgba.Hex("#B3AC9E"), Rgba.Hex("#7A5A3C"),
        new[] { Rgba.Hex("#3E9A3A"), Rgba.Hex("#67BA48"), Rgba.Hex("#8CCB5A"), Rgba.Hex("#2F7F37") }, 1.4f, 0.25f, false, true, false,
        Rgba.Hex("#CFE4EE"), 1f,
        Turbines: 2, Windmill: true, Balloons: 2, Heights: 3);
}
