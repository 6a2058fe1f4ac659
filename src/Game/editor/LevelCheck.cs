using BusBay.Game.State;
using System.Globalization;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Parking;
using BusBay.Game.Scenes;

namespace BusBay.Game.Editor;

/// <summary>What the autopilot made of a level: whether it parked without touching anything, how long it took (the
/// level's par time), and otherwise what stopped it, where, and near which handle.</summary>
/// <param name="Step">For a route: the step of the course the stretch where it stopped belongs to (-1 for none).</param>
public sealed record CheckReport(bool Finished, float Seconds, string Summary, Vector3? Where, ParkingHandle Near, int Step = -1)
{
    public static CheckReport Cancelled { get; } = new(false, 0f, "The check was cancelled", null, ParkingHandle.None);
}

/// <summary>
/// Checks a parking level by letting the autopilot drive it, on a thread of its own and in a world of its own: the
/// level's road, zones, gates and parking spot (no drawn parts, no level scripts) and one bus driven through its
/// controls as in the level scene. It touches no stored key, shared field or scene object of the game. It ends when
/// the bus reaches the final spot, touches a fail zone, gets stuck, runs out of time or is cancelled.
/// </summary>
public sealed class LevelCheck : CheckThread
{
    /// <summary>The longest drive the check waits for, in seconds of the level's time.</summary>
    public const float TimeLimit = 600f;

    /// <summary>The check steps the level at this frame time (the physics keeps its own step).</summary>
    public const float FrameTime = 1f / 30f;

    public LevelCheck(ParkingLevelRow row) : base("Editor check", (cancel, progress) => Run(row, cancel, progress))
    {
        Row = row;
    }

    /// <summary>The level being checked.</summary>
    public ParkingLevelRow Row { get; }

    /// <summary>The level being checked, names and notes aside.</summary>
    public override EditorLevel Content => new EditorLevel(Row, null).Content;

    /// <summary>Drives the level here and now (the thread's work; tests call it directly).</summary>
    public static CheckReport Run(ParkingLevelRow row, CancellationToken cancel, Action<float>? progress = null)
    {
        ParkingLevelLayout layout;
        try
        {
            if (LevelRules.Check(LevelFile.Of(row), deep: false, player: true) is { } fault)
            {
                var early = LevelProblem.FromFault(fault);
                if (early.OnThePlan) return new CheckReport(false, 0f, early.Reason, null, early.Handle);
            }
            layout = ParkingLayouts.Generate(row);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or ArithmeticException)
        {
            var p = LevelProblem.FromFailure(e, row);
            return new CheckReport(false, 0f, p.Reason, null, p.Handle);
        }

        var app = new App(SavedSettings.InMemory(), log: new Log { Sink = static _ => { } }, seed: 7);
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        CheckWatch? watch = null;
        PathFollower? follower = null;
        app.Scenes.Add("Check", scene => (watch, follower) = Build(scene, layout));
        var h = new Harness(app, FrameTime);
        h.Load("Check");
        var w = watch!;
        var f = follower!;
        float length = MathF.Max(1f, CourseLength(layout.Course));
        while (true)
        {
            if (cancel.IsCancellationRequested) return CheckReport.Cancelled;
            h.Step();
            float driven = w.Seconds;
            progress?.Invoke(Math.Clamp(f.DistanceAlong / length, 0f, 1f));
            if (w.Failed is { } fail) return Stopped(layout, false, driven, "Touched " + fail.What, fail.Where);
            if (w.Parked) return new CheckReport(true, driven, "Parked in " + Seconds(driven), null, ParkingHandle.None);
            if (f.Stuck) return Stopped(layout, false, driven, "Got stuck", w.Bus.Position);
            if (f.Arrived && !w.Parked)
            {
                // At the end of its course the bus stands a moment; the spot must have taken it by then.
                if (w.ArrivedFor(FrameTime) > 2f) return Stopped(layout, false, driven, "Stopped short of the bay", w.Bus.Position);
            }
            if (driven > TimeLimit) return Stopped(layout, false, driven, "Did not reach the bay in " + Seconds(TimeLimit), w.Bus.Position);
        }
    }

    private static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    private static CheckReport Stopped(ParkingLevelLayout layout, bool finished, float seconds, string what, Vector3 where)
    {
        var near = Leg(layout, where, out string stretch);
        return new CheckReport(finished, seconds, what + " " + stretch + " after " + Seconds(seconds), where, near);
    }

