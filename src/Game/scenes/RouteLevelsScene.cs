using System.Numerics;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Aids;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Props;
using BusBay.Game.Route;

using BusBay.Game.State;

namespace BusBay.Game.Scenes;

/// <summary>
/// The route level scene: every route level (the chosen one in full dress), one bus per garage model, three
/// cameras, the music, the driving screen, the panels, the guide arrow and the level controller that ties them
/// together. All levels start where the bus and the respawn marker stand.
/// </summary>
public static class RouteLevelsScene
{
    /// <summary>Where every route level starts: the bus and the respawn marker stand here, facing +z.</summary>
    public static readonly Vector3 StartPosition = Vector3.Zero;
    public const float StartYaw = 0f;

    /// <summary>Leaves the root of level <paramref name="index"/> empty and inactive: the level builds itself, in full
    /// dress, the first time its root is switched on (a run plays only the chosen level).</summary>
    private static SceneObject BuildLater(SceneObject parent, int index, RouteLevelPlan plan, Mesh coinMesh,
        PlayerControllerNew[] buses, Label titleLabel, SceneObject vehicleCam)
    {
        var root = parent.CreateChild(RouteLevelBuilder.RootName(index));
        root.AddComponent(new RouteLevelLoader
        {
            index = index, plan = plan, coinMesh = coinMesh, buses = buses, titleLabel = titleLabel, vehicleCam = vehicleCam,
        });
        root.SetActive(false);
        return root;
    }

    public static void Build(Scene scene)
    {
        // The music and the bus meshes are made once per process, on other threads while the rest of the scene is built.
        var warming = new Prefetch();
        for (int i = 0; i < RouteAudio.TrackCount; i++)
        {
            int track = i;
            warming.Add(() => RouteAudio.Music(track));
        }
        warming.Add(() => RouteAudio.CoinChime());
        warming.Buses();

        var routes = scene.Catalog().Routes;
        int chosen = Math.Clamp(LevelSelection2.LevelNo, 0, routes.Count - 1);
        var mine = GamePlayNew.Mine;
        var plan = mine?.Route ?? routes[chosen];

        var look = RouteLook.Apply(scene, plan.Theme);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(look.Pitch, look.Yaw, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Sun, Color = look.Sun, Intensity = look.Intensity });
        AnimatedProps.AddSkyTurn(sun, 1f);

        var controllerObj = scene.CreateObject("GameController");
        var gp = controllerObj.AddComponent(new GamePlayNew());
        var hud = RouteHud.Build(scene, gp);
        hud.Driving.Wire(gp);

        // Music: one track of each, picked at random per run; the coin chime.
        var audio = scene.CreateObject("Audio");
        var music = new AudioSource[RouteAudio.TrackCount];
        for (int i = 0; i < music.Length; i++)
        {
            var o = audio.CreateChild(RouteAudio.TrackName(i));
            music[i] = o.AddComponent(new AudioSource { Loop = true, Volume = 0.55f, Group = AudioGroup.Music });
        }
        var coinSound = audio.CreateChild("CoinSound").AddComponent(new AudioSource { Volume = 0.9f });

        // Cameras: the chase rig first (active), then the bird's-eye view and a side view.
        var chaseObj = scene.CreateObject("VehicleCamera", StartPosition + new Vector3(0f, 5.5f, -14f));
        chaseObj.Tag = Tags.MainCamera;
        chaseObj.AddComponent(new Camera { FieldOfView = 60f, Far = 1400f });
        var chase = chaseObj.AddComponent(new ChaseCamera());
        // Hold the mouse on the world to look around the bus; let go and the chase rig swings back.
        chaseObj.AddComponent(new FreeLookRig { orbit = AnimatedProps.AddFreeLook(chaseObj, chaseObj.Transform), driving = hud.Driving.Root });
        chaseObj.AddComponent(new SeeThroughView());
        var highObj = scene.CreateObject("HighCamera", StartPosition + new Vector3(0f, 26f, -18f));
        highObj.Tag = Tags.MainCamera;
        highObj.AddComponent(new Camera { FieldOfView = 55f, Far = 1400f });
        var high = highObj.AddComponent(new BirdsEyeCamera());
        highObj.AddComponent(new SeeThroughView());
        highObj.SetActive(false);
        var sideObj = scene.CreateObject("SideCamera", StartPosition + new Vector3(10f, 3f, 3f));
        sideObj.Tag = Tags.MainCamera;
        sideObj.AddComponent(new Camera { FieldOfView = 55f, Far = 1400f });
        var side = sideObj.AddComponent(new RouteViewCamera
        {
            offset = new Vector3(ViewAhead.Side, ViewAhead.Up, -ViewAhead.Back),
            lookAhead = ViewAhead.LookAhead,
            follow = 5f,
        });
        sideObj.AddComponent(new SeeThroughView());
        sideObj.SetActive(false);
        var views = new[] { side };

