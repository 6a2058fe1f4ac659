/*
 * Pins down how keys and gamepad controls change hands in InputBindings. A test typically builds a
 * fresh set of defaults, asks for a change through BindKey or BindPad, then compares the outcome,
 * the message and the slots themselves. The rules checked are that a control serves one action at
 * a time, that an action keeps at least one control, and that a refused request changes nothing.
 * The expectations lean on the defaults (Horn on H and X, Accelerate on W, Up and the right
 * trigger, Handbrake on A), so changing a default means changing them too.
 */
using BusBay.Engine.Input;
using BusBay.Engine.Testing;

namespace BusBay.Engine.Tests;

public class BindingTests
{
    [Fact]
    public void A_free_key_is_bound_and_the_old_one_let_go()
    {
        var b = new InputBindings();
        // J has no owner by default, so nothing has to be given back and the outcome is Bound
        // rather than Swapped.
        var r = b.BindKey(GameAction.Horn, 0, KeyCodes.J);
        Assert.Equal(BindOutcome.Bound, r.Outcome);
        Assert.Equal(KeyCodes.J, b.Key(GameAction.Horn, 0));
        Assert.Null(b.ActionOfKey(KeyCodes.H, out _));
    }

    [Fact]
    public void A_key_in_use_is_swapped_and_the_other_action_is_named_with_what_it_now_has()
    {
        var b = new InputBindings();
        // Read before the change, because the test asks only that a swap raises the version, not
        // by how much.
        int v = b.Version;
        // W belongs to Accelerate; Horn's H goes to Accelerate in its place.
        var r = b.BindKey(GameAction.Horn, 0, KeyCodes.W);
        Assert.Equal(BindOutcome.Swapped, r.Outcome);
        Assert.Equal(GameAction.Accelerate, r.Other);
        Assert.Equal("W moved here from Accelerate, which now has H.", r.Message);
        Assert.Equal(KeyCodes.W, b.Key(GameAction.Horn, 0));
        Assert.Equal(KeyCodes.H, b.Key(GameAction.Accelerate, 0));
        Assert.True(b.Version > v);
    }

    [Fact]
    public void Taking_an_actions_only_key_into_an_empty_slot_is_refused_and_nothing_changes()
    {
        var b = new InputBindings();
        // Takes away the pad control first. With another control left to Pause, losing Esc would
        // not strand it and the refusal would not be reached.
        b.BindPad(GameAction.Pause, PadControl.None);
        // Esc is all Pause has now; the Horn's empty second slot has nothing to give back.
        var r = b.BindKey(GameAction.Horn, 1, KeyCodes.Escape);
        Assert.Equal(BindOutcome.Refused, r.Outcome);
        Assert.Equal(GameAction.Pause, r.Other);
        Assert.Equal("Esc is the only control for Pause: give Pause another first.", r.Message);
        Assert.Equal(KeyCodes.Escape, b.Key(GameAction.Pause, 0));
        // A key code of 0 stands for an empty slot, so this shows the refused key was not written.
        Assert.Equal(0, b.Key(GameAction.Horn, 1));
    }

    [Fact]
    public void A_key_taken_into_an_empty_slot_is_moved_when_the_other_action_keeps_a_control()
    {
        var b = new InputBindings();
        // Horn's second slot is empty, so there is no key to hand back and Accelerate's second
        // slot ends up empty. The outcome is still Swapped; only the message tells the two cases
        // apart.
        var r = b.BindKey(GameAction.Horn, 1, KeyCodes.Up); // Accelerate keeps W and its trigger
        Assert.Equal(BindOutcome.Swapped, r.Outcome);
        Assert.Equal("Up moved here from Accelerate, which keeps W.", r.Message);
        Assert.Equal(0, b.Key(GameAction.Accelerate, 1));
    }

