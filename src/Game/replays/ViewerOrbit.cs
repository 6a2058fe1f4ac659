using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;

namespace BusBay.Game.Replays;

/// <summary>The replay viewer's free orbit: a camera that circles the bus wherever it goes. Drag with the mouse (off
/// the viewer's bar) or steer with the gamepad's stick to go round, the scroll wheel to come closer or go back.</summary>
public sealed class ViewerOrbit : Script
{
    public Transform target = null!;
    public float yaw = 35f;
    public float pitch = 22f;
    public float distance = 22f;
    /// <summary>How far ahead of the model's origin (the rear axle) the middle of the bus is, metres.</summary>
    public float ahead = 3f;
    public const float MinDistance = 8f, MaxDistance = 80f;

    protected override void OnAfterFrame()
    {
        if (Input.PointerHeld && !Input.PointerOnInterface)
        {
            yaw += Input.Axis("Mouse X") * 3f;
            pitch = Math.Clamp(pitch - Input.Axis("Mouse Y") * 2f, 4f, 85f);
        }
        yaw += Input.GamepadSteer * 90f * Clock.FrameTime;
        distance = Math.Clamp(distance - Input.Axis("Mouse ScrollWheel") * 4f, MinDistance, MaxDistance);
        var rotation = MathX.Euler(pitch, yaw, 0f);
        var fwd = target.Forward;
        fwd.Y = 0f;
        var look = target.Position + (fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) * ahead : Vector3.Zero) + new Vector3(0f, 1.6f, 0f);
        Transform.SetPositionAndRotation(look + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation), rotation);
    }
}
