using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;

namespace BusBay.Engine.Tests;

/// <summary>A flat test ground with one bus on it; extra scenery is added by the test.</summary>
internal sealed class DrivingWorld
{
    public required Harness H { get; init; }
    public required VehicleController Bus { get; init; }

    public Transform T => Bus.Transform;
    public Vector3 Pos => Bus.Transform.Position;

    /// <summary>One frame is one physics step here.</summary>
    public const float Step = 0.02f;

    public static DrivingWorld Make(Action<Scene>? scenery = null, Vector3? start = null, float yaw = 0f, bool ground = true)
    {
        var app = new App(SavedSettings.InMemory());
        VehicleController? bus = null;
        app.Scenes.Add("Ground", s =>
        {
            if (ground)
            {
                var g = s.CreateObject("Ground");
                g.IsStatic = true;
                g.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 0f), Size = new Vector3(800f, 1f, 800f) });
            }
            scenery?.Invoke(s);
            var obj = s.CreateObject("Bus", start ?? Vector3.Zero);
            obj.Tag = "Player";
            obj.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
            obj.AddComponent<RigidBody>();
            bus = obj.AddComponent<VehicleController>();
            obj.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.8f, 3f), Size = new Vector3(2.5f, 3.0f, 12f) });
        });
        var h = new Harness(app, Step);
        app.RethrowScriptErrors = true;
        h.Load("Ground");
        return new DrivingWorld { H = h, Bus = bus! };
    }

    /// <summary>A static solid box (a wall, a kerb, a ramp slab).</summary>
    public static SceneObject Box(Scene s, string name, Vector3 center, Vector3 size, Quaternion? rotation = null, bool trigger = false)
    {
        var o = s.CreateObject(name, center);
        o.IsStatic = true;
        if (rotation is { } r) o.Transform.Rotation = r;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    /// <summary>A straight ramp slab whose top face starts on the ground at z = <paramref name="startZ"/> and
    /// climbs along +z at <paramref name="grade"/> (0.2 = 20 %) for <paramref name="length"/> metres of slope.</summary>
    public static void Ramp(Scene s, float startZ, float grade, float length, float width = 8f, float thickness = 0.5f)
    {
        float angle = MathF.Atan(grade);
        var rot = MathX.Euler(-angle * MathX.Rad2Deg, 0f, 0f);
        var up = Vector3.Transform(MathX.Up, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var topMid = new Vector3(0f, 0f, startZ) + fwd * (length * 0.5f);
        Box(s, "Ramp", topMid - up * (thickness * 0.5f), new Vector3(width, thickness, length), rot);
    }

    /// <summary>Drives with fixed inputs for a number of steps, calling <paramref name="each"/> after every step.</summary>
    public void Drive(int steps, float throttle = 0f, float brake = 0f, float steer = 0f, bool handbrake = false, Action? each = null)
    {
        for (int i = 0; i < steps; i++)
        {
            Bus.Throttle = throttle;
            Bus.BrakeInput = brake;
            Bus.Steer = steer;
            Bus.Handbrake = handbrake;
            H.Step();
            each?.Invoke();
        }
    }

    /// <summary>Holds a steady speed (m/s) with the throttle for a number of steps.</summary>
    public void Cruise(int steps, float speed, float steer, Action? each = null)
    {
        for (int i = 0; i < steps; i++)
        {
            Bus.Throttle = Bus.Speed < speed ? 1f : 0f;
            Bus.BrakeInput = Bus.Speed > speed + 0.5f ? 0.3f : 0f;
            Bus.Steer = steer;
            H.Step();
            each?.Invoke();
        }
    }
}
