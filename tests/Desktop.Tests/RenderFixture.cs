using BusBay.Engine.Core;
using Raylib_cs;

namespace BusBay.Desktop.Tests;

/// <summary>One window for all rendering tests of a class (the graphics library has one window per process).</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 960;
    public const int Height = 540;

    private bool _open;

    public void EnsureOpen()
    {
        if (_open) return;
        // Windows open and close many times in this process, and child processes open their own: one connection held
        // for the whole run keeps the X server from resetting between them (a reset refuses the next window).
        // A hang only, never a busy machine, runs out of the minute.
        Assert.True(DisplayHold.KeepForProcess(TimeSpan.FromMinutes(1), out var refused), refused);
        // Many sessions open in one process here: rasterise the fonts once.
        BusBay.Desktop.Ui.UiRenderer.KeepFontAtlases = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Bus Bay tests");
        Assert.True(Raylib.IsWindowReady(), "The test window did not open.");
        Raylib.SetTargetFPS(0);
        _open = true;
    }

    public void Dispose()
    {
        if (_open) Raylib.CloseWindow();
        _open = false;
    }
}

/// <summary>A frame read back from the screen.</summary>
public sealed class Picture
{
    public Picture(Color[] pixels, int width, int height)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    public Color[] Pixels { get; }
    public int Width { get; }
    public int Height { get; }

    public Color At(int x, int y) => Pixels[y * Width + x];

    /// <summary>Distinct colours among every other pixel.</summary>
    public int DistinctColors(int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        if (x1 < 0) x1 = Width;
        if (y1 < 0) y1 = Height;
        var set = new HashSet<int>();
        for (int y = y0; y < y1; y += 2)
        for (int x = x0; x < x1; x += 2)
        {
            var c = At(x, y);
            set.Add(c.R << 16 | c.G << 8 | c.B);
        }
        return set.Count;
    }

    /// <summary>How many pixels of a region are close to a colour.</summary>
    public int Count(Func<Color, bool> match, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        if (x1 < 0) x1 = Width;
        if (y1 < 0) y1 = Height;
        int n = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            if (match(At(x, y))) n++;
        return n;
    }

    /// <summary>How many pixels differ from <paramref name="other"/>'s by more than <paramref name="tolerance"/> in some
    /// channel, and the largest difference.</summary>
    public int Differing(Picture other, int tolerance, out int worst)
    {
        int n = 0;
        worst = 0;
        for (int i = 0; i < Pixels.Length; i++)
        {
            var a = Pixels[i];
            var b = other.Pixels[i];
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            worst = Math.Max(worst, d);
            if (d > tolerance) n++;
        }
        return n;
    }

    public static bool Near(Color c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
}

/// <summary>Runs an app in the test window and reads frames back.</summary>
public static unsafe class Renderer
{
    /// <summary>Runs <paramref name="frames"/> frames and returns the last one as drawn.</summary>
    public static Picture Run(App app, int frames, Action<WindowSession>? beforeLast = null)
    {
        using var session = new WindowSession(app, app.Log, audio: false);
        return Run(session, frames, beforeLast);
    }

    public static Picture Run(WindowSession session, int frames, Action<WindowSession>? beforeLast = null)
    {
        Picture? picture = null;
        for (int i = 0; i < frames; i++)
        {
            bool last = i == frames - 1;
            if (last) beforeLast?.Invoke(session);
            session.Frame(1f / 60f);
            if (last) picture = Capture();
            Raylib.EndDrawing();
        }
        return picture!;
    }

    public static Picture Capture()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var pixels = new Color[image.Width * image.Height];
                for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
                return new Picture(pixels, image.Width, image.Height);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
