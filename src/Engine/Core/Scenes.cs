namespace BusBay.Engine.Core;

/// <summary>One entry of the build list: a scene's name and the code that builds it.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Build);

public enum LoadingPriority { Low, BelowNormal, Normal, High }

/// <summary>How background loads are carried out: on a worker thread (the game), at once on the calling thread
/// (deterministic tests), or driven by hand (tests that set the reported progress themselves).</summary>
public enum BackgroundLoadMode { Worker, Inline, Manual }

/// <summary>
/// A scene being built in the background. While activation is held its progress rises to exactly 0.9 and
/// stays; once activation is allowed the scene replaces the current one at the start of a frame and the
/// load reports done.
/// </summary>
public sealed class SceneLoad
{
    public const float HeldProgress = 0.9f;

    private volatile float _buildProgress;
    private volatile bool _built;
    private readonly ManualResetEventSlim _builtSignal = new(false);
    internal Scene? Scene;
    internal Exception? Failure;

    internal SceneLoad(SceneEntry entry, int buildIndex)
    {
        Entry = entry;
        BuildIndex = buildIndex;
    }

    public SceneEntry Entry { get; }
    public int BuildIndex { get; }

    /// <summary>Set by a test in manual mode: the progress the load reports, up to 0.9.</summary>
    public float? ManualProgress { get; set; }

    public bool AllowActivation { get; set; }

    public bool IsDone { get; internal set; }

    public bool Failed => Failure is not null;

    public float Progress
    {
        get
        {
            if (IsDone) return 1f;
            if (ManualProgress is float m) return MathF.Min(m, HeldProgress);
            return _built ? HeldProgress : MathF.Min(_buildProgress * HeldProgress, 0.89f);
        }
    }

    internal bool ReadyToSwap => AllowActivation && (_built || ManualProgress is not null) && !IsDone;

    internal void ReportBuildProgress(float p) => _buildProgress = Math.Clamp(p, 0f, 1f);

    internal void MarkBuilt()
    {
        _built = true;
        _builtSignal.Set();
    }

    internal bool Built => _built;

    /// <summary>Whether the builder has finished (successfully or not); the scene still waits for activation.</summary>
    public bool IsBuilt => _built;

    /// <summary>Blocks until the builder has finished or the time is up (tests that step frames faster than a worker
    /// thread builds); true when it has finished.</summary>
    public bool WaitUntilBuilt(TimeSpan timeout) => _built || _builtSignal.Wait(timeout);
}

/// <summary>The build list and scene loading: by name or index, at once (next frame) or in the background.</summary>
public sealed class Scenes
{
    private readonly App _app;
    private readonly List<SceneEntry> _entries = new();
    private SceneLoad? _background;
    private Thread? _worker;
    private LoadingPriority _priority = LoadingPriority.Normal;
    private int _pendingIndex = -1;

    internal Scenes(App app) => _app = app;

    public IReadOnlyList<SceneEntry> BuildList => _entries;

    public Scene? Active { get; internal set; }

    /// <summary>The build index of the active scene, or -1.</summary>
    public int ActiveBuildIndex => Active?.BuildIndex ?? -1;

    /// <summary>How much the background loader is favoured over the frames; a load already running follows a change.</summary>
    public LoadingPriority BackgroundPriority
    {
        get => _priority;
        set
        {
            _priority = value;
            if (_worker is { IsAlive: true } w) ApplyPriority(w, value);
        }
    }

    public BackgroundLoadMode Mode { get; set; } = BackgroundLoadMode.Worker;

    /// <summary>How many times a release of unreferenced assets was asked for.</summary>
    public int ReleaseRequests { get; private set; }

    public int LoadCount { get; private set; }

    public SceneLoad? CurrentBackgroundLoad => _background;

    public void Add(string name, Action<Scene> build) => _entries.Add(new SceneEntry(name, build));

