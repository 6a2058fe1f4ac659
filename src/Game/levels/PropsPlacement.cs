using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;

namespace BusBay.Game.Content;

/// <summary>
/// Puts the animated props into the level scenes where a player sees them: swinging warning plates over the road,
/// a depot or tunnel whose lights swap as the bus drives in, a camera cut-in at a bend, hidden coin groups on the
/// route courses, and windmills, turbines, balloons, signs, lifts, gates and trams around the roads, chosen by the
/// level's theme. Everything goes under one static group "AnimatedProps" of the level root. Placement is fixed per
/// level (seeded), keeps off the level's roads, checkpoints, zones, coins and side roads, and is safe on a loading
/// thread. The cut-ins switch the scene's chase camera (the object carrying <see cref="ChaseCamera"/>), which must
/// exist before the levels are built.
/// </summary>
public static class PropsPlacement
{
    /// <summary>Height of a cut-in camera over the road, and how far ahead of its trigger it hangs.</summary>
    private const float CutInHeight = 11f;
    private const float CutInAhead = 26f;

    // =========================== parking levels ===========================

    /// <summary>Adds the props of parking level <paramref name="layout"/> under its <paramref name="root"/>. Call right
    /// after the level itself is built.</summary>
    public static SceneObject Parking(SceneObject root, ParkingLevelLayout layout)
    {
        var props = Group(root);
        var ground = ParkingLevelArt.Get(layout).Ground;
        var rng = new Random(4177 * layout.Row.Seed + 11);
        var road = layout.Road;
        var taken = new List<(float From, float To)>();
        foreach (var gate in layout.Gates) Take(taken, NearestS(road, gate.Center), 18f);
        foreach (var coin in layout.Coins) Take(taken, NearestS(road, coin), 4f);
        float s0 = road[layout.Poses[0]].S + 30f, s1 = road[^1].S - 50f;
        float half = layout.RoadWidth * 0.5f + ParkingRoad.Shoulder + ParkingRoad.BarrierOffset;

        // A depot over a straight, level stretch where there is one, on the levels that have one: dim until the bus drives in.
        // Its own footprint (half its length, the road's width and its walls) keeps clear of the road's other parts, so
        // it needs less room round it than the small props do, and a wide road still has a place for it.
        if (layout.Row.Depot && FindStraight(road, s0, s1, 13f, half + 1.2f, taken, layout, ground, out int di, tolerance: 2.5f, room: 4f))
        {
            var r = road[di];
            Take(taken, r.S, 22f);
            AnimatedProps.Depot(props, Local(props, r.Position - new Vector3(0f, 0.05f, 0f)), r.Yaw - Yaw(props), 24f, (half + 0.6f) * 2f);
        }

        // Warning plates over the road on every level that has a straight stretch for them.
        if (FindStraight(road, s0, s1, 4f, half + 1.4f, taken, layout, ground, out int gi, rng))
        {
            var r = road[gi];
            Take(taken, r.S, 12f);
            AnimatedProps.PendulumGantry(props, Local(props, r.Position), r.Yaw - Yaw(props), (half + 1.4f) * 2f, layout.RoadWidth > 9f ? 4 : 3);
        }

        // A cut-in on a straight in the middle part of the course, on the levels that have one: the camera hangs over the
        // road ahead and looks back at the bus driving towards it, so the player keeps going straight meanwhile.
        var chase = ChaseRig(root.Scene);
        float m0 = s0 + (s1 - s0) * 0.25f, m1 = s0 + (s1 - s0) * 0.8f;
        if (chase is not null && layout.Row.CutIn)
        {
            int start = rng.Next(road.Length);
            for (int n = 0; n < road.Length; n += 3)
            {
                int i = (start + n) % road.Length;
                var r = road[i];
                if (r.S < m0 || r.S > m1 || IsTaken(taken, r.S, 4f) || IsTaken(taken, r.S + CutInAhead, 6f)) continue;
                var ahead = road[ParkingRoad.IndexAt(road, r.S + CutInAhead)];
                if (MathF.Abs(MathX.Wrap180(ahead.Yaw - r.Yaw)) > 25f) continue;
                if (!AloneAt(layout, r.Position, r.S, 8f) || !AloneAt(layout, ahead.Position, ahead.S, 10f)) continue;
                Take(taken, r.S, 6f);
                Take(taken, ahead.S, 6f);
                var cam = ahead.Position + new Vector3(0f, CutInHeight, 0f);
                var look = road[ParkingRoad.IndexAt(road, r.S + 4f)].Position + new Vector3(0f, 1.5f, 0f);
                AnimatedProps.CutIn(props, Local(props, r.Position), r.Yaw - Yaw(props), new Vector3(half * 2f, 6f, 4f), chase,
                    Local(props, cam), Local(props, look), 46f);
                break;
            }
        }

        // Scenery by theme, away from the roads: turbines and a windmill in the open, balloons in the sky.
        var theme = ParkingThemes.Of(layout.Theme);
        int turbines = theme.Turbines;
        for (int i = 0, tries = 0; i < turbines && tries < 60; tries++)
        {
            var p = RandomGround(ground, rng);
            if (ground.Clearance(p.X, p.Z) < 45f) continue;
            p.Y = ground.Height(p.X, p.Z);
            AnimatedProps.WindTurbine(props, Local(props, p), rng.Next(360), 30f + rng.Next(25));
            i++;
        }
        if (theme.Windmill)
        {
            for (int tries = 0; tries < 60; tries++)
            {
                var p = RandomGround(ground, rng);
                if (ground.Clearance(p.X, p.Z) < 26f || ground.Clearance(p.X, p.Z) > 70f) continue;
                p.Y = ground.Height(p.X, p.Z);
                AnimatedProps.Windmill(props, Local(props, p), rng.Next(360), -20f - rng.Next(20));
                break;
            }
        }
        int balloons = theme.Balloons;
        for (int i = 0; i < balloons; i++)
        {
            var r = road[rng.Next(layout.Poses[0], road.Length)];
            var p = r.Position + r.Side * ((rng.Next(2) * 2 - 1) * (35f + rng.Next(40))) + new Vector3(0f, 30f + rng.Next(20), 0f);
            AnimatedProps.Balloon(props, Local(props, p), rng.Next(360));
        }
        return props;
    }

