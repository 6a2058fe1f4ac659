/*
 * Turns the street plan drawn from a course into scene objects, in one pass through Build. Fixed
 * features come first and are handed to StreetFeatures, then weather and headlights where the plan
 * calls for them, then a car object for each vehicle the lanes ask for. The cars are gathered in
 * one list, which feeds the van count and names while it grows and ends up in the RouteTraffic
 * component. One random generator, seeded from the plan, sets paint, spacing and speed, so its
 * draws must keep their order for a level to come out the same.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Route;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// Builds what a route's streets hold under its level root: the roundabouts, bridges and bus stations it declared,
/// its traffic (cars and vans on their lanes, each with a fail-zone trigger on its body, and the
/// <see cref="RouteTraffic"/> that drives them), and its weather and headlights.
/// </summary>
public static class StreetBuilder
{
    /// <summary>Spacing kept between cars put on an open lane at the start, metres.</summary>
    public const float StartSpacing = 14f;

    /// <summary>Builds the streets of <paramref name="course"/>, if its drawing declared any; returns the traffic or null.</summary>
    public static RouteTraffic? Build(SceneObject root, SceneObject failZones, RouteLevelPlan plan, RouteCourse course, RouteMeshes m,
        RoadMap map, PlayerControllerNew[] buses)
    {
        var streets = StreetPlan.Of(course);
        if (streets is null) return null;
        // Reuses the level's slab group if there is one, so roundabout slabs join it rather than a
        // second group of the same name.
        var slabs = root.Find("RoadSlabs") ?? root.CreateChild("RoadSlabs");
        foreach (var rb in streets.Roundabouts) StreetFeatures.Roundabout(streets, rb, course, m, slabs, map);
        // The number passed on starts at 1 and goes into the names of the bridge's rail zones,
        // which keeps them apart.
        for (int i = 0; i < streets.Bridges.Count; i++) StreetFeatures.Bridge(streets.Bridges[i], course, m, failZones, map, i + 1);
        foreach (var st in streets.Stations) StreetFeatures.Station(st, course, m, failZones, map, plan.Look);

        if (plan.Night || streets.Rain)
        {
            // Night decides the ambient factor even when it also rains; 0.85 is for rain by day.
            // On a dry night wet is false and the rain object below is not made.
            var weather = root.AddComponent(new RouteWeather { buses = buses, ambient = plan.Night ? 0.55f : 0.85f, wet = streets.Rain });
            if (streets.Rain)
            {
                var rain = root.CreateChild("Rain");
                rain.AddComponent(new MeshRenderer { Mesh = RouteWeather.RainMesh(70f, 900, streets.Seed), SharedMaterial = Materials.Glass, CastsShadow = false });
                weather.rain = rain;
            }
        }
        if (plan.Night)
        {
            var lights = root.CreateChild("Headlights");
            var near = lights.CreateChild("Near");
            near.AddComponent(new Light { Kind = LightKind.Point, Color = Palette.Headlight, Intensity = 1.5f, Range = 22f });
            var far = lights.CreateChild("Far");
            far.AddComponent(new Light { Kind = LightKind.Point, Color = Palette.Headlight, Intensity = 1.1f, Range = 26f });
            lights.AddComponent(new Headlights { buses = buses, near = near, far = far });
        }

        var lanes = streets.Lanes;
        // Null here still leaves the features, weather and headlights built; it only means there
        // is no traffic to drive.
        if (lanes.Count == 0) return null;
        var group = root.CreateChild("Traffic");
        var rng = new System.Random(streets.Seed);
        var bodies = new Dictionary<(TrafficKind, int), Mesh>();
        var lamps = new Dictionary<TrafficKind, Mesh>();
        var cars = new List<TrafficCar>();
        foreach (var lane in lanes)
        {
            int count = lane.Cars + lane.Vans;
            if (count == 0) continue;
            var path = lane.Path;
            // Open lanes start with their cars spread over the first part of the lane; a ring has them all round it.
            float room = path.Loop ? path.Length / count : MathF.Max(StartSpacing, path.Length * 0.8f / count);
            for (int k = 0; k < count; k++)
            {
                // Spreads the vans among the cars: with 5 cars and 2 vans the step is 7 / 2 = 3,
                // so k = 0 and 3 become vans, and the count stops a third at k = 6. The test for
                // vans above zero must come first, as it guards the division.
                var kind = lane.Vans > 0 && k % Math.Max(1, count / lane.Vans) == 0 && CountVans(cars, path) < lane.Vans ? TrafficKind.Van : TrafficKind.Car;
                int paint = rng.Next(TrafficMeshes.Paints.Length);
                // Vehicles of the same kind and paint share one body mesh, built when the pair
                // first turns up.
                if (!bodies.TryGetValue((kind, paint), out var body))
                    bodies[(kind, paint)] = body = TrafficMeshes.Body(kind, paint, $"{kind}-{paint}".ToLowerInvariant());
                if (!lamps.TryGetValue(kind, out var lamp)) lamps[kind] = lamp = TrafficMeshes.Lamps(kind, $"{kind}-lamps".ToLowerInvariant());
                var (hl, hw) = TrafficMeshes.Size(kind);
                var obj = group.CreateChild($"{kind}{cars.Count + 1}");
                obj.AddComponent(new MeshRenderer { Mesh = body, SharedMaterial = Materials.Standard });
                obj.CreateChild("Lamps").AddComponent(new MeshRenderer { Mesh = lamp, SharedMaterial = Materials.Glow, CastsShadow = false });
                var bumper = obj.CreateChild("Bumper");
                bumper.Tag = ZoneTags.Failed;
                float height = kind == TrafficKind.Van ? 2.2f : 1.5f;
                // The trigger lies 5 cm inside each side and 10 cm inside each end of the
                // vehicle's size, and its centre at half height puts its bottom at the object's
                // origin.
                bumper.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, height * 0.5f, 0f), Size = new Vector3(hw * 2f - 0.1f, height, hl * 2f - 0.2f) });
                // Shifts a car by at most half the room beyond StartSpacing, so neighbours keep
                // that spacing: with 40 m each the shift stays under 13 m, leaving at least 27 m.
                // With 14 m or less the shift is zero.
                float jitter = (float)rng.NextDouble() * MathF.Max(0f, room - StartSpacing) * 0.5f;
                var car = obj.AddComponent(new TrafficCar
                {
                    kind = kind,
                    bumper = bumper,
                    cruise = lane.Speed * (0.9f + 0.2f * (float)rng.NextDouble()),
                    halfLength = hl,
                    halfWidth = hw,
                });
                car.Path = path;
                car.S = path.Wrap(k * room + jitter + (path.Loop ? 0f : 2f));
                car.Speed = car.cruise * 0.6f;
                cars.Add(car);
            }
        }
        var line = new Vector3[course.Points.Count];
        for (int i = 0; i < line.Length; i++) line[i] = course.Points[i];
        var junctions = new TrafficJunction[streets.Junctions.Count];
        for (int i = 0; i < junctions.Length; i++) junctions[i] = streets.Junctions[i];
        return group.AddComponent(new RouteTraffic { cars = cars.ToArray(), buses = buses, course = line, Junctions = junctions });
    }

    private static int CountVans(List<TrafficCar> cars, TrafficPath path)
    {
        // Counts only vans already in the list with their Path set, so Build must do both before
        // it picks the next vehicle's kind.
        int n = 0;
        foreach (var c in cars) if (c.Path == path && c.kind == TrafficKind.Van) n++;
        return n;
    }
}
