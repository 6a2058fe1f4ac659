using System.Numerics;
using BusBay.Engine.Core;
using Raylib_cs;

namespace BusBay.Desktop.Ui;

/// <summary>One glyph's place in the atlas and how it sits on the line, at the font's base size.</summary>
internal readonly record struct Glyph(float OffsetX, float OffsetY, float Advance, float U0, float V0, float U1, float V1, float Width, float Height);

/// <summary>A loaded font with its glyph table kept on our side, so laying out and drawing text needs no calls
/// into the graphics library per character.</summary>
internal sealed unsafe class FontFace
{
    private readonly Glyph[] _latin = new Glyph[256];
    private readonly bool[] _hasLatin = new bool[256];
    private readonly Dictionary<int, Glyph> _other = new();
    private readonly Glyph _fallback;

    public FontFace(Font font, float source)
    {
        Font = font;
        Source = source;
        BaseSize = font.BaseSize > 0 ? font.BaseSize : 10;
        float tw = MathF.Max(font.Texture.Width, 1), th = MathF.Max(font.Texture.Height, 1);
        float pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var g = new Glyph(info.OffsetX - pad, info.OffsetY - pad, info.AdvanceX > 0 ? info.AdvanceX : rec.Width,
                (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th,
                rec.Width + 2 * pad, rec.Height + 2 * pad);
            if (info.Value is >= 0 and < 256) { _latin[info.Value] = g; _hasLatin[info.Value] = true; }
            else _other[info.Value] = g;
        }
        _fallback = _hasLatin['?'] ? _latin['?'] : default;
    }

    public Font Font { get; }

    /// <summary>Which atlas the interface shader samples for this face.</summary>
    public float Source { get; }

    public float BaseSize { get; }

    public Glyph Get(int codepoint)
    {
        if ((uint)codepoint < 256u) return _hasLatin[codepoint] ? _latin[codepoint] : _fallback;
        return _other.TryGetValue(codepoint, out var g) ? g : _fallback;
    }

    public static float Spacing(float size) => size * 0.02f;

    /// <summary>The width of a line at <paramref name="size"/>.</summary>
    public float Measure(ReadOnlySpan<int> codepoints, float size)
    {
        if (codepoints.Length == 0) return 0f;
        float scale = size / BaseSize, spacing = Spacing(size), w = 0f;
        for (int i = 0; i < codepoints.Length; i++) w += Get(codepoints[i]).Advance * scale + spacing;
        return w - spacing;
    }

    public float Measure(string text, float size)
    {
        Span<int> buffer = text.Length <= 256 ? stackalloc int[text.Length] : new int[text.Length];
        int n = Decode(text, buffer);
        return Measure(buffer[..n], size);
    }

    public static int Decode(string text, Span<int> into)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            into[n++] = cp;
        }
        return n;
    }

    public static int[] Decode(string text)
    {
        var buffer = new int[text.Length];
        int n = Decode(text, buffer);
        return n == buffer.Length ? buffer : buffer[..n];
    }

    /// <summary>Puts a line of text into the batch through the painter's frame; (x, y) is the line's top left in
    /// local units, <paramref name="size"/> its size in local units.</summary>
    public void Draw(Painter painter, ReadOnlySpan<int> codepoints, float x, float y, float size, Color color)
    {
        if (color.A == 0) return;
        float scale = size / BaseSize, spacing = Spacing(size);
        painter.Batch.Reserve(codepoints.Length * 6);
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            var g = Get(cp);
            if (cp != ' ' && cp != '\t' && g.Width > 0f)
            {
                float gx = x + g.OffsetX * scale, gy = y + g.OffsetY * scale;
                painter.Glyph(new Vector2(gx, gy), new Vector2(gx + g.Width * scale, gy + g.Height * scale),
                    new Vector2(g.U0, g.V0), new Vector2(g.U1, g.V1), color, Source);
            }
            x += g.Advance * scale + spacing;
        }
    }
}

/// <summary>The interface's fonts (DejaVu Sans, bold and regular), rasterised once at a large size with
/// mipmaps so they stay clean when drawn small or large.</summary>
internal sealed class Fonts : IDisposable
{
    public const int Size = 96;

    private readonly bool _ownsBold, _ownsRegular;

    public Fonts(Log log)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var codepoints = Codepoints();
        (var bold, _ownsBold) = Load(Path.Combine(dir, "DejaVuSans-Bold.ttf"), codepoints, log);
        (var regular, _ownsRegular) = Load(Path.Combine(dir, "DejaVuSans.ttf"), codepoints, log);
        Bold = new FontFace(bold, 1f);
        Regular = new FontFace(regular, 2f);
    }

    public FontFace Bold { get; }
    public FontFace Regular { get; }

    private static (Font, bool) Load(string path, int[] codepoints, Log log)
    {
        if (!File.Exists(path))
        {
            log.Error($"Font {path} is missing; using the built-in pixel font.");
            return (Raylib.GetFontDefault(), false);
        }
        var font = Raylib.LoadFontEx(path, Size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            log.Error($"Font {path} could not be read; using the built-in pixel font.");
            return (Raylib.GetFontDefault(), false);
        }
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        return (font, true);
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191,
            0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x266A, 0x2212 });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (_ownsBold) Raylib.UnloadFont(Bold.Font);
        if (_ownsRegular) Raylib.UnloadFont(Regular.Font);
    }
}
