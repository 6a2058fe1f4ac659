/*
 * Supplies the ordered list of route plans and the pen routines that draw the first ten courses in
 * it. A plan holds its routine only as a delegate: RouteLevelPlan.Layout runs it on a fresh
 * RouteCourse and then plans the drive line, so creating the list draws nothing.
 * RouteLevelBuilder.Fill validates the laid-out course before building from it, so a misplaced
 * item shows up as an exception when that level is built. Each routine moves the pen with Straight
 * and Turn and places items at distances ahead of it, which makes the order of calls part of the
 * course.
 */
using System.Numerics;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>
/// The route levels, easiest first: wide town streets with three continues, then narrower and longer roads with
/// more in the way, up to a mountain pass and a city at night with one continue.
/// </summary>
public static class RouteLevels
{
    private const RouteSide L = RouteSide.Left;
    private const RouteSide R = RouteSide.Right;

    /// <summary>
    /// A plan's position matters beyond the order of play. The index passed to the builder names
    /// the root, and the ten plans written out here leave Seed at 0, so their dressing is seeded
    /// from index + 1. Night City at index 9 gets the root "Level10" and the random seed 7919 * 10
    /// = 79190. Append new routes at the end, because inserting one earlier changes the look of
    /// those ten plans that come after it.
    /// </summary>
    public static readonly IReadOnlyList<RouteLevelPlan> All = new[]
    {
        new RouteLevelPlan("Town Streets", "Learn the ropes around the high street", RouteTheme.Town, 8f, RoadLook.Pavement, 3, 11f, TownStreets),
        new RouteLevelPlan("Country Roads", "Farms, fields and a few tractors", RouteTheme.Country, 7.5f, RoadLook.Shoulder, 2, 10.5f, CountryRoads),
        new RouteLevelPlan("Harbour", "Mind the quay edge", RouteTheme.Harbour, 8f, RoadLook.Apron, 2, 12f, Harbour),
        new RouteLevelPlan("Village", "Narrow lanes and road works", RouteTheme.Village, 7f, RoadLook.Pavement, 2, 10f, Village),
        new RouteLevelPlan("Seaside Road", "Along the coast to the lighthouse", RouteTheme.Seaside, 7.5f, RoadLook.Shoulder, 2, 10.5f, Seaside),
        new RouteLevelPlan("Hill Road", "Up and over the downs", RouteTheme.Hills, 7.5f, RoadLook.Shoulder, 2, 12f, Hills),
        new RouteLevelPlan("Airport Road", "Catch the flight on time", RouteTheme.Airport, 9f, RoadLook.Apron, 2, 12f, Airport),
        new RouteLevelPlan("Industrial Estate", "Tight corners between the warehouses", RouteTheme.Industrial, 7.5f, RoadLook.Apron, 2, 11f, Industrial),
        new RouteLevelPlan("Mountain Pass", "Hairpins above the clouds", RouteTheme.Mountain, 7.5f, RoadLook.Shoulder, 2, 10f, Mountain),
        new RouteLevelPlan("Night City", "One chance through the city lights", RouteTheme.NightCity, 8f, RoadLook.Pavement, 1, 11f, NightCity),
        TrafficRoutes.RushHour,
        TrafficRoutes.Roundabouts,
        TrafficRoutes.RiverBridges,
        TrafficRoutes.BusStation,
        TrafficRoutes.StormNight,
    };

    public static int Count => All.Count;

    // Every course starts with the depot stretch behind the start place and ends with room to stop after the
    // finish. Checkpoints sit on stretches that head the way the start faces, because a continue puts the bus
    // there facing that way.

