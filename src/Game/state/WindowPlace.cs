using BusBay.Engine.Storage;

namespace BusBay.Game.State;

/// <summary>
/// Where the desktop window was and how big, kept between runs. The size is stored in pixels and the place as the
/// position plus <see cref="PositionBias"/>, so that a key never written (0) means "not recorded" while a window
/// at the screen's corner or on a screen left of the main one still records.
/// </summary>
public readonly record struct WindowPlace(int Width, int Height, int X, int Y, bool HasSize, bool HasPosition)
{
    public const string WidthKey = "WindowW";
    public const string HeightKey = "WindowH";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";

    public const int PositionBias = 100_000;
    public const int MinWidth = 320;
    public const int MinHeight = 180;
    public const int MaxSide = 16_384;
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static WindowPlace Read(SavedSettings store)
    {
        int w = store.GetInt(WidthKey), h = store.GetInt(HeightKey);
        bool size = w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide;
        int x = store.GetInt(XKey), y = store.GetInt(YKey);
        bool place = x is >= 1 and < 2 * PositionBias && y is >= 1 and < 2 * PositionBias;
        return new WindowPlace(size ? w : 0, size ? h : 0, place ? x - PositionBias : 0, place ? y - PositionBias : 0, size, place);
    }

    /// <summary>Records a window's size and place; sizes or places the keys cannot hold are left unrecorded.</summary>
    public static void Write(SavedSettings store, int width, int height, int x, int y)
    {
        // Size and place are saved together, never one without the other.
        store.BeginBatch();
        try
        {
            WriteKeys(store, width, height, x, y);
        }
        finally
        {
            store.EndBatch();
        }
    }

    private static void WriteKeys(SavedSettings store, int width, int height, int x, int y)
    {
        if (width is >= MinWidth and <= MaxSide && height is >= MinHeight and <= MaxSide)
        {
            store.SetInt(WidthKey, width);
            store.SetInt(HeightKey, height);
        }
        if (x > -PositionBias && x < PositionBias && y > -PositionBias && y < PositionBias)
        {
            store.SetInt(XKey, x + PositionBias);
            store.SetInt(YKey, y + PositionBias);
        }
    }

    /// <summary>A window size that fits a screen of <paramref name="screenW"/> × <paramref name="screenH"/>: the one
    /// asked for when it fits, else the default size, else the largest 16:9 size that fits nine tenths of the screen.
    /// A screen that reports no size takes the size as it is.</summary>
    public static (int W, int H) FitSize(int w, int h, int screenW, int screenH)
    {
        if (screenW <= 0 || screenH <= 0) return (w, h);
        if (w <= screenW && h <= screenH) return (w, h);
        if (DefaultWidth <= screenW && DefaultHeight <= screenH) return (DefaultWidth, DefaultHeight);
        float k = MathF.Min(screenW * 0.9f / DefaultWidth, screenH * 0.9f / DefaultHeight);
        return (Math.Max(MinWidth, (int)(DefaultWidth * k)), Math.Max(MinHeight, (int)(DefaultHeight * k)));
    }

    /// <summary>A window of the shape asked for (<paramref name="w"/> × <paramref name="h"/>, from the command line) that
    /// fits a screen or a room of <paramref name="roomW"/> × <paramref name="roomH"/>: the size asked for when it fits,
    /// else the same shape made smaller until it does. A room that reports no size takes the size as it is.</summary>
    public static (int W, int H) FitShape(int w, int h, int roomW, int roomH)
    {
        if (roomW <= 0 || roomH <= 0 || w <= 0 || h <= 0 || (w <= roomW && h <= roomH)) return (w, h);
        float k = MathF.Min(roomW / (float)w, roomH / (float)h);
        return (Math.Max(MinWidth, (int)(w * k)), Math.Max(MinHeight, (int)(h * k)));
    }

    /// <summary>Whether a window at (x, y) of w × h lies wholly on a screen whose area starts at (sx, sy).</summary>
    public static bool OnScreen(int x, int y, int w, int h, int sx, int sy, int sw, int sh) =>
        sw > 0 && sh > 0 && x >= sx && y >= sy && x + w <= sx + sw && y + h <= sy + sh;
}
