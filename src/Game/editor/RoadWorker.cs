using System.Diagnostics;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>
/// Lays a parking level's road on a thread of its own while the editor keeps drawing: the editor hands it the level
/// as it stands after every change (only the latest waiting one is laid), and picks the result up in a later frame.
/// The work reads the row and builds plain data (the layout and its meshes); it touches no stored key, shared field
/// or scene object. It waits for the editor to have put a result into the scene before it lays the next one, so the
/// meshes it made are still the ones the level's art cache holds when the scene asks for them.
/// </summary>
public sealed class RoadWorker : IDisposable
{
    /// <summary>A laid road: the layout and its drawn parts, or what stopped it, and how long the laying took.</summary>
    public sealed record Result(int Version, ParkingLevelRow Row, ParkingLevelLayout? Layout, ParkingLevelArt? Art,
        LevelProblem? Problem, double LayMilliseconds, double ArtMilliseconds)
    {
        /// <summary>The quick picture of the road (a road laid while a handle is being dragged), or null.</summary>
        public BusBay.Engine.Rendering.Mesh? Preview { get; init; }

        /// <summary>Whether the level's whole picture was made (otherwise only the quick one).</summary>
        public bool Full => Art is not null;
    }

    /// <summary>While a handle is dragged, roads are laid no more often than this (ms), so the laying leaves the
    /// frame its share of the machine.</summary>
    public const double QuickEvery = 70;

    private readonly object _gate = new();
    private readonly Thread _thread;
    private readonly bool _withArt;
    private (ParkingLevelRow Row, int Version, bool Full)? _pending;
    private readonly System.Diagnostics.Stopwatch _sinceQuick = System.Diagnostics.Stopwatch.StartNew();
    private Result? _done;
    private bool _waitingForScene;
    private bool _working;
    private bool _stopping;

    /// <param name="withArt">Also make the level's meshes (the editor does; the bench and tests of the road alone do not).</param>
    public RoadWorker(bool withArt = true)
    {
        _withArt = withArt;
        _thread = new Thread(Run) { IsBackground = true, Name = "Editor road", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Whether a change has not been laid yet (the editor shows its "updating" mark meanwhile).</summary>
    public bool Busy
    {
        get { lock (_gate) return _pending is not null || _working || _done is not null; }
    }

    /// <summary>Asks for the road of <paramref name="row"/> with the level's whole picture (<paramref name="full"/>)
    /// or only the quick one (while a handle is dragged); a request still waiting is replaced.</summary>
    public void Request(ParkingLevelRow row, int version, bool full = true)
    {
        lock (_gate)
        {
            _pending = (row, version, full);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The road laid since the last call, if any. The next one is laid only after <see cref="Consumed"/>.</summary>
    public bool TryTake(out Result result)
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

    /// <summary>Waits (a test, the bench) until no change is waiting and a result can be taken.</summary>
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
            (ParkingLevelRow Row, int Version, bool Full) job;
            lock (_gate)
            {
                while (!_stopping && (_pending is null || _waitingForScene || _done is not null)) Monitor.Wait(_gate);
                if (_stopping) return;
                // Quick roads come at their own pace: a drag that keeps going need not be laid at every move.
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
            var result = Lay(job.Row, job.Version, _withArt && job.Full);
            if (!job.Full && result.Layout is not null) result = result with { Preview = RoadPreview.Build(result.Layout) };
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

    /// <summary>Lays the road of <paramref name="row"/> and (with <paramref name="withArt"/>) makes its meshes, here and now,
    /// and checks the level as the loader would (a level with a problem still shows the road when one can be laid).</summary>
    public static Result Lay(ParkingLevelRow row, int version, bool withArt)
    {
        var clock = Stopwatch.StartNew();
        var file = LevelFile.Of(row);
        // The rules that need no road first: a pose out of place is not laid through at all.
        var early = LevelRules.Check(file, deep: false, player: true) is { } f ? LevelProblem.FromFault(f) : null;
        if (early is { OnThePlan: true }) return new Result(version, row, null, null, early, 0, 0);
        ParkingLevelLayout layout;
        try
        {
            layout = ParkingLayouts.Generate(row);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or ArithmeticException)
        {
            return new Result(version, row, null, null, LevelProblem.FromFailure(e, row), clock.Elapsed.TotalMilliseconds, 0);
        }
        double lay = clock.Elapsed.TotalMilliseconds;
        var problem = early ?? (LevelRules.CheckLaid(file, layout) is { } fault ? LevelProblem.FromFault(fault) : null);
        ParkingLevelArt? art = null;
        clock.Restart();
        if (withArt) art = ParkingLevelArt.Get(layout);
        return new Result(version, row, layout, art, problem, lay, clock.Elapsed.TotalMilliseconds);
    }
}
