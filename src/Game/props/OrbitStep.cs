using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Props;

/// <summary>The steps the two touch-orbit cameras share: finding the bus, easing the turn rate and the zoom.</summary>
internal static class OrbitStep
{
    public const float ZoomedIn = 50f;
    public const float ZoomedOut = 60f;

    /// <summary>The bus's transform when a bus is in the scene, otherwise the centre kept so far.</summary>
    public static Transform? FindCentre(Script script, Transform? current)
    {
        var player = script.Scene.FindWithTag(Tags.Player);
        return player is not null ? player.Transform : current;
    }

    /// <summary>The new turn rate (degrees per frame) after this frame's touches; eases the main camera's zoom.</summary>
    public static float TurnRate(Script script, float rate, float gain)
    {
        var app = script.App;
        var input = app.Input;
        float dt = app.Clock.FrameTime;
        float t = MathX.Clamp01(3f * dt);
        if (input.TouchCount == 1)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase != TouchPhase.Moved) return rate;
            float d = Math.Clamp(touch.Delta.X, -2f, 2f);
            rate += (gain * d - rate) * t;
            var cam = script.Scene.MainCamera;
            if (cam is not null)
            {
                float fov = Math.Clamp(cam.FieldOfView, ZoomedIn, ZoomedOut);
                cam.FieldOfView = fov + (ZoomedIn - fov) * MathX.Clamp01(dt);
            }
            return rate;
        }
        rate += (gain * 0.05f - rate) * t;
        EaseOut(script.Scene.MainCamera, dt);
        return rate;
    }

    /// <summary>Eases a camera's field of view back towards 60 degrees (no clamp).</summary>
    public static void EaseOut(Camera? cam, float dt)
    {
        if (cam is null) return;
        float fov = cam.FieldOfView;
        cam.FieldOfView = fov + (ZoomedOut - fov) * MathX.Clamp01(dt);
    }
}
