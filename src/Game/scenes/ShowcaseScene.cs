using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;

namespace BusBay.Game.Scenes;

/// <summary>A small scene that shows the content building blocks: ground, shapes, a ribbon road, sky, light and text.</summary>
public static class ShowcaseScene
{
    public static void Build(Scene scene)
    {
        scene.Skybox = Skies.Day();
        var world = scene.CreateObject("World");
        world.IsStatic = true;

        var ground = new MeshBuilder();
        ground.Box(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), Palette.Grass);
        var road = new List<Vector3>();
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            road.Add(new Vector3(MathF.Sin(t * MathF.PI * 1.5f) * 18f, 0.02f, -60f + t * 120f));
        }
        ground.Ribbon(road, new[] { 9f }, null, Palette.Asphalt);
        ground.Ribbon(road, new[] { 0.3f }, null, Palette.RoadYellow, lift: 0.01f);
        AddMesh(world, "Ground", ground.Build("showcase-ground"));
        var groundCollider = world.AddComponent(new BoxCollider { Center = new Vector3(0, -0.5f, 0), Size = new Vector3(200, 1, 200) });
        _ = groundCollider;

        var shapes = new MeshBuilder();
        shapes.Box(new Vector3(-8, 1, 6), new Vector3(2, 2, 2), Palette.Facades[0]);
        shapes.RoundedBox(new Vector3(-4, 1, 6), new Vector3(2, 2, 3), 0.5f, Palette.Facades[2]);
        shapes.Cylinder(new Vector3(0, 1, 6), 1f, 2f, 16, Palette.Facades[4]);
        shapes.Wedge(new Vector3(4, 1, 6), new Vector3(2, 2, 3), 0.6f, Palette.Facades[3]);
        shapes.Cone(new Vector3(8, 0, 6), 1f, 2.5f, 12, Palette.Cone);
        shapes.Sphere(new Vector3(12, 1, 6), 1f, Palette.Facades[6]);
        for (int i = 0; i < 12; i++)
        {
            var p = new Vector3(-30 + i * 5.5f, 0, 24 + (i % 3) * 4);
            shapes.Cylinder(p + new Vector3(0, 1.2f, 0), 0.3f, 2.4f, 6, Palette.Trunk);
            shapes.Cone(p + new Vector3(0, 2f, 0), 1.8f, 4.5f, 7, i % 2 == 0 ? Palette.Leaf : Palette.LeafLight);
        }
        AddMesh(world, "Shapes", shapes.Build("showcase-shapes"));

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Sun, Color = new Rgba(1f, 0.96f, 0.88f), Intensity = 1.1f });

        var cam = scene.CreateObject("Main Camera", new Vector3(0, 9, -22));
        cam.Tag = "MainCamera";
        cam.Transform.LookAt(new Vector3(0, 1, 6));
        cam.AddComponent(new Camera { FieldOfView = 55f });

        var canvas = UiKit.Canvas(scene);
        UiKit.Label(canvas, "Title", "BUS BAY", new Vector2(960, 110), new Vector2(1200, 140), 110f, Palette.Accent);
        UiKit.Label(canvas, "Subtitle", "Content showcase", new Vector2(960, 200), new Vector2(1200, 60), 44f);
        UiKit.Button(canvas, "Sample", "PLAY", new Vector2(960, 940), new Vector2(420, 120), ButtonStyle.Go, "Showcase.None", static () => { }, Icons.Play());
    }

    public static SceneObject AddMesh(SceneObject parent, string name, Mesh mesh, Material? material = null)
    {
        var obj = parent.CreateChild(name);
        obj.IsStatic = parent.IsStatic;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material ?? Materials.Standard });
        return obj;
    }
}
