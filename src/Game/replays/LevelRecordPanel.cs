using System.Globalization;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Replays;

/// <summary>
/// The record of a level in the level lists: its best stars and time and its ghost (who drove it, how long, when;
/// or why there is none), with a way to watch the ghost in the replay viewer. Opened by the small button at the
/// corner of a level's tile (shown once the level has a record), or by G on the tile the focus is on; never by the
/// tile's own press, which still starts the level.
/// </summary>
public sealed class LevelRecordPanel : Script
{
    /// <summary>The key that opens the record of the tile in focus.</summary>
    public const int RecordKey = 'G';

    public bool route;
    /// <summary>Per level (entry i is level i + 1): its tile and its record button.</summary>
    public Button[] tiles = Array.Empty<Button>();
    public SceneObject[] openButtons = Array.Empty<SceneObject>();
    public SceneObject panel = null!;
    public Label title = null!;
    public Image[] stars = Array.Empty<Image>();
    public Label best = null!;
    public Label ghostLine = null!;
    public Label ghostDetail = null!;
    public SceneObject watchButton = null!;
    public string levelList = BuildList.LevelSelection;

    private Task<ReplayLoad>? _loading;
    private Replay? _ghost;
    private int _level;

    private static readonly Sprite Lit = Icons.Star();
    private static readonly Sprite Dim = Icons.Star(new Rgba(0.55f, 0.6f, 0.68f, 0.45f));

    /// <summary>The level whose record is open (numbers from 1), 0 when the panel is closed.</summary>
    public int Open => panel.ActiveSelf ? _level : 0;

    /// <summary>The ghost on show, once read.</summary>
    public Replay? Ghost => _ghost;

    protected override void OnFirstFrame()
    {
        panel.SetActive(false);
        for (int i = 0; i < openButtons.Length; i++) openButtons[i].SetActive(LevelRecords.BestStars(Store, route, i + 1) > 0);
    }

    protected override void OnFrame()
    {
        if (!panel.ActiveSelf && Input.KeyCodePressed == RecordKey && App.Ui.Focused is { } focused)
        {
            int i = Array.IndexOf(tiles, focused);
            if (i >= 0) ShowRecord(i + 1);
        }
        if (_loading is { IsCompleted: true } done)
        {
            _loading = null;
            ShowGhost(done.IsCompletedSuccessfully ? done.Result : default);
        }
    }

    public void ShowRecord(int level)
    {
        _level = level;
        _ghost = null;
        var id = route ? new LevelId(true, level) : LevelId.Parking(level);
        title.Text = id.Title.ToUpperInvariant();
        int bestStars = LevelRecords.BestStars(Store, route, level);
        for (int k = 0; k < stars.Length; k++) stars[k].Sprite = k < bestStars ? Lit : Dim;
        int tenths = LevelRecords.BestTenths(Store, route, level);
        best.Text = tenths > 0 ? "BEST TIME  " + LevelRecords.Format(tenths) : "NOT FINISHED YET";
        ghostLine.Text = "Looking for the ghost…";
        ghostDetail.Text = "";
        watchButton.SetActive(false);
        panel.SetActive(true);
        _loading = App.Replays().LoadAsync(ReplayStore.GhostName(id));
    }

    private void ShowGhost(ReplayLoad load)
    {
        if (load.Replay is { } ghost)
        {
            _ghost = ghost;
            var h = ghost.Header;
            ghostLine.Text = "GHOST  " + LevelRecords.Format(h.Tenths) + "  ·  " + new string('★', h.Stars) + "  ·  " + BusModels.Name(h.Bus);
            ghostDetail.Text = (h.Autopilot ? "Driven by the autopilot" : "Your best run") + ", " +
                               DateTimeOffset.FromUnixTimeSeconds(h.RecordedAt).ToLocalTime().ToString("d MMMM yyyy, HH:mm", CultureInfo.InvariantCulture);
            watchButton.SetActive(true);
            return;
        }
        if (load.Refusal is { Field: "level" })
        {
            ghostLine.Text = "The level has changed since its ghost was driven.";
            ghostDetail.Text = "The old ghost is not shown; your next finish makes a new one.";
        }
        else if (load.Refusal is { } refusal)
        {
            ghostLine.Text = "The ghost's file could not be read.";
            ghostDetail.Text = refusal.Reason;
        }
        else
        {
            ghostLine.Text = "No ghost yet.";
            ghostDetail.Text = "Finish the level and your best run drives beside you next time.";
        }
    }