        // The guide arrow over the bus.
        var plane = scene.CreateObject("GuideArrow", StartPosition + new Vector3(0f, 6f, 4f));
        var arrow = plane.CreateChild("Arrow");
        arrow.AddComponent(new MeshRenderer { Mesh = RouteProps.ArrowMesh(AidColours.Of(scene.Store())), SharedMaterial = Materials.Glow, CastsShadow = false, NeverSeeThrough = true });
        var guide = plane.AddComponent(new GuideArrow { Mesh = arrow, Height = 6.2f, Forward = 5f, Tilt = -32f });
        plane.SetActive(false);

        // What a crash touched: a flashing outline and a camera that frames it beside the crash panels.
        var crash = ParkingLevelsScene.CrashMarkerFor(scene, new[] { hud.ChancePanel, hud.LessCoinsPanel, hud.FailPanel }, 1400f);
        // The fail card says what was touched.
        crash.messages = new[] { hud.FailPanel.Find("Card/Message")!.GetComponent<BusBay.Engine.UI.Label>()! };
        crash.messageFormats = new[] { "Crashed into {0}." };

        // The buses, one per garage model, all waiting at the start.
        var busGroup = scene.CreateObject("Buses");
        var buses = new SceneObject[BusModels.Count];
        var handlers = new PlayerControllerNew[BusModels.Count];
        var brake = hud.Driving.Brake.GetComponent<DrivingButton>()!;
        for (int i = 0; i < buses.Length; i++)
        {
            var bus = BusModels.Build(scene, i, busGroup);
            bus.Tag = Tags.Player;
            bus.Transform.Position = StartPosition;
            bus.Transform.Rotation = MathX.Euler(0f, StartYaw, 0f);
            if (bus.GetComponent<RigidBody>() is null) bus.AddComponent(new RigidBody());
            var size = BusModels.Dimensions(i);
            var vehicle = bus.GetComponent<VehicleController>() ?? bus.AddComponent(new VehicleController());
            vehicle.Length = size.Length;
            vehicle.Width = size.Width;
            vehicle.Height = size.Height;
            vehicle.Wheelbase = size.Wheelbase;
            vehicle.RearOverhang = size.RearOverhang;
            vehicle.WheelRadius = size.WheelRadius;
            bus.AddComponent(new BoxCollider
            {
                Center = new Vector3(0f, vehicle.Height * 0.5f, vehicle.Length * 0.5f - vehicle.RearOverhang),
                Size = new Vector3(vehicle.Width, vehicle.Height, vehicle.Length),
            });
            handlers[i] = bus.AddComponent(new PlayerControllerNew { player = gp, bus = brake, coinSound = coinSound, vehicleCam = chase });
            bus.AddComponent(new CrashWitness { marker = crash });
            SeeThroughView.DrawWhole(bus);
            bus.AddComponent(new RouteBusLink { controls = hud.Driving.Controls, chase = chase, birdsEye = high, views = views, controller = gp, guide = guide });
            bus.SetActive(false);
            buses[i] = bus;
        }

        // The respawn marker, at the start until a checkpoint moves it.
        var temp = scene.CreateObject("RespawnPoint", StartPosition);
        temp.Transform.Rotation = MathX.Euler(0f, StartYaw, 0f);

