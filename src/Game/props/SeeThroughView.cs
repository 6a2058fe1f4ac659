using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;

namespace BusBay.Game.Props;

/// <summary>
/// Keeps the bus in sight from a level's view camera: every frame, after the camera has moved, it sets the camera's
/// see-through cone round the lines from the camera to the bus's middle and its top corners, so whatever is drawn
/// between (a gantry or its sign, a lamp arm, a hill, a roof) is left out of the picture for as long as it is in the
/// way, while the road under the cone and everything beside or beyond the bus stay. With the cone goes a band over the
/// road, from the camera to a little past the bus's front: what stands in it above the bus's roof (a gantry's beam, a
/// depot's canopy, a lamp's arm, branches over the road) is left out too, so it never crosses the picture as the bus
/// passes under it. The bus and the guide arrow are marked to be drawn whole.
/// </summary>
public sealed class SeeThroughView : Script
{
    /// <summary>How wide the cone is at the camera, metres.</summary>
    public const float NearRadius = 0.8f;
    /// <summary>How much wider than the sight lines the cone is, metres.</summary>
    public const float Margin = 0.8f;
    /// <summary>What stands lower than this over the line from the ground under the camera to the road under the
    /// bus stays drawn (the road, its markings), metres.</summary>
    public const float FloorClearance = 0.45f;
    /// <summary>How far either side of the line from the camera to the bus the band over the road reaches, metres.</summary>
    public const float BandHalfWidth = 5.5f;
    /// <summary>How far past the bus's front the band reaches, metres.</summary>
    public const float BandPastFront = 12f;
    /// <summary>What stands less than this over the bus's roof stays drawn (the bus's own lights and sign), metres.</summary>
    public const float BandOverRoof = 0.4f;
    /// <summary>Between the camera and the bus's tail the band reaches down to this over the road (the kerbs and the
    /// barriers stay), metres.</summary>
    public const float BandOverRoad = 1.2f;

    private readonly Vector3[] _points = new Vector3[5];
    private Camera? _camera;
    private SceneObject? _bus;
    private VehicleController? _vehicle;
    private RigidBody? _body;
    private ParkingSight? _ground;
    private long _lookAgain;

    /// <summary>The bus to keep in sight; none: the active object tagged "Player" (a replay's bus is never tagged).</summary>
    public SceneObject? Target { get; set; }

    /// <summary>The cone set this frame.</summary>
    public SeeThrough Cone => _camera?.SeeThrough ?? default;

