using BusBay.Engine.Core;

namespace BusBay.Game.Props;

/// <summary>Turns the scene's sky: its "_Rotation" is the game time times <see cref="RotateSpeed"/>, so the sky's
/// angle carries on across scene loads instead of starting again.</summary>
public sealed class RotateSky : Script
{
    public float RotateSpeed = 1f;

    protected override void OnFrame() => Scene.Skybox?.SetFloat("_Rotation", (float)(Clock.GameTime * RotateSpeed));
}
