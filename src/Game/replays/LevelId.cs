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

/// <summary>Versions of the catalogue's levels: a hash of everything a level is made from (its row or its plan), as
/// eight hex digits.</summary>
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
            string made = level.Route ? _catalog.Route(level.Number - 1).ToString() : _catalog.ParkingLevel(level.Number).ToString();
            v = Hash(made);
            _known[level] = v;
            return v;
        }
    }

    /// <summary>FNV-1a over the text's UTF-16 code units, as eight lower-case hex digits.</summary>
    public static string Hash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h = (h ^ (byte)c) * 16777619;
            h = (h ^ (byte)(c >> 8)) * 16777619;
        }
        return h.ToString("x8", CultureInfo.InvariantCulture);
    }
}
