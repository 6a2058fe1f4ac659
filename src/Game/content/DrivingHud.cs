/*
 * Builds a level's touch controls and hands them to its level controller. Build creates six
 * buttons under one root object and twelve bare position markers directly on the canvas, then
 * connects the buttons to a DrivingControls component on the root. That component links the
 * buttons to the bus, and the autopilot drives through it too. Wire then copies the object
 * references to a controller's layout, so it needs a finished HUD.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// The on-screen driving controls of a level: the six controls under one object (what the level controllers
/// show and hide as their vehicle buttons) and the twelve anchors for the two sides.
/// </summary>
public sealed class DrivingHud
{
    /// <summary>
    /// Parent of the six buttons but not of the anchors, so hiding it takes the buttons off screen
    /// together and leaves the anchors as they are.
    /// </summary>
    public required SceneObject Root { get; init; }
    public required DrivingControls Controls { get; init; }
    public required SceneObject Race { get; init; }
    public required SceneObject Brake { get; init; }
    public required SceneObject HBrake { get; init; }
    public required SceneObject Steering { get; init; }
    public required SceneObject Left { get; init; }
    public required SceneObject Right { get; init; }
    /// <summary>
    /// The side in an anchor's name is where the pedals and handbrake go; the steering anchors of
    /// the same set lie on the opposite side.
    /// </summary>
    public required SceneObject RaceLeftSide { get; init; }
    public required SceneObject BrakeLeftSide { get; init; }
    public required SceneObject HBrakeLeftSide { get; init; }
    public required SceneObject SteeringLeftSide { get; init; }
    public required SceneObject LDLeftSide { get; init; }
    public required SceneObject RDLeftSide { get; init; }
    public required SceneObject RaceRightSide { get; init; }
    public required SceneObject BrakeRightSide { get; init; }
    public required SceneObject HBrakeRightSide { get; init; }
    public required SceneObject SteeringRightSide { get; init; }
    public required SceneObject LDRightSide { get; init; }
    public required SceneObject RDRightSide { get; init; }

    /// <summary>Builds the controls on a canvas, driving <paramref name="vehicle"/> (set later when the bus is chosen).</summary>
    public static DrivingHud Build(SceneObject canvas, VehicleController? vehicle = null)
    {
        // The component sits on the root, so it exists before the buttons and its button fields
        // are filled in at the end. With a null vehicle the HUD is still complete, but
        // PathFollower does nothing until Vehicle is set.
        var root = UiKit.Element(canvas, "VehicleButtons", Vector2.Zero, Vector2.Zero);
        var controls = root.AddComponent(new DrivingControls { Vehicle = vehicle });
        // Half the size as corner radius makes the square image round: the 190 accelerator gets a
        // radius of 95. The DrivingButton added here is the one looked up again below.
        SceneObject Control(string name, DrivingInput input, Vector2 at, float size)
        {
            var obj = UiKit.Element(root, name, at, new Vector2(size, size));
            obj.AddComponent(new BusBay.Engine.UI.Image { Color = Palette.PanelDark, CornerRadius = size * 0.5f });
            obj.AddComponent(new DrivingButton { Input = input });
            return obj;
        }
        // A 1 by 1 element with no image or button, used only for its position.
        SceneObject Anchor(string name, Vector2 at) => UiKit.Element(canvas, name, at, Vector2.One);
        // The buttons start exactly on their right-side anchors, so change both positions
        // together. The left set mirrors the right about x = 960: the accelerator's 1760 becomes
        // 160. The steer buttons also trade places, 150 and 360 becoming 1560 and 1770, so that
        // steer-left stays to the left of steer-right.
        var hud = new DrivingHud
        {
            Root = root,
            Controls = controls,
            Race = Control("Accelerator", DrivingInput.Accelerator, new Vector2(1760, 880), 190),
            Brake = Control("Brake", DrivingInput.Brake, new Vector2(1540, 920), 170),
            HBrake = Control("Handbrake", DrivingInput.Handbrake, new Vector2(1560, 720), 130),
            Steering = Control("SteeringWheel", DrivingInput.SteeringWheel, new Vector2(220, 840), 300),
            Left = Control("SteerLeft", DrivingInput.SteerLeft, new Vector2(150, 900), 170),
            Right = Control("SteerRight", DrivingInput.SteerRight, new Vector2(360, 900), 170),
            RaceLeftSide = Anchor("raceLeftSide", new Vector2(160, 880)),
            BrakeLeftSide = Anchor("brakeLeftSide", new Vector2(380, 920)),
            HBrakeLeftSide = Anchor("hBrakeLeftSide", new Vector2(360, 720)),
            SteeringLeftSide = Anchor("steeringLeftSide", new Vector2(1700, 840)),
            LDLeftSide = Anchor("lDLeftSide", new Vector2(1560, 900)),
            RDLeftSide = Anchor("rDLeftSide", new Vector2(1770, 900)),
            RaceRightSide = Anchor("raceRightSide", new Vector2(1760, 880)),
            BrakeRightSide = Anchor("brakeRightSide", new Vector2(1540, 920)),
            HBrakeRightSide = Anchor("hBrakeRightSide", new Vector2(1560, 720)),
            SteeringRightSide = Anchor("steeringRightSide", new Vector2(220, 840)),
            LDRightSide = Anchor("lDRightSide", new Vector2(150, 900)),
            RDRightSide = Anchor("rDRightSide", new Vector2(360, 900)),
        };
        // These lookups must follow the initializer, which is what creates the buttons.
        controls.Accelerator = hud.Race.GetComponent<DrivingButton>();
        controls.Brake = hud.Brake.GetComponent<DrivingButton>();
        controls.Handbrake = hud.HBrake.GetComponent<DrivingButton>();
        controls.SteeringWheel = hud.Steering.GetComponent<DrivingButton>();
        controls.SteerLeft = hud.Left.GetComponent<DrivingButton>();
        controls.SteerRight = hud.Right.GetComponent<DrivingButton>();
        return hud;
    }

    /// <summary>Sets a level controller's eighteen control fields from this HUD.</summary>
    public void Wire(ControlLayout target)
    {
        // The controller receives the same objects, not copies, so moving or hiding one there
        // changes this HUD.
        target.btnRace = Race;
        target.btnBrake = Brake;
        target.btnHBrake = HBrake;
        target.btnSteering = Steering;
        target.btnLeft = Left;
        target.btnRight = Right;
        target.raceLeftSide = RaceLeftSide;
        target.brakeLeftSide = BrakeLeftSide;
        target.hBrakeLeftSide = HBrakeLeftSide;
        target.steeringLeftSide = SteeringLeftSide;
        target.lDLeftSide = LDLeftSide;
        target.rDLeftSide = RDLeftSide;
        target.raceRightSide = RaceRightSide;
        target.brakeRightSide = BrakeRightSide;
        target.hBrakeRightSide = HBrakeRightSide;
        target.steeringRightSide = SteeringRightSide;
        target.lDRightSide = LDRightSide;
        target.rDRightSide = RDRightSide;
    }
}
