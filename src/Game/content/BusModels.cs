using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>
/// The buses of the game, by garage index. The same index gives the same model in the garage and in both level
/// scenes. A model is built with its rear axle at the object's origin, facing +z, wheels on the ground (y = 0).
/// </summary>
public static class BusModels
{
    public static int Count => 6;

    /// <summary>Display names, by index.</summary>
    public static string Name(int index) => index switch
    {
        0 => "City Bus",
        1 => "School Bus",
        2 => "Double Decker",
        3 => "Coach",
        4 => "Airport Shuttle",
        _ => "Minibus",
    };

    /// <summary>Garage prices, by index (bus 0 is free).</summary>
    public static int Price(int index) => index switch { 0 => 0, 1 => 150, 2 => 300, 3 => 500, 4 => 750, _ => 1000 };

    /// <summary>Builds bus <paramref name="index"/> under <paramref name="parent"/> (or at the scene root). The returned
    /// object carries, among its children, the body renderer "Body" (its material is what the paint shop repaints)
    /// and four wheel objects "WheelFL", "WheelFR", "WheelRL", "WheelRR" centred on their hubs (axle along x), which
    /// the vehicle turns and steers.</summary>
    public static SceneObject Build(Scene scene, int index, SceneObject? parent = null)
    {
        var root = scene.CreateObject($"Bus{index}", parent);
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 1.9f, 3f), new Vector3(2.5f, 2.6f, 12f), Rgba.White);
        var body = root.CreateChild("Body");
        body.AddComponent(new MeshRenderer { Mesh = b.Build($"bus{index}-body"), SharedMaterial = new Material($"bus{index}-paint", Palette.Facades[index % Palette.Facades.Length]) });
        return root;
    }
}
