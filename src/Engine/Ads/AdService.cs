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

    /// <summary>How many times an interstitial was asked for (whether or not a card came up).</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>How many interstitial cards actually came up.</summary>
    public int CardsShown { get; private set; }

    /// <summary>The least time between two cards, in seconds of the app's real time; 0 for no limit. Ad networks cap
    /// how often they serve, and so does this stand-in: the window sets three minutes. Every call is still recorded.</summary>
    public double CardGapSeconds { get; set; }

    /// <summary>A pause panel is being put up or is up: an interstitial asked for now shows no card.</summary>
    public bool OnPause { get; set; }

    /// <summary>How long a card stays up at most, in seconds of the app's real time; 0 until the player closes it. The
    /// window sets a few seconds: a card that waits for a click reads as a game that has stopped.</summary>
    public double CardSeconds { get; set; }

    /// <summary>The app's real time, seconds (the app sets it every frame). A card whose time is up closes.</summary>
    public double Now
    {
        get => _now;
        set
        {
            _now = value;
            if (InterstitialOpen && CardSeconds > 0 && _now - _lastCard >= CardSeconds) InterstitialOpen = false;
        }
    }

    /// <summary>Seconds until the open card closes by itself (0 with no card, or with cards that wait for the player).</summary>
    public double CardSecondsLeft => InterstitialOpen && CardSeconds > 0 ? Math.Max(0, CardSeconds - (_now - _lastCard)) : 0;

    private double _now;
    private double _lastCard = double.NegativeInfinity;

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
        InterstitialsShown++;
        if (!OnPause && Now - _lastCard >= CardGapSeconds)
        {
            InterstitialOpen = true;
            CardsShown++;
            _lastCard = Now;
        }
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
