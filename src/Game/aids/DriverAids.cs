using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Input;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.State;

namespace BusBay.Game.Aids;

/// <summary>
/// The driver's aids of a level: the speed, gear and time readout, the parking sensors' sign, the reversing
/// camera with its guide lines, the two wing mirrors and the map. Everything follows the driving controls: while
/// they are hidden (a panel is up, the level is over) the aids are hidden too, take no input and the timer stands.
/// The mirrors show in the first two views (behind the bus and from above) unless the player turned them off
/// (saved as "MirrorsOff" = 1; the mirrors key toggles it while driving). None of the insets is a camera: the
/// level's camera buttons and lists never see them.
/// </summary>
public sealed class DriverAids : Script
{
    public const string MirrorsOffKey = OptionKeys.MirrorsOff;

    /// <summary>The on-screen driving controls: the aids show and work only while these do.</summary>
    public DrivingControls controls = null!;
    public Label speedText = null!;
    /// <summary>The speed's unit beside it ("km/h" or "mph", as the player chose).</summary>
    public Label? unitText;
    public Label gearText = null!;
    public Label timeText = null!;
    /// <summary>The sensors' small bus sign, and its six segments (front left, middle, right; rear left, middle, right):
    /// the bar of each segment next to the bus.</summary>
    public SceneObject sensorSign = null!;
    public Image[] sensorSegments = null!;
    /// <summary>Each segment's bars from the bus outwards, three a segment (segment × 3 + bar): one lit when something
    /// is in range, two when it is near, three at the stop; empty for a sign of single bars.</summary>
    public Image[] sensorBars = Array.Empty<Image>();
    /// <summary>The nearest gap in metres, and which end of the bus it is at ("↑ FRONT", "↓ REAR").</summary>
    public Label? sensorGap;
    public Label? sensorEnd;
    public InsetView rearView = null!;
    public InsetView leftMirror = null!;
    public InsetView rightMirror = null!;
    public InsetView map = null!;
    /// <summary>The level's cameras as its camera button cycles them: the first is behind the bus, the second above it.</summary>
    public SceneObject[] cameras = null!;
    /// <summary>The tag of the zones that fail the level (the sensors warn of them as of walls).</summary>
    public string failTag = ZoneTags.Failed;
    /// <summary>Where the map's marker stands (the next checkpoint, the bay or the finish); false for none.</summary>
    public Func<(bool Has, Vector3 At)> target = () => (false, default);
    /// <summary>Where the time readout takes its seconds from (a replay's clock), or none: the aids count the time
    /// driven themselves.</summary>
    public Func<float>? SecondsFrom { get; set; }

    private readonly List<Collider> _near = new(64);
    private SensorReading _reading = SensorReading.Empty;
    private readonly RunTimer _timer = new();
    private float _seconds;
    private bool _shown;
    private bool _mirrorsOff;
    private readonly Vector2[] _leftPath = new Vector2[9];
    private readonly Vector2[] _rightPath = new Vector2[9];

    /// <summary>What the sensors measure now (empty while they rest).</summary>
    public SensorReading Reading => _reading;

    /// <summary>Seconds driven in this level, from the bus's first move (the timer stands while a panel is up).</summary>
    public float Seconds => _seconds;

    /// <summary>Whether the aids are up (the driving controls are).</summary>
    public bool Shown => _shown;

    public bool MirrorsOff => _mirrorsOff;

    public VehicleController? Vehicle => controls.Vehicle is { } v && v.Owner.ActiveInHierarchy ? v : null;

    public static readonly Rgba Off = new(1f, 1f, 1f, 0.16f);
    public static readonly Rgba GreenLight = Palette.Go;
    public static readonly Rgba YellowLight = Palette.Accent;
    public static readonly Rgba RedLight = Palette.Stop;

    private AidColours _colours = AidColours.Normal;
    private bool _mph;

    /// <summary>The colours the sensors and the reversing lines use now (the player's choice).</summary>
    public AidColours Colours => _colours;

    /// <summary>Whether the speed shows in mph.</summary>
    public bool Mph => _mph;

    protected override void OnFirstFrame()
    {
        _mirrorsOff = Store.GetInt(MirrorsOffKey) == 1;
        Follow();
    }

    protected override void OnAfterFrame() => Follow();

