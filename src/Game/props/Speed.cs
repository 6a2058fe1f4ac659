using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>A marker some scene objects carry; it has no behaviour of its own.</summary>
public sealed class Speed : Script
{
}
