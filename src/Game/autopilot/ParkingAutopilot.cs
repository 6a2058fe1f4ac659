using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Parking;

namespace BusBay.Game.Autopilot;

/// <summary>
/// Drives the current parking level by itself, the way a careful player would: it holds the on-screen accelerator
/// and brake and turns the steering wheel (or holds the left and right buttons) to follow the level's course along
/// the road, through the checkpoints and into the bay, reversing in where the level asks for it. It never moves the
/// bus itself. After a respawn it picks the course up again where the bus now stands.
/// </summary>
public sealed class ParkingAutopilot : Script
{
    private GamePlay? _gamePlay;
    private DrivingControls? _controls;
    private VehicleController? _vehicle;
    private Transform? _bus;
    private IReadOnlyList<CoursePoint>? _course;
    private int _next;
    private Vector3 _last;
    private bool _located;

    /// <summary>Index of the course point the bus is heading for.</summary>
    public int CourseIndex => _next;

    public int CourseLength => _course?.Count ?? 0;

    /// <summary>Where the bus is steering to (for checks and drawing).</summary>
    public Vector3 Aim { get; private set; }

    protected override void OnFirstFrame() => Bind();

    private bool Bind()
    {
        if (_course is not null && _bus is not null) return true;
        foreach (var gp in Scene.FindComponents<GamePlay>()) { _gamePlay = gp; break; }
        foreach (var dc in Scene.FindComponents<DrivingControls>()) { _controls = dc; break; }
        var bus = _gamePlay?.DrivenBus;
        int level = LevelSelection1.LevelNo;
        if (bus is null || _controls is null || level < 1 || level > RespawnPoses.Levels) return false;
        _bus = bus.Transform;
        _vehicle = bus.GetComponent<VehicleController>();
        _course = ParkingLayouts.Get(level).Course;
        _located = false;
        return _vehicle is not null;
    }

