namespace BusBay.Engine.Audio;

/// <summary>Which of the player's volumes a sound follows.</summary>
public enum AudioGroup
{
    /// <summary>Sounds of the world: vehicles, sensors, pick-ups (the default).</summary>
    Effects = 0,
    Music = 1,
    /// <summary>Sounds of the menus and buttons.</summary>
    Interface = 2,
}
