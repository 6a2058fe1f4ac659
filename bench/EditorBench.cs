using System.Diagnostics;
using System.Numerics;
using BusBay.Game.Content;
using BusBay.Game.Editor;

namespace BusBay.Bench;

/// <summary>
/// The level editor's costs: how long laying the road takes after a handle is dragged (the road search alone, and
/// with the meshes the plan draws), for every parking level of the game, and which level the render rows open the
/// editor on (the game's largest).
/// </summary>
public static class EditorBench
{
    /// <summary>The game's parking level that covers the most ground (its plan's box): the one the editor's render
    /// rows load.</summary>
    public static int LargestLevel
    {
        get
        {
            int best = 1;
            float most = 0f;
            var game = LevelCatalog.Game;
            for (int n = 1; n <= game.ParkingCount; n++)
            {
                var l = game.ParkingLayout(n);
                float area = (l.BoundsMax.X - l.BoundsMin.X) * (l.BoundsMax.Z - l.BoundsMin.Z);
                if (area > most) { most = area; best = n; }
            }
            return best;
        }
    }

    /// <summary>Per level: the median over a few drags of checkpoint 3 by a metre of the road search, and of the
    /// search with the plan's meshes, in ms; then the largest level's figures and the slowest level's.</summary>
    public static Dictionary<string, object> RoadTimes(int drags = 7)
    {
        var result = new Dictionary<string, object>();
        var levels = new Dictionary<string, object>();
        double slowest = 0;
        int slowestLevel = 0;
        int largest = LargestLevel;
        double largestLay = 0, largestWhole = 0;
        // The code paths are made ready first, so the first level's figures are not the compiler's.
        RoadWorker.Lay(ParkingLevels.Rows[0], 0, withArt: true);
        foreach (var row in ParkingLevels.Rows)
        {
            var lay = new double[drags];
            var whole = new double[drags];
            for (int i = 0; i < drags; i++)
            {
                var moved = ParkingEdits.Move(row, ParkingHandle.Check3,
                    new Vector2(row.Check3.Position.X + 1f + i, row.Check3.Position.Z), snap: false, laid: null);
                var clock = Stopwatch.StartNew();
                var r = RoadWorker.Lay(moved, i, withArt: true);
                whole[i] = clock.Elapsed.TotalMilliseconds;
                lay[i] = r.LayMilliseconds;
            }
            Array.Sort(lay);
            Array.Sort(whole);
            double layMs = lay[drags / 2], wholeMs = whole[drags / 2];
            levels[row.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new Dictionary<string, object>
            {
                ["lay_ms_median"] = Math.Round(layMs, 1),
                ["with_meshes_ms_median"] = Math.Round(wholeMs, 1),
            };
            if (layMs > slowest) { slowest = layMs; slowestLevel = row.Number; }
            if (row.Number == largest) { largestLay = layMs; largestWhole = wholeMs; }
        }
        result["largest_level"] = largest;
        result["largest_level_lay_ms_median"] = Math.Round(largestLay, 1);
        result["largest_level_with_meshes_ms_median"] = Math.Round(largestWhole, 1);
        result["slowest_level"] = slowestLevel;
        result["slowest_level_lay_ms_median"] = Math.Round(slowest, 1);
        result["levels"] = levels;
        return result;
    }
}