    private void Follow()
    {
        var vehicle = Vehicle;
        _shown = vehicle is not null && controls.Owner.ActiveInHierarchy;
        if (!_shown)
        {
            HideViews();
            if (sensorSign.ActiveSelf) sensorSign.SetActive(false);
            _reading = SensorReading.Empty;
            return;
        }
        var v = vehicle!;
        _timer.Tick(Clock.FrameTime, true, v);
        _seconds = SecondsFrom is { } from ? from() : _timer.Seconds;
        _colours = AidColours.Of(Store);
        _mph = DesktopOptions.SpeedMph.Read(Store) == 1;
        Set(speedText, AidTexts.Speed(v.SpeedKmh, _mph));
        if (unitText is not null) Set(unitText, _mph ? AidTexts.Mph : AidTexts.Kmh);
        Set(gearText, AidTexts.Gear(v.Speed, v.InReverse));
        Set(timeText, AidTexts.Time(_seconds));

        // The saved switch may be changed by the settings screen at any time; the key toggles it while driving.
        _mirrorsOff = Store.GetInt(MirrorsOffKey) == 1;
        if (Input.ActionPressed(GameAction.Mirrors))
        {
            _mirrorsOff = !_mirrorsOff;
            Store.SetInt(MirrorsOffKey, _mirrorsOff ? 1 : 0);
        }

        MeasureSensors(v);
        ShowSensors(v.Speed);
        PlaceViews(v);
    }

    private static void Set(Label label, string text)
    {
        if (!ReferenceEquals(label.Text, text)) label.Text = text;
    }

    private void MeasureSensors(VehicleController v)
    {
        if (MathF.Abs(v.SpeedKmh) >= ParkingSensors.WorkingBelowKmh)
        {
            _reading = SensorReading.Empty;
            return;
        }
        var t = v.Transform;
        var body = new ParkingSensors.Body(t.Position, t.Rotation, v.Length, v.Width, v.Height, v.RearOverhang, v.StepHeight);
        float reach = ParkingSensors.Range + 0.5f;
        var centre = t.Position + Vector3.Transform(new Vector3(0f, v.Height * 0.5f, v.Length * 0.5f - v.RearOverhang), t.Rotation);
        var box = new Obb(centre, t.Rotation, new Vector3(v.Width * 0.5f + reach, v.Height * 0.5f + 1f, v.Length * 0.5f + reach));
        _near.Clear();
        Scene.Physics.QueryBox(box, _near, includeTriggers: true, includeSolids: true);
        ParkingSensors.Measure(body, _near, v.Owner.GetComponent<RigidBody>(), failTag, ref _reading);
    }

    private void ShowSensors(float speed)
    {
        bool any = _reading.Nearest < ParkingSensors.Range;
        if (sensorSign.ActiveSelf != any) sensorSign.SetActive(any);
        if (!any) return;
        for (int i = 0; i < SensorReading.Segments; i++)
        {
            var stage = ParkingSensors.Stage(_reading[i]);
            var lit = _colours.StageColour(stage);
            if (i < sensorSegments.Length) Paint(sensorSegments[i], lit);
            // More bars light as the gap closes, so the stage shows without its colour.
            for (int k = 1; k < BarsPerSegment && i * BarsPerSegment + k < sensorBars.Length; k++)
                Paint(sensorBars[i * BarsPerSegment + k], (int)stage > k ? lit : Off);
        }
        float front = _reading.Front, rear = _reading.Rear;
        float gap = MathF.Min(front, rear);
        if (sensorGap is not null) Set(sensorGap, AidTexts.Gap(gap));
        if (sensorEnd is not null)
        {
            // About as near at both ends (within 5 cm): the end the bus is moving towards.
            bool frontEnd = MathF.Abs(front - rear) <= 0.05f ? speed >= -AidTexts.StillBelow : front < rear;
            Set(sensorEnd, gap < ParkingSensors.ContinuousBelow ? AidTexts.StopEnd : frontEnd ? AidTexts.FrontEnd : AidTexts.RearEnd);
            var colour = gap < ParkingSensors.ContinuousBelow ? _colours.Stop : Palette.Muted;
            if (sensorEnd.Color != colour) sensorEnd.Color = colour;
        }
    }

    /// <summary>Bars a segment of the sign has, from the bus outwards.</summary>
    public const int BarsPerSegment = 3;

    private static void Paint(Image image, Rgba colour)
    {
        if (image.Color != colour) image.Color = colour;
    }

    private void HideViews()
    {
        rearView.Shown = false;
        leftMirror.Shown = false;
        rightMirror.Shown = false;
        map.Shown = false;
    }

    /// <summary>Which of the level's cameras draws now (−1 for none of the first ones).</summary>
    private int ViewIndex()
    {
        for (int i = 0; i < cameras.Length; i++) if (cameras[i].ActiveInHierarchy) return i;
        return -1;
    }

