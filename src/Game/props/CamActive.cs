using BusBay.Engine.Core;
using BusBay.Engine.Physics;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Props;

/// <summary>
/// A cut-in volume: when the bus drives in, the fixed camera <see cref="Cam"/> takes over from the vehicle
/// camera for 2 seconds. Every entry, of the bus or anything else, schedules the end of a cut-in 2 seconds
/// later; the volume is never used up.
/// </summary>
public sealed class CamActive : Script
{
    public SceneObject? vehicleCam;
    public SceneObject? Cam;

    protected override void OnFirstFrame() => PrepareCall(nameof(EnableCam));

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag == Tags.Player)
        {
            Cam?.SetActive(true);
            var camera = vehicleCam?.GetComponentInChildren<Camera>();
            if (camera is not null) camera.Enabled = false;
        }
        CallLater(nameof(EnableCam), 2f);
    }

    /// <summary>Ends the cut-in: the vehicle camera draws again and the cut-in camera is put away.</summary>
    public void EnableCam()
    {
        var camera = vehicleCam?.GetComponentInChildren<Camera>();
        if (camera is not null) camera.Enabled = true;
        Cam?.SetActive(false);
    }
}
