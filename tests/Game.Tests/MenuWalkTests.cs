using System.Numerics;
using BusBay.Engine.Input;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Scenes;

namespace BusBay.Game.Tests;

/// <summary>
/// Plays the menus without the mouse: keys or a gamepad go through the host's feeder (the player's bindings, the
/// pad's menu buttons) and the focus is moved toward each button the player wants, as a person looking at the screen
/// would, then pressed.
/// </summary>
internal sealed class Walker
{
    private readonly BindingFeeder _feeder = new();
    public readonly StandInKeyboard Keys = new();
    public readonly StandInGamepad Pad = new();
    public readonly Harness H;
    private readonly bool _usePad;

    public Walker(Harness h, bool usePad)
    {
        H = h;
        _usePad = usePad;
        Pad.Connected = usePad;
    }

    /// <summary>Called after every frame the walker steps (to note which screens it passes through).</summary>
    public Action? AfterStep;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _feeder.Feed(H.App.Input, Keys, Pad, false, H.FrameTime);
            H.Step();
            AfterStep?.Invoke();
        }
    }

    public bool StepUntil(Func<bool> done, float seconds)
    {
        for (float t = 0f; t < seconds; t += H.FrameTime)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    private void Tap(int key, PadControl pad)
    {
        if (_usePad) Pad.Set(pad, 1f); else Keys.Hold(key);
        Step();
        if (_usePad) Pad.Set(pad, 0f); else Keys.Hold(key, false);
        Step();
    }

    public void Accept() => Tap(KeyCodes.Enter, PadControl.A);

    public void Back() => Tap(KeyCodes.Escape, PadControl.B);

    public void Pause() => Tap(KeyCodes.Escape, PadControl.Start);

    private readonly List<string> _trace = new();

    private void Move(Vector2 dir)
    {
        _trace.Add(dir + " from " + H.App.Ui.Focused?.Owner.Name);
        // Up and down first: on some screens left and right have work of their own (the garage's buses).
        if (MathF.Abs(dir.Y) > 30f || dir.X == 0f)
            Tap(dir.Y < 0f ? KeyCodes.Up : KeyCodes.Down, dir.Y < 0f ? PadControl.DpadUp : PadControl.DpadDown);
        else
            Tap(dir.X < 0f ? KeyCodes.Left : KeyCodes.Right, dir.X < 0f ? PadControl.DpadLeft : PadControl.DpadRight);
    }

    /// <summary>Moves the focus onto the button bound to <paramref name="handler"/> and presses it.</summary>
    public void Choose(string handler)
    {
        var ui = H.App.Ui;
        // A screen that is still coming in (a loading card over it) is waited for.
        StepUntil(() => H.ButtonsBoundTo(handler).Any(b => ui.CanFocus(H.Scene, b)), 5f);
        for (int moves = 0; moves < 40; moves++)
        {
            var target = H.ButtonsBoundTo(handler).FirstOrDefault(b => ui.CanFocus(H.Scene, b))
                ?? throw new InvalidOperationException($"No button for {handler} can take the focus in {H.Scene.Name}: "
                    + string.Join("; ", H.ButtonsBoundTo(handler).Select(b => b.Owner.Name + " press " + b.CanPress + " over it "
                        + ui.HitTest(H.Scene, Centre(b))?.Owner.Name)) + " counter " + BusBay.Game.Garage.Store.counter);
            var focused = ui.Focused;
            if (focused == target)
            {
                Accept();
                return;
            }
            if (focused is null)
            {
                // The button that answers Enter (or A) needs no focus.
                if (target.Shortcut == Key.Enter) { Accept(); return; }
                Move(new Vector2(0f, 1f));
                continue;
            }
            var d = Centre(target) - Centre(focused);
            var before = focused;
            Move(d);
            // Blocked on the main axis (nothing that way within reach): try the other one.
            if (ui.Focused == before && d.X != 0f && d.Y != 0f)
                Move(MathF.Abs(d.Y) >= MathF.Abs(d.X) ? new Vector2(d.X, 0f) : new Vector2(0f, d.Y));
        }
        throw new InvalidOperationException($"The focus never reached {handler} in {H.Scene.Name} (it is on {ui.Focused?.Owner.Name}): " + string.Join(", ", _trace.TakeLast(12)));
    }

    private static Vector2 Centre(Button b) => b.Owner.GetComponent<UiRect>()!.Center;
}

public class MenuWalkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_splash_to_a_level_and_back_without_the_mouse(bool gamepad)
    {
        var h = MenuFixtures.Game();
        var w = new Walker(h, gamepad);
        h.App.Start(0);
        w.Step();
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.MainMenu, 7f));

        // A look at the settings and back.
        w.Choose("MainMenu.Settings");
        Assert.True(h.IsActive("SettingsPanel"));
        w.Back();
        Assert.False(h.IsActive("SettingsPanel"));

        w.Choose("MainMenu.Play");
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.Garage, 5f));
        w.Choose("Store.Select");
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.ModeSelection, 5f));
        // Back to the garage and in again.
        w.Back();
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.Garage, 5f));
        w.Choose("Store.Select");
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.ModeSelection, 5f));
        w.Choose("ModeSelection.Mode1");
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.LevelSelection, 5f));
        w.Choose("LevelSelection1.Level01");
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.ParkingLevels, 8f));
        w.Step(10);

        // Driving: the arrows (or the stick) drive and move no focus; then pause and go home.
        Assert.Null(h.App.Ui.Focused);
        var level = h.Script<GamePlay>();
        w.Pause();
        Assert.True(w.StepUntil(() => level.pausePanel.ActiveInHierarchy, 5f));
        w.Choose("GamePlay.Home");
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.MainMenu, 10f));
        Assert.Equal(0, h.App.ScriptErrors);
    }
}

