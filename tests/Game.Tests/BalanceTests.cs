/*
 * Checks that coin totals stop at the ends of the int range, and that the crash card keeps the
 * run's coins apart from the saved balance. The arithmetic is tested directly first, then through
 * a parking completion and a route finish whose stored balance starts just under the maximum. The
 * card test crashes a run with a seeded balance, reads the labels, then presses continue and
 * follows either the paid or the refused path.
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
        // Taking away a negated amount must agree with adding it, so both methods have to saturate
        // at both ends.
        Assert.Equal(expected, Balance.Minus(balance, -coins));
    }

    [Fact]
    public void A_parking_completion_on_a_full_balance_keeps_the_largest_balance_and_unlocks()
    {
        // The balance starts 10 below the maximum and the run brings 30, so a plain sum would pass
        // the end by 20 and wrap negative.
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
        // Two coins make 20 against room for only 5. The stored balance stops at the maximum,
        // while the completion card still shows the full 20 earned.
        for (int i = 0; i < 2; i++) f.DriveUpTo(coins[i]);
        f.DriveInto(f.Finish);
        Assert.Equal(int.MaxValue, f.H.Stored("TotalScore"));
        Assert.Equal("20", f.H.Text("CompCoins"));
    }
}

/// <summary>The crash cards say which coins are which: the run's (booked at the end) and the balance a continue is paid
/// from, beside the price; the continue stays pressable at every balance.</summary>
public class CoinWordsTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(49, false)]
    [InlineData(50, true)]
    [InlineData(500, true)]
    public void The_offer_shows_the_runs_coins_and_the_balance_and_continue_answers_at_any_balance(int balance, bool enough)
    {
        var run = new ParkingRun(2, store: s => s.SetInt(State.Keys.TotalScore, balance));
        Parking.Parkingg.Coinss = 30;
        run.Touch(run.Gate(1));
        run.CrashIntoFence();
        Assert.True(run.RunUntil(() => run.Harness.IsActive("Coin_Info_Panel"), 3f));
        Assert.Equal("Coins this run: 30  ·  yours when you park", run.Harness.Text("RunCoins"));
        var shown = run.Harness.Object("Coin_Info_Panel").Find("Card/Balance/Coins")!.GetComponent<BusBay.Engine.UI.Label>()!;
        Assert.Equal(balance.ToString(), shown.Text);
        Assert.Equal(enough ? State.CoinBalance.Enough : State.CoinBalance.Short, shown.Color);
        Assert.Equal("30", run.Harness.Text("CoinsTxt")); // the HUD's chip, captioned THIS RUN
        Assert.Equal("THIS RUN", run.Harness.Object("CoinChip").Find("Caption")!.GetComponent<BusBay.Engine.UI.Label>()!.Text);

        run.Click("CheckPoints.Spent_Coins");
        run.Harness.Step(2);
        if (enough)
        {
            // A continue costs 50, so a balance of exactly 50 is enough and leaves 0.
            Assert.Equal(balance - 50, run.Harness.Stored(State.Keys.TotalScore));
            Assert.False(run.Harness.IsActive("UnSufficent_Coins"));
        }
        else
        {
            Assert.True(run.Harness.IsActive("UnSufficent_Coins"));
            // With 49 stored, the text reads "You have 49 coins: 1 short." and the refused press
            // takes nothing.
            Assert.Equal($"You have {balance} coin{(balance == 1 ? "" : "s")}: {50 - balance} short.", run.Harness.Text("Have"));
            Assert.Equal(balance, run.Harness.Stored(State.Keys.TotalScore));
        }
    }
}
