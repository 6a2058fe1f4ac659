using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>The colours and scenery mix of one look of a parking level.</summary>
public sealed record ParkingTheme(
    Rgba Grass, Rgba GrassDark, Rgba Rock, Rgba Asphalt, Rgba Shoulder, Rgba Wall, Rgba Fence,
    Rgba[] Leaves, float Trees, float Buildings, bool Palms, bool Pines, bool Cacti, Rgba Fog, float Hills);

/// <summary>The looks of the parking levels.</summary>
public static class ParkingThemes
{
    public static ParkingTheme Of(LevelTheme theme) => theme switch
    {
        LevelTheme.Town => Town,
        LevelTheme.Park => Park,
        LevelTheme.Harbour => Harbour,
        LevelTheme.Autumn => Autumn,
        LevelTheme.Desert => Desert,
        _ => Hills,
    };

    private static readonly ParkingTheme Town = new(
        Rgba.Hex("#86B95B"), Rgba.Hex("#6A9E45"), Rgba.Hex("#9C968C"), Rgba.Hex("#4A4F57"), Rgba.Hex("#B9B4AA"),
        Rgba.Hex("#A9A59C"), Rgba.Hex("#5B6B7C"),
        new[] { Rgba.Hex("#4E9F3D"), Rgba.Hex("#76C04E"), Rgba.Hex("#3F8A3A") }, 0.6f, 1f, false, false, false,
        Rgba.Hex("#C9DCEB"), 0.6f);

    private static readonly ParkingTheme Park = new(
        Rgba.Hex("#7CC257"), Rgba.Hex("#5EA540"), Rgba.Hex("#8E9A86"), Rgba.Hex("#505560"), Rgba.Hex("#C4BEB0"),
        Rgba.Hex("#B3AC9E"), Rgba.Hex("#7A5A3C"),
        new[] { Rgba.Hex("#3E9A3A"), Rgba.Hex("#67BA48"), Rgba.Hex("#8CCB5A"), Rgba.Hex("#2F7F37") }, 1.4f, 0.25f, false, true, false,
        Rgba.Hex("#CFE4EE"), 1f);

    private static readonly ParkingTheme Harbour = new(
        Rgba.Hex("#8DB867"), Rgba.Hex("#73A050"), Rgba.Hex("#A6A198"), Rgba.Hex("#474C54"), Rgba.Hex("#C2BCB1"),
        Rgba.Hex("#9FA3A8"), Rgba.Hex("#2F6E9A"),
        new[] { Rgba.Hex("#4F9A45"), Rgba.Hex("#7AB850") }, 0.5f, 0.8f, true, false, false,
        Rgba.Hex("#CFE0EA"), 0.4f);

    private static readonly ParkingTheme Autumn = new(
        Rgba.Hex("#A9B45A"), Rgba.Hex("#8E9A45"), Rgba.Hex("#9B8F80"), Rgba.Hex("#4D4F55"), Rgba.Hex("#C1B8A8"),
        Rgba.Hex("#AFA596"), Rgba.Hex("#7A4A2C"),
        new[] { Rgba.Hex("#E0872E"), Rgba.Hex("#C9572B"), Rgba.Hex("#E8B33A"), Rgba.Hex("#9E3D26") }, 1.2f, 0.35f, false, false, false,
        Rgba.Hex("#E6D8C6"), 0.9f);

    private static readonly ParkingTheme Desert = new(
        Rgba.Hex("#E2C68E"), Rgba.Hex("#D2AE72"), Rgba.Hex("#B88B5C"), Rgba.Hex("#54504C"), Rgba.Hex("#D9C7A2"),
        Rgba.Hex("#C7A679"), Rgba.Hex("#8C6A46"),
        new[] { Rgba.Hex("#6E9A45"), Rgba.Hex("#8AA84E") }, 0.35f, 0.45f, true, false, true,
        Rgba.Hex("#F0E2C8"), 1.1f);

    private static readonly ParkingTheme Hills = new(
        Rgba.Hex("#79B85A"), Rgba.Hex("#5A9A45"), Rgba.Hex("#8C8A82"), Rgba.Hex("#4B5058"), Rgba.Hex("#BDB7AB"),
        Rgba.Hex("#A7A196"), Rgba.Hex("#6B5A48"),
        new[] { Rgba.Hex("#2F7D3A"), Rgba.Hex("#3F8F3F"), Rgba.Hex("#5AA848") }, 1.3f, 0.15f, false, true, false,
        Rgba.Hex("#D2E3EC"), 1.4f);
}
