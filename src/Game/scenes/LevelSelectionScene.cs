using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.State;
using static BusBay.Game.Content.MenuUi;

namespace BusBay.Game.Scenes;

/// <summary>The two level lists: the parking levels ("LevelSelection") and the city routes ("LevelSelection2").</summary>
public static class LevelSelectionScene
{
    public static void BuildParking(Scene scene)
    {
        MenuBackdrop.Build(scene, MenuView.ParkingList);
        scene.BuildProgress?.Invoke(0.7f);

        var list = scene.CreateObject("LevelSelection1").AddComponent<LevelSelection1>();
        list.music = Music(scene);

        var canvas = UiKit.Canvas(scene);
        Vignette(canvas);
        Header(canvas, "PARKING", "Drive in, park in the marked bay, open the next level");
        BackButton(canvas, "BACK", "LevelSelection1.Back", list.Back).GetComponent<Button>()!.Shortcut = Key.Escape;

        var panel = UiKit.Panel(canvas, "LevelsPanel", new Vector2(960f, 640f), new Vector2(1800f, 640f), Palette.PanelDark, 44f);
        Action[] choose =
        {
            list.Level01, list.Level02, list.Level03, list.Level04, list.Level05, list.Level06, list.Level07, list.Level08,
            list.Level09, list.Level10, list.Level11, list.Level12, list.Level13, list.Level14, list.Level15, list.Level16,
            list.Level17, list.Level18, list.Level19, list.Level20,
        };
        // The catalogue's levels get a tile each (as many as the list has choices for); the rest of the tiles show
        // levels to come.
        int playable = Math.Min(scene.Catalog().ParkingCount, choose.Length);
        const int tiles = ParkingLevels.Tiles;
        var tileSize = new Vector2(144f, 144f);
        var locks = new SceneObject[tiles + 1];
        var parkingMarks = new SceneObject[playable];
        var records = new RecordMarks { rows = new SceneObject[playable], stars = new Image[playable * 3], captions = new SceneObject?[playable] };
        var parkingTiles = new Button?[playable];
        for (int n = 1; n <= tiles; n++)
        {
            var at = ParkingTile(n);
            if (n <= playable)
            {
                var tile = UiKit.Button(panel, "Level" + n.ToString("00"), "", at, tileSize, ButtonStyle.Primary,
                    "LevelSelection1.Level" + n.ToString("00"), choose[n - 1]);
                parkingTiles[n - 1] = tile.GetComponent<Button>();
                UiKit.Label(tile, "Number", n.ToString(), new Vector2(0f, -6f), new Vector2(140f, 90f), 72f, Palette.TextDark, shadow: false);
                var caption = UiKit.Label(tile, "Caption", "LEVEL", new Vector2(0f, 46f), new Vector2(140f, 30f), 26f, Palette.Ink.WithAlpha(0.7f), shadow: false);
                parkingMarks[n - 1] = Tick(tile, tileSize);
                // The best stars take the caption's place once the level has a record.
                var row = RecordViews.StarRow(tile, "Stars", new Vector2(0f, 47f), 30f);
                records.rows[n - 1] = row[0].Owner.Parent!;
                records.captions[n - 1] = caption.Owner;
                for (int k = 0; k < 3; k++) records.stars[(n - 1) * 3 + k] = row[k];
            }
            else
            {
                var tile = UiKit.Element(panel, "Tile" + n, at, tileSize);
                tile.AddComponent(new Image { Color = Rgba.Hex("#34465C"), GradientBottom = Rgba.Hex("#253445"), CornerRadius = 36f });
                UiKit.Label(tile, "Number", n.ToString(), new Vector2(0f, -6f), new Vector2(140f, 90f), 72f, Palette.Muted, shadow: false);
            }
        }
        // Locks go on top of all the tiles so they catch the pointer.
        for (int n = 2; n <= tiles; n++)
            locks[n] = LockCover(panel, "l" + n, ParkingTile(n), tileSize, n > playable ? "SOON" : n.ToString());
        list.levelsPanel = panel;
        list.l2 = locks[2]; list.l3 = locks[3]; list.l4 = locks[4]; list.l5 = locks[5]; list.l6 = locks[6];
        list.l7 = locks[7]; list.l8 = locks[8]; list.l9 = locks[9]; list.l10 = locks[10]; list.l11 = locks[11];
        list.l12 = locks[12]; list.l13 = locks[13]; list.l14 = locks[14]; list.l15 = locks[15]; list.l16 = locks[16];
        list.l17 = locks[17]; list.l18 = locks[18]; list.l19 = locks[19]; list.l20 = locks[20]; list.l21 = locks[21];
        list.l22 = locks[22]; list.l23 = locks[23]; list.l24 = locks[24]; list.l25 = locks[25]; list.l26 = locks[26];
        list.l27 = locks[27]; list.l28 = locks[28]; list.l29 = locks[29]; list.l30 = locks[30];
        panel.AddComponent(new CompletedMarks
        {
            marks = parkingMarks,
            keys = Enumerable.Range(1, playable).Select(Keys.ParkingLevel).ToArray(),
        });
        panel.AddComponent(records);
        var legend = UiKit.Label(panel, "Legend", "Levels 21 – 30 are on their way", new Vector2(0f, 275f), new Vector2(1200f, 44f), 28f,
            Palette.Text.WithAlpha(0.6f), shadow: false);
        // A click on a lock says what opens it.
        var lockedTiles = panel.AddComponent(new LockedTiles
        {
            covers = new SceneObject?[tiles + 1], messages = new string[tiles + 1],
            legend = legend.Owner, message = LockMessage(panel),
        });
        for (int n = 2; n <= tiles; n++)
        {
            int number = n;
            lockedTiles.covers[n] = locks[n];
            lockedTiles.messages[n] = n > playable ? "Coming soon" : "Finish level " + (n - 1) + " first";
            locks[n].AddComponent(new Button()).OnClick("LockedTiles.Tap", () => lockedTiles.Tap(number));
        }

        // Enter plays on from the level played last (or the highest open one).
        var parkingCovers = new SceneObject?[playable];
        for (int n = 2; n <= playable; n++) parkingCovers[n - 1] = locks[n];
        panel.AddComponent(new DefaultLevel { tiles = parkingTiles, covers = parkingCovers });
        // Each level's record (and its ghost) opens from a small button at the tile's corner, never from the tile.
        Replays.LevelRecordPanel.AddTo(scene, canvas, false, BuildList.LevelSelection,
            Enumerable.Range(1, playable).Select(n => panel.Find("Level" + n.ToString("00"))!.GetComponent<Button>()!).ToArray(),
            Enumerable.Range(1, playable).Select(n => (panel, ParkingTile(n) + new Vector2(66f, 66f))).ToArray());

        var overlay = LoadingOverlay(canvas, "Loading", "LOADING LEVEL", 0, LoadingBar.Slider);
        var loader = overlay.Root.AddComponent(new Loading1 { loadingImg = overlay.Slider!, precentage_lbl = overlay.Percentage, SceneName = BuildList.ParkingLevels });
        loader.LoadFailed += () => panel.SetActive(true);
        list.loading = overlay.Root;
        // The loading screen has a tip of its own: while it is up the window's banners show none.
        canvas.AddComponent(new TipWatch { cards = new[] { canvas.Find("Loading")! } });
        canvas.AddComponent(new UiZoom { target = canvas, layout = view => LayoutParking(canvas, view, tiles) });
    }

