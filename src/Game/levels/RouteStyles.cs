/*
 * Maps each route theme to its finished look, in one switch over the enum. Town and NightCity
 * share a source class, as do Hills and Mountain.
 */
namespace BusBay.Game.Content;

/// <summary>The looks of the route themes, one file a theme (with its dressing) under themes/.</summary>
public static class RouteStyles
{
    /// <summary>
    /// A theme added to the enum needs its own arm here; without one this throws at run time.
    /// </summary>
    public static RouteStyle Of(RouteTheme theme) => theme switch
    {
        RouteTheme.Town => RouteTownLook.Town,
        RouteTheme.Country => RouteCountryLook.Country,
        RouteTheme.Harbour => RouteHarbourLook.Harbour,
        RouteTheme.Village => RouteVillageLook.Village,
        RouteTheme.Seaside => RouteSeasideLook.Seaside,
        RouteTheme.Hills => RouteHillsLook.Hills,
        RouteTheme.Airport => RouteAirportLook.Airport,
        RouteTheme.Industrial => RouteIndustrialLook.Industrial,
        RouteTheme.Mountain => RouteHillsLook.Mountain,
        RouteTheme.NightCity => RouteTownLook.NightCity,
        _ => throw new ArgumentOutOfRangeException(nameof(theme), theme, "A route theme with no look."),
    };
}
