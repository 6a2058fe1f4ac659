/*
 * Dresses a route as a village, with Dress supplied to the Village style as its delegate. Cottages
 * line the road first and reserve their plots in x.Map, then the church, a pond, windmills and
 * trees are fitted around them, followed by fields and the backdrop. Changing this order changes
 * which pieces find room.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using static BusBay.Game.Content.RouteDecor;

namespace BusBay.Game.Content;

/// <summary>The look and dressing of the Village route theme.</summary>
public static class RouteVillageLook
{
    /// <summary>A village: cottages along narrow lanes, fields and trees round it.</summary>
    public static readonly RouteStyle Village = new(RouteTheme.Village, RouteSkies.DaySkies, RouteSkies.DayLight, Dress,
        Swap: LightSwap.Tunnel, Roadside: new[] { new RoadsideProp(RoadsideKind.Windmill, 1, 24f, 7f) }, Turbines: 2);

    private static void Dress(Ctx x)
    {
        var c = x.Course;
        FlatGround(x, Palette.Grass);
        Crossings(x);
        Lamps(x, 40f);
        var roofs = new[] { RouteScenery.Roof, RouteScenery.RoofGrey, Rgba.Hex("#6E4B3A") };
        var walls = new[] { Palette.Facades[7], Palette.Facades[0], Rgba.Hex("#EFE3C8"), Rgba.Hex("#D9CBB0"), Palette.Facades[4] };
        Along(x, 0f, c.Length, 11f, 16f, 1.5f, 3.5f, 0.5f, (p, yaw, k) =>
        {
            float w = x.R(6f, 8f), d = x.R(7f, 9f);
            // Moving out by half the random depth keeps the front wall at p, whatever the
            // cottage's size.
            var centre = p + Right(yaw) * (k * d * 0.5f);
            float y = yaw + k * 90f;
            // The plot is 1 larger than the house both ways, and the same enlarged rectangle is
            // reserved once the house is drawn.
            if (!x.Map.IsClearRect(centre, y, w + 1f, d + 1f, 0.6f)) return 0f;
            RouteScenery.House(x.M.Solid, centre, y, w, d, walls[x.Rng.Next(walls.Length)], roofs[x.Rng.Next(roofs.Length)], x.Rng);
            RouteScenery.Solid(x.Blocks, centre, y, new Vector3(w, 4f, d));
            // A bush in the front garden.
            x.Map.AddRect(centre, y, w + 1f, d + 1f);
            // The factor -k points back towards the road. With a depth of 8 the bush sits 5.2 from
            // the centre, 1.2 in front of the wall, shifted up to 2 sideways.
            RouteScenery.Bush(x.M.Solid, centre + Right(yaw) * (-k * (d * 0.5f + 1.2f)) + Forward(yaw) * x.R(-2f, 2f), 0.7f, x.Rng);
            x.M.Check();
            return 0.01f;
        });
        // The church near the second stop, the village green with a pond.
        float sChurch = c.Stops.Count > 1 ? c.Stops[1] : c.Length * 0.5f;
        // The church stands 10 past the second stop, or past the halfway point if the course has
        // fewer than two stops, and on the left.
        var church = c.At(sChurch + 10f, -(c.HalfWidth + x.Edge + 12f));
        // A single clearance test guards drawing, box and reservation together, so a blocked site
        // simply leaves the village without a church.
        if (x.Map.IsClear(church.X, church.Z, 10f)) { RouteScenery.Church(x.M.Solid, church, c.YawAt(sChurch) - 90f); RouteScenery.Solid(x.Blocks, church, c.YawAt(sChurch) - 90f, new Vector3(9f, 12f, 20f)); x.Map.Add(church, 11f); }
        Scatter(x, 1, 12f, 10f, p =>
        {
            x.M.Solid.Cylinder(p + new Vector3(0f, 0.01f, 0f), 10f, 0.02f, 16, Palette.Water);
            // Steps of 0.8 radians take eight bushes almost once round (6.4 against 6.28), in a
            // ring 1 outside the pond's radius of 10; the result of 12 takes in their centres.
            for (int i = 0; i < 8; i++) RouteScenery.Bush(x.M.Solid, p + new Vector3(MathF.Cos(i * 0.8f) * 11f, 0f, MathF.Sin(i * 0.8f) * 11f), 0.8f, x.Rng);
            return 12f;
        });
        Scatter(x, 2, 6f, 25f, p => { AnimatedProps.Windmill(x.Root, p, x.R(0f, 360f)); return 6f; });
        Scatter(x, 140, 2f, 4f, p => { RoundTree(x, p, x.R(0.9f, 1.5f)); return 2f; });
        Fields(x, 20);
        Backdrop(x, 14, snow: false);
    }
}
