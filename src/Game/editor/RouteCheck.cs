using BusBay.Game.State;
using System.Globalization;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Route;
using BusBay.Game.Scenes;

namespace BusBay.Game.Editor;

/// <summary>
/// Checks a route by letting the autopilot drive it, on a thread of its own and in a world of its own: the route built
/// as its level scene builds it (road, zones, streets and traffic, no scenery, no route controller) and one city bus
/// driven through its controls along the route's drive line, slowing for the traffic ahead as the route's autopilot
/// does. It touches no stored key, shared field or scene object of the game. It ends at the finish, at the first fail
/// zone or car touched, when the bus is stuck or out of time, or when cancelled.
/// </summary>
public sealed class RouteCheck : CheckThread
{
    public const float TimeLimit = 900f;
    public const float FrameTime = 1f / 30f;

    // As the route's autopilot drives: grip in bends, braking, and how it keeps behind traffic.
    private const float CornerGrip = 1.8f, Deceleration = 1.8f, TrafficBrake = 2.2f, TrafficGap = 4f, TrafficReach = 34f;

    public RouteCheck(RouteLevelPlan plan) : base("Editor route check", (cancel, progress) => Run(plan, cancel, progress))
    {
        Plan = plan;
    }

    public RouteLevelPlan Plan { get; }

    public override EditorLevel Content => new EditorLevel(null, Plan).Content;

    /// <summary>Drives the route here and now (the thread's work; tests call it directly).</summary>
    public static CheckReport Run(RouteLevelPlan plan, CancellationToken cancel, Action<float>? progress = null)
    {
        if (LevelRules.Check(LevelFile.Of(plan), deep: true, player: true) is { } fault)
        {
            var (step, _) = CourseSteps.At(fault.Path);
            return new CheckReport(false, 0f, LevelProblem.FromFault(fault).Reason, null, ParkingHandle.None, step);
        }
        var app = new App(SavedSettings.InMemory(), log: new Log { Sink = static _ => { } }, seed: 7);
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        Drive? drive = null;
        app.Scenes.Add("Check", scene => drive = Build(scene, plan));
        var h = new Harness(app, FrameTime);
        try
        {
            h.Load("Check");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return new CheckReport(false, 0f, "The route cannot be built: " + e.Message, null, ParkingHandle.None);
        }
        var d = drive!;
        var course = plan.Layout();
        float finish = MathF.Max(1f, course.FinishS - RouteLevelPlan.StartS);
        while (true)
        {
            if (cancel.IsCancellationRequested) return CheckReport.Cancelled;
            h.Step();
            float driven = d.Watch.Seconds;
            progress?.Invoke(Math.Clamp((d.Follower.DistanceAlong) / finish, 0f, 1f));
            if (d.Watch.Failed is { } f) return Stopped(plan, course, "Touched " + f.What, f.Where, driven, f.Hazard);
            if (d.Watch.Finished) return new CheckReport(true, driven, "Finished in " + Seconds(driven), null, ParkingHandle.None);
            if (d.Driver.Stuck) return Stopped(plan, course, "Got stuck", d.Watch.Transform.Position, driven);
            if (d.Follower.Arrived && !d.Watch.Finished) return Stopped(plan, course, "Stopped short of the finish", d.Watch.Transform.Position, driven);
            if (driven > TimeLimit) return Stopped(plan, course, "Did not reach the finish in " + Seconds(TimeLimit), d.Watch.Transform.Position, driven);
        }
    }

