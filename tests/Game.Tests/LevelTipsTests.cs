/*
 * Lets the autopilot drive a level and records which tips come up on the way. DriveLevel does the
 * driving and returns the tips in order of appearance, and the tests compare that list and the
 * stored bits with what they expect. Passing saved settings stands for a further run on the same
 * install, null for a new one.
 */
using BusBay.Engine.Storage;
using BusBay.Game.Parking;

namespace BusBay.Game.Tests;

/// <summary>Level 1's tips come up in place, in the order the road brings them, once per install.</summary>
public class LevelTipsTests
{
    private static List<int> DriveLevel(int level, SavedSettings? keep, out ParkingRun run)
    {
        run = new ParkingRun(level, frameTime: 1f / 30f, store: s =>
        {
            if (keep is null) return;
            foreach (var (k, v) in keep.Snapshot()) s.SetInt(k, v);
        });
        run.StartAutopilot();
        var tips = new LevelTips[1];
        tips[0] = run.Harness.Script<LevelTips>();
        var seen = new List<int>();
        // A lambda cannot capture an out parameter, so it uses this local copy.
        var r = run;
        run.RunUntil(() =>
        {
            int now = tips[0].Showing;
            // Showing is negative while no tip is up. A tip stays for many frames, so it is noted
            // only when it differs from the last one noted.
            if (now >= 0 && (seen.Count == 0 || seen[^1] != now))
            {
                seen.Add(now);
                Assert.True(tips[0].banner.ActiveInHierarchy);
                Assert.False(string.IsNullOrEmpty(tips[0].text.Text));
            }
            return r.Harness.Stored("lvl" + level) == 1;
        }, 200f);
        return seen;
    }

    [Fact]
    public void Level_1_shows_its_tips_in_the_order_of_the_road_and_only_once()
    {
        var seen = DriveLevel(1, null, out var run);
        var order = new[] { (int)LevelTips.Tip.Drive, (int)LevelTips.Tip.Brake, (int)LevelTips.Tip.Camera, (int)LevelTips.Tip.Bay };
        Assert.Equal(order, seen.Take(4));
        int bits = run.Harness.Stored(LevelTips.ShownKey);
        // Each tip owns the bit at its enum value, so a tip with value 2 is stored as 4.
        foreach (var tip in order) Assert.NotEqual(0, bits & (1 << tip));
        Assert.StartsWith("Hold W to drive", run.Harness.Script<LevelTips>().TextOf(LevelTips.Tip.Drive));

        // The same install again: no tip comes up.
        var again = DriveLevel(1, run.App.Store, out _);
        Assert.Empty(again);
    }

    [Fact]
    public void Other_levels_show_no_tips()
    {
        var seen = DriveLevel(2, null, out var run);
        Assert.Empty(seen);
        Assert.Equal(0, run.Harness.Stored(LevelTips.ShownKey));
    }
}
