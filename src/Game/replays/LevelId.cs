using System.Globalization;
using BusBay.Game.Content;

namespace BusBay.Game.Replays;

/// <summary>A level: one of the game's (a parking level numbered from 1, or a route numbered from 1, the route of
/// index 0 being route 1), or one of the player's own files, known by its content hash (<see cref="Own"/>; its number
/// is 0). A player's level that is edited is another level: it has another hash.</summary>
public readonly record struct LevelId(bool Route, int Number, string? Own = null)
{
    public static LevelId Parking(int number) => new(false, number);

    public static LevelId RouteOf(int index) => new(true, index + 1);

    /// <summary>A level of the player's own, by its content hash.</summary>
    public static LevelId Mine(bool route, string hash) => new(route, 0, hash);

    public bool IsMine => Own is not null;

    /// <summary>"parking-03", "route-12", "my-route-1a2b3c4d": how the level appears in file names.</summary>
    public string FilePart => IsMine
        ? (Route ? "my-route-" : "my-parking-") + Own
        : (Route ? "route-" : "parking-") + Number.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>"Parking level 3", "Route 12", "Your route 1a2b3c4d".</summary>
    public string Title => IsMine
        ? (Route ? "Your route " : "Your parking level ") + Own
        : (Route ? "Route " : "Parking level ") + Number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the game has this level (a player's own level is the player's to keep: it always counts).</summary>
    public bool ExistsIn(LevelCatalog catalog) => IsMine || (Route ? catalog.HasRoute(Number - 1) : catalog.HasParkingLevel(Number));

    /// <summary>Whether <paramref name="hash"/> can be a level's content hash: eight lower-case hex digits.</summary>
    public static bool IsHash(string? hash) => hash is { Length: 8 } && hash.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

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
        // A level of the player's own is its content: its hash is its version.
        if (level.IsMine) return level.Own;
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
