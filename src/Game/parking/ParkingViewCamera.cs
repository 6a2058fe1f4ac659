using System.Numerics;
using BusBay.Engine.Core;

namespace BusBay.Game.Parking;

public enum ParkingView { High, Side }

/// <summary>A camera that follows the bus from high above (to line up with a bay) or from its side.</summary>
public sealed class ParkingViewCamera : Script
{
    public Transform? Target;
    public ParkingView View = ParkingView.High;
    private bool _placed;

    protected override void OnAfterFrame()
    {
        if (Target is null) return;
        var fwd = Target.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var centre = Target.Position + fwd * 3f;
        Vector3 want, look;
        if (View == ParkingView.High)
        {
            want = centre - fwd * 10f + new Vector3(0f, 30f, 0f);
            look = centre + fwd * 4f;
        }
        else
        {
            want = centre + right * 15f + new Vector3(0f, 4.5f, 0f) - fwd * 2f;
            look = centre + new Vector3(0f, 1.2f, 0f);
        }
        float k = _placed ? MathX.Clamp01(Clock.FrameTime * 4f) : 1f;
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, want, k);
        Transform.LookAt(look);
    }

    protected override void OnActivationChanged(bool active)
    {
        base.OnActivationChanged(active);
        if (active) _placed = false;
    }
}
