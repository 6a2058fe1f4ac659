using System.Numerics;
using System.Text;

namespace BusBay.Desktop.Ui;

/// <summary>A label's text broken into lines that fit its box. Made again only when the text, the size or the
/// box changes.</summary>
internal sealed class TextLayout
{
    public const float LineHeight = 1.16f;

    public string? Text;
    public float FontSize;
    public Vector2 Box;
    public bool Bold;
    public int[][] Lines = Array.Empty<int[]>();
    public float[] Widths = Array.Empty<float>();
    /// <summary>1, or less when the text had to shrink to fit its box.</summary>
    public float Fit = 1f;

    public bool Matches(string text, float size, Vector2 box, bool bold) =>
        ReferenceEquals(text, Text) && size == FontSize && box == Box && bold == Bold;

    public void Build(FontFace font, string text, float size, Vector2 box, bool bold)
    {
        Text = text;
        FontSize = size;
        Box = box;
        Bold = bold;
        var lines = new List<string>();
        float maxWidth = box.X > 1f ? box.X : float.MaxValue;
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
            Wrap(font, paragraph, size, maxWidth, lines);
        if (lines.Count == 0) lines.Add("");
        Lines = new int[lines.Count][];
        Widths = new float[lines.Count];
        float widest = 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            Lines[i] = FontFace.Decode(lines[i]);
            Widths[i] = font.Measure(Lines[i], size);
            widest = MathF.Max(widest, Widths[i]);
        }
        // Shrink what cannot fit: a word wider than the box, or more lines than the box is tall.
        float fit = 1f;
        if (box.X > 1f && widest > box.X) fit = box.X / widest;
        float height = lines.Count * size * LineHeight;
        if (box.Y > 1f && lines.Count > 1 && height > box.Y * 1.15f) fit = MathF.Min(fit, box.Y * 1.15f / height);
        Fit = MathF.Max(fit, 0.4f);
    }

    private static void Wrap(FontFace font, string paragraph, float size, float maxWidth, List<string> into)
    {
        if (font.Measure(paragraph, size) <= maxWidth || !paragraph.Contains(' '))
        {
            into.Add(paragraph);
            return;
        }
        var line = new StringBuilder();
        foreach (var w in paragraph.Split(' '))
        {
            if (line.Length == 0) { line.Append(w); continue; }
            if (font.Measure(line + " " + w, size) <= maxWidth) { line.Append(' ').Append(w); continue; }
            into.Add(line.ToString());
            line.Clear().Append(w);
        }
        if (line.Length > 0) into.Add(line.ToString());
    }
}
