using BusBay.Engine.Ads;
using BusBay.Engine.Input;
using BusBay.Engine.Storage;
using BusBay.Engine.UI;

namespace BusBay.Engine.Core;

/// <summary>
/// The running game: clock, input, saved settings, scenes and the frame loop. One frame, in order:
/// a pending scene load takes effect; first-frame set-ups; physics steps; UI pointer events; every-frame
/// steps; due delayed calls, then due routines; after-frame steps; destructions.
/// </summary>
public sealed class App
{
    private float _physicsBudget;

    public App(SavedSettings store, IPlatform? platform = null, Log? log = null, int? seed = null)
    {
        Log = log ?? new Log();
        Store = store;
        Platform = platform ?? new RecordingPlatform();
        Rng = new Rng(seed);
        Scenes = new Scenes(this);
        Ui = new UiSystem(this);
    }

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public Log Log { get; }
    public SavedSettings Store { get; }
    public IPlatform Platform { get; }
    public Rng Rng { get; }
    public Scenes Scenes { get; }
    public AdService Ads { get; } = new();
    public UiSystem Ui { get; }

    /// <summary>What the game hangs on the app: its options, configuration and content tables.</summary>
    public Services Services { get; } = new();

    /// <summary>Set by the game's quit button; the host closes the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Throw script failures instead of logging them (tests).</summary>
    public bool RethrowScriptErrors { get; set; }

    public int ScriptErrors { get; private set; }

    /// <summary>Runs right after a new scene has gone live (the host resets its caches).</summary>
    public event Action<Scene>? SceneChanged;

    /// <summary>Runs when the game asks for assets nothing uses any more to be released (the host drops the
    /// uploaded meshes and textures the live scene no longer draws).</summary>
    public event Action? AssetsReleaseRequested;

    public void Quit()
    {
        QuitRequested = true;
        Platform.Quit();
    }

    /// <summary>Opens a web address through the platform's opener, after checking it is a plain http(s) address.</summary>
    public bool OpenAddress(string? address)
    {
        if (!WebAddress.IsSafe(address, out var reason))
        {
            Log.Error($"Not opening \"{Printable.Short(address)}\": {reason}.");
            return false;
        }
        bool ok;
        try { ok = Platform.OpenAddress(address!); }
        catch (Exception e) { Log.Error($"Opening {address} failed: {e.Message}"); return false; }
        if (!ok) Log.Error($"Opening {address} failed: no opener accepted it.");
        return ok;
    }

    /// <summary>Starts the game at a scene of the build list (by index); it goes live in the first frame.</summary>
    public void Start(int buildIndex = 0) => Scenes.Load(buildIndex);

    public void Start(string sceneName) => Scenes.Load(sceneName);

    /// <summary>Runs one frame that took <paramref name="realFrameTime"/> seconds of real time.</summary>
    public void Step(float realFrameTime)
    {
        // What the frame changes in the store is saved once, as the frame ends: a completion's coins and its unlock
        // reach the disk together or not at all.
        Store.BeginBatch();
        try
        {
            RunFrame(realFrameTime);
        }
        finally
        {
            Store.EndBatch();
        }
    }

