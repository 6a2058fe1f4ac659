/*
 * Builds the catalogue's levels in bare scenes, without running frames, and inspects what
 * PropsPlacement puts into them. A chase camera rig is created before the props, because the
 * cut-ins are checked to refer to it right after placement. The geometry tests compare the solid
 * colliders with the road and count props over all levels, so a placement that quietly yields
 * nothing also fails. The last test leaves the rig out and expects the cut-ins to be missing.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;
using BusBay.Game.Parking;
using BusBay.Game.Props;

namespace BusBay.Game.Tests;

public class PropsPlacementTests
{
    private static SceneObject ChaseRig(Scene scene)
    {
        var rig = scene.CreateObject("ChaseCamera");
        rig.AddComponent(new Camera());
        rig.AddComponent(new ChaseCamera());
        return rig;
    }

    /// <summary>
    /// Triggers are dropped because a bus can drive through them; only the remaining boxes could
    /// block the road.
    /// </summary>
    private static List<BoxCollider> Solids(SceneObject group)
    {
        var all = new List<BoxCollider>();
        group.GetComponentsInChildren(all);
        all.RemoveAll(c => c.IsTrigger);
        return all;
    }

    private static List<T> All<T>(SceneObject group) where T : class
    {
        var list = new List<T>();
        group.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>The space a bus drives through over a road box: its footprint, from the slab up to 5 m.</summary>
    private static Obb Corridor(LevelBox slab)
    {
        // The slab's own up direction is used, so the corridor leans with a sloped road.
        var up = Vector3.Transform(MathX.Up, slab.Rotation);
        // The sizes are half extents. The box is centred 2.5 m above the slab's centre and reaches
        // 2.6 m each way, so it spans from 0.1 m below that centre to 5.1 m above it. The 0.05 m
        // taken off each side keeps a prop that just touches the road's edge from counting as an
        // overlap.
        return new Obb(slab.Center + up * 2.5f, slab.Rotation, new Vector3(slab.Size.X * 0.5f - 0.05f, 2.6f, slab.Size.Z * 0.5f));
    }

    [Fact]
    public void Parking_props_stay_off_the_road_and_every_cut_in_switches_the_chase_camera()
    {
        var scene = new Scene("parking");
        var rig = ChaseRig(scene);
        int depots = 0, gantries = 0, cutIns = 0;
        float tallest = 0f;
        for (int b = 0; b < BusModels.Count; b++) tallest = MathF.Max(tallest, BusModels.Dimensions(b).Height);
        // The levels all go into the same scene, each under its own root, and share the one rig
        // created above.
        for (int level = 1; level <= LevelCatalog.Game.ParkingCount; level++)
        {
            var layout = LevelCatalog.Game.ParkingLayout(level);
            var root = scene.CreateObject("lv" + level);
            ParkingLevelBuilder.Build(scene, root, layout);
            var props = PropsPlacement.Parking(root, layout);
            Assert.True(props.IsStatic);
            Assert.True(props.ChildCount >= 2, $"level {level} got {props.ChildCount} props");
            foreach (var solid in Solids(props))
                foreach (var slab in layout.Slabs)
                    Assert.False(Obb.Overlap(solid.WorldBox, Corridor(slab)),
                        $"level {level}: {solid.Owner.Parent?.Name}/{solid.Owner.Name} stands on the road at {solid.WorldBox.Center}");
            foreach (var cut in All<CamActive>(props))
            {
                Assert.Same(rig, cut.vehicleCam);
                Assert.False(cut.Cam!.ActiveSelf);
                cutIns++;
            }
            foreach (var swap in All<Chk_Lights>(props))
            {
                // Before the bus arrives the low lights are on and the high ones off; the swap
                // turns this round later.
                Assert.True(swap.Low!.ActiveSelf);
                Assert.False(swap.High!.ActiveSelf);
                depots++;
            }
            foreach (var anim in All<Animation>(props))
            {
                // Hanging plates clear the tallest bus with room to spare.
                var low = anim.Owner.Transform.Position - new Vector3(0f, 1.85f, 0f);
                // The highest road point near the plate is the one that matters. If no point lies
                // within a road width, the value stays at its minimum and the clearance check is
                // skipped, as the plate does not hang over the road.
                float road = float.MinValue;
                foreach (var r in layout.Road)
                    if (Vector2.Distance(new Vector2(r.Position.X, r.Position.Z), new Vector2(low.X, low.Z)) < layout.RoadWidth)
                        road = MathF.Max(road, r.Position.Y);
                // For a bus 3 m tall the plate's low point, taken as 1.85 m below its pivot, must
                // be more than 3.4 m above the road.
                if (road > float.MinValue)
                    Assert.True(low.Y - road > tallest + 0.4f, $"level {level}: a plate hangs {low.Y - road:0.0} m over the road, the tallest bus is {tallest:0.0} m");
                gantries++;
            }
        }
        Assert.True(depots >= 4, $"{depots} depots");
        Assert.True(cutIns >= 4, $"{cutIns} cut-ins");
        Assert.True(gantries >= 30, $"{gantries} swinging plates");
    }

    [Fact]
    public void Route_props_stay_off_the_roads_hide_coin_groups_and_leave_room_that_the_scenery_respects()
    {
        int coinGroups = 0, swaps = 0, cutIns = 0;
        for (int i = 0; i < LevelCatalog.Game.RouteCount; i++)
        {
            var plan = LevelCatalog.Game.Routes[i];
            var scene = new Scene("route" + i);
            var rig = ChaseRig(scene);
            var course = plan.Layout();
            var root = scene.CreateObject("Level");
            var map = new RoadMap();
            RouteRoads.Build(course, plan.Look, new RouteMeshes("r"), root, map);
            // Placement marks the props' own spots as taken in the first map, so that map would
            // report every prop as blocked. A second build of the same course gives a map that
            // holds roads alone.
            var roadsOnly = new RoadMap();
            RouteRoads.Build(course, plan.Look, new RouteMeshes("r2"), scene.CreateObject("Check"), roadsOnly);
            var props = PropsPlacement.Route(root, plan, course, map);

            foreach (var solid in Solids(props))
            {
                solid.WorldBox.Bounds(out var min, out var max);
                var c = solid.WorldBox.Center;
                // Every corner of the footprint is off every road.
                foreach (var p in new[] { new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), new Vector2(min.X, max.Z), new Vector2(max.X, min.Z) })
                {
                    // The corner is pulled a tenth of the way towards the centre, so a box whose
                    // edge merely touches a road passes: a corner 2 m out is tested at 1.8 m.
                    // Tunnel and depot walls are exempt by name.
                    var q = Vector3.Lerp(c, new Vector3(p.X, c.Y, p.Y), 0.9f);
                    Assert.True(roadsOnly.IsClear(q.X, q.Z, 0f, -0.2f) || solid.Owner.Name.StartsWith("TunnelWall") || solid.Owner.Name.StartsWith("DepotWall"),
                        $"{plan.Title}: {solid.Owner.Parent?.Name}/{solid.Owner.Name} stands on a road at {q}");
                }
            }
            foreach (var reveal in All<Coins_Generate>(props))
            {
                var coins = new List<SceneObject>();
                foreach (var o in reveal.CoinsGroup!.Children) if (o.Tag == "Coin") coins.Add(o);
                // Only direct children of the group tagged Coin are counted, and the group itself
                // has to start hidden so that there is something to reveal.
                Assert.Equal(5, coins.Count);
                Assert.False(reveal.CoinsGroup.ActiveSelf);
                coinGroups++;
            }
            foreach (var cut in All<CamActive>(props)) { Assert.Same(rig, cut.vehicleCam); cutIns++; }
            swaps += All<Chk_Lights>(props).Count;
            // The scenery asks the map before it builds: the spots of the props are no longer free.
            foreach (var part in All<MeshRenderer>(props))
            {
                // Only pieces directly under a Tunnel or Depot are looked at, and the parent's
                // position is tested, not that of the piece.
                if (part.Owner.Parent?.Name is not ("Tunnel" or "Depot")) continue;
                var at = part.Owner.Parent.Transform.Position;
                Assert.False(map.IsClear(at.X, at.Z, 2f), $"{plan.Title}: the scenery may build into the {part.Owner.Parent.Name}");
            }
        }
        // The totals allow for routes without a given prop: 10 routes need at least 9 coin groups,
        // 5 cut-ins and 4 light swaps.
        Assert.True(coinGroups >= LevelCatalog.Game.RouteCount - 1, $"{coinGroups} coin groups");
        Assert.True(cutIns >= LevelCatalog.Game.RouteCount / 2, $"{cutIns} cut-ins");
        Assert.True(swaps >= 4, $"{swaps} light swaps");
    }

    [Fact]
    public void Without_a_chase_camera_the_levels_get_no_cut_in_and_nothing_fails()
    {
        var scene = new Scene("parking");
        var layout = LevelCatalog.Game.ParkingLayout(2);
        var root = scene.CreateObject("lv2");
        ParkingLevelBuilder.Build(scene, root, layout);
        var props = PropsPlacement.Parking(root, layout);
        Assert.Empty(All<CamActive>(props));
        // Swinging plates must still be there; otherwise an empty placement would satisfy the
        // check above as well.
        Assert.NotEmpty(All<Animation>(props));
    }
}
