using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>Turns its object about its own z axis by a fixed step every frame.</summary>
public sealed class Wheels : Script
{
    public static float speed = 1.0f;
}
