using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Autopilot;
using BusBay.Game.Parking;

namespace BusBay.Game.Content;

/// <summary>
/// Works out a parking level from its catalogue row: the road through its poses (<see cref="RoadSearch"/>, with the
/// car park from <see cref="CarParkPlanner"/>), then its slabs, zones, gates, obstacles and coins
/// (<see cref="ParkingZones"/>) and the autopilot's course (<see cref="ParkingCourse"/>), kept as plain data.
/// </summary>
public static class ParkingLayouts
{
    /// <summary>The lead-in behind the start, so the whole bus stands on the road.</summary>
    private const float LeadIn = 22f;

    /// <summary>Works out the layout of the level of <paramref name="row"/>.</summary>
    public static ParkingLevelLayout Generate(ParkingLevelRow row)
    {
        float width = row.RoadWidth;
        float half = width * 0.5f + ParkingRoad.Shoulder + ParkingRoad.BarrierOffset;
        var poses = new BusPose[4];
        poses[0] = ParkingLevels.Start;
        for (int c = 1; c <= 3; c++) poses[c] = row.Pose(c);

        var road = new List<RoadSample>();

        // Lead-in: a short straight behind the start, so the whole bus stands on the road.
        var start = poses[0];
        float g0 = ParkingRoad.GradeOf(start.Euler);
        var startDir = RoadPlanner.Dir(start.Euler.Y);
        for (float u = LeadIn; u > 0.01f; u -= ParkingRoad.SampleStep)
        {
            var p = start.Position - new Vector3(startDir.X, 0f, startDir.Y) * u;
            p.Y = start.Position.Y - g0 * u;
            road.Add(new RoadSample { Position = p, Yaw = start.Euler.Y, S = -u, Grade = g0 });
        }
        var poseIndex = new int[5];
        poseIndex[0] = road.Count;

        var (legs, lot, lastLeg) = RoadSearch.Lay(row, poses, road, width, half);
        for (int leg = 0; leg < 3; leg++)
        {
            RoadSearch.AppendLeg(road, legs[leg]);
            poseIndex[leg + 1] = road.Count - 1;
        }
        RoadSearch.AppendLeg(road, lastLeg);
        poseIndex[4] = road.Count - 1;

        var samples = road.ToArray();
        ParkingZones.AddBanking(samples);

        var slabs = new List<LevelBox>();
        var edges = new List<LevelBox>();
        ParkingZones.BuildRoadBoxes(samples, width, slabs, edges);

        var gates = ParkingZones.Gates(samples, poseIndex, width);

        var lotZones = new List<LevelBox>();
        var (spot, bayArea) = ParkingZones.BuildLotZones(lot, lotZones);

        var roadObstacles = ParkingZones.ChooseObstacles(row, samples, poseIndex, width);
        var obstacles = new List<LevelBox>();
        foreach (var o in roadObstacles) obstacles.Add(o.Zone);

        var course = new List<CoursePoint>();
        var courseAtPose = new int[4];
        ParkingCourse.Build(row, samples, poseIndex, lot, roadObstacles, course, courseAtPose);
        var coins = ParkingZones.PlaceCoins(samples, poseIndex, course);

        float minY = float.MaxValue;
        var bmin = new Vector3(float.MaxValue);
        var bmax = new Vector3(float.MinValue);
        foreach (var r in samples)
        {
            minY = MathF.Min(minY, r.Position.Y);
            bmin = Vector3.Min(bmin, r.Position);
            bmax = Vector3.Max(bmax, r.Position);
        }
        foreach (var (x, z) in new[] { (lot.MinX, 0f), (lot.MaxX, 0f), (lot.MinX, lot.Depth), (lot.MaxX, lot.Depth) })
        {
            var p = lot.World(x, z);
            bmin = Vector3.Min(bmin, p);
            bmax = Vector3.Max(bmax, p);
        }

        return new ParkingLevelLayout
        {
            Row = row,
            RoadWidth = width,
            Road = samples,
            Poses = poseIndex,
            Lot = lot,
            Slabs = slabs,
            EdgeZones = edges,
            LotZones = lotZones,
            Obstacles = obstacles,
            RoadObstacles = roadObstacles,
            Gates = gates,
            Coins = coins,
            ParkingSpot = spot,
            BayArea = bayArea,
            Course = course,
            CourseAtPose = courseAtPose,
            MinY = minY,
            BoundsMin = bmin,
            BoundsMax = bmax,
        };
    }
}