    /// <summary>The handle at the end of the stretch of road nearest to <paramref name="where"/>, and the stretch in words.</summary>
    internal static ParkingHandle Leg(ParkingLevelLayout layout, Vector3 where, out string stretch)
    {
        var road = layout.Road;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < road.Length; i++)
        {
            var d = road[i].Position - where;
            float dd = d.X * d.X + d.Z * d.Z + d.Y * d.Y * 4f;
            if (dd < bestD) { bestD = dd; best = i; }
        }
        var lot = layout.Lot.ToLot(where);
        if (lot.Y > 1f && lot.X > layout.Lot.MinX - 2f && lot.X < layout.Lot.MaxX + 2f && lot.Y < layout.Lot.Depth + 2f)
        {
            stretch = "in the car park";
            return ParkingHandle.Bay;
        }
        for (int c = 1; c <= 3; c++)
            if (best <= layout.Poses[c])
            {
                stretch = c == 1 ? "before checkpoint 1" : $"between checkpoints {c - 1} and {c}";
                return ParkingEdits.HandleOfCheckpoint(c);
            }
        stretch = "on the way into the car park";
        return ParkingHandle.Bay;
    }

    private static float CourseLength(IReadOnlyList<CoursePoint> course)
    {
        float l = 0f;
        for (int i = 1; i < course.Count; i++) l += Vector3.Distance(course[i - 1].Position, course[i].Position);
        return l;
    }

    /// <summary>The check's world: the level's solid road and zones, one city bus at the start, its controls and the
    /// autopilot on them.</summary>
    private static (CheckWatch, PathFollower) Build(Scene scene, ParkingLevelLayout layout)
    {
        var root = scene.CreateObject("Level");
        root.IsStatic = true;
        ParkingLevelBuilder.AddContents(root, layout, spotScripts: false);

        var bus = scene.CreateObject("Bus");
        bus.Tag = BusBay.Engine.Core.Tags.Player;
        bus.Transform.Position = ParkingLevels.Start.Position;
        bus.Transform.Rotation = MathX.Euler(ParkingLevels.Start.Euler);
        var vehicle = ParkingLevelsScene.MakeDrivable(bus, 0);
        var watch = bus.AddComponent(new CheckWatch { Layout = layout });

        var hands = scene.CreateObject("Autopilot");
        var controls = hands.AddComponent(new DrivingControls { Vehicle = vehicle, FollowPlayerTag = false });
        var follower = hands.AddComponent(new PathFollower { Controls = controls });
        var waypoints = new List<DriveWaypoint>();
        ParkingAutopilot.CourseAhead(layout.Course, bus.Transform, waypoints);
        hands.AddComponent(new CheckStart { Follower = follower, Waypoints = waypoints });
        return (watch, follower);
    }

    /// <summary>Hands the course to the autopilot before the first frame.</summary>
    private sealed class CheckStart : Script
    {
        public PathFollower Follower = null!;
        public List<DriveWaypoint> Waypoints = null!;

        protected override void OnFirstFrame() => Follower.Follow(Waypoints);
    }

    /// <summary>Watches the bus: the time it drives, the first fail zone it touches and the final spot.</summary>
    private sealed class CheckWatch : Script
    {
        public ParkingLevelLayout Layout = null!;
        private double _start = double.NaN;
        private float _arrived;

        public (string What, Vector3 Where)? Failed { get; private set; }
        public bool Parked { get; private set; }
        public Transform Bus => Transform;
        public float Seconds => double.IsNaN(_start) ? 0f : (float)(Clock.GameTime - _start);

        public float ArrivedFor(float frame) => _arrived += frame;

        protected override void OnFirstFrame() => _start = Clock.GameTime;

        protected override void OnTriggerEntered(Collider other)
        {
            var o = other.Owner;
            if (o.Tag == ZoneTags.ParkPoint && Failed is null) Parked = true;
            if (o.Tag != ZoneTags.Failed || Failed is not null || Parked) return;
            Failed = (WhatIs(o.Name), Transform.Position);
        }

        private string WhatIs(string zone)
        {
            if (zone.StartsWith("Barrier", StringComparison.Ordinal)) return "a barrier at the road's edge";
            if (zone.StartsWith("CarParkZone", StringComparison.Ordinal)) return "the car park's fence, a parked car or the bay's cones";
            if (zone.StartsWith("Obstacle", StringComparison.Ordinal)
                && int.TryParse(zone.AsSpan("Obstacle".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int i)
                && i < Layout.RoadObstacles.Count)
                return Layout.RoadObstacles[i].Kind == 0 ? "the roadworks" : "a broken-down van";
            return "a fail zone";
        }
    }
}
