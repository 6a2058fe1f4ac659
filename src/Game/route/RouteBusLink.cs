using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;

namespace BusBay.Game.Route;

/// <summary>
/// Sits on every bus of the route scene. When its bus is the one put out, it hands the bus to the on-screen
/// driving controls and to the cameras that follow it, and sets the chase camera behind it.
/// </summary>
public sealed class RouteBusLink : Script
{
    public DrivingControls controls = null!;
    public ChaseCamera chase = null!;
    public RouteViewCamera[] views = null!;

    protected override void OnCreated()
    {
        var vehicle = Owner.GetComponent<VehicleController>();
        controls.Vehicle = vehicle;
        chase.Target = Transform;
        for (int i = 0; i < views.Length; i++) views[i].Target = Transform;
        // Start the chase camera where it would settle, not wherever the scene put it.
        var fwd = Transform.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        chase.Transform.Position = Transform.Position - fwd * chase.Distance + Vector3.UnitY * chase.Height;
        chase.Transform.LookAt(Transform.Position + fwd * chase.LookAhead + Vector3.UnitY * 1.5f);
        for (int i = 0; i < views.Length; i++) views[i].Snap();
    }
}
