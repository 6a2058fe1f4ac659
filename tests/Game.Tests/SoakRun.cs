using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game.Autopilot;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Route;
using BusBay.Game.Scenes;
using BusBay.Game.State;
using Xunit.Abstractions;
using Xunit.Sdk;
using GarageStore = BusBay.Game.Garage.Store;

namespace BusBay.Game.Tests;

/// <summary>
/// Plays level after level in one app the way a player would, pressing the game's own buttons: through the menus to a
/// level list, into a level, and out again by the panel buttons. The level scenes carry the autopilot (demo mode);
/// this class only chooses what to do with each run and checks the game as it goes.
/// </summary>
internal sealed class SoakRun
{
    private const float FrameTime = 1f / 30f;
    /// <summary>The longest a clean autopilot run may take to reach its complete panel, in game seconds.</summary>
    private const float RunLimit = 400f;

    private enum Plan { Clean, Continue, Decline, ThreeStrikes, Pause }

    private readonly string _dir;
    private readonly ITestOutputHelper _output;
    private readonly Random _rng;
    private readonly List<string> _errors = new();
    private readonly App _app;
    private readonly Harness _h;
    private readonly HashSet<int> _parkingDone = new();
    private readonly HashSet<int> _routeDone = new();
    private readonly HashSet<int> _busesBought = new();
    private readonly Dictionary<string, int> _tally = new();
    private readonly Stopwatch _clock = new();
    private int _runs;
    private int _total;
    private bool _parkingNext = true;
    private string _doing = "starting";

    public SoakRun(string dir, int seed, ITestOutputHelper output)
    {
        _dir = dir;
        _output = output;
        _rng = new Random(seed);
        var log = new Log
        {
            Sink = e =>
            {
                if (e.Level != LogLevel.Info) _errors.Add($"{e.Level} during run {_runs + 1} ({_doing}): {e.Text}");
            },
        };
        var store = SavedSettings.Open(dir, log);
        // The level scenes put the autopilot in, as the game's demo mode does.
        _app = BusBayGame.Create(store, log: log, seed: seed, options: new GameOptions { Demo = true });
        // As the desktop game keeps them: the runs' replays on disk in the data folder, not in memory.
        Replays.ReplayServices.UseReplayFolder(_app, Path.Combine(dir, Replays.ReplayStore.FolderName));
        _app.RethrowScriptErrors = true;
        _app.Scenes.Mode = BackgroundLoadMode.Inline;
        _h = new Harness(_app, FrameTime);
    }

    /// <summary>Managed memory (after a full collection) on the main menu after the given run.</summary>
    public Dictionary<int, long> MemoryAfterRun { get; } = new();

    private Scene Scene => _h.Scene;

    public void Play(int runs)
    {
        _total = runs;
        _clock.Start();
        _app.Start(0);
        _h.Step();
        while (_runs < runs)
        {
            // Measured out here, where nothing of the level (not even a temporary of the step) is held any more.
            if (Visit()) Measure();
        }

        if (_runs % 50 != 0) CheckSettingsFile();
        _output.WriteLine($"{runs} runs in {_clock.Elapsed.TotalSeconds:F1} s real time, {_app.Clock.GameTime / 60:F1} min of game time, " +
                          $"{_app.Scenes.LoadCount} scene loads");
        _output.WriteLine("  " + string.Join(", ", _tally.OrderBy(t => t.Key).Select(t => $"{t.Key} {t.Value}")));
        _output.WriteLine($"  parking levels completed: {string.Join(" ", _parkingDone.Order())}; routes completed: {string.Join(" ", _routeDone.Order())}; " +
                          $"buses bought: {string.Join(" ", _busesBought.Order())}; coins {_app.Store.GetInt(Keys.TotalScore)}");
    }

