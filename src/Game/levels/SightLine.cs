using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;

namespace BusBay.Game.Content;

/// <summary>Scenery that is only drawn (no collider), which a view camera must still keep out of: the ground's hills,
/// trees and houses of a level.</summary>
public interface ISightScenery
{
    /// <summary>Whether it stands on the segment; <paramref name="distance"/> is how far along the segment it starts.</summary>
    bool Blocks(Vector3 from, Vector3 to, out float distance);

    /// <summary>Whether any of it comes within <paramref name="reach"/> of the point (sideways or up and down).</summary>
    bool Crowds(Vector3 at, float reach);
}

/// <summary>
/// Whether a view camera can see the bus from a place: nothing solid on the line from the bus to the place (and, for
/// houses whose roofs stand in the view, on a second line lower down), nothing right beside the place. Also knows the
/// drawn-only scenery of a level when it is given one. One per camera; it allocates nothing once made.
/// </summary>
public sealed class SightLine
{
    // Room for the most a corner of a dense street gives, so the query never grows it in play.
    private readonly List<Collider> _near = new(64);

    /// <summary>The bus's body, which never blocks its own view.</summary>
    public RigidBody? Ignore { get; set; }

    private Transform? _target;

    /// <summary>The bus the camera looks at; its body is the one that never blocks the view.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            Ignore = value?.Owner.GetComponent<RigidBody>();
        }
    }

    /// <summary>Drawn scenery without colliders to keep out of as well, if any.</summary>
    public ISightScenery? Scenery { get; set; }

    /// <summary>Nothing solid on the sight line from the bus to the place, and nothing within <paramref name="elbow"/>
    /// of the place.</summary>
    public bool Clear(PhysicsWorld physics, Vector3 eye, Vector3 at, float elbow) => !Line(physics, eye, at, out _) && Room(physics, at, elbow);

    /// <summary>Nothing solid and no drawn scenery within <paramref name="elbow"/> of the place: a camera there stands
    /// in the open, whatever lies between it and the bus.</summary>
    public bool Room(PhysicsWorld physics, Vector3 at, float elbow)
    {
        _near.Clear();
        physics.QueryBox(new Obb(at, Quaternion.Identity, new Vector3(elbow, elbow, elbow)), _near);
        for (int i = 0; i < _near.Count; i++)
        {
            if (_near[i].AttachedBody is { } b && b == Ignore) continue;
            return false;
        }
        return Scenery is null || !Scenery.Crowds(at, elbow);
    }

    /// <summary>Whether solid scenery stands on the line from the bus to the camera; <paramref name="free"/> is how
    /// far along the line the camera can go (a little short of what it hit).</summary>
    public bool Line(PhysicsWorld physics, Vector3 from, Vector3 to, out float free)
    {
        free = Vector3.Distance(from, to);
        bool blocked = false;
        if (physics.LineCast(from, to, out var hit, Ignore))
        {
            free = hit.Distance - 0.6f;
            blocked = true;
        }
        // Scenery is solid up to its walls, not its roof: a second line, to a point lower down than the camera, finds a
        // house whose roof stands in the view. It starts where the first does: lowering that end as well would put it
        // under the road wherever the point looked at lies on the road or the road climbs ahead.
        var down = new Vector3(0f, 2.5f, 0f);
        if (physics.LineCast(from, to - down, out hit, Ignore))
        {
            free = MathF.Min(free, hit.Distance - 0.6f);
            blocked = true;
        }
        if (Scenery is not null && Scenery.Blocks(from, to, out float d))
        {
            free = MathF.Min(free, d - 0.6f);
            blocked = true;
        }
        return blocked;
    }
}

/// <summary>
/// Which of a view camera's places it uses: its own while that is clear; else the first clear one of the others (a
/// cut); else one that stands in the open though something lies between (the view's see-through cone leaves that out);
/// else its own, brought in along the sight line short of what is in the way. It goes back to its own place once that
/// has been clear for a while.
/// </summary>
public sealed class ViewPlaces
{
    private int _place;
    private float _homeClear;

    /// <summary>The place in use now (0 is the camera's own).</summary>
    public int Place => _place;

    /// <summary>How long the own place must be clear before the view goes back to it, seconds.</summary>
    public float ReturnAfter { get; init; } = 1.5f;

    /// <summary>Scenery closer to a place than this (sideways or up) counts as in the view.</summary>
    public float Elbow { get; init; } = 2.5f;

    /// <summary>The closest the camera comes to the point it looks at when scenery is in the way, metres.</summary>
    public float MinDistance { get; init; } = 4f;

    /// <summary>How high over the point looked at the view goes when every one of its places is crowded, metres.</summary>
    public const float OverheadRise = 22f;

    /// <summary>Where the camera goes this frame, from its <paramref name="places"/> (the first is its own);
    /// <paramref name="cut"/> tells that the view jumps there rather than gliding.</summary>
    public Vector3 Choose(SightLine sight, PhysicsWorld physics, Vector3 eye, ReadOnlySpan<Vector3> places, float dt, out bool cut)
    {
        cut = false;
        if (_place >= places.Length)
        {
            _place = 0;
            _homeClear = 0f;
        }
        if (_place != 0)
        {
            _homeClear = sight.Clear(physics, eye, places[0], Elbow) ? _homeClear + dt : 0f;
            if (_homeClear >= ReturnAfter)
            {
                _place = 0;
                _homeClear = 0f;
                cut = true;
            }
        }
        var at = places[_place];
        if (sight.Clear(physics, eye, at, Elbow)) return at;
        for (int i = 0; i < places.Length; i++)
        {
            if (i == _place) continue;
            var other = places[i];
            if (!sight.Clear(physics, eye, other, Elbow)) continue;
            _place = i;
            _homeClear = 0f;
            cut = true;
            return other;
        }
        // Nowhere has a clear line: stay in the open where possible (this place, else the first other one with room
        // round it), and let the view's see-through cone leave out what stands between.
        if (sight.Room(physics, at, Elbow)) return at;
        for (int i = 0; i < places.Length; i++)
        {
            if (i == _place) continue;
            var other = places[i];
            if (!sight.Room(physics, other, Elbow)) continue;
            _place = i;
            _homeClear = 0f;
            cut = true;
            return other;
        }
        // Every place is crowded (a narrow street between tall buildings): high over the bus, if that is open.
        var over = eye + (at - eye) * 0.35f + new Vector3(0f, OverheadRise, 0f);
        if (sight.Room(physics, over, Elbow)) return over;
        // Nowhere in the open: come in along the line to the camera's place, short of what is in the way.
        sight.Line(physics, eye, at, out float free);
        var dir = at - eye;
        float len = dir.Length();
        return len > 1e-3f ? eye + dir / len * Math.Clamp(free, MinDistance, MathF.Max(MinDistance, len)) : at;
    }
}
