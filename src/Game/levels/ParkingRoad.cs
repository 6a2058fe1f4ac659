using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Content;

/// <summary>The measures every parking road is laid with (the bus it is laid for, its shoulders, barriers and
/// slabs, the straights at the poses) and the small helpers that walk a road's samples and plan pieces.</summary>
public static class ParkingRoad
{
    public const float SampleStep = 2f;
    public const float BusHalfWidth = 1.25f;
    public const float BusFront = 9f;
    public const float BusRear = 3f;
    public const float SlabThickness = 0.6f;
    public const float Shoulder = 0.8f;
    public const float BarrierOffset = 0.45f;
    /// <summary>Two road parts closer than this in height need the horizontal spacing of separate roads.</summary>
    public const float VerticalClearance = 10f;
    /// <summary>The road runs straight on for this long after the start and every respawn pose, so a bus put back
    /// there after a continue has open road ahead of it.</summary>
    public const float StraightAfterPose = 28f;
    /// <summary>... and for this long before every checkpoint, so the bus stands square on the road there.</summary>
    public const float StraightBeforePose = 10f;

    /// <summary>The road's grade at a pose tilted by <paramref name="euler"/> (clamped to 15 %).</summary>
    public static float GradeOf(Vector3 euler) => Math.Clamp(-MathF.Tan(euler.X * MathX.Deg2Rad), -0.15f, 0.15f);

    /// <summary>A path with straights of <paramref name="before"/> and <paramref name="after"/> metres put in front of it
    /// and behind it.</summary>
    public static RoadPiece[] Framed(RoadPiece[] path, float before, float after)
    {
        var framed = new List<RoadPiece>(path.Length + 2);
        if (before > 0f) framed.Add(new RoadPiece(RoadPieceKind.Straight, before, 1f));
        framed.AddRange(path);
        if (after > 0f) framed.Add(new RoadPiece(RoadPieceKind.Straight, after, 1f));
        return framed.ToArray();
    }

    /// <summary>The pose <paramref name="distance"/> metres straight on from <paramref name="pose"/> (back for a negative distance).</summary>
    public static PlanPose Ahead(PlanPose pose, float distance)
    {
        var d = pose.Direction;
        return new PlanPose(pose.X + d.X * distance, pose.Z + d.Y * distance, pose.Yaw);
    }

    /// <summary>How far out from the turn's centre the bus's front corner swings on a turn of this radius.</summary>
    public static float SweepRadius(float radius) =>
        MathF.Sqrt((radius + BusHalfWidth) * (radius + BusHalfWidth) + BusFront * BusFront);

    /// <summary>The index of the centre-line sample nearest to distance <paramref name="s"/> along the road.</summary>
    public static int IndexAt(RoadSample[] road, float s)
    {
        int lo = 0, hi = road.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (road[mid].S < s) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>The centre-line sample nearest to distance <paramref name="s"/> along the road.</summary>
    public static RoadSample At(RoadSample[] road, float s) => road[IndexAt(road, s)];
}
