namespace BusBay.Game.State;

/// <summary>How many frames a second the window may show at most. Stored as 0 = 60 (the default), 1 = 30, 2 = none.</summary>
public enum FrameCap
{
    Sixty = 0,
    Thirty = 1,
    None = 2,
}
