/*
 * Drives the level editor headless, frame by frame, and checks what it does to levels, files,
 * scenes and stored progress. EditorRun wraps a Harness round the game and feeds keyboard, gamepad
 * and pointer input into the frames; the parking, route, saving and test-drive tests are built on
 * it, while the tests of the level list use a Harness directly. Roads, checks and saves take more
 * than one frame, so a test steps until a flag changes or a time limit runs out before it looks at
 * the result. Edits go through the session's history, which is why so many tests count undo steps.
 */
using System.Diagnostics;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Content;
using BusBay.Game.Editor;
using BusBay.Game.Scenes;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Tests;

/// <summary>The editor scene driven as a player drives it: the mouse on the plan, the keys, the gamepad.</summary>
internal sealed class EditorRun
{
    public readonly Harness H;
    public readonly StandInKeyboard Keys = new();
    public readonly StandInGamepad Pad = new();
    private readonly BindingFeeder _feeder = new();

    public EditorRun(EditorLevel? level = null, bool route = false, SavedSettings? store = null)
    {
        // Without a store from the caller the settings live in memory, so a run starts from clean
        // progress. A test that must look at the store afterwards passes its own.
        var app = BusBayGame.Create(store ?? SavedSettings.InMemory());
        app.RethrowScriptErrors = true;
        // The session has to be started before the scene is loaded below, so that the editor opens
        // on this level.
        if (level is not null) EditorSession.Start(app, level);
        H = new Harness(app);
        H.Load(BuildList.LevelEditor);
        // Waiting here lets a test read Laid, handle positions and the view straight after
        // construction.
        Assert.True(WaitForRoad(), "the first road was not laid");
    }

    public App App => H.App;
    /// <summary>
    /// Fits parking levels only; a route opens RouteEditor instead, which the route tests look up
    /// through H.
    /// </summary>
    public LevelEditor Editor => H.Script<LevelEditor>();
    public EditorScreen Screen => H.Script<EditorScreen>();
    public EditorSession Session => Screen.Session;
    /// <summary>
    /// Read afresh from the session on each use. A row kept in a variable before an edit stays the
    /// old one, which lets tests compare before and after.
    /// </summary>
    public ParkingLevelRow Row => Session.Level.Parking!;

    /// <summary>One frame, with the keyboard and gamepad fed as the host feeds them.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Input is fed before the frame runs, so a key held by the test is seen in that same
            // frame.
            _feeder.Feed(App.Input, Keys, Pad, false, H.FrameTime);
            H.Step();
        }
    }

    /// <summary>Frames until the road of the level as it stands is laid and in the scene.</summary>
    public bool WaitForRoad()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            // A frame runs before the first look, so the editor can notice an edit made just
            // before the call; otherwise the road of the level before the edit could pass for the
            // new one.
            Step();
            var screen = Screen;
            bool laid = screen is LevelEditor p ? p.Laid is not null : ((RouteEditor)screen).Laid is not null;
            if (laid && !screen.Updating) return true;
            // Gives the work off the frame some time. The limit is by the clock for the same
            // reason: a count of frames would say little about how long laying a road takes.
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that the same key tapped
    /// twice counts as two presses. The keys in "with" go down before the main key and up after it,
    /// as for Ctrl+Z. The main key is reported both to the test keyboard and straight to the input.
    /// </summary>
    public void Tap(int code, params int[] with)
    {
        foreach (var w in with) Keys.Hold(w);
        Keys.Hold(code);
        App.Input.SetKey(KeyCodes.ToKey(code), true);
        Step();
        Keys.Hold(code, false);
        App.Input.SetKey(KeyCodes.ToKey(code), false);
        foreach (var w in with) Keys.Hold(w, false);
        Step();
    }

    public void Type(string text)
    {
        foreach (char c in text)
        {
            // One character a frame, so the editor reacts to each: "11.5" passes through "1", "11"
            // and "11." before it is whole.
            App.Input.QueueTyped(c);
            Step();
        }
    }

    /// <summary>Where a handle is drawn, on the canvas (which is the window, headless).</summary>
    public Vector2 HandleAt(ParkingHandle h)
    {
        // The handles array begins at ParkingHandle.Start, so subtracting Start turns a handle
        // into its index, with Start itself at 0.
        var p = Editor.handles[h - ParkingHandle.Start].Root.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    public Vector2 KnobAt(ParkingHandle h)
    {
        var p = Editor.handles[h - ParkingHandle.Start].Knob.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses the left button at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames, lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 12)
    {
        // The pointer first rests at the start for a frame, so the press lands on what lies there.
        // With 12 frames each move covers a twelfth of the way and the twelfth ends exactly on the
        // target, where the button is let go.
        var input = App.Input;
        input.SetPointer(from, false);
        Step();
        input.SetPointer(from, true);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            input.SetPointer(Vector2.Lerp(from, to, i / (float)frames), true);
            Step();
        }
        input.SetPointer(to, false);
        Step();
    }

    public void Click(Vector2 at)
    {
        // Hover, press and release are all at one point, so no movement can turn the click into a
        // drag.
        App.Input.SetPointer(at, false);
        Step();
        App.Input.SetPointer(at, true);
        Step();
        App.Input.SetPointer(at, false);
        Step();
    }
}

public class EditorSceneTests
{
    private static EditorLevel Level1 => EditorLevel.FromGameLevel(ParkingLevels.Rows[0]);

