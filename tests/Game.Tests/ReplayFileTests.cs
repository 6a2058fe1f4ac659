/*
 * Checks the binary form of a replay from both sides: runs go through ReplayFormat.Write and back
 * through ReplayFormat.Read, and damaged bytes must come back as a null replay with a refusal
 * naming the field. Sample builds the run the tests start from, Read supplies a fixed file name,
 * the game's catalogue and its level versions, and Damage turns a good file into the case named by
 * a row of Refused. Further tests cover the size of a minute's file, sampling between steps, and
 * how a level's version follows its catalogue row.
 */
using System.Buffers.Binary;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Content;
using BusBay.Game.Replays;

namespace BusBay.Game.Tests;

/// <summary>The replay file: what the writer writes the reader takes back exactly, and what the reader refuses
/// (naming the file and the field), whatever the bytes.</summary>
public class ReplayFileTests
{
    private static readonly CatalogLevelVersions Versions = new(LevelCatalog.Game);

    /// <summary>A short run on parking level 1: the bus rolls along a curve, with a coin, a checkpoint and the finish.</summary>
    public static Replay Sample(int frames = 200, LevelId? level = null, string? version = null)
    {
        var id = level ?? LevelId.Parking(1);
        var list = new ReplayFrame[frames];
        for (int i = 0; i < frames; i++)
        {
            // Fifty steps make a second here, so the default 200 frames are a run of four seconds,
            // which agrees with the 40 tenths in the header.
            float t = i / 50f;
            list[i] = new ReplayFrame
            {
                Position = new Vector3(-159.85f + t * 8f, 0.2f + 0.01f * i, 1.5f * MathF.Sin(t)),
                Rotation = MathX.Euler(2f * MathF.Sin(t), 88.7f + t * 10f, -1f),
                Speed = 8f, Steer = 12.5f * MathF.Cos(t), WheelSpin = i * 7.3f % 360f,
                Flags = i == frames / 2 ? ReplayFlags.Cut : ReplayFlags.None,
            };
        }
        // The steps come from the frame count and rise in order, as the reader demands: 200 frames
        // give 40, 90 and 199, and 60 frames give 12, 27 and 59. Each event takes its position
        // from the frame it falls on, so there must be at least one frame.
        var events = new[]
        {
            new ReplayEvent(frames / 5, ReplayEventKind.Coin, 10, list[frames / 5].Position),
            new ReplayEvent(frames * 9 / 20, ReplayEventKind.Checkpoint, 1, list[frames * 9 / 20].Position),
            new ReplayEvent(frames - 1, ReplayEventKind.Finish, 3, list[^1].Position),
        };
        // VersionOf gives null for a level outside the catalogue, so a caller that passes such a
        // level has to pass a version too.
        var header = new ReplayHeader
        {
            Level = id, LevelVersion = version ?? Versions.VersionOf(id)!, Bus = 2, GameVersion = ReplayFormat.GameVersion, Stars = 3,
            Tenths = 40, Contacts = 0, RecordedAt = 1_800_000_000,
        };
        return new Replay(header, list, events);
    }

    private static Replay? Read(byte[] bytes, out ReplayRefusal? refusal) =>
        ReplayFormat.Read("replays/test.bbr", bytes, LevelCatalog.Game, Versions, out refusal);

    [Fact]
    public void What_is_written_is_read_back_as_it_was()
    {
        var replay = Sample();
        var back = Read(ReplayFormat.Write(replay), out var refusal);
        Assert.Null(refusal);
        Assert.NotNull(back);
        Assert.Equal(replay.Header, back!.Header);
        Assert.Equal(replay.Events, back.Events);
        for (int i = 0; i < replay.Frames.Length; i++)
        {
            var a = replay.Frames[i];
            var b = back.Frames[i];
            Assert.Equal(a.Position, b.Position);
            // A rotation and its negative turn the bus the same way, hence the absolute value. The
            // limit allows about 0.16 degrees, as 2 * acos(0.999999) is 0.0028 radians.
            Assert.True(Math.Abs(Quaternion.Dot(Quaternion.Normalize(a.Rotation), b.Rotation)) > 0.999999f, $"frame {i}'s rotation");
            Assert.Equal(a.Speed, b.Speed, 0.01f);
            Assert.Equal(a.Steer, b.Steer, 0.01f);
            Assert.Equal(a.WheelSpin, b.WheelSpin, 0.01f);
            Assert.Equal(a.Flags, b.Flags);
        }
        // Written again, the file is the same byte for byte.
        Assert.Equal(ReplayFormat.Write(replay), ReplayFormat.Write(back));
    }

