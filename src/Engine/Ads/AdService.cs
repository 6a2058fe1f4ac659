namespace BusBay.Engine.Ads;

public enum BannerSlot { TopLeft, TopRight, AdaptiveTop }

/// <summary>
/// The game's advertising: banners and interstitials, offline. It records what was asked so the host can draw
/// house placeholders (the game's own tips) and tests can check the calls; it never waits, fails or goes online.
/// </summary>
public sealed class AdService
{
    private readonly List<string> _calls = new();

    public bool TopLeft { get; private set; }
    public bool TopRight { get; private set; }
    public bool AdaptiveTop { get; private set; }

    /// <summary>An interstitial card is on screen until the player closes it.</summary>
    public bool InterstitialOpen { get; private set; }

    public int InterstitialsShown { get; private set; }

    /// <summary>The calls in the order they were made ("ShowBannerTopLeft", ...). The record is trimmed from the
    /// front as it grows, so it always holds at least the last 100 calls.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public bool IsShown(BannerSlot slot) => slot switch
    {
        BannerSlot.TopLeft => TopLeft,
        BannerSlot.TopRight => TopRight,
        _ => AdaptiveTop,
    };

    public void ShowBannerTopLeft() { TopLeft = true; Record(nameof(ShowBannerTopLeft)); }
    public void ShowBannerTopRight() { TopRight = true; Record(nameof(ShowBannerTopRight)); }
    public void ShowAdaptiveBanner() { AdaptiveTop = true; Record(nameof(ShowAdaptiveBanner)); }
    public void HideTopBanner() { AdaptiveTop = false; Record(nameof(HideTopBanner)); }
    public void HideTopLeftBanner() { TopLeft = false; Record(nameof(HideTopLeftBanner)); }
    public void HideTopRightBanner() { TopRight = false; Record(nameof(HideTopRightBanner)); }

    public void HideAllBanners()
    {
        TopLeft = TopRight = AdaptiveTop = false;
        Record(nameof(HideAllBanners));
    }

    public void ShowInterstitial()
    {
        InterstitialOpen = true;
        InterstitialsShown++;
        Record(nameof(ShowInterstitial));
    }

    /// <summary>The player closed the interstitial card.</summary>
    public void CloseInterstitial() => InterstitialOpen = false;

    /// <summary>Headless runs and tests have no one to close a card: they can have cards close themselves.</summary>
    public bool AutoCloseInterstitials { get; set; }

    public void ClearRecord() => _calls.Clear();

    private void Record(string call)
    {
        if (_calls.Count >= 200) _calls.RemoveRange(0, 100);
        _calls.Add(call);
        if (AutoCloseInterstitials) InterstitialOpen = false;
    }
}
