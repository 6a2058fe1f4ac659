using BusBay.Engine.Core;

namespace BusBay.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _own;
    private Material _shared = DefaultMaterial;

    public static readonly Material DefaultMaterial = new("default", Rgba.White);

    public Mesh? Mesh { get; set; }

    /// <summary>The material as the scene gave it, possibly shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made the first time it is asked for; changing it changes
    /// this renderer alone.</summary>
    public Material Material
    {
        get => _own ??= _shared.Clone();
        set => _own = value;
    }

    /// <summary>The material that is drawn.</summary>
    public Material DrawnMaterial => _own ?? _shared;

    public bool HasOwnMaterial => _own is not null;

    public bool CastsShadow { get; set; } = true;

    /// <summary>Always drawn whole, even inside a camera's see-through cone (the bus the camera looks at).</summary>
    public bool NeverSeeThrough { get; set; }
}
