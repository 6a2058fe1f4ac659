using BusBay.Engine.Storage;

namespace BusBay.Engine.Core;

/// <summary>
/// What the game tells the player about its files outside the saves (a replay it could not read, a folder it cannot
/// use): the latest notice and a count that goes up with each one, for the host to show as it shows the store's.
/// Safe to post from any thread.
/// </summary>
public sealed class Notices
{
    private readonly object _gate = new();
    private StoreNotice? _latest;
    private int _count;

    public void Post(string title, string detail)
    {
        lock (_gate)
        {
            _latest = new StoreNotice(title, detail);
            _count++;
        }
    }

    public StoreNotice? Latest
    {
        get { lock (_gate) return _latest; }
    }

    /// <summary>Goes up by one with every notice posted.</summary>
    public int Count
    {
        get { lock (_gate) return _count; }
    }
}
