using System.Globalization;
using BusBay.Engine.Storage;

namespace BusBay.Game.State;

/// <summary>What a completed run earned and what is now on record for its level.</summary>
/// <param name="Stars">The stars of this run, 1 to 3.</param>
/// <param name="Tenths">This run's time in tenths of a second.</param>
/// <param name="BestStars">The best stars on record for the level, this run included.</param>
/// <param name="BestTenths">The best time on record for the level, this run included.</param>
/// <param name="NewBest">This run set the level's best time (the first finish does too).</param>
public readonly record struct RunRecord(int Stars, int Tenths, int BestStars, int BestTenths, bool NewBest);

/// <summary>
/// Stars and best times. Three stars: finished with no fail contact within the par time; two: at most one contact,
/// or over par; one: finished. Kept per level in saved keys of their own, "Stars_lvl3" and "Time_lvl3" for parking
/// level 3, "Stars_lv2" and "Time_lv2" for route 2 (index 1); a time is kept in tenths of a second, counted from the
/// bus's first move. A key never written reads 0, which means no record, and so does a value that no run can have
/// written (a damaged key). Older saves hold "Best_lvl3" and "Best_lv2": times counted from the level's load, kept as
/// they are and no longer written or shown (they are not the same measure).
/// </summary>
public static class LevelRecords
{
    /// <summary>The longest time kept, in tenths (a little under 28 hours); a stored value above it is damaged.</summary>
    public const int MaxTenths = 999_999;

    public static string StarsKey(bool route, int number) => "Stars_" + LevelKey(route, number);

    /// <summary>The best time counted from the bus's first move, "Time_lvl3" or "Time_lv2".</summary>
    public static string TimeKey(bool route, int number) => "Time_" + LevelKey(route, number);

    /// <summary>The best time older saves kept, counted from the level's load; read by nothing, written no more.</summary>
    public static string OldBestKey(bool route, int number) => "Best_" + LevelKey(route, number);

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
    public static int BestStars(SavedSettings store, bool route, int number)
    {
        int v = store.GetInt(StarsKey(route, number));
        return v is >= 1 and <= 3 ? v : 0;
    }

    /// <summary>The best time on record in tenths, 0 when there is none (or the key holds what no run writes).</summary>
    public static int BestTenths(SavedSettings store, bool route, int number)
    {
        int v = store.GetInt(TimeKey(route, number));
        return v is >= 1 and <= MaxTenths ? v : 0;
    }

    /// <summary>Books a completed run: works out its stars and keeps the better stars and the better time.</summary>
    public static RunRecord Book(SavedSettings store, bool route, int number, int contacts, double seconds, double parSeconds)
    {
        int stars = Stars(contacts, seconds, parSeconds);
        int tenths = ToTenths(seconds);
        int oldStars = BestStars(store, route, number);
        int oldTenths = BestTenths(store, route, number);
        bool newBest = oldTenths == 0 || tenths < oldTenths;
        int bestStars = Math.Max(stars, oldStars);
        int bestTenths = newBest ? tenths : oldTenths;
        if (bestStars != store.GetInt(StarsKey(route, number))) store.SetInt(StarsKey(route, number), bestStars);
        if (bestTenths != store.GetInt(TimeKey(route, number))) store.SetInt(TimeKey(route, number), bestTenths);
        return new RunRecord(stars, tenths, bestStars, bestTenths, newBest);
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
