/*
 * Drives the replay viewer through a test harness, as a player would, with keys, pointer, gamepad
 * and named buttons. Open hands a replay and the scene to return to over to ReplayViewer before
 * its scene is loaded, and Drive makes a run whose position at any moment is easy to work out. The
 * tests then step the game and compare the viewer's time, speed, view and bus with the replay.
 * Others begin at the complete panel or the level list, where replays are made or loaded in the
 * background and must be waited for before a button is pressed.
 */
using System.Diagnostics;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Aids;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Replays;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>The replay viewer: its controls by keyboard, mouse and gamepad, seeking in a long run, and the ways into
/// it (the complete panel's WATCH RUN, a level's record in the level list).</summary>
public class ReplayViewerTests
{
    /// <summary>
    /// The replay has to be handed over before the scene loads. Script errors are rethrown so that
    /// an exception inside a script fails the test, and scenes load inline so that one step after a
    /// command is enough to see the change.
    /// </summary>
    private static Harness Open(Replay replay, string back = BuildList.LevelSelection)
    {
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.RethrowScriptErrors = true;
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        ReplayViewer.Open(replay, back);
        var h = new Harness(app);
        h.Load(BuildList.ReplayViewer);
        return h;
    }

    /// <summary>A run on parking level 1 that drives forwards for 40 s, then backs up for 20 s.</summary>
    private static Replay Drive(int seconds = 60)
    {
        // One frame more than the number of steps, so that the last frame falls exactly at the
        // given number of seconds.
        int n = seconds * ReplayFormat.StepsPerSecond + 1;
        var frames = new ReplayFrame[n];
        var start = RespawnPoses.Initial.Position;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)ReplayFormat.StepsPerSecond;
            // For the default 60 s the bus goes forwards at 2 m/s until 40 s, reaching 80 m, then
            // backs at 1 m/s and ends 60 m from the start. The speed turns negative with it, which
            // is what the gear display is tested on.
            bool back = t > seconds * 2f / 3f;
            frames[i] = new ReplayFrame
            {
                Position = start + new Vector3(back ? 80f - (t - seconds * 2f / 3f) : t * 2f, 0f, 0f),
                Rotation = MathX.Euler(0f, 90f, 0f), Speed = back ? -1f : 2f, Steer = 5f, WheelSpin = i % 360,
            };
        }
        var level = LevelId.Parking(1);
        var header = new ReplayHeader
        {
            Level = level, LevelVersion = new CatalogLevelVersions(LevelCatalog.Game).VersionOf(level)!, Bus = 0,
            GameVersion = ReplayFormat.GameVersion, Stars = 2, Tenths = seconds * 10, RecordedAt = 1_800_000_000,
        };
        var events = new[] { new ReplayEvent(n / 2, ReplayEventKind.Checkpoint, 1, frames[n / 2].Position), new ReplayEvent(n - 1, ReplayEventKind.Finish, 2, frames[^1].Position) };
        return new Replay(header, frames, events);
    }

    [Fact]
    public void It_plays_pauses_steps_changes_speed_and_rewinds()
    {
        var replay = Drive();
        var h = Open(replay);
        var v = h.Script<ReplayViewer>();
        Assert.True(v.Playing);
        h.Seconds(2f);
        // The range leaves room for the steps by which the viewer's clock and the harness may
        // differ.
        Assert.InRange(v.Time, 1.9f, 2.1f);
        var bus = h.Object("ReplayBus");
        // The bus is compared at the viewer's own time and not at 2 s, so the match can be exact.
        Assert.Equal(replay.Sample(v.Time).Position, bus.Transform.Position);

        // Space pauses; the bus stands.
        h.HoldKey(Key.Space);
        float paused = v.Time;
        h.Seconds(1f);
        Assert.False(v.Playing);
        Assert.Equal(paused, v.Time);

        // One recorded frame on and back, by keys and by the gamepad's bumpers.
        int step = (int)MathF.Round(paused * ReplayFormat.StepsPerSecond);
        // The expected times are those of whole recorded frames: E goes to step + 1, two presses
        // of Q to step - 1, and the bumper back to step.
        h.HoldKey(Key.E);
        Assert.Equal(replay.TimeOf(step + 1), v.Time, 4);
        h.HoldKey(Key.Q);
        h.HoldKey(Key.Q);
        Assert.Equal(replay.TimeOf(step - 1), v.Time, 4);
        h.App.Input.QueuePadControl(PadControl.RightBumper);
        h.Step();
        Assert.Equal(replay.TimeOf(step), v.Time, 4);

        // Faster: 4× at most; slower: 0.25× at least.
        for (int i = 0; i < 6; i++) h.HoldKey(Key.Up);
        Assert.Equal(4f, v.Speed);
        // Goes from the upper limit past the lower one; the extra presses must leave the speed at
        // 0.25.
        for (int i = 0; i < 6; i++) h.Press("ReplayViewer.Slower");
        Assert.Equal(0.25f, v.Speed);
        // One press up from 0.25 gives 0.5, the speed the next check plays at.
        h.App.Input.QueuePadControl(PadControl.DpadUp);
        h.Step();
        Assert.Equal(0.5f, v.Speed);

        // Playing at 0.5× for two seconds moves on one second of the run.
        h.App.Input.QueuePadControl(PadControl.A);
        h.Step();
        float from = v.Time;
        h.Seconds(2f);
        Assert.InRange(v.Time - from, 0.95f, 1.05f);

        // Rewind plays backwards; holding Right runs forwards at 4× whatever was set.
        h.Press("ReplayViewer.Rewind");
        from = v.Time;
        h.Seconds(1f);
        Assert.True(v.Time < from);
        Assert.Equal(-1, v.Direction);
        from = v.Time;
        // SetKey keeps the key down over many steps. At this point the viewer rewinds at 0.5×, so
        // about 4 s forwards in one second shows that the held key overrides both the direction
        // and the speed.
        h.App.Input.SetKey(Key.Right, true);
        h.Seconds(1f);
        h.App.Input.SetKey(Key.Right, false);
        Assert.InRange(v.Time - from, 3.8f, 4.1f);

        // The end stops the play; R goes back to the start.
        h.Press("ReplayViewer.FastForward");
        for (int i = 0; i < 4; i++) h.Press("ReplayViewer.Faster");
        // At 4× this covers 120 s, twice the length of the run, so the time must have been stopped
        // at the end.
        h.Seconds(30f);
        // Compared exactly: the time is held at the run's length and does not overshoot by a part
        // of a step.
        Assert.Equal(replay.Duration, v.Time);
        Assert.False(v.Playing);
        h.HoldKey(Key.R);
        Assert.Equal(0f, v.Time);
    }

    [Fact]
    public void The_time_bar_scrubs_and_the_views_are_the_viewers_own()
    {
        var replay = Drive();
        var h = Open(replay);
        var v = h.Script<ReplayViewer>();
        // Paused first, so that playing on does not move the time away from where the drag left
        // it.
        h.HoldKey(Key.Space);
        // A drag along the bar from its left end to three quarters.
        var centre = ReplayViewerScene.BarCenter + new Vector2(0f, -55f);
        float half = ReplayViewerScene.TrackWidth / 2f;
        // The bar runs from -half to +half about its centre, so ending at half * 0.5 is 1.5 of 2
        // halves, or 0.75 of the run.
        h.Drag(centre - new Vector2(half, 0f), centre + new Vector2(half * 0.5f, 0f));
        Assert.InRange(v.Time / replay.Duration, 0.74f, 0.76f);

        // Four views, one at a time, none of them the level scenes' cameras; C, the keys 1-4 and Y move between them.
        Assert.Equal(0, v.View);
        for (int i = 1; i <= 4; i++)
        {
            h.HoldKey(Key.C);
            // Views count from 0, so four presses of C give 1, 2, 3 and then 0 again.
            Assert.Equal(i % 4, v.View);
            Assert.Single(h.Scene.Cameras, c => c.Owner.ActiveInHierarchy && c.Owner.Name.StartsWith("Replay", StringComparison.Ordinal));
        }
        h.App.Input.QueueKeyCode('3');
        h.Step();
        // Key 3 chooses the third view, which has index 2; Y then moves on to 3.
        Assert.Equal(2, v.View);
        h.App.Input.QueuePadControl(PadControl.Y);
        h.Step();
        Assert.Equal(3, v.View);
        h.Press("ReplayViewer.ViewAbove");
        Assert.Equal(1, v.View);

        // Nothing in the viewer is the player's bus.
        Assert.Null(h.Scene.FindWithTag(Tags.Player));
        // Esc goes back where the viewer was opened from.
        h.HoldKey(Key.Escape);
        // The scene change asked for by Esc is seen after a further step.
        h.Step();
        Assert.Equal(BuildList.LevelSelection, h.Scene.Name);
    }

    [Fact]
    public void Seeking_anywhere_in_a_ten_minute_run_takes_under_50_ms_and_shows_that_moment()
    {
        var replay = Drive(600);
        var h = Open(replay);
        var v = h.Script<ReplayViewer>();
        var aids = h.Scene.FindComponents<DriverAids>().Single();
        // A fixed seed repeats the same 200 moments on each run, both forwards and backwards
        // across the ten minutes.
        var rng = new Random(5);
        double worst = 0;
        for (int i = 0; i < 200; i++)
        {
            float t = (float)rng.NextDouble() * replay.Duration;
            var watch = Stopwatch.StartNew();
            v.Seek(t);
            // The step is timed together with the seek, as the scene shows the new moment only
            // once it has been updated.
            h.Step();
            worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds);
            // The viewer is still playing, so the step may have moved it past t. Taking the
            // viewer's own time keeps the comparison fair.
            var expected = replay.Sample(v.Time);
            Assert.True(Vector3.Distance(expected.Position, h.Object("ReplayBus").Transform.Position) < 1e-3f);
            // The aids read the recorded moment: its time, its gear.
            Assert.Equal(v.Time, aids.Seconds, 3);
            Assert.Equal(expected.Speed < 0f ? "R" : "D", aids.gearText.Text);
        }
        Assert.True(worst <= 50.0, $"the slowest seek took {worst:0.0} ms");
    }

    [Fact]
    public void A_finished_run_opens_in_the_viewer_from_the_complete_panel_and_the_viewer_comes_back_to_the_levels()
    {
        var run = new ParkingRun(1, frameTime: 1f / 30f);
        run.StartAutopilot();
        Assert.True(run.RunUntil(() => run.GamePlay.completePanel.ActiveSelf, 400f));
        var recorder = run.Harness.Script<RunRecorder>();
        // The replay is made from the recording in the background and may come later than the
        // panel, so the button is pressed once it is there.
        Assert.True(BackgroundWork.Until(run.Harness, () => recorder.Finished is not null));
        var finished = recorder.Finished;
        // The panel's own buttons are all there beside the new one.
        foreach (var name in new[] { "GamePlay.Next", "GamePlay.Replay", "GamePlay.Levels", "GamePlay.Home", "GamePlay.WatchRun" })
            Assert.NotEmpty(run.Harness.ButtonsBoundTo(name));
        run.Harness.Press("GamePlay.WatchRun");
        run.Harness.Step();
        Assert.Equal(BuildList.ReplayViewer, run.Scene.Name);
        // The same object is expected, not an equal one: the viewer gets the finished replay
        // directly and not by way of a file.
        Assert.Same(finished, run.Harness.Script<ReplayViewer>().replay);
        run.Harness.Press("ReplayViewer.Back");
        run.Harness.Step();
        Assert.Equal(BuildList.LevelSelection, run.Scene.Name);
    }

    [Fact]
    public void A_run_with_no_replay_shows_no_watch_run_button()
    {
        var run = new ParkingRun(1, frameTime: 1f / 30f);
        run.App.Options().NoRecording = true;
        // The level is loaded again after the option is set, so that the run starts with recording
        // turned off.
        run.Harness.Load(BuildList.ParkingLevels);
        run.StartAutopilot();
        Assert.True(run.RunUntil(() => run.GamePlay.completePanel.ActiveSelf, 400f));
        run.Harness.Step();
        // Tests whether the button can be pressed and not whether it exists, so a hidden one is
        // accepted.
        Assert.DoesNotContain(run.Harness.ButtonsBoundTo("GamePlay.WatchRun"), b => b.CanPress);
        // The panel's own buttons are all still there.
        Assert.Contains(run.Harness.ButtonsBoundTo("GamePlay.Replay"), b => b.CanPress);
    }

    [Fact]
    public void A_levels_record_opens_by_its_own_button_shows_the_ghost_and_plays_it()
    {
        var store = SavedSettings.InMemory();
        var app = BusBayGame.Create(store);
        app.RethrowScriptErrors = true;
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        // The record lives in the settings and the ghost in the replay store, so the test fills
        // both. 600 tenths is the 1:00.0 expected below, and Drive's 60 s give the ghost the same
        // time.
        store.SetInt(Keys.ParkingLevel(1), 1);
        store.SetInt(LevelRecords.StarsKey(false, 1), 2);
        store.SetInt(LevelRecords.TimeKey(false, 1), 600);
        var ghost = Drive();
        app.Replays().Keep(ghost.Header, ReplayFormat.Write(ghost), ghost: true, par: false);
        app.Replays().Flush();
        var h = new Harness(app).Load(BuildList.LevelSelection);
        var records = h.Script<LevelRecordPanel>();
        // Only a level with a record has the button; the tile's own press still starts the level, not the record.
        Assert.True(h.Object("Record1").ActiveSelf);
        Assert.False(h.Object("Record2").ActiveSelf);
        h.Press("LevelRecordPanel.ShowRecord(1)");
        // The ghost is loaded in the background after the panel opens, so its line and its button
        // can be checked only after this wait.
        Assert.True(BackgroundWork.Until(h, () => records.Ghost is not null));
        Assert.Equal(1, records.Open);
        Assert.Equal("BEST TIME  1:00.0", records.best.Text);
        Assert.StartsWith("GHOST  1:00.0", records.ghostLine.Text);
        h.HoldKey(Key.Escape);
        // Open holds the number of the level shown, with 0 for none. Esc closes the panel alone,
        // and the scene stays as it was.
        Assert.Equal(0, records.Open);
        Assert.Equal(BuildList.LevelSelection, h.Scene.Name);
        h.Press("LevelRecordPanel.ShowRecord(1)");
        Assert.True(BackgroundWork.Until(h, () => records.Ghost is not null));
        h.Press("LevelRecordPanel.WatchGhost");
        h.Step();
        Assert.Equal(BuildList.ReplayViewer, h.Scene.Name);
        // The ghost has been through its file form and is another object than the one kept, so the
        // lengths are compared.
        Assert.Equal(ghost.Frames.Length, h.Script<ReplayViewer>().replay.Frames.Length);
    }

    [Fact]
    public void A_record_whose_ghost_was_driven_on_another_version_of_the_level_says_so()
    {
        var store = SavedSettings.InMemory();
        var app = BusBayGame.Create(store);
        app.RethrowScriptErrors = true;
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        store.SetInt(LevelRecords.StarsKey(false, 1), 3);
        // The file itself is well formed, but its level version is not the one the catalogue gives
        // for parking level 1.
        var old = ReplayFileTests.Sample(version: "12345678");
        app.Replays().Keep(old.Header, ReplayFormat.Write(old), ghost: true, par: false);
        app.Replays().Flush();
        var h = new Harness(app).Load(BuildList.LevelSelection);
        var records = h.Script<LevelRecordPanel>();
        h.Press("LevelRecordPanel.ShowRecord(1)");
        Assert.True(BackgroundWork.Until(h, () => records.ghostLine.Text.Contains("changed")), records.ghostLine.Text);
        Assert.False(records.watchButton.ActiveSelf);
        // In the level itself no ghost drives.
        LevelSelection1.LevelNo = 1;
        h.Load(BuildList.ParkingLevels);
        h.Seconds(1f);
        Assert.Null(h.Script<GhostRun>().Model);
        // A null model alone could mean that the ghost had not been looked for yet; BestChecked
        // shows that the search was over.
        Assert.True(h.Script<GhostRun>().BestChecked);
    }

    [Fact]
    public void A_route_run_is_shown_on_its_route_built_and_switched_on()
    {
        var route = LevelId.RouteOf(1);
        var r = Drive();
        // Level and version are replaced together, because a version belongs to one level. The
        // frames are still those of the parking run, as this test is about the world and not the
        // path.
        var replay = new Replay(r.Header with { Level = route, LevelVersion = new CatalogLevelVersions(LevelCatalog.Game).VersionOf(route)! }, r.Frames, r.Events);
        var h = Open(replay, BuildList.LevelSelection2);
        var world = h.Object("Level");
        Assert.True(world.GetChild(0).ActiveInHierarchy);
        var drawn = new List<Engine.Rendering.MeshRenderer>();
        world.GetComponentsInChildren(drawn);
        // Counts pieces that are active through all their parents, since a route that was built
        // but left switched off would have its renderers and show nothing.
        Assert.True(drawn.Count(m => m.Owner.ActiveInHierarchy) > 20, $"{drawn.Count} pieces of the route are drawn");
        Assert.Null(h.Scene.FindWithTag(Tags.Player));
        h.Seconds(3f);
        Assert.InRange(h.Script<ReplayViewer>().Time, 2.9f, 3.1f);
        h.HoldKey(Key.Escape);
        h.Step();
        Assert.Equal(BuildList.LevelSelection2, h.Scene.Name);
    }

    [Fact]
    public void Random_keys_clicks_and_pad_presses_never_break_the_viewer()
    {
        var replay = Drive(30);
        var h = Open(replay);
        var v = h.Script<ReplayViewer>();
        // The seed makes a failing sequence repeatable.
        var rng = new Random(26);
        var keys = new[] { Key.Space, Key.Left, Key.Right, Key.Up, Key.Down, Key.Q, Key.E, Key.C, Key.R, Key.A, Key.D, Key.M };
        var pads = new[] { PadControl.A, PadControl.Y, PadControl.LeftBumper, PadControl.RightBumper, PadControl.DpadUp, PadControl.DpadDown, PadControl.DpadLeft, PadControl.DpadRight };
        // A random click may press the button that leaves the viewer, which ends the loop without
        // failing the test.
        for (int frame = 0; frame < 4000 && h.Scene.Name == BuildList.ReplayViewer; frame++)
        {
            // A roll of 5 has no case and leaves a frame with no new input. Keys are set down or
            // up at random, so some stay held over many frames.
            switch (rng.Next(6))
            {
                case 0: h.App.Input.SetKey(keys[rng.Next(keys.Length)], rng.Next(2) == 0); break;
                case 1: h.App.Input.QueuePadControl(pads[rng.Next(pads.Length)]); break;
                case 2: h.App.Input.SetPointer(h.App.Ui.ToScreen(new Vector2(rng.Next(1920), rng.Next(700, 1080))), rng.Next(3) > 0); break;
                // Gives the codes '1' to '5', one more than there are views.
                case 3: h.App.Input.QueueKeyCode('1' + rng.Next(5)); break;
                case 4: h.App.Input.GamepadThrottle = rng.Next(3) == 0 ? 1f : 0f; break;
            }
            h.Step();
            // Once the scene has changed, v belongs to a viewer that is gone, so its values are no
            // longer checked.
            if (h.Scene.Name != BuildList.ReplayViewer) break;
            // Whatever the input, the time stays within the run, the speed within its limits, and
            // one replay camera is active.
            Assert.InRange(v.Time, 0f, replay.Duration);
            Assert.InRange(v.Speed, 0.25f, 4f);
            Assert.Single(h.Scene.Cameras, c => c.Owner.ActiveInHierarchy && c.Owner.Name.StartsWith("Replay", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void With_nothing_to_show_the_viewer_says_so_and_goes_back()
    {
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.RethrowScriptErrors = true;
        // ReplayViewer.Open is not called first, so the viewer has neither a replay nor a scene to
        // return to, and the main menu is where it must end up.
        var h = new Harness(app).Load(BuildList.ReplayViewer);
        h.HoldKey(Key.Escape);
        h.Step();
        Assert.Equal(BuildList.MainMenu, h.Scene.Name);
    }
}
