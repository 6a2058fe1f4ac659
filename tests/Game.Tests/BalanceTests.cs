/*
 * Checks that coin sums stop at the ends of the int range, first on the arithmetic alone and then
 * through a parking run and a route run that start a few coins below the top and read back the
 * stored total.
 */
using BusBay.Game.Parking;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>The coin balance at the edge of a 32-bit number: adding coins saturates, nothing wraps.</summary>
public class BalanceTests
{
    [Theory]
    [InlineData(100, 30, 130)]
    [InlineData(int.MaxValue, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 30, int.MaxValue)]
    [InlineData(int.MaxValue - 30, 30, int.MaxValue)]
    [InlineData(int.MinValue, -10, int.MinValue)]
    [InlineData(-50, 30, -20)]
    public void Adding_coins_saturates_at_the_ends_of_the_range(int balance, int coins, int expected)
    {
        Assert.Equal(expected, Balance.Plus(balance, coins));
        // Taking away a negative amount must match adding it, clamp included: int.MaxValue - 5
        // minus -30 also stops at int.MaxValue.
        Assert.Equal(expected, Balance.Minus(balance, -coins));
    }

    [Fact]
    public void A_parking_completion_on_a_full_balance_keeps_the_largest_balance_and_unlocks()
    {
        // Room for 10 coins is left, so the 30 set next overshoot by 20.
        var run = new ParkingRun(14, frameTime: 1f / 30f, store: s => s.SetInt(Keys.TotalScore, int.MaxValue - 10));
        Parkingg.Coinss = 30;
        run.ParkInBay();
        Assert.Equal(int.MaxValue, run.Harness.Stored(Keys.TotalScore));
        Assert.Equal(1, run.Harness.Stored("lvl14"));
    }

    [Fact]
    public void A_route_finish_on_a_full_balance_keeps_the_largest_balance()
    {
        var f = new RouteFixture(0, coins: int.MaxValue - 5);
        var coins = f.FirstCoinsOfRows();
        for (int i = 0; i < 2; i++) f.DriveUpTo(coins[i]);
        f.DriveInto(f.Finish);
        Assert.Equal(int.MaxValue, f.H.Stored("TotalScore"));
        // The panel shows the full 20 collected, though just 5 of them fitted into the total.
        Assert.Equal("20", f.H.Text("CompCoins"));
    }
}
