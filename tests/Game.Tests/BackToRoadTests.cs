using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Input;
using BusBay.Engine.Physics;
using BusBay.Game.Route;

namespace BusBay.Game.Tests;

/// <summary>Back to the road: offered once the bus has been off the course or stuck for a few seconds, never behind a
/// panel, while frozen or after the finish; it sets the bus down stopped on the course, facing along it, clear of
/// every trigger, and costs nothing.</summary>
public class BackToRoadTests
{
    private static (BackToRoad Rescue, RouteLevel Level) Parts(RouteFixture f) =>
        (f.H.Script<BackToRoad>(), f.LevelRoot.GetComponent<RouteLevel>()!);

    /// <summary>Puts the bus (as a test) beside the drive line at point <paramref name="index"/>, turned across it.</summary>
    private static void PutOff(RouteFixture f, RouteLevel level, int index, float aside)
    {
        var line = level.driveLine;
        var dir = Vector3.Normalize(line[index + 1] - line[index]);
        var right = new Vector3(dir.Z, 0f, -dir.X);
        f.Bus.Transform.Position = line[index] + right * aside;
        f.Bus.Transform.Rotation = MathX.LookRotation(right);
        f.Bus.GetComponent<VehicleController>()!.ResetMotion();
    }

    private static List<Collider> TriggersTouched(RouteFixture f)
    {
        var hits = new List<Collider>();
        f.H.Scene.Physics.QueryBox(f.Bus.GetComponent<BoxCollider>()!.WorldBox, hits, includeTriggers: true, includeSolids: false);
        hits.RemoveAll(c => c.AttachedBody == f.Body);
        return hits;
    }

