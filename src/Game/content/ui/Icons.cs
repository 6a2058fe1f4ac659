/*
 * Draws the interface icons as vector sprites from rectangles, circles, lines, arcs and triangles.
 * Coordinates lie in a unit square with x to the right and y downwards, and later shapes cover
 * earlier ones. Most methods take an optional colour for the main shapes and fall back to white or
 * a palette colour when it is null; details in fixed palette colours ignore it. Each call builds a
 * new sprite and changes no shared state.
 */
using System.Numerics;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;

namespace BusBay.Game.Content;

/// <summary>Interface icons drawn from simple shapes, white unless a colour is given.</summary>
public static class Icons
{
    private static readonly Rgba W = Rgba.White;

    private static Vector2 V(float x, float y) => new(x, y);

    public static Sprite Play(Rgba? c = null) => new("play", SpriteShape.Tri(V(0.3f, 0.18f), V(0.82f, 0.5f), V(0.3f, 0.82f), c ?? W));

    public static Sprite Back(Rgba? c = null) => new("back",
        SpriteShape.Tri(V(0.14f, 0.5f), V(0.5f, 0.18f), V(0.5f, 0.82f), c ?? W),
        SpriteShape.Rect(0.45f, 0.38f, 0.42f, 0.24f, 0.04f, c ?? W));

    /// <summary>
    /// The second triangle starts at 0.5, just before the first one's tip at 0.52, so the two join
    /// without a gap.
    /// </summary>
    public static Sprite Next(Rgba? c = null) => new("next",
        SpriteShape.Tri(V(0.16f, 0.2f), V(0.52f, 0.5f), V(0.16f, 0.8f), c ?? W),
        SpriteShape.Tri(V(0.5f, 0.2f), V(0.86f, 0.5f), V(0.5f, 0.8f), c ?? W));

    public static Sprite Pause(Rgba? c = null) => new("pause",
        SpriteShape.Rect(0.26f, 0.2f, 0.17f, 0.6f, 0.05f, c ?? W),
        SpriteShape.Rect(0.57f, 0.2f, 0.17f, 0.6f, 0.05f, c ?? W));

    /// <summary>
    /// The door is half-transparent ink over the wall and ends level with it at 0.86.
    /// </summary>
    public static Sprite Home(Rgba? c = null) => new("home",
        SpriteShape.Tri(V(0.12f, 0.5f), V(0.5f, 0.14f), V(0.88f, 0.5f), c ?? W),
        SpriteShape.Rect(0.22f, 0.46f, 0.56f, 0.4f, 0.03f, c ?? W),
        SpriteShape.Rect(0.43f, 0.6f, 0.14f, 0.26f, 0.02f, Palette.Ink.WithAlpha(0.55f)));

    /// <summary>
    /// The arc sweeps 280 degrees and leaves a gap at the upper left. Its -60 degree end lies near
    /// (0.64, 0.28), where the arrowhead is placed; move both together.
    /// </summary>
    public static Sprite Replay(Rgba? c = null) => new("replay",
        SpriteShape.ArcShape(0.5f, 0.52f, 0.28f, -60f, 220f, 0.12f, c ?? W),
        SpriteShape.Tri(V(0.58f, 0.1f), V(0.8f, 0.3f), V(0.52f, 0.38f), c ?? W));

