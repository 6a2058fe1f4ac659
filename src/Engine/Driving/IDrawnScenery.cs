using System.Numerics;

namespace BusBay.Engine.Driving;

/// <summary>Scenery that is drawn but has no colliders (a level's hills, trees and houses), which a camera following
/// the bus must still keep out of.</summary>
public interface IDrawnScenery
{
    /// <summary>Whether it stands on the segment; <paramref name="distance"/> is how far along the segment it starts.</summary>
    bool Blocks(Vector3 from, Vector3 to, out float distance);

    /// <summary>The height of the drawn ground at a place (or negative infinity where there is none).</summary>
    float GroundHeight(float x, float z);
}
