using BusBay.Engine.Core;
using BusBay.Game.Parking;
using BusBay.Game.Route;

namespace BusBay.Game.Editor;

/// <summary>Puts the bus of a test drive at the checkpoint it starts from, once the level scene has set the run up,
/// and counts that checkpoint as the last one passed (a continue then puts the bus back there).</summary>
public sealed class TestDriveStart : Script
{
    public GamePlay? parking;
    public GamePlayNew? route;

    protected override void OnFirstFrame()
    {
        var drive = TestDrive.Of(App);
        if (drive is null) return;
        if (parking is not null && drive.Checkpoint is >= 1 and <= 3 && drive.Level.Parking is { } row && parking.DrivenBus is { } bus)
        {
            var pose = row.Pose(drive.Checkpoint);
            bus.Transform.Position = pose.Position;
            bus.Transform.Rotation = MathX.Euler(pose.Euler);
            Parkingg.counterCheckPoint = drive.Checkpoint;
        }
        if (route is not null && drive.RouteFrom is float along && drive.Level.Route is { } plan)
        {
            var (at, yaw) = TestDrive.RouteStart(plan, along);
            var rotation = MathX.Euler(0f, yaw, 0f);
            route.temp.Transform.Position = at;
            route.temp.Transform.Rotation = rotation;
            var driven = route.ActiveBus.Transform;
            driven.Position = at;
            driven.Rotation = rotation;
        }
    }
}
