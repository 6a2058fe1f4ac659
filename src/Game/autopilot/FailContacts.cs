using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Game.State;

namespace BusBay.Game.Autopilot;

/// <summary>Sits on a bus and notes where it touched a fail zone (a barrier, an edge, an obstacle), for the
/// difficulty measurements.</summary>
public sealed class FailContacts : Script
{
    /// <summary>Where the bus was at each fail-zone contact, in order.</summary>
    public List<Vector3> Places { get; } = new();

    /// <summary>What was touched at each contact: the zone's name without its number ("Barrier", "Obstacle", ...).</summary>
    public List<string> Kinds { get; } = new();

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag != ZoneTags.Failed) return;
        Places.Add(Transform.Position);
        Kinds.Add(other.Owner.Name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9'));
    }
}
