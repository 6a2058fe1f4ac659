using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using BusBay.Game.Content;

namespace BusBay.Game.Replays;

/// <summary>Why a replay file was not taken: the file, the field at fault and what is wrong with it.</summary>
public sealed record ReplayRefusal(string File, string Field, string Reason)
{
    /// <summary>One line for the log and the player: "replays/x.bbr: frames: the file ends at frame 12 of 40".</summary>
    public override string ToString() => File + ": " + (Field.Length > 0 ? Field + ": " : "") + Reason;
}

/// <summary>
/// The replay file: little-endian binary, in this order.
/// <list type="bullet">
/// <item>"BBRP", the format version (16 bits), the header's length (16 bits), then the header: the game version
/// (a byte of length and ASCII), the level's mode (0 parking, 1 route, 2 and 3 the player's own parking level and route) and
/// number (16 bits; 0 for the player's own), the level version (a byte of length and ASCII; the content hash), the bus (8 bits), stars (8 bits), time in tenths (32 bits), contacts (16 bits), when it was
/// recorded (64 bits, seconds since 1970), steps per second (16 bits), flags (8 bits: 1 = driven by the autopilot).</item>
/// <item>The number of frames and of events (32 bits each).</item>
/// <item>The frames, <see cref="FrameBytes"/> each: the position (three 32-bit floats), the rotation as its three
/// smallest parts (16 bits each, the largest one's place in the flags), speed in cm/s, the wheels' angle in
/// hundredths of a degree (16 bits each, signed), the wheels' turn in 1/65536 of a turn (16 bits) and the flags.</item>
/// <item>The events, <see cref="EventBytes"/> each: step (32 bits), kind (8 bits), value (16 bits), where (three
/// floats).</item>
/// <item>The traffic of a route: the number of cars (16 bits), the steps between two samples (16 bits), the number of
/// samples (32 bits), then sample after sample a distance along its lane per car (16 bits, see <see cref="TrafficTrack"/>).</item>
/// <item>A check sum of everything before it (32 bits, FNV-1a).</item>
/// </list>
/// A run of 50 steps a second takes about 73 KB a minute. The reader refuses any file it could not play exactly as
/// it was recorded, and the writer writes nothing the reader would refuse.
/// </summary>
public static class ReplayFormat
{
    public static readonly byte[] Magic = "BBRP"u8.ToArray();
    public const int Version = 1;
    public const int StepsPerSecond = 50;
    public const int MinStepsPerSecond = 20, MaxStepsPerSecond = 240;
    public const int FrameBytes = 25;
    public const int EventBytes = 19;

    /// <summary>The largest replay file read or written: a little over seven hours at 50 steps a second.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>How far from the world's middle a recorded bus may be, metres; beyond is damage.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>The file ending of replays.</summary>
    public const string Extension = ".bbr";

    private const int FixedHead = 4 + 2 + 2;
    private const int MaxText = 40;

    public static string GameVersion { get; } = typeof(ReplayFormat).Assembly.GetName().Version?.ToString() ?? "0";

    // ---- frames ----

    private const float QuatScale = 32767f / 0.70710678f;

    /// <summary>Writes one frame as the file holds it.</summary>
    public static void WriteFrame(Span<byte> to, in ReplayFrame f)
    {
        BinaryPrimitives.WriteSingleLittleEndian(to, f.Position.X);
        BinaryPrimitives.WriteSingleLittleEndian(to[4..], f.Position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(to[8..], f.Position.Z);
        var q = f.Rotation;
        float lengthSq = q.LengthSquared();
        q = lengthSq > 1e-8f && float.IsFinite(lengthSq) ? Quaternion.Normalize(q) : Quaternion.Identity;
        int largest = 0;
        float best = MathF.Abs(q.X);
        if (MathF.Abs(q.Y) > best) { largest = 1; best = MathF.Abs(q.Y); }
        if (MathF.Abs(q.Z) > best) { largest = 2; best = MathF.Abs(q.Z); }
        if (MathF.Abs(q.W) > best) largest = 3;
        float sign = Part(q, largest) < 0f ? -1f : 1f;
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            BinaryPrimitives.WriteInt16LittleEndian(to[(12 + 2 * k)..], Short(Part(q, i) * sign * QuatScale));
            k++;
        }
        BinaryPrimitives.WriteInt16LittleEndian(to[18..], Short(f.Speed * 100f));
        BinaryPrimitives.WriteInt16LittleEndian(to[20..], Short(f.Steer * 100f));
        float spin = float.IsFinite(f.WheelSpin) ? f.WheelSpin % 360f : 0f;
        if (spin < 0f) spin += 360f;
        BinaryPrimitives.WriteUInt16LittleEndian(to[22..], (ushort)((int)MathF.Round(spin / 360f * 65536f) & 0xFFFF));
        to[24] = (byte)(((int)f.Flags & ~3) | largest);
    }

