using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;

namespace BusBay.Game.Props;

/// <summary>
/// The words for what the bus touched, from the fail zone it entered: the crash cards say it ("The bus touched a
/// parked car"). Zones are known by their name (a route's hazards, a car's bumper, a bridge's rail, a parking level's
/// barriers and obstacles); a car park's parts, all named alike, by their shape.
/// </summary>
public static class FailWords
{
    /// <summary>What was touched, as the end of a sentence ("a barrier", "the road works").</summary>
    public static string Of(SceneObject? zone)
    {
        if (zone is null) return "something in the way";
        string name = zone.Name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        if (name.StartsWith("BridgeRail", StringComparison.Ordinal)) return "the bridge's rail";
        if (name.StartsWith("LaidOverBus", StringComparison.Ordinal)) return "a parked bus";
        return name switch
        {
            "Barrier" => "a barrier",
            "RoadWorks" => "the road works",
            "BrokenDown" => "a broken-down lorry",
            "Rockfall" => "fallen rocks",
            "WaterEdge" => "the rail at the water's edge",
            "CliffEdge" => "the cliff's edge",
            "Bumper" => "a car",
            "ClosedRoad" => "a closed road's barrier",
            "FellOff" => "the hillside below the road",
            "Obstacle" => "an obstacle in the road",
            "CarParkZone" => CarPark(zone),
            _ => "something in the way",
        };
    }

    /// <summary>A car park's part, by its box: fence, parked car or bus, a bay's cones or end barrier, an island.</summary>
    private static string CarPark(SceneObject zone)
    {
        var box = zone.GetComponent<BoxCollider>();
        if (box is null) return "the car park's fence";
        var s = box.Size;
        float low = MathF.Min(s.X, s.Z), high = MathF.Max(s.X, s.Z);
        if (s.Y >= 2.4f) return "a parked bus";
        if (s.Y >= 1.5f && high < 6f) return "a parked car";
        if (low <= 0.45f && s.Y < 1f) return "the bay's cones";
        if (low <= 0.6f && high < 9f) return "the barrier at the end of the bay";
        if (low <= 0.6f) return "the car park's fence";
        return "a planted island";
    }
}