    /// <summary>Does what the screen on show calls for (one level run, or one step through the menus); true when the
    /// memory is to be measured now.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Visit()
    {
        try
        {
            switch (Scene.Name)
            {
                case BuildList.Splash:
                    _doing = "waiting on the splash";
                    Until(() => Scene.Name == BuildList.MainMenu, 8f, "the splash to end");
                    break;
                case BuildList.MainMenu:
                    _doing = "on the main menu";
                    Press("MainMenu.Play");
                    UntilScene(BuildList.Garage);
                    break;
                case BuildList.Garage:
                    InGarage();
                    break;
                case BuildList.ModeSelection:
                    _doing = "choosing a mode";
                    Press(_parkingNext ? "ModeSelection.Mode1" : "ModeSelection.Mode2");
                    UntilScene(_parkingNext ? BuildList.LevelSelection : BuildList.LevelSelection2);
                    break;
                case BuildList.LevelSelection:
                case BuildList.LevelSelection2:
                    // Now and then the player goes back to change mode.
                    if (_rng.NextDouble() < 0.3)
                    {
                        _doing = "going back to the modes";
                        Press(Scene.Name == BuildList.LevelSelection ? "LevelSelection1.Back" : "LevelSelection2.Back");
                        UntilScene(BuildList.ModeSelection);
                        _parkingNext = !_parkingNext;
                        break;
                    }
                    PickLevel();
                    break;
                case BuildList.ParkingLevels:
                case BuildList.RouteLevels:
                    return PlayLevel();
                default:
                    throw new XunitException($"The soak ended up in \"{Scene.Name}\".");
            }
        }
        catch (Exception e) when (e is not XunitException)
        {
            throw new XunitException($"Run {_runs + 1} failed while {_doing} in \"{Scene.Name}\" at game time {_app.Clock.GameTime:F1} s: {e}");
        }
        if (_errors.Count > 0) throw new XunitException("An error or warning was logged:\n" + string.Join("\n", _errors));
        return false;
    }

    // ---- the menus ----

    private void InGarage()
    {
        _doing = "in the garage";
        var store = _h.Script<GarageStore>();
        // Sometimes look at another bus, and buy it when it is for sale (with coins earned, or topped up for it).
        if (_rng.NextDouble() < 0.35)
        {
            int target = _rng.Next(1, store.Bus.Length);
            while (GarageStore.counter < target) Press("Store.Right");
            bool owned = _app.Store.GetInt(Keys.Bus(target)) == 1;
            if (!owned)
            {
                int price = store.Price[target];
                if (_app.Store.GetInt(Keys.TotalScore) < price && _rng.NextDouble() < 0.5)
                {
                    // Coins from elsewhere; the garage reads the balance when it opens, so go out and come back.
                    _app.Store.SetInt(Keys.TotalScore, _app.Store.GetInt(Keys.TotalScore) + price);
                    Press("Store.Back");
                    UntilScene(BuildList.MainMenu);
                    Count("coins given");
                    return;
                }
                if (_app.Store.GetInt(Keys.TotalScore) >= price)
                {
                    int before = _app.Store.GetInt(Keys.TotalScore);
                    Press("Store.Buy");
                    Assert.Equal(1, _app.Store.GetInt(Keys.Bus(target)));
                    Assert.Equal(before - price, _app.Store.GetInt(Keys.TotalScore));
                    _busesBought.Add(target);
                    Count("bus bought");
                }
                else
                {
                    // Not enough coins: back to a bus the player owns.
                    while (_app.Store.GetInt(Keys.Bus(GarageStore.counter)) != 1 && GarageStore.counter > 0) Press("Store.Left");
                }
            }
        }
        int chosen = GarageStore.counter;
        Press("Store.Select");
        UntilScene(BuildList.ModeSelection);
        Assert.Equal(chosen, GarageStore.counter);
    }

    private void PickLevel()
    {
        _doing = "picking a level";
        bool parking = Scene.Name == BuildList.LevelSelection;
        // The levels open to the player are the buttons a click reaches (the locked ones are covered).
        var open = new List<Button>();
        foreach (var b in Scene.FindComponents<Button>())
        {
            bool level = b.Handlers.Any(x => parking ? x.Name.StartsWith("LevelSelection1.Level", StringComparison.Ordinal) : x.Name == "LevelSelection2.SelectLevel");
            if (level && b.CanPress && _app.Ui.HitTest(Scene, b.Owner.GetComponent<UiRect>()!.Center) == b) open.Add(b);
        }
        Assert.NotEmpty(open);
        // Mostly the newest level open, sometimes an older one.
        var pick = _rng.NextDouble() < 0.6 ? open[^1] : open[_rng.Next(open.Count)];
        _h.Click(pick.Owner.GetComponent<UiRect>()!.Center);
        UntilScene(parking ? BuildList.ParkingLevels : BuildList.RouteLevels, 20f);
        Count(parking ? "parking picked from the list" : "route picked from the list");
    }

