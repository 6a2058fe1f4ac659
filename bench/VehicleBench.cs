namespace BusBay.Bench;

/// <summary>Cost of one vehicle physics step among many static colliders.</summary>
public static class VehicleBench
{
    public static Dictionary<string, object> Run() => new();
}
