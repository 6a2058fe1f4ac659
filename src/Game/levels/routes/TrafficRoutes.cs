/*
 * Draws each route with a method that moves a pen along a RouteCourse by Straight and Turn and
 * places stops, coins and side roads at distances ahead of it. The same method gets the course's
 * StreetPlan from StreetPlan.On and declares the traffic there. The plan builds paths and
 * junctions when Lanes or Junctions is first read and then keeps them, so later declarations would
 * add no traffic. Crossing, Oncoming and Ahead take distances along the course, hence c.Here +
 * 50f, while Bridge and Station count from the pen.
 */
namespace BusBay.Game.Content;

/// <summary>
/// The routes with traffic, hardest last: a town at rush hour with cross traffic at its crossroads, country roads
/// through roundabouts, a river crossed twice on narrow bridges, a bus station with its bays, and a stormy night in
/// the city with the heaviest traffic. Every one gives a single continue. Their streets (lanes of traffic,
/// junctions, the roundabouts, bridges and station, the rain) are declared on the course as the pen goes.
/// </summary>
public static class TrafficRoutes
{
    private const RouteSide L = RouteSide.Left;
    private const RouteSide R = RouteSide.Right;

    public static readonly RouteLevelPlan RushHour =
        new("Rush Hour", "Cross traffic at every crossroads", RouteTheme.Town, 8.5f, RoadLook.Pavement, 1, 11f, DrawRushHour);

    public static readonly RouteLevelPlan Roundabouts =
        new("Roundabouts", "Give way, then go round", RouteTheme.Airport, 8f, RoadLook.Apron, 1, 12f, DrawRoundabouts);

    public static readonly RouteLevelPlan RiverBridges =
        new("River Bridges", "One lane over the water", RouteTheme.Seaside, 7.5f, RoadLook.Shoulder, 1, 12f, DrawRiverBridges);

    /// <summary>
    /// The subtitle names the bays where DrawBusStation puts its stops; nothing links the two, so
    /// change them together.
    /// </summary>
    public static readonly RouteLevelPlan BusStation =
        new("Bus Station", "Call at bays B and D", RouteTheme.Industrial, 8.5f, RoadLook.Apron, 1, 11f, DrawBusStation);

    public static readonly RouteLevelPlan StormNight =
        new("Storm Night", "Rain, headlights and heavy traffic", RouteTheme.NightCity, 8.5f, RoadLook.Pavement, 1, 11f, DrawStormNight);

    private static void DrawRushHour(RouteCourse c)
    {
        var t = StreetPlan.On(c);
        t.Seed = 11;
        c.Straight(RouteLevelPlan.StartS);
        c.CoinsAhead(30, 4).Straight(100);
        // The three cars are split (cars + 1 - dir) / 2 per direction: two set out from the left
        // side road, one from the right.
        t.Crossing(c.Here + 50f, 3, 7f);
        // Both open side roads must lie within 0.5 m of the crossing's distance, or building the
        // lanes throws. Keep these 50s equal to the one above, with no pen movement between.
        c.SideRoadAhead(50, L, 50).SideRoadAhead(50, R, 50).StopAhead(100).CoinsAhead(120, 3).Straight(170);
        c.Turn(90, 22);
        c.SideRoadAhead(40, L, 45, closed: true).CoinsAhead(60, 4).Straight(130);
        c.Turn(-90, 22);
        t.Crossing(c.Here + 80f, 4, 7f);
        c.CheckpointAhead(20).SideRoadAhead(80, L, 45).SideRoadAhead(80, R, 45).CoinsAhead(110, 4).Straight(170);
        c.Turn(-90, 22);
        c.SideRoadAhead(50, R, 45, closed: true).CoinsAhead(70, 3).Straight(120);
        c.Turn(90, 22);
        c.CheckpointAhead(16).StopAhead(60).CoinsAhead(90, 3);
        // Set before the last Straight moves the pen, which leaves 80 m of road beyond the finish.
        c.FinishS = c.Here + 130;
        c.Straight(130 + 80);
        // Declared last because c.Length grows with each piece of road. Cars drive from the second
        // distance down to the first.
        t.Oncoming(10f, c.Length - 8f, 7, 2, 9f);
        t.Ahead(64f, c.Length - 8f, 2, 1, 10f);
    }

    private static void DrawRoundabouts(RouteCourse c)
    {
        var t = StreetPlan.On(c);
        t.Seed = 12;
        c.Straight(RouteLevelPlan.StartS);
        c.CoinsAhead(40, 4, 8).Straight(140);
        float before = c.Here;
        // Adds three turns to the course, so the pen is read before and after it to end the
        // oncoming lanes clear of the ring.
        t.Roundabout(18f, 4, 7f);
        float after = c.Here;
        t.Oncoming(5f, before - 10f, 2, 0, 9f);
        c.CheckpointAhead(30).CoinsAhead(60, 4, 8).Straight(150);
        c.Turn(60, 50).Straight(60).Turn(-60, 50);
        c.StopAhead(40).Straight(120);
        // Ends 10 m short of the second roundabout, so it must be declared before that call moves
        // the pen.
        t.Oncoming(after + 20f, c.Here - 10f, 4, 1, 10f);
        t.Roundabout(20f, 5, 7.5f);
        after = c.Here;
        c.CheckpointAhead(30).SideRoadAhead(70, L, 50, closed: true).CoinsAhead(90, 4, 8).Straight(160);
        c.Turn(-50, 60).Turn(50, 60);
        c.SideRoadAhead(40, R, 50, closed: true).CoinsAhead(30, 4, 8);
        c.FinishS = c.Here + 100;
        c.Straight(100 + 80);
        t.Oncoming(after + 20f, c.Length - 8f, 4, 1, 10f);
    }

