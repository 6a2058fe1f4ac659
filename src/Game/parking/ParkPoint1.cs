using BusBay.Engine.Core;
using BusBay.Engine.Physics;

namespace BusBay.Game.Parking;

/// <summary>The final parking spot: tells the level controller while the bus is inside it.</summary>
public sealed class ParkPoint1 : Script
{
    /// <summary>The player's bus is inside the final parking spot.</summary>
    public static bool isCollided1;

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;
        isCollided1 = false;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag != Tags.Player) return;
        Log.Info("I Am Inn");
        isCollided1 = true;
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (other.Owner.Tag == Tags.Player) isCollided1 = false;
    }
}