    public static void BuildRoute(Scene scene)
    {
        MenuBackdrop.Build(scene, MenuView.RouteList);
        scene.BuildProgress?.Invoke(0.7f);

        var list = scene.CreateObject("LevelSelection2").AddComponent<LevelSelection2>();
        list.music = Music(scene);

        var canvas = UiKit.Canvas(scene);
        Vignette(canvas);
        Header(canvas, "CITY ROUTES", "Follow the route, collect the coins, reach the finish");
        BackButton(canvas, "BACK", "LevelSelection2.Back", list.Back).GetComponent<Button>()!.Shortcut = Key.Escape;

        var panel = UiKit.Panel(canvas, "LevelsPanel", new Vector2(960f, 640f), new Vector2(1800f, 640f), Palette.PanelDark, 44f);
        var cardSize = new Vector2(300f, 230f);
        var routes = scene.Catalog().Routes;
        var routeMarks = new SceneObject[routes.Count];
        var routeCards = new Button?[routes.Count];
        var routeRecords = new RecordMarks
        {
            route = true, rows = new SceneObject[routes.Count], stars = new Image[routes.Count * 3],
            captions = new SceneObject?[routes.Count], bests = new Label?[routes.Count],
        };
        // Ten cards to a page; a page holds its cards and the lock covers over them.
        var pages = new SceneObject[RouteListPages.PageCount(routes.Count)];
        for (int p = 0; p < pages.Length; p++) pages[p] = UiKit.Element(panel, "Page" + (p + 1), Vector2.Zero, new Vector2(1800f, 640f));
        // One button per route of the route level scene, bound to its index.
        for (int i = 0; i < routes.Count; i++)
        {
            int index = i;
            var page = pages[RouteListPages.PageOf(i)];
            var card = UiKit.Button(page, "Route" + (i + 1), "", RouteCard(i), cardSize, ButtonStyle.Secondary,
                "LevelSelection2.SelectLevel", () => list.SelectLevel(index));
            routeCards[i] = card.GetComponent<Button>();
            UiKit.Picture(card, "Icon", Icons.Route(), new Vector2(-95f, -70f), new Vector2(72f, 72f));
            var caption = UiKit.Label(card, "Caption", "ROUTE", new Vector2(40f, -70f), new Vector2(180f, 40f), 30f, Palette.Text.WithAlpha(0.85f), shadow: false);
            UiKit.Label(card, "Number", (i + 1).ToString(), new Vector2(0f, 8f), new Vector2(280f, 100f), 88f, Palette.Text);
            UiKit.Label(card, "Name", routes[i].Title, new Vector2(0f, 78f), new Vector2(284f, 36f), 26f, Palette.Text.WithAlpha(0.9f), shadow: false);
            routeMarks[i] = Tick(card, cardSize);
            // With a record: the best stars where the caption was, the best time beside the number.
            var row = RecordViews.StarRow(card, "Stars", new Vector2(30f, -70f), 36f);
            routeRecords.rows[i] = row[0].Owner.Parent!;
            routeRecords.captions[i] = caption.Owner;
            for (int k = 0; k < 3; k++) routeRecords.stars[i * 3 + k] = row[k];
            var best = UiKit.Label(card, "Best", "", new Vector2(100f, 14f), new Vector2(96f, 34f), 26f, Palette.Text.WithAlpha(0.85f), shadow: false);
            best.Owner.SetActive(false);
            routeRecords.bests[i] = best;
        }
        panel.AddComponent(new CompletedMarks
        {
            marks = routeMarks,
            keys = Enumerable.Range(1, routes.Count).Select(Keys.RouteLevel).ToArray(),
        });
        panel.AddComponent(routeRecords);
        // Entry i of the list covers the button of route index i + 1.
        var covers = new List<SceneObject>();
        for (int i = 1; i < routes.Count; i++)
            covers.Add(LockCover(pages[RouteListPages.PageOf(i)], "Lock" + (i + 1), RouteCard(i), cardSize, "ROUTE " + (i + 1)));
        list.UnlockButtons = covers;
        var pager = panel.AddComponent(new RouteListPages { pages = pages });
        var back = UiKit.Button(panel, "PreviousPage", "", new Vector2(640f, 275f), new Vector2(84f, 64f), ButtonStyle.Dark,
            "RouteListPages.PreviousPage", pager.PreviousPage, GarageIcons.ChevronLeft());
        back.GetComponent<Button>()!.Shortcut = Key.Left;
        var next = UiKit.Button(panel, "NextPage", "", new Vector2(820f, 275f), new Vector2(84f, 64f), ButtonStyle.Dark,
            "RouteListPages.NextPage", pager.NextPage, GarageIcons.ChevronRight());
        next.GetComponent<Button>()!.Shortcut = Key.Right;
        pager.previousButton = back;
        pager.nextButton = next;
        pager.pageLabel = UiKit.Label(panel, "PageNumber", "1 / " + pages.Length, new Vector2(730f, 275f), new Vector2(96f, 44f), 28f,
            Palette.Text.WithAlpha(0.8f), shadow: false);
        list.levelsPanel = panel;
        var legend = UiKit.Label(panel, "Legend", "Finish a route to open the next", new Vector2(0f, 275f), new Vector2(1200f, 44f), 28f,
            Palette.Text.WithAlpha(0.6f), shadow: false);
        // A click on a lock says what opens it: route n + 1 opens with route n.
        var lockedCards = panel.AddComponent(new LockedTiles
        {
            covers = new SceneObject?[routes.Count + 1], messages = new string[routes.Count + 1],
            legend = legend.Owner, message = LockMessage(panel),
        });
        for (int i = 1; i < routes.Count; i++)
        {
            int number = i + 1;
            lockedCards.covers[number] = covers[i - 1];
            lockedCards.messages[number] = "Finish route " + i + " first";
            covers[i - 1].AddComponent(new Button()).OnClick("LockedTiles.Tap", () => lockedCards.Tap(number));
        }

        // Enter plays on from the route played last (or the highest open one), on the page that holds it.
        var routeCovers = new SceneObject?[routes.Count];
        for (int i = 1; i < routes.Count; i++) routeCovers[i] = covers[i - 1];
        panel.AddComponent(new DefaultLevel { tiles = routeCards, covers = routeCovers, route = true, pager = pager });
        Replays.LevelRecordPanel.AddTo(scene, canvas, true, BuildList.LevelSelection2,
            Enumerable.Range(0, routes.Count).Select(i => pages[RouteListPages.PageOf(i)].Find("Route" + (i + 1))!.GetComponent<Button>()!).ToArray(),
            Enumerable.Range(0, routes.Count).Select(i => (pages[RouteListPages.PageOf(i)], RouteCard(i) + new Vector2(140f, 105f))).ToArray());

        var overlay = LoadingOverlay(canvas, "Loading", "LOADING ROUTE", 3, LoadingBar.Fill);
        var loader = overlay.Root.AddComponent(new Loadingg { loadingImg = overlay.Fill!, precentage_lbl = overlay.Percentage, SceneName = BuildList.RouteLevels });
        loader.LoadFailed += () => panel.SetActive(true);
        list.loading = overlay.Root;
        // The loading screen has a tip of its own: while it is up the window's banners show none.
        canvas.AddComponent(new TipWatch { cards = new[] { canvas.Find("Loading")! } });
        canvas.AddComponent(new UiZoom { target = canvas, layout = view => LayoutRoute(canvas, view, routes.Count) });
    }

