using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Input;
using BusBay.Engine.Physics;
using BusBay.Game.Menus;

namespace BusBay.Game.Route;

/// <summary>
/// "Back to the road": once the bus has been stuck (the driver asks it to move and it does not) or off the course
/// for a few seconds, a button comes up, and it or the back-to-the-road key puts the bus, stopped, on the nearest
/// point of the course, facing along it, at no cost. The place is moved along the course until the bus's body there
/// touches no trigger (coin, checkpoint, stop, fail zone, finish or camera cut-in) and nothing solid. It is never
/// offered while the bus is frozen, while a panel or an overlay is up, while the driving controls are hidden, or once
/// the finish is crossed; it leaves the coins, the chances and the respawn marker as they are.
/// </summary>
public sealed class BackToRoad : Script
{
    public GamePlayNew controller = null!;
    /// <summary>The button, shown while the way back is offered.</summary>
    public SceneObject button = null!;
    /// <summary>The on-screen driving controls: while they are hidden nothing is offered.</summary>
    public SceneObject vehicleButtons = null!;
    /// <summary>The panels and overlays of the level: while one is up nothing is offered.</summary>
    public SceneObject[] covers = null!;

    /// <summary>How long the bus must have been stuck, or off the course, before the way back is offered, seconds.</summary>
    public const float OfferAfter = 3f;
    /// <summary>Further than this from the drive line the bus is off the course, metres (the line keeps to a lane:
    /// this is past the road's edge).</summary>
    public const float OffCourseAt = 8f;
    /// <summary>Slower than this while the driver asks for speed, the bus is stuck, metres per second.</summary>
    public const float StuckBelow = 0.4f;
    /// <summary>Faster than this on the course, the bus has got going again and the offer goes, metres per second.</summary>
    public const float MovingAgain = 2f;
    /// <summary>Room left clear ahead of the bus where it is set down, metres.</summary>
    public const float RoomAhead = 8f;
    /// <summary>How far along the course, either way, a clear place is looked for, in drive-line points.</summary>
    public const int SearchPoints = 40;

    private readonly List<Collider> _touching = new(32);
    private RouteLevel? _level;
    private float _stuck;
    private float _off;
    private int _near = -1;

    /// <summary>Whether the way back is offered now.</summary>
    public bool Offered { get; private set; }

    protected override void OnFirstFrame()
    {
        _level = controller.PlayedLevel;
        button.SetActive(false);
    }

    protected override void OnFrame()
    {
        var bus = controller.ActiveBus;
        var vehicle = bus.GetComponent<VehicleController>();
        bool allowed = Allowed(bus, vehicle);
        bool keep = false;
        if (allowed && vehicle is not null && _level is not null)
        {
            float dt = Clock.FrameTime;
            bool asks = vehicle.Throttle > 0.1f || vehicle.BrakeInput > 0.1f;
            _stuck = asks && MathF.Abs(vehicle.Speed) < StuckBelow ? _stuck + dt : 0f;
            _near = NearestFrom(_level.driveLine, bus.Transform.Position, _near);
            bool off = Flat(_level.driveLine[_near] - bus.Transform.Position) > OffCourseAt;
            _off = off ? _off + dt : 0f;
            // Once offered it stays (the driver lets go of the pedal to reach the button) until the bus gets going
            // again on the course.
            keep = Offered && (off || MathF.Abs(vehicle.Speed) < MovingAgain);
        }
        else
        {
            _stuck = 0f;
            _off = 0f;
        }
        Offered = allowed && (_stuck >= OfferAfter || _off >= OfferAfter || keep);
        if (button.ActiveSelf != Offered) button.SetActive(Offered);
        if (Offered && Input.ActionPressed(GameAction.BackToRoad)) Rescue();
    }

    /// <summary>The button's handler: puts the bus back on the road, when that is offered.</summary>
    public void Rescue()
    {
        if (!Offered || _level is null) return;
        var bus = controller.ActiveBus;
        var vehicle = bus.GetComponent<VehicleController>();
        if (vehicle is null || !Allowed(bus, vehicle)) return;
        if (!FindPlace(bus, vehicle, out var position, out var rotation)) return;
        bus.Transform.Position = position;
        bus.Transform.Rotation = rotation;
        vehicle.ResetMotion();
        _stuck = 0f;
        _off = 0f;
        Offered = false;
        button.SetActive(false);
    }

