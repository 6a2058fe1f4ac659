using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Game.State;

namespace BusBay.Game.Replays;

/// <summary>The saved switches of the ghost: a key never written reads 0, the default.</summary>
public static class ReplayKeys
{
    /// <summary>0 the ghost drives beside the bus, 1 it does not.</summary>
    public const string GhostOff = "GhostOff";
    /// <summary>0 the ghost drives the level's best run, 1 the autopilot's par run for the level and the bus.</summary>
    public const string ParGhost = "ParGhost";
}

/// <summary>
/// Records the run of a level as it is driven: the bus at every physics step from its first move (the run's clock
/// stands while the bus is held still by a panel), and the checkpoints, coins, fail contacts, continues and the
/// finish on the way. When the run is booked it is kept by the replay store (as the level's ghost too when it beats
/// the ghost). Frames go straight into blocks of their file form made ahead of time, so a frame allocates nothing.
/// </summary>
public sealed class RunRecorder : Script
{
    /// <summary>Frames per block: 64 seconds at 50 a second, a block below the size the runtime puts aside as large.</summary>
    public const int BlockFrames = 3200;

    public LevelId level;
    /// <summary>The bus of this run (set up before the first frame).</summary>
    public Func<SceneObject?> bus = () => null;
    /// <summary>The garage index of that bus.</summary>
    public Func<int> busIndex = () => 0;
    /// <summary>The run's record once the finish is booked, null before.</summary>
    public Func<RunRecord?> booked = () => null;
    /// <summary>The number of the checkpoint last passed (parking), or 0.</summary>
    public Func<int> checkpoint = () => 0;
    /// <summary>Where the respawn marker stands (routes: a checkpoint moves it), or none.</summary>
    public Func<Vector3>? respawnMarker;
    public Func<int> coins = () => 0;
    public Func<int> contacts = () => 0;
    /// <summary>The bus drives with its headlights on.</summary>
    public bool headlights;
    /// <summary>The autopilot drives: the run is the par run of its level and bus.</summary>
    public bool autopilot;
    /// <summary>Record at all (the bench measures the level without it).</summary>
    public bool recording = true;
    /// <summary>The route's traffic (recorded with the run so the viewer shows it as it was), or none.</summary>
    public Func<Route.TrafficCar[]?>? traffic;
    /// <summary>The level's ghost, whose record a new run must beat to take its place.</summary>
    public GhostRun? ghost;

    private readonly List<byte[]> _blocks = new(8);
    private readonly List<ReplayEvent> _events = new(64);
    private int _frames;
    private bool _started, _done, _tooLong, _cutNext;
    private Vector3 _startPosition, _lastPosition, _marker;
    private int _lastCheckpoint, _lastCoins, _lastContacts, _markerMoves;
    private VehicleController? _vehicle;
    private RigidBody? _body;
    private Task<Replay?>? _finished;
    private Route.TrafficCar[] _cars = Array.Empty<Route.TrafficCar>();
    private readonly List<ushort[]> _trafficBlocks = new(4);
    private int _trafficSamples;
    private int _trafficEvery = TrafficTrack.DefaultEvery;
    private const int TrafficBlock = 32768;

    public const float StepSeconds = 1f / ReplayFormat.StepsPerSecond;

    /// <summary>Recorded steps so far.</summary>
    public int Frames => _frames;

    /// <summary>The run's clock: seconds since the bus first moved, not counting the time it was held still.</summary>
    public float Seconds => _frames * StepSeconds;

    /// <summary>The bus has moved: the run's clock runs.</summary>
    public bool Started => _started;

    /// <summary>The events recorded so far.</summary>
    public IReadOnlyList<ReplayEvent> Events => _events;

    /// <summary>Goes up with every event recorded (the ghost's read-out watches it).</summary>
    public int EventCount => _events.Count;

    /// <summary>The finished run once it has been made (in the background after the booking), or null.</summary>
    public Replay? Finished => _finished is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>Whether the run was finished and is being (or has been) made into a replay.</summary>
    public bool HasFinishedRun => _finished is not null;

    /// <summary>The run was booked, but there is no replay of it to watch (too long to keep, or not made).</summary>
    public bool NoReplay => !recording || _done && (_finished is null || _finished is { IsCompleted: true } t && (!t.IsCompletedSuccessfully || t.Result is null));

