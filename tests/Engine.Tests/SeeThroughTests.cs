using System.Numerics;
using BusBay.Engine.Rendering;

namespace BusBay.Engine.Tests;

/// <summary>The see-through cone: what lies inside it between the camera and the far end, above its floor, is left
/// out; the camera's own spot, what lies beyond the end, beside the cone or under the floor is drawn.</summary>
public class SeeThroughTests
{
    // A camera 6 m up, 20 m behind a point 1.5 m over flat ground at z = 0; ground at y = 0 all along.
    private static readonly SeeThrough Cone = new()
    {
        Active = true,
        From = new Vector3(0f, 6f, -20f),
        To = new Vector3(0f, 1.5f, 0f),
        NearRadius = 0.5f,
        FarRadius = 4f,
        StopShort = 1f,
        FloorFrom = 0f,
        FloorTo = 0f,
        FloorClearance = 0.5f,
    };

    [Theory]
    [InlineData(0f, 4f, -10f, true)]     // on the axis, half way: a gantry's beam
    [InlineData(1.5f, 4f, -8f, true)]    // off the axis but inside the widening cone
    [InlineData(0f, 6f, -20.5f, false)]  // behind the camera
    [InlineData(0f, 1.6f, -0.3f, false)] // past the end (inside the stop): the bus itself
    [InlineData(0f, 1.5f, 3f, false)]    // beyond the end
    [InlineData(6f, 4f, -8f, false)]     // beside the cone
    [InlineData(0f, 0.3f, -2f, false)]   // under the floor: the road the bus stands on
    [InlineData(0f, 0.8f, -2f, true)]    // over the floor near the end: a kerb-high hill crest
    public void Left_out_only_inside_the_cone_and_over_its_floor(float x, float y, float z, bool leftOut) =>
        Assert.Equal(leftOut, Cone.Contains(new Vector3(x, y, z)));

    [Fact]
    public void An_inactive_cone_leaves_nothing_out()
    {
        var off = Cone;
        off.Active = false;
        Assert.False(off.Contains(new Vector3(0f, 4f, -10f)));
    }

    [Fact]
    public void The_floor_follows_the_ground_from_under_the_camera_to_under_the_bus()
    {
        // The camera over a hill 5 m high, the bus down on the road: half way along the floor is 2.5 m up.
        var c = Cone;
        c.From = new Vector3(0f, 9f, -20f);
        c.FloorFrom = 5f;
        c.FloorTo = 0f;
        Assert.False(c.Contains(new Vector3(0f, 2.9f, -10f)));
        Assert.True(c.Contains(new Vector3(0f, 3.2f, -10f)));
    }

    // The band over the road with the cone above: from the camera along +z, 5 m either side, to 12 m past the bus's
    // front at z = 6; over the roof (3.6 m) beyond the bus's tail at z = -6, 1.2 m over the ground between.
    private static SeeThrough Band()
    {
        var c = Cone;
        c.Over = true;
        c.OverFrom = new Vector2(0f, -20f);
        c.OverDir = new Vector2(0f, 1f);
        c.OverStart = -4f;
        c.OverEnd = 38f;
        c.OverHalfWidth = 5f;
        c.OverFloor = 3.6f;
        c.OverTop = 30f;
        c.OverLowUntil = 14f;
        c.OverLowClearance = 1.2f;
        return c;
    }

    [Theory]
    [InlineData(3f, 7f, 2f, true)]      // a gantry's beam over the bus, off the cone's axis
    [InlineData(0f, 7f, 14f, true)]     // a canopy over the road a little ahead
    [InlineData(0f, 7f, -22f, true)]    // a canopy right over the camera
    [InlineData(0f, 3f, 10f, false)]    // ahead of the bus, under its roof: a van in the way stays
    [InlineData(4.5f, 2f, -12f, true)]  // a hillside between the camera and the bus's tail
    [InlineData(4.5f, 1f, -12f, false)] // the kerb and the barrier there stay
    [InlineData(7f, 7f, 2f, false)]     // beside the band: a house by the road
    [InlineData(0f, 7f, 40f, false)]    // past its end
    public void The_band_over_the_road_leaves_out_what_crosses_the_picture_above_the_bus(float x, float y, float z, bool leftOut) =>
        Assert.Equal(leftOut, Band().Contains(new Vector3(x, y, z)));
}
