using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;

namespace BusBay.Game.Tests;

/// <summary>The parking levels' third view keeps a clear sight of the bus where the hills, houses or trees of a level
/// stand by the road (what its see-through cone leaves out of the picture does not stand in the way).</summary>
public class ParkingViewCameraTests
{
    /// <summary>Where the third view sits when nothing is in its way: high behind the bus, off to its right.</summary>
    private static Vector3 OwnPlace(in RoadSample r) =>
        BusBay.Game.Parking.ParkingViewCamera.OwnPlace(r.Position, new Vector3(r.Direction.X, 0f, r.Direction.Y));

    private static bool InAny(IReadOnlyList<Obb> boxes, Vector3 p)
    {
        foreach (var b in boxes)
        {
            var rel = p - b.Center;
            bool inside = true;
            for (int i = 0; i < 3 && inside; i++) inside = MathF.Abs(Vector3.Dot(rel, b.Axis(i))) <= b.HalfOn(i);
            if (inside) return true;
        }
        return false;
    }

    /// <summary>What stands between the bus (a point over its middle) and the camera, if anything: a collider, the
    /// ground, or a drawn tree or house.</summary>
    /// <summary>What stands between the bus and the camera, if anything, that the view's see-through cone does not
    /// leave out of the picture.</summary>
    private static string? Obstruction(ParkingRun run, ParkingSight sight, Vector3 eye, Vector3 cam, in SeeThrough cone)
    {
        if (InAny(sight.Boxes, cam)) return $"the camera at {cam} stands inside a tree or a house";
        if (run.Scene.Physics.LineCast(eye, cam, out var hit, run.Body) && !cone.Contains(hit.Point)) return $"{hit.Collider.Owner.Name} stands in the view";
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            var p = Vector3.Lerp(eye, cam, t);
            if (sight.Ground.Height(p.X, p.Z) >= p.Y && !cone.Contains(p)) return $"the ground rises over the sight line at {p}";
        }
        var dir = Vector3.Normalize(cam - eye);
        float length = Vector3.Distance(eye, cam);
        foreach (var b in sight.Boxes)
            if (b.Raycast(eye, dir, length, out float d, out _) && !cone.Contains(eye + dir * d)) return $"a tree or a house at {b.Center} stands in the view";
        return null;
    }

    private static SeeThrough Cone(SceneObject camera) => camera.GetComponent<Camera>()!.SeeThrough;

    private static Vector3 Eye(in RoadSample r) => r.Position + new Vector3(r.Direction.X, 0f, r.Direction.Y) * 3f + new Vector3(0f, 2.7f, 0f);

    private static void Put(ParkingRun run, in RoadSample r)
    {
        run.Bus.Transform.Rotation = MathX.Euler(0f, r.Yaw, 0f);
        run.Bus.Transform.Position = r.Position;
    }

    [Theory]
    [InlineData(3)]   // the road runs along hillsides
    [InlineData(8)]
    [InlineData(6)]   // trees and houses by the road
    [InlineData(16)]
    public void The_third_view_next_to_a_hill_or_a_tree_keeps_a_clear_line_to_the_bus(int level)
    {
        var run = new ParkingRun(level, frameTime: 1f / 30f);
        var sight = run.LevelRoot.Find("SightScenery")!.GetComponent<ParkingSight>()!;
        var road = run.Layout.Road;
        run.Body.IsKinematic = true;
        run.GamePlay.Camera();
        run.GamePlay.Camera();
        var side = run.Harness.Object("SideCamera");
        var view = side.GetComponent<BusBay.Game.Parking.ParkingViewCamera>()!;
        Assert.True(side.ActiveSelf);

        // High over the road, the view's own place stays clear of the level's hills, trees and houses; where something
        // does stand in it (here a block put there), the view films from somewhere else, and sees the bus.
        int at = (run.Layout.Poses[0] + run.Layout.Poses[4]) / 2;
        Put(run, road[at]);
        run.Harness.Seconds(1f);
        Assert.Equal(0, view.Place);
        var block = run.Scene.CreateObject("Block", OwnPlace(road[at]));
        block.IsStatic = true;
        block.AddComponent(new BoxCollider { Size = new Vector3(8f, 8f, 8f) });
        run.Harness.Seconds(1f);
        Assert.NotEqual(0, view.Place);
        Assert.Null(Obstruction(run, sight, Eye(road[at]), side.Transform.Position, Cone(side)));
        block.Destroy();
        run.Harness.Step();

        // ... and so all along the road.
        for (int i = run.Layout.Poses[0] + 5; i < run.Layout.Poses[4]; i += 3)
        {
            Put(run, road[i]);
            run.Harness.Seconds(0.5f);
            string? what = Obstruction(run, sight, Eye(road[i]), side.Transform.Position, Cone(side));
            Assert.True(what is null, $"level {level}, the bus at {road[i].Position}: {what}");
        }
    }
}
