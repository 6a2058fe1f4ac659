using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Engine.Physics;

/// <summary>
/// The physics of one scene: bodies moved on the fixed step, trigger entries and exits, line casts and box
/// queries. Colliders of static objects sit in a grid over the ground plane, so a level with thousands of
/// them costs little per step; everything else is checked directly.
/// </summary>
public sealed class PhysicsWorld
{
    public const float CellSize = 12f;
    private const int MaxCellsPerCollider = 64;
    private const int ScratchRoom = 256;
    private const int PairRoom = 32;

    private readonly Scene _scene;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _moving = new();
    private readonly List<Collider> _large = new();
    private readonly List<Collider> _bodyColliders = new();
    private readonly Dictionary<long, List<Collider>> _grid = new();
    private readonly HashSet<(Collider, Collider)> _overlaps = new();
    private readonly HashSet<(Collider, Collider)> _current = new();
    private readonly List<(Collider, Collider)> _changes = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<Script> _scriptScratch = new();
    // Made with the world, not on first use (which would be in play).
    private readonly Predicate<Component> _gone = static c => c.Owner.IsDestroyed;
    private readonly Predicate<(Collider, Collider)> _stale = static p => !Alive(p.Item1) || !Alive(p.Item2);
    private bool _dirty = true;
    private int _stamp;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>How many trigger pairs overlap now.</summary>
    public int OverlapCount => _overlaps.Count;

    internal void Add(Collider c)
    {
        _colliders.Add(c);
        _dirty = true;
    }

    internal void AddBody(RigidBody b)
    {
        _bodies.Add(b);
        _dirty = true;
    }

    internal void OnColliderToggled(Collider c)
    {
        if (!_dirty && c.GridStatic) SyncGrid(c);
        if (!c.IsActiveAndEnabled) ForgetOverlaps();
    }

