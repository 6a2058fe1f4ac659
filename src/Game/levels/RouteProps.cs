/*
 * Turns distances along a RouteCourse into tagged trigger zones and into the geometry that marks
 * them. RouteLevelBuilder.Fill calls the zone methods in a fixed order, hazards before stops
 * before the finish, and calls meshes.Finish only afterwards, so geometry for m.Solid and m.Glow
 * has to be added during these calls. Merged geometry is placed through c.At, while the stop
 * marker and the celebration are built in their zone's local space, with x to the right and z
 * along the road. Hazard and Finish draw from the Random that the scenery uses next, so an added
 * or dropped draw changes everything dressed later with the same seed.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// The zones of a route course and what they look like: coins, checkpoint gates, bus stops, hazards that fail
/// the run, and the finish with its celebration. Zones are static trigger boxes tagged for the bus's trigger
/// handler; lasting visuals go into the level's merged meshes, visuals that vanish with a zone are its children.
/// </summary>
public static class RouteProps
{
    /// <summary>How deep the finish zone reaches past the line: the bus brakes to a stop inside it.</summary>
    public const float FinishDepth = 30f;

    private static readonly Rgba CheckBlue = Rgba.Hex("#2D7FF9");
    private static readonly Rgba StopYellow = Rgba.Hex("#FFC928");

    /// <summary>A coin standing on edge, facing the road; made once per scene and shared by its coins.</summary>
    public static Mesh CoinMesh()
    {
        var b = new MeshBuilder();
        // A cylinder stands along y, so the quarter turn about x lays its axis along z and the
        // coin shows its round faces to the road.
        var face = MathX.Euler(90f, 0f, 0f);
        b.Cylinder(Vector3.Zero, 0.62f, 0.16f, 16, Palette.AccentDark, face, Palette.Coin);
        // Each inner piece is deeper than the one around it: the half depths are 0.08, 0.10 and
        // 0.12, so the inner disc and the bar each stand out by 0.02 on both faces instead of
        // sharing a plane with the piece behind.
        b.Cylinder(Vector3.Zero, 0.44f, 0.2f, 16, Palette.Coin, face, Rgba.Hex("#FFE680"));
        b.Box(new Vector3(0f, 0f, 0f), new Vector3(0.14f, 0.5f, 0.24f), Palette.AccentDark);
        return b.Build("route-coin");
    }

    /// <summary>
    /// The lift of 1.3 is half the height of the 2.6 box, so the trigger reaches from the road
    /// point up to 2.6 above it. The mesh and its Move component sit on a child, apart from the
    /// static object that holds the tag and the collider.
    /// </summary>
    public static SceneObject Coin(SceneObject parent, Mesh mesh, Vector3 roadPoint, float yaw)
    {
        var coin = parent.CreateChild("Coin");
        coin.Tag = ZoneTags.Coin;
        coin.IsStatic = true;
        coin.Transform.Position = roadPoint + new Vector3(0f, 1.3f, 0f);
        coin.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        coin.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2.6f, 2.6f, 2.2f) });
        var look = coin.CreateChild("CoinMesh");
        look.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = Materials.Standard });
        look.AddComponent(new Props.Move());
        return coin;
    }

    /// <summary>A checkpoint: a trigger across the road whose position (in the lane) is where a continue puts the bus,
    /// and a gate of two posts and a banner.</summary>
    public static SceneObject Checkpoint(SceneObject parent, RouteCourse c, float s, RouteMeshes m, int number)
    {
        // The zone stands at the drive point, not at the centre of the road, because its own
        // position is the place a continue uses. Anything that must be centred on the road is
        // therefore worked out separately from c.At(s, 0f).
        var at = c.DrivePoint(s);
        float yaw = c.YawAt(s);
        var zone = parent.CreateChild($"Checkpoint{number}");
        zone.Tag = ZoneTags.Check1;
        zone.IsStatic = true;
        zone.Transform.Position = at;
        zone.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        // The box is centred on the road, not on the lane the bus keeps to.
        var centre = c.At(s, 0f);
        // The collider's centre is given in the zone's local space, so the offset in the world is
        // turned back by the inverse of the zone's rotation. With yaw 0 and a drive point 2 m
        // right of the centre line, the offset is (-2, 0, 0) and the box is shifted 2 m left, then
        // raised by half its height.
        var local = Vector3.Transform(centre - at, Quaternion.Inverse(zone.Transform.Rotation));
        zone.AddComponent(new BoxCollider { IsTrigger = true, Center = local + new Vector3(0f, 2f, 0f), Size = new Vector3(c.RoadWidth + 2f, 4f, 3f) });

        // The posts stand 0.9 outside the road's edge on each side, and the same half width sets
        // the length of the banner and of its squares.
        float half = c.HalfWidth + 0.9f;
        var rot = MathX.Euler(0f, yaw, 0f);
        var left = c.At(s, -half);
        var right = c.At(s, half);
        foreach (var post in new[] { left, right })
        {
            m.Solid.Box(post + new Vector3(0f, 2.9f, 0f), new Vector3(0.45f, 5.8f, 0.45f), rot, Palette.BarrierWhite);
            m.Solid.Box(post + new Vector3(0f, 0.15f, 0f), new Vector3(0.9f, 0.3f, 0.9f), rot, Palette.Concrete);
        }
        var mid = c.At(s, 0f, 5.3f);
        m.Solid.Box(mid, new Vector3(half * 2f + 0.4f, 1.1f, 0.3f), rot, CheckBlue);
        // Chequered strip on the banner and a glowing band across the road.
        int squares = (int)(half * 2f / 0.9f);
        // Only the even squares are drawn, and the blue banner shows through between them. For a
        // road 10 wide, half is 5.9 and 11.8 / 0.9 gives 13 squares, of which 7 are white; the row
        // starts flush at the left post and leaves the remaining 0.1 at the right. The squares are
        // 0.34 deep against the banner's 0.3, so they stand out on both faces.
        for (int i = 0; i < squares; i++)
        {
            if (i % 2 == 1) continue;
            float x = -half + 0.45f + i * 0.9f;
            m.Solid.Box(c.At(s, x, 5.62f), new Vector3(0.9f, 0.3f, 0.34f), rot, Rgba.White);
        }
        // The band lies 0.02 over the road surface, higher than the 0.014 of the bay paint and the
        // 0.015 of the finish line, and stops 0.3 short of both road edges.
        RouteRoads.Strip(c, m.Glow, s - 0.6f, s + 0.6f, -c.HalfWidth + 0.3f, c.HalfWidth - 0.3f, RouteRoads.SurfaceLift + 0.02f, CheckBlue.WithAlpha(1f).Scaled(1.1f));
        return zone;
    }

    /// <summary>A bus stop: a shelter and sign beside the lane (lasting), a painted bay, and a glowing marker in the lane
    /// that disappears when the bus drives through it.</summary>
    public static SceneObject Stop(SceneObject parent, RouteCourse c, float s, RouteMeshes m, int number, RoadLook look)
    {
        // The trigger and the marker stand at the drive point, while the bay below is painted
        // around c.LaneOffset. If one of the two is moved, check that the other still lies in the
        // same place.
        var at = c.DrivePoint(s);
        float yaw = c.YawAt(s);
        var rot = MathX.Euler(0f, yaw, 0f);
        // Bay markings: a yellow box on the right-hand lane.
        float lane = c.LaneOffset;
        float l0 = lane - 1.7f, l1 = lane + 1.7f;
        // Four strips make a frame 18 m long and 3.4 m wide. The long ones lie inside l0 and l1,
        // so the frame's outer width equals that of the trigger.
        RouteRoads.Strip(c, m.Solid, s - 9f, s + 9f, l0, l0 + 0.18f, RouteRoads.SurfaceLift + 0.014f, StopYellow);
        RouteRoads.Strip(c, m.Solid, s - 9f, s + 9f, l1 - 0.18f, l1, RouteRoads.SurfaceLift + 0.014f, StopYellow);
        RouteRoads.Strip(c, m.Solid, s - 9f, s - 8.8f, l0, l1, RouteRoads.SurfaceLift + 0.014f, StopYellow);
        RouteRoads.Strip(c, m.Solid, s + 8.8f, s + 9f, l0, l1, RouteRoads.SurfaceLift + 0.014f, StopYellow);

        // The shelter on the right-hand verge.
        float verge = c.HalfWidth + RouteRoads.EdgeWidth(look) * 0.55f + 0.6f;
        // The shelter is raised by 0.13 beside a Pavement road and by 0.02 otherwise.
        // RouteDecor.Depot uses the same two heights, so change them together.
        var shelterAt = c.At(s, verge, look == RoadLook.Pavement ? 0.13f : 0.02f);
        Shelter(m.Solid, shelterAt, yaw);
        var pole = c.At(s + 6f, c.HalfWidth + 0.8f);
        m.Solid.Cylinder(pole + new Vector3(0f, 1.5f, 0f), 0.06f, 3f, 6, Palette.Metal);
        m.Solid.Cylinder(pole + new Vector3(0f, 3.1f, 0f), 0.42f, 0.08f, 14, StopYellow, MathX.Euler(90f, yaw + 90f, 0f), Rgba.Hex("#2E8540"));

        var zone = parent.CreateChild($"BusStop{number}");
        zone.Tag = ZoneTags.Stop;
        zone.IsStatic = true;
        zone.Transform.Position = at;
        zone.Transform.Rotation = rot;
        // The trigger covers only the middle of the painted bay, from 3 m before s to 3 m after
        // it, and matches the glowing frame built below.
        zone.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1.5f, 0f), Size = new Vector3(3.4f, 3f, 6f) });
        // The marker gets a builder of its own instead of going into m.Glow: merged geometry could
        // not disappear with this one zone. Its coordinates are local to the zone, so the course
        // is not asked again.
        var marker = new MeshBuilder();
        // A glowing frame on the lane with a floating bus-stop sign.
        marker.Box(new Vector3(-1.6f, 0.12f, 0f), new Vector3(0.22f, 0.12f, 6f), StopYellow);
        marker.Box(new Vector3(1.6f, 0.12f, 0f), new Vector3(0.22f, 0.12f, 6f), StopYellow);
        marker.Box(new Vector3(0f, 0.12f, -3f), new Vector3(3.4f, 0.12f, 0.22f), StopYellow);
        marker.Box(new Vector3(0f, 0.12f, 3f), new Vector3(3.4f, 0.12f, 0.22f), StopYellow);
        marker.Box(new Vector3(0f, 5.2f, 0f), new Vector3(2.2f, 1.3f, 0.16f), StopYellow);
        marker.Box(new Vector3(0f, 5.2f, -0.1f), new Vector3(1.5f, 0.6f, 0.05f), Rgba.Hex("#2E8540"));
        // The negative height turns the cone over: its base is at 3.6 and its tip at 2.7, pointing
        // down at the lane.
        marker.Cone(new Vector3(0f, 3.6f, 0f), 0.55f, -0.9f, 4, StopYellow);
        var look3 = zone.CreateChild("StopMarker");
        look3.AddComponent(new MeshRenderer { Mesh = marker.Build($"stop-marker-{number}"), SharedMaterial = Materials.Glow });
        return zone;
    }

    /// <summary>
    /// Built in local space with the back wall at +x and the open side at -x. Given the road's yaw
    /// and a place on the right-hand verge, it therefore opens towards the road. Each Push needs
    /// its Pop, because the builder is shared and later geometry would otherwise be moved along
    /// with the shelter.
    /// </summary>
    public static void Shelter(MeshBuilder b, Vector3 at, float yaw)
    {
        b.Push(at, yaw);
        var frame = Palette.Metal.Scaled(0.8f);
        b.Box(new Vector3(0f, 2.6f, 0f), new Vector3(1.9f, 0.12f, 4.6f), Rgba.Hex("#2E8540"));
        foreach (float z in new[] { -2.2f, 2.2f })
            foreach (float x in new[] { -0.85f, 0.85f })
                b.Box(new Vector3(x, 1.3f, z), new Vector3(0.1f, 2.6f, 0.1f), frame);
        b.Box(new Vector3(0.85f, 1.4f, 0f), new Vector3(0.06f, 2f, 4.3f), Palette.GlassLight.WithAlpha(1f));
        b.Box(new Vector3(0.1f, 0.5f, 0f), new Vector3(0.5f, 0.08f, 3.6f), Palette.Trunk);
        b.Box(new Vector3(0.6f, 1.5f, -2.2f), new Vector3(0.5f, 1.8f, 0.06f), Rgba.Hex("#FFE9A8"));
        b.Pop();
    }

    /// <summary>A hazard: its look goes into the merged meshes, its trigger is a zone of its own.</summary>
    public static SceneObject Hazard(SceneObject parent, RouteCourse c, Hazard h, RouteMeshes m, int number, System.Random rng)
    {
        // The side serves as a sign: lat0 and lat1 are distances outward from the centre line, and
        // multiplying by k mirrors them to the hazard's side. Code that passes them on without k
        // puts the piece on the right-hand side.
        int k = (int)h.Side;
        float half = c.HalfWidth;
        float s0 = h.S, s1 = h.S + h.Length;
        float mid = (s0 + s1) * 0.5f;
        float yaw = c.YawAt(mid);
        var rot = MathX.Euler(0f, yaw, 0f);
        float lat0, lat1;
        switch (h.Kind)
        {
            // The edge kinds start beyond the road, so a bus that stays on it does not touch them.
            // With a half width of 5, the water zone spans 7.8 to 12.8 and the cliff zone 6.3 to
            // 11.3.
            case HazardKind.WaterEdge:
            case HazardKind.CliffEdge:
                lat0 = half + (h.Kind == HazardKind.WaterEdge ? 2.8f : 1.3f);
                lat1 = lat0 + 5f;
                break;
            // The other kinds fill one half of the road and leave the opposite half free to pass.
            // With a half width of 5 they span 0.35 to 4.9.
            default:
                lat0 = 0.35f;
                lat1 = half - 0.1f;
                break;
        }
        var zone = parent.CreateChild($"{h.Kind}{number}");
        zone.Tag = ZoneTags.Failed;
        zone.IsStatic = true;
        // The trigger is a single straight box, turned to the road's heading at the middle of the
        // hazard, whereas the pieces drawn below are placed at their own distance along the
        // course.
        var centre = c.At(mid, k * (lat0 + lat1) * 0.5f);
        zone.Transform.Position = centre;
        zone.Transform.Rotation = rot;
        zone.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1.5f, 0f), Size = new Vector3(lat1 - lat0, 3f, h.Length) });

        var b = m.Solid;
        switch (h.Kind)
        {
            case HazardKind.RoadWorks:
                RoadWorks(c, b, m.Glow, s0, s1, k, lat0, lat1, rng);
                break;
            case HazardKind.Barrier:
                // The step is half the length but at least 1 m: a length of 4 gives boards at 0, 2
                // and 4, and a length of 0 gives one. The extra 0.01 keeps rounding in the
                // repeated sum from dropping the last board.
                for (float s = s0; s <= s1 + 0.01f; s += MathF.Max(1f, h.Length / 2f))
                    BarrierBoard(b, m.Glow, c.At(s, k * (lat0 + lat1) * 0.5f), c.YawAt(s) + 90f, lat1 - lat0);
                break;
            case HazardKind.BrokenDown:
                // The lorry heads along the course on the right half and against it on the left
                // half, as traffic there would.
                Lorry(b, c.At(mid, k * (lat0 + lat1) * 0.5f), yaw + (k > 0 ? 0f : 180f), Palette.Facades[rng.Next(Palette.Facades.Length)]);
                WarningTriangle(b, c.At(s0 - 6f, k * (lat0 + lat1) * 0.5f), yaw);
                for (float s = s0 - 3f; s <= s1 + 1f; s += 3f) Cone(b, c.At(s, k * lat0));
                break;
            case HazardKind.Rockfall:
                // The number of rocks is cut down to a whole number, so a length of 10 gives 8 and
                // a length of 1 gives none. Each rock takes four draws: distance, side offset,
                // radius and shade. Its centre is only half a radius above the road, so the lower
                // part is sunk into it.
                for (int i = 0; i < (int)(h.Length * 0.8f); i++)
                {
                    float s = MathX.Lerp(s0 + 1f, s1 - 1f, (float)rng.NextDouble());
                    float lat = MathX.Lerp(lat0 + 0.6f, lat1 - 0.3f, (float)rng.NextDouble());
                    float r = 0.4f + (float)rng.NextDouble() * 0.9f;
                    b.Sphere(c.At(s, k * lat, r * 0.5f), r, Rgba.Hex("#8C8275").Scaled(0.85f + (float)rng.NextDouble() * 0.3f), 3, 5);
                }
                for (float s = s0 - 4f; s <= s1 + 2f; s += 4f) Cone(b, c.At(s, k * 0.25f));
                break;
            // Going outward from the road's edge come the bollards at 1.9, the yellow line from
            // 2.3 to 2.7 and the trigger at 2.8, so the driver passes both warnings before the run
            // fails. Keep that order when moving any of them.
            case HazardKind.WaterEdge:
                // Bollards and a yellow warning edge along the quay.
                RouteRoads.Strip(c, b, s0, s1, k > 0 ? half + 2.3f : -(half + 2.7f), k > 0 ? half + 2.7f : -(half + 2.3f), 0.16f, Palette.Accent);
                for (float s = s0; s <= s1; s += 6f)
                    b.Cylinder(c.At(s, k * (half + 1.9f), 0.35f), 0.22f, 0.6f, 8, Palette.Ink);
                break;
            case HazardKind.CliffEdge:
                for (float s = s0; s <= s1 + 0.01f; s += 3f)
                    b.Box(c.At(s, k * (lat0 + 0.1f), 0.45f), new Vector3(0.15f, 0.9f, 0.15f), MathX.Euler(0f, c.YawAt(s), 0f), Palette.Metal);
                // The bounds are swapped on the left so that the smaller lateral value comes
                // first, as in the other Strip calls here. With lat0 at 6.3 the right side gets
                // 6.3 to 6.36 and the left side -6.36 to -6.3.
                RouteRoads.Strip(c, b, s0, s1, k > 0 ? lat0 : -lat0 - 0.06f, k > 0 ? lat0 + 0.06f : -lat0, 0.75f, Palette.BarrierWhite);
                RouteRoads.Block(c, b, s0, s1, k * (lat0 - 0.02f), k * (lat0 + 0.14f), 0.7f, Palette.Metal);
                break;
        }
        return zone;
    }

    /// <summary>
    /// Expects lat0 and lat1 as unsigned distances and applies k itself. The cones follow lat0, the
    /// edge nearest the centre line, which is the side where the bus passes.
    /// </summary>
    private static void RoadWorks(RouteCourse c, MeshBuilder b, MeshBuilder glow, float s0, float s1, int k, float lat0, float lat1, System.Random rng)
    {
        // Cones along the open side, barrier boards at both ends, a digger and a heap of earth inside.
        for (float s = s0; s <= s1 + 0.01f; s += 2.5f) Cone(b, c.At(s, k * (lat0 + 0.15f)));
        BarrierBoard(b, glow, c.At(s0, k * (lat0 + lat1) * 0.5f), c.YawAt(s0) + 90f, lat1 - lat0);
        BarrierBoard(b, glow, c.At(s1, k * (lat0 + lat1) * 0.5f), c.YawAt(s1) + 90f, lat1 - lat0);
        float len = s1 - s0;
        // The heap lies at 35% of the length and the digger at 70%, which keeps them apart. The
        // sphere is sunk by 0.4, so a radius of 1.3 leaves 0.9 showing.
        var heap = c.At(s0 + len * 0.35f, k * (lat0 + lat1) * 0.5f);
        b.Sphere(heap + new Vector3(0f, -0.4f, 0f), 1.3f, Palette.Dirt, 3, 6);
        // The digger appears only where the works are longer than 12 m. Its random turn is drawn
        // only then, so taking a length across that limit also shifts the later draws of the
        // level.
        if (len > 12f) Digger(b, c.At(s0 + len * 0.7f, k * (lat0 + lat1) * 0.5f), c.YawAt(s0) + (rng.Next(2) == 0 ? 20f : -20f));
        // Sign in advance.
        var sign = c.At(s0 - 14f, k * (c.HalfWidth + 0.7f));
        b.Cylinder(sign + new Vector3(0f, 1f, 0f), 0.05f, 2f, 6, Palette.Metal);
        var tri = MathX.Euler(0f, c.YawAt(s0), 0f);
        b.Push(sign + new Vector3(0f, 2.3f, 0f), tri);
        // The layers step towards -z, the side the bus comes from: red at -0.03, white at -0.05
        // and the bar at -0.07. Each one thus lies in front of the last.
        b.Triangle(new Vector3(-0.6f, -0.5f, -0.03f), new Vector3(0f, 0.55f, -0.03f), new Vector3(0.6f, -0.5f, -0.03f), Palette.Stop);
        b.Triangle(new Vector3(-0.42f, -0.38f, -0.05f), new Vector3(0f, 0.34f, -0.05f), new Vector3(0.42f, -0.38f, -0.05f), Rgba.White);
        b.Box(new Vector3(0f, -0.05f, -0.07f), new Vector3(0.1f, 0.35f, 0.02f), Palette.Ink);
        b.Pop();
    }

    public static void Cone(MeshBuilder b, Vector3 at)
    {
        b.Box(at + new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.06f, 0.5f), Palette.Ink);
        b.Cone(at + new Vector3(0f, 0.06f, 0f), 0.22f, 0.72f, 8, Palette.Cone);
        // The band has to be wider than the cone where it sits. Its lower edge is 0.30 above the
        // cone's base, where the cone's radius has shrunk from 0.22 to about 0.128, just inside
        // the band's 0.13.
        b.Cylinder(at + new Vector3(0f, 0.42f, 0f), 0.13f, 0.12f, 8, Palette.BarrierWhite);
    }

    /// <summary>A red-and-white striped board on two legs with a warning lamp, across <paramref name="width"/> metres.</summary>
    public static void BarrierBoard(MeshBuilder b, MeshBuilder glow, Vector3 at, float yaw, float width)
    {
        b.Push(at, yaw);
        // Widths below 1.2 are raised to 1.2, which leaves room for both legs and at least two
        // stripes.
        float w = MathF.Max(1.2f, width);
        b.Box(new Vector3(-w * 0.5f + 0.1f, 0.5f, 0f), new Vector3(0.1f, 1f, 0.5f), Palette.Metal);
        b.Box(new Vector3(w * 0.5f - 0.1f, 0.5f, 0f), new Vector3(0.1f, 1f, 0.5f), Palette.Metal);
        // The stripes are stretched to fill the board exactly: a width of 4.55 gives 7 stripes of
        // 0.65. The first is red, so an odd number also ends in red.
        int stripes = Math.Max(2, (int)(w / 0.6f));
        float sw = w / stripes;
        for (int i = 0; i < stripes; i++)
            b.Box(new Vector3(-w * 0.5f + sw * (i + 0.5f), 0.95f, 0f), new Vector3(sw, 0.36f, 0.08f), i % 2 == 0 ? Palette.Barrier : Palette.BarrierWhite);
        b.Pop();
        // The lamps go into another builder, which has a transform stack of its own, so the same
        // place and yaw are pushed again.
        glow.Push(at, yaw);
        glow.Box(new Vector3(-w * 0.5f + 0.1f, 1.25f, 0f), new Vector3(0.2f, 0.16f, 0.2f), Rgba.Hex("#FFB020"));
        glow.Box(new Vector3(w * 0.5f - 0.1f, 1.25f, 0f), new Vector3(0.2f, 0.16f, 0.2f), Rgba.Hex("#FFB020"));
        glow.Pop();
    }

    public static void WarningTriangle(MeshBuilder b, Vector3 at, float yaw)
    {
        b.Push(at, yaw);
        b.Triangle(new Vector3(-0.35f, 0.02f, 0f), new Vector3(0f, 0.62f, 0f), new Vector3(0.35f, 0.02f, 0f), Palette.Stop);
        // The same corners in reverse order make a second face that looks the other way, so the
        // triangle has a front on both sides.
        b.Triangle(new Vector3(0.35f, 0.02f, 0f), new Vector3(0f, 0.62f, 0f), new Vector3(-0.35f, 0.02f, 0f), Palette.Stop);
        b.Pop();
    }

    /// <summary>
    /// The origin is on the ground at the middle of the tracks. The arm reaches along +z to about
    /// 4.15 while the tracks end at 1.7, so the digger needs more room ahead than behind.
    /// </summary>
    public static void Digger(MeshBuilder b, Vector3 at, float yaw)
    {
        var yellow = Palette.Accent;
        b.Push(at, yaw);
        b.Box(new Vector3(0f, 0.4f, 0f), new Vector3(2.2f, 0.8f, 3.4f), Palette.Tyre);
        b.Box(new Vector3(0f, 1.3f, -0.2f), new Vector3(2f, 1f, 2.4f), yellow);
        b.Box(new Vector3(0.35f, 2.2f, 0.2f), new Vector3(1.1f, 1f, 1.2f), yellow);
        b.Box(new Vector3(0.35f, 2.25f, 0.82f), new Vector3(0.95f, 0.7f, 0.04f), Palette.Glass);
        b.Box(new Vector3(-0.5f, 2f, 1.8f), new Vector3(0.35f, 0.35f, 2.6f), MathX.Euler(-35f, 0f, 0f), yellow);
        b.Box(new Vector3(-0.5f, 1.4f, 3.3f), new Vector3(0.3f, 0.3f, 1.6f), MathX.Euler(40f, 0f, 0f), yellow);
        b.Box(new Vector3(-0.5f, 0.5f, 3.8f), new Vector3(1f, 0.6f, 0.7f), Palette.Metal);
        b.Pop();
    }

    /// <summary>
    /// The front is at +z and the origin lies on the ground halfway along the 9 m frame. The box
    /// body ends at z 2.3, exactly where the cab begins, so the two have to be changed together.
    /// </summary>
    public static void Lorry(MeshBuilder b, Vector3 at, float yaw, Rgba color)
    {
        b.Push(at, yaw);
        b.Box(new Vector3(0f, 0.55f, 0f), new Vector3(2.3f, 0.5f, 9f), Palette.Tyre);
        b.Box(new Vector3(0f, 2.1f, -1f), new Vector3(2.45f, 2.7f, 6.6f), Palette.BarrierWhite);
        b.Box(new Vector3(0f, 1.7f, 3.3f), new Vector3(2.4f, 2.1f, 2f), color);
        b.Box(new Vector3(0f, 2.1f, 4.31f), new Vector3(2.1f, 0.9f, 0.04f), Palette.Glass);
        foreach (float z in new[] { -3f, -1.6f, 3.2f })
            foreach (float x in new[] { -1.15f, 1.15f })
                b.Cylinder(new Vector3(x, 0.5f, z), 0.5f, 0.35f, 10, Palette.Tyre, MathX.Euler(0f, 0f, 90f), Palette.Hub);
        b.Pop();
    }

    /// <summary>The finish: a gantry over the road and a chequered line (lasting), and a zone whose first child is the
    /// celebration shown when the bus arrives.</summary>
    public static SceneObject Finish(SceneObject parent, RouteCourse c, float s, RouteMeshes m, System.Random rng)
    {
        float yaw = c.YawAt(s);
        var rot = MathX.Euler(0f, yaw, 0f);
        float half = c.HalfWidth + 1.2f;
        // Chequered line across the road.
        int n = (int)(c.RoadWidth / 0.8f);
        // The columns are stretched to fill the road: a width of 10 gives 12 columns of about
        // 0.83. The two rows run from s to s + 1.6, and adding the row to the column number
        // offsets the colours between them.
        for (int i = 0; i < n; i++)
            for (int row = 0; row < 2; row++)
            {
                float lat = -c.HalfWidth + (i + 0.5f) * c.RoadWidth / n;
                bool dark = (i + row) % 2 == 0;
                RouteRoads.Strip(c, m.Solid, s + row * 0.8f, s + row * 0.8f + 0.8f, lat - c.RoadWidth / n * 0.5f, lat + c.RoadWidth / n * 0.5f,
                    RouteRoads.SurfaceLift + 0.015f, dark ? Palette.Ink : Rgba.White);
            }
        // The gantry: two pillars in the game's yellow and a beam with a chequered face.
        foreach (int k in new[] { -1, 1 })
        {
            var p = c.At(s, k * half);
            m.Solid.Box(p + new Vector3(0f, 3.3f, 0f), new Vector3(0.8f, 6.6f, 0.8f), rot, Palette.Accent);
            m.Solid.Box(p + new Vector3(0f, 0.2f, 0f), new Vector3(1.4f, 0.4f, 1.4f), rot, Palette.AccentDark);
        }
        m.Solid.Box(c.At(s, 0f, 6.5f), new Vector3(half * 2f + 0.8f, 1.6f, 0.7f), rot, Palette.Ink);
        int squares = (int)((half * 2f) / 0.8f);
        // Unlike the line on the road, these squares keep their size of 0.8 and start at the left
        // pillar, so a remainder may stay dark at the right. Two rows centred at 6.1 and 6.9 cover
        // the beam's full height from 5.7 to 7.3.
        for (int i = 0; i < squares; i++)
            for (int row = 0; row < 2; row++)
            {
                if ((i + row) % 2 == 1) continue;
                float x = -half + 0.4f + i * 0.8f;
                m.Solid.Box(c.At(s, x, 6.1f + row * 0.8f), new Vector3(0.8f, 0.8f, 0.76f), rot, Rgba.White);
            }

        var zone = parent.CreateChild("Finish");
        zone.Tag = ZoneTags.Finish;
        zone.IsStatic = true;
        zone.Transform.Position = c.At(s, 0f);
        zone.Transform.Rotation = rot;
        // The box is pushed forward by half its depth, so it begins at the line and ends
        // FinishDepth beyond it. RouteLevelBuilder.Validate asks for that depth plus 20 m of
        // course after the finish.
        zone.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 2f, FinishDepth * 0.5f), Size = new Vector3(c.RoadWidth + 2f, 4f, FinishDepth) });

        // The celebration has to remain the zone's first child, so add any further child after it.
        // It starts inactive, and both party meshes hang under it so that one switch shows them
        // together.
        var party = zone.CreateChild("Celebration");
        party.SetActive(false);
        var lit = new MeshBuilder();
        var glow = new MeshBuilder();
        // Balloon bunches at both pillars, confetti in the air, fireworks overhead and glowing lights on the gantry.
        var colors = new[] { Palette.Stop, Palette.Go, Palette.Sky, Palette.Accent, Rgba.Hex("#B45CE0"), Rgba.Hex("#FF6FB5") };
        foreach (int k in new[] { -1, 1 })
        {
            var basePos = new Vector3(k * (half + 0.9f), 0f, 0f);
            for (int i = 0; i < 7; i++)
            {
                var off = new Vector3((float)rng.NextDouble() * 1.6f - 0.8f, 5.5f + (float)rng.NextDouble() * 2.5f, (float)rng.NextDouble() * 1.6f - 0.8f);
                // The right-hand bunch starts three colours further on, so the two bunches differ.
                // With seven balloons and six colours, the last one repeats the first.
                lit.Sphere(basePos + off, 0.55f, colors[(i + (k > 0 ? 3 : 0)) % colors.Length], 4, 7);
                // The string is an upright box from height 3 to the balloon's centre: a balloon at
                // 6 gets a string 3 long, centred at 4.5. Halving the sum also sets it midway
                // between the pillar and the balloon sideways.
                lit.Box((basePos + off + basePos + new Vector3(0f, 3f, 0f)) * 0.5f, new Vector3(0.03f, off.Y - 3f, 0.03f), Rgba.White);
            }
        }
        for (int i = 0; i < 140; i++)
        {
            // Confetti fills a space 4 m wider than the pillars on each side, from 1.5 to 10.5
            // high and from 4 m before the line to 16 m past it.
            var p = new Vector3(((float)rng.NextDouble() * 2f - 1f) * (half + 4f), 1.5f + (float)rng.NextDouble() * 9f, ((float)rng.NextDouble() * 2f - 1f) * 10f + 6f);
            var q = MathX.Euler((float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f);
            glow.Box(p, new Vector3(0.22f, 0.02f, 0.14f), q, colors[i % colors.Length]);
        }
        for (int f = 0; f < 3; f++)
        {
            // The three bursts stand left, middle and right at heights 15, 18 and 15, each 4 m
            // further past the line than the one before.
            var centre = new Vector3((f - 1) * (half + 3f), 15f + f % 2 * 3f, 14f + f * 4f);
            var col = colors[(f * 2 + 1) % colors.Length];
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.Tau / 16f;
                var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                // The bar is long in y, so turning it by the angle less a quarter turn points it
                // outward. At angle 0 the turn is -90°, which takes +y to +x.
                glow.Box(centre + dir * 2.4f, new Vector3(0.18f, 1.6f, 0.18f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a - MathF.PI / 2f), col);
                glow.Box(centre + dir * 3.6f, new Vector3(0.3f, 0.3f, 0.3f), Quaternion.Identity, Palette.Coin);
            }
        }
        for (int i = 0; i < 10; i++)
        {
            // The half step centres the ten lamps between the pillars. With half at 6.2 they are
            // 1.24 apart, from -5.58 to 5.58, just below and in front of the beam.
            float x = -half + (i + 0.5f) * half * 2f / 10f;
            glow.Sphere(new Vector3(x, 5.55f, -0.4f), 0.18f, i % 2 == 0 ? Palette.Coin : Rgba.White, 3, 5);
        }
        // A renderer here takes one mesh and one material, so the lit balloons and the glowing
        // pieces are built as two meshes.
        var litObj = party.CreateChild("Balloons");
        litObj.AddComponent(new MeshRenderer { Mesh = lit.Build("finish-balloons"), SharedMaterial = Materials.Standard });
        var glowObj = party.CreateChild("Confetti");
        glowObj.AddComponent(new MeshRenderer { Mesh = glow.Build("finish-confetti"), SharedMaterial = Materials.Glow });
        return zone;
    }

    /// <summary>The guide arrow: a thick glowing arrow pointing along +z, with a dark rim so it reads against the sky.</summary>
    public static Mesh ArrowMesh(Aids.AidColours? colours = null)
    {
        var b = new MeshBuilder();
        // Null colours give false here and so the green pair, which is why the null-forgiving
        // reads of colours below are reached only when it is set.
        bool cb = colours?.ColourBlind == true;
        var top = cb ? colours!.ArrowFace : Rgba.Hex("#5CF08A");
        var rim = cb ? colours!.ArrowRim : Rgba.Hex("#137A3D");
        ReadOnlySpan<Vector2> head = stackalloc Vector2[] { new(-1.5f, 0.3f), new(0f, 2.2f), new(1.5f, 0.3f) };
        // The shaft runs to 0.32 while the head starts at 0.3, so the two overlap slightly and
        // leave no gap.
        ReadOnlySpan<Vector2> shaft = stackalloc Vector2[] { new(-0.6f, -1.7f), new(-0.6f, 0.32f), new(0.6f, 0.32f), new(0.6f, -1.7f) };
        RouteScenery.Prism(b, head, -0.18f, 0.18f, top);
        RouteScenery.Prism(b, shaft, -0.18f, 0.18f, top);
        ReadOnlySpan<Vector2> headRim = stackalloc Vector2[] { new(-1.75f, 0.15f), new(0f, 2.5f), new(1.75f, 0.15f) };
        ReadOnlySpan<Vector2> shaftRim = stackalloc Vector2[] { new(-0.8f, -1.9f), new(-0.8f, 0.2f), new(0.8f, 0.2f), new(0.8f, -1.9f) };
        // The rim uses larger outlines and sits behind the face, from -0.3 to -0.12, so it shows
        // as a border. It overlaps the face's layer by 0.06, which keeps the two joined.
        RouteScenery.Prism(b, headRim, -0.3f, -0.12f, rim);
        RouteScenery.Prism(b, shaftRim, -0.3f, -0.12f, rim);
        return b.Build(cb ? "guide-arrow-cb" : "guide-arrow");
    }
}
