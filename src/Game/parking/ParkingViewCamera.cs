using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Game.Content;

namespace BusBay.Game.Parking;

/// <summary>
/// The side view of a parking level: a camera that follows the bus from its side. It keeps out of the hills, houses,
/// trees and other scenery of the level: when something stands between it and the bus or right beside it, it cuts to
/// the bus's other side or up higher (once or twice), whichever is clear (see <see cref="ViewPlaces"/> for what it
/// does when none is). It goes back to its own place once that has been clear for a moment. (The view from above is
/// the <see cref="Props.BirdsEyeCamera"/>.)
/// </summary>
public sealed class ParkingViewCamera : Script
{
    /// <summary>How much higher the raised places are, metres.</summary>
    public const float RaisedBy = 7f;

    private readonly SightLine _sight = new();
    private readonly ViewPlaces _places = new() { ReturnAfter = 1.5f, Elbow = 2.5f, MinDistance = 4f };
    private readonly Vector3[] _at = new Vector3[6];
    private ParkingSight? _scenery;
    private bool _placed;

    /// <summary>The bus the view looks at.</summary>
    public Transform? Target
    {
        get => _sight.Target;
        set => _sight.Target = value;
    }

    /// <summary>Which of the places the view uses now: 0 its own, 1 the other side, 2 and 4 its own raised once and
    /// twice, 3 and 5 the other side's.</summary>
    public int Place => _places.Place;

    protected override void OnAfterFrame()
    {
        if (Target is null) return;
        // The level being played: the first level built, or another after a level change.
        if (_scenery is null || !_scenery.Owner.ActiveInHierarchy)
        {
            _scenery = Scene.FindWithTag(ParkingSight.Tag)?.GetComponent<ParkingSight>();
            _sight.Scenery = _scenery;
        }
        var fwd = Target.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : new Vector3(0f, 0f, 1f);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var centre = Target.Position + fwd * 3f;
        var raise = new Vector3(0f, RaisedBy, 0f);
        _at[0] = centre + right * 15f + new Vector3(0f, 4.5f, 0f) - fwd * 2f;
        _at[1] = centre - right * 15f + new Vector3(0f, 4.5f, 0f) - fwd * 2f;
        _at[2] = _at[0] + raise;
        _at[3] = _at[1] + raise;
        _at[4] = _at[2] + raise;
        _at[5] = _at[3] + raise;
        var look = centre + new Vector3(0f, 1.2f, 0f);
        const int count = 6;
        // Sight lines start a little above the point looked at, which may lie on the road.
        var eye = look + new Vector3(0f, 1.5f, 0f);
        var want = _places.Choose(_sight, Scene.Physics, eye, _at.AsSpan(0, count), Clock.FrameTime, out bool cut);
        // Brought in close where nothing is clear: at least never under the ground.
        if (_scenery is not null) want.Y = MathF.Max(want.Y, _scenery.Ground.Height(want.X, want.Z) + 1.5f);
        float k = _placed && !cut ? MathX.Clamp01(Clock.FrameTime * 4f) : 1f;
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
