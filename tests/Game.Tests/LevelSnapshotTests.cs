/*
 * Reduces level data to 64-bit hashes and compares them with recorded hex strings, so a change of
 * one bit in a hashed value fails a test. The four tests take the same path: get a level from the
 * catalogue or build its scene, pass it to the matching Print overload, and give the results to
 * AssertRecorded with their table. Print64 carries the running hash through a Print call, so the
 * order of its Add calls is part of the result. Reordering, adding or dropping one changes the
 * recorded prints even when no level has changed.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;

namespace BusBay.Game.Tests;

/// <summary>
/// A fingerprint of every level as the game builds it today: the parking layouts (road, zones, gates, coins, car
/// park, the autopilot's course) and everything under a level's root once its scene is built (art, props, zones),
/// and the route courses with their built level roots. Reshaping the level code must leave these alone; a level
/// tuned on purpose gets its new fingerprint written here (the failure message prints them all).
/// </summary>
public class LevelSnapshotTests
{
    /// <summary>
    /// Position is the key: entry i belongs to level i + 1, so the order must stay the level order.
    /// </summary>
    private static readonly string[] ParkingLayoutPrints =
    {
        "2e60fc1e47bb401f",
        "f8309d5a41666c75",
        "98202545f09c3445",
        "4a87b4ec261da0f1",
        "7d414211b5d0659a",
        "f72888504e78d714",
        "4bd9437a112129e7",
        "261c30f9dda2162e",
        "7d01bca42c61da64",
        "81c846a42e8710b5",
        "18dcc541f70d3ee7",
        "788a5f75645f5df0",
        "7e18395edbf5745a",
        "e4f8afe6184042bd",
        "9f01856766523cd3",
        "037a2dd08f797dbd",
        "7055d21f7ea5324c",
        "6b602a8d721ae86f",
        "c62ca11f4e8925b2",
        "bf7e237e1e02fe22",
    };

    /// <summary>
    /// Runs parallel to ParkingLayoutPrints. When a level differs here but not there, its hashed
    /// layout data is unchanged and the difference lies in what was built under its root.
    /// </summary>
    private static readonly string[] ParkingScenePrints =
    {
        "b2e0cd45543781b6",
        "5e4a2b908b990218",
        "e46c385cc590ffec",
        "448591eddcde56f0",
        "ec33455226da6423",
        "dddf219813a342e1",
        "240747c3dfebecb3",
        "5cdc204e675c0fce",
        "9fa583032e2656a1",
        "180f6d21a1f891d0",
        "74d954823e84debd",
        "e2ea4bd795931056",
        "596070d2d180eb37",
        "31555c2b92a878ef",
        "a064c27a1e4f79e8",
        "cb8717e1e9b07da5",
        "0ce2ad3a6de2cd9f",
        "a44dbd2f5654aabb",
        "7579bdfa249bd8fe",
        "e3025fda54144ecb",
    };

    /// <summary>
    /// Entry i belongs to Routes[i]. Inserting a route in the middle of the catalogue shifts the
    /// later routes against this table, so they are reported as changed too.
    /// </summary>
    private static readonly string[] RouteCoursePrints =
    {
        "30e6f42745ae4300",
        "4a45a90104744897",
        "dee8f3bf29998bee",
        "5b9317feced0c60e",
        "0b373375ad42dfea",
        "4ca07be469ae01da",
        "04c60dbd52644bf0",
        "d0429af485e42a69",
        "85c6090a215a3c3f",
        "fb86b10fc40ae538",
        "c9a68da758823798",
        "9c9b48da70d47c4b",
        "ba1d61373aa24023",
        "2d40244fbd79256a",
        "0a76ebffb20dbb33",
    };

    /// <summary>
    /// Indexed like RouteCoursePrints, from the built scene of the same route.
    /// </summary>
    private static readonly string[] RouteScenePrints =
    {
        "0817b2542fac1f1c",
        "be39c8349c5a1d20",
        "37e37837cc485a27",
        "c846e3b7643cc259",
        "ad7c2ccd0b3521c2",
        "79115e25630ed569",
        "0e9caf244483b6a2",
        "8ee80beccb909967",
        "e95b5a06cea77b3e",
        "16667881c9bcfdf5",
        "41417f0632ccd03d",
        "58d6d9f05efbb977",
        "4f6adafe300d1f32",
        "4d9d7c4f4300c5db",
        "0745dc8f931f7b2e",
    };

    [Fact]
    public void Parking_layouts_are_the_ones_recorded()
    {
        // Levels count from 1 and the array from 0, so level 1 lands in slot 0 and level 20 in
        // slot 19.
        var actual = new string[20];
        for (int level = 1; level <= 20; level++) actual[level - 1] = Print(LevelCatalog.Game.ParkingLayout(level));
        AssertRecorded(ParkingLayoutPrints, actual, "ParkingLayoutPrints");
    }

    [Fact]
    public void Parking_level_scenes_are_the_ones_recorded()
    {
        var actual = new string[20];
        // Builds a whole run per level, since the scene under LevelRoot exists only once the level
        // is constructed.
        for (int level = 1; level <= 20; level++) actual[level - 1] = Print(new ParkingRun(level).LevelRoot);
        AssertRecorded(ParkingScenePrints, actual, "ParkingScenePrints");
    }

    [Fact]
    public void Route_courses_are_the_ones_recorded()
    {
        // The size comes from the catalogue, so an added or removed route makes this array differ
        // in length from the table, which AssertRecorded treats as a failure.
        var actual = new string[LevelCatalog.Game.RouteCount];
        for (int i = 0; i < actual.Length; i++) actual[i] = Print(LevelCatalog.Game.Routes[i], LevelCatalog.Game.Routes[i].Layout());
        AssertRecorded(RouteCoursePrints, actual, "RouteCoursePrints");
    }

    [Fact]
    public void Route_level_scenes_are_the_ones_recorded()
    {
        var actual = new string[LevelCatalog.Game.RouteCount];
        for (int i = 0; i < actual.Length; i++) actual[i] = Print(new RouteFixture(i).LevelRoot);
        AssertRecorded(RouteScenePrints, actual, "RouteScenePrints");
    }

    /// <summary>
    /// Compares the shared length entry by entry, then requires equal lengths. The positions it
    /// reports count from 0, so "differs at 3" in a parking table means level 4. When the lengths
    /// alone differ, the list of positions is empty and the printed table shows what is new or
    /// gone.
    /// </summary>
    private static void AssertRecorded(string[] recorded, string[] actual, string table)
    {
        // Every level has its print: a new level gets its own (from this message) when it is added.
        int n = Math.Min(recorded.Length, actual.Length);
        var wrong = new List<int>();
        for (int i = 0; i < n; i++) if (recorded[i] != actual[i]) wrong.Add(i);
        if (wrong.Count == 0 && recorded.Length == actual.Length) return;
        var sb = new StringBuilder();
        sb.Append(table).Append(" differs at ").Append(string.Join(", ", wrong)).Append(" (of ").Append(recorded.Length).AppendLine("); now:");
        // Indented, quoted and followed by a comma, so the lines can be pasted straight into the
        // table. All prints are listed, not just the wrong ones.
        foreach (var a in actual) sb.Append("        \"").Append(a).AppendLine("\",");
        Assert.Fail(sb.ToString());
    }

    // ---------------------------------------------------------------- fingerprints

    /// <summary>FNV-1a over the exact bits of every value fed in.</summary>
    private sealed class Print64
    {
        /// <summary>
        /// Starts at the standard 64-bit FNV offset basis; the multiplier in Add is the matching
        /// FNV prime. Changing either invalidates all four tables.
        /// </summary>
        private ulong _h = 14695981039346656037UL;

        public void Add(ulong v)
        {
            // Feeds the value as eight bytes, lowest first, taken by shifting so the result does
            // not depend on the machine's byte order. The xor comes before the multiply, which is
            // what makes this the 1a variant, and the product wraps at 64 bits.
            for (int i = 0; i < 8; i++)
            {
                _h ^= (v >> (i * 8)) & 0xFF;
                _h *= 1099511628211UL;
            }
        }

        /// <summary>
        /// The cast through uint keeps the upper half zero: -1 goes in as 0x00000000FFFFFFFF, not
        /// as 64 set bits.
        /// </summary>
        public void Add(int v) => Add((ulong)(uint)v);
        public void Add(bool v) => Add(v ? 1 : 0);
        /// <summary>
        /// Hashes the bit pattern with no tolerance: a last-digit rounding difference changes the
        /// print, and 0 and -0 count as different although they compare equal.
        /// </summary>
        public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
        public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
        /// <summary>
        /// The length goes first to mark where a string ends: "ab" then "c" would otherwise feed
        /// the same characters as "a" then "bc". Characters go through the int overload.
        /// </summary>
        public void Add(string s) { Add(s.Length); foreach (char c in s) Add(c); }
        public void Add(LevelBox b) { Add(b.Center); Add(b.Rotation); Add(b.Size); }

        /// <summary>
        /// Pads to 16 lowercase digits, so a hash with a leading zero, such as "037a2dd08f797dbd",
        /// still matches its recorded text.
        /// </summary>
        public override string ToString() => _h.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static string Print(ParkingLevelLayout l)
    {
        var h = new Print64();
        h.Add(l.Level);
        // Enums are hashed by number, so renaming a member leaves the print alone while reordering
        // members can change it.
        h.Add((int)l.Theme);
        h.Add(l.RoadWidth);
        h.Add(l.Road.Length);
        foreach (var r in l.Road) { h.Add(r.Position); h.Add(r.Yaw); h.Add(r.S); h.Add(r.Curvature); h.Add(r.Bank); h.Add(r.Grade); }
        foreach (int p in l.Poses) h.Add(p);
        var lot = l.Lot;
        h.Add(lot.Origin); h.Add(lot.Yaw); h.Add(lot.Reverse); h.Add(lot.Side); h.Add(lot.BayWidth); h.Add(lot.BayDepth);
        h.Add(lot.BayMouth); h.Add(lot.TargetX); h.Add(lot.MinX); h.Add(lot.MaxX); h.Add(lot.Depth); h.Add(lot.EntryWidth);
        foreach (float x in lot.BayXs) h.Add(x);
        foreach (var (at, yaw, kind) in lot.ParkedCars) { h.Add(at); h.Add(yaw); h.Add(kind); }
        foreach (var (min, max) in lot.Islands) { h.Add(min); h.Add(max); }
        // The count before each list keeps the boundaries: moving the last slab to the front of
        // the edge zones would give the same run of boxes, but the two counts change.
        foreach (var list in new[] { l.Slabs, l.EdgeZones, l.LotZones, l.Obstacles })
        {
            h.Add(list.Count);
            foreach (var b in list) h.Add(b);
        }
        foreach (var o in l.RoadObstacles) { h.Add(o.Zone); h.Add(o.Kind); h.Add(o.Side); h.Add(o.Depth); h.Add(o.S); h.Add(o.Length); }
        foreach (var g in l.Gates) h.Add(g);
        foreach (var c in l.Coins) h.Add(c);
        h.Add(l.ParkingSpot);
        h.Add(l.BayArea);
        foreach (var c in l.Course) { h.Add(c.Position); h.Add(c.Reverse); h.Add(c.Speed); }
        foreach (int c in l.CourseAtPose) h.Add(c);
        h.Add(l.MinY); h.Add(l.BoundsMin); h.Add(l.BoundsMax);
        return h.ToString();
    }

    /// <summary>
    /// Takes the plan as well as the course, so a changed title, look, number of chances or top
    /// speed is caught even when the road is the same.
    /// </summary>
    private static string Print(RouteLevelPlan plan, RouteCourse c)
    {
        var h = new Print64();
        h.Add(plan.Title); h.Add(plan.Subtitle); h.Add((int)plan.Theme); h.Add(plan.RoadWidth); h.Add((int)plan.Look);
        h.Add(plan.Chances); h.Add(plan.TopSpeed);
        h.Add(c.Points.Count);
        foreach (var p in c.Points) h.Add(p);
        foreach (float y in c.Yaws) h.Add(y);
        foreach (var r in c.Coins) { h.Add(r.S); h.Add(r.Count); h.Add(r.Spacing); }
        foreach (float s in c.Checkpoints) h.Add(s);
        foreach (float s in c.Stops) h.Add(s);
        foreach (var z in c.Hazards) { h.Add((int)z.Kind); h.Add(z.S); h.Add(z.Length); h.Add((int)z.Side); }
        foreach (var r in c.SideRoads) { h.Add(r.S); h.Add((int)r.Side); h.Add(r.Length); h.Add(r.Closed); h.Add(r.Angle); }
        h.Add(c.StartS); h.Add(c.FinishS);
        foreach (float o in c.DriveOffsets) h.Add(o);
        return h.ToString();
    }

    /// <summary>Everything under a level's root: names, tags, places, colliders and the drawn meshes.</summary>
    private static string Print(SceneObject root)
    {
        var drawn = new List<MeshRenderer>();
        root.GetComponentsInChildren(drawn);
        // Stops a root with hardly anything under it from being hashed and then recorded as if it
        // were a level. The list serves this check alone; the hash comes from the walk below.
        Assert.True(drawn.Count >= 4, $"{root.Name} is not built ({drawn.Count} meshes)");
        var h = new Print64();
        // Goes depth first: an object's own values, its components, then its children in their
        // stored order. Reordering siblings or components therefore changes the print, even if the
        // picture stays the same. Transforms are local, so moving a parent alters its own values
        // and not those of its children.
        void Walk(SceneObject o)
        {
            h.Add(o.Name); h.Add(o.Tag); h.Add(o.ActiveSelf); h.Add(o.IsStatic);
            h.Add(o.Transform.LocalPosition); h.Add(o.Transform.LocalRotation); h.Add(o.Transform.LocalScale);
            foreach (var c in o.Components)
            {
                // The class name goes in for all components, including those without a case below,
                // so renaming a component class changes the scene prints.
                h.Add(c.GetType().Name);
                switch (c)
                {
                    case BoxCollider b: h.Add(b.Center); h.Add(b.Size); h.Add(b.IsTrigger); break;
                    // A renderer without a mesh fails this pattern and adds just its type name.
                    // With a mesh, the geometry and vertex colours go in by value and the material
                    // by name.
                    case MeshRenderer m when m.Mesh is { } mesh:
                        h.Add(mesh.Name);
                        h.Add(mesh.VertexCount);
                        foreach (var p in mesh.Positions) h.Add(p);
                        foreach (var col in mesh.Colors) { h.Add(col.R); h.Add(col.G); h.Add(col.B); h.Add(col.A); }
                        foreach (int i in mesh.Indices) h.Add(i);
                        h.Add(m.SharedMaterial.Name);
                        break;
                }
            }
            foreach (var child in o.Children) Walk(child);
        }
        Walk(root);
        return h.ToString();
    }
}
