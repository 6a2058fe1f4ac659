using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Parking;

namespace BusBay.Game.Content;

/// <summary>
/// Lays a parking level's road: the three legs through the checkpoints and the last one to the car park, chosen
/// together. Each leg is tried in its cheapest few ways (bends of a few radii, loops, detours through a point to one
/// side); a leg that leaves no clear way for the legs after it gives way to its next best option, within a budget.
/// </summary>
public static class RoadSearch
{
    /// <summary>How many ways to lay a leg are kept for the search to try, cheapest first.</summary>
    private const int OptionsPerLeg = 3;

    /// <summary>How many leg options the search may try once it has a complete layout to fall back on.</summary>
    private const int Budget = 40;

    // What a way to lay a leg costs, in metres of road: its length, and for each thing that makes it worse:
    /// <summary>... each full loop at an end (to climb or drop).</summary>
    private const float LoopCost = 90f;
    /// <summary>... a detour through a point off to one side.</summary>
    private const float DetourCost = 40f;
    /// <summary>... bends tighter than the level's radius.</summary>
    private const float TightBendCost = 60f;
    /// <summary>... each metre the straight after the first pose is shortened by.</summary>
    private const float ShortStraightCost = 3f;
    /// <summary>Grades up to this are comfortable; steeper ones cost <see cref="SteepCost"/> a unit of grade.</summary>
    private const float ComfortableGrade = 0.115f;
    private const float SteepCost = 4000f;
    /// <summary>Grades over this are too steep to drive: a fixed cost and a much higher one a unit of grade.</summary>
    private const float SteepestGrade = 0.15f;
    private const float TooSteepCost = 5000f;
    private const float TooSteepSlopeCost = 40000f;
    /// <summary>... a road that does not leave the way straight on ahead of the first pose open.</summary>
    private const float BlockedAheadCost = 3000f;
    /// <summary>... each metre a stretch crowds the road laid before it (when no way keeps clear).</summary>
    private const float CrowdCost = 400f;
    /// <summary>Options costing more than this over the cheapest clear one are not kept.</summary>
    private const float OptionWindow = 400f;
    /// <summary>How many ways to lay a leg are sampled and checked at most.</summary>
    private const int MostTried = 300;

    /// <summary>The legs through the checkpoints and the car park with the road to it, laid after
    /// <paramref name="road"/> (the lead-in behind the start).</summary>
    public static (List<RoadSample>[] Legs, ParkingLot Lot, List<RoadSample> LastLeg) Lay(ParkingLevelRow row, BusPose[] poses,
        List<RoadSample> road, float width, float half)
    {
        int level = row.Number;
        float baseRadius = row.TurnRadius;
        // The three legs through the checkpoints and the last one to the car park, chosen together: a leg that
        // leaves no clear way for the legs after it gives way to its next best option.
        var choice = new List<RoadSample>[3];
        (ParkingLot Lot, List<RoadSample> Leg, bool Clear)? lotChoice = null;
        (List<RoadSample>[] Legs, (ParkingLot, List<RoadSample>, bool) Lot)? fallback = null;
        int budget = Budget;
        bool Search(int leg, List<RoadSample> sofar)
        {
            var occupancy = new RoadOccupancy();
            occupancy.AddRoad(sofar, half);
            if (leg == 3)
            {
                var found = CarParkPlanner.BestLot(row, poses[3], sofar[^1].S, baseRadius, width, half, occupancy);
                if (found.Clear) { lotChoice = found; return true; }
                fallback ??= ((List<RoadSample>[])choice.Clone(), found);
                return false;
            }
            var a = poses[leg];
            var b = poses[leg + 1];
            float s0 = leg == 0 ? 0f : sofar[^1].S;
            var options = LegOptions(PlanPose.From(a.Position, a.Euler.Y), a.Position.Y, ParkingRoad.GradeOf(a.Euler),
                PlanPose.From(b.Position, b.Euler.Y), b.Position.Y, ParkingRoad.GradeOf(b.Euler), baseRadius, half, s0, occupancy, OptionsPerLeg);
            if (options.Count == 0) throw new InvalidOperationException($"Level {level}: no road found for leg {leg + 1}.");
            foreach (var option in options)
            {
                if (--budget < 0 && fallback is not null) return false;
                choice[leg] = option.Samples;
                var next = new List<RoadSample>(sofar);
                AppendLeg(next, option.Samples);
                if (!option.Good && fallback is null)
                {
                    // Keep going so there is a complete layout to fall back on.
                    Search(leg + 1, next);
                    continue;
                }
                if (!option.Good) continue;
                if (Search(leg + 1, next)) return true;
            }
            return false;
        }
        if (!Search(0, road))
        {
            var (legs, fallbackLot) = fallback ?? throw new InvalidOperationException($"Level {level}: no layout found.");
            for (int i = 0; i < 3; i++) choice[i] = legs[i];
            lotChoice = fallbackLot;
        }
        var (lot, lastLeg, _) = lotChoice!.Value;
        return (choice, lot, lastLeg);
    }

