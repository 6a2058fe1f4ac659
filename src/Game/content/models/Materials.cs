using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>Shared materials. Vertex colours carry the look, so most things share <see cref="Standard"/>.</summary>
public static class Materials
{
    public static readonly Material Standard = new("standard", Rgba.White);
    public static readonly Material Glow = new("glow", Rgba.White, MaterialKind.Unlit);
    public static readonly Material Glass = new("glass", new Rgba(1f, 1f, 1f, 0.55f));
    public static readonly Material Water = new("water", new Rgba(1f, 1f, 1f, 0.85f));
}
