using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;

namespace BusBay.Engine.Driving;

/// <summary>
/// The bus's driving model: an arcade bicycle model about the rear axle, integrated on the physics step.
/// <para>
/// The object's origin is the centre of the rear axle on the ground, facing +z. The front axle sits
/// <see cref="Wheelbase"/> ahead; the body reaches <see cref="RearOverhang"/> behind the rear axle and
/// <see cref="FrontOverhang"/> beyond the front axle. The rear axle moves along the bus's heading and the heading
/// turns at <c>speed × tan(steer angle) / wheelbase</c>, so at a steady lock the rear axle runs on a circle of
/// radius <c>wheelbase / tan(steer angle)</c> and the rear cuts inside the path of the front.
/// </para>
/// <para>
/// Ground: four line casts at the wheels give the height, pitch and roll; with no ground under the rear axle the
/// bus falls. Walls: the body box (from a step height above the wheels to the roof) is pushed out of every solid
/// collider it overlaps, and the speed into the contact is removed. The move of one step is split so the box never
/// advances more than <see cref="MaxMovePerSubstep"/> at a time, so a thin wall cannot be skipped.
/// Ground-like contacts (a normal pointing mostly up or down) and triggers never block.
/// </para>
/// Inputs are set each physics step by <see cref="DrivingControls"/> (the player, or the autopilot through the
/// same controls). A frozen body (kinematic) is not integrated and loses its speed.
/// </summary>
public sealed class VehicleController : Component, IBodyMotion
{
    private RigidBody? _body;
    private float _steerAngle;
    private float _verticalSpeed;
    private bool _reverse;
    private bool _brakeWasDown = true;
    private float _pressure;
    private float _drive;
    private float _brakeHeld;
    private bool _wheelsLooked;
    private int _wheelLookups;
    private readonly Transform?[] _wheels = new Transform?[4];
    private readonly Quaternion[] _wheelBase = new Quaternion[4];
    private readonly List<Collider> _contacts = new(16);
    private readonly Vector3[] _contactNormals = new Vector3[4];
    private int _contactNormalCount;
    private Vector3 _stepHeading;
    private Vector3 _groundUp = MathX.Up;
    private Vector3 _lastPosition;
    private bool _havePose;

    // ---- size ----

    public float Length { get; set; } = 12f;
    public float Width { get; set; } = 2.5f;
    public float Height { get; set; } = 3.2f;
    public float Wheelbase { get; set; } = 6f;
    /// <summary>Distance from the rear axle back to the rear bumper.</summary>
    public float RearOverhang { get; set; } = 3f;
    /// <summary>Distance from the front axle to the front bumper.</summary>
    public float FrontOverhang => Length - Wheelbase - RearOverhang;
    /// <summary>Distance between the left and right wheel contact points.</summary>
    public float TrackWidth { get; set; } = 2.1f;
    public float WheelRadius { get; set; } = 0.5f;

    /// <summary>Obstacles lower than this under the body are driven over (kerbs, slab joints); the body box starts here.</summary>
    public float StepHeight { get; set; } = 0.35f;

    // ---- performance ----
    // The figures are a loaded 12 m city bus's, shortened a little where waiting is no fun: it pulls away gently,
    // rolls a long way with no pedal, and its air brakes bite a moment after the pedal and brake harder the longer
    // the pedal is held.

