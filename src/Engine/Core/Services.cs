namespace BusBay.Engine.Core;

/// <summary>
/// The objects a game hangs on its app for its scenes and scripts to find (its options, its configuration, its
/// content tables), one per type. Set them up before the first frame; read them when a scene is built or a script
/// starts, not every frame.
/// </summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _items = new();

    public void Set<T>(T item) where T : class => _items[typeof(T)] = item ?? throw new ArgumentNullException(nameof(item));

    /// <summary>The object of type <typeparamref name="T"/>, or null when none was set.</summary>
    public T? Get<T>() where T : class => _items.TryGetValue(typeof(T), out var o) ? (T)o : null;
}
