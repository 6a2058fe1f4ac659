using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Engine.Driving;

/// <summary>A camera rig that follows the bus from behind and a little above, looking slightly ahead.</summary>
public sealed class ChaseCamera : Script
{
    public Transform? Target { get; set; }
    public float Distance { get; set; } = 14f;
    public float Height { get; set; } = 5.5f;
    public float LookAhead { get; set; } = 6f;

    protected internal override void OnAfterFrame()
    {
        if (Target is null) return;
        var fwd = Target.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);
        var desired = Target.Position - fwd * Distance + Vector3.UnitY * Height;
        float k = MathX.Clamp01(Clock.FrameTime * 5f);
        Transform.Position = Vector3.Lerp(Transform.Position, desired, k);
        Transform.LookAt(Target.Position + fwd * LookAhead + Vector3.UnitY * 1.5f);
    }
}
