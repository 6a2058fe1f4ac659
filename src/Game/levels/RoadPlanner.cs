using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Content;

/// <summary>A place on the map with a heading: x, z and a yaw in degrees (0 faces +z, 90 faces +x).</summary>
public readonly record struct PlanPose(float X, float Z, float Yaw)
{
    public Vector2 Point => new(X, Z);

    public Vector2 Direction => RoadPlanner.Dir(Yaw);

    public static PlanPose From(Vector3 position, float yaw) => new(position.X, position.Z, yaw);
}

public enum RoadPieceKind { Left, Straight, Right }

/// <summary>One piece of a road's plan: an arc of a radius turning left or right, or a straight, with its length in metres.</summary>
public readonly record struct RoadPiece(RoadPieceKind Kind, float Length, float Radius);

/// <summary>A point of a road's centre line: position, heading, distance along the road, curvature (1/m, positive
/// turning right) and the road's bank (degrees, positive lifts the left edge).</summary>
public struct RoadSample
{
    public Vector3 Position;
    public float Yaw;
    public float S;
    public float Curvature;
    public float Bank;
    public float Grade;

    public readonly Vector2 Plan => new(Position.X, Position.Z);

    public readonly Vector2 Direction => RoadPlanner.Dir(Yaw);

    /// <summary>The unit vector to the right of travel, level.</summary>
    public readonly Vector3 Side
    {
        get
        {
            var d = Direction;
            return new Vector3(d.Y, 0f, -d.X);
        }
    }

    /// <summary>The unit vector along the road, following its grade.</summary>
    public readonly Vector3 Forward
    {
        get
        {
            var d = Direction;
            return Vector3.Normalize(new Vector3(d.X, Grade, d.Y));
        }
    }
}