    internal void OnActivationChanged(SceneObject obj, bool active)
    {
        if (!_dirty)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider { GridStatic: true } c) SyncGrid(c);
        }
        if (!active) ForgetOverlaps();
    }

    /// <summary>Only active static colliders sit in the grid, so the scenery of hidden levels costs a query nothing.</summary>
    private void SyncGrid(Collider c)
    {
        bool want = c.IsActiveAndEnabled;
        if (want && !c.InGrid) InsertInGrid(c);
        else if (!want && c.InGrid) RemoveFromGrid(c);
    }

    private void InsertInGrid(Collider c)
    {
        c.WorldBox.Bounds(out var min, out var max);
        int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
        c.GridX0 = x0; c.GridX1 = x1; c.GridZ0 = z0; c.GridZ1 = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = GridKey.Of(x, z);
                if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<Collider>(4);
                list.Add(c);
            }
        c.InGrid = true;
    }

    /// <summary>Takes destroyed colliders and bodies out at the end of a frame. The grid is patched in place, so
    /// picking up a coin in a level of thousands of static colliders does not rebuild it.</summary>
    internal void RemoveDestroyed()
    {
        if (!_dirty)
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (!c.Owner.IsDestroyed) continue;
                if (c.InGrid) RemoveFromGrid(c);
                else if (!c.GridStatic && !_large.RemoveSame(c) && !_moving.RemoveSame(c)) _bodyColliders.RemoveSame(c);
            }
        }
        _colliders.RemoveAll(_gone);
        int bodies = _bodies.Count;
        _bodies.RemoveAll(_gone);
        ForgetOverlaps();
        // A collider whose body went away while it stays (a body on a destroyed child does not carry its parent's
        // colliders, but be safe) needs its body looked up again.
        if (_bodies.Count != bodies)
            for (int i = 0; i < _bodyColliders.Count; i++)
                if (_bodyColliders[i].AttachedBody is { } b && b.Owner.IsDestroyed) { _dirty = true; break; }
    }

    private void RemoveFromGrid(Collider c)
    {
        for (int x = c.GridX0; x <= c.GridX1; x++)
            for (int z = c.GridZ0; z <= c.GridZ1; z++)
                if (_grid.TryGetValue(GridKey.Of(x, z), out var list)) list.RemoveSame(c);
        c.InGrid = false;
    }

    /// <summary>Sorts colliders into the grid and finds each one's body; runs when the scene goes live and
    /// whenever colliders were added or removed.</summary>
    public void Rebuild()
    {
        _grid.Clear();
        _moving.Clear();
        _large.Clear();
        _bodyColliders.Clear();
        foreach (var c in _colliders)
        {
            if (c.Owner.IsDestroyed) continue;
            c.AttachedBody = FindBody(c.Owner);
            c.InGrid = false;
            c.GridStatic = false;
            if (c.AttachedBody is not null) { _bodyColliders.Add(c); continue; }
            if (!c.Owner.IsStatic) { _moving.Add(c); continue; }
            c.WorldBox.Bounds(out var min, out var max);
            if ((long)(Cell(max.X) - Cell(min.X) + 1) * (Cell(max.Z) - Cell(min.Z) + 1) > MaxCellsPerCollider) { _large.Add(c); continue; }
            c.GridStatic = true;
            InsertInGrid(c);
        }
        // The inactive ones went in too and come out again now: their cells keep room for them, so switching them
        // on in play (a coin group revealed, the next level's scenery) allocates nothing.
        foreach (var c in _colliders)
            if (c.GridStatic && c.InGrid && !c.IsActiveAndEnabled) RemoveFromGrid(c);
        // Room for what a step sees at the busiest spot of a level, so driving into it later allocates nothing.
        _scratch.EnsureCapacity(Math.Min(_colliders.Count, ScratchRoom));
        _changes.EnsureCapacity(PairRoom);
        _current.EnsureCapacity(PairRoom);
        _overlaps.EnsureCapacity(PairRoom);
        _scriptScratch.EnsureCapacity(PairRoom);
        _dirty = false;
    }

    private static RigidBody? FindBody(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var b = o.GetComponent<RigidBody>();
            if (b is not null) return b;
        }
        return null;
    }

    internal void Step(float dt, App? app = null)
    {
        if (_dirty) Rebuild();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Motion is null || b.IsKinematic || !b.IsActiveAndEnabled) continue;
            if (app is null)
            {
                b.Motion.Integrate(dt);
                continue;
            }
            try { b.Motion.Integrate(dt); }
            catch (Exception e) when (!app.RethrowScriptErrors) { app.ReportError($"The motion of '{b.Owner.Name}' failed", e); }
        }
        UpdateTriggers();
    }

    /// <summary>Runs one physics step of this world alone: bodies move, then triggers are updated (tools and tests).</summary>
    public void Step(float dt) => Step(dt, _scene.App);

    private void UpdateTriggers()
    {
        _current.Clear();
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            var a = _bodyColliders[i];
            if (!a.IsActiveAndEnabled) continue;
            var box = a.WorldBox;
            _scratch.Clear();
            QueryBox(box, _scratch, includeTriggers: true, includeSolids: true);
            for (int j = 0; j < _scratch.Count; j++)
            {
                var b = _scratch[j];
                if (b == a || (!a.IsTrigger && !b.IsTrigger)) continue;
                if (b.AttachedBody is not null && b.AttachedBody == a.AttachedBody) continue;
                var pair = a.Id < b.Id ? (a, b) : (b, a);
                _current.Add(pair);
            }
        }
        _changes.Clear();
        foreach (var p in _current)
            if (!_overlaps.Contains(p)) _changes.Add(p);
        int entered = _changes.Count;
        foreach (var p in _overlaps)
            if (!_current.Contains(p)) _changes.Add(p);
        for (int i = 0; i < _changes.Count; i++)
        {
            var p = _changes[i];
            if (i < entered) _overlaps.Add(p); else _overlaps.Remove(p);
        }
        var app = _scene.App;
        if (app is null) return;
        for (int i = 0; i < _changes.Count; i++)
        {
            var (a, b) = _changes[i];
            bool enter = i < entered;
            Notify(app, a, b, enter);
            Notify(app, b, a, enter);
            if (!ReferenceEquals(app.Scenes.Active, _scene)) return;
        }
    }

    private void Notify(App app, Collider self, Collider other, bool entered)
    {
        _scriptScratch.Clear();
        Collect(self.Owner);
        var bodyOwner = self.AttachedBody?.Owner;
        if (bodyOwner is not null && bodyOwner != self.Owner) Collect(bodyOwner);
        for (int i = 0; i < _scriptScratch.Count; i++) app.RunTrigger(_scriptScratch[i], other, entered);
    }

    private void Collect(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Script s) _scriptScratch.Add(s);
    }

    /// <summary>Drops overlaps of colliders that are no longer active, without reporting an exit.</summary>
    private void ForgetOverlaps()
    {
        if (_overlaps.Count == 0) return;
        _overlaps.RemoveWhere(_stale);
    }

    private static bool Alive(Collider c) => c.IsActiveAndEnabled;

    /// <summary>Adds every active collider whose box overlaps <paramref name="box"/> to <paramref name="into"/>.</summary>
    public void QueryBox(in Obb box, List<Collider> into, bool includeTriggers = false, bool includeSolids = true)
    {
        if (_dirty) Rebuild();
        int stamp = ++_stamp;
        box.Bounds(out var min, out var max);
        int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
        var q = new Query(box, min, max, stamp, into, includeTriggers, includeSolids);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_grid.TryGetValue(GridKey.Of(x, z), out var list))
                    for (int i = 0; i < list.Count; i++) Consider(list[i], q);
        for (int i = 0; i < _large.Count; i++) Consider(_large[i], q);
        for (int i = 0; i < _moving.Count; i++) Consider(_moving[i], q);
        for (int i = 0; i < _bodyColliders.Count; i++) Consider(_bodyColliders[i], q);
    }

    private readonly struct Query(in Obb box, Vector3 min, Vector3 max, int stamp, List<Collider> into, bool triggers, bool solids)
    {
        public readonly Obb Box = box;
        public readonly Vector3 Min = min, Max = max;
        public readonly int Stamp = stamp;
        public readonly List<Collider> Into = into;
        public readonly bool Triggers = triggers, Solids = solids;
    }

    private static void Consider(Collider c, in Query q)
    {
        if (c.QueryStamp == q.Stamp) return;
        c.QueryStamp = q.Stamp;
        if (c.IsTrigger ? !q.Triggers : !q.Solids) return;
        if (!c.IsActiveAndEnabled) return;
        c.WorldBounds(out var min, out var max);
        if (min.X > q.Max.X || max.X < q.Min.X || min.Y > q.Max.Y || max.Y < q.Min.Y || min.Z > q.Max.Z || max.Z < q.Min.Z) return;
        if (Obb.Overlap(q.Box, c.WorldBox)) q.Into.Add(c);
    }

    /// <summary>Casts a line from <paramref name="from"/> to <paramref name="to"/> and reports the nearest solid
    /// collider it enters. Colliders the line starts inside, triggers, and colliders of <paramref name="ignoreBody"/>
    /// are not hit.</summary>
    public bool LineCast(Vector3 from, Vector3 to, out LineHit hit, RigidBody? ignoreBody = null, bool includeTriggers = false)
    {
        hit = default;
        if (_dirty) Rebuild();
        var delta = to - from;
        float length = delta.Length();
        if (length < 1e-6f) return false;
        var dir = delta / length;
        int stamp = ++_stamp;
        float best = float.MaxValue;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;

        int chunks = Math.Max(1, (int)MathF.Ceiling(length / CellSize));
        for (int k = 0; k < chunks; k++)
        {
            var a = from + dir * (length * k / chunks);
            var b = from + dir * (length * (k + 1) / chunks);
            int x0 = Cell(MathF.Min(a.X, b.X)), x1 = Cell(MathF.Max(a.X, b.X));
            int z0 = Cell(MathF.Min(a.Z, b.Z)), z1 = Cell(MathF.Max(a.Z, b.Z));
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (_grid.TryGetValue(GridKey.Of(x, z), out var list))
                        for (int i = 0; i < list.Count; i++) Cast(list[i]);
            if (bestCollider is not null && best <= length * (k + 1) / chunks) break;
        }
        for (int i = 0; i < _large.Count; i++) Cast(_large[i]);
        for (int i = 0; i < _moving.Count; i++) Cast(_moving[i]);
        for (int i = 0; i < _bodyColliders.Count; i++) Cast(_bodyColliders[i]);

        if (bestCollider is null) return false;
        hit = new LineHit { Collider = bestCollider, Distance = best, Point = from + dir * best, Normal = bestNormal };
        return true;

        void Cast(Collider c)
        {
            if (c.QueryStamp == stamp) return;
            c.QueryStamp = stamp;
            if ((c.IsTrigger && !includeTriggers) || !c.IsActiveAndEnabled) return;
            if (ignoreBody is not null && c.AttachedBody == ignoreBody) return;
            if (c.WorldBox.Raycast(from, dir, length, out float d, out var n) && d < best)
            {
                best = d;
                bestCollider = c;
                bestNormal = n;
            }
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

}
