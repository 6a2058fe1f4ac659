using System.Globalization;

namespace BusBay.Game.Route;

/// <summary>
/// The coin counter's texts, made once per process: a run's coins go up in tens, so picking one up in play shows a
/// ready string instead of building a new one. Counts off the table (never reached in a level) are formatted.
/// </summary>
public static class CoinTexts
{
    public const int Step = 10;
    public const int Max = 2000;

    private static readonly string[] Texts = Make();

    private static string[] Make()
    {
        var texts = new string[Max / Step + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = (i * Step).ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>The text of <paramref name="coins"/>, shared when it is a multiple of ten up to <see cref="Max"/>.</summary>
    public static string Of(int coins) =>
        coins >= 0 && coins <= Max && coins % Step == 0 ? Texts[coins / Step] : coins.ToString(CultureInfo.InvariantCulture);
}