    // ---- a level run ----


    /// <summary>Plays one level run; true when the memory is to be measured after it.</summary>
    private bool PlayLevel()
    {
        var scene = Scene;
        bool parking = scene.Name == BuildList.ParkingLevels;
        double r = _rng.NextDouble();
        // About half the runs are driven to the end (clean, or after paid continues); the others end early.
        var plan = parking
            ? r < 0.3 ? Plan.Clean : r < 0.45 ? Plan.Continue : r < 0.65 ? Plan.Decline : r < 0.75 ? Plan.ThreeStrikes : Plan.Pause
            : r < 0.3 ? Plan.Clean : r < 0.45 ? Plan.Continue : r < 0.75 ? Plan.Decline : Plan.Pause;
        int level = parking ? LevelSelection1.LevelNo : LevelSelection2.LevelNo;
        _doing = $"{(parking ? "parking level" : "route")} {level}, plan {plan}";
        Count(plan.ToString());
        // The first run, every fiftieth and the last end on the main menu, where the memory is measured.
        bool measure = _runs + 1 == 1 || (_runs + 1) % 50 == 0 || _runs + 1 == _total;

        if (parking) Parking(plan, measure);
        else Route(plan, measure);

        UntilSceneChanges(scene);
        _runs++;
        if (_runs % 50 == 0) CheckSettingsFile();
        return measure;
    }

    private void Parking(Plan plan, bool goHome)
    {
        var gp = _h.Script<GamePlay>();
        int level = LevelSelection1.LevelNo;
        switch (plan)
        {
            case Plan.Clean:
                FinishParking(gp, level, goHome);
                return;
            case Plan.Pause:
                Until(() => false, (float)(_rng.NextDouble() * 20), null);
                PauseAndLeave("GamePlay.Pause", "GamePlay.Resume", "GamePlay", () => FinishParking(gp, level, goHome), goHome);
                return;
            case Plan.Continue:
            case Plan.ThreeStrikes:
            {
                // Drive to a checkpoint, then into a fail zone; pay to go on from the checkpoint.
                int checkpoint = _rng.Next(1, 4);
                if (!Until(() => Parkingg.counterCheckPoint >= checkpoint || gp.completePanel.ActiveSelf, RunLimit, null)
                    || gp.completePanel.ActiveSelf || gp.DrivenBus!.GetComponent<RigidBody>()!.IsKinematic)
                    break;
                int touches = plan == Plan.ThreeStrikes ? 3 : 1;
                string doing = _doing;
                for (int touch = 1; touch <= touches; touch++)
                {
                    _doing = $"{doing}, touch {touch} (bus {GarageStore.counter}, checkpoint {Parkingg.counterCheckPoint})";
                    IntoFailZone(gp.DrivenBus!);
                    _doing += $", contacts now {Parkingg.counterr}";
                    if (touch == 3)
                    {
                        // The third touch fails the level without an offer.
                        Until(() => gp.failPanel.ActiveSelf, 5f, "the fail panel after the third touch");
                        Assert.False(gp.Coin_Info_Panel.ActiveSelf);
                        Count("third strike");
                        LeaveFromPanel("GamePlay", allowNext: false, goHome);
                        return;
                    }
                    Until(() => gp.Coin_Info_Panel.ActiveSelf, 3f, "the continue offer");
                    TopUp();
                    int before = _app.Store.GetInt(Keys.TotalScore);
                    int cp = Parkingg.counterCheckPoint;
                    Press("CheckPoints.Spent_Coins");
                    Assert.Equal(before - CheckPoints.ContinuePrice, _app.Store.GetInt(Keys.TotalScore));
                    Assert.Equal(RespawnPoses.At(level, cp).Position, gp.DrivenBus!.Transform.Position);
                    Count("continue paid");
                    _h.Step(5);
                }
                FinishParking(gp, level, goHome);
                return;
            }
            case Plan.Decline:
            {
                Until(() => gp.completePanel.ActiveSelf, (float)(_rng.NextDouble() * 30), null);
                // Parked already (the complete sequence has frozen the bus): nothing to crash any more.
                if (gp.completePanel.ActiveSelf || gp.DrivenBus!.GetComponent<RigidBody>()!.IsKinematic) break;
                IntoFailZone(gp.DrivenBus!);
                Until(() => gp.Coin_Info_Panel.ActiveSelf, 3f, "the continue offer");
                if (_app.Store.GetInt(Keys.TotalScore) < CheckPoints.ContinuePrice && _rng.NextDouble() < 0.7)
                {
                    // Too few coins: the pay button says so, and the player gives up.
                    Press("CheckPoints.Spent_Coins");
                    Press("CheckPoints.Ok1");
                    Count("declined for want of coins");
                }
                else
                {
                    Press("CheckPoints.Ok");
                    Count("continue declined");
                }
                Until(() => gp.failPanel.ActiveSelf, 5f, "the fail panel");
                LeaveFromPanel("GamePlay", allowNext: false, goHome);
                return;
            }
        }
        // The plan could not be carried out (the bus parked first): finish the run as it stands.
        FinishParking(gp, level, goHome);
    }

