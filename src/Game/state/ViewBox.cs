using System.Numerics;

namespace BusBay.Game.State;

/// <summary>The room the window gives a part of the interface, in that part's own units (its children's
/// positions), and how much that part is scaled up from the design (<see cref="Zoom"/>).</summary>
public readonly record struct ViewBox(Vector2 Min, Vector2 Max, float Zoom)
{
    public float Left => Min.X;
    public float Right => Max.X;
    public float Top => Min.Y;
    public float Bottom => Max.Y;
    public float Width => Max.X - Min.X;
    public float Height => Max.Y - Min.Y;
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) * 0.5f;

    /// <summary>Taller than wide: the screens stack what they put side by side in a landscape window.</summary>
    public bool Portrait => Height > Width;

    /// <summary>The box with <paramref name="margin"/> taken off every side.</summary>
    public ViewBox Inset(float margin) => Inset(margin, margin);

    public ViewBox Inset(float x, float y) => new(Min + new Vector2(x, y), Max - new Vector2(x, y), Zoom);

    public bool Holds(Vector2 center, Vector2 size, float slack = 0.5f) =>
        center.X - size.X * 0.5f >= Min.X - slack && center.X + size.X * 0.5f <= Max.X + slack
        && center.Y - size.Y * 0.5f >= Min.Y - slack && center.Y + size.Y * 0.5f <= Max.Y + slack;
}