    /// <summary>A road sample with a straight, level stretch <paramref name="reach"/> m either way, nothing taken near, no
    /// other road near, and the ground at <paramref name="footing"/> m either side of the road at the road's height.</summary>
    private static bool FindStraight(RoadSample[] road, float s0, float s1, float reach, float footing, List<(float, float)> taken,
        ParkingLevelLayout layout, ParkingGround? ground, out int index, Random? rng = null, float tolerance = 1.5f, float maxRise = 0.4f,
        float room = 12f)
    {
        index = -1;
        int start = rng is null ? 0 : rng.Next(road.Length);
        for (int n = 0; n < road.Length; n += 2)
        {
            int i = (start + n) % road.Length;
            var r = road[i];
            if (r.S < s0 || r.S > s1 || IsTaken(taken, r.S, reach + 4f)) continue;
            int a = ParkingRoad.IndexAt(road, r.S - reach), b = ParkingRoad.IndexAt(road, r.S + reach);
            bool straight = true;
            for (int k = a; k <= b && straight; k++)
            {
                if (MathF.Abs(MathX.Wrap180(road[k].Yaw - r.Yaw)) > tolerance) straight = false;
                if (MathF.Abs(road[k].Position.Y - r.Position.Y) > maxRise) straight = false;
            }
            if (!straight || !AloneAt(layout, r.Position, r.S, reach + room)) continue;
            bool grounded = true;
            for (int k = a; k <= b && grounded && ground is not null; k += Math.Max(1, (b - a) / 4))
                for (int side = -1; side <= 1 && grounded; side += 2)
                {
                    var f = road[k].Position + road[k].Side * (side * footing);
                    grounded = MathF.Abs(ground!.Height(f.X, f.Z) - road[k].Position.Y) < 1.0f;
                }
            if (!grounded) continue;
            index = i;
            return true;
        }
        return false;
    }

