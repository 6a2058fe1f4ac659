using System.Numerics;
using BusBay.Game.Content;
using BusBay.Game.Parking;

namespace BusBay.Game.Editor;

/// <summary>What can be picked and moved on a parking level's plan: the start (shown, fixed for every level), the
/// three checkpoints and the car park's entry.</summary>
public enum ParkingHandle { None, Start, Check1, Check2, Check3, Bay }

/// <summary>
/// The edits of a parking level's plan, as plain functions from one row to the next: moving and turning the
/// checkpoints and the car park, with the grid's snapping (whole metres, 15° steps) when it is on.
/// </summary>
public static class ParkingEdits
{
    /// <summary>The grid's step for places, in metres.</summary>
    public const float GridStep = 1f;

    /// <summary>The grid's step for headings, in degrees.</summary>
    public const float TurnStep = 15f;

    /// <summary>How far one arrow press moves a handle with the grid off (metres), and one turn key turns it (degrees).</summary>
    public const float FineStep = 0.1f, FineTurn = 1f;

    /// <summary>The handles that can be moved, in the order the keys and the gamepad's bumpers step through them.</summary>
    public static readonly ParkingHandle[] Movable = { ParkingHandle.Check1, ParkingHandle.Check2, ParkingHandle.Check3, ParkingHandle.Bay };

    public static bool IsCheckpoint(ParkingHandle h) => h is ParkingHandle.Check1 or ParkingHandle.Check2 or ParkingHandle.Check3;

    /// <summary>1, 2 or 3 for a checkpoint's handle.</summary>
    public static int CheckpointOf(ParkingHandle h) => h switch
    {
        ParkingHandle.Check1 => 1,
        ParkingHandle.Check2 => 2,
        ParkingHandle.Check3 => 3,
        _ => 0,
    };

    public static ParkingHandle HandleOfCheckpoint(int checkpoint) => checkpoint switch
    {
        1 => ParkingHandle.Check1,
        2 => ParkingHandle.Check2,
        3 => ParkingHandle.Check3,
        _ => ParkingHandle.None,
    };

    /// <summary>What the handle is called on the screen and in the history.</summary>
    public static string Name(ParkingHandle h) => h switch
    {
        ParkingHandle.Start => "start",
        ParkingHandle.Check1 => "checkpoint 1",
        ParkingHandle.Check2 => "checkpoint 2",
        ParkingHandle.Check3 => "checkpoint 3",
        ParkingHandle.Bay => "car park",
        _ => "",
    };

    /// <summary>Where a handle stands on the plan (x, z) and its heading. The car park, when the level leaves its place
    /// to the planner, stands where the last layout put it (<paramref name="laid"/>), or else just past checkpoint 3.</summary>
    public static (Vector2 Place, float Yaw) PlaceOf(ParkingLevelRow row, ParkingHandle h, ParkingLevelLayout? laid)
    {
        switch (h)
        {
            case ParkingHandle.Start:
                return (Flat(ParkingLevels.Start.Position), ParkingLevels.Start.Euler.Y);
            case ParkingHandle.Bay:
                if (row.Bay is { } bay) return (new Vector2(bay.X, bay.Z), bay.Yaw);
                if (laid is not null) return (new Vector2(laid.Lot.Origin.X, laid.Lot.Origin.Z), laid.Lot.Yaw);
                var p = row.Check3;
                var d = RoadPlanner.Dir(p.Euler.Y);
                return (Flat(p.Position) + d * 60f, p.Euler.Y);
            default:
                var pose = row.Pose(CheckpointOf(h));
                return (Flat(pose.Position), pose.Euler.Y);
        }
    }

    /// <summary>The row with handle <paramref name="h"/> moved to <paramref name="place"/> (snapped to whole metres when
    /// <paramref name="snap"/>). A checkpoint keeps its height and tilt; the start does not move.</summary>
    public static ParkingLevelRow Move(ParkingLevelRow row, ParkingHandle h, Vector2 place, bool snap, ParkingLevelLayout? laid)
    {
        if (snap) place = new Vector2(SnapTo(place.X, GridStep), SnapTo(place.Y, GridStep));
        place = new Vector2(Tidy(place.X), Tidy(place.Y));
        if (h == ParkingHandle.Bay)
        {
            var (_, yaw) = PlaceOf(row, h, laid);
            return row with { Bay = new BayPlace(place.X, place.Y, yaw) };
        }
        if (!IsCheckpoint(h)) return row;
        var pose = row.Pose(CheckpointOf(h));
        return WithPose(row, CheckpointOf(h), pose with { Position = new Vector3(place.X, pose.Position.Y, place.Y) });
    }

    /// <summary>The row with handle <paramref name="h"/> facing <paramref name="yaw"/> degrees (in 15° steps when
    /// <paramref name="snap"/>), kept within −180..180.</summary>
    public static ParkingLevelRow Turn(ParkingLevelRow row, ParkingHandle h, float yaw, bool snap, ParkingLevelLayout? laid)
    {
        if (snap) yaw = SnapTo(yaw, TurnStep);
        yaw = Tidy(Wrap(yaw));
        if (h == ParkingHandle.Bay)
        {
            var (place, _) = PlaceOf(row, h, laid);
            return row with { Bay = new BayPlace(place.X, place.Y, yaw) };
        }
        if (!IsCheckpoint(h)) return row;
        var pose = row.Pose(CheckpointOf(h));
        return WithPose(row, CheckpointOf(h), pose with { Euler = new Vector3(pose.Euler.X, yaw, pose.Euler.Z) });
    }

    /// <summary>The row with checkpoint <paramref name="h"/>'s height set to <paramref name="height"/> metres.</summary>
    public static ParkingLevelRow Raise(ParkingLevelRow row, ParkingHandle h, float height)
    {
        if (!IsCheckpoint(h)) return row;
        var pose = row.Pose(CheckpointOf(h));
        return WithPose(row, CheckpointOf(h), pose with { Position = new Vector3(pose.Position.X, Tidy(height), pose.Position.Z) });
    }

    /// <summary>The row with the car park's place handed back to the planner.</summary>
    public static ParkingLevelRow AutoBay(ParkingLevelRow row) => row with { Bay = null };

    public static ParkingLevelRow WithPose(ParkingLevelRow row, int checkpoint, BusPose pose) => checkpoint switch
    {
        1 => row with { Check1 = pose },
        2 => row with { Check2 = pose },
        3 => row with { Check3 = pose },
        _ => throw new ArgumentOutOfRangeException(nameof(checkpoint), checkpoint, "Checkpoints run from 1 to 3."),
    };

    /// <summary>The nearest multiple of <paramref name="step"/>.</summary>
    public static float SnapTo(float value, float step) => MathF.Round(value / step) * step;

    /// <summary>An angle in degrees brought into −180..180 (180 stays 180).</summary>
    public static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees <= -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>A value rounded to the centimetre (and −0 made 0), so what is saved reads as it was typed.</summary>
    public static float Tidy(float value)
    {
        float v = MathF.Round(value * 100f) / 100f;
        return v == 0f ? 0f : v;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