    public float MaxForwardSpeed { get; set; } = 60f / 3.6f;
    /// <summary>Backing up is at walking pace.</summary>
    public float MaxReverseSpeed { get; set; } = 7f / 3.6f;
    /// <summary>Full-throttle acceleration from rest on the level, m/s²: enough to pull away up a steep hill. The
    /// engine's power shares it out over the speed, so it falls off as the bus goes faster.</summary>
    public float Acceleration { get; set; } = 2.2f;
    /// <summary>The speed (m/s) at which the acceleration has fallen to half of <see cref="Acceleration"/>.</summary>
    public float AccelerationHalfSpeed { get; set; } = 5.5f;
    /// <summary>How long the engine takes to come up to a pedal pressed to the floor, seconds.</summary>
    public float DriveBuildTime { get; set; } = 0.5f;
    public float ReverseAcceleration { get; set; } = 0.8f;
    /// <summary>The air brakes' first braking, m/s², with the pedal down.</summary>
    public float ServiceBrakeDeceleration { get; set; } = 3.5f;
    /// <summary>The hardest braking, m/s²: reached while the pedal is held down (see <see cref="FullBrakeAfter"/>).</summary>
    public float BrakeDeceleration { get; set; } = 6.5f;
    /// <summary>The pedal held this long (seconds) starts to brake harder than the service brake...</summary>
    public float FullBrakeAfter { get; set; } = 0.5f;
    /// <summary>... and reaches <see cref="BrakeDeceleration"/> this much later, seconds.</summary>
    public float FullBrakeRise { get; set; } = 1.5f;
    /// <summary>The air brakes' build-up: the pressure follows the pedal with this time constant, seconds (and lets go
    /// in half of it).</summary>
    public float BrakeLag { get; set; } = 0.25f;
    public float HandbrakeDeceleration { get; set; } = 5f;
    /// <summary>Rolling resistance with no pedal pressed, m/s²: a heavy bus rolls far.</summary>
    public float CoastDeceleration { get; set; } = 0.3f;
    /// <summary>The air's share of the slowing with no pedal pressed: this times the speed squared, m/s² per (m/s)².</summary>
    public float CoastDrag { get; set; } = 0.003f;

    /// <summary>Slower than this (m/s) the bus counts as standing.</summary>
    public const float StandingSpeed = 0.05f;

    /// <summary>A pedal pressed at least this far counts as down.</summary>
    public const float PedalDown = 0.05f;

    /// <summary>Front-wheel lock at walking pace, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 38f;
    /// <summary>The lock never shrinks below this at speed, degrees.</summary>
    public float MinSteerAngle { get; set; } = 6f;
    /// <summary>Speed (m/s) at which the lock has shrunk to half of <see cref="MaxSteerAngle"/>.</summary>
    public float SteerFadeSpeed { get; set; } = 9f;
    /// <summary>How fast the front wheels turn towards the asked angle, degrees per second.</summary>
    public float SteerRate { get; set; } = 140f;

    /// <summary>The longest move of the body box between collision checks, metres.</summary>
    public float MaxMovePerSubstep { get; set; } = 0.15f;

    // ---- inputs ----

    /// <summary>0 to 1. In reverse it brakes; pressed standing in reverse it puts the bus back into drive.</summary>
    public float Throttle { get; set; }
    /// <summary>While set, the brake only brakes and holds: it never puts the bus into reverse (the brake pedal held
    /// down from code at a route's finish).</summary>
    public bool HoldOnBrake { get; set; }

    /// <summary>0 to 1. It brakes (never into reverse by itself: held on from moving, it stops the bus and holds it
    /// there). Pressed afresh while the bus stands, it puts the bus into reverse, and then it drives backwards.</summary>
    public float BrakeInput { get; set; }
    /// <summary>-1 (left) to 1 (right).</summary>
    public float Steer { get; set; }
    public bool Handbrake { get; set; }

    // ---- state ----

    /// <summary>Signed speed along the bus's forward axis, metres per second (negative when reversing).</summary>
    public float Speed { get; private set; }

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>The front wheels' current angle in degrees (positive to the right).</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>Total wheel turn in degrees, for drawing spinning wheels.</summary>
    public float WheelSpin { get; private set; }

    /// <summary>At least one wheel stands on something.</summary>
    public bool IsGrounded { get; private set; }

    public bool IsReversing => Speed < -0.01f;

    /// <summary>Reverse is engaged: the brake pedal drives backwards (whether or not the bus moves yet).</summary>
    public bool InReverse => _reverse;

    /// <summary>How far the air brakes are on, 0 to 1 (they follow the pedal a moment late).</summary>
    public float BrakePressure => _pressure;

    /// <summary>The body touched a solid collider in the last step.</summary>
    public bool IsTouchingWall { get; private set; }

    /// <summary>The last solid collider the body touched (or null).</summary>
    public Collider? LastContact { get; private set; }

    /// <summary>The nose-up angle of the bus, degrees.</summary>
    public float Pitch
    {
        get
        {
            var f = Transform.Forward;
            return MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathX.Rad2Deg;
        }
    }

