using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>What is wrong with the road through a parking level's poses, and at which handle: the road's leg that
/// could not be laid ends there, or the stretch that is too steep or runs into road laid before.</summary>
public sealed record RoadProblem(ParkingHandle Handle, string Reason)
{
    /// <summary>Grades up to this the bus climbs; the game's own levels keep to 15 %.</summary>
    public const float SteepestGrade = 0.16f;

    /// <summary>How far (metres) one stretch may cut into another before the road counts as running into itself.</summary>
    public const float Overlap = 0.5f;

    private static readonly Regex LegFailure = new(@"no road found for leg (\d)", RegexOptions.CultureInvariant);

    /// <summary>How far apart (metres, on the plan) a pose must be from the one before it: room for the bus to leave one
    /// straight and come into the next.</summary>
    public const float Spacing = 30f;

    /// <summary>What keeps the road from being laid at all, seen from the poses alone: a pose too near the one before it.</summary>
    public static RoadProblem? BeforeLaying(ParkingLevelRow row)
    {
        var before = ParkingLevels.Start.Position;
        for (int c = 1; c <= 3; c++)
        {
            var p = row.Pose(c).Position;
            float apart = Vector2.Distance(new Vector2(before.X, before.Z), new Vector2(p.X, p.Z));
            if (apart < Spacing)
            {
                string from = c == 1 ? "the start" : "checkpoint " + (c - 1).ToString(CultureInfo.InvariantCulture);
                return new RoadProblem(ParkingEdits.HandleOfCheckpoint(c),
                    $"Checkpoint {c} lies {apart.ToString("0", CultureInfo.InvariantCulture)} m from {from}, closer than the {Spacing:0} m a bus needs: move it away");
            }
            before = p;
        }
        return null;
    }

    /// <summary>What a failure of the road's search means for the level being edited.</summary>
    public static RoadProblem FromFailure(Exception e)
    {
        var m = LegFailure.Match(e.Message);
        if (m.Success)
        {
            int leg = m.Groups[1].Value[0] - '0';
            var to = ParkingEdits.HandleOfCheckpoint(leg);
            string from = leg == 1 ? "the start" : "checkpoint " + (leg - 1).ToString(CultureInfo.InvariantCulture);
            return new RoadProblem(to, $"No road from {from} to checkpoint {leg}: move or turn it");
        }
        if (e.Message.Contains("car park", StringComparison.Ordinal))
            return new RoadProblem(ParkingHandle.Bay, "No road from checkpoint 3 into the car park: move or turn it");
        return new RoadProblem(ParkingHandle.Check3, "No road through these poses: move the checkpoints apart");
    }

    /// <summary>The first stretch of a laid road that a bus cannot drive (too steep, or over or into road laid before
    /// it at the same height), named by the handle at its end; null when the whole road is drivable.</summary>
    public static RoadProblem? Check(ParkingLevelLayout layout)
    {
        var road = layout.Road;
        var poses = layout.Poses;
        for (int i = poses[0]; i < road.Length; i++)
        {
            if (MathF.Abs(road[i].Grade) <= SteepestGrade) continue;
            var at = HandleAt(poses, i);
            int percent = (int)MathF.Round(MathF.Abs(road[i].Grade) * 100f);
            return new RoadProblem(at, $"The road to the {ParkingEdits.Name(at)} climbs {percent} %: more than the {(int)(SteepestGrade * 100f)} % a bus can take. Move it further away or change its height");
        }
        float half = layout.RoadWidth * 0.5f + ParkingRoad.Shoulder + ParkingRoad.BarrierOffset;
        var occupancy = new RoadOccupancy();
        occupancy.AddRoad(road, half);
        for (int i = 0; i < road.Length; i++)
        {
            if (occupancy.Crowding(road[i].Position, road[i].S, half, 70f, 0f) <= Overlap) continue;
            var at = HandleAt(poses, i);
            return new RoadProblem(at, $"The road to the {ParkingEdits.Name(at)} runs into road laid before it: move it away");
        }
        return null;
    }

    /// <summary>The handle at the end of the leg holding road sample <paramref name="sample"/>.</summary>
    private static ParkingHandle HandleAt(int[] poses, int sample)
    {
        for (int leg = 1; leg <= 3; leg++)
            if (sample <= poses[leg]) return ParkingEdits.HandleOfCheckpoint(leg);
        return ParkingHandle.Bay;
    }
}
