namespace BusBay.Game.State;

/// <summary>How far the world is drawn. Stored as 0 = normal (the default), 1 = near, 2 = far.</summary>
public enum DrawDistance
{
    Normal = 0,
    Near = 1,
    Far = 2,
}
