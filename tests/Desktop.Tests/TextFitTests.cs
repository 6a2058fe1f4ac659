using System.Numerics;
using BusBay.Desktop.Ui;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game;
using BusBay.Game.Content;
using Raylib_cs;

namespace BusBay.Desktop.Tests;

/// <summary>
/// Texts measured with the fonts the game ships, the way the interface lays them out (glyph advances at the size,
/// plus a spacing of 2 % of the size between letters): a label whose box is less than two lines tall must fit its
/// text on one line, and the tip banners must stay on one line at their size beside the level chips.
/// </summary>
public sealed unsafe class TextFitTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public TextFitTests(WindowFixture window) => _window = window;

    private const float LineHeight = 1.16f;

    private static float Measure(Font font, string line, float size)
    {
        if (line.Length == 0) return 0f;
        float scale = size / font.BaseSize, spacing = size * 0.02f, w = 0f;
        foreach (var ch in line)
        {
            int i = Raylib.GetGlyphIndex(font, ch);
            float advance = font.Glyphs[i].AdvanceX > 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width;
            w += advance * scale + spacing;
        }
        return w - spacing;
    }

    private static Font Load(string file, IEnumerable<string> texts)
    {
        var codepoints = texts.SelectMany(t => t).Select(c => (int)c).Append('?').Distinct().ToArray();
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);
        var font = Raylib.LoadFontEx(path, 96, codepoints, codepoints.Length);
        Assert.True(font.GlyphCount > 0, $"The font {path} could not be read.");
        return font;
    }

    [DisplayTheory]
    [InlineData("ParkingLevels")]
    [InlineData("RouteLevels")]
    [InlineData("Garage")]
    [InlineData("MainMenu")]
    [InlineData("ModeSelection")]
    [InlineData("LevelSelection")]
    [InlineData("LevelSelection2")]
    [InlineData("Splash")]
    [InlineData("LevelEditor")]
    public void Labels_meant_for_one_line_fit_on_one(string sceneName)
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Ads.AutoCloseInterstitials = true;
        Program.Apply(app, new LaunchOptions { Scene = sceneName, Level = sceneName == "RouteLevels" ? 0 : 1 });
        // A few frames, so the texts the scripts fill in at the start are there too.
        var h = new Harness(app).Load(sceneName).Step(5);
        var labels = h.Scene.FindComponents<Label>().Where(l => l.Text.Length > 0).ToList();
        var bold = Load("DejaVuSans-Bold.ttf", labels.Select(l => l.Text));
        var regular = Load("DejaVuSans.ttf", labels.Select(l => l.Text));
        try
        {
            var tooLong = new List<string>();
            foreach (var label in labels)
            {
                var box = label.Owner.GetComponent<UiRect>()!.Size;
                bool oneLine = box.Y < 2f * label.FontSize * LineHeight;
                if (!oneLine) continue;
                foreach (var line in label.Text.Split('\n'))
                {
                    float width = Measure(label.Bold ? bold : regular, line, label.FontSize);
                    if (width > box.X) tooLong.Add($"\"{line}\" ({label.Owner.Name}): {width:0} wide in a box of {box.X:0}");
                }
            }
            Assert.True(tooLong.Count == 0, "These texts would wrap or shrink: " + string.Join("; ", tooLong));
        }
        finally
        {
            Raylib.UnloadFont(bold);
            Raylib.UnloadFont(regular);
        }
    }

    [DisplayFact]
    public void A_no_break_space_is_as_wide_as_a_space_and_keeps_a_title_on_one_line()
    {
        _window.EnsureOpen();
        using var ui = new UiRenderer(new Log());
        var bold = ui.Fonts.Bold;
        Assert.True(bold.Measure(" ", 30f) > 0f);
        Assert.Equal(bold.Measure("PARKING LEVEL  ·  Canal Corner  •", 30f), bold.Measure("PARKING\u00A0LEVEL\u00A0\u00A0·\u00A0\u00A0Canal\u00A0Corner\u00A0\u00A0•", 30f), 3);
        // Too long for its box, it shrinks on one line rather than wrapping onto what is under it.
        var layout = new TextLayout();
        layout.Build(bold, "PARKING\u00A0LEVEL\u00A0\u00A0·\u00A0\u00A0A\u00A0level\u00A0with\u00A0a\u00A0rather\u00A0long\u00A0name", 30f, new Vector2(480f, 44f), true);
        Assert.Single(layout.Lines);
        Assert.True(layout.Fit < 1f);
    }

    [DisplayFact]
    public void Every_tip_banner_is_one_line_at_full_size_and_clear_of_the_level_chips()
    {
        _window.EnsureOpen();
        using var ui = new UiRenderer(new Log());
        var ads = new AdOverlay(ui);
        // The level chip is 250 wide; the tip banner of the top-left corner ends before it.
        float chipLeft = ParkingHud.LevelChipX - 125f;
        for (int tip = 0; tip < AdOverlay.Tips.Length; tip++)
        {
            var (min, max, size) = ads.CornerBannerLayout(left: true, tip);
            Assert.Equal(AdOverlay.CornerTipSize, size);
            Assert.True(max.X < chipLeft - 8f, $"Tip {tip} reaches {max.X:0}, past the level chip at {chipLeft:0}.");
            Assert.Equal(AdOverlay.CornerHeight, max.Y - min.Y);
            var (rmin, rmax, rsize) = ads.CornerBannerLayout(left: false, tip);
            Assert.Equal(AdOverlay.CornerTipSize, rsize);
            Assert.Equal(1896f, rmax.X, 3);
            Assert.Equal(max.X - min.X, rmax.X - rmin.X, 3);
        }
    }
}
