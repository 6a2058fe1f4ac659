using BusBay.Engine.Core;

namespace BusBay.Game.State;

/// <summary>Where the player is, as far as the tips are concerned: which tips fit.</summary>
public enum TipPlace { Menu, ParkingForward, ParkingReverse, Route }

/// <summary>
/// What the screen's tips go by: where the player is (a menu, a level that parks forward or in reverse, a route),
/// whether the view is the one behind the bus (a tip that says how to look from above does not fit while looking from
/// above), and whether a tip of the game's own is on screen (a level's tip card, a loading screen's or an
/// advertisement card's tip), in which case the tip banners the window draws show none: one tip at a time. The
/// scene's <see cref="TipWatch"/> keeps it; it holds for that scene only.
/// </summary>
public static class TipBoard
{
    public static Scene? Scene;
    public static TipPlace Place;
    public static bool ChaseView = true;
    public static bool CardUp;

    /// <summary>What holds for <paramref name="scene"/>: where its watch says, or a menu with no card up.</summary>
    public static (TipPlace Place, bool ChaseView, bool CardUp) For(Scene? scene) =>
        scene is not null && ReferenceEquals(scene, Scene) ? (Place, ChaseView, CardUp) : (TipPlace.Menu, true, false);

    public static void Reset()
    {
        Scene = null;
        Place = TipPlace.Menu;
        ChaseView = true;
        CardUp = false;
    }

    /// <summary>Whether a tip meant for <paramref name="fits"/> may be shown at <paramref name="place"/>.</summary>
    public static bool Fits(TipFit fits, TipPlace place, bool chaseView)
    {
        if ((fits & TipFit.ChaseViewOnly) != 0 && !chaseView) return false;
        return place switch
        {
            TipPlace.Menu => (fits & TipFit.Menu) != 0,
            TipPlace.ParkingForward => (fits & TipFit.ParkingForward) != 0,
            TipPlace.ParkingReverse => (fits & TipFit.ParkingReverse) != 0,
            _ => (fits & TipFit.Route) != 0,
        };
    }
}

/// <summary>Where a tip fits.</summary>
[Flags]
public enum TipFit
{
    Menu = 1,
    ParkingForward = 2,
    ParkingReverse = 4,
    Route = 8,
    /// <summary>Only while the view is the one behind the bus (a tip about changing the view).</summary>
    ChaseViewOnly = 16,
    Parking = ParkingForward | ParkingReverse,
    Driving = Parking | Route,
    Everywhere = Menu | Driving,
}
