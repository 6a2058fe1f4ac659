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

    public const string Kmh = "km/h";
    public const string Mph = "mph";

    /// <summary>Kilometres in a mile.</summary>
    public const float KmPerMile = 1.609344f;

    /// <summary>The speed in whole km/h (either way), as the readout shows it.</summary>
    public static string Speed(float kmh)
    {
        float a = float.IsFinite(kmh) ? MathF.Abs(kmh) : 0f;
        return SpeedTable.Value[Math.Clamp((int)MathF.Round(a), 0, MaxKmh)];
    }

    /// <summary>The speed in whole km/h or, with <paramref name="mph"/>, whole miles an hour.</summary>
    public static string Speed(float kmh, bool mph) => Speed(mph && float.IsFinite(kmh) ? kmh / KmPerMile : kmh);

    /// <summary>A speed given in km/h as a whole number in the unit shown.</summary>
    public static int Whole(float kmh, bool mph)
    {
        float a = float.IsFinite(kmh) ? MathF.Abs(kmh) : 0f;
        return Math.Clamp((int)MathF.Round(mph ? a / KmPerMile : a), 0, MaxKmh);
    }

    /// <summary>The largest gap the sensors' sign writes, metres (it reads no further).</summary>
    public const float MaxGap = 3f;

    public const string FrontEnd = "↑ FRONT";
    public const string RearEnd = "↓ REAR";
    public const string StopEnd = "STOP";

    private static readonly Lazy<string[]> GapTable = new(() =>
    {
        int n = (int)MathF.Round(MaxGap * 10f) + 1;
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = (i / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " m";
        return t;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A sensor's gap as the sign writes it, to a tenth of a metre rounded down (so it never says the gap
    /// is wider than it is): "1.4 m". Beyond the sensors' range, "–".</summary>
    public static string Gap(float metres)
    {
        if (!(metres < MaxGap + 0.05f) || float.IsNaN(metres)) return "–";
        int tenths = Math.Clamp((int)MathF.Floor(MathF.Max(0f, metres) * 10f + 1e-3f), 0, GapTable.Value.Length - 1);
        return GapTable.Value[tenths];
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
