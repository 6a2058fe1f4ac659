using BusBay.Engine.Core;

namespace BusBay.Engine.Rendering;

/// <summary>A view into the scene. The renderer draws with the active, enabled camera of highest depth.</summary>
public sealed class Camera : Component
{
    private float _fov = 60f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    private float _ortho;

    /// <summary>Half the height of the view in world units for a view without perspective (a plan seen from above);
    /// 0, the default, looks through <see cref="FieldOfView"/>. The player's field of view does not change it.</summary>
    public float OrthographicSize
    {
        get => _ortho;
        set => _ortho = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;

    /// <summary>Among several active cameras the one with the highest depth draws.</summary>
    public float Depth { get; set; }

    public Rgba Background { get; set; } = new(0.45f, 0.62f, 0.85f);

    /// <summary>The cone of the view that is seen through (left out of the picture), if any: the game sets it each
    /// frame to keep what stands between the camera and the bus from hiding the bus.</summary>
    public SeeThrough SeeThrough;
}
