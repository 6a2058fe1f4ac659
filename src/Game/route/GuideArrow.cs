using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Game.Menus;

namespace BusBay.Game.Route;

/// <summary>
/// The guide arrow over the bus: it floats above the roof and points to the next checkpoint, or to the finish
/// once every checkpoint is behind. A checkpoint counts as passed when the respawn marker stands on it.
/// </summary>
public sealed class GuideArrow : Script
{
    public GamePlayNew controller = null!;
    /// <summary>The arrow's mesh, hidden once the level is finished.</summary>
    public SceneObject arrow = null!;
    public float height = 6.2f;
    /// <summary>Nose-up tilt, degrees, so the arrow's face shows to the camera behind the bus.</summary>
    public float tilt = 32f;

    private SceneObject[] _targets = Array.Empty<SceneObject>();
    private int _next;
    private float _yaw;
    private bool _started;

    /// <summary>Index of the target the arrow points at (checkpoints first, then the finish).</summary>
    public int NextTarget => _next;

    protected override void OnFirstFrame()
    {
        var level = controller.Level[LevelSelection2.LevelNo].GetComponent<RouteLevel>();
        _targets = level?.guideTargets ?? Array.Empty<SceneObject>();
        _next = 0;
    }

    protected override void OnAfterFrame()
    {
        if (_targets.Length == 0) return;
        var bus = controller.ActiveBus.Transform;
        // Move on past every checkpoint the respawn marker has reached.
        var marker = controller.temp.Transform.Position;
        for (int i = _next; i < _targets.Length - 1; i++)
        {
            if (Vector3.DistanceSquared(_targets[i].Transform.Position, marker) < 0.25f) _next = i + 1;
        }
        var finish = _targets[^1];
        bool done = finish.ChildCount > 0 && finish.GetChild(0).ActiveSelf;
        if (arrow.ActiveSelf == done) arrow.SetActive(!done);
        if (done) return;

        var to = _targets[_next].Transform.Position - bus.Position;
        float want = MathX.Yaw(to);
        if (!_started) { _yaw = want; _started = true; }
        float diff = MathX.Wrap180(want - _yaw);
        _yaw += diff * MathX.Clamp01(Clock.FrameTime * 6f);
        float bob = MathF.Sin(Clock.GameTimeF * 3f) * 0.25f;
        var fwd = bus.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() > 1e-6f) fwd = Vector3.Normalize(fwd);
        // Tall buses (the double decker) get the arrow raised so that it never sits on their roof.
        var vehicle = controller.ActiveBus.GetComponent<VehicleController>();
        float lift = vehicle is null ? height : MathF.Max(height, vehicle.Height + 2.6f);
        Transform.Position = bus.Position + fwd * 5f + new Vector3(0f, lift + bob, 0f);
        Transform.Rotation = MathX.Euler(-tilt, _yaw, 0f);
    }
}
