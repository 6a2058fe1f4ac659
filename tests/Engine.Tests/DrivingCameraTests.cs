/*
 * Checks where ChaseCamera stands and looks: at the start, through a sharp turn, after the bus is
 * moved far in one go, and with high ground behind it. Make builds a driving world with a camera
 * in it and steps once, so the camera has found the bus and taken its place before a test reads
 * it. Behind works out the resting spot from the camera's own Distance and Height, and the tests
 * measure how far the camera is from it.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Rendering;

namespace BusBay.Engine.Tests;

public class DrivingCameraTests
{
    private static (DrivingWorld W, ChaseCamera Cam) Make(Action<Scene>? scenery = null)
    {
        ChaseCamera? cam = null;
        var w = DrivingWorld.Make(s =>
        {
            scenery?.Invoke(s);
            // Created 40 m up, well away from the resting spot, so a correct position after one
            // step shows that the camera cut there instead of gliding.
            var o = s.CreateObject("VehicleCamera", new Vector3(0f, 40f, 0f));
            o.AddComponent(new Camera());
            cam = o.AddComponent(new ChaseCamera());
        });
        w.H.Step();
        return (w, cam!);
    }

    /// <summary>
    /// Uses the level heading, so pitch does not move the spot. A bus at the origin facing +Z gives
    /// (0, Height, -Distance).
    /// </summary>
    private static Vector3 Behind(ChaseCamera cam, Transform bus) =>
        bus.Position - Flat(bus.Forward) * cam.Distance + MathX.Up * cam.Height;

    /// <summary>
    /// Needs a vector that is not vertical: with X and Z both zero, normalizing gives NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });

    [Fact]
    public void It_finds_the_bus_starts_behind_it_and_looks_ahead_of_it()
    {
        var (w, cam) = Make();
        Assert.Equal(w.T, cam.Target);
        Assert.True(Vector3.Distance(Behind(cam, w.T), cam.Transform.Position) < 0.01f);
        var look = cam.Transform.Forward;
        Assert.True(look.Y < 0f, "it looks down at the bus");
        // The line of sight passes ahead of the rear axle.
        float t = (cam.Transform.Position.Y - cam.LookHeight) / -look.Y;
        // t is the distance at which the sight line has come down to LookHeight; a 4 m drop at
        // look.Y = -0.4 gives 10 m. The bus faces +Z here, so the lead in Z is the look-ahead.
        var aim = cam.Transform.Position + look * t;
        Assert.Equal(cam.LookAhead, aim.Z - w.Pos.Z, 0.1f);
    }

    [Fact]
    public void It_swings_round_after_a_turn_smoothly_and_a_respawn_cuts_straight_behind_the_bus()
    {
        var (w, cam) = Make();
        // Turn the bus sharply: the camera follows over a second or so, without jumps.
        var last = cam.Transform.Position;
        float biggestJump = 0f;
        w.Cruise(150, 4f, 1f, () =>
        {
            biggestJump = MathF.Max(biggestJump, Vector3.Distance(last, cam.Transform.Position));
            last = cam.Transform.Position;
        });
        Assert.True(biggestJump < 1f, $"jumped {biggestJump} m in one frame");
        Assert.True(Vector3.Distance(Behind(cam, w.T), cam.Transform.Position) > 1f, "it lags behind a sharp turn");
        w.Drive(300, handbrake: true);
        Assert.True(Vector3.Distance(Behind(cam, w.T), cam.Transform.Position) < 0.2f, "it settles behind the bus");

        // Moves and turns the bus at once. A single step must bring the camera to within 1 cm,
        // where normal following would lag.
        w.T.SetPositionAndRotation(new Vector3(-80f, 0f, 40f), MathX.Euler(0f, -90f, 0f));
        w.H.Step();
        Assert.True(Vector3.Distance(Behind(cam, w.T), cam.Transform.Position) < 0.01f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, w.T.Forward) > 0.8f);
    }

    [Fact]
    public void It_stays_above_the_ground_and_in_front_of_a_wall_behind_the_bus()
    {
        // A high bank right behind the bus and a hill further back.
        var (w, cam) = Make(s =>
        {
            // The bank spans z from -11 to -7 and is 8 m high, hence the limit of -7 below.
            DrivingWorld.Box(s, "Bank", new Vector3(0f, 4f, -9f), new Vector3(30f, 8f, 4f));
        });
        var p = cam.Transform.Position;
        Assert.True(p.Z > -7f, $"camera at {p}, inside or behind the bank");
        Assert.True(p.Y >= cam.MinGroundClearance - 0.01f);

        // On top of a mound the camera never goes below the ground behind it.
        var (w2, cam2) = Make(s => DrivingWorld.Box(s, "Mound", new Vector3(0f, -1f, -14f), new Vector3(40f, 16f, 10f)));
        // The mound's top is at y = 7 and its near face at z = -9, so the camera must either clear
        // the top or stand in front of it.
        var p2 = cam2.Transform.Position;
        Assert.True(p2.Y >= 7f + cam2.MinGroundClearance - 0.01f || p2.Z > -9f, $"camera at {p2}");
    }
}
