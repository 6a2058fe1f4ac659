using System.Globalization;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Scenes;

namespace BusBay.Game.Replays;

/// <summary>
/// The replay viewer: plays a recorded run on its level, forwards or backwards at 0.25× to 4×, pauses, steps one
/// recorded frame either way and scrubs along a time bar; its own views (chase, bird's-eye, side and a free orbit)
/// follow the bus, and the driver's aids show what they showed on the run. Keyboard: Space play/pause, Left/Right
/// (held) rewind/fast-forward, Q/E one frame back/forward, Up/Down faster/slower, C (or 1–4) the view, R to the
/// start, Esc back. Mouse: the buttons, the time bar, and a drag in the free orbit. Gamepad: A play/pause, the
/// triggers rewind/fast-forward, the bumpers step, the d-pad's up/down speed and left/right jump five seconds, Y the
/// view, B back.
/// </summary>
public sealed class ReplayViewer : Script
{
    // ---- what to open, handed over by the scene that opens the viewer ----

    /// <summary>The run the viewer opens next, and the scene it goes back to.</summary>
    public static Replay? Pending;
    public static string ReturnTo = BuildList.MainMenu;
    /// <summary>The player's own level the run was driven on, when it is one and the opener has it at hand (else the
    /// viewer looks for it in the levels folder by its hash).</summary>
    public static State.PlayerLevel? PendingLevel;

    public static void Open(Replay replay, string returnTo, State.PlayerLevel? level = null)
    {
        Pending = replay;
        ReturnTo = returnTo;
        PendingLevel = level is not null && replay.Header.Level.IsMine && level.Hash == replay.Header.Level.Own ? level : null;
    }

    public static void Reset()
    {
        Pending = null;
        PendingLevel = null;
        ReturnTo = BuildList.MainMenu;
    }

    /// <summary>The player's own level a replay was driven on: the one handed over, or the file in
    /// <paramref name="folder"/> with that content hash (read as the MY LEVELS list reads them); null when there is none.</summary>
    public static State.PlayerLevel? FindOwnLevel(LevelId level, string? folder)
    {
        if (!level.IsMine) return null;
        if (PendingLevel is { } given && given.Hash == level.Own) return given;
        if (folder is null) return null;
        var shelf = Content.LevelShelf.ScanNow(folder);
        for (int i = 0; i < shelf.Names.Count; i++)
            if (shelf.Entry(i) is { Ok: true } load && load.Hash == level.Own && (load.Level!.Kind == Content.LevelKind.Route) == level.Route)
                return State.PlayerLevel.From(load);
        return null;
    }

    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    public const float HeldSpeed = 4f;
    public const float JumpSeconds = 5f;
    public const int ViewCount = 4;
    public static readonly string[] ViewNames = { "CHASE", "ABOVE", "SIDE", "ORBIT" };

    // ---- set in the scene ----

    public Replay replay = null!;
    public VehicleController vehicle = null!;
    public ReplayBus? bus;
    public SceneObject[] cameras = null!;
    public Label timeText = null!;
    public Label speedText = null!;
    public Image playIcon = null!;
    public SceneObject[] viewButtons = null!;
    /// <summary>The time bar: its track (for the pointer), its fill and its knob.</summary>
    public SceneObject track = null!;
    public SceneObject fill = null!;
    public SceneObject knob = null!;
    /// <summary>Coins of the level and the coin events they belong to (hidden once the run has taken them).</summary>
    public List<(SceneObject Coin, float At)> takenCoins = new();

    /// <summary>The route's traffic, put where the run recorded it (its own driving is off in the viewer).</summary>
    public Route.TrafficCar[] TrafficCars { get; set; } = Array.Empty<Route.TrafficCar>();

    /// <summary>A night route's headlights, carried ahead of the recorded bus (their own script is off in the viewer).</summary>
    public Route.Headlights? Headlights { get; set; }

    private float _time;
    private bool _playing = true;
    private int _speed = 2;
    private int _direction = 1;
    private int _view;
    private bool _scrubbing;
    private float _shownTime = -1f;
    private string _durationText = "";

    private static readonly Sprite PlaySprite = Icons.Play();
    private static readonly Sprite PauseSprite = Icons.Pause();

