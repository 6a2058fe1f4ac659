using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>
/// The arrow that floats over the bus and shows the way: it points at the course a little ahead of the bus (the
/// road of a parking level up to its car park, the drive line of a route level), so following it keeps the bus on
/// the road through every bend, rather than pointing straight across fields and buildings at the next checkpoint.
/// Where the course ends it points at the goal (a parking level's bay). It hides its mesh once the level says it is
/// finished. The nearest point of the course is looked for near the last one found, so a road that passes close by
/// itself (a hairpin, a loop) does not make the arrow jump to the wrong part of it.
/// </summary>
public sealed class GuideArrow : Script
{
    /// <summary>The bus the arrow floats over.</summary>
    public Transform? Target;
    /// <summary>The course from the start to its end, a point every few metres.</summary>
    public Vector3[] Course = Array.Empty<Vector3>();
    /// <summary>How far ahead of the bus, along the course, the arrow points, metres.</summary>
    public float Ahead = 16f;
    /// <summary>How high over the bus's rear axle the arrow floats (the scene sets it from the bus's height).</summary>
    public float Height = 4.6f;
    /// <summary>How far ahead of the rear axle it floats, metres.</summary>
    public float Forward = 3f;
    /// <summary>Its pitch, degrees: positive dips the nose (the parking arrow's top then faces the camera behind the
    /// bus), negative lifts it (the route arrow's face then shows).</summary>
    public float Tilt = 22f;
    /// <summary>The mesh that is hidden once the level is finished, if not this object itself.</summary>
    public SceneObject? Mesh;

    /// <summary>Where to point once the course is behind (or null: keep pointing along its end).</summary>
    public Func<Vector3?>? Goal { get; set; }
    /// <summary>Whether the level is finished, so the arrow has nothing more to show.</summary>
    public Func<bool>? Finished { get; set; }

    /// <summary>How far from the course the bus may stray before the nearest point is looked for all along it,
    /// metres (a respawn, or a bus that left the road).</summary>
    public const float LostAt = 25f;
    private const int Window = 30;

    private float _yaw = float.NaN;
    private int _near = -1;

    /// <summary>Index in <see cref="Course"/> of the point nearest the bus.</summary>
    public int Nearest => _near;

    /// <summary>Where the arrow points now.</summary>
    public Vector3 Aim { get; private set; }

    protected override void OnAfterFrame()
    {
        if (Target is null) return;
        if (Mesh is not null && Finished is not null)
        {
            bool done = Finished();
            if (Mesh.ActiveSelf == done) Mesh.SetActive(!done);
            if (done) return;
        }
        var fwd = Target.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var at = Target.Position + fwd * Forward;
        Aim = AimFrom(at);
        var to = Aim - at;
        to.Y = 0f;
        float yaw = to.LengthSquared() > 1e-4f ? MathX.Yaw(to) : (float.IsNaN(_yaw) ? MathX.Yaw(fwd) : _yaw);
        if (float.IsNaN(_yaw)) _yaw = yaw;
        _yaw += MathX.Wrap180(yaw - _yaw) * MathX.Clamp01(Clock.FrameTime * 6f);
        float bob = MathF.Sin(Clock.GameTimeF * 3f) * 0.25f;
        Transform.Position = at + new Vector3(0f, Height + bob, 0f);
        Transform.Rotation = MathX.Euler(Tilt, _yaw, 0f);
    }

    /// <summary>The point of the course <see cref="Ahead"/> metres on from the point nearest <paramref name="at"/>,
    /// or the goal where the course runs out.</summary>
    public Vector3 AimFrom(Vector3 at)
    {
        var line = Course;
        if (line.Length == 0) return Goal?.Invoke() ?? at;
        _near = NearestTo(line, at, _near);
        float left = Ahead;
        int i = _near;
        var p = line[i];
        while (i + 1 < line.Length)
        {
            float seg = Flat(line[i + 1] - line[i]);
            if (seg >= left)
            {
                p = Vector3.Lerp(line[i], line[i + 1], seg > 1e-4f ? left / seg : 0f);
                left = 0f;
                break;
            }
            left -= seg;
            i++;
            p = line[i];
        }
        // The course is behind: on to the goal, if there is one.
        if (left > 0f && Goal?.Invoke() is { } goal) return goal;
        return p;
    }

    private static int NearestTo(Vector3[] line, Vector3 at, int from)
    {
        int best = -1;
        float bestD = float.MaxValue;
        if (from >= 0)
        {
            int lo = Math.Max(0, from - Window), hi = Math.Min(line.Length - 1, from + Window);
            for (int i = lo; i <= hi; i++)
            {
                float d = Flat2(line[i] - at);
                if (d < bestD) { bestD = d; best = i; }
            }
            if (bestD <= LostAt * LostAt) return best;
        }
        bestD = float.MaxValue;
        for (int i = 0; i < line.Length; i++)
        {
            // Height counts too here, so a road passing overhead is not taken for the one the bus is on.
            var d3 = line[i] - at;
            float d = Flat2(d3) + d3.Y * d3.Y * 4f;
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static float Flat2(Vector3 v) => v.X * v.X + v.Z * v.Z;
}
