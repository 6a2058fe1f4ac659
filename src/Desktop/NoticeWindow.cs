using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace BusBay.Desktop;

/// <summary>
/// A small window that says why the game is not starting, for a player who started it without a console (from a
/// file manager or a menu) and would otherwise see nothing happen. It stays a few seconds, or until a key, a click or
/// its close button; the console line and the exit status are the caller's as always.
/// </summary>
public static class NoticeWindow
{
    public const int Width = 760, Height = 260;

    /// <summary>Shows <paramref name="title"/> over <paramref name="lines"/> for up to <paramref name="seconds"/>;
    /// false when no window could be opened (no display). <paramref name="screenshot"/> saves its last frame.</summary>
    public static bool Show(string title, IReadOnlyList<string> lines, double seconds, string? screenshot = null)
    {
        if (!GameHost.DisplayAvailable()) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using (var display = DisplayHold.Open(TimeSpan.FromSeconds(2), out _))
        {
            if (display is null) return false;
            Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
            Raylib.InitWindow(Width, Height, "Bus Bay");
        }
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var bold = Load("DejaVuSans-Bold.ttf", 34);
        var regular = Load("DejaVuSans.ttf", 22);
        var clock = Stopwatch.StartNew();
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                double left = seconds - clock.Elapsed.TotalSeconds;
                bool last = left <= 0 || (clock.Elapsed.TotalSeconds > 0.3 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)));
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(27, 36, 48, 255));
                Raylib.DrawRectangle(0, 0, Width, 8, new Color(255, 182, 39, 255));
                // The game's badge: a bus on a yellow disc.
                var ink = new Color(27, 36, 48, 255);
                Raylib.DrawCircle(56, 62, 30, new Color(255, 182, 39, 255));
                Raylib.DrawRectangleRounded(new Rectangle(37, 46, 38, 26), 0.3f, 4, Color.White);
                Raylib.DrawRectangle(41, 50, 30, 9, ink);
                Raylib.DrawCircle(45, 73, 4.5f, ink);
                Raylib.DrawCircle(67, 73, 4.5f, ink);
                Raylib.DrawTextEx(bold, title, new Vector2(100, 42), 34, 0, new Color(255, 182, 39, 255));
                float y = 104;
                foreach (var line in lines)
                {
                    Raylib.DrawTextEx(regular, line, new Vector2(40, y), 22, 0, new Color(236, 240, 245, 255));
                    y += 30;
                }
                string closing = "Closes in " + Math.Max(1, (int)Math.Ceiling(left)) + " s  ·  any key or a click closes it now";
                Raylib.DrawTextEx(regular, closing, new Vector2(40, Height - 42), 18, 0, new Color(138, 150, 168, 255));
                if (last && screenshot is not null) Screenshots.SaveCurrent(screenshot, new Engine.Core.Log());
                Raylib.EndDrawing();
                if (last) break;
            }
        }
        finally
        {
            Raylib.UnloadFont(bold);
            Raylib.UnloadFont(regular);
            Raylib.CloseWindow();
        }
        return true;
    }

    /// <summary>The game's own font at a size, or the window library's own where the file is missing.</summary>
    private static Font Load(string file, int size)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);
        // Latin-1 and the ellipsis a shortened path ends with.
        var codes = Enumerable.Range(32, 224).Append(0x2026).ToArray();
        var font = File.Exists(path) ? Raylib.LoadFontEx(path, size, codes, codes.Length) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Shortens a long text (a folder path) in the middle to at most <paramref name="max"/> characters.</summary>
    public static string Shorten(string text, int max)
    {
        if (text.Length <= max || max < 5) return text;
        int head = (max - 1) / 2, tail = max - 1 - head;
        return text[..head] + "…" + text[^tail..];
    }
}
