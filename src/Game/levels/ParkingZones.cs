using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Parking;

namespace BusBay.Game.Content;

/// <summary>What a parking level's road gets once it is laid: its banking, the solid slabs and the fail zones
/// along its edges, the car park's fail zones and bay, the obstacles that narrow the road, and the coins.</summary>
public static class ParkingZones
{
    /// <summary>Bank follows the bends a little (the inner edge lower), smoothed along the road.</summary>
    public static void AddBanking(RoadSample[] road)
    {
        var bank = new float[road.Length];
        const int reach = 5;
        for (int i = 0; i < road.Length; i++)
        {
            float sum = 0f;
            int n = 0;
            for (int k = Math.Max(0, i - reach); k <= Math.Min(road.Length - 1, i + reach); k++) { sum += road[k].Curvature; n++; }
            bank[i] = Math.Clamp(sum / n * 60f, -3.5f, 3.5f);
        }
        // Level out towards the car park entry.
        for (int i = 0; i < road.Length; i++)
        {
            float fade = MathX.Clamp01((road[^1].S - road[i].S) / 20f);
            road[i].Bank = bank[i] * fade;
        }
    }

    public static void BuildRoadBoxes(RoadSample[] road, float width, List<LevelBox> slabs, List<LevelBox> edges)
    {
        float slabWidth = width + ParkingRoad.Shoulder * 2f;
        for (int i = 0; i + 1 < road.Length; i += 2)
        {
            int j = Math.Min(i + 2, road.Length - 1);
            if (j <= i) break;
            var a = road[i];
            var b = road[j];
            var f = b.Position - a.Position;
            float len = f.Length();
            if (len < 1e-3f) continue;
            f /= len;
            float bank = (a.Bank + b.Bank) * 0.5f * MathX.Deg2Rad;
            var side = Vector3.Normalize(new Vector3(f.Z, 0f, -f.X));
            var across = side * MathF.Cos(bank) - MathX.Up * MathF.Sin(bank);
            var up = Vector3.Normalize(Vector3.Cross(f, across));
            var rot = MathX.LookRotation(f, up);
            float turn = MathF.Abs(MathX.Wrap180(b.Yaw - a.Yaw)) * MathX.Deg2Rad;
            float extra = slabWidth * 0.5f * turn + 0.4f;
            var mid = (a.Position + b.Position) * 0.5f - up * (ParkingRoad.SlabThickness * 0.5f);
            slabs.Add(new LevelBox(mid, rot, new Vector3(slabWidth, ParkingRoad.SlabThickness, len + extra * 2f)));

            // Fail zones along both edges, upright, following the road.
            float yawMid = RoadPlanner.YawOf(new Vector2(f.X, f.Z));
            var zoneRot = MathX.Euler(0f, yawMid, 0f);
            foreach (float s in new[] { -1f, 1f })
            {
                float off = width * 0.5f + ParkingRoad.BarrierOffset + 0.25f;
                var edgeMid = (a.Position + b.Position) * 0.5f + across * (off * s);
                edges.Add(new LevelBox(edgeMid + new Vector3(0f, 0.65f, 0f), zoneRot, new Vector3(0.5f, 1.3f, len + 0.3f)));
            }
        }
        // Closed behind the start.
        var first = road[0];
        edges.Add(new LevelBox(first.Position - new Vector3(first.Direction.X, 0f, first.Direction.Y) * 0.5f + new Vector3(0f, 0.65f, 0f),
            MathX.Euler(0f, first.Yaw, 0f), new Vector3(width + 2f, 1.3f, 0.5f)));
    }