    private void FinishParking(GamePlay gp, int level, bool goHome)
    {
        Until(() => gp.completePanel.ActiveSelf, RunLimit, $"parking level {level} to be completed by the autopilot");
        Assert.Equal(1, _app.Store.GetInt(Keys.ParkingLevel(level)));
        _parkingDone.Add(level);
        Count("parking completed");
        LeaveFromPanel("GamePlay", allowNext: true, goHome);
    }

    private void Route(Plan plan, bool goHome)
    {
        var gp = _h.Script<GamePlayNew>();
        int level = LevelSelection2.LevelNo;
        var handler = gp.ActiveBus.GetComponent<PlayerControllerNew>()!;
        switch (plan)
        {
            case Plan.Clean:
                FinishRoute(gp, level, goHome);
                return;
            case Plan.Pause:
                Until(() => false, (float)(_rng.NextDouble() * 20), null);
                if (handler.Finished) break;
                PauseAndLeave("GamePlayNew.GamePause", "GamePlayNew.Resume", "GamePlayNew", () => FinishRoute(gp, level, goHome), goHome);
                return;
            case Plan.Continue:
            case Plan.Decline:
            {
                // Drive on a while (past a checkpoint, as a rule), then into a fail zone.
                var start = gp.temp.Transform.Position;
                Until(() => gp.temp.Transform.Position != start || handler.Finished, (float)(10 + _rng.NextDouble() * 60), null);
                if (handler.Finished) break;
                IntoFailZone(gp.ActiveBus);
                Until(() => gp.chancePanel.ActiveSelf || gp.failPanel.ActiveSelf, 5f, "the chance panel or the fail panel");
                if (gp.failPanel.ActiveSelf)
                {
                    Count("route failed, no chances left");
                    LeaveFromPanel("GamePlayNew", allowNext: false, goHome);
                    return;
                }
                if (plan == Plan.Decline)
                {
                    Press("GamePlayNew.NotNow");
                    Count("continue declined");
                    Until(() => gp.failPanel.ActiveSelf, 5f, "the fail panel");
                    LeaveFromPanel("GamePlayNew", allowNext: false, goHome);
                    return;
                }
                TopUp();
                int before = _app.Store.GetInt(Keys.TotalScore);
                Press("GamePlayNew.ResetPosition");
                Assert.Equal(before - GamePlayNew.ContinuePrice, _app.Store.GetInt(Keys.TotalScore));
                Assert.Equal(gp.temp.Transform.Position, gp.ActiveBus.Transform.Position);
                Count("continue paid");
                // The autopilot takes up the course again from where the bus now stands.
                Resume(gp, level);
                break;
            }
        }
        FinishRoute(gp, level, goHome);
    }

    /// <summary>After a continue the bus stands at the respawn marker: drive the rest of the course from the drive-line
    /// point nearest to it.</summary>
    private void Resume(GamePlayNew gp, int level)
    {
        var pilot = _h.Script<RouteAutopilot>();
        var routeLevel = gp.Level[level].GetComponent<RouteLevel>()!;
        var vehicle = gp.ActiveBus.GetComponent<BusBay.Engine.Driving.VehicleController>()!;
        var line = routeLevel.driveLine;
        var pos = gp.ActiveBus.Transform.Position;
        int nearest = 0;
        for (int i = 1; i < line.Length; i++)
            if (Vector3.DistanceSquared(line[i], pos) < Vector3.DistanceSquared(line[nearest], pos)) nearest = i;
        var course = RouteAutopilot.Course(line, routeLevel.topSpeed, vehicle);
        var rest = new List<DriveWaypoint> { new(pos, course[nearest].Speed) };
        for (int i = Math.Min(nearest + 1, line.Length - 1); i < course.Length; i++) rest.Add(course[i]);
        pilot.Follower!.Follow(rest);
    }