    protected override void OnFrame()
    {
        if (_course is null && !Bind()) return;
        var controls = _controls!;
        var vehicle = _vehicle!;
        if (vehicle.Body.IsKinematic || !controls.Owner.ActiveInHierarchy || !vehicle.Owner.ActiveInHierarchy)
        {
            Release(controls);
            return;
        }
        var course = _course!;
        var pos = _bus!.Position;
        if (!_located || Vector3.Distance(pos, _last) > 6f)
        {
            _next = Nearest(course, pos, Flat(_bus.Forward));
            _located = true;
        }
        _last = pos;
        float speed = vehicle.Speed;
        Advance(course, pos, speed);

        bool reverse = course[_next].Reverse;
        float along = reverse ? -speed : speed;
        float lookahead = reverse ? 4.5f : Math.Clamp(MathF.Abs(speed) * 0.85f + 3.5f, 4.5f, 11f);
        var aim = LookAhead(course, pos, lookahead, out float toEnd, out bool endsInStop);
        Aim = aim;

        // Pure pursuit about the rear axle: the arc through the aim point tangent to the direction of travel.
        var heading = Flat(_bus.Forward);
        var motion = reverse ? -heading : heading;
        var right = new Vector3(motion.Z, 0f, -motion.X);
        var to = aim - pos;
        to.Y = 0f;
        float lateral = Vector3.Dot(to, right);
        float l2 = MathF.Max(to.LengthSquared(), 1f);
        float curvature = 2f * lateral / l2;
        float angle = MathF.Atan(curvature * vehicle.Wheelbase) * MathX.Rad2Deg;
        if (reverse) angle = -angle;
        float lockNow = vehicle.MaxSteerAngle * Math.Clamp(1f - MathF.Abs(speed) / 30f, 0.35f, 1f);
        float steer = Math.Clamp(angle / MathF.Max(lockNow, 1f), -1f, 1f);

        // Speed: the course's speed, easing to a stop where the direction changes.
        float target = course[_next].Speed;
        if (endsInStop) target = MathF.Min(target, MathF.Sqrt(2f * 1.3f * MathF.Max(0f, toEnd - 0.4f)));
        float error = target - along;
        float drive = 0f, retard = 0f;
        if (error > 0.15f) drive = Math.Clamp(0.3f + error * 0.45f, 0f, 1f);
        else if (error < -0.35f && along > 0.3f) retard = Math.Clamp(-error * 0.35f, 0.15f, 1f);
        if (along < -0.2f) retard = 0f;

        if (!reverse)
        {
            Hold(controls.Accelerator, drive);
            Hold(controls.Brake, retard);
        }
        else
        {
            // Backwards: the brake pedal held at a standstill reverses; the accelerator slows a reversing bus.
            Hold(controls.Brake, drive);
            Hold(controls.Accelerator, retard);
        }
        Hold(controls.Handbrake, 0f);
        if (DrivingControls.Mode == MobileControllerMode.SteeringWheel)
        {
            controls.WheelSteer = steer;
            Hold(controls.SteerLeft, 0f);
            Hold(controls.SteerRight, 0f);
        }
        else
        {
            controls.WheelSteer = 0f;
            Hold(controls.SteerRight, steer > 0f ? steer : 0f);
            Hold(controls.SteerLeft, steer < 0f ? -steer : 0f);
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    /// <summary>The course point to head for from where the bus stands: the nearest point ahead in the direction the bus faces.</summary>
    private static int Nearest(IReadOnlyList<CoursePoint> course, Vector3 pos, Vector3 heading)
    {
        int best = 0;
        float bestScore = float.MaxValue;
        for (int i = 0; i + 1 < course.Count; i++)
        {
            var d = course[i + 1].Position - course[i].Position;
            d.Y = 0f;
            if (d.LengthSquared() < 1e-6f) continue;
            var dir = Vector3.Normalize(d);
            if (course[i + 1].Reverse) dir = -dir;
            if (Vector3.Dot(dir, heading) < 0.3f) continue;
            var off = course[i].Position - pos;
            float score = off.X * off.X + off.Z * off.Z + off.Y * off.Y * 9f;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return Math.Min(best + 1, course.Count - 1);
    }

    private void Advance(IReadOnlyList<CoursePoint> course, Vector3 pos, float speed)
    {
        while (_next < course.Count - 1)
        {
            var p = course[_next];
            if (p.Reverse != course[_next + 1].Reverse)
            {
                // A stop: change direction once the bus has (nearly) reached it and stands still.
                var off = p.Position - pos;
                off.Y = 0f;
                bool passed = _next > 0 && Vector3.Dot(p.Position - course[_next - 1].Position, pos - p.Position) > 0f;
                if ((off.Length() < 1.3f || passed) && MathF.Abs(speed) < 0.9f) { _next++; continue; }
                break;
            }
            var incoming = _next > 0 ? p.Position - course[_next - 1].Position : course[_next + 1].Position - p.Position;
            incoming.Y = 0f;
            var rel = pos - p.Position;
            rel.Y = 0f;
            if (Vector3.Dot(incoming, rel) > 0f) _next++;
            else break;
        }
    }

    /// <summary>The point <paramref name="distance"/> metres further along the course than the bus, not past the end of
    /// the current run (a stop or the course's end); how far that end is; and whether it is a stop.</summary>
    private Vector3 LookAhead(IReadOnlyList<CoursePoint> course, Vector3 pos, float distance, out float toEnd, out bool endsInStop)
    {
        int i = _next;
        var from = pos;
        float left = distance;
        toEnd = 0f;
        endsInStop = false;
        Vector3 aim = course[i].Position;
        bool found = false;
        // Along the run, point by point.
        while (true)
        {
            var p = course[i].Position;
            var seg = p - from;
            seg.Y = 0f;
            float len = seg.Length();
            toEnd += len;
            if (!found)
            {
                if (len >= left)
                {
                    aim = from + (p - from) * (left / MathF.Max(len, 1e-4f));
                    found = true;
                }
                else left -= len;
            }
            bool last = i == course.Count - 1;
            bool stop = !last && course[i].Reverse != course[i + 1].Reverse;
            if (last || stop)
            {
                endsInStop = stop;
                if (!found)
                {
                    // Beyond the end: carry on along the last stretch.
                    var dir = i > 0 ? course[i].Position - course[i - 1].Position : p - pos;
                    dir.Y = 0f;
                    dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.Zero;
                    aim = p + dir * left;
                }
                return aim;
            }
            if (found && toEnd > 40f) return aim;
            from = p;
            i++;
        }
    }

    private static void Hold(DrivingButton? button, float want)
    {
        if (button is null) return;
        button.Held = want > 0.02f && button.Value < want;
    }

    private static void Release(DrivingControls controls)
    {
        Hold(controls.Accelerator, 0f);
        Hold(controls.Brake, 0f);
        Hold(controls.Handbrake, 0f);
        Hold(controls.SteerLeft, 0f);
        Hold(controls.SteerRight, 0f);
        controls.WheelSteer = 0f;
    }
}