    [Fact]
    public void Dragging_a_checkpoint_moves_it_on_the_grid_lays_the_road_through_it_and_is_one_step_to_undo()
    {
        var run = new EditorRun(Level1);
        var before = run.Row;
        var from = run.HandleAt(ParkingHandle.Check2);
        // Turns the drag's pixels into metres for the checks below. Canvas y runs down while Z
        // runs up the plan, so a drag of (120, -40) pixels adds to both X and Z.
        float metresPerPixel = run.Editor.View.MetresPerPixel;
        run.Drag(from, from + new Vector2(120f, -40f));

        Assert.Equal(ParkingHandle.Check2, run.Session.Selected);
        Assert.Equal(1, run.Session.History.UndoCount);
        var moved = run.Row.Check2.Position;
        // Precision 0 rounds both sides to whole metres, which makes room for the snap to the
        // grid.
        Assert.Equal(before.Check2.Position.X + 120f * metresPerPixel, moved.X, 0);
        Assert.Equal(before.Check2.Position.Z + 40f * metresPerPixel, moved.Z, 0);
        Assert.Equal(MathF.Round(moved.X), moved.X);
        Assert.Equal(MathF.Round(moved.Z), moved.Z);
        Assert.Equal(before.Check2.Position.Y, moved.Y);

        Assert.True(run.WaitForRoad());
        var laid = run.Editor.Laid!;
        Assert.Equal(run.Row, laid.Row);
        // Poses[2] gives the index of the road point that belongs to checkpoint 2. The distance is
        // taken on the ground, without height.
        var through = laid.Road[laid.Poses[2]].Position;
        Assert.True(Vector2.Distance(new Vector2(through.X, through.Z), new Vector2(moved.X, moved.Z)) < 0.5f);

        // The drag was many pointer moves, yet a single undo must restore the whole row and a
        // single redo must bring the move back.
        run.Tap(KeyCodes.Z, KeyCodes.LeftControl);
        Assert.Equal(before, run.Row);
        run.Tap(KeyCodes.Y, KeyCodes.LeftControl);
        Assert.Equal(moved, run.Row.Check2.Position);
    }

    [Fact]
    public void A_click_on_a_handle_selects_it_and_changes_nothing_and_a_click_on_open_ground_lets_go()
    {
        var run = new EditorRun(Level1);
        run.Click(run.HandleAt(ParkingHandle.Check3));
        Assert.Equal(ParkingHandle.Check3, run.Session.Selected);
        Assert.False(run.Session.History.CanUndo);
        Assert.True(run.Editor.selectedPanel.ActiveSelf);
        // 200 pixels further down the canvas is clear of the handle, so the click meets open
        // ground.
        run.Click(run.HandleAt(ParkingHandle.Check3) + new Vector2(0f, 200f));
        Assert.Equal(ParkingHandle.None, run.Session.Selected);
    }

    [Fact]
    public void Dragging_the_knob_turns_the_handle_in_fifteen_degree_steps()
    {
        var run = new EditorRun(Level1);
        var centre = run.HandleAt(ParkingHandle.Check1);
        var knob = run.KnobAt(ParkingHandle.Check1);
        // Swing the knob round to point south-east of the handle (canvas y is down).
        run.Drag(knob, centre + new Vector2(80f, 80f));
        // Headings run clockwise from straight up the plan: 80 right and 80 down is 90 + 45 = 135,
        // already a multiple of 15. The position below must stay as it was, since the knob only
        // turns.
        Assert.Equal(135f, run.Row.Check1.Euler.Y, 3);
        Assert.Equal(ParkingLevels.Rows[0].Check1.Position, run.Row.Check1.Position);
    }

    [Fact]
    public void The_keys_pick_move_and_turn_a_handle_and_the_grid_key_lets_it_move_finely()
    {
        var run = new EditorRun(Level1);
        var start = run.Row.Check3;
        // The digit keys pick checkpoints by number, so D0 + 3 is checkpoint 3.
        run.Tap(KeyCodes.D0 + 3);
        Assert.Equal(ParkingHandle.Check3, run.Session.Selected);
        // From an X of 12.4 the two presses to the right end at 14: the first rounds to 12 and
        // adds 1, the second adds 1 more.
        run.Tap(KeyCodes.Right);
        run.Tap(KeyCodes.Right);
        run.Tap(KeyCodes.Up);
        // Snapped to the grid: the first step lands on a whole metre.
        Assert.Equal(MathF.Round(start.Position.X) + 2f, run.Row.Check3.Position.X, 3);
        Assert.Equal(MathF.Round(start.Position.Z) + 1f, run.Row.Check3.Position.Z, 3);
        run.Tap(KeyCodes.Q);
        // Q turns back by one 15 degree step from the snapped heading, so a start of 90 ends at
        // 75.
        Assert.Equal(ParkingEdits.SnapTo(start.Euler.Y, 15f) - 15f, run.Row.Check3.Euler.Y, 3);
        run.Tap(KeyCodes.G);
        Assert.False(run.Session.Snap);
        var x = run.Row.Check3.Position.X;
        run.Tap(KeyCodes.Left);
        // With the grid off, a press moves the handle a tenth of a metre from where it is, with no
        // rounding first.
        Assert.Equal(x - 0.1f, run.Row.Check3.Position.X, 3);
        // Each press was a step of its own.
        Assert.Equal(5, run.Session.History.UndoCount);
        run.Tap(KeyCodes.Escape);
        Assert.Equal(ParkingHandle.None, run.Session.Selected);
    }

