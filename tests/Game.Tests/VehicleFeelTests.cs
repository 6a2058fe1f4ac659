using BusBay.Engine.Driving;
using BusBay.Game.Content;

namespace BusBay.Game.Tests;

/// <summary>
/// The garage's first bus drives like a 12 m city bus, in the figures a driver feels. Each row gives the figure, the
/// range it must lie in and, in the comment beside it, why. The bench prints the same figures under "vehicle_feel".
/// </summary>
public class VehicleFeelTests
{
    private static readonly Lazy<VehicleFeelFigures> FirstBus = new(() =>
    {
        var size = BusModels.Dimensions(0);
        return VehicleFeel.Measure(v => v.SetSize(size.Length, size.Width, size.Height, size.Wheelbase, size.RearOverhang, size.WheelRadius));
    });

    public static TheoryData<string, float, float> Rows() => new()
    {
        // Air brakes bite a moment after the pedal, then about 3.5 m/s² rising towards 6–7 m/s² while the pedal is held:
        // from 30 km/h that is a stop in about 8–14 m (a light car stops in half of it; 8 m/s² would be 4 m).
        { "stop_from_30kmh_m", 8f, 14f },
        // A heavy bus rolls far: rolling resistance and air cost only a few tenths of a m/s² at town speeds, so with no
        // pedal it covers well over 60 m from 30 km/h (the old 0.9 m/s² of engine braking stopped it in 40 m).
        { "coast_from_30kmh_m", 60f, 200f },
        // A loaded city bus takes well over 5 s to 30 km/h; a little shorter than life is fine, a car's 3 s is not.
        { "zero_to_30kmh_s", 5f, 9f },
        // Reversing is at walking pace (with the beeper on), not the 15 km/h of a car.
        { "reverse_top_kmh", 4f, 10f },
        // The steer key winds a bus's big wheel on steadily: about a second to a full lock standing still (a tap is
        // a small correction), not the snap of a quarter of a second.
        { "key_full_lock_s", 0.8f, 1.3f },
        // A 12 m two-axle city bus turns in about 21 m kerb to kerb.
        { "turning_circle_m", 19f, 24f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_first_bus_drives_like_a_city_bus(string figure, float min, float max)
    {
        var f = FirstBus.Value;
        float value = figure switch
        {
            "stop_from_30kmh_m" => f.StopFrom30Metres,
            "coast_from_30kmh_m" => f.CoastFrom30Metres,
            "zero_to_30kmh_s" => f.ZeroTo30Seconds,
            "reverse_top_kmh" => f.ReverseTopKmh,
            "key_full_lock_s" => f.KeyFullLockSeconds,
            "turning_circle_m" => f.TurningCircleMetres,
            _ => throw new ArgumentException(figure),
        };
        Assert.InRange(value, min, max);
    }
}
