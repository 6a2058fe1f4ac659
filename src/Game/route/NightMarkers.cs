using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;
using BusBay.Game.Props;
using BusBay.Game.State;

namespace BusBay.Game.Route;

/// <summary>
/// What makes a dark route readable: reflector posts that glow along every fail zone of the level (a rail at the
/// water's edge, a bridge's rail, road works, a barrier, a closed road), so each shows in the headlights' dark well
/// before the bus reaches it; and on the bus itself a band of marker lights round its roof and a soft light over it,
/// so the bus stands out from the dark road in every view. Built once, when the level first runs; nothing is made
/// while driving.
/// </summary>
public sealed class NightMarkers : Script
{
    /// <summary>The level's buses (the one driven gets the marker lights).</summary>
    public PlayerControllerNew[] buses = null!;

    /// <summary>Reflector posts stand this far apart along a zone, metres.</summary>
    public const float PostSpacing = 5f;
    /// <summary>A zone wider than this both ways (the catcher under a hillside) gets none, metres.</summary>
    public const float LargestMarked = 30f;

    public static readonly Rgba ReflectorColor = new(1f, 0.55f, 0.12f);
    public static readonly Rgba MarkerColor = new(1f, 0.86f, 0.3f);

    private bool _built;

    /// <summary>How many reflector posts the level has (for checking).</summary>
    public int Posts { get; private set; }

    protected override void OnFirstFrame() => Build();

    private void Build()
    {
        if (_built) return;
        _built = true;
        var zones = new List<SceneObject>();
        Gather(Owner, zones);
        var reflectors = new MeshBuilder();
        foreach (var zone in zones)
        {
            var box = zone.GetComponent<BoxCollider>();
            if (box is null || zone.Name == "Bumper") continue;
            var obb = box.WorldBox;
            var half = obb.Half;
            if (MathF.Min(half.X, half.Z) * 2f > LargestMarked) continue;
            // Along the zone's long sides, at the bottom of its box.
            var axisLong = half.X >= half.Z ? obb.AxisX : obb.AxisZ;
            var axisSide = half.X >= half.Z ? obb.AxisZ : obb.AxisX;
            float length = MathF.Max(half.X, half.Z), width = MathF.Min(half.X, half.Z);
            var bottom = obb.Center - obb.AxisY * obb.Half.Y;
            int count = Math.Max(2, (int)MathF.Floor(length * 2f / PostSpacing) + 1);
            for (int side = -1; side <= 1; side += 2)
                for (int i = 0; i < count; i++)
                {
                    float t = count == 1 ? 0f : -length + 2f * length * i / (count - 1);
                    var at = bottom + axisLong * t + axisSide * (side * width);
                    Post(reflectors, at);
                }
        }
        if (!reflectors.IsEmpty)
        {
            // Made as the level starts, after the level's static meshes were merged: drawn as a mesh of its own.
            var posts = Owner.CreateChild("NightReflectors");
            // The posts were laid out in the world's axes.
            posts.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            posts.AddComponent(new MeshRenderer { Mesh = reflectors.Build("night-reflectors"), SharedMaterial = Materials.Glow, CastsShadow = false });
        }
        foreach (var handler in buses)
            if (handler is not null) MarkBus(handler.Owner);
    }

    private void Post(MeshBuilder b, Vector3 at)
    {
        // A short post with a glowing head, tall enough to show over a kerb.
        b.Box(at + new Vector3(0f, 0.55f, 0f), new Vector3(0.12f, 1.1f, 0.12f), new Rgba(0.9f, 0.9f, 0.9f));
        b.Box(at + new Vector3(0f, 1.15f, 0f), new Vector3(0.22f, 0.3f, 0.22f), ReflectorColor);
        Posts++;
    }

    private static void Gather(SceneObject o, List<SceneObject> into)
    {
        if (o.Tag == ZoneTags.Failed) into.Add(o);
        for (int i = 0; i < o.ChildCount; i++) Gather(o.GetChild(i), into);
    }

    /// <summary>A band of marker lights round the bus's roof edges and a soft light over it.</summary>
    public static void MarkBus(SceneObject bus)
    {
        if (bus.Find("NightMarkers") is not null) return;
        var v = bus.GetComponent<VehicleController>();
        if (v is null) return;
        float l = v.Length, w = v.Width * 0.5f, h = v.Height, rear = v.RearOverhang;
        var b = new MeshBuilder();
        float mid = l * 0.5f - rear;
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * (w + 0.01f), h - 0.12f, mid), new Vector3(0.05f, 0.1f, l - 0.6f), MarkerColor);
            b.Box(new Vector3(side * (w + 0.01f), 0.55f, mid), new Vector3(0.05f, 0.08f, l - 1.2f), MarkerColor);
        }
        b.Box(new Vector3(0f, h - 0.12f, -rear - 0.01f), new Vector3(w * 2f - 0.3f, 0.1f, 0.05f), MarkerColor);
        b.Box(new Vector3(0f, h - 0.12f, l - rear + 0.01f), new Vector3(w * 2f - 0.3f, 0.1f, 0.05f), MarkerColor);
        var markers = bus.CreateChild("NightMarkers");
        markers.AddComponent(new MeshRenderer { Mesh = b.Build("bus-night-markers"), SharedMaterial = Materials.Glow, CastsShadow = false, NeverSeeThrough = true });
        var glow = bus.CreateChild("NightGlow");
        glow.Transform.LocalPosition = new Vector3(0f, h + 2.5f, mid);
        glow.AddComponent(new Light { Kind = LightKind.Point, Color = new Rgba(0.75f, 0.85f, 1f), Intensity = 0.9f, Range = 11f });
    }
}
