using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.State;

namespace BusBay.Game.Content;

/// <summary>
/// Draws what a route's streets hold beyond its road: the ring and island of a roundabout, a narrow bridge over a
/// river with rails that fail the run when touched, and a bus station with its bays, platform, canopy and the buses
/// laid over beside it. Everything is marked on the road map so the scenery keeps off it.
/// </summary>
public static class StreetFeatures
{
    private static readonly Rgba Stone = Rgba.Hex("#B8AE9C");
    private static readonly Rgba SignBlue = Rgba.Hex("#1F5FAF");

    public static void Roundabout(StreetPlan plan, Roundabout rb, RouteCourse c, RouteMeshes m, SceneObject slabs, RoadMap map)
    {
        var ring = plan.Ring(rb);
        float half = ring.HalfWidth;
        RouteRoads.Strip(ring, m.Solid, 0f, ring.Length, -half, half, RouteRoads.SurfaceLift - 0.004f, Palette.Asphalt);
        // The outer edge line, broken where the course comes on and goes off.
        float onS = 0f, offS = rb.ExitS - rb.EntryS;
        for (float s = 0f; s < ring.Length; s += 3f)
        {
            if (s < offS + 6f || s > ring.Length - 8f) continue;
            RouteRoads.Strip(ring, m.Solid, s, s + 1.8f, half - 0.45f, half - 0.3f, RouteRoads.SurfaceLift + 0.01f, Palette.RoadLine);
        }
        _ = onS;
        // The island: a kerb, grass, flower beds and a clock on a column in the middle.
        float island = rb.Radius - half - 0.2f;
        m.Solid.Cylinder(rb.Centre + new Vector3(0f, 0.1f, 0f), island + 0.3f, 0.2f, 40, Palette.Curb);
        m.Solid.Cylinder(rb.Centre + new Vector3(0f, 0.16f, 0f), island, 0.2f, 40, Palette.Grass);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI * 2f / 10f;
            var at = rb.Centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (island * 0.62f);
            m.Solid.Sphere(at + new Vector3(0f, 0.35f, 0f), 0.7f, i % 2 == 0 ? Rgba.Hex("#E85D75") : Rgba.Hex("#F4D35E"), 3, 6);
        }
        m.Solid.Cylinder(rb.Centre + new Vector3(0f, 0.6f, 0f), 2.2f, 0.8f, 12, Stone);
        m.Solid.Cylinder(rb.Centre + new Vector3(0f, 3.2f, 0f), 0.45f, 5f, 10, Palette.Metal.Scaled(0.6f));
        m.Solid.Box(rb.Centre + new Vector3(0f, 6.3f, 0f), new Vector3(1.6f, 1.6f, 1.6f), Palette.Ink);
        for (int k = 0; k < 4; k++)
        {
            float yaw = k * 90f;
            var face = MathX.Rotate(MathX.Euler(0f, yaw, 0f), new Vector3(0f, 0f, 0.81f));
            m.Glow.Cylinder(rb.Centre + new Vector3(0f, 6.3f, 0f) + face, 0.62f, 0.04f, 16, Rgba.Hex("#FFF4D6"), MathX.Euler(90f, yaw, 0f));
        }
        for (float s = 0f; s < ring.Length; s += 4f) RouteRoads.AddSlab(slabs, ring.At(s, 0f), ring.At(MathF.Min(s + 4f, ring.Length), 0f), ring.RoadWidth + 1f);
        map.AddCourse(ring, 1f);
        map.Add(rb.Centre, island + 0.5f);
        // A blue roundabout sign before the way on.
        Sign(m, c.At(rb.EntryS - 40f, c.HalfWidth + 1.2f), c.YawAt(rb.EntryS - 40f), SignBlue, ring: true);
    }

    public static void Bridge(NarrowBridge br, RouteCourse c, RouteMeshes m, SceneObject failZones, RoadMap map, int number)
    {
        float s0 = br.S0, s1 = br.S1, mid = (s0 + s1) * 0.5f;
        float yaw = c.YawAt(mid);
        float half = c.HalfWidth;
        // The river, well below the road, crossing it between the banks; the road's own surface off the deck is
        // covered by the water's colour, so the bridge reads as one lane wide.
        float river = s1 - s0 - 8f;
        var centre = c.At(mid, 0f, 0.005f);
        var rot = MathX.Euler(0f, yaw, 0f);
        m.Water.Box(centre, new Vector3(160f, 0.02f, river), rot, Palette.Water);
        m.Solid.Box(centre - new Vector3(0f, 0.004f, 0f), new Vector3(160f, 0.02f, river + 10f), rot, Palette.Dirt.Scaled(0.8f));
        RouteRoads.Strip(c, m.Water, s0 + 3f, s1 - 3f, -half - 4f, NarrowBridge.Left - 0.3f, 0.06f, Palette.Water);
        RouteRoads.Strip(c, m.Water, s0 + 3f, s1 - 3f, NarrowBridge.Right + 0.3f, half + 4f, 0.06f, Palette.Water);
        // The deck's sides: stone parapets with a pillar every ten metres.
        RouteRoads.Block(c, m.Solid, s0, s1, NarrowBridge.Left - 0.4f, NarrowBridge.Left, 1.0f, Stone);
        RouteRoads.Block(c, m.Solid, s0, s1, NarrowBridge.Right, NarrowBridge.Right + 0.4f, 1.0f, Stone);
        for (float s = s0 + 6f; s < s1 - 4f; s += 10f)
        {
            m.Solid.Box(c.At(s, NarrowBridge.Left - 0.2f, 0.45f), new Vector3(0.9f, 0.9f, 1.6f), MathX.Euler(0f, c.YawAt(s), 0f), Stone.Scaled(0.9f));
            m.Solid.Box(c.At(s, NarrowBridge.Right + 0.2f, 0.45f), new Vector3(0.9f, 0.9f, 1.6f), MathX.Euler(0f, c.YawAt(s), 0f), Stone.Scaled(0.9f));
        }
        // The rails fail the run when the bus touches them.
        foreach (var (name, lat) in new[] { ("Left", NarrowBridge.Left - 0.25f), ("Right", NarrowBridge.Right + 0.25f) })
        {
            var zone = failZones.CreateChild($"BridgeRail{number}{name}");
            zone.Tag = ZoneTags.Failed;
            zone.IsStatic = true;
            zone.Transform.Position = c.At(mid, lat);
            zone.Transform.Rotation = rot;
            zone.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1.5f, 0f), Size = new Vector3(0.5f, 3f, s1 - s0) });
        }
        for (float s = s0 - 8f; s <= s1 + 8f; s += 4f) map.Add(c.At(s, 0f), 60f);
        // Give-way signs: the bus has the way over the bridge.
        Sign(m, c.At(s0 - 30f, half + 1.2f), c.YawAt(s0 - 30f), SignBlue, ring: false);
    }

    public static void Station(BayStation st, RouteCourse c, RouteMeshes m, SceneObject failZones, RoadMap map, RoadLook look)
    {
        float half = c.HalfWidth;
        float edge = RouteRoads.EdgeWidth(look);
        var yellow = Rgba.Hex("#F2C230");
        // The platform and its canopy along the right of the bays.
        RouteRoads.Block(c, m.Solid, st.S0 - 4f, st.S1 + 4f, half, half + edge + 2.5f, 0.22f, Palette.Concrete.Scaled(1.03f));
        RouteRoads.Strip(c, m.Solid, st.S0 - 4f, st.S1 + 4f, half + 0.05f, half + 0.4f, 0.225f, yellow);
        for (float s = st.S0; s <= st.S1 + 0.01f; s += 10f)
        {
            var post = c.At(s, half + edge + 1.6f, 0.22f);
            m.Solid.Cylinder(post + new Vector3(0f, 2.1f, 0f), 0.12f, 4.2f, 8, Palette.Metal);
        }
        float roofMid = (st.S0 + st.S1) * 0.5f;
        for (float s = st.S0 - 2f; s < st.S1 + 2f; s += 4f)
        {
            // The roof keeps over the platform, clear of the bays' lane.
            var a = c.At(s + 2f, half + 1.3f + (edge + 1.3f) * 0.5f, 4.5f);
            m.Solid.Box(a, new Vector3(edge + 1.3f, 0.14f, 4.05f), MathX.Euler(0f, c.YawAt(s + 2f), 0f), Rgba.Hex("#CBD3DA"));
            m.Solid.Box(a + new Vector3(0f, 0.12f, 0f), new Vector3(0.4f, 0.12f, 4.05f), MathX.Euler(0f, c.YawAt(s + 2f), 0f), Rgba.Hex("#2E8540"));
        }
        // The bays: a yellow box for each, its letter on the road and on a sign over the platform.
        for (int i = 0; i < st.Bays; i++)
        {
            float b0 = st.S0 + i * BayStation.BayLength + 2f, b1 = b0 + BayStation.BayLength - 4f;
            float l0 = c.LaneOffset - 1.85f, l1 = c.LaneOffset + 1.85f;
            RouteRoads.Strip(c, m.Solid, b0, b1, l0, l0 + 0.16f, RouteRoads.SurfaceLift + 0.016f, yellow);
            RouteRoads.Strip(c, m.Solid, b0, b0 + 0.16f, l0, l1, RouteRoads.SurfaceLift + 0.016f, yellow);
            RouteRoads.Strip(c, m.Solid, b1 - 0.16f, b1, l0, l1, RouteRoads.SurfaceLift + 0.016f, yellow);
            string letter = ((char)('A' + i)).ToString();
            float sm = (b0 + b1) * 0.5f;
            c.Frame(sm, out _, out var fwd, out var right);
            BusKit.Text(m.Solid, letter, c.At(sm - 5f, c.LaneOffset, RouteRoads.SurfaceLift + 0.02f), right, MathX.Up, 1.6f, yellow, 0.02f);
            var sign = c.At(sm, half + edge * 0.5f + 0.9f, 3.6f);
            m.Solid.Box(sign, new Vector3(0.12f, 0.9f, 1.2f), MathX.Euler(0f, c.YawAt(sm), 0f), SignBlue);
            BusKit.Text(m.Glow, letter, sign - right * 0.07f, -fwd, -right, 0.6f, Rgba.White, 0.02f);
        }
        map.AddRect(c.At(roofMid, half + edge * 0.5f + 1.2f), c.YawAt(roofMid) + 90f, st.S1 - st.S0 + 10f, edge + 4f);
        // Buses laid over on the apron across the road, nose in at an angle; touching one fails the run.
        float apron = -(half + edge + 9f);
        RouteRoads.Strip(c, m.Solid, st.S0 - 6f, st.S1 + 6f, apron - 9f, -(half + edge), 0.04f, Palette.Concrete.Scaled(0.9f));
        int n = 0;
        for (float s = st.S0 + 8f; s < st.S1 - 4f; s += 14f)
        {
            float yaw = c.YawAt(s) - 135f;
            var at = c.At(s, apron);
            ParkedBus(m, at, yaw, Palette.Facades[n % Palette.Facades.Length]);
            var zone = failZones.CreateChild($"LaidOverBus{++n}");
            zone.Tag = ZoneTags.Failed;
            zone.IsStatic = true;
            zone.Transform.Position = at;
            zone.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
            zone.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1.6f, 0f), Size = new Vector3(2.8f, 3.2f, 12.4f) });
        }
        map.AddRect(c.At(roofMid, apron), c.YawAt(roofMid) + 90f, st.S1 - st.S0 + 12f, 20f);
    }

    private static void ParkedBus(RouteMeshes m, Vector3 at, float yaw, Rgba paint)
    {
        var b = m.Solid;
        b.Push(at, yaw);
        b.RoundedBox(new Vector3(0f, 1.75f, 0f), new Vector3(2.5f, 2.8f, 12f), 0.2f, paint);
        b.Box(new Vector3(0f, 2.15f, 0f), new Vector3(2.54f, 0.9f, 10.6f), Palette.Glass);
        b.Box(new Vector3(0f, 2.1f, 6.01f), new Vector3(2.2f, 1.3f, 0.04f), Palette.Glass);
        b.Box(new Vector3(0f, 0.55f, 0f), new Vector3(2.4f, 0.5f, 11.6f), paint.Scaled(0.7f));
        foreach (float z in new[] { -3.5f, 3.6f })
            foreach (float x in new[] { -1.15f, 1.15f })
                b.Cylinder(new Vector3(x, 0.5f, z), 0.5f, 0.32f, 10, Palette.Tyre, MathX.Euler(0f, 0f, 90f), Palette.Hub);
        b.Pop();
    }

    /// <summary>A round or square blue sign on a post at the verge, facing the traffic coming up.</summary>
    private static void Sign(RouteMeshes m, Vector3 post, float yaw, Rgba color, bool ring)
    {
        m.Solid.Cylinder(post + new Vector3(0f, 1.1f, 0f), 0.05f, 2.2f, 6, Palette.Metal);
        var face = MathX.Euler(90f, yaw, 0f);
        var at = post + new Vector3(0f, 2.5f, 0f);
        if (ring) m.Solid.Cylinder(at, 0.55f, 0.06f, 16, color, face, color);
        else m.Solid.Box(at, new Vector3(1f, 1f, 0.06f), MathX.Euler(0f, yaw, 0f), color);
        float r = yaw * MathX.Deg2Rad;
        var back = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * -0.05f;
        var side = new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
        if (ring)
            for (int k = 0; k < 3; k++)
            {
                float a = k * MathF.PI * 2f / 3f;
                m.Solid.Box(at + back + side * (MathF.Cos(a) * 0.28f) + new Vector3(0f, MathF.Sin(a) * 0.28f, 0f), new Vector3(0.16f, 0.16f, 0.03f), MathX.Euler(0f, yaw, 0f), Rgba.White);
            }
        else
        {
            m.Solid.Box(at + back + side * -0.18f + new Vector3(0f, 0.05f, 0f), new Vector3(0.12f, 0.6f, 0.03f), MathX.Euler(0f, yaw, 0f), Rgba.White);
            m.Solid.Box(at + back + side * 0.18f - new Vector3(0f, 0.05f, 0f), new Vector3(0.12f, 0.6f, 0.03f), MathX.Euler(0f, yaw, 0f), Palette.Stop);
        }
    }
}
