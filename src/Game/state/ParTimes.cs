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
        new[] { 624, 639, 624, 624, 627, 624 }, // level 1
        new[] { 573, 587, 573, 573, 576, 573 }, // level 2
        new[] { 712, 727, 712, 712, 715, 712 }, // level 3
        new[] { 557, 571, 557, 557, 560, 557 }, // level 4
        new[] { 860, 875, 860, 860, 863, 860 }, // level 5
        new[] { 1001, 1016, 1001, 1001, 1004, 1001 }, // level 6
        new[] { 720, 735, 720, 720, 723, 720 }, // level 7
        new[] { 1174, 1182, 1174, 1174, 1174, 1174 }, // level 8
        new[] { 944, 953, 944, 944, 944, 944 }, // level 9
        new[] { 856, 865, 856, 856, 856, 856 }, // level 10
        new[] { 1226, 1235, 1226, 1226, 1226, 1226 }, // level 11
        new[] { 1269, 1279, 1269, 1269, 1269, 1269 }, // level 12
        new[] { 1017, 1027, 1017, 1017, 1017, 1017 }, // level 13
        new[] { 976, 985, 976, 976, 976, 976 }, // level 14
        new[] { 1001, 1010, 1001, 1001, 1001, 1001 }, // level 15
        new[] { 1162, 1170, 1162, 1162, 1162, 1162 }, // level 16
        new[] { 1139, 1148, 1139, 1139, 1139, 1139 }, // level 17
        new[] { 1190, 1199, 1190, 1190, 1190, 1190 }, // level 18
        new[] { 899, 908, 899, 899, 899, 899 }, // level 19
        new[] { 1320, 1329, 1320, 1320, 1320, 1320 }, // level 20
    };

    /// <summary>Route indexes 0, 1, …, buses 0 … 5.</summary>
    public static readonly int[][] Route =
    {
        new[] { 1154, 1157, 1154, 1154, 1154, 1154 }, // route 1
        new[] { 1520, 1523, 1520, 1520, 1520, 1520 }, // route 2
        new[] { 1029, 1032, 1029, 1029, 1029, 1029 }, // route 3
        new[] { 1111, 1113, 1111, 1111, 1112, 1111 }, // route 4
        new[] { 1441, 1444, 1441, 1441, 1442, 1441 }, // route 5
        new[] { 1425, 1428, 1425, 1425, 1425, 1425 }, // route 6
        new[] { 1592, 1595, 1592, 1592, 1592, 1592 }, // route 7
        new[] { 1256, 1253, 1256, 1256, 1257, 1256 }, // route 8
        new[] { 1420, 1424, 1420, 1420, 1421, 1420 }, // route 9
        new[] { 1464, 1466, 1464, 1464, 1465, 1464 }, // route 10
        new[] { 1065, 1067, 1065, 1065, 1066, 1065 }, // route 11
        new[] { 1294, 1230, 1294, 1294, 1291, 1294 }, // route 12
        new[] { 1552, 1366, 1551, 1552, 1551, 1552 }, // route 13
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
