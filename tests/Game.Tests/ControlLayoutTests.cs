/*
 * Loads a small level around ControlLayout and checks which anchors the controls land on and which
 * driving mode results. Load takes a settings store and a starting mode, builds the HUD and a
 * probe, and runs the first frame, in which the probe applies the layout. The tests then compare
 * world positions with the anchors listed by Pairs. The mode is static state in DrivingControls
 * that outlives a level, so it is reset before each load and after each test.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Content;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>Placing the driving controls by the stored side and type, and the in-level switch of the type.</summary>
public class ControlLayoutTests : IDisposable
{
    /// <summary>A level controller reduced to its layout: it applies it before its first frame, as both level controllers do.</summary>
    private sealed class LayoutProbe : ControlLayout
    {
        /// <summary>
        /// One call covers both settings: the tests expect it to place the controls by the stored
        /// side and to set the mode by the stored type.
        /// </summary>
        protected override void OnFirstFrame() => SetControlSide();
    }

    private sealed record Level(Harness H, DrivingHud Hud, LayoutProbe Layout);

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so a mode set by
    /// one case does not reach the next.
    /// </summary>
    public void Dispose() => DrivingControls.ResetMode();

    /// <summary>
    /// The starting mode is set before the level exists, so a caller can tell a mode chosen by the
    /// layout from one left alone.
    /// </summary>
    private static Level Load(SavedSettings store, MobileControllerMode before)
    {
        DrivingControls.ResetMode();
        DrivingControls.SetMobileControllerMode(before);
        var app = new App(store);
        // An exception in a script then fails the test instead of only being recorded.
        app.RethrowScriptErrors = true;
        DrivingHud? hud = null;
        LayoutProbe? layout = null;
        // The builder runs when the scene is loaded, so hud and layout are null until h.Load below
        // has returned.
        app.Scenes.Add("Level", s =>
        {
            var canvas = UiKit.Canvas(s);
            hud = DrivingHud.Build(canvas);
            layout = s.CreateObject("GamePlay").AddComponent<LayoutProbe>();
            hud.Wire(layout);
        });
        var h = new Harness(app);
        h.Load("Level");
        return new Level(h, hud!, layout!);
    }

    /// <summary>
    /// Race must stay first, as the ControlChange test replaces entry 0 of the positions after
    /// moving it. The LD anchors belong to the Left button and the RD anchors to the Right one.
    /// </summary>
    private static (SceneObject Control, SceneObject LeftAnchor, SceneObject RightAnchor)[] Pairs(DrivingHud hud) =>
    [
        (hud.Race, hud.RaceLeftSide, hud.RaceRightSide),
        (hud.Brake, hud.BrakeLeftSide, hud.BrakeRightSide),
        (hud.HBrake, hud.HBrakeLeftSide, hud.HBrakeRightSide),
        (hud.Steering, hud.SteeringLeftSide, hud.SteeringRightSide),
        (hud.Left, hud.LDLeftSide, hud.LDRightSide),
        (hud.Right, hud.RDLeftSide, hud.RDRightSide),
    ];

    /// <summary>
    /// Vector3 is a value type, so the array is a snapshot that later moves do not alter.
    /// </summary>
    private static Vector3[] Positions(DrivingHud hud) => Pairs(hud).Select(p => p.Control.Transform.Position).ToArray();

    /// <param name="side">"ControlSide" stored, or null for a fresh install.</param>
    /// <param name="control">"Control" stored, or null for a fresh install.</param>
    [Theory]
    [InlineData(null, null, MobileControllerMode.TouchButtons, false, MobileControllerMode.SteeringWheel)]
    [InlineData(1, 0, MobileControllerMode.TouchButtons, true, MobileControllerMode.SteeringWheel)]
    [InlineData(0, 0, MobileControllerMode.TouchButtons, false, MobileControllerMode.SteeringWheel)]
    [InlineData(2, 0, MobileControllerMode.TouchButtons, false, MobileControllerMode.SteeringWheel)]
    [InlineData(-1, 0, MobileControllerMode.TouchButtons, false, MobileControllerMode.SteeringWheel)]
    [InlineData(0, 1, MobileControllerMode.SteeringWheel, false, MobileControllerMode.TouchButtons)]
    [InlineData(1, 1, MobileControllerMode.SteeringWheel, true, MobileControllerMode.TouchButtons)]
    [InlineData(1, 2, MobileControllerMode.TouchButtons, true, null)]
    [InlineData(0, 2, MobileControllerMode.SteeringWheel, false, null)]
    [InlineData(0, 5, MobileControllerMode.TouchButtons, false, null)]
    public void The_stored_side_places_the_controls_and_the_stored_type_sets_the_mode(
        int? side, int? control, MobileControllerMode before, bool atLeftSide, MobileControllerMode? mode)
    {
        var store = SavedSettings.InMemory();
        // A null leaves the key out of the store altogether, which is different from storing 0 and
        // stands for a fresh install.
        if (side is { } sv) store.SetInt(Keys.ControlSide, sv);
        if (control is { } cv) store.SetInt(Keys.Control, cv);
        var level = Load(store, before);

        foreach (var (c, left, right) in Pairs(level.Hud))
        {
            // Only a stored side of 1 selects the left anchors; 0, 2, -1 and a missing key all end
            // on the right ones.
            var anchor = atLeftSide ? left : right;
            Assert.Equal(anchor.Transform.Position, c.Transform.Position);
            Assert.Equal(Vector3.One, c.Transform.LocalScale);
        }
        // A null mode in the data means the stored type, 2 or 5, is not recognised and the
        // starting mode must survive. The other rows start in the opposite mode, so that a change
        // can be seen.
        Assert.Equal(mode ?? before, DrivingControls.Mode);
        // The package shows the steering controls of its mode; layout changes nothing else.
        bool wheel = DrivingControls.Mode == MobileControllerMode.SteeringWheel;
        Assert.Equal(wheel, level.Hud.Steering.ActiveSelf);
        Assert.Equal(!wheel, level.Hud.Left.ActiveSelf && level.Hud.Right.ActiveSelf);
        // Nothing is written.
        Assert.Equal(side is null ? 0 : 1, store.Snapshot().ContainsKey(Keys.ControlSide) ? 1 : 0);
        // A missing key reads as 0, so this holds for a fresh install too.
        Assert.Equal(control ?? 0, store.GetInt(Keys.Control));
    }

    [Fact]
    public void The_two_sides_mirror_each_other_pedals_and_steering_swapping_sides()
    {
        var level = Load(SavedSettings.InMemory(), MobileControllerMode.SteeringWheel);
        var hud = level.Hud;
        // RightSide anchors: pedals on the right half, steering on the left; LeftSide anchors the other way round.
        Assert.True(hud.RaceRightSide.Transform.Position.X > 960f && hud.BrakeRightSide.Transform.Position.X > 960f);
        Assert.True(hud.SteeringRightSide.Transform.Position.X < 960f && hud.LDRightSide.Transform.Position.X < 960f);
        Assert.True(hud.RaceLeftSide.Transform.Position.X < 960f && hud.HBrakeLeftSide.Transform.Position.X < 960f);
        Assert.True(hud.SteeringLeftSide.Transform.Position.X > 960f && hud.RDLeftSide.Transform.Position.X > 960f);
        // The left button stays left of the right button on both sides.
        Assert.True(hud.LDLeftSide.Transform.Position.X < hud.RDLeftSide.Transform.Position.X);
        Assert.True(hud.LDRightSide.Transform.Position.X < hud.RDRightSide.Transform.Position.X);
    }

    [Theory]
    [InlineData(0, 1, MobileControllerMode.TouchButtons)]
    [InlineData(1, 0, MobileControllerMode.SteeringWheel)]
    [InlineData(2, 0, MobileControllerMode.SteeringWheel)]
    public void ControlChange_toggles_the_stored_type_and_the_mode_and_moves_no_control(int stored, int after, MobileControllerMode mode)
    {
        var store = SavedSettings.InMemory();
        store.SetInt(Keys.Control, stored);
        store.SetInt(Keys.ControlSide, 1);
        // The starting mode matches the stored type, 0 for the wheel and 1 for the buttons. A
        // stored 2 sets no mode, so the buttons given here stay in force until the switch.
        var level = Load(store, stored == 0 ? MobileControllerMode.SteeringWheel : MobileControllerMode.TouchButtons);
        var before = Positions(level.Hud);
        // The player has moved a control meanwhile (it must stay where it is too).
        level.Hud.Race.Transform.Position += new Vector3(0f, -40f, 0f);
        // The snapshot takes over the moved position, so the comparison below expects the control
        // where the player left it.
        before[0] = level.Hud.Race.Transform.Position;
        // The controls stand at the left anchors now. Changing the stored side makes it visible if
        // the switch applied the side again, as they would jump to the right.
        store.SetInt(Keys.ControlSide, 0);

        level.Layout.ControlChange();
        // A frame is run so that a move made later than the call itself would also be caught.
        level.H.Step();

        Assert.Equal(after, store.GetInt(Keys.Control));
        Assert.Equal(mode, DrivingControls.Mode);
        Assert.Equal(before, Positions(level.Hud));
        Assert.Equal(0, store.GetInt(Keys.ControlSide));

        // Pressing it again switches back; a level loaded afterwards starts in the switched mode.
        level.Layout.ControlChange();
        // Only 0 turns into 1 and anything else into 0, so a stored 2 goes to 0 and then to 1, and
        // never back to 2.
        Assert.Equal(after == 0 ? 1 : 0, store.GetInt(Keys.Control));
        // The argument is read before Load resets the static mode, so the switched mode is carried
        // into the new level.
        var next = Load(store, DrivingControls.Mode);
        Assert.Equal(after == 0 ? MobileControllerMode.TouchButtons : MobileControllerMode.SteeringWheel, DrivingControls.Mode);
        // The side stored as 0 above counts from this load on, which puts the controls at the
        // right anchors.
        Assert.Equal(next.Hud.RaceRightSide.Transform.Position, next.Hud.Race.Transform.Position);
    }
}