    public RigidBody Body => _body ??= Owner.GetComponent<RigidBody>() ?? throw new InvalidOperationException("A vehicle needs a rigid body.");

    /// <summary>The largest front-wheel angle allowed at a speed, degrees: the lock shrinks as the bus goes faster.</summary>
    public float SteerLockAt(float speed)
    {
        float s = speed / SteerFadeSpeed;
        return MathF.Max(MinSteerAngle, MaxSteerAngle / (1f + s * s));
    }

    /// <summary>The turning radius of the rear axle at a front-wheel angle, metres.</summary>
    public float TurningRadius(float steerDegrees)
    {
        float t = MathF.Tan(MathF.Abs(steerDegrees) * MathX.Deg2Rad);
        return t < 1e-6f ? float.PositiveInfinity : Wheelbase / t;
    }

    /// <summary>Sizes the vehicle to its model: overall length, width and height, wheelbase, the overhang behind the
    /// rear axle and the wheel radius, in metres. The wheel track follows from the width.</summary>
    public void SetSize(float length, float width, float height, float wheelbase, float rearOverhang, float wheelRadius)
    {
        if (!(length > 0f && width > 0f && height > 0f && wheelbase > 0f && rearOverhang >= 0f && wheelRadius > 0f)
            || wheelbase + rearOverhang > length)
            throw new ArgumentException($"A vehicle of {length} × {width} × {height} m cannot have a {wheelbase} m wheelbase, a {rearOverhang} m rear overhang and {wheelRadius} m wheels.");
        Length = length;
        Width = width;
        Height = height;
        Wheelbase = wheelbase;
        RearOverhang = rearOverhang;
        WheelRadius = wheelRadius;
        TrackWidth = MathF.Max(0.5f, width - 0.4f);
    }

    protected internal override void OnAttached()
    {
        var body = Owner.GetComponent<RigidBody>() ?? Owner.AddComponent<RigidBody>();
        _body = body;
        body.Motion = this;
        body.KinematicChanged += OnFrozenChanged;
        FindWheels();
    }

    private void OnFrozenChanged(bool frozen)
    {
        // Frozen or released, the bus stands still: it drives off again from rest.
        StartFromRest();
        IsTouchingWall = false;
    }

    /// <summary>No speed, no fall, no pending reverse; the ground is looked for afresh where the bus stands.</summary>
    private void StartFromRest()
    {
        Speed = 0f;
        _verticalSpeed = 0f;
        _reverse = false;
        // A brake held through a freeze or a respawn needs a fresh press to back up.
        _brakeWasDown = true;
        _pressure = 0f;
        _drive = 0f;
        _brakeHeld = 0f;
        _havePose = false;
    }

    /// <summary>Stops the bus where it stands, as if set down there: no speed, no steering, no pending reverse.</summary>
    public void ResetMotion()
    {
        StartFromRest();
        _steerAngle = 0f;
        if (_body is not null) _body.Velocity = Vector3.Zero;
    }

    /// <summary>Shows a recorded moment on a bus that is never driven (a replay's): the speed, wheel angle and wheel
    /// turn as given, the wheels posed to match. The bus's place is the caller's to set.</summary>
    public void ShowRecorded(float speed, float steerAngle, float wheelSpin)
    {
        if (!_wheelsLooked) FindWheels();
        Speed = float.IsFinite(speed) ? speed : 0f;
        _steerAngle = float.IsFinite(steerAngle) ? steerAngle : 0f;
        WheelSpin = float.IsFinite(wheelSpin) ? wheelSpin : 0f;
        PoseWheels();
    }

    /// <summary>The pull of gravity, in m/s², from the physics world the bus drives in.</summary>
    private float GravityPull => -Scene.Physics.Gravity.Y;

