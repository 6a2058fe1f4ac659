using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Route;

namespace BusBay.Game.Tests;

/// <summary>On a dark route the fail zones glow at their edges and the bus carries marker lights; by day neither.</summary>
public class NightMarkersTests
{
    [Fact]
    public void Every_fail_zone_of_the_storm_night_has_glowing_posts_along_it_and_the_bus_its_marker_lights()
    {
        var f = new RouteFixture(14);
        f.H.Seconds(0.5f);
        var markers = f.LevelRoot.GetComponent<NightMarkers>();
        Assert.NotNull(markers);
        var posts = f.LevelRoot.Find("NightReflectors")!.GetComponent<MeshRenderer>()!;
        Assert.Same(BusBay.Game.Content.Materials.Glow, posts.SharedMaterial);
        var verts = Array.ConvertAll(posts.Mesh!.Positions, p => posts.Transform.TransformPoint(p));
        // Each zone of the level (but the cars, which carry their own lamps) has a post within a metre of its box.
        int zones = 0;
        foreach (var zone in f.Zones("FailZones"))
        {
            if (zone.GetComponent<BoxCollider>() is not { } box) continue;
            zones++;
            var b = box.WorldBox;
            bool near = false;
            foreach (var p in verts)
            {
                var rel = p - b.Center;
                if (MathF.Abs(Vector3.Dot(rel, b.AxisX)) <= b.Half.X + 1f && MathF.Abs(Vector3.Dot(rel, b.AxisZ)) <= b.Half.Z + 1f) { near = true; break; }
            }
            Assert.True(near, $"{zone.Name} has no post by it");
        }
        Assert.True(zones > 0);
        Assert.NotNull(f.Bus.Find("NightMarkers"));
        Assert.True(f.Bus.Find("NightMarkers")!.GetComponent<MeshRenderer>()!.NeverSeeThrough);
    }

    [Fact]
    public void A_daylight_route_has_none()
    {
        var f = new RouteFixture(0);
        f.H.Seconds(0.5f);
        Assert.Null(f.LevelRoot.GetComponent<NightMarkers>());
        Assert.Null(f.Bus.Find("NightMarkers"));
    }
}
