using BusBay.Engine.Core;
using BusBay.Game.Content;

namespace BusBay.Game.Parking;

/// <summary>Builds a parking level that was left empty when the scene was built (a run plays only the chosen
/// level), the first time its root is switched on: its road, zones, gates, coins, car park, drawn meshes and props.</summary>
public sealed class ParkingLevelLoader : Script
{
    public int Level;

    private bool _done;

    /// <summary>Whether the level's contents are in the scene.</summary>
    public bool Built => _done;

    protected override void OnCreated()
    {
        if (_done) return;
        _done = true;
        ParkingLevelBuilder.BuildLevel(Owner, Owner.Scene.Catalog().ParkingLayout(Level));
    }
}
