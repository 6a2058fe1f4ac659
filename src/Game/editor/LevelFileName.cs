using System.Globalization;
using System.Text;

namespace BusBay.Game.Editor;

/// <summary>
/// The file name a level is saved under, made from its name so that it is one plain name on every system: letters
/// and digits kept, everything else (path separators, dots, control and direction-changing characters, marks a
/// file system refuses) made a dash, no name a system keeps for its devices, not too long, and ".json" after it.
/// </summary>
public static class LevelFileName
{
    public const string Extension = ".json";

    /// <summary>The most letters and digits of the name that go into the file name, and the longest stem.</summary>
    public const int MaxStem = 48, MaxLength = 64;

    /// <summary>Names some systems keep for devices, whatever follows them after a dot.</summary>
    private static readonly string[] Reserved =
    {
        "CON", "PRN", "AUX", "NUL", "CLOCK$", "CONIN$", "CONOUT$",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM¹", "COM²", "COM³",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT¹", "LPT²", "LPT³",
    };

    /// <summary>The stem of the file name for a level called <paramref name="name"/> (no extension); never empty.</summary>
    public static string Stem(string? name)
    {
        var text = (name ?? "").Normalize(NormalizationForm.FormKC);
        var sb = new StringBuilder(Math.Min(text.Length, MaxStem * 2));
        int letters = 0;
        for (int i = 0; i < text.Length && letters < MaxStem; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // A letter past the first plane stays whole, anything else there goes.
                if (char.IsLetterOrDigit(text, i)) { sb.Append(c).Append(text[i + 1]); letters++; }
                else Dash(sb);
                i++;
                continue;
            }
            var cat = CharUnicodeInfo.GetUnicodeCategory(c);
            bool keep = char.IsSurrogate(c) ? false : cat switch
            {
                UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                    or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber => true,
                _ => false,
            };
            if (keep)
            {
                sb.Append(char.ToLowerInvariant(c));
                letters++;
            }
            else if (c == '_' || c == '-' || char.IsWhiteSpace(c) || cat is UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation
                     or UnicodeCategory.OtherPunctuation or UnicodeCategory.MathSymbol or UnicodeCategory.OtherSymbol
                     or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation)
                Dash(sb);
            // Control, format (direction marks, joiners), marks and the rest are dropped without a trace.
        }
        string stem = sb.ToString().Trim('-');
        if (stem.Length > MaxLength)
        {
            int cut = char.IsLowSurrogate(stem[MaxLength]) ? MaxLength - 1 : MaxLength;
            stem = stem[..cut].TrimEnd('-');
        }
        if (stem.Length == 0) stem = "level";
        foreach (var r in Reserved)
            if (string.Equals(stem, r, StringComparison.OrdinalIgnoreCase)) return stem + "-level";
        return stem;
    }

    /// <summary>The file name for a level called <paramref name="name"/>: the stem and the extension.</summary>
    public static string Of(string? name) => Stem(name) + Extension;

    /// <summary>The first name of <c>stem.json</c>, <c>stem-2.json</c>, <c>stem-3.json</c>, ... that
    /// <paramref name="taken"/> says is free.</summary>
    public static string Free(string? name, Func<string, bool> taken)
    {
        string stem = Stem(name);
        string file = stem + Extension;
        for (int n = 2; taken(file); n++)
        {
            if (n > 9999) throw new IOException("No free file name is left for " + stem + Extension + ".");
            file = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension;
        }
        return file;
    }

    private static void Dash(StringBuilder sb)
    {
        if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
    }
}
