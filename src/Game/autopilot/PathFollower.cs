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
    private Vector2[] _points = Array.Empty<Vector2>();
    private float[] _speeds = Array.Empty<float>();
    private bool[] _reverse = Array.Empty<bool>();
    private float[] _cumulative = Array.Empty<float>();
    private int[] _legEnds = Array.Empty<int>();
    private float _total;
    private int _leg;
    private int _segment;
    private float _along;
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

    public int LegCount => _legEnds.Length;

    /// <summary>The waypoint the bus is driving towards.</summary>
    public int NextWaypoint => Math.Min(_segment + 1, _points.Length - 1);

    /// <summary>Distance driven along the course, metres.</summary>
    public float DistanceAlong => _along;

    /// <summary>Course length, metres.</summary>
    public float Length => _total;

    /// <summary>How much of the course is behind the bus, 0 to 1.</summary>
    public float Progress => _total > 0f ? Math.Clamp(_along / _total, 0f, 1f) : (Arrived ? 1f : 0f);

    /// <summary>How far the rear axle is from the course, metres (the last step).</summary>
    public float CrossTrackError { get; private set; }

    /// <summary>The speed aimed for in the last step, m/s (in the leg's direction).</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>Starts driving <paramref name="course"/> from its first waypoint; needs at least two waypoints.</summary>
    public void Follow(IReadOnlyList<DriveWaypoint> course)
    {
        ArgumentNullException.ThrowIfNull(course);
        if (course.Count < 2) throw new ArgumentException("A course needs at least two waypoints.", nameof(course));
        int n = course.Count;
        _points = new Vector2[n];
        _speeds = new float[n];
        _reverse = new bool[n];
        _cumulative = new float[n];
        var legEnds = new List<int>();
        for (int i = 0; i < n; i++)
        {
            var w = course[i];
            if (!float.IsFinite(w.Position.X) || !float.IsFinite(w.Position.Z))
                throw new ArgumentException($"Waypoint {i} is not a finite position.", nameof(course));
            _points[i] = new Vector2(w.Position.X, w.Position.Z);
            _speeds[i] = float.IsFinite(w.Speed) ? MathF.Max(0.5f, MathF.Abs(w.Speed)) : CrawlSpeed;
            _reverse[i] = w.Reverse;
            if (i > 0) _cumulative[i] = _cumulative[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
            // A change of direction after waypoint i makes it the end of a leg.
            if (i > 0 && i < n - 1 && course[i + 1].Reverse != w.Reverse) legEnds.Add(i);
        }
        legEnds.Add(n - 1);
        _legEnds = legEnds.ToArray();
        _total = _cumulative[n - 1];
        _leg = 0;
        _segment = 0;
        _along = 0f;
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

        int legStart = _leg == 0 ? 0 : _legEnds[_leg - 1];
        int legEnd = _legEnds[_leg];
        bool reverse = _reverse[Math.Min(legStart + 1, legEnd)];
        Project(pos, legStart, legEnd);
        float legLength = _cumulative[legEnd];
        float remaining = MathF.Max(0f, legLength - _along);

        float speedAlong = reverse ? -bus.Speed : bus.Speed;
        float dt = Clock.FrameTime;

        // At the end of a leg: stop, then set off on the next one or finish.
        if (_holding || remaining <= ArriveDistance || (remaining < 3f && PassedEnd(pos, legEnd)))
        {
            _holding = true;
            Hold(assist);
            if (MathF.Abs(bus.Speed) < 0.05f)
            {
                if (_leg + 1 < _legEnds.Length)
                {
                    _leg++;
                    _segment = legEnd;
                    _holding = false;
                }
                else
                {
                    Arrived = true;
                    IsFollowing = false;
                    _along = _total;
                }
            }
            return;
        }

        // Steering: pure pursuit towards the look-ahead point.
        float lookAhead = Math.Clamp(LookAheadMin + LookAheadPerSpeed * MathF.Abs(bus.Speed), LookAheadMin, LookAheadMax);
        var target = PointAt(_along + lookAhead, legStart, legEnd);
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
        float vt = _speeds[Math.Min(_segment + 1, legEnd)];
        if (MathF.Abs(curvature) > 1e-4f) vt = MathF.Min(vt, MathF.Sqrt(CornerAcceleration / MathF.Abs(curvature)));
        for (int j = _segment + 1; j <= legEnd; j++)
        {
            float ahead = _cumulative[j] - _along;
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
        float slow = error < -0.25f ? Math.Clamp(-error * 0.5f, 0f, 1f) : 0f;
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

    /// <summary>Finds the rear axle's place on the leg, searching a few stretches on from the last one; it never
    /// goes back along the course.</summary>
    private void Project(Vector2 pos, int legStart, int legEnd)
    {
        if (_segment < legStart) _segment = legStart;
        float bestDistance = float.MaxValue;
        int bestSegment = _segment;
        float bestAlong = _along;
        int last = Math.Min(legEnd - 1, _segment + 4);
        for (int k = _segment; k <= last; k++)
        {
            var a = _points[k];
            var b = _points[k + 1];
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float u = len2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(pos - a, ab) / len2, 0f, 1f);
            float d = Vector2.DistanceSquared(pos, a + ab * u);
            if (d < bestDistance - 1e-6f)
            {
                bestDistance = d;
                bestSegment = k;
                bestAlong = _cumulative[k] + MathF.Sqrt(len2) * u;
            }
        }
        _segment = bestSegment;
        _along = MathF.Max(_along, bestAlong);
        CrossTrackError = MathF.Sqrt(bestDistance);
    }

    /// <summary>The point at a distance along the course, within a leg; beyond the leg's end the line goes on
    /// straight, so the bus aims through the end point rather than turning onto it.</summary>
    private Vector2 PointAt(float s, int legStart, int legEnd)
    {
        for (int k = Math.Max(_segment, legStart); k < legEnd; k++)
        {
            if (s <= _cumulative[k + 1])
            {
                float len = _cumulative[k + 1] - _cumulative[k];
                float u = len < 1e-6f ? 1f : (s - _cumulative[k]) / len;
                return Vector2.Lerp(_points[k], _points[k + 1], u);
            }
        }
        var end = _points[legEnd];
        var before = _points[Math.Max(legStart, legEnd - 1)];
        var dir = end - before;
        dir = dir.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(dir);
        return end + dir * (s - _cumulative[legEnd]);
    }

    /// <summary>The rear axle has gone past the end point of the leg (along the last stretch's direction).</summary>
    private bool PassedEnd(Vector2 pos, int legEnd)
    {
        var end = _points[legEnd];
        var before = _points[legEnd - 1];
        var dir = end - before;
        if (dir.LengthSquared() < 1e-8f) return false;
        return Vector2.Dot(pos - end, dir) > 0f && Vector2.Distance(pos, end) < 3f;
    }
}