    /// <summary>A green tick badge at the top-right corner of a level button, shown once its level is completed.</summary>
    private static SceneObject Tick(SceneObject button, Vector2 size)
    {
        var badge = UiKit.Element(button, "Done", new Vector2(size.X * 0.5f - 14f, -size.Y * 0.5f + 14f), new Vector2(52f, 52f));
        badge.AddComponent(new Image { Color = Palette.Go, GradientBottom = Palette.GoDark, CornerRadius = 26f, DropShadow = true,
            BorderColor = Rgba.White.WithAlpha(0.9f), BorderWidth = 4f });
        UiKit.Picture(badge, "Tick", Icons.Check(), Vector2.Zero, new Vector2(32f, 32f));
        badge.SetActive(false);
        return badge;
    }

    /// <summary>Centre of parking tile n (1 … 30) in the panel: ten to a row (or <paramref name="columns"/>).</summary>
    private static Vector2 ParkingTile(int n, int columns = 10, int rows = 3)
    {
        int column = (n - 1) % columns, row = (n - 1) / columns;
        return new Vector2((column - (columns - 1) * 0.5f) * TilePitch.X, (row - (rows - 1) * 0.5f) * TilePitch.Y - 20f);
    }

    private static readonly Vector2 TilePitch = new(172f, 170f), CardPitch = new(340f, 252f);

