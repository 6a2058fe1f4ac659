using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Engine.Driving;

/// <summary>Which input an on-screen driving control feeds.</summary>
public enum DrivingInput { Accelerator, Brake, Handbrake, SteerLeft, SteerRight, SteeringWheel }

/// <summary>
/// One on-screen driving control. While <see cref="Held"/> is set its input rises to full and stays there;
/// a release on the control clears it. Code may set it too (the finish of a route level holds a pedal down).
/// The control looks pressed while its input is up: it shows <see cref="PressedSprite"/> and shrinks a little.
/// </summary>
public sealed class DrivingButton : Component
{
    private bool _shownPressed;
    private bool _styled;

    public DrivingInput Input { get; set; }

    /// <summary>Pressed: by a finger or the mouse on the control, or set from code.</summary>
    public bool Held { get; set; }

    /// <summary>How far the control's input has risen, 0 to 1; rises while held, falls when let go.</summary>
    public float Value { get; internal set; }

    /// <summary>The touch that holds the control, or -1.</summary>
    public int PointerId { get; internal set; } = -1;

    /// <summary>The control's face when up and when pressed (null keeps the image's own sprite).</summary>
    public Sprite? NormalSprite { get; set; }
    public Sprite? PressedSprite { get; set; }

    /// <summary>The scale of the control while pressed.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Whether the control is drawn pressed now.</summary>
    public bool LooksPressed => _shownPressed;

    internal void Release()
    {
        Held = false;
        PointerId = -1;
    }

    /// <summary>Shows the pressed or normal face; changes the image only when the state changes.</summary>
    internal void ShowPressed(bool pressed)
    {
        if (pressed == _shownPressed && _styled) return;
        _styled = true;
        _shownPressed = pressed;
        var image = Owner.GetComponent<Image>();
        if (image is not null)
        {
            var sprite = pressed ? PressedSprite ?? NormalSprite : NormalSprite;
            if (sprite is not null) image.Sprite = sprite;
        }
        float s = pressed ? PressedScale : 1f;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
