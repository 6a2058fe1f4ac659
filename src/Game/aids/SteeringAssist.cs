using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;

namespace BusBay.Game.Aids;

/// <summary>What the assisted steering is doing, for its chip and its cues.</summary>
public enum AssistState
{
    /// <summary>Switched off in the settings, or there is no road to keep to.</summary>
    Off,
    /// <summary>Keeping the bus on the road.</summary>
    Steering,
    /// <summary>The player is steering; it takes over again a moment after they let go.</summary>
    Yielding,
    /// <summary>The bus is too far off the road, across it, or backing up: the player steers until it is back.</summary>
    Away,
    /// <summary>The road has ended (a parking level's car park): the rest is the player's.</summary>
    Done,
}

/// <summary>
/// Assisted steering: keeps the bus on the line a careful driver takes along the road (the one the autopilot
/// drives: for a long bus a little inside each bend, so its swept path stays centred on the road) while the player
/// works the pedals. It steers the way the autopilot does, aiming at a point of the line a little ahead (further at
/// speed) and turning the front wheels for the arc that reaches it, within the lock the bus has at its speed.
/// The player's own steering always wins: while they steer it lets go, and it takes the wheel again gently a moment
/// after they stop. It lets go while the bus is far off the line or across it and while it backs up, and for good
/// where the line ends. It never touches the pedals.
/// </summary>
public sealed class SteeringAssist
{
    /// <summary>Further than this from the line (metres), or turned further than <see cref="AwayDegrees"/> from it, the
    /// bus is away and the player steers; it comes back inside <see cref="BackWithin"/>.</summary>
    public const float AwayAt = 5f;
    public const float BackWithin = 2.5f;
    public const float AwayDegrees = 60f;
    /// <summary>Steering input beyond this is the player's own.</summary>
    public const float PlayerSteers = 0.05f;
    /// <summary>After the player lets go: the wait, then the time over which the assist takes the wheel back, seconds.</summary>
    public const float YieldSeconds = 0.4f;
    public const float BlendSeconds = 0.5f;
    /// <summary>Metres of look-ahead at rest, per m/s and at most (as the autopilot's).</summary>
    public const float LookAheadMin = 5f, LookAheadPerSpeed = 0.4f, LookAheadMax = 16f;

    private const int Window = 40;

    private Vector2[] _points = Array.Empty<Vector2>();
    private float[] _heights = Array.Empty<float>();
    private float[] _along = Array.Empty<float>();
    private int _near = -1;
    private float _sinceSteered = float.PositiveInfinity;
    private float _blend;
    private bool _away;
    private bool _done;

    public AssistState State { get; private set; } = AssistState.Off;

    /// <summary>How far the rear axle is from the line, metres (the last step it looked).</summary>
    public float CrossTrack { get; private set; }

    /// <summary>Whether there is a line to keep to.</summary>
    public bool HasLine => _points.Length >= 2;

