using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Parking;

namespace BusBay.Game.Content;

/// <summary>An oriented box in the world: centre, rotation and full size.</summary>
public readonly record struct LevelBox(Vector3 Center, Quaternion Rotation, Vector3 Size);

/// <summary>Something standing in from one edge of the road on a straight: its fail zone, what it is (0 roadworks,
/// 1 a broken-down van), which edge (+1 right, -1 left), how far it reaches in from the edge, and its place along the road.</summary>
public readonly record struct RoadObstacle(LevelBox Zone, int Kind, int Side, float Depth, float S, float Length);

/// <summary>One point of the autopilot's course: where the bus's rear axle should pass, in which direction and how fast.</summary>
public readonly record struct CoursePoint(Vector3 Position, bool Reverse, float Speed);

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
}

/// <summary>How a level looks: its ground, scenery and the mood of its buildings.</summary>
public enum LevelTheme { Town, Park, Harbour, Desert, Autumn, Hills }

/// <summary>
/// Everything that makes up one parking level, worked out once from the level's poses and kept as plain data: the
/// road's centre line, its solid slabs, the fail zones along its edges and around the bay, the checkpoint gates,
/// the coins, the car park and the autopilot's course.
/// </summary>
public sealed class ParkingLevelLayout
{
    /// <summary>The catalogue row the layout was worked out from.</summary>
    public required ParkingLevelRow Row { get; init; }
    public int Level => Row.Number;
    public LevelTheme Theme => Row.Theme;
    public required float RoadWidth { get; init; }
    public required RoadSample[] Road { get; init; }
    /// <summary>Indices into <see cref="Road"/> of the start, the three checkpoints and the car park entry.</summary>
    public required int[] Poses { get; init; }
    public required ParkingLot Lot { get; init; }
    public required List<LevelBox> Slabs { get; init; }
    public required List<LevelBox> EdgeZones { get; init; }
    /// <summary>Fail zones of the car park: its fence, the parked vehicles, the cones of the target bay and its end.</summary>
    public required List<LevelBox> LotZones { get; init; }
    /// <summary>Where the road narrows: roadworks and broken-down vans standing in from an edge (their fail zones).</summary>
    public required List<LevelBox> Obstacles { get; init; }
    public required List<RoadObstacle> RoadObstacles { get; init; }
    public required LevelBox[] Gates { get; init; }
    public required List<Vector3> Coins { get; init; }
    public required LevelBox ParkingSpot { get; init; }
    public required LevelBox BayArea { get; init; }
    public required List<CoursePoint> Course { get; init; }
    /// <summary>Index into <see cref="Course"/> of the course point at each checkpoint pose (1 to 3; 0 is the start).</summary>
    public required int[] CourseAtPose { get; init; }
    public required float MinY { get; init; }
    public required Vector3 BoundsMin { get; init; }
    public required Vector3 BoundsMax { get; init; }

    /// <summary>Total length of the road from the start to the car park, in metres.</summary>
    public float RoadLength => Road[^1].S - Road[Poses[0]].S;
}

