using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game;
using BusBay.Game.Replays;

namespace BusBay.Bench;

/// <summary>What the run recorder costs a frame, measured where little else happens: a bus driving round in circles on
/// an empty ground, its run recorded or not, turn about, so the recorder's share is not lost in a level's own cost.</summary>
public static class RecorderBench
{
    public static Dictionary<string, object> Run()
    {
        var on = new List<double>();
        var off = new List<double>();
        double onAlloc = 0, offAlloc = 0;
        for (int round = 0; round < 3; round++)
        {
            foreach (bool recording in new[] { true, false })
            {
                var app = BusBayGame.Create(SavedSettings.InMemory());
                app.Scenes.Add("RecorderBench", s => Build(s, recording));
                app.Start("RecorderBench");
                // 20 s of warm-up, then 60 s measured: well past the two blocks made ahead (128 s) is not reached.
                var cost = FrameCost.Measure(app, 1f / 60f, warmupFrames: 1200, frames: 3600, settle: TimeSpan.FromMilliseconds(200));
                (recording ? on : off).Add(cost.MedianMicroseconds);
                if (recording) onAlloc = Math.Max(onAlloc, cost.AllocatedBytesPerFrame);
                else offAlloc = Math.Max(offAlloc, cost.AllocatedBytesPerFrame);
                var recorder = app.Scenes.Active!.FindComponents<RunRecorder>().First();
                if (recording && recorder.Frames < 3000) throw new InvalidOperationException($"only {recorder.Frames} frames were recorded");
            }
        }
        return new Dictionary<string, object>
        {
            ["us_per_frame_median_recording_on"] = on.Select(v => Math.Round(v, 2)).ToArray(),
            ["us_per_frame_median_recording_off"] = off.Select(v => Math.Round(v, 2)).ToArray(),
            ["recording_cost_us_per_frame"] = Math.Round(on.Min() - off.Min(), 2),
            ["alloc_bytes_per_frame_recording_on"] = Math.Round(onAlloc, 2),
            ["alloc_bytes_per_frame_recording_off"] = Math.Round(offAlloc, 2),
        };
    }

    private static void Build(Scene scene, bool recording)
    {
        var ground = scene.CreateObject("Ground");
        ground.IsStatic = true;
        ground.AddComponent(new BoxCollider { Center = new System.Numerics.Vector3(0f, -0.5f, 0f), Size = new System.Numerics.Vector3(2000f, 1f, 2000f) });
        var bus = scene.CreateObject("Bus");
        bus.AddComponent(new RigidBody { Mass = 12000f });
        var vehicle = bus.AddComponent(new VehicleController { Throttle = 0.4f, Steer = 0.3f });
        var manager = scene.CreateObject("Manager");
        manager.AddComponent(new RunRecorder
        {
            level = LevelId.Parking(1), bus = () => bus, recording = recording, coins = () => 0, contacts = () => 0, checkpoint = () => 0,
        });
        _ = vehicle;
    }
}
