/*
 * Builds a replay that stands in a level's trigger zones one after another, keeps it as the ghost,
 * loads the level and checks that the level's own state has not moved. The zones are gathered
 * before that load and serve afterwards only as keys beside their saved centres. Both tests then
 * wait for the ghost's model, check that it carries no collider, body or script, start the
 * recorder's clock and step until the tour is over. The count of zones the model reached is
 * asserted before the state of the level, because untouched counters prove nothing about a ghost
 * that never arrived.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Physics;
using BusBay.Game.Parking;
using BusBay.Game.Replays;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>The ghost is only a picture: driven through every zone of a level it fires nothing, moves nothing and is
/// found by nothing that looks for the bus.</summary>
public class GhostIsolationTests
{
    /// <summary>A ghost run that stands in every trigger zone of the scene in turn, a few steps in each.</summary>
    private static (Replay Tour, List<(Collider Zone, Vector3 At)> Zones) ZoneTour(Scene scene, LevelId level)
    {
        // A trigger attached to a body or switched off is left out. The centre is kept as a value,
        // so it can still be compared after the scene has been loaded again.
        var zones = new List<(Collider, Vector3)>();
        foreach (var c in scene.FindComponents<Collider>(includeInactive: false))
            if (c.IsTrigger && c.AttachedBody is null && c.Owner.ActiveInHierarchy) zones.Add((c, c.WorldBox.Center));
        // At the 50 frames to the second used just below, six frames keep the ghost in a zone for
        // 0.12 seconds. With 12 zones the tour is 50 + 12 * 6 = 122 frames, a little under two and
        // a half seconds.
        const int perZone = 6;
        // A second under the world first: the tour starts once the test watches.
        var frames = Enumerable.Repeat(new ReplayFrame { Position = new Vector3(0f, -50f, 0f), Rotation = Quaternion.Identity }, 50).ToList();
        // Each frame lies one unit below the zone's centre, and the tests add that unit back
        // before they compare. Only the first frame in a zone carries Cut, as that is where the
        // tour jumps from one zone to the next.
        foreach (var (_, at) in zones)
            for (int k = 0; k < perZone; k++)
                frames.Add(new ReplayFrame { Position = at - new Vector3(0f, 1f, 0f), Rotation = Quaternion.Identity, Speed = 5f, Flags = k == 0 ? ReplayFlags.Cut : 0 });
        // The level's version and the game's version are looked up, not written out, so the header
        // goes on matching the level that is about to be loaded.
        var header = new ReplayHeader
        {
            Level = level, LevelVersion = new CatalogLevelVersions(Content.LevelCatalog.Game).VersionOf(level)!, Bus = 1,
            GameVersion = ReplayFormat.GameVersion, Stars = 3, Tenths = 1, RecordedAt = 1,
        };
        return (new Replay(header, frames.ToArray(), Array.Empty<ReplayEvent>()), zones);
    }

    /// <summary>
    /// Has to run before the level is loaded for the drive. Flush follows Keep so that the replay
    /// is not still pending when the caller goes on to Load.
    /// </summary>
    private static void KeepAsGhost(App app, Replay ghost)
    {
        var store = app.Replays();
        store.Keep(ghost.Header, ReplayFormat.Write(ghost), ghost: true, par: false);
        store.Flush();
    }

    /// <summary>Taps the accelerator so the run's clock starts (the ghost drives on it), then lets the bus roll.</summary>
    private static void StartTheClock(Engine.Testing.Harness h, RunRecorder recorder)
    {
        // The action stays on until it is set back, so the accelerator is held for up to 5 seconds
        // while the recorder starts, and for 0.2 seconds more.
        h.App.Input.SetAction(GameAction.Accelerate, true);
        Assert.True(h.StepUntil(() => recorder.Started, 5f));
        h.Seconds(0.2f);
        // With the accelerator still held the bus could drive into zones itself, and the checks
        // would blame the ghost for it.
        h.App.Input.SetAction(GameAction.Accelerate, false);
    }

    /// <summary>
    /// Needs a ghost whose model has already come; the callers wait for that first.
    /// </summary>
    private static void AssertOnlyAPicture(Scene scene, GhostRun ghost, SceneObject bus)
    {
        var model = ghost.Model!;
        Assert.NotEqual(Tags.Player, model.Tag);
        var colliders = new List<Collider>();
        model.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
        var bodies = new List<RigidBody>();
        model.GetComponentsInChildren(bodies);
        Assert.Empty(bodies);
        var scripts = new List<Script>();
        model.GetComponentsInChildren(scripts);
        Assert.Empty(scripts);
        // The whole scene is searched, not just the model: the list must hold the bus and nothing
        // else, so a second object tagged as the player fails here.
        var players = new List<SceneObject>();
        scene.FindAllWithTag(Tags.Player, players);
        Assert.Equal(new[] { bus }, players);
    }

    [Fact]
    public void A_ghost_driving_through_every_zone_of_a_parking_level_fires_nothing()
    {
        // The score starts at 100 so that the last check can tell an untouched score from one that
        // was paid into or reset.
        var run = new ParkingRun(1, store: s => s.SetInt(Keys.TotalScore, 100));
        var (tour, zones) = ZoneTour(run.Scene, LevelId.Parking(1));
        // Guards against an empty tour: with no zones the later comparison of counts would be 0
        // against 0 and pass.
        Assert.True(zones.Count > 10, $"only {zones.Count} zones");
        KeepAsGhost(run.App, tour);
        run.Harness.Load("ParkingLevels");
        var ghost = run.Harness.Script<GhostRun>();
        var recorder = run.Harness.Script<RunRecorder>();
        // The model is made by background work, so it is not there as soon as Load returns.
        Assert.True(BackgroundWork.Until(run.Harness, () => ghost.Model is not null), "the ghost did not come");
        AssertOnlyAPicture(run.Scene, ghost, run.Bus);
        Assert.DoesNotContain(ghost.Model!, run.GamePlay.Bus);
        var coins = new List<SceneObject>();
        run.Scene.FindAllWithTag("Coin", coins);

        StartTheClock(run.Harness, recorder);
        var visited = new HashSet<Collider>();
        var current = run.Scene.AllObjects.Where(o => o.ActiveInHierarchy).Select(o => o.Name).ToHashSet();
        // The condition also does the measuring: at each step it notes the zones whose centre is
        // within 0.1 units of the ghost (0.01 squared). It ends half a second after the tour's
        // length on the recorder's clock, and gives up 20 seconds past that length.
        Assert.True(run.RunUntil(() =>
        {
            var p = ghost.Model!.Transform.Position + new Vector3(0f, 1f, 0f);
            foreach (var (zone, at) in zones)
                if (Vector3.DistanceSquared(p, at) < 0.01f) visited.Add(zone);
            return recorder.Seconds > tour.Duration + 0.5f;
        }, tour.Duration + 20f));
        // Zones that share a centre are noted in the same step, so every zone can be counted even
        // where two coincide.
        Assert.Equal(zones.Count, visited.Count);

        // Nothing of the level noticed: no checkpoint, coin, contact, parking spot, panel or log line.
        Assert.Equal(0, Parkingg.counterCheckPoint);
        Assert.Equal(0, Parkingg.counterr);
        Assert.Equal(0, Parkingg.Coinss);
        Assert.False(Parkingg.mybool);
        Assert.False(ParkPoint1.isCollided1);
        Assert.False(GamePlay.isFailed);
        Assert.False(GamePlay.dropBool);
        // The list was filled before the drive, so a coin collected on the way is still in it and
        // shows up as destroyed.
        Assert.All(coins, c => Assert.False(c.DestroyRequested || c.IsDestroyed));
        Assert.False(run.GamePlay.failPanel.ActiveSelf || run.GamePlay.completePanel.ActiveSelf || run.GamePlay.Coin_Info_Panel.ActiveSelf);
        Assert.Empty(recorder.Events);
        foreach (var line in new[] { "Failed", "parked", "I Am Inn" }) Assert.False(run.Harness.Logged(line), line);
        Assert.Equal(100, run.Harness.Stored(Keys.TotalScore));
    }

    [Fact]
    public void A_ghost_driving_through_every_zone_of_a_route_fires_nothing()
    {
        // The same proof for a route. Routes count from 0 where the parking levels count from 1,
        // and the 100 coins given here are what the stored total must still be at the end.
        var f = new RouteFixture(0, coins: 100);
        var (tour, zones) = ZoneTour(f.H.Scene, LevelId.RouteOf(0));
        Assert.True(zones.Count > 10, $"only {zones.Count} zones");
        KeepAsGhost(f.App, tour);
        f.H.Load(Scenes.BuildList.RouteLevels);
        var gp = f.H.Script<Route.GamePlayNew>();
        var ghost = f.H.Script<GhostRun>();
        var recorder = f.H.Script<RunRecorder>();
        Assert.True(BackgroundWork.Until(f.H, () => ghost.Model is not null), "the ghost did not come");
        AssertOnlyAPicture(f.H.Scene, ghost, gp.ActiveBus);
        Assert.DoesNotContain(ghost.Model!, gp.Player);
        var handler = gp.ActiveBus.GetComponent<Route.PlayerControllerNew>()!;
        // Copied as a value before the drive, so the later comparison shows whether the marker has
        // moved at all.
        var marker = gp.temp.Transform.Position;
        var coins = new List<SceneObject>();
        f.H.Scene.FindAllWithTag("Coin", coins);

        StartTheClock(f.H, recorder);
        var visited = new HashSet<Collider>();
        Assert.True(f.H.StepUntil(() =>
        {
            var p = ghost.Model!.Transform.Position + new Vector3(0f, 1f, 0f);
            foreach (var (zone, at) in zones)
                if (Vector3.DistanceSquared(p, at) < 0.01f) visited.Add(zone);
            return recorder.Seconds > tour.Duration + 0.5f;
        }, tour.Duration + 20f));
        Assert.Equal(zones.Count, visited.Count);

        Assert.Equal(0, handler.FailContacts);
        Assert.Equal(0, handler.levelCoins);
        Assert.False(handler.Finished);
        Assert.Equal(marker, gp.temp.Transform.Position);
        Assert.All(coins, c => Assert.False(c.DestroyRequested || c.IsDestroyed));
        Assert.False(gp.failPanel.ActiveSelf || gp.chancePanel.ActiveSelf || gp.completePanel.ActiveSelf);
        Assert.Empty(recorder.Events);
        Assert.Equal(100, f.H.Stored("TotalScore"));
    }
}
