using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>The cars and vans of the traffic: a body, a glasshouse, wheels and lamps, in a few paints. Their origin is
/// the middle of the footprint on the ground, facing +z.</summary>
public static class TrafficMeshes
{
    public static readonly Rgba[] Paints =
    {
        Rgba.Hex("#D94A3D"), Rgba.Hex("#F2F2EE"), Rgba.Hex("#3F6FB5"), Rgba.Hex("#2F3338"), Rgba.Hex("#E8B93A"), Rgba.Hex("#6E9C58"),
    };

    /// <summary>Half the length and half the width of each kind.</summary>
    public static (float HalfLength, float HalfWidth) Size(TrafficKind kind) => kind == TrafficKind.Van ? (2.6f, 1.0f) : (2.15f, 0.92f);

    public static Mesh Body(TrafficKind kind, int paint, string name)
    {
        var b = new MeshBuilder();
        var color = Paints[paint % Paints.Length];
        var (hl, hw) = Size(kind);
        float w = hw * 2f, l = hl * 2f;
        if (kind == TrafficKind.Van)
        {
            b.RoundedBox(new Vector3(0f, 1.25f, -0.35f), new Vector3(w, 1.9f, l - 1.1f), 0.12f, color);
            b.RoundedBox(new Vector3(0f, 0.85f, hl - 0.6f), new Vector3(w, 1.05f, 1.25f), 0.15f, color);
            b.Box(new Vector3(0f, 1.7f, hl - 1.0f), new Vector3(w - 0.2f, 0.7f, 0.62f), MathX.Euler(-25f, 0f, 0f), Palette.Glass);
            b.Box(new Vector3(0f, 1.75f, hl - 1.3f), new Vector3(w + 0.02f, 0.55f, 0.6f), Palette.Glass);
        }
        else
        {
            b.RoundedBox(new Vector3(0f, 0.62f, 0f), new Vector3(w, 0.7f, l), 0.14f, color);
            b.RoundedBox(new Vector3(0f, 1.22f, -0.25f), new Vector3(w - 0.16f, 0.56f, l * 0.5f), 0.1f, color.Scaled(0.96f));
            b.Box(new Vector3(0f, 1.22f, -0.25f), new Vector3(w - 0.12f, 0.42f, l * 0.5f - 0.3f), Palette.Glass);
            b.Box(new Vector3(0f, 1.18f, l * 0.25f - 0.12f), new Vector3(w - 0.3f, 0.42f, 0.3f), MathX.Euler(-35f, 0f, 0f), Palette.Glass);
        }
        float axle = hl - 0.75f;
        foreach (float z in new[] { -axle, axle })
            foreach (float x in new[] { -hw + 0.08f, hw - 0.08f })
                b.Cylinder(new Vector3(x, 0.34f, z), 0.34f, 0.24f, 10, Palette.Tyre, MathX.Euler(0f, 0f, 90f), Palette.Hub);
        b.Box(new Vector3(0f, 0.42f, hl + 0.02f), new Vector3(w - 0.1f, 0.2f, 0.08f), Palette.Metal.Scaled(0.7f));
        b.Box(new Vector3(0f, 0.42f, -hl - 0.02f), new Vector3(w - 0.1f, 0.2f, 0.08f), Palette.Metal.Scaled(0.7f));
        return b.Build(name);
    }

    /// <summary>The lamps: headlights at the front and tail lights at the back, drawn unlit so they glow.</summary>
    public static Mesh Lamps(TrafficKind kind, string name)
    {
        var b = new MeshBuilder();
        var (hl, hw) = Size(kind);
        float y = kind == TrafficKind.Van ? 0.95f : 0.72f;
        foreach (float x in new[] { -hw + 0.25f, hw - 0.25f })
        {
            b.Box(new Vector3(x, y, hl + 0.01f), new Vector3(0.34f, 0.16f, 0.06f), Palette.Headlight);
            b.Box(new Vector3(x, y, -hl - 0.01f), new Vector3(0.3f, 0.14f, 0.06f), Palette.TailLight);
        }
        return b.Build(name);
    }
}