    /// <summary>A way to lay a leg: its samples, its cost, how much it crowds the road (0 = not at all) and whether it
    /// leaves the way ahead of its first pose open.</summary>
    private readonly record struct Candidate(List<RoadSample> Samples, float Cost, float Crowd, bool Open)
    {
        public bool Good => Crowd <= 0f && Open;
    }

    public static void AppendLeg(List<RoadSample> road, List<RoadSample> leg)
    {
        // The first sample of a leg is the last of the road before it.
        int from = road.Count > 0 && Vector3.Distance(road[^1].Position, leg[0].Position) < 0.01f ? 1 : 0;
        for (int i = from; i < leg.Count; i++) road.Add(leg[i]);
    }

    /// <summary>How far ahead of a pose the road must leave the bus's straight way open: its length and 20 m more.</summary>
    public const float OpenAhead = ParkingRoad.BusFront + 20f + 3f;

    /// <summary>Whether the road of <paramref name="pieces"/> from <paramref name="pose"/> strays no more than
    /// <paramref name="tolerance"/> metres to either side of the straight line ahead of the pose, over <see cref="OpenAhead"/>.</summary>
    private static bool LeavesStraightOn(PlanPose pose, RoadPiece[] pieces, float tolerance)
    {
        var dir = pose.Direction;
        var at = pose;
        float walked = 0f;
        foreach (var piece in pieces)
        {
            for (float u = 1f; u <= piece.Length + 0.999f && walked + u <= OpenAhead + 1f; u += 1f)
            {
                var p = RoadPlanner.Advance(at, piece, MathF.Min(u, piece.Length));
                var rel = p.Point - pose.Point;
                if (MathF.Abs(rel.X * dir.Y - rel.Y * dir.X) > tolerance) return false;
            }
            walked += piece.Length;
            if (walked > OpenAhead) return true;
            at = RoadPlanner.Advance(at, piece, piece.Length);
        }
        return true;
    }

