using System.Numerics;
using BusBay.Engine.Storage;
using BusBay.Engine.UI;
using Raylib_cs;

namespace BusBay.Desktop.Ui;

/// <summary>
/// Tells the player, once, when their progress is not being saved (the store's notice): a small card near the top of
/// the window for a few seconds, drawn over the game without taking its input. A new notice is shown again.
/// </summary>
public sealed class NoticeOverlay
{
    /// <summary>How long a notice stays, and how long of that it takes to fade.</summary>
    public const float ShowSeconds = 12f, FadeSeconds = 1f;

    private const float Width = 1120f, TitleSize = 32f, DetailSize = 26f, Pad = 22f;

    /// <summary>Where the card's top edge sits: under the level and coin counters and the top banners, clear of the
    /// driving controls at the foot and the map and mirrors at the sides.</summary>
    private const float Top = 135f;

    private readonly UiRenderer _ui;
    private readonly TextLayout _detail = new();
    private int[] _title = Array.Empty<int>();
    private float _titleWidth;
    private int _seen;
    private float _left;

    public NoticeOverlay(UiRenderer ui) => _ui = ui;

    /// <summary>Whether a notice is on screen now.</summary>
    public bool Showing => _left > 0f;

    /// <summary>The notice on screen (null when none is).</summary>
    public StoreNotice? Current { get; private set; }

    /// <summary>Picks up a new notice of the store and counts the time down; no drawing (tests, and every frame).</summary>
    public void Update(SavedSettings store, float realDt) => Update(store.NoticeCount, store.Notice, realDt);

    /// <summary>The same for notices of another source: a new <paramref name="count"/> puts up its <paramref name="notice"/>.</summary>
    public void Update(int count, StoreNotice? notice, float realDt)
    {
        if (count != _seen)
        {
            _seen = count;
            if (notice is not null && !ReferenceEquals(notice, Current))
            {
                Current = notice;
                _title = FontFace.Decode(notice.Title);
                _titleWidth = _ui.Fonts.Bold.Measure(_title, TitleSize);
                _detail.Build(_ui.Fonts.Regular, notice.Detail, DetailSize, new Vector2(Width - 2f * Pad, 0f), false);
                _left = ShowSeconds;
                return;
            }
        }
        if (_left > 0f) _left = MathF.Max(0f, _left - realDt);
        if (_left <= 0f) Current = null;
    }

    public void Draw(SavedSettings store, UiSystem ui, float realDt) => Draw(store.NoticeCount, store.Notice, ui, realDt);

    public void Draw(int count, StoreNotice? notice, UiSystem ui, float realDt)
    {
        Update(count, notice, realDt);
        if (!Showing || Current is null) return;
        float alpha = MathF.Min(1f, _left / FadeSeconds);
        float scale = ui.Scale;
        var offset = ui.Offset;
        float fit = _detail.Fit;
        float lineHeight = DetailSize * fit * TextLayout.LineHeight;
        float height = Pad + TitleSize * 1.2f + 8f + _detail.Lines.Length * lineHeight + Pad;
        var center = new Vector2(960f, Top + height / 2f);
        var p = _ui.Painter;
        p.SetFrame(center * scale + offset, 0f, new Vector2(scale));
        float x0 = -Width / 2f, y0 = -height / 2f, x1 = Width / 2f, y1 = height / 2f;
        p.Shadow(x0, y0, x1, y1, 18f, 16f, 4f, Fade(new Color(0, 0, 0, 90), alpha), false);
        p.PathRoundRect(x0, y0, x1, y1, 18f);
        p.Fill(Fade(new Color(48, 30, 22, 238), alpha), Fade(new Color(38, 24, 18, 238), alpha), y0, y1, FillClip.None);
        p.Border(x0, y0, x1, y1, 18f, 2f, Fade(new Color(255, 182, 39, 200), alpha));
        // A warning mark before the title.
        float mx = x0 + Pad + 14f, my = y0 + Pad + TitleSize * 0.55f;
        p.PathCircle(mx, my, 14f);
        p.Fill(Fade(new Color(255, 182, 39, 255), alpha), Fade(new Color(224, 142, 11, 255), alpha), my - 14f, my + 14f, FillClip.None);
        p.PathRoundRect(mx - 2f, my - 8f, mx + 2f, my + 3f, 2f);
        p.Fill(Fade(new Color(38, 24, 18, 255), alpha), Fade(new Color(38, 24, 18, 255), alpha), 0f, 1f, FillClip.None);
        p.PathCircle(mx, my + 7f, 2.2f);
        p.Fill(Fade(new Color(38, 24, 18, 255), alpha), Fade(new Color(38, 24, 18, 255), alpha), 0f, 1f, FillClip.None);
        float titleLeft = x0 + Pad + 40f;
        float titleSize = TitleSize;
        float room = x1 - Pad - titleLeft;
        if (_titleWidth > room) titleSize *= room / _titleWidth;
        _ui.Fonts.Bold.Draw(p, _title, titleLeft, y0 + Pad, titleSize, Fade(new Color(255, 214, 140, 255), alpha));
        float y = y0 + Pad + TitleSize * 1.2f + 8f;
        for (int i = 0; i < _detail.Lines.Length; i++)
        {
            _ui.Fonts.Regular.Draw(p, _detail.Lines[i], x0 + Pad, y, DetailSize * fit, Fade(new Color(246, 238, 226, 255), alpha));
            y += lineHeight;
        }
        _ui.Flush();
    }

    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)MathF.Round(c.A * alpha));
}
