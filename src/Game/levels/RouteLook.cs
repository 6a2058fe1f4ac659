using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>The skies, fog and light of a route level's theme.</summary>
public static class RouteLook
{
    /// <summary>The skies a level may get (one is picked at random when the level starts).</summary>
    public static Material[] Skies(RouteTheme theme) => theme switch
    {
        RouteTheme.NightCity => new[] { NightSky("sky-night", "#060B1A", "#1C2A52", "#0B1020"), NightSky("sky-late-evening", "#0A1030", "#3A2A5C", "#120E22") },
        RouteTheme.Mountain => new[] { Content.Skies.Day(), Content.Skies.Overcast(), Content.Skies.Morning() },
        RouteTheme.Seaside or RouteTheme.Harbour => new[] { Content.Skies.Day(), Content.Skies.Morning(), Content.Skies.Sunset() },
        RouteTheme.Industrial => new[] { Content.Skies.Overcast(), Content.Skies.Day(), Content.Skies.Sunset() },
        _ => new[] { Content.Skies.Day(), Content.Skies.Morning(), Content.Skies.Sunset(), Content.Skies.Overcast() },
    };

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

    /// <summary>Sets the scene's fog and ambient light and returns the sun's colour and strength.</summary>
    public static (Rgba Sun, float Intensity, float Pitch, float Yaw) Apply(Scene scene, RouteTheme theme)
    {
        var l = scene.Lighting;
        switch (theme)
        {
            case RouteTheme.NightCity:
                l.SkyAmbient = Rgba.Hex("#4A5A8C");
                l.GroundAmbient = Rgba.Hex("#26232E");
                l.FogColor = Rgba.Hex("#141C36");
                l.FogStart = 60f;
                l.FogEnd = 380f;
                return (Rgba.Hex("#8FA6FF"), 0.35f, 55f, 140f);
            case RouteTheme.Mountain:
                l.SkyAmbient = Rgba.Hex("#A9C1E0");
                l.GroundAmbient = Rgba.Hex("#5A5650");
                l.FogColor = Rgba.Hex("#D6E2EE");
                l.FogStart = 140f;
                l.FogEnd = 900f;
                return (Rgba.Hex("#FFF4E0"), 1.15f, 42f, -40f);
            case RouteTheme.Industrial:
                l.SkyAmbient = Rgba.Hex("#98A4B2");
                l.GroundAmbient = Rgba.Hex("#4A4844");
                l.FogColor = Rgba.Hex("#B9C1C8");
                l.FogStart = 90f;
                l.FogEnd = 520f;
                return (Rgba.Hex("#FFF0D8"), 0.95f, 48f, -30f);
            case RouteTheme.Seaside:
            case RouteTheme.Harbour:
                l.SkyAmbient = Rgba.Hex("#A6CBEA");
                l.GroundAmbient = Rgba.Hex("#6A6250");
                l.FogColor = Rgba.Hex("#CFE4F4");
                l.FogStart = 120f;
                l.FogEnd = 700f;
                return (Rgba.Hex("#FFF3DC"), 1.1f, 50f, -50f);
            default:
                l.SkyAmbient = Rgba.Hex("#9FB8D6");
                l.GroundAmbient = Rgba.Hex("#4E4A3E");
                l.FogColor = Rgba.Hex("#C8DAEA");
                l.FogStart = 110f;
                l.FogEnd = 620f;
                return (Rgba.Hex("#FFF2DA"), 1.1f, 50f, -35f);
        }
    }
}
