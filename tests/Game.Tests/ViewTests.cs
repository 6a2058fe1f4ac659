using System.Text;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Parking;
using BusBay.Game.Props;
using Xunit.Abstractions;

namespace BusBay.Game.Tests;

/// <summary>
/// The views keep the bus in sight. Along the autopilot's drive of every level, sampled every half second, the
/// level's three views (the chase rig, the bird's-eye view and the side view, all looked through at once) are
/// checked: in each, the bus's middle and its top corners are in the picture with nothing drawn between the camera
/// and them (what the view's see-through cone leaves out does not count) in at least 99 % of the samples; no camera
/// ever stands inside the ground, a house, a tree or anything solid; and the bird's-eye view has the whole bus in its
/// picture at every sample, in a 4:3 window and a 21:9 one alike. The moments a cut-in camera holds the picture are
/// left out.
/// </summary>
public class ViewTests(ITestOutputHelper output)
{
    private static readonly string[] Names = { "chase", "bird's-eye", "side" };

    public static TheoryData<int> ParkingLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= 20; level++) data.Add(level);
        return data;
    }

    public static TheoryData<int> RouteLevelIndices()
    {
        var data = new TheoryData<int>();
        for (int level = 0; level < LevelCatalog.Game.RouteCount; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(ParkingLevels))]
    public void Parking_views_keep_the_bus_in_sight_along_the_drive(int level)
    {
        var run = new ParkingRun(level, frameTime: 1f / 30f);
        var views = new[] { run.Harness.Object("ChaseCamera"), run.Harness.Object("HighCamera"), run.Harness.Object("SideCamera") };
        foreach (var v in views) v.SetActive(true);
        run.StartAutopilot();
        Drive(run.Scene, run.Bus, views, () => run.Harness.Stored(BusBay.Game.State.Keys.ParkingLevel(level)) == 1,
            () => run.Harness.Step(15), 400f, run.App.Clock, "parking level " + level);
    }

    [Theory]
    [MemberData(nameof(RouteLevelIndices))]
    public void Route_views_keep_the_bus_in_sight_along_the_drive(int level)
    {
        var f = new RouteFixture(level, coins: 25);
        f.H.FrameTime = 1f / 30f;
        var views = new[] { f.H.Object("VehicleCamera"), f.H.Object("HighCamera"), f.H.Object("SideCamera") };
        foreach (var v in views) v.SetActive(true);
        f.H.Object("GameController").AddComponent(new RouteAutopilot { controller = f.Gp });
        Drive(f.H.Scene, f.Bus, views, () => f.Gp.completePanel.ActiveSelf || f.Gp.chancePanel.ActiveSelf || f.Gp.failPanel.ActiveSelf,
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

    private void Drive(Scene scene, SceneObject bus, SceneObject[] views, Func<bool> done, Action halfSecond, float seconds, Clock clock, string level)
    {
        var probe = new ViewProbe(scene, bus);
        var drawn = new DrawnGeometry(scene);
        var cutIns = new List<CamActive>();
        foreach (var o in scene.AllObjects) if (o.GetComponent<CamActive>() is { } ca) cutIns.Add(ca);
        var cameras = Array.ConvertAll(views, v => v.GetComponent<Camera>()!);
        var seen = new int[views.Length];
        var misses = new StringBuilder[views.Length];
        for (int v = 0; v < views.Length; v++) misses[v] = new StringBuilder();
        var faults = new StringBuilder();
        int samples = 0;
        double end = clock.GameTime + seconds;
        while (!done() && clock.GameTime < end)
        {
            halfSecond();
            if (cutIns.Exists(c => c.Cam is { } cam && cam.ActiveSelf)) continue;
            samples++;
            var points = probe.BusPoints().ToArray();
            for (int v = 0; v < views.Length; v++)
            {
                var camera = cameras[v];
                var eye = camera.Transform.Position;
                if (probe.Inside(eye) is { } inside && faults.Length < 3000)
                    faults.Append($"{clock.GameTime:0.0} s: the {Names[v]} camera at {eye} stands inside {inside}; ");
                string? why = null;
                foreach (var p in points)
                {
                    if (v == 1 && (!ViewProbe.InPicture(camera, p, 4f / 3f) || !ViewProbe.InPicture(camera, p, 21f / 9f)))
                    {
                        if (faults.Length < 3000) faults.Append($"{clock.GameTime:0.0} s: {p} is out of the bird's-eye picture; ");
                    }
                    if (!ViewProbe.InPicture(camera, p, 16f / 9f)) { why ??= "out of the picture"; continue; }
                    if (drawn.Blocking(eye, p, camera.SeeThrough) is { } what) why ??= what + " in the way";
                }
                if (why is null) seen[v]++;
                else if (misses[v].Length < 1500) misses[v].Append($"{clock.GameTime:0.0} s: {why}; ");
            }
        }
        Assert.True(done(), $"{level}: the drive did not end");
        Assert.True(samples > 20, $"{level}: only {samples} samples");
        var report = new StringBuilder();
        bool ok = faults.Length == 0;
        for (int v = 0; v < views.Length; v++)
        {
            report.Append($"{level}, {Names[v]}: {seen[v]}/{samples} in sight; ");
            if (seen[v] < 0.99f * samples) { ok = false; report.Append(misses[v]); }
            report.AppendLine();
        }
        output.WriteLine(report.ToString());
        Assert.True(ok, report.Append(faults).ToString());
    }
}