/// <summary>Works out the twenty parking levels from their poses. Each layout is made once and shared (read-only).</summary>
public static class ParkingLayouts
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

    /// <summary>The layout of the game's parking level <paramref name="level"/> (1 to 20).</summary>
    public static ParkingLevelLayout Get(int level) => LevelCatalog.Game.ParkingLayout(level);

    public static float GradeOf(Vector3 euler) => Math.Clamp(-MathF.Tan(euler.X * MathX.Deg2Rad), -0.15f, 0.15f);

    // ---------------------------------------------------------------- generation

    private sealed class Occupancy
    {
        private const float Cell = 8f;
        private readonly Dictionary<long, List<(Vector3 P, float S, float Half)>> _cells = new();

        public void Add(Vector3 p, float s, float half)
        {
            long key = Key((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new();
            list.Add((p, s, half));
        }

        public void AddRoad(IReadOnlyList<RoadSample> road, float half)
        {
            foreach (var r in road) Add(r.Position, r.S, half);
        }

        /// <summary>How badly a point with half-width <paramref name="half"/> crowds what is already there (0 = not at all),
        /// ignoring road within <paramref name="ignoreAlong"/> metres of <paramref name="s"/> along the road.</summary>
        public float Crowding(Vector3 p, float s, float half, float ignoreAlong, float gap)
        {
            float worst = 0f;
            int cx = (int)MathF.Floor(p.X / Cell), cz = (int)MathF.Floor(p.Z / Cell);
            int reach = (int)MathF.Ceiling((half + 8f + gap) / Cell);
            for (int x = cx - reach; x <= cx + reach; x++)
                for (int z = cz - reach; z <= cz + reach; z++)
                {
                    if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                    foreach (var (q, qs, qh) in list)
                    {
                        if (MathF.Abs(qs - s) < ignoreAlong) continue;
                        if (MathF.Abs(q.Y - p.Y) >= VerticalClearance) continue;
                        float need = half + qh + gap;
                        float dx = q.X - p.X, dz = q.Z - p.Z;
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= need * need) continue;
                        float over = need - MathF.Sqrt(d2);
                        if (over > worst) worst = over;
                    }
                }
            return worst;
        }

        private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
    }

    /// <summary>A way to lay a leg: its samples, its cost, how much it crowds the road (0 = not at all) and whether it
    /// leaves the way ahead of its first pose open.</summary>
    private readonly record struct Candidate(List<RoadSample> Samples, float Cost, float Crowd, bool Open)
    {
        public bool Good => Crowd <= 0f && Open;
    }

    /// <summary>Works out the layout of the level of <paramref name="row"/>.</summary>
    public static ParkingLevelLayout Generate(ParkingLevelRow row)
    {
        int level = row.Number;
        float width = row.RoadWidth;
        float half = width * 0.5f + Shoulder + BarrierOffset;
        float baseRadius = row.TurnRadius;
        var poses = new BusPose[4];
        poses[0] = ParkingLevels.Start;
        for (int c = 1; c <= 3; c++) poses[c] = row.Pose(c);

        var road = new List<RoadSample>();

        // Lead-in: a short straight behind the start, so the whole bus stands on the road.
        var start = poses[0];
        float g0 = GradeOf(start.Euler);
        var startDir = RoadPlanner.Dir(start.Euler.Y);
        const float leadIn = 22f;
        for (float u = leadIn; u > 0.01f; u -= SampleStep)
        {
            var p = start.Position - new Vector3(startDir.X, 0f, startDir.Y) * u;
            p.Y = start.Position.Y - g0 * u;
            road.Add(new RoadSample { Position = p, Yaw = start.Euler.Y, S = -u, Grade = g0 });
        }
        var poseIndex = new int[5];
        poseIndex[0] = road.Count;

        // The three legs through the checkpoints and the last one to the car park, chosen together: a leg that
        // leaves no clear way for the legs after it gives way to its next best option.
        var choice = new List<RoadSample>[3];
        (ParkingLot Lot, List<RoadSample> Leg, bool Clear)? lotChoice = null;
        (List<RoadSample>[] Legs, (ParkingLot, List<RoadSample>, bool) Lot)? fallback = null;
        int budget = 40;
        bool Search(int leg, List<RoadSample> sofar)
        {
            var occupancy = new Occupancy();
            occupancy.AddRoad(sofar, half);
            if (leg == 3)
            {
                var found = BestLot(row, poses[3], sofar[^1].S, baseRadius, width, half, occupancy);
                if (found.Clear) { lotChoice = found; return true; }
                fallback ??= ((List<RoadSample>[])choice.Clone(), found);
                return false;
            }
            var a = poses[leg];
            var b = poses[leg + 1];
            float s0 = leg == 0 ? 0f : sofar[^1].S;
            var options = LegOptions(PlanPose.From(a.Position, a.Euler.Y), a.Position.Y, GradeOf(a.Euler),
                PlanPose.From(b.Position, b.Euler.Y), b.Position.Y, GradeOf(b.Euler), baseRadius, half, s0, occupancy, 3);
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
        for (int leg = 0; leg < 3; leg++)
        {
            AppendLeg(road, choice[leg]);
            poseIndex[leg + 1] = road.Count - 1;
        }
        var (lotLayout, lastLeg, _) = lotChoice!.Value;
        var lot = lotLayout;
        AppendLeg(road, lastLeg);
        poseIndex[4] = road.Count - 1;

        var samples = road.ToArray();
        AddBanking(samples);

        var slabs = new List<LevelBox>();
        var edges = new List<LevelBox>();
        BuildRoadBoxes(samples, width, slabs, edges);

        var gates = new LevelBox[3];
        for (int c = 1; c <= 3; c++)
        {
            var r = samples[poseIndex[c]];
            gates[c - 1] = new LevelBox(r.Position + new Vector3(0f, 2.4f, 0f), MathX.Euler(0f, r.Yaw, 0f), new Vector3(width + 1f, 4.8f, 1.2f));
        }

        var lotZones = new List<LevelBox>();
        var (spot, bayArea) = BuildLotZones(lot, lotZones);

        var roadObstacles = ChooseObstacles(row, samples, poseIndex, width);
        var obstacles = new List<LevelBox>();
        foreach (var o in roadObstacles) obstacles.Add(o.Zone);

        var course = new List<CoursePoint>();
        var courseAtPose = new int[4];
        BuildCourse(row, samples, poseIndex, lot, roadObstacles, course, courseAtPose);
        var coins = PlaceCoins(samples, poseIndex, course);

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

    private static void AppendLeg(List<RoadSample> road, List<RoadSample> leg)
    {
        // The first sample of a leg is the last of the road before it.
        int from = road.Count > 0 && Vector3.Distance(road[^1].Position, leg[0].Position) < 0.01f ? 1 : 0;
        for (int i = from; i < leg.Count; i++) road.Add(leg[i]);
    }

    /// <summary>A path with straights of <paramref name="before"/> and <paramref name="after"/> metres put in front of it
    /// and behind it.</summary>
    private static RoadPiece[] Framed(RoadPiece[] path, float before, float after)
    {
        var framed = new List<RoadPiece>(path.Length + 2);
        if (before > 0f) framed.Add(new RoadPiece(RoadPieceKind.Straight, before, 1f));
        framed.AddRange(path);
        if (after > 0f) framed.Add(new RoadPiece(RoadPieceKind.Straight, after, 1f));
        return framed.ToArray();
    }

    /// <summary>The pose <paramref name="distance"/> metres straight on from <paramref name="pose"/> (back for a negative distance).</summary>
    private static PlanPose Ahead(PlanPose pose, float distance)
    {
        var d = pose.Direction;
        return new PlanPose(pose.X + d.X * distance, pose.Z + d.Y * distance, pose.Yaw);
    }

    /// <summary>How far ahead of a pose the road must leave the bus's straight way open: its length and 20 m more.</summary>
    public const float OpenAhead = BusFront + 20f + 3f;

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
        float half, float s0, Occupancy occupancy, int want)
    {
        var plans = new List<(RoadPiece[][] Parts, PlanPose[] Starts, int Loops, float Radius, float Short)>();
        float[] radii = { baseRadius, baseRadius * 1.35f, baseRadius * 1.8f, MathF.Max(15.5f, baseRadius * 0.8f) };
        // The bends lie between a straight after the first pose and one before the last: the full length where
        // there is room, shorter where the full one would run into road laid before (a wider bend after a shorter
        // straight still leaves the way ahead open, see LeavesStraightOn).
        var to = Ahead(b, -StraightBeforePose);
        foreach (float straight in new[] { StraightAfterPose, StraightAfterPose * 0.7f, StraightAfterPose * 0.45f })
        {
            var from = Ahead(a, straight);
            float shortBy = StraightAfterPose - straight;
            foreach (float radius in radii)
            {
                foreach (var path in RoadPlanner.Paths(from, to, radius))
                {
                    plans.Add((new[] { Framed(path, straight, StraightBeforePose) }, new[] { a }, 0, radius, shortBy));
                    // Loops at either end lengthen a leg that must climb or drop a lot.
                    for (int end = 0; end < 2; end++)
                    {
                        var looped = (RoadPiece[])path.Clone();
                        int k = end == 0 ? 0 : looped.Length - 1;
                        if (looped[k].Kind == RoadPieceKind.Straight) continue;
                        looped[k] = looped[k] with { Length = looped[k].Length + MathF.Tau * radius };
                        plans.Add((new[] { Framed(looped, straight, StraightBeforePose) }, new[] { a }, 1, radius, shortBy));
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
                                plans.Add((new[] { Framed(first[0], straight, 0f), Framed(second[0], 0f, StraightBeforePose) },
                                    new[] { a, via }, 0, baseRadius, shortBy));
                            }
                        }
            }
        }
        // Poses close together may be joined without the straights, where the road between them bends so little that
        // it still leaves the first pose as good as straight on.
        foreach (float radius in radii)
            foreach (var direct in RoadPlanner.Paths(a, b, radius)) plans.Add((new[] { direct }, new[] { a }, 0, radius, StraightAfterPose));

        var scored = new List<(float Cost, int Index, float Length, RoadPlanner.Profile Profile, bool Open)>();
        for (int i = 0; i < plans.Count; i++)
        {
            float length = 0f;
            foreach (var part in plans[i].Parts) length += RoadPlanner.Length(part);
            var profile = new RoadPlanner.Profile(length, ha, hb, ga, gb, 28f);
            float grade = profile.MaxGrade;
            float cost = length + plans[i].Loops * 90f;
            if (plans[i].Parts.Length > 1) cost += 40f;
            if (plans[i].Radius < baseRadius) cost += 60f;
            cost += plans[i].Short * 3f;
            if (grade > 0.115f) cost += (grade - 0.115f) * 4000f;
            if (grade > 0.15f) cost += 5000f + (grade - 0.15f) * 40000f;
            bool open = LeavesStraightOn(a, plans[i].Parts[0], half - Shoulder - BusHalfWidth - 1.2f);
            if (!open) cost += 3000f;
            scored.Add((cost, i, length, profile, open));
        }
        scored.Sort(static (x, y) => x.Cost.CompareTo(y.Cost));

        var clear = new List<Candidate>();
        Candidate? leastCrowded = null;
        int tried = 0;
        foreach (var (cost, index, length, profile, open) in scored)
        {
            if (clear.Count >= want) break;
            if (clear.Count > 0 && cost > clear[0].Cost + 400f) break;
            var plan = plans[index];
            var samples = new List<RoadSample>();
            float s = s0;
            for (int p = 0; p < plan.Parts.Length; p++)
            {
                var part = RoadPlanner.Sample(plan.Starts[p], plan.Parts[p], SampleStep, s);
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
            float crowd = CrowdingOf(samples, half, occupancy);
            var candidate = new Candidate(samples, cost, crowd, open);
            if (crowd <= 0f) clear.Add(candidate);
            else if (leastCrowded is null || crowd * 400f + cost < leastCrowded.Value.Crowd * 400f + leastCrowded.Value.Cost) leastCrowded = candidate;
            if (++tried > 300) break;
        }
        if (clear.Count == 0 && leastCrowded is { } lc) clear.Add(lc);
        return clear;
    }

    /// <summary>How much a new stretch of road crowds the road laid before it and itself (0 = clear).</summary>
    private static float CrowdingOf(List<RoadSample> samples, float half, Occupancy occupancy)
    {
        const float gap = 4f;
        float crowd = 0f;
        foreach (var r in samples) crowd += occupancy.Crowding(r.Position, r.S, half, 70f, gap);
        var own = new Occupancy();
        own.AddRoad(samples, half);
        foreach (var r in samples) crowd += own.Crowding(r.Position, r.S, half, 70f, gap);
        return crowd;
    }

    /// <summary>Chooses where the car park goes after the third checkpoint and the road that leads to it.</summary>
    private static (ParkingLot Lot, List<RoadSample> Leg, bool Clear) BestLot(ParkingLevelRow row, BusPose cp3, float s0, float baseRadius, float width,
        float half, Occupancy occupancy)
    {
        bool reverse = row.ReversesIn;
        float bayWidth = row.BayWidth;
        float g3 = GradeOf(cp3.Euler);
        var from = PlanPose.From(cp3.Position, cp3.Euler.Y);
        // The road leaves the last checkpoint straight on, like the others.
        var bend = Ahead(from, StraightAfterPose);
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
                    var pieces = Framed(paths[0], StraightAfterPose, 0f);
                    float length = RoadPlanner.Length(pieces);
                    float t = MathF.Min(26f, length * 0.3f);
                    float hEntry = cp3.Position.Y + g3 * t * 0.5f;
                    var profile = new RoadPlanner.Profile(length, cp3.Position.Y, hEntry, g3, 0f, 26f);
                    var leg = RoadPlanner.Sample(from, pieces, SampleStep, s0);
                    for (int i = 0; i < leg.Count; i++)
                    {
                        var r = leg[i];
                        r.Position.Y = profile.Height(r.S - s0);
                        r.Grade = profile.Grade(r.S - s0);
                        leg[i] = r;
                    }
                    var lot = MakeLot(row, new Vector3(entry.X, hEntry, entry.Z), yaw, reverse, side, bayWidth, width);
                    float cost = length + MathF.Abs(turn) * 0.3f + (side < 0 ? 5f : 0f);
                    float crowd = CrowdingOf(leg, half, occupancy);
                    // The park's area must keep clear of the road laid before it.
                    float lotCrowd = 0f;
                    for (float x = lot.MinX; x <= lot.MaxX + 0.01f; x += 4f)
                        for (float z = 0f; z <= lot.Depth + 0.01f; z += 4f)
                            lotCrowd += occupancy.Crowding(lot.World(x, z), s0 + length + 1000f, 2f, 0f, 3f);
                    // ... and the last stretch of its own road must not run inside it.
                    foreach (var r in leg)
                    {
                        var local = ToLot(lot, r.Position);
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

    /// <summary>A point in the lot's frame (x', z').</summary>
    public static Vector2 ToLot(ParkingLot lot, Vector3 world)
    {
        var d = RoadPlanner.Dir(lot.Yaw);
        var rel = world - lot.Origin;
        return new Vector2(rel.X * d.Y - rel.Z * d.X, rel.X * d.X + rel.Z * d.Y);
    }

    public const float ReverseTurnRadius = 10f;
    private const float ReverseTurnAt = 18f;
    private const float ReverseStopAt = 12f;

    private static ParkingLot MakeLot(ParkingLevelRow row, Vector3 origin, float yaw, bool reverse, int side, float bayWidth, float roadWidth)
    {
        const float depth = 14f;
        float mouth;
        float targetX;
        if (reverse)
        {
            mouth = ReverseTurnAt + SweepRadius(ReverseTurnRadius) + 2.2f;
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
            float sweep = SweepRadius(ReverseTurnRadius);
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
            float a = side * 3.6f, b = side * 16.4f;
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

    /// <summary>How far out from the turn's centre the bus's front corner swings on a turn of this radius.</summary>
    public static float SweepRadius(float radius) =>
        MathF.Sqrt((radius + BusHalfWidth) * (radius + BusHalfWidth) + BusFront * BusFront);

    /// <summary>Bank follows the bends a little (the inner edge lower), smoothed along the road.</summary>
    private static void AddBanking(RoadSample[] road)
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

    private static void BuildRoadBoxes(RoadSample[] road, float width, List<LevelBox> slabs, List<LevelBox> edges)
    {
        float slabWidth = width + Shoulder * 2f;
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
            var mid = (a.Position + b.Position) * 0.5f - up * (SlabThickness * 0.5f);
            slabs.Add(new LevelBox(mid, rot, new Vector3(slabWidth, SlabThickness, len + extra * 2f)));

            // Fail zones along both edges, upright, following the road.
            float yawMid = RoadPlanner.YawOf(new Vector2(f.X, f.Z));
            var zoneRot = MathX.Euler(0f, yawMid, 0f);
            foreach (float s in new[] { -1f, 1f })
            {
                float off = width * 0.5f + BarrierOffset + 0.25f;
                var edgeMid = (a.Position + b.Position) * 0.5f + across * (off * s);
                edges.Add(new LevelBox(edgeMid + new Vector3(0f, 0.65f, 0f), zoneRot, new Vector3(0.5f, 1.3f, len + 0.3f)));
            }
        }
        // Closed behind the start.
        var first = road[0];
        edges.Add(new LevelBox(first.Position - new Vector3(first.Direction.X, 0f, first.Direction.Y) * 0.5f + new Vector3(0f, 0.65f, 0f),
            MathX.Euler(0f, first.Yaw, 0f), new Vector3(width + 2f, 1.3f, 0.5f)));
    }

    private static (LevelBox Spot, LevelBox Area) BuildLotZones(ParkingLot lot, List<LevelBox> zones)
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
    private static List<Vector3> PlaceCoins(RoadSample[] road, int[] poses, List<CoursePoint> course)
    {
        var coins = new List<Vector3>();
        float s0 = road[poses[0]].S + 35f;
        float sEnd = road[poses[4]].S - 25f;
        const float spacing = 150f;
        for (float s = s0; s < sEnd; s += spacing)
        {
            for (int k = 0; k < 3; k++)
            {
                int i = IndexAt(road, s + k * 5f) - poses[0];
                coins.Add(course[Math.Clamp(i, 0, course.Count - 1)].Position + new Vector3(0f, 1.4f, 0f));
            }
        }
        return coins;
    }

    /// <summary>From level 4 on, one to three obstacles on straight stretches, each standing in from one edge and leaving
    /// the other side free; never near a checkpoint, the start or the car park.</summary>
    private static List<RoadObstacle> ChooseObstacles(ParkingLevelRow row, RoadSample[] road, int[] poses, float width)
    {
        var list = new List<RoadObstacle>();
        int wanted = row.Obstacles;
        if (wanted <= 0) return list;
        float depth = Math.Clamp(width * 0.3f, 2.5f, 3.3f);
        const float length = 11f;
        float start = road[poses[0]].S, end = road[poses[4]].S;
        bool Straight(float s)
        {
            for (float u = s - 30f; u <= s + 30f; u += SampleStep)
                if (MathF.Abs(At(road, u).Curvature) > 1e-4f) return false;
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
            for (float d = 0f; d < (end - start) * 0.5f && float.IsNaN(best); d += SampleStep)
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
            var r = At(road, best);
            int side = rng.Next(2) == 0 ? -1 : 1;
            float reachOut = width * 0.5f + 0.4f;
            float lateral = side * (reachOut - (depth + 0.4f) * 0.5f);
            var centre = r.Position + r.Side * lateral + new Vector3(0f, 0.6f, 0f);
            var zone = new LevelBox(centre, MathX.Euler(0f, r.Yaw, 0f), new Vector3(depth + 0.4f, 1.2f, length));
            list.Add(new RoadObstacle(zone, (k + row.FirstObstacle) % 2, side, depth, best, length));
        }
        return list;
    }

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
    public static RoadSample At(RoadSample[] road, float s)
    {
        int lo = 0, hi = road.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (road[mid].S < s) lo = mid + 1; else hi = mid;
        }
        return road[lo];
    }

    // ---------------------------------------------------------------- the autopilot's course

    private static void BuildCourse(ParkingLevelRow row, RoadSample[] road, int[] poses, ParkingLot lot, List<RoadObstacle> obstacles,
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
            float shift = ((SweepRadius(radius) - radius) - BusHalfWidth) * 0.5f;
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
            float endZ = lot.BayMouth + lot.BayDepth - 1.4f - BusFront;
            for (float z = preZ + 1.5f; z <= endZ + 3f; z += 1.5f)
                lotPoints.Add(new CoursePoint(LotPoint(lot, lot.TargetX, z), false, z > lot.BayMouth - 9f ? 2f : 3f));
        }
        else
        {
            int side = lot.Side;
            float r = ReverseTurnRadius;
            var from = new PlanPose(0f, 0f, 0f);
            var pieces = new[]
            {
                new RoadPiece(RoadPieceKind.Straight, ReverseTurnAt, 1f),
                new RoadPiece(side > 0 ? RoadPieceKind.Right : RoadPieceKind.Left, MathF.PI * r, r),
                new RoadPiece(RoadPieceKind.Straight, ReverseTurnAt - ReverseStopAt, 1f),
            };
            foreach (var s in RoadPlanner.Sample(from, pieces, 1.5f)) lotPoints.Add(new CoursePoint(LotPoint(lot, s.Position.X, s.Position.Z), false, 3.2f));
            float endZ = lot.BayMouth + lot.BayDepth - 1.4f - BusRear;
            for (float z = ReverseStopAt + 1.5f; z <= endZ + 3f; z += 1.5f)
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