    [Fact]
    public void The_gamepad_picks_and_moves_a_handle_and_pans_the_plan()
    {
        var run = new EditorRun(Level1);
        run.Pad.Connected = true;
        // A frame with the pad connected and idle, so that the bumper going down in the next one
        // is a change.
        run.Step();
        run.Pad.Set(PadControl.RightBumper, 1f);
        run.Step();
        run.Pad.Set(PadControl.RightBumper, 0f);
        run.Step();
        // With nothing selected before, the first press of the bumper lands on checkpoint 1, not
        // on the start.
        Assert.Equal(ParkingHandle.Check1, run.Session.Selected);
        var x = run.Row.Check1.Position.X;
        run.Pad.Set(PadControl.DpadRight, 1f);
        run.Step();
        run.Pad.Set(PadControl.DpadRight, 0f);
        run.Step();
        Assert.Equal(MathF.Round(x) + 1f, run.Row.Check1.Position.X, 3);
        var centre = run.Editor.View.Center;
        run.Pad.Set(PadControl.RightStickLeft, 1f);
        // The stick pans for as long as it is held, unlike the direction pad, which moved the
        // handle one step for the press. Ten frames must shift the view by more than 5.
        run.Step(10);
        run.Pad.Set(PadControl.RightStickLeft, 0f);
        run.Step();
        Assert.True(run.Editor.View.Center.X < centre.X - 5f);
    }

    [Fact]
    public void A_checkpoint_put_where_no_road_reaches_it_turns_red_with_the_reason_and_the_road_comes_back_on_undo()
    {
        var run = new EditorRun(Level1);
        // Checkpoint 2 dragged right onto checkpoint 1, facing back the way the bus came.
        run.Drag(run.HandleAt(ParkingHandle.Check2), run.HandleAt(ParkingHandle.Check1) + new Vector2(8f, 0f));
        // Applied straight to the history, as a second step after the drag, which is why two undos
        // are needed further down.
        run.Session.History.Apply(run.Session.Level with
        {
            Parking = ParkingEdits.Turn(run.Row, ParkingHandle.Check2, -90f, true, null),
        }, "turn checkpoint 2");
        // A road that cannot reach a checkpoint still counts as laid: Laid is set and Updating
        // ends, and Problem carries what went wrong.
        Assert.True(run.WaitForRoad());
        var problem = run.Editor.Problem;
        Assert.NotNull(problem);
        Assert.True(problem!.Handle == ParkingHandle.Check2, problem.ToString());
        // The reason is shown in two places, on a plate at the handle at fault and on the editor's
        // own problem plate.
        Assert.True(run.Editor.handles[ParkingHandle.Check2 - ParkingHandle.Start].ReasonPlate.ActiveSelf);
        Assert.True(run.Editor.problemPlate.ActiveSelf);
        Assert.Contains("checkpoint 2", problem.Reason, StringComparison.OrdinalIgnoreCase);

        run.Tap(KeyCodes.Z, KeyCodes.LeftControl);
        run.Tap(KeyCodes.Z, KeyCodes.LeftControl);
        Assert.True(run.WaitForRoad());
        Assert.Null(run.Editor.Problem);
        Assert.False(run.Editor.problemPlate.ActiveSelf);
    }

    [Fact]
    public void A_value_typed_into_a_row_changes_the_level_as_it_is_typed_and_escape_takes_the_typing_back()
    {
        var run = new EditorRun(Level1);
        // Looked up by key, because the editor's rows stand in the same order as ParkingFields.All
        // and share its indexes.
        int row = ParkingFields.All.ToList().FindIndex(f => f.Key == "roadWidth");
        run.Editor.Press(run.Editor.rows[row]);
        // Clears the old value first; otherwise the typed characters would be added to it.
        run.Tap(KeyCodes.Delete);
        run.Type("11.5");
        Assert.Equal(11.5f, run.Row.RoadWidth);
        run.Tap(KeyCodes.Enter);
        // Four characters changed the level as they came, but Enter leaves them as one step to
        // undo.
        Assert.Equal(1, run.Session.History.UndoCount);

        run.Editor.Press(run.Editor.texts[0]);
        run.Tap(KeyCodes.Delete);
        // U+202E is the right-to-left override, which would turn round the text shown after it. A
        // name must come through without it.
        run.Type("Quay\u202Eside");
        Assert.Equal("Quayside", run.Session.Level.Name);
        run.Tap(KeyCodes.Escape);
        // Escape takes back only the field being typed in, so the road width confirmed earlier
        // stays at 11.5.
        Assert.Equal(Level1.Name, run.Session.Level.Name);
        Assert.Equal(11.5f, run.Row.RoadWidth);
    }

    [Fact]
    public void Tab_takes_the_keys_to_the_settings_and_escape_back_to_the_plan()
    {
        var run = new EditorRun(Level1);
        // KeysTaken is true while the plan has the keys and false once Tab has handed them to the
        // settings panel.
        Assert.True(run.App.Ui.KeysTaken);
        run.Tap(KeyCodes.Tab);
        run.Step();
        Assert.False(run.App.Ui.KeysTaken);
        Assert.NotNull(run.App.Ui.Focused);
        // In the settings the arrows move the focus, not the plan.
        var centre = run.Editor.View.Center;
        run.Tap(KeyCodes.Down);
        Assert.Equal(centre, run.Editor.View.Center);
        run.Tap(KeyCodes.Escape);
        Assert.True(run.App.Ui.KeysTaken);
    }

    [Fact]
    public void Leaving_with_changes_asks_first_and_staying_keeps_them()
    {
        var run = new EditorRun(Level1);
        run.Tap(KeyCodes.D0 + 1);
        run.Tap(KeyCodes.Right);
        // The first Escape lets go of the picked checkpoint; the second, with nothing selected,
        // asks about leaving.
        run.Tap(KeyCodes.Escape);
        run.Tap(KeyCodes.Escape);
        Assert.True(run.Editor.confirmLeave.ActiveSelf);
        // Enter, pressed by habit, stays.
        run.Tap(KeyCodes.Enter);
        Assert.False(run.Editor.confirmLeave.ActiveSelf);
        Assert.Equal(BuildList.LevelEditor, run.H.Scene.Name);
        Assert.True(run.Session.History.CanUndo);
        // Nothing is selected any more, so a single Escape brings the question up again.
        run.Tap(KeyCodes.Escape);
        run.H.Press("LevelEditor.Leave");
        run.Step();
        Assert.NotEqual(BuildList.LevelEditor, run.H.Scene.Name);
    }

