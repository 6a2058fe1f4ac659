using BusBay.Engine.Core;
using BusBay.Engine.Driving;

namespace BusBay.Game.State;

/// <summary>
/// What both level controllers share: the six on-screen driving controls, their twelve anchors, placing the
/// controls on the side the player chose, and the in-level switch between steering wheel and touch buttons.
/// </summary>
public abstract class ControlLayout : Script
{
    public SceneObject btnRace = null!;
    public SceneObject btnBrake = null!;
    public SceneObject btnHBrake = null!;
    public SceneObject btnSteering = null!;
    public SceneObject btnLeft = null!;
    public SceneObject btnRight = null!;
    public SceneObject raceLeftSide = null!;
    public SceneObject brakeLeftSide = null!;
    public SceneObject hBrakeLeftSide = null!;
    public SceneObject steeringLeftSide = null!;
    public SceneObject lDLeftSide = null!;
    public SceneObject rDLeftSide = null!;
    public SceneObject raceRightSide = null!;
    public SceneObject brakeRightSide = null!;
    public SceneObject hBrakeRightSide = null!;
    public SceneObject steeringRightSide = null!;
    public SceneObject lDRightSide = null!;
    public SceneObject rDRightSide = null!;

    /// <summary>Places the controls at the anchors of the stored side and sets the stored control type.</summary>
    protected void SetControlSide()
    {
        PlaceControls();

        if (Store.GetInt(Keys.Control) == 1)
        {
            DrivingControls.SetMobileControllerMode(MobileControllerMode.TouchButtons);
            return;
        }
        if (Store.GetInt(Keys.Control) == 0) DrivingControls.SetMobileControllerMode(MobileControllerMode.SteeringWheel);
    }

    /// <summary>Puts the six controls at the anchors of the stored side (again, after the anchors have moved).</summary>
    public void PlaceControls()
    {
        if (Store.GetInt(Keys.ControlSide) == 1)
        {
            MoveTo(btnBrake, brakeLeftSide);
            MoveTo(btnHBrake, hBrakeLeftSide);
            MoveTo(btnLeft, lDLeftSide);
            MoveTo(btnRace, raceLeftSide);
            MoveTo(btnRight, rDLeftSide);
            MoveTo(btnSteering, steeringLeftSide);
        }
        else
        {
            MoveTo(btnBrake, brakeRightSide);
            MoveTo(btnHBrake, hBrakeRightSide);
            MoveTo(btnLeft, lDRightSide);
            MoveTo(btnRace, raceRightSide);
            MoveTo(btnRight, rDRightSide);
            MoveTo(btnSteering, steeringRightSide);
        }
    }

    /// <summary>The in-level button: switches between steering wheel and touch buttons and remembers the choice.</summary>
    public void ControlChange()
    {
        int c = Store.GetInt(Keys.Control);
        Store.SetInt(Keys.Control, c == 0 ? 1 : 0);
        DrivingControls.SetMobileControllerMode(c != 0 ? MobileControllerMode.SteeringWheel : MobileControllerMode.TouchButtons);
    }

    private static void MoveTo(SceneObject control, SceneObject anchor) => control.Transform.Position = anchor.Transform.Position;
}
