using System.Numerics;
using System.Text;
using BusBay.Engine.Ads;
using BusBay.Engine.Input;
using BusBay.Engine.UI;
using Raylib_cs;
using BusBay.Game.Content;
using BusBay.Game.State;
using BusBay.Engine.Core;

namespace BusBay.Desktop.Ui;

/// <summary>
/// Draws what the game's offline advertising asked for: neutral banner cards at top-left, top-right and the
/// adaptive top showing the game's own tips, and the full-window interstitial card, which a click or Esc closes.
/// </summary>
public sealed unsafe class AdOverlay
{
    /// <summary>The tips the top banner shows in turn (the game's own).</summary>
    public static string[] Tips => BannerTips.All;

    private const float TipSeconds = 9f;

    private readonly UiRenderer _ui;
    private readonly int[][] _tips;
    // The tips that name a key, found by what they are about.
    private static readonly int HandbrakeTip = Array.FindIndex(Tips, t => t.Contains("handbrake", StringComparison.Ordinal));
    private static readonly int CameraTip = Array.FindIndex(Tips, t => t.Contains("camera view", StringComparison.Ordinal));
    private readonly float[] _tipWidths;
    // Where each tip breaks onto a second line, and that longer line's width.
    private readonly int[] _tipSplits;
    private readonly float[] _tipTwo;
    private int _brandSplit;
    private float _brandTwo;
    private readonly int[] _caption = FontFace.Decode("BUS BAY TIP");
    private readonly int[] _cardTitle = FontFace.Decode("While you wait");
    // The card's last line counts down the seconds it has left (written once for each, so a frame allocates nothing).
    private readonly int[][] _cardHints = Enumerable.Range(0, 10)
        .Select(s => FontFace.Decode(s == 0 ? "Press any key or click to go on" : $"Press any key or click to go on  ·  closes in {s} s")).ToArray();
    private readonly float[] _hintWidths = new float[10];
    private readonly float _captionWidth, _titleWidth;
    private float _clock;
    private int _tipsVersion = -1;

    /// <summary>The player's bindings: the tips that name a key name the one bound now.</summary>
    public InputBindings? Bindings { get; set; }

    public AdOverlay(UiRenderer ui)
    {
        _ui = ui;
        _tips = new int[Tips.Length][];
        _tipWidths = new float[Tips.Length];
        _tipSplits = new int[Tips.Length];
        _tipTwo = new float[Tips.Length];
        var font = ui.Fonts.Bold;
        for (int i = 0; i < Tips.Length; i++) SetTip(i, Tips[i]);
        _captionWidth = font.Measure(_caption, 1f);
        _brandWidth = font.Measure(_brand, 1f);
        (_brandSplit, _brandTwo) = BestSplit(_brand);
        _titleWidth = font.Measure(_cardTitle, 1f);
        for (int i = 0; i < _cardHints.Length; i++) _hintWidths[i] = ui.Fonts.Regular.Measure(_cardHints[i], 1f);
    }

    /// <summary>The tip shown now (it changes every few seconds), of those that fit where the player is; −1 when none
    /// fits.</summary>
    public int TipIndex => TipAt(TipPlace.Menu, true, 0);

    /// <summary>The tip of turn <paramref name="step"/> from now, of those that fit where the player is.</summary>
    private int TipAt(TipPlace place, bool chaseView, int step)
    {
        int fitting = 0;
        for (int i = 0; i < Tips.Length; i++) if (BannerTips.Fits(i, place, chaseView)) fitting++;
        if (fitting == 0) return -1;
        int turn = ((int)(_clock / TipSeconds) + step) % fitting;
        for (int i = 0; i < Tips.Length; i++)
            if (BannerTips.Fits(i, place, chaseView) && turn-- == 0) return i;
        return -1;
    }

    // The placeholder a banner shows when it has no tip to show: the game's name and its line.
    private readonly int[] _brand = FontFace.Decode("BUS BAY  \u00B7  drive, park, arrive");
    private readonly float _brandWidth;

