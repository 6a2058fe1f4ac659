using System.Numerics;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>
/// The plan's quick picture of a road while a handle is being dragged: the road's surface with its edge lines, the
/// checkpoint gates, the obstacles, the car park's floor and the target bay, in one small mesh made off the frame.
/// The whole level (ground, scenery, props) is drawn again once the drag ends.
/// </summary>
public static class RoadPreview
{
    public static Mesh Build(ParkingLevelLayout layout)
    {
        var b = new MeshBuilder();
        var road = layout.Road;
        int n = road.Length;
        var points = new Vector3[n];
        var banks = new float[n];
        for (int i = 0; i < n; i++)
        {
            points[i] = road[i].Position;
            banks[i] = road[i].Bank;
        }
        float width = layout.RoadWidth;
        b.Ribbon(points, new[] { width + 2f * ParkingRoad.Shoulder }, banks, Palette.AsphaltDark.Scaled(0.8f));
        // The edge lines and the barriers' line beyond them, a little above the surface.
        foreach (float off in new[] { -width * 0.5f, width * 0.5f })
            Line(b, road, off, 0.35f, Palette.RoadLine, 0.06f);
        foreach (float off in new[] { -width * 0.5f - ParkingRoad.Shoulder - ParkingRoad.BarrierOffset, width * 0.5f + ParkingRoad.Shoulder + ParkingRoad.BarrierOffset })
            Line(b, road, off, 0.5f, Palette.Barrier, 0.08f);
        foreach (var gate in layout.Gates) Flat(b, gate, Palette.Accent, 0.1f, 2f);
        foreach (var o in layout.Obstacles) Flat(b, o, Palette.Cone, 0.12f);

        var lot = layout.Lot;
        Flat(b, lot.Box((lot.MinX + lot.MaxX) * 0.5f, lot.Depth * 0.5f, 0f, new Vector3(lot.MaxX - lot.MinX, 0.1f, lot.Depth)), Palette.Concrete, 0.04f);
        foreach (float x in lot.BayXs)
        {
            bool target = MathF.Abs(x - lot.TargetX) < 0.01f;
            var bay = lot.Box(x, lot.BayMouth + lot.BayDepth * 0.5f, 0f, new Vector3(lot.BayWidth - 0.3f, 0.1f, lot.BayDepth - 0.3f));
            Flat(b, bay, target ? Palette.Go : Palette.AsphaltDark, 0.08f);
        }
        return b.Build("editor-road-preview");
    }

    /// <summary>A thin line along the road at <paramref name="offset"/> metres right of its middle.</summary>
    private static void Line(MeshBuilder b, RoadSample[] road, float offset, float thickness, Rgba color, float lift)
    {
        var points = new Vector3[road.Length];
        for (int i = 0; i < road.Length; i++) points[i] = road[i].Position + road[i].Side * offset + new Vector3(0f, lift, 0f);
        b.Ribbon(points, new[] { thickness }, null, color);
    }

    /// <summary>The top of a box as a flat quad, lifted a little (its footprint on the plan).</summary>
    private static void Flat(MeshBuilder b, LevelBox box, Rgba color, float lift, float minDepth = 0f)
    {
        var half = new Vector3(box.Size.X * 0.5f, 0f, MathF.Max(box.Size.Z, minDepth) * 0.5f);
        Vector3 P(float x, float z) => box.Center + Vector3.Transform(new Vector3(x, 0f, z), box.Rotation) + new Vector3(0f, box.Size.Y * 0.5f + lift, 0f);
        b.Quad(P(-half.X, -half.Z), P(-half.X, half.Z), P(half.X, half.Z), P(half.X, -half.Z), color);
    }
}
