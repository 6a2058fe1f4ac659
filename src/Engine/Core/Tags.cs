namespace BusBay.Engine.Core;

/// <summary>Tags the engine itself looks for.</summary>
public static class Tags
{
    /// <summary>The vehicle the player drives: the chase camera follows it, the driving controls steer it, and the
    /// zones and cameras of a level react to it.</summary>
    public const string Player = "Player";

    /// <summary>The camera that draws the world: the first active, enabled camera with this tag is the scene's main
    /// camera.</summary>
    public const string MainCamera = "MainCamera";

    /// <summary>The tag of an object that has not been given one.</summary>
    public const string Untagged = "Untagged";
}
