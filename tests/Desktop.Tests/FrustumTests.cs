using System.Numerics;
using BusBay.Desktop.Rendering;

namespace BusBay.Desktop.Tests;

/// <summary>What the renderer leaves out for lying outside a view: a box is kept whenever any of it is in sight.</summary>
public class FrustumTests
{
    // A camera at (0, 2, 0) looking down −z, 60° high, 16:9, from 0.5 m to 200 m.
    private static Matrix4x4 ViewProj()
    {
        Matrix4x4.Invert(Matrix4x4.CreateTranslation(0f, 2f, 0f), out var view);
        return view * Frustum.Perspective(MathF.PI / 3f, 16f / 9f, 0.5f, 200f);
    }

    private static bool InSight(Vector3 p, in Matrix4x4 viewProj)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), viewProj);
        return c.W > 0f && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W && MathF.Abs(c.Z) <= c.W;
    }

    [Theory]
    [InlineData(-1f, 0f, -20f, 1f, 3f, -10f, true)]       // ahead
    [InlineData(-1f, 0f, 10f, 1f, 3f, 20f, false)]        // behind
    [InlineData(60f, 0f, -30f, 70f, 3f, -20f, false)]     // off to the right, past the side
    [InlineData(10f, 0f, -30f, 80f, 3f, -20f, true)]      // across the right side
    [InlineData(-500f, -5f, -500f, 500f, 5f, 500f, true)] // all around the camera
    [InlineData(-5f, 0f, -260f, 5f, 3f, -220f, false)]    // past the far plane
    // Below and beside the view's lower left edge: its sphere reaches into the view, the box does not.
    [InlineData(-40f, -40f, -20f, -12f, -14f, -16f, false)]
    public void A_box_is_kept_when_it_reaches_into_the_view(float x0, float y0, float z0, float x1, float y1, float z1, bool kept)
    {
        var f = new Frustum();
        f.Set(ViewProj());
        Assert.Equal(kept, f.HoldsBox(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
    }

    [Fact]
    public void No_box_with_a_point_in_sight_is_left_out()
    {
        var viewProj = ViewProj();
        var f = new Frustum();
        f.Set(viewProj);
        var rng = new Random(7);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        int seen = 0, left = 0;
        for (int n = 0; n < 3000; n++)
        {
            var min = new Vector3(R(-150f, 150f), R(-20f, 20f), R(-230f, 30f));
            var max = min + new Vector3(R(0.5f, 60f), R(0.5f, 30f), R(0.5f, 60f));
            bool any = false;
            for (int i = 0; i <= 6 && !any; i++)
                for (int j = 0; j <= 6 && !any; j++)
                    for (int k = 0; k <= 6 && !any; k++)
                        any = InSight(new Vector3(min.X + (max.X - min.X) * i / 6f, min.Y + (max.Y - min.Y) * j / 6f, min.Z + (max.Z - min.Z) * k / 6f), viewProj);
            bool held = f.HoldsBox(min, max);
            if (any) { seen++; Assert.True(held, $"the box {min}–{max} is in sight but left out"); }
            else if (!held) left++;
        }
        // Both kinds came up, and the test leaves out a good share of what is out of sight.
        Assert.True(seen > 300 && left > 300, $"{seen} in sight, {left} left out");
    }
}

public class KeepWidthTests
{
    [Theory]
    [InlineData(60f, 16f / 9f, 60f)]       // 16:9 as it is
    [InlineData(60f, 21f / 9f, 60f)]       // wider windows see more across
    [InlineData(60f, 4f / 3f, 75.18f)]     // 4:3 sees as much across as 16:9
    [InlineData(60f, 9f / 16f, 100f)]      // portrait, up to the widest the view goes
    [InlineData(120f, 4f / 3f, 120f)]      // never narrower than asked
    public void A_narrower_window_keeps_the_width_of_view_of_a_16_by_9_one(float fov, float aspect, float expected) =>
        Assert.Equal(expected, BusBay.Desktop.Rendering.SceneRenderer.KeepWidth(fov, aspect), 1);
}
