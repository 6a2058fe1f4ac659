using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Parking;

namespace BusBay.Game.Autopilot;

/// <summary>
/// Puts a <see cref="NoviceDriver"/> at the wheel of the current parking level: it drives the level's road (through
/// the checkpoints and into the bay, backing in where the level asks) as a beginner would, and when the bus has been
/// put back at a checkpoint (a paid continue) it drives on from there.
/// </summary>
public sealed class NoviceParking : Script
{
    /// <summary>The seed of this driver's mistakes.</summary>
    public int seed = 1;

    private Transform? _bus;
    private IReadOnlyList<CoursePoint>? _course;
    private readonly List<DriveWaypoint> _waypoints = new();
    private Vector3 _last;

    public NoviceDriver? Driver { get; private set; }

    /// <summary>The course of the level being driven (once bound).</summary>
    public IReadOnlyList<CoursePoint>? Course => _course;

    protected override void OnFirstFrame() => Bind();

    private bool Bind()
    {
        if (_course is not null) return true;
        GamePlay? gamePlay = null;
        DrivingControls? controls = null;
        foreach (var gp in Scene.FindComponents<GamePlay>()) { gamePlay = gp; break; }
        foreach (var dc in Scene.FindComponents<DrivingControls>()) { controls = dc; break; }
        var bus = gamePlay?.DrivenBus;
        var layout = ParkingPlay.Layout(App.Catalog());
        if (bus is null || controls is null || layout is null) return false;
        _bus = bus.Transform;
        _course = layout.Course;
        Driver = Owner.GetComponent<NoviceDriver>() ?? Owner.AddComponent(new NoviceDriver());
        Driver.Controls = controls;
        // It looks through the chase view, and the level's drawn hills and houses hide the road from it.
        Driver.View = Scene.Find("ChaseCamera")?.GetComponent<Engine.Rendering.Camera>();
        Driver.Scenery = Scene.FindWithTag(ParkingSight.Tag)?.GetComponent<ParkingSight>();
        Driver.Seed(seed);
        Restart();
        return true;
    }

    protected override void OnFrame()
    {
        if (_course is null && !Bind()) return;
        var pos = _bus!.Position;
        if (Vector3.Distance(pos, _last) > 6f) Restart();
        _last = pos;
    }

    private void Restart()
    {
        _last = _bus!.Position;
        // The course's speeds come along but the novice picks its own.
        ParkingAutopilot.CourseAhead(_course!, _bus, _waypoints);
        if (_waypoints.Count >= 2) Driver!.Follow(_waypoints);
    }
}
