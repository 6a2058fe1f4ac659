/*
 * Adds level making to a menu screen whose list of levels is already built. Build creates one
 * LevelMaker component, then makes the buttons whose clicks call its methods: one to open the
 * new-level card, one on each list row, and those on the card itself. The card offers going on
 * with the current session, a new level of either kind, or a start from a catalogue level. The
 * maker is handed the row buttons, the resume button and the card, so list.rows must be filled
 * before Build runs.
 */
using System.Globalization;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Editor;
using BusBay.Game.Menus;

namespace BusBay.Game.Scenes;

/// <summary>MY LEVELS' parts of the level editor: the NEW LEVEL button and its card, and an EDIT button on each row.</summary>
public static class LevelMakerScene
{
    private static readonly Sprite Plus = new("plus",
        SpriteShape.Rect(0.41f, 0.12f, 0.18f, 0.76f, 0.09f, Rgba.White), SpriteShape.Rect(0.12f, 0.41f, 0.76f, 0.18f, 0.09f, Rgba.White));

    public static void Build(Scene scene, SceneObject canvas, MyLevelsList list)
    {
        var maker = scene.CreateObject("LevelMaker").AddComponent(new LevelMaker { list = list });
        UiKit.Button(canvas, "NewLevel", "NEW LEVEL", new Vector2(1730f, 244f), new Vector2(290f, 72f), ButtonStyle.Go,
            "LevelMaker.NewLevel", maker.NewLevel, Plus, 32f).GetComponent<Button>()!.Shortcut = BusBay.Engine.Input.Key.E;

        var edits = new SceneObject[list.rows.Length];
        for (int r = 0; r < edits.Length; r++)
        {
            // Each click handler needs its own copy: a for loop has one shared r, which would
            // equal edits.Length by the time of a click.
            int row = r;
            edits[r] = UiKit.Button(list.rows[r], "Edit", "EDIT", new Vector2(788f, 0f), new Vector2(96f, 60f), ButtonStyle.Secondary,
                "LevelMaker.Edit", () => maker.Edit(row), null, 26f);
            // Starts hidden; the maker gets the buttons in row order, so entry r belongs to
            // list.rows[r].
            edits[r].SetActive(false);
        }
        maker.editButtons = edits;

        var shade = UiKit.Overlay(canvas, "NewLevelCard");
        var card = UiKit.Panel(shade, "Card", new Vector2(0f, 40f), new Vector2(1240f, 920f), Palette.PanelDark, 40f);
        UiKit.Label(card, "Title", "NEW LEVEL", new Vector2(0f, -410f), new Vector2(1000f, 70f), 56f, Palette.Accent);
        // The scene's own services come first, then the app's; with neither, or no session, the
        // name stays empty.
        var session = (scene.Services ?? scene.App?.Services)?.Get<EditorSession>();
        string going = session is null ? "" : session.Level.Name;
        // A name over 24 characters keeps its first 24 and gains an ellipsis. The text is set
        // once, as the scene is built.
        maker.resume = UiKit.Button(card, "Resume", "GO ON WITH " + (going.Length > 24 ? going[..24] + "…" : going).ToUpperInvariant(),
            new Vector2(0f, -330f), new Vector2(760f, 72f), ButtonStyle.Primary, "LevelMaker.Resume", maker.Resume, Icons.Play(), 30f);
        UiKit.Button(card, "NewParking", "NEW PARKING LEVEL", new Vector2(-290f, -240f), new Vector2(540f, 86f), ButtonStyle.Go,
            "LevelMaker.NewParking", maker.NewParking, Icons.Parking(), 34f);
        UiKit.Button(card, "NewRoute", "NEW ROUTE", new Vector2(290f, -240f), new Vector2(540f, 86f), ButtonStyle.Go,
            "LevelMaker.NewRoute", maker.NewRoute, Icons.Route(), 34f);
        UiKit.Label(card, "Templates", "Or start from one of the game's levels (it is saved as a new file of yours):",
            new Vector2(0f, -170f), new Vector2(1160f, 40f), 26f, Palette.Text.WithAlpha(0.85f), shadow: false);
        var catalog = scene.Catalog();
        UiKit.Label(card, "ParkingTitle", "PARKING", new Vector2(-484f, -122f), new Vector2(200f, 36f), 24f, Palette.Accent, TextAlign.Left, false);
        int parking = Math.Min(catalog.ParkingCount, ParkingLevels.Playable);
        for (int i = 0; i < parking; i++)
        {
            // FromParking takes a number from 1, while FromRoute below takes an index from 0.
            int number = i + 1;
            // Five to a row: i = 6 gives column 1, row 1, so (-236, -12). Four rows end at y 129;
            // a fifth would run into the ROUTES title.
            UiKit.Button(card, "Parking" + number.ToString(CultureInfo.InvariantCulture), "Level " + number.ToString(CultureInfo.InvariantCulture),
                new Vector2(-472f + (i % 5) * 236f, -70f + (i / 5) * 58f), new Vector2(224f, 50f), ButtonStyle.Dark,
                "LevelMaker.FromParking", () => maker.FromParking(number), null, 24f);
        }
        UiKit.Label(card, "RouteTitle", "ROUTES", new Vector2(-484f, 178f), new Vector2(200f, 36f), 24f, Palette.Accent, TextAlign.Left, false);
        for (int i = 0; i < catalog.RouteCount && i < 20; i++)
        {
            int index = i;
            string title = catalog.Route(i).Title;
            UiKit.Button(card, "Route" + (i + 1).ToString(CultureInfo.InvariantCulture), title, new Vector2(-472f + (i % 5) * 236f, 230f + (i / 5) * 58f),
                new Vector2(224f, 50f), ButtonStyle.Dark, "LevelMaker.FromRoute", () => maker.FromRoute(index), null, 21f);
        }
        UiKit.Button(card, "Close", "CLOSE", new Vector2(0f, 420f), new Vector2(260f, 64f), ButtonStyle.Secondary, "LevelMaker.CloseNew", maker.CloseNew, Icons.Close(), 28f);
        // Hidden only once filled; hiding the shade hides the whole card with it.
        shade.SetActive(false);
        maker.newCard = shade;
    }
}
