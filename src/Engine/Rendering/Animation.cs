using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Engine.Rendering;

/// <summary>
/// A procedural swing: while enabled, the object rocks about <see cref="Axis"/> (one of its own axes at rest,
/// through its pivot) by up to <see cref="Amplitude"/> degrees either way, once every <see cref="Period"/> seconds of
/// scaled time. It plays only while enabled and active; a disabled animation holds its pose. The first time it
/// plays it takes the object's rotation then as its rest pose and builds the swing up over
/// <see cref="BlendIn"/> seconds, so it starts without a jump.
/// </summary>
public sealed class Animation : Script
{
    private Quaternion _rest = Quaternion.Identity;
    private bool _hasRest;
    private float _period = 2f;
    private Vector3 _axis = Vector3.UnitZ;

    /// <summary>The axis of the swing in the object's own frame at rest (z swings side to side).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set => _axis = value.LengthSquared() > 1e-12f && float.IsFinite(value.X + value.Y + value.Z) ? Vector3.Normalize(value) : Vector3.UnitZ;
    }

    /// <summary>The largest angle of the swing, in degrees.</summary>
    public float Amplitude { get; set; } = 25f;

    /// <summary>Seconds for one full swing there and back.</summary>
    public float Period
    {
        get => _period;
        set => _period = float.IsFinite(value) && value > 0.01f ? value : 2f;
    }

    /// <summary>Seconds over which the swing grows from nothing to its full amplitude.</summary>
    public float BlendIn { get; set; } = 0.6f;

    /// <summary>Scaled seconds this animation has played.</summary>
    public float PlayedTime { get; private set; }

    /// <summary>Whether the animation is moving its object now.</summary>
    public bool IsPlaying => IsActiveAndEnabled && Owner.Scene.IsLive;

    /// <summary>The current angle of the swing, in degrees.</summary>
    public float Angle { get; private set; }

    protected internal override void OnFrame()
    {
        if (!_hasRest)
        {
            _rest = Transform.LocalRotation;
            _hasRest = true;
        }
        PlayedTime += Clock.FrameTime;
        float grow = BlendIn > 0f ? MathX.Clamp01(PlayedTime / BlendIn) : 1f;
        grow = grow * grow * (3f - 2f * grow);
        Angle = Amplitude * grow * MathF.Sin(PlayedTime * MathF.Tau / _period);
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(_axis, Angle * MathX.Deg2Rad);
    }
}