    private static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    /// <summary>A stop at <paramref name="where"/>: the step of the course that stretch belongs to, said in words.</summary>
    private static CheckReport Stopped(RouteLevelPlan plan, RouteCourse course, string what, Vector3 where, float seconds, int hazard = 0)
    {
        // The nearest point of the course, and the last step placed at or before it.
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < course.Points.Count; i++)
        {
            float d = Vector3.DistanceSquared(course.Points[i], where);
            if (d < bestD) { bestD = d; best = i; }
        }
        float s = best * RouteCourse.Step;
        var origins = new CoursePen.Origins();
        var c = new RouteCourse(new Vector3(-plan.RoadWidth * 0.25f, 0f, -RouteLevelPlan.StartS), plan.RoadWidth) { StartS = RouteLevelPlan.StartS };
        CoursePen.Draw(plan, c, origins);
        CourseWorker.Places(plan, c, origins, out var along);
        int step = -1;
        float nearest = float.MaxValue;
        // A hazard touched is its own step; anything else, the step placed nearest to where the bus was.
        if (hazard >= 1 && hazard <= origins.Hazards.Count) step = origins.Hazards[hazard - 1];
        else
            for (int i = 0; i < along.Length; i++)
            {
                float gap = MathF.Abs(along[i] - s);
                if (gap < nearest) { nearest = gap; step = i; }
            }
        string near = step >= 0 ? " near step " + (step + 1).ToString(CultureInfo.InvariantCulture) + " (" + CourseSteps.KindName(LevelFormat.StepName(plan.Course[step])).ToLowerInvariant() + ")" : "";
        return new CheckReport(false, seconds, what + near + " after " + Seconds(seconds), where, ParkingHandle.None, step);
    }

    private sealed record Drive(PathFollower Follower, Watch Watch, Driver Driver);

    /// <summary>The check's world: the route without its scenery, the city bus at the start, the autopilot on it.</summary>
    private static Drive Build(Scene scene, RouteLevelPlan plan)
    {
        var root = scene.CreateObject("Route");
        var label = scene.CreateObject("Title").AddComponent(new Label());
        var camera = scene.CreateObject("Camera");
        var level = RouteLevelBuilder.Fill(root, 0, plan, scenery: false, RouteProps.CoinMesh(), Array.Empty<PlayerControllerNew>(), label, camera);

        var bus = scene.CreateObject("Bus");
        bus.Tag = BusBay.Engine.Core.Tags.Player;
        bus.Transform.Position = RouteLevelsScene.StartPosition;
        bus.Transform.Rotation = MathX.Euler(0f, RouteLevelsScene.StartYaw, 0f);
        bus.AddComponent(new RigidBody());
        var size = BusModels.Dimensions(0);
        var vehicle = bus.AddComponent(new VehicleController
        {
            Length = size.Length, Width = size.Width, Height = size.Height, Wheelbase = size.Wheelbase,
            RearOverhang = size.RearOverhang, WheelRadius = size.WheelRadius,
        });
        // As the route scene's buses: the body from the road to the roof.
        bus.AddComponent(new BoxCollider
        {
            Center = new Vector3(0f, size.Height * 0.5f, size.Length * 0.5f - size.RearOverhang),
            Size = new Vector3(size.Width, size.Height, size.Length),
        });
        var watch = bus.AddComponent(new Watch());
        var traffic = root.Find("Traffic")?.GetComponent<RouteTraffic>();
        if (traffic is not null) traffic.bus = vehicle;

        var hands = scene.CreateObject("Autopilot");
        var controls = hands.AddComponent(new DrivingControls { Vehicle = vehicle, FollowPlayerTag = false });
        var follower = hands.AddComponent(new PathFollower { Controls = controls, CornerAcceleration = CornerGrip, PlannedDeceleration = Deceleration });
        var driver = hands.AddComponent(new Driver
        {
            Follower = follower, Course = RouteAutopilot.Course(level.driveLine, level.topSpeed, vehicle), Line = level.driveLine,
            Traffic = traffic, HalfWidth = vehicle.Width * 0.5f + 0.45f, Watch = watch,
        });
        return new Drive(follower, watch, driver);
    }

    /// <summary>Hands the drive line to the autopilot, and keeps it behind the traffic ahead, as the route's autopilot does.</summary>
    private sealed class Driver : Script
    {
        public PathFollower Follower = null!;
        public DriveWaypoint[] Course = null!;
        public Vector3[] Line = null!;
        public RouteTraffic? Traffic;
        public float HalfWidth;
        public Watch Watch = null!;

        protected override void OnFirstFrame() => Follower.Follow(Course);

        protected override void OnPhysicsStep()
        {
            if (Watch.Finished)
            {
                Follower.Stop();
                return;
            }
            bool waiting = false;
            if (Traffic is not null)
            {
                float gap = Traffic.ClearAhead(Line, Follower.NextWaypoint - 1, TrafficReach, HalfWidth);
                Follower.SpeedLimit = gap == float.MaxValue ? float.PositiveInfinity : MathF.Sqrt(2f * TrafficBrake * MathF.Max(0f, gap - TrafficGap));
                waiting = Follower.SpeedLimit < 0.5f;
            }
            // Standing still counts against the drive only while nothing is to be waited for: a bus held behind
            // traffic (at a crossing, say) is waiting, not stuck.
            if (!Follower.Stuck || waiting) _stuckFor = 0f;
            else _stuckFor += Clock.FrameTime;
        }

        private float _stuckFor;

        /// <summary>The bus has stood still while it should move (and not for traffic) for a few seconds.</summary>
        public bool Stuck => _stuckFor > 2f;
    }

    /// <summary>Watches the bus: the time it drives, the first fail zone or car it touches, and the finish.</summary>
    private sealed class Watch : Script
    {
        private double _start = double.NaN;

        /// <summary>The first fail zone touched: what it is, where the bus was, and its number among the course's
        /// hazards (0: not a hazard).</summary>
        public (string What, Vector3 Where, int Hazard)? Failed { get; private set; }
        public bool Finished { get; private set; }
        public float Seconds => double.IsNaN(_start) ? 0f : (float)(Clock.GameTime - _start);

        protected override void OnFirstFrame() => _start = Clock.GameTime;

        protected override void OnTriggerEntered(Collider other)
        {
            var o = other.Owner;
            if (o.Tag == ZoneTags.Finish && Failed is null) Finished = true;
            if (o.Tag != ZoneTags.Failed || Failed is not null || Finished) return;
            Failed = (WhatIs(o, out int hazard), Transform.Position, hazard);
        }

        private static string WhatIs(SceneObject zone, out int hazard)
        {
            hazard = 0;
            if (zone.Name == "Bumper") return "a car of the traffic";
            if (zone.Name == "ClosedRoad") return "the barrier of a closed side road";
            foreach (var (name, kind) in LevelFormat.Hazards)
            {
                string prefix = kind.ToString();
                if (!zone.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
                int.TryParse(zone.Name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out hazard);
                return "the " + RouteFields.Words(name).ToLowerInvariant();
            }
            return "a fail zone";
        }
    }
}
