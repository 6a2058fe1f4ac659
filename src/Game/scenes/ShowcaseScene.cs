/*
 * Composes a fixed demonstration scene in code, with coordinates, colours and readings written in
 * place. Build fills the scene it is given, from the ground up to the sun and camera, and finishes
 * by calling BuildUi for the interface. Geometry is collected in a MeshBuilder, turned into a
 * named mesh once and then hung on one or more scene objects, mostly through AddMesh. AddMesh
 * copies the parent's static flag at that moment, so a parent must be marked static before its
 * children are added. The class has no fields; the results live in the scene.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;

namespace BusBay.Game.Scenes;

/// <summary>
/// A small scene that shows the content building blocks and everything the renderer draws: a road with a
/// painted bay, static scenery (merged), repeated cones (instanced), a bus, see-through glass, glowing lamps
/// with point lights, the sky, and an interface of panels, fills, a slider, icons, a turned wheel, a greyed
/// button and wrapped text.
/// </summary>
public static class ShowcaseScene
{
    public static void Build(Scene scene)
    {
        scene.Skybox = Skies.Day();
        var world = scene.CreateObject("World");
        world.IsStatic = true;

        var ground = new MeshBuilder();
        // The box is 1 thick and centred at y = -0.5, so its top lies at y = 0, the level on which
        // everything else stands.
        ground.Box(new Vector3(0, -0.5f, 60), new Vector3(900, 1, 900), Palette.Grass);
        var road = new List<Vector3>();
        for (int i = 0; i <= 60; i++)
        {
            float t = i / 60f;
            // 61 points run from z = -60 to z = 200 while x follows three quarters of a sine wave,
            // 18 to either side. At i = 20, t is 1/3, the sine is 1 and the point is (18, 0.02,
            // 26.7). The tree loop repeats this formula, so change both together.
            road.Add(new Vector3(MathF.Sin(t * MathF.PI * 1.5f) * 18f, 0.02f, -60f + t * 260f));
        }
        ground.Ribbon(road, new[] { 9f }, null, Palette.Asphalt);
        ground.Ribbon(road, new[] { 0.3f }, null, Palette.RoadYellow, lift: 0.01f);
        // A parking bay with painted lines beside the shapes.
        ground.Box(new Vector3(-14, 0.01f, 14), new Vector3(12, 0.04f, 16), Palette.AsphaltDark);
        // Three stripes at x = -19.8, -14 and -8.2 part the bay into two places. The cross stripe
        // after the loop runs from -19.9 to -8.1, exactly the outer edges of the first and last
        // stripe, and closes the end at z = 21; the end at z = 7 stays open.
        for (int i = 0; i < 3; i++)
        {
            float x = -19.8f + i * 5.8f;
            Decal(ground, x - 0.1f, 7f, x + 0.1f, 21f, Palette.RoadLine);
        }
        Decal(ground, -19.9f, 20.8f, -8.1f, 21f, Palette.RoadLine);
        AddMesh(world, "Ground", ground.Build("showcase-ground"));
        // Same centre and size as the ground box in the mesh, so the solid surface matches the
        // visible grass. Road, bay and paint are only drawn, a few hundredths above it.
        world.AddComponent(new BoxCollider { Center = new Vector3(0, -0.5f, 60), Size = new Vector3(900, 1, 900) });

        var shapes = new MeshBuilder();
        shapes.Box(new Vector3(-8, 1, 6), new Vector3(2, 2, 2), Palette.Facades[0]);
        shapes.RoundedBox(new Vector3(-4, 1, 6), new Vector3(2, 2, 3), 0.5f, Palette.Facades[2]);
        shapes.Cylinder(new Vector3(0, 1, 6), 1f, 2f, 16, Palette.Facades[4]);
        shapes.Wedge(new Vector3(4, 1, 6), new Vector3(2, 2, 3), 0.6f, Palette.Facades[3]);
        shapes.Sphere(new Vector3(12, 1, 6), 1f, Palette.Facades[6]);
        AddMesh(world, "Shapes", shapes.Build("showcase-shapes"));

        // Trees and houses are separate static objects: the renderer merges them into one draw.
        var scenery = world.CreateChild("Scenery");
        // Set before any tree or house is added, because AddMesh reads the flag from this object
        // when it creates each child.
        scenery.IsStatic = true;
        var tree = new MeshBuilder();
        tree.Cylinder(new Vector3(0, 1.2f, 0), 0.3f, 2.4f, 6, Palette.Trunk);
        tree.Cone(new Vector3(0, 2f, 0), 1.8f, 4.5f, 7, Palette.Leaf);
        var treeMesh = tree.Build("showcase-tree");
        var lightTree = new MeshBuilder();
        lightTree.Cylinder(new Vector3(0, 1.2f, 0), 0.3f, 2.4f, 6, Palette.Trunk);
        lightTree.Cone(new Vector3(0, 2f, 0), 1.8f, 4.5f, 7, Palette.LeafLight);
        var lightTreeMesh = lightTree.Build("showcase-tree-light");
        for (int i = 0; i < 24; i++)
        {
            var p = new Vector3(-34 + i * 3.1f, 0, 26 + (i % 3) * 4 + (i % 2) * 1.5f);
            // Inverts the road formula: t is recovered from the tree's z, giving the road's x
            // there, and a tree within 6 of it is left out. For i = 16 the tree would be at (15.6,
            // 30) and the road at about x = 18, so it is skipped. This compares a local position
            // with road coordinates, so World and Scenery must stay at the origin.
            if (MathF.Abs(p.X - MathF.Sin((p.Z + 60f) / 260f * MathF.PI * 1.5f) * 18f) < 6f) continue;
            var t = AddMesh(scenery, "Tree" + i, i % 2 == 0 ? treeMesh : lightTreeMesh);
            t.Transform.LocalPosition = p;
            // The remainder gives five sizes from 0.8 to 1.2 in a mixed order: 0.8, 1.0, 1.2, 0.9,
            // 1.1, then again. The trunk starts at y = 0, so scaling keeps it on the ground.
            t.Transform.LocalScale = new Vector3(0.8f + (i * 7 % 5) * 0.1f);
        }
        for (int i = 0; i < 5; i++)
        {
            var house = new MeshBuilder();
            // Heights cycle through 6, 9 and 12, which gives 2, 3 or 4 rows of windows at 3 per
            // storey. Height and colour vary by house, so each one needs its own mesh.
            float h = 6f + i % 3 * 3f;
            house.Box(new Vector3(0, h / 2, 0), new Vector3(8, h, 7), Palette.Facades[(i + 3) % Palette.Facades.Length]);
            for (int f = 0; f < (int)(h / 3); f++)
            for (int w = 0; w < 3; w++)
                house.Box(new Vector3(-2.6f + w * 2.6f, 1.8f + f * 3f, -3.52f), new Vector3(1.4f, 1.4f, 0.05f), Palette.GlassLight);
            house.Wedge(new Vector3(0, h + 1f, 0), new Vector3(8.4f, 2f, 7.4f), 0.2f, Palette.Barrier);
            var o = AddMesh(scenery, "House" + i, house.Build("showcase-house-" + i));
            o.Transform.LocalPosition = new Vector3(-48 + i * 22f, 0, 62);
        }

        // A bus in the bay, with a shelter of glass, a glowing lamp and a warm point light.
        var bus = BusModels.Build(scene, 0);
        bus.Transform.Position = new Vector3(-15, 0, 22);
        // A bus's origin lies near its tail, not at its middle, and it faces +z at yaw 0. Turned
        // by 200 degrees, its body reaches from z = 22 back over the bay.
        bus.Transform.Rotation = MathX.Euler(0f, 200f, 0f);
        var shelter = new MeshBuilder();
        shelter.Box(new Vector3(0, 1.4f, 0), new Vector3(0.15f, 2.8f, 0.15f), Palette.Metal);
        shelter.Box(new Vector3(3, 1.4f, 0), new Vector3(0.15f, 2.8f, 0.15f), Palette.Metal);
        shelter.Box(new Vector3(1.5f, 2.9f, 0.6f), new Vector3(3.4f, 0.15f, 1.6f), Palette.Metal);
        var shelterObj = AddMesh(world, "Shelter", shelter.Build("showcase-shelter"));
        shelterObj.Transform.LocalPosition = new Vector3(-12f, 0, 23);
        var glass = new MeshBuilder();
        glass.Box(new Vector3(1.5f, 1.6f, 1.3f), new Vector3(3f, 2.2f, 0.06f), Palette.GlassLight);
        // Created on the scene rather than through AddMesh, so it does not take over World's
        // static flag. It repeats the shelter's position, and the two must be moved together.
        var glassObj = scene.CreateObject("ShelterGlass", new Vector3(-12f, 0, 23));
        glassObj.AddComponent(new MeshRenderer { Mesh = glass.Build("showcase-glass"), SharedMaterial = Materials.Glass });

        var lampPost = new MeshBuilder();
        lampPost.Cylinder(new Vector3(0, 2.5f, 0), 0.12f, 5f, 8, Palette.Metal);
        lampPost.Box(new Vector3(0.5f, 5f, 0), new Vector3(1.2f, 0.15f, 0.3f), Palette.Metal);
        var bulb = new MeshBuilder();
        // The bulb is modelled at its place on the lamp's arm, so the Bulb child needs no offset.
        // The point light sits at y = 4.4, just under the sphere, whose lowest point is 4.5.
        bulb.Sphere(new Vector3(1f, 4.8f, 0), 0.3f, Palette.Headlight);
        var lampMesh = lampPost.Build("showcase-lamp");
        var bulbMesh = bulb.Build("showcase-bulb");
        for (int i = 0; i < 2; i++)
        {
            var lamp = AddMesh(world, "Lamp" + i, lampMesh);
            lamp.Transform.LocalPosition = new Vector3(-21 + i * 14f, 0, 3);
            var glow = lamp.CreateChild("Bulb");
            glow.AddComponent(new MeshRenderer { Mesh = bulbMesh, SharedMaterial = Materials.Glow });
            var light = lamp.CreateChild("Light", new Vector3(1f, 4.4f, 0));
            light.AddComponent(new Light { Kind = LightKind.Point, Color = new Rgba(1f, 0.78f, 0.45f), Intensity = 0.55f, Range = 8f });
        }

        // Cones along the road: one mesh many times, drawn instanced.
        var cone = new MeshBuilder();
        cone.Box(new Vector3(0, 0.04f, 0), new Vector3(0.8f, 0.08f, 0.8f), Palette.Cone);
        cone.Cone(new Vector3(0, 0.08f, 0), 0.32f, 0.9f, 10, Palette.Cone);
        cone.Cylinder(new Vector3(0, 0.5f, 0), 0.2f, 0.14f, 10, Palette.BarrierWhite);
        var coneMesh = cone.Build("showcase-cone");
        for (int i = 0; i < 10; i++)
        {
            // All ten share one mesh and one material, which is what lets them be drawn as
            // instances; a mesh or material per cone would lose that.
            var c = scene.CreateObject("Cone" + i, new Vector3(6.5f + i * 0.9f, 0, -4 + i * 1.6f));
            c.AddComponent(new MeshRenderer { Mesh = coneMesh, SharedMaterial = Materials.Standard });
        }

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Sun, Color = new Rgba(1f, 0.96f, 0.88f), Intensity = 1.1f });

        var cam = scene.CreateObject("Main Camera", new Vector3(-2, 9, -22));
        cam.Tag = Tags.MainCamera;
        // Camera and target share x = -2, so the view runs straight along +z, dropping 8 over a
        // distance of 30, about 15 degrees downwards.
        cam.Transform.LookAt(new Vector3(-2, 1, 8));
        cam.AddComponent(new Camera { FieldOfView = 55f });

        BuildUi(scene);
    }

    /// <summary>
    /// Positions are the centres of elements, and those inside a panel count from the panel's own
    /// centre: the coin icon at (-130, -220) in the panel at (230, 560) lands at (100, 340).
    /// </summary>
    private static void BuildUi(Scene scene)
    {
        var canvas = UiKit.Canvas(scene);
        UiKit.Label(canvas, "Title", "BUS BAY", new Vector2(960, 110), new Vector2(1200, 140), 110f, Palette.Accent);
        UiKit.Label(canvas, "Subtitle", "Content showcase", new Vector2(960, 200), new Vector2(1200, 60), 44f);

        // Left: a panel of interface pieces.
        var panel = UiKit.Panel(canvas, "Pieces", new Vector2(230, 560), new Vector2(380, 560), blocksPointer: false);
        UiKit.Picture(panel, "CoinIcon", Icons.Coin(), new Vector2(-130, -220), new Vector2(64, 64));
        UiKit.Label(panel, "Coins", "1,250", new Vector2(10, -220), new Vector2(200, 60), 48f, Palette.Coin, TextAlign.Left);
        var track = UiKit.Panel(panel, "FuelTrack", new Vector2(0, -140), new Vector2(320, 34), new Rgba(0f, 0f, 0f, 0.35f), 17f, false);
        track.GetComponent<Image>()!.DropShadow = false;
        var fill = UiKit.Panel(panel, "Fuel", new Vector2(0, -140), new Vector2(320, 34), Palette.Go, 17f, false);
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.GradientBottom = Palette.GoDark;
        fillImage.FillMode = FillMode.Horizontal;
        // The fill has the same rectangle as the track behind it and shows 65 percent of it, 208
        // of 320. The "65%" label is fixed text, so change it together with this value.
        fillImage.FillAmount = 0.65f;
        fillImage.DropShadow = false;
        fillImage.BorderWidth = 0f;
        UiKit.Label(panel, "FuelText", "65%", new Vector2(0, -140), new Vector2(320, 34), 26f);

        var ringBack = UiKit.Picture(panel, "TimerBack", new Sprite("ring", SpriteShape.Ring(0.5f, 0.5f, 0.42f, 0.1f, new Rgba(1, 1, 1, 0.2f))),
            new Vector2(-90, -30), new Vector2(130, 130));
        _ = ringBack;
        var ring = UiKit.Picture(panel, "Timer", new Sprite("ring", SpriteShape.Ring(0.5f, 0.5f, 0.42f, 0.1f, Palette.Accent)),
            new Vector2(-90, -30), new Vector2(130, 130));
        ring.FillMode = FillMode.Radial;
        // Shows 0.7 of a ring laid exactly over the faint full one, which matches the 0:42 label
        // as 42 of 60 seconds. Both rings must keep the same shape, place and size to line up.
        ring.FillAmount = 0.7f;
        UiKit.Label(panel, "TimerText", "0:42", new Vector2(-90, -30), new Vector2(100, 50), 32f);
        var wheel = UiKit.Picture(panel, "Wheel", Icons.Wheel(), new Vector2(90, -30), new Vector2(120, 120));
        wheel.Owner.Transform.LocalRotation = MathX.Euler(0f, 0f, 28f);

        var slider = UiKit.Element(panel, "Volume", new Vector2(0, 90), new Vector2(320, 30));
        slider.AddComponent(new Slider { Value = 0.4f });
        UiKit.Label(panel, "VolumeText", "Music volume", new Vector2(0, 50), new Vector2(320, 40), 28f, Palette.Muted);

        var locked = UiKit.Button(panel, "Locked", "LOCKED", new Vector2(0, 200), new Vector2(320, 100), ButtonStyle.Primary,
            "Showcase.Locked", static () => { }, Icons.Lock());
        // The button is built like any other and disabled afterwards, which gives the greyed look.
        // Its empty action is there because the helper takes one.
        locked.GetComponent<Button>()!.Enabled = false;

        // Right: wrapped text in a light card.
        var card = UiKit.Panel(canvas, "Note", new Vector2(1690, 560), new Vector2(400, 400), Palette.PanelLight, 28f, false);
        UiKit.Label(card, "NoteTitle", "Driving tips", new Vector2(0, -150), new Vector2(340, 60), 40f, Palette.TextDark, shadow: false);
        // The text wraps within 340 of the card's 400 width, leaving 30 on each side. Its box
        // starts at y = -110, just below the title's, which ends at -120.
        UiKit.Label(card, "NoteText",
            "To reverse, stop, let go of the brake and press it again. The handbrake swings the tail round tight bends. Line up straight before the bay.",
            new Vector2(0, 30), new Vector2(340, 280), 30f, Palette.Ink, TextAlign.Left, shadow: false);

        UiKit.Button(canvas, "Sample", "PLAY", new Vector2(960, 940), new Vector2(420, 120), ButtonStyle.Go, "Showcase.None", static () => { }, Icons.Play());
    }

    /// <summary>A flat painted mark on the ground (facing up).</summary>
    private static void Decal(MeshBuilder b, float x0, float z0, float x1, float z1, Rgba color)
    {
        // Above the bay's top at 0.03, so the paint is not hidden by or level with it. The corner
        // order makes the quad face up only while x0 < x1 and z0 < z1; swapping one pair would
        // turn it to face down.
        const float y = 0.045f;
        b.Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), color);
    }

    /// <summary>
    /// Adds a child that draws the mesh, with the standard material when none is given. The static
    /// flag is copied once, so changing the parent's flag later does not reach children already
    /// made. No collider is added.
    /// </summary>
    public static SceneObject AddMesh(SceneObject parent, string name, Mesh mesh, Material? material = null)
    {
        var obj = parent.CreateChild(name);
        obj.IsStatic = parent.IsStatic;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material ?? Materials.Standard });
        return obj;
    }
}