    public int IndexOf(string name)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (string.Equals(_entries[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public bool Exists(string name) => IndexOf(name) >= 0;

    /// <summary>Loads a scene by name; the swap happens at the start of the next frame.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _app.Log.Error($"Scene \"{name}\" is not in the build list; staying on \"{Active?.Name}\".");
            return;
        }
        _pendingIndex = index;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _entries.Count)
        {
            _app.Log.Error($"There is no scene with build index {buildIndex}; staying on \"{Active?.Name}\".");
            return;
        }
        _pendingIndex = buildIndex;
    }

    /// <summary>Starts building a scene in the background with its activation held. Returns null (and logs) when
    /// the name is not in the build list.</summary>
    public SceneLoad? LoadInBackground(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _app.Log.Error($"Cannot load scene \"{name}\" in the background: it is not in the build list.");
            return null;
        }
        var load = new SceneLoad(_entries[index], index);
        _background = load;
        switch (Mode)
        {
            case BackgroundLoadMode.Inline:
                BuildInto(load);
                break;
            case BackgroundLoadMode.Worker:
                var thread = new Thread(() => BuildInto(load))
                {
                    IsBackground = true,
                    Name = "scene loader",
                };
                ApplyPriority(thread, _priority);
                _worker = thread;
                thread.Start();
                break;
            case BackgroundLoadMode.Manual:
                BuildInto(load);
                break;
        }
        return load;
    }

    /// <summary>Asks for assets nothing uses any more to be released; the host drops what the live scene no longer draws.</summary>
    public void ReleaseUnusedAssets()
    {
        ReleaseRequests++;
        _app.RaiseAssetsReleaseRequested();
    }

    private static void ApplyPriority(Thread thread, LoadingPriority priority)
    {
        try
        {
            thread.Priority = priority switch
            {
                LoadingPriority.Low => ThreadPriority.Lowest,
                LoadingPriority.BelowNormal => ThreadPriority.BelowNormal,
                LoadingPriority.High => ThreadPriority.AboveNormal,
                _ => ThreadPriority.Normal,
            };
        }
        catch (Exception e) when (e is ThreadStateException or PlatformNotSupportedException)
        {
            // The system does not let this process change thread priorities; the load runs at normal priority.
        }
    }

    /// <summary>Builds a scene from its entry at once (used by loads and by tools that want a scene without running it).</summary>
    public Scene Build(int index)
    {
        var entry = _entries[index];
        var scene = new Scene(entry.Name, index) { Services = _app.Services };
        entry.Build(scene);
        return scene;
    }

    private void BuildInto(SceneLoad load)
    {
        try
        {
            var scene = new Scene(load.Entry.Name, load.BuildIndex) { BuildProgress = load.ReportBuildProgress, Services = _app.Services };
            load.Entry.Build(scene);
            scene.BuildProgress = null;
            load.Scene = scene;
        }
        catch (Exception e)
        {
            load.Failure = e;
        }
        load.MarkBuilt();
    }

    /// <summary>Frame step 1: a load asked for in the last frame takes effect.</summary>
    internal void ApplyPending()
    {
        if (_pendingIndex >= 0)
        {
            int index = _pendingIndex;
            _pendingIndex = -1;
            if (_background is not null) _background = null;
            Scene scene;
            try
            {
                scene = Build(index);
            }
            catch (Exception e)
            {
                _app.Log.Error($"Building scene \"{_entries[index].Name}\" failed ({e.GetType().Name}: {e.Message}); staying on \"{Active?.Name}\".");
                if (_app.RethrowScriptErrors) throw;
                return;
            }
            Swap(scene);
            return;
        }
        if (_background is { } bg && bg.ReadyToSwap)
        {
            if (bg.Failed || bg.Scene is null)
            {
                // The load never reports done: done means the new scene has replaced this one, and it has not.
                var f = bg.Failure;
                _app.Log.Error($"Building scene \"{bg.Entry.Name}\" in the background failed ({f?.GetType().Name}: {f?.Message}); staying on \"{Active?.Name}\".");
                _background = null;
                return;
            }
            _background = null;
            Swap(bg.Scene);
            bg.IsDone = true;
        }
    }

    private void Swap(Scene scene)
    {
        var old = Active;
        old?.End();
        Active = scene;
        LoadCount++;
        _app.GoLive(scene);
    }
}
