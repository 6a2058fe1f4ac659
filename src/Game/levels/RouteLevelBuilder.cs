using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Route;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// Builds one route level under its root: the road, the zones of the course (coins, checkpoints, fail zones,
/// stops, finish), the scenery of its theme, and the <see cref="RouteLevel"/> script that carries its continues
/// and its course. The root is left inactive; the level controller puts the chosen one out. Only the chosen level is built
/// with the scene; the others build themselves if their root is ever switched on.
/// </summary>
public static class RouteLevelBuilder
{
    /// <summary>How far apart the points of a level's drive line are.</summary>
    public const float DriveLineSpacing = 3f;

    public static RouteLevel Build(SceneObject parent, int index, RouteLevelPlan plan, bool scenery, Mesh coinMesh,
        PlayerControllerNew[] buses, Label titleLabel, SceneObject vehicleCam)
    {
        var root = parent.CreateChild(RootName(index));
        var info = Fill(root, index, plan, scenery, coinMesh, buses, titleLabel, vehicleCam);
        root.SetActive(false);
        return info;
    }

    /// <summary>The name of the root of route <paramref name="index"/>.</summary>
    public static string RootName(int index) => "Level" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Builds level <paramref name="index"/> under <paramref name="root"/>.</summary>
    public static RouteLevel Fill(SceneObject root, int index, RouteLevelPlan plan, bool scenery, Mesh coinMesh,
        PlayerControllerNew[] buses, Label titleLabel, SceneObject vehicleCam)
    {
        var course = plan.Layout();
        Validate(plan, course);
        var rng = new System.Random(7919 * plan.SeedAt(index));
        var meshes = new RouteMeshes($"route{index + 1}");
        var map = new RoadMap();
        RouteRoads.Build(course, plan.Look, meshes, root, map);

        var coins = root.CreateChild("Coins");
        foreach (var row in course.Coins)
            for (int i = 0; i < row.Count; i++)
            {
                float s = row.S + i * row.Spacing;
                RouteProps.Coin(coins, coinMesh, course.DrivePoint(s), course.YawAt(s));
            }

        var checkpoints = root.CreateChild("Checkpoints");
        var targets = new List<SceneObject>();
        var order = new List<float>(course.Checkpoints);
        order.Sort();
        for (int i = 0; i < order.Count; i++) targets.Add(RouteProps.Checkpoint(checkpoints, course, order[i], meshes, i + 1));

        var hazards = root.CreateChild("FailZones");
        for (int i = 0; i < course.Hazards.Count; i++) RouteProps.Hazard(hazards, course, course.Hazards[i], meshes, i + 1, rng);
        foreach (var sr in course.SideRoads)
            if (sr.Closed) ClosedRoad(hazards, course, sr, meshes);
        StreetBuilder.Build(root, hazards, plan, course, meshes, map, buses);

        var stops = root.CreateChild("BusStops");
        for (int i = 0; i < course.Stops.Count; i++) RouteProps.Stop(stops, course, course.Stops[i], meshes, i + 1, plan.Look);

        var finish = RouteProps.Finish(root, course, course.FinishS, meshes, rng);
        targets.Add(finish);
        // Crossing the line cuts for two seconds to a camera above the road ahead, watching the bus pass the arch.
        float fs = course.FinishS;
        var cutAt = course.At(fs + 1f, 0f);
        var camAt = course.At(fs + 30f, -course.HalfWidth * 0.4f, 6.5f);
        var lookAt = course.At(fs - 2f, 0f, 3f);
        AnimatedProps.CutIn(root, cutAt, course.YawAt(fs), new Vector3(course.RoadWidth + 2f, 4f, 3f), vehicleCam, camAt, lookAt, 55f);

        if (scenery) PropsPlacement.Route(root, plan, course, map);
        if (scenery) RouteDressing.Dress(plan, course, meshes, root, map, rng);
        meshes.Finish(root);

        // In the dark or the storm, reflectors along the fail zones and marker lights on the bus.
        if (plan.Night || plan.Rain) root.AddComponent(new Route.NightMarkers { buses = buses });

        float end = course.Length - 6f;
        var line = course.DriveLine(plan.Hilly ? RouteLevelPlan.StartS : RouteLevelPlan.StartS, end, DriveLineSpacing);
        var info = root.AddComponent(new RouteLevel
        {
            title = plan.Title,
            chances = plan.Chances,
            buses = buses,
            titleLabel = titleLabel,
            guideTargets = targets.ToArray(),
            driveLine = line,
            topSpeed = plan.TopSpeed,
            finishIndex = (int)MathF.Round((course.FinishS - RouteLevelPlan.StartS) / DriveLineSpacing),
        });
        return info;
    }

