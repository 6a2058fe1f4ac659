using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Game.Menus;
using BusBay.Game.Props;

namespace BusBay.Game.Route;

/// <summary>
/// Sits on every bus of the route scene. When its bus is the one put out, it hands the bus to the on-screen
/// driving controls, to the cameras that follow it and to the guide arrow, and sets the chase camera behind it.
/// </summary>
public sealed class RouteBusLink : Script
{
    public DrivingControls controls = null!;
    public ChaseCamera chase = null!;
    public BirdsEyeCamera birdsEye = null!;
    public RouteViewCamera[] views = null!;
    public GamePlayNew controller = null!;
    public GuideArrow guide = null!;

    protected override void OnCreated()
    {
        var vehicle = Owner.GetComponent<VehicleController>();
        controls.Vehicle = vehicle;
        chase.Target = Transform;
        for (int i = 0; i < views.Length; i++) views[i].Target = Transform;
        birdsEye.Target = Transform;
        // The guide arrow follows this level's drive line and goes once the finish is crossed.
        guide.Target = Transform;
        if (vehicle is not null) guide.Height = MathF.Max(guide.Height, vehicle.Height + 2.6f); // clear of a tall bus's roof
        // The route list's Enter plays on from here next time (a player's own level is not on that list).
        if (GamePlayNew.Mine is null) Store.SetInt(BusBay.Game.State.Keys.LastRoute, LevelSelection2.LevelNo + 1);
        var level = controller.PlayedLevel;
        if (level is not null)
        {
            guide.Course = level.driveLine;
            var finish = level.guideTargets[^1];
            guide.Finished = () => finish.ChildCount > 0 && finish.GetChild(0).ActiveSelf;
        }
        // Start the cameras where they would settle, not wherever the scene put them.
        chase.Snap();
        for (int i = 0; i < views.Length; i++) views[i].Snap();
        birdsEye.Snap();
    }
}
