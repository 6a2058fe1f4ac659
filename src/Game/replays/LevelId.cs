using System.Globalization;
using BusBay.Game.Content;

namespace BusBay.Game.Replays;

/// <summary>A level of the game: a parking level (numbers from 1) or a route (numbers from 1, the route of index 0
/// being route 1).</summary>
public readonly record struct LevelId(bool Route, int Number)
{
    public static LevelId Parking(int number) => new(false, number);

    public static LevelId RouteOf(int index) => new(true, index + 1);

    /// <summary>"parking-03", "route-12": how the level appears in file names.</summary>
    public string FilePart => (Route ? "route-" : "parking-") + Number.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>"Parking level 3", "Route 12".</summary>
    public string Title => (Route ? "Route " : "Parking level ") + Number.ToString(CultureInfo.InvariantCulture);

    public bool ExistsIn(LevelCatalog catalog) => Route ? catalog.HasRoute(Number - 1) : catalog.HasParkingLevel(Number);

    public override string ToString() => Title;
}

/// <summary>Which version of a level a replay was driven on: a short text that changes whenever the level does. A
/// replay of another version is not played on the level as it is now.</summary>
public interface ILevelVersions
{
    /// <summary>The version of <paramref name="level"/> as the game has it now, or null when there is no such level.</summary>
    string? VersionOf(LevelId level);
}

/// <summary>Versions of the catalogue's levels: the level's content hash (eight hex digits over what the level file
/// holds, not its spelling), so a level retuned in its file gets a new version.</summary>
public sealed class CatalogLevelVersions : ILevelVersions
{
    private readonly LevelCatalog _catalog;
    private readonly Dictionary<LevelId, string> _known = new();
    private readonly object _gate = new();

    public CatalogLevelVersions(LevelCatalog catalog) => _catalog = catalog;

    public string? VersionOf(LevelId level)
    {
        if (!level.ExistsIn(_catalog)) return null;
        lock (_gate)
        {
            if (_known.TryGetValue(level, out var v)) return v;
            v = LevelFiles.Hash(level.Route ? LevelFile.Of(_catalog.Route(level.Number - 1)) : LevelFile.Of(_catalog.ParkingLevel(level.Number)));
            _known[level] = v;
            return v;
        }
    }
}
