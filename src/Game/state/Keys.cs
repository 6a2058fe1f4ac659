namespace BusBay.Game.State;

/// <summary>The names of the saved settings.</summary>
public static class Keys
{
    public const string TotalScore = "TotalScore";
    public const string Music = "Music";
    public const string Control = "Control";
    public const string ControlSide = "ControlSide";
    public const string Number = "Number";

    /// <summary>The parking level played last (1 … 20), written as a level starts; 0 = none yet. The parking list's
    /// Enter plays from it.</summary>
    public const string LastParking = "LastParking";

    /// <summary>The route played last, as its index + 1 (1 = the first route), written as a route starts; 0 = none
    /// yet. The route list's Enter plays from it.</summary>
    public const string LastRoute = "LastRoute";

    /// <summary>"lvl1" … "lvl20": parking level N has been completed.</summary>
    public static string ParkingLevel(int level) => "lvl" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"lv1", "lv2", …: route level N (counted from 1) has been completed.</summary>
    public static string RouteLevel(int number) => "lv" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Bus1", "Bus2", …: the bus with that garage index is owned.</summary>
    public static string Bus(int index) => "Bus" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
