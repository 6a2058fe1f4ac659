/*
 * Builds the scene that lists the player's level files, wiring widgets to one MyLevelsList script
 * which holds the list's behaviour. Build runs top to bottom: backdrop, script object, canvas and
 * header, a fixed set of reusable rows, the paging controls, then two loading overlays. The script
 * is created first because the buttons take its methods as callbacks, and its fields are filled in
 * as the widgets come into being. Rows are built blank and hidden, so nothing is listed until they
 * are filled and activated.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using static BusBay.Game.Content.MenuUi;

namespace BusBay.Game.Scenes;

/// <summary>MY LEVELS: the list of the player's own level files, a page of rows at a time, and the loading overlays of
/// the two level scenes.</summary>
public static class MyLevelsScene
{
    private const float RowHeight = 92f;
    /// <summary>
    /// Leaves 60 units on either side within the 1800-wide panel; the offsets inside a row are
    /// measured from half this width.
    /// </summary>
    private const float RowWidth = 1680f;

    public static void Build(Scene scene)
    {
        MenuBackdrop.Build(scene, MenuView.ModeSelection);
        scene.BuildProgress?.Invoke(0.7f);

        var list = scene.CreateObject("MyLevelsList").AddComponent<MyLevelsList>();
        list.music = Music(scene);
        list.folder = scene.Options().LevelsFolder;

        var canvas = UiKit.Canvas(scene);
        Vignette(canvas);
        Header(canvas, "MY LEVELS", "Levels of your own, from your levels folder");
        BackButton(canvas, "BACK", "MyLevelsList.Back", list.Back).GetComponent<Button>()!.Shortcut = Key.Escape;
        UiKit.Button(canvas, "Reload", "RELOAD", new Vector2(1730f, 200f), new Vector2(290f, 104f), ButtonStyle.Dark,
            "MyLevelsList.Reload", list.Reload, Icons.Replay(), 40f).GetComponent<Button>()!.Shortcut = Key.R;

        var panel = UiKit.Panel(canvas, "LevelsPanel", new Vector2(960f, 660f), new Vector2(1800f, 700f), Palette.PanelDark, 44f);
        // The row count comes from the script's own page size, so the arrays and the script's
        // paging agree.
        int n = MyLevelsList.RowsPerPage;
        list.rows = new SceneObject[n];
        list.kinds = new Image[n];
        list.titles = new Label[n];
        list.details = new Label[n];
        list.starRows = new SceneObject[n];
        // Three stars a row in one flat array: star k of row r is at r * 3 + k, so the middle star
        // of row 2 is at 7.
        list.stars = new Image[n * 3];
        list.bests = new Label[n];
        for (int r = 0; r < n; r++)
        {
            // A copy for each pass; the lambda would otherwise capture r itself, and every row
            // would call Play(n) after the loop.
            int row = r;
            // Y grows downwards and rows step by 102: row 0 is centred at -280, row 1 at -178.
            var at = new Vector2(0f, -280f + r * (RowHeight + 10f));
            var button = UiKit.Button(panel, "Row" + (r + 1), "", at, new Vector2(RowWidth, RowHeight), ButtonStyle.Dark,
                "MyLevelsList.Play", () => list.Play(row));
            list.rows[r] = button;
            list.kinds[r] = UiKit.Picture(button, "Kind", null, new Vector2(-RowWidth * 0.5f + 56f, 0f), new Vector2(60f, 60f));
            // Positions are centres, so half the label's width is added to its left edge; title
            // (500) and detail (610) both start at -730. Changing a width means changing its half
            // here too.
            list.titles[r] = UiKit.Label(button, "Title", "", new Vector2(-RowWidth * 0.5f + 110f + 500f, -18f), new Vector2(1000f, 46f), 34f,
                Palette.Text, TextAlign.Left, shadow: false);
            list.details[r] = UiKit.Label(button, "Detail", "", new Vector2(-RowWidth * 0.5f + 110f + 610f, 22f), new Vector2(1220f, 36f), 24f,
                Palette.Text.WithAlpha(0.75f), TextAlign.Left, shadow: false);
            var stars = RecordViews.StarRow(button, "Stars", new Vector2(RowWidth * 0.5f - 250f, -16f), 34f);
            list.starRows[r] = stars[0].Owner.Parent!;
            for (int k = 0; k < 3; k++) list.stars[r * 3 + k] = stars[k];
            list.bests[r] = UiKit.Label(button, "Best", "", new Vector2(RowWidth * 0.5f - 250f, 24f), new Vector2(300f, 34f), 24f,
                Palette.Text.WithAlpha(0.85f), shadow: false);
            button.SetActive(false);
        }
        list.status = UiKit.Label(panel, "Status", "", new Vector2(-120f, 305f), new Vector2(1400f, 40f), 28f, Palette.Text.WithAlpha(0.8f), shadow: false);
        list.folderLine = UiKit.Label(canvas, "Folder", "", new Vector2(960f, 1045f), new Vector2(1700f, 36f), 24f, Palette.Text.WithAlpha(0.6f));
        var back = UiKit.Button(panel, "PreviousPage", "", new Vector2(640f, 305f), new Vector2(84f, 60f), ButtonStyle.Dark,
            "MyLevelsList.PreviousPage", list.PreviousPage, GarageIcons.ChevronLeft());
        back.GetComponent<Button>()!.Shortcut = Key.Left;
        var next = UiKit.Button(panel, "NextPage", "", new Vector2(820f, 305f), new Vector2(84f, 60f), ButtonStyle.Dark,
            "MyLevelsList.NextPage", list.NextPage, GarageIcons.ChevronRight());
        next.GetComponent<Button>()!.Shortcut = Key.Right;
        list.previousButton = back;
        list.nextButton = next;
        list.pageLabel = UiKit.Label(panel, "PageNumber", "", new Vector2(730f, 305f), new Vector2(96f, 44f), 28f, Palette.Text.WithAlpha(0.8f), shadow: false);
        list.levelsPanel = panel;

        // A level plays in its mode's scene, loaded behind the same overlays as the game's own lists show.
        var parking = LoadingOverlay(canvas, "ParkingLoading", "LOADING LEVEL", 0, LoadingBar.Slider);
        // Slider is filled in because the overlay was asked for LoadingBar.Slider; change the two
        // together.
        var parkingLoader = parking.Root.AddComponent(new Loading1 { loadingImg = parking.Slider!, precentage_lbl = parking.Percentage, SceneName = BuildList.ParkingLevels });
        // Brings the list back after a failed load, so the player can choose again.
        parkingLoader.LoadFailed += () => panel.SetActive(true);
        list.parkingLoading = parking.Root;
        var route = LoadingOverlay(canvas, "RouteLoading", "LOADING ROUTE", 3, LoadingBar.Fill);
        // The route overlay uses the Fill bar, so its loader takes Fill rather than Slider.
        var routeLoader = route.Root.AddComponent(new Loadingg { loadingImg = route.Fill!, precentage_lbl = route.Percentage, SceneName = BuildList.RouteLevels });
        routeLoader.LoadFailed += () => panel.SetActive(true);
        list.routeLoading = route.Root;
    }
}
