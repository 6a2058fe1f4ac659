using BusBay.Engine.Core;
using BusBay.Engine.UI;
using BusBay.Game.State;

namespace BusBay.Game.Menus;

/// <summary>
/// Picks the level a list's Enter plays, and makes its button the screen's main choice: the one after the level
/// played last when that one has been completed since and the next is open; else the one played last, when it is
/// open; with nothing played yet, the highest open level. Pressing Enter then runs that tile's own operation, as a
/// click on it would. A list in pages turns to the page of the chosen tile.
/// </summary>
public sealed class DefaultLevel : Script
{
    /// <summary>The level buttons, by their place in the list (parking level n at n − 1, route index i at i).</summary>
    public Button?[] tiles = System.Array.Empty<Button?>();
    /// <summary>The lock cover over each button (none for a button that is never locked).</summary>
    public SceneObject?[] covers = System.Array.Empty<SceneObject?>();
    /// <summary>The route list (its indices count from 0) rather than the parking list (its levels count from 1).</summary>
    public bool route;
    public ListPages? pager;

    /// <summary>The place in the list of the level Enter plays, or −1.</summary>
    public int Chosen { get; private set; } = -1;

    protected override void OnFirstFrame()
    {
        Chosen = Pick();
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i] is { } b) b.IsDefault = i == Chosen;
        if (Chosen >= 0) pager?.ShowPageOf(Chosen);
    }

    /// <summary>The place of the level played last, or −1 when none is known.</summary>
    private int LastPlayed()
    {
        if (route)
        {
            int kept = Store.GetInt(Keys.LastRoute);
            return kept > 0 ? kept - 1 : LevelSelection2.LevelNo;
        }
        int parking = Store.GetInt(Keys.LastParking);
        if (parking <= 0) parking = LevelSelection1.LevelNo;
        return parking > 0 ? parking - 1 : -1;
    }

    private bool Open(int i) => i >= 0 && i < tiles.Length && tiles[i] is not null
                                && (i >= covers.Length || covers[i] is not { } cover || !cover.ActiveSelf);

    /// <summary>Whether the level at place <paramref name="i"/> has been completed (its key reads exactly 1).</summary>
    private bool Completed(int i) => Store.GetInt(route ? Keys.RouteLevel(i + 1) : Keys.ParkingLevel(i + 1)) == 1;

    private int Pick()
    {
        int last = LastPlayed();
        if (last >= 0 && last < tiles.Length)
        {
            if (Completed(last) && Open(last + 1)) return last + 1;
            // A level played last that is locked now (an older save, or one edited by hand) picks nothing: Enter
            // then only shows the focus, as on any screen without a main choice.
            return Open(last) ? last : -1;
        }
        for (int i = tiles.Length - 1; i >= 0; i--)
            if (Open(i)) return i;
        return -1;
    }
}
