using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>The skies, fog and light of a route level's theme.</summary>
public static class RouteLook
{
    /// <summary>The skies a level may get (one is picked at random when the level starts).</summary>
    public static Material[] Skies(RouteTheme theme) => RouteStyles.Of(theme).Skies();

    /// <summary>Sets the scene's fog and ambient light and returns the sun's colour and strength.</summary>
    public static (Rgba Sun, float Intensity, float Pitch, float Yaw) Apply(Scene scene, RouteTheme theme)
    {
        var light = RouteStyles.Of(theme).Light;
        var l = scene.Lighting;
        l.SkyAmbient = light.SkyAmbient;
        l.GroundAmbient = light.GroundAmbient;
        l.FogColor = light.Fog;
        l.FogStart = light.FogStart;
        l.FogEnd = light.FogEnd;
        return (light.Sun, light.Intensity, light.Pitch, light.Yaw);
    }
}
