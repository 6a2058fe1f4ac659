namespace BusBay.Game.Content;

/// <summary>
/// Starts the slow content that is made once per process (music, bus meshes, a level's plan and meshes) on the
/// thread pool, so it is made while a builder puts together the rest of its scene. Everything it warms sits in
/// thread-safe caches of immutable data; the builder reads it as usual (waiting for it if it is not done yet) and
/// calls <see cref="Wait"/> last, so no work outlives the build.
/// </summary>
public sealed class Prefetch
{
    private readonly List<Task> _tasks = new();

    public Prefetch Add(Action work)
    {
        _tasks.Add(Task.Run(work));
        return this;
    }

    /// <summary>The meshes of every bus model.</summary>
    public Prefetch Buses()
    {
        for (int i = 0; i < BusModels.Count; i++)
        {
            int index = i;
            Add(() => BusModels.Dimensions(index));
        }
        return this;
    }

    public void Wait() => Task.WaitAll(_tasks.ToArray());

    /// <summary>
    /// Starts making, without waiting for it, the slow content of the scenes a player meets after the splash: the
    /// menu and garage music, the bus meshes, and every parking and route track. The splash shows for seconds, so
    /// by the time a scene needs one of them it is made; a scene that needs one sooner waits for that one as it
    /// would have made it itself. All of it lands in the same thread-safe caches the builders read, so nothing is
    /// made twice and nothing depends on when this runs. The music is made one piece after another: each piece is
    /// worked out on every core already, and made all at once their working buffers came to tens of megabytes.
    /// </summary>
    public static void AfterSplash() => Task.Run(static () =>
    {
        new Prefetch().Buses().Add(static () =>
        {
            MenuAudio.MenuLoop();
            GarageAudio.GarageLoop();
            for (int i = 0; i < ParkingAudio.TrackCount; i++) _ = ParkingAudio.Track(i);
            _ = ParkingAudio.Coin;
            for (int i = 0; i < RouteAudio.TrackCount; i++) RouteAudio.Music(i);
            RouteAudio.CoinChime();
        });
    });
}