    /// <summary>Reads one frame; false when its position is not a finite place in the world.</summary>
    public static bool ReadFrame(ReadOnlySpan<byte> from, out ReplayFrame f)
    {
        f = default;
        var p = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(from), BinaryPrimitives.ReadSingleLittleEndian(from[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(from[8..]));
        if (!(MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate)) return false;
        byte flags = from[24];
        int largest = flags & 3;
        Span<float> parts = stackalloc float[4];
        float sum = 0f;
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = BinaryPrimitives.ReadInt16LittleEndian(from[(12 + 2 * k)..]) / QuatScale;
            parts[i] = v;
            sum += v * v;
            k++;
        }
        // The three smallest parts of a unit rotation leave room for the largest; more than that is damage.
        if (sum > 1.0001f) return false;
        parts[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        f.Position = p;
        f.Rotation = Quaternion.Normalize(new Quaternion(parts[0], parts[1], parts[2], parts[3]));
        f.Speed = BinaryPrimitives.ReadInt16LittleEndian(from[18..]) / 100f;
        f.Steer = BinaryPrimitives.ReadInt16LittleEndian(from[20..]) / 100f;
        f.WheelSpin = BinaryPrimitives.ReadUInt16LittleEndian(from[22..]) / 65536f * 360f;
        f.Flags = (ReplayFlags)(flags & ~3);
        return true;
    }

    private static float Part(Quaternion q, int i) => i switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W };

    private static short Short(float v) =>
        float.IsFinite(v) ? (short)Math.Clamp((int)MathF.Round(v), short.MinValue, short.MaxValue) : (short)0;

    // ---- events ----

    public static void WriteEvent(Span<byte> to, in ReplayEvent e)
    {
        BinaryPrimitives.WriteInt32LittleEndian(to, e.Step);
        to[4] = (byte)e.Kind;
        BinaryPrimitives.WriteInt16LittleEndian(to[5..], (short)Math.Clamp(e.Value, short.MinValue, short.MaxValue));
        var at = Finite(e.At);
        BinaryPrimitives.WriteSingleLittleEndian(to[7..], at.X);
        BinaryPrimitives.WriteSingleLittleEndian(to[11..], at.Y);
        BinaryPrimitives.WriteSingleLittleEndian(to[15..], at.Z);
    }

    private static Vector3 Finite(Vector3 v) =>
        MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate && MathF.Abs(v.Z) <= MaxCoordinate ? v : Vector3.Zero;

    // ---- the whole file ----

    /// <summary>The file for a replay whose frames are already encoded (<paramref name="frames"/>: frame after frame).</summary>
    public static byte[] Write(ReplayHeader header, ReadOnlySpan<byte> frames, IReadOnlyList<ReplayEvent> events, TrafficTrack? traffic = null)
    {
        if (frames.Length % FrameBytes != 0) throw new ArgumentException("Frames come in whole records.", nameof(frames));
        traffic ??= TrafficTrack.None;
        var head = HeaderBytes(header);
        int frameCount = frames.Length / FrameBytes;
        long total = FixedHead + head.Length + 8 + (long)frames.Length + (long)events.Count * EventBytes + TrafficHead + traffic.Samples.Length * 2L + 4;
        if (total > MaxBytes) throw new ArgumentException($"A replay of {frameCount} frames is larger than the {MaxBytes} bytes a replay may be.", nameof(frames));
        var bytes = new byte[total];
        var w = bytes.AsSpan();
        Magic.CopyTo(w);
        BinaryPrimitives.WriteUInt16LittleEndian(w[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(w[6..], (ushort)head.Length);
        head.CopyTo(w[FixedHead..]);
        int at = FixedHead + head.Length;
        BinaryPrimitives.WriteInt32LittleEndian(w[at..], frameCount);
        BinaryPrimitives.WriteInt32LittleEndian(w[(at + 4)..], events.Count);
        at += 8;
        frames.CopyTo(w[at..]);
        at += frames.Length;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Step < 0 || e.Step >= Math.Max(1, frameCount)) e = e with { Step = Math.Clamp(e.Step, 0, Math.Max(0, frameCount - 1)) };
            WriteEvent(w[at..], e);
            at += EventBytes;
        }
        BinaryPrimitives.WriteUInt16LittleEndian(w[at..], (ushort)traffic.Cars);
        BinaryPrimitives.WriteUInt16LittleEndian(w[(at + 2)..], (ushort)traffic.Every);
        BinaryPrimitives.WriteInt32LittleEndian(w[(at + 4)..], traffic.Count);
        at += TrafficHead;
        for (int i = 0; i < traffic.Count * traffic.Cars; i++, at += 2) BinaryPrimitives.WriteUInt16LittleEndian(w[at..], traffic.Samples[i]);
        BinaryPrimitives.WriteUInt32LittleEndian(w[at..], Checksum(w[..at]));
        return bytes;
    }

