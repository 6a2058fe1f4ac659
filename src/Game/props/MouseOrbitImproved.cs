using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;

namespace BusBay.Game.Props;

/// <summary>
/// Free look: while the primary pointer button is held, the pointer swings the camera around <see cref="target"/>
/// (yaw and pitch, pitch kept between the limits), the wheel zooms, and the camera is pulled in when something
/// solid stands between it and the target. When the button is up it only eases the main camera's field of view
/// back to 60 degrees. Runs after every frame step, so it has the last word on the camera it sits on.
/// </summary>
public sealed class MouseOrbitImproved : Script
{
    public Transform? target;
    public float distance = 5.0f;
    public float xSpeed = 120.0f;
    public float ySpeed = 120.0f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = .5f;
    public float distanceMax = 15f;
    private RigidBody? rigidbody;
    private float x;
    private float y;

    /// <summary>A body the line of sight passes through besides the camera's own: the bus being looked at, whose
    /// body stands round the orbit's centre and would otherwise pull the camera in to its side.</summary>
    internal RigidBody? seeThrough;

    /// <summary>The free-look key is held: the pointer's movement swings the camera as a held button's would.</summary>
    internal bool lookKeyHeld;

    protected override void OnFirstFrame()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        rigidbody = GetComponent<RigidBody>();
        if (rigidbody is not null) rigidbody.FreezeRotation = true;
    }

    /// <summary>Takes the camera's present view as the orbit's start, so a new drag turns from where the camera is.</summary>
    internal void MatchCurrentView()
    {
        if (target is null) return;
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = MathX.Wrap180(angles.X);
        distance = Clamp(Vector3.Distance(Transform.Position, target.Position), distanceMin, distanceMax);
    }

    protected override void OnAfterFrame()
    {
        if (target is null) return;
        if ((!Input.PointerHeld || Input.PointerOnInterface) && !lookKeyHeld)
        {
            OrbitStep.EaseOut(Scene.MainCamera, Clock.FrameTime);
            return;
        }
        x += Input.Axis("Mouse X") * xSpeed * distance * 0.01f;
        y -= Input.Axis("Mouse Y") * ySpeed * 0.01f;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = MathX.Euler(y, x, 0f);
        distance = Clamp(distance - Input.Axis("Mouse ScrollWheel") * 5f, distanceMin, distanceMax);
        // The camera's own body, if it has one, and the bus looked at never block the view.
        if (SightBlocked(target.Position, Transform.Position, out float blockedAt)) distance -= blockedAt;
        var position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position;
        Transform.Rotation = rotation;
        Transform.Position = position;
    }

    private bool SightBlocked(Vector3 from, Vector3 to, out float at)
    {
        at = 0f;
        var physics = Scene.Physics;
        // A body that is seen through is passed by casting on from just beyond where the line met it.
        for (int i = 0; i < 4; i++)
        {
            if (!physics.LineCast(from, to, out LineHit hit, rigidbody)) return false;
            if (seeThrough is null || hit.Collider.AttachedBody != seeThrough)
            {
                at += hit.Distance;
                return true;
            }
            var dir = Vector3.Normalize(to - from);
            float step = hit.Distance + 0.05f;
            at += step;
            from += dir * step;
        }
        return false;
    }

    private static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Clamp(angle, min, max);
    }

    // Limits come from the scene: a pair set the wrong way round pins the value instead of failing every frame.
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
