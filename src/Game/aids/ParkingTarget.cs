using System.Numerics;
using BusBay.Game.Content;
using BusBay.Game.Parking;

namespace BusBay.Game.Aids;

/// <summary>What a parking level's map marks: the next checkpoint's gate, then the bay once all three are passed.</summary>
public sealed class ParkingTarget
{
    private readonly LevelCatalog _catalog;

    public ParkingTarget(LevelCatalog catalog) => _catalog = catalog;

    public (bool Has, Vector3 At) Next()
    {
        if (ParkingPlay.Layout(_catalog) is not { } layout) return (false, default);
        int next = Parkingg.counterCheckPoint;
        return (true, next >= 0 && next < layout.Gates.Length ? layout.Gates[next].Center : layout.ParkingSpot.Center);
    }
}
