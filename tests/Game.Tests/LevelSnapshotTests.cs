/*
 * Reduces each level to a 64-bit hash and compares it with a recorded table. Four tests fill an
 * array with one print per level, through the Print overload that fits the data, and hand it to
 * AssertRecorded. Each Print overload feeds a new Print64 with values in a fixed order, so that
 * order is part of the result: adding, dropping or moving an Add call changes the prints even when
 * no level has changed.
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
    /// Entry i belongs to parking level i + 1, so the order of the lines matters.
    /// </summary>
    private static readonly string[] ParkingLayoutPrints =
    {
        "87389c342600a91e",
        "0e8b7b322bfdbdad",
        "657c2508f83f101f",
        "89c0ee01cc305c9e",
        "2f3b99ab4e2281b2",
        "fdde91e06a00f39a",
        "6fda9f047f68c1aa",
        "352ae3bae65875aa",
        "c0c4d0bb2323caf5",
        "b405eb01e3efb244",
        "46bc2be8f4d1de6a",
        "9d92968399266d97",
        "28eb2fdebccb46c3",
        "b446713d14359a92",
        "4580d6a1513fa169",
        "8bd8d7344036fa10",
        "e392defb47dc7bc8",
        "30e7589e2a2a3a97",
        "ec3f7b667cb33c56",
        "1400dfca146f2901",
    };

    private static readonly string[] ParkingScenePrints =
    {
        "6bd2e46a74baf146",
        "64447b4297b8a528",
        "578adc702323af4c",
        "09de13b2cf77f1b7",
        "f799bc1321b1714f",
        "9d6a7c1670b13da7",
        "952acb88b7f11066",
        "cf50c8e15e7ca54c",
        "374e611f8a969ae2",
        "0bd142ca54942cdc",
        "15637b19eeaa97b6",
        "21e9e3c1740eb247",
        "4ccef7632881bf2e",
        "dd6bd5a77000428e",
        "c9b33ed1d3e33fb4",
        "72e5a06859aa6a75",
        "56d6acc00b5658ae",
        "a5fed0dc02c6b378",
        "e6a1ad85ac43f5b5",
        "a6bd9056d381c31b",
    };

    /// <summary>
    /// Entry i belongs to the route with index i, with no shift as in the parking tables.
    /// </summary>
    private static readonly string[] RouteCoursePrints =
    {
        "b1408cabde208bfa",
        "41bba6d07b244b15",
        "104e093626400c63",
        "1cafce2b4ea1ee9d",
        "81c7f7ee849c703e",
        "89d566524c103660",
        "763a04df424ec75a",
        "86fa1a30fbca3e0e",
        "fa4fe7474e366a84",
        "fc00f1c5057f331c",
        "e50a0ef97782a929",
        "adc8314560516844",
        "5a7a35e87de52030",
        "2d40244fbd79256a",
        "0a76ebffb20dbb33",
    };

    private static readonly string[] RouteScenePrints =
    {
        "a479c15f36282335",
        "10c5b366e911f558",
        "5be8044352fc3a8e",
        "a6d5c7f6af839d52",
        "aa3f93d6471a240b",
        "9e1ca89607bf53a5",
        "2a1db8857a385aef",
        "25168cf725a26bc2",
        "2893403bedc458ca",
        "59f6cc7ca3e6faa6",
        "8af275ce1bfdd057",
        "a8a0552489adbfca",
        "33d18cc17361ff56",
        "4d9d7c4f4300c5db",
        "46be27914b5cb985",
    };

    [Fact]
    public void Parking_layouts_are_the_ones_recorded()
    {
        var actual = new string[20];
        for (int level = 1; level <= 20; level++) actual[level - 1] = Print(LevelCatalog.Game.ParkingLayout(level));
        AssertRecorded(ParkingLayoutPrints, actual, "ParkingLayoutPrints");
    }

    [Fact]
    public void Parking_level_scenes_are_the_ones_recorded()
    {
        var actual = new string[20];
        // The run builds the level's scene, and the print then covers the finished objects rather
        // than the layout they came from.
        for (int level = 1; level <= 20; level++) actual[level - 1] = Print(new ParkingRun(level).LevelRoot);
        AssertRecorded(ParkingScenePrints, actual, "ParkingScenePrints");
    }

    [Fact]
    public void Route_courses_are_the_ones_recorded()
    {
        // The size comes from the catalogue, so a route added there makes this test fail until the
        // table has a line for it.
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
    /// Compares the tables entry by entry and fails with a message that holds the whole new table.
    /// A difference in length fails too, even when the shared entries agree: 15 recorded against 16
    /// actual gives no wrong index, but the message still lists all 16.
    /// </summary>
    private static void AssertRecorded(string[] recorded, string[] actual, string table)
    {
        // Every level has its print: a new level gets its own (from this message) when it is added.
        int n = Math.Min(recorded.Length, actual.Length);
        // Collects each wrong index instead of stopping at the first, which shows whether a change
        // touched one level or all of them.
        var wrong = new List<int>();
        for (int i = 0; i < n; i++) if (recorded[i] != actual[i]) wrong.Add(i);
        if (wrong.Count == 0 && recorded.Length == actual.Length) return;
        var sb = new StringBuilder();
        sb.Append(table).Append(" differs at ").Append(string.Join(", ", wrong)).Append(" (of ").Append(recorded.Length).AppendLine("); now:");
        // Each print is written indented, quoted and with a comma, ready to paste into the table
        // as source.
        foreach (var a in actual) sb.Append("        \"").Append(a).AppendLine("\",");
        Assert.Fail(sb.ToString());
    }

    // ---------------------------------------------------------------- fingerprints

    /// <summary>FNV-1a over the exact bits of every value fed in.</summary>
    private sealed class Print64
    {
        /// <summary>
        /// Starts at the standard 64-bit FNV offset basis and carries the state from one Add to the
        /// next, so each print needs an instance of its own.
        /// </summary>
        private ulong _h = 14695981039346656037UL;

        /// <summary>
        /// Takes the eight bytes from the lowest up, by shifting, so the result does not depend on
        /// the machine's byte order. Each byte is XORed in before the multiplication, which relies
        /// on overflow dropping everything above 64 bits. Leading zero bytes count as well: Add(1)
        /// still runs eight rounds.
        /// </summary>
        public void Add(ulong v)
        {
            for (int i = 0; i < 8; i++)
            {
                _h ^= (v >> (i * 8)) & 0xFF;
                _h *= 1099511628211UL;
            }
        }

        /// <summary>
        /// Going through uint keeps a negative number from being sign-extended: -1 is fed in as
        /// 0xFFFFFFFF, with the upper four bytes zero.
        /// </summary>
        public void Add(int v) => Add((ulong)(uint)v);
        public void Add(bool v) => Add(v ? 1 : 0);
        /// <summary>
        /// Uses the raw bits with no tolerance, so a change in the last bit of a float changes the
        /// print, and 0 and -0 differ.
        /// </summary>
        public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
        public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
        /// <summary>
        /// The length goes first so that neighbouring strings keep their borders: "ab" then "c"
        /// does not feed the same values as "a" then "bc".
        /// </summary>
        public void Add(string s) { Add(s.Length); foreach (char c in s) Add(c); }
        public void Add(LevelBox b) { Add(b.Center); Add(b.Rotation); Add(b.Size); }

        /// <summary>
        /// Pads to 16 lowercase hex digits, because the tables are compared as text and some prints
        /// begin with a zero.
        /// </summary>
        public override string ToString() => _h.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Covers the computed layout alone, without building a scene. When this print holds and the
    /// scene print of the same level differs, the change lies in how the scene is built from the
    /// layout.
    /// </summary>
    private static string Print(ParkingLevelLayout l)
    {
        var h = new Print64();
        h.Add(l.Level);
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
        // The count before each list marks where it ends. Without it, a box moved from the end of
        // the slabs to the start of the edge zones would leave the same run of values.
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
    /// Hashes the plan's own fields along with the course laid out from it, so a new title or top
    /// speed changes the print even if the road stays the same.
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
        // Guards against recording an empty level: a root with fewer than four mesh renderers
        // fails here instead of giving a print that looks valid.
        var drawn = new List<MeshRenderer>();
        root.GetComponentsInChildren(drawn);
        Assert.True(drawn.Count >= 4, $"{root.Name} is not built ({drawn.Count} meshes)");
        var h = new Print64();
        // Visits the parent first, then its children in their stored order, so swapping two
        // siblings changes the print. Transforms are taken in local space: moving a parent alters
        // its own values and not those of its children.
        void Walk(SceneObject o)
        {
            h.Add(o.Name); h.Add(o.Tag); h.Add(o.ActiveSelf); h.Add(o.IsStatic);
            h.Add(o.Transform.LocalPosition); h.Add(o.Transform.LocalRotation); h.Add(o.Transform.LocalScale);
            foreach (var c in o.Components)
            {
                // The type name goes in for each component, including kinds with no case below, so
                // adding, removing or renaming a component class shows up.
                h.Add(c.GetType().Name);
                switch (c)
                {
                    case BoxCollider b: h.Add(b.Center); h.Add(b.Size); h.Add(b.IsTrigger); break;
                    // A renderer without a mesh does not match this case and leaves only its type
                    // name.
                    case MeshRenderer m when m.Mesh is { } mesh:
                        h.Add(mesh.Name);
                        h.Add(mesh.VertexCount);
                        // Feeds the full geometry, not just the counts, so a single moved vertex
                        // or a reordered triangle is noticed. The material enters by name.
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
