using System.Numerics;

namespace BusBay.Engine.Core;

/// <summary>
/// A thing in a scene: named, tagged, active or not, with a transform, children and components. An object
/// is active in the hierarchy when it and all of its parents are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private string _tag = Tags.Untagged;
    internal bool InRoots;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Id = scene.NextObjectId();
    }

    public int Id { get; }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            Scene.Retag(this, _tag, value);
            _tag = value;
        }
    }

    /// <summary>Static objects do not move after the scene is built: their colliders go into the broad-phase
    /// grid and their meshes may be merged by the renderer.</summary>
    public bool IsStatic { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    public bool DestroyRequested { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => Transform.Parent?.Owner;

    public int ChildCount => Transform.ChildCount;

    public SceneObject GetChild(int index) => Transform.GetChild(index).Owner;

    public IEnumerable<SceneObject> Children
    {
        get
        {
            for (int i = 0; i < Transform.ChildCount; i++) yield return Transform.GetChild(i).Owner;
        }
    }

    /// <summary>Makes a child object, placed at the given local position.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = Scene.CreateObject(name, this);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Owner = this;
        _components.Add(component);
        component.OnAttached();
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    /// <summary>The first component of the type on this object or any descendant, depth first (inactive ones included).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Owner.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) into.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Owner.GetComponentsInChildren(into);
    }

    /// <summary>A descendant by a slash-separated path of names ("Panel/Buttons/Play").</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            var next = current.Transform.Find(part);
            if (next is null) return null;
            current = next.Owner;
        }
        return current;
    }

    /// <summary>The first descendant with this name, searched depth first.</summary>
    public SceneObject? FindDeep(string name)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).Owner;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>Asks for the object to be destroyed at the end of the frame.</summary>
    public void Destroy() => Scene.RequestDestroy(this);

    public override string ToString() => $"{Name} ({Tag})";

    internal void OnParentChanged()
    {
        Scene.OnParentChanged(this);
        RefreshActivation();
    }

    internal void RefreshActivation()
    {
        bool parentActive = Parent?.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++) _components[i].OnActivationChanged(now);
        Scene.OnActivationChanged(this, now);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.RefreshActivation();
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.MarkDestroyed();
        IsDestroyed = true;
        for (int i = 0; i < _components.Count; i++) _components[i].OnDestroyed();
    }
}
