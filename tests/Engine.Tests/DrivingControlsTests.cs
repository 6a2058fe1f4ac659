/*
 * Drives a bus through the on-screen controls, from touches, pointer, keys, gamepad, code flags
 * and the assist, and reads the result from the inputs of its VehicleController. The constructor
 * builds a small scene with ground, a bus, six controls and a hidden panel, and the tests then
 * feed input and let the harness run steps. Input is read in the frame and reaches the bus on a
 * physics step, so a check needs at least one step after a change, and more where an input rises
 * gradually. The steering mode is static and outlives a test, so it is reset before and after each
 * one.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Input;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;

namespace BusBay.Engine.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. The static mode needs that: a test in
/// this collection cannot switch it while another is halfway through.
/// </summary>
[Collection("DrivingMode")]
public class DrivingControlsTests : IDisposable
{
    private readonly Harness _h;
    /// <summary>
    /// These three are assigned inside the scene callback, so they hold nothing until the scene has
    /// been built.
    /// </summary>
    private DrivingControls _c = null!;
    private VehicleController _bus = null!;
    private SceneObject _panel = null!;

    /// <summary>
    /// Canvas positions of the control centres. The controls' parent has no offset, so the same
    /// values serve to place the controls and to aim the touches.
    /// </summary>
    private static readonly Vector2 RaceAt = new(1770, 830), BrakeAt = new(1560, 890), HBrakeAt = new(1580, 680);
    /// <summary>
    /// With their sizes of 360 and 180, the wheel spans x 100 to 460 and the left button x 70 to
    /// 250, so they share screen space. Only the current mode decides which of them can take a
    /// touch.
    /// </summary>
    private static readonly Vector2 WheelAt = new(280, 800), LeftAt = new(160, 890), RightAt = new(400, 890);

    public DrivingControlsTests()
    {
        // xUnit makes a new instance for each test, so this runs before every one and undoes a
        // mode left by another class.
        DrivingControls.ResetMode();
        var app = new App(SavedSettings.InMemory());
        // An exception in a component then fails the test instead of passing unnoticed.
        app.RethrowScriptErrors = true;
        app.Scenes.Add("Controls", s =>
        {
            var g = s.CreateObject("Ground");
            g.IsStatic = true;
            // The box is 1 m thick with its centre at -0.5, which puts the top of the ground at y
            // = 0.
            g.AddComponent(new BoxCollider { Center = new Vector3(0, -0.5f, 0), Size = new Vector3(400, 1, 400) });
            var bus = s.CreateObject("Bus");
            bus.AddComponent<RigidBody>();
            _bus = bus.AddComponent<VehicleController>();

            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            var root = canvas.CreateChild("VehicleButtons");
            _c = root.AddComponent(new DrivingControls { Vehicle = _bus });
            DrivingButton Control(string name, DrivingInput input, Vector2 at, float size)
            {
                // The image needs BlocksPointer so that the control can be hit, and the rectangle
                // sets the area in which a touch counts.
                var o = root.CreateChild(name, new Vector3(at, 0f));
                o.AddComponent(new UiRect { Size = new Vector2(size, size) });
                o.AddComponent(new Image { BlocksPointer = true });
                return o.AddComponent(new DrivingButton { Input = input });
            }
            // The component only knows the controls assigned here; creating the child objects is
            // not enough to connect them.
            _c.Accelerator = Control("Accelerator", DrivingInput.Accelerator, RaceAt, 150);
            _c.Brake = Control("Brake", DrivingInput.Brake, BrakeAt, 150);
            _c.Handbrake = Control("Handbrake", DrivingInput.Handbrake, HBrakeAt, 120);
            _c.SteeringWheel = Control("SteeringWheel", DrivingInput.SteeringWheel, WheelAt, 360);
            _c.SteerLeft = Control("SteerLeft", DrivingInput.SteerLeft, LeftAt, 180);
            _c.SteerRight = Control("SteerRight", DrivingInput.SteerRight, RightAt, 180);
            // A panel drawn over the pedals, hidden until a test shows it.
            _panel = canvas.CreateChild("Panel", new Vector3(1700, 850, 0));
            // Centred on (1700, 850), this spans x 1400 to 2000 and y 600 to 1100, which covers
            // the accelerator, the brake and the handbrake. Being created after them, it is drawn
            // on top.
            _panel.AddComponent(new UiRect { Size = new Vector2(600, 500) });
            _panel.AddComponent(new Image { BlocksPointer = true });
            _panel.SetActive(false);
        });
        _h = new Harness(app, 0.02f);
        _h.Load("Controls");
    }

    public void Dispose() => DrivingControls.ResetMode();

    private InputState In => _h.App.Input;

    /// <summary>
    /// The wheel is the fallback arm, so an input added to the enum without an arm here would
    /// silently get the wheel.
    /// </summary>
    private DrivingButton Button(DrivingInput input) => input switch
    {
        DrivingInput.Accelerator => _c.Accelerator!,
        DrivingInput.Brake => _c.Brake!,
        DrivingInput.Handbrake => _c.Handbrake!,
        DrivingInput.SteerLeft => _c.SteerLeft!,
        DrivingInput.SteerRight => _c.SteerRight!,
        _ => _c.SteeringWheel!,
    };

    /// <summary>
    /// Brings each input to a scale on which 1 means full, so one theory can serve them all. The
    /// left button is negated because full left is a steer of -1; the handbrake has only 0 and 1.
    /// </summary>
    private float Read(DrivingInput input) => input switch
    {
        DrivingInput.Accelerator => _bus.Throttle,
        DrivingInput.Brake => _bus.BrakeInput,
        DrivingInput.Handbrake => _bus.Handbrake ? 1f : 0f,
        DrivingInput.SteerLeft => -_bus.Steer,
        _ => _bus.Steer,
    };

    private static Vector2 At(DrivingInput input) => input switch
    {
        DrivingInput.Accelerator => RaceAt,
        DrivingInput.Brake => BrakeAt,
        DrivingInput.Handbrake => HBrakeAt,
        DrivingInput.SteerLeft => LeftAt,
        DrivingInput.SteerRight => RightAt,
        _ => WheelAt,
    };

    [Fact]
    public void A_brake_held_from_code_stops_the_bus_and_holds_it_there_while_a_held_finger_backs_it_up()
    {
        // The assist is only a means to get the bus moving. It is cleared before the brake is
        // tried, so that no throttle works against it.
        _c.Assist.Active = true;
        _c.Assist.Throttle = 1f;
        _h.Seconds(3f);
        _c.Assist.Clear();
        Assert.True(_bus.Speed > 3f);

        // The flag is set while the bus rolls, so the brake press begins in motion. Such a press
        // may stop the bus but must not turn into reverse, however long it lasts.
        _c.Brake!.Held = true;
        _h.Seconds(6f);
        Assert.Equal(0f, _bus.Speed, 3);
        var stoppedAt = _bus.Transform.Position;
        _h.Seconds(3f);
        Assert.Equal(0f, _bus.Speed, 3);
        Assert.True(Vector3.Distance(stoppedAt, _bus.Transform.Position) < 0.01f, "the bus holds where it stopped");

        // Let go, and a finger pressing the pedal afresh at a standstill backs the bus up as usual.
        _h.Click(BrakeAt);
        // The click has cleared the flag, and this wait lets the pedal come up. Without a gap the
        // next press would continue the old one, and reverse needs a press that begins at a
        // standstill.
        _h.Seconds(0.3f);
        Assert.Equal(0f, _bus.Speed, 3);
        In.SetPointer(_h.App.Ui.ToScreen(BrakeAt), true);
        _h.Seconds(2f);
        Assert.True(_bus.Speed < -0.5f, "a held pedal reverses after a stop");
        In.SetPointer(_h.App.Ui.ToScreen(BrakeAt), false);
    }

    [Theory]
    [InlineData(DrivingInput.Accelerator)]
    [InlineData(DrivingInput.Brake)]
    [InlineData(DrivingInput.Handbrake)]
    [InlineData(DrivingInput.SteerLeft)]
    [InlineData(DrivingInput.SteerRight)]
    public void A_held_flag_brings_its_input_to_full_until_a_release_on_the_control_clears_it(DrivingInput input)
    {
        // The default mode hides the two steering buttons, so those cases need the button mode.
        // The step after it lets the change take effect.
        DrivingControls.SetMobileControllerMode(MobileControllerMode.TouchButtons);
        _h.Step();
        var b = Button(input);
        b.Held = true;
        _h.Step();
        // The handbrake is exempt because it is on or off and reads 1 from the first step.
        Assert.True(Read(input) < 1f || input == DrivingInput.Handbrake, "the input rises over a short time");
        _h.Seconds(0.6f);
        Assert.Equal(1f, Read(input));
        // Checked a second time after a long wait, to show that the input neither fades nor times
        // out while the flag stays set.
        _h.Seconds(3f);
        Assert.Equal(1f, Read(input));
        Assert.True(b.Held);

        // A tap elsewhere changes nothing; a release on the control clears the flag.
        _h.Click(new Vector2(960, 300));
        Assert.True(b.Held);
        _h.Click(At(input));
        Assert.False(b.Held);
        _h.Seconds(1f);
        Assert.Equal(0f, Read(input));
    }

    [Fact]
    public void Several_fingers_hold_several_controls_and_each_lets_go_on_its_own()
    {
        // The first argument tells the fingers apart. Each control follows its own finger, so the
        // calls below must repeat the same numbers for the same fingers.
        In.SetTouches(new Touch(1, RaceAt, Vector2.Zero, TouchPhase.Began), new Touch(2, HBrakeAt, Vector2.Zero, TouchPhase.Began));
        _h.Seconds(0.5f);
        Assert.True(_c.Accelerator!.Held && _c.Handbrake!.Held);
        Assert.Equal(1f, _bus.Throttle);
        Assert.True(_bus.Handbrake);
        Assert.True(_c.Accelerator.LooksPressed);

        In.SetTouches(new Touch(1, RaceAt, Vector2.Zero, TouchPhase.Stationary), new Touch(2, HBrakeAt, Vector2.Zero, TouchPhase.Ended));
        _h.Seconds(0.5f);
        Assert.True(_c.Accelerator.Held);
        Assert.False(_c.Handbrake.Held);
        Assert.False(_bus.Handbrake);

        // A finger sliding off the pedal lets it go; one lifted without a word (the host lost it) does too.
        In.SetTouches(new Touch(1, new Vector2(960, 400), Vector2.Zero, TouchPhase.Moved));
        _h.Step();
        Assert.False(_c.Accelerator.Held);
        In.SetTouches(new Touch(3, BrakeAt, Vector2.Zero, TouchPhase.Began));
        _h.Step();
        Assert.True(_c.Brake!.Held);
        // No Ended phase is ever sent here. The button has to notice that its finger is missing
        // from the list.
        In.ClearTouches();
        _h.Step();
        Assert.False(_c.Brake.Held);
    }

    [Fact]
    public void The_wheel_turns_with_a_drag_round_it_up_to_full_lock_and_springs_back()
    {
        // Guards the starting point: the rest of the test only makes sense if a reset gives the
        // wheel mode.
        Assert.Equal(MobileControllerMode.SteeringWheel, DrivingControls.Mode);
        _h.Step();
        Assert.True(_c.SteeringWheel!.Owner.ActiveInHierarchy);
        Assert.False(_c.SteerLeft!.Owner.ActiveInHierarchy || _c.SteerRight!.Owner.ActiveInHierarchy);

        // Grab the rim on the right and drag it a quarter turn clockwise, down to the bottom.
        float r = 150f;
        In.SetTouches(new Touch(1, WheelAt + new Vector2(r, 0), Vector2.Zero, TouchPhase.Began));
        _h.Step();
        // Nine moves of 10 degrees make the 90 checked below. Canvas y grows downwards, so a
        // rising angle with cosine and sine goes clockwise as seen by the player: at 90 degrees
        // the finger is 150 below the centre.
        for (int i = 1; i <= 9; i++)
        {
            float a = i * 10f * MathX.Deg2Rad;
            In.SetTouches(new Touch(1, WheelAt + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, Vector2.Zero, TouchPhase.Moved));
            _h.Step();
        }
        Assert.Equal(90f, _c.WheelAngle, 1f);
        // Touches are read in the frame; the bus takes them on its next physics step.
        _h.Step();
        // Steer is the share of full lock, not an angle, so 90 degrees gives 90 divided by
        // WheelMaxAngle.
        Assert.Equal(90f / _c.WheelMaxAngle, _bus.Steer, 2);
        Assert.Equal(90f, MathX.ToEuler(_c.SteeringWheel.Transform.LocalRotation).Z, 1f);

        // Keep going round: the wheel stops at full lock.
        for (int i = 10; i <= 60; i++)
        {
            float a = i * 10f * MathX.Deg2Rad;
            In.SetTouches(new Touch(1, WheelAt + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, Vector2.Zero, TouchPhase.Moved));
            _h.Step();
        }
        Assert.Equal(_c.WheelMaxAngle, _c.WheelAngle);
        Assert.Equal(1f, _bus.Steer);

        // The finger is lifted at the point where the drag began, not where it last was. That jump
        // must not matter: the wheel still runs back to exactly zero.
        In.SetTouches(new Touch(1, WheelAt + new Vector2(r, 0), Vector2.Zero, TouchPhase.Ended));
        _h.Seconds(1f);
        Assert.Equal(0f, _c.WheelAngle);
        Assert.Equal(0f, _bus.Steer);
    }

    [Fact]
    public void Touch_mode_shows_the_buttons_and_ignores_the_hidden_wheel()
    {
        DrivingControls.SetMobileControllerMode(MobileControllerMode.TouchButtons);
        _h.Step();
        Assert.False(_c.SteeringWheel!.Owner.ActiveInHierarchy);
        Assert.True(_c.SteerLeft!.Owner.ActiveInHierarchy && _c.SteerRight!.Owner.ActiveInHierarchy);
        // Set from code, since a hidden wheel cannot be dragged. The steer must stay 0, or a value
        // left on the wheel would pull the bus aside after a change of mode.
        _c.WheelSteer = 1f;
        _h.Step();
        Assert.Equal(0f, _bus.Steer);

        In.SetTouches(new Touch(4, LeftAt, Vector2.Zero, TouchPhase.Began));
        // Two steps, because the touch read in the first may reach the bus only in the second. The
        // small range then shows that the button eases in, while the sign shows left is negative.
        _h.Step(2);
        Assert.InRange(_bus.Steer, -0.2f, -0.01f);
        _h.Seconds(0.6f);
        Assert.Equal(-1f, _bus.Steer);
        In.SetTouches(new Touch(4, LeftAt, Vector2.Zero, TouchPhase.Ended));
        _h.Seconds(0.4f);
        Assert.Equal(0f, _bus.Steer);
    }

    [Theory]
    [InlineData(MobileControllerMode.SteeringWheel)]
    [InlineData(MobileControllerMode.TouchButtons)]
    public void Keys_and_gamepad_drive_in_both_modes(MobileControllerMode mode)
    {
        DrivingControls.SetMobileControllerMode(mode);
        In.SetAction(GameAction.Accelerate, true);
        In.SetAction(GameAction.SteerRight, true);
        // The handbrake is held together with the throttle so that the bus stays put, and the
        // steering rates below are measured standing still.
        In.SetAction(GameAction.Handbrake, true);
        _h.Step();
        Assert.Equal(1f, _bus.Throttle);
        Assert.True(_bus.Handbrake);
        Assert.InRange(_bus.Steer, 0.01f, 0.2f);
        // The key winds the wheel on: about a second to a full lock standing still.
        _h.Seconds(0.5f);
        Assert.InRange(_bus.Steer, 0.4f, 0.6f);
        _h.Seconds(0.55f);
        Assert.Equal(1f, _bus.Steer);
        In.SetAction(GameAction.Accelerate, false);
        In.SetAction(GameAction.SteerRight, false);
        In.SetAction(GameAction.Handbrake, false);
        In.SetAction(GameAction.Brake, true);
        In.SetAction(GameAction.SteerLeft, true);
        // The steer has to cross from 1 to -1, twice the way from the middle to full lock.
        _h.Seconds(1.8f);
        Assert.Equal(0f, _bus.Throttle);
        Assert.Equal(1f, _bus.BrakeInput);
        Assert.Equal(-1f, _bus.Steer);
        In.SetAction(GameAction.Brake, false);
        In.SetAction(GameAction.SteerLeft, false);
        // Let go, it comes back to the middle at a rate of its own.
        _h.Seconds(0.3f);
        // After 0.3 s between 0.25 and 0.7 of the lock must be gone; 0.6 s later the rest must be
        // too.
        Assert.InRange(_bus.Steer, -0.75f, -0.3f);
        _h.Seconds(0.6f);
        Assert.Equal(0f, _bus.Steer);

        // Stick and trigger values are analogue already, so they arrive unchanged after one step,
        // unlike the steering keys, which wind on.
        In.GamepadThrottle = 0.6f;
        In.GamepadSteer = -0.4f;
        In.GamepadHandbrake = true;
        _h.Step();
        Assert.Equal(0.6f, _bus.Throttle, 3);
        Assert.Equal(-0.4f, _bus.Steer, 3);
        Assert.True(_bus.Handbrake);
    }

    [Fact]
    public void The_assist_drives_through_the_controls_and_only_while_they_are_shown()
    {
        _c.Assist.Active = true;
        _c.Assist.Throttle = 0.8f;
        _c.Assist.Steer = 0.5f;
        _h.Step();
        Assert.Equal(0.8f, _bus.Throttle, 3);
        Assert.Equal(0.5f, _bus.Steer, 3);
        _h.Seconds(1f);
        Assert.True(_bus.Speed > 1f);

        _c.Owner.SetActive(false);
        // Read without a step in between: hiding the controls must zero the inputs at once, as the
        // bus would otherwise keep its last throttle with nothing left to change it.
        Assert.Equal(0f, _bus.Throttle);
        Assert.Equal(0f, _bus.Steer);
        In.SetAction(GameAction.Accelerate, true);
        _h.Step();
        Assert.Equal(0f, _bus.Throttle);
        // Released before the controls come back, so that a throttle seen at the end could only
        // come from the assist.
        In.SetAction(GameAction.Accelerate, false);

        _c.Owner.SetActive(true);
        _c.Assist.Clear();
        _h.Step();
        Assert.Equal(0f, _bus.Throttle);
    }

    [Fact]
    public void A_panel_over_the_controls_takes_the_touch()
    {
        // Shown before the touch begins, because the question is who gets a new touch and not what
        // happens to one already held.
        _panel.SetActive(true);
        In.SetTouches(new Touch(1, RaceAt, Vector2.Zero, TouchPhase.Began));
        _h.Seconds(0.3f);
        Assert.False(_c.Accelerator!.Held);
        Assert.Equal(0f, _bus.Throttle);
    }

    [Fact]
    public void Hiding_the_controls_lets_go_of_fingers_but_keeps_flags_set_from_code()
    {
        _c.Brake!.Held = true;
        In.SetTouches(new Touch(1, RaceAt, Vector2.Zero, TouchPhase.Began));
        _h.Step();
        Assert.True(_c.Accelerator!.Held);
        _c.Owner.SetActive(false);
        // The finger is lifted while the controls are hidden, so the button gets no release to
        // react to. Hiding itself has to drop the hold, or the accelerator would be stuck down on
        // return.
        In.ClearTouches();
        _h.Step();
        _c.Owner.SetActive(true);
        _h.Seconds(0.6f);
        Assert.False(_c.Accelerator.Held);
        Assert.True(_c.Brake.Held);
        // The code flag outlasts the hiding, and 0.6 s is enough for the brake to rise to full
        // again.
        Assert.Equal(1f, _bus.BrakeInput);
    }

    [Fact]
    public void With_no_vehicle_set_the_controls_drive_the_active_bus_tagged_Player()
    {
        _c.Vehicle = null;
        _bus.Owner.Tag = "Player";
        In.SetAction(GameAction.Accelerate, true);
        _h.Step();
        // The bus that was found is also stored in Vehicle, so the field is filled after the first
        // step.
        Assert.Same(_bus, _c.Vehicle);
        Assert.Equal(1f, _bus.Throttle);
        In.SetAction(GameAction.Accelerate, false);
    }
}