    /// <summary>Centre of route card i in the panel: five to a row (or <paramref name="columns"/>), ten to a page.</summary>
    private static Vector2 RouteCard(int i, int columns = 5)
    {
        int onPage = i % RouteListPages.CardsPerPage;
        int rows = (RouteListPages.CardsPerPage + columns - 1) / columns;
        int column = onPage % columns, row = onPage / columns;
        return new Vector2((column - (columns - 1) * 0.5f) * CardPitch.X, (row - (rows - 1) * 0.5f) * CardPitch.Y - 22f);
    }

    /// <summary>The parking list in the room the window gives it: the frame at the top, the tiles ten to a row (five
    /// in portrait) on a panel that fills the room under the frame, made smaller only where the room is smaller.</summary>
    private static void LayoutParking(SceneObject canvas, ViewBox view, int tiles)
    {
        float top = PlaceFrame(canvas, view);
        var panel = canvas.Find("LevelsPanel")!;
        int columns = view.Portrait ? 5 : 10, rows = (tiles + columns - 1) / columns;
        for (int n = 1; n <= tiles; n++)
        {
            var at = new Vector3(ParkingTile(n, columns, rows), 0f);
            if ((panel.Find("Level" + n.ToString("00")) ?? panel.Find("Tile" + n)) is { } tile) tile.Transform.LocalPosition = at;
            if (panel.Find("l" + n) is { } cover) cover.Transform.LocalPosition = at;
        }
        var size = new Vector2(MathF.Max(columns * TilePitch.X + 80f, view.Portrait ? 0f : 1800f), rows * TilePitch.Y + 130f);
        ListPanel(canvas, view, panel, size, top, pager: false);
    }