    [Fact]
    public void A_routes_traffic_is_read_back_as_it_was_and_slides_between_samples()
    {
        var r = Sample();
        // Samples lie row by row: three cars to a row, 40 rows, one row each 5 steps, so the rows
        // cover the 200 frames. Car c in row k is at k * 3 + c.
        var samples = new ushort[3 * 40];
        for (int k = 0; k < 40; k++)
        {
            samples[k * 3] = TrafficTrack.Encode(k * 2f, false);
            samples[k * 3 + 1] = TrafficTrack.Encode(0f, k > 20);
            // Car 2 reaches 290 m in row 29 and is back at 3 m in row 30, which stands for passing
            // the end of its loop.
            samples[k * 3 + 2] = TrafficTrack.Encode(k < 30 ? k * 10f : 3f, false);
        }
        var back = Read(ReplayFormat.Write(new Replay(r.Header, r.Frames, r.Events, new TrafficTrack(3, 5, samples))), out var refusal);
        Assert.Null(refusal);
        Assert.Equal(samples, back!.Traffic.Samples);
        // Step 12.5 divided by 5 is row 2.5, so the answer lies between rows 2 and 3.
        Assert.True(back.Traffic.At(0, 12.5f, out float s0));
        Assert.Equal(5f, s0, 2); // halfway between 4 m and 6 m
        // Step 105 is row 21, the first one in which car 1 was encoded with the flag set.
        Assert.False(back.Traffic.At(1, 21 * 5, out _)); // off the road
        Assert.True(back.Traffic.At(2, 29 * 5 + 2.5f, out float s2));
        Assert.Equal(290f, s2, 1); // round its loop between two samples: no sliding back
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(TrafficTrack.MaxCars)]
    public void A_minute_of_driving_takes_under_100_KB_however_busy_the_route(int cars)
    {
        var r = Sample(60 * ReplayFormat.StepsPerSecond);
        int every = TrafficTrack.EveryFor(cars);
        // The extra row covers the remainder lost by the integer division. The sampling interval
        // depends on the number of cars, which is how a busy route can stay inside the same
        // budget.
        var traffic = cars == 0 ? null : new TrafficTrack(cars, every, new ushort[cars * (r.Frames.Length / every + 1)]);
        var minute = ReplayFormat.Write(new Replay(r.Header, r.Frames, r.Events, traffic));
        Assert.True(minute.Length <= 100 * 1024, $"a minute takes {minute.Length} bytes");
        Assert.NotNull(Read(minute, out _));
    }

    [Fact]
    public void A_long_route_is_kept_whole()
    {
        // A run of an hour is kept frame for frame.
        var hour = Sample(60 * 60 * ReplayFormat.StepsPerSecond);
        // The frame count shows that no limit shortened the run, and the last position shows that
        // the frames are still read from the right place at its far end.
        var back = Read(ReplayFormat.Write(hour), out var refusal);
        Assert.Null(refusal);
        Assert.Equal(hour.Frames.Length, back!.Frames.Length);
        Assert.Equal(hour.Frames[^1].Position, back.Frames[^1].Position);
    }

    [Fact]
    public void Between_steps_the_pose_slides_but_a_cut_is_jumped_to()
    {
        var r = Sample();
        // Half a step past frame 10 must give the exact mean of frames 10 and 11.
        var mid = r.Sample(r.TimeOf(10) + r.StepSeconds * 0.5f);
        Assert.Equal((r.Frames[10].Position + r.Frames[11].Position) * 0.5f, mid.Position);
        // Frame 100 is a cut (a continue put the bus elsewhere): just before it the bus stands at frame 99.
        Assert.Equal(r.Frames[99].Position, r.Sample(r.TimeOf(99) + r.StepSeconds * 0.9f).Position);
        // Times outside the run are held to its ends, and a time that is not a number counts as
        // the start.
        Assert.Equal(r.Frames[^1].Position, r.Sample(1e6f).Position);
        Assert.Equal(r.Frames[0].Position, r.Sample(-5f).Position);
        Assert.Equal(r.Frames[0].Position, r.Sample(float.NaN).Position);
    }

