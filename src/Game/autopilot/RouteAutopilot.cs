using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Game.Menus;
using BusBay.Game.Route;

namespace BusBay.Game.Autopilot;

/// <summary>
/// Drives a route level by itself, through the on-screen driving controls only (accelerator, brake and the
/// steering wheel or the left and right buttons, whichever the control type shows). It follows the level's
/// drive line, which keeps to the lane, passes through the coins and stops and goes round the fail zones, slows
/// for bends, and lets go of everything once the finish holds the brake or the bus is stopped by a panel.
/// </summary>
public sealed class RouteAutopilot : Script
{
    public GamePlayNew controller = null!;

    private const float LateralGrip = 2.0f;
    private const float Deceleration = 2.6f;

    private Vector3[] _line = Array.Empty<Vector3>();
    private float[] _speed = Array.Empty<float>();
    private DrivingControls? _controls;
    private VehicleController? _vehicle;
    private RigidBody? _body;
    private PlayerControllerNew? _handler;
    private int _index;
    private bool _holdingBrake;
    private bool _started;

    /// <summary>Index of the drive-line point nearest the bus.</summary>
    public int Progress => _index;

    public int LineLength => _line.Length;

    /// <summary>The finish took over the brake: the autopilot has let go for good.</summary>
    public bool Finished { get; private set; }

    protected override void OnFirstFrame() => Begin();

    private void Begin()
    {
        if (_started) return;
        _started = true;
        var level = controller.Level[LevelSelection2.LevelNo].GetComponent<RouteLevel>();
        var bus = controller.ActiveBus;
        _vehicle = bus.GetComponent<VehicleController>();
        _body = bus.GetComponent<RigidBody>();
        _handler = bus.GetComponent<PlayerControllerNew>();
        foreach (var c in Scene.FindComponents<DrivingControls>(includeInactive: false))
        {
            _controls = c;
            break;
        }
        if (level is null || _vehicle is null || _controls is null)
        {
            Log.Warning("The autopilot found no course, bus or driving controls to work with.");
            return;
        }
        _line = level.driveLine;
        _speed = SpeedProfile(_line, level.topSpeed, _vehicle);
        _index = 0;
    }

