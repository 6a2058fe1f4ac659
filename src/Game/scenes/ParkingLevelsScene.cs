using System.Numerics;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Game.Aids;
using BusBay.Game.Autopilot;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Props;
using BusBay.Game.State;

namespace BusBay.Game.Scenes;

/// <summary>
/// The parking levels: twenty level roots (only the chosen one is switched on by <see cref="GamePlay"/>), one bus per
/// garage index, the cameras, the guide arrow, music and the level's screens, all wired to the level's scripts.
/// </summary>
public static class ParkingLevelsScene
{
    public static void Build(Scene scene)
    {
        // The slow work done once per process (the music, the chosen level's plan and meshes, the buses) starts on other threads
        // at once and runs while the rest is built; the caches it fills are thread-safe and hold immutable data.
        int chosen = LevelSelection1.LevelNo;
        var mine = ParkingPlay.Mine;
        var colours = AidColours.Of(scene.Store());
        var warming = Warm(scene.Catalog(), colours);

        scene.Lighting.FogStart = 140f;
        scene.Lighting.FogEnd = 620f;
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(52f, -35f, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Sun, Color = new Rgba(1f, 0.96f, 0.88f), Intensity = 1.1f });
        AnimatedProps.AddSkyTurn(sun, 1f);

        var manager = scene.CreateObject("GameManager");
        var gamePlay = new GamePlay();
        var checkPoints = new CheckPoints();
        manager.AddComponent(gamePlay);
        manager.AddComponent(checkPoints);

        // Music and the coin chime.
        var audio = scene.CreateObject("Audio");
        var music = new AudioSource[ParkingAudio.TrackCount];
        for (int i = 0; i < music.Length; i++)
        {
            var track = audio.CreateChild("Music" + (i + 1));
            music[i] = track.AddComponent(new AudioSource { Loop = true, Volume = 0.55f, Group = AudioGroup.Music });
        }
        var coinSound = audio.CreateChild("CoinSound").AddComponent(new AudioSource { Volume = 0.9f });

        // The guide arrow over the bus.
        var arrow = scene.CreateObject("Planee");
        arrow.AddComponent(new MeshRenderer { Mesh = (colours.ColourBlind ? ColourBlindArrow : ArrowMesh).Value, SharedMaterial = Materials.Glow, CastsShadow = false });
        var guide = arrow.AddComponent(new GuideArrow());
        SeeThroughView.DrawWhole(arrow);

        var hud = ParkingHud.Build(scene, new ParkingHud.Handlers
        {
            Pause = gamePlay.Pause,
            Resume = gamePlay.Resume,
            Replay = gamePlay.Replay,
            Next = gamePlay.Next,
            Levels = gamePlay.Levels,
            Home = gamePlay.Home,
            Camera = gamePlay.Camera,
            ChangeSkybox = gamePlay.ChangeSkybox,
            ControlChange = gamePlay.ControlChange,
            SpentCoins = checkPoints.Spent_Coins,
            Ok = checkPoints.Ok,
            Ok1 = checkPoints.Ok1,
        });
        hud.Driving.Wire(gamePlay);

        // What a crash touched: a flashing outline and a camera that frames it beside the crash panels.
        var crash = CrashMarkerFor(scene, new[] { hud.OfferPanel, hud.NoCoinsPanel, hud.FailPanel }, 900f);
        // The fail card says what was touched.
        crash.messages = new[] { hud.FailPanel.Find("Card/Message")!.GetComponent<BusBay.Engine.UI.Label>()! };
        crash.messageFormats = new[] { "The bus touched {0}. Try again!" };

        // One bus per garage index, each ready to drive and switched off until chosen.
        var buses = new SceneObject[BusModels.Count];
        for (int i = 0; i < buses.Length; i++)
        {
            var bus = BusModels.Build(scene, i);
            bus.Tag = Tags.Player;
            bus.Transform.Position = RespawnPoses.Initial.Position;
            bus.Transform.Rotation = MathX.Euler(RespawnPoses.Initial.Euler);
            bus.AddComponent(new RigidBody { Mass = 12000f });
            var size = BusModels.Dimensions(i);
            bus.AddComponent(new VehicleController
            {
                Length = size.Length,
                Width = size.Width,
                Height = size.Height,
                Wheelbase = size.Wheelbase,
                RearOverhang = size.RearOverhang,
                WheelRadius = size.WheelRadius,
            });
            // The body from a little above the road to the roof: what touches zones, coins and the parking spot.
            const float clearance = 0.3f;
            bus.AddComponent(new BoxCollider
            {
                Center = new Vector3(0f, clearance + (size.Height - clearance) * 0.5f, size.Length * 0.5f - size.RearOverhang),
                Size = new Vector3(size.Width, size.Height - clearance, size.Length),
            });
            bus.AddComponent(new Parkingg { Planee = arrow, CoinsTxt = hud.CoinText, CoinSound = coinSound });
            bus.AddComponent(new CrashWitness { marker = crash });
            SeeThroughView.DrawWhole(bus);
            bus.SetActive(false);
            buses[i] = bus;
        }

