using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Game.Content;

namespace BusBay.Game.Autopilot;

/// <summary>
/// Drives a bus the way a beginner on a keyboard does, to measure how hard a level is for one. It works the same
/// controls as the autopilot (<see cref="DrivingControls.Assist"/>), but as keys: the accelerator, the brake, the
/// handbrake and each steering direction are only pressed or let go, and the steer keys go through the controls' own
/// key steering (<see cref="DriveAssist.SteerKeys"/>), exactly as the keyboard's do.
/// <para>
/// It sees what the chase view shows: the road (the course) only as far as <see cref="SightDistance"/> ahead, and
/// only while that stretch is in the chase camera's picture and nothing solid or drawn (a hill, a house) stands
/// between the camera and it. It misjudges a little: its heading, how far things look and how fast it is going are
/// each off by a small error that wanders, and it acts on what it saw 0.3 to 0.4 s ago (<see cref="ReactionTime"/>,
/// its own for each seed). It picks its speed from the bends it can see, steers for a point ahead, slows down and
/// steers back harder when it has drifted off its line, and now and then holds a steer key on too long
/// (<see cref="OverSteerChance"/>). It stops at the end of each leg (backing into a bay: stop, let go, press the brake
/// again) and holds the handbrake at the end. Each seed makes a different driver's mistakes.
/// </para>
/// </summary>
public sealed class NoviceDriver : Script
{
    private const float Step = 0.02f;

    private CourseLine _line = CourseLine.Empty;
    private float[] _bendSpeed = Array.Empty<float>();
    private float[] _heights = Array.Empty<float>();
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
    private float _speedScale = 1f;
    private float _overSteer;
    private int _lateKey;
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

    /// <summary>Seconds between seeing something and acting on it (each seed draws its own, 0.3 to 0.4 s).</summary>
    public float ReactionTime { get; set; } = 0.35f;

    /// <summary>Spread of the error in how fast the bus seems to go, as a fraction of the speed.</summary>
    public float SpeedError { get; set; } = 0.08f;

    /// <summary>How often a let-go of a steer key comes late (the wheel is wound on too far).</summary>
    public float OverSteerChance { get; set; } = 0.12f;

    /// <summary>How much longer an over-steered key is held, seconds (at most).</summary>
    public float OverSteerHold { get; set; } = 0.3f;

    /// <summary>The camera the driver looks through (the chase view); null sees the whole road within reach.</summary>
    public Engine.Rendering.Camera? View { get; set; }

    /// <summary>Drawn scenery without colliders that hides the road from the view (a parking level's hills, houses).</summary>
    public ISightScenery? Scenery { get; set; }

    /// <summary>How far ahead along the road the driver sees, metres.</summary>
    public float SightDistance { get; set; } = 45f;

    /// <summary>The speed the driver likes on a straight, m/s.</summary>
    public float CruiseSpeed { get; set; } = 11f;

    /// <summary>The sideways pull the driver accepts in a bend, m/s².</summary>
    public float CornerAcceleration { get; set; } = 2.2f;

    /// <summary>The braking the driver plans with, m/s².</summary>
    public float PlannedDeceleration { get; set; } = 2f;

    /// <summary>Coming up to where a leg ends (a bay, a stop to back up), a person creeps in: no faster than this at the
    /// stop, m/s, plus <see cref="StopApproachPerMetre"/> for every metre still to go.</summary>
    public float StopApproach { get; set; } = 1.2f;
    public float StopApproachPerMetre { get; set; } = 0.15f;

