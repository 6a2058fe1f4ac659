using System.Diagnostics;

namespace BusBay.Game.Editor;

/// <summary>
/// Lays what the editor's plan shows (a parking level's road, a route's course) on a thread of its own while the editor
/// keeps drawing: the editor hands it the level as it stands after every change (only the latest waiting one is laid)
/// and picks the result up in a later frame. The work reads the level and builds plain data; it touches no stored key,
/// shared field or scene object. It waits for the editor to have put a result into the scene before it lays the next
/// one (the meshes it made are then still the ones a cache holds when the scene asks for them).
/// </summary>
/// <typeparam name="TLevel">What is laid (a parking row, a route's plan).</typeparam>
/// <typeparam name="TResult">What laying it gives.</typeparam>
public sealed class EditorWorker<TLevel, TResult> : IDisposable where TLevel : class where TResult : class
{
    /// <summary>While something is dragged, levels are laid no more often than this (ms), so the laying leaves the
    /// frame its share of the machine.</summary>
    public const double QuickEvery = 70;

    private readonly object _gate = new();
    private readonly Thread _thread;
    private readonly Func<TLevel, int, bool, TResult> _lay;
    private (TLevel Level, int Version, bool Full)? _pending;
    private readonly Stopwatch _sinceQuick = Stopwatch.StartNew();
    private TResult? _done;
    private bool _waitingForScene;
    private bool _working;
    private bool _stopping;

    /// <param name="lay">Lays a level (its version, and whether the whole picture is wanted or only the quick one).</param>
    /// <param name="name">The thread's name.</param>
    public EditorWorker(Func<TLevel, int, bool, TResult> lay, string name)
    {
        _lay = lay;
        _thread = new Thread(Run) { IsBackground = true, Name = name, Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Whether a change has not been laid yet (the editor shows its "updating" mark meanwhile).</summary>
    public bool Busy
    {
        get { lock (_gate) return _pending is not null || _working || _done is not null; }
    }

    /// <summary>Asks for <paramref name="level"/> with the whole picture (<paramref name="full"/>) or only the quick one
    /// (while something is dragged); a request still waiting is replaced.</summary>
    public void Request(TLevel level, int version, bool full = true)
    {
        lock (_gate)
        {
            _pending = (level, version, full);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>What was laid since the last call, if anything. The next is laid only after <see cref="Consumed"/>.</summary>
    public bool TryTake(out TResult result)
    {
        lock (_gate)
        {
            result = _done!;
            if (_done is null) return false;
            _done = null;
            _waitingForScene = true;
            return true;
        }
    }

    /// <summary>The result taken last is in the scene: the next change may be laid.</summary>
    public void Consumed()
    {
        lock (_gate)
        {
            _waitingForScene = false;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits (a test, the bench) until a result can be taken.</summary>
    public bool WaitForResult(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (_gate)
        {
            while (_done is null)
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero || _stopping) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            (TLevel Level, int Version, bool Full) job;
            lock (_gate)
            {
                while (!_stopping && (_pending is null || _waitingForScene || _done is not null)) Monitor.Wait(_gate);
                if (_stopping) return;
                // Quick pictures come at their own pace: a drag that keeps going need not be laid at every move.
                if (_pending!.Value.Full is false && _sinceQuick.Elapsed.TotalMilliseconds < QuickEvery)
                {
                    Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Max(1, QuickEvery - _sinceQuick.Elapsed.TotalMilliseconds)));
                    continue;
                }
                job = _pending!.Value;
                _pending = null;
                _working = true;
            }
            if (!job.Full) _sinceQuick.Restart();
            var result = _lay(job.Level, job.Version, job.Full);
            lock (_gate)
            {
                _working = false;
                if (_stopping) return;
                // Shown even when a newer change is waiting: a drag that keeps going shows the road as it goes.
                _done = result;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
