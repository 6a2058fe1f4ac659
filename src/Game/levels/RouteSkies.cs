/*
 * Supplies the sky materials and light settings that a route theme's look is put together from.
 * The sky methods build a new array on every call, while the lights are read-only values made
 * once, when the type is initialised. Day skies come from the shared sky content; the two night
 * skies are made here by one private helper.
 */
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>The skies and lights the route themes choose from.</summary>
public static class RouteSkies
{
    public static Material[] DaySkies() => new[] { Content.Skies.Day(), Content.Skies.Morning(), Content.Skies.Sunset(), Content.Skies.Overcast() };

    public static Material[] CoastSkies() => new[] { Content.Skies.Day(), Content.Skies.Morning(), Content.Skies.Sunset() };

    public static Material[] WorksSkies() => new[] { Content.Skies.Overcast(), Content.Skies.Day(), Content.Skies.Sunset() };

    public static Material[] MountainSkies() => new[] { Content.Skies.Day(), Content.Skies.Overcast(), Content.Skies.Morning() };

    public static Material[] NightSkies() => new[] { NightSky("sky-night", "#060B1A", "#1C2A52", "#0B1020"), NightSky("sky-late-evening", "#0A1030", "#3A2A5C", "#120E22") };

    public static readonly RouteLight DayLight = new(Rgba.Hex("#9FB8D6"), Rgba.Hex("#4E4A3E"), Rgba.Hex("#C8DAEA"), 110f, 620f,
        Rgba.Hex("#FFF2DA"), 1.1f, 50f, -35f);

    public static readonly RouteLight CoastLight = new(Rgba.Hex("#A6CBEA"), Rgba.Hex("#6A6250"), Rgba.Hex("#CFE4F4"), 120f, 700f,
        Rgba.Hex("#FFF3DC"), 1.1f, 50f, -50f);

    public static readonly RouteLight WorksLight = new(Rgba.Hex("#98A4B2"), Rgba.Hex("#4A4844"), Rgba.Hex("#B9C1C8"), 90f, 520f,
        Rgba.Hex("#FFF0D8"), 0.95f, 48f, -30f);

    public static readonly RouteLight MountainLight = new(Rgba.Hex("#A9C1E0"), Rgba.Hex("#5A5650"), Rgba.Hex("#D6E2EE"), 140f, 900f,
        Rgba.Hex("#FFF4E0"), 1.15f, 42f, -40f);

    /// <summary>
    /// The sun is the weakest here, 0.35 against 0.95 or more in the others, and the fog closes in
    /// soonest, ending at 380. Its yaw of 140 lies half a turn from the mountain light's -40.
    /// </summary>
    public static readonly RouteLight NightLight = new(Rgba.Hex("#4A5A8C"), Rgba.Hex("#26232E"), Rgba.Hex("#141C36"), 60f, 380f,
        Rgba.Hex("#8FA6FF"), 0.35f, 55f, 140f);

    /// <summary>
    /// Cloud amount and rotation are fixed here, so the night skies differ just in name and in
    /// their three colours.
    /// </summary>
    private static Material NightSky(string name, string top, string horizon, string bottom)
    {
        var m = new Material(name, Rgba.White, MaterialKind.Sky)
        {
            SkyTop = Rgba.Hex(top),
            SkyHorizon = Rgba.Hex(horizon),
            SkyBottom = Rgba.Hex(bottom),
            Clouds = 0.15f,
        };
        m.SetFloat("_Rotation", 0f);
        return m;
    }
}
