/*
 * Builds a made-up replay for a level from its ghost name, and tests that the game's own reader
 * accepts one for each level in the catalog. The name is matched to a level, the level gives a
 * list of points, and the points are filled in with evenly spaced frames and written out as replay
 * bytes. With the environment variable set, the replay services get this builder as their memory
 * seed.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using BusBay.Engine.Core;
using BusBay.Game.Content;
using BusBay.Game.Parking;
using BusBay.Game.Replays;

namespace BusBay.Game.Tests;

/// <summary>
/// With BUSBAY_TEST_GHOSTS=1 every level of every test has a ghost: a run that drives from the start through the
/// level's checkpoints to its bay (parking) or up the road (routes), so the whole suite can be run with a ghost on
/// the road beside each bus: <c>BUSBAY_TEST_GHOSTS=1 dotnet test tests/Game.Tests</c>.
/// </summary>
public static class GhostEverywhere
{
    /// <summary>
    /// The runtime calls this before other code in the test assembly runs, so no test has to set
    /// the seed itself.
    /// </summary>
    [ModuleInitializer]
    internal static void Switch()
    {
        if (Environment.GetEnvironmentVariable("BUSBAY_TEST_GHOSTS") == "1") ReplayServices.MemorySeed = For;
    }

    /// <summary>
    /// Gives null for a name that belongs to no level. Names are compared with what
    /// ReplayStore.GhostName builds, so no naming rule is repeated here; parking levels count from
    /// 1 and routes from 0.
    /// </summary>
    public static byte[]? For(string name)
    {
        var catalog = LevelCatalog.Game;
        LevelId? level = null;
        for (int n = 1; n <= catalog.ParkingCount && level is null; n++)
            if (name == ReplayStore.GhostName(LevelId.Parking(n))) level = LevelId.Parking(n);
        for (int i = 0; i < catalog.RouteCount && level is null; i++)
            if (name == ReplayStore.GhostName(LevelId.RouteOf(i))) level = LevelId.RouteOf(i);
        if (level is not { } id) return null;
        var points = new List<Vector3>();
        if (id.Route)
        {
            // Gives 21 points, 10 apart, so the ghost runs 200 straight along +Z.
            for (int k = 0; k <= 20; k++) points.Add(Scenes.RouteLevelsScene.StartPosition + new Vector3(0f, 0f, k * 10f));
        }
        else
        {
            var layout = catalog.ParkingLayout(id.Number);
            points.Add(RespawnPoses.Initial.Position);
            foreach (var gate in layout.Gates) points.Add(gate.Center);
            points.Add(layout.ParkingSpot.Center);
        }
        var frames = new List<ReplayFrame>();
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            // Frames lie about 0.2 apart: a gap of 0.5 gives 2 steps, and a gap of 0.1 would give
            // 0, so it is raised to 1.
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.2f));
            var rot = MathX.LookRotation(b - a == Vector3.Zero ? Vector3.UnitZ : b - a);
            for (int s = 0; s < steps; s++)
                frames.Add(new ReplayFrame { Position = Vector3.Lerp(a, b, s / (float)steps), Rotation = rot, Speed = 10f, WheelSpin = s * 20f % 360f });
        }
        // Each stretch stops short of its end point, which opens the next stretch, so the very
        // last point is added here.
        frames.Add(new ReplayFrame { Position = points[^1], Rotation = Quaternion.Identity });
        // Five frames count as one tenth: 0.2 a frame at speed 10 is 50 frames a second, so 1001
        // frames give 200 tenths.
        var header = new ReplayHeader
        {
            Level = id, LevelVersion = new CatalogLevelVersions(catalog).VersionOf(id)!, Bus = 0, GameVersion = ReplayFormat.GameVersion,
            Stars = 3, Tenths = Math.Max(1, frames.Count / 5), RecordedAt = 1,
        };
        var events = new[] { new ReplayEvent(frames.Count - 1, ReplayEventKind.Finish, 3, points[^1]) };
        return ReplayFormat.Write(new Replay(header, frames.ToArray(), events));
    }
}

public class GhostEverywhereTests
{
    [Fact]
    public void The_ghosts_laid_on_every_level_for_the_whole_suite_are_ones_the_game_plays()
    {
        var catalog = LevelCatalog.Game;
        var versions = new CatalogLevelVersions(catalog);
        var levels = Enumerable.Range(1, catalog.ParkingCount).Select(LevelId.Parking)
            .Concat(Enumerable.Range(0, catalog.RouteCount).Select(LevelId.RouteOf));
        foreach (var level in levels)
        {
            var bytes = GhostEverywhere.For(ReplayStore.GhostName(level));
            Assert.NotNull(bytes);
            // Read returns null when it turns a replay down, and the refusal then becomes the
            // assertion's message.
            var replay = ReplayFormat.Read(level.FilePart, bytes, catalog, versions, out var refusal);
            Assert.True(replay is not null, refusal?.ToString());
            Assert.True(replay!.Duration > 5f);
        }
        Assert.Null(GhostEverywhere.For("run-x.bbr"));
    }
}
