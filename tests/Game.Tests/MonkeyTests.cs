using System.Diagnostics;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Content;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace BusBay.Game.Tests;

/// <summary>
/// A random player in every scene of the build: 20,000 frames of clicks, drags, keys, fingers and gamepad, starting
/// in the scene and going wherever the buttons lead. Nothing may throw or log an error, and every so often the
/// screen must offer a way on (a back, home, pause, resume, replay or onward button that a click reaches), at once
/// or after a timed screen (splash, loading, an advertisement) has run its course.
/// </summary>
public class MonkeyTests(ITestOutputHelper output)
{
    private const int Frames = 20_000;
    private const float FrameTime = 1f / 30f;
    private const int CheckEvery = 500;
    /// <summary>How long a screen with no way on may take to put one up by itself, in real seconds.</summary>
    private const float TimedScreenLimit = 15f;

    /// <summary>Each scene of the build with its own fixed seed.</summary>
    public static readonly TheoryData<string, int> Scenes = new()
    {
        { "Splash", 1001 },
        { "MainMenu", 1002 },
        { "Garage", 1003 },
        { "ModeSelection", 1004 },
        { "LevelSelection", 1005 },
        { "LevelSelection2", 1006 },
        { "ParkingLevels", 1007 },
        { "RouteLevels", 1008 },
        { "Showcase", 1009 },
        { "TestGround", 1010 },
        { "PropsShowcase", 1011 },
        { "PropsOrbit", 1012 },
        { "MyLevels", 1013 },
        { "ReplayViewer", 1014 },
    };

    [Fact]
    public void Every_scene_of_the_build_has_a_monkey_run()
    {
        var app = BusBayGame.Create(SavedSettings.InMemory());
        var covered = Scenes.Select(row => (string)row[0]).ToHashSet();
        foreach (var entry in app.Scenes.BuildList) Assert.Contains(entry.Name, covered);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_random_player_neither_breaks_nor_strands_the_game(string sceneName, int seed) =>
        Play(sceneName, seed, BackgroundLoadMode.Inline);

    /// <summary>One monkey run: <see cref="Frames"/> frames from <paramref name="sceneName"/> with the seed.</summary>
    internal void Play(string sceneName, int seed, BackgroundLoadMode loads)
    {
        var errors = new List<string>();
        int frame = -1;
        string where = sceneName;
        var lines = new Dictionary<string, int>();
        var log = new Log
        {
            Sink = e =>
            {
                if (e.Level == LogLevel.Error) errors.Add($"frame {frame} in \"{where}\": {e.Text}");
                else lines[e.Text] = lines.GetValueOrDefault(e.Text) + 1;
            },
        };
        var store = SavedSettings.InMemory();
        var app = BusBayGame.Create(store, log: log, seed: seed);
        app.RethrowScriptErrors = true;
        app.Scenes.Mode = loads;

        // A player somewhere along the game: some coins, a chosen bus and levels.
        var choice = new Random(seed);
        store.SetInt("TotalScore", choice.Next(0, 4) * 120);
        LevelSelection1.LevelNo = choice.Next(1, 21);
        LevelSelection2.LevelNo = choice.Next(0, LevelCatalog.Game.RouteCount);
        Store.counter = choice.Next(0, BusModels.Count);

        var h = new Harness(app, FrameTime);
        var clock = Stopwatch.StartNew();
        h.Load(sceneName);
        var monkey = new Monkey(app, seed, sceneName);
        var visited = new Dictionary<string, int>();
        int waits = 0, longestWait = 0;
        var trail = new Queue<string>();
        string Context() => $"seed {seed}, started in \"{sceneName}\", frame {frame}, last input: {monkey.LastAction}; " +
                            $"the last scene changes:\n  {string.Join("\n  ", trail)}\n";

        for (frame = 0; frame < Frames; frame++)
        {
            var scene = h.Scene;
            if (where != scene.Name)
            {
                trail.Enqueue($"frame {frame}: \"{where}\" -> \"{scene.Name}\" (last: {monkey.LastAction})");
                if (trail.Count > 8) trail.Dequeue();
            }
            where = scene.Name;
            visited[where] = visited.GetValueOrDefault(where) + 1;
            monkey.Act(scene);
            Run(() => app.Step(monkey.NextFrameTime(FrameTime)), Context);
            if (errors.Count > 0) throw new XunitException($"An error was logged ({Context()}):\n{string.Join("\n", errors)}");

            if (frame % CheckEvery != CheckEvery - 1 && frame != Frames - 1) continue;
            scene = h.Scene;
            if (WayBack.ToolScenes.Contains(scene.Name) || WayBack.Find(app, scene) is not null) continue;
            // No way on just now: stop touching anything and give a timed screen the time to end by itself.
            waits++;
            monkey.LetGo();
            int waited = 0;
            int limit = (int)(TimedScreenLimit / FrameTime);
            var realClock = Stopwatch.StartNew();
            while (WayBack.Find(app, h.Scene) is null && waited < limit)
            {
                // A level built on the loader thread takes real time: frames stepped meanwhile do not count.
                bool building = app.Scenes.CurrentBackgroundLoad is { IsDone: false, Progress: < SceneLoad.HeldProgress };
                if (building && realClock.Elapsed.TotalSeconds < 60) Thread.Sleep(2);
                Run(() => app.Step(FrameTime), Context);
                if (!building) waited++;
            }
            longestWait = Math.Max(longestWait, waited);
            if (WayBack.Find(app, h.Scene) is null)
                throw new XunitException($"Stuck: no way on after {TimedScreenLimit} s without input ({Context()}).\n{WayBack.Describe(app, h.Scene)}");
            if (errors.Count > 0) throw new XunitException($"An error was logged ({Context()}):\n{string.Join("\n", errors)}");
        }

        Assert.Equal(0, app.ScriptErrors);
        if (!WayBack.ToolScenes.Contains(sceneName))
            Assert.DoesNotContain(visited.Keys, WayBack.ToolScenes.Contains);
        output.WriteLine($"{sceneName} (seed {seed}): {Frames} frames in {clock.Elapsed.TotalSeconds:F1} s, {app.Scenes.LoadCount} scene loads, " +
                         $"{monkey.ButtonClicks} button clicks, {waits} quiet waits (longest {longestWait * FrameTime:F1} s), quit asked: {app.QuitRequested}");
        output.WriteLine("  log lines: " + string.Join(", ", lines.OrderByDescending(v => v.Value).Take(12).Select(v => $"\"{v.Key}\" ×{v.Value}")));
        output.WriteLine("  frames per scene: " + string.Join(", ", visited.OrderByDescending(v => v.Value).Select(v => $"{v.Key} {v.Value}")));
    }

    private static void Run(Action step, Func<string> context)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            throw new XunitException($"An exception escaped ({context()}): {e}");
        }
    }
}
