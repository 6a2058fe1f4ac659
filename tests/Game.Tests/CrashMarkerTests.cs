using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Props;

namespace BusBay.Game.Tests;

/// <summary>The crash marker: while a crash panel is up, a flashing outline stands round the zone the bus touched and
/// a camera of its own frames it beside the panel; the zone itself is left as the rules leave it.</summary>
public class CrashMarkerTests
{
    /// <summary>The point's place across the picture, -1 (left edge) to 1 (right edge), in a window of that shape;
    /// NaN behind the camera.</summary>
    private static float Across(Camera camera, Vector3 p, float aspect)
    {
        var t = camera.Transform;
        var local = Vector3.Transform(p - t.Position, Quaternion.Inverse(t.Rotation));
        if (local.Z <= camera.Near) return float.NaN;
        float tanV = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);
        return local.X / (local.Z * tanV * aspect);
    }

    private static float Up(Camera camera, Vector3 p)
    {
        var t = camera.Transform;
        var local = Vector3.Transform(p - t.Position, Quaternion.Inverse(t.Rotation));
        return local.Y / (local.Z * MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f));
    }

    /// <summary>The bus's corners and the zone's centre lie in the picture, right of the side card (which covers the
    /// left 43 % of a 4:3 or 16:9 window).</summary>
    private static void AssertFramed(Scene scene, SceneObject bus, Vector3 zone)
    {
        var camera = scene.RenderCamera!;
        Assert.Equal("CrashCamera", camera.Owner.Name);
        var probe = new ViewProbe(scene, bus);
        foreach (float aspect in new[] { 4f / 3f, 16f / 9f })
        {
            foreach (var p in probe.BusPoints())
            {
                float x = Across(camera, p, aspect);
                Assert.InRange(x, -0.1f, 1f);
                Assert.InRange(Up(camera, p), -1f, 1f);
            }
            Assert.InRange(Across(camera, zone, aspect), -0.1f, 1f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void A_parking_crash_outlines_the_fence_touched_and_frames_it_until_the_continue(int level)
    {
        var run = new ParkingRun(level, store: s => s.SetInt("TotalScore", 60));
        var marker = run.Harness.Script<CrashMarker>();
        run.Harness.Seconds(0.5f);
        Assert.False(marker.Showing);
        run.CrashIntoFence();
        run.Harness.Step();
        Assert.True(run.GamePlay.Coin_Info_Panel.ActiveSelf);
        Assert.True(marker.Showing);
        // The outline stands on a fail zone that the bus touches.
        var touched = run.Blocking().Where(c => c.Owner.Tag == "Failed").Select(c => c.WorldBox.Center).ToList();
        Assert.Contains(marker.Zone.Center, touched);
        AssertFramed(run.Scene, run.Bus, marker.Zone.Center);

        // It flashes.
        var colours = new HashSet<float>();
        var look = marker.outline.GetComponent<MeshRenderer>()!;
        for (int i = 0; i < 12; i++) { run.Harness.Step(); colours.Add(MathF.Round(look.DrawnMaterial.Color.G, 2)); }
        Assert.True(colours.Count > 4);

        // Paying to go on takes the marker and its camera away: the chase rig draws again.
        run.Click("CheckPoints.Spent_Coins");
        run.Harness.Step();
        Assert.False(marker.Showing);
        Assert.Equal("ChaseCamera", run.Scene.RenderCamera!.Owner.Name);
    }

    [Fact]
    public void A_route_crash_marks_the_zone_that_stays_switched_off_through_the_chance_and_the_fail()
    {
        var f = new RouteFixture(2, coins: 0);
        var marker = f.H.Script<CrashMarker>();
        f.H.Seconds(0.5f);
        var zone = f.Zones("FailZones").First(z => z.GetComponent<BoxCollider>() is { IsTrigger: true });
        var box = zone.GetComponent<BoxCollider>()!.WorldBox;
        f.DriveUpTo(zone);
        Assert.False(zone.ActiveSelf);
        Assert.True(f.Gp.chancePanel.ActiveSelf);
        f.H.Step();
        Assert.True(marker.Showing);
        Assert.Equal(box.Center, marker.Zone.Center);
        AssertFramed(f.H.Scene, f.Bus, box.Center);

        // No coins: the less-coins card, then the fail card; the marker stays, the zone stays off.
        f.H.Press("GamePlayNew.ResetPosition");
        Assert.True(f.Gp.lessCoinsPanel.ActiveSelf);
        Assert.True(marker.Showing);
        f.H.Press("GamePlayNew.NotNow");
        Assert.False(marker.Showing); // the advertisement overlay comes first
        Assert.True(f.H.StepUntil(() => f.Gp.failPanel.ActiveSelf, 5f));
        f.H.Step();
        Assert.True(marker.Showing);
        Assert.False(zone.ActiveSelf);
        Assert.Equal(box.Center, marker.Zone.Center);
    }

    [Fact]
    public void The_crash_camera_is_in_no_camera_list_and_carries_no_camera_tag()
    {
        var run = new ParkingRun(1);
        var view = run.Harness.Object("CrashCamera");
        Assert.DoesNotContain(view, run.GamePlay.cameras);
        Assert.NotEqual("MainCamera", view.Tag);
        var f = new RouteFixture(0);
        var routeView = f.H.Object("CrashCamera");
        Assert.DoesNotContain(routeView, f.Gp.Cam);
        Assert.NotEqual("MainCamera", routeView.Tag);
    }
}
