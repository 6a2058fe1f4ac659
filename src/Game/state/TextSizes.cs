using BusBay.Engine.Storage;

namespace BusBay.Game.State;

/// <summary>The interface's text sizes as the settings screen offers them, and the one the store holds.</summary>
public static class TextSizes
{
    /// <summary>The sizes by the saved value: 0 = 100 %, 1 = 125 %, 2 = 150 %, 3 = 200 %.</summary>
    public static readonly float[] Scales = { 1f, 1.25f, 1.5f, 2f };

    /// <summary>The text size the player chose (1 = 100 %); a value out of range reads 100 %.</summary>
    public static float Read(SavedSettings store)
    {
        int v = store.GetInt(OptionKeys.TextSize);
        return v >= 0 && v < Scales.Length ? Scales[v] : 1f;
    }
}
