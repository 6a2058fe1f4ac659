using System.Numerics;
using BusBay.Engine.Rendering;

namespace BusBay.Engine.UI;

public enum ShapeKind { RoundRect, Circle, Ring, Triangle, Line, Arc }

/// <summary>One shape of a sprite, in the sprite's unit square (0..1 both ways, y down).</summary>
public readonly record struct SpriteShape(ShapeKind Kind, Vector2 A, Vector2 B, Vector2 C, float Size, Rgba Color)
{
    public static SpriteShape Rect(float x, float y, float w, float h, float radius, Rgba color) =>
        new(ShapeKind.RoundRect, new Vector2(x, y), new Vector2(w, h), default, radius, color);

    public static SpriteShape Circle(float cx, float cy, float r, Rgba color) =>
        new(ShapeKind.Circle, new Vector2(cx, cy), default, default, r, color);

    public static SpriteShape Ring(float cx, float cy, float r, float thickness, Rgba color) =>
        new(ShapeKind.Ring, new Vector2(cx, cy), new Vector2(r, thickness), default, r, color);

    public static SpriteShape Tri(Vector2 a, Vector2 b, Vector2 c, Rgba color) =>
        new(ShapeKind.Triangle, a, b, c, 0f, color);

    public static SpriteShape Line(Vector2 a, Vector2 b, float thickness, Rgba color) =>
        new(ShapeKind.Line, a, b, default, thickness, color);

    /// <summary>A thick arc around (cx, cy) of radius r from angle a0 to a1 degrees (0 = right, clockwise).</summary>
    public static SpriteShape ArcShape(float cx, float cy, float r, float a0, float a1, float thickness, Rgba color) =>
        new(ShapeKind.Arc, new Vector2(cx, cy), new Vector2(a0, a1), new Vector2(r, thickness), thickness, color);
}

/// <summary>A picture drawn from simple shapes (icons, faces of buttons).</summary>
public sealed class Sprite
{
    public Sprite(string name, params SpriteShape[] shapes)
    {
        Name = name;
        Shapes = shapes;
    }

    public string Name { get; }

    public IReadOnlyList<SpriteShape> Shapes { get; }

    public override string ToString() => Name;
}
