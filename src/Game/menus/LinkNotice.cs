using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.Menus;

/// <summary>
/// Says where a link button went: the address handed to the browser, or, when no browser could be started, the
/// address to type in by hand. It stays up for <see cref="Seconds"/> seconds.
/// </summary>
public sealed class LinkNotice : Script
{
    public const float Seconds = 6f;

    public Label text = null!;

    private double _until;

    public void Show(string? address, bool opened)
    {
        if (!WebAddress.IsSafe(address, out _)) text.Text = "This link is not set up, so nothing was opened.";
        else if (opened) text.Text = "Opening in your browser: " + address;
        else text.Text = "No browser opened. The page is " + address;
        _until = Clock.RealTime + Seconds;
        Owner.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Clock.RealTime >= _until) Owner.SetActive(false);
    }
}