    [Theory]
    [InlineData(KeyCodes.F11, "F11 is kept for fullscreen.")]
    [InlineData(KeyCodes.F12, "F12 is kept for screenshots.")]
    [InlineData(999, "That key cannot be used.")]
    [InlineData(-5, "That key cannot be used.")]
    public void Keys_the_game_keeps_and_unknown_codes_are_refused(int code, string message)
    {
        var b = new InputBindings();
        var r = b.BindKey(GameAction.Camera, 1, code);
        Assert.Equal(BindOutcome.Refused, r.Outcome);
        Assert.Equal(message, r.Message);
        // The outcome alone would not show a slot written before the refusal, so the whole set is
        // compared with the defaults.
        Assert.True(b.AreDefaults());
    }

    [Fact]
    public void The_two_slots_of_one_action_trade_places()
    {
        var b = new InputBindings();
        // Up is already Accelerate's own second key. No other action loses anything, so the
        // outcome is Bound, and W moves to slot 1 instead of being dropped.
        var r = b.BindKey(GameAction.Accelerate, 0, KeyCodes.Up);
        Assert.Equal(BindOutcome.Bound, r.Outcome);
        Assert.Equal(KeyCodes.Up, b.Key(GameAction.Accelerate, 0));
        Assert.Equal(KeyCodes.W, b.Key(GameAction.Accelerate, 1));
    }

    [Fact]
    public void Clearing_the_last_control_of_an_action_is_refused()
    {
        var b = new InputBindings();
        // Clearing the pad control is allowed because H remains. That leaves H as the last
        // control, so clearing it with code 0 must fail.
        Assert.Equal(BindOutcome.Bound, b.BindPad(GameAction.Horn, PadControl.None).Outcome);
        var r = b.BindKey(GameAction.Horn, 0, 0);
        Assert.Equal(BindOutcome.Refused, r.Outcome);
        Assert.Equal(KeyCodes.H, b.Key(GameAction.Horn, 0));
    }

    [Fact]
    public void A_gamepad_control_in_use_is_swapped()
    {
        var b = new InputBindings();
        // Horn gives its own X in exchange, so Handbrake is never left without a pad control.
        var r = b.BindPad(GameAction.Horn, PadControl.A);
        Assert.Equal(BindOutcome.Swapped, r.Outcome);
        Assert.Equal("A moved here from Handbrake, which now has X.", r.Message);
        Assert.Equal(PadControl.X, b.Pad(GameAction.Handbrake));
    }

    [Fact]
    public void Reset_brings_back_every_default()
    {
        var b = new InputBindings();
        // Four kinds of state are changed: a key, a pad control, the dead zone and the mouse
        // setting. Binding W to Horn also alters Accelerate, which is why its description is
        // checked after the reset.
        b.BindKey(GameAction.Horn, 0, KeyCodes.W);
        b.BindPad(GameAction.Camera, PadControl.B);
        b.DeadZone = 0.3f;
        b.MouseInvert = true;
        Assert.False(b.AreDefaults());
        b.ResetToDefaults();
        Assert.True(b.AreDefaults());
        Assert.Equal(InputBindings.DefaultDeadZone, b.DeadZone);
        Assert.False(b.MouseInvert);
        Assert.Equal("W / Up  ·  Right trigger", b.Describe(GameAction.Accelerate));
    }

    [Fact]
    public void Every_action_has_a_default_key_and_no_key_or_pad_control_is_bound_twice()
    {
        var b = new InputBindings();
        var keys = new HashSet<int>();
        var pads = new HashSet<PadControl>();
        for (int a = 0; a < InputBindings.ActionCount; a++)
        {
            Assert.NotEqual(0, b.Key((GameAction)a, 0));
            // HashSet.Add returns false for a value already present, so a repeated control fails
            // at once. Empty slots are skipped, since many actions may share 0 or None.
            for (int s = 0; s < InputBindings.KeySlots; s++)
                if (b.Key((GameAction)a, s) != 0) Assert.True(keys.Add(b.Key((GameAction)a, s)));
            if (b.Pad((GameAction)a) != PadControl.None) Assert.True(pads.Add(b.Pad((GameAction)a)));
        }
    }
}