    /// <summary>The traffic section's head: cars (16 bits), steps between samples (16 bits), samples (32 bits).</summary>
    private const int TrafficHead = 8;

    /// <summary>The file for a decoded replay.</summary>
    public static byte[] Write(Replay replay)
    {
        var frames = new byte[replay.Frames.Length * FrameBytes];
        for (int i = 0; i < replay.Frames.Length; i++) WriteFrame(frames.AsSpan(i * FrameBytes), replay.Frames[i]);
        return Write(replay.Header, frames, replay.Events, replay.Traffic);
    }

    private static byte[] HeaderBytes(ReplayHeader h)
    {
        var ms = new MemoryStream(64);
        Text(ms, h.GameVersion);
        ms.WriteByte((byte)((h.Level.Route ? 1 : 0) + (h.Level.IsMine ? 2 : 0)));
        U16(ms, h.Level.Number);
        Text(ms, h.LevelVersion);
        ms.WriteByte((byte)Math.Clamp(h.Bus, 0, 255));
        ms.WriteByte((byte)Math.Clamp(h.Stars, 0, 3));
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(b, Math.Clamp(h.Tenths, 0, LevelRecordsMax));
        ms.Write(b[..4]);
        U16(ms, Math.Clamp(h.Contacts, 0, ushort.MaxValue));
        BinaryPrimitives.WriteInt64LittleEndian(b, h.RecordedAt);
        ms.Write(b);
        U16(ms, h.StepsPerSecond);
        ms.WriteByte(h.Autopilot ? (byte)1 : (byte)0);
        return ms.ToArray();
    }

    private const int LevelRecordsMax = State.LevelRecords.MaxTenths;

    private static void Text(MemoryStream ms, string s)
    {
        var bytes = Encoding.ASCII.GetBytes(s.Length > MaxText ? s[..MaxText] : s);
        ms.WriteByte((byte)bytes.Length);
        ms.Write(bytes);
    }

    private static void U16(MemoryStream ms, int v)
    {
        ms.WriteByte((byte)(v & 0xFF));
        ms.WriteByte((byte)((v >> 8) & 0xFF));
    }

