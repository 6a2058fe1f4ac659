using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Props;

namespace BusBay.Game.Tests;

/// <summary>The parking arrow shows the way along the level's road, through its bends and hairpins, and in the car
/// park points at the bay.</summary>
public class ParkingGuideArrowTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]  // a hairpin climbs back over the road below
    [InlineData(18)]
    public void The_arrow_points_at_the_road_ahead_and_then_at_the_bay(int level)
    {
        var run = new ParkingRun(level, frameTime: 1f / 30f);
        var arrow = run.GamePlay.Planee.GetComponent<GuideArrow>()!;
        var road = run.Layout.Road;
        int from = run.Layout.Poses[0], to = run.Layout.Poses[4];
        run.Body.IsKinematic = true;
        for (int i = from; i < to - 12; i += 4)
        {
            run.Bus.Transform.Rotation = MathX.Euler(0f, road[i].Yaw, 0f);
            run.Bus.Transform.Position = road[i].Position;
            run.Harness.Step(20);
            // The aim lies on the road, 8 to 24 m on from the bus.
            var aim = arrow.Aim;
            int near = -1;
            float best = float.MaxValue;
            for (int k = i; k <= Math.Min(to, i + 30); k++)
            {
                float d = Vector3.Distance(road[k].Position, aim);
                if (d < best) { best = d; near = k; }
            }
            Assert.True(best < 2f, $"level {level}, road sample {i}: the arrow aims {best:0.0} m off the road");
            Assert.InRange(road[near].S - road[i].S, 8f, 26f);
            var look = aim - arrow.Transform.Position;
            look.Y = 0f;
            var fwd = arrow.Transform.Forward;
            fwd.Y = 0f;
            Assert.True(Vector3.Dot(Vector3.Normalize(look), Vector3.Normalize(fwd)) > 0.97f, $"level {level}, road sample {i}: the arrow turns away from its aim");
        }

        // At the car park's entry: the bay.
        run.Bus.Transform.Rotation = MathX.Euler(0f, road[to].Yaw, 0f);
        run.Bus.Transform.Position = road[to].Position;
        run.Harness.Step(20);
        Assert.Equal(run.Layout.ParkingSpot.Center, arrow.Aim);
    }
}
