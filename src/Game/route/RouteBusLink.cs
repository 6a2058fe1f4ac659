using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Game.Props;

namespace BusBay.Game.Route;

/// <summary>
/// Sits on every bus of the route scene. When its bus is the one put out, it hands the bus to the on-screen
/// driving controls and to the cameras that follow it, and sets the chase camera behind it.
/// </summary>
public sealed class RouteBusLink : Script
{
    public DrivingControls controls = null!;
    public ChaseCamera chase = null!;
    public BirdsEyeCamera birdsEye = null!;
    public RouteViewCamera[] views = null!;

    protected override void OnCreated()
    {
        var vehicle = Owner.GetComponent<VehicleController>();
        controls.Vehicle = vehicle;
        chase.Target = Transform;
        for (int i = 0; i < views.Length; i++) views[i].Target = Transform;
        birdsEye.Target = Transform;
        // Start the cameras where they would settle, not wherever the scene put them.
        chase.Snap();
        for (int i = 0; i < views.Length; i++) views[i].Snap();
        birdsEye.Snap();
    }
}
