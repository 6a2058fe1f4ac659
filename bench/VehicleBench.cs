using System.Diagnostics;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;

namespace BusBay.Bench;

/// <summary>
/// Cost of one vehicle physics step among many static colliders: a bus drives laps of a ring road built from 600
/// thin slabs, in a yard of 4,400 more boxes (walls, posts, kerbs) on a big ground slab. Reports the median and
/// 95th percentile of one <see cref="VehicleController.Integrate"/> call, the median of a whole frame with one
/// physics step (scripts, vehicle, triggers), and the managed bytes allocated per step. <see cref="Feel"/> (the key
/// <c>vehicle_feel</c>, and <c>--vehicle-feel</c> alone) prints how the garage's first bus drives.
/// </summary>
public static class VehicleBench
{
    public const string FeelMode = "--vehicle-feel";

    /// <summary>The first bus's stopping and coasting distances from 30 km/h, its time to 30 km/h, its reversing speed,
    /// how long a steer key takes to a full lock standing still, and its turning circle kerb to kerb.</summary>
    public static Dictionary<string, object> Feel()
    {
        var size = BusBay.Game.Content.BusModels.Dimensions(0);
        var f = VehicleFeel.Measure(v => v.SetSize(size.Length, size.Width, size.Height, size.Wheelbase, size.RearOverhang, size.WheelRadius));
        return new Dictionary<string, object>
        {
            ["stop_from_30kmh_m"] = Math.Round(f.StopFrom30Metres, 1),
            ["coast_from_30kmh_m"] = Math.Round(f.CoastFrom30Metres, 1),
            ["zero_to_30kmh_s"] = Math.Round(f.ZeroTo30Seconds, 2),
            ["reverse_top_kmh"] = Math.Round(f.ReverseTopKmh, 1),
            ["key_full_lock_s"] = Math.Round(f.KeyFullLockSeconds, 2),
            ["turning_circle_m"] = Math.Round(f.TurningCircleMetres, 1),
        };
    }

    public const int StaticColliders = 5000;
    private const float RingRadius = 60f;

    public static Dictionary<string, object> Run(int steps = 4000)
    {
        var app = new App(SavedSettings.InMemory(), seed: 1);
        VehicleController? bus = null;
        int colliders = 0;
        app.Scenes.Add("VehicleBench", s =>
        {
            var world = s.CreateObject("World");
            world.IsStatic = true;
            void Box(Vector3 c, Vector3 size, float yaw = 0f)
            {
                var o = world.CreateChild("Box", c);
                o.IsStatic = true;
                o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
                o.AddComponent(new BoxCollider { Size = size });
                colliders++;
            }
            Box(new Vector3(0f, -0.5f, 0f), new Vector3(1200f, 1f, 1200f));
            // The ring road: slabs whose tops lie a few centimetres apart at the joints.
            const int slabs = 600;
            for (int i = 0; i < slabs; i++)
            {
                float a = i * MathF.Tau / slabs;
                var p = new Vector3(MathF.Sin(a) * RingRadius, 0.1f + (i % 3) * 0.01f, MathF.Cos(a) * RingRadius);
                Box(p, new Vector3(12f, 0.2f, RingRadius * MathF.Tau / slabs + 0.3f), a * MathX.Rad2Deg);
            }
            // The yard: walls, posts and kerbs everywhere except on the ring.
            var rng = new System.Random(5);
            while (colliders < StaticColliders)
            {
                var p = new Vector3((float)(rng.NextDouble() * 600.0 - 300.0), 0f, (float)(rng.NextDouble() * 600.0 - 300.0));
                float r = new Vector2(p.X, p.Z).Length();
                if (MathF.Abs(r - RingRadius) < 12f) continue;
                var size = new Vector3(0.3f + (float)rng.NextDouble() * 4f, 0.2f + (float)rng.NextDouble() * 3f, 0.3f + (float)rng.NextDouble() * 4f);
                Box(p + new Vector3(0f, size.Y * 0.5f, 0f), size, (float)rng.NextDouble() * 180f);
            }
            var obj = s.CreateObject("Bus", new Vector3(RingRadius, 0.2f, 0f));
            obj.Tag = Tags.Player;
            obj.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
            obj.AddComponent<RigidBody>();
            bus = obj.AddComponent<VehicleController>();
            obj.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.8f, 3f), Size = new Vector3(2.5f, 3f, 12f) });
        });
        var h = new Harness(app, 0.02f);
        h.Load("VehicleBench");
        var v = bus!;

        // Warm up (JIT, caches), driving onto the ring at speed.
        for (int i = 0; i < 600; i++) { Drive(v); v.Integrate(0.02f); }

        var times = new double[steps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            Drive(v);
            long t0 = Stopwatch.GetTimestamp();
            v.Integrate(0.02f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var frames = new double[steps / 4];
        long frameBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames.Length; i++)
        {
            Drive(v);
            long t0 = Stopwatch.GetTimestamp();
            h.Step();
            frames[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long frameAllocated = GC.GetAllocatedBytesForCurrentThread() - frameBefore;

        Array.Sort(times);
        Array.Sort(frames);
        return new Dictionary<string, object>
        {
            ["staticColliders"] = colliders,
            ["steps"] = steps,
            ["speedKmh"] = Math.Round(v.SpeedKmh, 1),
            ["stepMedianUs"] = Math.Round(times[steps / 2], 2),
            ["stepP95Us"] = Math.Round(times[steps * 95 / 100], 2),
            ["stepAllocatedBytes"] = allocated / steps,
            ["frameMedianUs"] = Math.Round(frames[frames.Length / 2], 2),
            ["frameAllocatedBytes"] = frameAllocated / frames.Length,
        };
    }

    /// <summary>Holds about 40 km/h round the ring, steering by the bus's distance from the ring's centre line.</summary>
    private static void Drive(VehicleController v)
    {
        var p = v.Transform.Position;
        var radial = Vector3.Normalize(new Vector3(p.X, 0f, p.Z));
        var tangent = new Vector3(-radial.Z, 0f, radial.X);
        var fwd = v.Transform.Forward;
        float offset = new Vector2(p.X, p.Z).Length() - RingRadius;
        float heading = MathF.Atan2(Vector3.Dot(Vector3.Cross(tangent, fwd), MathX.Up), Vector3.Dot(tangent, fwd));
        float ideal = MathF.Atan(v.Wheelbase / RingRadius) * MathX.Rad2Deg;
        float angle = -ideal + offset * 2.5f + heading * MathX.Rad2Deg * 1.5f;
        v.Steer = Math.Clamp(angle / v.SteerLockAt(MathF.Abs(v.Speed)), -1f, 1f);
        v.Throttle = v.Speed < 11f ? 1f : 0f;
        v.BrakeInput = 0f;
    }
}
