using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>The light of a route theme: the ambient light from the sky and the ground, the fog, and the sun's colour,
/// strength and direction (pitch and yaw in degrees).</summary>
public readonly record struct RouteLight(Rgba SkyAmbient, Rgba GroundAmbient, Rgba Fog, float FogStart, float FogEnd,
    Rgba Sun, float Intensity, float Pitch, float Yaw);

/// <summary>How one route theme looks: the skies a level may get (one is picked when it starts), its light, and how
/// its land is dressed beside the road.</summary>
public sealed record RouteStyle(RouteTheme Theme, Func<Material[]> Skies, RouteLight Light, Action<RouteDecor.Ctx> Dress);
