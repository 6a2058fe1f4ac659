using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

public static class ParkingHarbour
{
    /// <summary>Harbour: pale stone and blue fences, palms, buildings by the water, low hills.</summary>
    public static readonly ParkingTheme Look = new(
        Rgba.Hex("#8DB867"), Rgba.Hex("#73A050"), Rgba.Hex("#A6A198"), Rgba.Hex("#474C54"), Rgba.Hex("#C2BCB1"),
        Rgba.Hex("#9FA3A8"), Rgba.Hex("#2F6E9A"),
        new[] { Rgba.Hex("#4F9A45"), Rgba.Hex("#7AB850") }, 0.5f, 0.8f, true, false, false,
        Rgba.Hex("#CFE0EA"), 0.4f,
        Turbines: 2, Windmill: false, Balloons: 2, Heights: 3);
}
