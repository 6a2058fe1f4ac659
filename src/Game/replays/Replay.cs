using System.Numerics;

namespace BusBay.Game.Replays;

/// <summary>What happened on a run, at a recorded step.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>A checkpoint was passed (the value is its number).</summary>
    Checkpoint = 1,
    /// <summary>A coin was picked up (the value is the run's coins after it).</summary>
    Coin = 2,
    /// <summary>The bus touched a fail zone or a car (the value is the run's contacts after it).</summary>
    FailContact = 3,
    /// <summary>The bus was put somewhere else (a paid continue at a checkpoint, or back on the road).</summary>
    Continue = 4,
    /// <summary>The run was finished.</summary>
    Finish = 5,
}

/// <summary>One event of a run: at which recorded step, what, a number and where the bus was.</summary>
public readonly record struct ReplayEvent(int Step, ReplayEventKind Kind, int Value, Vector3 At);

/// <summary>The bus at one recorded step.</summary>
public struct ReplayFrame
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Signed speed along the bus's heading, metres per second.</summary>
    public float Speed;
    /// <summary>The front wheels' angle, degrees.</summary>
    public float Steer;
    /// <summary>The wheels' turn, degrees (0 to 360).</summary>
    public float WheelSpin;
    public ReplayFlags Flags;
}

[Flags]
public enum ReplayFlags : byte
{
    None = 0,
    /// <summary>Brake or handbrake held: the brake lights are lit.</summary>
    Braking = 1 << 2,
    /// <summary>The headlights are on.</summary>
    Headlights = 1 << 3,
    /// <summary>The bus was put somewhere else since the step before (a continue): no sliding between the two.</summary>
    Cut = 1 << 4,
}

/// <summary>Who drove a run, where and how it went: the replay file's header.</summary>
public sealed record ReplayHeader
{
    public required LevelId Level { get; init; }
    /// <summary>The version of the level the run was driven on (see <see cref="ILevelVersions"/>).</summary>
    public required string LevelVersion { get; init; }
    /// <summary>The garage index of the bus driven.</summary>
    public required int Bus { get; init; }
    /// <summary>The version of the game that recorded it.</summary>
    public required string GameVersion { get; init; }
    /// <summary>The run's stars (1 to 3), or 0 for a run that was not finished.</summary>
    public int Stars { get; init; }
    /// <summary>The run's time as kept in the records, tenths of a second (0 when not finished).</summary>
    public int Tenths { get; init; }
    public int Contacts { get; init; }
    /// <summary>When the run ended, seconds since 1970 (UTC).</summary>
    public long RecordedAt { get; init; }
    /// <summary>Recorded steps per second.</summary>
    public int StepsPerSecond { get; init; } = ReplayFormat.StepsPerSecond;
    /// <summary>The autopilot drove it.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Whether this run beats <paramref name="other"/>: more stars (fewer lost), then a shorter time.</summary>
    public bool Beats(ReplayHeader? other)
    {
        if (other is null) return true;
        if (Stars != other.Stars) return Stars > other.Stars;
        return Tenths < other.Tenths;
    }
}

/// <summary>
/// A recorded run: its header, the bus at fixed steps from the run's start and what happened on the way. The pose
/// between two steps is interpolated; a step marked <see cref="ReplayFlags.Cut"/> is jumped to.
/// </summary>
public sealed class Replay
{
    public Replay(ReplayHeader header, ReplayFrame[] frames, ReplayEvent[] events, TrafficTrack? traffic = null)
    {
        Header = header;
        Frames = frames;
        Events = events;
        Traffic = traffic ?? TrafficTrack.None;
        StepSeconds = 1f / header.StepsPerSecond;
    }

    /// <summary>Where the route's traffic was, for a route with traffic (empty otherwise).</summary>
    public TrafficTrack Traffic { get; }

    public ReplayHeader Header { get; }
    public ReplayFrame[] Frames { get; }
    public ReplayEvent[] Events { get; }
    public float StepSeconds { get; }

    /// <summary>The length of the run, seconds (the time of its last step).</summary>
    public float Duration => Frames.Length > 1 ? (Frames.Length - 1) * StepSeconds : 0f;

    /// <summary>The time of step <paramref name="step"/>, seconds.</summary>
    public float TimeOf(int step) => step * StepSeconds;

