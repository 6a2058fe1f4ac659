/*
 * Dresses a route as farmland. The Country style passes Dress as its delegate, and Dress lays
 * ground, fields and hedges before adding roadside trees, farms, woods, turbines and a backdrop.
 * Static pieces go into x.M.Solid, while the turbines are given x.Root.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using static BusBay.Game.Content.RouteDecor;

namespace BusBay.Game.Content;

/// <summary>The look and dressing of the Country route theme.</summary>
public static class RouteCountryLook
{
    /// <summary>Country roads: fields and hedges, farms and trees, hills on the horizon.</summary>
    public static readonly RouteStyle Country = new(RouteTheme.Country, RouteSkies.DaySkies, RouteSkies.DayLight, Dress,
        Swap: LightSwap.Tunnel, Roadside: new[] { new RoadsideProp(RoadsideKind.Windmill, 1, 24f, 7f) }, Turbines: 4);

    private static void Dress(Ctx x)
    {
        var c = x.Course;
        FlatGround(x, Palette.Grass);
        Fields(x, 46);
        Hedges(x, 1.1f, Palette.Leaf.Scaled(0.85f));
        Along(x, 20f, c.Length, 18f, 40f, 3f, 6f, 2.2f, (p, yaw, k) => { RoundTree(x, p, x.R(0.9f, 1.4f)); return 2.2f; });
        Scatter(x, 8, 14f, 20f, p =>
        {
            float yaw = x.R(0f, 360f);
            // Either building passes the same position and yaw to RouteScenery.Solid as to its
            // drawing call; change both together or the box no longer matches what is seen.
            if (x.R() < 0.5f) { RouteScenery.Barn(x.M.Solid, p, yaw); RouteScenery.Solid(x.Blocks, p, yaw, new Vector3(8f, 8f, 12f)); }
            else { RouteScenery.House(x.M.Solid, p, yaw, 7f, 9f, Palette.Facades[7], RouteScenery.Roof, x.Rng); RouteScenery.Solid(x.Blocks, p, yaw, new Vector3(7f, 5f, 9f)); }
            // Bales fall up to 16 away on both axes, so a corner one can lie about 22.6 from the
            // centre.
            for (int i = 0; i < 4; i++) RouteScenery.HayBale(x.M.Solid, p + new Vector3(x.R(-16f, 16f), 0f, x.R(-16f, 16f)), x.R(0f, 180f));
            return 14f;
        });
        Scatter(x, 120, 2f, 6f, p => { if (x.R() < 0.3f) Conifer(x, p, x.R(1f, 1.6f)); else RoundTree(x, p, x.R(0.9f, 1.5f)); return 2f; });
        Scatter(x, 7, 6f, 60f, p => { AnimatedProps.WindTurbine(x.Root, p, x.R(0f, 360f), x.R(30f, 45f)); return 6f; });
        Backdrop(x, 16, snow: false);
    }
}