    /// <summary>
    /// Each row pairs a case of Damage with the field its refusal must name. An empty field means
    /// the refusal is about the file as a whole, such as its size.
    /// </summary>
    public static TheoryData<string, string> Refused() => new()
    {
        { "truncated", "frames" },
        { "truncated inside the header", "header" },
        { "empty", "header" },
        { "wrong magic", "magic" },
        { "future format", "format" },
        { "huge", "" },
        { "NaN pose", "frames[7]" },
        { "infinite pose", "frames[7]" },
        { "far outside the world", "frames[7]" },
        { "rotation no unit rotation can have", "frames[3]" },
        { "a level that changed", "level" },
        { "a level the game does not have", "level" },
        { "a bus the garage does not have", "bus" },
        { "a step rate no recorder uses", "steps per second" },
        { "events out of order", "events[1].step" },
        { "an event past the last frame", "events[2].step" },
        { "an event of no known kind", "events[0].kind" },
        { "a byte flipped", "checksum" },
        { "bytes after the end", "" },
        { "a frame count far past the file", "frames" },
        { "text that is not plain", "game version" },
        { "more traffic than a route has", "traffic" },
        { "traffic samples past the frames", "traffic" },
        { "traffic cut short", "traffic" },
        { "a level of your own without its hash", "level" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_hostile_file_is_refused_naming_the_field(string damage, string field)
    {
        var bytes = Damage(damage);
        var replay = Read(bytes, out var refusal);
        Assert.Null(replay);
        Assert.NotNull(refusal);
        // The field is compared exactly, so a file refused by a different check than the intended
        // one fails here too.
        Assert.Equal(field, refusal!.Field);
        Assert.Equal("replays/test.bbr", refusal.File);
        Assert.StartsWith("replays/test.bbr: ", refusal.ToString());
        Assert.False(string.IsNullOrWhiteSpace(refusal.Reason));
    }

    /// <summary>
    /// Builds the bytes for one named case. Cases that must get past the checksum have it worked
    /// out again by Resum; the others leave it stale, which also pins down that their own check
    /// comes before the checksum.
    /// </summary>
    private static byte[] Damage(string damage)
    {
        var good = ReplayFormat.Write(Sample());
        // Layout used below: the format version is at offset 4, the header's length at 6 and the
        // header at 8. Then come 8 bytes of counts with the frame count first, the frames, the
        // events, the traffic, and a checksum in the last 4 bytes.
        int headLength = BinaryPrimitives.ReadUInt16LittleEndian(good.AsSpan(6));
        int counts = 8 + headLength;
        int frames = counts + 8;
        int events = frames + 200 * ReplayFormat.FrameBytes;
        byte[] Copy() => (byte[])good.Clone();
        // Rewrites the last 4 bytes with the checksum of all that precedes them, in place, and
        // returns the same array.
        byte[] Resum(byte[] b)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4), ReplayFormat.Checksum(b.AsSpan(0, b.Length - 4)));
            return b;
        }
        // Hands the change the offset at which the frame starts. Within a frame the position's
        // three floats are at 0, 4 and 8, and the rotation's three shorts at 12, 14 and 16.
        byte[] Frame(int index, Action<byte[], int> change)
        {
            var b = Copy();
            change(b, frames + index * ReplayFormat.FrameBytes);
            return Resum(b);
        }
        byte[] Event(int index, Action<byte[], int> change)
        {
            var b = Copy();
            change(b, events + index * ReplayFormat.EventBytes);
            return Resum(b);
        }
        switch (damage)
        {
            // The frame count now promises more than the bytes that are left, so the refusal names
            // the frames and not the checksum.
            case "truncated": return good[..(good.Length / 2)];
            case "truncated inside the header": return good[..12];
            case "empty": return Array.Empty<byte>();
            case "wrong magic": { var b = Copy(); b[0] = (byte)'X'; return b; }
            case "future format": { var b = Copy(); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), ReplayFormat.Version + 1); return b; }
            // One byte over the limit; the size is judged before the content, so no field is
            // named.
            case "huge": return new byte[ReplayFormat.MaxBytes + 1];
            case "NaN pose": return Frame(7, (b, at) => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at + 4), float.NaN));
            case "infinite pose": return Frame(7, (b, at) => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at), float.PositiveInfinity));
            case "far outside the world": return Frame(7, (b, at) => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at + 8), 3e7f));
            case "rotation no unit rotation can have":
                return Frame(3, (b, at) =>
                {
                    for (int k = 0; k < 3; k++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(at + 12 + 2 * k), short.MaxValue);
                });
            case "a level that changed":
                return ReplayFormat.Write(Sample(version: "0badc0de"));
            case "a level the game does not have":
                // Parking levels count from 1, so ParkingCount + 1 is the first number past the
                // last level.
                return ReplayFormat.Write(Sample(level: LevelId.Parking(LevelCatalog.Game.ParkingCount + 1), version: "00000000"));
            case "a bus the garage does not have":
                // Buses count from 0, so Count is the first index with no bus behind it. The
                // writer does not check this, which lets the test make the file through it.
                return ReplayFormat.Write(new Replay(Sample().Header with { Bus = BusModels.Count }, Sample().Frames, Sample().Events));
            case "a step rate no recorder uses":
                return ReplayFormat.Write(new Replay(Sample().Header with { StepsPerSecond = 5 }, Sample().Frames, Sample().Events));
            // Step 3 comes before the step 40 of event 0.
            case "events out of order": return Event(1, (b, at) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), 3));
            // The 200 frames are steps 0 to 199, so 200 is the first step with no frame.
            case "an event past the last frame": return Event(2, (b, at) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), 200));
            case "an event of no known kind": return Event(0, (b, at) => b[at + 4] = 99);
            // The checksum is left as it was, since the mismatch is the point.
            case "a byte flipped": { var b = Copy(); b[frames + 31] ^= 0x40; return b; }
            case "bytes after the end": return good.Concat(new byte[7]).ToArray();
            case "a frame count far past the file":
            {
                var b = Copy();
                // A reader that reserved room for this count, or multiplied it by the frame size
                // in an int, would fail before it could refuse.
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(counts), int.MaxValue);
                return b;
            }
            // Offset 9 is the header's second byte, which falls within the game version; 7 is a
            // control character.
            case "text that is not plain": { var b = Copy(); b[9] = 0x07; return b; }
            case "more traffic than a route has":
            {
                var b = Copy();
                // Without cars the traffic takes 8 bytes, its car count first. With the 4 checksum
                // bytes after it, that count is 12 from the end.
                BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(b.Length - 12), TrafficTrack.MaxCars + 1);
                return Resum(b);
            }
            case "traffic samples past the frames":
            {
                var r = Sample();
                // 300 rows at one a step, against a run of 200 frames.
                var cars = new TrafficTrack(2, 1, new ushort[2 * 300]);
                return ReplayFormat.Write(new Replay(r.Header, r.Frames, r.Events, cars));
            }
            case "a level of your own without its hash":
                return ReplayFormat.Write(Sample(level: LevelId.Mine(false, "notahash"), version: "notahash"));
            case "traffic cut short":
            {
                var r = Sample();
                var b = ReplayFormat.Write(new Replay(r.Header, r.Frames, r.Events, new TrafficTrack(3, 5, new ushort[3 * 40])));
                // Drops the checksum and the 36 bytes before it, then adds 4 bytes for Resum to
                // fill, so the shortage is found by the traffic check and not by the checksum.
                return Resum(b[..^40].Concat(new byte[4]).ToArray());
            }
        }
        // Reached when a row of Refused has no case here, so a misspelt name fails loudly.
        throw new ArgumentException(damage);
    }

    [Fact]
    public void No_random_damage_crashes_or_hangs_the_reader()
    {
        var good = ReplayFormat.Write(Sample(60));
        // The fixed seed gives the same damage on each run, so a failure can be repeated.
        var rng = new Random(26);
        for (int round = 0; round < 3000; round++)
        {
            var b = (byte[])good.Clone();
            int changes = 1 + rng.Next(6);
            for (int k = 0; k < changes; k++) b[rng.Next(b.Length)] = (byte)rng.Next(256);
            if (rng.Next(4) == 0) b = b[..rng.Next(b.Length)];
            var replay = ReplayFormat.Read("x.bbr", b, LevelCatalog.Game, Versions, out var refusal);
            // Exactly one of the two must be null: a replay without a refusal, or a refusal
            // without a replay. A round may well leave the file valid, as a changed byte can be
            // given the value it had.
            Assert.True(replay is null != (refusal is null));
            if (replay is not null)
                Assert.All(replay.Frames, f => Assert.True(float.IsFinite(f.Position.X + f.Position.Y + f.Position.Z) && float.IsFinite(f.Rotation.W)));
        }
    }

    [Fact]
    public void A_level_changed_in_the_catalogue_gets_a_new_version()
    {
        var row = LevelCatalog.Game.ParkingLevel(3);
        var rows = LevelCatalog.Game.Parking.ToArray();
        // Index 2 holds level 3, because the rows count from 0 and the parking levels from 1.
        rows[2] = row with { RoadWidth = row.RoadWidth + 0.5f };
        var changed = new CatalogLevelVersions(new LevelCatalog(rows, LevelCatalog.Game.Routes));
        Assert.NotEqual(Versions.VersionOf(LevelId.Parking(3)), changed.VersionOf(LevelId.Parking(3)));
        // The version is made per level, so a change in one row must leave its neighbour's
        // recordings valid.
        Assert.Equal(Versions.VersionOf(LevelId.Parking(4)), changed.VersionOf(LevelId.Parking(4)));
        Assert.Null(Versions.VersionOf(LevelId.Parking(0)));
        // Routes count from 0, so RouteCount is already past the last one, while RouteOf(0) below
        // is a real route.
        Assert.Null(Versions.VersionOf(LevelId.RouteOf(LevelCatalog.Game.RouteCount)));
        Assert.Matches("^[0-9a-f]{8}$", Versions.VersionOf(LevelId.RouteOf(0))!);
    }
}
