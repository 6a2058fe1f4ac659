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
        var font = ui.Fonts.Bold;
        for (int i = 0; i < Tips.Length; i++)
        {
            _tips[i] = FontFace.Decode(Tips[i]);
            _tipWidths[i] = font.Measure(_tips[i], 1f);
        }
        _captionWidth = font.Measure(_caption, 1f);
        _brandWidth = font.Measure(_brand, 1f);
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
    }

    /// <param name="banners">Whether the banners are drawn (the splash shows none, whatever a level left shown).</param>
    /// <param name="scene">The scene on show: its <see cref="TipBoard"/> says which tips fit and whether one of its own
    /// is up.</param>
    public void Draw(AdService ads, UiSystem ui, float realDt, bool banners = true, Scene? scene = null)
    {
        if (Bindings is { } b && b.Version != _tipsVersion) NameTheKeys(b);
        _clock += realDt;
        float scale = ui.Scale;
        var offset = ui.Offset;
        var (place, chase, cardUp) = TipBoard.For(scene);
        // One tip at a time: the first banner shown has it, the others show the game's name; none has one while a
        // tip of the scene's own (or the card's) is up, and the top-left banner gives its corner to the scene's tip.
        int tip = cardUp || ads.InterstitialOpen ? -1 : TipAt(place, chase, 0);
        if (banners && ads.AdaptiveTop)
        {
            Banner(new Vector2(960f, 58f - (scale > 0f ? offset.Y / scale : 0f)), new Vector2(800f, 80f), tip, scale, offset);
            tip = -1;
        }
        if (banners && ads.TopLeft && !cardUp)
        {
            CornerBanner(true, tip, scale, offset);
            tip = -1;
        }
        if (banners && ads.TopRight) CornerBanner(false, tip, scale, offset);
        if (ads.InterstitialOpen)
        {
            int own = TipAt(place, chase, 1);
            if (own >= 0) Card(ui, own, (int)Math.Ceiling(ads.CardSecondsLeft), scale, offset);
        }
        _ui.Flush();
    }

    private int[] TextOf(int tip) => tip >= 0 ? _tips[tip] : _brand;

    private float WidthOf(int tip) => tip >= 0 ? _tipWidths[tip] : _brandWidth;

    /// <summary>Height of the corner banners, and the size their tip is written at.</summary>
    public const float CornerHeight = 64f;
    public const float CornerTipSize = 22f;

    /// <summary>The widest a corner banner gets: a longer tip is written smaller to fit.</summary>
    public const float CornerMaxWidth = 820f;

    /// <summary>Room around the text of a corner banner: the margin, the badge, the gap after it, the right margin.</summary>
    private const float CornerPad = 14f, CornerBadge = 44f, CornerGap = 12f, CornerRightPad = 20f;
    private const float CornerChrome = CornerPad + CornerBadge + CornerGap + CornerRightPad;

    /// <summary>
    /// Where the corner banner of tip <paramref name="tip"/> stands on the reference canvas (top-left or top-right)
    /// and the size of its text. The banner is as wide as its tip on one line.
    /// </summary>
    public (Vector2 Min, Vector2 Max, float TextSize) CornerBannerLayout(bool left, int tip)
    {
        float size = CornerTipSize;
        float text = WidthOf(tip) * size;
        float room = CornerMaxWidth - CornerChrome;
        if (text > room)
        {
            size *= room / text;
            text = room;
        }
        float width = CornerChrome + text;
        float x0 = left ? 24f : 1920f - 24f - width;
        const float cy = 58f;
        return (new Vector2(x0, cy - CornerHeight / 2), new Vector2(x0 + width, cy + CornerHeight / 2), size);
    }

    /// <summary>A banner in a top corner: the badge and the tip on one line.</summary>
    private void CornerBanner(bool left, int tip, float scale, Vector2 offset)
    {
        var (min, max, size) = CornerBannerLayout(left, tip);
        var center = (min + max) * 0.5f;
        // In a window of another shape than 16:9 the banner keeps to the window's corner, not the canvas's.
        var room = scale > 0f ? offset / scale : Vector2.Zero;
        center.X += left ? -room.X : room.X;
        center.Y -= room.Y;
        var half = (max - min) * 0.5f;
        var p = _ui.Painter;
        BannerCard(p, center, half, scale, offset);
        float bx = -half.X + CornerPad + CornerBadge * 0.5f;
        Badge(p, bx, CornerBadge * 0.5f);
        float textLeft = -half.X + CornerPad + CornerBadge + CornerGap;
        // The line box is centred; the glyphs' top sits half the size above the middle.
        Text(_ui.Fonts.Bold, TextOf(tip), WidthOf(tip), size, new Vector2(textLeft, -size * 0.5f), half.X * 2f - CornerChrome + 1f,
            new Color(27, 36, 48, 255), scale, center, offset);
    }

    /// <summary>The wide banner at the top middle: a caption over the tip.</summary>
    private void Banner(Vector2 center, Vector2 size, int tip, float scale, Vector2 offset)
    {
        var p = _ui.Painter;
        float x0 = -size.X / 2, y0 = -size.Y / 2, x1 = size.X / 2;
        BannerCard(p, center, size * 0.5f, scale, offset);
        float bx = x0 + size.Y * 0.5f + 4f;
        Badge(p, bx, size.Y * 0.34f);
        float textLeft = bx + size.Y * 0.5f;
        float avail = x1 - 16f - textLeft;
        var font = _ui.Fonts.Bold;
        var ink = new Color(27, 36, 48, 255);
        if (tip >= 0) Text(font, _caption, _captionWidth, 15f, new Vector2(textLeft, y0 + 12f), avail, new Color(224, 142, 11, 255), scale, center, offset);
        Text(font, TextOf(tip), WidthOf(tip), 24f, new Vector2(textLeft, y0 + 36f), avail, ink, scale, center, offset);
    }

    /// <summary>The card of a banner: a soft shadow, a light rounded face and a thin border.</summary>
    private static void BannerCard(Painter p, Vector2 center, Vector2 half, float scale, Vector2 offset)
    {
        p.SetFrame(center * scale + offset, 0f, new Vector2(scale));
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

    private void Card(UiSystem ui, int tip, int secondsLeft, float scale, Vector2 offset)
    {
        var p = _ui.Painter;
        var screen = ui.ScreenSize;
        p.SetFrame(Vector2.Zero, 0f, Vector2.One);
        p.PathRoundRect(-2f, -2f, screen.X + 2f, screen.Y + 2f, 0f);
        p.Fill(new Color(8, 12, 18, 200), new Color(8, 12, 18, 225), 0f, screen.Y, FillClip.None, 0f);

        var center = new Vector2(960f, 540f);
        var size = new Vector2(1080f, 620f);
        p.SetFrame(center * scale + offset, 0f, new Vector2(scale));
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
        Text(font, _cardTitle, _titleWidth, 44f, new Vector2(-_titleWidth * 44f / 2f, hy1 + 36f), size.X - 80f, new Color(27, 36, 48, 255), scale, center, offset);
        float tw = _tipWidths[tip] * 38f;
        float tipSize = tw > size.X - 100f ? 38f * (size.X - 100f) / tw : 38f;
        Text(font, _tips[tip], _tipWidths[tip], tipSize, new Vector2(-_tipWidths[tip] * tipSize / 2f, hy1 + 112f), size.X - 100f, new Color(52, 70, 92, 255), scale, center, offset);
        int hint = Math.Clamp(secondsLeft, 0, _cardHints.Length - 1);
        float hintWidth = _hintWidths[hint];
        Text(_ui.Fonts.Regular, _cardHints[hint], hintWidth, 28f, new Vector2(-hintWidth * 28f / 2f, y1 - 64f), size.X - 80f, new Color(138, 150, 168, 255), scale, center, offset);

        // The close button.
        p.SetFrame(center * scale + offset, 0f, new Vector2(scale));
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

    /// <summary>Text at a top-left point of a frame centred at <paramref name="center"/> (reference units),
    /// shrunk to fit <paramref name="maxWidth"/>.</summary>
    private void Text(FontFace font, int[] text, float unitWidth, float size, Vector2 topLeft, float maxWidth, Color color,
        float scale, Vector2 center, Vector2 offset)
    {
        float w = unitWidth * size;
        if (w > maxWidth && w > 0f) size *= maxWidth / w;
        var p = _ui.Painter;
        p.SetFrame(center * scale + offset, 0f, new Vector2(scale));
        font.Draw(p, text, topLeft.X, topLeft.Y, size, color);
    }
}
