using System.Collections;
using BusBay.Engine.Physics;

namespace BusBay.Engine.Core;

/// <summary>
/// A piece of game behaviour on a scene object. The engine calls, for active and enabled scripts:
/// <see cref="OnCreated"/> when the object is first active in a running scene, <see cref="OnFirstFrame"/>
/// once before the first frame step, <see cref="OnFrame"/> every frame, <see cref="OnPhysicsStep"/> on every
/// physics step, <see cref="OnAfterFrame"/> after all frame steps, and the trigger callbacks.
/// </summary>
public abstract class Script : Component
{
    internal bool Created;
    internal bool Started;
    internal int Order;
    private Dictionary<string, Action>? _boundCalls;

    protected Clock Clock => App.Clock;
    protected Log Log => App.Log;
    protected Input.InputState Input => App.Input;
    protected Storage.SavedSettings Store => App.Store;
    protected Scenes Scenes => App.Scenes;
    protected Rng Random => App.Rng;
    protected Ads.AdService Ads => App.Ads;

    /// <summary>When the object first becomes active in a running scene.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Once, before the first frame step of this script.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every fixed physics step.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Every frame, after every script's frame step and the due delayed calls and routines.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>A collider started to overlap a trigger of this object (or this object's trigger).</summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }

    /// <summary>A collider stopped overlapping.</summary>
    protected internal virtual void OnTriggerLeft(Collider other) { }

    /// <summary>Schedules the named method of this script (no arguments) after <paramref name="delay"/> scaled seconds.
    /// A name this script has no such method for is reported in the log and nothing is scheduled.</summary>
    public void CallLater(string methodName, float delay)
    {
        var action = ResolveCall(methodName);
        if (action is null)
        {
            Misuse($"{GetType().Name} on '{Owner.Name}' has no method {methodName}() without arguments to call later; nothing was scheduled.");
            return;
        }
        Scene.Calls.Schedule(this, action, methodName, delay);
    }

    /// <summary>Looks up the named method for <see cref="CallLater"/> ahead of time (in a set-up), so the first delayed
    /// call in play allocates nothing. A name this script has no such method for is reported in the log.</summary>
    public void PrepareCall(string methodName)
    {
        if (ResolveCall(methodName) is null)
        {
            Misuse($"{GetType().Name} on '{Owner.Name}' has no method {methodName}() without arguments to call later.");
            return;
        }
        Scene.Calls.Reserve(1);
    }

    /// <summary>Cancels every pending delayed call of this script.</summary>
    public void CancelCalls() => Scene.Calls.CancelAll(this);

    public bool IsCallPending(string methodName) => Scene.Calls.IsPending(this, methodName);

    /// <summary>Starts a timed routine: it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Starts the timed routine returned by the named method of this script (no arguments). A name this script
    /// has no routine for is reported in the log and gives a routine that has already ended.</summary>
    public Routine StartRoutine(string methodName)
    {
        var method = RoutineMethods.FindRoutine(this, methodName);
        if (method is null)
        {
            Misuse($"{GetType().Name} on '{Owner.Name}' has no routine {methodName}() (a method without arguments that returns IEnumerator); it was not started.");
            return Routine.Ended(this);
        }
        IEnumerator body;
        try
        {
            body = (IEnumerator?)method.Invoke(this, null) ?? throw new InvalidOperationException($"{methodName}() returned no routine.");
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            App.ReportError($"{GetType().Name} on '{Owner.Name}' failed starting routine {methodName}", e.InnerException);
            return Routine.Ended(this);
        }
        return StartRoutine(body);
    }

    /// <summary>Ask for an object to be destroyed at the end of the frame.</summary>
    protected static void Destroy(SceneObject obj) => obj.Destroy();

    protected SceneObject? FindWithTag(string tag) => Scene.FindWithTag(tag);

    private Action? ResolveCall(string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        _boundCalls ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (_boundCalls.TryGetValue(methodName, out var action)) return action;
        action = RoutineMethods.BindAction(this, methodName);
        if (action is not null) _boundCalls[methodName] = action;
        return action;
    }

    private void Misuse(string message)
    {
        if (Owner.Scene.App is { } app) app.ReportMisuse(message);
        else throw new MissingMethodException(message);
    }

    protected internal override void OnActivationChanged(bool active)
    {
        if (!active && Owner.Scene.IsLive) Scene.Routines.StopAll(this);
    }

    protected internal override void OnDestroyed()
    {
        Scene.Routines.StopAll(this);
        Scene.Calls.CancelAll(this);
    }
}
