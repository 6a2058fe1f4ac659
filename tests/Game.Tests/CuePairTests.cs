using System.Numerics;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Game.Aids;
using BusBay.Game.Content;
using BusBay.Game.Props;
using Xunit;

namespace BusBay.Game.Tests;

/// <summary>
/// Nothing on the driving screen is told only to the eyes or only to the ears: the horn has a sign while it sounds,
/// a crash's flashing outline comes with a knock (and flashes under three times a second), and the bay says when
/// the bus is in it and when it is in position with a chip and a sound together. (The sensors' beeps and their sign,
/// the cruise control's and the assist's cues and chips are tested with those aids.)
/// </summary>
public class CuePairTests
{
    [Fact]
    public void The_horn_shows_its_sign_while_it_sounds()
    {
        var run = new ParkingRun(1);
        run.Harness.Seconds(0.3f);
        var sounds = run.Harness.Script<BusSounds>();
        Assert.False(sounds.hornSign!.ActiveSelf);
        run.App.Input.SetAction(GameAction.Horn, true);
        run.Harness.Step(2);
        Assert.True(sounds.horn.IsPlaying);
        Assert.True(sounds.hornSign.ActiveInHierarchy);
        run.App.Input.SetAction(GameAction.Horn, false);
        run.Harness.Step(2);
        Assert.False(sounds.horn.IsPlaying);
        Assert.False(sounds.hornSign.ActiveSelf);
    }

    /// <summary>Counts the outline's flashes (its brightest moments) over a few seconds of the crash panel.</summary>
    [Fact]
    public void A_crash_knocks_as_its_outline_starts_flashing_and_the_outline_flashes_under_three_times_a_second()
    {
        var run = new ParkingRun(1, store: s => s.SetInt("TotalScore", 60));
        var marker = run.Harness.Script<CrashMarker>();
        run.Harness.Seconds(0.5f);
        int knocks = marker.knock!.PlayCount;
        run.CrashIntoFence();
        run.Harness.Step();
        Assert.True(marker.Showing);
        Assert.Equal(knocks + 1, marker.knock.PlayCount);
        Assert.Same(CueAudio.Crash, marker.knock.Clip);

        var look = marker.outline.GetComponent<MeshRenderer>()!;
        const float seconds = 4f;
        int frames = (int)(seconds / run.Harness.FrameTime);
        var g = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            run.Harness.Step();
            g[i] = look.DrawnMaterial.Color.G;
        }
        int peaks = 0;
        for (int i = 1; i + 1 < frames; i++) if (g[i] > g[i - 1] && g[i] >= g[i + 1] && g[i] > 0.8f) peaks++;
        Assert.InRange(peaks / seconds, 1f, 3f);
    }

    /// <summary>Puts the bus (as a test) straight in the target bay with its leading end <paramref name="short"/> metres
    /// short of the bay's stop.</summary>
    private static void InBay(ParkingRun run, float @short)
    {
        var lot = run.Layout.Lot;
        var v = run.Vehicle;
        float stop = lot.BayMouth + lot.BayDepth - BayGuide.StopBeforeEnd - @short;
        float axle = lot.Reverse ? stop - v.RearOverhang : stop - (v.Length - v.RearOverhang);
        run.Bus.Transform.Rotation = BusBay.Engine.Core.MathX.Euler(0f, lot.Yaw + (lot.Reverse ? 180f : 0f), 0f);
        run.Bus.Transform.Position = lot.World(lot.TargetX, axle);
        run.StepPhysics();
    }

    [Theory]
    [InlineData(2)]  // forwards in
    [InlineData(12)] // reversing in
    public void The_bay_says_the_bus_is_in_it_and_then_in_position_with_a_chip_and_a_sound(int level)
    {
        var run = new ParkingRun(level);
        run.Harness.Seconds(0.5f);
        var guide = run.Harness.Script<BayGuide>();
        Assert.False(guide.chip.ActiveSelf);
        InBay(run, 3f);
        run.Harness.Step();
        Assert.True(guide.InBay);
        Assert.True(guide.chip.ActiveInHierarchy);
        Assert.Equal(3f, guide.ToGo, 0.15f);
        Assert.StartsWith("IN THE BAY", guide.text.Text);
        Assert.Contains(" m TO GO", guide.text.Text);
        Assert.InRange(guide.bar.FillAmount, 0.5f, 0.95f);
        Assert.Same(CueAudio.InBay, guide.cues.Clip);
        int plays = guide.cues.PlayCount;

        // Creeping on rings nothing more; the bar fills.
        float fill = guide.bar.FillAmount;
        InBay(run, 1f);
        run.Harness.Step();
        Assert.Equal(plays, guide.cues.PlayCount);
        Assert.True(guide.bar.FillAmount > fill);

        run.ParkInBay();
        run.Harness.Step();
        Assert.True(guide.InPosition);
        Assert.Same(CueAudio.InPosition, guide.cues.Clip);
        Assert.Equal(plays + 1, guide.cues.PlayCount);
        Assert.True(run.RunUntil(() => run.GamePlay.completePanel.ActiveSelf, 8f));
        Assert.Equal(plays + 1, guide.cues.PlayCount);
    }

    [Fact]
    public void Away_from_the_bay_the_guide_says_nothing()
    {
        var run = new ParkingRun(2);
        var guide = run.Harness.Script<BayGuide>();
        run.App.Input.SetAction(GameAction.Accelerate, true);
        run.Harness.Seconds(4f);
        run.App.Input.SetAction(GameAction.Accelerate, false);
        Assert.False(guide.InBay);
        Assert.False(guide.chip.ActiveSelf);
        Assert.Equal(0, guide.cues.PlayCount);
    }
}