    [Fact]
    public void Check_shows_the_autopilots_time_and_a_change_after_it_makes_the_level_unchecked_again()
    {
        var run = new EditorRun(Level1);
        run.Tap(KeyCodes.C);
        Assert.True(run.Editor.checkCard.ActiveSelf);
        var clock = Stopwatch.StartNew();
        // The cancel button is shown for as long as the check runs, so its going away marks the
        // end. A check that outlasts the limit fails on the title below.
        while (run.Editor.checkCancel.ActiveSelf && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            run.Step();
            Thread.Sleep(1);
        }
        Assert.Equal("CHECKED", run.Editor.checkTitle.Text);
        Assert.True(run.Session.CheckOfLevel!.Finished);
        Assert.StartsWith("Checked: the autopilot parks in ", run.Editor.checkLine.Text);
        // The time driven here has to agree with the game's own par time for this level to within
        // 0.7 seconds.
        Assert.Equal(BusBay.Game.State.ParTimes.AutopilotSeconds(false, 1, 0), run.Session.CheckOfLevel!.Seconds, 0.7);
        // Enter takes the report away, as OK does.
        run.Tap(KeyCodes.Enter);
        Assert.False(run.Editor.checkCard.ActiveSelf);

        // Five steps narrower is a new value of the level, so the report no longer belongs to it.
        run.Editor.Step(ParkingFields.All.ToList().FindIndex(f => f.Key == "roadWidth"), -5);
        run.Step();
        Assert.Null(run.Session.CheckOfLevel);
        Assert.Equal("Changed since the check: not checked", run.Editor.checkLine.Text);
        // Undone back to the level it drove, the check holds again.
        run.Tap(KeyCodes.Z, KeyCodes.LeftControl);
        Assert.NotNull(run.Session.CheckOfLevel);
    }
}

/// <summary>Saving from the editor: what the loader reads back, never a file it would refuse, never over another file.</summary>
public class EditorSaveTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder is not created here, so a test can tell that a refused save wrote
    /// nothing.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "busbay-tests", "editor-save-" + Guid.NewGuid().ToString("N"));

    private string Levels => Path.Combine(_data, "levels");

    public void Dispose()
    {
        // A test that saved nothing has no folder to delete. The DirectoryNotFoundException this
        // raises is an IOException, so it is swallowed as well.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private EditorRun Run(EditorLevel level, string? fileName = null)
    {
        var run = new EditorRun(level);
        // Set before a test can save, so that files land in the test's own folder. A null file
        // name marks a level that has not been saved yet.
        run.Session.LevelsFolder = Levels;
        run.Session.FileName = fileName;
        return run;
    }

    /// <summary>
    /// Runs one more frame once Saving is over, so the status and file name can catch up. On a
    /// timeout it returns without failing and leaves that to the checks that follow.
    /// </summary>
    private static void WaitForSave(EditorRun run)
    {
        var clock = Stopwatch.StartNew();
        while (run.Editor.Saving && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            run.Step();
            Thread.Sleep(1);
        }
        run.Step();
    }

    [Fact]
    public void Ctrl_S_saves_a_file_the_loader_reads_back_as_the_level_and_saving_again_replaces_that_file()
    {
        var run = Run(EditorLevel.FromGameLevel(ParkingLevels.Rows[0]));
        run.Editor.Press(run.Editor.texts[0]);
        run.Tap(KeyCodes.Delete);
        run.Type("Quay Side");
        run.Tap(KeyCodes.Enter);
        run.Tap(KeyCodes.S, KeyCodes.LeftControl);
        WaitForSave(run);
        // The file name is made from the title: "Quay Side" becomes quay-side.json.
        string file = Path.Combine(Levels, "quay-side.json");
        Assert.True(File.Exists(file), run.Editor.status.Text);
        var load = LevelFiles.ReadFile(file);
        Assert.True(load.Ok, load.Problem);
        Assert.Equal(run.Session.Level, EditorLevel.Of(load.Level!));
        Assert.False(run.Session.History.Unsaved);
        Assert.Equal("quay-side.json", run.Session.FileName);
        // No check was run on this level, so the file carries no time.
        Assert.Null(load.Level!.Checked);

        // Checked, changed and saved again: the same file, now with the check's time.
        run.Editor.Step(ParkingFields.All.ToList().FindIndex(f => f.Key == "roadWidth"), -10);
        run.Tap(KeyCodes.C);
        var clock = Stopwatch.StartNew();
        while (run.Editor.checkCancel.ActiveSelf && clock.Elapsed < TimeSpan.FromSeconds(60)) { run.Step(); Thread.Sleep(1); }
        run.H.Press("LevelEditor.CloseCheck");
        run.Tap(KeyCodes.S, KeyCodes.LeftControl);
        WaitForSave(run);
        // The session remembers the file of its first save, so the second goes over it instead of
        // making another one.
        Assert.Single(Directory.GetFiles(Levels));
        var again = LevelFiles.ReadFile(file);
        Assert.Equal(ParkingLevels.Rows[0].RoadWidth - 1f, again.Level!.Parking!.RoadWidth, 3);
        Assert.Equal(run.Session.CheckOfLevel!.Seconds, again.Level.Checked!.Value, 1);
    }

    [Fact]
    public void A_new_level_never_takes_the_file_of_another_and_a_game_level_is_saved_as_a_new_file()
    {
        Directory.CreateDirectory(Levels);
        // Takes the first name a copy of level 1 would get. The text is not even a level, yet the
        // name counts as taken and the save must move on to level-1-copy-2.json.
        File.WriteAllText(Path.Combine(Levels, "level-1-copy.json"), "someone else's");
        var run = Run(EditorLevel.FromGameLevel(ParkingLevels.Rows[0]));
        run.H.Press("LevelEditor.Save");
        WaitForSave(run);
        Assert.Equal("someone else's", File.ReadAllText(Path.Combine(Levels, "level-1-copy.json")));
        Assert.Equal("level-1-copy-2.json", run.Session.FileName);
        Assert.True(LevelFiles.ReadFile(Path.Combine(Levels, "level-1-copy-2.json")).Ok);
    }

    [Fact]
    public void A_level_the_loader_would_refuse_is_not_written_and_the_field_at_fault_is_named_and_picked()
    {
        var run = Run(EditorLevel.FromGameLevel(ParkingLevels.Rows[0]));
        // No name.
        run.Session.History.Apply(run.Session.Level.WithName("  "), "clear the name");
        run.H.Press("LevelEditor.Save");
        WaitForSave(run);
        // The folder may be missing altogether after a refused save, so its absence is accepted
        // along with its being empty.
        Assert.False(Directory.Exists(Levels) && Directory.GetFiles(Levels).Length > 0);
        Assert.Contains("title", run.Editor.status.Text);
        Assert.True(run.Editor.problemPlate.ActiveSelf);
        Assert.Same(run.Editor.texts[0].Value, run.App.Ui.Focused);
        Assert.Equal(Palette.Stop, run.Editor.texts[0].Name.Color);

        // A checkpoint too near the one before it: that handle is picked.
        var row = run.Session.Level.Parking!;
        // The title is mended in both the level and its row, so that the short distance, 10 metres
        // along X from checkpoint 2, is the only thing left to refuse.
        run.Session.History.Apply(run.Session.Level.WithName("Near") with
        {
            Parking = ParkingEdits.Move(row with { Title = "Near" }, ParkingHandle.Check3, new(row.Check2.Position.X + 10f, row.Check2.Position.Z), false, null),
        }, "move checkpoint 3");
        run.H.Press("LevelEditor.Save");
        WaitForSave(run);
        Assert.False(Directory.Exists(Levels) && Directory.GetFiles(Levels).Length > 0);
        Assert.Equal(ParkingHandle.Check3, run.Session.Selected);
        Assert.Contains("Checkpoint 3 lies", run.Editor.problemText.Text);
    }
}

