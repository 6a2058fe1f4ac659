using System.Numerics;

namespace BusBay.Game.Content;

/// <summary>What a car does at a give-way line on its path.</summary>
public enum GiveWayRule
{
    /// <summary>Slows only if it must: goes on while the bus is away and the junction is free.</summary>
    Yield,
    /// <summary>Comes to a stop at the line every time, then goes when the bus is away and the junction is free.</summary>
    Stop,
}

/// <summary>A line on a traffic path where a car gives way to the car holding the junction and, where
/// <see cref="ForBus"/>, to the bus; the car holds the junction from the line until <see cref="ReleaseS"/>.</summary>
public readonly record struct GiveWay(float S, float ReleaseS, int Junction, GiveWayRule Rule, bool ForBus = true);

/// <summary>
/// The line one lane of traffic follows: points a couple of metres apart with their distance from the start and
/// their heading, open at both ends or a closed loop (a roundabout), and the give-way lines along it. Read back at
/// any distance without allocating.
/// </summary>
public sealed class TrafficPath
{
    private readonly Vector3[] _points;
    private readonly float[] _along;
    private readonly GiveWay[] _giveWays;

    public TrafficPath(string name, IReadOnlyList<Vector3> points, bool loop, IReadOnlyList<GiveWay>? giveWays = null)
    {
        if (points.Count < 2) throw new ArgumentException("A traffic path needs at least two points.", nameof(points));
        Name = name;
        Loop = loop;
        int n = points.Count + (loop ? 1 : 0);
        _points = new Vector3[n];
        _along = new float[n];
        for (int i = 0; i < points.Count; i++) _points[i] = points[i];
        if (loop) _points[n - 1] = points[0];
        for (int i = 1; i < n; i++) _along[i] = _along[i - 1] + Flat(_points[i] - _points[i - 1]).Length();
        Length = _along[n - 1];
        var gw = giveWays is null ? new List<GiveWay>() : new List<GiveWay>(giveWays);
        gw.Sort((a, b) => a.S.CompareTo(b.S));
        _giveWays = gw.ToArray();
    }

    public string Name { get; }

    /// <summary>A closed loop: distances wrap round at <see cref="Length"/>.</summary>
    public bool Loop { get; }

    public float Length { get; }

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>The give-way lines, nearest the start first.</summary>
    public IReadOnlyList<GiveWay> GiveWays => _giveWays;

    /// <summary>A distance brought onto the path: wrapped on a loop, clamped on an open path.</summary>
    public float Wrap(float s)
    {
        if (!Loop) return Math.Clamp(s, 0f, Length);
        s %= Length;
        return s < 0f ? s + Length : s;
    }

    /// <summary>How far ahead <paramref name="to"/> lies from <paramref name="from"/> along the path (round the loop).</summary>
    public float Ahead(float from, float to)
    {
        float d = to - from;
        if (Loop && d < 0f) d += Length;
        return d;
    }

    /// <summary>The point and heading (degrees) at distance <paramref name="s"/>.</summary>
    public void Sample(float s, out Vector3 position, out float yaw)
    {
        s = Wrap(s);
        int lo = 0, hi = _along.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_along[mid] <= s) lo = mid; else hi = mid;
        }
        float len = _along[hi] - _along[lo];
        float t = len > 1e-5f ? (s - _along[lo]) / len : 0f;
        position = Vector3.Lerp(_points[lo], _points[hi], t);
        var d = _points[hi] - _points[lo];
        yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
