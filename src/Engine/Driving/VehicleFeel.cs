using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;

namespace BusBay.Engine.Driving;

/// <summary>How a bus drives, in the figures a driver feels (each measured on level ground, from its own start).</summary>
/// <param name="StopFrom30Metres">The brake held from 30 km/h: metres to a standstill.</param>
/// <param name="CoastFrom30Metres">No pedal from 30 km/h: metres until it stands.</param>
/// <param name="ZeroTo30Seconds">The accelerator held from a standstill: seconds to 30 km/h.</param>
/// <param name="ReverseTopKmh">The brake pressed afresh at a standstill and held: the fastest it backs up, km/h.</param>
/// <param name="KeyFullLockSeconds">A steer key held at a standstill: seconds until the front wheels reach the lock.</param>
/// <param name="TurningCircleMetres">Full lock at a crawl: the diameter of the outer front wheel's circle (kerb to kerb).</param>
public readonly record struct VehicleFeelFigures(float StopFrom30Metres, float CoastFrom30Metres, float ZeroTo30Seconds,
    float ReverseTopKmh, float KeyFullLockSeconds, float TurningCircleMetres);

/// <summary>
/// Measures a bus's <see cref="VehicleFeelFigures"/>: each figure on a flat ground of its own with the bus as
/// <paramref name="setUp"/> sizes it, driven the way a player would (pedals on the bus, the steer key through the
/// driving controls), in physics steps of 0.02 s.
/// </summary>
public static class VehicleFeel
{
    public const float Step = 0.02f;
    private const float Kmh30 = 30f / 3.6f;

    public static VehicleFeelFigures Measure(Action<VehicleController>? setUp = null) => new(
        StopFrom30(setUp), CoastFrom30(setUp), ZeroTo30(setUp), ReverseTop(setUp), KeyFullLock(setUp), TurningCircle(setUp));

    public static float StopFrom30(Action<VehicleController>? setUp)
    {
        var (h, bus, _) = Ground(setUp);
        UpTo30(h, bus);
        var from = bus.Transform.Position;
        for (int i = 0; i < 3000 && bus.Speed > 0f; i++) Drive(h, bus, brake: 1f);
        return Flat(bus.Transform.Position - from);
    }

    public static float CoastFrom30(Action<VehicleController>? setUp)
    {
        var (h, bus, _) = Ground(setUp);
        UpTo30(h, bus);
        var from = bus.Transform.Position;
        for (int i = 0; i < 10000 && bus.Speed >= VehicleController.StandingSpeed; i++) Drive(h, bus);
        return Flat(bus.Transform.Position - from);
    }

    public static float ZeroTo30(Action<VehicleController>? setUp)
    {
        var (h, bus, _) = Ground(setUp);
        int steps = 0;
        while (steps < 5000 && bus.Speed < Kmh30)
        {
            Drive(h, bus, throttle: 1f);
            steps++;
        }
        return steps * Step;
    }

    public static float ReverseTop(Action<VehicleController>? setUp)
    {
        var (h, bus, _) = Ground(setUp);
        Drive(h, bus);
        float fastest = 0f;
        for (int i = 0; i < 1000; i++)
        {
            Drive(h, bus, brake: 1f);
            fastest = MathF.Max(fastest, -bus.SpeedKmh);
        }
        return fastest;
    }

    public static float KeyFullLock(Action<VehicleController>? setUp)
    {
        var (h, bus, _) = Ground(setUp, controls: true);
        var input = h.App.Input;
        input.SetAction(GameAction.SteerRight, true);
        int steps = 0;
        float target = bus.SteerLockAt(0f) - 0.05f;
        while (steps < 1000 && bus.SteerAngle < target)
        {
            h.Step();
            steps++;
        }
        input.SetAction(GameAction.SteerRight, false);
        return steps * Step;
    }

    public static float TurningCircle(Action<VehicleController>? setUp)
    {
        var (h, bus, _) = Ground(setUp);
        const float crawl = 1.2f;
        var points = new List<Vector2>();
        for (int i = 0; i < 2400; i++)
        {
            Drive(h, bus, throttle: bus.Speed < crawl ? 1f : 0f, brake: bus.Speed > crawl + 0.3f ? 0.3f : 0f, steer: -1f);
            // Turning left, the outer front wheel is the right one.
            if (i < 600) continue;
            var p = bus.Transform.TransformPoint(new Vector3(bus.TrackWidth * 0.5f, 0f, bus.Wheelbase));
            points.Add(new Vector2(p.X, p.Z));
        }
        return 2f * FitRadius(points);
    }

    private static void UpTo30(Harness h, VehicleController bus)
    {
        for (int i = 0; i < 5000 && bus.Speed < Kmh30; i++) Drive(h, bus, throttle: 1f);
        // Let go of the accelerator for a step: the figure starts with the pedals up, as a driver's foot moves.
        Drive(h, bus);
    }

    private static void Drive(Harness h, VehicleController bus, float throttle = 0f, float brake = 0f, float steer = 0f)
    {
        bus.Throttle = throttle;
        bus.BrakeInput = brake;
        bus.Steer = steer;
        bus.Handbrake = false;
        h.Step();
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    /// <summary>A flat ground with the bus on it (and, when asked, the driving controls working it).</summary>
    private static (Harness, VehicleController, DrivingControls?) Ground(Action<VehicleController>? setUp, bool controls = false)
    {
        var app = new App(SavedSettings.InMemory());
        VehicleController? bus = null;
        DrivingControls? dc = null;
        app.Scenes.Add("FeelGround", s =>
        {
            var g = s.CreateObject("Ground");
            g.IsStatic = true;
            g.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 0f), Size = new Vector3(2000f, 1f, 2000f) });
            var obj = s.CreateObject("Bus", new Vector3(0f, 0f, -400f));
            obj.Tag = Tags.Player;
            obj.AddComponent<RigidBody>();
            bus = obj.AddComponent<VehicleController>();
            setUp?.Invoke(bus);
            if (controls) dc = s.CreateObject("Controls").AddComponent(new DrivingControls { Vehicle = bus });
        });
        var h = new Harness(app, Step);
        app.RethrowScriptErrors = true;
        h.Load("FeelGround");
        return (h, bus!, dc);
    }

    /// <summary>The radius of the circle that best fits the points (least squares).</summary>
    private static float FitRadius(List<Vector2> pts)
    {
        double mx = 0, my = 0;
        foreach (var p in pts) { mx += p.X; my += p.Y; }
        mx /= pts.Count;
        my /= pts.Count;
        double suu = 0, svv = 0, suv = 0, suuu = 0, svvv = 0, suvv = 0, svuu = 0;
        foreach (var p in pts)
        {
            double u = p.X - mx, v = p.Y - my;
            suu += u * u; svv += v * v; suv += u * v;
            suuu += u * u * u; svvv += v * v * v; suvv += u * v * v; svuu += v * u * u;
        }
        double a = 0.5 * (suuu + suvv), b = 0.5 * (svvv + svuu);
        double det = suu * svv - suv * suv;
        double uc = (a * svv - b * suv) / det, vc = (b * suu - a * suv) / det;
        return (float)Math.Sqrt(uc * uc + vc * vc + (suu + svv) / pts.Count);
    }
}