    /// <summary>The line to keep to, from the start of the level to where the player takes over for good.</summary>
    public void SetLine(IReadOnlyList<Vector3> points)
    {
        int n = points.Count;
        _points = new Vector2[n];
        _heights = new float[n];
        _along = new float[n];
        for (int i = 0; i < n; i++)
        {
            _points[i] = new Vector2(points[i].X, points[i].Z);
            _heights[i] = points[i].Y;
            if (i > 0) _along[i] = _along[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
        }
        Reset();
    }

    /// <summary>Starts afresh (a new run, a respawn): the line is looked for all along again.</summary>
    public void Reset()
    {
        _near = -1;
        _sinceSteered = float.PositiveInfinity;
        _blend = 0f;
        _away = false;
        _done = false;
        State = HasLine ? AssistState.Steering : AssistState.Off;
    }

    /// <summary>Steers for one physics step (when <paramref name="enabled"/>); the player's steering stays as it is
    /// whenever they use it.</summary>
    public void Adjust(ref DrivingCommand command, VehicleController vehicle, float dt, bool enabled)
    {
        if (!enabled || !HasLine)
        {
            State = AssistState.Off;
            _blend = 0f;
            return;
        }
        if (_done)
        {
            State = AssistState.Done;
            return;
        }
        var t = vehicle.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        var f = t.Forward;
        var heading = new Vector2(f.X, f.Z);
        heading = heading.LengthSquared() < 1e-6f ? new Vector2(0f, 1f) : Vector2.Normalize(heading);

        _near = Nearest(pos, t.Position.Y, _near);
        int seg = Math.Min(_near, _points.Length - 2);
        var a = _points[seg];
        var ab = _points[seg + 1] - a;
        float len2 = ab.LengthSquared();
        float u = len2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(pos - a, ab) / len2, 0f, 1f);
        var onLine = a + ab * u;
        CrossTrack = Vector2.Distance(pos, onLine);
        float along = _along[seg] + MathF.Sqrt(len2) * u;
        var lineDir = len2 < 1e-8f ? heading : Vector2.Normalize(ab);
        float across = MathF.Acos(Math.Clamp(Vector2.Dot(lineDir, heading), -1f, 1f)) * MathX.Rad2Deg;

        float speed = vehicle.Speed;
        float lookAhead = Math.Clamp(LookAheadMin + LookAheadPerSpeed * MathF.Abs(speed), LookAheadMin, LookAheadMax);
        // The end of the line, reached along it: the rest (the car park, the last metres to a finish) is the player's.
        // (A bus put down far from the line near its end, as a crash can leave it, has not reached it.)
        if (CrossTrack < AwayAt && (along + 1f >= _along[^1] || (seg >= _points.Length - 2 && u >= 1f)))
        {
            _done = true;
            State = AssistState.Done;
            return;
        }

        if (_away) _away = !(CrossTrack < BackWithin && across < AwayDegrees * 0.5f);
        else _away = CrossTrack > AwayAt || across > AwayDegrees;
        bool player = MathF.Abs(command.Steer) > PlayerSteers;
        _sinceSteered = player ? 0f : _sinceSteered + dt;
        if (_away || speed < -0.1f)
        {
            State = AssistState.Away;
            _blend = 0f;
            return;
        }
        if (player || _sinceSteered < YieldSeconds)
        {
            State = AssistState.Yielding;
            _blend = 0f;
            return;
        }
        State = AssistState.Steering;
        _blend = MathF.Min(1f, _blend + dt / BlendSeconds);

        var target = PointAt(along + lookAhead);
        var to = target - pos;
        float dist = to.Length();
        float curvature = 0f;
        if (dist > 1e-3f)
        {
            var dir = to / dist;
            var right = new Vector2(heading.Y, -heading.X);
            float sinAlpha = Vector2.Dot(dir, right);
            if (Vector2.Dot(dir, heading) < 0f) sinAlpha = sinAlpha >= 0f ? 1f : -1f;
            curvature = 2f * sinAlpha / MathF.Max(dist, 1f);
        }
        float wheel = MathF.Atan(vehicle.Wheelbase * curvature) * MathX.Rad2Deg;
        float lockNow = vehicle.SteerLockAt(MathF.Abs(speed));
        float steer = lockNow > 1e-3f ? Math.Clamp(wheel / lockNow, -1f, 1f) : 0f;
        command.Steer = command.Steer * (1f - _blend) + steer * _blend;
    }

    private Vector2 PointAt(float s)
    {
        int i = Math.Max(0, _near);
        while (i + 1 < _points.Length && _along[i + 1] < s) i++;
        if (i + 1 >= _points.Length)
        {
            var end = _points[^1];
            var dir = end - _points[^2];
            dir = dir.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(dir);
            return end + dir * (s - _along[^1]);
        }
        float len = _along[i + 1] - _along[i];
        float k = len < 1e-6f ? 1f : (s - _along[i]) / len;
        return Vector2.Lerp(_points[i], _points[i + 1], Math.Clamp(k, 0f, 1f));
    }

    /// <summary>The stretch nearest the bus, looked for near the last one found (so a road that passes close by itself
    /// does not pull the bus onto its other part), and all along once the bus is lost.</summary>
    private int Nearest(Vector2 pos, float height, int from)
    {
        int best = -1;
        float bestD = float.MaxValue;
        int last = _points.Length - 2;
        if (from >= 0)
        {
            for (int i = Math.Max(0, from - 4); i <= Math.Min(last, from + Window); i++)
            {
                float d = SegmentDistance2(pos, i);
                if (d < bestD) { bestD = d; best = i; }
            }
            if (bestD <= 25f * 25f) return best;
        }
        bestD = float.MaxValue;
        for (int i = 0; i <= last; i++)
        {
            // Height counts too here, so a road passing over or under the one the bus is on is not taken for it.
            float dy = height - _heights[i];
            float d = SegmentDistance2(pos, i) + dy * dy * 4f;
            if (d < bestD) { bestD = d; best = i; }
        }
        return Math.Max(0, best);
    }

    private float SegmentDistance2(Vector2 p, int i)
    {
        var a = _points[i];
        var ab = _points[i + 1] - a;
        float len2 = ab.LengthSquared();
        float u = len2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * u);
    }
}