/// <summary>The editor on a route: the course as a list of steps, edited in the list and on the plan.</summary>
public class RouteEditorSceneTests
{
    private static EditorLevel Town => EditorLevel.FromGameRoute(LevelCatalog.Game.Route(0));

    /// <summary>
    /// Hands back the route editor beside the run, because EditorRun.Editor looks for the parking
    /// one.
    /// </summary>
    private static (EditorRun Run, RouteEditor Editor) Open(EditorLevel? level = null)
    {
        var run = new EditorRun(level ?? Town, route: true);
        return (run, run.H.Script<RouteEditor>());
    }

    [Fact]
    public void A_route_opens_with_its_course_listed_and_every_step_with_a_place_marked_on_the_plan()
    {
        var (run, editor) = Open();
        var plan = run.Session.Level.Route!;
        Assert.Equal(CourseSteps.Describe(plan.Course[0]), editor.listRows[0].ValueText.Text);
        Assert.Equal("1", editor.listRows[0].Name.Text);
        Assert.StartsWith("Steps 1–13 of " + plan.Course.Count, editor.listPage.Text);
        Assert.NotNull(editor.Laid!.Course);
        // Places holds null for a step with no place on the ground, so the marks in view are
        // counted against the entries that are not null.
        int placed = editor.Laid.Places.Count(p => p is not null);
        Assert.Equal(placed, editor.marks.Count(m => m.Root.ActiveSelf));
        Assert.Null(editor.Problem);
    }

    [Fact]
    public void A_step_picked_in_the_list_is_picked_on_the_plan_and_a_click_on_a_mark_picks_its_step()
    {
        var (run, editor) = Open();
        // With the keys in the panel (after a value was typed, say), a row picked with the mouse gives the plan's
        // keys back: N adds a step after it.
        run.Tap(KeyCodes.Tab);
        // The press goes to the first row of the list, which is step 0.
        run.H.Press("RouteEditor.PickRow");
        Assert.Equal(0, run.Session.SelectedStep);
        Assert.True(editor.stepPage.ActiveSelf);
        Assert.False(editor.routePage.ActiveSelf);
        run.Tap(KeyCodes.N);
        Assert.True(editor.addMenu.ActiveSelf);
        run.Tap(KeyCodes.Escape);
        Assert.False(editor.addMenu.ActiveSelf);
        // The plan centred close in on the middle of the first bend: its mark, clicked, picks it.
        int step = run.Session.Level.Route!.Course.ToList().FindIndex(s => s is CourseStep.Turn);
        var place = editor.Laid!.Places[step]!.Value;
        editor.View.Center = new Vector2(place.X, place.Z);
        // Close in, the marks lie further apart, so the click meets the one that is meant.
        editor.View.HalfHeight = 40f;
        // The marks move to their new places in this frame; a click before it would go by the old
        // view.
        run.Step();
        // The view's centre is drawn at (960, 540), and the step's mark was just put there.
        run.Click(new Vector2(960f, 540f));
        Assert.Equal(step, run.Session.SelectedStep);
        // Only the first word of the description is compared, in capitals, with the first word
        // after the "·" in the title.
        Assert.Equal(CourseSteps.Describe(run.Session.Level.Route!.Course[step]).Split(' ')[0].ToUpperInvariant(),
            editor.stepTitle.Text.Split("·")[1].Trim().Split(' ')[0]);
    }

