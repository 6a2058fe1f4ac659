using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;

namespace BusBay.Game.Replays;

/// <summary>
/// A bus model that a replay moves: the garage's model of the recorded bus, with no rigid body, no collider and no
/// script of the bus's own, never tagged "Player". <see cref="Pose"/> puts it where a recorded frame says, wheels
/// turned and steered as they were.
/// </summary>
public sealed class ReplayBus
{
    private readonly Transform?[] _wheels = new Transform?[4];
    private readonly Quaternion[] _wheelRest = new Quaternion[4];
    private readonly List<MeshRenderer> _renderers = new();
    private readonly Material? _ghostBody, _ghostGlow;

    public ReplayBus(Scene scene, int busIndex, string name, bool ghost, SceneObject? parent = null)
    {
        Root = BusModels.Build(scene, busIndex, parent);
        Root.Name = name;
        for (int i = 0; i < 4; i++)
        {
            var w = Root.FindDeep(WheelNames.All[i]);
            _wheels[i] = w?.Transform;
            if (w is not null) _wheelRest[i] = w.Transform.LocalRotation;
        }
        Root.GetComponentsInChildren(_renderers);
        if (!ghost) return;
        // See-through: one pale tint for the body and trim, the lights a little brighter; no shadow.
        _ghostBody = new Material("ghost-body", GhostTint) { Emission = new Rgba(0.32f, 0.42f, 0.5f) };
        _ghostGlow = new Material("ghost-lights", new Rgba(1f, 0.97f, 0.8f, 0.45f), MaterialKind.Unlit);
        foreach (var r in _renderers)
        {
            r.Material = r.Owner.Name == "Lights" ? _ghostGlow : _ghostBody;
            r.CastsShadow = false;
            r.NeverSeeThrough = true;
        }
    }

    /// <summary>The ghost's colour at its clearest.</summary>
    public static readonly Rgba GhostTint = new(0.72f, 0.9f, 1f, 0.42f);

    public SceneObject Root { get; }

    /// <summary>How see-through the ghost is: 0 invisible, 1 as clear as it gets.</summary>
    public void Fade(float visibility)
    {
        if (_ghostBody is null || _ghostGlow is null) return;
        float k = Math.Clamp(visibility, 0f, 1f);
        _ghostBody.Color = GhostTint with { A = GhostTint.A * k };
        _ghostGlow.Color = _ghostGlow.Color with { A = 0.45f * k };
    }

    public void Pose(in ReplayFrame f)
    {
        Root.Transform.SetPositionAndRotation(f.Position, f.Rotation);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, f.WheelSpin * MathX.Deg2Rad);
        var steer = Quaternion.CreateFromAxisAngle(MathX.Up, f.Steer * MathX.Deg2Rad);
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            if (w is null) continue;
            var spun = spin * _wheelRest[i];
            w.LocalRotation = i < 2 ? steer * spun : spun;
        }
    }
}