    /// <summary>Closes the interstitial on a click or a key; returns whether it is (still) open.</summary>
    public static bool HandleInput(AdService ads, bool clicked, bool key)
    {
        if (!ads.InterstitialOpen) return false;
        if (clicked || key) ads.CloseInterstitial();
        return ads.InterstitialOpen;
    }

    /// <summary>Writes the tips that name a key with the keys bound now (only when the bindings changed).</summary>
    private void NameTheKeys(InputBindings b)
    {
        _tipsVersion = b.Version;
        SetTip(HandbrakeTip, "Tip: the handbrake (" + KeyOf(b, GameAction.Handbrake, "its button") + ") swings the tail round tight bends");
        SetTip(CameraTip, "Tip: press " + KeyOf(b, GameAction.Camera, "the camera button") + " to change the camera view");
    }

    private static string KeyOf(InputBindings b, GameAction action, string otherwise)
    {
        int k = b.Key(action, 0) != 0 ? b.Key(action, 0) : b.Key(action, 1);
        return k != 0 ? KeyCodes.Name(k) : otherwise;
    }

    private void SetTip(int i, string text)
    {
        if (i < 0) return;
        _tips[i] = FontFace.Decode(text);
        _tipWidths[i] = _ui.Fonts.Bold.Measure(_tips[i], 1f);
        (_tipSplits[i], _tipTwo[i]) = BestSplit(_tips[i]);
    }

    /// <param name="banners">Whether the banners are drawn (the splash shows none, whatever a level left shown).</param>
    /// <param name="scene">The scene on show: its <see cref="TipBoard"/> says which tips fit and whether one of its own
    /// is up.</param>
    /// <param name="textScale">The player's text size (1 = 100 %): the banners and the card follow it as the interface
    /// does.</param>
    public void Draw(AdService ads, UiSystem ui, float realDt, bool banners = true, Scene? scene = null, float textScale = 1f)
    {
        if (Bindings is { } b && b.Version != _tipsVersion) NameTheKeys(b);
        _clock += realDt;
        var screen = ui.ScreenSize;
        // The banners are drawn at the scale of the menus and panels (never below half the design's size) and the text size.
        float k = UiSystem.FlowScale(screen, textScale);
        var (place, chase, cardUp) = TipBoard.For(scene);
        bool level = place != TipPlace.Menu;
        // One tip at a time: the first banner shown has it, the others show the game's name; none has one while a
        // tip of the scene's own (or the card's) is up, and the top-left banner gives its corner to the scene's tip.
        int tip = cardUp || ads.InterstitialOpen ? -1 : TipAt(place, chase, 0);
        if (banners && ads.AdaptiveTop)
        {
            TopBanner(screen, k, tip);
            tip = -1;
        }
        bool left = banners && ads.TopLeft && !cardUp, right = banners && ads.TopRight;
        if (left)
        {
            CornerBanner(CornerBannerLayout(true, tip, screen, ui.Scale, ui.Offset, k, level, right), tip);
            tip = -1;
        }
        if (right) CornerBanner(CornerBannerLayout(false, tip, screen, ui.Scale, ui.Offset, k, level, left), tip);
        if (ads.InterstitialOpen)
        {
            int own = TipAt(place, chase, 1);
            if (own >= 0) Card(ui, own, (int)Math.Ceiling(ads.CardSecondsLeft), k);
        }
        _ui.Flush();
    }

    private int[] TextOf(int tip) => tip >= 0 ? _tips[tip] : _brand;

    private float WidthOf(int tip) => tip >= 0 ? _tipWidths[tip] : _brandWidth;

    /// <summary>The size a corner banner's tip is written at, in banner units.</summary>
    public const float CornerTipSize = 22f;

    /// <summary>The widest a corner banner gets, in banner units: a longer tip takes two lines, or is written smaller.</summary>
    public const float CornerMaxWidth = 820f;

    /// <summary>Room around the text of a corner banner: the margin, the badge, the gap after it, the right margin; the
    /// room above and below its lines, and a line's height in text sizes.</summary>
    private const float CornerPad = 14f, CornerBadge = 40f, CornerGap = 12f, CornerRightPad = 20f, CornerPadY = 10f, CornerLine = 1.2f;
    private const float CornerChrome = CornerPad + CornerBadge + CornerGap + CornerRightPad;

