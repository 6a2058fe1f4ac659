using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>
/// Circles the camera around the player's bus about the vertical axis. One moving finger swings it with an
/// eased turn rate and zooms the main camera in towards 50 degrees; with no finger (or two or more) it keeps
/// circling slowly by itself and the main camera eases back to 60 degrees. The turn rate is in degrees per
/// frame. Unlike <see cref="CameraaaRotatee"/> it never turns the camera to face the bus.
/// </summary>
public sealed class CameraScript : Script
{
    public float cameraRotateSpeed = 5f;
    public Transform? vehicleRoot;
    private float x;

    protected override void OnFrame()
    {
        vehicleRoot = OrbitStep.FindCentre(this, vehicleRoot);
        x = OrbitStep.TurnRate(this, x, cameraRotateSpeed);
        if (vehicleRoot is not null) Transform.RotateAround(vehicleRoot.Position, MathX.Up, x);
    }
}
