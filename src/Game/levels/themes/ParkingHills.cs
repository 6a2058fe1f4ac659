/*
 * Defines one shared, read-only ParkingTheme for a green, hilly setting, built once from hex
 * colours, unnamed scale and flag values, and named counts for turbines, windmill, balloons and
 * heights.
 */
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

public static class ParkingHills
{
    /// <summary>Hills: green slopes, dark pines, hardly a building, the highest hills.</summary>
    public static readonly ParkingTheme Look = new(
        Rgba.Hex("#79B85A"), Rgba.Hex("#5A9A45"), Rgba.Hex("#8C8A82"), Rgba.Hex("#4B5058"), Rgba.Hex("#BDB7AB"),
        Rgba.Hex("#A7A196"), Rgba.Hex("#6B5A48"),
        new[] { Rgba.Hex("#2F7D3A"), Rgba.Hex("#3F8F3F"), Rgba.Hex("#5AA848") }, 1.3f, 0.15f, false, true, false,
        Rgba.Hex("#D2E3EC"), 1.4f,
        Turbines: 3, Windmill: true, Balloons: 2, Heights: 3);
}
