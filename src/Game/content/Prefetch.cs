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
}
