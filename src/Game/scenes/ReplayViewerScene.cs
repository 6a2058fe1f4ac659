using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Input;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Parking;
using BusBay.Game.Props;
using BusBay.Game.Replays;
using BusBay.Game.Route;
using BusBay.Game.State;

namespace BusBay.Game.Scenes;

/// <summary>
/// The replay viewer's scene: the run's level as it is built for play (its zones there but never touched: nothing in
/// this scene is tagged "Player" and the bus has no collider), the recorded bus, four cameras of the viewer's own,
/// the driver's aids, and the viewer's bar at the bottom: the time bar with the run's events marked, the play
/// controls, the speed and the views.
/// </summary>
public static class ReplayViewerScene
{
    public static readonly Vector2 BarCenter = new(960f, 845f);
    public static readonly Vector2 BarSize = new(1840f, 190f);
    public const float TrackWidth = 1560f;

    public static void Build(Scene scene)
    {
        var replay = ReplayViewer.Pending;
        var canvas = UiKit.Canvas(scene, "Canvas");
        if (replay is null || !replay.Header.Level.ExistsIn(scene.Catalog()))
        {
            BuildEmpty(scene, canvas, "There is no replay to show.");
            return;
        }
        var level = replay.Header.Level;
        var catalog = scene.Catalog();
        // A level of the player's own is built from its file, found by its hash.
        var own = ReplayViewer.FindOwnLevel(level, scene.Options().LevelsFolder);
        if (level.IsMine && own is null)
        {
            BuildEmpty(scene, canvas, "This run was driven on a level of your own that is not in your levels folder.");
            return;
        }

        // The level.
        var world = scene.CreateObject("Level");
        Func<(bool, Vector3)> target = () => (false, default);
        if (level.Route)
        {
            var plan = own?.Route ?? catalog.Route(level.Number - 1);
            var look = RouteLook.Apply(scene, plan.Theme);
            var sun = scene.CreateObject("Sun");
            sun.Transform.Rotation = MathX.Euler(look.Pitch, look.Yaw, 0f);
            sun.AddComponent(new Light { Kind = LightKind.Sun, Color = look.Sun, Intensity = look.Intensity });
            var title = UiKit.Label(canvas, "RouteTitle", "", new Vector2(-2000f, -2000f), new Vector2(10f, 10f), 10f);
            var cut = scene.CreateObject("CutInCamera");
            // Built as the route scene builds its chosen level, and switched on as its controller does.
            RouteLevelBuilder.Build(world, own is not null ? catalog.RouteCount : level.Number - 1, plan, true, RouteProps.CoinMesh(),
                    Array.Empty<PlayerControllerNew>(), title, cut)
                .Owner.SetActive(true);
            scene.Skybox = RouteLook.Skies(plan.Theme)[0];
        }
        else
        {
            scene.Lighting.FogStart = 140f;
            scene.Lighting.FogEnd = 620f;
            var sun = scene.CreateObject("Sun");
            sun.Transform.Rotation = MathX.Euler(52f, -35f, 0f);
            sun.AddComponent(new Light { Kind = LightKind.Sun, Color = new Rgba(1f, 0.96f, 0.88f), Intensity = 1.1f });
            var layout = own?.ParkingLayout ?? catalog.ParkingLayout(level.Number);
            var root = world.CreateChild(own is not null ? "MyLevel" : "lv" + level.Number);
            ParkingLevelBuilder.BuildLevel(root, layout);
            scene.Skybox = Skies.Day();
        }

        // The recorded bus: the garage's model, moved by the replay; its vehicle only shows the recorded speed and
        // wheels to the aids (its body is held still, it has no collider and no tag).
        var bus = new ReplayBus(scene, replay.Header.Bus, "ReplayBus", ghost: false);
        var size = BusModels.Dimensions(replay.Header.Bus);
        bus.Root.AddComponent(new RigidBody { Mass = 12000f, IsKinematic = true });
        var vehicle = bus.Root.AddComponent(new VehicleController
        {
            Length = size.Length, Width = size.Width, Height = size.Height, Wheelbase = size.Wheelbase, RearOverhang = size.RearOverhang,
            WheelRadius = size.WheelRadius,
        });
        bus.Pose(replay.Sample(0f));

        // The viewer's own cameras.
        var start = replay.Frames[0].Position;
        var chase = scene.CreateObject("ReplayChase", start + new Vector3(-14f, 6f, 0f));
        chase.Tag = Tags.MainCamera;
        chase.AddComponent(new Camera { FieldOfView = 58f, Far = 1400f });
        chase.AddComponent(new ChaseCamera { Distance = 15f, Height = 6f, LookAhead = 7f, Target = bus.Root.Transform, FollowPlayerTag = false });
        var high = scene.CreateObject("ReplayAbove", start + new Vector3(0f, 30f, 0f));
        high.Tag = Tags.MainCamera;
        high.AddComponent(new Camera { FieldOfView = 55f, Far = 1400f });
        high.AddComponent(new BirdsEyeCamera { Target = bus.Root.Transform });
        var side = scene.CreateObject("ReplaySide", start + new Vector3(0f, 4f, 15f));
        side.Tag = Tags.MainCamera;
        side.AddComponent(new Camera { FieldOfView = 55f, Far = 1400f });
        if (level.Route) side.AddComponent(new RouteViewCamera { offset = new Vector3(16f, 4.5f, 2f), lookAt = new Vector3(0f, 1.8f, 4f), follow = 5f, Target = bus.Root.Transform });
        else side.AddComponent(new ParkingViewCamera { Target = bus.Root.Transform });
        var orbit = scene.CreateObject("ReplayOrbit", start + new Vector3(10f, 8f, -10f));
        orbit.Tag = Tags.MainCamera;
        orbit.AddComponent(new Camera { FieldOfView = 55f, Far = 1400f });
        orbit.AddComponent(new ViewerOrbit { target = bus.Root.Transform, ahead = size.Length * 0.5f - size.RearOverhang });
        var cameras = new[] { chase, high, side, orbit };
        // Scenery between a view and the bus is left out of the picture, as in the levels; the bus is always drawn whole.
        foreach (var c in cameras) c.AddComponent(new SeeThroughView { Target = bus.Root });
        SeeThroughView.DrawWhole(bus.Root);

        // The driver's aids, as they were: the driving screen without its controls, showing the recorded bus.
        var driving = DrivingHud.Build(canvas, vehicle);
        foreach (var control in new[]
                 {
                     driving.Race, driving.Brake, driving.HBrake, driving.Steering, driving.Left, driving.Right,
                 })
            control.SetActive(false);
        for (int i = 0; i < driving.Root.ChildCount; i++) driving.Root.GetChild(i).SetActive(false);
        // Nothing here drives: the controls are let go of, so they cannot show their steering again.
        driving.Controls.Accelerator = driving.Controls.Brake = driving.Controls.Handbrake = null;
        driving.Controls.SteeringWheel = driving.Controls.SteerLeft = driving.Controls.SteerRight = null;
        driving.Controls.FollowPlayerTag = false;
        driving.Controls.Enabled = false;
        var aids = AidsHud.Build(scene, driving, ZoneTags.Failed);
        aids.cameras = cameras;

        var viewer = scene.CreateObject("ReplayViewer").AddComponent(new ReplayViewer { replay = replay, vehicle = vehicle, bus = bus, cameras = cameras });
        aids.SecondsFrom = () => viewer.Time;
        if (!level.Route)
        {
            var layout = own?.ParkingLayout ?? catalog.ParkingLayout(level.Number);
            aids.target = () =>
            {
                int next = viewer.CheckpointAt(viewer.Time);
                return (true, next >= 0 && next < layout.Gates.Length ? layout.Gates[next].Center : layout.ParkingSpot.Center);
            };
        }
        // The traffic drives as it did on the run: the route's own traffic is held, and the viewer places each car.
        if (world.GetComponentInChildren<RouteTraffic>() is { } traffic)
        {
            traffic.Enabled = false;
            if (replay.Traffic.Cars == traffic.cars.Length) viewer.TrafficCars = traffic.cars;
        }
        if (world.GetComponentInChildren<Headlights>() is { } lights)
        {
            lights.Enabled = false;
            viewer.Headlights = lights;
        }
        BuildBar(canvas, viewer, replay, own is not null ? own.Title : level.Title);
        MatchCoins(scene, viewer, replay);
    }

