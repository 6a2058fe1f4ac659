using System.Globalization;

namespace BusBay.Game.Editor;

/// <summary>
/// One setting of a level as the editor's panel shows it: its label, what it is called in the level file (the field
/// a refusal names), the range it may take with its step and unit, or the names of its choices, and how it is read
/// from and written into the level. Values are kept in the range: a value typed or stepped outside it is brought
/// back to its nearest end.
/// </summary>
/// <typeparam name="T">The level (a parking row, a route's step).</typeparam>
public sealed class EditorField<T>
{
    public required string Key { get; init; }
    public required string Label { get; init; }
    public string Unit { get; init; } = "";
    public float Min { get; init; }
    public float Max { get; init; }
    public float Step { get; init; } = 1f;
    public int Decimals { get; init; }
    /// <summary>The names of the values 0, 1, 2, ... for a field of choices (a theme, forward or reverse); null for a number.</summary>
    public string[]? Choices { get; init; }
    /// <summary>What the range line shows for a field of many choices ("6 themes"); null: the choices themselves.</summary>
    public string? ChoicesText { get; init; }

    /// <summary>What the field does, for its tooltip.</summary>
    public string Help { get; init; } = "";
    public required Func<T, float> Get { get; init; }
    public required Func<T, float, T> Set { get; init; }
    /// <summary>Whether the field means anything for this level (the bay's offset only for parking forwards).</summary>
    public Func<T, bool> Applies { get; init; } = static _ => true;

    public bool IsChoice => Choices is not null;

    /// <summary>The value brought into the range (and onto whole numbers for a count or a choice).</summary>
    public float Clamp(float value)
    {
        if (!float.IsFinite(value)) value = Min;
        value = Math.Clamp(value, Min, Max);
        if (IsChoice || Decimals == 0) value = MathF.Round(value);
        else value = MathF.Round(value * MathF.Pow(10f, Decimals)) / MathF.Pow(10f, Decimals);
        return value;
    }

    /// <summary>The level with the field one step up (<paramref name="steps"/> &gt; 0) or down; choices go round.</summary>
    public T Stepped(T level, int steps)
    {
        float v = Get(level);
        if (IsChoice)
        {
            int n = Choices!.Length;
            int i = ((int)MathF.Round(v) + steps) % n;
            if (i < 0) i += n;
            return Set(level, i);
        }
        return Set(level, Clamp(v + steps * Step));
    }

    /// <summary>The value as the panel shows it ("12.0 m", "Reverse").</summary>
    public string Show(T level) => ShowValue(Get(level));

    public string ShowValue(float v)
    {
        if (IsChoice)
        {
            int i = Math.Clamp((int)MathF.Round(v), 0, Choices!.Length - 1);
            return Choices[i];
        }
        string number = v.ToString("F" + Decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return Unit.Length > 0 ? number + " " + Unit : number;
    }

    /// <summary>The allowed range as the panel shows it under the value ("9–16 m"), or the choices.</summary>
    public string Range
    {
        get
        {
            if (IsChoice) return ChoicesText ?? string.Join(" / ", Choices!);
            string f = "F" + Decimals.ToString(CultureInfo.InvariantCulture);
            string r = Min.ToString(f, CultureInfo.InvariantCulture) + "–" + Max.ToString(f, CultureInfo.InvariantCulture);
            return Unit.Length > 0 ? r + " " + Unit : r;
        }
    }

    /// <summary>Reads a typed value: a number in the range (a comma works as the decimal point). Null with the reason
    /// in <paramref name="problem"/> when it is not one.</summary>
    public float? Parse(string text, out string? problem)
    {
        problem = null;
        var t = text.Trim().Replace(',', '.');
        if (Unit.Length > 0 && t.EndsWith(Unit, StringComparison.OrdinalIgnoreCase)) t = t[..^Unit.Length].TrimEnd();
        if (IsChoice)
        {
            for (int i = 0; i < Choices!.Length; i++)
                if (string.Equals(Choices[i], t, StringComparison.OrdinalIgnoreCase)) return i;
            problem = $"{Label}: one of {string.Join(" / ", Choices!)}";
            return null;
        }
        if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            problem = $"{Label}: \"{Trimmed(text)}\" is not a number";
            return null;
        }
        if (v < Min || v > Max)
        {
            problem = $"{Label}: {v.ToString(CultureInfo.InvariantCulture)} is outside {Range}";
            return null;
        }
        return Clamp(v);
    }

    private static string Trimmed(string text) => text.Length <= 16 ? text : text[..16] + "…";
}
