using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;

namespace BusBay.Engine.Core;

/// <summary>
/// A screen of the game: its objects, scripts, physics world, delayed calls and routines. A scene is built
/// (possibly on a worker thread) before it goes live; callbacks only run while it is the active scene.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _all = new();
    private readonly List<Script> _scripts = new();
    // The scripts that have each step, in creation order, so a frame does not visit scripts with nothing to do.
    internal readonly List<Script> FrameScripts = new();
    internal readonly List<Script> PhysicsScripts = new();
    internal readonly List<Script> AfterFrameScripts = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    // Room for a few destructions a frame from the start, so the first one in play allocates nothing.
    private readonly List<SceneObject> _destroyQueue = new(8);
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    // The clean-up tests, made with the scene: a lambda is only made the first time it is used, which would be the
    // first destruction in play.
    private readonly Predicate<SceneObject> _objectGone = static o => o.IsDestroyed;
    private readonly Predicate<Component> _componentGone = static c => c.Owner.IsDestroyed;
    private int _nextObjectId;
    private int _nextScriptOrder;

    public Scene(string name, int buildIndex = -1)
    {
        Name = name;
        BuildIndex = buildIndex;
        Calls = new DelayedCalls(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
    }

    public string Name { get; }

    public int BuildIndex { get; internal set; }

    /// <summary>The app running the scene; set when the scene goes live.</summary>
    public App? App { get; internal set; }

    /// <summary>What the app that builds the scene carries for its builders (set before the build, unlike <see cref="App"/>).</summary>
    public Services? Services { get; internal set; }

    public bool IsLive { get; internal set; }

    public DelayedCalls Calls { get; }

    public RoutineRunner Routines { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The sky drawn behind everything; its "_Rotation" property turns it.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Fog colour and distances, and the ambient light, used by the renderer.</summary>
    public SceneLighting Lighting { get; } = new();

    /// <summary>Bumped whenever an object is created, destroyed, re-parented, activated or deactivated, or gains a component.</summary>
    public int StructureVersion { get; private set; }

    /// <summary>Bumped whenever the tree itself changes (an object created, destroyed or re-parented, a component
    /// added) but not on activation; what depends only on the tree's shape (the UI's drawing order) keys on it.</summary>
    public int HierarchyVersion { get; private set; }

    /// <summary>Set when a script may be waiting for its first-frame set-up (created, activated or enabled).</summary>
    internal bool FirstFramesPending;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public IReadOnlyList<SceneObject> AllObjects => _all;

    public IReadOnlyList<Script> Scripts => _scripts;

    internal List<Script> ScriptList => _scripts;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Builders may report how far they are (0 to 1) for a loading bar.</summary>
    public Action<float>? BuildProgress { get; set; }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        _all.Add(obj);
        if (parent is null)
        {
            _roots.Add(obj);
            obj.InRoots = true;
        }
        else obj.Transform.SetParentKeepLocal(parent.Transform);
        AddTagged(obj, obj.Tag);
        StructureVersion++;
        HierarchyVersion++;
        return obj;
    }

    public SceneObject CreateObject(string name, System.Numerics.Vector3 position, SceneObject? parent = null)
    {
        var obj = CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>The first active object with the tag, or none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.ActiveInHierarchy && !o.IsDestroyed) return o;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into, bool includeInactive = false)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy)) into.Add(o);
    }

    /// <summary>The first object with this name anywhere in the scene (inactive ones included).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _all)
            if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    /// <summary>An object by a slash-separated path from a root ("Canvas/Pause/Resume").</summary>
    public SceneObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != head || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    public IEnumerable<T> FindComponents<T>(bool includeInactive = true) where T : class
    {
        foreach (var o in _all)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (c is T t) yield return t;
        }
    }

    /// <summary>The camera the scene treats as its main one: the first active, enabled camera tagged
    /// "MainCamera", otherwise the active enabled camera with the highest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Owner.Tag == Tags.MainCamera) return c;
                if (best is null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The camera the renderer draws with: the active, enabled camera with the highest depth.</summary>
    public Camera? RenderCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (c.IsActiveAndEnabled && (best is null || c.Depth >= best.Depth)) best = c;
            return best;
        }
    }

    internal int NextObjectId() => Interlocked.Increment(ref _nextObjectId);

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list)) list.RemoveSame(obj);
        AddTagged(obj, newTag);
    }

    private void AddTagged(SceneObject obj, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        list.Add(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Script s:
                s.Order = _nextScriptOrder++;
                _scripts.Add(s);
                var hooks = ScriptHooks.Of(s.GetType());
                if ((hooks & ScriptHooks.Frame) != 0) FrameScripts.Add(s);
                if ((hooks & ScriptHooks.Physics) != 0) PhysicsScripts.Add(s);
                if ((hooks & ScriptHooks.AfterFrame) != 0) AfterFrameScripts.Add(s);
                FirstFramesPending = true;
                if (IsLive && s.Owner.ActiveInHierarchy) App!.RunCreated(s);
                break;
            case Camera cam:
                _cameras.Add(cam);
                break;
            case Light light:
                _lights.Add(light);
                break;
        }
        if (c is Collider col) Physics.Add(col);
        StructureVersion++;
        HierarchyVersion++;
    }

    internal void OnActivationChanged(SceneObject obj, bool active)
    {
        StructureVersion++;
        Physics.OnActivationChanged(obj, active);
        if (!active || !IsLive) return;
        FirstFramesPending = true;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Script s && !s.Created) App!.RunCreated(s);
    }

    /// <summary>An object moved to another parent (or to the top level): keeps the list of roots right.</summary>
    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        bool isRoot = obj.Parent is null;
        if (isRoot && !obj.InRoots)
        {
            _roots.Add(obj);
            obj.InRoots = true;
        }
        else if (!isRoot && obj.InRoots)
        {
            _roots.RemoveSame(obj);
            obj.InRoots = false;
        }
        StructureVersion++;
        HierarchyVersion++;
    }

    internal void RequestDestroy(SceneObject obj)
    {
        if (obj.DestroyRequested || obj.IsDestroyed) return;
        obj.DestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    internal void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0) return;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj.IsDestroyed) continue;
            obj.MarkDestroyed();
            // Unhook from the parent without re-evaluating activation: a destroyed object must not come alive
            // (and run its set-ups) because it left an inactive parent.
            obj.Transform.DetachDestroyed();
            if (obj.InRoots) _roots.RemoveSame(obj);
            obj.InRoots = false;
        }
        _destroyQueue.Clear();
        _all.RemoveAll(_objectGone);
        _scripts.RemoveAll(_componentGone);
        FrameScripts.RemoveAll(_componentGone);
        PhysicsScripts.RemoveAll(_componentGone);
        AfterFrameScripts.RemoveAll(_componentGone);
        _cameras.RemoveAll(_componentGone);
        _lights.RemoveAll(_componentGone);
        foreach (var pair in _byTag) pair.Value.RemoveAll(_objectGone);
        Physics.RemoveDestroyed();
        StructureVersion++;
        HierarchyVersion++;
    }

    /// <summary>Ends everything that belongs to the running scene.</summary>
    internal void End()
    {
        Calls.Clear();
        Routines.Clear();
        IsLive = false;
    }
}

/// <summary>Which of the per-frame steps a script class fills in; worked out once per class.</summary>
internal static class ScriptHooks
{
    public const int Frame = 1, Physics = 2, AfterFrame = 4;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> Cache = new();

    public static int Of(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, "OnFrame") ? Frame : 0) | (Overrides(t, "OnPhysicsStep") ? Physics : 0) | (Overrides(t, "OnAfterFrame") ? AfterFrame : 0));

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m is null || m.DeclaringType != typeof(Script);
    }
}

/// <summary>Fog and ambient light of a scene, for the renderer.</summary>
public sealed class SceneLighting
{
    public Rgba SkyAmbient { get; set; } = new(0.62f, 0.70f, 0.82f);
    public Rgba GroundAmbient { get; set; } = new(0.30f, 0.27f, 0.24f);
    public Rgba FogColor { get; set; } = new(0.78f, 0.85f, 0.92f);
    public float FogStart { get; set; } = 80f;
    public float FogEnd { get; set; } = 420f;
}
