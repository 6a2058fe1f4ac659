using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>
/// Dresses a route level in its theme: ground or terrain, water, buildings, trees, lamps and the rest, placed
/// beside the road where nothing else stands. Everything goes into the level's merged meshes; buildings and
/// other large pieces get solid boxes.
/// </summary>
public static class RouteDecor
{
    private sealed class Ctx
    {
        public required RouteLevelPlan Plan;
        public required RouteCourse Course;
        public required RouteMeshes M;
        public required SceneObject Root;
        public required SceneObject Blocks;
        public required RoadMap Map;
        public required System.Random Rng;
        public required Vector3 Min;
        public required Vector3 Max;
        public Func<float, float, float>? Height;
        public float Edge => RouteRoads.EdgeWidth(Plan.Look);
        public float R() => (float)Rng.NextDouble();
        public float R(float a, float b) => a + (b - a) * (float)Rng.NextDouble();
        public float GroundAt(float x, float z) => Height?.Invoke(x, z) ?? 0f;
    }

    public static void Decorate(RouteLevelPlan plan, RouteCourse course, RouteMeshes m, SceneObject root, RoadMap map, System.Random rng)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in course.Points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var blocks = root.CreateChild("Solids");
        blocks.IsStatic = true;
        var x = new Ctx { Plan = plan, Course = course, M = m, Root = root, Blocks = blocks, Map = map, Rng = rng, Min = min - new Vector3(260f, 0f, 260f), Max = max + new Vector3(260f, 0f, 260f) };
        switch (plan.Theme)
        {
            case RouteTheme.Town: Town(x, night: false); break;
            case RouteTheme.NightCity: Town(x, night: true); break;
            case RouteTheme.Country: Country(x); break;
            case RouteTheme.Harbour: Harbour(x); break;
            case RouteTheme.Village: Village(x); break;
            case RouteTheme.Seaside: Seaside(x); break;
            case RouteTheme.Hills: Hills(x, mountain: false); break;
            case RouteTheme.Mountain: Hills(x, mountain: true); break;
            case RouteTheme.Airport: Airport(x); break;
            case RouteTheme.Industrial: Industrial(x); break;
        }
        Depot(x);
    }

    // ---- placement helpers ----

    /// <summary>Walks the course and offers places beside it, on one side or both; a place that is free is offered to
    /// <paramref name="place"/>, which returns the radius it took (0 for nothing).</summary>
    private static void Along(Ctx x, float from, float to, float stepMin, float stepMax, float offMin, float offMax, float probe,
        Func<Vector3, float, int, float> place, RouteSide? only = null)
    {
        var c = x.Course;
        foreach (var side in new[] { RouteSide.Left, RouteSide.Right })
        {
            if (only is { } o && o != side) continue;
            int k = (int)side;
            for (float s = from + x.R(0f, stepMin); s < to; s += x.R(stepMin, stepMax))
            {
                float off = x.R(offMin, offMax);
                var p = c.At(s, k * (c.HalfWidth + x.Edge + off));
                p.Y = x.GroundAt(p.X, p.Z);
                if (!x.Map.IsClear(p.X, p.Z, probe, 0f)) continue;
                float took = place(p, c.YawAt(s), k);
                if (took > 0f) x.Map.Add(p, took);
            }
        }
    }

    /// <summary>Random free places anywhere in the level's area, at least <paramref name="fromRoad"/> from a road.</summary>
    private static void Scatter(Ctx x, int count, float radius, float fromRoad, Func<Vector3, float> place, Vector3? centre = null, float spread = 0f)
    {
        for (int i = 0, tries = 0; i < count && tries < count * 6; tries++)
        {
            Vector3 p;
            if (centre is { } cc) p = cc + new Vector3(x.R(-spread, spread), 0f, x.R(-spread, spread));
            else p = new Vector3(x.R(x.Min.X, x.Max.X), 0f, x.R(x.Min.Z, x.Max.Z));
            if (!x.Map.IsClear(p.X, p.Z, radius, fromRoad)) continue;
            p.Y = x.GroundAt(p.X, p.Z);
            float took = place(p);
            if (took > 0f)
            {
                x.Map.Add(p, took);
                i++;
            }
            x.M.Check();
        }
    }

    // Trees and lamps are solid at the trunk or pole: a bus that leaves the road stops against them instead of
    // driving through.
    private static void RoundTree(Ctx x, Vector3 p, float scale)
    {
        RouteScenery.RoundTree(x.M.Solid, p, scale, x.Rng);
        Trunk(x, p, 0.22f * scale);
    }

    private static void Conifer(Ctx x, Vector3 p, float scale, bool snowy = false)
    {
        RouteScenery.Conifer(x.M.Solid, p, scale, x.Rng, snowy);
        Trunk(x, p, 0.2f * scale);
    }

    private static void Palm(Ctx x, Vector3 p, float scale)
    {
        RouteScenery.Palm(x.M.Solid, p, scale, x.Rng);
        Trunk(x, p, 0.22f * scale);
    }

    private static void Trunk(Ctx x, Vector3 p, float radius) =>
        RouteScenery.Solid(x.Blocks, p, 0f, new Vector3(radius * 2f + 0.1f, 3f, radius * 2f + 0.1f));

    private static Rgba Facade(Ctx x) => Palette.Facades[x.Rng.Next(Palette.Facades.Length)];

    /// <summary>A building beside the road, its front towards it, with a solid box.</summary>
    private static float RoadsideBuilding(Ctx x, Vector3 p, float yaw, int k, float w, float d, int floors, bool night, bool tower)
    {
        var centre = p + Right(yaw) * (k * (d * 0.5f));
        float by = yaw + k * 90f;
        if (!x.Map.IsClearRect(centre, by, w, d, 0.6f)) return 0f;
        if (tower) RouteScenery.Tower(x.M, centre, by, w, d, floors, Facade(x).Scaled(night ? 0.55f : 0.95f), night, x.Rng);
        else RouteScenery.Building(x.M, centre, by, w, d, floors, Facade(x), x.Rng, night);
        RouteScenery.Solid(x.Blocks, centre, by, new Vector3(w, floors * 3.3f, d));
        x.Map.AddRect(centre, by, w, d);
        x.M.Check();
        return 0.01f;
    }

    private static Vector3 Right(float yaw)
    {
        float r = yaw * MathX.Deg2Rad;
        return new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
    }

    private static void FlatGround(Ctx x, Rgba color)
    {
        RouteScenery.Ground(x.M, x.Root, x.Min, x.Max, color);
    }

    private static void Lamps(Ctx x, float spacing, float start = 20f)
    {
        var c = x.Course;
        int n = 0;
        for (float s = start; s < c.Length - 10f; s += spacing)
        {
            int k = n++ % 2 == 0 ? 1 : -1;
            // None between the start's camera and the bus: a pole there stands in the middle of the first view.
            if (s > RouteLevelPlan.StartS - 16f && s < RouteLevelPlan.StartS + 4f) continue;
            // Where the road bends, a bus's overhang sweeps past the kerb: the pole stands back further there.
            float bend = MathF.Abs(MathX.Wrap180(c.YawAt(s + 8f) - c.YawAt(s - 8f)));
            var p = c.At(s, k * (c.HalfWidth + (bend > 6f ? 2.2f : 0.9f)));
            if (!x.Map.IsClear(p.X, p.Z, 0.3f, -c.HalfWidth - 0.2f)) continue;
            if (NearSideRoad(c, s, 8f)) continue;
            p.Y = x.GroundAt(p.X, p.Z) + (x.Plan.Look == RoadLook.Pavement ? 0.13f : 0f);
            RouteScenery.Lamp(x.M, p, c.YawAt(s) + k * 90f);
            Trunk(x, p, 0.09f);
        }
    }

    private static bool NearSideRoad(RouteCourse c, float s, float within)
    {
        foreach (var sr in c.SideRoads)
            if (MathF.Abs(sr.S - s) < within) return true;
        return false;
    }

    private static bool NearZone(RouteCourse c, float s, float within)
    {
        foreach (var h in c.Hazards)
            if (s > h.S - within && s < h.S + h.Length + within) return true;
        foreach (var st in c.Stops)
            if (MathF.Abs(st - s) < within + 6f) return true;
        return false;
    }

    /// <summary>The start: a bus depot with a shelter and a sign.</summary>
    private static void Depot(Ctx x)
    {
        var c = x.Course;
        var b = x.M.Solid;
        float y = x.Plan.Look == RoadLook.Pavement ? 0.13f : 0.02f;
        var at = c.At(8f, c.HalfWidth + x.Edge * 0.5f + 1.2f, y);
        RouteProps.Shelter(b, at, c.YawAt(8f));
        // Stripes across the start.
        RouteRoads.Strip(c, b, RouteLevelPlan.StartS - 4.2f, RouteLevelPlan.StartS - 3.9f, -c.HalfWidth + 0.4f, c.HalfWidth - 0.4f, RouteRoads.SurfaceLift + 0.014f, Palette.RoadLine);
    }

    // ---- themes ----

    private static void Town(Ctx x, bool night)
    {
        var c = x.Course;
        FlatGround(x, night ? Rgba.Hex("#2F3A34") : Palette.Grass);
        Crossings(x);
        Lamps(x, night ? 22f : 30f);
        // Trees in the pavements and traffic lights at junctions.
        for (float s = 14f; s < c.Length - 10f; s += 17f)
        {
            if (NearSideRoad(c, s, 10f) || NearZone(c, s, 4f)) continue;
            foreach (int k in new[] { -1, 1 })
            {
                var p = c.At(s, k * (c.HalfWidth + 2.3f), 0.13f);
                if (!x.Map.IsClear(p.X, p.Z, 0.6f, -c.HalfWidth - 1.5f)) continue;
                x.M.Solid.Cylinder(p + new Vector3(0f, 0.08f, 0f), 0.7f, 0.16f, 8, RouteScenery.Stone);
                RoundTree(x, p, night ? 0.8f : 0.9f);
            }
        }
        foreach (var sr in c.SideRoads)
        {
            int k = (int)sr.Side;
            RouteScenery.TrafficLight(x.M, c.At(sr.S - 8f, k * (c.HalfWidth + 0.6f), 0.13f), c.YawAt(sr.S) + 180f);
        }
        // Rows of buildings along both sides, a second row behind.
        float lo = night ? 8f : 2f, hi = night ? 22f : 5f;
        Along(x, 0f, c.Length, 13f, 17f, 0.3f, 0.6f, 0.1f, (p, yaw, k) =>
        {
            bool tower = night && x.R() < 0.7f;
            int floors = tower ? (int)x.R(lo, hi) : (int)x.R(2f, 5.99f);
            RoadsideBuilding(x, p, yaw, k, x.R(10f, 14f), x.R(10f, 14f), floors, night, tower);
            return 0f;
        });
        Along(x, 0f, c.Length, 16f, 22f, 17f, 22f, 1f, (p, yaw, k) =>
        {
            bool tower = night || x.R() < 0.3f;
            RoadsideBuilding(x, p, yaw, k, x.R(12f, 18f), x.R(12f, 16f), tower ? (int)x.R(6f, night ? 30f : 12f) : (int)x.R(3f, 6f), night, tower);
            return 0f;
        });
        // Side streets get buildings too.
        foreach (var sr in c.SideRoads) SideStreet(x, sr, night);
        // Parks and trees in what is left, then the skyline.
        Scatter(x, night ? 40 : 90, 2f, 4f, p => { RoundTree(x, p, x.R(0.8f, 1.3f)); return 2f; });
        if (night)
        {
            Along(x, 30f, c.Length, 60f, 90f, 0.8f, 1.2f, 4f, (p, yaw, k) =>
            {
                RouteScenery.Billboard(x.M, p, yaw + k * 90f + 180f, Palette.Facades[x.Rng.Next(Palette.Facades.Length)], true);
                return 4f;
            });
        }
        Skyline(x, night ? 70 : 40, night);
        ParkedCars(x);
    }

    private static void SideStreet(Ctx x, SideRoad sr, bool night)
    {
        var side = RouteRoads.SideCourse(x.Course, sr);
        if (sr.Closed) return;
        for (float s = 14f; s < side.Length - 6f; s += 15f)
        {
            foreach (int k in new[] { -1, 1 })
            {
                var p = side.At(s, k * (side.HalfWidth + x.Edge + 0.4f));
                if (!x.Map.IsClear(p.X, p.Z, 2f)) continue;
                float yaw = side.YawAt(s);
                var sub = new Ctx { Plan = x.Plan, Course = side, M = x.M, Root = x.Root, Blocks = x.Blocks, Map = x.Map, Rng = x.Rng, Min = x.Min, Max = x.Max };
                RoadsideBuilding(sub, p, yaw, k, x.R(10f, 13f), x.R(10f, 13f), night ? (int)x.R(5f, 14f) : (int)x.R(2f, 4.99f), night, night);
            }
        }
    }

    private static void Crossings(Ctx x)
    {
        var c = x.Course;
        foreach (var sr in c.SideRoads)
        {
            foreach (float at in new[] { sr.S - 11f, sr.S + 11f })
            {
                if (at < 10f || at > c.Length - 10f) continue;
                for (float lat = -c.HalfWidth + 0.6f; lat < c.HalfWidth - 0.5f; lat += 1.1f)
                    RouteRoads.Strip(c, x.M.Solid, at - 1.4f, at + 1.4f, lat, lat + 0.55f, RouteRoads.SurfaceLift + 0.013f, Palette.RoadLine);
            }
        }
    }

    private static void ParkedCars(Ctx x)
    {
        foreach (var sr in x.Course.SideRoads)
        {
            if (sr.Closed) continue;
            var side = RouteRoads.SideCourse(x.Course, sr);
            for (float s = 12f; s < side.Length - 8f; s += x.R(6f, 11f))
            {
                if (x.R() < 0.35f) continue;
                var p = side.At(s, side.HalfWidth - 1.1f);
                RouteScenery.Car(x.M.Solid, p, side.YawAt(s), Palette.Facades[x.Rng.Next(Palette.Facades.Length)].Scaled(0.9f));
            }
        }
    }

    private static void Skyline(Ctx x, int count, bool night)
    {
        var centre = (x.Min + x.Max) * 0.5f;
        float rx = (x.Max.X - x.Min.X) * 0.5f, rz = (x.Max.Z - x.Min.Z) * 0.5f;
        for (int i = 0; i < count; i++)
        {
            float a = x.R(0f, MathF.Tau);
            var p = centre + new Vector3(MathF.Cos(a) * rx * x.R(0.8f, 1.0f), 0f, MathF.Sin(a) * rz * x.R(0.8f, 1.0f));
            if (!x.Map.IsClear(p.X, p.Z, 14f, 20f)) continue;
            RouteScenery.Tower(x.M, p, x.R(0f, 90f), x.R(14f, 24f), x.R(14f, 24f), (int)x.R(8f, night ? 40f : 24f), Facade(x).Scaled(night ? 0.45f : 0.9f), night, x.Rng);
            x.Map.Add(p, 16f);
            x.M.Check();
        }
    }

    private static void Country(Ctx x)
    {
        var c = x.Course;
        FlatGround(x, Palette.Grass);
        Fields(x, 46);
        Hedges(x, 1.1f, Palette.Leaf.Scaled(0.85f));
        Along(x, 20f, c.Length, 18f, 40f, 3f, 6f, 2.2f, (p, yaw, k) => { RoundTree(x, p, x.R(0.9f, 1.4f)); return 2.2f; });
        Scatter(x, 8, 14f, 20f, p =>
        {
            float yaw = x.R(0f, 360f);
            if (x.R() < 0.5f) { RouteScenery.Barn(x.M.Solid, p, yaw); RouteScenery.Solid(x.Blocks, p, yaw, new Vector3(8f, 8f, 12f)); }
            else { RouteScenery.House(x.M.Solid, p, yaw, 7f, 9f, Palette.Facades[7], RouteScenery.Roof, x.Rng); RouteScenery.Solid(x.Blocks, p, yaw, new Vector3(7f, 5f, 9f)); }
            for (int i = 0; i < 4; i++) RouteScenery.HayBale(x.M.Solid, p + new Vector3(x.R(-16f, 16f), 0f, x.R(-16f, 16f)), x.R(0f, 180f));
            return 14f;
        });
        Scatter(x, 120, 2f, 6f, p => { if (x.R() < 0.3f) Conifer(x, p, x.R(1f, 1.6f)); else RoundTree(x, p, x.R(0.9f, 1.5f)); return 2f; });
        Scatter(x, 7, 6f, 60f, p => { AnimatedProps.WindTurbine(x.Root, p, x.R(0f, 360f), x.R(30f, 45f)); return 6f; });
        Backdrop(x, 16, snow: false);
    }

    private static void Fields(Ctx x, int count)
    {
        var colors = new[] { RouteScenery.Wheat, Palette.GrassDark, Rgba.Hex("#A3C45A"), Palette.Dirt, Rgba.Hex("#C9D66B") };
        Scatter(x, count, 22f, 8f, p =>
        {
            float yaw = x.R(-20f, 20f);
            float w = x.R(30f, 44f), d = x.R(30f, 44f);
            var col = colors[x.Rng.Next(colors.Length)];
            RouteScenery.Patch(x.M.Solid, p, yaw, w, d, col, 0.01f);
            // Furrows.
            for (float o = -d * 0.5f + 2f; o < d * 0.5f - 1f; o += 3f)
            {
                x.M.Solid.Push(p + new Vector3(0f, 0.015f, 0f), yaw);
                x.M.Solid.Quad(new(-w / 2 + 0.5f, 0f, o), new(-w / 2 + 0.5f, 0f, o + 0.8f), new(w / 2 - 0.5f, 0f, o + 0.8f), new(w / 2 - 0.5f, 0f, o), col.Scaled(0.9f));
                x.M.Solid.Pop();
            }
            return 24f;
        });
    }

    private static void Hedges(Ctx x, float height, Rgba color)
    {
        var c = x.Course;
        foreach (var side in new[] { RouteSide.Left, RouteSide.Right })
        {
            int k = (int)side;
            float lat = k * (c.HalfWidth + x.Edge + 1.4f);
            float start = 8f;
            for (float s = 8f; s <= c.Length; s += RouteCourse.Step)
            {
                bool gap = s >= c.Length - 1f || Gap(c, s, side);
                if (!gap) continue;
                if (s - start > 6f) RouteRoads.Block(c, x.M.Solid, start, s - 2f, lat - 0.5f, lat + 0.5f, height, color);
                start = s + 4f;
                while (Gap(c, start, side) && start < c.Length) start += RouteCourse.Step;
            }
        }
        static bool Gap(RouteCourse c, float s, RouteSide side)
        {
            foreach (var sr in c.SideRoads)
                if (sr.Side == side && MathF.Abs(sr.S - s) < 7f) return true;
            foreach (var h in c.Hazards)
                if (!h.InLane && h.Side == side && s > h.S - 4f && s < h.S + h.Length + 4f) return true;
            foreach (var st in c.Stops)
                if (MathF.Abs(st - s) < 8f && side == RouteSide.Right) return true;
            return false;
        }
    }

    private static void Backdrop(Ctx x, int count, bool snow)
    {
        var centre = (x.Min + x.Max) * 0.5f;
        float rx = (x.Max.X - x.Min.X) * 0.5f + 120f, rz = (x.Max.Z - x.Min.Z) * 0.5f + 120f;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count + x.R(-0.2f, 0.2f);
            var p = centre + new Vector3(MathF.Cos(a) * rx, -2f, MathF.Sin(a) * rz);
            RouteScenery.Mountain(x.M.Solid, p, x.R(90f, 160f), x.R(snow ? 90f : 40f, snow ? 170f : 80f), x.Rng, snow);
        }
    }

    private static void Harbour(Ctx x)
    {
        var c = x.Course;
        FlatGround(x, Palette.Concrete.Scaled(0.85f));
        // Water beyond every quay edge, with boats on it.
        foreach (var h in c.Hazards)
        {
            if (h.Kind != HazardKind.WaterEdge) continue;
            int k = (int)h.Side;
            float lat0 = c.HalfWidth + 2.75f;
            WaterStrip(x, c, h.S - 10f, h.S + h.Length + 10f, k, lat0, 130f);
            for (float s = h.S + 10f; s < h.S + h.Length; s += x.R(22f, 35f))
                RouteScenery.Boat(x.M.Solid, c.At(s, k * (lat0 + x.R(12f, 40f)), -0.8f), c.YawAt(s) + x.R(-20f, 20f), x.R(10f, 18f), Palette.Facades[x.Rng.Next(Palette.Facades.Length)]);
        }
        Lamps(x, 32f);
        // Container stacks and warehouses on the land side, cranes by them.
        Along(x, 20f, c.Length, 9f, 12f, 2f, 8f, 1.3f, (p, yaw, k) =>
        {
            if (x.R() < 0.25f) return 0f;
            int layers = 1 + x.Rng.Next(3);
            float y = yaw + k * 90f;
            if (!x.Map.IsClearRect(p, y + 90f, 2.6f, 6.2f, 0.5f)) return 0f;
            x.Map.AddRect(p, y + 90f, 2.6f, 6.2f);
            for (int i = 0; i < layers; i++)
                RouteScenery.Container(x.M.Solid, p + new Vector3(0f, i * 2.6f, 0f), y + 90f, Palette.Facades[x.Rng.Next(Palette.Facades.Length)].Scaled(0.8f));
            RouteScenery.Solid(x.Blocks, p, y + 90f, new Vector3(2.5f, layers * 2.6f, 6.1f));
            return 0.01f;
        }, RouteSide.Right);
        Along(x, 40f, c.Length, 50f, 80f, 10f, 16f, 1f, (p, yaw, k) =>
        {
            float y = yaw + k * 90f;
            var centre = p + Right(yaw) * (k * 9f);
            if (!x.Map.IsClearRect(centre, y, 24f, 18f, 1f)) return 0f;
            RouteScenery.Warehouse(x.M.Solid, centre, y, 24f, 18f, 9f, Facade(x).Scaled(0.85f));
            RouteScenery.Solid(x.Blocks, centre, y, new Vector3(24f, 10f, 18f));
            x.Map.AddRect(centre, y, 24f, 18f);
            return 0.01f;
        });
        // Cranes stand back from the road with their booms reaching away from it.
        Along(x, 60f, c.Length - 40f, 120f, 180f, 14f, 20f, 12f, (p, yaw, k) =>
        {
            var back = Right(yaw) * (k * 34f);
            if (!x.Map.IsClear(p.X + back.X, p.Z + back.Z, 10f, 2f)) return 0f;
            RouteScenery.Crane(x.M.Solid, p, yaw + k * 90f);
            RouteScenery.Solid(x.Blocks, p, yaw + k * 90f, new Vector3(11f, 18f, 9f));
            x.Map.Add(p + back * 0.5f, 18f);
            return 12f;
        }, RouteSide.Right);
        Scatter(x, 30, 4f, 10f, p =>
        {
            float yaw = x.R(0f, 180f);
            RouteScenery.Container(x.M.Solid, p, yaw, Palette.Facades[x.Rng.Next(Palette.Facades.Length)].Scaled(0.8f));
            RouteScenery.Container(x.M.Solid, p + new Vector3(0f, 2.6f, 0f), yaw, Palette.Facades[x.Rng.Next(Palette.Facades.Length)].Scaled(0.8f));
            return 4f;
        });
        Skyline(x, 20, false);
    }

    /// <summary>Water beside a stretch of the course from <paramref name="near"/> to <paramref name="far"/> metres out.</summary>
    private static void WaterStrip(Ctx x, RouteCourse c, float s0, float s1, int k, float near, float far)
    {
        s0 = MathF.Max(0f, s0);
        s1 = MathF.Min(c.Length, s1);
        float a = k > 0 ? near : -far, b = k > 0 ? far : -near;
        RouteRoads.Strip(c, x.M.Solid, s0, s1, a, b, 0.0f, Palette.Water);
        // Light ripples.
        for (int i = 0; i < (int)((s1 - s0) / 6f); i++)
        {
            float s = x.R(s0, s1);
            float lat = k * x.R(near + 3f, far * 0.6f);
            var p = c.At(s, lat, 0.012f);
            RouteScenery.Patch(x.M.Solid, p, c.YawAt(s) + x.R(-10f, 10f), 0.3f, x.R(2f, 5f), Palette.Water.Scaled(1.25f));
        }
        // The water is no place to build.
        for (float s = s0; s < s1; s += 8f)
            for (float lat = near + 6f; lat < far; lat += 12f)
                x.Map.Add(c.At(s, k * lat), 6.5f);
    }

    private static void Village(Ctx x)
    {
        var c = x.Course;
        FlatGround(x, Palette.Grass);
        Crossings(x);
        Lamps(x, 40f);
        var roofs = new[] { RouteScenery.Roof, RouteScenery.RoofGrey, Rgba.Hex("#6E4B3A") };
        var walls = new[] { Palette.Facades[7], Palette.Facades[0], Rgba.Hex("#EFE3C8"), Rgba.Hex("#D9CBB0"), Palette.Facades[4] };
        Along(x, 0f, c.Length, 11f, 16f, 1.5f, 3.5f, 0.5f, (p, yaw, k) =>
        {
            float w = x.R(6f, 8f), d = x.R(7f, 9f);
            var centre = p + Right(yaw) * (k * d * 0.5f);
            float y = yaw + k * 90f;
            if (!x.Map.IsClearRect(centre, y, w + 1f, d + 1f, 0.6f)) return 0f;
            RouteScenery.House(x.M.Solid, centre, y, w, d, walls[x.Rng.Next(walls.Length)], roofs[x.Rng.Next(roofs.Length)], x.Rng);
            RouteScenery.Solid(x.Blocks, centre, y, new Vector3(w, 4f, d));
            // A bush in the front garden.
            x.Map.AddRect(centre, y, w + 1f, d + 1f);
            RouteScenery.Bush(x.M.Solid, centre + Right(yaw) * (-k * (d * 0.5f + 1.2f)) + Forward(yaw) * x.R(-2f, 2f), 0.7f, x.Rng);
            x.M.Check();
            return 0.01f;
        });
        // The church near the second stop, the village green with a pond.
        float sChurch = c.Stops.Count > 1 ? c.Stops[1] : c.Length * 0.5f;
        var church = c.At(sChurch + 10f, -(c.HalfWidth + x.Edge + 12f));
        if (x.Map.IsClear(church.X, church.Z, 10f)) { RouteScenery.Church(x.M.Solid, church, c.YawAt(sChurch) - 90f); RouteScenery.Solid(x.Blocks, church, c.YawAt(sChurch) - 90f, new Vector3(9f, 12f, 20f)); x.Map.Add(church, 11f); }
        Scatter(x, 1, 12f, 10f, p =>
        {
            x.M.Solid.Cylinder(p + new Vector3(0f, 0.01f, 0f), 10f, 0.02f, 16, Palette.Water);
            for (int i = 0; i < 8; i++) RouteScenery.Bush(x.M.Solid, p + new Vector3(MathF.Cos(i * 0.8f) * 11f, 0f, MathF.Sin(i * 0.8f) * 11f), 0.8f, x.Rng);
            return 12f;
        });
        Scatter(x, 2, 6f, 25f, p => { AnimatedProps.Windmill(x.Root, p, x.R(0f, 360f)); return 6f; });
        Scatter(x, 140, 2f, 4f, p => { RoundTree(x, p, x.R(0.9f, 1.5f)); return 2f; });
        Fields(x, 20);
        Backdrop(x, 14, snow: false);
    }

    private static Vector3 Forward(float yaw)
    {
        float r = yaw * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    private static void Seaside(Ctx x)
    {
        var c = x.Course;
        FlatGround(x, Palette.Grass);
        float sand0 = c.HalfWidth + x.Edge;
        // A beach on the left all along, then the sea.
        RouteRoads.Strip(c, x.M.Solid, 0f, c.Length, -(sand0 + 16f), -sand0, 0.005f, Palette.Sand);
        WaterStrip(x, c, 0f, c.Length, -1, sand0 + 16f, 220f);
        for (float s = 0f; s < c.Length; s += 6f)
            for (float lat = sand0 + 2f; lat < sand0 + 16f; lat += 5f) x.Map.Add(c.At(s, -lat), 0.5f);
        // Beach huts and palms on the sand, a railing where there is no quay edge hazard.
        for (float s = 40f; s < c.Length - 20f; s += x.R(14f, 26f))
        {
            if (NearZone(c, s, 6f)) continue;
            var p = c.At(s, -(sand0 + x.R(5f, 9f)));
            if (x.R() < 0.4f) { RouteScenery.BeachHut(x.M.Solid, p, c.YawAt(s) - 90f, Palette.Facades[x.Rng.Next(Palette.Facades.Length)]); RouteScenery.Solid(x.Blocks, p, c.YawAt(s) - 90f, new Vector3(2.4f, 2.6f, 2.6f)); }
            else Palm(x, p, x.R(1f, 1.4f));
        }
        for (float s = 10f; s < c.Length - 5f; s += 3f)
        {
            bool hazard = false;
            foreach (var h in c.Hazards)
                if (h.Kind == HazardKind.WaterEdge && s > h.S - 3f && s < h.S + h.Length + 3f) hazard = true;
            if (hazard) continue;
            x.M.Solid.Box(c.At(s, -(sand0 - 0.3f), 0.45f), new Vector3(0.1f, 0.9f, 0.1f), MathX.Euler(0f, c.YawAt(s), 0f), Palette.BarrierWhite);
        }
        RouteRoads.Strip(c, x.M.Solid, 10f, c.Length - 5f, -(sand0 - 0.24f), -(sand0 - 0.36f), 0.9f, Palette.BarrierWhite);
        // The lighthouse on a point past the middle of the course.
        var lh = c.At(c.Length * 0.62f, -(sand0 + 24f));
        RouteScenery.Lighthouse(x.M, lh);
        // Houses and palms on the land side.
        Along(x, 10f, c.Length, 16f, 26f, 3f, 8f, 1f, (p, yaw, k) =>
        {
            float w = x.R(7f, 9f), d = x.R(7f, 9f);
            var centre = p + Right(yaw) * (k * d * 0.5f);
            if (!x.Map.IsClearRect(centre, yaw + k * 90f, w + 1f, d + 1f, 0.6f)) return 0f;
            RouteScenery.House(x.M.Solid, centre, yaw + k * 90f, w, d, Palette.Facades[x.Rng.Next(Palette.Facades.Length)], RouteScenery.Roof, x.Rng);
            RouteScenery.Solid(x.Blocks, centre, yaw + k * 90f, new Vector3(w, 4f, d));
            x.Map.AddRect(centre, yaw + k * 90f, w + 1f, d + 1f);
            return 0.01f;
        }, RouteSide.Right);
        Along(x, 10f, c.Length, 9f, 15f, 1.5f, 3f, 1.5f, (p, yaw, k) => { Palm(x, p, x.R(1f, 1.3f)); return 1.5f; }, RouteSide.Right);
        Scatter(x, 80, 2f, 5f, p => { RoundTree(x, p, x.R(0.9f, 1.4f)); return 2f; });
        Backdrop(x, 10, snow: false);
    }

    private static void Hills(Ctx x, bool mountain)
    {
        var c = x.Course;
        var terrain = new HillTerrain(c, x.Map, mountain ? 70f : 26f, x.Rng.Next());
        x.Height = terrain.Height;
        terrain.Build(x.M, x.Min, x.Max, mountain ? 9f : 10f, mountain);
        // A zone under the level: a bus that leaves the road and drops off the hillside fails there.
        var catcher = x.Root.CreateChild("FellOff");
        catcher.Tag = RouteProps.FailTag;
        catcher.IsStatic = true;
        catcher.Transform.Position = new Vector3((x.Min.X + x.Max.X) * 0.5f, terrain.Lowest - 25f, (x.Min.Z + x.Max.Z) * 0.5f);
        catcher.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(x.Max.X - x.Min.X, 30f, x.Max.Z - x.Min.Z) });
        // Trees and rocks on the slopes, fences along the road.
        Scatter(x, mountain ? 260 : 220, 2f, 3f, p =>
        {
            if (mountain && p.Y > terrain.Snowline) { RouteScenery.Rock(x.M.Solid, p, x.R(0.8f, 2f), x.Rng, snowy: true); return 2f; }
            if (mountain || x.R() < 0.3f) Conifer(x, p, x.R(1f, 1.7f), snowy: mountain && p.Y > terrain.Snowline - 12f);
            else RoundTree(x, p, x.R(0.9f, 1.5f));
            return 2f;
        });
        Scatter(x, 60, 1.5f, 3f, p => { RouteScenery.Rock(x.M.Solid, p, x.R(0.5f, 1.6f), x.Rng, mountain && p.Y > terrain.Snowline); return 1.5f; });
        if (!mountain)
        {
            Scatter(x, 6, 10f, 14f, p =>
            {
                float yaw = x.R(0f, 360f);
                RouteScenery.House(x.M.Solid, p, yaw, 7f, 9f, Palette.Facades[7], RouteScenery.Roof, x.Rng);
                return 10f;
            });
            // Sheep grazing.
            Scatter(x, 40, 1f, 8f, p =>
            {
                x.M.Solid.Sphere(p + new Vector3(0f, 0.7f, 0f), 0.6f, Palette.BarrierWhite, 3, 5);
                x.M.Solid.Sphere(p + new Vector3(0.55f, 0.85f, 0f), 0.25f, Palette.Ink, 2, 4);
                return 1f;
            });
        }
        // The road's edges drop to the ground in a low bank.
        foreach (int k in new[] { -1, 1 })
        {
            float lat = k * (c.HalfWidth + x.Edge);
            for (float s = 0f; s < c.Length - 0.1f; s += RouteCourse.Step)
            {
                float e = MathF.Min(c.Length, s + RouteCourse.Step);
                var top0 = c.At(s, lat, RouteRoads.SurfaceLift - 0.01f);
                var top1 = c.At(e, lat, RouteRoads.SurfaceLift - 0.01f);
                var bot0 = c.At(s, lat + k * 2.5f, -1.6f);
                var bot1 = c.At(e, lat + k * 2.5f, -1.6f);
                var col = Palette.Dirt.Scaled(0.85f);
                if (k > 0) x.M.Solid.Quad(top0, top1, bot1, bot0, col);
                else x.M.Solid.Quad(bot0, bot1, top1, top0, col);
            }
        }
        // Posts along the road edges.
        for (float s = 10f; s < c.Length - 5f; s += 5f)
        {
            if (NearZone(c, s, 2f) || NearSideRoad(c, s, 8f)) continue;
            foreach (int k in new[] { -1, 1 })
            {
                var p = c.At(s, k * (c.HalfWidth + x.Edge + 0.3f));
                x.M.Solid.Box(p + new Vector3(0f, 0.5f, 0f), new Vector3(0.14f, 1f, 0.14f), MathX.Euler(0f, c.YawAt(s), 0f), Palette.BarrierWhite);
                x.M.Solid.Box(p + new Vector3(0f, 0.85f, 0f), new Vector3(0.16f, 0.12f, 0.16f), MathX.Euler(0f, c.YawAt(s), 0f), k > 0 ? Palette.TailLight : Palette.Accent);
            }
        }
        Backdrop(x, 18, snow: mountain);
    }

    private static void Airport(Ctx x)
    {
        var c = x.Course;
        FlatGround(x, Palette.Grass);
        Lamps(x, 35f);
        // The runway off to the left of the first long stretch, the apron with planes, the terminal and tower.
        var rw = c.At(100f, -(c.HalfWidth + 120f));
        float yaw = c.YawAt(100f);
        RouteScenery.Patch(x.M.Solid, rw, yaw, 45f, 900f, Palette.AsphaltDark, 0.01f);
        for (float z = -430f; z < 430f; z += 30f)
        {
            var p = rw + Forward(yaw) * z;
            RouteScenery.Patch(x.M.Solid, p, yaw, 0.8f, 14f, Palette.RoadLine, 0.02f);
        }
        for (float z = -440f; z < 440f; z += 20f)
            foreach (float side in new[] { -23f, 23f })
                x.M.Glow.Box(rw + Forward(yaw) * z + Right(yaw) * side + new Vector3(0f, 0.2f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Rgba.Hex("#FFE9A0"));
        for (float z = -450f; z < 450f; z += 9f) x.Map.Add(rw + Forward(yaw) * z, 26f);
        // Fences along the left of that stretch.
        for (float s = 20f; s < 210f; s += 4f)
        {
            var p = c.At(s, -(c.HalfWidth + x.Edge + 6f));
            x.M.Solid.Box(p + new Vector3(0f, 1.1f, 0f), new Vector3(0.1f, 2.2f, 0.1f), Palette.Metal);
        }
        RouteRoads.Strip(c, x.M.Solid, 20f, 210f, -(c.HalfWidth + x.Edge + 6.05f), -(c.HalfWidth + x.Edge + 5.95f), 2.1f, Palette.Metal);
        // Apron with parked planes, hangars, terminal, tower.
        Scatter(x, 6, 26f, 30f, p => { RouteScenery.Patch(x.M.Solid, p, 0f, 50f, 50f, Palette.Concrete, 0.01f); RouteScenery.Plane(x.M.Solid, p, x.R(0f, 360f), Palette.Facades[x.Rng.Next(3) * 2 + 1]); return 26f; });
        Along(x, 120f, c.Length, 70f, 110f, 20f, 30f, 22f, (p, yw, k) =>
        {
            float y = yw + k * 90f;
            if (x.R() < 0.5f) { RouteScenery.Hangar(x.M.Solid, p, y, 30f, 34f); RouteScenery.Solid(x.Blocks, p, y, new Vector3(30f, 15f, 34f)); }
            else { RouteScenery.Warehouse(x.M.Solid, p, y, 40f, 24f, 12f, Palette.Concrete); RouteScenery.Solid(x.Blocks, p, y, new Vector3(40f, 13f, 24f)); }
            return 24f;
        });
        float sTerm = c.Stops.Count > 0 ? c.Stops[0] : c.Length * 0.5f;
        var term = c.At(sTerm, c.HalfWidth + x.Edge + 22f);
        if (x.Map.IsClear(term.X, term.Z, 20f))
        {
            float ty = c.YawAt(sTerm) + 90f;
            x.M.Solid.Push(term, ty);
            x.M.Solid.Box(new Vector3(0f, 6f, 0f), new Vector3(90f, 12f, 30f), Palette.Concrete);
            x.M.Solid.Box(new Vector3(0f, 6f, -15.05f), new Vector3(86f, 8f, 0.1f), Palette.GlassLight);
            x.M.Solid.Box(new Vector3(0f, 12.8f, -2f), new Vector3(94f, 1.6f, 36f), Palette.BarrierWhite);
            x.M.Solid.Pop();
            RouteScenery.Solid(x.Blocks, term, ty, new Vector3(90f, 12f, 30f));
            x.Map.Add(term, 46f);
            RouteScenery.ControlTower(x.M, term + Forward(c.YawAt(sTerm)) * 70f);
        }
        // Car park.
        Scatter(x, 3, 18f, 8f, p =>
        {
            RouteScenery.Patch(x.M.Solid, p, 0f, 36f, 30f, Palette.Asphalt, 0.01f);
            for (int i = 0; i < 10; i++)
                for (int j = 0; j < 2; j++)
                    if (x.R() < 0.7f) RouteScenery.Car(x.M.Solid, p + new Vector3(-15f + i * 3.2f, 0f, -6f + j * 12f), j == 0 ? 0f : 180f, Palette.Facades[x.Rng.Next(Palette.Facades.Length)].Scaled(0.9f));
            return 20f;
        });
        Along(x, 30f, c.Length, 80f, 120f, 1f, 2f, 4f, (p, yw, k) => { RouteScenery.Billboard(x.M, p, yw + k * 90f + 180f, Palette.Sky, false); return 4f; });
        Scatter(x, 70, 2f, 6f, p => { RoundTree(x, p, x.R(0.9f, 1.3f)); return 2f; });
        Backdrop(x, 10, snow: false);
    }

    private static void Industrial(Ctx x)
    {
        var c = x.Course;
        FlatGround(x, Rgba.Hex("#8F938A"));
        Lamps(x, 28f);
        Along(x, 0f, c.Length, 26f, 34f, 2f, 4f, 1f, (p, yaw, k) =>
        {
            float w = x.R(22f, 30f), d = x.R(16f, 22f);
            var centre = p + Right(yaw) * (k * d * 0.5f);
            float y = yaw + k * 90f;
            if (!x.Map.IsClearRect(centre, y, w, d, 1f)) return 0f;
            RouteScenery.Warehouse(x.M.Solid, centre, y, w, d, x.R(8f, 12f), Palette.Facades[x.Rng.Next(Palette.Facades.Length)].Scaled(0.75f));
            RouteScenery.Solid(x.Blocks, centre, y, new Vector3(w, 12f, d));
            x.Map.AddRect(centre, y, w, d);
            x.M.Check();
            return 0.01f;
        });
        Scatter(x, 14, 8f, 12f, p =>
        {
            float r = x.R(4f, 7f);
            RouteScenery.Tank(x.M.Solid, p, r, x.R(8f, 16f), Palette.BarrierWhite.Scaled(x.R(0.85f, 1f)));
            return r + 1f;
        });
        Scatter(x, 5, 3f, 20f, p => { RouteScenery.Chimney(x.M.Solid, p, x.R(30f, 45f)); return 3f; });
        Scatter(x, 40, 4f, 6f, p =>
        {
            float yaw = x.R(0f, 180f);
            int layers = 1 + x.Rng.Next(2);
            for (int i = 0; i < layers; i++)
                RouteScenery.Container(x.M.Solid, p + new Vector3(0f, i * 2.6f, 0f), yaw, Palette.Facades[x.Rng.Next(Palette.Facades.Length)].Scaled(0.75f));
            return 4f;
        });
        // Fences along the road.
        foreach (int k in new[] { -1, 1 })
            for (float s = 10f; s < c.Length - 5f; s += 3f)
            {
                if (NearSideRoad(c, s, 9f) || NearZone(c, s, 0f)) continue;
                var p = c.At(s, k * (c.HalfWidth + x.Edge + 0.6f));
                if (!x.Map.IsClear(p.X, p.Z, 0.1f, -c.HalfWidth - x.Edge - 0.2f)) continue;
                x.M.Solid.Box(p + new Vector3(0f, 1f, 0f), new Vector3(0.08f, 2f, 0.08f), Palette.Metal);
                x.M.Solid.Box(c.At(s + 1.5f, k * (c.HalfWidth + x.Edge + 0.6f), 1.85f), new Vector3(0.04f, 0.08f, 3f), MathX.Euler(0f, c.YawAt(s), 0f), Palette.Metal);
            }
        Skyline(x, 16, false);
    }
}