    public void Integrate(float dt)
    {
        if (dt <= 0f) return;
        if (!_wheelsLooked) FindWheels();
        var t = Transform;
        var pos = t.Position;
        var rot = t.Rotation;

        // Someone put the bus somewhere else (a respawn): start again from rest on the new spot.
        if (_havePose && Vector3.DistanceSquared(pos, _lastPosition) > 1f) StartFromRest();

        var heading = Flat(Vector3.Transform(Vector3.UnitZ, rot));
        float throttle = Clean(Throttle), brake = Clean(BrakeInput), steer = Math.Clamp(float.IsFinite(Steer) ? Steer : 0f, -1f, 1f);

        // Steering: the wheels turn towards the asked angle, within the lock allowed at this speed.
        float lockAngle = SteerLockAt(MathF.Abs(Speed));
        _steerAngle = MathX.MoveTowards(_steerAngle, steer * lockAngle, SteerRate * dt);
        _steerAngle = Math.Clamp(_steerAngle, -lockAngle, lockAngle);

        if (IsGrounded || !_havePose) UpdateSpeed(dt, throttle, brake);

        // Turn about the rear axle and move along the heading, in short moves so no wall is skipped.
        bool steering = IsGrounded || !_havePose;
        float tanSteer = MathF.Tan(_steerAngle * MathX.Deg2Rad);
        var forwardNow = Vector3.Transform(Vector3.UnitZ, rot);
        float flatFactor = MathF.Sqrt(MathF.Max(0.2f, 1f - forwardNow.Y * forwardNow.Y));
        float distance = 0f;
        int substeps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(Speed * dt) / MaxMovePerSubstep), 1, 16);
        float subDt = dt / substeps;
        IsTouchingWall = false;
        _contactNormalCount = 0;
        GatherObstacles(pos, rot, MathF.Abs(Speed * dt));
        for (int i = 0; i < substeps; i++)
        {
            float d = Speed * subDt;
            distance += d;
            if (steering && d != 0f)
                heading = Vector3.Normalize(Vector3.Transform(heading, Quaternion.CreateFromAxisAngle(MathX.Up, d * tanSteer / Wheelbase)));
            pos += heading * (d * flatFactor);
            rot = PoseRotation(heading, _groundUp);
            ResolveWalls(ref pos, rot, heading);
        }

        // Ground: height, pitch and roll from the four wheels.
        FollowGround(ref pos, heading, dt);
        rot = PoseRotation(heading, _groundUp);
        ResolveWalls(ref pos, rot, heading);
        _stepHeading = heading;
        RemoveSpeedIntoContacts();

        t.SetPositionAndRotation(pos, rot);
        _lastPosition = t.Position;
        _havePose = true;
        Body.Velocity = heading * Speed + MathX.Up * _verticalSpeed;
        WheelSpin = MathX.Wrap360(WheelSpin + distance / WheelRadius * MathX.Rad2Deg);
        PoseWheels();
    }

    private void UpdateSpeed(float dt, float throttle, float brake)
    {
        float v = Speed;
        bool standing = MathF.Abs(v) < StandingSpeed;
        bool brakeDown = brake > PedalDown, throttleDown = throttle > PedalDown;

        // The gear: reverse only from a brake pressed afresh while the bus stands (a brake held on from moving stops
        // the bus and holds it); back to drive with the accelerator once the bus stands (or rolls forwards).
        if (HoldOnBrake) _reverse = false;
        else if (!_reverse && brakeDown && !_brakeWasDown && standing && !throttleDown && !Handbrake) _reverse = true;
        else if (_reverse && throttleDown && v > -StandingSpeed) _reverse = false;
        _brakeWasDown = brakeDown;

        // In reverse the pedals swap: the brake drives backwards and the accelerator brakes.
        float drivePedal = _reverse ? brake : throttle;
        float brakePedal = _reverse ? throttle : brake;

        // The engine comes up to the pedal over a moment; the air brakes build up after it and let go quicker.
        _drive = MathX.MoveTowards(_drive, drivePedal, dt / MathF.Max(1e-3f, DriveBuildTime) * (drivePedal < _drive ? 4f : 1f));
        float lag = MathF.Max(1e-3f, brakePedal >= _pressure ? BrakeLag : BrakeLag * 0.5f);
        _pressure += (brakePedal - _pressure) * (1f - MathF.Exp(-dt / lag));
        _brakeHeld = brakePedal > 0.5f ? _brakeHeld + dt : 0f;

        if (Handbrake)
        {
            Speed = MathX.MoveTowards(v, 0f, HandbrakeDeceleration * dt);
            return;
        }

        // Driving force.
        if (!_reverse && _drive > 0f && v > -StandingSpeed)
        {
            float top = MaxForwardSpeed;
            float fall = 1f / (1f + MathF.Max(0f, v) / MathF.Max(0.1f, AccelerationHalfSpeed));
            float fade = Math.Clamp((top - v) / (top * 0.12f), 0f, 1f);
            v += _drive * Acceleration * fall * fade * dt;
        }
        else if (_reverse && _drive > 0f && v < StandingSpeed)
        {
            float fade = Math.Clamp((MaxReverseSpeed + v) / (MaxReverseSpeed * 0.25f), 0f, 1f);
            v -= _drive * ReverseAcceleration * fade * dt;
        }

        // Brakes and rolling resistance slow the bus, they never push it the other way.
        float ramp = Math.Clamp((_brakeHeld - FullBrakeAfter) / MathF.Max(1e-3f, FullBrakeRise), 0f, 1f);
        float slowing = _pressure * (ServiceBrakeDeceleration + (BrakeDeceleration - ServiceBrakeDeceleration) * ramp);
        if (drivePedal <= PedalDown) slowing += CoastDeceleration + CoastDrag * v * v;
        v = MathX.MoveTowards(v, 0f, slowing * dt);

        v += SlopePull(v, drivePedal) * dt;
        // In drive the bus does not roll back, and in reverse it does not roll forwards.
        v = _reverse ? Math.Clamp(v, -MaxReverseSpeed, 0f) : Math.Clamp(v, 0f, MaxForwardSpeed);
        Speed = v;
    }

    /// <summary>Gravity along the slope, only while rolling or driving: a bus standing on a hill with no
    /// pedal pressed stays put.</summary>
    private float SlopePull(float v, float throttle)
    {
        if (MathF.Abs(v) < 0.3f && throttle <= 0f) return 0f;
        var f = Transform.Forward;
        return -GravityPull * 0.8f * f.Y;
    }

    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l < 1e-5f ? Vector3.UnitZ : v / l;
    }

    /// <summary>The body's rotation: heading about the vertical, tilted onto the ground's up direction.</summary>
    private static Quaternion PoseRotation(Vector3 heading, Vector3 up)
    {
        // The heading is lifted straight up or down onto the ground plane, so seen from above the body still points
        // along the heading: leaning onto a slope must not turn the bus (a projection along the ground's normal
        // would pull the heading towards the slope's contour line on every step).
        if (up.Y < 0.2f) return MathX.LookRotation(heading, MathX.Up);
        var forward = Vector3.Normalize(new Vector3(heading.X, -(up.X * heading.X + up.Z * heading.Z) / up.Y, heading.Z));
        return MathX.LookRotation(forward, up);
    }

    /// <summary>Takes away, once per step, the part of the motion that goes into each wall touched; what runs
    /// along a wall stays, so a bus scraping a wall at a shallow angle slides on, slowed.</summary>
    private void RemoveSpeedIntoContacts()
    {
        for (int i = 0; i < _contactNormalCount; i++)
        {
            var n = _contactNormals[i];
            // The bus can only move along its heading, so the speed left is what is left along the heading.
            float along = Vector3.Dot(_stepHeading, n);
            float into = Speed * along;
            if (into < 0f) Speed -= into * along;
        }
        if (_contactNormalCount > 0 && MathF.Abs(Speed) < 0.05f) Speed = 0f;
        _contactNormalCount = 0;
    }

    private void RecordContactNormal(Vector3 n)
    {
        for (int i = 0; i < _contactNormalCount; i++)
            if (Vector3.Dot(_contactNormals[i], n) > 0.98f) return;
        if (_contactNormalCount < _contactNormals.Length) _contactNormals[_contactNormalCount++] = n;
    }

    /// <summary>Contacts closer than this count as touching (so a bus resting against a wall stays stopped);
    /// only deeper overlaps are pushed out.</summary>
    private const float ContactSkin = 0.03f;

    private Obb BodyBox(Vector3 pos, Quaternion rot, float grow = 0f, float growUp = 0f)
    {
        float boxHeight = MathF.Max(0.2f, Height - StepHeight);
        // Grown upwards only: the bottom stays a step above the wheels, so the road underneath is not gathered.
        var local = new Vector3(0f, StepHeight + (boxHeight + growUp) * 0.5f, Length * 0.5f - RearOverhang);
        return new Obb(pos + Vector3.Transform(local, rot), rot,
            new Vector3(Width * 0.5f + grow, (boxHeight + growUp) * 0.5f, Length * 0.5f + grow));
    }

    /// <summary>Finds, once per step, the solid colliders the body could touch during the step's move; the short
    /// moves then test only these.</summary>
    private void GatherObstacles(Vector3 pos, Quaternion rot, float travel)
    {
        var box = BodyBox(pos, rot, ContactSkin + travel + 0.3f, 0.6f);
        _contacts.Clear();
        Scene.Physics.QueryBox(box, _contacts, includeTriggers: false, includeSolids: true);
        var body = Body;
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var c = _contacts[i];
            if (c.IsTrigger || (c.AttachedBody is not null && c.AttachedBody == body)) _contacts.RemoveAt(i);
        }
    }

    /// <summary>Pushes the body out of every solid collider it overlaps and removes the speed into the contact.</summary>
    private void ResolveWalls(ref Vector3 pos, Quaternion rot, Vector3 heading)
    {
        if (_contacts.Count == 0) return;
        for (int pass = 0; pass < 3; pass++)
        {
            var box = BodyBox(pos, rot, ContactSkin);
            bool moved = false;
            for (int i = 0; i < _contacts.Count; i++)
            {
                var c = _contacts[i];
                if (!c.IsActiveAndEnabled) continue;
                var other = c.WorldBox;
                if (!Obb.Overlap(box, other, out var normal, out float depth)) continue;
                // Ground slabs and ramps under the body are driven on, not into.
                if (MathF.Abs(normal.Y) > 0.6f) continue;
                var flat = new Vector3(normal.X, 0f, normal.Z);
                float flatLength = flat.Length();
                if (flatLength < 1e-4f) continue;
                flat /= flatLength;
                IsTouchingWall = true;
                LastContact = c;
                float penetration = depth - ContactSkin;
                if (penetration > 0f)
                {
                    pos += flat * MathF.Min(penetration / flatLength, 2f);
                    box = BodyBox(pos, rot, ContactSkin);
                    moved = true;
                }
                if (Vector3.Dot(heading * Speed, flat) < 0f) RecordContactNormal(flat);
            }
            if (!moved) break;
        }
    }

    /// <summary>How much further up and down than usual a wheel whose cast found nothing looks again, metres.</summary>
    private const float MissedWheelRecheck = 2f;

    private void FollowGround(ref Vector3 pos, Vector3 heading, float dt)
    {
        var world = Scene.Physics;
        float g = -world.Gravity.Y;
        var body = Body;
        var up0 = _groundUp;
        var rot = PoseRotation(heading, up0);
        float half = TrackWidth * 0.5f;
        // Look for the ground from above the wheels: a kerb's height for the rear ones; for the front ones also
        // what a slope up to about a third could lift them by over the wheelbase, so a bus put down level at the
        // foot of (or on) a ramp finds the ramp under its front wheels rather than starting inside it.
        float rise = MathF.Max(0.6f, StepHeight + 0.3f) + (_havePose ? 0f : 1.4f);
        float frontRise = rise + 0.35f * Wheelbase;
        float drop = 0.6f + MathF.Max(0f, -_verticalSpeed * dt) + g * dt * dt;
        int hits = 0;
        Span<Vector3> points = stackalloc Vector3[4];
        Span<bool> hit = stackalloc bool[4];
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3(i % 2 == 0 ? -half : half, 0f, i < 2 ? Wheelbase : 0f);
            var p = pos + Vector3.Transform(local, rot);
            points[i] = p;
            hit[i] = false;
            // A wheel whose cast misses the road because the bus leans differently from a steep road (as just after
            // it was put down on a slope, or rolling onto a steep descent) looks once more, further up and down,
            // before the ground counts as missing.
            float castRise = i < 2 ? frontRise : rise;
            if (world.LineCast(p + MathX.Up * castRise, p - MathX.Up * drop, out var h, body)
                || world.LineCast(p + MathX.Up * (castRise + MissedWheelRecheck), p - MathX.Up * (drop + MissedWheelRecheck), out h, body))
            {
                points[i] = h.Point;
                hit[i] = true;
                hits++;
            }
        }

        bool rearHit = hit[2] || hit[3];
        bool frontHit = hit[0] || hit[1];
        if (hits == 0 || (!rearHit && !frontHit))
        {
            IsGrounded = false;
            _verticalSpeed -= g * dt;
            pos.Y += _verticalSpeed * dt;
            return;
        }

        // Fill a missing wheel from its partner on the same axle, or keep it where it is.
        for (int i = 0; i < 4; i++)
        {
            if (hit[i]) continue;
            int partner = i ^ 1;
            if (hit[partner]) points[i].Y = points[partner].Y;
        }
        if (!rearHit)
        {
            // Rear wheels over a drop: the back end falls away under gravity.
            IsGrounded = false;
            _verticalSpeed -= g * dt;
            pos.Y += _verticalSpeed * dt;
            return;
        }
        if (!frontHit)
        {
            // Front wheels over a drop while the rear axle still stands: keep the current lean for the front.
            var f0 = pos + Vector3.Transform(new Vector3(0f, 0f, Wheelbase), rot);
            float y = f0.Y - g * dt * dt * 4f;
            points[0].Y = y;
            points[1].Y = y;
        }

        var rear = (points[2] + points[3]) * 0.5f;
        var front = (points[0] + points[1]) * 0.5f;
        var left = (points[0] + points[2]) * 0.5f;
        var right = (points[1] + points[3]) * 0.5f;
        var fwd = front - rear;
        var side = right - left;
        var up = Vector3.Cross(fwd, side);
        if (up.LengthSquared() < 1e-8f || up.Y <= 0.2f) up = MathX.Up;
        up = Vector3.Normalize(up);

        float targetY = rear.Y;
        if (_verticalSpeed < -0.5f && pos.Y > targetY + 0.05f)
        {
            // Still falling towards the ground found below.
            _verticalSpeed -= g * dt;
            pos.Y = MathF.Max(targetY, pos.Y + _verticalSpeed * dt);
            IsGrounded = pos.Y <= targetY + 1e-3f;
            if (IsGrounded) _verticalSpeed = 0f;
        }
        else if (targetY < pos.Y - 0.4f)
        {
            // A real drop under the rear axle: fall rather than snap down.
            _verticalSpeed -= g * dt;
            pos.Y = MathF.Max(targetY, pos.Y + _verticalSpeed * dt);
            IsGrounded = pos.Y <= targetY + 1e-3f;
            if (IsGrounded) _verticalSpeed = 0f;
        }
        else
        {
            pos.Y = targetY;
            _verticalSpeed = 0f;
            IsGrounded = true;
        }

        // Lean smoothly onto the ground (slab joints and ramp ends), but quickly enough not to dig in; a bus just
        // placed or released takes the ground's lean at once.
        float k = _havePose ? 1f - MathF.Exp(-dt / 0.05f) : 1f;
        _groundUp = Vector3.Normalize(Vector3.Lerp(up0, up, k));
    }

    private void FindWheels()
    {
        _wheelLookups++;
        int found = 0;
        for (int i = 0; i < 4; i++)
        {
            var w = Owner.FindDeep(WheelNames.All[i]);
            _wheels[i] = w?.Transform;
            if (w is not null)
            {
                _wheelBase[i] = w.Transform.LocalRotation;
                found++;
            }
        }
        // The model may be given its wheels after the vehicle was added: look once more on the first step.
        if (found > 0 || _wheelLookups >= 2) _wheelsLooked = true;
    }

    private void PoseWheels()
    {
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, WheelSpin * MathX.Deg2Rad);
        var steer = Quaternion.CreateFromAxisAngle(MathX.Up, _steerAngle * MathX.Deg2Rad);
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            if (w is null) continue;
            var spun = spin * _wheelBase[i];
            w.LocalRotation = i < 2 ? steer * spun : spun;
        }
    }
}
