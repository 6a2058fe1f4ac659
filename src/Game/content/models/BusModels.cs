using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>The size of a bus: overall length, width and height, wheelbase, the overhang behind the rear axle and
/// the wheel radius, in metres.</summary>
public readonly record struct BusDimensions(float Length, float Width, float Height, float Wheelbase, float RearOverhang, float WheelRadius);

/// <summary>
/// The buses of the game, by garage index. The same index gives the same model in the garage and in both level
/// scenes. A model is built with its rear axle at the object's origin, facing +z, wheels on the ground (y = 0).
/// </summary>
public static class BusModels
{
    private sealed record Design(string Name, int Price, Rgba Paint, Func<BusKit> Recipe);

    /// <summary>The built meshes of one model, shared by every bus built from it (meshes are not changed after).</summary>
    private sealed record Meshes(Mesh Body, Mesh Trim, Mesh Lights, Mesh Wheel, BusDimensions Size, float WheelX, float WheelY);

    // Prices follow what a player earns: a parking level pays about 50 to 150 coins, so each bus is a few levels
    // more than the one before it.
    private static readonly Design[] Designs =
    {
        new("City Bus", 0, Rgba.Hex("#2D7DD2"), BusDesigns.City),
        new("Minibus", 150, Rgba.Hex("#2BB673"), BusDesigns.Mini),
        new("School Bus", 250, Rgba.Hex("#F7B500"), BusDesigns.School),
        new("Airport Shuttle", 400, Rgba.Hex("#17A2A8"), BusDesigns.Shuttle),
        new("Double Decker", 550, Rgba.Hex("#D62D2D"), BusDesigns.DoubleDecker),
        new("Coach", 700, Rgba.Hex("#F4F4F0"), BusDesigns.Coach),
    };

    // Builders run on worker threads during background loads: each model is made once, by whichever thread
    // asks first, and only read afterwards.
    private static readonly Lazy<Meshes>[] Cache = MakeCache();

    private static readonly Lazy<Mesh> BigWheel = new(() => BusKit.Wheel(0.5f, "bus-wheel"));
    private static readonly Lazy<Mesh> SmallWheel = new(() => BusKit.Wheel(0.42f, "bus-wheel-small"));

    public static int Count => Designs.Length;

    /// <summary>Display names, by index.</summary>
    public static string Name(int index) => Get(index).Name;

    /// <summary>Garage prices in coins, by index (bus 0 is free).</summary>
    public static int Price(int index) => Get(index).Price;

    /// <summary>The colour the bus is painted in when it is built.</summary>
    public static Rgba Paint(int index) => Get(index).Paint;

    public static BusDimensions Dimensions(int index)
    {
        Get(index);
        return Cache[index].Value.Size;
    }

    /// <summary>Builds bus <paramref name="index"/> under <paramref name="parent"/> (or at the scene root). The returned
    /// object carries, among its children, the body renderer "Body" (its material, a new one for every bus built, is
    /// what the paint shop repaints) and four wheel objects "WheelFL", "WheelFR", "WheelRL", "WheelRR" centred on
    /// their hubs (axle along x), which the vehicle turns and steers.</summary>
    public static SceneObject Build(Scene scene, int index, SceneObject? parent = null)
    {
        var design = Get(index);
        var m = Cache[index].Value;
        var root = scene.CreateObject($"Bus{index}", parent);
        var body = root.CreateChild("Body");
        body.AddComponent(new MeshRenderer { Mesh = m.Body, SharedMaterial = new Material($"bus{index}-paint", design.Paint) });
        var trim = root.CreateChild("Trim");
        trim.AddComponent(new MeshRenderer { Mesh = m.Trim, SharedMaterial = Materials.Standard });
        var lights = root.CreateChild("Lights");
        lights.AddComponent(new MeshRenderer { Mesh = m.Lights, SharedMaterial = Materials.Glow, CastsShadow = false });
        Wheel(root, WheelNames.FrontLeft, new Vector3(-m.WheelX, m.WheelY, m.Size.Wheelbase), m.Wheel);
        Wheel(root, WheelNames.FrontRight, new Vector3(m.WheelX, m.WheelY, m.Size.Wheelbase), m.Wheel);
        Wheel(root, WheelNames.RearLeft, new Vector3(-m.WheelX, m.WheelY, 0f), m.Wheel);
        Wheel(root, WheelNames.RearRight, new Vector3(m.WheelX, m.WheelY, 0f), m.Wheel);
        return root;
    }

    private static void Wheel(SceneObject root, string name, Vector3 at, Mesh mesh)
    {
        var w = root.CreateChild(name, at);
        w.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = Materials.Standard });
    }

    private static Design Get(int index)
    {
        if ((uint)index >= (uint)Designs.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {Designs.Length} buses (0 to {Designs.Length - 1}).");
        return Designs[index];
    }

    private static Lazy<Meshes>[] MakeCache()
    {
        var cache = new Lazy<Meshes>[Designs.Length];
        for (int i = 0; i < cache.Length; i++)
        {
            int index = i;
            cache[i] = new Lazy<Meshes>(() => Make(index), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return cache;
    }

    private static Meshes Make(int index)
    {
        var k = Designs[index].Recipe();
        float height = 0f;
        foreach (var s in k.Stations) height = MathF.Max(height, s.Top);
        var size = new BusDimensions(k.Front - k.Rear, k.HalfWidth * 2f, height, k.Wheelbase, -k.Rear, k.WheelRadius);
        var wheel = k.WheelRadius < 0.46f ? SmallWheel.Value : BigWheel.Value;
        return new Meshes(k.Paint.Build($"bus{index}-body"), k.Trim.Build($"bus{index}-trim"), k.Glow.Build($"bus{index}-lights"),
            wheel, size, k.WheelX, k.WheelRadius);
    }
}
