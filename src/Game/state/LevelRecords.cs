using System.Globalization;
using BusBay.Engine.Storage;

namespace BusBay.Game.State;

/// <summary>What a completed run earned and what is now on record for its level.</summary>
/// <param name="Stars">The stars of this run, 1 to 3.</param>
/// <param name="Tenths">This run's time in tenths of a second.</param>
/// <param name="BestStars">The best stars on record for the level, this run included.</param>
/// <param name="BestTenths">The best time on record for the level, this run included.</param>
/// <param name="NewBest">This run set the level's best time (the first finish does too).</param>
/// <param name="Assisted">The assisted steering helped: the record is the one kept apart for such runs.</param>
public readonly record struct RunRecord(int Stars, int Tenths, int BestStars, int BestTenths, bool NewBest, bool Assisted = false);

/// <summary>
/// Stars and best times. Three stars: finished with no fail contact within the par time; two: at most one contact,
/// or over par; one: finished. Kept per level in saved keys of their own, "Stars_lvl3" and "Time_lvl3" for parking
/// level 3, "Stars_lv2" and "Time_lv2" for route 2 (index 1); a time is kept in tenths of a second, counted from the
/// bus's first move. A key never written reads 0, which means no record, and so does a value that no run can have
/// written (a damaged key). Runs finished with the assisted steering keep theirs apart, in "AssistedStars_lvl3" and
/// "AssistedTime_lvl3", so the plain records stay comparable with every player's own driving. Older saves hold
/// "Best_lvl3" and "Best_lv2": times counted from the level's load, kept as they are and no longer written or shown
/// (they are not the same measure).
/// </summary>
public static class LevelRecords
{
    /// <summary>The longest time kept, in tenths (a little under 28 hours); a stored value above it is damaged.</summary>
    public const int MaxTenths = 999_999;

    public static string StarsKey(bool route, int number, bool assisted = false) => StarsKey(LevelKey(route, number), assisted);

    /// <summary>The best time counted from the bus's first move, "Time_lvl3" or "Time_lv2".</summary>
    public static string TimeKey(bool route, int number, bool assisted = false) => TimeKey(LevelKey(route, number), assisted);

    /// <summary>The best time older saves kept, counted from the level's load; read by nothing, written no more.</summary>
    public static string OldBestKey(bool route, int number) => "Best_" + LevelKey(route, number);

    /// <summary>The stars key of the level whose completion key is <paramref name="level"/> ("lvl3", "lv2", or a
    /// player's level's "u" + hash).</summary>
    public static string StarsKey(string level, bool assisted = false) => (assisted ? AssistedPrefix : "") + "Stars_" + level;

    public static string TimeKey(string level, bool assisted = false) => (assisted ? AssistedPrefix : "") + "Time_" + level;

    /// <summary>What the keys of assisted runs' records start with.</summary>
    public const string AssistedPrefix = "Assisted";

    /// <summary>The level's completion key, "lvl3" or "lv2"; route numbers count from 1.</summary>
    private static string LevelKey(bool route, int number) => route ? Keys.RouteLevel(number) : Keys.ParkingLevel(number);

    public static int Stars(int contacts, double seconds, double parSeconds)
    {
        if (contacts <= 0 && seconds <= parSeconds) return 3;
        if (contacts <= 1) return 2;
        return 1;
    }

    /// <summary>A run's time as kept: tenths of a second, at least one (0 means no record).</summary>
    public static int ToTenths(double seconds) =>
        double.IsFinite(seconds) ? (int)Math.Clamp(Math.Round(seconds * 10.0), 1.0, MaxTenths) : MaxTenths;

    /// <summary>The best stars on record, 0 when there is none (or the key holds what no run writes).</summary>
    public static int BestStars(SavedSettings store, bool route, int number, bool assisted = false) =>
        BestStars(store, LevelKey(route, number), assisted);

    /// <summary>The best stars on record of the level with completion key <paramref name="level"/>, 0 when none.</summary>
    public static int BestStars(SavedSettings store, string level, bool assisted = false)
    {
        int v = store.GetInt(StarsKey(level, assisted));
        return v is >= 1 and <= 3 ? v : 0;
    }

    /// <summary>The best time on record in tenths, 0 when there is none (or the key holds what no run writes).</summary>
    public static int BestTenths(SavedSettings store, bool route, int number, bool assisted = false) =>
        BestTenths(store, LevelKey(route, number), assisted);

    /// <summary>The best time on record in tenths of the level with completion key <paramref name="level"/>, 0 when none.</summary>
    public static int BestTenths(SavedSettings store, string level, bool assisted = false)
    {
        int v = store.GetInt(TimeKey(level, assisted));
        return v is >= 1 and <= MaxTenths ? v : 0;
    }

    /// <summary>Books a completed run: works out its stars and keeps the better stars and the better time.</summary>
    public static RunRecord Book(SavedSettings store, bool route, int number, int contacts, double seconds, double parSeconds,
        bool assisted = false) =>
        Book(store, LevelKey(route, number), contacts, seconds, parSeconds, assisted);

    /// <summary>Books a completed run of the level with completion key <paramref name="level"/>.</summary>
    public static RunRecord Book(SavedSettings store, string level, int contacts, double seconds, double parSeconds,
        bool assisted = false)
    {
        int stars = Stars(contacts, seconds, parSeconds);
        int tenths = ToTenths(seconds);
        int oldStars = BestStars(store, level, assisted);
        int oldTenths = BestTenths(store, level, assisted);
        bool newBest = oldTenths == 0 || tenths < oldTenths;
        int bestStars = Math.Max(stars, oldStars);
        int bestTenths = newBest ? tenths : oldTenths;
        string starsKey = StarsKey(level, assisted), bestKey = TimeKey(level, assisted);
        if (bestStars != store.GetInt(starsKey)) store.SetInt(starsKey, bestStars);
        if (bestTenths != store.GetInt(bestKey)) store.SetInt(bestKey, bestTenths);
        return new RunRecord(stars, tenths, bestStars, bestTenths, newBest, assisted);
    }

    /// <summary>A time in tenths as the panels show it: "0:58.1", "12:04.0".</summary>
    public static string Format(int tenths)
    {
        if (tenths <= 0) return "–";
        int minutes = tenths / 600;
        int rest = tenths % 600;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (rest / 10).ToString("00", CultureInfo.InvariantCulture) + "." +
               (rest % 10).ToString(CultureInfo.InvariantCulture);
    }
}