    /// <summary>The step at or just before <paramref name="seconds"/>.</summary>
    public int StepAt(float seconds)
    {
        if (Frames.Length == 0 || !(seconds > 0f)) return 0;
        int i = (int)MathF.Floor(seconds / StepSeconds + 1e-4f);
        return Math.Min(i, Frames.Length - 1);
    }

    /// <summary>The bus at <paramref name="seconds"/> from the start: between two steps the pose slides from one to the
    /// next (unless the later one is a cut), speed and wheels too.</summary>
    public ReplayFrame Sample(float seconds)
    {
        if (Frames.Length == 0) return new ReplayFrame { Rotation = Quaternion.Identity };
        if (float.IsNaN(seconds) || seconds < 0f) seconds = 0f;
        int i = StepAt(seconds);
        if (i >= Frames.Length - 1) return Frames[^1];
        ref readonly var a = ref Frames[i];
        ref readonly var b = ref Frames[i + 1];
        float k = Math.Clamp(seconds / StepSeconds - i, 0f, 1f);
        if ((b.Flags & ReplayFlags.Cut) != 0 || k <= 0f) return a;
        float spinDelta = b.WheelSpin - a.WheelSpin;
        if (spinDelta > 180f) spinDelta -= 360f;
        else if (spinDelta < -180f) spinDelta += 360f;
        float spin = a.WheelSpin + spinDelta * k;
        if (spin < 0f) spin += 360f;
        else if (spin >= 360f) spin -= 360f;
        return new ReplayFrame
        {
            Position = Vector3.Lerp(a.Position, b.Position, k),
            Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, k),
            Speed = a.Speed + (b.Speed - a.Speed) * k,
            Steer = a.Steer + (b.Steer - a.Steer) * k,
            WheelSpin = spin,
            Flags = a.Flags & ~ReplayFlags.Cut,
        };
    }

    /// <summary>The time of the run's finish, or its duration when it has none.</summary>
    public float FinishTime
    {
        get
        {
            for (int i = Events.Length - 1; i >= 0; i--)
                if (Events[i].Kind == ReplayEventKind.Finish) return TimeOf(Events[i].Step);
            return Duration;
        }
    }
}

/// <summary>
/// A route's traffic on a run: every <see cref="Every"/> recorded steps, for each car of the route in its order, how
/// far along its lane it was (in sixteenths of a metre) or <see cref="Parked"/> when it was off the road.
/// </summary>
public sealed class TrafficTrack
{
    public const ushort Parked = ushort.MaxValue;
    public const float Unit = 1f / 16f;
    public const int DefaultEvery = 10;

    /// <summary>How many steps apart a route's cars are sampled: five times a second, less often on a route with so
    /// many cars that they would take more than about 25 KB a minute.</summary>
    public static int EveryFor(int cars, int stepsPerSecond = ReplayFormat.StepsPerSecond) =>
        Math.Max(DefaultEvery, (int)MathF.Ceiling(cars * 2f * stepsPerSecond * 60f / 25_000f));
    public const int MaxCars = 512;

    public static readonly TrafficTrack None = new(0, DefaultEvery, Array.Empty<ushort>());

    public TrafficTrack(int cars, int every, ushort[] samples)
    {
        Cars = cars;
        Every = every;
        Samples = samples;
    }

    public int Cars { get; }
    public int Every { get; }
    /// <summary>Sample after sample, each one a value per car.</summary>
    public ushort[] Samples { get; }

    public int Count => Cars == 0 ? 0 : Samples.Length / Cars;

    public static ushort Encode(float s, bool parked) =>
        parked ? Parked : (ushort)Math.Clamp((int)MathF.Round((float.IsFinite(s) ? s : 0f) / Unit), 0, Parked - 1);

    /// <summary>Where car <paramref name="car"/> was at recorded step <paramref name="step"/> (between two samples, the
    /// distance slides unless the car went off the road or came round its loop in between); false when it was off the road.</summary>
    public bool At(int car, float step, out float s)
    {
        s = 0f;
        if (Cars == 0 || car >= Cars || Count == 0) return false;
        float k = Math.Clamp(step / Every, 0f, Count - 1);
        int i = (int)MathF.Floor(k);
        ushort a = Samples[i * Cars + car];
        if (a == Parked) return false;
        s = a * Unit;
        if (i + 1 >= Count) return true;
        ushort b = Samples[(i + 1) * Cars + car];
        if (b == Parked || b < a) return true;
        s += (b - a) * Unit * (k - i);
        return true;
    }
}
