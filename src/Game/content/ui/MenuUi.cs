using System.Numerics;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>How a loading overlay shows its progress.</summary>
public enum LoadingBar { None, Slider, Fill }

/// <summary>The pieces of a loading overlay that its loader drives.</summary>
public sealed record LoadingOverlayParts(SceneObject Root, Label Percentage, Slider? Slider, Image? Fill);

/// <summary>Shared pieces of the menu screens: a full-screen layer, headers, back buttons, loading overlays, music.</summary>
public static class MenuUi
{
    private static readonly string[] Tips =
    {
        "Take corners wide: a bus is twelve metres long and its rear wheels cut inside.",
        "Brake early. The bus is heavy and needs room to stop.",
        "Touching a red zone costs a life. Pay " + Prices.ContinueText + " coins to carry on from the last checkpoint.",
        "Coins you pick up are yours once the level is complete.",
        "Prefer buttons to the wheel? Change the controls in Settings.",
        "Reverse slowly into the bay and watch the lines.",
    };

    /// <summary>A tip for a loading screen, chosen by the screen (so each one shows its own).</summary>
    public static string Tip(int index) => Tips[((index % Tips.Length) + Tips.Length) % Tips.Length];

    /// <summary>Maps a point given on the whole 1920 × 1080 canvas to a child position of a full-screen layer.</summary>
    public static Vector2 P(float x, float y) => new(x - Canvas.ReferenceWidth * 0.5f, y - Canvas.ReferenceHeight * 0.5f);

    /// <summary>The line under a pause card that names the keys bound now to the driving actions.</summary>
    public static void KeysHelp(SceneObject screen)
    {
        var label = UiKit.Label(screen, "KeysHelp", "", new Vector2(0f, 458f), new Vector2(1840f, 44f), 26f, Palette.Text.WithAlpha(0.85f));
        label.Owner.AddComponent(new BusBay.Game.Menus.BindingsHelp { text = label });
    }

