namespace BusBay.Desktop.Rendering;

/// <summary>Counts of the last frame, for the benchmark and the tests.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int StaticBatches;
    public int Culled;
    public int Uploads;
    /// <summary>Whether the main view was lit per vertex (no point light in reach) rather than per pixel.</summary>
    public bool LitPerVertex;
}
