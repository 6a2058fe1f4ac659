using System.Numerics;
using BusBay.Engine.Driving;
using BusBay.Game.Route;

namespace BusBay.Game.Tests;

/// <summary>The bus's trigger handler on a real route level: coins, checkpoints, fail zones with their chances,
/// stop markers and the finish.</summary>
public class RouteTriggerTests
{
    [Fact]
    public void Three_coins_show_thirty_and_the_finish_books_them_with_the_brake_held()
    {
        var f = new RouteFixture(0, coins: 100);
        var coins = f.FirstCoinsOfRows();
        var chime = f.Handler.coinSound;
        for (int i = 0; i < 3; i++) f.DriveUpTo(coins[i]);
        Assert.Equal("30", f.H.Text("Coins"));
        Assert.Equal(3, chime.PlayCount);
        Assert.True(coins[0].IsDestroyed && coins[1].IsDestroyed && coins[2].IsDestroyed);
        Assert.Equal(100, f.H.Stored("TotalScore"));

        f.DriveInto(f.Finish);
        Assert.Equal(130, f.H.Stored("TotalScore"));
        Assert.Equal("30", f.H.Text("CompCoins"));
        Assert.True(f.Finish.GetChild(0).ActiveSelf);
        Assert.True(f.Handler.bus.Held);
        Assert.Equal(DrivingInput.Brake, f.Handler.bus.Input);
    }

    [Fact]
    public void A_finish_with_no_coins_books_nothing_and_completes_five_and_a_half_seconds_later()
    {
        var f = new RouteFixture(1, coins: 40);
        var ads = f.H.App.Ads;
        f.DriveInto(f.Finish);
        double t0 = f.Now;
        Assert.Equal(40, f.H.Stored("TotalScore"));
        Assert.Equal("0", f.H.Text("CompCoins"));

        f.Until(() => f.Gp.adLoading.ActiveSelf, 4f);
        Assert.InRange(f.Now - t0, 2.95, 3.1);
        f.Until(() => ads.InterstitialsShown == 1, 3f);
        Assert.InRange(f.Now - t0, 4.95, 5.1);
        Assert.False(f.Gp.completePanel.ActiveSelf);
        f.Until(() => f.Gp.completePanel.ActiveSelf, 1f);
        Assert.InRange(f.Now - t0, 5.45, 5.6);
        Assert.Equal(1, f.H.Stored("lv2"));
    }

    [Fact]
    public void Entering_the_finish_again_books_the_coins_once_and_completes_once()
    {
        var f = new RouteFixture(0, coins: 5);
        f.DriveUpTo(f.FirstCoinsOfRows()[0]);
        Assert.Equal("10", f.H.Text("Coins"));
        f.DriveInto(f.Finish);
        f.Leave();
        f.DriveInto(f.Finish);
        Assert.Equal(15, f.H.Stored("TotalScore"));
        f.H.Seconds(7f);
        Assert.True(f.Gp.completePanel.ActiveSelf);
        Assert.Equal(1, f.H.App.Ads.InterstitialsShown);
        Assert.Equal(15, f.H.Stored("TotalScore"));
    }

    [Theory]
    [InlineData(0, new[] { "fail" })]
    [InlineData(1, new[] { "chance", "fail" })]
    [InlineData(2, new[] { "chance", "chance", "fail" })]
    public void Each_chance_is_spent_on_a_fail_zone_and_the_next_one_fails_the_level(int chances, string[] outcomes)
    {
        var f = new RouteFixture(2, coins: 1000);
        f.Handler.totalChances = chances;
        var zones = f.Zones("FailZones");
        for (int i = 0; i < outcomes.Length; i++)
        {
            f.DriveInto(zones[i]);
            Assert.True(f.Body.IsKinematic);
            Assert.False(zones[i].ActiveSelf);
            if (outcomes[i] == "chance")
            {
                Assert.True(f.Gp.chancePanel.ActiveSelf);
                Assert.False(f.Gp.adLoading.ActiveSelf);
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
        Assert.All(easy.Gp.Player, b => Assert.Equal(3, b.GetComponent<PlayerControllerNew>()!.totalChances));
        var hard = new RouteFixture(9);
        Assert.All(hard.Gp.Player, b => Assert.Equal(1, b.GetComponent<PlayerControllerNew>()!.totalChances));
    }

    [Fact]
    public void A_stop_marker_disappears_and_changes_nothing_else()
    {
        var f = new RouteFixture(0, coins: 70);
        var stop = f.Zones("BusStops")[0];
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
    public void A_checkpoint_moves_the_marker_but_not_its_rotation_and_the_arrow_points_on()
    {
        var f = new RouteFixture(8);
        var arrow = f.Gp.plane.GetComponent<GuideArrow>()!;
        var checkpoints = f.Zones("Checkpoints");
        Assert.True(checkpoints.Count >= 3);
        f.H.Step(30);
        Assert.Equal(0, arrow.NextTarget);
        AssertPointsAt(f, checkpoints[0].Transform.Position);

        for (int i = 0; i < checkpoints.Count; i++)
        {
            f.DriveInto(checkpoints[i]);
            Assert.Equal(checkpoints[i].Transform.Position, f.Gp.temp.Transform.Position);
            Assert.Equal(Quaternion.Identity, f.Gp.temp.Transform.Rotation);
            f.H.Step(30);
            Assert.Equal(i + 1, arrow.NextTarget);
        }
        AssertPointsAt(f, f.Finish.Transform.Position);
        Assert.True(arrow.arrow.ActiveSelf);
        f.DriveInto(f.Finish);
        f.H.Step();
        Assert.False(arrow.arrow.ActiveSelf);
    }

    private static void AssertPointsAt(RouteFixture f, Vector3 target)
    {
        var to = target - f.Gp.plane.Transform.Position;
        to.Y = 0f;
        var fwd = f.Gp.plane.Transform.Forward;
        fwd.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(fwd)) > 0.98f);
    }
}
