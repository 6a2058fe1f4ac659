using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Engine.Physics;

/// <summary>A volume that blocks moving bodies (solid) or reports entries and exits (trigger).</summary>
public abstract class Collider : Component
{
    private static int _nextId;
    internal int QueryStamp;
    internal bool InGrid;
    /// <summary>A static collider small enough for the grid; it is in the grid while it is active.</summary>
    internal bool GridStatic;
    internal int GridX0, GridX1, GridZ0, GridZ1;

    protected Collider() => Id = Interlocked.Increment(ref _nextId);

    public int Id { get; }

    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider moves with: on its own object or the nearest parent that has one.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>The collider's box in world space.</summary>
    public abstract Obb WorldBox { get; }

    /// <summary>The axis-aligned bounds of <see cref="WorldBox"/>, for quick rejection before the exact test.</summary>
    internal virtual void WorldBounds(out Vector3 min, out Vector3 max) => WorldBox.Bounds(out min, out max);


    protected override void OnEnabledChanged()
    {
        if (Owner is not null) Scene.Physics.OnColliderToggled(this);
    }
}

/// <summary>A box: a centre and a size in the object's own space, scaled by its transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private int _cachedVersion = -1;
    private Obb _cached;
    private Vector3 _min, _max;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; _cachedVersion = -1; }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; _cachedVersion = -1; }
    }

    public override Obb WorldBox
    {
        get
        {
            var t = Transform;
            int v = t.Version;
            if (v != _cachedVersion)
            {
                var scale = t.LossyScale;
                _cached = new Obb(t.TransformPoint(_center), t.Rotation, _size * scale * 0.5f);
                _cached.Bounds(out _min, out _max);
                _cachedVersion = v;
            }
            return _cached;
        }
    }

    internal override void WorldBounds(out Vector3 min, out Vector3 max)
    {
        _ = WorldBox;
        min = _min;
        max = _max;
    }
}

/// <summary>Makes an object a moving body. Kinematic bodies are frozen: nothing moves them but code.</summary>
public sealed class RigidBody : Component
{
    private bool _kinematic;

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    public float Mass { get; set; } = 1f;

    /// <summary>The physics never turns this body (the orbit camera sets it on its own body).</summary>
    public bool FreezeRotation { get; set; }

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (value)
            {
                Velocity = Vector3.Zero;
                AngularVelocity = Vector3.Zero;
            }
            KinematicChanged?.Invoke(value);
        }
    }

    /// <summary>Told when the body is frozen (true) or released (false).</summary>
    public event Action<bool>? KinematicChanged;

    /// <summary>Moves the body each physics step (the vehicle); null for a body that only carries triggers.</summary>
    public IBodyMotion? Motion { get; set; }

    protected internal override void OnAttached() => Scene.Physics.AddBody(this);
}

/// <summary>Integrates a body on the physics step, after the scripts' physics-step callbacks.</summary>
public interface IBodyMotion
{
    void Integrate(float dt);
}

/// <summary>The result of a line cast.</summary>
public struct LineHit
{
    public Collider Collider;
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;
}
