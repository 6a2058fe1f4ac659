using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Desktop.Rendering;

/// <summary>The six planes of a view's frustum, taken from its view-projection matrix: what a sphere must touch to be
/// seen.</summary>
internal sealed class Frustum
{
    private readonly Plane[] _planes = new Plane[6];

    /// <summary>Takes the planes of <paramref name="m"/>, a row-vector view-projection matrix.</summary>
    public void Set(in Matrix4x4 m)
    {
        // Columns of a row-vector matrix are the clip-space rows.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = Norm(c4 + c1);
        _planes[1] = Norm(c4 - c1);
        _planes[2] = Norm(c4 + c2);
        _planes[3] = Norm(c4 - c2);
        _planes[4] = Norm(c4 + c3);
        _planes[5] = Norm(c4 - c3);
    }

    /// <summary>Whether a sphere at <paramref name="center"/> of <paramref name="radius"/> reaches inside every plane.</summary>
    public bool Holds(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (Vector3.Dot(p.Normal, center) + p.D < -radius) return false;
        }
        return true;
    }

    /// <summary>Whether the box from <paramref name="min"/> to <paramref name="max"/> reaches inside every plane: its
    /// corner furthest along each plane's normal is inside it.</summary>
    public bool HoldsBox(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            var n = p.Normal;
            var far = new Vector3(n.X >= 0f ? max.X : min.X, n.Y >= 0f ? max.Y : min.Y, n.Z >= 0f ? max.Z : min.Z);
            if (Vector3.Dot(n, far) + p.D < 0f) return false;
        }
        return true;
    }

    /// <summary>An OpenGL perspective projection (depth −1…1), as a row-vector matrix for a view looking down −z.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>An OpenGL projection without perspective (depth −1…1) of a view <paramref name="halfWidth"/> and
    /// <paramref name="halfHeight"/> each side of its axis, as a row-vector matrix for a view looking down −z.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, 2f / (near - far), 0,
        0, 0, (far + near) / (near - far), 1);

    /// <summary>The largest scale of a world matrix along its axes: how much it grows a bounding sphere.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private static Plane Norm(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        float len = n.Length();
        return len > 1e-12f ? new Plane(n / len, v.W / len) : new Plane(MathX.Up, float.MaxValue);
    }
}
