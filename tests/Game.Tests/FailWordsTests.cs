/*
 * Plays a level until it fails, then compares the fail panel's Card/Message label with an exact
 * sentence. The parking test hits the fence three times, dealing with the coin panel after the
 * first two; the route test drives into a hazard zone with no coins to continue. Waits run on the
 * fixture's own stepping with a time limit, so a panel that never opens fails the test instead of
 * hanging it.
 */
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.UI;
using BusBay.Game.Props;

namespace BusBay.Game.Tests;

/// <summary>The fail card says what the bus touched, never something that is not in the level.</summary>
public class FailWordsTests
{
    [Fact]
    public void The_parking_fail_card_names_the_car_parks_fence_after_the_third_contact()
    {
        var run = new ParkingRun(2, frameTime: 1f / 30f, store: s => s.SetInt(BusBay.Game.State.Keys.TotalScore, 500));
        run.Touch(run.Gate(1));
        for (int i = 0; i < 3; i++)
        {
            run.CrashIntoFence();
            // The third contact must bring the fail card, so the loop leaves before waiting for a
            // coin panel.
            if (i == 2) break;
            Assert.True(run.RunUntil(() => run.GamePlay.Coin_Info_Panel.ActiveSelf, 2f));
            run.Harness.Seconds(0.3f);
            run.Click("CheckPoints.Spent_Coins");
            run.Harness.Seconds(0.3f);
        }
        Assert.True(run.RunUntil(() => run.GamePlay.failPanel.ActiveSelf, 4f));
        var text = run.GamePlay.failPanel.Find("Card/Message")!.GetComponent<Label>()!.Text;
        Assert.Equal("The bus touched the car park's fence. Try again!", text);
    }

    [Theory]
    [InlineData(0, "RoadWorks", "Crashed into the road works.")]
    [InlineData(2, "WaterEdge", "Crashed into the rail at the water's edge.")]
    public void The_route_fail_card_names_the_hazard_touched(int level, string kind, string message)
    {
        var f = new RouteFixture(level, coins: 0);
        f.H.Seconds(0.5f);
        var zone = f.Zones("FailZones").First(z => z.Name.StartsWith(kind, StringComparison.Ordinal));
        f.DriveInto(zone);
        // No coins for a continue: the chances run out one zone at a time, and then the level fails.
        foreach (var other in f.Zones("FailZones"))
        {
            if (f.Gp.failPanel.ActiveSelf || f.Gp.adLoading.ActiveSelf) break;
            if (f.Gp.chancePanel.ActiveSelf) f.H.Press("GamePlayNew.NotNow");
        }
        // The loop above can also stop on adLoading, before the fail panel is up, hence this wait.
        Assert.True(f.H.StepUntil(() => f.Gp.failPanel.ActiveSelf, 6f));
        Assert.Equal(message, f.Gp.failPanel.Find("Card/Message")!.GetComponent<Label>()!.Text);
    }
}