    [Fact]
    public void Steps_are_added_moved_and_removed_each_as_one_step_of_the_history()
    {
        var (run, editor) = Open();
        var start = run.Session.Level;
        int count = start.Route!.Course.Count;
        editor.Pick(2);
        // A new step goes in after the picked one and is picked itself: with 2 picked it lands at
        // 3.
        editor.Add(LevelFormat.Coins);
        Assert.Equal(count + 1, run.Session.Level.Route!.Course.Count);
        Assert.IsType<CourseStep.Coins>(run.Session.Level.Route.Course[3]);
        Assert.Equal(3, run.Session.SelectedStep);
        editor.MoveStep(-1);
        Assert.IsType<CourseStep.Coins>(run.Session.Level.Route.Course[2]);
        Assert.Equal(2, run.Session.SelectedStep);
        // Removing the coins gives the course it began with, yet the add, the move and the removal
        // stay three steps in the history.
        editor.RemoveStep();
        Assert.Equal(start.Route.Course, run.Session.Level.Route.Course);
        Assert.Equal(3, run.Session.History.UndoCount);
        run.Tap(KeyCodes.Z, KeyCodes.LeftControl);
        run.Tap(KeyCodes.Z, KeyCodes.LeftControl);
        run.Tap(KeyCodes.Z, KeyCodes.LeftControl);
        Assert.Equal(start, run.Session.Level);
    }

    [Fact]
    public void A_value_typed_into_a_step_redraws_the_course_as_it_is_typed_and_a_refused_one_names_the_step()
    {
        var (run, editor) = Open();
        int turn = run.Session.Level.Route!.Course.ToList().FindIndex(s => s is CourseStep.Turn);
        editor.Pick(turn);
        run.Step();
        // Rows are matched by label among the active ones only, since inactive rows do not belong
        // to the step now picked.
        int radius = Array.FindIndex(editor.fieldRows, r => r.Root.ActiveSelf && r.Name.Text == "Radius");
        editor.Press(editor.fieldRows[radius]);
        run.Tap(KeyCodes.Delete);
        run.Type("35");
        Assert.Equal(35f, ((CourseStep.Turn)run.Session.Level.Route!.Course[turn]).Radius);
        Assert.True(run.WaitForRoad());
        // Laid.Plan is the plan the road was built from, so this shows that the new road, not the
        // one before the typing, is in place.
        Assert.Equal(35f, ((CourseStep.Turn)editor.Laid!.Plan.Course[turn]).Radius);
        run.Tap(KeyCodes.Enter);

        // Half a number is said to be none, and the saying goes once it is whole.
        int angle = Array.FindIndex(editor.fieldRows, r => r.Root.ActiveSelf && r.Name.Text == "Angle");
        editor.Press(editor.fieldRows[angle]);
        run.Tap(KeyCodes.Delete);
        // A minus sign alone cannot be read as a number. With "60" after it the field reads "-60",
        // which is taken as the angle at once.
        run.Type("-");
        Assert.Contains("not a number", editor.status.Text);
        run.Type("60");
        Assert.DoesNotContain("not a number", editor.status.Text);
        Assert.Equal(-60f, ((CourseStep.Turn)run.Session.Level.Route!.Course[turn]).Angle);
        run.Tap(KeyCodes.Enter);

        // A bend tighter than the bus turns is refused by the loader's rule, and named.
        var tight = CourseSteps.Replace(run.Session.Level.Route, turn, ((CourseStep.Turn)run.Session.Level.Route.Course[turn]) with { Radius = 5f });
        run.Session.History.Apply(run.Session.Level with { Route = tight }, "tighten");
        Assert.True(run.WaitForRoad());
        Assert.NotNull(editor.Problem);
        // The path counts steps from 0, as the course does, though the list shows them from 1.
        Assert.Equal($"course[{turn}].radius", editor.Problem!.Path);
        // The list holds one page of rows, so a step's row is its index modulo the page size: with
        // 13 rows, step 15 is in row 2.
        Assert.Equal(Palette.Stop, editor.listRows[turn % RouteEditor.PageRows].ValueText.Color);
    }
}

