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
/// gets no input (it rolls on by itself). Also keeps the little texts of the scene current: the level hint and the tip
/// on the advertisement card.
/// </summary>
public sealed class ParkingSceneLink : Script
{
    public GamePlay gamePlay = null!;
    public DrivingControls controls = null!;
    public ChaseCamera chaseCamera = null!;
    public BirdsEyeCamera birdsEye = null!;
    public ParkingViewCamera[] views = null!;
    public GuideArrow guideArrow = null!;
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
    private bool _adShown;
    private bool _reloadShown;
    private int _tip;
    private float _hintLeft;
    private TipPlace _place = TipPlace.ParkingForward;

    /// <summary>The loading screen's tip line.</summary>
    public Label reloadTip = null!;

    private static readonly (string Text, TipFit Fits)[] Tips =
    {
        ("Tip: the arrow above the bus points to the next checkpoint.", TipFit.Parking),
        ("Tip: press C to look at the bus from above or from the side.", TipFit.Parking | TipFit.ChaseViewOnly),
        ("Tip: touching a barrier or a cone stops the bus. Drive slowly near the bay!", TipFit.Parking),
        ("Tip: a continue costs " + Prices.ContinueText + " coins and takes you back to your last checkpoint.", TipFit.Parking),
        ("Tip: reverse into the bay slowly and keep the bus between the lines.", TipFit.ParkingReverse),
        ("Tip: coins on the road are added to your balance when you park.", TipFit.Parking),
    };

    /// <summary>The loading screen's tips of a restart or the next level (it names the level that is coming).</summary>
    private static readonly (string Text, TipFit Fits)[] LoadingTips =
    {
        ("Take corners wide: a bus is twelve metres long and its rear wheels cut inside.", TipFit.Parking),
        ("Brake early. The bus is heavy and needs room to stop.", TipFit.Parking),
        ("Reverse slowly into the bay and watch the lines.", TipFit.ParkingReverse),
        ("Stop with the whole bus between the bay's lines.", TipFit.ParkingForward),
    };

    private const int CameraTip = 1;

    // The camera tip names the key the player has bound to the camera now.
    private string CameraTipText()
    {
        var b = Input.Bindings;
        int key = b.Key(Engine.Input.GameAction.Camera, 0) != 0 ? b.Key(Engine.Input.GameAction.Camera, 0) : b.Key(Engine.Input.GameAction.Camera, 1);
        return key == Engine.Input.KeyCodes.C ? Tips[CameraTip].Text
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
            string bay = Aids.AidColours.Of(Store).GoalName + " bay";
            string how = layout.Row.ReversesIn ? "reverse into the " + bay : "park in the " + bay;
            var mine = ParkingPlay.Mine;
            string name = mine is not null ? mine.Title.ToUpperInvariant() : "LEVEL " + number;
            levelHintText.Text = name + "  ·  3 checkpoints, then " + how;
            pauseLevel.Text = mine is not null ? "MY LEVEL  ·  " + name : "LEVEL " + number + " OF " + catalog.ParkingCount.ToString(CultureInfo.InvariantCulture);
            _place = layout.Row.ReversesIn ? TipPlace.ParkingReverse : TipPlace.ParkingForward;
            levelHint.SetActive(true);
            _hintLeft = hintSeconds;
            // The parking list's Enter plays on from here next time (a player's own level is not on that list).
            if (mine is null) Store.SetInt(Keys.LastParking, level);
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
        bool ad = loadingAd.ActiveInHierarchy;
        if (ad && !_adShown)
        {
            // The next tip that fits this level and the view the player has.
            bool behind = TipBoard.For(Scene).ChaseView;
            for (int n = 0; n < Tips.Length; n++)
            {
                _tip = (_tip + 1) % Tips.Length;
                if (TipBoard.Fits(Tips[_tip].Fits, _place, behind)) break;
            }
            adTip.Text = _tip == CameraTip ? CameraTipText() : Tips[_tip].Text;
        }
        _adShown = ad;
        // The loading screen names the level that is coming (the next one after Next, the same after Replay).
        bool reload = reloading.ActiveInHierarchy;
        if (reload && !_reloadShown)
        {
            int coming = LevelSelection1.LevelNo;
            var catalog = App.Catalog();
            reloadLevel.Text = ParkingPlay.Mine is { } mine ? mine.Title.ToUpperInvariant()
                : catalog.PlaysParkingLevel(coming) ? "LEVEL " + coming.ToString(CultureInfo.InvariantCulture)
                : "";
            // A tip for the level that is coming: forward or reverse parking.
            var place = catalog.PlaysParkingLevel(coming) && catalog.ParkingLayout(coming).Row.ReversesIn ? TipPlace.ParkingReverse : TipPlace.ParkingForward;
            int start = Random.Range(0, LoadingTips.Length);
            for (int n = 0; n < LoadingTips.Length; n++)
            {
                var (text, fits) = LoadingTips[(start + n) % LoadingTips.Length];
                if (!TipBoard.Fits(fits, place, true)) continue;
                reloadTip.Text = text;
                break;
            }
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