    private void FinishRoute(GamePlayNew gp, int level, bool goHome)
    {
        Until(() => gp.completePanel.ActiveSelf, RunLimit, $"route {level} to be completed by the autopilot");
        Assert.Equal(1, _app.Store.GetInt(Keys.RouteLevel(level + 1)));
        _routeDone.Add(level + 1);
        Count("route completed");
        LeaveFromPanel("GamePlayNew", allowNext: true, goHome);
    }

    private void PauseAndLeave(string pause, string resume, string controller, Action driveOn, bool goHome)
    {
        Press(pause);
        if (controller == "GamePlay")
        {
            // A parking pause does not stop the bus: while the pause screen comes up it rolls on and can reach a fail
            // zone, whose offer then covers the pause panel (reported; until that changes the player answers the offer).
            var gp = _h.Script<GamePlay>();
            Until(() => CanPress(resume) || CanPress("CheckPoints.Ok"), 5f, "the pause panel");
            if (gp.Coin_Info_Panel.ActiveSelf)
            {
                Count("paused and rolled into a fail zone");
                Press("CheckPoints.Ok");
                Until(() => gp.failPanel.ActiveSelf, 5f, "the fail panel");
                LeaveFromPanel(controller, allowNext: false, goHome);
                return;
            }
        }
        Until(() => CanPress(resume), 5f, "the pause panel");
        Count("paused");
        double r = _rng.NextDouble();
        if (r < 0.25)
        {
            Press(resume);
            Count("resumed");
            driveOn();
            return;
        }
        LeaveFromPanel(controller, allowNext: false, goHome);
    }

    /// <summary>Leaves the level by a button of the panel on screen: next level, replay, the level list or home.</summary>
    private void LeaveFromPanel(string controller, bool allowNext, bool goHome)
    {
        string levels = controller == "GamePlay" ? "GamePlay.Levels" : "GamePlayNew.GoToLevels";
        string choice;
        if (goHome) choice = controller + ".Home";
        else
        {
            double r = _rng.NextDouble();
            choice = allowNext && r < 0.5 ? controller + ".Next"
                : r < 0.75 ? controller + ".Replay"
                : r < 0.92 ? levels
                : controller + ".Home";
        }
        Until(() => CanPress(choice), 8f, $"the button {choice}");
        Press(choice);
        Count(choice.Substring(choice.IndexOf('.') + 1));
    }

    // ---- checks ----

    private void Measure()
    {
        _doing = "measuring memory";
        UntilScene(BuildList.MainMenu, 10f);
        _h.Step(10);
        MemoryAfterRun[_runs] = Managed();
        _output.WriteLine($"after run {_runs}: {MemoryAfterRun[_runs] / 1048576.0:F1} MB managed, {_clock.Elapsed.TotalSeconds:F1} s");
    }

    private static long Managed()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    /// <summary>Reads the settings folder with a fresh store, as the next start of the game would: it must load without
    /// a complaint and hold what the game holds, with the keys the runs so far have written.</summary>
    private void CheckSettingsFile()
    {
        var fresh = new Log();
        var reread = SavedSettings.Open(_dir, fresh);
        Assert.True(fresh.Entries.Count == 0, "Reading the settings back logged: " + string.Join(" | ", fresh.Lines));
        var values = reread.Snapshot();
        Assert.Equal(_app.Store.Snapshot().OrderBy(kv => kv.Key), values.OrderBy(kv => kv.Key));
        Assert.True(values.ContainsKey(Keys.TotalScore));
        foreach (int level in _parkingDone) Assert.Equal(1, values[Keys.ParkingLevel(level)]);
        foreach (int route in _routeDone) Assert.Equal(1, values[Keys.RouteLevel(route)]);
        foreach (int bus in _busesBought) Assert.Equal(1, values[Keys.Bus(bus)]);
        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray();
        // The save, its backup, and the lock the store holds on the folder while the game runs; no temporary file.
        Assert.All(files, f => Assert.True(f is "settings.json" or "settings.json.bak" or FolderLock.FileName, $"Unexpected file {f} in the settings folder."));
        _output.WriteLine($"after run {_runs}: the settings file reads back whole ({values.Count} keys)");
    }

