using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Autopilot;
using BusBay.Game.Replays;

namespace BusBay.Game.Tests;

/// <summary>A recorded run played back puts the bus where it was: the autopilot drives a parking level and a route,
/// a probe notes the live pose at every recorded step, and the replay made from the recording (through its file
/// form) must match it within a centimetre and half a degree at each step.</summary>
public class ReplayPlaybackTests
{
    /// <summary>Notes the bus's pose in every physics step in which the recorder took a frame (it runs after the
    /// recorder, in the same step, before the bus moves on).</summary>
    private sealed class PoseProbe : Script
    {
        public RunRecorder recorder = null!;
        public readonly List<(Vector3 Position, Quaternion Rotation)> Poses = new();

        protected override void OnPhysicsStep()
        {
            if (recorder.Frames != Poses.Count + 1) return;
            var t = recorder.bus()!.Transform;
            Poses.Add((t.Position, t.Rotation));
        }
    }

    private static void AssertPlaysBack(Replay replay, PoseProbe probe)
    {
        Assert.Equal(probe.Poses.Count, replay.Frames.Length);
        Assert.True(replay.Frames.Length > 20 * 50, $"a run of {replay.Duration:0.0} s is too short to tell much");
        double worstDistance = 0, worstAngle = 0;
        for (int i = 0; i < probe.Poses.Count; i++)
        {
            var (position, rotation) = probe.Poses[i];
            // Both ways of reading the run: the recorded frame and the pose sampled at that step's time.
            foreach (var f in new[] { replay.Frames[i], replay.Sample(replay.TimeOf(i)) })
            {
                double d = Vector3.Distance(f.Position, position);
                double dot = Math.Min(1.0, Math.Abs(Quaternion.Dot(Quaternion.Normalize(f.Rotation), rotation)));
                double angle = 2.0 * Math.Acos(dot) * 180.0 / Math.PI;
                worstDistance = Math.Max(worstDistance, d);
                worstAngle = Math.Max(worstAngle, angle);
                Assert.True(d <= 0.01, $"step {i}: {d * 100:0.00} cm from where the bus was");
                Assert.True(angle <= 0.5, $"step {i}: turned {angle:0.000}° from how the bus stood");
            }
        }
    }