    /// <summary>No other part of the road (more than 30 m further on or back) passes within <paramref name="radius"/>,
    /// above, below or beside.</summary>
    private static bool AloneAt(ParkingLevelLayout layout, Vector3 p, float s, float radius)
    {
        float r2 = radius + layout.RoadWidth * 0.5f + ParkingRoad.Shoulder;
        r2 *= r2;
        foreach (var q in layout.Road)
        {
            if (MathF.Abs(q.S - s) < 30f) continue;
            float dx = q.Position.X - p.X, dz = q.Position.Z - p.Z;
            if (dx * dx + dz * dz < r2) return false;
        }
        var lot = layout.Lot.Origin;
        return Vector2.Distance(new Vector2(lot.X, lot.Z), new Vector2(p.X, p.Z)) > 40f;
    }

    private static float NearestS(RoadSample[] road, Vector3 p)
    {
        float best = float.MaxValue, s = 0f;
        foreach (var r in road)
        {
            float d = Vector3.DistanceSquared(r.Position, p);
            if (d < best) { best = d; s = r.S; }
        }
        return s;
    }

    private static Vector3 RandomGround(ParkingGround g, Random rng) =>
        new(g.MinX + 30f + (float)rng.NextDouble() * MathF.Max(1f, g.MaxX - g.MinX - 60f), 0f,
            g.MinZ + 30f + (float)rng.NextDouble() * MathF.Max(1f, g.MaxZ - g.MinZ - 60f));

    // =========================== route levels ===========================

