/*
 * Turns a finished ParkingLevelLayout into objects under a root that already belongs to a scene.
 * BuildLevel runs Build, then adds bend signs and props; Build hangs the drawn meshes first and
 * the colliders after them. What is seen and what the bus touches are separate objects: slabs,
 * fail zones and gates are boxes without a mesh, and they match the drawn road only because both
 * come from the same layout. Tags on the boxes tell the zones apart.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Parking;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// Puts one parking level into a scene under its root: the drawn road, car park and scenery (a few merged meshes),
/// the solid road slabs, the fail zones, the checkpoint gates, the coins and the final parking spot.
/// </summary>
public static class ParkingLevelBuilder
{
    /// <summary>Tag of the solid slabs the bus drives on.</summary>
    public const string RoadTag = "Road";

    /// <summary>
    /// Built when the first coin asks for it and then shared by the coins of every level; the lock
    /// mode lets one thread build while others wait.
    /// </summary>
    private static readonly Lazy<Mesh> CoinMesh = new(BuildCoinMesh, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material> CoinMaterial = new(() => new Material("coin", Rgba.White) { Emission = new Rgba(0.35f, 0.28f, 0.05f) },
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Builds level <paramref name="layout"/> under its <paramref name="root"/>, drawn meshes included.</summary>
    public static void Build(Scene scene, SceneObject root, ParkingLevelLayout layout)
    {
        root.IsStatic = true;
        AddArt(root, layout);
        AddContents(root, layout);
    }

    /// <summary>Builds a level of the parking scene: the level itself and its props.</summary>
    public static void BuildLevel(SceneObject root, ParkingLevelLayout layout)
    {
        Build(root.Scene, root, layout);
        BendSigns.Add(root, layout);
        PropsPlacement.Parking(root, layout);
    }

    private static void AddContents(SceneObject root, ParkingLevelLayout layout)
    {
        var slabs = Group(root, "RoadSlabs");
        int i = 0;
        foreach (var box in layout.Slabs) Solid(slabs, "Slab" + (i++).ToString(System.Globalization.CultureInfo.InvariantCulture), box, RoadTag);
        // The centre is sunk by half the thickness, so the slab's top is level with the lot's
        // surface. In the lot's frame it runs from z' = -0.8 to Depth + 0.4, and 0.8 m past MinX
        // and MaxX.
        var lotBox = layout.Lot.Box((layout.Lot.MinX + layout.Lot.MaxX) * 0.5f, layout.Lot.Depth * 0.5f - 0.2f, -SlabHalf,
            new Vector3(layout.Lot.MaxX - layout.Lot.MinX + 1.6f, ParkingRoad.SlabThickness, layout.Lot.Depth + 1.2f));
        Solid(slabs, "CarParkSlab", lotBox, RoadTag);

        var zones = Group(root, "FailZones");
        i = 0;
        foreach (var box in layout.EdgeZones) Trigger(zones, "Barrier" + (i++).ToString(System.Globalization.CultureInfo.InvariantCulture), box, ZoneTags.Failed);
        i = 0;
        foreach (var box in layout.LotZones) Trigger(zones, "CarParkZone" + (i++).ToString(System.Globalization.CultureInfo.InvariantCulture), box, ZoneTags.Failed);
        i = 0;
        foreach (var box in layout.Obstacles) Trigger(zones, "Obstacle" + (i++).ToString(System.Globalization.CultureInfo.InvariantCulture), box, ZoneTags.Failed);

        var gates = Group(root, "Checkpoints");
        for (int c = 0; c < 3; c++)
        {
            // Gates[0] belongs to checkpoint 1, so the array's order decides which tag a gate
            // gets. The tag doubles as the object's name.
            string tag = c switch { 0 => ZoneTags.Check1, 1 => ZoneTags.Check2, _ => ZoneTags.Check3 };
            Trigger(gates, tag, layout.Gates[c], tag);
        }

        var coins = Group(root, "Coins");
        i = 0;
        foreach (var p in layout.Coins)
        {
            var coin = coins.CreateChild("Coin" + (i++).ToString(System.Globalization.CultureInfo.InvariantCulture));
            coin.Transform.Position = p;
            coin.IsStatic = true;
            coin.Tag = ZoneTags.Coin;
            // The trigger sits on the coin and the mesh on a child, so the box can be roomier than
            // the drawn disc.
            coin.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.6f, 1.8f, 1.6f) });
            var look = coin.CreateChild("Look");
            look.AddComponent(new MeshRenderer { Mesh = CoinMesh.Value, SharedMaterial = CoinMaterial.Value, CastsShadow = false });
            // The name above has already advanced i, so phases start at 0.7, then 1.4, 2.1, which
            // keeps neighbouring coins out of step.
            look.AddComponent(new CoinSpin { Phase = i * 0.7f });
        }

        var park = Group(root, "CarPark");
        // The bay's box encloses the final spot's: it ends 0.2 m before the bay's end, the spot
        // 0.6 m before it. Mind the names: the ParkPoint component goes here, but the ParkPoint
        // tag goes on the spot.
        var bay = Trigger(park, "Bay", layout.BayArea, Tags.Untagged);
        bay.AddComponent(new ParkPoint());
        var spot = Trigger(park, "FinalSpot", layout.ParkingSpot, ZoneTags.ParkPoint);
        spot.AddComponent(new ParkPoint1());

        // A floor far below catches a bus that leaves the road.
        var floor = root.CreateChild("Floor");
        floor.IsStatic = true;
        var c0 = (layout.BoundsMin + layout.BoundsMax) * 0.5f;
        // Only X and Z come from the middle of the bounds. The box is 2 m thick, so its top lies
        // 39 m below MinY, and it reaches 300 m past the bounds on each side.
        floor.Transform.Position = new Vector3(c0.X, layout.MinY - 40f, c0.Z);
        floor.AddComponent(new BoxCollider { Size = new Vector3(layout.BoundsMax.X - layout.BoundsMin.X + 600f, 2f, layout.BoundsMax.Z - layout.BoundsMin.Z + 600f) });
    }

    /// <summary>Puts the level's drawn meshes (ground, road, car park, scenery) under its root.</summary>
    public static void AddArt(SceneObject root, ParkingLevelLayout layout)
    {
        var art = ParkingLevelArt.Get(layout, Aids.AidColours.Of(root.Scene.Store()));
        foreach (var (name, mesh, material) in art.Meshes)
        {
            var obj = root.CreateChild(name);
            obj.IsStatic = true;
            obj.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
        }
        // The hills, houses and trees are only drawn: the view cameras learn here where they stand.
        var sight = root.CreateChild("SightScenery");
        sight.IsStatic = true;
        sight.Tag = ParkingSight.Tag;
        sight.AddComponent(new ParkingSight(art.Ground, art.Bulk));
    }

    private const float SlabHalf = ParkingRoad.SlabThickness * 0.5f;

    private static SceneObject Group(SceneObject root, string name)
    {
        var g = root.CreateChild(name);
        g.IsStatic = true;
        return g;
    }

    private static SceneObject Solid(SceneObject parent, string name, LevelBox box, string tag) => Box(parent, name, box, tag, trigger: false);

    private static SceneObject Trigger(SceneObject parent, string name, LevelBox box, string tag) => Box(parent, name, box, tag, trigger: true);

    /// <summary>
    /// Every slab, zone and gate is made here; the trigger flag alone decides whether the box
    /// blocks the bus or merely reports it. The object is returned so callers can add components.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, LevelBox box, string tag, bool trigger)
    {
        var obj = parent.CreateChild(name);
        obj.IsStatic = true;
        obj.Tag = tag;
        obj.Transform.Position = box.Center;
        obj.Transform.Rotation = box.Rotation;
        obj.AddComponent(new BoxCollider { Size = box.Size, IsTrigger = trigger });
        return obj;
    }

    private static Mesh BuildCoinMesh()
    {
        var b = new MeshBuilder();
        var upright = MathX.Euler(0f, 0f, 90f);
        b.Cylinder(Vector3.Zero, 0.55f, 0.14f, 14, Palette.AccentDark, upright, Palette.Coin);
        // Narrower but thicker than the first disc, this one stands out 0.02 m on each face, so
        // the two never share a plane and flicker.
        b.Cylinder(Vector3.Zero, 0.36f, 0.18f, 10, Palette.Coin, upright, Palette.Accent);
        return b.Build("coin");
    }
}