    /// <summary>Each coin event takes the coin of the level nearest to where the bus was (within a few metres).</summary>
    private static void MatchCoins(Scene scene, ReplayViewer viewer, Replay replay)
    {
        var coins = new List<SceneObject>();
        scene.FindAllWithTag(ZoneTags.Coin, coins, includeInactive: true);
        foreach (var e in replay.Events)
        {
            if (e.Kind != ReplayEventKind.Coin) continue;
            SceneObject? best = null;
            float bestD = 12f * 12f;
            foreach (var c in coins)
            {
                float d = Vector3.DistanceSquared(c.Transform.Position, e.At);
                if (d < bestD && !viewer.takenCoins.Exists(t => ReferenceEquals(t.Coin, c))) { bestD = d; best = c; }
            }
            if (best is not null) viewer.takenCoins.Add((best, replay.TimeOf(e.Step)));
        }
    }

    private static void BuildBar(SceneObject canvas, ReplayViewer viewer, Replay replay, string levelTitle)
    {
        var h = replay.Header;
        // The title at the top: what is being watched.
        string stars = h.Stars > 0 ? "   " + new string('★', h.Stars) + new string('☆', 3 - h.Stars) : "";
        string who = h.Autopilot ? "   PAR RUN" : "";
        var titleChip = UiKit.Panel(canvas, "Title", new Vector2(900f, 62f), new Vector2(1300f, 84f), Palette.PanelDark, 42f, false);
        UiKit.Label(titleChip, "Text", "REPLAY  ·  " + levelTitle.ToUpperInvariant() + "  ·  " + BusModels.Name(h.Bus).ToUpperInvariant() +
            (h.Tenths > 0 ? "  ·  " + State.LevelRecords.Format(h.Tenths) : "") + stars + who, Vector2.Zero, new Vector2(1260f, 70f), 32f, Palette.Text);
        var back = UiKit.Button(canvas, "Back", "BACK", new Vector2(1780f, 62f), new Vector2(200f, 84f), ButtonStyle.Dark, "ReplayViewer.Back", viewer.Back, Icons.Back(), 34f);
        Plain(back);

        var bar = UiKit.Panel(canvas, "Bar", BarCenter, BarSize, new Rgba(0.06f, 0.09f, 0.13f, 0.82f), 30f, true);
        // The time bar, with the run's checkpoints, coins, contacts and finish marked along it.
        var track = UiKit.Panel(bar, "Track", new Vector2(0f, -55f), new Vector2(TrackWidth, 14f), new Rgba(1f, 1f, 1f, 0.18f), 7f, true);
        var fill = UiKit.Panel(track, "Fill", Vector2.Zero, new Vector2(1f, 14f), Palette.Accent, 7f, false);
        foreach (var e in replay.Events)
        {
            var color = e.Kind switch
            {
                ReplayEventKind.Checkpoint => Palette.Sky,
                ReplayEventKind.Coin => Palette.Coin,
                ReplayEventKind.FailContact => Palette.Stop,
                ReplayEventKind.Continue => Palette.Stop,
                _ => Palette.Go,
            };
            float k = replay.Duration > 0f ? replay.TimeOf(e.Step) / replay.Duration : 0f;
            bool tall = e.Kind is ReplayEventKind.Checkpoint or ReplayEventKind.Finish or ReplayEventKind.FailContact;
            var mark = UiKit.Panel(track, "Mark", new Vector2(-TrackWidth * 0.5f + TrackWidth * k, -16f), new Vector2(6f, tall ? 22f : 12f), color, 3f, false);
            mark.GetComponent<Image>()!.DropShadow = false;
        }
        var knob = UiKit.Panel(track, "Knob", Vector2.Zero, new Vector2(30f, 30f), Palette.PanelLight, 15f, false);
        var time = UiKit.Label(bar, "Time", "0:00.0 / 0:00.0", new Vector2(-770f, 30f), new Vector2(270f, 60f), 34f, Palette.Text);

        // The play controls in the middle.
        var stepBack = UiKit.IconButton(bar, "StepBack", StepBackIcon(), new Vector2(-260f, 30f), 84f, ButtonStyle.Dark, "ReplayViewer.StepBack", viewer.StepBack);
        var rewind = UiKit.IconButton(bar, "Rewind", Rewind(), new Vector2(-140f, 30f), 92f, ButtonStyle.Dark, "ReplayViewer.Rewind", viewer.Rewind);
        var play = UiKit.IconButton(bar, "Play", Icons.Pause(), new Vector2(0f, 30f), 112f, ButtonStyle.Primary, "ReplayViewer.PlayPause", viewer.PlayPause);
        var ff = UiKit.IconButton(bar, "FastForward", FastForward(), new Vector2(140f, 30f), 92f, ButtonStyle.Dark, "ReplayViewer.FastForward", viewer.FastForward);
        var stepOn = UiKit.IconButton(bar, "StepForward", StepOnIcon(), new Vector2(260f, 30f), 84f, ButtonStyle.Dark, "ReplayViewer.StepForward", viewer.StepForward);
        foreach (var b in new[] { stepBack, rewind, play, ff, stepOn }) Plain(b);

        // The speed at the left.
        var slower = UiKit.Button(bar, "Slower", "−", new Vector2(-570f, 30f), new Vector2(70f, 70f), ButtonStyle.Dark, "ReplayViewer.Slower", viewer.Slower, null, 44f);
        var speed = UiKit.Label(bar, "Speed", "1×", new Vector2(-485f, 30f), new Vector2(110f, 60f), 38f, Palette.Accent);
        var faster = UiKit.Button(bar, "Faster", "+", new Vector2(-400f, 30f), new Vector2(70f, 70f), ButtonStyle.Dark, "ReplayViewer.Faster", viewer.Faster, null, 44f);
        Plain(slower);
        Plain(faster);

        // The views at the right.
        var views = new SceneObject[ReplayViewer.ViewCount];
        Action[] handlers = { viewer.ViewChase, viewer.ViewAbove, viewer.ViewSide, viewer.ViewOrbit };
        string[] names = { "ReplayViewer.ViewChase", "ReplayViewer.ViewAbove", "ReplayViewer.ViewSide", "ReplayViewer.ViewOrbit" };
        for (int i = 0; i < views.Length; i++)
        {
            views[i] = UiKit.Button(bar, "View" + ReplayViewer.ViewNames[i], ReplayViewer.ViewNames[i], new Vector2(400f + i * 150f, 30f), new Vector2(138f, 70f),
                ButtonStyle.Dark, names[i], handlers[i], null, 28f);
            Plain(views[i]);
        }
        UiKit.Label(bar, "Keys", "SPACE play · ←/→ hold to rewind/forward · Q/E step · ↑/↓ speed · C view · ESC back",
            new Vector2(0f, 82f), new Vector2(1500f, 30f), 22f, Palette.Muted);

        // In a window of another shape the title and BACK keep to the top, the bar to the bottom (as the aids do).
        canvas.AddComponent(new State.EdgeAnchors { items = new[] { titleChip, back, bar }, edges = new[] { -1, -1, 1 }, Sides = new[] { 0, 1, 0 } });

        viewer.timeText = time;
        viewer.speedText = speed;
        viewer.playIcon = play.Find("Icon")!.GetComponent<Image>()!;
        viewer.viewButtons = views;
        viewer.track = track;
        viewer.fill = fill;
        viewer.knob = knob;
    }

