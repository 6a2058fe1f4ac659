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
        run.App.Input.Bindings.BindKey(GameAction.Accelerate, 0, KeyCodes.I);
        run.App.Input.Bindings.BindKey(GameAction.Horn, 0, 0); // the horn keeps its gamepad button only
        run.Harness.Step();
        Assert.StartsWith("I accelerate  ·  S brake", help.Text);
        Assert.DoesNotContain("horn", help.Text);
    }
}