    /// <summary>The best few ways to lay one leg, cheapest first: candidates whose slopes are drivable and that keep clear
    /// of the road laid so far (and of themselves). When none keeps clear, the least crowded one. Every leg leaves its
    /// first pose straight on and comes into its last one straight.</summary>
    private static List<Candidate> LegOptions(PlanPose a, float ha, float ga, PlanPose b, float hb, float gb, float baseRadius,
        float half, float s0, RoadOccupancy occupancy, int want)
    {
        var plans = new List<(RoadPiece[][] Parts, PlanPose[] Starts, int Loops, float Radius, float Short)>();
        float[] radii = { baseRadius, baseRadius * 1.35f, baseRadius * 1.8f, MathF.Max(15.5f, baseRadius * 0.8f) };
        // The bends lie between a straight after the first pose and one before the last: the full length where
        // there is room, shorter where the full one would run into road laid before (a wider bend after a shorter
        // straight still leaves the way ahead open, see LeavesStraightOn).
        var to = ParkingRoad.Ahead(b, -ParkingRoad.StraightBeforePose);
        foreach (float straight in new[] { ParkingRoad.StraightAfterPose, ParkingRoad.StraightAfterPose * 0.7f, ParkingRoad.StraightAfterPose * 0.45f })
        {
            var from = ParkingRoad.Ahead(a, straight);
            float shortBy = ParkingRoad.StraightAfterPose - straight;
            foreach (float radius in radii)
            {
                foreach (var path in RoadPlanner.Paths(from, to, radius))
                {
                    plans.Add((new[] { ParkingRoad.Framed(path, straight, ParkingRoad.StraightBeforePose) }, new[] { a }, 0, radius, shortBy));
                    // Loops at either end lengthen a leg that must climb or drop a lot.
                    for (int end = 0; end < 2; end++)
                    {
                        var looped = (RoadPiece[])path.Clone();
                        int k = end == 0 ? 0 : looped.Length - 1;
                        if (looped[k].Kind == RoadPieceKind.Straight) continue;
                        looped[k] = looped[k] with { Length = looped[k].Length + MathF.Tau * radius };
                        plans.Add((new[] { ParkingRoad.Framed(looped, straight, ParkingRoad.StraightBeforePose) }, new[] { a }, 1, radius, shortBy));
                    }
                }
            }
            // Detours through a point off to one side of the straight line.
            var chord = to.Point - from.Point;
            float chordLength = chord.Length();
            if (chordLength > 1f)
            {
                var dir = chord / chordLength;
                var perp = new Vector2(dir.Y, -dir.X);
                foreach (float side in new[] { 1f, -1f })
                    foreach (float off in new[] { 30f, 50f, 75f, 105f })
                        foreach (float along in new[] { 0.5f, 0.25f, 0.75f })
                        {
                            var mid = from.Point + chord * along + perp * (off * side);
                            foreach (float turn in new[] { 0f, 90f * side, -90f * side })
                            {
                                var via = new PlanPose(mid.X, mid.Y, RoadPlanner.YawOf(dir) + turn);
                                var first = RoadPlanner.Paths(from, via, baseRadius);
                                var second = RoadPlanner.Paths(via, to, baseRadius);
                                if (first.Count == 0 || second.Count == 0) continue;
                                plans.Add((new[] { ParkingRoad.Framed(first[0], straight, 0f), ParkingRoad.Framed(second[0], 0f, ParkingRoad.StraightBeforePose) },
                                    new[] { a, via }, 0, baseRadius, shortBy));
                            }
                        }
            }
        }
        // Poses close together may be joined without the straights, where the road between them bends so little that
        // it still leaves the first pose as good as straight on.
        foreach (float radius in radii)
            foreach (var direct in RoadPlanner.Paths(a, b, radius)) plans.Add((new[] { direct }, new[] { a }, 0, radius, ParkingRoad.StraightAfterPose));

        var scored = new List<(float Cost, int Index, float Length, RoadPlanner.Profile Profile, bool Open)>();
        for (int i = 0; i < plans.Count; i++)
        {
            float length = 0f;
            foreach (var part in plans[i].Parts) length += RoadPlanner.Length(part);
            var profile = new RoadPlanner.Profile(length, ha, hb, ga, gb, 28f);
            float grade = profile.MaxGrade;
            float cost = length + plans[i].Loops * LoopCost;
            if (plans[i].Parts.Length > 1) cost += DetourCost;
            if (plans[i].Radius < baseRadius) cost += TightBendCost;
            cost += plans[i].Short * ShortStraightCost;
            if (grade > ComfortableGrade) cost += (grade - ComfortableGrade) * SteepCost;
            if (grade > SteepestGrade) cost += TooSteepCost + (grade - SteepestGrade) * TooSteepSlopeCost;
            bool open = LeavesStraightOn(a, plans[i].Parts[0], half - ParkingRoad.Shoulder - ParkingRoad.BusHalfWidth - 1.2f);
            if (!open) cost += BlockedAheadCost;
            scored.Add((cost, i, length, profile, open));
        }
        scored.Sort(static (x, y) => x.Cost.CompareTo(y.Cost));

        var clear = new List<Candidate>();
        Candidate? leastCrowded = null;
        int tried = 0;
        foreach (var (cost, index, length, profile, open) in scored)
        {
            if (clear.Count >= want) break;
            if (clear.Count > 0 && cost > clear[0].Cost + OptionWindow) break;
            var plan = plans[index];
            var samples = new List<RoadSample>();
            float s = s0;
            for (int p = 0; p < plan.Parts.Length; p++)
            {
                var part = RoadPlanner.Sample(plan.Starts[p], plan.Parts[p], ParkingRoad.SampleStep, s);
                if (samples.Count > 0) part.RemoveAt(0);
                samples.AddRange(part);
                s = samples[^1].S;
            }
            for (int i = 0; i < samples.Count; i++)
            {
                var r = samples[i];
                float u = r.S - s0;
                r.Position.Y = profile.Height(u);
                r.Grade = profile.Grade(u);
                samples[i] = r;
            }
            float crowd = RoadOccupancy.CrowdingOf(samples, half, occupancy);
            var candidate = new Candidate(samples, cost, crowd, open);
            if (crowd <= 0f) clear.Add(candidate);
            else if (leastCrowded is null || crowd * CrowdCost + cost < leastCrowded.Value.Crowd * CrowdCost + leastCrowded.Value.Cost) leastCrowded = candidate;
            if (++tried > MostTried) break;
        }
        if (clear.Count == 0 && leastCrowded is { } lc) clear.Add(lc);
        return clear;
    }
}
