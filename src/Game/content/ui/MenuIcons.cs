/*
 * Draws the menu icons and card pictures as vector shapes laid out in a unit square, with x
 * running right and y running down. Shapes are painted in list order, so backgrounds come first
 * and reordering entries hides details. Plain icons pass their shapes straight to a new Sprite,
 * while pictures with loops or branches collect them in a list and finish with ToArray. Icons take
 * an optional colour that falls back to white; the cards use Palette colours throughout, and the
 * side-on bus takes its body colour from the caller. MenuUi and ParkingHud place the results in
 * panels and scale them to a pixel size.
 */
using System.Numerics;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;

namespace BusBay.Game.Content;

/// <summary>Icons and card pictures of the menus, drawn from shapes (white parts take the button's text colour).</summary>
public static class MenuIcons
{
    /// <summary>
    /// A static value cannot be a parameter's default, so the icons default their colour to null
    /// and fall back to this with "c ?? W".
    /// </summary>
    private static readonly Rgba W = Rgba.White;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Four rounded tiles: more games.</summary>
    public static Sprite Grid(Rgba? c = null) => new("grid",
        SpriteShape.Rect(0.14f, 0.14f, 0.32f, 0.32f, 0.07f, c ?? W),
        SpriteShape.Rect(0.54f, 0.14f, 0.32f, 0.32f, 0.07f, c ?? W),
        SpriteShape.Rect(0.14f, 0.54f, 0.32f, 0.32f, 0.07f, c ?? W),
        SpriteShape.Rect(0.54f, 0.54f, 0.32f, 0.32f, 0.07f, c ?? W));

    /// <summary>A shield with a tick: privacy.</summary>
    public static Sprite Shield(Rgba? c = null) => new("shield",
        SpriteShape.Rect(0.18f, 0.12f, 0.64f, 0.44f, 0.06f, c ?? W),
        SpriteShape.Tri(V(0.18f, 0.54f), V(0.82f, 0.54f), V(0.5f, 0.9f), c ?? W),
        SpriteShape.Line(V(0.34f, 0.48f), V(0.46f, 0.6f), 0.08f, Palette.SkyDark),
        SpriteShape.Line(V(0.45f, 0.6f), V(0.68f, 0.34f), 0.08f, Palette.SkyDark));

    /// <summary>A door with an arrow leaving it: exit.</summary>
    public static Sprite Exit(Rgba? c = null) => new("exit",
        SpriteShape.Rect(0.14f, 0.12f, 0.4f, 0.76f, 0.04f, c ?? W),
        SpriteShape.Rect(0.2f, 0.18f, 0.28f, 0.64f, 0.02f, Palette.Ink.WithAlpha(0.45f)),
        SpriteShape.Circle(0.42f, 0.52f, 0.035f, c ?? W),
        SpriteShape.Line(V(0.5f, 0.5f), V(0.76f, 0.5f), 0.09f, c ?? W),
        SpriteShape.Tri(V(0.72f, 0.34f), V(0.9f, 0.5f), V(0.72f, 0.66f), c ?? W));

    /// <summary>A question mark: how to play.</summary>
    public static Sprite Help(Rgba? c = null) => new("help",
        SpriteShape.ArcShape(0.5f, 0.36f, 0.18f, 180f, 400f, 0.1f, c ?? W),
        SpriteShape.Line(V(0.6f, 0.48f), V(0.5f, 0.58f), 0.1f, c ?? W),
        SpriteShape.Line(V(0.5f, 0.57f), V(0.5f, 0.66f), 0.1f, c ?? W),
        SpriteShape.Circle(0.5f, 0.82f, 0.065f, c ?? W));

    /// <summary>Two arrow buttons: on-screen touch buttons.</summary>
    public static Sprite TouchButtons(Rgba? c = null) => new("touch-buttons",
        SpriteShape.Rect(0.06f, 0.26f, 0.4f, 0.48f, 0.1f, c ?? W),
        SpriteShape.Rect(0.54f, 0.26f, 0.4f, 0.48f, 0.1f, c ?? W),
        SpriteShape.Tri(V(0.16f, 0.5f), V(0.34f, 0.36f), V(0.34f, 0.64f), Palette.Ink),
        SpriteShape.Tri(V(0.84f, 0.5f), V(0.66f, 0.36f), V(0.66f, 0.64f), Palette.Ink));