public class GamepadPlayTests
{
    [Fact]
    public void A_stand_in_gamepad_plugged_and_unplugged_mid_drive_drives_and_lets_go()
    {
        var run = new ParkingRun(1);
        var w = new Walker(run.Harness, usePad: true);
        w.Pad.Connected = false;
        w.Step(20);
        w.Pad.Set(PadControl.RightTrigger, 1f).Set(PadControl.LeftStickRight, 0.6f);
        w.Step(20);
        Assert.Equal(0f, run.Vehicle.Throttle); // nothing plugged in yet

        w.Pad.Connected = true;
        w.Step(60);
        Assert.Equal(1f, run.Vehicle.Throttle);
        Assert.True(run.Vehicle.Steer > 0.3f);
        Assert.True(run.Vehicle.Speed > 1f);

        w.Pad.Connected = false; // pulled out with the trigger held
        w.Step(2);
        Assert.Equal(0f, run.Vehicle.Throttle);
        Assert.Equal(0f, run.Vehicle.Steer, 2);
        w.Step(120);
        Assert.Equal(0f, run.Vehicle.Throttle);

        w.Pad.Connected = true; // and back in
        w.Step(2);
        Assert.Equal(1f, run.Vehicle.Throttle);
        Assert.Equal(0, run.App.ScriptErrors);
    }

    [Fact]
    public void The_gamepads_b_and_start_never_close_a_panel_kept_until_its_buttons_are_pressed()
    {
        var f = new RouteFixture(0);
        var w = new Walker(f.H, usePad: true);
        f.Gp.GameFail();
        Assert.True(w.StepUntil(() => f.Gp.failPanel.ActiveSelf, 3f));
        w.Back();
        w.Pause();
        w.Back();
        w.Step(60);
        Assert.True(f.Gp.failPanel.ActiveSelf);
        Assert.False(f.Gp.pausePanel.ActiveSelf);
        Assert.Equal(BuildList.RouteLevels, f.H.Scene.Name);
    }
}

/// <summary>
/// The game from the splash to a parking level and a route and back to the main menu with nothing but Enter, the
/// arrows and Esc: each screen's Enter plays its main choice, the arrows reach the others, Esc goes back, and the
/// walk passes through no screen it did not mean to.
/// </summary>
public class KeyboardWalkTests
{
    [Fact]
    public void Enter_and_the_arrows_reach_parking_level_1_and_route_1_and_esc_leads_back_to_the_main_menu()
    {
        var h = MenuFixtures.Game();
        var w = new Walker(h, usePad: false);
        var passed = new List<string>();
        void Note()
        {
            var name = h.App.Scenes.Active?.Name;
            if (name is not null && (passed.Count == 0 || passed[^1] != name)) passed.Add(name);
        }
        w.AfterStep = Note;
        h.App.Start(0);
        w.Step();
        w.Step(30); // the splash takes keys after its first second
        w.Accept();
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.MainMenu, 3f));
        w.Step(5);

        // Enter all the way to the first parking level.
        foreach (var next in new[] { BuildList.Garage, BuildList.ModeSelection, BuildList.LevelSelection, BuildList.ParkingLevels })
        {
            w.Accept();
            Assert.True(w.StepUntil(() => h.Scene.Name == next, 10f), $"Enter did not lead to {next} (now {h.Scene.Name})");
            w.Step(5);
        }
        Assert.Equal(1, LevelSelection1.LevelNo);
        w.Step(30);
        Assert.True(h.Script<GamePlay>().vehicleButtons.ActiveInHierarchy); // driving

        // Esc pauses; the arrows reach LEVELS, Esc goes back to the modes.
        w.Pause();
        Assert.True(w.StepUntil(() => h.Script<GamePlay>().pausePanel.ActiveInHierarchy, 5f));
        w.Choose("GamePlay.Levels");
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.LevelSelection, 5f));
        w.Step(5);
        w.Back();
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.ModeSelection, 5f));
        w.Step(5);

        // The arrows reach the routes' card; Enter opens their list and plays the first route.
        w.Choose("ModeSelection.Mode2");
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.LevelSelection2, 5f));
        w.Step(5);
        w.Accept();
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.RouteLevels, 10f));
        Assert.Equal(0, LevelSelection2.LevelNo);
        w.Step(30);

        w.Pause();
        Assert.True(w.StepUntil(() => h.Script<BusBay.Game.Route.GamePlayNew>().pausePanel.ActiveInHierarchy, 5f));
        w.Choose("GamePlayNew.GoToLevels");
        Assert.True(w.StepUntil(() => h.Scene.Name == BuildList.LevelSelection2, 5f));
        w.Step(5);
        // Esc, screen by screen, back to the main menu.
        foreach (var back in new[] { BuildList.ModeSelection, BuildList.Garage, BuildList.MainMenu })
        {
            w.Back();
            Assert.True(w.StepUntil(() => h.Scene.Name == back, 5f), $"Esc did not lead back to {back} (now {h.Scene.Name})");
            w.Step(5);
        }

        Assert.Equal(new[]
        {
            BuildList.Splash, BuildList.MainMenu, BuildList.Garage, BuildList.ModeSelection, BuildList.LevelSelection,
            BuildList.ParkingLevels, BuildList.LevelSelection, BuildList.ModeSelection, BuildList.LevelSelection2,
            BuildList.RouteLevels, BuildList.LevelSelection2, BuildList.ModeSelection, BuildList.Garage, BuildList.MainMenu,
        }, passed);
        Assert.False(h.App.QuitRequested);
        Assert.Equal(0, h.App.ScriptErrors);
    }
}