    public void WatchGhost()
    {
        if (_ghost is null) return;
        ReplayViewer.Open(_ghost, levelList);
        Scenes.Load(BuildList.ReplayViewer);
    }

    public void Close()
    {
        panel.SetActive(false);
        _loading = null;
    }

    /// <summary>A stopwatch: the record button's icon.</summary>
    public static Sprite Stopwatch() => new("stopwatch",
        SpriteShape.Ring(0.5f, 0.56f, 0.32f, 0.1f, Rgba.White),
        SpriteShape.Rect(0.44f, 0.1f, 0.12f, 0.12f, 0.02f, Rgba.White),
        SpriteShape.Line(new Vector2(0.5f, 0.56f), new Vector2(0.5f, 0.36f), 0.08f, Rgba.White),
        SpriteShape.Line(new Vector2(0.5f, 0.56f), new Vector2(0.64f, 0.62f), 0.08f, Rgba.White));

    /// <summary>Adds the record buttons (one per level, at the given places on the given parents) and the panel.</summary>
    public static LevelRecordPanel AddTo(Scene scene, SceneObject canvas, bool route, string levelList, Button[] tiles,
        (SceneObject Parent, Vector2 At)[] places)
    {
        var script = scene.CreateObject("LevelRecords").AddComponent(new LevelRecordPanel { route = route, tiles = tiles, levelList = levelList });
        var buttons = new SceneObject[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            int level = i + 1;
            var b = UiKit.IconButton(places[i].Parent, "Record" + level, Stopwatch(), places[i].At, 48f, ButtonStyle.Dark,
                "LevelRecordPanel.ShowRecord(" + level + ")", () => script.ShowRecord(level));
            b.GetComponent<Button>()!.Focusable = false;
            buttons[i] = b;
        }
        script.openButtons = buttons;

        var layer = UiKit.Element(canvas, "RecordPanel", new Vector2(960f, 540f), new Vector2(4000f, 3000f));
        layer.AddComponent(new Image { Color = Palette.Overlay, CornerRadius = 0f, BlocksPointer = true });
        var size = new Vector2(960f, 600f);
        var card = UiKit.Panel(layer, "Card", new Vector2(0f, 30f), size, Palette.PanelDark, 40f);
        UiKit.TitleRibbon(card, "RECORD", Palette.Accent, Icons.Star(Palette.TextDark), size);
        script.title = UiKit.Label(card, "Level", "", new Vector2(0f, -180f), new Vector2(880f, 56f), 40f, Palette.Text);
        script.stars = new Image[3];
        for (int k = 0; k < 3; k++)
            script.stars[k] = UiKit.Picture(card, "Star" + k, Icons.Star(), new Vector2(-250f + k * 80f, -95f), new Vector2(70f, 70f));
        script.best = UiKit.Label(card, "Best", "", new Vector2(150f, -95f), new Vector2(440f, 56f), 38f, Palette.Accent);
        script.ghostLine = UiKit.Label(card, "Ghost", "", new Vector2(0f, 0f), new Vector2(880f, 50f), 34f, Palette.Text);
        script.ghostDetail = UiKit.Label(card, "GhostDetail", "", new Vector2(0f, 52f), new Vector2(880f, 44f), 28f, Palette.Muted);
        script.watchButton = UiKit.Button(card, "Watch", "WATCH GHOST", new Vector2(-170f, 190f), new Vector2(420f, 110f), ButtonStyle.Primary,
            "LevelRecordPanel.WatchGhost", script.WatchGhost, Icons.Camera(), 40f);
        var close = UiKit.Button(card, "Close", "CLOSE", new Vector2(230f, 190f), new Vector2(300f, 110f), ButtonStyle.Dark,
            "LevelRecordPanel.Close", script.Close, Icons.Close(), 40f);
        close.GetComponent<Button>()!.Shortcut = Key.Escape;
        script.panel = layer;
        layer.SetActive(false);
        return script;
    }
}