    private void RunFrame(float realFrameTime)
    {
        Clock.BeginFrame(realFrameTime);
        Ads.Now = Clock.RealTime;
        Input.BeginFrame();

        Scenes.ApplyPending();
        var scene = Scenes.Active;
        if (scene is null) { Input.EndFrame(); return; }

        RunFirstFrames(scene);

        _physicsBudget += Clock.RealFrameTime * Clock.TimeScale;
        int steps = 0;
        float step = Clock.FixedStep;
        while (_physicsBudget >= step - 1e-6f && steps < Clock.MaxStepsPerFrame)
        {
            _physicsBudget -= step;
            steps++;
            Clock.InPhysicsStep = true;
            try
            {
                RunPhysicsStep(scene, step);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
            if (!ReferenceEquals(Scenes.Active, scene)) break;
        }
        if (steps == Clock.MaxStepsPerFrame && _physicsBudget > step) _physicsBudget = 0f;

        Ui.Process(scene);

        var scripts = scene.FrameScripts;
        int count = scripts.Count;
        for (int i = 0; i < count && i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (!s.Started || !s.IsActiveAndEnabled) continue;
            try { s.OnFrame(); }
            catch (Exception e) when (!RethrowScriptErrors) { Report(s, "frame step", e); }
        }

        scene.Calls.RunDue();
        scene.Routines.RunDue();

        scripts = scene.AfterFrameScripts;
        count = scripts.Count;
        for (int i = 0; i < count && i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (!s.Started || !s.IsActiveAndEnabled) continue;
            try { s.OnAfterFrame(); }
            catch (Exception e) when (!RethrowScriptErrors) { Report(s, "after-frame step", e); }
        }

        scene.FlushDestroyed();
        Input.EndFrame();
    }

    private void RunFirstFrames(Scene scene)
    {
        // Only scan when a script was created, activated or enabled since the last scan. A set-up may activate
        // objects whose scripts then need their own set-up in the same frame, so scan again while that happens.
        var scripts = scene.ScriptList;
        for (int pass = 0; pass < 4 && scene.FirstFramesPending; pass++)
        {
            scene.FirstFramesPending = false;
            for (int i = 0; i < scripts.Count; i++)
            {
                var s = scripts[i];
                if (s.Started || !s.Created || !s.IsActiveAndEnabled) continue;
                s.Started = true;
                try { s.OnFirstFrame(); }
                catch (Exception e) when (!RethrowScriptErrors) { Report(s, "first-frame set-up", e); }
            }
        }
    }

    private void RunPhysicsStep(Scene scene, float dt)
    {
        var scripts = scene.PhysicsScripts;
        int count = scripts.Count;
        for (int i = 0; i < count && i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (!s.Started || !s.IsActiveAndEnabled) continue;
            try { s.OnPhysicsStep(); }
            catch (Exception e) when (!RethrowScriptErrors) { Report(s, "physics step", e); }
        }
        scene.Physics.Step(dt, this);
    }

    internal void GoLive(Scene scene)
    {
        scene.App = this;
        scene.Services = Services;
        scene.IsLive = true;
        _physicsBudget = 0f;
        scene.FirstFramesPending = true;
        Ui.Reset();
        var scripts = scene.Scripts;
        for (int i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (!s.Created && s.Owner.ActiveInHierarchy && !s.Owner.IsDestroyed) RunCreated(s);
            if (!ReferenceEquals(Scenes.Active, scene)) return;
        }
        scene.Physics.Rebuild();
        var objects = scene.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is Audio.AudioSource source) source.OnSceneLive();
        }
        SceneChanged?.Invoke(scene);
    }

    internal void RunCreated(Script s)
    {
        if (s.Created) return;
        s.Created = true;
        s.Scene.FirstFramesPending = true;
        try { s.OnCreated(); }
        catch (Exception e) when (!RethrowScriptErrors) { Report(s, "creation", e); }
    }

    internal void RunTrigger(Script s, Physics.Collider other, bool entered)
    {
        if (!s.Started || !s.IsActiveAndEnabled) return;
        try
        {
            if (entered) s.OnTriggerEntered(other);
            else s.OnTriggerLeft(other);
        }
        catch (Exception e) when (!RethrowScriptErrors) { Report(s, entered ? "trigger entry" : "trigger exit", e); }
    }

    private void Report(Script s, string what, Exception e) =>
        ReportError($"{s.GetType().Name} on '{s.Owner.Name}' failed in its {what}", e);

    /// <summary>Logs a failure of game code (a script, a button handler, a routine) and lets the game go on; with
    /// <see cref="RethrowScriptErrors"/> set the exception is thrown again instead.</summary>
    internal void ReportError(string what, Exception e)
    {
        if (RethrowScriptErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        ScriptErrors++;
        Log.Error($"{what}: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>A mistake in how game code uses the engine (a delayed call of a method that does not exist): logged
    /// as one line, or thrown with <see cref="RethrowScriptErrors"/> so tests fail at the spot.</summary>
    internal void ReportMisuse(string message)
    {
        if (RethrowScriptErrors) throw new InvalidOperationException(message);
        ScriptErrors++;
        Log.Error(message);
    }

    internal void RaiseAssetsReleaseRequested()
    {
        try { AssetsReleaseRequested?.Invoke(); }
        catch (Exception e) when (!RethrowScriptErrors) { ReportError("Releasing unused assets failed", e); }
    }
}
