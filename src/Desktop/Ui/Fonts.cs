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
        // The rasteriser gives the no-break space neither a picture nor an advance: it is a space that does not
        // break, as wide as a space.
        if (_hasLatin[' '] && _latin['\u00A0'].Advance <= 0f) { _latin['\u00A0'] = _latin[' ']; _hasLatin['\u00A0'] = true; }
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
/// <remarks>Rasterising the glyphs and working out the mipmaps is plain CPU work: it is done once per process on
/// the thread pool (<see cref="Prepare"/> starts it while the window opens) and kept as immutable data. Each
/// <see cref="Fonts"/> only uploads the finished atlas, every mipmap level at once, to the graphics card (having
/// the card make mipmaps itself costs a driver shader compile per texture format on some systems).</remarks>
internal sealed unsafe class Fonts : IDisposable
{
    public const int Size = 96;

    /// <summary>Space around each glyph in the atlas, in pixels (as the graphics library lays out its own atlases).</summary>
    private const int Padding = 4;

    private static readonly AtlasSource BoldAtlas = new("DejaVuSans-Bold.ttf");
    private static readonly AtlasSource RegularAtlas = new("DejaVuSans.ttf");

    /// <summary>Keep the rasterised atlases in memory after they are uploaded, for the next window session to
    /// upload without rasterising again. The game has one session for its whole run, and the atlases with their
    /// mipmaps are some 11 MB, so it lets them go; the tests and the benchmark, which open many, keep them.</summary>
    public static bool KeepAtlases { get; set; }

    private readonly bool _ownsBold, _ownsRegular;

    public Fonts(Log log)
    {
        (var bold, _ownsBold) = Load(BoldAtlas.Take(KeepAtlases), log);
        (var regular, _ownsRegular) = Load(RegularAtlas.Take(KeepAtlases), log);
        Bold = new FontFace(bold, 1f);
        Regular = new FontFace(regular, 2f);
    }

    public FontFace Bold { get; }
    public FontFace Regular { get; }

    /// <summary>Starts rasterising both fonts on the thread pool (no window or graphics context needed).</summary>
    public static void Prepare()
    {
        BoldAtlas.Start();
        RegularAtlas.Start();
    }

    /// <summary>One font's atlas, rasterised on the thread pool once it is asked for, kept or let go once taken.</summary>
    private sealed class AtlasSource
    {
        private readonly string _file;
        private readonly object _gate = new();
        private Task<FontAtlas>? _work;

        public AtlasSource(string file) => _file = file;

        public void Start()
        {
            lock (_gate) _work ??= Task.Run(() => FontAtlas.Make(FontPath(_file)));
        }

        public FontAtlas Take(bool keep)
        {
            Task<FontAtlas> work;
            lock (_gate)
            {
                work = _work ??= Task.Run(() => FontAtlas.Make(FontPath(_file)));
                if (!keep) _work = null;
            }
            return work.GetAwaiter().GetResult();
        }
    }

    private static string FontPath(string file) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);

    /// <summary>A font for the graphics library: the atlas uploaded with all its mipmaps and the glyph tables in
    /// the library's own memory, so unloading it frees it as any other font.</summary>
    private static (Font, bool) Load(FontAtlas atlas, Log log)
    {
        if (atlas.Error is { } error)
        {
            log.Error(error);
            return (Raylib.GetFontDefault(), false);
        }
        Texture2D texture;
        fixed (byte* pixels = atlas.Pixels)
        {
            var image = new Image { Data = pixels, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Levels, Format = PixelFormat.UncompressedGrayscale };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
        {
            log.Error($"Font {atlas.Path} could not be put on the graphics card; using the built-in pixel font.");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        int count = atlas.Glyphs.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            glyphs[i] = atlas.Glyphs[i];
            recs[i] = atlas.Recs[i];
        }
        var font = new Font { BaseSize = Size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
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

    /// <summary>A font rasterised into an atlas with its whole mipmap chain, or the reason it could not be.</summary>
    private sealed class FontAtlas
    {
        public required string Path { get; init; }
        public string? Error { get; init; }
        public GlyphInfo[] Glyphs { get; init; } = [];
        public Rectangle[] Recs { get; init; } = [];
        public byte[] Pixels { get; init; } = [];
        public int Width { get; init; }
        public int Height { get; init; }
        public int Levels { get; init; }

        public static FontAtlas Make(string path)
        {
            if (!File.Exists(path)) return new FontAtlas { Path = path, Error = $"Font {path} is missing; using the built-in pixel font." };
            byte[] file;
            try
            {
                file = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new FontAtlas { Path = path, Error = $"Font {path} could not be read ({e.Message}); using the built-in pixel font." };
            }
            var codepoints = Codepoints();
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, file.Length, Size, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) return new FontAtlas { Path = path, Error = $"Font {path} could not be read; using the built-in pixel font." };
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, Size, Padding, 0);
            try
            {
                if (atlas.Data is null || recs is null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
                    return new FontAtlas { Path = path, Error = $"Font {path} could not be laid out; using the built-in pixel font." };
                var info = new GlyphInfo[codepoints.Length];
                var rects = new Rectangle[codepoints.Length];
                for (int i = 0; i < info.Length; i++)
                {
                    // The glyph images are the rasteriser's scratch; only the metrics are kept.
                    info[i] = glyphs[i] with { Image = default };
                    rects[i] = recs[i];
                }
                // Only the coverage is drawn with: one byte a pixel instead of the layout's grey and alpha.
                int area = atlas.Width * atlas.Height;
                var coverage = new byte[area];
                var grayAlpha = new ReadOnlySpan<byte>(atlas.Data, area * 2);
                for (int i = 0; i < area; i++) coverage[i] = grayAlpha[i * 2 + 1];
                var pixels = Mipmaps.Chain(coverage, atlas.Width, atlas.Height, 1, out int levels);
                return new FontAtlas { Path = path, Glyphs = info, Recs = rects, Pixels = pixels, Width = atlas.Width, Height = atlas.Height, Levels = levels };
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                if (recs is not null) Raylib.MemFree(recs);
                Raylib.UnloadImage(atlas);
            }
        }
    }
}

/// <summary>Mipmap chains made on the CPU: each level is the one above it halved by averaging 2×2 pixels (the
/// last row or column of an odd size folds into its neighbour), down to 1×1, all levels one after another.</summary>
internal static class Mipmaps
{
    public static byte[] Chain(ReadOnlySpan<byte> top, int width, int height, int channels, out int levels)
    {
        levels = 1;
        long total = (long)width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }
        var chain = new byte[total];
        top.CopyTo(chain);
        int src = 0, sw = width, sh = height;
        int dst = width * height * channels;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * channels, b = src + (y0 * sw + x1) * channels;
                    int c = src + (y1 * sw + x0) * channels, d = src + (y1 * sw + x1) * channels;
                    int o = dst + (y * dw + x) * channels;
                    for (int k = 0; k < channels; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