    /// <summary>The viewer reads its keys itself: its buttons take the pointer only, never the focus ring.</summary>
    private static void Plain(SceneObject button) => button.GetComponent<Button>()!.Focusable = false;

    private static void BuildEmpty(Scene scene, SceneObject canvas, string message)
    {
        scene.Skybox = Skies.Overcast();
        var cam = scene.CreateObject("Camera", new Vector3(0f, 5f, -10f));
        cam.Tag = Tags.MainCamera;
        cam.AddComponent(new Camera { FieldOfView = 55f });
        var card = UiKit.Panel(canvas, "Card", new Vector2(960f, 520f), new Vector2(900f, 360f));
        UiKit.Label(card, "Text", message, new Vector2(0f, -60f), new Vector2(840f, 70f), 40f, Palette.Text);
        var leave = scene.CreateObject("Leave").AddComponent(new LeaveViewer());
        var back = UiKit.Button(card, "Back", "BACK", new Vector2(0f, 80f), new Vector2(360f, 100f), ButtonStyle.Primary, "LeaveViewer.Back", leave.Back, Icons.Back());
        back.GetComponent<Button>()!.Shortcut = Key.Escape;
    }

    private static Sprite StepBackIcon() => new("step-back",
        SpriteShape.Rect(0.18f, 0.22f, 0.12f, 0.56f, 0.03f, Rgba.White),
        SpriteShape.Tri(new Vector2(0.82f, 0.2f), new Vector2(0.34f, 0.5f), new Vector2(0.82f, 0.8f), Rgba.White));