    protected override void OnCreated()
    {
        // Two blocks ahead: the first two minutes of a run allocate nothing at all.
        if (recording)
        {
            _blocks.Add(new byte[BlockFrames * ReplayFormat.FrameBytes]);
            _blocks.Add(new byte[BlockFrames * ReplayFormat.FrameBytes]);
        }
    }

    protected override void OnFirstFrame()
    {
        var b = bus();
        if (b is null) return;
        _vehicle = b.GetComponent<VehicleController>();
        _body = b.GetComponent<RigidBody>();
        _startPosition = b.Transform.Position;
        _marker = respawnMarker?.Invoke() ?? default;
        _cars = traffic?.Invoke() ?? Array.Empty<Route.TrafficCar>();
        if (_cars.Length > TrafficTrack.MaxCars) _cars = _cars[..TrafficTrack.MaxCars];
        _trafficEvery = TrafficTrack.EveryFor(_cars.Length);
        if (recording && _cars.Length > 0) _trafficBlocks.Add(new ushort[TrafficBlock / _cars.Length * _cars.Length]);
    }

    protected override void OnPhysicsStep()
    {
        if (_done || !recording || _vehicle is null || _body is null) return;
        var t = _vehicle.Transform;
        var pos = t.Position;
        if (!_started)
        {
            if (MathF.Abs(_vehicle.Speed) < 0.01f && Vector3.DistanceSquared(pos, _startPosition) < 1e-4f) return;
            _started = true;
            _lastPosition = pos;
        }
        if (_body.IsKinematic)
        {
            _cutNext = true;
            return;
        }
        bool cut = _frames > 0 && (_cutNext || Vector3.DistanceSquared(pos, _lastPosition) > 4f) && Vector3.DistanceSquared(pos, _lastPosition) > 1e-4f;
        if (cut && Vector3.DistanceSquared(pos, _lastPosition) > 4f) _events.Add(new ReplayEvent(_frames, ReplayEventKind.Continue, 0, pos));
        _cutNext = false;
        _lastPosition = pos;
        var flags = ReplayFlags.None;
        if (cut) flags |= ReplayFlags.Cut;
        if (_vehicle.Handbrake || _vehicle.BrakeInput > 0.05f && _vehicle.Speed > 0.05f || _vehicle.Throttle > 0.05f && _vehicle.Speed < -0.05f)
            flags |= ReplayFlags.Braking;
        if (headlights) flags |= ReplayFlags.Headlights;
        Append(new ReplayFrame
        {
            Position = pos, Rotation = t.Rotation, Speed = _vehicle.Speed, Steer = _vehicle.SteerAngle, WheelSpin = _vehicle.WheelSpin,
            Flags = flags,
        });
    }

    private void Append(in ReplayFrame frame)
    {
        long bytes = (long)(_frames + 1) * ReplayFormat.FrameBytes + (long)(_events.Count + 8) * ReplayFormat.EventBytes + 512 +
                     (_trafficSamples + 1L) * _cars.Length * 2;
        if (bytes > ReplayFormat.MaxBytes)
        {
            if (!_tooLong) Log.Warning($"The run of {level.Title} is longer than a replay can keep; it is not recorded further and will not be kept.");
            _tooLong = true;
            return;
        }
        if (_cars.Length > 0 && _frames % _trafficEvery == 0) SampleTraffic();
        int block = _frames / BlockFrames;
        if (block == _blocks.Count) _blocks.Add(new byte[BlockFrames * ReplayFormat.FrameBytes]);
        int at = _frames % BlockFrames * ReplayFormat.FrameBytes;
        ReplayFormat.WriteFrame(_blocks[block].AsSpan(at, ReplayFormat.FrameBytes), frame);
        _frames++;
    }

    private void SampleTraffic()
    {
        int perBlock = _trafficBlocks[0].Length / _cars.Length;
        int b = _trafficSamples / perBlock;
        if (b == _trafficBlocks.Count) _trafficBlocks.Add(new ushort[_trafficBlocks[0].Length]);
        var block = _trafficBlocks[b];
        int at = _trafficSamples % perBlock * _cars.Length;
        for (int i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            block[at + i] = TrafficTrack.Encode(car.S, car.Parked || !car.Owner.ActiveSelf);
        }
        _trafficSamples++;
    }

