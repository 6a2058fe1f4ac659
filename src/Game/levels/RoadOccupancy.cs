using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Content;

/// <summary>The road laid so far, hashed by ground cells: how badly a new stretch crowds it.</summary>
public sealed class RoadOccupancy
{
    private const float Cell = 8f;
    private readonly Dictionary<long, List<(Vector3 P, float S, float Half)>> _cells = new();

    public void Add(Vector3 p, float s, float half)
    {
        long key = GridKey.Of(p.X, p.Z, Cell);
        if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new();
        list.Add((p, s, half));
    }

    public void AddRoad(IReadOnlyList<RoadSample> road, float half)
    {
        foreach (var r in road) Add(r.Position, r.S, half);
    }

    /// <summary>How badly a point with half-width <paramref name="half"/> crowds what is already there (0 = not at all),
    /// ignoring road within <paramref name="ignoreAlong"/> metres of <paramref name="s"/> along the road.</summary>
    public float Crowding(Vector3 p, float s, float half, float ignoreAlong, float gap)
    {
        float worst = 0f;
        int cx = (int)MathF.Floor(p.X / Cell), cz = (int)MathF.Floor(p.Z / Cell);
        int reach = (int)MathF.Ceiling((half + 8f + gap) / Cell);
        for (int x = cx - reach; x <= cx + reach; x++)
            for (int z = cz - reach; z <= cz + reach; z++)
            {
                if (!_cells.TryGetValue(GridKey.Of(x, z), out var list)) continue;
                foreach (var (q, qs, qh) in list)
                {
                    if (MathF.Abs(qs - s) < ignoreAlong) continue;
                    if (MathF.Abs(q.Y - p.Y) >= ParkingRoad.VerticalClearance) continue;
                    float need = half + qh + gap;
                    float dx = q.X - p.X, dz = q.Z - p.Z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= need * need) continue;
                    float over = need - MathF.Sqrt(d2);
                    if (over > worst) worst = over;
                }
            }
        return worst;
    }

    /// <summary>How much a new stretch of road crowds the road laid before it and itself (0 = clear).</summary>
    public static float CrowdingOf(List<RoadSample> samples, float half, RoadOccupancy occupancy)
    {
        const float gap = 4f;
        float crowd = 0f;
        foreach (var r in samples) crowd += occupancy.Crowding(r.Position, r.S, half, 70f, gap);
        var own = new RoadOccupancy();
        own.AddRoad(samples, half);
        foreach (var r in samples) crowd += own.Crowding(r.Position, r.S, half, 70f, gap);
        return crowd;
    }
}