    private void PlaceViews(VehicleController v)
    {
        var t = v.Transform;
        var rot = t.Rotation;
        var pos = t.Position;
        float yaw = MathX.Yaw(Vector3.Transform(Vector3.UnitZ, rot));
        float front = v.Length - v.RearOverhang;

        // The reversing camera: high on the back, wide, looking down and back, while reverse is in and the bus backs
        // up or is about to (the brake, which backs it up, is pressed); not while it merely stands in reverse. The view
        // from above shows what is behind the bus already.
        int view = ViewIndex();
        bool reversing = v.InReverse && (v.Speed < -AidTexts.StillBelow || v.BrakeInput > VehicleController.PedalDown) && view != 1;
        rearView.Shown = reversing;
        if (reversing)
        {
            rearView.Transform.SetPositionAndRotation(
                pos + Vector3.Transform(new Vector3(0f, v.Height - 0.25f, -v.RearOverhang - 0.1f), rot),
                rot * MathX.Euler(RearPitch, 180f, 0f));
            DrawGuide(v);
        }

        // The mirrors: out from the front corners, looking back along the sides.
        bool mirrors = !_mirrorsOff && (view == 0 || view == 1);
        leftMirror.Shown = mirrors;
        rightMirror.Shown = mirrors;
        if (mirrors)
        {
            float y = MathF.Min(v.Height - 0.6f, 2.2f);
            float z = front - 0.6f;
            leftMirror.Transform.SetPositionAndRotation(pos + Vector3.Transform(new Vector3(-v.Width * 0.5f - 0.35f, y, z), rot),
                rot * MathX.Euler(6f, 180f + 7f, 0f));
            rightMirror.Transform.SetPositionAndRotation(pos + Vector3.Transform(new Vector3(v.Width * 0.5f + 0.35f, y, z), rot),
                rot * MathX.Euler(6f, 180f - 7f, 0f));
            MirrorSight(leftMirror, v, -1f);
            MirrorSight(rightMirror, v, 1f);
        }

        // The map: straight down from high above, the bus's heading up.
        map.Shown = true;
        map.Transform.SetPositionAndRotation(pos + new Vector3(0f, MapHeight, 0f), MathX.Euler(90f, yaw, 0f));
        var (has, at) = target();
        map.HasMarker = has;
        if (has) map.Marker = at;
    }

    /// <summary>A mirror sees past what stands right beside the bus (a hillside in a cutting, a hedge): its cone runs
    /// from the mirror along the bus's side to the rear corner, and whatever stands in it above the road is left out,
    /// so the mirror shows the bus's side and the road behind. What is behind the bus stays in the picture.</summary>
    private static void MirrorSight(InsetView mirror, VehicleController v, float side)
    {
        var t = v.Transform;
        ref var cone = ref mirror.SeeThrough;
        cone.Active = true;
        cone.From = mirror.Transform.Position;
        cone.To = t.TransformPoint(new Vector3(side * (v.Width * 0.5f + 0.6f), v.Height * 0.5f, -v.RearOverhang - 0.5f));
        cone.NearRadius = 0.4f;
        cone.FarRadius = MirrorConeRadius;
        cone.StopShort = 0f;
        cone.FloorFrom = t.Position.Y;
        cone.FloorTo = t.Position.Y;
        cone.FloorClearance = SeeThroughFloor;
        cone.Over = false;
    }

    /// <summary>How wide a mirror's cone is at the bus's rear corner, metres.</summary>
    public const float MirrorConeRadius = 2.2f;

    /// <summary>What stands lower than this over the road stays in a mirror's picture (the road, its lines), metres.</summary>
    private const float SeeThroughFloor = 0.45f;

    /// <summary>How far the reversing camera looks down, degrees: with its field of view the picture reaches from
    /// the bumper (the red line in sight) to about a bus length behind.</summary>
    public const float RearPitch = 50f;

    /// <summary>How high over the bus the map looks down from, metres.</summary>
    public const float MapHeight = 150f;

    private void DrawGuide(VehicleController v)
    {
        var view = rearView;
        view.ClearLines();
        var t = v.Transform;
        float w = v.Width * 0.5f;
        float back = -v.RearOverhang;
        const float lift = 0.06f;
        Vector3 W(Vector2 p) => t.Position + Vector3.Transform(new Vector3(p.X, lift, p.Y), t.Rotation);
        // Fixed distance lines across the width, with short ticks up the sides to each.
        Across(ReversingGuide.RedLine, _colours.Stop);
        Across(ReversingGuide.YellowLine, _colours.Near);
        Across(ReversingGuide.GreenLine, _colours.Far);
        void Across(float d, Rgba c)
        {
            view.AddLine(W(new Vector2(-w, back - d)), W(new Vector2(w, back - d)), c, 5f);
            view.AddLine(W(new Vector2(-w, back - d)), W(new Vector2(-w, back - d + 0.35f)), c, 5f);
            view.AddLine(W(new Vector2(w, back - d)), W(new Vector2(w, back - d + 0.35f)), c, 5f);
        }
        // Where the rear corners go with the wheel held as it is.
        ReversingGuide.CornerPaths(v.SteerAngle, v.Wheelbase, v.RearOverhang, v.Width, _leftPath, _rightPath);
        var path = new Rgba(0.35f, 0.85f, 1f);
        for (int i = 1; i < _leftPath.Length; i++)
        {
            view.AddLine(W(_leftPath[i - 1]), W(_leftPath[i]), path, 4f);
            view.AddLine(W(_rightPath[i - 1]), W(_rightPath[i]), path, 4f);
        }
    }
}
