using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;

namespace BusBay.Game.Props;

/// <summary>
/// Where a view that shows the road ahead looks: a point some way along the path the rear axle takes with the wheel
/// held where it is (an arc of radius wheelbase / tan(steer angle)), so the view turns into a bend as the bus does and
/// shows where the road goes. The steering is smoothed, so a tap of a key does not swing the picture.
/// </summary>
public sealed class ViewAhead
{
    /// <summary>The third view of both level kinds, one to drive by: its place this far behind the rear axle, to the
    /// right and up, metres, and how far along the bus's path it looks.</summary>
    public const float Back = 15f, Side = 5f, Up = 11f, LookAhead = 18f;

    private float _steer;

    /// <summary>How quickly the smoothed steering follows the wheels, per second.</summary>
    public float Follow { get; init; } = 1.5f;

    /// <summary>The point <paramref name="distance"/> metres along the bus's path from its rear axle, on the ground
    /// under the bus, seen with the heading <paramref name="yaw"/> (degrees) the view uses.</summary>
    public Vector3 Point(Transform bus, VehicleController? vehicle, float yaw, float distance, float dt)
    {
        float steer = vehicle?.SteerAngle ?? 0f;
        if (vehicle is { InReverse: true }) steer = 0f;
        _steer += (steer - _steer) * MathX.Clamp01(dt * Follow);
        float wheelbase = vehicle?.Wheelbase ?? 6f;
        float tan = MathF.Tan(_steer * MathX.Deg2Rad);
        // Along the arc: forwards R sin(θ), sideways R (1 − cos θ), θ = distance / R; straight when the wheel is.
        float forward = distance, side = 0f;
        if (MathF.Abs(tan) > 1e-4f)
        {
            float r = wheelbase / tan;
            float theta = Math.Clamp(distance / r, -1.6f, 1.6f);
            forward = r * MathF.Sin(theta);
            side = r * (1f - MathF.Cos(theta));
        }
        var q = MathX.Euler(0f, yaw, 0f);
        return bus.Position + Vector3.Transform(new Vector3(side, 0f, forward), q);
    }

    /// <summary>Back to a straight look (a new bus, a respawn).</summary>
    public void Reset() => _steer = 0f;
}
