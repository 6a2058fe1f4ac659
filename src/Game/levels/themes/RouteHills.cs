using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.State;
using static BusBay.Game.Content.RouteDecor;

namespace BusBay.Game.Content;

/// <summary>The look and dressing of the Hills and Mountain route themes.</summary>
public static class RouteHillsLook
{
    /// <summary>Rolling hills with woods, on a terrain the road climbs and drops over.</summary>
    public static readonly RouteStyle Hills = new(RouteTheme.Hills, RouteSkies.DaySkies, RouteSkies.DayLight, x => Dress(x, mountain: false));

    /// <summary>A mountain pass: high rock and snow, pines, cliffs beside the hairpins.</summary>
    public static readonly RouteStyle Mountain = new(RouteTheme.Mountain, RouteSkies.MountainSkies, RouteSkies.MountainLight, x => Dress(x, mountain: true));

    private static void Dress(Ctx x, bool mountain)
    {
        var c = x.Course;
        var terrain = new HillTerrain(c, x.Map, mountain ? 70f : 26f, x.Rng.Next());
        x.Height = terrain.Height;
        terrain.Build(x.M, x.Min, x.Max, mountain ? 9f : 10f, mountain);
        // A zone under the level: a bus that leaves the road and drops off the hillside fails there.
        var catcher = x.Root.CreateChild("FellOff");
        catcher.Tag = ZoneTags.Failed;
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
}