    public static Sprite Gear(Rgba? c = null)
    {
        var col = c ?? W;
        var shapes = new List<SpriteShape> { SpriteShape.Ring(0.5f, 0.5f, 0.24f, 0.13f, col) };
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth 45 degrees apart. Each starts at radius 0.26, inside the ring's band, so
            // it grows out of the ring; tooth 1 runs from about (0.68, 0.68) to (0.80, 0.80).
            float a = i * MathF.Tau / 8f;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            shapes.Add(SpriteShape.Line(V(0.5f, 0.5f) + dir * 0.26f, V(0.5f, 0.5f) + dir * 0.42f, 0.12f, col));
        }
        return new Sprite("gear", shapes.ToArray());
    }

    /// <summary>
    /// The lens is a dark disc with a smaller one in the icon colour on top, which leaves a dark
    /// ring.
    /// </summary>
    public static Sprite Camera(Rgba? c = null) => new("camera",
        SpriteShape.Rect(0.12f, 0.3f, 0.76f, 0.52f, 0.08f, c ?? W),
        SpriteShape.Rect(0.34f, 0.2f, 0.3f, 0.14f, 0.03f, c ?? W),
        SpriteShape.Circle(0.5f, 0.56f, 0.16f, Palette.Ink.WithAlpha(0.8f)),
        SpriteShape.Circle(0.5f, 0.56f, 0.09f, c ?? W));

    public static Sprite Coin() => new("coin",
        SpriteShape.Circle(0.5f, 0.5f, 0.44f, Palette.AccentDark),
        SpriteShape.Circle(0.5f, 0.5f, 0.36f, Palette.Coin),
        SpriteShape.Rect(0.44f, 0.3f, 0.12f, 0.4f, 0.04f, Palette.AccentDark));

    /// <summary>
    /// With y downwards, 180 to 360 degrees is the upper half of the circle. The shackle's ends
    /// come down at y 0.42, exactly the top edge of the body.
    /// </summary>
    public static Sprite Lock(Rgba? c = null) => new("lock",
        SpriteShape.ArcShape(0.5f, 0.42f, 0.18f, 180f, 360f, 0.09f, c ?? W),
        SpriteShape.Rect(0.26f, 0.42f, 0.48f, 0.4f, 0.06f, c ?? W),
        SpriteShape.Circle(0.5f, 0.6f, 0.06f, Palette.Ink));

    public static Sprite Music(Rgba? c = null) => new("music",
        SpriteShape.Circle(0.34f, 0.72f, 0.12f, c ?? W),
        SpriteShape.Circle(0.72f, 0.64f, 0.12f, c ?? W),
        SpriteShape.Rect(0.4f, 0.2f, 0.07f, 0.52f, 0.01f, c ?? W),
        SpriteShape.Rect(0.78f, 0.14f, 0.07f, 0.5f, 0.01f, c ?? W),
        SpriteShape.Line(V(0.43f, 0.24f), V(0.82f, 0.17f), 0.1f, c ?? W));

    /// <summary>
    /// Reuses the shapes of Music, so a change there shows here too. ToList copies them, and the
    /// stroke is added last to lie across the note; it stays in the stop colour whatever colour is
    /// passed.
    /// </summary>
    public static Sprite MusicOff(Rgba? c = null)
    {
        var m = Music(c);
        var shapes = m.Shapes.ToList();
        shapes.Add(SpriteShape.Line(V(0.14f, 0.14f), V(0.86f, 0.86f), 0.08f, Palette.Stop));
        return new Sprite("music-off", shapes.ToArray());
    }

    public static Sprite Check(Rgba? c = null) => new("check",
        SpriteShape.Line(V(0.18f, 0.52f), V(0.42f, 0.76f), 0.13f, c ?? W),
        SpriteShape.Line(V(0.4f, 0.76f), V(0.84f, 0.26f), 0.13f, c ?? W));

    public static Sprite Close(Rgba? c = null) => new("close",
        SpriteShape.Line(V(0.22f, 0.22f), V(0.78f, 0.78f), 0.13f, c ?? W),
        SpriteShape.Line(V(0.78f, 0.22f), V(0.22f, 0.78f), 0.13f, c ?? W));

    public static Sprite Star(Rgba? c = null)
    {
        var col = c ?? Palette.Coin;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Points go round in steps of 36 degrees from straight up (-90), alternating between
            // radius 0.46 for tips and 0.2 for notches: point 0 is (0.5, 0.06), point 1 about
            // (0.62, 0.36).
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.46f : 0.2f;
            pts[i] = V(0.5f + MathF.Cos(a) * r, 0.52f + MathF.Sin(a) * r);
        }
        var shapes = new List<SpriteShape>();
        // Fills the star as a fan of triangles around its centre. The remainder joins point 9 back
        // to point 0; without it the last index would run past the array.
        for (int i = 0; i < 10; i++) shapes.Add(SpriteShape.Tri(V(0.5f, 0.52f), pts[i], pts[(i + 1) % 10], col));
        return new Sprite("star", shapes.ToArray());
    }

    public static Sprite Sun(Rgba? c = null)
    {
        var col = c ?? Palette.Coin;
        var shapes = new List<SpriteShape> { SpriteShape.Circle(0.5f, 0.5f, 0.2f, col) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            // The rays start at radius 0.3 while the disc ends at 0.2, so unlike the gear's teeth
            // they stand clear of it.
            shapes.Add(SpriteShape.Line(V(0.5f, 0.5f) + dir * 0.3f, V(0.5f, 0.5f) + dir * 0.44f, 0.08f, col));
        }
        return new Sprite("sun", shapes.ToArray());
    }

    /// <summary>
    /// The lower arrow is the upper one turned half round the centre, so a change to one needs x
    /// and y both taken from 1 for the other.
    /// </summary>
    public static Sprite Swap(Rgba? c = null) => new("swap",
        SpriteShape.Rect(0.16f, 0.28f, 0.5f, 0.12f, 0.03f, c ?? W),
        SpriteShape.Tri(V(0.64f, 0.16f), V(0.88f, 0.34f), V(0.64f, 0.52f), c ?? W),
        SpriteShape.Rect(0.34f, 0.6f, 0.5f, 0.12f, 0.03f, c ?? W),
        SpriteShape.Tri(V(0.36f, 0.48f), V(0.12f, 0.66f), V(0.36f, 0.84f), c ?? W));

    public static Sprite Wheel(Rgba? c = null) => new("steering-wheel",
        SpriteShape.Ring(0.5f, 0.5f, 0.4f, 0.09f, c ?? W),
        SpriteShape.Circle(0.5f, 0.5f, 0.1f, c ?? W),
        SpriteShape.Line(V(0.12f, 0.5f), V(0.88f, 0.5f), 0.08f, c ?? W),
        SpriteShape.Line(V(0.5f, 0.5f), V(0.5f, 0.88f), 0.08f, c ?? W));

    /// <summary>
    /// The colour changes the body only; windows and tyres keep their palette colours.
    /// </summary>
    public static Sprite Bus(Rgba? c = null) => new("bus",
        SpriteShape.Rect(0.08f, 0.22f, 0.84f, 0.5f, 0.08f, c ?? Palette.Accent),
        SpriteShape.Rect(0.14f, 0.3f, 0.56f, 0.18f, 0.03f, Palette.Glass),
        SpriteShape.Rect(0.74f, 0.3f, 0.12f, 0.3f, 0.03f, Palette.Glass),
        SpriteShape.Circle(0.28f, 0.74f, 0.09f, Palette.Tyre),
        SpriteShape.Circle(0.72f, 0.74f, 0.09f, Palette.Tyre));

    /// <summary>
    /// The letter P is a bar with a ring whose left side lies over it. It is always white, so a
    /// white sign colour would hide it.
    /// </summary>
    public static Sprite Parking(Rgba? c = null) => new("parking",
        SpriteShape.Rect(0.14f, 0.14f, 0.72f, 0.72f, 0.14f, c ?? Palette.SkyDark),
        SpriteShape.Rect(0.36f, 0.26f, 0.12f, 0.5f, 0.02f, W),
        SpriteShape.Ring(0.52f, 0.4f, 0.12f, 0.09f, W));

    /// <summary>
    /// An end angle above 360 carries the arc on past a full turn: 120 to 420 sweeps 300 degrees
    /// and leaves the gap at the bottom. The first dot sits by the arc's start near (0.35, 0.76).
    /// </summary>
    public static Sprite Route(Rgba? c = null) => new("route",
        SpriteShape.ArcShape(0.5f, 0.5f, 0.3f, 120f, 420f, 0.1f, c ?? W),
        SpriteShape.Circle(0.3f, 0.76f, 0.09f, Palette.Go),
        SpriteShape.Circle(0.72f, 0.26f, 0.09f, Palette.Stop));
}
