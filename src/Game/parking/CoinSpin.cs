using BusBay.Engine.Core;

namespace BusBay.Game.Parking;

/// <summary>Turns a coin slowly about the vertical and lets it bob, so coins catch the eye on the road.</summary>
public sealed class CoinSpin : Script
{
    public float DegreesPerSecond = 120f;
    public float Phase;

    private float _baseY = float.NaN;

    protected override void OnFrame()
    {
        if (float.IsNaN(_baseY)) _baseY = Transform.LocalPosition.Y;
        float t = Clock.GameTimeF;
        Transform.LocalRotation = MathX.Euler(0f, t * DegreesPerSecond + Phase * 57.3f, 0f);
        var p = Transform.LocalPosition;
        p.Y = _baseY + MathF.Sin(t * 2.5f + Phase) * 0.15f;
        Transform.LocalPosition = p;
    }
}