/// <summary>
/// Plans the plan view of roads between two poses as shortest paths of arcs and straights with a least radius
/// (so every bend is wider than a bus's turning circle), samples them, and lays a drivable height profile along them.
/// </summary>
public static class RoadPlanner
{
    /// <summary>The unit direction of a yaw on the map (x, z).</summary>
    public static Vector2 Dir(float yawDegrees)
    {
        float r = yawDegrees * MathX.Deg2Rad;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    public static float YawOf(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * MathX.Rad2Deg;

    /// <summary>Every arc-straight-arc and arc-arc-arc path from <paramref name="a"/> to <paramref name="b"/> with radius
    /// <paramref name="radius"/> that really ends at <paramref name="b"/>, shortest first.</summary>
    public static List<RoadPiece[]> Paths(PlanPose a, PlanPose b, float radius)
    {
        var found = new List<(float, RoadPiece[])>();
        // Work in map coordinates (X = x, Y = z) with math angles (counter-clockwise from +X): a left turn raises the angle.
        float th0 = MathF.PI / 2f - a.Yaw * MathX.Deg2Rad;
        float th1 = MathF.PI / 2f - b.Yaw * MathX.Deg2Rad;
        float dx = b.X - a.X, dy = b.Z - a.Z;
        float D = MathF.Sqrt(dx * dx + dy * dy);
        float d = D / radius;
        float phi = MathF.Atan2(dy, dx);
        float al = Mod(th0 - phi), be = Mod(th1 - phi);
        float sa = MathF.Sin(al), sb = MathF.Sin(be), ca = MathF.Cos(al), cb = MathF.Cos(be), cab = MathF.Cos(al - be);

        void Add(RoadPieceKind k0, float t, RoadPieceKind k1, float p, RoadPieceKind k2, float q)
        {
            if (!float.IsFinite(t) || !float.IsFinite(p) || !float.IsFinite(q)) return;
            var pieces = new[]
            {
                new RoadPiece(k0, t * radius, radius),
                new RoadPiece(k1, p * radius, radius),
                new RoadPiece(k2, q * radius, radius),
            };
            var end = Walk(a, pieces);
            if (Vector2.Distance(end.Point, b.Point) > 0.05f + D * 1e-4f) return;
            if (MathF.Abs(MathX.Wrap180(end.Yaw - b.Yaw)) > 0.2f) return;
            found.Add(((t + p + q) * radius, pieces));
        }

        const RoadPieceKind L = RoadPieceKind.Left, S = RoadPieceKind.Straight, R = RoadPieceKind.Right;
        {
            float p2 = 2f + d * d - 2f * cab + 2f * d * (sa - sb);
            if (p2 >= 0f)
            {
                float tmp = MathF.Atan2(cb - ca, d + sa - sb);
                Add(L, Mod(-al + tmp), S, MathF.Sqrt(p2), L, Mod(be - tmp));
            }
        }
        {
            float p2 = 2f + d * d - 2f * cab + 2f * d * (sb - sa);
            if (p2 >= 0f)
            {
                float tmp = MathF.Atan2(ca - cb, d - sa + sb);
                Add(R, Mod(al - tmp), S, MathF.Sqrt(p2), R, Mod(-be + tmp));
            }
        }
        {
            float p2 = -2f + d * d + 2f * cab + 2f * d * (sa + sb);
            if (p2 >= 0f)
            {
                float p = MathF.Sqrt(p2);
                float tmp = MathF.Atan2(-ca - cb, d + sa + sb) - MathF.Atan2(-2f, p);
                Add(L, Mod(-al + tmp), S, p, R, Mod(-Mod(be) + tmp));
            }
        }
        {
            float p2 = d * d - 2f + 2f * cab - 2f * d * (sa + sb);
            if (p2 >= 0f)
            {
                float p = MathF.Sqrt(p2);
                float tmp = MathF.Atan2(ca + cb, d - sa - sb) - MathF.Atan2(2f, p);
                Add(R, Mod(al - tmp), S, p, L, Mod(be - tmp));
            }
        }
        {
            float tmp = (6f - d * d + 2f * cab + 2f * d * (sa - sb)) / 8f;
            if (MathF.Abs(tmp) <= 1f)
            {
                float p = Mod(2f * MathF.PI - MathF.Acos(tmp));
                float t = Mod(al - MathF.Atan2(ca - cb, d - sa + sb) + p / 2f);
                Add(R, t, L, p, R, Mod(al - be - t + p));
            }
        }
        {
            float tmp = (6f - d * d + 2f * cab + 2f * d * (-sa + sb)) / 8f;
            if (MathF.Abs(tmp) <= 1f)
            {
                float p = Mod(2f * MathF.PI - MathF.Acos(tmp));
                float t = Mod(-al - MathF.Atan2(ca - cb, d + sa - sb) + p / 2f);
                Add(L, t, R, p, L, Mod(Mod(be) - al - t + p));
            }
        }
        found.Sort(static (x, y) => x.Item1.CompareTo(y.Item1));
        var result = new List<RoadPiece[]>(found.Count);
        foreach (var f in found) result.Add(f.Item2);
        return result;
    }

    /// <summary>Where a path of pieces ends when started at <paramref name="start"/>.</summary>
    public static PlanPose Walk(PlanPose start, IReadOnlyList<RoadPiece> pieces)
    {
        var pose = start;
        foreach (var piece in pieces) pose = Advance(pose, piece, piece.Length);
        return pose;
    }

    /// <summary>The pose after moving <paramref name="distance"/> along one piece from <paramref name="pose"/>.</summary>
    public static PlanPose Advance(PlanPose pose, RoadPiece piece, float distance)
    {
        var dir = pose.Direction;
        if (piece.Kind == RoadPieceKind.Straight) return new PlanPose(pose.X + dir.X * distance, pose.Z + dir.Y * distance, pose.Yaw);
        float r = piece.Radius;
        float sign = piece.Kind == RoadPieceKind.Right ? 1f : -1f;
        var right = new Vector2(dir.Y, -dir.X);
        var centre = pose.Point + right * (r * sign);
        float turn = distance / r * MathX.Rad2Deg * sign;
        float yaw = pose.Yaw + turn;
        var d2 = Dir(yaw);
        var right2 = new Vector2(d2.Y, -d2.X);
        var p = centre - right2 * (r * sign);
        return new PlanPose(p.X, p.Y, yaw);
    }

    /// <summary>Samples a path every <paramref name="step"/> metres (and at its end), with headings and curvatures; heights
    /// are left at 0 and <see cref="RoadSample.S"/> starts at <paramref name="s0"/>.</summary>
    public static List<RoadSample> Sample(PlanPose start, IReadOnlyList<RoadPiece> pieces, float step, float s0 = 0f)
    {
        float total = 0f;
        foreach (var p in pieces) total += p.Length;
        int n = Math.Max(1, (int)MathF.Ceiling(total / step));
        float ds = total / n;
        var list = new List<RoadSample>(n + 1);
        var pose = start;
        int pieceIndex = 0;
        float inPiece = 0f;
        for (int i = 0; i <= n; i++)
        {
            float s = i * ds;
            // Walk forward to s.
            float target = s;
            float walked = 0f;
            pose = start;
            pieceIndex = 0;
            inPiece = 0f;
            for (int k = 0; k < pieces.Count; k++)
            {
                float len = pieces[k].Length;
                if (walked + len >= target - 1e-4f || k == pieces.Count - 1)
                {
                    pieceIndex = k;
                    inPiece = MathF.Min(target - walked, len);
                    pose = Advance(pose, pieces[k], inPiece);
                    break;
                }
                pose = Advance(pose, pieces[k], len);
                walked += len;
            }
            var piece = pieces.Count > 0 ? pieces[pieceIndex] : new RoadPiece(RoadPieceKind.Straight, 0f, 1f);
            float curvature = piece.Kind switch
            {
                RoadPieceKind.Right => 1f / piece.Radius,
                RoadPieceKind.Left => -1f / piece.Radius,
                _ => 0f,
            };
            list.Add(new RoadSample
            {
                Position = new Vector3(pose.X, 0f, pose.Z),
                Yaw = pose.Yaw,
                S = s0 + s,
                Curvature = curvature,
            });
        }
        return list;
    }

    public static float Length(IReadOnlyList<RoadPiece> pieces)
    {
        float total = 0f;
        foreach (var p in pieces) total += p.Length;
        return total;
    }

    /// <summary>
    /// A height profile from <paramref name="h0"/> to <paramref name="h1"/> over <paramref name="length"/> metres whose grade
    /// starts at <paramref name="g0"/>, ends at <paramref name="g1"/> and changes linearly over the transitions in between
    /// (vertical curves), holding one grade in the middle.
    /// </summary>
    public readonly struct Profile
    {
        public readonly float Length, H0, G0, G1, Gm, T1, T2;

        public Profile(float length, float h0, float h1, float g0, float g1, float transition)
        {
            Length = MathF.Max(length, 1e-3f);
            H0 = h0;
            G0 = g0;
            G1 = g1;
            float t = MathF.Min(transition, Length * 0.3f);
            T1 = t;
            T2 = t;
            float dh = h1 - h0;
            Gm = (dh - (g0 * T1 + g1 * T2) * 0.5f) / (Length - T1 * 0.5f - T2 * 0.5f);
        }

        public float MaxGrade => MathF.Max(MathF.Abs(Gm), MathF.Max(MathF.Abs(G0), MathF.Abs(G1)));

        public float Grade(float s)
        {
            if (s < T1) return G0 + (Gm - G0) * (s / T1);
            if (s > Length - T2) return Gm + (G1 - Gm) * ((s - (Length - T2)) / T2);
            return Gm;
        }

        public float Height(float s)
        {
            s = Math.Clamp(s, 0f, Length);
            float h = H0;
            float a = MathF.Min(s, T1);
            h += G0 * a + (Gm - G0) * a * a / (2f * T1);
            if (s <= T1) return h;
            float mid = MathF.Min(s, Length - T2) - T1;
            h += Gm * mid;
            if (s <= Length - T2) return h;
            float c = s - (Length - T2);
            h += Gm * c + (G1 - Gm) * c * c / (2f * T2);
            return h;
        }
    }

    private static float Mod(float x)
    {
        float t = MathF.PI * 2f;
        x %= t;
        if (x < 0f) x += t;
        return x;
    }
}
