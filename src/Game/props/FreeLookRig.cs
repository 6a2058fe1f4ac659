using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>
/// Free look in the levels: keeps the orbit camera on the bus being driven (the object tagged "Player") and, when
/// the player starts a drag on the world, starts the orbit from the camera's present view. Between drags the
/// chase rig on the same camera drives it.
/// </summary>
public sealed class FreeLookRig : Script
{
    public MouseOrbitImproved orbit = null!;

    protected override void OnFrame()
    {
        var player = FindWithTag(Tags.Player);
        orbit.target = player?.Transform;
        if (Input.PointerPressed && !Input.PointerOnInterface) orbit.MatchCurrentView();
    }
}
