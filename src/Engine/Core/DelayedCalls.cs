/*
 * Keeps a scene's pending script calls in one list and runs them against the app's scaled game
 * time. Schedule appends entries, and the frame loop calls RunDue after the frame steps and before
 * the routines. Cancelling only marks an entry; a completed RunDue pass or Clear takes it out, so
 * indices hold while a running action schedules or cancels others.
 */
namespace BusBay.Engine.Core;

/// <summary>Delayed calls of one scene, run when due in the order they were scheduled.</summary>
public sealed class DelayedCalls
{
    private struct Entry
    {
        public Script Owner;
        public Action Action;
        public string Name;
        public double DueAt;
        public bool Cancelled;
    }

    private readonly Scene _scene;
    private readonly List<Entry> _entries = new();
    private readonly Predicate<Entry> _spent = static e => e.Cancelled;
    private bool _running;

    internal DelayedCalls(Scene scene) => _scene = scene;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in _entries) if (!e.Cancelled) n++;
            return n;
        }
    }

    internal void Schedule(Script owner, Action action, string name, float delay)
    {
        double now = _scene.App?.Clock.GameTime ?? 0;
        // A NaN, infinite or negative delay becomes 0, due at the next pass.
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        // At game time 2, a delay of 0.1 is due from 2.09999.
        _entries.Add(new Entry { Owner = owner, Action = action, Name = name, DueAt = now + delay - Clock.TimeTolerance });
    }

    /// <summary>Makes room for <paramref name="more"/> calls beyond those pending, so scheduling them allocates nothing.</summary>
    internal void Reserve(int more) => _entries.EnsureCapacity(_entries.Count + more);

    internal void CancelAll(Script owner)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Owner != owner) continue;
            // Entry is a struct, so the marked copy must be written back.
            var e = _entries[i];
            e.Cancelled = true;
            _entries[i] = e;
        }
    }

    internal bool IsPending(Script owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal void Clear() => _entries.Clear();

    internal void RunDue()
    {
        if (_running) return;
        _running = true;
        try
        {
            double now = _scene.App!.Clock.GameTime;
            // Calls added during this pass lie beyond count and wait for the next one, even with
            // zero delay.
            int count = _entries.Count;
            for (int i = 0; i < count && i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Cancelled || e.DueAt > now) continue;
                // Marked before it runs, so IsPending no longer reports it and a throwing action
                // is not repeated.
                e.Cancelled = true;
                _entries[i] = e;
                // Only destruction drops a call; a disabled owner's still runs.
                if (e.Owner.Owner.IsDestroyed) continue;
                try
                {
                    e.Action();
                }
                catch (Exception ex)
                {
                    _scene.App.ReportError($"The delayed call {e.Name} of {e.Owner.GetType().Name} on '{e.Owner.Owner.Name}' failed", ex);
                }
                // Once an action has switched scenes, this scene's remaining calls must not run.
                if (!ReferenceEquals(_scene.App.Scenes.Active, _scene)) return;
            }
            _entries.RemoveAll(_spent);
        }
        finally
        {
            _running = false;
        }
    }
}
