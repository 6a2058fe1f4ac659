using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>Turns its object about its own x axis by a fixed step every frame.</summary>
public sealed class Wheelss : Script
{
    public static float speed = 0.2f;
}
