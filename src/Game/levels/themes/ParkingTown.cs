using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

public static class ParkingTown
{
    /// <summary>Town: green verges, grey walls and blue-grey fences, tall buildings close by, a few trees.</summary>
    public static readonly ParkingTheme Look = new(
        Rgba.Hex("#86B95B"), Rgba.Hex("#6A9E45"), Rgba.Hex("#9C968C"), Rgba.Hex("#4A4F57"), Rgba.Hex("#B9B4AA"),
        Rgba.Hex("#A9A59C"), Rgba.Hex("#5B6B7C"),
        new[] { Rgba.Hex("#4E9F3D"), Rgba.Hex("#76C04E"), Rgba.Hex("#3F8A3A") }, 0.6f, 1f, false, false, false,
        Rgba.Hex("#C9DCEB"), 0.6f,
        Turbines: 0, Windmill: false, Balloons: 2, Heights: 6);
}
