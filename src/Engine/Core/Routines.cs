using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace BusBay.Engine.Core;

/// <summary>Yielded by a timed routine to wait a number of scaled seconds.</summary>
public sealed class Wait
{
    private const int MaxCached = 256;
    private static readonly ConcurrentDictionary<float, Wait> Cache = new();

    public Wait(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    /// <summary>A wait of that many scaled seconds. Waits are immutable, so the common lengths are shared and a
    /// routine that waits in a loop allocates nothing.</summary>
    public static Wait For(float seconds)
    {
        if (Cache.TryGetValue(seconds, out var w)) return w;
        w = new Wait(seconds);
        if (Cache.Count < MaxCached) Cache.TryAdd(seconds, w);
        return w;
    }
}

/// <summary>A running timed routine; <see cref="IsDone"/> once it has ended or been stopped.</summary>
public sealed class Routine
{
    internal Routine(Script owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>A routine that ended before it began (one that could not be started).</summary>
    internal static Routine Ended(Script owner) => new(owner, EmptyBody.Instance) { IsDone = true };

    public Script Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt;
    internal long ResumeFrame;
    public bool IsDone { get; internal set; }
}

internal sealed class EmptyBody : IEnumerator
{
    public static readonly EmptyBody Instance = new();
    public object? Current => null;
    public bool MoveNext() => false;
    public void Reset() { }
}

/// <summary>The timed routines of one scene, resumed in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _routines = new();
    private readonly Predicate<Routine> _done = static r => r.IsDone;

    internal RoutineRunner(Scene scene) => _scene = scene;

    public int Count => _routines.Count;

    internal Routine Start(Script owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Script owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.IsDone = true;
        _routines.Clear();
    }

    /// <summary>Resumes every routine that is due; routines started meanwhile wait for the next frame.</summary>
    internal void RunDue()
    {
        var clock = _scene.App!.Clock;
        int count = _routines.Count;
        for (int i = 0; i < count && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (clock.FrameCount <= r.ResumeFrame) continue;
            if (clock.GameTime < r.ResumeAt) continue;
            Advance(r);
        }
        _routines.RemoveAll(_done);
    }

    private void Advance(Routine r)
    {
        var clock = _scene.App?.Clock;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            r.IsDone = true;
            string what = $"A routine of {r.Owner.GetType().Name} on '{r.Owner.Owner.Name}' failed";
            if (_scene.App is { } app) app.ReportError(what, e);
            else throw;
            return;
        }
        if (!more) { r.IsDone = true; return; }
        long frame = clock?.FrameCount ?? 0;
        double now = clock?.GameTime ?? 0;
        switch (r.Body.Current)
        {
            case Wait w:
                r.ResumeAt = now + (float.IsNaN(w.Seconds) ? 0f : Math.Max(0f, w.Seconds)) - Clock.TimeTolerance;
                r.ResumeFrame = frame;
                break;
            default:
                r.ResumeAt = 0;
                r.ResumeFrame = frame;
                break;
        }
    }
}

/// <summary>Looks up methods by name for delayed calls and routines started by name; the lookups are cached.</summary>
internal static class RoutineMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Actions = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Routines = new();

    /// <summary>A delegate for the script's method of that name taking no arguments and returning nothing, or null.</summary>
    public static Action? BindAction(Script script, string name)
    {
        var m = Actions.GetOrAdd((script.GetType(), name), static key => Find(key.Item1, key.Item2, routine: false));
        return m is null ? null : (Action)m.CreateDelegate(typeof(Action), script);
    }

    /// <summary>The script's method of that name taking no arguments and returning a routine, or null.</summary>
    public static MethodInfo? FindRoutine(Script script, string name) =>
        Routines.GetOrAdd((script.GetType(), name), static key => Find(key.Item1, key.Item2, routine: true));

    private static MethodInfo? Find(Type type, string name, bool routine)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is null || m.ContainsGenericParameters) continue;
            if (routine ? typeof(IEnumerator).IsAssignableFrom(m.ReturnType) : m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}
