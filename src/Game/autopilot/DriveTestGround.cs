using BusBay.Engine.Driving;
using BusBay.Engine.UI;
using BusBay.Game.State;

namespace BusBay.Game.Autopilot;

/// <summary>
/// Runs the test ground: places the driving controls by the player's settings (as the levels do), shows the
/// banners, keeps the speed readout, and with the demo option lets the autopilot drive its lap.
/// </summary>
public sealed class DriveTestGround : ControlLayout
{
    private static readonly string[] SpeedTexts = BuildSpeedTexts();
    private int _shownSpeed = -1;

    /// <summary>The bus on the ground (set in the scene).</summary>
    public VehicleController bus = null!;

    /// <summary>The speed readout (set in the scene).</summary>
    public Label speedLabel = null!;

    /// <summary>The autopilot and its lap (set in the scene).</summary>
    public PathFollower pilot = null!;
    public List<DriveWaypoint> demoLap = null!;

    /// <summary>Whether the autopilot drives (the scene sets it from the demo option).</summary>
    public bool demo;

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;
        SetControlSide();
        Ads.HideTopBanner();
        Ads.ShowBannerTopLeft();
        Ads.ShowBannerTopRight();
        if (demo && demoLap.Count >= 2) pilot.Follow(demoLap);
    }

    protected override void OnFrame()
    {
        int kmh = (int)MathF.Round(MathF.Abs(bus.SpeedKmh));
        if (kmh == _shownSpeed) return;
        _shownSpeed = kmh;
        speedLabel.Text = SpeedTexts[Math.Min(kmh, SpeedTexts.Length - 1)];
    }

    private static string[] BuildSpeedTexts()
    {
        var texts = new string[121];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h";
        return texts;
    }
}
