using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

public static class ParkingAutumn
{
    /// <summary>Autumn: yellowing grass and red and orange leaves, brown fences, rolling hills.</summary>
    public static readonly ParkingTheme Look = new(
        Rgba.Hex("#A9B45A"), Rgba.Hex("#8E9A45"), Rgba.Hex("#9B8F80"), Rgba.Hex("#4D4F55"), Rgba.Hex("#C1B8A8"),
        Rgba.Hex("#AFA596"), Rgba.Hex("#7A4A2C"),
        new[] { Rgba.Hex("#E0872E"), Rgba.Hex("#C9572B"), Rgba.Hex("#E8B33A"), Rgba.Hex("#9E3D26") }, 1.2f, 0.35f, false, false, false,
        Rgba.Hex("#E6D8C6"), 0.9f,
        Turbines: 0, Windmill: true, Balloons: 2, Heights: 3);
}
