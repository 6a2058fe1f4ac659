using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Driving;
using BusBay.Engine.Input;
using BusBay.Engine.Physics;
using BusBay.Game.State;

namespace BusBay.Game.Props;

/// <summary>
/// Free look in the levels: keeps the orbit camera on the bus being driven (the object tagged "Player") and, when
/// the player starts a drag on the world, starts the orbit from the camera's present view. Between drags the
/// chase rig on the same camera drives it. The orbit turns about a point over the middle of the bus at half its
/// height, not about the bus's origin down on the road by its rear axle, and its line of sight passes through the
/// bus itself, so every bus in every level is orbited at the same sensible distance. Holding the free-look key
/// swings the camera with the mouse as a held button does; with the "FreeLookToggle" setting a press of the key
/// turns free look on and the next press turns it off, for a player who cannot hold a key while steering.
/// </summary>
public sealed class FreeLookRig : Script
{
    public MouseOrbitImproved orbit = null!;
    /// <summary>The on-screen driving controls, if the scene has them: while they are hidden (a panel is up) the
    /// free-look key does nothing.</summary>
    public SceneObject? driving;
    /// <summary>The sign that says free look is on from a press of its key (so a look left on is never a mystery).</summary>
    public SceneObject? latchedSign;

    private SceneObject? _pivot;
    private bool _latched;

    /// <summary>Free look is on from a press of its key (the setting that makes the key a switch).</summary>
    public bool Latched => _latched;
    private SceneObject? _player;
    private VehicleController? _vehicle;

    protected override void OnFrame()
    {
        var player = FindWithTag(Tags.Player);
        if (player != _player)
        {
            _player = player;
            _vehicle = player?.GetComponent<VehicleController>();
            orbit.seeThrough = player?.GetComponent<RigidBody>();
        }
        if (player is null)
        {
            orbit.target = null;
            return;
        }
        _pivot ??= Scene.CreateObject("FreeLookPivot");
        var t = player.Transform;
        float length = _vehicle?.Length ?? 12f, height = _vehicle?.Height ?? 3.2f, rear = _vehicle?.RearOverhang ?? 3f;
        _pivot.Transform.Position = t.TransformPoint(new Vector3(0f, height * 0.5f, length * 0.5f - rear));
        orbit.target = _pivot.Transform;
        if (Input.PointerPressed && !Input.PointerOnInterface) orbit.MatchCurrentView();
        // The free-look key does what a held button does, for a mouse that should stay free for the interface.
        bool drivingShown = driving is null || driving.ActiveInHierarchy;
        bool toggle = DesktopOptions.FreeLookToggle.Read(Store) == 1;
        // A panel coming up, or the setting going back to holding, lets go of a latched look.
        if (!drivingShown || !toggle) _latched = false;
        else if (Input.ActionPressed(GameAction.FreeLook)) _latched = !_latched;
        bool key = drivingShown && (toggle ? _latched : Input.ActionHeld(GameAction.FreeLook));
        if (latchedSign is not null && latchedSign.ActiveSelf != _latched) latchedSign.SetActive(_latched);
        if (key && !orbit.lookKeyHeld) orbit.MatchCurrentView();
        orbit.lookKeyHeld = key;
    }
}
