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
/// text on one line, and the tip banners must keep clear of the level chips and the map at every size.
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

    /// <summary>The screens laid out anew for the room at a large text size: their one-line texts fit there too (a
    /// text the renderer has to shrink would undo the text size).</summary>
    [DisplayTheory]
    [InlineData("LevelSelection", -1, 1280, 720, 3)]
    [InlineData("LevelSelection2", -1, 1280, 720, 3)]
    [InlineData("LevelSelection2", -1, 1280, 720, 2)]
    [InlineData("LevelSelection", -1, 1080, 1920, 2)]
    [InlineData("MainMenu", 0, 1280, 720, 3)]
    [InlineData("MainMenu", 1, 1280, 720, 3)]
    [InlineData("MainMenu", 2, 1280, 720, 3)]
    [InlineData("MainMenu", 3, 1280, 720, 3)]
    [InlineData("MainMenu", 4, 1280, 720, 3)]
    [InlineData("MainMenu", 0, 1280, 720, 2)]
    [InlineData("MainMenu", 4, 1280, 720, 2)]
    [InlineData("MainMenu", 0, 1080, 1920, 2)]
    [InlineData("MainMenu", 3, 1080, 1920, 2)]
    [InlineData("MainMenu", 3, 800, 600, 0)]
    public void Texts_of_a_screen_laid_out_anew_fit_their_boxes(string sceneName, int settingsTab, int w, int h, int text)
    {
        _window.EnsureOpen();
        var store = SavedSettings.InMemory();
        store.SetInt(BusBay.Game.State.OptionKeys.TextSize, text);
        var app = BusBayGame.Create(store);
        var harness = new Harness(app);
        app.Ui.ScreenSize = new Vector2(w, h);
        harness.Load(sceneName).Step(3);
        if (settingsTab >= 0)
        {
            harness.Press("MainMenu.Settings").Press("OptionsMenu.Open");
            harness.Scene.FindComponents<BusBay.Game.Menus.OptionsMenu>().Single().ShowPage(settingsTab);
            harness.Step(2);
        }
        var labels = harness.Scene.FindComponents<Label>().Where(l => l.Text.Length > 0 && l.Owner.ActiveInHierarchy).ToList();
        var bold = Load("DejaVuSans-Bold.ttf", labels.Select(l => l.Text));
        var regular = Load("DejaVuSans.ttf", labels.Select(l => l.Text));
        try
        {
            var tooLong = new List<string>();
            foreach (var label in labels)
            {
                var box = label.Owner.GetComponent<UiRect>()!.Size;
                if (box.X <= 1f) continue;
                var font = label.Bold ? bold : regular;
                if (box.Y < 2f * label.FontSize * LineHeight)
                {
                    foreach (var line in label.Text.Split('\n'))
                    {
                        float width = Measure(font, line, label.FontSize);
                        if (width > box.X) tooLong.Add($"\"{line}\" ({label.Owner.Name}): {width:0} wide in a box of {box.X:0}");
                    }
                }
                else
                {
                    // A box of several lines: its words, wrapped as the renderer wraps them, stay within its height.
                    int lines = 0;
                    foreach (var paragraph in label.Text.Split('\n'))
                    {
                        lines++;
                        string at = "";
                        foreach (var word in paragraph.Split(' '))
                        {
                            string next = at.Length == 0 ? word : at + " " + word;
                            if (at.Length > 0 && Measure(font, next, label.FontSize) > box.X) { lines++; at = word; }
                            else at = next;
                        }
                    }
                    if (lines * label.FontSize * LineHeight > box.Y * 1.15f)
                        tooLong.Add($"\"{label.Text}\" ({label.Owner.Name}): {lines} lines in a box {box.Y:0} high");
                }
            }
            Assert.True(tooLong.Count == 0, "These texts would shrink: " + string.Join("; ", tooLong));
        }
        finally
        {
            Raylib.UnloadFont(bold);
            Raylib.UnloadFont(regular);
        }
    }

    [DisplayTheory]
    [InlineData(1920, 1080, 0)]
    [InlineData(1280, 720, 0)]
    [InlineData(1280, 720, 3)]
    [InlineData(1920, 1080, 3)]
    [InlineData(1024, 768, 0)]
    [InlineData(1024, 768, 3)]
    [InlineData(800, 600, 0)]
    [InlineData(800, 600, 3)]
    [InlineData(2560, 1080, 3)]
    [InlineData(1080, 1920, 2)]
    public void Every_tip_banner_keeps_clear_of_the_level_chip_and_the_map_and_grows_with_the_text_size(int w, int h, int text)
    {
        _window.EnsureOpen();
        using var ui = new UiRenderer(new Log());
        var ads = new AdOverlay(ui);
        var screen = new Vector2(w, h);
        float s = MathF.Min(w / 1920f, h / 1080f);
        var offset = (screen - new Vector2(1920f, 1080f) * s) * 0.5f;
        float k = UiSystem.FlowScale(screen, BusBay.Game.State.TextSizes.Scales[text]);
        float plain = UiSystem.FlowScale(screen, 1f);
        // The level chip is 250 wide and keeps with the canvas; the map keeps to the window's top.
        float chipLeft = (ParkingHud.LevelChipX - 125f) * s + offset.X;
        float mapTop = (AidsHud.MapCenter.Y - AidsHud.MapSize.Y * 0.5f) * s;
        for (int tip = -1; tip < AdOverlay.Tips.Length; tip++)
        {
            var at = ads.CornerBannerLayout(left: true, tip, screen, s, offset, k, level: true, both: false);
            string which = tip < 0 ? "the game's name" : "tip " + tip;
            Assert.True(at.Max.X < chipLeft, $"{which} reaches {at.Max.X:0}, past the level chip at {chipLeft:0}.");
            Assert.True(at.Max.Y < mapTop, $"{which} reaches down to {at.Max.Y:0}, over the map at {mapTop:0}.");
            Assert.True(at.Min.X > 0f && at.Min.Y > 0f);
            float px = at.TextSize * at.Scale;
            // Never smaller than the tip was written at the window's own scale (every tip fits one line there); at 100 %
            // in a large window, whole on one line.
            float before = AdOverlay.CornerTipSize * s;
            Assert.True(px >= before * 0.99f, $"{which} is written at {px:0.0} px, smaller than the {before:0.0} px it had.");
            if (w == 1920 && text == 0)
            {
                Assert.Equal(0, at.Split);
                Assert.Equal(AdOverlay.CornerTipSize, at.TextSize);
            }
            // (In portrait the corner between the window's edge, the level chip and the map holds no more than the
            // banner at 100 %.)
            if (text > 0 && w > h)
            {
                var small = ads.CornerBannerLayout(true, tip, screen, s, offset, plain, true, false);
                Assert.True(px > small.TextSize * small.Scale * 1.1f, $"{which} is no larger at the larger text size ({px:0.0} px).");
            }
            // On a panel both corners have a banner; they stay apart and in the window.
            var left = ads.CornerBannerLayout(true, tip, screen, s, offset, k, level: true, both: true);
            var right = ads.CornerBannerLayout(false, tip, screen, s, offset, k, level: true, both: true);
            Assert.True(left.Max.X < right.Min.X && right.Max.X <= w && right.Min.Y >= 0f);
        }
    }
}
