using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using Raylib_cs;
using Image = BusBay.Engine.UI.Image;

namespace BusBay.Desktop.Ui;

/// <summary>
/// Draws the scene's canvases over the 3D view, scaled uniformly from the 1920 × 1080 reference canvas and
/// centred in the window: images (rounded, gradient, border, shadow, fill modes, sprites), buttons in their
/// hover, pressed and disabled looks, labels and sliders, each turned and scaled with its object.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private const float PressNudge = 5f;

    private readonly UiBatch _batch;
    private readonly Painter _painter;
    private readonly Fonts _fonts;
    private readonly Dictionary<Label, TextLayout> _layouts = new();
    private Scene? _scene;

    /// <summary>Keep the fonts' rasterised atlases after uploading them, for processes that open many window
    /// sessions (tests, the benchmark); the game lets them go.</summary>
    public static bool KeepFontAtlases
    {
        get => Fonts.KeepAtlases;
        set => Fonts.KeepAtlases = value;
    }

    public UiRenderer(Log log)
    {
        _fonts = new Fonts(log);
        _batch = new UiBatch();
        _batch.SetAtlases(_fonts.Bold.Font.Texture, _fonts.Regular.Font.Texture);
        _painter = new Painter(_batch);
    }

    /// <summary>Draws everything collected so far (the caller ends each interface layer with it).</summary>
    public void Flush() => _batch.Flush();

    internal Painter Painter => _painter;
    internal Fonts Fonts => _fonts;

    public int ElementsDrawn { get; private set; }

    /// <summary>Keep the elements that have stopped changing in a picture and draw only that picture under what
    /// still moves (on by default; the benchmark and the tests turn it off to compare).</summary>
    public bool KeepStill { get; set; } = true;

    /// <summary>How many elements the last frame took from the kept picture.</summary>
    public int DrawnFromPicture { get; private set; }

    /// <summary>How many times the kept picture has been painted anew since this renderer was made.</summary>
    public int PicturePaints { get; private set; }

    /// <summary>Whether the whole of the last frame's interface came from the kept picture.</summary>
    public bool DrewFromPicture => DrawnFromPicture > 0 && DrawnFromPicture == _drawnCount;

    // What each element looked like this frame and the frame before, and for how many frames it has looked so.
    // The picture holds elements that have settled and lie over nothing that is still moving; the moving ones, and
    // anything drawn over them, are drawn straight on top of it, in their order.
    private Drawn[] _drawn = new Drawn[256];
    private Drawn[] _before = new Drawn[256];
    private int _drawnCount;
    private int _beforeCount = -1;
    private RenderTexture2D _picture;
    private bool[] _wanted = new bool[256];
    private bool[] _held = new bool[256];
    private int _heldCount;
    private readonly List<Rectangle> _straightBounds = new();

    /// <summary>Frames an element must look the same before it goes into the picture. One that changes again soon
    /// after its last change (a speed read-out, a clock) waits twice as long each time, up to
    /// <see cref="MaxRestless"/> doublings: taking it in and out again would paint the picture anew every few frames,
    /// and each painting costs several milliseconds on a large window.</summary>
    private const int SettleFrames = 2, MaxRestless = 5;

    /// <summary>A change this many frames or fewer after the last one counts as soon; the count stops a little
    /// above it.</summary>
    private const int RestlessWithin = SettleFrames << MaxRestless, FramesCap = RestlessWithin * 2;

    public void Draw(App app, Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _layouts.Clear();
            _beforeCount = -1;
            _heldCount = 0;
        }
        Record(app, scene);
        DrawnFromPicture = 0;
        int n = _drawnCount;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!KeepStill || w <= 0 || h <= 0)
        {
            _heldCount = 0;
            Paint(null, false);
            return;
        }

        // Which elements may come from the picture this frame.
        if (_wanted.Length < n) Array.Resize(ref _wanted, Math.Max(n, _wanted.Length * 2));
        _straightBounds.Clear();
        int wanted = 0;
        for (int i = 0; i < n; i++)
        {
            ref var d = ref _drawn[i];
            var bounds = Bounds(d);
            bool straight = d.Frames < SettleFrames << d.Restless;
            for (int k = 0; k < _straightBounds.Count && !straight; k++)
                if (Raylib.CheckCollisionRecs(bounds, _straightBounds[k])) straight = true;
            if (straight) _straightBounds.Add(bounds);
            else wanted++;
            _wanted[i] = !straight;
        }

        // The picture is still good if it holds just those, none of which has changed since it was painted.
        bool sized = _picture.Id != 0 && _picture.Texture.Width == w && _picture.Texture.Height == h;
        bool same = sized && _heldCount == n;
        for (int i = 0; i < n && same; i++)
            if (_held[i] != _wanted[i] || (_held[i] && _drawn[i].Frames == 0)) same = false;
        if (!same)
        {
            _heldCount = 0;
            if (wanted > 0 && PaintPicture(w, h)) { _heldCount = n; PicturePaints++; }
        }
        if (_heldCount > 0)
        {
            ShowPicture(w, h);
            DrawnFromPicture = wanted;
        }
        Paint(_heldCount > 0 ? _held : null, false);
    }

    /// <summary>The screen box an element may paint into: its box, turned, with room for a soft shadow and for
    /// text reaching past its box.</summary>
    private static Rectangle Bounds(in Drawn d)
    {
        float hx = d.Size.X * 0.5f * d.Scale.X, hy = d.Size.Y * 0.5f * d.Scale.Y;
        float c = MathF.Abs(MathF.Cos(d.Rotation)), sn = MathF.Abs(MathF.Sin(d.Rotation));
        float margin = 40f * MathF.Max(d.Scale.X, d.Scale.Y) + 2f;
        float ex = hx * c + hy * sn + margin, ey = hx * sn + hy * c + margin;
        return new Rectangle(d.Center.X - ex, d.Center.Y - ey, ex * 2f, ey * 2f);
    }

    /// <summary>Notes what every visible element looks like this frame and for how many frames it has looked so.</summary>
    private void Record(App app, Scene scene)
    {
        (_before, _drawn) = (_drawn, _before);
        int beforeCount = _beforeCount;
        _drawnCount = 0;
        var ui = app.Ui;
        float scale = ui.Scale;
        var offset = ui.Offset;
        var order = ui.DrawOrder(scene);
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            var owner = c.Owner;
            if (!owner.ActiveInHierarchy || owner.IsDestroyed || !c.Enabled) continue;
            if (c is Button) continue;
            var rect = owner.GetComponent<UiRect>();
            if (rect is null) continue;

            var look = ButtonLook.Of(owner);
            var t = owner.Transform;
            var pos = t.Position;
            var center = new Vector2(pos.X, pos.Y + (look.Pressed ? PressNudge : 0f));
            var right = t.Right;
            var ls = t.LossyScale;
            if (_drawnCount == _drawn.Length)
            {
                Array.Resize(ref _drawn, _drawn.Length * 2);
                Array.Resize(ref _before, _drawn.Length);
            }
            ref var d = ref _drawn[_drawnCount];
            d = new Drawn
            {
                Component = c,
                Look = look,
                Center = center * scale + offset,
                Rotation = MathF.Atan2(right.Y, right.X),
                Scale = new Vector2(scale * MathF.Abs(ls.X), scale * MathF.Abs(ls.Y)),
                Size = rect.Size,
            };
            switch (c)
            {
                case Image image:
                    d.ColorA = image.Color;
                    d.ColorB = image.GradientBottom;
                    d.ColorC = image.BorderColor;
                    d.F0 = image.CornerRadius;
                    d.F1 = image.FillAmount;
                    d.F2 = image.BorderWidth;
                    d.Bits = (int)image.FillMode | (image.DropShadow ? 256 : 0);
                    d.Reference = image.Sprite;
                    break;
                case Label label:
                    d.ColorA = label.Color;
                    d.F0 = label.FontSize;
                    d.Bits = (int)label.Align | (label.Bold ? 256 : 0) | (label.Shadow ? 512 : 0);
                    d.Reference = label.Text;
                    break;
                case Slider slider:
                    d.ColorA = slider.TrackColor;
                    d.ColorB = slider.FillColor;
                    d.F0 = slider.Normalized;
                    break;
            }
            if (_drawnCount < beforeCount)
            {
                ref var was = ref _before[_drawnCount];
                if (d.SameAs(was))
                {
                    d.Frames = Math.Min(was.Frames + 1, FramesCap);
                    d.Restless = was.Restless;
                    d.Changed = was.Changed;
                }
                else if (ReferenceEquals(d.Component, was.Component))
                {
                    // Soon after its last change, not soon after it appeared.
                    d.Restless = was.Changed && was.Frames <= RestlessWithin ? Math.Min(was.Restless + 1, MaxRestless) : 0;
                    d.Changed = true;
                }
            }
            _drawnCount++;
        }
        // Let go of last frame's references.
        if (beforeCount > 0) Array.Clear(_before, 0, beforeCount);
        _beforeCount = _drawnCount;
        ElementsDrawn = _drawnCount;
    }

    /// <summary>Paints the elements whose mark in <paramref name="marks"/> equals <paramref name="marked"/> (all of
    /// them when there are no marks), in drawing order.</summary>
    private void Paint(bool[]? marks, bool marked)
    {
        int focused = -1;
        for (int i = 0; i < _drawnCount; i++)
        {
            if (marks is not null && marks[i] != marked) continue;
            ref var d = ref _drawn[i];
            _painter.SetFrame(d.Center, d.Rotation, d.Scale);
            switch (d.Component)
            {
                case Image image:
                    bool face = ReferenceEquals(d.Look.Button?.Owner, image.Owner);
                    DrawImage(image, d.Size, d.Look, face);
                    if (face && d.Look.Focused) focused = i;
                    break;
                case Label label:
                    DrawLabel(label, d.Size, d.Look, d.Scale.Y);
                    break;
                case Slider slider:
                    DrawSlider(slider, d.Size, d.Look);
                    break;
            }
        }
        // The keyboard's or gamepad's focus: a white ring just outside the button, drawn over everything painted
        // with it, so a frame laid round the button (the chosen option's yellow one) does not hide it.
        if (focused >= 0)
        {
            ref var d = ref _drawn[focused];
            _painter.SetFrame(d.Center, d.Rotation, d.Scale);
            float x1 = d.Size.X * 0.5f, y1 = d.Size.Y * 0.5f, radius = ((Image)d.Component).CornerRadius;
            _painter.Border(-x1 - FocusGap, -y1 - FocusGap, x1 + FocusGap, y1 + FocusGap, radius + FocusGap, FocusWidth, FocusColor);
        }
        _batch.Flush();
    }

    // Blending into the picture keeps its colours premultiplied by coverage, so laying it over the world later
    // gives the same pixels as drawing the interface straight onto it.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private bool PaintPicture(int w, int h)
    {
        if (_picture.Id == 0 || _picture.Texture.Width != w || _picture.Texture.Height != h)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = LoadColourTarget(w, h);
            if (_picture.Id == 0) return false;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_picture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Paint(_wanted, true);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (_held.Length < _wanted.Length) _held = new bool[_wanted.Length];
        Array.Copy(_wanted, _held, _drawnCount);
        MarkTiles(w, h);
        return true;
    }

    // The picture is laid over the world only where something was painted into it, in tiles of this many pixels:
    // most of a driving screen is open view, and blending a whole window of nothing costs the rasteriser dearly.
    private const int Tile = 32;
    private bool[] _tiles = Array.Empty<bool>();
    private int _tilesX, _tilesY;

    private void MarkTiles(int w, int h)
    {
        _tilesX = (w + Tile - 1) / Tile;
        _tilesY = (h + Tile - 1) / Tile;
        if (_tiles.Length < _tilesX * _tilesY) _tiles = new bool[_tilesX * _tilesY];
        else Array.Clear(_tiles, 0, _tilesX * _tilesY);
        for (int i = 0; i < _drawnCount; i++)
        {
            if (!_held[i]) continue;
            var r = Bounds(_drawn[i]);
            int x0 = Math.Max(0, (int)(r.X / Tile)), x1 = Math.Min(_tilesX - 1, (int)((r.X + r.Width) / Tile));
            int y0 = Math.Max(0, (int)(r.Y / Tile)), y1 = Math.Min(_tilesY - 1, (int)((r.Y + r.Height) / Tile));
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                _tiles[y * _tilesX + x] = true;
        }
    }

    /// <summary>A picture to draw into with a colour buffer only: the interface needs no depth, and a window-sized
    /// depth buffer would cost as much memory again.</summary>
    private static RenderTexture2D LoadColourTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        Rlgl.EnableFramebuffer(target.Id);
        uint texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = texture != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    /// <summary>The kept picture's program: its pixels as they are.</summary>
    private readonly Rendering.CopyProgram _copy = new();

    private void ShowPicture(int w, int h)
    {
        _copy.Begin();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var texture = _picture.Texture;
        for (int y = 0; y < _tilesY; y++)
        {
            int x = 0;
            while (x < _tilesX)
            {
                if (!_tiles[y * _tilesX + x]) { x++; continue; }
                int run = x;
                while (run < _tilesX && _tiles[y * _tilesX + run]) run++;
                float px = x * Tile, py = y * Tile;
                float pw = MathF.Min(run * Tile, w) - px, ph = MathF.Min(py + Tile, h) - py;
                // Pictures drawn into are upside down on the screen: the source is read from the bottom up.
                var source = new Rectangle(px, h - py - ph, pw, -ph);
                Raylib.DrawTextureRec(texture, source, new Vector2(px, py), Color.White);
                x = run;
            }
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        _copy.End();
    }

    /// <summary>One element as drawn this frame: where it sits and everything its look depends on.</summary>
    private struct Drawn
    {
        public Component Component;
        public ButtonLook Look;
        public Vector2 Center;
        public float Rotation;
        public Vector2 Scale;
        public Vector2 Size;
        public Rgba ColorA, ColorB, ColorC;
        public float F0, F1, F2;
        public int Bits;
        public object? Reference;
        /// <summary>Frames in a row it has looked like this (counted up to a cap).</summary>
        public int Frames;
        /// <summary>How many times in a row it changed soon after its last change (see <see cref="SettleFrames"/>).</summary>
        public int Restless;
        /// <summary>Whether it has changed since it appeared.</summary>
        public bool Changed;

        public readonly bool SameAs(in Drawn o) =>
            ReferenceEquals(Component, o.Component) && Look.SameAs(o.Look) && Center == o.Center && Rotation == o.Rotation
            && Scale == o.Scale && Size == o.Size && ColorA == o.ColorA && ColorB == o.ColorB && ColorC == o.ColorC
            && F0 == o.F0 && F1 == o.F1 && F2 == o.F2 && Bits == o.Bits
            && (ReferenceEquals(Reference, o.Reference) || (Reference is string a && o.Reference is string b && a == b));
    }

    private void DrawImage(Image image, Vector2 size, in ButtonLook look, bool isButtonFace)
    {
        var color = image.Color;
        if (isButtonFace) color = look.Face(color);
        else color = look.Child(color);
        float x0 = -size.X * 0.5f, y0 = -size.Y * 0.5f, x1 = size.X * 0.5f, y1 = size.Y * 0.5f;
        var clip = new FillClip { Mode = image.FillMode, Amount = image.FillAmount, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
        if (image.Sprite is { } sprite)
        {
            DrawSprite(sprite, size, color, clip);
            return;
        }
        if (color.A <= 0.002f && image.BorderWidth <= 0f) return;
        float radius = image.CornerRadius;
        if (image.DropShadow && color.A > 0.05f && !look.Pressed)
        {
            float blur = MathF.Min(MathF.Max(size.Y * 0.18f, 10f), 26f);
            var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(75 * MathF.Min(color.A, 1f)));
            _painter.Shadow(x0, y0, x1, y1, radius, blur, blur * 0.45f, shadow, color.A > 0.98f && image.FillMode == FillMode.None);
        }
        var top = ToColor(color);
        var bottom = top;
        if (image.GradientBottom.A > 0f)
        {
            var gb = isButtonFace ? look.Face(image.GradientBottom) : look.Child(image.GradientBottom);
            bottom = ToColor(gb with { A = gb.A * (color.A / MathF.Max(image.Color.A, 1e-3f)) });
        }
        _painter.PathRoundRect(x0, y0, x1, y1, radius);
        _painter.Fill(top, bottom, y0, y1, clip);
        if (image.BorderWidth > 0f && image.BorderColor.A > 0f && !clip.ShowsNothing)
        {
            var bc = look.Child(image.BorderColor);
            _painter.Border(x0, y0, x1, y1, radius, image.BorderWidth, ToColor(bc));
        }
    }

    private const float FocusGap = 10f, FocusWidth = 7f;
    private static readonly Color FocusColor = new(255, 255, 255, 255);

    private void DrawSprite(Sprite sprite, Vector2 size, Rgba tint, in FillClip clip)
    {
        if (clip.ShowsNothing) return;
        float w = size.X, h = size.Y;
        float unit = MathF.Min(w, h);
        // The unit square maps onto the element's box (y down), centred.
        Vector2 P(Vector2 u) => new((u.X - 0.5f) * w, (u.Y - 0.5f) * h);
        var shapes = sprite.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var col = Multiply(s.Color, tint);
            if (col.A <= 0.002f) continue;
            var c = ToColor(col);
            switch (s.Kind)
            {
                case ShapeKind.RoundRect:
                {
                    var a = P(s.A);
                    var b = P(s.A + s.B);
                    _painter.PathRoundRect(a.X, a.Y, b.X, b.Y, s.Size * unit);
                    _painter.Fill(c, c, a.Y, b.Y, clip);
                    break;
                }
                case ShapeKind.Circle:
                {
                    var a = P(s.A);
                    _painter.PathCircle(a.X, a.Y, s.Size * unit);
                    _painter.Fill(c, c, 0f, 1f, clip);
                    break;
                }
                case ShapeKind.Triangle:
                    _painter.PathTriangle(P(s.A), P(s.B), P(s.C));
                    _painter.Fill(c, c, 0f, 1f, clip);
                    break;
                case ShapeKind.Line:
                    _painter.PathLine(P(s.A), P(s.B), s.Size * unit);
                    _painter.Fill(c, c, 0f, 1f, clip);
                    break;
                case ShapeKind.Ring:
                {
                    var a = P(s.A);
                    float r = s.B.X * unit, t = s.B.Y * unit;
                    float sweep = clip.Mode == FillMode.Radial ? clip.Amount * MathF.Tau : MathF.Tau;
                    _painter.Arc(a.X, a.Y, r - t * 0.5f, r + t * 0.5f, -MathF.PI * 0.5f, -MathF.PI * 0.5f + sweep, c);
                    break;
                }
                case ShapeKind.Arc:
                {
                    var a = P(s.A);
                    float r = s.C.X * unit, t = s.C.Y * unit;
                    float a0 = s.B.X * MathX.Deg2Rad, a1 = s.B.Y * MathX.Deg2Rad;
                    if (clip.Mode == FillMode.Radial) a1 = a0 + (a1 - a0) * clip.Amount;
                    _painter.Arc(a.X, a.Y, r - t * 0.5f, r + t * 0.5f, a0, a1, c);
                    break;
                }
            }
        }
    }

    private void DrawSlider(Slider slider, Vector2 size, in ButtonLook look)
    {
        float x0 = -size.X * 0.5f, y0 = -size.Y * 0.5f, x1 = size.X * 0.5f, y1 = size.Y * 0.5f;
        float radius = size.Y * 0.5f;
        var track = ToColor(look.Child(slider.TrackColor));
        _painter.PathRoundRect(x0, y0, x1, y1, radius);
        _painter.Fill(track, track, y0, y1, FillClip.None);
        float v = slider.Normalized;
        if (v <= 0f) return;
        float inset = MathF.Min(size.Y * 0.15f, 6f);
        float fx1 = x0 + inset + (size.X - inset * 2f) * v;
        var fill = look.Child(slider.FillColor);
        var top = ToColor(fill);
        var bottom = ToColor(fill.Scaled(0.82f));
        _painter.PathRoundRect(x0 + inset, y0 + inset, MathF.Max(fx1, x0 + inset + (size.Y - inset * 2f)), y1 - inset, radius - inset);
        _painter.Fill(top, bottom, y0, y1, FillClip.None);
    }

    private void DrawLabel(Label label, Vector2 size, in ButtonLook look, float pixelsPerUnit)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text)) return;
        var font = label.Bold ? _fonts.Bold : _fonts.Regular;
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            _layouts[label] = layout;
        }
        if (!layout.Matches(text, label.FontSize, size, label.Bold)) layout.Build(font, text, label.FontSize, size, label.Bold);

        var color = look.Child(label.Color);
        if (color.A <= 0.002f) return;
        float fontUnits = label.FontSize * layout.Fit;
        float fontPx = fontUnits * pixelsPerUnit;
        if (fontPx < 1f) return;   // too small to read at this window size
        float lineUnits = fontUnits * TextLayout.LineHeight;
        int lines = layout.Lines.Length;
        // Lines sit centred on the box vertically; the small lift centres capitals rather than the line box.
        float top = -lines * lineUnits * 0.5f + (lineUnits - fontUnits) * 0.5f - fontUnits * 0.02f;
        var tint = ToColor(color);
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(110 * color.A));
        float shadowDrop = MathF.Max(fontUnits * 0.045f, 1f / MathF.Max(pixelsPerUnit, 1e-3f));
        for (int i = 0; i < lines; i++)
        {
            float w = layout.Widths[i] * layout.Fit;
            float x = label.Align switch
            {
                TextAlign.Left => -size.X * 0.5f,
                TextAlign.Right => size.X * 0.5f - w,
                _ => -w * 0.5f,
            };
            float y = top + i * lineUnits;
            if (label.Shadow) font.Draw(_painter, layout.Lines[i], x, y + shadowDrop, fontUnits, shadow);
            font.Draw(_painter, layout.Lines[i], x, y, fontUnits, tint);
        }
    }

    internal static Rgba Multiply(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    internal static Color ToColor(Rgba c) => Rendering.SceneRenderer.ToColor(c);

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _copy.Dispose();
        _batch.Dispose();
        _fonts.Dispose();
    }
}
