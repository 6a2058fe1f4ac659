/*
 * Moves the bus into zones of a real route and checks what its trigger handler does. Most tests
 * build a RouteFixture, touch one or more zones, and then compare the on-screen texts, the stored
 * values, the panels and the state of the bus body. Coins picked up stay on the screen counter
 * until the finish books them in the store together with the route's unlock. Fail zones use up
 * chances, and checkpoints move the respawn marker that the controller keeps in temp. The guide
 * arrow tests share AssertPointsAlongTheCourse, which measures the arrow's aim against the route's
 * drive line.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Game.Props;
using BusBay.Game.Route;

namespace BusBay.Game.Tests;

/// <summary>The bus's trigger handler on a real route level: coins, checkpoints, fail zones with their chances,
/// stop markers and the finish.</summary>
public class RouteTriggerTests
{
    [Fact]
    public void Three_coins_show_thirty_and_the_finish_books_them_and_the_unlock_with_the_brake_held()
    {
        var f = new RouteFixture(0, coins: 100);
        var coins = f.FirstCoinsOfRows();
        var chime = f.Handler.coinSound;
        for (int i = 0; i < 3; i++) f.DriveUpTo(coins[i]);
        Assert.Equal("30", f.H.Text("Coins"));
        Assert.Equal(3, chime.PlayCount);
        Assert.True(coins[0].IsDestroyed && coins[1].IsDestroyed && coins[2].IsDestroyed);
        // Pickups have changed only the screen counter so far: the store keeps its 100 and the
        // route stays locked until the finish, which brings the total to 100 + 30.
        Assert.Equal(100, f.H.Stored("TotalScore"));
        Assert.Equal(0, f.H.Stored("lv1"));

        f.DriveInto(f.Finish);
        Assert.Equal(130, f.H.Stored("TotalScore"));
        // The unlock is booked with the coins, so a quit before the panel keeps both.
        Assert.Equal(1, f.H.Stored("lv1"));
        Assert.False(f.Gp.completePanel.ActiveSelf);
        Assert.Equal("30", f.H.Text("CompCoins"));
        Assert.True(f.Finish.GetChild(0).ActiveSelf);
        Assert.True(f.Handler.bus.Held);
        // The bus is held with the brake on, so it cannot roll on during the seconds before the
        // panel.
        Assert.Equal(DrivingInput.Brake, f.Handler.bus.Input);
    }

    [Fact]
    public void A_finish_with_no_coins_books_nothing_and_completes_five_and_a_half_seconds_later()
    {
        var f = new RouteFixture(1, coins: 40);
        var ads = f.H.App.Ads;
        f.DriveInto(f.Finish);
        // The sequence is timed from here: the ad-loading panel at about 3 s, the interstitial at
        // 5 s and the complete panel at 5.5 s. Each range leaves a few frames of slack, and each
        // wait's limit runs from its own start, which is why the last needs only 1 s.
        double t0 = f.Now;
        Assert.Equal(40, f.H.Stored("TotalScore"));
        Assert.Equal("0", f.H.Text("CompCoins"));
        Assert.Equal(1, f.H.Stored("lv2"));

        f.Until(() => f.Gp.adLoading.ActiveSelf, 4f);
        Assert.InRange(f.Now - t0, 2.95, 3.1);
        f.Until(() => ads.InterstitialsShown == 1, 3f);
        Assert.InRange(f.Now - t0, 4.95, 5.1);
        Assert.False(f.Gp.completePanel.ActiveSelf);
        f.Until(() => f.Gp.completePanel.ActiveSelf, 1f);
        Assert.InRange(f.Now - t0, 5.45, 5.6);
        // Checked again after the panel, so its arrival must leave the unlock in place.
        Assert.Equal(1, f.H.Stored("lv2"));
    }

    [Fact]
    public void Entering_the_finish_again_books_the_coins_once_and_completes_once()
    {
        var f = new RouteFixture(0, coins: 5);
        f.DriveUpTo(f.FirstCoinsOfRows()[0]);
        Assert.Equal("10", f.H.Text("Coins"));
        f.DriveInto(f.Finish);
        // The bus has to leave the zone first, or the second drive would not be a new entry.
        f.Leave();
        f.DriveInto(f.Finish);
        Assert.Equal(15, f.H.Stored("TotalScore"));
        // Seven seconds outlast the whole finish sequence. Had the second entry started its own, a
        // second interstitial would have come after about five and been counted below.
        f.H.Seconds(7f);
        Assert.True(f.Gp.completePanel.ActiveSelf);
        Assert.Equal(1, f.H.App.Ads.InterstitialsShown);
        Assert.Equal(15, f.H.Stored("TotalScore"));
    }

    /// <summary>
    /// The outcomes are one longer than the chances: each chance absorbs one hit and the hit after
    /// the last chance fails the route.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "fail" })]
    [InlineData(1, new[] { "chance", "fail" })]
    [InlineData(2, new[] { "chance", "chance", "fail" })]
    public void Each_chance_is_spent_on_a_fail_zone_and_the_next_one_fails_the_level(int chances, string[] outcomes)
    {
        var f = new RouteFixture(2, coins: 1000);
        // Overrides the number set by the route, so the case decides how many hits are survived.
        f.Handler.totalChances = chances;
        var zones = f.Zones("FailZones");
        for (int i = 0; i < outcomes.Length; i++)
        {
            // Takes a new zone for each hit, since a zone that was touched is switched off.
            f.DriveInto(zones[i]);
            // The body is frozen on each hit, whether a chance is left or not; pressing
            // ResetPosition releases it.
            Assert.True(f.Body.IsKinematic);
            Assert.False(zones[i].ActiveSelf);
            if (outcomes[i] == "chance")
            {
                Assert.True(f.Gp.chancePanel.ActiveSelf);
                Assert.False(f.Gp.adLoading.ActiveSelf);
                // With 2 chances, the first hit leaves 2 - 0 - 1 = 1 and the second leaves 0.
                Assert.Equal(chances - i - 1, f.Handler.totalChances);
                f.H.Press("GamePlayNew.ResetPosition");
                Assert.False(f.Body.IsKinematic);
            }
            else
            {
                Assert.False(f.Gp.chancePanel.ActiveSelf);
                Assert.True(f.Gp.adLoading.ActiveSelf);
                f.Until(() => f.Gp.failPanel.ActiveSelf, 3f);
            }
        }
        // Each chance used costs 50 coins and the failing hit costs none: 2 chances turn 1000 into
        // 900.
        Assert.Equal(1000 - 50 * chances, f.H.Stored("TotalScore"));
        Assert.Equal(0, f.H.Stored("lv3"));
    }

    [Fact]
    public void A_fail_zone_fires_once_in_a_run()
    {
        var f = new RouteFixture(2, coins: 200);
        var zone = f.Zones("FailZones")[0];
        f.DriveInto(zone);
        f.H.Press("GamePlayNew.ResetPosition");
        // Read after the first hit has taken its chance, so the comparison below shows whether the
        // second pass took another.
        int left = f.Handler.totalChances;
        f.DriveInto(zone);
        Assert.False(f.Gp.chancePanel.ActiveSelf);
        Assert.False(f.Body.IsKinematic);
        Assert.Equal(left, f.Handler.totalChances);
        Assert.False(f.Gp.adLoading.ActiveSelf);
    }

    [Fact]
    public void The_level_sets_the_chances_of_every_bus()
    {
        var easy = new RouteFixture(0);
        // Checks all the buses, not just the one being driven, so the choice of bus cannot change
        // a route's chances.
        Assert.All(easy.Gp.Player, b => Assert.Equal(3, b.GetComponent<PlayerControllerNew>()!.totalChances));
        var hard = new RouteFixture(9);
        Assert.All(hard.Gp.Player, b => Assert.Equal(1, b.GetComponent<PlayerControllerNew>()!.totalChances));
    }

    [Fact]
    public void A_stop_marker_disappears_and_changes_nothing_else()
    {
        var f = new RouteFixture(0, coins: 70);
        var stop = f.Zones("BusStops")[0];
        // Remembers the respawn marker's place, because a stop must not act as a checkpoint.
        var temp = f.Gp.temp.Transform.Position;
        f.DriveInto(stop);
        f.H.Step();
        Assert.True(stop.IsDestroyed);
        Assert.Equal("0", f.H.Text("Coins"));
        Assert.Equal(70, f.H.Stored("TotalScore"));
        Assert.Equal(temp, f.Gp.temp.Transform.Position);
        Assert.False(f.Body.IsKinematic);
        Assert.False(f.Gp.adLoading.ActiveSelf || f.Gp.chancePanel.ActiveSelf);
    }

    [Fact]
    public void A_checkpoint_moves_the_marker_but_not_its_rotation_and_the_arrow_points_on_along_the_course()
    {
        var f = new RouteFixture(8);
        var arrow = f.Gp.plane.GetComponent<GuideArrow>()!;
        var line = f.LevelRoot.GetComponent<RouteLevel>()!.driveLine;
        var checkpoints = f.Zones("Checkpoints");
        Assert.True(checkpoints.Count >= 3);
        f.H.Step(30);
        AssertPointsAlongTheCourse(f, arrow, line);

        for (int i = 0; i < checkpoints.Count; i++)
        {
            f.DriveInto(checkpoints[i]);
            Assert.Equal(checkpoints[i].Transform.Position, f.Gp.temp.Transform.Position);
            // Only the position is taken over from the checkpoint; the marker keeps its identity
            // rotation.
            Assert.Equal(Quaternion.Identity, f.Gp.temp.Transform.Rotation);
            f.H.Step(30);
            AssertPointsAlongTheCourse(f, arrow, line);
        }
        Assert.True(arrow.Mesh!.ActiveSelf);
        f.DriveInto(f.Finish);
        f.H.Step();
        // The arrow is hidden once the finish is reached, having been visible after the last
        // checkpoint.
        Assert.False(arrow.Mesh.ActiveSelf);
    }

    /// <summary>On the hairpins of the mountain pass the next checkpoint lies across the bends: all the way up the
    /// drive line, the arrow points at the line a little ahead of the bus, not straight at the checkpoint.</summary>
    [Fact]
    public void The_arrow_points_at_the_course_ahead_through_the_hairpins()
    {
        var f = new RouteFixture(8);
        var arrow = f.Gp.plane.GetComponent<GuideArrow>()!;
        var line = f.LevelRoot.GetComponent<RouteLevel>()!.driveLine;
        var level = f.LevelRoot.GetComponent<RouteLevel>()!;
        // The loop below places the bus by hand, so the body is made kinematic to keep physics
        // from moving it between steps.
        f.Body.IsKinematic = true;
        // Where along the line each checkpoint, and the finish, lies.
        var targetAt = new int[level.guideTargets.Length];
        for (int t = 0; t < targetAt.Length; t++)
        {
            var p = level.guideTargets[t].Transform.Position;
            float best = float.MaxValue;
            // Finds the index of the line point nearest to the target. Squared distances are
            // enough, as they are only compared with each other.
            for (int k = 0; k < line.Length; k++)
            {
                float d = Vector3.DistanceSquared(line[k], p);
                if (d < best) { best = d; targetAt[t] = k; }
            }
        }
        int apart = 0;
        // Samples every third point and stops 8 points before the finish, so that there is still
        // course ahead to aim at.
        for (int i = 2; i < level.finishIndex - 8; i += 3)
        {
            var dir = line[i + 1] - line[i];
            // Drops the slope from the direction, so the bus is turned along the road but stays
            // level.
            dir.Y = 0f;
            f.Bus.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(dir));
            f.Bus.Transform.Position = line[i];
            f.H.Step(20);
            AssertPointsAlongTheCourse(f, arrow, line);
            // Count the places where pointing straight at the next target would have been far off.
            int next = 0;
            while (next < targetAt.Length - 1 && targetAt[next] <= i) next++;
            // The search above settles on the first target lying beyond point i, or on the last
            // one. With targets at points 40, 95 and 150 and i = 41, it is the second.
            var straight = level.guideTargets[next].Transform.Position - arrow.Transform.Position;
            straight.Y = 0f;
            var fwd = arrow.Transform.Forward;
            fwd.Y = 0f;
            // A dot product below 0.7 means the two directions differ by more than about 45
            // degrees. Enough such places must exist, or an arrow pointing straight at the
            // checkpoint would pass this test too.
            if (Vector3.Dot(Vector3.Normalize(straight), Vector3.Normalize(fwd)) < 0.7f) apart++;
        }
        Assert.True(apart > 3, "the course winds away from the straight line to its checkpoints");
    }

    /// <summary>The arrow points at a point of the drive line between 8 and 24 m on from where the bus is.</summary>
    private static void AssertPointsAlongTheCourse(RouteFixture f, GuideArrow arrow, Vector3[] line)
    {
        var aim = arrow.Aim;
        int nearest = arrow.Nearest;
        Assert.InRange(nearest, 0, line.Length - 1);
        float along = 0f;
        int k = nearest;
        float best = float.MaxValue, at = 0f;
        // Walks forward from the bus's nearest point for about 40 m at most, so another bend of a
        // hairpin that passes close by is less likely to be taken for the course ahead.
        for (; k + 1 < line.Length && along < 40f; k++)
        {
            float d = DistanceToSegment(aim, line[k], line[k + 1]);
            // The distance noted is that of the segment's start, not of the exact aim point. With
            // 5 m segments and the aim within the third, it is 10 m. On a tie the earlier segment
            // is kept.
            if (d < best) { best = d; at = along; }
            along += Vector3.Distance(line[k], line[k + 1]);
        }
        Assert.True(best < 1f, $"the arrow aims {best:0.0} m off the course");
        Assert.InRange(at, 8f, 24f);
        var to = aim - arrow.Transform.Position;
        to.Y = 0f;
        var fwd = arrow.Transform.Forward;
        fwd.Y = 0f;
        // Both directions are flattened first, so height differences do not count; 0.98 allows
        // about 11 degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(fwd)) > 0.98f);
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // Projects p onto the line and clamps to the segment's ends; a segment of almost no length
        // uses a, which avoids dividing by zero. For a = (0,0,0), b = (10,0,0) and p = (14,3,0), t
        // is 1.4, clamped to 1, and the distance is 5.
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