    public static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes) h = (h ^ b) * 16777619;
        return h;
    }

    /// <summary>
    /// Reads a replay file's bytes. Refused (with the field at fault): a file too short for its header, another
    /// magic, a format from a newer game, a header out of range (a level or bus the game does not have, a step rate
    /// no recorder uses), a file whose length does not match its counts (truncated or padded), a damaged check sum,
    /// a frame that is not a finite place or rotation, events out of order or of unknown kinds, and, when
    /// <paramref name="versions"/> is given, a level that has changed since the run was recorded.
    /// </summary>
    public static Replay? Read(string file, ReadOnlySpan<byte> bytes, LevelCatalog catalog, ILevelVersions? versions, out ReplayRefusal? refusal)
    {
        refusal = null;
        ReplayRefusal No(string field, string reason) => new(file, field, reason);
        if (bytes.Length > MaxBytes) { refusal = No("", $"the file is {bytes.Length} bytes, more than the {MaxBytes} a replay may be"); return null; }
        if (bytes.Length < FixedHead) { refusal = No("header", "the file is too short to be a replay"); return null; }
        if (!bytes[..4].SequenceEqual(Magic)) { refusal = No("magic", "this is not a Bus Bay replay"); return null; }
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version > Version) { refusal = No("format", $"it was made by a newer version of the game (format {version}; this one reads up to {Version})"); return null; }
        if (version < 1) { refusal = No("format", $"format {version} does not exist"); return null; }
        int headLength = BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        if (bytes.Length < FixedHead + headLength + 8) { refusal = No("header", "the file ends inside its header"); return null; }
        var header = ReadHeader(bytes.Slice(FixedHead, headLength), catalog, out string? field, out string? reason);
        if (header is null) { refusal = No(field!, reason!); return null; }
        int at = FixedHead + headLength;
        long frameCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        long eventCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 4)..]);
        at += 8;
        if (frameCount < 1) { refusal = No("frames", $"a replay needs at least one frame (it says {frameCount})"); return null; }
        if (eventCount < 0) { refusal = No("events", $"the number of events is {eventCount}"); return null; }
        long trafficAt = at + frameCount * FrameBytes + eventCount * EventBytes;
        if (bytes.Length < trafficAt + TrafficHead + 4)
        {
            long whole = Math.Max(0, (bytes.Length - at) / FrameBytes);
            refusal = whole < frameCount
                ? No("frames", $"the file is truncated: it ends at frame {whole} of {frameCount}")
                : No("events", "the file is truncated: it ends among its events");
            return null;
        }
        int cars = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(int)trafficAt..]);
        int every = BinaryPrimitives.ReadUInt16LittleEndian(bytes[((int)trafficAt + 2)..]);
        long samples = BinaryPrimitives.ReadInt32LittleEndian(bytes[((int)trafficAt + 4)..]);
        if (cars > TrafficTrack.MaxCars) { refusal = No("traffic", $"{cars} cars (a route has at most {TrafficTrack.MaxCars})"); return null; }
        if (every is < 1 or > MaxStepsPerSecond) { refusal = No("traffic", $"a sample every {every} steps"); return null; }
        if (samples < 0 || samples > frameCount / every + 1 || (cars == 0 && samples != 0))
        {
            refusal = No("traffic", $"{samples} samples do not fit {frameCount} frames");
            return null;
        }
        long expected = trafficAt + TrafficHead + samples * cars * 2 + 4;
        if (bytes.Length < expected) { refusal = No("traffic", "the file is truncated: it ends among the traffic"); return null; }
        if (bytes.Length > expected) { refusal = No("", $"the file has {bytes.Length - expected} bytes more than its frames and events"); return null; }
        int sumAt = (int)expected - 4;
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[sumAt..]) != Checksum(bytes[..sumAt])) { refusal = No("checksum", "the file is damaged (its check sum does not match)"); return null; }

        var frames = new ReplayFrame[frameCount];
        for (int i = 0; i < frames.Length; i++)
        {
            if (!ReadFrame(bytes.Slice(at + i * FrameBytes, FrameBytes), out frames[i]))
            {
                refusal = No($"frames[{i}]", "the bus's position or rotation is not a number or not in the world");
                return null;
            }
        }
        at += (int)frameCount * FrameBytes;
        var events = new ReplayEvent[eventCount];
        int last = 0;
        for (int i = 0; i < events.Length; i++)
        {
            var e = bytes.Slice(at + i * EventBytes, EventBytes);
            int step = BinaryPrimitives.ReadInt32LittleEndian(e);
            byte kind = e[4];
            var where = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(e[7..]), BinaryPrimitives.ReadSingleLittleEndian(e[11..]),
                BinaryPrimitives.ReadSingleLittleEndian(e[15..]));
            if (step < last || step >= frameCount) { refusal = No($"events[{i}].step", $"step {step} is out of order or past the last frame"); return null; }
            if (kind is < 1 or > (byte)ReplayEventKind.Finish) { refusal = No($"events[{i}].kind", $"{kind} is not a kind of event"); return null; }
            if (!(MathF.Abs(where.X) <= MaxCoordinate && MathF.Abs(where.Y) <= MaxCoordinate && MathF.Abs(where.Z) <= MaxCoordinate))
            {
                refusal = No($"events[{i}].at", "the place is not a number or not in the world");
                return null;
            }
            events[i] = new ReplayEvent(step, (ReplayEventKind)kind, BinaryPrimitives.ReadInt16LittleEndian(e[5..]), where);
            last = step;
        }

        var track = new ushort[samples * cars];
        for (int i = 0; i < track.Length; i++) track[i] = BinaryPrimitives.ReadUInt16LittleEndian(bytes[((int)trafficAt + TrafficHead + 2 * i)..]);
        var traffic = cars == 0 ? TrafficTrack.None : new TrafficTrack(cars, every, track);

        if (versions is not null)
        {
            string? now = versions.VersionOf(header.Level);
            if (now is null) { refusal = No("level", $"{header.Level.Title} is not in this game"); return null; }
            if (!string.Equals(now, header.LevelVersion, StringComparison.Ordinal))
            {
                refusal = No("level", $"{header.Level.Title} has changed since this run was recorded (version {header.LevelVersion}, now {now})");
                return null;
            }
        }
        return new Replay(header, frames, events, traffic);
    }

    private static ReplayHeader? ReadHeader(ReadOnlySpan<byte> h, LevelCatalog catalog, out string? field, out string? reason)
    {
        field = null;
        reason = null;
        int at = 0;
        string? game = ReadText(h, ref at);
        if (game is null) { field = "game version"; reason = "the text is cut off or not plain ASCII"; return null; }
        if (at + 3 > h.Length) { field = "level"; reason = "the header ends before the level"; return null; }
        byte mode = h[at];
        int number = BinaryPrimitives.ReadUInt16LittleEndian(h[(at + 1)..]);
        at += 3;
        if (mode > 3) { field = "level"; reason = $"mode {mode} is none of parking (0), route (1), your parking level (2), your route (3)"; return null; }
        string? levelVersion = ReadText(h, ref at);
        if (levelVersion is null) { field = "level version"; reason = "the text is cut off or not plain ASCII"; return null; }
        // A level of the player's own is known by its content hash, which is its version too.
        bool mine = mode >= 2;
        if (mine && (number != 0 || !LevelId.IsHash(levelVersion))) { field = "level"; reason = "a level of your own is known by its eight-digit hash, and this one is not"; return null; }
        var level = mine ? LevelId.Mine((mode & 1) == 1, levelVersion) : new LevelId(mode == 1, number);
        if (!level.ExistsIn(catalog)) { field = "level"; reason = $"{level.Title} is not in this game"; return null; }
        if (at + 1 + 1 + 4 + 2 + 8 + 2 + 1 > h.Length) { field = "header"; reason = "the header is cut off"; return null; }
        int bus = h[at++];
        if (bus >= BusModels.Count) { field = "bus"; reason = $"bus {bus} is not in the garage (0 to {BusModels.Count - 1})"; return null; }
        int stars = h[at++];
        if (stars > 3) { field = "stars"; reason = $"{stars} stars (a run earns 0 to 3)"; return null; }
        int tenths = BinaryPrimitives.ReadInt32LittleEndian(h[at..]);
        at += 4;
        if (tenths < 0 || tenths > State.LevelRecords.MaxTenths) { field = "time"; reason = $"{tenths} tenths is no time a run can take"; return null; }
        int contacts = BinaryPrimitives.ReadUInt16LittleEndian(h[at..]);
        at += 2;
        long recorded = BinaryPrimitives.ReadInt64LittleEndian(h[at..]);
        at += 8;
        int sps = BinaryPrimitives.ReadUInt16LittleEndian(h[at..]);
        at += 2;
        if (sps < MinStepsPerSecond || sps > MaxStepsPerSecond) { field = "steps per second"; reason = $"{sps} (replays have {MinStepsPerSecond} to {MaxStepsPerSecond})"; return null; }
        byte flags = h[at];
        return new ReplayHeader
        {
            GameVersion = game, Level = level, LevelVersion = levelVersion, Bus = bus, Stars = stars, Tenths = tenths,
            Contacts = contacts, RecordedAt = recorded, StepsPerSecond = sps, Autopilot = (flags & 1) != 0,
        };
    }

    private static string? ReadText(ReadOnlySpan<byte> h, ref int at)
    {
        if (at >= h.Length) return null;
        int n = h[at];
        if (n > MaxText || at + 1 + n > h.Length) return null;
        var s = h.Slice(at + 1, n);
        foreach (byte b in s) if (b < 0x20 || b > 0x7E) return null;
        at += 1 + n;
        return Encoding.ASCII.GetString(s);
    }

    /// <summary>"3:04.5" for a time in seconds.</summary>
    public static string Clock(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        int tenths = (int)MathF.Floor(seconds * 10f);
        return (tenths / 600).ToString(CultureInfo.InvariantCulture) + ":" + (tenths / 10 % 60).ToString("00", CultureInfo.InvariantCulture) + "." +
               (tenths % 10).ToString(CultureInfo.InvariantCulture);
    }
}
