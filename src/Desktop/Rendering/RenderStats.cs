namespace BusBay.Desktop.Rendering;

/// <summary>Counts of the last frame, for the benchmark and the tests.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int StaticBatches;
    public int Culled;
    public int Uploads;
    /// <summary>Draws lit per pixel, for a point light in their reach.</summary>
    public int PixelLitDraws;
    /// <summary>Whether the view was lit per vertex throughout (no point light in reach of anything drawn).</summary>
    public readonly bool LitPerVertex => PixelLitDraws == 0;
    /// <summary>Draws made with the see-through cone, for coming near it.</summary>
    public int CutDraws;
    /// <summary>Times the draws were handed to the driver in the middle of a view.</summary>
    public int Flushes;
}
