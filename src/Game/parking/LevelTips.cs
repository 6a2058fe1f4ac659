using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Input;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.State;

namespace BusBay.Game.Parking;

/// <summary>
/// Level 1 teaches: the tips a new driver needs come up where they are needed, each once per install — how to drive
/// and steer at the start, braking before the first bend, the camera after the first checkpoint, the bay at the car
/// park's entry, and how to reverse once the bus stands in the car park (only where the level parks in reverse). A
/// tip comes up only where it fits: the camera's tip while the view is the one behind the bus, and never while the
/// level's own hint is still up. Which tips have been shown is kept in the saved key "Tips_lvl1", one bit a tip (0:
/// none yet). The tips name the keys the player has bound.
/// </summary>
public sealed class LevelTips : Script
{
    public const string ShownKey = "Tips_lvl1";
    public const float Seconds = 6f;

    public enum Tip { Drive = 0, Brake = 1, Camera = 2, Bay = 3, Reverse = 4 }

    public const int Count = 5;

    public GamePlay gamePlay = null!;
    public DrivingControls controls = null!;
    public SceneObject banner = null!;
    public Label text = null!;
    /// <summary>Seconds after the start before the first tip (the level's own hint comes first).</summary>
    public float firstAfter = 5.5f;

    private readonly string[] _texts = new string[Count];
    private Vector2 _bend;
    private Vector2 _lotEntry;
    private Transform? _bus;
    private VehicleController? _vehicle;
    private bool _active;
    private bool _reverses;
    private float _since;
    private float _left;
    private int _showing = -1;

    /// <summary>The tip on show, or -1.</summary>
    public int Showing => _showing;

    protected override void OnFirstFrame()
    {
        banner.SetActive(false);
        _active = LevelSelection1.LevelNo == 1 && ParkingPlay.Mine is null && gamePlay.DrivenBus is not null;
        if (!_active) return;
        _bus = gamePlay.DrivenBus!.Transform;
        _vehicle = gamePlay.DrivenBus.GetComponent<VehicleController>();
        var layout = App.Catalog().ParkingLayout(1);
        _bend = Flat(FirstBend(layout.Course));
        _lotEntry = Flat(layout.Road[layout.Poses[4]].Position);
        _reverses = layout.Row.ReversesIn;

        var keys = new InputBindings();
        ControlOptions.Load(Store, keys);
        string Of(GameAction a) => KeyCodes.Name(keys.Key(a, 0) != 0 ? keys.Key(a, 0) : keys.Key(a, 1));
        _texts[(int)Tip.Drive] = "Hold " + Of(GameAction.Accelerate) + " to drive  ·  " + Of(GameAction.SteerLeft) + " / " +
                                 Of(GameAction.SteerRight) + " steer";
        _texts[(int)Tip.Brake] = "A bend ahead: ease off and brake with " + Of(GameAction.Brake) + " before it, not in it";
        _texts[(int)Tip.Camera] = "Press " + Of(GameAction.Camera) + " to look from above or from the side";
        _texts[(int)Tip.Bay] = "Park in the " + Aids.AidColours.Of(Store).GoalName + " bay: the whole bus between its lines, then stop";
        _texts[(int)Tip.Reverse] = "To reverse: stop, let go of " + Of(GameAction.Brake) + ", then press it again and hold";
    }

    /// <summary>The text of a tip, as written for the player's keys.</summary>
    public string TextOf(Tip tip) => _texts[(int)tip];

    /// <summary>Whether a tip has been shown on this install.</summary>
    public static bool Shown(Engine.Storage.SavedSettings store, Tip tip) => (store.GetInt(ShownKey) & (1 << (int)tip)) != 0;

    protected override void OnFrame()
    {
        if (!_active) return;
        _since += Clock.FrameTime;
        bool driving = controls.Owner.ActiveInHierarchy;
        if (_showing >= 0)
        {
            _left -= Clock.FrameTime;
            // A tip goes when its time is up or a panel comes up.
            if (_left <= 0f || !driving)
            {
                banner.SetActive(false);
                _showing = -1;
            }
            return;
        }
        // One tip at a time: the level's hint at the start goes first.
        if (!driving || _since < firstAfter || gamePlay.Loadinggg.ActiveSelf) return;
        var at = Flat(_bus!.Position);
        int checkpoint = Parkingg.counterCheckPoint;
        if (Want(Tip.Drive, true)) return;
        if (Want(Tip.Brake, Vector2.Distance(at, _bend) < 45f)) return;
        // "Look from above" fits only while the view is not already from above.
        bool behind = gamePlay.cameras.Length == 0 || gamePlay.cameras[0].ActiveSelf;
        if (Want(Tip.Camera, checkpoint >= 1 && behind)) return;
        if (Want(Tip.Bay, checkpoint >= 3 && Vector2.Distance(at, _lotEntry) < 30f)) return;
        // Right after the bay's tip, or on stopping in the car park before it; only where the bus parks in reverse.
        Want(Tip.Reverse, _reverses && checkpoint >= 3 && (Shown(Store, Tip.Bay) || MathF.Abs(_vehicle?.Speed ?? 1f) < 0.3f));
    }

    /// <summary>Shows the tip when its moment has come and it has not been shown on this install.</summary>
    private bool Want(Tip tip, bool now)
    {
        if (!now || Shown(Store, tip)) return false;
        Store.SetInt(ShownKey, Store.GetInt(ShownKey) | (1 << (int)tip));
        text.Text = _texts[(int)tip];
        banner.SetActive(true);
        _showing = (int)tip;
        _left = Seconds;
        return true;
    }

    /// <summary>Where the first real bend begins: the road turning by more than 25° within 20 m.</summary>
    public static Vector3 FirstBend(IReadOnlyList<CoursePoint> course)
    {
        var s = new float[course.Count];
        for (int i = 1; i < course.Count; i++) s[i] = s[i - 1] + Vector2.Distance(Flat(course[i - 1].Position), Flat(course[i].Position));
        int j = 0;
        for (int i = 0; i < course.Count; i++)
        {
            while (j < course.Count - 1 && s[j] - s[i] < 20f) j++;
            if (i == 0 || j >= course.Count - 1) continue;
            var a = Flat(course[i].Position - course[i - 1].Position);
            var b = Flat(course[j].Position - course[j - 1].Position);
            if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) continue;
            float cos = Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b));
            if (cos < MathF.Cos(25f * MathX.Deg2Rad)) return course[i].Position;
        }
        return course[0].Position;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