    /// <summary>A phone on its side with the steering control at the left (or the right).</summary>
    public static Sprite ControlSide(bool left, Rgba? c = null)
    {
        // The two wheel positions mirror each other about the middle: 0.5 - 0.22 and 0.5 + 0.22.
        float wheelX = left ? 0.28f : 0.72f;
        // Unlike wheelX this is a left edge, not a centre. The pedal pair is 0.17 wide, so it
        // covers 0.7 to 0.87 or 0.22 to 0.39, inside the dark screen (0.1 to 0.9) either way.
        float pedalX = left ? 0.7f : 0.22f;
        return new Sprite(left ? "side-left" : "side-right",
            SpriteShape.Rect(0.04f, 0.2f, 0.92f, 0.6f, 0.1f, c ?? W),
            SpriteShape.Rect(0.1f, 0.27f, 0.8f, 0.46f, 0.05f, Palette.Ink),
            SpriteShape.Ring(wheelX, 0.5f, 0.13f, 0.045f, Palette.Accent),
            SpriteShape.Circle(wheelX, 0.5f, 0.035f, Palette.Accent),
            SpriteShape.Rect(pedalX, 0.36f, 0.08f, 0.28f, 0.02f, Palette.Go),
            SpriteShape.Rect(pedalX + 0.1f, 0.44f, 0.07f, 0.2f, 0.02f, Palette.Stop));
    }

    /// <summary>A loudspeaker, with waves when sounding.</summary>
    public static Sprite Speaker(bool sounding, Rgba? c = null)
    {
        var col = c ?? W;
        // The cone's tip at x 0.22 lies inside the box (0.12 to 0.3), so the two join without a
        // gap.
        var shapes = new List<SpriteShape>
        {
            SpriteShape.Rect(0.12f, 0.38f, 0.18f, 0.24f, 0.03f, col),
            SpriteShape.Tri(V(0.22f, 0.5f), V(0.5f, 0.16f), V(0.5f, 0.84f), col),
        };
        if (sounding)
        {
            // Angle 0 points right, so -45 to 45 opens away from the cone. Both waves share a
            // centre just past its wide edge at x 0.5 and differ only in radius.
            shapes.Add(SpriteShape.ArcShape(0.52f, 0.5f, 0.16f, -45f, 45f, 0.07f, col));
            shapes.Add(SpriteShape.ArcShape(0.52f, 0.5f, 0.3f, -45f, 45f, 0.07f, col));
        }
        else
        {
            // The two strokes cross at (0.74, 0.5), where the waves would be. They keep the stop
            // colour whatever colour the caller passes.
            shapes.Add(SpriteShape.Line(V(0.6f, 0.34f), V(0.88f, 0.66f), 0.08f, Palette.Stop));
            shapes.Add(SpriteShape.Line(V(0.88f, 0.34f), V(0.6f, 0.66f), 0.08f, Palette.Stop));
        }
        return new Sprite(sounding ? "speaker-on" : "speaker-off", shapes.ToArray());
    }

