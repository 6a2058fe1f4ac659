using BusBay.Engine.Ads;

namespace BusBay.Engine.Tests;

/// <summary>The stand-in serves interstitial cards the way ad networks cap them: every call is recorded, but a card comes
/// up at most once in the gap and never for a pause.</summary>
public class AdCapTests
{
    [Theory]
    [InlineData(0.0, new[] { 0.0, 1.0, 2.0 }, new[] { true, true, true })]
    [InlineData(180.0, new[] { 0.0, 60.0, 179.9, 180.0, 200.0, 360.0 }, new[] { true, false, false, true, false, true })]
    public void A_card_comes_up_at_most_once_in_the_gap(double gap, double[] times, bool[] cards)
    {
        var ads = new AdService { CardGapSeconds = gap };
        for (int i = 0; i < times.Length; i++)
        {
            ads.Now = times[i];
            ads.ShowInterstitial();
            Assert.True(cards[i] == ads.InterstitialOpen, $"call at {times[i]} s");
            ads.CloseInterstitial();
        }
        Assert.Equal(times.Length, ads.InterstitialsShown);
        Assert.Equal(cards.Count(c => c), ads.CardsShown);
        Assert.Equal(times.Length, ads.Calls.Count(c => c == nameof(AdService.ShowInterstitial)));
    }

    [Fact]
    public void A_pause_puts_up_no_card_and_does_not_use_up_the_gap()
    {
        var ads = new AdService { CardGapSeconds = 180, OnPause = true, Now = 10 };
        ads.ShowInterstitial();
        Assert.False(ads.InterstitialOpen);
        ads.OnPause = false;
        ads.Now = 20;
        ads.ShowInterstitial();
        Assert.True(ads.InterstitialOpen);
        Assert.Equal(2, ads.InterstitialsShown);
        Assert.Equal(1, ads.CardsShown);
    }

    [Fact]
    public void A_card_closes_by_itself_once_its_seconds_are_up_and_the_gap_still_holds()
    {
        var ads = new AdService { CardGapSeconds = 180, CardSeconds = 5, Now = 100 };
        ads.ShowInterstitial();
        Assert.True(ads.InterstitialOpen);
        ads.Now = 102.5;
        Assert.True(ads.InterstitialOpen);
        Assert.Equal(2.5, ads.CardSecondsLeft, 3);
        ads.Now = 105;
        Assert.False(ads.InterstitialOpen);
        Assert.Equal(0, ads.CardSecondsLeft);
        ads.Now = 150;
        ads.ShowInterstitial(); // within the gap of the last card, closed or not
        Assert.False(ads.InterstitialOpen);

        var waits = new AdService { CardSeconds = 0, Now = 0 };
        waits.ShowInterstitial();
        waits.Now = 1000;
        Assert.True(waits.InterstitialOpen); // without a time of its own a card waits for the player
    }
}
