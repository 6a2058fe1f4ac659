using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Content;

namespace BusBay.Game.Parking;

/// <summary>The arrow that floats over the bus and points to the next checkpoint, or to the bay once all are passed.</summary>
public sealed class GuideArrow : Script
{
    public Transform? Target;
    public ParkingLevelLayout? Layout;
    /// <summary>How high over the bus's rear axle the arrow floats (the scene sets it from the bus's height).</summary>
    public float Height = 4.6f;

    /// <summary>The arrow dips its nose this much, so the camera behind the bus sees its top.</summary>
    public float Tilt = 22f;

    private float _yaw = float.NaN;

    /// <summary>Where the arrow points now.</summary>
    public Vector3 Aim
    {
        get
        {
            if (Layout is null) return Transform.Position;
            int next = Parkingg.counterCheckPoint;
            return next >= 0 && next < 3 ? Layout.Gates[next].Center : Layout.ParkingSpot.Center;
        }
    }

    protected override void OnAfterFrame()
    {
        if (Target is null) return;
        var busPos = Target.Position + Vector3.Transform(new Vector3(0f, 0f, 3f), Target.Rotation);
        var to = Aim - busPos;
        to.Y = 0f;
        float yaw = to.LengthSquared() > 1e-4f ? MathX.Yaw(to) : (float.IsNaN(_yaw) ? 0f : _yaw);
        if (float.IsNaN(_yaw)) _yaw = yaw;
        _yaw += MathX.Wrap180(yaw - _yaw) * MathX.Clamp01(Clock.FrameTime * 6f);
        float bob = MathF.Sin(Clock.GameTimeF * 3f) * 0.25f;
        Transform.Position = busPos + new Vector3(0f, Height + bob, 0f);
        Transform.Rotation = MathX.Euler(Tilt, _yaw, 0f);
    }
}
