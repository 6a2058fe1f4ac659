using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Route;
using BusBay.Game.Scenes;
using GarageStore = BusBay.Game.Garage.Store;

namespace BusBay.Game.Replays;

/// <summary>What a level scene gets for its runs: the recorder, the ghost with its read-out, and the complete panel's
/// "WATCH RUN" button.</summary>
public static class ReplayHooks
{
    /// <summary>Where the ghost's read-out stands: at the top, right of the level and coin chips.</summary>
    public static readonly Vector2 ReadoutCenter = new(ParkingHud.LevelChipX + 575f, 70f);

    public static RunRecorder AddToParking(Scene scene, SceneObject manager, GamePlay gp, SceneObject drivingRoot)
    {
        var level = ParkingPlay.Mine is { } mine ? LevelId.Mine(false, mine.Hash) : LevelId.Parking(LevelSelection1.LevelNo);
        var recorder = new RunRecorder
        {
            level = level,
            bus = () => gp.DrivenBus,
            busIndex = () => GarageStore.counter,
            booked = () => gp.record.Shown,
            checkpoint = () => Parkingg.counterCheckPoint,
            coins = () => Parkingg.Coinss,
            contacts = () => Parkingg.counterr,
            autopilot = scene.Options().Demo,
        };
        return Wire(scene, manager, recorder, level, drivingRoot, gp.completePanel, level.IsMine ? BuildList.MyLevels : BuildList.LevelSelection,
            "GamePlay.WatchRun", gp.WatchRun);
    }

    public static RunRecorder AddToRoute(Scene scene, SceneObject manager, GamePlayNew gp, SceneObject drivingRoot, bool night)
    {
        var level = GamePlayNew.Mine is { } mine
            ? LevelId.Mine(true, mine.Hash)
            : LevelId.RouteOf(Math.Clamp(LevelSelection2.LevelNo, 0, Math.Max(0, scene.Catalog().RouteCount - 1)));
        PlayerControllerNew? trigger = null;
        PlayerControllerNew? Trigger() => trigger is not null && ReferenceEquals(trigger.Owner, gp.ActiveBus)
            ? trigger
            : trigger = gp.ActiveBus.GetComponent<PlayerControllerNew>();
        var recorder = new RunRecorder
        {
            level = level,
            bus = () => gp.ActiveBus,
            busIndex = () => GarageStore.counter,
            booked = () => gp.record.Shown,
            respawnMarker = () => gp.temp.Transform.Position,
            coins = () => Trigger()?.levelCoins ?? 0,
            contacts = () => Trigger()?.FailContacts ?? 0,
            headlights = night,
            traffic = () => gp.PlayedRoot.GetComponentInChildren<RouteTraffic>()?.cars,
            autopilot = scene.Options().Demo,
        };
        return Wire(scene, manager, recorder, level, drivingRoot, gp.completePanel, level.IsMine ? BuildList.MyLevels : BuildList.LevelSelection2,
            "GamePlayNew.WatchRun", gp.WatchRun);
    }

    private static RunRecorder Wire(Scene scene, SceneObject manager, RunRecorder recorder, LevelId level, SceneObject drivingRoot,
        SceneObject completePanel, string levelList, string handlerName, Action handler)
    {
        recorder.recording = !scene.Options().NoRecording;
        manager.AddComponent(recorder);

        // The read-out: hidden until a ghost is loaded, and with the driving controls whenever a panel is up.
        var chip = UiKit.Panel(drivingRoot, "GhostReadout", ReadoutCenter, new Vector2(300f, 96f), Palette.PanelDark, 48f, false);
        var caption = UiKit.Label(chip, "Caption", "GHOST", new Vector2(0f, -22f), new Vector2(280f, 36f), 24f, Palette.Muted);
        var gap = UiKit.Label(chip, "Gap", "–", new Vector2(0f, 16f), new Vector2(280f, 54f), 44f, Palette.Text);
        chip.SetActive(false);
        var ghostHolder = scene.CreateObject("GhostRun");
        var ghost = ghostHolder.AddComponent(new GhostRun
        {
            recorder = recorder, level = level, busIndex = recorder.busIndex, chip = chip, caption = caption,
            gap = gap,
        });
        recorder.ghost = ghost;

        // "WATCH RUN" on the complete panel, beside the coins: the viewer on the run just finished.
        var watch = manager.AddComponent(new WatchRun { recorder = recorder, levelList = levelList });
        var card = completePanel.Find("Card") ?? completePanel;
        watch.button = UiKit.Button(card, "WatchRun", "WATCH RUN", new Vector2(300f, 30f), new Vector2(260f, 84f), ButtonStyle.Dark, handlerName,
            handler, Icons.Camera(), 28f);
        return recorder;
    }
}

/// <summary>The complete panel's "WATCH RUN": opens the replay viewer on the run just finished (once it has been made,
/// a moment after the finish), and comes back to the level list.</summary>
public sealed class WatchRun : Script
{
    public RunRecorder recorder = null!;
    public string levelList = BuildList.LevelSelection;
    /// <summary>The button: hidden when the run has no replay to watch.</summary>
    public SceneObject button = null!;

    private bool _waiting;

    public void Watch()
    {
        if (!recorder.HasFinishedRun) return;
        _waiting = true;
        OnFrame();
    }

    protected override void OnFrame()
    {
        if (recorder.NoReplay && button.ActiveSelf) button.SetActive(false);
        if (!_waiting || recorder.Finished is not { } run) return;
        _waiting = false;
        ReplayViewer.Open(run, levelList, Menus.MyLevelsList.Chosen);
        Scenes.Load(BuildList.ReplayViewer);
    }
}