    /// <summary>How far a banner stands from the window's edges, in banner units.</summary>
    public const float EdgeMargin = 24f, TopMargin = 12f;

    /// <summary>The height of a corner banner of one line, in banner units.</summary>
    public const float CornerHeight = CornerPadY * 2f + CornerTipSize * CornerLine;

    /// <summary>A corner banner laid out: its box in window pixels, the pixels per banner unit it is drawn at, the size of
    /// its text in banner units, and where its tip breaks onto a second line (0: one line).</summary>
    public readonly record struct CornerLayout(Vector2 Min, Vector2 Max, float Scale, float TextSize, int Split, bool Left);

    /// <summary>
    /// Where a corner banner of tip <paramref name="tip"/> stands in a window of <paramref name="screen"/> pixels, drawn at
    /// <paramref name="k"/> pixels per banner unit (the interface's scale at the player's text size) in its corner. In a
    /// level it keeps (at the top left) left of the level chip and above the map, as the driving screen is laid out at the
    /// window's scale (<paramref name="uiScale"/>, <paramref name="offset"/>); elsewhere within the room the panels keep
    /// for the banners at the top, and beside the other corner's banner where both are up. A tip too long for one line
    /// takes two where that writes it larger; what still does not fit is written smaller, and where the room is lower
    /// than the banner the whole banner is drawn smaller.
    /// </summary>
    public CornerLayout CornerBannerLayout(bool left, int tip, Vector2 screen, float uiScale, Vector2 offset, float k, bool level, bool both)
    {
        float margin = EdgeMargin * k, top = TopMargin * k;
        float maxW = MathF.Min(CornerMaxWidth * k, both ? (screen.X - margin * 3f) * 0.5f : screen.X - margin * 2f);
        float maxH = PanelRoom * k - top;
        if (level && left)
        {
            float chipLeft = (ParkingHud.LevelChipX - 125f) * uiScale + offset.X;
            float mapTop = (AidsHud.MapCenter.Y - AidsHud.MapSize.Y * 0.5f) * uiScale;
            maxW = MathF.Min(maxW, chipLeft - 8f * uiScale - margin);
            maxH = MathF.Min(maxH, mapTop - 6f * uiScale - top);
        }
        var (one, split, two) = Lines(tip);
        CornerLayout best = default;
        float bestPx = -1f;
        for (int lines = 1; lines <= (split > 0 ? 2 : 1); lines++)
        {
            float h = CornerPadY * 2f + lines * CornerTipSize * CornerLine;
            float kk = MathF.Max(0.01f, MathF.Min(k, maxH / h));
            float need = (lines == 1 ? one : two) * CornerTipSize;
            float room = MathF.Max(maxW / kk - CornerChrome, 1f);
            float size = need > room ? CornerTipSize * room / need : CornerTipSize;
            float px = size * kk;
            // Two lines only where they write the tip clearly larger.
            if (px <= bestPx * 1.02f) continue;
            bestPx = px;
            float w = (CornerChrome + (lines == 1 ? one : two) * size) * kk;
            float x0 = left ? margin : screen.X - margin - w;
            best = new CornerLayout(new Vector2(x0, top), new Vector2(x0 + w, top + h * kk), kk, size, lines == 1 ? 0 : split, left);
        }
        return best;
    }

    /// <summary>The room the panels keep for the banners at the top, in banner units (as they lay out at the text size).</summary>
    private const float PanelRoom = 100f;

    /// <summary>A tip's width on one line and, broken at the space that makes its two lines most even, its longer line
    /// (widths at text size 1).</summary>
    private (float One, int Split, float Two) Lines(int tip) => tip >= 0 ? (_tipWidths[tip], _tipSplits[tip], _tipTwo[tip]) : (_brandWidth, _brandSplit, _brandTwo);

    private (int Split, float Two) BestSplit(int[] text)
    {
        var font = _ui.Fonts.Bold;
        int best = 0;
        float bestWidth = float.MaxValue;
        for (int i = 1; i < text.Length - 1; i++)
        {
            if (text[i] != ' ') continue;
            float w = MathF.Max(font.Measure(text.AsSpan(0, i), 1f), font.Measure(text.AsSpan(i + 1), 1f));
            if (w < bestWidth) { bestWidth = w; best = i; }
        }
        return best > 0 ? (best, bestWidth) : (0, font.Measure(text, 1f));
    }

