/*
 * Works out a UI element's centre, scaled size and point test from its transform at each call, so
 * moving or scaling the object needs no refresh here.
 */
using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Engine.UI;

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
            // A mirrored element has a negative scale; without Abs its half size would turn
            // negative and Contains would match no point.
            var s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    public bool Contains(Vector2 point)
    {
        var c = Center;
        var h = ScaledSize * 0.5f;
        // Edges count as inside: width 100 centred on 200 takes x from 150 to 250.
        return point.X >= c.X - h.X && point.X <= c.X + h.X && point.Y >= c.Y - h.Y && point.Y <= c.Y + h.Y;
    }
}
