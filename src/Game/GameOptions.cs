namespace BusBay.Game;

/// <summary>How the game was started (from the command line): choices that scene builders read.</summary>
public static class GameOptions
{
    /// <summary>The autopilot drives the bus in the level scenes.</summary>
    public static bool Demo;

    public static void Reset() => Demo = false;
}