    public float Time => _time;
    public bool Playing => _playing;
    public float Speed => Speeds[_speed];
    public int Direction => _direction;
    public int View => _view;

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;
        // The viewer is a screen of its own: no banners over its title and bar.
        Ads.HideAllBanners();
        _durationText = ReplayFormat.Clock(replay.Duration);
        SetView(0);
        Seek(0f);
    }

    protected override void OnFrame()
    {
        ReadInput();
        float rate = 0f;
        bool heldBack = Input.KeyHeld(Key.Left) || Input.KeyHeld(Key.A) || Input.GamepadBrake > 0.5f;
        bool heldOn = Input.KeyHeld(Key.Right) || Input.KeyHeld(Key.D) || Input.GamepadThrottle > 0.5f;
        if (heldBack != heldOn) rate = heldBack ? -HeldSpeed : HeldSpeed;
        else if (_playing) rate = Speeds[_speed] * _direction;
        if (rate != 0f && !_scrubbing)
        {
            float t = _time + Clock.FrameTime * rate;
            if (t >= replay.Duration && rate > 0f) { t = replay.Duration; if (_playing && _direction > 0) _playing = false; }
            if (t <= 0f && rate < 0f) { t = 0f; if (_playing && _direction < 0) _playing = false; }
            Seek(t);
        }
        Scrub();
        ShowState();
    }

    private void ReadInput()
    {
        if (Input.KeyPressed(Key.Space) || Input.KeyPressed(Key.P) || Input.PadPressed == PadControl.A) PlayPause();
        if (Input.KeyPressed(Key.Q) || Input.PadPressed == PadControl.LeftBumper) StepBack();
        if (Input.KeyPressed(Key.E) || Input.PadPressed == PadControl.RightBumper) StepForward();
        if (Input.KeyPressed(Key.Up) || Input.KeyPressed(Key.W) || Input.PadPressed == PadControl.DpadUp) Faster();
        if (Input.KeyPressed(Key.Down) || Input.KeyPressed(Key.S) || Input.PadPressed == PadControl.DpadDown) Slower();
        if (Input.PadPressed == PadControl.DpadLeft) Seek(_time - JumpSeconds);
        if (Input.PadPressed == PadControl.DpadRight) Seek(_time + JumpSeconds);
        if (Input.KeyPressed(Key.C) || Input.ActionPressed(GameAction.Camera) || Input.PadPressed == PadControl.Y) NextView();
        if (Input.KeyPressed(Key.R)) ToStart();
        int code = Input.KeyCodePressed;
        if (code >= '1' && code < '1' + ViewCount) SetView(code - '1');
        if (Input.KeyPressed(Key.Escape) || Input.KeyPressed(Key.Backspace) || Input.PadPressed == PadControl.B) Back();
    }

    // ---- the buttons ----

    public void PlayPause()
    {
        if (!_playing && _direction > 0 && _time >= replay.Duration - 1e-3f) _time = 0f;
        if (!_playing && _direction < 0 && _time <= 1e-3f) _direction = 1;
        _playing = !_playing;
    }

    /// <summary>Plays backwards (again: faster backwards).</summary>
    public void Rewind()
    {
        if (_direction < 0 && _playing) Faster();
        _direction = -1;
        _playing = true;
    }

    /// <summary>Plays forwards faster (from backwards or paused: forwards at the speed set).</summary>
    public void FastForward()
    {
        if (_direction > 0 && _playing) Faster();
        _direction = 1;
        _playing = true;
    }

    public void Faster() => _speed = Math.Min(Speeds.Length - 1, _speed + 1);

    public void Slower() => _speed = Math.Max(0, _speed - 1);

    public void StepBack()
    {
        _playing = false;
        Seek(replay.TimeOf(Math.Max(0, StepNow() - 1)));
    }

    public void StepForward()
    {
        _playing = false;
        Seek(replay.TimeOf(Math.Min(replay.Frames.Length - 1, StepNow() + 1)));
    }

    /// <summary>The recorded step shown now (the nearest one, so stepping from between two goes to a neighbour).</summary>
    private int StepNow() => Math.Clamp((int)MathF.Round(_time / replay.StepSeconds), 0, replay.Frames.Length - 1);

    public void ToStart()
    {
        _direction = 1;
        Seek(0f);
    }

    public void NextView() => SetView((_view + 1) % ViewCount);

    public void ViewChase() => SetView(0);
    public void ViewAbove() => SetView(1);
    public void ViewSide() => SetView(2);
    public void ViewOrbit() => SetView(3);

    public void SetView(int view)
    {
        _view = Math.Clamp(view, 0, cameras.Length - 1);
        for (int i = 0; i < cameras.Length; i++) cameras[i].SetActive(i == _view);
        SnapCameras();
        for (int i = 0; i < viewButtons.Length; i++)
        {
            var image = viewButtons[i].GetComponent<Image>();
            if (image is not null) image.BorderColor = i == _view ? Palette.Accent : new Rgba(1f, 1f, 1f, 0.25f);
            if (image is not null) image.BorderWidth = i == _view ? 6f : 3f;
        }
    }

    public void Back()
    {
        Pending = null;
        Scenes.Load(ReturnTo);
    }

    // ---- time ----

    /// <summary>Shows the run at <paramref name="seconds"/> (clamped to the run): the bus, its wheels and the aids as
    /// they were, the coins taken by then gone. Any moment is one look-up away, however long the run.</summary>
    public void Seek(float seconds)
    {
        float t = Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0f, replay.Duration);
        bool jump = MathF.Abs(t - _time) > 1f;
        _time = t;
        var f = replay.Sample(t);
        if (bus is not null) bus.Pose(f);
        else vehicle.Transform.SetPositionAndRotation(f.Position, f.Rotation);
        vehicle.ShowRecorded(f.Speed, f.Steer, f.WheelSpin);
        if (Headlights is { } lights) Route.Headlights.Place(lights.near, lights.far, vehicle.Transform, vehicle.Length - vehicle.RearOverhang);
        PlaceTraffic(t);
        foreach (var (coin, at) in takenCoins)
        {
            bool shown = at > t;
            if (coin.ActiveSelf != shown) coin.SetActive(shown);
        }
        if (jump) SnapCameras();
    }

    private void PlaceTraffic(float t)
    {
        var track = replay.Traffic;
        if (track.Cars == 0) return;
        float step = t / replay.StepSeconds;
        for (int i = 0; i < TrafficCars.Length && i < track.Cars; i++)
        {
            var car = TrafficCars[i];
            bool on = track.At(i, step, out float s);
            if (car.Owner.ActiveSelf != on) car.Owner.SetActive(on);
            if (!on) continue;
            car.Path.Sample(s, out var p, out float yaw);
            car.Transform.SetPositionAndRotation(p, MathX.Euler(0f, yaw, 0f));
        }
    }

    private void SnapCameras()
    {
        if (cameras is null) return;
        foreach (var c in cameras)
        {
            c.GetComponent<ChaseCamera>()?.Snap();
            c.GetComponent<Props.BirdsEyeCamera>()?.Snap();
        }
    }

    /// <summary>The checkpoint last passed by <paramref name="seconds"/>, 0 for none.</summary>
    public int CheckpointAt(float seconds)
    {
        int last = 0;
        foreach (var e in replay.Events)
        {
            if (replay.TimeOf(e.Step) > seconds) break;
            if (e.Kind == ReplayEventKind.Checkpoint) last = e.Value;
        }
        return last;
    }

    private void Scrub()
    {
        var r = track.GetComponent<UiRect>()!;
        var at = App.Ui.ToCanvas(Input.PointerPosition);
        var centre = new Vector2(track.Transform.Position.X, track.Transform.Position.Y);
        float half = r.Size.X * 0.5f;
        if (Input.PointerPressed && MathF.Abs(at.X - centre.X) <= half + 20f && MathF.Abs(at.Y - centre.Y) <= 30f) _scrubbing = true;
        if (_scrubbing && !Input.PointerHeld) _scrubbing = false;
        if (!_scrubbing) return;
        Input.ClaimPointer();
        float k = Math.Clamp((at.X - (centre.X - half)) / (2f * half), 0f, 1f);
        Seek(k * replay.Duration);
    }

    private void ShowState()
    {
        playIcon.Sprite = _playing ? PauseSprite : PlaySprite;
        if (_shownTime != MathF.Floor(_time * 10f))
        {
            _shownTime = MathF.Floor(_time * 10f);
            timeText.Text = ReplayFormat.Clock(_time) + " / " + _durationText;
        }
        string speed = _direction < 0 && _playing ? BackNames[_speed] : SpeedNames[_speed];
        if (!ReferenceEquals(speedText.Text, speed)) speedText.Text = speed;
        var r = track.GetComponent<UiRect>()!;
        float k = replay.Duration > 0f ? _time / replay.Duration : 0f;
        float width = r.Size.X;
        var fr = fill.GetComponent<UiRect>()!;
        fr.Size = new Vector2(MathF.Max(1f, width * k), fr.Size.Y);
        fill.Transform.LocalPosition = new Vector3(-width * 0.5f + fr.Size.X * 0.5f, 0f, 0f);
        knob.Transform.LocalPosition = new Vector3(-width * 0.5f + width * k, 0f, 0f);
    }

    private static readonly string[] SpeedNames = { "0.25×", "0.5×", "1×", "2×", "4×" };
    private static readonly string[] BackNames = { "−0.25×", "−0.5×", "−1×", "−2×", "−4×" };

    public static string SpeedName(float speed)
    {
        for (int i = 0; i < Speeds.Length; i++) if (Speeds[i] == speed) return SpeedNames[i];
        return speed.ToString("0.##", CultureInfo.InvariantCulture) + "×";
    }
}
