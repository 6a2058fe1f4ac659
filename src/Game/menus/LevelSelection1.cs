using BusBay.Engine.Core;

namespace BusBay.Game.Menus;

/// <summary>The parking level list.</summary>
public sealed class LevelSelection1 : Script
{
    /// <summary>The parking level chosen, 1 to 20; 0 until the first choice.</summary>
    public static int LevelNo;
}