    [Fact]
    public void A_parking_run_plays_back_where_the_bus_was_at_every_step()
    {
        var run = new ParkingRun(1, frameTime: 1f / 30f);
        var recorder = run.Harness.Script<RunRecorder>();
        var probe = run.Harness.Object("GameManager").AddComponent(new PoseProbe { recorder = recorder });
        run.StartAutopilot();
        Assert.True(run.RunUntil(() => recorder.HasFinishedRun, 400f), "the autopilot did not finish");
        Assert.True(BackgroundWork.Until(run.Harness, () => recorder.Finished is not null), "the run was not made into a replay");
        var replay = recorder.Finished!;
        AssertPlaysBack(replay, probe);
        Assert.Equal(LevelId.Parking(1), replay.Header.Level);
        // The run's events: its three checkpoints in order, coins, and the finish last.
        var checkpoints = replay.Events.Where(e => e.Kind == ReplayEventKind.Checkpoint).Select(e => e.Value).ToArray();
        Assert.Equal(new[] { 1, 2, 3 }, checkpoints);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Coin);
        Assert.Equal(ReplayEventKind.Finish, replay.Events[^1].Kind);
        Assert.Equal(run.GamePlay.record.Shown!.Value.Tenths, replay.Header.Tenths);
    }

    /// <summary>Notes where every car of the route's traffic was at each step the recorder sampled it.</summary>
    private sealed class TrafficProbe : Script
    {
        public RunRecorder recorder = null!;
        public Route.TrafficCar[] cars = null!;
        public readonly List<(int Step, Vector3?[] At)> Samples = new();
        private int _seen;

        protected override void OnPhysicsStep()
        {
            if (recorder.Frames == _seen) return;
            _seen = recorder.Frames;
            int step = recorder.Frames - 1;
            if (step % TrafficTrack.EveryFor(cars.Length) != 0) return;
            Samples.Add((step, cars.Select(c => c.Parked || !c.Owner.ActiveSelf ? (Vector3?)null : c.Transform.Position).ToArray()));
        }
    }

    [Fact]
    public void A_route_with_traffic_plays_back_with_every_car_where_it_was()
    {
        var f = new RouteFixture(10);
        var recorder = f.H.Script<RunRecorder>();
        var traffic = f.LevelRoot.GetComponentInChildren<Route.RouteTraffic>()!;
        Assert.True(traffic.cars.Length > 3);
        var probe = f.H.Object("GameController").AddComponent(new TrafficProbe { recorder = recorder, cars = traffic.cars });
        f.H.Object("GameController").AddComponent(new RouteAutopilot { controller = f.Gp });
        f.Until(() => recorder.HasFinishedRun || f.Gp.failPanel.ActiveSelf || f.Gp.chancePanel.ActiveSelf, 400f);
        Assert.True(BackgroundWork.Until(f.H, () => recorder.Finished is not null));
        var replay = recorder.Finished;
        Assert.NotNull(replay);
        Assert.Equal(traffic.cars.Length, replay!.Traffic.Cars);
        // A minute of a busy route stays within the budget.
        double perMinute = ReplayFormat.Write(replay).Length / (replay.Duration / 60.0);
        Assert.True(perMinute <= 100 * 1024, $"{perMinute / 1024:0} KB a minute");

        // In the viewer each car stands where it stood on the run, sample for sample.
        var app = BusBayGame.Create(Engine.Storage.SavedSettings.InMemory());
        app.RethrowScriptErrors = true;
        ReplayViewer.Open(replay, Scenes.BuildList.LevelSelection2);
        var h = new Engine.Testing.Harness(app).Load(Scenes.BuildList.ReplayViewer);
        var viewer = h.Script<ReplayViewer>();
        Assert.Equal(traffic.cars.Length, viewer.TrafficCars.Length);
        int compared = 0;
        for (int k = 0; k < probe.Samples.Count; k += 3)
        {
            var (step, at) = probe.Samples[k];
            viewer.Seek(replay.TimeOf(step));
            for (int i = 0; i < at.Length; i++)
            {
                var car = viewer.TrafficCars[i];
                if (at[i] is not { } was) { Assert.False(car.Owner.ActiveSelf, $"car {i} at step {step} was off the road"); continue; }
                Assert.True(car.Owner.ActiveSelf, $"car {i} at step {step} was on the road");
                float d = Vector3.Distance(new Vector3(was.X, 0f, was.Z), new Vector3(car.Transform.Position.X, 0f, car.Transform.Position.Z));
                Assert.True(d < 0.1f, $"car {i} at step {step}: {d:0.00} m from where it was");
                compared++;
            }
        }
        Assert.True(compared > 100);
    }

    [Fact]
    public void A_run_with_a_crash_and_a_paid_continue_keeps_its_clock_and_jumps_at_the_continue()
    {
        var run = new ParkingRun(1, frameTime: 1f / 30f, store: s => s.SetInt(State.Keys.TotalScore, 60));
        var recorder = run.Harness.Script<RunRecorder>();
        run.StartAutopilot();
        Assert.True(run.RunUntil(() => Parking.Parkingg.counterCheckPoint == 1, 200f));
        run.CrashIntoFence();
        Assert.True(run.GamePlay.Coin_Info_Panel.ActiveSelf);
        // While the offer holds the bus, the run's clock stands (as the level's own timer does).
        float held = recorder.Seconds;
        run.Harness.Seconds(3f);
        Assert.Equal(held, recorder.Seconds);
        run.Click("CheckPoints.Spent_Coins");
        Assert.True(run.RunUntil(() => recorder.HasFinishedRun, 400f), "the run did not finish after the continue");
        Assert.True(BackgroundWork.Until(run.Harness, () => recorder.Finished is not null));
        var replay = recorder.Finished!;
        Assert.Equal(1, replay.Header.Contacts);
        Assert.InRange(replay.Header.Stars, 1, 2);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.FailContact && e.Value == 1);
        var cuts = Enumerable.Range(1, replay.Frames.Length - 1).Where(i => (replay.Frames[i].Flags & ReplayFlags.Cut) != 0).ToList();
        Assert.NotEmpty(cuts);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Continue);
        // At a cut the bus does not slide across the map: just before it, it stands where it was.
        foreach (int i in cuts)
            Assert.Equal(replay.Frames[i - 1].Position, replay.Sample(replay.TimeOf(i) - replay.StepSeconds * 0.25f).Position);
    }

    [Fact]
    public void A_route_run_plays_back_where_the_bus_was_at_every_step()
    {
        var f = new RouteFixture(2, bus: 1);
        var recorder = f.H.Script<RunRecorder>();
        var probe = f.H.Object("GameController").AddComponent(new PoseProbe { recorder = recorder });
        f.H.Object("GameController").AddComponent(new RouteAutopilot { controller = f.Gp });
        f.Until(() => recorder.HasFinishedRun || f.Gp.failPanel.ActiveSelf, 300f);
        Assert.True(BackgroundWork.Until(f.H, () => recorder.Finished is not null));
        var replay = recorder.Finished!;
        AssertPlaysBack(replay, probe);
        Assert.Equal(LevelId.RouteOf(2), replay.Header.Level);
        Assert.Equal(1, replay.Header.Bus);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Coin);
        Assert.Equal(ReplayEventKind.Finish, replay.Events[^1].Kind);
    }
}
