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
        // Each level's tile, its lock and its record button go in a slot of their own, so a page shows or hides them
        // together while each keeps the state its own script gives it.
        var slots = new SceneObject[tiles];
        for (int n = 1; n <= tiles; n++)
        {
            var at = Vector2.Zero;
            var slot = slots[n - 1] = panel.CreateChild("Slot" + n, new Vector3(ParkingTile(n), 0f));
            if (n <= playable)
            {
                var tile = UiKit.Button(slot, "Level" + n.ToString("00"), "", at, tileSize, ButtonStyle.Primary,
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
                var tile = UiKit.Element(slot, "Tile" + n, at, tileSize);
                tile.AddComponent(new Image { Color = Rgba.Hex("#34465C"), GradientBottom = Rgba.Hex("#253445"), CornerRadius = 36f });
                UiKit.Label(tile, "Number", n.ToString(), new Vector2(0f, -6f), new Vector2(140f, 90f), 72f, Palette.Muted, shadow: false);
            }
        }
        // Each lock lies over its tile and catches the pointer.
        for (int n = 2; n <= tiles; n++)
            locks[n] = LockCover(slots[n - 1], "l" + n, Vector2.Zero, tileSize, n > playable ? "SOON" : n.ToString());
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

        var pager = Pager(panel, slots);
        // Enter plays on from the level played last (or the highest open one), on the page that holds it.
        var parkingCovers = new SceneObject?[playable];
        for (int n = 2; n <= playable; n++) parkingCovers[n - 1] = locks[n];
        panel.AddComponent(new DefaultLevel { tiles = parkingTiles, covers = parkingCovers, pager = pager });
        // Each level's record (and its ghost) opens from a small button at the tile's corner, never from the tile.
        Replays.LevelRecordPanel.AddTo(scene, canvas, false, BuildList.LevelSelection,
            parkingTiles.Select(b => b!).ToArray(),
            Enumerable.Range(1, playable).Select(n => (slots[n - 1], new Vector2(66f, 66f))).ToArray());

        var overlay = LoadingOverlay(canvas, "Loading", "LOADING LEVEL", 0, LoadingBar.Slider);
        var loader = overlay.Root.AddComponent(new Loading1 { loadingImg = overlay.Slider!, precentage_lbl = overlay.Percentage, SceneName = BuildList.ParkingLevels });
        loader.LoadFailed += () => panel.SetActive(true);
        list.loading = overlay.Root;
        // The loading screen has a tip of its own: while it is up the window's banners show none.
        canvas.AddComponent(new TipWatch { cards = new[] { canvas.Find("Loading")! } });
        canvas.AddComponent(new UiZoom { target = canvas, layout = view => LayoutParking(canvas, view, pager, slots) });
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
        // Up to ten cards to a page; each card, its lock and its record button go in a slot of their own.
        var slots = new SceneObject[routes.Count];
        // One button per route of the route level scene, bound to its index.
        for (int i = 0; i < routes.Count; i++)
        {
            int index = i;
            var slot = slots[i] = panel.CreateChild("Slot" + (i + 1), new Vector3(RouteCard(i), 0f));
            var card = UiKit.Button(slot, "Route" + (i + 1), "", Vector2.Zero, cardSize, ButtonStyle.Secondary,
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
            covers.Add(LockCover(slots[i], "Lock" + (i + 1), Vector2.Zero, cardSize, "ROUTE " + (i + 1)));
        list.UnlockButtons = covers;
        var pager = Pager(panel, slots);
        // The list opens at the page of the route last chosen (Enter's choice turns to its own page, below).
        pager.ShowPageOf(Math.Clamp(LevelSelection2.LevelNo, 0, routes.Count - 1));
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
            routeCards.Select(b => b!).ToArray(),
            Enumerable.Range(0, routes.Count).Select(i => (slots[i], new Vector2(140f, 105f))).ToArray());

        var overlay = LoadingOverlay(canvas, "Loading", "LOADING ROUTE", 3, LoadingBar.Fill);
        var loader = overlay.Root.AddComponent(new Loadingg { loadingImg = overlay.Fill!, precentage_lbl = overlay.Percentage, SceneName = BuildList.RouteLevels });
        loader.LoadFailed += () => panel.SetActive(true);
        list.loading = overlay.Root;
        // The loading screen has a tip of its own: while it is up the window's banners show none.
        canvas.AddComponent(new TipWatch { cards = new[] { canvas.Find("Loading")! } });
        canvas.AddComponent(new UiZoom { target = canvas, layout = view => LayoutRoute(canvas, view, pager, slots) });
    }

    /// <summary>A green tick badge at the top-right corner of a level button, shown once its level is completed.</summary>
    private static SceneObject Tick(SceneObject button, Vector2 size)
    {
        // Offsets run from the button's centre with y pointing down. On a 144 tile the badge
        // centre is at (58, -58), so the 52 wide badge sticks out 12 past the edges.
        var badge = UiKit.Element(button, "Done", new Vector2(size.X * 0.5f - 14f, -size.Y * 0.5f + 14f), new Vector2(52f, 52f));
        badge.AddComponent(new Image { Color = Palette.Go, GradientBottom = Palette.GoDark, CornerRadius = 26f, DropShadow = true,
            BorderColor = Rgba.White.WithAlpha(0.9f), BorderWidth = 4f });
        UiKit.Picture(badge, "Tick", Icons.Check(), Vector2.Zero, new Vector2(32f, 32f));
        badge.SetActive(false);
        return badge;
    }

    /// <summary>Centre of parking tile n (1 … 30) in the panel as built: ten to a row, three rows.</summary>
    private static Vector2 ParkingTile(int n) => GridPlace(n - 1, 10, 3, TilePitch, -20f);

    /// <summary>Centre of route card i in the panel as built: five to a row, two rows to a page.</summary>
    private static Vector2 RouteCard(int i) => GridPlace(i % ListPagesMost, 5, 2, CardPitch, -22f);

    private static readonly Vector2 TilePitch = new(172f, 170f), CardPitch = new(340f, 252f);

    /// <summary>Most route cards to a page: ten, in two rows of five.</summary>
    private const int ListPagesMost = 10;

    /// <summary>Room a list's panel takes around its grid: the margins at the sides, and above and below (the legend's
    /// line at the foot).</summary>
    private static readonly Vector2 TileChrome = new(80f, 130f), CardChrome = new(60f, 136f);

    /// <summary>Centre of place <paramref name="k"/> of a page of <paramref name="columns"/> × <paramref name="rows"/>
    /// at <paramref name="pitch"/>, about the grid's middle, lifted by <paramref name="lift"/> for the legend below.</summary>
    private static Vector2 GridPlace(int k, int columns, int rows, Vector2 pitch, float lift)
    {
        int column = k % columns, row = k / columns;
        return new Vector2((column - (columns - 1) * 0.5f) * pitch.X, (row - (rows - 1) * 0.5f) * pitch.Y + lift);
    }

    /// <summary>The page arrows and the page's number at the foot of a list's panel, and the pages' keeper.</summary>
    private static ListPages Pager(SceneObject panel, SceneObject[] slots)
    {
        var pager = panel.AddComponent(new ListPages());
        var back = UiKit.Button(panel, "PreviousPage", "", new Vector2(640f, 275f), new Vector2(84f, 64f), ButtonStyle.Dark,
            "ListPages.PreviousPage", pager.PreviousPage, GarageIcons.ChevronLeft());
        var next = UiKit.Button(panel, "NextPage", "", new Vector2(820f, 275f), new Vector2(84f, 64f), ButtonStyle.Dark,
            "ListPages.NextPage", pager.NextPage, GarageIcons.ChevronRight());
        pager.previousButton = back;
        pager.nextButton = next;
        pager.pageLabel = UiKit.Label(panel, "PageNumber", "", new Vector2(730f, 275f), new Vector2(110f, 44f), 28f,
            Palette.Text.WithAlpha(0.8f), shadow: false);
        // One page until the layout says how many the room holds.
        pager.Arrange(slots, slots.Length, 0);
        return pager;
    }

    /// <summary>How a list's items stand in its panel: their size and pitch, and the most to a row and to a page.</summary>
    private sealed record GridLook(Vector2 Item, Vector2 Pitch, int MostColumns, int MostPerPage, Action<SceneObject, bool>? Restyle = null);

    /// <summary>The panel's margins at the sides, above the grid, and between the grid, the legend's line and the foot.</summary>
    private const float SideMargin = 20f, TopMargin = 20f, GridGap = 16f, FootLine = 64f, BottomMargin = 14f, StackedLine = 52f;

    /// <summary>The parking list in the room the window gives it: the frame at the top, and under it a panel of as many
    /// tiles as the room holds at their full size (all thirty, ten to a row, in a large window), the rest on further
    /// pages.</summary>
    private static void LayoutParking(SceneObject canvas, ViewBox view, ListPages pager, SceneObject[] slots) =>
        LayoutList(canvas, view, pager, slots, new GridLook(new Vector2(144f, 144f), TilePitch, 10, slots.Length), null);

    /// <summary>The route list in the room the window gives it: as the parking list, up to ten cards to a page in rows
    /// of up to five; where the room is short, lower cards (the number smaller) where that puts more on a page.</summary>
    private static void LayoutRoute(SceneObject canvas, ViewBox view, ListPages pager, SceneObject[] slots) =>
        LayoutList(canvas, view, pager, slots, new GridLook(RouteCardSize, CardPitch, 5, ListPagesMost, RestyleCard),
            new GridLook(LowCardSize, LowCardPitch, 5, ListPagesMost, RestyleCard));

    private static void LayoutList(SceneObject canvas, ViewBox view, ListPages pager, SceneObject[] slots, GridLook look, GridLook? low)
    {
        float top = PlaceFrame(canvas, view);
        var panel = canvas.Find("LevelsPanel")!;
        var room = ListRoom(view, top);
        var (columns, rows) = GridFor(look, slots.Length, room, panel);
        // The lower cards where they put more on a page, or where a row of the others would have to be made smaller.
        int most = Math.Min(slots.Length, look.MostPerPage);
        if (low is not null && GridFor(low, slots.Length, room, panel) is var (lc, lr)
            && (Math.Min(lc * lr, most) > Math.Min(columns * rows, most)
                || (Math.Min(lc * lr, most) == Math.Min(columns * rows, most) && !RowFits(look, room, panel, slots.Length > lc * lr))))
        {
            look = low;
            (columns, rows) = (lc, lr);
        }
        int perPage = Math.Min(columns * rows, most);
        bool paged = perPage < slots.Length;
        var grid = new Vector2(columns * look.Pitch.X - (look.Pitch.X - look.Item.X), rows * look.Pitch.Y - (look.Pitch.Y - look.Item.Y));
        float width = MathF.Max(grid.X + SideMargin * 2f, MathF.Min(1800f, room.Width));
        bool stacked = paged && Stacked(panel, width);
        var size = new Vector2(width, TopMargin + grid.Y + GridGap + FootLine + BottomMargin + (stacked ? StackedLine : 0f));
        pager.Arrange(slots, perPage, columns);
        float gridTop = -size.Y * 0.5f + TopMargin + look.Item.Y * 0.5f;
        for (int i = 0; i < slots.Length; i++)
        {
            int k = i % perPage;
            float x = (k % columns - (columns - 1) * 0.5f) * look.Pitch.X;
            slots[i].Transform.LocalPosition = new Vector3(x, gridTop + k / columns * look.Pitch.Y, 0f);
            look.Restyle?.Invoke(slots[i], ReferenceEquals(look, low));
        }
        ListPanel(canvas, view, panel, size, room, paged, stacked);
    }

    /// <summary>The room under the frame for a list's panel.</summary>
    private static ViewBox ListRoom(ViewBox view, float top) =>
        new(new Vector2(view.Left + 20f, top), new Vector2(view.Right - 20f, view.Bottom - 16f), view.Zoom);

    /// <summary>How many columns and rows of a grid fit the room at full size (at least one of each; never more than the
    /// list's items need): all of them where they fit, else pages, whose arrows may take a line of their own.</summary>
    private static (int Columns, int Rows) GridFor(GridLook look, int items, ViewBox room, SceneObject panel)
    {
        int most = Math.Max(1, Math.Min(items, look.MostPerPage));
        var gap = look.Pitch - look.Item;
        int columns = Math.Clamp((int)((room.Width - SideMargin * 2f + gap.X) / look.Pitch.X + 0.001f), 1, Math.Min(look.MostColumns, most));
        float width = MathF.Max(columns * look.Pitch.X - gap.X + SideMargin * 2f, MathF.Min(1800f, room.Width));
        int Rows(float extra) =>
            Math.Clamp((int)((room.Height - TopMargin - GridGap - FootLine - BottomMargin - extra + gap.Y) / look.Pitch.Y + 0.001f), 1, (most + columns - 1) / columns);
        int rows = Rows(0f);
        if (columns * rows < items && Stacked(panel, width)) rows = Rows(StackedLine);
        return (columns, rows);
    }

    /// <summary>Whether one row of a grid fits the room's height at full size.</summary>
    private static bool RowFits(GridLook look, ViewBox room, SceneObject panel, bool paged) =>
        TopMargin + look.Item.Y + GridGap + FootLine + BottomMargin + (paged && Stacked(panel, room.Width) ? StackedLine : 0f) <= room.Height;

    /// <summary>Below this width a panel in pages may need its arrows on a line of their own under the legend.</summary>
    private const float NarrowPanel = 1100f;

    /// <summary>Whether the legend (or the lock's message) and the page's arrows need a line each in a panel this wide;
    /// beside the arrows the legend may be set a little smaller (never smaller than a tile's caption).</summary>
    private static bool Stacked(SceneObject panel, float width)
    {
        if (width >= NarrowPanel) return false;
        float room = width - SideMargin * 2f - PagerWidth - 16f;
        foreach (var name in new[] { "Legend", "LockMessage" })
            if (panel.Find(name)?.GetComponent<Label>() is { } line && Flow.TextWidth(line.Text, LegendFont(name, true)) > room) return true;
        return false;
    }

    /// <summary>The size of the legend's text (or the lock's message), on its own or beside the page's arrows.</summary>
    private static float LegendFont(string name, bool beside) => name == "LockMessage" ? 34f : beside ? 26f : 28f;

    /// <summary>The page arrows with the page's number between them.</summary>
    private const float PagerWidth = 264f;

    /// <summary>Sizes a list's panel, puts its legend (and the page's arrows) at its foot and fits it under the frame.</summary>
    private static void ListPanel(SceneObject canvas, ViewBox view, SceneObject panel, Vector2 size, ViewBox room, bool paged, bool stacked)
    {
        panel.GetComponent<UiRect>()!.Size = size;
        float foot = size.Y * 0.5f - BottomMargin - FootLine * 0.5f;
        float legendY = stacked ? foot - StackedLine : foot;
        // With no pages, or on a line of its own, the legend (and the lock's message in its place) is in the middle;
        // beside the arrows, in the room left of them (in a wide panel, still in the middle, clear of them).
        float legendWidth = MathF.Min(1200f, size.X - SideMargin * 2f), legendX = 0f;
        if (paged && !stacked)
        {
            if (size.X >= 1400f) legendWidth = MathF.Min(1200f, size.X - 2f * (SideMargin + PagerWidth + 10f));
            else
            {
                legendWidth = size.X - SideMargin * 2f - PagerWidth - 16f;
                legendX = -size.X * 0.5f + SideMargin + legendWidth * 0.5f;
            }
        }
        foreach (var name in new[] { "Legend", "LockMessage" })
        {
            if (panel.Find(name) is not { } line) continue;
            line.Transform.LocalPosition = new Vector3(legendX, legendY, 0f);
            var box = line.GetComponent<UiRect>()!;
            box.Size = new Vector2(legendWidth, box.Size.Y);
            line.GetComponent<Label>()!.FontSize = LegendFont(name, legendX != 0f);
        }
        float px = stacked ? 0f : size.X * 0.5f - SideMargin - PagerWidth * 0.5f;
        Put(panel, "PreviousPage", new Vector2(px - 96f, foot));
        Put(panel, "PageNumber", new Vector2(px, foot));
        Put(panel, "NextPage", new Vector2(px + 96f, foot));
        float s = Flow.Shrink(size, room.Size);
        Flow.Place(panel, canvas, new Vector2(room.Center.X, MathF.Min(room.Center.Y, room.Top + size.Y * 0.5f * s + 21f)), s);
        PlaceOverlay(canvas.Find("Loading")!, canvas, view, new Vector2(1320f, 800f), new Vector2(0f, 35f));
    }

    private static readonly Vector2 RouteCardSize = new(300f, 230f), LowCardSize = new(300f, 156f), LowCardPitch = new(320f, 178f);

    /// <summary>A route card as built, or lower: the caption's line, the number and the name closer together, the
    /// number smaller; every text at least the size it has on the card as built, but for the number.</summary>
    private static void RestyleCard(SceneObject slot, bool low)
    {
        if (slot.GetChild(0) is not { } card || card.GetComponent<UiRect>() is not { } rect) return;
        var size = low ? LowCardSize : RouteCardSize;
        if (rect.Size == size) return;
        rect.Size = size;
        float captionY = low ? -48f : -70f;
        Set(card, "Icon", new Vector2(low ? -100f : -95f, captionY), low ? new Vector2(48f, 48f) : new Vector2(72f, 72f));
        Set(card, "Caption", new Vector2(40f, captionY), new Vector2(180f, low ? 34f : 40f));
        Set(card, "Number", new Vector2(0f, low ? 0f : 8f), new Vector2(280f, low ? 60f : 100f), low ? 56f : 88f);
        Set(card, "Name", new Vector2(0f, low ? 50f : 78f), new Vector2(284f, low ? 32f : 36f));
        Set(card, "Best", new Vector2(100f, low ? 0f : 14f), null);
        Set(card, "Done", new Vector2(size.X * 0.5f - 14f, -size.Y * 0.5f + 14f), null);
        if (card.Find("Stars") is { } stars)
        {
            stars.Transform.LocalPosition = new Vector3(30f, captionY, 0f);
            float k = low ? 30f / 36f : 1f;
            stars.Transform.LocalScale = new Vector3(k, k, 1f);
        }
        for (int i = 1; i < slot.ChildCount; i++)
        {
            var piece = slot.GetChild(i);
            if (piece.Find("Padlock") is { } padlock)
            {
                // The lock's cover over it, as the cover is made for a card of this size.
                piece.GetComponent<UiRect>()!.Size = size + new Vector2(4f, 4f);
                float icon = MathF.Min(size.X, size.Y) * 0.4f;
                Set(piece, "Padlock", new Vector2(0f, -size.Y * 0.1f), new Vector2(icon, icon));
                Set(piece, "Caption", new Vector2(0f, size.Y * 0.3f), null, MathF.Min(30f, size.Y * 0.21f));
            }
            else if (piece.GetComponent<Button>() is not null) piece.Transform.LocalPosition = new Vector3(140f, size.Y * 0.5f - 10f, 0f);
        }
    }

    private static void Set(SceneObject parent, string name, Vector2 at, Vector2? size, float? font = null)
    {
        if (parent.Find(name) is not { } piece) return;
        piece.Transform.LocalPosition = new Vector3(at, 0f);
        if (size is { } s && piece.GetComponent<UiRect>() is { } rect) rect.Size = s;
        if (font is { } f && piece.GetComponent<Label>() is { } label) label.FontSize = f;
    }

    private static void Put(SceneObject panel, string name, Vector2 at)
    {
        if (panel.Find(name) is { } o) o.Transform.LocalPosition = new Vector3(at, 0f);
    }

    /// <summary>The line that says what opens a locked level, where the legend stands (hidden until a lock is clicked).</summary>
    private static Label LockMessage(SceneObject panel)
    {
        // Shares its place with the legend, so the two must not be shown together; LockedTiles is
        // given both.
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
