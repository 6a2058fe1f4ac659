using System.Numerics;

namespace BusBay.Game.Content;

/// <summary>An oriented box in the world: centre, rotation and full size.</summary>
public readonly record struct LevelBox(Vector3 Center, Quaternion Rotation, Vector3 Size);
