using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Parking;

namespace BusBay.Game.Content;

/// <summary>Plans the car park at the end of a parking level: where it goes after the third checkpoint, the road
/// that leads there, its bays and the cars and islands that dress it.</summary>
public static class CarParkPlanner
{
    /// <summary>Chooses where the car park goes after the third checkpoint and the road that leads to it.</summary>
    public static (ParkingLot Lot, List<RoadSample> Leg, bool Clear) BestLot(ParkingLevelRow row, BusPose cp3, float s0, float baseRadius, float width,
        float half, RoadOccupancy occupancy)
    {
        bool reverse = row.ReversesIn;
        float bayWidth = row.BayWidth;
        float g3 = ParkingRoad.GradeOf(cp3.Euler);
        var from = PlanPose.From(cp3.Position, cp3.Euler.Y);
        // The road leaves the last checkpoint straight on, like the others.
        var bend = ParkingRoad.Ahead(from, ParkingRoad.StraightAfterPose);
        (ParkingLot, List<RoadSample>, bool)? best = null;
        float bestCost = float.MaxValue;
        foreach (float distance in new[] { 25f, 45f, 65f, 95f })
            foreach (float turn in new[] { 0f, -40f, 40f, -80f, 80f, -120f, 120f })
                foreach (int side in reverse ? new[] { 1, -1 } : new[] { 1 })
                {
                    float yaw = cp3.Euler.Y + turn;
                    var aim = RoadPlanner.Dir(cp3.Euler.Y + turn * 0.5f);
                    var entry = new PlanPose(bend.X + aim.X * distance, bend.Z + aim.Y * distance, yaw);
                    var paths = RoadPlanner.Paths(bend, entry, baseRadius);
                    if (paths.Count == 0) continue;
                    var pieces = ParkingRoad.Framed(paths[0], ParkingRoad.StraightAfterPose, 0f);
                    float length = RoadPlanner.Length(pieces);
                    float t = MathF.Min(26f, length * 0.3f);
                    float hEntry = cp3.Position.Y + g3 * t * 0.5f;
                    var profile = new RoadPlanner.Profile(length, cp3.Position.Y, hEntry, g3, 0f, 26f);
                    var leg = RoadPlanner.Sample(from, pieces, ParkingRoad.SampleStep, s0);
                    for (int i = 0; i < leg.Count; i++)
                    {
                        var r = leg[i];
                        r.Position.Y = profile.Height(r.S - s0);
                        r.Grade = profile.Grade(r.S - s0);
                        leg[i] = r;
                    }
                    var lot = MakeLot(row, new Vector3(entry.X, hEntry, entry.Z), yaw, reverse, side, bayWidth, width);
                    float cost = length + MathF.Abs(turn) * 0.3f + (side < 0 ? 5f : 0f);
                    float crowd = RoadOccupancy.CrowdingOf(leg, half, occupancy);
                    // The park's area must keep clear of the road laid before it.
                    float lotCrowd = 0f;
                    for (float x = lot.MinX; x <= lot.MaxX + 0.01f; x += 4f)
                        for (float z = 0f; z <= lot.Depth + 0.01f; z += 4f)
                            lotCrowd += occupancy.Crowding(lot.World(x, z), s0 + length + 1000f, 2f, 0f, 3f);
                    // ... and the last stretch of its own road must not run inside it.
                    foreach (var r in leg)
                    {
                        var local = lot.ToLot(r.Position);
                        if (local.Y < -2f || r.S > s0 + length - 4f) continue;
                        if (local.X > lot.MinX - half && local.X < lot.MaxX + half && local.Y < lot.Depth + half) lotCrowd += 2f;
                    }
                    bool clear = crowd + lotCrowd <= 0f;
                    cost += (crowd + lotCrowd) * 400f + (clear ? 0f : 3000f);
                    if (profile.MaxGrade > 0.15f) cost += 5000f;
                    if (cost < bestCost)
                    {
                        bestCost = cost;
                        best = (lot, leg, clear);
                    }
                }
        return best ?? throw new InvalidOperationException($"Level {row.Number}: no place for the car park.");
    }