    private static void TownStreets(RouteCourse c)
    {
        // Brings the pen to the start place, so the distances in the next chain count from where
        // the bus stands. Validate wants coins and stops at least 10 m beyond this point,
        // checkpoints 20 m and in-lane hazards 40 m.
        c.Straight(RouteLevelPlan.StartS);
        // Items come before the Straight that carries them, since Straight moves the pen on. Two
        // side roads at the same distance on opposite sides make a crossroads.
        c.CoinsAhead(45, 4).SideRoadAhead(92, L, 45).SideRoadAhead(92, R, 45).Straight(115);
        c.Turn(90, 20);
        c.StopAhead(32).CoinsAhead(62, 4).SideRoadAhead(100, L, 55, closed: true).Straight(125);
        c.Turn(-90, 20);
        // The turns so far add up to 90 - 90 = 0, so this stretch heads the start way again.
        // Validate throws when a checkpoint's heading is more than 20° off, so changing one bend
        // means changing its counterpart too.
        c.CheckpointAhead(22).CoinsAhead(45, 5).SideRoadAhead(96, L, 40).SideRoadAhead(96, R, 40).Straight(120);
        c.Turn(-90, 20);
        // Coins are put on the drive line, so this row has to pass the road works on the free
        // side. Validate rejects a coin between 1 m before and 1 m after an in-lane hazard if the
        // drive line there is offset to the hazard's side.
        c.HazardAhead(HazardKind.RoadWorks, 48, 18, R).CoinsAhead(44, 4).Straight(115);
        c.Turn(90, 20);
        c.StopAhead(38).CoinsAhead(66, 4).Straight(100);
        c.Turn(90, 20);
        c.CoinsAhead(22, 3).Straight(70);
        c.Turn(-90, 20);
        c.CheckpointAhead(16).CoinsAhead(34, 3);
        // Set while the pen is still at the end of the bend. The 62 is repeated in the Straight
        // below, which leaves 75 m of road past the line; change both together, or the room to
        // stop that Validate checks shrinks or grows.
        c.FinishS = c.Here + 62;
        c.Straight(62 + 75);
    }

    private static void CountryRoads(RouteCourse c)
    {
        c.Straight(RouteLevelPlan.StartS);
        // Five coins 8 m apart, at 40, 48, 56, 64 and 72 m ahead.
        c.CoinsAhead(40, 5, 8).Straight(95);
        c.Turn(40, 70).Straight(50).Turn(-40, 70);
        c.CheckpointAhead(18).StopAhead(55).Straight(90);
        c.Turn(-55, 55);
        c.HazardAhead(HazardKind.BrokenDown, 42, 12, R).CoinsAhead(35, 4, 7).Straight(110);
        c.Turn(55, 55);
        c.SideRoadAhead(40, R, 60, closed: true).CoinsAhead(60, 4, 8).Straight(100);
        c.Turn(80, 45).CoinsAhead(20, 4, 8).Straight(120).Turn(-80, 45);
        c.CheckpointAhead(20).SideRoadAhead(60, L, 50).Straight(90);
        c.Turn(-30, 80).Turn(30, 80);
        c.StopAhead(40).HazardAhead(HazardKind.RoadWorks, 95, 16, L).CoinsAhead(70, 4, 8).Straight(150);
        c.FinishS = c.Here + 40;
        c.Straight(40 + 80);
    }

    private static void Harbour(RouteCourse c)
    {
        c.Straight(RouteLevelPlan.StartS);
        // The water edge begins 30 + 20 = 50 m along the course. That passes Validate only for a
        // hazard that is not in the lane, as an in-lane one must start at 70 m or later.
        c.CoinsAhead(35, 4).HazardAhead(HazardKind.WaterEdge, 20, 120, L).Straight(150);
        c.Turn(-90, 24);
        c.StopAhead(30).CoinsAhead(55, 4).HazardAhead(HazardKind.WaterEdge, 10, 90, L).Straight(110);
        c.Turn(90, 24);
        c.CheckpointAhead(20).SideRoadAhead(60, L, 45, closed: true).CoinsAhead(75, 4).Straight(110);
        c.Turn(90, 22);
        c.HazardAhead(HazardKind.RoadWorks, 40, 20, R).CoinsAhead(36, 4).Straight(120);
        c.Turn(-90, 22);
        c.CheckpointAhead(18).HazardAhead(HazardKind.WaterEdge, 30, 100, L).StopAhead(60).CoinsAhead(95, 4).Straight(140);
        c.FinishS = c.Here + 30;
        c.Straight(30 + 80);
    }

