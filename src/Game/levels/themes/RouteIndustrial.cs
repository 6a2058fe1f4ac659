/*
 * Dresses a route as an industrial estate, with Dress supplied to the Industrial style as its
 * delegate. Warehouses are placed first along the road and reserve their rectangles in x.Map;
 * tanks, chimneys and loose container stacks are scattered afterwards. Roadside fencing comes late
 * because it tests the same map and leaves gaps where something already stands.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using static BusBay.Game.Content.RouteDecor;

namespace BusBay.Game.Content;

/// <summary>The look and dressing of the Industrial route theme.</summary>
public static class RouteIndustrialLook
{
    /// <summary>An industrial estate: warehouses, yards and chimneys under a hazy sky.</summary>
    public static readonly RouteStyle Industrial = new(RouteTheme.Industrial, RouteSkies.WorksSkies, RouteSkies.WorksLight, Dress,
        Swap: LightSwap.Depot, Turbines: 2, Roadside: new[]
        {
            new RoadsideProp(RoadsideKind.CarLift, 1, 9f, 6.5f), new RoadsideProp(RoadsideKind.SlidingGate, 1, 6f, 8f),
            new RoadsideProp(RoadsideKind.WorkshopSign, 1, 4f, 3f), new RoadsideProp(RoadsideKind.TyreStand, 2, 2.5f, 1.5f),
        });

    private static void Dress(Ctx x)
    {
        var c = x.Course;
        FlatGround(x, Rgba.Hex("#8F938A"));
        Lamps(x, 28f);
        Along(x, 0f, c.Length, 26f, 34f, 2f, 4f, 1f, (p, yaw, k) =>
        {
            float w = x.R(22f, 30f), d = x.R(16f, 22f);
            // The depth varies, so the centre moves out by half of it to keep the front wall at p:
            // a depth of 20 moves it 10.
            var centre = p + Right(yaw) * (k * d * 0.5f);
            float y = yaw + k * 90f;
            // Rejecting a taken plot here, before drawing, keeps the mesh, the boxes and the map
            // in step.
            if (!x.Map.IsClearRect(centre, y, w, d, 1f)) return 0f;
            RouteScenery.Warehouse(x.M.Solid, centre, y, w, d, x.R(8f, 12f), Palette.Facades[x.Rng.Next(Palette.Facades.Length)].Scaled(0.75f));
            // The box height is fixed at 12, the top of the random 8 to 12 range used for the
            // drawn walls.
            RouteScenery.Solid(x.Blocks, centre, y, new Vector3(w, 12f, d));
            x.Map.AddRect(centre, y, w, d);
            x.M.Check();
            return 0.01f;
        });
        Scatter(x, 14, 8f, 12f, p =>
        {
            float r = x.R(4f, 7f);
            RouteScenery.Tank(x.M.Solid, p, r, x.R(8f, 16f), Palette.BarrierWhite.Scaled(x.R(0.85f, 1f)));
            // The result grows with the tank: radii of 4 to 7 give 5 to 8, one unit more than the
            // drawn radius.
            return r + 1f;
        });
        Scatter(x, 5, 3f, 20f, p => { RouteScenery.Chimney(x.M.Solid, p, x.R(30f, 45f)); return 3f; });
        Scatter(x, 40, 4f, 6f, p =>
        {
            float yaw = x.R(0f, 180f);
            // Next(2) yields 0 or 1, so stacks are one or two high.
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
                // The negative margin grows with the road's half width and edge, because the post
                // stands only 0.6 beyond that edge.
                if (!x.Map.IsClear(p.X, p.Z, 0.1f, -c.HalfWidth - x.Edge - 0.2f)) continue;
                x.M.Solid.Box(p + new Vector3(0f, 1f, 0f), new Vector3(0.08f, 2f, 0.08f), Palette.Metal);
                // The rail is 3 long and centred 1.5 ahead, so it spans from this post to the
                // next; changing the loop step means changing both numbers.
                x.M.Solid.Box(c.At(s + 1.5f, k * (c.HalfWidth + x.Edge + 0.6f), 1.85f), new Vector3(0.04f, 0.08f, 3f), MathX.Euler(0f, c.YawAt(s), 0f), Palette.Metal);
            }
        Skyline(x, 16, false);
    }
}