    /// <summary>The speed the driver means to be down to where the road goes out of its sight, m/s.</summary>
    public float BlindSpeed { get; set; } = 5f;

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
        _speedScale = 1f + SpeedError * Gaussian();
        _headingError = HeadingErrorDegrees * Gaussian();
        ReactionTime = 0.3f + 0.1f * (float)_rng.NextDouble();
    }

    /// <summary>Starts driving the course (positions and directions; its speeds are not used: the driver picks its own).</summary>
    public void Follow(IReadOnlyList<DriveWaypoint> course)
    {
        _line = CourseLine.From(course);
        int n = course.Count;
        _bendSpeed = new float[n];
        _heights = new float[n];
        for (int i = 0; i < n; i++)
        {
            _bendSpeed[i] = BendSpeed(i);
            _heights[i] = course[i].Position.Y;
        }
        _leg = 0;
        _seenCount = 0;
        _holding = false;
        _stillTime = 0f;
        _backingUp = 0f;
        _steerKey = 0;
        _pedal = 0;
        _keySteer = 0f;
        _overSteer = 0f;
        _lateKey = 0;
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

        // The error in what it sees wanders slowly.
        _headingError += (HeadingErrorDegrees * Gaussian() - _headingError) * 0.02f;
        _distanceScale += (1f + DistanceError * Gaussian() - _distanceScale) * 0.005f;
        _speedScale += (1f + SpeedError * Gaussian() - _speedScale) * 0.005f;
        float speed = _seenSpeed[at] * _speedScale;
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
            // Now and then the let-go comes late: the wheel winds on past what was wanted.
            if (key == 0 && _steerKey != 0 && _overSteer <= 0f && _rng.NextDouble() < OverSteerChance)
            {
                _overSteer = OverSteerHold * (0.4f + 0.6f * (float)_rng.NextDouble());
                _lateKey = _steerKey;
            }
            if (key != _steerKey) _sinceSteerChange = 0f;
        }
        if (_overSteer > 0f)
        {
            _overSteer -= Step;
            if (key == 0) key = _lateKey;
        }

        // Speed: what the road ahead looks like it allows, as far as the view shows it (where the road goes out of
        // sight, the driver plans to be down to a careful speed there, whatever comes after).
        float vt = CruiseSpeed;
        for (int j = _line.Segment + 1; j <= legEnd; j++)
        {
            float ahead = (_line.Cumulative[j] - _line.Along) * _distanceScale;
            if (ahead > SightDistance) break;
            if (ahead < 0f) continue;
            if (ahead > 8f && !InView(j, bus))
            {
                float blind = MathF.Min(CruiseSpeed * 0.5f, BlindSpeed);
                vt = MathF.Min(vt, MathF.Sqrt(blind * blind + 2f * PlannedDeceleration * MathF.Max(0f, ahead - 2f)));
                break;
            }
            float v = _bendSpeed[j];
            vt = MathF.Min(vt, MathF.Sqrt(v * v + 2f * PlannedDeceleration * MathF.Max(0f, ahead - 2f)));
        }
        vt = MathF.Min(vt, MathF.Max(1f, MathF.Sqrt(2f * PlannedDeceleration * MathF.Max(0f, remaining - 0.5f))));
        vt = MathF.Min(vt, StopApproach + StopApproachPerMetre * remaining);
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

    /// <summary>Whether a point of the road can be seen in the chase view: in its picture, with nothing solid and no
    /// drawn hill or house between the camera and it.</summary>
    private bool InView(int index, VehicleController bus)
    {
        var view = View;
        if (view is null || !view.Owner.ActiveInHierarchy) return true;
        var eye = view.Transform.Position;
        var point = _line.Points[index];
        var p = new Vector3(point.X, _heights[index] + 1.5f, point.Y);
        var local = Vector3.Transform(p - eye, Quaternion.Inverse(view.Transform.Rotation));
        if (local.Z <= view.Near) return false;
        float tanV = MathF.Tan(view.FieldOfView * MathX.Deg2Rad * 0.5f);
        if (MathF.Abs(local.Y) > local.Z * tanV || MathF.Abs(local.X) > local.Z * tanV * (16f / 9f)) return false;
        if (Scene.Physics.LineCast(eye, p, out _, bus.Body)) return false;
        return Scenery is null || !Scenery.Blocks(eye, p, out _);
    }

    /// <summary>The direction of the course at the bus's place on it.</summary>
    private Vector2 LineDirection(int legStart, int legEnd)
    {
        int k = Math.Clamp(_line.Segment, legStart, Math.Max(legStart, legEnd - 1));
        var d = _line.Points[Math.Min(k + 1, _line.Points.Length - 1)] - _line.Points[k];
        return d.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(d);
    }

}
