using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;
using BusBay.Game.Parking;

namespace BusBay.Game.Tests;

/// <summary>What the twenty level layouts promise: the road runs through the start and every respawn pose at its height
/// and heading, stays drivable, and no part of it crowds another part.</summary>
public class ParkingLayoutTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelCatalog.Game.ParkingCount; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_road_passes_every_pose_and_stays_drivable_and_clear_of_itself(int level)
    {
        var layout = LevelCatalog.Game.ParkingLayout(level);
        var road = layout.Road;

        // Through the start and the three respawn poses, at their heights, facing along the road.
        for (int c = 0; c <= 3; c++)
        {
            var pose = c == 0 ? RespawnPoses.Initial : RespawnPoses.At(level, c);
            var r = road[layout.Poses[c]];
            Assert.True(Vector3.Distance(pose.Position, r.Position) < 0.05f, $"level {level} pose {c}: road at {r.Position}");
            Assert.True(MathF.Abs(MathX.Wrap180(pose.Euler.Y - r.Yaw)) < 0.5f, $"level {level} pose {c}: road heading {r.Yaw}");
        }
        for (int c = 1; c < 5; c++) Assert.True(layout.Poses[c] > layout.Poses[c - 1], "the checkpoints come in order along the road");

        for (int i = 1; i < road.Length; i++)
        {
            var a = road[i - 1];
            var b = road[i];
            float run = Vector2.Distance(a.Plan, b.Plan);
            Assert.True(MathF.Abs(b.Position.Y - a.Position.Y) <= run * 0.155f, $"level {level}: too steep at {b.Position}");
            if (MathF.Abs(b.Curvature) > 1e-5f)
                Assert.True(1f / MathF.Abs(b.Curvature) >= 15f, $"level {level}: a bend of radius {1f / MathF.Abs(b.Curvature):0.0} m at {b.Position}");
        }

        // Parts of the road far apart along it keep a road's width and a gap apart, unless one passes well over the other.
        float need = layout.RoadWidth + 2f * (ParkingRoad.Shoulder + ParkingRoad.BarrierOffset) + 4f;
        for (int i = 0; i < road.Length; i += 2)
            for (int j = i + 2; j < road.Length; j += 2)
            {
                if (road[j].S - road[i].S < 70f) continue;
                if (MathF.Abs(road[i].Position.Y - road[j].Position.Y) >= ParkingRoad.VerticalClearance) continue;
                Assert.True(Vector2.Distance(road[i].Plan, road[j].Plan) >= need - 0.5f,
                    $"level {level}: the road at {road[i].Position} crowds the road at {road[j].Position}");
            }

        // No barrier of one part stands on another part of the road, and nothing of the road runs through the car park.
        foreach (var zone in layout.EdgeZones)
        {
            if (zone.Size.X > 1f) continue; // the barrier that closes the road behind the start runs across it
            foreach (var r in road)
            {
                if (MathF.Abs(r.Position.Y - zone.Center.Y) > 6f) continue;
                float d = Vector2.Distance(new Vector2(zone.Center.X, zone.Center.Z), r.Plan);
                if (d < layout.RoadWidth * 0.5f - 0.2f)
                    Assert.Fail($"level {level}: a barrier at {zone.Center} stands on the road at {r.Position}");
            }
        }
        var lot = layout.Lot;
        for (int i = 0; i < layout.Poses[4] - 3; i++)
        {
            var local = lot.ToLot(road[i].Position);
            bool inside = local.X > lot.MinX && local.X < lot.MaxX && local.Y > 0f && local.Y < lot.Depth;
            Assert.False(inside && MathF.Abs(road[i].Position.Y - lot.Origin.Y) < ParkingRoad.VerticalClearance,
                $"level {level}: the road at {road[i].Position} runs through the car park");
        }
    }

    public static TheoryData<int, int> LevelsAndPoses()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= LevelCatalog.Game.ParkingCount; level++)
            for (int pose = 0; pose <= 3; pose++) data.Add(level, pose);
        return data;
    }

    /// <summary>How far the way must be clear ahead of a bus standing at a pose: past its nose by this much.</summary>
    private const float ClearAhead = 20f;

    private static (int Level, Scene Scene)? _built;

    /// <summary>The level built into a scene of its own (its zones, slabs and props), kept for the next pose of the
    /// same level.</summary>
    private static Scene Built(int level)
    {
        if (_built is { } b && b.Level == level) return b.Scene;
        var scene = new Scene("parking" + level);
        var rig = scene.CreateObject("ChaseCamera");
        rig.AddComponent(new Camera());
        rig.AddComponent(new ChaseCamera());
        ParkingLevelBuilder.BuildLevel(scene.CreateObject("lv" + level), LevelCatalog.Game.ParkingLayout(level));
        _built = (level, scene);
        return scene;
    }

    /// <summary>The road's height next to a point: the nearest centre-line sample by plan distance.</summary>
    private static float RoadHeightNear(ParkingLevelLayout layout, int from, int to, Vector2 p)
    {
        float best = float.MaxValue, h = 0f;
        for (int i = Math.Max(0, from); i <= Math.Min(layout.Road.Length - 1, to); i++)
        {
            float d = Vector2.DistanceSquared(layout.Road[i].Plan, p);
            if (d < best) { best = d; h = layout.Road[i].Position.Y; }
        }
        return h;
    }

    [Theory]
    [MemberData(nameof(LevelsAndPoses))]
    public void The_way_ahead_of_the_start_and_every_respawn_pose_is_open(int level, int pose)
    {
        var layout = LevelCatalog.Game.ParkingLayout(level);
        var scene = Built(level);
        var at = pose == 0 ? RespawnPoses.Initial : RespawnPoses.At(level, pose);
        int index = layout.Poses[pose];
        var dir = RoadPlanner.Dir(at.Euler.Y);
        var start = new Vector2(at.Position.X, at.Position.Z);
        var rot = MathX.Euler(0f, at.Euler.Y, 0f);
        // A bus's width with a margin either side, from a little above the road to over its roof, swept in 2 m steps
        // from its tail to the given distance past its nose.
        var half = new Vector3(1.3f + 0.3f, 1.2f, 1f);
        var hits = new List<Collider>();
        float end = ParkingRoad.BusFront + ClearAhead;
        for (float u = -ParkingRoad.BusRear; u < end; u += 2f)
        {
            var plan = start + dir * (u + 1f);
            float h = RoadHeightNear(layout, index - 10, index + (int)(end / ParkingRoad.SampleStep) + 10, plan);
            var box = new Obb(new Vector3(plan.X, h + 0.45f + half.Y, plan.Y), rot, half);
            hits.Clear();
            scene.Physics.QueryBox(box, hits, includeTriggers: true, includeSolids: true);
            hits.RemoveAll(c => c.Owner.Tag == ParkingLevelBuilder.RoadTag || (c.IsTrigger && c.Owner.Tag != "Failed"));
            if (hits.Count > 0)
                Assert.Fail($"level {level} pose {pose}: {hits[0].Owner.Parent?.Name}/{hits[0].Owner.Name} at {hits[0].WorldBox.Center} stands {u + 1f:0} m ahead of the pose "
                            + $"(the way must be open for {end:0} m)");
        }
    }

    /// <summary>How hard a level is, is set by how a beginner fares on it (bench --difficulty drives every level with
    /// the novice driver and the levels are tuned to a falling curve); what the rows must keep is the shape of the mode:
    /// the first level is the roomiest, the first levels park forwards and the later ones back in, and the last ones
    /// have narrower roads and bays than the first.</summary>
    [Fact]
    public void The_levels_get_harder()
    {
        var rows = LevelCatalog.Game.Parking;
        for (int i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].RoadWidth <= rows[0].RoadWidth, $"level {rows[i].Number}'s road is wider than level 1's");
            Assert.True(rows[i].BayWidth <= rows[0].BayWidth, $"level {rows[i].Number}'s bay is wider than level 1's");
        }
        Assert.False(LevelCatalog.Game.ParkingLayout(1).Lot.Reverse);
        Assert.True(LevelCatalog.Game.ParkingLayout(20).Lot.Reverse);
        Assert.True(rows[^1].RoadWidth < rows[1].RoadWidth && rows[^1].BayWidth < rows[1].BayWidth, "the last level is tighter than the second");
        Assert.True(rows[^1].Obstacles > rows[0].Obstacles, "the last level has obstacles the first has not");
    }
}