    /// <summary>
    /// Adds the props of a route level under its <paramref name="root"/>, before its scenery is decorated: every spot
    /// the props take is marked in <paramref name="map"/>, so the scenery keeps clear of them. <paramref name="map"/>
    /// must already hold the level's roads.
    /// </summary>
    public static SceneObject Route(SceneObject root, RouteLevelPlan plan, RouteCourse course, RoadMap map)
    {
        var props = Group(root);
        var rng = new Random(7321 + (int)course.Length * 7 + (int)plan.Theme * 131);
        float edge = RouteRoads.EdgeWidth(plan.Look);
        float half = course.HalfWidth + edge;
        var taken = new List<(float From, float To)>();
        foreach (float s in course.Checkpoints) Take(taken, s, 14f);
        foreach (float s in course.Stops) Take(taken, s, 16f);
        foreach (var h in course.Hazards) taken.Add((h.S - 14f, h.S + h.Length + 14f));
        foreach (var sr in course.SideRoads) Take(taken, sr.S, 22f);
        float s0 = RouteLevelPlan.StartS + 45f, s1 = course.FinishS - 45f;
        Take(taken, course.FinishS, 20f);

        // A hidden coin group on a free stretch: the trigger, then five coins on the drive line after it.
        // A tunnel or depot may roof over it, so its stretch is only taken after the light swap is placed.
        const int coinCount = 5;
        const float coinGap = 6f;
        (float, float)? revealed = null;
        if (FreeStretch(taken, s0, s1, 12f + coinCount * coinGap + 8f, rng, out float cs))
        {
            revealed = (cs - 6f, cs + 12f + coinCount * coinGap + 6f);
            var reveal = AnimatedProps.CoinReveal(props, Local(props, course.At(cs, 0f)), course.YawAt(cs) - Yaw(props),
                new Vector3(course.RoadWidth + edge, 4f, 3f), out var group);
            var mesh = RouteProps.CoinMesh();
            for (int i = 0; i < coinCount; i++)
            {
                float s = cs + 12f + i * coinGap;
                RouteProps.Coin(group, mesh, course.DrivePoint(s), course.YawAt(s));
            }
            _ = reveal;
        }

        // A light swap: a depot in built-up places, a tunnel in the open, on a straight and level stretch (it may roof
        // over a row of coins).
        float level = plan.Hilly ? float.MaxValue : 0.5f;
        var style = RouteStyles.Of(plan.Theme);
        bool open = style.Swap == LightSwap.Tunnel;
        bool built = style.Swap == LightSwap.Depot;
        if ((open || built) && Straight(course, s0, s1, open ? 22f : 14f, taken, level, out float ls, tolerance: open ? 1.5f : 3f))
        {
            Take(taken, ls, open ? 26f : 18f);
            var at = course.At(ls, 0f);
            float yaw = course.YawAt(ls);
            float length = open ? 36f : 24f;
            if (open)
            {
                AnimatedProps.Tunnel(props, Local(props, at), yaw - Yaw(props), length, (half + 0.5f) * 2f);
                for (float d = -30f; d <= 30f; d += 4f)
                    for (int k = -1; k <= 1; k += 2) map.Add(course.At(ls + d, k * (half + 8f)), 9f);
            }
            else
            {
                AnimatedProps.Depot(props, Local(props, at), yaw - Yaw(props), length, (half + 0.4f) * 2f);
                for (float d = -14f; d <= 14f; d += 4f)
                    for (int k = -1; k <= 1; k += 2) map.Add(course.At(ls + d, k * (half + 2f)), 3f);
            }
            // Marks on the road itself, wide enough that the kerbside lamps and trees stay out of it too.
            for (float d = -length * 0.5f - 2f; d <= length * 0.5f + 2f; d += 4f)
                map.Add(course.At(ls + d, 0f), 2f * course.HalfWidth + edge + 2f);
        }

        // A cut-in on a straight in the middle part of the course: the camera hangs over the road ahead and looks back
        // at the bus driving towards it, so the player keeps going straight while the view is cut.
        var chase = ChaseRig(root.Scene);
        float m0 = s0 + (s1 - s0) * 0.25f, m1 = s0 + (s1 - s0) * 0.8f;
        if (chase is not null)
        {
            float span = m1 - m0;
            float start = (float)rng.NextDouble() * span;
            for (float n = 0f; n < span; n += 3f)
            {
                float cut = m0 + (start + n) % span;
                if (IsTaken(taken, cut, 4f) || IsTaken(taken, cut + CutInAhead, 6f)) continue;
                if (MathF.Abs(MathX.Wrap180(course.YawAt(cut + CutInAhead) - course.YawAt(cut))) > 25f) continue;
                Take(taken, cut, 6f);
                Take(taken, cut + CutInAhead, 6f);
                AnimatedProps.CutIn(props, Local(props, course.At(cut, 0f)), course.YawAt(cut) - Yaw(props),
                    new Vector3((half + 1f) * 2f, 6f, 4f), chase,
                    Local(props, course.At(cut + CutInAhead, 0f, CutInHeight)), Local(props, course.At(cut + 4f, 0f, 1.5f)), 46f);
                break;
            }
        }

        // Everything after this keeps off the coin rows too.
        foreach (var row in course.Coins) taken.Add((row.S - 6f, row.S + row.Count * row.Spacing + 6f));
        if (revealed is { } r) taken.Add(r);

        // Swinging plates over the road.
        for (int n = 0; n < 2; n++)
        {
            if (!Straight(course, s0, s1, 4f, taken, level, out float gs, rng)) break;
            Take(taken, gs, 14f);
            var at = course.At(gs, 0f);
            AnimatedProps.PendulumGantry(props, Local(props, at), course.YawAt(gs) - Yaw(props), (half + 1.2f) * 2f, course.RoadWidth > 8.5f ? 4 : 3);
            for (int k = -1; k <= 1; k += 2) map.Add(course.At(gs, k * (half + 1.2f)), 1.2f);
        }

        // Scenery props by theme, beside the road or out in the open.
        var land = style.Land;
        foreach (var prop in style.RoadsideProps)
        {
            float lateral = half + prop.Out;
            if (prop.Kind == RoadsideKind.Tram)
            {
                TramBeside(props, course, map, taken, s0, s1, lateral);
                continue;
            }
            Action<Vector3, float> place = prop.Kind switch
            {
                RoadsideKind.RotatingSign => (p, yaw) => AnimatedProps.RotatingSign(props, p, yaw),
                RoadsideKind.CarLift => (p, yaw) => AnimatedProps.CarLift(props, p, yaw + 180f),
                RoadsideKind.SlidingGate => (p, yaw) => AnimatedProps.SlidingGate(props, p, yaw + 180f),
                RoadsideKind.WorkshopSign => (p, yaw) => AnimatedProps.WorkshopSign(props, p, yaw + 180f),
                RoadsideKind.TyreStand => (p, yaw) => AnimatedProps.TyreStand(props, p, yaw + 180f),
                _ => (p, yaw) => AnimatedProps.Windmill(props, p, yaw + 180f, -25f),
            };
            Beside(props, course, map, taken, rng, s0, s1, prop.Count, lateral, prop.Radius, land, place, avoidWater: prop.AvoidWater);
        }
        if (style.Turbines > 0)
        {
            int turbines = style.Turbines;
            Beside(props, course, map, taken, rng, 0f, course.Length, turbines, half + 90f, 6f, land,
                (p, yaw) => AnimatedProps.WindTurbine(props, p, yaw + 180f + rng.Next(-30, 30), 30f + rng.Next(25)), spread: 50f, ignoreTaken: true);
        }
        if (style.Balloons)
        {
            for (int i = 0; i < 2; i++)
            {
                float s = s0 + (float)rng.NextDouble() * MathF.Max(1f, s1 - s0);
                int k = land is { } only ? (int)only : rng.Next(2) * 2 - 1;
                AnimatedProps.Balloon(props, Local(props, course.At(s, k * (half + 30f + rng.Next(30)), 30f + rng.Next(18))), rng.Next(360));
            }
        }
        return props;
    }

