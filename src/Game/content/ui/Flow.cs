using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.UI;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// Small steps the screens' layouts are made of: put a piece at a point of the room, scale a block down to the room
/// it has (never up: the text size already sets how big things are), and give a button a new size with its icon and
/// text placed as <see cref="UiKit.Button"/> places them.
/// </summary>
public static class Flow
{
    /// <summary>Puts <paramref name="obj"/> at <paramref name="at"/>, given in the units of <paramref name="space"/>
    /// (the object a zoom scales: its children's positions are in these units).</summary>
    public static void Put(SceneObject obj, SceneObject space, Vector2 at) =>
        obj.Transform.Position = space.Transform.TransformPoint(new Vector3(at, 0f));

    /// <summary>The size of a piece as built.</summary>
    public static Vector2 SizeOf(SceneObject obj) => obj.GetComponent<UiRect>()?.Size ?? Vector2.Zero;

    /// <summary>How much a block of <paramref name="size"/> must shrink to fit <paramref name="room"/> (1 when it fits).</summary>
    public static float Shrink(Vector2 size, Vector2 room) =>
        MathF.Max(0.05f, MathF.Min(1f, MathF.Min(room.X / MathF.Max(size.X, 1f), room.Y / MathF.Max(size.Y, 1f))));

    /// <summary>Puts a block at <paramref name="at"/> at the scale <paramref name="scale"/> of its design.</summary>
    public static void Place(SceneObject obj, SceneObject space, Vector2 at, float scale = 1f)
    {
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Put(obj, space, at);
    }

    /// <summary>Scales a block (of <paramref name="size"/>, by default its own) down to fit <paramref name="room"/> and puts
    /// it at the room's middle; returns the scale.</summary>
    public static float Fit(SceneObject obj, SceneObject space, ViewBox room, Vector2? size = null, Vector2? offset = null)
    {
        var whole = size ?? SizeOf(obj);
        float s = Shrink(whole, room.Size);
        // Offset from the middle as far as the room allows, never past its edges.
        var half = whole * s * 0.5f;
        var at = room.Center + (offset ?? Vector2.Zero) * s;
        at = Vector2.Clamp(at, room.Min + half, Vector2.Max(room.Min + half, room.Max - half));
        Place(obj, space, at, s);
        return s;
    }

    /// <summary>About how wide a line of <paramref name="text"/> is at <paramref name="size"/> in the interface's bold
    /// face, a little wider than it sets it, so a layout that makes room by it errs towards room to spare.</summary>
    public static float TextWidth(string text, float size) => TextWidth(text.AsSpan(), size);

    private static float TextWidth(ReadOnlySpan<char> text, float size)
    {
        float em = 0f;
        foreach (char c in text) em += LetterWidth(c);
        return em * size * Margin;
    }

    /// <summary>How many lines <paramref name="text"/> takes at <paramref name="size"/> in a box <paramref name="width"/>
    /// wide, its words laid end to end by <see cref="TextWidth(string, float)"/>.</summary>
    public static int Lines(string text, float size, float width)
    {
        if (string.IsNullOrEmpty(text)) return 1;
        float space = LetterWidth(' ') * size * Margin;
        int lines = 1;
        float at = 0f;
        foreach (var word in text.Split(' '))
        {
            float w = TextWidth(word, size);
            float need = at > 0f ? at + space + w : w;
            if (need > width && at > 0f)
            {
                lines++;
                at = w;
            }
            else at = need;
        }
        return lines;
    }

    /// <summary>The width of a letter of the interface's bold face in font sizes, with the spacing after it: capitals
    /// and figures are wider than small letters, spaces and stops narrower.</summary>
    public static float LetterWidth(char c) => c switch
    {
        ' ' => 0.35f,
        '.' or ',' or ';' or ':' or '\'' or '!' or 'i' or 'l' or 'I' => 0.4f,
        >= 'A' and <= 'Z' => 0.76f,
        >= 'a' and <= 'z' => 0.63f,
        >= '0' and <= '9' => 0.72f,
        _ => 0.62f,
    };

    /// <summary>The room to spare an estimate keeps.</summary>
    private const float Margin = 1.04f;

    /// <summary>Gives a button made by <see cref="UiKit.Button"/> a new size: its face, its icon and its text follow.</summary>
    public static void Resize(SceneObject button, Vector2 size)
    {
        var rect = button.GetComponent<UiRect>();
        if (rect is null || rect.Size == size) return;
        rect.Size = size;
        if (button.GetComponent<Image>() is { } face) face.CornerRadius = MathF.Min(size.Y * 0.5f, 36f);
        var icon = button.Find("Icon");
        var text = button.Find("Text");
        float iconSize = size.Y * 0.56f;
        if (icon is not null)
        {
            icon.GetComponent<UiRect>()!.Size = new Vector2(iconSize, iconSize);
            icon.Transform.LocalPosition = text is null ? Vector3.Zero : new Vector3(-size.X * 0.5f + size.Y * 0.55f, 0f, 0f);
        }
        if (text is null) return;
        float left = -size.X * 0.5f, right = size.X * 0.5f;
        if (icon is not null)
        {
            left = -size.X * 0.5f + size.Y * 0.55f + iconSize * 0.5f + size.Y * 0.08f;
            right = size.X * 0.5f - size.Y * 0.16f;
        }
        text.Transform.LocalPosition = new Vector3((left + right) * 0.5f, 0f, 0f);
        text.GetComponent<UiRect>()!.Size = new Vector2(right - left, size.Y);
    }
}
