namespace BusBay.Game.State;

/// <summary>
/// The par times: one and a half times what the autopilot takes for a level with a bus. The autopilot's times are
/// measured by <c>bench --par</c>, which prints this table anew and says where it no longer matches; a test drives a
/// few levels to tell when the table has gone stale. Times are tenths of a second, a row per level, a column per bus.
/// </summary>
public static class ParTimes
{
    public const double Factor = 1.5;

    /// <summary>Parking levels 1 … 20, buses 0 … 5.</summary>
    public static readonly int[][] Parking =
    {
        new[] { 568, 582, 568, 568, 571, 568 }, // level 1
        new[] { 531, 545, 531, 531, 534, 531 }, // level 2
        new[] { 677, 690, 677, 677, 680, 677 }, // level 3
        new[] { 521, 535, 521, 521, 524, 521 }, // level 4
        new[] { 805, 818, 805, 805, 808, 805 }, // level 5
        new[] { 936, 950, 936, 936, 939, 936 }, // level 6
        new[] { 684, 697, 684, 684, 687, 684 }, // level 7
        new[] { 1070, 1078, 1070, 1070, 1070, 1070 }, // level 8
        new[] { 893, 901, 893, 893, 893, 893 }, // level 9
        new[] { 815, 824, 815, 815, 815, 815 }, // level 10
        new[] { 1165, 1173, 1165, 1165, 1165, 1165 }, // level 11
        new[] { 1234, 1242, 1234, 1234, 1234, 1234 }, // level 12
        new[] { 952, 960, 952, 952, 952, 952 }, // level 13
        new[] { 931, 939, 931, 931, 931, 931 }, // level 14
        new[] { 939, 948, 939, 939, 939, 939 }, // level 15
        new[] { 1028, 1036, 1028, 1028, 1028, 1028 }, // level 16
        new[] { 1077, 1085, 1077, 1077, 1077, 1077 }, // level 17
        new[] { 1104, 1112, 1104, 1104, 1104, 1104 }, // level 18
        new[] { 840, 849, 840, 840, 840, 840 }, // level 19
        new[] { 1224, 1231, 1224, 1224, 1224, 1224 }, // level 20
    };

    /// <summary>Route indexes 0, 1, …, buses 0 … 5.</summary>
    public static readonly int[][] Route =
    {
        new[] { 987, 989, 987, 987, 987, 987 }, // route 1
        new[] { 1236, 1238, 1236, 1236, 1236, 1236 }, // route 2
        new[] { 800, 803, 800, 800, 801, 800 }, // route 3
        new[] { 977, 980, 977, 977, 978, 977 }, // route 4
        new[] { 1148, 1151, 1148, 1148, 1149, 1148 }, // route 5
        new[] { 1083, 1085, 1083, 1083, 1083, 1083 }, // route 6
        new[] { 1266, 1268, 1266, 1266, 1266, 1266 }, // route 7
        new[] { 1059, 1060, 1059, 1059, 1059, 1059 }, // route 8
        new[] { 1219, 1222, 1219, 1219, 1220, 1219 }, // route 9
        new[] { 1232, 1234, 1232, 1232, 1232, 1232 }, // route 10
        new[] { 990, 990, 990, 990, 990, 990 }, // route 11
        new[] { 1029, 1030, 1029, 1029, 1029, 1029 }, // route 12
        new[] { 1004, 1007, 1004, 1004, 1005, 1004 }, // route 13
        new[] { 1157, 1160, 1157, 1157, 1158, 1157 }, // route 14
        new[] { 1164, 1164, 1164, 1164, 1164, 1164 }, // route 15
    };

    /// <summary>The autopilot's time in seconds, or 0 when the table has none for this level and bus.</summary>
    public static double AutopilotSeconds(bool route, int number, int bus)
    {
        var table = route ? Route : Parking;
        int row = number - 1;
        if (row < 0 || row >= table.Length || bus < 0 || bus >= table[row].Length) return 0;
        return table[row][bus] / 10.0;
    }

    /// <summary>The par time in seconds; with no time in the table, no time is too slow.</summary>
    public static double ParSeconds(bool route, int number, int bus)
    {
        double auto = AutopilotSeconds(route, number, bus);
        return auto > 0 ? auto * Factor : double.PositiveInfinity;
    }
}
