using BusBay.Engine.Core;

namespace BusBay.Engine.UI;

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

    /// <summary>The screen's main choice (the first mode card, the level to play next, the choice that keeps playing):
    /// Enter or A presses it while no focus is shown, and the focus starts on it when it comes to its screen.</summary>
    public bool IsDefault { get; set; }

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
