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
        new[] { 627, 642, 627, 627, 630, 627 }, // level 1
        new[] { 581, 595, 581, 581, 584, 581 }, // level 2
        new[] { 722, 736, 722, 722, 725, 722 }, // level 3
        new[] { 557, 572, 557, 557, 560, 557 }, // level 4
        new[] { 850, 865, 850, 850, 853, 850 }, // level 5
        new[] { 977, 992, 977, 977, 980, 977 }, // level 6
        new[] { 741, 755, 741, 741, 744, 741 }, // level 7
        new[] { 1178, 1187, 1178, 1178, 1178, 1178 }, // level 8
        new[] { 955, 964, 955, 955, 955, 955 }, // level 9
        new[] { 879, 889, 879, 879, 879, 879 }, // level 10
        new[] { 1244, 1252, 1244, 1244, 1244, 1244 }, // level 11
        new[] { 1271, 1280, 1271, 1271, 1271, 1271 }, // level 12
        new[] { 1033, 1042, 1033, 1033, 1033, 1033 }, // level 13
        new[] { 988, 997, 988, 988, 988, 988 }, // level 14
        new[] { 990, 999, 990, 990, 990, 990 }, // level 15
        new[] { 1141, 1149, 1141, 1141, 1141, 1141 }, // level 16
        new[] { 1147, 1156, 1147, 1147, 1147, 1147 }, // level 17
        new[] { 1167, 1177, 1167, 1167, 1167, 1167 }, // level 18
        new[] { 899, 909, 899, 899, 899, 899 }, // level 19
        new[] { 1312, 1321, 1312, 1312, 1312, 1312 }, // level 20
    };

    /// <summary>Route indexes 0, 1, …, buses 0 … 5.</summary>
    public static readonly int[][] Route =
    {
        new[] { 1071, 1074, 1071, 1071, 1072, 1071 }, // route 1
        new[] { 1272, 1274, 1272, 1272, 1272, 1272 }, // route 2
        new[] { 875, 877, 875, 875, 875, 875 }, // route 3
        new[] { 1043, 1045, 1043, 1043, 1043, 1043 }, // route 4
        new[] { 1179, 1181, 1179, 1179, 1179, 1179 }, // route 5
        new[] { 1196, 1198, 1196, 1196, 1197, 1196 }, // route 6
        new[] { 1333, 1335, 1333, 1333, 1333, 1333 }, // route 7
        new[] { 1151, 1152, 1151, 1151, 1152, 1151 }, // route 8
        new[] { 1378, 1382, 1378, 1378, 1378, 1378 }, // route 9
        new[] { 1321, 1323, 1321, 1321, 1321, 1321 }, // route 10
        new[] { 1047, 1049, 1047, 1047, 1047, 1047 }, // route 11
        new[] { 1294, 1291, 1293, 1294, 1293, 1294 }, // route 12
        new[] { 1430, 1292, 1423, 1430, 1382, 1430 }, // route 13
        new[] { 1270, 1356, 1270, 1270, 1275, 1270 }, // route 14
        new[] { 1349, 1348, 1349, 1349, 1348, 1349 }, // route 15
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
