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
    public Label gearText = null!;
    public Label timeText = null!;
    /// <summary>The sensors' small bus sign, and its six segments (front left, middle, right; rear left, middle, right).</summary>
    public SceneObject sensorSign = null!;
    public Image[] sensorSegments = null!;
    public InsetView rearView = null!;
    public InsetView leftMirror = null!;
    public InsetView rightMirror = null!;
    public InsetView map = null!;
    /// <summary>The level's cameras as its camera button cycles them: the first is behind the bus, the second above it.</summary>
    public SceneObject[] cameras = null!;
    /// <summary>The tag of the zones that fail the level (the sensors warn of them as of walls).</summary>
    public string failTag = "Failed";
    /// <summary>Where the map's marker stands (the next checkpoint, the bay or the finish); false for none.</summary>
    public Func<(bool Has, Vector3 At)> target = () => (false, default);

    private readonly List<Collider> _near = new(64);
    private SensorReading _reading = SensorReading.Empty;
    private readonly RunTimer _timer = new();
    private bool _shown;
    private bool _mirrorsOff;
    private readonly Vector2[] _leftPath = new Vector2[9];
    private readonly Vector2[] _rightPath = new Vector2[9];

    /// <summary>What the sensors measure now (empty while they rest).</summary>
    public SensorReading Reading => _reading;

    /// <summary>Seconds driven in this level, from the bus's first move (the timer stands while a panel is up).</summary>
    public float Seconds => _timer.Seconds;

    /// <summary>Whether the aids are up (the driving controls are).</summary>
    public bool Shown => _shown;

    public bool MirrorsOff => _mirrorsOff;

    public VehicleController? Vehicle => controls.Vehicle is { } v && v.Owner.ActiveInHierarchy ? v : null;

    public static readonly Rgba Off = new(1f, 1f, 1f, 0.16f);
    public static readonly Rgba GreenLight = Palette.Go;
    public static readonly Rgba YellowLight = Palette.Accent;
    public static readonly Rgba RedLight = Palette.Stop;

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
        Set(speedText, AidTexts.Speed(v.SpeedKmh));
        Set(gearText, AidTexts.Gear(v.Speed, v.InReverse));
        Set(timeText, AidTexts.Time(_timer.Seconds));

        // The saved switch may be changed by the settings screen at any time; the key toggles it while driving.
        _mirrorsOff = Store.GetInt(MirrorsOffKey) == 1;
        if (Input.ActionPressed(GameAction.Mirrors))
        {
            _mirrorsOff = !_mirrorsOff;
            Store.SetInt(MirrorsOffKey, _mirrorsOff ? 1 : 0);
        }

        MeasureSensors(v);
        ShowSensors();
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

    private void ShowSensors()
    {
        bool any = _reading.Nearest < ParkingSensors.Range;
        if (sensorSign.ActiveSelf != any) sensorSign.SetActive(any);
        if (!any) return;
        for (int i = 0; i < sensorSegments.Length && i < SensorReading.Segments; i++)
        {
            sensorSegments[i].Color = ParkingSensors.Stage(_reading[i]) switch
            {
                SensorStage.Red => RedLight,
                SensorStage.Yellow => YellowLight,
                SensorStage.Green => GreenLight,
                _ => Off,
            };
        }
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
        Across(ReversingGuide.RedLine, RedLight);
        Across(ReversingGuide.YellowLine, YellowLight);
        Across(ReversingGuide.GreenLine, GreenLight);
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