    private static int Coins(RouteFixture f) => f.Zones("Coins").Count;

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(1)]  // fields by the road
    public void Off_the_course_for_a_few_seconds_the_way_back_is_offered_and_sets_the_bus_on_the_road(int levelIndex)
    {
        var f = new RouteFixture(levelIndex, coins: 70);
        var (rescue, level) = Parts(f);
        f.H.Seconds(0.5f);
        Assert.False(rescue.button.ActiveSelf);
        int at = level.driveLine.Length / 3;
        PutOff(f, level, at, 14f);
        f.H.Seconds(2f);
        Assert.False(rescue.button.ActiveSelf, "not after two seconds");
        f.H.Seconds(1.5f);
        Assert.True(rescue.button.ActiveSelf, $"after three (bus at {f.Bus.Transform.Position}, frozen {f.Body.IsKinematic}, chance {f.Gp.chancePanel.ActiveSelf}, ad {f.Gp.adLoading.ActiveSelf})");

        int coins = Coins(f);
        var marker = f.Gp.temp.Transform.Position;
        int chances = f.Handler.totalChances;
        var was = f.Bus.Transform.Position;
        float nearestLine = float.MaxValue;
        foreach (var p in level.driveLine) nearestLine = MathF.Min(nearestLine, Vector3.Distance(p, was));
        f.App.Input.TapAction(GameAction.BackToRoad);
        f.H.Step();
        var line = level.driveLine;
        float off = float.MaxValue;
        int near = 0;
        for (int i = 0; i < line.Length; i++)
        {
            float d = Vector3.Distance(line[i], f.Bus.Transform.Position);
            if (d < off) { off = d; near = i; }
        }
        Assert.True(off < 0.5f, $"the bus stands {off:0.0} m off the drive line");
        // The nearest point of the course, or a little along it where that is not clear.
        Assert.True(Vector3.Distance(was, f.Bus.Transform.Position) < nearestLine + 25f,
            $"set down {Vector3.Distance(was, f.Bus.Transform.Position):0} m away, the course being {nearestLine:0} m away");
        var along = Vector3.Normalize(line[near + 1] - line[near]);
        Assert.True(Vector3.Dot(f.Bus.Transform.Forward, along) > 0.95f, "facing along the course");
        Assert.True(MathF.Abs(f.Bus.GetComponent<VehicleController>()!.Speed) < 0.01f);
        Assert.False(rescue.button.ActiveSelf);
        f.H.Step(3);
        Assert.Empty(TriggersTouched(f));
        Assert.Equal(coins, Coins(f));
        Assert.Equal(marker, f.Gp.temp.Transform.Position);
        Assert.Equal(chances, f.Handler.totalChances);
        Assert.Equal(70, f.H.Stored("TotalScore"));
        Assert.False(f.Gp.chancePanel.ActiveSelf);
    }

    [Fact]
    public void A_bus_on_the_course_pushing_against_a_wall_without_moving_is_offered_the_way_back()
    {
        var f = new RouteFixture(0);
        var (rescue, level) = Parts(f);
        f.H.Seconds(0.5f);
        // On the drive line, nose against a wall put across the road (a stand-in for a house the bus is wedged on):
        // not off the course, but stuck.
        var line = level.driveLine;
        int at = line.Length / 4;
        var dir = Vector3.Normalize(line[at + 1] - line[at]);
        var v = f.Bus.GetComponent<VehicleController>()!;
        f.Bus.Transform.Rotation = MathX.LookRotation(dir);
        f.Bus.Transform.Position = line[at];
        v.ResetMotion();
        var wall = f.H.Scene.CreateObject("Wall", line[at] + dir * (v.Length - v.RearOverhang + 0.8f) + MathX.Up * 2f);
        wall.Transform.Rotation = MathX.LookRotation(dir);
        wall.AddComponent(new BoxCollider { Size = new Vector3(14f, 4f, 1f) });
        f.App.Input.SetAction(GameAction.Accelerate, true);
        f.H.Seconds(2f);
        Assert.False(rescue.button.ActiveSelf, "not yet");
        f.H.Seconds(2f);
        Assert.True(MathF.Abs(v.Speed) < 0.5f, $"the bus moves at {v.Speed} m/s");
        Assert.True(Vector3.Distance(f.Bus.Transform.Position, line[at]) < BackToRoad.OffCourseAt, "still on the course");
        Assert.True(rescue.button.ActiveSelf, "the way back is offered");

        // Letting go of the accelerator to reach the button keeps the offer; the button sets the bus down on the
        // course clear of the wall across it.
        f.App.Input.SetAction(GameAction.Accelerate, false);
        f.H.Seconds(1f);
        Assert.True(rescue.button.ActiveSelf);
        f.H.Press("BackToRoad.Rescue");
        var hits = new List<Collider>();
        var body = f.Bus.GetComponent<BoxCollider>()!.WorldBox;
        f.H.Scene.Physics.QueryBox(new Obb(body.Center + MathX.Up * 0.6f, f.Bus.Transform.Rotation, body.Half - new Vector3(0f, 0.6f, 0f)), hits);
        hits.RemoveAll(c => c.AttachedBody == f.Body);
        Assert.Empty(hits);
        Assert.False(rescue.button.ActiveSelf);

        // Driving off again on the course: nothing is offered.
        f.App.Input.SetAction(GameAction.Accelerate, true);
        f.H.Seconds(3.5f);
        f.App.Input.SetAction(GameAction.Accelerate, false);
        Assert.True(v.Speed > 2f);
        Assert.False(rescue.button.ActiveSelf);
    }

    [Fact]
    public void Never_offered_behind_a_panel_while_frozen_or_after_the_finish()
    {
        var f = new RouteFixture(0, coins: 100);
        var (rescue, level) = Parts(f);
        f.H.Seconds(0.5f);
        PutOff(f, level, level.driveLine.Length / 3, 14f);
        f.H.Seconds(3.5f);
        Assert.True(rescue.button.ActiveSelf);

        // Paused: the bus is frozen and the panel comes up; the key does nothing.
        f.H.Press("GamePlayNew.GamePause");
        Assert.False(rescue.button.ActiveSelf);
        var where = f.Bus.Transform.Position;
        f.App.Input.TapAction(GameAction.BackToRoad);
        f.H.Seconds(4f);
        Assert.True(f.Gp.pausePanel.ActiveSelf);
        Assert.False(rescue.button.ActiveSelf);
        Assert.Equal(where, f.Bus.Transform.Position);
        rescue.Rescue(); // the handler itself refuses too
        Assert.Equal(where, f.Bus.Transform.Position);

        // Back to driving: offered again after the wait, not at once.
        f.H.Press("GamePlayNew.Resume");
        Assert.False(rescue.button.ActiveSelf);
        f.H.Seconds(3.5f);
        Assert.True(rescue.button.ActiveSelf);

        // Over the finish line: never again.
        f.DriveInto(f.Finish);
        f.H.Step();
        Assert.False(rescue.button.ActiveSelf);
        PutOff(f, level, level.finishIndex + 2, 14f);
        f.H.Seconds(4f);
        Assert.False(rescue.button.ActiveSelf);
    }

    [Fact]
    public void The_place_is_moved_along_the_course_clear_of_coins_and_checkpoints()
    {
        var f = new RouteFixture(0);
        var (rescue, level) = Parts(f);
        f.H.Seconds(0.5f);
        // Beside a coin of the course: the nearest point of the line lies in the coin.
        var coin = f.FirstCoinsOfRows()[1];
        var line = level.driveLine;
        int near = 0;
        for (int i = 1; i < line.Length; i++)
            if (Vector3.Distance(line[i], coin.Transform.Position) < Vector3.Distance(line[near], coin.Transform.Position)) near = i;
        PutOff(f, level, near, 14f);
        f.H.Seconds(3.5f);
        int coins = Coins(f);
        f.H.Press("BackToRoad.Rescue");
        f.H.Step(3);
        Assert.Empty(TriggersTouched(f));
        Assert.Equal(coins, Coins(f));
        Assert.False(coin.IsDestroyed);
        Assert.True(Vector3.Distance(f.Bus.Transform.Position, line[near]) < 30f);
    }
}