    /// <summary>The traffic recorded so far, as one track.</summary>
    private TrafficTrack TrafficSoFar()
    {
        if (_cars.Length == 0 || _trafficSamples == 0) return TrafficTrack.None;
        int perBlock = _trafficBlocks[0].Length / _cars.Length;
        var all = new ushort[_trafficSamples * _cars.Length];
        for (int i = 0, left = _trafficSamples; left > 0; i++)
        {
            int n = Math.Min(left, perBlock);
            _trafficBlocks[i].AsSpan(0, n * _cars.Length).CopyTo(all.AsSpan(i * perBlock * _cars.Length));
            left -= n;
        }
        return new TrafficTrack(_cars.Length, _trafficEvery, all);
    }

    protected override void OnFrame()
    {
        if (_done || !recording || _vehicle is null) return;
        int step = Math.Max(0, _frames - 1);
        var at = _vehicle.Transform.Position;
        int c = checkpoint();
        if (c != _lastCheckpoint)
        {
            _lastCheckpoint = c;
            if (c != 0) _events.Add(new ReplayEvent(step, ReplayEventKind.Checkpoint, c, at));
        }
        if (respawnMarker is not null)
        {
            var m = respawnMarker();
            if (Vector3.DistanceSquared(m, _marker) > 0.01f)
            {
                _marker = m;
                _events.Add(new ReplayEvent(step, ReplayEventKind.Checkpoint, ++_markerMoves, m));
            }
        }
        int coin = coins();
        if (coin != _lastCoins)
        {
            if (coin > _lastCoins) _events.Add(new ReplayEvent(step, ReplayEventKind.Coin, coin, at));
            _lastCoins = coin;
        }
        int touched = contacts();
        if (touched != _lastContacts)
        {
            if (touched > _lastContacts) _events.Add(new ReplayEvent(step, ReplayEventKind.FailContact, touched, at));
            _lastContacts = touched;
        }
        if (booked() is { } record) Finish(record, step, at);
    }

    private void Finish(RunRecord record, int step, Vector3 at)
    {
        _done = true;
        if (!_started || _frames == 0 || _tooLong) return;
        _events.Add(new ReplayEvent(step, ReplayEventKind.Finish, record.Stars, at));
        var header = new ReplayHeader
        {
            Level = level,
            LevelVersion = Replays().Versions.VersionOf(level) ?? "",
            Bus = busIndex(),
            GameVersion = ReplayFormat.GameVersion,
            Stars = record.Stars,
            Tenths = record.Tenths,
            Contacts = contacts(),
            RecordedAt = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            Autopilot = autopilot,
        };
        var frames = new byte[_frames * ReplayFormat.FrameBytes];
        for (int i = 0, left = _frames; left > 0; i++)
        {
            int n = Math.Min(left, BlockFrames);
            _blocks[i].AsSpan(0, n * ReplayFormat.FrameBytes).CopyTo(frames.AsSpan(i * BlockFrames * ReplayFormat.FrameBytes));
            left -= n;
        }
        var events = _events.ToArray();
        var cars = TrafficSoFar();
        var store = Replays();
        var best = ghost?.Best;
        bool bestKnown = ghost is null || ghost.BestChecked;
        var log = Log;
        var catalog = App.Catalog();
        _finished = ReplayStore.OwnThread<Replay?>(() =>
        {
            var bytes = ReplayFormat.Write(header, frames, events, cars);
            // What is kept is what the reader gives back: a run the reader would refuse is never written.
            var replay = ReplayFormat.Read(level.FilePart, bytes, catalog, null, out var refusal);
            if (replay is null)
            {
                log.Error("The run just finished could not be made into a replay: " + refusal + ".");
                return null;
            }
            // The ghost file is read before it is replaced: its own record decides, whatever the level list shows.
            if (!bestKnown) best = store.Load(ReplayStore.GhostName(level)).Replay?.Header;
            store.Keep(header, bytes, ghost: header.Beats(best), par: autopilot);
            return replay;
        });
        store.Track(_finished);
    }

    private ReplayStore Replays() => App.Replays();
}
