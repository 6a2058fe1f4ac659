/*
 * Dresses a route as a working harbour, with Dress supplied to the Harbour style as its delegate.
 * Water and boats follow the course's water-edge hazards; containers, warehouses and cranes then
 * fill the remaining ground. Those callbacks test x.Map before drawing and reserve their footprint
 * afterwards, so earlier groups get first choice of space. Drawn shapes go to x.M.Solid and
 * matching boxes to x.Blocks.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using static BusBay.Game.Content.RouteDecor;

namespace BusBay.Game.Content;

/// <summary>The look and dressing of the Harbour route theme.</summary>
public static class RouteHarbourLook
{
    /// <summary>The harbour: quays and water, warehouses and cranes, a town behind.</summary>
    public static readonly RouteStyle Harbour = new(RouteTheme.Harbour, RouteSkies.CoastSkies, RouteSkies.CoastLight, Dress,
        Swap: LightSwap.Depot, Roadside: new[] { new RoadsideProp(RoadsideKind.SlidingGate, 1, 6f, 8f, AvoidWater: true) }, Turbines: 2);

    private static void Dress(Ctx x)
    {
        var c = x.Course;
        FlatGround(x, Palette.Concrete.Scaled(0.85f));
        // Water beyond every quay edge, with boats on it.
        foreach (var h in c.Hazards)
        {
            if (h.Kind != HazardKind.WaterEdge) continue;
            // The side's numeric value serves as a sign, sending both water and boats to the
            // hazard's own side.
            int k = (int)h.Side;
            float lat0 = c.HalfWidth + 2.75f;
            // The water runs 10 past both ends of the hazard, while boats start 10 inside it, at
            // least 12 out from the water's near edge.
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
            // The extra 90 degrees sets the container's long side parallel to the road. The tested
            // 2.6 by 6.2 footprint is slightly larger than the 2.5 by 6.1 box added below.
            if (!x.Map.IsClearRect(p, y + 90f, 2.6f, 6.2f, 0.5f)) return 0f;
            x.Map.AddRect(p, y + 90f, 2.6f, 6.2f);
            // Containers are stacked 2.6 apart, so three layers give a box 7.8 high.
            for (int i = 0; i < layers; i++)
                RouteScenery.Container(x.M.Solid, p + new Vector3(0f, i * 2.6f, 0f), y + 90f, Palette.Facades[x.Rng.Next(Palette.Facades.Length)].Scaled(0.8f));
            RouteScenery.Solid(x.Blocks, p, y + 90f, new Vector3(2.5f, layers * 2.6f, 6.1f));
            return 0.01f;
        }, RouteSide.Right);
        Along(x, 40f, c.Length, 50f, 80f, 10f, 16f, 1f, (p, yaw, k) =>
        {
            float y = yaw + k * 90f;
            // Moving the centre out by 9, half the depth of 18, puts the warehouse's road-facing
            // wall at p.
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
            // The boom needs room behind the crane, so the test is made 34 back from p. The circle
            // reserved later is centred 17 back with radius 18, covering from 1 in front of p to
            // 35 behind it.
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
}
