using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;

namespace BusBay.Game.Autopilot;

/// <summary>
/// Drives a bus the way a beginner on a keyboard does, to measure how hard a level is for one. It works the same
/// controls as the autopilot (<see cref="DrivingControls.Assist"/>), but like keys: the accelerator, the brake, the
/// handbrake and each steering direction are only pressed or let go, and a held steering key turns the wheels at the
/// rate the keyboard does (and lets them come back when let go).
/// <para>
/// It sees the road (the course) only as far as <see cref="SightDistance"/> ahead of where it is, with a small error in
/// its heading and in how far things look, and it acts on what it saw a quarter of a second ago
/// (<see cref="ReactionTime"/>). It picks its speed from the bends it can see, steers for a point ahead, slows down
/// and steers back harder when it has drifted off its line, stops at the end of each leg (backing into a bay with the
/// brake held at a stop) and holds the handbrake at the end. Each seed makes a different driver's mistakes.
/// </para>
/// </summary>
public sealed class NoviceDriver : Script
{
    private const float Step = 0.02f;

    private CourseLine _line = CourseLine.Empty;
    private float[] _bendSpeed = Array.Empty<float>();
    private int _leg;

    // What the driver saw, newest last: a ring of past observations for the reaction delay.
    private readonly Vector2[] _seenPos = new Vector2[64];
    private readonly Vector2[] _seenHeading = new Vector2[64];
    private readonly float[] _seenSpeed = new float[64];
    private int _seenCount;
    private int _seenNext;

    private Random _rng = new(1);
    private float _headingError;
    private float _distanceScale = 1f;
    private int _steerKey;
    private int _pedal; // 1 accelerator, -1 brake, 0 none
    private float _keySteer;
    private float _sinceSteerChange;
    private float _sinceCheck;
    private float _stillTime;
    private float _backingUp;
    private bool _holding;

    /// <summary>The driving controls worked (and through them the bus).</summary>
    public DrivingControls? Controls { get; set; }

    public VehicleController? Vehicle => Controls?.Vehicle;

    /// <summary>Seconds between seeing something and acting on it.</summary>
    public float ReactionTime { get; set; } = 0.25f;

    /// <summary>How far ahead along the road the driver sees, metres.</summary>
    public float SightDistance { get; set; } = 45f;

    /// <summary>The speed the driver likes on a straight, m/s.</summary>
    public float CruiseSpeed { get; set; } = 11f;

    /// <summary>The sideways pull the driver accepts in a bend, m/s².</summary>
    public float CornerAcceleration { get; set; } = 2.2f;

    /// <summary>The braking the driver plans with, m/s².</summary>
    public float PlannedDeceleration { get; set; } = 2f;

    /// <summary>Spread of the heading error, degrees (it wanders, it is not fixed).</summary>
    public float HeadingErrorDegrees { get; set; } = 1.5f;

    /// <summary>Spread of the error in how far things look, as a fraction of the distance.</summary>
    public float DistanceError { get; set; } = 0.08f;

    /// <summary>How far off its line (metres) the driver notices it has drifted and corrects.</summary>
    public float DriftNoticed { get; set; } = 1.2f;

    /// <summary>A cap on the speed from what the driver sees outside the course, m/s (traffic in the way); none while
    /// infinite.</summary>
    public float SpeedLimit { get; set; } = float.PositiveInfinity;

    public bool IsFollowing { get; private set; }

    public bool Arrived { get; private set; }

    /// <summary>Distance driven along the course, metres.</summary>
    public float DistanceAlong => _line.Along;

    /// <summary>How far the bus is from its line, metres, as the driver judges it.</summary>
    public float Drift { get; private set; }

    /// <summary>The keys held in the last step: steering (-1 left, 0, 1 right) and pedal (1 accelerator, -1 brake).</summary>
    public int SteerKey => _steerKey;

    public int PedalKey => _pedal;

    /// <summary>A new driver with its own mistakes.</summary>
    public void Seed(int seed)
    {
        _rng = new Random(seed);
        // Some beginners are bolder than others.
        float boldness = 1f + Math.Clamp(0.12f * Gaussian(), -0.25f, 0.25f);
        CruiseSpeed *= boldness;
        CornerAcceleration *= boldness;
        _distanceScale = 1f + DistanceError * Gaussian();
        _headingError = HeadingErrorDegrees * Gaussian();
    }

    /// <summary>Starts driving the course (positions and directions; its speeds are not used: the driver picks its own).</summary>
    public void Follow(IReadOnlyList<DriveWaypoint> course)
    {
        _line = CourseLine.From(course);
        int n = course.Count;
        _bendSpeed = new float[n];
        for (int i = 0; i < n; i++) _bendSpeed[i] = BendSpeed(i);
        _leg = 0;
        _seenCount = 0;
        _holding = false;
        _stillTime = 0f;
        _backingUp = 0f;
        _steerKey = 0;
        _pedal = 0;
        _keySteer = 0f;
        Arrived = false;
        IsFollowing = true;
    }