    public static (LevelBox Spot, LevelBox Area) BuildLotZones(ParkingLot lot, List<LevelBox> zones)
    {
        float bw = lot.BayWidth;
        float mouth = lot.BayMouth;
        float end = mouth + lot.BayDepth;
        // Fence around the park, open at the entry.
        float gapHalf = lot.EntryWidth * 0.5f + 0.6f;
        float h = 0.65f;
        void Wall(float x0, float z0, float x1, float z1)
        {
            float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
            zones.Add(lot.Box(cx, cz, h, new Vector3(MathF.Max(0.5f, MathF.Abs(x1 - x0)), 1.3f, MathF.Max(0.5f, MathF.Abs(z1 - z0)))));
        }
        Wall(lot.MinX, -0.3f, -gapHalf, -0.3f);
        Wall(gapHalf, -0.3f, lot.MaxX, -0.3f);
        Wall(lot.MinX - 0.3f, 0f, lot.MinX - 0.3f, lot.Depth);
        Wall(lot.MaxX + 0.3f, 0f, lot.MaxX + 0.3f, lot.Depth);
        Wall(lot.MinX, lot.Depth + 0.3f, lot.MaxX, lot.Depth + 0.3f);
        // Cars parked along the sides and the planted islands.
        foreach (var (at, yaw, _) in lot.ParkedCars)
        {
            var rot = MathX.Euler(0f, lot.Yaw + yaw, 0f);
            zones.Add(new LevelBox(lot.World(at.X, at.Y, 0.8f), rot, new Vector3(2.1f, 1.6f, 4.8f)));
        }
        foreach (var (min, max) in lot.Islands)
            zones.Add(lot.Box((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, 0.6f, new Vector3(max.X - min.X, 1.2f, max.Y - min.Y)));
        // Parked vehicles in the other bays.
        foreach (float x in lot.BayXs)
        {
            if (MathF.Abs(x - lot.TargetX) < 0.1f) continue;
            zones.Add(lot.Box(x, mouth + 7.2f, 1.3f, new Vector3(MathF.Min(2.5f, bw - 0.7f), 2.6f, 11f)));
        }
        // The target bay: cones along both side lines, a barrier at its end.
        foreach (float s in new[] { -1f, 1f })
            zones.Add(lot.Box(lot.TargetX + s * (bw * 0.5f + 0.25f), (mouth + end) * 0.5f, 0.45f, new Vector3(0.4f, 0.9f, lot.BayDepth)));
        zones.Add(lot.Box(lot.TargetX, end + 0.3f, 0.6f, new Vector3(bw + 0.9f, 1.2f, 0.5f)));
        // The final spot: a small box at the bay's far end that only a bus fully inside the lines reaches.
        var spot = lot.Box(lot.TargetX, end - 1.0f, 1.5f, new Vector3(bw - 0.6f, 3f, 0.8f));
        var area = lot.Box(lot.TargetX, mouth + lot.BayDepth * 0.5f, 1.5f, new Vector3(bw - 0.2f, 3f, lot.BayDepth - 0.4f));
        return (spot, area);
    }

    /// <summary>Coins in threes along the course (where the autopilot and a careful driver pass), every 150 m.</summary>
    public static List<Vector3> PlaceCoins(RoadSample[] road, int[] poses, List<CoursePoint> course)
    {
        var coins = new List<Vector3>();
        float s0 = road[poses[0]].S + 35f;
        float sEnd = road[poses[4]].S - 25f;
        const float spacing = 150f;
        for (float s = s0; s < sEnd; s += spacing)
        {
            for (int k = 0; k < 3; k++)
            {
                int i = ParkingRoad.IndexAt(road, s + k * 5f) - poses[0];
                coins.Add(course[Math.Clamp(i, 0, course.Count - 1)].Position + new Vector3(0f, 1.4f, 0f));
            }
        }
        return coins;
    }

    /// <summary>The obstacles the level's row asks for (up to three) on straight stretches, each standing in from one edge
    /// and leaving the other side free; never near a checkpoint, the start or the car park.</summary>
    public static List<RoadObstacle> ChooseObstacles(ParkingLevelRow row, RoadSample[] road, int[] poses, float width)
    {
        var list = new List<RoadObstacle>();
        int wanted = row.Obstacles;
        if (wanted <= 0) return list;
        float depth = Math.Clamp(width * 0.3f, 2.5f, 3.3f);
        const float length = 11f;
        float start = road[poses[0]].S, end = road[poses[4]].S;
        bool Straight(float s)
        {
            for (float u = s - 30f; u <= s + 30f; u += ParkingRoad.SampleStep)
                if (MathF.Abs(ParkingRoad.At(road, u).Curvature) > 1e-4f) return false;
            return true;
        }
        bool NearPose(float s)
        {
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(road[poses[c]].S - s) < 45f) return true;
            return s > end - 70f;
        }
        var rng = new Random(row.Seed * 977);
        for (int k = 0; k < wanted; k++)
        {
            float aim = start + (end - start) * (k + 1) / (wanted + 1);
            float best = float.NaN;
            for (float d = 0f; d < (end - start) * 0.5f && float.IsNaN(best); d += ParkingRoad.SampleStep)
                foreach (float s in new[] { aim + d, aim - d })
                {
                    if (s < start + 40f || s > end - 70f || NearPose(s) || !Straight(s)) continue;
                    bool clear = true;
                    foreach (var o in list) if (MathF.Abs(o.S - s) < 70f) clear = false;
                    if (!clear) continue;
                    best = s;
                    break;
                }
            if (float.IsNaN(best)) continue;
            var r = ParkingRoad.At(road, best);
            int side = rng.Next(2) == 0 ? -1 : 1;
            float reachOut = width * 0.5f + 0.4f;
            float lateral = side * (reachOut - (depth + 0.4f) * 0.5f);
            var centre = r.Position + r.Side * lateral + new Vector3(0f, 0.6f, 0f);
            var zone = new LevelBox(centre, MathX.Euler(0f, r.Yaw, 0f), new Vector3(depth + 0.4f, 1.2f, length));
            list.Add(new RoadObstacle(zone, (k + row.FirstObstacle) % 2, side, depth, best, length));
        }
        return list;
    }

    /// <summary>The three checkpoint gates, across the road at the checkpoint poses.</summary>
    public static LevelBox[] Gates(RoadSample[] road, int[] poses, float width)
    {
        var gates = new LevelBox[3];
        for (int c = 1; c <= 3; c++)
        {
            var r = road[poses[c]];
            gates[c - 1] = new LevelBox(r.Position + new Vector3(0f, 2.4f, 0f), MathX.Euler(0f, r.Yaw, 0f), new Vector3(width + 1f, 4.8f, 1.2f));
        }
        return gates;
    }
}
