using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;

namespace BusBay.Game.Autopilot;

/// <summary>
/// Drives a bus along a course of <see cref="DriveWaypoint"/>s through its on-screen driving controls only
/// (<see cref="DrivingControls.Assist"/>): it never moves the bus itself, so it gets no further than a player would.
/// <para>
/// Use: put it on any object, set <see cref="Controls"/> (the level's driving controls, whose
/// <see cref="DrivingControls.Vehicle"/> is the bus), then call <see cref="Follow"/> with a course. Poll
/// <see cref="Arrived"/>, <see cref="Progress"/>, <see cref="Leg"/> and <see cref="Stuck"/>; call
/// <see cref="Stop"/> to let go of the controls. At the end it holds the handbrake until stopped.
/// </para>
/// <para>
/// Steering is pure pursuit about the rear axle: it aims at the point of the course a look-ahead distance beyond the
/// bus (longer at speed) and sets the front wheels for the arc that reaches it. Speed follows each stretch's speed,
/// slows for the curve it is steering, for slower waypoints ahead and for the stop at the end of each leg (a run of
/// stretches in one direction), then crawls the last metre and holds the handbrake. A leg driven in reverse backs up
/// with the brake pedal as a player does.
/// </para>
/// </summary>
public sealed class PathFollower : Script
{
    private CourseLine _line = CourseLine.Empty;
    private float[] _speeds = Array.Empty<float>();
    private int _leg;
    private float _stillTime;
    private bool _holding;

    /// <summary>The driving controls the autopilot uses (and through them, the bus).</summary>
    public DrivingControls? Controls { get; set; }

    /// <summary>The bus being driven: <see cref="DrivingControls.Vehicle"/> of <see cref="Controls"/>.</summary>
    public VehicleController? Vehicle => Controls?.Vehicle;

    /// <summary>Metres ahead of the rear axle's place on the course that the steering aims at: at rest, per m/s, at most.</summary>
    public float LookAheadMin { get; set; } = 5f;
    public float LookAheadPerSpeed { get; set; } = 0.4f;
    public float LookAheadMax { get; set; } = 16f;

    /// <summary>The deceleration planned for when slowing down ahead of a stop or a slower waypoint, m/s².</summary>
    public float PlannedDeceleration { get; set; } = 2f;

    /// <summary>Sideways acceleration allowed in curves, m/s².</summary>
    public float CornerAcceleration { get; set; } = 2.2f;

    /// <summary>The speed (m/s) of the last metres before a stop.</summary>
    public float CrawlSpeed { get; set; } = 1f;

    /// <summary>How close (metres) to the end of a leg the rear axle must come to count as there.</summary>
    public float ArriveDistance { get; set; } = 0.6f;

    /// <summary>Seconds without progress before <see cref="Stuck"/> is reported.</summary>
    public float StuckAfter { get; set; } = 4f;

    /// <summary>A cap on the speed from outside the course, m/s (traffic ahead); no cap while infinite. At 0 the bus
    /// brakes to a stand and waits.</summary>
    public float SpeedLimit { get; set; } = float.PositiveInfinity;

    /// <summary>A course is being driven (not yet arrived, not stopped).</summary>
    public bool IsFollowing { get; private set; }

    /// <summary>The bus reached the last waypoint and stands still there.</summary>
    public bool Arrived { get; private set; }

    /// <summary>The bus has not moved for <see cref="StuckAfter"/> seconds while it should (blocked by something).</summary>
    public bool Stuck { get; private set; }

    /// <summary>The leg (run of waypoints in one direction) being driven, from 0.</summary>
    public int Leg => _leg;

    public int LegCount => _line.LegEnds.Length;

    /// <summary>The waypoint the bus is driving towards.</summary>
    public int NextWaypoint => Math.Min(_line.Segment + 1, _line.Points.Length - 1);

    /// <summary>Distance driven along the course, metres.</summary>
    public float DistanceAlong => _line.Along;

    /// <summary>Course length, metres.</summary>
    public float Length => _line.Total;

    /// <summary>How much of the course is behind the bus, 0 to 1.</summary>
    public float Progress => _line.Total > 0f ? Math.Clamp(_line.Along / _line.Total, 0f, 1f) : (Arrived ? 1f : 0f);

    /// <summary>How far the rear axle is from the course, metres (the last step).</summary>
    public float CrossTrackError { get; private set; }

    /// <summary>The speed aimed for in the last step, m/s (in the leg's direction).</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>Starts driving <paramref name="course"/> from its first waypoint; needs at least two waypoints.</summary>
    public void Follow(IReadOnlyList<DriveWaypoint> course)
    {
        _line = CourseLine.From(course);
        int n = course.Count;
        _speeds = new float[n];
        for (int i = 0; i < n; i++)
            _speeds[i] = float.IsFinite(course[i].Speed) ? MathF.Max(0.5f, MathF.Abs(course[i].Speed)) : CrawlSpeed;
        _leg = 0;
        _stillTime = 0f;
        _holding = false;
        Arrived = false;
        Stuck = false;
        IsFollowing = true;
    }

    /// <summary>Stops following and lets go of every control.</summary>
    public void Stop()
    {
        IsFollowing = false;
        Controls?.Assist.Clear();
    }