    /// <summary>The route list in the room the window gives it: as the parking list, five cards to a row (two in
    /// portrait), with the page's arrows at the panel's foot.</summary>
    private static void LayoutRoute(SceneObject canvas, ViewBox view, int routes)
    {
        float top = PlaceFrame(canvas, view);
        var panel = canvas.Find("LevelsPanel")!;
        int columns = view.Portrait ? 2 : 5, rows = (RouteListPages.CardsPerPage + columns - 1) / columns;
        for (int i = 0; i < routes; i++)
        {
            var at = new Vector3(RouteCard(i, columns), 0f);
            if (panel.FindDeep("Route" + (i + 1)) is { } card) card.Transform.LocalPosition = at;
            if (panel.FindDeep("Lock" + (i + 1)) is { } cover) cover.Transform.LocalPosition = at;
        }
        var size = new Vector2(MathF.Max(columns * CardPitch.X + 60f, view.Portrait ? 0f : 1800f), rows * CardPitch.Y + 136f);
        ListPanel(canvas, view, panel, size, top, pager: true);
    }

    /// <summary>Sizes a list's panel, puts its legend (and the page's arrows) at its foot and fits it under the frame.</summary>
    private static void ListPanel(SceneObject canvas, ViewBox view, SceneObject panel, Vector2 size, float top, bool pager)
    {
        // A narrow panel has its legend on a line of its own over the arrows.
        bool stacked = pager && size.X < 1400f;
        if (stacked) size.Y += 60f;
        panel.GetComponent<UiRect>()!.Size = size;
        float foot = size.Y * 0.5f - 45f;
        float legendY = stacked ? foot - 60f : foot;
        float legendWidth = stacked ? size.X - 60f : MathF.Min(1200f, size.X - 60f);
        foreach (var name in new[] { "Legend", "LockMessage" })
        {
            if (panel.Find(name) is not { } line) continue;
            line.Transform.LocalPosition = new Vector3(0f, legendY, 0f);
            line.GetComponent<UiRect>()!.Size = new Vector2(legendWidth, line.GetComponent<UiRect>()!.Size.Y);
        }
        if (pager)
        {
            float right = size.X * 0.5f;
            float px = stacked ? 0f : right - 170f;
            Put(panel, "PreviousPage", new Vector2(px - 90f, foot));
            Put(panel, "PageNumber", new Vector2(px, foot));
            Put(panel, "NextPage", new Vector2(px + 90f, foot));
        }
        var room = new ViewBox(new Vector2(view.Left + 40f, top), new Vector2(view.Right - 40f, view.Bottom - 30f), view.Zoom);
        float s = Flow.Shrink(size, room.Size);
        Flow.Place(panel, canvas, new Vector2(room.Center.X, MathF.Min(room.Center.Y, top + size.Y * 0.5f * s + 21f)), s);
        PlaceOverlay(canvas.Find("Loading")!, canvas, view, new Vector2(1320f, 800f), new Vector2(0f, 35f));
    }

    private static void Put(SceneObject panel, string name, Vector2 at)
    {
        if (panel.Find(name) is { } o) o.Transform.LocalPosition = new Vector3(at, 0f);
    }

    /// <summary>The line that says what opens a locked level, where the legend stands (hidden until a lock is clicked).</summary>
    private static Label LockMessage(SceneObject panel)
    {
        var label = UiKit.Label(panel, "LockMessage", "", new Vector2(0f, 275f), new Vector2(1200f, 48f), 34f, Palette.Accent, shadow: false);
        label.Owner.SetActive(false);
        return label;
    }

    /// <summary>A dark cover with a padlock and a caption over a level button; it blocks the pointer while it is shown.</summary>
    private static SceneObject LockCover(SceneObject panel, string name, Vector2 at, Vector2 size, string caption)
    {
        var cover = UiKit.Element(panel, name, at, size + new Vector2(4f, 4f));
        cover.AddComponent(new Image
        {
            Color = Rgba.Hex("#2A3646"),
            GradientBottom = Rgba.Hex("#1C2531"),
            CornerRadius = MathF.Min(size.Y * 0.5f, 36f) + 2f,
            BorderColor = new Rgba(1f, 1f, 1f, 0.06f),
            BorderWidth = 3f,
            BlocksPointer = true,
        });
        float iconSize = MathF.Min(size.X, size.Y) * 0.4f;
        UiKit.Picture(cover, "Padlock", Icons.Lock(Palette.Muted), new Vector2(0f, -size.Y * 0.1f), new Vector2(iconSize, iconSize));
        UiKit.Label(cover, "Caption", caption, new Vector2(0f, size.Y * 0.3f), new Vector2(size.X, 34f), MathF.Min(30f, size.Y * 0.21f), Palette.Muted, shadow: false);
        return cover;
    }
}