    /// <summary>Places up to <paramref name="count"/> props beside the road, <paramref name="lateral"/> m from its centre
    /// line, each on a spot of <paramref name="radius"/> that is clear of every road; marks the spots it takes.</summary>
    private static void Beside(SceneObject props, RouteCourse course, RoadMap map, List<(float, float)> taken, Random rng,
        float s0, float s1, int count, float lateral, float radius, RouteSide? only, Action<Vector3, float> place,
        bool avoidWater = false, float spread = 0f, bool ignoreTaken = false)
    {
        for (int placed = 0, tries = 0; placed < count && tries < count * 30; tries++)
        {
            float s = s0 + (float)rng.NextDouble() * MathF.Max(1f, s1 - s0);
            if (!ignoreTaken && IsTaken(taken, s, radius + 2f)) continue;
            int k = only is { } o ? (int)o : rng.Next(2) * 2 - 1;
            if (avoidWater && WaterBeside(course, s, k, radius + 10f)) continue;
            float lat = lateral + radius + (float)rng.NextDouble() * spread;
            var p = course.At(s, k * lat);
            if (!map.IsClear(p.X, p.Z, radius, 1.5f)) continue;
            // Turned to face the road: the props' fronts are their +z.
            float yaw = course.YawAt(s) + (k > 0 ? -90f : 90f) + 180f;
            place(Local(props, p), yaw - Yaw(props));
            map.Add(p, radius + 2f);
            if (!ignoreTaken) Take(taken, s, radius + 2f);
            placed++;
        }
    }

