using System.Numerics;

namespace BusBay.Engine.Rendering;

/// <summary>
/// A see-through cone from a camera towards what it looks at: whatever is drawn inside it is left out of the
/// picture, so scenery standing between the camera and the bus (a gantry, a sign, a lamp arm, a hill, a roof) does
/// not hide the bus. It narrows to <see cref="NearRadius"/> at the camera, widens to <see cref="FarRadius"/> at
/// <see cref="To"/>, stops <see cref="StopShort"/> metres before <see cref="To"/>, and leaves alone everything
/// below its floor (a line from <see cref="FloorFrom"/> under the camera to <see cref="FloorTo"/> under the bus,
/// raised by <see cref="FloorClearance"/>), so the road the bus drives on stays. Renderers marked
/// <see cref="MeshRenderer.NeverSeeThrough"/> (the bus itself) are always drawn whole.
/// </summary>
public struct SeeThrough
{
    public bool Active;
    public Vector3 From;
    public Vector3 To;
    public float NearRadius;
    public float FarRadius;
    public float StopShort;
    public float FloorFrom;
    public float FloorTo;
    public float FloorClearance;

    /// <summary>Whether a point is inside the cone (and so left out of the picture).</summary>
    public readonly bool Contains(Vector3 p)
    {
        if (!Active) return false;
        var axis = To - From;
        float length = axis.Length();
        if (length < 1e-3f) return false;
        axis /= length;
        var rel = p - From;
        float t = Vector3.Dot(rel, axis);
        if (t <= 0f || t >= length - StopShort) return false;
        float k = t / length;
        float radius = NearRadius + (FarRadius - NearRadius) * k;
        if ((rel - axis * t).LengthSquared() >= radius * radius) return false;
        // Along the ground: the floor runs from under the camera to under the bus.
        var flat = new Vector2(To.X - From.X, To.Z - From.Z);
        float flatLength = flat.Length();
        float u = flatLength > 1e-3f ? Math.Clamp(Vector2.Dot(new Vector2(rel.X, rel.Z), flat / flatLength) / flatLength, 0f, 1f) : 1f;
        float floor = FloorFrom + (FloorTo - FloorFrom) * u + FloorClearance;
        return p.Y > floor;
    }
}
