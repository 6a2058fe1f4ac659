using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Content;

/// <summary>The car park at the end of a parking level, described in its own frame: x' to the right of the entry,
/// z' into the park from the entry on its near edge.</summary>
public sealed class ParkingLot
{
    public required Vector3 Origin { get; init; }
    public required float Yaw { get; init; }
    public required bool Reverse { get; init; }
    /// <summary>Which way the turn before reversing goes: +1 right, -1 left (reverse lots only).</summary>
    public required int Side { get; init; }
    public required float BayWidth { get; init; }
    public required float BayDepth { get; init; }
    /// <summary>z' of the bays' mouth line.</summary>
    public required float BayMouth { get; init; }
    /// <summary>x' of the target bay's centre line.</summary>
    public required float TargetX { get; init; }
    /// <summary>x' of every bay's centre line in the row (the target among them).</summary>
    public required float[] BayXs { get; init; }
    public required float MinX { get; init; }
    public required float MaxX { get; init; }
    public required float Depth { get; init; }
    public required float EntryWidth { get; init; }
    /// <summary>Cars parked along the park's sides, in the park's frame: where, which way they face, which model.</summary>
    public required List<(Vector2 At, float Yaw, int Kind)> ParkedCars { get; init; }
    /// <summary>Planted islands (kerb, grass, trees), in the park's frame: their corners.</summary>
    public required List<(Vector2 Min, Vector2 Max)> Islands { get; init; }

    public Quaternion Rotation => MathX.Euler(0f, Yaw, 0f);

    /// <summary>A point of the lot's frame in the world, on the lot's surface plus <paramref name="up"/>.</summary>
    public Vector3 World(float x, float z, float up = 0f)
    {
        var d = RoadPlanner.Dir(Yaw);
        return Origin + new Vector3(d.Y, 0f, -d.X) * x + new Vector3(d.X, 0f, d.Y) * z + new Vector3(0f, up, 0f);
    }

    /// <summary>A box given in the lot's frame (centre and size), in the world.</summary>
    public LevelBox Box(float x, float z, float up, Vector3 size) => new(World(x, z, up), Rotation, size);

    /// <summary>A world point in the lot's frame (x', z').</summary>
    public Vector2 ToLot(Vector3 world)
    {
        var d = RoadPlanner.Dir(Yaw);
        var rel = world - Origin;
        return new Vector2(rel.X * d.Y - rel.Z * d.X, rel.X * d.X + rel.Z * d.Y);
    }
}
