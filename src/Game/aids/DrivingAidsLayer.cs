using System.Numerics;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.State;

namespace BusBay.Game.Aids;

/// <summary>
/// The player's driving aids that sit between their inputs and the bus: the cruise control (its key or its chip on
/// the screen) and, when the settings ask for it, the assisted steering. Each shows what it is doing on a chip at the
/// bottom of the screen and says it with a short sound when that changes; where the assist hands the wheel back for
/// good (a parking level's car park) a cruise control that is on drops to a walking pace. Both let go while a panel
/// is up and when the bus is put somewhere else (a continue), and neither acts while the autopilot drives. A run the
/// assisted steering helped with is marked, so its stars and time are kept apart from the player's own.
/// </summary>
public sealed class DrivingAidsLayer : Script, IDrivingAid
{
    public DrivingControls controls = null!;
    /// <summary>The cruise control's chip (a button: a click works as its key) and its text.</summary>
    public SceneObject cruiseChip = null!;
    public Label cruiseText = null!;
    /// <summary>The assisted steering's chip, shown while the setting is on, and its text.</summary>
    public SceneObject assistChip = null!;
    public Label assistText = null!;
    /// <summary>Where the cues play.</summary>
    public AudioSource cues = null!;
    /// <summary>The line the assisted steering keeps to (the level sets it once it knows its road); none for none.</summary>
    public Func<IReadOnlyList<Vector3>?> line = () => null;

    private readonly CruiseControl _cruise = new();
    private readonly SteeringAssist _assist = new();
    private bool _togglePending;
    private bool _assistOn;
    private bool _mph;
    private bool _lineSet;
    private Vector3 _last;
    private bool _haveLast;
    private AssistState _shownAssist = (AssistState)(-1);
    private int _shownCruise = -1;
    private bool _shownCruiseOn;
    private bool _shownMph;
    private float _noteLeft;

    public CruiseControl Cruise => _cruise;
    public SteeringAssist Assist => _assist;

    /// <summary>The assisted steering was switched on at some moment of this run while the bus could be driven.</summary>
    public bool AssistedThisRun { get; private set; }

    /// <summary>Whether the assisted steering helped in the run of the scene's level (false where there is no layer).</summary>
    public static bool Assisted(Scene scene)
    {
        foreach (var layer in scene.FindComponents<DrivingAidsLayer>()) return layer.AssistedThisRun;
        return false;
    }

    /// <summary>The cruise control's key, for the chip's button (it acts in the frame's own step, with the key's).</summary>
    public void ToggleCruise() => _togglePending = !_togglePending;

    protected override void OnFirstFrame()
    {
        controls.Aid = this;
        ReadSettings();
        Show();
    }

    protected override void OnFrame()
    {
        ReadSettings();
        bool driving = controls.Owner.ActiveInHierarchy && controls.Vehicle is { } v && v.Owner.ActiveInHierarchy;
        if (!_lineSet && line() is { Count: >= 2 } points)
        {
            _assist.SetLine(points);
            _lineSet = true;
        }
        if (!driving)
        {
            // Behind a panel nothing is held, and nothing is said of it.
            _cruise.Cancel();
            _cruise.TakeEvent();
            _togglePending = false;
        }
        else
        {
            if (_assistOn && _assist.HasLine) AssistedThisRun = true;
            var vehicle = controls.Vehicle!;
            if (Input.ActionPressed(GameAction.Cruise)) _togglePending = !_togglePending;
            if (_togglePending && !controls.Assist.Active) _cruise.Toggle(vehicle, vehicle.MaxForwardSpeed, Step);
            _togglePending = false;
        }
        // Put somewhere else (a paid continue, back to the road), whether or not a panel was up: the aids start afresh
        // from there.
        if (controls.Vehicle is { } bus)
        {
            var pos = bus.Transform.Position;
            if (_haveLast && Vector3.DistanceSquared(pos, _last) > 36f)
            {
                _cruise.Cancel();
                if (!driving) _cruise.TakeEvent();
                _assist.Reset();
            }
            _last = pos;
            _haveLast = true;
        }
        Show();
    }

    /// <summary>One step of the cruise control in m/s: 5 of the unit the readout shows.</summary>
    private float Step => CruiseControl.Step / 3.6f * (_mph ? AidTexts.KmPerMile : 1f);

    private void ReadSettings()
    {
        _assistOn = DesktopOptions.AssistSteer.Read(Store) == 1;
        _mph = DesktopOptions.SpeedMph.Read(Store) == 1;
    }

