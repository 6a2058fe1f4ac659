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

    internal UiSystem(App app) => _app = app;

    /// <summary>The window size in pixels; the host keeps it current. Headless runs use the reference size.</summary>
    public Vector2 ScreenSize { get; set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    public float Scale => MathF.Min(ScreenSize.X / Canvas.ReferenceWidth, ScreenSize.Y / Canvas.ReferenceHeight);

    public Vector2 Offset => (ScreenSize - new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) * Scale) * 0.5f;

    public Vector2 ToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    public Vector2 ToScreen(Vector2 canvas) => canvas * Scale + Offset;

    /// <summary>Set while something outside the scene (an interstitial card) takes the pointer.</summary>
    public bool Captured { get; set; }

    public Button? Hovered => _hovered;

    /// <summary>UI components (images and buttons) in drawing order, bottom first.</summary>
    public IReadOnlyList<Component> DrawOrder(Scene scene)
    {
        if (_orderScene != scene || _orderVersion != scene.HierarchyVersion) RebuildOrder(scene);
        return _order;
    }

    internal void Reset()
    {
        _pressed = null;
        _hovered = null;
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

        if (clicked is not null)
        {
            clicked.Click();
            return;
        }
        // Keyboard shortcuts press the first visible button that carries them, unless a panel covers it.
        var order = DrawOrder(scene);
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (order[i] is not Button b || b.Shortcut == Input.Key.None || !b.CanPress) continue;
            if (!input.KeyPressed(b.Shortcut)) continue;
            var rect = b.Owner.GetComponent<UiRect>();
            if (rect is not null && HitTest(scene, rect.Center) is Image) continue;
            b.Click();
            return;
        }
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