    /// <summary>The parking card's picture: a bus seen from above backing into a marked bay.</summary>
    public static Sprite ParkingPicture()
    {
        var s = new List<SpriteShape>
        {
            SpriteShape.Rect(0f, 0f, 1f, 1f, 0.06f, Palette.Asphalt),
            SpriteShape.Rect(0f, 0.86f, 1f, 0.14f, 0f, Palette.Grass),
        };
        // Bay lines.
        for (int i = 0; i <= 4; i++)
            s.Add(SpriteShape.Rect(0.06f + i * 0.22f, 0.08f, 0.025f, 0.46f, 0f, Palette.RoadLine));
        // Closes the row flush with the outer lines: four steps of 0.22 plus one line width of
        // 0.025 make 0.905. Changing the number or spacing of the bays means changing this width
        // too.
        s.Add(SpriteShape.Rect(0.06f, 0.52f, 0.905f, 0.025f, 0f, Palette.RoadLine));
        // The target bay glows.
        s.Add(SpriteShape.Rect(0.505f, 0.08f, 0.2f, 0.44f, 0.02f, Palette.Go.WithAlpha(0.45f)));
        // Sits at the far end of the target bay, clear of our bus, whose body starts at y 0.44.
        s.Add(SpriteShape.Rect(0.575f, 0.12f, 0.07f, 0.1f, 0.01f, Palette.RoadLine));
        // Parked buses in the other bays.
        s.Add(SpriteShape.Rect(0.105f, 0.12f, 0.13f, 0.38f, 0.03f, Palette.Facades[4]));
        s.Add(SpriteShape.Rect(0.12f, 0.14f, 0.1f, 0.08f, 0.02f, Palette.Glass));
        // The first parked bus moved three bays along (0.105 + 3 * 0.22 = 0.765). The second bay
        // stays empty and the third is the target. Palette.Facades must keep entries 2 and 4 for
        // these two.
        s.Add(SpriteShape.Rect(0.765f, 0.12f, 0.13f, 0.38f, 0.03f, Palette.Facades[2]));
        s.Add(SpriteShape.Rect(0.78f, 0.14f, 0.1f, 0.08f, 0.02f, Palette.Glass));
        // Our bus, on its way in.
        s.Add(SpriteShape.Rect(0.53f, 0.44f, 0.15f, 0.42f, 0.035f, Palette.Accent));
        // The windscreen is at the lower end, so the bus enters the bay rear first. Body, glass
        // and roof panel share the axis x 0.605 with the glowing bay; move them together.
        s.Add(SpriteShape.Rect(0.545f, 0.76f, 0.12f, 0.08f, 0.02f, Palette.Glass));
        s.Add(SpriteShape.Rect(0.55f, 0.5f, 0.11f, 0.2f, 0.02f, Palette.AccentDark));
        // Guide arrow and cones.
        s.Add(SpriteShape.Line(V(0.38f, 0.78f), V(0.38f, 0.6f), 0.03f, Palette.RoadYellow));
        // The head's base at y 0.62 overlaps the shaft, which ends at 0.6, so no gap shows.
        s.Add(SpriteShape.Tri(V(0.34f, 0.62f), V(0.42f, 0.62f), V(0.38f, 0.54f), Palette.RoadYellow));
        s.Add(SpriteShape.Tri(V(0.46f, 0.64f), V(0.5f, 0.64f), V(0.48f, 0.56f), Palette.Cone));
        // The cones flank the bus, which spans x 0.53 to 0.68, without touching it.
        s.Add(SpriteShape.Tri(V(0.72f, 0.64f), V(0.76f, 0.64f), V(0.74f, 0.56f), Palette.Cone));
        // A "P" sign.
        s.Add(SpriteShape.Rect(0.82f, 0.62f, 0.14f, 0.14f, 0.03f, Palette.SkyDark));
        s.Add(SpriteShape.Rect(0.86f, 0.645f, 0.025f, 0.09f, 0f, Palette.RoadLine));
        // The ring's left side overlaps the stem, and together they form the letter without any
        // text.
        s.Add(SpriteShape.Ring(0.9f, 0.67f, 0.022f, 0.018f, Palette.RoadLine));
        return new Sprite("parking-card", s.ToArray());
    }

