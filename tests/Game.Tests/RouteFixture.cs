using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Route;
using BusBay.Game.Scenes;

namespace BusBay.Game.Tests;

/// <summary>Loads the route level scene for a level and a bus, and moves the bus into zones as a test needs.</summary>
internal sealed class RouteFixture
{
    public RouteFixture(int level, int bus = 0, int coins = 0, int music = 0, int controlSide = 0, int control = 0)
    {
        var store = SavedSettings.InMemory();
        App = BusBayGame.Create(store, seed: 1234);
        App.RethrowScriptErrors = true;
        store.SetInt("TotalScore", coins);
        store.SetInt("Music", music);
        store.SetInt("ControlSide", controlSide);
        store.SetInt("Control", control);
        LevelSelection2.LevelNo = level;
        Store.counter = bus;
        H = new Harness(App);
        H.Load(BuildList.RouteLevels);
        Gp = H.Script<GamePlayNew>();
    }

    public App App { get; }
    public Harness H { get; }
    public GamePlayNew Gp { get; }

    public SceneObject Bus => Gp.ActiveBus;
    public PlayerControllerNew Handler => Bus.GetComponent<PlayerControllerNew>()!;
    public RigidBody Body => Bus.GetComponent<RigidBody>()!;
    public SceneObject LevelRoot => Gp.Level[LevelSelection2.LevelNo];
    public double Now => App.Clock.GameTime;

    /// <summary>The zones of the level under one of its groups ("Coins", "Checkpoints", "FailZones", "BusStops").</summary>
    public List<SceneObject> Zones(string group)
    {
        var list = new List<SceneObject>();
        var g = LevelRoot.Find(group) ?? throw new InvalidOperationException($"The level has no group {group}.");
        foreach (var c in g.Children) if (!c.IsDestroyed) list.Add(c);
        return list;
    }

    public SceneObject Finish => LevelRoot.Find("Finish")!;

    /// <summary>Puts the bus over a zone (the bus's box then overlaps the zone's box) and runs two frames, so at least
    /// one physics step sees it there.</summary>
    public void DriveInto(SceneObject zone)
    {
        var box = zone.GetComponent<BoxCollider>()!.WorldBox;
        var centre = new Vector3(box.Center.X, zone.Transform.Position.Y, box.Center.Z);
        var fwd = zone.Transform.Forward;
        fwd.Y = 0f;
        fwd = Vector3.Normalize(fwd);
        // The bus's box reaches from 3 m behind its origin to 9 m ahead: put its middle on the zone.
        var v = Bus.GetComponent<BusBay.Engine.Driving.VehicleController>()!;
        Bus.Transform.Position = centre - fwd * (v.Length * 0.5f - v.RearOverhang);
        Bus.Transform.Rotation = MathX.LookRotation(fwd);
        H.Step(2);
    }

    /// <summary>Brings the bus's nose just over a zone's middle, so the zone is touched but nothing further along.</summary>
    public void DriveUpTo(SceneObject zone)
    {
        var box = zone.GetComponent<BoxCollider>()!.WorldBox;
        var fwd = zone.Transform.Forward;
        fwd.Y = 0f;
        fwd = Vector3.Normalize(fwd);
        var v = Bus.GetComponent<BusBay.Engine.Driving.VehicleController>()!;
        var at = new Vector3(box.Center.X, zone.Transform.Position.Y - 1.3f, box.Center.Z);
        Bus.Transform.Position = at - fwd * (v.Length - v.RearOverhang - 0.3f);
        Bus.Transform.Rotation = MathX.LookRotation(fwd);
        H.Step(2);
    }

    /// <summary>The first coin of every row along the course (the coins that can be touched alone).</summary>
    public List<SceneObject> FirstCoinsOfRows()
    {
        var coins = Zones("Coins");
        var firsts = new List<SceneObject>();
        for (int i = 0; i < coins.Count; i++)
            if (i == 0 || Vector3.Distance(coins[i].Transform.Position, coins[i - 1].Transform.Position) > 12f) firsts.Add(coins[i]);
        return firsts;
    }

    /// <summary>Takes the bus well away from every zone (behind the start) and runs two frames.</summary>
    public void Leave()
    {
        Bus.Transform.Position = new Vector3(0f, 0f, -26f);
        Bus.Transform.Rotation = Quaternion.Identity;
        H.Step(2);
    }

    /// <summary>Steps until the condition holds, at most <paramref name="seconds"/>; returns the game time it took.</summary>
    public double Until(Func<bool> condition, float seconds)
    {
        double start = Now;
        Assert.True(H.StepUntil(condition, seconds), $"Not within {seconds} s.");
        return Now - start;
    }
}
