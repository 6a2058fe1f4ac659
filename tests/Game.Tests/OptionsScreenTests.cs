/*
 * Drives the options screen from its buttons down to the numbers it stores, and checks that those
 * numbers read back as the same settings. Screen tests go through OpenScreen, press buttons by the
 * text of their handler, feed keys or gamepad controls through a Walker, step the game, and then
 * compare the menu's texts, the live bindings and the store. The order matters: a cell must be
 * waiting before its key is tapped, and the game must step before the result is read. Other tests
 * skip the screen and pass raw stored numbers to the settings' readers or to ControlOptions. In
 * the store 0 stands for the default, so real values are kept shifted where 0 would be ambiguous.
 */
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>
/// Stored bindings follow one code throughout: 0 is the default, -1 is a slot cleared on purpose,
/// and anything bound is its key or control number plus 1. Status texts are compared word for word,
/// so a change of wording in the menu breaks these tests too.
/// </summary>
public class OptionsScreenTests
{
    /// <summary>
    /// Gets to the screen the way a player does, through the main menu's settings panel, and
    /// asserts that the screen has replaced that panel before handing it over. Tests that need
    /// stored values present from the start must put them in the store passed here, since the game
    /// is built on it.
    /// </summary>
    private static (Harness H, Walker W, OptionsMenu Menu) OpenScreen(SavedSettings? store = null, bool pad = false)
    {
        var h = MenuFixtures.Game(store);
        h.Load(BuildList.MainMenu).Step();
        var w = new Walker(h, pad);
        h.Press("MainMenu.Settings");
        h.Press("OptionsMenu.Open");
        var menu = h.Script<OptionsMenu>();
        Assert.True(menu.Screen.ActiveInHierarchy);
        Assert.False(h.IsActive("SettingsPanel"));
        return (h, w, menu);
    }

    /// <summary>
    /// Builds the handler text that identifies a binding cell's button, for example
    /// "OptionsMenu.StartKey(Horn,1)". Slots count from 0 here, while the status line counts from
    /// 1, so slot 1 is "key 2" on the screen.
    /// </summary>
    private static string Bind(GameAction a, int slot) => "OptionsMenu.StartKey(" + a + "," + slot + ")";

    // A new key for every action, none of them bound by default.
    private static readonly (GameAction Action, int Key)[] NewKeys =
    {
        (GameAction.Accelerate, KeyCodes.I), (GameAction.Brake, KeyCodes.K), (GameAction.SteerLeft, KeyCodes.J),
        (GameAction.SteerRight, KeyCodes.L), (GameAction.Handbrake, KeyCodes.B), (GameAction.Camera, KeyCodes.V),
        (GameAction.Pause, KeyCodes.P), (GameAction.Horn, KeyCodes.G), (GameAction.BackToRoad, KeyCodes.T),
        (GameAction.Mirrors, KeyCodes.N), (GameAction.FreeLook, KeyCodes.Z),
    };