    protected override void OnAfterFrame()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null) return;
        if ((_bus is null || !_bus.ActiveInHierarchy || _bus.IsDestroyed) && Clock.FrameCount >= _lookAgain)
        {
            _lookAgain = Clock.FrameCount + 15;
            _bus = Target ?? Scene.FindWithTag(Tags.Player);
            _vehicle = _bus?.GetComponent<VehicleController>();
            _body = _bus?.GetComponent<RigidBody>();
            _ground = Scene.FindWithTag(ParkingSight.Tag)?.GetComponent<ParkingSight>();
        }
        if (_bus is null || !_bus.ActiveInHierarchy)
        {
            _camera.SeeThrough.Active = false;
            return;
        }
        var t = _bus.Transform;
        float l = _vehicle?.Length ?? 12f, w = (_vehicle?.Width ?? 2.55f) * 0.5f, h = _vehicle?.Height ?? 3.2f, rear = _vehicle?.RearOverhang ?? 3f;
        _points[0] = t.TransformPoint(new Vector3(0f, h * 0.5f, l * 0.5f - rear));
        _points[1] = t.TransformPoint(new Vector3(-w, h, -rear));
        _points[2] = t.TransformPoint(new Vector3(w, h, -rear));
        _points[3] = t.TransformPoint(new Vector3(-w, h, l - rear));
        _points[4] = t.TransformPoint(new Vector3(w, h, l - rear));

        var eye = Transform.Position;
        var axis = _points[0] - eye;
        float length = axis.Length();
        if (length < 1f)
        {
            _camera.SeeThrough.Active = false;
            return;
        }
        axis /= length;
        // Out to the farthest of the points, wide enough that every sight line to them stays inside.
        float reach = 0f, widest = 0f;
        for (int i = 0; i < _points.Length; i++)
        {
            var rel = _points[i] - eye;
            float along = Vector3.Dot(rel, axis);
            if (along < 0.5f) continue;
            reach = MathF.Max(reach, along);
        }
        for (int i = 0; i < _points.Length; i++)
        {
            var rel = _points[i] - eye;
            float along = Vector3.Dot(rel, axis);
            if (along < 0.5f) continue;
            float off = (rel - axis * along).Length();
            widest = MathF.Max(widest, off * reach / along);
        }
        ref var cone = ref _camera.SeeThrough;
        cone.Active = true;
        cone.From = eye;
        cone.To = eye + axis * reach;
        cone.NearRadius = NearRadius;
        cone.FarRadius = widest + Margin;
        cone.StopShort = 0.3f;
        cone.FloorFrom = GroundUnder(eye, t.Position.Y);
        cone.FloorTo = t.Position.Y;
        cone.FloorClearance = FloorClearance;

        // The band over the road, along the camera's line to the bus.
        var flat = new Vector2(_points[0].X - eye.X, _points[0].Z - eye.Z);
        float flatLength = flat.Length();
        cone.Over = flatLength > 0.5f;
        if (!cone.Over) return;
        var dir = flat / flatLength;
        float roof = float.NegativeInfinity, front = float.NegativeInfinity, tail = float.PositiveInfinity;
        for (int i = 1; i < _points.Length; i++)
        {
            roof = MathF.Max(roof, _points[i].Y);
            float along = (_points[i].X - eye.X) * dir.X + (_points[i].Z - eye.Z) * dir.Y;
            front = MathF.Max(front, along);
            tail = MathF.Min(tail, along);
        }
        cone.OverFrom = new Vector2(eye.X, eye.Z);
        cone.OverDir = dir;
        cone.OverStart = -4f;
        cone.OverEnd = front + BandPastFront;
        cone.OverHalfWidth = BandHalfWidth;
        cone.OverFloor = roof + BandOverRoof;
        cone.OverTop = MathF.Max(eye.Y, roof) + 20f;
        // The cone's floor runs from under the camera to under the bus: the band's low part follows it to the tail.
        cone.OverLowUntil = MathF.Max(0f, tail - 0.5f);
        cone.OverLowClearance = BandOverRoad;
    }

    /// <summary>The ground under the camera: the road's solids, or a parking level's drawn ground, whichever is higher.</summary>
    private float GroundUnder(Vector3 p, float busY)
    {
        float ground = float.NegativeInfinity;
        var top = new Vector3(p.X, p.Y + 0.5f, p.Z);
        if (Scene.Physics.LineCast(top, new Vector3(p.X, MathF.Min(p.Y, busY) - 60f, p.Z), out var hit, _body)) ground = hit.Point.Y;
        if (_ground is not null) ground = MathF.Max(ground, _ground.Ground.Height(p.X, p.Z));
        return float.IsFinite(ground) ? MathF.Min(ground, p.Y) : busY;
    }

    protected override void OnActivationChanged(bool active)
    {
        base.OnActivationChanged(active);
        if (!active && _camera is not null) _camera.SeeThrough.Active = false;
    }

    /// <summary>Marks every renderer under <paramref name="root"/> to be drawn whole, even inside a see-through cone.</summary>
    public static void DrawWhole(SceneObject root)
    {
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is MeshRenderer r) r.NeverSeeThrough = true;
        for (int i = 0; i < root.ChildCount; i++) DrawWhole(root.GetChild(i));
    }
}
