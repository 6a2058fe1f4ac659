using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using static BusBay.Game.Content.RouteDecor;

namespace BusBay.Game.Content;

/// <summary>The look and dressing of the Seaside route theme.</summary>
public static class RouteSeasideLook
{
    /// <summary>The seaside: the sea on one side, beaches, palms and a lighthouse.</summary>
    public static readonly RouteStyle Seaside = new(RouteTheme.Seaside, RouteSkies.CoastSkies, RouteSkies.CoastLight, Dress,
        Swap: LightSwap.Tunnel, Turbines: 4, Land: RouteSide.Right);

    private static void Dress(Ctx x)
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
}