        // Cameras: the chase rig first (the only one on at the start), then the bird's-eye view and a side view.
        var chase = scene.CreateObject("ChaseCamera", RespawnPoses.Initial.Position + new Vector3(-14f, 6f, 0f));
        chase.Tag = Tags.MainCamera;
        chase.AddComponent(new Camera { FieldOfView = 58f, Far = 900f });
        var chaseRig = chase.AddComponent(new ChaseCamera { Distance = 15f, Height = 6f, LookAhead = 7f });
        // Hold the mouse on the world to look around the bus; let go and the chase rig swings back.
        chase.AddComponent(new FreeLookRig { orbit = AnimatedProps.AddFreeLook(chase, chase.Transform, 15f), driving = hud.Driving.Root });
        chase.AddComponent(new SeeThroughView());
        var high = scene.CreateObject("HighCamera", RespawnPoses.Initial.Position + new Vector3(0f, 30f, 0f));
        high.Tag = Tags.MainCamera;
        high.AddComponent(new Camera { FieldOfView = 55f, Far = 900f });
        var birdsEye = high.AddComponent(new BirdsEyeCamera());
        high.AddComponent(new SeeThroughView());
        high.SetActive(false);
        var side = scene.CreateObject("SideCamera", RespawnPoses.Initial.Position + new Vector3(0f, 4f, 15f));
        side.Tag = Tags.MainCamera;
        side.AddComponent(new Camera { FieldOfView = 55f, Far = 900f });
        var sideView = side.AddComponent(new ParkingViewCamera());
        side.AddComponent(new SeeThroughView());
        side.SetActive(false);

        // The levels, a root per catalogue row. Only the chosen one is built now (replay and next level load the scene again); any other
        // builds itself the first time its root is switched on.
        var catalog = scene.Catalog();
        var roots = new SceneObject[catalog.ParkingCount];
        for (int level = 1; level <= roots.Length; level++)
        {
            var root = scene.CreateObject("lv" + level);
            if (level == chosen && mine is null && catalog.PlaysParkingLevel(level)) ParkingLevelBuilder.BuildLevel(root, catalog.ParkingLayout(level));
            else
            {
                // Left empty: the level builds itself the first time its root is switched on.
                root.IsStatic = true;
                root.AddComponent(new ParkingLevelLoader { Level = level });
            }
            root.SetActive(false);
            roots[level - 1] = root;
            scene.BuildProgress?.Invoke(level / (float)roots.Length);
        }

        // The clips go in last: they are still being made while the level is built.
        for (int i = 0; i < music.Length; i++) music[i].Clip = ParkingAudio.Track(i);
        coinSound.Clip = ParkingAudio.Coin;
        gamePlay.music = music;
        gamePlay.Bus = buses;
        gamePlay.failPanel = hud.FailPanel;
        gamePlay.pausePanel = hud.PausePanel;
        gamePlay.completePanel = hud.CompletePanel;
        gamePlay.record = hud.Record;
        gamePlay.vehicleButtons = hud.Driving.Root;
        gamePlay.Coin_Info_Panel = hud.OfferPanel;
        gamePlay.Controlss = hud.Controls;
        gamePlay.HoldLevelRoots(roots);
        // A player's own level has a root of its own after the game's (left empty when none is played).
        var myRoot = scene.CreateObject("MyLevel");
        if (mine is not null) ParkingLevelBuilder.BuildLevel(myRoot, mine.ParkingLayout);
        myRoot.SetActive(false);
        gamePlay.playerLevel = myRoot;
        if (mine is not null)
            foreach (var panel in new[] { hud.PausePanel, hud.FailPanel, hud.CompletePanel })
                MyLevelsButton.AddTo(panel, "GamePlay.MyLevels", gamePlay.MyLevels);
        gamePlay.Planee = arrow;
        gamePlay.cameras = new[] { chase, high, side };
        var aids = AidsHud.Build(scene, hud.Driving, ZoneTags.Failed);
        aids.cameras = gamePlay.cameras;
        aids.target = new ParkingTarget(scene.Catalog()).Next;
        aids.Owner.GetComponent<DrivingAidsLayer>()!.line = () =>
            catalog.HasParkingLevel(LevelSelection1.LevelNo) ? AssistLines.Parking(catalog.ParkingLayout(LevelSelection1.LevelNo)) : null;
        gamePlay.LoadingAd = hud.LoadingAd;
        gamePlay.Skyboxes = new[] { Skies.Day(), Skies.Sunset(), Skies.Morning(), Skies.Overcast() };
        gamePlay.lvlText = hud.LevelText;
        gamePlay.coins = hud.EarnedCoins;
        gamePlay.Loadinggg = hud.LevelHint;
        gamePlay.Loadinggggg = hud.Reloading;
        scene.Skybox = gamePlay.Skyboxes[0];

        checkPoints.UnSufficent_Coins = hud.NoCoinsPanel;
        checkPoints.CheckPoint_Coins_Info_Panel = hud.OfferPanel;
        checkPoints._GamePlay = gamePlay;