    private static Sprite StepOnIcon() => new("step-forward",
        SpriteShape.Tri(new Vector2(0.18f, 0.2f), new Vector2(0.66f, 0.5f), new Vector2(0.18f, 0.8f), Rgba.White),
        SpriteShape.Rect(0.7f, 0.22f, 0.12f, 0.56f, 0.03f, Rgba.White));

    private static Sprite Rewind() => new("rewind",
        SpriteShape.Tri(new Vector2(0.52f, 0.2f), new Vector2(0.12f, 0.5f), new Vector2(0.52f, 0.8f), Rgba.White),
        SpriteShape.Tri(new Vector2(0.9f, 0.2f), new Vector2(0.5f, 0.5f), new Vector2(0.9f, 0.8f), Rgba.White));

    private static Sprite FastForward() => new("fast-forward",
        SpriteShape.Tri(new Vector2(0.1f, 0.2f), new Vector2(0.5f, 0.5f), new Vector2(0.1f, 0.8f), Rgba.White),
        SpriteShape.Tri(new Vector2(0.48f, 0.2f), new Vector2(0.88f, 0.5f), new Vector2(0.48f, 0.8f), Rgba.White));
}

/// <summary>The way back from a viewer that had nothing to show.</summary>
public sealed class LeaveViewer : Script
{
    public void Back() => Scenes.Load(ReplayViewer.ReturnTo);
}
