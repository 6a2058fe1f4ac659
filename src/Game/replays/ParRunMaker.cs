namespace BusBay.Game.Replays;

/// <summary>Makes the autopilot's par run of a level with a bus when there is none yet: the bytes of its replay
/// file, or null when it could not be made. The desktop host drives it in a game of its own, out of sight.</summary>
public abstract class ParRunMaker
{
    /// <param name="levelFile">For a level of the player's own, the path of its file.</param>
    public abstract Task<byte[]?> Make(LevelId level, int bus, string? levelFile = null);
}
