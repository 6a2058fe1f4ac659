using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Replays;
using BusBay.Game.Route;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>A player's own level has its ghost and its replays as the game's levels do, kept under its content hash: an
/// edited file is another level with ghosts of its own, and the viewer builds the level from its file.</summary>
public class OwnLevelReplayTests
{
    private static Harness Game(Action choose, bool demo)
    {
        var app = BusBayGame.Create(SavedSettings.InMemory(), seed: 5, options: new GameOptions { Demo = demo });
        app.RethrowScriptErrors = true;
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        choose();
        Garage.Store.counter = 0;
        return new Harness(app, 1f / 30f);
    }

    [Fact]
    public void A_run_on_a_players_parking_level_is_its_ghost_and_plays_in_the_viewer_on_that_level()
    {
        var mine = PlayerLevelTests.Load(PlayerLevelTests.Mine("levels/parking/level02.json", r => { r["title"] = "Harbour Hop"; r["seed"] = 202; }));
        var h = Game(() => { LevelSelection1.LevelNo = 5; MyLevelsList.Chosen = mine; }, demo: true);
        h.Load(BuildList.ParkingLevels);
        var recorder = h.Script<RunRecorder>();
        Assert.Equal(LevelId.Mine(false, mine.Hash), recorder.level);
        Assert.True(h.StepUntil(() => recorder.HasFinishedRun, 400f));
        Assert.True(BackgroundWork.Until(h, () => recorder.Finished is not null));
        h.App.Replays().Flush();
        var ghost = h.App.Replays().Load("ghost-my-parking-" + mine.Hash + ".bbr");
        Assert.NotNull(ghost.Replay);
        Assert.Equal(mine.Hash, ghost.Replay!.Header.LevelVersion);
        Assert.NotNull(h.App.Replays().Load(ReplayStore.ParName(LevelId.Mine(false, mine.Hash), 0)).Replay);
        // The run is kept as a run of the player's level, not of the game's level 5 (the number the list last held).
        var runs = h.App.Replays().Runs();
        Assert.Single(runs);
        Assert.EndsWith("-my-parking-" + mine.Hash + ReplayFormat.Extension, runs[0]);

        // The next run on the same level has the ghost beside it.
        h.Load(BuildList.ParkingLevels);
        var next = h.Script<GhostRun>();
        Assert.True(BackgroundWork.Until(h, () => next.Model is not null));

        // WATCH RUN: the viewer builds the player's level, and comes back to the player's list.
        Assert.True(h.StepUntil(() => h.Script<GamePlay>().completePanel.ActiveSelf, 400f));
        Assert.True(BackgroundWork.Until(h, () => h.Script<RunRecorder>().Finished is not null));
        h.Press("GamePlay.WatchRun").Step();
        Assert.Equal(BuildList.ReplayViewer, h.Scene.Name);
        var world = h.Object("Level");
        Assert.True(world.Find("MyLevel")!.ActiveInHierarchy);
        Assert.Contains("HARBOUR HOP", h.Object("Title").Find("Text")!.GetComponent<Engine.UI.Label>()!.Text);
        h.Press("ReplayViewer.Back").Step();
        Assert.Equal(BuildList.MyLevels, h.Scene.Name);
    }

    [Fact]
    public void A_players_route_keeps_its_runs_under_its_hash_and_an_edited_file_is_another_level()
    {
        var bytes = PlayerLevelTests.Mine("levels/routes/route03.json", r => { r["title"] = "Quay Side"; r["seed"] = 303; });
        var mine = PlayerLevelTests.Load(bytes);
        var edited = PlayerLevelTests.Load(PlayerLevelTests.Mine("levels/routes/route03.json", r => { r["title"] = "Quay Side"; r["seed"] = 304; }));
        Assert.NotEqual(mine.Hash, edited.Hash);
        var h = Game(() => { LevelSelection2.LevelNo = 7; MyLevelsList.Chosen = mine; }, demo: false);
        h.Load(BuildList.RouteLevels);
        var recorder = h.Script<RunRecorder>();
        h.Object("GameController").AddComponent(new RouteAutopilot { controller = h.Script<GamePlayNew>() });
        Assert.True(h.StepUntil(() => recorder.HasFinishedRun, 400f));
        Assert.True(BackgroundWork.Until(h, () => recorder.Finished is not null));
        var run = recorder.Finished!;
        Assert.Equal(LevelId.Mine(true, mine.Hash), run.Header.Level);
        // Its file reads back as a run of that level, and only of that one.
        var back = ReplayFormat.Read("x.bbr", ReplayFormat.Write(run), LevelCatalog.Game, new CatalogLevelVersions(LevelCatalog.Game), out var refusal);
        Assert.Null(refusal);
        Assert.Equal(run.Header.Level, back!.Header.Level);

        // The edited file is another level: no ghost of the first drives on it.
        h.App.Replays().Flush();
        MyLevelsList.Chosen = edited;
        h.Load(BuildList.RouteLevels);
        var ghost = h.Script<GhostRun>();
        Assert.True(BackgroundWork.Until(h, () => ghost.BestChecked));
        Assert.Null(ghost.Model);
        // The first one has its ghost.
        MyLevelsList.Chosen = mine;
        h.Load(BuildList.RouteLevels);
        ghost = h.Script<GhostRun>();
        Assert.True(BackgroundWork.Until(h, () => ghost.Model is not null));
    }

    [Fact]
    public void A_run_of_an_own_level_that_is_not_at_hand_opens_an_empty_viewer_that_says_so()
    {
        var mine = PlayerLevelTests.Load(PlayerLevelTests.Mine("levels/parking/level02.json", r => r["seed"] = 999));
        var r = ReplayFileTests.Sample();
        var replay = new Replay(r.Header with { Level = LevelId.Mine(false, mine.Hash), LevelVersion = mine.Hash }, r.Frames, r.Events);
        var h = Game(() => { }, demo: false);
        ReplayViewer.Open(replay, BuildList.MyLevels);
        h.Load(BuildList.ReplayViewer);
        Assert.Contains("level of your own", h.Object("Card").Find("Text")!.GetComponent<Engine.UI.Label>()!.Text);
        // Handed the level, the viewer plays the run on it.
        ReplayViewer.Open(replay, BuildList.MyLevels, mine);
        h.Load(BuildList.ReplayViewer);
        Assert.True(h.Object("Level").Find("MyLevel")!.ActiveInHierarchy);
    }
}
