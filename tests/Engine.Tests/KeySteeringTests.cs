using BusBay.Engine.Driving;

namespace BusBay.Engine.Tests;

public class KeySteeringTests
{
    private const float Dt = 0.02f;

    private static float Hold(KeySteering k, int direction, float seconds, float speed = 0f)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) k.Step(direction, speed, Dt);
        return k.Value;
    }

    [Theory]
    // A tap of a tenth of a second is a small correction, not a lock.
    [InlineData(0.1f, 0f, 0.08f, 0.12f)]
    // Held a second standing still: a full lock.
    [InlineData(1.0f, 0f, 0.999f, 1f)]
    // At 36 km/h the wheel winds on more slowly: the same half second turns it less.
    [InlineData(0.5f, 10f, 0.25f, 0.32f)]
    [InlineData(0.5f, 0f, 0.48f, 0.52f)]
    public void A_held_key_winds_the_wheel_on_at_a_rate(float seconds, float speed, float min, float max)
    {
        var k = new KeySteering();
        Assert.InRange(Hold(k, 1, seconds, speed), min, max);
        Assert.InRange(-Hold(new KeySteering(), -1, seconds, speed), min, max);
    }

    [Fact]
    public void Let_go_it_comes_back_to_the_middle_and_the_other_key_winds_it_back_through()
    {
        var k = new KeySteering();
        Hold(k, 1, 1.2f);
        Assert.Equal(1f, k.Value);
        // Coming back takes a while: a moment after letting go the wheel is still well over.
        Assert.InRange(Hold(k, 0, 0.3f), 0.5f, 0.7f);
        Assert.Equal(0f, Hold(k, 0, 0.5f));

        Hold(k, 1, 1.2f);
        // The other key brings it back quicker than letting go does, and on to the other side.
        float back = Hold(k, -1, 0.3f);
        Assert.True(back < 0.5f, $"at {back}");
        Assert.Equal(-1f, Hold(k, -1, 1.5f));
    }

    [Theory]
    [InlineData(0.65f, 1.54f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.667f)]
    public void The_players_quickness_scales_the_time_to_a_full_lock(float quickness, float seconds)
    {
        var k = new KeySteering { Quickness = quickness };
        int steps = 0;
        while (k.Value < 1f && steps < 1000)
        {
            k.Step(1, 0f, Dt);
            steps++;
        }
        Assert.InRange(steps * Dt, seconds - 0.03f, seconds + 0.03f);
    }

    [Fact]
    public void Bad_input_changes_nothing()
    {
        var k = new KeySteering { Quickness = float.NaN };
        k.Step(1, float.NaN, Dt);
        Assert.InRange(k.Value, 0.019f, 0.021f);
        k.Step(1, 0f, float.NaN);
        k.Step(1, 0f, -1f);
        Assert.InRange(k.Value, 0.019f, 0.021f);
        k.Step(5, 0f, Dt);
        Assert.InRange(k.Value, 0.039f, 0.041f);
    }
}
