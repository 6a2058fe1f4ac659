using BusBay.Engine.Core;

namespace BusBay.Game.Replays;

/// <summary>The replay store and the notices on the app: the desktop host sets a store on the data folder; an app it
/// did not set up (tests) keeps its replays in memory.</summary>
public static class ReplayServices
{
    private static readonly object Gate = new();

    /// <summary>What stores kept in memory find under a name they were never given (tests fill every level with a
    /// ghost this way); null for nothing.</summary>
    public static Func<string, byte[]?>? MemorySeed;

    public static Notices Notices(this App app)
    {
        lock (Gate)
        {
            var n = app.Services.Get<Notices>();
            if (n is null) app.Services.Set(n = new Notices());
            return n;
        }
    }

    public static ReplayStore Replays(this App app)
    {
        lock (Gate)
        {
            var store = app.Services.Get<ReplayStore>();
            if (store is null)
            {
                var catalog = app.Catalog();
                app.Services.Set(store = new ReplayStore(null, app.Log, app.Notices(), catalog, new CatalogLevelVersions(catalog)) { Seed = MemorySeed });
            }
            return store;
        }
    }

    /// <summary>Puts the replays in <paramref name="folder"/> (the data folder's <c>replays</c>).</summary>
    public static ReplayStore UseReplayFolder(this App app, string folder)
    {
        var catalog = app.Catalog();
        var store = new ReplayStore(folder, app.Log, app.Notices(), catalog, new CatalogLevelVersions(catalog));
        lock (Gate) app.Services.Set(store);
        return store;
    }
}