/// <summary>TEST DRIVE: the level as it stands, played by its scene's rules, leaving the player's progress as it was.</summary>
public class EditorTestDriveTests
{
    [Fact]
    public void A_test_drive_books_nothing_and_EDITOR_brings_back_the_level_and_its_history()
    {
        // These fields are shared by the whole process, so values left by another test would
        // otherwise carry over into this one.
        BusBay.Game.State.SharedFields.Reset();
        var store = SavedSettings.InMemory();
        store.SetInt("TotalScore", 120);
        store.SetInt("lvl1", 1);
        // Sorted by key, so the comparison at the end does not hang on the order in which the
        // store lists its entries.
        var before = store.Snapshot().OrderBy(kv => kv.Key).ToList();
        var run = new EditorRun(EditorLevel.FromGameLevel(ParkingLevels.Rows[0]), store: store);
        // Numbers that are easy to recognise, to show after the drive that the player's own choice
        // of levels was put back.
        BusBay.Game.Menus.LevelSelection1.LevelNo = 7;
        BusBay.Game.Menus.LevelSelection2.LevelNo = 3;
        // Leaves one step in the history and checkpoint 2 selected, both of which must still be
        // there after the drive.
        run.Tap(KeyCodes.D0 + 2);
        run.Tap(KeyCodes.Right);
        Assert.True(run.WaitForRoad());
        var level = run.Session.Level;
        run.App.Options().Demo = true;
        run.H.Press("LevelEditor.TestDrive");
        Assert.True(run.H.StepUntil(() => run.H.Scene.Name == BuildList.ParkingLevels, 30f));
        // While the store is in scratch, the scene reads and writes as usual, but what it writes
        // is dropped when the drive ends.
        Assert.True(store.InScratch);
        var gamePlay = run.H.Script<BusBay.Game.Parking.GamePlay>();
        // The autopilot drives it to the bay; the completion is booked by the scene's rules, into the scratch.
        Assert.True(run.H.StepUntil(() => gamePlay.completePanel.ActiveInHierarchy, 400f), "the drive did not finish");
        run.Step(10);
        // The score does rise during the drive, so the equal snapshots at the end prove that the
        // scratch was thrown away and not merely unused.
        Assert.True(store.GetInt("TotalScore") > 120);
        // Nor is the run kept: no replay, no ghost, nothing to watch.
        var replays = BusBay.Game.Replays.ReplayServices.Replays(run.App);
        // Flushed before the look, so that a run still waiting to be written could not be missed.
        replays.Flush();
        Assert.Empty(replays.Runs());
        Assert.DoesNotContain(run.H.ButtonsBoundTo("GamePlay.WatchRun"), b => b.CanPress);
        Assert.Contains(run.H.ButtonsBoundTo("TestDrive.Editor"), b => b.CanPress);
        Assert.Empty(run.H.ButtonsBoundTo("GamePlay.MyLevels"));

        run.H.Press("TestDrive.Editor");
        Assert.True(run.H.StepUntil(() => run.H.Scene.Name == BuildList.LevelEditor, 30f));
        run.Step();
        Assert.False(store.InScratch);
        Assert.Equal(before, store.Snapshot().OrderBy(kv => kv.Key).ToList());
        Assert.Equal(7, BusBay.Game.Menus.LevelSelection1.LevelNo);
        Assert.Equal(3, BusBay.Game.Menus.LevelSelection2.LevelNo);
        Assert.Null(BusBay.Game.Menus.MyLevelsList.Chosen);
        Assert.Equal(level, run.Session.Level);
        // The history comes back with the level: the one move made before the drive can still be
        // undone.
        Assert.Equal(1, run.Session.History.UndoCount);
        Assert.Equal(ParkingHandle.Check2, run.Session.Selected);
    }

    [Fact]
    public void A_test_drive_from_a_picked_checkpoint_starts_there_with_it_passed_and_any_way_out_ends_it()
    {
        BusBay.Game.State.SharedFields.Reset();
        var store = SavedSettings.InMemory();
        var run = new EditorRun(EditorLevel.FromGameLevel(ParkingLevels.Rows[0]), store: store);
        run.Tap(KeyCodes.D0 + 3);
        // T starts the drive from the picked checkpoint, here the third.
        run.Tap(KeyCodes.T);
        Assert.True(run.H.StepUntil(() => run.H.Scene.Name == BuildList.ParkingLevels, 30f));
        run.Step(3);
        var gamePlay = run.H.Script<BusBay.Game.Parking.GamePlay>();
        var pose = ParkingLevels.Rows[0].Check3;
        // The bus has already been through a few frames, so it may be up to 1.5 metres from the
        // checkpoint's position.
        Assert.True(Vector3.Distance(pose.Position, gamePlay.DrivenBus!.Transform.Position) < 1.5f);
        Assert.Equal(3, BusBay.Game.Parking.Parkingg.counterCheckPoint);
        // Home goes to the splash as everywhere, and the drive is over.
        gamePlay.Home();
        run.Step(2);
        Assert.False(store.InScratch);
        Assert.Null(TestDrive.Of(run.App));
        Assert.Null(BusBay.Game.Menus.MyLevelsList.Chosen);
    }

    [Fact]
    public void A_route_test_drive_from_a_picked_checkpoint_starts_there_and_EDITOR_comes_back_to_the_step()
    {
        BusBay.Game.State.SharedFields.Reset();
        var store = SavedSettings.InMemory();
        var run = new EditorRun(EditorLevel.FromGameRoute(LevelCatalog.Game.Route(0)), route: true, store: store);
        var editor = run.H.Script<RouteEditor>();
        var session = run.Session;
        var plan = session.Level.Route!;
        int checkpoint = plan.Course.ToList().FindIndex(s => s is CourseStep.Checkpoint);
        editor.Pick(checkpoint);
        // Read now, while the editor is still there; the scene change takes it away. It says how
        // far along the course the picked step lies.
        float along = editor.Laid!.Along[checkpoint];
        run.H.Press("LevelEditor.TestDrive");
        Assert.True(run.H.StepUntil(() => run.H.Scene.Name == BuildList.RouteLevels, 30f));
        run.Step(3);
        var gp = run.H.Script<BusBay.Game.Route.GamePlayNew>();
        // Turns the distance along the course into the position where the drive should begin.
        var (at, _) = TestDrive.RouteStart(plan, along);
        Assert.True(Vector3.Distance(at, gp.ActiveBus.Transform.Position) < 2f);
        Assert.True(Vector3.Distance(at, gp.temp.Transform.Position) < 2f);
        Assert.True(store.InScratch);
        // On a route the way back to the editor is reached through the pause, so the test waits
        // until its button can be pressed.
        run.H.Press("GamePlayNew.GamePause");
        Assert.True(run.H.StepUntil(() => run.H.ButtonsBoundTo("TestDrive.Editor").Any(b => b.CanPress), 10f));
        run.H.Press("TestDrive.Editor");
        Assert.True(run.H.StepUntil(() => run.H.Scene.Name == BuildList.LevelEditor, 30f));
        run.Step();
        Assert.False(store.InScratch);
        // The same object, not merely an equal one, so the selection and the history live through
        // the drive.
        Assert.Same(session, run.Session);
        Assert.Equal(checkpoint, run.Session.SelectedStep);
    }
}

