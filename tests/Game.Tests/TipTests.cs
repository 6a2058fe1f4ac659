using System.Numerics;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Parking;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>One tip at a time, only tips that fit the level and the view, and never over the road ahead or over the
/// reversing camera.</summary>
public class TipTests
{
    [Theory]
    [InlineData("to reverse, stop, let go of the brake", TipPlace.ParkingForward, false)]
    [InlineData("to reverse, stop, let go of the brake", TipPlace.Route, false)]
    [InlineData("to reverse, stop, let go of the brake", TipPlace.ParkingReverse, true)]
    [InlineData("slow down before the bay", TipPlace.Route, false)]
    [InlineData("slow down before the bay", TipPlace.ParkingForward, true)]
    [InlineData("handbrake", TipPlace.Route, true)]
    [InlineData("handbrake", TipPlace.Menu, true)]
    public void A_banner_tip_shows_only_where_it_fits(string about, TipPlace place, bool fits)
    {
        int tip = Array.FindIndex(BannerTips.All, t => t.Contains(about, StringComparison.Ordinal));
        Assert.True(tip >= 0);
        Assert.Equal(fits, BannerTips.Fits(tip, place, chaseView: true));
    }

    /// <summary>Where the tip corner's cards may not reach, on the 16:9 canvas: the reversing camera, and the road ahead
    /// of the bus in the middle of the view behind it.</summary>
    private static readonly (string What, Vector2 Min, Vector2 Max)[] KeepClear =
    {
        ("the reversing camera", AidsHud.RearCenter - AidsHud.RearSize * 0.5f, AidsHud.RearCenter + AidsHud.RearSize * 0.5f),
        ("the road ahead", new Vector2(640f, 180f), new Vector2(1280f, 800f)),
    };

    [Theory]
    [InlineData(1920, 1080, 0)]
    [InlineData(1280, 720, 3)]
    [InlineData(2560, 1080, 3)]
    [InlineData(1024, 768, 2)]
    [InlineData(1080, 1920, 3)]
    public void Level_one_drives_with_one_tip_at_a_time_in_the_corner_clear_of_the_road_and_the_reversing_camera(int w, int h, int text)
    {
        var run = new ParkingRun(1, frameTime: 1f / 30f, store: s => s.SetInt(OptionKeys.TextSize, text));
        run.App.Ui.ScreenSize = new Vector2(w, h);
        run.Harness.Step(); // laid out for the window
        run.StartAutopilot();
        var tips = run.Harness.Script<LevelTips>();
        var cards = new[] { run.Harness.Object("TipBanner"), run.Harness.Object("Loadinggg") };
        var seen = new HashSet<int>();
        bool anyCard = false;
        run.RunUntil(() =>
        {
            int up = cards.Count(c => c.ActiveInHierarchy);
            Assert.True(up <= 1, "two tip cards at once");
            if (up == 1)
            {
                anyCard = true;
                Assert.True(TipBoard.For(run.Scene).CardUp); // the window's banners show none meanwhile
                var card = cards.First(c => c.ActiveInHierarchy);
                var rect = card.GetComponent<UiRect>()!;
                var min = rect.Center - rect.ScaledSize * 0.5f;
                var max = rect.Center + rect.ScaledSize * 0.5f;
                foreach (var (what, cmin, cmax) in KeepClear)
                    Assert.False(min.X < cmax.X && max.X > cmin.X && min.Y < cmax.Y && max.Y > cmin.Y,
                        $"the tip card ({min} – {max}) is over {what} at {w}x{h}, text size {text}");
                var (vmin, vmax) = run.App.Ui.View;
                Assert.True(min.X >= vmin.X - 0.5f && min.Y >= vmin.Y - 0.5f, $"the tip card starts outside the window at {w}x{h}");
                // Clear of the chips at the top and the buttons down the right edge, wherever the window's shape puts them.
                foreach (var name in new[] { "LevelChip", "CoinChip", "PauseButton", "CameraButton" })
                {
                    var other = run.Harness.Component<UiRect>(name);
                    if (!other.Owner.ActiveInHierarchy) continue;
                    var omin = other.Center - other.ScaledSize * 0.5f;
                    var omax = other.Center + other.ScaledSize * 0.5f;
                    Assert.False(min.X < omax.X && max.X > omin.X && min.Y < omax.Y && max.Y > omin.Y,
                        $"the tip card ({min} – {max}) is over {name} at {w}x{h}, text size {text}");
                }
                // In portrait, room for a tip to read as sentences: a line holds a couple of dozen letters at least.
                var label = card.Find("Text")!.GetComponent<Label>()!;
                float letters = card.Find("Text")!.GetComponent<UiRect>()!.Size.X / Flow.TextWidth("e", label.FontSize);
                if (h > w) Assert.True(letters >= 24f, $"the tip card holds {letters:0} letters to a line at {w}x{h}, text size {text}");
            }
            if (tips.Showing >= 0) seen.Add(tips.Showing);
            return run.Harness.Stored("lvl1") == 1;
        }, 200f);
        Assert.True(anyCard);
        // Level 1 parks forwards: its tip about reversing never comes up.
        Assert.DoesNotContain((int)LevelTips.Tip.Reverse, seen);
    }

    [Fact]
    public void The_camera_tip_waits_while_the_view_is_from_above()
    {
        var run = new ParkingRun(1, frameTime: 1f / 30f);
        var gp = run.GamePlay;
        gp.Camera(); // from above
        run.StartAutopilot();
        var tips = run.Harness.Script<LevelTips>();
        Assert.True(run.RunUntil(() => Parkingg.counterCheckPoint >= 1, 120f));
        run.Harness.Seconds(8f);
        Assert.NotEqual((int)LevelTips.Tip.Camera, tips.Showing);
        Assert.False(LevelTips.Shown(run.App.Store, LevelTips.Tip.Camera));
        Assert.False(TipBoard.For(run.Scene).ChaseView);
        while (!gp.cameras[0].ActiveSelf) gp.Camera();
        Assert.True(run.RunUntil(() => tips.Showing == (int)LevelTips.Tip.Camera, 10f));
    }
}