    private static void DrawRiverBridges(RouteCourse c)
    {
        var t = StreetPlan.On(c);
        t.Seed = 13;
        c.Straight(RouteLevelPlan.StartS);
        c.CoinsAhead(40, 4, 8).Straight(120);
        // The deck runs from 40 to 84 m past the pen. Oncoming cars change lane over 24 m at each
        // end and wait at 114 m while the bus is between 210 m before the pen and 132 m past it.
        t.Bridge(40, 44);
        c.Straight(150);
        c.Turn(-45, 60).Turn(45, 60);
        c.CheckpointAhead(20).CoinsAhead(50, 4, 8).SideRoadAhead(110, R, 45, closed: true).Straight(140);
        c.Turn(90, 30);
        c.StopAhead(40).CoinsAhead(70, 3, 8).Straight(130);
        c.Turn(-90, 30);
        t.Bridge(60, 50);
        c.CheckpointAhead(20).Straight(190);
        c.Turn(40, 70).Turn(-40, 70);
        c.SideRoadAhead(20, L, 45, closed: true).CoinsAhead(30, 4, 8);
        c.FinishS = c.Here + 90;
        c.Straight(90 + 80);
        // One lane spans both bridges; a bridge too near a lane's end would get no give-way line.
        t.Oncoming(10f, c.Length - 8f, 16, 6, 9f);
    }

    private static void DrawBusStation(RouteCourse c)
    {
        var t = StreetPlan.On(c);
        t.Seed = 14;
        c.Straight(RouteLevelPlan.StartS);
        c.CoinsAhead(40, 3).Straight(100);
        c.Turn(90, 26);
        c.SideRoadAhead(40, L, 45, closed: true).CoinsAhead(60, 4).Straight(120);
        c.Turn(-90, 26);
        // Four bays; the route calls at B and D.
        c.CheckpointAhead(16);
        t.Station(40, 4);
        // Stops fall mid-bay: 40 + 30 = 70 m is the middle of the second bay, 40 + 70 = 110 m of
        // the fourth. The 40 must match the station's.
        c.StopAhead(40 + 1.5f * BayStation.BayLength).StopAhead(40 + 3.5f * BayStation.BayLength).Straight(200);
        c.Turn(-90, 26);
        c.SideRoadAhead(50, R, 45, closed: true).CoinsAhead(60, 3).Straight(120);
        c.Turn(90, 26);
        t.Crossing(c.Here + 70f, 8, 7f);
        c.CheckpointAhead(16).SideRoadAhead(70, L, 45).SideRoadAhead(70, R, 45).CoinsAhead(100, 4).Straight(160);
        c.Turn(90, 26).Straight(100).Turn(-90, 26);
        c.CoinsAhead(20, 3);
        c.FinishS = c.Here + 60;
        c.Straight(60 + 80);
        t.Oncoming(10f, c.Length - 8f, 10, 4, 9f);
    }

    private static void DrawStormNight(RouteCourse c)
    {
        var t = StreetPlan.On(c);
        t.Seed = 15;
        t.Rain = true;
        c.Straight(RouteLevelPlan.StartS);
        c.CoinsAhead(40, 4).HazardAhead(HazardKind.WaterEdge, 20, 100, R).Straight(150);
        // Cross traffic is held while the bus is between 30 m before this pen position and 58 m
        // past it.
        t.Crossing(c.Here + 40f, 4, 7f);
        c.SideRoadAhead(40, L, 45).SideRoadAhead(40, R, 45).StopAhead(90).CoinsAhead(110, 3).Straight(160);
        c.Turn(90, 20);
        c.SideRoadAhead(40, L, 45, closed: true).CoinsAhead(60, 4).Straight(130);
        c.Turn(-90, 20);
        t.Crossing(c.Here + 80f, 4, 7f);
        c.CheckpointAhead(16).SideRoadAhead(80, L, 45).SideRoadAhead(80, R, 45).CoinsAhead(110, 4)
            .SideRoadAhead(150, R, 45, closed: true).Straight(190);
        c.Turn(-90, 20);
        c.HazardAhead(HazardKind.WaterEdge, 20, 90, L).CoinsAhead(40, 4).Straight(130);
        c.Turn(90, 20);
        c.CheckpointAhead(16).SideRoadAhead(60, L, 45, closed: true).StopAhead(90).CoinsAhead(110, 3);
        c.FinishS = c.Here + 150;
        c.Straight(150 + 80);
        t.Oncoming(10f, c.Length - 8f, 10, 3, 9f);
        t.Ahead(64f, c.Length - 8f, 3, 1, 10f);
    }
}
