using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.Menus;

/// <summary>
/// Gives every on-screen button a soft tick when it is clicked or tapped, in every scene: a click is a press and a
/// release over the same button (what runs its handlers). One sits in each scene, made with its first canvas.
/// </summary>
public sealed class UiClickSound : Script
{
    public AudioSource click = null!;

    private Button? _down;

    protected override void OnFrame()
    {
        var input = Input;
        var hovered = App.Ui.Hovered;
        if (input.PointerPressed) _down = hovered;
        if (!input.PointerReleased) return;
        // (The click's handlers have run by now and may have hidden the button: it still counts.)
        if (_down is not null && ReferenceEquals(_down, hovered)) click.Play();
        _down = null;
    }
}