    /// <summary>A banner in a top corner: the badge and the tip on one line or two.</summary>
    private void CornerBanner(CornerLayout at, int tip)
    {
        if (at.Scale <= 0f) return;
        float k = at.Scale;
        var center = (at.Min + at.Max) * 0.5f;
        var half = (at.Max - at.Min) * 0.5f / k;
        var p = _ui.Painter;
        BannerCard(p, center, half, k);
        float bx = -half.X + CornerPad + CornerBadge * 0.5f;
        Badge(p, bx, CornerBadge * 0.5f);
        float textLeft = -half.X + CornerPad + CornerBadge + CornerGap;
        float room = half.X * 2f - CornerChrome + 1f;
        var ink = new Color(27, 36, 48, 255);
        var text = TextOf(tip);
        float size = at.TextSize, line = size * CornerLine;
        // The line box is centred; the glyphs' top sits half the size above each line's middle.
        if (at.Split <= 0)
        {
            Text(_ui.Fonts.Bold, text, WidthOf(tip), size, new Vector2(textLeft, -size * 0.5f), room, ink, k, center);
            return;
        }
        var font = _ui.Fonts.Bold;
        float y0 = -line * 0.5f - size * 0.5f;
        p.SetFrame(center, 0f, new Vector2(k));
        int second = at.Split + 1;
        while (second < text.Length && text[second] == ' ') second++;
        font.Draw(p, text.AsSpan(0, at.Split), textLeft, y0, size, ink);
        font.Draw(p, text.AsSpan(second), textLeft, y0 + line, size, ink);
    }

    /// <summary>The size of the wide banner at the top middle, in banner units (narrower where the window is).</summary>
    private static readonly Vector2 TopSize = new(800f, 80f);

    /// <summary>The wide banner at the top middle: a caption over the tip.</summary>
    private void TopBanner(Vector2 screen, float k, int tip)
    {
        var size = new Vector2(MathF.Min(TopSize.X, screen.X / k - EdgeMargin * 2f), TopSize.Y);
        var center = new Vector2(screen.X * 0.5f, (TopMargin + size.Y * 0.5f) * k);
        var p = _ui.Painter;
        float x0 = -size.X / 2, y0 = -size.Y / 2, x1 = size.X / 2;
        BannerCard(p, center, size * 0.5f, k);
        float bx = x0 + size.Y * 0.5f + 4f;
        Badge(p, bx, size.Y * 0.34f);
        float textLeft = bx + size.Y * 0.5f;
        float avail = x1 - 16f - textLeft;
        var font = _ui.Fonts.Bold;
        var ink = new Color(27, 36, 48, 255);
        if (tip >= 0) Text(font, _caption, _captionWidth, 15f, new Vector2(textLeft, y0 + 12f), avail, new Color(224, 142, 11, 255), k, center);
        Text(font, TextOf(tip), WidthOf(tip), 24f, new Vector2(textLeft, y0 + 36f), avail, ink, k, center);
    }

    /// <summary>The card of a banner: a soft shadow, a light rounded face and a thin border; centred at a window pixel,
    /// <paramref name="k"/> pixels to a unit.</summary>
    private static void BannerCard(Painter p, Vector2 center, Vector2 half, float k)
    {
        p.SetFrame(center, 0f, new Vector2(k));
        float x0 = -half.X, y0 = -half.Y, x1 = half.X, y1 = half.Y;
        p.Shadow(x0, y0, x1, y1, 16f, 14f, 4f, new Color(0, 0, 0, 70), false);
        p.PathRoundRect(x0, y0, x1, y1, 16f);
        p.Fill(new Color(250, 247, 240, 240), new Color(232, 226, 214, 240), y0, y1, FillClip.None);
        p.Border(x0, y0, x1, y1, 16f, 2f, new Color(27, 36, 48, 40));
    }

