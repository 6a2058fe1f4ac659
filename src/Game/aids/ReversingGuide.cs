using System.Numerics;

namespace BusBay.Game.Aids;

/// <summary>
/// The lines a reversing camera draws on the ground behind the bus, in the bus's own frame (x to the right, z
/// forward, the rear axle's middle at the origin): fixed distance lines across the bus's width, and the paths the
/// rear corners take if the wheel is held where it is. The bus turns about its rear axle (a bicycle model), so at a
/// steering angle δ the rear axle runs on a circle of radius wheelbase / tan δ about a centre on the axle's line,
/// and every point of the body turns about that same centre.
/// </summary>
public static class ReversingGuide
{
    /// <summary>The distance lines behind the bumper: red where to stop, yellow, green.</summary>
    public const float RedLine = 0.4f;
    public const float YellowLine = 1f;
    public const float GreenLine = 2f;

    /// <summary>How far back along the path the steering lines reach, metres.</summary>
    public const float PathLength = 4f;

    /// <summary>The centre of the turn on the rear axle's line (x), or infinity when the wheel is straight.</summary>
    public static float TurnCentreX(float steerDegrees, float wheelbase)
    {
        float tan = MathF.Tan(steerDegrees * (MathF.PI / 180f));
        return MathF.Abs(tan) < 1e-4f ? float.PositiveInfinity : wheelbase / tan;
    }

    /// <summary>
    /// Where a point of the body (<paramref name="local"/>) will be once the rear axle has backed
    /// <paramref name="distance"/> metres along its path at a held steering angle.
    /// </summary>
    public static Vector2 PointAfterReversing(Vector2 local, float steerDegrees, float wheelbase, float distance)
    {
        float r = TurnCentreX(steerDegrees, wheelbase);
        if (float.IsInfinity(r)) return new Vector2(local.X, local.Y - distance);
        // Backing up turns the body the other way round the centre from driving forward: the heading turns by
        // −distance × tan δ / wheelbase (positive angles turn right, clockwise seen from above).
        float angle = -distance / r;
        var c = new Vector2(r, 0f);
        var d = local - c;
        // A turn to the right by `angle`: x' = x cos + z sin, z' = −x sin + z cos.
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        return c + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
    }

    /// <summary>Fills <paramref name="left"/> and <paramref name="right"/> with the rear corners' paths, from the
    /// bumper back to <see cref="PathLength"/>, in even steps.</summary>
    public static void CornerPaths(float steerDegrees, float wheelbase, float rearOverhang, float width, Span<Vector2> left, Span<Vector2> right)
    {
        int n = Math.Min(left.Length, right.Length);
        var l0 = new Vector2(-width * 0.5f, -rearOverhang);
        var r0 = new Vector2(width * 0.5f, -rearOverhang);
        for (int i = 0; i < n; i++)
        {
            float s = n > 1 ? PathLength * i / (n - 1) : 0f;
            left[i] = PointAfterReversing(l0, steerDegrees, wheelbase, s);
            right[i] = PointAfterReversing(r0, steerDegrees, wheelbase, s);
        }
    }
}