    private static void Village(RouteCourse c)
    {
        c.Straight(RouteLevelPlan.StartS);
        c.CoinsAhead(30, 3).Straight(70);
        c.Turn(-70, 26).Turn(70, 26);
        c.StopAhead(25).CoinsAhead(55, 4).Straight(85);
        c.Turn(90, 18);
        c.HazardAhead(HazardKind.RoadWorks, 45, 16, R).CoinsAhead(40, 4, 6).Straight(105);
        c.Turn(-90, 18);
        c.CheckpointAhead(18).SideRoadAhead(50, L, 40, closed: true).CoinsAhead(60, 3).Straight(85);
        c.Turn(-60, 22).Turn(60, 22);
        c.StopAhead(28).Straight(60);
        c.Turn(90, 18);
        // The barriers stand on opposite sides, so the bus has to change lanes between them. The
        // first ends at 42 m and the second starts at 95 m, 53 m apart; Validate demands at least
        // 28 m between differing lane requirements, so keep a wide margin when moving either.
        c.HazardAhead(HazardKind.Barrier, 40, 2, R).HazardAhead(HazardKind.Barrier, 95, 2, L).CoinsAhead(34, 3, 6).CoinsAhead(90, 3, 6).Straight(130);
        c.Turn(-90, 18);
        c.CheckpointAhead(16).CoinsAhead(40, 4, 6);
        c.FinishS = c.Here + 70;
        c.Straight(70 + 75);
    }

    private static void Seaside(RouteCourse c)
    {
        c.Straight(RouteLevelPlan.StartS);
        c.CoinsAhead(40, 4, 8).HazardAhead(HazardKind.WaterEdge, 30, 90, L).Straight(130);
        c.Turn(-35, 90).Turn(35, 90);
        c.StopAhead(30).CheckpointAhead(70).Straight(100);
        // The bend is drawn first here, so the barrier and coins are measured from its end and lie
        // on the 80 m straight.
        c.Turn(45, 70).HazardAhead(HazardKind.Barrier, 30, 2, R).CoinsAhead(20, 3, 7).Straight(80);
        c.Turn(-45, 70);
        c.HazardAhead(HazardKind.WaterEdge, 10, 110, L).CoinsAhead(40, 5, 8).Straight(140);
        c.Turn(-40, 80).Turn(40, 80);
        c.CheckpointAhead(20).HazardAhead(HazardKind.RoadWorks, 70, 18, R).CoinsAhead(64, 4).StopAhead(135).Straight(170);
        c.Turn(30, 90).Turn(-30, 90);
        c.HazardAhead(HazardKind.Barrier, 45, 2, L).HazardAhead(HazardKind.Barrier, 102, 2, R).CoinsAhead(40, 3, 6).CoinsAhead(97, 3, 6).Straight(130);
        c.FinishS = c.Here + 20;
        c.Straight(20 + 80);
    }

    /// <summary>
    /// The extra number given to Straight and Turn makes the road climb or fall. Terrain and the
    /// catch zone depend on the plan's theme alone, through Hilly, so a climb added to a course of
    /// another theme would have neither.
    /// </summary>
    private static void Hills(RouteCourse c)
    {
        c.Straight(RouteLevelPlan.StartS);
        c.CoinsAhead(40, 4, 8).Straight(80, 3f);
        c.Turn(60, 50, 4f).Straight(70, 6f).Turn(-60, 50, 3f);
        c.CheckpointAhead(18).StopAhead(50).Straight(80, 2f);
        c.Turn(-90, 30, 2f).HazardAhead(HazardKind.Rockfall, 40, 10, R).CoinsAhead(34, 4, 7).Straight(100, 7f);
        c.Turn(90, 30, 1f);
        c.CheckpointAhead(18).HazardAhead(HazardKind.CliffEdge, 40, 60, L).CoinsAhead(50, 4, 8).Straight(110, -6f);
        c.Turn(70, 45, -2f).Straight(60, -4f).Turn(-70, 45, -2f);
        c.StopAhead(30).HazardAhead(HazardKind.RoadWorks, 80, 16, R).CoinsAhead(74, 4, 6).Straight(140, 5f);
        c.Turn(-50, 60, 1f).Turn(50, 60, 1f);
        c.CheckpointAhead(14).CoinsAhead(30, 4, 8);
        c.FinishS = c.Here + 70;
        c.Straight(70 + 80, -2f);
    }