    /// <summary>The round bus badge of a banner, centred at (<paramref name="x"/>, 0).</summary>
    private static void Badge(Painter p, float x, float r)
    {
        p.PathCircle(x, 0f, r);
        p.Fill(new Color(255, 182, 39, 255), new Color(224, 142, 11, 255), -r, r, FillClip.None);
        BusIcon(p, x, 0f, r);
    }

    private void Card(UiSystem ui, int tip, int secondsLeft, float k)
    {
        var p = _ui.Painter;
        var screen = ui.ScreenSize;
        p.SetFrame(Vector2.Zero, 0f, Vector2.One);
        p.PathRoundRect(-2f, -2f, screen.X + 2f, screen.Y + 2f, 0f);
        p.Fill(new Color(8, 12, 18, 200), new Color(8, 12, 18, 225), 0f, screen.Y, FillClip.None, 0f);

        // In the middle of the window at the interface's scale, as large as the window allows.
        var size = new Vector2(1080f, 620f);
        float scale = MathF.Max(0.01f, MathF.Min(k, MathF.Min((screen.X - 40f) / size.X, (screen.Y - 40f) / size.Y)));
        var center = screen * 0.5f;
        p.SetFrame(center, 0f, new Vector2(scale));
        float x0 = -size.X / 2, y0 = -size.Y / 2, x1 = size.X / 2, y1 = size.Y / 2;
        p.Shadow(x0, y0, x1, y1, 36f, 40f, 12f, new Color(0, 0, 0, 120), true);
        p.PathRoundRect(x0, y0, x1, y1, 36f);
        p.Fill(new Color(245, 241, 232, 255), new Color(228, 221, 206, 255), y0, y1, FillClip.None);
        // Header: a sky band with a bus crossing it.
        float hy1 = y0 + 300f;
        p.PathRoundRect(x0 + 16f, y0 + 16f, x1 - 16f, hy1, 26f);
        p.Fill(new Color(61, 142, 230, 255), new Color(191, 227, 255, 255), y0 + 16f, hy1, FillClip.None);
        p.PathRoundRect(x0 + 16f, hy1 - 70f, x1 - 16f, hy1, 26f);
        p.Fill(new Color(74, 79, 87, 255), new Color(58, 62, 69, 255), hy1 - 70f, hy1, FillClip.None);
        for (int i = 0; i < 8; i++)
        {
            float lx = x0 + 60f + i * 130f;
            p.PathRoundRect(lx, hy1 - 38f, lx + 70f, hy1 - 30f, 3f);
            p.Fill(new Color(242, 194, 48, 255), new Color(242, 194, 48, 255), 0f, 1f, FillClip.None);
        }
        BigBus(p, 0f, hy1 - 62f);

        var font = _ui.Fonts.Bold;
        Text(font, _cardTitle, _titleWidth, 44f, new Vector2(-_titleWidth * 44f / 2f, hy1 + 36f), size.X - 80f, new Color(27, 36, 48, 255), scale, center);
        float tw = _tipWidths[tip] * 38f;
        float tipSize = tw > size.X - 100f ? 38f * (size.X - 100f) / tw : 38f;
        Text(font, _tips[tip], _tipWidths[tip], tipSize, new Vector2(-_tipWidths[tip] * tipSize / 2f, hy1 + 112f), size.X - 100f, new Color(52, 70, 92, 255), scale, center);
        int hint = Math.Clamp(secondsLeft, 0, _cardHints.Length - 1);
        float hintWidth = _hintWidths[hint];
        Text(_ui.Fonts.Regular, _cardHints[hint], hintWidth, 28f, new Vector2(-hintWidth * 28f / 2f, y1 - 64f), size.X - 80f, new Color(138, 150, 168, 255), scale, center);

        // The close button.
        p.SetFrame(center, 0f, new Vector2(scale));
        float cx = x1 - 44f, cy = y0 + 44f;
        p.PathCircle(cx, cy, 26f);
        p.Fill(new Color(27, 36, 48, 230), new Color(27, 36, 48, 230), 0f, 1f, FillClip.None);
        p.PathLine(new Vector2(cx - 10f, cy - 10f), new Vector2(cx + 10f, cy + 10f), 6f);
        p.Fill(Color.White, Color.White, 0f, 1f, FillClip.None);
        p.PathLine(new Vector2(cx + 10f, cy - 10f), new Vector2(cx - 10f, cy + 10f), 6f);
        p.Fill(Color.White, Color.White, 0f, 1f, FillClip.None);
    }

