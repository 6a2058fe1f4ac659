using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Engine.UI;

/// <summary>
/// Pointer events for the UI: which element is under the pointer (the topmost one drawn), hover and pressed
/// states, and clicks (press and release over the same button). Also maps window pixels to the reference canvas.
/// </summary>
public sealed class UiSystem
{
    private readonly App _app;
    private readonly List<Component> _order = new();
    private readonly List<Canvas> _canvases = new();
    // Buttons and images (what a click can land on) with their rects, in drawing order.
    private readonly List<(Component Element, UiRect? Rect)> _targets = new();
    private int _orderVersion = -1;
    private Scene? _orderScene;
    private Button? _pressed;
    private Button? _hovered;
    private Button? _focused;
    private bool _focusShown;

    internal UiSystem(App app) => _app = app;

    /// <summary>The window size in pixels; the host keeps it current. Headless runs use the reference size.</summary>
    public Vector2 ScreenSize { get; set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    public float Scale => MathF.Min(ScreenSize.X / Canvas.ReferenceWidth, ScreenSize.Y / Canvas.ReferenceHeight);

    public Vector2 Offset => (ScreenSize - new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) * Scale) * 0.5f;

    /// <summary>The room the window has beyond the 16:9 canvas, in canvas units: at each side (x) for a wider window,
    /// above and below (y) for a taller one. What keeps to an edge of the window moves out by it.</summary>
    public Vector2 EdgeRoom
    {
        get
        {
            float scale = Scale;
            if (scale <= 0f) return Vector2.Zero;
            return Vector2.Max((ScreenSize / scale - new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight)) * 0.5f, Vector2.Zero);
        }
    }

    /// <summary>The part of the canvas the window shows, in canvas units (the whole 1920 × 1080 canvas and the room
    /// beyond it at the sides or above and below).</summary>
    public (Vector2 Min, Vector2 Max) View => (ToCanvas(Vector2.Zero), ToCanvas(ScreenSize));

    /// <summary>Screen pixels per interface unit for the parts of the interface that flow with the window (the menus,
    /// the panels, the cards) at a text size of <paramref name="textScale"/> (1 = 100 %). A landscape window fits
    /// the 1920 × 1080 design, a portrait one a 1080 × 1920 design; never below half the design's size (so text stays
    /// readable in a small window); then the text size, as long as the room left is at least 960 × 540 units
    /// (720 × 1280 in portrait), the least every such screen lays out in.</summary>
    public static float FlowScale(Vector2 screen, float textScale)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        bool portrait = screen.Y > screen.X;
        float fit = portrait
            ? MathF.Min(screen.X / Canvas.ReferenceHeight, screen.Y / Canvas.ReferenceWidth)
            : MathF.Min(screen.X / Canvas.ReferenceWidth, screen.Y / Canvas.ReferenceHeight);
        float most = portrait ? MathF.Min(screen.X / MinFlowPortrait.X, screen.Y / MinFlowPortrait.Y)
            : MathF.Min(screen.X / MinFlowLandscape.X, screen.Y / MinFlowLandscape.Y);
        float scale = MathF.Max(fit, MinFlowScale) * MathF.Max(textScale, 0.1f);
        return MathF.Min(scale, most);
    }

    /// <summary>The least room, in interface units, that the flowing screens are laid out in.</summary>
    public static readonly Vector2 MinFlowLandscape = new(960f, 540f), MinFlowPortrait = new(720f, 1280f);

    /// <summary>Flowing screens are never drawn smaller than this many pixels per unit (half the design's size).</summary>
    public const float MinFlowScale = 0.5f;

    public Vector2 ToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    public Vector2 ToScreen(Vector2 canvas) => canvas * Scale + Offset;

    /// <summary>Set while a screen reads the keyboard and gamepad itself (waiting for a key to bind): the keys and the
    /// gamepad's buttons then press nothing and move no focus; the pointer still works.</summary>
    public bool KeysTaken { get; set; }

    /// <summary>Set while something outside the scene (an interstitial card) takes the pointer.</summary>
    public bool Captured { get; set; }

    public Button? Hovered => _hovered;

    /// <summary>The button the keyboard's or gamepad's focus is on, while the player is working the screen with them
    /// (Tab, the arrows, the d-pad or the stick move it; the mouse hides it again).</summary>
    public Button? Focused => _focusShown ? _focused : null;

    /// <summary>Puts the keyboard's and gamepad's focus on <paramref name="button"/> and shows it (a screen pointing
    /// the player at a control, such as a field to correct).</summary>
    public void Focus(Button button)
    {
        _focusShown = true;
        SetFocus(button);
    }

    /// <summary>UI components (images and buttons) in drawing order, bottom first.</summary>
    public IReadOnlyList<Component> DrawOrder(Scene scene)
    {
        if (_orderScene != scene || _orderVersion != scene.HierarchyVersion) RebuildOrder(scene);
        return _order;
    }

    internal void Reset()
    {
        KeysTaken = false;
        _pressed = null;
        _hovered = null;
        // A new screen starts without a visible focus: Enter and A first work its own shortcut (Play, Select), and
        // the first move shows the focus.
        SetFocus(null);
        _focusShown = false;
        _orderScene = null;
    }

    /// <summary>The topmost active button or pointer-blocking image under a canvas point.</summary>
    public Component? HitTest(Scene scene, Vector2 canvasPoint)
    {
        DrawOrder(scene);
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var (c, rect) = _targets[i];
            if (rect is null || !c.Owner.ActiveInHierarchy || !rect.Contains(canvasPoint)) continue;
            if (c is Button b) return b.Enabled ? b : null;
            if (c is Image { BlocksPointer: true, Enabled: true }) return c;
        }
        return null;
    }

    internal void Process(Scene scene)
    {
        var input = _app.Input;
        if (_hovered is not null) _hovered.State = ButtonState.Normal;
        if (_pressed is not null) _pressed.State = ButtonState.Normal;
        if (Captured)
        {
            _hovered = null;
            _pressed = null;
            return;
        }
        var point = ToCanvas(input.PointerPosition);
        var top = HitTest(scene, point);
        var hit = top as Button;
        _hovered = hit;
        if (input.PointerPressed)
        {
            _pressed = hit;
            if (top is not null) input.ClaimPointer();
        }
        Button? clicked = null;
        if (input.PointerReleased)
        {
            if (_pressed is not null && _pressed == hit && hit.CanPress) clicked = hit;
            _pressed = null;
        }
        if (_hovered is not null) _hovered.State = ButtonState.Hover;
        if (_pressed is not null && input.PointerHeld) _pressed.State = ButtonState.Pressed;

        // The mouse takes over from the keys: the focus is hidden until they move it again.
        if (input.PointerPressed || input.PointerDelta.LengthSquared() > 4f) _focusShown = false;
        if (clicked is not null)
        {
            clicked.Click();
            return;
        }
        if (KeysTaken) return;
        if (_focusShown && (_focused is null || !CanFocus(scene, _focused))) SetFocus(FirstFocusable(scene));
        else if (!_focusShown && _focused is not null) SetFocus(null);

        // Enter presses the button the focus is on, before any shortcut.
        if (_focusShown && _focused is not null && input.KeyPressed(Input.Key.Enter))
        {
            _focused.Click();
            return;
        }
        // Keyboard shortcuts (and the player's bound actions) press the first visible button that carries them,
        // unless a panel covers it.
        var order = DrawOrder(scene);
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (order[i] is not Button b || !b.CanPress) continue;
            bool byKey = (b.Shortcut != Input.Key.None && input.KeyPressed(b.Shortcut))
                         || (b.IsDefault && b.Shortcut != Input.Key.Enter && input.KeyPressed(Input.Key.Enter));
            bool byAction = b.ShortcutAction is { } a && input.ActionPressed(a);
            if (!byKey && !byAction) continue;
            var rect = b.Owner.GetComponent<UiRect>();
            if (rect is not null && HitTest(scene, rect.Center) is Image) continue;
            b.Click();
            return;
        }
        Navigate(scene, input);
    }

    private void Navigate(Scene scene, Input.InputState input)
    {
        int dx = 0, dy = 0, step = 0;
        if (input.KeyPressed(Input.Key.Tab)) step = input.KeyHeld(Input.Key.LeftShift) ? -1 : 1;
        else if (input.KeyPressed(Input.Key.Up)) dy = -1;
        else if (input.KeyPressed(Input.Key.Down)) dy = 1;
        else if (input.KeyPressed(Input.Key.Left)) dx = -1;
        else if (input.KeyPressed(Input.Key.Right)) dx = 1;
        else if (!input.KeyPressed(Input.Key.Enter) || (_focusShown && _focused is not null)) return;
        if (!_focusShown || _focused is null)
        {
            // The first move only shows where the focus is.
            var first = FirstFocusable(scene);
            if (first is null) return;
            _focusShown = true;
            SetFocus(first);
            return;
        }
        if (dx == 0 && dy == 0 && step == 0) return;
        var next = step != 0 ? Following(scene, _focused, step) : Towards(scene, _focused, new Vector2(dx, dy));
        if (next is not null) SetFocus(next);
    }

    /// <summary>Whether the focus may rest on a button: shown, pressable, focusable and not covered where it is
    /// pressed (a panel over it takes the focus instead).</summary>
    public bool CanFocus(Scene scene, Button b)
    {
        if (!b.Focusable || !b.CanPress) return false;
        var rect = b.Owner.GetComponent<UiRect>();
        return rect is not null && ReferenceEquals(HitTest(scene, rect.Center), b);
    }

    /// <summary>Puts the keyboard's and gamepad's focus on a button and shows it (a list that turns its page takes
    /// the focus along to the same row of the new page).</summary>
    public void FocusOn(Button b)
    {
        _focusShown = true;
        SetFocus(b);
    }

    private void SetFocus(Button? b)
    {
        if (ReferenceEquals(b, _focused)) return;
        if (_focused is not null) _focused.Focused = false;
        _focused = b;
        if (b is not null) b.Focused = true;
    }

    // Reading order: by rows from the top (centres within 30 canvas units count as one row), then left to right.
    private static float ReadingKey(Button b)
    {
        var c = b.Owner.GetComponent<UiRect>()!.Center;
        return MathF.Round(c.Y / 30f) * 100000f + c.X;
    }

    /// <summary>Where the focus starts: on the screen's main choice where it has one in reach (the topmost), else on
    /// the first button in reading order.</summary>
    private Button? FirstFocusable(Scene scene)
    {
        DrawOrder(scene);
        for (int i = _targets.Count - 1; i >= 0; i--)
            if (_targets[i].Element is Button { IsDefault: true } d && CanFocus(scene, d)) return d;
        Button? best = null;
        float bestKey = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Element is not Button b || !CanFocus(scene, b)) continue;
            float k = ReadingKey(b);
            if (k < bestKey) { bestKey = k; best = b; }
        }
        return best;
    }

    /// <summary>The next (or previous) focusable button in reading order, wrapping round.</summary>
    private Button? Following(Scene scene, Button from, int step)
    {
        float at = ReadingKey(from);
        Button? near = null, wrap = null;
        float nearKey = step > 0 ? float.MaxValue : float.MinValue, wrapKey = nearKey;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Element is not Button b || ReferenceEquals(b, from) || !CanFocus(scene, b)) continue;
            float k = ReadingKey(b);
            if (step > 0)
            {
                if (k > at && k < nearKey) { nearKey = k; near = b; }
                if (k < wrapKey) { wrapKey = k; wrap = b; }
            }
            else
            {
                if (k < at && k > nearKey) { nearKey = k; near = b; }
                if (k > wrapKey) { wrapKey = k; wrap = b; }
            }
        }
        return near ?? wrap;
    }

    /// <summary>The nearest focusable button in a direction, of those whose centre lies past the focused button's edge
    /// that way: the nearest in the same row (or column), or else the one whose distance along the direction plus three
    /// times the gap across is least.</summary>
    private Button? Towards(Scene scene, Button from, Vector2 dir)
    {
        var fromRect = from.Owner.GetComponent<UiRect>()!;
        var c = fromRect.Center;
        var half = fromRect.ScaledSize * 0.5f;
        bool horizontal = dir.Y == 0f;
        float edge = horizontal ? half.X : half.Y;
        float spanHalf = horizontal ? half.Y : half.X;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Element is not Button b || ReferenceEquals(b, from) || !CanFocus(scene, b)) continue;
            var rect = b.Owner.GetComponent<UiRect>()!;
            var d = rect.Center - c;
            float along = horizontal ? d.X * dir.X : d.Y * dir.Y;
            if (along <= edge) continue;
            var otherHalf = rect.ScaledSize * 0.5f;
            float offset = MathF.Abs(horizontal ? d.Y : d.X);
            float across = MathF.Max(0f, offset - spanHalf - (horizontal ? otherHalf.Y : otherHalf.X));
            // Buttons in the same row (or column) come first; past them, the nearest counting the gap thrice.
            float score = across > 0f ? 1e6f + along + across * 3f : along;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private void RebuildOrder(Scene scene)
    {
        _order.Clear();
        _targets.Clear();
        _canvases.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], _canvases);
        // A stable sort: canvases of the same order keep the order they sit in the scene.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        for (int i = 0; i < _canvases.Count; i++) Walk(_canvases[i].Owner);
        _canvases.Clear();
        _orderScene = scene;
        _orderVersion = scene.HierarchyVersion;
    }

    private static void Collect(SceneObject obj, List<Canvas> into)
    {
        var c = obj.GetComponent<Canvas>();
        if (c is not null) { into.Add(c); return; }
        for (int i = 0; i < obj.ChildCount; i++) Collect(obj.GetChild(i), into);
    }

    private void Walk(SceneObject obj)
    {
        var components = obj.Components;
        UiRect? rect = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not (Image or Button or Label or Slider)) continue;
            _order.Add(c);
            if (c is Image or Button) _targets.Add((c, rect ??= obj.GetComponent<UiRect>()));
        }
        for (int i = 0; i < obj.ChildCount; i++) Walk(obj.GetChild(i));
    }
}