        var link = manager.AddComponent(new ParkingSceneLink
        {
            gamePlay = gamePlay,
            controls = hud.Driving.Controls,
            chaseCamera = chaseRig,
            birdsEye = birdsEye,
            views = new[] { sideView },
            guideArrow = guide,
            loadingAd = hud.LoadingAd,
            adTip = hud.AdTip,
            levelHint = hud.LevelHint,
            levelHintText = hud.LevelHintText,
            pauseLevel = hud.PauseLevel,
            reloading = hud.Reloading,
            reloadLevel = hud.ReloadLevel,
            reloadTip = hud.ReloadTip,
        });
        // Which tips fit this level, and whether one of the scene's own is up (then the window's banners show none).
        bool reverses = catalog.HasParkingLevel(chosen) && catalog.ParkingLayout(chosen).Row.ReversesIn;
        manager.AddComponent(new TipWatch
        {
            place = reverses ? TipPlace.ParkingReverse : TipPlace.ParkingForward,
            cards = new[] { hud.TipBanner, hud.LevelHint, hud.LoadingAd, hud.Reloading },
            cameras = gamePlay.cameras,
        });
        AidsHud.BayGuide(scene, hud.Driving, gamePlay);
        manager.AddComponent(new LevelTips { gamePlay = gamePlay, controls = hud.Driving.Controls, banner = hud.TipBanner, text = hud.TipText });
        aids.target = () => guide.Owner.ActiveInHierarchy ? link.NextGoal() : (false, default);
        Replays.ReplayHooks.AddToParking(scene, manager, gamePlay, hud.Driving.Root);
        if (scene.Options().Demo) manager.AddComponent(new ParkingAutopilot());
        warming.Wait();
    }

    /// <summary>The crash marker of a level scene: its outline and its own camera, shown while one of the
    /// <paramref name="panels"/> is up.</summary>
    internal static CrashMarker CrashMarkerFor(Scene scene, SceneObject[] panels, float far)
    {
        var root = scene.CreateObject("CrashMarker");
        var outline = root.CreateChild("Outline");
        var view = scene.CreateObject("CrashCamera");
        view.AddComponent(new Camera { FieldOfView = 55f, Far = far, Depth = 50f });
        var knock = root.AddComponent(new AudioSource { Clip = CueAudio.Crash, Volume = 0.8f });
        return root.AddComponent(new CrashMarker { panels = panels, outline = outline, view = view, knock = knock });
    }

    private static Prefetch Warm(LevelCatalog catalog, AidColours colours)
    {
        var warm = new Prefetch();
        for (int i = 0; i < ParkingAudio.TrackCount; i++)
        {
            int track = i;
            warm.Add(() => _ = ParkingAudio.Track(track));
        }
        warm.Add(() => _ = ParkingAudio.Coin);
        warm.Add(() =>
        {
            if (ParkingPlay.Layout(catalog) is { } layout) ParkingLevelArt.Get(layout, colours);
        });
        return warm.Buses();
    }

    private static readonly Lazy<Mesh> ArrowMesh = new(() => Arrow(AidColours.Normal), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> ColourBlindArrow = new(() => Arrow(AidColours.ColourBlindSafe), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A solid chevron pointing along +z: the face on top, the underside (which the chase view looks up at)
    /// and the sides in the aids' colours.</summary>
    private static Mesh Arrow(AidColours colours)
    {
        // A solid chevron pointing along +z: a yellow top, darker sides and underside.
        var outline = new[]
        {
            new Vector2(0f, 2.6f), new Vector2(1.7f, 0.5f), new Vector2(0.62f, 0.5f), new Vector2(0.62f, -1.8f),
            new Vector2(-0.62f, -1.8f), new Vector2(-0.62f, 0.5f), new Vector2(-1.7f, 0.5f),
        };
        var b = new MeshBuilder();
        const float h = 0.22f;
        Vector3 Top(Vector2 p) => new(p.X, h, p.Y);
        Vector3 Bottom(Vector2 p) => new(p.X, -h, p.Y);
        // Top and bottom: the head as one triangle, the shaft as one quad.
        b.Triangle(Top(outline[6]), Top(outline[0]), Top(outline[1]), colours.ArrowFace);
        b.Quad(Top(outline[4]), Top(outline[5]), Top(outline[2]), Top(outline[3]), colours.ArrowFace);
        b.Triangle(Bottom(outline[1]), Bottom(outline[0]), Bottom(outline[6]), colours.ArrowUnder);
        b.Quad(Bottom(outline[3]), Bottom(outline[2]), Bottom(outline[5]), Bottom(outline[4]), colours.ArrowUnder);
        for (int i = 0; i < outline.Length; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % outline.Length];
            b.Quad(Bottom(p1), Top(p1), Top(p0), Bottom(p0), colours.ArrowRim);
        }
        return b.Build(colours.ColourBlind ? "guide-arrow-cb" : "guide-arrow");
    }
}