        // The levels; only the chosen one is built now (replay and next level load the scene again), any other builds
        // itself the first time its root is switched on.
        var levelGroup = scene.CreateObject("RouteLevels");
        var coinMesh = RouteProps.CoinMesh();
        var levels = new SceneObject[routes.Count];
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = i == chosen && mine is null
                ? RouteLevelBuilder.Build(levelGroup, i, routes[i], true, coinMesh, handlers, hud.Title, chaseObj).Owner
                : BuildLater(levelGroup, i, routes[i], coinMesh, handlers, hud.Title, chaseObj);
            scene.BuildProgress?.Invoke(0.1f + 0.85f * (i + 1) / levels.Length);
        }

        // A player's own route has a root of its own after the game's (left empty when none is played); it is dressed
        // as a route after the game's would be.
        var myRoot = mine is not null
            ? RouteLevelBuilder.Build(levelGroup, routes.Count, mine.Route!, true, coinMesh, handlers, hud.Title, chaseObj).Owner
            : levelGroup.CreateChild("MyLevel");
        myRoot.Name = "MyLevel";
        myRoot.SetActive(false);
        gp.playerLevel = myRoot;
        if (mine is not null)
            foreach (var panel in new[] { hud.PausePanel, hud.FailPanel, hud.CompletePanel })
                MyLevelsButton.AddTo(panel, "GamePlayNew.MyLevels", gp.MyLevels);

        // The clips go in last: they are still being made while the levels are built.
        for (int i = 0; i < music.Length; i++) music[i].Clip = RouteAudio.Music(i);
        coinSound.Clip = RouteAudio.CoinChime();
        gp.music = music;
        gp.Player = buses;
        gp.Cam = new[] { chaseObj, highObj, sideObj };
        var aids = AidsHud.Build(scene, hud.Driving, ZoneTags.Failed);
        aids.cameras = gp.Cam;
        var targets = new RouteTargets(gp);
        aids.target = targets.Next;
        aids.Owner.GetComponent<DrivingAidsLayer>()!.line = () => levels[LevelSelection2.LevelNo].GetComponent<RouteLevel>()?.driveLine;
        gp.Level = levels;
        gp.Sky = RouteLook.Skies(plan.Theme);
        gp.temp = temp;
        gp.failPanel = hud.FailPanel;
        gp.pausePanel = hud.PausePanel;
        gp.completePanel = hud.CompletePanel;
        gp.loadingPanel = hud.LoadingPanel;
        gp.adLoading = hud.AdLoading;
        gp.chancePanel = hud.ChancePanel;
        gp.lessCoinsPanel = hud.LessCoinsPanel;
        gp.levelNo = hud.LevelNo;
        gp.coins = hud.Coins;
        gp.compCoins = hud.CompCoins;
        gp.plane = plane;
        scene.Skybox = gp.Sky[0];

        // Back to the road: a button over the driving screen (hidden with the other buttons behind panels), offered
        // when the bus is stuck or off the course.
        var rescue = controllerObj.AddComponent(new BackToRoad { controller = gp, vehicleButtons = hud.Driving.Root, covers = hud.Covers });
        rescue.button = UiKit.Button(hud.DrivingButtons, "BackToRoadButton", "BACK TO THE ROAD", new Vector2(960f, 270f), new Vector2(560f, 100f),
            ButtonStyle.Primary, "BackToRoad.Rescue", rescue.Rescue, fontSize: 42f);
        rescue.button.SetActive(false);

        // Which tips fit a route, and whether one of the scene's own is up (then the window's banners show none).
        controllerObj.AddComponent(new TipWatch { place = TipPlace.Route, cards = new[] { hud.AdLoading, hud.LoadingPanel }, cameras = gp.Cam });
        controllerObj.AddComponent(new RouteScreenGuard { drivingButtons = hud.DrivingButtons, vehicleButtons = hud.Driving.Root, covers = hud.Covers, panels = hud.Panels });
        Replays.ReplayHooks.AddToRoute(scene, controllerObj, gp, hud.Driving.Root, plan.Night);
        if (scene.Options().Demo) controllerObj.AddComponent(new RouteAutopilot { controller = gp });
        warming.Wait();
    }
}
