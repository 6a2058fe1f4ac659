using System.Numerics;
using BusBay.Desktop.Interop;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using Raylib_cs;

namespace BusBay.Desktop.Rendering;

/// <summary>
/// Draws the scene's inset views (the mirrors, the reversing camera, the map): each shown one is drawn by the world's
/// renderer from its own pose into a small picture of its own (few pixels, its own short draw distance, no sky),
/// with its lines and marker on top, and the pictures are then put in their boxes on the screen, mirrored where
/// they say so. Pictures are kept from frame to frame (made again only when a box changes size), and an inset that
/// asks for it is drawn only every few frames, shown as last drawn in between: the mirrors take turns, the map
/// follows at a quarter of the frame rate.
/// </summary>
public sealed class InsetViews : IDisposable
{
    private readonly List<InsetView> _views = new();
    private readonly Dictionary<InsetView, Target> _targets = new();
    private readonly List<InsetView> _gone = new();
    private Scene? _scene;
    private int _version = -1;

    /// <summary>Insets whose pictures were drawn in the last frame, and what their world drawing cost.</summary>
    public int Drawn { get; private set; }
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Turns every inset off (the benchmark weighs them this way).</summary>
    public bool Enabled { get; set; } = true;

    private sealed class Target
    {
        public RenderTexture2D Texture;
        public int Width, Height;
        /// <summary>The frame its picture was last drawn in, and whether it was shown in the frame before this one.</summary>
        public long DrawnFrame = -1;
        public bool WasShown;
    }

    private long _frame;

    /// <summary>Draws the shown insets into their pictures. Call inside the frame, before the main view's target is
    /// begun (or after it is put away).</summary>
    public void Render(SceneRenderer renderer, Scene scene)
    {
        Drawn = 0;
        DrawCalls = 0;
        Triangles = 0;
        _frame++;
        if (!ReferenceEquals(scene, _scene) || _version != scene.StructureVersion) Collect(scene);
        // A scene's first frame: the world's renderer takes it up with its main view, and the insets follow.
        if (!Enabled || !renderer.IsShowing(scene)) return;
        var background = scene.Lighting.FogColor;
        // Drawing into a picture leaves the library's framebuffer size at the picture's; the sky of the next view
        // reads it, so it is put back as it was.
        int fbWidth = Rlgl.GetFramebufferWidth(), fbHeight = Rlgl.GetFramebufferHeight();
        for (int i = 0; i < _views.Count; i++)
        {
            var v = _views[i];
            if (!Live(v))
            {
                if (_targets.TryGetValue(v, out var hidden)) hidden.WasShown = false;
                continue;
            }
            var t = TargetFor(v);
            bool fresh = !t.WasShown || t.DrawnFrame < 0;
            t.WasShown = true;
            int every = Math.Max(1, v.RefreshEvery);
            if (!fresh && (_frame + v.RefreshPhase) % every != 0) continue;
            t.DrawnFrame = _frame;
            Raylib.BeginTextureMode(t.Texture);
            var tr = v.Transform;
            renderer.DrawInset(scene, tr.Position, tr.Rotation, v.FieldOfView, v.Near, v.Far, t.Width, t.Height, background,
                fog: v.Kind != InsetKind.Map, v.SeeThrough, out var viewProj, out var stats);
            DrawCalls += stats.DrawCalls;
            Triangles += stats.Triangles;
            Overlay(v, viewProj, t.Width, t.Height);
            Raylib.EndTextureMode();
            Drawn++;
        }
        if (Drawn > 0) RlglFramebuffer.SetSize(fbWidth, fbHeight);
    }