    /// <summary>A side road closed by a barrier and a sign, with a fail zone behind the barrier.</summary>
    private static void ClosedRoad(SceneObject parent, RouteCourse main, SideRoad sr, RouteMeshes m)
    {
        var side = RouteRoads.SideCourse(main, sr);
        float s = 12f;
        float yaw = side.YawAt(s);
        var zone = parent.CreateChild("ClosedRoad");
        zone.Tag = ZoneTags.Failed;
        zone.IsStatic = true;
        zone.Transform.Position = side.At(s + 2f, 0f);
        zone.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        zone.AddComponent(new Engine.Physics.BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1.5f, 0f), Size = new Vector3(side.RoadWidth + 1f, 3f, 4f) });
        RouteProps.BarrierBoard(m.Solid, m.Glow, side.At(s, 0f), yaw + 90f, side.RoadWidth - 0.4f);
        for (float lat = -side.HalfWidth + 0.5f; lat < side.HalfWidth; lat += 1.2f) RouteProps.Cone(m.Solid, side.At(s - 2.5f, lat));
        // "Road closed": a round red sign with a white bar, facing the junction.
        var post = side.At(s - 1f, side.HalfWidth + 0.6f);
        m.Solid.Cylinder(post + new Vector3(0f, 1.1f, 0f), 0.05f, 2.2f, 6, Palette.Metal);
        var face = MathX.Euler(90f, yaw, 0f);
        m.Solid.Cylinder(post + new Vector3(0f, 2.5f, 0f), 0.55f, 0.06f, 16, Palette.Stop, face, Palette.Stop);
        m.Solid.Box(post + new Vector3(0f, 2.5f, 0f) - Forward(yaw) * 0.05f, new Vector3(0.7f, 0.16f, 0.03f), MathX.Euler(0f, yaw, 0f), Rgba.White);
    }

    private static Vector3 Forward(float yaw)
    {
        float r = yaw * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>Checks a course for mistakes that would spoil the level: a checkpoint where a continue would face off
    /// the road, zones before the start or past the finish, coins inside a fail zone.</summary>
    public static void Validate(RouteLevelPlan plan, RouteCourse c)
    {
        void Fail(string what) => throw new InvalidOperationException($"Route level \"{plan.Title}\": {what}.");
        if (c.FinishS <= RouteLevelPlan.StartS + 100f) Fail("the finish is too close to the start");
        if (c.FinishS + RouteProps.FinishDepth + 20f > c.Length) Fail("there is no room to stop after the finish");
        foreach (float s in c.Checkpoints)
        {
            float yaw = MathX.Wrap180(c.YawAt(s));
            if (MathF.Abs(yaw) > 20f) Fail($"the checkpoint at {s:0} m faces {yaw:0}° away from the start heading");
            if (s < RouteLevelPlan.StartS + 20f || s > c.FinishS) Fail($"the checkpoint at {s:0} m is outside the course");
        }
        foreach (var row in c.Coins)
        {
            float last = row.S + (row.Count - 1) * row.Spacing;
            if (row.S < RouteLevelPlan.StartS + 10f || last > c.FinishS) Fail($"the coins at {row.S:0} m are outside the course");
            foreach (var h in c.Hazards)
            {
                if (!h.InLane) continue;
                for (int i = 0; i < row.Count; i++)
                {
                    float s = row.S + i * row.Spacing;
                    if (s < h.S - 1f || s > h.S + h.Length + 1f) continue;
                    if (MathF.Sign(c.DriveOffsetAt(s)) == (int)h.Side) Fail($"a coin at {s:0} m lies in the {h.Kind} at {h.S:0} m");
                }
            }
        }
        foreach (var h in c.Hazards)
            if (h.S < RouteLevelPlan.StartS + (h.InLane ? 40f : 10f) || h.S + h.Length > c.FinishS) Fail($"the {h.Kind} at {h.S:0} m is outside the course");
        foreach (float s in c.Stops)
            if (s < RouteLevelPlan.StartS + 10f || s > c.FinishS) Fail($"the stop at {s:0} m is outside the course");
        var lanes = c.LaneRequirements();
        for (int i = 1; i < lanes.Count; i++)
        {
            if (MathF.Abs(lanes[i].Offset - lanes[i - 1].Offset) < 0.01f) continue;
            if (lanes[i].From - lanes[i - 1].To < 28f)
                Fail($"the hazards at {lanes[i - 1].To:0} m and {lanes[i].From:0} m leave too little room to change lanes");
        }
    }
}
