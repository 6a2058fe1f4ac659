using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Content;

namespace BusBay.Game.Autopilot;

/// <summary>
/// The course the parking autopilot follows through a level: the rear axle's line along the road (a little inside
/// the bends, round the obstacles on their free side), then into the bay forwards or, on reverse-in levels, through
/// a turn and back in; with a speed at every point that slows in time for bends and stops.
/// </summary>
public static class ParkingCourse
{
    /// <summary>The course of the level of <paramref name="row"/> over its laid road, into <paramref name="course"/>; the
    /// index of the course point at each checkpoint pose into <paramref name="courseAtPose"/>.</summary>
    public static void Build(ParkingLevelRow row, RoadSample[] road, int[] poses, ParkingLot lot, List<RoadObstacle> obstacles,
        List<CoursePoint> course, int[] courseAtPose)
    {
        float vmax = row.TopSpeed;
        // Along the road: keep the bus's swept band centred on the road by running the rear axle a little inside bends.
        var offsets = new float[road.Length];
        for (int i = 0; i < road.Length; i++)
        {
            float k = road[i].Curvature;
            if (MathF.Abs(k) < 1e-4f) continue;
            float radius = 1f / MathF.Abs(k);
            float shift = ((ParkingRoad.SweepRadius(radius) - radius) - ParkingRoad.BusHalfWidth) * 0.5f;
            offsets[i] = MathF.Sign(k) * MathF.Min(shift, 1.6f);
        }
        var smooth = new float[road.Length];
        const int reach = 5;
        for (int i = 0; i < road.Length; i++)
        {
            float sum = 0f;
            int c = 0;
            for (int k = Math.Max(0, i - reach); k <= Math.Min(road.Length - 1, i + reach); k++) { sum += offsets[k]; c++; }
            smooth[i] = sum / c;
        }
        for (int i = poses[0]; i < road.Length; i++)
        {
            var r = road[i];
            // Round the obstacles on their free side, easing over and back over 30 m.
            float dodge = 0f;
            foreach (var o in obstacles)
            {
                float half = o.Length * 0.5f + 3f;
                float away = MathF.Abs(r.S - o.S) - half;
                float t = away <= 0f ? 1f : 1f - MathX.Clamp01(away / 30f);
                t = t * t * (3f - 2f * t);
                dodge += -o.Side * (o.Depth * 0.5f + 0.4f) * t;
            }
            var p = r.Position + r.Side * (smooth[i] + dodge);
            float k = MathF.Abs(r.Curvature);
            float v = k > 1e-4f ? MathF.Min(vmax, MathF.Sqrt(2.2f / k)) : vmax;
            course.Add(new CoursePoint(p, false, v));
        }
        for (int c = 1; c <= 3; c++) courseAtPose[c] = poses[c] - poses[0];
        courseAtPose[0] = 0;

        // In the car park.
        var entry = road[^1];
        var lotPoints = new List<CoursePoint>();
        if (!lot.Reverse)
        {
            float preZ = lot.BayMouth - 14f;
            var from = new PlanPose(0f, 0f, 0f);
            var to = new PlanPose(lot.TargetX, preZ, 0f);
            var path = RoadPlanner.Paths(from, to, 12f);
            var pieces = path.Count > 0 ? path[0] : new[] { new RoadPiece(RoadPieceKind.Straight, preZ, 1f) };
            foreach (var s in RoadPlanner.Sample(from, pieces, 1.5f)) lotPoints.Add(new CoursePoint(LotPoint(lot, s.Position.X, s.Position.Z), false, 4f));
            float endZ = lot.BayMouth + lot.BayDepth - 1.4f - ParkingRoad.BusFront;
            for (float z = preZ + 1.5f; z <= endZ + 3f; z += 1.5f)
                lotPoints.Add(new CoursePoint(LotPoint(lot, lot.TargetX, z), false, z > lot.BayMouth - 9f ? 2f : 3f));
        }
        else
        {
            int side = lot.Side;
            float r = CarParkPlanner.ReverseTurnRadius;
            var from = new PlanPose(0f, 0f, 0f);
            var pieces = new[]
            {
                new RoadPiece(RoadPieceKind.Straight, CarParkPlanner.ReverseTurnAt, 1f),
                new RoadPiece(side > 0 ? RoadPieceKind.Right : RoadPieceKind.Left, MathF.PI * r, r),
                new RoadPiece(RoadPieceKind.Straight, CarParkPlanner.ReverseTurnAt - CarParkPlanner.ReverseStopAt, 1f),
            };
            foreach (var s in RoadPlanner.Sample(from, pieces, 1.5f)) lotPoints.Add(new CoursePoint(LotPoint(lot, s.Position.X, s.Position.Z), false, 3.2f));
            float endZ = lot.BayMouth + lot.BayDepth - 1.4f - ParkingRoad.BusRear;
            for (float z = CarParkPlanner.ReverseStopAt + 1.5f; z <= endZ + 3f; z += 1.5f)
                lotPoints.Add(new CoursePoint(LotPoint(lot, lot.TargetX, z), true, 1.8f));
        }
        // Skip the lot's first point when it repeats the road's end.
        if (lotPoints.Count > 0 && Vector3.Distance(lotPoints[0].Position, entry.Position) < 0.5f) lotPoints.RemoveAt(0);
        course.AddRange(lotPoints);

        // Slow down in time for bends, the car park and stops: a backward pass with a comfortable deceleration.
        var pts = course;
        for (int i = pts.Count - 2; i >= 0; i--)
        {
            if (pts[i].Reverse != pts[i + 1].Reverse) { pts[i] = pts[i] with { Speed = 0f }; continue; }
            float ds = Vector3.Distance(pts[i].Position, pts[i + 1].Position);
            float limit = MathF.Sqrt(pts[i + 1].Speed * pts[i + 1].Speed + 2f * 1.8f * ds);
            if (pts[i].Speed > limit) pts[i] = pts[i] with { Speed = limit };
        }
    }

    private static Vector3 LotPoint(ParkingLot lot, float x, float z) => lot.World(x, z);
}
