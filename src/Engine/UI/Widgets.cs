using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Engine.UI;

/// <summary>
/// Marks the root of a user interface. UI is laid out on a 1920 × 1080 reference canvas (origin top-left,
/// y down); an element's transform position is its centre on that canvas. The host scales the canvas
/// uniformly to fit the window.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Canvases with a higher order are drawn later, on top.</summary>
    public int SortOrder { get; set; }
}

/// <summary>The size of a UI element on the reference canvas, centred on its transform position.</summary>
public sealed class UiRect : Component
{
    public Vector2 Size { get; set; } = new(100f, 100f);

    public Vector2 Center
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 ScaledSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    public bool Contains(Vector2 point)
    {
        var c = Center;
        var h = ScaledSize * 0.5f;
        return point.X >= c.X - h.X && point.X <= c.X + h.X && point.Y >= c.Y - h.Y && point.Y <= c.Y + h.Y;
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; } = true;
    /// <summary>A soft dark shadow under the text, for text over the 3D view.</summary>
    public bool Shadow { get; set; } = true;
}

public enum FillMode { None, Horizontal, Vertical, Radial }

/// <summary>A filled, optionally rounded rectangle, drawn from a sprite when it has one.</summary>
public sealed class Image : Component
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public Rgba BorderColor { get; set; } = Rgba.Clear;
    public float BorderWidth { get; set; }
    public float CornerRadius { get; set; } = 18f;
    /// <summary>A second colour for a top-to-bottom gradient; clear for a flat fill.</summary>
    public Rgba GradientBottom { get; set; } = Rgba.Clear;
    public bool DropShadow { get; set; }
    public FillMode FillMode { get; set; } = FillMode.None;

    /// <summary>How much of the image is shown, 0 (nothing) to 1 (all), when it has a fill mode.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Clicks on this image do not reach what lies beneath it (panels block the screen behind).</summary>
    public bool BlocksPointer { get; set; }
}

/// <summary>A horizontal bar whose value runs from <see cref="Min"/> to <see cref="Max"/>.</summary>
public sealed class Slider : Component
{
    private float _value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set => _value = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Min;
    }

    public Rgba TrackColor { get; set; } = new(0.1f, 0.12f, 0.16f, 0.85f);
    public Rgba FillColor { get; set; } = new(0.98f, 0.72f, 0.16f);

    public float Normalized => Max > Min ? (_value - Min) / (Max - Min) : 0f;
}

public enum ButtonState { Normal, Hover, Pressed }

/// <summary>
/// A pressable element. A disabled button component ignores presses; its handlers run when the pointer is
/// pressed and released over it.
/// </summary>
public sealed class Button : Component
{
    private readonly List<(string Name, Action Handler)> _handlers = new();

    public IReadOnlyList<(string Name, Action Handler)> Handlers => _handlers;

    public ButtonState State { get; internal set; }

    /// <summary>Also pressed by this key while the button can be pressed (Escape for pause, C for the camera).</summary>
    public Input.Key Shortcut { get; set; } = Input.Key.None;

    /// <summary>Also pressed by the player's binding of this action (the camera button by Camera, pause by Pause).</summary>
    public Input.GameAction? ShortcutAction { get; set; }

    /// <summary>Whether the keyboard's and gamepad's focus can rest on this button. The buttons shown while driving
    /// are not: there the arrow keys, the stick and A drive the bus, and their actions work the buttons.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The keyboard's or gamepad's focus is on this button (Enter or A presses it).</summary>
    public bool Focused { get; internal set; }

    /// <summary>Binds a handler; the name ("Store.Buy") says what it is bound to, for tests and checks.</summary>
    public Button OnClick(string name, Action handler)
    {
        _handlers.Add((name, handler));
        return this;
    }

    public bool IsBoundTo(string name)
    {
        foreach (var h in _handlers)
            if (h.Name == name) return true;
        return false;
    }

    public bool CanPress => IsActiveAndEnabled;

    /// <summary>Runs the handlers, as a click would. A handler that fails is logged and the others still run.</summary>
    public void Click()
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            var app = Owner.Scene.App;
            if (app is null)
            {
                _handlers[i].Handler();
                continue;
            }
            try { _handlers[i].Handler(); }
            catch (Exception e) when (!app.RethrowScriptErrors)
            {
                app.ReportError($"The button '{Owner.Name}' failed in its handler {_handlers[i].Name}", e);
            }
            if (!ReferenceEquals(app.Scenes.Active, Owner.Scene)) return;
        }
    }
}
