using System.Numerics;
using System.Text;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Input;
using BusBay.Engine.UI;

namespace BusBay.Game.Tests;

/// <summary>
/// A seeded random player: every frame it may press and let go of the mouse (at a random point or on a random
/// visible button), drag, tap or hold keys, put fingers on the screen and move and lift them, work the gamepad,
/// and resize the window. The same seed gives the same input, so a failure reproduces from seed and frame.
/// </summary>
internal sealed class Monkey
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly Key[] DrivingKeys = { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space };
    private static readonly Vector2[] WindowSizes = { new(1920, 1080), new(1280, 720), new(1024, 768), new(720, 1280), new(2560, 1080), new(640, 360) };

    private readonly App _app;
    private readonly Random _rng;
    private readonly List<Button> _buttons = new();
    private readonly List<UiRect> _controls = new();
    private readonly Dictionary<Key, int> _heldKeys = new();
    private readonly List<Finger> _fingers = new();
    private readonly List<Touch> _touches = new();
    private int _nextFingerId = 1;

    // The mouse: held or not, where, and (for a drag) where it is heading.
    private bool _mouseHeld;
    private int _mouseFramesLeft;
    private Vector2 _mouse;
    private Vector2 _dragStep;
    private int _mashLeft;

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Velocity;
        public int FramesLeft;
    }

    private readonly string _home;

    /// <param name="home">The scene the run started in: there the monkey rarely presses a button that leaves the screen,
    /// so it gets deep into it (panels, offers, the bus hitting things); elsewhere it wanders more freely.</param>
    public Monkey(App app, int seed, string home)
    {
        _app = app;
        _rng = new Random(seed);
        _home = home;
    }

    /// <summary>What the monkey did last (a click on a button, a key), for failure messages.</summary>
    public string LastAction { get; private set; } = "";

    /// <summary>Clicks on buttons, counted for the report.</summary>
    public int ButtonClicks { get; private set; }

    /// <summary>A real frame time for the next frame: mostly steady, now and then a slow frame or a hitch.</summary>
    public float NextFrameTime(float steady)
    {
        double r = _rng.NextDouble();
        if (r < 0.002) return 0.5f;             // a hitch (the clock caps it)
        if (r < 0.02) return steady * 3f;        // a slow frame
        if (r < 0.04) return steady * 0.5f;      // a fast one
        return steady;
    }

    /// <summary>Writes this frame's raw input.</summary>
    public void Act(Scene scene)
    {
        var input = _app.Input;
        Mouse(scene, input);
        Keys(input);
        Fingers(scene, input);
        Gamepad(input);
        if (_rng.NextDouble() < 0.0004) _app.Ui.ScreenSize = WindowSizes[_rng.Next(WindowSizes.Length)];
    }

    /// <summary>Lets go of everything: mouse up, keys up, fingers lifted, gamepad at rest (a player who stops).</summary>
    public void LetGo()
    {
        var input = _app.Input;
        _mouseHeld = false;
        _mashLeft = 0;
        input.SetPointer(input.PointerPosition, false);
        foreach (var k in _heldKeys.Keys) SetKey(input, k, false);
        _heldKeys.Clear();
        _touches.Clear();
        foreach (var f in _fingers)
            _touches.Add(new Touch(f.Id, f.Position, Vector2.Zero, TouchPhase.Ended));
        _fingers.Clear();
        input.SetTouches(_touches.ToArray());
        input.GamepadSteer = input.GamepadThrottle = input.GamepadBrake = 0f;
        input.GamepadHandbrake = false;
        input.SetAxis("Mouse X", 0f);
        input.SetAxis("Mouse Y", 0f);
        input.SetAxis("Mouse ScrollWheel", 0f);
    }

    private void Mouse(Scene scene, InputState input)
    {
        var before = _mouse;
        if (_mouseHeld)
        {
            _mouse += _dragStep;
            if (--_mouseFramesLeft <= 0) _mouseHeld = false;
        }
        else if (_mashLeft > 0)
        {
            // An impatient player clicking the same spot again and again.
            _mashLeft--;
            StartPress(1, Vector2.Zero);
        }
        else
        {
            double r = _rng.NextDouble();
            if (r < 0.05 && PickButton(scene) is { } b)
            {
                // A click on a visible button: press, hold a few frames, let go where it was pressed; sometimes
                // clicked again and again, sometimes pressed and let go between two frames.
                _mouse = Jitter(b.Owner.GetComponent<UiRect>()!);
                double how = _rng.NextDouble();
                if (how < 0.1)
                {
                    var at = _app.Ui.ToScreen(_mouse);
                    input.SetPointer(at, true);
                    input.SetPointer(at, false);
                }
                else
                {
                    StartPress(_rng.Next(1, 6), Vector2.Zero);
                    if (how < 0.25) _mashLeft = _rng.Next(1, 6);
                }
                ButtonClicks++;
                LastAction = (how < 0.1 ? "tap " : how < 0.25 ? "mash " : "click ") + string.Join(",", b.Handlers.Select(x => x.Name));
            }
            else if (r < 0.07)
            {
                _mouse = RandomPoint();
                LastAction = "random click " + _mouse;
                StartPress(_rng.Next(1, 8), Vector2.Zero);
            }
            else if (r < 0.085)
            {
                // A drag, sometimes off the edge of the window.
                _mouse = RandomPoint();
                int frames = _rng.Next(3, 60);
                var to = RandomPoint();
                StartPress(frames, (to - _mouse) / frames);
            }
            else if (r < 0.1)
            {
                _mouse = RandomPoint(); // hover
            }
        }
        input.SetPointer(_app.Ui.ToScreen(_mouse), _mouseHeld);
        var delta = _app.Ui.ToScreen(_mouse) - _app.Ui.ToScreen(before);
        input.SetAxis("Mouse X", delta.X * 0.1f);
        input.SetAxis("Mouse Y", -delta.Y * 0.1f);
        input.SetAxis("Mouse ScrollWheel", _rng.NextDouble() < 0.01 ? (float)(_rng.NextDouble() * 2 - 1) : 0f);
    }

    private void StartPress(int frames, Vector2 step)
    {
        _mouseHeld = true;
        _mouseFramesLeft = frames;
        _dragStep = step;
    }

    // The host feeds a key as itself and as the action it is bound to; the monkey presses the default bindings.
    private static void SetKey(InputState input, Key k, bool held)
    {
        input.SetKey(k, held);
        if (DefaultAction(k) is { } a) input.SetAction(a, held);
    }

    private static GameAction? DefaultAction(Key k) => k switch
    {
        Key.W or Key.Up => GameAction.Accelerate,
        Key.S or Key.Down => GameAction.Brake,
        Key.A or Key.Left => GameAction.SteerLeft,
        Key.D or Key.Right => GameAction.SteerRight,
        Key.Space => GameAction.Handbrake,
        Key.C => GameAction.Camera,
        Key.Escape => GameAction.Pause,
        Key.R => GameAction.BackToRoad,
        Key.M => GameAction.Mirrors,
        _ => null,
    };

    private void Keys(InputState input)
    {
        // Keys held for a while (driving, or leaning on a key) come up when their time is over.
        List<Key>? up = null;
        foreach (var (k, left) in _heldKeys)
            if (left <= 1) (up ??= new List<Key>()).Add(k);
        if (up is not null)
            foreach (var k in up)
            {
                _heldKeys.Remove(k);
                SetKey(input, k, false);
            }
        foreach (var k in _heldKeys.Keys.ToArray()) _heldKeys[k]--;

        double r = _rng.NextDouble();
        if (r < 0.015)
        {
            var k = AllKeys[_rng.Next(AllKeys.Length)];
            input.TapKey(k);
            if (DefaultAction(k) is { } a) input.TapAction(a);
            LastAction = "tap " + k;
        }
        else if (r < 0.025)
        {
            var k = _rng.NextDouble() < 0.7 ? DrivingKeys[_rng.Next(DrivingKeys.Length)] : AllKeys[_rng.Next(AllKeys.Length)];
            if (!_heldKeys.ContainsKey(k))
            {
                _heldKeys[k] = _rng.Next(2, 150);
                SetKey(input, k, true);
            }
        }
    }

    private void Fingers(Scene scene, InputState input)
    {
        _touches.Clear();
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (--f.FramesLeft <= 0)
            {
                var phase = _rng.NextDouble() < 0.15 ? TouchPhase.Canceled : TouchPhase.Ended;
                _touches.Add(new Touch(f.Id, _app.Ui.ToScreen(f.Position), Vector2.Zero, phase));
                _fingers.RemoveAt(i--);
                continue;
            }
            if (_rng.NextDouble() < 0.5)
            {
                var old = _app.Ui.ToScreen(f.Position);
                f.Position += f.Velocity + new Vector2((float)(_rng.NextDouble() - 0.5) * 20f, (float)(_rng.NextDouble() - 0.5) * 20f);
                var now = _app.Ui.ToScreen(f.Position);
                _touches.Add(new Touch(f.Id, now, now - old, TouchPhase.Moved));
            }
            else
            {
                _touches.Add(new Touch(f.Id, _app.Ui.ToScreen(f.Position), Vector2.Zero, TouchPhase.Stationary));
            }
        }
        if (_fingers.Count < 5 && _rng.NextDouble() < 0.012)
        {
            // A new finger: on a driving control (pedals, wheel, steer buttons) or anywhere.
            var at = _rng.NextDouble() < 0.6 && PickControl(scene) is { } c ? Jitter(c) : RandomPoint();
            var v = _rng.NextDouble() < 0.4 ? new Vector2((float)(_rng.NextDouble() - 0.5) * 40f, (float)(_rng.NextDouble() - 0.5) * 40f) : Vector2.Zero;
            var f = new Finger { Id = _nextFingerId++, Position = at, Velocity = v, FramesLeft = _rng.Next(1, 240) };
            _fingers.Add(f);
            _touches.Add(new Touch(f.Id, _app.Ui.ToScreen(at), Vector2.Zero, TouchPhase.Began));
            if (_nextFingerId > 1000) _nextFingerId = 1;
        }
        if (_touches.Count > 0 || _fingers.Count > 0) input.SetTouches(_touches.ToArray());
    }

    private void Gamepad(InputState input)
    {
        double r = _rng.NextDouble();
        if (r < 0.01)
        {
            input.GamepadSteer = (float)(_rng.NextDouble() * 2 - 1);
            input.GamepadThrottle = _rng.NextDouble() < 0.5 ? (float)_rng.NextDouble() : 0f;
            input.GamepadBrake = _rng.NextDouble() < 0.3 ? (float)_rng.NextDouble() : 0f;
            input.GamepadHandbrake = _rng.NextDouble() < 0.1;
        }
        else if (r < 0.015)
        {
            input.GamepadSteer = input.GamepadThrottle = input.GamepadBrake = 0f;
            input.GamepadHandbrake = false;
        }
    }

    /// <summary>A visible button; those that leave the screen are picked less often than those that work on it.</summary>
    private Button? PickButton(Scene scene)
    {
        // Mostly buttons a click reaches; now and then one under a panel (the click lands on the panel).
        bool reachable = _rng.NextDouble() < 0.9;
        _buttons.Clear();
        foreach (var b in scene.FindComponents<Button>())
        {
            if (!b.CanPress || b.Owner.GetComponent<UiRect>() is not { } r) continue;
            if (reachable && _app.Ui.HitTest(scene, r.Center) != b) continue;
            _buttons.Add(b);
        }
        if (_buttons.Count == 0) return null;
        // Weighted: a button that leaves the screen counts for little at home, for more elsewhere.
        double leave = scene.Name == _home ? 0.03 : 0.3;
        double total = 0;
        foreach (var b in _buttons) total += LeavesScreen(b) ? leave : 1.0;
        double pick = _rng.NextDouble() * total;
        foreach (var b in _buttons)
        {
            pick -= LeavesScreen(b) ? leave : 1.0;
            if (pick <= 0) return b;
        }
        return _buttons[^1];
    }

    private static readonly string[] Leaving = { ".Home", ".Levels", ".GoToLevels", ".Back", ".Play", ".Select", ".Mode1", ".Mode2", ".SelectLevel", ".Replay", ".Next", ".Exit" };

    private static bool LeavesScreen(Button b)
    {
        foreach (var (name, _) in b.Handlers)
        {
            foreach (var end in Leaving)
                if (name.EndsWith(end, StringComparison.Ordinal)) return true;
            if (name.StartsWith("LevelSelection1.Level", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private UiRect? PickControl(Scene scene)
    {
        _controls.Clear();
        foreach (var d in scene.FindComponents<DrivingButton>())
            if (d.Owner.ActiveInHierarchy && d.Owner.GetComponent<UiRect>() is { } r) _controls.Add(r);
        return _controls.Count == 0 ? null : _controls[_rng.Next(_controls.Count)];
    }

    private Vector2 Jitter(UiRect r)
    {
        var h = r.ScaledSize * 0.4f;
        return r.Center + new Vector2((float)(_rng.NextDouble() * 2 - 1) * h.X, (float)(_rng.NextDouble() * 2 - 1) * h.Y);
    }

    private Vector2 RandomPoint() =>
        new((float)(_rng.NextDouble() * 2020 - 50), (float)(_rng.NextDouble() * 1180 - 50));
}

/// <summary>
/// Whether a screen leaves the player a way on: a visible, enabled button that a click at its centre reaches (or
/// whose key shortcut presses it) and that leads back towards the menus or onwards along the game's road — not a
/// camera, sky, colour or music button that leaves the player where they are.
/// </summary>
internal static class WayBack
{
    /// <summary>Handlers that move the player along: back, home, level lists, pause/resume, replay, next, the continue
    /// offer's choices, and the menus' onward buttons.</summary>
    public static readonly HashSet<string> Handlers = new(StringComparer.Ordinal)
    {
        "MainMenu.Play", "MainMenu.SettingsBack", "MainMenu.No", "OptionsMenu.Open", "OptionsMenu.Back",
        "Store.Back", "Store.Select",
        "ModeSelection.Back", "ModeSelection.Mode1", "ModeSelection.Mode2", "Modess.ModeBack",
        "LevelSelection1.Back", "LevelSelection2.Back", "LevelSelection2.SelectLevel",
        "GamePlay.Pause", "GamePlay.Resume", "GamePlay.Replay", "GamePlay.Next", "GamePlay.Levels", "GamePlay.Home",
        "CheckPoints.Spent_Coins", "CheckPoints.Ok", "CheckPoints.Ok1",
        "GamePlayNew.GamePause", "GamePlayNew.Resume", "GamePlayNew.Replay", "GamePlayNew.Next", "GamePlayNew.GoToLevels",
        "GamePlayNew.Home", "GamePlayNew.ResetPosition", "GamePlayNew.NotNow",
        "ModeSelection.MyLevels", "MyLevelsList.Back", "MyLevelsList.Play", "GamePlay.MyLevels", "GamePlayNew.MyLevels",
    };

    /// <summary>Scenes for developers (started from the command line, never reached from the menus): they have no
    /// menus to go back to.</summary>
    public static readonly HashSet<string> ToolScenes = new(StringComparer.Ordinal) { "Showcase", "TestGround", "PropsShowcase", "PropsOrbit" };

    private static bool Leads(Button b)
    {
        foreach (var (name, _) in b.Handlers)
        {
            if (Handlers.Contains(name)) return true;
            // The parking list's level buttons: "LevelSelection1.Level01" … "Level20".
            if (name.StartsWith("LevelSelection1.Level", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>The first way on the screen offers, or null.</summary>
    public static Button? Find(App app, Scene scene)
    {
        foreach (var b in scene.FindComponents<Button>())
        {
            if (!b.CanPress || !Leads(b)) continue;
            var rect = b.Owner.GetComponent<UiRect>();
            var hit = rect is null ? null : app.Ui.HitTest(scene, rect.Center);
            if (hit == b) return b;
            // A key shortcut presses the button unless a panel covers it.
            if (b.Shortcut != Key.None && hit is not Image) return b;
        }
        return null;
    }

    /// <summary>What is on the screen, for a failure message: active panels, buttons and what covers them.</summary>
    public static string Describe(App app, Scene scene)
    {
        var sb = new StringBuilder();
        sb.Append("scene \"").Append(scene.Name).Append("\", time scale ").Append(app.Clock.TimeScale)
          .Append(", game time ").Append(app.Clock.GameTime.ToString("F1")).AppendLine(" s");
        foreach (var b in scene.FindComponents<Button>())
        {
            if (!b.Owner.ActiveInHierarchy) continue;
            var rect = b.Owner.GetComponent<UiRect>();
            var hit = rect is null ? null : app.Ui.HitTest(scene, rect.Center);
            sb.Append("  button '").Append(b.Owner.Name).Append("' [").Append(string.Join(",", b.Handlers.Select(h => h.Name)))
              .Append("] enabled=").Append(b.Enabled).Append(" under=")
              .Append(hit == b ? "itself" : (hit as Component)?.Owner.Name ?? "nothing").AppendLine();
        }
        foreach (var img in scene.FindComponents<Image>())
            if (img.BlocksPointer && img.Owner.ActiveInHierarchy)
                sb.Append("  blocking '").Append(img.Owner.Name).Append("' under '").Append(img.Owner.Parent?.Name).AppendLine("'");
        return sb.ToString();
    }
}
