namespace BusBay.Game;

/// <summary>How the game was started (from the command line): choices that scene builders read from the app.</summary>
public sealed class GameOptions
{
    /// <summary>The autopilot drives the bus in the level scenes.</summary>
    public bool Demo { get; set; }

    /// <summary>Runs are not recorded (the bench measures what recording costs).</summary>
    public bool NoRecording { get; set; }

    /// <summary>The folder of the player's own level files (levels/ in the data folder), or null when there is none.</summary>
    public string? LevelsFolder { get; set; }
}
