using System.Numerics;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Parking;

namespace BusBay.Game.Aids;

/// <summary>What a parking level's map marks: the next checkpoint's gate, then the bay once all three are passed.</summary>
public sealed class ParkingTarget
{
    private readonly LevelCatalog _catalog;

    public ParkingTarget(LevelCatalog catalog) => _catalog = catalog;

    public (bool Has, Vector3 At) Next()
    {
        int level = LevelSelection1.LevelNo;
        if (!_catalog.HasParkingLevel(level)) return (false, default);
        var layout = _catalog.ParkingLayout(level);
        int next = Parkingg.counterCheckPoint;
        return (true, next >= 0 && next < layout.Gates.Length ? layout.Gates[next].Center : layout.ParkingSpot.Center);
    }
}