/// <summary>MY LEVELS' way into the editor: NEW LEVEL's card, EDIT on a row, and going back to a level left unsaved.</summary>
public sealed class LevelMakerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busbay-maker-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private Harness List()
    {
        // The folder goes in with the options, so the list reads only what this test puts there.
        var app = BusBayGame.Create(SavedSettings.InMemory(), seed: 3, options: new GameOptions { LevelsFolder = _dir });
        app.RethrowScriptErrors = true;
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        return Listed(new Harness(app).Load(BuildList.MyLevels));
    }

    private static Harness Listed(Harness h)
    {
        var list = h.Script<BusBay.Game.Menus.MyLevelsList>();
        Assert.True(Until(h, () => list.Shelf is { Done: true }), "the list was not read");
        // Two more frames after the list is read, so that its rows and buttons are in place before
        // a test presses them.
        h.Step(2);
        return h;
    }

    /// <summary>Frames until the condition holds, by the clock (the list and the road are read and laid off the frame).</summary>
    private static bool Until(Harness h, Func<bool> condition)
    {
        // The condition is looked at before the first frame, so one that already holds costs
        // nothing. It is looked at again after the loop, so the answer is right even when the time
        // has just run out.
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            h.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void New_level_opens_the_editor_on_a_fresh_level_without_the_tips_banner_and_brings_back_one_left_unsaved()
    {
        var h = List();
        Assert.True(h.App.Ads.AdaptiveTop);
        // The way back to an unsaved level is not offered while there is none.
        Assert.DoesNotContain(h.ButtonsBoundTo("LevelMaker.Resume"), b => b.CanPress);
        h.Press("LevelMaker.NewLevel");
        // NEW LEVEL only opens the card; this choice on it opens the editor.
        h.Press("LevelMaker.NewParking");
        Assert.True(Until(h, () => h.Scene.Name == BuildList.LevelEditor));
        h.Step(2);
        var session = EditorSession.Of(h.App);
        Assert.Equal(EditorLevel.NewParking(), session.Level);
        Assert.Null(session.FileName);
        // The banner would cover the bar of buttons.
        Assert.False(h.App.Ads.AdaptiveTop || h.App.Ads.TopLeft || h.App.Ads.TopRight);

        var editor = h.Script<LevelEditor>();
        // A single change is enough to make the level one that was left unsaved.
        editor.Step(ParkingFields.All.ToList().FindIndex(f => f.Key == "roadWidth"), 1);
        var changed = session.Level;
        Assert.True(Until(h, () => !editor.Updating && editor.Laid is not null), "the road was not laid");
        // A test drive left by a way that does not come back to the editor leaves the level waiting.
        h.Press("LevelEditor.TestDrive");
        Assert.True(Until(h, () => h.Scene.Name == BuildList.ParkingLevels));
        h.Step(3);
        h.Script<BusBay.Game.Parking.GamePlay>().Home();
        h.Step(2);
        // The list is loaded again in the same app, because the session waiting there is what
        // Resume brings back.
        Listed(h.Load(BuildList.MyLevels));
        h.Press("LevelMaker.NewLevel");
        h.Press("LevelMaker.Resume");
        Assert.True(Until(h, () => h.Scene.Name == BuildList.LevelEditor));
        h.Step(2);
        // Resuming gives back the very same session, so the change and its undo step are still
        // there.
        Assert.Same(session, EditorSession.Of(h.App));
        Assert.Equal(changed, session.Level);
        Assert.True(session.History.CanUndo);
    }

    [Fact]
    public void Edit_opens_a_listed_file_with_its_check_and_a_template_keeps_no_file()
    {
        // Built on the game's first parking level, with a title and a check time that can be
        // recognised once the editor has read them.
        var bytes = PlayerLevelTests.Mine("levels/parking/level01.json", r => { r["title"] = "Quay"; r["checked"] = 61.5; });
        File.WriteAllBytes(Path.Combine(_dir, "quay.json"), bytes);
        var h = List();
        h.Press("LevelMaker.Edit");
        Assert.True(Until(h, () => h.Scene.Name == BuildList.LevelEditor));
        var session = EditorSession.Of(h.App);
        Assert.Equal("quay.json", session.FileName);
        Assert.Equal("Quay", session.Level.Name);
        Assert.Equal(61.5f, session.CheckOfLevel!.Seconds, 2);

        // A new app on the same folder, so nothing of the session opened above is carried into the
        // part on templates.
        h = List();
        h.Press("LevelMaker.NewLevel");
        var templates = h.ButtonsBoundTo("LevelMaker.FromParking").Where(b => b.CanPress).ToList();
        Assert.Equal(LevelCatalog.Game.ParkingCount, templates.Count);
        h.Press("LevelMaker.FromRoute");
        Assert.True(Until(h, () => h.Scene.Name == BuildList.LevelEditor));
        session = EditorSession.Of(h.App);
        // With no file name, a first save makes a new file and cannot go over the one it was
        // started from.
        Assert.Null(session.FileName);
        Assert.Equal(EditorLevel.FromGameRoute(LevelCatalog.Game.Route(0)), session.Level);
    }
}
