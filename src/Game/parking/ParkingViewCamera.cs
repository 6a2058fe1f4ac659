using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Game.Content;
using BusBay.Game.Props;

namespace BusBay.Game.Parking;

/// <summary>
/// The third view of a parking level, one to drive by: high behind the bus and off to its right, looking over it to
/// the road ahead, and into a bend as the bus turns (see <see cref="ViewAhead"/>), so the whole bus, both its sides and
/// the way on are in the picture. It swings round after the bus's heading, as the chase view does. It keeps out of the
/// hills, houses, trees and other scenery of the level: when something stands between it and the bus or right beside
/// it, it cuts to the bus's other side or up higher (once or twice), whichever is clear (see <see cref="ViewPlaces"/>
/// for what it does when none is). It goes back to its own place once that has been clear for a moment. (The view from
/// above is the <see cref="BirdsEyeCamera"/>.)
/// </summary>
public sealed class ParkingViewCamera : Script
{
    /// <summary>How much higher the raised places are, metres.</summary>
    public const float RaisedBy = 7f;
    /// <summary>The own place: this far behind the rear axle, to the right and up, metres.</summary>
    public const float Back = ViewAhead.Back, Side = ViewAhead.Side, Up = ViewAhead.Up;
    /// <summary>How far along the bus's path the view looks, metres.</summary>
    public const float LookAhead = ViewAhead.LookAhead;
    /// <summary>How quickly the view swings round after the bus's heading, per second.</summary>
    public const float SwingRate = 2.2f;

    private readonly SightLine _sight = new();
    private readonly ViewPlaces _places = new() { ReturnAfter = 1.5f, Elbow = 2.5f, MinDistance = 4f };
    private readonly ViewAhead _ahead = new();
    private readonly Vector3[] _at = new Vector3[6];
    private ParkingSight? _scenery;
    private VehicleController? _vehicle;
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _lastBus;
    private bool _placed;

    /// <summary>The bus the view looks at.</summary>
    public Transform? Target
    {
        get => _sight.Target;
        set
        {
            _sight.Target = value;
            _vehicle = value?.Owner.GetComponent<VehicleController>();
            _placed = false;
        }
    }

    /// <summary>Which of the places the view uses now: 0 its own, 1 the other side, 2 and 4 its own raised once and
    /// twice, 3 and 5 the other side's.</summary>
    public int Place => _places.Place;

    /// <summary>The view's own place for a bus whose rear axle is at <paramref name="rearAxle"/>, the view turned to
    /// <paramref name="forward"/> (flat, unit).</summary>
    public static Vector3 OwnPlace(Vector3 rearAxle, Vector3 forward)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        return rearAxle - forward * Back + right * Side + new Vector3(0f, Up, 0f);
    }

    protected override void OnAfterFrame()
    {
        if (Target is null) return;
        // The level being played: the first level built, or another after a level change.
        if (_scenery is null || !_scenery.Owner.ActiveInHierarchy)
        {
            _scenery = Scene.FindWithTag(ParkingSight.Tag)?.GetComponent<ParkingSight>();
            _sight.Scenery = _scenery;
        }
        float dt = Clock.FrameTime;
        var pos = Target.Position;
        var fwd = Target.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : new Vector3(0f, 0f, 1f);
        bool jumped = !_placed || Vector3.DistanceSquared(pos, _lastBus) > 16f;
        _lastBus = pos;
        if (jumped)
        {
            _heading = fwd;
            _ahead.Reset();
        }
        else
        {
            var h = Vector3.Lerp(_heading, fwd, 1f - MathF.Exp(-SwingRate * dt));
            _heading = h.LengthSquared() < 1e-4f ? fwd : Vector3.Normalize(h);
        }
        var heading = _heading;
        var right = new Vector3(heading.Z, 0f, -heading.X);
        var raise = new Vector3(0f, RaisedBy, 0f);
        _at[0] = OwnPlace(pos, heading);
        _at[1] = _at[0] - right * (2f * Side);
        _at[2] = _at[0] + raise;
        _at[3] = _at[1] + raise;
        _at[4] = _at[2] + raise;
        _at[5] = _at[3] + raise;
        var look = _ahead.Point(Target, _vehicle, MathX.Yaw(heading), LookAhead, dt) + new Vector3(0f, 1f, 0f);
        const int count = 6;
        // Sight lines run from the top of the bus's middle.
        var eye = pos + fwd * 3f + new Vector3(0f, 2.7f, 0f);
        var want = _places.Choose(_sight, Scene.Physics, eye, _at.AsSpan(0, count), dt, out bool cut);
        // Brought in close where nothing is clear: at least never under the ground.
        if (_scenery is not null) want.Y = MathF.Max(want.Y, _scenery.Ground.Height(want.X, want.Z) + 1.5f);
        float k = _placed && !cut && !jumped ? MathX.Clamp01(dt * 4f) : 1f;
        _placed = true;
        var glide = Vector3.Lerp(Transform.Position, want, k);
        // Gliding after the bus never takes the camera through a hill, a tree or a house: it goes straight there.
        if (k < 1f && !_sight.Room(Scene.Physics, glide, 0.5f)) glide = want;
        Transform.Position = glide;
        Transform.LookAt(look);
    }

    protected override void OnActivationChanged(bool active)
    {
        base.OnActivationChanged(active);
        if (active) _placed = false;
    }
}
