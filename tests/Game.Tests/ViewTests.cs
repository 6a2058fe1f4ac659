using System.Text;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Parking;
using BusBay.Game.Props;

namespace BusBay.Game.Tests;

/// <summary>
/// The bird's-eye view frames the whole bus: along the autopilot's drive of every level, sampled every half second,
/// the bus's middle and its top corners are in the view's picture at every sample, in a 4:3 window and in a 21:9 one
/// alike, and the camera never stands inside the ground, a house, a tree or anything solid. The moments a cut-in
/// camera holds the picture are left out.
/// </summary>
public class ViewTests
{
    public static TheoryData<int> ParkingLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= 20; level++) data.Add(level);
        return data;
    }

    public static TheoryData<int> RouteLevelIndices()
    {
        var data = new TheoryData<int>();
        for (int level = 0; level < RouteLevels.Count; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(ParkingLevels))]
    public void The_parking_birds_eye_view_frames_the_whole_bus_along_the_drive(int level)
    {
        var run = new ParkingRun(level, frameTime: 1f / 30f);
        var view = run.Harness.Object("HighCamera");
        // The view is looked through all along, while the chase rig still draws.
        view.SetActive(true);
        run.StartAutopilot();
        Drive(run.Scene, new ViewProbe(run.Scene, run.Bus), view, () => run.Harness.Stored(BusBay.Game.State.Keys.ParkingLevel(level)) == 1,
            () => run.Harness.Step(15), 400f, run.App.Clock, "parking level " + level);
    }

    [Theory]
    [MemberData(nameof(RouteLevelIndices))]
    public void The_route_birds_eye_view_frames_the_whole_bus_along_the_drive(int level)
    {
        var f = new RouteFixture(level, coins: 25);
        f.H.FrameTime = 1f / 30f;
        var view = f.H.Object("HighCamera");
        view.SetActive(true);
        f.H.Object("GameController").AddComponent(new RouteAutopilot { controller = f.Gp });
        Drive(f.H.Scene, new ViewProbe(f.H.Scene, f.Bus), view, () => f.Gp.completePanel.ActiveSelf || f.Gp.chancePanel.ActiveSelf || f.Gp.failPanel.ActiveSelf,
            () => f.H.Step(15), 240f, f.App.Clock, "route level " + level);
    }

    [Fact]
    public void Near_the_bay_the_birds_eye_view_widens_to_take_the_bay_in()
    {
        var run = new ParkingRun(12, frameTime: 1f / 30f);
        var view = run.Harness.Object("HighCamera");
        run.GamePlay.Camera();
        Assert.True(view.ActiveSelf);
        var eye = view.GetComponent<BirdsEyeCamera>()!;
        var camera = view.GetComponent<Camera>()!;
        run.Harness.Seconds(1f);
        float open = eye.Distance;

        // All three checkpoints passed, the bus on the road 30 m short of the bay, facing it.
        for (int c = 1; c <= 3; c++) run.Touch(run.Gate(c));
        Assert.Equal(3, Parkingg.counterCheckPoint);
        var road = run.Layout.Road;
        var bay = run.Layout.ParkingSpot.Center;
        int at = road.Length - 1;
        while (at > 0 && System.Numerics.Vector3.Distance(road[at].Position, bay) < 30f) at--;
        run.Body.IsKinematic = true;
        run.Bus.Transform.Rotation = MathX.Euler(0f, road[at].Yaw, 0f);
        run.Bus.Transform.Position = road[at].Position;
        run.Harness.Seconds(2f);

        Assert.True(eye.Distance > open + 5f, $"the view stayed at {eye.Distance} m (open road {open} m)");
        Assert.True(ViewProbe.InPicture(camera, bay, 4f / 3f), "the bay is in the picture");
        var probe = new ViewProbe(run.Scene, run.Bus);
        foreach (var p in probe.BusPoints()) Assert.True(ViewProbe.InPicture(camera, p, 4f / 3f), "the bus is in the picture");
    }

    private static void Drive(Scene scene, ViewProbe probe, SceneObject view, Func<bool> done, Action halfSecond, float seconds, Clock clock, string level)
    {
        var camera = view.GetComponent<Camera>()!;
        var cutIns = new List<CamActive>();
        foreach (var o in scene.AllObjects) if (o.GetComponent<CamActive>() is { } ca) cutIns.Add(ca);
        var faults = new StringBuilder();
        int samples = 0;
        double end = clock.GameTime + seconds;
        while (!done() && clock.GameTime < end)
        {
            halfSecond();
            if (cutIns.Exists(c => c.Cam is { } cam && cam.ActiveSelf)) continue;
            samples++;
            var eye = camera.Transform.Position;
            if (probe.Inside(eye) is { } inside && faults.Length < 2000)
                faults.Append($"{clock.GameTime:0.0} s: the camera at {eye} stands inside {inside}; ");
            foreach (var p in probe.BusPoints())
            {
                if (ViewProbe.InPicture(camera, p, 4f / 3f) && ViewProbe.InPicture(camera, p, 21f / 9f)) continue;
                if (faults.Length < 2000) faults.Append($"{clock.GameTime:0.0} s: {p} is out of the picture; ");
                break;
            }
        }
        Assert.True(done(), $"{level}: the drive did not end");
        Assert.True(samples > 20, $"{level}: only {samples} samples");
        Assert.True(faults.Length == 0, $"{level}: {faults}");
    }
}
