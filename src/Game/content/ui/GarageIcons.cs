using System.Numerics;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;

namespace BusBay.Game.Content;

/// <summary>The garage's icons and the two faces of its buy button, drawn from shapes.</summary>
public static class GarageIcons
{
    private static Vector2 V(float x, float y) => new(x, y);

    public static Sprite ChevronLeft(Rgba? c = null) => new("chevron-left",
        SpriteShape.Line(V(0.64f, 0.18f), V(0.32f, 0.5f), 0.16f, c ?? Rgba.White),
        SpriteShape.Line(V(0.32f, 0.5f), V(0.64f, 0.82f), 0.16f, c ?? Rgba.White),
        SpriteShape.Circle(0.33f, 0.5f, 0.08f, c ?? Rgba.White));

    public static Sprite ChevronRight(Rgba? c = null) => new("chevron-right",
        SpriteShape.Line(V(0.36f, 0.18f), V(0.68f, 0.5f), 0.16f, c ?? Rgba.White),
        SpriteShape.Line(V(0.68f, 0.5f), V(0.36f, 0.82f), 0.16f, c ?? Rgba.White),
        SpriteShape.Circle(0.67f, 0.5f, 0.08f, c ?? Rgba.White));

    /// <summary>A painter's palette with four dabs of colour.</summary>
    public static Sprite PaintPalette() => new("paint-palette",
        SpriteShape.Circle(0.5f, 0.5f, 0.42f, Palette.PanelLight),
        SpriteShape.Circle(0.62f, 0.66f, 0.09f, Palette.PanelDark),
        SpriteShape.Circle(0.3f, 0.42f, 0.08f, Palette.Stop),
        SpriteShape.Circle(0.45f, 0.26f, 0.08f, Palette.Accent),
        SpriteShape.Circle(0.66f, 0.3f, 0.08f, Palette.Go),
        SpriteShape.Circle(0.34f, 0.66f, 0.08f, Palette.Sky));

    /// <summary>The buy button while the bus on display is for sale: a green face with a cart and a coin.</summary>
    public static Sprite BuyFace() => new("buy-face",
        SpriteShape.Rect(0f, 0.04f, 1f, 0.96f, 0.22f, Palette.GoDark),
        SpriteShape.Rect(0f, 0f, 1f, 0.9f, 0.22f, Palette.Go),
        SpriteShape.Rect(0.06f, 0.06f, 0.88f, 0.36f, 0.16f, Rgba.White.WithAlpha(0.12f)),
        SpriteShape.Line(V(0.22f, 0.28f), V(0.33f, 0.28f), 0.05f, Rgba.White),
        SpriteShape.Tri(V(0.31f, 0.34f), V(0.78f, 0.34f), V(0.69f, 0.58f), Rgba.White),
        SpriteShape.Tri(V(0.31f, 0.34f), V(0.69f, 0.58f), V(0.38f, 0.58f), Rgba.White),
        SpriteShape.Circle(0.42f, 0.71f, 0.055f, Rgba.White),
        SpriteShape.Circle(0.65f, 0.71f, 0.055f, Rgba.White),
        SpriteShape.Circle(0.8f, 0.24f, 0.11f, Palette.AccentDark),
        SpriteShape.Circle(0.8f, 0.24f, 0.085f, Palette.Coin));

    /// <summary>The buy button while the bus on display is owned: a muted face with a tick.</summary>
    public static Sprite OwnedFace() => new("owned-face",
        SpriteShape.Rect(0f, 0.04f, 1f, 0.96f, 0.22f, Rgba.Hex("#253445")),
        SpriteShape.Rect(0f, 0f, 1f, 0.9f, 0.22f, Rgba.Hex("#34465C")),
        SpriteShape.Circle(0.5f, 0.45f, 0.28f, Palette.Go.WithAlpha(0.9f)),
        SpriteShape.Line(V(0.38f, 0.46f), V(0.47f, 0.56f), 0.07f, Rgba.White),
        SpriteShape.Line(V(0.46f, 0.56f), V(0.64f, 0.34f), 0.07f, Rgba.White));

    /// <summary>The paint shop's mark on the colour the bus wears: a ring round the button and a tick at its top
    /// right.</summary>
    public static Sprite PaintMarker() => new("paint-marker",
        SpriteShape.Ring(0.5f, 0.5f, 0.44f, 0.07f, Palette.Accent),
        SpriteShape.Circle(0.82f, 0.18f, 0.16f, Palette.AccentDark),
        SpriteShape.Circle(0.82f, 0.18f, 0.13f, Palette.Accent),
        SpriteShape.Line(V(0.755f, 0.185f), V(0.805f, 0.235f), 0.045f, Palette.TextDark),
        SpriteShape.Line(V(0.8f, 0.235f), V(0.885f, 0.13f), 0.045f, Palette.TextDark));
}
