using BusBay.Engine.Core;
using Raylib_cs;

namespace BusBay.Desktop.Ui;

/// <summary>The interface's fonts (DejaVu Sans, bold and regular), rasterised once at a large size with
/// mipmaps so they stay clean when drawn small or large.</summary>
internal sealed class Fonts : IDisposable
{
    public const int BaseSize = 96;

    private readonly bool _ownsBold, _ownsRegular;

    public Fonts(Log log)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var codepoints = Codepoints();
        (Bold, _ownsBold) = Load(Path.Combine(dir, "DejaVuSans-Bold.ttf"), codepoints, log);
        (Regular, _ownsRegular) = Load(Path.Combine(dir, "DejaVuSans.ttf"), codepoints, log);
    }

    public Font Bold { get; }
    public Font Regular { get; }

    private static (Font, bool) Load(string path, int[] codepoints, Log log)
    {
        if (!File.Exists(path))
        {
            log.Error($"Font {path} is missing; using the built-in pixel font.");
            return (Raylib.GetFontDefault(), false);
        }
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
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
            0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x266A, 0x00D7, 0x2212 });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (_ownsBold) Raylib.UnloadFont(Bold);
        if (_ownsRegular) Raylib.UnloadFont(Regular);
    }
}
