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
/// <para>
/// With <see cref="Over"/> set, a band over the road goes with the cone: seen from above, a strip from the camera
/// along <see cref="OverDir"/> (from <see cref="OverStart"/> to <see cref="OverEnd"/> metres, <see cref="OverHalfWidth"/>
/// either side); whatever is drawn in it higher than <see cref="OverFloor"/> (the bus's roof) and lower than
/// <see cref="OverTop"/> is left out as well: the gantry beams, canopies, lamp arms and branches over the road that
/// would cross the picture above the bus. Nearer than <see cref="OverLowUntil"/> (between the camera and the bus) the
/// band's floor is lower, <see cref="OverLowClearance"/> over the cone's floor line: a hillside or a hedge that rises
/// over the road between them goes too, while the road and the kerbs stay.
/// </para>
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

    public bool Over;
    /// <summary>The camera's place seen from above (x, z), and the band's direction from it (unit, x and z).</summary>
    public Vector2 OverFrom;
    public Vector2 OverDir;
    public float OverStart;
    public float OverEnd;
    public float OverHalfWidth;
    public float OverFloor;
    public float OverTop;
    public float OverLowUntil;
    public float OverLowClearance;

    /// <summary>Whether a point is in the band over the road (and so left out of the picture).</summary>
    public readonly bool InBand(Vector3 p)
    {
        if (!Active || !Over || p.Y >= OverTop) return false;
        float rx = p.X - OverFrom.X, rz = p.Z - OverFrom.Y;
        float along = rx * OverDir.X + rz * OverDir.Y;
        float side = rx * OverDir.Y - rz * OverDir.X;
        if (!(along > OverStart && along < OverEnd && MathF.Abs(side) < OverHalfWidth)) return false;
        return p.Y > BandFloor(along);
    }

    /// <summary>The band's floor <paramref name="along"/> metres from the camera.</summary>
    public readonly float BandFloor(float along)
    {
        if (along >= OverLowUntil || OverLowUntil <= 0f) return OverFloor;
        float u = Math.Clamp(along / OverLowUntil, 0f, 1f);
        return FloorFrom + (FloorTo - FloorFrom) * u + OverLowClearance;
    }

    /// <summary>Whether a point is inside the cone or the band (and so left out of the picture).</summary>
    public readonly bool Contains(Vector3 p) => InCone(p) || InBand(p);

    /// <summary>Whether a point is inside the cone.</summary>
    public readonly bool InCone(Vector3 p)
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
