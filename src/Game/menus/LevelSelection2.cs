using BusBay.Engine.Core;

namespace BusBay.Game.Menus;

/// <summary>The route level list.</summary>
public sealed class LevelSelection2 : Script
{
    /// <summary>The route level index chosen, from 0.</summary>
    public static int LevelNo;
}
