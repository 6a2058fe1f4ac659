using System.Numerics;

namespace BusBay.Game.Content;

public enum TrafficKind { Car, Van }

/// <summary>One lane of traffic: its path, how many cars and vans share it and how fast they like to go.</summary>
public sealed record TrafficLane(TrafficPath Path, int Cars, float Speed, int Vans = 0);

/// <summary>A roundabout on the course: the ring's centre line starts where the course's arc round the island starts.</summary>
public readonly record struct Roundabout(float EntryS, float ExitS, Vector3 Centre, float Radius, Vector3 RingStart, float RingYaw);

/// <summary>A narrow bridge over a river: one lane wide, from <see cref="S0"/> to <see cref="S1"/> along the course.</summary>
public readonly record struct NarrowBridge(float S0, float S1)
{
    /// <summary>The deck's edges, metres right of the course's centre line: it carries the right-hand lane only.</summary>
    public const float Left = -0.8f, Right = 4.8f;
}

/// <summary>A bus station beside the course: <see cref="Bays"/> bays of <see cref="BayLength"/> metres from <see cref="S0"/>.</summary>
public readonly record struct BayStation(float S0, int Bays)
{
    public const float BayLength = 20f;
    public float S1 => S0 + Bays * BayLength;
}