/// <summary>
/// The ground of a hilly level: the roads lie on it, and away from them it rises and falls in rolling hills or
/// mountains. Near a road the ground follows the road's height and stays just below its surface.
/// </summary>
public sealed class HillTerrain
{
    private readonly RouteCourse _course;
    private readonly RoadMap _map;
    private readonly float _amplitude;
    private readonly float _phaseA, _phaseB, _phaseC;
    private readonly float _base;

    public HillTerrain(RouteCourse course, RoadMap map, float amplitude, int seed)
    {
        _course = course;
        _map = map;
        _amplitude = amplitude;
        var rng = new System.Random(seed);
        _phaseA = (float)rng.NextDouble() * 6.28f;
        _phaseB = (float)rng.NextDouble() * 6.28f;
        _phaseC = (float)rng.NextDouble() * 6.28f;
        float sum = 0f;
        foreach (var p in course.Points) sum += p.Y;
        _base = sum / course.Points.Count;
        Lowest = float.MaxValue;
    }

    public float Lowest { get; private set; }

    /// <summary>Above this height the mountain is snow.</summary>
    public float Snowline => _base + _amplitude * 0.55f;

    private float Natural(float x, float z) =>
        _base + _amplitude * (0.5f * MathF.Sin(x * 0.011f + _phaseA) * MathF.Cos(z * 0.009f + _phaseB)
                              + 0.3f * MathF.Sin((x + z) * 0.023f + _phaseC) + 0.2f * MathF.Cos((x - z) * 0.041f + _phaseA));

