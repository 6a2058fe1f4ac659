using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Engine.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // Rotation matrices acting on column vectors, as written in a textbook, in degrees.
    private static float[,] Rx(float d) { float c = MathF.Cos(d * MathX.Deg2Rad), s = MathF.Sin(d * MathX.Deg2Rad); return new[,] { { 1, 0, 0 }, { 0, c, -s }, { 0, s, c } }; }
    private static float[,] Ry(float d) { float c = MathF.Cos(d * MathX.Deg2Rad), s = MathF.Sin(d * MathX.Deg2Rad); return new[,] { { c, 0, s }, { 0, 1, 0 }, { -s, 0, c } }; }
    private static float[,] Rz(float d) { float c = MathF.Cos(d * MathX.Deg2Rad), s = MathF.Sin(d * MathX.Deg2Rad); return new[,] { { c, -s, 0 }, { s, c, 0 }, { 0, 0, 1 } }; }

    private static float[,] Mul(float[,] a, float[,] b)
    {
        var r = new float[3, 3];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                for (int k = 0; k < 3; k++) r[i, j] += a[i, k] * b[k, j];
        return r;
    }

    private static Vector3 Apply(float[,] m, Vector3 v) =>
        new(m[0, 0] * v.X + m[0, 1] * v.Y + m[0, 2] * v.Z, m[1, 0] * v.X + m[1, 1] * v.Y + m[1, 2] * v.Z, m[2, 0] * v.X + m[2, 1] * v.Y + m[2, 2] * v.Z);

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // yaw 90 faces +x
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]      // yaw 0 faces +z
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 450f, 0f, 1f, 0f, 0f)]    // angles outside ±180 are used as given
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.8660254f)] // a positive pitch looks down
    [InlineData(0f, 88.7f, 0f, 0.99974f, 0f, 0.02269f)] // level 1's start faces (nearly) east
    public void Forward_follows_the_yaw_and_pitch(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, MathX.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 170f, 95f)]
    [InlineData(80f, -120f, -35f)]
    [InlineData(10f, 88.7f, 5f)]
    public void Euler_angles_turn_z_first_then_x_then_y_about_the_fixed_axes(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var m = Mul(Ry(y), Mul(Rx(x), Rz(z)));
        foreach (var v in new[] { Vector3.UnitX, MathX.Up, Vector3.UnitZ, new Vector3(1f, -2f, 3f) })
            Near(Apply(m, v), Vector3.Transform(v, q));
        // The other orders give different results on this case, so the test tells them apart.
        var wrong = Mul(Rz(z), Mul(Rx(x), Ry(y)));
        Assert.True(Vector3.Distance(Apply(wrong, Vector3.UnitZ), Vector3.Transform(Vector3.UnitZ, q)) > 0.05f);
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 170f, 95f)]
    [InlineData(80f, -120f, -35f)]
    [InlineData(0f, 359f, 0f)]
    [InlineData(90f, 30f, 0f)]   // straight down: yaw and roll fold into one
    [InlineData(-89f, 10f, 20f)]
    public void ToEuler_gives_angles_that_make_the_same_rotation(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
        var back = MathX.Euler(e);
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{e} does not make the rotation of ({x}, {y}, {z})");
    }

    private static Scene NewScene() => new("t");

    [Fact]
    public void A_child_moves_and_turns_with_its_parent()
    {
        var s = NewScene();
        var parent = s.CreateObject("Parent", new Vector3(10f, 0f, 0f));
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var child = parent.CreateChild("Child", new Vector3(0f, 0f, 2f));
        Near(new Vector3(12f, 0f, 0f), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        child.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        Near(new Vector3(0f, 0f, -1f), child.Transform.Forward); // 90 + 90 = 180
        Near(new Vector3(0f, 180f, 0f), child.Transform.EulerAngles, 1e-3f);

        parent.Transform.LocalScale = new Vector3(2f);
        Near(new Vector3(14f, 0f, 0f), child.Transform.Position);
        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        Near(new Vector3(4f, 5f, 0f), child.Transform.Position);

        child.Transform.Position = new Vector3(0f, 5f, 6f); // setting the world position works out the local one
        Near(new Vector3(0f, 5f, 6f), child.Transform.Position);
        Near(new Vector3(-3f, 0f, 0f), child.Transform.LocalPosition);
        child.Transform.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.Transform.Forward);
    }

    [Fact]
    public void Rotate_and_Translate_work_in_the_objects_own_axes()
    {
        var t = NewScene().CreateObject("Bus").Transform;
        t.EulerAngles = new Vector3(0f, 90f, 0f);
        t.Translate(new Vector3(0f, 0f, 5f));
        Near(new Vector3(5f, 0f, 0f), t.Position);
        t.Rotate(0f, 90f, 0f);
        Near(new Vector3(0f, 0f, -1f), t.Forward);
        t.EulerAngles = new Vector3(0f, 90f, 0f);
        t.Rotate(30f, 0f, 0f); // pitch about its own right axis (world -z when facing +x)
        Near(new Vector3(0.8660254f, -0.5f, 0f), t.Forward);
    }

    [Fact]
    public void RotateAround_moves_along_a_circle_and_turns_by_the_same_angle()
    {
        var t = NewScene().CreateObject("Cam", new Vector3(11f, 2f, 0f)).Transform;
        t.LookAt(new Vector3(10f, 2f, 0f));
        t.RotateAround(new Vector3(10f, 0f, 0f), MathX.Up, 90f);
        Near(new Vector3(10f, 2f, -1f), t.Position);
        Near(Vector3.UnitZ, t.Forward); // still facing the centre
        t.RotateAround(new Vector3(10f, 0f, 0f), MathX.Up, 270f);
        Near(new Vector3(11f, 2f, 0f), t.Position);
        t.RotateAround(Vector3.Zero, Vector3.Zero, 45f); // no axis: nothing happens
        Near(new Vector3(11f, 2f, 0f), t.Position);
    }

    [Theory]
    [InlineData(5f, 0f, 5f, 0f, 45f)]
    [InlineData(-5f, 0f, 0f, 0f, 270f)]
    [InlineData(0f, 5f, 5f, 315f, 0f)]   // a target above: pitch up (-45)
    [InlineData(0f, -5f, 5f, 45f, 0f)]
    public void LookAt_faces_the_target_with_world_up_kept_up(float tx, float ty, float tz, float pitch, float yaw)
    {
        var t = NewScene().CreateObject("Cam").Transform;
        var target = new Vector3(tx, ty, tz);
        t.LookAt(target);
        Near(Vector3.Normalize(target), t.Forward);
        Assert.True(t.Up.Y > 0f);
        Assert.Equal(0f, t.Right.Y, 4); // no roll
        var e = t.EulerAngles;
        Assert.Equal(pitch, e.X, 2);
        Assert.Equal(yaw, e.Y, 2);
    }

    [Fact]
    public void Detaching_keeps_the_world_pose_and_makes_the_object_a_root()
    {
        var s = NewScene();
        var parent = s.CreateObject("Bus", new Vector3(3f, 0f, 0f));
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = parent.CreateChild("Camera", new Vector3(0f, 1f, -4f));
        var pos = child.Transform.Position;
        var rot = child.Transform.Rotation;
        Assert.DoesNotContain(child, s.Roots);

        child.Transform.DetachFromParent();
        Assert.Null(child.Parent);
        Near(pos, child.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, child.Transform.Rotation)) > 0.99999f);
        Near(new Vector3(2f), child.Transform.LossyScale);
        Assert.Contains(child, s.Roots);
        parent.Transform.Position = Vector3.Zero;
        Near(pos, child.Transform.Position); // no longer follows

        child.Transform.SetParent(parent.Transform);
        Assert.DoesNotContain(child, s.Roots);
        Near(pos, child.Transform.Position);
        Assert.Single(s.Roots);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void An_object_under_an_inactive_parent_is_inactive_until_it_leaves()
    {
        var s = NewScene();
        var panel = s.CreateObject("Panel");
        var button = panel.CreateChild("Button");
        panel.SetActive(false);
        Assert.True(button.ActiveSelf);
        Assert.False(button.ActiveInHierarchy);
        button.Transform.DetachFromParent();
        Assert.True(button.ActiveInHierarchy);
    }
}
