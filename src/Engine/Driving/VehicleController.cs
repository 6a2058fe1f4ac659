using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;

namespace BusBay.Engine.Driving;

/// <summary>
/// The bus's driving model: an arcade bicycle model about the rear axle, integrated on the physics step,
/// following the road by line casts. Inputs are set each frame by <see cref="DrivingControls"/> (or the autopilot
/// through the same controls).
/// </summary>
public sealed class VehicleController : Component, IBodyMotion
{
    private RigidBody? _body;
    private float _steerAngle;

    public float Length { get; set; } = 12f;
    public float Width { get; set; } = 2.5f;
    public float Height { get; set; } = 3.2f;
    public float Wheelbase { get; set; } = 6f;
    /// <summary>Distance from the rear axle back to the rear bumper.</summary>
    public float RearOverhang { get; set; } = 3f;
    public float MaxForwardSpeed { get; set; } = 60f / 3.6f;
    public float MaxReverseSpeed { get; set; } = 15f / 3.6f;
    public float MaxSteerAngle { get; set; } = 38f;

    /// <summary>0 to 1.</summary>
    public float Throttle { get; set; }
    /// <summary>0 to 1; held at a standstill it reverses.</summary>
    public float BrakeInput { get; set; }
    /// <summary>-1 (left) to 1 (right).</summary>
    public float Steer { get; set; }
    public bool Handbrake { get; set; }

    /// <summary>Signed speed along the bus's forward axis, metres per second.</summary>
    public float Speed { get; private set; }

    /// <summary>The front wheels' current angle in degrees.</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>Total wheel turn in degrees, for drawing spinning wheels.</summary>
    public float WheelSpin { get; private set; }

    public RigidBody Body => _body ??= Owner.GetComponent<RigidBody>() ?? throw new InvalidOperationException("A vehicle needs a rigid body.");

    protected internal override void OnAttached()
    {
        var body = Owner.GetComponent<RigidBody>() ?? Owner.AddComponent<RigidBody>();
        _body = body;
        body.Motion = this;
        body.KinematicChanged += frozen => { if (frozen) Speed = 0f; };
    }

    public void Integrate(float dt)
    {
        float target = Steer * MaxSteerAngle * Math.Clamp(1f - MathF.Abs(Speed) / 30f, 0.35f, 1f);
        _steerAngle = MathX.MoveTowards(_steerAngle, target, 90f * dt);
        if (Throttle > 0.01f) Speed = MathF.Min(Speed + Throttle * 3f * dt, MaxForwardSpeed);
        else if (BrakeInput > 0.01f) Speed = Speed > 0.05f ? MathF.Max(0f, Speed - BrakeInput * 9f * dt) : MathF.Max(Speed - BrakeInput * 2f * dt, -MaxReverseSpeed);
        else Speed = MathX.MoveTowards(Speed, 0f, 0.8f * dt);
        if (Handbrake) Speed = MathX.MoveTowards(Speed, 0f, 12f * dt);

        var t = Transform;
        float yawRate = Speed * MathF.Tan(_steerAngle * MathX.Deg2Rad) / Wheelbase;
        t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawRate * dt) * t.Rotation);
        var forward = t.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-6f) forward = Vector3.Normalize(forward);
        var pos = t.Position + forward * Speed * dt;
        var world = Scene.Physics;
        if (world.LineCast(pos + Vector3.UnitY * 3f, pos - Vector3.UnitY * 6f, out var hit, Body)) pos.Y = hit.Point.Y;
        else pos.Y -= 9.81f * dt;
        t.Position = pos;
        WheelSpin += Speed * dt / 0.5f * MathX.Rad2Deg;
    }
}