    public float Height(float x, float z)
    {
        // Blend the heights of nearby road points (nearer ones count more), then ease into open country.
        float wsum = 0f, hsum = 0f, nearest = float.MaxValue, nearestY = 0f;
        var pts = _course.Points;
        for (int i = 0; i < pts.Count; i += 2)
        {
            float dx = pts[i].X - x, dz = pts[i].Z - z;
            float d2 = dx * dx + dz * dz;
            if (d2 > 110f * 110f) continue;
            float w = 1f / (d2 + 25f);
            wsum += w;
            hsum += w * pts[i].Y;
            if (d2 < nearest) { nearest = d2; nearestY = pts[i].Y; }
        }
        float dist = MathF.Sqrt(nearest) - _course.HalfWidth;
        float natural = Natural(x, z);
        if (wsum <= 0f) return natural;
        float road = hsum / wsum;
        float t = Smooth((dist - 10f) / 70f);
        float h = road + (natural - road) * t;
        // Never above the road close to it, so the surface shows.
        if (dist < 9f) h = MathF.Min(h, nearestY - 0.3f);
        if (_map.Nearest(x, z, 14f, out var ry, out var rd) && rd < 12f) h = MathF.Min(h, ry - 0.3f);
        return h;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public void Build(RouteMeshes m, Vector3 min, Vector3 max, float cell, bool mountain)
    {
        int nx = (int)MathF.Ceiling((max.X - min.X) / cell), nz = (int)MathF.Ceiling((max.Z - min.Z) / cell);
        var h = new float[nx + 1, nz + 1];
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= nz; j++)
            {
                h[i, j] = Height(min.X + i * cell, min.Z + j * cell);
                Lowest = MathF.Min(Lowest, h[i, j]);
            }
        var grass = Palette.Grass;
        var dark = Palette.GrassDark;
        var rock = RouteScenery.RockGrey;
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < nz; j++)
            {
                var a = new Vector3(min.X + i * cell, h[i, j], min.Z + j * cell);
                var b = new Vector3(a.X, h[i, j + 1], a.Z + cell);
                var c = new Vector3(a.X + cell, h[i + 1, j + 1], a.Z + cell);
                var d = new Vector3(a.X + cell, h[i + 1, j], a.Z);
                Tri(a, b, c);
                Tri(a, c, d);
            }
            m.Check();
        }

        void Tri(Vector3 p, Vector3 q, Vector3 r)
        {
            var n = Vector3.Normalize(Vector3.Cross(q - p, r - p));
            float y = (p.Y + q.Y + r.Y) / 3f;
            Rgba col;
            if (mountain && y > Snowline && n.Y > 0.6f) col = RouteScenery.Snow;
            else if (n.Y < 0.78f) col = rock;
            else col = Rgba.Lerp(grass, dark, 0.5f + 0.5f * MathF.Sin(p.X * 0.05f + p.Z * 0.03f));
            if (mountain && col != RouteScenery.Snow && n.Y >= 0.78f) col = Rgba.Lerp(col, rock, 0.35f);
            m.Solid.Triangle(p, q, r, col);
        }
    }
}
