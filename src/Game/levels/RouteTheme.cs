/*
 * Names the route themes that RouteStyles.Of turns into looks.
 */
namespace BusBay.Game.Content;

public enum RouteTheme { Town, Country, Harbour, Village, Seaside, Hills, Airport, Industrial, Mountain, NightCity }