    /// <summary>The speed to drive at each point: what the bend allows, reduced ahead of slower bends so the bus
    /// can brake in time.</summary>
    private static float[] SpeedProfile(Vector3[] line, float top, VehicleController vehicle)
    {
        int n = line.Length;
        var v = new float[n];
        for (int i = 0; i < n; i++)
        {
            int a = Math.Max(0, i - 3), b = Math.Min(n - 1, i + 3);
            float curvature = 0f;
            if (b - a >= 2)
            {
                var d0 = Flat(line[i] - line[a]);
                var d1 = Flat(line[b] - line[i]);
                float len = d0.Length() + d1.Length();
                if (d0.LengthSquared() > 1e-4f && d1.LengthSquared() > 1e-4f && len > 0.1f)
                {
                    float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(d0), Vector3.Normalize(d1)), -1f, 1f));
                    curvature = turn / (len * 0.5f);
                }
            }
            float limit = top;
            if (curvature > 1e-4f)
            {
                float radius = 1f / curvature;
                limit = MathF.Min(limit, MathF.Sqrt(LateralGrip * radius));
                // The wheels turn less at speed; keep below the speed at which this bend needs full lock.
                for (float s = limit; s > 3f; s -= 0.5f)
                {
                    float lock_ = vehicle.MaxSteerAngle * Math.Clamp(1f - s / 30f, 0.35f, 1f) * 0.8f;
                    float tightest = vehicle.Wheelbase / MathF.Tan(lock_ * MathX.Deg2Rad);
                    if (tightest <= radius) { limit = s; break; }
                    limit = s - 0.5f;
                }
            }
            v[i] = MathF.Max(3.5f, limit);
        }
        for (int i = n - 2; i >= 0; i--)
        {
            float ds = Flat(line[i + 1] - line[i]).Length();
            v[i] = MathF.Min(v[i], MathF.Sqrt(v[i + 1] * v[i + 1] + 2f * Deceleration * ds));
        }
        return v;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected override void OnFrame()
    {
        if (!_started) Begin();
        if (_controls is null || _vehicle is null || _body is null || _line.Length < 2) return;
        var brake = _controls.Brake;
        var accel = _controls.Accelerator;
        if (brake is null || accel is null) return;

        // The finish holds the brake from then on: hand the bus over and touch nothing more.
        if (Finished || (_handler?.Finished ?? false))
        {
            if (!Finished) Release(keepBrake: true);
            Finished = true;
            return;
        }
        if (_body.IsKinematic)
        {
            Release(keepBrake: false);
            return;
        }

        var t = _vehicle.Transform;
        var pos = t.Position;
        // Nearest point, searched a little way ahead of the last one.
        int best = _index;
        float bestD = float.MaxValue;
        int end = Math.Min(_line.Length - 1, _index + 40);
        for (int i = Math.Max(0, _index - 5); i <= end; i++)
        {
            float d = Vector3.DistanceSquared(Flat(_line[i]), Flat(pos));
            if (d < bestD) { bestD = d; best = i; }
        }
        _index = best;

        float speed = _vehicle.Speed;
        float look = Math.Clamp(4.5f + 0.55f * MathF.Abs(speed), 6f, 14f);
        var target = PointAhead(_index, pos, look);

        var fwd = Flat(t.Forward);
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var to = Flat(target - pos);
        float x = Vector3.Dot(to, right), z = Vector3.Dot(to, fwd);
        float l2 = MathF.Max(1f, x * x + z * z);
        float curvature = 2f * x / l2;
        float angle = MathF.Atan(curvature * _vehicle.Wheelbase) * MathX.Rad2Deg;
        float lockNow = _vehicle.MaxSteerAngle * Math.Clamp(1f - MathF.Abs(speed) / 30f, 0.35f, 1f);
        float steer = Math.Clamp(angle / MathF.Max(1f, lockNow), -1f, 1f);
        Steer(steer);

        // Speed: the slowest the profile asks for over the next few metres.
        float want = _speed[_index];
        for (int i = _index; i < Math.Min(_speed.Length, _index + 4); i++) want = MathF.Min(want, _speed[i]);
        if (_index >= _line.Length - 3) want = 0f;
        bool go = speed < want - 0.25f;
        bool slow = speed > want + 0.9f && speed > 0.5f;
        accel.Held = go;
        _holdingBrake = slow;
        brake.Held = slow;
    }

    private Vector3 PointAhead(int from, Vector3 pos, float distance)
    {
        float left = distance;
        var prev = Flat(pos);
        for (int i = from + 1; i < _line.Length; i++)
        {
            var p = Flat(_line[i]);
            float d = Vector3.Distance(prev, p);
            if (d >= left && d > 1e-4f) return prev + (p - prev) * (left / d);
            left -= d;
            prev = p;
        }
        return _line[^1];
    }

    private void Steer(float value)
    {
        var c = _controls!;
        if (DrivingControls.Mode == MobileControllerMode.SteeringWheel)
        {
            c.WheelSteer = value;
            if (c.SteerLeft is { } l) l.Held = false;
            if (c.SteerRight is { } r) r.Held = false;
            return;
        }
        c.WheelSteer = 0f;
        var left = c.SteerLeft;
        var rightButton = c.SteerRight;
        if (left is null || rightButton is null) return;
        // The buttons rise and fall over a few frames: hold one while its input is below what is wanted.
        if (value >= 0f)
        {
            left.Held = false;
            rightButton.Held = rightButton.Value < value;
        }
        else
        {
            rightButton.Held = false;
            left.Held = left.Value < -value;
        }
    }

    private void Release(bool keepBrake)
    {
        var c = _controls!;
        if (c.Accelerator is { } a) a.Held = false;
        if (!keepBrake && c.Brake is { } b && _holdingBrake) b.Held = false;
        _holdingBrake = false;
        if (c.SteerLeft is { } l) l.Held = false;
        if (c.SteerRight is { } r) r.Held = false;
        c.WheelSteer = 0f;
    }
}