    protected override void OnPhysicsStep()
    {
        var controls = Controls;
        var bus = controls?.Vehicle;
        if (controls is null || bus is null || (!IsFollowing && !Arrived)) return;
        var assist = controls.Assist;
        assist.Active = true;
        if (Arrived)
        {
            Hold(assist);
            return;
        }
        if (bus.Body.IsKinematic)
        {
            // Frozen (a panel is up): nothing to do until the bus is released.
            _stillTime = 0f;
            return;
        }

        var t = bus.Transform;
        var p3 = t.Position;
        var pos = new Vector2(p3.X, p3.Z);
        var f3 = t.Forward;
        var heading = new Vector2(f3.X, f3.Z);
        heading = heading.LengthSquared() < 1e-6f ? new Vector2(0f, 1f) : Vector2.Normalize(heading);

        int legStart = _leg == 0 ? 0 : _line.LegEnds[_leg - 1];
        int legEnd = _line.LegEnds[_leg];
        bool reverse = _line.Reverse[Math.Min(legStart + 1, legEnd)];
        CrossTrackError = _line.Project(pos, legStart, legEnd);
        float legLength = _line.Cumulative[legEnd];
        float remaining = MathF.Max(0f, legLength - _line.Along);

        float speedAlong = reverse ? -bus.Speed : bus.Speed;
        float dt = Clock.FrameTime;

        // At the end of a leg: stop, then set off on the next one or finish.
        if (_holding || remaining <= ArriveDistance || (remaining < 3f && _line.PassedEnd(pos, legEnd)))
        {
            _holding = true;
            Hold(assist);
            if (MathF.Abs(bus.Speed) < 0.05f)
            {
                if (_leg + 1 < _line.LegEnds.Length)
                {
                    _leg++;
                    _line.Segment = legEnd;
                    _holding = false;
                }
                else
                {
                    Arrived = true;
                    IsFollowing = false;
                    _line.Along = _line.Total;
                }
            }
            return;
        }

        // Steering: pure pursuit towards the look-ahead point.
        float lookAhead = Math.Clamp(LookAheadMin + LookAheadPerSpeed * MathF.Abs(bus.Speed), LookAheadMin, LookAheadMax);
        var target = _line.PointAt(_line.Along + lookAhead, legStart, legEnd);
        var motion = reverse ? -heading : heading;
        var toTarget = target - pos;
        float dist = toTarget.Length();
        float curvature = 0f;
        if (dist > 1e-3f)
        {
            var dir = toTarget / dist;
            var right = new Vector2(motion.Y, -motion.X);
            float sinAlpha = Vector2.Dot(dir, right);
            float cosAlpha = Vector2.Dot(dir, motion);
            // Pointing away from the target: turn as hard as the sign says.
            if (cosAlpha < 0f) sinAlpha = sinAlpha >= 0f ? 1f : -1f;
            curvature = 2f * sinAlpha / MathF.Max(dist, 1f);
        }
        float wheelAngle = MathF.Atan(bus.Wheelbase * curvature) * MathX.Rad2Deg;
        if (reverse) wheelAngle = -wheelAngle;
        float lockNow = bus.SteerLockAt(MathF.Abs(bus.Speed));
        assist.Steer = Math.Clamp(wheelAngle / lockNow, -1f, 1f);

        // Speed: the stretch's speed, slower for the curve, for slower waypoints ahead and for the stop.
        float vt = _speeds[Math.Min(_line.Segment + 1, legEnd)];
        if (MathF.Abs(curvature) > 1e-4f) vt = MathF.Min(vt, MathF.Sqrt(CornerAcceleration / MathF.Abs(curvature)));
        for (int j = _line.Segment + 1; j <= legEnd; j++)
        {
            float ahead = _line.Cumulative[j] - _line.Along;
            if (ahead > 80f) break;
            if (ahead > 0f) vt = MathF.Min(vt, MathF.Sqrt(_speeds[j] * _speeds[j] + 2f * PlannedDeceleration * ahead));
        }
        float toStop = MathF.Max(0f, remaining - ArriveDistance * 0.5f);
        vt = MathF.Min(vt, MathF.Max(CrawlSpeed, MathF.Sqrt(2f * PlannedDeceleration * toStop)));
        if (reverse) vt = MathF.Min(vt, bus.MaxReverseSpeed * 0.9f);
        vt = MathF.Min(vt, SpeedLimit);
        TargetSpeed = vt;

        float error = vt - speedAlong;
        float push = vt <= 0f ? 0f : Math.Clamp(error * 0.9f + (speedAlong < 0.3f && error > 0f ? 0.3f : 0f), 0f, 1f);
        // A bus's air brakes give a service 3.5 m/s² at a full pedal: a small excess of speed already wants a firm foot.
        float slow = error < -0.25f ? Math.Clamp(-error * 1.2f, 0f, 1f) : 0f;
        assist.Handbrake = false;
        if (!reverse)
        {
            assist.Throttle = push;
            assist.Brake = slow;
        }
        else
        {
            // Backing up: the brake pedal drives backwards, the accelerator brakes.
            assist.Brake = push;
            assist.Throttle = slow;
        }

        // No progress while it should be moving: something is in the way.
        if (MathF.Abs(bus.Speed) < 0.2f) _stillTime += dt;
        else _stillTime = 0f;
        Stuck = _stillTime > StuckAfter;
    }

    private static void Hold(DriveAssist assist)
    {
        assist.Throttle = 0f;
        assist.Brake = 0f;
        assist.Steer = 0f;
        assist.Handbrake = true;
    }



}
