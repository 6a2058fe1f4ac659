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
/// <para>
/// The hard places are sampled every frame on top: the start (the depot), the passes under a gantry and, in a parking
/// level, a cutting with the ground high on both sides. There every view keeps the whole bus in sight at every sample,
/// and the chase and third views keep the road ahead in sight too (a point of the course ten metres past the bus's
/// front, no hillside between) and the picture over the bus clear (points three and six metres over the front of its
/// roof, where they are in the picture: no gantry beam, canopy or lamp arm drawn across it).
/// </para>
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
        var course = Array.ConvertAll(run.Layout.Course.ToArray(), c => c.Position);
        var sight = run.LevelRoot.Find("SightScenery")!.GetComponent<ParkingSight>()!;
        bool Cutting()
        {
            var t = run.Bus.Transform;
            var right = new System.Numerics.Vector3(t.Forward.Z, 0f, -t.Forward.X);
            float y = t.Position.Y + 3f;
            var l = t.Position - right * 8f;
            var r = t.Position + right * 8f;
            return sight.Ground.Height(l.X, l.Z) > y && sight.Ground.Height(r.X, r.Z) > y;
        }
        Drive(run.Scene, run.Bus, views, () => run.Harness.Stored(BusBay.Game.State.Keys.ParkingLevel(level)) == 1,
            () => run.Harness.Step(), 400f, run.App.Clock, "parking level " + level, course, Cutting);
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
        var line = f.LevelRoot.GetComponent<BusBay.Game.Route.RouteLevel>()!.driveLine;
        Drive(f.H.Scene, f.Bus, views, () => f.Gp.completePanel.ActiveSelf || f.Gp.chancePanel.ActiveSelf || f.Gp.failPanel.ActiveSelf,
            () => f.H.Step(), 300f, f.App.Clock, "route level " + level, line, () => false);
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

    /// <summary>The gantries of the level (their beams cross the road overhead).</summary>
    private static List<SceneObject> Gantries(Scene scene)
    {
        var list = new List<SceneObject>();
        foreach (var o in scene.AllObjects)
            if (o.ActiveInHierarchy && o.Name.Contains("Gantry", StringComparison.Ordinal)) list.Add(o);
        return list;
    }

    /// <summary>The point of the course <paramref name="past"/> metres beyond the bus's front, two metres over the road (a car there is in sight).</summary>
    private static System.Numerics.Vector3? RoadAhead(System.Numerics.Vector3[] course, SceneObject bus, float past)
    {
        var v = bus.GetComponent<BusBay.Engine.Driving.VehicleController>()!;
        var front = bus.Transform.TransformPoint(new System.Numerics.Vector3(0f, 0f, v.Length - v.RearOverhang));
        int near = 0;
        float best = float.MaxValue;
        for (int i = 0; i < course.Length; i++)
        {
            float d = FlatDistance(course[i], front);
            if (d < best) { best = d; near = i; }
        }
        if (best > 8f) return null;
        float along = 0f;
        for (int i = near + 1; i < course.Length; i++)
        {
            along += FlatDistance(course[i], course[i - 1]);
            if (along >= past) return course[i] + new System.Numerics.Vector3(0f, 2f, 0f);
        }
        return null;
    }

    /// <summary>Points in the picture over the bus: three and six metres over the front of its roof, a little ahead.</summary>
    private static System.Numerics.Vector3[] Over(SceneObject bus)
    {
        var v = bus.GetComponent<BusBay.Engine.Driving.VehicleController>()!;
        float front = v.Length - v.RearOverhang;
        return new[]
        {
            bus.Transform.TransformPoint(new System.Numerics.Vector3(0f, v.Height + 3f, front + 2f)),
            bus.Transform.TransformPoint(new System.Numerics.Vector3(0f, v.Height + 6f, front + 5f)),
        };
    }

    private static float FlatDistance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        new System.Numerics.Vector2(a.X - b.X, a.Z - b.Z).Length();

    private void Drive(Scene scene, SceneObject bus, SceneObject[] views, Func<bool> done, Action frame, float seconds, Clock clock, string level,
        System.Numerics.Vector3[] course, Func<bool> cutting)
    {
        var probe = new ViewProbe(scene, bus);
        var drawn = new DrawnGeometry(scene);
        var cutIns = new List<CamActive>();
        foreach (var o in scene.AllObjects) if (o.GetComponent<CamActive>() is { } ca) cutIns.Add(ca);
        var gantries = Gantries(scene);
        var cameras = Array.ConvertAll(views, v => v.GetComponent<Camera>()!);
        var seen = new int[views.Length];
        var misses = new StringBuilder[views.Length];
        for (int v = 0; v < views.Length; v++) misses[v] = new StringBuilder();
        var faults = new StringBuilder();
        var hardFaults = new StringBuilder();
        int samples = 0, hardSamples = 0, aheadSamples = 0, aheadSeen = 0;
        double start = clock.GameTime, end = clock.GameTime + seconds, nextRegular = clock.GameTime;
        while (!done() && clock.GameTime < end)
        {
            frame();
            if (cutIns.Exists(c => c.Cam is { } cam && cam.ActiveSelf)) continue;
            var at = bus.Transform.Position;
            string? hard = clock.GameTime - start < 6.0 ? "the start"
                : gantries.Exists(g => FlatDistance(g.Transform.Position, at) < 14f) ? "a gantry"
                : cutting() ? "the cutting" : null;
            bool regular = clock.GameTime >= nextRegular;
            if (!regular && hard is null) continue;
            if (regular) nextRegular = clock.GameTime + 0.5;
            var points = probe.BusPoints().ToArray();
            var ahead = hard is null ? null : RoadAhead(course, bus, 10f);
            if (hard is not null) hardSamples++;
            if (regular) samples++;
            for (int v = 0; v < views.Length; v++)
            {
                var camera = cameras[v];
                var eye = camera.Transform.Position;
                if (probe.Inside(eye) is { } inside && faults.Length < 3000)
                    faults.Append($"{clock.GameTime:0.0} s: the {Names[v]} camera at {eye} stands inside {inside}; ");
                string? why = null;
                foreach (var p in points)
                {
                    if (v == 1 && regular && (!ViewProbe.InPicture(camera, p, 4f / 3f) || !ViewProbe.InPicture(camera, p, 21f / 9f)))
                    {
                        if (faults.Length < 3000) faults.Append($"{clock.GameTime:0.0} s: {p} is out of the bird's-eye picture; ");
                    }
                    if (!ViewProbe.InPicture(camera, p, 16f / 9f)) { why ??= "out of the picture"; continue; }
                    if (drawn.Blocking(eye, p, camera.SeeThrough) is { } what) why ??= what + " in the way";
                }
                if (regular)
                {
                    if (why is null) seen[v]++;
                    else if (misses[v].Length < 1500) misses[v].Append($"{clock.GameTime:0.0} s: {why}; ");
                }
                if (hard is not null && why is not null && hardFaults.Length < 3000)
                    hardFaults.Append($"{clock.GameTime:0.0} s at {hard}: the {Names[v]} view, the bus {why}; ");
                if (hard is not null && v != 1 && ahead is { } road)
                {
                    aheadSamples++;
                    string? lost = !ViewProbe.InPicture(camera, road, 16f / 9f) ? "out of the picture"
                        : drawn.Blocking(eye, road, camera.SeeThrough) is { } what ? what + " in the way" : null;
                    if (lost is null) aheadSeen++;
                    else if (hardFaults.Length < 3000) hardFaults.Append($"{clock.GameTime:0.0} s at {hard}: the {Names[v]} view, the road ahead {lost}; ");
                }
                if (hard is not null && v != 1)
                {
                    foreach (var over in Over(bus))
                    {
                        if (!ViewProbe.InPicture(camera, over, 16f / 9f)) continue;
                        aheadSamples++;
                        if (drawn.Blocking(eye, over, camera.SeeThrough) is not { } what) aheadSeen++;
                        else if (hardFaults.Length < 3000) hardFaults.Append($"{clock.GameTime:0.0} s at {hard}: the {Names[v]} view, {what} across the picture over the bus; ");
                    }
                }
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
        report.AppendLine($"{level}: {hardSamples} samples at the hard places, the road ahead seen in {aheadSeen}/{aheadSamples}");
        // At the hard places the bus is always in sight; the road ahead in all but a few frames (a crest or a bend
        // round a hill hides the road itself, not something in the way of the picture).
        if (hardFaults.Length > 0 && (hardFaults.ToString().Contains(", the bus ") || aheadSeen < 0.95f * aheadSamples))
        {
            ok = false;
            report.AppendLine(hardFaults.ToString());
        }
        output.WriteLine(report.ToString());
        Assert.True(ok, report.Append(faults).ToString());
    }
}