    public void Adjust(ref DrivingCommand command, VehicleController vehicle, float dt)
    {
        float top = vehicle.MaxForwardSpeed;
        _cruise.Adjust(ref command, vehicle, dt, Step, top);
        var before = _assist.State;
        _assist.Adjust(ref command, vehicle, dt, _assistOn);
        // Where the road ends (a car park) the player takes the wheel: the cruise control drops to a walking pace, so
        // there is time to steer, and the parking sensors work.
        if (before != AssistState.Done && _assist.State == AssistState.Done) _cruise.Lower(Step);
    }

    private void Show()
    {
        var cruiseEvent = _cruise.TakeEvent();
        switch (cruiseEvent)
        {
            case CruiseEvent.Set: Play(CueAudio.CruiseOn); break;
            case CruiseEvent.Raised: Play(CueAudio.CruiseUp); break;
            case CruiseEvent.Off: Play(CueAudio.CruiseOff); break;
            case CruiseEvent.Refused: Play(CueAudio.Refused); break;
        }
        int shown = _cruise.On ? AidTexts.Whole(_cruise.Target * 3.6f, _mph) : -1;
        bool noteEnds = _noteLeft > 0f && (_noteLeft -= Clock.FrameTime) <= 0f;
        if (cruiseEvent == CruiseEvent.Refused) _noteLeft = NoteSeconds;
        else if (_cruise.On) _noteLeft = 0f;
        if (shown != _shownCruise || _cruise.On != _shownCruiseOn || _mph != _shownMph || cruiseEvent == CruiseEvent.Refused || noteEnds)
        {
            _shownCruise = shown;
            _shownCruiseOn = _cruise.On;
            _shownMph = _mph;
            cruiseText.Text = _noteLeft > 0f ? CruiseForwardsOnly : _cruise.On ? CruiseText(shown, _mph) : CruiseOffText;
            cruiseText.Color = _cruise.On ? Palette.Accent : Palette.Muted;
            var image = cruiseChip.GetComponent<Image>();
            if (image is not null) image.BorderColor = _cruise.On ? Palette.Accent : new Rgba(1f, 1f, 1f, 0.18f);
        }

        var state = _assistOn ? _assist.State : AssistState.Off;
        if (state == _shownAssist) return;
        // The wheel is taken or given back: a rising or falling cue (not when the player merely nudges the wheel).
        bool was = _shownAssist == AssistState.Steering, now = state == AssistState.Steering;
        if (_shownAssist != (AssistState)(-1) && state != AssistState.Yielding && _shownAssist != AssistState.Yielding && was != now)
            Play(now ? CueAudio.AssistOn : CueAudio.AssistOff);
        _shownAssist = state;
        if (assistChip.ActiveSelf != _assistOn) assistChip.SetActive(_assistOn);
        assistText.Text = state switch
        {
            AssistState.Steering => "ASSIST ON",
            AssistState.Yielding => "ASSIST: YOU STEER",
            AssistState.Away => "ASSIST: OFF ROAD",
            AssistState.Done => "ASSIST: YOUR TURN",
            _ => "ASSIST: NO ROAD",
        };
        assistText.Color = state == AssistState.Steering ? Palette.Accent : Palette.Text;
    }

    private void Play(AudioClip clip)
    {
        if (!Owner.ActiveInHierarchy) return;
        cues.Clip = clip;
        cues.Play();
    }

    public const string CruiseOffText = "CRUISE OFF";
    /// <summary>How long the chip says why the cruise control did not switch on, seconds.</summary>
    public const float NoteSeconds = 2.5f;
    public const string CruiseForwardsOnly = "CRUISE: FORWARDS ONLY";

    private static readonly Lazy<string[]> KmhTexts = new(() => Texts(AidTexts.Kmh), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<string[]> MphTexts = new(() => Texts(AidTexts.Mph), LazyThreadSafetyMode.ExecutionAndPublication);

    private static string[] Texts(string unit)
    {
        var t = new string[AidTexts.MaxKmh + 1];
        for (int i = 0; i < t.Length; i++) t[i] = "CRUISE " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + unit;
        return t;
    }

    /// <summary>"CRUISE 30 km/h": the speed held in the unit the readout shows.</summary>
    public static string CruiseText(int whole, bool mph) => (mph ? MphTexts : KmhTexts).Value[Math.Clamp(whole, 0, AidTexts.MaxKmh)];
}
