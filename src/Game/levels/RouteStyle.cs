using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>The light of a route theme: the ambient light from the sky and the ground, the fog, and the sun's colour,
/// strength and direction (pitch and yaw in degrees).</summary>
public readonly record struct RouteLight(Rgba SkyAmbient, Rgba GroundAmbient, Rgba Fog, float FogStart, float FogEnd,
    Rgba Sun, float Intensity, float Pitch, float Yaw);

/// <summary>The building whose lights swap as the bus drives in: none, a tunnel (in the open) or a depot (built up).</summary>
public enum LightSwap { None, Tunnel, Depot }

/// <summary>The animated props that stand beside a route's road.</summary>
public enum RoadsideKind { RotatingSign, CarLift, SlidingGate, WorkshopSign, TyreStand, Windmill, Tram }

/// <summary>Up to <paramref name="Count"/> props of a kind beside the road, <paramref name="Out"/> metres out from
/// its edge zone, each on a clear spot of <paramref name="Radius"/> (off the water where <paramref name="AvoidWater"/>).</summary>
public readonly record struct RoadsideProp(RoadsideKind Kind, int Count, float Out, float Radius, bool AvoidWater = false);

/// <summary>How one route theme looks: the skies a level may get (one is picked when it starts), its light, how its
/// land is dressed beside the road, and its animated props: the light swap, the props beside the road (in order), the
/// wind turbines out in the open, whether balloons fly, and the side the land is on where the other is water.</summary>
public sealed record RouteStyle(RouteTheme Theme, Func<Material[]> Skies, RouteLight Light, Action<RouteDecor.Ctx> Dress,
    LightSwap Swap = LightSwap.None, RoadsideProp[]? Roadside = null, int Turbines = 0, bool Balloons = true, RouteSide? Land = null)
{
    public IReadOnlyList<RoadsideProp> RoadsideProps => Roadside ?? Array.Empty<RoadsideProp>();
}
