namespace BusBay.Game.Content;

/// <summary>How a level looks: its ground, scenery and the mood of its buildings.</summary>
public enum LevelTheme { Town, Park, Harbour, Desert, Autumn, Hills }
