using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Game.State;

namespace BusBay.Game.Props;

/// <summary>Sits on a bus and tells the crash marker which fail zone the bus touched.</summary>
public sealed class CrashWitness : Script
{
    public CrashMarker marker = null!;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag == ZoneTags.Failed) marker.Touched(other.WorldBox, Transform, other.Owner);
    }
}
