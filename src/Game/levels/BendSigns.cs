using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>
/// Chevron boards on the outside of a parking level's hairpins: a tight bend that turns the road right round is
/// where a new driver cuts the corner with the tail of the bus, so it is signed well before it comes, board after
/// board round its outside, the chevrons pointing the way it turns. Drawn only (they stand behind the barrier).
/// </summary>
public static class BendSigns
{
    /// <summary>A bend is signed when it is tighter than this radius, in metres ...</summary>
    public const float SignedRadius = 18f;
    /// <summary>... and turns the road by at least this much, in degrees.</summary>
    public const float SignedTurn = 100f;
    private const float Spacing = 9f;

    private static readonly Rgba Board = Rgba.Hex("#FFC21A");
    private static readonly Rgba Ink = Rgba.Hex("#1B2430");
    private static readonly Rgba Post = Rgba.Hex("#8A949F");

    /// <summary>Where the boards of <paramref name="layout"/> stand and which way their chevrons point (1 right, -1 left).</summary>
    public static List<(Vector3 At, float Yaw, int Turn)> Places(ParkingLevelLayout layout)
    {
        var places = new List<(Vector3, float, int)>();
        var road = layout.Road;
        float outside = layout.RoadWidth * 0.5f + ParkingRoad.Shoulder + ParkingRoad.BarrierOffset + 1.2f;
        int i = layout.Poses[0];
        int end = layout.Poses[4];
        while (i < end)
        {
            if (MathF.Abs(road[i].Curvature) < 1f / SignedRadius) { i++; continue; }
            // One bend: the run of samples tighter than the signed radius, turning the same way.
            int j = i;
            float sign = MathF.Sign(road[i].Curvature);
            while (j + 1 < end && MathF.Sign(road[j + 1].Curvature) == sign && MathF.Abs(road[j + 1].Curvature) >= 1f / SignedRadius) j++;
            float turn = MathF.Abs(Angle(road[j].Yaw - road[i].Yaw));
            if (turn >= SignedTurn)
            {
                for (float s = road[i].S; s <= road[j].S; s += Spacing)
                {
                    var r = ParkingRoad.At(road, s);
                    var dir = r.Direction;
                    // The centre of the bend lies the way the road turns; the boards stand on the other side.
                    var next = ParkingRoad.At(road, s + 2f).Direction;
                    var inward = next - dir;
                    if (inward.LengthSquared() < 1e-8f) continue;
                    inward = Vector2.Normalize(inward);
                    var at = r.Position + new Vector3(-inward.X, 0f, -inward.Y) * outside;
                    int way = dir.X * inward.Y - dir.Y * inward.X < 0f ? 1 : -1;
                    places.Add((at, r.Yaw, way));
                }
            }
            i = j + 1;
        }
        return places;
    }

    /// <summary>The boards of the level, one drawn mesh under <paramref name="root"/> (none when it has no hairpin).</summary>
    public static void Add(SceneObject root, ParkingLevelLayout layout)
    {
        var places = Places(layout);
        if (places.Count == 0) return;
        var b = new MeshBuilder();
        foreach (var (at, yaw, way) in places)
        {
            // Facing the oncoming bus: the board's face looks back along the road.
            b.Push(at, yaw + 180f);
            b.Box(new Vector3(0f, 0.75f, 0f), new Vector3(0.12f, 1.5f, 0.12f), Post);
            b.Box(new Vector3(0f, 1.9f, 0f), new Vector3(1.5f, 0.9f, 0.1f), Board);
            // A chevron: two strokes meeting at the side the road turns to (seen from the bus).
            float tip = -way * 0.35f;
            for (int k = -1; k <= 1; k += 2)
            {
                var a = new Vector3(-tip, 1.9f + k * 0.32f, 0.06f);
                var c = new Vector3(tip, 1.9f, 0.06f);
                var d = c - a;
                var n = Vector3.Normalize(new Vector3(-d.Y, d.X, 0f)) * 0.09f;
                // Both windings, so the stroke shows whichever way the faces are culled.
                b.Quad(a - n, c - n, c + n, a + n, Ink);
                b.Quad(a + n, c + n, c - n, a - n, Ink);
            }
            b.Pop();
        }
        var obj = root.CreateChild("BendSigns");
        obj.IsStatic = true;
        obj.AddComponent(new MeshRenderer { Mesh = b.Build("bend-signs-" + layout.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)), SharedMaterial = Materials.Standard });
    }

    private static float Angle(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
