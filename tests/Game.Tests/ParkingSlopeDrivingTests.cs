using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;

namespace BusBay.Game.Tests;

/// <summary>Buses on the parking levels' slopes: they steer as on the flat, and a bus put down on a steep road drives off.</summary>
public class ParkingSlopeDrivingTests
{
    private static (App App, VehicleController Bus) Hill(float grade, float busPitchDegrees)
    {
        var app = new App(SavedSettings.InMemory()) { RethrowScriptErrors = true };
        app.Scenes.Add("hill", s =>
        {
            var ground = s.CreateObject("Hill");
            ground.IsStatic = true;
            // The grade is rise over run: 0.15 gives atan(0.15), about 8.53 degrees, used here
            // with its sign turned round.
            ground.Transform.Rotation = MathX.Euler(-MathF.Atan(grade) * MathX.Rad2Deg, 0f, 0f);
            // Half the height is 0.3, so the centre at -0.3 puts the top face through the object's
            // origin, the point it is tilted about.
            ground.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.3f, 0f), Size = new Vector3(300f, 0.6f, 300f) });
            var bus = s.CreateObject("Bus");
            bus.Transform.Rotation = MathX.Euler(busPitchDegrees, 0f, 0f);
            bus.AddComponent(new RigidBody());
            bus.AddComponent(new VehicleController());
        });
        app.Start("hill");
        app.Step(1f / 60f);
        return (app, app.Scenes.Active!.FindComponents<VehicleController>().First());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.08f)]
    [InlineData(0.15f)]
    public void A_bus_at_full_lock_turns_the_same_circle_on_a_slope_as_on_the_flat(float grade)
    {
        var (app, bus) = Hill(grade, 0f);
        float turned = 0f;
        float lastYaw = MathX.Yaw(bus.Transform.Forward);
        float travelled = 0f;
        var last = bus.Transform.Position;
        for (int i = 0; i < 360; i++)
        {
            bus.Throttle = bus.Speed < 4f ? 0.6f : 0f;
            bus.Steer = 1f;
            app.Step(1f / 60f);
            // The first 120 frames (2 s) only move the baseline along while the bus gains speed
            // and lock; the radius comes from the 240 after them.
            if (i < 120) { lastYaw = MathX.Yaw(bus.Transform.Forward); last = bus.Transform.Position; continue; }
            float yaw = MathX.Yaw(bus.Transform.Forward);
            // Wrapping each frame's difference makes a step from 179 to -179 count as 2 degrees,
            // not -358, and lets the sum grow past 180.
            turned += MathX.Wrap180(yaw - lastYaw);
            lastYaw = yaw;
            var p = bus.Transform.Position;
            travelled += new Vector2(p.X - last.X, p.Z - last.Z).Length();
            last = p;
        }
        // On the flat the rear axle runs on a circle of wheelbase / tan(lock); a slope must not widen it.
        float radius = travelled / (turned * MathX.Deg2Rad);
        float expected = bus.TurningRadius(bus.SteerAngle);
        Assert.InRange(radius, expected * 0.9f, expected * 1.1f);
    }

    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(0.15f, -12.5f)]
    [InlineData(-0.15f, 17.4f)]
    public void A_bus_put_down_on_a_steep_road_drives_on_without_digging_in(float grade, float busPitch)
    {
        var (app, bus) = Hill(grade, busPitch);
        var start = bus.Transform.Position;
        // A bus pulls away slowly up a 15 % road: ten seconds to get well up it.
        for (int i = 0; i < 600; i++)
        {
            bus.Throttle = bus.Speed < 5f ? 1f : 0f;
            app.Step(1f / 60f);
        }
        Assert.True(bus.IsGrounded);
        Assert.False(bus.IsTouchingWall);
        Assert.True(Vector3.Distance(start, bus.Transform.Position) > 12f, $"the bus got only to {bus.Transform.Position}");
        // Leaning with the road now.
        float roadPitch = -MathF.Atan(grade) * MathX.Rad2Deg;
        Assert.InRange(bus.Pitch, -roadPitch - 1.5f, -roadPitch + 1.5f);
    }
}
