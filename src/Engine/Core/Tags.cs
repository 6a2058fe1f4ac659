namespace BusBay.Engine.Core;

/// <summary>Tags the engine itself looks for.</summary>
public static class Tags
{
    /// <summary>The vehicle the player drives: the chase camera follows it, the driving controls steer it, and the
    /// zones and cameras of a level react to it.</summary>
    public const string Player = "Player";
}