    /// <summary>The route card's picture: a winding road through green country with stops, coins and a finish.</summary>
    public static Sprite RoutePicture()
    {
        var s = new List<SpriteShape>
        {
            SpriteShape.Rect(0f, 0f, 1f, 1f, 0.06f, Palette.Grass),
            SpriteShape.Circle(0.84f, 0.18f, 0.1f, Palette.GrassDark),
            SpriteShape.Circle(0.14f, 0.84f, 0.12f, Palette.GrassDark),
        };
        // The road: two sweeping bends.
        s.Add(SpriteShape.ArcShape(0.3f, 0.3f, 0.2f, 90f, 360f, 0.12f, Palette.Asphalt));
        // Angles grow clockwise from the right. The first bend ends at (0.5, 0.3), where this one
        // starts at 180. The end is 450 rather than 90 so that the sweep runs over the top and
        // down to (0.7, 0.5).
        s.Add(SpriteShape.ArcShape(0.7f, 0.3f, 0.2f, 180f, 450f, 0.12f, Palette.Asphalt));
        // The straights start exactly where the bends end and have the same 0.12 width, which
        // keeps the road unbroken.
        s.Add(SpriteShape.Line(V(0.3f, 0.5f), V(0.3f, 0.94f), 0.12f, Palette.Asphalt));
        s.Add(SpriteShape.Line(V(0.7f, 0.5f), V(0.7f, 0.94f), 0.12f, Palette.Asphalt));
        // Same arcs as the asphalt but thin, and added after all of it so that no road piece
        // covers them.
        s.Add(SpriteShape.ArcShape(0.3f, 0.3f, 0.2f, 90f, 360f, 0.012f, Palette.RoadYellow));
        s.Add(SpriteShape.ArcShape(0.7f, 0.3f, 0.2f, 180f, 450f, 0.012f, Palette.RoadYellow));
        // Trees.
        foreach (var (x, y) in new[] { (0.1f, 0.12f), (0.52f, 0.62f), (0.9f, 0.6f), (0.5f, 0.1f), (0.12f, 0.5f) })
        {
            s.Add(SpriteShape.Circle(x, y, 0.055f, Palette.Leaf));
            // The highlight is shifted up and left, yet reaches only about 0.051 from the tree's
            // centre, inside the 0.055 crown.
            s.Add(SpriteShape.Circle(x - 0.015f, y - 0.015f, 0.03f, Palette.LeafLight));
        }
        // Coins along the road, a stop sign and the finish.
        s.Add(SpriteShape.Circle(0.3f, 0.7f, 0.035f, Palette.Coin));
        s.Add(SpriteShape.Circle(0.3f, 0.82f, 0.035f, Palette.Coin));
        // This coin marks the point where the two bends meet.
        s.Add(SpriteShape.Circle(0.5f, 0.3f, 0.035f, Palette.Coin));
        s.Add(SpriteShape.Rect(0.8f, 0.66f, 0.012f, 0.16f, 0f, Palette.Metal));
        // The disc is centred on the pole (0.8 + 0.006) and painted after it, hiding the pole's
        // top.
        s.Add(SpriteShape.Circle(0.806f, 0.66f, 0.045f, Palette.Stop));
        s.Add(SpriteShape.Rect(0.785f, 0.652f, 0.042f, 0.016f, 0f, Palette.RoadLine));
        // Four squares of 0.03 span x 0.64 to 0.76, exactly the width of the right-hand road, in
        // alternating colours.
        for (int i = 0; i < 4; i++)
            s.Add(SpriteShape.Rect(0.64f + i * 0.03f, 0.88f, 0.03f, 0.03f, 0f, i % 2 == 0 ? Palette.RoadLine : Palette.Ink));
        // Our bus, on the first bend.
        s.Add(SpriteShape.Rect(0.05f, 0.22f, 0.1f, 0.2f, 0.03f, Palette.Accent));
        // The bus is centred on x 0.1, the leftmost point of the first bend (0.3 - 0.2). The road
        // runs straight up there, so an upright rectangle follows it.
        s.Add(SpriteShape.Rect(0.065f, 0.235f, 0.07f, 0.05f, 0.015f, Palette.Glass));
        return new Sprite("route-card", s.ToArray());
    }

    /// <summary>A bus seen from the side, larger and more detailed than the button icon: the splash and loading art.</summary>
    public static Sprite BusSide(Rgba body)
    {
        // The stripe's colour is derived from the body colour, so it suits whatever colour is
        // passed. The windscreen is at the right, making that the front.
        var s = new List<SpriteShape>
        {
            SpriteShape.Rect(0.04f, 0.2f, 0.92f, 0.56f, 0.08f, body),
            SpriteShape.Rect(0.04f, 0.6f, 0.92f, 0.06f, 0f, body.Scaled(0.8f)),
            SpriteShape.Rect(0.86f, 0.28f, 0.08f, 0.3f, 0.03f, Palette.Glass),
        };
        // The last window ends at 0.09 + 3 * 0.15 + 0.12 = 0.66, just short of the door at 0.7.
        for (int i = 0; i < 4; i++) s.Add(SpriteShape.Rect(0.09f + i * 0.15f, 0.28f, 0.12f, 0.2f, 0.02f, Palette.Glass));
        // The door reaches down to y 0.68, across the stripe, so it has to be added after it.
        s.Add(SpriteShape.Rect(0.7f, 0.28f, 0.12f, 0.4f, 0.02f, Palette.GlassLight));
        s.Add(SpriteShape.Rect(0.755f, 0.28f, 0.01f, 0.4f, 0f, Palette.Glass));
        // Wheel centres lie on the body's lower edge (0.2 + 0.56 = 0.76), so half of each tyre
        // shows below it.
        s.Add(SpriteShape.Circle(0.24f, 0.76f, 0.1f, Palette.Tyre));
        s.Add(SpriteShape.Circle(0.24f, 0.76f, 0.045f, Palette.Hub));
        s.Add(SpriteShape.Circle(0.78f, 0.76f, 0.1f, Palette.Tyre));
        s.Add(SpriteShape.Circle(0.78f, 0.76f, 0.045f, Palette.Hub));
        // Both lights stick out 0.01 beyond the body's ends, at x 0.96 and 0.04.
        s.Add(SpriteShape.Rect(0.93f, 0.6f, 0.04f, 0.05f, 0.01f, Palette.Headlight));
        s.Add(SpriteShape.Rect(0.03f, 0.58f, 0.03f, 0.06f, 0.01f, Palette.TailLight));
        return new Sprite("bus-side", s.ToArray());
    }
}
