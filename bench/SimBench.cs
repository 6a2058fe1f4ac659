namespace BusBay.Bench;

/// <summary>Engine cost per frame of a large synthetic scene.</summary>
public static class SimBench
{
    public static Dictionary<string, object> Run() => new();
}
