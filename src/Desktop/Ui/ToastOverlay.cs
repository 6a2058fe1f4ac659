using System.Numerics;
using BusBay.Engine.UI;
using Raylib_cs;

namespace BusBay.Desktop.Ui;

/// <summary>
/// A short notice at the bottom of the window for something the window itself did (a screenshot saved): a dark pill
/// with one line of text, shown for a few seconds over everything else.
/// </summary>
public sealed class ToastOverlay
{
    private readonly UiRenderer _ui;
    private int[] _text = Array.Empty<int>();
    private float _width;
    private float _left;

    public ToastOverlay(UiRenderer ui) => _ui = ui;

    /// <summary>The text on show, or null when none is.</summary>
    public string? Shown { get; private set; }

    public void Show(string text, float seconds)
    {
        Shown = text;
        _text = FontFace.Decode(text);
        _width = _ui.Fonts.Bold.Measure(_text, 1f);
        _left = seconds;
    }

    public void Draw(UiSystem ui, float realDt)
    {
        if (Shown is null) return;
        _left -= realDt;
        if (_left <= 0f)
        {
            Shown = null;
            return;
        }
        const float size = 30f, padX = 34f, height = 70f;
        float maxText = 1600f;
        float textSize = _width * size > maxText ? size * maxText / (_width * size) : size;
        float w = _width * textSize + padX * 2f;
        var center = new Vector2(960f, 1080f - 150f);
        float scale = ui.Scale;
        var p = _ui.Painter;
        p.SetFrame(center * scale + ui.Offset, 0f, new Vector2(scale));
        float x0 = -w / 2f, y0 = -height / 2f, x1 = w / 2f, y1 = height / 2f;
        // Fades out over its last half second.
        int a = (int)(Math.Clamp(_left / 0.5f, 0f, 1f) * 255f);
        p.Shadow(x0, y0, x1, y1, 35f, 14f, 4f, new Color(0, 0, 0, (int)(a * 0.3f)), false);
        p.PathRoundRect(x0, y0, x1, y1, 35f);
        p.Fill(new Color(20, 28, 40, (int)(a * 0.92f)), new Color(12, 18, 27, (int)(a * 0.92f)), y0, y1, FillClip.None);
        _ui.Fonts.Bold.Draw(p, _text, x0 + padX, -textSize * 0.5f, textSize, new Color(255, 255, 255, a));
        _ui.Flush();
    }
}
