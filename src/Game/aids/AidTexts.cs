using System.Globalization;

namespace BusBay.Game.Aids;

/// <summary>The readout's texts, made once: a frame only picks one, so driving allocates nothing.</summary>
public static class AidTexts
{
    public const int MaxKmh = 199;
    /// <summary>The timer stops counting up at 99:59.</summary>
    public const int MaxSeconds = 99 * 60 + 59;

    public const string Drive = "D";
    public const string Reverse = "R";
    public const string Neutral = "N";

    private static readonly Lazy<string[]> SpeedTable = new(() =>
    {
        var t = new string[MaxKmh + 1];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Lazy<string[]> TimeTable = new(() =>
    {
        var t = new string[MaxSeconds + 1];
        for (int i = 0; i < t.Length; i++)
            t[i] = (i / 60).ToString(CultureInfo.InvariantCulture) + ":" + (i % 60).ToString("00", CultureInfo.InvariantCulture);
        return t;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The speed in whole km/h (either way), as the readout shows it.</summary>
    public static string Speed(float kmh)
    {
        float a = float.IsFinite(kmh) ? MathF.Abs(kmh) : 0f;
        return SpeedTable.Value[Math.Clamp((int)MathF.Round(a), 0, MaxKmh)];
    }

    /// <summary>Elapsed seconds as minutes and seconds ("1:05").</summary>
    public static string Time(float seconds)
    {
        float s = float.IsFinite(seconds) ? seconds : 0f;
        return TimeTable.Value[Math.Clamp((int)MathF.Floor(s), 0, MaxSeconds)];
    }

    /// <summary>R while reverse is in (backing up, or standing ready to: the brake then backs the bus up), D while
    /// rolling forward, N standing still in drive.</summary>
    public static string Gear(float speed, bool inReverse) =>
        inReverse || speed < -StillBelow ? Reverse : speed > StillBelow ? Drive : Neutral;

    /// <summary>Slower than this (m/s) counts as standing still.</summary>
    public const float StillBelow = 0.05f;
}
