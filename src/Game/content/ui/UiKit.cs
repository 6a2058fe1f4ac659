using System.Numerics;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Menus;

namespace BusBay.Game.Content;

public enum ButtonStyle { Primary, Go, Danger, Secondary, Dark, Light }

/// <summary>
/// Makes the interface's pieces in the game's style: canvases, rounded panels, labels, buttons with icons.
/// Positions are centres on the 1920 × 1080 reference canvas, relative to the parent's centre.
/// </summary>
public static class UiKit
{
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var root = scene.CreateObject(name);
        root.AddComponent(new Canvas { SortOrder = sortOrder });
        // The scene's first canvas also carries the tick that every button click makes.
        if (!scene.FindComponents<UiClickSound>().Any())
        {
            var sound = root.AddComponent(new AudioSource { Clip = MenuAudio.ButtonClick(), Volume = 0.6f, Group = AudioGroup.Interface });
            root.AddComponent(new UiClickSound { click = sound });
        }
        return root;
    }

    public static SceneObject Element(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        var obj = parent.CreateChild(name, new Vector3(center, 0f));
        obj.AddComponent(new UiRect { Size = size });
        return obj;
    }

    public static SceneObject Panel(SceneObject parent, string name, Vector2 center, Vector2 size, Rgba? color = null,
        float radius = 32f, bool blocksPointer = true)
    {
        var obj = Element(parent, name, center, size);
        obj.AddComponent(new Image
        {
            Color = color ?? Palette.PanelDark,
            CornerRadius = radius,
            DropShadow = true,
            BlocksPointer = blocksPointer,
            BorderColor = new Rgba(1f, 1f, 1f, 0.08f),
            BorderWidth = 3f,
        });
        return obj;
    }

    /// <summary>A screen-filling dimmed backdrop that blocks the view and the pointer behind it.</summary>
    public static SceneObject Overlay(SceneObject parent, string name, Rgba? color = null)
    {
        var obj = Element(parent, name, new Vector2(960f, 540f) - ParentCenter(parent), new Vector2(4000f, 3000f));
        obj.AddComponent(new Image { Color = color ?? Palette.Overlay, CornerRadius = 0f, BlocksPointer = true });
        return obj;
    }

    public static Label Label(SceneObject parent, string name, string text, Vector2 center, Vector2 size, float fontSize = 44f,
        Rgba? color = null, TextAlign align = TextAlign.Center, bool shadow = true)
    {
        var obj = Element(parent, name, center, size);
        return obj.AddComponent(new Label { Text = text, FontSize = fontSize, Color = color ?? Palette.Text, Align = align, Shadow = shadow });
    }

    public static Image Picture(SceneObject parent, string name, Sprite? sprite, Vector2 center, Vector2 size, Rgba? color = null)
    {
        var obj = Element(parent, name, center, size);
        return obj.AddComponent(new Image { Sprite = sprite, Color = color ?? Rgba.White, CornerRadius = 0f });
    }

    public static (Rgba Top, Rgba Bottom, Rgba Text) Colors(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Palette.Accent, Palette.AccentDark, Palette.TextDark),
        ButtonStyle.Go => (Palette.Go, Palette.GoDark, Palette.Text),
        ButtonStyle.Danger => (Palette.Stop, Palette.StopDark, Palette.Text),
        ButtonStyle.Secondary => (Palette.Sky, Palette.SkyDark, Palette.Text),
        ButtonStyle.Light => (Palette.PanelLight, Rgba.Hex("#D9D2C3"), Palette.TextDark),
        _ => (Rgba.Hex("#34465C"), Rgba.Hex("#253445"), Palette.Text),
    };

    /// <summary>A rounded button with a label and an optional icon at its left, bound to a named handler.</summary>
    public static SceneObject Button(SceneObject parent, string name, string text, Vector2 center, Vector2 size,
        ButtonStyle style, string handlerName, Action handler, Sprite? icon = null, float fontSize = 46f)
    {
        var obj = Element(parent, name, center, size);
        var (top, bottom, textColor) = Colors(style);
        obj.AddComponent(new Image
        {
            Color = top,
            GradientBottom = bottom,
            CornerRadius = MathF.Min(size.Y * 0.5f, 36f),
            DropShadow = true,
            BorderColor = new Rgba(1f, 1f, 1f, 0.25f),
            BorderWidth = 3f,
        });
        obj.AddComponent(new Button()).OnClick(handlerName, handler);
        float iconSize = size.Y * 0.56f;
        var textCenter = 0f;
        var textWidth = size.X;
        if (icon is not null && text.Length > 0)
        {
            float iconX = -size.X * 0.5f + size.Y * 0.55f;
            Picture(obj, "Icon", Recolor(icon, textColor), new Vector2(iconX, 0f), new Vector2(iconSize, iconSize));
            // The text is centred in the room right of the icon, and its box never reaches over the icon: a long
            // word shrinks to fit instead of running into it.
            float left = iconX + iconSize * 0.5f + size.Y * 0.08f;
            float right = size.X * 0.5f - size.Y * 0.16f;
            textCenter = (left + right) * 0.5f;
            textWidth = right - left;
        }
        else if (icon is not null)
        {
            Picture(obj, "Icon", Recolor(icon, textColor), Vector2.Zero, new Vector2(iconSize, iconSize));
        }
        if (text.Length > 0)
            Label(obj, "Text", text, new Vector2(textCenter, 0f), new Vector2(textWidth, size.Y), fontSize, textColor, shadow: false);
        return obj;
    }

    /// <summary>A round button with an icon only.</summary>
    public static SceneObject IconButton(SceneObject parent, string name, Sprite icon, Vector2 center, float diameter,
        ButtonStyle style, string handlerName, Action handler)
    {
        var obj = Element(parent, name, center, new Vector2(diameter, diameter));
        var (top, bottom, textColor) = Colors(style);
        obj.AddComponent(new Image
        {
            Color = top,
            GradientBottom = bottom,
            CornerRadius = diameter * 0.5f,
            DropShadow = true,
            BorderColor = new Rgba(1f, 1f, 1f, 0.3f),
            BorderWidth = 3f,
        });
        obj.AddComponent(new Button()).OnClick(handlerName, handler);
        Picture(obj, "Icon", Recolor(icon, textColor), Vector2.Zero, new Vector2(diameter * 0.56f, diameter * 0.56f));
        return obj;
    }

    /// <summary>The size of every panel title on its ribbon.</summary>
    public const float RibbonTitleSize = 60f;

    /// <summary>
    /// The coloured ribbon across the top of a panel's card, with the title and a round badge at its left. The ribbon
    /// is as wide as its title needs (up to the card's width less a margin), so every title sits on one line at the
    /// same size.
    /// </summary>
    public static SceneObject TitleRibbon(SceneObject card, string title, Rgba accent, Sprite badge, Vector2 cardSize,
        string iconName = "Icon")
    {
        float width = RibbonWidth(title, cardSize.X);
        var header = Panel(card, "Header", new Vector2(0f, -cardSize.Y * 0.5f + 10f), new Vector2(width, 120f), accent, 36f, false);
        header.GetComponent<Image>()!.GradientBottom = accent.Scaled(0.8f);
        bool light = accent == Palette.Accent;
        // The title takes the room right of the badge.
        Label(header, "Title", title, new Vector2(32f, 0f), new Vector2(width - 106f, 100f), RibbonTitleSize,
            light ? Palette.TextDark : Palette.Text, shadow: false);
        var disc = Panel(header, "Badge", new Vector2(-width * 0.5f + 10f, 0f), new Vector2(130f, 130f), Palette.PanelLight, 65f, false);
        Picture(disc, iconName, Recolor(badge, light ? Palette.AccentDark : accent), Vector2.Zero, new Vector2(84f, 84f));
        return header;
    }

    /// <summary>How wide a ribbon is for <paramref name="title"/> on a card <paramref name="cardWidth"/> wide: about
    /// 0.7 of the title size per letter (capitals of the interface's bold face are narrower than that), the badge's
    /// room, and never narrower than the usual ribbon nor wider than the card less 40.</summary>
    public static float RibbonWidth(string title, float cardWidth)
    {
        float needed = title.Length * RibbonTitleSize * 0.7f + 130f;
        return Math.Clamp(needed, cardWidth * 0.72f, cardWidth - 40f);
    }

    /// <summary>A sprite whose white shapes take <paramref name="color"/>; coloured shapes stay.</summary>
    public static Sprite Recolor(Sprite sprite, Rgba color)
    {
        var shapes = sprite.Shapes.Select(s => s.Color == Rgba.White ? s with { Color = color } : s).ToArray();
        return new Sprite(sprite.Name, shapes);
    }

    private static Vector2 ParentCenter(SceneObject parent)
    {
        var p = parent.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
