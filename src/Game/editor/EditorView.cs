using System.Numerics;

namespace BusBay.Game.Editor;

/// <summary>
/// The editor's plan view: which point of the ground is in the middle of the window and how many metres the
/// window's height spans. The camera looks straight down without perspective, north (+z) up and east (+x) to the
/// right, so a window pixel and a point of the ground map onto each other by a scale and an offset.
/// </summary>
public sealed class EditorView
{
    /// <summary>The closest and furthest zoom: half the window's height in metres.</summary>
    public const float MinHalfHeight = 8f, MaxHalfHeight = 800f;

    /// <summary>One wheel notch or zoom key scales the view by this.</summary>
    public const float ZoomStep = 1.25f;

    private float _half = 150f;

    /// <summary>The point of the ground in the middle of the window (x, z).</summary>
    public Vector2 Center { get; set; }

    /// <summary>Half the window's height, in metres of ground.</summary>
    public float HalfHeight
    {
        get => _half;
        set => _half = float.IsFinite(value) ? Math.Clamp(value, MinHalfHeight, MaxHalfHeight) : _half;
    }

    /// <summary>The window's size in pixels.</summary>
    public Vector2 Screen { get; set; } = new(1920f, 1080f);

    /// <summary>Metres of ground a window pixel spans.</summary>
    public float MetresPerPixel => Screen.Y > 0f ? 2f * _half / Screen.Y : 1f;

    public Vector2 ToScreen(Vector2 ground)
    {
        float k = 1f / MetresPerPixel;
        return new Vector2(Screen.X * 0.5f + (ground.X - Center.X) * k, Screen.Y * 0.5f - (ground.Y - Center.Y) * k);
    }

    public Vector2 ToGround(Vector2 pixel)
    {
        float m = MetresPerPixel;
        return new Vector2(Center.X + (pixel.X - Screen.X * 0.5f) * m, Center.Y - (pixel.Y - Screen.Y * 0.5f) * m);
    }

    /// <summary>Moves the view as the ground is dragged by <paramref name="pixels"/> (the ground follows the pointer).</summary>
    public void Drag(Vector2 pixels)
    {
        float m = MetresPerPixel;
        Center -= new Vector2(pixels.X * m, -pixels.Y * m);
    }

    /// <summary>Zooms by <paramref name="notches"/> steps (positive: closer) keeping the ground under
    /// <paramref name="pixel"/> where it is.</summary>
    public void Zoom(float notches, Vector2 pixel)
    {
        var before = ToGround(pixel);
        HalfHeight = _half / MathF.Pow(ZoomStep, notches);
        var after = ToGround(pixel);
        Center += before - after;
    }

    /// <summary>Shows the box <paramref name="min"/>..<paramref name="max"/> of ground whole inside the part of the
    /// window from <paramref name="left"/> to <paramref name="right"/> pixels (the rest is covered by the panels),
    /// with a margin.</summary>
    public void Fit(Vector2 min, Vector2 max, float left, float right, float top = 0f, float bottom = 0f)
    {
        float width = MathF.Max(right - left, 100f);
        float height = MathF.Max(Screen.Y - top - bottom, 100f);
        var size = Vector2.Max(max - min, new Vector2(10f, 10f)) * 1.15f;
        // Metres a pixel must span for the box to fit both ways.
        float m = MathF.Max(size.X / width, size.Y / height);
        HalfHeight = m * Screen.Y * 0.5f;
        m = MetresPerPixel;
        var mid = (min + max) * 0.5f;
        // The box's middle goes to the middle of the free part.
        var freeMid = new Vector2((left + right) * 0.5f, top + height * 0.5f);
        Center = new Vector2(mid.X - (freeMid.X - Screen.X * 0.5f) * m, mid.Y + (freeMid.Y - Screen.Y * 0.5f) * m);
    }
}