    public void Stop()
    {
        IsFollowing = false;
        Controls?.Assist.Clear();
    }

    /// <summary>The speed a bend at course point <paramref name="i"/> looks safe at: no more sideways pull than the
    /// driver accepts, and slow enough that the wheels can turn that tight.</summary>
    private float BendSpeed(int i)
    {
        int n = _line.Points.Length;
        int a = i, b = i;
        while (a > 0 && _line.Cumulative[i] - _line.Cumulative[a] < 5f) a--;
        while (b < n - 1 && _line.Cumulative[b] - _line.Cumulative[i] < 5f) b++;
        var d0 = _line.Points[i] - _line.Points[a];
        var d1 = _line.Points[b] - _line.Points[i];
        if (d0.LengthSquared() < 1e-4f || d1.LengthSquared() < 1e-4f) return CruiseSpeed;
        float turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(d0), Vector2.Normalize(d1)), -1f, 1f));
        float len = d0.Length() + d1.Length();
        float curvature = turn / MathF.Max(len * 0.5f, 0.1f);
        if (curvature < 1e-4f) return CruiseSpeed;
        float radius = 1f / curvature;
        float v = MathF.Min(CruiseSpeed, MathF.Sqrt(CornerAcceleration * radius));
        var bus = Vehicle;
        if (bus is not null)
            while (v > 2.5f && bus.TurningRadius(bus.SteerLockAt(v) * 0.7f) > radius) v -= 0.25f;
        return MathF.Max(2.5f, v);
    }

    private float Gaussian()
    {
        double u1 = 1.0 - _rng.NextDouble(), u2 = _rng.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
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
            Press(assist, 0, 0, true, controls);
            return;
        }
        if (bus.Body.IsKinematic)
        {
            // Frozen (a panel is up): hands off until it drives again; what was seen before no longer counts.
            Press(assist, 0, 0, false, controls);
            _seenCount = 0;
            _stillTime = 0f;
            return;
        }

        // Look, and remember; act on what was seen a reaction time ago.
        var t = bus.Transform;
        var f3 = t.Forward;
        var heading = new Vector2(f3.X, f3.Z);
        heading = heading.LengthSquared() < 1e-6f ? new Vector2(0f, 1f) : Vector2.Normalize(heading);
        _seenPos[_seenNext] = new Vector2(t.Position.X, t.Position.Z);
        _seenHeading[_seenNext] = heading;
        _seenSpeed[_seenNext] = bus.Speed;
        _seenNext = (_seenNext + 1) % _seenPos.Length;
        if (_seenCount < _seenPos.Length) _seenCount++;
        int delay = Math.Clamp((int)MathF.Round(ReactionTime / Step), 0, _seenPos.Length - 1);
        if (_seenCount <= delay)
        {
            Press(assist, _steerKey, _pedal, false, controls);
            return;
        }
        int at = (_seenNext - 1 - delay + _seenPos.Length * 2) % _seenPos.Length;
        var pos = _seenPos[at];
        float speed = _seenSpeed[at];

        // The error in what it sees wanders slowly.
        _headingError += (HeadingErrorDegrees * Gaussian() - _headingError) * 0.02f;
        _distanceScale += (1f + DistanceError * Gaussian() - _distanceScale) * 0.005f;
        float err = _headingError * MathX.Deg2Rad;
        var seenHeading = new Vector2(
            _seenHeading[at].X * MathF.Cos(err) - _seenHeading[at].Y * MathF.Sin(err),
            _seenHeading[at].X * MathF.Sin(err) + _seenHeading[at].Y * MathF.Cos(err));

        int legStart = _leg == 0 ? 0 : _line.LegEnds[_leg - 1];
        int legEnd = _line.LegEnds[_leg];
        bool reverse = _line.Reverse[Math.Min(legStart + 1, legEnd)];
        // The driver judges the bus by where it sits (near the front) going forwards, and by the back of the bus
        // when backing up; the course is where the rear axle goes, so the line is judged where the driver looks.
        var eye = reverse ? pos - seenHeading * 1f : pos + seenHeading * (bus.Wheelbase + 1.5f);
        var lineShift = reverse ? -seenHeading * 1f : seenHeading * (bus.Wheelbase + 1.5f);
        Drift = _line.Project(pos, legStart, legEnd) * _distanceScale;
        float remaining = MathF.Max(0f, _line.Cumulative[legEnd] - _line.Along) * _distanceScale;
        float speedAlong = reverse ? -speed : speed;
        float now = bus.Speed;
        _sinceSteerChange += Step;
        _sinceCheck += Step;

        // Stuck against something: back off a little, then try again.
        if (MathF.Abs(now) < 0.15f && !_holding) _stillTime += Step;
        else _stillTime = 0f;
        if (_stillTime > 5f)
        {
            _backingUp = 1.5f;
            _stillTime = 0f;
        }
        if (_backingUp > 0f)
        {
            _backingUp -= Step;
            Press(assist, 0, reverse ? 1 : -1, false, controls);
            return;
        }

        // The end of a leg: stop there, then the next leg or the end.
        if (_holding || remaining <= 0.8f || (remaining < 3f && _line.PassedEnd(pos, legEnd)))
        {
            _holding = true;
            Press(assist, 0, 0, true, controls);
            if (MathF.Abs(now) < 0.05f)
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
                }
            }
            return;
        }

        // Steering: for a point ahead on the road, nearer when it has drifted off its line.
        bool drifting = Drift > DriftNoticed;
        float lookAhead = Math.Clamp(5f + 0.7f * MathF.Abs(speed), 5f, 16f);
        if (drifting) lookAhead = MathF.Max(4f, lookAhead * 0.7f);
        // Aim where it looks: the line's point ahead of where the driver sits, seen from there, and turn the
        // wheel by how far off that point the bus is heading.
        float eyeAlong = _line.Along + Vector2.Dot(lineShift, LineDirection(legStart, legEnd));
        var target = _line.PointAt(eyeAlong + lookAhead / _distanceScale, legStart, legEnd);
        var motion = reverse ? -seenHeading : seenHeading;
        var toTarget = (target - eye) * _distanceScale;
        float dist = toTarget.Length();
        float alpha = 0f;
        if (dist > 1e-3f)
        {
            var dir = toTarget / dist;
            var right = new Vector2(motion.Y, -motion.X);
            alpha = MathF.Atan2(Vector2.Dot(dir, right), Vector2.Dot(dir, motion));
        }
        float wheel = 2f * alpha * MathX.Rad2Deg;
        if (reverse) wheel = -wheel;
        float wanted = Math.Clamp(wheel / bus.SteerLockAt(MathF.Abs(speed)), -1f, 1f);
        int key = _steerKey;
        if (_sinceSteerChange >= 0.08f)
        {
            // Keys only: press towards the wheel position wanted, let go when past it.
            const float slack = 0.12f;
            if (wanted - _keySteer > slack) key = wanted >= 0f ? 1 : 0;
            else if (_keySteer - wanted > slack) key = wanted <= 0f ? -1 : 0;
            else if (MathF.Abs(wanted) < 0.05f && MathF.Abs(_keySteer) < slack) key = 0;
            if (key != _steerKey) _sinceSteerChange = 0f;
        }

        // Speed: what the road ahead looks like it allows.
        float vt = CruiseSpeed;
        for (int j = _line.Segment + 1; j <= legEnd; j++)
        {
            float ahead = (_line.Cumulative[j] - _line.Along) * _distanceScale;
            if (ahead > SightDistance) break;
            if (ahead < 0f) continue;
            float v = _bendSpeed[j];
            vt = MathF.Min(vt, MathF.Sqrt(v * v + 2f * PlannedDeceleration * MathF.Max(0f, ahead - 2f)));
        }
        vt = MathF.Min(vt, MathF.Max(1f, MathF.Sqrt(2f * PlannedDeceleration * MathF.Max(0f, remaining - 0.5f))));
        if (reverse) vt = MathF.Min(vt, 2.2f);
        if (drifting) vt = MathF.Min(vt, 3f);
        vt = MathF.Min(vt, SpeedLimit);

        int pedal = _pedal;
        if (_sinceCheck >= 0.1f)
        {
            _sinceCheck = 0f;
            if (speedAlong < vt - 0.6f) pedal = 1;
            else if (speedAlong > vt + 0.8f && speedAlong > 0.5f) pedal = -1;
            else if (speedAlong > vt - 0.1f) pedal = 0;
        }
        _pedal = pedal;
        _steerKey = key;
        Press(assist, key, reverse ? -pedal : pedal, false, controls);
    }

    /// <summary>Holds the keys: the steering key winds the wheel through the controls' key steering, as the keyboard's
    /// do; pedals are all or nothing. <paramref name="pedal"/> is 1 for the accelerator and -1 for the brake.</summary>
    private void Press(DriveAssist assist, int steerKey, int pedal, bool handbrake, DrivingControls controls)
    {
        assist.SteerKeys = steerKey;
        assist.Steer = 0f;
        _keySteer = controls.KeySteer.Value;
        assist.Throttle = pedal > 0 ? 1f : 0f;
        assist.Brake = pedal < 0 ? 1f : 0f;
        assist.Handbrake = handbrake;
    }

    /// <summary>The direction of the course at the bus's place on it.</summary>
    private Vector2 LineDirection(int legStart, int legEnd)
    {
        int k = Math.Clamp(_line.Segment, legStart, Math.Max(legStart, legEnd - 1));
        var d = _line.Points[Math.Min(k + 1, _line.Points.Length - 1)] - _line.Points[k];
        return d.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(d);
    }

}
