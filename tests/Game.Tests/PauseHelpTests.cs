/*
 * Covers two places where input and interface meet: the key help on the pause card, and the
 * keyboard focus while driving. Both work on scenes loaded headless, feed taps into the app's
 * input and step a frame before reading the result, since a tap or a new binding shows only once a
 * frame has run.
 */
using BusBay.Engine.Input;
using BusBay.Engine.UI;

namespace BusBay.Game.Tests;

public class PauseHelpTests
{
    [Fact]
    public void The_pause_cards_help_names_the_keys_bound_now()
    {
        var run = new ParkingRun(1);
        var help = run.Harness.Object("KeysHelp").GetComponent<Label>()!;
        run.App.Input.TapAction(GameAction.Pause);
        Assert.True(run.Harness.StepUntil(() => run.GamePlay.pausePanel.ActiveInHierarchy, 5f));
        run.Harness.Step();
        Assert.Equal("W accelerate  ·  S brake  ·  A left  ·  D right  ·  Space handbrake  ·  C camera  ·  H horn  ·  "
            + "R back to the road  ·  M mirrors  ·  Esc pause", help.Text);
        // Rebinding happens with the card already open, so the label has to follow the bindings
        // and not just the state at opening.
        run.App.Input.Bindings.BindKey(GameAction.Accelerate, 0, KeyCodes.I);
        run.App.Input.Bindings.BindKey(GameAction.Horn, 0, 0); // the horn keeps its gamepad button only
        run.Harness.Step();
        Assert.StartsWith("I accelerate  ·  S brake", help.Text);
        Assert.DoesNotContain("horn", help.Text);
    }
}

public class DrivingFocusTests
{
    [Fact]
    public void While_driving_no_button_takes_the_focus_so_the_arrows_and_a_only_drive()
    {
        var parking = new ParkingRun(1);
        parking.Harness.Step(10);
        var route = new RouteFixture(0);
        route.H.Step(10);
        foreach (var h in new[] { parking.Harness, route.H })
        {
            // Collects the names of the focusable buttons, so that a failure tells which ones are
            // open to focus.
            var open = h.Scene.FindComponents<Button>().Where(b => h.App.Ui.CanFocus(h.Scene, b)).Select(b => b.Owner.Name).ToArray();
            Assert.True(open.Length == 0, h.Scene.Name + ": " + string.Join(", ", open));
            h.App.Input.TapKey(Key.Down);
            h.App.Input.TapKey(Key.Enter);
            h.Step();
            Assert.Null(h.App.Ui.Focused);
        }
    }
}