    /// <summary>
    /// Covers the whole life of a binding: captured on the screen, written to disk, read by a
    /// second game, and finally felt by the bus. The checks on the old keys matter as much as those
    /// on the new ones, since a key that was merely added would pass the latter.
    /// </summary>
    [Fact]
    public void Every_action_rebound_on_the_screen_is_kept_across_a_restart_and_drives_the_bus()
    {
        // A folder name of its own keeps runs in parallel, or remains of an earlier run, from
        // supplying bindings this test did not make.
        string dir = Path.Combine(Path.GetTempPath(), "busbay-binds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = SavedSettings.Open(dir, new Log());
            var (h, w, menu) = OpenScreen(first);
            foreach (var (action, key) in NewKeys)
            {
                // Pressing the cell only starts the wait. The tap that follows is what binds, and
                // the steps after it let the menu take the key before its state is read.
                h.Press(Bind(action, 0));
                Assert.True(menu.Capturing);
                // KeyTexts is one flat array with two entries per action, so the first slot of an
                // action is at action * 2 and the second at action * 2 + 1.
                Assert.Equal("PRESS A KEY…", menu.KeyTexts[(int)action * 2].Text);
                w.Keys.Tap(key);
                w.Step(2);
                Assert.False(menu.Capturing);
                Assert.Equal(KeyCodes.Name(key), menu.KeyTexts[(int)action * 2].Text);
                Assert.Equal(InputBindings.ActionName(action) + ": " + KeyCodes.Name(key) + ".", menu.Status.Text);
            }
            // The screen answers nothing while it waits: P, bound to Pause now, was taken as a key, not a press.
            Assert.True(menu.Screen.ActiveInHierarchy);

            // The game ends (letting go of its folder), starts again on the same folder and drives a level with the new
            // keys only.
            first.Dispose();
            // Declared inside the try block, so it is disposed before the finally block runs and
            // the folder is no longer held when it is deleted.
            using var store = SavedSettings.Open(dir, new Log());
            Assert.NotNull(store.FilePath);
            var app = BusBayGame.Create(store, seed: 7);
            // A script that throws should fail this test at once, not leave a half-working level
            // whose later checks fail for no clear reason.
            app.RethrowScriptErrors = true;
            app.Scenes.Mode = BackgroundLoadMode.Inline;
            // Checked before any level loads, so a failure here points to saving or loading, and a
            // failure further down to how the keys are used.
            foreach (var (action, key) in NewKeys) Assert.Equal(key, app.Input.Bindings.Key(action, 0));
            // These are static and outlive a single test, so they are set before the level loads;
            // otherwise the level driven could depend on which test ran earlier.
            LevelSelection1.LevelNo = 1;
            Store.counter = 0;
            var run = new Harness(app, 1f / 60f);
            run.Load("ParkingLevels");
            var drive = new Walker(run, usePad: false);
            var level = run.Script<GamePlay>();
            var bus = level.DrivenBus!.GetComponent<BusBay.Engine.Driving.VehicleController>()!;
            drive.Step(30);

            // Throttle must stay at exactly 0 with W held. W is let go afterwards so that the full
            // throttle seen next can come only from I.
            drive.Keys.Hold(KeyCodes.W); // the old key does nothing now
            drive.Step(30);
            Assert.Equal(0f, bus.Throttle);
            drive.Keys.Hold(KeyCodes.W, false);
            drive.Keys.Hold(KeyCodes.I);
            drive.Keys.Hold(KeyCodes.J);
            drive.Step(60);
            Assert.Equal(1f, bus.Throttle);
            // Steering left is negative. The bound is loose because the check is that J steers
            // left clearly, not how far the wheel has turned by now.
            Assert.True(bus.Steer < -0.5f);
            Assert.True(bus.Speed > 1f);
            drive.Keys.ReleaseAll();
            drive.Keys.Hold(KeyCodes.B);
            drive.Step(5);
            Assert.True(bus.Handbrake);
            drive.Keys.ReleaseAll();

            // The camera index is noted first, so the same number serves both ways: C must leave
            // it alone and V must change it.
            int cam = level.ActiveCameraIndex;
            drive.Keys.Tap(KeyCodes.C);
            drive.Step(2);
            Assert.Equal(cam, level.ActiveCameraIndex);
            drive.Keys.Tap(KeyCodes.V);
            drive.Step(2);
            Assert.NotEqual(cam, level.ActiveCameraIndex);

            drive.Keys.Tap(KeyCodes.P);
            Assert.True(drive.StepUntil(() => level.pausePanel.ActiveInHierarchy, 5f));
        }
        finally
        {
            // Deleting is a courtesy to the disk. An IOException here, such as from a file still
            // open after a failed check, is swallowed so that it does not hide the real failure.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Backspace clears a key without a word of warning while the action keeps another; clearing its last key
    /// (the gamepad still works it) goes through but says so in the warning colour, and so does a swap that takes it.</summary>
    [Fact]
    public void Clearing_an_actions_last_key_warns_that_only_its_gamepad_control_is_left()
    {
        var (h, w, menu) = OpenScreen();
        // Accelerate starts with a key in both slots, so clearing the second leaves the first
        // working and no warning is due.
        h.Press(Bind(GameAction.Accelerate, 1));
        w.Keys.Tap(KeyCodes.Backspace);
        w.Step(2);
        Assert.Equal("Accelerate: key 2 cleared.", menu.Status.Text);
        Assert.False(menu.Warns);

        h.Press(Bind(GameAction.Accelerate, 0));
        w.Keys.Tap(KeyCodes.Backspace);
        w.Step(2);
        Assert.Equal("Accelerate has no key now: only its gamepad control (Right trigger) works it.", menu.Status.Text);
        Assert.True(menu.Warns);
        // A cleared slot has to be stored as -1. A stored 0 would read as the default, and the key
        // would come back at the next start.
        Assert.Equal(-1, h.Stored(OptionKeys.BindKey(GameAction.Accelerate, 0)));

        // Horn's second slot is empty, so there is nothing to hand back to Mirrors in exchange for
        // M. That is what leaves Mirrors without a key, unlike a swap between two filled slots.
        h.Press(Bind(GameAction.Horn, 1));
        w.Keys.Tap(KeyCodes.M); // Mirrors' only key
        w.Step(2);
        Assert.Equal("M moved here from Mirrors, which has no key now: only its gamepad control (Right bumper) works it.", menu.Status.Text);
        Assert.True(menu.Warns);
        // Cancelling a wait changes no binding, but it does replace the message, and the warning
        // colour must go with it.
        h.Press(Bind(GameAction.Horn, 0));
        w.Keys.Tap(KeyCodes.Escape);
        w.Step(2);
        Assert.False(menu.Warns);
    }

    /// <summary>The status line speaks of the tab it was said on: a swap's word, or a wait for a key given up by
    /// leaving the tab, is gone on the next tab, and pressing the tab already shown keeps it.</summary>
    [Fact]
    public void The_status_line_goes_with_the_tab_it_was_said_on()
    {
        var (h, w, menu) = OpenScreen();
        // Page 0 holds the bindings and is the one shown when the screen opens, so the later press
        // of ShowPage(0) is a press on the tab already up.
        h.Press(Bind(GameAction.Horn, 0));
        w.Keys.Tap(KeyCodes.C);
        w.Step(2);
        Assert.Equal("C moved here from Camera, which now has H.", menu.Status.Text);
        h.Press("OptionsMenu.ShowPage(0)");
        Assert.Equal("C moved here from Camera, which now has H.", menu.Status.Text);

        // This wait is never answered. Leaving the tab has to drop it along with its prompt, and
        // coming back must not revive either.
        h.Press(Bind(GameAction.Horn, 1));
        Assert.StartsWith("Press a key for", menu.Status.Text);
        h.Press("OptionsMenu.ShowPage(2)");
        Assert.Equal("", menu.Status.Text);
        h.Press("OptionsMenu.ShowPage(0)");
        Assert.Equal("", menu.Status.Text);
        Assert.Equal(KeyCodes.C, h.App.Input.Bindings.Key(GameAction.Horn, 0)); // the binding made stays
    }

    /// <summary>
    /// Horn's first slot holds H when it is given C, so the two cells trade keys: Horn gets C and
    /// Camera gets H. Both sides are checked in the store as well as on the screen, because saving
    /// only the cell that was pressed would leave C bound twice after a restart.
    /// </summary>
    [Fact]
    public void A_key_in_use_is_swapped_with_a_clear_word_and_a_lone_key_is_refused()
    {
        var (h, w, menu) = OpenScreen();
        h.Press(Bind(GameAction.Horn, 0));
        w.Keys.Tap(KeyCodes.C);
        w.Step(2);
        Assert.Equal("C moved here from Camera, which now has H.", menu.Status.Text);
        Assert.Equal("H", menu.KeyTexts[(int)GameAction.Camera * 2].Text);
        Assert.Equal(KeyCodes.C + 1, h.Stored(OptionKeys.BindKey(GameAction.Horn, 0)));
        Assert.Equal(KeyCodes.H + 1, h.Stored(OptionKeys.BindKey(GameAction.Camera, 0)));

        // Pause without its gamepad control has Esc only: giving Esc away into an empty slot is refused.
        h.Press("OptionsMenu.StartPad(Pause)");
        w.Keys.Tap(KeyCodes.Backspace);
        w.Step(2);
        Assert.Equal("Pause: gamepad cleared.", menu.Status.Text);
        h.Press(Bind(GameAction.Mirrors, 1));
        w.Keys.Tap(KeyCodes.Escape); // Esc leaves the cell as it was
        w.Step(2);
        Assert.Equal("No change.", menu.Status.Text);
        Assert.True(menu.Screen.ActiveInHierarchy); // and did not go back
        // Esc is both Pause's key and the way out of a wait. Finding it still on Pause shows the
        // tap was read as a cancel and was not moved to Mirrors.
        Assert.Equal(KeyCodes.Escape, h.App.Input.Bindings.Key(GameAction.Pause, 0));

        h.Press("OptionsMenu.ResetToDefaults");
        Assert.True(h.App.Input.Bindings.AreDefaults());
        Assert.Equal("C", menu.KeyTexts[(int)GameAction.Camera * 2].Text);
        for (int a = 0; a < InputBindings.ActionCount; a++)
        {
            // A reset stores 0, not the codes of the default keys: Camera goes back to 0 and not
            // to C + 1.
            Assert.Equal(0, h.Stored(OptionKeys.BindKey((GameAction)a, 0)));
            Assert.Equal(0, h.Stored(OptionKeys.BindPad((GameAction)a)));
        }
    }

    /// <summary>
    /// Follows the gamepad column, where a control is taken by pressing it. Each press is released
    /// and stepped again before the next cell is opened, or the control still held could answer
    /// that cell's wait.
    /// </summary>
    [Fact]
    public void A_gamepad_control_is_bound_by_pressing_it_and_the_pad_state_follows_the_plug()
    {
        var (h, w, menu) = OpenScreen(pad: true);
        // Unplugged first and then plugged in, so both texts are seen to follow the device and
        // neither is just the text the screen opened with.
        w.Pad.Connected = false;
        w.Step(2);
        Assert.Equal("NO GAMEPAD CONNECTED", menu.PadState.Text);
        w.Pad.Connected = true;
        w.Step(2);
        Assert.Equal("GAMEPAD CONNECTED", menu.PadState.Text);

        h.Press("OptionsMenu.StartPad(Horn)");
        Assert.Equal("PRESS A BUTTON…", menu.PadTexts[(int)GameAction.Horn].Text);
        w.Pad.Set(PadControl.RightStickPress, 1f);
        w.Step(2);
        w.Pad.Set(PadControl.RightStickPress, 0f);
        w.Step();
        Assert.Equal("Right stick press", menu.PadTexts[(int)GameAction.Horn].Text);
        // Gamepad controls use the same shift by 1 as keys, which leaves 0 free for the default.
        Assert.Equal((int)PadControl.RightStickPress + 1, h.Stored(OptionKeys.BindPad(GameAction.Horn)));

        // At a key's cell B leaves it as it was (and does not go back).
        h.Press(Bind(GameAction.Horn, 1));
        // B has two meanings, decided by the kind of cell that waits: at a key's cell it cancels,
        // and at a gamepad cell it is bound like any other control. In neither case may it also
        // close the screen, hence the check that the screen is still up.
        w.Pad.Set(PadControl.B, 1f);
        w.Step(2);
        w.Pad.Set(PadControl.B, 0f);
        w.Step();
        Assert.False(menu.Capturing);
        Assert.Equal("No change.", menu.Status.Text);
        Assert.True(menu.Screen.ActiveInHierarchy);

        // At the gamepad's cell B while waiting is taken as the binding, not as Back.
        h.Press("OptionsMenu.StartPad(Mirrors)");
        w.Pad.Set(PadControl.B, 1f);
        w.Step(2);
        w.Pad.Set(PadControl.B, 0f);
        w.Step();
        Assert.True(menu.Screen.ActiveInHierarchy);
        Assert.Equal(PadControl.B, h.App.Input.Bindings.Pad(GameAction.Mirrors));
        Assert.Equal("Mirrors: B.", menu.Status.Text); // B is free by default
    }

    /// <summary>
    /// Each setting has its own code in the store. Volumes and the dead zone are value plus 1, so
    /// 90 % is 91; the view offset is centred on 100, so −5° is 95; the render scale is the
    /// percentage itself, with 0 for automatic.
    /// </summary>
    [Theory]
    [InlineData("VolMusic", 1, 100, "100 %")]     // already at the top
    [InlineData("VolMusic", -1, 91, "90 %")]      // stored as value + 1
    [InlineData("FovOffset", 1, 105, "+5°")]
    [InlineData("FovOffset", -1, 95, "−5°")]
    [InlineData("RenderScale", -1, 100, "100 %")] // auto stands past 100 %: one step down is 100 %
    [InlineData("RenderScale", 1, 0, "AUTO")]     // and nothing lies beyond it
    [InlineData("DrawDistance", 1, 2, "FAR")]     // from normal the right arrow goes farther
    [InlineData("DrawDistance", -1, 1, "NEAR")]
    [InlineData("FrameCap", 1, 1, "30 FPS")]
    [InlineData("MirrorsOff", 1, 1, "HIDDEN")]
    [InlineData("PadDeadZone", 1, 21, "20 %")]
    [InlineData("MouseInvert", 1, 1, "INVERTED")]
    public void A_step_saves_the_setting_at_once_as_its_key_says(string key, int direction, int stored, string shown)
    {
        var (h, _, menu) = OpenScreen();
        string handler = "OptionsMenu.StepOption(" + key + "," + (direction > 0 ? "+1" : "-1") + ")";
        // A step button can be pressed only while its tab is shown, so the tabs are opened one
        // after another until this one can be. The table of cases therefore need not say which tab
        // a setting is on.
        for (int page = 0; !h.ButtonsBoundTo(handler).Single().CanPress; page++) h.Press("OptionsMenu.ShowPage(" + page + ")");
        h.Press("OptionsMenu.StepOption(" + key + "," + (direction > 0 ? "+1" : "-1") + ")");
        // Music starts at 100 %, so a step up has nowhere to go and the store stays at 0. The 100
        // in that row of the table is not used.
        Assert.Equal(key == "VolMusic" && direction > 0 ? 0 : stored, h.Stored(key));
        // OptionTexts runs parallel to Options, so the position found by key also gives the text
        // beside that setting.
        int i = Array.FindIndex(menu.Options, o => o.Key == key);
        Assert.Equal(shown, menu.OptionTexts[i].Text);
    }

    /// <summary>
    /// Writes to the store directly, past the menu, and allows a single step. A menu that refreshed
    /// its texts only after its own buttons would still say WINDOW.
    /// </summary>
    [Fact]
    public void A_setting_changed_elsewhere_while_the_screen_is_up_shows_at_once()
    {
        var (h, _, menu) = OpenScreen();
        int i = Array.FindIndex(menu.Options, o => o.Key == OptionKeys.Fullscreen);
        Assert.Equal("WINDOW", menu.OptionTexts[i].Text);
        h.App.Store.SetInt(OptionKeys.Fullscreen, 1); // as F11 does
        h.Step();
        Assert.Equal("FULLSCREEN", menu.OptionTexts[i].Text);
    }

    /// <summary>
    /// Reads raw numbers without a screen. Take VolEffects: 1 is a true silence, while 0 means
    /// nothing chosen and reads 100. A number outside a setting's range is not clamped to the
    /// nearest end: FovOffset 130 gives 0, not the widest view.
    /// </summary>
    [Theory]
    [InlineData("VolEffects", 0, 100)]
    [InlineData("VolEffects", 1, 0)]
    [InlineData("VolEffects", 102, 100)]   // out of range reads the default
    [InlineData("VolEffects", -3, 100)]
    [InlineData("FovOffset", 130, 0)]
    [InlineData("FovOffset", 85, -15)]
    [InlineData("RenderScale", 49, 0)]
    [InlineData("RenderScale", 75, 75)]
    [InlineData("FrameCap", 3, 0)]
    [InlineData("MirrorsOff", 2, 0)]
    [InlineData("PadSteer", 10, 100)]
    [InlineData("PadDeadZone", 52, 15)]
    [InlineData("PadDeadZone", 1, 0)]
    public void Stored_values_read_as_their_setting_or_the_default(string key, int stored, int value)
    {
        var store = MenuFixtures.Store((key, stored));
        // Single throws if a case names a key that is not in this list, so a new case may need its
        // setting added here.
        var setting = new[]
        {
            DesktopOptions.VolEffects, DesktopOptions.FovOffset, DesktopOptions.RenderScale, DesktopOptions.FrameCap,
            DesktopOptions.MirrorsOff, DesktopOptions.PadSteer, DesktopOptions.PadDeadZone,
        }.Single(s => s.Key == key);
        Assert.Equal(value, setting.Read(store));
    }

    [Fact]
    public void Saved_bindings_out_of_range_read_as_the_defaults()
    {
        // Each pair tries a different rule. 100000 and 999 are no key or control at all; F11 is a
        // real key but is refused as a binding, so Camera keeps C; -1 is a slot left empty on
        // purpose; 31 is a dead zone of 0.30; and a mouse sensitivity of 7 falls back to 1.
        var store = MenuFixtures.Store(
            (OptionKeys.BindKey(GameAction.Horn, 0), 100000), (OptionKeys.BindKey(GameAction.Camera, 0), KeyCodes.F11 + 1),
            (OptionKeys.BindKey(GameAction.Accelerate, 1), -1), (OptionKeys.BindPad(GameAction.Pause), 999),
            (OptionKeys.BindPad(GameAction.Horn), (int)PadControl.DpadUp + 1), (OptionKeys.PadDeadZone, 31), (OptionKeys.MouseSens, 7));
        var b = new InputBindings();
        ControlOptions.Load(store, b);
        Assert.Equal(KeyCodes.H, b.Key(GameAction.Horn, 0));
        Assert.Equal(KeyCodes.C, b.Key(GameAction.Camera, 0));
        Assert.Equal(0, b.Key(GameAction.Accelerate, 1));
        Assert.Equal(PadControl.Start, b.Pad(GameAction.Pause));
        Assert.Equal(PadControl.DpadUp, b.Pad(GameAction.Horn));
        Assert.Equal(0.30f, b.DeadZone, 3);
        Assert.Equal(1f, b.MouseSensitivity);
    }

    /// <summary>
    /// Saves one set of bindings and loads it into a fresh one, so that whatever matches must have
    /// passed through the store.
    /// </summary>
    [Fact]
    public void Bindings_and_the_feel_round_trip_through_the_store()
    {
        var store = SavedSettings.InMemory();
        var b = new InputBindings();
        b.BindKey(GameAction.Horn, 1, KeyCodes.Kp0);
        b.BindKey(GameAction.Accelerate, 1, 0);          // Up cleared: kept as "no key", not as the default
        b.BindPad(GameAction.Camera, PadControl.DpadLeft);
        b.DeadZone = 0.05f;
        b.PadSteer = 1.5f;
        b.MouseSensitivity = 0.5f;
        b.MouseInvert = true;
        ControlOptions.Save(store, b);
        // Both slots of Accelerate are looked at because they must differ: the cleared one is -1,
        // and the untouched one is 0 rather than the number of its default key.
        Assert.Equal(-1, store.GetInt(OptionKeys.BindKey(GameAction.Accelerate, 1)));
        Assert.Equal(0, store.GetInt(OptionKeys.BindKey(GameAction.Accelerate, 0)));
        var back = new InputBindings();
        ControlOptions.Load(store, back);
        // Compares the untouched actions as well, which would show a loader that mixed up slots or
        // actions while getting the changed ones right.
        for (int a = 0; a < InputBindings.ActionCount; a++)
        {
            for (int s = 0; s < InputBindings.KeySlots; s++) Assert.Equal(b.Key((GameAction)a, s), back.Key((GameAction)a, s));
            Assert.Equal(b.Pad((GameAction)a), back.Pad((GameAction)a));
        }
        Assert.Equal(0.05f, back.DeadZone, 3);
        Assert.Equal(1.5f, back.PadSteer, 3);
        Assert.Equal(0.5f, back.MouseSensitivity, 3);
        Assert.True(back.MouseInvert);
    }

    /// <summary>
    /// Starts from the main menu without OpenScreen, because that presses buttons directly. Here
    /// each step has to be reachable with the one device being tried.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_screen_is_worked_with_the_keys_or_the_gamepad_alone_and_goes_back_to_the_settings(bool gamepad)
    {
        var h = MenuFixtures.Game();
        h.Load(BuildList.MainMenu).Step();
        var w = new Walker(h, gamepad);
        w.Choose("MainMenu.Settings");
        w.Choose("OptionsMenu.Open");
        var menu = h.Script<OptionsMenu>();
        w.Choose("OptionsMenu.ShowPage(2)");
        Assert.Equal(2, menu.Page);
        w.Choose("OptionsMenu.StepOption(VolEffects,-1)");
        Assert.Equal(91, h.Stored(OptionKeys.VolEffects));
        w.Choose("OptionsMenu.ShowPage(0)");
        if (gamepad)
        {
            w.Choose("OptionsMenu.StartPad(Horn)");
            Assert.True(menu.Capturing);
            w.Pad.Set(PadControl.DpadDown, 1f); // a d-pad press is bound, not a move of the focus
            w.Step(2);
            w.Pad.Set(PadControl.DpadDown, 0f);
            w.Step();
            Assert.Equal("Horn: D-pad down.", menu.Status.Text);
        }
        else
        {
            w.Choose(Bind(GameAction.Horn, 1));
            Assert.True(menu.Capturing);
            w.Keys.Tap(KeyCodes.Down); // an arrow is bound, not a move of the focus
            w.Step(2);
            // Down was the second key of Brake / reverse, which still has S, so the message says
            // what it keeps and gives no warning.
            Assert.Equal("Down moved here from Brake / reverse, which keeps S.", menu.Status.Text);
        }
        // Cells are named after the action's number, and Horn is 7; the suffix _1 is the second
        // key slot. Had the arrow or d-pad press also moved the focus, another cell would be named
        // here.
        Assert.Equal(gamepad ? "Pad7" : "Key7_1", h.App.Ui.Focused?.Owner.Name); // the focus stayed on the cell
        w.Back();
        Assert.False(menu.Screen.ActiveInHierarchy);
        Assert.True(h.IsActive("SettingsPanel"));
    }

    /// <summary>The buttons of a tab's rows (the settings' steps and the bindings' cells) on the page shown.</summary>
    private static HashSet<string> ShownCells(Harness h, OptionsMenu menu)
    {
        // Being under the tab is not enough, as rows of other list pages are there too. Only
        // buttons that are active, pressable and able to take the focus count as shown, since a
        // row that cannot be focused is out of reach of keys and gamepad.
        var page = menu.Pages[menu.Page];
        var list = new List<BusBay.Engine.UI.Button>();
        page.GetComponentsInChildren(list);
        return list.Where(b => b.Owner.ActiveInHierarchy && b.CanPress && h.App.Ui.CanFocus(h.Scene, b))
            .Select(b => b.Owner.Name).ToHashSet();
    }

    /// <summary>
    /// Walks all tabs and their list pages and requires that the pages split the rows exactly: no
    /// page empty, no row on two pages, none left out.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 3)]
    [InlineData(1920, 1080, 3)]
    [InlineData(1080, 1920, 2)]
    [InlineData(1280, 720, 2)]
    public void In_a_room_too_small_for_the_screen_every_row_of_every_tab_is_on_one_of_its_pages(int w, int hh, int text)
    {
        var (h, _, menu) = OpenScreen(MenuFixtures.Store((OptionKeys.TextSize, text)));
        h.App.Ui.ScreenSize = new System.Numerics.Vector2(w, hh);
        // The size is changed after the screen has opened, so the layout needs these steps before
        // the pager's page count means anything.
        h.Step(2);
        var pager = h.Scene.FindComponents<ListPages>().Single(p => p.Owner.Name == "Panel");
        int paged = 0;
        for (int tab = 0; tab < menu.Pages.Length; tab++)
        {
            // By its tab where the tabs fit on a line, else by the step through them.
            if (h.ButtonsBoundTo("OptionsMenu.ShowPage(" + tab + ")").Single().CanPress) h.Press("OptionsMenu.ShowPage(" + tab + ")");
            else while (menu.Page != tab) h.Press("OptionsMenu.NextTab");
            Assert.Equal(menu.TabNames[tab], h.Text("TabName"));
            var all = new List<BusBay.Engine.UI.Button>();
            // Taken without a filter, so it also names the rows on list pages not shown yet. This
            // is the full set that the pages together must add up to.
            menu.Pages[tab].GetComponentsInChildren(all);
            var expected = all.Select(b => b.Owner.Name).ToHashSet();
            // Opening a tab must start its list at the first page. The previous tab was left on
            // its last one, and beginning there would miss rows.
            Assert.Equal(0, pager.Page);
            var seen = new HashSet<string>();
            for (int page = 0; page < pager.PageCount; page++)
            {
                var shown = ShownCells(h, menu);
                Assert.True(shown.Count > 0, $"tab {tab} page {page} shows no row");
                Assert.Empty(seen.Intersect(shown));
                seen.UnionWith(shown);
                // Three pages need two moves, so the button is not pressed on the last page.
                if (page < pager.PageCount - 1) h.Press("ListPages.NextPage");
            }
            if (pager.PageCount > 1) paged++;
            Assert.Equal(expected.OrderBy(n => n), seen.OrderBy(n => n));
        }
        // If everything fitted on one page the loop above would pass without testing any paging,
        // so at least one tab has to be split.
        Assert.True(paged > 0, "the screen should be in pages at this size");
    }

    /// <summary>
    /// Binds on a list page other than the first, where a mix-up between a row's place on the page
    /// and its action's number would show. Cruise has to be paged to before its cell can be
    /// pressed.
    /// </summary>
    [Fact]
    public void Bound_in_pages_a_key_still_goes_to_its_action_and_the_status_takes_the_heads_place()
    {
        var (h, w, menu) = OpenScreen(MenuFixtures.Store((OptionKeys.TextSize, 3)));
        h.App.Ui.ScreenSize = new System.Numerics.Vector2(1280f, 720f);
        h.Step(2);
        Assert.True(h.IsActive("HeadACTION"));
        // Cruise control, the last action, is on a later page.
        Assert.False(h.Object("Key" + (int)GameAction.Cruise + "_1").ActiveInHierarchy);
        while (!h.Object("Key" + (int)GameAction.Cruise + "_1").ActiveInHierarchy) h.Press("ListPages.NextPage");
        h.Press(Bind(GameAction.Cruise, 1));
        // While a cell waits, the column head gives up its place to the status line, so the prompt
        // is seen even in a small room.
        Assert.False(h.IsActive("HeadACTION"));
        Assert.True(h.IsActive("Status"));
        w.Keys.Tap(KeyCodes.Y);
        w.Step(2);
        Assert.Equal(KeyCodes.Y, h.App.Input.Bindings.Key(GameAction.Cruise, 1));
        Assert.Equal("Y", menu.KeyTexts[(int)GameAction.Cruise * InputBindings.KeySlots + 1].Text);
    }
}

/// <summary>
/// The screen and the host each have their own reader for the same stored numbers. If they
/// disagreed, the screen would show one setting while the game ran with another.
/// </summary>
public class OptionsAgreeWithTheHostTests
{
    /// <summary>The screen's settings read every stored value as the host's readers of sound and picture do.</summary>
    [Fact]
    public void The_screen_and_the_host_read_every_stored_value_alike()
    {
        // Besides the extremes, the numbers sit in close neighbours such as 49 and 50 or 101 and
        // 102, where a range that is one too wide or too narrow gives a different reading.
        int[] values = { int.MinValue, -101, -1, 0, 1, 2, 3, 49, 50, 51, 75, 84, 85, 95, 99, 100, 101, 102, 115, 116, int.MaxValue };
        foreach (int v in values)
        {
            // The same number goes under all eight keys, though it is in range for some and out of
            // range for others. 75 is a fair render scale but no frame cap.
            var store = MenuFixtures.Store(("VolMusic", v), ("Fullscreen", v), ("VsyncOff", v), ("FrameCap", v), ("FovOffset", v),
                ("FogOff", v), ("DrawDistance", v), ("RenderScale", v));
            var p = PictureSettings.Read(store);
            Assert.Equal(SoundSettings.Read(store, "VolMusic"), DesktopOptions.VolMusic.Read(store));
            Assert.Equal(p.Fullscreen ? 1 : 0, DesktopOptions.Fullscreen.Read(store));
            // Vsync and fog are stored as "off" switches, so the host's true matches the screen's
            // 0. Fullscreen is stored the plain way round and matches 1.
            Assert.Equal(p.Vsync ? 0 : 1, DesktopOptions.VsyncOff.Read(store));
            Assert.Equal((int)p.FrameCap, DesktopOptions.FrameCap.Read(store));
            Assert.Equal(p.FovOffset, DesktopOptions.FovOffset.Read(store));
            Assert.Equal(p.Fog ? 0 : 1, DesktopOptions.FogOff.Read(store));
            Assert.Equal((int)p.DrawDistance, DesktopOptions.DrawDistance.Read(store));
            Assert.Equal(p.RenderScale, DesktopOptions.RenderScale.Read(store));
        }
    }
}
