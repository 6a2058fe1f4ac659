using BusBay.Engine.Storage;

namespace BusBay.Game.State;

/// <summary>
/// The player's volumes, 0–100, for the music, the effects (the bus, sensors, coins) and the interface (button
/// clicks). Each is stored as its value plus one, so a key never written (0), or any value outside 1–101, reads as
/// full volume. Music on or off stays the main menu's own switch; these only set how loud.
/// </summary>
public static class SoundSettings
{
    public const string VolMusic = OptionKeys.VolMusic;
    public const string VolEffects = OptionKeys.VolEffects;
    public const string VolInterface = OptionKeys.VolInterface;

    public const int Default = 100;

    /// <summary>The volume (0–100) a stored value stands for.</summary>
    public static int Decode(int stored) => stored is >= 1 and <= 101 ? stored - 1 : Default;

    /// <summary>The stored value for a volume; volumes outside 0–100 are held to the nearer end.</summary>
    public static int Encode(int volume) => Math.Clamp(volume, 0, 100) + 1;

    public static int Read(SavedSettings store, string key) => Decode(store.GetInt(key));

    public static void Write(SavedSettings store, string key, int volume) => store.SetInt(key, Encode(volume));

    /// <summary>The volume as a gain from 0 to 1.</summary>
    public static float Gain(SavedSettings store, string key) => Read(store, key) / 100f;
}