    private static void BusIcon(Painter p, float cx, float cy, float r)
    {
        var white = new Color(255, 255, 255, 255);
        var ink = new Color(27, 36, 48, 255);
        p.PathRoundRect(cx - r * 0.62f, cy - r * 0.5f, cx + r * 0.62f, cy + r * 0.38f, r * 0.14f);
        p.Fill(white, white, 0f, 1f, FillClip.None);
        p.PathRoundRect(cx - r * 0.5f, cy - r * 0.38f, cx + r * 0.5f, cy - r * 0.06f, r * 0.06f);
        p.Fill(ink, ink, 0f, 1f, FillClip.None);
        p.PathCircle(cx - r * 0.34f, cy + r * 0.4f, r * 0.14f);
        p.Fill(ink, ink, 0f, 1f, FillClip.None);
        p.PathCircle(cx + r * 0.34f, cy + r * 0.4f, r * 0.14f);
        p.Fill(ink, ink, 0f, 1f, FillClip.None);
    }

    private static void BigBus(Painter p, float cx, float groundY)
    {
        var body = new Color(255, 182, 39, 255);
        var bodyDark = new Color(224, 142, 11, 255);
        var glass = new Color(43, 63, 85, 255);
        var glassLight = new Color(111, 147, 181, 255);
        var tyre = new Color(34, 37, 42, 255);
        var hub = new Color(200, 205, 211, 255);
        float w = 520f, h = 170f;
        float x0 = cx - w / 2, x1 = cx + w / 2, y1 = groundY, y0 = groundY - h;
        p.PathRoundRect(x0, y0, x1, y1 - 18f, 26f);
        p.Fill(body, bodyDark, y0, y1, FillClip.None);
        for (int i = 0; i < 5; i++)
        {
            float wx = x0 + 30f + i * 88f;
            p.PathRoundRect(wx, y0 + 22f, wx + 74f, y0 + 82f, 8f);
            p.Fill(glassLight, glass, y0 + 22f, y0 + 82f, FillClip.None);
        }
        p.PathRoundRect(x1 - 62f, y0 + 22f, x1 - 18f, y1 - 40f, 8f);
        p.Fill(glassLight, glass, y0 + 22f, y1 - 40f, FillClip.None);
        p.PathRoundRect(x0 + 10f, y1 - 64f, x1 - 10f, y1 - 54f, 4f);
        p.Fill(new Color(255, 255, 255, 200), new Color(255, 255, 255, 200), 0f, 1f, FillClip.None);
        p.PathRoundRect(x1 - 16f, y1 - 58f, x1 - 2f, y1 - 42f, 4f);
        p.Fill(new Color(255, 246, 213, 255), new Color(255, 246, 213, 255), 0f, 1f, FillClip.None);
        Wheel(p, x0 + 100f, y1 - 18f, tyre, hub);
        Wheel(p, x1 - 110f, y1 - 18f, tyre, hub);
    }

    private static void Wheel(Painter p, float x, float y, Color tyre, Color hub)
    {
        p.PathCircle(x, y, 34f);
        p.Fill(tyre, tyre, 0f, 1f, FillClip.None);
        p.PathCircle(x, y, 15f);
        p.Fill(hub, hub, 0f, 1f, FillClip.None);
    }

    /// <summary>Text at a top-left point of a frame centred at the window pixel <paramref name="center"/>,
    /// <paramref name="scale"/> pixels to a unit, shrunk to fit <paramref name="maxWidth"/>.</summary>
    private void Text(FontFace font, int[] text, float unitWidth, float size, Vector2 topLeft, float maxWidth, Color color,
        float scale, Vector2 center)
    {
        float w = unitWidth * size;
        if (w > maxWidth && w > 0f) size *= maxWidth / w;
        var p = _ui.Painter;
        p.SetFrame(center, 0f, new Vector2(scale));
        font.Draw(p, text, topLeft.X, topLeft.Y, size, color);
    }
}