    private static void Airport(RouteCourse c)
    {
        c.Straight(RouteLevelPlan.StartS);
        c.CoinsAhead(40, 5, 9).Straight(170);
        c.Turn(90, 35);
        c.SideRoadAhead(50, L, 70, closed: true).HazardAhead(HazardKind.RoadWorks, 95, 20, R).CoinsAhead(90, 4, 7).Straight(170);
        c.Turn(-90, 35);
        c.CheckpointAhead(20).StopAhead(70).CoinsAhead(110, 5, 9).Straight(190);
        c.Turn(-90, 35);
        // Three barriers on alternating sides, with 56 m free between each pair: 42 to 98 and 100
        // to 156. Each coin row starts 4 m before its barrier and leads past it.
        c.HazardAhead(HazardKind.Barrier, 40, 2, R).HazardAhead(HazardKind.Barrier, 98, 2, L).HazardAhead(HazardKind.Barrier, 156, 2, R)
            .CoinsAhead(36, 3, 6).CoinsAhead(94, 3, 6).CoinsAhead(152, 3, 6).Straight(190);
        c.Turn(90, 35);
        c.CheckpointAhead(20).HazardAhead(HazardKind.BrokenDown, 80, 12, R).CoinsAhead(74, 4, 7).Straight(150);
        c.Turn(60, 60).Turn(-60, 60);
        // No Straight ends this chain, so the finish 150 m ahead is measured from the same point
        // as these items. The last coin, at 100 + 3 * 9 = 127 m, must stay short of it.
        c.StopAhead(40).SideRoadAhead(80, R, 60).CoinsAhead(100, 4, 9);
        c.FinishS = c.Here + 150;
        c.Straight(150 + 90);
    }

    private static void Industrial(RouteCourse c)
    {
        c.Straight(RouteLevelPlan.StartS);
        c.CoinsAhead(30, 3).HazardAhead(HazardKind.RoadWorks, 70, 16, R).CoinsAhead(66, 3, 6).Straight(120);
        c.Turn(90, 16);
        c.SideRoadAhead(35, L, 45, closed: true).CoinsAhead(55, 4).Straight(100);
        c.Turn(-90, 16);
        c.CheckpointAhead(16).StopAhead(45).HazardAhead(HazardKind.BrokenDown, 95, 12, R).CoinsAhead(88, 3, 6).Straight(130);
        c.Turn(-90, 16);
        c.HazardAhead(HazardKind.Barrier, 30, 2, L).HazardAhead(HazardKind.Barrier, 88, 2, R).CoinsAhead(26, 3, 6).CoinsAhead(84, 3, 6).Straight(110);
        c.Turn(90, 16);
        c.CheckpointAhead(16).SideRoadAhead(55, R, 45, closed: true).SideRoadAhead(55, L, 45).CoinsAhead(70, 4).Straight(110);
        c.Turn(90, 16);
        c.HazardAhead(HazardKind.RoadWorks, 40, 18, L).CoinsAhead(36, 4, 6).Straight(100);
        c.Turn(-90, 16);
        c.CheckpointAhead(16).StopAhead(40).HazardAhead(HazardKind.RoadWorks, 85, 14, R).CoinsAhead(80, 3, 6).Straight(130);
        // The pen has already covered the 130 m straight, so the finish is 140 m after the last
        // bend, beyond the road works that end at 99 m.
        c.FinishS = c.Here + 10;
        c.Straight(10 + 75);
    }

