using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Game.State;

namespace BusBay.Game.Props;

/// <summary>
/// Drives a display bus round a fixed loop for the props showcase: it follows <see cref="path"/> (a closed
/// line of points on the ground) at <see cref="speed"/> m/s, turns to its heading smoothly, rolls its wheels, and
/// picks up the coins it drives through. No physics: the bus is moved directly, its rigid body only carries its
/// trigger contacts.
/// </summary>
public sealed class ShowcaseDrive : Script
{
    public Vector3[] path = Array.Empty<Vector3>();
    public float speed = 11f;
    public float wheelRadius = 0.5f;
    /// <summary>How far along the loop the bus starts, in metres.</summary>
    public float startDistance;
    private int _segment;
    private float _along;
    private float _yaw;
    private readonly Transform?[] _wheels = new Transform?[4];

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < WheelNames.All.Length; i++) _wheels[i] = Owner.FindDeep(WheelNames.All[i])?.Transform;
        if (path.Length < 2) return;
        _along = MathF.Max(0f, startDistance);
        Advance(0f);
        _yaw = MathX.Yaw(path[(_segment + 1) % path.Length] - path[_segment]);
        Transform.Rotation = MathX.Euler(0f, _yaw, 0f);
    }

    protected override void OnFrame()
    {
        if (path.Length < 2) return;
        float step = speed * Clock.FrameTime;
        Advance(step);
        var a = path[_segment];
        var b = path[(_segment + 1) % path.Length];
        float target = MathX.Yaw(b - a);
        _yaw += MathX.Wrap180(target - _yaw) * MathX.Clamp01(Clock.FrameTime * 6f);
        Transform.Rotation = MathX.Euler(0f, _yaw, 0f);
        float roll = step / MathF.Max(wheelRadius, 0.1f) * MathX.Rad2Deg;
        for (int i = 0; i < _wheels.Length; i++) _wheels[i]?.Rotate(roll, 0f, 0f);
    }

    private void Advance(float step)
    {
        _along += step;
        // Bounded, so a loop of points all in one place cannot hang the frame.
        for (int guard = 0; guard < path.Length * 64; guard++)
        {
            float length = Vector3.Distance(path[_segment], path[(_segment + 1) % path.Length]);
            if (_along <= length) break;
            _along -= length;
            _segment = (_segment + 1) % path.Length;
        }
        var a = path[_segment];
        var b = path[(_segment + 1) % path.Length];
        float segLength = Vector3.Distance(a, b);
        Transform.Position = segLength > 1e-5f ? Vector3.Lerp(a, b, MathF.Min(1f, _along / segLength)) : b;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag == ZoneTags.Coin) other.Owner.SetActive(false);
    }
}
