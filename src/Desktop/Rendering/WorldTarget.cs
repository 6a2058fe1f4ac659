using System.Numerics;
using Raylib_cs;

namespace BusBay.Desktop.Rendering;

/// <summary>
/// Where the 3D world is drawn when the render scale is below full: an off-screen picture of the scaled size,
/// stretched over the window afterwards, so the interface drawn on top keeps the window's full resolution. At full
/// scale the world goes straight to the window and no picture is kept.
/// </summary>
public sealed class WorldTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _loaded;
    private bool _drawing;

    /// <summary>The stretch's program: the picture's pixels and nothing else.</summary>
    private readonly CopyProgram _copy = new();

    /// <summary>The size of the off-screen picture (0 × 0 when there is none).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The size the world is drawn at for a window of <paramref name="windowW"/> × <paramref name="windowH"/>
    /// at a scale (1 = full, held to 0.25–1).</summary>
    public static (int W, int H) ScaledSize(int windowW, int windowH, float scale)
    {
        float s = float.IsFinite(scale) ? Math.Clamp(scale, 0.25f, 1f) : 1f;
        return (Math.Max(1, (int)MathF.Round(windowW * s)), Math.Max(1, (int)MathF.Round(windowH * s)));
    }

    /// <summary>Starts the world's drawing and says at what size to draw it.</summary>
    public (int W, int H) Begin(int windowW, int windowH, float scale)
    {
        var (w, h) = ScaledSize(windowW, windowH, scale);
        if (w >= windowW && h >= windowH || windowW <= 0 || windowH <= 0)
        {
            // Full scale: nothing in between; the picture of an earlier scale is let go.
            Release();
            _drawing = false;
            return (windowW, windowH);
        }
        if (!_loaded || w != Width || h != Height)
        {
            Release();
            _target = Raylib.LoadRenderTexture(w, h);
            _loaded = _target.Id != 0;
            if (!_loaded) return (windowW, windowH);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Width = w;
            Height = h;
        }
        Raylib.BeginTextureMode(_target);
        _drawing = true;
        return (w, h);
    }

    /// <summary>Ends the world's drawing and, when it went off-screen, stretches it over the window.</summary>
    public void End(int windowW, int windowH)
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
        // The picture replaces what is under it: its alpha is whatever the see-through surfaces left there.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _copy.Begin();
        // Render textures are stored bottom-up: a negative source height turns it the right way.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, windowW, windowH),
            Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        _copy.End();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_target);
        _loaded = false;
        Width = Height = 0;
    }

    public void Dispose()
    {
        Release();
        _copy.Dispose();
    }
}