    private bool Allowed(SceneObject bus, VehicleController? vehicle)
    {
        if (vehicle is null || vehicle.Body.IsKinematic || !vehicleButtons.ActiveInHierarchy) return false;
        for (int i = 0; i < covers.Length; i++) if (covers[i].ActiveSelf) return false;
        if (_level is null || _level.guideTargets.Length == 0) return false;
        var finish = _level.guideTargets[^1];
        return !(finish.ChildCount > 0 && finish.GetChild(0).ActiveSelf);
    }

    /// <summary>The clear place on the course nearest the bus, short of the finish.</summary>
    public bool FindPlace(SceneObject bus, VehicleController vehicle, out Vector3 position, out Quaternion rotation)
    {
        var line = _level!.driveLine;
        // Short of the finish line by a bus length, so the bus is never set down on or past it.
        int last = Math.Min(line.Length - 2, _level.finishIndex - 4);
        int near = Math.Min(Nearest(line, bus.Transform.Position), last);
        var body = vehicle.Body;
        for (int step = 0; step <= SearchPoints; step++)
        {
            for (int sign = 1; sign >= -1; sign -= 2)
            {
                if (step == 0 && sign < 0) continue;
                int k = near + step * sign;
                if (k < 0 || k > last) continue;
                var dir = line[k + 1] - line[k];
                dir.Y = 0f;
                if (dir.LengthSquared() < 1e-6f) continue;
                var rot = MathX.LookRotation(Vector3.Normalize(dir));
                if (!Clear(line[k], rot, vehicle, body)) continue;
                position = line[k];
                rotation = rot;
                return true;
            }
        }
        position = default;
        rotation = Quaternion.Identity;
        return false;
    }

    private bool Clear(Vector3 at, Quaternion rot, VehicleController v, RigidBody body)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var middle = at + fwd * (v.Length * 0.5f - v.RearOverhang);
        // Triggers: the whole body with a margin round it.
        var half = new Vector3(v.Width * 0.5f + 0.6f, v.Height * 0.5f + 0.3f, v.Length * 0.5f + 1f);
        _touching.Clear();
        var physics = Scene.Physics;
        physics.QueryBox(new Obb(middle + MathX.Up * (v.Height * 0.5f), rot, half), _touching, includeTriggers: true, includeSolids: false);
        for (int i = 0; i < _touching.Count; i++) if (_touching[i].AttachedBody != body) return false;
        // Solids: the body from knee height (clear of the road it stands on) and room ahead to drive off.
        _touching.Clear();
        physics.QueryBox(new Obb(middle + fwd * (RoomAhead * 0.5f) + MathX.Up * (v.Height * 0.5f + 0.6f), rot,
            new Vector3(v.Width * 0.5f + 0.3f, v.Height * 0.5f - 0.3f, v.Length * 0.5f + 0.3f + RoomAhead * 0.5f)), _touching);
        for (int i = 0; i < _touching.Count; i++) if (_touching[i].AttachedBody != body) return false;
        return true;
    }

    /// <summary>The nearest point, looked for round the last one found (every frame), and along the whole line only
    /// when the bus is far from there.</summary>
    private static int NearestFrom(Vector3[] line, Vector3 at, int last)
    {
        if (last < 0 || last >= line.Length) return Nearest(line, at);
        int best = last;
        float bestD = float.MaxValue;
        for (int i = Math.Max(0, last - 12); i <= Math.Min(line.Length - 1, last + 12); i++)
        {
            float d = Vector3.DistanceSquared(line[i], at);
            if (d < bestD) { bestD = d; best = i; }
        }
        return bestD < 30f * 30f ? best : Nearest(line, at);
    }

    private static int Nearest(Vector3[] line, Vector3 at)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < line.Length; i++)
        {
            float dd = Vector3.DistanceSquared(line[i], at);
            if (dd < bestD) { bestD = dd; best = i; }
        }
        return best;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
