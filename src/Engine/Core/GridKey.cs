namespace BusBay.Engine.Core;

/// <summary>The key of a cell of a square grid on the ground (x, z), for the spatial look-ups that hash cells.</summary>
public static class GridKey
{
    public static long Of(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The key of the cell of size <paramref name="cell"/> that holds the point (x, z).</summary>
    public static long Of(float x, float z, float cell) => Of((int)MathF.Floor(x / cell), (int)MathF.Floor(z / cell));
}
