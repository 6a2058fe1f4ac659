using System.Diagnostics;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>Lays a parking level's road for the editor's plan (on an <see cref="EditorWorker{TLevel,TResult}"/>): the
/// layout, its meshes or the quick picture of the road, and what the loader's rules say about the level.</summary>
public static class RoadWorker
{
    /// <summary>A laid road: the layout and its drawn parts, or what stopped it, and how long the laying took.</summary>
    public sealed record Result(int Version, ParkingLevelRow Row, ParkingLevelLayout? Layout, ParkingLevelArt? Art,
        LevelProblem? Problem, double LayMilliseconds, double ArtMilliseconds)
    {
        /// <summary>The quick picture of the road (a road laid while a handle is being dragged), or null.</summary>
        public BusBay.Engine.Rendering.Mesh? Preview { get; init; }

        /// <summary>Whether the level's whole picture was made (otherwise only the quick one).</summary>
        public bool Full => Art is not null;
    }

    /// <summary>A worker that lays parking levels' roads for the plan.</summary>
    public static EditorWorker<ParkingLevelRow, Result> Start() => new((row, version, full) =>
    {
        var result = Lay(row, version, withArt: full);
        return !full && result.Layout is not null ? result with { Preview = RoadPreview.Build(result.Layout) } : result;
    }, "Editor road");

    /// <summary>Lays the road of <paramref name="row"/> and (with <paramref name="withArt"/>) makes its meshes, here and now,
    /// and checks the level as the loader would (a level with a problem still shows the road when one can be laid).</summary>
    public static Result Lay(ParkingLevelRow row, int version, bool withArt)
    {
        var clock = Stopwatch.StartNew();
        var file = LevelFile.Of(row);
        // The rules that need no road first: a pose out of place is not laid through at all.
        var early = LevelRules.Check(file, deep: false, player: true) is { } f ? LevelProblem.FromFault(f) : null;
        if (early is { OnThePlan: true }) return new Result(version, row, null, null, early, 0, 0);
        ParkingLevelLayout layout;
        try
        {
            layout = ParkingLayouts.Generate(row);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or ArithmeticException)
        {
            return new Result(version, row, null, null, LevelProblem.FromFailure(e, row), clock.Elapsed.TotalMilliseconds, 0);
        }
        double lay = clock.Elapsed.TotalMilliseconds;
        var problem = early ?? (LevelRules.CheckLaid(file, layout) is { } fault ? LevelProblem.FromFault(fault) : null);
        ParkingLevelArt? art = null;
        clock.Restart();
        if (withArt) art = ParkingLevelArt.Get(layout);
        return new Result(version, row, layout, art, problem, lay, clock.Elapsed.TotalMilliseconds);
    }
}