    /// <summary>A tram line parallel to the longest free straight of the course, on the side with room for it.</summary>
    private static void TramBeside(SceneObject props, RouteCourse course, RoadMap map, List<(float, float)> taken,
        float s0, float s1, float lateral)
    {
        for (float len = 90f; len >= 50f; len -= 20f)
            for (float s = s0; s + len < s1; s += 10f)
            {
                if (MathF.Abs(MathX.Wrap180(course.YawAt(s + len) - course.YawAt(s))) > 1.5f) continue;
                if (MathF.Abs(MathX.Wrap180(course.YawAt(s + len * 0.5f) - course.YawAt(s))) > 1.5f) continue;
                foreach (int k in new[] { 1, -1 })
                {
                    bool clear = true;
                    for (float d = -8f; d <= len + 8f && clear; d += 6f)
                    {
                        var q = course.At(s + d, k * lateral);
                        clear = map.IsClear(q.X, q.Z, 3f, 1f);
                    }
                    if (!clear) continue;
                    var a = course.At(s, k * lateral);
                    var b = course.At(s + len, k * lateral);
                    b.Y = a.Y;
                    AnimatedProps.Tram(props, Local(props, a), Local(props, b));
                    for (float d = -8f; d <= len + 8f; d += 4f) map.Add(course.At(s + d, k * lateral), 3.5f);
                    return;
                }
            }
    }

    private static bool WaterBeside(RouteCourse course, float s, int side, float within)
    {
        foreach (var h in course.Hazards)
            if (h.Kind == HazardKind.WaterEdge && (int)h.Side == side && s > h.S - within && s < h.S + h.Length + within) return true;
        return false;
    }

    /// <summary>A place at least <paramref name="reach"/> m from anything taken on either side, on a stretch that is straight
    /// and level that far both ways and no higher than <paramref name="maxHeight"/> (the ground of flat levels is at 0).</summary>
    private static bool Straight(RouteCourse course, float s0, float s1, float reach, List<(float, float)> taken, float maxHeight, out float at,
        Random? rng = null, float tolerance = 1.5f)
    {
        at = 0f;
        float span = s1 - s0;
        if (span <= 0f) return false;
        float start = rng is null ? 0f : (float)rng.NextDouble() * span;
        for (float n = 0f; n < span; n += 3f)
        {
            float s = s0 + (start + n) % span;
            if (IsTaken(taken, s, reach + 4f)) continue;
            float yaw = course.YawAt(s);
            float y = course.At(s, 0f).Y;
            if (MathF.Abs(y) > maxHeight) continue;
            bool straight = true;
            for (float d = -reach; d <= reach && straight; d += 2f)
            {
                if (MathF.Abs(MathX.Wrap180(course.YawAt(s + d) - yaw)) > tolerance) straight = false;
                if (MathF.Abs(course.At(s + d, 0f).Y - y) > 0.35f) straight = false;
            }
            if (!straight) continue;
            at = s;
            return true;
        }
        return false;
    }

    private static bool FreeStretch(List<(float From, float To)> taken, float s0, float s1, float length, Random rng, out float at)
    {
        at = 0f;
        float span = s1 - s0 - length;
        if (span <= 0f) return false;
        float start = (float)rng.NextDouble() * span;
        for (float n = 0f; n < span; n += 3f)
        {
            float s = s0 + (start + n) % span;
            bool free = true;
            foreach (var (a, b) in taken)
                if (s + length > a && s < b) { free = false; break; }
            if (!free) continue;
            at = s;
            return true;
        }
        return false;
    }

    // =========================== shared ===========================

    private static SceneObject Group(SceneObject root)
    {
        var g = root.CreateChild("AnimatedProps");
        g.IsStatic = true;
        return g;
    }

    /// <summary>The object of the scene's chase camera rig, if it has one yet.</summary>
    private static SceneObject? ChaseRig(Scene scene)
    {
        foreach (var c in scene.FindComponents<ChaseCamera>()) return c.Owner;
        return null;
    }

    private static void Take(List<(float From, float To)> taken, float s, float reach) => taken.Add((s - reach, s + reach));

    private static bool IsTaken(List<(float From, float To)> taken, float s, float reach)
    {
        foreach (var (a, b) in taken)
            if (s + reach > a && s - reach < b) return true;
        return false;
    }

    private static Vector3 Local(SceneObject root, Vector3 world) => root.Transform.InverseTransformPoint(world);

    private static float Yaw(SceneObject root) => MathX.Yaw(root.Transform.Forward);
}