    private static void Mountain(RouteCourse c)
    {
        c.Straight(RouteLevelPlan.StartS);
        c.CoinsAhead(40, 4, 8).Straight(90, 4f);
        c.Turn(90, 22, 2f);
        c.HazardAhead(HazardKind.CliffEdge, 20, 80, R).CoinsAhead(40, 4, 8).Straight(120, 8f);
        // A hairpin made of two quarter turns the same way. Only the 24 m link between them heads
        // the start way (90 - 90 = 0), so the checkpoint has to sit there; on the long straights
        // either side the heading is 90° off and Validate would throw. The two later hairpins work
        // the same way.
        c.Turn(-90, 20, 2f).CheckpointAhead(10).Straight(24, 1f).Turn(-90, 20, 2f);
        c.HazardAhead(HazardKind.Rockfall, 50, 10, R).CoinsAhead(44, 4, 6).StopAhead(95).Straight(130, 9f);
        c.Turn(90, 20, 2f).CheckpointAhead(10).Straight(24, 1f).Turn(90, 20, 2f);
        c.HazardAhead(HazardKind.CliffEdge, 15, 100, L).HazardAhead(HazardKind.RoadWorks, 60, 14, R).CoinsAhead(54, 4, 6).Straight(130, 9f);
        c.Turn(-90, 20, 2f).CheckpointAhead(10).Straight(24, 1f).Turn(-90, 20, 2f);
        c.HazardAhead(HazardKind.Rockfall, 45, 10, L).CoinsAhead(40, 4, 6).HazardAhead(HazardKind.CliffEdge, 70, 50, R).Straight(130, 8f);
        c.Turn(90, 22, 2f);
        c.StopAhead(30).CoinsAhead(55, 4, 8);
        c.FinishS = c.Here + 90;
        c.Straight(90 + 80, 2f);
    }

    private static void NightCity(RouteCourse c)
    {
        c.Straight(RouteLevelPlan.StartS);
        c.CoinsAhead(35, 4).SideRoadAhead(80, L, 40).SideRoadAhead(80, R, 40).HazardAhead(HazardKind.Barrier, 110, 2, R).CoinsAhead(105, 3, 6).Straight(150);
        c.Turn(90, 18);
        c.StopAhead(30).HazardAhead(HazardKind.RoadWorks, 80, 18, R).CoinsAhead(74, 4, 6).SideRoadAhead(140, L, 45, closed: true).Straight(160);
        c.Turn(-90, 18);
        // The coins at 38, 44 and 50 m straddle the first barrier. Only the one at 44 m falls in
        // its checked range of 41 to 45 m, so that coin depends on the drive line having already
        // changed sides.
        c.CheckpointAhead(16).HazardAhead(HazardKind.Barrier, 42, 2, L).HazardAhead(HazardKind.Barrier, 96, 2, R).HazardAhead(HazardKind.Barrier, 150, 2, L)
            .CoinsAhead(38, 3, 6).CoinsAhead(92, 3, 6).CoinsAhead(146, 3, 6).Straight(166);
        c.Turn(-90, 18);
        c.SideRoadAhead(40, R, 40, closed: true).HazardAhead(HazardKind.BrokenDown, 80, 12, R).CoinsAhead(72, 4, 6).Straight(130);
        c.Turn(90, 18);
        c.CheckpointAhead(16).StopAhead(50).SideRoadAhead(95, L, 40).SideRoadAhead(95, R, 40).CoinsAhead(110, 3).Straight(140);
        c.Turn(90, 18);
        c.HazardAhead(HazardKind.RoadWorks, 40, 16, L).CoinsAhead(36, 4, 6).Straight(110);
        c.Turn(-90, 18);
        // Both barriers must end before the finish, 130 m from this same pen position; the second
        // ends at 104 m.
        c.CheckpointAhead(16).HazardAhead(HazardKind.Barrier, 46, 2, R).HazardAhead(HazardKind.Barrier, 102, 2, L).CoinsAhead(42, 3, 6).CoinsAhead(98, 3, 6);
        c.FinishS = c.Here + 130;
        c.Straight(130 + 80);
    }
}
