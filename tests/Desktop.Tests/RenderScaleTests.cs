using BusBay.Desktop.Rendering;

namespace BusBay.Desktop.Tests;

/// <summary>The automatic render scale, fed with frame times from a simple model of a frame: a part that does not
/// depend on the scale (the interface, presenting) and a part that grows with the pixels drawn.</summary>
public class RenderScaleTests
{
    private const double Budget = 1000.0 / 60;

    /// <summary>Runs the governor for <paramref name="seconds"/> of frames that cost fixed + perPixel × scale².</summary>
    private static (float Final, int Changes, double[] SecondsAt) Run(RenderScaleGovernor g, double fixedMs, double pixelMs,
        double seconds, bool vsync = false)
    {
        double elapsed = 0;
        var at = new double[11];
        int changes = 0;
        float last = g.Scale;
        while (elapsed < seconds * 1000)
        {
            double cost = fixedMs + pixelMs * g.Scale * g.Scale;
            // With vsync a frame lasts whole refreshes.
            double shown = vsync ? Math.Ceiling(cost / Budget) * Budget : cost;
            g.Update(shown, Budget, vsync);
            elapsed += shown;
            if (g.Scale != last) { changes++; last = g.Scale; }
            at[(int)MathF.Round(g.Scale * 10)] += shown / 1000;
        }
        return (g.Scale, changes, at);
    }

    [Fact]
    public void Frames_that_run_long_lower_the_scale_in_steps_but_never_below_sixty_percent()
    {
        var g = new RenderScaleGovernor();
        var (final, _, _) = Run(g, fixedMs: 12, pixelMs: 40, seconds: 20);
        Assert.Equal(RenderScaleGovernor.Floor, final, 3);
        Assert.Equal(RenderScaleGovernor.Floor, g.Lowest, 3);
        // Within a second of long frames it is already down a step.
        var fresh = new RenderScaleGovernor();
        Run(fresh, 12, 40, seconds: 1);
        Assert.True(fresh.Scale < 1f);
    }

    [Fact]
    public void Frames_well_inside_the_budget_raise_it_back_to_full()
    {
        var g = new RenderScaleGovernor();
        Run(g, 12, 40, seconds: 5);
        Assert.True(g.Scale < 0.8f);
        // The heavy part of the scene went away.
        var (final, _, _) = Run(g, fixedMs: 2, pixelMs: 5, seconds: 3);
        Assert.Equal(1f, final, 3);
        // The lowest stays on record until asked for anew.
        Assert.True(g.Lowest < 0.8f);
        g.ResetLowest();
        Assert.Equal(1f, g.Lowest, 3);
    }

    [Fact]
    public void It_settles_on_the_largest_scale_that_fits_and_tries_a_larger_one_ever_more_rarely()
    {
        var g = new RenderScaleGovernor();
        // 6 + 20·s² ms: 0.7 gives 15.8 ms (fits), 0.8 gives 18.8 ms (late).
        var (_, changes, seconds) = Run(g, fixedMs: 6, pixelMs: 20, seconds: 120);
        Assert.True(seconds[7] > 115, $"{seconds[7]:0.0} s of 120 at 70 %");
        Assert.Equal(0.7f, g.Lowest, 3);
        // Down three steps, then tries after 4, 8, 16, 32, 64 s at most: no flicker between sizes.
        Assert.True(changes <= 3 + 2 * 5, $"{changes} changes of scale in two minutes");
    }

    [Fact]
    public void With_vsync_frames_of_one_refresh_are_on_time_and_frames_of_two_are_late()
    {
        var onTime = new RenderScaleGovernor();
        Run(onTime, fixedMs: 4, pixelMs: 10, seconds: 10, vsync: true);
        Assert.Equal(1f, onTime.Scale, 3);

        var late = new RenderScaleGovernor();
        // 5 + 15·s²: two refreshes at full scale, one at 0.8 and below.
        var (final, _, _) = Run(late, fixedMs: 5, pixelMs: 15, seconds: 3, vsync: true);
        Assert.Equal(0.8f, final, 3);
        // And since on-time frames under vsync never show room, it tries a step up now and then, and comes back.
        var (_, _, seconds) = Run(late, 5, 15, seconds: 60, vsync: true);
        Assert.True(seconds[8] > 55, $"{seconds[8]:0.0} s of 60 at 80 %, {seconds[9]:0.0} s at 90 %");
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-5.0)]
    public void Nonsense_frame_times_are_ignored(double ms)
    {
        var g = new RenderScaleGovernor();
        for (int i = 0; i < 200; i++) g.Update(ms, Budget, vsync: false);
        Assert.Equal(1f, g.Scale, 3);
    }

    [Fact]
    public void Reset_goes_back_to_full_scale()
    {
        var g = new RenderScaleGovernor();
        Run(g, 12, 40, seconds: 5);
        g.Reset();
        Assert.Equal(1f, g.Scale, 3);
        Assert.Equal(1f, g.Lowest, 3);
    }

    [Theory]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1920, 1080, 0.6f, 1152, 648)]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1280, 720, 0f, 320, 180)]         // held to a quarter
    [InlineData(1280, 720, float.NaN, 1280, 720)]
    [InlineData(1, 1, 0.5f, 1, 1)]
    public void The_world_is_drawn_at_the_window_size_times_the_scale(int w, int h, float scale, int sw, int sh) =>
        Assert.Equal((sw, sh), WorldTarget.ScaledSize(w, h, scale));
}
