using System.Numerics;
using BusBay.Game.Content;

namespace BusBay.Game.Tests;

/// <summary>The parking levels' ground: the far hills drawn in coarser cells that meet the fine ones without a gap,
/// on the heights the scenery is stood on.</summary>
public class ParkingGroundTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(20)]
    public void The_far_hills_are_coarser_and_meet_the_fine_ground_without_a_gap(int level)
    {
        var layout = LevelCatalog.Game.ParkingLayout(level);
        var ground = new ParkingGround(layout, ParkingThemes.Of(layout.Theme));
        var builder = new MeshBuilder();
        ground.Draw(builder);
        // The field's triangles: the ring of land around it out to the horizon has cells of 60 m.
        var all = builder.Build("ground").Positions;
        var p = new List<Vector3>();
        for (int t = 0; t < all.Length; t += 3)
        {
            float sx = MathF.Max(MathF.Max(all[t].X, all[t + 1].X), all[t + 2].X) - MathF.Min(MathF.Min(all[t].X, all[t + 1].X), all[t + 2].X);
            if (sx <= 16.01f) p.AddRange(all.AsSpan(t, 3));
        }

        // Every corner drawn, by where it is.
        var corners = new Dictionary<(long, long), float>();
        static (long, long) Key(float x, float z) => ((long)MathF.Round(x * 100f), (long)MathF.Round(z * 100f));
        foreach (var v in p)
        {
            corners[Key(v.X, v.Z)] = v.Y;
            // A corner is where the height field says the ground is.
            Assert.Equal(ground.Height(v.X, v.Z), v.Y, 3);
        }

        int coarseEdges = 0, joins = 0;
        for (int t = 0; t < p.Count; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                Vector3 a = p[t + e], b = p[t + (e + 1) % 3];
                float dx = MathF.Abs(a.X - b.X), dz = MathF.Abs(a.Z - b.Z);
                // The straight sides of a coarse cell: two steps of the field (16 m) along x or z.
                bool coarse = MathF.Abs(dx - 16f) < 0.01f && dz < 0.01f || MathF.Abs(dz - 16f) < 0.01f && dx < 0.01f;
                if (!coarse) continue;
                coarseEdges++;
                var mid = (a + b) * 0.5f;
                // The ground under its middle is on the side, so nothing stands in the air or sinks there.
                Assert.Equal(mid.Y, ground.Height(mid.X, mid.Z), 3);
                // A fine neighbour's corner in the middle of the side lies on it: no gap between them.
                if (corners.TryGetValue(Key(mid.X, mid.Z), out float y))
                {
                    joins++;
                    Assert.Equal(mid.Y, y, 3);
                }
            }
        }
        Assert.True(coarseEdges > 0, "no coarse cells in the far hills");
        Assert.True(joins > 0, "no coarse cell meets a fine one");
    }
}
