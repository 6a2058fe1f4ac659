/*
 * Builds an airport setting around a bus route. The Airport style carries skies, light and
 * roadside props, and holds Dress as the delegate that fills a scene from a Ctx. Dress works from
 * large to small: ground and lamps, runway, fence, aircraft and buildings, then trees and
 * backdrop. The steps share the mesh builders in x.M, the boxes in x.Blocks, the random source and
 * x.Map, where earlier pieces mark ground as taken, so their order matters.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using static BusBay.Game.Content.RouteDecor;

namespace BusBay.Game.Content;

/// <summary>The look and dressing of the Airport route theme.</summary>
public static class RouteAirportLook
{
    /// <summary>The airport road: terminals, hangars and aircraft beside wide roads.</summary>
    public static readonly RouteStyle Airport = new(RouteTheme.Airport, RouteSkies.DaySkies, RouteSkies.DayLight, Dress,
        Swap: LightSwap.Depot, Turbines: 2, Balloons: false,
        Roadside: new[] { new RoadsideProp(RoadsideKind.RotatingSign, 2, 1.6f, 1.6f), new RoadsideProp(RoadsideKind.Tram, 1, 14f, 0f) });

    private static void Dress(Ctx x)
    {
        var c = x.Course;
        FlatGround(x, Palette.Grass);
        // Negative lateral offsets lie to the left. The yaw is read at the same 100 as the
        // position, so the runway runs parallel to the road at that point.
        Lamps(x, 35f);
        // The runway off to the left of the first long stretch, the apron with planes, the terminal and tower.
        var rw = c.At(100f, -(c.HalfWidth + 120f));
        float yaw = c.YawAt(100f);
        RouteScenery.Patch(x.M.Solid, rw, yaw, 45f, 900f, Palette.AsphaltDark, 0.01f);
        // Dashes 14 long every 30 units leave gaps of 16. Their 0.02 lift against the runway's
        // 0.01 keeps the paint out of the asphalt's plane.
        for (float z = -430f; z < 430f; z += 30f)
        {
            var p = rw + Forward(yaw) * z;
            RouteScenery.Patch(x.M.Solid, p, yaw, 0.8f, 14f, Palette.RoadLine, 0.02f);
        }
        for (float z = -440f; z < 440f; z += 20f)
            foreach (float side in new[] { -23f, 23f })
                x.M.Glow.Box(rw + Forward(yaw) * z + Right(yaw) * side + new Vector3(0f, 0.2f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Rgba.Hex("#FFE9A0"));
        // A chain of circles reserves the runway. Halfway between two centres 9 apart, radius 26
        // still reaches about 25.6 sideways, past the lights at 23.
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
            // The sign k tells the side of the road, so buildings on opposite sides are turned a
            // quarter turn in opposite directions.
            float y = yw + k * 90f;
            if (x.R() < 0.5f) { RouteScenery.Hangar(x.M.Solid, p, y, 30f, 34f); RouteScenery.Solid(x.Blocks, p, y, new Vector3(30f, 15f, 34f)); }
            else { RouteScenery.Warehouse(x.M.Solid, p, y, 40f, 24f, 12f, Palette.Concrete); RouteScenery.Solid(x.Blocks, p, y, new Vector3(40f, 13f, 24f)); }
            return 24f;
        });
        // A course without stops gets its terminal at the halfway point.
        float sTerm = c.Stops.Count > 0 ? c.Stops[0] : c.Length * 0.5f;
        var term = c.At(sTerm, c.HalfWidth + x.Edge + 22f);
        if (x.Map.IsClear(term.X, term.Z, 20f))
        {
            float ty = c.YawAt(sTerm) + 90f;
            x.M.Solid.Push(term, ty);
            x.M.Solid.Box(new Vector3(0f, 6f, 0f), new Vector3(90f, 12f, 30f), Palette.Concrete);
            // The hall is 30 deep, so its front face is at -15; glass 0.1 thick centred at -15.05
            // rests on that face instead of sinking into it.
            x.M.Solid.Box(new Vector3(0f, 6f, -15.05f), new Vector3(86f, 8f, 0.1f), Palette.GlassLight);
            x.M.Solid.Box(new Vector3(0f, 12.8f, -2f), new Vector3(94f, 1.6f, 36f), Palette.BarrierWhite);
            x.M.Solid.Pop();
            RouteScenery.Solid(x.Blocks, term, ty, new Vector3(90f, 12f, 30f));
            // Radius 46 covers the hall's half length of 45. The tower stands 70 along the road
            // from the centre, 25 beyond the hall's end.
            x.Map.Add(term, 46f);
            RouteScenery.ControlTower(x.M, term + Forward(c.YawAt(sTerm)) * 70f);
        }
        // Car park.
        Scatter(x, 3, 18f, 8f, p =>
        {
            RouteScenery.Patch(x.M.Solid, p, 0f, 36f, 30f, Palette.Asphalt, 0.01f);
            // Two facing rows of ten bays, each filled with a chance of 0.7, give about 14 cars.
            for (int i = 0; i < 10; i++)
                for (int j = 0; j < 2; j++)
                    if (x.R() < 0.7f) RouteScenery.Car(x.M.Solid, p + new Vector3(-15f + i * 3.2f, 0f, -6f + j * 12f), j == 0 ? 0f : 180f, Palette.Facades[x.Rng.Next(Palette.Facades.Length)].Scaled(0.9f));
            return 20f;
        });
        Along(x, 30f, c.Length, 80f, 120f, 1f, 2f, 4f, (p, yw, k) => { RouteScenery.Billboard(x.M, p, yw + k * 90f + 180f, Palette.Sky, false); return 4f; });
        Scatter(x, 70, 2f, 6f, p => { RoundTree(x, p, x.R(0.9f, 1.3f)); return 2f; });
        Backdrop(x, 10, snow: false);
    }
}
