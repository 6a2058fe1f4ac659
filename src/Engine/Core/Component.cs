namespace BusBay.Engine.Core;

/// <summary>Something attached to a scene object: a script, a collider, a renderer, a UI widget.</summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public Scene Scene => Owner.Scene;

    public App App => Owner.Scene.App ?? throw new InvalidOperationException("The scene is not running in an app.");

    /// <summary>A disabled component takes no part: a disabled script gets no callbacks, a disabled camera draws nothing.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && this is Script && Owner is not null) Owner.Scene.FirstFramesPending = true;
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Owner.ActiveInHierarchy && !Owner.IsDestroyed;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    protected virtual void OnEnabledChanged() { }

    /// <summary>Called once when the component joins its object.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the object's activation in the hierarchy changes.</summary>
    protected internal virtual void OnActivationChanged(bool active) { }

    /// <summary>Called when the object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }
}
