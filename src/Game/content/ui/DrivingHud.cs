/*
 * Builds the touch controls of a driving level and hands them to the level's controller. Build
 * creates the six controls under one root, puts twelve position anchors beside that root on the
 * canvas, and connects the buttons to a DrivingControls component. The private face methods draw a
 * normal and a pressed sprite for each control. Wire runs afterwards: it copies the references
 * into a ControlLayout and adds the component that keeps anchors and corner items at the window's
 * edges. Anything meant for EdgeItems has to be added between Build and Wire.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// The on-screen driving controls of a level: the six controls under one object (what the level controllers
/// show and hide as their vehicle buttons) and the twelve anchors for the two sides.
/// </summary>
public sealed class DrivingHud
{
    /// <summary>
    /// Parent of the six controls, and of the readout and sensor sign that AidsHud.Build hangs
    /// here. The anchors are children of the canvas instead, so hiding this object does not touch
    /// them.
    /// </summary>
    public required SceneObject Root { get; init; }
    /// <summary>
    /// Sits on Root. Its six button references are filled at the end of Build, and its Vehicle may
    /// still be null then.
    /// </summary>
    public required DrivingControls Controls { get; init; }
    public required SceneObject Race { get; init; }
    public required SceneObject Brake { get; init; }
    public required SceneObject HBrake { get; init; }
    public required SceneObject Steering { get; init; }
    public required SceneObject Left { get; init; }
    public required SceneObject Right { get; init; }
    /// <summary>
    /// The anchors are one-unit elements without an image: they only mark where a control goes. The
    /// LeftSide set has the pedals on the left, the RightSide set has them on the right.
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

    /// <summary>More of the driving screen that keeps to the window's top corners (the pause and view buttons); the
    /// controls' anchors keep to its bottom corners.</summary>
    public List<SceneObject> EdgeItems { get; } = new();

    /// <summary>Where the six controls sit with "ControlSide" 0 (pedals on the right, steering on the left);
    /// the LeftSide anchors are the mirror image.</summary>
    public static readonly Vector2 RacePosition = new(1770f, 830f);
    /// <summary>
    /// Positions are centres in canvas units. The brake spans x 1460 to 1670 and the accelerator
    /// starts at 1695, which leaves a gap of 25 between the pedals; check such gaps when moving or
    /// resizing one.
    /// </summary>
    public static readonly Vector2 BrakePosition = new(1565f, 890f);
    public static readonly Vector2 HBrakePosition = new(1580f, 680f);
    /// <summary>
    /// The wheel covers x 90 to 470 and the two arrows together x 70 to 490 at nearly the same
    /// height, so there is room for only one way of steering at a time.
    /// </summary>
    public static readonly Vector2 SteeringPosition = new(280f, 800f);
    public static readonly Vector2 LeftPosition = new(165f, 890f);
    public static readonly Vector2 RightPosition = new(395f, 890f);

    public static readonly Vector2 RaceSize = new(150f, 270f);
    public static readonly Vector2 BrakeSize = new(210f, 170f);
    /// <summary>
    /// A single number where width and height are equal; Build uses it for both.
    /// </summary>
    public const float HBrakeSize = 130f;
    public const float SteeringSize = 380f;
    public const float ArrowSize = 190f;

    /// <summary>Builds the controls on a canvas, driving <paramref name="vehicle"/> (set later when the bus is chosen).</summary>
    public static DrivingHud Build(SceneObject canvas, VehicleController? vehicle = null)
    {
        // The root has no size and sits at zero, so a child's offset from it equals its canvas
        // position. That lets the same constants place the controls here and the anchors directly
        // on the canvas.
        var root = UiKit.Element(canvas, "VehicleButtons", Vector2.Zero, Vector2.Zero);
        var controls = root.AddComponent(new DrivingControls { Vehicle = vehicle });

        // Makes one control: an image that starts with the normal face and takes the pointer, and
        // a button that knows both faces and its input. The corner radius is 0 because the faces
        // draw their own rounded outlines. It returns the object rather than the button, as the
        // HUD and the level controller hold objects.
        SceneObject Control(string name, DrivingInput input, Vector2 at, Vector2 size, Sprite normal, Sprite pressed, float pressedScale = 0.94f)
        {
            var obj = UiKit.Element(root, name, at, size);
            obj.AddComponent(new Image { Sprite = normal, Color = Rgba.White, CornerRadius = 0f, BlocksPointer = true });
            obj.AddComponent(new DrivingButton { Input = input, NormalSprite = normal, PressedSprite = pressed, PressedScale = pressedScale });
            return obj;
        }
        SceneObject Anchor(string name, Vector2 at) => UiKit.Element(canvas, name, at, Vector2.One);
        // Reflects a point across the vertical middle of the canvas and keeps its height: x
        // becomes the reference width minus x, so a control 280 from the left edge ends up 280
        // from the right edge.
        static Vector2 Mirror(Vector2 p) => new(Canvas.ReferenceWidth - p.X, p.Y);

        // The steering arrows swap sources when mirrored. LDLeftSide mirrors RightPosition (width
        // - 395) and RDLeftSide mirrors LeftPosition (width - 165), so the left arrow still stands
        // to the left of the right one. Mirroring each from its own position would cross them
        // over. The wheel passes a pressed scale of 1, so it keeps its full size while held.
        var hud = new DrivingHud
        {
            Root = root,
            Controls = controls,
            Race = Control("Accelerator", DrivingInput.Accelerator, RacePosition, RaceSize, Pedal(false, true), Pedal(true, true)),
            Brake = Control("Brake", DrivingInput.Brake, BrakePosition, BrakeSize, Pedal(false, false), Pedal(true, false)),
            HBrake = Control("Handbrake", DrivingInput.Handbrake, HBrakePosition, new Vector2(HBrakeSize, HBrakeSize), HandbrakeFace(false), HandbrakeFace(true)),
            Steering = Control("SteeringWheel", DrivingInput.SteeringWheel, SteeringPosition, new Vector2(SteeringSize, SteeringSize), WheelFace(false), WheelFace(true), 1f),
            Left = Control("SteerLeft", DrivingInput.SteerLeft, LeftPosition, new Vector2(ArrowSize, ArrowSize), ArrowFace(false, false), ArrowFace(false, true)),
            Right = Control("SteerRight", DrivingInput.SteerRight, RightPosition, new Vector2(ArrowSize, ArrowSize), ArrowFace(true, false), ArrowFace(true, true)),
            RaceLeftSide = Anchor("raceLeftSide", Mirror(RacePosition)),
            BrakeLeftSide = Anchor("brakeLeftSide", Mirror(BrakePosition)),
            HBrakeLeftSide = Anchor("hBrakeLeftSide", Mirror(HBrakePosition)),
            SteeringLeftSide = Anchor("steeringLeftSide", Mirror(SteeringPosition)),
            LDLeftSide = Anchor("lDLeftSide", Mirror(RightPosition)),
            RDLeftSide = Anchor("rDLeftSide", Mirror(LeftPosition)),
            RaceRightSide = Anchor("raceRightSide", RacePosition),
            BrakeRightSide = Anchor("brakeRightSide", BrakePosition),
            HBrakeRightSide = Anchor("hBrakeRightSide", HBrakePosition),
            SteeringRightSide = Anchor("steeringRightSide", SteeringPosition),
            LDRightSide = Anchor("lDRightSide", LeftPosition),
            RDRightSide = Anchor("rDRightSide", RightPosition),
        };
        // The component on the root existed before the buttons did, so its references can only be
        // filled now. Each lookup finds the DrivingButton that Control added to that object.
        controls.Accelerator = hud.Race.GetComponent<DrivingButton>();
        controls.Brake = hud.Brake.GetComponent<DrivingButton>();
        controls.Handbrake = hud.HBrake.GetComponent<DrivingButton>();
        controls.SteeringWheel = hud.Steering.GetComponent<DrivingButton>();
        controls.SteerLeft = hud.Left.GetComponent<DrivingButton>();
        controls.SteerRight = hud.Right.GetComponent<DrivingButton>();
        return hud;
    }

    // ---- faces of the controls, drawn from shapes in the unit square ----

    private static readonly Rgba Shadow = Rgba.Hex("#0D141C").WithAlpha(0.45f);
    private static readonly Rgba Rubber = Rgba.Hex("#262B33");
    private static readonly Rgba RubberLight = Rgba.Hex("#3B424D");
    private static readonly Rgba Steel = Rgba.Hex("#8C96A3");
    private static readonly Rgba SteelDark = Rgba.Hex("#5D6672");
    private static readonly Rgba SteelLight = Rgba.Hex("#C3CAD3");

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A foot pedal: a steel plate with rubber ribs, a coloured strip (green accelerator, red brake).</summary>
    private static Sprite Pedal(bool pressed, bool accelerator)
    {
        // The strip lights up when pressed while the plate, rim and ribs darken, so the pedal
        // looks pushed in but its colour still stands out.
        var strip = accelerator ? (pressed ? Palette.Go : Palette.GoDark) : (pressed ? Palette.Stop : Palette.StopDark);
        var plate = pressed ? SteelDark : Steel;
        var rim = pressed ? SteelDark.Scaled(0.8f) : SteelLight;
        // Shapes are painted in list order, later ones on top: shadow, rim, plate, ribs, strip.
        // The plate is inset in the rim so that a border stays visible.
        var shapes = new List<SpriteShape>
        {
            SpriteShape.Rect(0.02f, 0.04f, 0.96f, 0.95f, 0.12f, Shadow),
            SpriteShape.Rect(0.04f, 0.02f, 0.92f, 0.92f, 0.11f, rim),
            SpriteShape.Rect(0.08f, 0.05f, 0.84f, 0.86f, 0.09f, plate),
        };
        int ribs = accelerator ? 7 : 4;
        float top = 0.12f, bottom = 0.72f;
        for (int i = 0; i < ribs; i++)
        {
            // Spreads the ribs evenly with the first at top and the last at bottom: 7 ribs step by
            // 0.1, 4 ribs by 0.2 (0.12, 0.32, 0.52, 0.72). The float product comes before the
            // division, so nothing is cut to an integer. There must be at least two ribs, or the
            // divisor is zero. The last brake rib ends at 0.79, just above the strip at 0.8.
            float y = top + (bottom - top) * i / (ribs - 1);
            shapes.Add(SpriteShape.Rect(0.16f, y, 0.68f, accelerator ? 0.045f : 0.07f, 0.02f, pressed ? Rubber : RubberLight));
        }
        shapes.Add(SpriteShape.Rect(0.16f, 0.8f, 0.68f, 0.06f, 0.03f, strip));
        return new Sprite(accelerator ? (pressed ? "accelerator-pressed" : "accelerator") : (pressed ? "brake-pressed" : "brake"), shapes.ToArray());
    }

    /// <summary>The handbrake: a round button with the parking-brake sign, red when pulled.</summary>
    private static Sprite HandbrakeFace(bool pressed)
    {
        var back = pressed ? Palette.Stop : Rubber;
        var sign = pressed ? Palette.Text : Palette.Stop;
        // The sign is a ring between two side arcs, with a letter P made of an upright bar and a
        // half-circle on its right. Angles are in degrees with 0 to the right, so 130 to 230 is
        // the left arc and -50 to 50 the right one.
        return new Sprite(pressed ? "handbrake-pressed" : "handbrake",
            SpriteShape.Circle(0.5f, 0.53f, 0.48f, Shadow),
            SpriteShape.Circle(0.5f, 0.5f, 0.47f, pressed ? Palette.StopDark : RubberLight),
            SpriteShape.Circle(0.5f, 0.5f, 0.42f, back),
            SpriteShape.Ring(0.5f, 0.5f, 0.2f, 0.05f, sign),
            SpriteShape.ArcShape(0.5f, 0.5f, 0.3f, 130f, 230f, 0.05f, sign),
            SpriteShape.ArcShape(0.5f, 0.5f, 0.3f, -50f, 50f, 0.05f, sign),
            SpriteShape.Rect(0.455f, 0.39f, 0.05f, 0.22f, 0.01f, sign),
            SpriteShape.ArcShape(0.505f, 0.45f, 0.055f, -90f, 90f, 0.045f, sign));
    }

    /// <summary>The steering wheel: a rubber rim with a yellow top mark, three spokes and a hub.</summary>
    private static Sprite WheelFace(bool grabbed)
    {
        var rim = grabbed ? Rgba.Hex("#2F3540") : Rubber;
        // The two thin rings run along the outer and inner edges of the rim, which is 0.11 wide
        // around radius 0.42. The hub circles come last to cover the point where the spokes meet.
        // WithAlpha replaces the shadow's own 0.45 here.
        return new Sprite(grabbed ? "wheel-grabbed" : "wheel",
            SpriteShape.Circle(0.5f, 0.5f, 0.49f, Shadow.WithAlpha(grabbed ? 0.5f : 0.3f)),
            SpriteShape.Ring(0.5f, 0.5f, 0.42f, 0.11f, rim),
            SpriteShape.Ring(0.5f, 0.5f, 0.465f, 0.018f, grabbed ? Palette.Accent : RubberLight),
            SpriteShape.Ring(0.5f, 0.5f, 0.375f, 0.014f, RubberLight),
            SpriteShape.Line(V(0.5f, 0.5f), V(0.1f, 0.56f), 0.1f, SteelDark),
            SpriteShape.Line(V(0.5f, 0.5f), V(0.9f, 0.56f), 0.1f, SteelDark),
            SpriteShape.Line(V(0.5f, 0.5f), V(0.5f, 0.9f), 0.11f, SteelDark),
            SpriteShape.Rect(0.455f, 0.035f, 0.09f, 0.1f, 0.02f, Palette.Accent),
            SpriteShape.Circle(0.5f, 0.5f, 0.15f, Rubber),
            SpriteShape.Circle(0.5f, 0.5f, 0.12f, RubberLight),
            SpriteShape.Circle(0.5f, 0.5f, 0.055f, Palette.Accent));
    }

    /// <summary>A round steer button with a bold arrow; yellow while pressed.</summary>
    private static Sprite ArrowFace(bool right, bool pressed)
    {
        var back = pressed ? Palette.Accent : Rubber;
        var arrow = pressed ? Palette.TextDark : Palette.Text;
        float d = right ? 1f : -1f;
        // Draws for the right arrow and flips x about the middle for the left one: 0.76 becomes
        // 0.24, and y is unchanged.
        Vector2 P(float x, float y) => V(0.5f + d * (x - 0.5f), y);
        // The shaft is given by its left edge, so its mirror image needs a start of its own: 1 -
        // 0.24 - 0.28 = 0.48. Either way it runs 0.08 into the arrowhead, which hides the joint.
        return new Sprite((right ? "steer-right" : "steer-left") + (pressed ? "-pressed" : ""),
            SpriteShape.Circle(0.5f, 0.53f, 0.48f, Shadow),
            SpriteShape.Circle(0.5f, 0.5f, 0.47f, pressed ? Palette.AccentDark : RubberLight),
            SpriteShape.Circle(0.5f, 0.5f, 0.42f, back),
            SpriteShape.Tri(P(0.76f, 0.5f), P(0.44f, 0.24f), P(0.44f, 0.76f), arrow),
            SpriteShape.Rect(right ? 0.24f : 0.48f, 0.42f, 0.28f, 0.16f, 0.04f, arrow));
    }

    /// <summary>Sets a level controller's eighteen control fields from this HUD.</summary>
    public void Wire(ControlLayout target)
    {
        // The target shares these objects with the HUD; nothing is cloned, so a change the
        // controller makes shows in both.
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
        // Whatever the window's shape, the anchors (and so the controls) and the edge items stay at its edges.
        var items = new List<SceneObject>
        {
            RaceLeftSide, BrakeLeftSide, HBrakeLeftSide, SteeringLeftSide, LDLeftSide, RDLeftSide,
            RaceRightSide, BrakeRightSide, HBrakeRightSide, SteeringRightSide, LDRightSide, RDRightSide,
        };
        // Runs parallel to items: entry i gives the edge for item i, 1 for the bottom and -1 for
        // the top. The anchors' entries must therefore be added before the edge items are
        // appended.
        var edges = new List<int>();
        for (int i = 0; i < items.Count; i++) edges.Add(1);
        items.AddRange(EdgeItems);
        for (int i = 0; i < EdgeItems.Count; i++) edges.Add(-1);
        // ToArray takes a snapshot, so items put into EdgeItems after this call are not kept at
        // the edge. The target needs its Owner by now, and a second call would add a second
        // EdgeAnchors.
        target.Owner.AddComponent(new EdgeAnchors { items = items.ToArray(), edges = edges.ToArray(), Layout = target });
    }
}
