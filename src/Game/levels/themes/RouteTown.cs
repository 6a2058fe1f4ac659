/*
 * Dresses a route as a town, by day or by night. The Town and NightCity styles share TownProps and
 * one Dress method, and their lambdas choose the night flag, which alters ground, lamp spacing,
 * building heights and billboards. Dress fills the main road first, then calls SideStreet for the
 * side roads, scatters trees in the remaining space and ends with ParkedCars. Meshes, boxes,
 * random source and occupancy map are shared throughout, so moving a step changes what later ones
 * find free.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using static BusBay.Game.Content.RouteDecor;

namespace BusBay.Game.Content;

/// <summary>The look and dressing of the Town and NightCity route themes.</summary>
public static class RouteTownLook
{
    /// <summary>Signs that turn beside the pavement and a garage's car lift.</summary>
    private static readonly RoadsideProp[] TownProps =
    {
        new(RoadsideKind.RotatingSign, 2, 1.4f, 1.6f), new(RoadsideKind.CarLift, 1, 9f, 6.5f),
    };

    /// <summary>Town streets: shops and flats along the pavements, trees in the kerbs, lamps and traffic lights.</summary>
    public static readonly RouteStyle Town = new(RouteTheme.Town, RouteSkies.DaySkies, RouteSkies.DayLight, x => Dress(x, night: false),
        Swap: LightSwap.Depot, Roadside: TownProps);

    /// <summary>The city at night: towers with lit windows, billboards, more lamps, under a dark sky.</summary>
    public static readonly RouteStyle NightCity = new(RouteTheme.NightCity, RouteSkies.NightSkies, RouteSkies.NightLight, x => Dress(x, night: true),
        Swap: LightSwap.Depot, Roadside: TownProps, Balloons: false);

    private static void Dress(Ctx x, bool night)
    {
        var c = x.Course;
        FlatGround(x, night ? Rgba.Hex("#2F3A34") : Palette.Grass);
        Crossings(x);
        Lamps(x, night ? 22f : 30f);
        // Trees in the pavements and traffic lights at junctions.
        for (float s = 14f; s < c.Length - 10f; s += 17f)
        {
            // Trees keep 10 away from side roads and 4 from zones, which leaves junctions and
            // stops open.
            if (NearSideRoad(c, s, 10f) || NearZone(c, s, 4f)) continue;
            foreach (int k in new[] { -1, 1 })
            {
                var p = c.At(s, k * (c.HalfWidth + 2.3f), 0.13f);
                // The tree stands only 2.3 beyond the half width, so the margin is negative to
                // allow a spot this close to the road.
                if (!x.Map.IsClear(p.X, p.Z, 0.6f, -c.HalfWidth - 1.5f)) continue;
                x.M.Solid.Cylinder(p + new Vector3(0f, 0.08f, 0f), 0.7f, 0.16f, 8, RouteScenery.Stone);
                RoundTree(x, p, night ? 0.8f : 0.9f);
            }
        }
        foreach (var sr in c.SideRoads)
        {
            int k = (int)sr.Side;
            // The light stands 8 before the junction, on the side the side road leaves from,
            // turned to face back along the course.
            RouteScenery.TrafficLight(x.M, c.At(sr.S - 8f, k * (c.HalfWidth + 0.6f), 0.13f), c.YawAt(sr.S) + 180f);
        }
        // Rows of buildings along both sides, a second row behind.
        float lo = night ? 8f : 2f, hi = night ? 22f : 5f;
        Along(x, 0f, c.Length, 13f, 17f, 0.3f, 0.6f, 0.1f, (p, yaw, k) =>
        {
            // By day the && stops before x.R(), so no random number is drawn for this choice.
            bool tower = night && x.R() < 0.7f;
            // The cast drops the fraction: 2 to 5.99 gives 2 to 5 floors, with 5 nearly as likely
            // as the others.
            int floors = tower ? (int)x.R(lo, hi) : (int)x.R(2f, 5.99f);
            RoadsideBuilding(x, p, yaw, k, x.R(10f, 14f), x.R(10f, 14f), floors, night, tower);
            return 0f;
        });
        Along(x, 0f, c.Length, 16f, 22f, 17f, 22f, 1f, (p, yaw, k) =>
        {
            // At night the second row is all towers, and the || skips the draw; by day about three
            // in ten are.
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

    /// <summary>
    /// Lines an open side road with buildings by treating it as a course of its own, so positions
    /// and yaws are measured along the side road.
    /// </summary>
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
                // Only the course differs from the caller's context. The same map, meshes, boxes
                // and random source are passed on, so side-street buildings compete for space with
                // those on the main road.
                var sub = new Ctx { Plan = x.Plan, Course = side, M = x.M, Root = x.Root, Blocks = x.Blocks, Map = x.Map, Rng = x.Rng, Min = x.Min, Max = x.Max };
                // The night flag also serves as the tower flag: 5 to 13 floors at night, 2 to 4 by
                // day.
                RoadsideBuilding(sub, p, yaw, k, x.R(10f, 13f), x.R(10f, 13f), night ? (int)x.R(5f, 14f) : (int)x.R(2f, 4.99f), night, night);
            }
        }
    }

    /// <summary>
    /// Puts cars along one side of the open side roads, after the buildings are placed. It neither
    /// reads nor marks the map, since the cars stand on the carriageway.
    /// </summary>
    private static void ParkedCars(Ctx x)
    {
        foreach (var sr in x.Course.SideRoads)
        {
            if (sr.Closed) continue;
            var side = RouteRoads.SideCourse(x.Course, sr);
            for (float s = 12f; s < side.Length - 8f; s += x.R(6f, 11f))
            {
                // A skipped place still moves s on by 6 to 11, so about a third of the places
                // become longer gaps.
                if (x.R() < 0.35f) continue;
                // The positive offset, 1.1 inside the half width, keeps cars on the road at its
                // right edge.
                var p = side.At(s, side.HalfWidth - 1.1f);
                RouteScenery.Car(x.M.Solid, p, side.YawAt(s), Palette.Facades[x.Rng.Next(Palette.Facades.Length)].Scaled(0.9f));
            }
        }
    }
}
