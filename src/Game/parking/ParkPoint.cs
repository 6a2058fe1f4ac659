using BusBay.Engine.Core;
using BusBay.Engine.Physics;

namespace BusBay.Game.Parking;

/// <summary>A parking spot that only notes in the log when the bus rolls into it.</summary>
public sealed class ParkPoint : Script
{
    protected override void OnFirstFrame() => Clock.TimeScale = 1f;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag == Tags.Player) Log.Info("I Am Inn");
    }
}
