using System.Globalization;
using System.Text;

namespace BusBay.Engine.Core;

/// <summary>Text from outside (a command line, a file name) made safe to print: control characters, the invisible
/// characters that reorder text, and lone surrogates are shown as escapes instead of acting on the terminal.</summary>
public static class Printable
{
    /// <summary>Whether a character is a bidirectional control (they can make text read differently from what it is).</summary>
    public static bool IsBidiControl(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';

    private static bool NeedsEscape(string s, int i)
    {
        char c = s[i];
        if (char.IsControl(c) || IsBidiControl(c)) return true;
        if (char.GetUnicodeCategory(c) == UnicodeCategory.Format) return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(s[i - 1]);
        return false;
    }

    /// <summary>How much of a value from outside a message repeats: enough to know it again.</summary>
    public const int ShortLength = 200;

    /// <summary>The text as <see cref="Of"/> shows it, cut after <paramref name="max"/> characters with its length
    /// told: a message never repeats a whole megabyte the command line or a file carried.</summary>
    public static string Short(string? text, int max = ShortLength)
    {
        if (text is null || text.Length <= max) return Of(text);
        int cut = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return Of(text[..cut]) + "… (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
    }

    /// <summary>The text with what must not reach a terminal raw written as \n, \t, \e, \xHH or \uHHHH.</summary>
    public static string Of(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int first = -1;
        for (int i = 0; i < text.Length; i++)
            if (NeedsEscape(text, i)) { first = i; break; }
        if (first < 0) return text;
        var b = new StringBuilder(text.Length + 16);
        b.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(text, i)) { b.Append(c); continue; }
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\u001B': b.Append("\\e"); break;
                default:
                    if (c < 0x100) b.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
                    else b.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        return b.ToString();
    }
}
