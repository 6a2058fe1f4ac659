using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>
/// The garage's orbit camera: faces the player's bus every frame, then circles it about the vertical axis.
/// One moving finger swings it with an eased turn rate and zooms the main camera in towards 50 degrees; with
/// no finger (or two or more) it keeps circling slowly by itself and the main camera eases back to 60 degrees.
/// The turn rate is in degrees per frame.
/// </summary>
public sealed class CameraaaRotatee : Script
{
    public float cameraRotateSpeed = 5f;
    public Transform? vehicleRoot;
    private float x;

    protected override void OnFrame()
    {
        if (vehicleRoot is not null) Transform.LookAt(vehicleRoot);
        vehicleRoot = OrbitStep.FindCentre(this, vehicleRoot);
        x = OrbitStep.TurnRate(this, x, cameraRotateSpeed);
        if (vehicleRoot is not null) Transform.RotateAround(vehicleRoot.Position, MathX.Up, x);
    }
}
