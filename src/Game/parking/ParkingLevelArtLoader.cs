using BusBay.Engine.Core;
using BusBay.Game.Content;

namespace BusBay.Game.Parking;

/// <summary>Draws a level that was built without its meshes, the first time its root is switched on.</summary>
public sealed class ParkingLevelArtLoader : Script
{
    public int Level;

    private bool _done;

    protected override void OnCreated()
    {
        if (_done) return;
        _done = true;
        ParkingLevelBuilder.AddArt(Owner, Level);
    }
}