    // ---- helpers ----

    private void TopUp()
    {
        int coins = _app.Store.GetInt(Keys.TotalScore);
        if (coins < 50) _app.Store.SetInt(Keys.TotalScore, coins + 100);
    }

    /// <summary>Puts the bus (as a test, where a careless driver ends up) into the active fail zone nearest to it, placed
    /// so that it overlaps that zone and no other zone at all (each fail zone touched counts), and runs until a physics
    /// step has seen it there. The bus is frozen first, so it stays exactly where it was put (touching a fail zone
    /// freezes it anyway).</summary>
    private void IntoFailZone(SceneObject bus)
    {
        var zones = new List<SceneObject>();
        Scene.FindAllWithTag("Failed", zones);
        Assert.NotEmpty(zones);
        var pos = bus.Transform.Position;
        zones.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, pos).CompareTo(Vector3.DistanceSquared(b.Transform.Position, pos)));
        var busBox = bus.GetComponent<BoxCollider>()!;
        var body = bus.GetComponent<RigidBody>()!;
        body.IsKinematic = true;
        var hits = new List<Collider>();
        foreach (var zone in zones)
        {
            var box = zone.GetComponent<BoxCollider>()!.WorldBox;
            foreach (float turn in new[] { 0f, 90f, 180f, 270f })
            {
                var rot = zone.Transform.Rotation * Quaternion.CreateFromAxisAngle(MathX.Up, turn * MathF.PI / 180f);
                bus.Transform.Rotation = rot;
                bus.Transform.Position = box.Center - Vector3.Transform(busBox.Center, rot);
                hits.Clear();
                Scene.Physics.QueryBox(busBox.WorldBox, hits, includeTriggers: true, includeSolids: true);
                hits.RemoveAll(c => c.AttachedBody == body || (!c.IsTrigger && c.Owner.Tag != "Failed"));
                if (hits.Count == 1 && hits[0].Owner == zone)
                {
                    _h.Step(3);
                    Count("fail zones touched");
                    return;
                }
            }
        }
        throw new XunitException($"Run {_runs + 1} ({_doing}): no fail zone of the level can be touched alone.");
    }

    private bool CanPress(string handler)
    {
        foreach (var b in _h.ButtonsBoundTo(handler))
            if (b.CanPress && _app.Ui.HitTest(Scene, b.Owner.GetComponent<UiRect>()!.Center) == b) return true;
        return false;
    }

    /// <summary>Clicks the button bound to the handler that a click reaches (two panels may carry the same button).</summary>
    private void Press(string handler)
    {
        foreach (var b in _h.ButtonsBoundTo(handler))
        {
            var centre = b.Owner.GetComponent<UiRect>()!.Center;
            if (!b.CanPress || _app.Ui.HitTest(Scene, centre) != b) continue;
            _h.Click(centre);
            return;
        }
        throw new XunitException($"Run {_runs + 1} ({_doing}): no button bound to {handler} can be clicked.\n{WayBack.Describe(_app, Scene)}");
    }

    /// <summary>Steps until the condition holds; with a description, not holding in time fails the soak.</summary>
    private bool Until(Func<bool> condition, float seconds, string? what)
    {
        bool ok = _h.StepUntil(condition, seconds);
        if (!ok && what is not null)
            throw new XunitException($"Run {_runs + 1} ({_doing}): waited {seconds} s for {what}; now in \"{Scene.Name}\".\n{WayBack.Describe(_app, Scene)}");
        if (_errors.Count > 0) throw new XunitException("An error or warning was logged:\n" + string.Join("\n", _errors));
        return ok;
    }

    private void UntilScene(string name, float seconds = 5f) => Until(() => Scene.Name == name, seconds, $"the scene \"{name}\"");

    private void UntilSceneChanges(Scene from) => Until(() => !ReferenceEquals(Scene, from), 8f, "the level to be left");

    private void Count(string what) => _tally[what] = _tally.GetValueOrDefault(what) + 1;
}