    /// <summary>The turn before reversing: its radius, and how far into the park it starts.</summary>
    public const float ReverseTurnRadius = 10f;
    public const float ReverseTurnAt = 18f;
    /// <summary>Where the bus comes out of that turn facing the entry, ready to reverse.</summary>
    public const float ReverseStopAt = 12f;

    private static ParkingLot MakeLot(ParkingLevelRow row, Vector3 origin, float yaw, bool reverse, int side, float bayWidth, float roadWidth)
    {
        const float depth = 14f;
        float mouth;
        float targetX;
        if (reverse)
        {
            mouth = ReverseTurnAt + ParkingRoad.SweepRadius(ReverseTurnRadius) + 2.2f;
            targetX = side * 2f * ReverseTurnRadius;
        }
        else
        {
            mouth = 30f;
            // The bay sits a little to one side on most levels, so the bus has to line up.
            targetX = row.BayOffset;
        }
        int perSide = 3;
        var bays = new float[perSide * 2 + 1];
        for (int i = 0; i < bays.Length; i++) bays[i] = targetX + (i - perSide) * bayWidth;
        float minX, maxX;
        if (reverse)
        {
            float turnCentre = side * ReverseTurnRadius;
            float sweep = ParkingRoad.SweepRadius(ReverseTurnRadius);
            float a = turnCentre - sweep - 4f, b = turnCentre + sweep + 4f;
            minX = MathF.Min(MathF.Min(a, b), bays[0] - bayWidth) - 1f;
            maxX = MathF.Max(MathF.Max(a, b), bays[^1] + bayWidth) + 1f;
            minX = MathF.Min(minX, -roadWidth * 0.5f - 6f);
            maxX = MathF.Max(maxX, roadWidth * 0.5f + 6f);
        }
        else
        {
            minX = MathF.Min(bays[0] - bayWidth, -roadWidth * 0.5f - 8f) - 2f;
            maxX = MathF.Max(bays[^1] + bayWidth, roadWidth * 0.5f + 8f) + 2f;
        }
        // Dress the park where the bus never goes: a planted island inside the turn before reversing, rows of cars
        // along the free sides.
        var cars = new List<(Vector2, float, int)>();
        var islands = new List<(Vector2, Vector2)>();
        var rng = new Random(row.Seed * 131);
        void CarRow(float x, float facing, float z0, float z1)
        {
            for (float z = z0; z + 2.6f <= z1; z += 2.8f)
                if (rng.Next(10) < 7) cars.Add((new Vector2(x, z + 1.3f), facing, rng.Next(2) == 0 ? 0 : 3));
        }
        if (reverse)
        {
            // The island keeps out of the way in from the road, however wide the road is.
            float inner = MathF.Max(3.6f, roadWidth * 0.5f + 1f);
            float a = side * inner, b = side * MathF.Max(16.4f, inner + 4f);
            islands.Add((new Vector2(MathF.Min(a, b), 3.2f), new Vector2(MathF.Max(a, b), 10.8f)));
            // The side away from the turn has room for a row of cars along its fence.
            float free = side > 0 ? minX : maxX;
            if (MathF.Abs(free) - 3.2f >= 5.2f) CarRow(free + side * 2.7f, side > 0 ? 90f : -90f, 3f, mouth - 2.5f);
        }
        else
        {
            float left = MathF.Min(0f, targetX) - 5f, right = MathF.Max(0f, targetX) + 5f;
            if (left - minX >= 5.4f) CarRow(minX + 2.6f, 90f, 3f, mouth - 3f);
            if (maxX - right >= 5.4f) CarRow(maxX - 2.6f, -90f, 3f, mouth - 3f);
        }

        return new ParkingLot
        {
            ParkedCars = cars,
            Islands = islands,
            Origin = origin,
            Yaw = yaw,
            Reverse = reverse,
            Side = side,
            BayWidth = bayWidth,
            BayDepth = depth,
            BayMouth = mouth,
            TargetX = targetX,
            BayXs = bays,
            MinX = minX,
            MaxX = maxX,
            Depth = mouth + depth + 2.5f,
            EntryWidth = roadWidth,
        };
    }

}
