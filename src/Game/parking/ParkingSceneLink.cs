using System.Globalization;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Props;
using BusBay.Game.State;

namespace BusBay.Game.Parking;

/// <summary>
/// Hooks the bus that <see cref="GamePlay"/> chose into the rest of the parking scene once the level is set up: the
/// on-screen controls drive it, the cameras and the guide arrow follow it. While the controls are hidden the bus
/// gets no input (it rolls on by itself). Also keeps the little texts of the scene current: the level hint, the
/// balance on the continue offer and the tip on the advertisement card.
/// </summary>
public sealed class ParkingSceneLink : Script
{
    public GamePlay gamePlay = null!;
    public DrivingControls controls = null!;
    public ChaseCamera chaseCamera = null!;
    public BirdsEyeCamera birdsEye = null!;
    public ParkingViewCamera[] views = null!;
    public GuideArrow guideArrow = null!;
    public SceneObject offerPanel = null!;
    public Label offerBalance = null!;
    public SceneObject loadingAd = null!;
    public Label adTip = null!;
    public SceneObject levelHint = null!;
    public Label levelHintText = null!;
    public Label pauseLevel = null!;
    public SceneObject reloading = null!;
    public Label reloadLevel = null!;
    public float hintSeconds = 5f;

    private VehicleController? _vehicle;
    private ParkingLevelLayout? _layout;
    private int _shownBalance = int.MinValue;
    private bool _adShown;
    private bool _reloadShown;
    private int _tip;
    private float _hintLeft;

    private static readonly string[] Tips =
    {
        "Tip: the arrow above the bus points to the next checkpoint.",
        "Tip: press C to look at the bus from above or from the side.",
        "Tip: touching a barrier or a cone stops the bus. Drive slowly near the bay!",
        "Tip: a continue costs " + Prices.ContinueText + " coins and takes you back to your last checkpoint.",
        "Tip: reverse into the bay slowly and keep the bus between the lines.",
        "Tip: coins on the road are added to your balance when you park.",
    };

    private const int CameraTip = 1;

    // The camera tip names the key the player has bound to the camera now.
    private string CameraTipText()
    {
        var b = Input.Bindings;
        int key = b.Key(Engine.Input.GameAction.Camera, 0) != 0 ? b.Key(Engine.Input.GameAction.Camera, 0) : b.Key(Engine.Input.GameAction.Camera, 1);
        return key == Engine.Input.KeyCodes.C ? Tips[CameraTip]
            : key == 0 ? "Tip: the camera button looks at the bus from above or from the side."
            : "Tip: press " + Engine.Input.KeyCodes.Name(key) + " to look at the bus from above or from the side.";
    }

    /// <summary>The vehicle of the driven bus, once the level is set up.</summary>
    public VehicleController? Vehicle => _vehicle;

    protected override void OnFirstFrame()
    {
        var bus = gamePlay.DrivenBus;
        if (bus is null) return;
        _vehicle = bus.GetComponent<VehicleController>();
        controls.Vehicle = _vehicle;
        chaseCamera.Target = bus.Transform;
        chaseCamera.Scenery = Scene.FindWithTag(ParkingSight.Tag)?.GetComponent<ParkingSight>();
        chaseCamera.Snap();
        foreach (var view in views) view.Target = bus.Transform;
        birdsEye.Target = bus.Transform;
        birdsEye.Goal = BayOnceCheckpointsPassed;
        guideArrow.Target = bus.Transform;
        if (_vehicle is not null) guideArrow.Height = _vehicle.Height + 2.6f; // clear of the roof and its fittings
        int level = LevelSelection1.LevelNo;
        var catalog = App.Catalog();
        if (ParkingPlay.Layout(catalog) is { } layout)
        {
            _layout = layout;
            // The arrow follows the road from the start to the car park's entry, then points at the bay.
            int from = layout.Poses[0], to = layout.Poses[4];
            var course = new Vector3[to - from + 1];
            for (int i = 0; i < course.Length; i++) course[i] = layout.Road[from + i].Position;
            guideArrow.Course = course;
            guideArrow.Goal = Bay;
            Scene.Lighting.FogColor = ParkingThemes.Of(layout.Theme).Fog;
            string number = level.ToString(CultureInfo.InvariantCulture);
            string how = layout.Row.ReversesIn ? "reverse into the green bay" : "park in the green bay";
            levelHintText.Text = "LEVEL " + number + "  ·  3 checkpoints, then " + how;
            pauseLevel.Text = "LEVEL " + number + " OF " + catalog.ParkingCount.ToString(CultureInfo.InvariantCulture);
            levelHint.SetActive(true);
            _hintLeft = hintSeconds;
        }
        _tip = Random.Range(0, Tips.Length);
    }

    /// <summary>The bay, once every checkpoint is behind: the bird's-eye view widens to show it as the bus nears.</summary>
    private Vector3? BayOnceCheckpointsPassed() =>
        _layout is { } layout && Parkingg.counterCheckPoint >= 3 ? layout.ParkingSpot.Center : null;

    private Vector3? Bay() => _layout?.ParkingSpot.Center;

    /// <summary>Where the driver is headed: the next checkpoint, or the bay once every checkpoint is behind.</summary>
    public (bool, Vector3) NextGoal()
    {
        if (_layout is not { } layout) return (false, default);
        int next = Parkingg.counterCheckPoint;
        return (true, next >= 0 && next < layout.Gates.Length ? layout.Gates[next].Center : layout.ParkingSpot.Center);
    }

    protected override void OnFrame()
    {
        // The chase view keeps out of the level's drawn hills, trees and houses (the level is switched on as the run
        // is set up, so it is looked for until found).
        if (chaseCamera.Scenery is not ParkingSight { Owner.ActiveInHierarchy: true } && Clock.FrameCount % 15 == 0)
            chaseCamera.Scenery = Scene.FindWithTag(ParkingSight.Tag)?.GetComponent<ParkingSight>();
        if (_vehicle is not null && !controls.Owner.ActiveInHierarchy)
        {
            _vehicle.Throttle = 0f;
            _vehicle.BrakeInput = 0f;
            _vehicle.Steer = 0f;
            _vehicle.Handbrake = false;
        }
        if (offerPanel.ActiveInHierarchy)
        {
            int balance = Store.GetInt(Keys.TotalScore);
            if (balance != _shownBalance)
            {
                _shownBalance = balance;
                offerBalance.Text = "You have " + balance.ToString(CultureInfo.InvariantCulture) + " coins";
            }
        }
        bool ad = loadingAd.ActiveInHierarchy;
        if (ad && !_adShown)
        {
            _tip = (_tip + 1) % Tips.Length;
            adTip.Text = _tip == CameraTip ? CameraTipText() : Tips[_tip];
        }
        _adShown = ad;
        // The loading screen names the level that is coming (the next one after Next, the same after Replay).
        bool reload = reloading.ActiveInHierarchy;
        if (reload && !_reloadShown)
        {
            int coming = LevelSelection1.LevelNo;
            reloadLevel.Text = App.Catalog().PlaysParkingLevel(coming)
                ? "LEVEL " + coming.ToString(CultureInfo.InvariantCulture)
                : "";
        }
        _reloadShown = reload;
        if (_hintLeft > 0f)
        {
            _hintLeft -= Clock.FrameTime;
            // The hint goes when its time is up, or as soon as a panel or the advertisement card comes up.
            if (_hintLeft <= 0f || !controls.Owner.ActiveInHierarchy)
            {
                _hintLeft = 0f;
                levelHint.SetActive(false);
            }
        }
    }
}