    /// <summary>Puts the pictures drawn this frame in their boxes on the screen.</summary>
    public void Present(UiSystem ui)
    {
        if (!Enabled) return;
        // The frames first, then every picture with the copy program: the pictures are drawn as they are, and a
        // frame only ever lies under its own picture.
        float border = MathF.Max(2f, 5f * ui.Scale);
        for (int i = 0; i < _views.Count; i++)
        {
            if (!Showing(_views[i], out _)) continue;
            var (at, size) = Place(_views[i], ui);
            var frame = new Rectangle(at.X - border, at.Y - border, size.X + border * 2f, size.Y + border * 2f);
            Raylib.DrawRectangleRounded(frame, 0.08f, 6, new Color(22, 30, 42, 235));
        }
        Rlgl.DrawRenderBatchActive();
        _copy.Begin();
        for (int i = 0; i < _views.Count; i++)
        {
            var v = _views[i];
            if (!Showing(v, out var t)) continue;
            var (at, size) = Place(v, ui);
            // A picture drawn into a texture is upside down; a mirror's is also turned left to right.
            var source = new Rectangle(0f, 0f, v.Mirrored ? -t.Width : t.Width, -t.Height);
            Raylib.DrawTexturePro(t.Texture.Texture, source, new Rectangle(at.X, at.Y, size.X, size.Y), Vector2.Zero, 0f, Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        _copy.End();
    }

    /// <summary>Whether an inset is on the screen with a picture drawn, and its picture.</summary>
    private bool Showing(InsetView v, out Target t) => _targets.TryGetValue(v, out t!) && Live(v) && t.DrawnFrame >= 0;

    /// <summary>Where an inset's picture goes on the screen, in pixels: its top-left corner and its size.</summary>
    private static (Vector2 At, Vector2 Size) Place(InsetView v, UiSystem ui)
    {
        var min = v.Center - v.Size * 0.5f + v.Anchor * ui.EdgeRoom;
        return (min * ui.Scale + ui.Offset, v.Size * ui.Scale);
    }

    /// <summary>The pictures' program: their pixels as they are.</summary>
    private readonly CopyProgram _copy = new();

    private static bool Live(InsetView v) => v.Shown && v.Enabled && v.Owner.ActiveInHierarchy && !v.Owner.IsDestroyed
                                             && v.Size.X >= 8f && v.Size.Y >= 8f;

    private Target TargetFor(InsetView v)
    {
        int h = Math.Clamp(v.PixelHeight, 16, 1024);
        int w = Math.Clamp((int)MathF.Round(h * v.Size.X / v.Size.Y), 16, 2048);
        if (_targets.TryGetValue(v, out var t) && t.Width == w && t.Height == h) return t;
        if (t is not null) Raylib.UnloadRenderTexture(t.Texture);
        t ??= new Target();
        t.Texture = Raylib.LoadRenderTexture(w, h);
        t.DrawnFrame = -1;
        Raylib.SetTextureFilter(t.Texture.Texture, TextureFilter.Bilinear);
        t.Width = w;
        t.Height = h;
        _targets[v] = t;
        return t;
    }

    /// <summary>The inset's lines, and a map's bus and marker, over its picture (in the picture's pixels).</summary>
    private static void Overlay(InsetView v, in Matrix4x4 viewProj, int w, int h)
    {
        float px = h / v.Size.Y;
        var lines = v.Lines;
        for (int i = 0; i < v.LineCount && i < lines.Length; i++)
        {
            ref var line = ref lines[i];
            if (!Project(line.From, line.To, viewProj, w, h, out var a, out var b)) continue;
            Raylib.DrawLineEx(a, b, MathF.Max(1f, line.Width * px), SceneRenderer.ToColor(line.Color));
        }
        if (v.Kind != InsetKind.Map) return;
        // The bus in the middle, heading up.
        var c = new Vector2(w * 0.5f, h * 0.5f);
        float s = h * 0.045f;
        Raylib.DrawTriangle(c + new Vector2(0f, -s * 1.6f), c + new Vector2(-s, s), c + new Vector2(s, s), new Color(255, 255, 255, 255));
        if (!v.HasMarker) return;
        var clip = Vector4.Transform(new Vector4(v.Marker, 1f), viewProj);
        if (clip.W <= 1e-4f) return;
        var m = new Vector2((clip.X / clip.W + 1f) * 0.5f * w, (1f - clip.Y / clip.W) * 0.5f * h);
        // Off the map: kept at its edge, in its direction from the bus.
        float margin = h * 0.08f;
        var d = m - c;
        float kx = MathF.Abs(d.X) > 1e-3f ? (w * 0.5f - margin) / MathF.Abs(d.X) : float.MaxValue;
        float ky = MathF.Abs(d.Y) > 1e-3f ? (h * 0.5f - margin) / MathF.Abs(d.Y) : float.MaxValue;
        float k = MathF.Min(1f, MathF.Min(kx, ky));
        m = c + d * k;
        var color = SceneRenderer.ToColor(v.MarkerColor);
        Raylib.DrawCircleV(m, h * 0.05f, new Color(22, 30, 42, 255));
        Raylib.DrawCircleV(m, h * 0.038f, color);
    }

    /// <summary>A segment of the world in the picture's pixels, cut where it passes behind the eye.</summary>
    private static bool Project(Vector3 from, Vector3 to, in Matrix4x4 viewProj, int w, int h, out Vector2 a, out Vector2 b)
    {
        var p = Vector4.Transform(new Vector4(from, 1f), viewProj);
        var q = Vector4.Transform(new Vector4(to, 1f), viewProj);
        const float near = 1e-3f;
        a = b = default;
        if (p.W < near && q.W < near) return false;
        if (p.W < near) p = Vector4.Lerp(p, q, (near - p.W) / (q.W - p.W));
        else if (q.W < near) q = Vector4.Lerp(q, p, (near - q.W) / (p.W - q.W));
        a = new Vector2((p.X / p.W + 1f) * 0.5f * w, (1f - p.Y / p.W) * 0.5f * h);
        b = new Vector2((q.X / q.W + 1f) * 0.5f * w, (1f - q.Y / q.W) * 0.5f * h);
        return true;
    }

    private void Collect(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene)) Release();
        _scene = scene;
        _version = scene.StructureVersion;
        _views.Clear();
        var all = scene.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var comps = all[i].Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is InsetView v && !all[i].IsDestroyed) _views.Add(v);
        }
        _gone.Clear();
        foreach (var v in _targets.Keys)
            if (!_views.Contains(v)) _gone.Add(v);
        foreach (var v in _gone)
        {
            Raylib.UnloadRenderTexture(_targets[v].Texture);
            _targets.Remove(v);
        }
    }

    private void Release()
    {
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t.Texture);
        _targets.Clear();
        _views.Clear();
    }

    public void Dispose()
    {
        Release();
        _copy.Dispose();
    }
}
