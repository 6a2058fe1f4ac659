/*
 * Checks how BindingFeeder turns raw key, pad and mouse state into what the game reads from
 * InputState: actions, throttle and steering, menu keys and mouse axes. The key and pad tests set
 * the test devices and call Frame, which feeds them in and then steps the harness once; the
 * asserts read the input after that step. Presses and repeats depend on the frames before, so the
 * order of calls within a test matters. xUnit builds a new instance for each case, so devices and
 * bindings start fresh.
 */
using BusBay.Engine.Input;
using BusBay.Engine.Testing;

namespace BusBay.Engine.Tests;

public class BindingFeederTests
{
    private readonly Harness _h = TestWorld.Run(_ => { }, 1f / 60f);
    private InputState _in => _h.App.Input;
    private readonly BindingFeeder _feeder = new();
    private readonly StandInKeyboard _keys = new();
    private readonly StandInGamepad _pad = new() { Connected = true };

    /// <summary>
    /// The feed has to come before the step, and both use 1/60 s so that repeat timing matches the
    /// frames counted in the tests.
    /// </summary>
    private void Frame(bool blocked = false)
    {
        _feeder.Feed(_in, _keys, _pad, blocked, 1f / 60f);
        _h.Step();
    }

    [Fact]
    public void Actions_follow_the_bound_keys_and_a_rebound_key_stops_answering()
    {
        _keys.Hold(KeyCodes.W);
        Frame();
        Assert.True(_in.ActionHeld(GameAction.Accelerate));
        Assert.True(_in.ActionPressed(GameAction.Accelerate));
        Assert.Equal(KeyCodes.W, _in.KeyCodePressed);
        // W is still down, but a press lasts one frame: both the action's press and the raw key
        // code are gone on the second.
        Frame();
        Assert.False(_in.ActionPressed(GameAction.Accelerate));
        Assert.Equal(0, _in.KeyCodePressed);

        // W stays down on the keyboard after this, so the action can only let go because its
        // binding changed.
        _in.Bindings.BindKey(GameAction.Accelerate, 0, KeyCodes.I);
        Frame();
        Assert.False(_in.ActionHeld(GameAction.Accelerate));
        _keys.Hold(KeyCodes.I);
        Frame();
        Assert.True(_in.ActionHeld(GameAction.Accelerate));
        Frame(blocked: true);
        Assert.False(_in.ActionHeld(GameAction.Accelerate));
    }

    [Fact]
    public void A_gamepad_unplugged_mid_drive_lets_go_and_one_plugged_in_is_read_at_once()
    {
        _pad.Connected = false;
        // The controls are pushed while the pad is unplugged, to show that their values are not
        // read until it connects.
        _pad.Set(PadControl.RightTrigger, 0.8f).Set(PadControl.LeftStickRight, 1f).Set(PadControl.Y, 1f);
        Frame();
        Assert.False(_in.GamepadConnected);
        Assert.Equal(0f, _in.GamepadThrottle);

        _pad.Connected = true; // plugged in during play
        Frame();
        Assert.True(_in.GamepadConnected);
        Assert.Equal(0.8f, _in.GamepadThrottle, 3);
        Assert.Equal(1f, _in.GamepadSteer, 3);
        Assert.True(_in.ActionHeld(GameAction.Camera));
        Assert.Equal(PadControl.Y, _in.PadPressed);

        _pad.Connected = false; // pulled out with the trigger and stick still pushed
        Frame();
        Assert.False(_in.GamepadConnected);
        Assert.Equal(0f, _in.GamepadThrottle);
        Assert.Equal(0f, _in.GamepadSteer);
        Assert.False(_in.ActionHeld(GameAction.Camera));
    }

    /// <summary>
    /// The expected values follow two steps. The dead zone is cut off and the rest stretched:
    /// (0.575 - 0.15) / (1 - 0.15) = 0.5. The result is then raised to 1 / feel: 0.5 at feel 2
    /// gives 0.7071, and at feel 0.5 gives 0.25. A full push stays 1 at any feel.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 0.15f, 1f, 0f)]      // inside the dead zone
    [InlineData(0.575f, 0.15f, 1f, 0.5f)]   // the rest of the travel spread over 0..1
    [InlineData(1f, 0.15f, 0.5f, 1f)]       // a full push is a full lock at any feel
    [InlineData(0.5f, 0f, 2f, 0.7071f)]     // a livelier feel turns harder for a half push
    [InlineData(0.5f, 0f, 0.5f, 0.25f)]     // a softer one less
    [InlineData(0.3f, 0.4f, 1f, 0f)]
    public void The_dead_zone_and_the_steering_feel_shape_the_stick(float push, float deadZone, float feel, float steer)
    {
        _in.Bindings.DeadZone = deadZone;
        _in.Bindings.PadSteer = feel;
        _pad.Set(PadControl.LeftStickLeft, push);
        Frame();
        Assert.Equal(-steer, _in.GamepadSteer, 3);
    }

    /// <summary>
    /// A small resting value counts as zero, too large a one is capped at 1, and NaN becomes zero
    /// instead of reaching the throttle.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_trigger_reads_nothing_at_rest_and_at_most_full(float raw, float throttle)
    {
        _pad.Set(PadControl.RightTrigger, raw);
        Frame();
        Assert.Equal(throttle, _in.GamepadThrottle, 3);
    }

    [Fact]
    public void The_pad_moves_the_focus_presses_and_goes_back_as_the_menu_keys_do()
    {
        _pad.Set(PadControl.DpadDown, 1f);
        Frame();
        Assert.True(_in.KeyPressed(Key.Down));
        Frame();
        Assert.False(_in.KeyPressed(Key.Down));
        // Held, it steps on after a pause, then steadily.
        int steps = 0;
        // One further second of holding. The range leaves some play for where the repeats fall
        // among the frames.
        for (int i = 0; i < 60; i++) { Frame(); if (_in.KeyPressed(Key.Down)) steps++; }
        Assert.InRange(steps, 5, 7);
        _pad.Set(PadControl.DpadDown, 0f).Set(PadControl.LeftStickUp, 0.9f);
        Frame();
        Assert.True(_in.KeyPressed(Key.Up));
        // Lets the stick go first, so that A is the only control pushed in the next frame.
        _pad.Release();
        _pad.Set(PadControl.A, 1f);
        Frame();
        Assert.True(_in.KeyPressed(Key.Enter));
        _pad.Set(PadControl.A, 0f).Set(PadControl.B, 1f);
        Frame();
        Assert.True(_in.KeyPressed(Key.Escape));
        Assert.False(_in.KeyPressed(Key.Enter));
    }

    [Fact]
    public void The_mouse_look_follows_the_sensitivity_and_invert()
    {
        // FeedMouse is static and its axes can be read without a step. A move of 10 gives 1 at
        // sensitivity 1, with Y turned round; sensitivity 2 doubles both and invert makes Y
        // positive.
        BindingFeeder.FeedMouse(_in, new System.Numerics.Vector2(10f, 10f), 0f);
        Assert.Equal(1f, _in.Axis("Mouse X"), 3);
        Assert.Equal(-1f, _in.Axis("Mouse Y"), 3);
        _in.Bindings.MouseSensitivity = 2f;
        _in.Bindings.MouseInvert = true;
        BindingFeeder.FeedMouse(_in, new System.Numerics.Vector2(10f, 10f), 0f);
        Assert.Equal(2f, _in.Axis("Mouse X"), 3);
        Assert.Equal(2f, _in.Axis("Mouse Y"), 3);
    }
}