    /// <summary>An invisible full-screen layer to group a screen's elements (points inside are given with <see cref="P"/>).</summary>
    public static SceneObject Layer(SceneObject canvas, string name) =>
        UiKit.Element(canvas, name, new Vector2(Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f),
            new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));

    /// <summary>A soft dark band at the top and bottom of the screen so text reads well over the 3D view.</summary>
    public static void Vignette(SceneObject canvas)
    {
        var top = UiKit.Element(canvas, "ShadeTop", new Vector2(960f, 130f), new Vector2(1920f, 260f));
        // The painter treats a fully clear second colour as "no gradient", so the faint ends keep a trace of alpha.
        top.AddComponent(new Image { Color = new Rgba(0.05f, 0.08f, 0.12f, 0.55f), GradientBottom = new Rgba(0.05f, 0.08f, 0.12f, 0.004f), CornerRadius = 0f });
        var bottom = UiKit.Element(canvas, "ShadeBottom", new Vector2(960f, 960f), new Vector2(1920f, 240f));
        bottom.AddComponent(new Image { Color = new Rgba(0.05f, 0.08f, 0.12f, 0.004f), GradientBottom = new Rgba(0.05f, 0.08f, 0.12f, 0.6f), CornerRadius = 0f });
    }

    /// <summary>Keeps the vignette's bands at the top and bottom of the window, as wide as the window, whatever its
    /// shape (a band only as wide as the 16:9 canvas left hard-edged bright strips beside or above it).</summary>
    public static void PlaceVignette(SceneObject canvas, ViewBox view)
    {
        var top = canvas.Find("ShadeTop");
        var bottom = canvas.Find("ShadeBottom");
        if (top is not null)
        {
            top.GetComponent<UiRect>()!.Size = new Vector2(view.Width + 8f, 260f);
            Flow.Put(top, canvas, new Vector2(view.Center.X, view.Top + 130f));
        }
        if (bottom is not null)
        {
            bottom.GetComponent<UiRect>()!.Size = new Vector2(view.Width + 8f, 240f);
            Flow.Put(bottom, canvas, new Vector2(view.Center.X, view.Bottom - 120f));
        }
    }

    /// <summary>Lays out a menu's frame (the vignette, the back button at the top left and the header plate in the
    /// middle of the top, clear of the tip banner the window shows at the top) and returns where the room under them
    /// begins. Beside the back button the plate is made smaller where it must; in portrait, rather than very small,
    /// it takes a row of its own under the button.</summary>
    public static float PlaceFrame(SceneObject canvas, ViewBox view)
    {
        PlaceVignette(canvas, view);
        var back = canvas.Find("Back");
        var header = canvas.Find("Header");
        // The tip banner at the top of the window is drawn at the interface's scale: so much of this room it takes.
        float top = view.Top + BannerRoom;
        float backRight = view.Left + 24f;
        const float backHeight = 104f, plateHeight = 150f;
        if (back is not null) backRight = view.Left + 45f + 290f;
        if (header is null)
        {
            if (back is not null) Flow.Place(back, canvas, new Vector2(view.Left + 190f, top + backHeight * 0.5f));
            return top + backHeight + 24f;
        }
        // In the middle when it is whole there or that clears the button, else in the room right of it.
        float centred = MathF.Min(view.Center.X - backRight - 24f, view.Right - 24f - view.Center.X) * 2f;
        float aside = view.Right - 24f - (backRight + 24f);
        bool middle = centred >= 980f || centred >= aside;
        float room = middle ? centred : aside;
        float s = Flow.Shrink(new Vector2(980f, plateHeight), new Vector2(room, plateHeight));
        // Where the plate would have to be made smaller than its line under the title can be read at, beside the
        // button, it says the title alone, as tall as the button (a large text size in a small window).
        bool titleOnly = !view.Portrait && s < 0.9f;
        ShowPlate(header, !titleOnly);
        if (titleOnly) s = Flow.Shrink(new Vector2(980f, TitlePlateHeight), new Vector2(room, TitlePlateHeight));
        float plate = titleOnly ? TitlePlateHeight : plateHeight;
        if (view.Portrait && s < 0.75f)
        {
            if (back is not null) Flow.Place(back, canvas, new Vector2(view.Left + 190f, top + backHeight * 0.5f));
            s = Flow.Shrink(new Vector2(980f, plateHeight), new Vector2(view.Width - 48f, plateHeight));
            float y = top + backHeight + 20f + plateHeight * 0.5f * s;
            Flow.Place(header, canvas, new Vector2(view.Center.X, y), s);
            return y + plateHeight * 0.5f * s + 24f;
        }
        float rowHeight = MathF.Max(plate * s, back is null ? 0f : backHeight);
        float rowY = top + rowHeight * 0.5f;
        if (back is not null) Flow.Place(back, canvas, new Vector2(view.Left + 190f, rowY));
        float x = middle ? view.Center.X : backRight + 24f + room * 0.5f;
        Flow.Place(header, canvas, new Vector2(x, rowY), s);
        return rowY + rowHeight * 0.5f + 24f;
    }

    /// <summary>The room a menu's frame keeps at the top of the window for the wide tip banner the window draws there,
    /// in the interface's units at the player's text size (the banner is drawn at that scale).</summary>
    public const float BannerRoom = 125f;

    /// <summary>The height of a header plate that says its title alone.</summary>
    private const float TitlePlateHeight = 110f;

    /// <summary>Shows a header plate whole (its title over the line under it) or with its title alone, in the middle.</summary>
    private static void ShowPlate(SceneObject header, bool whole)
    {
        header.GetComponent<UiRect>()!.Size = new Vector2(980f, whole ? 150f : TitlePlateHeight);
        float y = whole ? -18f : 0f;
        foreach (var name in new[] { "Title", "Icon" })
            if (header.Find(name) is { } piece) piece.Transform.LocalPosition = piece.Transform.LocalPosition with { Y = y };
        header.Find("Subtitle")?.SetActive(whole);
    }

    /// <summary>Lays out a card that stands over the screen (a dialog, a loading screen): in the middle of the room,
    /// made smaller only where the room is smaller than it.</summary>
    public static float PlaceCard(SceneObject card, SceneObject space, ViewBox view, Vector2 size, Vector2 offset, float margin = 30f)
    {
        // Clear of the tip banner the window draws at the top.
        var room = view.Inset(margin);
        float top = MathF.Max(room.Top, view.Top + PanelFlow.BannerRoom);
        return Flow.Fit(card, space, new ViewBox(new Vector2(room.Left, top), room.Max, view.Zoom), size, offset);
    }

    /// <summary>Lays out a full-screen overlay made by <see cref="UiKit.Overlay"/> (a dim with a card or a loading
    /// screen on it): its content, of <paramref name="size"/> about <paramref name="contentCenter"/> of the overlay,
    /// in the middle of the room, and its dim over the whole window.</summary>
    public static float PlaceOverlay(SceneObject overlay, SceneObject space, ViewBox view, Vector2 size, Vector2 contentCenter, float margin = 30f)
    {
        // The overlay's middle stays at the room's; its content is made smaller where the room is.
        var room = view.Inset(margin);
        // An overlay that is itself the part a zoom scales stays where the zoom puts it.
        if (!ReferenceEquals(overlay, space)) Flow.Place(overlay, space, view.Center);
        CoverView(overlay, view, 1f);
        float s = Flow.Shrink(size, room.Size);
        if (overlay.Find("Content") is { } content)
        {
            content.Transform.LocalScale = new Vector3(s, s, 1f);
            content.Transform.LocalPosition = new Vector3(-contentCenter * s, 0f);
        }
        return s;
    }

    /// <summary>Makes a dim (an image laid over the screen) cover the whole room at the scale it is drawn at.</summary>
    public static void CoverView(SceneObject dim, ViewBox view, float scale)
    {
        var rect = dim.GetComponent<UiRect>();
        if (rect is null) return;
        var need = (view.Size + new Vector2(400f, 400f)) / MathF.Max(scale, 0.05f);
        rect.Size = Vector2.Max(rect.Size, need);
    }

    /// <summary>The screen's title on a plate, with a line under it.</summary>
    public static void Header(SceneObject canvas, string title, string subtitle, Sprite? icon = null)
    {
        var plate = UiKit.Panel(canvas, "Header", new Vector2(960f, 200f), new Vector2(980f, 150f), Palette.PanelDark, 40f, blocksPointer: false);
        UiKit.Label(plate, "Title", title, new Vector2(icon is null ? 0f : 40f, -18f), new Vector2(900f, 90f), 76f, Palette.Accent);
        UiKit.Label(plate, "Subtitle", subtitle, new Vector2(0f, 44f), new Vector2(920f, 40f), 30f, Palette.Text.WithAlpha(0.85f), shadow: false);
        if (icon is not null)
            UiKit.Picture(plate, "Icon", icon, new Vector2(-title.Length * 24f - 40f, -18f), new Vector2(76f, 76f));
    }

    /// <summary>The back button at the top left.</summary>
    public static SceneObject BackButton(SceneObject canvas, string text, string handlerName, Action handler) =>
        UiKit.Button(canvas, "Back", text, new Vector2(190f, 200f), new Vector2(290f, 104f), ButtonStyle.Dark, handlerName, handler, Icons.Back(), 40f);

    /// <summary>A looping menu music source (the screen's script plays or stops it).</summary>
    public static AudioSource Music(Scene scene)
    {
        var obj = scene.CreateObject("Music");
        return obj.AddComponent(new AudioSource { Clip = MenuAudio.MenuLoop(), Loop = true, Volume = 0.7f, Group = AudioGroup.Music });
    }

    /// <summary>
    /// A dark full-screen overlay with a picture of a bus, a title, the progress bar and percentage (when the overlay
    /// has a loader), and a tip. It blocks the screen behind it and starts hidden.
    /// </summary>
    public static LoadingOverlayParts LoadingOverlay(SceneObject canvas, string name, string title, int tip, LoadingBar bar)
    {
        var root = UiKit.Overlay(canvas, name, new Rgba(0.04f, 0.06f, 0.09f, 0.96f));
        var image = root.GetComponent<Image>()!;
        image.GradientBottom = Rgba.Hex("#16263A");
        // The overlay's own rect is larger than the screen; what it shows is in one piece in its middle, which its
        // layout places and sizes in the room the window gives it.
        var content = UiKit.Element(root, "Content", Vector2.Zero, LoadingContentSize);
        var road = UiKit.Element(content, "Road", new Vector2(0f, -60f), new Vector2(900f, 14f));
        road.AddComponent(new Image { Color = Palette.Asphalt, CornerRadius = 7f });
        for (int i = 0; i < 6; i++)
        {
            var dash = UiKit.Element(content, "Dash" + i, new Vector2(-375f + i * 150f, -60f), new Vector2(60f, 5f));
            dash.AddComponent(new Image { Color = Palette.RoadYellow, CornerRadius = 2f });
        }
        UiKit.Picture(content, "Bus", MenuIcons.BusSide(Palette.Accent), new Vector2(0f, -200f), new Vector2(300f, 300f));
        UiKit.Label(content, "Title", title, new Vector2(0f, 30f), new Vector2(1200f, 100f), 76f, Palette.Text);

        Label? percentage = null;
        Slider? slider = null;
        Image? fill = null;
        if (bar != LoadingBar.None)
        {
            var barSize = new Vector2(1000f, 44f);
            if (bar == LoadingBar.Slider)
            {
                var obj = UiKit.Element(content, "Bar", new Vector2(0f, 140f), barSize);
                slider = obj.AddComponent(new Slider { Min = 0f, Max = 1f, Value = 0f, FillColor = Palette.Accent, TrackColor = new Rgba(1f, 1f, 1f, 0.12f) });
            }
            else
            {
                var track = UiKit.Element(content, "BarTrack", new Vector2(0f, 140f), barSize);
                track.AddComponent(new Image { Color = new Rgba(1f, 1f, 1f, 0.12f), CornerRadius = 22f });
                var obj = UiKit.Element(content, "Bar", new Vector2(0f, 140f), barSize);
                fill = obj.AddComponent(new Image
                {
                    Color = Palette.Accent,
                    GradientBottom = Palette.AccentDark,
                    CornerRadius = 22f,
                    FillMode = FillMode.Horizontal,
                    FillAmount = 0f,
                });
            }
            percentage = UiKit.Label(content, "Percentage", "0 %", new Vector2(0f, 215f), new Vector2(400f, 70f), 54f, Palette.Accent);
            // The bar may stand at 0 % for a few seconds before the load begins: the spinner shows it is not stuck.
            Spinner(content, new Vector2(barSize.X * 0.5f + 60f, 140f));
        }
        else
        {
            percentage = UiKit.Label(content, "Percentage", "One moment…", new Vector2(0f, 140f), new Vector2(600f, 60f), 40f, Palette.Muted);
            Spinner(content, new Vector2(-200f, 140f));
        }

        var tipPlate = UiKit.Panel(content, "Tip", new Vector2(0f, 360f), new Vector2(1320f, 120f), new Rgba(1f, 1f, 1f, 0.07f), 28f, blocksPointer: false);
        UiKit.Picture(tipPlate, "TipIcon", MenuIcons.Help(Palette.Accent), new Vector2(-600f, 0f), new Vector2(64f, 64f));
        UiKit.Label(tipPlate, "TipText", Tip(tip), new Vector2(40f, 0f), new Vector2(1160f, 100f), 34f, Palette.Text.WithAlpha(0.9f), shadow: false);

        root.SetActive(false);
        return new LoadingOverlayParts(root, percentage, slider, fill);
    }

    /// <summary>The size of a loading overlay's content, about the middle of the overlay.</summary>
    public static readonly Vector2 LoadingContentSize = new(1320f, 800f);

    /// <summary>A ring of eight dots that turns while its screen is up (see <see cref="Menus.Spinner"/>).</summary>
    public static Menus.Spinner Spinner(SceneObject parent, Vector2 center, float radius = 24f)
    {
        var ring = UiKit.Element(parent, "Spinner", center, new Vector2(radius * 2.6f, radius * 2.6f));
        var dots = new Image[8];
        for (int i = 0; i < dots.Length; i++)
        {
            float a = i * MathF.PI * 2f / dots.Length - MathF.PI / 2f;
            var dot = UiKit.Element(ring, "Dot" + i, new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius), new Vector2(radius * 0.5f, radius * 0.5f));
            dots[i] = dot.AddComponent(new Image { Color = Palette.Accent.WithAlpha(0.2f), CornerRadius = radius * 0.25f });
        }
        return ring.AddComponent(new Menus.Spinner { dots = dots, color = Palette.Accent });
    }
}
