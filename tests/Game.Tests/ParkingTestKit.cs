using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Parking;

namespace BusBay.Game.Tests;

/// <summary>Loads the parking scene headless at a chosen level and bus, and reaches into it for the tests.</summary>
public sealed class ParkingRun
{
    public ParkingRun(int level, int bus = 0, float frameTime = 1f / 60f, Action<SavedSettings>? store = null, int seed = 7)
    {
        var settings = SavedSettings.InMemory();
        App = BusBayGame.Create(settings, seed: seed);
        store?.Invoke(settings);
        App.RethrowScriptErrors = true;
        App.Scenes.Mode = BackgroundLoadMode.Inline;
        LevelSelection1.LevelNo = level;
        Store.counter = bus;
        Harness = new Harness(App, frameTime);
        Harness.Load("ParkingLevels");
    }

    public App App { get; }
    public Harness Harness { get; }
    public Scene Scene => Harness.Scene;
    public GamePlay GamePlay => Harness.Script<GamePlay>();
    public SceneObject Bus => GamePlay.DrivenBus!;
    public RigidBody Body => Bus.GetComponent<RigidBody>()!;
    public VehicleController Vehicle => Bus.GetComponent<VehicleController>()!;
    public BoxCollider BusBox => Bus.GetComponent<BoxCollider>()!;
    public int Level => LevelSelection1.LevelNo;
    public ParkingLevelLayout Layout => ParkingLayouts.Get(Level);
    public SceneObject LevelRoot => GamePlay.LevelRoot(Level)!;

    public ParkingAutopilot StartAutopilot()
    {
        var pilot = Harness.Object("GameManager").GetComponent<ParkingAutopilot>()
                    ?? Harness.Object("GameManager").AddComponent(new ParkingAutopilot());
        return pilot;
    }

    /// <summary>Puts the bus (as a test, not as a driver would) with its box centred in a zone, and runs a frame.</summary>
    public void Touch(SceneObject zone)
    {
        var box = zone.GetComponent<BoxCollider>()!.WorldBox;
        var rot = zone.Transform.Rotation;
        var centre = BusBox.Center;
        Bus.Transform.Rotation = rot;
        Bus.Transform.Position = box.Center - Vector3.Transform(centre, rot);
        Harness.Step();
    }

    /// <summary>The zones of the level with a tag, active ones only.</summary>
    public List<SceneObject> Zones(string tag)
    {
        var list = new List<SceneObject>();
        Scene.FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Solid colliders other than the road surface, and fail zones, that the bus's box overlaps now.</summary>
    public List<Collider> Blocking()
    {
        var hits = new List<Collider>();
        Scene.Physics.QueryBox(BusBox.WorldBox, hits, includeTriggers: true, includeSolids: true);
        hits.RemoveAll(c => c.AttachedBody == Body || c.Owner.Tag == ParkingLevelBuilder.RoadTag
                            || (c.IsTrigger && c.Owner.Tag != "Failed"));
        return hits;
    }
}
