/*
 * Builds the buses by index into fresh scenes and compares their parts with the figures BusModels
 * gives for the same index. The checks share one frame: the origin lies on the ground under the
 * rear axle, +z points forward and -x is the left side. Meshes are expected to be one shared
 * instance per model, while each built bus owns its material; the last two tests hold that line,
 * also when builds run in parallel.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Game.Content;

namespace BusBay.Game.Tests;

public class BusModelTests
{
    /// <summary>
    /// One case per model index, taken from Count, so a newly added bus is tested without a change
    /// here and a failure names its index.
    /// </summary>
    public static TheoryData<int> AllBuses()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < BusModels.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllBuses))]
    public void Every_bus_has_a_paintable_body_and_four_wheels_on_the_ground(int index)
    {
        var scene = new Scene("models");
        var bus = BusModels.Build(scene, index);
        var dims = BusModels.Dimensions(index);

        var body = bus.Find("Body");
        Assert.NotNull(body);
        var renderer = body!.GetComponent<MeshRenderer>();
        Assert.NotNull(renderer);
        Assert.NotNull(renderer!.Mesh);
        // The paint is the material's colour. The vertex check that follows accepts any neutral
        // grey above 0.7, not just pure white, but no tint.
        Assert.Equal(BusModels.Paint(index), renderer.SharedMaterial.Color);
        // The body is painted by its material alone: every vertex of it is white.
        Assert.All(renderer.Mesh!.Colors, c => Assert.True(c.R > 0.7f && Math.Abs(c.R - c.G) < 1e-4f && Math.Abs(c.R - c.B) < 1e-4f));

        // The x entry is a side, compared by sign alone, while z is the hub's exact place: the
        // rear wheels at 0 and the front ones a wheelbase ahead.
        foreach (var (name, x, z) in new[] { ("WheelFL", -1, dims.Wheelbase), ("WheelFR", 1, dims.Wheelbase), ("WheelRL", -1, 0f), ("WheelRR", 1, 0f) })
        {
            var wheel = bus.Find(name);
            Assert.NotNull(wheel);
            var p = wheel!.Transform.LocalPosition;
            Assert.Equal(z, p.Z, 3);
            Assert.Equal(Math.Sign(p.X), x);
            // A hub one radius above the ground puts the bottom of the tyre at y = 0.
            Assert.Equal(dims.WheelRadius, p.Y, 3);
            var mesh = wheel.GetComponent<MeshRenderer>()!.Mesh!;
            // Centred on its hub with the axle along x, so turning it about x spins it in place.
            Assert.Equal(0f, (mesh.BoundsMin.Y + mesh.BoundsMax.Y) * 0.5f, 2);
            Assert.Equal(0f, (mesh.BoundsMin.Z + mesh.BoundsMax.Z) * 0.5f, 2);
            Assert.Equal(dims.WheelRadius, mesh.BoundsMax.Y, 2);
            Assert.True(mesh.BoundsMax.X - mesh.BoundsMin.X < 0.5f);
            // The tyre's outer face stays inside the body's width.
            Assert.True(MathF.Abs(p.X) + mesh.BoundsMax.X <= dims.Width * 0.5f + 0.03f, $"{name} sticks out");
        }
    }

    [Theory]
    [MemberData(nameof(AllBuses))]
    public void Every_bus_fits_the_footprint_the_courses_are_built_for(int index)
    {
        var scene = new Scene("models");
        var bus = BusModels.Build(scene, index);
        var dims = BusModels.Dimensions(index);
        // The corners start inside out, so the first part measured replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var renderers = new List<MeshRenderer>();
        bus.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            // Bounds are shifted by the part's own local position alone. That gives bus
            // coordinates only for parts placed directly under the root, unturned and unscaled; a
            // nested or rotated part would be measured in the wrong place.
            var at = r.Owner.Transform.LocalPosition;
            min = Vector3.Min(min, r.Mesh!.BoundsMin + at);
            max = Vector3.Max(max, r.Mesh.BoundsMax + at);
        }
        var bodyMesh = bus.Find("Body")!.GetComponent<MeshRenderer>()!.Mesh!;

        // Rear axle at the origin, facing +z, on the ground.
        Assert.Equal(-dims.RearOverhang, bodyMesh.BoundsMin.Z, 2);
        // For a bus 11 m long with a rear overhang of 3 m, the body runs from z = -3 to z = 8.
        Assert.Equal(dims.Length - dims.RearOverhang, bodyMesh.BoundsMax.Z, 2);
        // Taken over all parts, so neither a wheel nor a bumper may reach below the ground.
        Assert.Equal(0f, min.Y, 2);
        Assert.InRange(dims.Length, 7.5f, 12.2f);
        Assert.InRange(dims.Width, 2.2f, 2.55f);
        Assert.InRange(dims.Height, 2.6f, 4.4f);
        Assert.InRange(dims.Wheelbase, 4f, 6.2f);
        // Everything, mirrors and bumpers included, within half a metre of the body.
        Assert.True(max.X <= dims.Width * 0.5f + 0.5f && min.X >= -dims.Width * 0.5f - 0.5f, $"width {min.X}..{max.X}");
        Assert.True(max.Z <= dims.Length - dims.RearOverhang + 0.5f && min.Z >= -dims.RearOverhang - 0.5f, $"length {min.Z}..{max.Z}");
        Assert.True(max.Y <= dims.Height + 0.4f, $"height {max.Y}");
    }

    [Fact]
    public void Bus_zero_is_free_and_prices_rise_within_reach()
    {
        Assert.True(BusModels.Count >= 6);
        Assert.Equal(0, BusModels.Price(0));
        // Starts at 1 because each price is compared with the one before: 300 after 100 is a step
        // of 200 and passes, 600 after 100 does not.
        for (int i = 1; i < BusModels.Count; i++)
        {
            Assert.True(BusModels.Price(i) > BusModels.Price(i - 1));
            // A level pays about 50 to 150 coins: each bus costs a few levels more than the last.
            Assert.InRange(BusModels.Price(i) - BusModels.Price(i - 1), 50, 450);
        }
        var names = Enumerable.Range(0, BusModels.Count).Select(BusModels.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Count is the first index past the end and -1 the last before the start, so both edges
        // must throw rather than wrap or clamp.
        Assert.Throws<ArgumentOutOfRangeException>(() => BusModels.Build(new Scene("x"), BusModels.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => BusModels.Price(-1));
    }

    [Fact]
    public void Buses_share_their_meshes_but_each_has_its_own_paint()
    {
        var a = BusModels.Build(new Scene("a"), 2).Find("Body")!.GetComponent<MeshRenderer>()!;
        var b = BusModels.Build(new Scene("b"), 2).Find("Body")!.GetComponent<MeshRenderer>()!;
        Assert.Same(a.Mesh, b.Mesh);
        Assert.NotSame(a.SharedMaterial, b.SharedMaterial);
        // Repainting one bus must reach neither the other one already built nor one built
        // afterwards, which it would if the material were kept and shared like the mesh.
        a.SharedMaterial.Color = Rgba.Black;
        Assert.Equal(BusModels.Paint(2), b.SharedMaterial.Color);
        Assert.Equal(BusModels.Paint(2), BusModels.Build(new Scene("c"), 2).Find("Body")!.GetComponent<MeshRenderer>()!.SharedMaterial.Color);
    }

    [Fact]
    public void Buses_build_on_several_threads_at_once()
    {
        // Four builds of each model. Each iteration has its own scene and writes its own slot, so
        // the threads meet only inside BusModels.
        var meshes = new Mesh?[BusModels.Count * 4];
        Parallel.For(0, meshes.Length, i =>
        {
            var bus = BusModels.Build(new Scene("w" + i), i % BusModels.Count);
            meshes[i] = bus.Find("Body")!.GetComponent<MeshRenderer>()!.Mesh;
        });
        // The first Count slots hold one mesh per model and serve as the reference: with 6 models,
        // slot 13 must hold the same instance as slot 1. Two threads each making their own copy of
        // a mesh would show up here.
        for (int i = BusModels.Count; i < meshes.Length; i++) Assert.Same(meshes[i % BusModels.Count], meshes[i]);
    }
}
