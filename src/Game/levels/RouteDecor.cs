using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>
/// Dresses a route level in its theme: ground or terrain, water, buildings, trees, lamps and the rest, placed
/// beside the road where nothing else stands. Everything goes into the level's merged meshes; buildings and
/// other large pieces get solid boxes. This file holds the placing helpers the themes share; each theme's own
/// dressing is in its file under themes/.
/// </summary>
public static class RouteDecor
{
    /// <summary>What the dressing of one level works with: its plan, course, meshes, roots, road map and seed.</summary>
    public sealed class Ctx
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

    // ---- placement helpers ----

    /// <summary>Walks the course and offers places beside it, on one side or both; a place that is free is offered to
    /// <paramref name="place"/>, which returns the radius it took (0 for nothing).</summary>
    internal static void Along(Ctx x, float from, float to, float stepMin, float stepMax, float offMin, float offMax, float probe,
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
    internal static void Scatter(Ctx x, int count, float radius, float fromRoad, Func<Vector3, float> place, Vector3? centre = null, float spread = 0f)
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
    internal static void RoundTree(Ctx x, Vector3 p, float scale)
    {
        RouteScenery.RoundTree(x.M.Solid, p, scale, x.Rng);
        Trunk(x, p, 0.22f * scale);
    }

    internal static void Conifer(Ctx x, Vector3 p, float scale, bool snowy = false)
    {
        RouteScenery.Conifer(x.M.Solid, p, scale, x.Rng, snowy);
        Trunk(x, p, 0.2f * scale);
    }

    internal static void Palm(Ctx x, Vector3 p, float scale)
    {
        RouteScenery.Palm(x.M.Solid, p, scale, x.Rng);
        Trunk(x, p, 0.22f * scale);
    }

    internal static void Trunk(Ctx x, Vector3 p, float radius) =>
        RouteScenery.Solid(x.Blocks, p, 0f, new Vector3(radius * 2f + 0.1f, 3f, radius * 2f + 0.1f));

    internal static Rgba Facade(Ctx x) => Palette.Facades[x.Rng.Next(Palette.Facades.Length)];

    /// <summary>A building beside the road, its front towards it, with a solid box.</summary>
    internal static float RoadsideBuilding(Ctx x, Vector3 p, float yaw, int k, float w, float d, int floors, bool night, bool tower)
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

    internal static Vector3 Right(float yaw)
    {
        float r = yaw * MathX.Deg2Rad;
        return new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
    }

    internal static void FlatGround(Ctx x, Rgba color)
    {
        RouteScenery.Ground(x.M, x.Root, x.Min, x.Max, color);
    }

    internal static void Lamps(Ctx x, float spacing, float start = 20f)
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

    internal static bool NearSideRoad(RouteCourse c, float s, float within)
    {
        foreach (var sr in c.SideRoads)
            if (MathF.Abs(sr.S - s) < within) return true;
        return false;
    }

    internal static bool NearZone(RouteCourse c, float s, float within)
    {
        foreach (var h in c.Hazards)
            if (s > h.S - within && s < h.S + h.Length + within) return true;
        foreach (var st in c.Stops)
            if (MathF.Abs(st - s) < within + 6f) return true;
        return false;
    }

    /// <summary>The start: a bus depot with a shelter and a sign.</summary>
    internal static void Depot(Ctx x)
    {
        var c = x.Course;
        var b = x.M.Solid;
        float y = x.Plan.Look == RoadLook.Pavement ? 0.13f : 0.02f;
        var at = c.At(8f, c.HalfWidth + x.Edge * 0.5f + 1.2f, y);
        RouteProps.Shelter(b, at, c.YawAt(8f));
        // Stripes across the start.
        RouteRoads.Strip(c, b, RouteLevelPlan.StartS - 4.2f, RouteLevelPlan.StartS - 3.9f, -c.HalfWidth + 0.4f, c.HalfWidth - 0.4f, RouteRoads.SurfaceLift + 0.014f, Palette.RoadLine);
    }

    internal static void Crossings(Ctx x)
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

    internal static void Skyline(Ctx x, int count, bool night)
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

    internal static void Fields(Ctx x, int count)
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

    internal static void Hedges(Ctx x, float height, Rgba color)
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

    internal static void Backdrop(Ctx x, int count, bool snow)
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

    /// <summary>Water beside a stretch of the course from <paramref name="near"/> to <paramref name="far"/> metres out.</summary>
    internal static void WaterStrip(Ctx x, RouteCourse c, float s0, float s1, int k, float near, float far)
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

    internal static Vector3 Forward(float yaw)
    {
        float r = yaw * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }
}
