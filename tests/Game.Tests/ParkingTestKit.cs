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
    /// <param name="stillFirstFrame">Load with a first frame of no time, so the set-up has run but nothing has moved yet.</param>
    public ParkingRun(int level, int bus = 0, float frameTime = 1f / 60f, Action<SavedSettings>? store = null, int seed = 7,
        bool stillFirstFrame = false, bool demo = false)
    {
        var settings = SavedSettings.InMemory();
        App = BusBayGame.Create(settings, seed: seed, options: new GameOptions { Demo = demo });
        store?.Invoke(settings);
        App.RethrowScriptErrors = true;
        App.Scenes.Mode = BackgroundLoadMode.Inline;
        LevelSelection1.LevelNo = level;
        Store.counter = bus;
        Harness = new Harness(App, stillFirstFrame ? 0f : frameTime);
        Harness.Load("ParkingLevels");
        Harness.FrameTime = frameTime;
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
    public ParkingLevelLayout Layout => LevelCatalog.Game.ParkingLayout(Level);
    public SceneObject LevelRoot => GamePlay.LevelRoot(Level)!;

    public ParkingAutopilot StartAutopilot()
    {
        var pilot = Harness.Object("GameManager").GetComponent<ParkingAutopilot>()
                    ?? Harness.Object("GameManager").AddComponent(new ParkingAutopilot());
        return pilot;
    }

    /// <summary>Puts the bus (as a test, not as a driver would) on the road so that its body overlaps a zone, facing
    /// the way the zone runs, and runs a frame so the contact is seen.</summary>
    public void Touch(SceneObject zone, bool step = true)
    {
        var box = zone.GetComponent<BoxCollider>()!.WorldBox;
        var rot = zone.Transform.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var bottom = box.Center - box.AxisY * box.Half.Y;
        Bus.Transform.Rotation = rot;
        Bus.Transform.Position = bottom - fwd * BusBox.Center.Z;
        if (step) StepPhysics();
    }

    /// <summary>Puts the bus (as a test) in the target bay the way a careful driver leaves it: inside the lines, its far
    /// end reaching into the final spot; then runs a frame.</summary>
    public void ParkInBay(bool step = true)
    {
        var lot = Layout.Lot;
        var spot = Layout.ParkingSpot;
        var size = Vehicle;
        float spotZ = lot.ToLot(spot.Center).Y - spot.Size.Z * 0.5f + 0.2f;
        float axleZ = lot.Reverse ? spotZ - size.RearOverhang : spotZ - (size.Length - size.RearOverhang);
        Bus.Transform.Rotation = MathX.Euler(0f, lot.Yaw + (lot.Reverse ? 180f : 0f), 0f);
        Bus.Transform.Position = lot.World(lot.TargetX, axleZ);
        if (step) StepPhysics();
    }

    /// <summary>Runs enough frames for at least one physics step (contacts are found on physics steps).</summary>
    public void StepPhysics() => Harness.Step(Math.Max(1, (int)MathF.Ceiling(App.Clock.FixedStep / Harness.FrameTime - 1e-4f)));

    /// <summary>Steps until the condition holds or the time is up (game seconds at the run's frame time).</summary>
    public bool RunUntil(Func<bool> condition, float seconds) => Harness.StepUntil(condition, seconds);

    /// <summary>Puts the bus (as a test) nose first against the car park's left fence by the entry: one contact with
    /// exactly one fail zone, as a careless driver would make; then runs a frame.</summary>
    public void CrashIntoFence(bool step = true)
    {
        var lot = Layout.Lot;
        float front = Vehicle.Length - Vehicle.RearOverhang;
        Bus.Transform.Rotation = MathX.Euler(0f, lot.Yaw - 90f, 0f);
        Bus.Transform.Position = lot.World(lot.MinX - 0.15f + front, 1.75f);
        if (step) StepPhysics();
    }

    public SceneObject Gate(int checkpoint) => LevelRoot.Find("Checkpoints/Check" + checkpoint)!;

    public SceneObject FinalSpot => LevelRoot.Find("CarPark/FinalSpot")!;

    /// <summary>Clicks the button bound to <paramref name="handler"/> and stops right after the click took effect (the
    /// frame of the release), before any further physics step.</summary>
    public void Click(string handler)
    {
        Harness.Press(handler, step: false);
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
