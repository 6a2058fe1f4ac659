/*
 * Checks the text that the driver aids write for speed and for the sensors' gap. Two tables feed
 * numbers straight to the formatting functions, and a third test drives a level with a stored unit
 * choice and compares the readout with the vehicle's own speed.
 */
using BusBay.Engine.Input;
using BusBay.Game.Aids;
using BusBay.Game.State;
using Xunit;

namespace BusBay.Game.Tests;

/// <summary>The speed readout in km/h or mph, and the sensors' written gap.</summary>
public class SpeedUnitTests
{
    /// <summary>
    /// The sign is dropped and the result capped: -8 km/h is 4.97 mph, written 5, and 1000 km/h is
    /// 621 mph, written 199.
    /// </summary>
    [Theory]
    [InlineData(0f, false, "0")]
    [InlineData(50f, false, "50")]
    [InlineData(-12.4f, false, "12")]
    [InlineData(50f, true, "31")]
    [InlineData(96.56f, true, "60")]
    [InlineData(-8f, true, "5")]
    [InlineData(1000f, true, "199")]
    [InlineData(float.NaN, true, "0")]
    public void The_readout_writes_whole_units_either_way(float kmh, bool mph, string shown)
    {
        Assert.Equal(shown, AidTexts.Speed(kmh, mph));
        if (float.IsFinite(kmh)) Assert.Equal(shown, AidTexts.Whole(kmh, mph).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Cut, not rounded: 2.99 gives 2.9. A negative gap reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0 m")]
    [InlineData(0.349f, "0.3 m")]
    [InlineData(1.25f, "1.2 m")]
    [InlineData(2.99f, "2.9 m")]
    [InlineData(3f, "3.0 m")]
    [InlineData(-0.2f, "0.0 m")]
    [InlineData(3.5f, "–")]
    [InlineData(float.PositiveInfinity, "–")]
    [InlineData(float.NaN, "–")]
    public void The_sensors_write_the_gap_rounded_down_to_a_tenth(float metres, string shown) =>
        Assert.Equal(shown, AidTexts.Gap(metres));

    /// <summary>
    /// A stored 7 falls back to km/h.
    /// </summary>
    [Theory]
    [InlineData(0, "km/h")]
    [InlineData(1, "mph")]
    [InlineData(7, "km/h")]
    public void Driving_shows_the_speed_in_the_chosen_unit(int stored, string unit)
    {
        var run = new ParkingRun(1, store: s => s.SetInt(OptionKeys.SpeedMph, stored));
        run.Harness.Seconds(0.3f);
        run.App.Input.SetAction(GameAction.Accelerate, true);
        run.Harness.Seconds(3f);
        run.App.Input.SetAction(GameAction.Accelerate, false);
        var aids = run.Harness.Script<DriverAids>();
        Assert.Equal(unit, aids.unitText!.Text);
        float kmh = run.Vehicle.SpeedKmh;
        // Above 5 km/h the two units differ by at least 1.9, so the wrong one fails the 0.51
        // tolerance below.
        Assert.True(kmh > 5f);
        float shown = float.Parse(aids.speedText.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(unit == "mph" ? kmh / 1.609344f : kmh, shown, 0.51f);
    }
}
